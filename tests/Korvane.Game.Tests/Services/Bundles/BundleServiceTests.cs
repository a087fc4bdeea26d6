/*
 * Follows bundles through the bundle service from the request to the answer: built-in folders,
 * shared downloaders, parallel reads, retries, and archives fetched from the server, cached or
 * refused. A test starts the fixture, loads the map and then asks for bundles by name; the map
 * comes first because the service finds names and dependencies in it. Answers arrive by callback
 * while the host is stepped, or within the call when the bundles are already loaded. Failures are
 * judged by the records in ErrorReporting, whose number and frames reveal the retries.
 */
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Services.AssetBundles;

namespace Zarvo.Korvane.Tests.Services.Bundles;

public sealed class BundleServiceTests : BundleTest
{
    private static readonly (string, string)[] BaseFiles = [("common.txt", "shared")];
    private static readonly (string, string)[] LevelFiles = [("Levels/x.txt", "<map/>")];
    /// <summary>
    /// StartBuiltIn writes no folder for this content, so it can be had only from the server or the
    /// cache.
    /// </summary>
    private static readonly (string, string)[] RemoteFiles = [("remote.txt", "from afar")];

    /// <summary>
    /// The dependencies stand in the map entry of level_b, while the manifests on disk list none,
    /// so base_b can come along only by way of the map. lost_b is missing from the map on purpose.
    /// A map passed in replaces the default one, but the two folders and the baked list stay.
    /// </summary>
    private void StartBuiltIn(bool withServer = false, AssetMapObject? map = null)
    {
        // The leading # turns shader_bundle into a comment, so it must not count as baked.
        Write(Path.Combine(ContentRoot, "resources", "include_bundles.txt"), "#shader_bundle\nbase_b\nlevel_b\n");
        Start(withServer, map ?? new AssetMapObject
        {
            version = 10,
            bundles = [Entry("base_b", BaseFiles), Entry("level_b", LevelFiles, ["base_b", "lost_b"])],
        }, ("base_b", BaseFiles, []), ("level_b", LevelFiles, []));
    }

    [Fact]
    public void Built_in_bundles_load_with_their_dependencies_and_serve_their_assets()
    {
        StartBuiltIn();
        LoadMap();
        // The map already knows which bundle holds the asset, but that bundle is not loaded: the
        // answer is null, with a report naming the bundle.
        Assert.Null(Service.GetAsset<TextAsset>("Levels/x.txt"));
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "Tried to load asset before loading bundle" && r.Keys["asset_bundle"] == "level_b");
        Assert.DoesNotContain("shader_bundle", AssetBundleUtility.GetBakedAssetBundleNames());
        Assert.True(AssetBundleUtility.IsAssetBundleBaked(AssetMap.TryGetBundleInfo("level_b")));

