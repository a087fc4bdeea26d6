/*
 * Checks shortest paths over walkable cells and the arithmetic that places rectangular footprints
 * on the grid. PathfinderTests draws 5 × 5 boards as text, runs a Pathfinder between two cells and
 * compares the result as a list of cell indices. FootprintTests starts with the corner index for a
 * centre and a size, then goes on to clamping, holes, rings and searches near a cell or along a
 * chain. After IsWalkable is changed, the cells are flagged with UpdateNeighBor before a search,
 * so that they do not go on using old neighbour lists.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board2;

public sealed class PathfinderTests : Board2Test
{
    // A 5 × 5 board; '#' squares are not walkable. Rows are listed from the top (y = 4) down.
    private static global::Zarvo.Korvane.Board Walled(params string[] rows)
    {
        var board = Square(5, 5);
        // Row r of the text is y = 4 − r, so the drawing looks like the board. A '#' in the last
        // row, fourth column, blocks (3, 0). With no rows the board stays open.
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
                if (rows[r][x] == '#') board.GetCell(x, 4 - r)!.IsWalkable = false;
        foreach (var c in board.AllCells.Concat(board.CanNotUseCell)) c.UpdateNeighBor = true;
        return board;
    }

    /// <summary>
    /// A path holds both its start and its target, so a search from a cell to itself gives that one
    /// cell. A target that cannot be reached gives an empty path, not null.
    /// </summary>
    public static TheoryData<string, (int, int), (int, int), string> Cases => new()
    {
        { "target to the right", (1, 1), (2, 1), "1,1 2,1" },
        { "target above", (1, 1), (1, 2), "1,1 1,2" },
        { "target below", (1, 2), (1, 1), "1,2 1,1" },
        { "same cell", (2, 2), (2, 2), "2,2" },
        { "around a wall", (0, 2), (2, 2), "0,2 0,3 0,4 1,4 2,4 2,3 2,2" },
        { "walled in", (0, 0), (4, 0), "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paths_run_from_start_to_target_each_cell_once(string name, (int, int) from, (int, int) to, string expected)
    {
        using var host = HeadlessHost.Start();
        // The first wall covers (1, 1) to (1, 3) and leaves a gap at the top and one at the
        // bottom. The second closes the corner (4, 0) with (3, 0), (3, 1) and (4, 1).
        var board = name switch
        {
            "around a wall" => Walled(".....", ".#...", ".#...", ".#...", "....."),
            "walled in" => Walled(".....", ".....", ".....", "...##", "...#."),
            _ => Walled(),
        };
        var finder = new Pathfinder(board.GetCell(from.Item1, from.Item2)!, board.GetCell(to.Item1, to.Item2)!);
        var path = string.Join(" ", finder.FindPathActual().Select(c => c.XIndex + "," + c.YIndex));
        // The expected text names only the way over the top, so this case is judged by its length,
        // its ends, the lack of repeats and the wall cell it must avoid.
        if (name == "around a wall")
        {
            // Either way round the wall is shortest; the search picks one and walks it without repeats.
            var cells = path.Split(' ');
            Assert.Equal(7, cells.Length);
            Assert.Equal(("0,2", "2,2"), (cells[0], cells[^1]));
            Assert.Equal(cells.Length, cells.Distinct().Count());
            Assert.DoesNotContain("1,2", cells);
        }
        else Assert.Equal(expected, path);
    }

    [Fact]
    public void A_search_leaves_nothing_behind_for_the_next_one_with_the_same_key()
    {
        using var host = HeadlessHost.Start();
        var board = Walled();
        var start = board.GetCell(0, 0)!;
        var end = board.GetCell(4, 4)!;
        var first = new Pathfinder(start, end);
        // The key is made from the two cells' indices, so a second search between them uses the
        // same key and would meet what the first left in the cells.
        Assert.Equal("0,0->4,4", first.PathKey);
        var a = first.FindPathActual();
        // A stale cost left under the key in a cell must not steer a later search.
        foreach (var c in board.AllCells) { c.SetArrivedCost(first.PathKey, -100); c.SetParentCell(first.PathKey, start); }
        board.GetCell(2, 2)!.IsWalkable = false;
        foreach (var c in board.AllCells) c.UpdateNeighBor = true;
        var b = new Pathfinder(start, end).FindPathActual();
        // From corner to corner takes 4 + 4 steps, which makes 9 cells with the start. Blocking
        // (2, 2) leaves other routes of that length, so the second path must be just as short.
        Assert.Equal(9, a.Count);
        Assert.Equal(9, b.Count);
        Assert.DoesNotContain(board.GetCell(2, 2), b);
        for (int i = 1; i < b.Count; i++) Assert.Equal(1, Pathfinder.GetDistance(b[i - 1], b[i]));
    }
}

public sealed class FootprintTests : Board2Test
{
    [Theory]
    [InlineData(5.7f, 2, 5)]
    [InlineData(5.3f, 2, 4)]
    [InlineData(5.5f, 2, 4)]     // exactly the middle of a cell: the lower line
    [InlineData(4.0f, 2, 3)]
    [InlineData(2.5f, 1, 2)]
    [InlineData(0.2f, 3, 0)]     // −0.8 truncated toward zero
    [InlineData(6.4f, 3, 5)]
    [InlineData(6.6f, 4, 5)]
    public void Odd_footprints_hold_the_point_in_their_middle_cell_even_ones_on_the_nearest_line(float center, int size, int corner) =>
        Assert.Equal(corner, global::Zarvo.Korvane.Board.GetLowerLeftMetaCellCornerIndex(center, size));

    [Fact]
    public void Centred_footprints_are_clamped_to_the_board_and_move_off_holes()
    {
        using var host = HeadlessHost.Start();
        var board = Square(8, 8);
        var p = global::Zarvo.Korvane.Board.MapGridToWorld(8 - 0.2f, 4.5f);
        var m = board.GetMetaCell_CenteredOn(p.X, p.Y, 3, 3, false)!;
        // Across, 7.8 − 1 gives column 6, but three columns from there would pass the edge, so the
        // corner is clamped to 8 − 3 = 5. Upwards, 4.5 − 1 gives row 3 with no clamping.
        Assert.Equal((5, 3), (m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft));
        var one = global::Zarvo.Korvane.Board.MapGridToWorld(2.4f, 6.9f);
        var single = board.GetMetaCell_CenteredOn(one.X, one.Y, 1, 1, false)!;
        Assert.Equal((2, 6), (single.m_xCellIndexLowerLeft, single.m_yCellIndexLowerLeft));

        // A hole under the centred 2 × 2: the nearest 2 × 2 over cells is taken instead.
        board.ForgetCell(board.GetCell(4, 4)!);
        // The nearest line to 4.6 is 5, so the corner would be (4, 4), right on the hole.
        var c = global::Zarvo.Korvane.Board.MapGridToWorld(4.6f, 4.6f);
        var moved = board.GetMetaCell_CenteredOn(c.X, c.Y, 2, 2, true)!;
        Assert.True(moved.HasCell);
        Assert.DoesNotContain(moved.AllCells(), cell => cell.XIndex == 4 && cell.YIndex == 4);

        // Two columns from column 7 reach past the edge, so the answer is true. The anchor itself
        // is on the board, so this mode reports nothing, while ShowIfAnyOOB does.
        Assert.True(board.WouldMetaCellBeOutOfBounds_OrOverNullCell(7, 0, 2, 1, OOBErrorTypeID.ShowIfLowerLeftAnchorIsOOB));
        Assert.DoesNotContain(Reported(), r => r.Contains("extend over the edge"));
        board.WouldMetaCellBeOutOfBounds_OrOverNullCell(7, 0, 2, 1, OOBErrorTypeID.ShowIfAnyOOB);
        Assert.Single(Reported(), r => r.Contains("extend over the edge"));
    }

    [Fact]
    public void Rings_of_footprints_run_clockwise_from_the_top_left()
    {
        using var host = HeadlessHost.Start();
        var board = Square(8, 8);
        var anchor = board.GetCell(3, 3)!;
        var overlap = board.GetMetaCellRing(anchor, 1, 1, true, 1, 1, 1, false, false, false).Select(m => (m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft));
        Assert.Equal(new[] { (2, 4), (3, 4), (4, 4), (4, 3), (4, 2), (3, 2), (2, 2), (2, 3) }, overlap);
        // A 2 × 2 that may not overlap the anchor at (3, 3) starts at 3 − 2 = 1 on the left or
        // below and at 4 on the right or above, which gives 12 corners.
        var touching = board.GetMetaCellRing(anchor, 1, 1, false, 1, 2, 2, false, false, false).Select(m => (m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft));
        Assert.Equal(new[] { (1, 4), (2, 4), (3, 4), (4, 4), (4, 3), (4, 2), (4, 1), (3, 1), (2, 1), (1, 1), (1, 2), (1, 3) }, touching);

        // Free squares near an occupied one: the nearest ring, preferring ones that share a row or column.
        board.GetCell(3, 3)!.SetOccupant(Thing());
        // Repeated because several squares are equally good and the choice among them may vary. A
        // sum of 1 accepts the four side neighbours and rules out diagonals, which give 2.
        for (int i = 0; i < 20; i++)
        {
            var m = board.GetEmptyMetaCellNear(1, 1, true, 3, 1, 1, CellProximitySearchTypeID.PreferCloser, anchor.Center, CellAdjacencySearchTypeID.PreferAdjacent, false, true)!;
            Assert.Equal(1, Math.Abs(m.m_xCellIndexLowerLeft - 3) + Math.Abs(m.m_yCellIndexLowerLeft - 3));
        }
    }

    [Fact]
    public void Chain_searches_keep_the_positions_nearest_to_the_bias()
    {
        using var host = HeadlessHost.Start();
        var board = Square(6, 2);
        int x = 0;
        foreach (var position in new[] { 1, 2, 4, 4 })
        {
            // The column goes into the name to keep the two kinds at position 4 apart.
            var def = Define("Tree_" + position + "_" + x);
            def.HasChain = true; def.EnglishChainName = "Trees"; def.ChainPosition = position;
            var o = Thing(def.BlueprintName);
            o.m_metaCell = new MetaCell(x, 0, 1, 1);
            board.GetCell(x, 0)!.SetOccupant(o);
            x++;
        }
        var near = board.GetMetaCellsWithOccupantOfSameChainAs("Trees", 3, false).Select(m => m.m_xCellIndexLowerLeft);
        // Seen from 3, positions 1, 2, 4 and 4 are 2, 1, 1 and 1 away; the three nearest tie and
        // are kept, and column 0 drops out. A bias of -1 in the next call returns all four.
        Assert.Equal(new[] { 1, 2, 3 }, near);
        Assert.Equal(4, board.GetMetaCellsWithOccupantOfSameChainAs("Trees", -1, false).Count);
    }
}
