/*
 * Tests the dealing of tile groups over a level and the solver that proves a deal can be won.
 * Random or hand-made layouts are written as level text, read by Level and given to a GameCore;
 * AssertInvariants compares the dealt board with its phase, and PlayToClear replays the solver's
 * touches through the game until it ends. LastDeal tells how the current phase was dealt: its
 * status, its touches, its redraws and whether the search built it. Seeds are fixed, so a failure
 * repeats on the next run.
 */
using Korvane.Engine;
using Zarvo.Woolstack;
using static Zarvo.Woolstack.Tests.TileTestKit;

namespace Zarvo.Woolstack.Tests;

/// <summary>Deals of random small layouts keep their invariants, and the solver's touches, played through the engine, clear every phase.</summary>
public class TileDealPropertyTests
{
    /// <summary>A random layout of 1 to 6 sets over up to 6 groups, on up to 3 floors with piles, some tiles fixed within their share.</summary>
    private static string RandomPhase(EngineRandom r)
    {
        int sets = r.Range(1, 7), groups = r.Range(1, sets + 1), floors = r.Range(1, 4);
        var counts = new int[groups];
        // The first sets go one to each group, so no group is empty; the rest fall at random. Four
        // sets over two groups may give counts of 3 and 1.
        for (int s = 0; s < sets; s++) counts[s < groups ? s : r.Range(0, groups)]++;
        var places = new HashSet<TilePos>();
        var tiles = new List<string>();
        // A set is three tiles, so a group may have at most three pinned tiles per set; more would
        // break its count.
        var fixedLeft = counts.Select(c => c * 3).ToArray();
        while (tiles.Count < sets * 3)
        {
            int floor = r.Range(1, floors + 1), x = r.Range(0, 4), y = r.Range(0, 4);
            int stack = 0;
            while (places.Contains(new TilePos(floor, x, y, stack))) stack++;
            // Piles end at seven tiles. A full spot only costs another try, and even one floor's
            // 16 spots hold far more than the 18 tiles needed, so the loop ends.
            if (stack > 6) continue;
            places.Add(new TilePos(floor, x, y, stack));
            int group = 0;
            int g = r.Range(0, groups);
            if (r.Range(0, 4) == 0 && fixedLeft[g] > 0) { group = g + 1; fixedLeft[g]--; }
            // Tile text is floor:x:y:group:stack:direction. Group 0 leaves the choice to the deal,
            // and the bottom tile of a pile has direction 0.
            tiles.Add($"{floor}:{x}:{y}:{group}:{stack}:{(stack > 0 ? r.Range(1, 5) : 0)}");
        }
        return Phase(floors, r.Range(0, 2) == 0 ? -1 : r.Range(1, groups + 1), string.Join(",", counts), tiles.ToArray());
    }

    /// <summary>A few tall piles of 4 to 7 sets of distinct groups: the touch order is nearly forced, so many random deals jam the bar.</summary>
    private static string RandomPiles(EngineRandom r)
    {
        int sets = r.Range(4, 8), columns = r.Range(1, 3);
        var tiles = new List<string>();
        var height = new int[columns];
        var fixedLeft = Enumerable.Repeat(3, sets).ToArray();
        for (int i = 0; i < sets * 3; i++)
        {
            int c = r.Range(0, columns);
            int group = 0, g = r.Range(0, sets);
            if (r.Range(0, 6) == 0 && fixedLeft[g] > 0) { group = g + 1; fixedLeft[g]--; }
            tiles.Add($"1:{4 * c}:0:{group}:{height[c]++}:{1 + c}");
        }
        return Phase(1, -1, string.Join(",", Enumerable.Repeat(1, sets)), tiles.ToArray());
    }

    private static void AssertInvariants(MapTileData phase, GameCore core)
    {
        // The deal may choose groups only; positions, directions and pinned groups must come
        // through unchanged.
        Assert.Equal(phase.map.Keys.ToHashSet(), core.map.Keys.ToHashSet());
        foreach (var (p, d) in phase.map)
        {
            if (d.group > 0) Assert.Equal(d.group, core.map[p].group);
            Assert.Equal(d.direction, core.map[p].direction);
        }
        // Group numbers start at 1 and their set counts at index 0, hence g - 1. Two sets of a
        // group mean exactly six tiles.
        for (int g = 1; g <= phase.groupMaxSetCount.Count; g++)
            Assert.Equal(phase.groupMaxSetCount[g - 1] * 3, core.map.Values.Count(v => v.group == g));
        Assert.All(core.removeAblePosList, p => Assert.True(core.CheckRemoveAbleTile(p)));
        Assert.Equal(core.map.Keys.Count(core.CheckRemoveAbleTile), core.removeAblePosList.Count);
    }

