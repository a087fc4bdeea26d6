using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public enum LevelCompleteStateID
{
    NONE = 0, PauseBeforeHealDeadLand = 1, HealDeadLand = 2, BringDeadThingsToLife = 3, CreateLifeOnEmptyTiles = 4,
    UnSummon = 5, LevelWinBanner = 6, PauseBeforeLevelStatsScreen = 7, StarTally = 8, TimeTally = 9, PointsTally = 10,
    BringHomeMenu = 11, ReturnToWorldMap = 12,
}

/// <summary>The phases of completing a zone of a chapter level.</summary>
public enum CompleteZoneStateID
{
    NONE = 0, CompleteCurrent = 1, ClearZone = 2, FrozenZone = 3, UnlockNext = 4, Backtracking = 5, FromReset = 6, AllComplete = 7,
}

public enum LevelDefeatedStateID { NONE = 0, SummonOnslaught = 1, ShowDefeatHeadline = 2, CameraFade = 3, ReturnToWorldMap = 4 }

public enum ResettingStateID { NONE = 0, StartReset = 1, PauseBeforeExit = 2, ResetAndExit = 3 }

// The ways a level leaves play: the win, a zone's completion, the defeat and the two resets, each paced frame by
// frame on the level's own delay timer.
public partial class Level
{
    public const float k_win_pauseBeforeHealDeadLand = 2.0f;
    public const float k_win_pauseBetweenHeals = 0.2f;
    public const float k_win_unsummonDelay = 1.0f;
    public const float k_win_pauseBeforeLevelCompleteBanner = 2.5f;
    public const float k_win_displayLevelBannerFor = 1.5f;
    public const float k_resetDelayAfterUnsummon = 2.0f;
    public const float k_defeat_pauseBeforeDefeatBanner = 6.0f;
    public const float k_defeat_pauseBeforeCameraFade = 5.0f;
    public const float k_defeat_cameraFade = 5.0f;

    private LevelCompleteStateID m_completedState;
    private LevelDefeatedStateID m_defeatedState;
    private ResettingStateID m_resettingState;
    public CompleteZoneStateID m_completeZoneStateID;

    /// <summary>The level has asked to leave: the ending's last step never runs twice while the switch is under way.</summary>
    private bool m_leaving;

    private List<Cell>? m_deadCells;
    private List<DrawnObject>? m_decayedObjects;
    private List<object>? m_monstersToUnSummon;

    public LevelCompleteStateID CompletedState => m_completedState;
    public LevelDefeatedStateID DefeatedState => m_defeatedState;
    public ResettingStateID ResettingState => m_resettingState;

    /// <summary>The only way into a state, with its entry actions.</summary>
    public void SetState(LevelStateID newState)
    {
        if (newState == m_state && !Data.IsNewBackTrack) return;
        if (newState == LevelStateID.Complete)
        {
            if (m_state != LevelStateID.Playing && !Data.IsNewBackTrack) return;
            EnterComplete();
            return;
        }
        var previous = m_state;
        m_state = newState;
        switch (newState)
        {
            case LevelStateID.CompleteZone:
                m_completeZoneStateID = previous == LevelStateID.ResettingZone ? CompleteZoneStateID.FromReset : CompleteZoneStateID.CompleteCurrent;
                break;
            case LevelStateID.Defeat:
                m_defeatedState = LevelDefeatedStateID.SummonOnslaught;
                m_stateDelay = new Timer();
                Track.LevelLose(Data);
                break;
            case LevelStateID.Resetting:
                m_resettingState = ResettingStateID.StartReset;
                Track.LevelReset(Data);
                break;
            case LevelStateID.ResettingZone:
                StartZoneReset();
                break;
        }
    }

    private void EnterComplete()
    {
        m_state = LevelStateID.Complete;
        LevelComplete = true;
        LevelUtils.EndLevel(this, EnumLevelEndStatus.SUCCESS);
        if (!IsAHomeArea) AdjustEvents.OnLevelComplete(ID);
        RecordWin();
        LevelHooks.DeactivateChallenge();
        m_decayedObjects = CollectDecayObjects();
        Track.LevelWin_Time(Data);
        if (!Data.EverCompleted) Track.LevelWin_FirstTime(Data);
        if (CurrentBoard is not { DeadCells.Count: > 0 } && m_decayedObjects is not { Count: > 0 }) SetUpUnSummon();
        else
        {
            m_decayedObjects = null;
            m_completedState = LevelCompleteStateID.PauseBeforeHealDeadLand;
            m_stateDelay = new Timer(k_win_pauseBeforeHealDeadLand);
        }
    }

