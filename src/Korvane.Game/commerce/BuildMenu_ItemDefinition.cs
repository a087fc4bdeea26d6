using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// One row of the build menu: what is built, from which build site, its price (raised by every building of its
/// cost category, finished, under construction or waiting as a build site in a loot orb), its build time, its
/// speed-up price, the stars that unlock it and its purchase limit per refresh period.
/// </summary>
public sealed class BuildMenu_ItemDefinition
{
    public const string k_TableName = "_Data_Catalog_Build";

    /// <summary>Columns of the build-menu table.</summary>
    public enum Column
    {
        Save_ID = 0, Blueprint, Stars_to_Unlock, Cost, Cost_Increment, Cost_Increment_Category, Currency, Build_Hrs, Build_Mins,
        Build_Secs, Build_Site_Blueprint, Show_in_Home_Menu, Show_in_Level_Menu, Speed_Up_Cost, Order, Overrite_Blueprint, Limit,
    }

    public static readonly IReadOnlyList<string> ColumnNames = Enum.GetNames<Column>();

    /// <summary>Every loaded row by the blueprint it builds (a later row of the same blueprint replaces the earlier).</summary>
    public static readonly Dictionary<string, BuildMenu_ItemDefinition> BuildMenu_ItemDefinitionDatas = new(StringComparer.Ordinal);

    /// <summary>The build menu's rows, each save id once, in table order (what the build menu lists).</summary>
    public static readonly List<BuildMenu_ItemDefinition> MenuItemDefinitions = new();

    private static readonly HashSet<string> s_saveIds = new(StringComparer.Ordinal);

    public string SaveID = "";
    public string? _blueprintRef;
    public string? _buildSiteBlueprintRef;
    public int BuildTime_Hours, BuildTime_Mins, BuildTime_Seconds;
    public int StarsToUnlock;
    public CurrencyID CurrencyType;
    public int SpeedUpCost;
    public int BaseCost;
    public int CostIncrement;
    public CategoryID CostIncrementCategory;
    public bool ShowInHomeMenu, ShowInLevelMenu;
    public MatchObjectDefinition? ObjectDef;
    public int order;
    public string? _overriteBlueprintRef;
    public int Limit = -1;

    public string? BlueprintName => _blueprintRef;
    public MatchObjectDefinition? Blueprint => _blueprintRef is { } n && MatchObjectDefinition.Definitions.TryGetValue(n, out var d) ? d : null;
    public string? BuildSiteBlueprintName => _buildSiteBlueprintRef;
    public MatchObjectDefinition? OverriteBlueprint => _overriteBlueprintRef is { } n && MatchObjectDefinition.Definitions.TryGetValue(n, out var d) ? d : null;

