namespace Zarvo.Korvane;

/// <summary>The data-load step of the egg storage: reads its table.</summary>
public static class GachaStorageLoader
{
    public static void Load() => GachaStorageDataManager.LoadPackage();
}
