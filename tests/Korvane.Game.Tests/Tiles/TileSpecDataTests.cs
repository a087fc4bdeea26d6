/*
 * Tests how the game's tables are loaded, merged and kept. Table files are parsed into rows of one
 * set, that set is merged with a stored JSON copy by table version, and an update can later
 * replace single tables. Faults in the data are not thrown while loading but sent to a report
 * delegate, which the first class points at a list so that tests can count and read them. The
 * loader and its current set are static, so tests that swap its delegates put them back.
 */
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>The table set: merging the stored copy by version, reading the table files, the stored copy's faults, the row helpers.</summary>
public sealed class TileSpecDataTests : IDisposable
{
    private readonly List<string> reports = new();

    public TileSpecDataTests() => SpecDataManager.Report = reports.Add;

    /// <summary>
    /// Gives reports back to the engine log and loads an empty set, so the static loader does not
    /// keep this test's rows.
    /// </summary>
    public void Dispose()
    {
        SpecDataManager.Report = m => global::Korvane.Engine.EngineLog.Warning(m);
        SpecDataManager.LoadSpecData(new SpecData(), null);
    }

    /// <summary>
    /// Builds a set whose rows all carry the tag, so a test can tell from any table which copy its
    /// rows came from. The version list is separate from the rows: a set holds map, option and farm
    /// rows even when it lists no version for them.
    /// </summary>
    private static SpecData Set(string tag, params (string name, int version)[] versions)
    {
        var d = new SpecData();
        foreach (var (name, version) in versions) d.specDataVersion.Add(new SpecDataVersion { table_name = name, table_gid = name, table_version = version });
        d.specMap.Add(new MapPacketData { id = 1, gid = 1, maps = tag });
        d.specOption.Add(new SpecOption { id = 1, option_id = "OWN_COIN", value = tag });
        d.specFarms.Add(new SpecFarm { id = 1, farmName = tag });
        d.specLocalize.Add(new SpecLocalize { id = 1, key = "k", en = tag });
        return d;
    }

