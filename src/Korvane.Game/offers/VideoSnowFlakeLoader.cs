namespace Zarvo.Korvane;

/// <summary>The data-load step of the video snowflake reward: reads its table; the feature that uses it is not built yet.</summary>
public static class VideoSnowFlakeLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_VideoSnowFlakeReward");
}
