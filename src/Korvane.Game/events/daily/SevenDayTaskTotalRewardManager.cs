using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One milestone of the seven-day total: at <see cref="GearMark"/> points it pays its reward once.</summary>
public sealed record SevenDayTaskTotalReward(int GearMark, string RewardBlueprintName, int RewardCount);

/// <summary>
/// The running total of the seven-day programme, its milestones and claims, the first start of the programme and
/// the programme's day. Days are whole server UTC calendar days since the first start, so the day and the tabs agree
/// and a change of the device's time zone moves nothing. A claim and what it grants are written in one save.
/// </summary>
public static class SevenDayTaskTotalRewardManager
{
    public const string k_DataResourceFileName = "_Data_SevenDayTaskTotalReward";
    public const string TicketReward = "ResourceIcon_Ticket";

    public static List<SevenDayTaskTotalReward> SevenDayTaskTotalRewards = new();
    public static int SevenDayTaskScore;
    public static long FirstLoginTime;
    public static List<int> ClaimedList = new();
    public static bool IsRecalculateTotalScore;

    /// <summary>Grants a reward by name and count; false when it could not be delivered (nothing is then marked claimed).</summary>
    public static Func<string, int, bool> GrantReward = DefaultGrant;
    /// <summary>Writes the player data now.</summary>
    public static Action SaveNow = DefaultSave;

    private static void DefaultSave() => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    private static bool DefaultGrant(string name, int count)
    {
        count = Math.Max(1, count);
        switch (name)
        {
            case "ResourceIcon_Coin": Currencies.CreditAndPlaceOverflow(CurrencyID.Emblems, count, EnumEconEarnType.DAILY); return true;
            case "ResourceIcon_Stone": Currencies.CreditAndPlaceOverflow(CurrencyID.Stone, count, EnumEconEarnType.DAILY); return true;
            case "ResourceIcon_Premium": Currencies.Credit(CurrencyID.Premium, count, EnumEconEarnType.DAILY); return true;
            case TicketReward: SurpriseRouletteManager.TicketsCount += count; return true;
        }
        if (StoreOrb.Instance is not { } orb || !MatchObjectDefinition.Definitions.ContainsKey(name)) return false;
        orb.AddThings(name, null, count);
        return true;
    }

    // ------------------------------------------------------------ table and start-up

