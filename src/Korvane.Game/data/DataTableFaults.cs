using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane.Data;

/// <summary>
/// The faults found in the data tables while they load: unreadable tables, short rows, cells that are no number.
/// Each table reports its first <see cref="MaxReportedPerTable"/> faults one by one; the rest are counted and
/// summed up in one line per table when the load step ends, so a badly broken table cannot flood the log. A
/// level played on tables with faults is not saved over its stored camp.
/// </summary>
public static class DataTableFaults
{
    public const int MaxReportedPerTable = 20;

    private static readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> summed = new(StringComparer.Ordinal);

    /// <summary>How many faults were found since the last reset, in every table.</summary>
    public static int Total { get; private set; }

    public static bool Any => Total > 0;

    /// <summary>The tables with faults, in the order their first fault was found.</summary>
    public static IReadOnlyCollection<string> Tables => counts.Keys;

    public static int CountFor(string table) => counts.TryGetValue(table, out var n) ? n : 0;

    /// <summary>Counts a fault of the table and reports it while the table is under its cap (to the log only when asked).</summary>
    public static void Report(string table, string message, bool logOnly = false)
    {
        int n = CountFor(table) + 1;
        counts[table] = n;
        Total++;
        if (n > MaxReportedPerTable) return;
        if (logOnly) EngineLog.Error(message);
        else GuiManager.ErrorMessage(message);
    }

    /// <summary>One line for each table that had more faults than were reported; each count is summed up once.</summary>
    public static void ReportSummaries()
    {
        foreach (var (table, n) in counts)
        {
            if (n <= MaxReportedPerTable || !summed.Add(table + "#" + n.ToString(CultureInfo.InvariantCulture))) continue;
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture,
                "Data table [{0}] has {1} faults in all; the first {2} were reported, {3} more were not.",
                table, n, MaxReportedPerTable, n - MaxReportedPerTable));
        }
    }

    /// <summary>A short account for the player: which tables, how many faults.</summary>
    public static string Describe() =>
        string.Join(", ", counts.Select(kv => kv.Key + " (" + kv.Value.ToString(CultureInfo.InvariantCulture) + (kv.Value == 1 ? " fault)" : " faults)")));

    /// <summary>Forgets every fault (a new load of the tables, or a test).</summary>
    public static void Reset()
    {
        counts.Clear();
        summed.Clear();
        Total = 0;
    }
}
