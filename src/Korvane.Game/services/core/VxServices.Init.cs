using Zarvo.Framework.Services.Season;
using Korvane.Engine;
using System.Text.Json;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.CRM.UserSegmentation;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.InstrumentsSDK;
using Zarvo.Korvane.Experiments;

namespace Zarvo.Korvane;

/// <summary>
/// The start of every service of the game: the contexts, the core app, and on its "vxapp-init-complete" the
/// game services in their fixed order, then the game's own continuation. All of it runs inside <see cref="Init"/>, or
/// stage by stage after <see cref="Start"/> with a staged boot.
/// </summary>
public static partial class VxServices
{
    public const string ChildModeKey = "child_mode_on";

    private static ConfigurationFunction? initCallback;
    private static VxNakamaSessionApi? _nakamaSession;
    private static LogWriter logger = VxLogger.GetLogWriter(typeof(VxServices));
    private static bool _isReady;
    private static Action<CustomConfigData?>? onConfigSuccess;
    private static Action<bool>? onConfigError;
    private static Action? onSegmentsSuccess, onSegmentsError;

    public static bool isReady => _isReady;
    public static VxNakamaSessionApi? nakamaSession => _nakamaSession;
    public static ServerProfile Environment => ServerProfile.ProductionEnv;
    public static ServerProfile DefaultEnv => ServerProfile.ProductionEnv;

    public static void Init(ConfigurationFunction? i_initCallback) => Start(i_initCallback, staged: false);

    /// <summary>
    /// Starts the boot. Unstaged it all runs inside this call; staged, the caller runs its stages one a call through
    /// <see cref="RunNextStage"/> (the window spreads them over the loading screen's frames, none of which could
    /// hold the whole boot). The stages and their order are the same either way.
    /// </summary>
    public static void Start(ConfigurationFunction? i_initCallback, bool staged)
    {
        initCallback = i_initCallback;
        staging = staged;
        // The desktop plays the Android content; set it here so it is never guessed.
        if (AssetBundleUtility.CurrentPlatform == AssetBundlePlatform.Undefined) AssetBundleUtility.SetAssetBundlePlatform(AssetBundlePlatform.Android);
        // The dispatcher lives for the process: a second start (an engine restarted in the same process) would
        // otherwise leave the first one's listener beside the new one and load every service twice.
        EventDispatcher.RemoveEventListener(CoreAppConsts.VxEvent.VXAPP_INIT_COMPLETE, InitVxAppCallback);
        EventDispatcher.AddEventListener(CoreAppConsts.VxEvent.VXAPP_INIT_COMPLETE, InitVxAppCallback);
        stages = CoreStages();
        if (!staged) RunAllStages();
    }

    /// <summary>True while a staged boot has stages left to run.</summary>
    public static bool HasPendingStages => stages is not null;

    /// <summary>Runs the next stage of the boot; false once the boot has no stage left.</summary>
    public static bool RunNextStage()
    {
        runningStage = true;
        try
        {
            if (stages is not { } current) return false;
            if (current.MoveNext()) return true;
            // A stage that ends its set may have handed on to the next one (the core app's "vxapp-init-complete"
            // starts the game services): that set's first stage is the next call's.
            if (!ReferenceEquals(stages, current)) return true;
            stages = null;
            return false;
        }
        catch
        {
            stages = null;
            throw;
        }
        finally
        {
            runningStage = false;
        }
    }

    private static void RunAllStages()
    {
        while (RunNextStage()) { }
    }

    private static IEnumerator<bool>? stages;
    private static bool staging, runningStage;

    // The contexts, the core services (staged, a service a stage) and the core app's continuation.
    private static IEnumerator<bool> CoreStages()
    {
        ContextInitializer.Initialize();
        yield return true;
        var config = new VxAppConfig("melvara", OnABRegisterSuccess, OnABRegisterFail, OnABExitTest, OnABTestBootFlowCompleted,
            OnDeleteDataFromDeviceCallback, null, true, "invariant");
        if (!staging)
        {
            VxApp.Init(config);
            yield break;
        }
        VxApp.HoldContinuation();
        // The core services boot a service a stage.
        var init = VxApp.InitInSlices(config);
        while (init.MoveNext()) yield return true;
        yield return true;
        VxApp.ReleaseContinuation();
    }

