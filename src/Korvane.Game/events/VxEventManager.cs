using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ID;
using Zarvo.Korvane.Experiments;
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane;

/// <summary>How the fetch of the live event stands.</summary>
public enum EventFetchStatus { NotInitialized = 0, InProgress = 1, Success = 2, Error = 3, BundleFailed = 4, Holdout = 5 }

/// <summary>
/// The live-event manager. An event comes from the backend's assignment experiment "qj_main_event" (the variant
/// carries the record), from a feature's own records handed to <see cref="OnEventSuccess"/> and
/// <see cref="OnNewEventSuccess"/>, or from the stage that tests and the popup gallery use
/// (<see cref="LiveEventStage"/>). Records are checked first: a bad one is reported once and skipped, and nothing
/// else changes. A check each second raises <see cref="OnEventStarted"/> when an event turns live and
/// <see cref="OnEventEnded"/> when it ends, once per event and never on an untrusted clock. The records of the
/// events the player met live in <see cref="userEventData"/> and go through the save with the player data; none is
/// ever dropped.
/// </summary>
public static partial class VxEventManager
{
    public const string EventExperimentKey = "qj_main_event";
    public const double RefetchSeconds = 1800;
    public const string ParseFailure = "Failed to parse event data from server: ";

    public static VxEventDefinition? eventDefinition { get; private set; }

    /// <summary>The current new-style event (the small pass), none before the first accepted one.</summary>
    public static VxNewEventDefinition? newEventDefinition { get; private set; }

    /// <summary>The big pass's own definition slot: present, not filled here.</summary>
    public static object? bigPassCheckEventDefinition;

    public static EventFetchStatus Status { get; private set; }
    public static bool ShouldTryLoadEvent => Status == EventFetchStatus.NotInitialized;
    public static bool IsEventLoaded => Status == EventFetchStatus.Success;
    public static bool IsEventLoadedWithError() => Status is EventFetchStatus.Error or EventFetchStatus.BundleFailed;

    /// <summary>Fetches sent to the backend this run.</summary>
    public static int FetchesSent { get; private set; }

    // ------------------------------------------------------------------ notifications

    public static event Action? OnEventUnlock, OnEventStarted, OnEventEnded, OnRushEventPlayabilityChanged;
    /// <summary>The connection listeners (the camp event's HUD raises "disconnected" with its offline notice).</summary>
    public static event Action<ConnectionState>? OnConnectionStateChanged;

    // ------------------------------------------------------------------ seams

    /// <summary>Whether server time cannot be trusted now, and whether that has lasted more than a minute.</summary>
    public static Func<bool> ServerTimeUntrusted = DefaultServerTimeUntrusted;
    public static Func<bool> ServerTimeUntrustedForLong = DefaultServerTimeUntrustedForLong;
    public static Func<bool> NetworkReachable = () => Network.Reachability != NetworkReachability.NotReachable;

    /// <summary>What saves the player data after a record changed.</summary>
    public static Action SavePlayerData = DefaultSavePlayerData;

    /// <summary>The client of the event experiment; none offline (no server set).</summary>
    public static Func<VxEventApi?> CreateApi = DefaultApi;

    /// <summary>The seconds clock the refetch wait reads.</summary>
    public static Func<double> RealSeconds = () => Time.RealtimeSinceStartup;

    /// <summary>The event bar to refresh (the HUD's, when it has one).</summary>
    public static Action<int?>? RefreshEventBar;

    private static VxEventApi? s_api;
    private static bool s_initialized;
    private static double s_lastFetchAt = double.NegativeInfinity;
    private static Routine? s_dispatcher;
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static readonly HashSet<string> seenLive = new(StringComparer.Ordinal);
    private static readonly HashSet<string> endRaised = new(StringComparer.Ordinal);
    private static readonly WaitForSeconds OneSecond = new(1);

    // ------------------------------------------------------------------ start and fetch

    /// <summary>The live-events load step: the backend client, the game-action listeners and the check each second.</summary>
    public static void Init()
    {
        if (s_initialized) return;
        s_initialized = true;
        s_api = CreateApi();
        VxMessageManager.Instance.Init(VxUtils.AppVersion);
        GameActionHandler.OnAction += OnGameAction;
        GameActionHandler.NewEventAction += OnNewEventGameAction;
        RefreshDispatcherLoop();
    }

