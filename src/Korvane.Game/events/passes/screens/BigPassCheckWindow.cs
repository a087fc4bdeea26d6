using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>How one reward icon of a stage cell looks.</summary>
public enum BigPassRewardLook
{
    /// <summary>The stage is not reached yet.</summary>
    Locked,
    /// <summary>Reached and unclaimed on an owned track: the claim button shows.</summary>
    Claimable,
    /// <summary>Already claimed.</summary>
    Claimed,
    /// <summary>A paid reward while the gold coupon is not owned.</summary>
    PaidLocked,
}

/// <summary>
/// The big pass window: the stages of the running pass as a horizontal list of cells, each with its stage number,
/// its bar and its free and paid reward; the overall points bar, the countdown, the banknote storage, and the gold
/// coupon's offer. Inside it, panels over the list: the coupon offer, the coupon bought, the remainder offer at the
/// end, the rewards to claim at the end, and the banknote storage. Claims go through the pass manager, purchases
/// through the store; the back key closes the topmost panel, then the window.
/// </summary>
public sealed class BigPassCheckWindow : Popup
{
    public const string Template = BigPassCheckManager.WindowTemplate;
    public const int CellWidth = 240, CellHeight = 560, ListWidth = 1440, ListHeight = 580;
    public const int InnerPanelDepth = D.PanelDepth + 6;

    public UiLabel? _title, _timeLabel, _currentProgress, _currentStage, _priceLabel;
    public UiProgressBar? _slider;
    public UiGrid? _grid;
    public UiScrollView? _scrollView;
    public UiButton? _buyGoldCouponButton, _enterEventButton;
    public readonly List<BigPassCheckCell> _bigPassCheckCells = new();
    public BigPassBanknoteStoragePanel? _banknoteStoragePanel;

    public PassInnerPanel? _buyGoldCouponPopup, _remainderPopup, BuyGoldCouponSuccessPopup, RewardCanClaimPopup, BanknotePopup;
    public PassInnerPanel? _goldCouponTipsPopup, _secretTipsPopup;
    public PassRewardSlot? RewardIcon;
    public Component_Vitr_DrawnObjectIcon? _titleTipsRewardIcon;
    private string? _titleTipsIconFor;
    public PassRewardGrid? _goldCouponGrid, _getNowGrid, _remainderGrid, _claimGrid;
    public UiLabel? _couponOfferPriceLabel, _buyRemainderPriceLabel, BanknoteLabel, _claimBanknoteLabel;
    public readonly List<PassInnerPanel> InnerPanels = new();

    private string? _cellsForId;
    private int _cellsForCount = -1;
    private long _shownSeconds = -1;
    private Action? _keptReveal;
    private bool _revealPending, _shownCoupon, _closeNextFrame, _covered, _closingToOrbPopup, _scrollNextFrame;

    /// <summary>The look of a reward icon from the pass's state.</summary>
    public static BigPassRewardLook LookOf(VxEventReward reward)
    {
        var claimed = reward.IsHighLevel ? BigPassCheckManager.HighLevelClaimedList : BigPassCheckManager.NormalClaimedList;
        if (claimed.Contains(reward.Stage)) return BigPassRewardLook.Claimed;
        if (reward.IsHighLevel && !BigPassCheckManager.IsBuyGoldCoupon) return BigPassRewardLook.PaidLocked;
        return BigPassCheckManager.CurrentProgress >= reward.Point ? BigPassRewardLook.Claimable : BigPassRewardLook.Locked;
    }