    private static void OnABRegisterSuccess(object data) { }
    private static void OnABRegisterFail(int code, string message) { }
    private static void OnABExitTest(string key, string payload) { }
    private static void OnABTestBootFlowCompleted() { }

    private static string? TryUserId()
    {
        try { return ServiceLocator.Instance.TryGetService<Zarvo.Framework.Services.User.IUserService>()?.GetUserID(); }
        catch (Exception e) { logger.Warning("No user id for the session instance: " + e.Message); return null; }
    }

    private static void InitVxAppCallback(string eventType, object? payload)
    {
        // Inside a stage the game services follow as the next stages; the core app announcing itself outside one
        // (its compliance step came late) boots them at once.
        stages = ServiceStages();
        if (!runningStage) RunAllStages();
    }

    private static IEnumerator<bool> ServiceStages()
    {
        logger.Info("Load step: core_services_init");
        VxAnalyticsHelper.CreateSessionId(TryUserId());
        VxAnalyticsHelper.SendLoadEvent("core_services_init", 1);
        VxAnalyticsHelper.SendLoadEventV3(VxAnalyticsHelper.LoadEventTypeV3.core_services_init);
        var profile = Environment;
        logger.Info("Game server: " + profile.Host);
        var session = new VxNakamaSessionApi(profile, () => GetUserService().GetUserID());
        session.OnAuthenticate += OnNakamaAuthenticate;
        _nakamaSession = session;

        var nuid = new NUIDService();
        List<KeyValuePair<Type, IService>> batch =
        [
            Entry<IFacebook>(new FacebookAdapterService("public_profile", "user_friends", "email")),
            Entry<IApple>(new AppleAdapterService()),
            Entry<IPushNotification>(PushNotificationService.GetPlatformService()),
            Entry<ICRMService>(new CRMService()),
            Entry<IGameStatsService>(new GameStatsService()),
            Entry<IBundleService>(new BundleService()),
            Entry<ITimerService>(new TimerService()),
            Entry<ISocialModuleFriendService>(new VxNakamaFriendService(session)),
            Entry<ICloudService>(new VxNimbrelCloudService(session)),
            Entry<IStartupLogging>(new VxStartupLogging()),
            Entry<INUIDService>(nuid),
            Entry<VxExperimentService>(new VxExperimentService(new QELAssignmentsAdapter(), nuid)),
            Entry<ICRMAssignmentService>(new SorvindCRMAssignmentService()),
            Entry<ICRMServiceForOffer>(new SorvindCRMServiceForOffer()),
            Entry<ICRMOfferManagementService>(new CRMOfferManagementService()),
            Entry<ICRMAttributeManagementService>(new CRMAttributeManagementService()),
            Entry<IAssetBundleService>(new AssetBundleService()),
            Entry<IMessagingService>(new MessagingService()),
            Entry<ICRMUserSegmentationService>(new CRMUserSegmentationService()),
            Entry<IVaultrixService>(new VaultrixService()),
            Entry<IInstrumentsSDKService>(new InstrumentsSDKService()),
            Entry<IOFACIntegrationService>(new OFACSanctionsService()),
            Entry<ILevelDBService>(new VxLevelDBService()),
            Entry<ISeasonConfigService>(new SeasonConfigService()),
            Entry<ISeasonProgressService>(new SeasonProgressService()),
            Entry<IPerformanceReportingService>(new PerformanceReportingService()),
        ];
        AdjustBatchForTests?.Invoke(batch);
        // Staged, the batch boots a service a stage (their order and their dependencies as in one call).
        if (staging)
        {
            var load = ServiceLocator.Instance.LoadServicesInSlices(batch, null);
            while (load.MoveNext()) yield return true;
        }
        else ServiceLocator.Instance.LoadServices(batch, null);
        yield return true;

        // Each optional feature is asked on its own: one that failed to boot is logged and the boot goes on.
        Guard("bundle data", () => GetBundleService().RefreshBundleData());
        Guard("Facebook adapter", () => GetFacebookAdapter().Initialize());
        Guard("Apple adapter", () => GetAppleAdapter().Initialize());
        // The frame-rate counter lives on its own kept node; a boot outside a running engine has no scene for it.
        if (Engine.IsRunning && !(VxUtils.fpsCounterCreated && VxUtils.fpsCounterMb.IsAlive())) Guard("frame-rate counter", VxUtils.CreateFPSCounter);
        Guard("crash reporter user id", () => ErrorReporting.RecordUserId(GetUserService().GetUserID()));
        yield return true;
        Guard("hot-update configuration", FetchCustomConfig);
        Guard("user segments", FetchSegments);
        // With a server set this install signs in to the game server under its user id (the desktop has no device
        // id); offline nothing is sent and nothing waits.
        if (BackendEndpoints.IsOnline && _nakamaSession is { } gameServer)
            Guard("game-server sign-in", () => _ = gameServer.Authenticate());
        yield return true;

        _isReady = true;
        logger.Info("Load step: additional_services_init");
        VxAnalyticsHelper.SendLoadEvent("additional_services_init", 2);
        VxAnalyticsHelper.SendLoadEventV3(VxAnalyticsHelper.LoadEventTypeV3.additional_services_init);
        // The game's continuation and the last two asks share a stage: a continuation that stops the start
        // (the failure popup turns the game off) leaves no stage behind.
        initCallback?.Invoke();

        Guard("push contact", () => GetMessagingService().SavePushNotificationContact());
        Guard("server time", () => GetTimerService().UpdateRemoteTime());
    }

