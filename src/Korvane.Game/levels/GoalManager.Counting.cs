namespace Zarvo.Korvane;

// How game actions and board states turn into goal progress. Every rule walks its list in order and moves every
// matching goal, not only the first.
public static partial class GoalManager
{
    /// <summary>Chains A to C open once the side quests are; chain E once the guide passes its fifteenth step.</summary>
    public static bool IsUnLockSideQuests(Goal goal) => goal.ChainID switch
    {
        GoalChainID.A or GoalChainID.B or GoalChainID.C => isUnLockSideQuests,
        GoalChainID.E => (int)GuideManager.Instance.currentStep > (int)GuideStep.Step15,
        _ => true,
    };

    private static bool Open(Goal g) => !g.Complete && IsUnLockSideQuests(g);

    /// <summary>Opens the side-quest chains in a home area once the highest creature power passes 9.</summary>
    public static void OnUnLockSideQuests()
    {
        if (!Game.InAHomeArea || isUnLockSideQuests || InnerMetrics.HighestRavoviduPower <= 9) return;
        isUnLockSideQuests = true;
        UnLockAssignArea();
        GoalHud.RefreshMainTaskInfo();
    }

    private static void CountOnce(Goal g, int times)
    {
        for (int i = 0; i < times; i++) g.SatisfyOnce();
    }

    // ------------------------------------------------------------------ action stream