        var (bundles, error) = LoadBundles("level_b");
        // A partial answer: the bundles that were found are handed over together with the error
        // about the missing one.
        Assert.Equal(["base_b", "level_b"], bundles.Keys.Order());
        Assert.Equal("requested unknown bundles", error); // the dependency the map lacks
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "LoadAssetBundlesAsync" && r.Keys["bundle_unknown"] == "lost_b");
        Assert.Equal("<map/>", Service.GetAsset<TextAsset>("Levels/x.txt")!.Text);
        Assert.True(Service.IsAssetBundled("common.txt"));
        Assert.Same(Service, BlueprintDB.BundleService);

        // Already loaded: answered within the call, without an error.
        string? again = "unset";
        // Neither -1 nor the text "unset" can come from the callback. As the host is not stepped
        // before the assertion, a match proves that the callback ran within the call.
        int count = -1;
        Service.LoadAssetBundlesAsync(["base_b"], null, (b, e) => { count = b.Count; again = e; });
        Assert.Equal((1, (string?)null), (count, again));

        // An unknown top-level name is reported, not passed over in silence.
        Service.LoadAssetBundlesAsync(["nowhere"], null, (b, e) => { count = b.Count; again = e; });
        Assert.Equal((0, "requested unknown bundles"), (count, again));

        Dictionary<string, TextAsset?>? assets = null;
        string? assetsError = null;
        Service.GetAssetsAsync<TextAsset>(["common.txt", "missing.txt"], null, (a, e) => { assets = a; assetsError = e; });
        Host.StepUntil(() => assets is not null);
        // A missing asset is left out of the dictionary, not stored as null, and the found one is
        // still delivered.
        Assert.Equal(["common.txt"], assets!.Keys);
        Assert.Equal("requested unknown assets", assetsError);
    }

    [Fact]
    public void Two_requests_for_one_bundle_share_its_downloader_and_a_late_joiner_gets_the_result()
    {
        StartBuiltIn();
        LoadMap();
        var got = new List<global::Korvane.Engine.AssetBundle>();
        Service.LoadAssetBundlesAsync(["base_b"], null, (b, _) => got.Add(b["base_b"]));
        // Issued before the host takes a step, so it meets the first request's downloader still at
        // work and must join it, leaving one active downloader instead of two.
        Service.LoadAssetBundlesAsync(["base_b"], null, (b, _) => got.Add(b["base_b"]));
        Assert.Equal(1, AssetBundleDownloaderFactory.ActiveCount);
        Host.StepUntilReal(() => got.Count == 2, TimeSpan.FromSeconds(10), "both requests");
        // Both callers get the same bundle object, so the bundle was loaded once.
        Assert.Same(got[0], got[1]);
        Assert.Equal(0, AssetBundleDownloaderFactory.ActiveCount);

        // Created directly, not through a request, so the test can still hold the downloader after
        // it has finished.
        var downloader = new AssetBundleDownloader(AssetMap.TryGetBundleInfo("level_b")!);
        downloader.Run();
        Host.StepUntilReal(() => downloader.isDone, TimeSpan.FromSeconds(10), "the downloader");
        (string, global::Korvane.Engine.AssetBundle?, string?)? late = null;
        // The downloader is already done and the host is not stepped again, so the listener has to
        // be called from within AddListeners.
        downloader.AddListeners(null, (n, b, e) => late = (n, b, e));
        Assert.Equal("level_b", late!.Value.Item1);
        Assert.NotNull(late.Value.Item2);
        Assert.Null(late.Value.Item3);
    }

    [Fact]
    public void Bundles_on_disk_are_read_side_by_side_so_three_take_the_frames_of_one()
    {
        DeterministicHost = true;
        (string, string)[] Files(string n) => [(n + ".txt", "text of " + n)];
        string[] names = ["a_b", "b_b", "c_b", "d_b"];
        Write(Path.Combine(ContentRoot, "resources", "include_bundles.txt"), string.Join("\n", names) + "\n");
        Start(false, new AssetMapObject { version = 10, bundles = names.Select(n => Entry(n, Files(n))).ToArray() },
            names.Select(n => (n, Files(n), Array.Empty<string>())).ToArray());
        LoadMap();

        // Counts engine frames instead of time, which is repeatable on the deterministic host. The
        // names must be passed in alphabetical order, since they are compared with the sorted
        // keys.
        long FramesFor(params string[] wanted)
        {
            Dictionary<string, global::Korvane.Engine.AssetBundle>? got = null;
            long from = Host.Engine.FrameCount;
            Service.LoadAssetBundlesAsync(wanted.ToList(), null, (b, e) => { Assert.Null(e); got = b; });
            Host.StepUntil(() => got is not null, 100, "the bundles");
            Assert.Equal(wanted, got!.Keys.Order());
            return Host.Engine.FrameCount - from;
        }

        // Measured with a bundle that the next request does not use: one already loaded would be
        // answered at once and spoil the comparison.
        long one = FramesFor("d_b");
        // Read one after another, three bundles would need more frames than one, so equal counts
        // show that the reads overlap.
        Assert.Equal(one, FramesFor("a_b", "b_b", "c_b"));
        Assert.Equal("text of b_b", Service.GetAsset<TextAsset>("b_b.txt")!.Text);
    }

    [Fact]
    public void With_downloads_off_a_bundle_neither_built_in_nor_cached_tries_the_folder_five_times_on_the_clock()
    {
        // The map lists ghost_b, but it has no folder and there is no server, so each try has to
        // fail.
        StartBuiltIn(map: new AssetMapObject { version = 10, bundles = [Entry("ghost_b", RemoteFiles)] });
        LoadMap();
        // The frames in which a local try was seen to fail. The pause of 0.3141 s makes 0.3141 x
        // 60 = 18.8 frames, so the next failure comes 19 frames later at the earliest.
        var frames = new List<long>();
        var seen = 0;
        (Dictionary<string, global::Korvane.Engine.AssetBundle>, string?)? result = null;
        Service.LoadAssetBundlesAsync(["ghost_b"], null, (b, e) => result = (b, e));
        // The wait condition doubles as a probe: whenever the number of local errors has changed,
        // it notes the current frame.
        Host.StepUntil(() =>
        {
            var n = Records("AssetBundleLocalError").Count;
            if (n != seen) { seen = n; frames.Add(Host.Engine.FrameCount); }
            // Gives the thread reading the folder some real time; without it the frame limit could
            // be used up before a read has finished.
            if (result is null) Thread.Sleep(1);
            return result is not null;
        }, maxFrames: 2000);

        // Disabled downloads are given up after a single error, without the repeated tries that a
        // refused archive gets. After that come five local tries and one abort.
        var disabled = Assert.Single(Records("AssetBundleDownloadError"));
        Assert.Equal("downloads are disabled", disabled.Keys["bundle_reason"]);
        Assert.Single(Records("AssetBundleDownloadFail"));
        Assert.Equal(5, Records("AssetBundleLocalError").Count);
        Assert.Single(Records("AssetBundleLocalAbort"));
        // 0.3141 s at 60 frames a second between tries; each try reads the folder off the main thread, so a busy machine
        // can add a few frames to a gap, never take any away.
        for (int i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], 19, 60);
        Assert.Empty(result!.Value.Item1);
        Assert.Equal("failed to download one or more asset bundles", result.Value.Item2);
    }

    [Fact]
    public void A_bundle_from_the_server_is_cached_and_loads_offline_at_the_next_start()
    {
        StartBuiltIn(withServer: true);
        // Version 12 beats the built-in 10, so this map takes over. It still lists base_b, but
        // remote_b is found on the server alone.
        var map = new AssetMapObject { version = 12, bundles = [Entry("base_b", BaseFiles), Entry("remote_b", RemoteFiles)] };
        Server!.SeedContentFile("Android/version", Encoding.UTF8.GetBytes("12"));
        Server.SeedContentFile("Android/12/assetmap_a.json", Encoding.UTF8.GetBytes(map.ToJson()));
        Server.SeedContentFile("Android/12/remote_b", Zip("remote_b", RemoteFiles, []));
        LoadMap();
        Assert.Equal(AssetMap.AssetSourceId.R, AssetMap.VersionSource);

        var (bundles, error) = LoadBundles("remote_b");
        Assert.Null(error);
        // The 1 is the bundle's own version, the default in Entry, and not the map's version 12.
        Assert.True(BundleCache.IsCachedAtVersion("remote_b", 1));
        Assert.Equal("from afar", Service.GetAsset<TextAsset>("remote.txt")!.Text);

        // Next start, offline: the cached map and the cached bundle.
        Service.UnloadAllAssetBundles();
        // Imitates a restart: the bundles have been unloaded and the loaded map is forgotten, but
        // its cached copy remains. With downloads off as well, the cache is the one place left
        // that has remote_b.
        AssetMap.ResetForTests();
        AssetBundleUtility.ForceDisableDownloads(true);
        LoadMap();
        Assert.Equal(AssetMap.AssetSourceId.C, AssetMap.VersionSource);
        Assert.True(AssetBundleUtility.IsAssetBundleCached("remote_b"));
        (bundles, error) = LoadBundles("remote_b");
        Assert.Null(error);
        Assert.Equal("from afar", Service.GetAsset<TextAsset>("remote.txt")!.Text);

        // Clears the stored bundle and the cached map, and the service no longer counts the bundle
        // as loaded, although the test does not unload it again.
        AssetBundleUtility.ClearCache();
        Assert.False(BundleCache.IsCachedAtVersion("remote_b", 1));
        Assert.Equal("", AssetMap.GetCachedAssetMapJson());
        Assert.False(Service.IsAssetBundleLoaded("remote_b"));
    }

    [Theory]
    [InlineData("crc")]
    [InlineData("escape")]
    public void A_refused_download_fails_with_records_and_leaves_the_cache_clean(string fault)
    {
        StartBuiltIn(withServer: true);
        var map = new AssetMapObject { version = 12, bundles = [Entry("remote_b", RemoteFiles)] };
        Server!.SeedContentFile("Android/version", Encoding.UTF8.GetBytes("12"));
        Server.SeedContentFile("Android/12/assetmap_a.json", Encoding.UTF8.GetBytes(map.ToJson()));
        // The first archive's manifest carries a checksum with three bits flipped, so it fits
        // neither the files nor the map. The second has the right checksum but an additional entry
        // whose path climbs out of the target folder.
        Server.SeedContentFile("Android/12/remote_b", fault == "crc"
            ? Zip("remote_b", RemoteFiles, [], Crc(RemoteFiles) ^ 7)
            : Zip("remote_b", RemoteFiles, [], null, ("../../outside.txt", "x")));
        LoadMap();

        (Dictionary<string, global::Korvane.Engine.AssetBundle>, string?)? result = null;
        // Requested here directly, not through LoadBundles, because the frame of each error has to
        // be noted while waiting.
        Service.LoadAssetBundlesAsync(["remote_b"], null, (b, e) => result = (b, e));
        var frames = new List<long>();
        // Ten tries have nine pauses between them, 45 x 0.3141 s = 14.1 s or about 848 frames in
        // all, so the frame limit leaves plenty of room.
        Host.StepUntil(() =>
        {
            if (Records("AssetBundleDownloadError").Count != frames.Count) frames.Add(Host.Engine.FrameCount);
            if (result is null) Thread.Sleep(1);
            return result is not null;
        }, maxFrames: 20000);
        // The back-off grows with the attempts made: k x 0.3141 s (at 60 frames a second) after the k-th.
        for (int k = 1; k < frames.Count; k++) Assert.InRange(frames[k] - frames[k - 1], (long)Math.Floor(k * 0.3141 * 60), (long)(k * 0.3141 * 60) + 120);

        Assert.Equal("failed to download one or more asset bundles", result!.Value.Item2);
        var errors = Records("AssetBundleDownloadError");
        // Ten download tries are made and reported as one failure; after them the built-in folder
        // is still tried five times.
        Assert.Equal(10, errors.Count);
        Assert.Contains("refused", errors[0].Keys["bundle_reason"]);
        Assert.Single(Records("AssetBundleDownloadFail"));
        Assert.Equal(5, Records("AssetBundleLocalError").Count);
        Assert.False(BundleCache.IsCachedAtVersion("remote_b", 1));
        // A cache folder that was never created counts as empty; otherwise even a partly written
        // file fails the test.
        var left = Directory.Exists(BundleCache.Root) ? Directory.GetFiles(BundleCache.Root, "*", SearchOption.AllDirectories) : [];
        Assert.Empty(left);
        Assert.False(File.Exists(Path.Combine(AppPaths.DataDir, "..", "outside.txt")));
    }
}
