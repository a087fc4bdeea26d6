/*
 * Loads the repository's level tables and maps through the game's own loaders and checks what they
 * produce, then checks that level statistics survive a restart of the save store. LoadLevelContent
 * fills the object tables first and then runs the level steps taken from the startup list. The map
 * tests build a board from a loaded level and count its cells. The loaded tables are static, so
 * each class clears them in Dispose before the base class cleans up.
 */
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Save;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The generated level table, player-level table and first-chapter maps through the real loaders.</summary>
public sealed class LevelContentTests : global::Zarvo.Korvane.Tests.Objects.CampTest
{
    public override void Dispose()
    {
        LevelDataManager.Clear();
        PlayerLevelManager._playerLevelInfos.Clear();
        PlayerLevelManager._levelInfoCache.Clear();
        base.Dispose();
    }

    /// <summary>The object tables, then the level and player-level steps of the data load and the camp's fog goals.</summary>
    private static void LoadLevelContent()
    {
        // The object tables come first because level rows name objects as rewards, and the tests
        // expect those to be found.
        LoadCampContent();
        LevelDataManager.Clear();
        // The steps are picked by label from the startup list and run in its order. The count
        // check makes a renamed or dropped step fail here instead of leaving a table empty.
        var steps = CampStartup.DataSteps.Where(s => s.Label is "Reading the levels" or "Reading the player levels").ToList();
        Assert.Equal(2, steps.Count);
        foreach (var step in steps) step.Run();
        // Must follow the level steps, since the goals are put on the camp's own level row.
        CampStartup.InstallHomeFogGoals();
        ProjectileDefinition.LoadProjectileDefinitions();
        MonsterDefinition.LoadAllMonsterDefinitions();   // a fresh away level brings its theme creature
        ObjectTemplates.EnsureRegistered();
    }

    [Fact]
    public void The_data_load_finds_every_level_with_its_links_zones_and_challenge_place_and_every_player_level()
    {
        using var host = StartWithRepoContent();
        LoadLevelContent();
        // A bad cell is reported while the load goes on, so the faults are checked before the
        // counts, which alone could hide one.
        Assert.False(DataTableFaults.Any, DataTableFaults.Describe());
        Assert.Empty(Reported());

        var levels = LevelDataManager.LevelData;
        Assert.Equal(19 + 1 + 3, levels.Count);   // and the siege level of the enemies and the passes' three event levels
        // Each theme's template names a level, and the lookup throws if the table has no such row.
        foreach (var theme in Enum.GetValues<Zarvo.Korvane.EventData.EventCreationData.Theme>())
            Assert.True(levels[Zarvo.Korvane.EventData.EventCreationData.Template(theme).CustomParameters!.levelName!].IsEventLevel);
        Assert.True(levels["Level_Home"].IsAHomeArea && levels["Level_Home_Alternate"].IsAHomeArea);
        Assert.Equal(6, levels["Level_Home"].FogGoals.Count);   // the areas A to E and the far meadow J
        // The four levels form a chain: each unlocks the next, and the fourth unlocks the
        // chapter's challenge level. Each has one zone with id 1, while its challenge place has id
        // 6 however few zones there are.
        for (int n = 1; n <= 4; n++)
        {
            var away = levels["Level_Start_" + n];
            Assert.Equal(new[] { n == 4 ? LevelDataManager.LevelIDThatRewardsUnlockOn : "Level_Start_" + (n + 1) }, away.Children.Select(c => c.LevelID));
            var zone = Assert.Single(away.ChapterChildren);
            Assert.Equal(("Level_Start_" + n + "_Z1", 1), (zone.LevelID, zone.ZoneId));
            Assert.Equal(("Level_Start_" + n + "_G", 6), (away.GeneralChallengesData!.LevelID, away.GeneralChallengesData.ZoneId));
            Assert.True(away.MapVersion >= 1, "map version " + away.MapVersion);
            Assert.NotNull(away.FreeRewardEgg);
            Assert.True(away.HasLocationPos);
        }
        Assert.Equal(4, LevelDataManager.ChapterLevelData[1].Count(l => l.LevelID.StartsWith("Level_Start_", StringComparison.Ordinal)));
        var chapter = levels[LevelDataManager.LevelIDThatRewardsUnlockOn];
        Assert.Equal((1, false, "Level_Start_4"), (chapter.ChapterID, chapter.StartsVisible, Assert.Single(chapter.Parents).LevelID));
        Assert.True(chapter.IsChallenge && chapter.HasLocationPos);
        Assert.Equal(new[] { "Mossback_1", "Tinkerpaw_1", "Glimmerwing_1" }, chapter.ChallengeData!.Select(c => c.RewardName));
        Assert.Equal(new[] { 300f, 225f, 180f }, chapter.ChallengeData!.Select(c => c.TimeLimit));     // 4:00, 3:00 and 2:24, a quarter more
        Assert.Equal(60f, chapter.ChallengeTimeLimitSecondsPurchase);
        // Each entry is zone id, fog group and energy cost. The first zone names no fog group, and
        // the cost rises by one with each zone.
        Assert.Equal(new[] { (1, FogGroupID.NONE, 2), (2, FogGroupID.Key_A, 3), (3, FogGroupID.K, 4) },
            chapter.ChapterChildren.Select(z => (z.ZoneId, z.fogID, z.EnergyCost)));
        Assert.Equal(3, chapter.MaxZoneID);
        Assert.False(LevelDataManager.FirstLevelEverCompleted);

        Assert.Equal(11, PlayerLevelManager._playerLevelInfos.Count);
        Assert.Equal(1, LevelDataManager.MyCurrentLV);
        // Both lookups stop at the top of the table: 1000 stars, and a request for level 11, are
        // answered with level 10.
        Assert.Equal(10, PlayerLevelManager.GetCurrentLevel(1000));
        Assert.Equal(10, PlayerLevelManager.GetLevelInfo(11).level);
    }

