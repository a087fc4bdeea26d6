using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One row of the player-level table.</summary>
public sealed record PlayerLevelInfo(int level, int Need_Experience, int Consume_The_Stars, int All_Stars, int All_Experience, string Reward_Blueprint, int Reward_Count);

/// <summary>
/// The player level: derived from the stars earned (100 experience each) through the player-level table, which says
/// at which cumulative experience each level starts, how much it takes to pass it and what passing it rewards.
/// </summary>
public static class PlayerLevelManager
{
    public const string k_DataResourceFileName = "_Data_PlayerLevel";
    public const int StarsProportion = 100;

    public static readonly UberDictionary<int, PlayerLevelInfo> _playerLevelInfos = new("PlayerLevelInfos", "PlayerLevelManager");
    public static readonly Dictionary<int, PlayerLevelInfo> _levelInfoCache = new();

    private static readonly PlayerLevelInfo Empty = new(0, 0, 0, 0, 0, "", 0);

    public static void LoadPlayerLevel()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return;
        LoadSheet(sheet);
    }

    /// <summary>Reads the table's rows; a repeated level is reported and the first row kept.</summary>
    public static void LoadSheet(ExcelTextDataObject sheet)
    {
        _playerLevelInfos.Clear();
        _levelInfoCache.Clear();
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue(0)) continue;
            var info = LoadRowData(row);
            if (_playerLevelInfos.ContainsKey(info.level))
            {
                DataTableFaults.Report(k_DataResourceFileName, "The player-level table holds level " + info.level.ToString(CultureInfo.InvariantCulture) + " twice; the first row is kept.");
                continue;
            }
            _playerLevelInfos[info.level] = info;
        }
        if (!_playerLevelInfos.ContainsKey(1) && sheet.Rows.Count > 0)
            DataTableFaults.Report(k_DataResourceFileName, "The player-level table has no row for level 1.");
    }

    private static PlayerLevelInfo LoadRowData(ExcelRowData row)
    {
        int Int(_Data_PlayerLevel c) => row.HasColumn((int)c) ? row.Data[(int)c].Int32 : 0;
        string Text(_Data_PlayerLevel c) => row.HasColumn((int)c) ? row.Data[(int)c].String : "";
        return new PlayerLevelInfo(Int(_Data_PlayerLevel.Level), Int(_Data_PlayerLevel.Need_Experience), Int(_Data_PlayerLevel.Consume_The_Stars),
            Int(_Data_PlayerLevel.All_Stars), Int(_Data_PlayerLevel.All_Experience), Text(_Data_PlayerLevel.Reward_Blueprint), Int(_Data_PlayerLevel.Reward_Count));
    }

    /// <summary>The row reached with a star count: the last row, in table order, that starts at or below its experience.</summary>
    public static PlayerLevelInfo GetCurrentLevelInfo(int stars)
    {
        if (_levelInfoCache.TryGetValue(stars, out var cached)) return cached;
        long xp = (long)stars * StarsProportion;
        var answer = _playerLevelInfos.TryGetValue(1, out var first) ? first : Empty;
        foreach (var info in _playerLevelInfos.Values)
        {
            if (info.All_Experience > xp) break;
            answer = info;
        }
        _levelInfoCache[stars] = answer;
        return answer;
    }

    public static int GetCurrentLevel(int stars) => GetCurrentLevelInfo(stars).level;

    public static int GetCurrentExperience(int stars) => stars * StarsProportion - GetCurrentLevelInfo(stars).All_Experience;

    /// <summary>The row of a level; a level beyond the table gives the highest level's row.</summary>
    public static PlayerLevelInfo GetLevelInfo(int level)
    {
        if (_playerLevelInfos.TryGetValue(level, out var info)) return info;
        PlayerLevelInfo? top = null;
        foreach (var row in _playerLevelInfos.Values)
            if (top is null || row.level > top.level) top = row;
        return top ?? Empty;
    }

    public static List<string> GetLevelRewards(int level)
    {
        var info = GetLevelInfo(level);
        var list = new List<string>();
        for (int i = 0; i < info.Reward_Count; i++) list.Add(info.Reward_Blueprint);
        return list;
    }

    public static int GetExperienceOverLevel(int stars, int level) =>
        _playerLevelInfos.TryGetValue(level, out var info) ? stars * StarsProportion - info.All_Experience : 0;

    public static int GetLevelExperience(int level) => _playerLevelInfos.TryGetValue(level, out var info) ? info.Need_Experience : 0;
}