    /// <summary>Lets a test swap a service of the batch (for one that fails to boot).</summary>
    internal static Action<List<KeyValuePair<Type, IService>>>? AdjustBatchForTests;

    private static KeyValuePair<Type, IService> Entry<T>(IService service) where T : IService => new(typeof(T), service);

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { logger.Critical("The start-up step '" + what + "' failed: " + e.Message); }
    }

    private static void FetchCustomConfig()
    {
        onConfigSuccess ??= config =>
        {
            if (config is null) return;
            Game.ConfigData = config;
            Game.VersionState = config.IsMajorVersion ? VersionControlState.MajorVersion : VersionControlState.NeedSoftUpdate;
            // The record carries no secrets or tokens; it is written at debug level only.
            logger.Debug("Hot-update configuration: " + JsonSerializer.Serialize(config, CustomConfigJsonContext.Default.CustomConfigData));
        };
        onConfigError ??= (bool needsUpdate) =>
        {
            if (needsUpdate) Game.VersionState = VersionControlState.NeedForceUpdate;
            // Without a server nothing could be asked: the game simply runs on its built-in configuration.
            if (!BackendEndpoints.IsOnline) logger.Info("No server is set: the hot-update configuration is not fetched.");
            else logger.Critical("The hot-update configuration could not be fetched.");
        };
        GetCRMService().FetchCustomConfig(onConfigSuccess, onConfigError);
    }

    private static void FetchSegments()
    {
        onSegmentsSuccess ??= () =>
        {
            logger.Info("---------------->> FetchUserSegments.SUCCESS!!");
            var text = "---------------->> Segments: ";
            foreach (var segment in GetCRMUserSegmentationService().GetUserSegments()) text += segment + " ";
            logger.Info(text);
        };
        onSegmentsError ??= () => logger.Info("---------------->> FetchUserSegments.ERROR!!");
        var service = GetCRMUserSegmentationService();
        // The segments are the player's own CRM data: they are asked under the game-server session, so a boot that is
        // not signed in yet asks at the sign-in.
        if (GameServerSession.Current?.AuthToken is not { Length: > 0 })
        {
            logger.Info("The user segments are fetched once the game server has signed in.");
            return;
        }
        service.FetchUserSegments(onSegmentsSuccess, onSegmentsError);
    }

    private static void OnNakamaAuthenticate(VxNakamaSessionApi session)
    {
        if (session.session is { } signedIn) IdLinkEvent.LinkNakama(signedIn.UserId);
        _ = RequestChildLock();
        Guard("user segments", FetchSegments);
        if (Game.IsLoaded && VxNimbrelCloudSave.IsDirty()) VxNimbrelCloudSave.UploadCampAndRavovidus();
        // A camp reached before the session could ask nothing: the comparison with the cloud save is made now.
        if (Game.IsLoaded && Game.InHomeCampArea) VxSaveLoad.cloudManager?.CompareLocalAndRemoteSave();
    }

    /// <summary>Asks the game server whether the player is a child and keeps its answer under "child_mode_on".</summary>
    public static async Task RequestChildLock()
    {
        try
        {
            var rpc = _nakamaSession?.Rpc;
            if (rpc is null) return;
            var payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["tellimor_id"] = GetUserService().GetUserID()! }, ServicesJsonContext.Default.DictionaryStringString);
            HandleChildLockReply(await rpc("is_child", payload).OnMainThread());
        }
        catch (Exception e)
        {
            logger.Critical("is_child failed: " + e.Message);
        }
    }

    /// <summary>Status -3 stores 0, status 1 stores 1; anything else (or an unreadable reply) changes nothing.</summary>
    public static void HandleChildLockReply(string? reply)
    {
        int status;
        try
        {
            using var doc = JsonDocument.Parse(reply ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("status_code", out var code) || code.ValueKind != JsonValueKind.Number
                || !code.TryGetInt32(out status)) return;
        }
        catch (JsonException e)
        {
            logger.Critical("is_child reply unreadable: " + e.Message);
            return;
        }
        var value = status switch { -3 => 0, 1 => 1, _ => -1 };
        if (value < 0) return;
        global::Korvane.Engine.Preferences.SetInt(ChildModeKey, value);
        global::Korvane.Engine.Preferences.Save();
    }

    /// <summary>
    /// The compliance client's "delete my data": every save goes (the legacy files, cloud save forced off, the save
    /// store, the preferences and the key/value store, with saving off for the rest of the run), then the analytics
    /// data once no event is waiting to be written.
    /// </summary>
    public static void OnDeleteDataFromDeviceCallback()
    {
        SaveLoad.DELETE_ALL_SAVES_CONFIRMED(false);
        if (ServiceLocator.Instance.HasService<Zarvo.Framework.Services.Analytics.IAnalyticsService>()) GetAnalytics().DestroyAnalyticsData();
    }

    /// <summary>Forgets a staged boot a test left unfinished.</summary>
    internal static void DropStagesForTests()
    {
        stages = null;
        staging = runningStage = false;
    }

    internal static void ResetInitForTests()
    {
        initCallback = null;
        DropStagesForTests();
        AdjustBatchForTests = null;
        _nakamaSession = null;
        _isReady = false;
        logger = VxLogger.GetLogWriter(typeof(VxServices));
    }

    public static IFacebook GetFacebookAdapter() => Locator.GetService<IFacebook>();
    public static IApple GetAppleAdapter() => Locator.GetService<IApple>();
    public static IPushNotification GetPushNotification() => Locator.GetService<IPushNotification>();
    public static IBundleService GetBundleService() => Locator.GetService<IBundleService>();
    public static ISocialModuleFriendService GetFriendService() => Locator.GetService<ISocialModuleFriendService>();
    public static ICloudService GetCloudService() => Locator.GetService<ICloudService>();
    public static IStartupLogging GetStartupLogging() => Locator.GetService<IStartupLogging>();
    public static INUIDService GetNUIDService() => Locator.GetService<INUIDService>();
    public static ICRMServiceForOffer GetSorvindCrmServiceForOffer() => Locator.GetService<ICRMServiceForOffer>();
    public static ICRMOfferManagementService GetCRMOfferService() => Locator.GetService<ICRMOfferManagementService>();
    public static ICRMAttributeManagementService GetCRMAttributeService() => Locator.GetService<ICRMAttributeManagementService>();
    public static IAssetBundleService GetAssetBundleService() => Locator.GetService<IAssetBundleService>();
    public static IVaultrixService GetVaultrixService() => Locator.GetService<IVaultrixService>();
    public static ILevelDBService GetLevelTestToolService() => Locator.GetService<ILevelDBService>();
    public static IMessagingService GetMessagingService() => Locator.GetService<IMessagingService>();
    public static ISeasonConfigService GetSeasonConfigService() => Locator.GetService<ISeasonConfigService>();
    public static ISeasonProgressService GetSeasonProgressService() => Locator.GetService<ISeasonProgressService>();
    public static IOFACIntegrationService GetOFACService() => Locator.GetService<IOFACIntegrationService>();
    public static IOFACIntegrationService? TryGetOFACService() => Locator.TryGetService<IOFACIntegrationService>();
}
