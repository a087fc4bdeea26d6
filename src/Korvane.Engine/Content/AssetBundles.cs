using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Korvane.Engine;

/// <summary>
/// A loaded bundle: a folder <c>content/bundles/&lt;name&gt;/</c> whose <c>bundle.json</c> lists its files. Asset names are
/// the listed paths ("Levels/x.tmx"); they can also be asked for without the extension ("Levels/x").
/// </summary>
public sealed class AssetBundle
{
    private Dictionary<string, byte[]>? files;
    private readonly string[] assetNames;

    internal AssetBundle(string name, int version, uint crc, string[] assets, string[] dependencies, Dictionary<string, byte[]> files)
    {
        Name = name;
        Version = version;
        Crc = crc;
        assetNames = assets;
        Dependencies = dependencies;
        this.files = files;
    }

    public string Name { get; }
    public int Version { get; }
    public uint Crc { get; }
    public IReadOnlyList<string> Dependencies { get; }
    public bool IsLoaded => files is not null;

    /// <summary>The listed asset paths, in the order of the manifest.</summary>
    public string[] AllAssetNames => (string[])assetNames.Clone();

    public bool Contains(string asset) => Resolve(asset) is not null;

    /// <summary>
    /// Loads a listed asset: <see cref="TextAsset"/> from its bytes, <see cref="Template"/> from the templates
    /// registered for this bundle, and other kinds through <see cref="AssetBundles.RegisterDecoder{T}"/>.
    /// </summary>
    public T? LoadAsset<T>(string asset) where T : class
    {
        if (files is null)
        {
            EngineLog.Error($"Bundle '{Name}' is unloaded; cannot load '{asset}'.");
            return null;
        }
        if (typeof(T) == typeof(Template))
        {
            var t = Templates.Get(asset);
            if (t is not null && string.Equals(t.Bundle, Name, StringComparison.OrdinalIgnoreCase)) return (T)(object)t;
        }
        var key = Resolve(asset);
        if (key is null)
        {
            EngineLog.Error($"Bundle '{Name}' has no asset '{asset}'.");
            return null;
        }
        var bytes = files[key];
        var shortName = Path.GetFileNameWithoutExtension(key);
        if (typeof(T) == typeof(TextAsset)) return (T)(object)new TextAsset(shortName, bytes);
        var decoded = AssetBundles.Decode(typeof(T), key, bytes);
        if (decoded is null) EngineLog.Error($"Asset '{key}' of bundle '{Name}' cannot be read as {typeof(T).Name}.");
        return (T?)decoded;
    }

    /// <summary>Forgets the bundle; with <paramref name="unloadAssets"/> its file data is dropped at once.</summary>
    public void Unload(bool unloadAssets)
    {
        AssetBundles.Forget(this);
        if (unloadAssets) files?.Clear();
        files = null;
    }

    private string? Resolve(string asset)
    {
        if (files is null || string.IsNullOrEmpty(asset)) return null;
        var a = asset.Replace('\\', '/');
        foreach (var n in assetNames)
            if (string.Equals(n, a, StringComparison.OrdinalIgnoreCase)) return n;
        foreach (var n in assetNames)
        {
            var dot = n.LastIndexOf('.');
            if (dot > n.LastIndexOf('/') && string.Equals(n[..dot], a, StringComparison.OrdinalIgnoreCase)) return n;
        }
        return null;
    }

    public override string ToString() => $"{Name} v{Version}";
}

/// <summary>An asynchronous bundle load. It fails at once for an invalid name.</summary>
public sealed class BundleRequest : IYieldable
{
    private readonly CompletionEvent<BundleRequest> completed = new();
    private volatile float progress;

