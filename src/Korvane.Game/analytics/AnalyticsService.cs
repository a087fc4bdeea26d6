/*
 * Sends tracked events, revenues and deletion requests to a list of adapters, each an outlet of
 * its own. The service attaches its adapters on construction, Awake reads the environment from the
 * shared context, and Start starts the adapters in turn and marks the service ready if all of them
 * are. Awake has to come before Start, because the in-house adapter picks its mode from that
 * environment. Failures in tracking and deletion calls are caught and logged per adapter, while
 * those in Awake, Start and Destroy reach the caller. Implementation events travel separately,
 * from PublishEvent to registered listeners.
 */
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane;
using GA = Zarvo.Framework.VxAnalytics.SDK.GA;
using GAConfig = Zarvo.Framework.VxAnalytics.SDK.GAConfig;

namespace Zarvo.Framework.Services.Analytics;

/// <summary>An event for the adapters themselves (not a tracked event): a type and any data.</summary>
public sealed class AnalyticsImplementationEvent(string type, object? data)
{
    public string type { get; set; } = type;
    public object? data { get; set; } = data;
}

/// <summary>How a typed read of the analytics context treats a missing key or a value of the wrong type.</summary>
[Flags]
public enum ConfigOptions { None = 0, Required = 1, Nullable = 2 }

/// <summary>The analytics service as every part of the game reaches it.</summary>
public interface IAnalyticsService : IService
{
    void AddImplementationEventListener(Action<AnalyticsImplementationEvent> listener);
    void RemoveImplementationEventListener(Action<AnalyticsImplementationEvent> listener);
    VxEnvironment Environment { get; }
    /// <summary>
    /// The id selects a single adapter, unlike TrackRevenue, which goes to all of them.
    /// </summary>
    object? CreateServerRevenueEvent(string? implementationId, int amount, Dictionary<string, string>? parameters);
    void TrackRevenue(int amount, Dictionary<string, string>? parameters);
    void TrackEvent(string eventName, Dictionary<string, string> eventData);
    void PublishEvent(AnalyticsImplementationEvent implementationEvent);
    void DestroyAnalyticsData();
    IAnalyticsAdapter? GetImplementationById(string? id);
}

/// <summary>One way out for tracked events.</summary>
public interface IAnalyticsAdapter
{
    /// <summary>
    /// The service passes itself here from its constructor; the in-house adapter takes null as the
    /// signal to detach.
    /// </summary>
    void SetService(IAnalyticsService? service);
    IAnalyticsService? GetService();
    object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters);
    void TrackRevenue(int amount, Dictionary<string, string>? parameters);
    void TrackEvent(string eventName, Dictionary<string, string> eventData);
    /// <summary>
    /// Takes a function, not a value: the in-house adapter stores it without calling it.
    /// </summary>
    void AddConfigFromContext(string key, Func<string> valueProvider);
    void RemoveConfigFromContext(string key);
    void Start();
    void Awake();
    void Destroy();
    /// <summary>
    /// The service reads this straight after Start returns, so an adapter must have settled its
    /// readiness by then.
    /// </summary>
    bool IsReady();
    /// <summary>
    /// Looked up by exact, case-sensitive comparison, with the first match winning, so ids should
    /// differ between adapters.
    /// </summary>
    string GetImplementationId();
    void DestroyAnalyticsData();
    void Enable(bool enabled);
}

/// <summary>Base of the adapters: the owning service, the ready flag, and typed reads of the analytics context.</summary>
public abstract class AbstractAnalyticsAdapter : IAnalyticsAdapter
{
    public const string ContextName = "AnalyticsService";
    protected const string InvalidTypeMessage = "The context does not contain a valid {0}. It should be type of {1}.";
    protected const string MissingMandatoryMessage = "The context does not contain mandatory property '{0}'. Analytics Service will not be initialized.";

    protected IAnalyticsService? service;
    /// <summary>
    /// The base class does not set this; a subclass must do so, or the service's Start stops at
    /// that adapter.
    /// </summary>
    protected bool isReady;
    private LogWriter? _logger;

