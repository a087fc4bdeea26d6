namespace Zarvo.Korvane;

/// <summary>The data-load step of the timed shop: reads its table; the feature that uses it is not built yet.</summary>
public static class TimedShopLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_TimedShop");
}
