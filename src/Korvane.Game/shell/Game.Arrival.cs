using System.Collections;
using System.Globalization;
using Korvane.Engine;
using SceneIdValue = Zarvo.Korvane.SceneID;

namespace Zarvo.Korvane;

/// <summary>Arriving at a place once its scene is in: the finishing steps and the transition screen over the switch.</summary>
public partial class Game
{
    /// <summary>The place the level scene built (the camp or an away level), handed over on arrival.</summary>
    public Level? BuiltPlace { get; private set; }

    /// <summary>The transition screen over a switch; lives on the persistent scene.</summary>
    public TransitionScreen? Transition { get; set; }

    private void RunFinishingStep()
    {
        if (_isLoadingLevel) return;
        switch (GameState)
        {
            case GameStateID.LoadingLevel: Update_FinishLevelLoad(); break;
            case GameStateID.LoadingWorldMap: Update_FinishLoadingWorldMap(); break;
            case GameStateID.LoadingWorldMapEmpty: Update_FinishLoadingWorldMapEmpty(); break;
            case GameStateID.LoadingFriendCamp: Update_FinishLoadingFriendCamp(); break;
            case GameStateID.LoadingWoolstack: Update_FinishLoadingWoolstack(); break;
        }
    }

    /// <summary>
    /// The level scene's place is built (its camp is playing). During a switch the finishing step takes it over; a
    /// camp started on its own (a development scene) is the current level at once.
    /// </summary>
    public void OnLevelReady(Level level)
    {
        BuiltPlace = level;
        if (GameState == GameStateID.LoadingLevel) return;
        BuiltPlace = null;
        SetLevel(level);
        if (level.IsAHomeArea) m_mostRecentHomeID = level.ID;
        GameState = GameStateID.InLevel;
        if (level.State == LevelStateID.NONE) level.LoadComplete_StartPlaying();
        // A camp the run started in asks for the live-ops configuration as one reached by a switch does.
        StartOnlineCheck();
        if (level.IsAHomeArea) OfferArrival.OnHomeLoaded();
        if (level.IsAHomeArea) MailArrival.OnHomeLoaded();
        VxMessageManager.OnLevelLoaded(level.IsAHomeArea);
        CompareCloudSaveAtHome();
    }

    /// <summary>Arriving in the home camp: is the cloud save ahead of this one? Until that is settled nothing uploads.</summary>
    private static void CompareCloudSaveAtHome()
    {
        if (InHomeCampArea) VxSaveLoad.cloudManager?.CompareLocalAndRemoteSave();
    }

    public void Update_FinishLevelLoad()
    {
        if (m_currentScene != SceneIdValue.Scene_Level) return;
        // The camp is built over a few frames behind the transition screen; its level is handed over when done.
        if (BuiltPlace is null && CampLoaderRunning()) return;
        // The camp was built in its scene already, after the previous scene's registries went with it: cleaning
        // them now would take the new camp's own.
        if (BuiltPlace is null) SceneChangeCleanup();
        else IsChangingScenes = false;
        var id = m_nextLevelID;
        // A place the level scene could not build (its map did not read, say) ends on the world map with its save
        // untouched.
        bool awayNotBuilt = BuiltPlace is not { } camp || camp.ID != id;
        var level = awayNotBuilt ? null : BuiltPlace;
        BuiltPlace = null;
        m_mostRecentLevelID = id;
        GameState = GameStateID.InLevel;
        InputManager.allowDrag = true;
        if (level is null)
        {
            SetLevel(null);
            RecordNonFatal("Error when loading level: " + id + ". Returning to world map; its save is kept.");
            NotePlaceNotOpened(id);
            Track.ErrorLoadingLevel(id);
            VxAnalyticsHelper.SendLoadFailedEvent(id);
            GoalManager.EnableGoalProgression();
            Request_LoadWorldMapWithSave(false, false);
            return;
        }
        SetLevel(level);
        // Goals to have objects count what the place holds as it arrives, and again in a home once goals may move.
        GoalManager.HomeLoaded_RefreshHaveObjectGoals();
        HideScreenTransition();
        level.LoadComplete_StartPlaying();
        GoalManager.EnableGoalProgression();
        if (level.IsAHomeArea) m_mostRecentHomeID = level.ID;
        if (level.IsAHomeArea) GoalManager.HomeLoaded_RefreshHaveObjectGoals();
        StartOnlineCheck();
        EngineLog.Info("[Game] Arrived in " + level.ID + ".");
        StartRoutine(ReportArrivalNextFrame(level));
        if (level.IsAHomeArea) OfferArrival.OnHomeLoaded();
        if (level.IsAHomeArea) MailArrival.OnHomeLoaded();
        VxMessageManager.OnLevelLoaded(level.IsAHomeArea);
        if (level.Data.IsEventLevel) BigPassCheckOrderQuestsManager.OnEnterEvent();
        if (!level.IsAHomeArea) StartRoutine(SaveOnEntry(level));
        CompareCloudSaveAtHome();
    }

