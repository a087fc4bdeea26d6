/*
 * Runs the two popups that show what a chest can give and open it, with the rules they share in
 * ChestContents. A popup takes its chest from its definition; Init leads to SetInit, which makes
 * sure of the tap component, chooses the buttons, collects the names with NamesFor and hands their
 * count to ChestPopupTemplates.FillList. The scroller then calls SetScrollItemUpdate, which looks
 * the name up in repeatList by index and fills a TreasureChestItem. The button handlers first
 * check that the chest still stands, then room and payment, and open it through its
 * Component_OnTapBehavior. Closing empties repeatList, so later cell updates find nothing to show.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What both chest popups share: the list of possible contents, the chest checks, the clocks.</summary>
public static class ChestContents
{
    /// <summary>
    /// Compared with Contains, not equality, so a kind name with more text before or after this one
    /// counts as the free daily chest too.
    /// </summary>
    public const string k_dailyFreeChest = "DailyTreasureChest_1";

    /// <summary>The next daily chest's rewards are put into a daily chest with an empty bundle (the daily rewards set it).</summary>
    public static Action<DrawnObject> FillDailyChest = _ => { };

    /// <summary>Now, in Unix seconds, on the server-corrected clock every chest wait uses.</summary>
    public static long NowUnixSeconds => ServerTime.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// A name without a definition gives false, so it stays in the lists and is shown under its raw
    /// name.
    /// </summary>
    public static bool IsLifeParticle(string name) =>
        MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d is not null && d.HasCategory(CategoryID.LifeParticles);

    /// <summary>A landmark-style timed chest: an unlock wait and "Landmark" in its English name.</summary>
    public static bool IsLandmarkChest(DrawnObject chest) =>
        chest.Definition is { } d && d.TimedUnlockSeconds > 0 && (d.EnglishName ?? "").Contains("Landmark", StringComparison.Ordinal);

    /// <summary>
    /// The names the chest can give, in order and each once: its custom bundle, then its tap table, then its bonus
    /// tables, then the scratch-card extras; never life particles. The chest's own loot is not changed.
    /// </summary>
    public static List<string> NamesFor(DrawnObject chest, bool withScratchExtras)
    {
        var names = new List<string>();
        var def = chest.Definition;
        string kind = chest.KindName;
        if (kind.Contains(k_dailyFreeChest, StringComparison.Ordinal))
        {
            // The bundle is filled before it is read, and what is put in stays in the chest.
            // FillDailyChest has to add to this same bundle object, because the names are read
            // from the local afterwards.
            var bundle = chest.CustomLootBundle;
            if (!bundle.HasBlueprintLoot)
            {
                // Before Step15A the chest gets four fixed items in place of the daily rewards.
                // They show as one cell, since repeats are dropped below.
                if ((int)GuideManager.Instance.currentStep < (int)GuideStep.Step15A)
                    for (int i = 0; i < 4; i++) bundle.AddLoot("Dreamflower_2");
                else FillDailyChest(chest);
            }
            names.AddRange(bundle.BlueprintLoot);
        }
        else if (kind.Contains("Chest_Daily_", StringComparison.Ordinal))
        {
            // Reads the field itself, so a chest without a bundle adds no names.
            if (chest.m_customLootBundle is { } b) names.AddRange(b.BlueprintLoot);
        }
        else
        {
            if (chest.HasCustomLoot) names.AddRange(chest.CustomLootBundle.BlueprintLoot);
            var tap = def?.TapBehavior;
            if (tap?.CreateOnTap is { } table) names.AddRange(table.GetRootAllLoots(false, false));
            foreach (var bonus in new[] { tap?.BonusLoot, tap?.BonusLoot_2 })
                if (bonus is not null) names.AddRange(bonus.GetRootAllLoots(false, false));
            // Reached by ordinary kinds alone: the two daily branches above add no extras,
            // whatever the caller asked for.
            if (withScratchExtras) AddScratchExtras(kind, names);
        }
        // The first place a name turns up decides its position: A, B, A and an empty name give A,
        // B. The order matters to the paying popup, which takes the first name as the vault's main
        // item.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>(names.Count);
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !IsLifeParticle(n) && seen.Add(n)) result.Add(n);
        return result;
    }

    /// <summary>The scratch card's extras for this chest while its activity runs at home, for a camp strong enough.</summary>
    public static void AddScratchExtras(string kind, List<string> names)
    {
        if (!ScratchCradCheckManager.boxData.TryGetValue(kind, out var entry)) return;
        // The && binds tighter than the ||, so extras need one of the two home flags, IsStart
        // false, ActivityOverdue true and a power above 162; exactly 162 is not enough.
        if (!Game.InAHomeArea && !DrawnObject.InHomeArea || ScratchCradCheckManager.IsStart || !ScratchCradCheckManager.ActivityOverdue || DrawnObject.TotalRavoviduPower <= 162) return;
        if (!string.IsNullOrEmpty(entry.reWardId1)) names.Add(entry.reWardId1);
        if (!string.IsNullOrEmpty(entry.reWardId2)) names.Add(entry.reWardId2);
    }

    /// <summary>The names ordered by rarity from highest to lowest; equal rarities keep their order.</summary>
    public static List<string> ByRarityDescending(IEnumerable<string> names)
    {
        // List.Sort does not keep equal elements in order, so the index is carried along as a
        // tie-break. Rarity values 1, 3, 1 come out as the second name, the first, then the third.
        var list = names.Select((n, i) => (n, i, r: RarityOf(n))).ToList();
        list.Sort((a, b) => a.r != b.r ? b.r.CompareTo(a.r) : a.i.CompareTo(b.i));
        return list.Select(x => x.n).ToList();
    }

    /// <summary>
    /// An unknown name, or a definition without a rarity, ranks as Common and so sorts with the
    /// Common items.
    /// </summary>
    public static RarityID RarityOf(string name) =>
        MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d?.Rarity is { } r ? r.Rareness : RarityID.Common;

    /// <summary>The price to skip what is left of a landmark chest's wait: the full price for the share of the wait left.</summary>
    public static int SkipPrice(long unlockAt, long now, float waitSeconds, int fullPrice) =>
        waitSeconds <= 0 ? 0 : (int)((unlockAt - now) / waitSeconds * fullPrice);

    /// <summary>The time left as hh:mm:ss, with the days and a point in front when a day or more is left.</summary>
    public static string RemainingText(long seconds)
    {
        if (seconds < 0) seconds = 0;
        var t = TimeSpan.FromSeconds(seconds);
        // Hours are what remains after whole days, so the days must go in front or they would be
        // lost: 3661 seconds give 01:01:01 and 90061 give 1.01:01:01.
        string hms = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
        return t.Days >= 1 ? t.Days.ToString(CultureInfo.InvariantCulture) + "." + hms : hms;
    }

    /// <summary>Where chest extras appear: the living cell nearest the camera, else the origin.</summary>
    public static Vector2 GetShipPosition() => DrawnObject.CurrentBoard?.GetNearCameraCell() is { } c ? c.Center : Vector2.Zero;

    /// <summary>The gem price is paid and the lock comes off (nothing is taken when the player cannot pay all of it).</summary>
    public static bool TapPaymentConfirmed(DrawnObject chest, int price, EnumEconSpendType why)
    {
        // The charge comes first, so a refused payment leaves the chest untouched. A price of zero
        // or less skips both the charge and the report but still marks the tap cost as paid.
        if (price > 0 && !Currencies.TryCharge(CurrencyID.Premium, price, why, chest.Definition)) return false;
        if (price > 0) chest.ReportOpenedWithGems(price);
        chest.MarkTapCostPaid();
        return true;
    }

    public static Component_OnTapBehavior? TapComponent(DrawnObject chest) => chest.GetComponent<Component_OnTapBehavior>();

    /// <summary>
    /// Called when a popup opens, because IsObjIsEmpty closes the popup at the first button press
    /// if the chest has no tap component.
    /// </summary>
    public static Component_OnTapBehavior EnsureTapComponent(DrawnObject chest) =>
        chest.GetComponent<Component_OnTapBehavior>() ?? chest.Node.AddComponent<Component_OnTapBehavior>();

    /// <summary>Opens the chest with its tap component (the free cells were checked by the caller).</summary>
    public static void TapChest(DrawnObject chest) => EnsureTapComponent(chest).Tap();

    /// <summary>
    /// Without a current board this is 0, so callers treat it like a full board and do not open the
    /// chest.
    /// </summary>
    public static int EmptyCells => DrawnObject.CurrentBoard?.EmptyLivingCellsCount() ?? 0;
}

/// <summary>
/// The popup of an ordinary treasure chest: its name and icon, a hint, the scrolling list of what it can give and
/// the way to open it (free, for gems, or paying to cut a landmark chest's wait short).
/// </summary>
public class TreasureChestsPopup : Popup
{
    /// <summary>
    /// These fields are set by ChestPopupTemplates.Treasure while the popup is built. The code
    /// checks them for null, so a layout lacking a part loses that part and not the popup.
    /// </summary>
    public SceneNode? okButton, premiumButton, bookButton;
    public Component_Vitr_DrawnObjectIcon? mainObjIcon;
    public UiLabel? headLabel, bodyLabel, costLabel;
    public InfiniteScroller? infiniteScroll;
    public UiScrollView? scrollView;
    public SceneNode? _countDownContent, _notCountDownContent;
    public UiLabel? _countDownLabel, _countDownCostLabel, _floatLabel;
    public SceneNode? _countDownButton;
    public UiSprite? OkayButtonMask;
    /// <summary>
    /// The names behind the list, where a cell's index is a position here. It must be filled before
    /// FillList is given its count.
    /// </summary>
    public readonly List<string> repeatList = new();
    /// <summary>
    /// The skip price last worked out by RefreshCountDown, which is both the one shown and the one
    /// UnLockChestButtonClick charges.
    /// </summary>
    public int gemsCost;

    /// <summary>
    /// Looked up again at each use, and null when the definition is of another kind. The chest may
    /// be destroyed while the popup is open, so users check IsDestroyed as well.
    /// </summary>
    public DrawnObject? obj => (Definition as TreasureChestsPopupDef)?.Chest;
    public Component_OnTapBehavior? tapBehavior => obj is { IsDestroyed: false } o ? ChestContents.TapComponent(o) : null;

    public override void Init(PopupDefinition definition)
    {
        // Switches the interface masks for the time the popup is open; CloseButton makes the
        // matching call with the home area's state.
        HudMasks.SetInterfaceMaskState(false, false);
        base.Init(definition);
        SetInit();
    }

    public void SetInit()
    {
        if (obj is not { IsDestroyed: false } chest) return;
        ChestContents.EnsureTapComponent(chest);
        SetShowLabelButton();
        if (mainObjIcon is not null) DrawnObject.CreateIcon_ForVitr(chest.KindName, mainObjIcon, false);
        // Cleared first, so that running this again for the same popup does not append a second
        // set of names.
        repeatList.Clear();
        repeatList.AddRange(ChestContents.NamesFor(chest, true));
        // Four cells of 230 fill the list's width of 920 exactly as the template lays it out.
        ChestPopupTemplates.FillList(infiniteScroll, scrollView, repeatList.Count, SetScrollItemUpdate, 4, new Vector2(230, 240));
    }

    public void SetScrollItemUpdate(ScrollerItem cell)
    {
        // The index is checked because the scroller may ask for a cell after the names changed:
        // once CloseButton has emptied the list, every index is out of range and the cell is left
        // as it is.
        if (cell.Index < 0 || cell.Index >= repeatList.Count || cell.Node.GetComponentInChildren<TreasureChestItem>(true) is not { } item) return;
        string name = repeatList[cell.Index];
        item.Init(name, ChestContents.RarityOf(name), false, "");
    }

    /// <summary>
    /// The wait is over in the very second of the unlock time. An unlock time of 0 or -1 lies in
    /// the past and so does not count as waiting.
    /// </summary>
    private bool IsTimedLandmarkWaiting(DrawnObject chest) =>
        ChestContents.IsLandmarkChest(chest) && ChestContents.NowUnixSeconds < chest.m_landMarkChestTime;

    public void SetShowLabelButton()
    {
        if (obj is not { Definition: { } def } chest) return;
        bookButton?.SetActive(def.HasChain);
        if (headLabel is not null) headLabel.Text = def.Name;
        // -1 stands for a wait not begun, so the first look at the chest starts it: at 1000000
        // with a wait of 7200 seconds it unlocks at 1007200. The time is kept on the chest, so
        // opening the popup again continues the same wait. This has to come before the waiting
        // check below, which would take -1 for a finished wait.
        if (ChestContents.IsLandmarkChest(chest) && chest.m_landMarkChestTime == -1)
            chest.m_landMarkChestTime = ChestContents.NowUnixSeconds + (long)def.TimedUnlockSeconds;
        int price = def.OnTapGemCost;
        // Chests without a price and timed chests open without gems; a landmark chest in this
        // branch may still have to wait first.
        if (price <= 0 || def.HasCategory(CategoryID.TimedChests))
        {
            if (IsTimedLandmarkWaiting(chest))
            {
                SetBody("Dialogs/CostChest_Open_Tips_Reward");
                RefreshCountDown(chest);
                premiumButton?.SetActive(false);
                okButton?.SetActive(false);
                _countDownContent?.SetActive(true);
                _countDownButton?.SetActive(true);
                _notCountDownContent?.SetActive(false);
                // Returns here because the shared lines at the end would hide the countdown that
                // was just shown.
                return;
            }
            SetBody("Dialogs/DailyChest_Open_Tips_Reward");
            premiumButton?.SetActive(false);
            okButton?.SetActive(true);
        }
        else if ((def.HasCategory(CategoryID.EggChests) || def.HasCategory(CategoryID.NestVaults)) && Game.InAChallengeArea)
        {
            SetBody("Dialogs/DailyChest_Open_Tips_Reward");
            premiumButton?.SetActive(false);
            okButton?.SetActive(true);
            // Leaves the two bottom groups as they stand; in a freshly built popup the open
            // button's group is shown and the countdown hidden.
            return;
        }
        else
        {
            SetBody("Dialogs/CostChest_Open_Tips_Reward");
            if (costLabel is not null) costLabel.Text = price.ToString(CultureInfo.InvariantCulture);
            premiumButton?.SetActive(true);
            okButton?.SetActive(false);
        }
        // Reached by the free and the gem branch: both use the ordinary button group, so a
        // countdown left from an earlier call is put away.
        _countDownContent?.SetActive(false);
        _countDownButton?.SetActive(false);
        _notCountDownContent?.SetActive(true);
    }

    private void SetBody(string term) { if (bodyLabel is not null) bodyLabel.Text = ScriptLocalization.Get(term); }

    private void RefreshCountDown(DrawnObject chest)
    {
        long now = ChestContents.NowUnixSeconds;
        // The callers have already made sure of a definition, through IsLandmarkChest or
        // IsObjIsEmpty; a new caller has to do the same.
        var def = chest.Definition!;
        // The price falls with the time left and is cut to whole gems: 1800 of 7200 seconds left
        // at a full price of 50 is 12.5, so 12. Close to the end it can reach 0 while the clock
        // still runs.
        gemsCost = ChestContents.SkipPrice(chest.m_landMarkChestTime, now, def.TimedUnlockSeconds, def.OnTapGemCost);
        if (_countDownCostLabel is not null) _countDownCostLabel.Text = gemsCost.ToString(CultureInfo.InvariantCulture);
        if (_countDownLabel is not null) _countDownLabel.Text = ChestContents.RemainingText(chest.m_landMarkChestTime - now);
    }

    protected override void Update()
    {
        if (!IsVisible || obj is not { IsDestroyed: false } chest || !ChestContents.IsLandmarkChest(chest)) return;
        // Once the wait has run out the open button takes the countdown's place without the popup
        // being opened again. Until then price and clock are refreshed at each update.
        if (ChestContents.NowUnixSeconds >= chest.m_landMarkChestTime)
        {
            if (_countDownLabel is not null) _countDownLabel.Text = "00:00:00";
            _countDownContent?.SetActive(false);
            _countDownButton?.SetActive(false);
            _notCountDownContent?.SetActive(true);
            okButton?.SetActive(true);
        }
        else RefreshCountDown(chest);
    }

    /// <summary>The chest, its kind, its tap behaviour or its tap component went: the popup closes.</summary>
    public bool IsObjIsEmpty()
    {
        // A false result promises a living chest with a definition and a tap component, which is
        // what the handlers rely on when they write obj! after it. On true the popup is already
        // closed and the handler has to return at once.
        if (obj is { IsDestroyed: false, Definition.TapBehavior: not null } o && ChestContents.TapComponent(o) is not null) return false;
        EngineLog.Error("find null position");
        CloseButton();
        return true;
    }

    public void OKButton()
    {
        if (IsObjIsEmpty()) return;
        var chest = obj!;
        // Set before the room is checked, so the path that does not open the chest goes through
        // RefundATap before it closes.
        chest.m_tapsLeft = 0;
        int free = ChestContents.EmptyCells;
        if (free == 0)
        {
            tapBehavior?.RefundATap();
            CloseButton();
            return;
        }
        // Too little room gives a warning and no more: with 3 free cells and 5 items in the bundle
        // the chest still opens. What the tap table may add is not counted here.
        if (free < chest.CustomLootBundle.BlueprintLoot.Count) TapFeedback.ShowInfoText(chest, "Info_NotEnoughSpace", FloatingTextColorID.Red);
        ChestContents.TapChest(chest);
        CloseButton();
        // The var pattern matches any result and names it, and the second half leaves out None.
        // The local chest was taken before the popup closed, so these last steps do not depend on
        // the popup.
        if (VxEggBankItemDropManager.ChestMoment(chest.BlueprintName) is var moment and not VxEggBankItemDropEvent.None)
            VxEggBankItemDropManager.DropAt(moment, chest.Position2D);
        if (chest.KindName.Contains(ChestContents.k_dailyFreeChest, StringComparison.Ordinal))
        {
            GuideManager.Instance.CompleteGuideStep(chest, GuideStep.Step15);
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.OpenDailyFreeChest, 1);
        }
    }

    public void PremiumButton()
    {
        if (IsObjIsEmpty()) return;
        var chest = obj!;
        int price = chest.Definition!.OnTapGemCost;
        // Checked before anything on the chest changes, so a player short of gems keeps the popup
        // open and the chest as it was.
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        chest.m_tapsLeft = 0;
        // Room comes before payment: with no free cell the gems stay with the player and the tap
        // is refunded.
        if (ChestContents.EmptyCells > 0)
        {
            if (ChestContents.TapPaymentConfirmed(chest, price, EnumEconSpendType.UNLOCK)) ChestContents.TapChest(chest);
        }
        else tapBehavior?.RefundATap();
        CloseButton();
    }

    /// <summary>Pays what is left of a landmark chest's wait and opens it.</summary>
    public void UnLockChestButtonClick()
    {
        if (IsObjIsEmpty()) return;
        var chest = obj!;
        // If the wait ran out between the last refresh and the click, nothing is charged and the
        // chest simply opens.
        if (ChestContents.NowUnixSeconds < chest.m_landMarkChestTime)
        {
            // Works the price out anew, so the charge matches the second of the click and not an
            // older label.
            RefreshCountDown(chest);
            if (!Currencies.TryCharge(CurrencyID.Premium, gemsCost, EnumEconSpendType.SPEEDUP_CHEST, chest.Definition))
            {
                Currencies.ShowNotEnoughPremiumCurrency(false);
                return;
            }
            Track.SpendGems_UnlockChest(gemsCost);
            AdjustEvents.OnChestOpenedWithGem();
            ThinkingAnalyticsCustom.FirebaseTrack_OpenAnyDiamondBox(chest.BlueprintName);
            // 0 is a time long past, so the chest no longer counts as waiting. Putting -1 here
            // would make the next SetShowLabelButton start a new wait.
            chest.m_landMarkChestTime = 0;
        }
        ChestContents.TapChest(chest);
        CloseButton();
    }

    public void BookButton()
    {
        if (obj?.Definition is { } def) Modal_MysticCloudLock.JumpToIllustrationsBook(def);
    }

    public void CloseButton()
    {
        // Emptied before hiding, so a cell update during the closing finds no name to fill in.
        repeatList.Clear();
        Hide(true, true, true, false, false, true);
        HudMasks.SetInterfaceMaskState(DrawnObject.InHomeArea, true);
    }

    /// <summary>The floating hint over the open button: it rises, waits and fades, the button off meanwhile.</summary>
    public void ShowFlaotLabel()
    {
        if (_floatLabel is not { } label) return;
        // Alpha and position are put back first, because an earlier showing left the label faded
        // out and moved up.
        label.Alpha = 1;
        label.Node.LocalPosition = new Vector3(0, 80, 0);
        label.Node.SetActive(true);
        var button = OkayButtonMask?.Node.GetComponent<UiButton>();
        if (button is not null) button.Enabled = false;
        Tweens.MoveTo(label.Node, new Vector3(0, 200, 0), 0.5f);
        // The rise takes 0.5, the fade begins at 1.5 and takes 0.75, so the button comes back at
        // about 2.25, when the fade completes. Until then it stays disabled, which keeps further
        // clicks from starting the hint over.
        Invoke(() =>
        {
            Tweens.To(() => label.Alpha, v => label.Alpha = v, 0, 0.75f, label.Node).OnComplete(() =>
            {
                label.Node.SetActive(false);
                if (button is not null) button.Enabled = true;
            });
        }, 1.5f);
    }
}

/// <summary>The paying popup of the premium boxes kept out of events: pet boxes and the nest vaults.</summary>
public sealed class PayTreasureChestsPopup : Popup
{
    /// <summary>
    /// Set by ChestPopupTemplates.Pay. The petBox and dollMachine fields belong to two panels of
    /// which SetInit shows one.
    /// </summary>
    public SceneNode? premiumButton, openButton;
    public Component_Vitr_DrawnObjectIcon? mainObjIcon;
    public UiLabel? headLabel, costLabel;
    public InfiniteScroller? petBoxInfiniteScroll;
    public UiScrollView? petBoxScrollView;
    public SceneNode? petBoxPanel;
    public UiLabel? petBoxHint, petBoxEggText;
    public InfiniteScroller? dollMachineInfiniteScroll;
    public UiScrollView? dollMachineScrollView;
    public SceneNode? dollMachinePanel;
    public Component_Vitr_DrawnObjectIcon? dollMachineObjIcon;
    public UiSprite? dollMachineRareIcon;
    public UiGrid? dollMachineOutPutGrid;
    public Template? dollMachineCellBlueprint;
    public UiLabel? dollMachineHint;
    public readonly List<string> repeatList = new();
    /// <summary>
    /// The grid's cells made so far, kept for reuse: OnCreateBoxBonusLoot hides them and fills them
    /// again, and makes more when a longer list needs them.
    /// </summary>
    public readonly List<TreasureChestItem> _cellList = new();
    /// <summary>
    /// Decided in SetInit before the lists are built, because OnCreateBonusLoot reads it for the
    /// main icon and the cell size.
    /// </summary>
    public bool isPetBox;

    public DrawnObject? obj => (Definition as TreasureChestsPopupDef)?.Chest;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        SetInit();
    }

    public void SetInit()
    {
        if (obj is not { IsDestroyed: false, Definition: { } def } chest) return;
        ChestContents.EnsureTapComponent(chest);
        SetShowLabelButton();
        // A box is a pet box unless it is in one of the two nest categories, so a new kind of box
        // lands in the pet box panel by default.
        isPetBox = !def.HasCategory(CategoryID.Chest_SuperNest) && !def.HasCategory(CategoryID.Chest_MegaNest);
        petBoxPanel?.SetActive(isPetBox);
        dollMachinePanel?.SetActive(!isPetBox);
        var names = ChestContents.NamesFor(chest, true);
        if (isPetBox)
        {
            if (petBoxEggText is not null)
            {
                // The number of creations as text, followed by the kind's extra entries, joined by
                // commas, where the table has any.
                string text = def.TapBehavior?.CreationCount_Range?.ToReadableString() ?? "";
                if (ObjectFalseDataManager.ObjectsFalseDataDic.TryGetValue(chest.KindName, out var extra)) text += " " + string.Join(", ", extra);
                petBoxEggText.Text = text;
            }
            string hint = "";
            // The checks are not exclusive and the last match wins, so a box that is in a general
            // and in a more special category gets the hint of the later line.
            if (def.HasCategory(CategoryID.AllPetBox)) hint = "Dialogs/New_Description_PetBox";
            if (def.HasCategory(CategoryID.AllBigPetBox)) hint = "Dialogs/New_Description_PetBoxBig";
            if (def.HasCategory(CategoryID.AllMagicPetBox)) hint = "Dialogs/New_Description_PetMagicBox";
            if (def.HasCategory(CategoryID.AllBigMagicPetBox)) hint = "Dialogs/New_Description_PetMagicBoxBig";
            if (petBoxHint is not null) petBoxHint.Text = hint.Length > 0 ? ScriptLocalization.Get(hint) : "";
            OnCreateBonusLoot(ChestContents.ByRarityDescending(names), petBoxInfiniteScroll, petBoxScrollView);
            return;
        }
        if (names.Count > 0)
        {
            // The first name in NamesFor's own order is the machine's main item, so it has to be
            // taken before any sorting. It is removed so that the list below does not show it a
            // second time.
            string first = names[0];
            names.RemoveAt(0);
            if (dollMachineObjIcon is not null) DrawnObject.CreateIcon_ForVitr(first, dollMachineObjIcon, false);
            var r = ChestContents.RarityOf(first);
            // The fallback is evaluated even when the rarity is found, so the table must have an
            // entry for Common or this line throws.
            if (dollMachineRareIcon is not null) dollMachineRareIcon.SpriteName = Rarity.RaritySpriteIconBGName.GetValueOrDefault(r, Rarity.RaritySpriteIconBGName[RarityID.Common]);
            // The grid shows what the main item itself gives when tapped. An unknown kind yields
            // an empty list, which hides the cells left from an earlier fill.
            var inner = MatchObjectDefinition.Definitions.TryGetValue(first, out var firstDef) && firstDef is not null
                ? OnSetTapBehaviorBonusLoot(firstDef) : new List<string>();
            OnCreateBoxBonusLoot(ChestContents.ByRarityDescending(inner));
        }
        if (dollMachineHint is not null)
            dollMachineHint.Text = chest.KindName switch
            {
                "Mystery_Egg_SuperVault" => ScriptLocalization.Get("Dialogs/New_Description_BabyMachine"),
                "Mystery_Egg_MegaVault" => ScriptLocalization.Get("Dialogs/New_Description_BabyMachineBig"),
                _ => "",
            };
        OnCreateBonusLoot(ChestContents.ByRarityDescending(names), dollMachineInfiniteScroll, dollMachineScrollView);
    }

    /// <summary>What a kind's own tap and bonus tables can give (no scratch extras), without life particles.</summary>
    public static List<string> OnSetTapBehaviorBonusLoot(MatchObjectDefinition def)
    {
        var names = new List<string>();
        var tap = def.TapBehavior;
        if (tap?.CreateOnTap is { } t) names.AddRange(t.GetRootAllLoots(false, false));
        foreach (var bonus in new[] { tap?.BonusLoot, tap?.BonusLoot_2 }) if (bonus is not null) names.AddRange(bonus.GetRootAllLoots(false, false));
        // Life particles are filtered here because this path does not go through NamesFor.
        // Repeated names stay in and the order is that of the tables; the caller sorts them.
        names.RemoveAll(ChestContents.IsLifeParticle);
        return names;
    }

    /// <summary>The cell size and grouping of the pet box's list for this many names.</summary>
    public static (Vector2 Cell, int Group) PetBoxCells(int names) => names > 6 ? (new Vector2(250, 250), 4) : (new Vector2(320, 300), 3);

    /// <summary>The cell's background, rarity offset and level offset for this many names.</summary>
    public static ((int X, int Y) Background, (int X, int Y) Rarity, (int X, int Y) Level) CellSizes(int names) => names >= 7
        ? ((224, 224), (-52, -52), (112, -56))
        : ((266, 266), (-62, -62), (122, -62));

    public void OnCreateBonusLoot(List<string> names, InfiniteScroller? scroller, UiScrollView? view)
    {
        repeatList.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Repeats go before the count is used, since the count decides the size of the cells as
        // well as the length of the list.
        foreach (var n in names) if (seen.Add(n)) repeatList.Add(n);
        // The names arrive with the highest rarity first, so the first egg or nest found is the
        // rarest one and becomes the box's main icon.
        if (isPetBox && mainObjIcon is not null)
            foreach (var n in repeatList)
                if (MatchObjectDefinition.Definitions.TryGetValue(n, out var d) && d is not null && (d.IsEgg || d.HasCategory(CategoryID.Eggs) || d.HasCategory(CategoryID.Nests)))
                {
                    DrawnObject.CreateIcon_ForVitr(n, mainObjIcon, false);
                    break;
                }
        // Up to 6 names a pet box uses 3 cells of 320 in a row, 960 wide; from 7 on it uses 4 of
        // 250, 1000 wide. Both fit the list's width of 1000.
        var (cell, group) = isPetBox ? PetBoxCells(repeatList.Count) : (new Vector2(250, 250), 4);
        ChestPopupTemplates.FillList(scroller, view, repeatList.Count, SetScrollItemUpdate, group, cell);
    }

    public void SetScrollItemUpdate(ScrollerItem cell)
    {
        if (cell.Index < 0 || cell.Index >= repeatList.Count || cell.Node.GetComponentInChildren<TreasureChestItem>(true) is not { } item) return;
        // Uses the same count and the same step from 6 to 7 as PetBoxCells, so the art in a pet
        // box's cells changes size together with the cells. The two limits have to be changed
        // together.
        var (bg, rarity, level) = CellSizes(repeatList.Count);
        item.SetIconSize(bg, rarity, level);
        string name = repeatList[cell.Index];
        item.Init(name, ChestContents.RarityOf(name), false, "");
    }

    public void OnCreateBoxBonusLoot(List<string> names)
    {
        // All cells are hidden first, so after a shorter list the surplus ones stay out of sight.
        // With 5 cells kept and 7 names, the first 5 are reused and 2 are made.
        foreach (var c in _cellList) c.Node.SetActive(false);
        if (dollMachineOutPutGrid is null) return;
        for (int i = 0; i < names.Count; i++)
        {
            TreasureChestItem item;
            if (i < _cellList.Count) item = _cellList[i];
            else
            {
                var made = dollMachineCellBlueprint is not null ? Templates.Instantiate(dollMachineCellBlueprint, dollMachineOutPutGrid.Node) : null;
                if (made?.GetComponentInChildren<TreasureChestItem>(true) is not { } fresh) return;
                item = fresh;
                _cellList.Add(item);
            }
            item.Node.SetActive(true);
            item.Init(names[i], ChestContents.RarityOf(names[i]), false, "");
        }
        // Comes after the loop, when it is settled which cells are active, so the grid is arranged
        // once for the final set.
        dollMachineOutPutGrid.Reposition();
    }

    public void SetShowLabelButton()
    {
        if (obj?.Definition is not { } def) return;
        if (headLabel is not null) headLabel.Text = def.Name;
        int price = def.OnTapGemCost;
        // The title is set by now; for these chests the buttons are left as they are.
        if (price <= 0 || def.HasCategory(CategoryID.TimedChests)) return;
        if ((def.HasCategory(CategoryID.EggChests) || def.HasCategory(CategoryID.NestVaults)) && Game.InAChallengeArea)
        {
            openButton?.SetActive(true);
            premiumButton?.SetActive(false);
            return;
        }
        if (costLabel is not null) costLabel.Text = price.ToString(CultureInfo.InvariantCulture);
        premiumButton?.SetActive(true);
        openButton?.SetActive(false);
    }

    /// <summary>The chest or what opens it went: the popup closes (a complete chest passes silently).</summary>
    public bool IsObjIsEmpty()
    {
        // The same promise as in the ordinary popup: after false the chest and its definition can
        // be used without further checks, after true the popup is closed and the caller must
        // return.
        if (obj is { IsDestroyed: false, Definition.TapBehavior: not null } o && ChestContents.TapComponent(o) is not null) return false;
        EngineLog.Error("find null position");
        CloseButton();
        return true;
    }

    public void PremiumButton()
    {
        if (IsObjIsEmpty()) return;
        var chest = obj!;
        var def = chest.Definition!;
        var tap = ChestContents.TapComponent(chest);
        // Asks the board whether it has room for this kind of chest before money is looked at.
        // With no board the question is skipped, and the check for empty cells further down stops
        // the opening.
        if (DrawnObject.CurrentBoard is { } board && board.BoardTooFullFor(def, false))
        {
            tap?.RefundATap();
            CloseButton();
            return;
        }
        if (!Currencies.CanAfford(CurrencyID.Premium, def.OnTapGemCost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        chest.m_tapsLeft = 0;
        if (ChestContents.EmptyCells == 0)
        {
            tap?.RefundATap();
            CloseButton();
            return;
        }
        // The chest is tapped and the vault's drop made just after a successful charge; when the
        // charge is refused the popup closes without either.
        if (ChestContents.TapPaymentConfirmed(chest, def.OnTapGemCost, EnumEconSpendType.BUY_GACHA))
        {
            ChestContents.TapChest(chest);
            if (VxEggBankItemDropManager.VaultMoment(chest.BlueprintName) is var vault and not VxEggBankItemDropEvent.None)
                VxEggBankItemDropManager.DropAt(vault, chest.Position2D);
        }
        CloseButton();
    }

    public void OpenButton()
    {
        if (IsObjIsEmpty()) return;
        var chest = obj!;
        chest.m_tapsLeft = 0;
        int free = ChestContents.EmptyCells;
        // No gems are asked here, as this button is shown where the box opens freely. One free
        // cell is enough to open, with a warning when the bundle holds more than fits.
        if (free > 0)
        {
            if (free < chest.CustomLootBundle.BlueprintLoot.Count) TapFeedback.ShowInfoText(chest, "Info_NotEnoughSpace", FloatingTextColorID.Red);
            ChestContents.TapChest(chest);
        }
        else ChestContents.TapComponent(chest)?.RefundATap();
        CloseButton();
    }

    public void CloseButton()
    {
        // The names go first here as well. The HUD masks are left alone, since this popup's Init
        // does not change them.
        repeatList.Clear();
        Hide(true, true, true, false, false, true);
    }
}

/// <summary>One cell of a chest's list: the item's icon, name or chance, its rarity's decoration and level badge.</summary>
public sealed class TreasureChestItem : Component
{
    /// <summary>
    /// Set by the cell's builder in ChestPopupTemplates. The same component is filled again and
    /// again while the list scrolls.
    /// </summary>
    public Component_Vitr_DrawnObjectIcon? mainIcon;
    public UiLabel? label;
    public UiSprite? rarityIcon, rarityBackGround, rarityTexture, rarityLihgt, rarityFrame, rarityLvicon;
    public UiLabel? rarityLvLabel;
    public string itemName = "";
    public RarityID itemId = RarityID.Common;

    /// <summary>
    /// Must cope with a cell that showed another item before, so the badge is switched both on and
    /// off, and text and icon are written anew.
    /// </summary>
    public void Init(string name, RarityID id, bool isShop, string chance)
    {
        if (mainIcon is not null) DrawnObject.CreateIcon_ForVitr(name, mainIcon, false);
        MatchObjectDefinition.Definitions.TryGetValue(name, out var def);
        bool badge = def is not null && DrawnobjectDetailView.ShowsLevel(def);
        rarityLvicon?.Node.SetActive(badge);
        rarityLvLabel?.Node.SetActive(badge);
        // A shop cell shows the chance in place of the name; otherwise an item without a
        // definition falls back to its raw name.
        if (label is not null) label.Text = isShop ? chance ?? "" : def?.Name ?? name;
        // Here and in the lines below, a rarity missing from a table leaves the sprite or colour
        // as the last fill or the template set it.
        if (rarityIcon is not null && Rarity.RaritySpriteIconBGName.TryGetValue(id, out var icon)) rarityIcon.SpriteName = icon;
        if (rarityBackGround is not null && Rarity.ExchangeBgSpriteRarity.TryGetValue(id, out var bg)) rarityBackGround.SpriteName = bg;
        if (rarityTexture is not null && Rarity.TabTextureRarityColor.TryGetValue(id, out var tex)) rarityTexture.Color = tex.ToColor();
        if (rarityLihgt is not null && Rarity.TabLightRarityColor.TryGetValue(id, out var light)) rarityLihgt.Color = light.ToColor();
        if (rarityFrame is not null && Rarity.tabFrameSpriteRarity.TryGetValue(id, out var frame)) rarityFrame.SpriteName = frame;
        if (rarityLvicon is not null && Rarity.RaritySpriteLevelBGName.TryGetValue(id, out var lv)) rarityLvicon.SpriteName = lv;
        if (rarityLvLabel is not null)
        {
            if (Rarity.RaritySpriteLevelFontColor.TryGetValue(id, out var fc)) rarityLvLabel.Color = fc.ToColor();
            if (Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(id, out var oc)) rarityLvLabel.EffectColor = oc.ToColor();
            rarityLvLabel.Text = string.Format(CultureInfo.InvariantCulture, "Lv{0}", def?.ItemLevel ?? 0);
        }
        // Kept for the click: ShowInfoForBonusItem opens the info of whatever the cell was last
        // filled with.
        itemName = name;
        itemId = id;
    }

    /// <summary>The background's size, the rarity badge's inset from its top right and the level badge's from its top left.</summary>
    public void SetIconSize((int X, int Y) background, (int X, int Y) rarityOffset, (int X, int Y) levelOffset)
    {
        if (rarityBackGround is not null) { rarityBackGround.Width = background.X; rarityBackGround.Height = background.Y; }
        // Half the background leads from the centre to its corner, and half the offset back
        // inward. For 224 and -52 that is 112 - 26 = 86 on both axes.
        if (rarityIcon is not null) rarityIcon.Node.LocalPosition = new Vector3(background.X / 2f + rarityOffset.X / 2f, background.Y / 2f + rarityOffset.Y / 2f, 0);
        // Mirrored to the left corner: for 224 with (112, -56) it is -112 + 56 = -56 across and
        // 112 - 28 = 84 up.
        if (rarityLvicon is not null) rarityLvicon.Node.LocalPosition = new Vector3(-background.X / 2f + levelOffset.X / 2f, background.Y / 2f + levelOffset.Y / 2f, 0);
    }

    public void ShowInfoForBonusItem()
    {
        // The name is empty until Init has run, so a click on an unfilled cell does nothing.
        if (itemName.Length > 0) Game.ShowInfoForBonusItem(itemName, 1, 0, false);
    }
}
