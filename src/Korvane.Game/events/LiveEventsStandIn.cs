namespace Zarvo.Korvane;

/// <summary>
/// Stand-ins for the scratch cards and the daily quests until the events subsystem lands, and the live event's
/// currency pick-up: no scratch-card activity is on, and every call is recorded.
/// </summary>
public static class LiveEventsStandIn
{
    public static readonly FeatureCallLog Log = new();

    /// <summary>The points of the current live event, or none when no event is live.</summary>
    public static Func<int?> CurrentEventProgress = LiveProgress;

    /// <summary>Event currency picked up: it counts toward the live event's progress.</summary>
    public static void RecieveEventCurrency(int points)
    {
        Log.Record("RecieveEventCurrency:" + points);
        if (points <= 0 || VxEventManager.eventDefinition is not { } d || d.GetEventState() != EventState.Live) return;
        var r = VxEventManager.GetEventSaveData(d);
        r.m_eventProgress = (int)Math.Min(int.MaxValue, (long)r.m_eventProgress + points);
        VxEventManager.RefreshEventUI(r.m_eventProgress);
    }

    private static int? LiveProgress() =>
        VxEventManager.eventDefinition is { } d && d.GetEventState() == EventState.Live ? VxEventManager.GetEventSaveData(d).m_eventProgress : null;

    internal static void ResetForTests() { Log.Clear(); CurrentEventProgress = LiveProgress; }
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
