/*
 * Saves and loads a player's shop state in three forms: a versioned binary stream, a tree of
 * numbered keys, and JSON written straight from the fields. SaveData_Shop is the root and hands
 * the daily pass, the timed-shop slots and the limited-item counters on to nested records of the
 * same design. The binary form has no field names, so Write and Read must agree on the order of
 * fields, while the tree and JSON forms place values by the Keys enums. In binary every record
 * starts with its own format number, so a nested layout can change without a change to the shop's.
 */
using System.Globalization;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Holds the numbered keys of the shop's tree. SaveData_Shop.Export fills one of these, and Import
/// looks the values up by the same numbers.
/// </summary>
public class SyncData_Shop : VxSyncObject
{
    /// <summary>
    /// The numbers, not the names, go into saved trees. A member may be renamed but not renumbered,
    /// and a new one needs a number not yet taken. ShopViewdID, for example, is stored under 13
    /// whatever its spelling.
    /// </summary>
    public enum Keys
    {
        UnlocksActivatedByPlayer = 0, HardCoinIDsPurchased = 1, DailyPass = 2, DidPurchasePremiumLand = 3, DidPurchaseStarterPack = 4,
        EventTimedOffersPurchased = 5, PurchasedTimedBundleChests = 6, PurchasedProgressionDupes = 7, SmartTimedShopEntries = 8,
        DidPurchasePremiumLand2 = 9, DidPurchasePremiumLand3 = 10, ShopLimitedItems = 11, Format = 12, ShopViewdID = 13,
        ProsperityBagID = 14, SurplusNum = 15, GrantedTransactions = 16,
    }

