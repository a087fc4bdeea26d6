/*
 * Checks the sanctions lookup that decides whether purchases are blocked. The first class replaces
 * the service's clock, address lookup and risk query with delegates that answer inside the call,
 * so replies, failures and the passing of time are set by the test. The second class sends real
 * queries to a server in the same process and steps the host until the answer arrives. The rule
 * behind both is that only a clear "reject" blocks, while a failure of any tested kind leaves
 * purchases enabled.
 */
using System.Text;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>The sanctions check: the signed query, the reply table, the ten-minute cache, and failures that never block.</summary>
public sealed class SanctionsCheckTests
{
    /// <summary>
    /// The service's clock in seconds, read through a closure, so adding to it ages an answer
    /// already kept.
    /// </summary>
    private double now = 100;
    private readonly List<string> queries = new();
    /// <summary>
    /// Read at the time of the query, so a test can change the answer between two checks on the
    /// same service.
    /// </summary>
    private SorvindOFACResponse? reply = new() { Success = true, Action = "screen" };
    /// <summary>
    /// Two ways to get no address: the lookup does not start and returns false without a callback,
    /// or it starts and then reports failure.
    /// </summary>
    private bool noInstruments, lookupFails;

    private OFACSanctionsService Service() => new()
    {
        RealtimeSinceStartup = () => now,
        LookUpAddress = (found, failed) =>
        {
            if (noInstruments) return false;
            if (lookupFails) failed(); else found("203.0.113.7");
            return true;
        },
        QueryRisk = (path, done) => { queries.Add(path); done(reply); },
    };

    /// <summary>
    /// Demands exactly one status callback before the check returns. The error callback throws, so
    /// using it would fail the test.
    /// </summary>
    private static string Ask(OFACSanctionsService s)
    {
        string? got = null;
        int calls = 0;
        s.CheckStatusForClient(st => { calls++; got = st; }, _ => throw new InvalidOperationException("the error callback is never called"));
        Assert.Equal(1, calls);
        return got!;
    }

    [Theory]
    [InlineData("203.0.113.7")]
    [InlineData("2001:db8::1")]
    [InlineData("a\"b}")]                                // an address that would break a concatenated JSON
    public void The_query_carries_the_address_as_url_safe_base64_signed_over_msg(string address)
    {
        var (msg, sig) = OFACSanctionsService.Sign(address, "qwert");
        Assert.DoesNotContain('+', msg + sig); Assert.DoesNotContain('/', msg + sig); Assert.DoesNotContain('=', msg + sig);
        // Undoes the URL form of base64: the two replaced characters come back, then the padding.
        // A length with remainder 2 gets two "=", remainder 3 gets one, and the outer modulo turns
        // the 4 for remainder 0 into none.
        string b64 = msg.Replace('-', '+').Replace('_', '/');
        b64 += new string('=', (4 - b64.Length % 4) % 4);
        string json = Encoding.UTF8.GetString(Convert.FromBase64String(b64));
        Assert.StartsWith("{\"ip_address\": \"", json, StringComparison.Ordinal);
        // The parser must give back the very same address, so a quote or brace in it has to be
        // escaped and cannot end the JSON early.
        Assert.Equal(address, System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("ip_address").GetString());
        // The HMAC-SHA1 is taken over the encoded `msg` text, not over the JSON inside it, and is
        // then put in the same URL form.
        Assert.Equal(global::Korvane.Server.RiskRoutes.UrlSafe(Convert.ToBase64String(System.Security.Cryptography.HMACSHA1.HashData(Encoding.UTF8.GetBytes("qwert"), Encoding.UTF8.GetBytes(msg)))), sig);
    }

    /// <summary>
    /// The caller's answer and the stored status can differ. An unknown action or an unsuccessful
    /// reply is stored as "error" while the caller hears "enabled", even when the action says
    /// "reject". A missing action in a successful reply counts as enabled.
    /// </summary>
    [Theory]
    [InlineData(true, "reject", "blocked", "blocked")]
    [InlineData(true, "screen", "enabled", "enabled")]
    [InlineData(true, null, "enabled", "enabled")]
    [InlineData(true, "unknown", "enabled", "error")]
    [InlineData(false, "reject", "enabled", "error")]
    public void A_risk_reply_blocks_only_on_reject(bool success, string? action, string reported, string stored)
    {
        reply = new SorvindOFACResponse { Success = success, Action = action, Error = success ? null : "x" };
        var s = Service();
        Assert.Equal(reported, Ask(s));
        Assert.Equal(stored, s.StoredStatus);
    }

