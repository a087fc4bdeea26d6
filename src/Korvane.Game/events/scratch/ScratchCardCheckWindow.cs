/*
 * Runs the scratch-card popup on top of the event state held by ScratchCradCheckManager. Init
 * picks a page from the event's phase, and Update then switches pages when the phase changes and
 * refreshes clocks and balance. Both draw buttons go through DrawOne, which takes the coins, fills
 * the three cells and queues the prizes until CloseLuckDrawPanel delivers them. That queue is the
 * pair RewardItemNames and RewardItemNums, matched by index, so code that delivers it must also
 * empty it. After the event SettLementData fills the settlement panel, and CloseSettlementPanel
 * pays.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>How the scratch-card window opens: on which tab (1 cards, 2 event store, 3 coin chests) and with a guide arrow.</summary>
public sealed class ScratchCardPopupDefiniton : PopupDefinition
{
    /// <summary>
    /// A value outside 1 to 3 is ignored by SetButtonActive, which leaves the card panel that
    /// ShowCardPage has just switched on.
    /// </summary>
    public readonly int Type;
    /// <summary>
    /// Read at each tab switch, not just at opening, so with it set the arrow returns whenever tab
    /// 1 or 2 is picked.
    /// </summary>
    public readonly bool ShowArrow;

    public ScratchCardPopupDefiniton(int type, bool showArrow) : base(Component_Vitr_ScratchCardCheck.Template)
    {
        Type = type;
        ShowArrow = showArrow;
    }
}

/// <summary>
/// The scratch-card window: the preview page before the start (or while the camp is too weak), the card page with
/// its prizes, progress and the scratch panel of three cells, the settlement panel once the event is over, and the
/// event store and coin-chest tabs. A card's cells are scratched open by dragging the pointer over them; its prizes
/// go to the board when the panel is closed, once.
/// </summary>
public sealed partial class Component_Vitr_ScratchCardCheck : Popup
{
    public const string Template = "ScratchCardCheckWindow";
    public const int W = 1560, H = 960;

    public SceneNode? PreviewPanel, MainPanel, MainCardPanel, EventStorePanel, KryptonGoldPanel, LuckDrawPanel, SettLementPanel;
    public UiLabel? PreviewTitleLabel, PreviewTimerLabel, PreviewLabel, PreviewButtonLabel, PreViewSliderLabel;
    public UiLabel? ScratchCardCoinLabel, TimerLabel, NameLabel, CostLabel, LckDrawCostLabel, BigRewardNameLabel, BarLabel, LuckDrawAllLabel, floatLabel;
    public UiLabel? SettLementScratchCardLabel, SettLementBanknoteLabel, SettLementCoinLabel;
    public Component_Vitr_DrawnObjectIcon? BigAward;
    public SceneNode? LuckDrawButton, LuckDrawButtonAgain, SureButton, PrizeGrid;
    /// <summary>
    /// Zero-based, while tabs count from 1: TabMarkers[0] belongs to tab 1.
    /// </summary>
    public readonly UiSprite?[] TabMarkers = new UiSprite?[3];
    public readonly ScratchCell[] LuckDrawItems = new ScratchCell[3];
    /// <summary>
    /// Filled by SetReward only while empty; later page openings reuse the cells and refresh just
    /// their received marks.
    /// </summary>
    public readonly List<ScratchCardRewardItem> scratchCardCells = new();

    /// <summary>Prizes waiting to be handed over (blueprints and counts).</summary>
    public readonly List<string> RewardItemNames = new();
    /// <summary>
    /// Entry i is the count for RewardItemNames[i]; add to and clear both lists together.
    /// </summary>
    public readonly List<int> RewardItemNums = new();
    public SaveData_ScratchCrad? saveData_ScratchCrad;
    public ScratchCardPopupDefiniton? defInfo;
    public int ShownTab;
    /// <summary>
    /// The seconds value last written to a timer label. The preview and card timers share it, so a
    /// page change resets it to long.MinValue, which no clamped time can equal, and the next Clock
    /// call must write.
    /// </summary>
    private long _shownSecond = long.MinValue;
    /// <summary>
    /// The balance last written; int.MinValue forces a rewrite, needed when the colour may change
    /// though the balance has not.
    /// </summary>
    private int _shownBalance = int.MinValue;
    /// <summary>
    /// Seconds since the floating label started; 0 means it is idle.
    /// </summary>
    private float _floatTime;

    public static void RegisterTemplate()
    {
        // The guard lets Show call this before each opening while registering the template only
        // once.
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    /// <summary>Opens the window stacked on what is showing (the offline notice instead while the clock is stale).</summary>
    public static void Show(int tab, bool arrow)
    {
        // The clock is tested before the record, so a stale clock brings up the notice even when
        // there is no current event.
        if (ScratchCradCheckManager.TimeIsStale()) { PopupManager.Instance?.ShowPopup(new PopupDefinition("ModalDialogGenericOffLine"), PopupAdditionMode.STACK); return; }
        if (ScratchCradCheckManager.Current is null) return;
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new ScratchCardPopupDefiniton(tab, arrow), PopupAdditionMode.STACK);
    }

    /// <summary>Opens the window unless another popup is showing.</summary>
    public static void ShowIfFree(int tab, bool arrow)
    {
        // Without a popup manager nothing can be showing, so the test falls through to Show, which
        // ensures the popup layer itself.
        if (PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true }) return;
        Show(tab, arrow);
    }

    public static void ShowFromHud() => Show(1, false);

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // The back button takes the same path as the close button, including the StoreOrb call.
        definition.OnBackButton = CloseClick;
        // Any other kind of definition gives null here, and the window then opens on tab 1 without
        // an arrow.
        defInfo = definition as ScratchCardPopupDefiniton;
        saveData_ScratchCrad = ScratchCradCheckManager.Current;
        SetLook(ScratchCradCheckManager.CurrentType);
        HideArrows();
        _shownSecond = long.MinValue; _shownBalance = int.MinValue;
        // A settlement paid elsewhere leaves nothing queued here.
        if (saveData_ScratchCrad is null or { m_IsSettlement: true }) ClearQueue();
        // An ended event at a camp below the unlock power matches no branch, so no page is chosen
        // here; Update closes the window instead.
        if (ScratchCradCheckManager.IsPreview && ScratchCradCheckManager.IsStart) ShowPreviewPage();
        else if (ScratchCradCheckManager.IsRunning)
        {
            if (ScratchCradCheckManager.PowerUnlocked) ShowCardPage(defInfo?.Type ?? 1);
            else ShowPreviewPage();
        }
        else if (ScratchCradCheckManager.HasEnded && ScratchCradCheckManager.PowerUnlocked) SettLementData();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsVisible) return;
        if (ScratchCradCheckManager.TimeIsStale()) { HideAsClosed(); return; }
        // Both animations step before the record and phase are looked at, so they run on whichever
        // page is showing.
        FloatLabelStep();
        ArrowStep();
        if (ScratchCradCheckManager.Current is not { } rec) return;
        // Before the start the timer counts to m_StartTime; once the event runs, it counts to
        // m_Time, even on the preview page of a weak camp.
        if (ScratchCradCheckManager.IsPreview && ScratchCradCheckManager.IsStart) { Clock(PreviewTimerLabel, rec.m_StartTime); return; }
        if (ScratchCradCheckManager.IsRunning)
        {
            if (ScratchCradCheckManager.PowerUnlocked)
            {
                // An inactive main panel means the event started or the camp became strong enough
                // while the preview was open; the window moves to the cards tab.
                if (MainPanel is { ActiveSelf: false }) ShowCardPage(1);
                int balance = Currencies.Scratchcard;
                if (balance != _shownBalance && ScratchCardCoinLabel is not null)
                {
                    _shownBalance = balance;
                    // Red when the balance is below the cost, white from the cost upward: at a
                    // cost of 100, 99 is red and 100 is white.
                    ScratchCardCoinLabel.Text = (balance < ScratchCradCheckManager.CurrentCost ? "[FF0000]" : "[FFFFFF]") + ScratchCradCheckManager.I(balance) + "[-]";
                }
                Clock(TimerLabel, rec.m_Time);
                if (ShownTab == 2) StoreTick();
            }
            else
            {
                if (PreviewPanel is { ActiveSelf: false }) ShowPreviewPage();
                Clock(PreviewTimerLabel, rec.m_Time);
            }
            return;
        }
        if (ScratchCradCheckManager.HasEnded)
        {
            // The inactive-panel test keeps SettLementData from running, and saving, every frame;
            // the m_IsSettlement test keeps a settled record from bringing the panel back.
            if (ScratchCradCheckManager.PowerUnlocked) { if (SettLementPanel is { ActiveSelf: false } && !rec.m_IsSettlement) SettLementData(); }
            else HideAsClosed();
        }
    }

    private void Clock(UiLabel? label, long stamp)
    {
        // A moment already past counts as 0, so the label stops at zero instead of going negative.
        int left = Math.Max(0, ScratchCradCheckManager.Remaining(stamp));
        if (label is null || left == _shownSecond) return;
        _shownSecond = left;
        label.Text = TimeText(left);
    }

    /// <summary>More than four days: days; otherwise a clock.</summary>
    public static string TimeText(int seconds) => seconds > ClockUpTo ? Timer.GetDaysTimerString(seconds) : Timer.GetDisplayString(seconds, false, 3);

    /// <summary>The most seconds left shown as a clock; more are shown as days.</summary>
    public const int ClockUpTo = 345600;

    /// <summary>
    /// Page methods call this first and then switch on only their own panels, so two pages cannot
    /// show together.
    /// </summary>
    private void HideAllPanels()
    {
        P.SetActive(PreviewPanel, false); P.SetActive(MainPanel, false);
        P.SetActive(MainCardPanel, false); P.SetActive(EventStorePanel, false); P.SetActive(KryptonGoldPanel, false);
        P.SetActive(LuckDrawPanel, false); P.SetActive(SettLementPanel, false);
    }

    private void ShowPreviewPage()
    {
        HideAllPanels();
        P.SetActive(PreviewPanel, true);
        int power = ScratchCradCheckManager.Power();
        // The page serves two cases, an announced event and a weak camp; this flag picks the
        // button and body texts. Power equal to UnlockPower is not weak.
        bool weak = power < ScratchCradCheckManager.UnlockPower;
        if (PreviewTitleLabel is not null) PreviewTitleLabel.Text = saveData_ScratchCrad?.GetLocalizedName() ?? "";
        if (PreviewButtonLabel is not null) PreviewButtonLabel.Text = ScriptLocalization.GetOrTerm(weak ? "Dialogs/Scratch_Card_Ver50_Tips_22" : "Dialogs/CloudSave_Upload_KeepLocalButton");
        if (PreViewSliderLabel is not null) PreViewSliderLabel.Text = ScratchCradCheckManager.I(power) + "/" + ScratchCradCheckManager.I(ScratchCradCheckManager.UnlockPower);
        if (PreviewLabel is not null) PreviewLabel.Text = ScriptLocalization.GetOrTerm(weak ? "Dialogs/Scratch_Card_Ver50_Tips_20" : "Dialogs/Scratch_Card_Ver50_Tips_23");
        // The timer label here may hold old text while the remembered second matches, so forget it
        // to force a write.
        _shownSecond = long.MinValue;
    }

    private void ShowCardPage(int tab)
    {
        HideAllPanels();
        P.SetActive(MainPanel, true);
        P.SetActive(MainCardPanel, true);
        _shownSecond = long.MinValue; _shownBalance = int.MinValue;
        if (CostLabel is not null) CostLabel.Text = ScratchCradCheckManager.I(ScratchCradCheckManager.CurrentCost);
        if (LckDrawCostLabel is not null) LckDrawCostLabel.Text = ScratchCradCheckManager.I(ScratchCradCheckManager.CurrentCost);
        if (NameLabel is not null) NameLabel.Text = saveData_ScratchCrad?.GetLocalizedName() ?? "";
        SetBigAward();
        if (scratchCardCells.Count == 0) SetReward();
        // Must come before SetButtonActive, which shows the tab 1 arrow only if LuckDrawButton has
        // already been made active here.
        SetLuckDrawinfo();
        SetButtonActive(tab);
    }

    /// <summary>
    /// The big prize whose icon is shown, so that reopening the page does not rebuild the same
    /// icon; null until the first one.
    /// </summary>
    private string? _bigShown;

    private void SetBigAward()
    {
        string big = ScratchCradCheckManager.BigRewardName;
        if (BigAward is null || big == _bigShown) return;
        _bigShown = big;
        EggScreens.ClearIcon(BigAward);
        if (big.Length > 0) DrawnObject.CreateIcon_ForVitr(big, BigAward, true);
        // A blueprint without a definition leaves the label empty; a definition without a name
        // shows the blueprint's own id.
        if (BigRewardNameLabel is not null) BigRewardNameLabel.Text = big.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(big, out var d) ? d.Name ?? big : "";
    }

    /// <summary>The prize list: the big-prize card's slots first (the first marked), then every other card of the type in table order.</summary>
    private void SetReward()
    {
        if (PrizeGrid is null || ScratchCradCheckManager.CurrentType is not { } type) return;
        // The big card's id is the event type plus a fixed suffix. The loop below skips that id,
        // so its prizes are not listed twice.
        string bigId = type + ScratchCradCheckManager.BigPrizeSuffix;
        if (ScratchCradCheckManager.Card(bigId) is { } big) AddPrizeCells(big, true);
        foreach (var c in ScratchCradCheckManager.allData)
            if (c.TypeName == type && c.ScrarchCardId != bigId) AddPrizeCells(c, false);
        PrizeGrid.GetComponent<UiGrid>()?.Reposition();
    }

    private void AddPrizeCells(ScratchCardCheckRewardData card, bool big)
    {
        for (int s = 0; s < 3; s++)
        {
            // Empty slots get no cell. A big card with slots A, empty, B adds two cells, and only
            // A, from slot 0, gets the mark.
            if (card.Slot(s).Length == 0) continue;
            var cell = ScratchCardRewardItem.Build(PrizeGrid!, scratchCardCells.Count);
            // Cells keep the card's id, not the prize's, so all the cells of one card turn to
            // received together.
            cell.ItemId = card.ScrarchCardId;
            cell.SetCellInfo(card.Slot(s), card.SlotCount(s), Won(card.ScrarchCardId), big && s == 0 ? 1 : 0);
            scratchCardCells.Add(cell);
        }
    }

    private bool Won(string id)
    {
        if (saveData_ScratchCrad is null) return false;
        // The first entry with this id decides; an id absent from the record counts as not won.
        foreach (var e in saveData_ScratchCrad.m_RewardId) if (e.m_rewardName == id) return e.m_isReceive;
        return false;
    }

    public void SetRefreshItem()
    {
        foreach (var c in scratchCardCells) c.SetReceive(Won(c.ItemId));
    }

    /// <summary>Progress and the card buttons.</summary>
    public void SetLuckDrawinfo()
    {
        SetRefreshItem();
        int won = ScratchCradCheckManager.FindReceCount(), all = ScratchCradCheckManager.FindAllCount();
        // Further cards are offered only while some are unwon and the manager allows a draw;
        // having too few coins hides just the "again" button.
        bool more = won != all && ScratchCradCheckManager.CanDraw();
        bool affordable = Currencies.Scratchcard >= ScratchCradCheckManager.CurrentCost;
        P.SetActive(LuckDrawButton, more);
        P.SetActive(LuckDrawButtonAgain, more && affordable);
        // Reads the state set on the line above: the button moves 260 to the left to make room for
        // "again", and otherwise sits in the centre.
        if (SureButton is not null) SureButton.LocalPosition = new Vector3(LuckDrawButtonAgain is { ActiveSelf: true } ? -260 : 0, LuckDrawButtonY, 0);
        if (LuckDrawAllLabel is not null) LuckDrawAllLabel.Text = ScriptLocalization.GetOrTerm(affordable ? "Dialogs/Scratch_Card_Ver50_Tips_4" : "Dialogs/Scratch_Card_Ver50_Tips_18");
        if (BarLabel is not null) BarLabel.Text = ScratchCradCheckManager.I(won) + "/" + ScratchCradCheckManager.I(all);
        // The balance's colour depends on the current cost, so this makes Update rewrite the label
        // even if the balance is the same.
        _shownBalance = int.MinValue;
    }

    public void SetButtonActive(int n)
    {
        if (n is < 1 or > 3) return;
        ShownTab = n;
        bool arrow = defInfo?.ShowArrow == true;
        // On tab 1 the arrow needs a button to point at, so it is left out when no further card
        // can be drawn.
        if (n == 1 && arrow && LuckDrawButton is { ActiveSelf: true }) ShowArrow(LuckArrow);
        else if (n == 2 && arrow) ShowArrow(StoreArrow);
        P.SetActive(MainCardPanel, n == 1);
        P.SetActive(EventStorePanel, n == 2);
        P.SetActive(KryptonGoldPanel, n == 3);
        for (int i = 0; i < 3; i++) if (TabMarkers[i] is { } m) m.SpriteName = i + 1 == n ? "Button_Orange" : "Button_Blue";
        // The chosen tab's content is refreshed at each switch, so changes made while it was
        // hidden show up.
        if (n == 1) SetRefreshItem();
        else if (n == 2) SetStoreItem();
        else SetKryptonGoldItem();
    }

    public void TabCardClick() => SetButtonActive(1);
    public void TabStoreClick() => SetButtonActive(2);
    public void TabKryptonGoldClick() => SetButtonActive(3);

    /// <summary>Scratch a card: with too few coins the chest tab shows instead and nothing is taken.</summary>
    public void LuckDrawClick()
    {
        if (!ScratchCradCheckManager.IsRunning || !ScratchCradCheckManager.PowerUnlocked) return;
        P.SetActive(LuckArrow, false);
        if (Currencies.Scratchcard < ScratchCradCheckManager.CurrentCost) { SetButtonActive(3); ShowArrow(KryArrow); FloatLabel(); return; }
        // A failed draw leaves the scratch panel closed, as its cells were not filled.
        if (!DrawOne()) return;
        P.SetActive(SettLementPanel, false);
        P.SetActive(LuckDrawPanel, true);
    }

    /// <summary>Scratch another card: only once the shown card is fully open, and only with the coins for it.</summary>
    public void LuckDrawAgainClick()
    {
        if (SetItemArrow() < 3) return;
        // Unlike LuckDrawClick, this stays on the scratch panel and only floats the message.
        if (Currencies.Scratchcard < ScratchCradCheckManager.CurrentCost) { FloatLabel(); return; }
        DrawOne();
    }

    /// <summary>Takes a card's coins and draws it; a draw that cannot give a card takes nothing.</summary>
    private bool DrawOne()
    {
        // Checked before any coins move; the refresh then hides draw buttons that no longer apply.
        if (!ScratchCradCheckManager.CanDraw()) { FloatLabel(); SetLuckDrawinfo(); return false; }
        Currencies.Scratchcard -= ScratchCradCheckManager.CurrentCost;
        string id = ScratchCradCheckManager.GetRandomReward();
        // An id without a card adds the cost back and returns before any prize is queued or cell
        // filled.
        if (ScratchCradCheckManager.Card(id) is not { } card) { Currencies.Scratchcard += ScratchCradCheckManager.CurrentCost; return false; }
        ScratchCradCheckManager.Log.Record("scratch_off:" + id);
        ThinkingAnalyticsCustom.TrackScratchOff(ScratchCradCheckManager.Current?.m_ID ?? "", Currencies.Scratchcard, ScratchCradCheckManager.FindReceCount(), ScratchCradCheckManager.IsGetBigReward());
        for (int s = 0; s < 3; s++)
        {
            string bp = card.Slot(s);
            // An empty slot queues nothing, yet its cell is still set below and must be scratched
            // too. Slots A x2, empty, B x1 queue A/2 and B/1. Drawing again without closing the
            // panel adds to the same queue.
            if (bp.Length > 0) { RewardItemNames.Add(bp); RewardItemNums.Add(card.SlotCount(s)); }
            LuckDrawItems[s]?.SetItemInfo(bp, card.SlotCount(s), s, ScratchCradCheckManager.BigRewardName);
        }
        // Runs after the cells are refilled, so the arrow lands on the first covered cell of the
        // new card.
        SetItemArrow();
        SetLuckDrawinfo();
        ScratchCradCheckManager.Save();
        return true;
    }

    /// <summary>The opened cells, counted up to the first covered one (whose arrow shows).</summary>
    public int SetItemArrow()
    {
        // Counting stops at the first covered cell: open, covered, open gives 1, not 2. Callers
        // therefore take 3 to mean that all cells are open; a missing cell is skipped and keeps
        // the result below 3.
        int open = 0;
        bool arrowSet = false;
        foreach (var c in LuckDrawItems)
        {
            if (c is null) continue;
            bool covered = !c.IsUnclaimed;
            c.SetArrow(covered && !arrowSet);
            if (covered) arrowSet = true;
            else if (!arrowSet) open++;
        }
        return open;
    }

    /// <summary>Hands the waiting prizes to the board in one container, once all three cells are open.</summary>
    public void CloseLuckDrawPanel()
    {
        if (SetItemArrow() < 3) return;
        P.SetActive(LuckDrawPanel, false);
        // Copies, because ClearQueue empties the original lists in place while the reward popup
        // still needs the contents.
        var names = new List<string>(RewardItemNames);
        var counts = new List<int>(RewardItemNums);
        if (names.Count > 0) ScratchCradCheckManager.Deliver(names, counts, ScratchCradCheckManager.PrizeContainer);
        // Emptied along with the queue and before Save, so the saved record and the window agree
        // that nothing is waiting.
        saveData_ScratchCrad?.m_RewardList.Clear();
        ClearQueue();
        ScratchCradCheckManager.Save();
        // What the cards gave, shown once; closing it closes the window too.
        if (names.Count > 0) ShowRewards(names, counts);
    }

    /// <summary>The general reward popup in its display mode over the window (a test gives its own).</summary>
    public static Action<List<string>, List<int>> ShowRewards = DefaultShowRewards;

    /// <summary>
    /// The field is static and outlives a window, so a replacement set by a test stays until this
    /// restores the default.
    /// </summary>
    internal static void ResetScreensForTests() => ShowRewards = DefaultShowRewards;

    /// <summary>
    /// Display only: the prizes are delivered before this is called, so a missing popup manager
    /// costs just the list.
    /// </summary>
    private static void DefaultShowRewards(List<string> names, List<int> counts) =>
        PopupManager.Instance?.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts), PopupAdditionMode.STACK);

    private void ClearQueue() { RewardItemNames.Clear(); RewardItemNums.Clear(); }

    /// <summary>The settlement panel, filled from the record's stored settlement (computed once).</summary>
    public void SettLementData()
    {
        // With no record, or one already settled, the panels stay as they are.
        if (saveData_ScratchCrad is not { m_IsSettlement: false } rec) return;
        HideAllPanels();
        P.SetActive(MainPanel, true);
        P.SetActive(SettLementPanel, true);
        // Prizes of a card left open go first, with the settlement.
        if (RewardItemNames.Count > 0) { ScratchCradCheckManager.Deliver(new List<string>(RewardItemNames), new List<int>(RewardItemNums), ScratchCradCheckManager.PrizeContainer); rec.m_RewardList.Clear(); }
        ClearQueue();
        // Both amounts at zero stands for "not computed yet". A record holding 500 coins and 0
        // banknotes is left alone, so reopening shows the same figures. This must precede the
        // labels, which read those fields.
        if (rec.m_SettlementCoin == 0 && rec.m_SettlementBanknote == 0) ScratchCradCheckManager.SetTLement();
        if (SettLementCoinLabel is not null) SettLementCoinLabel.Text = ScratchCradCheckManager.I(rec.m_SettlementCoin);
        if (SettLementScratchCardLabel is not null) SettLementScratchCardLabel.Text = ScratchCradCheckManager.I(Currencies.Scratchcard);
        if (SettLementBanknoteLabel is not null) SettLementBanknoteLabel.Text = ScratchCradCheckManager.I(rec.m_SettlementBanknote);
        ScratchCradCheckManager.Save();
    }

    /// <summary>Pays the settlement, once, from the record.</summary>
    public void CloseSettlementPanel()
    {
        P.SetActive(SettLementPanel, false);
        var names = new List<string>();
        var counts = new List<int>();
        if (saveData_ScratchCrad is { } rec)
        {
            // The lists serve only the reward popup; the payment itself is made by PaySettlement
            // from the record.
            if (rec.m_SettlementCoin > 0) { names.Add(ScratchCradCheckManager.Coin); counts.Add(rec.m_SettlementCoin); }
            if (rec.m_SettlementBanknote > 0) { names.Add(ScratchCradCheckManager.Banknote); counts.Add(rec.m_SettlementBanknote); }
            bool banknotes = rec.m_SettlementBanknote > 0;
            // Leftover scratch coins are zeroed only when the payment goes through; if it is
            // refused they stay, and the emptied names keep the popup from listing prizes that
            // were not paid.
            if (ScratchCradCheckManager.PaySettlement(rec))
            {
                Currencies.Scratchcard = 0;
                ScratchCradCheckManager.Save();
            }
            else names.Clear();
            ClearQueue();
            if (IsVisible) HideAsClosed();
            // Banknotes have no bar to count up: the reward popup says what came.
            if (banknotes && names.Count > 0) ShowRewards(names, counts);
            return;
        }
        ClearQueue();
        if (IsVisible) HideAsClosed();
    }

    /// <summary>The rule screen, in the window's place.</summary>
    public void TipsClick()
    {
        // Hides directly instead of through CloseClick, so the StoreOrb call is not made on the
        // way to the rules.
        if (IsVisible) HideAsClosed();
        Component_Vitr_ScratchCardRule.Show();
    }

    // ------------------------------------------------------------------ guide arrows

    public SceneNode? LuckArrow, StoreArrow, KryArrow;
    /// <summary>
    /// One countdown serves all three arrows: showing another restarts it, and when it runs out
    /// they all hide together.
    /// </summary>
    public const float ArrowSeconds = 3f;
    private float _arrowLeft;

    private void ShowArrow(SceneNode? arrow)
    {
        if (arrow is null) return;
        arrow.SetActive(true);
        _arrowLeft = ArrowSeconds;
    }

    private void HideArrows()
    {
        _arrowLeft = 0;
        P.SetActive(LuckArrow, false); P.SetActive(StoreArrow, false); P.SetActive(KryArrow, false);
    }

    private void ArrowStep()
    {
        // Zero or less means no arrow is timed, so HideArrows runs once at the end and not every
        // frame.
        if (_arrowLeft <= 0) return;
        _arrowLeft -= Time.DeltaTime;
        if (_arrowLeft <= 0) HideArrows();
    }

    public bool ArrowShown(SceneNode? arrow) => arrow?.ActiveSelf == true;

    public void CloseClick()
    {
        if (IsVisible) HideAsClosed();
        // Runs even if the window was already hidden, since only the hiding is guarded.
        StoreOrb.Instance?.ClickLootOrb();
    }

    public void PreviewClick()
    {
        // Read before closing; a weak camp is then sent to the shop, while a strong one just
        // closes the window.
        bool weak = !ScratchCradCheckManager.PowerUnlocked;
        CloseClick();
        if (weak) InLevel_UIEventHandler.Current?.ShowUberShop();
    }

    private void FloatLabel()
    {
        if (floatLabel is null) return;
        floatLabel.Node.SetActive(true);
        floatLabel.Alpha = 1;
        floatLabel.Node.LocalPosition = new Vector3(0, 0, 0);
        // Just above zero, because FloatLabelStep treats 0 as idle. Calling again mid-flight
        // restarts the motion from the bottom at full opacity.
        _floatTime = 0.0001f;
    }

    private void FloatLabelStep()
    {
        if (_floatTime <= 0 || floatLabel is null) return;
        _floatTime += Time.DeltaTime;
        // Rises 200 units over the first second and then holds that height.
        floatLabel.Node.LocalPosition = new Vector3(0, MathF.Min(1, _floatTime) * 200, 0);
        // Fading starts at 0.25 s and ends at 1.75 s. At 1 s the fade is 0.75 / 1.5 = 0.5, so the
        // label is half transparent at full height; before 0.25 s the value is negative and the
        // clamp keeps it opaque.
        float fade = (_floatTime - 0.25f) / 1.5f;
        floatLabel.Alpha = Math.Clamp(1 - fade, 0, 1);
        if (fade >= 1) { _floatTime = 0; floatLabel.Node.SetActive(false); }
    }
}
