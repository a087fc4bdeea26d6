/*
 * These tests pin the tile board's rules: which tiles are free, how piles open or drop, when a
 * touch is refused, and how phases, clock and forced ends behave. Two tests call TileRules.IsFree
 * on small hand-built maps. The others write a board as text, start a game core from it and check
 * its lists, map and events after touches. Listeners are added after the core has started, so they
 * record what the test's own actions raise and not the start-up. Positions are compared by value,
 * so a freshly made position finds its tile in the map or list.
 */
using Zarvo.Woolstack;
using static Zarvo.Woolstack.Tests.TileTestKit;

namespace Zarvo.Woolstack.Tests;

public class TileBoardRulesTests
{
    /// <summary>
    /// The order is floor, x, y, stack, and leaving the stack out names the base of a column. The
    /// board texts put group and direction elsewhere: "1:0:0:2:1:3" is floor 1, x 0, y 0, group 2,
    /// stack 1, direction 3.
    /// </summary>
    private static TilePos P(int floor, int x, int y, int stack = 0) => new(floor, x, y, stack);

    /// <summary>
    /// Each row adds one other tile to a target fixed at floor 2, (4,4). For "3:5:3:1" the offset
    /// is (1,-1) on the floor above, so the target is not free; "3:6:4:1" is two steps away in x
    /// and leaves it free.
    /// </summary>
    [Theory]
    [InlineData("3:5:3:1", false)]   // a base tile on the floor above, one step off: covers
    [InlineData("3:6:4:1", true)]    // two steps off: does not
    [InlineData("3:5:3:1:1:0", true)] // stack 1 of a column without a base: does not
    [InlineData("2:4:4:1:1:0", false)] // a tile on it in its own pile
    [InlineData("3:4:4:1", false)]
    [InlineData("2:5:5:1", true)]    // the same floor never covers
    public void Cover_and_removability(string other, bool free)
    {
        var target = P(2, 4, 4);
        var map = new Dictionary<TilePos, TileData> { [target] = new(1, 0) };
        // The text goes through the real map reader, so omitted stack and direction take its
        // defaults. Single also fails the test if the row yields more or fewer than one tile.
        var extra = new MapTileData($"3|-1|1|1|{other}").map.Single();
        map[extra.Key] = extra.Value;
        Assert.Equal(free, TileRules.IsFree(map, target, 3));
    }

    [Fact]
    public void Exactly_the_nine_related_places_of_a_higher_floor_cover()
    {
        var target = P(1, 4, 4);
        // Offsets from -2 to 2 on two floors make 50 boards. Nine offsets on each floor cover the
        // target, the other sixteen do not, and floor 3 counts just like floor 2 although it is
        // not directly above.
        for (int dx = -2; dx <= 2; dx++)
            for (int dy = -2; dy <= 2; dy++)
                foreach (var floor in new[] { 2, 3 })
                {
                    var map = new Dictionary<TilePos, TileData> { [target] = new(1, 0), [P(floor, 4 + dx, 4 + dy)] = new(1, 0) };
                    bool related = Math.Abs(dx) <= 1 && Math.Abs(dy) <= 1;
                    Assert.Equal(!related, TileRules.IsFree(map, target, 3));
                    // The last argument bounds the floors searched: with 1, a tile on floor 1 is
                    // free whatever lies on floors 2 and 3.
                    Assert.True(TileRules.IsFree(map, target, 1));
                }
    }

    [Fact]
    public void Touching_a_pile_top_frees_the_tile_under_it_with_its_event_even_when_already_free()
    {
        // Pile at (1,0,0) stacks 0..2; stack 1 is also made touchable by hand to see the event raised anyway.
        var core = Started(Phase("1,1", "1:0:0:1", "1:0:0:1:1:0", "1:0:0:2:2:0", "1:4:0:1", "1:6:0:2", "1:8:0:2"));
        Assert.Contains(P(1, 0, 0, 2), core.removeAblePosList);
        Assert.DoesNotContain(P(1, 0, 0, 1), core.removeAblePosList);
        // Stack 1 is put into the list before its cover is gone, so the event below can only pass
        // if it is raised without checking whether the tile was already listed.
        core.removeAblePosList.Add(P(1, 0, 0, 1));
        var events = new List<TilePos>();
        core.tileRemoveAbleEvent.AddListener(events.Add);
        Assert.True(Touch(core, P(1, 0, 0, 2)));
        Assert.Contains(P(1, 0, 0, 1), events);
        Assert.Contains(P(1, 0, 0, 1), core.removeAblePosList);
        // Only the next tile down opens. The base still has stack 1 on it, so it must stay out of
        // the list.
        Assert.DoesNotContain(P(1, 0, 0), core.removeAblePosList);
    }

