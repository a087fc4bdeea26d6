using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// One row of the timed shop: a loot drop or an object offered in one of four slots, drawn by weight, whose price
/// rises by a step with every purchase of the slot's current entry.
/// </summary>
public sealed class TimedShopMenu_ItemDefinition
{
    public const string k_TableName = "_Data_TimedShop";
    public static readonly string[] k_Slots = { "1", "2", "3", "Mystery" };

    public enum Column
    {
        Timed_Shop_ID = 0, Loot_or_Blueprint_ID, Price_Tier, Weight, Stars_Min, Stars_Max, Base_Cost, Currency, Cost_Increment,
        Sale_Limit_Range, Tag, Required_Discovery, First_Rward,
    }

    public static readonly IReadOnlyList<string> ColumnNames = Enum.GetNames<Column>();

    /// <summary>The slot lists the timed shop draws from, in table order.</summary>
    public static readonly List<TimedShopMenu_ItemDefinition> Slot1MenuItemDefinitions = new(), Slot2MenuItemDefinitions = new(),
        Slot3MenuItemDefinitions = new(), SlotMysteryMenuItemDefinitions = new();

    /// <summary>Every loaded row, also those of no slot, in table order.</summary>
    public static readonly List<TimedShopMenu_ItemDefinition> All = new();

    private static readonly HashSet<string> s_taken = new(StringComparer.Ordinal);

    public string TimedShopId = "";
    public string LootOrBlueprintId = "";
    public string Slot = "";
    public int Weight;
    public CurrencyID CurrencyType;
    public int BaseCost;
    public int CostIncrement;
    public RangeI SaleLimitRange = new(0, 0);
    public int SaleLimit;
    public string BlueprintName = "";
    public string? BlueprintId;
    public string? LootId;
    public int CostCap = -1;
    public MatchObjectDefinition? ObjectDef;
    public MatchObjectDefinition? RequireDiscoveryOf;
    public int firstReward;
    public List<string>? Tags;

    public bool Unlocked => true;
    public bool ReadyToUnlock => false;
    public bool Locked => false;
    public bool CanShowInShop => ShopDiscovery.Shown(RequireDiscoveryOf);

    /// <summary>The base price plus the step for every purchase of this row's saved entry.</summary>
    public int GetCurrentCost()
    {
        Int128 cost = BaseCost;
        if (ShopSaveManager.GetSaveDataForTimedShopDefinition(this) is { } entry) cost += (Int128)CostIncrement * Math.Max(0, entry.m_timesPurchased);
        return ShopPrices.Clamp(cost);
    }

    /// <summary>The slot list of a price tier, or none for a tier that names no slot.</summary>
    public static List<TimedShopMenu_ItemDefinition>? SlotList(string tier) => tier switch
    {
        "1" => Slot1MenuItemDefinitions,
        "2" => Slot2MenuItemDefinitions,
        "3" => Slot3MenuItemDefinitions,
        "Mystery" => SlotMysteryMenuItemDefinitions,
        _ => null,
    };

    public static void Init_LoadDefinitions() => Init_LoadDefinitions(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    /// <summary>
    /// Reads the rows into their slots; a row whose loot or blueprint was taken by an earlier row is dropped, a row of
    /// an unknown tier is reported and offered in no slot, a row with a bad cell is reported and skipped.
    /// </summary>
    public static void Init_LoadDefinitions(ExcelTextDataObject? table)
    {
        if (table is null) return;
        foreach (var row in table.Rows)
        {
            var r = new ShopTableRow(table.Name, row, ColumnNames);
            if (!r.HasValue((int)Column.Timed_Shop_ID)) continue;
            var d = FromRow(r);
            if (d is null) continue;
            if (!s_taken.Add(d.LootOrBlueprintId))
            {
                r.Fault((int)Column.Loot_or_Blueprint_ID, d.LootOrBlueprintId + " is offered by an earlier row already");
                continue;
            }
            All.Add(d);
            if (SlotList(d.Slot) is { } list) list.Add(d);
            else r.Fault((int)Column.Price_Tier, "the price tier [" + d.Slot + "] names no slot (1, 2, 3 or Mystery); the row is offered nowhere", skipsRow: false);
        }
    }

    private static TimedShopMenu_ItemDefinition? FromRow(ShopTableRow r)
    {
        var d = new TimedShopMenu_ItemDefinition
        {
            TimedShopId = r.Text((int)Column.Timed_Shop_ID).Trim(),
            LootOrBlueprintId = r.Text((int)Column.Loot_or_Blueprint_ID).Trim(),
            Slot = r.Text((int)Column.Price_Tier).Trim(),
            Weight = r.Int((int)Column.Weight),
            BaseCost = r.Int((int)Column.Base_Cost),
            CurrencyType = r.Enum<CurrencyID>((int)Column.Currency),
            CostIncrement = r.Int((int)Column.Cost_Increment),
            Tags = r.HasColumn((int)Column.Tag) ? r.List((int)Column.Tag) : null,
            firstReward = r.Int((int)Column.First_Rward),
        };
        var range = r.List((int)Column.Sale_Limit_Range);
        if (range is { Count: 1 or 2 } && int.TryParse(range[0], out int lo) && int.TryParse(range[^1], out int hi) && lo >= 0 && hi >= 0)
            d.SaleLimitRange = new RangeI(lo, hi);
        else if (range is not null) r.Fault((int)Column.Sale_Limit_Range, "[" + r.Text((int)Column.Sale_Limit_Range) + "] is no range of whole numbers from 0 up");
        if (d.LootOrBlueprintId.Length == 0) r.Fault((int)Column.Loot_or_Blueprint_ID, "the cell is empty");
        else if (LootTable.LootTables.ContainsKey(d.LootOrBlueprintId)) d.LootId = d.LootOrBlueprintId;
        else
        {
            d.BlueprintId = d.LootOrBlueprintId;
            d.ObjectDef = r.Kind((int)Column.Loot_or_Blueprint_ID, required: true);
        }
        if (d.Weight < 0) r.Fault((int)Column.Weight, "a weight of " + d.Weight + " is below 0");
        if (d.BaseCost < 0) r.Fault((int)Column.Base_Cost, "a price of " + d.BaseCost + " is below 0");
        if (d.CostIncrement < 0) r.Fault((int)Column.Cost_Increment, "a step of " + d.CostIncrement + " is below 0");
        if (r.HasValue((int)Column.Required_Discovery))
        {
            var name = r.Text((int)Column.Required_Discovery).Trim();
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out var req)) d.RequireDiscoveryOf = req;
            else GuiManager.ErrorMessage("Shop data has a bad entry in _Required Discovery_ of: " + name);
        }
        return r.Bad ? null : d;
    }

    public static void Clear()
    {
        Slot1MenuItemDefinitions.Clear(); Slot2MenuItemDefinitions.Clear(); Slot3MenuItemDefinitions.Clear(); SlotMysteryMenuItemDefinitions.Clear();
        All.Clear();
        s_taken.Clear();
    }

    public override string ToString() => TimedShopId;
}

