/*
 * Checks how downloaded camp and creature texts become a friend's camp, which map goes with it,
 * and the grid types used to address squares. VisitFixtures builds the texts in either encoding,
 * and VxFriendCamp.ProcessFriendCamp returns a camp or null. VxFriendCamp.LoadMap is static, so
 * the constructor replaces it with a loader that notes each name and returns a small square map,
 * and ResetForTests runs before and after every test.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Board;
using static Zarvo.Korvane.Tests.Social.Visits.VisitFixtures;

namespace Zarvo.Korvane.Tests.Social.Visits;

/// <summary>Turning downloaded camp texts into a camp: the encodings, the hostile ones, the map by version, and the grid index.</summary>
public sealed class FriendCampDataTests : BoardTest
{
    private readonly List<string> mapsLoaded = new();

    public FriendCampDataTests()
    {
        VxFriendCamp.ResetForTests();
        VxFriendCamp.LoadMap = name => { mapsLoaded.Add(name); return GridMappingTests.SquareMap(3, 3); };
    }

    public override void Dispose()
    {
        VxFriendCamp.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Both files must be readable and use the same encoding. The two mixed rows fail although each
    /// of their texts loads in a matching pair, and a readable camp with no objects is refused as
    /// well.
    /// </summary>
    public static TheoryData<string, string, string, bool> Files() => new()
    {
        { "both key trees", Tree(CampRecord()), Tree(CreatureRecord(3)), true },
        { "both binary", Binary(CampRecord()), Binary(CreatureRecord(3)), true },
        { "camp tree, creatures binary", Tree(CampRecord()), Binary(CreatureRecord(3)), false },
        { "camp binary, creatures tree", Binary(CampRecord()), Tree(CreatureRecord(3)), false },
        { "an empty camp tree", Gzip("{}"), Tree(CreatureRecord(3)), false },
        { "a camp without objects", Tree(CampRecord(objects: 0)), Tree(CreatureRecord(3)), false },
        { "no creature file", Tree(CampRecord()), "", false },
        { "no camp file", "", Tree(CreatureRecord(3)), false },
        { "not Base64", "this is not base64!", Tree(CreatureRecord(3)), false },
        { "an inflate bomb", InflateBomb(), Tree(CreatureRecord(3)), false },
        { "gzip that is no JSON", Gzip("<camp/>"), Tree(CreatureRecord(3)), false },
        { "binary that does not read", Convert.ToBase64String([1, 2, 3, 4, 5]), Binary(CreatureRecord(3)), false },
        { "a text over the cap", new string('A', VxFriendCamp.MaxFileTextLength + 4), Tree(CreatureRecord(3)), false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_two_readable_files_of_one_encoding_with_a_camp_on_them_make_a_camp(string what, string camp, string creatures, bool loads)
    {
        var got = VxFriendCamp.ProcessFriendCamp(camp, creatures);
        // The is-pattern binds tighter than ==, so this compares loads with whether a camp came
        // back.
        Assert.True(loads == got is not null, what);
        if (!loads) return;
        Assert.Equal(2, got!.level!.m_drawnObjectsData!.Count);
        Assert.Equal(3, got.monsters!.OwnedMonsters.Count);
        Assert.NotNull(got.map);
    }

    /// <summary>
    /// Of the versions tried only 101 selects the alternate map. Its neighbours 100 and 102 both
    /// give the home map, so the rule is an exact match and not a threshold.
    /// </summary>
    [Theory]
    [InlineData(100, VxFriendCamp.HomeMap)]
    [InlineData(101, VxFriendCamp.AlternateHomeMap)]
    [InlineData(102, VxFriendCamp.HomeMap)]
    [InlineData(SaveData_Level.UnknownMapVersion, VxFriendCamp.HomeMap)]
    public void The_map_version_picks_the_home_map(int version, string map)
    {
        Assert.NotNull(VxFriendCamp.ProcessFriendCamp(Tree(CampRecord(version)), Tree(CreatureRecord(1))));
        Assert.Equal([map], mapsLoaded);
    }

    [Fact]
    public void The_third_premium_land_is_read_from_its_fog_and_a_missing_map_gives_none()
    {
        var pl3 = GridMappingTests.SquareMap(2, 2);
        // The outer index is x and the inner one y. A missing tile at (0, 0) and the group NONE at
        // (1, 0) are skipped; groups 3 and 5 both count, which leaves (0, 1) and (1, 1).
        pl3.Fog = [[null, new TiledTile { FogGroup = (FogGroupID)3 }], [new TiledTile { FogGroup = FogGroupID.NONE }, new TiledTile { FogGroup = (FogGroupID)5 }]];
        VxFriendCamp.LoadMap = name => name == VxFriendCamp.PremiumLand3Map ? pl3 : GridMappingTests.SquareMap(2, 2);
        Assert.Equal([new VxIndex(0, 1), new VxIndex(1, 1)], VxFriendCamp.LoadPremiumLand3Indices());
        var camp = new VxFriendCamp(CampRecord(), CreatureRecord(0));
        // One board cell at (1, 1) lies on a fogged square, which is enough for the answer true.
        camp.level!.m_boardData = new SaveData_Board { m_cellsData = [new SaveData_Cell { m_xIndex = 1, m_yIndex = 1 }] };
        Assert.True(camp.HasItemOverPremiumLand3());

        // The premium land's map is not shipped: its load error gives no squares, and nothing is over it.
        VxFriendCamp.ResetForTests();
        VxFriendCamp.LoadMap = name => name == VxFriendCamp.PremiumLand3Map ? MapData.Load("Levels/No such map") : GridMappingTests.SquareMap(2, 2);
        Assert.Null(VxFriendCamp.LoadPremiumLand3Indices());
        // The board is the same as before, so only the missing map turns the answer to false.
        Assert.False(new VxFriendCamp(CampRecord(), CreatureRecord(0)) { level = camp.level }.HasItemOverPremiumLand3());
    }

    [Fact]
    public void The_grid_index_walks_rows_then_columns_and_compares_hashes_and_prints_by_value()
    {
        var calls = new List<(int, int)>();
        // The end is exclusive and x runs fastest: from (0, 0) to (2, 3) gives 2 times 3, six
        // calls. Equal x bounds give none, whatever the y range is.
        VxIndex.Enumerate(VxIndex.zero, new VxIndex(2, 3), (x, y) => calls.Add((x, y)));
        Assert.Equal([(0, 0), (1, 0), (0, 1), (1, 1), (0, 2), (1, 2)], calls);
        calls.Clear();
        VxIndex.Enumerate(new VxIndex(2, 2), new VxIndex(2, 5), (x, y) => calls.Add((x, y)));
        Assert.Empty(calls);

        var a = new VxIndex(3, -4);
        // 3 * 397 is 1191, and 1191 ^ -4 is -1189. Swapping the coordinates gives another hash, as
        // x alone is multiplied.
        Assert.Equal(unchecked((3 * 397) ^ -4), a.GetHashCode());
        Assert.Equal("(3, -4)", a.ToString());
        Assert.True(a == new VxIndex(3, -4));
        Assert.True(a != new VxIndex(-4, 3));
        Assert.False(a.Equals((object)"(3, -4)"));
        Assert.Equal(new VxIndex(4, -2), a + new VxIndex(1, 2));
        Assert.Equal(new VxIndex(2, -6), a - new VxIndex(1, 2));

        var grid = new VxGrid<string>(new VxIndex(2, 3));
        grid.Init(i => i.ToString());
        Assert.Equal("(1, 2)", grid.Get(new VxIndex(1, 2)));
        // With size (2, 3), x may be 0 or 1. Reading outside gives null and writing outside is
        // ignored without an exception, so the walk below still finds the six initial values.
        Assert.Null(grid.Get(new VxIndex(2, 0)));
        grid.Set(new VxIndex(-1, 0), "outside");
        var walked = new List<string?>();
        grid.Enumerate((_, v) => walked.Add(v));
        Assert.Equal(["(0, 0)", "(1, 0)", "(0, 1)", "(1, 1)", "(0, 2)", "(1, 2)"], walked);
    }
}
