/*
 * Drives the static state of VxPlayer through changes of a headless host's clock and checks what
 * the player may claim or watch at each moment. The host starts first, then the constructor resets
 * the static state, marks the clock as trusted and drops any server time source, so time follows
 * the host's clock until a test sets ServerTime.Source. Since that state outlives a test object,
 * Dispose puts it back before the host goes. A second, small class checks the clamping of remote
 * video limits and needs neither host nor clock.
 */
using Zarvo.Framework.Core;
using System.Globalization;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>
/// The player's run state: the daily reset on the server clock, the flag list grown from an older save, the payer
/// classification, the energy and sleep video windows, and the timer test.
/// </summary>
public sealed class RunStateTests : IDisposable
{
    // Monday 5 January 2026, 10:00 UTC.
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// The host field is initialised before this body runs, so the resets already see its clock.
    /// The trust override comes after the reset of VxPlayer and holds until a test replaces it or
    /// Dispose clears it.
    /// </summary>
    public RunStateTests()
    {
        VxPlayer.ResetForTests();
        ClockTrust.IsTrusted = static () => true;
        ServerTime.Reset();
    }

    /// <summary>
    /// Undoes the static values the tests write, among them the total power set by the payer cases,
    /// which would otherwise leak into the next test. The host is disposed last.
    /// </summary>
    public void Dispose()
    {
        VxPlayer.ResetForTests();
        ClockTrust.ResetForTests();
        DrawnObject.TotalRavoviduPower = 0;
        host.Dispose();
    }

    /// <summary>
    /// Sets an absolute UTC time in January 2026 instead of advancing, so At(6, 0) is midnight at
    /// the start of the 6th whatever the clock showed before.
    /// </summary>
    private void At(int day, int hour) => host.Clock.Set(new DateTimeOffset(2026, 1, day, hour, 0, 0, TimeSpan.Zero));

    [Fact]
    public void The_daily_reset_comes_once_at_the_first_check_of_each_new_utc_day_and_waits_for_a_trusted_clock()
    {
        Assert.False(VxPlayer.IsNextDay());                                     // first start: the day is only recorded
        Assert.Equal("2026-01-05T00:00:00Z", VxPlayer.rvNextDayRefresh);       // fixed, culture-free text
        Assert.Empty(VxPlayer.UnifiedRefresh);
        At(5, 23);
        Assert.False(VxPlayer.IsNextDay());                                     // the same day, later

        // The clock stays at this midnight for the rest of the test. The untrusted check must
        // leave the stored day alone, or the trusted check after it would find nothing new and the
        // day's reset would be lost.
        At(6, 0);
        ClockTrust.IsTrusted = static () => false;
        Assert.False(VxPlayer.IsNextDay());                                     // midnight on an untrusted clock: nothing
        Assert.Equal("2026-01-05T00:00:00Z", VxPlayer.rvNextDayRefresh);

        ClockTrust.IsTrusted = static () => true;
        Assert.True(VxPlayer.IsNextDay());                                      // the first trusted check of the day
        Assert.Equal(VxPlayer.MorningRefreshCount, VxPlayer.UnifiedRefresh.Count);
        // One kind is left out of the claim that a new day raises its flag; the test says nothing
        // of its value.
        Assert.All(Enum.GetValues<MorningRefreshType>().Where(t => t != MorningRefreshType.SecretGiftStrongBullet),
            t => Assert.True(VxPlayer.IsMorningDay(t)));
        Assert.False(VxPlayer.IsNextDay());                                     // a second caller that day learns it from the flags
        // The next reset is the midnight after the current UTC day: with the clock at 6 January
        // 00:00 that is 7 January 00:00, not the present moment.
        Assert.Equal(new DateTime(2026, 1, 7, 0, 0, 0, DateTimeKind.Utc), VxPlayer.NextRefreshTime);
    }

    [Fact]
    public void A_stored_day_survives_a_change_of_culture_and_an_unreadable_one_counts_as_a_new_day()
    {
        // The culture is put back in a finally block, so a failed assertion can't leave the thread
        // formatting dates in a foreign way.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a non-Gregorian calendar by default, so a day written or parsed
            // with the current culture would come back as another date and look like a new day.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.False(VxPlayer.IsNextDay());
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.False(VxPlayer.IsNextDay());                                 // still today, read back the same
        }
        finally { CultureInfo.CurrentCulture = before; }

