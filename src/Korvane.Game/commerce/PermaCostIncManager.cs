namespace Zarvo.Korvane;

/// <summary>Stand-in for the permanent price increments of shop items until the shop lands: the map and the egg-shop refresh time.</summary>
public static class PermaCostIncManager
{
    public static IDictionary<string, int>? PermaIncrements;
    public static long LastEggShopRefreshTimer;

    public static SaveData_PermaCostIncs GetSaveDataObject() =>
        new() { PermaIncrements = PermaIncrements ?? SaveData_PermaCostIncs.NewMap(), LastEggShopRefreshTimer = LastEggShopRefreshTimer };

    public static void InitFromSaveData(SaveData_PermaCostIncs s)
    {
        PermaIncrements = s.PermaIncrements ?? SaveData_PermaCostIncs.NewMap();
        LastEggShopRefreshTimer = s.LastEggShopRefreshTimer;
    }

    internal static void ResetForTests()
    {
        PermaIncrements = null;
        LastEggShopRefreshTimer = 0;
    }
}
