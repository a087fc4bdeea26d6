namespace Zarvo.Korvane;

/// <summary>The data-load step of the item shop: reads its table; the feature that uses it is not built yet.</summary>
public static class ShopMenuLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_Catalog_Shop");
}