    /// <summary>The adapter's own log writer, made on first use; assigning does nothing.</summary>
    protected LogWriter logger { get => _logger ??= VxLogger.GetLogWriter(GetType()); set { _ = value; } }

    public virtual void SetService(IAnalyticsService? service) => this.service = service;
    public IAnalyticsService? GetService() => service;
    public abstract object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters);
    public abstract void TrackRevenue(int amount, Dictionary<string, string>? parameters);
    public abstract void TrackEvent(string eventName, Dictionary<string, string> eventData);
    public abstract void AddConfigFromContext(string key, Func<string> valueProvider);
    public abstract void RemoveConfigFromContext(string key);
    public abstract void DestroyAnalyticsData();
    public abstract void Enable(bool enabled);
    public virtual void Start() { }
    public virtual void Awake() { }
    public virtual void Destroy() { }
    public abstract string GetImplementationId();
    public bool IsReady() => isReady;

    /// <summary>
    /// Reads a key of the analytics context into a field. A value of type T is taken; a value of another type is
    /// taken as null under <see cref="ConfigOptions.Nullable"/> and is otherwise a failure; a missing key fails
    /// only under <see cref="ConfigOptions.Required"/> and leaves the field as it is.
    /// </summary>
    protected bool SetConfigFromContext<T>(ref T? field, string key, ConfigOptions options)
    {
        var store = Context.Context.GetInstance();
        if (store.ContainsData(ContextName, key))
        {
            // The type test also fails for a stored null, so a key that is present but null is
            // handled as a wrong type, not as a missing key.
            if (store.GetData(ContextName, key).ToObject() is T value)
            {
                field = value;
                return true;
            }
            // Example: a number stored under a key that is read as a string sets the field to null
            // and succeeds with this flag; without it the read logs and fails.
            if ((options & ConfigOptions.Nullable) == ConfigOptions.Nullable)
            {
                field = default;
                return true;
            }
            logger.Critical(string.Format(System.Globalization.CultureInfo.InvariantCulture, InvalidTypeMessage, key, typeof(T).Name));
            return false;
        }
        if ((options & ConfigOptions.Required) == ConfigOptions.Required)
        {
            logger.Critical(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingMandatoryMessage, key));
            return false;
        }
        // The key is absent and optional. The field keeps what the caller put in it, which
        // therefore acts as the default.
        return true;
    }
}

/// <summary>
/// The registered analytics service: tracked events and revenues go to every adapter in order (a failing adapter
/// is logged and never reaches the caller). It is ready once every adapter started ready.
/// </summary>
public class AnalyticsService : AbstractService, IAnalyticsService, IHasServiceDependencies
{
    public const string NoContextMessage = "The context 'AnalyticsService' is not defined. Analytics Service will not be initialized.";
    public const string NoPersistencyMessage = "IPersistencyService is required for AnalyticsService. Please Boot this service first.";
    public const string AdapterNotReadyMessage = "'{0}' AnalyticsAdapter is not ready. Please check the Config.";

    /// <summary>
    /// Order matters: calls, start-up and id lookup all walk the list from the front.
    /// </summary>
    private readonly List<IAnalyticsAdapter> implementations;
    /// <summary>
    /// Delegates are immutable, so adding or removing a listener replaces the whole reference
    /// through a compare-and-swap, and a reader gets a consistent list without a lock.
    /// </summary>
    private Action<AnalyticsImplementationEvent>? implementationEventDelegate;
    /// <summary>
    /// Set as the last step of Start. The tracking methods do not consult it.
    /// </summary>
    private bool isReady;

    /// <summary>
    /// Filled through the setter registered in DeclareDependencies.
    /// </summary>
    [ServiceDependency(typeof(IPersistencyService))]
    protected IPersistencyService? db;

    public VxEnvironment Environment { get; set; }

