using System.Collections;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;
using V3 = Zarvo.Korvane.VxAnalyticsHelper.LoadEventTypeV3;

namespace Zarvo.Korvane;

/// <summary>
/// The data load: asset map and core bundles, the AB-test wait, the tracking pre-prompt, the 68 table and manager
/// steps (one a frame; the longer ones a slice a frame), the version and old-save checks, then the data count as
/// loaded. Each stage is a routine resumed once a frame; a stage starts when the one before it has ended.
/// </summary>
public partial class Game
{
    /// <summary>What sending the player on to the first place is expected to take in the frame (milliseconds).</summary>
    public const double SendOnCostMilliseconds = 3;

    public const string NoPurchaseModeSentKey = "no_purchase_mode_state_sent";
    public const string DeviceInfoSentKey = "device_info_event_sent";

    /// <summary>Seconds between two requests of the core bundles, and the pause after every recovery stage failed.</summary>
    public const float BundleRetrySeconds = 1f, BundleFailurePauseSeconds = 5f;

    /// <summary>The step running now (its name), or null between steps.</summary>
    public string? CurrentLoadStep { get; private set; }

    /// <summary>How many of the 68 steps have ended.</summary>
    public int LoadStepsDone { get; private set; }

    /// <summary>The frame each step started in, in step order.</summary>
    public readonly List<long> LoadStepFrames = new();

    /// <summary>The frame each step's last work ran in, in step order (a step in slices may take several frames).</summary>
    public readonly List<long> LoadStepEndFrames = new();

    /// <summary>The recovery stage of the core bundles (0 normal, 1 downloads off, 2 cache cleared).</summary>
    public int BundleRecoveryStage { get; private set; }

    /// <summary>
    /// The machine's figures, once per installation, once the window is there: while it is still opening (the data
    /// load runs meanwhile) the screen's density is not known yet and the event would carry the fallback figure. A run
    /// that ends before the window came sends it at the next start.
    /// </summary>
    private IEnumerator SendDeviceInfoOnceTheScreenIsKnown()
    {
        while (!Engine.WindowReady) yield return null;
        if (TryDb() is not { } db || db.GetBool(DeviceInfoSentKey, false)) yield break;
        VxAnalyticsHelper.SendDeviceInfoEvent();
        db.SetBool(DeviceInfoSentKey, true, true);
    }

    public IEnumerator Tasklet_LoadGameData()
    {
        ErrorReporting.RecordLog("Load game data - Start");
        yield return LoadBundles();
        // The language table is in the shared bundle, now loaded: the start-up language is chosen before any text is read.
        // Its read has a frame of its own, not the first step's (one step a frame headless, the share in the window).
        if (LoadPacing.FrameShareUsed()) yield return null;
        LanguageManager.Initialize();
        if (LoadPacing.FrameShareUsed()) yield return null;
        yield return LoadABTest();
        yield return WaitForTrackingPopup();
        yield return LoadScripts();
        yield return CheckVersion();
        yield return CheckNewGuide();
        yield return CheckRetentionTrigger();
        yield return LoadPrefaceVideo();

        m_gameDataLoaded = true;
        if (InnerMetrics.IsInstalled) AdjustEvents.OnLaunch();
        DurationManager.Instance.Initialize();
        if (VxEventManager.eventDefinition is null && VxEventManager.IsEventLoadedWithError()) VxEventManager.LoadEvent();
        if (TryDb() is { } db)
        {
            if (!db.GetBool(NoPurchaseModeSentKey, false))
            {
                VxAnalyticsHelper.SendNoPurchaseModeEvent(NoPurchaseModeOn);
                db.SetBool(NoPurchaseModeSentKey, true, true);
            }
            if (!db.GetBool(DeviceInfoSentKey, false)) StartRoutine(SendDeviceInfoOnceTheScreenIsKnown());
        }
        OfferArrival.OnGameDataLoaded();
        ErrorReporting.RecordLog("Load game data - End");
        VxAnalyticsHelper.SendLoadEvent("game_data_load_finish", 11);
        VxAnalyticsHelper.SendLoadEventV3(V3.game_data_load_finish);
        // The windowed game sends the player on in this frame while its share has room for it, rather than at the
        // loading screen's (or the boot's) next update.
        if (GameState == GameStateID.GameLoad && !iOS14TrackingPopupManager.waitingForPopup && !LoadPacing.FrameShareUsed()
            && LoadPacing.HasRoomFor(SendOnCostMilliseconds))
        {
            if (GameLoader.Instance is { } loader) loader.LoadLevelOrWorld();
            else EnterFirstPlace();
        }
    }