    /// <summary>Opens the window stacked over what shows.</summary>
    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        // Coming back from under a popup it opened (an item's details, the store sheet): the window is as it was.
        bool returning = _covered;
        _covered = false;
        HoldRewardReveal(keepPending: returning);
        if (_title is not null) _title.Text = ScriptLocalization.GetOrTerm("Script/BigPass_Title");
        if (!returning)
        {
            foreach (var p in InnerPanels) p.Close();
            ClearGrids();
            _closeNextFrame = false;
        }
        Refresh();
        _shownSeconds = -1;
        UpdateTime();
        _banknoteStoragePanel?.Init();
        if (!returning) OpeningPanels();
        // The list is laid out by the next frame; then it opens on the first stage left to claim.
        if (!returning) _scrollNextFrame = true;
        ShowAvailableArrow();
        UpdateBackKey();
    }

    /// <summary>Opens the list on a stage: stage 1 at the start, a later stage as far as the list can scroll.</summary>
    public void ScrollTo(int stage)
    {
        if (_scrollView is null) return;
        _scrollView.ResetPosition();
        int index = Math.Clamp(stage - 1, 0, Math.Max(0, _bigPassCheckCells.Count - ListWidth / CellWidth));
        if (index > 0) _scrollView.MoveRelative(new Vector3(-index * CellWidth, 0, 0));
    }

    /// <summary>The stage that carries the available-reward arrow, or -1.</summary>
    public int minLevel = -1;
    /// <summary>How long the arrow stays over the first stage with a reward to take.</summary>
    public const float ArrowSeconds = 2f;
    private const string ArrowTweenId = "BigPassArrow";

    private static int Lowest(List<int> stages)
    {
        int low = -1;
        foreach (int st in stages) if (low < 0 || st < low) low = st;
        return low;
    }

    /// <summary>The lowest stage with a free reward to take (or a paid one, with the coupon) shows its arrow for a moment.</summary>
    public void ShowAvailableArrow()
    {
        foreach (var c in _bigPassCheckCells) c.ArrowSelect?.SetActive(false);
        int free = Lowest(BigPassCheckManager.availableFree);
        int pay = BigPassCheckManager.IsBuyGoldCoupon ? Lowest(BigPassCheckManager.availablePay) : -1;
        minLevel = free < 0 ? pay : pay < 0 ? free : Math.Min(free, pay);
        if (minLevel <= 0 || minLevel > _bigPassCheckCells.Count || _bigPassCheckCells[minLevel - 1].ArrowSelect is not { } arrow) return;
        arrow.SetActive(true);
        Tweens.Kill(ArrowTweenId);
        Tweens.PunchPosition(arrow, new Vector3(0, -14, 0), ArrowSeconds, 4).SetId(ArrowTweenId).OnComplete(() => arrow.SetActive(false));
    }

    /// <summary>What the window opens on its own at an opening: the coupon bought, the end dialogue, the coupon offer at the last stage.</summary>
    private void OpeningPanels()
    {
        if (BigPassCheckManager.IsBuyGoldCouponSuccess == BPCGoldCouponSuccess.CanShow && BigPassCheckManager.IsBuyGoldCoupon) OpenBuyGoldCouponSuccessPopup();
        if (BigPassCheckManager.IsBigPassCheckEnd is not (BPCEndState.None or BPCEndState.Seen)) RunSettlementDialogue();
        if (BigPassCheckManager.IsMaxPoint && BigPassCheckManager.IsShowGoldCoupon == BPCShowGoldCoupon.CanShow && BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.None)
        {
            BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.CanCliamAllReward;
            if (BigPassCheckManager.IsBuyGoldCoupon) GiveRewards(BigPassCheckManager.OneClickClaimFreeRewards());
            else OpenBuyGoldCouponPopup();
        }
        if (BigPassCheckManager.IsShowFirst == BPCShowFirstState.CanShow) BigPassCheckManager.IsShowFirst = BPCShowFirstState.Seen;
        if (BigPassCheckManager.IsFirstRewardCanClaim == BPCRewardCanClaimState.CanShow) BigPassCheckManager.IsFirstRewardCanClaim = BPCRewardCanClaimState.Seen;
    }

    /// <summary>The cells, made again when the pass's ID or its stage count changed since they were made.</summary>
    public void BuildOrRefreshCells()
    {
        var tiers = BigPassCheckManager.GetBigPassCheckRewards();
        int count = tiers?.Count ?? 0;
        string? id = BigPassCheckManager.BigPassCheckId;
        if (id != _cellsForId || count != _cellsForCount)
        {
            foreach (var c in _bigPassCheckCells) SceneNode.Destroy(c.Node);
            _bigPassCheckCells.Clear();
            if (_grid is not null && tiers is not null)
                for (int i = 0; i < tiers.Count; i++) _bigPassCheckCells.Add(BigPassCheckCell.Build(_grid.Node, this, i));
            _cellsForId = id;
            _cellsForCount = count;
            _grid?.Reposition();
            _scrollView?.ResetPosition();
        }
        if (tiers is null) return;
        for (int i = 0; i < _bigPassCheckCells.Count; i++) _bigPassCheckCells[i].SetUpCells(tiers[i]);
    }

    public void RefreshHeader()
    {
        int stage = BigPassCheckManager.CurrentStage, progress = BigPassCheckManager.CurrentProgress;
        int target = CurrentTierPoints(stage);
        if (_slider is not null) _slider.Value = target > 0 ? Math.Clamp((float)progress / target, 0f, 1f) : 1f;
        if (_currentProgress is not null) _currentProgress.Text = string.Format(CultureInfo.InvariantCulture, " {0} / {1}", progress, target);
        if (_currentStage is not null) _currentStage.Text = stage.ToString(CultureInfo.InvariantCulture);
        bool owned = BigPassCheckManager.IsBuyGoldCoupon;
        _shownCoupon = owned;
        _enterEventButton?.Node.SetActive(CanEnterEvent);
        _buyGoldCouponButton?.Node.SetActive(!owned);
        var d = VxEventManager.eventDefinition;
        string price = owned ? "" : Billing.LocalizedPrice(d?.GoldCouponGamixID);
        if (_priceLabel is not null) _priceLabel.Text = price;
        if (_couponOfferPriceLabel is not null) _couponOfferPriceLabel.Text = price;
        if (_buyRemainderPriceLabel is not null) _buyRemainderPriceLabel.Text = Billing.LocalizedPrice(d?.RemainderRewardsGamixID);
    }

    private static int CurrentTierPoints(int stage)
    {
        var r = BigPassCheckManager.GetFreeRewardByStage(stage) ?? (BigPassCheckManager.FreeRewardList.Count > 0 ? BigPassCheckManager.FreeRewardList[^1] : null);
        return r?.Point ?? 0;
    }

    protected override void Update()
    {
        base.Update();
        if (!IsVisible) return;
        // Back on top without a new opening (the item details closed over it): claims gather again.
        if (_covered) { _covered = false; HoldRewardReveal(keepPending: true); }
        if (_closeNextFrame) { _closeNextFrame = false; Close(); return; }
        if (_scrollNextFrame) { _scrollNextFrame = false; ScrollTo(BigPassCheckManager.CanClaimStage); }
        // Settled behind the store sheet (the remainder pack bought): nothing is left to show.
        if (BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.Seen && IsHead) { HideAsClosed(); return; }
        UpdateTime();
        // The coupon arrives from the store while the window waits behind the store sheet.
        if (_shownCoupon != BigPassCheckManager.IsBuyGoldCoupon)
        {
            Refresh();
            if (BigPassCheckManager.IsBuyGoldCoupon && BigPassCheckManager.IsBuyGoldCouponSuccess == BPCGoldCouponSuccess.CanShow) OpenBuyGoldCouponSuccessPopup();
        }
    }

    /// <summary>The back key closes the topmost inner panel while one is open (the window itself answers it otherwise).</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        var top = PassInnerPanel.Topmost(InnerPanels);
        ESCPressedSwitch = top is null;
        if (top is null || !IsVisible || !IsHead || !Game.AndroidBackButtonOrESCPressed) return;
        Game.ConsumeBackButtonPress();
        top.Back();
        UpdateBackKey();
    }

    private bool IsHead => PopupManager.Exists && ReferenceEquals(PopupManager.Instance?.GetPopup()?.Popup, this);

    private void UpdateBackKey() => ESCPressedSwitch = PassInnerPanel.Topmost(InnerPanels) is null;

    private void UpdateTime()
    {
        if (VxEventManager.eventDefinition is not { } d) return;
        var left = d.GetTimeUntilEventEnds();
        // The pass ran out while the window shows: the end dialogue starts, once.
        if (left <= TimeSpan.Zero && BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.None)
        {
            BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.CanShow;
            RunSettlementDialogue();
        }
        if (_timeLabel is null) return;
        long seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _timeLabel.Text = seconds <= 0 ? "" : d.FormatTimeSpanWithUnitsDays(left);
    }

    /// <summary>
    /// A claim button of a cell: the manager claims (once), then the window shows the new state. The first claim of a
    /// stage stores its banknotes, which fly from the claimed icon to the storage panel (its number waits for them).
    /// </summary>
    public bool Claim(int stage, bool isHighLevel, SceneNode? from = null, BigPassBanknoteStoragePanel? storage = null)
    {
        int storedBefore = BigPassCheckManager.TotalStorageBanknote;
        bool claimed = BigPassCheckManager.ClaimStage(stage, isHighLevel);
        if (!claimed) return false;
        if (BigPassCheckManager.TotalStorageBanknote > storedBefore) FlyBanknotes(from, storage);
        var reward = isHighLevel ? BigPassCheckManager.GetPayRewardByStage(stage) : BigPassCheckManager.GetFreeRewardByStage(stage);
        if (!PassTicketFly.FlyIfTicket(reward?.RewardName, from, Node, static () => BigPassCheckManager.ClaimRewardLock = true,
                static () => BigPassCheckManager.ClaimRewardLock = false) && reward is not null)
            PassOrbRewards.Collect(reward.RewardName, reward.Amount, reward.IsHighLevel, from);
        Refresh();
        return true;
    }

    /// <summary>Banknote icons fly to the storage panel; the panel counts up once the last one lands.</summary>
    public void FlyBanknotes(SceneNode? from, BigPassBanknoteStoragePanel? storage = null)
    {
        var target = (storage ?? _banknoteStoragePanel)?.BanknoteIconSprite?.Node;
        if (from is null || target is null) return;
        BigPassCheckManager.LockBanknoteStoreChangeLabel = true;
        CrazyKapowManager.PremiumFly(from, Node, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.BanknoteIcon), target,
            static () => BigPassCheckManager.LockBanknoteStoreChangeLabel = false, 0, BanknoteFlySeconds);
    }

    public const float BanknoteFlySeconds = 1.5f;

    public void Refresh()
    {
        BuildOrRefreshCells();
        RefreshHeader();
        Component_Vitr_BigPassCheck.RefreshPipState();
    }

    // ------------------------------------------------------------ gold coupon

    /// <summary>The coupon offer: every paid reward, and the paid rewards reached so far that the coupon opens at once.</summary>
    public void OpenBuyGoldCouponPopup()
    {
        if (_buyGoldCouponPopup is null) return;
        if (BigPassCheckManager.IsBuyGoldCoupon) { CloseBuyGoldCouponPopup(); return; }
        _goldCouponGrid?.Fill(BigPassCheckManager.PayRewardList);
        _getNowGrid?.Fill(BigPassCheckManager.GetNowRewardList());
        RefreshHeader();
        _buyGoldCouponPopup.Open();
        UpdateBackKey();
    }

    public void CloseBuyGoldCouponPopup()
    {
        _buyGoldCouponPopup?.Close();
        _goldCouponGrid?.Clear();
        _getNowGrid?.Clear();
        UpdateBackKey();
        if (BigPassCheckManager.IsShowGoldCoupon == BPCShowGoldCoupon.CanCliamAllReward)
        {
            BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.Seen;
            GiveRewards(BigPassCheckManager.OneClickClaimFreeRewards());
        }
    }

    /// <summary>The offer's buy button: the store's purchase of the gold coupon (which the purchase flow grants).</summary>
    public void BuyGoldCoupon()
    {
        if (Game.NoPurchaseModeOn || BigPassCheckManager.IsBuyGoldCoupon) return;
        if (VxEventManager.eventDefinition?.GoldCouponGamixID is not { Length: > 0 } id) return;
        if (BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.BuyGoldCoupon) BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.BuyGoldCoupon_JumpShop;
        _buyGoldCouponPopup?.Close();
        _goldCouponGrid?.Clear();
        _getNowGrid?.Clear();
        UpdateBackKey();
        Billing.TryBuy(id);
    }

    public void OpenBuyGoldCouponSuccessPopup()
    {
        if (BuyGoldCouponSuccessPopup is null || BuyGoldCouponSuccessPopup.IsOpen) return;
        BuyGoldCouponSuccessPopup.Open();
        UpdateBackKey();
    }

    public void CloseBuyGoldCouponSuccessPopup()
    {
        BuyGoldCouponSuccessPopup?.Close();
        UpdateBackKey();
        BigPassCheckManager.IsBuyGoldCouponSuccess = BPCGoldCouponSuccess.Seen;
        Refresh();
        if (BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.None && BigPassCheckManager.IsMaxPoint)
            GiveRewards(BigPassCheckManager.GetSurplusAllReward());
    }

    // ------------------------------------------------------------ the end of the pass

    /// <summary>The end dialogue, by the pass's end state: the remainder offer while rewards are left unreached, else the rewards to claim.</summary>
    public void RunSettlementDialogue()
    {
        switch (BigPassCheckManager.IsBigPassCheckEnd)
        {
            case BPCEndState.CanShow or BPCEndState.BuyGoldCoupon or BPCEndState.BuyGoldCoupon_JumpShop or BPCEndState.BuySurplusReward:
                var first = BigPassCheckManager.GetFreeRewardByStage(1);
                if (BigPassCheckManager.CurrentStage <= 1 && (first is null || BigPassCheckManager.CurrentProgress < first.Point) && !BigPassCheckManager.IsBuyGoldCoupon)
                {
                    // Nothing was reached: the pass settles without a dialogue.
                    BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.ClaimAllReward;
                    _closeNextFrame = true;
                    return;
                }
                if (BigPassCheckManager.CanGetAllReward || BigPassCheckManager.GetSurplusAllReward().Count == 0) OpenRewardCanClaimPopup();
                else
                {
                    BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.BuySurplusReward;
                    OpenRemainderPopup();
                }
                break;
            case BPCEndState.ClaimAllReward:
                OpenRewardCanClaimPopup();
                break;
        }
    }

    public void OpenRewardCanClaimPopup()
    {
        BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.ClaimAllReward;
        if (RewardCanClaimPopup is null) return;
        _claimGrid?.Fill(BigPassCheckManager.GetRemainAllReward());
        if (_claimBanknoteLabel is not null) _claimBanknoteLabel.Text = BigPassCheckManager.TotalStorageBanknote.ToString(CultureInfo.InvariantCulture);
        RewardCanClaimPopup.Open();
        UpdateBackKey();
    }

    public void OpenRemainderPopup()
    {
        if (_remainderPopup is null) return;
        _remainderGrid?.Fill(BigPassCheckManager.GetSurplusReward());
        RefreshHeader();
        _remainderPopup.Open();
        UpdateBackKey();
    }

    /// <summary>Closes the remainder offer; without the purchase the reached rewards are given and the pass settles.</summary>
    public void CloseRemainderPopup(bool buySurpluseReward)
    {
        _remainderPopup?.Close();
        _remainderGrid?.Clear();
        UpdateBackKey();
        if (!buySurpluseReward && BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.BuySurplusReward) GetAllRewards();
    }

    /// <summary>The remainder pack's buy button (the purchase flow grants it all and settles the pass).</summary>
    public void BuyRemainderRewards()
    {
        if (Game.NoPurchaseModeOn) return;
        if (VxEventManager.eventDefinition?.RemainderRewardsGamixID is not { Length: > 0 } id) return;
        CloseRemainderPopup(true);
        Billing.TryBuy(id);
        Refresh();
    }

    /// <summary>The end's claim: the reached, unclaimed rewards and the stored banknotes, then the settlement.</summary>
    public void GetAllRewards()
    {
        BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.ClaimAllReward;
        SettleWith(BigPassCheckManager.GetRemainAllReward());
    }

    /// <summary>
    /// Gives the end's rewards and settles: the window goes, the grant (with the stored banknotes) is made and
    /// written, and only then the pass is marked settled, so no way out of the window loses what was reached.
    /// </summary>
    private void SettleWith(List<VxEventReward> rewards)
    {
        foreach (var p in InnerPanels) p.Close();
        if (IsVisible && IsHead) HideAsClosed();
        if (rewards.Count > 0 || BigPassCheckManager.TotalStorageBanknote > 0)
            BigPassCheckManager.CliamBigPassCheckPackRewards(rewards, null, true);
        BigPassCheckManager.Settlement();
    }

    /// <summary>Rewards given while the pass runs (the one-click claim at the last stage): granted, then the cells show it.</summary>
    private void GiveRewards(List<VxEventReward> rewards)
    {
        if (rewards.Count == 0) return;
        BigPassCheckManager.CliamBigPassCheckPackRewards(rewards, null, false);
        Refresh();
    }

    // ------------------------------------------------------------ banknotes

    public void OnClickOpenBanknotePopup()
    {
        if (BanknotePopup is null) return;
        if (BanknoteLabel is not null) BanknoteLabel.Text = BigPassCheckManager.TotalStorageBanknote.ToString(CultureInfo.InvariantCulture);
        BanknotePopup.Open();
        UpdateBackKey();
    }

    public void OnClickCloseBanknotePopup()
    {
        BanknotePopup?.Close();
        UpdateBackKey();
    }

    // ------------------------------------------------------------ tips

    /// <summary>The top prize: the pass's last gold reward, with its details a tap away.</summary>
    public void OpenGoldCouponTipsPopup()
    {
        if (_goldCouponTipsPopup is null || BigPassCheckManager.PayRewardList.Count == 0) return;
        RewardIcon?.SetUp(BigPassCheckManager.GetTipsRewardIcon());
        _goldCouponTipsPopup.Open();
        UpdateBackKey();
    }

    public void CloseGoldCouponTipsPopup()
    {
        _goldCouponTipsPopup?.Close();
        UpdateBackKey();
    }

    /// <summary>How the pass is played, with the event's own prize icon.</summary>
    public void OpenSecretTipsPopup()
    {
        if (_secretTipsPopup is null) return;
        PassRewardSlot.ShowIcon(_titleTipsRewardIcon, BigPassCheckManager.GetTitleTipsRewardIcon(), ref _titleTipsIconFor);
        _secretTipsPopup.Open();
        UpdateBackKey();
    }

    public void CloseSecretTipsPopup()
    {
        _secretTipsPopup?.Close();
        UpdateBackKey();
    }

    private void ClearGrids()
    {
        _goldCouponGrid?.Clear(); _getNowGrid?.Clear(); _remainderGrid?.Clear(); _claimGrid?.Clear();
    }

    /// <summary>
    /// Claimed objects gather in the board's shared hidden reward container while the window shows (it is part of the
    /// camp, so they are saved with the claim); the container is revealed once the window hides, not after every
    /// claim, which would close the window under the player's pointer.
    /// </summary>
    private void HoldRewardReveal(bool keepPending)
    {
        if (_keptReveal is not null) return;
        _keptReveal = BigPassCheckManager.RevealStageReward;
        if (!keepPending) _revealPending = false;
        BigPassCheckManager.RevealStageReward = () => _revealPending = true;
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        if (_keptReveal is { } kept)
        {
            BigPassCheckManager.RevealStageReward = kept;
            _keptReveal = null;
        }
        // Covered by a popup it opened (the head now): the window comes back as it was, and what was claimed is
        // shown when it really closes.
        if (PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { } head && !ReferenceEquals(head, this))
        {
            _covered = true;
            return;
        }
        ShowSweepEvent.DestoryEffect();
        var reveal = BigPassCheckManager.RevealStageReward;
        if (_closingToOrbPopup)
        {
            // The orb's reward popup follows: its close reveals what was claimed.
            _closingToOrbPopup = false;
            _revealPending = false;
            return;
        }
        PassOrbRewards.Drop();
        if (!_revealPending) return;
        _revealPending = false;
        try { reveal(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, BigPassCheckManager.Tag + "Showing the claimed rewards failed"); }
    }

    /// <summary>The pass has an event level of its own, it runs, and the player is not in it already.</summary>
    public static bool CanEnterEvent =>
        !Game.InAnEventArea && BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.None && VxEventManager.HasLiveEvent
        && VxEventManager.eventDefinition?.GetLevelId() is { Length: > 0 } level && level != VxEventDefinition.CampLevelName;

    /// <summary>The enter button: the window closes and the game travels to the pass's event level.</summary>
    public void EnterEvent()
    {
        if (!CanEnterEvent) return;
        Close();
        VxEventManager.EnterEvent();
    }

    /// <summary>
    /// The close box and the back key. At the end of the pass the window's own close gives what was reached and the
    /// stored banknotes before the settlement, as the dialogue's buttons do.
    /// </summary>
    public void Close()
    {
        if (BigPassCheckManager.IsBigPassCheckEnd is BPCEndState.ClaimAllReward or BPCEndState.BuySurplusReward) { GetAllRewards(); return; }
        foreach (var p in InnerPanels) p.Close();
        if (!IsVisible) return;
        // What was claimed gathered in the store orb: the orb empties into the reward popup.
        bool toPopup = _closingToOrbPopup = PassOrbRewards.Count > 0;
        HideAsClosed();
        if (toPopup) ShowOrbPopup();
    }

    private void ShowOrbPopup()
    {
        _closingToOrbPopup = false;
        if (!PassOrbRewards.ShowCollected(BigPassCheckManager.ShowRewardPopup))
        {
            try { BigPassCheckManager.RevealStageReward(); }
            catch (Exception e) { GuiManager.ErrorMessage(e, BigPassCheckManager.Tag + "Showing the claimed rewards failed"); }
        }
    }

    // ------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        Component_PassCheck_ItemDetailView.RegisterTemplate();
        SecretRulePopup.RegisterTemplate();
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1600, h = 1000;
        var (popup, window, title, _) = D.Frame<BigPassCheckWindow>(b, w, h, static x => x.Close);
        popup._title = title;
        var titleTips = D.Button(window, "TitleTipsButton", "Button_Blue", new Vector3(-w / 2f + 120, h / 2f - 90, 0), 84, 84, out var titleTipsCaption);
        titleTipsCaption.Text = "?"; titleTipsCaption.FontSize = 48;
        titleTips.OnClick.Add(popup.OpenSecretTipsPopup);

        // Header: the countdown, the current stage, the overall bar of its points, the stored banknotes, the coupon.
        float top = h / 2f - 200;
        popup._timeLabel = D.Label(window, "TimeLabel", 36, D.Ink, new Vector3(-590, top, 0), 300, 60);
        var stageBadge = D.Sprite(window, "Button_Green", new Vector3(-380, top, 0), 110, 90, SpriteType.Sliced, 3);
        stageBadge.Node.Name = "StageBadge";
        popup._currentStage = D.Label(stageBadge.Node, "CurrentStage", 48, Color.White, Vector3.Zero, 100, 80);
        popup._currentStage.Depth = 5;
        var bar = new SceneNode("Slider", window) { LocalPosition = new Vector3(-60, top, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 460, 54, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 460, 54, SpriteType.Sliced, 4);
        popup._slider = bar.AddComponent<UiProgressBar>();
        popup._slider.Background = back; popup._slider.Foreground = fill;
        popup._currentProgress = D.Label(bar, "CurrentProgress", 34, Color.White, new Vector3(0, 2, 0), 440, 50);
        popup._currentProgress.Depth = 5; popup._currentProgress.Effect = LabelEffect.Outline; popup._currentProgress.EffectColor = D.Ink;
        popup._banknoteStoragePanel = BigPassBanknoteStoragePanel.Build(window, new Vector3(300, top, 0), popup.OnClickOpenBanknotePopup);

        var buy = D.Button(window, "BuyGoldCouponButton", "Button_Orange", new Vector3(600, top, 0), 270, 110, out var buyCaption);
        buyCaption.FontSize = 30; buyCaption.Node.LocalPosition = new Vector3(0, 20, 0); buyCaption.Height = 44;
        Localization_TextObjectToggler.Attach(buyCaption, "Script/BigPass_GoldCoupon");
        popup._priceLabel = D.Label(buy.Node, "PriceLabel", 34, Color.White, new Vector3(0, -22, 0), 240, 46);
        popup._priceLabel.Depth = 5;
        buy.OnClick.Add(popup.OpenBuyGoldCouponPopup);
        popup._buyGoldCouponButton = buy;
        // The top prize's "?" sits on the coupon button's corner.
        var prizeTips = D.Button(buy.Node, "GoldCouponTipsButton", "Button_Blue", new Vector3(-135, 50, 0), 60, 60, out var prizeTipsCaption);
        prizeTipsCaption.Text = "?"; prizeTipsCaption.FontSize = 36;
        prizeTips.OnClick.Add(popup.OpenGoldCouponTipsPopup);

        // Track names left of the list.
        var free = D.Label(window, "FreeTrack", 30, D.Ink, new Vector3(-w / 2f + 75, 70, 0), 110, 60);
        Localization_TextObjectToggler.Attach(free, "Script/BigPass_Free");
        var paid = D.Label(window, "PaidTrack", 30, D.Ink, new Vector3(-w / 2f + 75, -255, 0), 110, 60);
        Localization_TextObjectToggler.Attach(paid, "Script/BigPass_Paid");

        // The horizontal stage list.
        var view = ClippedScrollView.Build(window, "ScrollView", new Vector3(70, -90, 0), ListWidth, ListHeight, Movement.Horizontal, D.PanelDepth + 1);
        popup._scrollView = view;
        var gridNode = new SceneNode("Grid", view.Node) { LocalPosition = new Vector3(-ListWidth / 2f + CellWidth / 2f, 0, 0) };
        var grid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal; grid.CellWidth = CellWidth; grid.CellHeight = CellHeight; grid.Pivot = Pivot.Left;
        popup._grid = grid;

        // The way into the event level (hidden while the player is in it).
        var enter = D.Button(window, "EnterEventButton", "Button_Green", new Vector3(0, -h / 2f + 62, 0), 380, 90, out var enterCaption);
        enterCaption.FontSize = 34;
        Localization_TextObjectToggler.Attach(enterCaption, "Script/BigPass_Enter");
        enter.OnClick.Add(popup.EnterEvent);
        popup._enterEventButton = enter;

        BuildInnerPanels(popup, window);
    }

    private static void BuildInnerPanels(BigPassCheckWindow popup, SceneNode window)
    {
        // The coupon offer: all paid rewards above, those it opens at once below, and the buy button.
        var offer = PassInnerPanel.Build(window, "BuyGoldCouponPopup", 1340, 860, InnerPanelDepth, "Script/BigPass_CouponOffer_Title");
        Localization_TextObjectToggler.Attach(offer.Body!, "Script/BigPass_CouponOffer_All");
        popup._goldCouponGrid = PassRewardGrid.Build(offer.Frame!, "GoldCouponGrid", new Vector3(0, 125, 0), 10, 2, 100);
        var nowCaption = D.Label(offer.Frame!, "GetNowCaption", 34, D.Ink, new Vector3(0, -35, 0), 1200, 56);
        Localization_TextObjectToggler.Attach(nowCaption, "Script/BigPass_CouponOffer_Now");
        popup._getNowGrid = PassRewardGrid.Build(offer.Frame!, "GetNowGrid", new Vector3(0, -130, 0), 10, 1, 100);
        var buy = offer.AddButton("BuyButton", "Button_Orange", new Vector3(0, -320, 0), 380, 120, "Script/BigPass_Buy", popup.BuyGoldCoupon, out var buyCaption);
        buyCaption.Node.LocalPosition = new Vector3(0, 22, 0); buyCaption.Height = 50;
        popup._couponOfferPriceLabel = D.Label(buy.Node, "PriceLabel", 34, Color.White, new Vector3(0, -26, 0), 340, 46);
        popup._couponOfferPriceLabel.Depth = 6;
        offer.OnBack = popup.CloseBuyGoldCouponPopup;
        popup._buyGoldCouponPopup = offer;

        var success = PassInnerPanel.Build(window, "BuyGoldCouponSuccessPopup", 900, 520, InnerPanelDepth + 2, "Script/BigPass_CouponBought_Title");
        Localization_TextObjectToggler.Attach(success.Body!, "Script/BigPass_CouponBought_Body");
        success.Body!.Node.LocalPosition = new Vector3(0, 20, 0);
        success.AddButton("OkayButton", "Button_Green", new Vector3(0, -160, 0), 320, 110, ModalGeneric1ButtonDefinition.OkayTerm, popup.CloseBuyGoldCouponSuccessPopup, out _);
        success.OnBack = popup.CloseBuyGoldCouponSuccessPopup;
        popup.BuyGoldCouponSuccessPopup = success;

        // The end: the remainder offer (everything left, reached or not) or the rewards to claim.
        var remainder = PassInnerPanel.Build(window, "RemainderPopup", 1340, 760, InnerPanelDepth, "Script/BigPass_End_Title");
        Localization_TextObjectToggler.Attach(remainder.Body!, "Script/BigPass_Remainder_Body");
        popup._remainderGrid = PassRewardGrid.Build(remainder.Frame!, "RemainderGrid", new Vector3(0, 60, 0), 10, 2, 100);
        var buyRest = remainder.AddButton("BuyRemainderButton", "Button_Orange", new Vector3(200, -270, 0), 360, 120, "Script/BigPass_Buy", popup.BuyRemainderRewards, out var restCaption);
        restCaption.Node.LocalPosition = new Vector3(0, 22, 0); restCaption.Height = 50;
        popup._buyRemainderPriceLabel = D.Label(buyRest.Node, "PriceLabel", 34, Color.White, new Vector3(0, -26, 0), 320, 46);
        popup._buyRemainderPriceLabel.Depth = 6;
        remainder.AddButton("ClaimReachedButton", "Button_Green", new Vector3(-200, -270, 0), 360, 120, "Script/BigPass_Remainder_No", () => popup.CloseRemainderPopup(false), out _);
        remainder.OnBack = () => popup.CloseRemainderPopup(false);
        popup._remainderPopup = remainder;

        var claim = PassInnerPanel.Build(window, "RewardCanClaimPopup", 1340, 760, InnerPanelDepth, "Script/BigPass_End_Title");
        Localization_TextObjectToggler.Attach(claim.Body!, "Script/BigPass_Claim_Body");
        popup._claimGrid = PassRewardGrid.Build(claim.Frame!, "ClaimGrid", new Vector3(0, 70, 0), 10, 2, 100);
        var stored = D.Label(claim.Frame!, "StoredCaption", 34, D.Ink, new Vector3(-60, -130, 0), 700, 56);
        Localization_TextObjectToggler.Attach(stored, "Script/BigPass_Banknote_Stored");
        D.Sprite(claim.Frame!, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.BanknoteIcon), new Vector3(330, -130, 0), 60, 60, SpriteType.Simple, 3);
        popup._claimBanknoteLabel = D.Label(claim.Frame!, "StoredBanknotes", 40, D.Ink, new Vector3(430, -130, 0), 140, 56);
        claim.AddButton("ClaimAllButton", "Button_Green", new Vector3(0, -270, 0), 380, 120, "Dialogs/Task_Claim", popup.GetAllRewards, out _);
        claim.OnBack = popup.GetAllRewards;
        popup.RewardCanClaimPopup = claim;

        // The banknote storage.
        var notes = PassInnerPanel.Build(window, "BanknotePopup", 900, 560, InnerPanelDepth, "Script/BigPass_Banknote_Title");
        Localization_TextObjectToggler.Attach(notes.Body!, "Script/BigPass_Banknote_Body");
        notes.Body!.Node.LocalPosition = new Vector3(0, 90, 0);
        D.Sprite(notes.Frame!, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.BanknoteIcon), new Vector3(-70, -30, 0), 90, 90, SpriteType.Simple, 3);
        popup.BanknoteLabel = D.Label(notes.Frame!, "BanknoteLabel", 56, D.Ink, new Vector3(60, -30, 0), 200, 80);
        notes.AddButton("OkayButton", "Button_Green", new Vector3(0, -185, 0), 320, 110, ModalGeneric1ButtonDefinition.OkayTerm, popup.OnClickCloseBanknotePopup, out _);
        notes.OnBack = popup.OnClickCloseBanknotePopup;
        popup.BanknotePopup = notes;

        // The tips: the top prize, and how the pass is played.
        var prize = PassInnerPanel.Build(window, "GoldCouponTipsPopup", 900, 560, InnerPanelDepth, "Script/BigPass_CouponTips_Title");
        Localization_TextObjectToggler.Attach(prize.Body!, "Script/BigPass_CouponTips_Body");
        prize.Body!.Node.LocalPosition = new Vector3(0, 110, 0);
        popup.RewardIcon = PassRewardSlot.Build(prize.Frame!, "RewardIcon", new Vector3(0, -30, 0), 160);
        prize.AddButton("OkayButton", "Button_Green", new Vector3(0, -200, 0), 320, 100, ModalGeneric1ButtonDefinition.OkayTerm, popup.CloseGoldCouponTipsPopup, out _);
        prize.OnBack = popup.CloseGoldCouponTipsPopup;
        popup._goldCouponTipsPopup = prize;

        var rules = PassInnerPanel.Build(window, "SecretTipsPopup", 1000, 600, InnerPanelDepth, "Script/BigPass_TitleTips_Title");
        Localization_TextObjectToggler.Attach(rules.Body!, "Script/BigPass_TitleTips_Body");
        rules.Body!.Height = 120;
        rules.Body.Node.LocalPosition = new Vector3(0, 100, 0);
        popup._titleTipsRewardIcon = LevelScreenParts.IconHolder(rules.Frame!, "TitleTipsRewardIcon", new Vector3(0, -50, 0), 140, 5);
        rules.AddButton("OkayButton", "Button_Green", new Vector3(0, -215, 0), 320, 100, ModalGeneric1ButtonDefinition.OkayTerm, popup.CloseSecretTipsPopup, out _);
        rules.OnBack = popup.CloseSecretTipsPopup;
        popup._secretTipsPopup = rules;

        popup.InnerPanels.AddRange([offer, success, remainder, claim, notes, prize, rules]);
    }
}

