using Korvane.Engine;

namespace Zarvo.Korvane;

// The goal containers of a place: star goals, goal chains A to E, daily-task chains, fog goals; the active star
// slots, the day's tasks and the counts of completed goals.
public partial class LevelData
{
    private static readonly GoalChainID[] StarChains = { GoalChainID.A, GoalChainID.B, GoalChainID.C, GoalChainID.D, GoalChainID.E };

    public UberDictionary<string, Goal>? AllGoalsIDMap;
    public List<Goal> ActiveStarGoals = new();
    public UberDictionary<GoalChainID, List<Goal>>? ChainGoals;
    public UberDictionary<DailyTaskChainID, List<Goal>>? ChainDailyTasks;
    public List<Goal> DailyTaskGoals = new();
    public List<Goal> DailyTaskSpecialGoals = new();
    public UberDictionary<FogGroupID, Goal> FogGoals = new("FogGoals", "LevelData");
    public readonly List<string> GuideTaskA = new() { "A0.1", "A0.2", "A0.3", "A0.4", "A1.0" };
    public int _dailyGoalDebugIndex;

    /// <summary>Where the draw of the day's tasks takes its random numbers; tests give a seeded one.</summary>
    public static Random DailyTaskRandom = new();

    /// <summary>Whether the day's tasks are open (the guide's daily-task flag, or its daily-task tip running).</summary>
    public static Func<bool> DailyTasksUnlocked = () => false;

    /// <summary>Whether the first day of daily tasks has passed (the stored flag "IsFirstDailyTask" is not 0).</summary>
    public static Func<bool> FirstDailyTaskDayPassed = () => false;

    /// <summary>The goal system takes the day's tasks; the goal system sets it.</summary>
    public static Action<List<Goal>>? SetDailyTaskList;

    /// <summary>The goal system recounts the active goals' progress; the goal system sets it.</summary>
    public static Action? RefreshActiveGoals;

    private bool HasChains => IsAHomeArea || IsEventLevel;

    // ------------------------------------------------------------------ filling

    public void TryVerifyUniqueLocalID_AndAddToGoalIDMap(Goal goal)
    {
        AllGoalsIDMap ??= new UberDictionary<string, Goal>("ChainGoalIDMap", "LevelData");
        if (AllGoalsIDMap.ContainsKey(goal.LocalID))
        {
            ReportError("HUMAN ERROR: 2+ goals in level " + LevelID + " have the same local ID of " + goal.LocalID);
            return;
        }
        AllGoalsIDMap[goal.LocalID] = goal;
    }

    public void AddChainGoal(Goal goal)
    {
        if (goal.ChainID == GoalChainID.NONE)
        {
            ReportError("Trying to add a Chain Goal, but the goal does not have a chain set: " + goal);
            return;
        }
        if (!HasChains)
        {
            ReportError("Trying to add a Chain Goal to a non-home level: " + goal);
            return;
        }
        ChainGoals ??= new UberDictionary<GoalChainID, List<Goal>>("ChainGoals", "LevelData");
        ChainDailyTasks ??= new UberDictionary<DailyTaskChainID, List<Goal>>("ChainDailyTasks", "LevelData");
        if (!ChainGoals.TryGetValue(goal.ChainID, out var chain)) ChainGoals[goal.ChainID] = chain = new List<Goal>();
        if (!ChainDailyTasks.TryGetValue(goal.dailyTaskChainID, out var daily)) ChainDailyTasks[goal.dailyTaskChainID] = daily = new List<Goal>();
        chain.Add(goal);
        goal.ChainQuestNumber = chain.Count;
        daily.Add(goal);
    }

    // ------------------------------------------------------------------ chains

