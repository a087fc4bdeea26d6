using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>The level's main state.</summary>
public enum LevelStateID { NONE = 0, Playing = 1, Complete = 2, CompleteZone = 3, Defeat = 4, Resetting = 5, ResettingZone = 6 }

/// <summary>
/// The running board: the home camp or another home area, an away level, a chapter level with zones, an event or a
/// challenge level. <see cref="Load"/> builds it from its map and its save; the game calls <see cref="Update"/> every
/// frame while it is in the level.
/// </summary>
public partial class Level : ISaveableLevel
{
    public string ID = "";
    public LevelData Data = new();
    public UberDictionary<FogGroupID, Goal> FogGoals = new("FogGoals", "Level");

    private LevelStateID m_state = LevelStateID.Playing;
    private int _points;
    public int m_pointData;
    private Timer m_stateDelay = new();
    private Timer m_playerTime = new(0f);
    private Timer m_sessionDuration = new(0f);

    public bool LoadComplete;
    public bool RewardsSavedToFile;
    public bool LevelComplete;
    public int CurrentZone;
    public int WaitUnlockZoneId;
    public FogGroupID WaitUnlockFogAreaId = FogGroupID.NONE;
    public LevelData? CurrentSelectLevelData;
    public bool IsClaimChallengeReward;
    public List<ZoneRewardData> ZoneRewardData = new();
    private bool m_startedMusic;

    /// <summary>The board this level plays on (the running board unless a test gives its own).</summary>
    public Board? Board;


    /// <summary>Cool-down of the discovery sound; the discovery screen makes it, the level counts it down.</summary>
    public static Timer? TimeUntilCanReplayDiscoverySound;

    /// <summary>
    /// A level holding its row only, in state <see cref="LevelStateID.Playing"/>: what boards, galleries and tests
    /// build on without a map or save. <see cref="Load"/> builds the real thing.
    /// </summary>
    public Level() { }

    public Level(string id)
    {
        ID = id;
        if (LevelDataManager.LevelData.TryGetValue(id, out var row))
        {
            Data = row;
            FogGoals = row.FogGoals;
        }
        else Data = new LevelData { LevelID = id };
    }

    public LevelStateID State => m_state;

    /// <summary>The main state, as the dialogs and the back path read it.</summary>
    public LevelStateID LevelState { get => m_state; set => m_state = value; }

    /// <summary>The zone row the player picked on a back-track level.</summary>
    public LevelData? SelectedZoneLevel { get => CurrentSelectLevelData; set => CurrentSelectLevelData = value; }

    public string LevelId => ID;

    public bool IsAHomeArea => Data.IsAHomeArea || ID is Globals.k_homeLevelID or Globals.k_alternateHomeLevelID;

    /// <summary>The level is the home camp in use.</summary>
    public bool IsHomeLevel() => IsHomeLevel(ID);

    public static bool IsHomeLevel(string? name) => name == AlternateGardenABTest.GardenName();

    public static bool Exists(string levelID) => LevelDataManager.LevelData.ContainsKey(levelID);

    /// <summary>"NewLevels/" for chapter levels, else "Levels/", followed by the id.</summary>
    public static string GetLevelResourceName(string levelName) => (LevelUtils.IsNewLevel(levelName) ? "NewLevels/" : "Levels/") + levelName;

    public static List<string> GetAdditiveMapResourceNames(string levelName) => new();

    private Board? CurrentBoard => Board ?? Korvane.Board.Instance;

    // ------------------------------------------------------------------ timers

    /// <summary>Total play time of the level in seconds, counted while it simulates; saved.</summary>
    public float PlayerTime => -m_playerTime.m_timeLeft;

    /// <summary>Play time of this visit only.</summary>
    public float SessionDuration => -m_sessionDuration.m_timeLeft;

    /// <summary>Play time the level had before this visit (from its save).</summary>
    public float PlayerTimeBeforeVisit
    {
        get => PlayerTime - SessionDuration;
        set => m_playerTime.m_timeLeft = -(value + SessionDuration);
    }

    /// <summary>Starts this visit's count from zero.</summary>
    public void StartVisitTimer()
    {
        float before = PlayerTimeBeforeVisit;
        m_sessionDuration = new Timer(0f);
        m_playerTime.m_timeLeft = -before;
    }

    /// <summary>Counts play time (both timers run up together).</summary>
    public void AddPlayTime(float dt)
    {
        m_playerTime.Update(dt);
        m_sessionDuration.Update(dt);
    }

    // ------------------------------------------------------------------ points

    /// <summary>The camp's points as last set or loaded, for what reads them while the camp is not the level loaded.</summary>
    public static int LastHomePoints { get; internal set; }

    /// <summary>Level points; only a home area keeps them (a set elsewhere changes nothing).</summary>
    public int Points
    {
        get => _points;
        set
        {
            if (!IsAHomeArea) return;
            _points = value;
            if (IsHomeLevel()) LastHomePoints = value;
            if (value >= 5000) LevelHooks.SendAppEvent("GrowthPointLargeThen5000");
        }
    }

    public void UpdatePointsCount(int delta) => UpdatePointsCount(delta, false);