/// <summary>One stage of the big pass window: its number, its bar and its two reward icons (free above paid).</summary>
public sealed class BigPassCheckCell : Component
{
    public const string _availableSprite = "Progress_Level_Available", _unlockedSprite = "Progress_Level_Not_Unlocked", _receivedSprite = "Progress_Level_Received";
    public static readonly Color StageGreen = new(5 / 255f, 72 / 255f, 12 / 255f, 1), StageGrey = new(75 / 255f, 75 / 255f, 75 / 255f, 1);

    public UiLabel? StageLabel;
    public UiProgressBar? UISlider;
    /// <summary>The stage badge: reached and taken, reached, or not yet (named by its sprite, shown as its tint).</summary>
    public UiSprite? LevelSprite;
    /// <summary>The level mark only the first stage shows; the arrow over the stage with a reward to take.</summary>
    public SceneNode? LevelObeject, ArrowSelect;
    public string LevelSpriteName { get; private set; } = _unlockedSprite;
    public readonly BigPassCheckRewardIcon[] BigPassCheckIcons = new BigPassCheckRewardIcon[2];
    public const int ArrowSize = 72;
    public const float ArrowY = BigPassCheckWindow.CellHeight / 2f - ArrowSize / 2f - 6;
    /// <summary>The window's storage panel, where this stage's banknotes fly at its first claim.</summary>
    public BigPassBanknoteStoragePanel? banknoteStoragePanel;
    private BigPassCheckWindow? _window;

