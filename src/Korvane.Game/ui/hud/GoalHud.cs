namespace Zarvo.Korvane;

/// <summary>
/// What the goals ask of the HUD: slot progress and completion, the task info and the badges. Each call is recorded,
/// in order, so the goal code can be followed headless, and passed on to the live HUD when there is one.
/// </summary>
public static class GoalHud
{
    public readonly record struct Call(string What, int Slot, Goal? Goal);

    public static readonly List<Call> Calls = new();

    private static InLevel_UIEventHandler? Hud => InLevel_UIEventHandler.Current;

    public static void GoalProgressedButNotComplete(int slot, bool showFeedback, Goal goal)
    {
        Calls.Add(new Call(showFeedback ? "Progress" : "ProgressQuiet", slot, goal));
        Hud?.GoalProgressedButNotComplete(slot, showFeedback, goal);
    }

    public static void CompleteGoal(int slot, Goal goal, float delay)
    {
        Calls.Add(new Call("Complete", slot, goal));
        Hud?.CompleteGoal(slot, goal, delay);
    }

    public static void DailyProgress(Goal goal, string text, bool done) => Calls.Add(new Call(done ? "DailyDone" : "DailyProgress", -1, goal));

    /// <summary>The task cell of a goal that moved (but is not met yet) flashes its progress.</summary>
    public static void RefreshMainTaskProgressTip(Goal goal)
    {
        Calls.Add(new Call("ProgressTip", -1, goal));
        Hud?.OnSetMainTaskProgressTip(goal);
    }

    public static void RefreshMainTaskInfo()
    {
        Calls.Add(new Call("MainTaskInfo", -1, null));
        Hud?.OnSetMainTaskInfo();
    }

    public static void RefreshTaskBadge()
    {
        Calls.Add(new Call("TaskBadge", -1, null));
        Hud?.OnSetTaskPip();
    }

    public static void RefreshDailyTaskBadge() => Calls.Add(new Call("DailyTaskBadge", -1, null));

    /// <summary>The watch-video indicator on a goal slot.</summary>
    public static void ShowWatchVideo(int slot)
    {
        Calls.Add(new Call("WatchVideo", slot, null));
        Hud?.ToggleWatchRVIndicator(slot, true);
    }

    internal static void ResetForTests() => Calls.Clear();
}