    public SyncData_Shop() { }
    public SyncData_Shop(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// The keys of one slot's own node. They count only inside that node: 0 is the slot id here, but
/// the activated items in the shop's tree.
/// </summary>
public class SyncData_TimedShopEntry : VxSyncObject
{
    public enum Keys { TimedShopId = 0, BlueprintId = 1, SaleLimit = 2, TimesPurchased = 3 }
}

/// <summary>
/// The keys of one limited item's node. The blueprint id is also the key under which the shop's
/// tree holds the node; it is repeated inside because Import rebuilds the record from the node
/// alone.
/// </summary>
public class SyncData_ShopLimitedItem : VxSyncObject
{
    public enum Keys { BlueprintId = 0, TotalPurchased = 1, TodayPurchased = 2 }
}

public class SyncData_DailyPass : VxSyncObject
{
    /// <summary>
    /// Format is -1, outside the data keys 0 to 6. The pass writes it and looks for it as the text
    /// "-1".
    /// </summary>
    public enum Keys { Format = -1, GemsPerDay = 0, TotalDaysStartedWith = 1, DaysCollected = 2, DaysLeftToCollect = 3, CreationTime = 4, LastCollectedTime = 5, LastUpdatedTime = 6 }
}

/// <summary>
/// What the player unlocked, viewed and bought in the shops: activated items, real-money packs, premium lands and
/// the starter pack, event offers, bundle chests and dupes, the timed shop's slots, the counters of limited items,
/// the viewed items, the prosperity packs and the daily gems pass. Held by the player data; format 13.
/// </summary>
public class SaveData_Shop : IJsonSaveRecord, IBinarySerialization
{
    /// <summary>
    /// Write puts this number first and Read tests it field by field. A new binary field goes at
    /// the end of Write, with this number raised and a matching read behind a new format check. The
    /// tree carries it too, where any value but 0 tells Import to use the stored viewed list.
    /// </summary>
    public const int Format = 14;

    /// <summary>
    /// Null leaves the key out of the tree and the JSON. Write stores an empty list instead,
    /// because Read expects a list at that place, so a null does not survive the binary form.
    /// </summary>
    public List<string>? UnlocksActivatedByPlayer;
    public List<string>? HardCoinIDsPurchased;
    /// <summary>
    /// Null means there is no pass. The binary form shows this by a flag before the pass, the tree
    /// and the JSON by leaving the key out.
    /// </summary>
    public SaveData_DailyPass? m_dailyPass;
    public bool DidPurchasePremiumLand, DidPurchaseStarterPack, DidPurchasePremiumLand2, DidPurchasePremiumLand3;
    public List<string> EventTimedOffersPurchased = new();
    public List<string> PurchasedTimedBundleChests = new();
    public List<string> PurchasedProgressionDupes = new();
    /// <summary>
    /// A plain list in binary, but a node keyed by slot id in the tree. Two entries with one id
    /// therefore stay two in binary and become one in the tree.
    /// </summary>
    public List<SaveData_TimedShopEntry> SmartTimedShopEntries = new();
    public List<SaveData_ShopLimitedItem> ShopLimitedItems = new();

    /// <summary>The format the record was loaded from (0 in a record gathered from the shop).</summary>
    public int m_Foramt;
    public List<string> m_ShopViewdID = new();
    public List<string> m_ProsperityPackID = new();
    /// <summary>The store transactions already granted: one delivered again completes without a second grant.</summary>
    public List<string> GrantedTransactions = new();

    public SaveData_Shop() { }
    public SaveData_Shop(VxBinaryReader reader) => Read(reader);
    public SaveData_Shop(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Writes the newest layout in the order in which the formats added the fields. That is why the
    /// second and third premium lands come after the timed-shop entries and not beside the first.
    /// Moving a line here breaks Read, since nothing in the stream names a field.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        EssentialRead.WriteCounted(w, UnlocksActivatedByPlayer ?? new List<string>());
        EssentialRead.WriteCounted(w, HardCoinIDsPurchased ?? new List<string>());
        // Tells Read whether a pass follows. Without the flag a missing pass would shift every
        // later field.
        w.Write(m_dailyPass is not null);
        m_dailyPass?.Write(w);
        w.Write(DidPurchasePremiumLand);
        w.Write(DidPurchaseStarterPack);
        EssentialRead.WriteCounted(w, EventTimedOffersPurchased);
        EssentialRead.WriteCounted(w, PurchasedTimedBundleChests);
        EssentialRead.WriteCounted(w, PurchasedProgressionDupes);
        // The count goes first because Read has to know how many entries to take before the
        // premium-land flags that follow.
        w.Write(SmartTimedShopEntries.Count);
        foreach (var e in SmartTimedShopEntries) e.Write(w);
        w.Write(DidPurchasePremiumLand2);
        w.Write(DidPurchasePremiumLand3);
        w.Write(ShopLimitedItems.Count);
        foreach (var i in ShopLimitedItems) i.Write(w);
        // This is the member, not the constant. A record imported from a tree of format 9 writes
        // 14 as its first number and 9 here; only the first number tells Read the layout.
        w.Write(m_Foramt);
        w.Write(m_ShopViewdID);
        w.Write(m_ProsperityPackID);
        w.Write(GrantedTransactions);
    }

    /// <summary>Reads any format: each field from the format that brought it; a newer number reads as the newest known.</summary>
    public void Read(VxBinaryReader r)
    {
        // Decides how far the reading goes. With 10 it ends after the third premium land, and the
        // limited items and the lists after them keep their empty start values. With 0 or less
        // nothing more is taken from the stream.
        int f = r.Read<int>();
        // At format 0 or below this list stays as it was, null in a fresh record, while the bought
        // packs become an empty list in any case.
        if (f > 0) UnlocksActivatedByPlayer = EssentialRead.ReadCounted(r, "activated shop items");
        HardCoinIDsPurchased = new List<string>();
        if (f > 1) HardCoinIDsPurchased = EssentialRead.ReadCounted(r, "bought packs");
        // The format test must stand first: it keeps the flag from being read in an older stream,
        // where that byte belongs to whatever follows the shop record.
        if (f > 2 && r.Read<bool>()) m_dailyPass = new SaveData_DailyPass(r);
        if (f > 3) DidPurchasePremiumLand = r.Read<bool>();
        if (f > 4) DidPurchaseStarterPack = r.Read<bool>();
        EventTimedOffersPurchased = new List<string>();
        // From here on each format only appended fields, so one early return covers everything
        // that an older stream lacks.
        if (f < 6) return;
        EventTimedOffersPurchased = EssentialRead.ReadCounted(r, "event offers");
        if (f < 7) return;
        // Adds to the list where the ones above are replaced. Read therefore expects a fresh
        // record, as the constructor gives it; on a used one the old entries would stay in front
        // of the new.
        PurchasedTimedBundleChests.AddRange(EssentialRead.ReadCounted(r, "bundle chests"));
        if (f < 8) return;
        PurchasedProgressionDupes.AddRange(EssentialRead.ReadCounted(r, "progression dupes"));
        if (f < 9) return;
        int entries = r.ReadCount(4, "timed-shop entries");
        // Each entry reads its own format number and its own fields, which leaves the reader at
        // the start of the next entry or, after the last, at the premium-land flags.
        for (int i = 0; i < entries; i++) SmartTimedShopEntries.Add(new SaveData_TimedShopEntry(r));
        if (f < 10) return;
        DidPurchasePremiumLand2 = r.Read<bool>();
        DidPurchasePremiumLand3 = r.Read<bool>();
        // Testing for equality is enough, because anything below 10 has already returned.
        if (f == 10) return;
        int items = r.ReadCount(4, "limited items");
        for (int i = 0; i < items; i++) ShopLimitedItems.Add(new SaveData_ShopLimitedItem(r));
        if (f < 12) return;
        // Takes the number stored at this place, which can differ from f, as when the record had
        // been imported from an older tree before it was written.
        m_Foramt = r.Read<int>();
        m_ShopViewdID = r.ReadList<string>();
        if (f == 12) return;
        m_ProsperityPackID = r.ReadList<string>();
        if (f == 13) return;
        GrantedTransactions = r.ReadList<string>();
    }

    /// <summary>
    /// Builds the tree that Import reads. A null list, a missing pass and an empty list of slots or
    /// limited items leave their key out, and Import turns the absent key back into an empty list
    /// or no pass. WriteJson repeats the same keys and conditions, so a change here belongs there
    /// too.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_Shop();
        if (UnlocksActivatedByPlayer is not null) t.SetValue((int)SyncData_Shop.Keys.UnlocksActivatedByPlayer, VxSyncUtils.SerializeList(UnlocksActivatedByPlayer));
        if (HardCoinIDsPurchased is not null) t.SetValue((int)SyncData_Shop.Keys.HardCoinIDsPurchased, VxSyncUtils.SerializeList(HardCoinIDsPurchased));
        if (m_dailyPass is not null) t.SetValue((int)SyncData_Shop.Keys.DailyPass, m_dailyPass.Export());
        t.SetValue((int)SyncData_Shop.Keys.DidPurchasePremiumLand, DidPurchasePremiumLand);
        t.SetValue((int)SyncData_Shop.Keys.DidPurchaseStarterPack, DidPurchaseStarterPack);
        t.SetValue((int)SyncData_Shop.Keys.EventTimedOffersPurchased, VxSyncUtils.SerializeList(EventTimedOffersPurchased));
        t.SetValue((int)SyncData_Shop.Keys.PurchasedTimedBundleChests, VxSyncUtils.SerializeList(PurchasedTimedBundleChests));
        t.SetValue((int)SyncData_Shop.Keys.PurchasedProgressionDupes, VxSyncUtils.SerializeList(PurchasedProgressionDupes));
        if (SmartTimedShopEntries.Count > 0)
        {
            // Keyed by slot id: a later entry of the same id replaces an earlier one.
            var node = new VxSyncObject();
            // A null id goes under "" because the node needs a key; the entry inside still carries
            // the null.
            foreach (var e in SmartTimedShopEntries) node.SetValue(e.m_timedShopId ?? "", e.Export());
            t.SetValue((int)SyncData_Shop.Keys.SmartTimedShopEntries, node);
        }
        t.SetValue((int)SyncData_Shop.Keys.DidPurchasePremiumLand2, DidPurchasePremiumLand2);
        t.SetValue((int)SyncData_Shop.Keys.DidPurchasePremiumLand3, DidPurchasePremiumLand3);
        if (ShopLimitedItems.Count > 0)
        {
            var node = new VxSyncObject();
            // Keyed by blueprint, so of two counters for the same blueprint the later one stands.
            foreach (var i in ShopLimitedItems) node.SetValue(i.m_blueprintId ?? "", i.Export());
            t.SetValue((int)SyncData_Shop.Keys.ShopLimitedItems, node);
        }
        // The constant, not m_Foramt: an exported tree has the newest form whatever the record was
        // loaded from.
        t.SetValue((int)SyncData_Shop.Keys.Format, Format);
        t.SetValue((int)SyncData_Shop.Keys.ShopViewdID, VxSyncUtils.SerializeList(m_ShopViewdID));
        t.SetValue((int)SyncData_Shop.Keys.ProsperityBagID, VxSyncUtils.SerializeList(m_ProsperityPackID));
        t.SetValue((int)SyncData_Shop.Keys.GrantedTransactions, VxSyncUtils.SerializeList(GrantedTransactions));
        return t;
    }

    /// <summary>
    /// Writes the keys of Export in the same order and under the same conditions, but straight from
    /// the fields, without building a tree first.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (UnlocksActivatedByPlayer is not null) w.List((int)SyncData_Shop.Keys.UnlocksActivatedByPlayer, UnlocksActivatedByPlayer);
        if (HardCoinIDsPurchased is not null) w.List((int)SyncData_Shop.Keys.HardCoinIDsPurchased, HardCoinIDsPurchased);
        if (m_dailyPass is not null) w.Record((int)SyncData_Shop.Keys.DailyPass, m_dailyPass);
        w.Put((int)SyncData_Shop.Keys.DidPurchasePremiumLand, DidPurchasePremiumLand);
        w.Put((int)SyncData_Shop.Keys.DidPurchaseStarterPack, DidPurchaseStarterPack);
        w.List((int)SyncData_Shop.Keys.EventTimedOffersPurchased, EventTimedOffersPurchased);
        w.List((int)SyncData_Shop.Keys.PurchasedTimedBundleChests, PurchasedTimedBundleChests);
        w.List((int)SyncData_Shop.Keys.PurchasedProgressionDupes, PurchasedProgressionDupes);
        // The lambda picks the slot id, the key that Export uses as well. Being static it captures
        // nothing, so it needs no closure.
        if (SmartTimedShopEntries.Count > 0) w.Keyed((int)SyncData_Shop.Keys.SmartTimedShopEntries, SmartTimedShopEntries, static e => e.m_timedShopId);
        w.Put((int)SyncData_Shop.Keys.DidPurchasePremiumLand2, DidPurchasePremiumLand2);
        w.Put((int)SyncData_Shop.Keys.DidPurchasePremiumLand3, DidPurchasePremiumLand3);
        if (ShopLimitedItems.Count > 0) w.Keyed((int)SyncData_Shop.Keys.ShopLimitedItems, ShopLimitedItems, static i => i.m_blueprintId);
        w.Put((int)SyncData_Shop.Keys.Format, Format);
        w.List((int)SyncData_Shop.Keys.ShopViewdID, m_ShopViewdID);
        w.List((int)SyncData_Shop.Keys.ProsperityBagID, m_ProsperityPackID);
        w.List((int)SyncData_Shop.Keys.GrantedTransactions, GrantedTransactions);
        w.EndObject();
    }