    public List<Goal>? GetGoalChain(GoalChainID chain) => ChainGoals is not null && ChainGoals.TryGetValue(chain, out var list) ? list : null;
    public List<Goal>? GetDailyTaskChain(DailyTaskChainID chain) => ChainDailyTasks is not null && ChainDailyTasks.TryGetValue(chain, out var list) ? list : null;
    public bool HasGoalChain(GoalChainID chain) => GetGoalChain(chain) is { Count: > 0 };
    public int GoalChainCount(GoalChainID chain) => GetGoalChain(chain)?.Count ?? 0;
    public int GoalsCompleteInChain(GoalChainID chain) => CountCompleteGoalsInList(GetGoalChain(chain));

    public List<Goal>? GoalChainA => GetGoalChain(GoalChainID.A);
    public List<Goal>? GoalChainB => GetGoalChain(GoalChainID.B);
    public List<Goal>? GoalChainC => GetGoalChain(GoalChainID.C);
    public List<Goal>? GoalChainD => GetGoalChain(GoalChainID.D);
    public List<Goal>? GoalChainE => GetGoalChain(GoalChainID.E);
    public bool HasGoalChainA => HasGoalChain(GoalChainID.A);
    public bool HasGoalChainB => HasGoalChain(GoalChainID.B);
    public bool HasGoalChainC => HasGoalChain(GoalChainID.C);
    public bool HasGoalChainD => HasGoalChain(GoalChainID.D);
    public bool HasGoalChainE => HasGoalChain(GoalChainID.E);
    public int GoalChainCountA => GoalChainCount(GoalChainID.A);
    public int GoalChainCountB => GoalChainCount(GoalChainID.B);
    public int GoalChainCountC => GoalChainCount(GoalChainID.C);
    public int GoalChainCountD => GoalChainCount(GoalChainID.D);
    public int GoalChainCountE => GoalChainCount(GoalChainID.E);
    public int GoalsCompleteInChainA => GoalsCompleteInChain(GoalChainID.A);
    public int GoalsCompleteInChainB => GoalsCompleteInChain(GoalChainID.B);
    public int GoalsCompleteInChainC => GoalsCompleteInChain(GoalChainID.C);
    public int GoalsCompleteInChainD => GoalsCompleteInChain(GoalChainID.D);
    public int GoalsCompleteInChainE => GoalsCompleteInChain(GoalChainID.E);
    public List<Goal>? DailyTaskChainA => GetDailyTaskChain(DailyTaskChainID.A);
    public List<Goal>? DailyTaskChainB => GetDailyTaskChain(DailyTaskChainID.B);
    public List<Goal>? DailyTaskChainC => GetDailyTaskChain(DailyTaskChainID.C);
    public List<Goal>? DailyTaskChainD => GetDailyTaskChain(DailyTaskChainID.D);
    public List<Goal>? DailyTaskChainE => GetDailyTaskChain(DailyTaskChainID.E);
    public List<Goal>? DailyTaskChainS => GetDailyTaskChain(DailyTaskChainID.S);

    // ------------------------------------------------------------------ counts

    public int GoalChainTotalCount
    {
        get
        {
            int n = 0;
            foreach (var c in StarChains) n += GoalChainCount(c);
            return n;
        }
    }

    public int MaxStars => HasChains ? GoalChainTotalCount : ActiveStarGoals.Count;

    public List<Goal> AllStarGoals
    {
        get
        {
            if (!HasChains) return ActiveStarGoals;
            var all = new List<Goal>();
            CollectStarGoals(all);
            return all;
        }
    }

    /// <summary>The goals of <see cref="AllStarGoals"/>, in its order, added to a list of the caller's.</summary>
    public void CollectStarGoals(List<Goal> into)
    {
        if (!HasChains) { into.AddRange(ActiveStarGoals); return; }
        foreach (var c in StarChains)
            if (GetGoalChain(c) is { Count: > 0 } chain) into.AddRange(chain);
    }