    private static IPersistencyService? TryDb() => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    private static IAssetBundleService? Bundles => ServiceLocator.Instance.TryGetService<IAssetBundleService>();

    // ------------------------------------------------------------------ asset map and bundles

    public IEnumerator LoadBundles()
    {
        yield return WaitForAssetMapToLoad();
        VxAnalyticsHelper.SendLoadEvent("asset_map_loaded", 4);
        VxAnalyticsHelper.SendLoadEventV3(V3.asset_map_loaded);
        yield return WaitForAssetBundlesToLoad();
        VxAnalyticsHelper.SendLoadEvent("asset_bundles_loaded", 6);
        VxAnalyticsHelper.SendLoadEventV3(V3.asset_bundles_loaded);
        // The windowed game reads the bundle every level needs first while the data load runs, so the switch to the
        // first place finds it loaded and need not wait a frame for it.
        if (LoadPacing.SharesFrames) Level.PrefetchPrerequisiteBundle();
    }

    public IEnumerator WaitForAssetMapToLoad()
    {
        ErrorReporting.RecordKey("ab_download", AssetBundleUtility.IsAssetBundleDownloadEnabled() ? "True" : "False");
        AssetMap.Load();
        while (Bundles?.IsReady() != true) yield return null;
        LoadScript.IncLoadProgress(LoadScriptID.AssetMap, 1);
    }

    public IEnumerator WaitForAssetBundlesToLoad()
    {
        int numTries = 3;
        BundleRecoveryStage = 0;
        bool didLoad = false, success = false;
        void OnProgress(AssetBundleProgressEventData p) => LoadScript.IncLoadProgress(LoadScriptID.AssetBundles, p.progress);
        void OnLoaded(Dictionary<string, AssetBundle> loaded, string? error)
        {
            _ = loaded;
            didLoad = true;
            if (string.IsNullOrEmpty(error)) success = true;
            else ErrorReporting.RecordException("CoreBundleFail", "Failed to load core asset bundles, reason=" + error);
        }

        while (true)
        {
            didLoad = false;
            if (Bundles is { } service) service.LoadAssetBundlesAsync(new List<string>(BlueprintDB.CoreAssetBundleNames), OnProgress, OnLoaded);
            else OnLoaded(new Dictionary<string, AssetBundle>(), "no asset bundle service");
            // The windowed game looks again at the frame's end, so bundles that arrive in this frame's routines let
            // the load go on before the next frame rather than in it.
            while (!didLoad) yield return LoadPacing.SharesFrames ? WaitForEndOfFrame.Instance : null;
            if (success) break;

            numTries--;
            if (numTries <= 0)
            {
                switch (BundleRecoveryStage)
                {
                    case 0:
                        CoreBundleFailure("Failed too many times while trying to load core asset bundles. Disabling downloads and starting over.");
                        AssetBundleUtility.ForceDisableDownloads(true);
                        AssetMap.Reload();
                        yield return WaitForAssetMapToLoad();
                        VxAnalyticsHelper.SendLoadEvent("asset_map_loaded_2", 4);
                        BundleRecoveryStage = 1;
                        break;
                    case 1:
                        CoreBundleFailure("Failed too many times while trying to load core asset bundles after disabling downloads. Clear cache and try again.");
                        yield return new WaitForSeconds(BundleRetrySeconds);
                        AssetBundleUtility.ClearCache();
                        yield return new WaitForSeconds(BundleRetrySeconds);
                        AssetMap.Reload();
                        yield return WaitForAssetMapToLoad();
                        VxAnalyticsHelper.SendLoadEvent("asset_map_loaded_3", 4);
                        BundleRecoveryStage = 2;
                        break;
                    default:
                        CoreBundleFailure("Completely failed to load core asset bundles.");
                        VxAnalyticsHelper.SendLoadEvent("asset_bundles_failed", 4);
                        // Every way to get them has been tried once: the player is told which file is broken and may
                        // quit; the stages go on behind the popup, so a fault that passes still lets the start go on.
                        var (file, why) = BrokenCoreContent();
                        ShowContentFailurePopup(file, why);
                        yield return new WaitForSeconds(BundleFailurePauseSeconds);
                        AssetBundleUtility.ForceDisableDownloads(false);
                        BundleRecoveryStage = 0;
                        break;
                }
                numTries = 3;
            }
            yield return new WaitForSeconds(BundleRetrySeconds);
            if (success) break;
        }
        CloseContentFailurePopup();
        LoadingScreen?.SetLoadingTextOverride(null);
        LoadScript.IncLoadProgress(LoadScriptID.AssetBundles, 1);
    }

