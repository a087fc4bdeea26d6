using Zarvo.Korvane.Data;

namespace Zarvo.Korvane
{
    /// <summary>
    /// One row of the item shop: the object sold, its price in a soft currency (raised by the objects of its cost
    /// category on the board and by the permanent increment of its tag, up to its cap), the stars that unlock it, its
    /// purchase limits and the shop buttons that offer it.
    /// </summary>
    public sealed class ShopItemDefinition
    {
        public const string k_TableName = "_Data_Catalog_Shop";

        public enum Column
        {
            Save_ID = 0, Blueprint, Stars_to_Unlock, Cost, Cost_Cap, Cost_Increment, Cost_Increment_Category, Perma_Increment,
            Perma_Increment_Tag, Currency, Show_in__Chest_Button, Show_in__Egg_Button, Tag, Required_Discovery, Icon_Scale_Factor,
            Purchase_Limit, Order, IsLuckDraw, Show_in__Currency_Button, Show_in__Material_Button, Purchase_Limit_Of_Day,
        }

        public static readonly IReadOnlyList<string> ColumnNames = System.Enum.GetNames<Column>();

        public string SaveID = "";
        public string? _blueprintRef;
        public CurrencyID CurrencyType;
        public int BaseCost;
        public int StarsToUnlock;
        public int CostCap = -1;
        public int CategoryCostIncrement;
        public int PermaCostIncrement;
        public CategoryID CostIncrementCategory;
        public string PermaIncrementTag = "";
        public MatchObjectDefinition? ObjectDef;
        public MatchObjectDefinition? RequireDiscoveryOf;
        public float IconScaleFactor = 1f;
        public int Limit = -1;
        public int TodayLimit;
        public List<string> Tags = new();
        public bool ShowInShopMenu_Eggs;
        public bool ShowInShopMenu_Chest;
        public bool IsLuckDraw;
        public int order;
        public bool IsSoldOut;
        public bool ShowInShopMenu_Currency;
        public bool ShowInShopMenu_Material;

        public ShopItemDefinition() { }

        /// <summary>A row selling the object, with nothing else set (for lists built in code).</summary>
        public ShopItemDefinition(string blueprint) => _blueprintRef = blueprint;

        public string? BlueprintName => _blueprintRef;

        public bool Unlocked => StarsToUnlock < 1 || ShopSaveManager.DidPlayerActivateUnlock(SaveID);
        public bool ReadyToUnlock => StarsToUnlock > 0 && LevelDataManager.TotalStarsEarned >= StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);
        public bool Locked => LevelDataManager.TotalStarsEarned < StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);
        public int UnlockIn => Math.Max(0, StarsToUnlock - LevelDataManager.TotalStarsEarned);
        public bool HasCategoryCostIncrement => CategoryCostIncrement > 0;
        public bool HasPermaCostIncrement => PermaCostIncrement > 0;
        public bool HasLimit => Limit > 0;
        public bool HasTodayLimit => TodayLimit > 0;

        /// <summary>
        /// The price now: the base, plus the category step for every weighted object of the cost category on the
        /// board, plus the tag's permanent increment; a cap at or above the base bounds it.
        /// </summary>
        public int GetCurrentCost()
        {
            Int128 cost = BaseCost;
            if (CategoryCostIncrement > 0 && DrawnObject.CategoryObjects.ContainsKey(CostIncrementCategory))
                cost += ShopPrices.CategoryWeight(CostIncrementCategory) * CategoryCostIncrement;
            if (PermaCostIncrement > 0) cost += PermaCostIncManager.GetIncrementValue(PermaIncrementTag);
            if (CostCap >= BaseCost && cost > CostCap) return ShopPrices.Clamp(CostCap);
            return ShopPrices.Clamp(cost);
        }

        /// <summary>Whether the row may be shown: it requires no discovery, or its object has been discovered.</summary>
        public bool CanShowInShop => ShopDiscovery.Shown(RequireDiscoveryOf);

        internal static ShopItemDefinition? FromRow(ShopTableRow r)
        {
            if (!r.HasValue((int)Column.Blueprint)) return null;
            var d = new ShopItemDefinition
            {
                SaveID = r.Text((int)Column.Save_ID).Trim(),
                _blueprintRef = r.Text((int)Column.Blueprint).Trim(),
                StarsToUnlock = r.Int((int)Column.Stars_to_Unlock),
                BaseCost = r.Int((int)Column.Cost),
                CostCap = r.Int((int)Column.Cost_Cap, empty: -1),
                CategoryCostIncrement = r.Int((int)Column.Cost_Increment),
                PermaCostIncrement = r.Int((int)Column.Perma_Increment),
                CurrencyType = r.Enum<CurrencyID>((int)Column.Currency),
                ShowInShopMenu_Chest = r.Flag((int)Column.Show_in__Chest_Button),
                ShowInShopMenu_Eggs = r.Flag((int)Column.Show_in__Egg_Button),
                Tags = r.HasColumn((int)Column.Tag) ? r.List((int)Column.Tag) ?? new List<string>() : new List<string>(),
                IconScaleFactor = r.Float((int)Column.Icon_Scale_Factor, empty: 1f),
                Limit = r.Int((int)Column.Purchase_Limit, empty: -1),
                order = r.Int((int)Column.Order),
                IsLuckDraw = r.HasValue((int)Column.IsLuckDraw) && r.Flag((int)Column.IsLuckDraw),
                ShowInShopMenu_Currency = r.Flag((int)Column.Show_in__Currency_Button),
                ShowInShopMenu_Material = r.Flag((int)Column.Show_in__Material_Button),
                TodayLimit = r.Int((int)Column.Purchase_Limit_Of_Day),
            };
            d.ObjectDef = r.Kind((int)Column.Blueprint, required: true);
            if (d.SaveID.Length == 0) r.Fault((int)Column.Save_ID, "the row has no save id");
            if (d.BaseCost < 0) r.Fault((int)Column.Cost, "a price of " + d.BaseCost + " is below 0");
            if (d.CategoryCostIncrement < 0) r.Fault((int)Column.Cost_Increment, "a step of " + d.CategoryCostIncrement + " is below 0");
            if (d.PermaCostIncrement < 0) r.Fault((int)Column.Perma_Increment, "an increment of " + d.PermaCostIncrement + " is below 0");
            if (d.CategoryCostIncrement > 0)
            {
                if (r.HasValue((int)Column.Cost_Increment_Category)) d.CostIncrementCategory = r.Enum<CategoryID>((int)Column.Cost_Increment_Category);
                else GuiManager.ErrorMessage("Expected shop definition " + d._blueprintRef + " to have a Cost Increment Category because it has a Cost Increment.");
            }
            if (d.PermaCostIncrement > 0)
            {
                if (r.HasValue((int)Column.Perma_Increment_Tag)) d.PermaIncrementTag = r.Text((int)Column.Perma_Increment_Tag).Trim();
                else GuiManager.ErrorMessage("Expected shop definition " + d._blueprintRef + " to have a Perma-Increment Tag because it has a Perma-Increment.");
            }
            if (r.HasValue((int)Column.Required_Discovery))
            {
                var name = r.Text((int)Column.Required_Discovery).Trim();
                if (MatchObjectDefinition.Definitions.TryGetValue(name, out var req)) d.RequireDiscoveryOf = req;
                else GuiManager.ErrorMessage("Shop data has a bad entry in _Required Discovery_ of: " + name);
            }
            return r.Bad ? null : d;
        }

        public override string ToString() => SaveID + " (" + _blueprintRef + ")";
    }

    /// <summary>Whether a row that requires a discovery may be shown.</summary>
    internal static class ShopDiscovery
    {
        public static bool Shown(MatchObjectDefinition? required) =>
            required is null || required.DiscoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered;
    }
}

