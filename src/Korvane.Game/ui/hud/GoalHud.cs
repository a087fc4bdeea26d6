namespace Zarvo.Korvane;

/// <summary>
/// What the goals ask of the HUD: slot progress and completion, the task info and the badges. Until the task
/// buttons are drawn it only records each call, in order, so the goal code can be followed headless.
/// </summary>
public static class GoalHud
{
    public readonly record struct Call(string What, int Slot, Goal? Goal);

    public static readonly List<Call> Calls = new();

    public static void GoalProgressedButNotComplete(int slot, bool showFeedback, Goal goal) => Calls.Add(new Call(showFeedback ? "Progress" : "ProgressQuiet", slot, goal));
    public static void CompleteGoal(int slot, Goal goal, float delay) => Calls.Add(new Call("Complete", slot, goal));
    public static void DailyProgress(Goal goal, string text, bool done) => Calls.Add(new Call(done ? "DailyDone" : "DailyProgress", -1, goal));
    public static void RefreshMainTaskInfo() => Calls.Add(new Call("MainTaskInfo", -1, null));
    public static void RefreshTaskBadge() => Calls.Add(new Call("TaskBadge", -1, null));
    public static void RefreshDailyTaskBadge() => Calls.Add(new Call("DailyTaskBadge", -1, null));
    /// <summary>The watch-video indicator on a goal slot.</summary>
    public static void ShowWatchVideo(int slot) => Calls.Add(new Call("WatchVideo", slot, null));

    internal static void ResetForTests() => Calls.Clear();
}
