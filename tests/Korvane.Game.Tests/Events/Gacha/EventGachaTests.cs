/*
 * Exercises VxGachaManager's draw, wait and odds rules against an installed event, with no screen
 * or store behind it. The constructor swaps the static hooks for drops, confirmations, prompts,
 * saves and time for recorders; each test then installs an event, calls Draw or a query, and reads
 * the recorders and the event's saved record. The managers are static, so Reset runs on both sides
 * of each test. Time moves when a test assigns now, which both clock hooks read. An affordable
 * paid draw stops at its confirm action, which waits in confirmations until the test invokes it.
 */
using Zarvo.Framework.Core;
using GachaLevel = Zarvo.Korvane.VxGachaManager.GachaLevel;

namespace Zarvo.Korvane.Tests.Events.Gacha;

/// <summary>
/// The live event's capsule gacha without a board: which draw is free, by video or paid, the daily counters and
/// waits in the event record, paying once, the capsule content from a seeded random, the odds per capsule and the
/// tiers that are left out.
/// </summary>
public sealed class EventGachaTests : FrameworkTest
{
    /// <summary>
    /// Noon UTC on a fixed day, so that waits up to the next midnight come out as constants.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private DateTimeOffset now = T0;
    /// <summary>
    /// C# runs field initializers before the constructor body, so this holds the source from before
    /// the test replaces it, and Dispose can put it back.
    /// </summary>
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;
    private readonly List<string> dropped = new();
    private readonly List<Action> confirmations = new();
    private int notEnough, saves;

    /// <summary>
    /// Reset goes first so that it cannot undo the hooks assigned after it.
    /// </summary>
    public EventGachaTests()
    {
        Reset();
        // The lambda reads the field at each call, so assigning now later moves this clock and the
        // manager's together.
        ServerTime.Source = () => now;
        VxGachaManager.Now = () => now.UtcDateTime;
        // Returning true reports the capsule as delivered; the name is kept so tests can count
        // drops and see which capsule came.
        VxGachaManager.DropCapsule = bp => { dropped.Add(bp); return true; };
        // The action is stored and not run, which lets a test press it late, twice or not at all.
        VxGachaManager.ConfirmPurchase = (_, confirm) => confirmations.Add(confirm);
        VxGachaManager.ShowNotEnoughPremium = () => notEnough++;
        VxEventManager.SavePlayerData = () => saves++;
        // Covers any single tier below, the dearest costing 900, so a refusal for lack of gems
        // occurs only where a test lowers the balance.
        Currencies.Premium = 1000;
    }

    public override void Dispose()
    {
        Reset();
        ServerTime.Source = keptSource;
        base.Dispose();
    }

    private static void Reset()
    {
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        VxGachaManager.ResetForTests();
        Currencies.ResetForTests();
        VxPlayer.ResetForTests();
    }

    /// <summary>
    /// One size number sets the capsule name and the point range: size 3 gives EventCapsule_3 with
    /// 30 to 60 points. min and max bound the number of draws in one capsule, not the points.
    /// </summary>
    private static LiveEventGachaTierRO Tier(int size, int cost, int min, int max, params (string Id, int Weight, int Quantity)[] items) =>
        new("EventCapsule_" + size, cost, 10 * size, 20 * size, min, max, items.Select(i => new LiveEventGachaEntryRO(i.Id, i.Weight, i.Quantity)).ToList());

    /// <summary>
    /// The small tier's weights 3 and 1 give chances of 3/4 and 1/4, which the odds test relies on.
    /// The large tier's only entry has weight 0, so it has a price but nothing to draw.
    /// </summary>
    private static LiveEventGachaRO Gacha() => new(new Dictionary<string, LiveEventGachaTierRO>
    {
        ["small"] = Tier(1, 30, 2, 3, ("Pebble_1", 3, 1), ("Coin_1", 1, 2)),
        ["medium"] = Tier(2, 120, 1, 1, ("Berry_2", 1, 1)),
        ["large"] = Tier(3, 400, 1, 1, ("Nothing_1", 0, 1)),
        ["extra_large"] = Tier(4, 900, 1, 1, ("Coin_3", 1, 1)),
    });

    /// <summary>
    /// Installs an event that began an hour before T0 and returns its live saved record, so tests
    /// can both set and read the counters. The length of waits is also the number of video draws a
    /// day.
    /// </summary>
    private SaveData_Event Install(LiveEventGachaRO? gacha = null, int freeMax = 1, int[]? waits = null)
    {
        var response = new VxLiveEventResponse
        {
            ID = "ev1", Name = "PebbleRush",
            StartDateTimestamp = T0.ToUnixTimeSeconds() - 3600, EndDateTimestamp = T0.ToUnixTimeSeconds() + 7 * 86400,
            GachaData = gacha ?? Gacha(), FreeGachaMaxTimes = freeMax, RVFreeGachaTimeList = waits ?? [0, 10, 20, 60, 180, 360],
        };
        var def = new VxEventDefinition(response);
        VxEventManager.SetEvent(def);
        // Zeroed after the event is set, so that a test starts with no wait running, whatever
        // installing did to it.
        VxGachaManager.gachaUnlockPeriod = TimeSpan.Zero;
        return VxEventManager.GetEventSaveData(def);
    }

