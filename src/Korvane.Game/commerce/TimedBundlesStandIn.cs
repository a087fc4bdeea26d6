using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the timed bundles and the starter pack's chests until the shop lands: the bundle timers by id (a
/// test or the shop sets them), the purchases, and the dialogs asked for.
/// </summary>
public static class TimedBundlesStandIn
{
    public static readonly FeatureCallLog Log = new();

    /// <summary>Bundle timers by timer id.</summary>
    public static readonly Dictionary<string, TimerData> Timers = new(StringComparer.Ordinal);

    /// <summary>The items of a bundle by id (in-game item blueprints), as the bundle service would give them.</summary>
    public static readonly Dictionary<string, List<string>> BundleItems = new(StringComparer.Ordinal);

    public static readonly HashSet<string> Purchased = new(StringComparer.Ordinal);

    public static void OpenTimedBundleDialog(string bundleId) => Log.Record("OpenTimedBundleDialog:" + bundleId);

    internal static void ResetForTests() { Log.Clear(); Timers.Clear(); BundleItems.Clear(); Purchased.Clear(); }
}

/// <summary>Stand-in for the card-point packages (object package bag, energy booster pack).</summary>
public static partial class PackageConfigureManger
{
    public static readonly FeatureCallLog Log = new();

    /// <summary>Whether an object package is live and may be shown now.</summary>
    public static bool HasCurrentObjectPackage;
    public static DrawnObject? ObjectPackageBag;

    internal static void ResetForTests() { Log.Clear(); HasCurrentObjectPackage = false; ObjectPackageBag = null; ResetSaved(); ResetObjectPackages(); }
}