    /// <summary>With no list the service gets the in-house adapter alone.</summary>
    public AnalyticsService(IEnumerable<IAnalyticsAdapter>? adapters = null)
    {
        // The sequence is copied, so later changes to the caller's list have no effect. An empty
        // list is kept empty and does not bring in the default adapter.
        implementations = adapters?.ToList() ?? new List<IAnalyticsAdapter> { new ZarvoAnalyticsAdapter() };
        // Runs after the list is assigned, because SetService may call back into this object: the
        // in-house adapter registers its listener at this point.
        foreach (var adapter in implementations) adapter.SetService(this);
    }

    public IReadOnlyList<IAnalyticsAdapter> Adapters => implementations;

    public void DeclareDependencies(ServiceDependencySlots slots) => slots.Add<IPersistencyService>(s => db = s);

    public bool IsReady() => isReady;

    public bool CheckIfReady() => false;

    public void AddImplementationEventListener(Action<AnalyticsImplementationEvent> listener)
    {
        Action<AnalyticsImplementationEvent>? seen, combined;
        do
        {
            // Retries until no other thread has changed the list in between. If two threads both
            // see A and the first stores A+B, the second's exchange returns A+B instead of A, so
            // it loops and stores A+B+C. A plain assignment would lose B.
            seen = implementationEventDelegate;
            combined = (Action<AnalyticsImplementationEvent>?)Delegate.Combine(seen, listener);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref implementationEventDelegate, combined, seen), seen));
    }

    public void RemoveImplementationEventListener(Action<AnalyticsImplementationEvent> listener)
    {
        Action<AnalyticsImplementationEvent>? seen, remaining;
        do
        {
            seen = implementationEventDelegate;
            // Takes out the last matching registration, so a listener added twice stays once. An
            // unknown listener changes nothing, and removing the final one leaves null.
            remaining = (Action<AnalyticsImplementationEvent>?)Delegate.Remove(seen, listener);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref implementationEventDelegate, remaining, seen), seen));
    }

    /// <summary>
    /// Null can mean an empty id, no matching adapter, an adapter that threw, or an adapter that
    /// returned null; the log tells only the throwing case apart.
    /// </summary>
    public virtual object? CreateServerRevenueEvent(string? implementationId, int amount, Dictionary<string, string>? parameters)
    {
        if (string.IsNullOrEmpty(implementationId)) return null;
        var adapter = GetImplementationById(implementationId);
        return adapter is null ? null : Guard(adapter, "CreateServerRevenueEvent", a => a.CreateServerRevenueEvent(amount, parameters));
    }

    public virtual void TrackRevenue(int amount, Dictionary<string, string>? parameters)
    {
        if (Zarvo.Korvane.AnalyticsClients.Refused) return;
        // The lambda returns null just to fit Guard, which also serves calls that have a result.
        foreach (var adapter in implementations) Guard(adapter, "TrackRevenue", a => { a.TrackRevenue(amount, parameters); return null; });
    }

    public virtual void TrackEvent(string eventName, Dictionary<string, string> eventData)
    {
        // The player's analytics switch stops these events too.
        if (string.IsNullOrEmpty(eventName) || Zarvo.Korvane.AnalyticsClients.Refused) return;
        // The same dictionary goes to each adapter in turn, so an adapter that changed it would
        // change what the next one receives.
        eventData ??= new Dictionary<string, string>();
        // Each adapter in turn, with no closure made per event: an event sent from a steady frame costs nothing here.
        foreach (var adapter in implementations)
        {
            // The try sits inside the loop so that a throwing adapter loses its own event and the
            // following adapters still get theirs.
            try { adapter.TrackEvent(eventName, eventData); }
            catch (Exception e) { Failed(adapter, "TrackEvent", e); }
        }
    }

    public virtual void PublishEvent(AnalyticsImplementationEvent implementationEvent)
    {
        // Works on a snapshot: listeners added or removed while publishing do not affect this
        // round, and the reference cannot turn null after the check.
        var listeners = implementationEventDelegate;
        if (listeners is null || implementationEvent is null) return;
        // Listeners are called one by one because invoking the combined delegate would stop at the
        // first exception and skip the rest.
        foreach (Action<AnalyticsImplementationEvent> listener in listeners.GetInvocationList())
        {
            try { listener(implementationEvent); }
            catch (Exception e) { logger.Critical("An analytics listener failed on " + implementationEvent.type + ": " + e.Message); }
        }
    }

    /// <summary>
    /// Does not look at the player's analytics switch, so data can still be deleted after tracking
    /// was refused.
    /// </summary>
    public virtual void DestroyAnalyticsData()
    {
        foreach (var adapter in implementations)
        {
            EngineLog.Debug("------------------------------- delete 001");
            Guard(adapter, "DestroyAnalyticsData", a => { a.DestroyAnalyticsData(); return null; });
        }
    }

    public virtual IAnalyticsAdapter? GetImplementationById(string? id)
    {
        foreach (var adapter in implementations)
            if (string.Equals(adapter.GetImplementationId(), id, StringComparison.Ordinal)) return adapter;
        return null;
    }

    /// <summary>
    /// Not guarded, unlike tracking: an exception from one adapter reaches the caller and the
    /// adapters after it are not told.
    /// </summary>
    public void AddConfigFromContext(string key, Func<string> valueProvider)
    {
        foreach (var adapter in implementations) adapter.AddConfigFromContext(key, valueProvider);
    }

    public void RemoveConfigFromContext(string key)
    {
        foreach (var adapter in implementations) adapter.RemoveConfigFromContext(key);
    }

    public virtual void Awake()
    {
        var store = Context.Context.GetInstance();
        // Without the context no adapter is woken and Environment keeps its earlier value; the
        // problem is logged, not thrown.
        if (!store.HasContext(AbstractAnalyticsAdapter.ContextName))
        {
            logger.Critical(NoContextMessage);
            return;
        }
        var value = store.GetData(AbstractAnalyticsAdapter.ContextName, "Environment");
        // A missing or unreadable entry counts as production, so development and test have to be
        // set explicitly.
        Environment = value.TryGetEnum<VxEnvironment>(out var environment) ? environment : VxEnvironment.PRODUCTION;
        foreach (var adapter in implementations) adapter.Awake();
    }

    public virtual void Start()
    {
        // Asks the locator, not the db field, so the persistency service must be registered there
        // before this runs.
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            logger.Critical(NoPersistencyMessage);
            return;
        }
        foreach (var adapter in implementations)
        {
            adapter.Start();
            // The first adapter that is not ready ends the start-up. With three adapters and the
            // second failing, the first stays started, the third is not started and the service
            // stays not ready.
            if (!adapter.IsReady())
            {
                logger.Critical(string.Format(System.Globalization.CultureInfo.InvariantCulture, AdapterNotReadyMessage, adapter.GetImplementationId()));
                return;
            }
        }
        isReady = true;
    }

    public virtual void Destroy()
    {
        foreach (var adapter in implementations) adapter.Destroy();
    }

    /// <summary>
    /// Runs one adapter call and turns an exception into a log line and a null result, so the
    /// caller's loop goes on to the next adapter.
    /// </summary>
    private object? Guard(IAnalyticsAdapter adapter, string operation, Func<IAnalyticsAdapter, object?> call)
    {
        try { return call(adapter); }
        catch (Exception e)
        {
            Failed(adapter, operation, e);
            return null;
        }
    }

    // Analytics never breaks the game: the adapter's failure stays here.
    private void Failed(IAnalyticsAdapter adapter, string operation, Exception e) =>
        logger.Critical("The analytics adapter '" + adapter.GetImplementationId() + "' failed in " + operation + ": " + e.Message);
}

