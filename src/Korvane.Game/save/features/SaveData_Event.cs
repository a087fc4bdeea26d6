/*
 * Keeps the save records of a live event and of a retired leaderboard challenge, and moves them
 * between memory and three stored forms. Write and Read are a pair for the binary form, where only
 * position tells which value is which, so both must keep the same order. Export, WriteJson and
 * Import work with numbered keys instead: Export builds a tree, Import takes one back, and
 * WriteJson puts out the same keys as JSON. A constructor given a reader or a tree fills the new
 * object through Read or Import. Both records use the one IsOver check for their end time.
 */
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

public class SyncData_Event : VxSyncObject
{
    public enum Keys
    {
        /// <summary>
        /// The private enum K in SaveData_Event repeats these numbers under shorter names, and the
        /// save code goes by K. The two have to change together, or code that looks into the tree
        /// through Keys would take the wrong slot; EventSettlment here and Settled there, for
        /// instance, are both 18.
        /// </summary>
        EventId = 0, EventProgress = 1, HasUserStartedEvent = 2, TimeOfLastFreeGacha = 3, TimeOfEventEnd = 4, HasTeaserBeenShown = 5,
        HasEventStartedBeenShown = 6, EventName = 7, RewardIds = 8, RewardProgressThresholds = 9, HasUserSeenEventOverPopup = 10,
        HasUserSeenDoubleOffer = 11, EventAtlasName = 12, EventIconName = 13, HasUserReceivedFinalMissionReward = 14,
        EventMoreInfoBlueprintName = 15, EventFlyingLootTableKey = 16, EventType = 17, EventSettlment = 18, RVFreeGachaCount = 19,
        FreeGachaCount = 20, OfferPurchasedTimes = 21, SeniorOfferPurchasedTimes = 22, FirstEnterEvent = 23, DrawnObjects = 24,
        IsSerectExit = 25, SerectReturn = 26, FirstCloseVxGacha = 27, TimeOfEventSettlment = 28,
    }
}

public class SyncData_EventChallange : VxSyncObject
{
    /// <summary>
    /// The challenge has no second enum: its Export, WriteJson and Import use these keys directly,
    /// so a changed number would make Import miss values stored under the old one.
    /// </summary>
    public enum Keys { LeaderboardKey = 0, HasPlayerEnteredEvent = 1, TimeOfEventEnd = 2, HasPlayerReceivedFinalReward = 3, RawJson = 4, CumulativeScore = 5 }
}

/// <summary>
/// One live event the player has met: id, end (Unix seconds), points, reward tiers, the popups already shown, the
/// free-gacha and offer counters, the settlement and the board objects kept for the event; format 8.
/// </summary>
public class SaveData_Event : IJsonSaveRecord
{
    /// <summary>
    /// Goes at the head of the binary record and decides how far Read continues. A new field needs
    /// a higher number here, a write after the last one in Write and a read guarded by that number;
    /// anywhere else it would shift the values of records already stored.
    /// </summary>
    public const int Format = 8;
    private enum K
    {
        /// <summary>
        /// These are the stored keys of both the tree and the JSON, so a number in use must keep
        /// its meaning. UpSell (10) is the flag that SyncData_Event.Keys calls
        /// HasUserSeenEventOverPopup.
        /// </summary>
        Id = 0, Progress = 1, Started = 2, LastFreeGacha = 3, End = 4, Teaser = 5, StartShown = 6, Name = 7, RewardIds = 8, Thresholds = 9,
        UpSell = 10, DoubleOffer = 11, Atlas = 12, Icon = 13, FinalReward = 14, MoreInfo = 15, FlyingLoot = 16, Type = 17, Settled = 18,
        RvGacha = 19, FreeGacha = 20, Offers = 21, SeniorOffers = 22, FirstEnter = 23, Objects = 24, SecretExit = 25, SecretReturn = 26,
        FirstCloseGacha = 27, SettledAt = 28,
    }