    internal BundleRequest(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : progress;
    public AssetBundle? Bundle { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the load ends; a handler added after that runs at once.</summary>
    public event Action<BundleRequest>? Completed
    {
        add => completed.Add(value, this, IsDone, $"Completed of bundle load '{Name}'");
        remove => completed.Remove(value);
    }

    bool IYieldable.KeepWaiting => !IsDone;

    internal void SetProgress(float p) => progress = Math.Clamp(p, 0f, 0.99f);

    internal void Finish(AssetBundle? bundle, string? error)
    {
        if (IsDone) return;
        Bundle = bundle;
        Error = error;
        IsDone = true;
        completed.Fire(this, $"Completed of bundle load '{Name}'");
    }
}

/// <summary>
/// Loads bundles from <c>content/bundles/</c>. A manifest holds "name", "version", "crc", "assets" and "dependencies";
/// the CRC-32 runs over the listed files' bytes, one after another in the listed order, and a mismatch fails the load.
/// </summary>
public static partial class AssetBundles
{
    public const string ManifestFile = "bundle.json";

    private static readonly Dictionary<string, AssetBundle> loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BundleRequest> inFlight = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<string, byte[], object?>> decoders = new();
    private static int generation;

    public static string BundlesFolder => Path.Combine(AppPaths.ContentRoot, "bundles");

    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex NamePattern();

    /// <summary>Letters, digits, '_', '.' and '-' only, and not "." or "..".</summary>
    public static bool IsValidName(string? name) => !string.IsNullOrEmpty(name) && name != "." && name != ".." && NamePattern().IsMatch(name);

    public static AssetBundle? GetLoaded(string name) => name is not null && loaded.TryGetValue(name, out var b) ? b : null;

    public static IReadOnlyCollection<AssetBundle> AllLoaded => loaded.Values.ToArray();

    /// <summary>Bundle loads asked for and not yet completed (their files may still be read off the main thread).</summary>
    public static int LoadsInFlight => inFlight.Count;

    /// <summary>Reads other asset kinds from bundle files (the art module registers PNG sprites, for example).</summary>
    public static void RegisterDecoder<T>(Func<string, byte[], T?> decode) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        lock (decoders) decoders[typeof(T)] = (n, b) => decode(n, b);
    }

    internal static object? Decode(Type t, string name, byte[] bytes)
    {
        Func<string, byte[], object?>? d;
        lock (decoders) decoders.TryGetValue(t, out d);
        if (d is null) return null;
        try { return d(name, bytes); }
        catch (Exception e) { ResourceRequest.Report(e, $"decoding '{name}' as {t.Name}"); return null; }
    }

    /// <summary>
    /// Loads a bundle and the bundles it depends on. The files are read and checked off the main thread; the request
    /// completes in a later dispatcher phase. A bundle that is already loaded completes at once.
    /// </summary>
    public static BundleRequest LoadAsync(string name) => LoadCore(name, null);

    /// <summary>As <see cref="LoadAsync"/>, with the bundle itself read from <paramref name="folder"/> (its dependencies from the built-in folder).</summary>
    internal static BundleRequest LoadFromFolderAsync(string name, string folder) => LoadCore(name, folder);

    private static BundleRequest LoadCore(string name, string? mainFolder)
    {
        var request = new BundleRequest(name ?? "");
        if (!IsValidName(name))
        {
            var msg = $"Invalid bundle name '{name}': only letters, digits, '_', '.' and '-' are allowed.";
            EngineLog.Error(msg);
            request.Finish(null, msg);
            return request;
        }
        if (loaded.TryGetValue(name!, out var existing))
        {
            request.Finish(existing, null);
            return request;
        }
        if (inFlight.TryGetValue(name!, out var running)) return running;

        inFlight[name!] = request;
        var folder = BundlesFolder;
        int gen = generation;
        var alreadyLoaded = new HashSet<string>(loaded.Keys, StringComparer.Ordinal);
        void Read()
        {
            var read = new List<BundleData>();
            string? error;
            try { error = ReadWithDependencies(folder, name!, alreadyLoaded, read, new HashSet<string>(StringComparer.Ordinal), request, mainFolder); }
            catch (Exception e) { error = $"{e.GetType().Name}: {e.Message}"; }
            MainThread.Post(() => Complete(gen, request, read, error));
        }
        // A deterministic run reads here, so the request completes in the same later phase every time.
        if (Engine.IsDeterministic) Read();
        else Task.Run(Read);
        return request;
    }

    private static void Complete(int gen, BundleRequest request, List<BundleData> read, string? error)
    {
        if (gen != generation) return;
        inFlight.Remove(request.Name);
        if (error is not null)
        {
            var msg = $"Bundle '{request.Name}' failed to load: {error}";
            EngineLog.Error(msg);
            request.Finish(null, msg);
            return;
        }
        AssetBundle? main = null;
        foreach (var d in read)
        {
            if (!loaded.TryGetValue(d.Name, out var b))
            {
                b = new AssetBundle(d.Name, d.Version, d.Crc, d.Assets, d.Dependencies, d.Files);
                loaded[d.Name] = b;
            }
            if (d.Name == request.Name) main = b;
        }
        request.Finish(main, main is null ? "internal error: the bundle was not read" : null);
    }

    internal static void Forget(AssetBundle b)
    {
        if (loaded.TryGetValue(b.Name, out var current) && current == b) loaded.Remove(b.Name);
    }

    /// <summary>Unloads every bundle and drops loads still running; called at every engine start.</summary>
    internal static void ResetForEngine()
    {
        generation++;
        loaded.Clear();
        inFlight.Clear();
    }

    private sealed record BundleData(string Name, int Version, uint Crc, string[] Assets, string[] Dependencies, Dictionary<string, byte[]> Files);

    /// <summary>Reads a bundle (dependencies first) on a worker thread. Returns an error, or null on success.</summary>
    private static string? ReadWithDependencies(string bundlesFolder, string name, HashSet<string> alreadyLoaded, List<BundleData> into, HashSet<string> visiting, BundleRequest request,
        string? mainFolder = null)
    {
        if (!visiting.Add(name)) return $"dependency cycle through '{name}'";
        var folder = mainFolder ?? Path.Combine(bundlesFolder, name);
        var manifestPath = Path.Combine(folder, ManifestFile);
        if (!File.Exists(manifestPath)) return $"no {ManifestFile} in '{folder}'";

        string mName;
        int version;
        uint crc;
        string[] assets, deps;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(manifestPath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"{ManifestFile} is not a JSON object";
            mName = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name;
            version = root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var vi) ? vi : 0;
            if (!root.TryGetProperty("crc", out var c) || !TryReadCrc(c, out crc)) return $"{ManifestFile} has no valid \"crc\"";
            assets = ReadStrings(root, "assets");
            deps = ReadStrings(root, "dependencies");
        }
        catch (JsonException e) { return $"{ManifestFile} is not valid JSON ({e.Message})"; }
        catch (InvalidOperationException e) { return $"{ManifestFile} is malformed ({e.Message})"; }
        if (mName != name) return $"{ManifestFile} names the bundle '{mName}'";

        foreach (var dep in deps)
        {
            if (!IsValidName(dep)) return $"invalid dependency name '{dep}'";
            if (alreadyLoaded.Contains(dep) || into.Exists(d => d.Name == dep)) continue;
            var depError = ReadWithDependencies(bundlesFolder, dep, alreadyLoaded, into, visiting, request);
            if (depError is not null) return $"dependency '{dep}': {depError}";
        }

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var names = new List<string>(assets.Length);
        uint actual = 0;
        for (int i = 0; i < assets.Length; i++)
        {
            if (!ContentPaths.TryNormalize(assets[i], out var rel, out var why)) return $"asset '{assets[i]}' refused: {why}";
            if (rel == ManifestFile) return $"the manifest cannot list itself";
            if (files.ContainsKey(rel)) return $"asset '{rel}' is listed twice";
            if (!ContentPaths.TryCombine(folder, rel, out var full)) return $"asset '{rel}' lies outside the bundle";
            if (!File.Exists(full)) return $"asset '{rel}' is missing";
            var bytes = File.ReadAllBytes(full);
            actual = Crc32.Append(actual, bytes);
            files[rel] = bytes;
            names.Add(rel);
            request.SetProgress((i + 1f) / (assets.Length + 1f));
        }
        if (actual != crc) return $"CRC mismatch: the manifest says {crc:x8}, the files give {actual:x8}";
        visiting.Remove(name);
        into.Add(new BundleData(name, version, crc, names.ToArray(), deps, files));
        return null;
    }

    private static string[] ReadStrings(JsonElement root, string property)
    {
        if (!root.TryGetProperty(property, out var a) || a.ValueKind == JsonValueKind.Null) return Array.Empty<string>();
        if (a.ValueKind != JsonValueKind.Array) throw new InvalidOperationException($"\"{property}\" must be an array of strings");
        return a.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String
            ? e.GetString()!
            : throw new InvalidOperationException($"\"{property}\" must be an array of strings")).ToArray();
    }

    /// <summary>A number, or a hex string with or without "0x".</summary>
    private static bool TryReadCrc(JsonElement c, out uint crc)
    {
        crc = 0;
        if (c.ValueKind == JsonValueKind.Number) return c.TryGetUInt32(out crc);
        if (c.ValueKind != JsonValueKind.String) return false;
        var s = c.GetString()!.Trim();
        if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) s = s[2..];
        return s.Length is > 0 and <= 8 && uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out crc);
    }
}