    /// <summary>Plays the accepted deal of every phase by its touches, letting each match check run; returns the clears seen.</summary>
    private static int PlayToClear(GameCore core, Action<int>? onPhase = null)
    {
        int clears = 0, overs = 0;
        core.gameClearEvent.AddListener(_ => clears++);
        core.gameOverEvent.AddListener(() => overs++);
        for (int guard = 0; guard < 10 && !core.isGameEnd; guard++)
        {
            int phase = core.GetNowPhase();
            onPhase?.Invoke(phase);
            // Held in a local because clearing the phase deals the next one and replaces LastDeal
            // while these touches are still being walked.
            var deal = core.LastDeal!;
            Assert.Equal(SolveStatus.Solvable, deal.Status);
            foreach (var touch in deal.Touches)
            {
                // A row tile is found by the place it had on the board, since that is how the
                // solver names it.
                if (touch.FromRow) Assert.True(TouchRow(core, core.tableOverTileDatas.First(t => t.originPos == touch.Pos)));
                else Assert.True(Touch(core, touch.Pos), $"touch {touch.Pos} refused in phase {phase}");
                // The match check runs later than the touch; without this wait the next touch
                // would meet a bar not yet cleared.
                Settle(core);
            }
            Assert.True(core.isGameEnd || core.GetNowPhase() == phase + 1);
        }
        Assert.Equal(0, overs);
        return clears;
    }

    [Fact]
    public void Random_small_layouts_deal_with_their_invariants_and_their_solutions_clear_every_phase()
    {
        var r = new EngineRandom(2024);
        int proven = 0, constructed = 0, redrawn = 0, stood = 0;
        for (int layout = 0; layout < 150; layout++)
        {
            int phases = r.Range(1, 3);
            // Even layouts are spread out and odd ones are tall piles, which jam more easily and
            // so bring out redraws and constructed deals.
            var text = string.Join("@", Enumerable.Range(0, phases).Select(_ => layout % 2 == 0 ? RandomPhase(r) : RandomPiles(r)));
            var level = Level(text);
            Assert.Null(TileLevelCheck.Problem(level));
            for (int seed = 1; seed <= 3; seed++)
            {
                var reports = new List<string>();
                var core = Core(seed, reports);
                int boards = 0;
                core.boardInitializeEvent.AddListener((_, _) => boards++);
                Assert.True(core.InitGame(Level(text)));
                // Only the first phase is dealt here. A later phase without a solution is not
                // skipped: PlayToClear fails on its status.
                if (core.LastDeal!.Status != SolveStatus.Solvable)
                {
                    // Fixed tiles can defeat every deal; the level's own deal then stands, reported once.
                    Assert.Single(reports);
                    stood++;
                    continue;
                }
                int clears = PlayToClear(core, phase =>
                {
                    AssertInvariants(level.mapList.maps[phase], core);
                    // One event per phase: redraws happen before the board is announced.
                    Assert.Equal(phase + 1, boards);
                    if (core.LastDeal.Constructed) constructed++;
                    else if (core.LastDeal.Redraws > 0) redrawn++;
                });
                Assert.Equal(1, clears);
                proven++;
            }
        }
        // Of 450 runs, 150 layouts with 3 seeds each, more than 300 must be solvable, so the
        // skipped ones cannot hollow out the test.
        Assert.True(proven > 300, $"only {proven} deals proven");
        // The layouts reach every way a deal is accepted.
        Assert.True(constructed > 0 && redrawn > 0, $"constructed {constructed}, redrawn {redrawn}, stood {stood}");
    }

    [Fact]
    public void A_deal_that_random_draws_cannot_fix_is_built_by_the_search_and_plays_to_its_clear()
    {
        // One pile of 21 tiles over seven groups: a random order almost always jams the bar.
        var tiles = Enumerable.Range(0, 21).Select(s => $"1:0:0:0:{s}:1").ToArray();
        var text = Phase("1,1,1,1,1,1,1", tiles);
        int built = 0;
        for (int seed = 1; seed <= 5; seed++)
        {
            var reports = new List<string>();
            var core = Core(seed, reports);
            int boards = 0;
            core.boardInitializeEvent.AddListener((_, _) => boards++);
            Assert.True(core.InitGame(Level(text)));
            Assert.Equal(1, boards);
            Assert.Empty(reports);
            Assert.Equal(SolveStatus.Solvable, core.LastDeal!.Status);
            if (core.LastDeal.Constructed)
            {
                built++;
                // The search takes over only after the random redraws are used up.
                Assert.Equal(GameCore.MaxRedraws, core.LastDeal.Redraws);
            }
            AssertInvariants(Level(text).mapList.maps[0], core);
            Assert.Equal(1, PlayToClear(core));
        }
        Assert.True(built > 0);
    }

