using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The daily-task button and read-out, the bingo tip, the next quest of a chain, goal re-checks and the task guide finger.</summary>
public partial class InLevel_UIEventHandler
{
    public SceneNode? DailyTaskCheckMark, DailyTaskFinishIcon, DailyTaskObj, DailyTaskPip, ProgressTips, ProgressHomeTips, TaskGuideFingerTimes;
    public UiLabel? DailyTaskAllProgressText, DailyTaskProgress, DailyTaskPipLabel;
    /// <summary>The daily task entry's receive state: how many done daily goals wait for their reward.</summary>
    public int DailyTaskReceiveState;

    /// <summary>The daily task button's pip and its done-of-all text.</summary>
    public void OnSetDailyTaskPip()
    {
        var goals = Game.CurrentLevel?.Data.DailyTaskGoals;
        int done = 0, unclaimed = 0, count = goals?.Count ?? 0;
        if (goals is not null)
            foreach (var g in goals)
            {
                if (g.TimesDoneSoFarTotal < g.TimesToComplete) continue;
                done++;
                if (!g.IsRewardClaimed) unclaimed++;
            }
        DailyTaskReceiveState = unclaimed;
        SetPip(DailyTaskPip, DailyTaskPipLabel, unclaimed);
        // A place with no daily tasks shows no count under the button (not a bare "0/0").
        if (DailyTaskAllProgressText is not null)
            DailyTaskAllProgressText.Text = count == 0 ? "" : (done == count ? Green : White) + done.ToString(CultureInfo.InvariantCulture) + EndColour + "/"
                                            + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The daily read-out: the progress, the finished icon, and the finished mark the first time a daily goal is done.</summary>
    public void OnSetDailyProgressState(string progress, bool isFinish, string blueprintName)
    {
        if (DailyTaskProgress is not null) DailyTaskProgress.Text = progress ?? "";
        SetActive(DailyTaskFinishIcon, isFinish);
        SetActive(DailyTaskObj, true);
        if (DailyTaskObj?.Find("ItemIcon")?.GetComponent<UiSprite>() is { } icon && blueprintName is { Length: > 0 }) icon.SpriteName = IconSprite(blueprintName);
        if (isFinish && k_IsDailyTaskGoalFinish == 0)
        {
            SetActive(DailyTaskCheckMark, true);
            k_IsDailyTaskGoalFinish = 1;
        }
    }

    /// <summary>The HUD sprite standing for a goal's object (the object icons come with the goals' art).</summary>
    private static string IconSprite(string blueprintName) => IconSpriteFor(blueprintName);

    /// <summary>Opens the daily tasks unless their button is hidden; true when it is (nothing opened).</summary>
    public bool OnJumpOpenDailyTask()
    {
        if (Obj_DailyTaskButton is not { ActiveInHierarchy: true }) return true;
        PopupManager.Instance?.ShowPopup(new PopupDefinition("DailyTaskInterface"), PopupAdditionMode.STACK);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        return false;
    }

    /// <summary>Every task cell shows the progress state of <paramref name="goal"/>.</summary>
    public void OnSetMainTaskProgressTip(Goal goal)
    {
        foreach (var cell in MainTaskCellList) cell.SetProgressObjState(goal, this);
    }

    public void OnSetBingoTaskProgressTip()
    {
        var tip = InHome ? ProgressHomeTips : ProgressTips;
        SetActive(tip, true);
    }

    /// <summary>The task cell asked for its chain's next quest: once that goal is done, the chain moves on.</summary>
    public void OnShowNextQuest()
    {
        if (GoalAt(TaskGoalNum) is not { Complete: true } || Game.CurrentLevel?.Data is not { } data) return;
        PlayGoalSound(SoundClipId.SFX_ShortCelebration_1);
        data.TryUpdateActiveGoalSetIfChainsExist();
        GoalManager.RefreshActiveGoals();
        foreach (var g in data.ActiveStarGoals) g.Assign();
        RefreshGoalSlots();
        OnSetMainTaskInfo();
        OnSetTaskPip();
    }

    public void ShouldRefreshTask()
    {
        if (ActiveStarGoals is not { } goals) return;
        for (int i = 0; i < goals.Count; i++) OnResponseTaskEvent(goals[i]);
    }

    /// <summary>Re-checks a main-task goal (chains D and E) against the board.</summary>
    public void OnResponseTaskEvent(Goal goal)
    {
        if (goal.ChainID is not (GoalChainID.D or GoalChainID.E) || GoalManager.IsDisableMainTask) return;
        if (goal.TargetCategory == CategoryID.CompleteLevelArea) GoalManager.MainTaskBuffer.TryAdd("CompleteLevelArea", 0);
        switch (goal.GoalType)
        {
            case GameActionTypeID.Have when goal.TargetCategory == CategoryID.NONE:
                if (MatchObjectDefinition.Definitions.TryGetValue(goal.BlueprintName, out var def) && DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) && list.Count > 0)
                    GoalManager.HaveObjects(goal.BlueprintName, list, GoalManager.StarGoals);
                break;
            case GameActionTypeID.Have:
            case GameActionTypeID.UnLockAssignLandMark:
                GoalManager.HaveUnLockObject();
                break;
            case GameActionTypeID.HaveDifferentRavovidus:
                GoalManager.HaveDifferentSeriesObjects_CategoryBased(GoalManager.StarGoals);
                break;
            case GameActionTypeID.UnLockCompleteAssignArea:
                GoalManager.UnLockAssignArea();
                break;
        }
    }

    /// <summary>The task guide finger: the list shows chain C's cell, the finger points for 2 s.</summary>
    public IEnumerator ShowTaskGuideFingerTimes()
    {
        (Current ?? this).SetOffset(GoalChainID.C);
        SetActive(TaskGuideFingerTimes, true);
        yield return new WaitForSeconds(2);
        SetActive(TaskGuideFingerTimes, false);
    }

    public void CloseTaskGuideFingerTimes() => SetActive(TaskGuideFingerTimes, false);

    public IEnumerator OnResetPos()
    {
        yield return new WaitForSeconds(0.2f);
        SetOffset(GoalChainID.D);
    }
}
