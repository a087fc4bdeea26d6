using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The main shop: a strip of tabs (the timed shop at home, eggs, chests, build, currency, material), the selected
/// tab's cards in a recycling list, the countdown to the shop's next refresh, and for the timed shop its four slots,
/// the daily treasure and the paid refresh. Escape or the close box closes it.
/// </summary>
public sealed class Component_Vitr_UberShop : Popup
{
    /// <summary>The guide step from which the player may leave the timed shop's tab.</summary>
    public const GuideStep FreeTabsFromStep = GuideStep.Step15;
    public const string EventArrowShownKey = KZConsts.RushEventKeys.EVENT_SHOP_ARROW_SHOWN_FOR_LAST_EVENT_KEY;

    /// <summary>The shop showing now, or none.</summary>
    public static Component_Vitr_UberShop? Current { get; private set; }

    /// <summary>What a tap on the showing spend banner does (the HUD sets it); the shop runs it once on opening.</summary>
    public static Action? ShowSpendBanner;

    /// <summary>The permanent increment tag of the mystery shop.</summary>
    public static string mysteryShopPermaIncrementTag = "mystery_shop";

    public UiLabel? Header, CountdownLabel, RefreshCostLabel;
    public SceneNode? CloseBox, ListHolder, TimedHolder, RefreshAnchor, PaidRefreshButton, DailyTreasureCell, DailyTreasureFinger;
    public InfiniteScroller? Scroller;
    public UiScrollView? ScrollView;
    public readonly Dictionary<int, SceneNode> TabButtons = new();
    public readonly Dictionary<int, UiSprite> TabBacks = new();
    public readonly Dictionary<int, SceneNode> TabPips = new();
    public readonly List<Component_Vitr_ShopMenu_Scroll_Item> TimedCells = new();
    public UiLabel? DailyTreasureLabel;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>The tab shown now.</summary>
    public int CurrentTab { get; private set; } = -1;

    /// <summary>The rows the list shows for the current tab.</summary>
    public readonly List<ShopItemDefinition> ShownRows = new();
    public readonly List<BuildMenu_ItemDefinition> ShownBuildRows = new();

    private float countdownTick;
    private PopupDefinition? openedWith;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Current = this;
        // Shown again from under a confirmation: the tab stays, its cards are drawn again.
        if (ReferenceEquals(definition, openedWith) && CurrentTab >= 0)
        {
            RefreshTabStrip();
            SelectTab(IsTabActive(CurrentTab) ? CurrentTab : ShopMenus.EggTab);
            return;
        }
        openedWith = definition;
        PermaCostIncManager.AnchorIfNeeded();
        if (VxChallengeLevelController.Current is { ShopTutorialState: VxChallengeLevelController.TutorialState.ShowShopButton } challenge)
            challenge.ShopTutorialState = VxChallengeLevelController.TutorialState.ShopIsOpen;
        Component_Vitr_TimedShopMenu.RefreshIfDue();
        OnRefreshShopTodayLimite();
        RefreshTabStrip();
        int first = IsTabActive(ShopMenus.TimedTab) ? ShopMenus.TimedTab : ShopMenus.EggTab;
        CurrentTab = -1;
        SelectTab(first);
        if (ShowSpendBanner is { } banner)
        {
            ShowSpendBanner = null;
            Preferences.SetInt(EventArrowShownKey, 1);
            banner();
        }
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    protected override void OnHidden()
    {
        ShopMenus.RefreshAllCounts();
        // Covered by a confirmation, the shop stays the current one; closed, what was bought comes down in the camp.
        if (PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { } head && !ReferenceEquals(head, this)) return;
        if (ReferenceEquals(Current, this)) Current = null;
        DrawnObject.RunAwardDistributionCallBack();
    }

    /// <summary>Shows what was bought: at once with no shop up, else when the shop closes (the reveal takes the showing popup down).</summary>
    public static void RevealDelivery()
    {
        if (Current is { IsDestroyed: false }) return;
        Current = null;
        DrawnObject.RunAwardDistributionCallBack();
    }

    // ------------------------------------------------------------------ tabs

