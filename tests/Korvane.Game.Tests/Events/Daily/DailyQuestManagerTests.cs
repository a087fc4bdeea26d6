/*
 * Drives DailyQuestManager through camp entries, renewals, hand-overs and restarts, with the test
 * class holding both the clock and the world. The constructor puts the fields now and trusted
 * behind the static hooks ServerNow and ClockTrust.IsTrusted, so a test moves time by assigning a
 * field; Dispose puts the hooks back. Most checks follow one path: Made builds a manager over a
 * small table, OnEnterCamp fills the slots, and the test then reads the slots, the quest record or
 * what FakeWorld noted down.
 */
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The ship orders without a board: a manual server clock across UTC days, a small order table and a fake camp
/// that counts and hands over objects, takes gems and records what reached the reward orb.
/// </summary>
public sealed class DailyQuestManagerTests : FrameworkTest
{
    private static readonly DateTime T0 = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
    private DateTime now = T0;
    private bool trusted = true;
    private readonly FakeWorld world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the clock from before the
    /// test put its own in place.
    /// </summary>
    private readonly Func<DateTime> keptNow = DailyQuestManager.ServerNow;

    public DailyQuestManagerTests()
    {
        DailyQuestManager.ServerNow = () => now;
        ClockTrust.IsTrusted = () => trusted;
    }

    public override void Dispose()
    {
        // The hook is static and outlives this instance; left in place, it would give later tests
        // this one's frozen time.
        DailyQuestManager.ServerNow = keptNow;
        ClockTrust.ResetForTests();
        base.Dispose();
    }

    private sealed class FakeWorld : IDailyQuestWorld
    {
        public int Stars = 5, Gems = 1000, Saves, EggDrops;
        public readonly Dictionary<string, int> Camp = new();
        public readonly List<(string id, string bubble)> Delivered = new();
        public Queue<int> Rolls = new();
        private readonly Random _random = new(7);
        public int TotalStars => Stars;
        public int CountLive(string id) => Camp.GetValueOrDefault(id);
        /// <summary>
        /// Hands over what there is when the camp holds less than asked, and returns the number
        /// really taken.
        /// </summary>
        public int TakeLive(string id, int count) { int n = Math.Min(count, CountLive(id)); Camp[id] = CountLive(id) - n; return n; }
        public bool Deliver(string id, string bubble) { Delivered.Add((id, bubble)); return true; }
        public bool TryChargePremium(int gems, EnumEconSpendType reason) { Assert.Equal(EnumEconSpendType.RESIDENT_ORDER_REFRESH, reason); if (Gems < gems) return false; Gems -= gems; return true; }
        /// <summary>
        /// Queued rolls go first, to whichever call comes next, so a test queues one only after the
        /// camp entry has made its own. Both ends are inclusive: the queued value is clamped into
        /// them, and max + 1 makes up for the excluded upper bound of Random.Next.
        /// </summary>
        public int RandomInt(int min, int max) => Rolls.Count > 0 ? Math.Clamp(Rolls.Dequeue(), min, max) : _random.Next(min, max + 1);
        public void SaveNow() => Saves++;
        public void DropEggBankItems() => EggDrops++;
    }

    /// <summary>
    /// Equal ends of the request range fix the count whatever is rolled, and the requested object
    /// carries the row's id, so stock for one order never serves another. The chance is a fraction
    /// here, while the slot holds it as a percentage.
    /// </summary>
    private static DailyQuestData Row(string id, int weight = 10, int minStars = 0, int maxStars = 100, float bonus = 0.5f, int count = 3) => new()
    {
        questId = id, levelRange = new RangeI(minStars, maxStars), weight = weight, requestedItemId = "Pebble_" + id,
        requestItemCount = new RangeI(count, count), rewardItemCount = 2, bonusChance = bonus, bonusItemCount = 1,
        rewardItems = ["Berry_2"], bonusItems = ["Coin_3"],
    };

    private static List<DailyQuestData> Table(int n) => Enumerable.Range(0, n).Select(i => Row("q" + i)).ToList();

    /// <summary>
    /// Six rows by default: three are shown and three others remain for a renewal that avoids the
    /// ones it replaces.
    /// </summary>
    private DailyQuestManager Made(List<DailyQuestData>? table = null) => new(world, table ?? Table(6));

