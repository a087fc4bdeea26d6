/*
 * These tests run three combo rules directly against a game core, without a UI or a played board.
 * Core places one tile per listed group, from which a rule draws its targets when OnPhase is
 * called. InBar then sets the bar to the state just before a touch, and ClickTile reports that
 * touch to the rule. Results are read from the coins and stars on the core and from the rule's
 * callbacks, which are set before the step that raises them.
 */
namespace Zarvo.Woolstack.Tests;

/// <summary>The combo rules kept for later levels: three targets with their gold reward, one target at a time, and the unbroken series.</summary>
public sealed class TileComboRuleTests : IDisposable
{
    /// <summary>
    /// Gives its values in a circle, never above the highest index allowed. With a single 0,
    /// targets are drawn in the order of the groups on the map.
    /// </summary>
    private sealed class Seq(params int[] values) : ITileRandom
    {
        private int i;
        public int Next(int maxExclusive) => Math.Min(values[i++ % values.Length], Math.Max(0, maxExclusive - 1));
    }

    /// <summary>
    /// The options are static, so they are reset before and after each test to keep one test's
    /// settings out of the next.
    /// </summary>
    public TileComboRuleTests() => OptionDataManager.InitOption(null);

    public void Dispose() => OptionDataManager.InitOption(null);

    private static GameCore Core(ITileRandom random, params int[] groups)
    {
        var core = new GameCore(random);
        for (int i = 0; i < groups.Length; i++) core.map[new TilePos(1, i, 0)] = new TileData(groups[i], 0);
        return core;
    }

    /// <summary>Puts tiles of the group into the bar so that the next touch of it makes the count given.</summary>
    private static void InBar(GameCore core, int group, int count)
    {
        // Old tiles of the group go first, so the count is exact however often this is called. For
        // 3, two tiles are put in and the click counts as the third; other groups in the bar stay.
        core.stockedTiles.RemoveAll(t => t.group == group);
        for (int i = 0; i < count - 1; i++) core.stockedTiles.Add(new StockedTileData(core.stockedTiles.Count + 100, new TileData(group, 0), TilePos.EmptyPos));
    }

    /// <summary>
    /// A gold of -1 matches no group on these maps. The reward table has a hint of weight 0 and a
    /// coin row of rate 5, and the bet is fixed at 150, so the drawn reward can be worked out in
    /// advance.
    /// </summary>
    private static Game3MatchCombo Three(GameCore core, int gold = -1)
    {
        var combo = new Game3MatchCombo { GoldGroup = () => gold, BonusLocked = static () => false };
        combo.Init(core);
        combo.comboRewardManager.Init(new[] { new SpecTargetBonus { id = 1, rewardRate = 0, rewardType = "ItemHint" }, new SpecTargetBonus { id = 2, rewardRate = 5, rewardType = "Coin" } });
        combo.comboRewardManager.BetCoins = static () => 150;
        return combo;
    }

    [Fact]
    public void Two_groups_besides_the_gold_turn_the_combo_off_and_pay_only_the_match()
    {
        // The rule needs three targets. Group 9 is gold and does not count, so only 1 and 2 remain
        // and the combo switches off.
        var core = Core(new Seq(0), 1, 2, 9, 9);
        var combo = Three(core, gold: 9);
        bool off = false;
        combo.offComboEvent = () => off = true;
        combo.OnPhase(0);
        Assert.True(off);
        Assert.True(combo.isNotCombo);
        InBar(core, 1, 3);
        combo.ClickTile(new TilePos(1, 0, 0), 1);
        // The match alone pays 2 coins and 10 stars; no bonus is added while the combo is off.
        Assert.Equal(2, core.achiveCoin);
        Assert.Equal(10, core.achiveStar);
    }

    [Fact]
    public void Three_filled_targets_pay_points_and_draw_new_targets()
    {
        var core = Core(new Seq(0), 1, 2, 3, 4);
        var combo = Three(core);
        ComboStockCount[]? shown = null;
        ComboReward? done = null;
        combo.onGroupEvent = g => shown = g;
        combo.comboCompleteEvent = r => done = r;
        combo.OnPhase(0);
        Assert.Equal(new[] { 1, 2, 3 }, shown!.Select(s => s.groupId));
        foreach (var g in new[] { 1, 2, 3 })
        {
            InBar(core, g, 3);
            combo.ClickTile(new TilePos(1, g - 1, 0), g);
        }
        // Match points 10 each, bonus 10, 15, 20, and the combo's 30.
        Assert.Equal(3 * 10 + 10 + 15 + 20 + 30, core.achiveStar);
        // The sum is 30 + 45 + 30 = 105 stars. Without gold marks the completion event still
        // comes, but its reward type is Null.
        Assert.Equal(RewardType.Null, done!.rewardType);
        Assert.All(combo.comboStocks, s => Assert.Equal(0, s.stockCnt));
    }

