namespace Zarvo.Korvane;

public partial class Goal
{
    /// <summary>The tome tip shown when this goal starts as a task; empty for none (the tips table fills it).</summary>
    public string TaskTipDialogID = "";

    public bool HasTaskTip => TaskTipDialogID.Length > 0;
}
