/*
 * Cross-checks the landmark rows against the object rows, loot table names and build menu, adding
 * each problem to the caller's error list. The first pass tests each row by itself and sorts it by
 * level: level 0 goes into the build sites, higher levels into a list per building. The later
 * passes need both collections complete, because a site may point to a row further down. They test
 * the run of each building's levels, then follow each site to what it builds and to its next site.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;
using C = Zarvo.Korvane.ObjectColumns;
using L = Zarvo.Korvane._Data_LandMark;

namespace Korvane.ContentGen;

/// <summary>
/// Checks of the landmark table and the build menu: every name a row gives is a kind, every fog group and operation
/// is a value name, keys are unique, build sites chain to a last one, building levels run 1, 2, 3 … without a gap,
/// landmark kinds carry the landmark category, materials are worth experience, every build site has a build-menu
/// entry and every hall level its collect loot.
/// </summary>
public static class LandMarkChecks
{
    /// <summary>
    /// A row too short to have the column reads as blank, like an empty cell.
    /// </summary>
    private static string Cell(string[] r, L c) => (int)c < r.Length ? r[(int)c] : "";
    /// <summary>
    /// Blank or unreadable text gives -1, so the callers' tests for negative or non-positive
    /// numbers reject it too.
    /// </summary>
    private static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : -1;

    public static void Check(Func<string, List<string[]>?> rowsOf, HashSet<string> kinds, HashSet<string> lootNames, List<string> errors)
    {
        var rows = rowsOf(LandMarks.Table.Name);
        if (rows is null) return;
        string table = LandMarks.Table.Name;
        var objects = rowsOf(Tables.ObjectDefinitions.Name) ?? new();
        // ToDictionary throws on a repeated key, so blueprint names must be unique in the object
        // table.
        var objectRows = objects.Where(r => r.Length > C.BlueprintName && r[C.BlueprintName].Length > 0).ToDictionary(r => r[C.BlueprintName], StringComparer.Ordinal);
        // An unknown kind, a short row and an unreadable or negative number all count as worth 0,
        // which the material test below rejects.
        int Worth(string bp) => objectRows.TryGetValue(bp, out var r) && C.LandMarkUpgradeExperience < r.Length ? Math.Max(0, Int(r[C.LandMarkUpgradeExperience])) : 0;

        var keys = new HashSet<string>(StringComparer.Ordinal);
        var levels = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var sites = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            string bp = Cell(r, L.LandMarkBlueprintName);
            if (bp.Length == 0) continue;
            int level = Int(Cell(r, L.LandMarkLevel));
            // The key uses the level as written, so "1" and "01" differ here; the run check after
            // the loop still catches them, as both parse to 1.
            string key = bp + "_" + Cell(r, L.LandMarkLevel);
            if (!keys.Add(key)) errors.Add($"{table}: the row {key} is there twice.");
            // An unreadable level is -1: it is reported here and then enters neither the sites nor
            // the building levels.
            if (level is < 0 or > 5) errors.Add($"{table}: {key} has the level '{Cell(r, L.LandMarkLevel)}' (0 for a build site, 1 to 5 for the building).");
            if (!kinds.Contains(bp)) errors.Add($"{table}: {key} names the unknown kind {bp}.");
            else if (objectRows.TryGetValue(bp, out var def) && !def[C.Categories].Split(',').Contains("LandMark"))
                errors.Add($"{table}: {bp} is a landmark row but its object row lacks the LandMark category.");
            string fog = Cell(r, L.FogGroupID);
            if (fog.Length > 0 && !Enum.IsDefined(typeof(FogGroupID), fog)) errors.Add($"{table}: {key} names the fog group '{fog}', which is no group.");
            // Stepping through the enum needs the six operation columns to have consecutive
            // values.
            for (var c = L.OperationType1; c <= L.OperationType6; c++)
                if (Cell(r, c) is { Length: > 0 } op && !Enum.IsDefined(typeof(OperationType), op)) errors.Add($"{table}: {key} column {c} holds '{op}', which is no operation.");
            foreach (var c in new[] { L.reward1, L.reward2, L.reward3, L.reward4, L.RepairItem1, L.RepairItem2, L.RepairItem3, L.RepairItem4, L.RepairItem5, L.RepairItem6, L.BuildSiteBlueprint, L.ExperienceTipBlueprintName })
                if (Cell(r, c) is { Length: > 0 } name && !kinds.Contains(name)) errors.Add($"{table}: {key} column {c} names the unknown kind {name}.");
            for (int b = 0; b < 3; b++)
            {
                // Each bag's columns lie three after the last bag's, so bag 2 reads its names at
                // BagRewardName1 + 3 and bag 3 at + 6. Moving these columns breaks the arithmetic.
                var names = Cell(r, L.BagRewardName1 + 3 * b);
                var counts = Cell(r, L.BagRewardCount1 + 3 * b);
                if (names.Length == 0) continue;
                foreach (var n in names.Split(',')) if (!kinds.Contains(n.Trim())) errors.Add($"{table}: {key} gift bag {b + 1} names the unknown kind {n.Trim()}.");
                // Names "a,b" pass with counts "2,1"; "2" fails on length and "2,x" fails because
                // x reads as -1. A count of 0 is accepted.
                if (counts.Split(',').Any(n => Int(n.Trim()) < 0) || counts.Split(',').Length != names.Split(',').Length)
                    errors.Add($"{table}: {key} gift bag {b + 1} needs one whole count per reward.");
            }
            string props = Cell(r, L.UpgradeProps);
            // UpgradeProps is read in two ways: on a build site it is the kind of the repair
            // material, on a building level it is the name of a chain.
            if (level == 0)
            {
                sites[bp] = r;
                if (!kinds.Contains(props)) errors.Add($"{table}: the build site {bp} is repaired with the unknown kind '{props}'.");
                else if (Worth(props) <= 0) errors.Add($"{table}: the material {props} of {bp} is worth no landmark experience.");
                if (Int(Cell(r, L.UpgradeExperience)) <= 0) errors.Add($"{table}: the build site {bp} needs no experience.");
            }
            else if (level > 0)
            {
                if (!levels.TryGetValue(bp, out var list)) levels[bp] = list = new List<int>();
                list.Add(level);
                // The loot table name ends in the parsed level, so it never carries the cell's own
                // spelling such as a leading zero.
                if (!lootNames.Contains(bp + MatchObjectDefinition.LandMarkLootSuffixes + level)) errors.Add($"{table}: {key} has no collect loot table {bp}{MatchObjectDefinition.LandMarkLootSuffixes}{level}.");
                if (!Objects.ChainNames.ContainsValue(props))
                    errors.Add($"{table}: {key} takes the chain '{props}', which no chain is called.");
            }
        }
        // Levels are compared in row order: rows 1, 2, 4 fail against 1, 2, 3, and so do rows 2,
        // 1, though no level is missing.
        foreach (var (bp, list) in levels)
            if (!list.SequenceEqual(Enumerable.Range(1, list.Count))) errors.Add($"{table}: the levels of {bp} run {string.Join(", ", list)} (1, 2, 3 … in order).");

        // Every chain of build sites ends in a last one within the table, and the last is built into a building.
        const int site = (int)BuildMenu_ItemDefinition.Column.Build_Site_Blueprint, built = (int)BuildMenu_ItemDefinition.Column.Blueprint;
        // Where several menu entries share a build site, the first one decides what it builds;
        // grouping first keeps the duplicates from throwing.
        var builds = (rowsOf(LandMarks.BuildMenu.Name) ?? new()).Where(r => r.Length > site && r[site].Length > 0).GroupBy(r => r[site]).ToDictionary(g => g.Key, g => g.First()[built], StringComparer.Ordinal);
        foreach (var (bp, r) in sites)
        {
            // The tests below compare against what the site builds, so without an entry they are
            // skipped for this site.
            if (!builds.TryGetValue(bp, out var target)) { errors.Add($"{table}: the build site {bp} has no build-menu entry to build it."); continue; }
            if (!kinds.Contains(target)) errors.Add($"{LandMarks.BuildMenu.Name}: {bp} builds the unknown kind {target}.");
            // Any text in the cell marks the last site; only a blank one means that another site
            // follows.
            bool last = Cell(r, L.IsMaxRepairBuild).Length > 0;
            string next = Cell(r, L.NextRepairBuild);
            if (last && !levels.ContainsKey(target)) errors.Add($"{table}: the last build site {bp} builds {target}, which has no building levels.");
            if (!last && (next.Length == 0 || !sites.ContainsKey(next))) errors.Add($"{table}: the build site {bp} is not the last, but its next site '{next}' is no build site.");
            // The menu and the landmark table both say what follows a site that isn't the last,
            // and the two must agree.
            if (!last && next.Length > 0 && target != next) errors.Add($"{table}: the build site {bp} leads to {next} but builds {target}.");
            // Follows the next sites until a blank or a name that is no site. With a leading to b
            // and b back to a, the walk from a adds b, meets a again, reports it and stops;
            // without the set it would never end. Each site starts its own walk, so this loop is
            // reported from a and from b, and also from a site that only leads into it.
            var seen = new HashSet<string>(StringComparer.Ordinal) { bp };
            for (string at = next; at.Length > 0 && sites.TryGetValue(at, out var nr); at = Cell(nr, L.NextRepairBuild))
                if (!seen.Add(at)) { errors.Add($"{table}: the build sites from {bp} lead back to {at}."); break; }
        }
    }
}
