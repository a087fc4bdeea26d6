using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>The rewarded-video features whose daily allowance resets once for paying players, in list order.</summary>
public enum NeedHalfWayType { VideoSnowFlake = 0, VictoryChest = 1, SleepRoom = 2, VideoSnowFlakeSecret = 3 }

/// <summary>The pending change of a player between paying and unpaid, per half-way feature.</summary>
public enum DeadBeatState { UnpaidToPaidOldUser = -1, Unchanged = 0, PaidToUnpaid = 1 }

/// <summary>Key tree of the inner metrics: one key per field, numbered in record order.</summary>
public class SyncData_InnerMetrics : VxSyncObject
{
    public enum Keys
    {
        GemsSpent = 0, GemsPurchased, NumPurchasesMade, NumAdsWatched, MetricsOn, FirstSession, MostRecentSpend,
        MostRecentAdDialog, DollarsSpent, EventSentLevel10Complete, EventSentLevel20Complete, EventSentLevel30Complete,
        EventSentLevel100Complete, EventSentFirstPurchase, EventSentDay30, EventSentDay7, EventSent19Minutes,
        EventSent40Minutes, EventSent60Minutes, DollarsSpentVerified, EventSentLevel1Complete, EventSentLevel5Complete,
        EventSentHomeUnlocked, ChestOpenWithGem, EventSent5PlusChestsOpenedWithGem, EventSent7PlusChestsOpenedWithGem,
        EventSentLevel50Complete, EventSentFirstTimeLiveEvent, EventSentDay1, EventSentLevel15Complete,
        EventSentRavoviduPower30Reached, HighestRavoviduPower, HalfWayPay, HalfWayPayCharge, Format,
        PurchasedCRMOfferMaxPrice, PurchasedMaxPrice, PurchasedAvgPrice, PaymentRecords, CumulativeRechargePay,
    }

