using Zarvo.Framework.Core;
namespace Zarvo.Korvane;

/// <summary>The kinds of card-point package.</summary>
public enum PackageType
{
    None = 0,
    Task = 1,
    Prosperity = 2,
    EnergeBooster = 3,
    Novice = 4,
    Object = 5,
}

/// <summary>What an object package offers: the object it gives with how many, its gem price and how long it stays open.</summary>
public sealed partial class PackageInfo
{
    public string MainReward = "";
    public int Count = 1;
    public int PriceGems = 1;
    public double DurationHours = 24;

    public string GemSaveID => TriggerCondition_1;
}

/// <summary>
/// The object package (stand-in until the package table lands): which package an awarded object opens, whether it
/// is still open, and closing it. With no table no object opens one.
/// </summary>
public static partial class PackageConfigureManger
{
    /// <summary>The package row an object kind triggers; none by default (a test or the package table sets it).</summary>
    public static Func<string, PackageInfo?> ObjectPackageFor = static _ => null;

    /// <summary>The object package an awarded object opens; it becomes the open one, ending after its duration on the server-corrected clock.</summary>
    public static PackageInfo? GetObjectPackageInfo(string blueprintName, bool isSave)
    {
        if (string.IsNullOrEmpty(blueprintName) || ObjectPackageFor(blueprintName) is not { } package) return null;
        if (isSave) return package;
        if (GoneObjectPackages.Contains(package.GemSaveID)) return null;
        if (CurrentObjectPackageInfo?.GemSaveID == package.GemSaveID && GetPackageShowState(PackageType.Object)) return CurrentObjectPackageInfo;
        CurrentObjectPackageInfo = package;
        CurrentObjectPackageEndTime = VxDate.ServiceUtcTime.AddHours(Math.Max(0, package.DurationHours));
        HasCurrentObjectPackage = true;
        return package;
    }

    /// <summary>Whether the package of the kind is open now; an expired one is closed.</summary>
    public static bool GetPackageShowState(PackageType type)
    {
        if (type != PackageType.Object || CurrentObjectPackageInfo is null) return false;
        if (VxDate.ServiceUtcTime < CurrentObjectPackageEndTime) return true;
        ResetPackageInfo(type);
        return false;
    }

    /// <summary>Closes the open package of the kind and marks its row used.</summary>
    public static void ResetPackageInfo(PackageType type)
    {
        if (type != PackageType.Object || CurrentObjectPackageInfo is not { } open) return;
        if (!GoneObjectPackages.Contains(open.GemSaveID)) GoneObjectPackages.Add(open.GemSaveID);
        CurrentObjectPackageInfo = null;
        HasCurrentObjectPackage = false;
        // The package's bag on the board goes with it.
        if (ObjectPackageBag is { IsDestroyed: false } bag) bag.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        ObjectPackageBag = null;
    }

    internal static void ResetObjectPackages() => ObjectPackageFor = static _ => null;
}