    /// <summary>
    /// Returns false both for a refused draw and for one still awaiting confirmation; tests tell
    /// them apart by looking at confirmations. The callback outlives this call, so its Assert.Null
    /// also fails if a later confirm reports a second result.
    /// </summary>
    private bool Draw(GachaLevel level, bool video = false)
    {
        bool? result = null;
        VxGachaManager.TryPurchaseGacha(level, ok => { Assert.Null(result); result = ok; }, video);
        return result ?? false;
    }

    [Fact]
    public void The_free_small_draw_comes_first_then_video_draws_after_their_waits_then_the_countdown_to_midnight()
    {
        // Three waits mean three video draws. The wait after a draw is the entry at list length
        // less draws left: two left reads index 1, 10 minutes; one left reads index 2, 20 minutes.
        var record = Install(waits: [0, 10, 20]);
        Assert.True(VxGachaManager.IsGachaFree());
        Assert.True(Draw(GachaLevel.Small));
        Assert.Equal(["EventCapsule_1"], dropped);
        Assert.Empty(confirmations);                                    // free: nothing to confirm
        Assert.Equal((1, 1000), (record.m_FreeGachaCount, Currencies.Premium));
        Assert.Equal(now.UtcDateTime, VxGachaManager.GetTimeOfLastFreeGacha());

        // The last free draw leaves no wait: the first video draw is offered at once, with the whole list to go.
        Assert.False(VxGachaManager.IsGachaFree());
        Assert.True(VxGachaManager.IsVideoDrawReady());
        Assert.True(Draw(GachaLevel.Small, video: true));
        Assert.Equal((2, TimeSpan.FromMinutes(10)), (record.m_RVFreeGachaCount, VxGachaManager.gachaUnlockPeriod));
        Assert.Equal(1000, Currencies.Premium);
        Assert.False(VxGachaManager.IsCanWatchRv());

        now = now.AddMinutes(10);
        Assert.True(Draw(GachaLevel.Small, video: true));
        Assert.Equal((1, TimeSpan.FromMinutes(20)), (record.m_RVFreeGachaCount, VxGachaManager.gachaUnlockPeriod));
        now = now.AddMinutes(20);
        Assert.True(Draw(GachaLevel.Small, video: true));
        // After the last video draw the wait runs to the next 00:00 UTC (12:30 → 11 h 30 min).
        Assert.Equal((0, TimeSpan.FromMinutes(11 * 60 + 30)), (record.m_RVFreeGachaCount, VxGachaManager.gachaUnlockPeriod));
        Assert.False(VxGachaManager.IsRVGachaFree());
        // One free draw and three by video.
        Assert.Equal(4, dropped.Count);
        Assert.True(saves > 0);
    }

    [Fact]
    public void A_video_draw_not_yet_due_is_a_paid_draw_that_leaves_the_video_count_alone_and_pays_once()
    {
        var record = Install();
        // The free draw is marked as used, so the small size can go only by video or for gems.
        record.m_FreeGachaCount = 1;
        record.m_RVFreeGachaCount = 3;
        VxGachaManager.gachaUnlockPeriod = TimeSpan.FromMinutes(30);
        // The record keeps the time as a UTC file time. With 5 of the 30 minutes gone, the video
        // draw is still 25 minutes away.
        record.m_timeOfLastFreeGacha = now.UtcDateTime.ToFileTimeUtc();
        now = now.AddMinutes(5);

        Assert.False(Draw(GachaLevel.Small, video: true));              // waits for the confirmation
        var confirm = Assert.Single(confirmations);
        confirm();
        confirm();                                                      // a second press of the same confirmation
        // 1000 less one price of 30 is 970; the second press neither charges nor drops again.
        Assert.Equal((970, 3, 1), (Currencies.Premium, record.m_RVFreeGachaCount, dropped.Count));
    }

    /// <summary>
    /// The balance left is 1000 less the tier's cost: 120 for medium, 900 for extra large.
    /// </summary>
    [Theory]
    [InlineData(GachaLevel.Medium, 880, "EventCapsule_2")]
    [InlineData(GachaLevel.ExtraLarge, 100, "EventCapsule_4")]
    public void Bigger_sizes_are_always_paid_even_with_a_free_draw_left(GachaLevel level, int left, string capsule)
    {
        var record = Install();
        Assert.False(Draw(level));
        Assert.True(VxGachaManager.IsGachaFree());
        Assert.Single(confirmations)();
        Assert.Equal((left, capsule, 0), (Currencies.Premium, Assert.Single(dropped), record.m_FreeGachaCount));
    }

