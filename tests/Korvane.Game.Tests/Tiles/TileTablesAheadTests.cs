namespace Zarvo.Woolstack.Tests;

/// <summary>
/// The tables' first load made on another core from the mini-game's request on gives what the load made in its frame
/// gives: the same set, the same reports in the same order, the same stored copy and the same area maps.
/// </summary>
public sealed class TileTablesAheadTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-tile-ahead-").FullName;
    private readonly string content;
    private readonly Func<string?> read = SpecDataManager.ReadStored;
    private readonly Action<string> write = SpecDataManager.WriteStored;
    private readonly Action<string> specReport = SpecDataManager.Report, mapReport = MapDataManager.Report, areaReport = WorldMapAreas.Report;
    private readonly bool built = SceneFirstLoad.DataBuilt;
    private string? stored;

    public TileTablesAheadTests()
    {
        // The shipped tables with faults of every kind the load reports: a level the deal cannot fill, a row with a
        // cell missing, and an area map that cannot be read.
        var root = global::Korvane.ContentGen.RepoRoot.Find()!;
        content = Path.Combine(dir, "content");
        var from = Path.Combine(root, "content", "tiles");
        foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, "tiles", Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to);
        }
        var map = Path.Combine(content, "tiles", "map.tsv");
        var lines = File.ReadAllLines(map).ToList();
        var cells = lines[2].Split('\t');
        cells[6] = "1|-1|1,2,3|1,1,1|1:9:3:0:0:0";
        lines[2] = string.Join('\t', cells);
        lines.Add("61\t61\t1");
        File.WriteAllLines(map, lines);
        File.WriteAllText(Path.Combine(content, WorldMapAreaFile.PathOf(1)), "<map><broken");
        SpecDataManager.ReadStored = () => stored;
        SpecDataManager.WriteStored = t => stored = t;
        SpecDataManager.Report = MapDataManager.Report = WorldMapAreas.Report = static _ => { };
        TileDataLoad.DropAhead();
    }

    public void Dispose()
    {
        TileDataLoad.DropAhead();
        SpecDataManager.ReadStored = read;
        SpecDataManager.WriteStored = write;
        SpecDataManager.Report = specReport;
        MapDataManager.Report = mapReport;
        WorldMapAreas.Report = areaReport;
        SceneFirstLoad.DataBuilt = built;
        OptionDataManager.InitOption(null);
        MapDataManager.Clear();
        WorldMapAreas.Clear();
        SpecDataManager.LoadSpecData(new SpecData(), null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>What a first load leaves: its reports, the stored copy, the levels with their checks, the options, the texts, the balls.</summary>
    private string Load(bool ahead, string? storedBefore, Action? afterTheStart = null)
    {
        stored = storedBefore;
        SceneFirstLoad.DataBuilt = false;
        if (ahead)
        {
            TileDataLoad.BeginAhead(content);
            afterTheStart?.Invoke();
            Assert.True(SpinWait.SpinUntil(() => !TileDataLoad.AheadRunning, 30_000));
        }
        var reports = TileDataLoad.Run(content);
        var levels = MapDataManager.GetAllLevelGIDList().Select(g => g + ":" + (MapDataManager.GetProblem(g) ?? "playable"));
        var balls = Enumerable.Range(1, 8).Select(l => WorldMapAreas.BallPos(l).ToString());
        return string.Join("\n", reports) + "\n--\n" + stored + "\n--\n" + string.Join(",", levels) + "\n--\n"
            + OptionDataManager.GetMAXLEVEL() + " " + LocalizingStringManager.dicStringByKey.Count + " " + string.Join(" ", balls);
    }

    /// <summary>The set stored after a first load, with the options table one version newer and the last level lowered.</summary>
    private string NewerOptions(int maxLevel)
    {
        Load(false, null);
        var set = SpecDataManager.FromJson(stored!, out _)!;
        set.specDataVersion.First(v => v.table_name == "option").table_version++;
        set.specOption.First(o => o.option_id == OptionDataManager.MAX_LEVEL).value = maxLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return SpecDataManager.ToJson(set);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("newer options")]
    [InlineData("unreadable")]
    public void The_load_made_ahead_gives_what_the_load_in_the_frame_gives(string storedCopy)
    {
        string? before = storedCopy switch { "newer options" => NewerOptions(30), "unreadable" => "not json {", _ => null };
        var inFrame = Load(false, before);
        Assert.Contains("cannot be played", inFrame);
        Assert.Contains("cannot be read", inFrame);
        Assert.Equal(inFrame, Load(true, before));
    }

    [Fact]
    public void A_stored_copy_changed_after_the_start_is_not_taken_from_ahead()
    {
        var newer = NewerOptions(30);
        var expected = Load(false, newer);
        Assert.Equal(30, MapDataManager.GetLastGID());
        Assert.Equal(expected, Load(true, null, () => stored = newer));
        Assert.Equal(30, MapDataManager.GetLastGID());
    }
}
