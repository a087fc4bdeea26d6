namespace Zarvo.Korvane;

// The level screens the HUD opens. Their content comes with the level card, victory banner and take-home menu
// work; until then each is its definition with what the HUD hands it, so the HUD's calls can be followed.

/// <summary>The task prompt: a goal that was completed, or a new goal that starts.</summary>
public sealed class TaskHintPopupDefinition : PopupDefinition
{
    public const string Template = "TaskPromptPopup";
    public readonly Goal? Goal;
    public readonly bool IsNewGoal;
    /// <summary>Runs when a new-task prompt closes (the rate-app hook rides on it).</summary>
    public static Action? OnCloseNewTask;

    public TaskHintPopupDefinition(Goal? goal, bool isNewGoal) : base(Template)
    {
        Goal = goal; IsNewGoal = isNewGoal;
        SetShowBackDrop(true, BackdropMode.Special);
        SetOnDisappear(() => { if (IsNewGoal) OnCloseNewTask?.Invoke(); });
    }
}

/// <summary>The level-up view of one player level.</summary>
public sealed class LevelUpPopupDefinition : PopupDefinition
{
    public const string Template = "LevelUpView";
    public readonly int Level;

    public LevelUpPopupDefinition(int level) : base(Template)
    {
        Level = level;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}
