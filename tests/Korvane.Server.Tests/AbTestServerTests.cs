/*
 * Runs the built server as a separate dotnet process and talks to it over HTTP. Launch starts a
 * server and returns its base URL, Post sends JSON to that URL, and the tests check the answers.
 * Started processes are kept in a list that DisposeAsync works through, so a server is stopped
 * even when an assertion fails. xUnit makes a new instance of the class for each test, so tests
 * share neither processes nor data folders.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Korvane.Server.Tests;

/// <summary>The AB backend of the built server, with and without a seed file given at start.</summary>
public sealed class AbTestServerTests : IAsyncLifetime
{
    private readonly List<Process> processes = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real address is known only from the server's
    /// first output line. Waiting for that line also tells the test that the server is up. The wait
    /// ends with a TimeoutException after 30 seconds.
    /// </summary>
    private async Task<string> Launch(params string[] extra)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Korvane.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--port", "0", "--data-dir", Directory.CreateTempSubdirectory("korvane-ab-server-").FullName }.Concat(extra)) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        processes.Add(process);
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("Listening on http://127.0.0.1:", line);
        return line!["Listening on ".Length..];
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        foreach (var p in processes)
        {
            // Kill throws nothing away but the process itself, so the wait after it gives the
            // system up to ten seconds to end it.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
        http.Dispose();
        return Task.CompletedTask;
    }

    private async Task<JsonElement> Post(string url, string body)
    {
        using var r = await http.PostAsync(url, new StringContent(body, Encoding.UTF8, "application/json"));
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document. The status code is not checked here, which lets a test read the body of an
        // error answer too.
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [Fact]
    public async Task WithoutASeedNoTestRuns()
    {
        var url = await Launch();
        var answer = await Post(url + "/abtest/v2/register", "{\"userId\":\"u1\",\"type\":\"NEW_USER\"}");
        Assert.Equal(JsonValueKind.Object, answer.ValueKind);
        Assert.Empty(answer.EnumerateObject());
    }

    [Fact]
    public async Task SeededTestsAssignAKeptVariantUnderAnEscapedKey()
    {
        var seed = Path.Combine(Directory.CreateTempSubdirectory("korvane-ab-seed-").FullName, "tests.json");
        // The key "t/1 #" holds a slash, a space and a hash, which would each break a URL path if
        // sent raw.
        File.WriteAllText(seed, "[{\"key\":\"t/1 #\",\"slug\":\"LC_Premium_Eggs_#1\",\"variants\":[{\"key\":\"a\",\"weight\":1,\"data\":{\"spawn_egg\":[\"E\"]}},{\"key\":\"b\",\"weight\":3,\"data\":{}}]}]");
        var url = await Launch("--abtests", seed);
        var first = await Post(url + "/abtest/v2/register", "{\"userId\":\"u1\"}");
        Assert.Equal(("t/1 #", "LC_Premium_Eggs_#1", "ASSIGNED"), (first.GetProperty("testKey").GetString(), first.GetProperty("testSlug").GetString(), first.GetProperty("testInstanceStatus").GetString()));
        // The weights 1 and 3 leave the first choice open, so the test compares the two answers
        // instead of expecting a certain variant.
        var again = await Post(url + "/abtest/v2/register", "{\"userId\":\"u1\"}");
        Assert.Equal(first.GetProperty("variantKey").GetString(), again.GetProperty("variantKey").GetString());

        // Gives "t%2F1%20%23", which stays one path segment; the server must decode it to find the
        // test.
        var escaped = Uri.EscapeDataString("t/1 #");
        var notify = await Post(url + "/abtest/v2/test/" + escaped + "/notify-status", "{\"userId\":\"u1\",\"testInstanceStatus\":\"ACCEPTED\",\"reason\":null}");
        Assert.Equal(("ok", "t/1 #", "ACCEPTED"), (notify.GetProperty("status").GetString(), notify.GetProperty("testKey").GetString(), notify.GetProperty("testInstanceStatus").GetString()));
        using var status = JsonDocument.Parse(await http.GetStringAsync(url + "/abtest/v2/test/" + escaped + "?appVersion=1.0"));
        Assert.Equal("PUBLISHED", status.RootElement.GetProperty("testStatus").GetString());
        using var unknown = await http.GetAsync(url + "/abtest/v2/test/nothing?appVersion=1.0");
        Assert.Equal(404, (int)unknown.StatusCode);
        // A number where a string user id belongs must come back as a JSON error.
        var bad = await Post(url + "/abtest/v2/register", "{\"userId\":7}");
        Assert.Equal("error", bad.GetProperty("status").GetString());
    }
}
