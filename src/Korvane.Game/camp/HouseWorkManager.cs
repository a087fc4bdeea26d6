using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The columns of the camp's area table: a row name (not read) and the zone's fog groups, separated by commas.</summary>
public enum _Data_AreaConfigure { Variable = 0, Value = 1 }

/// <summary>
/// The camp's areas grouped by zone, row by row, from "_Data_AreaConfigure": the tidy-up fills the cells zone by zone
/// in this order. A name that is no fog group is reported and skipped; a group named a second time keeps its first zone.
/// </summary>
public static class HouseWorkManager
{
    public const string k_TableName = "_Data_AreaConfigure";

    public static readonly List<List<FogGroupID>> fogGroupsByZone = new();
    public static readonly Dictionary<FogGroupID, int> fogGroupsByZoneOrder = new();

    /// <summary>The data-load step: reads the shipped table.</summary>
    public static void LoadHouseWorkAreaConfigure()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName);
        if (table is null)
        {
            GuiManager.ErrorMessage("The area table " + k_TableName + " is missing; the tidy-up fills the camp by column only.");
            Clear();
            return;
        }
        LoadSheet(table);
    }

    public static void LoadSheet(ExcelTextDataObject table)
    {
        Clear();
        foreach (var row in table.Rows)
        {
            var zone = new List<FogGroupID>();
            var names = row.HasValue((int)_Data_AreaConfigure.Value) ? row[(int)_Data_AreaConfigure.Value]!.StringArray : null;
            foreach (var name in names ?? Array.Empty<string>())
            {
                if (name.Length == 0) continue;
                if (!Enum.TryParse<FogGroupID>(name, false, out var group) || int.TryParse(name, out _) || group == FogGroupID.NONE)
                {
                    DataTableFaults.Report(k_TableName, "Line " + row.LineNumber + ": '" + name + "' is no fog group; it is skipped.");
                    continue;
                }
                if (!fogGroupsByZoneOrder.TryAdd(group, fogGroupsByZone.Count))
                {
                    DataTableFaults.Report(k_TableName, "Line " + row.LineNumber + ": the fog group " + name + " is in an earlier row already; it stays there.");
                    continue;
                }
                zone.Add(group);
            }
            fogGroupsByZone.Add(zone);
        }
    }

    private static void Clear()
    {
        fogGroupsByZone.Clear();
        fogGroupsByZoneOrder.Clear();
    }

    internal static void ResetForTests() => Clear();
}

/// <summary>The data-load step of the house-work areas.</summary>
public static class HouseWorkAreaLoader
{
    public static void Load() => HouseWorkManager.LoadHouseWorkAreaConfigure();
}
