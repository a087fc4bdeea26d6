using Korvane.Engine;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.SQLite;
using SceneIdValue = Zarvo.Korvane.SceneID;

namespace Zarvo.Korvane;

/// <summary>
/// The central component of the running game. One lives in the loader scene and is kept across every later scene
/// switch; it boots the services, runs the data load, and then drives the current place once a frame.
/// </summary>
public partial class Game : Component
{
    public const string ScenePrefix = "Dravik_";
    public const string GameLoaderSceneName = "Dravik_Scene__GameLoader";
    public const string ErrorSceneName = "Dravik_Scene__Error";
    public const string LevelSceneName = "Dravik_Scene_Level";

    public const int k_androidLowMemoryThreshold = 4096;
    public const int k_iosLowMemoryThreshold = 2048;

    /// <summary>The single instance, set when the component is created.</summary>
    public static Game? Instance { get; private set; }

    /// <summary>The running App limits the engine's log to errors when the game object is created; test hosts keep every level.</summary>
    public static bool LogErrorsOnly { get; set; }

    /// <summary>Set by the offline handling and the account deletion; read by <see cref="IsSimulationPaused"/>.</summary>
    public static bool PausedByPlayer;

    /// <summary>Whether the running level simulates this frame: the level's own gate (the guide, ads, popups, a switch).</summary>
    public static Func<Level, bool> ShouldSimulateLevel = l => l.ShouldSimulateLevel();

    /// <summary>Where the save store is opened; the data folder's database unless a test says otherwise.</summary>
    internal static Func<SqliteDatabaseInfo> DatabaseInfoSource = () => VxSaveStorage.DatabaseInfo;

    /// <summary>
    /// Starts the service boot with the completion callback. Where the load shares out frames (the window) the boot
    /// runs in stages over the loading screen's frames, taken in <see cref="Update"/>; otherwise all at once.
    /// </summary>
    internal static Action<ConfigurationFunction> StartServices = StartServicesDefault;

    private static void StartServicesDefault(ConfigurationFunction callback) => VxServices.Start(callback, staged: LoadPacing.SharesFrames);

    // Declared before the field it starts, so it is set first.
    private static readonly Action<VxSyncManager, Action<bool>> DefaultReadGameState = (store, callback) => store.LoadGameState(callback);

    /// <summary>Reads the saved game state through the store; the callback gets whether it could be read.</summary>
    internal static Action<VxSyncManager, Action<bool>> ReadGameState = DefaultReadGameState;

    /// <summary>Makes the save store over its database.</summary>
    internal static Func<SqliteDatabaseInfo, VxSyncManager> CreateSaveStore = info => new VxSyncManagerSQLite(info);

    public bool waitForCoreBootCompleted;
    private long awakeFrame = -1;
    public bool m_gameDataStartedLoading;
    public bool m_gameDataLoaded;
    public SceneIdValue m_currentScene = SceneIdValue.GAME_LOADER;
    public SceneIdValue m_previousScene = SceneIdValue.APP_LOADER;
    public string m_nextLevelID = "";
    public string m_mostRecentHomeID = "";
    public VxCloudSaveManager? CloudSaveManager;
    public VxNotifications? Notifications;
    public AppTrackingTransparencyController? ATTController;

    /// <summary>The version and user-id texts of the loading screen, filled at boot completion.</summary>
    public string appVersionText = "", userIdText = "";

    /// <summary>The loading screen in use; every progress report and loading text goes through it.</summary>
    public ILoadingScreen? LoadingScreen { get; set; }

    /// <summary>Boot completion has run and stopped the start-up (the failure popup is up).</summary>
    public bool BootFailed { get; private set; }

    public bool IsWaitForCoreBootCompleted => waitForCoreBootCompleted;
    public bool IsWoolstack => m_currentScene > SceneIdValue.Scene__Error;
    public static bool IsLoaded => Instance is { m_gameDataLoaded: true };
    public int LowMemoryThreshold => k_androidLowMemoryThreshold;

    protected override void Awake()
    {
        Instance = this;
        awakeFrame = Time.FrameCount;
        SetQualityLevel();
        if (LogErrorsOnly) EngineLog.Filter = global::Korvane.Engine.LogLevel.Error;
        VxSyncManager.SetEnabled(true);
        Scenes.Manager.ActiveSceneChanged += OnSceneChanged;
        SceneSwitchCleanup.EnsureHooked();
        GuideView.Install();
        initializeZarvoServices();
    }

    // A game stopped by a failure (or gone) leaves its frames paced: its popup is no load.
    protected override void OnDisable() => Application.PaceFrames = true;

