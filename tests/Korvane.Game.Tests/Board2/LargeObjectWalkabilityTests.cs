using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board2;

/// <summary>Cells under a large object: which ones creatures may walk on while it stands there, and after it leaves.</summary>
public sealed class LargeObjectWalkabilityTests : Board2Test
{
    public override void Dispose()
    {
        DrawnObject.nonWalkableGridForLargeItems.Clear();
        base.Dispose();
    }

    private static string Blocked(global::Zarvo.Korvane.Board board) =>
        string.Join(" ", board.AllCells.Where(c => !c.IsWalkable).OrderBy(c => c.XIndex).ThenBy(c => c.YIndex).Select(c => c.XIndex + "," + c.YIndex));

    private static string Shifted(string offsets, int x, int y) =>
        string.Join(" ", offsets.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split(','))
            .Select(p => (int.Parse(p[0]) + x) + "," + (int.Parse(p[1]) + y)));

    // Blocked cells as offsets from the footprint's lower-left corner, columns first.
    [Theory]
    [InlineData(1, 1, "")]
    [InlineData(1, 3, "")]                          // one column wide: nothing changes
    [InlineData(2, 2, "1,0 1,1")]
    [InlineData(3, 1, "1,0 2,0")]
    [InlineData(3, 3, "1,0 1,1 1,2 2,0 2,1 2,2")]  // the first column stays walkable
    public void Every_column_but_the_first_of_a_large_footprint_is_unwalkable(int w, int h, string blocked)
    {
        using var host = HeadlessHost.Start();
        var board = Square(7, 5);
        var obj = Thing("Big", w, h);
        obj.OccupyMetaCell(new MetaCell(2, 1, w, h));
        Assert.Equal(Shifted(blocked, 2, 1), Blocked(board));

        // Moving gives the old cells back and blocks the new ones; leaving the board gives everything back.
        obj.OccupyMetaCell(new MetaCell(0, 0, w, h));
        Assert.Equal(Shifted(blocked, 0, 0), Blocked(board));
        obj.DestroyDrawnObject(DeathReasonID.Sold);
        Assert.Equal("", Blocked(board));
        Assert.Empty(DrawnObject.nonWalkableGridForLargeItems);
    }

    [Fact]
    public void Paths_go_round_a_large_object_and_through_again_once_it_is_gone()
    {
        using var host = HeadlessHost.Start();
        var board = Square(7, 3);
        var wall = Thing("Wall", 3, 3);                 // columns 2..4, all rows: only column 2 can be walked
        wall.OccupyMetaCell(new MetaCell(2, 0, 3, 3));
        var from = board.GetCell(0, 1)!;
        var to = board.GetCell(6, 1)!;
        Assert.Empty(new Pathfinder(from, to).FindPathActual());

        wall.DestroyDrawnObject(DeathReasonID.Sold);
        var path = new Pathfinder(from, to).FindPathActual();
        Assert.Equal(7, path.Count);                    // straight across, neighbour lists rebuilt
    }

    [Fact]
    public void Landmarks_and_the_merge_overlap_leave_walking_alone_and_the_ground_keeps_its_own_blocks()
    {
        using var host = HeadlessHost.Start();
        var board = Square(7, 5);
        var landmark = Thing("Landmark", 3, 2);
        landmark.IsLandmarkBuilding = true;
        landmark.OccupyMetaCell(new MetaCell(0, 0, 3, 2));
        Assert.Equal("", Blocked(board));

        var overlapping = Thing("Waiting", 2, 1);
        overlapping.OccupyMetaCell(new MetaCell(4, 3, 2, 1), useOverlappingSlot: true);
        Assert.Equal("", Blocked(board));

        // A cell its tile already blocks stays blocked when the object over it leaves.
        board.GetCell(5, 1)!.IsWalkable = false;
        var big = Thing("Big", 2, 2);
        big.OccupyMetaCell(new MetaCell(4, 0, 2, 2));
        Assert.Equal("5,0 5,1", Blocked(board));
        big.DestroyDrawnObject(DeathReasonID.Sold);
        Assert.Equal("5,1", Blocked(board));
    }
}