    public void SetUpCells(VxEventRewardTier tier)
    {
        if (StageLabel is not null) StageLabel.Text = tier.Stage.ToString(CultureInfo.InvariantCulture);
        int progress = BigPassCheckManager.CurrentProgress;
        var free = BigPassCheckManager.GetFreeRewardByStage(tier.Stage);
        int point = free?.Point ?? 0, previous = PreviousPoint(tier.Stage);
        if (UISlider is not null) UISlider.Value = point <= previous ? (progress >= point ? 1f : 0f) : Math.Clamp((float)(progress - previous) / (point - previous), 0f, 1f);
        BigPassCheckIcons[0].SetUpRewardIcon(free);
        BigPassCheckIcons[1].SetUpRewardIcon(BigPassCheckManager.GetPayRewardByStage(tier.Stage));
        bool reached = progress >= point;
        bool taken = BigPassCheckManager.NormalClaimedList.Contains(tier.Stage) || BigPassCheckManager.HighLevelClaimedList.Contains(tier.Stage);
        LevelSpriteName = !reached ? _unlockedSprite : taken ? _receivedSprite : _availableSprite;
        if (LevelSprite is not null)
            LevelSprite.Color = LevelSpriteName switch { _availableSprite => new Color(1f, 0.8f, 0.3f, 1), _receivedSprite => new Color(0.45f, 0.85f, 0.45f, 1), _ => new Color(0.6f, 0.6f, 0.65f, 1) };
        if (StageLabel is not null) { StageLabel.Effect = LabelEffect.Outline; StageLabel.EffectColor = reached ? StageGreen : StageGrey; }
        LevelObeject?.SetActive(tier.Stage == 1);
    }

