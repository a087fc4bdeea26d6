/*
 * Drives TimerService in a headless host whose frames and clock move only when a test steps them,
 * with an in-memory store for the saved timers. A test adds and starts timers, registers
 * listeners, steps the host so that the service makes its passes, and then checks the calls list
 * that the recorders fill, the service's own answers, or the string saved under PERSIST_KEY.
 * ServerTime and TimerServiceURL are static, so they are set before the service is built. Building
 * a second service on the same store plays the part of a restart.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Core2b;

/// <summary>The named timers of the timer service: one clock, per-second listeners, persistence.</summary>
public sealed class TimerServiceTimerTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly MemoryTimerStore store = new();
    private readonly TimerService service;
    private readonly List<(string Who, double Remaining, EnumTimerStatus Status)> calls = new();

    public TimerServiceTimerTests()
    {
        // The clock correction is static: without this reset, the 100 s offset applied by one test
        // would shift the timers of the next.
        ServerTime.Reset();
        TimerService.TimerServiceURL = "";
        service = Make(store);
    }

    /// <summary>
    /// Calls Wake and Start by hand, in that order, because the service is created directly with
    /// new. Given a store that already holds timers, the returned service has them restored, which
    /// the restart test relies on.
    /// </summary>
    private static TimerService Make(ITimerStore s)
    {
        var t = new TimerService(s);
        t.Wake();
        t.Start();
        return t;
    }

    /// <summary>
    /// The service goes first, while its host still exists, and the base class comes last.
    /// </summary>
    public override void Dispose()
    {
        service.Destroy();
        ServerTime.Reset();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Drops the first two arguments and keeps the third, the seconds left, together with the
    /// listener's name, so that calls from several listeners can be told apart in one list.
    /// </summary>
    private Action<string, double, double, EnumTimerStatus> Recorder(string who) =>
        (_, _, remaining, status) => calls.Add((who, remaining, status));

    /// <summary>
    /// Reads the timer back by id, because AddTimer keeps a timer that already has that id; a
    /// repeated id would return the first one with its old duration.
    /// </summary>
    private TimerData Started(string id, double seconds)
    {
        service.AddTimer(new TimerData(id, default, seconds, false), start: true);
        return service.GetTimer(id)!;
    }

    [Fact]
    public void AListenerCountsDownOnceASecondAndHearsTheExpiry()
    {
        Started("offer", 3);
        Assert.True(service.AddListener("offer", Recorder("a")));
        // AddListener itself makes the first call with 3, so 2, 1 and 0 come from the passes. Four
        // seconds leave room for the last pass, and an extra call after expiry would break the
        // exact comparison below.
        host.StepSeconds(1);
        host.StepSeconds(1);
        host.StepSeconds(1);
        host.StepSeconds(1);

        Assert.Equal(new[] { 3.0, 2, 1, 0 }, calls.Select(c => c.Remaining));
        Assert.Equal(EnumTimerStatus.EXPIRED, calls[^1].Status);
        Assert.All(calls.Take(3), c => Assert.Equal(EnumTimerStatus.STARTED, c.Status));
        // Expiry drops the listeners and ends the tracking, but the timer stays in the service
        // with its EXPIRED status.
        Assert.False(service.HasListener("offer"));
        Assert.False(service.IsTracking);
        Assert.Equal(EnumTimerStatus.EXPIRED, service.GetTimer("offer")!.Status);
    }

    [Fact]
    public void MoreListenersDoNotMakeATimerRunFaster()
    {
        Started("bundle", 10);
        service.AddListener("bundle", Recorder("a"));
        service.AddListener("bundle", Recorder("b"));
        host.StepSeconds(3);

        // 10 - 3 = 7. If each listener drove the countdown itself, two of them would leave 4.
        Assert.Equal(7, service.GetTimer("bundle")!.RemainingTime);
        var lastA = calls.Last(c => c.Who == "a");
        var lastB = calls.Last(c => c.Who == "b");
        Assert.Equal(7, lastA.Remaining);
        Assert.Equal(7, lastB.Remaining);

        // 3 + 8 = 11 seconds, one past the duration, so the expiry has surely been announced.
        host.StepSeconds(8);
        // Every listener of an expired timer hears it, not only the first.
        Assert.Contains(calls, c => c.Who == "a" && c.Status == EnumTimerStatus.EXPIRED);
        Assert.Contains(calls, c => c.Who == "b" && c.Status == EnumTimerStatus.EXPIRED);
    }

    [Fact]
    public void A_running_countdown_allocates_nothing_from_pass_to_pass()
    {
        Started("shop", 100);
        int heard = 0;
        // These listeners only raise a counter; the list behind Recorder could grow and be counted
        // as an allocation.
        service.AddListener("shop", (_, _, _, _) => heard++);
        service.AddListener("shop", (_, _, _, _) => heard++);
        // The first two seconds absorb one-time allocations, such as those of first calls, before
        // the measurement begins.
        host.StepSeconds(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(5);
        // This call lies inside the measured stretch, so HasListener must not allocate either.
        bool listening = service.HasListener("shop");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(listening);
        // Two calls on registration plus two in each of seven passes make 16; 14 allows for one
        // pass that has not come round yet.
        Assert.InRange(heard, 14, 16);                                      // both listeners, once a second
    }

    [Fact]
    public void TheCountDownFollowsTheClockAcrossAFreeze()
    {
        Started("pass", 100);
        service.AddListener("pass", Recorder("a"));
        // The app is suspended: the wall clock moves 40 s while no frame runs.
        host.AdvanceClockWithFrames = false;
        host.Clock.Advance(TimeSpan.FromSeconds(40));
        host.AdvanceClockWithFrames = true;
        // 100 - 40 - 1 = 59. Counting passes instead of reading the clock would give 99.
        host.StepSeconds(1);
        Assert.Equal(59, calls[^1].Remaining);
    }

    [Fact]
    public void TimersStartAndExpireOnTheServerCorrectedClock()
    {
        // The server is 100 s ahead of the device: a 60 s timer must still have its minute.
        ServerTime.ApplyServerUnixSeconds(Clock.UtcNow.ToUnixTimeSeconds() + 100);
        // Start and expiry must use the same corrected clock. A start taken from the device clock
        // would already lie 100 s back and leave the timer expired at once.
        var t = Started("progression", 60);
        Assert.Equal(EnumTimerStatus.STARTED, t.Status);
        Assert.Equal(60, t.RemainingTime);
        Assert.Equal(ServerTime.UtcNow.UtcDateTime, t.ActivationTime);
        Assert.True(service.AddListener("progression", Recorder("a")));
        Assert.Equal(60, calls[0].Remaining);
        host.StepSeconds(20);
        Assert.Equal(40, service.GetTimer("progression")!.RemainingTime);
        // After 20 of 60 seconds the value is 20 / 60 = 0.333, the share that has run, not the
        // 0.667 that is left.
        Assert.InRange(t.GetRemainingTimePercentage(), 0.33, 0.34);
    }

    [Fact]
    public void TimerBookkeepingRefusesWhatItCannotUse()
    {
        // With no timers the list is null, not empty, so callers must check for null.
        Assert.Null(service.GetTimerIDList());
        service.AddTimer(new TimerData("a", default, 50, false), start: false);
        service.AddTimer(new TimerData("a", default, 99, false), start: true);    // the first one stays
        service.AddTimer(null, true);
        service.AddTimer(new TimerData("", default, 5, false), true);
        Assert.Equal(new[] { "a" }, service.GetTimerIDList());
        Assert.Equal(50, service.GetTimer("a")!.Duration);
        Assert.Equal(EnumTimerStatus.STOPPED, service.GetTimer("a")!.Status);

        Assert.False(service.AddListener("a", Recorder("x")));        // not started
        Assert.False(service.AddListener("missing", Recorder("x")));
        Assert.False(service.AddListener("a", null));
        Assert.Null(service.GetTimer("missing"));

        service.StartTimer("a");
        Assert.True(service.AddListener("a", Recorder("x")));
        // Stopping takes away both the listeners and the timer itself, so the id list is null
        // again; an expired timer, by contrast, remains.
        service.StopTimer("a");
        Assert.False(service.HasListener("a"));
        Assert.Null(service.GetTimerIDList());
    }

    [Fact]
    public void ATimerRemovedUnderItsListenerIsDroppedAtTheNextPass()
    {
        Started("gone", 30);
        service.AddListener("gone", Recorder("a"));
        service.RemoveTimer("gone");
        // RemoveTimer leaves the listener registered; the next pass finds no timer for it, drops
        // it and ends the tracking.
        Assert.True(service.HasListener("gone"));
        host.StepSeconds(1);
        Assert.False(service.HasListener("gone"));
        Assert.False(service.IsTracking);
    }

    [Fact]
    public void AThrowingListenerIsRecordedAndTheOthersStillHear()
    {
        Started("t", 30);
        // Registered ahead of the recorder, so its exception must be caught inside the service for
        // the recorder to be reached; one that escaped from AddListener or the pass would fail the
        // test.
        service.AddListener("t", (_, _, _, _) => throw new InvalidOperationException("boom"));
        service.AddListener("t", Recorder("b"));
        host.StepSeconds(1);
        Assert.Contains("boom", Reported("[TimerService][StartTimeTracking]"));
        Assert.Equal("t", ErrorReporting.CustomKeys["id"]);
        Assert.Equal("STARTED", ErrorReporting.CustomKeys["status"]);
        Assert.Equal("30", ErrorReporting.CustomKeys["duration"]);
        Assert.NotEmpty(calls);
    }

    [Fact]
    public void TimersSurviveARestart()
    {
        var a = Started("offer", 600);
        service.AddTimer(new TimerData("later", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), 120, true), false);
        // No save is requested here: adding a timer writes the store by itself.
        Assert.Contains("\"ActivationTime\":\"", store.Values[TimerService.PERSIST_KEY]);

        var again = Make(store);
        Assert.Equal(new[] { "offer", "later" }, again.GetTimerIDList());
        var b = again.GetTimer("offer")!;
        Assert.Equal(a.ActivationTime, b.ActivationTime);
        Assert.Equal(600, b.Duration);
        Assert.Equal(EnumTimerStatus.STARTED, b.Status);
        Assert.True(again.GetTimer("later")!.RemoteSyncFlag);

        // An empty map is stored as the empty string; garbage restores nothing.
        again.StopTimer("offer");
        again.StopTimer("later");
        Assert.Equal("", store.Values[TimerService.PERSIST_KEY]);
        store.Values[TimerService.PERSIST_KEY] = "{ not a list";
        Assert.Null(Make(store).GetTimerIDList());
    }
}
