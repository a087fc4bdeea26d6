/*
 * Drives the server through faults at its edges: bodies that are not proper JSON, tokens that live
 * too long, process signals and an unusable events file. The fuzz class posts bodies to the POST
 * routes the server itself lists, so a new route is tried without a change here. The token class
 * checks one rule twice, on QelToken alone and then over HTTP with a fixed clock. The signal class
 * runs the built dll as a child process, because its exit code and output are visible only from
 * outside. Servers start on port 0 with a fresh temp directory, so cases share neither a port nor
 * a store.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Zarvo.Framework.Core;

namespace Korvane.Server.Tests;

/// <summary>Bodies no route may choke on: every one is answered with a 4xx and an error body, and the server goes on.</summary>
public sealed class ServerFuzzTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so the tests may use
    /// it without a null check.
    /// </summary>
    private RunningServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own server. Port 0 lets
    /// the system pick a free port, and the tests must therefore take the address from server.Url.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-fuzz-").FullName });

    public async Task DisposeAsync()
    {
        // The client goes first, which drops its pooled connections, so the server has none of
        // them left open when it stops.
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>Bodies that are not one well-formed JSON object: every route that reads a body refuses them with a 4xx.</summary>
    public static readonly TheoryData<string, byte[]> MalformedBodies = new()
    {
        { "empty", [] },
        { "cut", Encoding.UTF8.GetBytes("{\"userId\":\"a") },
        { "garbage", Encoding.UTF8.GetBytes("[:}") },
        { "an array", Encoding.UTF8.GetBytes("[]") },
        { "a number", Encoding.UTF8.GetBytes("42") },
        { "a text", Encoding.UTF8.GetBytes("\"userId\"") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "a name twice", Encoding.UTF8.GetBytes("{\"userId\":\"a\",\"userId\":\"b\"}") },
        { "a name twice deeper down", Encoding.UTF8.GetBytes("{\"userId\":\"a\",\"data\":{\"f\":\"1\",\"f\":\"2\"},\"events\":[{\"name\":\"x\",\"name\":\"y\"}]}") },
        { "too deep", Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 40) + new string(']', 40) + "}") },
        { "not UTF-8", [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "two objects", Encoding.UTF8.GetBytes("{}{}") },
    };

    /// <summary>Objects whose members have the wrong shapes: the routes refuse them (the game server's procedures in their reply).</summary>
    public static readonly TheoryData<string, string> IllShapedBodies = new()
    {
        { "numbers for texts", "{\"userId\":7,\"device_id\":7,\"provider\":7,\"name\":7,\"value\":7,\"nakama_id\":7,\"session_time\":7,\"testInstanceStatus\":7}" },
        { "objects for lists", "{\"userId\":{},\"uids\":{},\"events\":{},\"assignments\":{},\"keys\":{},\"data\":[]}" },
        { "lists of the wrong things", "{\"userId\":[],\"fromNetwork\":1,\"uids\":[[]],\"events\":[7],\"assignments\":[[1]],\"keys\":[{}],\"data\":{\"_playerData\":{}}}" },
        { "numbers out of range", "{\"userId\":1e999,\"fromNetwork\":1e999,\"uids\":[\"a\"],\"binding\":1e999,\"limit\":-1e999,\"offset\":99999999999}" },
        { "texts too long", "{\"userId\":\"" + new string('u', 5000) + "\",\"device_id\":\"" + new string('d', 5000) + "\",\"name\":\"" + new string('n', 5000) + "\"}" },
    };

    /// <summary>A request to every route the server lists that reads a body, signed in where the route needs it.</summary>
    private async Task<List<(string Route, HttpResponseMessage Response)>> PostToEveryRoute(Func<HttpContent> body)
    {
        // One sign-in serves all the procedure calls below.
        var bearer = await SignIn();
        var settings = KorvaneSettings.Current;
        // The server's clock, not the test's, so the expiry below is measured the way the server
        // measures it.
        long now = server.GameServer.Now.ToUnixTimeSeconds();
        // Made once for the whole loop, so its 60 seconds must outlast every request. A valid
        // token leaves the body as the only thing to refuse.
        var token = QelToken.Create(settings.Get(KorvaneSettings.RequestTokenSecret)!, settings.Get(KorvaneSettings.RequestTokenSeed)!, "nuid-1",
            settings.Get(KorvaneSettings.QelAppId)!, now + 60);
        var answers = new List<(string, HttpResponseMessage)>();
        var routes = server.Routes().Where(r => r.Method == "POST").ToList();
        // Without this floor an empty route list would let the callers pass without checking
        // anything. It is a minimum, not an exact count.
        Assert.True(routes.Count >= 15, "the server lists its routes: " + string.Join(", ", routes));
        foreach (var (_, pattern) in routes)
        {
            // One pattern can give many requests: a "{name}" pattern expands to 16 paths, any
            // other pattern to one.
            foreach (var path in Paths(pattern))
            {
                // The factory is called for each request because disposing a request disposes its
                // content too, so one shared body could not be sent again.
                using var request = new HttpRequestMessage(HttpMethod.Post, server.Url + path) { Content = body() };
                if (path.StartsWith("/gs/rpc/", StringComparison.Ordinal)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                // Added as raw text, so the client does not parse or reject the value before the
                // server sees it.
                if (path == "/crm/special-offers") request.Headers.TryAddWithoutValidation("Authorization", "token " + token);
                // SendAsync has buffered the whole answer by the time it returns, so the answer
                // can be read after its request is disposed. The caller owns the responses and
                // disposes them.
                answers.Add((path, await http.SendAsync(request)));
            }
        }
        return answers;
    }

    /// <summary>The concrete paths of a route pattern: each game-server procedure for "{name}", a test key for "{key}".</summary>
    private static IEnumerable<string> Paths(string pattern)
    {
        if (pattern.Contains("{name}", StringComparison.Ordinal))
        {
            // The server lists only the pattern, not the procedures behind it, so a new procedure
            // must be added here by hand to be covered. The last name stands for an unknown
            // procedure, which the ill-shaped test treats separately.
            foreach (var rpc in new[] { "save_upload", "save_download", "sync_data_with_auth", "filter_users", "set_as_secondary_device",
                "hijack_facebook_link", "hijack_apple_link", "create_profile", "update_account", "update_user_stats", "send_gift", "friend_check",
                "find_user_by_tag", "friend_visit", "set_tellimor_id", "no_such_procedure" })
                yield return pattern.Replace("{name}", rpc, StringComparison.Ordinal);
            yield break;
        }
        // A pattern without a placeholder comes back unchanged, since Replace finds nothing in it.
        yield return pattern.Replace("{key}", "t1", StringComparison.Ordinal);
    }

    private async Task<string> SignIn()
    {
        // Needs a device id and nothing else. If the sign-in is refused, the missing "token"
        // member throws below, so the test stops here and not at some later route.
        using var r = await http.PostAsync(server.Url + "/gs/auth/device", new StringContent("{\"device_id\":\"fuzz-device\"}", Encoding.UTF8, "application/json"));
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("token").GetString()!;
    }

    private static async Task AssertRefused(string route, HttpResponseMessage response, string what)
    {
        // Read before the status is checked, so that a failure message can quote what the server
        // said.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True((int)response.StatusCode is >= 400 and < 500, $"{route} answered {what} with {(int)response.StatusCode}: {text}");
        // Parse throws on an empty or plain-text answer, so an error page that is not JSON fails
        // the test as well.
        using var error = JsonDocument.Parse(text);
        Assert.Equal("error", error.RootElement.GetProperty("status").GetString());
        // A route that merely repeats its HTTP status as the code, such as 400, fails this check.
        // A code sent as text makes GetInt32 throw.
        Assert.True(error.RootElement.GetProperty("errorCode").GetInt32() >= 10000, route + ": " + text);
        Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("errorMessage").GetString()), route + ": " + text);
    }

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task Every_route_refuses_a_malformed_body_with_a_client_error(string what, byte[] body)
    {
        // Sent as raw bytes because the "not UTF-8" case holds 0xFF and 0xFE, which encoding a
        // string as UTF-8 never produces. The game server's procedures must give a 4xx here too,
        // unlike in the ill-shaped test below.
        foreach (var (route, response) in await PostToEveryRoute(() => new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } }))
            using (response)
                await AssertRefused(route, response, what);
        // Asked only after every route has had the bad body, so it shows that the server outlived
        // them all.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.Url + "/time")).StatusCode);
    }

    [Theory]
    [MemberData(nameof(IllShapedBodies))]
    public async Task Every_route_refuses_an_ill_shaped_body(string what, string body)
    {
        // These bodies are well-formed JSON, so they get past the parser and test how each route
        // checks its members.
        foreach (var (route, response) in await PostToEveryRoute(() => new StringContent(body, Encoding.UTF8, "application/json")))
        {
            using (response)
            {
                if (!route.StartsWith("/gs/rpc/", StringComparison.Ordinal))
                {
                    await AssertRefused(route, response, what);
                    // Leaving through continue still disposes the response, because the using
                    // block encloses it.
                    continue;
                }
                // A procedure answers in its own reply: a status that is no success (1, or 0 for the procedures that use it).
                var text = await response.Content.ReadAsStringAsync();
                // A procedure's refusal still travels as HTTP 200, so any other status here means
                // the call failed outside the procedure's own reply.
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{route} answered {what} with {(int)response.StatusCode}: {text}");
                using var reply = JsonDocument.Parse(text);
                // Only a negative status counts as a refusal: -1 passes, while 0 and 1 fail. The
                // unknown procedure is let off the sign, but since the left side runs first, its
                // reply must still hold a whole number in status_code.
                Assert.True(reply.RootElement.GetProperty("status_code").GetInt32() < 0 || route.EndsWith("/no_such_procedure", StringComparison.Ordinal),
                    $"{route} took {what}: {text}");
            }
        }
    }

    [Fact]
    public async Task The_routes_that_read_no_body_never_fail_on_one()
    {
        foreach (var (_, pattern) in server.Routes().Where(r => r.Method == "GET"))
        {
            // The values only have to fill the placeholders. Whatever they name need not exist,
            // because a 404 passes below.
            var path = pattern.Replace("{key}", "t1").Replace("{name}", "Brannock.json").Replace("{platform}", "linux").Replace("{appVersion}", "1.0.0")
                .Replace("{branch}", "main").Replace("{version}", "1").Replace("{file}", "x.json");
            // The body is broken in two ways, with the name "a" repeated and the closing brace
            // missing, so a route that did parse it would run into trouble.
            using var request = new HttpRequestMessage(HttpMethod.Get, server.Url + path) { Content = new StringContent("{\"a\":1,\"a\":2", Encoding.UTF8, "application/json") };
            using var response = await http.SendAsync(request);
            // Any status under 500 is accepted, refusals included. Only a server error fails.
            Assert.True((int)response.StatusCode < 500, $"{path} answered {(int)response.StatusCode}");
        }
    }
}

/// <summary>The request token's life: the backend refuses a token made to live longer than the game gives its tokens.</summary>
public sealed class RequestTokenLifetimeTests
{
    /// <summary>A server clock that stands still.</summary>
    private sealed class FixedClock(DateTimeOffset at) : TimeProvider
    {
        /// <summary>
        /// Only the time of day is fixed. Timers taken from this TimeProvider still run in real
        /// time, as the base class provides them.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => at;
    }

    private static readonly KorvaneSettings Settings = KorvaneSettings.Current;
    /// <summary>
    /// The tests sign with the current settings, so the server under test must hold the same secret
    /// and seed. Otherwise the accepted request in the server test would be refused as well.
    /// </summary>
    private static string Secret => Settings.Get(KorvaneSettings.RequestTokenSecret)!;
    private static string Seed => Settings.Get(KorvaneSettings.RequestTokenSeed)!;

    /// <summary>
    /// The edge is the lifetime plus the clock skew, and the third row lies one second past it. The
    /// second row holds only while ClockSkewSeconds is at least 60.
    /// </summary>
    [Theory]
    [InlineData(QelToken.LifetimeSeconds, true)]                       // as the game makes them
    [InlineData(QelToken.LifetimeSeconds + 60, true)]                  // the maker's clock a minute ahead
    [InlineData(QelToken.LifetimeSeconds + QelToken.ClockSkewSeconds + 1, false)]
    [InlineData(100L * 365 * 24 * 3600, false)]                        // a hundred years
    public void A_token_may_live_no_longer_than_tokens_are_given(long lifetime, bool accepted)
    {
        // An arbitrary fixed moment handed to both Create and Verify, so the result does not
        // depend on the machine's clock.
        long now = 1_800_000_000;
        // The last argument is the moment of expiry, not a duration. A lifetime of 60 gives
        // 1,800,000,060.
        var token = QelToken.Create(Secret, Seed, "n", "11111111", now + lifetime);
        // Secret, seed and app id match those used to make the token, which leaves its life as the
        // only ground for refusal.
        Assert.Equal(accepted, QelToken.Verify(token, Secret, Seed, "11111111", now, QelToken.LifetimeSeconds, out _, out var reason));
        // The reason is compared too, so a token refused for something else, such as its
        // signature, does not count as a pass.
        if (!accepted) Assert.Equal("the token lives longer than tokens are given", reason);
    }

    [Fact]
    public async Task The_server_caps_the_life_at_its_setting()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-token-").FullName;
        var settingsFile = Path.Combine(dir, "korvane.settings.json");
        // The number is written as JSON text. Only this one setting is given, so the secret, seed
        // and app id must still agree with the ones the token is made from.
        File.WriteAllText(settingsFile, "{\"" + KorvaneSettings.RequestTokenLifetime + "\": \"3600\"}");
        const long now = 1_800_000_000;
        // The server's clock stands at the same now that Ask counts from, so the life the server
        // sees is exactly the lifetime passed in.
        await using var server = await KorvaneServer.StartAsync(new ServerOptions
        {
            Port = 0, DataDir = dir, SettingsFile = settingsFile, Clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(now)),
        });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        // Returns the text along with the status because the response is disposed on leaving. The
        // empty assignments list is a body the route takes, so the status turns on the token
        // alone.
        async Task<(HttpStatusCode, string)> Ask(long lifetime)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, server.Url + "/crm/special-offers")
            {
                Content = new StringContent("{\"assignments\":[]}", Encoding.UTF8, "application/json"),
            };
            request.Headers.TryAddWithoutValidation("Authorization", "token " + QelToken.Create(Secret, Seed, "n", Settings.Get(KorvaneSettings.QelAppId)!, now + lifetime));
            using var response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        // 1800 is under the 3600 in the settings file. This shows that the token is otherwise
        // good, which gives the refusals below their meaning.
        Assert.Equal(HttpStatusCode.OK, (await Ask(1800)).Item1);
        // The test above accepts this same life under a cap of LifetimeSeconds, so a refusal here
        // shows that the file's 3600 decides. That works only while LifetimeSeconds exceeds 3600
        // by more than the allowed skew.
        var (status, text) = await Ask(QelToken.LifetimeSeconds);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        // Ties the 401 to the token's life, since a bad signature could give the same status.
        Assert.Contains("lives longer", text);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Ask(100L * 365 * 24 * 3600)).Item1);
    }
}

/// <summary>The built server as its own process stops on SIGTERM and SIGINT: requests in flight are answered, then its store is closed.</summary>
public sealed class ServerSignalTests
{
    /// <summary>
    /// The numbers that kill takes on Linux and macOS.
    /// </summary>
    private const int SIGINT = 2, SIGTERM = 15;

    /// <summary>
    /// Needs a Unix-like system, because the call throws where no libc can be loaded. It returns 0
    /// once the signal is sent and -1 on failure.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// The order of steps matters: write to the store, send half a request, see the server take it
    /// up, signal, see "stopping", then send the rest. If the rest went out earlier, the request
    /// could be over before the signal and nothing would be in flight.
    /// </summary>
    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public async Task A_signal_stops_the_server_and_closes_its_store(int signal)
    {
        var dataDir = Directory.CreateTempSubdirectory("korvane-server-signal-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Verbose: the server logs each request as it starts, so the test can wait for the one it keeps in flight.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Korvane.Server.dll"), "--port", "0", "--data-dir", dataDir, "--verbose" }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // The server's output in order, up to the line that holds the text, the given count of times.
        async Task Until(string text, int times, string what)
        {
            var read = new List<string>();
            // Counts matching lines, not matches within a line. The output is read forward only,
            // so a line used up by one call is gone for the next.
            for (int seen = 0; seen < times;)
            {
                string? next;
                // The 20 seconds apply to each line, so a server that keeps writing other lines
                // can hold the wait open longer.
                try { next = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)); }
                catch (TimeoutException) { throw new TimeoutException("20 s passed before " + what + "; the server wrote: " + string.Join(" | ", read)); }
                // A null line means the process closed its output, so waiting on would be
                // pointless.
                if (next is null) throw new InvalidOperationException("the server's output ended before " + what);
                read.Add(next);
                if (next.Contains(text, StringComparison.Ordinal)) seen++;
            }
        }
        try
        {
            string? line;
            // With --verbose other lines may come before the address, so they are skipped. If the
            // output ends first, line is null and the assertion below fails.
            do line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            while (line is not null && !line.StartsWith("Listening on ", StringComparison.Ordinal));
            Assert.StartsWith("Listening on http://127.0.0.1:", line);
            var url = line!["Listening on ".Length..];
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            // Something in the store, so it has a write-ahead log open while the server runs.
            using (var posted = await http.PostAsync(url + "/analytics/events", new StringContent("{\"events\":[{\"name\":\"a\"}]}")))
                Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
            // Proves the log exists while the server runs. Without this, its absence at the end
            // would say nothing about a clean close.
            Assert.True(File.Exists(Path.Combine(dataDir, "korvane-server.db-wal")), "the store is open");

            // A request still in flight when the signal comes: its body arrives after the signal.
            var body = new SlowBody();
            // Not awaited, since the body withholds its second half until Finish is called and the
            // request would stall until the client's timeout.
            var inFlight = http.PostAsync(url + "/analytics/events", body);
            // Tells only that the client has flushed the first half. The next wait tells that the
            // server has taken the request up.
            await body.Started.WaitAsync(TimeSpan.FromSeconds(10));
            // Two, because the log line of the first POST, already answered, is still unread. The
            // first match is that one, the second is the request in flight.
            await Until("Request starting HTTP/1.1 POST " + url + "/analytics/events", 2, "the second request reached it");
            // Zero means the signal was sent, not that the server has acted on it, hence the wait
            // for "stopping".
            Assert.Equal(0, kill(process.Id, signal));
            await Until(": stopping.", 1, "it took the signal");
            body.Finish();

            // Answered whole, or refused outright: never left hanging.
            try
            {
                // A connection the server drops gives HttpRequestException, which is allowed. A
                // request left hanging ends in the client's timeout, a TaskCanceledException,
                // which is not caught and fails the test.
                using var answer = await inFlight;
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            }
            catch (HttpRequestException) { }

            Assert.True(process.WaitForExit(20_000), "the server still runs 20 s after the signal");
            // Holds only what the earlier waits have not consumed. The "stopped" line is written
            // after "stopping", so it is still in this rest.
            var output = await process.StandardOutput.ReadToEndAsync();
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("stopped; its store is closed", output);
            // SQLite folds its log back into the file when the last connection closes cleanly.
            Assert.False(File.Exists(Path.Combine(dataDir, "korvane-server.db-wal")), "the store's log is still there: it was not closed");
            // The port no longer accepts connections, so the request fails before any HTTP answer.
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetAsync(url + "/time"));
        }
        finally
        {
            // Reached with a live process only when a step above failed. Killing the tree keeps
            // that server from outliving the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not json")]
    [InlineData("no start")]
    public async Task A_broken_events_file_stops_the_start_with_its_reason(string fault)
    {
        var dir = Directory.CreateTempSubdirectory("korvane-server-events-").FullName;
        var file = Path.Combine(dir, "event.json");
        // The "missing" case matches neither condition, so the path points to a file that does not
        // exist. "no start" is valid JSON and must fail on its content.
        if (fault == "not json") File.WriteAllText(file, "{ this is not json");
        if (fault == "no start") File.WriteAllText(file, "{\"ID\": \"e1\"}");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Korvane.Server.dll"), "--port", "0", "--data-dir", dir, "--events", file }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        try
        {
            // Reading to the end completes when the process closes its error output, so a server
            // that started in spite of the bad file fails here after 60 seconds.
            var error = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(process.WaitForExit(20_000));
            // A refused start has its own exit code, apart from the 0 of a server stopped by a
            // signal.
            Assert.Equal(2, process.ExitCode);
            Assert.StartsWith("korvane-server: ", error);
            // Lines of a .NET stack trace begin this way, so the reason must come as a plain
            // message and not as an unhandled exception.
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    /// <summary>A request body that sends half an object (pushed onto the wire), then waits until told to send the rest.</summary>
    private sealed class SlowBody : HttpContent
    {
        /// <summary>
        /// Continuations run elsewhere, so completing one of these tasks never runs the waiting
        /// side's code inside the caller.
        /// </summary>
        private readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource finish = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public SlowBody() => Headers.ContentType = new MediaTypeHeaderValue("application/json");

        public Task Started => started.Task;
        /// <summary>
        /// TrySetResult makes a second call harmless.
        /// </summary>
        public void Finish() => finish.TrySetResult();

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes("{\"events\":[{\"name\":"));
            // Without the flush the first half could sit in a buffer, and the server might see no
            // request before the signal.
            await stream.FlushAsync();
            started.TrySetResult();
            await finish.Task;
            // Together the halves read {"events":[{"name":"late"}]}, a valid body, which is why
            // the test can expect a 200.
            await stream.WriteAsync(Encoding.UTF8.GetBytes("\"late\"}]}"));
        }

        protected override bool TryComputeLength(out long length)
        {
            // With no known length, HTTP/1.1 sends the body in chunks, so the first half can leave
            // before the rest is ready.
            length = -1;
            return false;
        }
    }
}
