/*
 * Boots the whole game for each test and takes it through a level's life: entering an away level
 * from the world map, playing it, leaving, winning, losing and resetting it, and running the camp,
 * which is a level too. Most tests start with BootToWorldMap, which lands in the camp, leaves for
 * the map and hands back a LevelDriver to enter Level_Start_1 with. Helpers turn the board and the
 * goals into plain strings, so what was there before a trip can be compared with what is there
 * after it. Board, camera and HUD are reached through static Current and Instance members, which
 * the tests read again after a change of scene.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>Away levels entered, played, left and won in the booted game, through the level scene.</summary>
public sealed class LevelSceneTests : BootTest
{
    private const string StartLevel = "Level_Start_1";

    /// <summary>
    /// With restart set, the game is booted a second time inside the same test, so what the test
    /// then finds has come back through the save.
    /// </summary>
    private LevelDriver BootToWorldMap(bool restart = false)
    {
        if (restart) RestartGame();
        else StartGame();
        // Both conditions are awaited because the driver's next call leaves a running level, which
        // needs the InLevel state as well as a live session.
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        // Past the opening guide, so every goal counts.
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        return driver;
    }

    /// <summary>A new object of the kind on the free living cell nearest the view's centre.</summary>
    private static DrawnObject PlaceNearView(string kind)
    {
        var camera = CameraManager.Instance!;
        var meta = Globals.FindFreeMetaCellNear(Korvane.Board.Instance!, new Vector2(camera.Position.X, camera.Position.Y), 1, 1, false)!;
        // Position and cell are given before MainInitialization, so the object already has its
        // place when it starts up. A board without a free cell near the view leaves meta null and
        // fails at meta.Center.
        var o = DrawnObject.Create(kind)!;
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
        return o;
    }

    /// <summary>
    /// Projects a point on the board's plane (z = 0) to the screen coordinates the pointer works
    /// in. The result holds only for the camera's present position and zoom, so call it after the
    /// view has moved.
    /// </summary>
    private static Vector2 Screen(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Sorted, so that the order in which objects are listed cannot fail a comparison. Equal
    /// objects stay separate entries, so a lost or doubled one still shows.
    /// </summary>
    private static List<string> Objects() =>
        DrawnObject.GetSaveDataForAllDrawnObjects().Select(o => o.m_blueprintName + "@" + o.m_position).Order().ToList();

    /// <summary>
    /// Keeps the order of the goals, unlike Objects, so a changed order fails too. A goal "g1" done
    /// 3 times reads "g1:3", or "g1:3+" once it is complete.
    /// </summary>
    private static List<string> Goals(Level level) =>
        level.Data.ActiveStarGoals.Select(g => g.LocalID + ":" + g.TimesDoneSoFar + (g.Complete ? "+" : "")).ToList();

    private static List<DrawnObject> Living(string kind) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.Definition?.BlueprintName == kind && o.MatchState != MatchStateID.Death).ToList();

    [Fact]
    public void An_away_level_is_built_in_the_level_scene_with_its_board_camera_and_hud_and_the_transition_gone()
    {
        var driver = BootToWorldMap();
        var level = driver.Enter(StartLevel);

        var session = CampSession.Current!;
        Assert.Same(level, session.Board.m_ownerLevel);
        Assert.Same(session.Board, Korvane.Board.Instance);
        Assert.False(level.IsAHomeArea);
        Assert.True(level.LoadComplete);
        Assert.NotEmpty(session.Board.DeadCells);
        Assert.NotEmpty(DrawnObject.GetSaveList());
        var camera = CameraManager.Instance!;
        var b = session.Board.m_bounds;
        // The board's bounds, taller at the top so the opening view can stand clear of the HUD's bars.
        Assert.Equal((b.Min.X, b.Min.Y, b.Size.X), (camera.bounds.X, camera.bounds.Y, camera.bounds.Width));
        // A range, since the extra room at the top is not fixed here: for a board 10 high, any
        // camera height from 10 to 16 passes.
        Assert.InRange(camera.bounds.Height, b.Size.Y, b.Size.Y * 1.6f);
        Assert.True(b.Contains(new Vector3(camera.Position.X, camera.Position.Y, 0)));
        Assert.NotNull(InLevel_UIEventHandler.Current);
        // The settings button leaves the storage box away from home; the first button left takes its place in view.
        var box = InLevel_UIEventHandler.Current!.StorageBox_Grid!.Node;
        var first = box.Children.First(c => c.ActiveSelf);
        Assert.Equal(0f, first.LocalPosition.X);
        Assert.False(Game.Instance!.Transition!.IsShown);
        // Joining the lines, rather than asserting an empty list, puts the text of every logged
        // error into the failure message.
        Assert.Equal("", string.Join(" | ", Log.Lines(global::Korvane.Engine.LogLevel.Error)));
    }

    [Fact]
    public void Moving_on_to_a_zone_sends_the_levels_reward_creature_walking_into_it()
    {
        var driver = BootToWorldMap();
        var level = driver.Enter(StartLevel);
        // Creatures of the reward kind already on the board are removed first, so the one placed
        // next is the last of its kind. ToList copies the matches before any is destroyed, as
        // destroying may change the list being walked.
        foreach (var m in Monster.Monsters.Where(m => m.BlueprintName == level.Data.LocationReward1).ToList()) m.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        var creature = (Monster)PlaceNearView(level.Data.LocationReward1);
        Host.Step(2);
        Assert.True(creature.IsLastThemeMonsterInCurrentLevel);

        level.ChangeCurrentZone(0);                                       // the set-up of a load: nobody walks
        Assert.NotEqual(MonsterStateID.WalkToTarget, creature.MonsterState);
        // The argument is an offset: from zone n the two calls go to n + 1 and back to n. The zone
        // ends where it began, so the walk must come from the moves themselves and not from a
        // different final zone.
        int zone = level.CurrentZone;
        level.ChangeCurrentZone(1);                                       // on, and back into the zone with ground to walk on
        level.ChangeCurrentZone(-1);
        Assert.Equal(zone, level.CurrentZone);
        Assert.Equal(MonsterStateID.WalkToTarget, creature.MonsterState);
        Assert.Equal(level.CurrentZone, creature.m_targetCell!.Zone);
    }

    [Fact]
    public void A_level_entered_from_the_world_map_played_and_left_comes_back_as_it_was_after_a_restart()
    {
        var driver = BootToWorldMap();
        var level = driver.Enter(StartLevel);
        // The goal decides which kind is placed below, so a merge of that kind is sure to be one
        // the goal counts. First throws if the level has no active MatchPlus goal.
        var merged = level.Data.ActiveStarGoals.First(g => g.GoalType == GameActionTypeID.MatchPlus);
        int before = merged.TimesDoneSoFar;
        var kind = merged.BlueprintName;
        var drop = PlaceNearView(kind);
        PlaceNearView(kind);
        var dragged = PlaceNearView(kind);
        // Both ends of the drag in the middle of the view, clear of the HUD.
        CameraManager.Instance!.CenterAt((dragged.X + drop.X) / 2, (dragged.Y + drop.Y) / 2);
        CameraManager.Instance.StayInBounds();
        Host.Step();
        // The screen points are worked out here, after the view was centred and a step has run.
        // Taken earlier, they would belong to the old view and the drag would miss both objects.
        Host.Pointer.Drag(Screen(dragged.Position2D), Screen(drop.Position2D), 12);
        // Waits for the count and for the session to be idle. The count alone could rise while the
        // merge is still changing the board, and the snapshot below would catch it halfway.
        Host.StepUntil(() => merged.TimesDoneSoFar > before && !CampSession.IsBusy, 900, "the merge to count for " + merged.LocalID + " and settle");
        // The player zooms in a little and the view rests inside the board's limits.
        var manager = CameraManager.Instance!;
        manager.Zoom *= 0.9f;
        manager.StayInBounds();
        manager.CenterAt(manager.Position.X, manager.Position.Y);
        Host.Step(30);

        // The snapshot is taken before ReturnToMap, while the board and camera of this visit still
        // stand.
        var objects = Objects();
        var goals = Goals(level);
        var (position, zoom) = CameraManager.Instance!.GetSaveState();
        float playTime = level.PlayerTime;
        Assert.True(playTime > 0);
        Assert.Equal("", string.Join(" | ", Log.Lines(global::Korvane.Engine.LogLevel.Error)));
        driver.ReturnToMap();
        Assert.True(Level.LevelSaveFileExists(StartLevel));

        driver = BootToWorldMap(restart: true);
        level = driver.Enter(StartLevel);
        Assert.Equal(objects, Objects());
        Assert.Equal(goals, Goals(level));
        // Time from the earlier visit comes back as PlayerTimeBeforeVisit, apart from the clock of
        // the new visit, while points start again at 0.
        Assert.Equal(playTime, level.PlayerTimeBeforeVisit, 3);
        Assert.Equal(0, level.Points);
        var camera = CameraManager.Instance!;
        Assert.Equal(zoom, camera.Zoom, 3);
        Assert.Equal(position.X, camera.Position.X, 2);
        Assert.Equal(position.Y, camera.Position.Y, 2);
        // A second boot in the same process reads its tables over the first one's; only what the level and its save
        // report counts here.
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains(StartLevel, StringComparison.Ordinal)
            || l.Contains("[Level]", StringComparison.Ordinal) || l.Contains("[Save]", StringComparison.Ordinal) || l.Contains("[Camp]", StringComparison.Ordinal));
    }

    [Fact]
    public void Winning_a_level_heals_its_dead_land_saves_one_win_and_its_stars_and_deletes_its_board_save()
    {
        var driver = BootToWorldMap();
        var level = driver.Enter(StartLevel);
        var board = CampSession.Current!.Board;
        Assert.NotEmpty(board.DeadCells);
        // Leaving once and entering again makes a board save exist before the win. Without it, the
        // check at the end that the save is gone would pass even if winning deleted nothing.
        driver.ReturnToMap();
        Assert.True(Level.LevelSaveFileExists(StartLevel));
        level = driver.Enter(StartLevel);
        board = CampSession.Current!.Board;
        int won = level.Data.TimesWon;

        driver.WinWithStars(2);
        // Cells that are frozen or under fog may stay dead after a win; all other dead land must
        // be healed.
        Assert.DoesNotContain(board.DeadCells, c => !c.isFrozen && !c.isFog);
        Assert.Equal(won + 1, level.Data.TimesWon);
        Assert.Equal(2, level.Data.MaxStarsAchieved);
        Assert.False(Level.LevelSaveFileExists(StartLevel));
        // Read back from storage, because the checks on level.Data above only prove the values in
        // memory.
        var stats = VxSaveLoad.LoadLevelStats(StartLevel)!;
        Assert.Equal(won + 1, stats.m_timesWon);
        Assert.Equal(2, stats.m_maxStarsAchieved);
    }

    [Fact]
    public void A_level_whose_last_living_cell_dies_runs_the_defeat_to_the_world_map_and_counts_the_loss()
    {
        var driver = BootToWorldMap();
        var level = driver.Enter(StartLevel);
        int lost = level.Data.TimesLost;
        // The loop walks a copy, as killing a cell takes it out of the living ones. Defeat is
        // expected right after the last cell dies, before the host takes another step.
        foreach (var cell in CampSession.Current!.Board.LivingCells.ToList()) cell.MakeDead(1);
        Assert.Equal(LevelStateID.Defeat, level.State);

        // The headline at 6 s, the fade at 11 s, the world map at 16 s.
        var headline = InLevel_UIEventHandler.Current!.Headline_Defeat!;
        Assert.False(headline.ActiveInHierarchy);
        Host.StepSeconds(7);
        Assert.True(headline.ActiveInHierarchy);
        Assert.Equal("The land is lost", headline.Find("Text")!.GetComponent<UiLabel>()!.Text);
        // 7 + 8.5 = 15.5 s since the defeat: past the fade but just short of the map at 16 s, so
        // the level must still be the current state.
        Host.StepSeconds(8.5);
        Assert.Equal(GameStateID.InLevel, Game.GameState);
        Host.StepUntil(() => Game.GameState == GameStateID.WorldMap, 120, "the world map after the defeat " + driver.Describe());
        Assert.Equal(lost + 1, level.Data.TimesLost);
        Assert.False(Level.LevelSaveFileExists(StartLevel));
    }

    [Fact]
    public void A_reset_level_ends_its_visit_and_the_player_comes_home_to_the_camp_with_its_board_save_gone()
    {
        var driver = BootToWorldMap();
        var level = driver.Enter(StartLevel);
        level.SetState(LevelStateID.Resetting);       // what the options' confirmed reset asks
        // InLevel alone would hold at once, since the away level is in that state too. The home
        // area check tells the camp apart, and it is also false while there is no current level.
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { IsAHomeArea: true }, 120, "home after the reset " + driver.Describe());
        Assert.False(Level.LevelSaveFileExists(StartLevel));
    }

    [Fact]
    public void The_booted_camp_simulates_at_rest_stops_under_a_popup_and_runs_again_once_it_closes()
    {
        BootToWorldMap();
        // BootToWorldMap ends on the map, so the camp has to be loaded again before it can be seen
        // at rest.
        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, 600, "home");
        Host.Step(30);
        var camp = Game.CurrentLevel!;
        Assert.True(camp.IsAHomeArea);
        // The popup list is the failure message because an open popup is what stops the
        // simulation, and the list names it.
        Assert.True(camp.ShouldSimulateLevel(), UI.PopupManager.Instance?.GetPopupListDebug());
        Assert.False(Game.IsSimulationPaused);

        var popups = UI.PopupManager.Instance!;
        popups.ShowPopup(new TaskHintPopupDefinition(null, false), UI.PopupAdditionMode.STACK);
        Host.Step();
        Assert.True(Game.IsSimulationPaused);
        Level.isThisPopupPause = true;                 // a popup that lets the board run on
        Assert.False(Game.IsSimulationPaused);
        // The flag must be cleared before the popup is hidden. Left set, it would keep the
        // simulation running by itself, and the last check would pass without the popup having
        // closed.
        Level.isThisPopupPause = false;

        popups.HideAllPopups();
        Host.Step(10);
        Assert.False(Game.IsSimulationPaused, popups.GetPopupListDebug());
    }

    [Fact]
    public void The_camp_is_built_as_a_level_and_comes_home_with_its_objects_and_camera_where_they_were()
    {
        StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        Host.Step(2);
        var camp = Game.CurrentLevel!;
        Assert.True(camp.IsAHomeArea && camp.LoadComplete, $"{camp.ID}: home area {camp.IsAHomeArea}, loaded {camp.LoadComplete}");
        Assert.Equal(LevelStateID.Playing, camp.State);
        Assert.Same(camp, CampSession.Current!.Board.m_ownerLevel);
        var camera = CameraManager.Instance!;
        camera.Zoom = camera.ZoomOutLimit * 0.8f;
        camera.StayInBounds();
        // Read after StayInBounds, so the expected values are those the limits allowed and not the
        // ones asked for.
        var (position, zoom) = camera.GetSaveState();
        var objects = Objects();

        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, 600, "home " + driver.Describe());
        Host.Step(2);
        Assert.Equal(objects, Objects());
        // The camera is fetched again after the trip, so the values compared are those of the view
        // now in use. Zoom must match to three decimals, position to two.
        camera = CameraManager.Instance!;
        Assert.Equal(zoom, camera.Zoom, 3);
        Assert.Equal(position.X, camera.Position.X, 2);
        Assert.Equal(position.Y, camera.Position.Y, 2);
        Assert.Equal("", string.Join(" | ", Log.Lines(global::Korvane.Engine.LogLevel.Error)));
    }
}
