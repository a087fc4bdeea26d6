/*
 * Checks that each save record survives its two stored forms, the key tree written as JSON and the
 * binary stream, and that older binary formats still read. FullRecords builds records with extreme
 * or awkward values, and Make pairs each with its empty factory, reader and writer for one shared
 * round-trip test. The remaining tests cover colliding keys, missing keys, older layouts assembled
 * by hand with Stream, and defaults that depend on how a record was made. Egg records work through
 * the static egg bank, which is cleared around each test.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Save.Records;

/// <summary>Level, statistics, goal, creature, egg-bank, bring-home and world-map records filled with awkward values.</summary>
internal static class FullRecords
{
    /// <summary>
    /// Mixes accented letters, quotes, a backslash, a Chinese character, a surrogate pair and a
    /// newline, so a writer that escapes wrongly or splits a character changes the text.
    /// </summary>
    public const string Odd = "Ünï \"q\" \\ 中\ud83d\ude00\n";
    /// <summary>
    /// This is 2^53 + 1. Passed through a double it would become 9007199254740992, so an id that
    /// loses precision on the way shows up as a different number.
    /// </summary>
    private const ulong Big = 9_007_199_254_740_993UL; // beyond a double's exact integers

    /// <summary>
    /// Fills in a blueprint name by default because a level's export leaves out objects without
    /// one.
    /// </summary>
    public static SaveData_DrawnObject Obj(ulong id, string name = "Tree") => new() { m_guid = id, m_blueprintName = name, m_zone = 3, m_position = new Vector3(-1.5f, 2.25f, 0) };

    public static SaveData_Goal Goal(string id) => new()
    {
        m_localID = id, m_timesDoneSoFar = 4, m_completed = true, m_everViewed = true, m_assignmentDate = -7, m_isRVAttached = true,
        m_timesDoneSoFarWithRV = 2, m_purpleStar = true, m_rewardName = Odd, m_level = 9, m_isRewardClaimed = true, m_isToBackStart = true,
        m_refreshTime = "", m_format = SaveData_Goal.Format,
    };

    public static SaveData_ZoneReward Reward(int zone) => new() { m_zoneId = zone, m_defId = Odd, m_isFreeItem = true, m_count = 12, m_isChest = true, m_isSelected = true, m_isClaimed = true, m_challengeLevel = -3 };

    /// <summary>
    /// Builds a new record on each call, so a test may change its copy. It mixes an empty list and
    /// empty text with filled fields, a camera value of 1e-7 that tends to be written with an
    /// exponent, and object ids that share their low 32 bits. Other tests rely on some of these
    /// numbers, such as map version 7 and the three objects.
    /// </summary>
    public static SaveData_Level Level() => new()
    {
        m_currentPoints = 12_345,
        m_boardData = new SaveData_Board { m_cellsData = new() { new() { m_xIndex = 1, m_yIndex = 2, m_zone = 4 } }, m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = new[] { new[] { FogGroupID.A4, FogGroupID.NONE } } } },
        m_drawnObjectsData = new() { Obj(Big), Obj(Big + (1UL << 32)), Obj(ulong.MaxValue, Odd) },
        m_cameraData = new SaveData_Camera(new Vector3(-2.5f, 1e-7f, -10), 4.25f),
        m_goals = new() { Goal("A"), Goal(Odd) },
        m_playTimeData = new SaveData_Timer { m_timeLeft = 30.5f, m_originalTime = 60 },
        m_rewardsSavedToFile = true, m_mapVersion = 7, m_levelComplete = true, m_timeRemaining = -0.125f, m_numTimePurchases = 3,
        m_assetMapVersion = "", m_daily_goals = new(), m_waitUnlockZoneId = 5, m_waitUnlockFogAreaId = "A4",
        // two rewards whose ids and counts would run together into one key
        m_zoneRewardList = new() { new() { m_zoneId = 1, m_defId = "2x", m_count = 3 }, new() { m_zoneId = 12, m_defId = "x", m_count = 3 }, Reward(9) },
        m_isClaimChallengeReward = true,
    };

    /// <summary>
    /// Uses the limits of int and long, negative numbers and a list of 300 names, so a field stored
    /// too narrowly or a list cut short changes the exported text. The ToString test spells out the
    /// first of these values, so changing them here means changing it too.
    /// </summary>
    public static SaveData_LevelStats Stats() => new()
    {
        m_timesWon = 3, m_timesLost = int.MaxValue, m_maxStarsAchieved = 3, m_highScore = int.MaxValue, m_bestTime = 12.75f, m_currentDifficulty = 2, m_currentZone = 4,
        m_timesWonSinceLastReward = 1, m_numProgressRewardsCollected = 2, m_timesExitedWithoutEnd = 5, m_completeChallengeLevel = new() { 1, -2, 3 },
        m_playerLevel = 8, m_isLevelComplete = true, m_completeGoal = new() { Odd, "" }, m_LevelToBackTime = long.MinValue, m_LevelToBackNumber = 2,
        m_completeLevel = new(), m_isCurrentZoneComplete = true, m_zoneState = 2, m_isNewBackTrack = true,
        m_currentZoneMonsters = Enumerable.Range(0, 300).Select(i => "M" + i).ToList(), m_isUnlockCompleted = true, m_removedGoalStarOffset = -4,
    };

    public static SaveData_HomeStats Home() => new()
    {
        m_ravoviduPower = 90, m_unhealedLand = 1, m_healedLand = 2, m_fogTilesLeft = 3, m_runningScore = -4, m_bestRavovidu1 = Odd, m_bestRavovidu2 = "",
        m_bestRavovidu3 = "c", m_starsEarned = 5, m_homeSleepDiscount = 6, m_bestHomeId = "House_2",
    };

    public static SaveData_OwnedMonsters Monsters()
    {
        var m = new SaveData_OwnedMonsters();
        // The first two ids differ by 2^32 and so have the same low 32 bits; a key cut to an int
        // would merge them and leave two creatures instead of three.
        foreach (var id in new[] { Big, Big + (1UL << 32), 3UL })
        {
            var o = Obj(id, "Monster");
            o.m_exists_monsterData = true;
            o.m_monsterData = new SaveData_Monster { m_name = Odd };
            // The key repeats the object's own m_guid, and the two have to agree for the record to
            // come back equal.
            m.OwnedMonsters.Add(id, o);
        }
        return m;
    }

    /// <summary>
    /// Id 2 stands in both lists, so the lists must be stored apart. Within the first list the ids
    /// differ, and both entries survive.
    /// </summary>
    public static SaveData_BringHome BringHome() => new()
    {
        m_drawnObjectsData = new() { Obj(Big, "Gift"), Obj(2, Odd) }, m_backHomeRewardType = (int)BackHomeRewardType.Secret, m_currentLevelDrawnObjectsData = new() { Obj(2, Odd) },
    };

    public static SaveData_Map_World WorldMap() => new() { m_cameraData = new SaveData_Camera(new Vector3(2.5f, -21.25f, -10), 3.5f), m_mostRecentLevelID = Odd, m_format = 2 };

    /// <summary>
    /// Both times are too large for a double to hold exactly, so they come back equal only if they
    /// are stored as whole 64-bit numbers.
    /// </summary>
    public static SaveData_VictoryChest Chest() => new() { m_chestBlueprintName = Odd, m_timeUnlockStarted = long.MaxValue, m_hasStartedUnlocking = true, m_chestRewardVideo = -1, m_chestRefreshTime = (long)Big };

    public static SaveData_GachaStorageData Gacha() => new() { m_GachaStorageList = new() { Obj(Big, "Egg") }, m_ReceivedLevelList = new() { 4, -9 }, m_PurchasedFrequency = 2, m_HasGachaStroage = true };
}

public sealed class LevelRecordTests : FrameworkTest
{
    public LevelRecordTests()
    {
        SaveFloats.ResetForTests();
        // The egg bank drops names that are no known blueprint once definitions are loaded; these records use
        // made-up names, so no definitions from an earlier test may linger.
        MatchObjectDefinition.ResetForTests();
        // The bank is static and may still hold eggs from another test, which would join the eggs
        // that Make adds.
        EggBank.CollectedEggs.Clear();
    }

    public override void Dispose()
    {
        EggBank.CollectedEggs.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Runs a write action against a memory stream and returns the bytes. Save is called and the
    /// writer disposed before the copy is taken, so nothing stays buffered; ToArray still works if
    /// disposing the writer closed the stream.
    /// </summary>
    private static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(); }
        return ms.ToArray();
    }

    /// <summary>
    /// The exported text stands in for equality between records. A field that Export leaves out is
    /// not compared.
    /// </summary>
    private static string Text(ISyncObject r) => r.Export().WriteToJson();

    /// <summary>
    /// A name listed here needs its own case in Make, since an unknown name falls through to the
    /// default and would test the gacha record again.
    /// </summary>
    public static TheoryData<string> RecordNames => new() { "level", "stats", "home", "goal", "reward", "monsters", "eggs", "bringhome", "worldmap", "chest", "gacha" };

    /// <summary>
    /// Returns the filled record with a factory for an empty one, a reader and a writer. Read and
    /// Write are nullable in the signature, but each case supplies both, which the caller relies on
    /// with its null-forgiving operators.
    /// </summary>
    private static (ISyncObject Record, Func<ISyncObject> Empty, Func<byte[], ISyncObject>? Read, Action<VxBinaryWriter>? Write) Make(string name)
    {
        switch (name)
        {
            case "level": { var r = FullRecords.Level(); return (r, () => new SaveData_Level(), b => new SaveData_Level(new VxBinaryReader(b)), r.Write); }
            case "stats": { var r = FullRecords.Stats(); return (r, () => new SaveData_LevelStats(), b => new SaveData_LevelStats(new VxBinaryReader(b)), r.Write); }
            case "home": { var r = FullRecords.Home(); return (r, () => new SaveData_HomeStats(), b => new SaveData_HomeStats(new VxBinaryReader(b)), r.Write); }
            case "goal": { var r = FullRecords.Goal(FullRecords.Odd); return (r, () => new SaveData_Goal(), b => new SaveData_Goal(new VxBinaryReader(b)), r.Write); }
            case "reward": { var r = FullRecords.Reward(2); return (r, () => new SaveData_ZoneReward(), b => new SaveData_ZoneReward(new VxBinaryReader(b)), r.Write); }
            case "monsters": { var r = FullRecords.Monsters(); return (r, () => new SaveData_OwnedMonsters(), b => new SaveData_OwnedMonsters(new VxBinaryReader(b)), r.Write); }
            case "eggs":
                {
                    // The eggs are held in the static bank, so it is filled before the record is
                    // made. Index 3 gets the awkward name, and eight eggs exceed the bank's six
                    // slots.
                    for (int i = 0; i < 8; i++) EggBank.CollectedEggs.Add(new EggBankItem { Name = i == 3 ? FullRecords.Odd : "Egg_" + i });
                    var r = new SaveData_EggBank();
                    return (r, () => new SaveData_EggBank(), b => new SaveData_EggBank(new VxBinaryReader(b)), r.Write);
                }
            case "bringhome": { var r = FullRecords.BringHome(); return (r, () => new SaveData_BringHome(), b => new SaveData_BringHome(new VxBinaryReader(b)), r.Write); }
            case "worldmap": { var r = FullRecords.WorldMap(); return (r, () => new SaveData_Map_World(), b => new SaveData_Map_World(new VxBinaryReader(b)), r.Write); }
            case "chest": { var r = FullRecords.Chest(); return (r, () => new SaveData_VictoryChest(), b => new SaveData_VictoryChest(new VxBinaryReader(b)), r.Write); }
            default: { var r = FullRecords.Gacha(); return (r, () => new SaveData_GachaStorageData(), b => new SaveData_GachaStorageData(new VxBinaryReader(b)), r.Write); }
        }
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void Every_record_comes_back_equal_through_its_stored_text_and_its_byte_stream(string name)
    {
        var (record, empty, read, write) = Make(name);
        // Fixed before anything is read back, because reading egg data changes the shared bank and
        // could alter what the record exports later.
        var expected = Text(record);
        // The count is compared at the end, so a round trip that gives the right text but files a
        // report on the way still fails.
        var faults = ErrorReporting.Recent.Count;

        // key tree -> stored JSON text -> record
        var back = empty();
        back.Import(new VxSyncObject(expected));
        Assert.Equal(expected, Text(back));

        // the save text written straight from the record is the same bytes
        if (record is IJsonSaveRecord direct) Assert.Equal(expected, SaveJsonWriter.Shared.WriteToText(direct));

        // binary Write -> Read: equal, but for the level's challenge flag, which only the key tree keeps
        var bytes = Bytes(write!);
        var fromBytes = read!(bytes);
        if (fromBytes is SaveData_Level level)
        {
            // The stream does not carry this flag, so it reads as false. It is set to true by hand
            // to let the rest of the level be compared with the full text.
            Assert.False(level.m_isClaimChallengeReward);
            level.m_isClaimChallengeReward = true;
        }
        Assert.Equal(expected, Text(fromBytes));
        Assert.Equal(faults, ErrorReporting.Recent.Count);
    }

    [Fact]
    public void Objects_creatures_and_zone_rewards_keep_keys_that_cannot_collide()
    {
        var level = FullRecords.Level().Export();
        // Objects are keyed by their full unsigned id in decimal, in list order. Big + 2^32 is
        // 9007203549708289, and the last key is the largest ulong.
        var objects = level.GetSyncObject((int)SyncData_Level.Keys.DrawnObjects);
        // two ids sharing their low 32 bits, and the top id, each keep a key of their own
        Assert.Equal(new[] { "9007199254740993", "9007203549708289", "18446744073709551615" }, objects.GetKeys());
        // Rewards are keyed by position. Joining zone, id and count would give "12x3" both for
        // zone 1 with "2x" and for zone 12 with "x", and one reward would be lost.
        Assert.Equal(new[] { "0", "1", "2" }, level.GetSyncObject((int)SyncData_Level.Keys.ZoneRewards).GetKeys());
        Assert.Equal(3, new SaveData_Level(level).m_zoneRewardList!.Count);
        Assert.Equal(3, new SaveData_OwnedMonsters(FullRecords.Monsters().Export()).OwnedMonsters.Count);

        // a bring-home list keeps one entry per id, the later one winning
        var home = new SaveData_BringHome(FullRecords.BringHome().Export());
        Assert.Equal(2, home.m_drawnObjectsData!.Count);
    }

    [Fact]
    public void Level_trees_edge_cases()
    {
        // objects without a blueprint are left out; empty children are skipped on import; the last goal of an id wins
        var level = new SaveData_Level
        {
            m_drawnObjectsData = new() { FullRecords.Obj(1), new SaveData_DrawnObject { m_guid = 2 } },
            m_goals = new() { new() { m_localID = "G", m_timesDoneSoFar = 1 }, new() { m_localID = "G", m_timesDoneSoFar = 2 } },
        };
        var tree = level.Export();
        // Key 2 holds the objects. The object with id 2 has no blueprint name, so only key "1" is
        // written.
        Assert.Equal(new[] { "1" }, tree.GetSyncObject(2).GetKeys());
        // Both goals have the id "G"; the second, done 2 times, replaces the first.
        Assert.Equal(2, Assert.Single(new SaveData_Level(tree).m_goals!).m_timesDoneSoFar);
        var withEmpty = new VxSyncObject(tree);
        var objects = withEmpty.GetSyncObject(2);
        objects.SetValue("99", new VxSyncObject());
        // The changed child is set back into the tree, so the test holds whether GetSyncObject
        // hands out the live child or a copy.
        withEmpty.SetValue(2, objects);
        Assert.Single(new SaveData_Level(withEmpty).m_drawnObjectsData!);

        // a tree without a map version keeps its save: the version is unknown, never outdated
        Assert.Equal(-1, new SaveData_Level().m_mapVersion);
        var noVersion = new VxSyncObject(tree);
        // Key "8" is the map version. Removing it imitates a tree saved without one.
        noVersion.Map.Remove("8");
        var read = new SaveData_Level(noVersion);
        Assert.Equal(SaveData_Level.UnknownMapVersion, read.m_mapVersion);
        // An unknown version, -1, is lower than 5 but must not count as outdated, so a plain
        // less-than comparison would be wrong; a known version 4 against 5 is outdated.
        Assert.False(SaveData_Level.IsOutdated(read.m_mapVersion, 5));
        Assert.True(SaveData_Level.IsOutdated(4, 5));

        // HasData wants a non-empty map of objects
        Assert.False(SyncData_Level.HasData(new VxSyncObject()));
        // A level that was never filled and one whose object map is empty both count as having no
        // data, so the presence of the key alone is not enough.
        Assert.False(SyncData_Level.HasData(new SaveData_Level().Export()));
        Assert.False(SyncData_Level.HasData(new SaveData_Level { m_drawnObjectsData = new() }.Export()));
        Assert.True(SyncData_Level.HasData(tree));
    }

    [Fact]
    public void A_camp_tree_of_the_first_camp_record_imports_as_a_level()
    {
        // The objects here are keyed by position, "0" and "1", while their ids 5 and 6 stand
        // inside the entries. Import has to accept such keys and keep the order, and without key
        // "8" the version is unknown.
        var old = new VxSyncObject("{\"1\":{\"0\":{}},\"2\":{\"0\":{\"0\":\"5\",\"1\":\"Tree\"},\"1\":{\"0\":\"6\",\"1\":\"Rock\"}}}");
        var level = new SaveData_Level(old);
        Assert.Equal(new[] { "Tree", "Rock" }, level.m_drawnObjectsData!.Select(o => o.m_blueprintName));
        Assert.NotNull(level.m_boardData);
        Assert.Equal(SaveData_Level.UnknownMapVersion, level.m_mapVersion);
    }

    // ------------------------------------------------------------------ older byte streams

    private static byte[] Stream(params object[] values) => Bytes(w =>
    {
        // Each value is written by its runtime type, so literals must match the field exactly: 1
        // writes an int and 1f a float. A value of a type not listed is skipped without an error
        // and shifts what follows. An action writes a nested record in place.
        foreach (var v in values)
            switch (v)
            {
                case int i: w.Write(i); break;
                case bool b: w.Write(b); break;
                case float f: w.Write(f); break;
                case long l: w.Write(l); break;
                case string s: w.Write(s); break;
                case string[] list: w.Write(list); break;
                case int[] ints: w.Write(ints); break;
                case Action<VxBinaryWriter> nested: nested(w); break;
            }
    });

    /// <summary>
    /// Each stream starts with its format number, and fields that a format lacks must get fixed
    /// substitutes instead of being read from the bytes behind them.
    /// </summary>
    [Fact]
    public void Older_statistics_streams_read_by_their_format()
    {
        // format 1: seven fields, the legacy list and number skipped; no exit count yet, so one exit without an end
        var f1 = new SaveData_LevelStats(new VxBinaryReader(Stream(1, 4, 2, 1, 3, 3, 900, 11.5f, new[] { "old" }, 7)));
        Assert.Equal((4, 2, 1, 3, 3, 900, 11.5f, 0, 1), (f1.m_timesWon, f1.m_timesLost, f1.m_currentDifficulty, f1.m_currentZone, f1.m_maxStarsAchieved, f1.m_highScore, f1.m_bestTime, f1.m_timesWonSinceLastReward, f1.m_timesExitedWithoutEnd));
        // Format 3 adds two numbers at the end, here 6 wins since the last reward and 2 collected
        // rewards. It still has no exit count, which therefore becomes 1.
        var f3 = new SaveData_LevelStats(new VxBinaryReader(Stream(3, 1, 1, 1, 1, 1, 1, 1f, 6, 2)));
        Assert.Equal((6, 2, 1), (f3.m_timesWonSinceLastReward, f3.m_numProgressRewardsCollected, f3.m_timesExitedWithoutEnd));
        // Format 4 adds the exit count, so the stored 9 is used instead of the substitute 1.
        var f4 = new SaveData_LevelStats(new VxBinaryReader(Stream(4, 1, 1, 1, 1, 1, 1, 1f, 6, 2, 9)));
        Assert.Equal(9, f4.m_timesExitedWithoutEnd);
        // Format 5 adds the list of completed challenge levels after the exit count.
        var f5 = new SaveData_LevelStats(new VxBinaryReader(Stream(5, 1, 1, 1, 1, 1, 1, 1f, 6, 2, 9, new[] { 2, 3 })));
        Assert.Equal(new[] { 2, 3 }, f5.m_completeChallengeLevel);
        // A stream that holds nothing but format 0 also gets the substitute exit count of 1.
        Assert.Equal(1, new SaveData_LevelStats(new VxBinaryReader(Stream(0))).m_timesExitedWithoutEnd);
    }

    [Fact]
    public void Older_level_goal_camp_and_home_streams_read_by_their_format()
    {
        var timer = new SaveData_Timer { m_timeLeft = 5 };
        var camera = new SaveData_Camera(new Vector3(1, 2, 3), 4);
        var board = new SaveData_Board();
        // These are typed as actions on the writer so that Stream matches them in its nested case
        // and writes each record at its place in the layout.
        Action<VxBinaryWriter> boardW = board.Write, cameraW = camera.Write, timerW = timer.Write;
        // One goal in its own format 2: id, times done, completed, viewed. It is kept as raw bytes
        // and copied byte by byte into the level streams below, so the nested goal is read by its
        // own format number and not by the level's.
        var goal2 = Stream(2, "G", 3, true, true);

        // format 3: goals, then a fresh play timer, time remaining -1 and no purchases
        var f3 = new SaveData_Level(new VxBinaryReader(Stream(3, 7, boardW, 0, cameraW, 1, (Action<VxBinaryWriter>)(w => { foreach (var b in goal2) w.Write((sbyte)b); }))));
        // The 7 directly after the format number is the points; format 3 has no map version, so
        // that stays at -1.
        Assert.Equal((7, -1, -1f, 0), (f3.m_currentPoints, f3.m_mapVersion, f3.m_timeRemaining, f3.m_numTimePurchases));
        var goal = Assert.Single(f3.m_goals!);
        // The goal keeps the format it was read with, 2, and fields that this format lacks stay at
        // 0 and false.
        Assert.Equal(("G", 3, true, true, 2, 0, false), (goal.m_localID, goal.m_timesDoneSoFar, goal.m_completed, goal.m_everViewed, goal.m_format, goal.m_assignmentDate, goal.m_isRVAttached));
        Assert.NotNull(f3.m_playTimeData);
        Assert.Empty(f3.m_zoneRewardList!);

        // format 6: the map version second, level complete read, time remaining -1
        var f6 = new SaveData_Level(new VxBinaryReader(Stream(6, 12, 1, boardW, 0, cameraW, 0, timerW, false, true, true)));
        Assert.Equal((12, true, true, -1f, 0), (f6.m_mapVersion, f6.m_rewardsSavedToFile, f6.m_levelComplete, f6.m_timeRemaining, f6.m_numTimePurchases));
        // The stream ends right after the version, so the 12 can only be returned if reading stops
        // there. In format 4 the second number is not a version, and the answer is -1.
        Assert.Equal(12, new SaveData_Level().ReadOnlyToMapVersion(new VxBinaryReader(Stream(6, 12))));
        Assert.Equal(-1, new SaveData_Level().ReadOnlyToMapVersion(new VxBinaryReader(Stream(4, 12))));
        var version = new SaveData_LevelVersion();
        version.Read(new VxBinaryReader(Stream(4, 12)));
        // For the same format 4 stream this smaller record reports 0, not -1, so the two ways of
        // reading a version differ when there is none.
        Assert.Equal(0, version.version);

        // a level stream that fails in its goals keeps the goals read so far
        var broken = new SaveData_Level(new VxBinaryReader(Stream(3, 7, boardW, 0, cameraW, 2, (Action<VxBinaryWriter>)(w => { foreach (var b in goal2) w.Write((sbyte)b); }), 2)));
        // The stream announces two goals but holds one whole goal and only the format number of
        // the second. The failure is reported, and the first goal stays.
        Assert.Single(broken.m_goals!);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("Expected 2 goals, but only found 1", StringComparison.Ordinal));

        // home statistics of format 1 keep the sleep discount and best home of an empty record
        var home = new SaveData_HomeStats(new VxBinaryReader(Stream(1, 1, 2, 3, 4, 5, "a", "b", "c", 6)));
        Assert.Equal((6, 1, "MonsterHouse_1"), (home.m_starsEarned, home.m_homeSleepDiscount, home.m_bestHomeId));

        // bring-home of format 2 has no list for the running level; a world-map stream keeps its zoom
        var bring = new SaveData_BringHome(new VxBinaryReader(Stream(2, 0, 1)));
        // The stream holds zero rewards and type 1. The list for the running level stays null,
        // which is distinct from an empty list.
        Assert.Null(bring.m_currentLevelDrawnObjectsData);
        var map = new SaveData_Map_World(new VxBinaryReader(Stream(1, cameraW, "L1")));
        // m_format stays 0 although the stream begins with 1, so the stream's own number is not
        // copied into the record.
        Assert.Equal((4f, 0), (map.m_cameraData!.m_orthographicSize, map.m_format));
    }

    [Fact]
    public void Owned_creature_streams_drop_non_creatures_with_one_count_and_the_egg_bank_keeps_every_egg()
    {
        var noName = new SaveData_DrawnObject { m_guid = 1, m_blueprintName = "" };
        var noCreature = new SaveData_DrawnObject { m_guid = 2, m_blueprintName = "Rock" };
        // Format 1 and a count of 2, followed by an object with an empty name and one without
        // creature data.
        var bytes = Stream(1, 2, (Action<VxBinaryWriter>)noName.Write, (Action<VxBinaryWriter>)noCreature.Write);
        Assert.Empty(new SaveData_OwnedMonsters(new VxBinaryReader(bytes)).OwnedMonsters);
        // The message gives one total for both dropped objects, and its exact text is part of the
        // check.
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "Total errors when loading saved monster data: 2");

        // eight eggs in either form are eight eggs: none beyond the bank's six slots is lost
        var eggs = Stream(8, "E0", "E1", "E2", "E3", "E4", "E5", "E6", "E7");
        // Built only for its effect: reading the stream puts the eggs into the static bank, which
        // is then counted.
        new SaveData_EggBank(new VxBinaryReader(eggs));
        Assert.Equal(8, EggBank.CollectedEggs.Count);
    }

    /// <summary>
    /// A record made with new and one read from an empty tree differ. A missing key reads as 0,
    /// null or an empty list, not as the value the constructor sets, so code must not treat the two
    /// as the same.
    /// </summary>
    [Fact]
    public void Tree_defaults_differ_from_empty_record_defaults_where_the_format_says_so()
    {
        Assert.Equal(-1, new SaveData_ZoneReward().m_challengeLevel);
        Assert.Equal(0, new SaveData_ZoneReward(new VxSyncObject()).m_challengeLevel);
        Assert.Equal(-1, new SaveData_LevelStats().m_currentDifficulty);
        Assert.Equal(0, new SaveData_LevelStats(new VxSyncObject()).m_currentDifficulty);
        Assert.Empty(new SaveData_LevelStats(new VxSyncObject()).m_completeChallengeLevel!);
        var home = new SaveData_HomeStats();
        // Import overwrites what the constructor set: a discount of 1 and a named best home become
        // 0 and null.
        home.Import(new VxSyncObject());
        Assert.Equal((0, (string?)null), (home.m_homeSleepDiscount, home.m_bestHomeId));
        // Windows file time starts counting in 1601, so an unlock time that was never set converts
        // to that instant.
        Assert.Equal(new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc), new SaveData_VictoryChest().ToVictoryChestVO().m_timeUnlockStarted);
        Assert.Equal("m_timesWon: 3, m_timesLost: 2147483647, m_maxStarsAchieved: 3, m_highScore: 2147483647, m_bestTime: 12.75, m_timesWonSinceLastReward: 1, m_numProgressRewardsCollected: 2, m_timesExitedWithoutEnd: 5",
            FullRecords.Stats().ToString());
    }
}
