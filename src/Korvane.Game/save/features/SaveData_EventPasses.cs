/*
 * Keeps the save records of the event passes: the regular small and big pass, their two
 * counterparts for new players, and the big pass's order quests with the single quests inside
 * them. A record turns itself into binary with Write, into a key-numbered tree with Export and
 * into JSON with WriteJson; Read and Import are the ways back, and the constructors call them.
 * Binary values are known only by their order, tree and JSON values only by their key number. The
 * new-player passes share one base class that does all the work, and their own classes add just
 * names and a label.
 */
namespace Zarvo.Korvane;

/// <summary>
/// Saved as its number in the binary, tree and JSON forms, as are the other states below, so the
/// numbers must not be reassigned. Reading casts the integer back without a range check, which C#
/// allows: a number with no name here is kept and written out again unchanged.
/// </summary>
public enum SPCEndState { None = 0, CanSee = 1, BuyGoldCoupon = 2, BuyGoldCoupon_JumpShop = 3, BuySurplusReward = 4, BuySurplusReward_JumpShop = 5, ClaimAllReward = 6, Seen = 7 }
public enum SPCEndSoonState { None = 0, CanSee = 1, JumpShop = 2, Seen = 3 }
public enum SPCShowFirstState { None = 0, Show = 1, Seen = 2 }
public enum BPCEndState { None = 0, CanShow = 1, BuyGoldCoupon = 2, BuyGoldCoupon_JumpShop = 3, BuyNextStage = 4, BuySurplusReward = 5, ClaimAllReward = 6, Seen = 7 }
/// <summary>
/// Used by both regular passes for their coupon popup, in spite of the prefix it shares with the
/// states of the big pass, so a change here touches both records.
/// </summary>
public enum BPCGoldCouponSuccess { None = 0, CanShow = 1, Seen = 2 }
public enum BPCShowFirstState { None = 0, CanShow = 1, Seen = 2 }
public enum BPCRewardCanClaimState { None = 0, CanShow = 1, Seen = 2 }
public enum BPCShowGoldCoupon { None = 0, CanShow = 1, CanCliamAllReward = 2, Seen = 3 }

// The bought flag and the claimed lists of the regular passes are stored under the numbers the player record gives
// the same names (73, 74, 75), not under the numbers of the passes' own lists: stored saves depend on them.

public class SyncData_SmallCheckPass : VxSyncObject
{
    public enum Keys
    {
        /// <summary>
        /// The numbers 1 to 3 are free in this list because the bought flag and the two claimed
        /// lists sit at 73 to 75. Code that looks for them at 1, 2 and 3, where the new-player
        /// passes have them, finds nothing.
        /// </summary>
        SmallPassCheckId = 0, HasBuySmallPassCheck = 73, SmallPassCheckNormalClaimedList = 74, SmallPassCheckHighLevelClaimedList = 75,
        SmallPassCheckEnd = 4, SmallPassCheckEndSoon = 5, PurchasedPackNameList = 6, IsShowGiftWindowOne = 7, IsShowGiftWindowSecond = 8,
        IsShowSmallPassCheckFirst = 9, IsBuyGoldCouponSuccess = 10,
    }
}

public class SyncData_BigCheckPass : VxSyncObject
{
    public enum Keys
    {
        /// <summary>
        /// Only the bought flag sits at 73 here; the claimed lists have 2 and 3, not 74 and 75 as
        /// in the small pass, and 1 stays free. Key 6 says small pass in its name but holds the big
        /// pass's own m_showBigPassCheckFirst.
        /// </summary>
        BigPassCheckId = 0, HasBuyBigPassCheck = 73, BigPassCheckNormalClaimedList = 2, BigPassCheckHighLevelClaimedList = 3, BigPassCheckEnd = 4,
        BigPassCheckEndSoon = 5, IsShowSmallPassCheckFirst = 6, IsBuyGoldCouponSuccess = 7, IsShowGoldCoupon = 8, IsFirstRewardCanClaim = 9,
    }
}

public class SyncData_BigPassCheckNewPerson : VxSyncObject
{
    public enum Keys
    {
        /// <summary>
        /// Here the bought flag is at 1, not at 73 as in the regular big pass, so the two trees
        /// can't be read with each other's keys.
        /// </summary>
        BigPassCheckId = 0, HasBuyBigPassCheck = 1, BigPassCheckNormalClaimedList = 2, BigPassCheckHighLevelClaimedList = 3,
        TeaserStartDateTimestamp = 4, StartDateTimestamp = 5, EndDateTimestamp = 6, ExtraDateTimestamp = 7, OnlineBigPassCheckId = 8,
    }
}

