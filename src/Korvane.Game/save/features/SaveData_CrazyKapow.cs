/*
 * Converts the promotion-day part of a save between objects in memory and three stored forms: a
 * binary stream, a VxSyncObject tree keyed by small integers, and JSON under the same keys. The
 * root record holds the running days, a day holds its monthly cards and at most one store
 * discount, and a save or load of the root passes down through them. Constructors given a reader
 * or a tree call Read or Import. Binary fields carry no keys, so Write and Read must keep the same
 * order; Export, WriteJson and Import must agree on keys instead.
 */
namespace Zarvo.Korvane;

/// <summary>
/// Stored by name, not by number, in all three forms (see RebateName), so renaming a member makes
/// existing saves carry a name that no longer matches, while reordering the members does not
/// disturb them.
/// </summary>
public enum RebateType { EggShop = 0, BuildShop = 1, DiamondShop = 2, VIPIsLand = 3, DiamondShopPage = 4, MonthlyCard = 5, StoreDiscount = 6 }
/// <summary>
/// Stored as its number, so the numbers must stay fixed: giving 1 to another member would turn a
/// saved Discount page into that one.
/// </summary>
public enum DiamondShopPageType { Rebate = 0, Discount = 1 }
/// <summary>
/// Saved as a list of numbers by the store discount; a new kind needs an unused number, and the
/// existing ones must keep theirs.
/// </summary>
public enum StoreDiscountPageType { Limit = 0, Gacha = 1, Currency = 2, Material = 3, Building = 4 }
/// <summary>
/// Saved as numbers in two separate lists of the store discount, the resource kinds and the banner
/// card resources, so a changed number alters the meaning of both.
/// </summary>
public enum StoreResourceDiscountType { Coin = 0, Stone = 1, Gem = 2 }

public class SyncData_CrazyKapow : VxSyncObject
{
    /// <summary>
    /// These numbers are the keys of the tree and of the JSON object. The save code casts them to
    /// int, so a member can be renamed freely but not renumbered.
    /// </summary>
    public enum Keys { CrazyKapowItems = 0, ExpiredID = 1 }
}

public class SyncData_CrazyKapowItem : VxSyncObject
{
    /// <summary>
    /// One number per field of a promotion day, shared by Export, WriteJson and Import. The
    /// spellings StoreDiscout and MoneyRabete do not reach the stored data from here, since only 13
    /// and 14 are passed on.
    /// </summary>
    public enum Keys
    {
        ID = 0, TimeStamp = 1, RebateType = 2, Title = 3, Describe = 4, BeginningOfDescription = 5, StrongBullet = 6,
        CommodityIDList = 7, PurchasePremiumLandList = 8, RebatePercentage = 9, DiamondShopPageCommodityIDList = 10,
        DiamondShopPageType = 11, MonthlyCardList = 12, StoreDiscout = 13, MoneyRabete = 14,
    }
}

public class SyncData_CrazyKapowStoreDiscount : VxSyncObject
{
    /// <summary>
    /// Keys 1, 2 and 5 hold lists of enum numbers, key 3 a list of texts, key 4 a list of whole
    /// numbers and key 0 a single float.
    /// </summary>
    public enum Keys { Value = 0, DiscountPageTypes = 1, StoreResourceDiscountTypes = 2, BannerCardRewardName = 3, BannerCardRewardCost = 4, BannerCardResources = 5 }
}

public class SyncData_MonthlyCardItem : VxSyncObject
{
    public enum Keys { RewardName = 0, RewardNum = 1 }
}

/// <summary>The running promotion days and the ids of those that have ended; format 1.</summary>
public class SaveData_CrazyKapow : IJsonSaveRecord
{
    /// <summary>
    /// Written at the head of the binary record. Read checks the stored number but does not copy it
    /// into this field, so a loaded object still writes 1.
    /// </summary>
    public int Format = 1;
    public List<SaveData_CrazyKapowItem> m_crazyKapowItems = new();
    public List<string> m_expiredID = new();