    /// <summary>
    /// Overwrites the record from a tree, except that a pass already held stays if the tree has
    /// none. The activated list and the format must be read before the viewed list, which depends
    /// on both.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        // The scope stays open until Import returns, so the nested records built below are read
        // inside it too.
        using var scope = SaveImport.Begin("The shop");
        UnlocksActivatedByPlayer = Strings(tree, SyncData_Shop.Keys.UnlocksActivatedByPlayer);
        HardCoinIDsPurchased = Strings(tree, SyncData_Shop.Keys.HardCoinIDsPurchased);
        if (TreeRead.Node(tree, (int)SyncData_Shop.Keys.DailyPass, out var pass)) m_dailyPass = new SaveData_DailyPass(pass);
        DidPurchasePremiumLand = TreeRead.Bool(tree, (int)SyncData_Shop.Keys.DidPurchasePremiumLand);
        DidPurchaseStarterPack = TreeRead.Bool(tree, (int)SyncData_Shop.Keys.DidPurchaseStarterPack);
        EventTimedOffersPurchased = Strings(tree, SyncData_Shop.Keys.EventTimedOffersPurchased);
        PurchasedTimedBundleChests = Strings(tree, SyncData_Shop.Keys.PurchasedTimedBundleChests);
        PurchasedProgressionDupes = Strings(tree, SyncData_Shop.Keys.PurchasedProgressionDupes);
        SmartTimedShopEntries = TreeRead.Node(tree, (int)SyncData_Shop.Keys.SmartTimedShopEntries, out var entries)
            ? TreeRead.Records(entries, n => new SaveData_TimedShopEntry(n)) : new List<SaveData_TimedShopEntry>();
        DidPurchasePremiumLand2 = TreeRead.Bool(tree, (int)SyncData_Shop.Keys.DidPurchasePremiumLand2);
        DidPurchasePremiumLand3 = TreeRead.Bool(tree, (int)SyncData_Shop.Keys.DidPurchasePremiumLand3);
        ShopLimitedItems = TreeRead.Node(tree, (int)SyncData_Shop.Keys.ShopLimitedItems, out var items)
            ? TreeRead.Records(items, n => new SaveData_ShopLimitedItem(n)) : new List<SaveData_ShopLimitedItem>();
        m_Foramt = TreeRead.Int(tree, (int)SyncData_Shop.Keys.Format);
        // A tree from before the viewed list existed counts every activated item as viewed. The viewed list is a copy
        // of the activated list, not the same list: the shop keeps both for the run, and a shared list would turn
        // every item merely viewed into an activated one.
        m_ShopViewdID = m_Foramt != 0 ? Strings(tree, SyncData_Shop.Keys.ShopViewdID) : new List<string>(UnlocksActivatedByPlayer);
        m_ProsperityPackID = Strings(tree, SyncData_Shop.Keys.ProsperityBagID);
        GrantedTransactions = Strings(tree, SyncData_Shop.Keys.GrantedTransactions);
    }

    /// <summary>
    /// An absent key gives a new empty list on each call. The lists are therefore not null after
    /// Import, and no two fields share one.
    /// </summary>
    private static List<string> Strings(VxSyncObject tree, SyncData_Shop.Keys key) =>
        TreeRead.Node(tree, (int)key, out var node) ? TreeRead.Strings(node) : new List<string>();
}

