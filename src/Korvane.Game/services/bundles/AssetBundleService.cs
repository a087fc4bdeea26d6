/*
 * Keeps loaded bundles by name and hands out the assets inside them, at once or after loading.
 * GetAssetAsync wraps GetAssetsAsync, which turns asset names into bundles for
 * LoadAssetBundlesAsync, which adds dependencies and gives whatever is not loaded to the
 * downloader factory. GetAsset starts no load, so its bundle must have been loaded before. The
 * downloader works on the same map through TryGetLoadedAssetBundle and CacheLoadedAssetBundle.
 */
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using EngineBundle = Korvane.Engine.AssetBundle;

namespace Zarvo.Korvane;

/// <summary>
/// Loads bundles named by the asset map (with their direct dependencies) through the downloader and hands out the
/// assets inside them. Failures are error records and error texts in the completions; nothing is thrown.
/// </summary>
public sealed class AssetBundleService : AbstractService, IAssetBundleService
{
    private static readonly KeyValuePair<string, string>[] NoKeys = [];
    /// <summary>
    /// An entry can hold a bundle that is no longer loaded, so IsLoaded is tested before a bundle
    /// from here is used.
    /// </summary>
    private readonly Dictionary<string, EngineBundle> _loadedBundleMap = new(StringComparer.Ordinal);

    public void Awake() { }

    public void Start() => BlueprintDB.BundleService = this;

    public void Destroy()
    {
        // Withdraws only its own registration, so a service that was started later stays
        // registered.
        if (ReferenceEquals(BlueprintDB.BundleService, this)) BlueprintDB.BundleService = null;
    }

    public bool IsReady() => AssetMap.IsLoaded();

    public bool IsAssetBundleLoaded(string bundleName) => _loadedBundleMap.ContainsKey(bundleName);

    public bool TryGetLoadedAssetBundle(string bundleName, out EngineBundle? loadedBundle)
    {
        var found = _loadedBundleMap.TryGetValue(bundleName, out var b);
        loadedBundle = b;
        return found;
    }

    public void CacheLoadedAssetBundle(string bundleName, EngineBundle loadedBundle) => _loadedBundleMap[bundleName] = loadedBundle;

    public bool IsAssetBundled(string assetName) => AssetMap.TryGetBundleInfoForAsset(assetName, out _);

    public AssetMapBundle? GetBundleInfoForAsset(string assetName) => AssetMap.TryGetBundleInfoForAsset(assetName, out var b) ? b : null;

    public void LoadAssetBundleAsync(string bundleName, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback) =>
        LoadAssetBundlesAsync([bundleName], progressCallback, responseCallback);

    /// <summary>
    /// Works in two steps: it widens the names by their direct dependencies, then splits them into
    /// bundles already loaded and bundles to fetch. If nothing is to be fetched, the response
    /// callback runs before this method returns.
    /// </summary>
    public void LoadAssetBundlesAsync(List<string> bundleNames, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback)
    {
        // A name the map does not know, requested or as a dependency, is recorded and reported in the error text.
        var work = new List<string>();
        bool failed = false;
        foreach (var name in bundleNames)
        {
            var info = AssetMap.TryGetBundleInfo(name);
            if (info is null)
            {
                failed |= Unknown(name);
                continue;
            }
            // Dependencies go in ahead of the bundle that needs them and each name once, so asking
            // for "a" with the dependencies "x" and "y" gives x, y, a.
            foreach (var dep in info.deps)
                if (!work.Contains(dep)) work.Add(dep);
            if (!work.Contains(name)) work.Add(name);
        }

        var result = new Dictionary<string, EngineBundle>(StringComparer.Ordinal);
        var toLoad = new List<AssetMapBundle>();
        foreach (var name in work)
        {
            // An entry whose bundle is no longer loaded falls through to the next branch and is
            // fetched again.
            if (_loadedBundleMap.TryGetValue(name, out var loaded) && loaded.IsLoaded) result[name] = loaded;
            else if (AssetMap.TryGetBundleInfo(name) is { } info) { if (!toLoad.Contains(info)) toLoad.Add(info); }
            else failed |= Unknown(name);
        }

        if (toLoad.Count == 0)
        {
            responseCallback?.Invoke(result, failed ? "requested unknown bundles" : null);
            return;
        }
        AssetBundleDownloaderFactory.RequestAssetBundles(toLoad, progressCallback, (downloaded, error) =>
        {
            // Joins both failures into one text, so a failed download and an unknown name are both
            // visible. The bundles that did load are delivered all the same.
            if (failed) error = (string.IsNullOrEmpty(error) ? "" : error + ", ") + "requested unknown bundles";
            foreach (var (name, bundle) in downloaded)
                if (bundle is not null && bundle.IsLoaded)
                {
                    result[name] = bundle;
                    _loadedBundleMap[name] = bundle;
                }
            responseCallback?.Invoke(result, error);
        });
    }

