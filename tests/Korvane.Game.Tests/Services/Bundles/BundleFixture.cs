/*
 * Prepares a complete bundle environment for a test and takes it down again. Start writes the
 * built-in files, starts a headless host on them, resets the statics, rebuilds the contexts and
 * registers a new bundle service. LoadMap comes after Start, and LoadBundles after LoadMap; both
 * step the host until the asynchronous work has ended. The static helpers build a bundle as a
 * folder, a zip or a map entry from the same list of files, so their checksums agree unless a test
 * overrides one.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Server;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Services.Bundles;

/// <summary>
/// A content folder with built-in bundles and the built-in map, a headless host on it, the bundle service
/// registered, and optionally the in-process server as the content server.
/// </summary>
public abstract class BundleTest : ContextTest
{
    protected readonly string ContentRoot = Directory.CreateTempSubdirectory("korvane-bundles-").FullName;
    /// <summary>
    /// Null until Start has run, which is why Dispose calls it conditionally.
    /// </summary>
    protected HeadlessHost Host = null!;
    protected RunningServer? Server;
    protected AssetBundleService Service = null!;

    /// <summary>Set before <see cref="Start"/>: the host runs deterministic, so bundle reads end in a set frame.</summary>
    protected bool DeterministicHost;

    /// <summary>
    /// Only the bundles passed here get a folder on disk. Naming a bundle in the map alone is how a
    /// test describes one that cannot be found locally.
    /// </summary>
    protected void Start(bool withServer, AssetMapObject? builtIn, params (string Name, (string Path, string Text)[] Files, string[] Deps)[] bundles)
    {
        foreach (var (name, files, deps) in bundles) WriteFolder(Path.Combine(ContentRoot, "bundles", name), name, files, deps);
        if (builtIn is not null) Write(Path.Combine(ContentRoot, "resources", "assetmap_a.json"), builtIn.ToJson());
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = ContentRoot, Deterministic = DeterministicHost });
        ResetStatics();
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        VxApp.CheckContexts();
        AssetBundleUtility.SetAssetBundlePlatform(AssetBundlePlatform.Android);
        // Either a running server is configured as the backend, or downloads are forced off, so a
        // test without a server does not reach for the network.
        if (withServer)
        {
            // Port 0 lets the system pick a free port, and the address in use is then taken from
            // Server.Url.
            Server = KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName }).GetAwaiter().GetResult();
            Assert.True(BackendEndpoints.Configure(Server.Url, out var error), error);
        }
        else AssetBundleUtility.ForceDisableDownloads(true);
        Service = new AssetBundleService();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IAssetBundleService), Service)], null);
    }

    /// <summary>
    /// Runs in Start and again in Dispose, so a test neither inherits this state nor leaves it
    /// behind. The cached map text survives AssetMap.ResetForTests, which the offline restart test
    /// relies on.
    /// </summary>
    private static void ResetStatics()
    {
        AssetMap.ResetForTests();
        AssetBundleUtility.ResetForTests();
        AssetBundleDownloaderFactory.ResetForTests();
    }

    public override void Dispose()
    {
        BlueprintDB.BundleService = null;
        ResetStatics();
        if (Server is not null)
        {
            // The endpoint is cleared before the server stops, so nothing is left pointing at a
            // dead address.
            BackendEndpoints.Configure(null, out _);
            Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        Host?.Dispose();
        // Best effort, after the host has been disposed: a file still held open must not fail a
        // test that has passed.
        try { Directory.Delete(ContentRoot, true); } catch (IOException) { }
        base.Dispose();
    }

    protected static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Carries one running checksum over the files' bytes in list order, starting at 0. Reordering
    /// the files changes the result, their paths do not, and an empty list gives 0.
    /// </summary>
    public static uint Crc((string Path, string Text)[] files)
    {
        uint c = 0;
        foreach (var (_, t) in files) c = Crc32.Append(c, Encoding.UTF8.GetBytes(t));
        return c;
    }

    /// <summary>
    /// Passing crc writes a manifest that disagrees with its files; with null the matching checksum
    /// is computed.
    /// </summary>
    public static string Manifest(string name, (string Path, string Text)[] files, string[] deps, uint? crc = null) =>
        JsonSerializer.Serialize(new { name, version = 1, crc = crc ?? Crc(files), assets = files.Select(f => f.Path).ToArray(), dependencies = deps });

    private static void WriteFolder(string folder, string name, (string Path, string Text)[] files, string[] deps)
    {
        foreach (var (p, t) in files) Write(Path.Combine(folder, p), t);
        Write(Path.Combine(folder, "bundle.json"), Manifest(name, files, deps));
    }

    /// <summary>
    /// Extra entries are added after the manifest has been built, so neither its asset list nor its
    /// checksum knows of them.
    /// </summary>
    public static byte[] Zip(string name, (string Path, string Text)[] files, string[] deps, uint? crc = null, params (string Path, string Text)[] extra)
    {
        using var ms = new MemoryStream();
        // The archive must be closed before ToArray, because its directory is written on disposal;
        // the last argument keeps the memory stream open for that read.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (p, t) in files.Append(("bundle.json", Manifest(name, files, deps, crc))).Concat(extra))
                using (var w = new StreamWriter(zip.CreateEntry(p).Open())) w.Write(t);
        return ms.ToArray();
    }

    /// <summary>
    /// The byte count sums string lengths, which matches the UTF-8 size as long as the texts are
    /// ASCII: alpha counts 5.
    /// </summary>
    public static AssetMapBundle Entry(string name, (string Path, string Text)[] files, string[]? deps = null, uint version = 1, uint? crc = null) => new()
    {
        name = name, version = version, crc = crc ?? Crc(files), bytes = (ulong)files.Sum(f => f.Text.Length),
        assets = files.Select(f => f.Path).ToArray(), deps = deps ?? [],
    };

    protected void LoadMap()
    {
        AssetMap.Load();
        Host.StepUntilReal(AssetMap.IsLoaded, TimeSpan.FromSeconds(10), "the asset map");
    }

    protected (Dictionary<string, global::Korvane.Engine.AssetBundle> Bundles, string? Error) LoadBundles(params string[] names)
    {
        (Dictionary<string, global::Korvane.Engine.AssetBundle>, string?)? got = null;
        int calls = 0;
        Service.LoadAssetBundlesAsync(names.ToList(), null, (b, e) => { calls++; got = (b, e); });
        Host.StepUntilReal(() => got is not null, TimeSpan.FromSeconds(20), "the bundles");
        // Two more frames after the answer give a wrongly repeated callback the chance to show up
        // in the count.
        Host.Step(2);
        Assert.Equal(1, calls);
        return got!.Value;
    }

    /// <summary>
    /// ToList takes a copy, so a list held by a test does not grow with later reports.
    /// </summary>
    protected IReadOnlyList<NonFatalRecord> Records(string name) => ErrorReporting.Recent.Where(r => r.Name == name).ToList();
}
