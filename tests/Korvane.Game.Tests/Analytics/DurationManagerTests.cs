/*
 * Checks how play time is added up, saved and turned into minute milestones. The constructor wires
 * a preference store in the host's data folder, a recording analytics adapter and the static
 * managers; Play then moves the host clock and calls DurationManager.Update once a frame. Tests
 * read the total, the saved text or the recorded event names. DurationManager and InnerMetrics
 * keep static state, so both are reset before and after each test, and a reset of the first alone
 * stands for an app restart.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.Tests.Services;

namespace Zarvo.Korvane.Tests.Analytics;

public sealed class DurationManagerTests : ContextTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host's data folder is there when
    /// the preference store is built.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalyticsAdapter recorder;
    private readonly PersistencyService prefs;
    /// <summary>
    /// Read through a delegate on each query, so a test can switch pausing on and off in the middle
    /// of a run.
    /// </summary>
    private bool paused;

    public DurationManagerTests()
    {
        prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(host.DataDir)));
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs)], null);
        recorder = RecordingAnalyticsAdapter.Install();
        InnerMetrics.ResetForTests();
        InnerMetrics.Init(null);
        DurationManager.ResetForTests();
        // Assigned after the reset, and again by the restart test after its own reset.
        DurationManager.Paused = () => paused;
    }

    public override void Dispose()
    {
        // Static state is cleared while the host still exists, so nothing from this test carries
        // over into the next.
        DurationManager.ResetForTests();
        InnerMetrics.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>Runs frames of the given length for the given play time.</summary>
    private void Play(TimeSpan time, double frameSeconds = 1)
    {
        var frame = TimeSpan.FromSeconds(frameSeconds);
        for (var t = TimeSpan.Zero; t < time; t += frame)
        {
            // The clock moves before Update, so each call sees one whole frame gone by. A time
            // that is not a multiple of the frame is rounded up: 2.5 seconds at one-second frames
            // runs three.
            host.Clock.Advance(frame);
            DurationManager.Update();
        }
    }

    private List<string> Milestones() => recorder.Events.Select(e => e.Name).Where(n => n.StartsWith("event_minutes_", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Paused_frames_and_long_gaps_add_no_idle_time()
    {
        DurationManager.Update();
        Play(TimeSpan.FromSeconds(30));
        Assert.Equal(TimeSpan.FromSeconds(30), DurationManager.Instance.TotalDuration);

        host.Clock.Advance(TimeSpan.FromMinutes(25));          // the app was suspended between two frames
        DurationManager.Update();
        paused = true;
        Play(TimeSpan.FromMinutes(5));
        paused = false;
        host.Clock.Set(host.Clock.GetUtcNow().AddSeconds(-40));   // the device clock went back
        DurationManager.Update();

        // The 25-minute gap, five paused minutes and the 40-second step back add one second
        // between them to the 30 already counted.
        Assert.Equal(TimeSpan.FromSeconds(31), DurationManager.Instance.TotalDuration);
        Assert.Empty(Milestones());
    }

    [Fact]
    public void Minute_milestones_fire_once_each_at_nineteen_forty_and_sixty_minutes()
    {
        DurationManager.Instance.Initialize();
        DurationManager.Update();
        // 1139 seconds, one short of 19 minutes, so the next frame lands exactly on the threshold.
        Play(TimeSpan.FromSeconds(19 * 60 - 1));
        Assert.Empty(Milestones());
        Play(TimeSpan.FromSeconds(1));
        Assert.Equal(["event_minutes_19"], Milestones());
        Assert.True(InnerMetrics.EventSent19Minutes);

        Play(TimeSpan.FromMinutes(45));
        Assert.Equal(["event_minutes_19", "event_minutes_40", "event_minutes_60"], Milestones());
        // 64 minutes have passed all three marks, and a milestone that has fired gives up its
        // subscription.
        Assert.Empty(DurationManager.Instance.Subscribers);
        Assert.All(recorder.Events, e => Assert.Empty(e.Properties));
    }

    [Fact]
    public void The_total_is_kept_every_ten_seconds_and_a_restart_continues_it_without_repeating_a_milestone()
    {
        DurationManager.Instance.Initialize();
        DurationManager.Update();
        Play(TimeSpan.FromSeconds(9));
        // At nine seconds nothing has been written yet, so the default passed here comes back.
        Assert.Equal("", prefs.GetString(DurationManager.DataKey, ""));
        Play(TimeSpan.FromSeconds(1));
        Assert.Equal("00:00:10", prefs.GetString(DurationManager.DataKey, ""));

        Play(TimeSpan.FromMinutes(19));                      // 19:10, saved at 19:10
        Assert.Equal("00:19:10", prefs.GetString(DurationManager.DataKey, ""));

        DurationManager.ResetForTests();                     // a new run
        DurationManager.Paused = () => paused;
        Assert.Equal(TimeSpan.FromSeconds(19 * 60 + 10), DurationManager.Instance.TotalDuration);
        // Subscribes the milestones again in the new run. InnerMetrics and the recorder were not
        // reset, so the sent flag is kept and a repeated event would appear as a second name.
        DurationManager.Instance.Initialize();
        DurationManager.Update();
        Play(TimeSpan.FromSeconds(5));
        Assert.Equal(["event_minutes_19"], Milestones());
    }

    [Fact]
    public void Keeping_the_total_again_allocates_nothing_and_the_saved_file_holds_the_latest_total()
    {
        DurationManager.Update();
        // Writes at 10 and 20 seconds, which leaves the measured minute with repeat writes alone.
        Play(TimeSpan.FromSeconds(20));                      // the first writes make the key's buffers
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(TimeSpan.FromSeconds(60));                      // six more writes
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("00:01:20", prefs.GetString(DurationManager.DataKey, ""));

        prefs.PersistData();
        // A second store opened on the same folder reads what PersistData put on disk, not the
        // values held in memory by the first.
        Assert.Equal("00:01:20", new PreferenceStore(host.DataDir).GetString(DurationManager.DataKey, ""));
        DurationManager.ResetForTests();                     // a new run reads it back
        Assert.Equal(TimeSpan.FromSeconds(80), DurationManager.Instance.TotalDuration);
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("-00:05:00")]
    public void A_broken_stored_total_counts_from_zero(string stored)
    {
        // Stored before Instance is first used, since the total is read back when the new run's
        // instance comes up. The negative text is a valid TimeSpan, so parsing alone would not
        // reject it.
        prefs.SetString(DurationManager.DataKey, stored);
        Assert.Equal(TimeSpan.Zero, DurationManager.Instance.TotalDuration);
    }

    [Theory]
    [InlineData(1.9, new[] { "event_minutes_19" }, 2)]   // still within two days
    [InlineData(2.5, new string[0], 0)]                   // too old: the milestones leave without sending
    [InlineData(-1.0, new string[0], 3)]                  // clock before the first session: they wait
    public void Minute_milestones_only_within_the_first_two_days(double daysOld, string[] sent, int left)
    {
        // Days become seconds with the sign turned round: 2.5 gives −216000, in the past, and −1.0
        // gives 86400, in the future. It is set before the milestones subscribe.
        InnerMetrics.FirstSession = new TimeStamp((long)(-daysOld * 86400), false);
        DurationManager.Instance.Initialize();
        DurationManager.Update();
        // Twenty minutes pass the first mark alone, so within the two days one event is sent and
        // the 40 and 60 minute subscribers remain.
        Play(TimeSpan.FromMinutes(20));
        Assert.Equal(sent, Milestones());
        Assert.Equal(left, DurationManager.Instance.Subscribers.Count);
    }
}