    /// <summary>
    /// The goals of a list that count as done. The lists of a home area or event level count their completed goals;
    /// every other place counts only goals that are completed and whose reward was claimed. Which rule applies is
    /// decided by the place the list belongs to, wherever the player is.
    /// </summary>
    public int CountCompleteGoalsInList(List<Goal>? goals)
    {
        if (goals is null) return 0;
        bool completedIsEnough = HasChains;
        int n = 0;
        foreach (var g in goals)
            if (g.m_completed && (completedIsEnough || g.IsRewardClaimed)) n++;
        return n;
    }

    public int GoalsCompleteInCurrentStarSet => CountCompleteGoalsInList(ActiveStarGoals);

    public int GoalsCompleteInAllChains
    {
        get
        {
            int n = RemovedGoalStarOffset;
            foreach (var c in StarChains) n += GoalsCompleteInChain(c);
            return n;
        }
    }

    public int GoalsCompleteTotal => HasChains ? GoalsCompleteInAllChains : GoalsCompleteInCurrentStarSet;
    public int GetNumStarGoalsComplete() => GoalsCompleteTotal;

    public bool HasAllGoalsCompleted_InLevel =>
        CompleteGoals.Count > 0 && ActiveStarGoals.Count > 0 && CompleteGoals.Count >= ActiveStarGoals.Count;

    /// <summary>Whether the chain has goals still to do; in a home area the guide's five goals of chain A do not count.</summary>
    public bool HasUncompletedGoals(GoalChainID chain)
    {
        var goals = GetGoalChain(chain);
        if (goals is null) return false;
        int length = goals.Count;
        if (IsAHomeArea && chain == GoalChainID.A) length -= GuideTaskA.Count;
        return CountCompleteGoalsInList(goals) < length;
    }

    public Goal? GetCurrentGoalByChain(GoalChainID chain)
    {
        TryUpdateActiveGoalSetIfChainsExist();
        RefreshActiveGoals?.Invoke();
        foreach (var g in ActiveStarGoals)
            if (g.ChainID == chain) return g;
        return null;
    }

    /// <summary>Refills the star slots: the first unfinished goal of each chain A to E, or its last when all are done.</summary>
    public void TryUpdateActiveGoalSetIfChainsExist()
    {
        if (!HasChains) return;
        ActiveStarGoals.Clear();
        foreach (var c in StarChains)
            if (GetGoalChain(c) is { Count: > 0 } chain) PutNextChainGoalIntoStarSlot(chain);
    }

    public void PutNextChainGoalIntoStarSlot(List<Goal> chain)
    {
        if (chain.Count == 0) return;
        Goal next = chain[^1];
        foreach (var g in chain)
        {
            if (!g.m_completed) { next = g; break; }
        }
        next.Assign();
        ActiveStarGoals.Add(next);
    }

    /// <summary>The local id of the chain's first goal; none for a missing chain, empty for a chain other than A to E.</summary>
    public string? GetFirstGoalByChain(GoalChainID chain)
    {
        if (chain is < GoalChainID.A or > GoalChainID.E) return "";
        return GetGoalChain(chain) is { Count: > 0 } list ? list[0].LocalID : null;
    }

    public List<string?> NeedHideFirstGoals() =>
        new() { GetFirstGoalByChain(GoalChainID.A), GetFirstGoalByChain(GoalChainID.B), GetFirstGoalByChain(GoalChainID.C), GetFirstGoalByChain(GoalChainID.E) };

    // ------------------------------------------------------------------ the day's tasks

    private static readonly (DailyTaskChainID Chain, int Count)[] DailyDraw =
    {
        (DailyTaskChainID.A, 2), (DailyTaskChainID.B, 2), (DailyTaskChainID.C, 2), (DailyTaskChainID.D, 1), (DailyTaskChainID.E, 1),
    };

    private static readonly (DailyTaskChainID Chain, int Position)[] FirstDaySet =
    {
        (DailyTaskChainID.A, 0), (DailyTaskChainID.A, 1), (DailyTaskChainID.A, 4), (DailyTaskChainID.A, 7),
        (DailyTaskChainID.B, 0), (DailyTaskChainID.C, 0), (DailyTaskChainID.D, 4), (DailyTaskChainID.E, 0),
    };

