using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Data;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>Board state is process-wide in places (tileset cache, dead levels, level rows): reset around each test.</summary>
public abstract class BoardTest : DataTest
{
    protected BoardTest() => ResetBoard();

    public override void Dispose()
    {
        ResetBoard();
        base.Dispose();
    }

    private static void ResetBoard()
    {
        TilesetManager.ResetForTests();
        Component_FilledWithDeath.ResetForTests();
        LevelDataManager.LevelData.Clear();
        SaveData_Level.CurrentLoadedData = null;
        global::Zarvo.Korvane.Board.Hooks = new NoBoardBuildHooks();
        CameraManager.LastCenter = null;
        // A camp built by the level build is the running level; the next test starts without one.
        Game.CurrentLevel = null;
        // A test that ends in the middle of a switch of place leaves goal progression switched off.
        GoalManager.s_progressAllowedLock = 0;
    }

    protected static global::Zarvo.Korvane.Board NewBoard() => new SceneNode("Board").AddComponent<global::Zarvo.Korvane.Board>();

    protected static void InstallHomeRow()
    {
        var row = new LevelData { ID = "Level_Home", IsAHomeArea = true, DecorationBlueprint = "Decoration_None" };
        foreach (var g in new[] { FogGroupID.A, FogGroupID.B, FogGroupID.C, FogGroupID.D, FogGroupID.E, FogGroupID.J })
            row.FogGoals[g] = new Goal { ID = g + "0", GoalType = GameActionTypeID.RavoviduPower };
        LevelDataManager.LevelData["Level_Home"] = row;
    }

    protected const string MapHead = "<map><tileset firstgid=\"1\" source=\"Land.tsx\"/>";

    protected static MapData Map(string xml) => new(LoadedXmlData.FromText(xml), null);
}

