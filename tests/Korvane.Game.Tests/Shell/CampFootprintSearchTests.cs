using System.Numerics;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The search for a free footprint near a point: the same choice as through the rings' footprints, with only the chosen one made.</summary>
public sealed class CampFootprintSearchTests : CampSessionTest
{
    [Fact]
    public void The_search_chooses_as_the_rings_footprints_did_and_makes_only_the_one_chosen()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp to load");
        host.Step(30);
        var board = loader.Session!.Board;
        Assert.Same(board, global::Zarvo.Korvane.Board.Instance);
        var points = new List<Vector2>
        {
            global::Zarvo.Korvane.Board.MapGridToWorld(-2.5f, -2.5f),
            global::Zarvo.Korvane.Board.MapGridToWorld(board.Width + 2.5f, board.Height / 2f),
        };
        for (int x = 0; x < board.Width; x += 2)
            for (int y = x % 3; y < board.Height; y += 3)
                if (board.GetCell(x, y) is { } c) points.Add(c.Center);
        // Occupied and empty cells and points off the board are among them.
        Assert.Contains(points, p => board.GetCell(p) is { Occupied: true });
        Assert.Contains(points, p => board.GetCell(p) is { Occupied: false });
        Assert.Contains(points, p => board.GetCell(p) is null);

        var sizes = new (int W, int H)[] { (1, 1), (2, 2), (3, 2) };
        int compared = 0, found = 0;
        foreach (var p in points)
            foreach (var inner in new[] { (1, 1), (2, 2) })
                foreach (var meta in sizes)
                    foreach (int radius in new[] { -1, 0, 2 })
                        for (int flags = 0; flags < 64; flags += 3)
                        {
                            bool overlap = (flags & 1) != 0, dead = (flags & 2) != 0, occupied = (flags & 4) != 0, sticky = (flags & 8) != 0;
                            var search = (flags & 16) != 0 ? CellProximitySearchTypeID.RandomFromAll : CellProximitySearchTypeID.PreferCloser;
                            var adjacency = (flags & 32) != 0 ? CellAdjacencySearchTypeID.AllowAll : CellAdjacencySearchTypeID.PreferAdjacent;
                            Globals.Seed(compared + 11);
                            var byRings = board.GetMetaCellNearByRings(inner.Item1, inner.Item2, overlap, radius, meta.W, meta.H, search, p, adjacency, dead, occupied, sticky);
                            int nextAfterRings = Globals.RandomInt(0, 1_000_000);
                            Globals.Seed(compared + 11);
                            var chosen = board.GetMetaCellNear(inner.Item1, inner.Item2, overlap, radius, meta.W, meta.H, search, p, adjacency, dead, occupied, sticky);
                            int nextAfter = Globals.RandomInt(0, 1_000_000);
                            string what = $"at {p}, inner {inner}, footprint {meta}, radius {radius}, flags {flags}";
                            Assert.True((byRings is null) == (chosen is null), what);
                            if (chosen is not null)
                            {
                                Assert.Equal((byRings!.m_xCellIndexLowerLeft, byRings.m_yCellIndexLowerLeft, byRings.m_widthInCells, byRings.m_heightInCells),
                                    (chosen.m_xCellIndexLowerLeft, chosen.m_yCellIndexLowerLeft, chosen.m_widthInCells, chosen.m_heightInCells));
                                Assert.Equal(byRings.Center, chosen.Center);
                                Assert.True(chosen.HasCell, what);
                                // The cell-by-cell check the rings take their footprints by answers as a footprint's own.
                                Assert.True(chosen.MeetsRequirements(occupied, dead, sticky), what);
                                found++;
                            }
                            Assert.Equal(nextAfterRings, nextAfter);   // the same draws of the shared random
                            compared++;
                        }
        Assert.True(found > compared / 3, $"{found} of {compared} searches found a footprint");

