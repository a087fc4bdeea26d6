namespace Zarvo.Korvane;

/// <summary>The data-load step of the daily random pack: reads its table; the feature that uses it is not built yet.</summary>
public static class DailyRandomPackLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_DailyShopGachaBox");
}