public class SyncData_SmallPassCheckNewPerson : VxSyncObject
{
    public enum Keys
    {
        /// <summary>
        /// Number for number the same as the keys of the big new-player pass, which is what lets
        /// one base class with one private key list store both.
        /// </summary>
        SmallPassCheckId = 0, HasBuySmallPassCheck = 1, SmallPassCheckNormalClaimedList = 2, SmallPassCheckHighLevelClaimedList = 3,
        TeaserStartDateTimestamp = 4, StartDateTimestamp = 5, EndDateTimestamp = 6, ExtraDateTimestamp = 7, OnlineSmallPassCheckId = 8,
    }
}

public class SyncData_BigPassCheckOrderQuests : VxSyncObject
{
    /// <summary>
    /// SaveData_BigPassCheckOrderQuests uses these keys directly in all its tree and JSON code, so
    /// they are the stored numbers and not just a copy of them. ActiveQuests holds the nested
    /// quests, whose own keys start again at 0.
    /// </summary>
    public enum Keys { ID = 0, IsStarted = 1, LastRefreshTime = 2, LastShopRefreshTime = 3, TotalRefreshCount = 4, ActiveQuests = 5, RefreshCountDay = 6 }
}

public class SyncData_BigPassCheckOrderActiveQuest : VxSyncObject
{
    public enum Keys { QuestId = 0, QuestTextKey = 1, RequestedItemId = 2, RequestedItemCount = 3, CollectedItemCount = 4, RewardedItemId = 5, RewardItemCount = 6 }
}

/// <summary>The small event pass: its id, the bought paid track, the claimed stages and its popup states; format 5.</summary>
public class SaveData_SmallCheckPass : IJsonSaveRecord
{
    /// <summary>
    /// The head of the binary record. Read checks it in four places, because formats 2 to 5 each
    /// add fields behind those of the format before.
    /// </summary>
    public const int Format = 5;
    /// <summary>
    /// The stored keys, equal to those of SyncData_SmallCheckPass. Export fills a plain
    /// VxSyncObject through this enum, so the compiler won't notice if the two lists drift apart.
    /// </summary>
    private enum K { Id = 0, Bought = 73, Normal = 74, High = 75, End = 4, EndSoon = 5, Packs = 6, GiftOne = 7, GiftTwo = 8, ShowFirst = 9, CouponSuccess = 10 }

    public string? m_smallPassCheckId;
    public bool m_hasBuySmallPassCheck;
    public List<int> m_smallPassCheckNormalClaimedList = new(), m_smallPassCheckHighLevelClaimedList = new();
    public SPCEndState m_smallPassCheckEnd;
    public SPCEndSoonState m_smallPassCheckEndSoon;
    public List<string> m_purchasedPackNameList = new();
    public bool m_isShowGiftWindowOne, m_isShowGiftWindowSecond;
    public SPCShowFirstState m_showSmallPassCheckFirst;
    public BPCGoldCouponSuccess m_isBuyGoldCouponSuccess;

    public SaveData_SmallCheckPass() { }
    public SaveData_SmallCheckPass(VxBinaryReader reader) => Read(reader);
    public SaveData_SmallCheckPass(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The states go out as plain integers and a null id as an empty string. The order has to stay
    /// that of Read, with new fields only after the last one.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_smallPassCheckId ?? ""); w.Write(m_hasBuySmallPassCheck);
        w.Write(m_smallPassCheckNormalClaimedList); w.Write(m_smallPassCheckHighLevelClaimedList);
        w.Write((int)m_smallPassCheckEnd); w.Write((int)m_smallPassCheckEndSoon);
        w.Write(m_purchasedPackNameList); w.Write(m_isShowGiftWindowOne); w.Write(m_isShowGiftWindowSecond);
        w.Write((int)m_showSmallPassCheckFirst); w.Write((int)m_isBuyGoldCouponSuccess);
    }

