/*
 * Settles what bundle loading must know before it fetches: platform, server base, whether
 * downloads are allowed and whether a bundle is baked or cached. Most values are read on first use
 * from the context or the resources and then kept in static fields. The platform has to be set
 * before EndPointUrl is first resolved, because the kept URL contains the platform name and is not
 * rebuilt. The logging helpers at the end serve the other bundle classes as well.
 */
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Korvane;
using EngineBundles = Korvane.Engine.AssetBundles;

namespace Zarvo.Framework.Services.AssetBundles;

public enum AssetBundlePlatform { Undefined = 0, iOS = 1, Android = 2, Amazon = 3 }

/// <summary>
/// Settings of the bundle modules: the bundle platform, the content-server base, whether downloads are on, which
/// bundles ship with the build, the cache tests and the shared logging. Main thread only.
/// </summary>
public static partial class AssetBundleUtility
{
    public const string ASSET_MAP = "assetmap";
    public const string ASSET_MAP_EXT = ".json";
    public const string BakedBundleListFilename = "include_bundles";
    public const string ContextName = "ctx/assetbundleservice";

    private static AssetBundlePlatform currentPlatform = AssetBundlePlatform.Undefined;
    private static string? _endpointUrl;
    private static bool _forceDisableDownloads;
    private static AssetMapObject? _bakedAssetMap;
    /// <summary>
    /// Separate from the map itself, so that a build without a baked map is looked up once and not
    /// on each call.
    /// </summary>
    private static bool _bakedAssetMapRead;
    private static List<string>? _bakedAssetBundleNames;
    private static string? _buildBranch;
    private static string? _assetVersionOverride;

    public static bool EnableTellimorAnalytics { get; set; } = true;

    public static AssetBundlePlatform CurrentPlatform => currentPlatform;

    /// <summary>
    /// A second call is logged as an error but still takes effect. A platform found by
    /// auto-detection counts as already defined, so the first explicit call after it is logged too.
    /// </summary>
    public static void SetAssetBundlePlatform(AssetBundlePlatform platform)
    {
        if (currentPlatform != AssetBundlePlatform.Undefined)
            LogError(string.Format("Setting asset bundle platform to {0}, but it was already defined as {1}", platform, currentPlatform));
        currentPlatform = platform;
        LogWarning("Set asset bundle platform: " + platform);
    }

    /// <summary>
    /// Detects on first use and keeps the result, so callers do not get Undefined.
    /// </summary>
    public static AssetBundlePlatform GetAssetBundlePlatform()
    {
        if (currentPlatform == AssetBundlePlatform.Undefined)
        {
            currentPlatform = AutoDetectCurrentPlatform();
            LogWarning("Auto-detected asset bundle platform: " + currentPlatform);
        }
        return currentPlatform;
    }

    /// <summary>
    /// The desktop build plays with the Android content, so that is the platform here; the start-up also sets it
    /// explicitly.
    /// </summary>
    public static AssetBundlePlatform AutoDetectCurrentPlatform() => AssetBundlePlatform.Android;

    /// <summary>
    /// The name is the last segment of the server base, while the suffix below goes into the asset
    /// map's file name. Only a value outside the enum reaches the last case, as Undefined has been
    /// replaced by then.
    /// </summary>
    public static string? GetPlatformName() => GetAssetBundlePlatform() switch
    {
        AssetBundlePlatform.iOS => "iOS",
        AssetBundlePlatform.Android => "Android",
        AssetBundlePlatform.Amazon => "Amazon",
        var p => Unsupported(p),
    };

    public static string? GetPlatformSuffix() => GetAssetBundlePlatform() switch
    {
        AssetBundlePlatform.iOS => "i",
        AssetBundlePlatform.Android => "a",
        AssetBundlePlatform.Amazon => "z",
        var p => Unsupported(p),
    };

    private static string? Unsupported(AssetBundlePlatform p)
    {
        LogError("Unsupported asset bundle platform: " + p);
        return null;
    }

    /// <summary>
    /// Gives "assetmap_a.json" for Android.
    /// </summary>
    public static string GetAssetMapFilename() => string.Format("{0}_{1}{2}", ASSET_MAP, GetPlatformSuffix(), ASSET_MAP_EXT);
    public static string GetAssetMapFilenameWithoutExtension() => string.Format("{0}_{1}", ASSET_MAP, GetPlatformSuffix());

