using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane;

/// <summary>
/// The seven-day starter programme of the camp: the task table, the game actions that move its tasks, the tasks that
/// count what stands in the camp, the one cumulative login per server day, and the tasks' save. A brand-new game runs
/// the programme in its new version from the first start.
/// </summary>
public static class SevenDayTaskManager
{
    public const string k_DataResourceFileName = "_Data_SevenDayTask";
    public const int DayCount = 7;
    /// <summary>Where the day of the last counted login is kept (server UTC date, yyyyMMdd).</summary>
    public const string LoginDayKey = "SevenDayTaskLoginDay";

    public static readonly List<string> ReplaceTaskList = new() { "Day_Task1", "Day_Task9", "Day_Task17" };

    public static List<SevenDayTask> AllSevenDayTasks = new();
    private static Dictionary<int, List<SevenDayTask>> _sevenDayTasksForDay = new();
    private static UberDictionary<string, SevenDayTask> _allSevenDayTasksIDMap = NewIdMap();
    private static SaveData_SevenDayTaskData? _saveDataSevenDayTasks;
    private static VersionRegisteredState _versionState;
    private static bool _listening, _loaded;
    private static readonly List<SevenDayTask> Empty = new();

    // ------------------------------------------------------------ the game around the tasks (tests give their own)

    public static Func<bool> InHomeArea = () => Game.InAHomeArea;
    public static Func<GuideStep> GuideStepNow = () => GuideManager.Instance.CurrentGuideStep;
    public static Func<DateTime> ServerNow = () => ServerTime.UtcNow.UtcDateTime;
    /// <summary>Living cells of the board, or -1 without a board.</summary>
    public static Func<int> LivingCells = () => DrawnObject.CurrentBoard?.LivingCells.Count ?? -1;
    /// <summary>Objects of a category standing on the board from an item level up; null when the registry has no list of the category.</summary>
    public static Func<CategoryID, int, int?> CountCategory = DefaultCountCategory;
    public static Func<string> LoadLoginDay = () => Preferences.GetString(LoginDayKey, "");
    public static Action<string> StoreLoginDay = day => { Preferences.SetString(LoginDayKey, day); Preferences.Save(); };

    private static UberDictionary<string, SevenDayTask> NewIdMap() => new("SevenDayTaskID", "SevenDayTaskManager");