    /// <summary>Marks the fetch as asked for; the check sends it (nothing is sent here).</summary>
    public static void LoadEvent()
    {
        if (Status != EventFetchStatus.InProgress) Status = EventFetchStatus.InProgress;
    }

    /// <summary>True unless a fetch is under way, or one went through with a current event that ended under a minute ago.</summary>
    public static bool ShouldTryFetchNewEvent()
    {
        if (Status == EventFetchStatus.InProgress) return false;
        if (Status is EventFetchStatus.Success or EventFetchStatus.Holdout && eventDefinition is { } d)
        {
            var since = VxDate.ServiceUtcTime - d.EndUtc;
            if (since >= TimeSpan.Zero && since < TimeSpan.FromMinutes(1)) return false;
        }
        return true;
    }

    /// <summary>Restarts the routine that runs the check each second.</summary>
    public static void RefreshDispatcherLoop()
    {
        if (!Engine.IsRunning) return;
        if (s_dispatcher is { IsRunning: true }) SceneAttachment.KillTasklet(s_dispatcher);
        s_dispatcher = SceneAttachment.AttachTasklet(DispatcherLoop());
    }

    private static IEnumerator DispatcherLoop()
    {
        while (true)
        {
            Tick();
            yield return OneSecond;
        }
    }

    /// <summary>One pass of the check: a fetch asked for goes out, then the events' states are looked at.</summary>
    public static void Tick()
    {
        if (Status == EventFetchStatus.InProgress) SendFetch();
        CheckEventStates();
    }

    /// <summary>Once a second after a first wait: the event is fetched again when the last fetch is 1800 s old.</summary>
    public static IEnumerator WaitAndFetchEventData()
    {
        yield return OneSecond;
        if (RealSeconds() - s_lastFetchAt >= RefetchSeconds && ShouldTryFetchNewEvent()) LoadEvent();
    }

    /// <summary>How many of the check's seconds a fetch waits for the server's time before it goes out anyway.</summary>
    public const int ServerClockWaitSeconds = 10;

    /// <summary>Whether the server's time is known (the fetch's token is signed by it); the tests set their own.</summary>
    public static Func<bool> ServerClockKnown = DefaultServerClockKnown;

    private static bool DefaultServerClockKnown() => !BackendEndpoints.IsOnline || !ServerTime.IsStale;

    private static int s_clockWaits;

    /// <summary>
    /// Whether a fetch may go out at this check. Its token expires a day after the server-corrected now: signed before
    /// the server's time has come back, by a device clock a day or more off, it would be refused. So a fetch waits for
    /// that time, a check (a second) at a time, for <see cref="ServerClockWaitSeconds"/> at most in a run.
    /// </summary>
    internal static bool ClockAllowsFetch()
    {
        if (ServerClockKnown() || s_clockWaits >= ServerClockWaitSeconds) return true;
        s_clockWaits++;
        return false;
    }

    private static void SendFetch()
    {
        if (s_api is { IsFetching: true }) return;
        if (!ClockAllowsFetch()) return;
        if (s_api is null || !NetworkReachable())
        {
            // Offline: no event, and nothing is asked.
            Status = EventFetchStatus.Holdout;
            return;
        }
        s_lastFetchAt = RealSeconds();
        FetchesSent++;
        s_api.Fetch(OnFetched);
    }

    /// <summary>The backend's answer: a record is checked and installed; none is a hold-out; a failure is an error.</summary>
    public static void OnFetched(VxEventFetchResult result, string? text, string reason)
    {
        switch (result)
        {
            case VxEventFetchResult.NoAssignment:
                Status = EventFetchStatus.Holdout;
                return;
            case VxEventFetchResult.Failed:
                ReportOnce("fetch:" + reason, "The live event could not be fetched: " + reason);
                Status = EventFetchStatus.Error;
                return;
        }
        var record = VxEventRecords.ParseEvent(text, out var error);
        if (record is null)
        {
            ReportOnce("record:" + error, ParseFailure + error);
            Status = EventFetchStatus.Error;
            return;
        }
        if (!OnEventSuccess(record)) Status = EventFetchStatus.Error;
    }