    [Fact]
    public void Without_the_gems_a_paid_draw_shows_the_prompt_and_changes_nothing_also_when_the_balance_drops_before_confirming()
    {
        var record = Install();
        record.m_FreeGachaCount = 1;
        // Below the small price of 30, so the prompt comes at once and no confirmation is offered.
        Currencies.Premium = 20;
        Assert.False(Draw(GachaLevel.Small));
        Assert.Equal((1, 0, 20), (notEnough, confirmations.Count, Currencies.Premium));

        Currencies.Premium = 200;
        bool? result = null;
        VxGachaManager.TryPurchaseGacha(GachaLevel.Medium, ok => result = ok, false);
        Currencies.Premium = 50;                                        // spent elsewhere while the confirmation was up
        Assert.Single(confirmations)();
        // The balance is checked again on confirming: 50 does not cover 120, so the callback gets
        // false and the prompt counter goes from 1 to 2.
        Assert.Equal((false, 2, 50), (result, notEnough, Currencies.Premium));
        Assert.Empty(dropped);
    }

    [Fact]
    public void A_lowered_free_maximum_and_a_negative_video_count_give_no_endless_free_draws()
    {
        var record = Install(freeMax: 1);
        record.m_FreeGachaCount = 3;                                    // the event now allows fewer than were used
        record.m_RVFreeGachaCount = -5;                                 // a broken count below "not yet set"
        Assert.False(VxGachaManager.IsGachaFree());
        Assert.False(VxGachaManager.IsRVGachaFree());
        Assert.False(Draw(GachaLevel.Small, video: true));
        Assert.Single(confirmations);                                   // offered as a paid draw
    }

