namespace Zarvo.Korvane;

/// <summary>The data-load step of the package settings: reads its table; the feature that uses it is not built yet.</summary>
public static class PackageConfigureLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_PackageConfigureData");
}