    public SaveData_CrazyKapow() { }
    /// <summary>
    /// The field initialisers run before this body, so a record that Read abandons early leaves
    /// empty lists rather than null ones.
    /// </summary>
    public SaveData_CrazyKapow(VxBinaryReader reader) => Read(reader);
    public SaveData_CrazyKapow(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // The callback writes one day; each day puts its own format number first, so the day
        // layout can change without a new format for this outer record.
        FeatureRead.WriteRecords(w, m_crazyKapowItems, (item, bw) => item.Write(bw));
        w.Write(m_expiredID);
    }

    public void Read(VxBinaryReader r)
    {
        // A format below 1 means there is no content: only this number is taken from the stream
        // and the fields keep their present values.
        if (r.Read<int>() < 1) return;
        m_crazyKapowItems = FeatureRead.ReadRecords(r, "promotion days", br => new SaveData_CrazyKapowItem(br));
        m_expiredID = r.ReadList<string>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_CrazyKapow.Keys.CrazyKapowItems, FeatureRead.Indexed(m_crazyKapowItems));
        t.SetValue((int)SyncData_CrazyKapow.Keys.ExpiredID, VxSyncUtils.SerializeList(m_expiredID));
        return t;
    }

    /// <summary>
    /// Writes the same keys and values as Export but straight to the writer, without building a
    /// tree first. A field added to one must be added to the other and to Import.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Indexed((int)SyncData_CrazyKapow.Keys.CrazyKapowItems, m_crazyKapowItems);
        w.List((int)SyncData_CrazyKapow.Keys.ExpiredID, m_expiredID);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // The using declaration keeps this scope open until the method returns, so the reading of
        // the nested days also happens inside it.
        using var faults = SaveImport.Begin("The promotion days");
        // A null result, meaning no list was obtained, becomes an empty list, because the save
        // methods hand this field on without a null check.
        m_crazyKapowItems = FeatureRead.Children(tree, (int)SyncData_CrazyKapow.Keys.CrazyKapowItems, n => new SaveData_CrazyKapowItem(n)) ?? new();
        // The current list is handed in as the fallback, and the last step turns a null into an
        // empty list, so the field is not null afterwards.
        m_expiredID = FeatureRead.StringsOr(tree, (int)SyncData_CrazyKapow.Keys.ExpiredID, m_expiredID) ?? new();
    }
}

/// <summary>One running promotion day with its texts, rebate kind, commodity lists, monthly cards and store discount; format 3.</summary>
public class SaveData_CrazyKapowItem : IJsonSaveRecord
{
    /// <summary>
    /// Read compares the stored number with 1, 2 and 3 to see how far the record goes. New fields
    /// belong at the end, behind a higher number and a further check in Read.
    /// </summary>
    public const int Format = 3;

    public string? m_ID;
    /// <summary>
    /// A long in the binary form but text in the tree and in JSON, so a change of its
    /// representation has to cover both Export and WriteJson as well as Import.
    /// </summary>
    public long m_time;
    /// <summary>
    /// Change this through m_rebateType, which also drops the unknown name. SetRebate is the one
    /// place that sets the field directly, since it sets the unknown name itself.
    /// </summary>
    private RebateType rebateType;
    /// <summary>A stored rebate kind the game does not know: kept and written back as it was.</summary>
    public string? UnknownRebateTypeName { get; private set; }
    public string? m_title, m_describe, m_beginingOfDescribe;
    public bool m_isStrongBullet;
    public List<string> m_CommodityIDList = new(), m_purchasePremiumLandList = new();
    public float m_rebatePercentage;
    public List<string> m_DiamondShopPageCommodityIDList = new();
    public DiamondShopPageType m_diamondShopPageType;
    public List<SaveData_MonthlyCardItem> m_kapowMonthlyCards = new();
    public SaveData_CrazyKapowStoreDiscount? m_StoreDiscount;
    public int m_MoneyRebate;

    /// <summary>
    /// Translations are held in memory only: no save or load method touches them, and
    /// JsonConversionFun fills them. After a load they have to be read again.
    /// </summary>
    private readonly TranslatedText titleText = new(), describeText = new(), beginningText = new();

    /// <summary>
    /// Assigning a kind clears the unknown name. Without that, RebateName would go on preferring
    /// the old name: a day loaded with an unknown kind and then set to EggShop would still be saved
    /// under the unknown one.
    /// </summary>
    public RebateType m_rebateType
    {
        get => rebateType;
        set { rebateType = value; UnknownRebateTypeName = null; }
    }

