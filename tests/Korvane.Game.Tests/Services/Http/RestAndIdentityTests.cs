/*
 * Exercises the REST layer on top of the HTTP adapters and the address, time, analytics and
 * identity services. Some tests use a scripted adapter that answers inside the call, so their
 * results can be read at once; others talk to a local server and step frames until its answer has
 * arrived. OfflineTests shows that nothing is sent without a server address, and IdentifierTests
 * boots storage and id services repeatedly on one data folder to see what survives a restart.
 * Locator, contexts, endpoints and server time are static, so tests build or reset them before use
 * and undo their overrides afterwards.
 */
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.IDService;
using Zarvo.Framework.Services.InstrumentsSDK;
using Zarvo.Framework.Services.User;

namespace Zarvo.Korvane.Tests.Services.Http;

/// <summary>An answer type that signs its timestamp, for the envelope's checks.</summary>
public sealed class SignedTimeResponse : VxRESTBaseResponse
{
    /// <summary>
    /// The signed text is made from the secret and the timestamp alone. A changed timestamp
    /// therefore breaks the signature, while Status has to be checked separately.
    /// </summary>
    public override string? CreateValidationString(string i_sharedS) => RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp));
}

public sealed class RestEnvelopeTests : ContextTest
{
    private const string Secret = "s3cret";