    /// <summary>
    /// Format 1 ends after the claimed lists, 2 after the two end states, 3 after the gift window
    /// flags, 4 after the first-show state, and 5 has the coupon state too. What a record lacks
    /// keeps its initial value: after a format 2 record the pack list is empty, both gift flags are
    /// false and the last two states are None.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        if (f < 1) return;
        m_smallPassCheckId = r.Read<string>(); m_hasBuySmallPassCheck = r.Read<bool>();
        m_smallPassCheckNormalClaimedList = r.ReadList<int>(); m_smallPassCheckHighLevelClaimedList = r.ReadList<int>();
        if (f == 1) return;
        m_smallPassCheckEnd = (SPCEndState)r.Read<int>(); m_smallPassCheckEndSoon = (SPCEndSoonState)r.Read<int>();
        // Only format 2 can leave here, since 1 and everything lower have already returned.
        if (f < 3) return;
        m_purchasedPackNameList = r.ReadList<string>(); m_isShowGiftWindowOne = r.Read<bool>(); m_isShowGiftWindowSecond = r.Read<bool>();
        if (f == 3) return;
        m_showSmallPassCheckFirst = (SPCShowFirstState)r.Read<int>();
        if (f > 4) m_isBuyGoldCouponSuccess = (BPCGoldCouponSuccess)r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)K.Id, m_smallPassCheckId);
        t.SetValue((int)K.Bought, m_hasBuySmallPassCheck);
        // The lists enter the tree in the serialized form that VxSyncUtils gives, while WriteJson
        // hands the list itself to the writer under the same key. Import reads them with
        // EssentialRead.Ints, and the pack names with FeatureRead.Strings.
        t.SetValue((int)K.Normal, VxSyncUtils.SerializeList(m_smallPassCheckNormalClaimedList));
        t.SetValue((int)K.High, VxSyncUtils.SerializeList(m_smallPassCheckHighLevelClaimedList));
        t.SetValue((int)K.End, (int)m_smallPassCheckEnd);
        t.SetValue((int)K.EndSoon, (int)m_smallPassCheckEndSoon);
        t.SetValue((int)K.Packs, VxSyncUtils.SerializeList(m_purchasedPackNameList));
        t.SetValue((int)K.GiftOne, m_isShowGiftWindowOne);
        t.SetValue((int)K.GiftTwo, m_isShowGiftWindowSecond);
        t.SetValue((int)K.ShowFirst, (int)m_showSmallPassCheckFirst);
        t.SetValue((int)K.CouponSuccess, (int)m_isBuyGoldCouponSuccess);
        return t;
    }

    /// <summary>
    /// Repeats the keys of Export one for one; a field added there has to be added here by hand,
    /// and to Import as well.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, m_smallPassCheckId);
        w.Put((int)K.Bought, m_hasBuySmallPassCheck);
        w.List((int)K.Normal, m_smallPassCheckNormalClaimedList);
        w.List((int)K.High, m_smallPassCheckHighLevelClaimedList);
        w.Put((int)K.End, (int)m_smallPassCheckEnd);
        w.Put((int)K.EndSoon, (int)m_smallPassCheckEndSoon);
        w.List((int)K.Packs, m_purchasedPackNameList);
        w.Put((int)K.GiftOne, m_isShowGiftWindowOne);
        w.Put((int)K.GiftTwo, m_isShowGiftWindowSecond);
        w.Put((int)K.ShowFirst, (int)m_showSmallPassCheckFirst);
        w.Put((int)K.CouponSuccess, (int)m_isBuyGoldCouponSuccess);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Lives until the method ends, so it must stay ahead of the reads it is meant to cover.
        using var faults = SaveImport.Begin("The small pass");
        m_smallPassCheckId = TreeRead.String(tree, (int)K.Id);
        m_hasBuySmallPassCheck = TreeRead.Bool(tree, (int)K.Bought);
        m_smallPassCheckNormalClaimedList = EssentialRead.Ints(tree, (int)K.Normal);
        m_smallPassCheckHighLevelClaimedList = EssentialRead.Ints(tree, (int)K.High);
        m_smallPassCheckEnd = (SPCEndState)TreeRead.Int(tree, (int)K.End);
        m_smallPassCheckEndSoon = (SPCEndSoonState)TreeRead.Int(tree, (int)K.EndSoon);
        m_purchasedPackNameList = FeatureRead.Strings(tree, (int)K.Packs);
        m_isShowGiftWindowOne = TreeRead.Bool(tree, (int)K.GiftOne);
        m_isShowGiftWindowSecond = TreeRead.Bool(tree, (int)K.GiftTwo);
        m_showSmallPassCheckFirst = (SPCShowFirstState)TreeRead.Int(tree, (int)K.ShowFirst);
        m_isBuyGoldCouponSuccess = (BPCGoldCouponSuccess)TreeRead.Int(tree, (int)K.CouponSuccess);
    }
}

/// <summary>The big event pass: its id, the bought paid track, the claimed stages and its popup states; format 1.</summary>
public class SaveData_BigCheckPass : IJsonSaveRecord
{
    public const int Format = 1;
    /// <summary>
    /// Mixed numbering on purpose of the stored data: 73 for the bought flag next to 2 and 3 for
    /// the lists. Bringing it into line with the small pass would make Import lose the claimed
    /// stages of existing saves.
    /// </summary>
    private enum K { Id = 0, Bought = 73, Normal = 2, High = 3, End = 4, EndSoon = 5, ShowFirst = 6, CouponSuccess = 7, ShowCoupon = 8, FirstReward = 9 }

