/*
 * Runs a whole camp visit on a headless host and then reads back the JSON lines that the local
 * analytics adapter wrote. Persistence and analytics are loaded into the ServiceLocator before
 * CampStartup.Begin, so the start event has somewhere to go. Quitting the host brings the closing
 * events, and the file is read only after that. The locator, the context and the level counters
 * outlive a test, so they are cleared around it.
 */
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Context;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>A camp visit started through the real start path reports its start and, when it ends, its counters to the local sink.</summary>
public sealed class CampVisitReportTests : CampSessionTest
{
    public CampVisitReportTests()
    {
        ServiceLocator.ResetForTests();
        LevelUtils.Stats.Reset();                                            // the visit counts from zero, as after a scene change
    }

    public override void Dispose()
    {
        ServiceLocator.ResetForTests();
        Context.Destroy();
        base.Dispose();
    }

    [Fact]
    public void The_start_and_end_of_a_camp_visit_reach_the_local_sink_with_the_visits_counters()
    {
        // The host writes under the same dataDir from which the sink's file is read below.
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        ContextInitializer.Initialize();
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(host.DataDir)));
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs)], null);
        var service = new AnalyticsService([new LocalAnalyticsAdapter()]);
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IAnalyticsService), service)], null);
        var loader = CampStartup.Begin();
        // The session appears only as the host steps, so nothing may be counted as part of the
        // visit before this wait ends.
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        LevelUtils.Stats.movesCount += 2;                                      // two drops during the visit
        host.StepSeconds(2);
        // The request takes effect while stepping; the steps after it let the end events be
        // written before the file is opened.
        host.RequestQuit();
        host.Step(3);

        var lines = File.ReadAllLines(Path.Combine(dataDir, LocalAnalyticsAdapter.DefaultPath))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Name(JsonElement e) => e.GetProperty("name").GetString()!;
        string Prop(JsonElement e, string key) => e.GetProperty("properties").GetProperty(key).GetString()!;
        // Single also fails on a repeated event, so start and end must each be reported exactly
        // once.
        var start = lines.Single(e => Name(e) == "start");
        var end = lines.Single(e => Name(e) == "endgame");
        Assert.Equal("camp", Prop(start, "type"));
        Assert.Equal(("camp", "2"), (Prop(end, "type"), Prop(end, "moves_count")));
        Assert.True(float.Parse(Prop(end, "duration"), System.Globalization.CultureInfo.InvariantCulture) >= 2f);
        Assert.Contains(lines, e => Name(e) == "harvest_info");
        Assert.True(lines.FindIndex(e => Name(e) == "harvest_info") < lines.FindIndex(e => Name(e) == "endgame"));
        // What the camp held as it was left: its objects by kind and its land.
        var items = lines.Single(e => Name(e) == "item_list");
        Assert.True(lines.IndexOf(items) < lines.FindIndex(e => Name(e) == "endgame"));
        // The payload is itself JSON kept inside a string property, hence the second parse.
        Assert.NotEmpty(JsonSerializer.Deserialize<Dictionary<string, int>>(Prop(items, "payload"))!);
        Assert.True(int.Parse(Prop(items, "open_tiles"), System.Globalization.CultureInfo.InvariantCulture) > 0);
        // Properties are strings, so the sum is turned back into text: 5 occupied and 7 empty
        // tiles must match "12".
        Assert.Equal(Prop(items, "healed_tiles"), (int.Parse(Prop(items, "occupied_tiles"), System.Globalization.CultureInfo.InvariantCulture)
            + int.Parse(Prop(items, "empty_tiles"), System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
