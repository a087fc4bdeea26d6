namespace Zarvo.Korvane;

/// <summary>
/// Stand-ins for the daily quests until their feature lands: every call is recorded.
/// </summary>
public static class LiveEventsStandIn
{
    public static readonly FeatureCallLog Log = new();

    internal static void ResetForTests() => Log.Clear();
}

/// <summary>The daily quests (stand-in).</summary>
public static class DailyQuestsStandIn
{
    public static readonly FeatureCallLog Log = new();
    internal static void ResetForTests() => Log.Clear();
}
