/*
 * Holds the saved scratch-card activities and moves them between objects and three stored forms: a
 * binary stream, a tree of VxSyncObject nodes, and JSON. SaveData_ScratchCradInfo is the root and
 * hands each card to SaveData_ScratchCrad, which hands its three lists to the small record classes
 * after it. Write and Read are the binary pair and agree by field order, while Export, WriteJson
 * and Import agree by the numeric keys of the Keys enums and K. A new stored field therefore has
 * to be added to all five methods of its class.
 */
using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// Saves hold the theme as text, made by EnumText and parsed by FeatureRead.EnumName, so the member
/// names matter to stored data, not just the numbers.
/// </summary>
public enum ScratchCardType { Halloween = 0, Christmas = 1, Thanksgiving = 2 }

public class SyncData_ScratchCradInfo : VxSyncObject
{
    public enum Keys { ScratchCardItems = 0 }
}

public class SyncData_ScratchCrad : VxSyncObject
{
    /// <summary>
    /// The card class does not use these members: it reads and writes through its private enum K,
    /// which repeats the same numbers 0 to 14 under other names. Keep the two in step, for example
    /// EndTime = 3 here and End = 3 there.
    /// </summary>
    public enum Keys
    {
        ID = 0, PreViewTime = 1, StartTime = 2, EndTime = 3, OneCost = 4, Type = 5, RewardId = 6, toTalNumber = 7, ActivityTitle = 8,
        IsSettlement = 9, KryPotnGold = 10, RewardList = 11, Trigger = 12, SettlementBanknote = 13, SettlementCoin = 14,
    }
}

/// <summary>
/// The numbers are the slots in a saved node, shared by Export, WriteJson and Import of the
/// matching record class. Renumbering one makes Import look for old values in the wrong slot.
/// </summary>
public class SyncData_ScratchCradReward : VxSyncObject { public enum Keys { RewardName = 0, IsReceive = 1 } }
public class SyncData_ScratchCradKryPotnGold : VxSyncObject { public enum Keys { RewardName = 0, SaveID = 1 } }
public class SyncData_ScratchCradRewardList : VxSyncObject { public enum Keys { RewardName = 0, RewardCount = 1 } }

/// <summary>The scratch-card activities the player has taken part in; format 1.</summary>
public class SaveData_ScratchCradInfo : IJsonSaveRecord
{
    /// <summary>
    /// Written ahead of the list. Read checks the stored number but does not copy it here, so a
    /// loaded object writes back the value this field already has.
    /// </summary>
    public int Format = 1;
    public List<SaveData_ScratchCrad> m_scratchCardItems = new();

    public SaveData_ScratchCradInfo() { }
    public SaveData_ScratchCradInfo(VxBinaryReader reader) => Read(reader);
    public SaveData_ScratchCradInfo(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        FeatureRead.WriteRecords(w, m_scratchCardItems, (c, bw) => c.Write(bw));
    }

    public void Read(VxBinaryReader r)
    {
        // A format of 0 or less stops the read with the list left as it was. Any number from 1 up
        // is read with the layout below.
        if (r.Read<int>() < 1) return;
        // Replaces the list rather than adding to it. Each card is read into a new object, which
        // the card's own Read relies on because it appends to its lists.
        m_scratchCardItems = FeatureRead.ReadRecords(r, "scratch cards", br => { var c = new SaveData_ScratchCrad(); c.Read(br); return c; });
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        // The list is set even when it is empty, unlike the lists inside a card, which are left
        // out.
        t.SetValue((int)SyncData_ScratchCradInfo.Keys.ScratchCardItems, FeatureRead.Indexed(m_scratchCardItems));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Indexed((int)SyncData_ScratchCradInfo.Keys.ScratchCardItems, m_scratchCardItems);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The scratch cards");
        // When Children gives null the list becomes empty, so a card held before the import does
        // not survive it.
        m_scratchCardItems = FeatureRead.Children(tree, (int)SyncData_ScratchCradInfo.Keys.ScratchCardItems, n => { var c = new SaveData_ScratchCrad(); c.Import(n); return c; }) ?? new();
    }
}

/// <summary>
/// One scratch-card activity: id, preview, start and end times, the cost of a card, its theme and title, the
/// settlement and three lists (rewards with their received flags, jackpot items, collected counts); format 1.
/// </summary>
public class SaveData_ScratchCrad : IJsonSaveRecord
{
    public const int Format = 1;
    /// <summary>
    /// Slots of a card's node in both the tree and the JSON. They are cast to int at each use, so
    /// the numbers are the stored contract and the names can change freely.
    /// </summary>
    private enum K { Id = 0, Preview = 1, Start = 2, End = 3, Cost = 4, Type = 5, Rewards = 6, Total = 7, Title = 8, Settled = 9, Jackpot = 10, Counts = 11, Trigger = 12, Banknote = 13, Coin = 14 }