    /// <summary>
    /// An away level is saved as soon as it is entered (in the frame after the arrival, which has enough to do): its
    /// record with the paid entry, and the player data that say the player is in it. A game killed a moment later
    /// then starts in this level again, and entering it again charges nothing. (The camp is where a start goes anyway.)
    /// </summary>
    private static IEnumerator SaveOnEntry(Level level)
    {
        yield return null;
        if (SaveLoad.SAVE_DISABLED || !ReferenceEquals(CurrentLevel, level) || GameState != GameStateID.InLevel) yield break;
        if (CampSession.Current is { } session && ReferenceEquals(session.Board.m_ownerLevel, level)) session.SaveNow("entered");
        else if (level.LoadComplete) level.Save(false);
    }

    /// <summary>The arrival's analytics, in the frame after it (the arrival's own frame shows the place for the first time).</summary>
    private static IEnumerator ReportArrivalNextFrame(Level level)
    {
        yield return null;
        ReportArrival(level);
    }

    /// <summary>The analytics of an arrival: the load, the entry, the best objects, bought lands, an event area.</summary>
    private static void ReportArrival(Level level)
    {
        try
        {
            Track.LevelLoadSuccessful(level.ID);
            ThinkingAnalyticsCustom.TrackMaxLevelMonster();
            ThinkingAnalyticsCustom.TrackMaxLevelMiracleObject();
            ThinkingAnalyticsCustom.FirebaseTrack_UnlockPremiumLand();
            ThinkingAnalyticsCustom.TrackEnterGame();
            ThinkingAnalyticsCustom.Track_SecretArea();
        }
        catch (Exception e) { EngineLog.Exception(e, "Game.ReportArrival"); }
    }

    private static bool CampLoaderRunning() => Engine.IsRunning && Scenes.FindFirst<CampLoader>() is { Session: null, Failed: false };

    public void Update_FinishLoadingWorldMap()
    {
        if (m_currentScene == SceneIdValue.SCENE_SWITCH) return;
        SetLevel(null);
        SceneChangeCleanup();
        GameState = GameStateID.WorldMap;
        HideScreenTransition();
        InputManager.allowDrag = true;
        EngineLog.Info("[Game] Arrived on the world map.");
        ShowPlaceNotOpened();
        OfferArrival.OnWorldMapLoaded();
        VxMessageManager.OnWorldMapLoaded();
        iOS14TrackingPopupManager.OnWorldMapLoaded();
    }

    public void Update_FinishLoadingWorldMapEmpty()
    {
        if (m_currentScene == SceneIdValue.SCENE_SWITCH) return;
        SetLevel(null);
        SceneChangeCleanup();
        GameState = GameStateID.WorldMapEmpty;
        StartRoutine(DelayRequest_LoadHome());
    }

