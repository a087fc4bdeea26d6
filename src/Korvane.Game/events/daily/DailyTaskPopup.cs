using Zarvo.Framework.Core;
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The daily tasks' state and its day rule: today's goals, a fifteen-day cycle of big rewards, and the reset at
/// 00:00 UTC of the server-corrected clock. A day whose goals were all claimed moves the cycle on; a day left
/// unfinished keeps its number, so its big reward comes again with the new goals. Nothing resets on a clock that is
/// not trusted. The refresh date is kept as invariant ISO-8601 text; a value that does not read counts as unset.
/// </summary>
public static class DailyTaskPopup
{
    public const int CycleLength = 15, StripLength = 5;
    public const string KeyDayNum = "DailyTaskDayNum", KeyIsGetTodayReward = "IsGetTodayReward", KeyRefreshTime = "RefreshTime", KeyIsFirstDailyTask = "IsFirstDailyTask";
    public const string ClaimErrorText = "每日任务: 创建奖励失败 ItemId:";

    public static bool IsGetTodayReward;
    public static int DayNumber;
    public static string? RefreshTime;
    public static Dictionary<string, int> LevelCompleteActions = new(StringComparer.Ordinal);

    /// <summary>The server-corrected clock; tests replace it.</summary>
    public static Func<DateTime> ServerNow = () => ServerTime.UtcNow.UtcDateTime;
    /// <summary>Today's goals (the big one last) and the fifteen special goals in cycle order.</summary>
    public static Func<IReadOnlyList<Goal>> Goals = DefaultGoals, SpecialGoals = DefaultSpecialGoals;
    private static IReadOnlyList<Goal> DefaultGoals() => Game.CurrentLevel?.Data.DailyTaskGoals ?? (IReadOnlyList<Goal>)Array.Empty<Goal>();
    private static IReadOnlyList<Goal> DefaultSpecialGoals() => Game.CurrentLevel?.Data.DailyTaskSpecialGoals ?? (IReadOnlyList<Goal>)Array.Empty<Goal>();
    /// <summary>Sets up the goals of a day again (the level's goal setup).</summary>
    public static Action<int> SetUpDay = DefaultSetUpDay;
    private static void DefaultSetUpDay(int day) => Game.CurrentLevel?.Data.RefreshSetupDailyTask(true, day);
    /// <summary>Puts one reward object into the reward orb; false when it could not be made.</summary>
    public static Func<string, bool> DeliverReward = DefaultDeliver;
    private static bool DefaultDeliver(string id)
    {
        if (StoreOrb.Instance is not { } orb || !MatchObjectDefinition.Definitions.ContainsKey(id)) return false;
        orb.AddThings(id, null, false, "Loot_Rucksack_1_Root", true);
        return true;
    }
    /// <summary>Writes the player data now.</summary>
    public static Action SaveNow = DefaultSave;
    private static void DefaultSave() => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
    /// <summary>The preferences store of the old keys and the first-day flag; tests give their own.</summary>
    public static Func<DailyTaskPrefs> Prefs = DefaultPrefs;
    private static readonly DailyTaskPrefs EnginePrefs = new();
    private static DailyTaskPrefs DefaultPrefs() => EnginePrefs;
    /// <summary>Raised after a reset (the HUD pip follows).</summary>
    public static event Action? DayReset;

    /// <summary>Start of today's UTC day on the server-corrected clock.</summary>
    public static DateTime Today => ServerNow().Date;

    public static string FormatDay(DateTime day) => DateTime.SpecifyKind(day.Date, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>The stored day, or null when it is empty or does not read.</summary>
    public static DateTime? ParseDay(string? text) =>
        !string.IsNullOrWhiteSpace(text) && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)
        && text.Trim().Length >= 10 && text.Trim()[4] == '-' ? d : null;

    /// <summary>Takes over the values older versions kept in the preferences, once; then the keys are gone.</summary>
    public static void MigrateOldKeys()
    {
        var p = Prefs();
        bool any = false;
        if (p.HasKey(KeyDayNum)) { DayNumber = Math.Clamp(p.GetInt(KeyDayNum), 0, CycleLength - 1); any = true; }
        if (p.HasKey(KeyIsGetTodayReward)) { IsGetTodayReward = p.GetInt(KeyIsGetTodayReward) == 1; any = true; }
        if (p.HasKey(KeyRefreshTime))
        {
            var old = p.GetString(KeyRefreshTime);
            // the old text followed the device culture: keep it only when it reads as a day, else the day starts today
            RefreshTime = ParseDay(old) is { } d ? FormatDay(d) : null;
            any = true;
        }
        if (!any) return;
        p.DeleteKey(KeyDayNum); p.DeleteKey(KeyIsGetTodayReward); p.DeleteKey(KeyRefreshTime);
        p.Save();
    }

    /// <summary>The old keys, then the daily reset. Called by the HUD set-up and once a second by the HUD.</summary>
    public static bool RefreshTaskTime()
    {
        MigrateOldKeys();
        return ApplyDailyReset();
    }