    public string? m_ID;
    /// <summary>
    /// m_Time is the end time: it is stored under K.End.
    /// </summary>
    public long m_PreviewTime, m_StartTime, m_Time;
    public int m_Cost;
    /// <summary>
    /// Has to be set together with UnknownTypeName, so go through m_Type or SetType instead of
    /// assigning it directly.
    /// </summary>
    private ScratchCardType type;
    /// <summary>A stored theme the game does not know: kept and written back as it was.</summary>
    public string? UnknownTypeName { get; private set; }
    /// <summary>
    /// Holds whole reward records, not ids. This list and the two below must not be null, since
    /// Export and WriteJson read their Count and Read appends to them.
    /// </summary>
    public List<SaveData_ScratchCradReward> m_RewardId = new();
    public int m_toTalNumber;
    public string? m_ActivityTitleName;
    public bool m_IsSettlement;
    public List<SaveData_ScratchCradKryPotnGold> m_KryPotnGold = new();
    public List<SaveData_ScratchCradRewardList> m_RewardList = new();
    public bool m_IsTrigger;
    public int m_SettlementBanknote, m_SettlementCoin;

    /// <summary>
    /// Works from m_ActivityTitleName, which is passed in on each call. Only that stored title is
    /// saved, not this object.
    /// </summary>
    private readonly TranslatedText titleText = new();

    public ScratchCardType m_Type
    {
        get => type;
        // Choosing a theme drops the unknown name, which would otherwise win in TypeName and be
        // saved in place of the new value.
        set { type = value; UnknownTypeName = null; }
    }

    public Dictionary<string, string>? TitleTranslations => titleText.Map;

    /// <summary>The title in the player's language (the stored title when it holds no entry for it).</summary>
    public string? GetLocalizedName() => titleText.Show(m_ActivityTitleName);

    /// <summary>
    /// The text to save. If a save held an unknown "Easter", this gives "Easter" again; once m_Type
    /// is set to Christmas it gives the text for Christmas.
    /// </summary>
    private string TypeName => UnknownTypeName ?? EnumText<ScratchCardType>.Of(type);

    private void SetType(string? name)
    {
        // Assigns the field, not m_Type, and then stores the unknown name, so both halves come
        // from the same parse.
        type = FeatureRead.EnumName<ScratchCardType>(name, "the scratch-card theme", out var unknown);
        UnknownTypeName = unknown;
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // The binary form has no keys, so the order here must match Read exactly. A null string is
        // written as empty and so does not come back as null.
        w.Write(m_ID ?? ""); w.Write(m_PreviewTime); w.Write(m_StartTime); w.Write(m_Time); w.Write(m_Cost); w.Write(TypeName);
        FeatureRead.WriteRecords(w, m_RewardId, (x, bw) => x.Write(bw));
        w.Write(m_toTalNumber); w.Write(m_ActivityTitleName ?? ""); w.Write(m_IsSettlement);
        FeatureRead.WriteRecords(w, m_KryPotnGold, (x, bw) => x.Write(bw));
        FeatureRead.WriteRecords(w, m_RewardList, (x, bw) => x.Write(bw));
        w.Write(m_IsTrigger); w.Write(m_SettlementBanknote); w.Write(m_SettlementCoin);
    }

