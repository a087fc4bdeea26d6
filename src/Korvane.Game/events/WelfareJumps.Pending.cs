namespace Zarvo.Korvane;

public enum WelfareActivityType { None = 0, NextDay = 1, SevenDayTask = 2 }

/// <summary>
/// The welfare hub and the next-day login reward as the quests reach them: an opening is kept, logged and shown on
/// the hub's tab; the next-day reward reads the player record's flag until its page lands.
/// </summary>
public static class WelfareJumps
{
    public readonly record struct Request(WelfareActivityType Activity, bool Stacked);

    public static readonly List<Request> Requests = new();

    /// <summary>Whether today's next-day login reward has been received.</summary>
    public static Func<bool> IsReceiveNextDayReward = () => false;

    /// <summary>Opens the seven-day task window on its own (set by the seven-day tasks once their screen is registered).</summary>
    public static Action? OpenSevenDayTasks;

    public static void OpenWelfareHub(WelfareActivityType activity, bool stacked)
    {
        Requests.Add(new Request(activity, stacked));
        global::Korvane.Engine.EngineLog.Info("[Welfare] hub opened on " + activity);
        // The hub has no seven-day page yet: the seven-day tasks open as a window of their own.
        if (activity == WelfareActivityType.SevenDayTask && OpenSevenDayTasks is { } open) open();
        else Component_WelFareRoom.Show(activity == WelfareActivityType.SevenDayTask ? ActivityType.SevenDayTask : ActivityType.NextDay);
    }

    internal static void ResetForTests() { Requests.Clear(); IsReceiveNextDayReward = () => false; OpenSevenDayTasks = null; }
}