public sealed class BoardBuildTests : BoardTest
{
    [Fact]
    public void The_generated_home_camp_builds_in_order_with_its_living_empty_dead_cells_and_fog_groups()
    {
        using var host = StartWithRepoContent();
        InstallHomeRow();
        GuideManager.Instance.StartAtFirstStep();     // a new player's camp: the guide's fog areas are still up
        Assert.NotNull(TilesetManager.Instance.GetTileset("Land"));
        var map = MapData.Load("Levels/Level_Home");
        var board = NewBoard();
        board.LoadNewBoard(new Level("Level_Home"), map);

        Assert.Empty(Reported());
        Assert.Equal((16, 16), (board.Width, board.Height));
        Assert.Equal(230, board.TotalCellCount);
        Assert.Equal(48, board.AllCells.Count);          // the open squares; fogged ones get cells when their fog clears
        Assert.Equal(6, board.DeadCells.Count);           // with the two under the third breed's healed eggs
        Assert.Equal(42, board.LivingCells.Count);
        Assert.Equal(48, board.EmptyCells.Count);
        Assert.Equal(42, board.EmptyLivingCells.Count);
        // a strip on the bottom row, the patch by the skeleton, and beyond it two of the third breed's eggs' (the first lies on open land)
        Assert.Equal(new[] { (5, 0, 1), (6, 0, 1), (4, 5, 1), (5, 5, 2), (9, 5, 1), (10, 5, 1) },
            board.DeadCells.OrderBy(c => c.YIndex).ThenBy(c => c.XIndex).Select(c => (c.XIndex, c.YIndex, c.DeathComponent!.DeadLevelValue)));
        var groups = board.FogMap!.GetFogMapData().SelectMany(col => col).Where(g => g != FogGroupID.NONE)
            .GroupBy(g => g).ToDictionary(g => g.Key, g => g.Count());
        // the guide's two small areas in the open meadow, then the camp's areas A to E and the far meadow J
        Assert.Equal(new Dictionary<FogGroupID, int>
        {
            [FogGroupID.A4] = 4, [FogGroupID.B4] = 6, [FogGroupID.A] = 30, [FogGroupID.B] = 23, [FogGroupID.C] = 23,
            [FogGroupID.D] = 32, [FogGroupID.E] = 30, [FogGroupID.J] = 34,
        }, groups);
        // areas come with their goals, and this table row names the camp's six
        Assert.Equal(new[] { FogGroupID.A, FogGroupID.B, FogGroupID.C, FogGroupID.D, FogGroupID.E, FogGroupID.J }, board.FogMap.FogAreas.Keys.Order());
        // what the camp holds back until area C is gone (the snowflake, the drifting seeds) waits on a new camp
        Assert.False(WindLoot.IsUnLockHomeSnow);
        Assert.Equal(172, board.FogMap.FogPieces.Count);
        Assert.Null(board.GetCell(1, 5));                 // fogged ground: no cell yet
        Assert.True(board.m_cameraLocationFoundInMapFile);
        Assert.Equal(global::Zarvo.Korvane.Board.MapGridToWorld(7, 3), CameraManager.LastCenter);
        Assert.Equal(new[]
        {
            "Size", "InitCellArray", "SetUpGridCoordinateSystem", "SurveySavedCells", "FogGoals", "Decoration", "FogMap", "Ground",
            "LockInBounds", "LockedKeyholes", "Death", "LevelEggs", "Entities", "ThemeCreature", "FogUI", "Zone", "FinishBoardCreation",
            "LandHealth", "Froze",
        }, board.BuildSteps);

        // Dead land is drawn through the HSV material with its level's saturation and brightness.
        var dead = board.GetCell(5, 5)!;
        var material = dead.GrassRenderer!.SharedMaterial!;
        Assert.Equal(BuiltinShaders.SpritesHsv, material.ShaderName);
        Assert.Equal((0.4f, 0.65f), (material.GetFloat("_Saturation"), material.GetFloat("_Value")));
        Assert.Null(board.GetCell(6, 5)!.GrassRenderer!.SharedMaterial);
        var camera = new SceneNode("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Node.Position = new Vector3(dead.X, dead.Y, -10);
        host.Step();
        Assert.Contains(host.Frame.Items, i => i.Source == dead.Node);
    }

    [Fact]
    public void Level_Start_1_builds_with_its_zone_its_dead_land_and_an_untouched_ring_of_holes()
    {
        using var host = StartWithRepoContent();
        TilesetManager.Instance.GetTileset("Land");
        var board = NewBoard();
        board.LoadNewBoard(new Level("Level_Start_1"), MapData.Load("Levels/Level_Start_1"));

        Assert.Empty(Reported());
        Assert.Equal(85, board.TotalCellCount);
        Assert.Equal(75, board.AllCells.Count);           // the locked cloud's squares get cells when it opens
        Assert.Equal(new[] { (2, 2), (4, 6), (5, 6), (5, 7), (6, 7) }, board.DeadCells.Select(c => (c.XIndex, c.YIndex)).Order());
        Assert.Equal(70, board.LivingCells.Count);
        Assert.Equal(new[] { FogGroupID.Key_A }, board.FogMap!.FogAreas.Keys);
        Assert.All(board.AllCells, c => Assert.Equal(1, c.Zone));
        Assert.Null(board.GetCell(0, 0));
        Assert.Equal(FogGroupID.Key_A, board.MapData!.Keyholes[1][9]!.FogGroup);
        // Every cell is linked to its existing neighbours, and sorts by its world height.
        var c45 = board.GetCell(4, 5)!;
        Assert.Same(board.GetCell(3, 5), c45.Left);
        Assert.Same(board.GetCell(4, 6), c45.Up);
        Assert.Equal(-(int)(c45.Y * 100), c45.GrassRenderer!.SortingOrder);
        Assert.Equal(c45.Y, c45.Node.Position.Z);
    }

    [Fact]
    public void Objects_from_the_map_go_through_the_hooks_only_on_clear_ground()
    {
        using var host = StartWithRepoContent();
        InstallHomeRow();
        GuideManager.Instance.StartAtFirstStep();
        TilesetManager.Instance.GetTileset("Land");
        var hooks = new RecordingHooks();
        global::Zarvo.Korvane.Board.Hooks = hooks;
        NewBoard().LoadNewBoard(new Level("Level_Home"), MapData.Load("Levels/Level_Home"));

        Assert.Contains(("Bloomwell", 4, 1), hooks.Placed);
        Assert.DoesNotContain(hooks.Placed, p => p.Name == "Satchel_1"); // lies under fog F
        Assert.Equal(16, hooks.Placed.Count);                             // the sign hall's first build site and the third breed's three eggs among them
        // The map's objects come column by column: the third breed's eggs start a column west of the first's; the
        // second breed comes from its nest under fog A4.
        Assert.Equal(new[] { "Glimmerwing_Egg", "Mossback_Egg" }, hooks.Eggs);
    }

    private sealed class RecordingHooks : NoBoardBuildHooks
    {
        public readonly List<(string Name, int X, int Y)> Placed = new();
        public readonly List<string> Eggs = new();
        public override void PlaceMapObject(global::Zarvo.Korvane.Board board, TiledTile tile, int x, int y, bool reload) => Placed.Add((tile.BlueprintName!, x, y));
        public override bool IsLevelEgg(string name) { if (name.EndsWith("_Egg") && !Eggs.Contains(name)) Eggs.Add(name); return name.EndsWith("_Egg"); }
    }
}

public sealed class MapFileTests : BoardTest
{
    private static string Layer(string name, int w, int h, string data) => $"<layer name=\"{name}\" width=\"{w}\" height=\"{h}\"><data>{data}</data></layer>";

