using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The task panel of a level: one cell per star goal, the task button's pip, the total, and the task prompts.</summary>
public partial class InLevel_UIEventHandler
{
    public const string k_IsDailyTaskGoalFinishKey = "k_IsDailyTaskGoalFinish", HasShownTaskFinishedPopupKey = "HasShownTaskFinishedPopup";
    public const string Red = "[ff7373]", Green = "[7fff1e]", White = "[ffffff]", EndColour = "[-]";
    public const int VisibleTaskCells = 3;

    public SceneNode? window, MainTaskCellGrid, MainTaskCellBg, UpIcon, DownIcon, Obj_TaskButtonArrowTip, Obj_TaskButton;
    public SceneNode? MainTaskPipObj, MainTaskEffect, MainTaskObj;
    public UiLabel? MainTaskPipText, MainTaskProgress, Total_Goals_Label;
    public Component_Vitr_GoalProgressPopup? GoalProgressPopup;

    /// <summary>The main-task read-out's picture of the goal's object, and the picture it holds now.</summary>
    public Component_Vitr_DrawnObjectIcon? MainTaskItemIcon;
    private SceneNode? _mainTaskItemPicture;
    public UiScrollView? ScrollView;
    public readonly List<MainTaskCell> MainTaskCellList = new();
    public readonly List<SceneNode> TaskCellPos = new();
    public int NoCompleteTask;
    public int TaskGoalNum;
    /// <summary>Where the scroll list was last sent: 0 its start, 1 its end, -1 never.</summary>
    public float TaskScrollTarget = -1;

    /// <summary>Builds one task cell under the grid (the template sets it; a bare cell without).</summary>
    public Func<SceneNode, MainTaskCell> CreateTaskCell = parent => new SceneNode("MainTaskCell", parent).AddComponent<MainTaskCell>();

    public static int k_IsDailyTaskGoalFinish
    {
        get => Preferences.GetInt(k_IsDailyTaskGoalFinishKey, 0);
        set { Preferences.SetInt(k_IsDailyTaskGoalFinishKey, value); Preferences.Save(); }
    }

    public static int HasShownTaskFinishedPopup
    {
        get => Preferences.GetInt(HasShownTaskFinishedPopupKey, 0);
        set { Preferences.SetInt(HasShownTaskFinishedPopupKey, value); Preferences.Save(); }
    }

    private static int ChainRank(GoalChainID chain) => chain switch
    {
        GoalChainID.D => -2,
        GoalChainID.E => -1,
        _ => (int)chain,
    };

    /// <summary>
    /// The task order: chain D, then E, then the rest by chain value. Goals of one chain keep their order among the
    /// active goals, so the sort is consistent and stable.
    /// </summary>
    public static void SortTasks(List<Goal> goals)
    {
        int n = goals.Count;
        for (int i = 1; i < n; i++)
        {
            var g = goals[i];
            int r = ChainRank(g.ChainID), j = i - 1;
            while (j >= 0 && ChainRank(goals[j].ChainID) > r) { goals[j + 1] = goals[j]; j--; }
            goals[j + 1] = g;
        }
    }

    private readonly List<Goal> sortedTasks = new();

    private static bool InEventArea => Game.InAnEventArea || Game.CurrentLevel is { Data.IsEventLevel: true };