/// <summary>Writes one log line per call and nothing else; the adapter the core app installs.</summary>
public sealed class MockAnalyticsAdapter : AbstractAnalyticsAdapter
{
    public const string Id = "Mock";

    private void Line(string text) => logger.Log(LogWriter.LogLevel.Custom, text, VxLogger.DEFAULT_MOCK_LOG_COLOR);

    /// <summary>
    /// Needs no configuration, so it reports ready as soon as it is started.
    /// </summary>
    public override void Start() { Line("Mock Analytics starting."); isReady = true; }
    public override void Destroy() => Line("Mock Analytics destroying.");
    // The line of each event name is made once: the names are the game's few constants.
    private readonly Dictionary<string, string> trackingLines = new(StringComparer.Ordinal);

    public override void TrackEvent(string eventName, Dictionary<string, string> eventData)
    {
        // Checked first so that a disabled log level costs neither the lock nor the text. The
        // event data is not logged at all.
        if (!logger.IsLoggable(LogWriter.LogLevel.Custom)) return;
        string? line;
        // Events may arrive from several threads, and a Dictionary does not support concurrent
        // writes.
        lock (trackingLines)
        {
            if (!trackingLines.TryGetValue(eventName, out line))
            {
                line = "Tracking Event: " + eventName;
                // Bounds the memory: once 512 names are held, a new name still gets its line, but
                // the line is built again on each call.
                if (trackingLines.Count < 512) trackingLines[eventName] = line;
            }
        }
        Line(line);
    }
    public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) => Line("Tracking Revenue: " + amount);

    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters)
    {
        Line("Creating Server Revenue Event: " + amount);
        return null;
    }

    public override void AddConfigFromContext(string key, Func<string> valueProvider) => Line("Adding config from context: " + key);
    public override void RemoveConfigFromContext(string key) => Line("Removing config from context: " + key);
    public override void DestroyAnalyticsData() => Line("Destroy Analytics Data called...");
    public override void Enable(bool enabled) => Line("Enable called with parameter: " + (enabled ? "True" : "False"));
    public override string GetImplementationId() => Id;
}

