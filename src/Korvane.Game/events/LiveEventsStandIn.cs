namespace Zarvo.Korvane;

/// <summary>
/// Stand-ins for the scratch cards and the daily quests until their features land: no scratch-card activity is on,
/// and every call is recorded.
/// </summary>
public static class LiveEventsStandIn
{
    public static readonly FeatureCallLog Log = new();

    internal static void ResetForTests() => Log.Clear();
}

/// <summary>The scratch-card tables and activity (stand-in).</summary>
public static partial class ScratchCradCheckManager
{
    public static readonly FeatureCallLog Log = new();

    /// <summary>Extra rewards per chest blueprint: (reward 1, count range 1, reward 2, count range 2).</summary>
    public static readonly Dictionary<string, (string reWardId1, RangeI reWardCount1, string reWardId2, RangeI reWardCount2)> boxData = new(StringComparer.Ordinal);

    public static bool IsStart = true;
    public static bool ActivityOverdue;
    public static string CurrentType = "1";

    internal static void ResetForTests() { Log.Clear(); boxData.Clear(); IsStart = true; ActivityOverdue = false; }
}

/// <summary>The daily quests (stand-in).</summary>
public static class DailyQuestsStandIn
{
    public static readonly FeatureCallLog Log = new();
    internal static void ResetForTests() => Log.Clear();
}