    // ------------------------------------------------------------------ accepting records

    /// <summary>
    /// Installs a current event from its record: checked first (a bad one is reported once and changes nothing), then
    /// the feature's own rule (<paramref name="accept"/>) may decline it. Builds the definition, makes it current,
    /// creates or refreshes its save record and saves the player data.
    /// </summary>
    public static bool OnEventSuccess(VxLiveEventResponse response, Func<VxLiveEventResponse, bool>? accept = null)
    {
        if (response is null) return false;
        if (VxEventRecords.CheckEvent(response) is { } bad)
        {
            ReportOnce("record:" + response.ID + ":" + bad, ParseFailure + bad);
            return false;
        }
        if (accept is not null && !accept(response)) return false;
        VxEventDefinition def;
        try { def = new VxEventDefinition(response); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportOnce("build:" + response.ID, ParseFailure + e.Message);
            return false;
        }
        SetEvent(def);
        // The current event is the big pass: its reward lists come from the new tiers, its claims stay only for the same pass.
        BigPassCheckManager.GetAllRewardsList(def.rewardTiers);
        SaveEventData(response, def.vxEventCustomData, def);
        // The gacha's wait before the next video draw, from the counters the record kept (after a restart too).
        InitializeVxGachaData(Find(def.Id), response);
        BigPassCheckManager.CheckSaveData(def, false);
        BigPassCheckManager.RefreshAvailable();
        RefreshEventUI();
        // A bingo card of the event's levels can run now that the event is there.
        if (Game.ConfigData is { } config) BingoManager.SaveDataFromRemote(Game.BingoCardsOf(config));
        return true;
    }

    /// <summary>Installs a new-style event from its record, as <see cref="OnEventSuccess"/> does.</summary>
    public static bool OnNewEventSuccess(VxLiveNewEventResponse config, Func<VxLiveNewEventResponse, bool>? accept = null)
    {
        if (config is null) return false;
        if (VxEventRecords.CheckNewEvent(config) is { } bad)
        {
            ReportOnce("record:" + config.ID + ":" + bad, ParseFailure + bad);
            return false;
        }
        if (accept is not null && !accept(config)) return false;
        if (config.CustomParameters is { itemActionMap: null, itemPointsSheet: { Length: > 0 } sheet } custom)
            custom.itemActionMap = SmallPassItemPoints.Load(sheet, config.EvolutionaryChain);
        var def = new VxNewEventDefinition(config);
        newEventDefinition = def;
        SaveEventData(config, def.customData, def);
        SmallPassCheckManager.OnDefinitionInstalled(def);
        return true;
    }

    /// <summary>Makes <paramref name="definition"/> the current event (none clears it); the records stay as they are.</summary>
    public static void SetEvent(VxEventDefinition? definition)
    {
        eventDefinition = definition;
        if (definition is not null) Status = EventFetchStatus.Success;
    }

    // ------------------------------------------------------------------ records

    /// <summary>
    /// The save record of a current event: made when missing (progress 0, the end stamp, the name, one reward and
    /// threshold per tier, the custom names) and refreshed when its end changed; both then save the player data. The
    /// same end changes and saves nothing.
    /// </summary>
    public static void SaveEventData(VxLiveEventResponse response, VxEventCustomData custom, VxEventDefinition definition)
    {
        var record = Find(definition.GetID());
        if (record is not null && record.m_timeOfEventEnd == response.EndDateTimestamp) return;
        bool made = record is null;
        record ??= new SaveData_Event { m_eventId = definition.GetID(), m_RVFreeGachaCount = -1 };
        record.m_timeOfEventEnd = response.EndDateTimestamp;
        record.m_eventName = string.IsNullOrEmpty(response.Name) ? VxEventDefinition.UndefinedName : response.Name;
        var tiers = response.RewardData?.Tiers ?? new List<LiveEventRewardTierRO>();
        record.m_rewardIds = new string[tiers.Count];
        record.m_rewardProgressThresholds = new int[tiers.Count];
        for (int i = 0; i < tiers.Count; i++) { record.m_rewardIds[i] = tiers[i].NormalReward ?? ""; record.m_rewardProgressThresholds[i] = tiers[i].Point; }
        record.m_eventAtlasName = custom.eventAtlasName;
        record.m_eventIconName = custom.eventAnimatedIconBlueprintName;
        record.m_eventMoreInfoBlueprintName = custom.eventMoreInfoBlueprint;
        record.m_eventFlyingLootTableKey = custom.windLootTableKey;
        record.m_eventType = (int)custom.eventType;
        if (made) userEventData.Add(record);
        SaveNow();
    }