    private static List<DrawnObject>? CollectDecayObjects()
    {
        var all = DrawnObject.GetAllDrawnObjects();
        if (all.Count == 0) return null;
        var list = new List<DrawnObject>();
        foreach (var o in all) if (o.IsInAKillableState && o.Definition is { IsDecayObject: true }) list.Add(o);
        return list;
    }

    private void SetUpUnSummon()
    {
        m_stateDelay.Set(k_win_unsummonDelay);
        var visiting = LevelHooks.VisitingCreatures();
        m_monstersToUnSummon = visiting.Count > 0 ? new List<object>(visiting) : null;
        m_completedState = LevelCompleteStateID.UnSummon;
    }

    /// <summary>Sends every visiting creature back to its camp at once; true when one was.</summary>
    public bool Update_Instant_UnSummonAll()
    {
        bool any = false;
        foreach (var creature in LevelHooks.VisitingCreatures())
        {
            LevelHooks.SendCreatureHome(creature);
            any = true;
        }
        return any;
    }

    private void Update_Complete(float dt)
    {
        m_stateDelay.Update(dt);
        bool due = m_stateDelay.m_timeLeft <= 0;
        switch (m_completedState)
        {
            case LevelCompleteStateID.PauseBeforeHealDeadLand:
                if (!due) return;
                if (CurrentBoard is { DeadCells.Count: > 0 } board)
                {
                    var candidates = new List<Cell>();
                    foreach (var c in board.DeadCells) if (!c.isFrozen && !c.isFog) candidates.Add(c);
                    m_deadCells = Globals.RandomizedListCopy(candidates);
                    LevelUtils.Stats.SetDeadLandLeft(board, true);
                }
                m_completedState = LevelCompleteStateID.HealDeadLand;
                m_stateDelay.Set(k_win_pauseBetweenHeals);
                break;
            case LevelCompleteStateID.HealDeadLand:
                if (m_deadCells is not { Count: > 0 })
                {
                    m_stateDelay.Set(k_win_pauseBetweenHeals);
                    m_completedState = LevelCompleteStateID.BringDeadThingsToLife;
                    m_decayedObjects = CollectDecayObjects();
                }
                else if (due)
                {
                    m_stateDelay.Set(k_win_pauseBetweenHeals);
                    var cell = m_deadCells[0];
                    m_deadCells.RemoveAt(0);
                    if (cell.DeathComponent is { } death) death.InstantHeal(s_winDeadTileRestorePointsMult);
                }
                break;
            case LevelCompleteStateID.BringDeadThingsToLife:
                if (m_decayedObjects is not { Count: > 0 })
                {
                    m_stateDelay.Reset();
                    m_completedState = LevelCompleteStateID.CreateLifeOnEmptyTiles;
                }
                else if (due)
                {
                    m_stateDelay.Reset();
                    var o = m_decayedObjects[0];
                    m_decayedObjects.RemoveAt(0);
                    if (o.IsAlive() && o.IsInAKillableState && !LevelHooks.IsSelected(o) && MatchObjectDefinition.Definitions.TryGetValue("Dreamflower_1", out var flower))
                        o.DestroyAndReplaceWith(flower, false, true);
                }
                break;
            case LevelCompleteStateID.CreateLifeOnEmptyTiles:
                SetUpUnSummon();
                break;
            case LevelCompleteStateID.UnSummon:
                if (m_monstersToUnSummon is not { Count: > 0 })
                {
                    m_stateDelay.Set(k_win_pauseBeforeLevelCompleteBanner);
                    m_completedState = LevelCompleteStateID.LevelWinBanner;
                }
                else if (due)
                {
                    m_stateDelay.Set(k_win_unsummonDelay);
                    var creature = m_monstersToUnSummon[0];
                    m_monstersToUnSummon.RemoveAt(0);
                    LevelHooks.SendCreatureHome(creature);
                }
                break;
            case LevelCompleteStateID.LevelWinBanner:
                // The banner waits for the take-home menu over the board to close.
                if (!due || Component_Vitr_BringHomeMenu.Showing is not null) return;
                LevelHooks.PlayLevelCompleteSound(Data);
                LevelHooks.ShowWinBanner(this);
                if (!Data.EverCompleted) Game.m_levelIDJustCompletedForFirstTime = ID;
                Game.m_levelJustWon = ID;
                m_stateDelay.Set(k_win_displayLevelBannerFor);
                m_completedState = LevelCompleteStateID.PauseBeforeLevelStatsScreen;
                break;
            case LevelCompleteStateID.PauseBeforeLevelStatsScreen:
                // The banner has its time on screen before the win goes on.
                if (Component_VictoryPopup.ShowingOrQueued) return;
                m_completedState = LevelCompleteStateID.BringHomeMenu;
                // The last zone's take-home menu may have been closed already; then there is nothing to wait for.
                if (BringHomeStep.IsClosedFor(this, BringHomeStep.WonZone(this)))
                {
                    LevelHooks.SetUpBringHomeMenu(this);
                    BringHomeMenuDone();
                    break;
                }
                // The HUD's take-home step ends the wait: at once when there is nothing to pick, else from its menu.
                BringHomeStep.Finished = OnBringHomeStepFinished;
                LevelHooks.SetUpBringHomeMenu(this);
                break;
            case LevelCompleteStateID.BringHomeMenu:
            case LevelCompleteStateID.StarTally:
            case LevelCompleteStateID.TimeTally:
            case LevelCompleteStateID.PointsTally:
                break;
            case LevelCompleteStateID.ReturnToWorldMap:
                ReturnToWorldMapAfterWin();
                break;
            case LevelCompleteStateID.NONE:
                GuiManager.ErrorMessage("Should not be in Level::Update_Complete() when m_completedState is set to NONE.");
                break;
            default:
                GuiManager.ErrorMessage("Unhandled Level Complete State: " + m_completedState);
                break;
        }
    }