/// <summary>What a shop chest may hold, tier by tier, with the probability texts the chest detail popup shows.</summary>
public sealed class ShopChestsDetail
{
    public string BlueprintName = "", BlueprintDescKey = "", BlueprintNameKey = "";
    public string ItemRare1Title = "", ItemRare2Title = "", ItemRare3Title = "", ItemRare4Title = "";
    public List<string> ItemRare1Blueprints = new(), ItemRare2Blueprints = new(), ItemRare3Blueprints = new(), ItemRare4Blueprints = new();
    public List<string> ItemRare1Probability = new(), ItemRare2Probability = new(), ItemRare3Probability = new(), ItemRare4Probability = new();
    public readonly Dictionary<int, List<string>> RewardDatas = new();
    public readonly Dictionary<int, List<string>> RewardProbabilityDatas = new();
}

/// <summary>The chest detail table by chest blueprint.</summary>
public static class ShopChestsDetailManager
{
    public const string k_TableName = "_Data_ShopChestDetail";

    public static readonly IReadOnlyList<string> ColumnNames = new[]
    {
        "Blueprint_Name", "Blueprint_Name_Key", "Blueprint_Desc_Key",
        "Item_Rare_1_Title", "Item_Rare_1_Blueprint", "Item_Rare_1_Probability", "Item_Rare_2_Title", "Item_Rare_2_Blueprint", "Item_Rare_2_Probability",
        "Item_Rare_3_Title", "Item_Rare_3_Blueprint", "Item_Rare_3_Probability", "Item_Rare_4_Title", "Item_Rare_4_Blueprint", "Item_Rare_4_Probability",
    };

    public static readonly Dictionary<string, ShopChestsDetail> ShopChestesDetailDatas = new(StringComparer.Ordinal);

    public static void LoadShopChestsDetail() => LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    /// <summary>Reads the rows; a repeated chest keeps its first row, a tier whose lists differ in length is reported and the row skipped.</summary>
    public static void LoadSheet(ExcelTextDataObject? table)
    {
        if (table is null) return;
        foreach (var row in table.Rows)
        {
            var r = new ShopTableRow(table.Name, row, ColumnNames);
            if (LoadRowData(r) is not { } d) continue;
            if (!ShopChestesDetailDatas.TryAdd(d.BlueprintName, d)) r.Fault(0, "the chest " + d.BlueprintName + " has an earlier row");
        }
    }

    private static ShopChestsDetail? LoadRowData(ShopTableRow r)
    {
        var name = r.Text(0).Trim();
        if (name.Length == 0) return null;
        var d = new ShopChestsDetail { BlueprintName = name, BlueprintNameKey = r.Text(1), BlueprintDescKey = r.Text(2) };
        r.Kind(0, required: true);
        for (int tier = 0; tier < 4; tier++)
        {
            int c = 3 * (tier + 1);
            var title = r.Text(c);
            var blueprints = r.List(c + 1) ?? new List<string>();
            var chances = r.List(c + 2) ?? new List<string>();
            if (blueprints.Count != chances.Count) r.Fault(c + 2, "the tier has " + blueprints.Count + " objects but " + chances.Count + " probabilities");
            foreach (var b in blueprints)
                if (!MatchObjectDefinition.Definitions.ContainsKey(b)) r.Fault(c + 1, "[" + b + "] is no known object kind");
            switch (tier)
            {
                case 0: d.ItemRare1Title = title; d.ItemRare1Blueprints = blueprints; d.ItemRare1Probability = chances; break;
                case 1: d.ItemRare2Title = title; d.ItemRare2Blueprints = blueprints; d.ItemRare2Probability = chances; break;
                case 2: d.ItemRare3Title = title; d.ItemRare3Blueprints = blueprints; d.ItemRare3Probability = chances; break;
                default: d.ItemRare4Title = title; d.ItemRare4Blueprints = blueprints; d.ItemRare4Probability = chances; break;
            }
            d.RewardDatas[tier] = blueprints;
            d.RewardProbabilityDatas[tier] = chances;
        }
        return r.Bad ? null : d;
    }

    /// <summary>The detail row of a chest, or none for a chest without a row.</summary>
    public static ShopChestsDetail? GetCurrentData(string blueprintName) =>
        blueprintName is not null && ShopChestesDetailDatas.TryGetValue(blueprintName, out var d) ? d : null;

    public static void Clear() => ShopChestesDetailDatas.Clear();
}