    private static int? DefaultCountCategory(CategoryID category, int lowestItemLevel)
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(category, out var list) || list is null) return null;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.Dead || o.MatchState is MatchStateID.Icon or MatchStateID.Keyhole) continue;
            if (o.Definition is not { } def || def.ItemLevel < lowestItemLevel) continue;
            n++;
        }
        return n;
    }

    // ------------------------------------------------------------ start-up

    public static bool IsNewVersion => _versionState == VersionRegisteredState.NewVersion;
    public static bool IsLoaded => _loaded;

    /// <summary>The three listeners on the game-action hub (once per run).</summary>
    public static void Init()
    {
        if (_listening) return;
        _listening = true;
        GameActionHandler.OnAction += BlueprintBasedTaskSevenDayTaskAction;
        GameActionHandler.OnCurrency += TaskCurrencySevenDayTaskAction;
        GameActionHandler.OnComplete += TaskCompleteSevenDayTaskAction;
    }

    /// <summary>The data-load step: the table, then the saved progress, then the first login.</summary>
    public static void LoadSevenDayTask()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        var rows = table is null ? Enumerable.Empty<string[]>() : table.Rows.Select(r => r.Data.Select(c => c.String).ToArray());
        SetTasks(Read(rows, out _));
    }

    /// <summary>Takes the tasks read from the table and runs what follows a table load.</summary>
    public static void SetTasks(List<SevenDayTask> tasks)
    {
        AllSevenDayTasks = new();
        _sevenDayTasksForDay = new();
        _allSevenDayTasksIDMap = NewIdMap();
        foreach (var t in tasks) LoadRowData(t);
        _loaded = AllSevenDayTasks.Count > 0;
        // A game that loaded no player data is a new game: it runs the new version, and has no old progress to clear.
        if (_saveDataSevenDayTasks is null && _versionState == VersionRegisteredState.None) _versionState = VersionRegisteredState.NewVersion;
        InitTaskDataFromSave();
        OnSetFirstLogin();
    }

    private static void LoadRowData(SevenDayTask task)
    {
        AllSevenDayTasks.Add(task);
        if (!_sevenDayTasksForDay.TryGetValue(task.DayNum, out var day)) _sevenDayTasksForDay[task.DayNum] = day = new List<SevenDayTask>();
        day.Add(task);
        if (!_allSevenDayTasksIDMap.ContainsKey(task.LocalID)) _allSevenDayTasksIDMap[task.LocalID] = task;
    }

    /// <summary>
    /// Reads the task rows. A row with an empty id is passed over; one whose type or a category names no value, whose
    /// numbers do not read or whose day is outside 1 to 7 is reported and skipped.
    /// </summary>
    public static List<SevenDayTask> Read(IEnumerable<string[]> rows, out List<string> problems)
    {
        problems = new();
        var result = new List<SevenDayTask>();
        int line = 0;
        foreach (var cells in rows)
        {
            line++;
            string Cell(int i) => i < cells.Length ? (cells[i] ?? "").Trim() : "";
            string id = Cell(0);
            if (id.Length == 0) continue;
            string? fault = null;
            if (!Enum.TryParse(Cell(1), false, out GameActionTypeID type) || !Enum.IsDefined(type) || int.TryParse(Cell(1), out _)) fault = "no action type " + Cell(1);
            CategoryID category = CategoryID.NONE, jumpCategory = CategoryID.NONE;
            if (fault is null && !TryCategory(Cell(3), out category)) fault = "no category " + Cell(3);
            if (fault is null && !TryCategory(Cell(14), out jumpCategory)) fault = "no category " + Cell(14);
            int target = 0, rewardNum = 0, day = 0, score = 0, jumpType = 0, jumpPage = 0, limited = 0;
            if (fault is null && !(TryInt(Cell(4), out target) && TryInt(Cell(6), out rewardNum) && TryInt(Cell(8), out day) && TryInt(Cell(9), out score)
                && TryIntOrEmpty(Cell(12), out jumpType) && TryIntOrEmpty(Cell(15), out jumpPage) && TryIntOrEmpty(Cell(16), out limited))) fault = "a number does not read";
            if (fault is null && (day < 1 || day > DayCount)) fault = "day " + Cell(8) + " is not 1 to 7";
            if (fault is null && !KnownRoutes.Contains(jumpType)) fault = "no find route " + Cell(12);
            if (fault is not null)
            {
                var text = k_DataResourceFileName + " row " + line.ToString(CultureInfo.InvariantCulture) + " (" + id + "): " + fault + "; skipped";
                problems.Add(text);
                EngineLog.Error(text);
                continue;
            }
            result.Add(new SevenDayTask(id, type, Cell(2), category, target, Cell(5), rewardNum, Cell(7), day, score, Cell(10), Cell(11),
                jumpType, Cell(13), jumpCategory, jumpPage, limited));
        }
        return result;
    }

    /// <summary>The navigation kinds a task's find button knows.</summary>
    public static readonly int[] KnownRoutes = { 0, 1, 2, 5, 8, 9, 11, 12, 13 };

    private static bool TryCategory(string s, out CategoryID c)
    {
        c = CategoryID.NONE;
        if (s.Length == 0) return true;
        return !int.TryParse(s, out _) && Enum.TryParse(s, false, out c) && Enum.IsDefined(c);
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    private static bool TryIntOrEmpty(string s, out int v) { v = 0; return s.Length == 0 || TryInt(s, out v); }

    /// <summary>A day's tasks in table order; a day without tasks gives an empty list.</summary>
    public static List<SevenDayTask> GetSevenDayDatas(int day) => _sevenDayTasksForDay.TryGetValue(day, out var list) ? list : Empty;

    public static SevenDayTask? GetTask(string id) => _allSevenDayTasksIDMap.TryGetValue(id, out var t) ? t : null;

    // ------------------------------------------------------------ save

    /// <summary>The player data's record; a record saved without a version state is old below player format 27.</summary>
    public static void OnLoad(SaveData_SevenDayTaskData? r, int format)
    {
        if (r is null) return;
        _versionState = SaveData_SevenDayTaskData.LoadedVersionState(r.m_sevenDayTaskVerionState, format);
        _saveDataSevenDayTasks = r;
        InitTaskDataFromSave();
        SevenDayTaskTotalRewardManager.OnLoad(r);
    }

    /// <summary>A new game: no record of earlier progress is held, so the next table load runs the new version.</summary>
    public static void StartNewGame()
    {
        _saveDataSevenDayTasks = null;
        _versionState = VersionRegisteredState.None;
    }

    public static void OnSave(SaveData_SevenDayTaskData r)
    {
        // The record's own task records, filled again in place.
        var tasks = r.m_sevenDayTasks;
        int n = 0;
        foreach (var t in AllSevenDayTasks)
        {
            if (n < tasks.Count) t.FillSaveData(tasks[n]);
            else tasks.Add(t.GetSaveDataObject());
            n++;
        }
        if (tasks.Count > n) tasks.RemoveRange(n, tasks.Count - n);
        // Tasks of the table that this run did not load (none loaded yet) keep what the loaded record held.
        if (AllSevenDayTasks.Count == 0 && _saveDataSevenDayTasks is { } held)
            foreach (var s in held.m_sevenDayTasks) r.m_sevenDayTasks.Add(new SaveData_SevenDayTask { m_localID = s.m_localID, m_timesDoneSoFar = s.m_timesDoneSoFar, m_completed = s.m_completed, m_isRewardClaimed = s.m_isRewardClaimed });
        r.m_sevenDayTaskVerionState = _versionState;
        // A new game has no old progress, so it counts as cleared from its first save on.
        r.m_isClearedOldUncompleteTaskProgress = _saveDataSevenDayTasks?.m_isClearedOldUncompleteTaskProgress ?? true;
        SevenDayTaskTotalRewardManager.OnSave(r);
    }

    /// <summary>Applies the held record's tasks once tasks are loaded; unknown ids are skipped, tasks it does not name keep their values.</summary>
    private static void InitTaskDataFromSave()
    {
        if (_saveDataSevenDayTasks is not { } record || record.m_sevenDayTasks.Count == 0 || AllSevenDayTasks.Count == 0) return;
        foreach (var saved in record.m_sevenDayTasks)
        {
            if (saved.m_localID is not { } id || !_allSevenDayTasksIDMap.TryGetValue(id, out var task))
            {
                EngineLog.Warning("A saved seven-day task names no task of the table (" + saved.m_localID + "); skipped");
                continue;
            }
            if (!record.m_isClearedOldUncompleteTaskProgress && !saved.m_isRewardClaimed && ReplaceTaskList.Contains(id))
            {
                saved.m_timesDoneSoFar = 0;
                saved.m_completed = false;
            }
            task.InitFromSaveData(saved);
        }
        record.m_isClearedOldUncompleteTaskProgress = true;
        HaveAssignSeriesLevelObjects();
    }

    // ------------------------------------------------------------ logins

    /// <summary>The first start counts once for the cumulative-login tasks (only while one has no progress yet).</summary>
    public static void OnSetFirstLogin()
    {
        foreach (var t in AllSevenDayTasks)
        {
            if (t.TargetCategory != CategoryID.CumulativeLogin || t.TimesDoneSoFar != 0) continue;
            MarkLoginDay();
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CumulativeLogin, 1);
            return;
        }
    }

    /// <summary>
    /// Called every frame: the first frame of a new server UTC day counts one login. Only a later day counts (a clock
    /// set back counts nothing); the day is kept so a restart on the same day counts nothing either.
    /// </summary>
    public static void CumulativeLoginRefresh()
    {
        if (!_loaded) return;
        var today = ServerNow().Date;
        if (_loginDate is null)
        {
            _loginDate = DateTime.TryParseExact(LoadLoginDay(), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d) ? d.Date : DateTime.MinValue;
            if (_loginDate == DateTime.MinValue) { MarkLoginDay(); return; }
        }
        if (today <= _loginDate.Value) return;
        MarkLoginDay();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CumulativeLogin, 1);
        EngineLog.Info("[SevenDayTask] a new day's login counted");
    }

    /// <summary>The server date of the last counted login; read from the preferences once, compared without text each second.</summary>
    private static DateTime? _loginDate;
    private static void MarkLoginDay() { _loginDate = ServerNow().Date; StoreLoginDay(_loginDate.Value.ToString("yyyyMMdd", CultureInfo.InvariantCulture)); }

    // ------------------------------------------------------------ listeners

    private static bool GuideAllows => GuideStepNow() >= GuideStep.Step15;

    public static void BlueprintBasedTaskSevenDayTaskAction(GameActionTypeID type, DrawnObject? target, int actionCount, List<DrawnObject>? optional)
    {
        if (!InHomeArea() || target is null || !GuideAllows) return;
        for (int i = 0; i < AllSevenDayTasks.Count; i++)
        {
            var t = AllSevenDayTasks[i];
            if (t.Complete || t.SevenDayTaskType != type) continue;
            switch (type)
            {
                case GameActionTypeID.MatchAny or GameActionTypeID.HarvestAny or GameActionTypeID.Match5Any or GameActionTypeID.CompleteIt:
                    Steps(t, actionCount);
                    break;
                case GameActionTypeID.UseCurrency:
                    t.SatisfyTimes(actionCount);
                    break;
                default:
                    if (t.TargetCategory == CategoryID.ANY || target.HasCategory(t.TargetCategory)
                        || (t.BlueprintName.Length > 0 && target.Definition is { } def && def.BlueprintName == t.BlueprintName))
                        Steps(t, actionCount);
                    break;
            }
        }
    }

    private static void Steps(SevenDayTask t, int n) { for (int k = 0; k < n; k++) t.SatisfyOnce(); }

    /// <summary>Coins, stone and gems count by their own category; every other currency counts as "none".</summary>
    public static CategoryID CategoryOfCurrency(CurrencyID currency) => currency switch
    {
        CurrencyID.Emblems => CategoryID.Emblems,
        CurrencyID.Stone => CategoryID.Stone,
        CurrencyID.Premium => CategoryID.Premium,
        _ => CategoryID.NONE,
    };

    public static void TaskCurrencySevenDayTaskAction(GameActionTypeID type, CurrencyID currency, int actionCount)
    {
        if (!InHomeArea() || !GuideAllows) return;
        var category = CategoryOfCurrency(currency);
        for (int i = 0; i < AllSevenDayTasks.Count; i++)
        {
            var t = AllSevenDayTasks[i];
            if (!t.Complete && t.SevenDayTaskType == type && t.TargetCategory == category) t.SatisfyTimes(actionCount);
        }
    }

    /// <summary>Completions that count away from the camp too.</summary>
    public static bool CountsAwayFromHome(CategoryID c) =>
        c is CategoryID.CompleteLevelGoBack or CategoryID.CompleteLevelOneAllArea or CategoryID.CompleteLevelTwoAllArea
            or CategoryID.CompleteLevelFourAllArea or CategoryID.CumulativeLogin;

    public static void TaskCompleteSevenDayTaskAction(GameActionTypeID type, CategoryID category, int actionCount)
    {
        if (!GuideAllows) return;
        if (!InHomeArea() && !CountsAwayFromHome(category)) return;
        for (int i = 0; i < AllSevenDayTasks.Count; i++)
        {
            var t = AllSevenDayTasks[i];
            if (t.Complete || t.SevenDayTaskType != type || t.TargetCategory != category) continue;
            if (type == GameActionTypeID.GetAssign) t.SatisfyAssignValue(actionCount);
            else t.SatisfyTimes(actionCount);
        }
    }

    // ------------------------------------------------------------ counted states

    public static void HaveHealedLandTotal()
    {
        if (!InHomeArea()) return;
        int living = LivingCells();
        if (living < 0) return;
        foreach (var t in AllSevenDayTasks)
            if (!t.Complete && t.SevenDayTaskType == GameActionTypeID.HaveHealedLand) t.SatisfyAssignValue(living);
    }

    /// <summary>A merge object was set up on the board: the tasks that count what stands in the camp recount.</summary>
    public static void HaveObjects(DrawnObject? newObj)
    {
        HaveObjects_CategoryBased(newObj, AllSevenDayTasks, 3);
        HaveAssignSeriesLevelObjects();
    }

    public static void HaveObjects_CategoryBased(DrawnObject? newObj, List<SevenDayTask> tasks, int lowestItemLevel)
    {
        if (!InHomeArea()) return;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.Complete || t.SevenDayTaskType != GameActionTypeID.Have || t.TargetCategory == CategoryID.NONE) continue;
            if (newObj is not null && !newObj.HasCategory(t.TargetCategory)) continue;
            if (CountCategory(t.TargetCategory, lowestItemLevel) is not { } n)
            {
                GuiManager.ErrorMessage("Checking goal " + t + " for targetCategory " + t.TargetCategory + " which the new object " + newObj
                    + " has, but DrawnObject.CateogryObjects doesn't have a list of those category objects!");
                continue;
            }
            t.SatisfyAssignValue(n);
        }
    }

    public static void HaveAssignSeriesLevelObjects()
    {
        if (!InHomeArea()) return;
        foreach (var t in AllSevenDayTasks)
        {
            if (t.Complete || t.SevenDayTaskType != GameActionTypeID.HaveAssignSeriesLevelObject || t.TargetCategory == CategoryID.NONE) continue;
            if (CountCategory(t.TargetCategory, t.LimitedLevel) is { } n && n != t.TimesDoneSoFar) t.SatisfyAssignValue(n);
        }
    }

    /// <summary>The guide reached the step from which tasks count: the current values, then the first login.</summary>
    public static void OnSetTasksInitProgress()
    {
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetPlayerLevel, LevelDataManager.MyCurrentLV);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetRavoviduPower, DrawnObject.TotalRavoviduPower);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetCoinStorage, Currencies.GetCurrencyCap(CurrencyID.Emblems, true));
        OnSetFirstLogin();
    }

    /// <summary>The hub dropped every listener (tests): the next start subscribes again.</summary>
    internal static void ForgetSubscription() => _listening = false;

    // ------------------------------------------------------------ developer

    public static void OnSetDebugFinishAllTask() { foreach (var t in AllSevenDayTasks) t.Debug_TryCompleteDailyTask(); }
    public static void OnSetDebugFinishDayIDTask(string id) => GetTask(id)?.Debug_TryCompleteDailyTask();

    internal static void ResetForTests()
    {
        AllSevenDayTasks = new();
        _sevenDayTasksForDay = new();
        _allSevenDayTasksIDMap = NewIdMap();
        _saveDataSevenDayTasks = null;
        _versionState = VersionRegisteredState.None;
        _loaded = false;
        _loginDate = null;
        SevenDayTaskTotalRewardManager.ResetForTests();
        SevenDayTaskWindow.ResetForTests();
    }

    /// <summary>Back to the game's own world (tests that replaced it call this last).</summary>
    internal static void ResetWorldForTests()
    {
        InHomeArea = () => Game.InAHomeArea;
        GuideStepNow = () => GuideManager.Instance.CurrentGuideStep;
        ServerNow = () => ServerTime.UtcNow.UtcDateTime;
        LivingCells = () => DrawnObject.CurrentBoard?.LivingCells.Count ?? -1;
        CountCategory = DefaultCountCategory;
        LoadLoginDay = () => Preferences.GetString(LoginDayKey, "");
        StoreLoginDay = day => { Preferences.SetString(LoginDayKey, day); Preferences.Save(); };
        SevenDayTask.GuideStepNow = () => GuideManager.Instance.CurrentGuideStep;
    }
}
