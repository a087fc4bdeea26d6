using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The small pass window: the stages as a horizontal list of cells (free reward above, paid below, the stage's
/// fill between), the title, description, countdown and points of the current stage, the gold coupon's buy button,
/// the gift pack entry, and one inner panel for the coupon offer, the end of the pass and the remainder offer.
/// Claims and purchases go through the pass manager and the store.
/// </summary>
public sealed class Component_Vitr_SmallPassCheck : Popup
{
    public const string Template = SmallPassCheckManager.WindowTemplate;
    public const string IsFristClosePassCheck = "IsFristClosePassCheck";
    public const int CellWidth = 220, CellHeight = 520, ListWidth = 1320, ListHeight = 540;

    /// <summary>Claimable rewards at the last pip refresh, and whether that count changed.</summary>
    public static int ReceiveCount;
    public static bool IsShowArrow;
    internal static void ResetForTests()
    {
        ReceiveCount = 0; IsShowArrow = false;
        PointAt = DefaultPointAt;
        OpenBook = DefaultOpenBook;
    }

    public UiLabel? TimeLabel, ProgressLabel, _title, _description, CostLabel, _panelText;
    public UiGrid? BigGrid;
    public UiScrollView? _scrollView;
    public SceneNode? BottomContent, DescribeObeject, giftSceneNode, _panel;
    public UiButton? _panelYes, _panelNo;
    /// <summary>The top prize panel (the pass's last gold reward) and its object icon.</summary>
    public SceneNode? TipsPopUp;
    public SmallPassChceckRewardIcon? RewardIcon;
    /// <summary>The next-stage panel: what the current stage pays, with the remainder pack's price.</summary>
    public SceneNode? NextStageRewardPopUp, _nextStageButton;
    public UiGrid? NextStageGrid;
    public UiLabel? BuyNextStageCostLabel;
    public readonly List<SmallPassChceckRewardIcon> SmallPassCheckSurplusRewardList = new();
    /// <summary>The gold coupon offer's row of what the coupon opens at once (the reached gold rewards).</summary>
    public SceneNode? GetNowGrid;
    public readonly List<SmallPassChceckRewardIcon> SmallPassCheckGetNowRewardList = new();
    public const int GetNowPerLine = 5;
    public UiLabel? _panelYesCaption, _panelNoCaption;
    public readonly List<SmallPassChceckCell> SmallPassCheckList = new();
    private Action? _panelYesAction, _panelNoAction;
    private long _shownSeconds = -1;
    private bool _shownCoupon, _revealPending;
    private Action? _keptReveal;
    private bool _closingToOrbPopup;
    public bool isClaimAllRewards;

    /// <summary>"HH:MM:SS" with every hour counted (a day and more shows as 24 hours and more).</summary>
    public static string Countdown(TimeSpan left)
    {
        Span<char> text = stackalloc char[CountdownChars];
        return new string(text[..WriteCountdown(text, left)]);
    }

    /// <summary>Room for any <see cref="WriteCountdown"/>.</summary>
    public const int CountdownChars = 32;

    /// <summary><see cref="Countdown"/> written into <paramref name="text"/> (<see cref="CountdownChars"/> long), for a label that shows it without a new string each second; the chars written.</summary>
    public static int WriteCountdown(Span<char> text, TimeSpan left)
    {
        if (left <= TimeSpan.Zero) { "00:00:00".AsSpan().CopyTo(text); return 8; }
        ((long)left.TotalHours).TryFormat(text, out int n, "D2", CultureInfo.InvariantCulture);
        text[n++] = ':';
        left.Minutes.TryFormat(text[n..], out int m, "D2", CultureInfo.InvariantCulture);
        n += m;
        text[n++] = ':';
        left.Seconds.TryFormat(text[n..], out m, "D2", CultureInfo.InvariantCulture);
        return n + m;
    }

    /// <summary>Recounts the claimable rewards and updates the HUD pip.</summary>
    public static void RefreshPipState()
    {
        SmallPassCheckManager.RefreshAvailable();
        InLevel_UIEventHandler.Current?.RefreshSmallPassPip();
    }

    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        HoldRewardReveal();
        HidePanel();
        TipsPopUp?.SetActive(false);
        NextStageRewardPopUp?.SetActive(false);
        if (!EndSoonShowing) ClearSurplusIcons();
        Refresh();
        _shownSeconds = -1;
        UpdateTime();
        if (SmallPassCheckManager.IsSmallPassCheckEnd is not (SPCEndState.None or SPCEndState.Seen)) EndOfPass();
        // Opened for the pass's last hours: the next stage's rewards come first; closing that panel marks them seen.
        if (EndSoonShowing && SmallPassCheckManager.IsSmallPassCheckEnd == SPCEndState.None) ActivityWillEnd();
        else if (EndSoonShowing) SmallPassCheckManager.IsSmallPassCheckEndSoon = SPCEndSoonState.Seen;
        if (SmallPassCheckManager.IsAllFreeRewardClaimed() && SmallPassCheckManager.IsShowBuyGoldCoupon == 0 && SmallPassCheckManager.IsSmallPassCheckEnd == SPCEndState.None)
        {
            SmallPassCheckManager.IsShowBuyGoldCoupon = 1;
            if (SmallPassCheckManager.IsBuyGoldCoupon) ClaimAll();
            else OpenCouponOffer();
        }
        ScrollTo(SmallPassCheckManager.GetCanClaimStage);
        _sweepSeconds = -1;
        // The first showing of a pass, and the first time the first stage waits to be claimed: the list sweeps from
        // the last stage back to the first.
        if (SmallPassCheckManager.IsShowSmallPassCheckFirst == SPCShowFirstState.Show)
        {
            SweepToStart();
            SmallPassCheckManager.IsShowSmallPassCheckFirst = SPCShowFirstState.Seen;
        }
        if (SmallPassCheckManager.IsFirstRewardCanClaim == 1 && SmallPassCheckManager.isFirstStrongPopup == 0)
        {
            SweepToStart();
            SmallPassCheckManager.isFirstStrongPopup = 1;
        }
        _giftArrowSeconds = -1;
        GiftArrow?.SetActive(false);
        if (HasGiftOffer) { TryFirstGiftWindow(); UpdateGiftArrow(0); }
    }

    /// <summary>How long the list's sweep from the last stage to the first takes.</summary>
    public const float SweepSeconds = 1.5f;
    /// <summary>How long the gift arrow shows before it rests for five minutes.</summary>
    public const float GiftArrowShowSeconds = 2f;
    /// <summary>The arrow over the gift entry.</summary>
    public SceneNode? GiftArrow;
    private float _sweepSeconds = -1, _giftArrowSeconds = -1;

    /// <summary>A gift pack is on offer, the second pack's stage is reached, or the pass's last hours have begun.</summary>
    private static bool HasGiftOffer =>
        SmallPassCheckManager.GetGiftData() is not null || SmallPassCheckManager.IsShowSecondGiftPack()
        || (SmallPassCheckManager.Definition is { } d && d.GetTimeUntilEventEnds() <= SmallPassCheckManager.WillEndCount);

    private void SweepToStart()
    {
        if (_scrollView is null) return;
        _sweepSeconds = 0;
        _scrollView.SetDragAmount(1, 0, false);
    }

    private void StepSweep(float dt)
    {
        if (_sweepSeconds < 0 || _scrollView is null) return;
        _sweepSeconds += dt;
        float t = Math.Min(1f, _sweepSeconds / SweepSeconds);
        _scrollView.SetDragAmount(1 - t, 0, false);
        if (t >= 1) _sweepSeconds = -1;
    }

    /// <summary>
    /// The gift window opens by itself once, after stage 2's free reward was claimed, while the pack on offer is
    /// not bought (never during the claim of everything, nor while a ticket still flies).
    /// </summary>
    private void TryFirstGiftWindow()
    {
        if (SmallPassCheckManager.IsShowGiftWindowOne || !SmallPassCheckManager.IsShowGiftOne() || isClaimAllRewards
            || SmallPassCheckManager.ClaimRewardLock || !SmallPassCheckManager.IsClaimedSecondStageReward()) return;
        if (SmallPassCheckManager.GetGiftData() is not { } pack || SmallPassCheckManager.IsPackBought(pack)) return;
        SmallPassCheckManager.IsShowGiftWindowOne = true;
        OpenGiftWindow();
    }

    /// <summary>The gift arrow shows for two seconds over a shown gift entry, then rests for five minutes.</summary>
    private void UpdateGiftArrow(float dt)
    {
        if (GiftArrow is null) return;
        bool entry = giftSceneNode?.ActiveSelf == true;
        if (_giftArrowSeconds < 0)
        {
            if (!entry || !SmallPassCheckManager.IsShowPackArrow) return;
            _giftArrowSeconds = 0;
        }
        _giftArrowSeconds += dt;
        GiftArrow.SetActive(entry);
        if (_giftArrowSeconds < GiftArrowShowSeconds) return;
        GiftArrow.SetActive(false);
        _giftArrowSeconds = -1;
        SmallPassCheckManager.IsShowPackArrow = true;
    }

    public void Refresh()
    {
        var tiers = SmallPassCheckManager.GetSmallPassCheckRewards();
        int count = tiers?.Count ?? 0;
        // A pass with another number of stages gets its own cells.
        if (count != SmallPassCheckList.Count && BigGrid is not null)
        {
            foreach (var c in SmallPassCheckList) SceneNode.Destroy(c.Node);
            SmallPassCheckList.Clear();
            for (int i = 0; i < count; i++) SmallPassCheckList.Add(SmallPassChceckCell.Build(BigGrid.Node, this, i));
            BigGrid.Reposition();
            _scrollView?.ResetPosition();
        }
        for (int i = 0; i < SmallPassCheckList.Count && tiers is not null; i++) SmallPassCheckList[i].SetUpCell(tiers[i]);
        var d = SmallPassCheckManager.Definition;
        if (_title is not null) _title.Text = d?.GetLocalizedName() ?? "";
        if (_description is not null) _description.Text = d?.GetLocalizedDescription() ?? "";
        if (ProgressLabel is not null && d?.GetEventProgress(VxEventManager.GetCurrentNewEventCurrency()) is { } p)
            ProgressLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} : {1}/{2}", ScriptLocalization.GetOrTerm("Dialogs/Event_Reward_Popup_Unlock"), p.CurrentPoint, p.PointsInCurrentTier);
        bool owned = SmallPassCheckManager.IsBuyGoldCoupon;
        _shownCoupon = owned;
        BottomContent?.SetActive(!owned);
        DescribeObeject?.SetActive(owned);
        if (CostLabel is not null) CostLabel.Text = Billing.LocalizedPrice(d?.GoldCouponGamixID);
        string gift = SmallPassCheckManager.GetSmallPassCheckGiftName();
        giftSceneNode?.SetActive(gift.Length > 0 && !SmallPassCheckManager.PurchasedPackNameList.Contains(gift));
        if (BuyNextStageCostLabel is not null) BuyNextStageCostLabel.Text = Billing.LocalizedPrice(d?.RemainderRewardsGamixID);
        _nextStageButton?.SetActive(CanShowNextStage);
        RefreshPipState();
    }

    protected override void Update()
    {
        base.Update();
        UpdateTime();
        if (_shownCoupon != SmallPassCheckManager.IsBuyGoldCoupon) Refresh();
        if (!IsVisible) return;
        float dt = Time.UnscaledDeltaTime;
        StepSweep(dt);
        UpdateGiftArrow(dt);
        TryFirstGiftWindow();
    }

    private void UpdateTime()
    {
        if (TimeLabel is null || SmallPassCheckManager.Definition is not { } d) return;
        var left = d.GetTimeUntilEventEnds();
        long seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        TimeLabel.Text = Countdown(left);
    }

    private void ScrollTo(int stage)
    {
        if (_scrollView is null) return;
        _scrollView.ResetPosition();
        int index = Math.Clamp(stage - 1, 0, Math.Max(0, SmallPassCheckList.Count - ListWidth / CellWidth));
        if (index > 0) _scrollView.MoveRelative(new Vector3(-index * CellWidth, 0, 0));
    }

    /// <summary>
    /// Claimed objects gather in the board's shared hidden reward container while the window shows (it is part of the
    /// camp, so they are saved with the claim); it is revealed once the window hides, so a claim never closes the
    /// window under the player's pointer.
    /// </summary>
    private void HoldRewardReveal()
    {
        if (_keptReveal is not null) return;
        _keptReveal = SmallPassCheckManager.RevealStageReward;
        _revealPending = false;
        SmallPassCheckManager.RevealStageReward = () => _revealPending = true;
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        bool toOrbPopup = _closingToOrbPopup;
        _closingToOrbPopup = false;
        if (!toOrbPopup) PassOrbRewards.Drop();
        if (_keptReveal is not { } reveal) return;
        SmallPassCheckManager.RevealStageReward = reveal;
        _keptReveal = null;
        // The orb's reward popup follows: its close reveals what was claimed.
        if (toOrbPopup) { _revealPending = false; return; }
        if (!_revealPending) return;
        _revealPending = false;
        try { reveal(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, SmallPassCheckManager.Tag + "Showing the claimed rewards failed"); }
    }

    // ------------------------------------------------------------ claims and purchases

    public bool Claim(int stage, bool isHighLevel, SceneNode? from = null)
    {
        bool claimed = SmallPassCheckManager.ClaimStage(stage, isHighLevel);
        if (!claimed) return false;
        var reward = isHighLevel ? SmallPassCheckManager.GetPayRewardByStage(stage) : SmallPassCheckManager.GetFreeRewardsByStage(stage);
        if (!PassTicketFly.FlyIfTicket(reward?.RewardName, from, Node, static () => SmallPassCheckManager.ClaimRewardLock = true,
                static () => SmallPassCheckManager.ClaimRewardLock = false) && reward is not null)
            PassOrbRewards.Collect(reward.RewardName, reward.Amount, reward.IsHighLevel, from);
        Refresh();
        return true;
    }

    public void BuyGoldCoupon()
    {
        if (Game.NoPurchaseModeOn || SmallPassCheckManager.IsBuyGoldCoupon) return;
        if (SmallPassCheckManager.Definition?.GoldCouponGamixID is not { Length: > 0 } id) return;
        HidePanel();
        Billing.TryBuy(id);
    }

    public void BuySurplusReward()
    {
        if (Game.NoPurchaseModeOn || SmallPassCheckManager.Definition?.RemainderRewardsGamixID is not { Length: > 0 } id) return;
        HidePanel();
        HideAsClosed();
        Billing.TryBuy(id);
    }

    /// <summary>Hides the window and shows how the pass's points are earned; that popup's close brings the window back.</summary>
    public void OpenRepairPopUp()
    {
        HideAsClosed();
        PassCheckRepairItemPopup.Show();
    }

    public void OpenGiftWindow()
    {
        SmallPassCheckManager.SetDayDate(IsFristClosePassCheck, 1);
        HideAsClosed();
        Component_Vitr_SmallPassCheckGift.Show();
    }

    private void ClaimAll()
    {
        isClaimAllRewards = true;
        SmallPassCheckManager.ClaimAllFreeRewards();
        Refresh();
    }

    // ------------------------------------------------------------ inner panel

    private void OpenCouponOffer()
    {
        if (SmallPassCheckManager.IsBuyGoldCoupon) return;
        ShowPanel("Every stage is reached! The gold coupon opens the gold rewards at once.",
            "Script/BigPass_GoldCoupon", BuyGoldCoupon, "Dialogs/Task_Claim", () => { HidePanel(); ClaimAll(); });
        ShowGetNow();
    }

    /// <summary>The pass's time is up: claim what is reached and settle, or offer the remainder pack first.</summary>
    private void EndOfPass()
    {
        bool nothingLeft = (SmallPassCheckManager.IsNotAchieveFirstPoint && !SmallPassCheckManager.IsBuyGoldCoupon)
            || SmallPassCheckManager.GetSurplusAllReward().Count == 0;
        if (nothingLeft || SmallPassCheckManager.CanGetAllReward())
        {
            SmallPassCheckManager.IsSmallPassCheckEnd = SPCEndState.ClaimAllReward;
            if (nothingLeft) { SettleAndClose(); return; }
            ShowPanel("The pass is over. Your rewards are waiting!", "Dialogs/Task_Claim", SettleAndClose, null, null);
            return;
        }
        SmallPassCheckManager.IsSmallPassCheckEnd = SPCEndState.BuySurplusReward;
        ShowPanel("The pass is over. Get every reward still ahead with the remaining-rewards pack!",
            "Script/SmallPass_Remainder", BuySurplusReward, "Dialogs/Task_Claim", SettleAndClose);
    }

    private void SettleAndClose()
    {
        HidePanel();
        HideAsClosed();
        // Whatever is reached and unclaimed is paid before the pass settles.
        SmallPassCheckManager.ClaimRemainAndSettle();
    }

    private void ShowPanel(string text, string yesTerm, Action yes, string? noTerm, Action? no)
    {
        if (_panel is null) return;
        _panel.SetActive(true);
        if (_panelText is not null) _panelText.Text = text;
        if (_panelYesCaption is not null) _panelYesCaption.Text = ScriptLocalization.GetOrTerm(yesTerm);
        _panelYesAction = yes;
        _panelNoAction = no;
        _panelNo?.Node.SetActive(no is not null);
        if (_panelNoCaption is not null && noTerm is not null) _panelNoCaption.Text = ScriptLocalization.GetOrTerm(noTerm);
    }

    private void HidePanel()
    {
        _panel?.SetActive(false);
        _panelYesAction = _panelNoAction = null;
        ClearIcons(SmallPassCheckGetNowRewardList);
        if (_panelText is not null) { _panelText.Node.LocalPosition = new Vector3(0, 80, 0); _panelText.Height = 200; }
    }

    /// <summary>The reached gold rewards in rows under the offer's message, small enough for ten to fit.</summary>
    private void ShowGetNow()
    {
        if (GetNowGrid is null || _panel?.ActiveSelf != true) return;
        ClearIcons(SmallPassCheckGetNowRewardList);
        var rewards = SmallPassCheckManager.GetNowRewardList();
        if (rewards.Count == 0) return;
        if (_panelText is not null) { _panelText.Node.LocalPosition = new Vector3(0, 190, 0); _panelText.Height = 70; }
        int rows = (rewards.Count + GetNowPerLine - 1) / GetNowPerLine;
        for (int i = 0; i < rewards.Count; i++)
        {
            int row = i / GetNowPerLine, col = i % GetNowPerLine;
            int inRow = Math.Min(GetNowPerLine, rewards.Count - row * GetNowPerLine);
            var pos = new Vector3((col - (inRow - 1) / 2f) * 170, ((rows - 1) / 2f - row) * 130, 0);
            var icon = SmallPassChceckRewardIcon.Build(GetNowGrid, "GetNow_" + i.ToString(CultureInfo.InvariantCulture), pos, null, true);
            icon.Node.LocalScale = new Vector3(0.65f, 0.65f, 1);
            icon.SetUpRewardIconOtherPopup(rewards[i]);
            SmallPassCheckGetNowRewardList.Add(icon);
        }
    }

    // ------------------------------------------------------------ top prize and next stage

    private static bool EndSoonShowing => SmallPassCheckManager.IsSmallPassCheckEndSoon is SPCEndSoonState.CanSee or SPCEndSoonState.JumpShop;

    /// <summary>The last hours of a running pass with a stage still ahead: the next-stage panel has something to show.</summary>
    public static bool CanShowNextStage =>
        SmallPassCheckManager.Definition is { } d && SmallPassCheckManager.IsSmallPassCheckEnd == SPCEndState.None
        && d.GetTimeUntilEventEnds() is var left && left > TimeSpan.Zero && left <= SmallPassCheckManager.WillEndCount
        && !SmallPassCheckManager.CanGetAllReward();

    /// <summary>Opens the top prize panel (the pass's last gold reward), or closes it when it is open.</summary>
    public void OpenOrCloseTipsPopUp()
    {
        if (TipsPopUp is null) return;
        if (TipsPopUp.ActiveSelf) { CloseTipsPopUp(); return; }
        if (SmallPassCheckManager.GetTipsRewardIcon() is not { } top) return;
        HidePanel();
        CloseNextStage(false);
        RewardIcon?.SetUpRewardIconOtherPopup(top);
        TipsPopUp.SetActive(true);
    }

    public void CloseTipsPopUp() => TipsPopUp?.SetActive(false);

    /// <summary>The next-stage panel: the rewards of the stage the points stand in, free and (with the coupon) gold.</summary>
    public void ActivityWillEnd()
    {
        if (NextStageRewardPopUp is null || NextStageGrid is null) return;
        if (SmallPassCheckManager.IsSmallPassCheckEndSoon == SPCEndSoonState.JumpShop)
            SmallPassCheckManager.IsSmallPassCheckEndSoon = SPCEndSoonState.CanSee;
        if (!EndSoonShowing && !CanShowNextStage) return;
        if (SmallPassCheckSurplusRewardList.Count == 0)
        {
            var rewards = SmallPassCheckManager.GetNextStageRewards();
            if (rewards.Count == 0) { SmallPassCheckManager.IsSmallPassCheckEndSoon = SPCEndSoonState.Seen; return; }
            for (int i = 0; i < rewards.Count; i++)
            {
                var icon = SmallPassChceckRewardIcon.Build(NextStageGrid.Node, "NextStage_" + i.ToString(CultureInfo.InvariantCulture), Vector3.Zero, null, rewards[i].IsHighLevel);
                icon.SetUpRewardIconOtherPopup(rewards[i]);
                SmallPassCheckSurplusRewardList.Add(icon);
            }
            // The row is centred in the panel.
            NextStageGrid.Node.LocalPosition = new Vector3(-(rewards.Count - 1) * NextStageGrid.CellWidth / 2f, 20, 0);
            NextStageGrid.Reposition();
        }
        TipsPopUp?.SetActive(false);
        NextStageRewardPopUp.SetActive(true);
    }

    public void CloseNextStageRewardPopUp() => CloseNextStage(true);

    private void CloseNextStage(bool giftAfter)
    {
        bool wasOpen = NextStageRewardPopUp?.ActiveSelf == true;
        NextStageRewardPopUp?.SetActive(false);
        bool endSoon = EndSoonShowing;
        if (endSoon) SmallPassCheckManager.IsSmallPassCheckEndSoon = SPCEndSoonState.Seen;
        ClearSurplusIcons();
        if (!giftAfter || !wasOpen || !endSoon || SmallPassCheckManager.IsShowGiftWindowSecond) return;
        if (SmallPassCheckManager.GetGiftData() is not { } pack || SmallPassCheckManager.IsPackBought(pack)) return;
        SmallPassCheckManager.IsShowGiftWindowSecond = true;
        OpenGiftWindow();
    }

    private void ClearSurplusIcons() => ClearIcons(SmallPassCheckSurplusRewardList);

    private static void ClearIcons(List<SmallPassChceckRewardIcon> icons)
    {
        foreach (var icon in icons)
        {
            if (icon.RewardIcon is not null) EggScreens.ClearIcon(icon.RewardIcon);
            SceneNode.Destroy(icon.Node);
        }
        icons.Clear();
    }

    public void Close()
    {
        // Closing over the next-stage panel counts as having seen it.
        if (NextStageRewardPopUp?.ActiveSelf == true) CloseNextStage(false);
        if (SmallPassCheckManager.IsSmallPassCheckEnd is SPCEndState.ClaimAllReward or SPCEndState.BuySurplusReward)
        {
            // Closing the window itself still pays what was reached before the pass settles.
            SettleAndClose();
            return;
        }
        // What was claimed gathered in the store orb: the orb empties into the reward popup (the day's gift pack
        // then waits for the next close).
        if (PassOrbRewards.Count > 0)
        {
            _closingToOrbPopup = true;
            HideAsClosed();
            if (!PassOrbRewards.ShowCollected(SmallPassCheckManager.ShowRewardPopup))
            {
                try { SmallPassCheckManager.RevealStageReward(); }
                catch (Exception e) { GuiManager.ErrorMessage(e, SmallPassCheckManager.Tag + "Showing the claimed rewards failed"); }
            }
            return;
        }
        bool gift = SmallPassCheckManager.IsEnable(IsFristClosePassCheck) && SmallPassCheckManager.GetGiftData() is not null;
        HideAsClosed();
        if (gift)
        {
            SmallPassCheckManager.SetDayDate(IsFristClosePassCheck, 1);
            Component_Vitr_SmallPassCheckGift.Show();
        }
    }

    // ------------------------------------------------------------ going to the chain

    /// <summary>Where the camera goes and the arrow points (tests put theirs here).</summary>
    public static Action<DrawnObject> PointAt = DefaultPointAt;

    /// <summary>Where the illustrations book opens when nothing of the chain lives on the board (tests put theirs here).</summary>
    public static Action<MatchObjectDefinition?> OpenBook = DefaultOpenBook;

    private static void DefaultOpenBook(MatchObjectDefinition? d) => InLevel_UIEventHandler.JumpToIllustrationsBook(d);

    /// <summary>
    /// Goes to a living object of the pass's chain, in the chain's order: the window closes, the camera swoops to it
    /// and an arrow points at it. With none on the board the illustrations book opens at the last kind looked at.
    /// </summary>
    public void JumpToOther()
    {
        var target = FindChainObject(out var last);
        if (target is not null)
        {
            HideAsClosed();
            PointAt(target);
            return;
        }
        HideAsClosed();
        OpenBook(last);
    }

    /// <summary>The first object on the board of the first kind of the chain whose first object lives; null when none does.</summary>
    internal static DrawnObject? FindChainObject(out MatchObjectDefinition? last)
    {
        last = null;
        foreach (var name in SmallPassCheckManager.MergeList)
        {
            if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def)) continue;
            last = def;
            if (!DrawnObject.DrawnObjectLists.TryGetValue(def, out var objects)) continue;
            // The board's objects only: the window's own item pictures are objects of the chain too.
            DrawnObject? first = null;
            foreach (var o in objects)
                if (o is { IsDestroyed: false } && o.MatchState != MatchStateID.Icon && o.m_metaCell is { HasCell: true }) { first = o; break; }
            if (first is null || first.Dead) continue;
            return first;
        }
        return null;
    }

    private static void DefaultPointAt(DrawnObject o)
    {
        CameraManager.Instance?.SwoopTo(o.Node);
        o.ForceAddTapArrow(0, true, o.Dead, "");
    }

    // ------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        Component_Vitr_SmallPassCheckGift.RegisterTemplate();
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1500, h = 1000;
        var (popup, window, title, _) = D.Frame<Component_Vitr_SmallPassCheck>(b, w, h, static x => x.Close);
        popup._title = title;
        float top = h / 2f - 190;
        popup._description = D.Label(window, "Description", 30, D.Ink, new Vector3(-300, top, 0), 700, 50);
        popup.TimeLabel = D.Label(window, "TimeLabel", 36, D.Ink, new Vector3(-300, top - 60, 0), 400, 56);
        popup.ProgressLabel = D.Label(window, "ProgressLabel", 32, D.Ink, new Vector3(250, top - 60, 0), 520, 56);

        var buy = D.Button(window, "BottomContent", "Button_Orange", new Vector3(420, top + 10, 0), 300, 110, out var buyCaption);
        buyCaption.FontSize = 30; buyCaption.Node.LocalPosition = new Vector3(0, 20, 0); buyCaption.Height = 44;
        Localization_TextObjectToggler.Attach(buyCaption, "Script/BigPass_GoldCoupon");
        popup.CostLabel = D.Label(buy.Node, "CostLabel", 32, Color.White, new Vector3(0, -22, 0), 260, 46);
        popup.CostLabel.Depth = 5;
        buy.OnClick.Add(popup.BuyGoldCoupon);
        popup.BottomContent = buy.Node;
        var owned = D.Label(window, "DescribeObeject", 30, D.Ink, new Vector3(420, top + 10, 0), 320, 90);
        owned.Text = ScriptLocalization.GetOrTerm("Script/BigPass_Paid") + " ✓";
        popup.DescribeObeject = owned.Node;

        var gift = D.Button(window, "giftSceneNode", "Button_Green", new Vector3(640, top + 10, 0), 110, 110, out var giftCaption);
        giftCaption.Text = "🎁"; giftCaption.FontSize = 26;
        Localization_TextObjectToggler.Attach(giftCaption, "Script/SmallPass_Gift");
        gift.OnClick.Add(popup.OpenGiftWindow);
        popup.giftSceneNode = gift.Node;
        var giftArrow = D.Label(gift.Node, "GiftArrow", 48, new Color(255, 200, 40, 255), new Vector3(0, 90, 0), 80, 60);
        giftArrow.Text = "▼";
        giftArrow.Depth = 6;
        giftArrow.Node.SetActive(false);
        popup.GiftArrow = giftArrow.Node;

        // The top prize button (left, under the title) and below it the next-stage button, shown in the pass's last hours.
        var tips = D.Button(window, "TipsButton", "Button_Orange", new Vector3(-640, top + 10, 0), 120, 110, out var tipsCaption);
        tipsCaption.Text = "★"; tipsCaption.FontSize = 44;
        tips.OnClick.Add(popup.OpenOrCloseTipsPopUp);
        var next = D.Button(window, "NextStageButton", "Button_Green", new Vector3(-560, top - 85, 0), 220, 70, out var nextCaption);
        nextCaption.FontSize = 28;
        Localization_TextObjectToggler.Attach(nextCaption, "Script/SmallPass_NextStage");
        next.OnClick.Add(popup.ActivityWillEnd);
        popup._nextStageButton = next.Node;

        // How the pass's points are earned: the repair item's popup.
        var repair = D.Button(window, "RepairButton", "Button_Blue", new Vector3(450, top - 100, 0), 180, 70, out var repairCaption);
        repairCaption.FontSize = 26;
        Localization_TextObjectToggler.Attach(repairCaption, "Script/SmallPass_RepairButton");
        repair.OnClick.Add(popup.OpenRepairPopUp);

        var jump = D.Button(window, "JumpToOther", "Button_Blue", new Vector3(640, top - 100, 0), 200, 70, out var jumpCaption);
        jumpCaption.FontSize = 28;
        Localization_TextObjectToggler.Attach(jumpCaption, "Script/Kapow_Go");
        jump.OnClick.Add(popup.JumpToOther);

        var view = ClippedScrollView.Build(window, "ScrollView", new Vector3(0, -110, 0), ListWidth, ListHeight, Movement.Horizontal, D.PanelDepth + 1);
        popup._scrollView = view;
        var gridNode = new SceneNode("BigGrid", view.Node) { LocalPosition = new Vector3(-ListWidth / 2f + CellWidth / 2f, 0, 0) };
        var grid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal; grid.CellWidth = CellWidth; grid.CellHeight = CellHeight; grid.Pivot = Pivot.Left;
        popup.BigGrid = grid;

        // The inner panel over the list: a message and one or two buttons.
        var inner = new SceneNode("InnerPanel", window);
        var innerPanel = inner.AddComponent<UiPanel>();
        innerPanel.Depth = D.PanelDepth + 3;
        D.Sprite(inner, "Panel_Blue", Vector3.Zero, 900, 460, SpriteType.Sliced, 1).Node.AddComponent<UiCollider>().BlocksPointer = true;
        popup._panelText = D.Label(inner, "PanelText", 36, Color.White, new Vector3(0, 80, 0), 820, 200);
        popup._panelText.Depth = 21;
        popup.GetNowGrid = new SceneNode("GetNowGrid", inner) { LocalPosition = new Vector3(0, 35, 0) };
        popup._panelYes = D.Button(inner, "PanelYes", "Button_Orange", new Vector3(-190, -165, 0), 320, 100, out popup._panelYesCaption);
        popup._panelYes.OnClick.Add(() => popup._panelYesAction?.Invoke());
        popup._panelNo = D.Button(inner, "PanelNo", "Button_Green", new Vector3(190, -165, 0), 320, 100, out popup._panelNoCaption);
        popup._panelNo.OnClick.Add(() => popup._panelNoAction?.Invoke());
        foreach (var btn in new[] { popup._panelYes, popup._panelNo }) btn.Node.GetComponent<UiSprite>()!.Depth = 22;
        popup._panelYesCaption.Depth = popup._panelNoCaption.Depth = 23;
        popup._panel = inner;
        inner.SetActive(false);

        // The top prize panel.
        var tipsPanel = PanelNode(window, "TipsPopUp", 620, 460);
        var tipsText = D.Label(tipsPanel, "TipsText", 34, Color.White, new Vector3(0, 160, 0), 560, 60);
        tipsText.Depth = 21;
        Localization_TextObjectToggler.Attach(tipsText, "Script/SmallPass_TopPrize");
        popup.RewardIcon = SmallPassChceckRewardIcon.Build(tipsPanel, "RewardIcon", new Vector3(0, 0, 0), null, true);
        D.Button(tipsPanel, "CloseTips", "Button_Green", new Vector3(0, -160, 0), 260, 90, out var tipsClose).OnClick.Add(popup.CloseTipsPopUp);
        tipsClose.FontSize = 30;
        Localization_TextObjectToggler.Attach(tipsClose, "Script/SmallPass_Close");
        popup.TipsPopUp = tipsPanel;

        // The next-stage panel: the stage's rewards in a row, the remainder pack's buy button and a close button.
        var nextPanel = PanelNode(window, "NextStageRewardPopUp", 1000, 520);
        var nextText = D.Label(nextPanel, "NextStageText", 34, Color.White, new Vector3(0, 200, 0), 920, 60);
        nextText.Depth = 21;
        Localization_TextObjectToggler.Attach(nextText, "Script/SmallPass_NextStageRewards");
        var nextGrid = new SceneNode("NextStageGrid", nextPanel) { LocalPosition = new Vector3(0, 20, 0) };
        popup.NextStageGrid = nextGrid.AddComponent<UiGrid>();
        popup.NextStageGrid.Arrangement = Arrangement.Horizontal; popup.NextStageGrid.CellWidth = 220; popup.NextStageGrid.CellHeight = 220;
        var buyNext = D.Button(nextPanel, "BuyNextStage", "Button_Orange", new Vector3(-200, -190, 0), 340, 100, out var buyNextCaption);
        buyNextCaption.FontSize = 26; buyNextCaption.Node.LocalPosition = new Vector3(0, 18, 0); buyNextCaption.Height = 40;
        Localization_TextObjectToggler.Attach(buyNextCaption, "Script/SmallPass_Remainder");
        popup.BuyNextStageCostLabel = D.Label(buyNext.Node, "BuyNextStageCostLabel", 28, Color.White, new Vector3(0, -20, 0), 300, 40);
        popup.BuyNextStageCostLabel.Depth = 24;
        buyNext.OnClick.Add(popup.BuySurplusReward);
        var closeNext = D.Button(nextPanel, "CloseNextStage", "Button_Green", new Vector3(200, -190, 0), 300, 100, out var closeNextCaption);
        closeNextCaption.FontSize = 30;
        Localization_TextObjectToggler.Attach(closeNextCaption, "Script/SmallPass_Close");
        closeNext.OnClick.Add(popup.CloseNextStageRewardPopUp);
        foreach (var btn in new[] { buyNext, closeNext }) btn.Node.GetComponent<UiSprite>()!.Depth = 22;
        buyNextCaption.Depth = closeNextCaption.Depth = 23;
        popup.NextStageRewardPopUp = nextPanel;
    }

    /// <summary>An inner panel over the list, hidden until opened, that takes the pointer over its whole area.</summary>
    private static SceneNode PanelNode(SceneNode window, string name, int w, int h)
    {
        var node = new SceneNode(name, window);
        node.AddComponent<UiPanel>().Depth = D.PanelDepth + 4;
        D.Sprite(node, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 1).Node.AddComponent<UiCollider>().BlocksPointer = true;
        node.SetActive(false);
        return node;
    }
}

