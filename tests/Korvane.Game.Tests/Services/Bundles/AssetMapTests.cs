/*
 * Checks which asset map is chosen at load time and how map JSON, asset lookups and the baked
 * bundle list are read. The theory turns each row into a scenario: Start brings up the host with a
 * built-in map of version 10, then a cached map, a forced version and server files are planted as
 * the row asks, and LoadMap runs the choice. The outcome is read from the static AssetMap and from
 * the reports collected in ErrorReporting. The parser tests call the static functions directly and
 * never run Start.
 */
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services.AssetBundles;

namespace Zarvo.Korvane.Tests.Services.Bundles;

public sealed class AssetMapTests : BundleTest
{
    private static readonly (string, string)[] A = [("a.txt", "alpha")];

    /// <summary>
    /// The bundle is listed in the map but not written to disk, which is enough because these tests
    /// load the map and no bundle from it.
    /// </summary>
    private static AssetMapObject Map(long version, string bundle = "base_b") => new() { version = version, bundles = [Entry(bundle, A)] };

    /// <summary>
    /// What the server does in a row. Offline starts none, Says0 leaves the version file out, and
    /// Says12BadMap announces 12 but serves a map that must be refused.
    /// </summary>
    public enum Answer { Offline, Says0, Says10, Says12, Says12a, Says12BadMap }

    // Built-in map version 10. Cached: the version of a cached copy, or none. Override: the forced version text.
    [Theory]
    [InlineData(Answer.Offline, null, null, AssetMap.AssetSourceId.L, 10)]
    [InlineData(Answer.Offline, 10L, null, AssetMap.AssetSourceId.C, 10)] // equal versions: the cached copy
    [InlineData(Answer.Offline, 9L, null, AssetMap.AssetSourceId.L, 10)]
    [InlineData(Answer.Says0, null, null, AssetMap.AssetSourceId.L, 10)]
    [InlineData(Answer.Says10, null, null, AssetMap.AssetSourceId.L, 10)] // not newer than the built-in map
    [InlineData(Answer.Says12, null, null, AssetMap.AssetSourceId.R, 12)]
    [InlineData(Answer.Says12, 12L, null, AssetMap.AssetSourceId.C, 12)] // equal to the cached copy: no download
    [InlineData(Answer.Says12a, null, null, AssetMap.AssetSourceId.L, 10)]
    [InlineData(Answer.Says12BadMap, null, null, AssetMap.AssetSourceId.L, 10)]
    [InlineData(Answer.Says12, null, "5", AssetMap.AssetSourceId.O, 5)] // forced, though older than the built-in map
    [InlineData(Answer.Says12, null, "five", AssetMap.AssetSourceId.R, 12)] // a broken override is ignored
    public void The_newest_acceptable_map_wins(Answer server, long? cached, string? forced, AssetMap.AssetSourceId source, long version)
    {
        // Has to run first: it sets up the contexts that the override below is written into, and
        // the server that the files below are seeded on.
        Start(server != Answer.Offline, Map(10));
        if (cached is { } c) AssetMap.SetCachedAssetMapJson(Map(c).ToJson());
        if (forced is not null) global::Zarvo.Framework.Context.ContextBuilder.Create().BeginContext(AssetBundleUtility.ContextName).PutData("assetVersionOverride", forced);
        if (Server is { } s)
        {
            var answer = server switch { Answer.Says0 => "0", Answer.Says10 => "10", Answer.Says12a => "12a", _ => "12" };
            if (server != Answer.Says0) s.SeedContentFile("Android/version", Encoding.UTF8.GetBytes(answer));
            // The map is serialised under the valid name x and then edited as text, so the path in
            // the bundle name is the one thing wrong with it.
            var bad = new AssetMapObject { version = 12, bundles = [Entry("x", A)] }.ToJson().Replace("\"x\"", "\"../x\"");
            // Seeded for each row with a server, even where 10 or nothing is announced. A client
            // that wrongly went for version 12 would find a map there and fail the assertions
            // below.
            s.SeedContentFile("Android/12/assetmap_a.json", Encoding.UTF8.GetBytes(server == Answer.Says12BadMap ? bad : Map(12).ToJson()));
            // For the row that forces version 5: the forced number takes the place of the
            // announced 12 in the path.
            s.SeedContentFile("Android/5/assetmap_a.json", Encoding.UTF8.GetBytes(Map(5).ToJson()));
        }

        LoadMap();

        Assert.Equal(source, AssetMap.VersionSource);
        Assert.Equal(version, AssetMap.GetVersion());
        // The service must become ready whichever source won, also after a refused download.
        Assert.True(Service.IsReady());
        // A downloaded map is also written to the cache, so the cached text must carry the version
        // just loaded: 12 from the server, 5 when forced.
        if (source is AssetMap.AssetSourceId.R or AssetMap.AssetSourceId.O)
            Assert.Equal(version, AssetMap.DeserializeAssetMapFromJson(AssetMap.GetCachedAssetMapJson())!.version);
        // The text 12a is reported as it came and is not cut down to the number 12.
        if (server == Answer.Says12a)
            Assert.Contains(ErrorReporting.Recent, r => r.Message == "Server returned invalid assetmap version" && r.Keys["assetmap_invalid"] == "12a");
        // A refused map leaves two reports, one for the JSON and one for the fallback, and nothing
        // in the cache that a later start could pick up.
        if (server == Answer.Says12BadMap)
        {
            Assert.Contains(ErrorReporting.Recent, r => r.Message == "Invalid remote assetmap json");
            Assert.Contains(ErrorReporting.Recent, r => r.Message == "Failed to load asset map from remote -- fallback to local");
            Assert.Equal("", AssetMap.GetCachedAssetMapJson());
        }
    }

