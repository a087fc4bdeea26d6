/*
 * Chooses one asset map out of up to three candidates and then answers look-ups by bundle name or
 * asset name from it. Load either settles at once between the cached and the built-in map, or
 * starts a coroutine that first asks the server for its version and downloads its map only if that
 * one is newer or forced. Both paths end in FinalizeAssetMap, which fills the shared static map,
 * the asset dictionary and the state together. Until then look-ups answer null, false, zero or an
 * empty list, so callers wait for IsLoaded. JSON from the cache, the app or the server passes
 * through the same strict reader, and a downloaded map is cached for later runs.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Korvane;
using EngineBundles = Korvane.Engine.AssetBundles;

namespace Zarvo.Framework.Services.AssetBundles;

/// <summary>One bundle of the asset map.</summary>
public sealed class AssetMapBundle
{
    public string name = "";
    public uint version;
    public uint crc;
    public ulong bytes;
    public string[] assets = [];
    /// <summary>
    /// These names must pass the same bundle name check as the bundle's own name when a map is
    /// read.
    /// </summary>
    public string[] deps = [];
}

/// <summary>The catalogue of the bundles: a version for the whole map and the bundles in catalogue order.</summary>
public sealed class AssetMapObject
{
    /// <summary>
    /// Versions are compared as plain numbers and the higher one is the newer; a map read without
    /// this property gets 0.
    /// </summary>
    public long version;
    public AssetMapBundle[] bundles = [];

    /// <summary>
    /// Scans the array in order, so if two bundles share a name the first one is returned. An
    /// unknown name gives null.
    /// </summary>
    public AssetMapBundle? TryGetBundleInfo(string? bundleName)
    {
        foreach (var b in bundles)
            if (b.name == bundleName) return b;
        return null;
    }

    /// <summary>Asset name to the first bundle, in catalogue order, that lists it.</summary>
    public Dictionary<string, AssetMapBundle> CreateAssetLookupTable()
    {
        // Ordinal keys make look-ups case-sensitive, so "Hero" and "hero" are two assets. TryAdd
        // skips a name that is already present, where Add would throw on an asset listed by two
        // bundles.
        var table = new Dictionary<string, AssetMapBundle>(StringComparer.Ordinal);
        foreach (var b in bundles)
            foreach (var a in b.assets)
                table.TryAdd(a, b);
        return table;
    }

    /// <summary>
    /// Writes the same property names that DeserializeAssetMapFromJson reads; a property renamed
    /// here must be renamed there too, or it is read back as its default or the map is refused.
    /// </summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so its block has to close before the stream is turned
        // into text; otherwise the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", version);
            w.WriteStartArray("bundles");
            foreach (var b in bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", b.name);
                w.WriteNumber("version", b.version);
                w.WriteNumber("crc", b.crc);
                w.WriteNumber("bytes", b.bytes);
                w.WriteStartArray("assets");
                foreach (var a in b.assets) w.WriteStringValue(a);
                w.WriteEndArray();
                w.WriteStartArray("deps");
                foreach (var d in b.deps) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>
/// The asset map in force: the built-in map, the cached copy of the last downloaded map, or the server's map,
/// whichever is newest and acceptable. <see cref="Load"/> runs once; callers poll <see cref="IsLoaded"/>.
/// Every failure ends in a loaded map (an empty one at worst) and an error record, never in an exception.
/// </summary>
public static class AssetMap
{
    public enum State { NotLoaded = 0, Loading = 1, Loaded = 2 }
    /// <summary>
    /// Tells where the map in force came from: C is set for the cached copy, L for the built-in or
    /// the empty map, R for a download that won on its version and O for a download made under a
    /// version override.
    /// </summary>
    public enum AssetSourceId { L = 0, R = 1, C = 2, O = 3 }

    public const string PersistenceKeyPrefix = "KZ_ASSETMAP_JSON_";
    /// <summary>
    /// This is 4 * 1,048,576 = 4,194,304 characters. The download and the reader share the limit,
    /// so a text over it is refused by the reader whatever its source.
    /// </summary>
    public const int MaxMapChars = 4 << 20;
    /// <summary>
    /// A map with exactly this many bundles is still read; one more refuses it.
    /// </summary>
    public const int MaxBundles = 10_000;
    /// <summary>
    /// A 64-bit number needs at most 20 characters with its sign, so this leaves room for white
    /// space around it.
    /// </summary>
    public const int MaxVersionChars = 64;
    public const double VersionTimeoutSeconds = 5;
    public const double MapTimeoutSeconds = 15;

    private static AssetMapObject? _assetMap;
    /// <summary>
    /// Built from the map in FinalizeAssetMap and holding the same bundle objects, so the two
    /// fields must be replaced together.
    /// </summary>
    private static Dictionary<string, AssetMapBundle>? _assetDictionary;
    private static State _loadState = State.NotLoaded;

    public static AssetSourceId VersionSource { get; set; }

    public static State LoadState => _loadState;

    /// <summary>
    /// When downloads are off, the map is loaded by the time this returns. When they are on, the
    /// coroutine finishes the work later and the state stays Loading meanwhile.
    /// </summary>
    public static void Load()
    {
        if (_loadState != State.NotLoaded)
        {
            AssetBundleUtility.LogError("Trying to load asset map again! If this was intentional, use Reload() instead. Current state: " + _loadState);
            return;
        }
        // Set before either branch starts, so that a second call during the download is turned
        // away by the check above.
        _loadState = State.Loading;
        ErrorReporting.RecordKey("network", Network.Reachability.ToString());
        if (AssetBundleUtility.IsAssetBundleDownloadEnabled()) SceneAttachment.AttachTasklet(LoadRemoteAssetMap());
        else LoadLocalAssetMap();
    }

    /// <summary>
    /// Puts the state back to NotLoaded, since Load refuses to run otherwise. Look-ups find nothing
    /// until the new map is in place, and the cached JSON is kept and takes part in the new choice.
    /// </summary>
    public static void Reload()
    {
        _loadState = State.NotLoaded;
        _assetMap = null;
        _assetDictionary = null;
        Load();
    }

    public static bool IsLoaded() => _loadState == State.Loaded;

    /// <summary>
    /// Zero means either that no map is loaded or that the loaded map carries version 0; IsLoaded
    /// tells the two apart.
    /// </summary>
    public static long GetVersion() => _assetMap?.version ?? 0;

    public static AssetMapBundle? TryGetBundleInfo(string? bundleName) => _assetMap?.TryGetBundleInfo(bundleName);

    /// <summary>
    /// A null name, an unknown asset and a map that is not loaded yet all give false with a null
    /// bundle.
    /// </summary>
    public static bool TryGetBundleInfoForAsset(string? assetName, out AssetMapBundle? bundleItem)
    {
        bundleItem = null;
        return assetName is not null && _assetDictionary is not null && _assetDictionary.TryGetValue(assetName, out bundleItem);
    }

    /// <summary>
    /// Builds a new list on each call, so a caller may change it without touching the dictionary.
    /// An asset listed by several bundles appears once.
    /// </summary>
    public static List<string> GetAssetList() => _assetDictionary is null ? new List<string>() : new List<string>(_assetDictionary.Keys);

    public static List<string> GetAllAssetBundleNames()
    {
        var names = new List<string>();
        if (_assetMap is not null) foreach (var b in _assetMap.bundles) names.Add(b.name);
        return names;
    }

    public static void ClearCache() => ClearCachedAssetMapJson();

    /// <summary>
    /// Reads the map shipped with the app. A missing or unreadable one is reported and gives null,
    /// which both load paths accept as "no built-in map".
    /// </summary>
    public static AssetMapObject? GetAssetMapFromResources()
    {
        var name = AssetBundleUtility.GetAssetMapFilenameWithoutExtension();
        var text = Resources.Exists<TextAsset>(name) ? Resources.Load<TextAsset>(name)?.Text : null;
        var file = ContentFaults.ResourceFile(name + ".json");
        // A resource that does not exist, one that loads as null and one with empty text are all
        // treated as a missing file.
        if (string.IsNullOrEmpty(text))
        {
            AssetBundleUtility.LogException("AssetMapException", "Failed to load asset map from resources: file not found.");
            ContentFaults.Note("assetmap", file, "the file is missing");
            return null;
        }
        var map = DeserializeAssetMapFromJson(text);
        if (map is null) ContentFaults.Note("assetmap", file, "it is not a readable asset map: " + LastRefusal);
        return map;
    }

    /// <summary>
    /// Reads both candidates afresh. The remote path comes here after a failed download, while its
    /// other exit passes on the maps it has already read.
    /// </summary>
    private static void LoadLocalAssetMap() => LoadLocalAssetMap(GetAssetMapFromCache(), GetAssetMapFromResources());

    // Ties go to the cached copy. Without a built-in map the cached copy serves, else an empty map (the built-in
    // content then comes from the app's own folders).
    private static void LoadLocalAssetMap(AssetMapObject? cachedMap, AssetMapObject? localMap)
    {
        // With cached 7 and built-in 7 or 6 the cached map is used; with cached 6 and built-in 7
        // the built-in one is.
        if (cachedMap is not null && (localMap is null || cachedMap.version >= localMap.version)) FinalizeAssetMap(cachedMap, AssetSourceId.C);
        else FinalizeAssetMap(localMap ?? new AssetMapObject(), AssetSourceId.L);
    }

    /// <summary>
    /// Settles the version to ask for, compares it with the two maps at hand, and then either
    /// downloads or falls back. Each way out finalizes a map, which is what takes the state from
    /// Loading to Loaded.
    /// </summary>
    private static IEnumerator LoadRemoteAssetMap()
    {
        long remoteVersion = -1;
        bool forced = false;
        var overrideText = AssetBundleUtility.AssetVersionOverride;
        if (!string.IsNullOrEmpty(overrideText))
        {
            // Only a sign and surrounding white space are allowed besides digits. A valid override
            // skips the version request and also the comparison below, so it can ask for an older
            // map than the one cached.
            if (long.TryParse(overrideText, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var o))
            {
                remoteVersion = o;
                forced = true;
            }
            else AssetBundleUtility.LogError("Ignoring asset map version override that is not a number: " + overrideText);
        }
        if (!forced)
        {
            bool got = false;
            var version = GetAssetMapVersionFromRemote(v => { remoteVersion = v; got = true; });
            while (version.MoveNext()) yield return version.Current;
            if (!got) remoteVersion = -1;
        }
        ErrorReporting.RecordKey("remote_assetmap_version", remoteVersion.ToString(CultureInfo.InvariantCulture));

        var cached = GetAssetMapFromCache();
        var local = GetAssetMapFromResources();
        // A missing built-in map counts as -1, so any positive server version is newer than it.
        var localVersion = local?.version ?? -1;
        // The server's map must be newer than both others. Remote 12 with cached 10 and built-in
        // 11 downloads; remote 12 with cached 12, or with built-in 12, does not. A failed version
        // request leaves -1, which fails the first test.
        if (forced || (remoteVersion > 0 && (cached is null || cached.version < remoteVersion) && localVersion < remoteVersion))
        {
            var source = forced ? AssetSourceId.O : AssetSourceId.R;
            bool ok = false;
            var download = GetAssetMapFromRemote(remoteVersion, (json, map) =>
            {
                // The text is stored exactly as received and only after it has been read
                // successfully, so a refused download never replaces the cached copy.
                SetCachedAssetMapJson(json);
                FinalizeAssetMap(map, source);
                ok = true;
            }, () => { });
            while (download.MoveNext()) yield return download.Current;
            if (!ok)
            {
                AssetBundleUtility.LogException("AssetMapException", "Failed to load asset map from remote -- fallback to local");
                LoadLocalAssetMap();
            }
            yield break;
        }
        ErrorReporting.RecordLog(string.Format("Choose local assetmap over remote: remote={0}, cached={1}, local={2}",
            remoteVersion, cached?.version.ToString(CultureInfo.InvariantCulture) ?? "", localVersion));
        LoadLocalAssetMap(cached, local);
    }

    /// <summary>
    /// Calls back exactly once: with the parsed version, or with -1 after three attempts. A branch,
    /// when set, becomes an extra path segment before the app version.
    /// </summary>
    private static IEnumerator GetAssetMapVersionFromRemote(Action<long> callback)
    {
        var branch = AssetBundleUtility.BuildBranch;
        var url = string.IsNullOrEmpty(branch)
            ? string.Format("{0}/version/{1}", AssetBundleUtility.EndPointUrl, VxApp.AppVersion)
            : string.Format("{0}/version/{1}/{2}", AssetBundleUtility.EndPointUrl, branch, VxApp.AppVersion);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (attempt > 0) yield return null;
            AssetBundleUtility.LogWarning("Fetching assetmap version, url=" + url);
            var op = WebRequest.Get(url, TimeSpan.FromSeconds(VersionTimeoutSeconds), MaxVersionChars);
            yield return op;
            // A failed request and an unreadable answer both use up an attempt; only the
            // unreadable answer is reported with its body.
            if (op.Error != WebError.None) continue;
            var body = op.Text ?? "";
            if (TryParseVersion(body, out var v))
            {
                callback(v);
                yield break;
            }
            AssetBundleUtility.LogException("AssetMapException", "Server returned invalid assetmap version",
                [new KeyValuePair<string, string>("assetmap_invalid", body)]);
        }
        AssetBundleUtility.LogException("AssetMapFail", "Failed to fetch assetmap version too many times -- giving up!");
        callback(-1);
    }

    /// <summary>
    /// Accepts "42" with a line break after it, but not "1,000" or "4.2". Null or empty text gives
    /// false. Negative numbers parse, and the coroutine then ignores them when they come from the
    /// server.
    /// </summary>
    public static bool TryParseVersion(string? body, out long version) =>
        long.TryParse(body, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out version);

    /// <summary>
    /// Makes one request and ends in exactly one of the two callbacks. A transport error and a body
    /// that the reader refuses are logged apart but both lead to the failure callback.
    /// </summary>
    private static IEnumerator GetAssetMapFromRemote(long version, Action<string, AssetMapObject> successCallback, Action failureCallback)
    {
        var url = string.Format("{0}/{1}/{2}", AssetBundleUtility.EndPointUrl, version.ToString(CultureInfo.InvariantCulture), AssetBundleUtility.GetAssetMapFilename());
        AssetBundleUtility.LogWarning("Downloading assetmap, url=" + url);
        var op = WebRequest.Get(url, TimeSpan.FromSeconds(MapTimeoutSeconds), MaxMapChars);
        yield return op;
        if (op.Error != WebError.None)
            AssetBundleUtility.LogException("AssetMapException", "Failed to download remote assetmap",
                [new KeyValuePair<string, string>("assetmap_error", op.ErrorMessage ?? op.Error.ToString())]);
        else
        {
            var body = op.Text ?? "";
            var map = DeserializeAssetMapFromJson(body);
            if (map is not null)
            {
                successCallback(body, map);
                yield break;
            }
            // At most the first 256 characters of the refused body go into the error record, as
            // the body itself may run to millions.
            AssetBundleUtility.LogException("AssetMapException", "Invalid remote assetmap json",
                [new KeyValuePair<string, string>("assetmap_json", body.Length > 256 ? body[..256] : body)]);
        }
        AssetBundleUtility.LogException("AssetMapException", "Failed to download remote assetmap too many times -- giving up!");
        failureCallback();
    }

    /// <summary>
    /// The state is set last, so whoever sees Loaded also finds the map and its dictionary filled.
    /// The recorded key joins source and version, for example "C_42".
    /// </summary>
    private static void FinalizeAssetMap(AssetMapObject map, AssetSourceId source)
    {
        ErrorReporting.RecordKey("asset_map_version", string.Format("{0}_{1}", source, map.version));
        VersionSource = source;
        _assetMap = map;
        _assetDictionary = map.CreateAssetLookupTable();
        _loadState = State.Loaded;
    }

    /// <summary>
    /// Gives null both when nothing is stored and when the stored text is refused; the caller then
    /// goes on with the other candidates.
    /// </summary>
    private static AssetMapObject? GetAssetMapFromCache()
    {
        var json = GetCachedAssetMapJson();
        return string.IsNullOrEmpty(json) ? null : DeserializeAssetMapFromJson(json);
    }

    /// <summary>
    /// The platform suffix gives each platform its own cached map under the shared prefix.
    /// </summary>
    public static string GetAssetMapPersistenceKey() => PersistenceKeyPrefix + AssetBundleUtility.GetPlatformSuffix();
    public static string GetCachedAssetMapJson() => Preferences.GetString(GetAssetMapPersistenceKey(), "");

    public static void SetCachedAssetMapJson(string json)
    {
        Preferences.SetString(GetAssetMapPersistenceKey(), json);
        Preferences.Save();
    }

    public static void ClearCachedAssetMapJson()
    {
        Preferences.DeleteKey(GetAssetMapPersistenceKey());
        Preferences.Save();
    }

    /// <summary>
    /// Reads a map within size limits. A bundle or dependency whose name is not a valid bundle name, or an asset
    /// name that is not text, refuses the whole map (it may come from the server and is kept for later runs).
    /// </summary>
    /// <summary>Why the last map read was refused.</summary>
    public static string LastRefusal { get; private set; } = "";

    /// <summary>
    /// Reads all or nothing: one bad bundle gives null for the whole map. A missing version, crc or
    /// byte count becomes 0 and missing lists become empty, but a missing bundle name refuses the
    /// map. Empty text gives null without changing LastRefusal.
    /// </summary>
    public static AssetMapObject? DeserializeAssetMapFromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        if (json.Length > MaxMapChars)
        {
            LastRefusal = "it is larger than " + MaxMapChars + " characters";
            EngineLog.Error("Asset map refused: " + LastRefusal + ".");
            return null;
        }
        try
        {
            // A valid map nests four levels: root object, bundle array, bundle object, name array.
            // The limit of 8 leaves some room for unknown nested properties and rejects deeper
            // input.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the map is not a JSON object");
            var map = new AssetMapObject { version = root.TryGetProperty("version", out var v) ? v.GetInt64() : 0 };
            if (root.TryGetProperty("bundles", out var list) && list.ValueKind != JsonValueKind.Null)
            {
                // GetArrayLength throws when the value is not an array, and the filter below turns
                // that into a refusal as well.
                if (list.GetArrayLength() > MaxBundles) throw new FormatException("too many bundles");
                var bundles = new List<AssetMapBundle>();
                foreach (var b in list.EnumerateArray())
                {
                    var bundle = new AssetMapBundle
                    {
                        name = b.GetProperty("name").GetString() ?? "",
                        version = b.TryGetProperty("version", out var bv) ? bv.GetUInt32() : 0,
                        crc = b.TryGetProperty("crc", out var c) ? c.GetUInt32() : 0,
                        bytes = b.TryGetProperty("bytes", out var by) ? by.GetUInt64() : 0,
                        assets = Strings(b, "assets"),
                        deps = Strings(b, "deps"),
                    };
                    if (!EngineBundles.IsValidName(bundle.name)) throw new FormatException("invalid bundle name '" + bundle.name + "'");
                    foreach (var d in bundle.deps)
                        if (!EngineBundles.IsValidName(d)) throw new FormatException("invalid dependency name '" + d + "'");
                    bundles.Add(bundle);
                }
                map.bundles = bundles.ToArray();
            }
            return map;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            LastRefusal = e.Message;
            EngineLog.Error("Asset map refused: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// A missing or null property gives an empty array, but a null element throws FormatException
    /// and a non-string element InvalidOperationException, and both refuse the map.
    /// </summary>
    private static string[] Strings(JsonElement e, string property)
    {
        if (!e.TryGetProperty(property, out var a) || a.ValueKind == JsonValueKind.Null) return [];
        var list = new List<string>();
        foreach (var s in a.EnumerateArray()) list.Add(s.GetString() ?? throw new FormatException("null in \"" + property + "\""));
        return list.ToArray();
    }

    /// <summary>
    /// Resets the state in memory only; the cached JSON in the preferences stays and would be read
    /// by the next Load.
    /// </summary>
    internal static void ResetForTests()
    {
        _assetMap = null;
        _assetDictionary = null;
        _loadState = State.NotLoaded;
        VersionSource = AssetSourceId.L;
    }
}
