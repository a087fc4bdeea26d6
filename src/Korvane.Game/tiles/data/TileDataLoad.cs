using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's first load of its tables: the table set (shipped tables merged with the stored copy), then the
/// options, the level table and the texts built from it, and last the merged set stored for the next start.
/// </summary>
/// <remarks>
/// What of it touches nothing in use — reading the shipped tables, merging them with the stored copy, checking each
/// level row, writing the merged set's text and reading the areas' maps — can be made on another core from the mini-game's request on
/// (<see cref="BeginAhead"/>); the first load then takes it and only fills the managers. Made ahead or not, the set,
/// the reports and the stored text are the same.
/// </remarks>
public static class TileDataLoad
{
    /// <summary>What the first load makes without touching the set in use, from one content folder and one stored text.</summary>
    internal sealed class Made
    {
        public required string ContentRoot { get; init; }
        public required string? Stored { get; init; }
        public required SpecData Data { get; init; }
        public required List<string> Reports { get; init; }
        public required Dictionary<MapPacketData, string?> Checks { get; init; }
        public required string Json { get; init; }
        public required Dictionary<int, WorldMapAreas.ReadAreaResult> Areas { get; init; }
    }

    private static Task<Made>? ahead;

    /// <summary>Makes the set, its reports, the rows' checks and the set's text; touches nothing in use.</summary>
    internal static Made Make(string contentRoot, string? stored)
    {
        var reports = new List<string>();
        var data = SpecDataManager.Merged(SpecTables.LoadFrom(contentRoot, reports.Add), stored, reports.Add);
        var checks = new Dictionary<MapPacketData, string?>(ReferenceEqualityComparer.Instance);
        foreach (var row in data.specMap)
            if (row is not null) checks[row] = TileLevelCheck.Problem(row, out _);
        var json = SpecDataManager.ToJson(data);
        var areas = WorldMapAreas.ReadAll(contentRoot);
        WarmDeal(data.specMap, checks);
        return new Made { ContentRoot = contentRoot, Stored = stored, Data = data, Reports = reports, Checks = checks, Json = json, Areas = areas };
    }

    /// <summary>
    /// Deals the first playable level once on a rules engine of its own, with a chance source of its own, and lets it
    /// go: the deal's code then runs for the first time here, not in the level's first frame. Nothing of it is kept.
    /// </summary>
    private static void WarmDeal(List<MapPacketData> rows, Dictionary<MapPacketData, string?> checks)
    {
        try
        {
            foreach (var row in rows)
            {
                if (row is null || !checks.TryGetValue(row, out var problem) || problem is not null) continue;
                new GameCore(new SeededTileRandom(1)) { Report = static _ => { } }.InitGame(new MapData(row));
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Info("[Woolstack] The deal's warm-up stopped: " + e.Message); }
    }

    /// <summary>What makes the set ahead (<see cref="Make"/>; a test may stand a slower maker in).</summary>
    internal static Func<string, string?, Made> MakeAhead { get; set; } = Make;

    /// <summary>
    /// Starts making the first load's set on another core (the stored copy is read here, on the caller's thread); does
    /// nothing once the tables are loaded or while one is being made. The first load's scene waits for it, so it runs
    /// as <see cref="AwaitedWork"/>.
    /// </summary>
    public static void BeginAhead(string contentRoot)
    {
        if (ahead is not null || SceneFirstLoad.DataBuilt) return;
        var stored = SpecDataManager.ReadStored();
        var make = MakeAhead;
        ahead = AwaitedWork.Run(() => make(contentRoot, stored));
    }

    /// <summary>A set is being made ahead and is not ready yet.</summary>
    public static bool AheadRunning => ahead is { IsCompleted: false };

    /// <summary>A set made ahead and not taken is let go.</summary>
    public static void DropAhead() => ahead = null;

    /// <summary>
    /// The set made ahead for this folder and the stored copy as it stands now, or null (none, not ready, or it
    /// failed: the load makes it itself then). It is taken once.
    /// </summary>
    private static Made? TakeAhead(string contentRoot)
    {
        var task = ahead;
        if (task is not { IsCompleted: true }) return null;
        ahead = null;
        if (!task.IsCompletedSuccessfully)
        {
            EngineLog.Info("[Woolstack] The tables made ahead stopped (" + task.Exception?.GetBaseException().Message + "); they are loaded here.");
            return null;
        }
        var made = task.Result;
        if (made.ContentRoot != contentRoot || !string.Equals(made.Stored, SpecDataManager.ReadStored(), StringComparison.Ordinal)) return null;
        return made;
    }

    /// <summary>Runs the first load from the content folder; returns every problem reported on the way.</summary>
    public static List<string> Run(string contentRoot)
    {
        var reports = new List<string>();
        var report = SpecDataManager.Report;
        var mapReport = MapDataManager.Report;
        SpecDataManager.Report = m => { reports.Add(m); report(m); };
        MapDataManager.Report = m => { reports.Add(m); mapReport(m); };
        var areaReport = WorldMapAreas.Report;
        WorldMapAreas.Report = m => { reports.Add(m); areaReport(m); };
        try
        {
            var made = TakeAhead(contentRoot);
            if (made is null) SpecDataManager.LoadSpecData(contentRoot);
            else
            {
                foreach (var m in made.Reports) SpecDataManager.Report(m);
                SpecDataManager.Use(made.Data);
            }
            Build(made?.Checks);
            WorldMapAreas.Load(contentRoot, PlayerDataManager.GetMaxWorldAreaID(), made?.Areas);
            if (made is null) SpecDataManager.SaveSpecData();
            else SpecDataManager.WriteStored(made.Json);
            GameTimeTicker.StartTimer();
        }
        finally
        {
            SpecDataManager.Report = report;
            MapDataManager.Report = mapReport;
            WorldMapAreas.Report = areaReport;
        }
        return reports;
    }

    /// <summary>Builds the managers from the set in use, options first so the level table sees its maximum.</summary>
    public static void Build() => Build(null);

    private static void Build(IReadOnlyDictionary<MapPacketData, string?>? checkedRows)
    {
        OptionDataManager.InitOption();
        MapDataManager.Clear();
        MapDataManager.InitMapDataList(SpecDataManager.specData.specMap, checkedRows);
        LocalizingStringManager.InitLocalizing();
    }
}
