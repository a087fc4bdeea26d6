using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>How the last fetch of the live event went.</summary>
public enum EventLoadStatus { NotInitialized = 0, Loading = 1, Loaded = 2, Error = 3, BundleFailed = 4 }

/// <summary>
/// The live-event manager in its smallest form. "No event" is its steady state: nothing is defined, nothing has
/// started, and no event ever fires on its own. The boot only marks the fetch as asked for. An event comes from a
/// checked server answer (<see cref="TryApplyAnswer"/>) or from the stage that tests and the popup gallery use
/// (<see cref="LiveEventStage"/>). The event records the player met live in <see cref="userEventData"/> and go
/// through the save with the player data; none is ever dropped here.
/// </summary>
public static partial class VxEventManager
{
    public static VxEventDefinition? eventDefinition { get; private set; }

    /// <summary>The newer-style event the event button reads: the same definition here.</summary>
    public static VxEventDefinition? newEventDefinition => eventDefinition;

    public static EventLoadStatus Status { get; private set; }
    public static bool ShouldTryLoadEvent => Status == EventLoadStatus.NotInitialized;
    public static bool IsEventLoadedWithError => Status is EventLoadStatus.Error or EventLoadStatus.BundleFailed;

    /// <summary>How many fetches were asked for this run.</summary>
    public static int LoadRequests { get; private set; }

    /// <summary>The connection listeners (the camp event's HUD raises "disconnected" with its offline notice).</summary>
    public static event Action<ConnectionState>? OnConnectionStateChanged;

    /// <summary>Whether server time cannot be trusted now, and whether that has lasted more than a minute.</summary>
    public static Func<bool> ServerTimeUntrusted = DefaultServerTimeUntrusted;
    public static Func<bool> ServerTimeUntrustedForLong = DefaultServerTimeUntrustedForLong;
    public static Func<bool> NetworkReachable = () => Network.Reachability != NetworkReachability.NotReachable;

    /// <summary>What saves the player data after the event is marked started.</summary>
    public static Action SavePlayerData = () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    /// <summary>The event bar to refresh (the HUD's, when it has one).</summary>
    public static Action<int?>? RefreshEventBar;

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static void Init() { }

    public static void LoadEvent()
    {
        LoadRequests++;
        Status = EventLoadStatus.Loading;
    }

    // ------------------------------------------------------------------ the current event

    /// <summary>
    /// Takes a server answer as the current event. An answer without an id, or whose start or end is not a finite
    /// time, is reported once and skipped: the event before it stays, and no record is touched.
    /// </summary>
    public static bool TryApplyAnswer(LiveEventAnswer answer)
    {
        if (answer is null) return false;
        if (string.IsNullOrEmpty(answer.Id)) { ReportOnce("event:no-id", "A live event answer without an id was skipped."); return false; }
        if (!IsFiniteSeconds(answer.SecondsUntilStart) || !IsFiniteSeconds(answer.SecondsUntilEnd))
        {
            ReportOnce("event:time:" + answer.Id, "The live event '" + answer.Id + "' has no finite remaining time; it was skipped.");
            return false;
        }
        var now = VxDate.ServiceUtcTime;
        var d = new VxEventDefinition
        {
            Id = answer.Id, Name = answer.Name ?? "", Title = answer.Title ?? "",
            LevelName = string.IsNullOrEmpty(answer.LevelName) ? VxEventDefinition.CampLevelName : answer.LevelName,
            StartUtc = now.AddSeconds(answer.SecondsUntilStart), EndUtc = now.AddSeconds(answer.SecondsUntilEnd),
            EventType = answer.EventType, DisplayEventBar = answer.DisplayEventBar, UseSimplifiedTeaser = answer.UseSimplifiedTeaser,
            ShopUnlockThreshold = answer.ShopUnlockThreshold, GachaUnlockThreshold = answer.GachaUnlockThreshold,
            GachaProgressUnlockThreshold = answer.GachaProgressUnlockThreshold, TortoisePowerThreshold = answer.TortoisePowerThreshold,
            NormalOffer = answer.NormalOffer, SeniorOffer = answer.SeniorOffer,
        };
        if (answer.GachaData is { } gacha) d.liveEventResponse.GachaData = gacha;
        SetEvent(d);
        return true;
    }

    // Far enough for any event and still a valid DateTime from now.
    private static bool IsFiniteSeconds(double s) => double.IsFinite(s) && Math.Abs(s) < 100L * 365 * 24 * 3600;

    /// <summary>Makes <paramref name="definition"/> the current event (none clears it); the records stay as they are.</summary>
    public static void SetEvent(VxEventDefinition? definition)
    {
        eventDefinition = definition;
        if (definition is not null) Status = EventLoadStatus.Loaded;
    }

    // ------------------------------------------------------------------ records

    /// <summary>The record of <paramref name="definition"/>, made and kept the first time it is asked for.</summary>
    public static SaveData_Event GetEventSaveData(VxEventDefinition definition)
    {
        foreach (var r in userEventData)
            if (r.m_eventId == definition.Id) return r;
        var made = new SaveData_Event
        {
            m_eventId = definition.Id, m_eventName = definition.LevelName, m_eventType = definition.EventType,
            m_timeOfEventEnd = ToUnix(definition.EndUtc),
        };
        userEventData.Add(made);
        return made;
    }

    public static SaveData_Event? GetEventSaveDataForCurrentEvent() => eventDefinition is { } d ? GetEventSaveData(d) : null;

