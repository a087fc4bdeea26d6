using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One cell of the task panel: the goal's progress and icon, or a locked cell. A tap jumps to the goal's chain
/// (the cell asks the HUD to scroll there) and opens the task screen. Drawn by the HUD template; the task screen's own cell comes with it.
/// </summary>
public sealed class MainTaskCell : Component
{
    public string Progress = "";
    public string IconBlueprint = "";
    public bool Locked;
    public Goal? Goal;
    public UiLabel? ProgressLabel;
    public UiSprite? Background, LockIcon, Icon;
    public SceneNode? DoneMark;
    /// <summary>The flash over the cell when its goal moves on.</summary>
    public Component_Vitr_UITransition? ProgressObj;

    public const float k_progressFlashInSeconds = 0.15f, k_progressFlashOutSeconds = 0.6f;
    public const string k_openBackground = "Panel_Blue", k_goldBackground = "Button_Orange", k_doneBackground = "Button_Green", k_lockedBackground = "Panel";

    public void SetUp(string progress, string iconBlueprint, bool locked, Goal? goal)
    {
        Progress = progress ?? ""; IconBlueprint = iconBlueprint ?? ""; Locked = locked; Goal = goal;
        if (ProgressLabel is not null) ProgressLabel.Text = locked ? "" : Progress;
        if (Icon is not null) Icon.SpriteName = locked ? InLevel_UIEventHandler.GoalFallbackIcon : InLevel_UIEventHandler.GoalIconSprite(goal);
        if (LockIcon is not null && LockIcon.Node.ActiveSelf != locked) LockIcon.Node.SetActive(locked);
        bool done = !locked && goal is { Complete: true };
        if (Background is not null) Background.SpriteName = done ? k_doneBackground : locked ? k_lockedBackground : OnSetTypeState(goal);
        if (DoneMark is not null && DoneMark.ActiveSelf != done) DoneMark.SetActive(done);
    }

    /// <summary>Whether the cell shows its goal as done (green).</summary>
    public bool ShowsDone => !Locked && Goal is { Complete: true };

    /// <summary>The open cell's look by its goal's chain: the main chains D and E in gold, the side quests in blue.</summary>
    public static string OnSetTypeState(Goal? goal) => goal?.ChainID is GoalChainID.D or GoalChainID.E ? k_goldBackground : k_openBackground;

    /// <summary>
    /// When <paramref name="goal"/> is this cell's: a main-chain cell has the list brought to it, and the progress
    /// flash plays. Other goals leave the cell alone.
    /// </summary>
    public void SetProgressObjState(Goal? goal, InLevel_UIEventHandler? hud)
    {
        if (goal is null || Goal != goal || Locked || !Node.ActiveInHierarchy) return;
        if (goal.ChainID is GoalChainID.D or GoalChainID.E) hud?.SetOffset(goal.ChainID);
        if (ProgressObj is null) return;
        ProgressObj.Node.SetActive(true);
        ProgressObj.Show();
    }

    /// <summary>A tap on the cell opens the task screen, once the opening guide is past its task steps.</summary>
    public void OnClickTip(InLevel_UIEventHandler hud)
    {
        if ((int)GuideManager.Instance.currentStep > (int)GuideStep.Step14) hud.ShowTaskInterface();
    }
}

/// <summary>The task screen (its list and panels come with the level screens).</summary>
public sealed class TaskPopupDefinition : PopupDefinition
{
    public const string Template = "TaskInterface";
    public TaskPopupDefinition() : base(Template) { }
}
