/*
 * Runs an analytics client from its configuration to its stored and posted events. GA checks the
 * configuration, obtains the cipher and holds the resulting GAnalytics. The constructor opens the
 * shared store, creates the scene adapter and then the buffer that needs it, starts a Session and
 * sends the install and login events. Tracked events are made by EventFactory and handed to the
 * buffer, while attribution is posted directly. A pause ends the Session and a resume starts
 * another, so tracking in between does nothing. Destroying the data ends the client for good.
 */
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Framework.Core;

namespace Zarvo.Framework.VxAnalytics.SDK;

/// <summary>
/// The in-house analytics client: stamps events with user, application, session and time, keeps them in a buffer
/// that survives restarts, posts them to the intake, and delimits sessions on the app's pause, resume and quit.
/// </summary>
public sealed class GAnalytics
{
    public const string StoreFileName = "zarvo_analytics_store";
    public const string BufferFileName = "zarvo_analytics_buffer";
    public const string InstallSentKey = "installSent";
    public const string SceneObjectName = "_zarvo_analytics";

    /// <summary>
    /// Guards sharedStore and sharedStoreFolder, which must change together.
    /// </summary>
    private static readonly object storeGate = new();
    private static DictionaryFile? sharedStore;
    private static string? sharedStoreFolder;

    private readonly LogWriter logger;
    private readonly GAConfig _config;
    private readonly Mode mode;
    private readonly AnalyticsFileCipher cipher;
    private readonly DictionaryFile store;
    private SceneAdapter? sceneAdapter;
    private IBuffer? buffer;
    private Session? session;
    /// <summary>
    /// The index of the session this client ended last; -1 until one has ended, which keeps
    /// StartSession from sending a login beside the constructor's own.
    /// </summary>
    private long lastIndex = -1;
    private bool paused;
    private bool dataDestroyed;

    public GAnalytics(GAConfig config, AnalyticsFileCipher cipher)
    {
        logger = VxLogger.GetLogWriter(typeof(GAnalytics));
        _config = config;
        mode = config.Mode;
        this.cipher = cipher;
        if (mode == Mode.DEBUG) logger.Info("Initializing Zarvo Analytics in DEBUG mode.");
        store = StoreFor(cipher);

        if (mode == Mode.DEBUG) logger.Info("Initializing scene adapter.");
        sceneAdapter = SceneAdapter.Create(SceneObjectName).Configurate(mode);
        sceneAdapter.AddListeners(OnPause, OnQuit);

        buffer = config.bufferType switch
        {
            BufferType.ASYNC => new BufferAsync(BufferFileName, config, sceneAdapter, cipher),
            BufferType.ASYNC_THREAD_OPTIMIZED => new BufferAsyncThreadOptimized(BufferFileName, config, sceneAdapter, cipher),
            _ => new BufferSync(BufferFileName, config, sceneAdapter, cipher),
        };
        buffer.KickQueue();

        StartSession();
        // The key lives in the store, so the install is sent once per store, not once per run. It
        // is set after the event is handed to the buffer, without waiting for the server's answer;
        // if SendEvent throws, the next run tries again.
        if (!store.HasKey(InstallSentKey))
        {
            if (mode == Mode.DEBUG) logger.Info("Tracking install.");
            SendEvent(EventFactory.CreateEvent(session!, EventType.INSTALL, null, null, 0, config));
            store.SetBool(InstallSentKey, true, true);
        }
        if (mode == Mode.DEBUG) logger.Info("Tracking login.");
        SendEvent(EventFactory.CreateEvent(session!, EventType.LOGIN, null, null, 0, config));
    }

    // One store per process and data folder: every client of this run shares it.
    private static DictionaryFile StoreFor(AnalyticsFileCipher cipher)
    {
        lock (storeGate)
        {
            var folder = Application.PersistentDataPath;
            // The cipher counts only when a store is created here; a later client in the same
            // folder gets the existing store whatever cipher it brings.
            if (sharedStore is null || sharedStoreFolder != folder)
            {
                sharedStore = new DictionaryFile(StoreFileName, null, "", cipher);
                sharedStoreFolder = folder;
            }
            return sharedStore;
        }
    }

    /// <summary>Forgets the shared store, so the next client reads its files again (a new run, in tests).</summary>
    internal static void ForgetStore()
    {
        lock (storeGate) { sharedStore = null; sharedStoreFolder = null; }
    }

    public GAConfig config => _config;
    internal IBuffer? Buffer => buffer;
    internal Session? CurrentSession => session;
    internal DictionaryFile Store => store;