    public bool Unlocked => StarsToUnlock < 1 || ShopSaveManager.DidPlayerActivateUnlock(SaveID);
    public bool ReadyToUnlock => StarsToUnlock > 0 && LevelDataManager.TotalStarsEarned >= StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);
    public bool Locked => LevelDataManager.TotalStarsEarned < StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);
    public int UnlockIn => Math.Max(0, StarsToUnlock - LevelDataManager.TotalStarsEarned);
    public bool HasCostIncrement => CostIncrement > 0;
    public bool HasLimit => Limit > 0;

    /// <summary>The build time in whole seconds.</summary>
    public long BuildSeconds => BuildTime_Hours * 3600L + BuildTime_Mins * 60L + BuildTime_Seconds;

    /// <summary>
    /// The price now: the base plus the step for each weighted building of the cost category, counting those on the
    /// board, those under construction and the build sites waiting in loot orbs. No cap, no permanent increment.
    /// </summary>
    public int GetCurrentCost()
    {
        if (CostIncrement < 1) return ShopPrices.Clamp(BaseCost);
        Int128 n = ShopPrices.CategoryWeight(CostIncrementCategory);
        foreach (var o in DrawnObject.Buildables)
            if (o?.Node.GetComponent<Component_Constructible>()?.m_targetDefinition is { } target && target.HasCategory(CostIncrementCategory))
                n += ShopPrices.Weight(target);
        if (DrawnObject.CategoryObjects.TryGetValue(CategoryID.LootOrbs, out var orbs) && orbs is not null)
            foreach (var orb in orbs)
            {
                if (orb?.m_customLootBundle is not { HasLoot: true } bundle) continue;
                foreach (var held in bundle.BlueprintLoot) n += SiteWeight(held);
                foreach (var held in bundle.InstanceLoot) n += SiteWeight(held?.m_blueprintName);
            }
        return ShopPrices.Clamp(BaseCost + n * CostIncrement);
    }

    private long SiteWeight(string? heldBlueprint) =>
        heldBlueprint is not null && ForBuildSite(heldBlueprint)?.ObjectDef is { } def && def.HasCategory(CostIncrementCategory) ? ShopPrices.Weight(def) : 0;

    /// <summary>The first row of the build menu built from a build site, or none.</summary>
    public static BuildMenu_ItemDefinition? ForBuildSite(string blueprintName)
    {
        foreach (var e in MenuItemDefinitions) if (e._buildSiteBlueprintRef == blueprintName) return e;
        return null;
    }

    // ------------------------------------------------------------------ loading

    public static void Init_LoadDefinitions() => Init_LoadDefinitions(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    /// <summary>Reads the rows; a row with a bad cell is reported and skipped, the rest load.</summary>
    public static void Init_LoadDefinitions(ExcelTextDataObject? table)
    {
        if (table is null) return;
        foreach (var row in table.Rows)
        {
            var r = new ShopTableRow(table.Name, row, ColumnNames);
            if (FromRow(r) is not { } d) continue;
            BuildMenu_ItemDefinitionDatas[d._blueprintRef!] = d;
            if (s_saveIds.Add(d.SaveID)) MenuItemDefinitions.Add(d);
        }
    }

    private static BuildMenu_ItemDefinition? FromRow(ShopTableRow r)
    {
        if (!r.HasValue((int)Column.Blueprint)) return null;
        var d = new BuildMenu_ItemDefinition
        {
            SaveID = r.Text((int)Column.Save_ID).Trim(),
            _blueprintRef = r.Text((int)Column.Blueprint).Trim(),
            StarsToUnlock = r.Int((int)Column.Stars_to_Unlock),
            BaseCost = r.Int((int)Column.Cost),
            CostIncrement = r.Int((int)Column.Cost_Increment),
            CurrencyType = r.Enum<CurrencyID>((int)Column.Currency),
            BuildTime_Hours = r.Int((int)Column.Build_Hrs),
            BuildTime_Mins = r.Int((int)Column.Build_Mins),
            BuildTime_Seconds = r.Int((int)Column.Build_Secs),
            _buildSiteBlueprintRef = r.HasValue((int)Column.Build_Site_Blueprint) ? r.Text((int)Column.Build_Site_Blueprint).Trim() : null,
            ShowInHomeMenu = r.Flag((int)Column.Show_in_Home_Menu),
            ShowInLevelMenu = r.Flag((int)Column.Show_in_Level_Menu),
            SpeedUpCost = r.Int((int)Column.Speed_Up_Cost),
            order = r.Int((int)Column.Order),
            _overriteBlueprintRef = r.HasValue((int)Column.Overrite_Blueprint) ? r.Text((int)Column.Overrite_Blueprint).Trim() : null,
            Limit = r.Int((int)Column.Limit, empty: -1),
        };
        var built = r.Kind((int)Column.Blueprint, required: true);
        d.ObjectDef = d._overriteBlueprintRef is null ? built : r.Kind((int)Column.Overrite_Blueprint, required: true);
        if (d._buildSiteBlueprintRef is not null) r.Kind((int)Column.Build_Site_Blueprint, required: true);
        if (d.SaveID.Length == 0) r.Fault((int)Column.Save_ID, "the row has no save id");
        if (d.BaseCost < 0) r.Fault((int)Column.Cost, "a price of " + d.BaseCost + " is below 0");
        if (d.SpeedUpCost < 0) r.Fault((int)Column.Speed_Up_Cost, "a speed-up price of " + d.SpeedUpCost + " is below 0");
        if (d.BuildTime_Hours < 0 || d.BuildTime_Mins < 0 || d.BuildTime_Seconds < 0) r.Fault((int)Column.Build_Hrs, "a build time below 0");
        if (d.CostIncrement > 0)
        {
            if (r.HasValue((int)Column.Cost_Increment_Category)) d.CostIncrementCategory = r.Enum<CategoryID>((int)Column.Cost_Increment_Category);
            else GuiManager.ErrorMessage("Expected build definition " + d._blueprintRef + " to have a Cost Increment Category because it has a Cost Increment.");
        }
        return r.Bad ? null : d;
    }

    public static void Clear()
    {
        BuildMenu_ItemDefinitionDatas.Clear();
        MenuItemDefinitions.Clear();
        s_saveIds.Clear();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} from {1} ({2} s)", _blueprintRef, _buildSiteBlueprintRef, BuildSeconds);
}