    [Fact]
    public void Without_a_built_in_map_the_load_still_ends_and_a_second_load_only_logs()
    {
        Start(false, null);
        // Ends only because a failed load also counts as loaded; otherwise the wait inside would
        // run into its time limit.
        LoadMap();
        Assert.Equal(0, AssetMap.GetVersion());
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "Failed to load asset map from resources: file not found.");
        // The host is not stepped after this call, so the loaded state has to hold as soon as it
        // returns.
        AssetMap.Load();
        Assert.True(AssetMap.IsLoaded());
    }

    [Fact]
    public void Lookups_give_an_asset_to_the_first_bundle_listing_it_and_refuse_bad_names()
    {
        var map = new AssetMapObject { version = 1, bundles = [Entry("one", A), Entry("two", [("a.txt", "again"), ("b.txt", "b")])] };
        var table = map.CreateAssetLookupTable();
        Assert.Equal("one", table["a.txt"].name);
        Assert.Equal("two", table["b.txt"].name);
        // Writing, reading and writing again must give the same text, which compares the
        // serialised fields without going through the arrays one by one.
        Assert.Equal(map.ToJson(), AssetMap.DeserializeAssetMapFromJson(map.ToJson())!.ToJson());
        // Each text breaks one rule: the root is an object, the version is a number, bundle names
        // and dependencies are not paths, a checksum is not negative, and the text is JSON at all.
        foreach (var bad in new[] { "[]", "{\"version\":\"x\"}", "{\"bundles\":[{\"name\":\"a/b\"}]}", "{\"bundles\":[{\"name\":\"a\",\"deps\":[\"..\"]}]}", "{\"bundles\":[{\"name\":\"a\",\"crc\":-1}]}", "not json" })
            Assert.Null(AssetMap.DeserializeAssetMapFromJson(bad));
        // Correct JSON apart from its size. The padding alone has MaxMapChars characters, so the
        // text around it pushes the total over the limit.
        Assert.Null(AssetMap.DeserializeAssetMapFromJson("{\"version\":1,\"bundles\":[" + new string(' ', AssetMap.MaxMapChars) + "]}"));
    }

    [Fact]
    public void The_baked_list_skips_comments_and_empty_lines()
    {
        // The input mixes all three line endings. If a lone carriage return did not end a line,
        // game_data_bundle would vanish into the comment before it.
        Assert.Equal(["shader_bundle", "game_data_bundle"], AssetBundleUtility.ParseBakedList("#decorations_home\r\nshader_bundle\n\n#x\rgame_data_bundle\n"));
    }

    [Fact]
    public void The_shipped_map_and_list_name_the_core_bundles_and_the_list_starts_with_a_comment()
    {
        string? content = null;
        // Climbs from the test binaries to the folder holding the solution file, so the
        // repository's own content is read wherever the build output lies beneath it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && content is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) content = Path.Combine(dir.FullName, "content");
        var list = File.ReadAllText(Path.Combine(content!, "resources", "include_bundles.txt"));
        Assert.StartsWith("#", list);
        Assert.Equal([.. BlueprintDB.CoreAssetBundleNames, Level.k_prerequisiteBundle], AssetBundleUtility.ParseBakedList(list));
        var map = AssetMap.DeserializeAssetMapFromJson(File.ReadAllText(Path.Combine(content!, "resources", "assetmap_a.json")));
        // Order counts here, but the map may list the prerequisite bundle at any position, so it
        // is filtered out and looked for separately.
        Assert.Equal(BlueprintDB.CoreAssetBundleNames, map!.bundles.Select(b => b.name).Where(n => n != Level.k_prerequisiteBundle));
        Assert.Contains(Level.k_prerequisiteBundle, map.bundles.Select(b => b.name));   // the empty bundle every level load asks for first
    }
}