    [Fact]
    public void The_first_camp_entry_enables_three_orders_and_the_shop_day_on_the_server_clock()
    {
        var m = Made();
        bool shopDay = false;
        m.TimedShopNewDay = () => shopDay = true;
        Assert.False(m.CanEnable);
        m.OnEnterCamp();
        Assert.True(m.IsEnabled && m.CanEnable && shopDay);
        Assert.Equal(3, m.Slots.Length);
        Assert.Equal(3, m.Slots.Select(s => s.questId).Distinct().Count());
        Assert.All(m.Slots, s => Assert.Equal(3, s.requestedItemCount));
        Assert.Equal(T0, m.quest.lastRefreshTime);
        Assert.Equal(T0, m.quest.lastShopRefreshTime);
        Assert.Equal("24:00:00", m.GetTimeRemainingFormatted());
    }

    [Fact]
    public void Renewal_comes_after_a_full_day_never_from_a_clock_set_back_or_untrusted()
    {
        var m = Made();
        m.OnEnterCamp();
        var first = m.Slots.Select(s => s.questId).ToArray();

        // the same tick as the renewal, and a clock set back: nothing due, and the set-back clock stamps the wait again
        Assert.False(m.HudCheck());
        // The clock goes from 10:00 back to 05:00. Nothing is renewed, but the wait now counts
        // from 05:00.
        now = T0.AddHours(-5);
        Assert.False(m.HudCheck());
        Assert.Equal(T0.AddHours(-5), m.quest.lastRefreshTime);
        Assert.Equal("24:00:00", m.GetTimeRemainingFormatted());
        // This is 04:00 on the next day, 23 hours after the new stamp, so the orders are still not
        // due.
        now = T0.AddHours(18);
        Assert.False(m.HudCheck());

        // exactly a day: the camp entry wants a later time, the HUD check renews
        now = T0.AddHours(-5).AddDays(1);
        m.OnEnterCamp();
        Assert.Equal(first, m.Slots.Select(s => s.questId).ToArray());
        trusted = false;
        Assert.False(m.HudCheck());
        trusted = true;
        Assert.True(m.HudCheck());
        Assert.Equal(now, m.quest.lastRefreshTime);
        // the replaced orders are avoided while at least four candidates remain
        Assert.Empty(m.Slots.Select(s => s.questId).Intersect(first));
    }

    [Theory]
    // (seconds after the next UTC midnight, the day's first renewal is the free one, expected charges from then on)
    [InlineData(60, false, new[] { 20, 20, 40, 80, 120, 160, 200, 200 })]
    [InlineData(0, false, new[] { 20, 20, 40, 80, 120, 160, 200, 200 })]
    [InlineData(-1, false, new[] { 120, 160, 200, 200 })]
    [InlineData(60, true, new[] { 20, 40, 80, 120, 160, 200, 200 })]
    public void Paid_renewals_climb_the_ladder_and_start_again_once_on_a_new_utc_day(int afterMidnight, bool freeRenewalFirst, int[] charges)
    {
        var m = Made();
        m.OnEnterCamp();
        for (int i = 0; i < 3; i++) Assert.True(m.TryPaidRefresh()); // yesterday: 20, 40, 80 spent
        now = T0.Date.AddDays(1).AddSeconds(afterMidnight);
        // Ten hours more makes it 10:01, a full day and a minute after the last renewal, so the
        // HUD check renews for free.
        if (freeRenewalFirst) { now = now.AddHours(10); Assert.True(m.HudCheck()); }
        foreach (int expected in charges)
        {
            int before = world.Gems;
            Assert.Equal(expected, m.CurrentRefreshCost());
            Assert.True(m.TryPaidRefresh());
            Assert.Equal(expected, before - world.Gems);
        }
        // Without gems the paid renewal must fail before it touches the orders.
        world.Gems = 0;
        var slots = m.Slots.Select(s => s.questId).ToArray();
        Assert.False(m.TryPaidRefresh());
        Assert.Equal(slots, m.Slots.Select(s => s.questId).ToArray());
    }

