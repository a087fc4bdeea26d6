namespace Zarvo.Korvane;

public static partial class GoalManager
{
    /// <summary>The main task is switched off (events and tutorials set it): its goals are not re-checked from the HUD.</summary>
    public static bool IsDisableMainTask;
}