    [Fact]
    public void The_daily_reset_refills_the_video_draws_no_further_than_the_wait_list_reaches()
    {
        var record = Install(waits: [0, 15, 30]);
        record.m_FreeGachaCount = 1;
        record.m_RVFreeGachaCount = 0;
        VxPlayer.InitializeUnifiedRefresh();
        // Marks the daily refresh as due; ResetRVDatas then acts on it and clears the mark, as the
        // IsMorningDay check below shows.
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.Secret, true);
        VxGachaManager.ResetRVDatas();
        Assert.Equal((3, 0), (record.m_RVFreeGachaCount, record.m_FreeGachaCount));
        Assert.False(VxPlayer.IsMorningDay(MorningRefreshType.Secret));
        // Every wait of the refilled list is a real entry of it.
        Assert.Equal([0, 15, 30], new[] { 3, 2, 1 }.Select(n => VxEventManager.GetRVFreeTime(n, VxEventManager.eventDefinition!.liveEventResponse)));
    }

    [Fact]
    public void A_capsule_holds_its_drawn_rewards_in_its_range_each_by_its_quantity_and_repeats_with_the_seed()
    {
        Install();
        var seen = new HashSet<int>();
        // Forty seeds give both capsule sizes a chance to turn up, which the check on seen needs.
        for (int seed = 1; seed <= 40; seed++)
        {
            Globals.Seed(seed);
            var first = VxGachaManager.RollCapsule("EventCapsule_1")!;
            Globals.Seed(seed);
            Assert.Equal(first, VxGachaManager.RollCapsule("EventCapsule_1"));
            int pebbles = first.Count(r => r == "Pebble_1"), coins = first.Count(r => r == "Coin_1");
            Assert.Equal(first.Count, pebbles + coins);
            Assert.Equal(0, coins % 2);                                 // a coin draw gives two
            // Each coin draw adds two names, so halving the coins recovers the number of draws:
            // two pebbles and two coins are three draws.
            int draws = pebbles + coins / 2;
            Assert.InRange(draws, 2, 3);
            seen.Add(draws);
        }
        Assert.Equal([2, 3], seen.Order());
        Assert.Empty(VxGachaManager.RollCapsule("EventCapsule_3")!);   // a tier of weight 0 draws nothing
        Assert.Null(VxGachaManager.RollCapsule("Pebble_1"));            // not a capsule: left alone
    }

    [Fact]
    public void The_weighted_draw_takes_the_first_entry_whose_running_sum_passes_the_roll()
    {
        var entries = new List<LiveEventGachaEntryRO> { new("A", 3, 1), new("B", 0, 1), new("C", 1, 4) };
        var picks = new List<(string, int)>();
        foreach (int roll in new[] { 0, 2, 3 })
        {
            // A fixed roll replaces the random. The running sums are 3, 3 and 4, so rolls 0 to 2
            // take A and 3 takes C; B adds nothing to the sum and cannot be reached.
            VxGachaManager.RandomInt = (_, _) => roll;
            picks.Add(VxGachaManager.GetRewardsFromGachaEntries("small", entries));
        }
        Assert.Equal([("A", 1), ("A", 1), ("C", 4)], picks);
        int max = -1;
        // Answers with its own upper bound and keeps it, which shows that the bound is inclusive:
        // total weight 4 asks for 0 to 3.
        VxGachaManager.RandomInt = (_, hi) => { max = hi; return hi; };
        VxGachaManager.GetRewardsFromGachaEntries("small", entries);
        Assert.Equal(3, max);                                           // the last entry of weight 1 takes 1 of 4
        Assert.Equal(("", 0), VxGachaManager.GetRewardsFromGachaEntries("small", [new("Z", 0, 1)]));
    }

    [Fact]
    public void The_odds_are_the_chance_per_capsule_averaged_over_its_counts_and_written_with_one_decimal()
    {
        Install();
        // A reward of chance p is missing from n draws with (1-p)^n. For Coin_1 that leaves 1 -
        // 9/16 = 7/16 and 1 - 27/64 = 37/64, averaging 65/128, or 50.8 percent.
        var rates = VxGachaManager.GetRewardPossibilityRates(GachaLevel.Small);
        Assert.Equal(["Pebble_1", "Coin_1"], rates.Keys);
        // Two or three draws, equally likely: Coin_1 (p = 1/4) is in (7/16 + 37/64) / 2 of the capsules.
        Assert.Equal((7 / 16.0 + 37 / 64.0) / 2, rates["Coin_1"], 5);
        Assert.Equal((15 / 16.0 + 63 / 64.0) / 2, rates["Pebble_1"], 5);
        Assert.Equal("50.8 %", VxGachaManager.FormatRate(rates["Coin_1"]));
        // A total weight of 0 yields a rate of 0 rather than a division by zero.
        Assert.Equal(0f, VxGachaManager.GetRewardPossibilityRates(GachaLevel.Large)["Nothing_1"]);
        Assert.Equal((30, 60), VxGachaManager.GetEventCurrencyRewards(GachaLevel.Large));
    }

    [Fact]
    public void The_wait_for_the_next_video_draw_comes_back_from_the_record_when_the_event_is_installed_again()
    {
        var record = Install();
        Assert.True(Draw(GachaLevel.Small));
        Assert.True(Draw(GachaLevel.Small, video: true));               // five left, the next after 10 minutes
        var response = VxEventManager.eventDefinition!.liveEventResponse;
        VxGachaManager.gachaUnlockPeriod = TimeSpan.Zero;               // a restart forgets the wait
        now = now.AddMinutes(4);
        // OnEventSuccess refuses unknown reward names, so the check is opened for this call. The
        // hook is static and Dispose does not restore it, hence the finally.
        var known = VxEventRecords.IsKnownReward;
        VxEventRecords.IsKnownReward = _ => true;
        try { Assert.True(VxEventManager.OnEventSuccess(response)); }
        finally { VxEventRecords.IsKnownReward = known; }
        Assert.Equal((5, TimeSpan.FromMinutes(10)), (record.m_RVFreeGachaCount, VxGachaManager.gachaUnlockPeriod));
        Assert.False(VxGachaManager.IsVideoDrawReady());
        // The restored wait still counts from the video draw itself: 10 minutes less the 4 that
        // passed.
        Assert.Equal(TimeSpan.FromMinutes(6), VxGachaManager.Remaining());
    }

    [Fact]
    public void A_missing_tier_or_one_with_repeated_rewards_is_reported_once_and_left_out()
    {
        var gacha = Gacha();
        gacha.GachaTierMap.Remove("large");
        // A second Berry_2 entry makes the tier invalid, although its weight and quantity are
        // fine.
        gacha.GachaTierMap["medium"].Items.Add(new LiveEventGachaEntryRO("Berry_2", 5, 1));
        Install(gacha);
        Assert.Null(VxGachaManager.GetTier(GachaLevel.Large));
        Assert.Null(VxGachaManager.GetTier(GachaLevel.Medium));
        // Asked again to prove that the warning counted below is not repeated for each lookup.
        Assert.Null(VxGachaManager.GetTier(GachaLevel.Medium));
        Assert.Empty(VxGachaManager.GetRewardPossibilityRates(GachaLevel.Medium));
        Assert.False(Draw(GachaLevel.Medium));
        Assert.Empty(confirmations);
        Assert.Equal(1, Log.Lines(global::Korvane.Engine.LogLevel.Warning).Count(w => w.Contains("'medium'", StringComparison.Ordinal)));
        Assert.Equal(1, Log.Lines(global::Korvane.Engine.LogLevel.Warning).Count(w => w.Contains("'large'", StringComparison.Ordinal)));
        Assert.NotNull(VxGachaManager.GetTier(GachaLevel.Small));
    }
}
