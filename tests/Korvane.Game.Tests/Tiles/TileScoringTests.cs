/*
 * Checks how a tile level scores: the star grade, the best possible score, the pay for a set of
 * three, and the falling value of gold tiles. Each test builds a level text with Phase, starts a
 * GameCore through Started, plays it with Touch and reads the running totals achiveCoin and
 * achiveStar. Settle is called where a test needs matched tiles dealt with before the next touch.
 * The gold tests attach a GoldTileCounts and then call InitGame again, and read counts only after
 * that.
 */
using Zarvo.Woolstack;
using static Zarvo.Woolstack.Tests.TileTestKit;

namespace Zarvo.Woolstack.Tests;

public class TileScoringTests
{
    /// <summary>
    /// Columns are two units wide, so index 3 gives x 6. The three numbers match the first three in
    /// a level text: "1:6:0:1" is At(3), and its last number is the group.
    /// </summary>
    private static TilePos At(int i, int y = 0) => new(1, 2 * i, y);

    /// <summary>
    /// Two stars begin at 40 per cent and three at 80. Rounding up matters at the border: 49 of 125
    /// is 39.2, which becomes 40 and earns the second star, while 39 of 100 stays at one.
    /// </summary>
    [Theory]
    [InlineData(24, 18, 2)]   // 75 %
    [InlineData(0, 0, 3)]     // nothing to reach
    [InlineData(125, 49, 2)]  // 39.2 % rounds up to 40 %
    [InlineData(100, 39, 1)]
    [InlineData(100, 80, 3)]
    [InlineData(3, 1, 1)]     // 33.4 %
    [InlineData(24, 30, 3)]   // above 100 %: a gold set's own match point is not in the maximum
    [InlineData(7, 0, 1)]     // no points at all still grades one star
    public void The_star_grade_is_the_exact_per_cent_rounded_up(int max, int points, int grade)
    {
        var core = new GameCore { maxGoldCount = max, achiveStar = points };
        Assert.Equal(grade, core.GetGoldExpStar());
        Assert.Equal(grade, core.GetCurrentStar());
    }

    /// <summary>
    /// With gold group 3 the nine plain sets give 9 and the gold set 15, so 24. An index of -1 or 0
    /// names no group, and all ten sets count one point each.
    /// </summary>
    [Theory]
    [InlineData(3, 24)]
    [InlineData(-1, 10)]
    [InlineData(0, 10)]
    public void A_perfect_level_counts_a_point_per_set_and_fifteen_per_gold_set(int goldIndex, int expected)
    {
        // Ten sets over four groups; the gold group (3) has one set.
        var text = Phase(1, goldIndex, "4,3,1,2", Row(30));
        var core = Started(text);
        Assert.Equal(expected, core.maxGoldCount);
        // Two phases joined by "@" add up, so the maximum covers the whole level and not just the
        // phase in play.
        var twoPhases = Started(text + "@" + text);
        Assert.Equal(2 * expected, twoPhases.maxGoldCount);
    }

    [Fact]
    public void The_third_tile_of_a_group_pays_when_touched_and_a_fourth_pays_nothing()
    {
        // Group 1 has six tiles in two sets, so a fourth tile of the same group can be touched
        // while the first three are still in the stock.
        var core = Started(Phase("2,1", "1:0:0:1", "1:2:0:1", "1:4:0:1", "1:6:0:1", "1:8:0:1", "1:10:0:1", "1:12:0:2", "1:14:0:2", "1:16:0:2"));
        var gains = new List<(AchiveCoinType, int, int)>();
        core.achiveCoinEvent.AddListener((t, n, s) => gains.Add((t, n, s)));
        Assert.True(Touch(core, At(0)));
        Assert.True(Touch(core, At(1)));
        Assert.Empty(gains);
        Assert.True(Touch(core, At(2)));
        Assert.Equal(new[] { (AchiveCoinType.StockMatch, 2, 1) }, gains);
        Assert.Equal((2, 1), (core.achiveCoin, core.achiveStar));
        // The matched three are still stocked here, since Settle has not run. The next touch must
        // not count them as a new match.
        Assert.Equal(3, core.stockedTiles.Count);
        Assert.True(Touch(core, At(3)));
        Assert.Single(gains);
        Settle(core);
        Assert.Equal((2, 1), (core.achiveCoin, core.achiveStar));
    }

