using System.Globalization;
using Zarvo.Framework.Context;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.IDService;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane;

namespace Zarvo.Framework.Core.App;

/// <summary>
/// The core app's start: one synchronous call that fills "ctx/coreapp", boots the six core services, waits for
/// the compliance step, optionally tracks the app version, adds the AB-test service and announces
/// "vxapp-init-complete". Main thread only.
/// </summary>
public static partial class VxApp
{
    private static LogWriter logger = VxLogger.GetLogWriter(typeof(VxApp));

    private static bool initialized;
    private static VxAppConfig? config;
    private static bool flagGDPRCompletedEventReceived;
    private static bool flagVxAppCoreInitCompletedEventReceived;
    private static bool flagVersionTrackerEnabled;
    private static bool skipUsingFutureDatabaseAdapters = true;
    private static bool continuationStarted;
    private static bool holdContinuation, continuationHeld;

    /// <summary>True once the whole core start-up has completed.</summary>
    public static bool Initialized => initialized;

    internal static bool ComplianceBootReceived => flagGDPRCompletedEventReceived;
    internal static bool CoreServicesLoaded => flagVxAppCoreInitCompletedEventReceived;
    internal static bool VersionTrackerEnabled => flagVersionTrackerEnabled;
    internal static bool SkipsFutureDatabaseAdapters => skipUsingFutureDatabaseAdapters;

    /// <summary>Starts the core app with the game's configuration; the extra services are accepted and not used.</summary>
    public static void Init(VxAppConfig? i_config, IReadOnlyDictionary<Type, IService>? i_additionalServices = null)
    {
        _ = i_additionalServices;
        var slices = InitInSlices(i_config);
        while (slices.MoveNext()) { }
    }

    /// <summary>
    /// <see cref="Init"/> in slices, for a start that spreads its work over frames: the contexts in the first, then
    /// the core services a service a slice; the compliance wait and what follows it as in one call.
    /// </summary>
    internal static System.Collections.IEnumerator InitInSlices(VxAppConfig? i_config)
    {
        if (initialized)
        {
            logger.Log(LogWriter.LogLevel.Custom, "Zarvo Core App already initialized, skipping init this request!!!");
            yield break;
        }
        logger.Log(LogWriter.LogLevel.Custom, "Starting initialization Zarvo Core App =================================================");

        if (i_config?.ForceCultureThreadInfo is { } cultureName) ForceCulture(cultureName);

        logger.Info("Starting VxErrorRepository...");
        VxErrorRepository.Start();

        EventDispatcher.AddEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, (_, _) =>
        {
            flagGDPRCompletedEventReceived = true;
            checkContinue();
        }, true);

        config = i_config;
        if (config is null || string.IsNullOrEmpty(config.VxAppID))
            throw VxExceptionHelper.CreateException(VxCoreErrors.SDK_NOT_CONFIGURED_PROPERLY_TO_RUN, typeof(VxApp), "Zarvo.Framework.Core.App.VxApp");

        logger.Info("Creating CoreApp context.");
        CoreAppContextInitializer.Run(config);
        ReadContextConfiguration();

        CheckContexts();
        logger.Info("Updating necessary Core SDK contexts.");
        // The environment read below needs the gate open; with a context missing the services still boot and
        // every later identity read reports the missing context.
        if (ctxInitialized) CoreSDKContextUpdater.Run();
        else logger.Warning("The core contexts are incomplete: the analytics context gets no environment.");
        logger.Info("Starting core frameworks... [" + (ctxInitialized ? "True" : "False") + "]");