    [Fact]
    public void Handing_over_takes_only_the_requested_count_and_pays_the_reward_and_the_rolled_bonus_once()
    {
        var m = Made(Table(3));
        m.OnEnterCamp();
        var slot = m.Slots[0];
        m.currentSelectedIndex = 0;
        world.Camp[slot.requestedItemId] = 2;
        Assert.Equal(2, m.GetCountOfRequestedItemAvailableInCamp(0));
        Assert.Equal(0, m.ShouldShowHasFinishNum());
        world.Camp[slot.requestedItemId] = 7;
        Assert.Equal(3, m.GetCountOfRequestedItemAvailableInCamp(0));
        Assert.Equal(1, m.ShouldShowHasFinishNum());
        // Having seven in the camp is not enough: the order completes only after the objects have
        // been collected from it.
        Assert.False(m.CompleteQuest(0));

        // Works on the order chosen by currentSelectedIndex and takes 3 of the 7, leaving 4.
        Assert.Equal(3, m.CollectAvailableItemsFromCamp());
        Assert.Equal(4, world.Camp[slot.requestedItemId]);
        world.Rolls.Enqueue(49); // below the 50 % chance: the bonus comes
        Assert.True(m.CompleteQuest(0));
        Assert.Equal(new[] { ("Berry_2", DailyQuestManager.RewardBubble), ("Berry_2", DailyQuestManager.RewardBubble), ("Coin_3", DailyQuestManager.BonusBubble) }, world.Delivered);
        Assert.Equal(1, world.Saves);
        Assert.Equal(1, world.EggDrops);              // the egg bank's roll for a paid order, once
        Assert.False(m.Slots[0].HasQuest);
        // A second completion of the same slot is refused, and the delivery and egg counts below
        // stay where they were.
        Assert.False(m.CompleteQuest(0));
        Assert.Equal(3, world.Delivered.Count);
        Assert.Equal(1, world.EggDrops);
        Assert.Equal(1, m.quest.numOfQuestsCompleted);
        Assert.Equal(slot.questId, m.quest.previousQuestIds[0]);
    }