    /// <summary>The take-home menu is done: the win goes on to the world map.</summary>
    public void BringHomeMenuDone() => m_completedState = LevelCompleteStateID.ReturnToWorldMap;

    private void OnBringHomeStepFinished()
    {
        if (m_state != LevelStateID.Complete || m_completedState != LevelCompleteStateID.BringHomeMenu) return;
        BringHomeStep.Finished = null;
        BringHomeMenuDone();
    }

    /// <summary>Straight to the end of the win (go-home buttons of the challenge popups).</summary>
    public void Complete_ExitToWorld()
    {
        m_state = LevelStateID.Complete;
        m_completedState = LevelCompleteStateID.ReturnToWorldMap;
    }

    private void ReturnToWorldMapAfterWin()
    {
        if (m_leaving) return;
        m_leaving = true;
        // A win that skipped its screens (a challenge popup's go-home button) is recorded here, on its way out.
        RecordWin();
        LevelComplete_LockInAccomplishedGoals();
        LevelComplete_LockInLevelStats(Data);
        Data.IsNewBackTrack = true;
        Data.TimesExitedWithoutEnd = 0;
        Data.IsLevelComplete = true;
        SetToBackTimeState(LevelHooks.UtcNowSeconds());
        VxSaveLoad.SaveLevelStats(Data.GetSaveDataObject(), ID);
        // The win itself adds a challenge star: the map and the HUD read the tally before any restart recounts it.
        LevelDataManager.ReTallyNumStarsEarned(false);
        Game.DeleteCurrentLevel = true;
        ResetZoneData();
        Components.AndroidBackPathItem.LevelJustWonOrLost(ID);
        LevelHooks.LeaveLevel(this, LevelHooks.Destination.WorldMap);
    }

    // ------------------------------------------------------------------ the win's record

    private bool m_winRecorded;

    /// <summary>
    /// The win's results are in the store: the statistics as they stand once the win ends, the board save gone and
    /// the player's records (currencies, the place to come back to) written with them. The win's screens only show
    /// what is already kept, so a quit at any moment of them loses nothing and grants nothing twice.
    /// </summary>
    public bool WinRecorded => m_winRecorded;

    /// <summary>Writes the win's results to the store, once per visit, in one batch.</summary>
    private void RecordWin()
    {
        if (m_winRecorded || IsAHomeArea || !Data.Saves || !VxSaveLoad.StoreOn) return;
        m_winRecorded = true;
        var records = VxSaveLoad.GetEssentialSaveObjects();
        foreach (var (childId, stats) in ChapterStats) records[VxSaveLoad.GetLevelStatsFileName(childId)] = stats;
        records[VxSaveLoad.GetLevelStatsFileName(ID)] = WonStatsRecord();
        var boardFile = VxSaveLoad.GetLevelFileName(ID);
        var clears = VxSaveLoad.HasGameData(boardFile) ? new[] { boardFile } : Array.Empty<string>();
        if (!VxSaveLoad.SaveBatch(records, clears, false))
            EngineLog.Error("[Level] The win of " + ID + " could not be saved when it came; it is saved again on the way to the world map.");
    }