    public string? m_bigPassCheckId;
    public bool m_hasBuyBigPassCheck;
    public List<int> m_bigPassCheckNormalClaimedList = new(), m_bigPassCheckHighLevelClaimedList = new();
    public BPCEndState m_bigPassCheckEnd;
    /// <summary>
    /// A plain integer, where the small pass has an enum for the same popup; it is stored and read
    /// without a cast, and no names for its values are given here.
    /// </summary>
    public int m_bigPassCheckEndSoon;
    public BPCShowFirstState m_showBigPassCheckFirst;
    public BPCGoldCouponSuccess m_isBuyGoldCouponSuccess;
    public BPCShowGoldCoupon m_isShowGoldCoupon;
    public BPCRewardCanClaimState m_isFirstRewardCanClaim;

    public SaveData_BigCheckPass() { }
    public SaveData_BigCheckPass(VxBinaryReader reader) => Read(reader);
    public SaveData_BigCheckPass(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_bigPassCheckId ?? ""); w.Write(m_hasBuyBigPassCheck);
        w.Write(m_bigPassCheckNormalClaimedList); w.Write(m_bigPassCheckHighLevelClaimedList);
        w.Write((int)m_bigPassCheckEnd); w.Write(m_bigPassCheckEndSoon); w.Write((int)m_showBigPassCheckFirst);
        w.Write((int)m_isBuyGoldCouponSuccess); w.Write((int)m_isShowGoldCoupon); w.Write((int)m_isFirstRewardCanClaim);
    }

    public void Read(VxBinaryReader r)
    {
        // There is one layout only, so the number isn't kept: below 1 the object keeps its initial
        // values, and from 1 on the same ten fields are read. A field added later needs the number
        // in a variable, as in the small pass, to tell old records from new ones.
        if (r.Read<int>() < 1) return;
        m_bigPassCheckId = r.Read<string>(); m_hasBuyBigPassCheck = r.Read<bool>();
        m_bigPassCheckNormalClaimedList = r.ReadList<int>(); m_bigPassCheckHighLevelClaimedList = r.ReadList<int>();
        m_bigPassCheckEnd = (BPCEndState)r.Read<int>(); m_bigPassCheckEndSoon = r.Read<int>(); m_showBigPassCheckFirst = (BPCShowFirstState)r.Read<int>();
        m_isBuyGoldCouponSuccess = (BPCGoldCouponSuccess)r.Read<int>(); m_isShowGoldCoupon = (BPCShowGoldCoupon)r.Read<int>();
        m_isFirstRewardCanClaim = (BPCRewardCanClaimState)r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        // The id may be null here, whereas Write stores "" for it; a pass without an id can
        // therefore come back as null or as empty, depending on the form it was saved in.
        t.SetValue((int)K.Id, m_bigPassCheckId);
        t.SetValue((int)K.Bought, m_hasBuyBigPassCheck);
        t.SetValue((int)K.Normal, VxSyncUtils.SerializeList(m_bigPassCheckNormalClaimedList));
        t.SetValue((int)K.High, VxSyncUtils.SerializeList(m_bigPassCheckHighLevelClaimedList));
        t.SetValue((int)K.End, (int)m_bigPassCheckEnd);
        t.SetValue((int)K.EndSoon, m_bigPassCheckEndSoon);
        t.SetValue((int)K.ShowFirst, (int)m_showBigPassCheckFirst);
        t.SetValue((int)K.CouponSuccess, (int)m_isBuyGoldCouponSuccess);
        t.SetValue((int)K.ShowCoupon, (int)m_isShowGoldCoupon);
        t.SetValue((int)K.FirstReward, (int)m_isFirstRewardCanClaim);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, m_bigPassCheckId);
        w.Put((int)K.Bought, m_hasBuyBigPassCheck);
        w.List((int)K.Normal, m_bigPassCheckNormalClaimedList);
        w.List((int)K.High, m_bigPassCheckHighLevelClaimedList);
        w.Put((int)K.End, (int)m_bigPassCheckEnd);
        w.Put((int)K.EndSoon, m_bigPassCheckEndSoon);
        w.Put((int)K.ShowFirst, (int)m_showBigPassCheckFirst);
        w.Put((int)K.CouponSuccess, (int)m_isBuyGoldCouponSuccess);
        w.Put((int)K.ShowCoupon, (int)m_isShowGoldCoupon);
        w.Put((int)K.FirstReward, (int)m_isFirstRewardCanClaim);
        w.EndObject();
    }

    /// <summary>
    /// Sets every field of the record, so unlike a Read that returns early it leaves nothing of an
    /// earlier state behind.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The big pass");
        m_bigPassCheckId = TreeRead.String(tree, (int)K.Id);
        m_hasBuyBigPassCheck = TreeRead.Bool(tree, (int)K.Bought);
        m_bigPassCheckNormalClaimedList = EssentialRead.Ints(tree, (int)K.Normal);
        m_bigPassCheckHighLevelClaimedList = EssentialRead.Ints(tree, (int)K.High);
        m_bigPassCheckEnd = (BPCEndState)TreeRead.Int(tree, (int)K.End);
        m_bigPassCheckEndSoon = TreeRead.Int(tree, (int)K.EndSoon);
        m_showBigPassCheckFirst = (BPCShowFirstState)TreeRead.Int(tree, (int)K.ShowFirst);
        m_isBuyGoldCouponSuccess = (BPCGoldCouponSuccess)TreeRead.Int(tree, (int)K.CouponSuccess);
        m_isShowGoldCoupon = (BPCShowGoldCoupon)TreeRead.Int(tree, (int)K.ShowCoupon);
        m_isFirstRewardCanClaim = (BPCRewardCanClaimState)TreeRead.Int(tree, (int)K.FirstReward);
    }
}

