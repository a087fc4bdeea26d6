using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Everything the player did in the shops that must outlive the run: activated star unlocks, viewed rows, packs,
/// bags, chests, dupes and offers bought, the premium land and starter pack flags, the timed shop's entries and the
/// purchase counts of limited items. Saved inside the player data.
/// </summary>
public static partial class ShopSaveManager
{
    public const string k_DuplicateMessage = "ShopSaveManager already contains {0} in its PlayerAcivatedUnlocks list, but you're trying to add it again.";

    public static List<string> PlayerActivatedUnlocks = new();
    public static List<string> HardCoinIDsPurchased = new();
    public static HashSet<string> EventTimedOffersPurchased = new(StringComparer.Ordinal);
    public static bool DidPurchasePremiumLand, DidPurchasePremiumLand2, DidPurchasePremiumLand3;
    public static bool DidPurchaseStarterPack;
    public static List<string> PurchasedTimedBundleChests = new();
    public static List<string> PurchasedProgressionDupes = new();
    public static List<SaveData_TimedShopEntry> SmartTimedShopEntries = new();
    public static List<SaveData_ShopLimitedItem> ShopLimitedItems = new();
    public static List<string> ProsperityPacks = new();
    public static List<string> ShopViewedID = new();
    /// <summary>
    /// The grants already given, saved with the player data in the same batch as the goods: store transactions, and
    /// the marks of gem offers and redeem codes, so one delivered or answered again gives nothing a second time.
    /// </summary>
    public static HashSet<string> GrantedTransactions = new(StringComparer.Ordinal);
    public static SaveData_ShopLimitedItem? limitSaveData;

    /// <summary>The egg shop's rows, in list order, for <see cref="SetSurplusItem"/> (the egg shop screen's list).</summary>
    public static Func<IEnumerable<ShopItemDefinition>> EggShopItems = DefaultEggShopItems;

    /// <summary>Saves the player data (the save system's player record).</summary>
    public static Action SavePlayerData = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    // ------------------------------------------------------------------ membership records

    public static bool DidPlayerActivateUnlock(string shopItemSaveID) => PlayerActivatedUnlocks.Contains(shopItemSaveID);
    public static void NewUnlockActivated(string shopItemSaveID) => AddReported(PlayerActivatedUnlocks, shopItemSaveID);
    public static bool IsShopViewedID(string shopItemSaveID) => ShopViewedID.Contains(shopItemSaveID);
    public static void NewShopViewedID(string shopItemSaveID) => AddReported(ShopViewedID, shopItemSaveID);
    public static bool IsProsperityPacksID(string saveID) => ProsperityPacks.Contains(saveID);
    public static void NewProsperityPacksID(string saveID) => AddReported(ProsperityPacks, saveID);

    public static bool IsTransactionGranted(string? transactionId) => transactionId is not null && GrantedTransactions.Contains(transactionId);
    public static void TransactionGranted(string transactionId) { if (!string.IsNullOrEmpty(transactionId)) GrantedTransactions.Add(transactionId); }

    public static void HardCoinPurchaseMade(PremiumCurrencyPackDefinition pack) => AddQuiet(HardCoinIDsPurchased, pack?.SaveID);
    public static bool HardCoinEverPurchased(PremiumCurrencyPackDefinition pack) => pack is not null && HardCoinIDsPurchased.Contains(pack.SaveID);
    public static void EventTimedOfferPurchased(string id) { if (!string.IsNullOrEmpty(id)) EventTimedOffersPurchased.Add(id); }
    public static bool DidPurchaseEventTimedOffer(string id) => id is not null && EventTimedOffersPurchased.Contains(id);
    public static void PurchasedTimedBundleChest(string timedBundleChestId) => AddQuiet(PurchasedTimedBundleChests, timedBundleChestId);
    public static bool HasPurchasedTimedBundleChest(string timedBundleChestId) => PurchasedTimedBundleChests.Contains(timedBundleChestId);
    public static void PurchasedProgressionDupe(string progressionDupeId) => AddQuiet(PurchasedProgressionDupes, progressionDupeId);
    public static bool HasPurchasedProgressionDupe(string progressionDupeId) => PurchasedProgressionDupes.Contains(progressionDupeId);
    public static void RemovePurchasedProgressionDupe(string progressionDupeId) => PurchasedProgressionDupes.Remove(progressionDupeId);

