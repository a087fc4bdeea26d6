namespace Zarvo.Korvane;

/// <summary>The data-load step of the prosperity gift bags: reads its table; the feature that uses it is not built yet.</summary>
public static class ProsperityGiftBagLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_ProsperityGiftBag");
}
