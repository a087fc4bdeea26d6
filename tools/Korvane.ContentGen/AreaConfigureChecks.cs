/*
 * Checks the second column of the area table, a comma-separated list of fog group names, and adds
 * a message to the caller's list for each fault. A null table passes silently.
 */
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>The area table: every name is a fog group, and a fog group stands in at most one row.</summary>
public static class AreaConfigureChecks
{
    public static void Check(IReadOnlyList<string[]>? rows, List<string> errors)
    {
        if (rows is null) return;
        string name = AreaConfigure.Table.Name;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int line = 1;
        foreach (var r in rows)
        {
            line++;
            if (r.Length < 2 || r[1].Length == 0) { errors.Add($"{name} line {line}: the zone names no fog group."); continue; }
            foreach (var raw in r[1].Split(','))
            {
                var g = raw.Trim();
                // Enum.TryParse also accepts digits such as "3", which the last test rejects. An
                // empty piece, as in "A,,B", fails to parse.
                if (!Enum.TryParse<FogGroupID>(g, false, out var id) || id == FogGroupID.NONE || int.TryParse(g, out _))
                    errors.Add($"{name} line {line}: '{g}' is no fog group.");
                else if (!seen.TryAdd(g, line))
                    errors.Add($"{name} line {line}: the fog group {g} is in line {seen[g]} already (a fog group stands in one zone only).");
            }
        }
    }
}