    /// <summary>
    /// Sets up the day's tasks in a home area with daily tasks open. A chain gives at most as many tasks as it has
    /// goals valid for the player's level: the valid positions are shuffled once and the first ones taken.
    /// </summary>
    public void RefreshSetupDailyTask(bool refresh, int dayNum)
    {
        if (!IsAHomeArea || !DailyTasksUnlocked()) return;
        RebuildSpecialGoals();
        if (DailyTaskGoals.Count > 0 && !refresh) return;
        DailyTaskGoals.Clear();
        if (FirstDailyTaskDayPassed())
        {
            var random = DailyTaskRandom;
            foreach (var (chainId, count) in DailyDraw)
            {
                if (GetDailyTaskChain(chainId) is not { } chain) continue;
                var valid = new List<int>();
                for (int i = 0; i < chain.Count; i++)
                    if (chain[i].IsValidByLevelRange) valid.Add(i);
                for (int i = valid.Count - 1; i > 0; i--)
                {
                    int j = random.Next(i + 1);
                    (valid[i], valid[j]) = (valid[j], valid[i]);
                }
                for (int k = 0; k < count && k < valid.Count; k++) AddDailyTask(chain[valid[k]]);
            }
            AddSpecialGoal(dayNum);
        }
        else
        {
            foreach (var (chainId, position) in FirstDaySet)
            {
                if (GetDailyTaskChain(chainId) is { } chain && position < chain.Count) AddDailyTask(chain[position]);
                else ReportError("Daily task chain " + chainId + " of level " + LevelID + " has no goal at position " + position);
            }
            AddSpecialGoal(0);
        }
        SetDailyTaskList?.Invoke(DailyTaskGoals);
    }

    /// <summary>The developers' deterministic daily tasks: consecutive positions from the debug index.</summary>
    public void RefreshSetupDailyTaskDebug()
    {
        if (!IsAHomeArea || !DailyTasksUnlockedByFlag()) return;
        RebuildSpecialGoals();
        DailyTaskGoals.Clear();
        foreach (var (chainId, count) in DailyDraw)
        {
            if (GetDailyTaskChain(chainId) is not { Count: > 0 } chain) continue;
            for (int k = 0; k < count; k++) AddDailyTask(chain[Math.Min(_dailyGoalDebugIndex + k, chain.Count - 1)]);
        }
        AddSpecialGoal(0);
        _dailyGoalDebugIndex += 2;
        SetDailyTaskList?.Invoke(DailyTaskGoals);
    }

    /// <summary>The guide's stored daily-task flag alone (without its tip running).</summary>
    public static Func<bool> DailyTasksUnlockedByFlag = () => false;

    /// <summary>The special task of a day asks for all the other tasks of that day (saves of older versions asked otherwise).</summary>
    public void OnSetNewAndOldVersionTaskConversion()
    {
        int others = DailyTaskGoals.Count - 1;
        foreach (var g in DailyTaskGoals)
            if (g.dailyTaskChainID == DailyTaskChainID.S && g.TimesToComplete != others) g.TimesToComplete = others;
    }

    private void RebuildSpecialGoals()
    {
        DailyTaskSpecialGoals.Clear();
        if (GetDailyTaskChain(DailyTaskChainID.S) is not { } special) return;
        foreach (var g in special)
        {
            g.Assign();
            DailyTaskSpecialGoals.Add(g);
        }
    }

    private void AddDailyTask(Goal goal)
    {
        goal.Assign();
        DailyTaskGoals.Add(goal);
    }

    private void AddSpecialGoal(int dayNum)
    {
        if (dayNum >= 0 && dayNum < DailyTaskSpecialGoals.Count) DailyTaskGoals.Add(DailyTaskSpecialGoals[dayNum]);
        else EngineLog.Error("Level " + LevelID + " has no special daily task for day " + dayNum);
    }
}
