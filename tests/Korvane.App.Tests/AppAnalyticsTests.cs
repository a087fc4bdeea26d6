using System.Text.Json;
using Korvane.Server;

namespace Korvane.App.Tests;

/// <summary>
/// What a scripted first level leaves in the analytics: every line of the local sink a JSON event, the load funnel
/// in step order, the start and end of every level and camp visit, merges and currency events with their property
/// names; with a server, the same events at its intake.
/// </summary>
public sealed class AppAnalyticsTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    private sealed record Event(string Name, Dictionary<string, string?> Properties);

    private static List<Event> ReadSink(string dataDir)
    {
        var events = new List<Event>();
        foreach (var line in File.ReadAllLines(Path.Combine(dataDir, "analytics", "events.jsonl")))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(JsonValueKind.Object, root.ValueKind);
            Assert.Equal(JsonValueKind.Object, root.GetProperty("properties").ValueKind);
            // The outside channels' lines (game, app, attribution, engine) share the file; these are the game's events.
            if (root.TryGetProperty("channel", out _)) continue;
            var props = new Dictionary<string, string?>();
            foreach (var p in root.GetProperty("properties").EnumerateObject())
                props[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString();
            events.Add(new Event(root.GetProperty("name").GetString()!, props));
        }
        return events;
    }

    private static readonly string[] ItemGroup = ["item", "item_level", "item_fid", "item_iid", "item_id", "item_co"];

    private static void AssertFirstLevel(List<Event> events)
    {
        var steps = events.Where(e => e.Name == "load_v3").Select(e => int.Parse(e.Properties["step"]!)).ToList();
        Assert.Equal(steps.Order(), steps);
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160], steps.Distinct());
        Assert.Equal("1111111111111111", events.Last(e => e.Name == "load_v3").Properties["breadcrumbs"]);
        var older = events.Where(e => e.Name == "load").Select(e => e.Properties["type"]).ToList();
        Assert.Equal("core_services_init", older[0]);
        Assert.Equal("finish", older[^1]);

        // Every level and camp visit that starts also ends, in that order.
        var visits = events.Where(e => e.Name is "start" or "endgame").Select(e => e.Name + " " + e.Properties["type"] + " " + e.Properties["level"]).ToList();
        Assert.Equal(["start camp Level_Home", "endgame camp Level_Home", "start newg Level_Start_1", "endgame success Level_Start_1"], visits);
        var end = events.Single(e => e.Name == "endgame" && e.Properties["level"] == "Level_Start_1");
        Assert.Equal(["type", "level", "level_index", "game_index", "duration", "score", "merge_count"], end.Properties.Keys.Take(7));
        Assert.Equal("event_level_1_complete", events[events.IndexOf(end) + 1].Name);

        var merges = events.Where(e => e.Name == "merge").ToList();
        Assert.NotEmpty(merges);
        Assert.All(merges, m => Assert.Equal(["level", "count", "combo", .. ItemGroup], m.Properties.Keys));
        Assert.Equal(int.Parse(end.Properties["merge_count"]!), merges.Count(m => m.Properties["level"] == "Level_Start_1"));
        var currency = events.Where(e => e.Name is "econ_earn" or "econ_spend").ToList();
        Assert.Contains(currency, e => e.Name == "econ_spend" && e.Properties["type"] == "play_level" && e.Properties["currency"] == "energy");
        Assert.Contains(currency, e => e.Name == "econ_earn" && e.Properties["level"] == "Level_Start_1");
        Assert.All(currency, e => Assert.Equal(["currency", "type", "level", "amount"], e.Properties.Keys.Take(4)));
    }

    [Fact]
    public void The_first_level_leaves_its_events_in_the_local_sink()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "first-chapter", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AssertFirstLevel(ReadSink(temp.Path));
    }

    [Fact]
    public async Task With_a_server_the_same_events_reach_its_intake()
    {
        using var temp = new TempDir();
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = temp.File("server") });
        try
        {
            var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "first-chapter", "--data-dir", temp.File("data"), "--server", server.Url);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            var sink = ReadSink(temp.File("data"));
            AssertFirstLevel(sink);
            // The game's own events reached the intake in the same order; the outside channels post on their own,
            // each event marked with its channel.
            var intake = server.AnalyticsEvents().Where(r => { using var d = JsonDocument.Parse(r.Properties); return !d.RootElement.TryGetProperty("channel", out _); });
            Assert.Equal(sink.Select(e => e.Name), intake.Select(r => r.Name));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