    /// <summary>The data-load step after the task table: milestones, the first start, the one-time total rebuild.</summary>
    public static void LoadSevenDayTaskTotalReward()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        var rows = table is null ? Enumerable.Empty<string[]>() : table.Rows.Select(r => r.Data.Select(c => c.String).ToArray());
        SevenDayTaskTotalRewards = Read(rows, out _);
        SetFirstLoginTime();
        OnRecalculateTotalScore();
    }

    /// <summary>Milestone rows: an empty first cell is passed over; a mark or count that does not read is reported and skipped.</summary>
    public static List<SevenDayTaskTotalReward> Read(IEnumerable<string[]> rows, out List<string> problems)
    {
        problems = new();
        var result = new List<SevenDayTaskTotalReward>();
        int line = 0;
        foreach (var cells in rows)
        {
            line++;
            string Cell(int i) => i < cells.Length ? (cells[i] ?? "").Trim() : "";
            if (Cell(0).Length == 0) continue;
            if (!int.TryParse(Cell(0), NumberStyles.Integer, CultureInfo.InvariantCulture, out int mark)
                || !int.TryParse(Cell(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || Cell(1).Length == 0)
            {
                var text = k_DataResourceFileName + " row " + line.ToString(CultureInfo.InvariantCulture) + ": mark, reward or count does not read; skipped";
                problems.Add(text);
                EngineLog.Error(text);
                continue;
            }
            result.Add(new SevenDayTaskTotalReward(mark, Cell(1), count));
        }
        return result;
    }

    public static bool IsFirstLoginTimeNotSet => FirstLoginTime == 0;

    /// <summary>The first start of the programme, once, on the server clock; written at once.</summary>
    public static void SetFirstLoginTime()
    {
        if (FirstLoginTime != 0) return;
        // Kept as the seven-day tasks' date of the clock helpers, and read back from there.
        Zarvo.Framework.Core.VxDate.SetSevenDayTaskTime(Zarvo.Framework.Core.TimeUtils.ToEpochSeconds(SevenDayTaskManager.ServerNow()));
        FirstLoginTime = Zarvo.Framework.Core.DateTimeExtensions.ToUnixTime(Zarvo.Framework.Core.VxDate.SevenDayTaskTime);
        SaveNow();
    }

    /// <summary>A save from before the total was kept: the total is rebuilt from the claimed tasks, once.</summary>
    public static void OnRecalculateTotalScore()
    {
        if (IsRecalculateTotalScore || SevenDayTaskManager.AllSevenDayTasks.Count == 0) return;
        int total = 0;
        foreach (var t in SevenDayTaskManager.AllSevenDayTasks) if (t.IsRewardClaimed) total += t.ScroeNum;
        SevenDayTaskScore = total;
        IsRecalculateTotalScore = true;
    }

    public static void OnLoad(SaveData_SevenDayTaskData r)
    {
        SevenDayTaskScore = r.m_totalScore;
        FirstLoginTime = r.m_firstLoginTime;
        ClaimedList = r.m_sevenDayTaksClaimedList ?? new List<int>();
        IsRecalculateTotalScore = r.m_isRecalculateTotalScore;
        OnRecalculateTotalScore();
    }

    public static void OnSave(SaveData_SevenDayTaskData r)
    {
        r.m_totalScore = SevenDayTaskScore;
        r.m_firstLoginTime = FirstLoginTime;
        r.m_sevenDayTaksClaimedList = RecordLists.Refill(r.m_sevenDayTaksClaimedList, ClaimedList);
        r.m_isRecalculateTotalScore = IsRecalculateTotalScore;
    }

    // ------------------------------------------------------------ days

    /// <summary>The UTC date of the first start (today's when it is not set yet).</summary>
    public static DateTime FirstLoginDate =>
        FirstLoginTime == 0 ? SevenDayTaskManager.ServerNow().Date : DateTimeOffset.FromUnixTimeSeconds(FirstLoginTime).UtcDateTime.Date;

    /// <summary>Day of the programme: whole server UTC calendar days since the first start, plus one; 1 to 7, 7 for ever after.</summary>
    public static int CurrentDay
    {
        get
        {
            int days = (int)Math.Floor((SevenDayTaskManager.ServerNow().Date - FirstLoginDate).TotalDays);
            return Math.Clamp(days + 1, 1, SevenDayTaskManager.DayCount);
        }
    }

    /// <summary>A day's tab opens on its date: first start's date plus day − 1 has come.</summary>
    public static bool CanClick(int day) => CanClickOn(day, SevenDayTaskManager.ServerNow());

    /// <summary>Whether a day's tab is open on a given UTC date.</summary>
    public static bool CanClickOn(int day, DateTime utc) => day >= 1 && day <= SevenDayTaskManager.DayCount && FirstLoginDate.AddDays(day - 1) <= utc.Date;

    /// <summary>Time until the tab of tomorrow opens (UTC midnight of the server clock).</summary>
    public static TimeSpan TimeUntilNextDay => SevenDayTaskManager.ServerNow().Date.AddDays(1) - SevenDayTaskManager.ServerNow();

    // ------------------------------------------------------------ queries

    public static int MaxScore => SevenDayTaskTotalRewards.Count == 0 ? 0 : SevenDayTaskTotalRewards[^1].GearMark;
    public static bool IsClaimAllReward => SevenDayTaskTotalRewards.Count > 0 && ClaimedList.Count >= SevenDayTaskTotalRewards.Count;
    public static bool IsMilestoneClaimed(int mark) => ClaimedList.Contains(mark);
    public static bool CanClaimMilestone(int mark) => SevenDayTaskScore >= mark && !ClaimedList.Contains(mark);

    public static bool HasAnyRewardCanClaim(int day)
    {
        foreach (var t in SevenDayTaskManager.GetSevenDayDatas(day)) if (t.Complete && !t.IsRewardClaimed) return true;
        return false;
    }

    /// <summary>Something to claim now: a reached milestone, or a done task of a day that has come.</summary>
    public static bool IsCanShowTabGreenPip
    {
        get
        {
            if (!SevenDayTaskManager.IsNewVersion) return false;
            foreach (var m in SevenDayTaskTotalRewards) if (CanClaimMilestone(m.GearMark)) return true;
            int day = CurrentDay;
            foreach (var t in SevenDayTaskManager.AllSevenDayTasks) if (t.DayNum <= day && t.Complete && !t.IsRewardClaimed) return true;
            return false;
        }
    }

    // ------------------------------------------------------------ claims

    /// <summary>
    /// Claims a done task of a day that has come: its reward, then the claimed mark and the score, written at once.
    /// Answers whether it was claimed.
    /// </summary>
    public static bool ClaimTask(SevenDayTask task)
    {
        if (!task.Complete || task.IsRewardClaimed || !CanClick(task.DayNum)) return false;
        if (!GrantReward(task.RewardBlueprint, task.RewardNum))
        {
            EngineLog.Error("The seven-day task " + task.LocalID + " could not deliver " + task.RewardBlueprint + "; not claimed");
            return false;
        }
        task.IsRewardClaimed = true;
        SevenDayTaskScore += task.ScroeNum;
        SaveNow();
        return true;
    }

    /// <summary>Claims a reached milestone once: its reward, then the claimed mark, written at once.</summary>
    public static bool ClaimMilestone(SevenDayTaskTotalReward milestone)
    {
        if (!CanClaimMilestone(milestone.GearMark)) return false;
        if (!GrantReward(milestone.RewardBlueprintName, milestone.RewardCount))
        {
            EngineLog.Error("The seven-day milestone " + milestone.GearMark.ToString(CultureInfo.InvariantCulture) + " could not deliver " + milestone.RewardBlueprintName);
            return false;
        }
        ClaimedList.Add(milestone.GearMark);
        ThinkingAnalyticsCustom.GetSevenDayTaskStageReward(ClaimedList.Count);
        SaveNow();
        return true;
    }

    internal static void ResetForTests()
    {
        SevenDayTaskTotalRewards = new();
        SevenDayTaskScore = 0;
        FirstLoginTime = 0;
        ClaimedList = new();
        IsRecalculateTotalScore = false;
        GrantReward = DefaultGrant;
        SaveNow = DefaultSave;
    }
}