/// <summary>
/// A pass for new players (the small and the big one share the layout): its id, the bought paid track, the claimed
/// stages, four time stamps and the id of the live pass it stands in for; format 1.
/// </summary>
public abstract class SaveData_PassCheckNewPersonBase : IJsonSaveRecord
{
    public const int Format = 1;
    /// <summary>
    /// One key list for both new-player passes, which works because their two public key lists have
    /// the same numbers. If one of them ever needs a key of its own, the shared methods below have
    /// to be split.
    /// </summary>
    private enum K { Id = 0, Bought = 1, Normal = 2, High = 3, Teaser = 4, Start = 5, End = 6, Extra = 7, Online = 8 }

    /// <summary>
    /// The subclasses give these two out under their own property names, so there is one stored
    /// value behind both the general and the pass-specific access.
    /// </summary>
    protected string? id, onlineId;
    public bool m_hasBuy;
    public List<int> m_normalClaimedList = new(), m_highLevelClaimedList = new();
    public long m_teaserStartDateTimestamp, m_startDateTimestamp, m_endDateTimestamp, m_extraDateTimestamp;

    /// <summary>
    /// The label Import opens its fault scope with. Import can run from a subclass constructor, so
    /// an override must not depend on anything that constructor sets later; the two here return
    /// constants.
    /// </summary>
    protected abstract string What { get; }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(id ?? ""); w.Write(m_hasBuy);
        w.Write(m_normalClaimedList); w.Write(m_highLevelClaimedList);
        // Four time stamps of the same type stand side by side: teaser, start, end, extra.
        // Swapping two of them here but not in Read would go through the compiler and quietly
        // exchange the dates.
        w.Write(m_teaserStartDateTimestamp); w.Write(m_startDateTimestamp); w.Write(m_endDateTimestamp); w.Write(m_extraDateTimestamp);
        w.Write(onlineId ?? "");
    }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        id = r.Read<string>(); m_hasBuy = r.Read<bool>();
        m_normalClaimedList = r.ReadList<int>(); m_highLevelClaimedList = r.ReadList<int>();
        m_teaserStartDateTimestamp = r.Read<long>(); m_startDateTimestamp = r.Read<long>(); m_endDateTimestamp = r.Read<long>(); m_extraDateTimestamp = r.Read<long>();
        onlineId = r.Read<string>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)K.Id, id);
        t.SetValue((int)K.Bought, m_hasBuy);
        t.SetValue((int)K.Normal, VxSyncUtils.SerializeList(m_normalClaimedList));
        t.SetValue((int)K.High, VxSyncUtils.SerializeList(m_highLevelClaimedList));
        // The time stamps are stored as text in the tree and written with LongText in the JSON,
        // and Import turns them back into numbers with TreeRead.Long.
        t.SetValue((int)K.Teaser, FeatureRead.Text(m_teaserStartDateTimestamp));
        t.SetValue((int)K.Start, FeatureRead.Text(m_startDateTimestamp));
        t.SetValue((int)K.End, FeatureRead.Text(m_endDateTimestamp));
        t.SetValue((int)K.Extra, FeatureRead.Text(m_extraDateTimestamp));
        t.SetValue((int)K.Online, onlineId);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, id);
        w.Put((int)K.Bought, m_hasBuy);
        w.List((int)K.Normal, m_normalClaimedList);
        w.List((int)K.High, m_highLevelClaimedList);
        w.LongText((int)K.Teaser, m_teaserStartDateTimestamp);
        w.LongText((int)K.Start, m_startDateTimestamp);
        w.LongText((int)K.End, m_endDateTimestamp);
        w.LongText((int)K.Extra, m_extraDateTimestamp);
        w.Put((int)K.Online, onlineId);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin(What);
        id = TreeRead.String(tree, (int)K.Id);
        m_hasBuy = TreeRead.Bool(tree, (int)K.Bought);
        m_normalClaimedList = EssentialRead.Ints(tree, (int)K.Normal);
        m_highLevelClaimedList = EssentialRead.Ints(tree, (int)K.High);
        m_teaserStartDateTimestamp = TreeRead.Long(tree, (int)K.Teaser);
        m_startDateTimestamp = TreeRead.Long(tree, (int)K.Start);
        m_endDateTimestamp = TreeRead.Long(tree, (int)K.End);
        m_extraDateTimestamp = TreeRead.Long(tree, (int)K.Extra);
        onlineId = TreeRead.String(tree, (int)K.Online);
    }
}

