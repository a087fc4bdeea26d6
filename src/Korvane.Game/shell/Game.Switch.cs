using System.Collections;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using SceneIdValue = Zarvo.Korvane.SceneID;

namespace Zarvo.Korvane;

/// <summary>
/// Moving between places: the requests, the save before every switch, the asynchronous scene load that waits for a
/// synchronous flush of the save store (and, for a level, its bundles), and the recording of the new scene.
/// </summary>
public partial class Game
{
    public const string LoadEnteringCamp = "Script/Load_EnteringCamp", LoadEnteringEvent = "Script/Load_EnteringEvent",
        LoadEnteringLevel = "Script/Load_EnteringLevel", LoadFlyingToWorldMap = "Script/Load_FlyingToWorldMap";

    public const string AlreadyLoadingError = "Tried to load a level while already loading a level! sceneId={0}";

    public bool _isLoadingLevel, _isWaitingForFlushToLoadScene, _didReceiveFlushToLoadLevel;
    public string _waitingForFlushLoadingText = "";
    public SceneIdValue _loadSceneIdAfterFlush;
    public string m_mostRecentLevelID = "";
    public bool HasBeenInMelvar, HasLoadWoolstack, CheckCRMRedeem = true;

    /// <summary>The save store may be written and flushed (enabled stores must be connected and not stopped).</summary>
    internal static Func<bool> SaveStoreUsable = () => !VxSyncManager.IsEnabled || VxSyncManager.Instance is { } s && s.IsConnected();

    /// <summary>Asks the save store for a synchronous flush; the callback gets whether everything queued was written.</summary>
    internal static Action<Action<bool>> FlushSaveStore = callback =>
    {
        if (VxSyncManager.Instance is { } store) store.Flush(SyncType.Synchronous, callback);
        else callback(true);
    };

    /// <summary>Loads the bundles a level needs; the callback gets whether all of them loaded.</summary>
    internal static Action<string, Action<bool>> LoadLevelBundles = LoadLevelBundlesFromService;

    /// <summary>Both bundle phases of a level through the bundle service, the second phase's progress on the transition bar.</summary>
    private static void LoadLevelBundlesFromService(string levelId, Action<bool> done) =>
        Level.LoadAllRequiredAssetBundlesForLevel(levelId, null, OnLevelBundleProgress, (_, error) => done(string.IsNullOrEmpty(error)));

    private static void OnLevelBundleProgress(AssetBundleProgressEventData p) => Instance?.SetScreenTransitionProgress(p.progress * BundleShare, "");

    /// <summary>
    /// The part of the transition's bar a switch's bundle loading fills; the place's build fills the rest. With one
    /// bar for both, the bar no longer runs full on the bundles and starts again from empty for the build.
    /// </summary>
    public const float BundleShare = 0.3f;

    /// <summary>The bar's value for a fraction of the place's build, after the bundles.</summary>
    public static float BuildProgress(float fraction) => BundleShare + (1 - BundleShare) * Math.Clamp(fraction, 0, 1);

    private int switchNumber;

    /// <summary>Places (the camp, away levels) built and handed over in this run; the first is the start's.</summary>
    public int PlacesBuilt { get; internal set; }

    /// <summary>The pending asynchronous scene load, while one runs.</summary>
    public SceneLoadOperation? PendingSceneLoad { get; private set; }

    /// <summary>The scene of the switch in progress (kept so an abandoned switch can be named in the log).</summary>
    public SceneIdValue CurrentScene => m_currentScene;
    public SceneIdValue PreviousScene => m_previousScene;

    public bool IsCampUnlocked => !string.IsNullOrEmpty(m_mostRecentHomeID);

    public static string SceneName(SceneIdValue id) => ScenePrefix + id;

    /// <summary>The home to go to when none is known: the camp of this player's garden variant.</summary>
    public static string DefaultHomeID => AlternateGardenABTest.GardenName();

    // ------------------------------------------------------------------ requests