    [Fact]
    public void Three_gold_marked_targets_pay_their_gold_reward_only_when_the_show_ends()
    {
        var core = Core(new Seq(0), 1, 2, 3, 4);
        var combo = Three(core);
        Action? pay = null;
        ComboReward? gold = null;
        // The handler keeps the end callback without calling it, standing for a show that is still
        // running.
        combo.goldComboCompleteEvent = (r, end) => { gold = r; pay = end; };
        combo.OnPhase(0);
        // The same group is passed three times, yet all three targets end up gold: each call marks
        // one more target.
        for (int i = 0; i < 3; i++) combo.TouchGoldTile(new TilePos(1, 9, 9), 2);
        Assert.All(combo.comboStocks, s => Assert.True(s.isGold));
        int coins = core.achiveCoin;
        foreach (var g in new[] { 1, 2, 3 })
        {
            InBar(core, g, 3);
            combo.ClickTile(new TilePos(1, g - 1, 0), g);
        }
        // Weight 0 never wins: the coin row is drawn, 20 % of the bet of 150.
        Assert.Equal((RewardType.Coin, 30), (gold!.rewardType, gold.itemCount));
        int beforePay = core.achiveCoin;
        // Before the callback only the three matches have paid, 2 coins each. The 30 of the gold
        // reward arrive with pay, and the gold marks are gone after it.
        Assert.Equal(coins + 3 * 2, beforePay);
        pay!();
        Assert.Equal(beforePay + 30, core.achiveCoin);
        Assert.All(combo.comboStocks, s => Assert.False(s.isGold));
    }

    /// <summary>
    /// In the first row group 2 raises the failure before its own first count. In the second the
    /// third tile gives "combo 1" in place of a third stock event.
    /// </summary>
    [Theory]
    [InlineData("1,1,2", "stock 1:1|stock 1:2|fail|stock 2:1")]
    [InlineData("1,1,1", "stock 1:1|stock 1:2|combo 1")]
    public void A_series_breaks_on_another_group_and_a_third_tile_steps_the_combo(string touches, string expected)
    {
        var core = Core(new Seq(0), 1, 1, 1, 2);
        var serial = new GameCombo_SerialStock();
        serial.Init(core);
        serial.comboReward!.comboCount = 3;
        var seen = new List<string>();
        serial.rewardComboStockEvent.AddListener((g, n) => seen.Add($"stock {g}:{n}"));
        serial.rewardComboFailEvent.AddListener(() => seen.Add("fail"));
        serial.onComboEvent.AddListener((_, c) => seen.Add($"combo {c}"));
        int inBar = 0, last = -1;
        foreach (var g in touches.Split(',').Select(int.Parse))
        {
            // A change of group restarts the count, so the touches 1,1,2 set the bar up for 1, 2
            // and 1.
            if (g != last) inBar = 0;
            last = g;
            inBar++;
            InBar(core, g, inBar);
            serial.ClickTile(new TilePos(1, 0, 0), g);
        }
        Assert.Equal(expected, string.Join("|", seen));
    }

    [Fact]
    public void The_target_rule_counts_only_its_group_and_pays_at_its_combo_count()
    {
        var core = Core(new Seq(0), 4, 5);
        var target = new GameCombo_TargetMatch();
        target.Init(core);
        var done = new List<ComboReward>();
        target.rewardComboComplteEvent.AddListener((_, r) => done.Add(r));
        target.OnPhase(0);
        Assert.Equal(4, target.lastStockGroupNo);
        // Three tiles of group 5 complete a match, but the target drawn is 4, so nothing is paid.
        // The same count of group 4 then pays once and sets the combo back to 0.
        InBar(core, 5, 3);
        target.ClickTile(TilePos.EmptyPos, 5);
        Assert.Empty(done);
        InBar(core, 4, 3);
        target.ClickTile(TilePos.EmptyPos, 4);
        Assert.Single(done);
        Assert.Equal(0, target.combo);
    }
}