    /// <summary>The file that keeps the core bundles from loading: the asset map when it was refused, else the first broken bundle.</summary>
    private static (string File, string Why) BrokenCoreContent()
    {
        if (ContentFaults.Get("assetmap") is { } map) return map;
        foreach (var name in BlueprintDB.CoreAssetBundleNames)
            if (ContentFaults.Get("bundle:" + name) is { } bundle) return bundle;
        return (global::Korvane.Engine.AssetBundles.BundlesFolder, "the game's core bundles could not be read");
    }

    private static void CoreBundleFailure(string message)
    {
        ErrorReporting.RecordException("AssetBundleCoreFail", message);
        AssetBundleUtility.LogError(message);
    }

    // ------------------------------------------------------------------ AB tests and the tracking pre-prompt

    public IEnumerator LoadABTest()
    {
        LoadScript.IncLoadProgress(LoadScriptID.ABTest, 1);
        var service = ServiceLocator.Instance.TryGetService<IABTestService>();
        if (service is not null && service.IsABTestLoading())
            while (!service.IsABTestLoaded()) yield return null;
        VxAnalyticsHelper.SendLoadEvent("ab_test_loaded", 7);
        VxAnalyticsHelper.SendLoadEventV3(V3.ab_test_loaded);
    }

    public IEnumerator WaitForTrackingPopup()
    {
        if (iOS14TrackingPopupABTest.CanInit_IOS14TrackingPopupManager()) iOS14TrackingPopupManager.Init();
        if (iOS14TrackingPopupABTest.CanTrigger_FirstLaunchRegularTrigger())
        {
            iOS14TrackingPopupManager.SetAnalyticEventInfo(KZConsts.iOS14TrackingAnalyticEventTypes.AFTER_GDPR, false);
            iOS14TrackingPopupManager.FirstRegular_Trigger(true);
        }
        while (iOS14TrackingPopupManager.waitingForPopup) yield return WaitForEndOfFrame.Instance;
    }

    // ------------------------------------------------------------------ the 68 steps

    public IEnumerator LoadScripts()
    {
        DataTableFaults.Reset();
        // The first configuration is read in the camp's first frame, and the tile record is first written in the player
        // data's step: their JSON code is readied on other cores meanwhile.
        if (!Engine.IsDeterministic)
        {
            BlueprintDB.BeginTablesAhead();
            BuiltInLiveOps.WarmReader();
            global::Zarvo.Woolstack.TileSaveJson.WarmAhead();
        }
        foreach (var step in LoadSteps) yield return StopWatchScript(RunStep(step), step.Name);
        BlueprintDB.EndTablesAhead();
        PrepareBuiltInConfigAhead();
        MigrateScreenLock();
        LoadScript.CleanUpAfterLoad();
        // A camp upload for friends that failed earlier is owed: it goes again now.
        if (VxNimbrelCloudSave.IsDirty()) VxNimbrelCloudSave.UploadCampAndRavovidus();
        VxAnalyticsHelper.SendLoadEvent("all_data_loaded", 10);
        VxAnalyticsHelper.SendLoadEventV3(V3.all_data_loaded);
    }