    [Fact]
    public void HashesAndSignatures()
    {
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(MD5Tool.CalculateMD5Hash("a-"))), VxRESTUtils.createHeaderHash("", ["a"]));
        // 44 characters is the Base64 length of a 32-byte digest.
        Assert.Equal(44, VxRESTUtils.createHeaderHash(Secret, ["a", "b", "c"])!.Length);
        // Each part is followed by a dash and the secret comes last. Both ways of signing have to
        // build exactly this text, or answers signed by one would fail in the other.
        Assert.Equal(VxRESTUtils.createHeaderHash(Secret, ["a", "b", "c"]), RestSignature.Sign("a-b-c-" + Secret));
        // With no parts there is nothing to sign, and the result is null rather than a hash of the
        // secret alone.
        Assert.Null(VxRESTUtils.createHeaderHash(Secret, []));
        // Pins the output to lowercase hexadecimal; the same bytes in capitals would change every
        // signature built on this text.
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", MD5Tool.CalculateMD5Hash("a"));

        var good = new SignedTimeResponse { ResponseTimestamp = 1_800_000_000, Status = "ok" };
        // Signed after the timestamp was set, because the signature covers it.
        good.Header = RestSignature.Sign(good.CreateValidationString(Secret)!);
        Assert.True(VxRESTAdapterHelper.validateAPIResponse(good, Secret));
        Assert.False(VxRESTAdapterHelper.validateAPIResponse(new SignedTimeResponse { Status = "ok", Header = "" }, Secret));
        // Header and timestamp are those of the accepted answer, so the refusal can come from the
        // status alone.
        Assert.False(VxRESTAdapterHelper.validateAPIResponse(new SignedTimeResponse { Status = "", Header = good.Header, ResponseTimestamp = good.ResponseTimestamp }, Secret));
        Assert.False(VxRESTAdapterHelper.validateAPIResponse(good, "another secret"));
    }

    [Fact]
    public void ErrorParsing()
    {
        // Without an HTTP error the result is null, whatever the two texts hold.
        Assert.Null(VxRESTUtils.ParseErrorResponse("x", HttpError.None, "y"));
        const string backend = "{\"status\":\"error\",\"errorCode\":10009,\"errorMessage\":\"update\"}";
        // The first text is the backend's own JSON, and its code 10009 is taken over instead of
        // the generic 10000.
        Assert.Equal(10009, VxRESTUtils.ParseErrorResponse(backend, HttpError.Client, "HTTP 400")!.ErrorCode);
        // With no error payload the text is not even read: the generic error carries it.
        var generic = VxRESTUtils.ParseErrorResponse(backend, HttpError.Client, "")!;
        Assert.Equal((10000, backend, "error"), (generic.ErrorCode, generic.ErrorMessage, generic.Status));
        Assert.Equal("Cannot parse error response", VxRESTUtils.CreateGenericResponseParseError("").ErrorMessage);
        // A text that is not JSON becomes the message itself, so the reason for the failure is not
        // lost.
        Assert.Equal("Timeout", VxRESTUtils.ParseErrorResponse("Timeout", HttpError.Timeout, "Timeout")!.ErrorMessage);
    }

    /// <summary>
    /// URL and path together form the key into the adapter's script, so both have to match it to
    /// the letter; otherwise the adapter answers with its "Not scripted" error.
    /// </summary>
    private static AdapterConfig Config(IHttpAdapter http) => new()
    {
        ServiceModuleName = "TEST", SDKVersion = "1.0", URL = "https://backend.test", Logger = VxLogger.GetLogWriter("t"), HttpAdapter = http, SharedS = Secret,
    };

    /// <summary>
    /// The scripted adapter calls back during DoRESTPost, so both locals are settled on return. The
    /// one that is still null tells which handler did not run.
    /// </summary>
    private static (VxRESTErrorResponse? Error, SignedTimeResponse? Ok) Post(ScriptedHttpAdapter http)
    {
        VxRESTErrorResponse? error = null;
        SignedTimeResponse? ok = null;
        VxRESTAdapterHelper.DoRESTPost<VxRESTBaseRequest, SignedTimeResponse>(Config(http), "/x", new VxRESTBaseRequest(), (r, _) => ok = r, (e, _) => error = e);
        return (error, ok);
    }

    [Fact]
    public void ASignedAnswerWithOneChangedHeaderCharacterIsRefusedWithTheGenericError()
    {
        var answer = new SignedTimeResponse { ResponseTimestamp = 1_800_000_000, Status = "ok" };
        answer.Header = RestSignature.Sign(answer.CreateValidationString(Secret)!);
        var http = new ScriptedHttpAdapter();
        // The answer's own text form serves as the body, so the signature makes the full trip
        // through writing and parsing.
        http.Answer("POST", "https://backend.test/x", answer.ToString());
        var (error, ok) = Post(http);
        Assert.Null(error);
        Assert.Equal(1_800_000_000, ok!.ResponseTimestamp);

        var header = answer.Header!;
        // Swaps the first character for a different one: A becomes B, anything else becomes A.
        // Length and remaining characters stay, so nothing but the signature check can object.
        answer.Header = (header[0] == 'A' ? "B" : "A") + header[1..];
        // Replaces the script entry under the same key, so the next post gets the altered answer.
        http.Answer("POST", "https://backend.test/x", answer.ToString());
        (error, ok) = Post(http);
        Assert.Null(ok);
        Assert.Equal(10000, error!.ErrorCode);
    }

    [Theory]
    [InlineData("", "Cannot parse error response")]
    [InlineData("null", "null")]
    [InlineData("{\"status\":", "{\"status\":")]
    public void UnreadableSuccessBodiesGoToTheErrorHandler(string body, string message)
    {
        var http = new ScriptedHttpAdapter();
        // The HTTP call itself succeeds in each row. The failure lies in reading the body, and a
        // body that has text, such as the cut-off JSON, comes back as the message under code
        // 10000.
        http.Answer("POST", "https://backend.test/x", body);
        var (error, ok) = Post(http);
        Assert.Null(ok);
        Assert.Equal((10000, message), (error!.ErrorCode, error.ErrorMessage));
    }

    [Fact]
    public void BackendErrorCodesSurviveWhicheverAdapterMadeTheCall()
    {
        const string body = "{\"status\":\"error\",\"errorCode\":10009,\"errorMessage\":\"please update\"}";
        // Body first (older adapter) and body fourth (web-request adapter) both keep the backend's code.
        foreach (var bodyFirst in new[] { true, false })
        {
            var http = new ScriptedHttpAdapter { BodyFirst = bodyFirst };
            // The answer's shape has to agree with BodyFirst, which tells the caller where the
            // body lies. Parsing the other text, "HTTP 426", would lose the code 10009 and give
            // the generic error.
            http.Script[("POST", "https://backend.test/x")] = bodyFirst
                ? new HttpAnswer(body, HttpError.Client, null, "HTTP 426", null)
                : new HttpAnswer("HTTP 426", HttpError.Client, null, body, null);
            var (error, _) = Post(http);
            Assert.Equal(10009, error!.ErrorCode);
        }
    }

    [Fact]
    public void BadArgumentsThrowBeforeAnythingIsSent()
    {
        var http = new ScriptedHttpAdapter();
        var config = Config(http);
        // Changed after Config has filled in the rest, so the shared secret is the one setting
        // that can fail the validation.
        config.SharedS = "";
        var e = Assert.Throws<VxException>(() => VxRESTAdapterHelper.DoRESTPost<VxRESTBaseRequest, SignedTimeResponse>(
            config, "/x", new VxRESTBaseRequest(), (_, _) => { }, (_, _) => { }));
        Assert.Equal(VxCoreErrors.PARAMETERS_NULL_OR_CANNOT_BE_VALIDATED, e.ErrorCode);
        Assert.Contains("Cannot validate parameters passed. Details: none", e.Message);
        // No request was recorded, so the check ran before the adapter was touched.
        Assert.Empty(http.Requests);
    }
}