    private static void AddReported(List<string> list, string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (list.Contains(id))
        {
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, k_DuplicateMessage, id));
            return;
        }
        list.Add(id);
    }

    private static void AddQuiet(List<string> list, string? id)
    {
        if (!string.IsNullOrEmpty(id) && !list.Contains(id)) list.Add(id);
    }

    // ------------------------------------------------------------------ timed and event shop entries

    public static SaveData_TimedShopEntry? GetSaveDataForTimedShopDefinition(TimedShopMenu_ItemDefinition def) => EntryOf(def?.TimedShopId);

    /// <summary>The entry of an event shop row, found by its timed shop id.</summary>
    public static SaveData_TimedShopEntry? GetSaveDataForEventShopDefinition(string eventShopTimedShopId) => EntryOf(eventShopTimedShopId);

    private static SaveData_TimedShopEntry? EntryOf(string? id)
    {
        if (id is null) return null;
        foreach (var e in SmartTimedShopEntries) if (e.m_timedShopId == id) return e;
        return null;
    }

    public static void PurchaseSmartTimedShopItem(TimedShopMenu_ItemDefinition def)
    {
        if (GetSaveDataForTimedShopDefinition(def) is { } entry) entry.m_timesPurchased = Saturated(entry.m_timesPurchased);
        SavePlayerData();
    }

    public static void PurchaseEventShopItem() => SavePlayerData();

    // ------------------------------------------------------------------ limited items

    /// <summary>The first record of a blueprint, or none.</summary>
    public static SaveData_ShopLimitedItem? LimitedItemOf(string? blueprint)
    {
        if (blueprint is null) return null;
        foreach (var i in ShopLimitedItems) if (i.m_blueprintId == blueprint) return i;
        return null;
    }

    /// <summary>The record of a blueprint, created with both counts 0 when it has none.</summary>
    public static SaveData_ShopLimitedItem LimitedItemFor(string blueprint)
    {
        if (LimitedItemOf(blueprint) is { } found) return found;
        var created = new SaveData_ShopLimitedItem { m_blueprintId = blueprint };
        ShopLimitedItems.Add(created);
        return created;
    }

    /// <summary>
    /// Counts one purchase of an egg sold by the tortoise book. An empty list first gets a record for every limited
    /// row of the egg shop; the sold item gets its record on demand, so its limits hold however the list was filled.
    /// </summary>
    public static void SetSurplusItem(string shopItemName)
    {
        if (string.IsNullOrEmpty(shopItemName)) return;
        if (ShopLimitedItems.Count == 0)
        {
            foreach (var row in EggShopItems())
            {
                if (row?.BlueprintName is not { Length: > 0 } bp || !(row.Limit > 0 || row.TodayLimit >= 1) || LimitedItemOf(bp) is not null) continue;
                limitSaveData = new SaveData_ShopLimitedItem { m_blueprintId = bp };
                ShopLimitedItems.Add(limitSaveData);
            }
            SavePlayerData();
        }
        bool counted = false;
        foreach (var i in ShopLimitedItems)
        {
            if (i.m_blueprintId != shopItemName) continue;
            i.m_totalPurchased = Saturated(i.m_totalPurchased);
            i.m_todayPurchased = Saturated(i.m_todayPurchased);
            counted = true;
        }
        if (!counted)
        {
            limitSaveData = new SaveData_ShopLimitedItem { m_blueprintId = shopItemName, m_totalPurchased = 1, m_todayPurchased = 1 };
            ShopLimitedItems.Add(limitSaveData);
        }
        SavePlayerData();
    }

    /// <summary>Counts one purchase of a limited row (total and this period), creating its record on first need.</summary>
    public static void CountLimitedPurchase(string blueprint)
    {
        if (string.IsNullOrEmpty(blueprint)) return;
        var item = LimitedItemFor(blueprint);
        item.m_totalPurchased = Saturated(item.m_totalPurchased);
        item.m_todayPurchased = Saturated(item.m_todayPurchased);
    }

    private static int Saturated(int n) => n >= int.MaxValue ? int.MaxValue : Math.Max(0, n) + 1;

    public static bool IsShowBuuton(ShopItemDefinition def) => LimitedItemOf(def?.BlueprintName) is { } i && i.m_todayPurchased >= def!.TodayLimit;
    public static bool IsShowsoldOut(BuildMenu_ItemDefinition def) => LimitedItemOf(def?.BlueprintName) is { } i && i.m_todayPurchased >= def!.Limit;

    public static bool IsBuyItemInfo(string name)
    {
        foreach (var i in ShopLimitedItems) if (i.m_blueprintId == name && i.m_totalPurchased > 0) return true;
        return false;
    }

    public static void RemoveItemSurplusNumber(string name, int num)
    {
        foreach (var i in ShopLimitedItems)
            if (i.m_blueprintId == name) i.m_todayPurchased = (int)Math.Clamp((long)i.m_todayPurchased + num, 0, int.MaxValue);
        SavePlayerData();
    }

    /// <summary>The blueprints whose per-period counts the refresh clock leaves alone.</summary>
    public static readonly string[] k_RefreshExempt = { "Zen_Temple_1", "GachaStorage" };

    /// <summary>Zeroes the per-period count of every limited item except the exempt ones (the shop's today-limit refresh).</summary>
    public static void ZeroTodayCounts()
    {
        foreach (var i in ShopLimitedItems)
            if (Array.IndexOf(k_RefreshExempt, i.m_blueprintId) < 0) i.m_todayPurchased = 0;
    }

    private static IEnumerable<ShopItemDefinition> DefaultEggShopItems()
    {
        foreach (var d in Shop.All) if (d.ShowInShopMenu_Eggs) yield return d;
    }

    // ------------------------------------------------------------------ developer resets

    public static void Debug_ResetOneTimePurchases() => HardCoinIDsPurchased.Clear();
    public static void Debug_ResetShopUnlocks() => PlayerActivatedUnlocks.Clear();
    public static void Debug_ResetTimedShopEntries() => SmartTimedShopEntries.Clear();

    // ------------------------------------------------------------------ saving

    /// <summary>A new record holding the shop's own lists; the pass only while it has days left to collect.</summary>
    public static SaveData_Shop GetSaveDataObject() => FillSaveData(null);

    /// <summary>
    /// The record (a new one when none is given) set to the shop now: the shop's own lists, and the record's own two
    /// lists filled again in place.
    /// </summary>
    public static SaveData_Shop FillSaveData(SaveData_Shop? into)
    {
        var s = into ?? new SaveData_Shop();
        s.UnlocksActivatedByPlayer = PlayerActivatedUnlocks;
        s.HardCoinIDsPurchased = HardCoinIDsPurchased;
        s.m_dailyPass = Zarvo.Korvane.DailyPass.FillSaveData(s.m_dailyPass);
        s.DidPurchasePremiumLand = DidPurchasePremiumLand;
        s.DidPurchaseStarterPack = DidPurchaseStarterPack;
        s.EventTimedOffersPurchased = RecordLists.Refill(s.EventTimedOffersPurchased, EventTimedOffersPurchased);
        s.PurchasedTimedBundleChests = PurchasedTimedBundleChests;
        s.PurchasedProgressionDupes = PurchasedProgressionDupes;
        s.SmartTimedShopEntries = SmartTimedShopEntries;
        s.DidPurchasePremiumLand2 = DidPurchasePremiumLand2;
        s.DidPurchasePremiumLand3 = DidPurchasePremiumLand3;
        s.ShopLimitedItems = ShopLimitedItems;
        s.m_ShopViewdID = ShopViewedID;
        s.m_ProsperityPackID = ProsperityPacks;
        s.GrantedTransactions = RecordLists.Refill(s.GrantedTransactions, GrantedTransactions);
        return s;
    }

    /// <summary>
    /// Takes the record's lists as the shop's own. A saved record is not trusted: each list is checked on its own
    /// (empty ids and repeats dropped, negative counts raised to 0, repeated limited records merged) and every
    /// correction reported, so one damaged field never costs the others.
    /// </summary>
    public static void InitFromSaveData(SaveData_Shop s)
    {
        if (s is null) return;
        PlayerActivatedUnlocks = CleanIds(s.UnlocksActivatedByPlayer, "activated unlocks");
        HardCoinIDsPurchased = CleanIds(s.HardCoinIDsPurchased, "bought packs");
        DidPurchasePremiumLand = s.DidPurchasePremiumLand;
        DidPurchasePremiumLand2 = s.DidPurchasePremiumLand2;
        DidPurchasePremiumLand3 = s.DidPurchasePremiumLand3;
        DidPurchaseStarterPack = s.DidPurchaseStarterPack;
        EventTimedOffersPurchased = new HashSet<string>(CleanIds(s.EventTimedOffersPurchased, "event offers"), StringComparer.Ordinal);
        PurchasedTimedBundleChests = CleanIds(s.PurchasedTimedBundleChests, "bundle chests");
        PurchasedProgressionDupes = CleanIds(s.PurchasedProgressionDupes, "progression dupes");
        SmartTimedShopEntries = CleanEntries(s.SmartTimedShopEntries);
        ShopLimitedItems = CleanLimited(s.ShopLimitedItems);
        ShopViewedID = CleanIds(s.m_ShopViewdID, "viewed rows");
        ProsperityPacks = CleanIds(s.m_ProsperityPackID, "prosperity bags");
        GrantedTransactions = new HashSet<string>(CleanIds(s.GrantedTransactions, "granted transactions"), StringComparer.Ordinal);
        Zarvo.Korvane.DailyPass.InitFromSaveData(s.m_dailyPass);
        // A gem offer whose grant was saved just before the game stopped ends now, if the offers are read already.
        VxServices.TryGetCRMOfferService()?.SettleSavedGemGrants();
    }

    private static void Fault(string what) => GuiManager.ErrorMessage("The saved shop state: " + what + "; corrected.");

    private static List<string> CleanIds(List<string>? saved, string what)
    {
        var list = new List<string>(saved?.Count ?? 0);
        if (saved is null) return list;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in saved)
        {
            if (string.IsNullOrEmpty(id)) { Fault("an empty id in the " + what + " was dropped"); continue; }
            if (!seen.Add(id)) { Fault("the id " + id + " stood twice in the " + what); continue; }
            list.Add(id);
        }
        return list;
    }

    private static List<SaveData_TimedShopEntry> CleanEntries(List<SaveData_TimedShopEntry>? saved)
    {
        var list = new List<SaveData_TimedShopEntry>();
        if (saved is null) return list;
        // The list also holds the event shop's entries, whose ids no table of the shop knows: ids are not checked.
        foreach (var e in saved)
        {
            if (e is null || string.IsNullOrEmpty(e.m_timedShopId)) { Fault("a timed shop entry without an id was dropped"); continue; }
            if (e.m_saleLimit < 0) { Fault("the timed shop entry " + e.m_timedShopId + " had a sale limit of " + e.m_saleLimit); e.m_saleLimit = 0; }
            if (e.m_timesPurchased < 0) { Fault("the timed shop entry " + e.m_timedShopId + " had " + e.m_timesPurchased + " purchases"); e.m_timesPurchased = 0; }
            list.Add(e);
        }
        return list;
    }

    private static List<SaveData_ShopLimitedItem> CleanLimited(List<SaveData_ShopLimitedItem>? saved)
    {
        var list = new List<SaveData_ShopLimitedItem>();
        if (saved is null) return list;
        bool kindsLoaded = MatchObjectDefinition.Definitions.Count > 0;
        foreach (var i in saved)
        {
            if (i is null || string.IsNullOrEmpty(i.m_blueprintId)) { Fault("a limited item without a blueprint was dropped"); continue; }
            if (kindsLoaded && !MatchObjectDefinition.Definitions.ContainsKey(i.m_blueprintId))
                EngineLog.Warning("The saved shop state counts purchases of " + i.m_blueprintId + ", which is no object kind now; the counts are kept.");
            if (i.m_totalPurchased < 0) { Fault("the limited item " + i.m_blueprintId + " had " + i.m_totalPurchased + " purchases in all"); i.m_totalPurchased = 0; }
            if (i.m_todayPurchased < 0) { Fault("the limited item " + i.m_blueprintId + " had " + i.m_todayPurchased + " purchases this period"); i.m_todayPurchased = 0; }
            if (list.Find(x => x.m_blueprintId == i.m_blueprintId) is { } first)
            {
                Fault("the limited item " + i.m_blueprintId + " had two records, merged");
                first.m_totalPurchased = Math.Max(first.m_totalPurchased, i.m_totalPurchased);
                first.m_todayPurchased = Math.Max(first.m_todayPurchased, i.m_todayPurchased);
                continue;
            }
            list.Add(i);
        }
        return list;
    }

    /// <summary>Forgets the whole shop state (a new game, or a test).</summary>
    public static void ResetForTests()
    {
        PlayerActivatedUnlocks = new List<string>();
        HardCoinIDsPurchased = new List<string>();
        EventTimedOffersPurchased = new HashSet<string>(StringComparer.Ordinal);
        DidPurchasePremiumLand = DidPurchasePremiumLand2 = DidPurchasePremiumLand3 = DidPurchaseStarterPack = false;
        PurchasedTimedBundleChests = new List<string>();
        PurchasedProgressionDupes = new List<string>();
        SmartTimedShopEntries = new List<SaveData_TimedShopEntry>();
        ShopLimitedItems = new List<SaveData_ShopLimitedItem>();
        ProsperityPacks = new List<string>();
        ShopViewedID = new List<string>();
        GrantedTransactions = new HashSet<string>(StringComparer.Ordinal);
        limitSaveData = null;
        Zarvo.Korvane.DailyPass.ResetForTests();
        EggShopItems = DefaultEggShopItems;
        SavePlayerData = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
    }

    internal static void ResetListsForTests() => ResetForTests();
}