    public SaveData_CrazyKapowItem() { }
    public SaveData_CrazyKapowItem(VxBinaryReader reader) => Read(reader);
    public SaveData_CrazyKapowItem(VxSyncObject tree) => Import(tree);

    public Dictionary<string, string>? TitleTranslations => titleText.Map;
    public Dictionary<string, string>? DescriptionTranslations => describeText.Map;
    public Dictionary<string, string>? BeginingTranslations => beginningText.Map;

    /// <summary>
    /// The stored title is passed along with the request, so the result can depend on both the
    /// translations read earlier and m_title.
    /// </summary>
    public string? GetLocalizedName() => titleText.Show(m_title);
    public string? GetLocalizedDescription() => describeText.Show(m_describe);
    public string? GetLocalizedBeginingOfDescription() => beginningText.Show(m_beginingOfDescribe);

    /// <summary>Reads the translations of the three texts now (each a JSON object of language code to text, or a plain text).</summary>
    public void JsonConversionFun(string? name, string? description, string? beginning)
    {
        titleText.Read(name);
        describeText.Read(description);
        beginningText.Read(beginning);
    }

    /// <summary>
    /// The name that all three save forms store. An unknown name wins over rebateType, so a kind
    /// this build cannot interpret survives a load and a save.
    /// </summary>
    private string RebateName => UnknownRebateTypeName ?? EnumText<RebateType>.Of(rebateType);

    /// <summary>
    /// Shared by the binary and tree loads. It replaces the kind and the unknown name together, so
    /// a name left from an earlier load cannot stay behind.
    /// </summary>
    private void SetRebate(string? name)
    {
        rebateType = FeatureRead.EnumName<RebateType>(name, "the rebate kind", out var unknown);
        UnknownRebateTypeName = unknown;
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // Null texts are replaced before they reach the writer, so the binary form does not tell
        // them apart; Export and WriteJson pass the null on.
        w.Write(m_ID ?? ""); w.Write(m_time); w.Write(RebateName);
        w.Write(m_title ?? ""); w.Write(m_describe ?? ""); w.Write(m_beginingOfDescribe ?? "");
        w.Write(m_isStrongBullet);
        w.Write(m_CommodityIDList); w.Write(m_purchasePremiumLandList);
        w.Write(m_rebatePercentage);
        w.Write(m_DiamondShopPageCommodityIDList);
        w.Write((int)m_diamondShopPageType);
        FeatureRead.WriteRecords(w, m_kapowMonthlyCards, (c, bw) => c.Write(bw));
        // An item without a store discount writes an empty one, which reads back as none.
        if (m_StoreDiscount is null) w.Write(0);
        else m_StoreDiscount.Write(w);
        w.Write(m_MoneyRebate);
    }