    /// <summary>
    /// The tags say whose rows must come out of the merge. A newer stored map or option table
    /// brings its rows along, while a newer farm table leaves the built-in farm rows in place. The
    /// -1 in the last case skips the version check, since that case lists no map record to look up.
    /// </summary>
    public static TheoryData<string, (string, int)[], (string, int)[], string, string, string, int> Merges => new()
    {
        // case, built-in versions, stored versions, map tag, farm tag, option tag, built-in map version after
        { "stored map newer: table and version taken", new[] { ("map", 4) }, new[] { ("map", 5) }, "stored", "built", "built", 5 },
        { "stored farm newer: version only", new[] { ("map", 4), ("farm", 4) }, new[] { ("map", 4), ("farm", 5) }, "built", "built", "built", 4 },
        { "equal versions change nothing", new[] { ("map", 4), ("option", 2) }, new[] { ("map", 4), ("option", 2) }, "built", "built", "built", 4 },
        { "stored older is ignored", new[] { ("map", 4) }, new[] { ("map", 3) }, "built", "built", "built", 4 },
        { "a name only the stored copy lists is ignored", new[] { ("map", 4) }, new[] { ("option", 9) }, "built", "built", "built", 4 },
        { "the stored list's first record of a name counts", new[] { ("map", 4) }, new[] { ("map", 3), ("map", 9) }, "built", "built", "built", 4 },
        { "the built-in list's first record of a name counts", new[] { ("map", 4), ("map", 1) }, new[] { ("map", 3) }, "built", "built", "built", 4 },
        { "option newer: options replaced", new[] { ("option", 1) }, new[] { ("option", 2) }, "built", "built", "stored", -1 },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void The_stored_copy_merges_by_table_version(string @case, (string, int)[] builtIn, (string, int)[] stored, string map, string farm, string option, int mapVersion)
    {
        // The stored set goes in as JSON text, the form in which the loader receives it, so each
        // case also passes through writing and reading.
        var result = SpecDataManager.LoadSpecData(Set("built", builtIn), SpecDataManager.ToJson(Set("stored", stored)));
        Assert.Same(result, SpecDataManager.specData);
        Assert.True(map == result.specMap[0].maps, @case);
        Assert.Equal(farm, result.specFarms[0].farmName);
        Assert.Equal(option, result.specOption[0].value);
        if (mapVersion >= 0) Assert.Equal(mapVersion, result.specDataVersion.First(v => v.table_name == "map").table_version);
        Assert.Empty(reports);
    }

    /// <summary>
    /// Having no stored copy, null or empty, is normal and stays silent. Any other text that yields
    /// no set gives one report, and this includes the JSON word null, which parses but holds
    /// nothing. The built-in rows survive in every case.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("not json {", true)]
    [InlineData("[1,2,3]", true)]
    [InlineData("{\"specMap\": 7}", true)]
    [InlineData("null", true)]
    public void A_stored_copy_that_is_absent_or_broken_leaves_the_built_in_set(string? stored, bool reported)
    {
        var result = SpecDataManager.LoadSpecData(Set("built", ("map", 1)), stored);
        Assert.Equal("built", result.specMap[0].maps);
        Assert.Equal(reported ? 1 : 0, reports.Count);
    }

    [Fact]
    public void The_stored_json_round_trips_and_missing_members_keep_their_defaults()
    {
        var set = Set("x", ("map", 3));
        set.specTileArt.Add(new SpecSkin { id = 2, unlockType = UnlockType.Star, price = 30 });
        var text = SpecDataManager.ToJson(set);
        // Enums are written as their numbers, so renumbering the members would change the meaning
        // of copies already stored.
        Assert.Contains("\"unlockType\":1", text);
        var back = SpecDataManager.FromJson(text, out _)!;
        Assert.Equal(UnlockType.Star, back.specTileArt[0].unlockType);
        Assert.Equal(3, back.specDataVersion[0].table_version);

        // Nulls in the JSON must not reach the rows: a null text becomes empty, a null row is
        // dropped, and a null list becomes an empty one, just like a list that is missing.
        var partial = SpecDataManager.FromJson("{\"specOption\":[{\"option_id\":\"MAX_LEVEL\", \"value\": null}, null], \"specMap\": null}", out _)!;
        Assert.Empty(partial.specMap);
        // A level with null maps still loads as a row; the level check is what then names the
        // problem.
        var nullLevel = SpecDataManager.FromJson("{\"specMap\":[{\"gid\":1, \"maps\": null}]}", out _)!;
        Assert.NotNull(TileLevelCheck.Problem(Assert.Single(nullLevel.specMap), out _));
        Assert.Empty(partial.specLocalize);
        Assert.Equal("", Assert.Single(partial.specOption).value);
    }

    [Fact]
    public void Table_files_skip_bad_rows_with_a_report_and_keep_the_first_row_of_an_id()
    {
        var t = SpecTables.All.First(x => x.Name == "tileart");
        const string text = "id\tsourceName\tlocalizeKey\tunlockType\tprice\tupdatedVersion\textra\n"
            + "1\ta\tk1\t0\t0\t1.0\tz\n"
            + "two\tb\tk2\t0\t0\t1.0\tz\n"      // no number
            + "3\tc\tk3\t7\t0\t1.0\tz\n"        // no unlock type 7
            + "4\td\tk4\t1\n"                    // short row
            + "1\te\tk5\t2\t5\t1.0\tz\n"        // id again
            + "5\tline\\nbreak\tk6\t2\t\t\tz\n"; // escaped text, empty number
        var rows = SpecTables.Read(t, text, reports.Add).Cast<SpecSkin>().ToList();
        Assert.Equal(new[] { 1, 5 }, rows.Select(r => r.id));
        Assert.Equal("a", rows[0].sourceName);
        Assert.Equal("line\nbreak", rows[1].sourceName);
        Assert.Equal(0, rows[1].price);
        // Four of the six rows are skipped, for a bad number, an unknown enum value, missing cells
        // and a repeated id; with the extra column that makes five reports. The empty price is no
        // fault and reads as 0.
        Assert.Equal(5, reports.Count); // the unknown column, then one per skipped row
        Assert.Contains(reports, r => r.Contains("\"extra\"") && r.Contains("ignored"));
        Assert.Contains(reports, r => r.Contains("line 3") && r.Contains("\"two\""));
        Assert.Contains(reports, r => r.Contains("line 6") && r.Contains("first row counts"));
    }

    [Fact]
    public void A_set_written_as_files_reads_back_whole()
    {
        var set = global::Korvane.ContentGen.Tiles.TileSpecFiles.Build();
        // Tabs separate the cells and backslashes start an escape, so a text holding both proves
        // that writing and reading undo each other.
        set.specLocalize[0].en = "tab\there, back\\slash";
        var files = SpecTables.WriteAll(set);
        var back = SpecTables.Load(rel => files.TryGetValue(rel, out var t) ? t : null, reports.Add);
        Assert.Empty(reports);
        Assert.Equal(SpecDataManager.ToJson(set), SpecDataManager.ToJson(back));

        // The reader delegate answers null for a file it does not have. That gives one report
        // naming the file, and the load goes on without throwing.
        files.Remove("tiles/farm.tsv");
        SpecTables.Load(rel => files.TryGetValue(rel, out var t) ? t : null, reports.Add);
        Assert.Contains("farm.tsv", Assert.Single(reports));
    }

    [Fact]
    public void The_first_load_of_the_shipped_tables_reports_nothing_and_stores_the_set()
    {
        var root = global::Korvane.ContentGen.RepoRoot.Find()!;
        // Stands in for the player's storage. The real delegates are static, so they are saved
        // here and put back in the finally block even when an assertion fails.
        string? stored = null;
        var read = SpecDataManager.ReadStored;
        var write = SpecDataManager.WriteStored;
        SpecDataManager.ReadStored = () => stored;
        SpecDataManager.WriteStored = t => stored = t;
        try
        {
            Assert.Empty(TileDataLoad.Run(Path.Combine(root, "content")));
            Assert.Equal(60, MapDataManager.GetLastGID());
            Assert.Equal(60, OptionDataManager.GetMAXLEVEL());
            Assert.NotNull(stored);
            // The second start merges against the stored copy and reports nothing either.
            Assert.Empty(TileDataLoad.Run(Path.Combine(root, "content")));
            Assert.Equal(MapDataManager.GetAllLevelGIDList(), Enumerable.Range(1, 60).ToList());
        }
        finally
        {
            SpecDataManager.ReadStored = read;
            SpecDataManager.WriteStored = write;
            // The load filled the option and map managers as well, and Dispose does not clear
            // those.
            OptionDataManager.InitOption(null);
            MapDataManager.Clear();
        }
    }

    [Fact]
    public void Row_helpers_parse_their_lists_once_and_read_by_level()
    {
        var box = new SpecStarBox { id = 3, upgradNeedStarAmount = "10,20,30", rewadableAmount = "1,,x,4" };
        // The star list is read from index 0 by level and held at its last entry: level 1 gives
        // 20, and level 7, past the end, gives 30.
        Assert.Equal(30, box.GetNextNeedStarAmount(7));
        Assert.Equal(20, box.GetNextNeedStarAmount(1));
        // Empty and unreadable pieces are left out of the list.
        Assert.Equal(new[] { 1, 4 }, box.PickRewardCountList);
        // Pick counts go by a level that starts at 1 and are not held at the end. The list 1, 4
        // answers level 2 with 4, while levels 0 and 3 throw.
        Assert.Equal(4, box.GetPickCountByBoxLevel(2));
        Assert.Throws<SpecDataException>(() => box.GetPickCountByBoxLevel(3));
        Assert.Throws<SpecDataException>(() => box.GetPickCountByBoxLevel(0));
        Assert.Throws<SpecDataException>(() => new SpecStarBox().GetNextNeedStarAmount(1));
        // A refresh takes over the list text and drops the parsed list, so 5 is read at once. The
        // row keeps its own id 3 and its own closed state, although the incoming row has id 9 and
        // is opened.
        box.RefreshData(new SpecStarBox { id = 9, opened = 1, upgradNeedStarAmount = "5" });
        Assert.Equal(5, box.GetNextNeedStarAmount(2));
        Assert.Equal(3, box.id);
        Assert.False(box.IsOpened);

        // Phases start at 1, and phase 0 reads the first rate too. Unlike in the integer lists, a
        // bad piece can hold a place as 0, as phase 2 shows; phase 4 lies past the end and throws.
        var farm = new SpecFarm { id = 2, rewardRateByPhase = "1.5,,oops,3" };
        Assert.Equal(1.5f, farm.GetRewardRate(0));
        Assert.Equal(1.5f, farm.GetRewardRate(1));
        Assert.Equal(0f, farm.GetRewardRate(2));
        Assert.Throws<SpecDataException>(() => farm.GetRewardRate(4));
        farm.RefreshData(new SpecFarm { id = 8, rewardRateByPhase = "2" });
        Assert.Equal(2f, farm.GetRewardRate(1));
        Assert.Equal(2, farm.id);

        var pick = new SpecPickGame { rewardType = "1,3", rewardCount = "100,2", rewardRate = "0.5,0.25", opened = 1 };
        Assert.True(pick.IsOpened);
        Assert.Equal(new[] { 1, 3 }, pick.RewardType);
        Assert.Equal(new[] { 0.5f, 0.25f }, pick.RewardRate);
        // Here too the parsed list is renewed while the opened state stays the row's own, since
        // the incoming row has opened at its default.
        pick.RefreshData(new SpecPickGame { id = 4, rewardType = "7" });
        Assert.Equal(new[] { 7 }, pick.RewardType);
        Assert.True(pick.IsOpened);

        Assert.Equal("p1", new SpecShopProduct { aos_product_id = "p1", ios_product_id = "p2" }.GetProductID());
    }
}

/// <summary>
/// Follows a table update from comparing versions to receiving the last table. The version list is
/// taken over first, then tables arrive one by one as text, and the update counts as complete only
/// when none is outstanding.
/// </summary>
public sealed class TileSpecUpdateTests
{
    [Fact]
    public void An_update_needs_the_tables_it_lacks_or_holds_older_and_takes_the_new_version_list()
    {
        // Makes a new set on each call, because the update writes into the set it is given. The
        // name map is listed twice on purpose, with versions 3 and 9.
        static SpecData Held() => new() { specDataVersion = { new() { table_name = "map", table_version = 3 }, new() { table_name = "option", table_version = 5 }, new() { table_name = "map", table_version = 9 } } };
        var versions = new List<SpecDataVersion>
        {
            new() { table_name = "map", table_gid = "m", table_version = 4 },
            new() { table_name = "option", table_gid = "o", table_version = 5 },
            new() { table_name = "farm", table_gid = "f", table_version = 1 },
            new() { table_name = "mission", table_gid = "x", table_version = 1 },
        };
        SpecDataManager.GetAllSpec(Held());
        // The first record of a name counts (map 3, not 9); an equal version is not needed; unknown names are.
        Assert.Equal(new[] { "map", "farm", "mission" }, SpecDataManager.GetNeedDownloadDataList(versions).Select(v => v.table_name));

        // Kept in a variable this time, so that the rows and versions the update writes can be
        // read back from it.
        var spec = Held();
        SpecDataManager.GetAllSpec(spec);
        Assert.False(SpecDataManager.IsSpecLoadComplete());
        SpecDataManager.GetSpecDataVersionCallback(versions);
        Assert.Equal(versions.Select(v => (v.table_name, v.table_version)), spec.specDataVersion.Select(v => (v.table_name, v.table_version)));
        // The version records are copied, so a later change to the received list does not alter
        // the held set.
        Assert.NotSame(versions[0], spec.specDataVersion[0]);
        // map and farm are fetched (mission is not among the fetched tables); no source answers, so the update waits.
        Assert.Equal(2, SpecDataManager.GetRemainSpecRemainCount());
        // The first of the two awaited tables; the update must still be incomplete after it. The
        // row has id 0 and gid 7, and the level is expected with id 7, so its id comes from the
        // gid.
        SpecDataManager.ReceiveTable("map", "id\tgid\tdifficulty\tsize\trewardCoin\texp\tmaps\tneedPower\n0\t7\t1\t13\t10\t\t\t0\n");
        Assert.False(SpecDataManager.IsSpecLoadComplete());
        // This text has only two of the farm columns, which is enough for a row: columns absent
        // from the header do not make it a short one.
        SpecDataManager.ReceiveTable("farm", "id\tfarmName\n1\tNorth\n");
        Assert.True(SpecDataManager.IsSpecLoadComplete());
        Assert.Equal(7, Assert.Single(spec.specMap).id);
        Assert.Equal("North", Assert.Single(spec.specFarms).farmName);
    }
}
