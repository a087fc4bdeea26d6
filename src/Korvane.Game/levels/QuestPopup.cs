using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Components;

/// <summary>
/// The quest popup: the active star goals of the place the player is in, one row each, sorted main line first
/// (chains D and E) and then by chain. Rows are kept between openings and reused by index. In chapter levels a
/// completed quest is claimed in its row; away from home the close button then opens the reward orb. The class
/// also keeps the task buffer: completion counts gathered away from home for the home goals, saved in the task record.
/// </summary>
public sealed partial class TaskPopup : Popup
{
    public const string Template = TaskPopupDefinition.Template;

    // ------------------------------------------------------------------ task buffer

    /// <summary>Completion counts by category name, gathered away from home for the home goals.</summary>
    public static Dictionary<string, int> TaskLevelCompleteData = new(StringComparer.Ordinal);
    public static List<string> TaskLevelCompleteTypeID = new();
    public static List<int> TaskLevelCompleteActionCount = new();

    /// <summary>The popup's node, parent of the flying experience icons.</summary>
    public static SceneNode? taskObject;

    // ------------------------------------------------------------------ state

    /// <summary>The goals shown: the current level's active star goals themselves.</summary>
    public List<Goal> _goals = new();
    public readonly List<TaskCell> _cellList = new();
    public bool isInEvent;

    public UiGrid? _goalsGrid;
    public UiScrollView? _goalScrollView;
    /// <summary>Makes one row under the grid.</summary>
    public Func<SceneNode, TaskCell>? _taskCellBlueprint;
    public SceneNode? _taskPanel, _levelProgressPanel, QuestBtnObj, ProgressBtnObj, _bgPanel, _completeWaitUnlockPanel, _completeAllLevelTaskHint;
    /// <summary>Another app's promotion beside the window, shown while the remote configuration names one.</summary>
    public BrannockPanel? PromotionPanel;

    public SceneNode? _secretTaskHolder, _sevenDayTask, taskPackageIcon, orb, ClickObject, _guideCloseArrow, _guideFinger, _guideFingerForTask, _TaskPanel;
    public UiProgressBar? SecretSlider;
    public UiLabel? SecretSliderLabel;
    public ControlPopupAnimation? OpenAnimation;

    private static bool InHome => Game.InAHomeArea;
    private static bool InEvent => Game.CurrentLevel?.Data.IsEventLevel ?? false;
    private static bool InChapter => Game.InAChallengeArea;
    /// <summary>Whether the running level has a level-progress panel: a chapter level outside an event.</summary>
    private static bool HasLevelProgress => Running is { IsAHomeArea: false, Data.IsChallenge: true } && !InEvent;
    private static InLevel_UIEventHandler? Hud => InLevel_UIEventHandler.Current;
    private static GuideStep Step => GuideManager.Instance.currentStep;

    protected override void Awake()
    {
        taskObject = Node;
        SetActive(_taskPanel, true);
        SetActive(_levelProgressPanel, false);
        SetActive(QuestBtnObj, !Game.InHomeCampArea);
        SetActive(ProgressBtnObj, InChapter);
        SetActive(orb, !InHome);
    }

