using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// Reads one row of a catalogue table strictly: a cell that does not read as its column's kind is reported with the
/// table, line and column and marks the row bad, so the loader skips that row and keeps loading the others.
/// </summary>
internal sealed class ShopTableRow
{
    private readonly ExcelRowData m_row;
    private readonly string m_table;
    private readonly IReadOnlyList<string> m_columns;

    public ShopTableRow(string table, ExcelRowData row, IReadOnlyList<string> columnNames)
    {
        m_table = table;
        m_row = row;
        m_columns = columnNames;
    }

    /// <summary>Whether a cell of the row could not be read (the row is then skipped).</summary>
    public bool Bad { get; private set; }

    public int LineNumber => m_row.LineNumber;

    public bool HasColumn(int column) => m_row.HasColumn(column);

    public bool HasValue(int column) => m_row.HasValue(column);

    public string Text(int column) => m_row.HasColumn(column) ? m_row.Data[column].String : "";

    /// <summary>Reports a fault of a cell; the row is skipped when <paramref name="skipsRow"/>.</summary>
    public void Fault(int column, string problem, bool skipsRow = true)
    {
        if (skipsRow) Bad = true;
        string name = column >= 0 && column < m_columns.Count ? m_columns[column] : "?";
        DataTableFaults.Report(m_table, string.Format(CultureInfo.InvariantCulture,
            "{0} line {1} column {2} ({3}): {4}{5}", m_table, m_row.LineNumber, column, name, problem,
            skipsRow ? "; the row is skipped." : "."));
    }

    /// <summary>A whole number; <paramref name="empty"/> for an empty cell.</summary>
    public int Int(int column, int empty = 0)
    {
        if (!HasValue(column)) return empty;
        var s = Text(column).Trim();
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long big))
        {
            Fault(column, "[" + s + "] is beyond the 32-bit range and was clamped", skipsRow: false);
            return big > 0 ? int.MaxValue : int.MinValue;
        }
        Fault(column, "[" + s + "] is no whole number");
        return empty;
    }

    public float Float(int column, float empty = 0f)
    {
        if (!HasValue(column)) return empty;
        var s = Text(column).Trim();
        if (!s.Contains(',') && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        Fault(column, "[" + s + "] is no number (use \".\" as the decimal point)");
        return empty;
    }

    /// <summary>"x", "true", "t" or "1" (any case) are true; an empty cell and the other flag words are false.</summary>
    public bool Flag(int column)
    {
        if (!HasValue(column)) return false;
        var s = Text(column).Trim().ToLowerInvariant();
        if (s is "x" or "true" or "t" or "1") return true;
        if (s is "false" or "f" or "0") return false;
        Fault(column, "[" + Text(column) + "] is no flag (x, true, 1, false or 0)");
        return false;
    }

    /// <summary>A value name of the enumeration; an empty cell gives the default value.</summary>
    public T Enum<T>(int column) where T : struct, System.Enum
    {
        if (!HasValue(column)) return default;
        var s = Text(column).Trim();
        if (System.Enum.TryParse<T>(s, ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(s, out _)) return v;
        Fault(column, "[" + s + "] is no " + typeof(T).Name);
        return default;
    }

    /// <summary>The cell split at "," with each part trimmed; none for an empty cell.</summary>
    public List<string>? List(int column)
    {
        if (!HasValue(column)) return null;
        var parts = Text(column).Split(',');
        var list = new List<string>(parts.Length);
        foreach (var p in parts) list.Add(p.Trim());
        return list;
    }

    /// <summary>An object kind the game knows; none (and the row skipped) for an unknown name, none for an empty cell.</summary>
    public MatchObjectDefinition? Kind(int column, bool required)
    {
        if (!HasValue(column))
        {
            if (required) Fault(column, "the cell is empty");
            return null;
        }
        var name = Text(column).Trim();
        if (MatchObjectDefinition.Definitions.TryGetValue(name, out var def)) return def;
        Fault(column, "[" + name + "] is no known object kind", skipsRow: required);
        return null;
    }
}