    /// <summary>Runs a step as a nested routine; the label names it while it runs.</summary>
    public IEnumerator StopWatchScript(IEnumerator script, string scriptName)
    {
        CurrentLoadStep = scriptName;
        LoadStepFrames.Add(Engine.IsRunning ? Time.FrameCount : 0);
        if (LoadingScreen is CampLoadingScreen camp) camp.SetLoadingText(scriptName);
        yield return script;
        CurrentLoadStep = null;
        LoadStepsDone++;
    }

    private IEnumerator RunStep(LoadStep step)
    {
        if (step.Routine is { } routine)
        {
            yield return routine(this);
            yield break;
        }
        // A step starts in this frame only while its share has room for the step's cost; else in the next.
        if (!LoadPacing.HasRoomFor(step.Cost)) yield return null;
        // A long collection at this frame's start takes the frame: the piece starts in the next one.
        while (LoadPacing.StepStartingTookFrame()) yield return null;
        double startedAt = LoadPacing.Now;
        if (step.Slices is { } sliced)
        {
            // The first slice is expected to cost the step's cost; each later one what the slice before it took, and
            // never less than the step's cost (a quick slice, such as a read that found nothing, says little of the next).
            var slices = sliced();
            double sliceAt = startedAt;
            bool first = true;
            while (slices.MoveNext())
            {
                double took = LoadPacing.Since(sliceAt);
                if (first) LoadPacing.Measured(step.Cost, took);
                first = false;
                if (LoadPacing.FrameSpent() || !LoadPacing.HasRoomForMilliseconds(took) || !LoadPacing.HasRoomFor(step.Cost)) yield return null;
                // A long collection at this frame's start takes the frame: the piece starts in the next one.
                while (LoadPacing.StepStartingTookFrame()) yield return null;
                sliceAt = LoadPacing.Now;
            }
        }
        else
        {
            step.Work!();
            LoadPacing.Measured(step.Cost, LoadPacing.Since(startedAt));
        }
        DataTableFaults.ReportSummaries();
        if (step.Progress != LoadScriptID.NONE) LoadScript.IncLoadProgress(step.Progress, 1);
        if (step.Legacy is { } legacy) VxAnalyticsHelper.SendLoadEvent(legacy.Type, legacy.Step);
        if (step.V3 is { } v3) VxAnalyticsHelper.SendLoadEventV3(v3);
        StepWorkDone();
        // The next step waits for the next frame once this frame's share is used (each step its own frame by default).
        if (LoadPacing.FrameSpent()) yield return null;
    }

    private void StepWorkDone() => LoadStepEndFrames.Add(Engine.IsRunning ? Time.FrameCount : 0);

    /// <summary>The saved game state from the save store; the one step with its own failure path.</summary>
    public IEnumerator LoadGameStateStep()
    {
        bool finished = false, success = false;
        NewPlayerStart.BeginLoad();
        var slices = LoadGameStateInSlices(result =>
        {
            finished = true;
            success = result;
        });
        // The store's own load runs a slice a frame (each frame's share, as the steps in slices do).
        // A long collection at this frame's start takes the frame: the piece starts in the next one.
        while (LoadPacing.StepStartingTookFrame()) yield return null;
        while (!finished)
        {
            bool more;
            double sliceAt = LoadPacing.Now;
            try { more = slices.MoveNext(); }
            catch (Exception e)
            {
                finished = true;
                success = false;
                LoadGameStateFailed(e);
                break;
            }
            if (!more) break;
            // The next slice starts in this frame while the share has room for what this one took.
            if (LoadPacing.FrameSpent() || !LoadPacing.HasRoomForMilliseconds(LoadPacing.Since(sliceAt))) yield return null;
            // A long collection at this frame's start takes the frame: the piece starts in the next one.
            while (LoadPacing.StepStartingTookFrame()) yield return null;
        }
        while (!finished) yield return WaitForEndOfFrame.Instance;
        NewPlayerStart.EndLoad(success);
        if (!success)
        {
            SaveAnalytics.SendSaveEvent("load_fail");
            ShowFatalFailurePopup();
            throw new InvalidOperationException("[LoadGameState] error: load fail");
        }
        VxAnalyticsHelper.SendLoadEventV3(V3.save_migration);
        VxAnalyticsHelper.SendLoadEvent("core_data_loaded", 8);
        StepWorkDone();
        if (LoadPacing.FrameShareUsed()) yield return null;
    }

