/*
 * Holds the one metrics record in memory and lets features read and write its fields through
 * static properties. Init puts a loaded or new record in place, fills out the lists that are
 * indexed by NeedHalfWayType, registers a save accessor and then tells the analytics clients that
 * the consent setting can be read. After that the properties pass through D to the same record, so
 * a write changes what the save accessor hands over, but no property starts a save itself. Init
 * therefore has to run before the features use their values.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The player's long-lived facts over the saved metrics record. Each value is written by the feature that owns the
/// fact; nothing here sends anything anywhere. Before <see cref="Init"/> there is no record: reads give the values of
/// a new record and writes are dropped, each with a logged error.
/// </summary>
public static class InnerMetrics
{
    private static SaveData_InnerMetrics? m_data;

    /// <summary>
    /// Lets a caller test for the record without the error that reading through D would log.
    /// </summary>
    public static bool IsInstalled => m_data is not null;

    private static SaveData_InnerMetrics D
    {
        get
        {
            // Without a record, each access builds a fresh temporary one. Callers therefore get an
            // object and not null, but a value written to it is gone by the next read.
            if (m_data is not null) return m_data;
            EngineLog.Error("[InnerMetrics] Used before the metrics were loaded; the value is not kept.");
            return new SaveData_InnerMetrics();
        }
    }

    /// <summary>Installs the loaded record, or a new one for a first launch, and completes its half-way lists.</summary>
    public static void Init(SaveData_InnerMetrics? loaded)
    {
        // A second call replaces the whole record, including changes not yet saved from the old
        // one.
        m_data = loaded ?? new SaveData_InnerMetrics();
        // The lists are indexed by the numeric enum value, so they need an entry per type. With 5
        // types and a saved list of 3, entries 3 and 4 are appended and the first three keep their
        // values; a longer list is not cut.
        int n = Enum.GetValues<NeedHalfWayType>().Length;
        // Missing entries take the player's present standing: someone with a purchase on record
        // gets true, so the allowance counts as already reset for a paying player.
        bool paying = m_data.GemsPurchased >= 1 || m_data.NumPurchasesMade > 0;
        m_data.halfWayPay ??= new List<bool>();
        while (m_data.halfWayPay.Count < n) m_data.halfWayPay.Add(paying);
        // An added entry starts with no pending change, whatever the player has bought.
        m_data.halfWayPay_Charge ??= new List<int>();
        while (m_data.halfWayPay_Charge.Count < n) m_data.halfWayPay_Charge.Add((int)DeadBeatState.Unchanged);
        // A record without this list would otherwise make the median getter fail on null.
        m_data.PaymentRecords ??= new List<int>();
        // The accessor is a method, not the record itself, so it returns whichever record is
        // installed when it is called.
        VxSaveLoad.saveAccessors[VxSaveLoad.METRICS] = GetSaveDataObject;
        // The analytics switch is known now: what waited for it goes out, or is dropped.
        AnalyticsClients.ConsentChanged();
    }

    /// <summary>The data-load step: the saved record when there is one, else a new one.</summary>
    public static void Init() =>
        Init(VxSaveLoad.HasGameData(VxSaveLoad.METRICS) ? VxSaveLoad.Load<SaveData_InnerMetrics>(VxSaveLoad.METRICS) : null);

    /// <summary>
    /// Reads the field directly and not through D, so before Init the caller gets null instead of a
    /// temporary record that could be mistaken for real data.
    /// </summary>
    public static SaveData_InnerMetrics? GetSaveDataObject() => m_data;

    public static int GemsSpent { get => D.GemsSpent; set => D.GemsSpent = value; }
    public static int GemsPurchased { get => D.GemsPurchased; set => D.GemsPurchased = value; }
    public static int NumPurchasesMade { get => D.NumPurchasesMade; set => D.NumPurchasesMade = value; }
    public static int NumAdsWatched { get => D.NumAdsWatched; set => D.NumAdsWatched = value; }
    public static int DollarsSpent { get => D.DollarsSpent; set => D.DollarsSpent = value; }
    public static int DollarsSpentVerified { get => D.DollarsSpentVerified; set => D.DollarsSpentVerified = value; }
    public static bool MetricsOn { get => D.MetricsOn; set => D.MetricsOn = value; }
    /// <summary>
    /// The first read stamps the current time into the record and later reads return that stamp, so
    /// reading can change saved data. The play-time milestones measure their two-day window from
    /// it.
    /// </summary>
    public static TimeStamp FirstSession { get => D.TimeStamp_FirstSession ??= TimeStamp.Current; set => D.TimeStamp_FirstSession = value; }
    /// <summary>
    /// Unlike the two stamps beside it, this one is not filled in on reading: null means no spend
    /// has been stored.
    /// </summary>
    public static TimeStamp? MostRecentSpend { get => D.TimeStamp_MostRecentSpend; set => D.TimeStamp_MostRecentSpend = value; }
    public static TimeStamp MostRecentAdDialog { get => D.TimeStamp_MostRecentAdDialog ??= TimeStamp.Current; set => D.TimeStamp_MostRecentAdDialog = value; }
    public static bool eventSentLevel1Complete { get => D.eventSentLevel1Complete; set => D.eventSentLevel1Complete = value; }
    public static bool eventSentLevel5Complete { get => D.eventSentLevel5Complete; set => D.eventSentLevel5Complete = value; }
    public static bool eventSentLevel10Complete { get => D.eventSentLevel10Complete; set => D.eventSentLevel10Complete = value; }
    public static bool eventSentLevel15Complete { get => D.eventSentLevel15Complete; set => D.eventSentLevel15Complete = value; }
    public static bool eventSentLevel20Complete { get => D.eventSentLevel20Complete; set => D.eventSentLevel20Complete = value; }
    public static bool eventSentLevel30Complete { get => D.eventSentLevel30Complete; set => D.eventSentLevel30Complete = value; }
    public static bool eventSentLevel50Complete { get => D.eventSentLevel50Complete; set => D.eventSentLevel50Complete = value; }
    public static bool eventSentLevel100Complete { get => D.eventSentLevel100Complete; set => D.eventSentLevel100Complete = value; }
    public static bool eventSentFirstPurchase { get => D.eventSentFirstPurchase; set => D.eventSentFirstPurchase = value; }
    public static bool eventSentFirstTimeLiveEvent { get => D.eventSentFirstTimeLiveEvent; set => D.eventSentFirstTimeLiveEvent = value; }
    public static bool eventSentDay1 { get => D.eventSentDay1; set => D.eventSentDay1 = value; }
    public static bool eventSentDay7 { get => D.eventSentDay7; set => D.eventSentDay7 = value; }
    public static bool eventSentDay30 { get => D.eventSentDay30; set => D.eventSentDay30 = value; }
    /// <summary>
    /// The 19, 40 and 60 minute flags back the Sent property of the play-time milestones, which
    /// keeps an event from being sent again in a later run.
    /// </summary>
    public static bool EventSent19Minutes { get => D.eventSent19Minutes; set => D.eventSent19Minutes = value; }
    public static bool EventSent40Minutes { get => D.eventSent40Minutes; set => D.eventSent40Minutes = value; }
    public static bool EventSent60Minutes { get => D.eventSent60Minutes; set => D.eventSent60Minutes = value; }
    public static bool eventSentHomeUnlocked { get => D.eventSentHomeUnlocked; set => D.eventSentHomeUnlocked = value; }
    public static int ChestOpenWithGem { get => D.chestOpenWithGem; set => D.chestOpenWithGem = value; }
    public static bool EventSent5PlusChestsOpenedWithGem { get => D.eventSent5PlusChestsOpenedWithGem; set => D.eventSent5PlusChestsOpenedWithGem = value; }
    public static bool EventSent7PlusChestsOpenedWithGem { get => D.eventSent7PlusChestsOpenedWithGem; set => D.eventSent7PlusChestsOpenedWithGem = value; }
    public static bool eventSentRavoviduPower30Reached { get => D.eventSentRavoviduPower30Reached; set => D.eventSentRavoviduPower30Reached = value; }
    public static float CumulativeRechargePay { get => D.CumulativeRechargePay; set => D.CumulativeRechargePay = value; }
    /// <summary>
    /// The setter stores any value, even a lower one; the comparison that only lets it rise is in
    /// OnRavoviduPowerChanged.
    /// </summary>
    public static int HighestRavoviduPower { get => D.HighestRavoviduPower; set => D.HighestRavoviduPower = value; }
    public static int PurchasedCRMOfferMaxPrice { get => D.PurchasedCRMOfferMaxPrice; set => D.PurchasedCRMOfferMaxPrice = value; }
    public static int PurchasedMaxPrice { get => D.PurchasedMaxPrice; set => D.PurchasedMaxPrice = value; }
    public static int PurchasedAvgPrice { get => D.PurchasedAvgPrice; set => D.PurchasedAvgPrice = value; }
    public static List<int> PaymentRecords { get => D.PaymentRecords; set => D.PaymentRecords = value ?? new List<int>(); }
    /// <summary>
    /// Assigning null or a short list leaves types without an entry until Init pads it again;
    /// meanwhile lookups for them log an error and return false.
    /// </summary>
    public static List<bool> HalfWayPay { get => D.halfWayPay; set => D.halfWayPay = value ?? new List<bool>(); }
    public static List<int> HalfWayPay_Charge { get => D.halfWayPay_Charge; set => D.halfWayPay_Charge = value ?? new List<int>(); }

    /// <summary>The median purchase price; sorts the stored list ascending. An even count halves the middle two (3 and 4 give 3).</summary>
    public static int PurchasedMedianPrice
    {
        get
        {
            // This is the record's own list, so sorting it loses the order in which the prices
            // were added.
            var list = D.PaymentRecords;
            list.Sort();
            int c = list.Count;
            if (c == 0) return 0;
            // With 5 prices, 5 / 2 gives index 2, the middle one.
            if (c % 2 == 1) return list[c / 2];
            // With 4 prices this takes indexes 2 and 1. The sum is made as long because two prices
            // of 2,000,000,000 would overflow an int.
            return (int)(((long)list[c / 2] + list[c / 2 - 1]) / 2);
        }
    }

    /// <summary>The highest camp power ever reached; it never goes down.</summary>
    public static void OnRavoviduPowerChanged(int ravoviduPower)
    {
        if (ravoviduPower > D.HighestRavoviduPower) D.HighestRavoviduPower = ravoviduPower;
    }

    /// <summary>Whether the feature's allowance was already reset for a paying player; false (logged) for a type outside the list.</summary>
    public static bool IsHalfWayPay(NeedHalfWayType type)
    {
        var list = D.halfWayPay;
        // The cast value is checked at both ends because an enum variable can hold a number that
        // has no named member.
        if ((int)type >= 0 && (int)type < list.Count) return list[(int)type];
        EngineLog.Error("[InnerMetrics] IsHalfWayPay asked for " + (int)type + ", outside the " + list.Count + " half-way entries.");
        return false;
    }

    /// <summary>The feature's pending paying-state change; <see cref="DeadBeatState.Unchanged"/> (logged) for a type outside the list.</summary>
    public static int IsHalfWayPayCharge(NeedHalfWayType type)
    {
        var list = D.halfWayPay_Charge;
        if ((int)type >= 0 && (int)type < list.Count) return list[(int)type];
        EngineLog.Error("[InnerMetrics] IsHalfWayPayCharge asked for " + (int)type + ", outside the " + list.Count + " half-way entries.");
        return (int)DeadBeatState.Unchanged;
    }

    /// <summary>
    /// The type of the second argument picks the list: a bool sets the reset flag, an int sets the
    /// pending state. A type outside the list is ignored without a log entry, unlike in the
    /// lookups.
    /// </summary>
    public static void ResetUnifiedRefresh(NeedHalfWayType type, bool isRefresh)
    {
        var list = D.halfWayPay;
        if ((int)type >= 0 && (int)type < list.Count) list[(int)type] = isRefresh;
    }

    /// <summary>
    /// Takes the state as a plain int, so a DeadBeatState has to be cast by the caller.
    /// </summary>
    public static void ResetUnifiedRefresh(NeedHalfWayType type, int state)
    {
        var list = D.halfWayPay_Charge;
        if ((int)type >= 0 && (int)type < list.Count) list[(int)type] = state;
    }

    /// <summary>
    /// The save accessor stays registered and returns null until the next Init.
    /// </summary>
    internal static void ResetForTests() => m_data = null;
}
