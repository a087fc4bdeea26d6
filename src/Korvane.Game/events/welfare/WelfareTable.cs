using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// Reading the welfare tables (sign-in, growth fund, first-purchase gift): rows come in as plain cells, a row whose
/// first cell is empty is skipped silently, a row that does not read is reported once and skipped; the rest stand.
/// </summary>
public static class WelfareTable
{
    /// <summary>The table's rows as text cells; none when the table is missing (reported).</summary>
    public static List<string[]> Rows(string table)
    {
        var asset = BlueprintDB.GetAsset<ExcelTextDataObject>(table);
        if (asset is null)
        {
            EngineLog.Error(table + ": the table is missing; the feature has no rows");
            return new List<string[]>();
        }
        var rows = new List<string[]>(asset.Rows.Count);
        foreach (var r in asset.Rows)
        {
            var cells = new string[r.Data.Count];
            for (int i = 0; i < cells.Length; i++) cells[i] = r.Data[i].String ?? "";
            rows.Add(cells);
        }
        return rows;
    }

    internal static string Cell(string[] cells, int i) => i < cells.Length ? (cells[i] ?? "").Trim() : "";

    internal static bool Int(string[] cells, int i, out int value) =>
        int.TryParse(Cell(cells, i), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static void Problem(List<string> problems, string table, int line, string what)
    {
        var text = table + " row " + line.ToString(CultureInfo.InvariantCulture) + ": " + what + "; skipped";
        problems.Add(text);
        EngineLog.Error(text);
    }
}
