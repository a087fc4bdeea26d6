/*
 * Checks how analytics events travel from the service through its adapters, and covers the
 * compliance mock, the game statistics store and the scene adapter beside it. Most analytics tests
 * call Boot, which prepares context and persistency and then loads an AnalyticsService, so its
 * adapters have been woken and started by the time Boot returns. Results are read from the journal
 * that the probe adapters share, from the events file under the headless host's data folder, or
 * from the captured log. The later classes keep to the same pattern: attach listeners first,
 * trigger the change, then compare what was heard.
 */
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.VxAnalytics.SDK;

namespace Zarvo.Korvane.Tests.Services;

/// <summary>An adapter that records what reaches it and may refuse to become ready.</summary>
public sealed class ProbeAdapter(string id, List<string> journal, bool ready = true) : AbstractAnalyticsAdapter
{
    /// <summary>
    /// Readiness is decided here and nowhere else in the probe. The call is journaled even when the
    /// probe refuses, so a test can tell a refused start from one that was never attempted.
    /// </summary>
    public override void Start() { journal.Add(id + ".start"); isReady = ready; }
    public override void Awake() => journal.Add(id + ".awake");
    public override void TrackEvent(string eventName, Dictionary<string, string> eventData) => journal.Add(id + ".event:" + eventName);
    public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) => journal.Add(id + ".revenue:" + amount);
    /// <summary>
    /// Answers with id and amount joined, such as "last:7", so a test can see which adapter was
    /// picked. Nothing goes into the journal.
    /// </summary>
    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => id + ":" + amount;
    public override void AddConfigFromContext(string key, Func<string> valueProvider) { }
    public override void RemoveConfigFromContext(string key) { }
    public override void DestroyAnalyticsData() => journal.Add(id + ".destroyData");
    public override void Enable(bool enabled) { }
    public override string GetImplementationId() => id;

    /// <summary>
    /// Passes straight to the inherited context read. The field goes by reference so a test can see
    /// whether the read overwrote it or left it alone.
    /// </summary>
    public bool Read<T>(ref T? field, string key, ConfigOptions options) => SetConfigFromContext(ref field, key, options);
}