    [Fact]
    public void Each_order_is_reported_as_it_shows_is_looked_at_is_paid_and_is_replaced()
    {
        // Both recorders go in before the camp entry, because that entry already reports the three
        // orders as visible.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        var game = RecordingAnalyticsClients.Install();
        var m = Made();
        m.OnEnterCamp();
        var first = m.Slots.Select(s => s.questId).ToArray();
        m.OnQuestPopupOpen();
        var slot = m.Slots[0];
        m.currentSelectedIndex = 0;
        world.Camp[slot.requestedItemId] = 3;
        m.CollectAvailableItemsFromCamp();
        Assert.True(m.CompleteQuest(0));
        now = T0.AddDays(1).AddSeconds(1);
        Assert.True(m.TryPaidRefresh());
        var second = m.Slots.Select(s => s.questId).ToArray();

        string[] Steps(string step, IEnumerable<string> ids) => ids.Select(id => id + ":" + step).ToArray();
        // The time_out ids are read after the renewal, when previousQuestIds describes the
        // replaced orders.
        Assert.Equal([.. Steps("visible", first), .. Steps("click", first), first[0] + ":collect", .. Steps("time_out", m.quest.previousQuestIds),
            .. Steps("visible", second)], sent.Named("daily_quest").Select(e => e["quest_id"] + ":" + e["step"]));
        // The paid order and the paid renewal reach the game analytics too.
        Assert.Equal(["Refresh", "Complete", "Diamond_Refresh:20"], game.Named(ThinkingAnalyticsCustom.EVENT_RESIDENT_ORDER)
            .Select(e => e["trigger_type"]!.ToString() + (e.Has("diamond_count") ? ":" + e["diamond_count"] : "")));
    }

    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(50, 49, true)]
    [InlineData(0, 0, false)]
    [InlineData(100, 99, true)]
    public void The_dice_pay_the_bonus_below_the_rows_chance(int percent, int roll, bool bonus)
    {
        var m = Made(Table(3));
        m.OnEnterCamp();
        m.quest.activeQuestInfos[0].bonusChance = percent;
        world.Rolls.Enqueue(roll);
        // The roll must lie strictly below the percentage: 49 against 50 pays, 50 against 50 does
        // not, and at 100 even the roll 99 pays.
        Assert.Equal(bonus && roll < percent, m.ThrowDiceForBonus(0));
    }

    [Fact]
    public void The_pick_keeps_to_the_star_range_and_never_hangs_on_few_weights()
    {
        world.Stars = 10;
        // the upper end is excluded, weight 0 is never taken, and two positive weights among many still finish
        var table = new List<DailyQuestData> { Row("ends", maxStars: 10), Row("a"), Row("b"), Row("z1", weight: 0), Row("z2", weight: 0), Row("z3", weight: 0) };
        var m = Made(table);
        m.OnEnterCamp();
        // With 10 stars the row ending at 10 is out and the zero weights are never drawn, so only
        // two slots are filled; fewer than three is a valid result.
        Assert.Equal(new[] { "a", "b" }, m.Slots.Select(s => s.questId).OrderBy(x => x));

        // three or fewer candidates: all of them, even the ones just replaced
        var small = Made(Table(3));
        small.OnEnterCamp();
        small.OnRefreshShip(true, 0);
        Assert.Equal(new[] { "q0", "q1", "q2" }, small.Slots.Select(s => s.questId).OrderBy(x => x));

        // nobody in range: the table's first row
        world.Stars = 500;
        var none = Made(Table(5));
        none.OnEnterCamp();
        Assert.Equal("q0", Assert.Single(none.Slots).questId);
    }

    [Fact]
    public void A_restart_keeps_orders_counts_times_and_price()
    {
        var m = Made();
        m.OnEnterCamp();
        Assert.True(m.TryPaidRefresh());
        // A partly filled order, so that the restart has a count other than zero to keep.
        m.quest.activeQuestInfos[1].collectedItemCount = 2;
        var tree = m.GetSaveDataObject().Export();

        var back = new DailyQuestManager(new SaveData_DailyQuest(tree), world, Table(6));
        Assert.Equal(m.quest.ToString(), back.quest.ToString());
        Assert.Equal(40, back.quest.costOfRefresh);
        Assert.Equal(T0, back.quest.lastRefreshTime);
        Assert.True(back.IsEnabled);
        now = T0.AddHours(1);
        // Only an hour has passed since the stamp, so this entry must leave the restored orders
        // alone.
        back.OnEnterCamp();
        Assert.Equal(m.Slots.Select(s => s.ToString()), back.Slots.Select(s => s.ToString()));
    }

    [Fact]
    public void A_saved_record_is_read_with_sound_values()
    {
        var saved = new SaveData_DailyQuest
        {
            hasFeature = false, costOfRefresh = 33, lastRefreshTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToFileTimeUtc(), lastShopRefreshTime = -5,
            hasActiveQuest = false, subQuests = [new SaveData_DailySubQuest { m_questId = "ghost", m_requestedItemCount = 3 }],
        };
        var q = new DailyQuest(saved);
        Assert.True(q.hasFeature);
        Assert.Equal(20, q.costOfRefresh);
        Assert.Equal(DailyQuest.Never, q.lastRefreshTime);
        Assert.Equal(DailyQuest.Never, q.lastShopRefreshTime);
        // With hasActiveQuest false the saved sub quest is ignored, and it is not written out
        // again either.
        Assert.Empty(q.activeQuestInfos);
        Assert.Null(q.GetSaveDataObject().subQuests);

        saved.hasActiveQuest = true;
        saved.subQuests = [new SaveData_DailySubQuest { m_questId = "q1", m_requestedItemCount = 3, m_collectedItemCount = 9 }, new SaveData_DailySubQuest { m_questId = "q2", m_requestedItemCount = 3, m_collectedItemCount = -4 }];
        var slots = new DailyQuest(saved).activeQuestInfos;
        // Collected counts are held between 0 and the request: 9 of 3 becomes 3, and -4 becomes 0.
        Assert.Equal(new[] { 3, 0 }, slots.Select(s => s.collectedItemCount));

        // a previous id no longer in the table does not stop the choice
        saved.previousQuestIds = ["gone", "q1"];
        var m = new DailyQuestManager(saved, world, Table(6));
        m.OnRefreshShip(true, 0);
        Assert.Equal(3, m.Slots.Length);
    }

    [Fact]
    public void Bad_table_rows_are_reported_and_skipped()
    {
        var rows = new[]
        {
            new[] { "good", "0,10", "5", "Pebble_2", "2,4", "loot", "1", "0.25", "loot", "1" },
            new[] { "good", "0,10", "5", "Pebble_2", "2", "loot", "1", "0.25", "loot", "1" },
            new[] { "", "0,10", "5", "Pebble_2", "2", "loot", "1", "0.25", "loot", "1" },
            new[] { "stars", "x", "5", "Pebble_2", "2", "loot", "1", "0.25", "loot", "1" },
            new[] { "empty", "0,10", "5", "Pebble_2", "2", "nothing", "1", "0.25", "loot", "1" },
            new[] { "fixed", "0,10", "5", "Pebble_2", "3", "loot", "1", "0.5", "loot", "1" },
        };
        var read = DailyQuestTable.Read(rows, id => id == "loot" ? ["Berry_2", "Coin_3"] : [], out var problems);
        Assert.Equal(new[] { "good", "fixed" }, read.Select(r => r.questId));
        Assert.Equal(4, problems.Count);
        Assert.Contains(problems, p => p.Contains("gives no object"));
        // A count of 3 alone gives the range 3 to 3, so the slot asks for 3 whatever is rolled,
        // and the fraction 0.5 becomes 50 percent.
        var slot = new DailyQuestActiveInfo(read[1], "k", world.RandomInt);
        Assert.Equal(3, slot.requestedItemCount);
        Assert.Equal(50f, slot.bonusChance);
    }
}