    private static int PreviousPoint(int stage) => BigPassCheckManager.GetFreeRewardByStage(stage - 1)?.Point ?? 0;

    /// <summary>A free reward's claim; one not reached or already claimed shows its details instead.</summary>
    public void GetFreeReward(int stage)
    {
        if (BigPassCheckManager.ClaimRewardLock) return;
        if (_window?.Claim(stage, false, BigPassCheckIcons[0]?.Node, banknoteStoragePanel) == true) return;
        if (BigPassCheckManager.GetFreeRewardByStage(stage) is { } r) Component_PassCheck_ItemDetailView.ShowFor(r.RewardName, r.Amount);
    }

    /// <summary>A paid reward's claim; without the gold coupon, or not reached, or claimed, it shows its details.</summary>
    public void GetPayReward(int stage)
    {
        if (BigPassCheckManager.ClaimRewardLock) return;
        if (BigPassCheckManager.IsBuyGoldCoupon && _window?.Claim(stage, true, BigPassCheckIcons[1]?.Node, banknoteStoragePanel) == true) return;
        if (BigPassCheckManager.GetPayRewardByStage(stage) is { } r) Component_PassCheck_ItemDetailView.ShowFor(r.RewardName, r.Amount);
    }

    internal static BigPassCheckCell Build(SceneNode grid, BigPassCheckWindow window, int index)
    {
        var n = new SceneNode("Cell_" + index.ToString("D3", CultureInfo.InvariantCulture), grid);
        var cell = n.AddComponent<BigPassCheckCell>();
        cell._window = window;
        cell.banknoteStoragePanel = window._banknoteStoragePanel;
        var bg = D.Sprite(n, "Panel_Blue", Vector3.Zero, BigPassCheckWindow.CellWidth - 16, BigPassCheckWindow.CellHeight, SpriteType.Sliced, 2);
        bg.Node.Name = "CellBg";
        // The stage bar runs between the two icons.
        (cell.UISlider, cell.StageLabel) = PassRewardSlot.StageBar(n, BigPassCheckWindow.CellWidth, "UISlider");
        cell.LevelSprite = cell.StageLabel.Node.Parent?.GetComponent<UiSprite>();
        var levelMark = D.Sprite(n, "Icon_Star", new Vector3(-BigPassCheckWindow.CellWidth / 2f + 36, -10, 0), 44, 44, SpriteType.Simple, 6);
        levelMark.Node.Name = "LevelObeject";
        cell.LevelObeject = levelMark.Node;
        // The arrow stands inside the cell's top edge, over the free reward, so the list's clip never cuts it; it bobs
        // down toward the reward, yellow over the blue plates.
        var arrow = D.Sprite(n, "PassCheck_ArrowSelect", new Vector3(0, ArrowY, 0), ArrowSize, ArrowSize, SpriteType.Simple, 12);
        arrow.Node.Name = "ArrowSelect";
        cell.ArrowSelect = arrow.Node;
        arrow.Node.SetActive(false);
        cell.BigPassCheckIcons[0] = BigPassCheckRewardIcon.Build(n, "FreeReward", new Vector3(0, 160, 0), cell, false);
        cell.BigPassCheckIcons[1] = BigPassCheckRewardIcon.Build(n, "PayReward", new Vector3(0, -165, 0), cell, true);
        return cell;
    }
}

