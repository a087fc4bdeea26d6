/*
 * Starts the built server as a separate process, loads it with concurrent clients, kills it and
 * starts it again on the same data folder, three times over. Three arrays outlive the kills and
 * hold, for each writer, the last token, save number and user id that the server answered. The
 * start of each life compares the store with what those arrays hold from the life before. Within a
 * life, the killed flag tells the clients to stop and turns broken connections from failures into
 * expected events. After each kill the database file is opened directly for SQLite's own integrity
 * check.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Korvane.Server.Tests;

/// <summary>
/// The built server killed outright while forty clients write at once (sign-ins, cloud saves, friend requests) and
/// others read: every request answered before the kill succeeded, the store opens whole afterwards, and every write that
/// was answered is there — each sign-in's token still works, each client's save is the last answered one or a later one.
/// </summary>
public sealed class GameServerKillTests
{
    private const int Writers = 40, Readers = 8, Kills = 3;
    private static string Dll => Path.Combine(AppContext.BaseDirectory, "Korvane.Server.dll");

    [Fact]
    public async Task Forty_writers_killed_mid_flight_lose_nothing_that_was_answered()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvane-gs-kill-").FullName;
        // One connection for each client loop, 48 in all, so that requests do not queue up behind
        // each other in the client.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Writers + Readers }) { Timeout = TimeSpan.FromSeconds(30) };
        var lastToken = new string?[Writers];
        // Zero means that no save has been answered yet, so real save numbers start at 1.
        var lastSave = new int[Writers];
        // Each writer reads its neighbour's slot to address a friend request. The slot is null
        // until that neighbour has signed in, and the id "nobody" is sent instead.
        var users = new string?[Writers];
        for (int kill = 0; kill < Kills; kill++)
        {
            using var process = Start(dataDir, out var url);
            try
            {
                // What the last life answered is all there.
                for (int w = 0; w < Writers; w++)
                {
                    // No token means that this writer has never had a sign-in answered, as for
                    // every writer in the first life, so there is nothing to check.
                    if (lastToken[w] is not { } token) continue;
                    var (status, reply) = await Post(http, url, "/rpc/save_download", "{\"keys\":[\"_playerData\"]}", token);
                    Assert.True(status == 200 && reply["status_code"]!.GetValue<int>() == 1, $"writer {w}: the last answered sign-in's token is refused after the kill: {status} {reply.ToJsonString()}");
                    // The writer signed in but had no save answered, so a missing save is allowed.
                    if (lastSave[w] == 0) continue;
                    var text = reply["payload"]!["_playerData"]?.GetValue<string>() ?? "(none)";
                    Assert.True(text != "(none)", $"life {kill}: writer {w} answered save {lastSave[w]} but has none: {reply.ToJsonString()} in {dataDir}");
                    // A later save may have been stored without its answer getting out. If save 7
                    // was answered and 8 was under way at the kill, both save-7 and save-8 pass,
                    // but save-6 means a lost write.
                    Assert.True(SaveNumber(text) >= lastSave[w], $"writer {w}: the save answered as {lastSave[w]} reads {text} after the kill");
                }

                var failures = new ConcurrentQueue<string>();
                var killed = false;
                long saves = 0;
                // Completed by the writer that reaches the save target, or by the first unexpected
                // exception. The continuation is queued so that the kill sequence does not run
                // inline on the client that completes it.
                var allSaved = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // Wraps each client loop so that its exceptions are sorted here. The killed
                // condition applies to all three exception types in the filter: after the flag is
                // set they are the expected result of the kill, before it they are failures. A
                // failure also ends the wait for saves, so the test need not sit out its three
                // minutes.
                async Task Guard(Func<Task> work)
                {
                    try { await work(); }
                    catch (Exception e) when (Volatile.Read(ref killed) && e is HttpRequestException or TaskCanceledException or IOException) { }
                    catch (Exception e) { failures.Enqueue(e.GetType().Name + ": " + e.Message); allSaved.TrySetResult(); }
                }

                var clients = new List<Task>();
                for (int w = 0; w < Writers; w++)
                {
                    // A for loop has one variable shared by all closures, so each client needs its
                    // own copy of the index.
                    int writer = w;
                    clients.Add(Guard(async () =>
                    {
                        // Numbering goes on from the last answered save, so numbers do not fall
                        // back after a restart and the comparison in SaveNumber's caller stays
                        // meaningful.
                        for (int n = lastSave[writer] + 1; !Volatile.Read(ref killed); n++)
                        {
                            var (status, grant) = await Post(http, url, "/auth/device", "{\"device_id\":\"kill-" + writer + "\"}");
                            if (status != 200) { failures.Enqueue("sign-in: " + status); return; }
                            var token = grant["token"]!.GetValue<string>();
                            // Recorded only once the answer is in. Setting it before the call
                            // would make the next life demand something the server never
                            // confirmed. The same goes for the save number below.
                            lastToken[writer] = token;
                            users[writer] = grant["user_id"]!.GetValue<string>();
                            (status, var saved) = await Post(http, url, "/rpc/save_upload", "{\"binding\":2,\"data\":{\"_playerData\":\"save-" + n + "\"}}", token);
                            if (status != 200 || saved["status_code"]!.GetValue<int>() != 1) { failures.Enqueue("save: " + status + " " + saved.ToJsonString()); return; }
                            lastSave[writer] = n;
                            // A friend request to the next writer: edges both ways and a notification, in one write.
                            (status, _) = await Post(http, url, "/friends/add", "{\"ids\":[\"" + (users[(writer + 1) % Writers] ?? "nobody") + "\"]}", token);
                            if (status != 200) { failures.Enqueue("friends: " + status); return; }
                            // Counts finished rounds of all writers together: 15 * 40 = 600 rounds
                            // in this life, however they are spread over the writers.
                            if (Interlocked.Increment(ref saves) >= 15 * Writers) allSaved.TrySetResult();
                        }
                    }));
                }
                for (int r = 0; r < Readers; r++)
                {
                    int reader = r;
                    clients.Add(Guard(async () =>
                    {
                        var (_, grant) = await Post(http, url, "/auth/device", "{\"device_id\":\"kill-reader-" + reader + "\"}");
                        var token = grant["token"]!.GetValue<string>();
                        while (!Volatile.Read(ref killed))
                        {
                            // Even-numbered readers ask for the account and odd-numbered ones for
                            // notifications, so both kinds of read run against the writes.
                            var (status, _) = await Post(http, url, reader % 2 == 0 ? "/account" : "/notifications/list", "{}", token);
                            if (status != 200) { failures.Enqueue("read: " + status); return; }
                        }
                    }));
                }

                await allSaved.Task.WaitAsync(TimeSpan.FromMinutes(3));
                // The flag has to be set before the kill. The other way round, a connection broken
                // by the kill could be seen while the flag is still false and be counted as a
                // failure.
                Volatile.Write(ref killed, true);
                process.Kill(entireProcessTree: true);
                Assert.True(process.WaitForExit(20_000));
                // The clients must have ended before the next life reads the arrays that they
                // write to.
                await Task.WhenAll(clients).WaitAsync(TimeSpan.FromMinutes(1));
                Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(10)));
            }
            finally
            {
                // Reached with a live process only when something above threw, so a failed test
                // leaves no server running.
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }

            // Without pooling, disposing the connection really closes the file, so no handle is
            // left open when the next server starts on it.
            using var store = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "korvane-server.db"), Pooling = false }.ToString());
            store.Open();
            using var check = store.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
    }

    /// <summary>
    /// Turns "save-12" into 12. Text that does not have this form throws, which fails the test as
    /// well.
    /// </summary>
    private static int SaveNumber(string text) => int.Parse(text["save-".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Blocks on the first output line because a method with an out parameter cannot be async. That
    /// line carries the address with the port chosen for --port 0. If the process ends without
    /// printing, the line is null and the assertion fails.
    /// </summary>
    private static Process Start(string dataDir, out string url)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Dll, "--port", "0", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        Assert.StartsWith("Listening on http://127.0.0.1:", line);
        url = line!["Listening on ".Length..];
        return process;
    }

    private static async Task<(int Status, JsonObject Body)> Post(HttpClient http, string url, string path, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url + "/gs" + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, (JsonNode.Parse(await response.Content.ReadAsStringAsync()) as JsonObject)!);
    }
}
