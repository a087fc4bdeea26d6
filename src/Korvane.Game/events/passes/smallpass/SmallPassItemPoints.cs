using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The small pass's item-points sheet: one row per item kind (its blueprint name, then the points for opening or
/// creating it, for merging it and for harvesting from it). A pass takes the rows whose kind belongs to its chain;
/// a row that does not read is reported and skipped.
/// </summary>
public static class SmallPassItemPoints
{
    /// <summary>The sheet by name (none when the content lacks it); tests give their own.</summary>
    public static Func<string, ExcelTextDataObject?> Sheet = static name => BlueprintDB.GetAsset<ExcelTextDataObject>(name);

    /// <summary>The points map of a pass's chain, kind by kind and action by action; the kinds also join the manager's merge list.</summary>
    public static Dictionary<string, Dictionary<string, int>> Load(string sheetName, string? chain)
    {
        var map = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(chain) || Sheet(sheetName) is not { } table) return map;
        foreach (var row in table.Rows)
        {
            string kind = row[0]?.Data?.Trim() ?? "";
            if (kind.Length == 0) continue;
            if (!MatchObjectDefinition.Definitions.TryGetValue(kind, out var def))
            {
                GuiManager.ErrorMessage(sheetName + ", line " + row.LineNumber + ": no item kind '" + kind + "'; the row is skipped.");
                continue;
            }
            if (!string.Equals(def.ChainLocID, chain, StringComparison.Ordinal)) continue;
            if (!Points(row, 1, out int open) || !Points(row, 2, out int merge) || !Points(row, 3, out int harvest))
            {
                GuiManager.ErrorMessage(sheetName + ", line " + row.LineNumber + ": the points of '" + kind + "' do not read; the row is skipped.");
                continue;
            }
            map[kind] = new Dictionary<string, int>(StringComparer.Ordinal)
            {
                [nameof(GameActionTypeID.Create)] = open,
                [nameof(GameActionTypeID.Match)] = merge,
                [nameof(GameActionTypeID.Match5Any)] = merge,
                [nameof(GameActionTypeID.HarvestFrom)] = harvest,
            };
            SmallPassCheckManager.MergeList.Add(kind);
        }
        return map;
    }

    private static bool Points(ExcelRowData row, int column, out int value)
    {
        string text = row[column]?.Data?.Trim() ?? "";
        if (text.Length == 0) { value = 0; return true; }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
