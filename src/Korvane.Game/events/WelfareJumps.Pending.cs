namespace Zarvo.Korvane;

public enum WelfareActivityType { None = 0, NextDay = 1, SevenDayTask = 2 }

/// <summary>
/// The welfare hub and the next-day login reward as the quests reach them. The hub's screen comes with the daily
/// rewards' work; until then an opening is kept and logged, and the next-day reward reads the player record's flag.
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
        // Until the hub has its screen, its seven-day page opens as a window of its own.
        if (activity == WelfareActivityType.SevenDayTask) OpenSevenDayTasks?.Invoke();
    }

    internal static void ResetForTests() { Requests.Clear(); IsReceiveNextDayReward = () => false; OpenSevenDayTasks = null; }
}
