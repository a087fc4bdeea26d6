namespace Zarvo.Korvane;

/// <summary>The data-load step of the seven-day tasks' total reward: reads its table; the feature that uses it is not built yet.</summary>
public static class SevenDayTaskTotalRewardLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_SevenDayTaskTotalReward");
}
