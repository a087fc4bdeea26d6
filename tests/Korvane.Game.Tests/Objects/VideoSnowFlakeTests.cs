using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The home camp's video snowflake: its gates, its first-seen times, once a visit, a new day, the paying state.</summary>
public sealed class VideoSnowFlakeTests : IDisposable
{
    private long now = 1_000_000;
    private readonly HeadlessHost host = HeadlessHost.Start();

    public VideoSnowFlakeTests()
    {
        InnerMetrics.Init(null);
        VideoSnowFlakeStandIn.ResetForTests();
        VideoSnowFlakeStandIn.ServerTimeIsStale = () => false;
        VideoSnowFlakeStandIn.NowFileTimeUtc = () => now;
        VxPlayer.RVSnowFlakeRefreshTime = VxPlayer.RVSnowFlakeWaitTime = 0;
        VxPlayer.IsRvSnowFlakeClaim = false;
        VxPlayer.IsNextDay = () => false;
    }

    public void Dispose()
    {
        InnerMetrics.ResetForTests();
        VideoSnowFlakeStandIn.ResetForTests();
        VxPlayer.RVSnowFlakeRefreshTime = VxPlayer.RVSnowFlakeWaitTime = 0;
        VxPlayer.RVSnowFlakeCount = VxPlayer.RVSnowFlakeUnclaimedCount = 0;
        VxPlayer.IsRvSnowFlakeClaim = false;
        VxPlayer.IsNextDay = () => false;
        VxPlayer.IsUnpaidUser = true;
        host.Dispose();
    }

    private static int Made() => VideoSnowFlakeStandIn.Log.Calls.Count(c => c == "Create " + VideoSnowFlakeStandIn.k_videoSnowFlake);

    [Fact]
    public void It_needs_a_video_and_good_time_starts_its_clock_then_comes_once_a_visit_after_the_wait()
    {
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(0, VxPlayer.RVSnowFlakeWaitTime);                    // no video can be shown: nothing at all

        VideoSnowFlakeStandIn.CanShowRewardedVideo = () => true;
        VideoSnowFlakeStandIn.ServerTimeIsStale = () => true;
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(0, VxPlayer.RVSnowFlakeWaitTime);                    // the time cannot be trusted

        VideoSnowFlakeStandIn.ServerTimeIsStale = () => false;
        WindLoot.ResetRVSnowFlake();
        Assert.Equal((now, now), (VxPlayer.RVSnowFlakeRefreshTime, VxPlayer.RVSnowFlakeWaitTime));
        Assert.Equal(0, Made());                                          // the first sight only starts the clock

        VxPlayer.RVSnowFlakeWaitTime = now + 500;
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(0, Made());
        now += 500;
        WindLoot.ResetRVSnowFlake();
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(1, Made());                                          // once a visit
        Assert.True(VxPlayer.isSnowFlakeCreate);

        new WindLoot().InitForNewLevel();                                 // the next visit
        Assert.False(VxPlayer.isSnowFlakeCreate);
        VxPlayer.IsRvSnowFlakeClaim = true;                               // claimed: the refresh time rules
        VxPlayer.RVSnowFlakeRefreshTime = now + 100;
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(1, Made());
        now += 100;
        VxPlayer.IsNextDay = () => true;                                  // and a new day starts the snowflake's day over
        WindLoot.ResetRVSnowFlake();
        Assert.Equal(2, Made());
        Assert.Equal((0L, 0L), (VxPlayer.RVSnowFlakeRefreshTime, VxPlayer.RVSnowFlakeWaitTime));
        Assert.DoesNotContain(MorningRefreshType.VideoSnowFlake, VideoSnowFlakeStandIn.MorningFlags);
    }

    [Theory]
    [InlineData(true, false, DeadBeatState.Unchanged, true)]                // the first payment
    [InlineData(false, true, DeadBeatState.UnpaidToPaidOldUser, true)]      // back to unpaid
    [InlineData(false, false, DeadBeatState.PaidToUnpaid, true)]            // back to paying
    [InlineData(false, true, DeadBeatState.PaidToUnpaid, false)]            // still unpaid: no change
    [InlineData(false, true, DeadBeatState.Unchanged, false)]
    public void A_change_of_paying_state_starts_the_days_counts_over(bool pays, bool unpaid, DeadBeatState charge, bool zeroed)
    {
        VideoSnowFlakeStandIn.IsPayUser = () => pays;
        VxPlayer.IsUnpaidUser = unpaid;
        InnerMetrics.HalfWayPay_Charge[(int)NeedHalfWayType.VideoSnowFlake] = (int)charge;
        VxPlayer.RVSnowFlakeCount = 3;
        VxPlayer.RVSnowFlakeUnclaimedCount = 2;
        WindLoot.SetHalfWayPay(NeedHalfWayType.VideoSnowFlake);
        Assert.Equal(zeroed ? (0, 0) : (3, 2), (VxPlayer.RVSnowFlakeCount, VxPlayer.RVSnowFlakeUnclaimedCount));
        Assert.Equal(pays, InnerMetrics.HalfWayPay[0]);
        if (zeroed && !pays) Assert.Equal((int)DeadBeatState.Unchanged, InnerMetrics.HalfWayPay_Charge[0]);
    }
}