namespace Zarvo.Korvane
{
    /// <summary>The item shop catalogue: its rows grouped by tag, each list in table order.</summary>
    public static class Shop
    {
        public const string k_TutorialTag = "shop_tutorial";
        public const string k_HomeAlternateTag = "home_alternate";
        public const string k_HomeSupernestTag = KZConsts.AB_TEST_SHOPTAG_KEY__MID_NEST;

        public static readonly Dictionary<string, List<ShopItemDefinition>> shopItemDefinitionsPerTag = new(StringComparer.Ordinal);

        /// <summary>Every loaded row once, in table order.</summary>
        public static readonly List<ShopItemDefinition> All = new();

        private static readonly HashSet<string> s_saveIds = new(StringComparer.Ordinal);

        public static void LoadDefinitions() => LoadDefinitions(BlueprintDB.GetAsset<Zarvo.Korvane.Data.ExcelTextDataObject>(ShopItemDefinition.k_TableName));

        /// <summary>Reads the rows; a row with a bad cell is reported and skipped, a repeated save id is reported and dropped.</summary>
        public static void LoadDefinitions(Zarvo.Korvane.Data.ExcelTextDataObject? table)
        {
            if (table is null) return;
            foreach (var row in table.Rows)
            {
                var r = new ShopTableRow(table.Name, row, ShopItemDefinition.ColumnNames);
                if (ShopItemDefinition.FromRow(r) is not { } d) continue;
                if (!s_saveIds.Add(d.SaveID))
                {
                    r.Fault((int)ShopItemDefinition.Column.Save_ID, "the save id " + d.SaveID + " was taken by an earlier row");
                    continue;
                }
                All.Add(d);
                foreach (var tag in d.Tags)
                {
                    if (tag.Length == 0) continue;
                    if (!shopItemDefinitionsPerTag.TryGetValue(tag, out var list)) shopItemDefinitionsPerTag[tag] = list = new List<ShopItemDefinition>();
                    if (!list.Contains(d)) list.Add(d);
                }
            }
        }

        /// <summary>The rows of a tag in table order; an empty list for a tag without rows.</summary>
        public static IReadOnlyList<ShopItemDefinition> RowsOf(string tag) =>
            shopItemDefinitionsPerTag.TryGetValue(tag, out var list) ? list : Array.Empty<ShopItemDefinition>();

        /// <summary>The row of a save id, or none.</summary>
        public static ShopItemDefinition? BySaveID(string saveId)
        {
            foreach (var d in All) if (d.SaveID == saveId) return d;
            return null;
        }

        public static void Clear()
        {
            shopItemDefinitionsPerTag.Clear();
            All.Clear();
            s_saveIds.Clear();
        }
    }
}