    /// <summary>Whether a tab shows in the strip: the timed shop only at home, with items, while the daily quests are on.</summary>
    public static bool IsTabActive(int tab) => tab switch
    {
        ShopMenus.TimedTab => InLevel_UIEventHandler.InHome && (Component_Vitr_TimedShopMenu.CurrentItems.Count > 0 || ShopSaveManager.SmartTimedShopEntries.Count > 0)
                              && Component_Vitr_TimedShopMenu.DailyQuestsEnabled(),
        ShopMenus.BuildTab => InLevel_UIEventHandler.InHome,
        ShopMenus.EggTab or ShopMenus.ChestTab or ShopMenus.CurrencyTab or ShopMenus.MaterialTab => true,
        _ => false,
    };

    /// <summary>Whether the guide lets the player open a tab now: every tab but the timed shop waits for the guide's shop steps.</summary>
    public static bool GuideAllows(int tab) =>
        tab == ShopMenus.TimedTab || GuideManager.Instance.currentStep == GuideStep.StepNone || GuideManager.Instance.currentStep >= FreeTabsFromStep;

    /// <summary>
    /// Selects a tab: a tab that does not show is ignored; before the guide lets go of the shop any tab but the timed
    /// shop shows the guide's tip instead. <paramref name="isRefresh"/> redraws the tab even when it is showing.
    /// </summary>
    public bool OnTabClicked(int tabIndex, bool isRefresh)
    {
        if (!IsTabActive(tabIndex)) return false;
        if (!GuideAllows(tabIndex))
        {
            PopupManager.Instance?.ShowPopup(new GuideForTipDefinition("Dialogs/Shop_GuideTip_Title", false, "Dialogs/Shop_GuideTip_Body", 0), PopupAdditionMode.STACK);
            return false;
        }
        if (tabIndex == CurrentTab && !isRefresh) return true;
        SelectTab(tabIndex);
        return true;
    }

    private void SelectTab(int tab)
    {
        CurrentTab = tab;
        if (ShopMenus.ButtonOf(tab) is { } button) Component_Vitr_ShopMenu.s_mostRecentShopButton = button;
        foreach (var (t, back) in TabBacks) back.SpriteName = t == tab ? "Button_Orange" : "Button_Blue";
        bool timed = tab == ShopMenus.TimedTab;
        ListHolder?.SetActive(!timed);
        TimedHolder?.SetActive(timed);
        if (timed) FillTimed();
        else FillList();
        if (timed) ShopMenus.isTimeRefresh = false;
        RefreshCountdown();
        RefreshAllPips();
    }

    /// <summary>The strip shows the tabs that are active here.</summary>
    public void RefreshTabStrip()
    {
        foreach (var (tab, node) in TabButtons) node.SetActive(IsTabActive(tab));
    }