    private void StartSession()
    {
        if (session is not null) EndSession();
        session = new Session(store);
        logger.Log(LogWriter.LogLevel.Custom, "Creating session", VxLogger.COLOR__YELLOW);
        // A new login is due only when the pause was long enough to change the index. Paused in
        // session 7 and resumed after 60 seconds, the index is still 7 and nothing is sent; after
        // 400 seconds it is 8 and a login follows.
        if (lastIndex != -1 && lastIndex != session.GetIndex())
        {
            logger.Log(LogWriter.LogLevel.Custom, "Session is a new session, tracking new login.", VxLogger.COLOR__YELLOW);
            SendEvent(EventFactory.CreateEvent(session, EventType.LOGIN, null, null, 0, _config));
        }
    }

    private void EndSession()
    {
        // Quitting while paused comes through here with no session, so the end time recorded at
        // the pause stands and is not moved to the quit.
        if (session is null) return;
        lastIndex = session.GetIndex();
        session.EndSession();
        store.Write();
        session = null;
    }

    private void OnPause(bool state)
    {
        // A repeated notification is ignored; otherwise a second resume would end and reopen a
        // running session. As paused starts false, a resume reported at startup leaves the
        // constructor's session alone.
        if (dataDestroyed || state == paused) return;
        if (state) EndSession();
        else StartSession();
        paused = state;
    }

    // Once the data are destroyed the client is ended; a quit must not write its store back.
    private void OnQuit()
    {
        if (!dataDestroyed) terminate();
    }

    private void terminate()
    {
        EndSession();
        // EndSession writes the store only if a session was open, so it is written here for the
        // paused case as well.
        store.Write();
        // The buffer was built on the scene adapter, so it is ended before the adapter's node is
        // destroyed.
        buffer?.DestroyBuffer();
        if (sceneAdapter is not null)
        {
            if (mode == Mode.DEBUG) logger.Info("Destroying scene adapter.");
            sceneAdapter.RemoveListeners();
            SceneNode.Destroy(sceneAdapter.Node);
            sceneAdapter = null;
        }
    }

    public void TrackEvent(string eventType, Dictionary<string, string>? parameters)
    {
        if (dataDestroyed || session is null) return;
        if (mode == Mode.DEBUG) logger.Info("Tracking Event.");
        // Null parameters become an empty payload, not a missing one, because the factory adds the
        // configured additions, online state and time only to a payload that exists.
        var payload = parameters is null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(parameters, StringComparer.Ordinal);
        SendEvent(EventFactory.CreateEvent(session, EventType.EVENT, payload, eventType, 0, _config));
    }

    public void TrackRevenue(int amount, Dictionary<string, string>? parameters)
    {
        if (dataDestroyed || session is null) return;
        if (mode == Mode.DEBUG) logger.Info("Tracking Revenue.");
        // The amount travels as text in the event's d map, 499 as "499", while the parameters go
        // to p and so cannot replace it.
        SendEvent(EventFactory.CreateEvent(session, EventType.REVENUE, Copy(parameters), null, amount, _config));
    }

    /// <summary>
    /// Only builds the event and returns it; it never enters the buffer, so delivering it is up to
    /// the caller. The result is null while paused or once the data are destroyed.
    /// </summary>
    public Event? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters)
    {
        if (dataDestroyed || session is null) return null;
        if (mode == Mode.DEBUG) logger.Info("Creating Server Revenue Event.");
        return EventFactory.CreateEvent(session, EventType.SERVER_REVENUE, Copy(parameters), null, amount, _config);
    }

    public void TrackAttribution(string? attributionId, string? idfa, string? userId)
    {
        if (dataDestroyed || session is null || sceneAdapter is null) return;
        if (mode == Mode.DEBUG) logger.Info("Tracking Attribution.");
        var payload = new Dictionary<string, string>(StringComparer.Ordinal) { ["adid"] = attributionId ?? "", ["idfa"] = idfa ?? "", ["platform"] = "android" };
        var ev = EventFactory.CreateEvent(session, EventType.EVENT, payload, "id_mapping", 0, _config);
        logger.Info("Sending attribution: " + ev.ToJson());
        // This request bypasses the buffer, so HasPendingEvents does not cover it and the
        // callbacks do no more than log.
        HTTPAdapter.SendAttribution(sceneAdapter, _config, ev,
            () => { if (mode == Mode.DEBUG) logger.Info("Attribution sending results in success."); },
            () => { if (mode == Mode.DEBUG) logger.Info("Attribution sending results in fail."); });
    }

    /// <summary>
    /// The factory writes into the payload it gets. Without a copy, a caller reusing one dictionary
    /// would find "o" and "t" already there on the second call, and Add would throw.
    /// </summary>
    private static Dictionary<string, string> Copy(Dictionary<string, string>? parameters) =>
        parameters is null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(parameters, StringComparer.Ordinal);

    private void SendEvent(Event ev)
    {
        logger.Info("Sending event: " + ev.ToJson());
        buffer?.Send(ev);
    }

    /// <summary>Whether the buffer has work left; never after the data were destroyed (what was left is deleted, never sent).</summary>
    public bool HasPendingEvents() => !dataDestroyed && (buffer?.HasPendingEvents() ?? false);

    public void DestroyAnalyticsData()
    {
        if (dataDestroyed) return;
        EngineLog.Debug("------------------------------- delete 004");
        // Ending the client writes the store, so this must come before the deletions or the files
        // would reappear.
        terminate();
        var folder = Application.PersistentDataPath;
        // These names repeat StoreFileName and BufferFileName with a leading slash; a renamed file
        // must be changed in both places.
        Delete(folder, "/zarvo_analytics_store", "------------------------------- delete 005 ");
        Delete(folder, "/zarvo_analytics_store.signature", "------------------------------- delete 006 ");
        Delete(folder, "/zarvo_analytics_store.tmp", "------------------------------- delete 007 ");
        Delete(folder, "/zarvo_analytics_buffer", "------------------------------- delete 008 ");
        // Drops the values still in memory, so a later client in this process does not find the
        // old session or the install key there.
        ForgetStore();
        dataDestroyed = true;
    }

    private static void Delete(string folder, string name, string prefix)
    {
        var path = folder + name;
        EngineLog.Debug(prefix + folder + name + " -- " + (File.Exists(path) ? "True" : "False"));
        // A file that does not exist is no error for File.Delete. A failure is logged and
        // swallowed so that the remaining files are still tried.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning("Could not delete " + path + ": " + e.Message); }
    }

    /// <summary>The pause and quit notifications as the scene adapter gives them (tests drive them directly).</summary>
    internal void NotifyPause(bool state) => OnPause(state);
    internal void NotifyQuit() => OnQuit();
}

