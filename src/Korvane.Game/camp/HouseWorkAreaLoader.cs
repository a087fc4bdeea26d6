namespace Zarvo.Korvane;

/// <summary>The data-load step of the house-work areas: reads its table; the feature that uses it is not built yet.</summary>
public static class HouseWorkAreaLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_AreaConfigure");
}
