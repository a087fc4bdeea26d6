/*
 * Drives the two daily windows and DailyCamp.Check against a fake camp and a clock the tests move
 * by hand. Orders builds a DailyQuestManager over World, while the daily tasks run on static
 * delegates set in the constructor. Open starts the headless host, shows a window and returns the
 * popup from the cache, after which tests call its handlers and compare both the cells and the
 * state behind them. The host must be stepped before a window can be expected to show a change.
 * Dispose puts the static hooks back for the next test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The orders window and the daily task window on a headless host, driven through their own buttons, and the HUD's
/// once-a-second check that moves both on.
/// </summary>
public sealed class DailyWindowTests : FrameworkTest
{
    private static readonly DateTime T0 = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
    private DateTime now = T0;
    /// <summary>
    /// Read by the field initializer before the constructor replaces the delegate, so Dispose can
    /// restore the earlier clock.
    /// </summary>
    private readonly Func<DateTime> keptNow = DailyQuestManager.ServerNow;
    private readonly World world = new();
    /// <summary>
    /// Stays null until Open is called; the midnight check test runs without a host.
    /// </summary>
    private HeadlessHost? host;
    private readonly List<Goal> goals = new();
    private readonly List<Goal> special = new();
    private readonly List<string> delivered = new();

    /// <summary>
    /// An in-memory camp for the order manager: item counts, gems, deliveries and saves are plain
    /// fields that tests set and read directly.
    /// </summary>
    private sealed class World : IDailyQuestWorld
    {
        public int Gems = 100, Saves;
        public readonly Dictionary<string, int> Camp = new();
        public readonly List<string> Delivered = new();
        /// <summary>
        /// The fixed seed makes the drawn orders the same on each run.
        /// </summary>
        private readonly Random _random = new(3);
        public int TotalStars => 0;
        public int CountLive(string id) => Camp.GetValueOrDefault(id);
        /// <summary>
        /// Takes no more than the camp holds and returns the number taken: asked for 3 with 2 live,
        /// it returns 2 and leaves 0.
        /// </summary>
        public int TakeLive(string id, int count) { int n = Math.Min(count, CountLive(id)); Camp[id] = CountLive(id) - n; return n; }
        public bool Deliver(string id, string bubble) { Delivered.Add(id); return true; }
        /// <summary>
        /// Charges the full price or nothing, so a refused renewal leaves the gems as they were.
        /// </summary>
        public bool TryChargePremium(int gems, EnumEconSpendType reason) { if (Gems < gems) return false; Gems -= gems; return true; }
        /// <summary>
        /// Both bounds are inclusive here, while Random.Next leaves out its upper one, hence the +
        /// 1.
        /// </summary>
        public int RandomInt(int min, int max) => _random.Next(min, max + 1);
        public void SaveNow() => Saves++;
        public void DropOrderEggs() { }
    }

    public DailyWindowTests()
    {
        DailyQuestManager.ServerNow = () => now;
        DailyTaskPopup.ResetForTests();
        DailyTaskPopup.ServerNow = () => now;
        ClockTrust.IsTrusted = () => true;
        DailyTaskPopup.Goals = () => goals;
        DailyTaskPopup.SpecialGoals = () => special;
        DailyTaskPopup.DeliverReward = id => { delivered.Add(id); return true; };
        DailyTaskPopup.SaveNow = () => { };
        DailyTaskPopup.Prefs = () => new NoPrefs();
        // day d of the cycle pays d + 1 of its big reward, so the strip's cells can be told apart
        for (int d = 0; d < DailyTaskPopup.CycleLength; d++)
            special.Add(new Goal { dailyTaskChainID = DailyTaskChainID.S, DailyTaskRewardID = "Gem_1", DailyTaskRewardCount = d + 1, TimesToComplete = 2 });
        // Puts the day's big-reward goal last, after two ordinary ones. The special goals are
        // reused rather than rebuilt, so a test can identify the day by reference. The day must be
        // below CycleLength.
        DailyTaskPopup.SetUpDay = d => { goals.Clear(); goals.AddRange([Task(), Task(), special[d]]); };
        // Comes after the loop that fills the special goals, because setting up day 0 indexes into
        // them.
        DailyTaskPopup.SetUpDay(0);
    }

    /// <summary>
    /// Reports no stored keys and drops writes, so old preference keys cannot replace the day
    /// number a test has set.
    /// </summary>
    private sealed class NoPrefs : DailyTaskPrefs
    {
        public override bool HasKey(string key) => false;
        public override int GetInt(string key, int def = 0) => def;
        public override void SetInt(string key, int v) { }
        public override void DeleteKey(string key) { }
        public override void Save() { }
    }

    private static Goal Task() => new() { dailyTaskChainID = DailyTaskChainID.A, DailyTaskRewardID = "Berry_2", DailyTaskRewardCount = 1, TimesToComplete = 3 };

    public override void Dispose()
    {
        // The host goes first, while the delegates its windows read are still in place.
        host?.Dispose();
        DailyQuestManager.Current = null;
        DailyQuestManager.ServerNow = keptNow;
        DailyTaskPopup.ResetForTests();
        ClockTrust.ResetForTests();
        HudFeatures.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The 3 to 3 range fixes each request at three items and the zero chance rules out bonuses, so
    /// an order pays exactly two Berry_2.
    /// </summary>
    private static DailyQuestData Row(string id, string requested) => new()
    {
        questId = id, levelRange = new RangeI(0, 100), weight = 10, requestedItemId = requested, requestItemCount = new RangeI(3, 3),
        rewardItemCount = 2, bonusChance = 0, bonusItemCount = 1, rewardItems = ["Berry_2"], bonusItems = ["Coin_3"],
    };

    /// <summary>
    /// Enters the camp with three possible orders. Tests read the requested item from the slot,
    /// since the random draw decides which row lands where.
    /// </summary>
    private DailyQuestManager Orders()
    {
        var m = new DailyQuestManager(world, [Row("a", "Pebble_1"), Row("b", "Pebble_2"), Row("c", "Pebble_3")]);
        DailyQuestManager.Current = m;
        m.OnEnterCamp();
        return m;
    }

    /// <summary>
    /// Starts the host on first use and keeps it for later calls. The cast gives null for a missing
    /// or differently typed popup, which fails here rather than later in the test.
    /// </summary>
    private T Open<T>(Action show, string template) where T : Popup
    {
        host ??= HeadlessHost.Start();
        show();
        host.Step(2);
        var window = PopupLayer.Ensure().Manager.GetCachedPopup(template) as T;
        Assert.NotNull(window);
        return window!;
    }

    [Fact]
    public void The_orders_window_selects_the_order_the_camp_can_fill_and_its_give_button_pays_it()
    {
        var m = Orders();
        // Three items fill the order in slot 1, while two leave slot 2 one short; the window
        // should therefore select slot 1 by itself.
        int full = 1, shortOne = 2;
        world.Camp[m.Slots[full].requestedItemId] = 3;
        world.Camp[m.Slots[shortOne].requestedItemId] = 2;
        var window = Open<Modal_DailyQuest>(Modal_DailyQuest.Show, Modal_DailyQuest.Template);

        Assert.Equal(full, window.currentSelectedQuest);
        Assert.True(window.giveNowButton!.Node.ActiveSelf);
        Assert.Equal(QuestItemState.ReceiveState, window.RequestItems[full].State);
        Assert.Equal(QuestItemState.NormalState, window.RequestItems[shortOne].State);
        Assert.True(m.quest.playerHasLookedAtQuest);

        window.OnGiveNow();
        Assert.False(m.Slots[full].HasQuest);
        Assert.Equal(["Berry_2", "Berry_2"], world.Delivered);  // bonus chance 0: no bonus
        Assert.Equal(QuestItemState.NullState, window.RequestItems[full].State);
        Assert.Equal(0, world.Camp[m.Slots[full].requestedItemId]);
        Assert.NotEqual(full, window.currentSelectedQuest);   // the selection moved to an order that runs

        // the short order keeps its look and offers no give
        window.Select(shortOne);
        Assert.False(window.giveNowButton.Node.ActiveSelf);
    }

    [Fact]
    public void With_every_order_given_the_cells_show_empty_and_the_arrow_points_at_the_renewal_for_two_seconds_once_per_showing()
    {
        var m = Orders();
        foreach (var slot in m.Slots) world.Camp[slot.requestedItemId] = 3;
        var window = Open<Modal_DailyQuest>(Modal_DailyQuest.Show, Modal_DailyQuest.Template);
        Assert.False(window.arrow!.ActiveSelf, "orders left: no arrow");
        // Each give moves the selection to an order still running, so three calls are enough for
        // three orders; the bound stops the loop if a give fails.
        for (int i = 0; i < 3 && Array.Exists(m.Slots, s => s.HasQuest); i++) window.OnGiveNow();
        Assert.All(window.RequestItems, c => Assert.Equal(QuestItemState.NullState, c.State));
        Assert.All(window.RequestItems, c => Assert.False(c.bookButton!.ActiveSelf));
        Assert.True(window.arrow.ActiveSelf);
        host!.StepSeconds(1.5);
        Assert.True(window.arrow.ActiveSelf);
        // 1.5 + 0.7 makes 2.2 seconds, just past the arrow's two.
        host.StepSeconds(0.7);
        Assert.False(window.arrow.ActiveSelf);
        host.Step(10);
        Assert.False(window.arrow.ActiveSelf);    // once per showing, not at every redraw

        window.OnClose();
        // Gives the close time to finish, so that the next Show counts as a new showing.
        host.StepSeconds(1);
        Modal_DailyQuest.Show();
        host.Step(2);
        Assert.True(window.arrow.ActiveSelf);     // the next showing points again
    }

    [Fact]
    public void A_paid_renewal_from_the_window_charges_the_price_and_shows_new_orders_too_few_gems_change_nothing()
    {
        var m = Orders();
        var window = Open<Modal_DailyQuest>(Modal_DailyQuest.Show, Modal_DailyQuest.Template);
        window.OpenRefreshPopup();
        Assert.True(window.refreshObj!.ActiveSelf);
        window.RefreshQuestData();
        // The first paid renewal costs 20 of the 100 gems; the next one is priced at 40.
        Assert.Equal(80, world.Gems);
        Assert.False(window.refreshObj.ActiveSelf);
        Assert.Equal(40, m.CurrentRefreshCost());

        // Ten gems are below the price of 40, so the charge is refused and orders, time stamp and
        // price must all stay the same.
        world.Gems = 10;
        // ToList takes the values now; a lazy query would read the slots only at the comparison
        // and could not reveal a change.
        var before = m.Slots.Select(s => (s.questId, s.requestedItemCount)).ToList();
        var stamp = m.quest.lastRefreshTime;
        window.OpenRefreshPopup();
        window.RefreshQuestData();
        Assert.Equal(10, world.Gems);
        Assert.Equal(before, m.Slots.Select(s => (s.questId, s.requestedItemCount)).ToList());
        Assert.Equal(stamp, m.quest.lastRefreshTime);
        Assert.Equal(40, m.CurrentRefreshCost());
    }

    [Fact]
    public void The_hud_check_renews_the_orders_at_the_end_of_their_day_and_the_open_window_shows_them()
    {
        var m = Orders();
        var window = Open<Modal_DailyQuest>(Modal_DailyQuest.Show, Modal_DailyQuest.Template);
        world.Camp[m.Slots[0].requestedItemId] = 3;
        window.OnGiveNow();
        Assert.Contains(window.RequestItems, c => c.State == QuestItemState.NullState);

        // Midnight has passed, yet nothing renews: orders run a full 24 hours from their last
        // renewal, here until 10:00 the next day.
        now = T0.AddDays(1).AddSeconds(-1);
        Assert.False(DailyCamp.Check(true));
        now = T0.AddDays(1);
        // A check away from the camp does not use up the renewal that is due; the next check in
        // the camp still performs it.
        Assert.False(DailyCamp.Check(false));   // away from the camp nothing moves
        Assert.True(DailyCamp.Check(true));
        Assert.Equal(now, m.quest.lastRefreshTime);
        host!.Step(2);
        Assert.All(window.RequestItems, c => Assert.NotEqual(QuestItemState.NullState, c.State));
        Assert.False(DailyCamp.Check(true));   // the same clock does not renew again
    }

    private DailyTaskInterface OpenTasks() => Open<DailyTaskInterface>(DailyTaskInterface.Show, DailyTaskInterface.Template);

    [Fact]
    public void On_day_seven_the_strip_shows_days_six_to_ten_with_the_third_as_today()
    {
        // Setting the number does not build the goals, so SetUpDay follows; today's refresh date
        // keeps the opening from counting as a new day.
        DailyTaskPopup.DayNumber = 7;
        DailyTaskPopup.RefreshTime = DailyTaskPopup.FormatDay(now);
        DailyTaskPopup.SetUpDay(7);
        var window = OpenTasks();
        Assert.Equal([false, false, true, false, false], window.DayCells.Select(c => c.IsToday).ToArray());
        // Day 7 belongs to the group of days 5 to 9, and each day d pays d + 1, hence x6 to x10.
        Assert.Equal(["x6", "x7", "x8", "x9", "x10"], window.DayCells.Select(c => c.RewardCountLabel!.Text).ToArray());
        Assert.True(HudFeatures.DailyTasks);
    }

    [Fact]
    public void Claiming_the_last_goal_shows_the_done_panel_and_after_midnight_the_next_days_goals_and_big_reward_show()
    {
        DailyTaskPopup.RefreshTime = DailyTaskPopup.FormatDay(now);
        var window = OpenTasks();
        Assert.True(window.TaskPanel!.ActiveSelf);
        foreach (var g in goals) { g.IsComplete = true; }
        // The goals were completed behind the window's back, so it must redraw before its claim
        // buttons appear.
        window.Refresh();
        var claim = window.GoalCells.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal(3, claim.Count);
        Assert.All(claim, c => Assert.True(c.ClaimButton!.Node.ActiveSelf));
        foreach (var g in claim.Select(c => c.Goal).ToList()) window.GoalCells.First(x => x.Goal == g).OnClickRewardButton();  // cells move as goals are claimed
        Assert.True(DailyTaskPopup.IsGetTodayReward);
        Assert.False(window.TaskPanel.ActiveSelf);
        Assert.True(window.RefreshPanel!.ActiveSelf);
        // Each of the three goals pays one item, the big reward included, because day 0 pays 0 +
        // 1.
        Assert.Equal(3, delivered.Count);

        now = T0.Date.AddDays(1).AddSeconds(1);
        // The test calls no check itself; stepping the host is enough for the reset to happen and
        // the open window to redraw.
        host!.Step(2);
        Assert.Equal(1, DailyTaskPopup.DayNumber);
        Assert.True(window.TaskPanel.ActiveSelf);
        Assert.Same(special[1], goals[^1]);
        Assert.Equal([false, true, false, false, false], window.DayCells.Select(c => c.IsToday).ToArray());
        // The new goals are not complete, so ordinary ones offer the find button; the big-reward
        // goal is exempt from that.
        Assert.All(window.GoalCells.Where(c => c.Node.ActiveSelf), c => Assert.True(c.FindButton!.Node.ActiveSelf || c.Goal!.dailyTaskChainID == DailyTaskChainID.S));
    }

    [Fact]
    public void The_hud_check_runs_the_daily_reset_at_midnight_without_the_window()
    {
        DailyTaskPopup.RefreshTime = DailyTaskPopup.FormatDay(now);
        int resets = 0;
        DailyTaskPopup.DayReset += () => resets++;
        Assert.False(DailyCamp.Check(true));
        // This test sets up no orders, so the true result comes from the daily tasks. The reset
        // moves the refresh date to the new day, which is why the check after it returns false.
        now = T0.Date.AddDays(1);
        Assert.True(DailyCamp.Check(true));
        Assert.Equal(1, resets);
        Assert.Equal(DailyTaskPopup.FormatDay(now), DailyTaskPopup.RefreshTime);
        Assert.False(DailyCamp.Check(true));
    }
}
