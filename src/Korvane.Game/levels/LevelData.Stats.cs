namespace Zarvo.Korvane;

// The player's statistics of a place: loading, defaults, the saved record, and the zone operations on a zone's row.
public partial class LevelData
{
    /// <summary>
    /// Loads the level's statistics. A place without them starts empty; so does a place whose record does not read
    /// whole (the store reports it and keeps the stored text), rather than from the half of it that read.
    /// </summary>
    public void LoadSaveFileData()
    {
        var fileId = VxSaveLoad.GetLevelStatsFileName(LevelID);
        bool unreadable = false;
        void OnFailed(string id, string? kept) { if (id == fileId) unreadable = true; }
        VxSaveLoad.ImportFailed += OnFailed;
        SaveData_LevelStats? record;
        try { record = VxSaveLoad.LoadLevelStats(LevelID); }
        finally { VxSaveLoad.ImportFailed -= OnFailed; }
        if (record is null || unreadable) NoSaveFile_SetDefaults();
        else InitWithSaveFileData(record);
    }

    /// <summary>A fresh, empty statistics record: no difficulty, every count, flag and time 0, empty lists.</summary>
    public void NoSaveFile_SetDefaults() => InitWithSaveFileData(new SaveData_LevelStats { m_currentDifficulty = -1 });

    public void InitWithSaveFileData(SaveData_LevelStats record)
    {
        TimesWon = record.m_timesWon;
        TimesLost = record.m_timesLost;
        MaxStarsAchieved = record.m_maxStarsAchieved;
        HighScore = record.m_highScore;
        BestTime = record.m_bestTime;
        TimesWonSinceLastReward = record.m_timesWonSinceLastReward;
        NumProgressRewardsCollected = record.m_numProgressRewardsCollected;
        TimesExitedWithoutEnd = record.m_timesExitedWithoutEnd;
        CompleteChallengeLevel = new List<ChallengeLevelDifficultyID>();
        foreach (var n in record.m_completeChallengeLevel ?? new List<int>()) CompleteChallengeLevel.Add((ChallengeLevelDifficultyID)n);
        CurrentDifficulty = (ChallengeLevelDifficultyID)record.m_currentDifficulty;
        CurrentZone = record.m_currentZone;
        PlayerLevel = record.m_playerLevel;
        IsLevelComplete = record.m_isLevelComplete;
        CompleteGoals = new List<string>(record.m_completeGoal ?? new List<string>());
        ToBackTime = record.m_LevelToBackTime;
        LevelToBackNumber = record.m_LevelToBackNumber;
        CompleteLevel = new List<string>(record.m_completeLevel ?? new List<string>());
        IsCurrentZoneComplete = record.m_isCurrentZoneComplete;
        levelStateID = (LevelDataStateID)record.m_zoneState;
        IsNewBackTrack = record.m_isNewBackTrack;
        CurrentZoneMonsters = new List<string>(record.m_currentZoneMonsters ?? new List<string>());
        IsUnlockCompleted = record.m_isUnlockCompleted;
        RemovedGoalStarOffset = record.m_removedGoalStarOffset;
    }

    /// <summary>
    /// The statistics as a record. Whether the current zone is complete is worked out from the running level's
    /// waiting zone; with no level running (the world map, a cloud reload) the stored value is kept.
    /// </summary>
    public SaveData_LevelStats GetSaveDataObject() => FillSaveRecord(new SaveData_LevelStats());

    // The record the level's saves fill again each time (written by the save that asked for it before anything else runs).
    private SaveData_LevelStats? _savedStats;

    /// <summary>
    /// As <see cref="GetSaveDataObject"/>, in the one record this level's saves fill again each time: the save writes it
    /// before game code runs again, so nothing of it is made anew for a save.
    /// </summary>
    internal SaveData_LevelStats GetKeptSaveDataObject() => FillSaveRecord(_savedStats ??= new SaveData_LevelStats());