        var adapters = new List<IDataStoreAdapter> { new PlayerPrefsAdapter(false, "") };
        if (!skipUsingFutureDatabaseAdapters) adapters.Add(new SqlitePrefsAdapterFuture());
        var services = ServiceLocator.Instance.LoadServicesInSlices(
        [
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), new PersistencyService(adapters.ToArray())),
            new KeyValuePair<Type, IService>(typeof(IUserService), new UserService()),
            new KeyValuePair<Type, IService>(typeof(IAnalyticsService), new AnalyticsService(AnalyticsAdapters.ForThisRun())),
            new KeyValuePair<Type, IService>(typeof(IIDService), new IDService()),
            new KeyValuePair<Type, IService>(typeof(IComplianceService), ComplianceServiceFactory?.Invoke(config.OnDeleteDataFromDeviceCallback) ?? new MockComplianceService()),
            new KeyValuePair<Type, IService>(typeof(ITaskSchedulerService), new TaskSchedulerService()),
        ], null);
        while (services.MoveNext()) yield return null;

        logger.Log(LogWriter.LogLevel.Custom, "Waiting for Compliance boot event...");
        flagVxAppCoreInitCompletedEventReceived = true;
        checkContinue();
    }

    private static void ForceCulture(string name)
    {
        logger.Debug("Current culture: " + CultureInfo.CurrentCulture.Name + " / " + CultureInfo.CurrentUICulture.Name);
        // Only cultures the platform knows: a made-up name fails here instead of formatting like nothing.
        var culture = name.ToLowerInvariant() == "invariant" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        logger.Debug("Forced culture: [" + culture.Name + "]");
    }

    private static void ReadContextConfiguration()
    {
        var store = global::Zarvo.Framework.Context.Context.GetInstance();
        var tracking = store.GetData(CoreAppConsts.Context.NAME, CoreAppConsts.Context.KEY__VERSION_TRACKING_ENABLED);
        if (!tracking.IsNone)
            flagVersionTrackerEnabled = bool.TryParse(tracking.AsText(), out var on) && on;

        var skip = store.GetData(CoreAppConsts.Context.NAME, CoreAppConsts.Context.KEY__SKIP_USING_DATABASE_FUTURE_ADAPTERS);
        if (!skip.IsNone)
        {
            var text = Convert.ToString(skip.ToObject(), CultureInfo.InvariantCulture);
            skipUsingFutureDatabaseAdapters = !bool.TryParse(text, out var value) || value;
        }
        logger.Debug("SkipUsingFutureDatabaseAdapters: " + skipUsingFutureDatabaseAdapters);
    }

    /// <summary>
    /// Makes the compliance service in place of the stand-by one (tests), given the configuration's delete-data
    /// callback; null keeps the stand-by service.
    /// </summary>
    internal static Func<Action?, IComplianceService>? ComplianceServiceFactory { get; set; }

    /// <summary>
    /// Set before <see cref="Init"/> by a start that spreads its work over frames: the continuation after the core
    /// batch (the AB-test service and "vxapp-init-complete") then waits for <see cref="ReleaseContinuation"/>, so it
    /// runs in a later frame than the batch.
    /// </summary>
    internal static void HoldContinuation() => holdContinuation = true;

    /// <summary>Lets the continuation go on: at once when it was held, otherwise whenever its two events are in.</summary>
    internal static void ReleaseContinuation()
    {
        holdContinuation = false;
        if (!continuationHeld) return;
        continuationHeld = false;
        continueAfterCoreInit();
    }

    // Whichever of the compliance event and the end of the core batch comes second goes on, once.
    private static void checkContinue()
    {
        if (!flagGDPRCompletedEventReceived || !flagVxAppCoreInitCompletedEventReceived || continuationStarted) return;
        continuationStarted = true;
        if (holdContinuation)
        {
            continuationHeld = true;
            return;
        }
        continueAfterCoreInit();
    }

    private static void continueAfterCoreInit()
    {
        logger.Log(LogWriter.LogLevel.Custom, "GDPR boot complete event received... continuing to initialize the Zarvo Core App...");
        if (flagVersionTrackerEnabled)
        {
            VxAppVersionTracker.Init();
            VxAppVersionTracker.Track();
        }

        var c = config!;
        var onSuccess = c.OnABTestRegisterSuccessCallback;
        var onFail = c.OnABTestRegisterFailCallback;
        var onExit = c.OnABTestExitTestCallback;
        var onDone = c.OnABTestBootFlowCompletedCallback;
        var abTestService = new ABTestService(
            onSuccess is null ? null : data => onSuccess(data!),
            onFail is null ? null : (code, message) => onFail(code, message ?? ""),
            onExit is null ? null : (key, payload) => onExit(key ?? "", payload ?? ""),
            onDone is null ? null : () => onDone());
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IABTestService), abTestService)], null);

        initialized = true;
        logger.Log(LogWriter.LogLevel.Custom, "Starting initialization Zarvo Core App ended successfully! =============================");
        EventDispatcher.DispatchEvent(CoreAppConsts.VxEvent.VXAPP_INIT_COMPLETE, null);
    }

    static partial void ResetBootstrapForTests()
    {
        logger = VxLogger.GetLogWriter(typeof(VxApp));
        initialized = false;
        config = null;
        flagGDPRCompletedEventReceived = false;
        flagVxAppCoreInitCompletedEventReceived = false;
        flagVersionTrackerEnabled = false;
        skipUsingFutureDatabaseAdapters = true;
        continuationStarted = false;
        holdContinuation = false;
        continuationHeld = false;
        VxAppVersionTracker.ResetForTests();
    }
}
