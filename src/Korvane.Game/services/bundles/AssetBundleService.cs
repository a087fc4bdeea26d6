using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>The asset bundle service: bundles named by the asset map, loaded from the built-in folders or the download cache.</summary>
public sealed partial class AssetBundleService : AbstractService, IAssetBundleService
{
    public void Awake() { }

    public void Start() => BlueprintDB.BundleService = this;

    public void Destroy()
    {
        if (ReferenceEquals(BlueprintDB.BundleService, this)) BlueprintDB.BundleService = null;
    }

    public bool IsAssetBundled(string assetName) => false;

    public T? GetAsset<T>(string assetName) where T : class => null;
}
