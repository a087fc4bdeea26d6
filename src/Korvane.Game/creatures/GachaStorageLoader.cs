namespace Zarvo.Korvane;

/// <summary>The data-load step of the gacha storage: reads its table; the feature that uses it is not built yet.</summary>
public static class GachaStorageLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_GachaStoreageData");
}
