/*
 * Runs the AB-test start-up flow from register call to confirmation, rejection, exit or time-out,
 * and checks what the server, the preferences, the analytics and the event listeners saw. Start
 * rebuilds the contexts and services over one preferences folder, so calling it twice in a test
 * acts as a restart. Seed decides what the backend hands out. The list of events is emptied by
 * each Start, while the errors, the exits, the handler counts and the server's call counts add up
 * over the whole test. The client tests at the end check answers and addresses directly, with no
 * app start.
 */
using System.Text.Json.Nodes;
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Services.ABTest;

/// <summary>An analytics adapter that keeps the context values it was given.</summary>
public sealed class ContextRecordingAdapter : AbstractAnalyticsAdapter
{
    /// <summary>
    /// The providers are kept as functions and not as values, so a test calls them to see what
    /// analytics would send at that moment.
    /// </summary>
    public readonly Dictionary<string, Func<string>> Extras = new(StringComparer.Ordinal);
    public readonly List<(string Name, Dictionary<string, string> Data)> Events = new();

    /// <summary>
    /// There is nothing to connect to, so the adapter is ready as soon as it is started.
    /// </summary>
    public override void Start() => isReady = true;
    public override void TrackEvent(string eventName, Dictionary<string, string> eventData) => Events.Add((eventName, eventData));
    public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) { }
    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => null;
    /// <summary>
    /// Setting a key twice replaces its provider. Removing it matters as well: a missing test_key
    /// is how a test sees that the player has left.
    /// </summary>
    public override void AddConfigFromContext(string key, Func<string> valueProvider) => Extras[key] = valueProvider;
    public override void RemoveConfigFromContext(string key) => Extras.Remove(key);
    public override void DestroyAnalyticsData() { }
    public override void Enable(bool enabled) { }
    public override string GetImplementationId() => "Recording";
}

/// <summary>A test implementation that counts its handler calls.</summary>
public sealed class CountingTest(string slug) : AbstractTestImpl(slug)
{
    /// <summary>
    /// Entered counts confirmed registrations and Left counts exits. They keep counting over
    /// restarts, because the test class hands the same instance to each start.
    /// </summary>
    public int Entered, Left;
    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData) => Entered++;
    public override void ExitTestHandler(string? i_testKey, string? i_testSlug) => Left++;
}

/// <summary>The AB-test flow of one app start against the in-process stand-in backend, over a data folder that survives restarts.</summary>
public sealed class ABTestFlowTests : ServerTest
{
    /// <summary>
    /// This slug must match the one CountingTest is made with, or the flow would reject the seeded
    /// test for want of an implementation.
    /// </summary>
    private const string Slug = "Counting_#1";
    private const string Key = "counting test/1 ?#"; // escaped in every path it goes into

    /// <summary>
    /// xUnit makes one instance of the class per test case, so the folder is shared by the starts
    /// of one test and by no other test.
    /// </summary>
    private readonly string prefsDir = Directory.CreateTempSubdirectory("korvane-ab-").FullName;
    private readonly CountingTest counting = new(Slug);
    /// <summary>
    /// Holds the events of the latest start only, since Start empties it; the two lists below it
    /// keep their entries over restarts.
    /// </summary>
    private readonly List<(string Type, Dictionary<string, object?>? Payload)> events = new();
    private readonly List<(int Code, string? Message)> errors = new();
    private readonly List<string?> exits = new();

    /// <summary>
    /// The listeners are added once and Start does not touch them, so they hear the events of each
    /// start in the test.
    /// </summary>
    public ABTestFlowTests()
    {
        Logger.Global.Level = LogLevel.INFO; // the flow's lines are info lines
        foreach (var name in new[] { ABTestServiceConsts.VxEvent.REGISTER_TEST_SUCCESS, ABTestServiceConsts.VxEvent.EXIT_TEST, ABTestServiceConsts.VxEvent.BOOT_FLOW_COMPLETED })
            EventDispatcher.AddEventListener(name, (t, p) => events.Add((t, p)));
    }

    /// <summary>
    /// What one start made, handed to the test for its checks.
    /// </summary>
    private sealed record Run(ABTestService Service, PersistencyService Prefs, ContextRecordingAdapter Analytics);

