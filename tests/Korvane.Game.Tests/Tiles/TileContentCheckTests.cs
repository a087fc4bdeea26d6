/*
 * These tests run the content check on the shipped tile tables and maps and on copies broken in
 * one way each. Shipped reads the files into a dictionary, and Check returns the error list, which
 * is empty when the content passes. WithLevels and SetPhase alter level rows and write tables and
 * maps again from them, all in memory. Further tests compare the files with the generator and
 * check facts about the generated levels themselves.
 */
using Korvane.ContentGen.Tiles;
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>The content check of the shipped tile tables and levels, on the files the game loads and on broken copies.</summary>
public sealed class TileContentCheckTests
{
    /// <summary>
    /// Keys are paths from the repository root with forward slashes, so they match the generator's
    /// keys on any system. Each call reads the files afresh, which lets a test change its copy
    /// without touching another's.
    /// </summary>
    private static Dictionary<string, string> Shipped()
    {
        var root = global::Korvane.ContentGen.RepoRoot.Find()!;
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "content", "tiles"), "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(root, path).Replace('\\', '/')] = File.ReadAllText(path);
        return files;
    }

    private static List<string> Check(IReadOnlyDictionary<string, string> files)
    {
        var errors = new List<string>();
        TileSpecFiles.Check(files, errors);
        return errors;
    }

    /// <summary>The shipped files with the level rows changed, the maps written again from the changed rows unless asked not to.</summary>
    private static Dictionary<string, string> WithLevels(Action<List<MapPacketData>> change, bool rewriteMaps = true)
    {
        var files = Shipped();
        // The rows come from a newly built set, not from the files, so a change here cannot leak
        // into another case.
        var set = TileSpecFiles.Build();
        change(set.specMap);
        foreach (var (rel, text) in SpecTables.WriteAll(set)) files["content/" + rel] = text;
        if (rewriteMaps)
        {
            // The maps are removed before the new ones are written, so no map stays behind for a
            // row that is gone. The key list is copied first because the loop removes from the
            // same dictionary. Without this rewrite the maps keep the old rows, which is how a map
            // and its row are made to differ.
            foreach (var key in files.Keys.Where(k => k.StartsWith(TileLevelMaps.Folder, StringComparison.Ordinal)).ToList()) files.Remove(key);
            foreach (var row in set.specMap) files[TileLevelMaps.PathOf(row.gid)] = TileLevelMaps.Write(row);
        }
        return files;
    }

    /// <summary>
    /// Decodes the row, changes its first phase and encodes it again. The result is a new row, so
    /// it must be stored back in the list. The gid must exist: a missing one gives index -1 and the
    /// access throws.
    /// </summary>
    private static void SetPhase(List<MapPacketData> rows, int gid, Action<MapTileData> change)
    {
        int i = rows.FindIndex(r => r.gid == gid);
        var level = new MapData(rows[i]);
        change(level.mapList.maps[0]);
        rows[i] = new MapPacketData(level);
    }

    [Fact]
    public void The_shipped_tile_content_passes_the_check_and_matches_the_generator()
    {
        var files = Shipped();
        Assert.Empty(Check(files));
        var generated = new Dictionary<string, string>();
        TileSpecFiles.AddTo(generated);
        // The key sets are compared first, so a file too many or too few fails here; the texts are
        // then compared one by one. Sorting is needed because the two dictionaries are filled in
        // different orders.
        Assert.Equal(generated.Keys.Order(), files.Keys.Order());
        Assert.All(generated, kv => Assert.True(kv.Value == files[kv.Key], kv.Key + " differs from the generator"));
    }

    /// <summary>
    /// One pile of 21 fixed tiles, listed from stack 20 down to 0, with groups 1 to 7 repeated
    /// three times. Only the top can be taken, so the first seven tiles are all different and fill
    /// the bar of seven before any group has three.
    /// </summary>
    private const string Jam = "1:0:0:1:20:1,1:0:0:2:19:1,1:0:0:3:18:1,1:0:0:4:17:1,1:0:0:5:16:1,1:0:0:6:15:1,1:0:0:7:14:1,"
        + "1:0:0:1:13:1,1:0:0:2:12:1,1:0:0:3:11:1,1:0:0:4:10:1,1:0:0:5:9:1,1:0:0:6:8:1,1:0:0:7:7:1,"
        + "1:0:0:1:6:1,1:0:0:2:5:1,1:0:0:3:4:1,1:0:0:4:3:1,1:0:0:5:2:1,1:0:0:6:1:1,1:0:0:7:0:1";

    /// <summary>
    /// Each case holds a name, a function that builds the broken files, and part of the expected
    /// message. The function delays the work until its case runs. Most cases rewrite the maps with
    /// the rows, so the broken rule shows by itself and not as a map mismatch. In "a gid twice",
    /// r[4] is level 5, as the list counts from 0 and the gids from 1.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, string>>, string> Broken => new()
    {
        { "an unreadable level string", () => WithLevels(r => r.Find(x => x.gid == 7)!.maps = "1|x|"), "tile level 7 cannot be played" },
        { "fixed tiles that leave no solvable deal", () => WithLevels(r => r.Find(x => x.gid == 9)!.maps = "1|-1|1,2,3,4,5,6,7|1,1,1,1,1,1,1|" + Jam), "tile level 9: the deal of phase 1 is not proven solvable" },
        { "a picture outside the set of 20", () => WithLevels(r => SetPhase(r, 6, p => p.tileArtList[0] = 21)), "tile level 6 cannot be played: phase 1 uses tile picture 21" },
        { "a gold group the phase lacks", () => WithLevels(r => SetPhase(r, 8, p => p.goldIndex = 40)), "tile level 8 cannot be played: phase 1 names gold group 40" },
        { "a tile above the floors", () => WithLevels(r => SetPhase(r, 3, p => p.maxFloor = 0)), "tile level 3 cannot be played" },
        { "a gid twice", () => WithLevels(r => r.Add(r[4])), "tile level 5 appears twice" },
        { "tutorial tiles left to the deal", () => WithLevels(r => SetPhase(r, 1, p => { foreach (var t in TileLevelContent.FirstGameTaps) p.map[t] = new TileData(0, 0); })), "tile level 1: the tutorial taps are not one fixed group" },
        { "gold tutorial tiles of another group", () => WithLevels(r => SetPhase(r, 12, p => p.goldIndex = 2)), "tile level 12: the gold tutorial's tiles are group 1, not the gold group 2" },
        { "a losable level that cannot be lost", () => WithLevels(r => SetPhase(r, 2, p => { p.groupMaxSetCount.RemoveAt(3); p.tileArtList.RemoveAt(3); foreach (var k in p.map.Keys.Where(k => k.x == 17).ToList()) p.map.Remove(k); })), "tile level 2 cannot be lost" },
        { "a map that differs from its row", () => WithLevels(r => r.Find(x => x.gid == 4)!.rewardCoin = 1, rewriteMaps: false), "level_004.tmx: the map of tile level 4 and its row in the level table differ" },
        { "a missing map", () => { var f = Shipped(); f.Remove(TileLevelMaps.PathOf(11)); return f; }, "tile level 11 has no map" },
        { "a map that is no XML", () => { var f = Shipped(); f[TileLevelMaps.PathOf(13)] = "<map"; return f; }, "the map of tile level 13 cannot be read" },
        { "a bad table row", () => { var f = Shipped(); f["content/tiles/option.tsv"] += "x\tOWN_COIN\t5\n"; return f; }, "option, line" },
        { "a text without its Turkish cell", () => { var f = Shipped(); f["content/tiles/localize.tsv"] = f["content/tiles/localize.tsv"].Replace("\tSeviye\n", "\t\n"); return f; }, "\"UI_Game_Level_Title\" has no tr cell" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_copy_fails_the_check_naming_the_level_or_table(string @case, Func<Dictionary<string, string>> files, string expected)
    {
        var errors = Check(files());
        // One matching error is enough, since one broken value can set off several. On failure the
        // message lists them all.
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), @case + ": " + string.Join(" | ", errors));
    }

    [Fact]
    public void Only_the_losable_level_can_be_lost_by_careless_play()
    {
        var rows = TileLevelContent.Rows();
        // rows[1] is level 2, the level whose fourth group the table above removes to make it
        // impossible to lose; rows[0] is level 1.
        Assert.True(TileLevelFile.CanBeLost(rows[1], 1));
        Assert.False(TileLevelFile.CanBeLost(rows[0], 1));
    }

    [Fact]
    public void The_area_has_two_phase_levels_piles_to_every_side_and_power_from_level_21()
    {
        var rows = TileLevelContent.Rows();
        // This fixes the gids as 1 to 60 in order, which the index-based checks below rely on:
        // index 11 is level 12.
        Assert.Equal(Enumerable.Range(1, 60), rows.Select(r => r.gid));
        var levels = rows.Select(r => new MapData(r)).ToList();
        Assert.True(levels.Count(l => l.mapList.maps.Count == 2) >= 5);
        // Only tiles above a base count here, since a direction matters to this check only in a
        // pile. The set must contain 1 to 4 and may hold other values too.
        var directions = levels.SelectMany(l => l.mapList.maps).SelectMany(p => p.map.Where(kv => kv.Key.stack > 0).Select(kv => kv.Value.direction)).ToHashSet();
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4 }, directions);
        Assert.All(rows.Take(20), r => Assert.Equal(0, r.needPower));
        // The two sequences are one row apart, so the pairs are levels 21 and 22 up to 59 and 60,
        // and needPower must rise strictly in each.
        Assert.True(rows.Skip(20).Zip(rows.Skip(21)).All(p => p.Second.needPower > p.First.needPower));
        Assert.Equal(1, levels[11].mapList.maps[0].goldIndex);
    }
}