public sealed class PublicAddressTests : ServerTest
{
    /// <summary>
    /// With no adapter given the service receives no factory and finds its own way to the server;
    /// otherwise the factory wraps the given one. Awake has already run when the service is
    /// returned.
    /// </summary>
    private static InstrumentsSDKService Service(IHttpAdapter? http = null)
    {
        var s = new InstrumentsSDKService(http is null ? null : () => new VxInstrumentsSDKServiceAPIGWRAdapter(false, http));
        s.Awake();
        return s;
    }

    /// <summary>
    /// Builds just the contexts, without starting the core app's services.
    /// </summary>
    private void BootIdentity(VxEnvironment environment = VxEnvironment.PRODUCTION)
    {
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        if (environment != VxEnvironment.PRODUCTION)
            Zarvo.Framework.Context.Context.GetInstance().PutData(CoreAppConsts.Context.NAME, CoreAppConsts.Context.KEY__ENVIRONMENT, Zarvo.Framework.Context.ContextValue.Enum(environment), true);
        VxApp.CheckContexts();
    }

    [Fact]
    public void TheStandInAnswersWithTheCallersAddressAndItsFixedPlace()
    {
        BootIdentity();
        var service = Service();
        string? ip = null, country = null, location = null;
        bool failed = false;
        service.GetPublicIP(a => ip = a, () => failed = true);
        // Waiting for either outcome lets a failure end the wait at once instead of using up the
        // 10 seconds.
        Host.StepUntilReal(() => ip is not null || failed, TimeSpan.FromSeconds(10), "the address");
        Assert.Equal("127.0.0.1", ip);

        // Cleared, because the address of the first call would end the second wait before its
        // answer came.
        ip = null;
        service.GetPublicIPAndLocation((a, c, l) => (ip, country, location) = (a, c, l), () => failed = true);
        Host.StepUntilReal(() => ip is not null || failed, TimeSpan.FromSeconds(10), "the location");
        Assert.Equal(("127.0.0.1", "DE", "52.5200,13.4050"), (ip, country, location));
        Assert.False(failed);
    }