public class SaveData_SmallPassCheckNewPerson : SaveData_PassCheckNewPersonBase
{
    public SaveData_SmallPassCheckNewPerson() { }
    /// <summary>
    /// The base class has no constructor that takes a reader or a tree, so each subclass calls the
    /// inherited Read or Import itself. By then the field initialisers have run, and a record with
    /// a format below 1 leaves two empty lists and not null.
    /// </summary>
    public SaveData_SmallPassCheckNewPerson(VxBinaryReader reader) => Read(reader);
    public SaveData_SmallPassCheckNewPerson(VxSyncObject tree) => Import(tree);

    protected override string What => "The small pass for new players";
    public string? m_smallPassCheckId { get => id; set => id = value; }
    public bool m_hasBuySmallPassCheck { get => m_hasBuy; set => m_hasBuy = value; }
    /// <summary>
    /// Hands out the base class's list itself, not a copy: adding a stage through this property
    /// changes what gets saved, and setting it replaces the list that Write, Export and WriteJson
    /// use.
    /// </summary>
    public List<int> m_smallPassCheckNormalClaimedList { get => m_normalClaimedList; set => m_normalClaimedList = value; }
    public List<int> m_smallPassCheckHighLevelClaimedList { get => m_highLevelClaimedList; set => m_highLevelClaimedList = value; }
    public string? m_onlineSmallPassCheckId { get => onlineId; set => onlineId = value; }
}

public class SaveData_BigPassCheckNewPerson : SaveData_PassCheckNewPersonBase
{
    public SaveData_BigPassCheckNewPerson() { }
    public SaveData_BigPassCheckNewPerson(VxBinaryReader reader) => Read(reader);
    public SaveData_BigPassCheckNewPerson(VxSyncObject tree) => Import(tree);

    protected override string What => "The big pass for new players";
    /// <summary>
    /// Like the small pass's properties, these only forward to the base class. They hold nothing
    /// themselves, so the save methods need not know them and a new one needs no storage code
    /// unless it brings a new base field.
    /// </summary>
    public string? m_bigPassCheckId { get => id; set => id = value; }
    public bool m_hasBuyBigPassCheck { get => m_hasBuy; set => m_hasBuy = value; }
    public List<int> m_bigPassCheckNormalClaimedList { get => m_normalClaimedList; set => m_normalClaimedList = value; }
    public List<int> m_bigPassCheckHighLevelClaimedList { get => m_highLevelClaimedList; set => m_highLevelClaimedList = value; }
    public string? m_onlineBigPassCheckId { get => onlineId; set => onlineId = value; }
}

/// <summary>
/// The big pass's order quests: the event id, the refresh times (UTC file times), the refresh count with the UTC day
/// it counts for (format 2; 0 in older saves) and the active quests.
/// </summary>
public class SaveData_BigPassCheckOrderQuests : IJsonSaveRecord
{
    /// <summary>
    /// An instance field here, not a constant as in the other records. Read takes the stored number
    /// into a local variable and leaves this one alone, so an object loaded from a format 1 save is
    /// written back as format 2, with the day included.
    /// </summary>
    public int Format = 2;
    public string? m_id;
    public bool m_isStarted;
    /// <summary>
    /// The day belongs to m_totalRefreshCount: it tells for which day that count holds, so code
    /// that changes one should look at the other. All three are long values and go into the tree as
    /// text.
    /// </summary>
    public long m_lastRefreshTime, m_lastShopRefreshTime, m_refreshCountDay;
    public int m_totalRefreshCount;
    public List<SaveData_BigPassCheckOrderActiveQuest> m_activeQuests = new();