/// <summary>One stage of the small pass window: its number, its fill and its two reward icons (free above paid).</summary>
public sealed class SmallPassChceckCell : Component
{
    public UiLabel? StageLabel;
    public UiProgressBar? Slider;
    public SceneNode? Star, ArrowSelect;
    public readonly SmallPassChceckRewardIcon[] smallPassChceckRewardIcons = new SmallPassChceckRewardIcon[2];
    private Component_Vitr_SmallPassCheck? _window;

    public void SetUpCell(VxNewEventRewardTier tier)
    {
        if (StageLabel is not null) StageLabel.Text = tier.Stage.ToString(CultureInfo.InvariantCulture);
        int progress = SmallPassCheckManager.CurrentProgress;
        int inTier = SmallPassCheckManager.Progress?.PointsInCurrentTier ?? 0;
        if (Slider is not null) Slider.Value = inTier < tier.Point ? 0f : Math.Clamp((float)progress / Math.Max(1, tier.Point), 0f, 1f);
        Star?.SetActive(tier.Stage == 1);
        var free = SmallPassCheckManager.GetFreeRewardsByStage(tier.Stage);
        var paid = SmallPassCheckManager.GetPayRewardByStage(tier.Stage);
        smallPassChceckRewardIcons[0].SetUpRewardIcon(free);
        smallPassChceckRewardIcons[1].SetUpRewardIcon(paid);
        bool claimable = smallPassChceckRewardIcons[0].Look == BigPassRewardLook.Claimable || smallPassChceckRewardIcons[1].Look == BigPassRewardLook.Claimable;
        ArrowSelect?.SetActive(claimable);
    }