    /// <summary>Built-in bundles are folders of the content's bundle folder, one per name (no platform segment on the desktop).</summary>
    public static string GetPathToStreamingAssetsBundle(string bundleName) => Path.Combine(EngineBundles.BundlesFolder, bundleName);

    /// <summary>
    /// The content-server base with the platform segment: the configured base, else the game's own server when one is
    /// configured; empty when neither is (downloads then stay off). Only HTTPS, or HTTP to the loopback stand-in.
    /// </summary>
    public static string EndPointUrl
    {
        get
        {
            // Only an accepted base is kept. After a refusal the next access reads the
            // configuration again, so a base configured later is still picked up.
            if (string.IsNullOrEmpty(_endpointUrl))
            {
                var configured = ReadText("endpointurl");
                var root = string.IsNullOrEmpty(configured) ? BackendEndpoints.Content : configured;
                if (!IsTrustedBase(root))
                {
                    if (!string.IsNullOrEmpty(root)) LogError("Refusing content-server base that is neither HTTPS nor loopback: " + root);
                    return "";
                }
                // Trailing slashes are trimmed so that the platform segment follows exactly one
                // slash.
                _endpointUrl = string.Format("{0}/{1}", root.TrimEnd('/'), GetPlatformName());
            }
            return _endpointUrl;
        }
    }