    /// <summary>Asks the save store for the saved game state; the callback gets whether it could be read.</summary>
    public static void LoadGameState(Action<bool> callback) => RunWhole(LoadGameStateInSlices(callback));

    /// <summary>
    /// <see cref="LoadGameState"/> in slices: the save store's own slices when it is the game's store read the
    /// game's way, else the read in one. The store is asked when the first slice runs.
    /// </summary>
    private static IEnumerator LoadGameStateInSlices(Action<bool> callback)
    {
        var store = VxSyncManager.Instance ?? throw new InvalidOperationException("The save store is not open.");
        // The level table is loaded by now: a stored row under a name the game never saves is damage.
        if (store is VxSyncManagerSQLite sqlite) sqlite.KnownFiles ??= StoreFileIds.FromContent();
        Action<bool> answer = result =>
        {
            if (result) ErrorReporting.RecordLog("[Game] Initialized game state from local database.");
            callback(result);
        };
        if (ReadGameState == DefaultReadGameState && store is VxSyncManagerSQLite own)
        {
            var slices = own.LoadGameStateInSlices(answer);
            while (slices.MoveNext()) yield return null;
        }
        else ReadGameState(store, answer);
    }

    private static void LoadGameStateFailed(Exception e)
    {
        EngineLog.Exception(e, "LoadGameState");
        ErrorReporting.RecordException(e);
        SaveAnalytics.SendSaveEvent("load_exception");
    }

    // ------------------------------------------------------------------ after the steps

    /// <summary>The version popup when an update is due; a forced one keeps the player here.</summary>
    public IEnumerator CheckVersion() => VersionCheck.CheckVersion();

    public IEnumerator CheckNewGuide()
    {
        if (!IsNeedNewGuide) yield break;
        SaveLoad.GUIDEDELETE_ALL_SAVES();
        while (IsNeedNewGuide) yield return null;
    }

    public IEnumerator CheckRetentionTrigger()
    {
        if (!iOS14TrackingPopupABTest.CanTrigger_RetentionTrigger()) yield break;
        iOS14TrackingPopupManager.SetAnalyticEventInfo(KZConsts.iOS14TrackingAnalyticEventTypes.THIRD_DAY_RETENTION, true);
        iOS14TrackingPopupManager.Retention_Retrigger();
        while (iOS14TrackingPopupManager.waitingForPopup) yield return WaitForEndOfFrame.Instance;
    }

    public IEnumerator LoadPrefaceVideo()
    {
        if (LoadPacing.FrameShareUsed()) yield return null;
    }

    /// <summary>Once per installation: a player who finished the second grasslands level gets the scroll lock off.</summary>
    public void MigrateScreenLock()
    {
        if (TryDb() is not { } db || db.GetBool(ScreenLockMigratedKey, false)) return;
        if (LevelDataManager.LevelData.TryGetValue(ScreenLockMigrationLevel, out var level) && level.TimesWon > 0) LockStates.ScrollLockActive = false;
        db.SetBool(ScreenLockMigratedKey, true, true);
    }

    public const string ScreenLockMigratedKey = "is_screen_lock_migrated", ScreenLockMigrationLevel = "Level_Grasslands_2";
}
