using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Granting the small pass's rewards and packs, and settling the pass. A claim is marked on the reward's own track
/// and written together with what it delivered (the camp and the player data in one batch), so a crash can neither
/// pay a claim twice nor lose it. The store's packs are granted in the purchase's own callback, by the product bought.
/// </summary>
public static partial class SmallPassCheckManager
{
    public const string RewardContainer = "Loot_ShopCart_1_Root";
    public const string WindowTemplate = "SmallPassCheckWindow", GiftWindowTemplate = "SmallPassCheckGiftWindow";

    /// <summary>Puts an object reward on the board (the shared reward container).</summary>
    public static Action<string, int> DeliverObject = static (name, amount) =>
        DrawnObject.CreateAwardDistribution(name, amount, RewardContainer, false, true, "");

    /// <summary>Shows a stage's object reward at once (the reward container's reveal).</summary>
    public static Action RevealStageReward = static () => DrawnObject.RunAwardDistributionCallBack();

    /// <summary>Stacks the general reward popup with the granted names and amounts.</summary>
    public static Action<List<string>, List<int>> ShowRewardPopup = static (names, counts) =>
        GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts));

    /// <summary>Runs an action on the next frame (the store callback's popups wait for it).</summary>
    public static Action<Action> NextFrame = static a => MainThread.Post(a);

    /// <summary>Writes the player data with the camp the objects went to; false when the batch was not written.</summary>
    public static Func<bool> SaveGrant = static () => BigPassCheckManager.SaveGrant(null);

    /// <summary>The purchase rebate popup; the action runs when it hides (at once while no rebate day runs).</summary>
    public static Action<Action> ShowRebatePopup = static hide => hide();

    /// <summary>Stacks a popup by its template (the pass window, the gift window).</summary>
    public static Action<string> StackPopup = static template =>
    {
        if (template == GiftWindowTemplate) Component_Vitr_SmallPassCheckGift.Show();
        else Component_Vitr_SmallPassCheck.Show();
    };

    /// <summary>Has the game shell offer the configured small passes again (the next one may start).</summary>
    public static Action CheckConfigAgain = static () => Game.CheckSmallPassConfig();

    private static string EventId => Definition?.GetID() ?? "";

    // ------------------------------------------------------------------ per-stage claims

    /// <summary>
    /// One reward of a stage claimed from its cell: reached, unclaimed on its track, the paid track only with the gold
    /// coupon, no ticket in flight and the pass not settled. False when nothing was claimed.
    /// </summary>
    public static bool ClaimStage(int stage, bool isHighLevel)
    {
        if (ClaimRewardLock || Definition is null || IsSmallPassCheckEnd == SPCEndState.Seen) return false;
        var reward = isHighLevel ? GetPayRewardByStage(stage) : GetFreeRewardsByStage(stage);
        if (reward is null || CurrentProgress < reward.Point || !Unclaimed(reward)) return false;
        if (isHighLevel && !IsBuyGoldCoupon) return false;
        Report(reward);
        bool isObject = !GeneralRewardPopup.AddFakeMonetaryResources(reward.RewardName, reward.Amount);
        if (isObject) DeliverObject(reward.RewardName, reward.Amount);
        (isHighLevel ? HighLevelClaimedList : NormalClaimedList).Add(stage);
        SaveGrantSafely();
        if (isObject)
        {
            try { RevealStageReward(); }
            catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Showing a stage's reward failed"); }
        }
        RefreshAvailable();
        return true;
    }

    // ------------------------------------------------------------------ lists

    /// <summary>
    /// Grants a list of rewards, each marked claimed on its own track, in one saved batch, then shows them in the
    /// reward popup; <paramref name="callback"/> runs when the popup is done (at once for an empty list).
    /// </summary>
    public static void ClaimSmallPassCheckPackRewards(List<VxEventReward> list, Action? callback, bool popupNextFrame = false)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) { callback?.Invoke(); return; }
        DrawnObject.AwardDistributionCompleteAction(() =>
        {
            callback?.Invoke();
            OperationalActivityPopupManager.ShouldShow = true;
            if (Globals.HasCompletePassCheckSecondReward == 0) Globals.HasCompletePassCheckSecondReward = 1;
        });
        OperationalActivityPopupManager.ShouldShow = false;
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var reward in list)
        {
            if (reward is null) continue;
            var claimed = reward.IsHighLevel ? HighLevelClaimedList : NormalClaimedList;
            if (claimed.Contains(reward.Stage) || (reward.IsHighLevel && !IsBuyGoldCoupon)) continue;
            Report(reward);
            if (!GeneralRewardPopup.AddFakeMonetaryResources(reward.RewardName, reward.Amount)) DeliverObject(reward.RewardName, reward.Amount);
            names.Add(reward.RewardName);
            counts.Add(reward.Amount);
            claimed.Add(reward.Stage);
        }
        SaveGrantSafely();
        RefreshAvailable();
        // From a store callback the popup waits a frame, so the store dialogue's close and the settlement that
        // follows the grant do not empty it.
        if (popupNextFrame) NextFrame(() => ShowPopupSafely(names, counts));
        else ShowPopupSafely(names, counts);
    }

    /// <summary>The one-click claim: every reached reward of the owned tracks; with both tracks claimed the pass settles.</summary>
    public static void ClaimAllFreeRewards()
    {
        if (IsShowBuyGoldCoupon < 1) return;
        ClaimSmallPassCheckPackRewards(OneClickClaimFreeRewards(), null);
        IsShowBuyGoldCoupon = 2;
        if (IsAllRewardClaimed()) SetSmallPassSettlement();
    }

    /// <summary>The end-of-pass claim: the reached, unclaimed rewards are granted, then the pass settles.</summary>
    public static void ClaimRemainAndSettle()
    {
        if (Definition is null || IsSmallPassCheckEnd == SPCEndState.Seen) return;
        IsSmallPassCheckEnd = SPCEndState.ClaimAllReward;
        ClaimSmallPassCheckPackRewards(GetRemainAllReward(), null);
        SetSmallPassSettlement();
    }

    // ------------------------------------------------------------------ settlement

    /// <summary>Ends the current pass (settled in its record, now) and offers the configured passes again. Pays nothing.</summary>
    public static void SetSmallPassSettlement()
    {
        if (Definition is not { } d) return;
        IsSmallPassCheckEnd = SPCEndState.Seen;
        if (VxEventManager.GetEventSaveData(d) is { } record)
        {
            record.m_eventSettlment = true;
            record.m_timeOfEventSettlment = NowSeconds;
        }
        SaveSafely();
        try { CheckConfigAgain(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Offering the next small pass failed"); }
    }

    /// <summary>How often the configured passes are offered again while no pass runs.</summary>
    public const long IdleRecheckSeconds = 60;
    private static long s_lastIdleCheck;

    /// <summary>
    /// While no pass runs (none yet, or the last one settled), the configured passes are offered again once a
    /// minute of the game clock, so a pass that starts later in a long session comes up without a restart.
    /// </summary>
    public static void OfferNextWhenIdle()
    {
        if (Definition is not null && IsSmallPassCheckEnd != SPCEndState.Seen) return;
        long now = NowSeconds;
        if (Math.Abs(now - s_lastIdleCheck) < IdleRecheckSeconds) return;
        s_lastIdleCheck = now;
        // A new player's pass that never started waits for its gate: while that holds, every configured entry would
        // only find it waiting again.
        if (string.IsNullOrEmpty(SmallPassCheckNewPersonId) && FindRecord(NewPersonSmallPassID) is not { m_eventSettlment: true } && NewPersonWaits()) return;
        try { CheckConfigAgain(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Offering the next small pass failed"); }
    }

    // ------------------------------------------------------------------ store packs

    private static bool s_heldPurchase;

    /// <summary>Asks the store to offer its pending purchases again; tests hand their own.</summary>
    public static Action OfferHeldPurchasesAgain = static () => Billing.Instance?.RestorePurchases(null);

    // A pass is handed out: a pack purchase the store offered before it is offered again, now that it has its pass.
    private static void OfferHeldPurchases()
    {
        if (!s_heldPurchase) return;
        s_heldPurchase = false;
        try { OfferHeldPurchasesAgain(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Offering the held pack purchases again failed"); }
    }

    /// <summary>
    /// The gold coupon bought: the paid track opens in the purchase's own callback (the purchase's save writes it),
    /// then the rebate popup and the window follow. A coupon delivered again at a start, before the pass is handed
    /// out, belongs to the saved pass the player runs; a coupon of no running pass stays open at the store.
    /// </summary>
    public static void OnGoldCouponBought(string productId)
    {
        bool forCurrent = Definition is { } d && string.Equals(d.GoldCouponGamixID, productId, StringComparison.Ordinal);
        bool forSaved = Definition is null && productId.StartsWith(GoldCouponPrefix, StringComparison.Ordinal)
            && FindRecord(SmallPassCheckId) is { m_eventSettlment: false };
        if (!(forCurrent || forSaved) || IsSmallPassCheckEnd == SPCEndState.Seen)
            throw new PurchaseNotAvailableException("the gold coupon " + productId + " of no running small pass");
        if (!IsBuyGoldCoupon)
        {
            IsBuyGoldCoupon = true;
            IsBuyGoldCouponSuccess = BPCGoldCouponSuccess.CanShow;
            try { ThinkingAnalyticsCustom.BuyPassCheckGoldCoupon(SmallPassCheckId ?? ""); } catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Reporting the coupon failed"); }
        }
        RefreshAvailable();
        // A coupon delivered again at a start has no pass to show yet: the window would come up empty. The paid
        // track is open once the pass is handed out.
        if (!forCurrent) return;
        NextFrame(() =>
        {
            try { ShowRebatePopup(() => StackPopup(WindowTemplate)); }
            catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "The rebate popup could not be shown"); }
        });
    }

    /// <summary>
    /// The remainder pack bought: every unclaimed reward of the owned tracks is granted, the points rise to the last
    /// threshold, and the pass settles (the next configured pass may start at once).
    /// </summary>
    public static void OnRemainderRewardsBought(string productId)
    {
        if (Definition is not { } d || !string.Equals(d.RemainderRewardsGamixID, productId, StringComparison.Ordinal)
            || IsSmallPassCheckEnd == SPCEndState.Seen || VxEventManager.GetEventSaveData(d) is not { m_eventSettlment: false } record)
            throw new PurchaseNotAvailableException("the remainder rewards " + productId + " of no running small pass");
        IsShowGiftWindowOne = true;
        ClaimSmallPassCheckPackRewards(GetSurplusAllReward(), () => ShowRebatePopup(static () => { }), popupNextFrame: true);
        int missing = GetLastPoint - CurrentProgress;
        // The points rise even after the pass's time is up (the engine adds only while it is live).
        if (missing > 0) record.m_eventProgress = (int)Math.Min(int.MaxValue, (long)record.m_eventProgress + missing);
        SetSmallPassSettlement();
    }

    /// <summary>
    /// A gift pack bought: its own contents (the product bought, not whatever is on offer now) are granted once,
    /// currencies credited (coins and stone past their cap become overflow objects), objects delivered, and the
    /// pack's key recorded. A pack of no running pass stays open at the store.
    /// </summary>
    public static void OnGiftPackBought(string productId)
    {
        if (PackOfProduct(productId) is not { } pack || IsSmallPassCheckEnd == SPCEndState.Seen)
        {
            // Offered at a start before any pass is handed out (after a kill between payment and grant): it stays
            // pending in the store and is offered again once a pass is handed out.
            if (Definition is null) s_heldPurchase = true;
            throw new PurchaseNotAvailableException("the gift pack " + productId + " of no running small pass");
        }
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var r in pack.VxNewEventGiftRewardDatas ?? new())
        {
            if (r?.GiftRewardName is not { Length: > 0 } name || r.GiftRewardCount <= 0) continue;
            if (!GeneralRewardPopup.AddFakeMonetaryResources(name, r.GiftRewardCount)) DeliverObject(name, r.GiftRewardCount);
            names.Add(name);
            counts.Add(r.GiftRewardCount);
        }
        string key = PackKey(pack);
        if (!PurchasedPackNameList.Contains(key)) PurchasedPackNameList.Add(key);
        MainThread.Post(() =>
        {
            DrawnObject.AwardDistributionCompleteAction(() => ShowRebatePopup(static () => { }));
            ShowPopupSafely(names, counts);
        });
    }

    // ------------------------------------------------------------------ helpers

    private static void Report(VxEventReward reward)
    {
        try { ThinkingAnalyticsCustom.GetPassCheckReward(reward.Stage, reward.IsHighLevel, EventId); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Reporting a reward failed"); }
    }

    private static void ShowPopupSafely(List<string> names, List<int> counts)
    {
        try { ShowRewardPopup(names, counts); }
        catch (Exception e)
        {
            // The rewards are granted and saved: without the popup the completion runs now.
            GuiManager.ErrorMessage(e, Tag + "The reward popup could not be shown");
            DrawnObject.InvokeAwardCompleteAction();
        }
    }

    private static bool SaveGrantSafely()
    {
        try
        {
            if (SaveGrant()) return true;
            EngineLog.Error(Tag + "A grant was not written; the next save writes it.");
        }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Saving a grant failed"); }
        return false;
    }
}