/// <summary>One reward of a stage cell in its look: locked, claimable (with its claim button), claimed, or paid-locked.</summary>
public sealed class BigPassCheckRewardIcon : Component
{
    public VxEventReward? RewardData;
    public UiLabel? Amount;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public SceneNode? LockObject, ClaimedObject, CanReceiveBg;
    public UiButton? ClaimButton;
    public BigPassRewardLook Look { get; private set; }
    private string? _iconFor;
    private BigPassCheckCell? _cell;
    private bool _paid;

    public void SetUpRewardIcon(VxEventReward? data)
    {
        RewardData = data;
        Node.SetActive(data is not null);
        if (data is null) return;
        Look = BigPassCheckWindow.LookOf(data);
        if (Amount is not null) Amount.Text = "x" + data.Amount.ToString(CultureInfo.InvariantCulture);
        PassRewardSlot.ShowIcon(RewardIcon, data.RewardName, ref _iconFor);
        LockObject?.SetActive(Look is BigPassRewardLook.Locked or BigPassRewardLook.PaidLocked);
        ClaimedObject?.SetActive(Look == BigPassRewardLook.Claimed);
        CanReceiveBg?.SetActive(Look == BigPassRewardLook.Claimable);
        ClaimButton?.Node.SetActive(Look == BigPassRewardLook.Claimable);
    }