    /// <summary>
    /// The level's statistics as the end of the win leaves them (won once more, its stars, best time and score,
    /// complete), built by the same lock-in the end runs, while the level's own row keeps its values until then:
    /// the win's screens read it as it was before the win.
    /// </summary>
    private SaveData_LevelStats WonStatsRecord()
    {
        var d = Data;
        var kept = (d.MaxStarsAchieved, d.TimesWonSinceLastReward, d.TimesWon, d.HighScore, d.BestTime, d.IsNewBackTrack,
            d.TimesExitedWithoutEnd, d.IsLevelComplete, d.ToBackTime, d.LevelToBackNumber);
        try
        {
            LevelComplete_LockInAccomplishedGoals();
            LevelComplete_LockInLevelStats(d);
            d.IsNewBackTrack = true;
            d.TimesExitedWithoutEnd = 0;
            d.IsLevelComplete = true;
            SetToBackTimeState(LevelHooks.UtcNowSeconds());
            return d.GetSaveDataObject();
        }
        finally
        {
            (d.MaxStarsAchieved, d.TimesWonSinceLastReward, d.TimesWon, d.HighScore, d.BestTime, d.IsNewBackTrack,
                d.TimesExitedWithoutEnd, d.IsLevelComplete, d.ToBackTime, d.LevelToBackNumber) = kept;
        }
    }

    /// <summary>
    /// A first play's star goals count as they are done: the level's best stars rise to the goals done so far and the
    /// player's tally is recounted (a replay earns its stars at its end).
    /// </summary>
    public void LockInStarsEarnedSoFar()
    {
        if (IsAHomeArea || Data.IsNewBackTrack || Data.GoalsCompleteInCurrentStarSet <= Data.MaxStarsAchieved) return;
        Data.MaxStarsAchieved = Data.GoalsCompleteInCurrentStarSet;
        LevelDataManager.ReTallyNumStarsEarned(false);
    }

    public void LevelComplete_LockInAccomplishedGoals()
    {
        if (Game.CurrentLevel?.Data.IsNewBackTrack == true) Data.MaxStarsAchieved += 1;
        else if (Data.GoalsCompleteTotal > Data.MaxStarsAchieved) Data.MaxStarsAchieved = Data.GoalsCompleteInCurrentStarSet;
    }

    public void LevelComplete_LockInLevelStats(LevelData levelData)
    {
        if (levelData.HasProgressRewards && levelData.GetWinsNeededForNextReward() != 0) levelData.TimesWonSinceLastReward += 1;
        levelData.TimesWon += 1;
        if (Points > levelData.HighScore) levelData.HighScore = Points;
        if (PlayerTime < levelData.BestTime || levelData.BestTime <= 0) levelData.BestTime = PlayerTime;
    }

    /// <summary>The replay clock of a won level (the world map refills the count from it).</summary>
    public void SetToBackTimeState(long now)
    {
        if (Data.TimesWon < 2 || !Data.IsLevelComplete) return;
        if (Data.ToBackTime == 0)
        {
            Data.ToBackTime = now;
            Data.LevelToBackNumber = 0;
            return;
        }
        if (Data.LevelToBackNumber > 3) return;
        if (Data.ToBackTime <= now) Data.ToBackTime = now;
        Data.LevelToBackNumber -= 1;
    }

    // ------------------------------------------------------------------ defeat

    /// <summary>How many enemies the defeat forces onto a board with this many free outer-ring cells.</summary>
    public static int ForcedEnemyCount(int freeRingCells) => freeRingCells >= 26 ? 12 : freeRingCells >= 4 ? freeRingCells / 2 : 2;

