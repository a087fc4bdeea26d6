using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// What the loaders of features not built yet do in the data load: read their tables (so a missing or broken table
/// is reported as it will be) and keep nothing.
/// </summary>
public static class DataTableStandIn
{
    public static void Read(params string[] tables)
    {
        foreach (var table in tables) _ = BlueprintDB.GetAsset<ExcelTextDataObject>(table);
    }
}
