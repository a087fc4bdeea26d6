using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Services;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>
/// The world map over the booted game: a new player's first visit, a click on a level, its card's play button, a
/// won level and the return to the map, and the map's record across an engine restart.
/// </summary>
public sealed class WorldMapTripTests : BootTest
{
    private readonly List<string> entered = new();

    public WorldMapTripTests() => ResetMap();

    public override void Dispose()
    {
        ResetMap();
        base.Dispose();
    }

    internal static void ResetMap()
    {
        WorldMapManager.ResetForTests();
        WorldMap_UIEventHandler.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        GuideRavoviduPower.ResetForTests();
        Component_Vitr_ToUnlockCamp.ResetForTests();
        Game.m_levelIDJustCompletedForFirstTime = null;
        Game.m_levelJustWon = null;
    }

    private void BootToMap()
    {
        StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is not null, "the camp");
        OpenMap();
    }

    private void OpenMap()
    {
        Game.Request_LoadWorldMap(false);
        Host.StepUntil(() => Game.GameState == GameStateID.WorldMap && WorldMapManager.Instance is { } m && m.worldMapLocations.Count > 0, 600, "the world map");
        Host.Step(2);
    }

    // The level itself is entered by the running level's own path; here the entry is caught and a win is written the
    // way a win writes it (statistics, the just-won ids), then the map is opened again.
    private void CatchEntries() => WorldMapManager.LoadLevel = id => entered.Add(id);

    private static void WinWithStars(string levelId, int stars)
    {
        var row = LevelDataManager.Get(levelId)!;
        if (row.TimesWon == 0) Game.m_levelIDJustCompletedForFirstTime = levelId;
        Game.m_levelJustWon = levelId;
        row.TimesWon += 1;
        row.MaxStarsAchieved = Math.Max(row.MaxStarsAchieved, stars);
        row.IsLevelComplete = true;
        VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), levelId);
    }

    private static WorldMapManager MapManager => WorldMapManager.Instance!;
    private static WorldMapLocation At(string id) => MapManager.GetLocationForLevelID(id)!;

    private static Vector2 ScreenPointOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 CameraXY => CameraManager.Instance!.Position2D;

    private static int FilledStars(WorldMapLocation loc) =>
        loc.Node.GetComponentInChildren<Component_MapStarSet>()!.m_starPairs.Count(p => p.Filled);

    [Fact]
    public void A_new_player_picks_the_first_level_enters_it_wins_and_the_next_level_slides_in_and_the_map_comes_back_after_a_restart()
    {
        BootToMap();
        CatchEntries();
        var first = At("Level_Start_1");
        Host.StepSeconds(2.5);
        // A new player opens on the first level: camera and pawn on it (the camera glided on as far as keeps the places
        // clear of the buttons), the level after it still hidden behind it.
        var framed = new Vector2(first.m_originalPosition.X, first.m_originalPosition.Y) + WorldMap_UIEventHandler.Instance!.Framing.LastNudge;
        Assert.True(Vector2.Distance(CameraXY, framed) < 0.2f, "camera at " + CameraXY + ", framed at " + framed);
        Assert.True(MapManager.IsPawnAtLocation(first));
        Assert.True(first.Enlarged);
        // Our content has no level that opens the camp: its label says so once and stays hidden.
        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Warning), l => l.Contains(Component_Vitr_ToUnlockCamp.MissingLevelMessage, StringComparison.Ordinal));

        // A click (not a drag) on the first level: the pawn walks there in 0.75 s and its card is queued.
        MapManager.TeleportPawnTo("Level_Home");
        Host.Pointer.Tap(ScreenPointOf(first.Node.Position));
        Host.Step(3);
        Assert.False(MapManager.IsPawnAtLocation(first));
        Host.StepSeconds(0.8);
        Assert.True(MapManager.IsPawnAtLocation(first));
        var card = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>();
        Assert.NotNull(card);
        Assert.True(card!.IsVisible);
        Assert.Equal("Level_Start_1", card.LevelId);

        // Play enters through the map's entry (free while the guide runs) and remembers the level.
        Host.TapOn(card.PlayButton!.Node);
        Host.Step();
        Assert.Equal(["Level_Start_1"], entered);
        Assert.Equal("Level_Start_1", MapManager.mostRecentLevelId);

        WinWithStars("Level_Start_1", 3);
        OpenMap();
        var second = At("Level_Start_2");
        Assert.Equal(3, FilledStars(At("Level_Start_1")));
        Assert.False(second.Node.ActiveSelf, "the unlocked level waits to slide in");
        Host.StepSeconds(1.4);
        Assert.False(second.Node.ActiveSelf);
        Host.StepSeconds(0.2);
        Assert.True(second.Node.ActiveSelf);
        Host.StepSeconds(0.8);
        Assert.True(Vector3.Distance(second.Node.Position, second.m_originalPosition) < 0.01f);
        Assert.True(MapManager.IsPawnAtLocation(second));
        Assert.Null(Game.m_levelIDJustCompletedForFirstTime);
        Host.StepSeconds(2);
        var left = CameraXY;

        // Quit and start again: the map comes back with its camera and the most recent level.
        Host.RequestQuit();
        Host.Step(3);
        Host.Dispose();
        Host = null!;
        Restart();
        Assert.Equal("Level_Start_1", MapManager.mostRecentLevelId);
        Assert.True(Vector2.Distance(CameraXY, left) < 0.2f, "camera at " + CameraXY + ", left at " + left);
        Assert.Equal(3, FilledStars(At("Level_Start_1")));
        Assert.True(At("Level_Start_2").Node.ActiveSelf);
    }

    [Fact]
    public void The_wheel_zooms_at_the_cursor_a_drag_pans_within_the_bounds_and_neither_opens_a_card_nor_does_a_press_on_the_screen()
    {
        BootToMap();
        CatchEntries();
        Host.StepSeconds(2.5);
        var cam = CameraManager.Instance!;
        var camera = Camera.Main!;
        var cursor = new Vector2(900, 420);
        Host.Pointer.Hover(cursor);
        Host.Step();
        var under = camera.ScreenToWorldPoint(new Vector3(cursor, 0));
        float size = cam.Zoom;

        Host.Wheel(2);
        Host.Step(2);
        Assert.True(cam.Zoom < size, "zoomed in");
        var after = camera.ScreenToWorldPoint(new Vector3(cursor, 0));
        Assert.True(Vector2.Distance(new Vector2(under.X, under.Y), new Vector2(after.X, after.Y)) < 0.05f, "the point under the cursor stays");
        Host.Wheel(-40);
        Host.Step(2);
        Assert.Equal(WorldMapScene.ZoomWidest, cam.Zoom, 3);

        // A long drag that starts on a location pans (and ends inside the bounds) but is no click.
        var first = At("Level_Start_1");
        var from = ScreenPointOf(first.Node.Position);
        var before = CameraXY;
        Host.Pointer.Drag(from, from + new Vector2(-900, -500), frames: 20);
        Host.StepSeconds(3);
        Assert.NotEqual(before, CameraXY);
        var b = MapManager.bounds;
        float halfH = cam.Zoom, halfW = cam.Zoom * Screen.Width / Screen.Height;
        Assert.InRange(CameraXY.X, b.X + halfW - 0.01f, b.X + b.Width - halfW + 0.01f);
        Assert.InRange(CameraXY.Y, b.Y + halfH - 0.01f, b.Y + b.Height - halfH + 0.01f);
        Assert.Null(Scenes.FindFirst<Component_Vitr_LevelInfoPanel>());

        // A press on the screen's buttons belongs to the screen, not to the map under it.
        // The view is moved so the first level lies right under the first tab.
        var tab = WorldMap_UIEventHandler.Instance!.WorldMapTabs[0].Node;
        var at = WorldMapScreen.ScreenPointOf(tab);
        cam.Zoom = WorldMapScene.ZoomNarrowest;
        Host.Step();
        var w = camera.ScreenToWorldPoint(new Vector3(at, 0));
        cam.CenterAt(cam.X + first.Node.Position.X - w.X, cam.Y + first.Node.Position.Y + 0.1f - w.Y);
        Host.Step();
        Assert.Same(first.Node, Physics2D.OverlapPoint(new Vector2(camera.ScreenToWorldPoint(new Vector3(at, 0)).X, camera.ScreenToWorldPoint(new Vector3(at, 0)).Y))?.Node);
        Host.TapOn(tab);
        Host.Step(3);
        Assert.Null(Scenes.FindFirst<Component_Vitr_LevelInfoPanel>());
        Assert.True(WorldMap_UIEventHandler.Instance.WorldMapTabs[0].Chosen);
    }

    private void Restart()
    {
        Context.Destroy();
        VxApp.ResetForTests();
        ServiceLocator.ResetForTests();
        KorvaneSettings.Current = new KorvaneSettings(environment: _ => null);
        StartupReset.Run();
        CampReset.ResetForTests();
        Game.ResetBootForTests();
        GoalManager.s_progressAllowedLock = 0;
        BootScenes.ResetForTests();
        VxEventManager.ResetForTests();
        AssetBundleUtility.ResetForTests();
        AssetMap.ResetForTests();
        AssetBundleDownloaderFactory.ResetForTests();
        ResetMap();
        BootToMap();
    }

    [Fact]
    public void A_steady_world_map_frame_allocates_nothing()
    {
        BootToMap();
        // The map's entrance (the pawn, the fades, the tabs) is over; its looping tweens and its screen's checks go on.
        Host.Step(600);

        long allocated = CampFrameAllocationTests.SteadyFrameAllocation(Host);

        Assert.Equal(GameStateID.WorldMap, Game.GameState);
        Assert.True(Host.Frame.QuadCount > 200, $"the map draws ({Host.Frame.QuadCount} quads)");
        Assert.Equal(0, allocated);
    }
}