    public SaveData_BigPassCheckOrderQuests() { }
    public SaveData_BigPassCheckOrderQuests(VxBinaryReader reader) => Read(reader);
    public SaveData_BigPassCheckOrderQuests(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_id ?? ""); w.Write(m_isStarted); w.Write(m_lastRefreshTime); w.Write(m_lastShopRefreshTime); w.Write(m_totalRefreshCount);
        FeatureRead.WriteRecords(w, m_activeQuests, (q, bw) => q.Write(bw));
        // Comes after the quests and not beside the other times, so that the fields of format 1
        // are still an unbroken beginning of format 2.
        w.Write(m_refreshCountDay);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        m_id = r.Read<string>(); m_isStarted = r.Read<bool>(); m_lastRefreshTime = r.Read<long>(); m_lastShopRefreshTime = r.Read<long>();
        m_totalRefreshCount = r.Read<int>();
        // Must be read before the day, even by code that only wants the day, because the quests
        // lie in front of it. Each quest begins with its own format number, independent of the one
        // read above.
        m_activeQuests = FeatureRead.ReadRecords(r, "order quests", br => new SaveData_BigPassCheckOrderActiveQuest(br));
        // A format 1 record leaves the day at 0 while its refresh count is still taken over. For
        // example, a stored count of 3 comes back as 3 with day 0, a day that no current date
        // matches.
        if (format >= 2) m_refreshCountDay = r.Read<long>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_BigPassCheckOrderQuests();
        t.SetValue((int)SyncData_BigPassCheckOrderQuests.Keys.ID, m_id);
        t.SetValue((int)SyncData_BigPassCheckOrderQuests.Keys.IsStarted, m_isStarted);
        t.SetValue((int)SyncData_BigPassCheckOrderQuests.Keys.LastRefreshTime, FeatureRead.Text(m_lastRefreshTime));
        t.SetValue((int)SyncData_BigPassCheckOrderQuests.Keys.LastShopRefreshTime, FeatureRead.Text(m_lastShopRefreshTime));
        t.SetValue((int)SyncData_BigPassCheckOrderQuests.Keys.TotalRefreshCount, m_totalRefreshCount);
        // Puts the quests under a single key as nested nodes; Import rebuilds them through the
        // tree constructor of the quest record, and WriteJson has Indexed for the same key.
        t.SetValue((int)SyncData_BigPassCheckOrderQuests.Keys.ActiveQuests, FeatureRead.Indexed(m_activeQuests));
        t.SetValue((int)SyncData_BigPassCheckOrderQuests.Keys.RefreshCountDay, FeatureRead.Text(m_refreshCountDay));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_BigPassCheckOrderQuests.Keys.ID, m_id);
        w.Put((int)SyncData_BigPassCheckOrderQuests.Keys.IsStarted, m_isStarted);
        w.LongText((int)SyncData_BigPassCheckOrderQuests.Keys.LastRefreshTime, m_lastRefreshTime);
        w.LongText((int)SyncData_BigPassCheckOrderQuests.Keys.LastShopRefreshTime, m_lastShopRefreshTime);
        w.Put((int)SyncData_BigPassCheckOrderQuests.Keys.TotalRefreshCount, m_totalRefreshCount);
        w.Indexed((int)SyncData_BigPassCheckOrderQuests.Keys.ActiveQuests, m_activeQuests);
        w.LongText((int)SyncData_BigPassCheckOrderQuests.Keys.RefreshCountDay, m_refreshCountDay);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The order quests");
        m_id = TreeRead.String(tree, (int)SyncData_BigPassCheckOrderQuests.Keys.ID);
        m_isStarted = TreeRead.Bool(tree, (int)SyncData_BigPassCheckOrderQuests.Keys.IsStarted);
        m_lastRefreshTime = TreeRead.Long(tree, (int)SyncData_BigPassCheckOrderQuests.Keys.LastRefreshTime);
        m_lastShopRefreshTime = TreeRead.Long(tree, (int)SyncData_BigPassCheckOrderQuests.Keys.LastShopRefreshTime);
        m_totalRefreshCount = TreeRead.Int(tree, (int)SyncData_BigPassCheckOrderQuests.Keys.TotalRefreshCount);
        // When Children gives null the list becomes empty, so code that walks the quests doesn't
        // have to check for null.
        m_activeQuests = FeatureRead.Children(tree, (int)SyncData_BigPassCheckOrderQuests.Keys.ActiveQuests, n => new SaveData_BigPassCheckOrderActiveQuest(n)) ?? new();
        m_refreshCountDay = TreeRead.Long(tree, (int)SyncData_BigPassCheckOrderQuests.Keys.RefreshCountDay);
    }
}