    public IEnumerator DelayRequest_LoadHome()
    {
        yield return new WaitForSeconds(1);
        Request_LoadHome(false);
    }

    public void Update_FinishLoadingFriendCamp()
    {
        if (m_currentScene == SceneIdValue.SCENE_SWITCH) return;
        GameState = GameStateID.InFriendCamp;
        SceneChangeCleanup();
        var user = friendLoadUser;
        var camp = friendLoadCampData;
        friendLoadUser = friendLoadCampData = null;
        FriendCampScene.Enter(user, camp);
    }

    public void Update_FinishLoadingWoolstack()
    {
        if (m_currentScene == SceneIdValue.SCENE_SWITCH) return;
        SetLevel(null);
        SceneChangeCleanup();
        GameState = GameStateID.Woolstack;
        IsOpenBackButton = true;
        HideScreenTransition();
        global::Zarvo.Woolstack.SceneControlManager.Instance.InitScene();
        global::Zarvo.Woolstack.CoinMainUI.Instance.SetActiveUI(true);
        global::Zarvo.Woolstack.CoinMainUI.Instance.SetStarActiveUI(true);
    }

    // ------------------------------------------------------------------ the transition screen

    /// <summary>The loading lines in English, for a language table that does not hold them yet.</summary>
    private static readonly Dictionary<string, string> TransitionTextsInEnglish = new(StringComparer.Ordinal)
    {
        [LoadEnteringCamp] = "Entering the camp…",
        [LoadEnteringEvent] = "Entering the event…",
        [LoadEnteringLevel] = "Entering the level…",
        [LoadFlyingToWorldMap] = "Flying to the world map…",
    };

    /// <summary>A loading line in the player's language, or in English when the table has no text for it.</summary>
    public static string TransitionText(string term)
    {
        var text = ScriptLocalization.Get(term);
        if (!string.IsNullOrEmpty(text) && text != term) return text;
        return TransitionTextsInEnglish.TryGetValue(term, out var english) ? english : text;
    }

    public void ShowScreenLoadingTransition(SceneIdValue scene, string loadingText)
    {
        if (Transition is not { } t) return;
        t.Show(TransitionText(loadingText));
        bool homeOrNone = string.IsNullOrEmpty(m_nextLevelID) || m_nextLevelID == DefaultHomeID
            || LevelDataManager.LevelData.TryGetValue(m_nextLevelID, out var row) && row.IsAHomeArea;
        t.ShowWorldPicture(scene == SceneIdValue.Scene_WorldMapEmpty || scene == SceneIdValue.Scene_Level && homeOrNone);
        // A trip into the live event's level shows the picture of that event's place.
        bool eventLevel = !homeOrNone && LevelDataManager.LevelData.TryGetValue(m_nextLevelID!, out var next) && next.IsEventLevel;
        t.ShowSecretPicture(scene == SceneIdValue.Scene_Level && eventLevel ? OnSetSecretType() : SecretEventTpye.None);
        t.ShowLevelPicture(scene > SceneIdValue.Scene__Error);
    }

    /// <summary>The theme of the current live event, by the name of its level; none without a live event.</summary>
    public static SecretEventTpye OnSetSecretType() => SecretEventTpyes.Of(VxEventManager.eventDefinition?.GetLevelId());

    public void ShowScreenTransition(string loadingText)
    {
        if (Transition is not { } t) return;
        t.Show(TransitionText(loadingText));
        t.ShowWorldPicture(true);
        t.ShowLevelPicture(false);
    }

    public void HideScreenTransition() => Transition?.Hide();

    public void SetScreenTransitionProgress(float progress, string loadingText)
    {
        _ = loadingText;
        Transition?.SetProgress(progress);
    }

    /// <summary>The percentage the transition shows: the progress times 100, rounded up.</summary>
    public static string ProgressText(float progress) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Ceiling(progress * 100));
}