        // A drop's search for one free cell near a creature makes the footprint it returns and nothing else.
        var near = global::Zarvo.Korvane.Board.MapGridToWorld(board.Width / 2f, board.Height / 2f);
        board.GetEmptyMetaCellNear(1, 1, true, -1, 1, 1, CellProximitySearchTypeID.PreferCloser, near, CellAdjacencySearchTypeID.AllowAll, false, true);
        long start = GC.GetAllocatedBytesForCurrentThread();
        var spot = board.GetEmptyMetaCellNear(1, 1, true, -1, 1, 1, CellProximitySearchTypeID.PreferCloser, near, CellAdjacencySearchTypeID.AllowAll, false, true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.NotNull(spot);
        Assert.InRange(bytes, 1, 256);
    }

    // A caller's own unlaid footprint (a reserved piece's) is laid on the spot the search would choose, with the same
    // draws and nothing made; once laid it is never laid again, and one of another size is left as it was.
    [Fact]
    public void A_search_given_an_unlaid_footprint_lays_its_choice_into_it_once_with_no_garbage()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp to load");
        host.Step(30);
        var board = loader.Session!.Board;
        var near = global::Zarvo.Korvane.Board.MapGridToWorld(board.Width / 2f, board.Height / 2f);
        MetaCell? Search(int w, int h, MetaCell? into) =>
            board.GetEmptyMetaCellNear(1, 1, true, -1, w, h, CellProximitySearchTypeID.RandomFromAll, near, CellAdjacencySearchTypeID.AllowAll, false, true, into);

        foreach (var (w, h) in new[] { (1, 1), (2, 2) })
        {
            Globals.Seed(5);
            var made = Search(w, h, null)!;
            int nextAfterMade = Globals.RandomInt(0, 1_000_000);
            var own = MetaCell.Unlaid(w, h);
            Assert.False(own.HasCell);
            Search(w, h, MetaCell.Unlaid(w, h));   // warmed
            Globals.Seed(5);
            long start = GC.GetAllocatedBytesForCurrentThread();
            var laid = Search(w, h, own);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.Equal(nextAfterMade, Globals.RandomInt(0, 1_000_000));
            Assert.Same(own, laid);
            Assert.Equal(0, bytes);
            Assert.Equal(made, laid);
            Assert.Equal(made.Center, laid!.Center);
            Assert.Equal(made.AllCells().ToList(), laid.AllCells().ToList());

            // Laid, it is the spot's: a second search makes its own and leaves this one's cells as they are.
            var cells = laid.Cells;
            var cellsBefore = laid.AllCells().ToList();
            var again = Search(w, h, laid);
            Assert.NotSame(laid, again);
            Assert.Same(cells, laid.Cells);
            Assert.Equal(cellsBefore, laid.AllCells().ToList());
        }