    /// <summary>
    /// Success depends on whether ipAddress can be read as an IPv4 or IPv6 address. A country that
    /// the answer leaves out reaches the handler as null and does not make the call fail.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"ok\",\"ipAddress\":\"\"}", false, null)]
    [InlineData("{\"status\":\"ok\",\"ipAddress\":\"not an address\"}", false, null)]
    [InlineData("{\"status\":\"ok\",\"ipAddress\":\"203.0.113.9\",\"header\":\"wrong\"}", true, null)]
    [InlineData("{\"status\":\"ok\",\"ipAddress\":\"2001:db8::1\",\"country\":\"FR\"}", true, "FR")]
    public void AddressAnswers(string body, bool ok, string? country)
    {
        BootIdentity();
        var http = new ScriptedHttpAdapter();
        http.Answer("GET", Server.Url + "/instruments/ipAndLocation", body);
        // Starts with a text that none of the answers holds, so a null handed over by the handler
        // differs from a handler that did not run.
        string? gotCountry = "unset";
        int successes = 0, failures = 0;
        Service(http).GetPublicIPAndLocation((_, c, _) => { successes++; gotCountry = c; }, () => failures++);
        // Comparing both counts also rules out that one call reaches both handlers.
        Assert.Equal(ok ? (1, 0) : (0, 1), (successes, failures));
        if (ok) Assert.Equal(country, gotCountry);
    }

    [Fact]
    public async Task InTheTestEnvironmentBothCallsFailAndTheMockAnswersAtOnce()
    {
        BootIdentity(VxEnvironment.TEST);
        var http = new ScriptedHttpAdapter();
        int failures = 0;
        Service(http).GetPublicIP(_ => { }, () => failures++);
        Service(http).GetPublicIPAndLocation((_, _, _) => { }, () => failures++);
        // The bare path has no entry in the script, so the adapter answers each request with a
        // Client error, which arrives here as a failure.
        Assert.Equal(2, failures);
        Assert.All(http.Requests, r => Assert.StartsWith("/", r.Url)); // no base address: the bare path

        var mock = new MockInstrumentsSDKServiceAPIAdapter().GetPublicIP();
        // The mock's task is complete on return, so a caller needs no frames to get its answer.
        Assert.True(mock.IsCompletedSuccessfully);
        Assert.Equal("0.0.0.0", (await mock).IPAddress);
    }
}

