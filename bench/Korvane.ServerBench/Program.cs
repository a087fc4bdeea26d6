/*
 * Starts the game server in a fresh temporary directory, seeds it, and opens the bare endpoints on
 * the same database. One request to each side per route first checks that the replies match; then
 * an uncounted warm-up and the measured rounds run through Load, and a table of throughput ratios
 * is printed. The exit code is 0 when each route stays within Limit in each round, 1 when one does
 * not, and 2 when the reply check fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Korvane.Server;
using Korvane.ServerBench;

// dotnet bench/Korvane.ServerBench/bin/Release/net10.0/Korvane.ServerBench.dll [--rounds N] [--seconds S] [--clients C]
//
// The game server's hot routes under load: C clients (64 by default) on the loopback, each sending its next request as
// soon as its last one is answered, against the game server and against bare minimal-API endpoints that run the same
// SQL on the same store file and write the same bytes. Each round measures every route on both, in turns.
int rounds = Option("--rounds", 5), seconds = Option("--seconds", 3), clients = Option("--clients", 64);
// The highest accepted ratio of bare to game server throughput, tested against the worst round and
// not against an average.
const double Limit = 3.0;

var dataDir = Directory.CreateTempSubdirectory("korvane-server-bench-").FullName;
// Port 0 picks a free port; clients use server.Url.
await using var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dataDir });
// Seeding comes before the bare endpoints open the file, and its tokens serve on both sides
// because both read the same session rows.
var tokens = Fixture.Seed(server.GameServer, clients);
await using var bare = await BareEndpoints.StartAsync(Path.Combine(dataDir, "korvane-server.db"));

// Body gets the client's number, which only the sign-in uses. Signed adds the client's token and
// also selects the byte-for-byte reply check.
var routes = new (string Name, string Path, Func<int, string> Body, bool Signed)[]
{
    ("POST /gs/auth/device", "/gs/auth/device", i => "{\"device_id\":\"" + Fixture.Device(i) + "\"}", false),
    ("/gs/account", "/gs/account", _ => "{}", true),
    ("/gs/notifications/list", "/gs/notifications/list", _ => "{\"limit\":100}", true),
    ("/gs/friends/list (" + Fixture.Friends + " friends)", "/gs/friends/list", _ => "{\"limit\":100}", true),
    ("/gs/rpc/save_download", "/gs/rpc/save_download", _ => "{\"keys\":[\"Level_Home\",\"_ownedMonsters\"]}", true),
};

// One connection for each client means no request waits for a free one, which would count as
// server time. The endless lifetime keeps connections from being replaced during a measurement.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
{
    Timeout = TimeSpan.FromSeconds(60),
};

// Builds a new message on each call, since an HttpRequestMessage can be sent only once.
HttpRequestMessage Request(string baseUrl, int route, int client)
{
    var (_, path, body, signed) = routes[route];
    var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + path) { Content = new StringContent(body(client), Encoding.UTF8, "application/json") };
    if (signed) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[client]);
    return request;
}

// The same bytes: a read gives both byte for byte the same reply; a sign-in the same fields with fresh tokens of the same length.
var sizes = new int[routes.Length];
for (int r = 0; r < routes.Length; r++)
{
    using var a = await http.SendAsync(Request(server.Url, r, 0));
    using var b = await http.SendAsync(Request(bare.Url, r, 0));
    var game = await a.Content.ReadAsByteArrayAsync();
    var floor = await b.Content.ReadAsByteArrayAsync();
    if (!a.IsSuccessStatusCode || !b.IsSuccessStatusCode) return Fail($"{routes[r].Name}: {(int)a.StatusCode} {Encoding.UTF8.GetString(game)} / {(int)b.StatusCode}");
    bool same = routes[r].Signed ? game.AsSpan().SequenceEqual(floor) : SameShape(game, floor);
    if (!same) return Fail($"{routes[r].Name}: the replies differ\n  game server: {Encoding.UTF8.GetString(game)[..Math.Min(game.Length, 600)]}\n  bare:        {Encoding.UTF8.GetString(floor)[..Math.Min(floor.Length, 600)]}");
    sizes[r] = game.Length;
}

Console.WriteLine($"Game server against bare minimal-API endpoints doing the same SQL (same rows, same pragmas: {string.Join(" ", GameServerBackend.ConnectionPragmas)} journal_mode = WAL)");
Console.WriteLine($"{clients} concurrent clients on the loopback, {rounds} rounds of {seconds} s a route on each, machine: {Environment.ProcessorCount} cores, {Environment.OSVersion}");
Console.WriteLine($"load average at start: {LoadAverage()}");
Console.WriteLine();

// A first pass that is not counted: both servers' code is compiled and their pools filled.
for (int r = 0; r < routes.Length; r++)
{
    await Load(server.Url, r, TimeSpan.FromSeconds(1));
    await Load(bare.Url, r, TimeSpan.FromSeconds(1));
}

// One list for each route with one entry for each round, so a ratio always compares two runs made
// back to back.
var results = new List<(double Game, double Bare, double GameMedian, double BareMedian)>[routes.Length];
for (int r = 0; r < routes.Length; r++) results[r] = [];
for (int round = 1; round <= rounds; round++)
{
    for (int r = 0; r < routes.Length; r++)
    {
        // The order alternates, so neither side always runs on a warmer or fuller store.
        bool gameFirst = round % 2 == 1;
        var first = await Load(gameFirst ? server.Url : bare.Url, r, TimeSpan.FromSeconds(seconds));
        var second = await Load(gameFirst ? bare.Url : server.Url, r, TimeSpan.FromSeconds(seconds));
        // Puts the two results back under their names, as first and second only tell which ran
        // earlier.
        var (game, floor) = gameFirst ? (first, second) : (second, first);
        results[r].Add((game.PerSecond, floor.PerSecond, game.MedianMs, floor.MedianMs));
        // The ratio is bare over game server: 9000 against 4500 req/s prints 2.00, and a value
        // above 1 means the game server is slower.
        Console.WriteLine(FormattableString.Invariant(
            $"round {round}  {routes[r].Name,-34} game server {game.PerSecond,8:F0} req/s (median {game.MedianMs,6:F1} ms)  bare {floor.PerSecond,8:F0} req/s (median {floor.MedianMs,6:F1} ms)  ratio {floor.PerSecond / game.PerSecond,5:F2} ×"));
    }
    Console.WriteLine($"  load average: {LoadAverage()}");
}

Console.WriteLine();
Console.WriteLine("| route | reply | game server req/s | bare req/s | ratio (bare / game) |");
Console.WriteLine("|---|---:|---:|---:|---:|");
bool met = true;
for (int r = 0; r < routes.Length; r++)
{
    var list = results[r];
    // Ratios are taken within each round before the extremes are picked. With rounds at 1.80, 2.10
    // and 3.20 the table shows 1.80–3.20, and the single 3.20 fails the run.
    double worst = list.Max(x => x.Bare / x.Game), best = list.Min(x => x.Bare / x.Game);
    met &= worst <= Limit;
    Console.WriteLine(FormattableString.Invariant(
        $"| {routes[r].Name} | {Size(sizes[r])} | {list.Min(x => x.Game):F0}–{list.Max(x => x.Game):F0} | {list.Min(x => x.Bare):F0}–{list.Max(x => x.Bare):F0} | {best:F2}–{worst:F2} × |"));
}
Console.WriteLine();
Console.WriteLine($"load average at the end: {LoadAverage()}");
Console.WriteLine(met ? $"every route within {Limit} × its bare endpoint in every round" : $"OVER THE LIMIT: a route took more than {Limit} × its bare endpoint in a round");
return met ? 0 : 1;

// Keeps all clients sending to one route, each waiting for its reply before the next request, and
// returns completed requests per second and the median wait in milliseconds. Only replies that
// arrive inside the measured window count, but a failed request at any time makes the call throw.
async Task<(double PerSecond, double MedianMs)> Load(string baseUrl, int route, TimeSpan measure)
{
    long done = 0, errors = 0;
    bool counting = false, stop = false;
    // Each worker adds only to its own list, so the lists need no lock; they are read after all
    // workers have ended.
    var waits = new List<double>[clients];
    var workers = new Task[clients];
    for (int i = 0; i < clients; i++)
    {
        // The lambda needs its own copy, because the loop variable is shared and will have moved
        // on when the task runs.
        int client = i;
        waits[i] = new List<double>(4096);
        workers[i] = Task.Run(async () =>
        {
            while (!Volatile.Read(ref stop))
            {
                long start = Stopwatch.GetTimestamp();
                using var request = Request(baseUrl, route, client);
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead);
                await response.Content.ReadAsByteArrayAsync();
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                // Checked when the reply is in, so a request begun before the window but answered
                // within it counts with its whole wait.
                if (Volatile.Read(ref counting))
                {
                    Interlocked.Increment(ref done);
                    waits[client].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
        });
    }
    // Half a second of load passes uncounted, so that the window opens with all clients already
    // busy.
    await Task.Delay(500);
    Volatile.Write(ref counting, true);
    var clock = Stopwatch.StartNew();
    await Task.Delay(measure);
    // Counting stops before the time is read, and the workers are stopped later, so the requests
    // that are still finishing do not add to the total.
    Volatile.Write(ref counting, false);
    double elapsed = clock.Elapsed.TotalSeconds;
    long counted = Interlocked.Read(ref done);
    Volatile.Write(ref stop, true);
    // Waiting here also brings out an exception thrown in a worker, such as a timeout.
    await Task.WhenAll(workers);
    if (errors > 0) throw new InvalidOperationException($"{routes[route].Name} on {baseUrl}: {errors} requests failed");
    // With an even number of waits the upper middle one is taken: of four, index 2, the third
    // smallest.
    var all = waits.SelectMany(w => w).Order().ToList();
    return (counted / elapsed, all.Count > 0 ? all[all.Count / 2] : 0);
}

// Compares total length, then the names and value kinds of the top-level fields in order. Values
// are left out because the two sign-ins get different tokens.
static bool SameShape(byte[] a, byte[] b)
{
    if (a.Length != b.Length) return false;
    using var x = JsonDocument.Parse(a);
    using var y = JsonDocument.Parse(b);
    var xs = x.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).ToList();
    var ys = y.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).ToList();
    return xs.SequenceEqual(ys);
}

// Sizes below 1024 stay in bytes: 1023 gives "1023 B" and 1536 gives "1.5 KB".
static string Size(int bytes) => bytes < 1024 ? bytes + " B" : (bytes / 1024.0).ToString("F1", CultureInfo.InvariantCulture) + " KB";

// Takes the first three fields of the file; where it does not exist, the exception is an
// IOException and the result is "unknown".
static string LoadAverage()
{
    try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}

// Returns the exit code so that a caller can report and leave in one return statement.
int Fail(string message)
{
    Console.Error.WriteLine("korvane-server-bench: " + message);
    return 2;
}

// Uses the argument after the first match of name. A missing, unreadable, zero or negative value
// gives the fallback, so "--rounds 0" runs 5 rounds.
int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
