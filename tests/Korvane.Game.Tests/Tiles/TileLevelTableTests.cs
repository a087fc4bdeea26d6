/*
 * Feeds level rows to the static level table and checks which levels it keeps, which it reports
 * and whether the engine can deal them. Fill loads rows into an emptied table and returns the
 * messages it gave; the tests then query MapDataManager or deal a level on a TileTestKit core. The
 * table and its Report hook are shared static state, so tests that fill the table clear it at
 * their end and put the hook back in a finally. The last test takes the generated shipped rows
 * through JSON, the parser and the content check.
 */
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

public class TileLevelTableTests
{
    /// <summary>
    /// One playable phase: a single group with one set, and three tiles to fill it. Joining phases
    /// with "@" makes a longer level, and a tile's fourth field of 0 leaves its group open.
    /// </summary>
    private const string Good = "1|-1|1|1|1:0:0:0,1:2:0:0,1:4:0:0";

    private static List<string> Fill(IReadOnlyList<MapPacketData?> rows)
    {
        // Entering the mini-game fills the options from its tables; these cases read the built-in maximum.
        OptionDataManager.InitOption(null);
        // Clearing first makes the returned messages and the resulting levels depend on these rows
        // alone, so a test about reloading has to bypass this helper for its second load.
        MapDataManager.Clear();
        var reports = new List<string>();
        MapDataManager.Report = reports.Add;
        try { MapDataManager.InitMapDataList(rows); }
        finally { MapDataManager.Report = m => global::Korvane.Engine.EngineLog.Warning(m); }
        return reports;
    }

    [Fact]
    public void The_table_keeps_levels_up_to_the_maximum_and_names_the_last()
    {
        // 250 rows go in against a maximum of 200. Levels 201 to 250 are dropped silently: the
        // report list stays empty although GetMapData(201) is null.
        var rows = Enumerable.Range(1, 250).Select(g => (MapPacketData?)new MapPacketData { id = g, gid = g, maps = Good }).ToList();
        Assert.Empty(Fill(rows));
        Assert.Equal(200, MapDataManager.GetLastGID());
        Assert.Equal(Enumerable.Range(1, 200), MapDataManager.GetAllLevelGIDList());
        Assert.Null(MapDataManager.GetMapData(201));
        Assert.True(MapDataManager.IsPlayable(200));

        Assert.Empty(Fill(Array.Empty<MapPacketData?>()));
        Assert.Equal(0, MapDataManager.GetLastGID());
        MapDataManager.Clear();
    }

    [Fact]
    public void Tables_that_come_again_replace_the_levels_without_reporting_them_twice()
    {
        Fill(Enumerable.Range(1, 5).Select(g => (MapPacketData?)new MapPacketData { id = g, gid = g, rewardCoin = 10, maps = Good }).ToList());
        var reports = new List<string>();
        MapDataManager.Report = reports.Add;
        // This load goes straight to InitMapDataList with no Clear between, so gids 1 to 3 meet
        // their earlier selves. They must count as replacements, not duplicates, while levels 4
        // and 5 disappear.
        try { MapDataManager.InitMapDataList(Enumerable.Range(1, 3).Select(g => (MapPacketData?)new MapPacketData { id = g, gid = g, rewardCoin = 20, maps = Good }).ToList()); }
        finally { MapDataManager.Report = m => global::Korvane.Engine.EngineLog.Warning(m); }
        Assert.Empty(reports);
        Assert.Equal(new[] { 1, 2, 3 }, MapDataManager.GetAllLevelGIDList());
        Assert.Equal(20, MapDataManager.GetMapData(1)!.rewardCoin);
        Assert.Equal(3, MapDataManager.GetLastGID());
        MapDataManager.Clear();
    }