public sealed class OfflineTests : ContextTest
{
    /// <summary>
    /// Stands in for the network and answers 200, so that a request which goes out is counted and
    /// does not fail for a reason of its own.
    /// </summary>
    private sealed class CountingHandler : HttpMessageHandler
    {
        public int Sent;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Requests may be sent from several threads, so the count is raised atomically.
            Interlocked.Increment(ref Sent);
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK));
        }
    }

    [Fact]
    public void WithNoServerEveryCallFailsAtOnceWithoutSending()
    {
        using var host = HeadlessHost.Start();
        var counting = new CountingHandler();
        // Set before the services are built and used. It is static, so the finally block has to
        // take it away again for later tests.
        Network.HandlerOverride = counting;
        try
        {
            BackendEndpoints.Configure(null, out _);
            ContextInitializer.Initialize();
            CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
            VxApp.CheckContexts();
            Assert.Equal("", BackendEndpoints.Instruments);

            int failures = 0;
            var address = new InstrumentsSDKService();
            address.Awake();
            address.GetPublicIP(_ => { }, () => failures++);
            address.GetPublicIPAndLocation((_, _, _) => { }, () => failures++);
            var analytics = new ServerAnalyticsAdapter(BackendEndpoints.Analytics);
            analytics.TrackEvent("e", new Dictionary<string, string>());
            analytics.Flush();

            // Both failures came within the calls themselves: no frame passed, nothing waited for a time-out.
            Assert.Equal(2, failures);
            // Gives a send that was merely postponed a few frames to reach the handler before the
            // count is read.
            host.Step(5);
            Assert.Equal(0, counting.Sent);
            // Flush without an address does not lose the event: it stays in the queue.
            Assert.Equal(1, analytics.Queued);

            var timer = new TimerService(new global::Korvane.Game.Tests.Core2b.MemoryTimerStore());
            timer.Wake();
            timer.Start();
            timer.UpdateRemoteTimeWithRetryReset();
            // With no address the update leaves no request pending, and the remote time stays
            // dirty because no server has confirmed it.
            Assert.False(timer.IsMakingRequest);
            Assert.True(timer.IsRemoteTimeDirty());
            timer.Destroy();
        }
        finally
        {
            Network.HandlerOverride = null;
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("https://backend.example.org", true)]
    [InlineData("http://backend.example.org", false)]
    [InlineData("http://10.0.0.2:5000", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://x.org/?a=1", false)]
    [InlineData("not a url", false)]
    public void ServerAddresses(string url, bool accepted)
    {
        Assert.Equal(accepted, BackendEndpoints.TryNormalize(url, out var normalized, out _));
        // The accepted form has lost its closing slash, so a path that begins with one can be
        // appended without doubling it.
        if (accepted) Assert.False(normalized!.EndsWith('/'));
    }
}

public sealed class ServerBackedServiceTests : ServerTest
{
    [Fact]
    public void TheTimerServiceTakesItsTimeFromTheStandIn()
    {
        // Saved because the flag is static; the finally block writes it back.
        bool wasDevelopment = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = false;
        ServerTime.Reset();
        // Simulates a reachable network whatever the machine has; null in the finally block ends
        // the simulation.
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var timer = new TimerService(new global::Korvane.Game.Tests.Core2b.MemoryTimerStore());
        // The server's clock runs three months ahead of the device's.
        var serverClock = new ManualClock(Host.Clock.GetUtcNow().AddDays(91));
        // Replaces the clock that ServerTest shares between both sides. Host.Clock stays as it
        // was, which opens the gap of 91 days.
        Server.GameServer.Clock = serverClock;
        try
        {
            timer.Wake();
            timer.Start();
            // A jump that large is taken only when a second answer agrees.
            for (int i = 0; i < 2; i++)
            {
                timer.UpdateRemoteTimeWithRetryReset();
                // Lets each request finish before the next begins, so that the second update is an
                // answer of its own.
                Host.StepUntilReal(() => !timer.IsMakingRequest, TimeSpan.FromSeconds(10), "the time");
            }
            Assert.False(timer.IsRemoteTimeDirty());
            // The time has to follow the server's clock; taken from the device it would be 91 days
            // off.
            Assert.InRange((ServerTime.UtcNow - serverClock.GetUtcNow()).TotalSeconds, -1, 1);   // whole seconds on the wire
        }
        finally
        {
            timer.Destroy();
            Network.SimulatedReachability = null;
            Application.IsDevelopmentBuild = wasDevelopment;
            // Removes the 91 days from the static server time, which later tests would otherwise
            // inherit.
            ServerTime.Reset();
        }
    }

    [Fact]
    public void EventBatchesArriveAsRows()
    {
        var adapter = new ServerAnalyticsAdapter(BackendEndpoints.Analytics);
        adapter.Start();
        for (int i = 0; i < 3; i++) adapter.TrackEvent("merge", new Dictionary<string, string> { ["tier"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture), ["quote"] = "\"q\"" });
        adapter.Flush();
        // Both conditions are needed: the server can have stored the rows before its answer has
        // come back and emptied the queue.
        Host.StepUntilReal(() => Server.AnalyticsEventCount == 3 && adapter.Queued == 0, TimeSpan.FromSeconds(10), "the rows");
        var rows = Server.AnalyticsEvents();
        Assert.All(rows, r => Assert.Equal("merge", r.Name));
        // The properties are stored as JSON text in which the quotation mark is escaped as a
        // Unicode sequence, so it cannot end the string early.
        Assert.Contains("\\u0022q\\u0022", rows[0].Properties);
        adapter.Destroy();
    }

    [Fact]
    public void AFailedBatchIsKeptForTheNextAttempt()
    {
        // The server has no such route. Its 404 says nothing about the batch, so the event has to
        // stay queued.
        var adapter = new ServerAnalyticsAdapter(Server.Url + "/no/intake");
        adapter.TrackEvent("a", new Dictionary<string, string>());
        adapter.Flush();
        // Without this check a Flush that posted nothing would let the wait below end at once, and
        // the test would pass without a failed post.
        Assert.True(InFlight(adapter));
        Host.StepUntilReal(() => !InFlight(adapter), TimeSpan.FromSeconds(10), "the failed post");
        Assert.Equal(1, adapter.Queued);
        Assert.Equal(0, Server.AnalyticsEventCount);
    }

    [Fact]
    public void Batches_keep_under_the_intakes_size_and_an_event_too_large_for_it_is_dropped()
    {
        // The intake takes at most a megabyte a post: two half-megabyte events go one a post, and the oversized
        // one can never go; the events around it must still arrive, in order.
        var adapter = new ServerAnalyticsAdapter(BackendEndpoints.Analytics);
        string Text(int chars) => new('x', chars);
        // 1,200,000 characters exceed a megabyte alone, and two events of 600,000 exceed it
        // together, while one of them leaves room for the small last event.
        adapter.TrackEvent("oversized", new Dictionary<string, string> { ["blob"] = Text(1_200_000) });
        adapter.TrackEvent("half", new Dictionary<string, string> { ["blob"] = Text(600_000) });
        adapter.TrackEvent("half", new Dictionary<string, string> { ["blob"] = Text(600_000) });
        adapter.TrackEvent("after", new Dictionary<string, string>());
        // Three events can be sent, so three flushes are enough even at one event a post. A flush
        // with nothing left to send has nothing in flight, and its wait ends at once.
        for (int i = 0; i < 3; i++)
        {
            adapter.Flush();
            Host.StepUntilReal(() => !InFlight(adapter), TimeSpan.FromSeconds(20), "post " + i);
        }
        Assert.Equal(["half", "half", "after"], Server.AnalyticsEvents().Select(r => r.Name));
        // Refused counts the oversized event, so a drop can be told from an event that was
        // delivered.
        Assert.Equal((0, 1), (adapter.Queued, adapter.Refused));
    }

    [Fact]
    public void A_batch_the_server_refuses_as_bad_is_split_and_an_event_refused_alone_is_dropped()
    {
        // A stand-in intake that refuses any batch holding the event named "bad".
        var http = new RefusingIntake();
        var adapter = new ServerAnalyticsAdapter(Server.Url, http);
        foreach (var name in new[] { "a", "b", "bad", "c" }) adapter.TrackEvent(name, new Dictionary<string, string>());
        // One Flush is enough: the intake answers within the call, so the follow-up posts run
        // before Flush returns.
        adapter.Flush();
        Assert.Equal(["a", "b", "c"], http.Taken);
        Assert.Equal((0, 1), (adapter.Queued, adapter.Refused));
        // The posts in order: a, b, bad, c is refused; a, b is taken; bad, c is refused; bad alone
        // is refused and dropped; c is taken.
        Assert.Equal([4, 2, 2, 1, 1], http.PostSizes);   // halves until the bad one is alone, then whole again
    }

    /// <summary>
    /// Supports the one text Post that the analytics adapter uses here. The other request methods
    /// throw, so a change to another call would fail the test visibly.
    /// </summary>
    private sealed class RefusingIntake : IHttpAdapter
    {
        public readonly List<string> Taken = new();
        public readonly List<int> PostSizes = new();

        public void Post(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(i_payloadStr!);
            var names = doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).ToList();
            // Recorded before the decision, so refused posts appear in the sizes as well.
            PostSizes.Add(names.Count);
            // The status line goes first and the body fourth, in agreement with BodyFirstOnError
            // returning false.
            if (names.Contains("bad")) { i_callback?.Invoke("HTTP 400 Bad Request", HttpError.Client, null, "{}", null); return; }
            Taken.AddRange(names);
            i_callback?.Invoke("{}", HttpError.None, null, null, null);
        }

        public void Get(string i_url, HttpResponseHandler? i_callback, bool i_onlyBytes, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) => throw new NotSupportedException();
        public void Post(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) => throw new NotSupportedException();
        public void Put(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) => throw new NotSupportedException();
        public void Put(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) => throw new NotSupportedException();
        public bool BodyFirstOnError(string method) => false;
    }

    /// <summary>
    /// 400 and 413 are verdicts on the content, which would be the same at the next attempt. The
    /// 404, the server errors and a failed connection may pass, so the batch is kept for them. A
    /// null answer has no status and counts as the latter.
    /// </summary>
    [Theory]
    [InlineData("HTTP 413 Payload Too Large", true)]
    [InlineData("HTTP 400 Bad Request", true)]
    [InlineData("HTTP 500 Internal Server Error", false)]
    [InlineData("HTTP 503 Service Unavailable", false)]
    [InlineData("HTTP 404 Not Found", false)]
    [InlineData("Connection refused", false)]
    [InlineData(null, false)]
    public void OnlyAnAnswerAboutTheBatchItselfDropsIt(string? answer, bool bad) =>
        Assert.Equal(bad, ServerAnalyticsAdapter.IsBadBatch(ServerAnalyticsAdapter.StatusOf(answer, null)));

    [Fact]
    public void AnUnreachableServerKeepsTheBatch()
    {
        int port;
        // The using block closes the listener before the adapter posts, so the port is known but
        // nobody answers on it.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0)) { l.Start(); port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port; }
        var adapter = new ServerAnalyticsAdapter("http://127.0.0.1:" + port);
        adapter.TrackEvent("a", new Dictionary<string, string>());
        adapter.Flush();
        Host.StepUntilReal(() => !InFlight(adapter), TimeSpan.FromSeconds(10), "the failed post");
        // No answer is no refusal: the event is still queued and Refused stays at 0.
        Assert.Equal((1, 0), (adapter.Queued, adapter.Refused));
    }

    /// <summary>
    /// Reads a private int field by its name through reflection. Renaming it or changing its type
    /// compiles, but makes the tests that wait on it throw.
    /// </summary>
    private static bool InFlight(ServerAnalyticsAdapter a) =>
        (int)typeof(ServerAnalyticsAdapter).GetField("inFlight", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(a)! > 0;

    [Fact]
    public void TheIdentityHostMapsOnlyWhenThereIsNoUserId()
    {
        var http = new ScriptedHttpAdapter();
        // The mapping is nested: first the user id, then the number 18, then the mapped id.
        http.Answer("POST", Server.Url + "/identity/nuids/map", "{\"\":{\"18\":\"n-1\"}}");
        var user = new FixedUser("");
        var nuid = new TestNuidService(() => http, user);
        nuid.Awake();
        string? got = null;
        // The failure handler writes a text of its own, so a failed call shows in the assertion
        // instead of leaving null.
        nuid.GetNUID(n => got = n, () => got = "failed");
        Assert.Equal("n-1", got);
        Assert.Contains("\"fromNetwork\":50", http.Requests.Single().Body);

        user.Id = "u1";
        nuid.GetNUID(n => got = n, () => got = "failed");
        // Once there is a user id it is handed out itself, and the request count below stays at
        // one.
        Assert.Equal("u1", got);
        Assert.Single(http.Requests);

        Assert.Null(NUIDService.ReadMapped("<html>", "u1"));
        // The entry for the user exists but lies under 17 instead of 18, so it counts as not
        // mapped. A body that is not JSON gives null as well, not an exception.
        Assert.Null(NUIDService.ReadMapped("{\"u1\":{\"17\":\"x\"}}", "u1"));
    }

    /// <summary>
    /// The id can be changed after the service was built, so one service can be tried both without
    /// and with a user id.
    /// </summary>
    private sealed class FixedUser(string id) : IUserService
    {
        public string Id = id;
        public string GetUserID() => Id;
        public void SetUserID(string newUserID) => Id = newUserID;
        public string GetIDFA() => "";
        public bool IsFirstInstall() => false;
        public string GetDeviceID() => "";
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    private sealed class TestNuidService : NUIDService
    {
        /// <summary>
        /// Sets the inherited field directly, so this test does not have to register a user service
        /// in the locator.
        /// </summary>
        public TestNuidService(Func<IHttpAdapter> http, IUserService user) : base(http) => userService = user;
    }
}

public sealed class IdentifierTests : ContextTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Makes a new store over the folder, so it sees what was written to disk and not what an
    /// earlier instance held in memory.
    /// </summary>
    private static PersistencyService Prefs(string dir)
    {
        var p = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(dir)));
        p.Awake();
        p.Start();
        return p;
    }

    /// <summary>
    /// Plays a restart of the game: locator and contexts are emptied and new services are built, so
    /// the data folder is the link to an earlier run.
    /// </summary>
    private static (UserService User, IDService Ids) Boot(string dir)
    {
        ServiceLocator.ResetForTests();
        Zarvo.Framework.Context.Context.Destroy();
        var prefs = Prefs(dir);
        var user = new UserService();
        var ids = new IDService();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(IUserService), user),
            new KeyValuePair<Type, IService>(typeof(IIDService), ids),
        ], null);
        // Writes out what the services stored while starting, so that a later Boot or Prefs on
        // this folder finds it.
        prefs.PersistData();
        return (user, ids);
    }

    [Fact]
    public void TheUserIdStaysAcrossRestartsAndIsNewForANewDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-ids-").FullName;
        var first = Boot(dir);
        var id = first.User.GetUserID();
        // 32 lowercase hexadecimal digits without dashes.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(first.User.IsFirstInstall());
        var device = first.Ids.GetVxDeviceID();

        // Same folder, so user id and device id have to be read back and the run no longer counts
        // as a first install.
        var again = Boot(dir);
        Assert.Equal(id, again.User.GetUserID());
        Assert.False(again.User.IsFirstInstall());
        Assert.Equal(device, again.Ids.GetVxDeviceID());

        var other = Boot(Directory.CreateTempSubdirectory("korvane-ids-").FullName);
        Assert.NotEqual(id, other.User.GetUserID());
        // The identifiers never appear whole in the log.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(id));
    }

    [Fact]
    public void AKnownDuplicateUserIdIsReplacedAndWrittenBack()
    {
        const string duplicate = "0123456789abcdef0123456789abcdef";
        // Has to be in place before the boot, since the stored id is compared with this list when
        // the user service takes it up.
        KorvaneSettings.Current = new KorvaneSettings(new Dictionary<string, string> { [KorvaneSettings.KnownDuplicateUserIds] = duplicate }, _ => null);
        var dir = Directory.CreateTempSubdirectory("korvane-ids-").FullName;
        var prefs = Prefs(dir);
        // Plants the duplicate as if an earlier run had stored it, and PersistData puts it on disk
        // for the boot to find.
        prefs.SetString(UserServiceConsts.PERSISTENCY__USER_ID_KEY, duplicate, true);
        prefs.PersistData();
        var (user, _) = Boot(dir);
        Assert.NotEqual(duplicate, user.GetUserID());
        // Had the replacement stayed in memory, this boot would find the duplicate again and make
        // yet another id.
        Assert.Equal(user.GetUserID(), Boot(dir).User.GetUserID());
    }

    [Fact]
    public void AccountIdsAreAssignedOnceAndAnUnreadableMapIsKeptAside()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-ids-").FullName;
        var early = new IDService();
        // A service that was built but not loaded has no map to write to, and it refuses with
        // false instead of throwing.
        Assert.False(early.AssignGooglePlayID("too-early"));

        var (_, ids) = Boot(dir);
        Assert.True(ids.AssignGooglePlayID("g1"));
        Assert.False(ids.AssignGooglePlayID("g2"));
        // The second assignment was refused, so the first id stands.
        Assert.Equal("g1", ids.GetGooglePlayID());

        var prefs = Prefs(dir);
        // Overwrites the map in the same folder with text that cannot be parsed, for the next boot
        // to meet.
        prefs.SetString(IDServiceConsts.PERSISTENCY__ID_MAP, "{not json", true);
        prefs.PersistData();
        var (_, fresh) = Boot(dir);
        Assert.Null(fresh.GetGooglePlayID());
        // The lost map does not stop the service: the account id is gone, but a device id is
        // available all the same.
        Assert.NotNull(fresh.GetVxDeviceID());
        // Read through a new store, so the unreadable text was really written to disk under the
        // backup key.
        Assert.Equal("{not json", Prefs(dir).GetString(IDServiceConsts.PERSISTENCY__ID_MAP_BACKUP, null));
    }
}
