namespace Zarvo.Korvane;

/// <summary>The data-load step of the egg bank's drops: reads its table; the feature that uses it is not built yet.</summary>
public static class EggBankItemDropLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_EggBankDropRates", "_Data_EggBankEggContent", "_Data_EggBankMysteryItems");
}
