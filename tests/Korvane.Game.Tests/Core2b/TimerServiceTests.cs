/*
 * Tests how TimerService takes the time from a server, when it distrusts a reply, and how it
 * retries. The constructor points the service at a LoopbackTimeServer whose Reply each test sets,
 * then calls Wake and Start; Request sends one request and steps the host until the reply is
 * handled. An accepted reply changes the static ServerTime offset, which the tests compare with
 * the device clock. Endpoint, reachability, ad hook and build flag are static too, so the
 * constructor sets them and Dispose puts them back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Core2b;

/// <summary>
/// Keeps timer values in a dictionary that lasts as long as the instance. There is nothing to
/// flush, so that argument has no effect.
/// </summary>
public sealed class MemoryTimerStore : ITimerStore
{
    public readonly Dictionary<string, string> Values = new();
    public bool HasKey(string key) => Values.ContainsKey(key);
    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value, bool flush) => Values[key] = value;
}

/// <summary>The clock half of the timer service, against a real HTTP listener on 127.0.0.1.</summary>
public sealed class TimerServiceClockTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly LoopbackTimeServer server = new();
    private readonly TimerService service;
    /// <summary>
    /// Read in the field initializer, which runs before the constructor body overwrites the flag,
    /// so Dispose can restore the value found.
    /// </summary>
    private readonly bool wasDevelopmentBuild = Application.IsDevelopmentBuild;

    public TimerServiceClockTests()
    {
        // Debug builds count as developer builds; these tests hold the service to the release rules.
        Application.IsDevelopmentBuild = false;
        // The offset is static; without this a test could start with a clock moved by the previous
        // one.
        ServerTime.Reset();
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        TimerService.AllowLoopbackHttp = true;
        TimerService.TimerServiceURL = server.Url;
        TimerService.AdShowing = null;
        service = new TimerService(new MemoryTimerStore());
        service.Wake();
        service.Start();
    }

    public override void Dispose()
    {
        // The service is stopped before its server goes away and before the URL changes back, so
        // no retry can reach for the production endpoint.
        service.Destroy();
        server.Dispose();
        TimerService.TimerServiceURL = TimerService.TimerServiceURLProd;
        TimerService.AllowLoopbackHttp = false;
        TimerService.AdShowing = null;
        Network.SimulatedReachability = null;
        Application.IsDevelopmentBuild = wasDevelopmentBuild;
        ServerTime.Reset();
        host.Dispose();
        base.Dispose();
    }

    private long DeviceSecondsNow() => host.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Builds a reply stamped the given seconds ahead of the device clock. Called inside a Reply
    /// function, it takes the time when the request arrives, not when the test was set up.
    /// </summary>
    private (int, string, int) ServerAhead(long seconds, int delay = 0) =>
        (200, $"{{\"status\":\"ok\",\"responseTimestamp\":{DeviceSecondsNow() + seconds}}}", delay);

    /// <summary>
    /// Stamps carry whole seconds, so the measured offset can miss by up to one: a device at 10.7 s
    /// answered with 110 gives 99.3 instead of 100. Hence the ranges of plus or minus 1 in the
    /// tests.
    /// </summary>
    private double Offset => (ServerTime.UtcNow - Clock.UtcNow).TotalSeconds;

    /// <summary>
    /// The plain update does nothing while a retry is pending, so the reset variant is the default
    /// here. The reply crosses a real socket, which is why the wait is limited in real time while
    /// frames are stepped.
    /// </summary>
    private void Request(bool reset = true)
    {
        if (reset) service.UpdateRemoteTimeWithRetryReset(); else service.UpdateRemoteTime();
        Assert.True(service.IsMakingRequest);
        host.StepUntilReal(() => !service.IsMakingRequest, TimeSpan.FromSeconds(10), "time reply");
    }

    [Fact]
    public void AReplyMovesTheClockToTheServerAndClearsTheStaleFlag()
    {
        Assert.True(service.IsRemoteTimeDirty());
        Assert.True(service.isDirty);
        // Before the first reply the service falls back on the device clock.
        Assert.Equal(Clock.UtcNow.UtcDateTime, service.UtcNow);

        server.Reply = _ => ServerAhead(100);
        Request();

        Assert.False(service.IsRemoteTimeDirty());
        Assert.False(service.isDirty);
        Assert.InRange(Offset, 99, 101);
        Assert.InRange(service.RemoteLocalTimeDelta, 99, 101);
        Assert.InRange(VxDate.ServiceUtcStamp - Clock.UtcNow.ToUnixTimeSeconds(), 99, 101);
        Assert.False(service.isRetrying);
        // More than a minute of change is logged and left as a breadcrumb.
        Assert.Contains(ErrorReporting.Breadcrumbs, b => b.StartsWith("Server time offset jumped by"));
    }

    [Fact]
    public void AReplySlowerThanTheTimeoutKeepsTheLastOffsetAndMarksTheClockStale()
    {
        server.Reply = _ => ServerAhead(100);
        Request();
        Assert.InRange(Offset, 99, 101);

        service.MarkRemoteTimeDirty();
        // The reply comes after 4.5 s, too late for the service but within the 10 s that Request
        // waits. Its 5000 s must not be applied.
        server.Reply = _ => ServerAhead(5000, delay: 4500);
        Request();

        Assert.True(service.IsRemoteTimeDirty());
        Assert.InRange(Offset, 99, 101);
        Assert.Contains("Request remote time task is cancelled", ErrorReporting.Breadcrumbs);
        Assert.True(service.isRetrying);
        // A timeout is an expected event: it leaves a breadcrumb but no error record.
        Assert.Empty(ErrorReporting.Recent);
    }

    /// <summary>
    /// Besides broken JSON, the cases hold valid JSON of the wrong kind: a list, a missing field, a
    /// stamp given as text, one with a fraction, and one far too small to be the present.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{}")]
    [InlineData("{\"responseTimestamp\":\"1767607200\"}")]
    [InlineData("{\"responseTimestamp\":1767607200.5}")]
    [InlineData("{\"responseTimestamp\":5}")]
    [InlineData("")]
    public void AMalformedReplyIsRecordedAndLeavesTheClockAlone(string body)
    {
        // An offset set by hand makes it visible whether a bad reply changes or clears the clock.
        ServerTime.OffsetSeconds = 42;
        server.Reply = _ => (200, body, 0);
        Request();

        Assert.True(service.IsRemoteTimeDirty());
        Assert.Equal(42, service.RemoteLocalTimeDelta);
        Assert.Single(Reported("[TimerService][RequestTime] Exception"));
        Assert.True(service.isRetrying);
    }

    [Fact]
    public void FailuresAreRetriedOnTheBackOffTableAndASuccessResetsIt()
    {
        server.Reply = _ => (500, "oops", 0);
        Request();
        Assert.True(service.isRetrying);
        Assert.Empty(ErrorReporting.Recent);       // a refused status leaves no record

        // While a retry is pending a plain update asks nothing.
        service.UpdateRemoteTime();
        Assert.False(service.IsMakingRequest);

        // Measures five waits, each from the moment a failure was handled to the start of the next
        // request. They must follow 1, 1, 2, 3 and 5 seconds; the extra 0.2 allows for frames
        // being stepped whole.
        var waits = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            double failedAt = Time.UnscaledSecondsPrecise;
            while (!service.IsMakingRequest) host.Step();
            waits.Add(Time.UnscaledSecondsPrecise - failedAt);
            host.StepUntilReal(() => !service.IsMakingRequest, TimeSpan.FromSeconds(10), "retry reply");
        }
        Assert.All(waits.Zip(new[] { 1.0, 1, 2, 3, 5 }), p => Assert.InRange(p.First, p.Second, p.Second + 0.2));

        // The reset variant asks at once; a success clears the back-off.
        server.Reply = _ => ServerAhead(10);
        Request(reset: true);
        Assert.False(service.IsRemoteTimeDirty());
        Assert.False(service.isRetrying);
        server.Reply = _ => (503, "", 0);
        Request(reset: false);
        // Without the reset by the success, this failure would carry on from the long end of the
        // table instead of waiting 1 second.
        Assert.Equal(1, service.NextRetryWait);
    }

    /// <summary>
    /// A change of 100 s is taken on one reply in the tests above, but one of 3600 s is held back
    /// until the retry has asked again. If the second reply disagrees, as with 3600 and then 0, the
    /// first is dropped.
    /// </summary>
    [Fact]
    public void ABigJumpIsTakenOnlyWhenASecondReplyConfirmsIt()
    {
        // A single spoofed reply an hour ahead does not move the clock.
        server.Reply = n => n == 0 ? ServerAhead(3600) : ServerAhead(0);
        Request();
        Assert.True(service.IsRemoteTimeDirty());
        // Nothing has been applied yet, so the range is tight; once a whole-second stamp is taken,
        // a full second must be allowed.
        Assert.InRange(Offset, -0.01, 0.01);
        Assert.Contains(ErrorReporting.Breadcrumbs, b => b.Contains("waiting for a second reply"));
        // The confirming request is sent by the retry, so the wait is for isRetrying to end rather
        // than for a single request.
        host.StepUntilReal(() => !service.isRetrying, TimeSpan.FromSeconds(10), "confirming retry");
        Assert.False(service.IsRemoteTimeDirty());
        Assert.InRange(Offset, -1, 1);

        // The same jump reported twice in a row is real (the device clock moved): it is taken.
        server.Reply = _ => ServerAhead(-7200);
        Request();
        Assert.True(service.IsRemoteTimeDirty());
        host.StepUntilReal(() => !service.isRetrying, TimeSpan.FromSeconds(10), "confirming retry");
        Assert.False(service.IsRemoteTimeDirty());
        Assert.InRange(Offset, -7201, -7199);
    }

    /// <summary>
    /// Plain http passes in a developer build or, through the allowance set in the constructor, for
    /// a loopback address. The URLs are judged by their text and not contacted.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("not a url", false, false)]
    [InlineData("ftp://127.0.0.1/time", false, false)]
    [InlineData("https://time.example.com/now", false, true)]
    [InlineData("http://time.example.com/now", false, false)]
    [InlineData("http://time.example.com/now", true, true)]
    [InlineData("http://127.0.0.1:10002/", false, true)]      // the tests allow loopback
    public void OnlyHttpsEndpointsAreUsedOutsideDeveloperBuilds(string url, bool developerBuild, bool allowed)
    {
        bool was = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = developerBuild;
        try { Assert.Equal(allowed, TimerService.IsAllowedEndpoint(url, out _)); }
        finally { Application.IsDevelopmentBuild = was; }
    }

    [Fact]
    public void WithoutAnEndpointTheClockStaysOnTheDeviceWithTheLastOffset()
    {
        ServerTime.OffsetSeconds = 30;
        TimerService.TimerServiceURL = "";
        // With nowhere to ask, no request starts and no retry is planned. The clock counts as
        // stale but keeps the 30 s it had.
        service.UpdateRemoteTimeWithRetryReset();
        Assert.False(service.IsMakingRequest);
        Assert.False(service.isRetrying);
        Assert.True(service.isDirty);
        Assert.InRange(Offset, 29.99, 30.01);

        // Plain http to a loopback address is refused once the tests' allowance is off.
        TimerService.AllowLoopbackHttp = false;
        TimerService.TimerServiceURL = server.Url;
        service.UpdateRemoteTime();
        Assert.False(service.IsMakingRequest);
        // The server belongs to this test alone, so 0 shows that the refused address was not
        // contacted.
        Assert.Equal(0, server.Served);
    }

    [Fact]
    public void DirtyStateIsHonestWhileAnAdShows()
    {
        TimerService.AdShowing = () => true;
        Assert.True(service.isDirty);              // stale clock: timed rewards must not trust it
        Assert.False(service.isDirtyOutsideAd);    // but the offline blocker may stay hidden over the ad

        // A time applied directly clears the stale state without a request. The lost network then
        // makes the service dirty by itself, although the clock is still fresh.
        ServerTime.ApplyServerUnixSeconds(DeviceSecondsNow());
        Assert.False(service.isDirty);
        Network.SimulatedReachability = NetworkReachability.NotReachable;
        Assert.True(service.isDirty);
    }

    [Fact]
    public void TheOfflineBlockerWaitsAMinuteFromTheFirstDirtyQuery()
    {
        // This query starts the minute; without it the count would begin at the next one. 59 s is
        // too short, 59 + 2 = 61 s is enough.
        Assert.False(service.IsTimerDirtyForLongEnough());
        host.StepSeconds(59);
        Assert.False(service.IsTimerDirtyForLongEnough());
        host.StepSeconds(2);
        Assert.True(service.IsTimerDirtyForLongEnough());
        service.MarkRemoteTimeClear();
        Assert.False(service.IsTimerDirtyForLongEnough());
        service.MarkRemoteTimeDirty();
        // Clearing forgot the earlier start, so being dirty again begins a new minute.
        Assert.False(service.IsTimerDirtyForLongEnough());
    }
}
