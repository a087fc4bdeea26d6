namespace Zarvo.Korvane;

/// <summary>The data-load step of the first-charge reward: reads its table; the feature that uses it is not built yet.</summary>
public static class FirstChargeLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_FirstCharge");
}
