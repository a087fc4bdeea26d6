/*
 * Checks that the world map's places and name plates stay clear of the screen's buttons. The first
 * two classes give hand-made rectangles to WorldMapLabels.ClearOf, which moves one plate, and
 * WorldMapFraming.Clearing, which finds one shift for a group of places. The third boots the game,
 * opens the map at several window sizes and projects the real plates, places and widgets to screen
 * rectangles before comparing them. The tests move the rectangles themselves and look for
 * overlaps, so a result is checked by its effect as well as its value.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The places' name plates slide clear of the map screen's buttons, or hide when they cannot.</summary>
public sealed class WorldMapLabelsSlideTests
{
    // A bottom-left corner like the map's: the camp button, the chapters button over it, the chest button beside it.
    private static readonly RectF[] Corner = [new(20, 20, 150, 65), new(20, 100, 150, 30), new(190, 20, 75, 75)];

    /// <summary>
    /// Y grows upward. The chest button ends at y 95, so a plate at y 80 rises 15 + Gap. The plate
    /// at x 150 would leave the camp button for the chest button, so it goes on past 265, a slide
    /// of 115 + Gap. The 30-high plate cannot fit the 15 between camp and chapters, so it rises
    /// past 130. The last plate's nearest way out, 30 + Gap down, exceeds its MaxSlide.
    /// </summary>
    public static TheoryData<string, RectF, Vector2, bool> Cases => new()
    {
        { "clear already", new RectF(400, 300, 150, 30), Vector2.Zero, true },
        { "just over the chest button: up a little", new RectF(200, 80, 150, 30), new Vector2(0, 95 + WorldMapLabels.Gap - 80), true },
        { "on the camp button's right edge: right past it", new RectF(150, 40, 150, 10), new Vector2(265 + WorldMapLabels.Gap - 150, 0), true },
        { "between camp and chapters: out past both, not into the next", new RectF(30, 80, 150, 30), new Vector2(0, 130 + WorldMapLabels.Gap - 80), true },
        { "deep under the camp button: hidden", new RectF(40, 40, 100, 10), Vector2.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_plate_takes_the_shortest_slide_that_clears_every_button(string name, RectF plate, Vector2 expected, bool clear)
    {
        // The limit comes from the plate itself, so how far a plate may slide differs from case to
        // case.
        var shift = WorldMapLabels.ClearOf(plate, Corner, WorldMapLabels.MaxSlide(plate), out bool isClear);
        Assert.True(clear == isClear, name);
        Assert.True(Vector2.Distance(expected, shift) < 0.01f, name + ": " + shift);
        // A plate that cannot be cleared keeps a zero shift and still overlaps, so the check below
        // does not apply to it.
        if (!clear) return;
        var moved = new RectF(plate.X + shift.X, plate.Y + shift.Y, plate.Width, plate.Height);
        foreach (var r in Corner) Assert.False(moved.Overlaps(r), name + " still under " + r);
    }

    [Fact]
    public void A_corner_slide_clears_a_plate_that_no_straight_slide_can()
    {
        // A tall piece on the left and a long low one on the right: straight out past either runs into the other.
        RectF[] hud = [new(0, -200, 100, 400), new(100, 0, 200, 40)];
        // The plate covers x 60 to 110 and y 30 to 50. Moving 40 right leaves the tall piece but
        // enters the low one, which reaches y 40; moving 10 up clears the low one but not the tall
        // one. Doing both clears the two, well within the limit of 80.
        var plate = new RectF(60, 30, 50, 20);
        var shift = WorldMapLabels.ClearOf(plate, hud, new Vector2(80, 80), out bool clear);
        Assert.True(clear);
        Assert.True(shift.X != 0 && shift.Y != 0, "a corner slide: " + shift);
        var moved = new RectF(plate.X + shift.X, plate.Y + shift.Y, plate.Width, plate.Height);
        foreach (var r in hud) Assert.False(moved.Overlaps(r), "still under " + r + " after " + shift);
    }
}

/// <summary>The map's own glides go on by the shortest shift that takes every shown place clear of the buttons.</summary>
public sealed class WorldMapFramingTests
{
    private static readonly RectF[] Hud = [new(20, 20, 150, 65), new(190, 20, 75, 75), new(1030, 630, 75, 75)];
    /// <summary>
    /// The furthest the shift may go on each axis, counted separately and not as a length.
    /// </summary>
    private static readonly Vector2 Most = new(320, 180);

    /// <summary>
    /// In the third case the first place needs 25 up to leave the camp button, but that lifts the
    /// second to y 15 to 35, into the chest button at y 20. In the last, the place spans y 0 to
    /// 720, so clearing the top-right button upward takes 705, far beyond 180.
    /// </summary>
    public static TheoryData<string, RectF[], bool> Cases => new()
    {
        { "clear: no shift", [new(400, 300, 120, 90), new(600, 400, 120, 90)], false },
        { "one place under the top-right button", [new(940, 660, 120, 90), new(500, 300, 120, 90)], true },
        // Up and out of the camp button, the nearest way, would take the other place into the chest button.
        { "the nearest way for one takes the other under a button", [new(40, 60, 100, 40), new(200, -10, 60, 20)], true },
        { "a place no shift within reach frees", [new(-400, 0, 1800, 720)], false },
    };

    /// <summary>
    /// A zero shift has two meanings here: nothing needed moving, or nothing within reach would
    /// help. A shift that is not zero must free every place from every button, since a partial one
    /// is no use.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_shift_clears_every_place_together_or_is_zero(string name, RectF[] bodies, bool shifts)
    {
        var shift = WorldMapFraming.Clearing(bodies, Hud, Most);
        Assert.True(shifts == (shift != Vector2.Zero), name + ": " + shift);
        Assert.True(MathF.Abs(shift.X) <= Most.X && MathF.Abs(shift.Y) <= Most.Y, name);
        if (!shifts) return;
        foreach (var b in bodies)
            foreach (var r in Hud)
                Assert.False(new RectF(b.X + shift.X, b.Y + shift.Y, b.Width, b.Height).Overlaps(r), name + ": " + b + " under " + r + " after " + shift);
    }
}

/// <summary>
/// The booted map at several window sizes, opened fresh and again after each start level is won: no shown place
/// plate, nor any shown place, lies under any of the screen's shown widgets.
/// </summary>
public sealed class WorldMapLabelsMapTests : BootTest
{
    /// <summary>
    /// The map's state is static, so it is reset before each test as well as after it.
    /// </summary>
    public WorldMapLabelsMapTests() => ResetMap();

    public override void Dispose()
    {
        ResetMap();
        base.Dispose();
    }

    private static void ResetMap() => WorldMapTripTests.ResetMap();

    private void OpenMap()
    {
        Game.Request_LoadWorldMap(false);
        // Waits for the locations too, since the checks that follow walk that list and would find
        // it empty too early.
        Host.StepUntil(() => Game.GameState == GameStateID.WorldMap && WorldMapManager.Instance is { } m && m.worldMapLocations.Count > 0, 600, "the world map");
        // The next place slides in, the pawn walks and the camera glides there.
        Host.StepSeconds(4);
    }

    /// <summary>
    /// Records a three-star win without playing the level. The first-time mark depends on TimesWon
    /// being 0, so it is set before the count rises, and the stats are saved last so that they hold
    /// the new values.
    /// </summary>
    private static void Win(string levelId)
    {
        var row = LevelDataManager.Get(levelId)!;
        if (row.TimesWon == 0) Game.m_levelIDJustCompletedForFirstTime = levelId;
        Game.m_levelJustWon = levelId;
        row.TimesWon += 1;
        row.MaxStarsAchieved = Math.Max(row.MaxStarsAchieved, 3);
        row.IsLevelComplete = true;
        VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), levelId);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void No_place_nor_its_plate_lies_under_a_button_fresh_or_after_each_return(int width, int height)
    {
        StartGame();
        Host.Resize(width, height);
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is not null, "the camp");
        // An entry into a level now loads nothing, so the test stays on the map.
        WorldMapManager.LoadLevel = _ => { };
        OpenMap();
        AssertPlatesClear(width + "x" + height + ", fresh");
        // The wins add up, so each return shows the map one level further on.
        foreach (var id in (string[])["Level_Start_1", "Level_Start_2", "Level_Start_3", "Level_Start_4"])
        {
            Win(id);
            OpenMap();
            AssertPlatesClear(width + "x" + height + ", back from " + id);
        }
    }

    /// <summary>
    /// Widgets are projected through the UI camera and places through the main camera. Both end in
    /// screen coordinates, where their rectangles can be compared.
    /// </summary>
    private static void AssertPlatesClear(string when)
    {
        var hud = WorldMap_UIEventHandler.Instance!;
        var ui = hud.Root!.UiCamera!;
        var map = Camera.Main!;
        var screen = new RectF(0, 0, Screen.Width, Screen.Height);
        var widgets = new List<(string Name, RectF Rect)>();
        var found = new List<Widget>();
        foreach (var corner in (SceneNode?[])[hud.TopLeft, hud.TopRight, hud.BottomLeft, hud.BottomRight, hud.BottomCentre])
            corner!.GetComponentsInChildren(found);
        // Hidden, disabled and empty widgets cover nothing, so they are left out. The parent's
        // name leads each entry, which is what the two checks below match on.
        foreach (var w in found)
            if (w.Enabled && w.Node.ActiveInHierarchy && w.Width > 0 && w.Height > 0)
                widgets.Add((w.Node.Parent?.Name + "/" + w.Node.Name, ScreenRect(ui, w.WorldCorners)));
        // With an empty widget list every overlap check would pass, so two known buttons must be
        // found first.
        Assert.Contains(widgets, w => w.Name.StartsWith("CampButton", StringComparison.Ordinal));
        Assert.Contains(widgets, w => w.Name.StartsWith("CloudButton", StringComparison.Ordinal));

        int seen = 0;
        foreach (var loc in WorldMapManager.Instance!.worldMapLocations)
        {
            // A hidden plate is an accepted result, as hiding is what a plate does when no slide
            // clears it.
            if (loc.titleBg is not { } plate || !plate.Node.ActiveInHierarchy) continue;
            var b = plate.Bounds;
            var rect = ScreenRect(map, [b.Min, b.Max]);
            if (!rect.Overlaps(screen)) continue;
            seen++;
            foreach (var w in widgets)
                Assert.False(rect.Overlaps(w.Rect), when + ": " + loc.m_levelID + "'s plate " + rect + " under " + w.Name + " " + w.Rect);
        }
        // Guards against a pass in which every plate was hidden or off the screen.
        Assert.True(seen > 0, when + ": no plate on the screen");

        // The places themselves, where the map framed the view.
        foreach (var loc in WorldMapManager.Instance!.worldMapLocations)
        {
            // An enlarged place is drawn with its bigger body, so that is the one measured.
            if (!loc.Node.ActiveInHierarchy || (loc.Enlarged ? loc.Bg_Big : loc.Bg) is not { } body) continue;
            var b = body.Bounds;
            var rect = ScreenRect(map, [b.Min, b.Max]);
            foreach (var w in widgets)
                Assert.False(rect.Overlaps(w.Rect), when + ": " + loc.m_levelID + " " + rect + " under " + w.Name + " " + w.Rect + " nudge " + hud.Framing.LastNudge + " cam " + CameraManager.Instance!.Position2D + " state " + CameraManager.Instance!.State);
        }
    }

    /// <summary>
    /// Takes the smallest box around the projected points. It needs at least one point, since the
    /// extremes start reversed and the first point sets both.
    /// </summary>
    private static RectF ScreenRect(Camera cam, Vector3[] world)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in world)
        {
            var s = cam.WorldToScreenPoint(p);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return RectF.FromMinMax(min, max);
    }
}
