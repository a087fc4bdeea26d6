/*
 * Plays small levels through GameCore to pin down the rules of the bar that collects touched
 * tiles. A touch puts a tile in the bar at once, but its check for a triple or a full bar stays
 * pending until its flight time has passed on the game clock. Touch, Settle and Frames from
 * TileTestKit make the touch and advance that clock, so a test can look at the bar before and
 * after a check. The later tests cover undo and the row beside the bar, which takes tiles out of
 * it.
 */
using Zarvo.Woolstack;
using static Zarvo.Woolstack.Tests.TileTestKit;

namespace Zarvo.Woolstack.Tests;

public class TileBarTests
{
    private static TilePos P(int floor, int x, int y, int stack = 0) => new(floor, x, y, stack);

    /// <summary>A flat row of tiles with the given groups, all free, every group a multiple of three.</summary>
    private static GameCore Flat(params int[] groups)
    {
        // Builds one set count per group and one entry per tile. Flat(1, 1, 1, 2, 2, 2) gives the
        // sets "1,1" and tiles at x = 0, 2, 4 and so on. The division drops any remainder, so a
        // group must appear in multiples of three.
        int count = groups.Max();
        var sets = string.Join(",", Enumerable.Range(1, count).Select(g => groups.Count(x => x == g) / 3));
        return Started(Phase(sets, groups.Select((g, i) => $"1:{2 * i}:0:{g}").ToArray()));
    }

    /// <summary>
    /// Must use the same spacing of two as Flat, so that index i means the i-th group passed there.
    /// </summary>
    private static TilePos At(int i) => new(1, 2 * i, 0);