    /// <summary>The save record of a new-style event: made once (never refreshed), then the player data is saved.</summary>
    public static void SaveEventData(VxLiveNewEventResponse response, VxNewEventCustomData custom, VxNewEventDefinition definition)
    {
        if (Find(definition.GetID()) is not null) return;
        var tiers = response.SmallPassCheckRewardData ?? new List<LiveEventRewardTierRO>();
        var record = new SaveData_Event
        {
            m_eventId = definition.GetID(), m_RVFreeGachaCount = -1, m_timeOfEventEnd = response.EndDateTimestamp,
            m_eventName = definition.GetEventName(), m_rewardIds = new string[tiers.Count], m_rewardProgressThresholds = new int[tiers.Count],
            m_eventType = (int)custom.eventType,
        };
        for (int i = 0; i < tiers.Count; i++) { record.m_rewardIds[i] = tiers[i].NormalReward ?? ""; record.m_rewardProgressThresholds[i] = tiers[i].Point; }
        userEventData.Add(record);
        SaveNow();
    }

    private static SaveData_Event? Find(string id)
    {
        foreach (var r in userEventData)
            if (r.m_eventId == id) return r;
        return null;
    }

    /// <summary>The record of <paramref name="definition"/>, made and kept the first time it is asked for.</summary>
    public static SaveData_Event GetEventSaveData(VxEventDefinition definition)
    {
        if (Find(definition.Id) is { } r) return r;
        var made = new SaveData_Event
        {
            m_eventId = definition.Id, m_eventName = definition.GetEventName(), m_eventType = definition.EventType,
            m_timeOfEventEnd = ToUnix(definition.EndUtc), m_RVFreeGachaCount = -1,
        };
        userEventData.Add(made);
        return made;
    }

    public static SaveData_Event? GetEventSaveData(VxNewEventDefinition definition) => Find(definition.GetID());

    public static SaveData_Event? GetEventSaveDataForCurrentEvent() => eventDefinition is { } d ? GetEventSaveData(d) : null;

    public static bool HasEventBeenStarted(VxEventDefinition definition) => Find(definition.Id) is { m_hasUserStartedEvent: true };

    /// <summary>Marks the event started in its record and saves the player data.</summary>
    public static void AddLevelToStartedList(VxEventDefinition definition)
    {
        var r = GetEventSaveData(definition);
        r.m_hasUserStartedEvent = true;
        r.m_timeOfEventEnd = ToUnix(definition.EndUtc);
        SaveNow();
    }

    /// <summary>True when a saved event was started and its end is still ahead.</summary>
    public static bool AreAnyEventsUnderway() => GetEventUnderWay() is not null;

    public static SaveData_Event? GetEventUnderWay()
    {
        foreach (var r in userEventData)
            if (r.m_hasUserStartedEvent && !r.IsEventOver()) return r;
        return null;
    }

    /// <summary>The current event's points (0 without an event).</summary>
    public static int GetCurrentEventCurrency() => eventDefinition is { } d && Find(d.Id) is { } r ? r.m_eventProgress : 0;

    public static int GetCurrentNewEventCurrency() => newEventDefinition is { } d && Find(d.GetID()) is { } r ? r.m_eventProgress : 0;

    // ------------------------------------------------------------------ states

    /// <summary>
    /// Looks at the events' states: an event seen live the first time raises its start (once per event, kept in its
    /// record so a restart inside it raises nothing again); one seen live in this run that has ended raises its end
    /// once. Nothing is looked at while the clock is untrusted.
    /// </summary>
    public static void CheckEventStates()
    {
        // Without an event nothing is asked: reading the device's network state is not free.
        if (eventDefinition is null && newEventDefinition is null) return;
        if (ServerTimeUntrusted()) return;
        if (eventDefinition is { } d) Observe(d.Id, d.GetEventState(), d, null);
        if (newEventDefinition is { } n) Observe(n.GetID(), n.GetEventState(), null, n);
    }