    [Fact]
    public void A_hostile_table_gives_one_report_per_bad_level_and_every_other_level_still_deals()
    {
        var rows = new List<MapPacketData?>
        {
            new() { gid = 1, maps = Good },
            new() { gid = 2, maps = "" },                                             // no phases
            new() { gid = 3, maps = "1|-1|1|1|1:0:0:0,1:2:0" },                       // unreadable entry
            new() { gid = 4, maps = "1|-1|1|2|1:0:0:0,1:2:0:0,1:4:0:0" },             // 3 tiles for 2 sets
            new() { gid = 5, maps = "1|-1|1,2|1,1|1:0:0:1,1:2:0:1,1:4:0:1,1:6:0:1,1:8:0:0,1:10:0:0" }, // group 1 fixed beyond its share
            new() { gid = 6, maps = "1|-1|1|1|1:0:0:3,1:2:0:0,1:4:0:0" },             // a group the phase does not have
            new() { gid = 7, maps = "1|-1|||" },                                      // nothing to play
            new() { gid = 1, maps = Good },                                           // gid twice
            null,
            new() { gid = 8, maps = Good + "@" + Good + "@1|-1|1|2|1:0:0:0" },        // a bad later phase
            new() { gid = 9, maps = Good + "@" + Good },
        };
        var reports = Fill(rows);
        // Seven unplayable levels (2 to 8), one repeated gid and one null row make nine. Level 8
        // has one bad phase out of three and still counts once.
        Assert.Equal(9, reports.Count);
        foreach (var gid in new[] { 2, 3, 4, 5, 6, 7, 8 })
        {
            Assert.Single(reports, r => r.StartsWith($"Tile level {gid} cannot be played"));
            Assert.False(MapDataManager.IsPlayable(gid));
        }
        Assert.Contains(reports, r => r.Contains("appears twice"));
        // The null row is at index 8, so the message counts rows from one.
        Assert.Contains(reports, r => r.Contains("row 9 is empty"));
        Assert.Contains("phase 3", MapDataManager.GetProblem(8));
        Assert.Contains("no phases", MapDataManager.GetProblem(2));
        Assert.Contains("cannot be read", MapDataManager.GetProblem(3));

        foreach (var gid in new[] { 1, 9 })
        {
            Assert.True(MapDataManager.IsPlayable(gid));
            var core = TileTestKit.Core();
            Assert.True(core.InitGame(new MapData(MapDataManager.GetMapData(gid)!)));
            // Level 9 has two phases of three tiles each; three on the board means one phase is
            // laid at the start.
            Assert.Equal(3, core.map.Count);
        }
        MapDataManager.Clear();
    }

    [Fact]
    public void The_engine_refuses_a_level_it_cannot_deal_without_throwing()
    {
        var reports = new List<string>();
        var core = TileTestKit.Core(reports: reports);
        int started = 0;
        Assert.True(core.InitGame(TileTestKit.Level(Good)));
        // The listener joins after the good deal, so the counter sees nothing but the refused ones
        // and must stay at zero.
        core.boardInitializeEvent.AddListener((_, _) => started++);
        Assert.False(core.InitGame(new MapData(new MapPacketData { gid = 12, maps = "" })));
        // A refusal also empties the board left by the level dealt before it.
        Assert.Empty(core.map);
        Assert.False(core.InitGame(TileTestKit.Level("1|-1|1|2|1:0:0:0,1:2:0:0,1:4:0:0", gid: 13)));
        // The same bad level is refused again but not reported again, so three refusals leave two
        // reports.
        Assert.False(core.InitGame(TileTestKit.Level("1|-1|1|2|1:0:0:0,1:2:0:0,1:4:0:0", gid: 13)));
        Assert.Equal(0, started);
        Assert.Equal(2, reports.Count);
        Assert.Contains("12", reports[0]);
        Assert.Contains("13", reports[1]);
        Assert.False(core.TouchTile(new TilePos(1, 0, 0)));
    }

    [Fact]
    public void The_shipped_table_reads_and_every_level_deals_solvably()
    {
        var reports = new List<string>();
        // The rows are written to JSON and read back, so the writer and the parser are checked
        // against each other as well as the content.
        var rows = TileLevelTable.Parse(TileLevelTable.ToJson(global::Korvane.ContentGen.Tiles.TileLevelContent.Rows()), reports.Add);
        Assert.Empty(reports);
        Assert.Equal(global::Korvane.ContentGen.Tiles.TileLevelContent.LevelCount, rows.Count);
        Assert.Empty(global::Korvane.ContentGen.Tiles.TileLevelFile.CheckRows(rows));

        // A bad element keeps its place: the bare number becomes a null row and the numeric maps
        // becomes empty text. The check then finds one problem in each.
        var broken = TileLevelTable.Parse("{\"levels\": [1, {\"gid\": 2, \"maps\": 5}]}", reports.Add);
        Assert.Equal(2, broken.Count);
        Assert.Null(broken[0]);
        Assert.Equal("", broken[1]!.maps);
        Assert.Equal(2, global::Korvane.ContentGen.Tiles.TileLevelFile.CheckRows(broken).Count);
        // A level whose fixed tiles jam the bar in every deal is caught by the check.
        var jam = string.Join(",", Enumerable.Range(0, 21).Select(s => $"1:0:0:{1 + s % 7}:{20 - s}:1"));
        // The 21 entries share their first three fields and cycle through groups 1 to 7, so group
        // 1 comes at s = 0, 7 and 14. Every group has its full three tiles, which leaves
        // solvability as the one thing to fail.
        var unsolvable = new MapPacketData { gid = 3, maps = "1|-1|1,2,3,4,5,6,7|1,1,1,1,1,1,1|" + jam };
        var found = global::Korvane.ContentGen.Tiles.TileLevelFile.CheckRows(new[] { unsolvable });
        Assert.Contains("not proven solvable", Assert.Single(found));
        // The list was empty until here, so a single report at the end also shows that the broken
        // table above was parsed without a message.
        Assert.Empty(TileLevelTable.Parse("not json", reports.Add));
        Assert.Single(reports);
    }
}
