/*
 * Tests each row of the goals table against enum names, the known kinds and the levels table,
 * adding a message to the caller's error list for each problem, so one run reports many faults.
 * Check indexes the level rows by ID, then walks the goals, handing enum cells to Named. Rules
 * that depend on the kind of level come last, because they need the level's row and don't apply to
 * fog goals.
 */
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;
using Zarvo.Korvane.Goals;

namespace Korvane.ContentGen;

/// <summary>The goals table: every name is one the game reads, targets exist, and each place gets the goals it can hold.</summary>
public static class GoalChecks
{
    public static void Check(List<string[]>? goals, List<string[]>? levels, HashSet<string> kinds, List<string> errors)
    {
        if (goals is null) return;
        var levelRows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // A repeated level ID keeps its last row. With no levels table the index stays empty, and
        // every goal that names a level is reported as having no row.
        if (levels is not null)
            foreach (var r in levels) if (r.Length > 0 && r[0].Length > 0) levelRows[r[0]] = r;
        var awayCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in goals)
        {
            string Cell(int c) => c < r.Length ? r[c] : "";
            var level = Cell(GoalRow.LevelID);
            if (level.Length == 0) continue;
            var where = $"_Data_Goals {level} {Cell(GoalRow.GoalID)}";
            Named<GameActionTypeID>(Cell(GoalRow.ObjectiveType), "objective", where, errors, required: true);
            Named<CategoryID>(Cell(GoalRow.TargetCategory), "category", where, errors);
            Named<FogGroupID>(Cell(GoalRow.FogGroup), "fog group", where, errors);
            Named<GoalChainID>(Cell(GoalRow.Chain), "chain", where, errors);
            Named<GoalJumpType>(Cell(GoalRow.JumpType), "jump type", where, errors);
            Named<TargetMarkType>(Cell(GoalRow.TargetMark), "mark", where, errors);
            var bp = Cell(GoalRow.TargetBlueprint);
            if (bp.Length > 0 && !kinds.Contains(bp)) errors.Add($"{where}: the target {bp} is no object or creature kind.");
            if (bp.Length > 0 && Cell(GoalRow.TargetCategory).Length > 0) errors.Add($"{where}: names both a target blueprint and a category.");
            // Without the level's row there is no telling whether it is a home area, so the
            // remaining rules are skipped.
            if (!levelRows.TryGetValue(level, out var lr)) { errors.Add($"{where}: the level has no row."); continue; }
            bool home = (int)_Data_Levels.Is_a_Home_Area < lr.Length && lr[(int)_Data_Levels.Is_a_Home_Area].Equals("TRUE", StringComparison.OrdinalIgnoreCase);
            bool fog = Cell(GoalRow.FogGroup).Length > 0;
            // Fog goals need no chain and do not count towards the three star goals.
            if (fog) continue;
            if (home && Cell(GoalRow.Chain).Length == 0) errors.Add($"{where}: a camp goal needs a chain.");
            // Testing for exactly 4 reports a level once: the fourth goal without a chain adds the
            // message, a fifth makes 5 and adds nothing.
            if (!home && Cell(GoalRow.Chain).Length == 0 && (awayCounts[level] = awayCounts.GetValueOrDefault(level) + 1) == 4)
                errors.Add($"_Data_Goals {level}: more than three star goals.");
        }
    }

    private static void Named<T>(string text, string what, string where, List<string> errors, bool required = false) where T : struct, Enum
    {
        if (text.Length == 0)
        {
            if (required) errors.Add($"{where}: no {what}.");
            return;
        }
        // TryParse also accepts digits, so "3" would pass if some member had that value; the int
        // test rejects it, since cells must hold names. Case must match.
        if (!Enum.TryParse<T>(text, false, out var v) || !Enum.IsDefined(v) || int.TryParse(text, out _)) errors.Add($"{where}: \"{text}\" is no {what} name.");
    }
}
