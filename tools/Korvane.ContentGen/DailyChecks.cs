/*
 * Tests the daily order table and the daily tasks held in the goals table, and adds a message to
 * the caller's error list for each problem it finds, so one run can report many. Check gets its
 * rows through a lookup that gives null for a missing table, and runs the order half before the
 * task half. The order half leaves the reading of rows to the game's own DailyQuestTable and hands
 * it LootKinds, which follows nested loot tables down to object kinds. The task half tallies the
 * rows of each chain and then compares the tallies with what the game draws.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>
/// The ship orders and the camp's daily tasks: every order row reads as the game reads it and pays objects, every
/// star total a player can have finds at least four orders of positive weight, the ship is an object kind, and the
/// camp's daily task chains hold what a day draws from them, with the fifteen big tasks of the cycle.
/// </summary>
public static class DailyChecks
{
    /// <summary>Positions the first day takes from each chain, and what a later day draws: the chain must be at least this long.</summary>
    private static readonly (string Chain, int Needed)[] ChainLengths = { ("A", 8), ("B", 2), ("C", 2), ("D", 5), ("E", 1) };

    public static void Check(Func<string, List<string[]>?> rows, ISet<string> kinds, List<string> errors)
    {
        if (!kinds.Contains(DailyContent.ShipKind)) errors.Add($"{DailyContent.ShipKind}: the ship is no object kind.");
        CheckOrders(rows, kinds, errors);
        CheckTasks(rows(Goals.Layout.Name), kinds, errors);
    }

    private static void CheckOrders(Func<string, List<string[]>?> rows, ISet<string> kinds, List<string> errors)
    {
        var table = DailyContent.Orders.Name;
        if (rows(table) is not { } orders) { errors.Add($"{table}: the table is missing."); return; }
        var loot = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Indexed by table name for the walk in LootKinds; when a name repeats, the last row wins.
        foreach (var r in rows(Tables.LootTables.Name) ?? new()) if (r.Length > 0 && r[0].Length > 0) loot[r[0]] = r;
        var read = DailyQuestTable.Read(orders, id => LootKinds(id, loot, kinds), out var problems);
        errors.AddRange(problems);
        foreach (var row in read)
            if (!kinds.Contains(row.requestedItemId)) errors.Add($"{table} {row.questId}: the requested {row.requestedItemId} is no object kind.");
        // The set of open orders changes only at a range edge, so testing up to the highest edge
        // below StarCap covers the totals above it too. With ranges 0 to 10 and 5 to StarCap, top
        // becomes 10, and a total of 11 finds the same orders as 10.
        int top = 0;
        foreach (var row in read)
        {
            if (row.levelRange.Min < DailyContent.StarCap) top = Math.Max(top, row.levelRange.Min);
            if (row.levelRange.Max < DailyContent.StarCap) top = Math.Max(top, row.levelRange.Max);
        }
        for (int stars = 0; stars <= top; stars++)
        {
            int n = 0;
            // Min is inclusive and Max exclusive: a range of 5 to 10 counts for 5 and 9 but not
            // for 10.
            foreach (var row in read) if (row.weight > 0 && row.levelRange.Min <= stars && stars < row.levelRange.Max) n++;
            if (n < 4) errors.Add($"{table}: {n.ToString(CultureInfo.InvariantCulture)} orders of positive weight for {stars.ToString(CultureInfo.InvariantCulture)} stars (at least four keep the pick varied).");
        }
    }

    /// <summary>The kinds a loot table can give, through its sub-tables.</summary>
    private static List<string> LootKinds(string id, Dictionary<string, string[]> loot, ISet<string> kinds)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Walk(string name)
        {
            // Stops loot tables that refer to each other from recursing forever, and keeps a kind
            // from being listed twice.
            if (!seen.Add(name)) return;
            if (loot.TryGetValue(name, out var r))
            {
                // Visits cells 1, 2, 4, 6 and so on: the default, then each entry name, stepping
                // over the chance that follows each entry.
                for (int i = 1; i < r.Length; i += i == 1 ? 1 : 2) if (r[i].Length > 0) Walk(r[i]);
            }
            else if (kinds.Contains(name)) found.Add(name);
        }
        if (loot.ContainsKey(id)) Walk(id);
        return found;
    }

    private static void CheckTasks(List<string[]>? goals, ISet<string> kinds, List<string> errors)
    {
        if (goals is null) return;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in goals)
        {
            string Cell(int i) => i < r.Length ? r[i] : "";
            var chain = Cell(GoalRow.DailyTaskChain);
            if (chain.Length == 0) continue;
            var where = $"_Data_Goals {Cell(GoalRow.LevelID)} {Cell(GoalRow.GoalID)}";
            // TryParse also accepts numeric text, so IsDefined is needed to turn away numbers with
            // no member. A row refused here or by the level test below is not counted, while one
            // with a bad reward still is.
            if (!Enum.TryParse<DailyTaskChainID>(chain, false, out var id) || !Enum.IsDefined(id) || id == DailyTaskChainID.NONE) { errors.Add($"{where}: \"{chain}\" is no daily task chain."); continue; }
            if (Cell(GoalRow.LevelID) != "Level_Home") { errors.Add($"{where}: daily tasks belong to the camp."); continue; }
            if (Cell(GoalRow.Chain) != nameof(GoalChainID.Daily)) errors.Add($"{where}: a daily task sits in the Daily chain.");
            if (!kinds.Contains(Cell(GoalRow.DailyTaskReward))) errors.Add($"{where}: the reward {Cell(GoalRow.DailyTaskReward)} is no object kind.");
            if (!int.TryParse(Cell(GoalRow.DailyTaskRewardCount), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1) errors.Add($"{where}: the reward count must be 1 or more.");
            counts[chain] = counts.GetValueOrDefault(chain) + 1;
        }
        // The big tasks must match the cycle length exactly; the chains below only need a minimum.
        if (counts.GetValueOrDefault("S") != DailyTaskPopup.CycleLength)
            errors.Add($"_Data_Goals Level_Home: {counts.GetValueOrDefault("S").ToString(CultureInfo.InvariantCulture)} big daily tasks (chain S), the cycle has {DailyTaskPopup.CycleLength.ToString(CultureInfo.InvariantCulture)} days.");
        foreach (var (chain, needed) in ChainLengths)
            if (counts.GetValueOrDefault(chain) < needed)
                errors.Add($"_Data_Goals Level_Home: daily task chain {chain} has {counts.GetValueOrDefault(chain).ToString(CultureInfo.InvariantCulture)} tasks, a day takes {needed.ToString(CultureInfo.InvariantCulture)}.");
    }
}