    private void Update_Defeat(float dt)
    {
        m_stateDelay.Update(dt);
        bool due = m_stateDelay.m_timeLeft <= 0;
        switch (m_defeatedState)
        {
            case LevelDefeatedStateID.SummonOnslaught:
                m_stateDelay.Set(k_defeat_pauseBeforeDefeatBanner);
                m_defeatedState = LevelDefeatedStateID.ShowDefeatHeadline;
                LevelHooks.FadeOutMusic();
                if (Data.HasEnemyScenario && CurrentBoard is { } board)
                {
                    LevelHooks.ForceEnemies(ForcedEnemyCount(board.OutterRingDeadCells.Count - LevelHooks.LivingEnemyCount()));
                    Tween.ShakeCamera_Defeated();
                    LevelHooks.PlaySound("SFX_Defeated_CameraRumble");
                }
                break;
            case LevelDefeatedStateID.ShowDefeatHeadline:
                if (!due) return;
                LevelHooks.ShowDefeatHeadline();
                LevelHooks.PlaySound("SFX_Defeated_BannerAppears");
                m_stateDelay.Set(k_defeat_pauseBeforeCameraFade);
                m_defeatedState = LevelDefeatedStateID.CameraFade;
                Update_Instant_UnSummonAll();
                break;
            case LevelDefeatedStateID.CameraFade:
                if (!due) return;
                LevelHooks.FadeCameraOut(k_defeat_cameraFade);
                m_stateDelay.Set(k_defeat_cameraFade);
                m_defeatedState = LevelDefeatedStateID.ReturnToWorldMap;
                break;
            case LevelDefeatedStateID.ReturnToWorldMap:
                if (!due || m_leaving) return;
                m_leaving = true;
                Data.TimesLost += 1;
                LevelUtils.EndLevel(this, EnumLevelEndStatus.LOSE);
                Data.TimesExitedWithoutEnd = 0;
                VxSaveLoad.SaveLevelStats(Data.GetSaveDataObject(), ID);
                Game.DeleteCurrentLevel = true;
                ResetZoneData();
                Components.AndroidBackPathItem.LevelJustWonOrLost(ID);
                LevelHooks.LeaveLevel(this, LevelHooks.Destination.WorldMap);
                break;
            case LevelDefeatedStateID.NONE:
                GuiManager.ErrorMessage("Should not be in Level::Update_Defeat() when m_defeatedState is set to NONE.");
                break;
            default:
                GuiManager.ErrorMessage("Unhandled Level Defeat State: " + m_defeatedState);
                break;
        }
    }

    // ------------------------------------------------------------------ resets

    private void Update_Resetting(float dt)
    {
        switch (m_resettingState)
        {
            case ResettingStateID.StartReset:
                if (Update_Instant_UnSummonAll())
                {
                    m_resettingState = ResettingStateID.PauseBeforeExit;
                    m_stateDelay = new Timer(k_resetDelayAfterUnsummon);
                }
                else m_resettingState = ResettingStateID.ResetAndExit;
                LevelUtils.EndLevel(this, EnumLevelEndStatus.RESTART);
                break;
            case ResettingStateID.PauseBeforeExit:
                m_stateDelay.Update(dt);
                if (m_stateDelay.m_timeLeft <= 0) m_resettingState = ResettingStateID.ResetAndExit;
                break;
            case ResettingStateID.ResetAndExit:
                if (m_leaving) return;
                m_leaving = true;
                Game.DeleteCurrentLevel = true;
                ResetZoneData();
                LevelHooks.LeaveLevel(this, LevelHooks.Destination.Home);
                break;
            default:
                GuiManager.ErrorMessage("Somehow in the Resetting state without the resetting substate set to anything but NONE.");
                m_resettingState = ResettingStateID.StartReset;
                break;
        }
    }

    private void StartZoneReset()
    {
        Update_Instant_UnSummonAll();
        LevelHooks.DeactivateChallenge();
        // With no zone there is nothing to clear: the reset ends at once instead of waiting for a callback that never comes.
        if (CurrentZone == 0)
        {
            FinishZoneReset();
            return;
        }
        ClearCurrentZoneCell(() =>
        {
            CurrentBoard?.ReloadBoardByZone(CurrentZone, true);
            if (ZoneRow(CurrentZone) is { CurrentZoneMonsters.Count: > 0 } row) row.CurrentZoneMonsters.Clear();
            FinishZoneReset();
        });
    }

    private void FinishZoneReset() => SetState(LevelStateID.CompleteZone);

    /// <summary>After a challenge ran out: the waiting zone is rebuilt with its fog and the level steps back a zone.</summary>
    public void ResetZoneAndCreateFog(Action? callback)
    {
        LevelHooks.DeactivateChallenge();
        ClearCurrentZoneCell(() =>
        {
            CurrentBoard?.ReloadBoardAndFogByZone(CurrentZone);
            ChangeCurrentZone(-1);
            callback?.Invoke();
        });
    }
}