    private static string Tiles(params int[] gids) => string.Concat(gids.Select(g => g == -1 ? "<tile/>" : $"<tile gid=\"{g}\"/>"));

    [Fact]
    public void Tiles_fill_rows_from_the_top_and_the_csv_form_reads_the_same()
    {
        using var host = StartWithRepoContent();
        var xml = Map(MapHead + Layer("Ground", 3, 2, Tiles(1, 2, 3, -1, 2, 0)) + "</map>");
        var csv = Map(MapHead + "<layer name=\"Ground\" width=\"3\" height=\"2\"><data encoding=\"csv\">\n1,2,3,\n0,2,0\n</data></layer></map>");
        foreach (var m in new[] { xml, csv })
        {
            Assert.Equal("Cell_Meadow", m.Ground[0][1]!.BlueprintName);
            Assert.Equal("Cell_Shore", m.Ground[2][1]!.BlueprintName);
            Assert.Null(m.Ground[0][0]);
            Assert.Equal("Cell_Meadow_Alt", m.Ground[1][0]!.BlueprintName);
            Assert.Null(m.Ground[2][0]);
        }
        Assert.Empty(Reported());
        Assert.Equal(1, TilesetManager.Instance.GetTileset("Land")!.Tiles[4].DeadLevelValue); // the table's dead level
    }

    [Theory]
    [InlineData("unknown layer", "<layer name=\"Trees\" width=\"2\" height=\"1\"><data><tile gid=\"2\"/><tile gid=\"2\"/></data></layer>", "Skipping map layer \"Trees\"")]
    [InlineData("extra tiles", "<layer name=\"Death\" width=\"2\" height=\"1\"><data><tile gid=\"5\"/><tile/><tile gid=\"5\"/><tile gid=\"5\"/></data></layer>", "extra tiles are ignored")]
    [InlineData("bad attribute", "<layer name=\"Death\" width=\"2\" height=\"1\"><data><tile gid=\"five\"/><tile/></data></layer>", "no whole number")]
    public void A_faulty_layer_is_reported_once_and_leaves_the_rest_of_the_map_intact(string _, string faulty, string expected)
    {
        using var host = StartWithRepoContent();
        var map = Map(MapHead + Layer("Ground", 2, 1, Tiles(1, 1)) + faulty + "</map>");

        var report = Assert.Single(Reported());
        Assert.Contains(expected, report);
        Assert.Equal("Cell_Meadow", map.Ground[0][0]!.BlueprintName);
        Assert.Equal("Cell_Meadow", map.Ground[1][0]!.BlueprintName);
    }

    [Fact]
    public void A_map_with_a_document_type_is_refused()
    {
        using var host = StartWithRepoContent();
        var map = Map("<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY a \"aaaa\">]>" + MapHead + Layer("Ground", 1, 1, Tiles(1)) + "</map>");
        Assert.True(map.HadLoadError);
        Assert.False(map.m_arraysInitialized);
    }