    /// <summary>Every field of the record set to the statistics as they stand; its lists filled again in place.</summary>
    private SaveData_LevelStats FillSaveRecord(SaveData_LevelStats r)
    {
        if (Game.CurrentLevel is { } running)
            IsCurrentZoneComplete = running.WaitUnlockZoneId - CurrentZone == 1 || CurrentZone > MaxZoneID;
        var challenge = r.m_completeChallengeLevel ??= new List<int>(CompleteChallengeLevel.Count);
        challenge.Clear();
        foreach (var d in CompleteChallengeLevel) challenge.Add((int)d);
        r.m_timesWon = TimesWon;
        r.m_timesLost = TimesLost;
        r.m_maxStarsAchieved = MaxStarsAchieved;
        r.m_highScore = HighScore;
        r.m_bestTime = BestTime;
        r.m_timesWonSinceLastReward = TimesWonSinceLastReward;
        r.m_numProgressRewardsCollected = NumProgressRewardsCollected;
        r.m_timesExitedWithoutEnd = TimesExitedWithoutEnd;
        r.m_currentDifficulty = (int)CurrentDifficulty;
        r.m_currentZone = CurrentZone;
        r.m_playerLevel = PlayerLevel;
        r.m_isLevelComplete = IsLevelComplete;
        Refill(r.m_completeGoal ??= new List<string>(), CompleteGoals);
        r.m_LevelToBackTime = ToBackTime;
        r.m_LevelToBackNumber = LevelToBackNumber;
        Refill(r.m_completeLevel ??= new List<string>(), CompleteLevel);
        r.m_isCurrentZoneComplete = IsCurrentZoneComplete;
        r.m_zoneState = (int)levelStateID;
        r.m_isNewBackTrack = IsNewBackTrack;
        Refill(r.m_currentZoneMonsters ??= new List<string>(), CurrentZoneMonsters);
        r.m_isUnlockCompleted = IsUnlockCompleted;
        r.m_removedGoalStarOffset = RemovedGoalStarOffset;
        return r;
    }

    private static void Refill(List<string> into, List<string> from)
    {
        into.Clear();
        foreach (var item in from) into.Add(item);
    }

    /// <summary>For a home area: the camp's summary when one is saved.</summary>
    public void TryLoadHomeStats()
    {
        if (!IsAHomeArea) return;
        if (VxSaveLoad.LoadHomeStats() is { } stats) HomeStats = stats;
    }

    // ------------------------------------------------------------------ zone operations (a zone's row)

    public void FogFirstZone(bool isFog)
    {
        if (ZoneId == 0 || !Board.Exists || Board.Instance is not { } board) return;
        board.FirstZone_CoverFog(ZoneId, isFog, this);
    }

    public void FrozenZone(bool isFrozen)
    {
        if (ZoneId == 0 || !Board.Exists || Board.Instance is not { } board) return;
        board.FrozenZone_BackTrack(ZoneId, isFrozen, this);
    }

    public void ClearCurrentZoneCell_BackTrack(Action? callback)
    {
        if (ZoneId == 0 || !Board.Exists || Board.Instance is not { } board) return;
        board.ClearZoneCellForZoneId(ZoneId, callback);
    }

    /// <summary>Clears the zone and puts its fog back; zone 1 reloads its layers in place, other zones re-create their fog.</summary>
    public void BackTrackZoneAndCreateFog(Action? callback)
    {
        if (ZoneId == 0 || !Board.Exists || Board.Instance is not { } board) return;
        ChallengeDeactivate?.Invoke();
        board.ClearZoneCellForZoneId(ZoneId, () =>
        {
            if (ZoneId == 1)
            {
                board.FirstZone_CoverFog(1, true, this);
                board.ReloadBoardByZone(1, false);
            }
            else board.ReloadBoardAndFogByZone_BackTrack(this);
            CurrentZoneMonsters.Clear();
            callback?.Invoke();
        });
    }

    /// <summary>Stops the challenge clock; the challenge controller sets it when it exists.</summary>
    public static Action? ChallengeDeactivate;
}
