namespace Zarvo.Korvane;

/// <summary>The data-load step of the creature gift bags: reads its table; the feature that uses it is not built yet.</summary>
public static class CloneGiftBagLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_CloneGiftBag_Monster");
}
