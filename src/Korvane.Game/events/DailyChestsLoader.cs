namespace Zarvo.Korvane;

/// <summary>The data-load step of the daily chests: reads its table; the feature that uses it is not built yet.</summary>
public static class DailyChestsLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_DailyChestRewards", "_Data_DailyChestRewardLoop");
}