        // The text names the same day the clock shows, yet it doesn't parse in the fixed format,
        // so the check answers true and rewrites it in that format.
        VxPlayer.rvNextDayRefresh = "05.01.2026 00:00:00";                       // an older, culture-bound text
        Assert.True(VxPlayer.IsNextDay());
        Assert.Equal("2026-01-05T00:00:00Z", VxPlayer.rvNextDayRefresh);
    }

    [Fact]
    public void A_short_flag_list_from_an_older_save_grows_to_every_kind_keeping_its_entries()
    {
        VxPlayer.UnifiedRefresh = Enumerable.Repeat(true, 10).ToList();
        VxPlayer.InitializeUnifiedRefresh();
        // Ten entries grow to thirteen: indexes 0 to 9 keep their true, and the added 10, 11 and
        // 12 take their own defaults of false, true and false.
        Assert.Equal(Enumerable.Repeat(true, 10).Concat(new[] { false, true, false }), VxPlayer.UnifiedRefresh);

        var longer = Enumerable.Repeat(false, 15).ToList();
        VxPlayer.UnifiedRefresh = longer;
        VxPlayer.InitializeUnifiedRefresh();
        Assert.Equal(15, VxPlayer.UnifiedRefresh.Count);                        // never shrunk

        VxPlayer.UnifiedRefresh = new List<bool>();
        VxPlayer.InitializeUnifiedRefresh();
        // An empty list shows the defaults of the thirteen kinds: true at 3, 8, 9 and 11, false
        // elsewhere. Index 11 agrees with the one true entry appended in the case above.
        Assert.Equal(new[] { 3, 8, 9, 11 }, Enumerable.Range(0, 13).Where(i => VxPlayer.UnifiedRefresh[i]));

        // With one entry the kind's index lies past the end. The write must not grow the list or
        // throw, and the read answers false.
        VxPlayer.UnifiedRefresh = new List<bool> { false };
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.ScratchCard, true);    // outside the list: ignored
        Assert.False(VxPlayer.IsMorningDay(MorningRefreshType.ScratchCard));
    }

    /// <summary>
    /// The rule is: not a payer, and either power of at least 30 or classed a dead beat. So 25
    /// alone is not unpaid, 25 with the class is, 30 is enough by itself, and paying overrides
    /// both.
    /// </summary>
    [Theory]
    [InlineData(25, false, false, false)]
    [InlineData(25, true, false, true)]     // a dead-beat non-payer counts as unpaid below power 30
    [InlineData(30, false, false, true)]
    [InlineData(30, true, true, false)]     // a payer never
    [InlineData(29, true, true, false)]
    public void Unpaid_means_a_non_payer_from_power_30_on_or_once_classed_a_dead_beat(int power, bool deadBeat, bool payer, bool unpaid)
    {
        DrawnObject.TotalRavoviduPower = power;
        VxPlayer.IsDeadBeat = deadBeat;
        VxPlayer.IsPayUser = () => payer;
        Assert.Equal(unpaid, VxPlayer.IsUnpaidUser);
    }

    [Fact]
    public void Energy_videos_allow_two_in_a_day_long_window_that_starts_at_the_first_one()
    {
        Assert.True(VxPlayer.CanWatchChaliceVideo());
        VxPlayer.IncrementRvChaliceCount();
        // Keeps the stamp of the first video, to show below that the second one, five hours later,
        // doesn't move the start of the window.
        long start = VxPlayer.rvChaliceWatchTime;
        host.Clock.Advance(TimeSpan.FromHours(5));
        VxPlayer.IncrementRvChaliceCount();
        Assert.Equal(start, VxPlayer.rvChaliceWatchTime);                      // the window keeps its start
        Assert.False(VxPlayer.CanWatchChaliceVideo());                          // a third must wait
        // 5 hours plus 19 hours less one second puts the clock one second short of the 24 hours;
        // the next advance lands exactly on them, which already counts as over.
        host.Clock.Advance(TimeSpan.FromHours(19) - TimeSpan.FromSeconds(1));
        Assert.False(VxPlayer.CanWatchChaliceVideo());
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(VxPlayer.CanWatchChaliceVideo());                           // 24 hours after the first
        Assert.Equal(0, VxPlayer.rvChaliceWatchCount);
    }

    [Fact]
    public void Sleep_videos_wait_three_minutes_apart_and_a_new_day_allows_the_next_at_once()
    {
        Assert.True(VxPlayer.IsRefreshTimeUP);                                  // never watched
        VxPlayer.IncrementRvRavoviduSleepCount();
        Assert.Equal(1, VxPlayer.rvRavoviduSleepWatchCount);
        Assert.False(VxPlayer.IsRefreshTimeUP);
        // The host's clock hasn't moved since the video was counted, so the whole three-minute
        // wait is left, shown as minutes and seconds.
        Assert.Equal("03:00", VxPlayer.GetRefreshTimeString());
        host.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.True(VxPlayer.IsRefreshTimeUP);
        VxPlayer.IncrementRvRavoviduSleepCount();
        Assert.Equal(2, VxPlayer.rvRavoviduSleepWatchCount);

        At(6, 0);                                                               // next day, a minute after the last video
        VxPlayer.ResetRvRavoviduSleepCount();
        Assert.Equal(0, VxPlayer.rvRavoviduSleepWatchCount);
        Assert.True(VxPlayer.IsRefreshTimeUP);
        Assert.False(VxPlayer.IsMorningDay(MorningRefreshType.RavoviduSleep));  // consumed
    }

    /// <summary>
    /// Stamps are Windows file times, 100-nanosecond ticks since 1601. A million minutes is under
    /// two years, so a stamp of 0 has long run out. The negative and the largest value lie outside
    /// what a DateTime can hold and must give true instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0L, 1_000_000, true)]                    // 0 is 1601: always expired
    [InlineData(-5L, 3, true)]                           // cannot be converted: reported, expired
    [InlineData(long.MaxValue, 3, true)]
    public void The_timer_test_takes_zero_and_broken_stamps_as_expired(long stamp, int minutes, bool expired) =>
        Assert.Equal(expired, VxPlayer.IsTimerExpired(stamp, minutes));

    [Fact]
    public void The_timer_test_runs_on_the_server_clock()
    {
        long now = VxPlayer.NowFileTime;
        Assert.False(VxPlayer.IsTimerExpired(now, 10));
        // Just the server source moves; the host's clock stays at 10:00. The difference is exactly
        // ten minutes, so this also shows that a timer expires on reaching its length, not after
        // it.
        ServerTime.Source = () => new DateTimeOffset(2026, 1, 5, 10, 10, 0, TimeSpan.Zero);  // the server is ten minutes on
        Assert.True(VxPlayer.IsTimerExpired(now, 10));
        ServerTime.Source = null;
    }
}

/// <summary>Remote rewarded-video values out of any sane range are clamped and named.</summary>
public sealed class RewardedVideosConfigTests
{
    [Fact]
    public void Absurd_remote_limits_are_clamped_and_reported_and_sane_ones_kept()
    {
        // One value below the range, one above and one inside it. The object is changed in place:
        // -30 becomes 0, 50,000,000 becomes MaxValue and 4 stays, while the returned names cover
        // just the two changed values.
        var c = new RewardedVideosConfig { ChaliceCooldown = -30, RavoviduSleepLimit = 50_000_000, ChaliceDailyLimit = 4 };
        var clamped = c.ClampToSaneRanges();
        Assert.Equal(new[] { nameof(RewardedVideosConfig.ChaliceCooldown), nameof(RewardedVideosConfig.RavoviduSleepLimit) }, clamped);
        Assert.Equal((0, RewardedVideosConfig.MaxValue, 4), (c.ChaliceCooldown, c.RavoviduSleepLimit, c.ChaliceDailyLimit));
        // The built-in defaults must lie within the ranges themselves, or an untouched config
        // would be reported as clamped.
        Assert.Empty(new RewardedVideosConfig().ClampToSaneRanges());
    }
}
