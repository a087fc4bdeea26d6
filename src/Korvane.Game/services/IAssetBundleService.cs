namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the asset-bundle service of the core app: the two calls the asset lookup needs. The service boot
/// installs the real one in <see cref="BlueprintDB.BundleService"/>; without one, only built-in content is used.
/// </summary>
public interface IAssetBundleService
{
    /// <summary>True when a downloaded bundle holds the named asset.</summary>
    bool IsAssetBundled(string assetName);

    /// <summary>The asset from its bundle, or none (the service reports why).</summary>
    T? GetAsset<T>(string assetName) where T : class;
}
