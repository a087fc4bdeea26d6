namespace Zarvo.Korvane;

/// <summary>The data-load step of the growth reward: reads its table; the feature that uses it is not built yet.</summary>
public static class GrowthRewardLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_GrowthReward");
}
