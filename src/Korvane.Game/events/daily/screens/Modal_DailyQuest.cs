/*
 * Shows the camp's daily orders in a popup, builds the template shared with the event mode, and
 * defines the order cell both modes use. Show registers the template and opens it; Init picks the
 * mode and draws through RefreshVisual. Cell clicks reach Select, which mirrors the selection into
 * DailyQuestManager, because the manager hands over objects for its own selected index. Giving
 * runs from OnGiveNow to OnCollectReward and ends in a full redraw. Update compares the manager
 * and its renewal time with those last drawn, so orders renewed elsewhere appear while the window
 * is open.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The ship's orders: three order cells (the requested object and how many of them stand in the camp), the selected
/// order's giver text, reward and bonus with its chance, the give button once the whole request stands in the camp,
/// and the paid renewal with its price of the day and the time until the free one.
/// </summary>
public sealed partial class Modal_DailyQuest : Popup
{
    /// <summary>
    /// Name under which Build is registered and by which Show asks for the popup; both must use the
    /// same one.
    /// </summary>
    public const string Template = "ModalDailyQuest";
    /// <summary>
    /// Colour tags that ProgressText puts around the available count; End closes the colour, so the
    /// "/" and the requested count keep the label's own.
    /// </summary>
    public const string Red = "[ff7373]", Green = "[79ec1d]", End = "[-]";

    /// <summary>
    /// Cell i draws slot i of the manager's activeQuestInfos; Build fills the array.
    /// </summary>
    public readonly Modal_DailyQuestItem[] RequestItems = new Modal_DailyQuestItem[DailyQuestManager.SlotCount];
    public UiButton? giveNowButton, refreshButton;
    public Component_Vitr_DrawnObjectIcon? rewardItemIcon, bonusItemIcon;
    public UiLabel? rewardItemCountLabel, bonusItemCountLabel, bonusChanceLabel, refreshCostLabel, refreshCostButtonLabeL, timeRemainingLabel, TitleLabel, questTextLabel, allDoneLabel;
    public SceneNode? refreshObj, haveRewardVisual;
    /// <summary>Points at the paid renewal for a moment while no order is left.</summary>
    public SceneNode? arrow;
    /// <summary>
    /// Seconds the arrow still shows; above 0 it also makes WaitTime ignore further calls.
    /// </summary>
    private float _arrowLeft;
    private bool _arrowShownForEmpty;
    public const float ArrowSeconds = 2f;
    /// <summary>
    /// Selected slot of the daily orders; Select copies it to the manager. The event mode keeps its
    /// own index in selectQuest.
    /// </summary>
    public int currentSelectedQuest;
    /// <summary>
    /// Set once RefreshAll has moved the selection to an order that can be given, so later redraws
    /// leave the player's own choice alone. Opening the window and renewing the orders reset it.
    /// </summary>
    public bool isJumpReward;
    /// <summary>
    /// Ids the two icons were last drawn for; SetIcon skips the work while they stay the same.
    /// </summary>
    private string? _rewardIconFor, _bonusIconFor;
    private long _shownSeconds = -1;
    /// <summary>
    /// The manager and the renewal time of the last full drawing; Update redraws when either
    /// differs.
    /// </summary>
    private DailyQuestManager? _shownFor;
    private DateTime _shownRefresh;

    /// <summary>
    /// Null while no manager exists; the daily methods then return early and leave the window as it
    /// stands.
    /// </summary>
    public static DailyQuestManager? M => DailyQuestManager.Current;

    public static void Show()
    {
        // Comes first, because the popup is asked for by the template's name.
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnClose;
        // Must precede the drawing calls, which branch on EventMode; the event path then returns
        // without touching the daily manager.
        SetMode(Game.InAnEventArea);
        if (EventMode) { InitSecretOrders(); return; }
        if (TitleLabel is not null) TitleLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Quest _Giver_UI_TradeHeader");
        isJumpReward = false;
        _arrowShownForEmpty = false;
        // A missing manager or a negative index such as -1 gives slot 0; FindNextActiveQuest
        // corrects it later if that slot has no order.
        currentSelectedQuest = M?.CurrentSelectedIndex is >= 0 and var i ? i : 0;
        // Called before the drawing, so a change it makes to the orders is in the first picture.
        M?.OnQuestPopupOpen();
        CloseRefreshPopup();
        RefreshVisual();
    }

    /// <summary>Everything again, then the selection moves to an order that still runs.</summary>
    public void RefreshVisual()
    {
        // RefreshAll may move the selection to an order ready to give; FindNextActiveQuest then
        // makes sure it has an order and passes it to the manager.
        RefreshAll();
        FindNextActiveQuest();
        // Noted after the drawing so that Update does not take these same orders for new ones and
        // draw again.
        _shownFor = M;
        _shownRefresh = M?.quest.lastRefreshTime ?? default;
    }

    /// <summary>
    /// Redraws cells, panels and the give button from the manager's data. It can move
    /// currentSelectedQuest without telling the manager; RefreshVisual does that through Select.
    /// </summary>
    public void RefreshAll()
    {
        if (EventMode) { Refresh(); return; }
        if (M is not { } m) return;
        var slots = m.quest.activeQuestInfos;
        int empty = 0;
        for (int i = 0; i < RequestItems.Length; i++)
        {
            var cell = RequestItems[i];
            if (cell is null) continue;
            // A slot missing from the list counts as empty, just like one whose order is gone.
            if (i >= slots.Count || !slots[i].HasQuest) { cell.SetQuestState(QuestItemState.NullState); empty++; continue; }
            var s = slots[i];
            int remaining = s.requestedItemCount - s.collectedItemCount;
            // Capped at the remaining amount. With 5 requested and 2 collected, 3 remain: 4 in the
            // camp give a green "3/5" and ReceiveState, 1 gives a red "1/5" and NormalState.
            int n = Math.Min(m.GetCountOfRequestedItemAvailableInCamp(i), remaining);
            cell.Init(s.requestedItemId, ProgressText(n, remaining, s.requestedItemCount), i);
            cell.SetQuestState(n >= remaining ? QuestItemState.ReceiveState : QuestItemState.NormalState);
            cell.SetSelected(i == currentSelectedQuest);
            // The first ready slot wins, because the flag stops later ones from taking the
            // selection.
            if (n >= remaining && !isJumpReward) { currentSelectedQuest = i; isJumpReward = true; }
        }
        // A second pass is needed because the jump may come after an earlier cell was lit: with
        // slot 0 selected and slot 2 ready, cell 0 has to go dark again.
        for (int i = 0; i < RequestItems.Length; i++) RequestItems[i]?.SetSelected(i == currentSelectedQuest);
        haveRewardVisual?.SetActive(empty < DailyQuestManager.SlotCount);
        allDoneLabel?.Node.SetActive(empty == DailyQuestManager.SlotCount);
        // The arrow shows once per showing with every order done (not again at each redraw); a new order resets it.
        if (empty == DailyQuestManager.SlotCount && !_arrowShownForEmpty) { _arrowShownForEmpty = true; WaitTime(ArrowSeconds); }
        else if (empty < DailyQuestManager.SlotCount) _arrowShownForEmpty = false;
        // Comes last because it reads the selection the loop may have moved; it also decides anew
        // whether the reward panel shows, by the selected slot alone.
        RefreshReward();
    }

    /// <summary>Red while the camp holds fewer than the order still needs, green once it holds them all.</summary>
    public static string ProgressText(int available, int remaining, int requested) =>
        (available < remaining ? Red : Green) + Math.Max(0, available).ToString(CultureInfo.InvariantCulture) + End + "/" + requested.ToString(CultureInfo.InvariantCulture);

    public void RefreshReward()
    {
        if (EventMode) { SetRewardInfo(selectQuest); return; }
        if (M is not { } m) return;
        var slots = m.quest.activeQuestInfos;
        // False for an index outside the list as well as for a slot without an order; the panel
        // and the give button are then hidden and the old texts stay unseen.
        bool has = currentSelectedQuest >= 0 && currentSelectedQuest < slots.Count && slots[currentSelectedQuest].HasQuest;
        haveRewardVisual?.SetActive(has);
        if (!has) { giveNowButton?.Node.SetActive(false); return; }
        var s = slots[currentSelectedQuest];
        SetIcon(rewardItemIcon, s.rewardedItemId, ref _rewardIconFor);
        SetIcon(bonusItemIcon, s.bonusItemId, ref _bonusIconFor);
        if (rewardItemCountLabel is not null) rewardItemCountLabel.Text = "x" + s.rewardItemCount.ToString(CultureInfo.InvariantCulture);
        if (bonusItemCountLabel is not null) bonusItemCountLabel.Text = "x" + s.bonusItemCount.ToString(CultureInfo.InvariantCulture);
        // The chance is shown as a whole number, and MathF.Round takes halves to the even
        // neighbour: 12.6 becomes 13, 12.5 becomes 12.
        if (bonusChanceLabel is not null)
            bonusChanceLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Quest_Bonus").Replace("{0}", ((int)MathF.Round(s.bonusChance)).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (questTextLabel is not null) questTextLabel.Text = ScriptLocalization.GetOrTerm("Script/" + s.questTextKey);
        ShowGiveButton(currentSelectedQuest);
    }

    /// <summary>
    /// Draws an icon when its id differs from the one in shownFor, which the caller keeps per
    /// holder. An empty id just clears the holder.
    /// </summary>
    private static void SetIcon(Component_Vitr_DrawnObjectIcon? holder, string id, ref string? shownFor)
    {
        if (holder is null || shownFor == id) return;
        shownFor = id;
        EggScreens.ClearIcon(holder);
        if (id.Length > 0) DrawnObject.CreateIcon_ForVitr(id, holder, true);
    }

    /// <summary>The give button shows when the camp holds everything the order still needs.</summary>
    public void ShowGiveButton(int index)
    {
        // Stays false, hiding the button, without a manager, with an index outside the list, or
        // for a slot without an order.
        bool show = false;
        if (M is { } m && index >= 0 && index < m.quest.activeQuestInfos.Count && m.quest.activeQuestInfos[index] is { HasQuest: true } s)
        {
            int remaining = s.requestedItemCount - s.collectedItemCount;
            // The test for more than 0 matters once everything is collected: 0 remaining would
            // otherwise be met by an empty camp.
            show = remaining > 0 && m.GetCountOfRequestedItemAvailableInCamp(index) >= remaining;
        }
        giveNowButton?.Node.SetActive(show);
    }

    /// <summary>Keeps the selection on an order that runs, else the first one that does.</summary>
    public void FindNextActiveQuest()
    {
        if (M is not { } m) return;
        var slots = m.quest.activeQuestInfos;
        // A selection that still has an order is kept. Otherwise the first slot with one is taken:
        // with slots 0 and 1 done and 2 running it becomes 2. If none runs, FindIndex gives -1 and
        // Math.Max turns that into 0.
        if (currentSelectedQuest < 0 || currentSelectedQuest >= slots.Count || !slots[currentSelectedQuest].HasQuest)
            currentSelectedQuest = Math.Max(0, slots.FindIndex(s => s.HasQuest));
        Select(currentSelectedQuest);
    }

    /// <summary>
    /// Common entry for a cell's click and for FindNextActiveQuest; it moves the light and redraws
    /// the reward panel, but not the cells' counts.
    /// </summary>
    public void Select(int index)
    {
        if (EventMode) { SelectSecret(index); return; }
        currentSelectedQuest = index;
        if (M is { } m) m.currentSelectedIndex = index;
        for (int i = 0; i < RequestItems.Length; i++) RequestItems[i]?.SetSelected(i == index);
        RefreshReward();
    }

    /// <summary>Hands the selected order's objects over from the camp; a completed order pays at once.</summary>
    public void OnGiveNow()
    {
        if (EventMode || M is not { } m) return;
        // CollectAvailableItemsFromCamp takes no index, so the manager must know the selected slot
        // before the call.
        m.currentSelectedIndex = currentSelectedQuest;
        // When nothing was taken the camp no longer matches the button, so the window is redrawn
        // and no reward is tried.
        if (m.CollectAvailableItemsFromCamp() <= 0) { RefreshAll(); return; }
        AudioManager.Play(SoundClipId.SFX_Zari_TapGiveButton);
        OnCollectReward();
    }

    /// <summary>
    /// Continues OnGiveNow in the camp and is the click handler of the event mode's hand-over
    /// button.
    /// </summary>
    public void OnCollectReward()
    {
        if (EventMode) { CollectSecretOrder(); return; }
        if (M is not { } m) return;
        var slots = m.quest.activeQuestInfos;
        // Pays for a completed order alone; after a partial hand-over the order keeps running and
        // the redraw shows its new count.
        if (currentSelectedQuest < 0 || currentSelectedQuest >= slots.Count || !slots[currentSelectedQuest].IsCompleted) { RefreshAll(); return; }
        // The sound and the completed-task action depend on the manager accepting the completion;
        // the redraw below follows either way and moves on to an order that still runs.
        if (m.CompleteQuest(currentSelectedQuest))
        {
            AudioManager.Play(SoundClipId.SFX_Zari_TapCollectReward);
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteTask, 1);
        }
        RefreshVisual();
    }

    // ------------------------------------------------------------ paid renewal

    public void OpenRefreshPopup()
    {
        if (EventMode) { OpenSecretRefreshPopup(); return; }
        if (M is not { } m) return;
        // Asked for at each opening, so the confirmation quotes the current price.
        int cost = m.CurrentRefreshCost();
        string c = cost.ToString(CultureInfo.InvariantCulture);
        if (refreshCostLabel is not null) refreshCostLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Quest _Giver_UI_ResetTips").Replace("{0}", c, StringComparison.Ordinal);
        refreshObj?.SetActive(true);
    }

    /// <summary>
    /// Init needs this in both modes, since Build leaves the confirmation active.
    /// </summary>
    public void CloseRefreshPopup() => refreshObj?.SetActive(false);

    /// <summary>The confirmation's pay button: gems short opens the gem shop's prompt and changes nothing.</summary>
    public void RefreshQuestData()
    {
        if (EventMode) { ChargeSecretRefresh(); return; }
        if (M is not { } m) return;
        if (!m.TryPaidRefresh())
        {
            // Closed first, so the confirmation does not stay open along with the currency prompt.
            CloseRefreshPopup();
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        CloseRefreshPopup();
        // The slots hold new orders now, so the jump to a ready one is allowed again and the
        // search starts at slot 0.
        isJumpReward = false;
        currentSelectedQuest = 0;
        RefreshVisual();
        // Writes the price after the purchase at once instead of at the next change of second.
        UpdateRefreshButton();
    }

    private void UpdateRefreshButton()
    {
        if (refreshCostButtonLabeL is not null && M is { } m) refreshCostButtonLabeL.Text = m.CurrentRefreshCost().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the arrow at the renewal button for a while.</summary>
    public void WaitTime(float seconds)
    {
        // A running arrow is not prolonged: a call for 2 seconds with 0.5 left still ends after
        // 0.5.
        if (arrow is null || _arrowLeft > 0) return;
        arrow.SetActive(true);
        _arrowLeft = seconds;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A window hidden in mid-countdown keeps its remainder, which would make WaitTime refuse
        // the next arrow.
        _arrowLeft = 0;
        arrow?.SetActive(false);
        // Points at the renewal right away when no slot has an order, and sets the flag as
        // RefreshAll does when it starts the arrow.
        if (!EventMode && M is { } m && !m.quest.activeQuestInfos.Exists(static q => q.HasQuest)) { _arrowShownForEmpty = true; WaitTime(ArrowSeconds); }
    }

    /// <summary>
    /// Shared by the frame's close control and the back button.
    /// </summary>
    public void OnClose()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        HideAsClosed();
        UI.PopupHooks.StoreOrb?.ClickLootOrb();
    }

    protected override void Update()
    {
        base.Update();
        // Stands before the mode branch, so an arrow still showing runs out in either mode.
        if (_arrowLeft > 0)
        {
            _arrowLeft -= Time.DeltaTime;
            if (_arrowLeft <= 0) arrow?.SetActive(false);
        }
        if (EventMode) { UpdateSecretOrders(); return; }
        if (M is not { } m) return;
        // the orders renewed while the window was open (the HUD's check): show the new ones
        if (_shownFor != m || _shownRefresh != m.quest.lastRefreshTime) { isJumpReward = false; currentSelectedQuest = 0; RefreshVisual(); }
        var left = m.GetTimeRemaining(false);
        // Cut to whole seconds, so texts are rebuilt once per second and not per frame: 59.9 and
        // 59.2 both give 59.
        long seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (timeRemainingLabel is not null)
            timeRemainingLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Quest_NextIn").Replace("{0}", m.GetTimeRemainingFormatted(), StringComparison.Ordinal);
        // Keeps the price in step with the manager while the window stays open.
        UpdateRefreshButton();
    }

    // ------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        // Show calls this each time; the check keeps the template from being registered twice.
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    /// <summary>
    /// Creates the nodes of both modes in one window and wires the buttons. Texts that depend on
    /// orders stay unset until Init draws them.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        int w = 1400, h = 960;
        var (popup, window, title, _) = D.Frame<Modal_DailyQuest>(b, w, h, static x => x.OnClose);
        popup.TitleLabel = title;

        // Three cells stand at x = -400, 0 and 400, centred in the window.
        for (int i = 0; i < DailyQuestManager.SlotCount; i++)
            popup.RequestItems[i] = Modal_DailyQuestItem.Build(window, popup, i, new Vector3(-400 + 400 * i, 170, 0));
        popup.allDoneLabel = D.Label(window, "AllDone", 40, D.Ink, new Vector3(0, -120, 0), 1100, 80);
        Localization_TextObjectToggler.Attach(popup.allDoneLabel, "Dialogs/Daily_Quest_AllDone");

        // The selected order: the giver's words, the reward and the bonus with its chance, and the give button.
        var reward = popup.haveRewardVisual = new SceneNode("Reward", window) { LocalPosition = new Vector3(0, -130, 0) };
        D.Sprite(reward, "Panel_Blue", Vector3.Zero, 1200, 250, SpriteType.Sliced, 2);
        popup.questTextLabel = D.Label(reward, "QuestText", 34, Color.White, new Vector3(0, 90, 0), 1120, 56);
        popup.questTextLabel.Depth = 5;
        popup.rewardItemIcon = LevelScreenParts.IconHolder(reward, "RewardItemIcon", new Vector3(-420, -30, 0), 190, 5);
        popup.rewardItemCountLabel = LevelScreenParts.CountLabel(reward, "RewardCount", 36, new Vector3(-330, -60, 0), 110, 50, 7);
        popup.bonusItemIcon = LevelScreenParts.IconHolder(reward, "BonusItemIcon", new Vector3(-140, -30, 0), 160, 5);
        popup.bonusItemCountLabel = LevelScreenParts.CountLabel(reward, "BonusCount", 32, new Vector3(-60, -60, 0), 100, 46, 7);
        popup.bonusChanceLabel = D.Label(reward, "BonusChance", 28, Color.White, new Vector3(-140, -100, 0), 300, 40);
        popup.bonusChanceLabel.Depth = 6;
        var give = popup.giveNowButton = D.Button(reward, "GiveNowButton", "Button_Green", new Vector3(380, -30, 0), 300, 120, out var giveCaption);
        Localization_TextObjectToggler.Attach(giveCaption, "Dialogs/Daily_Quest_Give");
        give.OnClick.Add(popup.OnGiveNow);

        // Renewal: the time until the free one and the paid one's button with its price.
        popup.timeRemainingLabel = D.Label(window, "TimeRemaining", 34, D.Ink, new Vector3(-300, -h / 2f + 90, 0), 640, 56);
        var refresh = popup.refreshButton = D.Button(window, "RefreshButton", "Button_Orange", new Vector3(380, -h / 2f + 90, 0), 340, 110, out var refreshCaption);
        // Moved left and narrowed so that the gem and the price fit at the button's right end.
        refreshCaption.FontSize = 30; refreshCaption.Node.LocalPosition = new Vector3(-40, 0, 0); refreshCaption.Width = 200;
        Localization_TextObjectToggler.Attach(refreshCaption, "Dialogs/Daily_Quest _Giver_UI_Reset");
        D.Sprite(refresh.Node, "Icon_Gem", new Vector3(90, 0, 0), 50, 50, SpriteType.Simple, 8);
        popup.refreshCostButtonLabeL = D.Label(refresh.Node, "Cost", 34, Color.White, new Vector3(135, 0, 0), 70, 50);
        popup.refreshCostButtonLabeL.Depth = 8;
        refresh.OnClick.Add(popup.OpenRefreshPopup);
        // Same x as the renewal button and 100 units above its centre, so it points down at it.
        popup.arrow = D.Sprite(window, "Icon_ArrowDown", new Vector3(380, -h / 2f + 190, 0), 80, 80, SpriteType.Simple, 9).Node;
        popup.arrow.Name = "Arrow";
        popup.arrow.SetActive(false);

        // The confirmation of a paid renewal, over everything else in the window.
        var confirm = popup.refreshObj = new SceneNode("RefreshPopup", window) { LocalPosition = Vector3.Zero };
        // Covers the whole window, and its collider blocks the pointer, so cells and buttons
        // underneath cannot be clicked while the confirmation is open. Depths from 20 up keep it
        // above the other depths set here, which end at 9.
        var shade = D.Sprite(confirm, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 20);
        shade.Color = new Color(0, 0, 0, 0.4f);
        shade.Node.AddComponent<UiCollider>().BlocksPointer = true;
        D.Sprite(confirm, "Panel_Blue", Vector3.Zero, 760, 420, SpriteType.Sliced, 21);
        popup.refreshCostLabel = D.Label(confirm, "RefreshCost", 38, D.Ink, new Vector3(0, 80, 0), 680, 120);
        popup.refreshCostLabel.Depth = 22;
        var pay = D.Button(confirm, "PayButton", "Button_Green", new Vector3(-160, -110, 0), 260, 110, out var payCaption);
        Localization_TextObjectToggler.Attach(payCaption, "Script/Button_Okay");
        // Button and caption are raised past the panel's depth of 21, or the panel would be drawn
        // over them.
        pay.Node.GetComponent<UiSprite>()!.Depth = 23; payCaption.Depth = 24;
        pay.OnClick.Add(popup.RefreshQuestData);
        var cancel = D.Button(confirm, "CancelButton", "Button_Red", new Vector3(160, -110, 0), 260, 110, out var cancelCaption);
        Localization_TextObjectToggler.Attach(cancelCaption, "Script/Button_Cancel");
        cancel.Node.GetComponent<UiSprite>()!.Depth = 23; cancelCaption.Depth = 24;
        cancel.OnClick.Add(popup.CloseRefreshPopup);
        // Needs the camp cells built above, and must run before the confirmation is made the last
        // sibling, so that the event nodes come before it.
        BuildSecretOrders(popup, window, w, h);
        confirm.SetAsLastSibling();
    }
}

/// <summary>
/// ReceiveState means that what the order still needs is there to give; NullState covers both a
/// slot without an order and one already done.
/// </summary>
public enum QuestItemState { NormalState = 0, ReceiveState = 1, NullState = 2 }

/// <summary>One order cell: the requested object, its progress, and its look (running, ready to give, empty).</summary>
public sealed class Modal_DailyQuestItem : Component
{
    public Component_Vitr_DrawnObjectIcon? requestedItemIcon;
    public UiLabel? progressText;
    /// <summary>
    /// SetQuestState shows one of the three state nodes at a time; selectLight is switched on its
    /// own by SetSelected.
    /// </summary>
    public SceneNode? selectLight, receiveState, normalState, nullState;
    /// <summary>Opens the illustrations book at the requested object (kinds with a page only).</summary>
    public SceneNode? bookButton;
    /// <summary>
    /// Null when the requested id has no definition; the cell then offers no book button.
    /// </summary>
    public MatchObjectDefinition? objDefinition;
    /// <summary>
    /// Order index passed on by a click; -1 until Init sets it.
    /// </summary>
    public int _index = -1;
    private string? _iconFor;
    private Modal_DailyQuest? _popup;
    public QuestItemState State { get; private set; }

    /// <summary>
    /// Fills in the data and leaves the look alone. Callers follow it with SetQuestState, which
    /// needs the new objDefinition to decide on the book button.
    /// </summary>
    public void Init(string blueprint, string progress, int index)
    {
        _index = index;
        objDefinition = MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) ? def : null;
        if (progressText is not null) progressText.Text = progress;
        // The icon is rebuilt when the requested object changes, while the progress text is
        // written at each call.
        if (requestedItemIcon is not null && _iconFor != blueprint)
        {
            _iconFor = blueprint;
            EggScreens.ClearIcon(requestedItemIcon);
            DrawnObject.CreateIcon_ForVitr(blueprint, requestedItemIcon, true);
        }
    }

    public void SetQuestState(QuestItemState state)
    {
        // Stored before the rest, because SetSelected reads it.
        State = state;
        bool empty = state == QuestItemState.NullState;
        nullState?.SetActive(empty);
        normalState?.SetActive(state == QuestItemState.NormalState);
        receiveState?.SetActive(state == QuestItemState.ReceiveState);
        progressText?.Node.SetActive(!empty);
        requestedItemIcon?.Node.SetActive(!empty);
        bookButton?.SetActive(!empty && HasBookPage(objDefinition));
        // An empty cell loses its light here; other states leave the light as it was, so callers
        // set the selection afterwards.
        if (empty) SetSelected(false);
    }

    public static bool HasBookPage(MatchObjectDefinition? def) => def is not null && def.itemType != ItemType.type0;

    public void JumpToIllustrated()
    {
        // Repeats the button's own condition, which also keeps a null definition from reaching the
        // book.
        if (State == QuestItemState.NullState || !HasBookPage(objDefinition)) return;
        InLevel_UIEventHandler.JumpToIllustrationsBook(objDefinition);
    }

    /// <summary>
    /// Asking for the light on an empty cell turns it off, so a loop over the cells can pass the
    /// selected index without checking states.
    /// </summary>
    public void SetSelected(bool on) => selectLight?.SetActive(on && State != QuestItemState.NullState);

    /// <summary>
    /// Click handler of the cell's hit area. The popup's Select decides by mode which selection
    /// moves.
    /// </summary>
    public void SelectVisual()
    {
        if (State == QuestItemState.NullState || _popup is null) return;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickChooseItem);
        _popup.Select(_index);
    }

    internal static Modal_DailyQuestItem Build(SceneNode parent, Modal_DailyQuest popup, int index, Vector3 pos, int size = 320)
    {
        // Scale against the full width of 320: the event cells pass 290, so f is about 0.906 and
        // the body is 271 high instead of 300. The check mark and the font sizes do not scale.
        float f = size / 320f;
        var n = new SceneNode("RequestItem_" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var item = n.AddComponent<Modal_DailyQuestItem>();
        item._popup = popup;
        // Larger than the body and one depth behind it, so at full size a rim of 15 units shows on
        // each side when lit.
        var light = D.Sprite(n, "Button_Orange", Vector3.Zero, (int)(350 * f), (int)(330 * f), SpriteType.Sliced, 2);
        item.selectLight = light.Node;
        // The three bodies share place and depth, which works because SetQuestState leaves one of
        // them active.
        var normal = D.Sprite(n, "Button_Blue", Vector3.Zero, size, (int)(300 * f), SpriteType.Sliced, 3);
        item.normalState = normal.Node;
        var ready = D.Sprite(n, "Button_Green", Vector3.Zero, size, (int)(300 * f), SpriteType.Sliced, 3);
        item.receiveState = ready.Node;
        var empty = D.Sprite(n, "Panel_Blue", Vector3.Zero, size, (int)(300 * f), SpriteType.Sliced, 3);
        empty.Color = new Color(1, 1, 1, 0.5f);
        item.nullState = empty.Node;
        // A child of the empty body, so the check mark comes and goes with it.
        D.Sprite(empty.Node, "Icon_Check", Vector3.Zero, 130, 130, SpriteType.Simple, 4);
        // A node of its own, beside the bodies, so that clicks do not depend on which body is
        // active; SelectVisual turns away the empty state.
        var hit = new SceneNode("Hit", n);
        var area = hit.AddComponent<UiWidget>(); area.Width = size; area.Height = (int)(300 * f);
        hit.AddComponent<UiCollider>();
        hit.AddComponent<UiButton>().OnClick.Add(item.SelectVisual);
        item.requestedItemIcon = LevelScreenParts.IconHolder(n, "RequestedItemIcon", new Vector3(0, 20 * f, 0), (int)(240 * f), 5);
        item.progressText = D.Label(n, "Progress", 44, Color.White, new Vector3(0, -105 * f, 0), (int)(280 * f), 60);
        item.progressText.Depth = 6; item.progressText.Effect = LabelEffect.Outline; item.progressText.EffectColor = D.Ink;
        // Sits 40 units in from the top right corner at full size, x = 120 and y = 110, and above
        // the icon and text in depth.
        var book = D.Button(n, "BookButton", "Button_Blue", new Vector3(size / 2f - 40 * f, 150 * f - 40 * f, 0), (int)(64 * f), (int)(64 * f), out var bookCaption);
        bookCaption.Text = "?";
        bookCaption.FontSize = 40;
        book.Node.GetComponent<UiSprite>()!.Depth = 8; bookCaption.Depth = 9;
        book.OnClick.Add(item.JumpToIllustrated);
        item.bookButton = book.Node;
        return item;
    }
}
