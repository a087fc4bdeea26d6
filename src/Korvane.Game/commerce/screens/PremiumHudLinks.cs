using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The premium menu's links on the HUD: the gem bar's "+" button that opens the menu on its diamonds tab, and the
/// bar's green pip that shows while a step of the prosperity ladder can be claimed. Also registers the menu's
/// screens with the HUD.
/// </summary>
public static class PremiumHudLinks
{
    public const string PlusButtonName = "PlusButton", GreenPipName = "GreenPip";

    /// <summary>Registers the premium screens' templates.</summary>
    public static void RegisterTemplates()
    {
        Component_Vitr_PremiumCurrencyMenuNew.RegisterTemplate();
        Component_Vitr_ModalBoughtGems.RegisterTemplate();
        Component_PremiumLandInfoPanel.RegisterTemplate();
        CostGemPopupView.RegisterTemplate();
        Component_Vitr_CurrencyThreeChoiseWnd.RegisterTemplate();
        Component_Vitr_NotEnergyRoom.RegisterTemplate();
        CheckInGiftGagView.RegisterTemplate();
        ThreeAndOneView.RegisterTemplate();
        CloneGiftBagView.RegisterTemplate();
    }

    /// <summary>Puts the "+" button and the green pip on the HUD's gem bar.</summary>
    public static void Attach(InLevel_UIEventHandler hud, int barWidth)
    {
        if (hud.Obj_Bar_Premium is not { } bar) return;
        var n = PlusButton(bar, PlusButtonName, barWidth, PlusPressed);

        var pip = new SceneNode(GreenPipName, bar.Node) { LocalPosition = new Vector3(barWidth / 2f - 20, 30, 0) };
        var dot = pip.AddComponent<UiSprite>();
        dot.SpriteName = "Button_Green"; dot.Type = SpriteType.Sliced; dot.Width = 34; dot.Height = 34; dot.Depth = 8;
        bar.GreenPip = pip;
        bar.GreenPipWhen = static () => ProsperityLadder.HasReachableStep;
        pip.SetActive(false);

        // While the no-purchase mode is on, a lock covers the "+" (its press shows the purchases-off notice).
        var lockNode = new SceneNode(LockName, n) { LocalPosition = new Vector3(0, 0, 0) };
        var lockIcon = lockNode.AddComponent<UiSprite>();
        lockIcon.SpriteName = "Icon_Lock"; lockIcon.Type = SpriteType.Simple; lockIcon.Width = 64; lockIcon.Height = 64; lockIcon.Depth = 7;
        n.AddComponent<NoPurchaseModeLock>().Lock = lockNode;
        lockNode.SetActive(!Game.CanMakePurchase);

        AttachEnergyPlus(hud, barWidth);
    }

    public const string LockName = "Lock", EnergyPlusName = "EnergyPlusButton";

    /// <summary>The energy bar's "+": the energy refill for gems.</summary>
    private static void AttachEnergyPlus(InLevel_UIEventHandler hud, int barWidth)
    {
        if (hud.Obj_Bar_Physical is not { } bar) return;
        var n = PlusButton(bar, EnergyPlusName, barWidth, EnergyPlusPressed);
        // A full bar has nothing to refill: the "+" shows only while a refill can be bought.
        bar.Node.AddComponent<EnergyPlusFollower>().Plus = n;
        n.SetActive(Currencies.CanRefillEnergy);
    }

    /// <summary>A green "+" at the right end of a HUD bar, the bar's amount moved left to leave it room.</summary>
    private static SceneNode PlusButton(Component_CurrencyBar bar, string name, int barWidth, Action onClick)
    {
        if (bar.AmountLabel is { } amount)
        {
            amount.Node.LocalPosition -= new Vector3(26, 0, 0);
            amount.Width -= 40;
        }
        var n = new SceneNode(name, bar.Node) { LocalPosition = new Vector3(barWidth / 2f - 46, 0, 0) };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Green"; back.Type = SpriteType.Sliced; back.Width = 72; back.Height = 72; back.Depth = 5;
        var plus = DialogTemplates.Label(n, "Plus", 60, Color.White, new Vector3(0, 4, 0), 60, 64);
        plus.Depth = 6;
        plus.Text = "+";
        plus.Effect = LabelEffect.Outline; plus.EffectColor = new Color(0, 0, 0, 0.5f); plus.EffectDistance = new Vector2(2, 2);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.9f, 0.9f, 1);
        b.OnClick.Add(onClick);
        return n;
    }

    /// <summary>The energy bar's "+": the refill confirmation (nothing while energy is full).</summary>
    public static void EnergyPlusPressed()
    {
        VxAnalyticsHelper.SendUIEvent("PremiumCurrencyMenu", "RefillEnergy");
        Currencies.ShowRefillEnergyDialog();
    }

    /// <summary>
    /// The gem bar's "+": the premium menu on its diamonds tab (the purchases-off notice while the no-purchase mode is
    /// on). The opening guide keeps it shut until its shop step.
    /// </summary>
    public static void PlusPressed()
    {
        if (GuideManager.Instance.CurrentGuideStep < GuideStep.Step15) return;
        VxAnalyticsHelper.SendUIEvent("PremiumCurrencyMenu", "Purchase");
        VxAnalyticsHelper.SendStoreFunnelIAPEvent("iap", "storeOpen", VxAnalyticsHelper.StoreScreen(), null);
        Component_Vitr_PremiumCurrencyMenuNew.Show(PremiumTab.Diamonds);
    }
}

/// <summary>Shows its lock while the no-purchase mode is on, following a switch of the mode at once.</summary>
public sealed class NoPurchaseModeLock : Component
{
    public SceneNode? Lock;

    protected override void Update()
    {
        if (Lock is not { IsDestroyed: false } l) return;
        bool on = !Game.CanMakePurchase;
        if (l.ActiveSelf != on) l.SetActive(on);
    }
}

/// <summary>Shows the energy bar's "+" while a refill can be bought, hides it while the bar is full.</summary>
public sealed class EnergyPlusFollower : Component
{
    public SceneNode? Plus;

    protected override void Update()
    {
        if (Plus is not { IsDestroyed: false } p) return;
        bool on = Currencies.CanRefillEnergy;
        if (p.ActiveSelf != on) p.SetActive(on);
    }
}