    public void GetSmallPassCheckFreeReward(int stage) => _window?.Claim(stage, false, smallPassChceckRewardIcons[0]?.Node);

    public void GetSmallPassCheckPayReward(int stage)
    {
        if (!SmallPassCheckManager.IsBuyGoldCoupon) _window?.BuyGoldCoupon();
        else _window?.Claim(stage, true, smallPassChceckRewardIcons[1]?.Node);
    }

    internal static SmallPassChceckCell Build(SceneNode grid, Component_Vitr_SmallPassCheck window, int index)
    {
        var n = new SceneNode("Cell_" + index.ToString("D3", CultureInfo.InvariantCulture), grid);
        var cell = n.AddComponent<SmallPassChceckCell>();
        cell._window = window;
        D.Sprite(n, "Panel_Blue", Vector3.Zero, Component_Vitr_SmallPassCheck.CellWidth - 16, Component_Vitr_SmallPassCheck.CellHeight, SpriteType.Sliced, 2).Node.Name = "CellBg";
        var glow = D.Sprite(n, "Fx_Sparkle", new Vector3(0, 230, 0), 80, 40, SpriteType.Simple, 3);
        glow.Node.Name = "ArrowSelect";
        cell.ArrowSelect = glow.Node;
        (cell.Slider, cell.StageLabel) = PassRewardSlot.StageBar(n, Component_Vitr_SmallPassCheck.CellWidth, "Slider");
        var star = D.Sprite(n, "Icon_Star", new Vector3(55, -10, 0), 44, 44, SpriteType.Simple, 7);
        cell.Star = star.Node;
        cell.smallPassChceckRewardIcons[0] = SmallPassChceckRewardIcon.Build(n, "FreeReward", new Vector3(0, 140, 0), cell, false);
        cell.smallPassChceckRewardIcons[1] = SmallPassChceckRewardIcon.Build(n, "PayReward", new Vector3(0, -160, 0), cell, true);
        return cell;
    }
}

