/*
 * Checks how the tile game's UserData becomes text inside the player record and comes back from
 * it. TileSaveJson has two writers, Write and WriteKept, and the tests hold them to the same text,
 * to fixed texts and to each other's faults on damaged trees. Further tests go through
 * PlayerDataManager and the real store: a restart, save points that skip unchanged records, and
 * unreadable text that is put aside in a rescue folder. The player state is static, so the
 * constructor and Dispose both reset it, and RescueFolder has to be set after a reset and before a
 * load.
 */
using Korvane.Engine.Headless;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests.Save;
using Zarvo.Korvane.Tests.Save.Player;

namespace Zarvo.Woolstack.Tests;

/// <summary>The tile record inside the player record: its text, a restart, and saved texts that cannot be read.</summary>
public sealed class TileSaveTests : SaveTest
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the engine host is already up when
    /// SaveTest prepares its part. Dispose takes them down in the opposite order.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Folder for unreadable tile records. It is not created here, so its absence shows that no
    /// rescue took place.
    /// </summary>
    private readonly string rescue;

    /// <summary>
    /// The exact text of an untouched UserData, compact and in key order. Maps are stored as two
    /// lists matched by position, unset times as all zeros. A field added to the tree, moved or
    /// given another starting value changes this text, and the tests comparing with it fail until
    /// it follows.
    /// </summary>
    private const string NewTree =
        "{\"commonData\":{\"uid\":0,\"star\":0,\"starBoxStar\":0,\"coin\":50,\"itemCount_undo\":3,\"itemCount_hint\":3,\"itemCount_shuffle\":3,\"itemCount_stockover\":3,\"itemCount_free_ticket\":0,\"isRated\":false,\"noAds\":false,\"nickName\":\"\"},"
        + "\"dailyData\":{},\"settingData\":{\"SFXOn\":true,\"BGMOn\":true,\"isTileStockDirUp\":true},"
        + "\"loginData\":{\"loginDayCount\":0,\"prevAccessVersion\":0,\"lastAccessVersion\":0,\"registerTime\":\"\",\"prevAccessTime\":\"\",\"lastAccessTime\":\"\",\"initialised\":false},"
        + "\"stageData\":{\"maxStage\":0,\"currentWorldmapID\":1,\"playCountInfo\":{\"keys\":[],\"values\":[]},\"clearStarInfo\":{\"keys\":[],\"values\":[]},\"clearedLevelPlayCount\":{\"keys\":[],\"values\":[]}},"
        + "\"skinData\":{\"selectedTileArt\":1,\"unlockedTileArts\":[],\"tileArtUnlockProgress\":{\"keys\":[],\"values\":[]},\"selectedBackground\":1,\"unlockedBackground\":[],\"backgroundUnlockProgress\":{\"keys\":[],\"values\":[]}},"
        + "\"logData\":{\"missionClearCount\":0,\"totalMissionCompleteCount\":0,\"missionAchieveScore\":0,\"totalMissionAchieveScore\":0,\"totalPlayCount\":0,\"payCount\":0,\"totalPayLocalPrice\":0,\"totalPayDollarPrice\":0,\"RewardAdCompleteCount\":0,\"totalGainSheepCoin\":0,\"totalSheepCount\":0,\"todaySheepCount\":0,\"itemUseCount\":{\"keys\":[],\"values\":[]}},"
        + "\"userMissionData\":{\"dailyMissionClearCount\":0,\"missionRewardReceived\":false,\"accumulateMissionScore\":0,\"missionInfoList\":[]},"
        + "\"userFarmData\":{\"nextSheepTime\":\"\",\"userFarmFieldTimeData\":{\"keys\":[],\"values\":[]}},"
        + "\"userStarBoxHistoryHistoryData\":{\"dicUserStarBoxRewardHistory\":{\"keys\":[],\"values\":[]},\"dicUserStarBoxLevel\":{\"keys\":[],\"values\":[]},\"dicUserReachedStarBoxSheepHistory\":{\"keys\":[],\"values\":[]}},"
        + "\"userPickGameHistoryData\":{\"dicPickGameRewardHistory\":{\"keys\":[],\"values\":[]}},"
        + "\"UserStarPassRewardHistory\":{\"dicUserStarPassRewardHistory\":{\"keys\":[],\"values\":[]}},"
        + "\"UserBuyCount\":{\"startPackCloseTime\":{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":0},\"productBuyInfos\":[]},"
        + "\"userAdData\":{\"adRefreshTime\":{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":0},\"adCountResetTime\":{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":0},\"remainCount\":-1,\"adSheepCount\":1},"
        + "\"UserRankingData\":{\"rankStartTime\":{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":0},\"rankingDatas\":[]},"
        + "\"UserTutorialHistory\":{\"tutorialHistory\":[]}}";

    // Progress() as the game wrote it before its JSON code was generated at build time: saves of that form must read.
    private const string SavedProgress =
        "{\"commonData\":{\"uid\":0,\"star\":5,\"starBoxStar\":0,\"coin\":730,\"itemCount_undo\":3,\"itemCount_hint\":1,\"itemCount_shuffle\":3,\"itemCount_stockover\":3,\"itemCount_free_ticket\":0,\"isRated\":false,\"noAds\":false,\"nickName\":\"Ann \\u0022A\\u0022\"},"
        + "\"dailyData\":{},\"settingData\":{\"SFXOn\":true,\"BGMOn\":true,\"isTileStockDirUp\":true},"
        + "\"loginData\":{\"loginDayCount\":0,\"prevAccessVersion\":0,\"lastAccessVersion\":0,\"registerTime\":\"\",\"prevAccessTime\":\"\",\"lastAccessTime\":\"\",\"initialised\":false},"
        + "\"stageData\":{\"maxStage\":2,\"currentWorldmapID\":1,\"playCountInfo\":{\"keys\":[],\"values\":[]},\"clearStarInfo\":{\"keys\":[1,3],\"values\":[2,1]},\"clearedLevelPlayCount\":{\"keys\":[],\"values\":[]}},"
        + "\"skinData\":{\"selectedTileArt\":1,\"unlockedTileArts\":[],\"tileArtUnlockProgress\":{\"keys\":[],\"values\":[]},\"selectedBackground\":1,\"unlockedBackground\":[],\"backgroundUnlockProgress\":{\"keys\":[],\"values\":[]}},"
        + "\"logData\":{\"missionClearCount\":0,\"totalMissionCompleteCount\":0,\"missionAchieveScore\":0,\"totalMissionAchieveScore\":0,\"totalPlayCount\":0,\"payCount\":0,\"totalPayLocalPrice\":0,\"totalPayDollarPrice\":1.99,\"RewardAdCompleteCount\":0,\"totalGainSheepCoin\":0,\"totalSheepCount\":0,\"todaySheepCount\":0,\"itemUseCount\":{\"keys\":[2],\"values\":[4]}},"
        + "\"userMissionData\":{\"dailyMissionClearCount\":0,\"missionRewardReceived\":false,\"accumulateMissionScore\":0,\"missionInfoList\":[]},"
        + "\"userFarmData\":{\"nextSheepTime\":\"\",\"userFarmFieldTimeData\":{\"keys\":[],\"values\":[]}},"
        + "\"userStarBoxHistoryHistoryData\":{\"dicUserStarBoxRewardHistory\":{\"keys\":[],\"values\":[]},\"dicUserStarBoxLevel\":{\"keys\":[],\"values\":[]},\"dicUserReachedStarBoxSheepHistory\":{\"keys\":[],\"values\":[]}},"
        + "\"userPickGameHistoryData\":{\"dicPickGameRewardHistory\":{\"keys\":[],\"values\":[]}},"
        + "\"UserStarPassRewardHistory\":{\"dicUserStarPassRewardHistory\":{\"keys\":[],\"values\":[]}},"
        + "\"UserBuyCount\":{\"startPackCloseTime\":{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":0},\"productBuyInfos\":[]},"
        + "\"userAdData\":{\"adRefreshTime\":{\"year\":2026,\"month\":12,\"day\":1,\"hour\":4,\"minute\":7,\"second\":5},\"adCountResetTime\":{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":0},\"remainCount\":-1,\"adSheepCount\":1},"
        + "\"UserRankingData\":{\"rankStartTime\":{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":0},\"rankingDatas\":[{\"uid\":7,\"nick\":\"Bo\",\"value\":{\"value\":40,\"check\":-490946495}}]},"
        + "\"UserTutorialHistory\":{\"tutorialHistory\":[\"first_level\"]}}";

    public TileSaveTests()
    {
        // The reset comes first, so that the rescue folder set below belongs to this test's own
        // state.
        PlayerDataGameTests.ResetPlayer();
        rescue = Path.Combine(Dir, "data");
        PlayerDataManager.RescueFolder = () => rescue;
    }

    public override void Dispose()
    {
        // Resets the static player state while the host is still running, so that the next test
        // does not meet this one's record or hooks.
        PlayerDataGameTests.ResetPlayer();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a new but equal tree on each call, so tests can tell equal content from the same
    /// object. SavedProgress is its exact text, so a value changed here must be changed there too.
    /// </summary>
    private static UserData Progress()
    {
        var t = new UserData();
        t.commonData.coin = 730;
        t.commonData.star = 5;
        t.commonData.itemCount_hint = 1;
        t.commonData.nickName = "Ann \"A\"";
        t.stageData.maxStage = 2;
        t.stageData.clearStarInfo[1] = 2;
        t.stageData.clearStarInfo[3] = 1;
        // Enum keys are stored by number: SHUFFLE becomes key 2 with the value 4.
        t.logData.itemUseCount[GameItemType.SHUFFLE] = 4;
        t.logData.totalPayDollarPrice = 1.99f;
        t.userAdData.adRefreshTime.SetDateTime(new DateTime(2026, 12, 1, 4, 7, 5, DateTimeKind.Utc));
        // The plain 40 converts into a value that is written with a check number beside it, as
        // SavedProgress shows.
        t.UserRankingData.rankingDatas = new List<RankData> { new() { uid = 7, nick = "Bo", value = 40 } };
        t.UserTutorialHistory.tutorialHistory.Add("first_level");
        return t;
    }

    [Fact]
    public void The_kept_writer_gives_the_same_text_hands_out_the_last_string_while_nothing_changed_and_a_new_one_after()
    {
        var t = Progress();
        var first = TileSaveJson.WriteKept(t);
        Assert.Equal(TileSaveJson.Write(t), first);
        // Same compares references: an unchanged tree has to give back the very string of the last
        // write, not an equal copy.
        Assert.Same(first, TileSaveJson.WriteKept(t));
        // The kept string is matched by content, so another tree with equal values gets it as
        // well.
        Assert.Same(first, TileSaveJson.WriteKept(Progress()));

        // One coin more, 731 in place of 730, is enough to make the kept string out of date.
        t.commonData.coin++;
        var changed = TileSaveJson.WriteKept(t);
        Assert.NotEqual(first, changed);
        Assert.Equal(TileSaveJson.Write(t), changed);
        Assert.Equal(NewTree, TileSaveJson.WriteKept(new UserData()));
        // Other texts were written in between, so equal text is asked for here and not the same
        // string.
        Assert.Equal(first, TileSaveJson.WriteKept(Progress()));
    }

    /// <summary>
    /// The rows carry names and not trees, so each writer can be given a newly built tree of its
    /// own. A name added here also needs a case in TreeOf, or it stands for a new record.
    /// </summary>
    public static TheoryData<string> Trees => new() { "new", "progress", "full", "holes", "nulls", "not a number" };

    private static UserData TreeOf(string name)
    {
        // "new" and "progress" match no case below and come back as built here; the other names
        // alter a new record.
        var t = name == "progress" ? Progress() : new UserData();
        switch (name)
        {
            case "full":
                // Every field away from its new-record value, texts that need escaping, maps and lists of several.
                var c = t.commonData;
                (c.uid, c.star, c.starBoxStar, c.coin, c.itemCount_undo, c.itemCount_hint, c.itemCount_shuffle, c.itemCount_stockover, c.itemCount_free_ticket) = (int.MaxValue, 9, 8, int.MinValue, 7, 6, 5, 4, 3);
                (c.isRated, c.noAds, c.nickName) = (true, true, "Zoë <b>&'\\\n\u0001 🐑");
                (t.settingData.SFXOn, t.settingData.BGMOn, t.settingData.isTileStockDirUp) = (false, false, false);
                // The login texts include a letter outside ASCII and a lone quote, which the two
                // writers must escape alike.
                var l = t.loginData;
                (l.loginDayCount, l.prevAccessVersion, l.lastAccessVersion, l.registerTime, l.prevAccessTime, l.lastAccessTime, l.initialised) = (4, 101, 102, "2026-12-01T04:07:05Z", "ü", "\"", true);
                (t.stageData.maxStage, t.stageData.currentWorldmapID) = (40, 3);
                // Fills four maps with five entries each, among them zero and negative keys and
                // values. playCountInfo gets the keys 0, 7, 14, 21 and 28.
                for (int i = 0; i < 5; i++) { t.stageData.playCountInfo[i * 7] = -i; t.stageData.clearedLevelPlayCount[i] = i; t.skinData.tileArtUnlockProgress[i] = 100 - i; t.skinData.backgroundUnlockProgress[-i] = i; }
                t.stageData.clearStarInfo[2] = 3;
                // Taking out a middle key leaves 0, 7, 21 and 28, so a writer that walks the map
                // must skip the removed entry and keep keys and values in step.
                t.stageData.playCountInfo.Remove(14);
                (t.skinData.selectedTileArt, t.skinData.selectedBackground) = (3, 4);
                // The ids are out of order on purpose to the comparison: the list has to be
                // written as it stands, without sorting.
                t.skinData.unlockedTileArts.AddRange([1, 3, 2]);
                t.skinData.unlockedBackground.AddRange([4, -1]);
                var g = t.logData;
                (g.missionClearCount, g.totalMissionCompleteCount, g.missionAchieveScore, g.totalMissionAchieveScore, g.totalPlayCount, g.payCount) = (1, 2, 3, 4, 5, 6);
                (g.totalPayLocalPrice, g.totalPayDollarPrice, g.RewardAdCompleteCount, g.totalGainSheepCoin, g.totalSheepCount, g.todaySheepCount) = (1234.5678f, float.MaxValue, 7, 8, 9, 10);
                g.itemUseCount[GameItemType.NULL] = 1; g.itemUseCount[GameItemType.UNDO] = 2;
                (t.userMissionData.dailyMissionClearCount, t.userMissionData.missionRewardReceived, t.userMissionData.accumulateMissionScore) = (2, true, 30);
                t.userMissionData.missionInfoList.Add(new UserMissionInfo { id = 5, goalCount = 10, progressCount = 3 });
                // An entry with nothing set must be written with its starting values and not left
                // out.
                t.userMissionData.missionInfoList.Add(new UserMissionInfo());
                t.userFarmData.nextSheepTime = "2027-01-03 10:00:00";
                t.userFarmData.userFarmFieldTimeData[1] = 60;
                t.userStarBoxHistoryHistoryData.dicUserStarBoxRewardHistory[1] = 1;
                t.userStarBoxHistoryHistoryData.dicUserStarBoxLevel[2] = 2;
                t.userStarBoxHistoryHistoryData.dicUserReachedStarBoxSheepHistory[3] = 3;
                t.userPickGameHistoryData.dicPickGameRewardHistory[4] = 4;
                t.UserStarPassRewardHistory.dicUserStarPassRewardHistory[5] = 5;
                t.UserBuyCount.startPackCloseTime.SetDateTime(new DateTime(2027, 1, 3, 23, 59, 59, DateTimeKind.Utc));
                t.UserBuyCount.productBuyInfos.Add(new UserBuyCount.ProductBuyInfo { productName = "pack.start", buyCount = 2 });
                (t.userAdData.remainCount, t.userAdData.adSheepCount) = (0, 3);
                t.userAdData.adCountResetTime.SetDateTime(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
                t.UserRankingData.rankStartTime.SetDateTime(new DateTime(2026, 12, 28, 0, 0, 0, DateTimeKind.Utc));
                // Covers a negative value, an empty name and the largest int, along with a letter
                // outside ASCII.
                t.UserRankingData.rankingDatas = [new() { uid = 1, nick = "Äbe", value = -5 }, new() { uid = 2, nick = "", value = int.MaxValue }];
                t.UserTutorialHistory.tutorialHistory.AddRange(["a", "b \"c\""]);
                break;
            case "holes":
                // Nulls inside lists, null texts, and a ranking list never made.
                t.commonData.nickName = null!;
                t.loginData.lastAccessTime = null!;
                t.userMissionData.missionInfoList.Add(null!);
                t.UserBuyCount.productBuyInfos.Add(null!);
                t.UserBuyCount.productBuyInfos.Add(new UserBuyCount.ProductBuyInfo { productName = null! });
                // A null row and a row with a null name are different holes, and both occur in
                // this one list.
                t.UserRankingData.rankingDatas = [null!, new() { uid = 3, nick = null! }];
                t.UserTutorialHistory.tutorialHistory.Add(null!);
                break;
            case "nulls":
                // Every sub-record, map and list of a tree whose parts went missing.
                t.stageData.playCountInfo = null!; t.skinData.unlockedTileArts = null!; t.skinData.backgroundUnlockProgress = null!;
                t.logData.itemUseCount = null!; t.userMissionData.missionInfoList = null!; t.userFarmData.userFarmFieldTimeData = null!;
                t.userPickGameHistoryData.dicPickGameRewardHistory = null!; t.UserBuyCount.productBuyInfos = null!;
                t.UserBuyCount.startPackCloseTime = null!; t.UserTutorialHistory.tutorialHistory = null!;
                // The records emptied above stay in place themselves, so the tree holds both null
                // parts inside live records and records that are null as a whole.
                t.commonData = null!; t.dailyData = null!; t.settingData = null!; t.loginData = null!; t.userStarBoxHistoryHistoryData = null!;
                t.UserStarPassRewardHistory = null!; t.userAdData = null!; t.UserRankingData = null!;
                break;
            case "not a number":
                // JSON has no number form for NaN, so this tree tests that the two writers agree
                // on a value that cannot be written normally.
                t.logData.totalPayLocalPrice = float.NaN;
                break;
        }
        return t;
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void The_saves_own_writer_writes_what_the_framework_writes_for_every_kind_of_tree(string name)
    {
        // Text and fault are kept apart for each writer. If a write throws, its text stays null,
        // so two writers that both fail still compare as equal texts and are then told apart by
        // the type of their exceptions.
        string? expected = null, written = null;
        Exception? expectedFault = null, fault = null;
        try { expected = TileSaveJson.Write(TreeOf(name)); } catch (Exception e) { expectedFault = e; }
        // The tree is built anew, so nothing the first writer may have done to its tree can
        // influence the second.
        try { written = TileSaveJson.WriteKept(TreeOf(name)); } catch (Exception e) { fault = e; }

        Assert.Equal(expected, written);
        // Compares the exception types and not the messages; when neither writer failed, both
        // sides are null.
        Assert.Equal(expectedFault?.GetType(), fault?.GetType());
        // A tree without holes reads back to the same text (a read fills the holes in).
        if (name is "new" or "progress" or "full") Assert.Equal(written, TileSaveJson.WriteKept(TileSaveJson.Read(written!)));
        // After a write that failed the kept writer starts clean.
        Assert.Equal(NewTree, TileSaveJson.WriteKept(new UserData()));
    }

    [Fact]
    public void A_new_tree_is_written_compact_in_its_key_order_and_a_full_tree_reads_back_to_the_same_text()
    {
        Assert.Equal(NewTree, TileSaveJson.Write(new UserData()));

        string text = TileSaveJson.Write(Progress());
        // Keys and values pair up by position: level 1 has 2 stars and level 3 has 1.
        Assert.Contains("\"clearStarInfo\":{\"keys\":[1,3],\"values\":[2,1]}", text);
        Assert.Contains("\"itemUseCount\":{\"keys\":[2],\"values\":[4]}", text);
        Assert.Contains("\"adRefreshTime\":{\"year\":2026,\"month\":12,\"day\":1,\"hour\":4,\"minute\":7,\"second\":5}", text);
        // Comparing the text written from the tree read back covers every stored field at once,
        // without naming them.
        var back = TileSaveJson.Read(text);
        Assert.Equal(text, TileSaveJson.Write(back));
        Assert.Equal(4, back.logData.itemUseCount[GameItemType.SHUFFLE]);
        Assert.Equal("Bo", back.UserRankingData.rankingDatas!.Single().nick);
        // Never-made ranking rows are stored as an empty list and read back as one.
        Assert.Empty(TileSaveJson.Read(NewTree).UserRankingData.rankingDatas!);
        // A time stored as all zeros must come back as unset and not as a date.
        Assert.True(TileSaveJson.Read(NewTree).userAdData.adCountResetTime.IsEmpty());
    }

    [Fact]
    public void A_record_saved_in_the_earlier_form_reads_and_is_written_again_byte_for_byte()
    {
        // Writing is checked first, then reading followed by writing. The first catches a changed
        // format, the second a value lost or altered while reading.
        Assert.Equal(SavedProgress, TileSaveJson.Write(Progress()));
        var back = TileSaveJson.Read(SavedProgress);
        Assert.Equal(SavedProgress, TileSaveJson.Write(back));
        // The ranking value comes back as plain 40 from its stored pair of value and check.
        Assert.Equal((730, 1, "Ann \"A\"", 40), (back.commonData.coin, back.commonData.itemCount_hint, back.commonData.nickName, back.UserRankingData.rankingDatas!.Single().value));
        Assert.Equal(2, back.stageData.clearStarInfo[1]);
    }

    [Theory]
    [InlineData("{\"commonData\":{\"coin\":90},\"stageData\":{\"maxStage\":4}}")]
    [InlineData("{\"commonData\":{\"coin\":90,\"unknown\":[1,2]},\"stageData\":{\"maxStage\":4},\"skinData\":null,\"later\":{\"x\":1}}")]
    public void Keys_missing_from_the_text_keep_their_new_record_values(string text)
    {
        // The second row adds an unknown key, an unknown object and a null skinData, none of which
        // may stop the read or alter the outcome.
        var t = TileSaveJson.Read(text);

        // commonData is present but holds just the coins, so the 3 undo items show that starting
        // values fill gaps inside a record as well as whole missing records.
        Assert.Equal((90, 4, 3), (t.commonData.coin, t.stageData.maxStage, t.commonData.itemCount_undo));
        // In the row where skinData is null, the selected skins still read as 1, so a null record
        // is replaced by a new one.
        Assert.Equal((1, 1, 1), (t.skinData.selectedTileArt, t.skinData.selectedBackground, t.stageData.currentWorldmapID));
        Assert.Empty(t.skinData.unlockedTileArts);
        Assert.Equal(-1, t.userAdData.remainCount);
    }

    [Fact]
    public void A_level_cleared_in_the_tile_game_is_there_after_a_restart_on_the_same_data()
    {
        // The store has to be open before the records are loaded from it. It holds no tile record
        // yet, so the player starts with 50 coins and no stage.
        OpenStore();
        PlayerRecords.Load();
        var pd = PlayerDataManager.Instance;
        Assert.Equal((50, 0), (pd.GetCoinAmount(), pd.GetMaxStage()));

        // What a won level 1 leaves: its stars, the progress, the coins it paid and an item used.
        pd.userData.stageData.clearStarInfo[1] = 3;
        pd.userData.stageData.clearedLevelPlayCount[1] = 1;
        pd.SetMaxStage(1);
        pd.userData.commonData.star = 3;
        // 50 and 40 make the 90 coins expected after the restart, and using one of three hints
        // leaves 2.
        pd.GainCoin(40, false, GainSource.GameClear);
        pd.UseItem(GameItemType.HINT);
        // This must come before the sync manager is dropped, because what is not saved by then is
        // gone after the restart.
        pd.SaveData();

        (VxSyncManager.Instance as IDisposable)?.Dispose();
        // Acts as the restart: with the sync manager and the player state dropped, the values
        // checked below can come only from the data on disk, which the second OpenStore opens
        // again.
        VxSyncManager.ResetForTests();
        PlayerDataGameTests.ResetPlayer();
        OpenStore();
        PlayerRecords.Load();

        // Instance has to be fetched again, since the earlier reference still points to the player
        // from before the reset.
        pd = PlayerDataManager.Instance;
        Assert.Equal((1, 3, 3, 90, 2), (pd.GetMaxStage(), pd.GetClearStar(1), pd.GetStarAmount(), pd.GetCoinAmount(), pd.GetItemCount(GameItemType.HINT)));
        Assert.True(pd.IsClearStage(1));
        Assert.Empty(Reported());
    }

    [Fact]
    public void A_save_point_writes_the_player_record_only_when_the_tile_record_changed()
    {
        int saves = 0;
        PlayerDataManager.OnLoad(TileSaveJson.Write(Progress()));
        // Replaces the write of the player record with a counter. Its return value tells the
        // manager whether the write succeeded.
        PlayerDataManager.SavePlayerRecord = () => { saves++; return true; };
        var pd = PlayerDataManager.Instance;

        // Of these three save points only the middle one follows a change, the gain of 5 coins, so
        // one write is expected in all.
        pd.SaveData();
        pd.GainCoin(5, false, GainSource.Ad);
        pd.SaveData();
        pd.SaveData();
        Assert.Equal(1, saves);

        // A failed write is tried again at the next save point.
        PlayerDataManager.SavePlayerRecord = () => { saves++; return false; };
        pd.GainCoin(5, false, GainSource.Ad);
        pd.SaveData();
        pd.SaveData();
        Assert.Equal(3, saves);
    }

    /// <summary>
    /// The second string of each row says what is wrong with the text, to make the rows readable;
    /// no report is compared with it. The texts range from broken JSON to valid JSON whose maps
    /// have lists of unequal length or a repeated key.
    /// </summary>
    public static TheoryData<string, string> BrokenTexts => new()
    {
        { "{\"commonData\":{\"coin\":12", "not complete" },
        { "wool", "not JSON" },
        { "{\"stageData\":{\"clearStarInfo\":{\"keys\":[1,2],\"values\":[3]}}}", TileSaveJson.UnequalListsMessage },
        { "{\"stageData\":{\"clearStarInfo\":{\"keys\":[1,1],\"values\":[3,2]}}}", "repeats" },
        { "{\"commonData\":{\"coin\":\"many\"}}", "wrong type" },
        { "[1,2]", "not an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_tile_record_that_cannot_be_read_is_kept_aside_reported_once_and_the_rest_of_the_player_record_loads(string text, string why)
    {
        _ = why;
        // The first load sets up a normal player record, into which the broken tile text is then
        // put.
        OpenStore();
        PlayerRecords.Load();
        // The emblems stand outside the tile record, so finding 640 again after the second load
        // shows that the damage stayed inside it.
        Currencies.Emblems = 640;
        var record = SaveData_PlayerData.GetSaveDataObject();
        record.m_woolstack = text;
        // Writes the record straight to the store, so that the next load meets the broken text as
        // it would after a real start.
        Assert.True(VxSaveLoad.SavePlayerData(record));
        // Forgets the player in memory, so the load below has to read from the store. The rescue
        // folder is set again after it, as in the constructor.
        PlayerDataGameTests.ResetPlayer();
        PlayerDataManager.RescueFolder = () => rescue;

        PlayerRecords.Load();

        Assert.Equal(640, Currencies.Emblems);
        var pd = PlayerDataManager.Instance;
        // The tile game starts over with a new record: 50 coins and no stage.
        Assert.Equal((50, 0), (pd.GetCoinAmount(), pd.GetMaxStage()));
        // One file and no more, holding the text exactly as it was, so nothing of the unreadable
        // record is lost.
        var kept = Assert.Single(Directory.GetFiles(rescue, PlayerDataManager.RescueFilePrefix + "*.json"));
        Assert.Equal(text, File.ReadAllText(kept));
        // The report names the rescue file by its path, so the saved text can be found from the
        // report alone.
        var report = Assert.Single(Reported(PlayerDataManager.BrokenRecordCode));
        Assert.Contains(kept, report);
        // The game goes on with the new record and saves it.
        pd.GainCoin(10, false, GainSource.Ad);
        // Reads the tile text from the current player record: 50 starting coins and 10 gained give
        // 60, in place of the broken text.
        Assert.Equal(60, TileSaveJson.Read(SaveData_PlayerData.GetSaveDataObject().m_woolstack!).commonData.coin);
    }

    [Fact]
    public void Without_a_place_for_the_rescue_file_the_unreadable_text_stays_in_the_save()
    {
        // A folder cannot be made below a plain file, so this empty file makes each attempt to
        // create the rescue folder fail.
        File.WriteAllText(Path.Combine(Dir, "blocker"), "");
        PlayerDataManager.RescueFolder = () => Path.Combine(Dir, "blocker", "below");
        var saves = 0;
        PlayerDataManager.SavePlayerRecord = () => { saves++; return true; };

        // The text breaks off after its first key, so it cannot be read, and with no rescue file
        // it exists nowhere but in the save.
        PlayerDataManager.OnLoad("{\"commonData\":");
        // The game can still be played on a new record in memory, but what it gains there must not
        // reach the save.
        PlayerDataManager.Instance.GainCoin(10, false, GainSource.Ad);
        PlayerDataManager.Instance.SaveData();

        // The old text is handed out unchanged and not that of the new record, since overwriting
        // it would destroy the last copy. For the same reason the save point writes nothing.
        Assert.Equal("{\"commonData\":", PlayerDataManager.GetSaveText());
        Assert.Equal(0, saves);
        Assert.Contains("no rescue file could be written", Assert.Single(Reported(PlayerDataManager.BrokenRecordCode)));
    }

    [Fact]
    public void An_empty_or_absent_text_is_a_new_record_without_a_report()
    {
        // A load counts a login, so the login record is the one part that differs from a new tree.
        static string WithoutLogin(string? t) => System.Text.RegularExpressions.Regex.Replace(t ?? "", "\"loginData\":\\{[^}]*\\}", "");
        // Null and the empty string both mean that nothing was stored yet, which is no damage, so
        // neither may lead to a report or a rescue file.
        PlayerDataManager.OnLoad(null);
        // The pattern cuts loginData out up to the first closing brace, which works as long as
        // that record contains no object of its own.
        Assert.Equal(WithoutLogin(NewTree), WithoutLogin(PlayerDataManager.GetSaveText()));
        Assert.Equal(1, PlayerDataManager.Instance.userData.loginData.loginDayCount);
        PlayerDataManager.OnLoad("");
        Assert.Equal(WithoutLogin(NewTree), WithoutLogin(PlayerDataManager.GetSaveText()));
        Assert.Empty(Reported());
        // The folder itself must be missing, not just empty: nothing was put aside.
        Assert.False(Directory.Exists(rescue));
    }

    [Fact]
    public void The_trees_maps_are_written_as_their_numbers_with_nothing_made_for_each_key()
    {
        // The number of entries applies to the two stage maps; itemUseCount has two entries in any
        // size of tree. Trees of different sizes thus differ only in these maps.
        UserData Tree(int entries)
        {
            var d = new UserData();
            // The play count keys run 0, -1, -2 and so on, which shows below that keys are written
            // in the order they were added and not sorted.
            for (int i = 0; i < entries; i++) { d.stageData.clearStarInfo[i + 1] = 3; d.stageData.playCountInfo[-i] = i; }
            d.logData.itemUseCount[GameItemType.HINT] = 2;
            d.logData.itemUseCount[GameItemType.FREE_TICKET] = 7;
            return d;
        }
        // Measures what writing an unchanged tree allocates. The counter covers the current thread
        // alone, so tests running beside this one do not add to it.
        static long Bytes(UserData d)
        {
            // This first write makes the tree's text the kept one. Without it the measured call
            // would have to build a new string, whose size grows with the maps.
            TileSaveJson.WriteKept(d);
            long before = GC.GetAllocatedBytesForCurrentThread();
            TileSaveJson.WriteKept(d);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // 200 entries are measured against a tree with 1, so even a small allocation per key would
        // add up to a difference in bytes.
        var big = Tree(200);
        var text = TileSaveJson.WriteKept(big);
        // HINT is written as 1 and FREE_TICKET as 4, the numbers of the enum and not its names.
        Assert.Contains("\"itemUseCount\":{\"keys\":[1,4],\"values\":[2,7]}", text);
        Assert.Contains("\"playCountInfo\":{\"keys\":[0,-1,-2,", text);
        Assert.Equal(text, TileSaveJson.Write(TileSaveJson.Read(text)));
        // The same tree written again costs what one with a single entry in each map does, whatever its maps hold.
        Assert.Equal(Bytes(Tree(1)), Bytes(big));
    }
}