/// <summary>The one door to the in-house analytics client; holds at most one client.</summary>
public static class GA
{
    public const string NotInitializedLine = "SDK has not been initialized. Initialize it first with ZarvoAnalytics.Init().";

    private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(GA));
    private static GAnalytics? instance;

    public static void Init(GAConfig config)
    {
        if (!IsValidConfig(config))
        {
            logger.Info("Invalid configuration provided.");
            return;
        }
        // The first valid configuration wins; a later one is ignored. A refused Init leaves
        // instance null, so it can be tried again.
        if (instance is not null)
        {
            logger.Info("Already initialized, no action taken.");
            return;
        }
        var cipher = AnalyticsFileCipher.FromSettings(KorvaneSettings.Current, out var problem);
        if (cipher is null)
        {
            // Without the cipher material the client could neither keep nor read its files.
            logger.Info(problem);
            logger.Info("Invalid configuration provided.");
            return;
        }
        // The constructor already sends the install and login events, and instance is set only
        // once it returns.
        instance = new GAnalytics(config, cipher);
    }

    /// <summary>
    /// Checks stop at the first missing value, so one call logs at most one reason. Empty counts as
    /// missing, but blanks pass.
    /// </summary>
    public static bool IsValidConfig(GAConfig? config)
    {
        if (config is null) return false;
        if (string.IsNullOrEmpty(config.ApplicationId)) { logger.Info("Config does not provide an application identifier."); return false; }
        if (string.IsNullOrEmpty(config.UserUniqueId)) { logger.Info("Config does not provide a unique user identifier."); return false; }
        if (string.IsNullOrEmpty(config.ApplicationVersion)) { logger.Info("Config does not provide an Application Version, events will not be logged without a version."); return false; }
        return true;
    }

    public static void TrackRevenue(int amount, Dictionary<string, string>? parameters)
    {
        if (instance is null) { logger.Info(NotInitializedLine); return; }
        instance.TrackRevenue(amount, parameters);
    }

    public static Event? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters)
    {
        if (instance is null) { logger.Info(NotInitializedLine); return null; }
        return instance.CreateServerRevenueEvent(amount, parameters);
    }

    public static void TrackEvent(string eventType, Dictionary<string, string>? parameters) { }

    public static void TrackAttribution(string? attributionId, string? idfa, string? userId) { }

    public static bool HasPendingEvents => instance?.HasPendingEvents() ?? false;

    public static void DestroyAnalyticsData()
    {
        EngineLog.Debug("------------------------------- delete 003");
        // The client stays installed afterwards, so a later Init in this process takes no action
        // and tracking calls on the client return without effect.
        instance?.DestroyAnalyticsData();
    }

    public static GAConfig? config => instance?.config;

    /// <summary>The installed client (tests and the debug console).</summary>
    internal static GAnalytics? Instance => instance;

    /// <summary>Drops the client without ending it (a new process, in tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        GAnalytics.ForgetStore();
    }
}