/// <summary>One reward of a stage cell in its look: locked, claimable (with its claim button), claimed, or paid-locked.</summary>
public sealed class SmallPassChceckRewardIcon : Component
{
    public VxEventReward? RewardDatas;
    public UiLabel? Amount;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public SceneNode? LockObject, ClaimedObject, CanReceiveBg;
    public UiButton? ClaimButton;
    public BigPassRewardLook Look { get; private set; }
    private string? _iconFor;
    private SmallPassChceckCell? _cell;
    private bool _paid;

    public static BigPassRewardLook LookOf(VxEventReward reward)
    {
        var claimed = reward.IsHighLevel ? SmallPassCheckManager.HighLevelClaimedList : SmallPassCheckManager.NormalClaimedList;
        if (claimed.Contains(reward.Stage)) return BigPassRewardLook.Claimed;
        if (reward.IsHighLevel && !SmallPassCheckManager.IsBuyGoldCoupon) return BigPassRewardLook.PaidLocked;
        return SmallPassCheckManager.CurrentProgress >= reward.Point ? BigPassRewardLook.Claimable : BigPassRewardLook.Locked;
    }

    public void SetUpRewardIcon(VxEventReward? data)
    {
        RewardDatas = data;
        Node.SetActive(data is not null);
        if (data is null) return;
        Look = LookOf(data);
        if (Amount is not null) Amount.Text = "x" + data.Amount.ToString(CultureInfo.InvariantCulture);
        ShowObject(data.RewardName);
        LockObject?.SetActive(Look is BigPassRewardLook.PaidLocked);
        ClaimedObject?.SetActive(Look == BigPassRewardLook.Claimed);
        CanReceiveBg?.SetActive(Look == BigPassRewardLook.Claimable);
        ClaimButton?.Node.SetActive(Look == BigPassRewardLook.Claimable);
    }