    public string? m_eventId;
    public int m_eventProgress;
    public bool m_hasUserStartedEvent;
    public long m_timeOfLastFreeGacha, m_timeOfEventEnd;
    public bool m_hasTeaserBeenShown, m_hasEventStartedBeenShown, m_userReceivedFinalMissionReward;
    public string m_eventName = "";
    /// <summary>
    /// Both arrays stay null after a format 1 record, which ends before them; Import and later
    /// formats leave arrays that may be empty. They carry separate counts in the binary form, and
    /// nothing here makes them equally long.
    /// </summary>
    public string[]? m_rewardIds;
    public int[]? m_rewardProgressThresholds;
    public bool m_hasUserSeenEventUpSellPopup, m_hasUserSeenDoubleOffer;
    public string? m_eventAtlasName, m_eventIconName, m_eventMoreInfoBlueprintName, m_eventFlyingLootTableKey;
    public int m_eventType;
    public bool m_eventSettlment;
    /// <summary>
    /// The rewarded-video style counter starts at -1, not 0, and a binary record of format 1 to 5
    /// leaves it so because the counters only come with format 6. Code that uses it must tell -1
    /// from a stored 0.
    /// </summary>
    public int m_RVFreeGachaCount = -1, m_FreeGachaCount, m_offerPurchasedTimes, m_seniorOfferPurchasedTimes;
    public bool m_FirstEnterEvent;
    public List<SaveData_DrawnObject> drawnObjects = new();
    public bool m_IsSerectExit;
    public int m_SerectReturn;
    public bool m_FirstCloseVxGacha;
    public long m_timeOfEventSettlment;

    public SaveData_Event() { }
    public SaveData_Event(VxBinaryReader reader) => Read(reader);
    public SaveData_Event(VxSyncObject tree) => Import(tree);

    /// <summary>Whether the server-corrected clock is past the event's end.</summary>
    public bool IsEventOver() => IsOver(m_timeOfEventEnd);

    /// <summary>
    /// The comparison is strict, so at the very second of the end the event still runs. An end that
    /// was never set is 0, the start of 1970, and therefore counts as over. The clamp comes before
    /// the conversion: an end of long.MaxValue becomes the last second of the year 9999 and the
    /// event is simply not over, where the raw number would lie outside what a date can hold.
    /// </summary>
    internal static bool IsOver(long endSeconds) =>
        VxDate.ServiceUtcTime > VxDate.FromUnixTime(Math.Clamp(endSeconds, MinUnix, MaxUnix));

    // Unix seconds a date can hold; an end outside them is taken at the nearest one.
    private const long MinUnix = -62135596800L, MaxUnix = 253402300799L;

