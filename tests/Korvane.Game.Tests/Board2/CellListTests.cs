/*
 * Checks that a board's cell lists, cell lookups and free-space answers stay right while cells
 * die, heal, fill up and vanish. The tests start a headless host, build a small rectangular board
 * with Square, change single cells and read the board back. In the first test AssertListsHold runs
 * after each group of changes, and its label tells which step broke a list. Healing runs over
 * frames, so the host must be stepped before the result is read.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board2;

public sealed class CellListTests : Board2Test
{
    [Fact]
    public void The_cell_lists_hold_over_deaths_heals_occupations_and_zone_deletions()
    {
        using var host = HeadlessHost.Start();
        var board = Square(5, 4);
        // Columns 0 to 2 become zone 1 (12 cells) and columns 3 and 4 become zone 2 (8 cells), so
        // the deletion at the end has a zone that must survive it.
        foreach (var c in board.AllCells) c.Zone = c.XIndex < 3 ? 1 : 2;
        AssertListsHold(board, "build");

        board.GetCell(0, 0)!.MakeDead(1);           // an outer-ring cell
        board.GetCell(2, 2)!.MakeDead(2);
        AssertListsHold(board, "deaths");
        Assert.Contains(board.GetCell(0, 0), board.OutterRingDeadCells);

        var thing = Thing();
        board.GetCell(1, 1)!.SetOccupant(thing);
        board.GetCell(2, 2)!.SetOccupant(Thing());   // an object on dead land
        AssertListsHold(board, "occupations");

        board.GetCell(1, 1)!.ClearOccupant();
        board.GetCell(2, 2)!.ClearOccupant();        // taking it off heals the land on the next frame
        host.Step(2);
        Assert.False(board.GetCell(2, 2)!.Dead);
        AssertListsHold(board, "leaving and healing");

        // Level 1 land has 50 hit points, so a hit of 60 is enough alone. The two seconds leave
        // time for the slide to zero and for the meter to close, after which the cell lives.
        board.GetCell(0, 0)!.DeathComponent!.HitByLifeParticle(60, 1);
        host.StepSeconds(2);
        Assert.False(board.GetCell(0, 0)!.Dead);
        AssertListsHold(board, "healed by a life particle");

        // Zone 2 with a dead outer cell, a frozen cell and an unusable cell goes away entirely.
        var dead = board.GetCell(4, 0)!;
        dead.MakeDead(1);
        var frozen = board.GetCell(3, 3)!;
        frozen.FrozenCell(true);
        var unusable = board.GetCell(4, 3)!;
        // The cell is moved by hand. It is alive and empty, so it has to leave the living and
        // empty lists as well as AllCells, or the check before the deletion would start from lists
        // that disagree.
        board.AllCells.Remove(unusable); board.LivingCells.Remove(unusable); board.EmptyCells.Remove(unusable); board.EmptyLivingCells.Remove(unusable);
        board.CanNotUseCell.Add(unusable);
        AssertListsHold(board, "before the deletion");

        board.DeleteCellByZone(2);
        host.Step();
        AssertListsHold(board, "zone deletion");
        Assert.DoesNotContain(dead, board.DeadCells);
        Assert.DoesNotContain(dead, board.OutterRingDeadCells);
        Assert.DoesNotContain(unusable, board.CanNotUseCell);
        Assert.All(board.FrozeCells.Values, l => Assert.DoesNotContain(frozen, l));
        Assert.All(board.AllCells, c => Assert.Equal(1, c.Zone));
        // The dead cells of zone 1 were healed above, so only the deleted (4, 0) could still turn
        // up. A search that finds nothing gives null, not an empty list.
        Assert.Null(board.GetDeadCellsClosestTo(Vector2.Zero, 3, DeadCellSearchID.Any)); // no destroyed cell is offered for healing
        Assert.Null(board.GetCell(2, 1)!.Right);                                          // nor reachable through a link
    }

    [Fact]
    public void A_wanderer_with_no_walkable_cell_nearby_stays_where_it_is()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3);
        foreach (var c in board.AllCells) c.IsWalkable = false;
        var here = new Vector2(0.3f, 1.1f);
        Assert.Equal(here, board.GetWanderCellPos(here));
        board.GetCell(1, 1)!.IsWalkable = true;
        // Only (1, 1) is walkable, so there is just one possible answer. The wanderer is sent to
        // the cell's left centre point, not to its centre.
        Assert.Equal(board.GetCell(1, 1)!.LeftCenterPoint, board.GetWanderCellPos(board.GetCell(0, 0)!.Center));
    }

    [Fact]
    public void Cell_queries_follow_the_grid_the_rings_and_the_dead_land()
    {
        using var host = HeadlessHost.Start();
        var board = Square(6, 6);
        // Board needs its full name here, because inside this namespace the short name finds the
        // namespace Zarvo.Korvane.Tests.Board first.
        Assert.Same(board.GetCell(2, 3), board.GetCell(global::Zarvo.Korvane.Board.MapGridToWorld(2.5f, 3.5f)));
        // Just under the line y = 3 still belongs to row 2: the coordinate is rounded down, not to
        // the nearest line.
        var belowLine = global::Zarvo.Korvane.Board.MapGridToWorld(2.5f, 2.999f);
        Assert.Same(board.GetCell(2, 2), board.GetCell(belowLine.X, belowLine.Y, false, false));
        // Rounding down turns -0.5 into column -1, as the report shows. Cutting off the fraction
        // would give 0 and take the point for one on the board.
        var outside = global::Zarvo.Korvane.Board.MapGridToWorld(-0.5f, 2);
        Assert.Null(board.GetCell(outside.X, outside.Y, true, false));
        Assert.False(board.InBounds_WorldSpace(outside, false));
        Assert.Contains("Trying to access Board Cell out of bounds: [-1, 2]   :(", Reported());

        var ring = board.GetCellRing(board.GetCell(2, 2)!, 1).Select(c => (c.XIndex, c.YIndex));
        Assert.Equal(new[] { (1, 3), (2, 3), (3, 3), (3, 2), (3, 1), (2, 1), (1, 1), (1, 2) }, ring);
        // A 5 × 5 square less its inner 3 × 3 leaves 25 − 9 = 16 cells; around (2, 2) none of them
        // falls off the board.
        Assert.Equal(16, board.GetCellRing(board.GetCell(2, 2)!, 2).Count);

        board.GetCell(2, 2)!.SetOccupant(Thing());
        // Distance 0 leaves only the occupied cell itself, so there is no result.
        Assert.Null(board.GetCellNear(board.GetCell(2, 2)!.Center, 0, CellProximitySearchTypeID.PreferCloser, false, false));
        var near = board.GetCellNear(board.GetCell(2, 2)!.Center, 2, CellProximitySearchTypeID.PreferCloser, false, false)!;
        Assert.Equal(1, Math.Max(Math.Abs(near.XIndex - 2), Math.Abs(near.YIndex - 2)));

        board.GetCell(0, 0)!.MakeDead(1);
        board.GetCell(5, 5)!.MakeDead(1);
        board.GetCell(4, 4)!.MakeDead(1);
        board.GetCell(4, 4)!.FogCell(true);
        var found = board.GetDeadCellsClosestTo(board.GetCell(5, 4)!.Center, 3, DeadCellSearchID.NeedsHealing)!;
        Assert.Equal(new[] { board.GetCell(5, 5), board.GetCell(0, 0) }, found);   // the fogged one is left out, nearest first
        board.SetLandHealthStats(out var unhealed, out var healed, out var fogged);
        // Of 36 cells three are dead. The fogged one at (4, 4) is counted as unhealed, so the
        // fogged figure stays 0.
        Assert.Equal((3, 33, 0), (unhealed, healed, fogged));
    }

    [Theory]
    [InlineData(true, false, 2, true)]     // home: two free plots stay reserved
    [InlineData(true, true, 2, false)]     // unless the object may use them
    [InlineData(false, false, 1, false)]
    [InlineData(false, false, 0, true)]
    public void Small_objects_find_the_board_too_full_when_only_the_reserve_is_left(bool home, bool exclusive, int free, bool tooFull)
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 1, new Level(home ? "Level_Home" : "Fixture"));
        foreach (var c in board.AllCells.Skip(free)) c.SetOccupant(Thing());
        Assert.Equal(tooFull, board.BoardTooFullFor(true, 1, 1, exclusive));
        // The count takes off the home reserve whatever the object may use: with two free plots it
        // is 0 even in the row where the board is not too full.
        Assert.Equal(home ? Math.Max(0, free - 2) : free, board.EmptyLivingCellsCount());
    }

    [Fact]
    public void A_large_object_needs_a_free_square_of_its_size_not_just_enough_free_cells()
    {
        using var host = HeadlessHost.Start();
        var board = Square(5, 4);
        // A checkerboard fills 10 of 20 cells and leaves two taken cells in any 2 × 2 square.
        foreach (var c in board.AllCells.Where(c => (c.XIndex + c.YIndex) % 2 == 0)) c.SetOccupant(Thing());
        Assert.Equal(10, board.EmptyLivingCellsCount());
        Assert.True(board.BoardTooFullFor(true, 2, 2, false));
        Assert.False(board.BoardTooFullFor(false, 2, 2, false));                 // off-grid objects never fill the board
        // Both were taken; with their free neighbours (3, 2) and (2, 3) they open one 2 × 2
        // square.
        foreach (var c in new[] { board.GetCell(2, 2)!, board.GetCell(3, 3)! }) c.ClearOccupant();
        Assert.False(board.BoardTooFullFor(true, 2, 2, false));
    }
}