    /// <summary>The panel form: the reward's object and amount only, nothing to press.</summary>
    public void SetUpRewardIconOtherPopup(VxEventReward data)
    {
        RewardDatas = data;
        Node.SetActive(true);
        Look = BigPassRewardLook.Locked;
        if (Amount is not null) Amount.Text = "x" + data.Amount.ToString(CultureInfo.InvariantCulture);
        ShowObject(data.RewardName);
        LockObject?.SetActive(false);
        ClaimedObject?.SetActive(false);
        CanReceiveBg?.SetActive(false);
        ClaimButton?.Node.SetActive(false);
    }

    private void ShowObject(string? name) => PassRewardSlot.ShowIcon(RewardIcon, name, ref _iconFor);

    public void OnClaim()
    {
        if (RewardDatas is not { } r || _cell is null) return;
        if (_paid) _cell.GetSmallPassCheckPayReward(r.Stage);
        else _cell.GetSmallPassCheckFreeReward(r.Stage);
    }

    internal static SmallPassChceckRewardIcon Build(SceneNode parent, string name, Vector3 pos, SmallPassChceckCell? cell, bool paid)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var icon = n.AddComponent<SmallPassChceckRewardIcon>();
        icon._cell = cell; icon._paid = paid;
        var bg = D.Sprite(n, paid ? "Button_Orange" : "Button_Blue", Vector3.Zero, 180, 180, SpriteType.Sliced, 3);
        bg.Node.Name = "CommonBg";
        bg.Node.AddComponent<UiCollider>();
        bg.Node.AddComponent<UiButton>().OnClick.Add(() => { if (icon.Look == BigPassRewardLook.PaidLocked) icon.OnClaim(); });
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 190, 190, SpriteType.Simple, 4);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.8f);
        glow.Node.Name = "CanReceiveBg";
        icon.CanReceiveBg = glow.Node;
        // The picture and its count keep above the claim button's top (-58).
        var at = LevelScreenParts.PictureOverCount(82, -58, 164, 130, 28);
        icon.RewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", at.IconPos, at.IconSize, 5);
        icon.Amount = LevelScreenParts.CountLabel(n, "Amount", 28, at.CountPos, 140, at.CountHeight, 7);
        icon.LockObject = D.Sprite(n, "Icon_Lock", new Vector3(-58, 58, 0), 60, 60, SpriteType.Simple, 8).Node;
        icon.ClaimedObject = D.Sprite(n, "Icon_Check", Vector3.Zero, 100, 100, SpriteType.Simple, 8).Node;
        var claim = D.Button(n, "ClaimButton", "Button_Green", new Vector3(0, -88, 0), 160, 60, out var caption);
        caption.FontSize = 28;
        claim.Node.GetComponent<UiSprite>()!.Depth = 9; caption.Depth = 10;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Task_Claim");
        claim.OnClick.Add(icon.OnClaim);
        icon.ClaimButton = claim;
        return icon;
    }
}
