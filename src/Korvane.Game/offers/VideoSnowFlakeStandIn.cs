namespace Zarvo.Korvane;

/// <summary>Stand-in for the rewarded-video snowflake room until the offers land: the openings asked for.</summary>
public static class VideoSnowFlakeStandIn
{
    public static readonly FeatureCallLog Log = new();
    internal static void ResetForTests() => Log.Clear();
}
