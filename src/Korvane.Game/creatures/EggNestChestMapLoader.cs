namespace Zarvo.Korvane;

/// <summary>The data-load step of the egg nests' chests: reads its table; the feature that uses it is not built yet.</summary>
public static class EggNestChestMapLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_EggNestChestMap");
}