    /// <summary>One app start: fresh contexts and container, the same preferences folder, the AB flow run to its end.</summary>
    private Run Start(Action<ContextDataBuilder>? context = null, Func<float, IABTestAPIAdapter>? adapter = null, bool wait = true)
    {
        // The old services and contexts go first, and the contexts are complete before a service
        // is constructed, because the AB-test service checks its context values in its
        // constructor.
        ServiceLocator.ResetForTests();
        Context.Destroy();
        VxApp.ResetForTests();
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        VxApp.CheckContexts();
        var ab = ContextBuilder.Create().BeginContext(ABTestServiceConsts.Context.NAME);
        var impls = ABTestRegistry.CreateRegisteredImplementations();
        // The counting test joins the registered ones here; the flow accepts an assignment only
        // for a slug in this list.
        impls.Add(counting);
        ab.PutData(ABTestServiceConsts.Context.KEY__TEST_IMPLEMENTATIONS, ContextValue.Object(impls), true);
        // The test's own values go in last, after the list of implementations and before the
        // service that reads them is made.
        context?.Invoke(ab);

        // The service is new but the folder is not: this is what carries an assignment, the
        // history and the register time over a restart.
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        var recorder = new ContextRecordingAdapter();
        var service = new ABTestService(_ => { }, (c, m) => errors.Add((c, m)), (k, _) => exits.Add(k), () => { }, adapter);
        // Emptied before the services are loaded, since the flow may send its events from then on.
        events.Clear();
        // The AB-test service comes last: its flow uses the stored state, the user and the
        // analytics set up by the ones before it.
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(IUserService), new UserService()),
            new KeyValuePair<Type, IService>(typeof(IAnalyticsService), new AnalyticsService([recorder])),
            new KeyValuePair<Type, IService>(typeof(IABTestService), service),
        ]);
        // The server answers in real time, not in game time, so frames are stepped until the
        // service reports the end of its flow or 15 real seconds have passed.
        if (wait) Host.StepUntilReal(service.IsABTestLoaded, TimeSpan.FromSeconds(15), "the end of the AB flow");
        Host.Step(2);
        // Writes the preferences out to the folder; a following Start opens it with a new service
        // and would otherwise miss unsaved changes.
        prefs.PersistData();
        return new Run(service, prefs, recorder);
    }

    /// <summary>
    /// The seeded test has a single variant, so the assignment is sure to be v-a and the checks can
    /// name it. With acceptAtOnce the backend marks the assignment as accepted itself, which spares
    /// the client the confirmation.
    /// </summary>
    private void Seed(string slug = Slug, bool acceptAtOnce = false) =>
        Server.AbTests.Seed(new AbTestSeed(Key, slug, [new AbVariantSeed("v-a", 1, "{\"use_alternate_garden\":true,\"x\":1}")], AcceptAtOnce: acceptAtOnce));

    /// <summary>
    /// Counts for the latest start alone, so the expected number is 1 after a restart too.
    /// </summary>
    private int BootFlowEnds => events.Count(e => e.Type == ABTestServiceConsts.VxEvent.BOOT_FLOW_COMPLETED);

    /// <summary>
    /// The id is read from the locator, so it is the user of the latest start.
    /// </summary>
    private static string? UserOf(Run r) => ServiceLocator.Instance.GetService<IUserService>().GetUserID();

    [Fact]
    public void AnAssignedTestIsConfirmedOnceAndStaysAcrossARestart()
    {
        Seed();
        var run = Start();
        var test = run.Service.GetRegisteredTest()!;
        Assert.Equal((Key, "v-a", "ACCEPTED"), (test.TestKey, test.VariantKey, test.TestInstanceStatus));
        Assert.True(run.Service.IsInABTest());
        Assert.Equal(1, counting.Entered);
        Assert.Equal((Key, "v-a"), (run.Analytics.Extras["test_key"](), run.Analytics.Extras["variant_key"]()));
        var success = Assert.Single(events, e => e.Type == ABTestServiceConsts.VxEvent.REGISTER_TEST_SUCCESS);
        // The listeners get the very object the service holds, not a copy of it.
        Assert.Same(test, success.Payload!["testInstanceData"]);
        Assert.Equal(1, BootFlowEnds);
        Assert.Equal(("v-a", "ACCEPTED"), Server.AbTests.Assignment(Key, UserOf(run)!));
        // One call hands out the assignment and one confirms it. The counts are checked again
        // after the restart, where they must not have grown.
        Assert.Equal((1, 1), (Server.AbTests.Calls("register"), Server.AbTests.Calls("notify-status")));
        // The confirmed status is stored, not just the assignment; that is what lets the next
        // start skip the confirmation.
        Assert.Contains("\"testInstanceStatus\":\"ACCEPTED\"", run.Prefs.GetString(ABTestServiceConsts.PERSISTENCY__CURRENT_AB_TEST_INSTANCE, null));
        Assert.Contains(Log.Entries, e => e.Message.Contains("test implementation policy STRICT"));

        // The next start reads the assignment back and only asks for the test's status.
        var again = Start();
        Assert.Equal(("v-a", "ACCEPTED"), (again.Service.GetRegisteredTest()!.VariantKey, again.Service.GetRegisteredTest()!.TestInstanceStatus));
        Assert.Equal((1, 1, 1), (Server.AbTests.Calls("register"), Server.AbTests.Calls("notify-status"), Server.AbTests.Calls("get-test-status")));
        // The handler belongs to the confirmation and does not run again for a stored assignment.
        // The analytics keys do have to be set again, because the adapter is new.
        Assert.Equal(1, counting.Entered);
        Assert.Equal(Key, again.Analytics.Extras["test_key"]());
        Assert.Equal(1, BootFlowEnds);
    }

    [Fact]
    public void ATestTheBackendAcceptedItselfNeedsNoNotify()
    {
        Seed(acceptAtOnce: true);
        var run = Start();
        Assert.Equal("ACCEPTED", run.Service.GetRegisteredTest()!.TestInstanceStatus);
        Assert.Equal(0, Server.AbTests.Calls("notify-status"));
        // No confirmation takes place, so the success handler is not run, although the success
        // event still goes out. A test that relies on its handler has to cope with this path.
        Assert.Equal(0, counting.Entered);
        Assert.Contains(events, e => e.Type == ABTestServiceConsts.VxEvent.REGISTER_TEST_SUCCESS && e.Payload!.ContainsKey("testInstanceData"));
    }

    [Fact]
    public void AnUnregisteredSlugIsRejectedAndOnlyTheRegisterTimeIsKept()
    {
        // The backend hands out a slug that is not among the constructed implementations, so the
        // client has to turn it down.
        Seed(slug: SeasonPassABTest.AB_TEST_KEY);
        var run = Start();
        Assert.False(run.Service.IsInABTest());
        Assert.Equal((906, "NO_CLIENT_TEST_INSTANCE_IMPL"), Assert.Single(errors));
        // The failure goes out under the success event's name; its payload says what it is.
        var e = Assert.Single(events, x => x.Type == ABTestServiceConsts.VxEvent.REGISTER_TEST_SUCCESS);
        Assert.Equal(906, e.Payload!["errorCode"]);
        // The rejection is told to the server while the flow ends: on a busy machine it may land a few frames later.
        Host.StepUntilReal(() => Server.AbTests.Assignment(Key, UserOf(run)!)?.Status != "ASSIGNED", TimeSpan.FromSeconds(15), "the rejection to reach the server");
        Assert.Equal("REJECTED", Server.AbTests.Assignment(Key, UserOf(run)!)!.Value.Status);
        // No assignment is stored, yet the time of the register call is. The next start is
        // therefore throttled as usual and does not ask again at once.
        Assert.False(run.Prefs.HasKey(ABTestServiceConsts.PERSISTENCY__CURRENT_AB_TEST_INSTANCE));
        Assert.Contains("lastRegisterCalledTimestamp", run.Prefs.GetString(ABTestServiceConsts.PERSISTENCY__AB_TEST_SERVICE_CONFIG, null));
        Assert.True(run.Service.IsABTestLoaded());
    }

    /// <summary>The seconds a "throttled" line says are left.</summary>
    private static long ThrottledFor(string message)
    {
        // Takes the number out of the log line; the assertion puts the whole line into the failure
        // text when the wording does not match.
        var m = System.Text.RegularExpressions.Regex.Match(message, @"throttled \(for another (\d+) seconds\)");
        Assert.True(m.Success, $"not a throttled line: {message}");
        return long.Parse(m.Groups[1].Value);
    }

    [Fact]
    public void RegisterCallsAreThrottledByTheConfiguredLimit()
    {
        Start(); // no test runs: the backend answers "{}", which ends the flow as INVALID_JSON
        Assert.Equal((904, "INVALID_JSON"), Assert.Single(errors));
        Assert.Equal(1, Server.AbTests.Calls("register"));

        // Only 100 seconds of the limit have passed, so the start below must get by without a
        // second register call.
        Host.Clock.Advance(TimeSpan.FromSeconds(100));
        Start();
        Assert.Equal(1, Server.AbTests.Calls("register"));
        // 43,200 s of limit, less the 100 s advanced and the few game seconds the first run's frames took while its
        // request was answered (more frames on a loaded machine).
        Assert.InRange(ThrottledFor(Assert.Single(Log.Entries, e => e.Message.Contains("throttled (for another ")).Message), 43000, 43100);

        // With a limit of 60 seconds the same 100 are enough, and the call goes out. The value has
        // to be a long.
        Start(c => c.PutData(ABTestServiceConsts.Context.KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS, 60L));
        Assert.Equal(2, Server.AbTests.Calls("register"));
        Host.Clock.Advance(TimeSpan.FromSeconds(10));
        Start(c => c.PutData(ABTestServiceConsts.Context.KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS, 60L));
        Assert.Equal(2, Server.AbTests.Calls("register"));
        // Of the 60 seconds 10 have passed, which leaves 50 at most; the range allows for the game
        // time the frames took. The last matching line is used because the log still holds the one
        // from the earlier throttled start.
        Assert.InRange(ThrottledFor(Log.Entries.Last(e => e.Message.Contains("throttled (for another ")).Message), 40, 50);
        // A throttled start has to end its flow too, or code waiting for that event would hang.
        Assert.Equal(1, BootFlowEnds);
    }

    [Theory]
    [InlineData("ABORTED", false)]
    [InlineData("USERS_RELEASED", false)]
    [InlineData("COMPLETED", true)]
    public void TheTestsStatusDecidesWhetherThePlayerStays(string status, bool stays)
    {
        Seed();
        Start();
        // The status changes on the server between the two starts, so the second start learns of
        // it when it asks about the stored test.
        Server.AbTests.SetStatus(Key, status);
        var run = Start();
        Assert.Equal(stays, run.Service.IsInABTest());
        Assert.Equal(1, BootFlowEnds);
        Assert.Equal(stays, run.Analytics.Extras.ContainsKey("test_key"));
        var history = run.Prefs.GetString(ABTestServiceConsts.PERSISTENCY__AB_TEST_HISTORY, null);
        if (stays)
        {
            Assert.Equal(0, counting.Left);
            Assert.Null(history);
            Assert.DoesNotContain(events, e => e.Type == ABTestServiceConsts.VxEvent.EXIT_TEST);
            return;
        }
        // Leaving stores the JSON text null under the key and does not remove the key, so reading
        // must accept null as no assignment.
        Assert.Equal("null", run.Prefs.GetString(ABTestServiceConsts.PERSISTENCY__CURRENT_AB_TEST_INSTANCE, null));
        // The test left behind moves to the history, a JSON array, with the time of leaving filled
        // in.
        var record = Assert.Single(JsonNode.Parse(history!)!.AsArray())!;
        Assert.Equal(Key, (string?)record["TestKey"]);
        Assert.False(string.IsNullOrEmpty((string?)record["LeaveTimestamp"]));
        Assert.Equal(1, counting.Left);
        // The exit is told three ways: to the implementation's handler, to the callback given to
        // the service and to the event listeners, once each.
        Assert.Equal(Key, Assert.Single(exits));
        var exit = Assert.Single(events, e => e.Type == ABTestServiceConsts.VxEvent.EXIT_TEST);
        Assert.Equal(Key, ((ABTestInstanceData)exit.Payload!["testInstance"]!).TestKey);
    }

    [Fact]
    public void ForceDisableMakesNoRequest()
    {
        Seed();
        var run = Start(c => c.PutData(ABTestServiceConsts.Context.KEY__FORCE_DISABLE, true));
        // Disabled still counts as loaded, so code that waits for the end of the flow goes on.
        Assert.True(run.Service.IsABTestLoaded());
        Assert.False(run.Service.IsABTestLoading());
        Assert.Equal(1, BootFlowEnds);
        Assert.Equal(0, Server.AbTests.Calls("register"));
    }

    [Fact]
    public void TwoForcedExitsSendOneRejectionAndRunTheExitHandler()
    {
        Seed();
        var run = Start();
        Assert.True(run.Service.ForceToExitCurrentTest());
        // The player is out at once, without waiting for the server to answer the rejection.
        Assert.False(run.Service.IsInABTest());
        Assert.Equal(1, counting.Left);
        // The second exit also answers true but must start nothing new; the counts below show one
        // handler call and one rejection.
        Assert.True(run.Service.ForceToExitCurrentTest());
        // The server records the rejection before it answers; the game handles the answer some frames later.
        Host.StepUntilReal(() => Server.AbTests.Assignment(Key, UserOf(run)!)!.Value.Status == "REJECTED"
            && !(run.Prefs.GetString(ABTestServiceConsts.PERSISTENCY__AB_TEST_SERVICE_CONFIG, null) ?? "").Contains(Key), TimeSpan.FromSeconds(10), "the rejection");
        // A few more frames give a second rejection the chance to show up before the calls are
        // counted.
        Host.Step(3);
        Assert.Equal(2, Server.AbTests.Calls("notify-status")); // the confirmation, then the one rejection
        Assert.Equal(1, counting.Left);
        Assert.Contains(run.Analytics.Events, e => e.Name == "abtest_forced_exit" && e.Data["test_key"] == Key);
        Assert.DoesNotContain(Key, run.Prefs.GetString(ABTestServiceConsts.PERSISTENCY__AB_TEST_SERVICE_CONFIG, null) ?? "");
        Assert.Single(JsonNode.Parse(run.Prefs.GetString(ABTestServiceConsts.PERSISTENCY__AB_TEST_HISTORY, null)!)!.AsArray());
    }

    [Fact]
    public void ARegisterAnswerOfNullIsInvalidJson()
    {
        var http = new ScriptedHttpAdapter();
        // The scripted adapter answers the register call in place of the server. A body of null is
        // valid JSON without an object in it, so it must not pass for an assignment.
        http.Answer("POST", Server.Url + "/abtest/v2/register", "null");
        var run = Start(adapter: _ => new ZarvoABTestAPIAdapter(http));
        // The code differs from the 904 that an empty object gives, although the message is the
        // same.
        Assert.Equal((10000, "INVALID_JSON"), Assert.Single(errors));
        Assert.False(run.Service.IsInABTest());
        var body = JsonNode.Parse(Assert.Single(http.Requests).Body!)!.AsObject();
        // The names are sorted before comparing, so this fixes which fields are sent but not their
        // order.
        Assert.Equal(["appId", "appVersion", "platform", "type", "userId"], body.Select(p => p.Key).Order());
        Assert.Equal("NEW_USER", (string?)body["type"]);
    }

    [Theory]
    [InlineData(ABTestServiceConsts.PERSISTENCY__AB_TEST_SERVICE_CONFIG)]
    [InlineData(ABTestServiceConsts.PERSISTENCY__CURRENT_AB_TEST_INSTANCE)]
    public void UnreadableStoredStateIsDroppedAndTheFlowRuns(string key)
    {
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        // The text is cut off and has a word where the time belongs. It is saved to the folder
        // before the first start, so the service meets it while it is being set up.
        prefs.SetString(key, "{\"lastRegisterCalledTimestamp\":\"soon\", \"testKey\": [", true);
        prefs.PersistData();
        Seed();
        var run = Start();
        // A failing read would keep the service out of the container; here it has to stay in and
        // carry on as with no stored state.
        Assert.True(ServiceLocator.Instance.HasService<IABTestService>());
        Assert.Equal("ACCEPTED", run.Service.GetRegisteredTest()!.TestInstanceStatus);
        Assert.Contains(Log.Entries, e => e.Message.Contains("does not read and is dropped"));
    }

    [Fact]
    public void OfflineTheFlowEndsWithinAFewFrames()
    {
        BackendEndpoints.Configure(null, out _);
        // Without waiting, only the two frames stepped by Start pass, so the flow must end within
        // them and not sit out its time limit.
        var run = Start(wait: false);
        Assert.True(run.Service.IsABTestLoaded());
        Assert.Equal(1, BootFlowEnds);
        Assert.Equal(10000, Assert.Single(errors).Code);
    }

    [Fact]
    public void ABackendThatNeverAnswersEndsTheFlowAtTheTimeOut()
    {
        // Port 0 lets the system pick a free port, which is read back below for the address.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // accepts the connection and never answers
        Assert.True(BackendEndpoints.Configure("http://127.0.0.1:" + ((System.Net.IPEndPoint)silent.LocalEndpoint).Port, out _));
        // The limit of half a second lies far below the 15 seconds Start waits, so it is the
        // service's own time-out that ends the flow.
        var run = Start(c => c.PutData(ABTestServiceConsts.Context.KEY__TIMEOUT_VALUE, 0.5, true));
        Assert.True(run.Service.IsABTestLoaded());
        Assert.Equal((10000, "Timeout"), Assert.Single(errors));
    }

    [Fact]
    public void ContextValuesOfTheWrongTypeKeepTheServiceOut()
    {
        // The limit is given as an int where a long is expected, and no conversion takes place.
        // The service does not get into the container, so there is no flow to wait for.
        Start(c => c.PutData(ABTestServiceConsts.Context.KEY__CALL_REGISTER_TIME_RATE_LIMIT_SECONDS, 60), wait: false);
        Assert.False(ServiceLocator.Instance.HasService<IABTestService>());
        Assert.Contains(Log.Entries, e => e.Message.Contains("Invalid:registertestcalltimelimit,"));

        // Made directly and not through LoadServices, the service throws its configuration error
        // at the caller.
        var missing = Assert.Throws<VxException>(() => new ABTestService(_ => { }, null, (_, _) => { }, () => { }));
        Assert.Equal(VxCoreErrors.SDK_NOT_CONFIGURED_PROPERLY_TO_RUN, missing.ErrorCode);
    }
}

