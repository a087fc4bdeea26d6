namespace Zarvo.Korvane;

/// <summary>The data-load step of the creature centre's premium rewards: reads its table; the feature that uses it is not built yet.</summary>
public static class RavovidusCenterPremiumLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_RavovidusCenterPremium");
}
