/*
 * Reads the seven-day and daily chest tables through the game's own managers, then tests what they
 * return and adds each problem to the caller's error list. Tasks and milestones come back as
 * lists, so those checks leave no manager state to restore here. The chest tables load into static
 * members of DailyChestManager, so CheckChests saves three of them, lets CheckChestTables load and
 * test, and puts them back. Code that uses that manager at the same time would see the tables
 * under test.
 */
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;
using Zarvo.Korvane.DailyChest;

namespace Korvane.ContentGen;

/// <summary>
/// The seven-day programme and the daily chest: every task row reads as the game reads it (types and categories by
/// their names), each day has as many tasks as the first, rewards are object kinds or currencies, the milestones
/// climb, and every set of the chest cycle holds the orders 1 to 49 (so also 1 to 28) with object kinds.
/// </summary>
public static class SevenDayChecks
{
    private static readonly HashSet<string> Currencies = new(StringComparer.Ordinal)
        { "ResourceIcon_Coin", "ResourceIcon_Premium", "ResourceIcon_Stone", "ResourceIcon_Ticket" };

    public static void Check(Func<string, List<string[]>?> rows, ISet<string> kinds, List<string> errors)
    {
        foreach (var k in SevenDayContent.ChestKinds.Append(SevenDayContent.PlinthKind))
            if (!kinds.Contains(k)) errors.Add($"{k}: no object kind.");
        CheckTasks(rows(SevenDayContent.Tasks.Name), kinds, errors);
        CheckMilestones(rows(SevenDayContent.Milestones.Name), kinds, errors);
        CheckChests(rows(SevenDayContent.ChestRewards.Name), rows(SevenDayContent.ChestCycle.Name), kinds, errors);
    }

    /// <summary>
    /// Tasks and milestones may pay a currency or an object; the chest check does not use this and
    /// accepts object kinds only.
    /// </summary>
    private static bool Pays(string name, ISet<string> kinds) => Currencies.Contains(name) || kinds.Contains(name);

    private static void CheckTasks(List<string[]>? rows, ISet<string> kinds, List<string> errors)
    {
        string table = SevenDayContent.Tasks.Name;
        if (rows is null) { errors.Add($"{table}: the table is missing."); return; }
        // Problems found while reading are passed on, and the checks below then run on the tasks
        // that were returned.
        var tasks = SevenDayTaskManager.Read(rows, out var problems);
        errors.AddRange(problems);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in tasks)
        {
            if (!ids.Add(t.LocalID)) errors.Add($"{table} {t.LocalID}: the id is repeated.");
            if (!Pays(t.RewardBlueprint, kinds)) errors.Add($"{table} {t.LocalID}: the reward {t.RewardBlueprint} is no object kind or currency.");
        }
        // Index 0 holds day 1. Its zero test is needed because seven empty days would otherwise
        // count as equal; counts such as 3, 3, 2 fail on the last. A task whose day lies outside
        // the range is counted nowhere.
        var perDay = Enumerable.Range(1, SevenDayTaskManager.DayCount).Select(d => tasks.Count(t => t.DayNum == d)).ToArray();
        if (perDay[0] == 0 || perDay.Any(n => n != perDay[0])) errors.Add($"{table}: every day must hold as many tasks as day 1 ({string.Join(", ", perDay)}).");
    }

    private static void CheckMilestones(List<string[]>? rows, ISet<string> kinds, List<string> errors)
    {
        string table = SevenDayContent.Milestones.Name;
        if (rows is null) { errors.Add($"{table}: the table is missing."); return; }
        var marks = SevenDayTaskTotalRewardManager.Read(rows, out var problems);
        errors.AddRange(problems);
        if (marks.Count == 0) errors.Add($"{table}: no milestone.");
        for (int i = 0; i < marks.Count; i++)
        {
            // The climb is strict: marks 10, 20, 20 fail at the third, and the message names the
            // mark that did not rise.
            if (i > 0 && marks[i].GearMark <= marks[i - 1].GearMark) errors.Add($"{table}: the marks must climb ({marks[i].GearMark}).");
            if (!Pays(marks[i].RewardBlueprintName, kinds)) errors.Add($"{table} {marks[i].GearMark}: the reward {marks[i].RewardBlueprintName} is no object kind or currency.");
        }
    }

    private static void CheckChests(List<string[]>? rewardRows, List<string[]>? cycleRows, ISet<string> kinds, List<string> errors)
    {
        if (rewardRows is null || cycleRows is null) { errors.Add("The daily chest tables are missing."); return; }
        // the check reads the tables through the manager, and gives it back as it found it
        var (test, chests, cycle0) = (DailyChestManager.RedesignTest, DailyChestManager.Chests, DailyChestManager.Cycle);
        // The finally also covers the early return in CheckChestTables and an exception from a
        // loader, so the test tables do not stay in the manager.
        try { CheckChestTables(rewardRows, cycleRows, kinds, errors); }
        finally { (DailyChestManager.RedesignTest, DailyChestManager.Chests, DailyChestManager.Cycle) = (test, chests, cycle0); }
    }

    /// <summary>
    /// Overwrites the manager's static state, so call it only through CheckChests, which restores
    /// it.
    /// </summary>
    private static void CheckChestTables(List<string[]> rewardRows, List<string[]> cycleRows, ISet<string> kinds, List<string> errors)
    {
        // Set before either load, so whatever delegate was installed earlier has no say while the
        // tables are read and tested.
        DailyChestManager.RedesignTest = () => null;
        DailyChestManager.LoadRewardSheet(rewardRows, out var problems);
        errors.AddRange(problems);
        // Only the first row is used, and an empty table passes null. The call reuses the problems
        // variable, so the reward sheet's problems must be added before it.
        DailyChestManager.LoadCycleSheet(cycleRows.FirstOrDefault(), out problems);
        errors.AddRange(problems);
        if (DailyChestManager.Cycle is not { } cycle || cycle.Loop.Length == 0) { errors.Add("_Data_DailyChestRewardLoop: no loop sets."); return; }
        // A set named in both parts is tested twice and repeats its errors.
        foreach (var set in cycle.OnePass.Concat(cycle.Loop))
        {
            if (!DailyChestManager.Chests.TryGetValue(set, out var s)) { errors.Add($"_Data_DailyChestRewards: set {set} of the cycle has no chests."); continue; }
            // Each order adds at most one error. The main reward must be an object kind, while an
            // empty bonus is allowed because && binds tighter than ||.
            for (int order = 1; order <= DailyChestManager.SetSize; order++)
                if (!s.ChestDefinitions.TryGetValue(order, out var chest)) errors.Add($"_Data_DailyChestRewards: set {set} lacks order {order}.");
                else if (!kinds.Contains(chest.Reward.Item) || chest.BonusReward.Item.Length > 0 && !kinds.Contains(chest.BonusReward.Item))
                    errors.Add($"_Data_DailyChestRewards: set {set} order {order} gives no object kind.");
        }
    }
}
