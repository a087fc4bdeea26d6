using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Zarvo.Korvane.Data;

/// <summary>
/// One designer table: its name, column titles and rows of text cells. Shipped as a UTF-8 tab-separated file
/// (line 1 the titles, then one line per row); loaders address cells by column number.
/// </summary>
public sealed class ExcelTextDataObject : IComparable<ExcelTextDataObject>, IEquatable<ExcelTextDataObject>
{
    public List<ExcelRowData> Rows = new();
    public List<string> Headers = new();
    public int NumColumns;

    private bool m_reportedShortRow;

    public ExcelTextDataObject(string name) => Name = name ?? "";

    /// <summary>The table's name ("_Data_Globals").</summary>
    public string Name { get; }

    /// <summary>
    /// Reads a tab-separated table: LF or CRLF line ends, a leading byte-order mark dropped, line 1 the titles,
    /// blank lines skipped. Rows keep the width they were written with (a short row is reported when read).
    /// </summary>
    public static ExcelTextDataObject FromTsv(string name, string text)
    {
        var table = new ExcelTextDataObject(name);
        text ??= "";
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        bool first = true;
        int lineNumber = 0;
        foreach (var raw in lines)
        {
            lineNumber++;
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (first)
            {
                first = false;
                if (line.Length > 0) table.Headers.AddRange(line.Split('\t'));
                table.NumColumns = table.Headers.Count;
                continue;
            }
            if (line.Length == 0) continue;
            var row = new ExcelRowData(table, lineNumber);
            int col = 0;
            foreach (var cell in line.Split('\t')) row.Data.Add(new ExcelCellData(cell, row, col++));
            table.Rows.Add(row);
        }
        return table;
    }

    /// <summary>Writes the table in the same format <see cref="FromTsv"/> reads (LF line ends, no trailing blanks).</summary>
    public string ToTsv()
    {
        var sb = new StringBuilder();
        sb.Append(string.Join('\t', Headers)).Append('\n');
        foreach (var row in Rows) sb.Append(string.Join('\t', row.Data.Select(c => c.String))).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Name text to value cell for name/value sheets. Rows with both cells empty are skipped; half-filled rows
    /// are logged and skipped; a repeated name is reported by the dictionary and the first value kept.
    /// </summary>
    public UberDictionary<string, ExcelCellData> GetTwoColumnDictionary(int nameColumn, int valueColumn)
    {
        var dict = new UberDictionary<string, ExcelCellData>("columnDictionary", "ExcelTextDatabase::GetTwoColumnDictionary()");
        foreach (var row in Rows)
        {
            var nameCell = row[nameColumn];
            var valueCell = row[valueColumn];
            bool hasName = nameCell is { HasValue: true };
            bool hasValue = valueCell is { HasValue: true };
            if (hasName && hasValue) dict.Add(nameCell!.String, valueCell!);
            else if (hasValue)
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Herpaderp loading Global Variable. Variable name is empty, but value is set to [{0}]!", valueCell!.String));
            else if (hasName)
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Herpaderp loading Global Variable [{0}]. The value cell in the data sheet is empty!", nameCell!.String));
        }
        return dict;
    }

    /// <summary>Reports, once per table, a row that is narrower than a column a loader reads.</summary>
    internal void ReportShortRow(ExcelRowData row, int column)
    {
        if (m_reportedShortRow) return;
        m_reportedShortRow = true;
        DataTableFaults.Report(Name, string.Format(CultureInfo.InvariantCulture,
            "Data table [{0}] line {1} has {2} cells but column {3} was read; missing cells read as empty. Every row must be as wide as the title row (reported once per table).",
            Name, row.LineNumber, row.Data.Count, column));
    }

    public override bool Equals(object? obj) => obj is ExcelTextDataObject other && Equals(other);

    public bool Equals(ExcelTextDataObject? other) => other is not null && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public int CompareTo(ExcelTextDataObject? other) =>
        other is null ? 1 : string.Compare(Name, other.Name, StringComparison.CurrentCulture);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Name);

    public override string ToString() => "name: " + Name;
}

/// <summary>One row of a table; the index of a cell is its column number.</summary>
public sealed class ExcelRowData
{
    public List<ExcelCellData> Data = new();

    public ExcelRowData() { }

    internal ExcelRowData(ExcelTextDataObject table, int lineNumber)
    {
        Table = table;
        LineNumber = lineNumber;
    }

    /// <summary>The table the row belongs to (none for rows built in code).</summary>
    public ExcelTextDataObject? Table { get; }

    /// <summary>The row's line in its file, 1 for the title line.</summary>
    public int LineNumber { get; }

    /// <summary>The cell of a column, or none (logged) when the row has no such column.</summary>
    public ExcelCellData? this[int column]
    {
        get
        {
            if (column >= 0 && column < Data.Count) return Data[column];
            var line = string.Format(CultureInfo.InvariantCulture, "Tried to access cell data for undefined column [{0}]", column);
            if (Table is null) { EngineLog.Error(line); return null; }
            DataTableFaults.Report(Table.Name, line, logOnly: true);
            if (column >= 0) Table.ReportShortRow(this, column);
            return null;
        }
    }

    public bool HasColumn(int column) => column >= 0 && column < Data.Count;

    public bool HasValue(int column) => HasColumn(column) && Data[column] is { HasValue: true };
}

/// <summary>
/// One text cell with its typed readers. Numbers use the invariant culture. An unparsable non-empty number is
/// reported with its table, line and column and reads 0; floats accept no group separator, so a decimal comma
/// ("2,5") is refused rather than read as 25. A missing cell (none) reads as empty.
/// </summary>
public sealed class ExcelCellData
{
    public static readonly char[] k_splitListChars = { ',' };