        var small = MetaCell.Unlaid(1, 1);
        var big = Search(2, 2, small);
        Assert.NotSame(small, big);
        Assert.False(small.HasCell);
        Assert.True(small.CanBeLaidAs(1, 1));
    }

    // A footprint's cells are gone through column by column from the left, each from the bottom, as a list of them
    // reads; its questions (occupied, dead, its occupant, its requirements) answer as over that list, with no garbage.
    [Fact]
    public void A_footprints_cells_and_questions_read_as_over_its_cells_and_make_no_garbage()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp to load");
        host.Step(30);
        var board = loader.Session!.Board;
        int occupied = 0, checkedCount = 0;
        foreach (var (w, h) in new[] { (1, 1), (2, 1), (1, 3), (2, 2) })
            for (int x = 0; x + w <= board.Width; x++)
                for (int y = 0; y + h <= board.Height; y++)
                {
                    if (board.GetMetaCell(x, y, w, h, OOBErrorTypeID.SuppressErrors) is not { HasCell: true } m) continue;
                    var cells = new List<Cell>();
                    for (int i = 0; i < w; i++)
                        for (int j = 0; j < h; j++) cells.Add(board.GetCell(x + i, y + j)!);
                    Assert.Equal(cells, m.AllCells().ToList());
                    Assert.Equal(cells.Any(c => c.Occupied), m.Occupied);
                    Assert.Equal(cells.Any(c => c.Dead), m.Dead);
                    Assert.Same(cells.Select(c => c.Occupant).FirstOrDefault(o => o is not null), m.Occupant);
                    for (int flags = 0; flags < 8; flags++)
                    {
                        bool o = (flags & 1) != 0, d = (flags & 2) != 0, st = (flags & 4) != 0;
                        bool expected = o && d && st || cells.All(c => (o || !c.Occupied) && (d || !c.Dead) && (st || !c.IsSticky)
                            && !c.IsNewKeyHole && c.IsCanOccupied && !c.isFrozen && !c.isFog);
                        Assert.Equal(expected, m.MeetsRequirements(o, d, st));
                    }
                    long start = GC.GetAllocatedBytesForCurrentThread();
                    bool any = m.Occupied | m.Dead | m.Occupant is not null | m.MeetsRequirements(false, false, false);
                    Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
                    if (m.Occupied) occupied++;
                    checkedCount++;
                    _ = any;
                }
        Assert.True(occupied > 0 && occupied < checkedCount, $"{occupied} of {checkedCount} footprints occupied");
        // A footprint with no cells (off the current board) has none to go through.
        var none = new MetaCell(-5, -5, 1, 1);
        Assert.False(none.HasCell);
        Assert.Empty(none.AllCells());
        Assert.False(none.Occupied);
        Assert.True(none.MeetsRequirements(false, false, false));
    }

    // The footprints of a chain's objects, with and without a bias to a place in the chain, read as the search over
    // every anchored occupant did (living cells first, the nearest places only when biased), from the board's own
    // list and with no garbage once it has its room.
    [Fact]
    public void The_footprints_of_a_chain_read_as_over_every_anchored_occupant_and_make_no_garbage()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp to load");
        host.Step(30);
        var board = loader.Session!.Board;

        List<MetaCell> Expected(string chain, int bias, bool dead)
        {
            var cells = dead ? board.LivingCells.Concat(board.DeadCells) : board.LivingCells;
            var found = cells.Where(c => c.Occupant is { m_metaCell: { HasCell: true } m } && m.Anchor == c)
                .Select(c => (Meta: c.Occupant!.m_metaCell!, Def: MatchObjectDefinition.Definitions.GetValueOrDefault(c.Occupant!.BlueprintName)))
                .Where(f => f.Def is { HasChain: true } && f.Def.EnglishChainName == chain).ToList();
            if (bias < 0 || found.Count == 0) return found.Select(f => f.Meta).ToList();
            int best = found.Min(f => Math.Abs(f.Def!.ChainPosition - bias));
            return found.Where(f => Math.Abs(f.Def!.ChainPosition - bias) == best).Select(f => f.Meta).ToList();
        }

        var chains = DrawnObject.GetAllDrawnObjects().Select(o => o.Definition).Where(d => d is { HasChain: true } && d.EnglishChainName is { Length: > 0 })
            .Select(d => d!.EnglishChainName!).Distinct().Take(6).ToList();
        Assert.NotEmpty(chains);
        int nonEmpty = 0;
        foreach (var chain in chains.Append("No such chain"))
            foreach (int bias in new[] { -1, 0, 1, 3, 9 })
                foreach (bool dead in new[] { false, true })
                {
                    var got = board.GetMetaCellsWithOccupantOfSameChainAs(chain, bias, dead);
                    var want = Expected(chain, bias, dead);
                    Assert.Equal(want.Count, got.Count);
                    for (int i = 0; i < want.Count; i++) Assert.Same(want[i], got[i]);
                    if (got.Count > 0) nonEmpty++;
                }
        Assert.True(nonEmpty > 0);

        board.MakeQueryRoomAhead();
        long start = GC.GetAllocatedBytesForCurrentThread();
        foreach (var chain in chains) board.GetMetaCellsWithOccupantOfSameChainAs(chain, 1, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