/// <summary>One slot of the timed shop: the row id, the item's blueprint, how often it may be bought and was. Format 1.</summary>
public class SaveData_TimedShopEntry : IJsonSaveRecord
{
    /// <summary>
    /// Leads each slot in the binary form only; the slot's tree and JSON have no format key.
    /// </summary>
    public const int Format = 1;

    public string? m_timedShopId, m_blueprintId;
    public int m_saleLimit, m_timesPurchased;

    public SaveData_TimedShopEntry() { }
    public SaveData_TimedShopEntry(VxBinaryReader reader) => Read(reader);
    public SaveData_TimedShopEntry(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The order is fixed: format, two strings, two numbers. This layout has no mark for a null
    /// string, so null is written as "", while Export passes it on as null.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_timedShopId ?? "");
        w.Write(m_blueprintId ?? "");
        w.Write(m_saleLimit);
        w.Write(m_timesPurchased);
    }

    public void Read(VxBinaryReader r)
    {
        // Below 1 the slot ends right after its number. The strings stay null and the counts 0,
        // yet the shop still adds it as one entry.
        if (r.Read<int>() < 1) return;
        m_timedShopId = r.Read<string>();
        m_blueprintId = r.Read<string>();
        m_saleLimit = r.Read<int>();
        m_timesPurchased = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_TimedShopEntry();
        t.SetValue((int)SyncData_TimedShopEntry.Keys.TimedShopId, m_timedShopId);
        t.SetValue((int)SyncData_TimedShopEntry.Keys.BlueprintId, m_blueprintId);
        t.SetValue((int)SyncData_TimedShopEntry.Keys.SaleLimit, m_saleLimit);
        t.SetValue((int)SyncData_TimedShopEntry.Keys.TimesPurchased, m_timesPurchased);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_TimedShopEntry.Keys.TimedShopId, m_timedShopId);
        w.Put((int)SyncData_TimedShopEntry.Keys.BlueprintId, m_blueprintId);
        w.Put((int)SyncData_TimedShopEntry.Keys.SaleLimit, m_saleLimit);
        w.Put((int)SyncData_TimedShopEntry.Keys.TimesPurchased, m_timesPurchased);
        w.EndObject();
    }

    /// <summary>
    /// Takes the slot id from inside the node. The key under which the shop's tree holds the node
    /// is not handed to this record.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_timedShopId = TreeRead.String(tree, (int)SyncData_TimedShopEntry.Keys.TimedShopId);
        m_blueprintId = TreeRead.String(tree, (int)SyncData_TimedShopEntry.Keys.BlueprintId);
        m_saleLimit = TreeRead.Int(tree, (int)SyncData_TimedShopEntry.Keys.SaleLimit);
        m_timesPurchased = TreeRead.Int(tree, (int)SyncData_TimedShopEntry.Keys.TimesPurchased);
    }
}

