/*
 * Feeds the board extreme or damaged data and checks that the harm stays contained. The inputs are
 * built in memory: a board with nowhere to stand, a saved fog grid with a column cut short, and a
 * friend's camp full of bad records. The two tests with bad data also check the messages in
 * Reported. Shared board state is reset before and after each test by the BoardTest base.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board;

public sealed class BoardFaultTests : BoardTest
{
    [Fact]
    public void The_harvest_walk_stops_at_the_top_of_the_board_instead_of_leaving_it()
    {
        using var host = HeadlessHost.Start();
        var board = NewBoard();
        board.LoadNewBoard(new Level("Fixture"), GridMappingTests.SquareMap(3, 2));
        var wide = new SceneNode("Wide").AddComponent<DrawnObject>();
        wide.BlueprintName = "Wide"; wide.WidthInTiles = 2; wide.HeightInTiles = 1;
        foreach (var c in board.AllCells) c.IsWalkable = false;   // nowhere to stand: the walk goes up to the edge
        // The object is two tiles wide, so both cells of the top row must name it as occupant.
        board.GetCell(0, 1)!.SetOccupant(wide);
        board.GetCell(1, 1)!.SetOccupant(wide);

        // Going up from (1, 1) would need y = 2, which a board two cells high lacks. The search
        // ends on the object's left cell, (0, 1).
        Assert.Same(board.GetCell(0, 1), board.GetCell(1, 1)!.GetAvailableHarvestCell());
    }

    [Fact]
    public void A_saved_fog_grid_with_a_short_later_column_is_merged_cell_by_cell()
    {
        var fogTile = new TiledTile { FogGroup = FogGroupID.F };
        TiledTile?[][] layer = { new TiledTile?[] { fogTile, fogTile, fogTile }, new TiledTile?[] { fogTile, fogTile, fogTile } };
        TiledTile?[][] none = { new TiledTile?[3], new TiledTile?[3] };
        // Column 0 is saved in full as cleared, while column 1 holds one entry where the map has
        // three.
        SaveData_Level.CurrentLoadedData = new SaveData_Level
        {
            m_boardData = new SaveData_Board { m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = new[] { new[] { FogGroupID.NONE, FogGroupID.NONE, FogGroupID.NONE }, new[] { FogGroupID.F } } } },
        };
        var flags = new[] { new[] { true, true, true }, new[] { true, true, true } };
        var fog = new FogMap(layer, none, layer, new UberDictionary<FogGroupID, Goal>("g", "t"), flags);

        // A saved NONE wins over the map's F, so opened fog stays open.
        Assert.Equal(new[] { FogGroupID.NONE, FogGroupID.NONE, FogGroupID.NONE }, fog[0]);
        Assert.Equal(new[] { FogGroupID.F, FogGroupID.F, FogGroupID.F }, fog[1]);   // the missing cells come from the map
        // A point outside the grid counts as clear, and the bad index is reported.
        Assert.True(fog.IsClearAt(-1, 0));
        Assert.Contains("Fog Map x index out of bounds: -1", Reported());
    }

    [Fact]
    public void A_hostile_friend_camp_is_built_safely()
    {
        using var host = HeadlessHost.Start();
        var map = GridMappingTests.SquareMap(3, 3);
        var records = new List<SaveData_Cell>
        {
            new() { m_xIndex = 1, m_yIndex = 1, m_isFrozen = true },
            new() { m_xIndex = 99, m_yIndex = -4 },                                               // off the board
            new() { m_xIndex = 0, m_yIndex = 0, m_isKeyhole = true, m_keyedFogGroupIdName = "Key_ZZ" }, // unknown kind
            new() { m_xIndex = 2, m_yIndex = 2, m_exists_deathComponent = true, m_deathSaveData = new() { m_deadLevel = 77 } },
        };
        // Makes 54 records for nine cells. The repeats leave m_isFrozen false, so the frozen check
        // on (1, 1) below shows that the first record for a cell is the one that counts.
        records.AddRange(Enumerable.Range(0, 50).Select(_ => new SaveData_Cell { m_xIndex = 1, m_yIndex = 1 })); // repeats and too many
        var camp = new VxFriendCamp
        {
            map = map,
            level = new SaveData_Level
            {
                m_boardData = new SaveData_Board
                {
                    m_cellsData = records,
                    m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = new[] { new[] { (FogGroupID)9999 }, Array.Empty<FogGroupID>() } },
                },
            },
        };
        var board = NewBoard();

        Assert.True(board.LoadFriendBoard(camp));
        // Three by three: the record at (99, -4) neither adds a cell nor stops the build.
        Assert.Equal(9, board.AllCells.Count);
        Assert.True(board.GetCell(1, 1)!.isFrozen);
        Assert.False(board.GetCell(0, 0)!.IsKeyhole);
        Assert.False(board.GetCell(2, 2)!.Dead);
        // The undefined group 9999, the empty column and the absent third column all end up as
        // NONE.
        Assert.All(board.FogMap!.GetFogMapData(), col => Assert.All(col, g => Assert.Equal(FogGroupID.NONE, g)));
        Assert.Contains(Reported(), r => r.Contains("unknown fog group \"Key_ZZ\""));
        Assert.Contains(Reported(), r => r.Contains("unknown dead level 77"));
        // FogMap reads this static while it is built, so a friend's data left here would leak into
        // the next board.
        Assert.Null(SaveData_Level.CurrentLoadedData);
        // A camp with neither map nor level is refused with false, not an exception.
        Assert.False(NewBoard().LoadFriendBoard(new VxFriendCamp()));
    }
}