    public static bool HasEventBeenStarted(VxEventDefinition definition)
    {
        foreach (var r in userEventData)
            if (r.m_eventId == definition.Id) return r.m_hasUserStartedEvent;
        return false;
    }

    /// <summary>Marks the event started in its record and saves the player data.</summary>
    public static void AddLevelToStartedList(VxEventDefinition definition)
    {
        var r = GetEventSaveData(definition);
        r.m_hasUserStartedEvent = true;
        r.m_timeOfEventEnd = ToUnix(definition.EndUtc);
        try { SavePlayerData(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "Saving the started live event failed"); }
    }

    /// <summary>True when a saved event was started and its end is still ahead.</summary>
    public static bool AreAnyEventsUnderway() => GetEventUnderWay() is not null;

    public static SaveData_Event? GetEventUnderWay()
    {
        foreach (var r in userEventData)
            if (r.m_hasUserStartedEvent && !r.IsEventOver()) return r;
        return null;
    }

    // ------------------------------------------------------------------ rules

    /// <summary>The player has reached the event's creature power at some time.</summary>
    public static bool AreEventsUnlockedForPlayerBefore() =>
        eventDefinition is { } d && GuideRavoviduPower.HighestPower() >= d.TortoisePowerThreshold;

    /// <summary>An event is loaded, <paramref name="levelId"/> is its level, it is open to the player and live.</summary>
    public static bool IsPlayerInEventLevelAndEventIsPlayable(string? levelId) =>
        eventDefinition is { } d && levelId == d.LevelName && AreEventsUnlockedForPlayerBefore() && d.GetEventState() == EventState.Live;

    /// <summary>The same for the event's level, or for the camp once the player has entered the event.</summary>
    public static bool IsPlayerHomeAndEventIsPlayable(string? levelId)
    {
        if (eventDefinition is not { } d || !AreEventsUnlockedForPlayerBefore() || d.GetEventState() != EventState.Live) return false;
        if (levelId == d.LevelName) return true;
        return levelId == VxEventDefinition.CampLevelName && GetEventSaveData(d).m_FirstEnterEvent;
    }

    /// <summary>Purchases left of the normal or senior timed offer: the limit less the purchases, never below zero.</summary>
    public static int GetEventOfferLeftTimes(bool senior)
    {
        if (eventDefinition is not { } d || (senior ? d.SeniorOffer : d.NormalOffer) is not { } offer) return 0;
        var r = GetEventSaveData(d);
        return Math.Max(0, offer.PurchaseLimit - (senior ? r.m_seniorOfferPurchasedTimes : r.m_offerPurchasedTimes));
    }

    /// <summary>Updates the event bar with the progress given, or the record's.</summary>
    public static void RefreshEventUI(int? progress = null) => RefreshEventBar?.Invoke(progress ?? GetEventSaveDataForCurrentEvent()?.m_eventProgress);

    public static void RaiseConnectionStateChanged(ConnectionState state)
    {
        // The event dots over board objects listen on their own channel.
        LiveEventDots.RaiseConnection(state);
        var listeners = OnConnectionStateChanged;
        if (listeners is null) return;
        foreach (var l in listeners.GetInvocationList())
        {
            try { ((Action<ConnectionState>)l)(state); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "A live-event connection listener failed"); }
        }
    }

    /// <summary>Reports a bad piece of event data once per key this run; true the first time.</summary>
    public static bool ReportOnce(string key, string message)
    {
        if (!reported.Add(key)) return false;
        GuiManager.ErrorMessage(message);
        return true;
    }

    private static bool DefaultServerTimeUntrusted() =>
        VxServices.TryGetTimerService() is { } t ? t.isDirty : ServerTime.IsStale || Network.Reachability == NetworkReachability.NotReachable;

    private static bool DefaultServerTimeUntrustedForLong() => VxServices.TryGetTimerService() is { } t && t.IsTimerDirtyForLongEnough();

    private static long ToUnix(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;

    internal static void SetStatusForTests(EventLoadStatus status) => Status = status;

    internal static void ResetForTests()
    {
        Status = EventLoadStatus.NotInitialized;
        LoadRequests = 0;
        eventDefinition = null;
        OnConnectionStateChanged = null;
        ServerTimeUntrusted = DefaultServerTimeUntrusted;
        ServerTimeUntrustedForLong = DefaultServerTimeUntrustedForLong;
        NetworkReachable = () => Network.Reachability != NetworkReachability.NotReachable;
        SavePlayerData = () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        RefreshEventBar = null;
        reported.Clear();
    }
}

/// <summary>A live event as the server describes it, before it is checked.</summary>
public sealed class LiveEventAnswer
{
    public string? Id, Name, Title, LevelName;
    public double SecondsUntilStart, SecondsUntilEnd;
    public int EventType, ShopUnlockThreshold, GachaUnlockThreshold, GachaProgressUnlockThreshold, TortoisePowerThreshold;
    public bool DisplayEventBar = true, UseSimplifiedTeaser;
    public Dictionary<string, GachaTier>? GachaData;
    public TimedEventOffer? NormalOffer, SeniorOffer;
}

/// <summary>The event's two timed offers (the secret gifts).</summary>
public static class VxTimedEventOfferManager
{
    public static TimedEventOffer? GetCurrentOffer(bool senior) => VxEventManager.eventDefinition is { } d ? senior ? d.SeniorOffer : d.NormalOffer : null;
}