    /// <summary>
    /// The order of the writes is the layout itself and must match Read line for line. Null strings
    /// go out as empty ones, so the binary form can't tell the two apart: an icon name that was
    /// null comes back as "".
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_eventId ?? ""); w.Write(m_eventProgress); w.Write(m_hasUserStartedEvent); w.Write(m_timeOfLastFreeGacha); w.Write(m_timeOfEventEnd);
        w.Write(m_hasTeaserBeenShown); w.Write(m_hasEventStartedBeenShown);
        w.Write(m_eventName ?? "");
        // A null array is written as a count of 0 with no elements after it, so it comes back from
        // Read as an empty array and no longer as null.
        var ids = m_rewardIds ?? Array.Empty<string>();
        w.Write(ids.Length);
        foreach (var id in ids) w.Write(id ?? "");
        var thresholds = m_rewardProgressThresholds ?? Array.Empty<int>();
        w.Write(thresholds.Length);
        foreach (var n in thresholds) w.Write(n);
        w.Write(m_hasUserSeenEventUpSellPopup); w.Write(m_hasUserSeenDoubleOffer);
        w.Write(m_eventAtlasName ?? ""); w.Write(m_eventIconName ?? "");
        // Stands apart from the other flags because the format 4 fields begin here; moved up to
        // its neighbours in the class, it would fall into the part that format 1 records also
        // have.
        w.Write(m_userReceivedFinalMissionReward);
        w.Write(m_eventMoreInfoBlueprintName ?? ""); w.Write(m_eventFlyingLootTableKey ?? "");
        w.Write(m_eventType); w.Write(m_eventSettlment);
        w.Write(m_RVFreeGachaCount); w.Write(m_FreeGachaCount); w.Write(m_offerPurchasedTimes); w.Write(m_seniorOfferPurchasedTimes);
        w.Write(m_FirstEnterEvent);
        FeatureRead.WriteRecords(w, drawnObjects, (o, bw) => o.Write(bw));
        w.Write(m_IsSerectExit); w.Write(m_SerectReturn); w.Write(m_FirstCloseVxGacha);
        w.Write(m_timeOfEventSettlment);
    }

    /// <summary>
    /// Reads the fields in blocks, one for each format, and returns once the block of the stored
    /// format is done. Fields after that point keep the values they had, which are the initial ones
    /// when the reader constructor calls this, but would be old ones on an object already in use.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        // With a format below 1 nothing but the number itself is taken from the reader, and the
        // object stays as it was.
        if (f < 1) return;
        m_eventId = r.Read<string>(); m_eventProgress = r.Read<int>(); m_hasUserStartedEvent = r.Read<bool>();
        m_timeOfLastFreeGacha = r.Read<long>(); m_timeOfEventEnd = r.Read<long>();
        m_hasTeaserBeenShown = r.Read<bool>(); m_hasEventStartedBeenShown = r.Read<bool>();
        if (f == 1) return;
        m_eventName = r.Read<string>();
        int n = r.ReadCount(1, "reward ids");
        m_rewardIds = new string[n];
        for (int i = 0; i < n; i++) m_rewardIds[i] = r.Read<string>();
        n = r.ReadCount(4, "reward thresholds");
        m_rewardProgressThresholds = new int[n];
        for (int i = 0; i < n; i++) m_rewardProgressThresholds[i] = r.Read<int>();
        m_hasUserSeenEventUpSellPopup = r.Read<bool>(); m_hasUserSeenDoubleOffer = r.Read<bool>();
        if (f == 2) return;
        m_eventAtlasName = r.Read<string>(); m_eventIconName = r.Read<string>();
        if (f == 3) return;
        m_userReceivedFinalMissionReward = r.Read<bool>();
        m_eventMoreInfoBlueprintName = r.Read<string>(); m_eventFlyingLootTableKey = r.Read<string>();
        m_eventType = r.Read<int>();
        if (f == 4) return;
        m_eventSettlment = r.Read<bool>();
        // Example: a format 5 record ends with the settlement flag just read. The counters stay at
        // -1, 0, 0 and 0, the object list stays empty and the settlement time 0; reading on would
        // take bytes that belong to whatever follows the record.
        if (f == 5) return;
        m_RVFreeGachaCount = r.Read<int>(); m_FreeGachaCount = r.Read<int>(); m_offerPurchasedTimes = r.Read<int>(); m_seniorOfferPurchasedTimes = r.Read<int>();
        if (f == 6) return;
        m_FirstEnterEvent = r.Read<bool>();
        drawnObjects = FeatureRead.ReadRecords(r, "event objects", br => new SaveData_DrawnObject(br));
        m_IsSerectExit = r.Read<bool>(); m_SerectReturn = r.Read<int>(); m_FirstCloseVxGacha = r.Read<bool>();
        // Format 7 has everything above but no settlement time, so for such a record the time
        // stays 0 even where the settlement flag is true.
        if (f > 7) m_timeOfEventSettlment = r.Read<long>();
    }

    /// <summary>
    /// Values are stored by key, so the order of the calls doesn't matter to Import, unlike in
    /// Write. Null strings are handed over as null here and not turned into empty ones.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_Event();
        t.SetValue((int)K.Id, m_eventId);
        t.SetValue((int)K.Progress, m_eventProgress);
        t.SetValue((int)K.Started, m_hasUserStartedEvent);
        // Times go into the tree as text, and WriteJson uses LongText for the same keys; Import
        // takes them back with TreeRead.Long. A new long field should follow the same three steps.
        t.SetValue((int)K.LastFreeGacha, FeatureRead.Text(m_timeOfLastFreeGacha));
        t.SetValue((int)K.End, FeatureRead.Text(m_timeOfEventEnd));
        t.SetValue((int)K.Teaser, m_hasTeaserBeenShown);
        t.SetValue((int)K.StartShown, m_hasEventStartedBeenShown);
        t.SetValue((int)K.FinalReward, m_userReceivedFinalMissionReward);
        t.SetValue((int)K.Name, m_eventName);
        t.SetValue((int)K.RewardIds, VxSyncUtils.SerializeArray(m_rewardIds));
        t.SetValue((int)K.Thresholds, VxSyncUtils.SerializeArray(m_rewardProgressThresholds));
        t.SetValue((int)K.UpSell, m_hasUserSeenEventUpSellPopup);
        t.SetValue((int)K.DoubleOffer, m_hasUserSeenDoubleOffer);
        t.SetValue((int)K.Atlas, m_eventAtlasName);
        t.SetValue((int)K.Icon, m_eventIconName);
        t.SetValue((int)K.MoreInfo, m_eventMoreInfoBlueprintName);
        t.SetValue((int)K.FlyingLoot, m_eventFlyingLootTableKey);
        t.SetValue((int)K.Type, m_eventType);
        t.SetValue((int)K.Settled, m_eventSettlment);
        t.SetValue((int)K.RvGacha, m_RVFreeGachaCount);
        t.SetValue((int)K.FreeGacha, m_FreeGachaCount);
        t.SetValue((int)K.Offers, m_offerPurchasedTimes);
        t.SetValue((int)K.SeniorOffers, m_seniorOfferPurchasedTimes);
        t.SetValue((int)K.FirstEnter, m_FirstEnterEvent);
        t.SetValue((int)K.Objects, FeatureRead.Indexed(drawnObjects));
        t.SetValue((int)K.SecretExit, m_IsSerectExit);
        t.SetValue((int)K.SecretReturn, m_SerectReturn);
        t.SetValue((int)K.FirstCloseGacha, m_FirstCloseVxGacha);
        t.SetValue((int)K.SettledAt, FeatureRead.Text(m_timeOfEventSettlment));
        return t;
    }

    /// <summary>
    /// Must list the same keys with the same kinds of value as Export, since nothing ties the two
    /// together: a field added to only one of them would be missing from the other form.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, m_eventId);
        w.Put((int)K.Progress, m_eventProgress);
        w.Put((int)K.Started, m_hasUserStartedEvent);
        w.LongText((int)K.LastFreeGacha, m_timeOfLastFreeGacha);
        w.LongText((int)K.End, m_timeOfEventEnd);
        w.Put((int)K.Teaser, m_hasTeaserBeenShown);
        w.Put((int)K.StartShown, m_hasEventStartedBeenShown);
        w.Put((int)K.FinalReward, m_userReceivedFinalMissionReward);
        w.Put((int)K.Name, m_eventName);
        w.List((int)K.RewardIds, m_rewardIds);
        w.List((int)K.Thresholds, m_rewardProgressThresholds);
        w.Put((int)K.UpSell, m_hasUserSeenEventUpSellPopup);
        w.Put((int)K.DoubleOffer, m_hasUserSeenDoubleOffer);
        w.Put((int)K.Atlas, m_eventAtlasName);
        w.Put((int)K.Icon, m_eventIconName);
        w.Put((int)K.MoreInfo, m_eventMoreInfoBlueprintName);
        w.Put((int)K.FlyingLoot, m_eventFlyingLootTableKey);
        w.Put((int)K.Type, m_eventType);
        w.Put((int)K.Settled, m_eventSettlment);
        w.Put((int)K.RvGacha, m_RVFreeGachaCount);
        w.Put((int)K.FreeGacha, m_FreeGachaCount);
        w.Put((int)K.Offers, m_offerPurchasedTimes);
        w.Put((int)K.SeniorOffers, m_seniorOfferPurchasedTimes);
        w.Put((int)K.FirstEnter, m_FirstEnterEvent);
        w.Indexed((int)K.Objects, drawnObjects);
        w.Put((int)K.SecretExit, m_IsSerectExit);
        w.Put((int)K.SecretReturn, m_SerectReturn);
        w.Put((int)K.FirstCloseGacha, m_FirstCloseVxGacha);
        w.LongText((int)K.SettledAt, m_timeOfEventSettlment);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Opened before the first read and closed when the method is left, even by an exception,
        // so it spans all the reads below, those of the nested board objects included.
        using var faults = SaveImport.Begin("A live event");
        m_eventId = TreeRead.String(tree, (int)K.Id);
        m_eventProgress = TreeRead.Int(tree, (int)K.Progress);
        m_hasUserStartedEvent = TreeRead.Bool(tree, (int)K.Started);
        m_timeOfLastFreeGacha = TreeRead.Long(tree, (int)K.LastFreeGacha);
        m_timeOfEventEnd = TreeRead.Long(tree, (int)K.End);
        m_hasTeaserBeenShown = TreeRead.Bool(tree, (int)K.Teaser);
        m_hasEventStartedBeenShown = TreeRead.Bool(tree, (int)K.StartShown);
        m_userReceivedFinalMissionReward = TreeRead.Bool(tree, (int)K.FinalReward);
        // A missing name becomes "", in line with the field's initial value, while the other
        // strings may stay null.
        m_eventName = TreeRead.String(tree, (int)K.Name) ?? "";
        m_rewardIds = FeatureRead.Strings(tree, (int)K.RewardIds).ToArray();
        m_rewardProgressThresholds = EssentialRead.Ints(tree, (int)K.Thresholds).ToArray();
        m_hasUserSeenEventUpSellPopup = TreeRead.Bool(tree, (int)K.UpSell);
        m_hasUserSeenDoubleOffer = TreeRead.Bool(tree, (int)K.DoubleOffer);
        m_eventAtlasName = TreeRead.String(tree, (int)K.Atlas);
        m_eventIconName = TreeRead.String(tree, (int)K.Icon);
        m_eventMoreInfoBlueprintName = TreeRead.String(tree, (int)K.MoreInfo);
        m_eventFlyingLootTableKey = TreeRead.String(tree, (int)K.FlyingLoot);
        m_eventType = TreeRead.Int(tree, (int)K.Type);
        m_eventSettlment = TreeRead.Bool(tree, (int)K.Settled);
        m_RVFreeGachaCount = TreeRead.Int(tree, (int)K.RvGacha);
        m_FreeGachaCount = TreeRead.Int(tree, (int)K.FreeGacha);
        m_offerPurchasedTimes = TreeRead.Int(tree, (int)K.Offers);
        m_seniorOfferPurchasedTimes = TreeRead.Int(tree, (int)K.SeniorOffers);
        m_FirstEnterEvent = TreeRead.Bool(tree, (int)K.FirstEnter);
        // Children can give null, and the fallback keeps the list usable for code that walks it
        // and for the next Write.
        drawnObjects = FeatureRead.Children(tree, (int)K.Objects, n => new SaveData_DrawnObject(n)) ?? new();
        m_IsSerectExit = TreeRead.Bool(tree, (int)K.SecretExit);
        m_SerectReturn = TreeRead.Int(tree, (int)K.SecretReturn);
        m_FirstCloseVxGacha = TreeRead.Bool(tree, (int)K.FirstCloseGacha);
        m_timeOfEventSettlment = TreeRead.Long(tree, (int)K.SettledAt);
    }
}