    [Fact]
    public void A_tileset_read_again_keeps_the_first_dead_levels_and_reports_each_repeat()
    {
        using var host = StartWithRepoContent();
        Assert.NotNull(TilesetManager.Instance.GetTileset("Land"));
        TilesetManager.ResetForTests(); // as after a failed load: nothing cached, the table is read again
        Serve("_Data_Tiles_Land", "TileID\tDeadLevel\tSat\tBright\tHP\tScore", "4\t1\t0.9\t0.9\t99\t5");
        Assert.NotNull(TilesetManager.Instance.GetTileset("Land"));

        Assert.Contains("Dead level 1 is registered twice", Assert.Single(Reported()));
        Assert.Equal(10, Component_FilledWithDeath.DeadLevels[1].HP);
        Assert.Equal(10, DeadLevel.s_MaxDeadLevel);
    }
}

public sealed class GridMappingTests : BoardTest
{
    [Theory]
    // world point, expected cell (x, y) or (-1, -1) for none; centres, corners and edges of the 3 × 3 board
    [InlineData(0f, 0.6402f, 0, 0)]        // centre of (0, 0)
    [InlineData(0f, 0.0005f, 0, 0)]        // just above the lowest corner
    [InlineData(0f, -0.0005f, -1, -1)]     // just below it: off the board
    [InlineData(1.067f, 0.6402f, 1, 0)]    // the corner shared by (0, 0) and (1, 0), rounded down to (1, 0)
    [InlineData(0f, 1.2804f, 1, 1)]        // grid (1, 1)
    [InlineData(1.066f, 0.6402f, 0, 0)]    // a hair left of that corner
    [InlineData(-2.134f, 1.9206f, 0, 2)]   // centre-left column
    [InlineData(0f, 3.8412f, -1, -1)]      // the top corner (grid (3, 3)) is outside
    [InlineData(0f, 3.8f, 2, 2)]           // just inside it
    public void A_world_point_maps_to_the_cell_of_its_rounded_down_grid_coordinates(float wx, float wy, int cx, int cy)
    {
        using var host = HeadlessHost.Start();
        var board = NewBoard();
        board.LoadNewBoard(new Level("Fixture"), SquareMap(3, 3));
        var cell = board.GetCell(new Vector2(wx, wy));
        if (cx < 0) Assert.Null(cell);
        else
        {
            Assert.NotNull(cell);
            Assert.Equal((cx, cy), (cell!.XIndex, cell.YIndex));
            Assert.True(cell.ContainsPoint(new Vector2(wx, wy)));
        }
    }

    [Fact]
    public void The_mapping_and_its_inverse_use_the_iso_coefficients()
    {
        global::Zarvo.Korvane.Board.SetUpGridCoordinateSystem();
        Assert.Equal(new Vector2(1.067f, 0.6402f), global::Zarvo.Korvane.Board.MapGridToWorld(1, 0));
        Assert.Equal(new Vector2(-1.067f, 0.6402f), global::Zarvo.Korvane.Board.MapGridToWorld(0, 1));
        var g = global::Zarvo.Korvane.Board.MapWorldToGrid(new Vector2(0, 1.2804f));
        Assert.Equal(1f, g.X, 4);
        Assert.Equal(1f, g.Y, 4);
        Assert.Equal(1.3661869f, global::Zarvo.Korvane.Board.AD_minus_BC, 6);
        Assert.Equal((int)(5 * 1.067f) - (int)(100 * 0.6402f), global::Zarvo.Korvane.Board.ObjectSortingOrderFor(new Vector2(1.067f, 0.6402f)));
    }

    [Fact]
    public void The_outer_ring_of_a_board_without_holes_runs_once_around_its_border()
    {
        using var host = HeadlessHost.Start();
        var board = NewBoard();
        board.LoadNewBoard(new Level("Fixture"), SquareMap(4, 3));
        var ring = board.OutterRingCells.Select(c => (c.XIndex, c.YIndex)).ToList();
        Assert.Equal(2 * (4 + 3) - 4, ring.Count);
        Assert.Equal(ring.Count, ring.Distinct().Count());
        Assert.Equal((0, 2), ring[0]);
        Assert.True(board.PlayObjectAppearAnimsOnLoad);
    }

    private const string SquareTileset = "<tileset tilewidth=\"1\" tileheight=\"1\"><image width=\"4\" height=\"1\"/><tile id=\"0\"><properties><property name=\"blueprint\" value=\"Test_Cell\"/></properties></tile></tileset>";

    /// <summary>
    /// A w × h board of plain meadow cells, built in memory. Its tileset is served from memory too, not written into
    /// the content folder: every test process of this assembly shares that folder (CI runs several side by side),
    /// and one rewriting the file while another reads it left the other's board without cells.
    /// </summary>
    internal static MapData SquareMap(int w, int h)
    {
        Templates.Register("Test_Cell", b => { b.Add<Cell>(); b.Add<SpriteRenderer>(); });
        BlueprintDB.SetBuiltInTable("_Data_Tiles_Test", "ID\n");
        Resources.RegisterGenerator<TextAsset>("Levels/Test", p => p == "Levels/Test" ? new TextAsset("Test", SquareTileset) : null);
        var tiles = string.Concat(Enumerable.Repeat("<tile gid=\"1\"/>", w * h));
        return new MapData(LoadedXmlData.FromText($"<map><tileset firstgid=\"1\" source=\"Test.tsx\"/><layer name=\"Ground\" width=\"{w}\" height=\"{h}\"><data>{tiles}</data></layer></map>"), null);
    }
}
