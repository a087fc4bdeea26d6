/*
 * Holds the player's saved state as plain fields and turns it into a key tree (Export), into JSON
 * (WriteJson) and back from a tree (Import). Gather fills the fields from the running game before
 * a save, and the init code hands them to their owners after a load. Export and WriteJson write
 * the same keys under the same conditions, so a new field needs a line in both and one in Import.
 * Import reads the fields first and then brings older formats up to date; on the way it sets
 * Game.RegistedVersion and may raise Game.IsNeedNewGuide.
 */
using System.Globalization;
using Korvane.Engine;
using K = Zarvo.Korvane.SyncData_Player.Keys;

namespace Zarvo.Korvane;

/// <summary>
/// Everything about the player that is not a board: balances and caps, the object-id counter, the last camp and
/// level, interface flags, shop, sign-in, first-charge, growth, pass, roulette, bingo, task, promotion,
/// scratch-card and gift state, the guide step and the tile game's data. The save file "_playerData"; format 41.
/// </summary>
public partial class SaveData_PlayerData : IJsonSaveRecord, IBinarySerialization
{
    /// <summary>
    /// The number both writers put into a save, whatever format the record was read in. Raising it
    /// changes nothing by itself: an upgrade also needs a test against m_format at the end of
    /// Import or in an owner's load.
    /// </summary>
    public const int Format = 41;

    /// <summary>
    /// Copied from and to DrawnObject.s_guidCounter. It uses the full unsigned 64-bit range, so it
    /// is written as decimal text and read back by ULong.
    /// </summary>
    public ulong m_guidCounter;
    /// <summary>
    /// A cap of 0 counts as lost: a single zero among the four makes the init code rebuild them
    /// through RepairCaps before the currencies are loaded.
    /// </summary>
    public int m_cap_emblems, m_cap_stone, m_cap_premium, m_cap_energy;
    public int m_emblems, m_stone, m_premium, m_energy;
    /// <summary>
    /// A nullable record that is null is left out of the save, and Import leaves the field alone
    /// when the key is absent, so null survives a save and a load.
    /// </summary>
    public SaveData_TimeStamp? m_saveDataNextEnergyTimestamp;
    public int m_earnedAdditionalConcurrentHarvesters;
    public string? m_mostRecentHomeID;
    public bool m_unlockedAnyCamps, m_optOutFromAnalytics, m_wasSavedInLevel;
    /// <summary>
    /// Read only when m_wasSavedInLevel is true. Outside a level Gather still fills it, with
    /// NewPlayerStart.PlaceSavedOutsideLevels, so a name here does not by itself mean that the
    /// player was in a level.
    /// </summary>
    public string? m_savedInLevelID;
    public bool m_showingInfoBar, m_scrollLockActive, m_allObjectLockActive;
    public SaveData_PermaCostIncs? m_permaCostIncs;
    public SaveData_Shop? m_shopSaveData;
    public SaveData_PurpleStarManager? m_purpleStarManagerData;
    public bool m_notificationsPermission_asked_1, m_notificationsPermission_asked_2;
    public List<int> spawnedStarGoals = new();
    public List<string> purchasedAlarmIds = new();
    public int totalSleepReduction, eventCurrencyValue;
    public long timeOfLastFreeGacha;
    public List<string> startedEvents = new();
    public long timeOfEventEnd, timeOfLastDailyChest;
    public int totalDailyChestsReceived;
    /// <summary>
    /// Import cuts this list to VictoryChestManager.chestCount entries, so a loaded record holds no
    /// more slots than the game has.
    /// </summary>
    public List<SaveData_VictoryChest> victoryChestsInventory = new();
    public List<SaveData_GrowRewardData> GrowRewardDatas = new();
    /// <summary>
    /// Null when the quest manager has no state to save; loading then makes a new manager in its
    /// place.
    /// </summary>
    public SaveData_DailyQuest? m_dailyQuestData;
    /// <summary>
    /// An empty list is written as no key at all, and an absent key reads back as an empty list, so
    /// the two forms mean the same.
    /// </summary>
    public List<SaveData_Event> eventsData = new();
    public bool HasReceivedFreeTimeBoost;
    public bool m_campMergeRequiresOverlap = true, m_campAllowChainReactions = true;
    public SaveData_TimeStamp? m_ravoviduWakingTimestamp;
    public int m_totalRavoviduActions = -1;
    public int m_socialRavoviduClaimed, m_invitesSent;
    /// <summary>
    /// Gather puts an empty stamp here rather than null, so the key is still written in a gathered
    /// save.
    /// </summary>
    public SaveData_TimeStamp? m_inviteResetTimestamp;
    public int m_giftsSent;
    public SaveData_TimeStamp? m_giftResetTimestamp, m_findFriendsResetTimestamp;
    public List<string> m_cachedFindFriendsIds = new();
    /// <summary>
    /// The garden test's values as JSON text, or null when there is no test data. On load a
    /// non-empty text overrides the running test's values.
    /// </summary>
    public string? m_alternateGardenABTestData;
    /// <summary>
    /// Saved twice, as a number and as a name; GuideStepRecord.Read gets both, together with the
    /// format, to settle the step.
    /// </summary>
    public GuideStep guideStep;
    /// <summary>
    /// Unix seconds. The init code clamps them to the range a DateTime can hold before use, and
    /// compares the last login's UTC day with today's to decide whether m_playerLoginDay goes up by
    /// one.
    /// </summary>
    public long PlayerLastLoginTime, NextDayLoginTime;
    public int m_sevenDaySignInCurrentDay = 1;
    public bool m_isSevenDaySignInClaim;
    public List<int> m_monthDaySignInDatas = new(), m_accumulationClaimedList = new();
    public int m_freeRepairTimes, m_payRepairTimes;
    public bool IsReceiveNextDayReward;
    public List<int> FirstChargeList = new();
    public long FirstChargeClaimTime;
    public bool HasBuyGrowth;
    /// <summary>
    /// A negative value from a save is raised to 0 when it is handed to GrowthRewardManager.
    /// </summary>
    public int CostEnergy;
    public bool HasBuySmallPassCheck;
    public List<int> SmallPassCheckNormalClaimedList = new(), SmallPassCheckHighLevelClaimedList = new();
    public long PlayerLastClaimSevenDayRewardTime, FirstChargeDuration;
    public bool FirstChargeDurtaionBePayPlayer;
    public int ShowBuyGrowthPackSuccess;
    /// <summary>
    /// The records that start with new() must not be null: both writers and several owners use them
    /// without a test. Import keeps the rule with a fallback on each of them.
    /// </summary>
    public SaveData_SmallCheckPass m_smallCheckPassData = new();
    public SaveData_SmallPassCheckNewPerson m_smallPassCheckNewPersonData = new();
    public int m_threeAndOneClaimIndex;
    public long m_threeAndOneCountDownTime = -1;
    public int m_playerLoginDay;
    public bool m_checkInGiftGagIsPurchased, m_isSevenDaySecondLogin;
    public long m_isNewDay;
    public bool m_threeAndOneHasShow;
    public SaveData_Guide? guideSaveData;
    /// <summary>
    /// The format the loaded tree was in, 0 in a record just made. Gather sets it to Format; the
    /// init code and some feature owners use it to treat older data differently.
    /// </summary>
    public int m_format;
    public SaveData_BigPassCheckNewPerson m_bigPassCheckNewPersonData = new();
    public SaveData_BigCheckPass m_bigCheckPassData = new();
    public SaveData_FirstCharge m_firstChargeData = new();
    public SaveData_DailyTask m_dailyTaskData = new();
    public bool m_hasCliamLandMarkCompensate, m_hasLandMarkChangeBuildState;
    public SaveData_SurpriseRoulette m_surpriseRouletteData = new();
    public SaveData_FriendGift m_friendGiftData = new();
    public SaveData_CrazyKapow m_crazyKapow = new();
    public List<SaveData_Bingo> m_Bingo = new();
    public SaveData_Task m_taskData = new();
    /// <summary>
    /// The thirty-eight values and the side-quest flags have their live copy in the held record;
    /// CarryHeld copies them from there into each gathered one.
    /// </summary>
    public bool m_isUnLockSideQuests, m_hasSynchronousTask, m_IsOldPlayerThirtyEight;
    public long m_RefreshTimeThirtyEight;
    /// <summary>
    /// Null only until it is first needed: the ZoneUnlockHome property makes the list, and Import
    /// sets one even when the key is absent. CarryHeld passes on the same list, not a copy.
    /// </summary>
    public List<string>? m_ZoneUnlockHome;
    public bool m_isUesdFreeClearUp;
    /// <summary>
    /// The claimed indexes one by one, where m_threeAndOneClaimIndex holds a single number. For
    /// trees up to format 31 Import fills this list from that number.
    /// </summary>
    public List<int> m_threeAndOneClaimIndexs = new();
    public bool m_OldNextDayComplete, m_NewNextDayComplete;
    public List<string> m_alreadyHaveExclusiveRavoviduGroup = new();
    public SaveData_OldOrNewVersionData m_OldOrNewVersionData = new();
    /// <summary>
    /// Import copies this into Game.RegistedVersion at once, and Gather takes it back from there.
    /// </summary>
    public int m_registedVersion;
    public SaveData_CardPointPackageData m_CardPointPackageData = new();
    public SaveData_CumulativeRecharge m_cumulativeRecharge = new();
    public SaveData_DailyRandomPack m_dailyRandomPack = new();
    public SaveData_GachaStorageData m_GachaStorageData = new();
    public int m_banknote;
    public SaveData_BigPassCheckOrderQuests m_BigPassCheckOrderQuests = new();
    public int m_Scratchcard;
    public SaveData_ScratchCradInfo m_scratchCardInfo = new();
    /// <summary>
    /// The tile game's own saved text. This class does not look inside it; PlayerDataManager in the
    /// tile game reads and writes it.
    /// </summary>
    public string? m_woolstack;
    public List<string> m_brannocks = new();
    public SaveData_SevenDayTaskData m_sevenDayTask = new();