public sealed class AnalyticsServiceTests : ContextTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Probes in one test write to this one list, which makes the order between adapters visible.
    /// xUnit builds a new instance per test, so it starts empty.
    /// </summary>
    private readonly List<string> journal = new();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Registers persistency on its own, backed by a preference store in the host's data folder.
    /// Boot needs it in place before the analytics service loads, because that service does not
    /// become ready without it.
    /// </summary>
    private void BootPersistency()
    {
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(host.DataDir)));
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs)], null);
    }

    /// <summary>
    /// The order matters: without the context the service wakes no adapter, and without persistency
    /// it is not ready. Loading also runs Awake and Start, so tests can send events as soon as this
    /// returns.
    /// </summary>
    private AnalyticsService Boot(params IAnalyticsAdapter[] adapters)
    {
        ContextInitializer.Initialize();
        BootPersistency();
        var service = new AnalyticsService(adapters);
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IAnalyticsService), service)], null);
        return service;
    }

    /// <summary>
    /// The live file of the local sink. It is worked out from the host on each use, and rotation
    /// puts older content beside it under the suffix ".1".
    /// </summary>
    private string EventFile => Path.Combine(host.DataDir, "analytics", "events.jsonl");

    [Fact]
    public void TrackedEventIsOneLineInTheLocalSinkAndReadsBackUnchanged()
    {
        Boot(new MockAnalyticsAdapter(), new LocalAnalyticsAdapter());
        // These values would break a naive writer. An unescaped line break in "lines" would split
        // the record, and the single-line check below would then fail.
        var tricky = new Dictionary<string, string>
        {
            ["quote"] = "say \"hi\"",
            ["braces"] = "{\"a\":[1,2]}",
            ["lines"] = "one\ntwo\r\nthree",
            ["unicode"] = "Ærø ✓",
        };
        // Sent through the global lookup rather than the service Boot returned, so the test also
        // shows that the lookup finds the registered service.
        VxServices.GetAnalytics().TrackEvent("merge", tricky);

        var lines = File.ReadAllLines(EventFile);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("merge", doc.RootElement.GetProperty("name").GetString());
        Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));
        var props = doc.RootElement.GetProperty("properties");
        // Compares after parsing, so it is the decoded text that must match, not the escaped form
        // in the file. Additional properties would not fail this loop.
        foreach (var (k, v) in tricky) Assert.Equal(v, props.GetProperty(k).GetString());
    }

    [Fact]
    public void EventsFanOutInOrderAndAFailingAdapterNeverReachesTheCaller()
    {
        // The throwing adapter sits in the middle on purpose: entries from "last" can only appear
        // if the walk goes on after the exception.
        var service = Boot(new ProbeAdapter("first", journal), new ThrowingAdapter(), new ProbeAdapter("last", journal));
        service.TrackEvent("e", new Dictionary<string, string>());
        service.TrackRevenue(5, null);
        // Only event and revenue entries contain a colon, so the filter drops the awake and start
        // entries written during Boot.
        Assert.Equal(["first.event:e", "last.event:e", "first.revenue:5", "last.revenue:5"], journal.Where(j => j.Contains(':')).ToList());
        // The adapter is chosen by its implementation id. An empty or unknown id gives null
        // instead of an exception.
        Assert.Equal("last:7", service.CreateServerRevenueEvent("last", 7, null));
        Assert.Null(service.CreateServerRevenueEvent("", 7, null));
        Assert.Null(service.CreateServerRevenueEvent("nobody", 7, null));
        // The two questions are not interchangeable: on the same started service IsReady answers
        // true while a further CheckIfReady answers false.
        Assert.True(service.IsReady());
        Assert.False(service.CheckIfReady());
    }

    /// <summary>
    /// Becomes ready like a healthy adapter, so start-up passes beyond it, and throws only from the
    /// two tracking calls.
    /// </summary>
    private sealed class ThrowingAdapter : AbstractAnalyticsAdapter
    {
        public override void Start() => isReady = true;
        public override void TrackEvent(string eventName, Dictionary<string, string> eventData) => throw new IOException("disk gone");
        public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) => throw new IOException("disk gone");
        public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => null;
        public override void AddConfigFromContext(string key, Func<string> valueProvider) { }
        public override void RemoveConfigFromContext(string key) { }
        public override void DestroyAnalyticsData() { }
        public override void Enable(bool enabled) { }
        public override string GetImplementationId() => "Throwing";
    }

    [Fact]
    public void StartStopsAtTheFirstAdapterThatIsNotReady()
    {
        var service = Boot(new ProbeAdapter("a", journal, ready: false), new ProbeAdapter("b", journal));
        // Waking finishes for both adapters before any start. Since "a" stays unready, "b" is
        // woken but never started, and the service as a whole is not ready.
        Assert.Equal(["a.awake", "b.awake", "a.start"], journal);
        Assert.False(service.IsReady());
        Assert.Contains(Log.Entries, e => e.Message.Contains("'a' AnalyticsAdapter is not ready. Please check the Config."));
    }

    [Fact]
    public void WithoutItsContextTheServiceWakesNoAdapterAndWithoutPersistencyItIsNotReady()
    {
        // Only persistency is set up here, with no context. Awake is called by hand because the
        // service is not registered with the locator.
        BootPersistency();
        var noContext = new AnalyticsService([new ProbeAdapter("a", journal)]);
        noContext.Awake();
        Assert.Empty(journal);
        Assert.Equal(VxEnvironment.UNKNWON, noContext.Environment);

        // Removes the persistency service registered above, so the second half fails for the
        // opposite reason: a context exists but persistency does not.
        ServiceLocator.ResetForTests();
        ContextBuilder.Create().BeginContext("AnalyticsService");
        var noPersistency = new AnalyticsService([new ProbeAdapter("a", journal)]);
        noPersistency.Awake();
        // The context was begun without any data, and the environment then reads as production.
        // Without a context it stayed at the unknown value.
        Assert.Equal(VxEnvironment.PRODUCTION, noPersistency.Environment);
        noPersistency.Start();
        Assert.False(noPersistency.IsReady());
        Assert.Contains(Log.Entries, e => e.Message.Contains(AnalyticsService.NoPersistencyMessage));
    }

    [Fact]
    public void ServiceWithoutAListHoldsTheDormantInHouseAdapter()
    {
        // With no adapter list given, the service creates one in-house adapter itself and links it
        // back to the service.
        var service = new AnalyticsService();
        var adapter = Assert.IsType<ZarvoAnalyticsAdapter>(Assert.Single(service.Adapters));
        Assert.Same(service, adapter.GetService());
        Assert.False(GA.HasPendingEvents);
    }

    // Key state × options: what the read answers and what the field holds afterwards.
    [Theory]
    [InlineData("present", ConfigOptions.Required, true, "value")]
    [InlineData("present", ConfigOptions.Nullable, true, "value")]
    [InlineData("present", ConfigOptions.None, true, "value")]
    [InlineData("absent", ConfigOptions.Required, false, "kept")]
    [InlineData("absent", ConfigOptions.Nullable, true, "kept")]
    [InlineData("absent", ConfigOptions.None, true, "kept")]
    [InlineData("wrong", ConfigOptions.Required, false, "kept")]
    [InlineData("wrong", ConfigOptions.Nullable, true, null)]
    [InlineData("wrong", ConfigOptions.None, false, "kept")]
    public void TypedContextReads(string state, ConfigOptions options, bool ok, string? field)
    {
        // For "absent" neither line below applies, so the context exists but lacks the key.
        var data = ContextBuilder.Create().BeginContext("AnalyticsService");
        if (state == "present") data.PutData("k", "value");
        // An int where a string is wanted is the wrong-type case. Nullable accepts it and sets the
        // field to null, while Required and None answer false and leave the field as it was.
        if (state == "wrong") data.PutData("k", 42);
        // A starting value other than null separates a field left untouched from one the read set
        // to null.
        string? value = "kept";
        Assert.Equal(ok, new ProbeAdapter("p", journal).Read(ref value, "k", options));
        Assert.Equal(field, value);
    }

    [Fact]
    public void UnwritableDataFolderGivesOneReportAndTheCallerGoesOn()
    {
        // A plain file occupies the path of the sink's folder, so the folder cannot be created and
        // the writes fail.
        File.WriteAllText(Path.Combine(host.DataDir, "analytics"), "a file where the folder should be");
        var sink = new LocalAnalyticsAdapter();
        var service = Boot(sink);
        for (int i = 0; i < 3; i++) service.TrackEvent("e" + i, new Dictionary<string, string>());
        // Three events give three counted failures but a single report, so a lasting disk problem
        // does not flood the reports.
        Assert.Equal(3, sink.FailedWrites);
        Assert.Single(Reported("ANALYTICS_SINK_WRITE"));
    }

    [Fact]
    public void SinkRotatesBySize()
    {
        var sink = new LocalAnalyticsAdapter(maxBytes: 2048);
        var service = Boot(sink);
        // With 300 characters of padding per event, at most six lines fit in 2048 bytes (7 × 300
        // is already 2100), so twenty events force several rotations.
        var big = new Dictionary<string, string> { ["pad"] = new string('x', 300) };
        for (int i = 0; i < 20; i++) service.TrackEvent("e" + i, big);
        Assert.True(new FileInfo(EventFile).Length <= 2048);
        Assert.True(File.Exists(EventFile + ".1"));
        // The newest event must be in the live file, not in the rotated one.
        Assert.Contains("\"e19\"", File.ReadAllText(EventFile));
    }

    [Fact]
    public void StandInsSendThroughTheRegisteredService()
    {
        Boot(new LocalAnalyticsAdapter());
        // Neither helper is handed a service, so both have to find the registered one. The names
        // checked below are the event names "save" and "game_error", not the arguments "load_fail"
        // and "boom".
        SaveAnalytics.SendSaveEvent("load_fail");
        AnalyticsErrorEvents.Send("boom", "it broke", "", new Dictionary<string, string> { ["where"] = "here" });
        var names = File.ReadAllLines(EventFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(["save", "game_error"], names);
    }

    [Fact]
    public void CapturedLogHoldsNoSecret()
    {
        Boot(new MockAnalyticsAdapter(), new LocalAnalyticsAdapter());
        VxServices.GetAnalytics().TrackEvent("e", new Dictionary<string, string>());
        // The log searched here includes what was written while Boot ran, not only the messages
        // from the tracked event.
        foreach (var secret in KorvaneSettings.Current.SecretValues())
            Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(secret));
    }
}