    /// <summary>Runs the reset when a new UTC day has begun since the goals were set; answers whether it ran.</summary>
    public static bool ApplyDailyReset()
    {
        if (!ClockTrust.IsTrusted()) return false;
        var now = ServerNow();
        if (ParseDay(RefreshTime) is not { } set) { RefreshTime = FormatDay(now.Date); return false; }
        if (now < set.AddDays(1)) return false;
        if (IsGetTodayReward)
        {
            var p = Prefs();
            DayNumber = (DayNumber + 1) % CycleLength;
            if (p.GetInt(KeyIsFirstDailyTask) != 1) { p.SetInt(KeyIsFirstDailyTask, 1); p.Save(); }
        }
        IsGetTodayReward = false;
        RefreshTime = FormatDay(now.Date);
        ResetDailyTask();
        return true;
    }

    public static void ResetDailyTask()
    {
        SetUpDay(DayNumber);
        foreach (var g in Goals()) g.Reset();
        foreach (var g in SpecialGoals()) g.Reset();
        DayReset?.Invoke();
    }

    public static bool isFirstDailyTaskAllReward => DayNumber == 0 && IsGetTodayReward;

    /// <summary>Time until the next 00:00 UTC, as total hours, minutes and seconds.</summary>
    public static string CountdownText()
    {
        var left = Today.AddDays(1) - ServerNow();
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    /// <summary>The day of the cycle shown in each of the strip's five cells, and which cell is today.</summary>
    public static (int firstDay, int todayCell) Strip => (DayNumber / StripLength * StripLength, DayNumber % StripLength);

    /// <summary>
    /// Claims a done goal: its reward objects go to the reward orb first, and only when all of them were made is the
    /// goal marked claimed; then the day is done once every goal is claimed, and the player data is written at once
    /// so the claim and the reward go out together. Answers whether the goal was claimed.
    /// </summary>
    public static bool Claim(Goal goal)
    {
        if (!goal.IsComplete || goal.IsRewardClaimed) return false;
        for (int i = 0; i < Math.Max(1, goal.DailyTaskRewardCount); i++)
            if (!DeliverReward(goal.DailyTaskRewardID))
            {
                EngineLog.Error(ClaimErrorText + goal.DailyTaskRewardID);
                return false;
            }
        goal.IsRewardClaimed = true;
        ThinkingAnalyticsCustom.DailyTaskCompleted(goal.GoalType.ToString(), goal.LocalID, goal.Text);
        UpdateTotalRewardState();
        SaveNow();
        return true;
    }

    /// <summary>Sets the day as done when every goal of today has been claimed; answers whether this call did it.</summary>
    public static bool UpdateTotalRewardState()
    {
        if (IsGetTodayReward) return false;
        var goals = Goals();
        if (goals.Count == 0) return false;
        foreach (var g in goals) if (!g.IsRewardClaimed) return false;
        IsGetTodayReward = true;
        return true;
    }

    public static void OnSave(SaveData_DailyTask r)
    {
        r.m_dailyTaskIsGetTodayReward = IsGetTodayReward;
        r.m_dailyTaskDayNumber = DayNumber;
        r.m_dailyTaskRefreshTime = RefreshTime;
        r.m_dailyTaskLevelCompleteLocalID = RecordLists.Refill(r.m_dailyTaskLevelCompleteLocalID, LevelCompleteActions.Keys);
        r.m_dailyTaskLevelCompleteActionCount = RecordLists.Refill(r.m_dailyTaskLevelCompleteActionCount, LevelCompleteActions.Values);
    }

    /// <summary>A saved day outside the cycle starts the cycle again; a refresh date that does not read counts as unset.</summary>
    public static void OnLoad(SaveData_DailyTask r)
    {
        IsGetTodayReward = r.m_dailyTaskIsGetTodayReward;
        DayNumber = r.m_dailyTaskDayNumber is >= 0 and < CycleLength ? r.m_dailyTaskDayNumber : 0;
        RefreshTime = ParseDay(r.m_dailyTaskRefreshTime) is { } d ? FormatDay(d) : null;
        LevelCompleteActions = Pairs(r.m_dailyTaskLevelCompleteLocalID, r.m_dailyTaskLevelCompleteActionCount);
    }

    /// <summary>Id i maps to count i; ids without a count (a damaged save) count 0, and a repeated id keeps its last count.</summary>
    internal static Dictionary<string, int> Pairs(List<string> ids, List<int> counts)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < ids.Count; i++) map[ids[i] ?? ""] = i < counts.Count ? counts[i] : 0;
        return map;
    }

    internal static void ResetForTests()
    {
        IsGetTodayReward = false; DayNumber = 0; RefreshTime = null; LevelCompleteActions = new(StringComparer.Ordinal);
        ServerNow = () => ServerTime.UtcNow.UtcDateTime;
        Prefs = DefaultPrefs; Goals = DefaultGoals; SpecialGoals = DefaultSpecialGoals; SetUpDay = DefaultSetUpDay; DeliverReward = DefaultDeliver; SaveNow = DefaultSave;
        DayReset = null;
    }
}

/// <summary>The keys the daily tasks read and write in the preferences store (the engine's own; tests give another).</summary>
public class DailyTaskPrefs
{
    public virtual bool HasKey(string key) => Preferences.HasKey(key);
    public virtual int GetInt(string key, int def = 0) => Preferences.GetInt(key, def);
    public virtual string GetString(string key, string def = "") => Preferences.GetString(key, def);
    public virtual void SetInt(string key, int v) => Preferences.SetInt(key, v);
    public virtual void DeleteKey(string key) => Preferences.DeleteKey(key);
    public virtual void Save() => Preferences.Save();
}
