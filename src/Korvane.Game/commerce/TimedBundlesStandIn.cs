using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Stand-in for the card-point packages (object package bag, energy booster pack).</summary>
public static partial class PackageConfigureManger
{
    public static readonly FeatureCallLog Log = new();

    /// <summary>Whether an object package is live and may be shown now.</summary>
    public static bool HasCurrentObjectPackage;
    public static DrawnObject? ObjectPackageBag;

    internal static void ResetForTests() { Log.Clear(); HasCurrentObjectPackage = false; ObjectPackageBag = null; ResetSaved(); ResetObjectPackages(); }
}