/// <summary>The REST client's answers and addresses, without a network.</summary>
public sealed class ABTestClientTests
{
    /// <summary>
    /// Without a transport error the text must be a JSON object, even an empty one. With an error,
    /// a payload that reads as a server error gives its own code and message, here 17 and "gone".
    /// Any other payload gives 10000 with the text, and an empty payload gives "UNKNOWN".
    /// </summary>
    [Theory]
    [InlineData("{}", HttpError.None, null, null, null)]
    [InlineData("", HttpError.None, null, 10000, "INVALID_JSON")]
    [InlineData("null", HttpError.None, null, 10000, "INVALID_JSON")]
    [InlineData("<html>", HttpError.None, null, 10000, "INVALID_JSON")]
    [InlineData("Timeout", HttpError.Timeout, "Timeout", 10000, "Timeout")]
    [InlineData("not found", HttpError.Client, "HTTP 404", 10000, "not found")]
    [InlineData("x", HttpError.Client, "{\"status\":\"error\",\"errorCode\":17,\"errorMessage\":\"gone\"}", 17, "gone")]
    [InlineData("x", HttpError.Client, "", 10000, "UNKNOWN")]
    public void AnswersBecomeARecordOrAnError(string text, HttpError error, string? payload, int? code, string? message)
    {
        var e = ZarvoABTestAPIAdapter.CheckForError(text, error, payload);
        // A null code in a row means that no error is expected at all; the conditional access lets
        // both kinds of row share these checks.
        Assert.Equal(code, e?.ErrorCode);
        Assert.Equal(message, e?.ErrorMessage);
    }

    [Fact]
    public void TestKeysAreEscapedAndOrdinaryKeysStayAsTheyAre()
    {
        // A slash, question mark or hash left as it is would change the path or cut it short, so
        // the request would go to another address.
        Assert.EndsWith("/v2/test/a%2Fb%3Fc%23/notify-status", ZarvoABTestAPIAdapter.NotifyStatusUrl("a/b?c#"));
        Assert.EndsWith("/v2/test/key-1_x/notify-status", ZarvoABTestAPIAdapter.NotifyStatusUrl("key-1_x"));
        // The space becomes %20 and not a plus sign, which in a path would stand for itself.
        Assert.EndsWith("/v2/test/k%201?appVersion=1.2.3", ZarvoABTestAPIAdapter.GetTestUrl("k 1", "1.2.3"));
        var notify = new NotifyStatusRequest("a", "1", "android", "u", "k", "ACCEPTED", null).ToString();
        // A missing reason is written out as null and not left out. The test key "k" belongs in
        // the address only, so it must not appear in the body.
        Assert.Contains("\"reason\":null", notify);
        Assert.DoesNotContain("RequestKey", notify);
        Assert.DoesNotContain("\"k\"", notify);
    }
}