    public SaveData_PlayerData() { }
    /// <summary>
    /// The field initialisers have run before either reading constructor starts, so a nested record
    /// whose key is absent keeps the object made there.
    /// </summary>
    public SaveData_PlayerData(VxBinaryReader reader) => Read(reader);
    public SaveData_PlayerData(SyncData_Player tree) => Import(tree);

    // The step written last and its name: the same step is written with no new text (nor a boxed value) for it.
    private static (GuideStep Step, string Name) s_stepName = (default, default(GuideStep).ToString());

    /// <summary>The step's name, as <c>ToString</c> gives it.</summary>
    private static string GuideStepName(GuideStep step)
    {
        // The pair is copied to a local first, so that the comparison and the returned name come
        // from the same entry.
        var last = s_stepName;
        // The cache holds one entry. While the guide stays on a step each save gets the same
        // string back; a different step replaces the entry and makes one new string.
        if (last.Step == step) return last.Name;
        s_stepName = (step, step.ToString());
        return s_stepName.Name;
    }

    // ------------------------------------------------------------------ key tree

    public VxSyncObject Export()
    {
        // Builds a new tree on each call. Child records are exported into trees of their own, so
        // this allocates far more than WriteJson, which sends the same content straight to a
        // writer.
        var t = new SyncData_Player();
        // Written as text because a count above 9223372036854775807 fits no signed 64-bit number;
        // the invariant culture keeps the text the same on every device.
        t.SetValue((int)K.GuidCounter, m_guidCounter.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)K.CapEmblems, m_cap_emblems);
        t.SetValue((int)K.CapStone, m_cap_stone);
        t.SetValue((int)K.CapPremium, m_cap_premium);
        t.SetValue((int)K.CapEnergy, m_cap_energy);
        t.SetValue((int)K.Emblems, m_emblems);
        t.SetValue((int)K.Stone, m_stone);
        t.SetValue((int)K.Premium, m_premium);
        t.SetValue((int)K.Energy, m_energy);
        // The test keeps Export from being called on null, and the absent key tells Import to
        // leave the field as it stands.
        if (m_saveDataNextEnergyTimestamp is not null) t.SetValue((int)K.SaveDataNextEnergyTimestamp, m_saveDataNextEnergyTimestamp.Export());
        t.SetValue((int)K.EarnedAdditionalConcurrentHarvesters, m_earnedAdditionalConcurrentHarvesters);
        t.SetValue((int)K.MostRecentHomeId, m_mostRecentHomeID);
        t.SetValue((int)K.UnlockedAnyCamps, m_unlockedAnyCamps);
        t.SetValue((int)K.OptOutFromAnalytics, m_optOutFromAnalytics);
        t.SetValue((int)K.WasSavedInLevel, m_wasSavedInLevel);
        t.SetValue((int)K.SavedInLevelId, m_savedInLevelID);
        t.SetValue((int)K.ShowingInfoBar, m_showingInfoBar);
        t.SetValue((int)K.ScrollLockActive, m_scrollLockActive);
        t.SetValue((int)K.AllObjLockActive, m_allObjectLockActive);
        if (m_permaCostIncs is not null) t.SetValue((int)K.PermaCostIncs, m_permaCostIncs.Export());
        if (m_shopSaveData is not null) t.SetValue((int)K.ShopSaveData, m_shopSaveData.Export());
        if (m_purpleStarManagerData is not null) t.SetValue((int)K.PurpleStarManagerData, m_purpleStarManagerData.Export());
        t.SetValue((int)K.NotificationsPermissionAsked1, m_notificationsPermission_asked_1);
        t.SetValue((int)K.NotificationsPermissionAsked2, m_notificationsPermission_asked_2);
        // Lists of plain values go through SerializeList; lists of records use
        // SerializeSyncObjectList or FeatureRead.Indexed. The choice is part of the saved layout,
        // so WriteJson makes the matching one with List and Indexed.
        t.SetValue((int)K.SpawnedStarGoals, VxSyncUtils.SerializeList(spawnedStarGoals));
        t.SetValue((int)K.PurchasedAlarmIds, VxSyncUtils.SerializeList(purchasedAlarmIds));
        t.SetValue((int)K.TotalSleepReduction, totalSleepReduction);
        t.SetValue((int)K.EventCurrencyValue, eventCurrencyValue);
        // Times are kept as text through Text and read back through Long; WriteJson uses LongText
        // for the same fields.
        t.SetValue((int)K.TimeOfLastFreeGacha, Text(timeOfLastFreeGacha));
        t.SetValue((int)K.StartedEvents, VxSyncUtils.SerializeList(startedEvents));
        t.SetValue((int)K.TimeOfEventEnd, Text(timeOfEventEnd));
        t.SetValue((int)K.TimeOfLastDailyChest, Text(timeOfLastDailyChest));
        t.SetValue((int)K.TotalDailyChestsReceived, totalDailyChestsReceived);
        t.SetValue((int)K.VictoryChestsInventory, VxSyncUtils.SerializeSyncObjectList(victoryChestsInventory));
        t.SetValue((int)K.GrowRewardDatas, FeatureRead.Indexed(GrowRewardDatas));
        if (m_dailyQuestData is not null) t.SetValue((int)K.DailyQuestData, m_dailyQuestData.Export());
        // The one list that is left out when it is empty. WriteJson has the same test, and the two
        // must stay alike.
        if (eventsData.Count > 0) t.SetValue((int)K.EventsData, FeatureRead.Indexed(eventsData));
        t.SetValue((int)K.HasReceivedFreeTimeBoost, HasReceivedFreeTimeBoost);
        t.SetValue((int)K.CampMergeRequiresOverlap, m_campMergeRequiresOverlap);
        t.SetValue((int)K.CampAllowChainReactions, m_campAllowChainReactions);
        if (m_ravoviduWakingTimestamp is not null) t.SetValue((int)K.RavoviduWakingTimestamp, m_ravoviduWakingTimestamp.Export());
        t.SetValue((int)K.TotalRavoviduActions, m_totalRavoviduActions);
        t.SetValue((int)K.SocialRavoviduClaimed, m_socialRavoviduClaimed);
        t.SetValue((int)K.InvitesSent, m_invitesSent);
        if (m_inviteResetTimestamp is not null) t.SetValue((int)K.InviteResetTimestamp, m_inviteResetTimestamp.Export());
        t.SetValue((int)K.GiftsSent, m_giftsSent);
        if (m_giftResetTimestamp is not null) t.SetValue((int)K.GiftResetTimestamp, m_giftResetTimestamp.Export());
        if (m_findFriendsResetTimestamp is not null) t.SetValue((int)K.FindFriendsResetTimestamp, m_findFriendsResetTimestamp.Export());
        t.SetValue((int)K.CachedFindFriendsIds, VxSyncUtils.SerializeList(m_cachedFindFriendsIds));
        t.SetValue((int)K.AlternateGardenABTestData, m_alternateGardenABTestData);
        // Number and name are written side by side, since Import reads both. A step that has no
        // name in the enumeration gives its digits as the name, which ParseStep accepts.
        t.SetValue((int)K.GuideStep, (int)guideStep);
        t.SetValue((int)K.NewGuideStep, guideStep.ToString());
        t.SetValue((int)K.PLayerLastLoginTime, Text(PlayerLastLoginTime));
        t.SetValue((int)K.NextDayLoginTime, Text(NextDayLoginTime));
        t.SetValue((int)K.SevenDaySignInCurrentDay, m_sevenDaySignInCurrentDay);
        t.SetValue((int)K.IsSevenDaySignInClaim, m_isSevenDaySignInClaim);
        t.SetValue((int)K.MonthDaySignIn, VxSyncUtils.SerializeList(m_monthDaySignInDatas));
        t.SetValue((int)K.AccumulationClaimedList, VxSyncUtils.SerializeList(m_accumulationClaimedList));
        t.SetValue((int)K.FreeRepairTimes, m_freeRepairTimes);
        t.SetValue((int)K.PayRepairTimes, m_payRepairTimes);
        t.SetValue((int)K.IsReceiveNextDayReward, IsReceiveNextDayReward);
        t.SetValue((int)K.FirstChargeList, VxSyncUtils.SerializeList(FirstChargeList));
        t.SetValue((int)K.FirstChargeClaimTime, Text(FirstChargeClaimTime));
        t.SetValue((int)K.HasBuyGrowth, HasBuyGrowth);
        t.SetValue((int)K.CostEnergy, CostEnergy);
        t.SetValue((int)K.HasBuySmallPassCheck, HasBuySmallPassCheck);
        t.SetValue((int)K.SmallPassCheckNormalClaimedList, VxSyncUtils.SerializeList(SmallPassCheckNormalClaimedList));
        t.SetValue((int)K.SmallPassCheckHighLevelClaimedList, VxSyncUtils.SerializeList(SmallPassCheckHighLevelClaimedList));
        t.SetValue((int)K.PlayerLastClaimSevenDayRewardTime, Text(PlayerLastClaimSevenDayRewardTime));
        t.SetValue((int)K.FirstChargeDuration, Text(FirstChargeDuration));
        t.SetValue((int)K.FirstChargeDurtaionBePayPlayer, FirstChargeDurtaionBePayPlayer);
        t.SetValue((int)K.ShowBuyGrowthPackSuccess, ShowBuyGrowthPackSuccess);
        // No null test from here on for the records that start with new(); a null in one of them
        // would end the whole export with an exception.
        t.SetValue((int)K.SmallPassCheckData, m_smallCheckPassData.Export());
        t.SetValue((int)K.SmallPassCheckNewPersonData, m_smallPassCheckNewPersonData.Export());
        t.SetValue((int)K.ThreeAndOneClaimIndex, m_threeAndOneClaimIndex);
        t.SetValue((int)K.ThreeAndOneCountDownTime, Text(m_threeAndOneCountDownTime));
        t.SetValue((int)K.PlayerLoginDay, m_playerLoginDay);
        t.SetValue((int)K.CheckInGiftGagIsPurchased, m_checkInGiftGagIsPurchased);
        t.SetValue((int)K.IsSevenDaySecondLogin, m_isSevenDaySecondLogin);
        t.SetValue((int)K.IsNewDay, Text(m_isNewDay));
        t.SetValue((int)K.ThreeAndOneHasShow, m_threeAndOneHasShow);
        if (guideSaveData is not null) t.SetValue((int)K.GuideSaveData, guideSaveData.Export());
        // The constant is written, not m_format. A tree read as format 30 has been through
        // Import's upgrades by now, so saving it as 41 keeps them from running a second time,
        // which would clear the shop counters again.
        t.SetValue((int)K.Format, Format);
        t.SetValue((int)K.BigPassCheckNewPersonData, m_bigPassCheckNewPersonData.Export());
        t.SetValue((int)K.BigPassCheckData, m_bigCheckPassData.Export());
        t.SetValue((int)K.FirstChargeData, m_firstChargeData.Export());
        t.SetValue((int)K.DailyTaskData, m_dailyTaskData.Export());
        t.SetValue((int)K.HasCliamLandMarkCompensate, m_hasCliamLandMarkCompensate);
        t.SetValue((int)K.HasLandMarkChangeBuildState, m_hasLandMarkChangeBuildState);
        t.SetValue((int)K.SurpriseRouletteData, m_surpriseRouletteData.Export());
        t.SetValue((int)K.FriendGift, m_friendGiftData.Export());
        t.SetValue((int)K.CrazyKapow, m_crazyKapow.Export());
        t.SetValue((int)K.SevenDayTask, m_sevenDayTask.Export());
        t.SetValue((int)K.Bingo, FeatureRead.Indexed(m_Bingo));
        t.SetValue((int)K.TaskData, m_taskData.Export());
        t.SetValue((int)K.IsUnLockSideQuests, m_isUnLockSideQuests);
        t.SetValue((int)K.HasSynchronousTask, m_hasSynchronousTask);
        t.SetValue((int)K.IsOldPlayerThirtyEight, m_IsOldPlayerThirtyEight);
        t.SetValue((int)K.RefreshTimeThirtyEight, Text(m_RefreshTimeThirtyEight));
        // This list may still be null in a record that was neither imported nor asked for its
        // zones, so the serialiser gets null here.
        t.SetValue((int)K.ZoneUnlockHome, VxSyncUtils.SerializeList(m_ZoneUnlockHome));
        t.SetValue((int)K.IsUsedFreeClearUp, m_isUesdFreeClearUp);
        t.SetValue((int)K.ThreeAndOneClaimIndexs, VxSyncUtils.SerializeList(m_threeAndOneClaimIndexs));
        t.SetValue((int)K.OldNextDayComplete, m_OldNextDayComplete);
        t.SetValue((int)K.NewNextDayComplete, m_NewNextDayComplete);
        t.SetValue((int)K.AlreadyHaveExclusiveRavoviduGroup, VxSyncUtils.SerializeList(m_alreadyHaveExclusiveRavoviduGroup));
        t.SetValue((int)K.OldOrNewVersionData, m_OldOrNewVersionData.Export());
        t.SetValue((int)K.RegistedVersion, m_registedVersion);
        t.SetValue((int)K.CardPointPackageData, m_CardPointPackageData.Export());
        t.SetValue((int)K.CumulativeRecharge, m_cumulativeRecharge.Export());
        t.SetValue((int)K.DailyRandomPack, m_dailyRandomPack.Export());
        t.SetValue((int)K.GachaStorageData, m_GachaStorageData.Export());
        t.SetValue((int)K.Banknote, m_banknote);
        t.SetValue((int)K.BigPassCheckOrderQuest, m_BigPassCheckOrderQuests.Export());
        t.SetValue((int)K.ScratchCard, m_Scratchcard);
        t.SetValue((int)K.ScratchCardData, m_scratchCardInfo.Export());
        t.SetValue((int)K.Woolstack, m_woolstack);
        t.SetValue((int)K.BrannockUrls, VxSyncUtils.SerializeList(m_brannocks));
        return t;
    }

    /// <summary>
    /// Writes the same content as Export without building a tree: same keys, same order, same
    /// conditions. A change to one method has to be made in the other, or a save's content depends
    /// on the way it was written.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        // The counterpart of Export's invariant text for this counter, with no string made on the
        // way here.
        w.NumberText((int)K.GuidCounter, m_guidCounter);
        w.Put((int)K.CapEmblems, m_cap_emblems);
        w.Put((int)K.CapStone, m_cap_stone);
        w.Put((int)K.CapPremium, m_cap_premium);
        w.Put((int)K.CapEnergy, m_cap_energy);
        w.Put((int)K.Emblems, m_emblems);
        w.Put((int)K.Stone, m_stone);
        w.Put((int)K.Premium, m_premium);
        w.Put((int)K.Energy, m_energy);
        // Record writes the child in place under the key. The null tests match those in Export, so
        // the same keys are missing from both forms.
        if (m_saveDataNextEnergyTimestamp is not null) w.Record((int)K.SaveDataNextEnergyTimestamp, m_saveDataNextEnergyTimestamp);
        w.Put((int)K.EarnedAdditionalConcurrentHarvesters, m_earnedAdditionalConcurrentHarvesters);
        w.Put((int)K.MostRecentHomeId, m_mostRecentHomeID);
        w.Put((int)K.UnlockedAnyCamps, m_unlockedAnyCamps);
        w.Put((int)K.OptOutFromAnalytics, m_optOutFromAnalytics);
        w.Put((int)K.WasSavedInLevel, m_wasSavedInLevel);
        w.Put((int)K.SavedInLevelId, m_savedInLevelID);
        w.Put((int)K.ShowingInfoBar, m_showingInfoBar);
        w.Put((int)K.ScrollLockActive, m_scrollLockActive);
        w.Put((int)K.AllObjLockActive, m_allObjectLockActive);
        if (m_permaCostIncs is not null) w.Record((int)K.PermaCostIncs, m_permaCostIncs);
        if (m_shopSaveData is not null) w.Record((int)K.ShopSaveData, m_shopSaveData);
        if (m_purpleStarManagerData is not null) w.Record((int)K.PurpleStarManagerData, m_purpleStarManagerData);
        w.Put((int)K.NotificationsPermissionAsked1, m_notificationsPermission_asked_1);
        w.Put((int)K.NotificationsPermissionAsked2, m_notificationsPermission_asked_2);
        w.List((int)K.SpawnedStarGoals, spawnedStarGoals);
        w.List((int)K.PurchasedAlarmIds, purchasedAlarmIds);
        w.Put((int)K.TotalSleepReduction, totalSleepReduction);
        w.Put((int)K.EventCurrencyValue, eventCurrencyValue);
        w.LongText((int)K.TimeOfLastFreeGacha, timeOfLastFreeGacha);
        w.List((int)K.StartedEvents, startedEvents);
        w.LongText((int)K.TimeOfEventEnd, timeOfEventEnd);
        w.LongText((int)K.TimeOfLastDailyChest, timeOfLastDailyChest);
        w.Put((int)K.TotalDailyChestsReceived, totalDailyChestsReceived);
        // List is used for the chests while GrowRewardDatas just below uses Indexed, as Export
        // uses two different serialisers for them.
        w.List((int)K.VictoryChestsInventory, victoryChestsInventory);
        w.Indexed((int)K.GrowRewardDatas, GrowRewardDatas);
        if (m_dailyQuestData is not null) w.Record((int)K.DailyQuestData, m_dailyQuestData);
        // An empty event list writes no key, as in Export.
        if (eventsData.Count > 0) w.Indexed((int)K.EventsData, eventsData);
        w.Put((int)K.HasReceivedFreeTimeBoost, HasReceivedFreeTimeBoost);
        w.Put((int)K.CampMergeRequiresOverlap, m_campMergeRequiresOverlap);
        w.Put((int)K.CampAllowChainReactions, m_campAllowChainReactions);
        if (m_ravoviduWakingTimestamp is not null) w.Record((int)K.RavoviduWakingTimestamp, m_ravoviduWakingTimestamp);
        w.Put((int)K.TotalRavoviduActions, m_totalRavoviduActions);
        w.Put((int)K.SocialRavoviduClaimed, m_socialRavoviduClaimed);
        w.Put((int)K.InvitesSent, m_invitesSent);
        if (m_inviteResetTimestamp is not null) w.Record((int)K.InviteResetTimestamp, m_inviteResetTimestamp);
        w.Put((int)K.GiftsSent, m_giftsSent);
        if (m_giftResetTimestamp is not null) w.Record((int)K.GiftResetTimestamp, m_giftResetTimestamp);
        if (m_findFriendsResetTimestamp is not null) w.Record((int)K.FindFriendsResetTimestamp, m_findFriendsResetTimestamp);
        w.List((int)K.CachedFindFriendsIds, m_cachedFindFriendsIds);
        w.Put((int)K.AlternateGardenABTestData, m_alternateGardenABTestData);
        w.Put((int)K.GuideStep, (int)guideStep);
        // Uses the remembered name, so a save with an unchanged step makes no new string. The text
        // is the one ToString gives in Export.
        w.Put((int)K.NewGuideStep, GuideStepName(guideStep));
        w.LongText((int)K.PLayerLastLoginTime, PlayerLastLoginTime);
        w.LongText((int)K.NextDayLoginTime, NextDayLoginTime);
        w.Put((int)K.SevenDaySignInCurrentDay, m_sevenDaySignInCurrentDay);
        w.Put((int)K.IsSevenDaySignInClaim, m_isSevenDaySignInClaim);
        w.List((int)K.MonthDaySignIn, m_monthDaySignInDatas);
        w.List((int)K.AccumulationClaimedList, m_accumulationClaimedList);
        w.Put((int)K.FreeRepairTimes, m_freeRepairTimes);
        w.Put((int)K.PayRepairTimes, m_payRepairTimes);
        w.Put((int)K.IsReceiveNextDayReward, IsReceiveNextDayReward);
        w.List((int)K.FirstChargeList, FirstChargeList);
        w.LongText((int)K.FirstChargeClaimTime, FirstChargeClaimTime);
        w.Put((int)K.HasBuyGrowth, HasBuyGrowth);
        w.Put((int)K.CostEnergy, CostEnergy);
        w.Put((int)K.HasBuySmallPassCheck, HasBuySmallPassCheck);
        w.List((int)K.SmallPassCheckNormalClaimedList, SmallPassCheckNormalClaimedList);
        w.List((int)K.SmallPassCheckHighLevelClaimedList, SmallPassCheckHighLevelClaimedList);
        w.LongText((int)K.PlayerLastClaimSevenDayRewardTime, PlayerLastClaimSevenDayRewardTime);
        w.LongText((int)K.FirstChargeDuration, FirstChargeDuration);
        w.Put((int)K.FirstChargeDurtaionBePayPlayer, FirstChargeDurtaionBePayPlayer);
        w.Put((int)K.ShowBuyGrowthPackSuccess, ShowBuyGrowthPackSuccess);
        // As in Export, the records from here on that start with new() are written without a test
        // for null.
        w.Record((int)K.SmallPassCheckData, m_smallCheckPassData);
        w.Record((int)K.SmallPassCheckNewPersonData, m_smallPassCheckNewPersonData);
        w.Put((int)K.ThreeAndOneClaimIndex, m_threeAndOneClaimIndex);
        w.LongText((int)K.ThreeAndOneCountDownTime, m_threeAndOneCountDownTime);
        w.Put((int)K.PlayerLoginDay, m_playerLoginDay);
        w.Put((int)K.CheckInGiftGagIsPurchased, m_checkInGiftGagIsPurchased);
        w.Put((int)K.IsSevenDaySecondLogin, m_isSevenDaySecondLogin);
        w.LongText((int)K.IsNewDay, m_isNewDay);
        w.Put((int)K.ThreeAndOneHasShow, m_threeAndOneHasShow);
        if (guideSaveData is not null) w.Record((int)K.GuideSaveData, guideSaveData);
        // The constant again, so data written here is not taken for an older format when it is
        // next read.
        w.Put((int)K.Format, Format);
        w.Record((int)K.BigPassCheckNewPersonData, m_bigPassCheckNewPersonData);
        w.Record((int)K.BigPassCheckData, m_bigCheckPassData);
        w.Record((int)K.FirstChargeData, m_firstChargeData);
        w.Record((int)K.DailyTaskData, m_dailyTaskData);
        w.Put((int)K.HasCliamLandMarkCompensate, m_hasCliamLandMarkCompensate);
        w.Put((int)K.HasLandMarkChangeBuildState, m_hasLandMarkChangeBuildState);
        w.Record((int)K.SurpriseRouletteData, m_surpriseRouletteData);
        w.Record((int)K.FriendGift, m_friendGiftData);
        w.Record((int)K.CrazyKapow, m_crazyKapow);
        w.Record((int)K.SevenDayTask, m_sevenDayTask);
        w.Indexed((int)K.Bingo, m_Bingo);
        w.Record((int)K.TaskData, m_taskData);
        w.Put((int)K.IsUnLockSideQuests, m_isUnLockSideQuests);
        w.Put((int)K.HasSynchronousTask, m_hasSynchronousTask);
        w.Put((int)K.IsOldPlayerThirtyEight, m_IsOldPlayerThirtyEight);
        w.LongText((int)K.RefreshTimeThirtyEight, m_RefreshTimeThirtyEight);
        // The list can be null here too, for a record whose zones were never imported or asked
        // for.
        w.List((int)K.ZoneUnlockHome, m_ZoneUnlockHome);
        w.Put((int)K.IsUsedFreeClearUp, m_isUesdFreeClearUp);
        w.List((int)K.ThreeAndOneClaimIndexs, m_threeAndOneClaimIndexs);
        w.Put((int)K.OldNextDayComplete, m_OldNextDayComplete);
        w.Put((int)K.NewNextDayComplete, m_NewNextDayComplete);
        w.List((int)K.AlreadyHaveExclusiveRavoviduGroup, m_alreadyHaveExclusiveRavoviduGroup);
        w.Record((int)K.OldOrNewVersionData, m_OldOrNewVersionData);
        w.Put((int)K.RegistedVersion, m_registedVersion);
        w.Record((int)K.CardPointPackageData, m_CardPointPackageData);
        w.Record((int)K.CumulativeRecharge, m_cumulativeRecharge);
        w.Record((int)K.DailyRandomPack, m_dailyRandomPack);
        w.Record((int)K.GachaStorageData, m_GachaStorageData);
        w.Put((int)K.Banknote, m_banknote);
        w.Record((int)K.BigPassCheckOrderQuest, m_BigPassCheckOrderQuests);
        w.Put((int)K.ScratchCard, m_Scratchcard);
        w.Record((int)K.ScratchCardData, m_scratchCardInfo);
        w.Put((int)K.Woolstack, m_woolstack);
        w.List((int)K.BrannockUrls, m_brannocks);
        w.EndObject();
    }

    /// <summary>
    /// The invariant culture keeps the digits and the minus sign plain whatever the device's
    /// language: -1, the starting countdown, becomes "-1".
    /// </summary>
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads every key (a missing one keeps its default; a value of the wrong kind is a fault and keeps its default),
    /// then brings trees of older formats up to date. A nested record that cannot be read is a fault and starts from
    /// its defaults; the rest of the player data still loads.
    /// </summary>
    public void Import(VxSyncObject t)
    {
        // The scope stays open for the whole method and is closed on each way out, exceptions
        // included, so the faults and repairs reported below fall within it.
        using var scope = SaveImport.Begin("The player data");
        // Cleared first because the flag is only ever added to below; importing into a record that
        // was already used would otherwise keep an old true.
        HasCurrencies = false;
        // Walks the key numbers from CapEmblems to Energy, so the cap and balance keys have to
        // stay together in that run. Presence counts, not value: a saved balance of 0 still sets
        // the flag, and without it LoadOrStartNew starts a new game.
        for (var k = K.CapEmblems; k <= K.Energy; k++) HasCurrencies |= t.HasKey((int)k);
        m_guidCounter = ULong(t, K.GuidCounter);
        m_cap_emblems = Int(t, K.CapEmblems);
        m_cap_stone = Int(t, K.CapStone);
        m_cap_premium = Int(t, K.CapPremium);
        m_cap_energy = Int(t, K.CapEnergy);
        m_emblems = Int(t, K.Emblems);
        m_stone = Int(t, K.Stone);
        m_premium = Int(t, K.Premium);
        m_energy = Int(t, K.Energy);
        // The present value is passed along so that Nested can hand it back when the key is
        // absent.
        m_saveDataNextEnergyTimestamp = Nested(t, K.SaveDataNextEnergyTimestamp, n => new SaveData_TimeStamp(n), m_saveDataNextEnergyTimestamp);
        m_earnedAdditionalConcurrentHarvesters = Int(t, K.EarnedAdditionalConcurrentHarvesters);
        m_mostRecentHomeID = TreeRead.String(t, (int)K.MostRecentHomeId);
        m_unlockedAnyCamps = Bool(t, K.UnlockedAnyCamps);
        m_optOutFromAnalytics = Bool(t, K.OptOutFromAnalytics);
        m_wasSavedInLevel = Bool(t, K.WasSavedInLevel);
        m_savedInLevelID = TreeRead.String(t, (int)K.SavedInLevelId);
        // Only the form of the id is checked here; LevelToResume later checks it against the level
        // table. An empty id passes, as there is nothing to start from it.
        if (m_wasSavedInLevel && !string.IsNullOrEmpty(m_savedInLevelID) && !VxSaveLoad.IsValidFileId(m_savedInLevelID))
        {
            // Reported as a repair, with the bad id in the message, before the field is cleared.
            SaveImport.Repaired("The level the player was saved in, '" + m_savedInLevelID + "', is no level id; the game starts at home");
            // Flag and id are cleared together, so the init code does not ask for a level to
            // resume and the player starts at home.
            m_wasSavedInLevel = false;
            m_savedInLevelID = "";
        }
        m_showingInfoBar = Bool(t, K.ShowingInfoBar);
        m_scrollLockActive = Bool(t, K.ScrollLockActive);
        m_allObjectLockActive = Bool(t, K.AllObjLockActive);
        m_permaCostIncs = Nested(t, K.PermaCostIncs, n => new SaveData_PermaCostIncs(n), m_permaCostIncs);
        m_shopSaveData = Nested(t, K.ShopSaveData, n => new SaveData_Shop(n), m_shopSaveData);
        m_purpleStarManagerData = Nested(t, K.PurpleStarManagerData, n => new SaveData_PurpleStarManager(n), m_purpleStarManagerData);
        m_notificationsPermission_asked_1 = Bool(t, K.NotificationsPermissionAsked1);
        m_notificationsPermission_asked_2 = Bool(t, K.NotificationsPermissionAsked2);
        // List fields get the list the reader returns rather than having entries added, so
        // importing twice does not double them.
        spawnedStarGoals = EssentialRead.Ints(t, (int)K.SpawnedStarGoals);
        purchasedAlarmIds = Strings(t, K.PurchasedAlarmIds);
        totalSleepReduction = Int(t, K.TotalSleepReduction);
        eventCurrencyValue = Int(t, K.EventCurrencyValue);
        timeOfLastFreeGacha = Long(t, K.TimeOfLastFreeGacha);
        startedEvents = Strings(t, K.StartedEvents);
        timeOfEventEnd = Long(t, K.TimeOfEventEnd);
        timeOfLastDailyChest = Long(t, K.TimeOfLastDailyChest);
        totalDailyChestsReceived = Int(t, K.TotalDailyChestsReceived);
        // A missing or unusable node gives an empty list, so the count below can be taken without
        // a null test.
        victoryChestsInventory = TreeRead.Node(t, (int)K.VictoryChestsInventory, out var chests)
            ? TreeRead.Records(chests, n => new SaveData_VictoryChest(n)) : new List<SaveData_VictoryChest>();
        // Too many slots is treated as damage: the list is cut and not rejected, so the chests in
        // the first slots are kept. A shorter list is left as it is.
        if (victoryChestsInventory.Count > VictoryChestManager.chestCount)
        {
            SaveImport.Fault("The victory chests list " + victoryChestsInventory.Count.ToString(CultureInfo.InvariantCulture) + " slots where there are "
                + VictoryChestManager.chestCount.ToString(CultureInfo.InvariantCulture) + "; the first " + VictoryChestManager.chestCount.ToString(CultureInfo.InvariantCulture) + " are kept");
            // Removes the tail. With a chestCount of 4 and 6 saved entries this is RemoveRange(4,
            // 2), which leaves entries 0 to 3.
            victoryChestsInventory.RemoveRange(VictoryChestManager.chestCount, victoryChestsInventory.Count - VictoryChestManager.chestCount);
        }
        GrowRewardDatas = Records(t, K.GrowRewardDatas, n => new SaveData_GrowRewardData(n));
        // The field has no initialiser, so in a new record an absent or unreadable quest leaves it
        // null and a new quest manager is made on loading.
        m_dailyQuestData = Nested(t, K.DailyQuestData, n => new SaveData_DailyQuest(n), m_dailyQuestData);
        eventsData = Records(t, K.EventsData, n => new SaveData_Event(n));
        HasReceivedFreeTimeBoost = Bool(t, K.HasReceivedFreeTimeBoost);
        m_campMergeRequiresOverlap = Bool(t, K.CampMergeRequiresOverlap);
        m_campAllowChainReactions = Bool(t, K.CampAllowChainReactions);
        m_ravoviduWakingTimestamp = Nested(t, K.RavoviduWakingTimestamp, n => new SaveData_TimeStamp(n), m_ravoviduWakingTimestamp);
        m_totalRavoviduActions = Int(t, K.TotalRavoviduActions);
        m_socialRavoviduClaimed = Int(t, K.SocialRavoviduClaimed);
        m_invitesSent = Int(t, K.InvitesSent);
        m_inviteResetTimestamp = Nested(t, K.InviteResetTimestamp, n => new SaveData_TimeStamp(n), m_inviteResetTimestamp);
        m_giftsSent = Int(t, K.GiftsSent);
        m_giftResetTimestamp = Nested(t, K.GiftResetTimestamp, n => new SaveData_TimeStamp(n), m_giftResetTimestamp);
        m_findFriendsResetTimestamp = Nested(t, K.FindFriendsResetTimestamp, n => new SaveData_TimeStamp(n), m_findFriendsResetTimestamp);
        m_cachedFindFriendsIds = Strings(t, K.CachedFindFriendsIds);
        m_alternateGardenABTestData = TreeRead.String(t, (int)K.AlternateGardenABTestData);
        // Number and name are only picked up here. Which of them counts depends on the format,
        // which is read after all the plain fields, so guideStep is set further down.
        int stepNumber = Int(t, K.GuideStep);
        string? stepName = TreeRead.String(t, (int)K.NewGuideStep);
        PlayerLastLoginTime = Long(t, K.PLayerLastLoginTime);
        NextDayLoginTime = Long(t, K.NextDayLoginTime);
        m_sevenDaySignInCurrentDay = Int(t, K.SevenDaySignInCurrentDay);
        m_isSevenDaySignInClaim = Bool(t, K.IsSevenDaySignInClaim);
        m_monthDaySignInDatas = EssentialRead.Ints(t, (int)K.MonthDaySignIn);
        m_accumulationClaimedList = EssentialRead.Ints(t, (int)K.AccumulationClaimedList);
        m_freeRepairTimes = Int(t, K.FreeRepairTimes);
        m_payRepairTimes = Int(t, K.PayRepairTimes);
        IsReceiveNextDayReward = Bool(t, K.IsReceiveNextDayReward);
        FirstChargeList = EssentialRead.Ints(t, (int)K.FirstChargeList);
        FirstChargeClaimTime = Long(t, K.FirstChargeClaimTime);
        HasBuyGrowth = Bool(t, K.HasBuyGrowth);
        CostEnergy = Int(t, K.CostEnergy);
        HasBuySmallPassCheck = Bool(t, K.HasBuySmallPassCheck);
        SmallPassCheckNormalClaimedList = EssentialRead.Ints(t, (int)K.SmallPassCheckNormalClaimedList);
        SmallPassCheckHighLevelClaimedList = EssentialRead.Ints(t, (int)K.SmallPassCheckHighLevelClaimedList);
        PlayerLastClaimSevenDayRewardTime = Long(t, K.PlayerLastClaimSevenDayRewardTime);
        FirstChargeDuration = Long(t, K.FirstChargeDuration);
        FirstChargeDurtaionBePayPlayer = Bool(t, K.FirstChargeDurtaionBePayPlayer);
        ShowBuyGrowthPackSuccess = Int(t, K.ShowBuyGrowthPackSuccess);
        // Nested gives null only if the field was null before. The fallback covers that case, so
        // the writers can go on using the record without a test; the same holds for each such line
        // below.
        m_smallCheckPassData = Nested(t, K.SmallPassCheckData, n => new SaveData_SmallCheckPass(n), m_smallCheckPassData) ?? new SaveData_SmallCheckPass();
        m_smallPassCheckNewPersonData = Nested(t, K.SmallPassCheckNewPersonData, n => new SaveData_SmallPassCheckNewPerson(n), m_smallPassCheckNewPersonData) ?? new SaveData_SmallPassCheckNewPerson();
        m_threeAndOneClaimIndex = Int(t, K.ThreeAndOneClaimIndex);
        m_threeAndOneCountDownTime = Long(t, K.ThreeAndOneCountDownTime);
        m_playerLoginDay = Int(t, K.PlayerLoginDay);
        m_checkInGiftGagIsPurchased = Bool(t, K.CheckInGiftGagIsPurchased);
        m_isSevenDaySecondLogin = Bool(t, K.IsSevenDaySecondLogin);
        m_isNewDay = Long(t, K.IsNewDay);
        m_threeAndOneHasShow = Bool(t, K.ThreeAndOneHasShow);
        guideSaveData = Nested(t, K.GuideSaveData, n => new SaveData_Guide(n), guideSaveData);
        m_bigPassCheckNewPersonData = Nested(t, K.BigPassCheckNewPersonData, n => new SaveData_BigPassCheckNewPerson(n), m_bigPassCheckNewPersonData) ?? new SaveData_BigPassCheckNewPerson();
        m_bigCheckPassData = Nested(t, K.BigPassCheckData, n => new SaveData_BigCheckPass(n), m_bigCheckPassData) ?? new SaveData_BigCheckPass();
        m_firstChargeData = Nested(t, K.FirstChargeData, n => new SaveData_FirstCharge(n), m_firstChargeData) ?? new SaveData_FirstCharge();
        m_dailyTaskData = Nested(t, K.DailyTaskData, n => new SaveData_DailyTask(n), m_dailyTaskData) ?? new SaveData_DailyTask();
        m_hasCliamLandMarkCompensate = Bool(t, K.HasCliamLandMarkCompensate);
        m_hasLandMarkChangeBuildState = Bool(t, K.HasLandMarkChangeBuildState);
        m_surpriseRouletteData = Nested(t, K.SurpriseRouletteData, n => new SaveData_SurpriseRoulette(n), m_surpriseRouletteData) ?? new SaveData_SurpriseRoulette();
        m_friendGiftData = Nested(t, K.FriendGift, n => new SaveData_FriendGift(n), m_friendGiftData) ?? new SaveData_FriendGift();
        m_crazyKapow = Nested(t, K.CrazyKapow, n => new SaveData_CrazyKapow(n), m_crazyKapow) ?? new SaveData_CrazyKapow();
        m_sevenDayTask = Nested(t, K.SevenDayTask, n => new SaveData_SevenDayTaskData(n), m_sevenDayTask) ?? new SaveData_SevenDayTaskData();
        m_Bingo = Records(t, K.Bingo, n => new SaveData_Bingo(n));
        m_taskData = Nested(t, K.TaskData, n => new SaveData_Task(n), m_taskData) ?? new SaveData_Task();
        m_isUnLockSideQuests = Bool(t, K.IsUnLockSideQuests);
        m_hasSynchronousTask = Bool(t, K.HasSynchronousTask);
        // The old-player flag that belongs with this time is not read here, because it also
        // depends on the format and is settled at the end.
        m_RefreshTimeThirtyEight = Long(t, K.RefreshTimeThirtyEight);
        m_ZoneUnlockHome = Strings(t, K.ZoneUnlockHome);
        m_isUesdFreeClearUp = Bool(t, K.IsUsedFreeClearUp);
        m_threeAndOneClaimIndexs = EssentialRead.Ints(t, (int)K.ThreeAndOneClaimIndexs);
        m_OldNextDayComplete = Bool(t, K.OldNextDayComplete);
        m_NewNextDayComplete = Bool(t, K.NewNextDayComplete);
        m_alreadyHaveExclusiveRavoviduGroup = Strings(t, K.AlreadyHaveExclusiveRavoviduGroup);
        m_OldOrNewVersionData = Nested(t, K.OldOrNewVersionData, n => new SaveData_OldOrNewVersionData(n), m_OldOrNewVersionData) ?? new SaveData_OldOrNewVersionData();
        m_registedVersion = Int(t, K.RegistedVersion);
        m_CardPointPackageData = Nested(t, K.CardPointPackageData, n => new SaveData_CardPointPackageData(n), m_CardPointPackageData) ?? new SaveData_CardPointPackageData();
        m_cumulativeRecharge = Nested(t, K.CumulativeRecharge, n => new SaveData_CumulativeRecharge(n), m_cumulativeRecharge) ?? new SaveData_CumulativeRecharge();
        m_dailyRandomPack = Nested(t, K.DailyRandomPack, n => new SaveData_DailyRandomPack(n), m_dailyRandomPack) ?? new SaveData_DailyRandomPack();
        m_GachaStorageData = Nested(t, K.GachaStorageData, n => new SaveData_GachaStorageData(n), m_GachaStorageData) ?? new SaveData_GachaStorageData();
        m_banknote = Int(t, K.Banknote);
        m_BigPassCheckOrderQuests = Nested(t, K.BigPassCheckOrderQuest, n => new SaveData_BigPassCheckOrderQuests(n), m_BigPassCheckOrderQuests) ?? new SaveData_BigPassCheckOrderQuests();
        m_Scratchcard = Int(t, K.ScratchCard);
        m_scratchCardInfo = Nested(t, K.ScratchCardData, n => new SaveData_ScratchCradInfo(n), m_scratchCardInfo) ?? new SaveData_ScratchCradInfo();
        m_woolstack = TreeRead.String(t, (int)K.Woolstack);
        m_brannocks = Strings(t, K.BrannockUrls);

        // Trees of older formats.
        bool hasFormat = t.ContainsKey(IntToString(K.Format));
        // A tree without the key comes out as a low number and passes the "up to format" tests
        // below like old data. That is why the presence of the key is kept apart in hasFormat for
        // the one test that must not be misled.
        m_format = Int(t, K.Format);
        // Has to come after m_format and before the old-guide test, which looks at the resulting
        // step. Faults in the step are reported through the callback, and loading goes on.
        guideStep = GuideStepRecord.Read(m_format, stepNumber, stepName, SaveImport.Fault);
        // Only data known to be old raises the old-save flag (its prompt starts the game over): a tree that lacks
        // its format number is damaged rather than old, and must never lead to the saves being wiped.
        if (hasFormat && m_format <= 32 && (int)guideStep <= OldSaveLastStep) Game.IsNeedNewGuide = true;
        // Up to format 30 the player counts as old whatever the tree says; from 31 on the saved
        // flag decides. A new game's record also passes this test, so LoadOrStartNewInSlices sets
        // its flag back to false.
        m_IsOldPlayerThirtyEight = m_format <= 30 || Bool(t, K.IsOldPlayerThirtyEight);
        // Format 31 is the last one that is filled in. The list and the index it is built from
        // have been read by now, so this cannot move up.
        if (m_format <= 31) BackFillClaimIndexes();
        // Takes effect as soon as a tree is read, not when the record is applied, so merely
        // loading a record changes the running game's value.
        Game.RegistedVersion = m_registedVersion;
        // A save of format 37 has its counters cleared and one of format 38 keeps them. The shop
        // record has to be read before this runs.
        if (m_format <= 37) ResetLimitedShopCounts();
    }

    /// <summary>Steps up to this one (number 22) in data from before format 33 belong to the old guide.</summary>
    public const int OldSaveLastStep = 22;

    /// <summary>
    /// Turns the single claim index of older trees into the list of claimed indexes and marks the
    /// old next-day programme as done.
    /// </summary>
    private void BackFillClaimIndexes()
    {
        // An index of 3 adds 1, 2 and 3; 0 or less adds nothing. The numbers go behind whatever
        // the list already holds.
        for (int i = 1; i <= m_threeAndOneClaimIndex; i++) m_threeAndOneClaimIndexs.Add(i);
        // Set for each tree this method is called on, even when no index was claimed.
        m_OldNextDayComplete = true;
    }

    /// <summary>Older games counted limited items wrongly: their counters start over, but for the two kept on purpose.</summary>
    private void ResetLimitedShopCounts()
    {
        // The shop record may be null, when the tree had none or it could not be read; there is
        // nothing to clear then.
        if (m_shopSaveData is null) return;
        // The items are changed in place and stay in the list; only their counters go back to 0.
        foreach (var item in m_shopSaveData.ShopLimitedItems)
        {
            // The ids are compared exactly, upper and lower case included, so renaming one of
            // these blueprints would put its counters among those that are cleared.
            if (item.m_blueprintId is "Zen_Temple_1" or "GachaStorage") continue;
            // Both counters are cleared together, so today's count cannot end up above the total.
            item.m_totalPurchased = 0;
            item.m_todayPurchased = 0;
        }
    }

    /// <summary>The step of its enumeration name (or of the number our own export writes for a step without one); an unknown name is a fault and the first step.</summary>
    public static GuideStep ParseStep(string? name)
    {
        // No name is not a fault: the first step is returned and nothing is reported.
        if (string.IsNullOrEmpty(name)) return 0;
        // Enum.TryParse also takes surrounding spaces, signs and comma-separated lists of names,
        // which it combines into one value. Only ASCII letters, digits and underscores get through
        // here, so "A,B" or "-1" is refused.
        bool plain = true;
        foreach (var c in name) plain &= char.IsAsciiLetterOrDigit(c) || c == '_';
        // Names must match in case. Text that starts with a digit is taken even if no step has
        // that number: "22" gives step 22, named or not. Digits too large for the enumeration fail
        // to parse and end as a fault.
        if (plain && Enum.TryParse<GuideStep>(name, false, out var step) && (Enum.IsDefined(step) || char.IsAsciiDigit(name[0]))) return step;
        // A long name is cut for the message: of 50 characters the first 40 are shown, followed by
        // an ellipsis.
        SaveImport.Fault("the guide step \"" + (name.Length > 40 ? name[..40] + "…" : name) + "\" is not known; the guide starts from its first step");
        return 0;
    }

    /// <summary>
    /// ContainsKey is asked with the key as text, hence this conversion. The class is named in full
    /// because this method has the same name.
    /// </summary>
    private static string IntToString(K key) => Zarvo.Framework.Core.IntToString.Get((int)key);
    /// <summary>
    /// These small wrappers take the key enumeration and pass its number on, which keeps the casts
    /// out of Import.
    /// </summary>
    private static int Int(VxSyncObject t, K key) => TreeRead.Int(t, (int)key);
    private static bool Bool(VxSyncObject t, K key) => TreeRead.Bool(t, (int)key);
    private static long Long(VxSyncObject t, K key) => TreeRead.Long(t, (int)key);

    /// <summary>
    /// Reads the counter as text, as both writers store it, or as a plain number. "42" and 42 both
    /// give 42; -7, "+7" and " 7" are faults and give 0.
    /// </summary>
    private static ulong ULong(VxSyncObject t, K key)
    {
        // The raw value is taken, since the kind it was stored as decides how it is converted.
        var v = t.GetValue((int)key);
        switch (v)
        {
            // An absent key gives 0 without a fault, as in a tree that never held a counter.
            case null: return 0;
            // The guards refuse negative numbers, which the cast would otherwise turn into huge
            // counts; a refused value matches no case and reaches the fault below.
            case int i when i >= 0: return (ulong)i;
            case long l when l >= 0: return (ulong)l;
            // NumberStyles.None allows digits only. Text up to 18446744073709551615 is read, and
            // anything larger fails and becomes a fault.
            case string s when ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var u): return u;
        }
        // Reached by each value that no case above took: a negative number, unsuitable text or
        // another kind.
        SaveImport.Fault("key " + (int)key + " is not a whole number of 64 bits");
        return 0;
    }

    /// <summary>
    /// The result is not null when the key is absent, so callers can use the list straight away.
    /// </summary>
    private static List<string> Strings(VxSyncObject t, K key) =>
        TreeRead.Node(t, (int)key, out var node) ? TreeRead.Strings(node) : new List<string>();

    /// <summary>A nested record: absent keeps the field as it is; one that cannot be read is a fault and gives its defaults.</summary>
    private static T? Nested<T>(VxSyncObject t, K key, Func<VxSyncObject, T> make, T? current) where T : class
    {
        // This is what lets a field keep its initial object, or null, when the tree has nothing
        // under the key.
        if (!TreeRead.Node(t, (int)key, out var node)) return current;
        // The listed exceptions are those that badly formed data can raise in a record's
        // constructor. One damaged record then costs only itself; an exception of another kind
        // still ends the import.
        try { return make(node); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException
                                      or InvalidOperationException or NullReferenceException or KeyNotFoundException or IOException)
        {
            // The message gives the key's name and number along with the exception, so the damaged
            // entry can be found in the save.
            SaveImport.Fault("the " + key + " under key " + (int)key + " could not be read (" + e.GetType().Name + ": " + e.Message + ") and starts afresh");
            // A field that was null stays null and its owner is skipped or started new. Otherwise
            // a new object is made through Activator, since T has no new() constraint; T therefore
            // needs a public constructor without parameters.
            return current is null ? null : (T?)Activator.CreateInstance(typeof(T));
        }
    }

    /// <summary>A list of records under the key (an empty list when it is absent or, a fault, no node).</summary>
    private static List<T> Records<T>(VxSyncObject t, K key, Func<VxSyncObject, T> make) =>
        TreeRead.Node(t, (int)key, out var node) ? TreeRead.Records(node, make) : new List<T>();

    /// <summary>
    /// Clears the held record and the two kept-record references as well as the feature owners.
    /// With the held record left in place, its values would be carried into the next test's first
    /// gathered record.
    /// </summary>
    internal static void ResetForTests() { ResetHeld(); ResetFeaturesForTests(); }
}
