/*
 * Drives the keyhole's rules from level content to victory: the silhouette on the map, which kinds
 * fit, the fill, the unlocking, the note over dead land and what a save brings back. A test starts
 * the host, calls LoadContent and then StartLevel, and works on the cell that HoleCell finds. Save
 * tests call Save, LeaveScene and StartLevel again, so the second level is built from the store.
 * Saves go to a temporary directory for each test instance. Some tests call the keyhole's methods
 * directly and step the fill or the level by hand, and one drags with the pointer.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>The first away level's keyhole: its silhouette and meter, the key's fill, the drop that wins the level, and its save.</summary>
public sealed class KeyholeTests : CampTest
{
    private const string LevelId = "Level_Start_1";
    private const string Key = "Dreamflower_2";
    /// <summary>
    /// The keyhole's place on the map of LevelId. It must move with the map's content, as HoleCell
    /// looks nowhere else.
    /// </summary>
    private static readonly (int X, int Y) Hole = (1, 9);
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own directory and finds no save
    /// from another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-key-").FullName;
    /// <summary>
    /// Static, so that LeaveScene registers a new scene name each time, across tests as well as
    /// within one.
    /// </summary>
    private static int sceneNumber;

    /// <summary>
    /// The store is closed before the save roots move to this test's directory. Nothing here runs
    /// the core boot, and a keyhole refuses to open before it has completed, so the boot is
    /// declared done.
    /// </summary>
    public KeyholeTests()
    {
        CloseSaveStore();
        VxSaveDirectory.RootOverride = dir;
        VxSaveStorage.RootOverride = dir;
        LevelHooks.ResetForTests();
        GameActionHandler.ResetForTests();
        Game.CurrentLevel = null;
        CloudDungeon.CoreBootCompleted = () => true;
    }

    /// <summary>
    /// The store is closed before its directory is deleted, since an open file can block that. A
    /// directory that still cannot be removed is left behind and does not fail the test.
    /// </summary>
    public override void Dispose()
    {
        CloseSaveStore();
        CloudDungeon.ResetForTests();
        VxSaveDirectory.RootOverride = null;
        VxSaveStorage.RootOverride = null;
        LevelHooks.ResetForTests();
        GameActionHandler.ResetForTests();
        Game.CurrentLevel = null;
        LevelDataManager.Clear();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }


    /// <summary>
    /// Runs two of the start-up's data steps, picked by exact label, so a label changed there must
    /// be changed here too. The host must already be running with the repository's content.
    /// </summary>
    private void LoadContent()
    {
        LoadCampContent();
        LevelDataManager.Clear();
        foreach (var step in CampStartup.DataSteps.Where(s => s.Label is "Reading the levels" or "Reading the player levels")) step.Run();
        OpenSaveStore(dir);
    }

    /// <summary>
    /// Loads from the save when this test has written one, otherwise from the map. The level is not
    /// in play until LoadComplete_StartPlaying has run.
    /// </summary>
    private static Level StartLevel()
    {
        var level = Level.Load(LevelId)!;
        level.LoadComplete_StartPlaying();
        return level;
    }

    /// <summary>
    /// Leaves the level as a player would, by loading an empty scene, and steps once so that the
    /// change takes effect. Then the drawn objects and the current level, which are held
    /// statically, are cleared, so the next StartLevel cannot pick up old ones.
    /// </summary>
    private static void LeaveScene(HeadlessHost host)
    {
        string name = "KeyBlank" + ++sceneNumber;
        Scenes.Register(name, _ => { });
        Scenes.LoadScene(name);
        host.Step();
        DrawnObject.SceneChangeCleanup();
        Game.CurrentLevel = null;
    }

    /// <summary>
    /// Inactive ones are counted too, so a hidden leftover silhouette shows up; destroyed ones are
    /// not.
    /// </summary>
    private static List<Component_KeyObject> KeyObjects()
    {
        var all = new List<Component_KeyObject>();
        Scenes.FindAll(all, includeInactive: true);
        return all.Where(k => !k.IsDestroyed).ToList();
    }

    /// <summary>
    /// Looks the cell up in the given level's board. A reload builds a new board, so a cell kept
    /// from before belongs to the old level.
    /// </summary>
    private static Cell HoleCell(Level level) => level.Board!.GetCell(Hole.X, Hole.Y)!;

    /// <summary>Objects of the kind that stand on the board as themselves (not as a keyhole's silhouette).</summary>
    private static List<DrawnObject> Free(string kind) => DrawnObject.GetSaveList().Where(o => o.KindName == kind && o.MatchState != MatchStateID.Keyhole).ToList();

    [Fact]
    public void The_map_makes_its_keyhole_with_a_dim_silhouette_a_0_of_1_meter_and_no_free_key()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        var cell = HoleCell(level);

        Assert.Equal((true, false, FogGroupID.Key_A, Key), (cell.IsKeyhole, cell.IsUnlocked, cell.KeyedFogGroupId, cell.KeyObjectBlueprintName));
        // The keyhole has no occupant, yet it must stay out of the lists of empty cells, or a
        // search for a free place could put something on it.
        Assert.DoesNotContain(cell, level.Board!.EmptyLivingCells);
        Assert.DoesNotContain(cell, level.Board.EmptyCells);
        Assert.Null(cell.Occupant);
        var silhouette = CloudDungeon.SilhouetteOf(cell)!;
        Assert.Equal(Key, silhouette.drawnObject!.BlueprintName);
        Assert.Equal(MatchStateID.Keyhole, silhouette.drawnObject.MatchState);
        Assert.True(silhouette.drawnObject.IsKeyObject);
        Assert.Equal("0/1", silhouette.CountText);
        Assert.Equal(0f, silhouette.SliderValue);
        var renderers = new List<SpriteRenderer>();
        silhouette.Node.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(Component_KeyObject.SilhouetteColor, r.Color));
        Assert.Empty(Free(Key));                          // the map's key is the silhouette, not an object to merge
        Assert.DoesNotContain(Reported(), r => r.Contains("blueprint", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Name and case must both match: a higher flower of the same chain is refused, and so is the
    /// key itself when the keyhole's name differs from it in case.
    /// </summary>
    [Theory]
    [InlineData(Key, true)]
    [InlineData("Dreamflower_3", false)]
    [InlineData("dreamflower_2", false)]
    [InlineData("Pebble_4", false)]
    public void Only_the_exact_kind_fits_the_keyhole(string kind, bool fits)
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        var cell = HoleCell(level);
        // The lower-case row turns the test round: the object is the real key, and the keyhole's
        // wanted name is respelt instead. FitsKeyhole and CanBeOccupiedBy must give the same
        // answer.
        var obj = DrawnObject.Create(kind == "dreamflower_2" ? Key : kind)!;
        if (kind == "dreamflower_2") cell.KeyObjectBlueprintName = "dreamflower_2";
        Assert.Equal(fits, CloudDungeon.FitsKeyhole(obj, cell));
        Assert.Equal(fits, cell.CanBeOccupiedBy(obj));
    }

    /// <summary>
    /// With a target of 1, progress of 0.85 is 0.15 short and still reads 0/1, while 0.95 is 0.05
    /// short and reads 1/1. The text can thus read full before the keyhole opens.
    /// </summary>
    [Theory]
    [InlineData(0f, "0/1")]
    [InlineData(0.85f, "0/1")]
    [InlineData(0.95f, "1/1")]
    [InlineData(1f, "1/1")]
    public void The_meter_reads_full_within_a_tenth_of_its_target(float progress, string text) =>
        Assert.Equal(text, Component_KeyObject.CountFor(progress, 1));

    [Fact]
    public void The_fill_opens_the_keyhole_on_the_first_frame_past_99_percent()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        var cell = HoleCell(level);
        var silhouette = CloudDungeon.SilhouetteOf(cell)!;
        // The keyed area's label says what opens it (it has no goal to count), then asks for the tap once it waits.
        var label = level.Board!.FogMap!.FogAreas[FogGroupID.Key_A].View!;
        Assert.Equal((ScriptLocalization.Get(Component_FogArea.KeyedAreaTerm), true, false, false), (label.GoalText, label.GoalTextShown, label.CountShown, label.TapToUnlockShown));
        // A missing translation could come back as the term itself, and the comparison above would
        // then pass without readable text.
        Assert.NotEqual(Component_FogArea.KeyedAreaTerm, label.GoalText);

        // StepFill is called by hand to fix the frame time. Each 1/60 second adds 1/24, so 23
        // steps give 23/24 = 0.958, and one more reaches the end.
        silhouette.StartFill(cell);
        for (int i = 0; i < 23; i++) silhouette.StepFill(1f / 60);    // 23 frames: 0.958
        Assert.False(cell.IsUnlocked);
        Assert.InRange(silhouette.currentProgress, 0.95f, 0.96f);
        silhouette.StepFill(1f / 60);                                   // the 24th would pass 0.99
        Assert.True(cell.IsUnlocked);
        Assert.Equal(1f, silhouette.currentProgress);
        Assert.Equal("1/1", silhouette.CountText);
        // Opening takes the silhouette off the cell and moves the level to CompleteZone, where it
        // waits for the keyed fog area.
        Assert.Null(cell.KeyObjectSilhoutte);
        Assert.Equal((FogGroupID.Key_A, LevelStateID.CompleteZone), (level.WaitUnlockFogAreaId, level.State));
        Assert.Equal((false, true), (label.GoalTextShown, label.TapToUnlockShown));
    }

    [Fact]
    public void A_keyhole_does_not_open_before_the_core_boot_has_completed()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        // Replaces the constructor's answer. The unlock is then called directly, without a fill,
        // and must leave both the cell and the level's state as they were.
        CloudDungeon.CoreBootCompleted = () => false;
        CloudDungeon.UnlockCloudDungeon(HoleCell(level));
        Assert.False(HoleCell(level).IsUnlocked);
        Assert.Equal(LevelStateID.Playing, level.State);
    }

    [Fact]
    public void Dropping_the_key_on_its_keyhole_with_the_pointer_fills_it_and_wins_the_level()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        var board = level.Board!;
        // The level is started without a full boot, so the test supplies the camera, the frame
        // driver and the object mover that the pointer drag relies on. The tag marks the camera as
        // the main one.
        var camNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        var target = HoleCell(level).Center;
        camNode.Position = new Vector3(target.X, target.Y - 2, -10);
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        new SceneNode("driver").AddComponent<Tests.Shell.LateFrameDriver>();
        MasterObjectMover.Install();
        // The starting cell is the nearest free living one below the keyhole's row, so the drag
        // comes up from below, away from the cloud above.
        var start = board.EmptyLivingCells.OrderBy(c => Vector2.Distance(c.Center, target)).First(c => c != HoleCell(level) && !c.Fogged && c.YIndex < Hole.Y);
        var key = DrawnObject.Create(Key)!;
        key.SetRootPosition(start.Center);
        key.OccupyMetaCell(new MetaCell(start));
        key.MainInitialization();
        var actions = new List<(GameActionTypeID, CategoryID, int)>();
        // Subscribed before the drop, because the landing itself reports the completed action.
        GameActionHandler.OnComplete += (k, c, n) => actions.Add((k, c, n));
        host.Step();
        Vector2 Screen(Vector2 w) { var s = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(s.X, s.Y); }

        // Dropped on the keyhole's lower half: the keyed cloud above it reaches over its top.
        host.Pointer.Drag(Screen(key.Position2D), Screen(target + new Vector2(0, -0.25f)), 12);
        host.StepUntil(() => key.MatchState == MatchStateID.Idle && key.m_metaCell?.Anchor == HoleCell(level), 300, $"the key at rest on its keyhole (from {start.XIndex},{start.YIndex}, at {key.m_metaCell?.Anchor?.XIndex},{key.m_metaCell?.Anchor?.YIndex}, {key.MatchState}, {key.BlueprintName})");
        // The action is reported when the key lands, while the keyhole is still locked. Opening
        // follows once the fill has run.
        Assert.Contains((GameActionTypeID.CompleteIt, CategoryID.CompleteLevelArea, 1), actions);
        Assert.False(HoleCell(level).IsUnlocked);                        // still filling
        host.StepUntil(() => HoleCell(level).IsUnlocked, 120, "the keyhole open");
        Assert.Null(HoleCell(level).KeyObjectSilhoutte);
        // The silhouette goes but the key stays, as the occupant of the opened cell.
        Assert.Same(key, HoleCell(level).Occupant);

        // The level moves on from CompleteZone in its own updates, driven here by hand. The bound
        // of five makes a level that gets stuck fail instead of looping on.
        for (int i = 0; i < 5 && level.State != LevelStateID.Complete; i++) level.Update(0.02f);
        Assert.Equal(LevelStateID.Complete, level.State);
        Assert.Equal(2, level.WaitUnlockZoneId);
    }

    [Fact]
    public void Letting_the_key_go_over_its_keyhole_on_dead_land_says_to_heal_it_and_follows_the_healing()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        var board = level.Board!;
        var hole = HoleCell(level);
        // The keyhole is made dead before the key is brought to it, and it still keeps its
        // silhouette, whose indicator carries the note.
        hole.MakeDead(1);
        var start = board.EmptyLivingCells.OrderBy(c => Vector2.Distance(c.Center, hole.Center)).First(c => c != hole && !c.Fogged);
        var key = DrawnObject.Create(Key)!;
        key.SetRootPosition(start.Center);
        key.OccupyMetaCell(new MetaCell(start));
        key.MainInitialization();
        host.Step();

        // The carry and the release are called on the key itself, so this test needs neither
        // camera nor pointer.
        key.UpdateDragOrClickTargetCell(new MetaCell(hole));                // carried over the keyhole ...
        key.Deselect();                                                    // ... and let go there
        host.Step(3);
        var note = CloudDungeon.SilhouetteOf(hole)!.keyIndicator!.DeadInfoPopup!;
        Assert.NotNull(note);
        Assert.Equal(ScriptLocalization.GetOrTerm(KeyholeDeadInfo.DeadLandTerm), note.GetComponentInChildren<UiLabel>()!.Text);
        var view = note.GetComponent<SecretDeadProgressTipsView>()!;
        int max = hole.DeathComponent!.MyMaxHp;
        Assert.Equal("0/" + max, view.progressLabel!.Text);
        Assert.False(hole.IsUnlocked);
        Assert.NotSame(key, hole.Occupant);                              // dead land takes nothing

        // The note counts healed points, cut to a whole number. With a maximum of 5, a hit of 2.5
        // leaves 2.5 healed and reads 2/5. The wait gives the label time to follow.
        hole.DeathComponent.HitByLifeParticle(max / 2f, 1);
        host.StepSeconds(0.9);
        Assert.Equal((int)(max - max / 2f) + "/" + max, view.progressLabel.Text);
    }

    /// <summary>
    /// The objects' table has a tappable kind named as the indicator. Read before the keyhole's templates are made or
    /// again after them (as the advisor gallery and a return to the camp do), the keyhole still stands its indicator
    /// over the key and the note over dead land, and the kind is still an object of its own.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keyhole_keeps_its_indicator_and_its_note_whichever_of_it_and_the_objects_table_comes_first(bool tableAgainAfter)
    {
        using var host = StartWithRepoContent();
        // As at a process's first start: neither the keyhole's templates nor the table's kinds are made yet.
        Templates.Unregister(Component_KeyObject.MeterTemplate);
        Templates.Unregister(Component_KeyIndicator.Template);
        if (tableAgainAfter)
        {
            // This order makes the templates from a started level, leaves the scene and reads the
            // table a second time. The other branch makes them before the table has been read at
            // all.
            LoadContent();
            StartLevel();                   // the keyhole's templates are made here, after the table
            LeaveScene(host);
            LoadCampContent();              // and the table is read again
        }
        else
        {
            KeyholeTemplates.EnsureRegistered();
            LoadContent();
        }
        var level = StartLevel();
        var hole = HoleCell(level);

        var indicator = CloudDungeon.SilhouetteOf(hole)!.keyIndicator;
        Assert.NotNull(indicator);
        Assert.Equal(Component_KeyIndicator.Template, indicator.Node.Name);
        // The indicator and the tappable kind share one name, so each is checked for not being the
        // other: the indicator has no DrawnObject, and the kind made from the table has no
        // Component_KeyIndicator.
        Assert.Null(indicator.Node.GetComponent<DrawnObject>());
        Assert.NotNull(indicator.particleSystem);
        var kind = DrawnObject.Create(Component_KeyIndicator.Template);
        Assert.NotNull(kind);
        Assert.Equal(Component_KeyIndicator.Template, kind.BlueprintName);
        Assert.Null(kind.Node.GetComponent<Component_KeyIndicator>());
        // The extra object has served its purpose and is removed, so that it plays no part in the
        // drop below.
        kind.DestroyDrawnObject();

        hole.MakeDead(1);
        var start = level.Board!.EmptyLivingCells.OrderBy(c => Vector2.Distance(c.Center, hole.Center)).First(c => c != hole && !c.Fogged);
        var key = DrawnObject.Create(Key)!;
        key.SetRootPosition(start.Center);
        key.OccupyMetaCell(new MetaCell(start));
        key.MainInitialization();
        host.Step();
        key.UpdateDragOrClickTargetCell(new MetaCell(hole));
        key.Deselect();
        host.Step(3);
        Assert.NotNull(indicator.DeadInfoPopup);
        Assert.Equal(ScriptLocalization.GetOrTerm(KeyholeDeadInfo.DeadLandTerm), indicator.DeadInfoPopup.GetComponentInChildren<UiLabel>()!.Text);
        Assert.DoesNotContain(Reported(), r => r.Contains("blueprint", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_saved_locked_keyhole_comes_back_with_one_silhouette_and_an_opened_one_stays_open()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        Assert.True(level.Save(false));
        LeaveScene(host);

        level = StartLevel();
        var cell = HoleCell(level);
        Assert.True(cell.IsKeyhole && !cell.IsUnlocked);
        Assert.NotNull(CloudDungeon.SilhouetteOf(cell));
        // The map and the save both describe this keyhole, so a load that built it from each would
        // leave two silhouettes.
        Assert.Single(KeyObjects());
        Assert.Empty(Free(Key));

        CloudDungeon.UnlockCloudDungeon(cell);
        // Unlocking has put the level into CompleteZone. It is set back to Playing so that the
        // save holds an opened keyhole in a level still in play.
        level.SetState(LevelStateID.Playing);
        Assert.True(level.Save(false));
        LeaveScene(host);

        level = StartLevel();
        Assert.True(HoleCell(level).IsUnlocked);
        Assert.Null(HoleCell(level).KeyObjectSilhoutte);
        Assert.Empty(KeyObjects());
    }

    [Fact]
    public void A_saved_keyhole_naming_an_unknown_kind_is_reported_and_shows_no_key()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        var level = StartLevel();
        // The name is changed on the live cell and then saved, so the unknown kind arrives through
        // the save and not through the map.
        HoleCell(level).KeyObjectBlueprintName = "No_Such_Kind";
        Assert.True(level.Save(false));
        LeaveScene(host);

        level = StartLevel();
        Assert.Contains(Reported(), r => r.Contains("unknown kind \"No_Such_Kind\"", StringComparison.Ordinal));
        Assert.Null(HoleCell(level).KeyObjectSilhoutte);
        // The load carries on after the report, and the cell remains a keyhole that merely has no
        // silhouette.
        Assert.True(HoleCell(level).IsKeyhole);
    }

    [Fact]
    public void In_the_chapter_level_the_key_opens_the_keyed_zone_and_its_energy_is_charged_once()
    {
        using var host = StartWithRepoContent();
        LoadContent();
        // This level has goals to read, which LoadContent leaves out, so that step is run here.
        foreach (var step in CampStartup.DataSteps.Where(s => s.Label == "Reading the goals")) step.Run();
        Currencies.ResetForTests();
        FogAreaSeams.ResetForTests();
        var popups = new List<PopupDefinition>();
        // Popups are collected in a list instead of being shown, so the test can count them and
        // accept one itself. Save moments do nothing.
        FogAreaSeams.ShowPopup = popups.Add;
        FogAreaSeams.SaveMoment = () => { };
        try
        {
            var level = Level.Load("Level_Chapter_1_1")!;
            level.LoadComplete_StartPlaying();
            var board = level.Board!;
            var fog = board.FogMap!;
            Assert.Equal(new[] { FogGroupID.K, FogGroupID.Key_A }, fog.FogAreas.Keys.Order());
            Assert.Equal(3, level.Data.ChapterChildren.Count);
            // Before the unlock the living cells belong to zone 1, so a zone 2 cell found at the
            // end must have come from clearing the keyed fog.
            Assert.All(board.LivingCells, c => Assert.Equal(1, c.Zone));
            var hole = board.GetCell(2, 6)!;
            Assert.True(hole.IsKeyhole && CloudDungeon.SilhouetteOf(hole) is not null);
            Currencies.SetCurrencyAmount(CurrencyID.Energy, 10, true);

            // This level's key is Dreamflower_4, not the Key constant. It is put straight onto the
            // keyhole, and OnObjectLanded is called by hand in place of a drop.
            var key = DrawnObject.Create("Dreamflower_4")!;
            key.SetRootPosition(hole.Center);
            key.OccupyMetaCell(new MetaCell(hole));
            key.MainInitialization();
            CloudDungeon.OnObjectLanded(key);
            host.StepUntil(() => hole.IsUnlocked, 120, "the keyhole open");
            Assert.Equal(FogGroupID.Key_A, level.WaitUnlockFogAreaId);
            // These updates take the level from waiting for the fog area to waiting for zone 2,
            // and the area then asks for a tap.
            for (int i = 0; i < 3; i++) level.Update(0.02f);
            Assert.Equal(2, level.WaitUnlockZoneId);

            var keyed = fog.FogAreas[FogGroupID.Key_A];
            Assert.True(keyed.View!.ExclamationShown);
            // The first tap asks and charges nothing; accepting takes 3 of the 10 energy. The tap
            // during clearing must neither ask again nor charge, so the amount stays at 7.
            keyed.Tapped();
            var ask = Assert.Single(popups);
            ask.OnAccept!.Invoke();
            keyed.Tapped();                                            // clearing: a second tap changes nothing
            Assert.Single(popups);
            Assert.Equal(10 - 3, Currencies.GetCurrencyAmount(CurrencyID.Energy));
            Assert.True(keyed.InCompletionPhase);
            host.StepUntil(() => !fog.FogAreas.ContainsKey(FogGroupID.Key_A), 600, "zone 2 uncovered");
            Assert.Contains(board.LivingCells, c => c.Zone == 2);
            // Read again after zone 2 is uncovered, so a charge made at the end of clearing would
            // be noticed too. The other area, K, keeps its fog.
            Assert.Equal(7, Currencies.GetCurrencyAmount(CurrencyID.Energy));
            Assert.True(fog.FogAreas.ContainsKey(FogGroupID.K));
        }
        finally
        {
            // These statics are changed in this test alone and Dispose above does not reset them,
            // so it is done here, even when an assertion fails.
            FogAreaSeams.ResetForTests();
            Currencies.ResetForTests();
            GoalManager.ResetForTests();
        }
    }
}
