using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The gem prices of the eggs the creature book sells: a base cost that rises with each purchase through the shop's
/// permanent increments (shared by every price of the same tag, and saved with the shop), up to its cap.
/// </summary>
public static class RavovidusCenterPremiumManager
{
    public const string k_DataResourceFileName = "_Data_RavovidusCenterPremium";

    public readonly record struct RavovidusCenterPremiumInfo(string BlueprintName, int Cost, int CostCap, int PermaIncrement, string PermaIncrementTag);

    public static readonly Dictionary<string, RavovidusCenterPremiumInfo> RavovidusCenterPremiumDic = new(StringComparer.Ordinal);

    /// <summary>The data-load step.</summary>
    public static void LoadRavovidusCenterPremium()
    {
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is not { } table)
        {
            GuiManager.ErrorMessage("The premium egg table " + k_DataResourceFileName + " was not found; the book sells no egg for gems.");
            return;
        }
        LoadSheet(table);
    }

    public static void LoadSheet(ExcelTextDataObject table)
    {
        foreach (var row in table.Rows)
            if (Cell(row, 0).Length > 0) LoadRowData(row);
    }

    /// <summary>One row; the first row of a blueprint wins, and a row with a number that does not read is skipped (reported).</summary>
    public static void LoadRowData(ExcelRowData row)
    {
        string blueprint = Cell(row, 0);
        if (RavovidusCenterPremiumDic.ContainsKey(blueprint)) return;
        if (!Int(row, 1, out int cost) || !Int(row, 2, out int cap) || !Int(row, 3, out int increment))
        {
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture,
                "{0} line {1}: [{2}] has a cost, cap or increment that is no number; the egg is not sold for gems.",
                k_DataResourceFileName, row.LineNumber, blueprint));
            return;
        }
        RavovidusCenterPremiumDic[blueprint] = new RavovidusCenterPremiumInfo(blueprint, cost, cap, increment, Cell(row, 4));
    }

    public static bool HasPrice(string? blueprintName) => blueprintName is not null && RavovidusCenterPremiumDic.ContainsKey(blueprintName);

    /// <summary>The price now: the base plus the tag's increment (when this row raises it), held at the cap when the cap is not below the base.</summary>
    public static int GetCurrentCost(string blueprintName)
    {
        if (!RavovidusCenterPremiumDic.TryGetValue(blueprintName, out var info)) return 0;
        long price = info.Cost;
        if (info.PermaIncrement >= 1) price += PermaCostIncManager.GetIncrementValue(info.PermaIncrementTag);
        if (info.CostCap >= info.Cost && price > info.CostCap) price = info.CostCap;
        return (int)Math.Min(price, int.MaxValue);
    }

    /// <summary>One purchase: the row's increment is added to its tag.</summary>
    public static void ItemPurchasedWithIncrementTag(string blueprintName)
    {
        if (!RavovidusCenterPremiumDic.TryGetValue(blueprintName, out var info)) return;
        PermaCostIncManager.ItemPurchasedWithIncrementTag(info.PermaIncrementTag, info.PermaIncrement);
    }

    private static bool Int(ExcelRowData row, int i, out int value) =>
        int.TryParse(Cell(row, i), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static string Cell(ExcelRowData row, int i) => row.HasColumn(i) ? row[i]?.Data?.Trim() ?? "" : "";

    internal static void ResetForTests() => RavovidusCenterPremiumDic.Clear();
}