/// <summary>One active order quest of the big pass; format 1.</summary>
public class SaveData_BigPassCheckOrderActiveQuest : IJsonSaveRecord
{
    /// <summary>
    /// Counts for the quest alone. The quests lie one after another inside the order-quest record,
    /// so a field added here needs its own higher number and a guarded read, whatever the format of
    /// the record around it.
    /// </summary>
    public const int Format = 1;
    public string? m_questId, m_questTextKey, m_requestedItemId;
    /// <summary>
    /// Requested and collected are stored as two separate numbers. Nothing here compares or limits
    /// them, so a collected count above the requested one is saved and loaded as it is.
    /// </summary>
    public int m_requestedItemCount, m_collectedItemCount;
    public string? m_rewardedItemId;
    public int m_rewardItemCount;

    public SaveData_BigPassCheckOrderActiveQuest() { }
    public SaveData_BigPassCheckOrderActiveQuest(VxBinaryReader reader) => Read(reader);
    public SaveData_BigPassCheckOrderActiveQuest(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_questId ?? ""); w.Write(m_questTextKey ?? ""); w.Write(m_requestedItemId ?? "");
        // The reward id stands between the counts, so the order is collected count, reward id,
        // reward count; Read relies on just that sequence.
        w.Write(m_requestedItemCount); w.Write(m_collectedItemCount); w.Write(m_rewardedItemId ?? ""); w.Write(m_rewardItemCount);
    }

    public void Read(VxBinaryReader r)
    {
        // Below format 1 the quest keeps null ids and counts of 0, but the object still exists, so
        // code that goes through the quests can meet one without an id.
        if (r.Read<int>() < 1) return;
        m_questId = r.Read<string>(); m_questTextKey = r.Read<string>(); m_requestedItemId = r.Read<string>();
        m_requestedItemCount = r.Read<int>(); m_collectedItemCount = r.Read<int>(); m_rewardedItemId = r.Read<string>(); m_rewardItemCount = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_BigPassCheckOrderActiveQuest.Keys.QuestId, m_questId);
        t.SetValue((int)SyncData_BigPassCheckOrderActiveQuest.Keys.QuestTextKey, m_questTextKey);
        t.SetValue((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RequestedItemId, m_requestedItemId);
        t.SetValue((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RequestedItemCount, m_requestedItemCount);
        t.SetValue((int)SyncData_BigPassCheckOrderActiveQuest.Keys.CollectedItemCount, m_collectedItemCount);
        t.SetValue((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RewardedItemId, m_rewardedItemId);
        t.SetValue((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RewardItemCount, m_rewardItemCount);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_BigPassCheckOrderActiveQuest.Keys.QuestId, m_questId);
        w.Put((int)SyncData_BigPassCheckOrderActiveQuest.Keys.QuestTextKey, m_questTextKey);
        w.Put((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RequestedItemId, m_requestedItemId);
        w.Put((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RequestedItemCount, m_requestedItemCount);
        w.Put((int)SyncData_BigPassCheckOrderActiveQuest.Keys.CollectedItemCount, m_collectedItemCount);
        w.Put((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RewardedItemId, m_rewardedItemId);
        w.Put((int)SyncData_BigPassCheckOrderActiveQuest.Keys.RewardItemCount, m_rewardItemCount);
        w.EndObject();
    }

    /// <summary>
    /// Opens no fault scope of its own; when the order quests are imported, it runs inside the one
    /// opened there.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_questId = TreeRead.String(tree, (int)SyncData_BigPassCheckOrderActiveQuest.Keys.QuestId);
        m_questTextKey = TreeRead.String(tree, (int)SyncData_BigPassCheckOrderActiveQuest.Keys.QuestTextKey);
        m_requestedItemId = TreeRead.String(tree, (int)SyncData_BigPassCheckOrderActiveQuest.Keys.RequestedItemId);
        m_requestedItemCount = TreeRead.Int(tree, (int)SyncData_BigPassCheckOrderActiveQuest.Keys.RequestedItemCount);
        m_collectedItemCount = TreeRead.Int(tree, (int)SyncData_BigPassCheckOrderActiveQuest.Keys.CollectedItemCount);
        m_rewardedItemId = TreeRead.String(tree, (int)SyncData_BigPassCheckOrderActiveQuest.Keys.RewardedItemId);
        m_rewardItemCount = TreeRead.Int(tree, (int)SyncData_BigPassCheckOrderActiveQuest.Keys.RewardItemCount);
    }
}