    /// <summary>
    /// Returns true so that callers can record the problem and set their failed flag in one
    /// statement.
    /// </summary>
    private static bool Unknown(string name)
    {
        AssetBundleUtility.LogException("LoadAssetBundlesAsync", "Requested unknown asset bundle", [new("bundle_unknown", name ?? "")]);
        return true;
    }

    public void UnloadAssetBundle(string bundleName)
    {
        // The entry leaves the map before the bundle is unloaded; a name without an entry is
        // ignored.
        if (!_loadedBundleMap.Remove(bundleName, out var b)) return;
        b.Unload(false);
    }

    public void UnloadAllAssetBundles()
    {
        foreach (var b in _loadedBundleMap.Values) b.Unload(false);
        _loadedBundleMap.Clear();
    }

    /// <summary>
    /// Returns null and records an error in three cases: the map does not know the asset, its
    /// bundle is not loaded, or the bundle does not deliver it as T.
    /// </summary>
    public T? GetAsset<T>(string assetName) where T : class
    {
        if (!AssetMap.TryGetBundleInfoForAsset(assetName, out var info) || info is null)
        {
            AssetBundleUtility.LogException("GetAssetException", "Asset not found in the assetmap", [new("asset_name", assetName ?? ""), new("asset_bundle", "")]);
            return null;
        }
        if (!_loadedBundleMap.TryGetValue(info.name, out var bundle) || !bundle.IsLoaded)
        {
            AssetBundleUtility.LogException("GetAssetException", "Tried to load asset before loading bundle", [new("asset_name", assetName), new("asset_bundle", info.name)]);
            return null;
        }
        return LoadAssetFromAssetBundle<T>(assetName, bundle);
    }

    private static T? LoadAssetFromAssetBundle<T>(string assetName, EngineBundle? bundle) where T : class
    {
        if (bundle is null) return null;
        // Templates are asked for even when Contains denies the name; other types are loaded only
        // when the bundle lists it.
        var asset = bundle.Contains(assetName) || typeof(T) == typeof(global::Korvane.Engine.Template) ? bundle.LoadAsset<T>(assetName) : null;
        if (asset is null)
            AssetBundleUtility.LogException("GetAssetException", "Asset bundle appears to have loaded correctly but it failed to load asset",
                [new("asset_name", assetName), new("asset_bundle", bundle.Name)]);
        return asset;
    }

    /// <summary>
    /// An asset that fails keeps its key with a null value, and a repeated name gives one entry.
    /// </summary>
    public Dictionary<string, T?> GetAssets<T>(List<string> assetNames) where T : class
    {
        var d = new Dictionary<string, T?>(StringComparer.Ordinal);
        foreach (var n in assetNames) d[n] = GetAsset<T>(n);
        return d;
    }

    /// <summary>
    /// Stricter than the list version: any error text, even one about a dependency, makes the
    /// result null although the asset itself may have loaded.
    /// </summary>
    public void GetAssetAsync<T>(string assetName, AssetBundleProgressEvent? progressCallback, Action<string, T?>? responseCallback) where T : class =>
        GetAssetsAsync<T>([assetName], progressCallback, (assets, error) =>
            responseCallback?.Invoke(assetName, string.IsNullOrEmpty(error) && assets.TryGetValue(assetName, out var a) ? a : null));

    /// <summary>
    /// An asset the map does not know is missing from the result, while a known one whose bundle
    /// did not load is there with null. The error text covers both cases.
    /// </summary>
    public void GetAssetsAsync<T>(List<string> assetNames, AssetBundleProgressEvent? progressCallback, Action<Dictionary<string, T?>, string?>? responseCallback) where T : class
    {
        var wanted = new List<KeyValuePair<string, AssetMapBundle>>();
        var bundles = new List<string>();
        bool failed = false;
        foreach (var n in assetNames)
        {
            if (AssetMap.TryGetBundleInfoForAsset(n, out var info) && info is not null)
            {
                wanted.Add(new(n, info));
                // Several assets of one bundle lead to a single request for it.
                if (!bundles.Contains(info.name)) bundles.Add(info.name);
            }
            else
            {
                AssetBundleUtility.LogException("GetAssetAsyncException", "Asset not found in the assetmap", [new("asset_name", n ?? ""), new("asset_bundle", "")]);
                failed = true;
            }
        }
        LoadAssetBundlesAsync(bundles, progressCallback, (loaded, error) =>
        {
            if (failed) error = (string.IsNullOrEmpty(error) ? "" : error + ", ") + "requested unknown assets";
            var assets = new Dictionary<string, T?>(StringComparer.Ordinal);
            // Reads from the bundles just delivered and not from the map of the service, so an
            // unload in between does not turn into a missing entry here.
            foreach (var (n, info) in wanted)
                assets[n] = loaded.TryGetValue(info.name, out var b) ? LoadAssetFromAssetBundle<T>(n, b) : null;
            responseCallback?.Invoke(assets, error);
        });
    }

    internal int LoadedCount => _loadedBundleMap.Count;
}