    [Fact]
    public void A_pile_uncovered_by_a_higher_tile_becomes_touchable_at_its_top_and_undo_covers_it_again()
    {
        // A pile on floor 1 at (0,0), stacks 0 and 1, under a base tile on floor 2 at (1,1).
        var core = Started(Phase(2, -1, "1,1", "1:0:0:1", "1:0:0:1:1:0", "2:1:1:2", "1:6:0:1", "1:8:0:2", "1:10:0:2"));
        // The floor-2 base at (1,1) is one step from (0,0) both ways, so it covers the whole pile,
        // even its top tile.
        Assert.DoesNotContain(P(1, 0, 0, 1), core.removeAblePosList);
        Assert.True(Touch(core, P(2, 1, 1)));
        Assert.Contains(P(1, 0, 0, 1), core.removeAblePosList);
        Assert.DoesNotContain(P(1, 0, 0, 0), core.removeAblePosList);
        // Undo must put the tile back and also withdraw what its removal had opened; otherwise the
        // pile top would stay touchable under a cover.
        Assert.True(core.UndoLastTouch());
        Assert.DoesNotContain(P(1, 0, 0, 1), core.removeAblePosList);
        Assert.False(core.TouchTile(P(1, 0, 0, 1)));
    }

    [Fact]
    public void Touches_are_refused_while_paused_or_with_a_full_bar_and_change_nothing()
    {
        // Nine single tiles stand at x 0, 2, up to 16, two steps apart on one floor, so none
        // covers another. Their groups run 1, 2, 3 and repeat.
        var core = Started(Phase("1,1,1", Enumerable.Range(0, 9).Select(i => $"1:{2 * i}:0:{1 + i % 3}").ToArray()));
        var events = 0;
        core.stockTileEvent.AddListener((_, _) => events++);
        core.SetGamePause(true);
        Assert.False(core.TouchTile(P(1, 0, 0)));
        core.SetGamePause(false);
        // The game is running again, so this refusal comes from the place: no tile stands at x 1.
        Assert.False(core.TouchTile(P(1, 1, 0)));
        Assert.Equal(0, events);
        // The groups touched are 1, 2, 3, 1, 2, 3, 1. The seventh touch brings the third tile of
        // group 1, but no frame is stepped here and the bar still counts as full for the eighth.
        for (int i = 0; i < 7; i++) Assert.True(core.TouchTile(P(1, 2 * i, 0)));
        Assert.False(core.TouchTile(P(1, 14, 0)));
        // The count equals the accepted touches, so a refused one raises no stock event, and the
        // tile at x 14 is still on the map.
        Assert.Equal(7, events);
        Assert.True(core.map.ContainsKey(P(1, 14, 0)));
    }

    [Fact]
    public void The_hint_takes_a_covered_tile_and_the_pile_above_drops_onto_it()
    {
        // Pile at (1,0,0): stacks 0, 1, 2; under a floor-2 base at (2,1,1).
        var core = Started(Phase(2, -1, "1,1", "1:0:0:1", "1:0:0:2:1:3", "1:0:0:1:2:3", "2:1:1:2", "1:8:0:1", "1:10:0:2"));
        var moves = new List<(TilePos from, TilePos to)>();
        core.tileMoveEvent.AddListener((f, t) => moves.Add((f, t)));
        // The hint may take the base although two pile tiles and a floor-2 tile lie over it, which
        // a touch could not do.
        core.MagicMatch(P(1, 0, 0, 0));
        // The drop goes from the bottom up, 1 to 0 and then 2 to 1, so each tile moves into a
        // place already emptied.
        Assert.Equal(new[] { (P(1, 0, 0, 1), P(1, 0, 0, 0)), (P(1, 0, 0, 2), P(1, 0, 0, 1)) }, moves);
        // Group and direction travel with the tile: the base place now holds what stood at stack
        // 1, and the highest stack is gone.
        Assert.Equal(2, core.map[P(1, 0, 0, 0)].group);
        Assert.Equal(3, core.map[P(1, 0, 0, 0)].direction);
        Assert.False(core.map.ContainsKey(P(1, 0, 0, 2)));
        // Still under the floor-2 tile: nothing of the pile is touchable, and the pile keeps covering nothing it should not.
        Assert.DoesNotContain(core.removeAblePosList, p => p.floor == 1 && p.x == 0);
        Assert.Single(core.stockedTiles);
        Assert.True(Touch(core, P(2, 1, 1)));
        // The pile has two tiles left, so once the cover goes its top is stack 1, not 2.
        Assert.Contains(P(1, 0, 0, 1), core.removeAblePosList);
        Assert.DoesNotContain(P(1, 0, 0, 0), core.removeAblePosList);
    }

    [Fact]
    public void The_hint_on_an_empty_place_sends_back_its_stock_over_tile()
    {
        var core = Started(Phase("1,1", "1:0:0:1", "1:2:0:1", "1:4:0:1", "1:6:0:2", "1:8:0:2", "1:10:0:2"));
        Assert.True(Touch(core, P(1, 0, 0)));
        core.AddStockOverTile();
        Assert.Single(core.tableOverTileDatas);
        // The tile of this place has left the map and lies in the stock-over table. The hint finds
        // it there by its position and returns it to the bar.
        core.MagicMatch(P(1, 0, 0));
        Assert.Empty(core.tableOverTileDatas);
        Assert.Single(core.stockedTiles);
        Assert.Equal(new TouchPos(P(1, 0, 0), 0), core.lastTouchPos);
    }