    /// <summary>Adds points (never below 0) once the opening guide is past its early steps; the HUD counts toward them.</summary>
    public void UpdatePointsCount(int delta, bool isBonusPoints)
    {
        if (GuideManager.Instance.CurrentGuideStep < GuideStep.Step15) return;
        int next = Points + delta;
        Points = next < 0 ? 0 : next;
        if (isBonusPoints) HUD_UpdatePoints.SwapToBonusPointSoundAndVFX();
        m_pointData = Points;
        GoalManager.ScoreUpdated();
    }

    // ------------------------------------------------------------------ the simulation gate

    /// <summary>Whether the board runs this frame.</summary>
    public bool ShouldSimulateLevel()
    {
        if (GuideManager.Instance.IsGuidePause) return false;
        if (m_state == LevelStateID.Complete && m_completedState == LevelCompleteStateID.ReturnToWorldMap) return false;
        if (LevelHooks.AdIsPlaying()) return false;
        if (LevelHooks.AnyPopupShowing()) return isThisPopupPause;
        if (Game.IsChangingScenes) return false;
        return true;
    }

    // ------------------------------------------------------------------ the per-frame update

    /// <summary>One frame of the level: its state's step, then the discovery sound's cool-down.</summary>
    public void Update(float dt)
    {
        switch (m_state)
        {
            case LevelStateID.NONE:
                Update_None();
                break;
            case LevelStateID.Playing: Update_Playing(dt); break;
            case LevelStateID.Complete: Update_Complete(dt); break;
            case LevelStateID.CompleteZone: Update_CompleteZone(); break;
            case LevelStateID.Defeat: Update_Defeat(dt); break;
            case LevelStateID.Resetting: Update_Resetting(dt); break;
            case LevelStateID.ResettingZone: break;
            default: GuiManager.ErrorMessage("Unhandled LevelState in Game: " + m_state); break;
        }
        TimeUntilCanReplayDiscoverySound?.Update(dt);
    }

    private void Update_None()
    {
        Game.Instance?.ShowFailurePopup();
        // An away level saves as a level; only home areas go through the camp save.
        Save(true);
        GuiManager.ErrorMessage("Somehow we have GameState == InLevel, but LevelState == NONE");
    }

    private void Update_Playing(float dt)
    {
        bool simulate = ShouldSimulateLevel();
        bool allPassed = CurrentZone == 0 || CurrentZone != Data.MaxZoneID || Data.IsDifficultyAllPass;
        LevelHooks.SetChallengePaused(Data.IsNewBackTrack && allPassed || !simulate);
        if (!simulate) return;
        AddPlayTime(dt);
        if (WaitUnlockZoneId == CurrentZone + 1 && !IsComplteAllZone()) SetState(LevelStateID.CompleteZone);
    }

    /// <summary>Starts play once the level's HUD is ready.</summary>
    public void LoadComplete_StartPlaying()
    {
        m_state = LevelStateID.Playing;
        // The place is ready: the daily flags exist, an older save's payer class is settled, the video pool is filled.
        VxPlayer.InitializeUnifiedRefresh();
        VxPlayer.SetDeadBeatState();
        VxAds.PrepareRewardedVideo();
        if (!RewardsSavedToFile && !LevelComplete && CurrentBoard is { LivingCells.Count: 0 }) SetState(LevelStateID.Defeat);
        GoalManager.RefreshActiveGoals();
        if (!Data.IsNewBackTrack && CurrentBoard is { } board && HighestLivingZone(board) is var top
            && top == WaitUnlockZoneId && top == CurrentZone + 1)
            LockStates.AllObjLocked = true;
        if (!ZoneRewardData.Exists(z => z.ZoneId == CurrentZone) && WaitUnlockZoneId - CurrentZone == 1)
            LevelHooks.ShowPopup("BringHomeMenuPopup", PopupAdditionMode.STACK);
        if (!IsClaimChallengeReward && IsComplteAllZone()) LevelHooks.ShowPopup("ModalChallengeVictory", PopupAdditionMode.REPLACE);
        if (!Data.CompleteLevel.Contains(ID) && GuideManager.Instance.IsStepFinish && Data.IsChallenge && !IsAHomeArea)
        {
            LevelHooks.ShowPopup("LevelIntroducePopup", PopupAdditionMode.STACK);
            Data.CompleteLevel.Add(ID);
        }
    }

    /// <summary>Starts the music of the current place once per level.</summary>
    public void StartMusic()
    {
        if (m_startedMusic) return;
        m_startedMusic = true;
        MusicManager.StartTrack();
    }

    /// <summary>The level's row takes the player's level (home camp) or the home camp's.</summary>
    public void SetupPlayerLevel()
    {
        if (Data.PlayerLevel == 0) Data.PlayerLevel = LevelDataManager.MyCurrentLV;
        else if (!IsHomeLevel() && LevelDataManager.LevelData.TryGetValue(Globals.k_homeLevelID, out var home)) Data.PlayerLevel = home.PlayerLevel;
    }

    internal static int HighestLivingZone(Board board)
    {
        int top = 0;
        foreach (var c in board.LivingCells) if (c.Zone > top) top = c.Zone;
        return top;
    }
}