    // Runs once a second: no closures, and the record is looked up only when the state turns.
    private static void Observe(string id, EventState state, VxEventDefinition? classic, VxNewEventDefinition? newer)
    {
        if (id.Length == 0) return;
        if (state == EventState.Live)
        {
            if (seenLive.Contains(id)) return;
            var r = classic is not null ? GetEventSaveData(classic) : GetEventSaveData(newer!);
            if (r is null) return;
            seenLive.Add(id);
            if (r.m_hasEventStartedBeenShown) return;
            r.m_hasEventStartedBeenShown = true;
            SaveNow();
            Raise(OnEventStarted, "start");
            RaiseCurrenciesStarted();
        }
        else if (state == EventState.Finished && seenLive.Contains(id) && endRaised.Add(id))
        {
            Raise(OnEventEnded, "end");
        }
    }

    private static void RaiseCurrenciesStarted()
    {
        try { Currencies.OnEventStarted(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "The shop banners failed on the event's start"); }
    }

    private static void Raise(Action? listeners, string what, bool playability = false)
    {
        if (listeners is not null)
            foreach (var l in listeners.GetInvocationList())
            {
                try { ((Action)l)(); }
                catch (Exception e) { GuiManager.ErrorMessage(e, "A live-event " + what + " listener failed"); }
            }
        RaiseToObjects(playability ? Heard.Playability : Heard.State, default, what);
    }

    // The board's objects that hear the live events' changes, in the order they began to. Each object's own += and
    // -= of the five events copied every listener's entry, at every object made and gone (half a kilobyte each).
    private static readonly List<DrawnObject> s_objectListeners = new();

    private enum Heard { State, Playability, Connection }

    /// <summary>An object hears the live events' start, end and unlock, their playability and the connection's changes.</summary>
    internal static void Listen(DrawnObject o) => s_objectListeners.Add(o);

    /// <summary>The object no longer hears them.</summary>
    internal static void StopListening(DrawnObject o) => s_objectListeners.Remove(o);

    /// <summary>Room for <paramref name="more"/> objects to begin listening beyond those listening now (a place's load).</summary>
    internal static void MakeListenRoomAhead(int more) => s_objectListeners.EnsureCapacity(s_objectListeners.Count + Math.Max(0, more));