/// <summary>The purchase counters of one item with a purchase limit: ever and today. Format 1.</summary>
public class SaveData_ShopLimitedItem : IJsonSaveRecord
{
    public const int Format = 1;

    public string? m_blueprintId;
    public int m_totalPurchased, m_todayPurchased;

    public SaveData_ShopLimitedItem() { }
    public SaveData_ShopLimitedItem(VxBinaryReader reader) => Read(reader);
    public SaveData_ShopLimitedItem(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Starts with a format number of its own, so the counters can gain a field without a new shop
    /// format. A null blueprint id is written as "".
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_blueprintId ?? "");
        w.Write(m_totalPurchased);
        w.Write(m_todayPurchased);
    }

    public void Read(VxBinaryReader r)
    {
        // As with a slot, a format below 1 has nothing behind it, and both counters stay 0.
        if (r.Read<int>() < 1) return;
        m_blueprintId = r.Read<string>();
        m_totalPurchased = r.Read<int>();
        m_todayPurchased = r.Read<int>();
    }

    /// <summary>
    /// Puts all three values, counters of 0 included, so an item's node has the same keys whatever
    /// it holds.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_ShopLimitedItem();
        t.SetValue((int)SyncData_ShopLimitedItem.Keys.BlueprintId, m_blueprintId);
        t.SetValue((int)SyncData_ShopLimitedItem.Keys.TotalPurchased, m_totalPurchased);
        t.SetValue((int)SyncData_ShopLimitedItem.Keys.TodayPurchased, m_todayPurchased);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_ShopLimitedItem.Keys.BlueprintId, m_blueprintId);
        w.Put((int)SyncData_ShopLimitedItem.Keys.TotalPurchased, m_totalPurchased);
        w.Put((int)SyncData_ShopLimitedItem.Keys.TodayPurchased, m_todayPurchased);
        w.EndObject();
    }

    /// <summary>
    /// Opens no import scope of its own; called from SaveData_Shop.Import, it runs inside the
    /// shop's.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_blueprintId = TreeRead.String(tree, (int)SyncData_ShopLimitedItem.Keys.BlueprintId);
        m_totalPurchased = TreeRead.Int(tree, (int)SyncData_ShopLimitedItem.Keys.TotalPurchased);
        m_todayPurchased = TreeRead.Int(tree, (int)SyncData_ShopLimitedItem.Keys.TodayPurchased);
    }
}