    /// <summary>
    /// Null, empty and relative texts fail to parse as absolute and are refused. HTTPS passes for
    /// any host, plain HTTP only for a loopback host such as localhost.
    /// </summary>
    private static bool IsTrustedBase(string? root) =>
        Uri.TryCreate(root, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback));

    /// <summary>
    /// Kept once it is non-empty; until then each access reads the context again. The version
    /// override below works the same way.
    /// </summary>
    public static string? BuildBranch => string.IsNullOrEmpty(_buildBranch) ? _buildBranch = ReadText("buildbranch") : _buildBranch;
    public static string? AssetVersionOverride => string.IsNullOrEmpty(_assetVersionOverride) ? _assetVersionOverride = ReadText("assetVersionOverride") : _assetVersionOverride;

    /// <summary>
    /// Gives null both for a missing value and for one that is not a string.
    /// </summary>
    private static string? ReadText(string key)
    {
        var v = Context.Context.GetInstance().GetData(ContextName, key);
        return v.IsNone ? null : v.ToObject() as string;
    }

    public static void ForceDisableDownloads(bool force) => _forceDisableDownloads = force;

    /// <summary>
    /// Each test can only switch downloads off, and all of them must pass. The downloader asks this
    /// only for bundles that are not cached.
    /// </summary>
    public static bool IsAssetBundleDownloadEnabled()
    {
        if (_forceDisableDownloads) return false;
        if (Network.Reachability == NetworkReachability.NotReachable) return false;
        if (string.IsNullOrEmpty(EndPointUrl)) return false;
        return KorvaneAppConfig.ASSET_BUNDLE_ENABLED || KorvaneAppConfig.IN_BUNDLE_TEST;
    }

    // ---- baked and cached bundles ----

    /// <summary>The bundles shipped with the build: "include_bundles" (one name a line, "#" comments), else the core list.</summary>
    public static List<string> GetBakedAssetBundleNames()
    {
        // The list is built once and the same instance is returned each time, so a change made by
        // a caller would be seen by the others.
        if (_bakedAssetBundleNames is not null) return _bakedAssetBundleNames;
        var text = Resources.Exists<TextAsset>(BakedBundleListFilename) ? Resources.Load<TextAsset>(BakedBundleListFilename)?.Text : null;
        // Only a missing list falls back to the core bundles; an existing but empty one means that
        // no bundle is baked.
        _bakedAssetBundleNames = text is null ? new List<string>(BlueprintDB.CoreAssetBundleNames) : ParseBakedList(text);
        return _bakedAssetBundleNames;
    }

    /// <summary>
    /// Lines are not trimmed, so a name must stand alone on its line and "#" must be its first
    /// character. A comment, a blank line and "ui" give just "ui".
    /// </summary>
    public static List<string> ParseBakedList(string text)
    {
        var names = new List<string>();
        foreach (var line in text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Lists written before the shared bundle was renamed still name it by its old name.
            names.Add(line == LocalizationManager.LegacySharedBundle ? LocalizationManager.SharedBundle : line);
        }
        return names;
    }

    /// <summary>
    /// The shipped copy counts only if it is the very one the given record asks for: same version,
    /// same checksum and named in the baked list. If version 3 was shipped and the record says 4,
    /// the bundle is not baked and is downloaded first.
    /// </summary>
    public static bool IsAssetBundleBaked(AssetMapBundle? bundleInfo)
    {
        if (bundleInfo is null || string.IsNullOrEmpty(bundleInfo.name)) return false;
        if (!_bakedAssetMapRead)
        {
            _bakedAssetMap = AssetMap.GetAssetMapFromResources();
            _bakedAssetMapRead = true;
        }
        var baked = _bakedAssetMap?.TryGetBundleInfo(bundleInfo.name);
        return baked is not null && baked.version == bundleInfo.version && baked.crc == bundleInfo.crc
            && GetBakedAssetBundleNames().Contains(bundleInfo.name);
    }

    /// <summary>
    /// A baked bundle is reported as not cached, so the two states exclude each other and callers
    /// who want any local bundle must test both. A cached copy of another version than the current
    /// map's does not count.
    /// </summary>
    public static bool IsAssetBundleCached(string bundleName)
    {
        var info = AssetMap.TryGetBundleInfo(bundleName);
        if (info is null || IsAssetBundleBaked(info)) return false;
        return BundleCache.IsCachedAtVersion(bundleName, info.version);
    }

    public static ulong GetTotalBytes(IEnumerable<string> bundleNames)
    {
        ulong total = 0;
        // A name the map does not know adds nothing to the sum.
        foreach (var n in bundleNames) total += AssetMap.TryGetBundleInfo(n)?.bytes ?? 0;
        return total;
    }

    public static ulong GetTotalBytes(IEnumerable<AssetMapBundle?> bundleDefs)
    {
        ulong total = 0;
        foreach (var b in bundleDefs) total += b?.bytes ?? 0;
        return total;
    }

    /// <summary>Unloads the bundles of the running service, empties the download cache and forgets the cached map.</summary>
    public static void ClearCache()
    {
        // Loaded bundles are released before their cached files are cleared. The baked map and the
        // baked list are kept, since they come from the build and not from the cache.
        if (ServiceLocator.Instance.TryGetService<IAssetBundleService>() is { } service) service.UnloadAllAssetBundles();
        BundleCache.Clear();
        AssetMap.ClearCache();
    }

    // ---- logging ----

    private static string Prefix(string message) => string.Format("({0}) [AssetBundleService] {1}", global::Korvane.Engine.Time.RealtimeSinceStartup.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), message);

    /// <summary>
    /// Messages carry the seconds since start-up, as in "(12.34) [AssetBundleService] text".
    /// </summary>
    public static void LogError(string message) => EngineLog.Error(Prefix(message));
    /// <summary>
    /// Goes to the error reporting log, while LogWarningAdhoc writes to the engine log.
    /// </summary>
    public static void LogWarning(string message) => ErrorReporting.RecordLog(Prefix(message));
    public static void LogWarningAdhoc(string message) => EngineLog.Warning(Prefix(message));
    public static void LogAdhoc(string message) => EngineLog.Info(Prefix(message));
    public static void LogEditor(string message) => EngineLog.Info(Prefix(message));

    /// <summary>
    /// Only records the problem under the given name; nothing is thrown, so callers carry on and
    /// must handle the failure themselves.
    /// </summary>
    public static void LogException(string exceptionName, string message, IEnumerable<KeyValuePair<string, string>>? keys = null) =>
        ErrorReporting.RecordException(exceptionName, message, keys);

    /// <summary>
    /// Puts each static field back to its initial value, so a new cached field has to be added here
    /// or it leaks from one test into the next.
    /// </summary>
    internal static void ResetForTests()
    {
        currentPlatform = AssetBundlePlatform.Undefined;
        _endpointUrl = null;
        _forceDisableDownloads = false;
        _bakedAssetMap = null;
        _bakedAssetMapRead = false;
        _bakedAssetBundleNames = null;
        _buildBranch = null;
        _assetVersionOverride = null;
        EnableTellimorAnalytics = true;
    }
}