public sealed class ComplianceAndStatsTests : ContextTest
{
    [Fact]
    public void MockComplianceCompletesTheBootWithItsTwoKeys()
    {
        var payloads = new List<Dictionary<string, object?>?>();
        // The listener has to be added before the service is loaded, because the event is raised
        // during loading and would otherwise be missed.
        EventDispatcher.AddEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, (_, p) => payloads.Add(p), true);
        var mock = new MockComplianceService();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IComplianceService), mock)], null);

        var payload = Assert.Single(payloads)!;
        Assert.Equal(2, payload.Count);
        // The status must be a boxed int. An enum value in its place would fail the type check
        // even if its number were 1.
        Assert.Equal(1, Assert.IsType<int>(payload["compliance-boot-complete-payload-consent-status"]));
        Assert.Equal("1.1.1", payload["sdk_version"]);

        // These two calls have no result to compare; they pass by not throwing.
        mock.OverrideRollbackTimeScaleValue(0);
        mock.ShowPrivacyPolicySettings();
        Assert.False(mock.IsGDPRApplies() || mock.IsCCPADenied() || mock.IsAnyComplianceApplies());
        Assert.All(new[] { mock.GetCCPAConsentStatus(), mock.GetGDPRConsentStatus(), mock.GetCurrentComplianceConsentStatus() },
            s => Assert.Equal(ConsentStatus.ACCEPT, s));
        Assert.Same(mock, VxServices.GetComplianceService());
    }

    [Fact]
    public void GameStatsStoreAndTell()
    {
        var stats = new GameStatsService();
        var heard = new List<(string, object?)>();
        // Two separate listeners on one statistic: both must be told of each change, so one
        // increment adds two entries to the list.
        stats.TrackStat(GameStatsService.HomeTotalStar, (k, v) => heard.Add((k, v)));
        stats.TrackStat(GameStatsService.HomeTotalStar, (k, v) => heard.Add((k, v)));
        stats.TrackStat("", (_, _) => heard.Add(("empty", null)));

        stats.Increment(GameStatsService.HomeTotalStar, 3);
        // Listeners receive the new total, not the step. From nothing, adding 3 gives 3, and the
        // later step of 2 is heard as 5.
        Assert.Equal([(GameStatsService.HomeTotalStar, (object?)3), (GameStatsService.HomeTotalStar, 3)], heard);
        stats.Increment(GameStatsService.HomeTotalStar, 2);
        Assert.Equal(5, stats.GetStat(GameStatsService.HomeTotalStar));

        stats.Update("quiet", "x");
        Assert.Equal("x", stats.GetStat("quiet"));
        stats.Update("", 1);
        stats.Increment("", 1);
        // Two increments times two listeners makes four. The updates to "quiet", which has no
        // listener, and to the empty name add nothing.
        Assert.Equal(4, heard.Count);

        // A listener that fails stops the walk and reaches the caller.
        stats.TrackStat("bad", (_, _) => throw new InvalidOperationException("listener"));
        // Registered after the failing listener, so it is never reached, and the count below stays
        // at four.
        stats.TrackStat("bad", (k, v) => heard.Add((k, v)));
        Assert.Throws<InvalidOperationException>(() => stats.Update("bad", 1));
        Assert.Equal(4, heard.Count);
    }
}

