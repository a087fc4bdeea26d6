namespace Zarvo.Korvane;

/// <summary>The data-load step of the gift packs: the three-and-one packs and the check-in bags.</summary>
public static class GiftPackLoader
{
    public static void Load() => GiftPackManager.LoadGftPack();
}