    /// <summary>
    /// The slot is just behind the first run of the same group, or the end of the bar if there is
    /// none. With 2, 1, 1, 3 in the bar, a new 1 follows the run at slots 1 and 2 and lands in slot
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, 1, 1, new[] { 1, 1, 2, 2 })]
    [InlineData(new[] { 1, 2 }, 3, 2, new[] { 1, 2, 3 })]
    [InlineData(new[] { 2, 1, 1, 3 }, 1, 3, new[] { 2, 1, 1, 1, 3 })]
    [InlineData(new int[0], 2, 0, new[] { 2 })]
    public void A_new_tile_goes_after_the_first_run_of_its_group(int[] bar, int group, int slot, int[] after)
    {
        var core = Flat(1, 1, 1, 2, 2, 2, 3, 3, 3);
        int id = 100;
        // The bar is filled directly, without touches. The id has already been raised when the
        // position is computed, so the first tile has id 100 and x = 151, well away from the
        // level's own tiles.
        foreach (var g in bar) core.stockedTiles.Add(new StockedTileData(id++, new TileData(g, 0), P(1, 50 + id, 0)));
        // Starts at -1, which is no valid slot, so the test fails if the event does not fire.
        var reported = -1;
        core.stockTileEvent.AddListener((s, _) => reported = s);
        core.AddStockTile(P(1, 99, 0), new TileData(group, 0));
        Assert.Equal(slot, reported);
        Assert.Equal(after, BarGroups(core));
    }

    [Fact]
    public void A_triple_leaves_the_bar_in_the_order_collected_once_its_check_runs()
    {
        var core = Flat(1, 1, 2, 1, 2, 2);
        List<StockedTileData>? matched = null;
        // The list is copied so that later changes to the one passed by the event cannot alter
        // what is compared.
        core.matchStockTileEvent.AddListener(m => matched = new List<StockedTileData>(m));
        Assert.True(Touch(core, At(0)));
        Assert.True(Touch(core, At(1)));
        Assert.True(Touch(core, At(2)));
        Settle(core);
        Assert.Equal(new[] { 1, 1, 2 }, BarGroups(core));
        Assert.True(Touch(core, At(3)));
        Assert.Equal(new[] { 1, 1, 1, 2 }, BarGroups(core));
        // Ten frames are too few for the check to run, so the complete triple must still be in the
        // bar.
        Frames(core, 10);
        Assert.Null(matched);
        Settle(core);
        // The matched tiles come newest first: tile 3 was touched last and leads the list.
        Assert.Equal(new[] { At(3), At(1), At(0) }, matched!.Select(m => m.originPos));
        Assert.Equal(new[] { 2 }, BarGroups(core));
    }

    [Fact]
    public void A_fourth_tile_touched_before_the_third_check_stays_in_the_bar()
    {
        var core = Flat(1, 1, 1, 2, 1, 1, 1, 2, 2);
        // Tiles 0, 1 and 3 leave 1, 1, 2 in the bar with nothing pending. Tiles 2 and 4 then add a
        // third and a fourth 1 before any further check.
        foreach (var i in new[] { 0, 1, 3 }) { Assert.True(Touch(core, At(i))); Settle(core); }
        Assert.True(Touch(core, At(2)));
        Assert.True(Touch(core, At(4)));
        Assert.Equal(new[] { 1, 1, 1, 1, 2 }, BarGroups(core));
        // The first check removes three of the four; the second finds a single 1 and leaves it.
        Settle(core);
        Assert.Equal(new[] { 1, 2 }, BarGroups(core));
        Assert.Equal(0, core.stockingCount);
    }

    [Fact]
    public void A_full_bar_fails_only_once_the_last_pending_check_has_run()
    {
        var core = Flat(1, 2, 3, 4, 5, 6, 7, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7);
        int overs = 0;
        core.gameOverEvent.AddListener(() => overs++);
        for (int i = 0; i < 5; i++) { Assert.True(Touch(core, At(i))); Settle(core); }
        // The sixth tile flies longer than the seventh, so the check of the later touch runs
        // first, while the bar already holds seven different groups.
        Assert.True(Touch(core, At(5), flight: 2f));
        Assert.True(Touch(core, At(6), flight: 0.8f));
        Frames(core, 60);
        Assert.Equal(0, overs);
        Assert.Equal(7, core.stockedTiles.Count);
        // After 60 frames the 0.8 flight is over and the 2 flight is not. One check is left, and
        // the game must not be lost before it has run.
        Assert.Equal(1, core.stockingCount);
        Assert.False(core.TouchTile(At(7)));
        Settle(core);
        Assert.Equal(1, overs);
        Assert.True(core.isGameEnd);
        Frames(core, 120);
        Assert.Equal(1, overs);
    }

    [Fact]
    public void Pending_checks_wait_for_the_clock_and_a_restart_or_exit_drops_them()
    {
        var core = Flat(1, 1, 1, 2, 2, 2);
        int matches = 0, overs = 0;
        core.matchStockTileEvent.AddListener(_ => matches++);
        core.gameOverEvent.AddListener(() => overs++);
        foreach (var i in new[] { 0, 1 }) { Assert.True(Touch(core, At(i))); Settle(core); }
        Assert.True(Touch(core, At(2)));
        core.SetGamePause(true);
        Frames(core, 600);
        Assert.Equal(0, matches);
        core.SetGamePause(false);
        // The 600 paused frames count for nothing. After the pause 47 frames are still too few,
        // and the match comes by the 50th.
        Frames(core, 47);
        Assert.Equal(0, matches);
        Frames(core, 3);
        Assert.Equal(1, matches);

        Assert.True(core.InitGame(core.mapData!));
        // This touch is left unsettled so that the restart has a pending check to drop.
        Assert.True(Touch(core, At(0)));
        int run = core.RunNumber;
        Assert.True(core.InitGame(core.mapData!));
        Assert.NotEqual(run, core.RunNumber);
        Assert.Equal(0, core.PendingCheckCount);
        Assert.Equal(0, core.stockingCount);

        // Leaving the level (give-up, exit): nothing of the run reaches a view afterwards.
        foreach (var i in new[] { 0, 1, 2 }) Assert.True(Touch(core, At(i)));
        core.ExitLevel();
        float time = core.GetGameTime();
        Frames(core, 600);
        // The count is still the 1 from before the restart, although three tiles of group 1 were
        // just touched.
        Assert.Equal(1, matches);
        Assert.Equal(0, overs);
        Assert.Equal(time, core.GetGameTime());
        Assert.False(core.isGameTimeLooping);
    }

    [Fact]
    public void Undo_cases()
    {
        // Right after a match there is nothing to undo.
        var core = Flat(1, 1, 1, 2, 2, 2);
        foreach (var i in new[] { 0, 1, 2 }) Assert.True(Touch(core, At(i)));
        Settle(core);
        Assert.False(core.UndoLastTouch());
        Assert.False(core.IsExistLastTouch());

        // A plain touch goes back to its place, scores kept.
        Assert.True(Touch(core, At(3)));
        // Read after the touch, so the comparison below shows that undo does not take back coins.
        int coins = core.achiveCoin;
        Assert.True(core.UndoLastTouch());
        Assert.True(core.map.ContainsKey(At(3)));
        Assert.Contains(At(3), core.removeAblePosList);
        Assert.Empty(core.stockedTiles);
        Assert.Equal(coins, core.achiveCoin);
        // Only one touch is remembered, so a second undo in a row is refused.
        Assert.False(core.UndoLastTouch());
    }

    [Fact]
    public void Undo_of_a_pile_tile_never_leaves_a_gap()
    {
        // The fifth field is the place in the pile, so three tiles share one spot at stacks 0, 1
        // and 2. Three more lie apart to complete both groups.
        var text = Phase("1,1", "1:0:0:1", "1:0:0:1:1:0", "1:0:0:2:2:0", "1:4:0:1", "1:6:0:2", "1:8:0:2");
        var core = Started(text);
        Assert.True(Touch(core, P(1, 0, 0, 2)));
        Assert.True(core.UndoLastTouch());
        Assert.True(core.map.ContainsKey(P(1, 0, 0, 2)));

        core = Started(text);
        Assert.True(Touch(core, P(1, 0, 0, 2)));
        Settle(core);
        Assert.True(Touch(core, P(1, 0, 0, 1)));
        Settle(core);
        // The stack-2 tile's touch is no longer the last; bring it back by its record as undo would.
        var record = core.stockedTiles.First(s => s.originPos == P(1, 0, 0, 2));
        // With stacks 2 and 1 gone only stack 0 remains, so the tile asked back to stack 2 lands
        // on stack 1. The second call fails because the record has already left the bar.
        Assert.True(core.ReturnStockedTileToMap(record.id, P(1, 0, 0, 2)));
        Assert.True(core.map.ContainsKey(P(1, 0, 0, 1)));
        Assert.False(core.map.ContainsKey(P(1, 0, 0, 2)));
        Assert.False(core.ReturnStockedTileToMap(record.id, P(1, 0, 0, 2)));
    }

    [Fact]
    public void Stock_over_moves_up_to_three_and_twice_with_full_bars_the_row_holds_six()
    {
        var two = Flat(1, 1, 1, 2, 2, 2);
        foreach (var i in new[] { 0, 3 }) { Assert.True(Touch(two, At(i))); Settle(two); }
        two.AddStockOverTile();
        Assert.Equal(2, two.tableOverTileDatas.Count);
        Assert.Empty(two.stockedTiles);

        var core = Flat(1, 2, 3, 4, 5, 6, 7, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7);
        int overs = 0;
        core.gameOverEvent.AddListener(() => overs++);
        // Seven different groups fill the bar without a match and end the game once.
        for (int i = 0; i < 7; i++) { Assert.True(Touch(core, At(i))); Settle(core); }
        Assert.Equal(1, overs);
        core.ReviveGame();
        core.AddStockOverTile();
        Assert.Equal((3, 4), (core.tableOverTileDatas.Count, core.stockedTiles.Count));
        // The first move took 5, 6 and 7 and left 1, 2, 3, 4. Adding 1, 2 and 3 makes 1, 1, 2, 2,
        // 3, 3, 4, which is full again with no triple. The second move takes the last three,
        // leaving 1, 1, 2, 2.
        foreach (var i in new[] { 7, 9, 11 }) { Assert.True(Touch(core, At(i))); Settle(core); }
        Assert.Equal(2, overs);
        core.ReviveGame();
        core.AddStockOverTile();
        Assert.Equal(6, core.tableOverTileDatas.Count);
        Assert.Equal(new[] { 1, 1, 2, 2 }, BarGroups(core));
        // Moving tiles to the row also forgets the last touch, so there is nothing left for undo
        // to act on.
        Assert.True(core.lastTouchPos.IsEmpty);

        // A touch on the row with a full bar does nothing.
        foreach (var i in new[] { 13, 15, 17 }) { Assert.True(Touch(core, At(i))); Settle(core); }
        Assert.False(TouchRow(core, core.tableOverTileDatas[0]));
        Assert.Equal(6, core.tableOverTileDatas.Count);
    }

    [Fact]
    public void Undo_after_a_stock_over_touch_puts_the_tile_back_at_its_row_index()
    {
        var core = Flat(1, 2, 3, 1, 1, 2, 2, 3, 3);
        foreach (var i in new[] { 0, 1, 2 }) { Assert.True(Touch(core, At(i))); Settle(core); }
        core.AddStockOverTile();
        // Tiles leave the bar from its right end, so the row holds them in reverse: 1, 2, 3
        // becomes 3, 2, 1.
        Assert.Equal(new[] { 3, 2, 1 }, core.tableOverTileDatas.Select(t => t.group));
        var middle = core.tableOverTileDatas[1];
        Assert.True(TouchRow(core, middle));
        // The last touch keeps the row index 1 next to the original position, which is how undo
        // can put the tile back in the middle and not at the end.
        Assert.Equal(new TouchPos(middle.originPos, 1), core.lastTouchPos);
        Assert.Equal(new[] { 2 }, BarGroups(core));
        Assert.True(core.UndoLastTouch());
        Assert.Equal(new[] { 3, 2, 1 }, core.tableOverTileDatas.Select(t => t.group));
        Assert.Equal(middle.originPos, core.tableOverTileDatas[1].originPos);
        Assert.Empty(core.stockedTiles);
    }
}