    public SyncData_InnerMetrics() { }
    public SyncData_InnerMetrics(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// The long-lived facts about the player (file "_InnerMetrics", format 16). A record read back keeps every field it
/// can read: a value of the wrong kind is reported and keeps the new-record value, never the rest of the record.
/// </summary>
public sealed class SaveData_InnerMetrics : ISyncObject
{
    public const int FormatNumber = 16;

    public int GemsSpent, GemsPurchased, NumPurchasesMade, NumAdsWatched;
    public bool MetricsOn = true;
    public TimeStamp TimeStamp_FirstSession = TimeStamp.Current;
    public TimeStamp? TimeStamp_MostRecentSpend;
    public TimeStamp TimeStamp_MostRecentAdDialog = TimeStamp.Current;
    public int DollarsSpent;
    public bool eventSentLevel10Complete, eventSentLevel20Complete, eventSentLevel30Complete, eventSentLevel100Complete,
        eventSentFirstPurchase, eventSentDay30, eventSentDay7, eventSent19Minutes, eventSent40Minutes, eventSent60Minutes;
    public int DollarsSpentVerified;
    public bool eventSentLevel1Complete, eventSentLevel5Complete, eventSentHomeUnlocked;
    public int chestOpenWithGem;
    public bool eventSent5PlusChestsOpenedWithGem, eventSent7PlusChestsOpenedWithGem, eventSentLevel50Complete,
        eventSentFirstTimeLiveEvent, eventSentDay1, eventSentLevel15Complete, eventSentRavoviduPower30Reached;
    public int HighestRavoviduPower;
    public List<bool> halfWayPay = new();
    public List<int> halfWayPay_Charge = new();
    /// <summary>The format the record was read with; 0 for records from before the field.</summary>
    public int format;
    public int PurchasedCRMOfferMaxPrice, PurchasedMaxPrice, PurchasedAvgPrice;
    public List<int> PaymentRecords = new();
    public float CumulativeRechargePay;

    /// <summary>What the last import could not read, one line per value.</summary>
    public List<string> ImportFaults { get; } = new();

    private delegate ref int IntField(SaveData_InnerMetrics r);
    private delegate ref bool BoolField(SaveData_InnerMetrics r);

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
        (SyncData_InnerMetrics.Keys.PurchasedCRMOfferMaxPrice, r => ref r.PurchasedCRMOfferMaxPrice),
        (SyncData_InnerMetrics.Keys.PurchasedMaxPrice, r => ref r.PurchasedMaxPrice),
        (SyncData_InnerMetrics.Keys.PurchasedAvgPrice, r => ref r.PurchasedAvgPrice),
    ];

    private static readonly (SyncData_InnerMetrics.Keys Key, BoolField Field)[] BoolFields =
    [
        (SyncData_InnerMetrics.Keys.MetricsOn, r => ref r.MetricsOn),
        (SyncData_InnerMetrics.Keys.EventSentLevel10Complete, r => ref r.eventSentLevel10Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel20Complete, r => ref r.eventSentLevel20Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel30Complete, r => ref r.eventSentLevel30Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel100Complete, r => ref r.eventSentLevel100Complete),
        (SyncData_InnerMetrics.Keys.EventSentFirstPurchase, r => ref r.eventSentFirstPurchase),
        (SyncData_InnerMetrics.Keys.EventSentDay30, r => ref r.eventSentDay30),
        (SyncData_InnerMetrics.Keys.EventSentDay7, r => ref r.eventSentDay7),
        (SyncData_InnerMetrics.Keys.EventSent19Minutes, r => ref r.eventSent19Minutes),
        (SyncData_InnerMetrics.Keys.EventSent40Minutes, r => ref r.eventSent40Minutes),
        (SyncData_InnerMetrics.Keys.EventSent60Minutes, r => ref r.eventSent60Minutes),
        (SyncData_InnerMetrics.Keys.EventSentLevel1Complete, r => ref r.eventSentLevel1Complete),
        (SyncData_InnerMetrics.Keys.EventSentLevel5Complete, r => ref r.eventSentLevel5Complete),
        (SyncData_InnerMetrics.Keys.EventSentHomeUnlocked, r => ref r.eventSentHomeUnlocked),
        (SyncData_InnerMetrics.Keys.EventSent5PlusChestsOpenedWithGem, r => ref r.eventSent5PlusChestsOpenedWithGem),
        (SyncData_InnerMetrics.Keys.EventSent7PlusChestsOpenedWithGem, r => ref r.eventSent7PlusChestsOpenedWithGem),
        (SyncData_InnerMetrics.Keys.EventSentLevel50Complete, r => ref r.eventSentLevel50Complete),
        (SyncData_InnerMetrics.Keys.EventSentFirstTimeLiveEvent, r => ref r.eventSentFirstTimeLiveEvent),
        (SyncData_InnerMetrics.Keys.EventSentDay1, r => ref r.eventSentDay1),
        (SyncData_InnerMetrics.Keys.EventSentLevel15Complete, r => ref r.eventSentLevel15Complete),
        (SyncData_InnerMetrics.Keys.EventSentRavoviduPower30Reached, r => ref r.eventSentRavoviduPower30Reached),
    ];

    public VxSyncObject Export()
    {
        var tree = new SyncData_InnerMetrics();
        foreach (var (key, field) in IntFields) tree.SetValue((int)key, field(this));
        foreach (var (key, field) in BoolFields) tree.SetValue((int)key, field(this));
        tree.SetValue((int)SyncData_InnerMetrics.Keys.FirstSession, Stamp(TimeStamp_FirstSession).Export());
        if (TimeStamp_MostRecentSpend is not null)
            tree.SetValue((int)SyncData_InnerMetrics.Keys.MostRecentSpend, Stamp(TimeStamp_MostRecentSpend).Export());
        tree.SetValue((int)SyncData_InnerMetrics.Keys.MostRecentAdDialog, Stamp(TimeStamp_MostRecentAdDialog).Export());
        tree.SetValue((int)SyncData_InnerMetrics.Keys.HalfWayPay, VxSyncUtils.SerializeList(halfWayPay));
        tree.SetValue((int)SyncData_InnerMetrics.Keys.HalfWayPayCharge, VxSyncUtils.SerializeList(halfWayPay_Charge));
        tree.SetValue((int)SyncData_InnerMetrics.Keys.PaymentRecords, VxSyncUtils.SerializeList(PaymentRecords));
        tree.SetValue((int)SyncData_InnerMetrics.Keys.CumulativeRechargePay, CumulativeRechargePay);
        tree.SetValue((int)SyncData_InnerMetrics.Keys.Format, FormatNumber);
        return tree;
    }

    public void Import(VxSyncObject tree)
    {
        ImportFaults.Clear();
        var faults = ImportFaults;
        foreach (var (key, field) in IntFields)
            if (SaveReading.Int(tree, (int)key, key.ToString(), faults) is { } n) field(this) = n;
        foreach (var (key, field) in BoolFields)
            if (SaveReading.Bool(tree, (int)key, key.ToString(), faults) is { } b) field(this) = b;
        TimeStamp_FirstSession = ReadStamp(tree, SyncData_InnerMetrics.Keys.FirstSession, faults) ?? TimeStamp_FirstSession;
        TimeStamp_MostRecentSpend = ReadStamp(tree, SyncData_InnerMetrics.Keys.MostRecentSpend, faults);
        TimeStamp_MostRecentAdDialog = ReadStamp(tree, SyncData_InnerMetrics.Keys.MostRecentAdDialog, faults) ?? TimeStamp_MostRecentAdDialog;
        halfWayPay = SaveReading.Bools(tree, (int)SyncData_InnerMetrics.Keys.HalfWayPay, "halfWayPay", faults);
        halfWayPay_Charge = SaveReading.Ints(tree, (int)SyncData_InnerMetrics.Keys.HalfWayPayCharge, "halfWayPay_Charge", faults);
        PaymentRecords = SaveReading.Ints(tree, (int)SyncData_InnerMetrics.Keys.PaymentRecords, "PaymentRecords", faults);
        CumulativeRechargePay = SaveReading.Float(tree, (int)SyncData_InnerMetrics.Keys.CumulativeRechargePay, "CumulativeRechargePay", faults) ?? 0;
        format = SaveReading.Int(tree, (int)SyncData_InnerMetrics.Keys.Format, "format", faults) ?? 0;
        if (format > FormatNumber) faults.Add("the record's format " + format + " is newer than " + FormatNumber + "; the fields known here are read");
        UpgradeOlderRecord();
        if (faults.Count > 0)
        {
            var message = "[InnerMetrics] The saved metrics had values that could not be read; those keep their new-record values: " + string.Join("; ", faults) + ".";
            EngineLog.Error(message);
            ErrorReporting.RecordException("SAVE_BAD_VALUES", message);
        }
    }

    /// <summary>What a record of an older format lacks: its half-way states, whole-unit money and the price figures.</summary>
    private void UpgradeOlderRecord()
    {
        if (format == 0)
        {
            bool paying = GemsPurchased >= 1 || NumPurchasesMade > 0;
            int n = Enum.GetValues<NeedHalfWayType>().Length;
            halfWayPay_Charge = paying
                ? new List<int>()
                : Enumerable.Repeat(HighestRavoviduPower <= 29 ? (int)DeadBeatState.UnpaidToPaidOldUser : (int)DeadBeatState.PaidToUnpaid, n).ToList();
            DollarsSpentVerified /= 100;
        }
        if (PurchasedMaxPrice == 0) PurchasedMaxPrice = PurchasedCRMOfferMaxPrice;
        if (PurchasedAvgPrice == 0 && DollarsSpentVerified > 0 && NumPurchasesMade > 0) PurchasedAvgPrice = DollarsSpentVerified / NumPurchasesMade;
    }

    private static SaveData_TimeStamp Stamp(TimeStamp t) => new() { m_timestamp = t.m_timestamp };

    private static TimeStamp? ReadStamp(VxSyncObject tree, SyncData_InnerMetrics.Keys key, List<string> faults)
    {
        if (SaveReading.Node(tree, (int)key, key.ToString(), faults) is not { } node) return null;
        var text = node.GetString((int)SyncData_TimeStamp.Keys.Timestamp);
        if (ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            return new TimeStamp(new SaveData_TimeStamp { m_timestamp = seconds });
        faults.Add(key + " holds no time");
        return null;
    }
}