/// <summary>
/// The adapter of the in-house analytics client. The service builds it only when it is given no adapter list; the
/// game's boot always gives one, so a player's run never installs the client.
/// </summary>
public sealed class ZarvoAnalyticsAdapter : AbstractAnalyticsAdapter
{
    public const string Id = "ZarvoAnalytics";
    /// <summary>
    /// Stored in the player's preferences. Renaming the key would make installs that already sent
    /// their attribution send it again.
    /// </summary>
    public const string AttributionSentKey = "AttributionSent";

    /// <summary>
    /// One object for the adapter's lifetime: FillConfig fills it, GA.Init receives it, and the
    /// config methods below edit its payload additions.
    /// </summary>
    public readonly GAConfig config = new();

    public override void SetService(IAnalyticsService? newService)
    {
        // Must run before the base call, which overwrites the service field: on detaching, that
        // field is the reference to the service that still holds the listener.
        if (newService is not null) newService.AddImplementationEventListener(OnImplementationEvent);
        else service?.RemoveImplementationEventListener(OnImplementationEvent);
        base.SetService(newService);
    }

    public override void Start()
    {
        if (!FillConfig()) { isReady = false; return; }
        // The client is initialised only with a configuration it accepts; otherwise the adapter
        // stays not ready, which stops the service's Start.
        isReady = GA.IsValidConfig(config);
        if (isReady) GA.Init(config);
    }

