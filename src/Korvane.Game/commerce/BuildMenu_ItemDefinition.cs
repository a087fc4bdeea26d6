using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// One build-menu entry as constructions read it: what is built, from which build site, its speed-up price and its
/// build time. The build menu's shop screens are not here yet; this holds only what constructions need.
/// </summary>
public sealed class BuildMenu_ItemDefinition
{
    public const string k_TableName = "_Data_Catalog_Build";

    /// <summary>Columns of the build-menu table.</summary>
    public enum Column { ObjectDef = 0, BuildSiteBlueprint = 1, SpeedUpCost = 2, BuildTime_Hours = 3, BuildTime_Mins = 4, BuildTime_Seconds = 5 }

    public static readonly List<BuildMenu_ItemDefinition> All = new();

    public string ObjectDefName = "";
    public string? BuildSiteBlueprint;
    public int SpeedUpCost;
    public float BuildTime_Hours, BuildTime_Mins, BuildTime_Seconds;

    public MatchObjectDefinition? ObjectDef => MatchObjectDefinition.Definitions.TryGetValue(ObjectDefName, out var d) ? d : null;

    /// <summary>The build time in whole seconds.</summary>
    public long BuildSeconds => (long)(BuildTime_Hours * 3600f + BuildTime_Mins * 60f + BuildTime_Seconds);

    /// <summary>The entry built from a build site, or none.</summary>
    public static BuildMenu_ItemDefinition? ForBuildSite(string blueprintName)
    {
        foreach (var e in All) if (e.BuildSiteBlueprint == blueprintName) return e;
        return null;
    }

    /// <summary>Reads the table; a row whose target is empty is skipped.</summary>
    public static void LoadAll()
    {
        All.Clear();
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName) is not { } table) return;
        foreach (var row in table.Rows)
        {
            if (!row.HasValue((int)Column.ObjectDef)) continue;
            All.Add(new BuildMenu_ItemDefinition
            {
                ObjectDefName = row[(int)Column.ObjectDef]!.String,
                BuildSiteBlueprint = row.HasValue((int)Column.BuildSiteBlueprint) ? row[(int)Column.BuildSiteBlueprint]!.String : null,
                SpeedUpCost = row.HasValue((int)Column.SpeedUpCost) ? row[(int)Column.SpeedUpCost]!.Int32 : 0,
                BuildTime_Hours = row.HasValue((int)Column.BuildTime_Hours) ? row[(int)Column.BuildTime_Hours]!.Float : 0,
                BuildTime_Mins = row.HasValue((int)Column.BuildTime_Mins) ? row[(int)Column.BuildTime_Mins]!.Float : 0,
                BuildTime_Seconds = row.HasValue((int)Column.BuildTime_Seconds) ? row[(int)Column.BuildTime_Seconds]!.Float : 0,
            });
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} from {1} ({2} s)", ObjectDefName, BuildSiteBlueprint, BuildSeconds);
}
