namespace Zarvo.Korvane;

/// <summary>The data-load step of the shop chests' details: reads its table; the feature that uses it is not built yet.</summary>
public static class ShopChestsDetailLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_ShopChestDetail");
}
