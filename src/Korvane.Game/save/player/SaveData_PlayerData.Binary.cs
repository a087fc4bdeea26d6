/*
 * Writes the player data as one long positional stream and reads it back for each format number up
 * to the current one. The stream holds no field names, so Write and Read must agree on order and
 * type line by line, and a new field goes at the end behind a higher format check. Write produces
 * only the newest layout; Read starts with the format number and skips what that format did not
 * have yet. Nested records are read by their own constructors or Read methods from the same
 * reader, so one that consumes too much or too little shifts everything after it.
 */
namespace Zarvo.Korvane;

public partial class SaveData_PlayerData
{
    /// <summary>
    /// The binary form of format 41; the seven-day tasks and the purple stars are not part of this form.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        // Read bases each of its checks on this first number. It is written again further down,
        // where Read stores it in m_format.
        w.Write(Format);
        w.Write(m_guidCounter);
        // The four caps come first and then the four amounts, both in the order emblems, stone,
        // premium, energy. All eight are ints, so a swap would raise no error and would just
        // exchange values.
        w.Write(m_cap_emblems); w.Write(m_cap_stone); w.Write(m_cap_premium); w.Write(m_cap_energy);
        w.Write(m_emblems); w.Write(m_stone); w.Write(m_premium); w.Write(m_energy);
        (m_saveDataNextEnergyTimestamp ?? new SaveData_TimeStamp()).Write(w);
        w.Write(m_earnedAdditionalConcurrentHarvesters);
        w.Write(m_mostRecentHomeID ?? "");
        w.Write(m_unlockedAnyCamps);
        w.Write(m_optOutFromAnalytics);
        w.Write(m_wasSavedInLevel);
        // The level id is present only when the flag before it is true. Read repeats the test with
        // the flag it has just read, and the two conditions must stay the same.
        if (m_wasSavedInLevel) w.Write(m_savedInLevelID ?? "");
        w.Write(m_showingInfoBar); w.Write(m_scrollLockActive); w.Write(m_allObjectLockActive);
        (m_permaCostIncs ?? new SaveData_PermaCostIncs()).Write(w);
        (m_shopSaveData ?? new SaveData_Shop()).Write(w);
        w.Write(m_notificationsPermission_asked_1); w.Write(m_notificationsPermission_asked_2);
        // The count goes first because Read needs it to know where the goals end.
        w.Write(spawnedStarGoals.Count);
        foreach (var g in spawnedStarGoals) w.Write(g);
        EssentialRead.WriteCounted(w, purchasedAlarmIds);
        w.Write(totalSleepReduction);
        w.Write(eventCurrencyValue);
        w.Write(timeOfLastFreeGacha);
        EssentialRead.WriteCounted(w, startedEvents);
        w.Write(timeOfEventEnd);
        w.Write(timeOfLastDailyChest);
        w.Write(totalDailyChestsReceived);
        w.Write(victoryChestsInventory.Count);
        foreach (var c in victoryChestsInventory) c.Write(w);
        FeatureRead.WriteRecords(w, GrowRewardDatas, (g, bw) => g.Write(bw));
        (m_dailyQuestData ?? new SaveData_DailyQuest()).Write(w);
        FeatureRead.WriteRecords(w, eventsData, (e, bw) => e.Write(bw));
        w.Write(HasReceivedFreeTimeBoost);
        // The retired block: two counters, a time stamp, two counters, no challenge records, three counters.
        w.Write(0); w.Write(0);
        new SaveData_TimeStamp().Write(w);
        // The third zero is the number of challenge records. SkipRetiredBlock loops that many
        // times, so 0 lets it go straight on to the last three counters.
        w.Write(0); w.Write(0); w.Write(0);
        w.Write(0); w.Write(0); w.Write(0);
        // The waking stamp written next is also stored in its field when it was missing, and so is
        // guideSaveData further down. Write can thus change this record, while other missing parts
        // are written from a temporary object and stay null.
        w.Write(m_campMergeRequiresOverlap); w.Write(m_campAllowChainReactions);
        (m_ravoviduWakingTimestamp ??= new SaveData_TimeStamp()).Write(w);
        w.Write(m_totalRavoviduActions);
        w.Write(m_socialRavoviduClaimed); w.Write(m_invitesSent);
        (m_inviteResetTimestamp ?? new SaveData_TimeStamp()).Write(w);
        w.Write(m_giftsSent);
        (m_giftResetTimestamp ?? new SaveData_TimeStamp()).Write(w);
        (m_findFriendsResetTimestamp ?? new SaveData_TimeStamp()).Write(w);
        EssentialRead.WriteCounted(w, m_cachedFindFriendsIds);
        w.Write(m_alternateGardenABTestData ?? "");
        // The step is written twice, here as a number and later as its name. Read takes the number
        // only up to format 26, but the number has to stay because its place in the stream is
        // fixed.
        w.Write((int)guideStep);
        w.Write(PlayerLastLoginTime); w.Write(NextDayLoginTime);
        w.Write(m_sevenDaySignInCurrentDay); w.Write(m_isSevenDaySignInClaim);
        w.Write(m_monthDaySignInDatas); w.Write(m_accumulationClaimedList);
        w.Write(m_freeRepairTimes); w.Write(m_payRepairTimes);
        w.Write(IsReceiveNextDayReward);
        w.Write(FirstChargeList);
        w.Write(FirstChargeClaimTime);
        w.Write(HasBuyGrowth); w.Write(CostEnergy); w.Write(HasBuySmallPassCheck);
        w.Write(SmallPassCheckNormalClaimedList); w.Write(SmallPassCheckHighLevelClaimedList);
        w.Write(PlayerLastClaimSevenDayRewardTime); w.Write(FirstChargeDuration);
        w.Write(FirstChargeDurtaionBePayPlayer); w.Write(ShowBuyGrowthPackSuccess);
        m_smallCheckPassData.Write(w); m_smallPassCheckNewPersonData.Write(w);
        w.Write(m_threeAndOneClaimIndex); w.Write(m_threeAndOneCountDownTime);
        w.Write(m_playerLoginDay); w.Write(m_checkInGiftGagIsPurchased);
        // m_isNewDay lies between two bools but is read back as a long, so its type must not
        // follow its name.
        w.Write(m_isSevenDaySecondLogin); w.Write(m_isNewDay); w.Write(m_threeAndOneHasShow);
        (guideSaveData ??= new SaveData_Guide()).Write(w);
        // Second copy of the format number, in front of the big pass data. Read expects it there
        // from format 22 on.
        w.Write(Format);
        m_bigPassCheckNewPersonData.Write(w); m_bigCheckPassData.Write(w);
        m_firstChargeData.Write(w);
        m_dailyTaskData.Write(w);
        w.Write(m_hasCliamLandMarkCompensate); w.Write(m_hasLandMarkChangeBuildState);
        m_surpriseRouletteData.Write(w);
        m_friendGiftData.Write(w);
        m_crazyKapow.Write(w);
        // Read uses this name from format 27 on, so renumbering the steps does not disturb such
        // streams, but renaming one does.
        w.Write(guideStep.ToString());
        FeatureRead.WriteRecords(w, m_Bingo, (b, bw) => b.Write(bw));
        m_taskData.Write(w);
        w.Write(m_isUnLockSideQuests); w.Write(m_hasSynchronousTask);
        w.Write(m_IsOldPlayerThirtyEight); w.Write(m_RefreshTimeThirtyEight);
        // A null list is stored as an empty one, and the difference is gone after a round trip.
        w.Write(m_ZoneUnlockHome ?? new List<string>());
        w.Write(m_isUesdFreeClearUp);
        w.Write(m_threeAndOneClaimIndexs);
        w.Write(m_OldNextDayComplete); w.Write(m_NewNextDayComplete);
        EssentialRead.WriteCounted(w, m_alreadyHaveExclusiveRavoviduGroup);
        m_OldOrNewVersionData.Write(w);
        w.Write(m_registedVersion);
        m_CardPointPackageData.Write(w);
        m_cumulativeRecharge.Write(w);
        m_dailyRandomPack.Write(w);
        m_GachaStorageData.Write(w);
        w.Write(m_banknote);
        m_BigPassCheckOrderQuests.Write(w);
        w.Write(m_Scratchcard);
        m_scratchCardInfo.Write(w);
        w.Write(m_woolstack ?? "");
        w.Write(m_brannocks);
    }

    /// <summary>
    /// Reads the layout of the format number at the start: each field from the format that brought it (any number of
    /// 41 or more reads the full layout). Data that ends early raises an end-of-stream error for the caller.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        // Fields are assigned as they are read, so an exception half way leaves the earlier ones
        // changed and the later ones as they were. Fields newer than this format also keep their
        // present value.
        int f = r.Read<int>();
        // The width must match what Write stored: the counter is a ulong, and reading an int here
        // would misplace all that follows.
        m_guidCounter = r.Read<ulong>();
        m_cap_emblems = r.Read<int>(); m_cap_stone = r.Read<int>(); m_cap_premium = r.Read<int>(); m_cap_energy = r.Read<int>();
        m_emblems = r.Read<int>(); m_stone = r.Read<int>(); m_premium = r.Read<int>(); m_energy = r.Read<int>();
        m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp(r);
        m_earnedAdditionalConcurrentHarvesters = r.Read<int>();
        m_mostRecentHomeID = r.Read<string>();
        m_unlockedAnyCamps = r.Read<bool>();
        m_optOutFromAnalytics = r.Read<bool>();
        m_wasSavedInLevel = r.Read<bool>();
        // When the flag is false no id is in the stream and m_savedInLevelID keeps its old value.
        if (m_wasSavedInLevel) m_savedInLevelID = r.Read<string>();
        m_showingInfoBar = r.Read<bool>(); m_scrollLockActive = r.Read<bool>(); m_allObjectLockActive = r.Read<bool>();
        m_permaCostIncs = new SaveData_PermaCostIncs(r);
        m_shopSaveData = new SaveData_Shop(r);
        // The purple stars are in the stream only up to format 1, between the shop and the fields
        // that later formats add. Format 2 differs from format 1 by their absence alone.
        if (f <= 1) m_purpleStarManagerData = new SaveData_PurpleStarManager(r);

        if (f >= 3) { m_notificationsPermission_asked_1 = r.Read<bool>(); m_notificationsPermission_asked_2 = r.Read<bool>(); }
        if (f >= 4)
        {
            // The count sizes the list and bounds the loop. The victory chests further down follow
            // the same pattern, with whole records in place of ints.
            int n = r.ReadCount(4, "star goals");
            spawnedStarGoals = new List<int>(n);
            for (int i = 0; i < n; i++) spawnedStarGoals.Add(r.Read<int>());
            purchasedAlarmIds = EssentialRead.ReadCounted(r, "alarm ids");
            totalSleepReduction = r.Read<int>();
        }
        if (f >= 5) eventCurrencyValue = r.Read<int>();
        if (f >= 6) timeOfLastFreeGacha = r.Read<long>();
        if (f >= 7) startedEvents = EssentialRead.ReadCounted(r, "started events");
        if (f >= 8) timeOfEventEnd = r.Read<long>();
        // Format 9 brought several parts at once, from the chest times to the daily quests, so
        // they share one check and are read in the order in which Write puts them.
        if (f >= 9)
        {
            timeOfLastDailyChest = r.Read<long>();
            totalDailyChestsReceived = r.Read<int>();
            int n = r.ReadCount(4, "victory chests");
            victoryChestsInventory = new List<SaveData_VictoryChest>(n);
            for (int i = 0; i < n; i++) victoryChestsInventory.Add(new SaveData_VictoryChest(r));
            GrowRewardDatas = FeatureRead.ReadRecords(r, "growth stages", br => new SaveData_GrowRewardData(br));
            m_dailyQuestData = new SaveData_DailyQuest(r);
        }
        if (f >= 10) eventsData = FeatureRead.ReadRecords(r, "live events", br => new SaveData_Event(br));
        if (f >= 11) HasReceivedFreeTimeBoost = r.Read<bool>();
        // Nothing of this block is kept, but it must be read past from format 12 on or the camp
        // flags would be taken from its counters.
        if (f >= 12) SkipRetiredBlock(r, f);
        // Format 13 has no check in this method because it only lengthened the retired block;
        // SkipRetiredBlock handles it.
        if (f >= 14) { m_campMergeRequiresOverlap = r.Read<bool>(); m_campAllowChainReactions = r.Read<bool>(); }
        if (f >= 15) m_ravoviduWakingTimestamp = new SaveData_TimeStamp(r);
        if (f >= 16) m_totalRavoviduActions = r.Read<int>();
        if (f >= 17)
        {
            m_socialRavoviduClaimed = r.Read<int>(); m_invitesSent = r.Read<int>();
            m_inviteResetTimestamp = new SaveData_TimeStamp(r);
            m_giftsSent = r.Read<int>();
            m_giftResetTimestamp = new SaveData_TimeStamp(r);
        }
        if (f >= 18)
        {
            m_findFriendsResetTimestamp = new SaveData_TimeStamp(r);
            m_cachedFindFriendsIds = EssentialRead.ReadCounted(r, "friend ids");
        }
        if (f >= 19)
        {
            m_alternateGardenABTestData = r.Read<string>();
            // Taken from the stream in each format from 19 on, whether it is used or not, since
            // the login times follow directly behind it.
            int step = r.Read<int>();
            // From format 27 on the number is dropped and the name read later decides. A stream of
            // format 26 uses the number, and one of format 41 the name.
            if (f <= 26) guideStep = (GuideStep)step;
            PlayerLastLoginTime = r.Read<long>(); NextDayLoginTime = r.Read<long>();
            m_sevenDaySignInCurrentDay = r.Read<int>(); m_isSevenDaySignInClaim = r.Read<bool>();
            m_monthDaySignInDatas = r.ReadList<int>(); m_accumulationClaimedList = r.ReadList<int>();
            m_freeRepairTimes = r.Read<int>(); m_payRepairTimes = r.Read<int>();
            IsReceiveNextDayReward = r.Read<bool>();
            FirstChargeList = r.ReadList<int>();
            FirstChargeClaimTime = r.Read<long>();
            HasBuyGrowth = r.Read<bool>(); CostEnergy = r.Read<int>(); HasBuySmallPassCheck = r.Read<bool>();
            SmallPassCheckNormalClaimedList = r.ReadList<int>(); SmallPassCheckHighLevelClaimedList = r.ReadList<int>();
            PlayerLastClaimSevenDayRewardTime = r.Read<long>(); FirstChargeDuration = r.Read<long>();
            FirstChargeDurtaionBePayPlayer = r.Read<bool>(); ShowBuyGrowthPackSuccess = r.Read<int>();
        }
        if (f >= 20)
        {
            // These records are filled in place, so they must exist before Read is called. Others,
            // such as the first charge and friend gift data, are replaced by new objects.
            m_smallCheckPassData.Read(r); m_smallPassCheckNewPersonData.Read(r);
            m_threeAndOneClaimIndex = r.Read<int>(); m_threeAndOneCountDownTime = r.Read<long>();
            m_playerLoginDay = r.Read<int>(); m_checkInGiftGagIsPurchased = r.Read<bool>();
        }
        // These three follow in every format.
        m_isSevenDaySecondLogin = r.Read<bool>(); m_isNewDay = r.Read<long>(); m_threeAndOneHasShow = r.Read<bool>();
        if (f >= 21) guideSaveData = new SaveData_Guide(r);
        if (f >= 22)
        {
            // Replaces m_format with the copy inside the stream. Below format 22 there is no such
            // copy and m_format stays as it was, while f goes on steering the checks either way.
            m_format = r.Read<int>();
            m_bigPassCheckNewPersonData.Read(r); m_bigCheckPassData.Read(r);
        }
        if (f >= 23)
        {
            m_firstChargeData = new SaveData_FirstCharge(r);
            m_dailyTaskData.Read(r);
            m_hasCliamLandMarkCompensate = r.Read<bool>(); m_hasLandMarkChangeBuildState = r.Read<bool>();
        }
        if (f >= 24) m_surpriseRouletteData.Read(r);
        if (f >= 25) m_friendGiftData = new SaveData_FriendGift(r);
        if (f >= 26) m_crazyKapow.Read(r);
        // Has to come before the guide check at the end of the method, which compares the step for
        // formats 19 to 32. Formats 27 to 32 get the step from here, 19 to 26 from the number
        // above.
        if (f >= 27) guideStep = ParseBinaryStep(r.Read<string>());
        if (f >= 28) m_Bingo = FeatureRead.ReadRecords(r, "bingo cards", br => new SaveData_Bingo(br));
        if (f >= 29) m_taskData.Read(r);
        if (f >= 30) { m_isUnLockSideQuests = r.Read<bool>(); m_hasSynchronousTask = r.Read<bool>(); }
        if (f >= 31)
        {
            m_IsOldPlayerThirtyEight = r.Read<bool>(); m_RefreshTimeThirtyEight = r.Read<long>();
            m_ZoneUnlockHome = r.ReadList<string>();
        }
        if (f >= 32)
        {
            m_isUesdFreeClearUp = r.Read<bool>();
            m_threeAndOneClaimIndexs = r.ReadList<int>();
            m_OldNextDayComplete = r.Read<bool>(); m_NewNextDayComplete = r.Read<bool>();
            m_alreadyHaveExclusiveRavoviduGroup = EssentialRead.ReadCounted(r, "creature groups");
        }
        // No check names format 33, so a stream of 33 is read exactly like one of 32.
        if (f >= 34) { m_OldOrNewVersionData = new SaveData_OldOrNewVersionData(r); m_registedVersion = r.Read<int>(); }
        if (f >= 35) { m_CardPointPackageData.Read(r); m_cumulativeRecharge = new SaveData_CumulativeRecharge(r); }
        if (f >= 36) m_dailyRandomPack = new SaveData_DailyRandomPack(r);
        if (f >= 37) m_GachaStorageData = new SaveData_GachaStorageData(r);
        if (f >= 38) { m_banknote = r.Read<int>(); m_BigPassCheckOrderQuests.Read(r); }
        if (f >= 39) { m_Scratchcard = r.Read<int>(); m_scratchCardInfo.Read(r); }
        if (f >= 40) m_woolstack = r.Read<string>();
        if (f >= 41) m_brannocks = r.ReadList<string>();
        // The stream does not contain these tasks, so a fresh record takes their place in every
        // format and tasks held before the call are dropped.
        m_sevenDayTask = new SaveData_SevenDayTaskData();
        // Binary player data come only from an older game: a player it shows still in the old guide is offered a
        // new start. Data from before the guide step was saved say nothing about it, so they never raise the flag.
        if (f is >= 19 and <= 32 && (int)guideStep <= OldSaveLastStep) Game.IsNeedNewGuide = true;
    }

    /// <summary>The binary form names the step; an unknown name gives the first step.</summary>
    private static GuideStep ParseBinaryStep(string name)
    {
        // Read opens no such scope itself, so one is opened just for this step. It closes after
        // ParseStep has produced the result.
        using var scope = SaveImport.Begin("The player data");
        return ParseStep(name);
    }

    /// <summary>
    /// Moves the reader past the block and changes no field of the player. It is called for format
    /// 12 and above, and what it consumes must equal the retired block in Write: eight ints and one
    /// time stamp when there are no challenge records.
    /// </summary>
    private static void SkipRetiredBlock(VxBinaryReader r, int f)
    {
        r.Read<int>(); r.Read<int>();
        // Built only because its constructor consumes the right stretch of the stream; the object
        // itself is discarded, as the challenge records below are.
        _ = new SaveData_TimeStamp(r);
        r.Read<int>(); r.Read<int>();
        // Write stores 0 here, but a stream from an older format can hold real records, and each
        // must be read to reach the data behind it.
        int challenges = r.ReadCount(4, "challenge records");
        for (int i = 0; i < challenges; i++) _ = new SaveData_Event_Challenge(r);
        // A format 12 block ends with the challenge records. Reading these three counters there
        // would swallow data that belongs to the fields after the block.
        if (f >= 13) { r.Read<int>(); r.Read<int>(); r.Read<int>(); }
    }
}