    [Fact]
    public void Fixed_tiles_that_defeat_every_deal_leave_the_level_deal_standing_reported_once()
    {
        // A pile whose fixed order jams the bar: seven groups, one tile of each on top, their partners below.
        var tiles = new List<string>();
        // s counts from the top: s 0 lies at stack 20 and s 20 at stack 0. From the top the groups
        // run 1 to 7 three times, so the first seven touches bring seven different tiles. With
        // each tile pinned, a redraw has nothing to change.
        for (int s = 0; s < 21; s++) tiles.Add($"1:0:0:{(s < 14 ? 1 + s % 7 : 1 + s % 7)}:{20 - s}:1");
        var text = Phase("1,1,1,1,1,1,1", tiles.ToArray());
        var reports = new List<string>();
        var core = Core(1, reports);
        core.SolverNodeBudget = 2000;
        Assert.True(core.InitGame(Level(text, gid: 77)));
        Assert.Equal(SolveStatus.Unsolvable, core.LastDeal!.Status);
        Assert.True(core.InitGame(Level(text, gid: 77)));
        Assert.Single(reports);
        Assert.Contains("77", reports[0]);
        Assert.Equal(21, core.map.Count);
    }

    [Fact]
    public void A_bad_order_ends_in_failure_once_the_last_pending_check_has_run()
    {
        var core = Started(Phase("1,1,1,1,1,1,1", Row(21)), seed: 5);
        int overs = 0;
        core.gameOverEvent.AddListener(() => overs++);
        var picked = new List<TilePos>();
        // One free tile of each group, chosen before the first touch changes the list: seven tiles
        // and no match.
        foreach (var g in Enumerable.Range(1, 7))
            picked.Add(core.removeAblePosList.First(p => core.map[p].group == g));
        // Flights of 0.8 to 1.1 end one after another, so several checks are pending at once and
        // only the last one may end the game.
        float flight = 0.8f;
        foreach (var p in picked) { Assert.True(Touch(core, p, flight)); flight += 0.05f; }
        while (core.PendingCheckCount > 0)
        {
            Assert.Equal(0, overs);
            core.Tick(Frame);
        }
        Assert.Equal(1, overs);
        Frames(core, 60);
        Assert.Equal(1, overs);
    }

    [Fact]
    public void The_shuffle_item_redraws_from_the_bar_and_row_as_they_are()
    {
        var core = Started(Phase(2, -1, "1,1,1", "1:0:0:0", "1:2:0:0", "1:4:0:0", "1:6:0:0", "1:8:0:0", "1:10:0:0", "2:1:1:0", "2:5:1:0", "2:9:1:0"), seed: 3);
        var first = core.removeAblePosList[0];
        Assert.True(Touch(core, first)); Settle(core);
        // Puts the first tile into the row, so the shuffle meets one tile there and one in the
        // bar.
        core.AddStockOverTile();
        var second = core.removeAblePosList[0];
        Assert.True(Touch(core, second)); Settle(core);
        int boards = 0;
        core.boardInitializeEvent.AddListener((_, isMove) => { boards++; Assert.True(isMove); });
        // Shuffling changes groups, not places, so the free positions stay the same.
        var free = core.removeAblePosList.ToHashSet();
        core.SuffleTiles();
        Assert.Equal(1, boards);
        Assert.Equal(free, core.removeAblePosList.ToHashSet());
        Assert.Equal(SolveStatus.Solvable, core.LastDeal!.Status);
        Assert.Equal(1, PlayToClear(core));
    }

    [Fact]
    public void Every_shipped_level_plays_from_its_level_string_to_its_clear()
    {
        foreach (var row in global::Korvane.ContentGen.Tiles.TileLevelContent.Rows())
        {
            var core = Core(row.gid);
            var gold = new GoldTileCounts(core);
            Assert.True(core.InitGame(new MapData(row)));
            int grade = 0;
            core.gameClearEvent.AddListener(s => grade = s);
            Assert.Equal(1, PlayToClear(core));
            Assert.InRange(grade, 1, 3);
            Assert.True(core.IsClear());
        }
    }
}