    private static void RaiseToObjects(Heard heard, ConnectionState state, string what)
    {
        int count = s_objectListeners.Count;
        if (count == 0) return;
        // The listeners as they stood when the change came, as a multicast event calls them: one that goes or
        // comes meanwhile changes the list, not this walk.
        var those = System.Buffers.ArrayPool<DrawnObject>.Shared.Rent(count);
        s_objectListeners.CopyTo(those);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    switch (heard)
                    {
                        case Heard.State: those[i].OnEventStateChanged(); break;
                        case Heard.Playability: those[i].OnRushEventPlayabilityChanged(); break;
                        default: those[i].OnDeviceConnectionStateChanged(state); break;
                    }
                }
                catch (Exception e) { GuiManager.ErrorMessage(e, "A live-event " + what + " listener failed"); }
            }
        }
        finally
        {
            Array.Clear(those, 0, count);
            System.Buffers.ArrayPool<DrawnObject>.Shared.Return(those);
        }
    }

    public static bool HasLiveEvent => eventDefinition is { } d && d.GetEventState() == EventState.Live;
    public static bool HasEventInCountdown => eventDefinition is { } d && d.GetEventState() == EventState.Countdown;
    public static bool IsEventOver(VxEventDefinition? d) => d is null || d.GetEventState() == EventState.Finished;
    /// <summary>The player is where the current event is played: a home level for a camp event, else the event's level.</summary>
    public static bool IsSceneMatch =>
        eventDefinition is { } d && (d.IsCampEvent ? DrawnObject.CurrentLevel is { } l ? l.IsHomeLevel() : InLevel_UIEventHandler.InHome : DrawnObject.CurrentLevel?.ID == d.LevelName);

    /// <summary>A rush event can be played now: live, open to the player, the clock trusted.</summary>
    public static bool IsRushEventPlayable() => HasLiveEvent && AreEventsUnlockedForPlayerBefore() && !ServerTimeUntrusted();

    // ------------------------------------------------------------------ rules

    /// <summary>The camp's creature power reaches the event's threshold.</summary>
    public static bool AreEventsUnlockedForPlayer() =>
        eventDefinition is { } d && GuideRavoviduPower.CurrentPower() >= d.TortoisePowerThreshold;

    /// <summary>The player has reached the event's creature power at some time.</summary>
    public static bool AreEventsUnlockedForPlayerBefore() =>
        eventDefinition is { } d && (GuideRavoviduPower.HighestPower() >= d.TortoisePowerThreshold || GuideRavoviduPower.CurrentPower() >= d.TortoisePowerThreshold);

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

    /// <summary>Travels to the current event's level (the camp for a camp event).</summary>
    public static void EnterEvent()
    {
        if (eventDefinition?.GetLevelId() is not { } level || Game.Instance is not { } game) return;
        VxAnalyticsHelper.SendEventFunnelEvent(eventDefinition.GetEventName(), "confirm_okay");
        AdjustEvents.OnFirstTimeLiveEvent();
        if (level == VxEventDefinition.CampLevelName) game.Request_LoadHome(false);
        else game.LoadLevel(level);
    }

    /// <summary>Purchases left of the normal or senior timed offer: the limit less the purchases, never below zero.</summary>
    public static int GetEventOfferLeftTimes(bool senior)
    {
        if (eventDefinition is not { } d || (senior ? d.SeniorOffer : d.NormalOffer) is not { } offer) return 0;
        var r = GetEventSaveData(d);
        return Math.Max(0, offer.OfferLimit - (senior ? r.m_seniorOfferPurchasedTimes : r.m_offerPurchasedTimes));
    }

    /// <summary>Updates the event bar with the progress given, or the record's.</summary>
    public static void RefreshEventUI(int? progress = null) => RefreshEventBar?.Invoke(progress ?? GetEventSaveDataForCurrentEvent()?.m_eventProgress);

    public static void RaiseConnectionStateChanged(ConnectionState state)
    {
        var listeners = OnConnectionStateChanged;
        if (listeners is not null)
            foreach (var l in listeners.GetInvocationList())
            {
                try { ((Action<ConnectionState>)l)(state); }
                catch (Exception e) { GuiManager.ErrorMessage(e, "A live-event connection listener failed"); }
            }
        RaiseToObjects(Heard.Connection, state, "connection");
    }

    public static void RaiseEventUnlock() => Raise(OnEventUnlock, "unlock");
    public static void RaisePlayabilityChanged() => Raise(OnRushEventPlayabilityChanged, "playability", playability: true);

    /// <summary>Lets the live events react to the camp's creature power: reaching the threshold unlocks the event.</summary>
    public static void OnRavoviduPowerChanged(int total)
    {
        if (eventDefinition is { } d && total >= d.TortoisePowerThreshold) RaiseEventUnlock();
    }

    /// <summary>Reports a bad piece of event data once per key this run; true the first time.</summary>
    public static bool ReportOnce(string key, string message)
    {
        if (!reported.Add(key)) return false;
        GuiManager.ErrorMessage(message);
        return true;
    }

    private static void SaveNow()
    {
        try { SavePlayerData(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "Saving the live event's record failed"); }
    }

    private static void DefaultSavePlayerData()
    {
        if (VxSaveLoad.saveAccessors.ContainsKey(VxSaveLoad.PLAYER)) VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
    }

    private static VxEventApi? DefaultApi() =>
        BackendEndpoints.IsOnline ? new VxEventApi(new QELAssignmentsAdapter(), ServiceLocator.Instance.TryGetService<INUIDService>(), EventExperimentKey) : null;

    private static bool DefaultServerTimeUntrusted() => !ClockTrust.IsTrusted();

    private static bool DefaultServerTimeUntrustedForLong() => VxServices.TryGetTimerService() is { } t && t.IsTimerDirtyForLongEnough();

    private static long ToUnix(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;

    internal static void SetStatusForTests(EventFetchStatus status) => Status = status;

    /// <summary>Raises the start or the end to the listeners as the check would.</summary>
    internal static void RaiseForTests(bool started) => Raise(started ? OnEventStarted : OnEventEnded, started ? "start" : "end");

    /// <summary>How many handlers listen to the event and connection changes (objects on the board subscribe).</summary>
    internal static int ListenerCount =>
        (OnEventUnlock?.GetInvocationList().Length ?? 0) + (OnEventStarted?.GetInvocationList().Length ?? 0)
        + (OnEventEnded?.GetInvocationList().Length ?? 0) + (OnRushEventPlayabilityChanged?.GetInvocationList().Length ?? 0)
        + (OnConnectionStateChanged?.GetInvocationList().Length ?? 0) + 5 * s_objectListeners.Count;

    internal static void ResetForTests()
    {
        if (s_initialized)
        {
            GameActionHandler.OnAction -= OnGameAction;
            GameActionHandler.NewEventAction -= OnNewEventGameAction;
        }
        if (s_dispatcher is { IsRunning: true } && Engine.IsRunning) SceneAttachment.KillTasklet(s_dispatcher);
        s_dispatcher = null;
        s_initialized = false;
        s_api = null;
        s_lastFetchAt = double.NegativeInfinity;
        s_clockWaits = 0;
        ServerClockKnown = DefaultServerClockKnown;
        Status = EventFetchStatus.NotInitialized;
        FetchesSent = 0;
        eventDefinition = null;
        newEventDefinition = null;
        OnEventUnlock = OnEventStarted = OnEventEnded = OnRushEventPlayabilityChanged = null;
        OnConnectionStateChanged = null;
        s_objectListeners.Clear();
        ServerTimeUntrusted = DefaultServerTimeUntrusted;
        ServerTimeUntrustedForLong = DefaultServerTimeUntrustedForLong;
        NetworkReachable = () => Network.Reachability != NetworkReachability.NotReachable;
        SavePlayerData = DefaultSavePlayerData;
        CreateApi = DefaultApi;
        RealSeconds = () => Time.RealtimeSinceStartup;
        RefreshEventBar = null;
        reported.Clear();
        seenLive.Clear();
        endRaised.Clear();
        VxGachaManager.ResetForTests();
    }

    internal static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The event's two timed offers (the secret gifts).</summary>
public static class VxTimedEventOfferManager
{
    public const string NullOfferError = "NullPurchaseEventOffer";

    public static VxEventOffer? GetCurrentOffer(bool senior) => VxEventManager.eventDefinition is { } d ? senior ? d.SeniorOffer : d.NormalOffer : null;

    /// <summary>Where a bought offer's items go (the board's reward container by default).</summary>
    public static Action<List<string>, List<int>> DropItems = (names, counts) =>
        DrawnObject.CreateAwardDistribution(names, counts, "Loot_Orb_1_Root", true, "");

    /// <summary>
    /// Grants a bought timed offer of <paramref name="definition"/>: counts the purchase in its record, saves, and drops
    /// its items. Without the event or its offer nothing is granted and "NullPurchaseEventOffer" is recorded.
    /// </summary>
    public static bool OnPurchaseEventOffer(VxEventDefinition? definition, bool senior)
    {
        if (definition is null || (senior ? definition.SeniorOffer : definition.NormalOffer) is not { } offer)
        {
            ErrorReporting.RecordException(NullOfferError, "A timed event offer was bought without an event offer (senior " + senior + ").");
            return false;
        }
        var record = VxEventManager.GetEventSaveData(definition);
        if (senior) record.m_seniorOfferPurchasedTimes++;
        else record.m_offerPurchasedTimes++;
        VxEventManager.SavePlayerData();
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var item in offer.OfferItems)
            if (item is { BlueprintName.Length: > 0, Amount: > 0 }) { names.Add(item.BlueprintName); counts.Add(item.Amount); }
        if (names.Count > 0)
        {
            try { DropItems(names, counts); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "Dropping the timed offer's items failed"); }
        }
        return true;
    }
}
