/*
 * Runs the world map from opening to leaving. InitLocations must come first, as it fills the list
 * and id maps the rest reads. Update then waits for the game state and calls
 * OnWorldFinishedLoading once, which restores the record, focuses a level and starts the after-win
 * coroutine. Taps go through LevelClicked, which moves pawn and camera and queues the level card;
 * entering a level goes through TryEnterLevel, which settles the board save before loading. The
 * just-won ids live in static fields of Game, so they outlast this component. Saving is refused
 * until the map has opened.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The world-map scene's one manager: knows every location, moves the pawn and the camera, answers a tap with the
/// level card, focuses the highest unlocked level when the map opens, plays the appearance of newly unlocked
/// locations after a first win, enters levels for every caller and keeps the camera and the most recent level in
/// the world-map record.
/// </summary>
public sealed partial class WorldMapManager : Component
{
    public const float k_newLevelSlideOutAndPawnMoveSeconds = 0.75f;
    public const float k_LEVEL_COMPLETION_DELAY = 1.5f;
    public const string PawnTweenName = "WorldPawnMoveToLevel", SlideTweenName = "NewLevelAppear_Slide", PunchTweenName = "NewLevelAppear_PunchScale";
    public const string LevelUpdatedTitle = "Script/Dialog_LevelUpdated_Title", LevelUpdatedBody = "Script/Dialog_LevelUpdated_Body";
    public const string RewardTitle = "Script/Level_MultiWinRewardGotten_Title", RewardBody = "Script/Level_MultiWinRewardGotten_Body", RewardButton = "Script/Button_Awesome";
    /// <summary>
    /// Start of the message only; InitLocations appends the repeated id and the rest of the
    /// sentence.
    /// </summary>
    public const string DuplicateMessage = "The world map holds two locations for the level ";

    private static WorldMapManager? instance;
    /// <summary>
    /// Yields null for a manager that is destroyed but still referenced, so callers need a single
    /// null check.
    /// </summary>
    public static WorldMapManager? Instance => instance is { IsDestroyed: false } i ? i : null;

    public CameraManager? cameraManager;
    public RectF bounds = WorldMapContent.DefaultBounds;
    public SceneNode? markerPawn, CampLevelMarker, CampLevelArrow, EzrasLevelArrow;
    public WorldMapLocation? Location_Home, EzrasLevel;
    /// <summary>
    /// The order matters: ChangeStage selects by index and GetHighestUnlockedLevel derives the
    /// stage from the index, five locations to a stage.
    /// </summary>
    public readonly List<WorldMapLocation> worldMapLocations = new();
    public readonly Dictionary<string, WorldMapLocation> worldMapLocationById = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the id that was active when InitLocations ran, whereas worldMapLocationById is
    /// keyed by m_levelID.
    /// </summary>
    public readonly Dictionary<string, WorldMapLocation> worldMapLocationByActiveId = new(StringComparer.Ordinal);
    /// <summary>
    /// Empty means no level is known yet; the pawn is then left where it stands.
    /// </summary>
    public string mostRecentLevelId = "";
    public bool IsCampHealing;
    /// <summary>The screen's handler (stage tabs, camp-button arrow); the scene sets it.</summary>
    public WorldMap_UIEventHandler? Screen;

    private Tweener? pawnTween;
    /// <summary>
    /// finishedLoading is a one-way latch: it stops Update from opening the map twice and lets
    /// SaveNow write. afterWinRunning is true while OnLevelComplete is in progress.
    /// </summary>
    private bool finishedLoading, afterWinRunning;

    /// <summary>Seams for tests: whether a level has a board save, and what entering does once the checks pass.</summary>
    internal static Func<string, bool> HasLevelSave = id => StoreOn && VxSaveLoad.LoadLevelData(id) is not null;
    /// <summary>
    /// Does nothing when there is no Game instance, so TryEnterLevel can still return true without
    /// a shell.
    /// </summary>
    internal static Action<string> LoadLevel = id => Game.Instance?.LoadLevel(id);
    /// <summary>The map version a level's board save was made with (<see cref="SaveData_Level.UnknownMapVersion"/> when it does not say).</summary>
    internal static Func<string, int> SavedMapVersion = VxSaveLoad.LoadLevelVersion;

    /// <summary>The entry used by every caller (the back path and tests may replace it); the checks and the load by default.</summary>
    public static Func<string, bool, bool> EnterLevel = DefaultEnter;

    private static bool DefaultEnter(string levelId, bool addToBackPath) => TryEnterLevel(levelId, addToBackPath, null, null);

    /// <summary>
    /// Checks the flag before touching the instance; both the board-save lookup and the world-map
    /// record depend on it.
    /// </summary>
    private static bool StoreOn => VxSyncManager.IsEnabled && VxSyncManager.Instance is not null;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Holds just the groups this map switched off itself, so OnDestroy does not reveal a group
    /// that was already hidden for another reason.
    /// </summary>
    private readonly List<SceneNode> hiddenHud = new();

    /// <summary>The camp's HUD stays alive across places; on the map its groups are put away and come back as the map goes.</summary>
    public void HideLevelHud()
    {
        // A second call adds nothing, because the groups hidden by the first are no longer active.
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        foreach (var group in new[] { hud.TopLeft, hud.TopRight, hud.BottomLeft, hud.BottomRight, hud.TopCentre })
            if (group is { ActiveSelf: true }) { group.SetActive(false); hiddenHud.Add(group); }
    }

    protected override void OnDestroy()
    {
        // A HUD group can be destroyed before the map is, hence the check on each one.
        foreach (var group in hiddenHud) if (!group.IsDestroyed) group.SetActive(true);
        hiddenHud.Clear();
        // Saves while the camera reference and the most recent level are still held by this
        // component.
        SaveNow();
        pawnTween?.Kill();
        delayedArrows?.Kill();
        // Another manager's Awake may already have replaced the static reference; clearing it
        // unconditionally would drop the newer one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// A mobile system can kill a paused app without further callbacks, so the record is written on
    /// pause and on loss of focus as well as on quit.
    /// </summary>
    protected override void OnApplicationPause(bool paused) { if (paused) SaveNow(); }
    protected override void OnApplicationFocus(bool focused) { if (!focused) SaveNow(); }
    protected override void OnApplicationQuit() => SaveNow();

    // ------------------------------------------------------------------ set-up

    /// <summary>Sets up every location, builds the id maps (a repeated id is reported and skipped) and the unlock lists.</summary>
    public void InitLocations()
    {
        worldMapLocationById.Clear();
        worldMapLocationByActiveId.Clear();
        // Gives every location its manager before the first Init below runs, so no Init meets a
        // location without one.
        for (int i = worldMapLocations.Count - 1; i >= 0; i--)
        {
            var loc = worldMapLocations[i];
            loc.Manager = this;
        }
        // Survivors go into a separate list because removing from worldMapLocations inside the
        // foreach would throw. Their relative order is kept, and with it the stage order.
        var kept = new List<WorldMapLocation>(worldMapLocations.Count);
        foreach (var loc in worldMapLocations)
        {
            // The regular id is tested before Init, so a duplicate is never set up; an empty id is
            // left for Init to judge.
            if (loc.m_levelID.Length > 0 && worldMapLocationById.ContainsKey(loc.m_levelID))
            {
                GuiManager.ErrorMessage(DuplicateMessage + loc.m_levelID + "; the second is skipped.");
                SceneNode.Destroy(loc.Node);
                continue;
            }
            // A location whose Init fails leaves the list and both maps, but its node is not
            // destroyed here.
            if (!loc.Init()) continue;
            // The active id is compared only after Init has succeeded. It may differ from
            // m_levelID, so this can catch a clash the first test let through.
            if (worldMapLocationByActiveId.ContainsKey(loc.ActiveLevelID))
            {
                GuiManager.ErrorMessage(DuplicateMessage + loc.ActiveLevelID + "; the second is skipped.");
                SceneNode.Destroy(loc.Node);
                continue;
            }
            worldMapLocationById[loc.m_levelID] = loc;
            worldMapLocationByActiveId[loc.ActiveLevelID] = loc;
            kept.Add(loc);
        }
        worldMapLocations.Clear();
        worldMapLocations.AddRange(kept);
        // The home location may have been dropped in the loop above, as a duplicate or by a failed
        // Init; clearing the reference lets later code rely on a plain null check.
        if (Location_Home is { IsDestroyed: true } || Location_Home is { IsSetUp: false }) Location_Home = null;
        // Needs a second pass, since a child can stand later in the list than its parent and is
        // only found once the id map is complete. Children with no location on the map are left
        // out, as is a level that names itself.
        foreach (var loc in worldMapLocations)
        {
            loc.m_unlockList.Clear();
            foreach (var child in loc.m_regularLevelData!.Children)
                if (worldMapLocationById.TryGetValue(child.LevelID, out var c) && !ReferenceEquals(c, loc)) loc.m_unlockList.Add(c);
        }
    }

    protected override void Start()
    {
        // The opening restores the saved camera and then calls StayInBounds, so the bounds have to
        // be in place before that.
        if (cameraManager is not null) cameraManager.bounds = bounds;
        // False when there is no home location or it has no level data, so the arrow needs a camp
        // that exists and has no HomeStats.
        bool campNeverSaved = Location_Home?.m_regularLevelData is { } home && home.HomeStats is null;
        Screen?.ToggleCampLevelButtonArrow(CampLevelMarker is { ActiveSelf: true } && campNeverSaved);
    }

    protected override void Update()
    {
        // The shell finishes the switch first; the map then opens once.
        if (!finishedLoading && (Game.Instance is null || Game.GameState == GameStateID.WorldMap)) OnWorldFinishedLoading();
    }

    // ------------------------------------------------------------------ lookups

    public WorldMapLocation? GetLocationForLevelID(string? levelId)
    {
        // Scans the list rather than the maps so that either the regular or the challenge id finds
        // the location, whichever is active. Null or empty finds nothing.
        if (string.IsNullOrEmpty(levelId)) return null;
        foreach (var loc in worldMapLocations)
            if (loc.m_levelID == levelId || loc.m_challengeLevelID == levelId) return loc;
        return null;
    }

    /// <summary>
    /// An unknown level counts as not completed, because the pattern does not match null.
    /// </summary>
    public static bool IsLevelCompleted(string levelId) => LevelDataManager.Get(levelId) is { TimesWon: > 0 };

    /// <summary>
    /// Compares each axis separately and ignores depth. An offset of 0.04 on both X and Y still
    /// counts as standing there; 0.06 on either one does not.
    /// </summary>
    public bool IsPawnAtLocation(WorldMapLocation loc) =>
        markerPawn is not null && MathF.Abs(markerPawn.Position.X - loc.Node.Position.X) < 0.05f && MathF.Abs(markerPawn.Position.Y - loc.Node.Position.Y) < 0.05f;

    public static bool VerifyChildLocation(WorldMapLocation? child, WorldMapLocation parent)
    {
        if (child is not null) return true;
        GuiManager.ErrorMessage("Level Unlock is null in m_unlocks list for: " + parent.m_levelID);
        return false;
    }

    /// <summary>
    /// Takes the non-secret location with the greatest X as the end of the path and asks whether it
    /// was won. On equal X the earlier one in the list stays; with no candidate the answer is
    /// false.
    /// </summary>
    public bool HasCompletedLevelPath()
    {
        WorldMapLocation? right = null;
        foreach (var loc in worldMapLocations)
        {
            if (loc.ActiveLevelData is not { } a || a.IsSecret) continue;
            if (right is null || loc.Node.Position.X > right.Node.Position.X) right = loc;
        }
        return right?.ActiveLevelData is { TimesWon: > 0 };
    }

    // ------------------------------------------------------------------ clicks, pawn and camera

    public void LevelClicked(WorldMapLocation loc) => LevelClicked(loc.ActiveLevelID);

    public void LevelClicked(string levelId)
    {
        // Tapping the place an arrow points at dismisses that arrow; the camp has one on the map
        // and one on the screen's button.
        if (EzrasLevel is not null && levelId == EzrasLevel.m_levelID) EzrasLevelArrow?.SetActive(false);
        else if (Location_Home is not null && levelId == Location_Home.m_levelID)
        {
            CampLevelArrow?.SetActive(false);
            Screen?.ToggleCampLevelButtonArrow(false);
        }
        SetTargetLevelState(levelId);
        MovePawnTo(levelId);
        MoveCameraTo(levelId);
        if (PopupManager.Exists && PopupManager.Instance is { } popups)
        {
            // Another level's card still at the head of the queue gives way; one closed before is no longer in it.
            if (popups.GetPopup()?.PopupDefinition.BlueprintName == LevelInfoDefinition.Template) popups.HidePopup();
            popups.ShowPopup(new LevelInfoDefinition(levelId), PopupAdditionMode.ENQUEUE);
        }
        PlaySelectSound(levelId);
    }

    private static void PlaySelectSound(string levelId)
    {
        if (LevelDataManager.Get(levelId) is { IsSecret: true }) AudioManager.Play(SoundClipId.SFX_SelectSecretLevel);
        else AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
    }

    public void SetTargetLevelState(string levelId)
    {
        // Visits all locations, not just the tapped one, so that the earlier selection is switched
        // off by the same call.
        foreach (var loc in worldMapLocations) loc.LevelClickState(loc.m_levelID == levelId);
    }

    public void MovePawnTo(string levelId)
    {
        if (GetLocationForLevelID(levelId) is { } loc) MovePawnTo(loc.Node.Position.X, loc.Node.Position.Y);
    }

    public void MovePawnTo(float x, float y)
    {
        // A hidden or missing pawn is not tweened; TeleportPawnTo, by contrast, also places an
        // inactive pawn.
        if (markerPawn is not { ActiveInHierarchy: true } pawn) return;
        // Two quick taps would otherwise leave two tweens pulling the pawn to different places.
        pawnTween?.Kill();
        pawnTween = Tweens.MoveTo(pawn, new Vector3(x, y, pawn.LocalPosition.Z), k_newLevelSlideOutAndPawnMoveSeconds);
        pawnTween.SetEase(Ease.OutQuad).SetName(PawnTweenName);
    }

    public void TeleportPawnTo(string levelId)
    {
        if (markerPawn is null || GetLocationForLevelID(levelId) is not { } loc) return;
        // A tween still running would overwrite the position set below on its next step.
        pawnTween?.Kill();
        markerPawn.Position = new Vector3(loc.Node.Position.X, loc.Node.Position.Y, markerPawn.Position.Z);
    }

    public void PositionMarkerPawnAtMostRecentLevel()
    {
        if (mostRecentLevelId.Length == 0) return;
        // The record can name the camp by Game.DefaultHomeID, while its location is looked up as
        // "Level_Home"; other ids pass unchanged.
        var id = mostRecentLevelId == Game.DefaultHomeID ? "Level_Home" : mostRecentLevelId;
        TeleportPawnTo(id);
    }

    public void MoveCameraTo(string levelId)
    {
        if (cameraManager is null || GetLocationForLevelID(levelId) is not { } loc) return;
        // Aims at the resting position, because the node itself may still be sliding out from its
        // parent when TriggerLocationChildrenAppearance calls this.
        cameraManager.SwoopTo(loc.m_originalPosition.X, loc.m_originalPosition.Y, false);
        // Recomputed on each move, so the flag set during the guide's world-map step is cleared by
        // the first move made after it.
        cameraManager.IsNotDraging = GuideManager.Instance.IsInWorldMapStep;
    }

    // ------------------------------------------------------------------ focus

    /// <summary>The level to open on: the one to come back to, else the last focus candidate, else the first location.</summary>
    public WorldMapLocation? GetHighestUnlockedLevel()
    {
        // The first match ends the search here, whereas the loop below runs on to the last one.
        for (int i = 0; i < worldMapLocations.Count; i++)
        {
            var loc = worldMapLocations[i];
            if (loc.IsCurrentLevelUnLockInBack(loc.ActiveLevelData))
            {
                // Integer division turns the index into a zero-based stage: indexes 0 to 4 give 0,
                // index 7 gives 1.
                Screen?.InitOriginalStage(i / 5);
                return loc;
            }
        }
        WorldMapLocation? answer = null;
        for (int i = 0; i < worldMapLocations.Count; i++)
        {
            var loc = worldMapLocations[i];
            if (!loc.IsCurrentLevelUnLock(loc.ActiveLevelData)) continue;
            // Called for each candidate, so the last one decides. With candidates at 2, 6 and 11
            // the stage goes 0, 1, 2 and the location at 11 is returned.
            Screen?.InitOriginalStage(i / 5);
            answer = loc;
        }
        // Falling back to the first location leaves the screen's stage as it was, since no loop
        // chose one. Null is returned only for an empty list.
        return answer ?? (worldMapLocations.Count > 0 ? worldMapLocations[0] : null);
    }

    public void JumpToHighestUnlockedLevel()
    {
        if (GetHighestUnlockedLevel() is not { } loc) return;
        var id = loc.ActiveLevelID;
        MovePawnTo(id);
        MoveCameraTo(id);
        // At most one guide action runs: an arrow on the level, its card, or the guide's own step
        // 20. On other steps the map just moves to the level.
        var step = GuideManager.Instance.CurrentGuideStep;
        if (step == GuideStep.Step16) loc.SetGuideArrow(true);
        else if (step == GuideStep.Step16A && PopupManager.Exists) PopupManager.Instance?.ShowPopup(new LevelInfoDefinition(id), PopupAdditionMode.ENQUEUE);
        else if (step == GuideStep.Step20) GuideManager.Instance.DoGuideByStep(GuideStep.Step20, true);
        PlaySelectSound(id);
        loc.LevelClickState(true);
    }

    /// <summary>
    /// Shows only the locations with index in [first, end) whose chapter is open. The home camp stays on every stage:
    /// its banner, the pawn standing at it and the "Camp" button all point there, so a stage that hid it left them over
    /// an empty spot that took no tap.
    /// </summary>
    public void ChangeStage(int first, int end)
    {
        for (int i = 0; i < worldMapLocations.Count; i++)
        {
            var loc = worldMapLocations[i];
            // && binds tighter than ||, so IsCamp alone is enough and the remaining tests apply to
            // the other locations. With first 5 and end 10, indexes 5 to 9 qualify if their
            // chapter is open and they are not waiting to slide in.
            loc.Node.SetActive(loc.IsCamp || i >= first && i < end && loc.UnOpenChapter && !hiddenUntilSlide.Contains(loc));
        }
    }

    public void DEBUG_SHOW_ALL_LOCATIONS()
    {
        foreach (var loc in worldMapLocations) { loc.Node.SetActive(true); loc.UpdateDeadState(); }
    }

    public void ShowHeadlineGuideTip() => EngineLog.Info("[WorldMap] The guide points at the next step first.");

    // ------------------------------------------------------------------ opening

    /// <summary>The map has loaded: its record is applied, the focus is jumped to and, after a first win, the new places appear.</summary>
    public void OnWorldFinishedLoading()
    {
        // Set before any work, so an exception further down cannot make Update run the opening
        // again on the next frame.
        finishedLoading = true;
        LockStates.ScrollLockActive = false;
        if (StoreOn)
        {
            // An unreadable record is logged and the map still opens, with the camera and pawn
            // where the scene put them.
            try { if (VxSaveLoad.LoadWorldMap() is { } record) InitFromSaveData(record); }
            catch (Exception e) { EngineLog.Exception(e, "reading the world map's record"); }
        }
        foreach (var loc in worldMapLocations) loc.ShowInProgressIfSaved(HasLevelSave);
        // Comes after the record, which teleports the pawn to the most recent level; from there it
        // visibly walks to the focused one.
        JumpToHighestUnlockedLevel();
        Screen?.WorldMapReady();
        // Started last, so the rewards and new places play over a map that is already positioned
        // and reported ready.
        StartRoutine(OnLevelComplete());
    }

    /// <summary>
    /// Filled by HideLocationsAboutToAppear and emptied one by one as the places slide in.
    /// ChangeStage consults it, so switching stages meanwhile does not reveal them early.
    /// </summary>
    private readonly HashSet<WorldMapLocation> hiddenUntilSlide = new();

    /// <summary>Hides the locations the just-won level is about to reveal, so they can slide in.</summary>
    public void HideLocationsAboutToAppear()
    {
        hiddenUntilSlide.Clear();
        if (Game.m_levelIDJustCompletedForFirstTime is not { Length: > 0 } id || GetLocationForLevelID(id) is not { } done) return;
        foreach (var child in done.m_unlockList)
        {
            // Secret places are skipped here and in TriggerLocationChildrenAppearance alike;
            // hiding one here would leave it in the set with nothing to bring it back.
            if (child.IsSecret) continue;
            hiddenUntilSlide.Add(child);
            child.Node.SetActive(false);
        }
    }

    /// <summary>The after-win sequence: reward dialog, rating, then the completion sparkle and the new places.</summary>
    public IEnumerator OnLevelComplete()
    {
        afterWinRunning = true;
        try
        {
            // Has to run before the rating call, which clears Game.m_levelJustWon, the id this
            // dialog looks its reward up by.
            TryShowRewardsDialog();
            var id = Game.m_levelIDJustCompletedForFirstTime;
            // A repeat win has no first-completion id and ends here, after any reward but before
            // the rating and the new places.
            if (string.IsNullOrEmpty(id)) yield break;
            TryShowRatingsDialog_AndClearLevelJustWonID();
            var loc = GetLocationForLevelID(id);
            if (loc is null) { Game.m_levelIDJustCompletedForFirstTime = null; yield break; }
            if (loc.m_unlockList.Count > 0)
            {
                loc.AddNewlyCompletedParticles();
                // Gives the sparkle 1.5 seconds by the clock, however many frames that takes.
                float until = Time.Seconds + k_LEVEL_COMPLETION_DELAY;
                while (Time.Seconds < until) yield return null;
                // The player may have left during the wait. The completed id is deliberately not
                // cleared on this exit, so a later opening can still play the appearance. Without
                // a Game instance the state test is passed over.
                if (IsDestroyed || Game.Instance is { } g && Game.GameState != GameStateID.WorldMap) yield break;
                bool tip = CheckForTomeTip(id);
                TriggerLocationChildrenAppearance(loc, tip);
            }
            Game.m_levelIDJustCompletedForFirstTime = null;
        }
        finally { afterWinRunning = false; }
    }

    public bool AfterWinRunning => afterWinRunning;

    /// <summary>Shows the tome tip that waits for this level on the world map; the tips' own screen comes later, so none does yet.</summary>
    public static Func<string, bool> ShowTomeTipAfterLevel = _ => false;

    /// <summary>
    /// The result tells TriggerLocationChildrenAppearance to hold back the camera move and the
    /// level card, which would compete with the tip.
    /// </summary>
    public static bool CheckForTomeTip(string levelId) => ShowTomeTipAfterLevel(levelId);

    public void TriggerLocationChildrenAppearance(WorldMapLocation completed, bool tomeTipActive)
    {
        // Several places may appear together, but only the first non-secret one gets the pawn, the
        // camera, the card and the select sound.
        bool first = true;
        foreach (var loc in completed.m_unlockList)
        {
            if (loc.IsSecret) continue;
            // Taken out of the set before the node is shown, or the next ChangeStage would hide it
            // again.
            hiddenUntilSlide.Remove(loc);
            loc.Node.SetActive(true);
            loc.RefreshTitleLook();
            loc.UpdateDeadState();
            // Starts the slide on top of the completed level; the tween then carries the node to
            // its resting place. The camp is put straight back on the next line and does not
            // slide.
            loc.Node.Position = completed.Node.Position;
            if (loc.IsCamp) loc.Node.Position = loc.m_originalPosition;
            else
            {
                Tweens.MoveTo(loc.Node, loc.m_originalPosition, k_newLevelSlideOutAndPawnMoveSeconds, Space.World).SetEase(Ease.OutQuad).SetName(SlideTweenName);
                // The punch lasts 1.5 seconds against 0.75 for the slide, so the place is still
                // bouncing after it arrives.
                Tweens.PunchScale(loc.Node, new Vector3(0.5f, 0.5f, 0), 1.5f).SetName(PunchTweenName);
            }
            if (first)
            {
                first = false;
                // Uses the resting position, as the node is at this moment still on top of the
                // completed level.
                MovePawnTo(loc.m_originalPosition.X, loc.m_originalPosition.Y);
                if (loc.IsCamp)
                {
                    if (!tomeTipActive) cameraManager?.SwoopTo(loc.m_originalPosition.X, loc.m_originalPosition.Y, false);
                    VxAnalyticsHelper.SendUIEvent("WorldMap", "HomeUnlocked");
                    AdjustEvents.OnHomeUnlock();
                }
                else if (!tomeTipActive)
                {
                    MoveCameraTo(loc.ActiveLevelID);
                    if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(new LevelInfoDefinition(loc.ActiveLevelID), PopupAdditionMode.ENQUEUE);
                }
                PlaySelectSound(loc.ActiveLevelID);
            }
            if (ReferenceEquals(loc, Location_Home)) CampLevelArrow?.SetActive(true);
        }
        AudioManager.Play(SoundClipId.SFX_WorldLevelUnlock);
    }

    public static void TryShowRewardsDialog()
    {
        if (Game.m_levelJustWon is not { Length: > 0 } id || !LevelDataManager.LevelData.TryGetValue(id, out var row) || row is null || row.RewardBlueprintNameEarned.Length == 0) return;
        var reward = row.RewardBlueprintNameEarned;
        // Blanked before the dialog is shown, so a second call for the same win finds no reward
        // and returns at the guard above.
        row.RewardBlueprintNameEarned = "";
        // Without a definition the blueprint name itself is shown, so the player still gets a
        // dialog.
        var name = MatchObjectDefinition.Definitions.TryGetValue(reward, out var def) && def is not null ? def.Name : reward;
        if (PopupManager.Exists)
            PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Create().SetTexts(ScriptLocalization.Get(RewardTitle),
                ScriptLocalization.Get(RewardBody).Replace("{0}", name, StringComparison.Ordinal)).SetConfirmLabel(ScriptLocalization.Get(RewardButton)), PopupAdditionMode.STACK);
        AudioManager.Play(SoundClipId.SFX_GotLevelProgressReward);
    }

    public static void TryShowRatingsDialog_AndClearLevelJustWonID()
    {
        // Clearing the id after the rating request makes a repeated call return here, so one win
        // asks at most once.
        if (string.IsNullOrEmpty(Game.m_levelJustWon)) return;
        Game.Instance?.TryShowRatingDialog();
        Game.m_levelJustWon = null;
    }

    // ------------------------------------------------------------------ entering

    public static bool TryEnterLevelAndChargeProperEnergyCost(string levelId, bool addToBackPath) => EnterLevel(levelId, addToBackPath);

    /// <summary>
    /// EnterLevel has no parameters for the widget and the location, so this overload calls
    /// TryEnterLevel directly and does not pass through a replaced delegate.
    /// </summary>
    public static bool TryEnterLevelAndChargeProperEnergyCost(string levelId, bool addToBackPath, SceneNode? transitionWidget, WorldMapLocation? location) =>
        TryEnterLevel(levelId, addToBackPath, transitionWidget, location);

    /// <summary>
    /// Whether a level can be entered now, without touching anything: the save store is usable and the level's board
    /// save (if any) is of the current map version. A save whose version is unknown is kept and entered.
    /// </summary>
    public static bool CanEnterLevel(string levelId, out bool outdatedSave)
    {
        // Tells the caller why entry is refused: false with a false result means a missing row, a
        // load already under way or an unusable store; true means the save's version does not
        // match.
        outdatedSave = false;
        var row = LevelDataManager.Get(levelId);
        if (row is null || Game.Instance is { _isLoadingLevel: true }) return false;
        if (!Game.SaveStoreUsable()) return false;
        // A home area is not refused over its version, which matches TryEnterLevel, where it is
        // reported and entered all the same.
        if (!row.IsAHomeArea && HasLevelSave(levelId))
        {
            int saved = SavedMapVersion(levelId);
            // With a row at version 4, a save from version 3 is outdated, one from version 4 is
            // not, and one of unknown version is let through.
            outdatedSave = saved != SaveData_Level.UnknownMapVersion && saved != row.MapVersion;
        }
        return !outdatedSave;
    }

    /// <summary>Discards a board save of another map version (not the camp's) and loads the level; charges nothing.</summary>
    public static bool TryEnterLevel(string levelId, bool addToBackPath, SceneNode? transitionWidget, WorldMapLocation? location)
    {
        var row = LevelDataManager.Get(levelId);
        if (row is null) { GuiManager.ErrorMessage("No level row for " + levelId + "; it cannot be entered."); return false; }
        if (HasLevelSave(levelId))
        {
            int saved = SavedMapVersion(levelId);
            if (saved != SaveData_Level.UnknownMapVersion && saved != row.MapVersion)
            {
                if (!row.IsAHomeArea)
                {
                    transitionWidget?.SetActive(false);
                    // Has to come before the clear below, while the save is still stored under
                    // this level.
                    Game.MoveLevelSaveAside(levelId);
                    VxSaveLoad.ClearLevelData(levelId, false);
                    location?.HideInProgressText();
                    if (PopupManager.Exists)
                        PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Create().SetTexts(ScriptLocalization.Get(LevelUpdatedTitle), ScriptLocalization.Get(LevelUpdatedBody)), PopupAdditionMode.STACK);
                    // The tap that discards the save does not enter the level; the player sees the
                    // notice and has to enter again.
                    return false;
                }
                // A camp save is kept despite the mismatch: it is reported and the code falls
                // through to load it.
                ErrorReporting.RecordException("UnexpectedLevelVersion", string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Camp had unexpected version={0}, expected={1}", saved, row.MapVersion));
            }
        }
        // Recorded and saved before the load, so the level is remembered even if the map is torn
        // down by it. When entered from elsewhere there is no manager, and the record stays as it
        // was.
        if (Instance is { } map) { map.mostRecentLevelId = levelId; map.SaveNow(); }
        if (addToBackPath) AndroidBackPathItem.AddWorldMap();
        LoadLevel(levelId);
        return true;
    }

    // ------------------------------------------------------------------ the record

    public SaveData_Map_World GetSaveDataObject()
    {
        var record = new SaveData_Map_World { m_mostRecentLevelID = mostRecentLevelId, m_format = SaveData_Map_World.Format, m_zivirizTowersDestroyed = DestroyedToSave() };
        // Without a camera the record simply carries no camera data, which InitFromSaveData
        // accepts.
        if (cameraManager is not null)
        {
            var (position, size) = cameraManager.GetSaveState();
            record.m_cameraData = new SaveData_Camera(position, size);
        }
        return record;
    }

    public void InitFromSaveData(SaveData_Map_World record)
    {
        if (record.m_cameraData is { } cam && cameraManager is not null)
        {
            // Only X and Y come from the record; depth is the camera's fixed value.
            cameraManager.InitFromSaveState(new Vector3(cam.m_position.X, cam.m_position.Y, CameraManager.CameraDepth), cam.m_orthographicSize);
            // The zoom limits may have changed since the record was written, so the restored zoom
            // is clamped. StayInBounds follows, so that it works with the final zoom.
            cameraManager.Zoom = Math.Clamp(cameraManager.Zoom, cameraManager.zoomMin, cameraManager.zoomMax);
            cameraManager.StayInBounds();
        }
        mostRecentLevelId = record.m_mostRecentLevelID ?? "";
        PositionMarkerPawnAtMostRecentLevel();
    }

    /// <summary>Writes the world-map record (camera and most recent level); nothing before the map has opened.</summary>
    public void SaveNow()
    {
        // Before the opening the fields still hold their defaults, and writing them would
        // overwrite the real record.
        if (!finishedLoading || !StoreOn || SaveLoad.SAVE_DISABLED) return;
        // Also called from OnDestroy and the application callbacks, so a failed write is logged
        // instead of thrown and the rest of their work goes on.
        try { VxSaveLoad.SaveWorldMap(GetSaveDataObject()); }
        catch (Exception e) { EngineLog.Exception(e, "saving the world map's record"); }
    }

    /// <summary>
    /// Static field initialisers run only once per process, so each seam a test replaced is
    /// assigned again here. Keep these lambdas the same as the initialisers above.
    /// </summary>
    internal static void ResetForTests()
    {
        instance = null;
        EnterLevel = DefaultEnter;
        HasLevelSave = id => StoreOn && VxSaveLoad.LoadLevelData(id) is not null;
        LoadLevel = id => Game.Instance?.LoadLevel(id);
        SavedMapVersion = VxSaveLoad.LoadLevelVersion;
        ShowTomeTipAfterLevel = _ => false;
        DEBUG.UnlockAllLevels = false;
        WorldMapLocation.TestChallengesMode = false;
        ResetTowersForTests();
    }
}