    [Fact]
    public void A_deal_keeps_fixed_groups_counts_and_seeds_a_first_match()
    {
        // Twenty seeds are tried because the rules must hold for each deal and not for one lucky
        // order.
        for (int seed = 1; seed <= 20; seed++)
        {
            // Group 0 leaves a tile to the deal. The counts "2,1,1" are sets of three, so twelve
            // tiles need 6, 3 and 3; with two of group 2 fixed, the deal may add just one more of
            // it.
            var text = Phase(2, -1, "2,1,1", "1:0:0:2", "1:2:0:2", "1:4:0:0", "1:6:0:0", "1:8:0:0", "1:10:0:0",
                "1:0:2:0", "1:2:2:0", "1:4:2:0", "1:6:2:0", "2:1:1:0", "2:5:1:0");
            var core = Started(text, seed);
            Assert.Equal(2, core.map[P(1, 0, 0)].group);
            Assert.Equal(2, core.map[P(1, 2, 0)].group);
            var counts = core.map.Values.GroupBy(d => d.group).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(new Dictionary<int, int> { [1] = 6, [2] = 3, [3] = 3 }, counts);
            Assert.Equal(SolveStatus.Solvable, core.LastDeal!.Status);
            // Sorting leaves the order of pictures free and checks only that 1, 2 and 3 are each
            // used once.
            Assert.Equal(new[] { 1, 2, 3 }, core.tileArts.OrderBy(a => a));
        }
    }

    [Fact]
    public void Two_phases_deal_in_turn_and_the_board_size_encloses_both()
    {
        var core = Started(Phase("1", "1:0:0:1", "1:2:0:1", "1:4:0:1") + "@" + Phase("1", "1:4:6:1", "1:6:6:1", "1:8:6:1"));
        var log = new List<string>();
        core.boardInitializeEvent.AddListener((_, isMove) => log.Add("board " + isMove));
        core.onPhaseEvent.AddListener(p => log.Add("phase " + p));
        core.gamePhaseClearEvent.AddListener(p => log.Add("cleared " + p));
        core.gameClearEvent.AddListener(s => log.Add("clear " + s));
        foreach (var x in new[] { 0, 2, 4 }) Assert.True(Touch(core, P(1, x, 0)));
        Settle(core);
        Assert.Equal(new[] { "board False", "phase 1", "cleared 1" }, log);
        Assert.Equal(1, core.GetNowPhase());
        // Over both phases x runs from 0 to 8 and y from 0 to 6, hence 9 by 7. Either phase alone
        // would give a smaller board.
        Assert.Equal(new System.Numerics.Vector2(9, 7), core.GetMapSize());
        foreach (var x in new[] { 4, 6, 8 }) Assert.True(Touch(core, P(1, x, 6)));
        Settle(core);
        Assert.Equal("clear 3", log[^1]);
        Assert.True(core.isGameEnd);
    }

    [Fact]
    public void The_clock_runs_only_between_the_first_touch_and_the_end_and_holds_while_paused()
    {
        var core = Started(Phase("1,1", "1:0:0:1", "1:2:0:1", "1:4:0:1", "1:6:0:2", "1:8:0:2", "1:10:0:2"));
        // Half a second of frames before any touch must leave the clock at exactly zero.
        Frames(core, 30);
        Assert.Equal(0f, core.GetGameTime());
        Assert.True(Touch(core, P(1, 6, 0)));
        // Sixty frames make about one second, and the same range is asked after the pause and
        // after the end, so neither adds time.
        Frames(core, 60);
        Assert.InRange(core.GetGameTime(), 0.99f, 1.01f);
        core.SetGamePause(true);
        Frames(core, 60);
        Assert.InRange(core.GetGameTime(), 0.99f, 1.01f);
        core.SetGamePause(false);
        core.GameClear_Force();
        Frames(core, 60);
        Assert.InRange(core.GetGameTime(), 0.99f, 1.01f);
        Assert.False(core.isGameTimeLooping);
    }

    [Fact]
    public void Forced_ends_and_a_restart_after_the_stock_over_item()
    {
        var core = Started(Phase("1,1", "1:0:0:1", "1:2:0:1", "1:4:0:1", "1:6:0:2", "1:8:0:2", "1:10:0:2"));
        int clears = 0, overs = 0, grade = 0;
        core.gameClearEvent.AddListener(s => { clears++; grade = s; });
        core.gameOverEvent.AddListener(() => overs++);
        Assert.True(Touch(core, P(1, 0, 0)));
        core.AddStockOverTile();
        Assert.Single(core.tableOverTileDatas);
        core.GameClear_Force();
        Assert.Equal((1, 3), (clears, grade));
        // A forced game over still raises its event after a forced clear. The restart then has to
        // empty the bar and the stock-over table, and bring back all six tiles.
        core.GameOver_Force();
        Assert.Equal(1, overs);
        Assert.True(core.InitGame(core.mapData!));
        Assert.Empty(core.tableOverTileDatas);
        Assert.Empty(core.stockedTiles);
        Assert.Equal(6, core.map.Count);
        Assert.False(core.isGameEnd);
    }
}