public sealed class SceneAdapterTests : FrameworkTest
{
    /// <summary>
    /// Never ends by itself: it adds one number each time it is resumed, so the length of the list
    /// shows how long the routine was kept alive.
    /// </summary>
    private static System.Collections.IEnumerator Count(List<int> ticks)
    {
        for (int i = 0; ; i++) { ticks.Add(i); yield return null; }
    }

    [Fact]
    public void RoutineKeepsRunningAcrossASceneChangeAndPauseReachesTheListener()
    {
        using var host = HeadlessHost.Start();
        var adapter = SceneAdapter.Create();
        var ticks = new List<int>();
        var pauses = new List<bool>();
        adapter.AttachTasklet(Count(ticks));
        adapter.AddListeners(pauses.Add, null);
        host.Step(3);

        Scenes.Register("Other", _ => { });
        Scenes.LoadScene("Other");
        host.Step(5);
        Assert.False(adapter.IsDestroyed);
        // Three steps before the scene change and five after make eight. Seven leaves room for one
        // lost frame, yet is out of reach if the routine had stopped with the old scene.
        Assert.True(ticks.Count >= 7);

        host.SetPaused(true);
        host.Step(1);
        Assert.Equal([true], pauses);
        Assert.Contains(Log.Entries, e => e.Message == "[GA, SceneAdapter] Pause Received: True");

        adapter.RemoveListeners();
        host.SetPaused(false);
        host.Step(1);
        // The list is unchanged because the listener is gone, while the log line below shows that
        // the adapter itself still receives the change.
        Assert.Equal([true], pauses);
        Assert.Contains(Log.Entries, e => e.Message == "[GA, SceneAdapter] Pause Received: False");
    }
}