    [Fact]
    public void Gold_tiles_lose_a_count_each_time_they_are_free_after_a_touch_and_pay_what_is_left()
    {
        // Group 2 is gold; its three tiles are free from the start.
        var core = Started(Phase(1, 2, "2,1", "1:0:0:1", "1:2:0:1", "1:4:0:1", "1:6:0:1", "1:8:0:1", "1:10:0:1", "1:0:4:2", "1:2:4:2", "1:4:4:2"));
        var gold = new GoldTileCounts(core);
        // The level is started again now that the counter is attached, and the counts below come
        // from this start.
        Assert.True(core.InitGame(core.mapData!));
        Assert.Equal(5, gold.GetCount(At(0, 4)));
        var points = new List<(AchiveCoinType, int, int)>();
        core.achiveExpEvent.AddListener((t, n, s) => points.Add((t, n, s)));
        Assert.True(Touch(core, At(0, 4)));                 // taken at once: 5
        Assert.Equal((AchiveCoinType.GoldBonus, 5, 5), points[0]);
        Assert.Equal(4, gold.GetCount(At(1, 4)));
        Assert.True(Touch(core, At(0))); Assert.True(Touch(core, At(1)));
        Assert.Equal(2, gold.GetCount(At(1, 4)));
        Assert.True(Touch(core, At(1, 4)));                 // after three touches: 2
        Settle(core);
        // The last gold tile stands at 1 after the second one is taken. The first of these four
        // touches brings it to 0 and the other three must not push it below.
        for (int i = 2; i < 6; i++) { Assert.True(Touch(core, At(i))); Settle(core); }
        Assert.Equal(0, gold.GetCount(At(2, 4)));
        Assert.True(Touch(core, At(2, 4)));                 // left free too long: 0
        Settle(core);
        var goldPoints = points.Where(p => p.Item1 == AchiveCoinType.GoldBonus).Select(p => p.Item2).ToArray();
        Assert.Equal(new[] { 5, 2, 0 }, goldPoints);
        Assert.Equal(7 + 3, core.achiveStar);               // three match points plus the gold
        Assert.Equal(2 + 15, core.maxGoldCount);
    }

    [Fact]
    public void After_restarts_a_gold_tile_pays_once()
    {
        var core = Started(Phase(1, 1, "1", "1:0:0:1", "1:2:0:1", "1:4:0:1"));
        Assert.True(core.InitGame(core.mapData!));
        Assert.True(core.InitGame(core.mapData!));
        // Pays 4 directly, without a match. If each restart made the payment happen once more, the
        // total would be a multiple of 4.
        core.TouchGoldTile(At(0), 4);
        Assert.Equal(4, core.achiveStar);
        Assert.Equal(0, core.achiveCoin);
    }

    [Fact]
    public void Undo_takes_back_no_coins_or_points_and_a_returned_gold_tile_pays_nothing_more()
    {
        var core = Started(Phase(1, 1, "1", "1:0:0:1", "1:2:0:1", "1:4:0:1"));
        var gold = new GoldTileCounts(core);
        Assert.True(core.InitGame(core.mapData!));
        Assert.True(Touch(core, At(0)));
        Assert.Equal(5, core.achiveStar);
        Assert.True(core.UndoLastTouch());
        // The tile comes back with count 0 and not 5. Otherwise touching and undoing in turn would
        // earn points without end.
        Assert.Equal(0, gold.GetCount(At(0)));
        Assert.True(Touch(core, At(0)));
        Assert.Equal(5, core.achiveStar);
    }
}
