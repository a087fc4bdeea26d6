using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using EngineBundle = Korvane.Engine.AssetBundle;

namespace Zarvo.Korvane;

// The asset bundles a level needs before its scene can be built: first the bundle of its map and the live event's
// data bundles, then every bundle holding an asset its map, its save and (for the camp) its rewards refer to.
public partial class Level
{
    public const string k_prerequisiteBundle = "all_event_data_bundle";
    public const string k_eventDataMarker = "_data_";

    /// <summary>The live event's level and its bundle names, or null when no event runs.</summary>
    public static Func<(string LevelId, IReadOnlyList<string> BundleNames)?> CurrentEventBundles = () => null;

    /// <summary>The bundle service in use (the registered one unless a test gives its own).</summary>
    public static Func<IAssetBundleService?> BundleService = () => ServiceLocator.Instance.TryGetService<IAssetBundleService>();

    /// <summary>A bundle name names one folder of our bundles: a single plain path segment.</summary>
    public static bool IsPlainBundleName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\')
        && !name.Contains(':') && !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static IEnumerable<string> EventBundlesFor(string levelName)
    {
        if (CurrentEventBundles() is not { } ev || ev.LevelId != levelName) yield break;
        foreach (var name in ev.BundleNames)
        {
            if (IsPlainBundleName(name)) yield return name;
            else EngineLog.Error("[Level] The live event names a bundle that is not a plain name: '" + name + "'.");
        }
    }

    /// <summary>
    /// Starts reading the bundle every level needs first, when it is not loaded yet; nothing waits for the answer,
    /// and a failed read is simply read again (and reported) by the level's own request.
    /// </summary>
    public static void PrefetchPrerequisiteBundle()
    {
        if (BundleService() is not { } service || service.IsAssetBundleLoaded(k_prerequisiteBundle)) return;
        service.LoadAssetBundlesAsync([k_prerequisiteBundle], null, null);
    }

    public static HashSet<string> GetPrerequisiteAssetBundlesForLevel(string levelName)
    {
        var set = new HashSet<string> { k_prerequisiteBundle };
        var service = BundleService();
        foreach (var name in EventBundlesFor(levelName))
            if (name.Contains(k_eventDataMarker, StringComparison.Ordinal) && service?.IsAssetBundleLoaded(name) != true) set.Add(name);
        if (service?.GetBundleInfoForAsset(levelName) is { } info && !service.IsAssetBundleLoaded(info.name)) set.Add(info.name);
        return set;
    }

    public static HashSet<string> GetRequiredAssetBundlesForLevel(string levelName)
    {
        var set = new HashSet<string>();
        try
        {
            var service = BundleService();
            foreach (var name in EventBundlesFor(levelName))
                if (service?.IsAssetBundleLoaded(name) != true) set.Add(name);
            if (service is null) return set;
            foreach (var asset in GetRequiredAssetsForLevel(levelName))
                if (service.GetBundleInfoForAsset(asset) is { } info) set.Add(info.name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            AssetBundleUtility.LogException("GetRequiredAssetBundlesForLevel", "Failed to lookup asset bundles for level",
                new Dictionary<string, string> { ["bundle_level"] = levelName, ["bundle_error"] = e.Message });
        }
        return set;
    }

    /// <summary>Every asset the level uses: its map, its map's tiles, its saved objects and, for the camp, its rewards.</summary>
    public static HashSet<string> GetRequiredAssetsForLevel(string levelName)
    {
        var path = GetLevelResourceName(levelName);
        var set = new HashSet<string> { path };
        foreach (var extra in GetAdditiveMapResourceNames(levelName)) set.Add(extra);
        var map = new MapData(new LoadedXmlData(path), GetAdditiveMapResourceNames(levelName));
        foreach (MapTileLayerID layer in Enum.GetValues<MapTileLayerID>())
        {
            if (!map.Layers.TryGetValue(layer, out var tiles) || tiles is null) continue;
            foreach (var column in tiles)
                if (column is not null)
                    foreach (var tile in column)
                        if (tile?.BlueprintName is { Length: > 0 } name) set.Add(name);
        }
        if (VxSaveLoad.HasGameData(VxSaveLoad.GetLevelFileName(levelName)) && VxSaveLoad.LoadLevelData(levelName)?.m_drawnObjectsData is { } objects)
            foreach (var o in objects) AddObjectAssets(set, o);
        if (IsHomeLevel(levelName))
        {
            if (VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData is { } home)
                foreach (var o in home)
                    if (o is not null && MatchObjectDefinition.Definitions.TryGetValue(o.m_blueprintName, out var def)) set.Add(def.BlueprintName);
            foreach (var name in CampCreatureAssets(levelName)) if (!string.IsNullOrEmpty(name)) set.Add(name);
        }
        return set;
    }

    /// <summary>Blueprints of the camp's shop entries and the owned creatures staying in it (their owners fill this in).</summary>
    public static Func<string, IEnumerable<string>> CampCreatureAssets = _ => Array.Empty<string>();

    private static void AddObjectAssets(HashSet<string> set, SaveData_DrawnObject? o)
    {
        if (o is null) return;
        if (o.m_blueprintName.Length > 0) set.Add(o.m_blueprintName);
        if (o.m_exists_customLootBundle && o.m_customLootData is { } loot)
        {
            if (loot.m_blueprintLoot is { } names) foreach (var n in names) if (!string.IsNullOrEmpty(n)) set.Add(n);
            if (loot.m_instanceLoot is { } inst) foreach (var r in inst) if (r is { m_blueprintName.Length: > 0 }) set.Add(r.m_blueprintName);
        }
    }

    /// <summary>Loads both phases; the result callback gets the loaded bundles and the error, if any.</summary>
    public static void LoadAllRequiredAssetBundlesForLevel(string levelName, AssetBundleProgressEvent? preProgressCallback,
        AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback)
    {
        var service = BundleService();
        var pre = new List<string>(GetPrerequisiteAssetBundlesForLevel(levelName));
        ErrorReporting.RecordLog("Loading prerequisite asset bundles for level=" + levelName + ", prerequisites=" + string.Join(", ", pre));
        if (service is null)
        {
            progressCallback?.Invoke(new AssetBundleProgressEventData(1f, 0, levelName, 0));
            responseCallback?.Invoke(new Dictionary<string, EngineBundle>(), null);
            return;
        }
        service.LoadAssetBundlesAsync(pre, preProgressCallback, (first, error) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                ErrorReporting.RecordException("AssetBundleLookupFail", error, new Dictionary<string, string>
                    { ["ab_pre_lookup"] = levelName, ["ab_pre_fail"] = string.Join(",", first.Keys) });
                responseCallback?.Invoke(first, error);
                return;
            }
            var required = new List<string>(GetRequiredAssetBundlesForLevel(levelName));
            if (required.Count == 0)
            {
                progressCallback?.Invoke(new AssetBundleProgressEventData(1f, 0, levelName, 0));
                responseCallback?.Invoke(first, null);
                return;
            }
            service.LoadAssetBundlesAsync(required, progressCallback, (second, error2) =>
            {
                if (!string.IsNullOrEmpty(error2))
                    ErrorReporting.RecordException("AssetBundleLookupFail", error2, new Dictionary<string, string>
                        { ["ab_post_lookup"] = levelName, ["ab_post_fail"] = string.Join(",", second.Keys) });
                responseCallback?.Invoke(second, string.IsNullOrEmpty(error2) ? null : error2);
            });
        });
    }
}
