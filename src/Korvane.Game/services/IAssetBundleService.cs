using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using EngineBundle = Korvane.Engine.AssetBundle;

namespace Zarvo.Korvane;

/// <summary>Progress of one bundle or of a whole request.</summary>
public readonly record struct AssetBundleProgressEventData(float progress, ulong bytes, string bundleName, int numCachedRemaining);

public delegate void AssetBundleProgressEvent(AssetBundleProgressEventData progress);

/// <summary>The bundles of a request by name (failed ones absent) and the error text, null on full success.</summary>
public delegate void AssetBundlesLoadedEvent(Dictionary<string, EngineBundle> assetBundles, string? errorMessage);

/// <summary>
/// The asset bundles of the run: the asset map, the bundles loaded from it and the assets inside them. The service
/// start-up registers it and installs it in <see cref="BlueprintDB.BundleService"/>; without one, only built-in
/// content is used.
/// </summary>
public interface IAssetBundleService : IService
{
    bool IsReady();
    bool IsAssetBundleLoaded(string bundleName);
    bool TryGetLoadedAssetBundle(string bundleName, out EngineBundle? loadedBundle);
    void CacheLoadedAssetBundle(string bundleName, EngineBundle loadedBundle);

    /// <summary>True when the asset map puts the named asset in a bundle.</summary>
    bool IsAssetBundled(string assetName);

    AssetMapBundle? GetBundleInfoForAsset(string assetName);
    void LoadAssetBundleAsync(string bundleName, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback);
    void LoadAssetBundlesAsync(List<string> bundleNames, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback);
    void UnloadAssetBundle(string bundleName);
    void UnloadAllAssetBundles();

    /// <summary>The asset from its already loaded bundle, or none (the service records why).</summary>
    T? GetAsset<T>(string assetName) where T : class;

    Dictionary<string, T?> GetAssets<T>(List<string> assetNames) where T : class;
    void GetAssetAsync<T>(string assetName, AssetBundleProgressEvent? progressCallback, Action<string, T?>? responseCallback) where T : class;
    void GetAssetsAsync<T>(List<string> assetNames, AssetBundleProgressEvent? progressCallback, Action<Dictionary<string, T?>, string?>? responseCallback) where T : class;
}
