using Zarvo.Korvane.Data;
using System.Globalization;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>
/// Owns every goal: loads the goals table into goals that file themselves into their levels, gates progress while
/// a level loads, and turns game actions and board states into goal progress.
/// </summary>
public static partial class GoalManager
{
    public const string k_DataResourceFileName = "_Data_Goals";

    public static int s_progressAllowedLock;
    public static readonly List<Goal> AllGoals = new();
    public static readonly List<Goal> AllDailyGoals = new();
    public static List<Goal> CurrentGoals = new();
    public static readonly List<Goal> DailyTaskList = new();
    public static bool IsFocusOnFog, IsAllowMoveCamera, isUnLockSideQuests, HasSynchronousTask;

    /// <summary>Progress made away from the camp on daily tasks, by goal id; the camp applies and empties it.</summary>
    public static readonly Dictionary<string, int> DailyTaskBuffer = new(StringComparer.Ordinal);

    /// <summary>Progress made away from the camp on main tasks, by category name; the camp applies and empties it.</summary>
    public static readonly Dictionary<string, int> MainTaskBuffer = new(StringComparer.Ordinal);

    /// <summary>The table the goals load from; tests give a fixture.</summary>
    public static Func<ExcelTextDataObject?> Sheet = () => BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);

    /// <summary>The level's current points, read by score goals.</summary>
    public static Func<int> CurrentPoints = () => 0;

    /// <summary>Whether daily tasks are open (the guide's flag).</summary>
    public static Func<bool> DailyTasksUnlocked = () => LevelData.DailyTasksUnlocked();

    private static bool s_subscribed;

    internal static void ForgetSubscription() => s_subscribed = false;

    public static List<Goal>? StarGoals => Game.CurrentLevel?.Data.ActiveStarGoals;
    public static List<Goal>? DailyTasks => Game.CurrentLevel?.Data.DailyTaskGoals is { Count: > 0 } d ? d : null;
    public static bool ProgressAllowed => s_progressAllowedLock >= 0 && StarGoals is not null;

    public static Goal? RVAttachedGoal
    {
        get
        {
            foreach (var g in CurrentGoals) if (g.IsRVAttached) return g;
            return null;
        }
    }

    // ------------------------------------------------------------------ start-up

    /// <summary>Subscribes the goal listeners to the game actions, once.</summary>
    public static void Init()
    {
        if (s_subscribed) return;
        s_subscribed = true;
        GameActionHandler.OnAction += BlueprintBasedGoalAction;
        GameActionHandler.OnAction += BlueprintBasedTaskGoalAction;
        GameActionHandler.OnCurrency += TaskCurrencyGoalAction;
        GameActionHandler.OnComplete += TaskCompleteGoalAction;
        GameActionHandler.OnAction += CategoryBasedGoalAction;
    }

    public static void LoadGoals()
    {
        AllGoals.Clear();
        AllDailyGoals.Clear();
        if (Sheet() is { } sheet) LoadSheet(sheet);
    }

    /// <summary>Loads every row; a row that fails is reported and the next rows still load.</summary>
    public static void LoadSheet(ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue(0) || string.IsNullOrWhiteSpace(row.Data[0].String)) continue;
            try { LoadRowData(row); }
            catch (Exception e) { GuiManager.ErrorMessage("The goal row on line " + row.LineNumber + " does not read (" + e.Message + "); it is skipped."); }
        }
    }

    public static Goal? LoadRowData(ExcelRowData row)
    {
        var levelName = row.Data[0].String;
        if (levelName == "Level_Home") levelName = AlternateGardenABTest.GardenName();
        if (!LevelDataManager.LevelData.TryGetValue(levelName, out var level))
        {
            GuiManager.ErrorMessage("Trying to load goal for level that doesn't exist: " + levelName);
            return null;
        }
        var goal = GoalRow.Read(row, level);
        goal.TimesToComplete = Math.Max(goal.TimesToComplete, 1);
        level.FileGoal(goal);
        AllGoals.Add(goal);
        if (goal.IsDailyGoal) AllDailyGoals.Add(goal);
        return goal;
    }

    // ------------------------------------------------------------------ level milestones

    public static void SetLevelGoals(List<Goal> goals)
    {
        CurrentGoals = goals;
        CheckForRVCandidates();
    }

    public static void DisableGoalProgression() => s_progressAllowedLock--;

    public static void EnableGoalProgression()
    {
        s_progressAllowedLock++;
        ScoreUpdated();
    }

    public static void SetDailyTaskList()
    {
        DailyTaskList.Clear();
        if (DailyTasks is { } d) DailyTaskList.AddRange(d);
    }

    /// <summary>Applies the daily-task progress made away from the camp, then empties the buffer.</summary>
    public static void LoadFromLocal()
    {
        if (DailyTasks is { } tasks && DailyTasksUnlocked())
            foreach (var g in tasks)
                if (!g.Complete && DailyTaskBuffer.TryGetValue(g.LocalID, out int n)) g.SatisfyTimes(n);
        DailyTaskBuffer.Clear();
    }

    /// <summary>Applies the main-task progress made away from the camp, then empties the buffer.</summary>
    public static void LoadFromLocalToTask()
    {
        if (StarGoals is { } goals)
            foreach (var g in goals)
                if (IsUnLockSideQuests(g) && !g.Complete && MainTaskBuffer.TryGetValue(g.TargetCategory.ToString(), out int n)) g.SatisfyTimes(n);
        MainTaskBuffer.Clear();
    }

    public static void ResetCurrentGoals()
    {
        var data = Game.CurrentLevel?.Data;
        if (data is null) return;
        foreach (var g in data.ActiveStarGoals) g.Reset();
        foreach (var g in data.DailyTaskGoals) g.Reset();
        foreach (var g in data.FogGoals.Values) g.Reset();
        if (data.ChainGoals is { } chains) foreach (var c in chains.Values) foreach (var g in c) g.Reset();
    }

    /// <summary>
    /// A place's current goals known without loading it (the camp's, for the take-home menu): when its star slots are
    /// empty, its save restores the goals it holds and the slots are refilled from the chains.
    /// </summary>
    public static void InitActiveGoalsWithSaveFileData(string levelID)
    {
        if (!LevelDataManager.LevelData.TryGetValue(levelID, out var data) || data.ActiveStarGoals.Count > 0) return;
        if (Level.LoadSaveFileWithID(levelID)?.m_goals is { } stored && data.AllGoalsIDMap is { } map)
            foreach (var g in stored)
                if (g?.m_localID is { } id && map.TryGetValue(id, out var goal)) goal.InitFromSaveData(g);
        data.TryUpdateActiveGoalSetIfChainsExist();
    }

    public const string GoalIndexOutOfBoundsMessage =
        "Trying to set data for goals in the UI, but the index is out of bounds for the number of star goals that are active. Index: ";

    /// <summary>Whether a HUD goal slot index names an active star goal; an index outside them is reported and refused.</summary>
    public static bool VerifyGoalIndex(int goalIndex)
    {
        if (goalIndex >= 0 && goalIndex < (StarGoals?.Count ?? 0)) return true;
        GuiManager.ErrorMessage(GoalIndexOutOfBoundsMessage + goalIndex.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    internal static void ResetForTests()
    {
        s_progressAllowedLock = 0;
        AllGoals.Clear();
        AllDailyGoals.Clear();
        CurrentGoals = new List<Goal>();
        DailyTaskList.Clear();
        DailyTaskBuffer.Clear();
        MainTaskBuffer.Clear();
        IsFocusOnFog = IsAllowMoveCamera = isUnLockSideQuests = HasSynchronousTask = false;
        ResetPowerForTests();
        // Taken off the action events too, so the next Init subscribes once rather than twice.
        GameActionHandler.OnAction -= BlueprintBasedGoalAction;
        GameActionHandler.OnAction -= BlueprintBasedTaskGoalAction;
        GameActionHandler.OnCurrency -= TaskCurrencyGoalAction;
        GameActionHandler.OnComplete -= TaskCompleteGoalAction;
        GameActionHandler.OnAction -= CategoryBasedGoalAction;
        s_subscribed = false;
    }
}