    /// <summary>The pips of the tabs: ready unlocks on each page, the free treasure and new slots on the timed shop.</summary>
    public void RefreshAllPips()
    {
        ShopMenus.RefreshAllCounts();
        foreach (var (tab, pip) in TabPips)
        {
            int n = tab switch
            {
                ShopMenus.TimedTab => ShopMenus.TimedShopFree + ShopMenus.TimedShopNewItemCount,
                ShopMenus.EggTab => ShopMenus.EggShopReadyToUnlockCount,
                ShopMenus.ChestTab => ShopMenus.ChestShopReadyToUnlockCount,
                ShopMenus.BuildTab => ShopMenus.BuildShopUnlockCount,
                ShopMenus.CurrencyTab => ShopMenus.CurrencyShopReadyToUnlockCount,
                _ => ShopMenus.MaterialShopReadyToUnlockCount,
            };
            pip.SetActive(n > 0);
            if (pip.GetComponentInChildren<UiLabel>() is { } l) l.Text = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void RefreshReBate()
    {
        if (Scroller is null) return;
        foreach (var item in Scroller.Items)
            if (item.Node.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>() is { } card) card.Refresh();
        foreach (var card in TimedCells) if (card.IsAlive()) card.Refresh();
    }

    // ------------------------------------------------------------------ the list

    private void FillList()
    {
        ShownRows.Clear();
        ShownBuildRows.Clear();
        if (CurrentTab == ShopMenus.BuildTab)
        {
            ShownBuildRows.AddRange(Component_Vitr_BuildMenu.GetAllBuildItems());
            ShopFindLists.Builds.Clear();
            ShopFindLists.Builds.AddRange(Component_Vitr_ShopMenu.buildDefinitions);
        }
        else if (ShopMenus.ButtonOf(CurrentTab) is { } button) ShownRows.AddRange(Component_Vitr_ShopMenu.CandidatesOf(button));
        int count = CurrentTab == ShopMenus.BuildTab ? ShownBuildRows.Count : ShownRows.Count;
        AssignHudScroller();
        ChestPopupTemplates.FillList(Scroller, ScrollView, count, FillCard, 4,
            new Vector2(Component_Vitr_ShopMenu_Scroll_Item.Width, Component_Vitr_ShopMenu_Scroll_Item.Height));
        MarkViewed();
    }

    /// <summary>The HUD's find arrow reaches the list of the tab shown.</summary>
    private void AssignHudScroller()
    {
        InLevel_UIEventHandler.OptimizedEggMenu_Scroller = CurrentTab == ShopMenus.EggTab ? Scroller : null;
        InLevel_UIEventHandler.OptimizedChestMenu_Scroller = CurrentTab == ShopMenus.ChestTab ? Scroller : null;
        InLevel_UIEventHandler.OptimizedBuildMenu_Scroller = CurrentTab == ShopMenus.BuildTab ? Scroller : null;
        InLevel_UIEventHandler.OptimizedCurrencyMenu_Scroller = CurrentTab == ShopMenus.CurrencyTab ? Scroller : null;
        InLevel_UIEventHandler.OptimizedMaterialMenu_Scroller = CurrentTab == ShopMenus.MaterialTab ? Scroller : null;
    }

    /// <summary>Rows that are unlocked and shown now count as viewed from the next opening on (their mark shows this once).</summary>
    private void MarkViewed()
    {
        bool any = false;
        foreach (var row in ShownRows)
            if (row.StarsToUnlock > 0 && row.Unlocked && !ShopSaveManager.IsShopViewedID(row.SaveID)) { ShopSaveManager.NewShopViewedID(row.SaveID); any = true; }
        foreach (var row in ShownBuildRows)
            if (row.StarsToUnlock > 0 && row.Unlocked && !ShopSaveManager.IsShopViewedID(row.SaveID)) { ShopSaveManager.NewShopViewedID(row.SaveID); any = true; }
        if (any) ShopSaveManager.SavePlayerData();
    }

    public void FillCard(ScrollerItem cell)
    {
        if (cell.Node.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>() is not { } card) return;
        card.Changed = Redraw;
        if (CurrentTab == ShopMenus.BuildTab)
        {
            if (cell.Index < 0 || cell.Index >= ShownBuildRows.Count) return;
            var find = cell.Index < Component_Vitr_ShopMenu.buildDefinitions.Count ? Component_Vitr_ShopMenu.buildDefinitions[cell.Index] : new ShopItemDefinition(ShownBuildRows[cell.Index].BlueprintName ?? "");
            card.SetBuildItem(ShownBuildRows[cell.Index], find);
        }
        else if (cell.Index >= 0 && cell.Index < ShownRows.Count) card.SetShopItem(ShownRows[cell.Index], CurrentTab);
    }

    /// <summary>Draws the shown tab again (after a purchase, an unlock, a refresh).</summary>
    public void Redraw()
    {
        if (CurrentTab == ShopMenus.TimedTab) { FillTimed(); RefreshAllPips(); return; }
        if (Scroller is not null) Scroller.UpdateItems();
        RefreshAllPips();
    }

    // ------------------------------------------------------------------ the timed shop

    private void FillTimed()
    {
        var items = Component_Vitr_TimedShopMenu.CurrentItems;
        for (int i = 0; i < TimedCells.Count; i++)
        {
            var cell = TimedCells[i];
            cell.Changed = Redraw;
            cell.Node.SetActive(i < items.Count);
            if (i < items.Count) cell.SetTimedItem(items[i]);
        }
        bool free = Component_Vitr_TimedShopMenu.DailyTreasureFree;
        if (DailyTreasureLabel is not null)
            DailyTreasureLabel.Text = ScriptLocalization.GetOrTerm(free ? "Script/FreeExclamation" : "Dialogs/Shop_DailyTreasure_Taken");
        bool guided = free && GuideManager.Instance.currentStep == GuideStep.Step14;
        if (DailyTreasureFinger is { IsDestroyed: false } finger && finger.ActiveSelf != guided) finger.SetActive(guided);
        if (RefreshCostLabel is not null) RefreshCostLabel.Text = Component_Vitr_TimedShopMenu.k_PaidRefreshGems.ToString(CultureInfo.InvariantCulture);
    }

    public void DailyTreasurePressed()
    {
        if (Component_Vitr_TimedShopMenu.OnClickDailyTreasure()) Redraw();
    }

    public void PaidRefreshPressed()
    {
        var dialog = PopupDefinition.Presets.PurchaseConfirmation(ScriptLocalization.GetOrTerm("Dialogs/Shop_Refresh_Title"),
            ScriptLocalization.GetOrTerm("Dialogs/Shop_Refresh_Body"), CurrencyID.Premium, Component_Vitr_TimedShopMenu.k_PaidRefreshGems, true, null, false,
            () =>
            {
                if (!Component_Vitr_TimedShopMenu.PaidRefresh()) Currencies.ShowNotEnoughPremiumCurrency(true);
                Redraw();
            }, 0, null);
        Component_Vitr_ShopMenu.ShowPopup(dialog);
    }

    // ------------------------------------------------------------------ refresh

    /// <summary>
    /// When the refresh grid stepped on, every limited record's count for the period is zeroed (the temple and the
    /// egg storage keep theirs), the day's shop-limit flag is taken down and the shown list is drawn again.
    /// </summary>
    public void OnRefreshShopTodayLimite()
    {
        if (!PermaCostIncManager.IsRefreshShop) return;
        ShopSaveManager.ZeroTodayCounts();
        PermaCostIncManager.IsRefreshShop = false;
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.ShopTodayLimit, false);
        if (CurrentTab is ShopMenus.MaterialTab or ShopMenus.BuildTab or ShopMenus.CurrencyTab or ShopMenus.EggTab) Scroller?.UpdateItems();
        ShopSaveManager.SavePlayerData();
    }

    private void RefreshCountdown()
    {
        bool shows = PermaCostIncManager.ShowsCountdown(CurrentTab) || CurrentTab == ShopMenus.TimedTab;
        RefreshAnchor?.SetActive(shows);
        if (!shows || CountdownLabel is null) return;
        var left = CurrentTab == ShopMenus.TimedTab ? Component_Vitr_TimedShopMenu.TimeLeft() : PermaCostIncManager.GetRefresgTime(CurrentTab);
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        CountdownLabel.ShowChars(WriteRefreshIn(countdownChars, ScriptLocalization.GetOrTerm("Dialogs/Shop_RefreshIn"), left));
    }

    // The countdown's characters, written each second with no new string.
    private readonly char[] countdownChars = new char[128];

    /// <summary>The refresh line: the text with its "{0}" (every one) as hours:minutes:seconds, each at least two digits.</summary>
    internal static ReadOnlySpan<char> WriteRefreshIn(char[] into, string template, TimeSpan left)
    {
        Span<char> time = stackalloc char[24];
        ((int)left.TotalHours).TryFormat(time, out int n, "00", CultureInfo.InvariantCulture);
        time[n++] = ':';
        left.Minutes.TryFormat(time[n..], out int m, "00", CultureInfo.InvariantCulture);
        n += m;
        time[n++] = ':';
        left.Seconds.TryFormat(time[n..], out m, "00", CultureInfo.InvariantCulture);
        n += m;
        return into.AsSpan(0, TemplateChars.Fill(into, template, time[..n]));
    }

    protected override void Update()
    {
        countdownTick -= Time.DeltaTime;
        if (countdownTick > 0) return;
        countdownTick = 1;
        if (CurrentTab < 0) return;
        RefreshCountdown();
        if (PermaCostIncManager.IsRefreshShop) OnRefreshShopTodayLimite();
        if (CurrentTab == ShopMenus.TimedTab && ShopMenus.isTimeRefresh) { FillTimed(); ShopMenus.isTimeRefresh = false; }
    }

    public void ClosePressed() => HideAsClosed();
}