    public string Data;

    private readonly ExcelRowData? m_row;
    private readonly int m_column = -1;

    public ExcelCellData(string? data) => Data = data ?? "";

    internal ExcelCellData(string data, ExcelRowData row, int column) : this(data)
    {
        m_row = row;
        m_column = column;
    }

    public bool HasValue => !string.IsNullOrEmpty(Data);

    public string String => Data ?? "";

    public override string ToString() => String;

    /// <summary>Where the cell stands, for messages: "_Data_Globals line 4 column 1".</summary>
    public string Location =>
        m_row?.Table is { } t
            ? string.Format(CultureInfo.InvariantCulture, "{0} line {1} column {2}", t.Name, m_row.LineNumber, m_column)
            : "a data cell";

    private const NumberStyles IntStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float; // blanks, sign, point, exponent; no group separators

    internal static bool TryInt(string s, out int v) => int.TryParse(s, IntStyle, CultureInfo.InvariantCulture, out v);

    internal static bool TryFloat(string s, out float v) => float.TryParse(s, FloatStyle, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public int Int32
    {
        get
        {
            if (!HasValue) return 0;
            if (TryInt(Data, out var v)) return v;
            ReportBadNumber("a whole number");
            return 0;
        }
    }

    public float Float
    {
        get
        {
            if (!HasValue) return 0f;
            if (TryFloat(Data, out var v)) return v;
            ReportBadNumber(Data.Contains(',') ? "a number with a decimal point (\",\" is not allowed)" : "a number");
            return 0f;
        }
    }

    /// <summary>"x"/"X", or "true"/"t"/"1" in any case; anything else (also "yes" and " x") is false.</summary>
    public bool Bool
    {
        get
        {
            if (!HasValue) return false;
            if (Data == "x" || Data == "X") return true;
            var lower = Data.ToLowerInvariant();
            return lower == "true" || lower == "t" || lower == "1";
        }
    }

    /// <summary>The text split at ",", empty pieces kept, each piece trimmed; none for an empty cell.</summary>
    public string[]? StringArray
    {
        get
        {
            if (!HasValue) return null;
            var parts = Data.Split(k_splitListChars[0]);
            for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].Trim();
            return parts;
        }
    }

    /// <summary>"a" gives (a, a), "a,b" gives (a, b) unsorted; further pieces are ignored; none for an empty cell.</summary>
    public RangeI? RangeI
    {
        get
        {
            if (!HasValue) return null;
            var parts = Data.Split(k_splitListChars[0]);
            int a = RangePiece(parts[0], "Error in ExcelCellData::RangeI(). Failed to convert:\n\n   ");
            int b = parts.Length > 1 ? RangePiece(parts[1], "Error in ExcelCellData::RangeI(). Failed to convert:\n\n   ") : a;
            return new RangeI(a, b);
        }
    }

    public RangeF? RangeF
    {
        get
        {
            if (!HasValue) return null;
            var parts = Data.Split(k_splitListChars[0]);
            float a = RangePieceF(parts[0]);
            float b = parts.Length > 1 ? RangePieceF(parts[1]) : a;
            return new RangeF(a, b);
        }
    }

    private int RangePiece(string piece, string message)
    {
        if (TryInt(piece, out var v)) return v;
        ReportFault(message + Data);
        return 0;
    }

    private float RangePieceF(string piece)
    {
        if (TryFloat(piece, out var v)) return v;
        ReportFault("Error in ExcelCellData::RangeF(). Failed to convert:\n\n   " + Data);
        return 0f;
    }

    /// <summary>A fault of this cell: counted against its table (capped there), or reported as it is for a cell built in code.</summary>
    private void ReportFault(string message)
    {
        if (m_row?.Table is { } table) DataTableFaults.Report(table.Name, message);
        else GuiManager.ErrorMessage(message);
    }

    /// <summary>
    /// A member name spelled exactly (blanks around it ignored), several names joined by ",", or the number of a
    /// defined member. An empty cell gives value 0 silently; an unknown name or an undefined number is reported
    /// and gives value 0.
    /// </summary>
    public T Enum<T>() where T : struct, System.Enum
    {
        if (!HasValue) return default;
        if (TryParseEnum<T>(Data, out var v)) return v;
        ReportFault("Unknown " + typeof(T).Name + " value [" + Data + "] in " + Location + "; read as " + default(T) + ".");
        return default;
    }

    /// <summary>Exact names (case-sensitive) or the number of a defined member; out-of-range numbers fail.</summary>
    internal static bool TryParseEnum<T>(string text, out T value) where T : struct, System.Enum
    {
        value = default;
        if (!Globals.TryParseEnum(typeof(T), text, out var v)) return false;
        value = (T)v;
        return true;
    }

    private void ReportBadNumber(string expected) =>
        ReportFault("Bad number [" + Data + "] in " + Location + ": expected " + expected + "; read as 0.");

    public static implicit operator string?(ExcelCellData? c) => c?.String;
    public static implicit operator string[]?(ExcelCellData? c) => c?.StringArray;
    public static implicit operator int(ExcelCellData? c) => c?.Int32 ?? 0;
    public static implicit operator float(ExcelCellData? c) => c?.Float ?? 0f;
    public static implicit operator bool(ExcelCellData? c) => c?.Bool ?? false;
    public static implicit operator RangeI?(ExcelCellData? c) => c?.RangeI;
    public static implicit operator RangeF?(ExcelCellData? c) => c?.RangeF;
}
