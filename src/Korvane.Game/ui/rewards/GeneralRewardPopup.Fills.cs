using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The fills that features use slot by slot after showing the popup with no method: each writes one slot, opens the
/// popup when its last slot is in (with the feature's wait) and wires the feature's close. Also the gem-rebate badge
/// and the banknote flight to the fog goal that banknotes buy.
/// </summary>
public sealed partial class GeneralRewardPopup
{
    public const float SingleOpenWait = 0.92f, BanknoteFlySeconds = 3f;

    /// <summary>
    /// A definition that fills the popup slot by slot with <paramref name="fill"/> (index, blueprint, count, total) when
    /// it comes up; a list longer than a page, or lists that do not match, go to the pages instead.
    /// </summary>
    public static GeneralRewardPopupDefiniton Filled(int orbType, IReadOnlyList<string> blueprints, IReadOnlyList<int> counts,
        Action<GeneralRewardPopup, int, string, int, int> fill)
    {
        var names = new List<string>(blueprints);
        var numbers = new List<int>(counts);
        if (names.Count == 0 || names.Count > SlotCount || names.Count != numbers.Count)
            return new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, orbType, names, numbers);
        return new GeneralRewardPopupDefiniton(GeneralPopupMethod.None, orbType, names, numbers)
        {
            FillSlots = popup => { for (int i = 0; i < names.Count; i++) fill(popup, i, names[i], numbers[i], names.Count); },
        };
    }

    private bool ValidSlot(int index, int total) => total >= 1 && total <= SlotCount && index >= 0 && index < total;

    private void ShowTitle() { if (Titel is not null) Titel.Text = Translate(TitleTerm); }

    /// <summary>The closing animation for <paramref name="total"/> rewards with the orb of <paramref name="orbType"/>, hiding every popup.</summary>
    private Action StandardClose(int total, int orbType) => () => CloseUE(rewardPopupDef[total].StopLabel, rewardPopupDef[total].StopClip, orbType, true);

    private void OpenWhenLast(int index, int total, Action close)
    {
        if (index + 1 == total) PlayOpening(total, CommonOpenWait, () => SetClose(close));
    }

    /// <summary>The seven-day sign-in's and the clone gift bag's single reward, under the given name.</summary>
    public void SetSevenInit(string name, string blueprint, int number) => SingleGiven(name, blueprint, number);

    /// <summary>A bingo line's or the bingo card's reward, under the given name.</summary>
    public void SetBingoInit(string name, string blueprint, int number) => SingleGiven(name, blueprint, number);

    private void SingleGiven(string name, string blueprint, int number)
    {
        FillSlot(0, blueprint, name, Times(number));
        PlayOpening(1, SingleOpenWait, () => SetClose(StandardClose(1, 2)));
    }

    /// <summary>The vending machine's mirror exchange: one object, no opening state; the close runs the machine's callback first.</summary>
    public void SetVendingMachineMirrorExchangeInit(string blueprint, Action? closeCallback)
    {
        FillSlot(0, blueprint, DisplayName(blueprint), Times(1));
        if (PopupAnim is not null) PopupAnim.isCloseAnim = true;
        SetClose(() =>
        {
            if (PopupAnim is not null) PopupAnim.isCloseAnim = false;
            closeCallback?.Invoke();
            ClosePopup();
        });
    }

    /// <summary>The first-charge reward's slot <paramref name="index"/> of <paramref name="total"/>, under the given name.</summary>
    public void SetFirstInit(int index, string name, string blueprint, int number, int total)
    {
        if (!ValidSlot(index, total)) return;
        FillSlot(index, blueprint, name, Times(number));
        OpenWhenLast(index, total, StandardClose(total, 2));
    }

    /// <summary>The growth fund's slot: the given name, or the currency's for coins, gems and stones.</summary>
    public void SetGrowthInit(int index, string name, string blueprint, int number, int total)
    {
        if (!ValidSlot(index, total)) return;
        ShowTitle();
        FillSlot(index, blueprint, blueprint is CoinIcon or PremiumIcon or StoneIcon ? DisplayName(blueprint) : name, Times(number));
        OpenWhenLast(index, total, StandardClose(total, 2));
    }

    public void SetSmallPassCheckInit(int index, string blueprint, int number, int total) => TitledFill(index, blueprint, number, total, 2, everyFill: false);

    /// <summary>A purchased gift bag's slot; its close draws the first orb.</summary>
    public void SetCheckInGiftGagInit(int index, string blueprint, int number, int total) => TitledFill(index, blueprint, number, total, 1, everyFill: false);

    /// <summary>A landmark gift bag's slot; the popup opens again after every fill.</summary>
    public void SetLandMarkGiftBagInit(int index, string blueprint, int number, int total) => TitledFill(index, blueprint, number, total, 2, everyFill: true);

    public void SetCumulativeRechargeInit(int index, string blueprint, int number, int total)
    {
        if (!ValidSlot(index, total)) return;
        FillSlot(index, blueprint, DisplayName(blueprint), Times(number));
        OpenWhenLast(index, total, StandardClose(total, 2));
    }

    private void TitledFill(int index, string blueprint, int number, int total, int orbType, bool everyFill)
    {
        if (!ValidSlot(index, total)) return;
        ShowTitle();
        FillSlot(index, blueprint, DisplayName(blueprint), Times(number));
        if (everyFill) PlayOpening(total, CommonOpenWait, () => SetClose(StandardClose(total, orbType)));
        else OpenWhenLast(index, total, StandardClose(total, orbType));
    }

    /// <summary>
    /// The three-choice currency gift: what did not fit the currency's cap, with the gem-rebate badge while a gem
    /// rebate runs. It opens only when something truly remains; its close leaves the popups under it and flies the
    /// badge's gems to the gem bar.
    /// </summary>
    public void SetCurrencyThreeChoiseGiftInit(int index, string blueprint, int number, int total, int trulyRemain)
    {
        if (!ValidSlot(index, total)) return;
        CurrencyThreeChoiseManager.lastIsOpenRewardPopup = true;
        bool badge = SetRebateIcon();
        ShowTitle();
        FillSlot(index, blueprint, DisplayName(blueprint), Times(number));
        if (index + 1 != total || trulyRemain <= 0) return;
        PlayOpening(total, CommonOpenWait, () => SetClose(() =>
        {
            var hud = InLevel_UIEventHandler.Exists ? InLevel_UIEventHandler.Instance : null;
            ResetBars(hud);
            CloseUE(rewardPopupDef[total].StopLabel, rewardPopupDef[total].StopClip, 2, false);
            CurrencyThreeChoiseManager.lastIsOpenRewardPopup = false;
            if (!badge) return;
            var gems = hud?.Obj_Bar_Premium;
            CrazyKapowManager.PremiumFly(RebatyIcon, gems?.Node ?? PopupLayer.Ensure().Root.Node, IconSpriteFor(PremiumIcon), gems?.IconNode, () =>
            {
                ResetBars(hud);
                RebatyIcon?.SetActive(false);
            }, 0, 1.5f);
        }));
    }

    /// <summary>The currency bars back at their usual depth; the energy bar keeps showing where it showed.</summary>
    private static void ResetBars(InLevel_UIEventHandler? hud)
    {
        if (hud is null) return;
        bool energy = hud.Obj_Bar_Physical is { } e && e.Node.ActiveSelf;
        hud.ShowResources(2, 2, 2, 2, energy ? 2 : 0, 2);
        // An energy bar without a panel of its own would be hidden for good: it keeps showing in the camp.
        if (energy) hud.Obj_Bar_Physical!.Node.SetActive(true);
    }

    /// <summary>Shows the gem-rebate badge with the last rebate's gems exactly while a gem-shop rebate runs; true then.</summary>
    public bool SetRebateIcon()
    {
        bool runs = CrazyKapowManager.HasNeedKP(RebateType.DiamondShop) is not null;
        RebatyIcon?.SetActive(runs);
        if (runs && RebatyLabel is not null) RebatyLabel.Text = CrazyKapowManager.rebateNum.ToString(CultureInfo.InvariantCulture);
        return runs;
    }

    /// <summary>The first banknote goal that has its fog area on the board, or null.</summary>
    public static Goal? GetGolaFogArea()
    {
        foreach (var goal in GoalManager.SakuraGoals)
            if (GoalManager.FogArea(goal.FogGroup) is not null) return goal;
        return null;
    }

    /// <summary>
    /// Banknotes on a closing page fly from their slot to the fog area the first banknote goal buys; false (the
    /// banknote is then an object reward) while there is no such goal or its area is not on the board.
    /// </summary>
    private bool FlyBanknotesToFog(int slot)
    {
        if (GoalManager.SakuraGoals.Count == 0) return false;
        if (GetGolaFogArea() is not { } goal || GoalManager.FogArea(goal.FogGroup) is not { } area) return true;
        if (slot >= Icons.Length) return true;
        var layer = PopupLayer.Ensure().Root.Node;
        var target = new SceneNode("BanknoteFogTarget", layer) { Position = UiPointOverBoard(area.Node.Position, layer) };
        CrazyKapowManager.PremiumFly(Icons[slot].Node, layer, IconSpriteFor(BanknoteIcon), target, () => { if (target.IsAlive()) SceneNode.Destroy(target); }, 2, BanknoteFlySeconds);
        return true;
    }

    /// <summary>The point of <paramref name="space"/>'s UI over a board position on screen.</summary>
    private static Vector3 UiPointOverBoard(Vector3 board, SceneNode space)
    {
        var ui = space.GetComponentInParent<UiRoot>(true)?.UiCamera;
        if (Camera.Main is not { } main || ui is null) return space.Position;
        var screen = main.WorldToScreenPoint(board);
        var p = ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector3(p.X, p.Y, space.Position.Z);
    }
}