    // ------------------------------------------------------------------ opening

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        SetupTask();
        definition.SetOnDisappear(definition.OnDisappear + OnGone);
        // Closed away from home with a full level bar, the guide tells the player to go home and level up.
        definition.SetOnCloseOrCancel(definition.OnCloseOrCancel - ExperienceGuide + ExperienceGuide);
        if (Hud is { } hud) { SetActive(hud.TaskGuideFingerTimes, false); }
        if (InChapter && Game.CurrentLevel?.CurrentZone == 2) GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step20A);
        if (Step == GuideStep.Step13) FollowGuideObject();
        bool taskButton = Step != GuideStep.Step20A && InChapter && !(Game.CurrentLevel?.Data.HasAllGoalsCompleted_InLevel ?? true);
        SetActive(QuestBtnObj, taskButton);
        if (Hud is { } h) SetActive(h.Obj_TaskButton, taskButton || InHome || !InChapter);
        ChangePopupToSecret();
        SetActive(_sevenDayTask, HudFeatures.IsBuilt(HudFeature.SevenDayTasks) && SevenDayCamp.CanOpenWindow);
        SetActive(taskPackageIcon, false);
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
        if (_TaskPanel is not null) _TaskPanel.LocalPosition = new Vector3(BrannockManager.CanShow ? QuestScreens.PromotionShift : 0, 0, 0);
        PromotionPanel?.ShowInfo();
        // The popup is kept between openings and places: a level-progress panel left open in a chapter level is not
        // shown where there is no level progress (a start level, the camp); the task list is.
        if (!HasLevelProgress)
        {
            SetActive(_taskPanel, true);
            SetActive(_levelProgressPanel, false);
        }
        ShowProgressTab(_levelProgressPanel is { ActiveSelf: true });
    }

    private static void ExperienceGuide() => GuideManager.Instance.ShowExperienceGuide();

    private void OnGone()
    {
        SetActive(_guideCloseArrow, false);
        if (InChapter && Game.CurrentLevel?.CurrentZone == 2 && Step == GuideStep.Step20B)
            GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step20B);
    }

    /// <summary>At the merge step of the guide the camera follows the guide's object.</summary>
    private static void FollowGuideObject()
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(GuideManager.Step6MonsterMatchOverName, out var def) || def?.Categories is not { Count: > 0 } categories)
        {
            GuiManager.ErrorMessage("The guide's object " + GuideManager.Step6MonsterMatchOverName + " lists no category for the quest popup to follow.");
            return;
        }
        if (!DrawnObject.CategoryObjects.TryGetValue(categories[0], out var list)) return;
        foreach (var o in list)
            if (o.Definition?.BlueprintName == def.BlueprintName) { CameraManager.Instance?.SetFollowTarget(o.Node, true, false); return; }
    }

    // ------------------------------------------------------------------ the list

    /// <summary>Recounts the quests still to show and lays the rows out, or shows the panel for an empty list.</summary>
    public void SetupTask()
    {
        var data = Game.CurrentLevel?.Data;
        _goals = data?.ActiveStarGoals ?? new List<Goal>();
        for (int i = _cellList.Count - 1; i >= _goals.Count; i--)
        {
            _cellList[i].Destory();
            _cellList.RemoveAt(i);
        }
        int count = _goals.Count;
        foreach (var g in _goals)
        {
            if (data is null) break;
            if (data.IsNewBackTrack) { if (data.CompleteGoals.Contains(g.LocalID)) count--; }
            else if (g.Complete && !data.HasUncompletedGoals(g.ChainID) && (InHome || InEvent || g.IsRewardClaimed)) count--;
        }
        bool homeOrEvent = InHome || InEvent;
        if (count >= 1)
        {
            LoadGoalsDataToVisual();
            SetActive(_bgPanel, true);
            SetActive(_goalsGrid?.Node, true);
            SetActive(_completeWaitUnlockPanel, false);
            SetActive(_completeAllLevelTaskHint, false);
        }
        else
        {
            SetActive(_bgPanel, !homeOrEvent);
            SetActive(_goalsGrid?.Node, !homeOrEvent);
            SetActive(_completeWaitUnlockPanel, homeOrEvent);
            // Any place away from home with every task done says so, rather than showing an empty list.
            SetActive(_completeAllLevelTaskHint, !homeOrEvent);
            foreach (var cell in _cellList) SetActive(cell.Node, false);
        }
    }

    /// <summary>The goals in showing order: chain D, then E, then the others by chain; goals of one chain keep their order.</summary>
    public static List<Goal> Sorted(List<Goal> goals)
    {
        var sorted = new List<Goal>(goals.Count);
        foreach (var g in goals) if (g.ChainID == GoalChainID.D) sorted.Add(g);
        foreach (var g in goals) if (g.ChainID == GoalChainID.E) sorted.Add(g);
        var rest = new List<Goal>();
        foreach (var g in goals) if (g.ChainID is not (GoalChainID.D or GoalChainID.E)) rest.Add(g);
        // A stable sort by chain: within a chain the list order stays.
        var ordered = rest.Select((g, i) => (g, i)).OrderBy(p => (int)p.g.ChainID).ThenBy(p => p.i).Select(p => p.g);
        sorted.AddRange(ordered);
        return sorted;
    }

    public void LoadGoalsDataToVisual()
    {
        var data = Game.CurrentLevel?.Data;
        var sorted = Sorted(_goals);
        for (int i = 0; i < sorted.Count; i++)
        {
            TaskCell cell;
            if (i < _cellList.Count) cell = _cellList[i];
            else
            {
                if (_taskCellBlueprint is null || _goalsGrid is null) return;
                cell = _taskCellBlueprint(_goalsGrid.Node);
                cell.Node.Name = "task" + i;
                cell.Owner = this;
                _cellList.Add(cell);
            }
            SetActive(cell.Node, true);
            var goal = sorted[i];
            cell.SetupInfo(i, goal, LoadGoalsDataToVisual, _goalsGrid, _goalScrollView, ClickClose, SetupTask);
            bool shown = GoalManager.IsUnLockSideQuests(goal);
            if (shown && !InHome && data is not null && data.CompleteGoals.Contains(goal.LocalID)) shown = false;
            if (shown && InEvent && data is not null && !data.HasUncompletedGoals(goal.ChainID)) shown = false;
            if (!shown || cell.HiddenBySetup) SetActive(cell.Node, false);
        }
        for (int i = sorted.Count; i < _cellList.Count; i++) SetActive(_cellList[i].Node, false);
        Reposition();
    }

    /// <summary>Lays the visible rows out again: rows that moved to the top come first.</summary>
    public void Reposition()
    {
        if (_goalsGrid is null) return;
        _goalsGrid.Reposition();
        _goalScrollView?.ResetPosition();
    }

    // ------------------------------------------------------------------ buttons

    public void ClickClose() => HideAsClosed();

    /// <summary>The close button: away from home after a claim it opens the reward orb instead of only hiding.</summary>
    public void OnCloseClicked()
    {
        if (Hud is { } hud && Game.CurrentLevel?.CurrentZone == GuideLayout.Current.Step23Zone) SetActive(hud.CompleteAllZoneGuideFinger, true);
        if (InHome || Hud is not { isMainTaskCompleted: true })
        {
            ClickClose();
            ShowCellTips(false);
        }
        else if (PopupHooks.StoreOrb is { } storeOrb) storeOrb.ClickLootOrb();
        else ClickClose();
        if (!InHome && Hud is { } h)
        {
            bool taskButton = Step != GuideStep.Step20A && InChapter && !(Game.CurrentLevel?.Data.HasAllGoalsCompleted_InLevel ?? true);
            SetActive(h.Obj_TaskButton, taskButton || !InChapter);
            SetLevelTaskButton(h);
        }
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    private void SetLevelTaskButton(InLevel_UIEventHandler hud)
    {
        if (Game.CurrentLevel?.Data is not { IsNewBackTrack: true } data || InHome) return;
        bool missing = false;
        foreach (var g in data.ActiveStarGoals) if (!data.CompleteGoals.Contains(g.LocalID)) { missing = true; break; }
        SetActive(hud.Obj_TaskButton, missing && (int)Step >= (int)GuideStep.Step20A && !data.HasAllGoalsCompleted_InLevel && !InEvent);
    }

    public void OpenTaskPanel()
    {
        SetActive(QuestBtnObj, true);
        SetActive(ProgressBtnObj, false);
        SetActive(_taskPanel, true);
        SetActive(_levelProgressPanel, false);
        SetupTask();
        SetActive(_guideFingerForTask, false);
        ShowProgressTab(false);
    }

    public void ChangePanel()
    {
        // Only a chapter level has a level-progress panel to fill; elsewhere the popup stays on its task list.
        if (!HasLevelProgress) { OpenTaskPanel(); return; }
        SetupTask();
        SetActive(QuestBtnObj, false);
        SetActive(ProgressBtnObj, true);
        SetActive(_taskPanel, false);
        SetActive(_levelProgressPanel, true);
        if (Game.CurrentLevel?.CurrentZone == GuideLayout.Current.Step23Zone)
        {
            bool pip = Hud?.MainTaskPipObj is { ActiveSelf: true };
            SetActive(_guideFingerForTask, pip);
            if (!pip) SetActive(_guideFinger, true);
        }
        SetActive(Hud?.CompleteAllZoneGuideFinger, false);
        ShowProgressTab(true);
    }

    /// <summary>The seven-day shortcut: the welfare hub on its seven-day tasks.</summary>
    public void OnClickSevenDayTaskButton()
    {
        ClickClose();
        WelfareJumps.OpenWelfareHub(WelfareActivityType.SevenDayTask, true);
    }

    /// <summary>The detail popup of an object named by an icon.</summary>
    public void ShowGoalIconDetailInfo(string iconBlueprintName)
    {
        if (string.IsNullOrEmpty(iconBlueprintName) || !MatchObjectDefinition.Definitions.TryGetValue(iconBlueprintName, out var def) || def is null) return;
        PopupManager.Instance?.ShowPopup(new DrawnobjectDetailViewDef(def), PopupAdditionMode.STACK);
    }

    /// <summary>Opens or closes every row's open tip.</summary>
    public void ShowCellTips(bool canShow)
    {
        foreach (var cell in _cellList) cell.ShowTips(canShow);
    }

    public void SetUpClickEmptyObject(bool canShow) => SetActive(ClickObject, canShow);

    /// <summary>A press on the full-screen catcher closes every tip.</summary>
    public void OnClickEmpty()
    {
        ShowCellTips(false);
        SetUpClickEmptyObject(false);
    }

    // ------------------------------------------------------------------ event levels

    public void UpdateSecretSlider()
    {
        var data = Game.CurrentLevel?.Data;
        int done = data?.GoalsCompleteInAllChains ?? 0, total = data?.GoalChainTotalCount ?? 0;
        if (SecretSlider is not null) SecretSlider.Value = total > 0 ? done / (float)total : 0;
        if (SecretSliderLabel is not null) SecretSliderLabel.Text = done + "/" + total;
    }

    public void ChangePopupToSecret()
    {
        UpdateSecretSlider();
        if (InEvent && isInEvent) return;
        isInEvent = false;
        SetActive(_secretTaskHolder, InEvent);
        if (InEvent) isInEvent = true;
        Reposition();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var cell in _cellList) cell.AbortClaim();
    }

    // ------------------------------------------------------------------ the task record

    public static void OnSave(SaveData_Task data)
    {
        SaveORLoadTaskLevelCompleteData(true);
        data.m_TaskLevelCompleteTypeID = TaskLevelCompleteTypeID;
        data.m_TaskLevelCompleteActionCount = TaskLevelCompleteActionCount;
    }

    public static void OnLoad(SaveData_Task data)
    {
        TaskLevelCompleteTypeID = data.m_TaskLevelCompleteTypeID ?? new List<string>();
        TaskLevelCompleteActionCount = data.m_TaskLevelCompleteActionCount ?? new List<int>();
        SaveORLoadTaskLevelCompleteData(false);
    }

    /// <summary>
    /// Saving flattens the buffer into the two lists; loading rebuilds it from them. A record whose lists differ in
    /// length gives the pairs the shorter list allows (and is reported); a repeated name adds its counts up.
    /// </summary>
    public static void SaveORLoadTaskLevelCompleteData(bool isSave)
    {
        if (isSave)
        {
            // The two lists are flattened again in place; a save writes them before game code runs again.
            (TaskLevelCompleteTypeID ??= new List<string>(TaskLevelCompleteData.Count)).Clear();
            (TaskLevelCompleteActionCount ??= new List<int>(TaskLevelCompleteData.Count)).Clear();
            foreach (var (name, count) in TaskLevelCompleteData)
            {
                TaskLevelCompleteTypeID.Add(name);
                TaskLevelCompleteActionCount.Add(count);
            }
            return;
        }
        TaskLevelCompleteData = new Dictionary<string, int>(StringComparer.Ordinal);
        int pairs = Math.Min(TaskLevelCompleteTypeID.Count, TaskLevelCompleteActionCount.Count);
        if (TaskLevelCompleteTypeID.Count != TaskLevelCompleteActionCount.Count)
            GuiManager.ErrorMessage("The task record holds " + TaskLevelCompleteTypeID.Count + " names but " + TaskLevelCompleteActionCount.Count
                                    + " counts; the first " + pairs + " pairs are kept.");
        for (int i = 0; i < pairs; i++)
        {
            var name = TaskLevelCompleteTypeID[i] ?? "";
            TaskLevelCompleteData[name] = TaskLevelCompleteData.TryGetValue(name, out int had) ? had + TaskLevelCompleteActionCount[i] : TaskLevelCompleteActionCount[i];
        }
    }

    internal static void ResetForTests()
    {
        TaskLevelCompleteData = new Dictionary<string, int>(StringComparer.Ordinal);
        TaskLevelCompleteTypeID = new List<string>();
        TaskLevelCompleteActionCount = new List<int>();
    }

    private static void SetActive(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }
}
