using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// The video snowflake: its spawner's gates, first-seen times and daily restart, the paying-state restart, the reward
/// table, the offer drawn at home and in a secret area, its claim and miss counts, and a snowflake that leaves while
/// its room is open.
/// </summary>
public sealed class VideoSnowFlakeTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private int made;

    public VideoSnowFlakeTests()
    {
        InnerMetrics.Init(null);
        VxPlayer.ResetForTests();
        VxPlayer.SetUnpaidForTests(false);
        ClockTrust.IsTrusted = static () => true;
        WindLoot.CreateSnowFlake = () => { made++; return null; };
        Globals.baseRVTime = 30; Globals.baseRVWaitTime = 60; Globals.MaxRVTime = 5; Globals.MaxRVWaitTime = 5;
        Globals.RVCollectMulitiple = 2; Globals.RVCollectTimeUnpaid = 30; Globals.RVWaitTimeUnpaid = 60;
    }

    public void Dispose()
    {
        InnerMetrics.ResetForTests();
        VxPlayer.ResetForTests();
        VxAds.ResetForTests();
        ClockTrust.ResetForTests();
        VideoSnowFlakeManager.ResetForTests();
        Preferences.DeleteKey(VxPlayer.RandomRefreshKey);
        Preferences.DeleteKey(VxPlayer.RandomRefreshSecretKey);
        host.Dispose();
    }

    private long Now => VxPlayer.NowFileTime;
    private static long Minutes(int m) => TimeSpan.FromMinutes(m).Ticks;

    [Fact]
    public void It_needs_a_ready_video_and_a_trusted_clock_starts_its_clock_then_comes_once_after_the_wait_and_a_new_day_restarts_it()
    {
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(0, VxPlayer.RVSnowFlakeWaitTime);                    // no video can be shown: nothing at all

        VxAds.ReadyForTests();
        ClockTrust.IsTrusted = static () => false;
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(0, VxPlayer.RVSnowFlakeWaitTime);                    // the time cannot be trusted

        ClockTrust.IsTrusted = static () => true;
        WindLoot.ResetRVSnowFlake();
        Assert.Equal((Now, Now), (VxPlayer.RVSnowFlakeRefreshTime, VxPlayer.RVSnowFlakeWaitTime));
        Assert.Equal(0, made);                                            // the first sight only starts the clock

        VxPlayer.IsRvSnowFlakeClaim = false;
        VxPlayer.RVSnowFlakeWaitTime = Now + Minutes(5);
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(0, made);
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        WindLoot.ResetRVSnowFlake();
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(1, made);                                            // one at a time
        Assert.True(VxPlayer.isSnowFlakeCreate);

        // The next UTC day: the first check raises the flags, and the snowflake's day starts over.
        VxPlayer.isSnowFlakeCreate = false;
        VxPlayer.RVSnowFlakeCount = 4;
        host.Clock.Advance(TimeSpan.FromDays(1));
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(2, made);
        Assert.Equal(0, VxPlayer.RVSnowFlakeCount);
        Assert.Equal(Now, VxPlayer.RVSnowFlakeRefreshTime);
        Assert.False(VxPlayer.IsMorningDay(MorningRefreshType.VideoSnowFlake));
        Assert.True(VxPlayer.IsMorningDay(MorningRefreshType.FreeDiamond)); // the other features' flags stay up
    }

    [Theory]
    [InlineData(true, false, DeadBeatState.Unchanged, true)]                // the first payment
    [InlineData(false, true, DeadBeatState.UnpaidToPaidOldUser, true)]      // back to unpaid
    [InlineData(false, false, DeadBeatState.PaidToUnpaid, true)]            // back to paying
    [InlineData(false, true, DeadBeatState.PaidToUnpaid, false)]            // still unpaid: no change
    [InlineData(false, true, DeadBeatState.Unchanged, false)]
    public void A_change_of_paying_state_starts_the_days_counts_over(bool pays, bool unpaid, DeadBeatState charge, bool zeroed)
    {
        VxPlayer.IsPayUser = () => pays;
        VxPlayer.IsDeadBeat = unpaid;
        DrawnObject.TotalRavoviduPower = pays || !unpaid ? 0 : 40;
        InnerMetrics.HalfWayPay_Charge[(int)NeedHalfWayType.VideoSnowFlake] = (int)charge;
        VxPlayer.RVSnowFlakeCount = 3;
        VxPlayer.RVSnowFlakeUnclaimedCount = 2;
        WindLoot.SetHalfWayPay(NeedHalfWayType.VideoSnowFlake);
        DrawnObject.TotalRavoviduPower = 0;
        Assert.Equal(zeroed ? (0, 0) : (3, 2), (VxPlayer.RVSnowFlakeCount, VxPlayer.RVSnowFlakeUnclaimedCount));
        Assert.Equal(pays, InnerMetrics.HalfWayPay[0]);
        if (zeroed && !pays) Assert.Equal((int)DeadBeatState.Unchanged, InnerMetrics.HalfWayPay_Charge[0]);
    }

    private static ExcelTextDataObject Table(string rows) =>
        ExcelTextDataObject.FromTsv(VideoSnowFlakeManager.k_DataResourceFileName, "Reward\tCount\tIsSecret\n" + rows);

    [Fact]
    public void The_table_splits_home_and_secret_rows_in_order_and_skips_empty_and_broken_rows()
    {
        VideoSnowFlakeManager.LoadSheet(Table("A\t2\tfalse\n\t5\tfalse\nB\tmany\tfalse\nC\t1\ttrue\nD\t0\tfalse\nE\t3\t\n"));
        Assert.Equal(new[] { ("A", 2), ("E", 3) }, VideoSnowFlakeManager.VideoSnowFlakeDatas.Select(d => (d.Reward, d.Count)));
        Assert.Equal(new[] { "C" }, VideoSnowFlakeManager.VideoSnowFlakeInSecretDatas.Select(d => d.Reward));
    }

    [Theory]
    [InlineData(new[] { "A", "B" }, null, 2)]                 // fewer than three: repeats, only from the list
    [InlineData(new[] { "A", "B", "C", "D" }, null, 4)]       // three or more: three different
    [InlineData(new string[0], null, 0)]                      // home with nothing eligible: an empty offer, no draw from nothing
    [InlineData(new string[0], "fallback", 3)]                // a secret area falls back to its three fixed rewards
    public void The_offer_draws_three_from_the_eligible_rewards(string[] eligible, string? fallback, int distinctFrom)
    {
        var offer = new List<string>();
        Component_VideoSnowFlakeRoom.RandomReward(eligible.ToList(), offer, fallback is null ? null : VideoSnowFlakeManager.SecretFallback);
        if (distinctFrom == 0) { Assert.Empty(offer); return; }
        Assert.Equal(3, offer.Count);
        var from = fallback is null ? eligible : VideoSnowFlakeManager.SecretFallback;
        Assert.All(offer, o => Assert.Contains(o, from));
        if (from.Length >= 3) Assert.Equal(3, offer.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 30)]     // a paying player's k-th claim waits k times 30 minutes
    [InlineData(1, 60)]
    [InlineData(3, 120)]
    [InlineData(4, 0)]      // from the fifth claim on, no wait
    public void A_claim_sets_the_next_snowflake_by_the_claim_count(int claimedBefore, int waitMinutes)
    {
        VxPlayer.RVSnowFlakeCount = claimedBefore;
        VxPlayer.RVSnowFlakeUnclaimedCount = 3;
        Component_VideoSnowFlakeRoom.RecordClaim(false);
        Assert.Equal(claimedBefore + 1, VxPlayer.RVSnowFlakeCount);
        Assert.Equal(0, VxPlayer.RVSnowFlakeUnclaimedCount);
        Assert.Equal(Now + Minutes(waitMinutes), VxPlayer.RVSnowFlakeRefreshTime);
        Assert.Equal(Now, VxPlayer.RVSnowFlakeWaitTime);                   // misses start over
        Assert.True(VxPlayer.IsRvSnowFlakeClaim);
        Assert.Equal(0, Preferences.GetInt(VxPlayer.RandomRefreshKey, -1));
    }

    [Fact]
    public void A_miss_waits_the_time_the_room_announced()
    {
        int announced = Component_VideoSnowFlakeRoom.MissWaitMinutes(false);
        Assert.Equal(60, announced);                                       // a paying player with no misses before
        Component_VideoSnowFlake.CountMiss(false);
        Assert.Equal(Now + Minutes(announced), VxPlayer.RVSnowFlakeWaitTime);
        Assert.False(VxPlayer.IsRvSnowFlakeClaim);
        Assert.Equal(1, VxPlayer.RVSnowFlakeUnclaimedCount);
        Assert.Equal(120, Component_VideoSnowFlakeRoom.MissWaitMinutes(false));
    }
}