    /// <summary>Lays the task panel out for the current level's star goals.</summary>
    public void OnSetMainTaskInfo()
    {
        if (window is not null) window.LocalPosition = InEventArea ? new Vector3(0, -295, 0) : new Vector3(0, -36, 0);
        if (InChallengeArea())
        {
            SetActive(MainTaskCellBg, false);
            OnSetCheckpointTaskProgress();
            return;
        }
        if (InEventArea) ScrollTaskListTo(0);

        sortedTasks.Clear();
        if (ActiveStarGoals is { } active) sortedTasks.AddRange(active);
        SortTasks(sortedTasks);
        int goals = sortedTasks.Count, open = goals;

        // Cells beyond the goals go, with their positions.
        while (MainTaskCellList.Count > Math.Max(goals, 1))
        {
            int last = MainTaskCellList.Count - 1;
            var cell = MainTaskCellList[last];
            MainTaskCellList.RemoveAt(last);
            if (last < TaskCellPos.Count) TaskCellPos.RemoveAt(last);
            SceneNode.Destroy(cell.Node);
        }

        bool hidCell = false;
        var data = Game.CurrentLevel?.Data;
        for (int i = 0; i < goals; i++)
        {
            var goal = sortedTasks[i];
            if (i >= MainTaskCellList.Count)
            {
                var made = CreateTaskCell(MainTaskCellGrid ?? Node);
                MainTaskCellList.Add(made);
                TaskCellPos.Add(made.Node);
            }
            var cell = MainTaskCellList[i];
            int done = Math.Clamp(goal.TimesDoneSoFarTotal, 0, goal.TimesToComplete);
            string progress = (done < goal.TimesToComplete ? Red : Green) + done.ToString(CultureInfo.InvariantCulture) + EndColour + "/"
                              + goal.TimesToComplete.ToString(CultureInfo.InvariantCulture);
            bool chainGoesOn = data?.HasUncompletedGoals(goal.ChainID) == true;
            if (!goal.Complete || chainGoesOn)
            {
                cell.Node.SetActive(true);
                if (GoalManager.IsUnLockSideQuests(goal))
                {
                    cell.SetUp(progress, goal.IconBlueprintName, false, goal);
                    // A listed main task may open its package; the package's HUD button shows it.
                    if (!goal.Complete) PackageConfigureManger.GetTaskPackageInfo(goal.LocalID, false);
                }
                else { cell.SetUp("0/0", "", true, goal); open--; }
            }
            else
            {
                cell.Node.SetActive(false);
                hidCell = true;
                cell.SetUp("0/0", "", true, goal);
                open--;
            }
        }

        if (goals == 0 && MainTaskCellList.Count > 0) MainTaskCellList[0].Node.SetActive(false);
        MainTaskCellGrid?.GetComponent<UiGrid>()?.Reposition();
        // Without goals (or with the goal slots showing them) the list and its drag area stay off the board.
        SetActive(MainTaskCellBg, goals > 0 && !GoalSlotsCarryGoals);
        SetActive(MainTaskCellGrid?.Parent, goals > 0 && !GoalSlotsCarryGoals);
        isShowTaskArrowTip = open > 0;
        SetActive(Obj_TaskButtonArrowTip, open > 0);
        if (open <= 0 && HasShownTaskFinishedPopup == 0 && !InEventArea && !InHome && goals > 0) StartRoutine(AllTasksFinished());
        ShouldRefreshTask();
        if (hidCell) ScrollTaskListTo(0);

        NoCompleteTask = 0;
        // With the goal slots carrying the goals the hidden list still counts its open cells.
        foreach (var cell in MainTaskCellList) if (GoalSlotsCarryGoals ? goals > 0 && cell.Node.ActiveSelf : cell.Node.ActiveInHierarchy) NoCompleteTask++;
        SetActive(UpIcon, !GoalSlotsCarryGoals && NoCompleteTask > VisibleTaskCells);
        SetActive(DownIcon, !GoalSlotsCarryGoals && NoCompleteTask > VisibleTaskCells);
        OnSetCheckpointTaskProgress();
    }

    private IEnumerator AllTasksFinished()
    {
        yield return new WaitForSeconds(2);
        // The last goal's own "task complete" prompt (and whatever else its completion queued) comes first: the window
        // waits until the player has closed them and nothing covers the level.
        while (ActionList.Count > 0 || _taskActionRunning || PopupManager.Instance is { AreAnyPopupsShowing: true } || TomeTipWindow.IsShowing) yield return null;
        if (HasShownTaskFinishedPopup != 0) yield break;
        HasShownTaskFinishedPopup = 1;
        ShowTaskInterface();
    }

    /// <summary>The task button's pip: completed goals whose reward waits, away from home and events.</summary>
    public void OnSetTaskPip()
    {
        if (InHome || InEventArea) { SetActive(MainTaskPipObj, false); SetActive(MainTaskEffect, false); return; }
        int waiting = 0;
        var data = Game.CurrentLevel?.Data;
        if (ActiveStarGoals is { } goals)
            foreach (var g in goals)
                if (g.Complete && !g.IsRewardClaimed && !(data?.CompleteGoals.Contains(g.LocalID) ?? false)) waiting++;
        if (MainTaskPipText is not null) MainTaskPipText.Text = waiting > 0 ? waiting.ToString(CultureInfo.InvariantCulture) : "";
        SetActive(MainTaskPipObj, waiting != 0);
        SetActive(MainTaskEffect, waiting != 0);
    }

    /// <summary>How many of the active star goals are done, of how many.</summary>
    public void OnSetCheckpointTaskProgress()
    {
        int count = 0, done = 0;
        var data = Game.CurrentLevel?.Data;
        bool newBackTrack = Game.CurrentLevel?.Data.IsNewBackTrack ?? false;
        if (ActiveStarGoals is { } goals)
            foreach (var g in goals)
            {
                if (newBackTrack && data!.CompleteGoals.Contains(g.LocalID)) continue;
                count++;
                if (g.Complete) done++;
            }
        GoalProgressPopup?.Show((done < count ? Red : Green) + done.ToString(CultureInfo.InvariantCulture) + EndColour + "/" + count.ToString(CultureInfo.InvariantCulture), false);
        Current?.OnSetTaskPip();
    }

