/*
 * Checks what happens around the clearing of fog areas: the home zone popup, the guide mask lock,
 * and keyed areas that resume at load. Areas are built by hand on a small board and driven by
 * calling Unfog, DestroyFogArea or the fog map directly, while popups go into a list. The guide,
 * goal and zone state is static, so it is cleared both before and after each test. A second class
 * checks how dead land under fog is detected, using only board data.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board2;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>What follows an opening: the home zone's unlock popup once, the challenge guide lock, keyed areas reopened at load.</summary>
public sealed class FogFollowUpTests : Board2Test
{
    /// <summary>
    /// Receives each definition that would have been shown as a popup, so a test can count them and
    /// read their keys.
    /// </summary>
    private readonly List<PopupDefinition> popups = new();

    public FogFollowUpTests()
    {
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        FogAreaSeams.ResetForTests();
        FogAreaSeams.ShowPopup = popups.Add;
        // A key listed here keeps its zone's popup from showing again, so a leftover entry would
        // make the first opening silent.
        SaveData_PlayerData.ZoneUnlockHome.Clear();
        GuideMask.MaskUILock = false;
    }

    public override void Dispose()
    {
        FogAreaSeams.ResetForTests();
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        SaveData_PlayerData.ZoneUnlockHome.Clear();
        Globals.BusinessArea = new();
        Globals.ZoneKey = Array.Empty<string>();
        GuideMask.MaskUILock = false;
        base.Dispose();
    }

    /// <summary>
    /// Builds an area and registers it on the board: each cell is marked in the fog map and gets a
    /// piece in the area. Passing a null goal leaves the goal table empty, as the keyed area needs.
    /// </summary>
    private static Component_FogArea Area(global::Zarvo.Korvane.Board board, FogGroupID g, Goal? goal, params (int X, int Y)[] cells)
    {
        var goals = new UberDictionary<FogGroupID, Goal>("goals", "test");
        if (goal is not null) goals[g] = goal;
        var area = new SceneNode("Fog " + g).AddComponent<Component_FogArea>();
        area.Init(g, goals);
        area.Enabled = false;
        foreach (var (x, y) in cells)
        {
            board.FogMap!.Set(x, y, g);
            // The half offsets aim at the middle of the cell, so cell (3, 1) is placed from grid
            // point (3.5, 1.5).
            var w = global::Zarvo.Korvane.Board.MapGridToWorld(x + 0.5f, y + 0.5f);
            area.Add(new SceneNode("Piece " + x + "," + y) { Position = new Vector3(w, w.Y) }, x, y);
        }
        board.FogMap!.FogAreas.Add(g, area);
        return area;
    }

    /// <summary>
    /// A goal already met, at 1 of 1, so the area can be opened without playing for it.
    /// </summary>
    private static Goal Done(FogGroupID g) => new() { FogGroup = g, GoalType = GameActionTypeID.RavoviduPower, TimesDoneSoFar = 1, TimesToComplete = 1 };

    [Fact]
    public void An_area_of_a_named_home_zone_shows_that_zone_s_popup_once_across_its_areas()
    {
        using var host = HeadlessHost.Start();
        var board = Square(4, 2, new Level("Level_Home") { Data = new LevelData { ID = "Level_Home", IsAHomeArea = true } });
        // F and G share one named zone, whose key is the first entry of the key list; H is left
        // out on purpose.
        Globals.BusinessArea = new List<FogGroupID> { FogGroupID.F, FogGroupID.G };
        Globals.ZoneKey = new[] { "Zone_Business", "Zone_Culture" };
        var f = Area(board, FogGroupID.F, Done(FogGroupID.F), (0, 0));
        var g = Area(board, FogGroupID.G, Done(FogGroupID.G), (1, 0));
        var h = Area(board, FogGroupID.H, Done(FogGroupID.H), (2, 0));

        f.DestroyFogArea();
        var shown = Assert.Single(popups);
        Assert.Equal("Zone_Business", Assert.IsType<FogZoneUnlockDefinition>(shown).Key);
        Assert.Equal(new[] { "Zone_Business" }, SaveData_PlayerData.ZoneUnlockHome);
        g.DestroyFogArea();                                        // the zone's key is already listed
        h.DestroyFogArea();                                        // no named zone holds H
        Assert.Single(popups);
    }

    [Fact]
    public void A_challenge_area_locks_the_guide_mask_while_it_clears_and_leaving_mid_way_unlocks_it()
    {
        using var host = HeadlessHost.Start();
        var board = Square(4, 2, new Level("Challenge") { Data = new LevelData { ID = "Challenge", IsChallenge = true } });
        var a = Area(board, FogGroupID.F, Done(FogGroupID.F), (0, 0), (1, 0));
        a.Unfog();
        Assert.True(GuideMask.MaskUILock);
        // Destroys the area before its clearing ends. The host is stepped before the lock is read,
        // so that the destruction has been carried out.
        SceneNode.Destroy(a.Node);
        host.Step();
        Assert.False(GuideMask.MaskUILock);

        var b = Area(board, FogGroupID.G, Done(FogGroupID.G), (2, 0));
        b.Unfog();
        Assert.True(GuideMask.MaskUILock);
        // The ordinary end of clearing releases the lock as well, here without a step in between.
        b.DestroyFogArea();
        Assert.False(GuideMask.MaskUILock);
    }

    /// <summary>
    /// Clearing resumes only in the first case. A keyhole still locked leaves the area alone, and
    /// so does an opened one when the level is already waiting on that same area.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_keyed_area_whose_keyhole_was_opened_goes_on_clearing_when_the_level_loads(bool unlocked, bool waited, bool clears)
    {
        using var host = HeadlessHost.Start();
        var level = new Level("Fixture");
        var board = Square(4, 2, level);
        var area = Area(board, FogGroupID.Key_B, null, (3, 1));
        var hole = board.GetCell(0, 0)!;
        // The keyhole stands at (0, 0), away from the fogged cell (3, 1); only the group id ties
        // the two together.
        hole.IsKeyhole = true;
        hole.KeyedFogGroupId = FogGroupID.Key_B;
        hole.IsUnlocked = unlocked;
        if (waited) level.WaitUnlockFogAreaId = FogGroupID.Key_B;

        // This call stands for the level load: it is where the opened keyhole is noticed and the
        // area enters its completion phase.
        board.FogMap!.SetVisibilityOfFogUI();
        Assert.Equal(clears, area.InCompletionPhase);
    }
}

/// <summary>Land counts as all healed only once no dead land the map marks lies under fog.</summary>
public sealed class FogDeadLandTests : Board2Test
{
    /// <summary>
    /// Both conditions must hold on the same cell: level 3 under fog counts, level 3 in the open
    /// does not, and neither does a fogged tile whose level is 0.
    /// </summary>
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 0, false)]
    public void Dead_land_under_fog_keeps_the_land_from_counting_as_healed(bool fogged, int deadLevel, bool any)
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 2);
        var dead = new TiledTile { DeadLevelValue = deadLevel };
        // Indexed by x and then y, matching the fog cell set at (2, 1); the board is 3 wide and 2
        // high, so swapping them would miss the cell.
        board.MapData!.Death[2][1] = dead;
        if (fogged) board.FogMap!.Set(2, 1, FogGroupID.F);
        Assert.Equal(any, CloudDungeon.IsThereAnyCellWithFogAndDead());
    }
}
