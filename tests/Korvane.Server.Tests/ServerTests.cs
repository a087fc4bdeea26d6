/*
 * Runs the built server dll as a child process, a new one for each test case, and talks to it over
 * HTTP. InitializeAsync takes the address from the first line of output, the tests build their
 * requests on it, and DisposeAsync kills the process. Only the last test looks behind HTTP, by
 * opening the store file in the data directory this class gave the server.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Korvane.Server.Tests;

/// <summary>The built server started through its own entry point, as `dotnet run --project src/Korvane.Server` starts it.</summary>
public sealed class ServerProcessTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has started it, so DisposeAsync has to cope with a start that
    /// failed.
    /// </summary>
    private Process? process;
    private string url = "";
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-server-test-").FullName;

    public async Task InitializeAsync()
    {
        // The server's dll lies beside the test assembly, so the tests run whatever was built
        // together with them.
        var dll = Path.Combine(AppContext.BaseDirectory, "Korvane.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--port", "0", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        // The address must be the very first line, so anything the server prints before it breaks
        // these tests. The time limit turns a start that hangs into a failure.
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(line);
        Assert.StartsWith("Listening on http://127.0.0.1:", line);
        url = line!["Listening on ".Length..];
    }

    public Task DisposeAsync()
    {
        // The pattern also covers a null process. Kill returns before the process is gone, hence
        // the wait that follows.
        if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
        process?.WaitForExit(10_000);
        http.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task AnswersTheAddressAndTheTime()
    {
        using var ip = JsonDocument.Parse(await http.GetStringAsync(url + "/instruments/ip"));
        Assert.Equal("127.0.0.1", ip.RootElement.GetProperty("ipAddress").GetString());
        Assert.Equal("ok", ip.RootElement.GetProperty("status").GetString());
        Assert.Equal(44, ip.RootElement.GetProperty("header").GetString()!.Length);

        // The time answered is the server's own clock: the one its HTTP date header is stamped from (whole seconds apart at most).
        using var answer = await http.GetAsync(url + "/time");
        using var time = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        long ts = time.RootElement.GetProperty("responseTimestamp").GetInt64();
        // A header stamped at second 100 and a body made at 101 give 1, which passes. A timestamp
        // behind the header fails.
        Assert.InRange(ts - answer.Headers.Date!.Value.ToUnixTimeSeconds(), 0, 1);
    }

    /// <summary>
    /// Beyond broken JSON, the rows hold an event without a name, a list given as a number, a
    /// network given as text and an id given as a number. The last row shows that an unknown path
    /// answers with the same error body as a known one.
    /// </summary>
    [Theory]
    [InlineData("/analytics/events", "[:")]
    [InlineData("/analytics/events", "[]")]
    [InlineData("/analytics/events", "{\"events\":[{\"properties\":{}}]}")]
    [InlineData("/analytics/events", "{\"events\":7}")]
    [InlineData("/identity/nuids/map", "{\"fromNetwork\":\"x\",\"uids\":[\"a\"]}")]
    [InlineData("/identity/nuids/map", "{\"fromNetwork\":50,\"uids\":[3]}")]
    [InlineData("/identity/nuids/map", "")]
    [InlineData("/no/such/path", "{}")]
    public async Task MalformedRequestsGetAClientErrorWithAnErrorBodyAndTheServerGoesOn(string path, string body)
    {
        using var response = await http.PostAsync(url + path, new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.InRange((int)response.StatusCode, 400, 499);
        using var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal("error", error.RootElement.GetProperty("status").GetString());
        Assert.True(error.RootElement.GetProperty("errorCode").GetInt32() >= 10000);
        // The same process must still answer after the refusal.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url + "/time")).StatusCode);
    }

    [Fact]
    public async Task OversizedBodiesAreRefused()
    {
        // 2 << 20 is 2,097,152 bytes. Zero bytes are not JSON either, so a 413 instead of a 400
        // shows that the size is judged before the content.
        using var response = await http.PostAsync(url + "/analytics/events", new ByteArrayContent(new byte[2 << 20]));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task MappedIdsAreStableAndEventsAreStored()
    {
        async Task<string> Map()
        {
            var r = await http.PostAsync(url + "/identity/nuids/map", new StringContent("{\"fromNetwork\":50,\"uids\":[\"u1\"]}"));
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            // GetProperty throws when a member is missing, so an id left unmapped fails here and
            // cannot compare as equal.
            return doc.RootElement.GetProperty("u1").GetProperty("18").GetString()!;
        }
        // Two separate requests with the same id must agree. Both go to one running server, so
        // this says nothing about a restart.
        Assert.Equal(await Map(), await Map());

        // The second event has only a name, so a count of 2 shows that time and properties may be
        // left out.
        var posted = await http.PostAsync(url + "/analytics/events",
            new StringContent("{\"events\":[{\"time\":\"t\",\"name\":\"merge\",\"properties\":{\"a\":\"1\"}},{\"name\":\"quit\"}]}"));
        using var ok = JsonDocument.Parse(await posted.Content.ReadAsStringAsync());
        Assert.Equal(2, ok.RootElement.GetProperty("accepted").GetInt32());

        // Both are in the server's store, as they were sent.
        using var store = new ServerStore(Path.Combine(dataDir, "korvane-server.db"));
        // Read while the server still has the file open, so the events must be committed by the
        // time the POST is answered, and must come back in the order sent.
        var events = store.Events();
        Assert.Equal(["merge", "quit"], events.Select(e => e.Name));
        using var props = JsonDocument.Parse(events[0].Properties);
        Assert.Equal("1", props.RootElement.GetProperty("a").GetString());
    }
}
