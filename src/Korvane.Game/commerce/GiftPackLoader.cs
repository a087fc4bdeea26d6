namespace Zarvo.Korvane;

/// <summary>The data-load step of the gift packs: reads its table; the feature that uses it is not built yet.</summary>
public static class GiftPackLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_GiftPack");
}