    /// <summary>
    /// Stops where the stored format ends: format 1 ends after the strong-bullet flag, format 2
    /// adds the commodity list, and 3 or above reads the rest. Fields past the stopping point keep
    /// the values they had, which are the defaults in a new object.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        if (f < 1) return;
        m_ID = r.Read<string>(); m_time = r.Read<long>();
        var name = r.Read<string>();
        // The name is taken from the stream before this scope opens, so the scope covers just the
        // matching of the name to a kind, not the reads around it.
        using (SaveImport.Begin("A promotion day")) SetRebate(name);
        m_title = r.Read<string>(); m_describe = r.Read<string>(); m_beginingOfDescribe = r.Read<string>();
        m_isStrongBullet = r.Read<bool>();
        if (f < 2) return;
        m_CommodityIDList = r.ReadList<string>();
        if (f < 3) return;
        m_purchasePremiumLandList = r.ReadList<string>();
        m_rebatePercentage = r.Read<float>();
        m_DiamondShopPageCommodityIDList = r.ReadList<string>();
        m_diamondShopPageType = (DiamondShopPageType)r.Read<int>();
        m_kapowMonthlyCards = FeatureRead.ReadRecordsReported(r, "monthly cards", br => new SaveData_MonthlyCardItem(br), rethrow: true);
        // Takes at least the format number from the stream even when there is no discount. For a
        // stored 0 the constructor stops after that one number, WasRead is false, the field
        // becomes null, and the next number read is the money rebate.
        var discount = new SaveData_CrazyKapowStoreDiscount(r);
        m_StoreDiscount = discount.WasRead ? discount : null;
        m_MoneyRebate = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_CrazyKapowItem();
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.ID, m_ID);
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.TimeStamp, FeatureRead.Text(m_time));
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.RebateType, RebateName);
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.Title, m_title);
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.Describe, m_describe);
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.BeginningOfDescription, m_beginingOfDescribe);
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.StrongBullet, m_isStrongBullet);
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.CommodityIDList, VxSyncUtils.SerializeList(m_CommodityIDList));
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.PurchasePremiumLandList, VxSyncUtils.SerializeList(m_purchasePremiumLandList));
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.RebatePercentage, m_rebatePercentage);
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.DiamondShopPageCommodityIDList, VxSyncUtils.SerializeList(m_DiamondShopPageCommodityIDList));
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.DiamondShopPageType, (int)m_diamondShopPageType);
        // An empty list leaves the key out altogether; Import then finds nothing and keeps the
        // list it has, which is empty in a new object.
        if (m_kapowMonthlyCards.Count > 0) t.SetValue((int)SyncData_CrazyKapowItem.Keys.MonthlyCardList, FeatureRead.Indexed(m_kapowMonthlyCards));
        if (m_StoreDiscount is not null) t.SetValue((int)SyncData_CrazyKapowItem.Keys.StoreDiscout, m_StoreDiscount.Export());
        t.SetValue((int)SyncData_CrazyKapowItem.Keys.MoneyRabete, m_MoneyRebate);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_CrazyKapowItem.Keys.ID, m_ID);
        w.LongText((int)SyncData_CrazyKapowItem.Keys.TimeStamp, m_time);
        w.Put((int)SyncData_CrazyKapowItem.Keys.RebateType, RebateName);
        w.Put((int)SyncData_CrazyKapowItem.Keys.Title, m_title);
        w.Put((int)SyncData_CrazyKapowItem.Keys.Describe, m_describe);
        w.Put((int)SyncData_CrazyKapowItem.Keys.BeginningOfDescription, m_beginingOfDescribe);
        w.Put((int)SyncData_CrazyKapowItem.Keys.StrongBullet, m_isStrongBullet);
        w.List((int)SyncData_CrazyKapowItem.Keys.CommodityIDList, m_CommodityIDList);
        w.List((int)SyncData_CrazyKapowItem.Keys.PurchasePremiumLandList, m_purchasePremiumLandList);
        w.Put((int)SyncData_CrazyKapowItem.Keys.RebatePercentage, m_rebatePercentage);
        w.List((int)SyncData_CrazyKapowItem.Keys.DiamondShopPageCommodityIDList, m_DiamondShopPageCommodityIDList);
        w.Put((int)SyncData_CrazyKapowItem.Keys.DiamondShopPageType, (int)m_diamondShopPageType);
        // The same two conditions as in Export decide whether cards and discount appear, so both
        // forms leave out the same keys.
        if (m_kapowMonthlyCards.Count > 0) w.Indexed((int)SyncData_CrazyKapowItem.Keys.MonthlyCardList, m_kapowMonthlyCards);
        if (m_StoreDiscount is not null) w.Record((int)SyncData_CrazyKapowItem.Keys.StoreDiscout, m_StoreDiscount);
        w.Put((int)SyncData_CrazyKapowItem.Keys.MoneyRabete, m_MoneyRebate);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A promotion day");
        m_ID = TreeRead.String(tree, (int)SyncData_CrazyKapowItem.Keys.ID);
        m_time = TreeRead.Long(tree, (int)SyncData_CrazyKapowItem.Keys.TimeStamp);
        SetRebate(TreeRead.String(tree, (int)SyncData_CrazyKapowItem.Keys.RebateType));
        m_title = TreeRead.String(tree, (int)SyncData_CrazyKapowItem.Keys.Title);
        m_describe = TreeRead.String(tree, (int)SyncData_CrazyKapowItem.Keys.Describe);
        m_beginingOfDescribe = TreeRead.String(tree, (int)SyncData_CrazyKapowItem.Keys.BeginningOfDescription);
        m_isStrongBullet = TreeRead.Bool(tree, (int)SyncData_CrazyKapowItem.Keys.StrongBullet);
        m_CommodityIDList = FeatureRead.Strings(tree, (int)SyncData_CrazyKapowItem.Keys.CommodityIDList);
        m_purchasePremiumLandList = FeatureRead.Strings(tree, (int)SyncData_CrazyKapowItem.Keys.PurchasePremiumLandList);
        m_rebatePercentage = TreeRead.Float(tree, (int)SyncData_CrazyKapowItem.Keys.RebatePercentage);
        m_DiamondShopPageCommodityIDList = FeatureRead.Strings(tree, (int)SyncData_CrazyKapowItem.Keys.DiamondShopPageCommodityIDList);
        // The cast does not check the range: a stored 7 becomes a value without a name and is
        // written back as 7.
        m_diamondShopPageType = (DiamondShopPageType)TreeRead.Int(tree, (int)SyncData_CrazyKapowItem.Keys.DiamondShopPageType);
        // The pattern matches only a non-null result, so a missing card list leaves the current
        // one in place instead of setting null, which the Count checks in the save methods could
        // not take.
        if (FeatureRead.Children(tree, (int)SyncData_CrazyKapowItem.Keys.MonthlyCardList, n => new SaveData_MonthlyCardItem(n)) is { } cards) m_kapowMonthlyCards = cards;
        // Without this node the field is left as it is, so in a new object a day without a
        // discount stays null, the same outcome as a stored 0 in the binary form.
        if (TreeRead.Node(tree, (int)SyncData_CrazyKapowItem.Keys.StoreDiscout, out var discount)) m_StoreDiscount = new SaveData_CrazyKapowStoreDiscount(discount);
        m_MoneyRebate = TreeRead.Int(tree, (int)SyncData_CrazyKapowItem.Keys.MoneyRabete);
    }
}

