using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>What a pack or bundle gives: an object (or a currency amount) and how many.</summary>
public enum BundleItemType { IN_GAME_ITEM = 0, COIN = 1, STONE = 2, GEM = 3, MONSTER = 4 }

/// <summary>One object or currency amount of a pack or bundle.</summary>
public sealed record BundleItem(string BundleItemID, BundleItemType Type, int Amount);

/// <summary>The store kind of a product.</summary>
public enum PremiumProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>A product as the platform store describes it once it is ready: its id, price and title.</summary>
public sealed record StoreProductInfo(string ProductId, string LocalizedPriceString, decimal LocalizedPrice, string LocalizedTitle);

/// <summary>
/// One real-money pack of the premium catalogue: its product id and the store-specific ids, what it grants, its
/// price in dollars and the texts the store sends back. Every pack sold for money is found here by its product id,
/// and its kind is told by the predicates on that id.
/// </summary>
public sealed partial class PremiumCurrencyPackDefinition
{
    public const string k_TableName = "_Data_Catalog_Ravovidu_Gems";
    public const string k_NerfTestSlug = KZConsts.AB_TEST_KEY__MID_NEST;
    public const string k_NerfTestKey = KZConsts.IAP_AB_TEST_DATA_KEY;
    public const string k_DefaultTag = KZConsts.TAG_FIELD_DEFAULT;
    public const string k_Unknown = "???";
    public static readonly string[] k_NerfVariants = { KZConsts.AB_TEST_VARIANT_KEY__IAP_NERF_LO_BO, KZConsts.AB_TEST_VARIANT_KEY__IAP_NERF_LO_GE, KZConsts.AB_TEST_VARIANT_KEY__IAP_NERF_NO_BO };

    /// <summary>The platform stores a product is registered with, one store-specific id each.</summary>
    public const string AppleAppStore = "AppleAppStore", GooglePlay = "GooglePlay", AmazonApps = "AmazonApps";
    public static readonly string[] Stores = { AppleAppStore, GooglePlay, AmazonApps };

    /// <summary>The store this build sells through; a row without its id for this store cannot be sold and is refused.</summary>
    public static string ActiveStore = GooglePlay;

    /// <summary>Columns of the catalogue table, in order.</summary>
    public enum Column
    {
        Save_ID = 0, Gamix_ID, Tag, Type, GooglePlayID, AppleID, Amount, Extra_Amount, Subscription_Days, Limite_to_One_,
        Key___Sizzle, Icon_Blueprint, Particle_on_Buy, Cost, Analytics_Name, Currency_Pack_, Bundle_Item_1, Bundle_Item_1_Count,
        Bundle_Item_2, Bundle_Item_2_Count, Bundle_Item_3, Bundle_Item_3_Count, Value_Sticker_Multiple, Free_Collect, Ticket, SpirteName,
    }

    public static readonly IReadOnlyList<string> ColumnNames = Enum.GetNames<Column>();

    /// <summary>The loaded packs in table order.</summary>
    public static readonly List<PremiumCurrencyPackDefinition> Definitions = new();

    /// <summary>Product id to pack; the first loaded row of an id wins.</summary>
    public static readonly UberDictionary<string, PremiumCurrencyPackDefinition> DefinitionMap = new("DefinitionMap", "PremiumCurrencyPackDefinition");

    public string SaveID = "";
    public string GamixID = "";
    public List<string>? Tags;
    public PremiumProductType ProductType;
    public string GooglePlayProductID = "";
    public string AppleProductID = "";
    public int NumberOfGems;
    public int ExtraGems;
    public int SubscriptionDays;
    public bool LimitToOne;
    public string SizzleTextLocKey = "";
    public string? _iconBlueprintRef;
    public string? ParticlesOnGotGemsDialog;
    public float Cost;
    public string DebugAnalyticsStoreItemName = "";
    public bool IsCurrencyPack;
    public readonly List<BundleItem> BundleItems = new();
    public string ValueStampText = "";
    public bool IsFreeCollect;
    public bool IsTicket;
    public string SpirteName = "";

