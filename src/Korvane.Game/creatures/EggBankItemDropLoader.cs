namespace Zarvo.Korvane;

/// <summary>The data-load step of the egg bank's tables.</summary>
public static class EggBankItemDropLoader
{
    public static void Load() => VxEggBankItemDropManager.Init();
}
