/*
 * Holds the saved forms of the shop's state: purchase counts, the first-purchase gift, the
 * cumulative-recharge activity with its milestones, and the daily random pack. Data takes two
 * routes: Write and Read use a binary layout known only by its order, while Export and Import use
 * a tree whose entries are numbered by the Keys enums of the SyncData classes. Where there is a
 * WriteJson, it puts out the same keys as Export without building the tree. The purchase history
 * works directly on the live counts of PurchaseHistoryManager; the other records carry their own
 * fields. A new field therefore has to be added to every one of these methods, in matching order
 * and under an unused key number.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The tree has a single entry, a node that maps each item name to its count. The item names are
/// themselves the keys of that inner node, so they need no numbers here.
/// </summary>
public class SyncData_PurchaseHistroy : VxSyncObject
{
    public enum Keys { PurchasedItems = 0 }
}

/// <summary>
/// The purchase counts by item name, file "PurchaseHistory". The record holds nothing itself: it writes and reads the
/// live counts of <see cref="PurchaseHistoryManager"/>. Importing sets the counts it holds and keeps the others.
/// </summary>
public class SaveData_PurchaseHistory : ICountedSaveRecord, IBinarySerialization
{
    public SaveData_PurchaseHistory() { }
    /// <summary>
    /// Building a record from a reader changes the live counts in PurchaseHistoryManager; the new
    /// object itself receives nothing.
    /// </summary>
    public SaveData_PurchaseHistory(VxBinaryReader reader) => Read(reader);

    // The record holds nothing of its own: one serves every save.
    private static readonly SaveData_PurchaseHistory s_live = new();

    /// <summary>
    /// The shared instance is no snapshot: Write and Export ask the manager for the counts when
    /// they run, so a purchase made after this call but before the writing is still included.
    /// </summary>
    public static SaveData_PurchaseHistory GetSaveDataObject() => s_live;

    /// <summary>
    /// The save gets the method and not a record, and calls it when it needs one. The slot is the
    /// same name that CountedFile returns, so the two must stay equal.
    /// </summary>
    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.PURCHASE_HISTORY] = GetSaveDataObject;

    /// <summary>Every change to the counts goes through <see cref="PurchaseHistoryManager"/>, which marks the row.</summary>
    public string CountedFile => VxSaveLoad.PURCHASE_HISTORY;

    /// <summary>
    /// Layout: the number of names, then name and count in turn. Two items give 2, name, count,
    /// name, count. There is no format number in front, unlike in the other records here, so a
    /// change of this layout can't be recognised when reading.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        var names = PurchaseHistoryManager.GetPurchasedItemsNames();
        w.Write(names.Count);
        foreach (var name in names) { w.Write(name); w.Write(PurchaseHistoryManager.GetPurchaseCount(name)); }
    }

    /// <summary>
    /// Each pair goes to the manager as soon as it is read. If the reader throws at the third pair,
    /// the first two counts are already set and stay so.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int n = r.ReadCount(5, "purchase counts");
        for (int i = 0; i < n; i++)
        {
            var name = r.Read<string>();
            // The name has to be read in its own statement before the count, because the reader
            // only moves forward and Write puts the name first.
            PurchaseHistoryManager.SetPurchaseCount(name, r.Read<int>());
        }
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_PurchaseHistroy();
        var names = PurchaseHistoryManager.GetPurchasedItemsNames();
        // With no purchases the tree stays empty, without even an empty node. Import then finds no
        // node and returns, leaving the live counts as they are.
        if (names.Count == 0) return t;
        var items = new VxSyncObject();
        foreach (var name in names) items.SetValue(name, PurchaseHistoryManager.GetPurchaseCount(name));
        t.SetValue((int)SyncData_PurchaseHistroy.Keys.PurchasedItems, items);
        return t;
    }

    public void Import(VxSyncObject tree)
    {
        // The scope lasts until the method returns, so the Fault call in the loop falls inside it.
        using var faults = SaveImport.Begin("The purchase history");
        if (!TreeRead.Node(tree, (int)SyncData_PurchaseHistroy.Keys.PurchasedItems, out var items)) return;
        foreach (var name in items.GetKeys())
        {
            var v = items.GetValue(name);
            // One bad count costs only its own entry: it is reported by name, its live count stays
            // as it was, and the loop goes on with the next name.
            if (TreeRead.TryInt(v, out var count)) PurchaseHistoryManager.SetPurchaseCount(name, count);
            else SaveImport.Fault("the count of \"" + name + "\" is not a whole number");
        }
    }
}

/// <summary>
/// The numbers identify the fields in stored trees, so they must not change, and the gaps between
/// them are harmless. Two keys are named differently from their fields: FirstChargeCanShow holds
/// IsCanShow, and FirstLogin holds IsFirstLogin.
/// </summary>
public class SyncData_FirstCharge : VxSyncObject
{
    // Four fields keep the numbers the player record gives the same names.
    public enum Keys
    {
        BuyFirstChargePack = 0, ShowFirstChargeEndSoon = 5, IsNewPlayer = 6, FirstChargeCanShow = 7, FirstLogin = 8,
        FirstChargeList = 67, FirstChargeClaimTime = 68, FirstChargeDuration = 87, FirstChargeDurtaionBePayPlayer = 88,
    }
}

/// <summary>The first-purchase gift: days claimed, claim and end times (Unix seconds) and its flags; format 1.</summary>
public class SaveData_FirstCharge : IJsonSaveRecord
{
    /// <summary>
    /// Stands at the head of the binary form only; Export and WriteJson put no format into the
    /// tree.
    /// </summary>
    public const int Format = 1;

    /// <summary>
    /// A plain 64-bit number in the binary form, but decimal text in the tree. FirstChargeDuration
    /// is handled the same way.
    /// </summary>
    public long FirstChargeClaimTime;
    public List<int> FirstChargeList = new();
    public long FirstChargeDuration;
    public bool FirstChargeDurtaionBePayPlayer, ShowFirstChargeEndSoon, BuyFirstChargePack, IsNewPlayer, IsCanShow, IsFirstLogin;

    public SaveData_FirstCharge() { }
    public SaveData_FirstCharge(VxBinaryReader reader) => Read(reader);
    /// <summary>
    /// The field initializers run before Import, so the object is complete before the first value
    /// is read from the tree.
    /// </summary>
    public SaveData_FirstCharge(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The values carry no names or keys, so their order and types are the whole contract with
    /// Read. Swapping two of the six flags in one method alone would raise no error and simply
    /// exchange their meanings.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(FirstChargeClaimTime); w.Write(FirstChargeList); w.Write(FirstChargeDuration);
        w.Write(FirstChargeDurtaionBePayPlayer); w.Write(ShowFirstChargeEndSoon); w.Write(BuyFirstChargePack);
        w.Write(IsNewPlayer); w.Write(IsCanShow); w.Write(IsFirstLogin);
    }

    public void Read(VxBinaryReader r)
    {
        // A format below 1 ends the reading with the fields as they were, and whatever follows
        // stays unread. A higher number than 1 is accepted and read by the layout of format 1.
        if (r.Read<int>() < 1) return;
        FirstChargeClaimTime = r.Read<long>(); FirstChargeList = r.ReadList<int>(); FirstChargeDuration = r.Read<long>();
        FirstChargeDurtaionBePayPlayer = r.Read<bool>(); ShowFirstChargeEndSoon = r.Read<bool>(); BuyFirstChargePack = r.Read<bool>();
        IsNewPlayer = r.Read<bool>(); IsCanShow = r.Read<bool>(); IsFirstLogin = r.Read<bool>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_FirstCharge();
        // The invariant culture gives the same digits and minus sign on every machine: 1700000000
        // becomes "1700000000", whatever the regional settings.
        t.SetValue((int)SyncData_FirstCharge.Keys.FirstChargeClaimTime, FirstChargeClaimTime.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_FirstCharge.Keys.FirstChargeList, VxSyncUtils.SerializeList(FirstChargeList));
        t.SetValue((int)SyncData_FirstCharge.Keys.FirstChargeDuration, FirstChargeDuration.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_FirstCharge.Keys.FirstChargeDurtaionBePayPlayer, FirstChargeDurtaionBePayPlayer);
        t.SetValue((int)SyncData_FirstCharge.Keys.ShowFirstChargeEndSoon, ShowFirstChargeEndSoon);
        t.SetValue((int)SyncData_FirstCharge.Keys.BuyFirstChargePack, BuyFirstChargePack);
        t.SetValue((int)SyncData_FirstCharge.Keys.IsNewPlayer, IsNewPlayer);
        t.SetValue((int)SyncData_FirstCharge.Keys.FirstChargeCanShow, IsCanShow);
        t.SetValue((int)SyncData_FirstCharge.Keys.FirstLogin, IsFirstLogin);
        return t;
    }

    /// <summary>
    /// Has to agree with Export key by key and in the form of each value: NumberText stands where
    /// Export stores a long as text, and Put where it stores the value itself. Import reads both
    /// results with the same code, so a change in one needs the same change in the other.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.NumberText((int)SyncData_FirstCharge.Keys.FirstChargeClaimTime, FirstChargeClaimTime);
        w.List((int)SyncData_FirstCharge.Keys.FirstChargeList, FirstChargeList);
        w.NumberText((int)SyncData_FirstCharge.Keys.FirstChargeDuration, FirstChargeDuration);
        w.Put((int)SyncData_FirstCharge.Keys.FirstChargeDurtaionBePayPlayer, FirstChargeDurtaionBePayPlayer);
        w.Put((int)SyncData_FirstCharge.Keys.ShowFirstChargeEndSoon, ShowFirstChargeEndSoon);
        w.Put((int)SyncData_FirstCharge.Keys.BuyFirstChargePack, BuyFirstChargePack);
        w.Put((int)SyncData_FirstCharge.Keys.IsNewPlayer, IsNewPlayer);
        w.Put((int)SyncData_FirstCharge.Keys.FirstChargeCanShow, IsCanShow);
        w.Put((int)SyncData_FirstCharge.Keys.FirstLogin, IsFirstLogin);
        w.EndObject();
    }

    /// <summary>
    /// Each field is assigned without falling back on its former value, so importing into a used
    /// record overwrites all of it, also where the tree lacks a key.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The first-charge gift");
        FirstChargeClaimTime = TreeRead.Long(tree, (int)SyncData_FirstCharge.Keys.FirstChargeClaimTime);
        FirstChargeList = EssentialRead.Ints(tree, (int)SyncData_FirstCharge.Keys.FirstChargeList);
        FirstChargeDuration = TreeRead.Long(tree, (int)SyncData_FirstCharge.Keys.FirstChargeDuration);
        FirstChargeDurtaionBePayPlayer = TreeRead.Bool(tree, (int)SyncData_FirstCharge.Keys.FirstChargeDurtaionBePayPlayer);
        ShowFirstChargeEndSoon = TreeRead.Bool(tree, (int)SyncData_FirstCharge.Keys.ShowFirstChargeEndSoon);
        BuyFirstChargePack = TreeRead.Bool(tree, (int)SyncData_FirstCharge.Keys.BuyFirstChargePack);
        IsNewPlayer = TreeRead.Bool(tree, (int)SyncData_FirstCharge.Keys.IsNewPlayer);
        IsCanShow = TreeRead.Bool(tree, (int)SyncData_FirstCharge.Keys.FirstChargeCanShow);
        IsFirstLogin = TreeRead.Bool(tree, (int)SyncData_FirstCharge.Keys.FirstLogin);
    }
}

/// <summary>
/// The current milestones are stored under 2 and the last activity's under 4, each as a node keyed
/// by milestone id and not as a list.
/// </summary>
public class SyncData_CumulativeRecharge : VxSyncObject
{
    public enum Keys { HasTodayOpenWindow = 0, ExpiredID = 1, RewardsItems = 2, EndTime = 3, LastRewardsItems = 4, IsSendLastReward = 5, BannerName = 6, IsUsedNewScroll = 7 }
}

/// <summary>The spending milestones of the current and the last cumulative-recharge activity; format 1.</summary>
public class SaveData_CumulativeRecharge : IJsonSaveRecord
{
    /// <summary>
    /// An instance field here, not a constant. Write stores its value, while Read only tests the
    /// stored number and doesn't copy it into this field.
    /// </summary>
    public int Format = 1;
    public bool m_hasTodayOpenWindow;
    /// <summary>
    /// Null means that there is no entry in the tree. The binary form can't express that: Write
    /// puts a non-null string in its place, so a null does not come back as null from there. The
    /// same holds for m_bannerName.
    /// </summary>
    public string? m_expiredID;
    /// <summary>
    /// The binary form keeps the order and also milestones that share an id; the tree made by ById
    /// keeps one per id.
    /// </summary>
    public List<SaveData_CumulativeRechargeItem> m_rewardItems = new();
    public long m_endTime;
    public List<SaveData_CumulativeRechargeItem> m_lastRewardItems = new();
    public bool m_isSendLastReward;
    public string? m_bannerName;
    public bool m_isUsedNewScroll;

    public SaveData_CumulativeRecharge() { }
    public SaveData_CumulativeRecharge(VxBinaryReader reader) => Read(reader);
    /// <summary>
    /// Import may leave both milestone lists untouched, so it relies on the initializers having
    /// created them first.
    /// </summary>
    public SaveData_CumulativeRecharge(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_hasTodayOpenWindow); w.Write(m_expiredID ?? "");
        WriteItems(w, m_rewardItems);
        w.Write(m_endTime);
        WriteItems(w, m_lastRewardItems);
        w.Write(m_isSendLastReward); w.Write(m_bannerName ?? ""); w.Write(m_isUsedNewScroll);
    }

    /// <summary>
    /// Each item writes its own format number and fields, with no length in front. The list and its
    /// items must not be null here, although ById passes over null items.
    /// </summary>
    private static void WriteItems(VxBinaryWriter w, List<SaveData_CumulativeRechargeItem> items)
    {
        w.Write(items.Count);
        foreach (var item in items) item.Write(w);
    }

    /// <summary>
    /// The two milestone lists stand between plain fields, so each ReadItems call must come exactly
    /// where WriteItems stood in Write.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        m_hasTodayOpenWindow = r.Read<bool>(); m_expiredID = r.Read<string>();
        m_rewardItems = ReadItems(r, "Error m_rewardItems.");
        m_endTime = r.Read<long>();
        m_lastRewardItems = ReadItems(r, "Error m_lastRewardItems.");
        m_isSendLastReward = r.Read<bool>(); m_bannerName = r.Read<string>(); m_isUsedNewScroll = r.Read<bool>();
    }

    // An item that does not read ends its list with the items before it; the rest of the record is still read.
    private static List<SaveData_CumulativeRechargeItem> ReadItems(VxBinaryReader r, string message)
    {
        var list = new List<SaveData_CumulativeRechargeItem>();
        int n = r.ReadCount(4, "milestones");
        for (int i = 0; i < n; i++)
        {
            // The item joins the list only once its constructor has finished, so a half-read
            // milestone is never added. The filter names the errors of unreadable data, and
            // IOException includes the end of the stream; any other exception leaves the method
            // and stops the whole read.
            try { list.Add(new SaveData_CumulativeRechargeItem(r)); }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException or OverflowException)
            {
                // The fixed message names the list that failed; only the log line adds the
                // exception's own text.
                GuiManager.ErrorMessage(message);
                EngineLog.Error("[Save] " + message + " " + e.Message);
                break;
            }
        }
        return list;
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_CumulativeRecharge();
        t.SetValue((int)SyncData_CumulativeRecharge.Keys.HasTodayOpenWindow, m_hasTodayOpenWindow);
        if (m_expiredID is not null) t.SetValue((int)SyncData_CumulativeRecharge.Keys.ExpiredID, m_expiredID);
        // An empty list gets no key at all, which fits Import: without the node it keeps the list
        // it has, and that is empty on a new record.
        if (m_rewardItems.Count > 0) t.SetValue((int)SyncData_CumulativeRecharge.Keys.RewardsItems, ById(m_rewardItems));
        t.SetValue((int)SyncData_CumulativeRecharge.Keys.EndTime, m_endTime.ToString(CultureInfo.InvariantCulture));
        if (m_lastRewardItems.Count > 0) t.SetValue((int)SyncData_CumulativeRecharge.Keys.LastRewardsItems, ById(m_lastRewardItems));
        t.SetValue((int)SyncData_CumulativeRecharge.Keys.IsSendLastReward, m_isSendLastReward);
        if (m_bannerName is not null) t.SetValue((int)SyncData_CumulativeRecharge.Keys.BannerName, m_bannerName);
        t.SetValue((int)SyncData_CumulativeRecharge.Keys.IsUsedNewScroll, m_isUsedNewScroll);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_CumulativeRecharge.Keys.HasTodayOpenWindow, m_hasTodayOpenWindow);
        if (m_expiredID is not null) w.Put((int)SyncData_CumulativeRecharge.Keys.ExpiredID, m_expiredID);
        // The same condition as in Export. The selector supplies the id that becomes each
        // milestone's key, and being static it captures nothing.
        if (m_rewardItems.Count > 0) w.Keyed((int)SyncData_CumulativeRecharge.Keys.RewardsItems, m_rewardItems, static i => i.m_ID);
        w.NumberText((int)SyncData_CumulativeRecharge.Keys.EndTime, m_endTime);
        if (m_lastRewardItems.Count > 0) w.Keyed((int)SyncData_CumulativeRecharge.Keys.LastRewardsItems, m_lastRewardItems, static i => i.m_ID);
        w.Put((int)SyncData_CumulativeRecharge.Keys.IsSendLastReward, m_isSendLastReward);
        if (m_bannerName is not null) w.Put((int)SyncData_CumulativeRecharge.Keys.BannerName, m_bannerName);
        w.Put((int)SyncData_CumulativeRecharge.Keys.IsUsedNewScroll, m_isUsedNewScroll);
        w.EndObject();
    }

    // Keyed by milestone id: a later milestone with the same id replaces the earlier one.
    private static VxSyncObject ById(List<SaveData_CumulativeRechargeItem> items)
    {
        // Milestones without an id all get the same substitute key, so of several such items only
        // the last remains.
        var node = new VxSyncObject();
        foreach (var item in items)
            if (item is not null) node.SetValue(item.m_ID ?? "", item.Export());
        return node;
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The cumulative recharge");
        m_hasTodayOpenWindow = TreeRead.Bool(tree, (int)SyncData_CumulativeRecharge.Keys.HasTodayOpenWindow);
        m_expiredID = TreeRead.String(tree, (int)SyncData_CumulativeRecharge.Keys.ExpiredID);
        // Records builds one milestone from each child node through the tree constructor, so every
        // child runs its own Import with its own fault scope inside this one.
        if (TreeRead.Node(tree, (int)SyncData_CumulativeRecharge.Keys.RewardsItems, out var items))
            m_rewardItems = TreeRead.Records(items, n => new SaveData_CumulativeRechargeItem(n));
        m_endTime = TreeRead.Long(tree, (int)SyncData_CumulativeRecharge.Keys.EndTime);
        if (TreeRead.Node(tree, (int)SyncData_CumulativeRecharge.Keys.LastRewardsItems, out var last))
            m_lastRewardItems = TreeRead.Records(last, n => new SaveData_CumulativeRechargeItem(n));
        m_isSendLastReward = TreeRead.Bool(tree, (int)SyncData_CumulativeRecharge.Keys.IsSendLastReward);
        m_bannerName = TreeRead.String(tree, (int)SyncData_CumulativeRecharge.Keys.BannerName);
        m_isUsedNewScroll = TreeRead.Bool(tree, (int)SyncData_CumulativeRecharge.Keys.IsUsedNewScroll);
    }
}

/// <summary>
/// The id is stored here as well as being the milestone's key in the parent node. Import takes it
/// from this entry, not from the parent's key.
/// </summary>
public class SyncData_CumulativeRechargeItem : VxSyncObject
{
    public enum Keys { ID = 0, HasOpenWindow = 1, IsComplete = 2, IsReceive = 3, GearValue = 4, RewardName = 5, RewardNum = 6, Type = 7 }
}

/// <summary>One spending milestone: its gear id, state, amount to spend and rewards; format 1.</summary>
public class SaveData_CumulativeRechargeItem : IJsonSaveRecord
{
    public const int Format = 1;
    public string? m_ID;
    public bool m_hasOpenWindow, m_isComplete, m_isReceive;
    /// <summary>
    /// Written unchanged to the binary form, but passed through SaveFloats.Finite for the tree and
    /// the JSON text.
    /// </summary>
    public float m_gearValue;
    /// <summary>
    /// Names and amounts are saved as two separate lists, and nothing in this class compares their
    /// lengths.
    /// </summary>
    public List<string> m_rewardName = new();
    public List<int> m_rewardNum = new();
    public int m_type;

    public SaveData_CumulativeRechargeItem() { }
    public SaveData_CumulativeRechargeItem(VxBinaryReader reader) => Read(reader);
    public SaveData_CumulativeRechargeItem(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_ID ?? ""); w.Write(m_hasOpenWindow); w.Write(m_isComplete); w.Write(m_isReceive); w.Write(m_gearValue);
        // The names go through WriteCounted and the amounts through the writer's own list form.
        // Read must use the partner of each, ReadCounted and ReadList, in the same order.
        EssentialRead.WriteCounted(w, m_rewardName);
        w.Write(m_rewardNum);
        w.Write(m_type);
    }

    public void Read(VxBinaryReader r)
    {
        // This is the milestone's own format, apart from that of the record around it. Below 1 the
        // constructor still succeeds, so ReadItems adds a milestone that has only its initial
        // values.
        if (r.Read<int>() < 1) return;
        m_ID = r.Read<string>(); m_hasOpenWindow = r.Read<bool>(); m_isComplete = r.Read<bool>(); m_isReceive = r.Read<bool>();
        m_gearValue = r.Read<float>();
        m_rewardName = EssentialRead.ReadCounted(r, "reward names");
        m_rewardNum = r.ReadList<int>();
        m_type = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_CumulativeRechargeItem();
        if (m_ID is not null) t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.ID, m_ID);
        t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.HasOpenWindow, m_hasOpenWindow);
        t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.IsComplete, m_isComplete);
        t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.IsReceive, m_isReceive);
        // JSON has no notation for NaN or infinity, so the value is passed through Finite before
        // it is stored. WriteJson makes the same call, which keeps the two outputs alike.
        t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.GearValue, SaveFloats.Finite(m_gearValue, "Milestone gear value"));
        t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.RewardName, VxSyncUtils.SerializeList(m_rewardName));
        t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.RewardNum, VxSyncUtils.SerializeList(m_rewardNum));
        t.SetValue((int)SyncData_CumulativeRechargeItem.Keys.Type, m_type);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_ID is not null) w.Put((int)SyncData_CumulativeRechargeItem.Keys.ID, m_ID);
        w.Put((int)SyncData_CumulativeRechargeItem.Keys.HasOpenWindow, m_hasOpenWindow);
        w.Put((int)SyncData_CumulativeRechargeItem.Keys.IsComplete, m_isComplete);
        w.Put((int)SyncData_CumulativeRechargeItem.Keys.IsReceive, m_isReceive);
        w.Put((int)SyncData_CumulativeRechargeItem.Keys.GearValue, SaveFloats.Finite(m_gearValue, "Milestone gear value"));
        w.List((int)SyncData_CumulativeRechargeItem.Keys.RewardName, m_rewardName);
        w.List((int)SyncData_CumulativeRechargeItem.Keys.RewardNum, m_rewardNum);
        w.Put((int)SyncData_CumulativeRechargeItem.Keys.Type, m_type);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A cumulative-recharge milestone");
        m_ID = TreeRead.String(tree, (int)SyncData_CumulativeRechargeItem.Keys.ID);
        m_hasOpenWindow = TreeRead.Bool(tree, (int)SyncData_CumulativeRechargeItem.Keys.HasOpenWindow);
        m_isComplete = TreeRead.Bool(tree, (int)SyncData_CumulativeRechargeItem.Keys.IsComplete);
        m_isReceive = TreeRead.Bool(tree, (int)SyncData_CumulativeRechargeItem.Keys.IsReceive);
        m_gearValue = TreeRead.Float(tree, (int)SyncData_CumulativeRechargeItem.Keys.GearValue);
        // Strings can return null, and the field must not be: Write and Export hand the list on
        // without a check.
        m_rewardName = EssentialRead.Strings(tree, (int)SyncData_CumulativeRechargeItem.Keys.RewardName) ?? new List<string>();
        m_rewardNum = EssentialRead.Ints(tree, (int)SyncData_CumulativeRechargeItem.Keys.RewardNum);
        m_type = TreeRead.Int(tree, (int)SyncData_CumulativeRechargeItem.Keys.Type);
    }
}

/// <summary>
/// Keys 0 to 6 describe the pack on offer; 7 to 10 describe the one being bought and are stored all
/// together or not at all.
/// </summary>
public class SyncData_DailyRandomPack : VxSyncObject
{
    public enum Keys { ID = 0, ExpiredDate = 1, HasPurchased = 2, RewardName = 3, RewardNum = 4, Iap = 5, OriginalPrice = 6,
        PendingIap = 7, PendingRewardName = 8, PendingRewardNum = 9, PendingExpiredDate = 10 }
}

/// <summary>The daily random pack on offer, and the one being bought (kept until the store delivers it); format 2.</summary>
public class SaveData_DailyRandomPack : IJsonSaveRecord
{
    /// <summary>
    /// Format 2 added the four pending values at the end of the binary form. As in the cumulative
    /// recharge, Read doesn't copy the stored number into this field.
    /// </summary>
    public int Format = 2;
    /// <summary>
    /// m_pendingIap decides whether a purchase is pending: while it is null or empty, the tree and
    /// the JSON text leave out the other three pending values too.
    /// </summary>
    public string? m_pendingIap, m_pendingRewardName;
    public int m_pendingRewardNum;
    public long m_pendingExpiredDate;
    public string? m_id;
    public long m_expiredDate;
    public bool m_hasPurchased;
    public string? m_rewardName;
    public int m_rewardNum;
    public string? m_iap, m_originalPrice;

    public SaveData_DailyRandomPack() { }
    public SaveData_DailyRandomPack(VxBinaryReader reader) => Read(reader);
    public SaveData_DailyRandomPack(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_id ?? ""); w.Write(m_expiredDate); w.Write(m_hasPurchased); w.Write(m_rewardName ?? ""); w.Write(m_rewardNum);
        w.Write(m_iap ?? ""); w.Write(m_originalPrice ?? "");
        // The pending values come last so that the part before them is exactly the layout of
        // format 1. They are written even when nothing is pending, because Read expects them in
        // every record of format 2.
        w.Write(m_pendingIap ?? ""); w.Write(m_pendingRewardName ?? ""); w.Write(m_pendingRewardNum); w.Write(m_pendingExpiredDate);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        m_id = r.Read<string>(); m_expiredDate = r.Read<long>(); m_hasPurchased = r.Read<bool>(); m_rewardName = r.Read<string>();
        m_rewardNum = r.Read<int>(); m_iap = r.Read<string>(); m_originalPrice = r.Read<string>();
        // A record of format 1 ends after m_originalPrice. Reading on would take data that doesn't
        // belong to it, so the pending fields keep their initial values.
        if (format < 2) return;
        m_pendingIap = r.Read<string>(); m_pendingRewardName = r.Read<string>(); m_pendingRewardNum = r.Read<int>(); m_pendingExpiredDate = r.Read<long>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_DailyRandomPack();
        if (m_id is not null) t.SetValue((int)SyncData_DailyRandomPack.Keys.ID, m_id);
        t.SetValue((int)SyncData_DailyRandomPack.Keys.ExpiredDate, m_expiredDate.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_DailyRandomPack.Keys.HasPurchased, m_hasPurchased);
        if (m_rewardName is not null) t.SetValue((int)SyncData_DailyRandomPack.Keys.RewardName, m_rewardName);
        t.SetValue((int)SyncData_DailyRandomPack.Keys.RewardNum, m_rewardNum);
        if (m_iap is not null) t.SetValue((int)SyncData_DailyRandomPack.Keys.Iap, m_iap);
        if (m_originalPrice is not null) t.SetValue((int)SyncData_DailyRandomPack.Keys.OriginalPrice, m_originalPrice);
        // With m_pendingRewardNum at 3 but no m_pendingIap, none of the keys 7 to 10 is stored,
        // and the 3 is not kept.
        if (!string.IsNullOrEmpty(m_pendingIap))
        {
            t.SetValue((int)SyncData_DailyRandomPack.Keys.PendingIap, m_pendingIap);
            // A missing name is replaced and not left out, so a pending purchase always has its
            // four keys.
            t.SetValue((int)SyncData_DailyRandomPack.Keys.PendingRewardName, m_pendingRewardName ?? "");
            t.SetValue((int)SyncData_DailyRandomPack.Keys.PendingRewardNum, m_pendingRewardNum);
            t.SetValue((int)SyncData_DailyRandomPack.Keys.PendingExpiredDate, m_pendingExpiredDate.ToString(CultureInfo.InvariantCulture));
        }
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_id is not null) w.Put((int)SyncData_DailyRandomPack.Keys.ID, m_id);
        w.NumberText((int)SyncData_DailyRandomPack.Keys.ExpiredDate, m_expiredDate);
        w.Put((int)SyncData_DailyRandomPack.Keys.HasPurchased, m_hasPurchased);
        if (m_rewardName is not null) w.Put((int)SyncData_DailyRandomPack.Keys.RewardName, m_rewardName);
        w.Put((int)SyncData_DailyRandomPack.Keys.RewardNum, m_rewardNum);
        if (m_iap is not null) w.Put((int)SyncData_DailyRandomPack.Keys.Iap, m_iap);
        if (m_originalPrice is not null) w.Put((int)SyncData_DailyRandomPack.Keys.OriginalPrice, m_originalPrice);
        // Must remain the same test as in Export, or the two outputs would differ over whether a
        // purchase is pending.
        if (!string.IsNullOrEmpty(m_pendingIap))
        {
            w.Put((int)SyncData_DailyRandomPack.Keys.PendingIap, m_pendingIap);
            w.Put((int)SyncData_DailyRandomPack.Keys.PendingRewardName, m_pendingRewardName ?? "");
            w.Put((int)SyncData_DailyRandomPack.Keys.PendingRewardNum, m_pendingRewardNum);
            w.NumberText((int)SyncData_DailyRandomPack.Keys.PendingExpiredDate, m_pendingExpiredDate);
        }
        w.EndObject();
    }

    /// <summary>
    /// The pending fields are assigned without asking whether their keys exist, so a tree without
    /// them replaces a pending purchase that this object held before.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The daily random pack");
        m_id = TreeRead.String(tree, (int)SyncData_DailyRandomPack.Keys.ID);
        m_expiredDate = TreeRead.Long(tree, (int)SyncData_DailyRandomPack.Keys.ExpiredDate);
        m_hasPurchased = TreeRead.Bool(tree, (int)SyncData_DailyRandomPack.Keys.HasPurchased);
        m_rewardName = TreeRead.String(tree, (int)SyncData_DailyRandomPack.Keys.RewardName);
        m_rewardNum = TreeRead.Int(tree, (int)SyncData_DailyRandomPack.Keys.RewardNum);
        m_iap = TreeRead.String(tree, (int)SyncData_DailyRandomPack.Keys.Iap);
        m_originalPrice = TreeRead.String(tree, (int)SyncData_DailyRandomPack.Keys.OriginalPrice);
        m_pendingIap = TreeRead.String(tree, (int)SyncData_DailyRandomPack.Keys.PendingIap);
        m_pendingRewardName = TreeRead.String(tree, (int)SyncData_DailyRandomPack.Keys.PendingRewardName);
        m_pendingRewardNum = TreeRead.Int(tree, (int)SyncData_DailyRandomPack.Keys.PendingRewardNum);
        m_pendingExpiredDate = TreeRead.Long(tree, (int)SyncData_DailyRandomPack.Keys.PendingExpiredDate);
    }
}
