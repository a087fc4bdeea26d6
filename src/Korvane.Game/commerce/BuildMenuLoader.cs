namespace Zarvo.Korvane;

/// <summary>The data-load step of the build menu: reads its table; the feature that uses it is not built yet.</summary>
public static class BuildMenuLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_Catalog_Build");
}
