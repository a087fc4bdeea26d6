using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Granting the pass's rewards, settling the pass and the two packs of the store. Every grant and the settlement
/// write the player data (claims, banknotes, the event's record) and the destination of the objects (the camp, or
/// the bring-home list) in one batch, so a crash can neither pay a claim twice nor lose it.
/// </summary>
public static partial class BigPassCheckManager
{
    public const string RewardContainer = "Loot_ShopCart_1_Root";

    /// <summary>Puts an object reward on the board (the shared reward container).</summary>
    public static Action<string, int> DeliverObject = static (name, amount) =>
        DrawnObject.CreateAwardDistribution(name, amount, RewardContainer, false, true, "");

    /// <summary>Shows a stage's object reward at once (the reward container's reveal).</summary>
    public static Action RevealStageReward = static () => DrawnObject.RunAwardDistributionCallBack();

    /// <summary>Shows the rewards granted inside the event level in the HUD's bring-home icon.</summary>
    public static Action<List<string>, List<int>> ShowBringHome = static (names, counts) =>
        DrawnObject.CreateAwardDistributionHome(names, counts, RewardContainer, false);

    /// <summary>Stacks the general reward popup with the granted names and amounts.</summary>
    public static Action<List<string>, List<int>> ShowRewardPopup = static (names, counts) =>
        GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts));

    /// <summary>
    /// Writes the player data together with the destination of the granted objects: the running camp with it, or
    /// the bring-home list (given when the objects went there). False when the batch was not written.
    /// </summary>
    public static Func<SaveData_BringHome?, bool> SaveGrant = DefaultSaveGrant;

    /// <summary>The purchase rebate popup; the action runs when it hides (at once while no rebate day runs).</summary>
    public static Action<Action> ShowRebatePopup = static hide => hide();

    /// <summary>Stacks the pass window again (the window comes with its screens).</summary>
    public static Action StackWindow = static () => EngineLog.Info(Tag + "The pass window is asked for.");

    /// <summary>Lays the HUD's left-bottom buttons out again after the pass settled.</summary>
    public static Action LayOutHudButtons = static () => { };

    /// <summary>Takes the player out of the event level (its level is then thrown away).</summary>
    public static Action LeaveEventLevel = static () =>
    {
        Game.DeleteCurrentLevel = true;
        InLevel_UIEventHandler.Current?.Event_WorldMapButtonClicked();
    };

    /// <summary>Clears the saved event level of a settled pass.</summary>
    public static Action<string> ClearLevelData = static level => VxSaveLoad.ClearLevelData(level, true);

    private static string EventId => Definition?.GetID() ?? "";

    // ------------------------------------------------------------------ grants

    /// <summary>
    /// Grants a list of rewards and marks their stages claimed; with <paramref name="isSettlement"/> also pays the
    /// stored banknotes, once per pass. <paramref name="callBack"/> runs when the delivery or the popup is done.
    /// False when the batch could not be written (the grant stays in memory and is written by the next save).
    /// </summary>
    public static bool CliamBigPassCheckPackRewards(List<VxEventReward> list, Action? callBack, bool isSettlement)
    {
        ArgumentNullException.ThrowIfNull(list);
        DrawnObject.AwardDistributionCompleteAction(() =>
        {
            callBack?.Invoke();
            OperationalActivityPopupManager.ShouldShow = true;
        });
        bool inEvent = InEventArea();
        if (!inEvent || IsBigPassCheckEnd == BPCEndState.None) InLevel_UIEventHandler.isIllustrationChangeLabel = true;

        var names = new List<string>();
        var counts = new List<int>();
        var objectNames = new List<string>();
        var objectCounts = new List<int>();
        SaveData_BringHome? bringHome = null;
        foreach (var reward in list)
        {
            if (reward is null) continue;
            ReportSafely(reward);
            names.Add(reward.RewardName);
            counts.Add(reward.Amount);
            if (!GeneralRewardPopup.AddFakeMonetaryResources(reward.RewardName, reward.Amount))
            {
                objectNames.Add(reward.RewardName);
                objectCounts.Add(reward.Amount);
                if (inEvent) bringHome = AddToBringHome(bringHome, reward.RewardName, reward.Amount);
                else DeliverObject(reward.RewardName, reward.Amount);
            }
            var claimed = reward.IsHighLevel ? HighLevelClaimedList : NormalClaimedList;
            if (!claimed.Contains(reward.Stage)) claimed.Add(reward.Stage);
        }

        if (isSettlement) PayStoredBanknotes(names, counts);
        bool saved = SaveGrantSafely(bringHome);

        if (inEvent)
        {
            ShowBringHome(objectNames, objectCounts);
            if (IsBigPassCheckEnd != BPCEndState.None) return saved;
        }
        OperationalActivityPopupManager.ShouldShow = false;
        try { ShowRewardPopup(names, counts); }
        catch (Exception e)
        {
            // The rewards are granted and saved: without the popup the completion runs now.
            GuiManager.ErrorMessage(e, Tag + "The reward popup could not be shown");
            DrawnObject.InvokeAwardCompleteAction();
        }
        return saved;
    }

    /// <summary>
    /// The stored banknotes, credited once per pass: the payment marks the pass's event record settled in the same
    /// batch, so a later settlement claim (after a crash before the settlement, say) pays nothing again.
    /// </summary>
    private static void PayStoredBanknotes(List<string> names, List<int> counts)
    {
        var stored = BanknoteRewardClaimedList;
        if (stored.Count == 0) return; // nothing claimed: no banknote line
        var record = Definition is { } d ? VxEventManager.GetEventSaveData(d) : null;
        if (record is { m_eventSettlment: true })
        {
            EngineLog.Warning(Tag + "The banknotes of " + EventId + " were paid at its settlement already; none are paid again.");
            return;
        }
        long total = 0;
        foreach (var b in stored) total += b.Amount;
        int amount = (int)Math.Min(int.MaxValue, total);
        string name = stored[^1].RewardName;
        GeneralRewardPopup.AddFakeMonetaryResources(name, amount);
        names.Add(name);
        counts.Add(amount);
        if (record is not null)
        {
            record.m_eventSettlment = true;
            record.m_timeOfEventSettlment = NowSeconds;
        }
    }

    /// <summary>
    /// One reward of a stage claimed from its cell: the stage must be reached and unclaimed on its track (the paid
    /// track with the gold coupon) and no other claim in flight. The stage's banknotes enter storage with its first
    /// claim. The reward is delivered and the claim saved in one batch; false when nothing was claimed.
    /// </summary>
    public static bool ClaimStage(int stage, bool isHighLevel)
    {
        if (ClaimRewardLock || Definition is null || IsBigPassCheckEnd == BPCEndState.Seen) return false;
        var reward = isHighLevel ? GetPayRewardByStage(stage) : GetFreeRewardByStage(stage);
        if (reward is null || CurrentProgress < reward.Point || !Unclaimed(reward)) return false;
        if (isHighLevel && !IsBuyGoldCoupon) return false;
        bool inEvent = InEventArea();
        SaveData_BringHome? bringHome = null;
        ReportSafely(reward);
        if (!GeneralRewardPopup.AddFakeMonetaryResources(reward.RewardName, reward.Amount))
        {
            if (inEvent) bringHome = AddToBringHome(null, reward.RewardName, reward.Amount);
            else DeliverObject(reward.RewardName, reward.Amount);
        }
        (isHighLevel ? HighLevelClaimedList : NormalClaimedList).Add(stage);
        RaiseChanged();
        SaveGrantSafely(bringHome);
        if (!inEvent)
        {
            try { RevealStageReward(); }
            catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Showing a stage's reward failed"); }
        }
        RefreshAvailable();
        return true;
    }

    private static void ReportSafely(VxEventReward reward)
    {
        try { ThinkingAnalyticsCustom.GetBigPassCheckReward(reward.Stage, reward.IsHighLevel, EventId); }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Reporting a reward failed"); }
    }

    // ------------------------------------------------------------------ settlement

    /// <summary>
    /// Ends the current pass: settled in its record (now), the HUD laid out again, its event level cleared (or left,
    /// when the player is in it), and the player data written. Pays nothing itself.
    /// </summary>
    public static void Settlement()
    {
        if (Definition is not { } d) return;
        IsBigPassCheckEnd = BPCEndState.Seen;
        var record = VxEventManager.GetEventSaveData(d);
        record.m_eventSettlment = true;
        record.m_timeOfEventSettlment = NowSeconds;
        SaveSafely();
        try { LayOutHudButtons(); } catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Laying the HUD out failed"); }
        if (d.GetLevelId() is not { } level || level == VxEventDefinition.CampLevelName) return;
        try
        {
            if (InEventArea()) LeaveEventLevel();
            else ClearLevelData(level);
        }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Throwing the event level away failed"); }
    }

    // ------------------------------------------------------------------ store packs

    /// <summary>
    /// The gold coupon bought: the paid track opens and is written by the purchase's own save, before any popup is
    /// shown, so closing the game under the popup keeps it. A coupon delivered again at a start, before the pass is
    /// handed out, belongs to the saved pass the player runs. A coupon of no running pass cannot be granted (the
    /// purchase stays open at the store).
    /// </summary>
    public static void OnGoldCouponBought(string productId)
    {
        bool forCurrent = Definition is { } d && string.Equals(d.GoldCouponGamixID, productId, StringComparison.Ordinal);
        bool forSaved = Definition is null && productId.StartsWith(GoldCouponPrefix, StringComparison.Ordinal)
            && !string.IsNullOrEmpty(BigPassCheckId) && FindRecord(BigPassCheckId) is { m_eventSettlment: false };
        if (!(forCurrent || forSaved) || IsBigPassCheckEnd == BPCEndState.Seen)
            throw new PurchaseNotAvailableException("the gold coupon " + productId + " of no running big pass");
        if (!IsBuyGoldCoupon)
        {
            IsBuyGoldCoupon = true;
            IsBuyGoldCouponSuccess = BPCGoldCouponSuccess.CanShow;
            try { ThinkingAnalyticsCustom.BuyBigPassCheckGoldCoupon(true, BigPassCheckId ?? ""); } catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Reporting the coupon failed"); }
        }
        RefreshAvailable();
        MainThread.Post(() =>
        {
            try { ShowRebatePopup(StackWindow); }
            catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "The rebate popup could not be shown"); }
        });
    }

    /// <summary>
    /// The remainder pack bought: every unclaimed reward of the owned tracks and the stored banknotes are granted,
    /// the points are raised to the current tier's threshold, and the pass settles.
    /// </summary>
    public static void OnRemainderRewardsBought(string productId)
    {
        if (Definition is not { } d || !string.Equals(d.RemainderRewardsGamixID, productId, StringComparison.Ordinal)
            || VxEventManager.GetEventSaveData(d).m_eventSettlment)
            throw new PurchaseNotAvailableException("the remainder rewards " + productId + " of no running big pass");
        CliamBigPassCheckPackRewards(GetSurplusAllReward(), () => ShowRebatePopup(static () => { }), true);
        if (Progress is { } p && p.pointsInCurrentTier > p.progressInCurrentTier)
            VxEventManager.RecieveEventCurrency(p.pointsInCurrentTier - p.progressInCurrentTier, 0, 0);
        IsBigPassCheckEnd = BPCEndState.BuySurplusReward;
        Settlement();
    }

    // ------------------------------------------------------------------ saving

    private static SaveData_BringHome AddToBringHome(SaveData_BringHome? data, string name, int amount)
    {
        if (data is null)
        {
            data = VxSaveLoad.LoadBringHomeData();
            if (data is null) { data = new SaveData_BringHome(); data.Init(); }
            data.m_drawnObjectsData ??= new List<SaveData_DrawnObject>();
            data.m_currentLevelDrawnObjectsData ??= new List<SaveData_DrawnObject>();
        }
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def))
        {
            GuiManager.ErrorMessage(Tag + "No object definition '" + name + "' to bring home.");
            return data;
        }
        for (int i = 0; i < amount; i++)
            if (DrawnObject.Create_SaveData(def) is { } record) data.m_drawnObjectsData!.Add(record);
        data.m_backHomeRewardType = (int)BackHomeRewardType.Secret;
        Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount = data.m_drawnObjectsData!.Count;
        return data;
    }

    private static bool SaveGrantSafely(SaveData_BringHome? bringHome)
    {
        try
        {
            if (SaveGrant(bringHome)) return true;
            EngineLog.Error(Tag + "A grant was not written; the next save writes it.");
        }
        catch (Exception e) { GuiManager.ErrorMessage(e, Tag + "Saving a grant failed"); }
        return false;
    }

    private static bool DefaultSaveGrant(SaveData_BringHome? bringHome)
    {
        if (SaveLoad.SAVE_DISABLED || !VxSaveLoad.saveAccessors.ContainsKey(VxSaveLoad.PLAYER)) return false;
        if (bringHome is not null)
        {
            var map = VxSaveLoad.GetEssentialSaveObjects();
            map[VxSaveLoad.BRING_HOME] = bringHome;
            return VxSaveLoad.Save(map, false);
        }
        if (InHomeArea() && VxSaveLoad.CurrentLevel?.Invoke() is { } camp) return VxSaveLoad.SaveCamp(camp, false);
        return VxSaveLoad.SaveEssentials(false);
    }
}
