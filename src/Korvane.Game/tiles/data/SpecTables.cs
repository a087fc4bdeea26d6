/*
 * Turns the table set into tab-separated text and back, with the row types' public fields as the
 * columns. The list of tables drives both directions: loading goes through it, gets each file's
 * text from a caller's delegate, parses it into row objects and adds them to the matching list of
 * a new set, while writing takes the same lists back to text. Lists and columns are found by
 * reflection, so field names are part of the file format. Problems in the text go to the report
 * callback and loading carries on with the next row or table. Escaping and unescaping must stay
 * exact counterparts, since rows are split on raw tabs and line breaks before any cell is
 * unescaped.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Zarvo.Woolstack;

/// <summary>
/// The spec set's tables as tab-separated text: a header line of field names, then one row a line. Cells escape a
/// backslash, a tab and a line break as \\, \t and \n. Reading is strict per row: a row whose cells do not fit its
/// columns is skipped and reported with its table and line, and when two rows share a key the first one counts.
/// </summary>
public static class SpecTables
{
    public const string Folder = "tiles";

    /// <summary>One table of the set: its file name (without ".tsv"), the member it fills and the field that keys it.</summary>
    public sealed record Table(string Name, string Member, Type RowType, string? KeyField);

    /// <summary>
    /// Each member must be a public field of the set that holds a list, because it is looked up
    /// with GetField, which does not find properties. The map table has no key field, so rows that
    /// repeat an id are all kept there.
    /// </summary>
    public static readonly Table[] All =
    {
        new("version", nameof(SpecData.specDataVersion), typeof(SpecDataVersion), nameof(SpecDataVersion.table_name)),
        new("map", nameof(SpecData.specMap), typeof(MapPacketData), null),
        new("option", nameof(SpecData.specOption), typeof(SpecOption), "id"),
        new("tileart", nameof(SpecData.specTileArt), typeof(SpecSkin), "id"),
        new("background", nameof(SpecData.specBackground), typeof(SpecSkin), "id"),
        new("shop", nameof(SpecData.specShopProduct), typeof(SpecShopProduct), "id"),
        new("localize", nameof(SpecData.specLocalize), typeof(SpecLocalize), "id"),
        new("mission", nameof(SpecData.specMission), typeof(SpecMission), "id"),
        new("farm", nameof(SpecData.specFarms), typeof(SpecFarm), "id"),
        new("starbox", nameof(SpecData.SpecStarBoxes), typeof(SpecStarBox), "id"),
        new("pickgame", nameof(SpecData.SpecPickGames), typeof(SpecPickGame), "id"),
        new("targetbonus", nameof(SpecData.specTargetBonus), typeof(SpecTargetBonus), "id"),
        new("starpass", nameof(SpecData.specStarPass), typeof(SpecStarPass), "id"),
        new("badword", nameof(SpecData.specBadWord), typeof(SpecBadWord), "id"),
    };

    public static string RelativePath(Table t) => Folder + "/" + t.Name + ".tsv";

    /// <summary>The saved fields of a row type, in declaration order.</summary>
    public static FieldInfo[] Columns(Type rowType) => rowType.GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Returns the set's own list, not a copy: Load fills the set just by adding to it.
    /// </summary>
    private static System.Collections.IList ListOf(SpecData data, Table t) =>
        (System.Collections.IList)typeof(SpecData).GetField(t.Member)!.GetValue(data)!;

    /// <summary>Builds the set from the table files; <paramref name="read"/> gives a file's text by relative path, or null when it is missing.</summary>
    public static SpecData Load(Func<string, string?> read, Action<string> report)
    {
        var data = new SpecData();
        foreach (var t in All)
        {
            var path = RelativePath(t);
            var text = read(path);
            if (text is null) { report($"The tile table {path} is missing; it stays empty."); continue; }
            var list = ListOf(data, t);
            foreach (var row in Read(t, text, report)) list.Add(row);
        }
        return data;
    }

    /// <summary>Builds the set from the content folder.</summary>
    public static SpecData LoadFrom(string contentRoot, Action<string> report) => Load(rel =>
    {
        var path = Path.Combine(contentRoot, rel);
        // A failed read gives an empty text instead of null, so Load does not call the file
        // missing; Read then finds no header line and the table stays empty.
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { report($"The tile table {path} cannot be read ({e.Message})."); return ""; }
    }, report);

    /// <summary>The rows of one table's text.</summary>
    public static List<object> Read(Table t, string text, Action<string> report)
    {
        var rows = new List<object>();
        var fields = Columns(t.RowType);
        // Without this replacement the last cell of each line in a CRLF file would end in a
        // carriage return, and the last column's name would match no field.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Length == 0) { report($"The tile table {t.Name} has no header line; it stays empty."); return rows; }
        var header = lines[0].Split('\t');
        // Maps a cell's position to its field, so the file's column order is free. An unknown
        // column stays null here but still counts towards the cells a row must have.
        var map = new FieldInfo?[header.Length];
        for (int c = 0; c < header.Length; c++)
        {
            map[c] = Array.Find(fields, f => f.Name == header[c]);
            if (map[c] is null) report($"The tile table {t.Name} has an unknown column \"{header[c]}\"; it is ignored.");
        }
        foreach (var f in fields)
            if (Array.IndexOf(header, f.Name) < 0) report($"The tile table {t.Name} has no column \"{f.Name}\"; its rows keep the default.");
        var keyField = t.KeyField is null ? null : Array.Find(fields, f => f.Name == t.KeyField);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            // Text made by Write ends in a line break, which leaves an empty last element after
            // the split.
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split('\t');
            string where = $"The tile table {t.Name}, line {i + 1}";
            if (cells.Length != header.Length) { report($"{where}, has {cells.Length} cells for {header.Length} columns; the row is skipped."); continue; }
            var row = Activator.CreateInstance(t.RowType)!;
            string? bad = null;
            for (int c = 0; c < cells.Length && bad is null; c++)
            {
                var f = map[c];
                if (f is null) continue;
                var cell = Unescape(cells[c]);
                if (!TryConvert(f.FieldType, cell, out var value)) bad = $"column \"{f.Name}\" holds \"{cell}\", which is no {Describe(f.FieldType)}";
                else f.SetValue(row, value);
            }
            if (bad is not null) { report($"{where}: {bad}; the row is skipped."); continue; }
            if (keyField is not null)
            {
                // The key is claimed only once the whole row has converted, so a bad row with id 5
                // does not block a later good row with id 5. If the header lacks the key column,
                // the rows share the default key and only the first is kept.
                var key = Convert.ToString(keyField.GetValue(row), CultureInfo.InvariantCulture) ?? "";
                if (!keys.Add(key)) { report($"{where}: {keyField.Name} {key} appears again; the first row counts and this one is skipped."); continue; }
            }
            rows.Add(row);
        }
        return rows;
    }

    private static string Describe(Type type) => type == typeof(int) ? "whole number" : type.IsEnum ? type.Name + " value" : type.Name;

    private static bool TryConvert(Type type, string cell, out object? value)
    {
        value = null;
        if (type == typeof(string)) { value = cell; return true; }
        if (type == typeof(int))
        {
            // An empty cell counts as 0. Otherwise only digits with an optional sign pass: "-3" is
            // read, while "1,000", "5.0" and " 5" are refused.
            if (cell.Length == 0) { value = 0; return true; }
            if (!int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return false;
            value = i;
            return true;
        }
        if (type.IsEnum)
        {
            if (cell.Length == 0) { value = Enum.ToObject(type, 0); return true; }
            // Enums are read by number, not by name, and the number must be a defined value; an
            // empty cell gives 0 without that check. IsDefined throws when the int does not match
            // the underlying type, so enum columns must be int-based.
            if (!int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) || !Enum.IsDefined(type, i)) return false;
            value = Enum.ToObject(type, i);
            return true;
        }
        // A field of another type refuses even an empty cell, so a new column type needs a branch
        // here before its rows can load.
        return false;
    }

    /// <summary>The text of a table with the given rows.</summary>
    public static string Write(Table t, System.Collections.IEnumerable rows)
    {
        var fields = Columns(t.RowType);
        var sb = new StringBuilder();
        sb.AppendJoin('\t', fields.Select(f => f.Name)).Append('\n');
        foreach (var row in rows)
        {
            for (int c = 0; c < fields.Length; c++)
            {
                if (c > 0) sb.Append('\t');
                var v = fields[c].GetValue(row);
                // Enums are written as numbers because TryConvert accepts nothing else; plain
                // Convert.ToString would give the name. A null string is written as an empty cell
                // and comes back as "".
                sb.Append(Escape(v is Enum e ? Convert.ToInt32(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) : Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Every table's text for the set, by relative path.</summary>
    public static Dictionary<string, string> WriteAll(SpecData data)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in All) files[RelativePath(t)] = Write(t, ListOf(data, t));
        return files;
    }

    /// <summary>
    /// Backslashes must be doubled first. Done after the tabs, a tab would become \t and then \\t,
    /// which reads back as a backslash and a "t". Carriage returns are dropped, so they do not
    /// survive a round trip.
    /// </summary>
    public static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    public static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            // One pass from left to right keeps \\n as a backslash and an "n"; chained
            // replacements could take its end for a line break. An unknown escape gives the
            // character after the backslash, and a lone backslash at the end stays.
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char n = s[++i];
                sb.Append(n switch { 't' => '\t', 'n' => '\n', _ => n });
            }
            else sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
