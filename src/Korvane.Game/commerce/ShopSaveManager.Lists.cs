namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the shop's own lists until the shop lands: what the shop record saves, held as the shop manager
/// holds it (the event offers as a set), with the gather and apply the player data call.
/// </summary>
public static partial class ShopSaveManager
{
    public static List<string>? UnlocksActivatedByPlayer;
    public static List<string>? HardCoinIDsPurchased;
    public static bool DidPurchaseStarterPack;
    public static HashSet<string> EventTimedOffersPurchased = new(StringComparer.Ordinal);
    public static List<string> PurchasedTimedBundleChests = new();
    public static List<string> PurchasedProgressionDupes = new();
    public static List<SaveData_TimedShopEntry> SmartTimedShopEntries = new();
    public static List<SaveData_ShopLimitedItem> ShopLimitedItems = new();
    public static List<string> ShopViewdID = new();
    public static List<string> ProsperityPackID = new();

    /// <summary>The daily gems pass, when the player has one.</summary>
    public static SaveData_DailyPass? DailyPass;

    /// <summary>A new record holding the shop's own lists; the pass only while it has days left to collect.</summary>
    public static SaveData_Shop GetSaveDataObject() => new()
    {
        UnlocksActivatedByPlayer = UnlocksActivatedByPlayer,
        HardCoinIDsPurchased = HardCoinIDsPurchased,
        m_dailyPass = DailyPass is { DaysLeftToCollect: > 0 } ? DailyPass : null,
        DidPurchasePremiumLand = DidPurchasePremiumLand,
        DidPurchaseStarterPack = DidPurchaseStarterPack,
        EventTimedOffersPurchased = new List<string>(EventTimedOffersPurchased),
        PurchasedTimedBundleChests = PurchasedTimedBundleChests,
        PurchasedProgressionDupes = PurchasedProgressionDupes,
        SmartTimedShopEntries = SmartTimedShopEntries,
        DidPurchasePremiumLand2 = DidPurchasePremiumLand2,
        DidPurchasePremiumLand3 = DidPurchasePremiumLand3,
        ShopLimitedItems = ShopLimitedItems,
        m_ShopViewdID = ShopViewdID,
        m_ProsperityPackID = ProsperityPackID,
    };

    /// <summary>Takes the record's lists as the shop's own.</summary>
    public static void InitFromSaveData(SaveData_Shop s)
    {
        UnlocksActivatedByPlayer = s.UnlocksActivatedByPlayer;
        HardCoinIDsPurchased = s.HardCoinIDsPurchased;
        DidPurchasePremiumLand = s.DidPurchasePremiumLand;
        DidPurchaseStarterPack = s.DidPurchaseStarterPack;
        EventTimedOffersPurchased = new HashSet<string>(s.EventTimedOffersPurchased, StringComparer.Ordinal);
        PurchasedTimedBundleChests = s.PurchasedTimedBundleChests;
        PurchasedProgressionDupes = s.PurchasedProgressionDupes;
        SmartTimedShopEntries = s.SmartTimedShopEntries;
        DidPurchasePremiumLand2 = s.DidPurchasePremiumLand2;
        DidPurchasePremiumLand3 = s.DidPurchasePremiumLand3;
        ShopLimitedItems = s.ShopLimitedItems;
        ShopViewdID = s.m_ShopViewdID;
        ProsperityPackID = s.m_ProsperityPackID;
        if (s.m_dailyPass is not null) DailyPass = s.m_dailyPass;
    }

    internal static void ResetListsForTests()
    {
        ResetForTests();
        UnlocksActivatedByPlayer = HardCoinIDsPurchased = null;
        DidPurchaseStarterPack = false;
        EventTimedOffersPurchased = new HashSet<string>(StringComparer.Ordinal);
        PurchasedTimedBundleChests = new List<string>();
        PurchasedProgressionDupes = new List<string>();
        SmartTimedShopEntries = new List<SaveData_TimedShopEntry>();
        ShopLimitedItems = new List<SaveData_ShopLimitedItem>();
        ShopViewdID = new List<string>();
        ProsperityPackID = new List<string>();
        DailyPass = null;
    }
}