    /// <summary>The main-task read-out: the goal's count text and icon.</summary>
    public void SetMainTaskProgressState(Goal goal, string progress, string blueprintName)
    {
        if (InHome) return;
        if (Game.CurrentLevel is { Data.IsNewBackTrack: true } backTrack && backTrack.Data.CompleteGoals.Contains(goal.LocalID)) return;
        if (MainTaskProgress is not null) MainTaskProgress.Text = progress;
        SetMainTaskItemIcon(blueprintName);
        SetActive(MainTaskObj, true);
        if (goal.TimesDoneSoFarTotal >= goal.TimesToComplete) OnSetCheckpointTaskProgress();
    }

    /// <summary>The read-out shows the object's picture (the previous one goes); no object, no picture.</summary>
    private void SetMainTaskItemIcon(string blueprintName)
    {
        if (MainTaskItemIcon is null) return;
        if (_mainTaskItemPicture.IsAlive()) SceneNode.Destroy(_mainTaskItemPicture!);
        _mainTaskItemPicture = string.IsNullOrEmpty(blueprintName) ? null : DrawnObject.CreateIcon_ForVitr(MainTaskItemIcon, blueprintName);
    }

    public void ShowTaskInterface()
    {
        PopupManager.Instance?.ShowPopup(new TaskPopupDefinition(), PopupAdditionMode.STACK);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    /// <summary>Queues the task prompt of a goal, then refreshes the panel and its pip.</summary>
    public void AddInQueue_ShowTaskPromptPopup(Goal goal, bool isNewGoal)
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "TaskPrompt");
        OnSaveAndLoadAction(OnShowTaskPromptPopup, goal, isNewGoal);
        OnSetMainTaskInfo();
        OnSetTaskPip();
    }

    public void OnShowTaskPromptPopup(object[] args)
    {
        if (args.Length != 2) { _taskActionRunning = false; return; }
        var def = new TaskHintPopupDefinition(args[0] as Goal, args[1] is true);
        def.SetOnDisappear(def.OnDisappear + (() => _taskActionRunning = false));
        ShowQueuedScreen(def);
    }

    /// <summary>Shows a screen for a queued action; when it cannot show, the queue moves on at once.</summary>
    private void ShowQueuedScreen(PopupDefinition def)
    {
        PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.STACK);
        if (!ReferenceEquals(PopupManager.Instance?.GetPopup()?.PopupDefinition, def)) _taskActionRunning = false;
    }

    /// <summary>The first quest of a chain asks for its tip and its prompt; index 1 reads the fourth goal, 2 the second, 3 the third.</summary>
    public void OnSetTaskInitial(int index)
    {
        int at = index switch { 1 => 3, 2 => 1, 3 => 2, _ => -1 };
        if (GoalAt(at) is { ChainQuestNumber: 1 } goal)
        {
            OnSaveAndLoadAction(OnShowFirstTip, goal);
            AddInQueue_ShowTaskPromptPopup(goal, true);
            return;
        }
        OnSetMainTaskInfo();
        OnSetTaskPip();
    }

    public void OnShowFirstTip(object[] args) => TipAction(args);
    public void OnShowNextQuestAction(object[] args) => TipAction(args);

    private void TipAction(object[] args)
    {
        if (args.Length > 0 && args[0] is Goal goal) StartRoutine(ShowTaskTip(goal, 0.2f));
        _taskActionRunning = false;
    }

    public void OnShowTaskTip(Goal goal) => StartRoutine(ShowTaskTip(goal, 0.2f));

    public IEnumerator ShowTaskTip(Goal goal, float delay)
    {
        yield return new WaitForSeconds(delay);
        while (TomeTipWindow.IsShowing) yield return null;
        TomeTipWindow.ShowGameTip(goal.TaskTipDialogID);
    }

    /// <summary>Scrolls the task list toward a chain's cell when more cells show than fit.</summary>
    public void SetOffset(GoalChainID goalChainID)
    {
        if (NoCompleteTask <= VisibleTaskCells) return;
        switch (goalChainID)
        {
            case GoalChainID.A or GoalChainID.D or GoalChainID.E: ScrollTaskListTo(0); break;
            case GoalChainID.B or GoalChainID.C: ScrollTaskListTo(1); break;
        }
    }

    private void ScrollTaskListTo(float end)
    {
        TaskScrollTarget = end;
        if (ScrollView is null) return;
        ScrollView.SetDragAmount(0, end, true);
    }

    /// <summary>Where the cell of a chain's goal stands (the prompt flies its reward there); (1, 1, 1) when unknown.</summary>
    public Vector3 SwitchTaskCellPos(GoalChainID chainId)
    {
        if (TaskCellPos.Count < VisibleTaskCells) return Vector3.One;
        for (int i = 0; i < TaskCellPos.Count && i < MainTaskCellList.Count; i++)
            if (MainTaskCellList[i].Goal is { } g && g.ChainID == chainId && TaskCellPos[i].IsAlive()) return TaskCellPos[i].Position;
        return Vector3.One;
    }
}