    /// <summary>The claim button, and a tap on the icon: a claim when it can be claimed, else the reward's details.</summary>
    public void OnClaim()
    {
        if (RewardData is not { } r || _cell is null) return;
        if (_paid) _cell.GetPayReward(r.Stage);
        else _cell.GetFreeReward(r.Stage);
    }

    internal static BigPassCheckRewardIcon Build(SceneNode parent, string name, Vector3 pos, BigPassCheckCell cell, bool paid)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var icon = n.AddComponent<BigPassCheckRewardIcon>();
        icon._cell = cell; icon._paid = paid;
        var bg = D.Sprite(n, paid ? "Button_Orange" : "Button_Blue", Vector3.Zero, 190, 190, SpriteType.Sliced, 3);
        bg.Node.Name = "CommonBg";
        bg.Node.AddComponent<UiCollider>();
        bg.Node.AddComponent<UiButton>().OnClick.Add(icon.OnClaim);
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 200, 200, SpriteType.Simple, 4);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.8f);
        glow.Node.Name = "CanReceiveBg";
        icon.CanReceiveBg = glow.Node;
        // The picture and its count keep above the claim button's top (-60).
        var at = LevelScreenParts.PictureOverCount(87, -60, 174, 140, 30);
        icon.RewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", at.IconPos, at.IconSize, 5);
        icon.Amount = LevelScreenParts.CountLabel(n, "Amount", 30, at.CountPos, 150, at.CountHeight, 7);
        var lockSprite = D.Sprite(n, "Icon_Lock", new Vector3(-62, 62, 0), 64, 64, SpriteType.Simple, 8);
        icon.LockObject = lockSprite.Node;
        var tick = D.Sprite(n, "Icon_Check", Vector3.Zero, 110, 110, SpriteType.Simple, 8);
        icon.ClaimedObject = tick.Node;
        var claim = D.Button(n, "ClaimButton", "Button_Green", new Vector3(0, -92, 0), 170, 64, out var caption);
        caption.FontSize = 30;
        claim.Node.GetComponent<UiSprite>()!.Depth = 9; caption.Depth = 10;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Task_Claim");
        claim.OnClick.Add(icon.OnClaim);
        icon.ClaimButton = claim;
        return icon;
    }
}
