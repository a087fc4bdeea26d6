/*
 * Covers the area maps from generator to lobby. TileAreaMaps builds an area from the farm and star
 * box specs, WorldMapAreaFile turns it into map text and back, TileAreaMaps.Check compares a set
 * of files with the specs, and WorldMapAreas serves positions at run time. Most tests start from
 * the shipped files held in memory, swap one entry and look at the errors that come back, so
 * nothing on disk changes. WorldMapAreas keeps static state, which the lobby test resets when it
 * ends.
 */
using System.Numerics;
using Korvane.ContentGen.Tiles;

namespace Zarvo.Woolstack.Tests;

/// <summary>The lobby's area maps: what the generator writes, what the check refuses, and what the lobby reads from them.</summary>
public sealed class TileAreaMapTests
{
    /// <summary>
    /// Has the same form as the keys from Shipped, relative to the repository root and with forward
    /// slashes, so it can index that dictionary.
    /// </summary>
    private static readonly string AreaPath = "content/" + WorldMapAreaFile.PathOf(1);

    /// <summary>
    /// Reads the tile content into a new dictionary at each call, so a test may add, replace or
    /// remove entries freely. Backslashes are replaced so that keys match on Windows too.
    /// </summary>
    private static Dictionary<string, string> Shipped()
    {
        var root = global::Korvane.ContentGen.RepoRoot.Find()!;
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "content", "tiles"), "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(root, path).Replace('\\', '/')] = File.ReadAllText(path);
        return files;
    }

    /// <summary>
    /// Applies one change to a freshly built area 1, writes it over the shipped map and runs the
    /// check. The other files stay as shipped, so the change is the only fault brought in on
    /// purpose.
    /// </summary>
    private static List<string> AreaErrors(Action<WorldMapAreaAssetData> change)
    {
        var files = Shipped();
        var data = TileSpecFiles.Build();
        var a = TileAreaMaps.Build(1, data.specFarms, data.SpecStarBoxes);
        change(a);
        files[AreaPath] = WorldMapAreaFile.Write(a);
        var errors = new List<string>();
        TileAreaMaps.Check(files, data, errors);
        return errors;
    }

    [Fact]
    public void The_shipped_area_holds_every_level_and_every_field_and_box_of_its_range()
    {
        var files = Shipped();
        var data = TileSpecFiles.Build();
        var errors = new List<string>();
        TileAreaMaps.Check(files, data, errors);
        Assert.Empty(errors);
        var a = WorldMapAreaFile.Read(files[AreaPath]);
        // Comparing the sorted keys with 1 to 60 catches both a missing level and one that belongs
        // to another area.
        Assert.Equal(Enumerable.Range(1, 60), a.levelBallPos.Keys.Order());
        // The six farms' fields: 2 (levels 1-4), 4 (5-12), 4 (13-22), 3 (23-34), 3 (35-46) and 4 (47-60); a star box every ten levels.
        Assert.Equal(20, a.farmFieldDatas.Count);
        Assert.Equal(6, a.starBoxAssetDatas.Count);
        Assert.All(a.farmFieldDatas, f => Assert.NotEmpty(f.cropPosList));
    }

    [Fact]
    public void Written_and_read_back_every_spot_stays_where_it_was()
    {
        var data = TileSpecFiles.Build();
        var a = TileAreaMaps.Build(1, data.specFarms, data.SpecStarBoxes);
        var b = WorldMapAreaFile.Read(WorldMapAreaFile.Write(a));
        // Positions may be rounded on their way through text, hence the small tolerance instead of
        // equality.
        foreach (var (level, p) in a.levelBallPos) Assert.True(Vector2.Distance(p, b.levelBallPos[level]) < 0.01f, "level " + level);
        // Fields are paired by index, so this also requires that writing and reading keep their
        // order.
        for (int i = 0; i < a.farmFieldDatas.Count; i++)
        {
            Assert.Equal(a.farmFieldDatas[i].fieldID, b.farmFieldDatas[i].fieldID);
            Assert.True(Vector2.Distance(a.farmFieldDatas[i].fieldPos, b.farmFieldDatas[i].fieldPos) < 0.01f);
            Assert.Equal(a.farmFieldDatas[i].cropPosList, b.farmFieldDatas[i].cropPosList);
        }
        Assert.Equal(a.starBoxAssetDatas.Select(s => s.id), b.starBoxAssetDatas.Select(s => s.id));
        Assert.True(Vector2.Distance(a.comingoonFlagPos, b.comingoonFlagPos) < 0.01f);
    }

    /// <summary>
    /// The first value selects the change made in the test below; the second is a fragment that the
    /// error message must contain.
    /// </summary>
    public static TheoryData<string, string> BrokenAreas() => new()
    {
        { "missing ball", "level 37 has no ball" },
        { "ball twice", "level 12 has two balls" },
        { "ball outside", "the ball of level 5 lies outside the map" },
        { "field outside", "lies outside the map" },
        { "flag outside", "the coming-soon flag lies outside the map" },
        { "unknown field", "farm field 9999 is in no farm" },
        { "ball of another area", "the ball of level 61 is outside the area's levels" },
    };

    [Theory, MemberData(nameof(BrokenAreas))]
    public void The_check_names_what_is_wrong_with_an_area(string change, string expected)
    {
        // levelBallPos is keyed by level and cannot hold two balls for level 12, so that case is
        // made in the map text instead.
        var errors = change == "ball twice" ? TwiceErrors() : AreaErrors(a =>
        {
            switch (change)
            {
                case "missing ball": a.levelBallPos.Remove(37); break;
                // Positions are measured from the map's origin, so the left edge is at -originX
                // and this ball lies 10 units beyond it.
                case "ball outside": a.levelBallPos[5] = new Vector2(-a.originX - 10, 0); break;
                case "field outside": a.farmFieldDatas[0].fieldPos = new Vector2(0, a.originY + 10); break;
                // The right edge is at width - originX, so an x equal to the full width falls past
                // it when originX is above zero.
                case "flag outside": a.comingoonFlagPos = new Vector2(a.width, 0); break;
                case "unknown field": a.farmFieldDatas[0].fieldID = 9999; break;
                case "ball of another area": a.levelBallPos[61] = Vector2.Zero; break;
            }
        });
        Assert.Contains(errors, e => e.StartsWith(AreaPath, StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>A second ball for level 12, written by hand as an author would paste one in the editor.</summary>
    private static List<string> TwiceErrors()
    {
        var files = Shipped();
        var text = files[AreaPath];
        // The new object goes just before the first closing group tag, which keeps the XML well
        // formed. Without such a tag IndexOf gives -1 and the slice below throws.
        int at = text.IndexOf(" </objectgroup>", StringComparison.Ordinal);
        files[AreaPath] = text[..at] + "  <object id=\"999\" name=\"12\" type=\"LevelBall\" x=\"500\" y=\"400\">\n   <properties>\n    <property name=\"level\" type=\"int\" value=\"12\"/>\n   </properties>\n   <point/>\n  </object>\n" + text[at..];
        var errors = new List<string>();
        TileAreaMaps.Check(files, TileSpecFiles.Build(), errors);
        return errors;
    }

    [Fact]
    public void A_missing_area_map_and_a_stray_one_are_reported()
    {
        var files = Shipped();
        var text = files[AreaPath];
        files.Remove(AreaPath);
        // Moving the same valid text from area 1 to area 7 causes both faults at once: an area
        // without a map and a map without an area.
        files["content/" + WorldMapAreaFile.PathOf(7)] = text;
        var errors = new List<string>();
        TileAreaMaps.Check(files, TileSpecFiles.Build(), errors);
        Assert.Contains(errors, e => e.Contains("area 1 has no map", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("area_07.tmx: a map without an area", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lobby_places_balls_from_the_map_and_falls_back_to_the_trail_when_it_cannot_read_it()
    {
        var reports = new List<string>();
        var before = WorldMapAreas.Report;
        // Report is static, so the old handler is kept and put back in the finally block, even
        // when an assertion fails.
        WorldMapAreas.Report = reports.Add;
        try
        {
            var data = TileSpecFiles.Build();
            var a = TileAreaMaps.Build(1, data.specFarms, data.SpecStarBoxes);
            a.levelBallPos[7] = new Vector2(123, -45);
            a.starBoxAssetDatas[0].pos = new Vector2(-300, 200);
            var text = WorldMapAreaFile.Write(a);
            // The loader returns null for a path it does not have. Asking for two areas while only
            // the first has text gives the missing-map case in the same load.
            WorldMapAreas.Load(p => p == WorldMapAreaFile.PathOf(1) ? text : null, 2);
            Assert.Equal(new Vector2(123, -45), WorldMapAreas.BallPos(7));
            Assert.Equal(new Vector2(-300, 200), WorldMapAreas.StarBoxPos(a.starBoxAssetDatas[0].id, 10));
            Assert.Equal(a.farmFieldDatas[0].fieldPos, WorldMapAreas.Field(a.farmFieldDatas[0].fieldID, a.farmFieldDatas[0].unlockLevel)!.fieldPos);
            // Area 2 has no map: its balls follow the trail, one per level, and the gap is reported.
            Assert.Equal(WorldMapAreas.TrailPos(0), WorldMapAreas.BallPos(61));
            Assert.Contains(reports, r => r.Contains("area_02.tmx is missing", StringComparison.Ordinal));

            // The earlier reports are cleared so that the next assertion can only match one from
            // the second load.
            reports.Clear();
            WorldMapAreas.Load(p => "<map><broken", 1);
            Assert.Contains(reports, r => r.Contains("cannot be read", StringComparison.Ordinal));
            // Trail spots count from zero within an area: level 7 is spot 6 of area 1, as level 61
            // is spot 0 of area 2. The position (123, -45) from the first load must be gone.
            Assert.Equal(WorldMapAreas.TrailPos(6), WorldMapAreas.BallPos(7));
        }
        finally
        {
            WorldMapAreas.Report = before;
            WorldMapAreas.Clear();
        }
    }
}