    private bool FillConfig()
    {
        // The app's own version is the default and an ApplicationVersion entry in the context
        // replaces it. If the app cannot supply one, it stays null.
        try { config.ApplicationVersion = Core.App.VxApp.AppVersion; }
        catch (VxException) { config.ApplicationVersion = null; }
        if (!Context.Context.GetInstance().HasContext(ContextName))
        {
            logger.Critical(AnalyticsService.NoContextMessage);
            return false;
        }
        // Values are read into locals and copied to config after all reads succeed, so a failed
        // read leaves the ids already in config untouched.
        string? applicationId = null, applicationVersion = config.ApplicationVersion, idfa = config.IDFA, userId = config.UserUniqueId;
        Dictionary<string, Func<string>>? extras = null;
        // This is the one key that must exist. The others may be absent, but a value of the wrong
        // type still fails the whole configuration.
        if (!SetConfigFromContext(ref applicationId, "ApplicationId", ConfigOptions.Required)) return false;
        if (!SetConfigFromContext(ref applicationVersion, "ApplicationVersion", ConfigOptions.None)) return false;
        if (!SetConfigFromContext(ref idfa, "IDFA", ConfigOptions.None)) return false;
        if (!SetConfigFromContext(ref userId, "UserUniqueId", ConfigOptions.None)) return false;
        if (!SetConfigFromContext(ref extras, "PayloadExtras", ConfigOptions.None)) return false;
        config.ApplicationId = applicationId;
        config.ApplicationVersion = applicationVersion;
        config.IDFA = idfa;
        config.UserUniqueId = userId;
        // Merges into the existing additions: a key from the context replaces one added earlier
        // through AddConfigFromContext, and other keys remain.
        if (extras is not null) foreach (var (k, v) in extras) config.PayloadAdditions[k] = v;
        var buffer = Context.Context.GetInstance().GetData(ContextName, "BufferType");
        // Converts between two enums by number, so their members must keep equal values. A missing
        // or unreadable entry gives SYNC.
        config.bufferType = buffer.TryGetEnum<ContextInitializer.BufferType>(out var b) ? (Zarvo.Framework.VxAnalytics.SDK.BufferType)(int)b : Zarvo.Framework.VxAnalytics.SDK.BufferType.SYNC;
        var environment = service?.Environment ?? VxEnvironment.UNKNWON;
        // Debug mode needs an explicit development or test environment; with no service attached
        // the environment is unknown and the mode is PROD.
        config.Mode = environment is VxEnvironment.DEVELOPMENT or VxEnvironment.TEST ? Zarvo.Framework.VxAnalytics.SDK.Mode.DEBUG : Zarvo.Framework.VxAnalytics.SDK.Mode.PROD;
        return true;
    }

    private void OnImplementationEvent(AnalyticsImplementationEvent e)
    {
        // Reacts to this one event type and ignores the rest, so other events can share the same
        // channel.
        if (e.type != "AdjustAttributionEvent") return;
        var persistency = ServiceLocator.Instance.TryGetService<IPersistencyService>();
        if (persistency is null) return;
        if (persistency.GetBool(AttributionSentKey, false))
        {
            logger.Debug("Adjust attribution sent previously. Skipping resending.");
            return;
        }
        // The flag is written after the send, so if the send throws it stays unset and a later
        // attribution event tries again.
        GA.TrackAttribution(e.data?.ToString(), null, null);
        persistency.SetBool(AttributionSentKey, true);
    }

    /// <summary>
    /// These calls go straight to the client; an exception from them is caught and logged by the
    /// service.
    /// </summary>
    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => GA.CreateServerRevenueEvent(amount, parameters);
    public override void TrackRevenue(int amount, Dictionary<string, string>? parameters) => GA.TrackRevenue(amount, parameters);
    public override void TrackEvent(string eventName, Dictionary<string, string> eventData) => GA.TrackEvent(eventName, eventData);
    /// <summary>
    /// A repeated key replaces the earlier provider.
    /// </summary>
    public override void AddConfigFromContext(string key, Func<string> valueProvider) => config.PayloadAdditions[key] = valueProvider;
    public override void RemoveConfigFromContext(string key) => config.PayloadAdditions.Remove(key);

    public override void DestroyAnalyticsData()
    {
        EngineLog.Debug("------------------------------- delete 002");
        GA.DestroyAnalyticsData();
    }

    /// <summary>
    /// Logs the request and changes no state, so tracking goes on as before.
    /// </summary>
    public override void Enable(bool enabled) => logger.Info("Enable is called with parameter: " + (enabled ? "True" : "False"));
    /// <summary>
    /// Detaching removes the listener from the service, so events published later no longer reach
    /// this adapter.
    /// </summary>
    public override void Destroy() => SetService(null);
    public override string GetImplementationId() => Id;
}
