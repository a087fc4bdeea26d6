using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The registry of every level definition by id, chapter and world-map tower, with the star tallies of the whole
/// game (stars earned away, stars earned in the camp, stars that can be earned) from which the player level follows.
/// </summary>
public static class LevelDataManager
{
    public const string k_DataResourceFileName = "_Data_Levels";
    public const string LevelIDThatRewardsUnlockOn = "Level_Chapter_1_1";
    public const int k_minPickAndChooseRewardsAllowed = 2;
    public const int k_maxPickAndChooseRewardsAllowed = 10;

    public static readonly UberDictionary<string, LevelData> LevelData = new("LevelData", "LevelDataManager");
    public static readonly UberDictionary<int, List<LevelData>> ChapterLevelData = new("LevelData", "LevelDataManager");
    public static readonly List<LevelData> LevelsThatDestroyZivirizTowers = new();

    public static int TotalLevelStarsEarned, TotalLevelStarsPossible, TotalHomeStarsEarned, TotalHomeStarsPossible, TotalChallengeStarsPossible;
    public static int NowStarsCount, OldStarsCount;
    public static int _lastPlayerLevel;
    public static readonly Dictionary<int, bool> LevelRewardClaimedRecord = new();

    /// <summary>Told after every tally: the shop's pips and the HUD's camp star count refresh.</summary>
    public static Action? Retallied;

