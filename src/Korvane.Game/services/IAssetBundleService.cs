using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>
/// The asset bundles of the run: the asset map, the bundles loaded from it and the assets inside them. The service
/// start-up registers it and installs it in <see cref="BlueprintDB.BundleService"/>; without one, only built-in
/// content is used.
/// </summary>
public interface IAssetBundleService : IService
{
    /// <summary>True when a loaded bundle holds the named asset.</summary>
    bool IsAssetBundled(string assetName);

    /// <summary>The asset from its bundle, or none (the service reports why).</summary>
    T? GetAsset<T>(string assetName) where T : class;
}