/// <summary>
/// A retired challenge (leaderboard) event: old binary player data still hold such records, which are read so that
/// their bytes are passed and then dropped; format 2.
/// </summary>
public class SaveData_Event_Challenge : IJsonSaveRecord
{
    public const int Format = 2;

    public string? m_leaderboardKey;
    public bool m_hasPlayerEnteredEvent;
    public long m_timeOfEventEnd;
    public bool m_hasPlayerReceivedFinalReward;
    public string? m_rawJson;
    /// <summary>
    /// Stays -1 for a format 1 record, which has no score, so that a missing score differs from a
    /// stored score of 0.
    /// </summary>
    public int m_cumulativeScore = -1;

    public SaveData_Event_Challenge() { }
    public SaveData_Event_Challenge(VxBinaryReader reader) => Read(reader);
    public SaveData_Event_Challenge(VxSyncObject tree) => Import(tree);

    public bool IsEventOver() => SaveData_Event.IsOver(m_timeOfEventEnd);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_leaderboardKey ?? ""); w.Write(m_hasPlayerEnteredEvent); w.Write(m_timeOfEventEnd);
        w.Write(m_hasPlayerReceivedFinalReward); w.Write(m_rawJson ?? ""); w.Write(m_cumulativeScore);
    }

    /// <summary>
    /// Each field has to be taken even though the record is dropped afterwards, because the reader
    /// must stand exactly behind it for the next value. That is also why the score is read only
    /// when the format isn't 1: on a shorter record it would swallow the start of what follows.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        if (f < 1) return;
        m_leaderboardKey = r.Read<string>(); m_hasPlayerEnteredEvent = r.Read<bool>(); m_timeOfEventEnd = r.Read<long>();
        m_hasPlayerReceivedFinalReward = r.Read<bool>(); m_rawJson = r.Read<string>();
        if (f != 1) m_cumulativeScore = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_EventChallange();
        t.SetValue((int)SyncData_EventChallange.Keys.LeaderboardKey, m_leaderboardKey);
        t.SetValue((int)SyncData_EventChallange.Keys.HasPlayerEnteredEvent, m_hasPlayerEnteredEvent);
        t.SetValue((int)SyncData_EventChallange.Keys.TimeOfEventEnd, FeatureRead.Text(m_timeOfEventEnd));
        t.SetValue((int)SyncData_EventChallange.Keys.HasPlayerReceivedFinalReward, m_hasPlayerReceivedFinalReward);
        t.SetValue((int)SyncData_EventChallange.Keys.RawJson, m_rawJson);
        t.SetValue((int)SyncData_EventChallange.Keys.CumulativeScore, m_cumulativeScore);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_EventChallange.Keys.LeaderboardKey, m_leaderboardKey);
        w.Put((int)SyncData_EventChallange.Keys.HasPlayerEnteredEvent, m_hasPlayerEnteredEvent);
        w.LongText((int)SyncData_EventChallange.Keys.TimeOfEventEnd, m_timeOfEventEnd);
        w.Put((int)SyncData_EventChallange.Keys.HasPlayerReceivedFinalReward, m_hasPlayerReceivedFinalReward);
        w.Put((int)SyncData_EventChallange.Keys.RawJson, m_rawJson);
        w.Put((int)SyncData_EventChallange.Keys.CumulativeScore, m_cumulativeScore);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_leaderboardKey = TreeRead.String(tree, (int)SyncData_EventChallange.Keys.LeaderboardKey);
        m_hasPlayerEnteredEvent = TreeRead.Bool(tree, (int)SyncData_EventChallange.Keys.HasPlayerEnteredEvent);
        m_timeOfEventEnd = TreeRead.Long(tree, (int)SyncData_EventChallange.Keys.TimeOfEventEnd);
        m_hasPlayerReceivedFinalReward = TreeRead.Bool(tree, (int)SyncData_EventChallange.Keys.HasPlayerReceivedFinalReward);
        m_rawJson = TreeRead.String(tree, (int)SyncData_EventChallange.Keys.RawJson);
        // The third argument, -1, matches the field's initial value, so the tree and the binary
        // form agree on what stands for no score.
        m_cumulativeScore = TreeRead.Int(tree, (int)SyncData_EventChallange.Keys.CumulativeScore, -1);
    }
}
