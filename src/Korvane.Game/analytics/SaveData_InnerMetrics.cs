/*
 * Holds a player's spending totals, purchase prices, milestone flags and half-way lists, and moves
 * them between memory and two stored forms: a tree of numbered keys and a versioned binary stream.
 * Export builds the tree through Emit, WriteJson writes the same content straight to text, and
 * Import reads a tree back after renumbering one that uses the early key order. Write and Read
 * handle the binary form, where position and not a key identifies a value, so the two must name
 * the fields in the same sequence. Both readers upgrade older data as they load: Import goes by
 * the stored format value, Read by the number that leads the stream.
 */
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>The rewarded-video features whose daily allowance resets once for paying players, in list order.</summary>
public enum NeedHalfWayType { VideoSnowFlake = 0, VictoryChest = 1, SleepRoom = 2, VideoSnowFlakeSecret = 3 }

/// <summary>The pending change of a player between paying and unpaid, per half-way feature.</summary>
public enum DeadBeatState { UnpaidToPaidOldUser = -1, Unchanged = 0, PaidToUnpaid = 1 }

/// <summary>Key tree of the inner metrics. The stored numbers are fixed; 8 holds a flag kept only to be written back.</summary>
public class SyncData_InnerMetrics : VxSyncObject
{
    /// <summary>
    /// These numbers are the keys inside stored trees, so renumbering an entry would make existing
    /// saves load into the wrong fields. A new entry needs an unused number, such as 41. Keys 32
    /// and 34 also serve to recognise the early numbering, so 32 has to stay a plain flag and 34 a
    /// list.
    /// </summary>
    public enum Keys
    {
        GemsSpent = 0, GemsPurchased = 1, NumPurchasesMade = 2, NumAdsWatched = 3, MetricsOn = 4,
        TimeStampFirstSession = 5, TimeStampMostRecentSpend = 6, TimeStampMostRecentAdDialog = 7, Reserved = 8,
        DollarsSpent = 9, EventSentLevel20Complete = 10, EventSentLevel30Complete = 11, EventSentLevel10Complete = 12,
        EventSentLevel100Complete = 13, EventSentFirstPurchase = 14, EventSentDay30 = 15, EventSentDay7 = 16,
        DollarsSpentVerified = 17, EventSentLevel1Complete = 18, EventSentLevel5Complete = 19, EventSentHomeUnlocked = 20,
        ChestOpenWithGem = 21, EventSent5PlusChestsOpenedWithGem = 22, EventSent7PlusChestsOpenedWithGem = 23,
        EventSentLevel50Complete = 24, EventSentFirstTimeLiveEvent = 25, EventSentRavoviduPower30Reached = 26,
        EventSentLevel15Complete = 27, EventSentDay1 = 28, HighestRavoviduPower = 29, EventSent19Minutes = 30,
        EventSent40Minutes = 31, EventSent60Minutes = 32, HalfWayPay = 33, HalfWayPayCharge = 34, Format = 35,
        PurchasedCRMOfferMaxPrice = 36, PurchasedMaxPrice = 37, PurchasedAvgPrice = 38, PaymentRecords = 39,
        CumulativeRechargePay = 40,
    }

