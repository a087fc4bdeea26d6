using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>The grace period a lost game-server socket gets before the cloud save gives up on it.</summary>
public sealed class CloudGracePeriodTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        ApplicationSettings.Settings.GameSparksSocketReconnectTimeout = 3f;
        host.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(3f, 2.5, false, 0)]   // back in time: the countdown is killed, nothing runs
    [InlineData(3f, 3.2, true, 1)]    // not back: the time-out runs once
    [InlineData(1f, 1.2, true, 1)]    // the setting's seconds, not a fixed 3
    public void A_lost_socket_gets_the_settings_seconds_before_the_time_out_runs(float setting, double lost, bool timedOut, int calls)
    {
        ApplicationSettings.Settings.GameSparksSocketReconnectTimeout = setting;
        var cloud = new VxCloudSaveManager();
        int ran = 0;
        cloud.StartSocketGracePeriod(() => ran++);
        cloud.StartSocketGracePeriod(() => ran += 100); // a second loss meanwhile starts nothing
        host.StepSeconds(lost);
        if (!timedOut) cloud.KillSocketGracePeriodIfActive();
        host.StepSeconds(5);
        Assert.Equal(calls, ran);
        Assert.False(cloud.InSocketGracePeriod);
        Assert.Null(Scenes.FindRoot(VxCloudSaveManager.GracePeriodNodeName));
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Info), l => l.Contains(timedOut ? "grace period timed out!" : "established connection while in the socket reconnect grace period", StringComparison.Ordinal));
    }
}