    /// <summary>
    /// The first answer comes at 100 seconds and is still used at 700; at 700.5 a second query is
    /// sent. After 601 more seconds that answer has expired too, and the two failed checks each
    /// send a query, which makes four.
    /// </summary>
    [Fact]
    public void An_answer_is_kept_for_ten_minutes_and_an_error_is_never_kept()
    {
        reply = new SorvindOFACResponse { Success = true, Action = "reject" };
        var s = Service();
        Assert.Equal("blocked", Ask(s));
        now += 600;
        reply = new SorvindOFACResponse { Success = true, Action = "screen" };
        Assert.Equal("blocked", Ask(s));                 // exactly 600 s: still the kept answer, no request
        Assert.Single(queries);
        now += 0.5;
        Assert.Equal("enabled", Ask(s));
        Assert.Equal(2, queries.Count);

        reply = null;                                    // an HTTP failure: enabled, and the next request asks again
        now += 601;
        Assert.Equal("enabled", Ask(s));
        Assert.Equal("enabled", Ask(s));
        Assert.Equal(4, queries.Count);
        Assert.Equal(2, s.LookupErrors);
    }

    /// <summary>
    /// The first check covers a lookup that does not start, the second one that fails. Neither gets
    /// as far as a query, and each adds one error.
    /// </summary>
    [Fact]
    public void Without_an_address_purchases_stay_enabled_at_once_and_the_error_is_counted()
    {
        noInstruments = true;
        var s = Service();
        Assert.Equal("enabled", Ask(s));
        noInstruments = false; lookupFails = true;
        Assert.Equal("enabled", Ask(s));
        Assert.Empty(queries);
        Assert.Equal(2, s.LookupErrors);
    }

    /// <summary>
    /// `Start` makes the query itself, so a purchase 30 seconds later needs no request and does not
    /// have to wait.
    /// </summary>
    [Fact]
    public void Starting_the_service_checks_once_so_the_first_purchase_finds_the_answer_kept()
    {
        reply = new SorvindOFACResponse { Success = true, Action = "reject" };
        var s = Service();
        s.Start();
        Assert.Single(queries);
        Assert.Equal("blocked", s.StoredStatus);
        now += 30;
        Assert.Equal("blocked", Ask(s));
        Assert.Single(queries);                          // served from the start's answer
    }
}

/// <summary>The risk query over the in-process server: "reject" set by the admin switch blocks, "screen" enables.</summary>
public sealed class SanctionsServerTests : FrameworkTest
{
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-risk-").FullName;
    private readonly global::Korvane.Server.RunningServer server;

    /// <summary>
    /// The server starts first because its address is needed for the configuration. The old context
    /// and app state are then dropped, so that the new ones are built with that address set. The
    /// start is awaited by blocking, as a constructor cannot be async.
    /// </summary>
    public SanctionsServerTests()
    {
        server = global::Korvane.Server.KorvaneServer.StartAsync(new global::Korvane.Server.ServerOptions { Port = 0, DataDir = dir }).GetAwaiter().GetResult();
        Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
        global::Zarvo.Framework.Context.Context.Destroy();
        global::Zarvo.Framework.Core.App.VxApp.ResetForTests();
        ContextInitializer.Initialize();
        global::Zarvo.Framework.Core.App.CoreAppContextInitializer.Run(new global::Zarvo.Framework.Core.App.VxAppConfig { VxAppID = "korvane" });
        global::Zarvo.Framework.Core.App.VxApp.CheckContexts();
    }

    /// <summary>
    /// Takes things down before what they rest on: the app and the backend address first, then the
    /// server, then the host.
    /// </summary>
    public override void Dispose()
    {
        global::Zarvo.Framework.Core.App.VxApp.ResetForTests();
        BackendEndpoints.Configure(null, out _);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Goes through `CheckIP`, which sends a query each time, so a changed switch shows at once
    /// without waiting out a kept answer. A lookup that cannot start gives its own text, which ends
    /// the wait and appears in the failed assertion.
    /// </summary>
    private string Check(OFACSanctionsService s)
    {
        string? got = null;
        s.CheckIP("127.0.0.1", st => got = st, () => got = "start failed");
        host.StepUntilReal(() => got is not null, TimeSpan.FromSeconds(10), "the risk service");
        return got!;
    }

    [Fact]
    public void The_risk_service_answers_reject_while_the_admin_switch_says_so()
    {
        var s = new OFACSanctionsService();
        Assert.Equal("enabled", Check(s));
        // The switch is set through the data directory while the server runs, and the next query
        // has to see it without a restart.
        global::Korvane.Server.RiskRoutes.SetAction(dir, "reject");
        Assert.Equal("blocked", Check(s));
        global::Korvane.Server.RiskRoutes.SetAction(dir, "screen");
        Assert.Equal("enabled", Check(s));
        // A query whose signature does not match is not answered as screened.
        string? got = null;
        // The query is sent as written, past the service's own signing, so that the signature does
        // not fit the message. `StatusOf` must turn the server's answer into "error" and not
        // "enabled".
        s.QueryRisk("/riskservice/riskservice?client=&msg=eyJ9&sig=nope", r => got = OFACSanctionsService.StatusOf(r));
        host.StepUntilReal(() => got is not null, TimeSpan.FromSeconds(10), "the risk service");
        Assert.Equal("error", got);
    }

}