    public SyncData_InnerMetrics() { }
    public SyncData_InnerMetrics(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// The player's spending and purchase statistics and the one-shot milestone flags (file "_InnerMetrics", format 16).
/// A value of the wrong kind is reported once per import and keeps its default; the other values load.
/// </summary>
public sealed class SaveData_InnerMetrics : IJsonSaveRecord, IBinarySerialization
{
    /// <summary>
    /// Raising this number goes with appending the new values at the end of Write and adding a
    /// matching "f &gt;=" gate at the end of Read's chain. Import only distinguishes 0 from other
    /// values.
    /// </summary>
    public const int FormatNumber = 16;
    public const string SaveFileName = "_InnerMetrics.txt";
    public const string TempSaveFileName = "_InnerMetrics_TEMP.txt";
    public const string BackupSaveFileName = "_InnerMetrics_BACKUP.txt";

    /// <summary>The camp's total creature power that decides how an old unpaid player's half-way states start.</summary>
    public static Func<int> TotalRavoviduPower = () => DrawnObject.TotalRavoviduPower;

    /// <summary>
    /// A value of at least 1 in GemsPurchased or NumPurchasesMade marks the player as paying when
    /// older data is upgraded. NumPurchasesMade also decides whether the binary form contains a
    /// spend time.
    /// </summary>
    public int GemsSpent, GemsPurchased, NumPurchasesMade, NumAdsWatched;
    public bool MetricsOn = true;
    /// <summary>
    /// Starts as the creation time of the record, and Import leaves it so when the tree has no node
    /// for it.
    /// </summary>
    public TimeStamp? TimeStamp_FirstSession = TimeStamp.Current;
    /// <summary>
    /// Null means no spend time is known. The tree then leaves the key out, while Write puts in the
    /// current time if purchases were counted.
    /// </summary>
    public TimeStamp? TimeStamp_MostRecentSpend;
    public TimeStamp? TimeStamp_MostRecentAdDialog = TimeStamp.Current;
    public int DollarsSpent;
    public bool reservedFlag;
    public bool eventSentLevel10Complete, eventSentLevel20Complete, eventSentLevel30Complete, eventSentLevel100Complete,
        eventSentFirstPurchase, eventSentDay30, eventSentDay7, eventSent19Minutes, eventSent40Minutes, eventSent60Minutes;
    /// <summary>
    /// Kept in whole dollars. Trees without a format value hold cents here, which Import converts.
    /// </summary>
    public int DollarsSpentVerified;
    public bool eventSentLevel1Complete, eventSentLevel5Complete, eventSentHomeUnlocked;
    public int chestOpenWithGem;
    public bool eventSent5PlusChestsOpenedWithGem, eventSent7PlusChestsOpenedWithGem, eventSentLevel50Complete,
        eventSentFirstTimeLiveEvent, eventSentDay1, eventSentLevel15Complete, eventSentRavoviduPower30Reached;
    public int HighestRavoviduPower;
    /// <summary>
    /// One flag per NeedHalfWayType, indexed by its number, where true means that allowance has had
    /// its reset. The list may be empty, so check its length before indexing.
    /// </summary>
    public List<bool> halfWayPay = new();
    /// <summary>
    /// One DeadBeatState number per NeedHalfWayType, in the same order as halfWayPay. It is empty
    /// on a new record and on a paying player's tree from before the format key.
    /// </summary>
    public List<int> halfWayPay_Charge = new();
    /// <summary>The format the record was read with; 0 for records from before the field.</summary>
    public int format;
    public int PurchasedCRMOfferMaxPrice, PurchasedMaxPrice, PurchasedAvgPrice;
    public List<int> PaymentRecords = new();
    public float CumulativeRechargePay;

    public SaveData_InnerMetrics() { }
    public SaveData_InnerMetrics(VxBinaryReader reader) => Read(reader);
    /// <summary>
    /// The field initialisers run before Import, so whatever Import leaves untouched holds its
    /// starting value.
    /// </summary>
    public SaveData_InnerMetrics(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// These delegates return a reference to the field and not its value, so a single table entry
    /// serves both to read the field on export and to assign it on import. The lambdas capture
    /// nothing, and the static tables work for any record passed in.
    /// </summary>
    private delegate ref int IntField(SaveData_InnerMetrics r);
    private delegate ref bool BoolField(SaveData_InnerMetrics r);
    private delegate ref TimeStamp? StampField(SaveData_InnerMetrics r);

    /// <summary>
    /// The order matters: Emit and WriteJson put out the first four entries before MetricsOn and
    /// the rest after the time stamps. An entry inserted among the first four would push
    /// NumAdsWatched into the second group. The three purchase prices are handled separately
    /// because their import depends on values upgraded first.
    /// </summary>
    private static readonly (SyncData_InnerMetrics.Keys Key, IntField Field)[] IntFields =
    [
        (SyncData_InnerMetrics.Keys.GemsSpent, r => ref r.GemsSpent),
        (SyncData_InnerMetrics.Keys.GemsPurchased, r => ref r.GemsPurchased),
        (SyncData_InnerMetrics.Keys.NumPurchasesMade, r => ref r.NumPurchasesMade),
        (SyncData_InnerMetrics.Keys.NumAdsWatched, r => ref r.NumAdsWatched),
        (SyncData_InnerMetrics.Keys.DollarsSpent, r => ref r.DollarsSpent),
        (SyncData_InnerMetrics.Keys.DollarsSpentVerified, r => ref r.DollarsSpentVerified),
        (SyncData_InnerMetrics.Keys.ChestOpenWithGem, r => ref r.chestOpenWithGem),
        (SyncData_InnerMetrics.Keys.HighestRavoviduPower, r => ref r.HighestRavoviduPower),
    ];

    // Every flag but MetricsOn, in key order.
    private static readonly (SyncData_InnerMetrics.Keys Key, BoolField Field)[] BoolFields =
    [
        (SyncData_InnerMetrics.Keys.Reserved, r => ref r.reservedFlag),
        (SyncData_InnerMetrics.Keys.EventSentLevel20Complete, r => ref r.eventSentLevel20Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel30Complete, r => ref r.eventSentLevel30Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel10Complete, r => ref r.eventSentLevel10Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel100Complete, r => ref r.eventSentLevel100Complete),
        (SyncData_InnerMetrics.Keys.EventSentFirstPurchase, r => ref r.eventSentFirstPurchase),
        (SyncData_InnerMetrics.Keys.EventSentDay30, r => ref r.eventSentDay30),
        (SyncData_InnerMetrics.Keys.EventSentDay7, r => ref r.eventSentDay7),
        (SyncData_InnerMetrics.Keys.EventSentLevel1Complete, r => ref r.eventSentLevel1Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel5Complete, r => ref r.eventSentLevel5Complete),
        (SyncData_InnerMetrics.Keys.EventSentHomeUnlocked, r => ref r.eventSentHomeUnlocked),
        (SyncData_InnerMetrics.Keys.EventSent5PlusChestsOpenedWithGem, r => ref r.eventSent5PlusChestsOpenedWithGem),
        (SyncData_InnerMetrics.Keys.EventSent7PlusChestsOpenedWithGem, r => ref r.eventSent7PlusChestsOpenedWithGem),
        (SyncData_InnerMetrics.Keys.EventSentLevel50Complete, r => ref r.eventSentLevel50Complete),
        (SyncData_InnerMetrics.Keys.EventSentFirstTimeLiveEvent, r => ref r.eventSentFirstTimeLiveEvent),
        (SyncData_InnerMetrics.Keys.EventSentRavoviduPower30Reached, r => ref r.eventSentRavoviduPower30Reached),
        (SyncData_InnerMetrics.Keys.EventSentLevel15Complete, r => ref r.eventSentLevel15Complete),
        (SyncData_InnerMetrics.Keys.EventSentDay1, r => ref r.eventSentDay1),
        (SyncData_InnerMetrics.Keys.EventSent19Minutes, r => ref r.eventSent19Minutes),
        (SyncData_InnerMetrics.Keys.EventSent40Minutes, r => ref r.eventSent40Minutes),
        (SyncData_InnerMetrics.Keys.EventSent60Minutes, r => ref r.eventSent60Minutes),
    ];

    /// <summary>
    /// Import and both tree exports loop over this table; a null stamp is skipped on export, so its
    /// key is absent.
    /// </summary>
    private static readonly (SyncData_InnerMetrics.Keys Key, StampField Field)[] StampFields =
    [
        (SyncData_InnerMetrics.Keys.TimeStampFirstSession, r => ref r.TimeStamp_FirstSession),
        (SyncData_InnerMetrics.Keys.TimeStampMostRecentSpend, r => ref r.TimeStamp_MostRecentSpend),
        (SyncData_InnerMetrics.Keys.TimeStampMostRecentAdDialog, r => ref r.TimeStamp_MostRecentAdDialog),
    ];

    /// <summary>
    /// Export and WriteJson take the amount through this check, as JSON has no number for NaN or
    /// infinity. Write stores the field directly.
    /// </summary>
    private float RechargePay => SaveFloats.Finite(CumulativeRechargePay, "Cumulative recharge pay");

    // The export in one order, shared by the key tree and the direct text.
    private void Emit(Action<int, object> value, Action<int, TimeStamp> stamp, Action<int, System.Collections.IList> list)
    {
        // Keys 0 to 3 come first, then 4, then the stamps 5 to 7. The later groups are not in
        // rising key order: the remaining numbers end at 29 before the flags begin at 8. WriteJson
        // repeats this sequence by hand, so a change here has to be made there too.
        foreach (var (key, field) in IntFields[..4]) value((int)key, field(this));
        value((int)SyncData_InnerMetrics.Keys.MetricsOn, MetricsOn);
        foreach (var (key, field) in StampFields) if (field(this) is { } t) stamp((int)key, t);
        foreach (var (key, field) in IntFields[4..]) value((int)key, field(this));
        foreach (var (key, field) in BoolFields) value((int)key, field(this));
        list((int)SyncData_InnerMetrics.Keys.HalfWayPay, halfWayPay);
        list((int)SyncData_InnerMetrics.Keys.HalfWayPayCharge, halfWayPay_Charge);
        // Writes the current format and not the format field, which still holds what was read. A
        // tree upgraded from format 0 is therefore stored as 16, and its cents are not divided a
        // second time on the next load.
        value((int)SyncData_InnerMetrics.Keys.Format, FormatNumber);
        value((int)SyncData_InnerMetrics.Keys.PurchasedCRMOfferMaxPrice, PurchasedCRMOfferMaxPrice);
        value((int)SyncData_InnerMetrics.Keys.PurchasedMaxPrice, PurchasedMaxPrice);
        value((int)SyncData_InnerMetrics.Keys.PurchasedAvgPrice, PurchasedAvgPrice);
        list((int)SyncData_InnerMetrics.Keys.PaymentRecords, PaymentRecords);
        value((int)SyncData_InnerMetrics.Keys.CumulativeRechargePay, RechargePay);
    }

    public VxSyncObject Export()
    {
        var tree = new SyncData_InnerMetrics();
        // The three callbacks differ in how a value becomes a node: plain values are stored as
        // they are, a stamp becomes its own small tree, and a list is boxed item by item and
        // serialised.
        Emit((k, v) => tree.SetValue(k, v),
            (k, t) => tree.SetValue(k, new SaveData_TimeStamp { m_timestamp = t.m_timestamp }.Export()),
            (k, l) => tree.SetValue(k, VxSyncUtils.SerializeList(l.Cast<object>())));
        return tree;
    }

    /// <summary>The text of <see cref="Export"/>, in its order, written with no closure, box or copy of the field tables.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        // The split at 4 has to match the slices in Emit, or the text and the tree would differ in
        // order.
        for (int i = 0; i < 4; i++) w.Put((int)IntFields[i].Key, IntFields[i].Field(this));
        w.Put((int)SyncData_InnerMetrics.Keys.MetricsOn, MetricsOn);
        foreach (var (key, field) in StampFields)
            if (field(this) is { } t)
            {
                w.Key((int)key);
                SaveData_TimeStamp.WriteJson(w, t.m_timestamp);
            }
        for (int i = 4; i < IntFields.Length; i++) w.Put((int)IntFields[i].Key, IntFields[i].Field(this));
        foreach (var (key, field) in BoolFields) w.Put((int)key, field(this));
        w.Key((int)SyncData_InnerMetrics.Keys.HalfWayPay);
        EssentialJson.Bools(w, halfWayPay);
        w.Key((int)SyncData_InnerMetrics.Keys.HalfWayPayCharge);
        RecordJson.Ints(w, halfWayPay_Charge);
        w.Put((int)SyncData_InnerMetrics.Keys.Format, FormatNumber);
        w.Put((int)SyncData_InnerMetrics.Keys.PurchasedCRMOfferMaxPrice, PurchasedCRMOfferMaxPrice);
        w.Put((int)SyncData_InnerMetrics.Keys.PurchasedMaxPrice, PurchasedMaxPrice);
        w.Put((int)SyncData_InnerMetrics.Keys.PurchasedAvgPrice, PurchasedAvgPrice);
        w.Key((int)SyncData_InnerMetrics.Keys.PaymentRecords);
        RecordJson.Ints(w, PaymentRecords);
        w.Put((int)SyncData_InnerMetrics.Keys.CumulativeRechargePay, RechargePay);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Stays open until the method returns, so the reads below all fall within one import's
        // fault report.
        using var faults = SaveImport.Begin("The inner metrics");
        // Has to come before the first read, because the same number means different fields in the
        // two encodings. Early key 8, for example, is DollarsSpent, while the fixed key 8 is the
        // reserved flag.
        if (IsEarlyEncoding(tree)) tree = FromEarlyEncoding(tree);
        foreach (var (key, field) in IntFields) field(this) = TreeRead.Int(tree, (int)key);
        MetricsOn = TreeRead.Bool(tree, (int)SyncData_InnerMetrics.Keys.MetricsOn);
        foreach (var (key, field) in BoolFields) field(this) = TreeRead.Bool(tree, (int)key);
        // A stamp without a node keeps its present value, so loading an old tree does not turn the
        // first session or ad dialog time into null.
        foreach (var (key, field) in StampFields)
            if (TreeRead.Node(tree, (int)key, out var node)) field(this) = new TimeStamp(new SaveData_TimeStamp(node));
        halfWayPay = EssentialRead.Bools(tree, (int)SyncData_InnerMetrics.Keys.HalfWayPay);
        halfWayPay_Charge = EssentialRead.Ints(tree, (int)SyncData_InnerMetrics.Keys.HalfWayPayCharge);
        // Read after the charge list, since the upgrade below replaces that list, and after the
        // number table, since it tests and changes values from there.
        format = TreeRead.Int(tree, (int)SyncData_InnerMetrics.Keys.Format);
        if (format == 0)
        {
            // From before the format key: the half-way charge states start by camp power, money was kept in cents.
            halfWayPay_Charge = new List<int>();
            // Only a player with no purchased gems and no purchases gets starting states; for a
            // paying player the list stays empty.
            if (GemsPurchased < 1 && NumPurchasesMade < 1)
            {
                // A camp power of 29 gives -1 for each of the four kinds, and a power of 30 gives
                // 1.
                int state = TotalRavoviduPower() <= 29 ? (int)DeadBeatState.UnpaidToPaidOldUser : (int)DeadBeatState.PaidToUnpaid;
                for (int i = 0; i < HalfWayKinds; i++) halfWayPay_Charge.Add(state);
            }
            // Integer division drops the cents, so 1999 becomes 19. This must happen before the
            // average price below is derived from the amount.
            DollarsSpentVerified /= 100;
        }
        PurchasedCRMOfferMaxPrice = TreeRead.Int(tree, (int)SyncData_InnerMetrics.Keys.PurchasedCRMOfferMaxPrice);
        PurchasedMaxPrice = TreeRead.Int(tree, (int)SyncData_InnerMetrics.Keys.PurchasedMaxPrice);
        // A record that has only the offer maximum takes it as the overall maximum; an existing
        // overall maximum is left alone.
        if (PurchasedMaxPrice == 0 && PurchasedCRMOfferMaxPrice != 0) PurchasedMaxPrice = PurchasedCRMOfferMaxPrice;
        PurchasedAvgPrice = TreeRead.Int(tree, (int)SyncData_InnerMetrics.Keys.PurchasedAvgPrice);
        // Estimates an absent average from the totals, rounding down: 19 dollars over 2 purchases
        // gives 9. The count check also prevents a division by zero.
        if (PurchasedAvgPrice == 0 && NumPurchasesMade > 0 && DollarsSpentVerified > 0) PurchasedAvgPrice = DollarsSpentVerified / NumPurchasesMade;
        PaymentRecords = EssentialRead.Ints(tree, (int)SyncData_InnerMetrics.Keys.PaymentRecords);
        CumulativeRechargePay = TreeRead.Float(tree, (int)SyncData_InnerMetrics.Keys.CumulativeRechargePay);
    }

    private static int HalfWayKinds => Enum.GetValues<NeedHalfWayType>().Length;

    // The first trees this game wrote numbered the keys in field order (no reserved flag): the half-way flags sat
    // under 32 as a list and the format under 34 as a number, where the fixed numbering keeps a flag and a list.
    private static readonly int[] s_earlyKeyToKey =
    [
        0, 1, 2, 3, 4, 5, 6, 7, 9, 12, 10, 11, 13, 14, 15, 16, 30, 31, 32, 17, 18, 19, 20, 21, 22, 23, 24, 25, 28, 27,
        26, 29, 33, 34, 35, 36, 37, 38, 39, 40,
    ];

    /// <summary>
    /// Either sign is enough. A nested node under 32 or a number under 34 cannot come from the
    /// fixed numbering, which puts a flag and a list there.
    /// </summary>
    private static bool IsEarlyEncoding(VxSyncObject tree) =>
        tree.GetValue(32) is IDictionary<string, object?> || tree.GetValue(34) is int or long or double or float;

    private static VxSyncObject FromEarlyEncoding(VxSyncObject early)
    {
        // Values go into a new tree because the two numberings overlap; moving them in place would
        // overwrite keys not yet read, as early 8 goes to 9 while early 9 still has to go to 12.
        var tree = new SyncData_InnerMetrics();
        for (int old = 0; old < s_earlyKeyToKey.Length; old++)
        {
            var v = early.GetValue(old);
            // An absent early key stays absent, so Import treats it like any other missing value.
            if (v is null) continue;
            // Nested nodes, such as lists and stamps, are fetched as sync objects so that they are
            // stored as subtrees; plain values are passed on unchanged.
            if (v is IDictionary<string, object?>) tree.SetValue(s_earlyKeyToKey[old], early.GetSyncObject(old));
            else tree.SetValue(s_earlyKeyToKey[old], v);
        }
        return tree;
    }

    public void Write(VxBinaryWriter w)
    {
        // Leads the stream so that Read knows which of the following values exist. Nothing after
        // it carries a key, so moving, removing or inserting a value shifts all that follow.
        w.Write(FormatNumber);
        w.Write(GemsSpent); w.Write(GemsPurchased); w.Write(NumPurchasesMade); w.Write(NumAdsWatched);
        w.Write(MetricsOn);
        // Read expects this stamp unconditionally, so a null one is set to now. The assignment
        // also changes the record itself, not just the output.
        WriteStamp(w, TimeStamp_FirstSession ??= TimeStamp.Current);
        // Read makes the same test on the count it has just loaded, so the stamp must be present
        // exactly when the count is above zero. With a count of 0 a known spend time is not
        // written.
        if (NumPurchasesMade > 0)
        {
            if (TimeStamp_MostRecentSpend is null)
            {
                GuiManager.ErrorMessage("NumPurchasesMade is " + NumPurchasesMade + ", but TimeStamp_MostRecentSpend is null. Setting to default value of now.");
                TimeStamp_MostRecentSpend = TimeStamp.Current;
            }
            WriteStamp(w, TimeStamp_MostRecentSpend);
        }
        WriteStamp(w, TimeStamp_MostRecentAdDialog ??= TimeStamp.Current);
        w.Write(DollarsSpent); w.Write(reservedFlag);
        w.Write(eventSentLevel10Complete); w.Write(eventSentLevel20Complete); w.Write(eventSentLevel30Complete);
        w.Write(eventSentLevel100Complete); w.Write(eventSentFirstPurchase); w.Write(eventSentDay30); w.Write(eventSentDay7);
        w.Write(eventSent19Minutes); w.Write(eventSent40Minutes); w.Write(eventSent60Minutes);
        w.Write(DollarsSpentVerified);
        w.Write(eventSentLevel1Complete); w.Write(eventSentLevel5Complete); w.Write(eventSentHomeUnlocked);
        w.Write(chestOpenWithGem); w.Write(eventSent5PlusChestsOpenedWithGem); w.Write(eventSent7PlusChestsOpenedWithGem);
        w.Write(eventSentLevel50Complete); w.Write(eventSentFirstTimeLiveEvent);
        w.Write(eventSentDay1); w.Write(eventSentLevel15Complete); w.Write(eventSentRavoviduPower30Reached);
        w.Write(HighestRavoviduPower);
        EssentialRead.Write(w, halfWayPay);
        w.Write(halfWayPay_Charge);
        // The second copy of the number fills the format field, which Read takes from this
        // position in streams of format 13 or later.
        w.Write(FormatNumber);
        w.Write(PurchasedCRMOfferMaxPrice); w.Write(PurchasedMaxPrice); w.Write(PurchasedAvgPrice);
        w.Write(PaymentRecords);
        w.Write(CumulativeRechargePay);
    }

    private static void WriteStamp(VxBinaryWriter w, TimeStamp t) => new SaveData_TimeStamp { m_timestamp = t.m_timestamp }.Write(w);

    private static TimeStamp ReadStamp(VxBinaryReader r) => new(new SaveData_TimeStamp(r));

    /// <summary>
    /// Loads the values the stream's format contains, one gate per format that added some. A stream
    /// of format 9, for example, ends after the power 30 flag. Fields beyond its format keep what
    /// they held before the call, which on a new record are the defaults.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        if (f >= 1)
        {
            GemsSpent = r.Read<int>(); GemsPurchased = r.Read<int>(); NumPurchasesMade = r.Read<int>(); NumAdsWatched = r.Read<int>();
            MetricsOn = r.Read<bool>();
            TimeStamp_FirstSession = ReadStamp(r);
            // Depends on NumPurchasesMade having been read two lines earlier; a wrong count here
            // would misalign the rest of the stream.
            if (NumPurchasesMade > 0) TimeStamp_MostRecentSpend = ReadStamp(r);
            if (f >= 2) TimeStamp_MostRecentAdDialog = ReadStamp(r);
            if (f >= 3) { DollarsSpent = r.Read<int>(); reservedFlag = r.Read<bool>(); }
            if (f >= 4)
            {
                eventSentLevel10Complete = r.Read<bool>(); eventSentLevel20Complete = r.Read<bool>(); eventSentLevel30Complete = r.Read<bool>();
                eventSentLevel100Complete = r.Read<bool>(); eventSentFirstPurchase = r.Read<bool>(); eventSentDay30 = r.Read<bool>();
                eventSentDay7 = r.Read<bool>(); eventSent19Minutes = r.Read<bool>(); eventSent40Minutes = r.Read<bool>(); eventSent60Minutes = r.Read<bool>();
            }
            if (f >= 5)
            {
                DollarsSpentVerified = r.Read<int>();
                // A zero verified amount beside a positive spent amount is estimated as half of
                // it, rounded down: 7 gives 3.
                if (DollarsSpentVerified == 0 && DollarsSpent > 0) DollarsSpentVerified = DollarsSpent / 2;
            }
            if (f >= 6) { eventSentLevel1Complete = r.Read<bool>(); eventSentLevel5Complete = r.Read<bool>(); eventSentHomeUnlocked = r.Read<bool>(); }
            if (f >= 7) { chestOpenWithGem = r.Read<int>(); eventSent5PlusChestsOpenedWithGem = r.Read<bool>(); eventSent7PlusChestsOpenedWithGem = r.Read<bool>(); }
            if (f >= 8) { eventSentLevel50Complete = r.Read<bool>(); eventSentFirstTimeLiveEvent = r.Read<bool>(); }
            if (f >= 9) { eventSentDay1 = r.Read<bool>(); eventSentLevel15Complete = r.Read<bool>(); eventSentRavoviduPower30Reached = r.Read<bool>(); }
            if (f >= 10) HighestRavoviduPower = r.Read<int>();
            if (f >= 11)
            {
                halfWayPay = r.ReadList<bool>();
                if (f >= 12) halfWayPay_Charge = r.ReadList<int>();
                if (f >= 13) { format = r.Read<int>(); PurchasedCRMOfferMaxPrice = r.Read<int>(); }
                if (f >= 14) { PurchasedMaxPrice = r.Read<int>(); PurchasedAvgPrice = r.Read<int>(); }
                if (f >= 15) PaymentRecords = r.ReadList<int>();
                if (f >= 16) CumulativeRechargePay = r.Read<float>();
                // From format 11 on the stream holds its own half-way flags, so the step at the
                // end must not replace them. Formats 1 to 10 go on to it, as does a format of 0,
                // for which no values were read.
                return;
            }
        }
        // Before the half-way flags a paying player had every allowance reset already.
        if (GemsPurchased >= 1 || NumPurchasesMade >= 1)
        {
            // Creates one true flag for each of the four kinds. An unpaid player's list is left as
            // it was.
            halfWayPay = new List<bool>();
            for (int i = 0; i < HalfWayKinds; i++) halfWayPay.Add(true);
        }
    }
}