/// <summary>
/// The daily gems pass: gems a day, days started with, collected and left, and three times. The binary form and a
/// tree with its format key hold the times as UTC ticks; a tree without it held device-local ticks. Format 2.
/// </summary>
public class SaveData_DailyPass : IJsonSaveRecord
{
    /// <summary>
    /// Format 2 added the last-updated time to the binary form. In the tree, the presence of this
    /// number marks the times as UTC.
    /// </summary>
    public const int Format = 2;
    public const string FailedReadMessage = "Failed to load Daily Pass data. Filling with defaults.";

    /// <summary>The zone trees without a format key were written in (the device's; tests set their own).</summary>
    public static TimeZoneInfo LegacyLocalZone { get; set; } = TimeZoneInfo.Local;

    public int GemsPerDay, TotalDaysStartedWith, DaysCollected, DaysLeftToCollect;
    /// <summary>
    /// The saved forms hold only ticks, so the DateTimeKind is lost on the way out, and each time
    /// built from ticks comes back as Utc. A time assigned here must already be in UTC, or it
    /// shifts by the zone's offset after a reload.
    /// </summary>
    public DateTime CreationTime, LastCollectedTime, LastUpdatedTime;

    public SaveData_DailyPass() { }
    public SaveData_DailyPass(VxBinaryReader reader) => Read(reader);
    public SaveData_DailyPass(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// LastUpdatedTime stands last because format 1 ends before it; the fields ahead of it are
    /// common to both formats.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(GemsPerDay);
        w.Write(TotalDaysStartedWith);
        w.Write(DaysCollected);
        w.Write(DaysLeftToCollect);
        w.Write(CreationTime.Ticks);
        w.Write(LastCollectedTime.Ticks);
        w.Write(LastUpdatedTime.Ticks);
    }