    public void Read(VxBinaryReader r)
    {
        // Fields keep their defaults if the format is 0 or less. Read expects a new object: the
        // lists below are appended to, so a second Read on the same card would double its entries.
        if (r.Read<int>() <= 0) return;
        m_ID = r.Read<string>(); m_PreviewTime = r.Read<long>(); m_StartTime = r.Read<long>(); m_Time = r.Read<long>(); m_Cost = r.Read<int>();
        var name = r.Read<string>();
        // The name is taken from the reader first, so the scope covers only its parsing and the
        // stream position does not depend on whether the theme is known.
        using (SaveImport.Begin("A scratch card")) SetType(name);
        // The total, title and later fields follow directly in the same stream, so each list must
        // be consumed to its end before they can be read.
        m_RewardId.AddRange(FeatureRead.ReadRecordsReported(r, "scratch-card rewards", br => new SaveData_ScratchCradReward(br), rethrow: true));
        m_toTalNumber = r.Read<int>(); m_ActivityTitleName = r.Read<string>(); m_IsSettlement = r.Read<bool>();
        m_KryPotnGold.AddRange(FeatureRead.ReadRecordsReported(r, "jackpot items", br => new SaveData_ScratchCradKryPotnGold(br), rethrow: true));
        m_RewardList.AddRange(FeatureRead.ReadRecordsReported(r, "reward counts", br => new SaveData_ScratchCradRewardList(br), rethrow: true));
        m_IsTrigger = r.Read<bool>(); m_SettlementBanknote = r.Read<int>(); m_SettlementCoin = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_ScratchCrad();
        t.SetValue((int)K.Id, m_ID);
        // The three times and the cost go into the tree as text, while the total and the
        // settlement amounts are set as numbers. WriteJson keeps the same split through LongText
        // and NumberText.
        t.SetValue((int)K.Preview, FeatureRead.Text(m_PreviewTime));
        t.SetValue((int)K.Start, FeatureRead.Text(m_StartTime));
        t.SetValue((int)K.End, FeatureRead.Text(m_Time));
        t.SetValue((int)K.Cost, m_Cost.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)K.Type, TypeName);
        // An empty list gets no key at all; Import treats a missing list as no change, which on a
        // new card means empty.
        if (m_RewardId.Count > 0) t.SetValue((int)K.Rewards, FeatureRead.Indexed(m_RewardId));
        t.SetValue((int)K.Total, m_toTalNumber);
        t.SetValue((int)K.Title, m_ActivityTitleName);
        t.SetValue((int)K.Settled, m_IsSettlement);
        if (m_KryPotnGold.Count > 0) t.SetValue((int)K.Jackpot, FeatureRead.Indexed(m_KryPotnGold));
        if (m_RewardList.Count > 0) t.SetValue((int)K.Counts, FeatureRead.Indexed(m_RewardList));
        t.SetValue((int)K.Trigger, m_IsTrigger);
        t.SetValue((int)K.Banknote, m_SettlementBanknote);
        t.SetValue((int)K.Coin, m_SettlementCoin);
        return t;
    }

    /// <summary>
    /// Writes straight to JSON what Export puts in the tree: the same keys, order, text forms and
    /// skipped empty lists. Change both methods together.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, m_ID);
        w.LongText((int)K.Preview, m_PreviewTime);
        w.LongText((int)K.Start, m_StartTime);
        w.LongText((int)K.End, m_Time);
        w.NumberText((int)K.Cost, m_Cost);
        w.Put((int)K.Type, TypeName);
        if (m_RewardId.Count > 0) w.Indexed((int)K.Rewards, m_RewardId);
        w.Put((int)K.Total, m_toTalNumber);
        w.Put((int)K.Title, m_ActivityTitleName);
        w.Put((int)K.Settled, m_IsSettlement);
        if (m_KryPotnGold.Count > 0) w.Indexed((int)K.Jackpot, m_KryPotnGold);
        if (m_RewardList.Count > 0) w.Indexed((int)K.Counts, m_RewardList);
        w.Put((int)K.Trigger, m_IsTrigger);
        w.Put((int)K.Banknote, m_SettlementBanknote);
        w.Put((int)K.Coin, m_SettlementCoin);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Stays open until the method returns, so it also spans the imports of the nested records.
        using var faults = SaveImport.Begin("A scratch card");
        m_ID = TreeRead.String(tree, (int)K.Id);
        m_PreviewTime = TreeRead.Long(tree, (int)K.Preview);
        m_StartTime = TreeRead.Long(tree, (int)K.Start);
        m_Time = TreeRead.Long(tree, (int)K.End);
        m_Cost = TreeRead.Int(tree, (int)K.Cost);
        SetType(TreeRead.String(tree, (int)K.Type));
        // A null result keeps the current list, here and for the two lists below, whereas the
        // root's Import swaps in an empty one. A found list replaces the old one instead of being
        // appended.
        if (FeatureRead.Children(tree, (int)K.Rewards, n => new SaveData_ScratchCradReward(n)) is { } rewards) m_RewardId = rewards;
        m_toTalNumber = TreeRead.Int(tree, (int)K.Total);
        m_ActivityTitleName = TreeRead.String(tree, (int)K.Title);
        m_IsSettlement = TreeRead.Bool(tree, (int)K.Settled);
        if (FeatureRead.Children(tree, (int)K.Jackpot, n => new SaveData_ScratchCradKryPotnGold(n)) is { } jackpot) m_KryPotnGold = jackpot;
        if (FeatureRead.Children(tree, (int)K.Counts, n => new SaveData_ScratchCradRewardList(n)) is { } counts) m_RewardList = counts;
        m_IsTrigger = TreeRead.Bool(tree, (int)K.Trigger);
        m_SettlementBanknote = TreeRead.Int(tree, (int)K.Banknote);
        m_SettlementCoin = TreeRead.Int(tree, (int)K.Coin);
    }
}

/// <summary>A reward card of a scratch-card activity and whether it was received; format 1.</summary>
public class SaveData_ScratchCradReward : IJsonSaveRecord
{
    public const int Format = 1;
    public string? m_rewardName;
    public bool m_isReceive;

