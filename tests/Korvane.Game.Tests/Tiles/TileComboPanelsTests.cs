/*
 * These tests drive the combo panels on a headless engine host and check both their state and
 * their animations. The constructor prepares a host, a scene, player data and a UI root for each
 * test, and Dispose takes the shared state down again. A test builds its panel under that root,
 * calls it as the game would, and steps the host's clock to let movements finish. Values such as
 * lit slots and fill are read at once, while scales, colours and positions are read after a step.
 * Random draws, sounds and flights are replaced by delegates or a fixed sequence.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Zarvo.Woolstack.Tests;

/// <summary>The combo panels: the gauge, the serial strip, the gold message, the slot machine and the reward panel.</summary>
public sealed class TileComboPanelsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly UiRoot root;

    /// <summary>
    /// Repeats its values in a circle and caps each at the highest allowed index, so 5 asked with a
    /// limit of 3 gives 2. Seq(0) picks the first choice at each draw.
    /// </summary>
    private sealed class Seq(params int[] values) : ITileRandom
    {
        private int i;
        public int Next(int maxExclusive) => Math.Min(values[i++ % values.Length], Math.Max(0, maxExclusive - 1));
    }

    public TileComboPanelsTests()
    {
        // The singletons are static and outlive a test, so they are dropped before the new host
        // starts as well as on disposal.
        Forget();
        host = HeadlessHost.Start();
        Scenes.Register("TileCombos", _ => { });
        Scenes.LoadScene("TileCombos");
        host.Step();
        PlayerDataManager.SetInstance(new PlayerDataManager(new UserData()));
        root = UiRoot.Create("Combos");
    }

    /// <summary>
    /// The host is disposed while the singletons are still set; only then are they and the player
    /// data cleared.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Forget();
        PlayerDataManager.SetInstance(null);
    }

    private static void Forget()
    {
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
    }

    [Fact]
    public void The_gauge_lights_slots_up_to_the_combo_and_a_full_one_empties()
    {
        var g = GameComboList.Build(root.Node, Vector3.Zero);
        g.OnCombo(4);
        Assert.Equal([true, true, true, true, false, false], g.slotOn);
        // Four of six slots are lit. Fill is correct at once, whereas the slot scales need the
        // following 0.4 seconds to reach 1.
        Assert.Equal(4 / 6f, g.Fill, 3);
        host.StepSeconds(0.4);
        Assert.Equal([1f, 1f, 1f, 1f, 0f, 0f], g.slots.Select(x => MathF.Round(x.inGage.Node.LocalScale.X, 2)));
        // Five leaves the gauge at 5/6. Six is the full count, so the gauge goes to 0 and all
        // slots turn off.
        g.ComboComplete(5);
        Assert.Equal(5 / 6f, g.Fill, 3);
        g.ComboComplete(6);
        Assert.Equal(0f, g.Fill);
        Assert.All(g.slotOn, on => Assert.False(on));
    }

    [Fact]
    public void The_serial_strip_follows_one_group_and_a_new_group_starts_over()
    {
        var s = GameSerialStock.Build(root.Node, Vector3.Zero);
        s.SerialStock(5, 1);
        s.SerialStock(5, 2);
        Assert.Equal([true, true, false], s.lit);
        // The third picture already shows the followed group's art although only two slots are
        // lit.
        Assert.Equal(TileArt.ArtName(5), s.images[2].enterImg.SpriteName);
        host.StepSeconds(0.4);
        Assert.Equal(s.images[2].originPos, s.images[2].enterImg.Node.LocalPosition);
        // Another group restarts the count at 1 instead of adding to the 2 already lit.
        s.SerialStock(8, 1);
        Assert.Equal(8, s.nowStockGroupNo);
        Assert.Equal([true, false, false], s.lit);
        // The old group's picture drops out below while the new one slides in.
        Assert.True(s.images[2].exitImg.Enabled);
        Assert.Equal(TileArt.ArtName(5), s.images[2].exitImg.SpriteName);
        host.StepSeconds(0.4);
        Assert.False(s.images[2].exitImg.Enabled);
        // On completion the pictures fade out, the count shows as "x 2" and the followed group
        // becomes -1. A count of 0 shows no text.
        s.ComboComplete(8, 2);
        host.StepSeconds(0.4);
        Assert.Equal(0f, s.images[0].enterImg.Color.A, 2);
        Assert.Equal("x 2", s.comboTxt.Text);
        Assert.Equal(-1, s.nowStockGroupNo);
        s.ComboComplete(8, 0);
        Assert.Equal("", s.comboTxt.Text);
        s.SerialStock(3, 2);
        // Group -1 with count 0 is the reset: count, group, fill and lights all return to empty.
        s.SerialStock(-1, 0);
        Assert.Equal((0, -1, 0f), (s.serialStockCount, s.nowStockGroupNo, s.Fill));
        Assert.All(s.lit, l => Assert.False(l));
    }

    /// <summary>
    /// Three, four and five golds have their own words; six has none and falls back to "Good".
    /// </summary>
    [Theory]
    [InlineData(3, "Good")]
    [InlineData(4, "Great")]
    [InlineData(5, "Perfect")]
    [InlineData(6, "Good")]
    public void The_gold_message_names_the_gold_count(int golds, string shown)
    {
        var t = GameComboCountText.Build(root.Node, Vector3.Zero);
        t.OnGoldAchiveImage(golds);
        Assert.Equal(shown, t.Shown);
        Assert.True(t.msgImage.Node.ActiveSelf);
        host.StepSeconds(1.1);
        Assert.False(t.msgImage.Node.ActiveSelf);
    }

    [Fact]
    public void The_slot_machine_draws_two_other_rewards_and_calls_back_once()
    {
        var m = UIGame3MatchSlotMachine.Build(root.Node, Vector3.Zero);
        // With the first choice taken each time, the two other reels show ItemHint and
        // ItemShuffle, next to the Coin that was asked for.
        m.Random = new Seq(0);
        var sounds = new List<E_SFX>();
        m.PlaySound = sounds.Add;
        int ends = 0;
        m.OnSlot(RewardType.Coin, () => ends++);
        Assert.Equal(RewardDisplay.SpriteOf(RewardType.Coin), m.sprites[0]);
        Assert.Equal(RewardDisplay.SpriteOf(RewardType.ItemHint), m.sprites[1]);
        Assert.Equal(RewardDisplay.SpriteOf(RewardType.ItemShuffle), m.sprites[2]);
        // This step is long enough for the whole spin: one spin sound, then three star sounds in
        // order, and a single callback.
        host.StepSeconds(2.5);
        Assert.Equal(1, ends);
        Assert.Equal([E_SFX.kv_zrn_in_block_spin, E_SFX.zm_lobby_get_star_1, E_SFX.zm_lobby_get_star_2, E_SFX.zm_lobby_get_star_3], sounds);
        Assert.Equal(3, m.slotCnt);
        // Its work done, the machine rises out of the way and hides, back at its place for the next spin.
        host.StepSeconds(2);
        Assert.False(m.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, m.Node.LocalPosition);
    }

    [Fact]
    public void A_completed_item_reward_flies_to_its_button_and_a_coin_reward_does_not()
    {
        var g = GameRewardCombo.Build(root.Node, Vector3.Zero);
        var flights = new List<GameItemType>();
        g.ItemFlight = (_, type) => { flights.Add(type); return true; };
        g.SetReward(new ComboReward(RewardType.Coin, 30) { comboCount = 3 });
        Assert.Equal("30", g.mainRewardCount.Text);
        Assert.True(g.mainGrey);
        Assert.Equal(3, g.slotList.Count(s => s.Node.ActiveSelf));
        Assert.False(g.PayItemFlight(new ComboReward(RewardType.Coin, 30)));
        Assert.True(g.PayItemFlight(new ComboReward(RewardType.ItemUndo, 1)));
        Assert.Equal([GameItemType.UNDO], flights);
        Assert.False(g.mainGrey);
    }

    [Fact]
    public void The_three_match_panel_hides_while_bonuses_are_locked_and_follows_its_rule_otherwise()
    {
        var locked = UIGame3MatchCombo.Build(root.Node, Vector3.Zero);
        // The lock is asked when the rule is attached, so it must be set before that call. A
        // locked panel hides and adds no handlers, which lets the same rule serve the open panel
        // below.
        locked.BonusLocked = static () => true;
        var rule = new Game3MatchCombo();
        locked.SetComboCallback(rule);
        Assert.False(locked.Node.ActiveSelf);
        Assert.Null(rule.onStockEvent);

        var open = UIGame3MatchCombo.Build(root.Node, new Vector3(0, 300, 0));
        open.BonusLocked = static () => false;
        open.SetComboCallback(rule);
        rule.onGroupEvent!([new ComboStockCount { groupId = 4 }, new ComboStockCount { groupId = 6 }, new ComboStockCount { groupId = 9, isGold = true }]);
        Assert.Equal([4, 6, 9], open.slots.Select(s => s.groupId));
        Assert.True(open.slots[2].goldBg.Enabled);
        // The slot is found by group: 6 stands second, so slot 1 fills to 2 of 3.
        rule.onStockEvent!(new ComboStockCount { groupId = 6, stockCnt = 2 });
        Assert.Equal(2 / 3f, open.slots[1].Fill, 3);
        // IsOut changes at once, while the move from y 300 to 100 takes about a second.
        rule.offComboEvent!();
        Assert.True(open.IsOut);
        host.StepSeconds(1.1);
        Assert.Equal(100, open.Node.LocalPosition.Y, 1);
        rule.onPhaseEvent!();
        host.StepSeconds(0.5);
        // Half a second into the return the panel must be strictly between both ends; this shows
        // that it slides and does not jump.
        Assert.InRange(open.Node.LocalPosition.Y, 101, 299);
        host.StepSeconds(0.6);
        Assert.Equal(new Vector3(0, 300, 0), open.Node.LocalPosition);

        // A gold tile marks its slot only when its gold lands.
        Action? landed = null;
        // The flight hands over its landing callback, which the test holds back to see the slot
        // before and after the gold arrives.
        open.GoldFlight = (_, _, l) => { landed = l; return true; };
        rule.onGroupEvent!([new ComboStockCount { groupId = 1 }, new ComboStockCount { groupId = 2 }, new ComboStockCount { groupId = 3 }]);
        rule.goldEvent!(TilePos.EmptyPos, 2);
        Assert.False(open.slots[1].goldBg.Enabled);
        landed!();
        Assert.True(open.slots[1].goldBg.Enabled);
        // Three slots showing groups 1, 2 and 3 have no place for 7, and the answer is zero
        // instead of an exception.
        Assert.Equal(Vector3.Zero, open.GetSlotScreenPos(7));
    }
}
