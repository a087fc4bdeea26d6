/*
 * Checks that levels and the camp board can be built from the repository's content, saved to a
 * store on disk, left and restored with the same state. The constructor and Dispose bracket each
 * test: both close the store and reset the static hooks and current level, while the save roots
 * point at a temporary folder only in between. A test starts a host first, then calls LoadContent
 * for the tables and the open store, and only then loads a level. Round trips save, call
 * LeaveScene to drop the live objects, then load again, so what is compared afterwards was rebuilt
 * rather than left standing.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>Levels built from the shipped maps and a save store in a temporary folder: load, save, come back, end.</summary>
public sealed class LevelLoadTests : CampTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so each test gets its own folder and
    /// finds no save from another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-level-").FullName;
    /// <summary>
    /// Static, so the count carries on across test instances and LeaveScene never registers the
    /// same scene name twice.
    /// </summary>
    private static int sceneNumber;

    public LevelLoadTests()
    {
        // The store is closed before the roots move, so that LoadContent opens one in this test's
        // folder.
        CloseSaveStore();
        VxSaveDirectory.RootOverride = dir;
        VxSaveStorage.RootOverride = dir;
        LevelHooks.ResetForTests();
        GuideManager.ResetForTests();
        Game.CurrentLevel = null;
        Level.OnConstructionStep = null;
    }

    /// <summary>
    /// The store is closed before its folder is deleted, since an open database file can block the
    /// deletion. The roots go back to null so that later tests do not write to a folder that is
    /// gone.
    /// </summary>
    public override void Dispose()
    {
        CloseSaveStore();
        VxSaveDirectory.RootOverride = null;
        VxSaveStorage.RootOverride = null;
        LevelHooks.ResetForTests();
        GuideManager.ResetForTests();
        Game.CurrentLevel = null;
        Level.OnConstructionStep = null;
        LevelDataManager.Clear();
        // A folder that is still in use is left behind rather than failing a test that has already
        // passed; other kinds of exception still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }



    /// <summary>The object tables, the level table and the camp's fog goals, and an open store.</summary>
    private void LoadContent()
    {
        LoadCampContent();
        LevelDataManager.Clear();
        // Steps are picked by their label text, so a renamed label would silently drop its step
        // here and leave the table empty.
        foreach (var step in CampStartup.DataSteps.Where(s => s.Label is "Reading the levels" or "Reading the player levels")) step.Run();
        OpenSaveStore(dir);
    }

    /// <summary>Leaves the scene: every object goes, as on a switch of place.</summary>
    private static void LeaveScene(HeadlessHost host)
    {
        // The new scene has an empty builder, so nothing replaces what was there. The host step
        // lets the switch happen before the cleanup and before the current level is cleared.
        string name = "LevelBlank" + ++sceneNumber;
        Scenes.Register(name, _ => { });
        Scenes.LoadScene(name);
        host.Step();
        DrawnObject.SceneChangeCleanup();
        Game.CurrentLevel = null;
    }

    /// <summary>
    /// Advances host and level together in ticks of 0.02 seconds; 1 second gives 50 ticks. Rounding
    /// matters because the float division can land just under a whole number, and a plain cast
    /// would then lose a tick.
    /// </summary>
    private static void Run(Level level, HeadlessHost host, float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / 0.02f); i++)
        {
            host.Step();
            level.Update(0.02f);
        }
    }

    [Fact]
    public void A_level_is_built_in_order_saved_and_comes_back_as_it_was_left()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var steps = new List<string>();
        Level.OnConstructionStep = steps.Add;

        var level = Level.Load("Level_Start_1");
        Assert.NotNull(level);
        // Pins the whole construction order, so adding, dropping or moving a step fails here. The
        // level is current by then but stays in NONE until LoadComplete_StartPlaying is called.
        Assert.Equal(new[] { "timers", "SetLevel", "LoadSave", "MapData", "LoadNewBoard", "InitWithSaveFileData", "SetupCurrentZone", "Goals", "DisposeLoadedData", "LoadComplete" }, steps);
        Assert.Same(level, Game.CurrentLevel);
        Assert.Equal(LevelStateID.NONE, level!.State);
        level.LoadComplete_StartPlaying();
        Assert.Equal(LevelStateID.Playing, level.State);
        Assert.NotEmpty(level.Board!.LivingCells);
        Assert.Null(SaveData_Level.CurrentLoadedData);

        Run(level, host, 1f);
        // Set by hand so that the reloaded level can only show this value if the save carried it.
        level.WaitUnlockFogAreaId = FogGroupID.Key_A;
        // Names are sorted because the save need not bring objects back in the same order;
        // duplicates still count.
        var objects = DrawnObject.GetSaveDataForAllDrawnObjects().Select(o => o.m_blueprintName).Order().ToList();
        int dead = level.Board.DeadCells.Count;
        Assert.True(level.Save(false));
        LeaveScene(host);

        var back = Level.Load("Level_Start_1")!;
        // Compared to one decimal, since fifty additions of 0.02 as floats do not give exactly 1.
        Assert.Equal(1f, back.PlayerTime, 1);
        Assert.Equal(FogGroupID.Key_A, back.WaitUnlockFogAreaId);
        Assert.Equal(dead, back.Board!.DeadCells.Count);
        Assert.Equal(objects, DrawnObject.GetSaveDataForAllDrawnObjects().Select(o => o.m_blueprintName).Order().ToList());
        Assert.True(Level.IsSaveFileMapVersionCurrent("Level_Start_1"));
    }

    [Fact]
    public void An_away_level_built_a_slice_a_frame_stands_as_the_one_built_in_one_call_from_its_map_and_from_its_save()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        // Unlike the sorted names in the round-trip test, this keeps the objects' order, so both
        // ways of building must also create them in the same sequence.
        static string Standing(Level level) =>
            string.Join("\n", DrawnObject.GetSaveDataForAllDrawnObjects().Select(o => o.m_blueprintName + " " + o.m_position))
            + "\n" + level.Board!.LivingCells.Count + " living, " + level.Board.DeadCells.Count + " dead, " + level.Board.IsReadOnly;
        // The first pass finds no save and builds from the map. It then saves, which is what makes
        // the second pass restore.
        foreach (bool fromSave in new[] { false, true })
        {
            var whole = CampStartup.BuildAwayLevel("Level_Start_3", out bool restored)!;
            Assert.Equal(fromSave, restored);
            var expected = Standing(whole);
            LeaveScene(host);

            int frames = 0;
            using (var build = CampStartup.BuildAwayLevelInSlices("Level_Start_3", () => true, () => true))
            {
                while (build.MoveNext())
                {
                    // The level is withheld until MoveNext returns false, so a caller cannot pick
                    // up a half-built one between frames.
                    Assert.Null(build.Level);
                    host.Step();
                    frames++;
                }
                Assert.Equal(fromSave, build.Restored);
                Assert.Equal(expected, Standing(build.Level!));
                Assert.Same(build.Level, Game.CurrentLevel);
                if (!fromSave) Assert.True(build.Level!.Save(false));
            }
            // Its longer steps and the map's objects each give way to a frame.
            Assert.True(frames >= 10, frames + " frames");
            LeaveScene(host);
        }
    }

    [Fact]
    public void The_camera_saves_with_the_level_and_comes_back_with_it()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = Level.Load("Level_Start_1")!;
        new SceneNode("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var camera = CampStartup.SetUpCamera(level.Board!);
        camera.Node.Position = new System.Numerics.Vector3(3, 4, camera.Z);
        camera.Zoom = 5f;
        var record = level.BuildSaveRecord();
        Assert.Equal((3f, 4f, 5f), (record.m_cameraData!.m_position.X, record.m_cameraData.m_position.Y, record.m_cameraData.m_orthographicSize));

        // Moved away from the recorded values first, so the final check passes only if the record
        // put them back.
        camera.Node.Position = new System.Numerics.Vector3(0, 0, camera.Z);
        camera.Zoom = 4f;
        level.InitWithSaveFileData(record);
        Assert.Equal((3f, 4f, 5f), (camera.X, camera.Position.Y, camera.Zoom));
    }

    [Fact]
    public void The_win_heals_the_dead_land_a_fifth_of_a_second_apart_after_two_seconds()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = Level.Load("Level_Start_2")!;
        level.LoadComplete_StartPlaying();
        int dead = level.Board!.DeadCells.Count;
        // Three healings are expected below, so the map must offer at least three dead cells.
        Assert.True(dead >= 3);

        var healedAt = new List<float>();
        level.SetState(LevelStateID.Complete);
        float t = 0;
        while (t < 2.7f)
        {
            int before = level.Board.DeadCells.Count;
            host.Step();
            level.Update(0.02f);
            t += 0.02f;
            // Time advances only with level.Update. The second host step lets a healing begun in
            // that update show in the count, so it is credited to the same t.
            host.Step();
            if (level.Board.DeadCells.Count < before) healedAt.Add(t);
        }
        Assert.Equal(3, healedAt.Count);
        // The windows open near 2.2, 2.4 and 2.6 seconds and are a tenth wide. The loop stops at
        // about 2.7, before a fourth healing would be due at 2.8; the 0.001 absorbs float drift.
        for (int i = 0; i < 3; i++) Assert.InRange(healedAt[i], 2.2f + 0.2f * i - 0.001f, 2.2f + 0.2f * i + 0.1f);
    }

    [Fact]
    public void A_level_with_no_living_cell_and_nothing_saved_starts_in_defeat()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = Level.Load("Level_Start_1")!;
        // Loops over a copy, because killing a cell takes it out of LivingCells.
        foreach (var cell in level.Board!.LivingCells.ToList()) cell.MakeDead(1);
        host.Step();
        Assert.Empty(level.Board.LivingCells);
        level.LoadComplete_StartPlaying();
        Assert.Equal((LevelStateID.Defeat, LevelDefeatedStateID.SummonOnslaught), (level.State, level.DefeatedState));
    }

    [Fact]
    public void An_away_level_updated_before_play_began_is_saved_as_a_level_not_through_the_camp()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = Level.Load("Level_Start_1")!;
        Assert.Equal(LevelStateID.NONE, level.State);
        // The level is still in NONE, so this update reports the odd state and saves the level by
        // itself; the test never calls Save.
        level.Update(0.02f);
        Assert.Contains(Reported(), r => r.Contains("Somehow we have GameState == InLevel, but LevelState == NONE", StringComparison.Ordinal));
        Assert.True(Level.LevelSaveFileExists("Level_Start_1"));
        Assert.False(VxSaveLoad.HasGameData(VxSaveLoad.HOME_STATS));
        Assert.DoesNotContain(Reported(), r => r.Contains("Home Stats", StringComparison.Ordinal));   // never asked for camp statistics
    }

    [Fact]
    public void The_camps_current_goals_come_from_its_save_without_loading_it_and_only_while_its_slots_are_empty()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        foreach (var step in CampStartup.DataSteps.Where(s => s.Label == "Reading the goals")) step.Run();
        var data = LevelDataManager.LevelData["Level_Home"];
        var chainD = data.GoalChainD!;
        Assert.True(chainD.Count >= 2);
        Assert.True(VxSaveLoad.SaveLevelData(new SaveData_Level { m_goals = new() { new SaveData_Goal { m_localID = chainD[0].LocalID, m_completed = true } } }, "Level_Home"));
        // Empty slots are the condition for reading the save, so they are cleared before the first
        // call.
        data.ActiveStarGoals.Clear();

        GoalManager.InitActiveGoalsWithSaveFileData("Level_Home");
        Assert.True(chainD[0].Complete);
        Assert.Contains(chainD[1], data.ActiveStarGoals);
        Assert.Null(Game.CurrentLevel);                                     // nothing was loaded

        // Undoes the completion in memory while the save still says complete; a second read would
        // set it again and fail the check below.
        chainD[0].Reset();
        GoalManager.InitActiveGoalsWithSaveFileData("Level_Home");        // slots already filled: the save is not read again
        Assert.False(chainD[0].Complete);
    }

    [Fact]
    public void A_level_whose_map_does_not_read_is_reported_and_its_save_is_kept()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        Assert.True(VxSaveLoad.SaveLevelData(new SaveData_Level { m_currentPoints = 7, m_mapVersion = 3 }, "Level_Gone"));

        Assert.Null(Level.Load("Level_Gone"));
        Assert.Contains(Reported(), r => r.Contains("Error trying to load xml Level file: Levels/Level_Gone", StringComparison.Ordinal));
        Assert.Null(Game.CurrentLevel);
        Assert.Equal(7, Level.LoadSaveFileWithID("Level_Gone")!.m_currentPoints);
        Assert.Equal(3, Level.GetSaveFileMapVersion_IfSaveExists("Level_Gone"));
        // A level without a save gives version -1, yet counts as current in the next check, so a
        // missing save is not taken for an outdated one.
        Assert.Equal(-1, Level.GetSaveFileMapVersion_IfSaveExists("Level_Never_Saved"));
        Assert.True(Level.IsSaveFileMapVersionCurrent("Level_Never_Saved"));
    }

    [Fact]
    public void The_camp_reads_an_old_slice_save_and_then_saves_its_level_record()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var board = CampStartup.BuildBoard(null);
        host.Step(2);
        // The slice wrote the camp as a tree of two keys: 1 the board, 2 the objects.
        var full = CampRecord.Capture(board).Export();
        var slice = new VxSyncObject();
        Assert.True(full.TryGetSyncObject<VxSyncObject>(1, out var boardTree));
        Assert.True(full.TryGetSyncObject<VxSyncObject>(2, out var objectTree));
        slice.SetValue(1, boardTree);
        slice.SetValue(2, objectTree);
        // Counted before LeaveScene, which removes the objects.
        int count = CampRecord.Capture(board).Objects.Count;
        Assert.True(VxSaveLoad.SaveLevelData(new TreeSave(slice), "Level_Home"));
        LeaveScene(host);

        var saved = CampSave.Load();
        Assert.NotNull(saved);
        Assert.Equal(count, saved!.Objects.Count);
        var camp = CampStartup.BuildBoard(saved);
        host.Step(2);
        // LeaveScene set the current level to null; the rebuilt camp's own level is made current
        // before saving.
        Game.CurrentLevel = camp.m_ownerLevel;
        Assert.True(CampSave.Save(camp));
        var record = Level.LoadSaveFileWithID("Level_Home")!;
        Assert.Equal(count, record.m_drawnObjectsData!.Count);
        Assert.Equal(LevelDataManager.LevelData["Level_Home"].MapVersion, record.m_mapVersion);   // as a level record now,
        Assert.NotNull(VxSaveLoad.LoadLevelStats("Level_Home"));                                 // with its statistics
    }

    /// <summary>
    /// Lets a hand-built tree go through SaveLevelData, which takes an object that exports itself.
    /// It is only written, never read back, so Import does nothing.
    /// </summary>
    private sealed class TreeSave(VxSyncObject tree) : ISyncObject
    {
        public VxSyncObject Export() => new(tree);
        public void Import(VxSyncObject t) { }
    }
}