    public static void BlueprintBasedGoalAction(GameActionTypeID actionType, DrawnObject? target, int actionCount, List<DrawnObject>? optional)
    {
        if (!ProgressAllowed || target is null || StarGoals is not { } goals) return;
        var targetDef = target.Definition;
        var blueprint = targetDef?.BlueprintName ?? target.KindName;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (!Open(g) || g.GoalType != actionType) continue;
            if (actionType is >= GameActionTypeID.ActivatePlus and <= GameActionTypeID.MatchPlus)
            {
                if (targetDef is null || !MatchObjectDefinition.Definitions.TryGetValue(g.BlueprintName, out var goalDef)) continue;
                if (goalDef.EnglishChainName == targetDef.EnglishChainName && targetDef.ItemLevel >= g.TargetLevel) CountOnce(g, actionCount);
            }
            else if (g.BlueprintName == blueprint) CountOnce(g, actionCount);
        }
    }

    public static void CategoryBasedGoalAction(GameActionTypeID actionType, DrawnObject? target, int actionCount, List<DrawnObject>? optional)
    {
        if (!ProgressAllowed || target is null || StarGoals is not { } goals || actionCount <= 0) return;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (!Open(g) || g.GoalType != actionType || g.TargetCategory == CategoryID.NONE) continue;
            if (g.TargetCategory == CategoryID.ANY || target.HasCategory(g.TargetCategory)) CountOnce(g, actionCount);
        }
    }

    public static void BlueprintBasedTaskGoalAction(GameActionTypeID actionType, DrawnObject? target, int actionCount, List<DrawnObject>? optional)
    {
        if (!ProgressAllowed || target is null || DailyTasks is not { } tasks) return;
        var blueprint = target.Definition?.BlueprintName ?? target.KindName;
        for (int i = 0; i < tasks.Count; i++)
        {
            var g = tasks[i];
            if (g.Complete || g.GoalType != actionType) continue;
            bool counts = actionType is GameActionTypeID.MatchAny or GameActionTypeID.HarvestAny or GameActionTypeID.Match5Any
                || g.TargetCategory == CategoryID.ANY || (g.TargetCategory != CategoryID.NONE && target.HasCategory(g.TargetCategory))
                || g.BlueprintName == blueprint;
            if (counts) CountOnce(g, actionCount);
        }
    }

    // ------------------------------------------------------------------ currency and completion streams

    public static void TaskCurrencyGoalAction(GameActionTypeID actionType, CurrencyID currency, int actionCount)
    {
        if (DailyTasks is { } tasks)
        {
            var category = currency switch
            {
                CurrencyID.Emblems => CategoryID.Emblems,
                CurrencyID.Stone => CategoryID.Stone,
                CurrencyID.Premium => CategoryID.Premium,
                _ => CategoryID.NONE,
            };
            for (int i = 0; i < tasks.Count; i++)
                if (!tasks[i].Complete && tasks[i].GoalType == actionType && tasks[i].TargetCategory == category) tasks[i].SatisfyTimes(actionCount);
        }
        else if (currency == CurrencyID.Premium) TaskCompleteGoalAction(actionType, CategoryID.Premium, actionCount);
    }

    public static void TaskCompleteGoalAction(GameActionTypeID actionType, CategoryID category, int actionCount)
    {
        if (StarGoals is { } goals)
            for (int i = 0; i < goals.Count; i++)
                if (Open(goals[i]) && goals[i].GoalType == actionType && goals[i].TargetCategory == category) goals[i].SatisfyTimes(actionCount);
        if (DailyTasks is { } tasks)
        {
            if (DailyTasksUnlocked())
                for (int i = 0; i < tasks.Count; i++)
                    if (!tasks[i].Complete && tasks[i].GoalType == actionType && tasks[i].TargetCategory == category) tasks[i].SatisfyTimes(actionCount);
        }
        else if (!Game.InAHomeArea && DailyTasksUnlocked())
        {
            for (int i = 0; i < AllDailyGoals.Count; i++)
            {
                var g = AllDailyGoals[i];
                if (g.GoalType != actionType || g.TargetCategory != category) continue;
                DailyTaskBuffer[g.LocalID] = DailyTaskBuffer.TryGetValue(g.LocalID, out int had) ? had + actionCount : actionCount;
            }
        }
        if (category == CategoryID.CompleteLevelArea && MainTaskBuffer.TryGetValue("CompleteLevelArea", out int n)) MainTaskBuffer["CompleteLevelArea"] = n + 1;
    }

    // ------------------------------------------------------------------ direct counters

    public static void GenericSatisfyOnce_GoalChecker(List<Goal>? goals, GameActionTypeID kind)
    {
        if (goals is null) return;
        for (int i = 0; i < goals.Count; i++)
            if (Open(goals[i]) && goals[i].GoalType == kind) goals[i].SatisfyOnce();
    }

    public static void HealLandCell()
    {
        SevenDayTaskManager.HaveHealedLandTotal();
        if (!ProgressAllowed) return;
        GenericSatisfyOnce_GoalChecker(StarGoals, GameActionTypeID.HealLandCell);
        HaveHealedLandTotal(StarGoals);
    }

    public static void AllLandHealed()
    {
        if (!ProgressAllowed || Game.CurrentLevel?.LevelState != LevelStateID.Playing) return;
        GenericSatisfyOnce_GoalChecker(StarGoals, GameActionTypeID.HealAllLand);
    }

    public static void MatchOnDeadLand(DrawnObject obj)
    {
        if (!ProgressAllowed) return;
        GenericSatisfyOnce_GoalChecker(StarGoals, GameActionTypeID.HealDeadLandWithMatch);
        BlueprintBasedGoalAction(GameActionTypeID.MatchOnDeadLand, obj, 1, null);
        CategoryBasedGoalAction(GameActionTypeID.MatchOnDeadLand, obj, 1, null);
    }

    public static void ZivirizKilled()
    {
        if (!ProgressAllowed) return;
        GenericSatisfyOnce_GoalChecker(StarGoals, GameActionTypeID.KillZivirizs);
    }

    public static void ScoreUpdated()
    {
        if (!ProgressAllowed || StarGoals is not { } goals) return;
        int points = CurrentPoints();
        for (int i = 0; i < goals.Count; i++)
            if (!goals[i].Complete && goals[i].GoalType == GameActionTypeID.Score) Set(goals[i], points);
    }

    // ------------------------------------------------------------------ recounts from the board

    private static void Set(Goal g, int n)
    {
        if (g.TimesDoneSoFar != n) g.SetSatisfactionCount(n);
    }

    private static bool Present(DrawnObject o) => !o.Dead && o.MatchState is not (MatchStateID.Icon or MatchStateID.Keyhole);

    private static int CountPresent(List<DrawnObject>? list)
    {
        if (list is null) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (Present(list[i])) n++;
        return n;
    }

    public static void HaveHealedLandTotal(List<Goal>? goals)
    {
        if (goals is null || DrawnObject.CurrentBoard is not { } board) return;
        for (int i = 0; i < goals.Count; i++)
            if (Open(goals[i]) && goals[i].GoalType == GameActionTypeID.HaveHealedLand) Set(goals[i], board.LivingCells.Count);
        if (!board.IsAllLandHealed_ExcludingFoggedPremium()) return;
        for (int i = 0; i < goals.Count; i++)
            if (Open(goals[i]) && goals[i].GoalType is GameActionTypeID.HealLandCell or GameActionTypeID.HealAllLand) goals[i].Skip();
    }

    public static void HaveObjects(DrawnObject newObj)
    {
        if (!ProgressAllowed || newObj.Definition is not { } def) return;
        DrawnObject.DrawnObjectLists.TryGetValue(def, out var list);
        HaveObjects(def.BlueprintName, list, StarGoals);
        HaveObjects_CategoryBased(newObj, StarGoals);
        HaveDifferentSeriesObjects_CategoryBased(StarGoals);
    }

    public static void HaveObjects(string blueprintNameOfObject, List<DrawnObject>? allOfThisType, List<Goal>? goals)
    {
        if (goals is null) return;
        for (int i = 0; i < goals.Count; i++)
            if (Open(goals[i]) && goals[i].GoalType == GameActionTypeID.Have && goals[i].BlueprintName == blueprintNameOfObject)
                Set(goals[i], CountPresent(allOfThisType));
    }

    public static void HaveObjects_CategoryBased(DrawnObject newObj, List<Goal>? goals)
    {
        if (goals is null) return;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (!Open(g) || g.GoalType != GameActionTypeID.Have || g.TargetCategory == CategoryID.NONE || !newObj.HasCategory(g.TargetCategory)) continue;
            if (!DrawnObject.CategoryObjects.TryGetValue(g.TargetCategory, out var list))
            {
                GuiManager.ErrorMessage(string.Format("Checking goal {0} for targetCategory {1} which the new object {2} has, but DrawnObject.CateogryObjects doesn't have a list of those category objects!", g, g.TargetCategory, newObj));
                continue;
            }
            Set(g, CountPresent(list));
        }
    }

    public static int OnGetItemLevel(CategoryID id) => id switch
    {
        CategoryID.Ravovidus => 0,
        CategoryID.Lvl1Ravovidus => 1,
        CategoryID.Lvl2Ravovidus => 2,
        CategoryID.Lvl3Ravovidus => 3,
        CategoryID.Lvl4Ravovidus => 4,
        CategoryID.Lvl7Ravovidus => 7,
        CategoryID.Lvl8Ravovidus => 8,
        CategoryID.Lvl9Ravovidus => 9,
        CategoryID.Lvl10Ravovidus => 10,
        _ => -1,
    };

    /// <summary>
    /// Recounts the goals that want creatures of several chains. A goal whose level has no creatures keeps its
    /// count and the recount goes on with the next goal.
    /// </summary>
    public static void HaveDifferentSeriesObjects_CategoryBased(List<Goal>? goals)
    {
        if (goals is null || !DrawnObject.CategoryObjects.TryGetValue(CategoryID.Ravovidus, out var creatures)) return;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (!Open(g) || g.GoalType != GameActionTypeID.HaveDifferentRavovidus || g.TargetCategory == CategoryID.NONE) continue;
            int min = OnGetItemLevel(g.TargetCategory);
            int count;
            if (min >= 0)
            {
                var chains = new HashSet<string>(StringComparer.Ordinal);
                bool any = false;
                foreach (var c in creatures)
                {
                    if (c.Definition is not { } def || def.ItemLevel < min) continue;
                    any = true;
                    if (!Present(c) || def.EnglishChainName.Length == 0) continue;
                    chains.Add(def.EnglishChainName);
                }
                if (!any) continue;
                count = chains.Count;
            }
            else count = DrawnObject.CategoryObjects.TryGetValue(g.TargetCategory, out var list) ? CountPresent(list) : 0;
            Set(g, count);
        }
    }

    public static void RefreshActiveGoals()
    {
        SevenDayTaskManager.HaveHealedLandTotal();
        HaveHealedLandTotal(StarGoals);
        if (StarGoals is not { } goals) return;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (g.Complete || g.GoalType != GameActionTypeID.Have) continue;
            if (MatchObjectDefinition.Definitions.TryGetValue(g.BlueprintName, out var def) && DrawnObject.DrawnObjectLists.TryGetValue(def, out var list))
                HaveObjects(g.BlueprintName, list, goals);
        }
    }

    public static void HomeLoaded_RefreshHaveObjectGoals()
    {
        if (StarGoals is not { } goals) return;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (!Open(g) || g.GoalType != GameActionTypeID.Have) continue;
            List<DrawnObject>? list = null;
            if (g.TargetCategory == CategoryID.NONE)
            {
                if (MatchObjectDefinition.Definitions.TryGetValue(g.BlueprintName, out var def)) DrawnObject.DrawnObjectLists.TryGetValue(def, out list);
            }
            else DrawnObject.CategoryObjects.TryGetValue(g.TargetCategory, out list);
            if (list is not null) Set(g, CountPresent(list));
        }
    }

    /// <summary>
    /// Landmark goals counted from the board's landmarks by their level. The sign buildings' series and order rules
    /// need the landmark records, which the camp's landmarks keep when they land; those goals are left alone here.
    /// </summary>
    public static void HaveUnLockObject(List<string>? ids = null)
    {
        _ = ids;
        if (StarGoals is not { } goals || !DrawnObject.CategoryObjects.TryGetValue(CategoryID.LandMark, out var landmarks) || landmarks.Count == 0) return;
        foreach (var g in goals)
        {
            if (g.Complete || g.GoalType != GameActionTypeID.UnLockAssignLandMark || !IsUnLockSideQuests(g)) continue;
            int minLevel;
            CategoryID filter = CategoryID.LandMark;
            switch (g.TargetCategory)
            {
                case CategoryID.LandMarkLvl2: minLevel = 2; break;
                case CategoryID.LandMarkLvl3: minLevel = 3; break;
                case CategoryID.LandMarkLvl5: minLevel = 5; break;
                case CategoryID.AdvancedFruitTrees or CategoryID.HomeChest: Set(g, 0); continue;
                case >= CategoryID.SignBuilding0Finish and <= CategoryID.SignBuilding5Finish:
                    minLevel = 1;
                    filter = CategoryID.SignBuilding0Series + (g.TargetCategory - CategoryID.SignBuilding0Finish);
                    break;
                default: continue;
            }
            int n = 0;
            foreach (var o in landmarks)
                if (o.Definition is { } def && def.HasCategory(filter) && Present(o) && o.LandMarkLevel >= minLevel) n++;
            Set(g, n);
        }
    }

    /// <summary>
    /// Goals on board areas (the balancing data's lists of fog groups): an area is unlocked when one of its fog areas
    /// is gone from the board, completed when all are gone and no dead land lies under its fog.
    /// </summary>
    public static void UnLockAssignArea()
    {
        if (StarGoals is not { } goals) return;
        foreach (var g in goals)
        {
            if (!IsUnLockSideQuests(g)) continue;
            switch (g.TargetCategory)
            {
                case CategoryID.UnLockBusinessArea: OnSetBoardUnLockState(g, Globals.BusinessArea, false); break;
                case CategoryID.CompleteBusinessArea: OnSetBoardUnLockState(g, Globals.BusinessArea, true); break;
                case CategoryID.CompletecultureArea: OnSetBoardUnLockState(g, Globals.CultureArea, true); break;
                case CategoryID.UnLocktechnologyArea: OnSetBoardUnLockState(g, Globals.TechnologyArea, false); break;
                case CategoryID.CompletetechnologyArea: OnSetBoardUnLockState(g, Globals.TechnologyArea, true); break;
                case CategoryID.UnLockagriculturalArea: OnSetBoardUnLockState(g, Globals.AgriculturalArea, false); break;
                case CategoryID.CompleteagriculturalArea: OnSetBoardUnLockState(g, Globals.AgriculturalArea, true); break;
                case CategoryID.UnLockAdministrativeArea: OnSetBoardUnLockState(g, Globals.AdministrativeArea, false); break;
                case CategoryID.CompleteAdministrativeArea: OnSetBoardUnLockState(g, Globals.AdministrativeArea, true); break;
            }
        }
    }

    public static void OnSetBoardUnLockState(Goal goal, List<FogGroupID> area, bool isComplete)
    {
        if (Game.CurrentLevel is not { } level) return;
        if (!isComplete)
        {
            foreach (var (group, _) in level.FogGoals)
                if (area.Contains(group) && FogArea(group) is null)
                {
                    goal.SetSatisfactionCount(1);
                    return;
                }
            return;
        }
        foreach (var (group, _) in level.FogGoals)
            if (area.Contains(group) && FogArea(group) is not null) return;
        if (Board.Instance is not { FogMap: { } map } board) return;
        if (map.AnyDeadCellUnderStartingFog(area, board)) return;
        goal.SetSatisfactionCount(1);
    }
}