    /// <summary>The table the registry loads from; tests give a fixture.</summary>
    public static Func<ExcelTextDataObject?> Sheet = () => BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);

    // ------------------------------------------------------------------ loading

    /// <summary>The data-load step: builds every level, then tallies the stars.</summary>
    public static void LoadLevelData()
    {
        LoadSheet();
        ReTallyNumStarsEarned(false);
    }

    public static void LoadSheet()
    {
        var sheet = Sheet();
        if (sheet is null) return;
        LoadSheet(sheet);
    }

    /// <summary>Builds a level from each row with an id; a repeated id is reported and the first row kept.</summary>
    public static void LoadSheet(ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue(0)) continue;
            var id = row.Data[0].String;
            if (LevelData.ContainsKey(id))
            {
                Zarvo.Korvane.LevelData.Report("The level table holds the level " + id + " twice (line " + row.LineNumber + "); the first row is kept.");
                continue;
            }
            var level = new LevelData(row);
            LevelData[id] = level;
            if (level.ChapterID != 0)
            {
                if (!ChapterLevelData.TryGetValue(level.ChapterID, out var chapter)) ChapterLevelData[level.ChapterID] = chapter = new List<LevelData>();
                chapter.Add(level);
            }
            if (level.HasZivirizTower) LevelsThatDestroyZivirizTowers.Add(level);
        }
        foreach (var level in LevelData.Values) level.PostLoadProcess();
    }

    /// <summary>Loads the table anew after a downloaded save replaced the statistics; the goal reload adds the possible stars back.</summary>
    public static void ReloadFromSave()
    {
        LevelData.Clear();
        ChapterLevelData.Clear();
        LevelsThatDestroyZivirizTowers.Clear();
        TotalLevelStarsPossible = 0;
        TotalHomeStarsPossible = 0;
        LoadSheet();
        ReTallyNumStarsEarned(true);
    }

    /// <summary>Forgets every level and tally (a new load, or a test).</summary>
    public static void Clear()
    {
        LevelData.Clear();
        ChapterLevelData.Clear();
        LevelsThatDestroyZivirizTowers.Clear();
        TotalLevelStarsEarned = TotalLevelStarsPossible = TotalHomeStarsEarned = TotalHomeStarsPossible = TotalChallengeStarsPossible = 0;
        NowStarsCount = OldStarsCount = 0;
        _lastPlayerLevel = 0;
        LevelRewardClaimedRecord.Clear();
    }

    // ------------------------------------------------------------------ tallies

    public static void ReTallyNumStarsEarned(bool reloadFromSave)
    {
        TotalChallengeStarsPossible = 0;
        int level = 0, home = 0;
        var garden = AlternateGardenABTest.GardenName();
        var current = Game.CurrentLevel;
        foreach (var data in LevelData.Values)
        {
            if (data.IsAHomeArea && data.LevelID != garden) continue;
            if (data.IsAHomeArea && !reloadFromSave && current is { IsAHomeArea: true } && current.ID == data.LevelID)
                home += current.Data.GoalsCompleteInAllChains;
            else if (data.IsAHomeArea && data.HomeStats is { } stats)
                home += stats.m_starsEarned;
            else
                level += data.MaxStarsAchieved + (data.IsChallenge ? data.ChallengeStars : 0);
            if (data.IsChallenge && !data.IsTest) TotalChallengeStarsPossible += 3;
        }
        NowStarsCount = level + home;
        OldStarsCount = TotalHomeStarsEarned + TotalLevelStarsEarned;
        TotalLevelStarsEarned = level;
        if (TotalHomeStarsEarned < home && FriendStats.IsCampProfileSet) FriendStats.SetUserStats(level + home);
        TotalHomeStarsEarned = home;
        Retallied?.Invoke();
        GuideManager.Instance.TryStartWorldMapStep();
    }

    public static int TotalStarsEarned => TotalLevelStarsEarned + TotalHomeStarsEarned;

    /// <summary>The home's star total now, the open home counted from its live goals; nothing else is tallied.</summary>
    public static int CountHomeStarsNow()
    {
        int home = 0;
        var garden = AlternateGardenABTest.GardenName();
        var current = Game.CurrentLevel;
        foreach (var data in LevelData.Values)
        {
            if (!data.IsAHomeArea || data.LevelID != garden) continue;
            if (current is { IsAHomeArea: true } && current.ID == data.LevelID) home += current.Data.GoalsCompleteInAllChains;
            else if (data.HomeStats is { } stats) home += stats.m_starsEarned;
        }
        return home;
    }

    /// <summary>Tells the game stats the home's star total (the timed bundle chests listen for it).</summary>
    public static void ReportHomeStars()
    {
        if (Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IGameStatsService>() is { } stats)
            stats.Update(GameStatsService.HomeTotalStar, CountHomeStarsNow());
    }
    public static int TotalStarsPossible => TotalLevelStarsPossible + TotalHomeStarsPossible + TotalChallengeStarsPossible;

    // ------------------------------------------------------------------ lookups

    /// <summary>The level of an id; a missing id is reported and gives none.</summary>
    public static LevelData? Get(string id)
    {
        if (LevelData.TryGetValue(id, out var level)) return level;
        Zarvo.Korvane.LevelData.ReportError("Trying to access data for a level [" + id + "] that doesn't have data.");
        return null;
    }

    public static int GetNumLevelsWon()
    {
        int n = 0;
        foreach (var level in LevelData.Values) if (level.TimesWon > 0) n++;
        return n;
    }

    public static LevelData? GetLevelThatDestroysZivirizTowerOfTypeAtIndex(string towerType, int index)
    {
        int seen = 0;
        foreach (var level in LevelsThatDestroyZivirizTowers)
        {
            if (level.ZivirizTowerID != towerType) continue;
            if (seen++ == index) return level;
        }
        return null;
    }

    public static int GetTotalRavoviduPowerInAllCamps()
    {
        int n = 0;
        foreach (var level in LevelData.Values) if (level.IsAHomeArea && level.HomeStats is { } s) n += s.m_ravoviduPower;
        return n;
    }

    public static int GetTotalCreaturePowerInCurrentCamp()
    {
        var garden = AlternateGardenABTest.GardenName();
        int n = 0;
        foreach (var level in LevelData.Values) if (level.IsAHomeArea && level.LevelID == garden && level.HomeStats is { } s) n += s.m_ravoviduPower;
        return n;
    }

    public static bool FirstLevelEverCompleted
    {
        get
        {
            if (LevelData.TryGetValue(LevelIDThatRewardsUnlockOn, out var level)) return level.TimesWon > 0;
            Zarvo.Korvane.LevelData.ReportError("Could not find Level ID " + LevelIDThatRewardsUnlockOn + " in the LevelData dictionary.");
            return true;
        }
    }

    public static int GetNumPickAndChooseRewardsAllowed() => TotalStarsEarned switch
    {
        < 1 => k_minPickAndChooseRewardsAllowed,
        < 25 => 3,
        < 50 => 4,
        < 75 => 5,
        < 100 => 6,
        < 150 => 7,
        < 200 => 8,
        < 300 => 9,
        _ => k_maxPickAndChooseRewardsAllowed,
    };

    // ------------------------------------------------------------------ the player level

    public static int MyCurrentLV => PlayerLevelManager.GetCurrentLevel(TotalStarsEarned);
    public static int StarsNeedToLevelUp => PlayerLevelManager.GetCurrentLevelInfo(TotalStarsEarned).Need_Experience;
    public static int LeftLV => PlayerLevelManager.GetCurrentExperience(TotalStarsEarned);

    /// <summary>The player level remembered for the level-up display; computed once when first asked.</summary>
    public static int LastPlayerLevel
    {
        get
        {
            if (_lastPlayerLevel == 0)
            {
                var current = Game.CurrentLevel;
                _lastPlayerLevel = current is null || current.IsHomeLevel() ? MyCurrentLV : current.Data.PlayerLevel;
            }
            return _lastPlayerLevel;
        }
        set => _lastPlayerLevel = value;
    }

    private static bool CurrentPlaceAcknowledged => Game.CurrentLevel?.Data.PlayerLevel == MyCurrentLV;

    public static int LastLV
    {
        get
        {
            int left = LeftLV;
            if (left != 0) return left - 100;
            if (CurrentPlaceAcknowledged) return 0;
            return PlayerLevelManager.GetCurrentLevelInfo(TotalStarsEarned - 1).Need_Experience - 100;
        }
    }

    public static int LastNeedToLevelUp =>
        CurrentPlaceAcknowledged ? StarsNeedToLevelUp : PlayerLevelManager.GetCurrentLevelInfo(TotalStarsEarned - 1).Need_Experience;
}
