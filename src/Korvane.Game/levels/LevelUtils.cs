namespace Zarvo.Korvane;

/// <summary>
/// The start and end reports of every play of a level or of the camp, with the counters of the visit
/// (<see cref="Stats"/>, one instance for the run, reset by the scene-change clean-up).
/// </summary>
public static class LevelUtils
{
    /// <summary>The counters of the visit; tests may swap in a fresh one.</summary>
    public static LevelStats levelStats = new();

    public static LevelStats Stats => levelStats;

    /// <summary>Whether the challenge levels may be skipped (read for the end reports).</summary>
    public static Func<bool> ChallengeLevelsOptional = () => KorvaneAppConfig.CHALLENGE_LEVELS_OPTIONAL;

    /// <summary>Reads a level's save record for the live-event-over report.</summary>
    public static Func<string, SaveData_Level?> LoadLevelRecord = id => VxSaveLoad.Load<SaveData_Level>(VxSaveLoad.GetLevelFileName(id));

    /// <summary>Level ids of the new-style chapter levels hold "Level_Chapter_".</summary>
    public static bool IsNewLevel(string? levelName) => levelName is not null && levelName.Contains("Level_Chapter_", StringComparison.Ordinal);

    /// <summary>The start report of a level play; the visit's timer starts with it.</summary>
    public static void StartLevel(Level? level)
    {
        if (level is null) return;
        level.StartVisitTimer();
        var data = level.Data;
        bool newGame = !level.HasSaveFile;
        VxAnalyticsHelper.SendStartLevelEvent(level.IsAHomeArea, newGame, level.ID, data.TimesWon, data.TimesWon + data.TimesLost, -1,
            Currencies.GetCurrencyAmount(CurrencyID.Emblems), Currencies.GetCurrencyAmount(CurrencyID.Premium),
            Currencies.GetCurrencyAmount(CurrencyID.Stone), data.IsSecret, data.IsChallenge);
        WindLootRunner.StartFor(level);
    }

    /// <summary>The end report of a level play. A home area always ends as a camp visit, timed by this visit alone.</summary>
    public static void EndLevel(Level? level, EnumLevelEndStatus status)
    {
        if (level is null) return;
        float duration;
        if (level.IsAHomeArea)
        {
            status = EnumLevelEndStatus.CAMP;
            duration = level.SessionDuration;
        }
        else duration = level.PlayerTime;
        SendEnd(status, level.Data, level.ID, level.Points, duration, GoalManager.StarGoals ?? level.Data.ActiveStarGoals, level.IsAHomeArea);
    }

    /// <summary>The end report of an event level whose live event ended while the level was not loaded.</summary>
    public static void SendEndLevelEventForLiveEventOver(LevelData? levelData)
    {
        if (levelData is null || levelData.EventType == EventTypeID.NONE) return;
        var keys = new[] { new KeyValuePair<string, string>("no_level_save_levelname", levelData.LevelID) };
        var record = LoadLevelRecord(levelData.LevelID);
        if (record is null)
        {
            ErrorReporting.RecordException("NoLevelSaveData", "Level save data for live event level is null.", keys);
            return;
        }
        if (record.m_playTimeData is not { } timer)
        {
            ErrorReporting.RecordException("NoPlayDuration", "Player duration is missing from the live event level data", keys);
            return;
        }
        SendEnd(EnumLevelEndStatus.EVENT_OVER, levelData, levelData.LevelID, record.m_currentPoints, timer.m_timeLeft, levelData.ActiveStarGoals,
            levelData.IsAHomeArea);
    }

    /// <summary>The end report both endings share: plays, star goals and the challenge flags come from the level's data.</summary>
    private static void SendEnd(EnumLevelEndStatus status, LevelData data, string? levelId, int points, float duration, List<Goal>? goals, bool homeArea)
    {
        var (q1, q2, q3) = Quests(goals);
        bool optional = data.IsChallenge && ChallengeLevelsOptional();
        VxAnalyticsHelper.SendEndLevelEvent(status, levelId, data.TimesWon + data.TimesLost, -1, points, q1, q2, q3, duration,
            data.IsSecret, homeArea, data.IsChallenge, optional, levelStats);
    }

    /// <summary>The harvest report: who chose each harvest of the visit, by item.</summary>
    public static void SendHarvestInfo(string? levelId) =>
        VxAnalyticsHelper.SendHarvestInfoEvent(levelStats.harvestOrderUser, levelStats.harvestOrderAuto, levelId);

    /// <summary>
    /// The camp visit ends (the player leaves it): the dead land left is counted, then the harvest report and the end
    /// report go out with the visit's counters.
    /// </summary>
    public static void EndCampVisit(Level? camp, Board? board)
    {
        if (camp is null) return;
        levelStats.SetDeadLandLeft(board, alsoHealedAtEnd: false);
        SendHarvestInfo(camp.ID);
        if (board is not null) SendItemList(board);
        EndLevel(camp, EnumLevelEndStatus.CAMP);
    }

    /// <summary>What the camp holds as the player leaves it: its living objects by kind, what its orbs hold, and its land.</summary>
    public static void SendItemList(Board board)
    {
        var living = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && !o.Dead && o.Definition is { } def) living[def.BlueprintName] = living.GetValueOrDefault(def.BlueprintName) + 1;
        int fogged = 0;
        foreach (var c in board.AllCells) if (c.isFog || c.Fogged) fogged++;
        VxAnalyticsHelper.SendItemListEvent(living, KZUtils.GetBubbledItemCounts(DrawnObject.OffGridObjects, null), board.AllCells.Count - fogged,
            board.EmptyLivingCells.Count, board.LivingCells.Count, board.DeadCells.Count);
    }

    /// <summary>Quests 1 to 3 are set by completed goals of chains A, B and C; other chains set nothing.</summary>
    public static (bool, bool, bool) Quests(List<Goal>? goals)
    {
        bool q1 = false, q2 = false, q3 = false;
        if (goals is null) return (q1, q2, q3);
        foreach (var g in goals)
        {
            if (!g.Complete) continue;
            switch (g.ChainID)
            {
                case GoalChainID.A: q1 = true; break;
                case GoalChainID.B: q2 = true; break;
                case GoalChainID.C: q3 = true; break;
            }
        }
        return (q1, q2, q3);
    }

    /// <summary>The scene-change clean-up: the next visit counts from zero.</summary>
    public static void SceneChangeCleanup() => levelStats.Reset();
}