    /// <summary>
    /// Reads the pass. A pass that cannot be read is reported and the error passed on: the shop record around it then
    /// fails as a whole, since the bytes after a damaged pass can no longer be found.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        // A stream that ends early raises EndOfStreamException, which is an IOException. Ticks
        // throws InvalidDataException, which is not, so the filter names both. Other kinds of
        // exception pass through without a report.
        try { TryRead(r); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException)
        {
            GuiManager.ErrorMessage(FailedReadMessage + " (" + e.Message + ")");
            // The defaults serve a caller that ran Read on a pass it already held. When the
            // constructor ran Read, the throw below means the caller gets no object at all.
            FailedRead();
            throw new InvalidDataException(FailedReadMessage, e);
        }
    }

    /// <summary>
    /// Does the reading without any error handling. A failure midway leaves the fields read so far,
    /// which Read then overwrites through FailedRead.
    /// </summary>
    public void TryRead(VxBinaryReader r)
    {
        int f = r.Read<int>();
        // Nothing follows the number here. The two times are still made equal, as they are for
        // format 1.
        if (f < 1) { LastUpdatedTime = LastCollectedTime; return; }
        GemsPerDay = r.Read<int>();
        TotalDaysStartedWith = r.Read<int>();
        DaysCollected = r.Read<int>();
        DaysLeftToCollect = r.Read<int>();
        CreationTime = Ticks(r.Read<long>());
        LastCollectedTime = Ticks(r.Read<long>());
        // A format 1 pass has no third time, so the last collection counts as the last update.
        // Reading a long here regardless would take 8 bytes from the shop fields behind the pass.
        LastUpdatedTime = f > 1 ? Ticks(r.Read<long>()) : LastCollectedTime;
    }

    /// <summary>The defaults of a fresh 30-day pass of 25 gems a day, started now.</summary>
    public void FailedRead()
    {
        // 25 gems on each of 30 days make 750 in all. The counts must fit together: 0 collected
        // and 30 left give the 30 started with.
        GemsPerDay = 25;
        TotalDaysStartedWith = 30;
        DaysCollected = 0;
        DaysLeftToCollect = 30;
        // The clock is read once, so the three times are equal to the tick.
        CreationTime = LastCollectedTime = LastUpdatedTime = VxDate.UtcNow;
    }

    /// <summary>
    /// Accepts 0 up to the ticks of DateTime.MaxValue, both included: 0 gives the first day of year
    /// 1, -1 throws. Testing first lets the error name the bad number and keeps it an
    /// InvalidDataException.
    /// </summary>
    private static DateTime Ticks(long ticks) =>
        ticks is >= 0 and <= 3155378975999999999L ? new DateTime(ticks, DateTimeKind.Utc) : throw new InvalidDataException("A time of " + ticks + " ticks is out of range.");

    public VxSyncObject Export()
    {
        var t = new SyncData_DailyPass();
        // Without this key Import would take the UTC ticks for local time and move all three times
        // by the zone's offset.
        t.SetValue("-1", Format);
        t.SetValue((int)SyncData_DailyPass.Keys.GemsPerDay, GemsPerDay);
        t.SetValue((int)SyncData_DailyPass.Keys.TotalDaysStartedWith, TotalDaysStartedWith);
        t.SetValue((int)SyncData_DailyPass.Keys.DaysCollected, DaysCollected);
        t.SetValue((int)SyncData_DailyPass.Keys.DaysLeftToCollect, DaysLeftToCollect);
        // Ticks go out as decimal text. For dates after 2000 they exceed 6.3E17, far beyond 2^53
        // (about 9E15), up to which a double holds every whole number. The invariant culture keeps
        // the text the same on every device.
        t.SetValue((int)SyncData_DailyPass.Keys.CreationTime, CreationTime.Ticks.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_DailyPass.Keys.LastCollectedTime, LastCollectedTime.Ticks.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_DailyPass.Keys.LastUpdatedTime, LastUpdatedTime.Ticks.ToString(CultureInfo.InvariantCulture));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put("-1", Format);
        w.Put((int)SyncData_DailyPass.Keys.GemsPerDay, GemsPerDay);
        w.Put((int)SyncData_DailyPass.Keys.TotalDaysStartedWith, TotalDaysStartedWith);
        w.Put((int)SyncData_DailyPass.Keys.DaysCollected, DaysCollected);
        w.Put((int)SyncData_DailyPass.Keys.DaysLeftToCollect, DaysLeftToCollect);
        // The three times go through NumberText where Export passes decimal text; the counts above
        // use Put.
        w.NumberText((int)SyncData_DailyPass.Keys.CreationTime, CreationTime.Ticks);
        w.NumberText((int)SyncData_DailyPass.Keys.LastCollectedTime, LastCollectedTime.Ticks);
        w.NumberText((int)SyncData_DailyPass.Keys.LastUpdatedTime, LastUpdatedTime.Ticks);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Only the presence of the key counts; its value is not looked at.
        bool utc = tree.ContainsKey("-1");
        GemsPerDay = TreeRead.Int(tree, (int)SyncData_DailyPass.Keys.GemsPerDay);
        TotalDaysStartedWith = TreeRead.Int(tree, (int)SyncData_DailyPass.Keys.TotalDaysStartedWith);
        DaysCollected = TreeRead.Int(tree, (int)SyncData_DailyPass.Keys.DaysCollected);
        DaysLeftToCollect = TreeRead.Int(tree, (int)SyncData_DailyPass.Keys.DaysLeftToCollect);
        CreationTime = Time(tree, SyncData_DailyPass.Keys.CreationTime, utc);
        LastCollectedTime = Time(tree, SyncData_DailyPass.Keys.LastCollectedTime, utc);
        LastUpdatedTime = Time(tree, SyncData_DailyPass.Keys.LastUpdatedTime, utc);
    }

    /// <summary>
    /// Reads the ticks under one key as a UTC time. Unlike Ticks, it does not throw for a number
    /// out of range but reports it and returns tick 0, so one bad time need not cost the whole
    /// pass.
    /// </summary>
    private static DateTime Time(VxSyncObject tree, SyncData_DailyPass.Keys key, bool utc)
    {
        long ticks = TreeRead.Long(tree, (int)key);
        if (ticks is < 0 or > 3155378975999999999L)
        {
            SaveImport.Fault("the daily pass time under key " + (int)key + " is out of range");
            return new DateTime(0, DateTimeKind.Utc);
        }
        if (utc) return new DateTime(ticks, DateTimeKind.Utc);
        // The kind must be Unspecified, since ConvertTimeToUtc rejects a Utc time paired with
        // another zone. In a zone two hours ahead of UTC, a stored 10:00 becomes 08:00.
        var local = new DateTime(ticks, DateTimeKind.Unspecified);
        try { return TimeZoneInfo.ConvertTimeToUtc(local, LegacyLocalZone); }
        catch (ArgumentException)
        {
            // A local time that the zone skipped (a clock change) or that leaves the calendar: taken as it stands.
            return DateTime.SpecifyKind(local, DateTimeKind.Utc);
        }
    }
}
