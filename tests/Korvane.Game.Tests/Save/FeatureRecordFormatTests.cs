/*
 * Guards three promises about stored feature records: byte streams of older formats still read,
 * saved trees keep their key numbers, and rules tied to the player data's format or load order
 * hold. The byte tests write a stream by hand, stop where the older format stopped, and hand it to
 * ReadBack with a new record; the assertions then tell fields that came from the stream from
 * fields that kept their defaults. The key tests export filled records or import short literal
 * trees. The last tests load and save through static managers, so state could pass between tests,
 * and the class resets the player data around each one.
 */
using static Zarvo.Korvane.Tests.Save.FeatureRecordSamples;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Byte streams of older formats, the key numbers stored saves depend on, and the rules that follow the player data's format.</summary>
public sealed class FeatureRecordFormatTests : FrameworkTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every row of a theory as
    /// well.
    /// </summary>
    public FeatureRecordFormatTests() => SaveData_PlayerData.ResetForTests();

    /// <summary>
    /// The state cleared here is static and outlives the test instance, so it is reset once more
    /// before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        SaveData_PlayerData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The format number goes first because it tells the reader how far to go on. The order of the
    /// calls is the layout itself, and the type of the argument picks the overload (40 is an int,
    /// 11L a long), so moving a call or dropping an L shifts what the reader takes for the later
    /// fields.
    /// </summary>
    private static void EventFields(VxBinaryWriter w, int format)
    {
        w.Write(format); w.Write("ev"); w.Write(40); w.Write(true); w.Write(11L); w.Write(1_700_000_000L); w.Write(true); w.Write(true);
        // Format 1 ends with the flags above; for another number the whole body below is written.
        if (format == 1) return;
        // A list is its count followed by its elements: 2, r1, r2 and then 2, 10, 20. A count that
        // differs from its elements would make the reader take the next field for an element, or
        // the other way round.
        w.Write("Spring"); w.Write(2); w.Write("r1"); w.Write("r2"); w.Write(2); w.Write(10); w.Write(20); w.Write(true); w.Write(true);
        w.Write("atlas"); w.Write("icon"); w.Write(true); w.Write("info"); w.Write("loot"); w.Write(3);
        w.Write(true);
        // Four counters in a row with different values, so a swapped order shows: the format 7
        // test reads the first back as m_RVFreeGachaCount (6) and the last as
        // m_seniorOfferPurchasedTimes (3).
        w.Write(6); w.Write(1); w.Write(2); w.Write(3);
        // After the flag comes a count of 1 and one nested object. The object is written by its
        // own Write, so a change to that layout changes this stream too.
        w.Write(true); w.Write(1); new SaveData_DrawnObject { m_blueprintName = "Gem_1", m_guid = 77 }.Write(w);
        w.Write(true); w.Write(4); w.Write(true);
    }

    [Fact]
    public void A_format_1_event_keeps_the_defaults_of_every_later_field()
    {
        var ev = ReadBack(new SaveData_Event(), Bytes(w => EventFields(w, 1)));
        Assert.Equal(("ev", 40, 1_700_000_000L), (ev.m_eventId, ev.m_eventProgress, ev.m_timeOfEventEnd));
        // These defaults are not alike: the free gacha count stays at -1 and not 0, and
        // drawnObjects is an empty list while m_rewardIds below is null. Code that handles an old
        // event meets both kinds of "none".
        Assert.Equal((-1, "", 0), (ev.m_RVFreeGachaCount, ev.m_eventName, ev.drawnObjects.Count));
        Assert.Null(ev.m_rewardIds);
    }

    [Fact]
    public void A_format_7_event_reads_its_objects_and_has_no_settlement_time()
    {
        var ev = ReadBack(new SaveData_Event(), Bytes(w => EventFields(w, 7)));
        Assert.Equal(["r1", "r2"], ev.m_rewardIds!);
        Assert.Equal([10, 20], ev.m_rewardProgressThresholds!);
        Assert.Equal(("atlas", "info", 3, 6, 3), (ev.m_eventAtlasName, ev.m_eventMoreInfoBlueprintName, ev.m_eventType, ev.m_RVFreeGachaCount, ev.m_seniorOfferPurchasedTimes));
        Assert.Equal(77UL, Assert.Single(ev.drawnObjects).m_guid);
        // The first three values are the last ones in the stream; the settlement time would come
        // after them and so stays 0.
        Assert.Equal((true, 4, true, 0L), (ev.m_IsSerectExit, ev.m_SerectReturn, ev.m_FirstCloseVxGacha, ev.m_timeOfEventSettlment));
    }

    [Fact]
    public void A_format_1_challenge_has_no_score()
    {
        // The stream ends after the "{}" text, so the score keeps its default of -1, which differs
        // from a stored score of 0.
        var c = ReadBack(new SaveData_Event_Challenge(), Bytes(w => { w.Write(1); w.Write("board"); w.Write(true); w.Write(99L); w.Write(true); w.Write("{}"); }));
        Assert.Equal(("board", 99L, -1), (c.m_leaderboardKey, c.m_timeOfEventEnd, c.m_cumulativeScore));
    }

    private static void SmallPassFields(VxBinaryWriter w, int format)
    {
        w.Write(format); w.Write("sp"); w.Write(true); w.Write(new List<int> { 1 }); w.Write(new List<int> { 2 });
        w.Write(3); w.Write(2);
        w.Write(new List<string> { "pack" }); w.Write(true); w.Write(true);
        // The 2 that format 4 adds is read back as SPCShowFirstState.Seen, which ties that member
        // to this number.
        if (format >= 4) w.Write(2);
    }

    /// <summary>
    /// Format 3 stops before the first-shown state and format 4 right after it. The gold coupon
    /// state is in neither stream, so it is None in both rows.
    /// </summary>
    [Theory]
    [InlineData(3, SPCShowFirstState.None)]
    [InlineData(4, SPCShowFirstState.Seen)]
    public void An_older_small_pass_leaves_the_later_states_at_none(int format, SPCShowFirstState shown)
    {
        var p = ReadBack(new SaveData_SmallCheckPass(), Bytes(w => SmallPassFields(w, format)));
        Assert.Equal(("sp", true, SPCEndState.BuyGoldCoupon_JumpShop, "pack"), (p.m_smallPassCheckId, p.m_hasBuySmallPassCheck, p.m_smallPassCheckEnd, Assert.Single(p.m_purchasedPackNameList)));
        Assert.Equal((shown, BPCGoldCouponSuccess.None), (p.m_showSmallPassCheckFirst, p.m_isBuyGoldCouponSuccess));
    }

    /// <summary>
    /// The single numbers run from 4 to 11 and the lists hold 1 to 6, so a reader that swaps two
    /// neighbours returns a wrong number: 4 must arrive as the active quest, 7 as the active bonus
    /// quest and 11 as the completed bonus count.
    /// </summary>
    private static void SeasonFields(VxBinaryWriter w, int format)
    {
        w.Write(format); w.Write("s1"); w.Write(true); w.Write(4); w.Write(5); w.Write(6); w.Write(true);
        w.Write(new List<int> { 1 }); w.Write(new List<int> { 2 }); w.Write(new List<int> { 3 });
        w.Write(7); w.Write(8); w.Write(9); w.Write(new List<int> { 4 }); w.Write(new List<int> { 5 }); w.Write(new List<int> { 6 }); w.Write(new List<string> { "vault" });
        w.Write(10); w.Write(11); w.Write(true);
        if (format >= 2) w.Write(true);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void An_older_season_has_no_end_and_format_1_no_intro(int format, bool intro)
    {
        var s = ReadBack(new SaveData_SeasonProgress(), Bytes(w => SeasonFields(w, format)));
        Assert.Equal(("s1", 4, 7, "vault", 11), (s.m_seasonId, s.m_activeQuestId, s.m_activeBonusQuestId, Assert.Single(s.m_bonusVaultContentBlueprintNames!), s.m_completedBonusQuestCount));
        Assert.Equal([3], s.m_claimedGoldRewards!);
        Assert.Equal(intro, s.m_seenIntro);
        Assert.Null(s.m_seasonEnd);
    }

    [Fact]
    public void A_format_2_roulette_record_has_no_double_chances()
    {
        var r = ReadBack(new SaveData_SurpriseRouletteRewards(), Bytes(w =>
        {
            w.Write(2); w.Write("ro"); w.Write(30); w.Write(new List<int> { 5 }); w.Write(99L); w.Write(new List<int> { 10, 20 });
            // The list of flags goes through EssentialRead, while the int lists above use the
            // writer's own overload. The stream ends with the single count, 4, so the five
            // double-chance fields keep 0 and false.
            EssentialRead.Write(w, new List<bool> { true, false }); w.Write(true); w.Write(4);
        }));
        Assert.Equal(("ro", 30, 99L, 4), (r.m_ID, r.m_Amount, r.m_TimeStamp, r.m_singleCount));
        Assert.Equal([true, false], r.m_isGearCalimed);
        Assert.Equal((0, 0, 0, 0, false), (r.m_SDoubleChance, r.m_TDoubleChance, r.m_SingleMultiple, r.m_TenMultiple, r.m_IsDouble));
    }

    [Fact]
    public void A_daily_quest_without_an_active_quest_ends_after_its_flag()
    {
        var q = ReadBack(new SaveData_DailyQuest(), Bytes(w =>
        {
            w.Write(1); w.Write(1); w.Write(2); w.Write(3); w.Write(true); w.Write(false); w.Write(true);
            // The closing false is hasActiveQuest. Nothing follows it, so a reader that looked for
            // sub-quests regardless of the flag would run off the end of the stream.
            w.Write(132223104000000000L); w.Write(5L); w.Write(new List<string> { "q1" }); w.Write(false);
        }));
        Assert.Equal((2, 132223104000000000L, false), (q.numOfQuestsCompleted, q.lastRefreshTime, q.hasActiveQuest));
        Assert.Null(q.subQuests);
        Assert.Equal(["q1"], q.previousQuestIds!);
    }

    [Fact]
    public void A_format_1_card_point_record_and_a_format_0_record_keep_their_defaults()
    {
        var one = ReadBack(new SaveData_CardPointPackageData(), Bytes(w => { w.Write(1); w.Write("task"); w.Write(50L); w.Write(new List<string> { "g" }); w.Write(60L); }));
        Assert.Equal(("task", 50L, 60L, "", 0), (one.m_TaskPackage, one.m_TaskPackageEndTime, one.m_NoviceEndTime, one.m_ObjectPackage, one.m_TotalDays));
        var none = ReadBack(new SaveData_CardPointPackageData(), Bytes(w => w.Write(0)));
        // Comparing the stored text of both records checks their stored fields together: a stream
        // holding just the number 0 must leave a record equal to a new one.
        Assert.Equal(Stored(new SaveData_CardPointPackageData()), Stored(none));
    }

    // ------------------------------------------------------------------ key numbers of stored saves

    public static TheoryData<string, int[], int[]> BorrowedKeys => new()
    {
        // record, keys it stores, keys it must not store
        { "small pass", [73, 74, 75, 0, 4, 10], [1, 2, 3] },
        { "big pass", [73, 2, 3, 0, 9], [1] },
        { "seven-day task", [0, 1, 2, 10], [3] },
        { "daily quests", [-1, 0, 6, 9], [] },
        { "roulette rewards", [2, 4, 5], [] },
        { "live event", [10, 14, 24, 28], [] },
    };

    /// <summary>
    /// The key lists are samples, so a key named in neither goes unchecked. The small pass keeps
    /// its bought flag and claimed lists under 73 to 75 and must leave 1 to 3 empty; the big pass
    /// moves just the flag to 73 and keeps its lists under 2 and 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(BorrowedKeys))]
    public void Records_store_their_fields_under_the_numbers_stored_saves_use(string which, int[] stored, int[] absent)
    {
        // The last arm takes whatever name is not listed above it, so a new data row needs its own
        // arm or it is checked against the live event.
        VxSyncObject tree = which switch
        {
            "small pass" => Filled<SaveData_SmallCheckPass>().Export(),
            "big pass" => Filled<SaveData_BigCheckPass>().Export(),
            "seven-day task" => Filled<SaveData_SevenDayTask>().Export(),
            "daily quests" => Filled<SaveData_DailyQuest>().Export(),
            "roulette rewards" => Filled<SaveData_SurpriseRouletteRewards>().Export(),
            _ => Filled<SaveData_Event>().Export(),
        };
        foreach (var k in stored) Assert.True(tree.HasKey(k), which + " lacks key " + k);
        foreach (var k in absent) Assert.False(tree.HasKey(k), which + " stores key " + k);
    }

    [Fact]
    public void The_borrowed_keys_read_back_and_the_enumeration_numbers_do_not()
    {
        // Keys 1 and 2 are decoys: they say false and 9, while 73 and 74 say true and 4. Getting
        // true and 4 shows which numbers are read.
        var pass = new SaveData_SmallCheckPass(new VxSyncObject("""{"0":"sp","73":true,"74":{"0":4},"75":{"0":5},"1":false,"2":{"0":9}}"""));
        Assert.Equal((true, 4, 5), (pass.m_hasBuySmallPassCheck, Assert.Single(pass.m_smallPassCheckNormalClaimedList), Assert.Single(pass.m_smallPassCheckHighLevelClaimedList)));
        var big = new SaveData_BigCheckPass(new VxSyncObject("""{"73":true,"2":{"0":1},"3":{"0":2}}"""));
        Assert.Equal((true, 1, 2), (big.m_hasBuyBigPassCheck, Assert.Single(big.m_bigPassCheckNormalClaimedList), Assert.Single(big.m_bigPassCheckHighLevelClaimedList)));
        var days = new SaveData_SevenDayTaskData(new VxSyncObject("""{"3":{"a":{"0":"a","10":true},"b":{"0":"b","3":true}}}"""));
        // Task a has its claimed flag under 10 and reads as claimed; task b has it under 3, which
        // is ignored, so it reads as false.
        Assert.Equal([("a", true), ("b", false)], days.m_sevenDayTasks.Select(t => (t.m_localID, t.m_isRewardClaimed)));
        Assert.Equal(1, Filled<SaveData_DailyQuest>().Export().GetInt(-1));
    }

    /// <summary>
    /// Because the member's name is what gets stored, renaming a member would break stored saves
    /// while renumbering would not. The card's cost is text in the tree as well, though the field
    /// is a number.
    /// </summary>
    [Fact]
    public void A_rebate_kind_and_a_theme_are_stored_by_name()
    {
        var item = new SaveData_CrazyKapowItem { m_rebateType = RebateType.MonthlyCard };
        Assert.Equal("MonthlyCard", item.Export().GetString(2));
        Assert.Equal(RebateType.MonthlyCard, new SaveData_CrazyKapowItem(new VxSyncObject("""{"2":"MonthlyCard"}""")).m_rebateType);
        var card = new SaveData_ScratchCrad { m_Type = ScratchCardType.Thanksgiving, m_Cost = 25 };
        Assert.Equal(("Thanksgiving", "25"), (card.Export().GetString(5), card.Export().GetString(4)));
        var back = new SaveData_ScratchCrad();
        back.Import(new VxSyncObject(Stored(card)));
        Assert.Equal((ScratchCardType.Thanksgiving, 25), (back.m_Type, back.m_Cost));
        var discount = new SaveData_CrazyKapowStoreDiscount(new VxSyncObject("""{"1":{"0":2,"1":4}}"""));
        // Page types are stored as numbers, unlike the kinds above: 2 must stay Currency and 4
        // must stay Building.
        Assert.Equal([StoreDiscountPageType.Currency, StoreDiscountPageType.Building], discount.m_DiscountPageTypes);
    }

    /// <summary>
    /// The flag under key 8 decides. With false, the stored sub-quest is dropped; with true but no
    /// key 10, the list is null and not empty; with both, it is read.
    /// </summary>
    [Fact]
    public void A_daily_quest_keeps_sub_quests_only_while_one_is_active()
    {
        var off = new SaveData_DailyQuest(new VxSyncObject("""{"-1":1,"8":false,"10":{"q":{"0":"q"}}}"""));
        Assert.Null(off.subQuests);
        var missing = new SaveData_DailyQuest(new VxSyncObject("""{"-1":1,"8":true}"""));
        Assert.Null(missing.subQuests);
        var on = new SaveData_DailyQuest(new VxSyncObject("""{"-1":1,"8":true,"10":{"q":{"0":"q","7":12.5}}}"""));
        Assert.Equal(12.5f, Assert.Single(on.subQuests!).m_bonusChance);
    }

    // ------------------------------------------------------------------ rules of the player data's format

    [Theory]
    [InlineData(26, 3, -1)]
    [InlineData(27, 3, 3)]
    [InlineData(41, 0, 0)]
    public void Player_data_of_format_26_or_older_start_the_roulette_icon_at_minus_one(int format, int saved, int shown)
    {
        // A saved 3 turns into -1 at format 26 and stays 3 at format 27; the last row shows that a
        // saved 0 is kept too. The 2 tickets come through in all rows, so the rule touches the
        // icon alone.
        SurpriseRouletteManager.OnLoad(new SaveData_SurpriseRoulette { m_showIcon = saved, m_Tickets = 2 }, format);
        Assert.Equal((shown, 2), (SurpriseRouletteManager.CanShowIcon, SurpriseRouletteManager.TicketsCount));
    }

    /// <summary>
    /// The format counts just while the saved state is None: 26 gives OldVersion and 27 NewVersion.
    /// The last two rows pair a set state with a format that would give the opposite, and the set
    /// state wins.
    /// </summary>
    [Theory]
    [InlineData(VersionRegisteredState.None, 26, VersionRegisteredState.OldVersion)]
    [InlineData(VersionRegisteredState.None, 27, VersionRegisteredState.NewVersion)]
    [InlineData(VersionRegisteredState.NewVersion, 20, VersionRegisteredState.NewVersion)]
    [InlineData(VersionRegisteredState.OldVersion, 41, VersionRegisteredState.OldVersion)]
    public void A_seven_day_record_without_a_version_state_takes_it_from_the_player_format(VersionRegisteredState saved, int format, VersionRegisteredState taken)
    {
        SevenDayTaskManager.OnLoad(new SaveData_SevenDayTaskData { m_sevenDayTaskVerionState = saved }, format);
        // The outcome is gathered by saving into a new record, so the rule must also survive
        // OnSave.
        var gathered = new SaveData_SevenDayTaskData();
        SevenDayTaskManager.OnSave(gathered);
        Assert.Equal(taken, gathered.m_sevenDayTaskVerionState);
    }

    [Fact]
    public void The_new_player_passes_are_applied_after_the_regular_ones_and_their_lists_stay()
    {
        SmallPassCheckManager.OnLoad(new SaveData_SmallCheckPass { m_hasBuySmallPassCheck = true, m_smallPassCheckNormalClaimedList = [1] });
        // Both records feed the same state, so the later load wins: false replaces the bought flag
        // of true and [2, 3] replaces [1]. Swapping the two loads would change what both saves
        // return.
        SmallPassCheckManager.OnLoadNewPerson(new SaveData_SmallPassCheckNewPerson { m_hasBuy = false, m_normalClaimedList = [2, 3], m_teaserStartDateTimestamp = 5 });
        var pass = new SaveData_SmallCheckPass();
        var fresh = new SaveData_SmallPassCheckNewPerson();
        SmallPassCheckManager.OnSave(pass);
        SmallPassCheckManager.OnSaveNewPerson(fresh);
        Assert.False(pass.m_hasBuySmallPassCheck);
        Assert.Equal([2, 3], pass.m_smallPassCheckNormalClaimedList);
        Assert.Equal([2, 3], fresh.m_normalClaimedList);
        Assert.Equal(0L, fresh.m_teaserStartDateTimestamp);   // the small pass has no teaser
    }
}