    public SaveData_ScratchCradReward() { }
    /// <summary>
    /// Lets the card's Read build an entry in one call. If the stored format is below 1, the entry
    /// still exists, with a null name and m_isReceive false.
    /// </summary>
    public SaveData_ScratchCradReward(VxBinaryReader reader) => Read(reader);
    public SaveData_ScratchCradReward(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_rewardName ?? ""); w.Write(m_isReceive); }
    /// <summary>
    /// Takes the fields in the order Write puts them: format, name, flag. On a format below 1 only
    /// that number has been consumed.
    /// </summary>
    public void Read(VxBinaryReader r) { if (r.Read<int>() < 1) return; m_rewardName = r.Read<string>(); m_isReceive = r.Read<bool>(); }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_ScratchCradReward.Keys.RewardName, m_rewardName);
        t.SetValue((int)SyncData_ScratchCradReward.Keys.IsReceive, m_isReceive);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_ScratchCradReward.Keys.RewardName, m_rewardName);
        w.Put((int)SyncData_ScratchCradReward.Keys.IsReceive, m_isReceive);
        w.EndObject();
    }

    /// <summary>
    /// Overwrites both fields from the node and opens no fault scope of its own; when called from a
    /// card's Import it runs inside that card's scope.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_rewardName = TreeRead.String(tree, (int)SyncData_ScratchCradReward.Keys.RewardName);
        m_isReceive = TreeRead.Bool(tree, (int)SyncData_ScratchCradReward.Keys.IsReceive);
    }
}

/// <summary>A jackpot item of a scratch-card activity; format 1.</summary>
public class SaveData_ScratchCradKryPotnGold : IJsonSaveRecord
{
    public const int Format = 1;
    public string? m_rewardName, m_saveID;

    public SaveData_ScratchCradKryPotnGold() { }
    public SaveData_ScratchCradKryPotnGold(VxBinaryReader reader) => Read(reader);
    public SaveData_ScratchCradKryPotnGold(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_rewardName ?? ""); w.Write(m_saveID ?? ""); }
    /// <summary>
    /// Both values are strings, so swapping the two reads would compile and quietly exchange name
    /// and id. Keep the order of Write.
    /// </summary>
    public void Read(VxBinaryReader r) { if (r.Read<int>() < 1) return; m_rewardName = r.Read<string>(); m_saveID = r.Read<string>(); }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        // Null strings are passed on unchanged here, while the binary Write turns them into empty
        // ones.
        t.SetValue((int)SyncData_ScratchCradKryPotnGold.Keys.RewardName, m_rewardName);
        t.SetValue((int)SyncData_ScratchCradKryPotnGold.Keys.SaveID, m_saveID);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_ScratchCradKryPotnGold.Keys.RewardName, m_rewardName);
        w.Put((int)SyncData_ScratchCradKryPotnGold.Keys.SaveID, m_saveID);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_rewardName = TreeRead.String(tree, (int)SyncData_ScratchCradKryPotnGold.Keys.RewardName);
        m_saveID = TreeRead.String(tree, (int)SyncData_ScratchCradKryPotnGold.Keys.SaveID);
    }
}

/// <summary>How many of one reward card a scratch-card activity has given so far; format 1.</summary>
public class SaveData_ScratchCradRewardList : IJsonSaveRecord
{
    public const int Format = 1;
    public string? m_rewardName;
    /// <summary>
    /// Stored as a number in all three forms, unlike the card's cost, which is text in the tree and
    /// JSON.
    /// </summary>
    public int m_rewardCount;

    public SaveData_ScratchCradRewardList() { }
    public SaveData_ScratchCradRewardList(VxBinaryReader reader) => Read(reader);
    public SaveData_ScratchCradRewardList(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_rewardName ?? ""); w.Write(m_rewardCount); }
    /// <summary>
    /// A format below 1 leaves the name null and the count 0.
    /// </summary>
    public void Read(VxBinaryReader r) { if (r.Read<int>() < 1) return; m_rewardName = r.Read<string>(); m_rewardCount = r.Read<int>(); }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_ScratchCradRewardList.Keys.RewardName, m_rewardName);
        t.SetValue((int)SyncData_ScratchCradRewardList.Keys.RewardCount, m_rewardCount);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_ScratchCradRewardList.Keys.RewardName, m_rewardName);
        w.Put((int)SyncData_ScratchCradRewardList.Keys.RewardCount, m_rewardCount);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_rewardName = TreeRead.String(tree, (int)SyncData_ScratchCradRewardList.Keys.RewardName);
        m_rewardCount = TreeRead.Int(tree, (int)SyncData_ScratchCradRewardList.Keys.RewardCount);
    }
}