    public string LocalizedCost = k_Unknown;
    public string LocalizedValue = k_Unknown;
    public string LocalizedProductName = k_Unknown;
    public bool updatedWithRemote;

    public string? IconBlueprint => _iconBlueprintRef;
    public bool HasValueStamp => ValueStampText.Length > 0;
    public bool IsSubscription => SubscriptionDays > 0;

    /// <summary>The store-specific id of this pack in a store ("" when the row has none); Amazon sells under the Google Play id.</summary>
    public string StoreProductId(string store) => store switch
    {
        AppleAppStore => AppleProductID,
        GooglePlay or AmazonApps => GooglePlayProductID,
        _ => "",
    };

    /// <summary>The store-specific ids this pack is registered with, one per store that has one.</summary>
    public IReadOnlyDictionary<string, string> StoreProductIds()
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var store in Stores)
            if (StoreProductId(store) is { Length: > 0 } id) ids[store] = id;
        return ids;
    }

    // ------------------------------------------------------------------ loading

    /// <summary>Reads the catalogue table from the game data (the purchase controller's start).</summary>
    public static void LoadDefinitions() => LoadDefinitions(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    /// <summary>
    /// Adds the rows of the table that the experiment and tag filter accept, each product id once. A row without a
    /// product id, without the active store's id or with a cell that does not read is reported and skipped; so is a
    /// row whose id the grant would file under another kind. A second call adds nothing new.
    /// </summary>
    public static void LoadDefinitions(ExcelTextDataObject? table)
    {
        if (table is null) return;
        bool inTest = IsInIAPNerfABTest(out var variant);
        EngineLog.Info("[IAP] in the packages test: " + inTest + ", variant: " + (variant ?? "none"));
        var filter = TagFilter.Current();
        foreach (var row in table.Rows)
        {
            var pack = FromRow(new ShopTableRow(table.Name, row, ColumnNames));
            if (pack is null || DefinitionMap.ContainsKey(pack.GamixID)) continue;
            bool accepted = inTest ? pack.Tags is { } tags && tags.Contains(variant!) : filter.Accepts(pack.Tags);
            if (!accepted) continue;
            Definitions.Add(pack);
            DefinitionMap[pack.GamixID] = pack;
        }
    }

    private static PremiumCurrencyPackDefinition? FromRow(ShopTableRow r)
    {
        if (!r.HasValue((int)Column.Gamix_ID))
        {
            if (r.HasValue((int)Column.Save_ID)) r.Fault((int)Column.Gamix_ID, "the row has no product id");
            return null;
        }
        var p = new PremiumCurrencyPackDefinition
        {
            SaveID = r.Text((int)Column.Save_ID).Trim(),
            GamixID = r.Text((int)Column.Gamix_ID).Trim(),
            Tags = r.HasColumn((int)Column.Tag) ? r.List((int)Column.Tag) : null,
            ProductType = r.Text((int)Column.Type).Trim() switch
            {
                "One Time" => PremiumProductType.NonConsumable,
                "Subscription" => PremiumProductType.Subscription,
                _ => PremiumProductType.Consumable,
            },
            GooglePlayProductID = r.Text((int)Column.GooglePlayID).Trim(),
            AppleProductID = r.Text((int)Column.AppleID).Trim(),
            NumberOfGems = r.Int((int)Column.Amount),
            ExtraGems = r.Int((int)Column.Extra_Amount),
            SubscriptionDays = r.Int((int)Column.Subscription_Days),
            LimitToOne = r.Flag((int)Column.Limite_to_One_),
            SizzleTextLocKey = r.Text((int)Column.Key___Sizzle),
            _iconBlueprintRef = r.HasValue((int)Column.Icon_Blueprint) ? r.Text((int)Column.Icon_Blueprint).Trim() : null,
            ParticlesOnGotGemsDialog = r.HasValue((int)Column.Particle_on_Buy) ? r.Text((int)Column.Particle_on_Buy).Trim() : null,
            Cost = r.Float((int)Column.Cost),
            DebugAnalyticsStoreItemName = r.Text((int)Column.Analytics_Name),
            IsCurrencyPack = r.Flag((int)Column.Currency_Pack_),
            ValueStampText = r.Text((int)Column.Value_Sticker_Multiple),
            IsFreeCollect = r.Flag((int)Column.Free_Collect),
            IsTicket = r.Flag((int)Column.Ticket),
            SpirteName = r.Text((int)Column.SpirteName),
        };
        for (int i = 0; i < 3; i++)
        {
            int item = (int)Column.Bundle_Item_1 + 2 * i;
            if (!r.HasValue(item)) continue;
            int count = r.Int(item + 1, empty: 1);
            if (count < 0) r.Fault(item + 1, "a count of " + count + " is below 0");
            p.BundleItems.Add(new BundleItem(r.Text(item).Trim(), BundleItemType.IN_GAME_ITEM, count));
        }
        if (p.NumberOfGems < 0) r.Fault((int)Column.Amount, "an amount of " + p.NumberOfGems + " is below 0");
        if (p.ExtraGems < 0) r.Fault((int)Column.Extra_Amount, "an extra amount of " + p.ExtraGems + " is below 0");
        if (p.StoreProductId(ActiveStore).Length == 0)
            r.Fault(ActiveStore == AppleAppStore ? (int)Column.AppleID : (int)Column.GooglePlayID,
                "the product " + p.GamixID + " has no id for the store " + ActiveStore + " and could never be bought");
        if (MisfiledReason(p.GamixID) is { } why) r.Fault((int)Column.Gamix_ID, why);
        return r.Bad ? null : p;
    }

    // ------------------------------------------------------------------ experiment and tags

    /// <summary>Whether the player is in the packages experiment, with its variant ("lo_bo", "lo_ge" or "no_bo").</summary>
    public static bool IsInIAPNerfABTest(out string? variant)
    {
        variant = null;
        var test = ABTestRegistry.Service is { } s && s.IsInABTest() ? s.GetRegisteredTest() : null;
        if (test is null || !string.Equals(test.TestSlug, k_NerfTestSlug, StringComparison.Ordinal)) return false;
        if (TagsOf(test.VariantData) is not { } value || Array.IndexOf(k_NerfVariants, value) < 0) return false;
        variant = value;
        return true;
    }

    private static string? TagsOf(JsonObject? data)
    {
        if (data is null || !data.TryGetPropertyValue(k_NerfTestKey, out var node) || node is not JsonValue v) return null;
        return v.TryGetValue<string>(out var s) ? s : null;
    }

    /// <summary>Which tagged rows the registered test's "iap_tags" select; rows without tags are always taken.</summary>
    internal readonly struct TagFilter
    {
        private readonly string[]? m_parts;

        private TagFilter(string[]? parts) => m_parts = parts;

        public static TagFilter Current()
        {
            var test = ABTestRegistry.Service?.GetRegisteredTest();
            return new TagFilter(TagsOf(test?.VariantData) is { } tags ? tags.Split(',') : null);
        }

        public bool Accepts(List<string>? tags)
        {
            if (tags is null || tags.Count == 0) return true;
            if (m_parts is null) return tags.Contains(k_DefaultTag);
            foreach (var p in m_parts) if (tags.Contains(p)) return true;
            return false;
        }
    }

    // ------------------------------------------------------------------ store data

    /// <summary>The products the store reported when it became ready (set by the purchase controller).</summary>
    public static IReadOnlyList<StoreProductInfo>? RemoteStoreProducts;

    /// <summary>Copies the store's localized prices and titles into the packs.</summary>
    public static void UpdateWithRemoteStoreData()
    {
        if (RemoteStoreProducts is not { Count: > 0 } products)
        {
            GuiManager.ErrorMessage("Could not update PremiumCurrencyPackDefinitions with remote store data. Data was null or empty.");
            return;
        }
        foreach (var product in products)
        {
            if (product is null) continue;
            if (DefinitionMap.TryGetValue(product.ProductId ?? "", out var pack))
            {
                pack.SetLocalizedNameAndCost(product);
                pack.updatedWithRemote = true;
            }
            else GuiManager.ErrorMessage("Premium Currency Pack Definition not found for: " + product.ProductId);
        }
    }

    public void SetLocalizedNameAndCost(StoreProductInfo product)
    {
        if (string.IsNullOrEmpty(product.LocalizedPriceString)) LocalizedCost = LocalizedValue = k_Unknown;
        else
        {
            LocalizedCost = product.LocalizedPriceString;
            LocalizedValue = product.LocalizedPrice.ToString(CultureInfo.InvariantCulture);
        }
        LocalizedProductName = product.LocalizedTitle ?? "";
    }

    // ------------------------------------------------------------------ lookups

    private static PremiumCurrencyPackDefinition? Find(string? id) =>
        id is not null && DefinitionMap.TryGetValue(id, out var p) ? p : null;

    public static PremiumCurrencyPackDefinition? GetPremiumLandDefinition() => Find("premium_land");
    public static PremiumCurrencyPackDefinition? GetPremiumLand2Definition() => Find("premium_land_2b");
    public static PremiumCurrencyPackDefinition? GetPremiumLand3Definition() => Find("premium_land_3");
    public static PremiumCurrencyPackDefinition? GetStarterPackDefinition() => Find(KZConsts.BUNDLE__STARTER_PACK__PREMIUM_PACK_ID);
    public static PremiumCurrencyPackDefinition? GetSeasonPass() => Find("season_pass");
    public static PremiumCurrencyPackDefinition? GetGrowth() => Find("newgrowthreward");
    public static PremiumCurrencyPackDefinition? GetTimedEventOffer(string key) => Find(key);
    public static PremiumCurrencyPackDefinition? GetCRMOffer(string bundleId) => Find(bundleId);
    public static PremiumCurrencyPackDefinition? GetPremiumCurrencyPackDefinition(string name) => Find(name);
    public static PremiumCurrencyPackDefinition? GetSmallPassCheckPack(string id) => Find(id);
    public static PremiumCurrencyPackDefinition? GetSmallPassCheckGoldCoupon(string id) => Find(id);
    public static PremiumCurrencyPackDefinition? GetSmallPassCheckRemainderReward(string id) => Find(id);
    public static PremiumCurrencyPackDefinition? GetBigPassCheckGoldCoupon(string id) => Find(id);
    public static PremiumCurrencyPackDefinition? GetBigPassCheckNextStageReward(string id) => Find(id);
    public static PremiumCurrencyPackDefinition? GetFirstChargePack(string id) => Find(id);
    public static PremiumCurrencyPackDefinition? GetPremiumLand_Tag_Definition(string id) => Find(id);
    public static PremiumCurrencyPackDefinition? GetBundlePackDefinition(string? id) => string.IsNullOrEmpty(id) ? null : Find(id);
    public static PremiumCurrencyPackDefinition? GetTimedBundleChestDefinition(string? id) => Find(id);

    /// <summary>Whether the product id begins with the text (the grant's fixed package ids).</summary>
    public bool IsConformGamixID(string id) => !string.IsNullOrEmpty(id) && GamixID.StartsWith(id, StringComparison.Ordinal);

    internal static void ResetForTests()
    {
        Definitions.Clear();
        DefinitionMap.Clear();
        RemoteStoreProducts = null;
        ActiveStore = GooglePlay;
    }

    public override string ToString() => GamixID;
}