    /// <summary>
    /// Each entry gives the level id, its dead cells, how many of those are immune, the keyhole's
    /// cell and the blueprint of the key shown there.
    /// </summary>
    public static TheoryData<string, int, int, (int X, int Y), string> Maps => new()
    {
        { "Level_Start_2", 10, 0, (4, 10), "Pebble_4" },
        { "Level_Start_3", 15, 0, (5, 11), "Bramble_4" },
        { "Level_Start_4", 30, 4, (6, 13), "Berry_4" },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_new_map_builds_with_its_living_dead_and_zone_cells_and_its_keyhole_under_its_key(string id, int dead, int immune, (int X, int Y) keyhole, string key)
    {
        using var host = StartWithRepoContent();
        LoadLevelContent();
        var board = NewBoard();
        board.LoadNewBoard(new Level(id), MapData.Load("Levels/" + id));

        Assert.Empty(Reported());
        Assert.Equal(dead, board.DeadCells.Count);
        // Immune cells are the dead ones with a dead level of 10, so they are part of the dead
        // count: 4 of the 30 in Level_Start_4.
        Assert.Equal(immune, board.DeadCells.Count(c => c.DeathComponent!.DeadLevelValue == 10));
        // Living and dead cells together must make up the whole board, so a cell missing from both
        // lists shows up here.
        Assert.Equal(board.AllCells.Count - dead, board.LivingCells.Count);
        Assert.All(board.AllCells, c => Assert.Equal(1, c.Zone));
        // The keyhole carries a fog group although the map itself has no fog areas.
        Assert.Empty(board.FogMap!.FogAreas);
        Assert.Equal(FogGroupID.Key_A, board.MapData!.Keyholes[keyhole.X][keyhole.Y]!.FogGroup);
        var cell = board.GetCell(keyhole.X, keyhole.Y)!;
        Assert.Null(cell.DeathComponent);
        // The null-conditional steps let a missing silhouette fail as a readable comparison
        // instead of a null reference.
        Assert.Equal((true, key), (cell.IsKeyhole, CloudDungeon.SilhouetteOf(cell)?.drawnObject?.BlueprintName));
    }
}

/// <summary>A level's statistics through the save store and a restart of it.</summary>
public sealed class LevelStatsStoreTests : SaveTest
{
    public override void Dispose()
    {
        LevelDataManager.Clear();
        base.Dispose();
    }

    [Fact]
    public void Statistics_saved_and_read_back_after_a_restart_are_equal_and_a_record_that_does_not_read_starts_empty()
    {
        // Valid JSON whose values do not fit the record. It is written before the store opens, as
        // if left by an earlier session.
        PutRaw("Level_Start_3_stats", "{\"0\":\"many\",\"2\":{}}");
        var store = OpenStore();
        // The values differ from the defaults, so a field lost on the way shows in the comparison.
        var level = new LevelData { LevelID = "Level_Start_2", TimesWon = 3, TimesLost = 1, MaxStarsAchieved = 2, BestTime = 61.5f, CurrentZone = 1, PlayerLevel = 4, IsNewBackTrack = true };
        level.CompleteChallengeLevel.Add(ChallengeLevelDifficultyID.Level2);
        level.CompleteGoals.Add("G1");
        var saved = level.GetSaveDataObject();
        Assert.True(VxSaveLoad.SaveLevelStats(saved, level.LevelID));
        (store as IDisposable).Dispose();
        // With the store disposed and the sync manager reset, the second OpenStore has to read
        // what was really written.
        VxSyncManager.ResetForTests();

        OpenStore();
        var back = new LevelData { LevelID = "Level_Start_2" };
        back.LoadSaveFileData();
        // Comparing the exported JSON covers each field of the record without naming them one by
        // one.
        Assert.Equal(saved.Export().WriteToJson(), back.GetSaveDataObject().Export().WriteToJson());
        Assert.Equal(ChallengeLevelDifficultyID.Level2, Assert.Single(back.CompleteChallengeLevel));

        // The recent reports may already hold entries of this name, so the test looks for a rise
        // of one and not for a total.
        int before = ErrorReporting.Recent.Count(r => r.Name == "SAVE_BAD_VALUES");
        var broken = new LevelData { LevelID = "Level_Start_3" };
        broken.LoadSaveFileData();
        Assert.Equal(before + 1, ErrorReporting.Recent.Count(r => r.Name == "SAVE_BAD_VALUES"));
        Assert.Equal((0, 0, ChallengeLevelDifficultyID.NONE), (broken.TimesWon, broken.MaxStarsAchieved, broken.CurrentDifficulty));
    }
}