/// <summary>The store discount of a promotion day of the store-discount kind; format 1.</summary>
public class SaveData_CrazyKapowStoreDiscount : IJsonSaveRecord
{
    public const int Format = 1;

    public float m_Value;
    public List<StoreDiscountPageType> m_DiscountPageTypes = new();
    public List<StoreResourceDiscountType> m_StoreResourceDiscountTypes = new();
    public List<string> m_BannerCardRewardName = new();
    public List<int> m_BannerCardRewardCost = new();
    public List<StoreResourceDiscountType> m_BannerCardResources = new();

    /// <summary>Whether the last binary read found a record (a format number above 0).</summary>
    internal bool WasRead { get; private set; }

    public SaveData_CrazyKapowStoreDiscount() { }
    public SaveData_CrazyKapowStoreDiscount(VxBinaryReader reader) => Read(reader);
    public SaveData_CrazyKapowStoreDiscount(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Turns enum kinds into the numbers that are stored, keeping order and duplicates: Limit,
    /// Gacha, Building gives 0, 1, 4. Convert is used because a generic T cannot be cast directly
    /// to int.
    /// </summary>
    private static List<int> Numbers<T>(List<T> kinds) where T : struct, Enum
    {
        var list = new List<int>(kinds.Count);
        foreach (var k in kinds) list.Add(Convert.ToInt32(k, System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>
    /// The reverse of Numbers, without a check that a number is defined, so an unknown one is kept
    /// and written back unchanged. It appends to the list it is given; the loading constructors
    /// start from empty lists.
    /// </summary>
    private static void AddKinds<T>(List<T> into, List<int> numbers) where T : struct, Enum
    {
        foreach (var n in numbers) into.Add((T)Enum.ToObject(typeof(T), n));
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_Value);
        w.Write(Numbers(m_DiscountPageTypes)); w.Write(Numbers(m_StoreResourceDiscountTypes));
        w.Write(m_BannerCardRewardName); w.Write(m_BannerCardRewardCost);
        w.Write(Numbers(m_BannerCardResources));
    }

    public void Read(VxBinaryReader r)
    {
        // Reset first, so that a read that finds no record cannot leave the flag true from an
        // earlier one. The owning day relies on it to choose between an object and null.
        WasRead = false;
        if (r.Read<int>() < 1) return;
        WasRead = true;
        m_Value = r.Read<float>();
        AddKinds(m_DiscountPageTypes, r.ReadList<int>());
        AddKinds(m_StoreResourceDiscountTypes, r.ReadList<int>());
        m_BannerCardRewardName = r.ReadList<string>();
        m_BannerCardRewardCost = r.ReadList<int>();
        AddKinds(m_BannerCardResources, r.ReadList<int>());
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_CrazyKapowStoreDiscount.Keys.Value, m_Value);
        t.SetValue((int)SyncData_CrazyKapowStoreDiscount.Keys.DiscountPageTypes, VxSyncUtils.SerializeList(Numbers(m_DiscountPageTypes)));
        t.SetValue((int)SyncData_CrazyKapowStoreDiscount.Keys.StoreResourceDiscountTypes, VxSyncUtils.SerializeList(Numbers(m_StoreResourceDiscountTypes)));
        t.SetValue((int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardRewardName, VxSyncUtils.SerializeList(m_BannerCardRewardName));
        t.SetValue((int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardRewardCost, VxSyncUtils.SerializeList(m_BannerCardRewardCost));
        t.SetValue((int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardResources, VxSyncUtils.SerializeList(Numbers(m_BannerCardResources)));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_CrazyKapowStoreDiscount.Keys.Value, m_Value);
        w.List((int)SyncData_CrazyKapowStoreDiscount.Keys.DiscountPageTypes, Numbers(m_DiscountPageTypes));
        w.List((int)SyncData_CrazyKapowStoreDiscount.Keys.StoreResourceDiscountTypes, Numbers(m_StoreResourceDiscountTypes));
        w.List((int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardRewardName, m_BannerCardRewardName);
        w.List((int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardRewardCost, m_BannerCardRewardCost);
        w.List((int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardResources, Numbers(m_BannerCardResources));
        w.EndObject();
    }

    /// <summary>
    /// Does not touch WasRead, which concerns the binary form only; here the owning day has already
    /// established that the node exists.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A store discount");
        m_Value = TreeRead.Float(tree, (int)SyncData_CrazyKapowStoreDiscount.Keys.Value);
        AddKinds(m_DiscountPageTypes, EssentialRead.Ints(tree, (int)SyncData_CrazyKapowStoreDiscount.Keys.DiscountPageTypes));
        AddKinds(m_StoreResourceDiscountTypes, EssentialRead.Ints(tree, (int)SyncData_CrazyKapowStoreDiscount.Keys.StoreResourceDiscountTypes));
        m_BannerCardRewardName = FeatureRead.Strings(tree, (int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardRewardName);
        m_BannerCardRewardCost = EssentialRead.Ints(tree, (int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardRewardCost);
        AddKinds(m_BannerCardResources, EssentialRead.Ints(tree, (int)SyncData_CrazyKapowStoreDiscount.Keys.BannerCardResources));
    }
}

/// <summary>One reward of a monthly-card promotion; format 1.</summary>
public class SaveData_MonthlyCardItem : IJsonSaveRecord
{
    public const int Format = 1;

    public string? m_rewardName;
    public int m_rewardNum;

    public SaveData_MonthlyCardItem() { }
    public SaveData_MonthlyCardItem(VxBinaryReader reader) => Read(reader);
    public SaveData_MonthlyCardItem(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Writes the number 1 first, which Read needs to tell a filled record from an empty one; name
    /// and count must follow in this order.
    /// </summary>
    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_rewardName ?? ""); w.Write(m_rewardNum); }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        m_rewardName = r.Read<string>(); m_rewardNum = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_MonthlyCardItem.Keys.RewardName, m_rewardName);
        t.SetValue((int)SyncData_MonthlyCardItem.Keys.RewardNum, m_rewardNum);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_MonthlyCardItem.Keys.RewardName, m_rewardName);
        w.Put((int)SyncData_MonthlyCardItem.Keys.RewardNum, m_rewardNum);
        w.EndObject();
    }

    /// <summary>
    /// Runs inside the scope opened by the owning day's Import, as it opens none of its own.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_rewardName = TreeRead.String(tree, (int)SyncData_MonthlyCardItem.Keys.RewardName);
        m_rewardNum = TreeRead.Int(tree, (int)SyncData_MonthlyCardItem.Keys.RewardNum);
    }
}