    protected override void OnDestroy()
    {
        Application.PaceFrames = true;
        if (Engine.IsRunning) Scenes.Manager.ActiveSceneChanged -= OnSceneChanged;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void initializeZarvoServices()
    {
        EngineLog.Info("[Zarvo] Built with define symbol: NO_GPGS");
        StartServices(postVxServicesInitAwake);
    }

    // ------------------------------------------------------------------ texture quality

    /// <summary>
    /// The quality level for the device's memory among the engine's named levels: "Fastest" (half-resolution
    /// textures) at 4096 MB or less, "Fast" above; null when the needed level is missing (nothing changes).
    /// </summary>
    public static (int Index, bool LowQuality)? ChooseQualityLevel(long memoryMb, IReadOnlyList<string> names)
    {
        int half = -1, full = -1;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == "Fastest") half = i;
            if (names[i] == "Fast") full = i;
        }
        EngineLog.Info($"<color=cyan>[Zarvo] System Memory: {memoryMb} halfIndex={half}, fullIndex={full}</color>");
        if (memoryMb <= k_androidLowMemoryThreshold && half >= 0) return (half, true);
        if (memoryMb > k_androidLowMemoryThreshold && full >= 0) return (full, false);
        return null;
    }

    public static void SetQualityLevel()
    {
        var choice = ChooseQualityLevel(Application.SystemMemoryMB, QualitySettings.Names);
        if (choice is not { } c)
        {
            EngineLog.Info("[Zarvo] Left texture quality unchanged");
            return;
        }
        EngineLog.Info(c.LowQuality ? "[Zarvo] Setting texture quality to half-res" : "[Zarvo] Setting texture quality to full-res");
        QualitySettings.SetLevel(c.Index, true);
        IsOnLowQuality = c.LowQuality;
    }

    // ------------------------------------------------------------------ boot completion

    /// <summary>Finishes the boot once the game services are registered; false when start-up must stop.</summary>
    public bool postVxServicesInitAwake()
    {
        if (ErrorReporting.didInitTimeout) VxAnalyticsHelper.SendCrashlyticsTimeoutEvent();
        ApplicationSettings.Init();
        VxSaveStorage.RunAndroidMigration();

        var info = DatabaseInfoSource();
        if (string.IsNullOrEmpty(info.dbPath))
        {
            EngineLog.Error("[Game] The save store has no database path; start-up stops.");
            ShowFatalFailurePopup();
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(info.dbPath))!);
            var store = CreateSaveStore(info);
            VxSyncManager.CreateInstance(store, this);
            store.OnSyncErrorEvent += OnSyncError;
            if (store.IsStopped) throw new IOException("the save store could not be opened: " + store.ErrorCode + " " + store.ErrorMessage);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "save store");
            ErrorReporting.RecordException(e);
            ShowFatalFailurePopup();
            return false;
        }

        appVersionText = string.Format(System.Globalization.CultureInfo.InvariantCulture, "v{0} ({1})", VxApp.AppVersion ?? Zarvo.Framework.Core.AppSettings.version, VxApp.AppBuildNumber);
        userIdText = SafeUserId();
        ShowStartupLabels();
        VxSaveDirectory.FixPersistedSaveDirectoryFullPaths();

        Notifications = new VxNotifications();
        Notifications.ClearAllNotifications();
        Notifications.HandleLaunch();
        if (Node.GetComponent<MailReportCycle>() is null) Node.AddComponent<MailReportCycle>();

        ATTController = new AppTrackingTransparencyController();
        ATTController.Init(AppTrackingTransparencyController.OnInitialised);

        // The cloud save manager reads its state when the player's data load (after the store is open).
        CloudSaveManager = VxSaveLoad.cloudManager ??= new VxCloudSaveManager();

        waitForCoreBootCompleted = true;
        ThinkingAnalyticsCustom.Login(userIdText, appVersionText);
        _ = ApplicationSettings.Load();
        if (m_gameDataLoaded && VxEventManager.eventDefinition is null && VxEventManager.ShouldTryLoadEvent) VxEventManager.LoadEvent();
        VxAds.Init(null);
        VxAnalyticsHelper.SendLoadEvent("game_services_init", 3);
        VxAnalyticsHelper.SendLoadEventV3(VxAnalyticsHelper.LoadEventTypeV3.game_services_init);
        return true;
    }

    /// <summary>The loading screen's corners show the player's user id and the app's version once the boot has them.</summary>
    public void ShowStartupLabels()
    {
        if (GameLoader.Instance?.VxStartupLoggingUI is not { } labels) return;
        labels.DisplayUserId(userIdText);
        labels.DisplayAppVersion(appVersionText);
    }

    private static string SafeUserId()
    {
        try { return VxServices.GetUserService().GetUserID() ?? ""; }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException) { return ""; }
    }

    // ------------------------------------------------------------------ per frame

    /// <summary>
    /// Runs the staged service boot's stages back to back while half the frame's share is left and the share has
    /// room for the next one (taken to cost what the one before it took: the services boot a stage each, a few
    /// longer stages stand alone), so the loading screen draws between them; true when the frame is done with (the
    /// load waits for the next one).
    /// </summary>
    private static bool RunServiceStages()
    {
        while (true)
        {
            // A long collection at this frame's start takes the frame: the next stage runs in the next one.
            if (LoadPacing.StepStartingTookFrame()) return true;
            double at = LoadPacing.Now;
            if (!VxServices.RunNextStage()) return LoadPacing.FrameSpent();
            double took = LoadPacing.Since(at);
            if (LoadPacing.FrameSpent() || LoadPacing.ShareElapsedMilliseconds >= LoadPacing.FrameShareMilliseconds / 2
                || !LoadPacing.HasRoomForMilliseconds(took)) return true;
        }
    }

    /// <summary>
    /// True while the game is between places under a loading screen, in the windowed game whose loading work fills
    /// a share of each frame: its frames then follow each other without waiting for the frame rate, so no frame of a
    /// load sits idle after its share of work is done.
    /// </summary>
    public static bool LoadsUnpaced(GameStateID state) => LoadPacing.SharesFrames && state is GameStateID.GameLoad
        or GameStateID.LoadingLevel or GameStateID.LoadingWorldMap or GameStateID.LoadingWorldMapEmpty
        or GameStateID.LoadingFriendCamp or GameStateID.LoadingWoolstack;

    protected override void Update()
    {
        Application.PaceFrames = !LoadsUnpaced(GameState);
        // The loader scene's build fills the frame it comes in: a staged boot starts in the next one.
        if (VxServices.HasPendingStages && (Time.FrameCount == awakeFrame || RunServiceStages())) return;
        if (!waitForCoreBootCompleted) return;
        if (!m_gameDataStartedLoading)
        {
            m_gameDataStartedLoading = true;
            VxAnalyticsHelper.SendLoadEventV3(VxAnalyticsHelper.LoadEventTypeV3.indicator_init);
            StartRoutine(Tasklet_LoadGameData());
        }
        if (iOS14TrackingPopupManager.waitingForPopup || !m_gameDataLoaded) return;
        // Energy comes back wherever the player is, whatever screen covers the HUD.
        EnergyAppointment.Tick();

        switch (GameState)
        {
            case GameStateID.GameLoad:
                // The loading screen sends the player on; without one the boot does.
                if (GameLoader.Instance is null) EnterFirstPlace();
                break;
            case GameStateID.LoadingLevel:
            case GameStateID.LoadingWorldMap:
            case GameStateID.LoadingWorldMapEmpty:
            case GameStateID.LoadingFriendCamp:
            case GameStateID.LoadingWoolstack:
                RunFinishingStep();
                break;
            case GameStateID.InLevel:
                if (CurrentLevel is null)
                {
                    EngineLog.Error("Something has gone horribly wrong: GameState == InLevel but CurrentLevel == null!");
                    Request_LoadWorldMap(false);
                }
                else if (CampSession.Current is null) CurrentLevel.Update(Time.DeltaTime);
                break;
        }
        DurationManager.Update();
    }

    protected override void LateUpdate()
    {
        switch (GameState)
        {
            case GameStateID.InLevel:
            case GameStateID.WorldMap:
            case GameStateID.WorldMapEmpty:
            case GameStateID.InFriendCamp:
            case GameStateID.Error:
                // The running camp drives its own late input step (mover, camera, end of frame).
                if (CampSession.Current is null) InputManager.RunLateFrame(GameState == GameStateID.InLevel);
                break;
        }
    }

    /// <summary>The input manager's end-of-frame bookkeeping.</summary>
    public void FinalUpdates() => InputManager.FinalUpdate();

    private void OnSceneChanged(Scene from, Scene to)
    {
        _ = from;
        OnSceneChanged(to.Name);
    }

    private bool didFirstSceneLoad, firstPlaceRequested;

    /// <summary>
    /// Once the data are loaded: into the home camp in the level scene, built from its save through the camp's start
    /// path. (The level the player last left, and the world map, join this when their scenes are built.)
    /// </summary>
    private void EnterFirstPlace()
    {
        if (firstPlaceRequested) return;
        firstPlaceRequested = true;
        VxAnalyticsHelper.SendLoadEventV3(VxAnalyticsHelper.LoadEventTypeV3.load_into_game);
        VxAnalyticsHelper.SendLoadEvent("load_into_world", 12);
        LoadLevel(string.IsNullOrWhiteSpace(GamePreviouslyExitedOnLevelID) ? DefaultHomeID : GamePreviouslyExitedOnLevelID!);
    }

    internal static void ResetBootForTests()
    {
        Instance = null;
        LogErrorsOnly = false;
        PausedByPlayer = false;
        ShouldSimulateLevel = l => l.ShouldSimulateLevel();
        DatabaseInfoSource = () => VxSaveStorage.DatabaseInfo;
        CreateSaveStore = info => new VxSyncManagerSQLite(info);
        StartServices = StartServicesDefault;
        VxServices.DropStagesForTests();
        ReadGameState = DefaultReadGameState;
        GameState = GameStateID.GameLoad;
        CurrentLevel = null;
        VersionState = VersionControlState.None;
        VersionPopupShown = false;
        IsNeedNewGuide = false;
        LoadScript.ResetForTests();
        ResetSwitchForTests();
        VersionCheck.ResetRun();
        ResetLifecycleForTests();
        // Where the last run left off comes from the save, as it does for a fresh process: a level another test
        // left the player in must not be where this boot goes.
        ResetPlayerDataForTests();
    }
}