    private bool RefuseWhileLoading(SceneIdValue target)
    {
        if (!_isLoadingLevel) return false;
        EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, AlreadyLoadingError, target));
        return true;
    }

    public void LoadLevel(string levelID)
    {
        if (RefuseWhileLoading(SceneIdValue.Scene_Level)) return;
        if (!SaveStoreUsable())
        {
            RecordNonFatal("Refusing to load level: VxSyncManager is disconnected!");
            Request_LoadWorldMap(false);
            return;
        }
        HasBeenInMelvar = true;
        PreSceneChange(true);
        GoalManager.DisableGoalProgression();
        GameState = GameStateID.LoadingLevel;
        EngineLog.Info("Load Level from XML Started: " + levelID);
        m_nextLevelID = levelID;
        var row = LevelDataManager.LevelData.TryGetValue(levelID, out var r) ? r : null;
        string text = row is { IsAHomeArea: true } || levelID == DefaultHomeID ? LoadEnteringCamp
            : row is { IsEventLevel: true } ? LoadEnteringEvent : LoadEnteringLevel;
        LoadGamixScene(SceneIdValue.Scene_Level, text);
        FlushAndLoadScene(SceneIdValue.Scene_Level, text);
    }

    public void Request_LoadHome(bool fallbackToWorld)
    {
        _ = fallbackToWorld;
        if (RefuseWhileLoading(SceneIdValue.Scene_Level)) return;
        if (!SaveStoreUsable())
        {
            RecordNonFatal("Refusing to load home: VxSyncManager is disconnected!");
            Request_LoadWorldMap(false);
            return;
        }
        if (string.IsNullOrEmpty(m_mostRecentHomeID)) m_mostRecentHomeID = string.IsNullOrEmpty(MostRecentHomeID) ? DefaultHomeID : MostRecentHomeID!;
        if (CurrentLevel is { LevelState: LevelStateID.Playing } playing && !playing.IsAHomeArea) LevelUtils.EndLevel(playing, EnumLevelEndStatus.LEAVE);
        LoadLevel(m_mostRecentHomeID);
    }

    /// <summary>To the world map: ends the running level for its report, then switches with a save.</summary>
    public void RequestWorldMap(bool debug)
    {
        _ = debug;
        if (RefuseWhileLoading(SceneIdValue.Scene_WorldMap)) return;
        if (CurrentLevel is { } level && m_currentScene == SceneIdValue.Scene_Level)
        {
            if (level.IsAHomeArea) LevelUtils.EndCampVisit(level, level.Board ?? Board.Instance);
            else
            {
                LevelUtils.SendHarvestInfo(level.ID);
                if (level.LevelState == LevelStateID.Playing) LevelUtils.EndLevel(level, EnumLevelEndStatus.LEAVE);
            }
        }
        Request_LoadWorldMapWithSave(true, false);
    }

    public void Request_LoadWorldMapWithSave(bool saveState, bool debug)
    {
        _ = debug;
        if (RefuseWhileLoading(SceneIdValue.Scene_WorldMap)) return;
        PreSceneChange(saveState);
        GameState = GameStateID.LoadingWorldMap;
        LoadGamixScene(SceneIdValue.Scene_WorldMap, LoadFlyingToWorldMap);
        FlushAndLoadScene(SceneIdValue.Scene_WorldMap, LoadFlyingToWorldMap);
    }

    public void Request_LoadWorldMapEmpty()
    {
        if (RefuseWhileLoading(SceneIdValue.Scene_WorldMapEmpty)) return;
        PreSceneChange(false);
        GameState = GameStateID.LoadingWorldMapEmpty;
        LoadGamixScene(SceneIdValue.Scene_WorldMapEmpty, LoadFlyingToWorldMap);
        FlushAndLoadScene(SceneIdValue.Scene_WorldMapEmpty, LoadFlyingToWorldMap);
    }

    public object? friendLoadUser, friendLoadCampData;

    public void LoadFriendCamp(object? i_user, object? i_campData)
    {
        if (RefuseWhileLoading(SceneIdValue.Scene_Camp)) return;
        PreSceneChange(true);
        GameState = GameStateID.LoadingFriendCamp;
        friendLoadUser = i_user;
        friendLoadCampData = i_campData;
        LoadGamixScene(SceneIdValue.Scene_Camp, LoadEnteringCamp);
        FlushAndLoadScene(SceneIdValue.Scene_Camp, LoadEnteringCamp);
    }

    /// <summary>What the tile mini-game reads of the player when it is entered (it gates its stages by creature power).</summary>
    public MelvarPlayerData4Woolstack melvarPlayerData = new(0);

    /// <summary>The first entry into the tile mini-game in this run: its own scene controller takes over, no finishing step.</summary>
    public void Request_LoadWoolstackFirst()
    {
        if (RefuseWhileLoading(SceneIdValue.FirstLoadScene)) return;
        PreSceneChange(true);
        GameState = GameStateID.Woolstack;
        IsOpenBackButton = true;
        LogPlayerData();
        global::Zarvo.Woolstack.TileWarmUp.Begin();
        LoadGamixScene(SceneIdValue.FirstLoadScene, LoadFlyingToWorldMap);
        FlushAndLoadScene(SceneIdValue.FirstLoadScene, LoadFlyingToWorldMap);
        HasLoadWoolstack = true;
    }

    /// <summary>Later entries into the tile mini-game go through its lobby and the finishing step.</summary>
    public void Request_LoadWoolstack()
    {
        if (RefuseWhileLoading(SceneIdValue.Lobby)) return;
        PreSceneChange(true);
        GameState = GameStateID.LoadingWoolstack;
        LogPlayerData();
        global::Zarvo.Woolstack.TileWarmUp.Begin();
        LoadGamixScene(SceneIdValue.Lobby, LoadFlyingToWorldMap);
        FlushAndLoadScene(SceneIdValue.Lobby, LoadFlyingToWorldMap);
    }

    /// <summary>Enters the tile mini-game by the request that fits this run.</summary>
    public void EnterWoolstack()
    {
        if (HasLoadWoolstack) Request_LoadWoolstack();
        else Request_LoadWoolstackFirst();
    }

    public void LogPlayerData() => melvarPlayerData = new MelvarPlayerData4Woolstack(DrawnObject.TotalRavoviduPower);

    // ------------------------------------------------------------------ the save before a switch

    public void PreSceneChange(bool saveState)
    {
        var leaving = GameState;
        PreSceneChange();
        if (saveState && leaving != GameStateID.WorldMapEmpty) SaveCurrentSceneAndPlayerData(true);
    }

    private string saveReason = "switch";

    /// <summary>Saves the current place's records for <paramref name="reason"/> (a pause, the focus lost, the quit).</summary>
    public void SaveCurrentSceneAndPlayerData(bool syncRemote, string reason)
    {
        saveReason = reason;
        try { SaveCurrentSceneAndPlayerData(syncRemote); }
        finally { saveReason = "switch"; }
    }

    /// <summary>Saves the current place's records (before a switch, at pause and at shutdown).</summary>
    public void SaveCurrentSceneAndPlayerData(bool syncRemote)
    {
        if (SaveLoad.SAVE_DISABLED) return;
        switch (m_currentScene)
        {
            case SceneIdValue.APP_LOADER:
            case SceneIdValue.GAME_LOADER:
                return;
            case SceneIdValue.Scene_Level:
                TrySaveLevel_OrResetCompletedLevel(syncRemote);
                return;
            default:
                VxSaveLoad.SaveEssentials(syncRemote);
                return;
        }
    }

    /// <summary>Saves the running level (the camp through its session), or deletes it when it is to be reset.</summary>
    public void TrySaveLevel_OrResetCompletedLevel(bool syncRemote)
    {
        if (CurrentLevel is not { } level) return;
        if (DeleteCurrentLevel)
        {
            if (level.IsAHomeArea) EngineLog.Error("[Game] A home area's save is never deleted on the way out: " + level.ID + " is saved instead.");
            else
            {
                DeleteCurrentLevelNow(syncRemote);
                VxSaveLoad.SaveEssentials(syncRemote);
                RetallyStarsAfterSave();
                return;
            }
        }
        // A won level's results were saved when it was won; its board is not written again, the player's records are.
        if (level is { IsAHomeArea: false, WinRecorded: true })
        {
            VxSaveLoad.SaveEssentials(syncRemote);
            RetallyStarsAfterSave();
            return;
        }
        level.Data.TimesExitedWithoutEnd++;
        if (CampSession.Current is { } camp && (level.IsAHomeArea || ReferenceEquals(camp.Board.m_ownerLevel, level))) camp.SaveNow(saveReason);
        else if (level.LoadComplete) level.Save(syncRemote);
        else VxSaveLoad.SaveEssentials(syncRemote);
        RetallyStarsAfterSave();
    }

    /// <summary>The stars a win locked in reach the player's total (and the HUD) once the level's records are saved.</summary>
    private static void RetallyStarsAfterSave()
    {
        if (SaveStoreUsable()) LevelDataManager.ReTallyNumStarsEarned(false);
    }

    /// <summary>
    /// Deletes the running away level's board save (after a win, a defeat or a reset it starts afresh next time); a
    /// home area's save is never deleted.
    /// </summary>
    public void DeleteCurrentLevelNow(bool syncRemote = false)
    {
        DeleteCurrentLevel = false;
        if (CurrentLevel is not { } level) return;
        if (level.IsAHomeArea)
        {
            EngineLog.Error("[Game] A home area's save is never deleted: " + level.ID + " is kept.");
            return;
        }
        level.Data.TimesExitedWithoutEnd = 0;
        level.Data.IsCurrentInChallengeZone = false;
        VxSaveLoad.ClearLevelData(level.ID, syncRemote);
        GoalManager.ResetCurrentGoals();
    }

    /// <summary>Keeps a copy of a level's save under another file id, so a level that cannot be played loses nothing.</summary>
    public static void MoveLevelSaveAside(string levelId)
    {
        try
        {
            if (VxSaveLoad.LoadLevelData(levelId) is { } record && VxSaveLoad.SaveLevelData(record, levelId + "_kept"))
                EngineLog.Warning("[Game] The save of " + levelId + " was kept aside as " + levelId + "_kept.");
        }
        catch (Exception e) { EngineLog.Exception(e, "keeping the save of " + levelId); }
    }

    // ------------------------------------------------------------------ the switch

    public void LoadGamixScene(SceneIdValue scene, string loadText)
    {
        if (RefuseWhileLoading(scene)) return;
        _isLoadingLevel = true;
        var name = SceneName(scene);
        ShowScreenLoadingTransition(scene, loadText);
        SetScene(SceneIdValue.SCENE_SWITCH);
        switch (scene)
        {
            case SceneIdValue.Scene_Level:
            case SceneIdValue.Scene_WorldMap:
            case SceneIdValue.Scene_WorldMapEmpty:
            case SceneIdValue.Scene_Camp:
            case SceneIdValue.FirstLoadScene:
            case SceneIdValue.Lobby:
                ErrorReporting.RecordLog("Load scene: " + scene);
                switchNumber++;
                StartRoutine(LoadScene(name));
                break;
            default:
                _isLoadingLevel = false;
                RecordNonFatal("[LoadGamixScene] don't load scene " + scene);
                break;
        }
    }

    public void FlushAndLoadScene(SceneIdValue sceneId, string loadText)
    {
        if (!_isLoadingLevel) return;
        _isWaitingForFlushToLoadScene = true;
        _didReceiveFlushToLoadLevel = false;
        _waitingForFlushLoadingText = loadText;
        _loadSceneIdAfterFlush = sceneId;
        ShowScreenLoadingTransition(sceneId, loadText);
        FlushWithOneRetry(ok => OnFlushed(sceneId, ok));
    }

    /// <summary>
    /// A failed flush is reported and tried once more; its batch stays queued in the store either way, so the
    /// switch goes on and nothing the player did is dropped.
    /// </summary>
    private static void FlushWithOneRetry(Action<bool> done)
    {
        FlushSaveStore(ok =>
        {
            if (ok) { done(true); return; }
            EngineLog.Error("[Game] The save flush before the switch failed; its changes stay queued. Trying once more.");
            FlushSaveStore(again =>
            {
                if (!again) EngineLog.Error("[Game] The save flush failed again; the changes stay queued for the next flush.");
                done(again);
            });
        });
    }

    private void OnFlushed(SceneIdValue sceneId, bool ok)
    {
        _ = ok;
        if (sceneId != SceneIdValue.Scene_Level)
        {
            _didReceiveFlushToLoadLevel = true;
            return;
        }
        var id = m_nextLevelID;
        ErrorReporting.RecordLog("Flush and load scene=" + sceneId + ", level=" + id);
        SetScreenTransitionProgress(0, "");
        if (id != DefaultHomeID)
        {
            LoadLevelBundles(id, loaded =>
            {
                ErrorReporting.RecordLog("LoadLevelBlocking " + id + " done: " + (loaded ? "True" : "False"));
                if (loaded) HandShakeDone();
                else AbandonLevelSwitch(id);
            });
        }
        else
        {
            ErrorReporting.RecordLog("LoadLevelNonBlocking " + id + " : START...");
            LoadLevelBundles(id, loaded =>
            {
                if (!loaded) EngineLog.Error("Failed to load all required bundles for level=" + id + " -- placeholders will remain");
                ErrorReporting.RecordLog("LoadLevelNonBlocking " + id + " : FLUSH!");
                HandShakeDone();
            });
        }
    }

    /// <summary>
    /// A level whose bundles failed never opens: its scene load is dropped, the switch goes back to idle, goals
    /// progress again, and the world map is requested instead.
    /// </summary>
    private void AbandonLevelSwitch(string id)
    {
        EngineLog.Error("Failed to load all required bundles for level " + id + " -- return to world map");
        NotePlaceNotOpened(id, FirstBrokenBundle(id));
        if (PendingSceneLoad is { } op && Engine.IsRunning) Scenes.CancelLoad(op);
        PendingSceneLoad = null;
        _isLoadingLevel = false;
        _isWaitingForFlushToLoadScene = false;
        _didReceiveFlushToLoadLevel = false;
        IsChangingScenes = false;
        GoalManager.EnableGoalProgression();
        m_currentScene = m_previousScene;
        GameState = CurrentLevel is null ? GameStateID.WorldMap : GameStateID.InLevel;
        Request_LoadWorldMap(false);
    }

    /// <summary>The scene-load routine: holds the new scene at 0.9 until the flush hand-shake is done.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        // An abandoned switch's routine ends here even when the next switch is already under way.
        int mine = switchNumber;
        // The windowed game asks for the scene in the frame of the request while that frame's share lasts.
        if (LoadPacing.FrameShareUsed()) yield return null;
        if (!_isLoadingLevel || mine != switchNumber) yield break;
        EngineLog.Info("Loading scene " + sceneName + " start.");
        var op = Scenes.LoadSceneAsync(sceneName);
        if (op.Error is not null)
        {
            _isLoadingLevel = false;
            yield break;
        }
        op.AllowSceneActivation = false;
        PendingSceneLoad = op;
        while (true)
        {
            if (!_isLoadingLevel || mine != switchNumber || !ReferenceEquals(PendingSceneLoad, op)) yield break;
            if (TryActivatePendingScene()) yield break;
            yield return null;
        }
    }

    /// <summary>Lets the pending scene in once it is loaded and the flush hand-shake is done; true when it did.</summary>
    private bool TryActivatePendingScene()
    {
        if (PendingSceneLoad is not { } op || !(op.Progress >= 0.9f && _isWaitingForFlushToLoadScene && _didReceiveFlushToLoadLevel)) return false;
        // Art held for this place is packed under the transition first (a frame's share at a time).
        if (ArtAhead.HoldsSwitchTo(op.SceneName)) return false;
        _isWaitingForFlushToLoadScene = false;
        op.AllowSceneActivation = true;
        _isLoadingLevel = false;
        PendingSceneLoad = null;
        EngineLog.Info("Loading scene " + op.SceneName + " end.");
        return true;
    }

    /// <summary>
    /// The hand-shake is done: the windowed game lets the scene in at once while the frame's share lasts, rather than
    /// at the scene-load routine's next look (a deterministic run keeps that frame).
    /// </summary>
    private void HandShakeDone()
    {
        _didReceiveFlushToLoadLevel = true;
        if (_isLoadingLevel && !LoadPacing.FrameShareUsed()) TryActivatePendingScene();
    }

    // ------------------------------------------------------------------ the scene being recorded

    public void SetScene(SceneIdValue scene)
    {
        if (m_currentScene != SceneIdValue.SCENE_SWITCH) m_previousScene = m_currentScene;
        m_currentScene = scene;
        ErrorReporting.RecordKey("scene_current", m_currentScene.ToString());
        ErrorReporting.RecordKey("scene_prev", m_previousScene.ToString());
    }

    public void SetLevel(Level? level)
    {
        CurrentLevel = level;
        InAnEventArea = level?.Data.IsEventLevel ?? false;
        ErrorReporting.RecordKey("level", level?.ID ?? "null");
    }

    /// <summary>The developer screens started with --scene, which the game may also open over a boot.</summary>
    public static bool IsDeveloperScreen(string name)
    {
        if (name is PopupGallery.SceneName or ChainArtSheets.SceneName or ArtGallery.SceneName or UiGallery.SceneName) return true;
        foreach (var (screen, _) in LoadingGallery.Scenes) if (screen == name) return true;
        return false;
    }

    /// <summary>The engine reports a new active scene.</summary>
    public void OnSceneChanged(string sceneName)
    {
        var name = sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal) ? sceneName[ScenePrefix.Length..] : sceneName;
        if (name == "Scene__GameLoader")
        {
            m_currentScene = SceneIdValue.APP_LOADER;
            SetScene(SceneIdValue.GAME_LOADER);
            return;
        }
        if (!Enum.TryParse<SceneIdValue>(name, false, out var id) || !Enum.IsDefined(id))
        {
            // A developer screen (the popup gallery, the art sheets) is no scene of the game's, but no fault either.
            if (!IsDeveloperScreen(name)) EngineLog.Error("[Game] The scene '" + sceneName + "' is not one of the game's scenes.");
            id = SceneIdValue.APP_LOADER;
        }
        SetScene(id);
        ShowCampHudIn(id);
        if (!didFirstSceneLoad)
        {
            didFirstSceneLoad = true;
            VxAnalyticsHelper.SendLoadEvent("finish", 13);
            VxAnalyticsHelper.SendLoadEventV3(VxAnalyticsHelper.LoadEventTypeV3.finish);
        }
        VersionCheck.OnSceneChanged();
        VxMessageManager.Instance.Reset();
    }

    /// <summary>
    /// The camp's HUD lives across scenes but belongs to the main game's places: while a scene of the tile mini-game
    /// is in, whose screens cover it, it sleeps (its buttons' updates, its timers and its drawing with it), and it
    /// wakes with the next scene of the main game. Both happen under the transition screen.
    /// </summary>
    private static void ShowCampHudIn(SceneIdValue scene)
    {
        if (InLevel_UIEventHandler.Current?.Root is not { IsDestroyed: false } root) return;
        bool tiles = scene > SceneIdValue.Scene__Error;
        if (root.Node.ActiveSelf == !tiles) return;
        EngineLog.Info(tiles ? "[Game] The camp HUD sleeps while the tile game is in." : "[Game] The camp HUD wakes.");
        root.Node.SetActive(!tiles);
    }

    /// <summary>What the previous place left behind, emptied before the new one starts.</summary>
    public void SceneChangeCleanup()
    {
        SceneSwitchCleanup.Run();
        if (InLevel_UIEventHandler.Current is { } hud)
        {
            hud.SceneChangeCleanup();
            hud.HideGoalStars();
        }
        IsChangingScenes = false;
    }

    /// <summary>A fault worth knowing about that the player is not shown.</summary>
    private static void RecordNonFatal(string message)
    {
        EngineLog.Warning(message);
        ErrorReporting.RecordException("NonFatal", message);
    }

    internal static void ResetSwitchForTests()
    {
        // A run left inside a switch (in the tile game, which clears it only on the way back) would keep every popup
        // of the next run from showing.
        IsChangingScenes = false;
        SaveStoreUsable = () => !VxSyncManager.IsEnabled || VxSyncManager.Instance is { } s && s.IsConnected();
        FlushSaveStore = callback =>
        {
            if (VxSyncManager.Instance is { } store) store.Flush(SyncType.Synchronous, callback);
            else callback(true);
        };
        LoadLevelBundles = LoadLevelBundlesFromService;
    }
}

/// <summary>The snapshot of the player the tile mini-game reads.</summary>
public sealed record MelvarPlayerData4Woolstack(int TotalPower);
