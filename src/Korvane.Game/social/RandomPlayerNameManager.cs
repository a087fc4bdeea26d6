using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The names the naming step offers a new player, read from their table at the data load (two to a row).</summary>
public sealed class RandomPlayerNameManager : Component
{
    public const string k_DataResourceFileName = "_Data_RandomPlayerName";

    public static readonly List<string> PlayerNamesData = new();

    public static void LoadRandomPlayerName() => LoadSheet();

    public static void LoadSheet()
    {
        PlayerNamesData.Clear();
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is not { } table) return;
        LoadSheet(table);
    }

    /// <summary>Every row with a first name adds it and then its second; a blank cell adds no blank name.</summary>
    public static void LoadSheet(ExcelTextDataObject table)
    {
        PlayerNamesData.Clear();
        foreach (var row in table.Rows) LoadRowData(row);
    }

    public static void LoadRowData(ExcelRowData row)
    {
        var first = row[0]?.Data?.Trim() ?? "";
        if (first.Length == 0) return;
        PlayerNamesData.Add(first);
        var second = row[1]?.Data?.Trim() ?? "";
        if (second.Length > 0) PlayerNamesData.Add(second);
    }
}
