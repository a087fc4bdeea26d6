using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>How a past, unclaimed calendar day can be repaired.</summary>
public enum MonthRepairKind { None, Free, Paid }

/// <summary>
/// The month sign-in calendar's state and its steps: claiming a day, the month-change check and the repair of a
/// missed day (free a few times, then for gems). Days are the player's local calendar days of the server-corrected
/// clock (a device clock set ahead opens nothing), and the calendar remembers the year and month its claims belong
/// to: a new month (also the same month of a later year) starts a clean calendar. The month page shows this state.
/// </summary>
public static class MonthDaySignInView
{
    public const int FreeRepairCount = 3, PaidRepairCost = 20;
    public const string MonthKeyPref = "MonthDaySignIn_Month";

    public static bool isDebugModal;
    public static int _currentDay = 1;
    public static List<int> _claimedList = new();
    public static int _freeRepairTimes, _payRepairTimes;
    public static List<int> _accumulationClaimedList = new();
    /// <summary>Year × 100 + month of the claims held (0: none yet).</summary>
    public static int _monthKey;
    private static int _writtenMonthKey;

    /// <summary>The player logged in today and has not claimed today's reward (the hub's and HUD's pips read it).</summary>
    public static bool TodayLoginWithoutClaimed;

    /// <summary>Server-corrected UTC now (a test gives its own).</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;
    /// <summary>The player's time zone (a test gives its own).</summary>
    public static Func<TimeZoneInfo> Zone = static () => Clock.LocalZone;

    /// <summary>The local date and time of the server-corrected clock: the calendar's days and month.</summary>
    public static DateTime Today => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(Now(), DateTimeKind.Utc), Zone());
    /// <summary>Takes the paid repair's gems; false when they cannot be paid (a test gives its own).</summary>
    public static Func<int, bool> TakePremium = DefaultTakePremium;
    /// <summary>Hands out a claimed day's reward.</summary>
    public static Action<string, int> DeliverReward = static (name, amount) => WelfareRewards.Deliver(name, amount, EnumEconEarnType.DAILY, null);

    public static int MonthKeyOf(DateTime date) => date.Year * 100 + date.Month;

    /// <summary>The month-change check: claims of another month (or year) are dropped with the repairs counted.</summary>
    public static void RepairArchive()
    {
        var today = Today;
        int key = MonthKeyOf(today);
        bool later = false;
        foreach (int d in _claimedList) if (d > today.Day) later = true;
        if (_monthKey != key || later)
        {
            if (_claimedList.Count > 0 || _accumulationClaimedList.Count > 0 || _freeRepairTimes > 0 || _payRepairTimes > 0)
                EngineLog.Info("[MonthSignIn] a new month (" + key.ToString(CultureInfo.InvariantCulture) + "): the calendar starts again");
            ResetSaveData();
            _monthKey = key;
        }
        _currentDay = today.Day;
        TodayLoginWithoutClaimed = !_claimedList.Contains(_currentDay);
    }

    public static void ResetSaveData()
    {
        _claimedList = new List<int>();
        _accumulationClaimedList = new List<int>();
        _freeRepairTimes = _payRepairTimes = 0;
        _monthKey = 0;
    }

    /// <summary>Claims a day of this month (today or a repaired past day); false for a later or already claimed day.</summary>
    public static bool ClaimReward(int day)
    {
        RepairArchive();
        if (day < 1 || day > _currentDay || _claimedList.Contains(day)) return false;
        _claimedList.Add(day);
        foreach (var row in SignInManager.GetMonthDayDatas(Today.Month))
            if (row.Days == day) DeliverReward(row.BlueprintName, row.Num);
        TodayLoginWithoutClaimed = !_claimedList.Contains(_currentDay);
        Send(EventSign, day, _claimedList.Count);
        return true;
    }

    /// <summary>The repair a day would take: only a past day not yet claimed, free while free repairs remain.</summary>
    public static MonthRepairKind RepairKindOf(int day)
    {
        RepairArchive();
        if (day < 1 || day >= _currentDay || _claimedList.Contains(day)) return MonthRepairKind.None;
        return _freeRepairTimes < FreeRepairCount ? MonthRepairKind.Free : MonthRepairKind.Paid;
    }

    /// <summary>
    /// The repair popup's confirmation: free (one of the free repairs) or paid (gems). A paid repair the player cannot
    /// afford claims nothing and leaves the popup open (false). True when the day was claimed.
    /// </summary>
    public static bool TryRepairClaimReward(int day)
    {
        switch (RepairKindOf(day))
        {
            case MonthRepairKind.Free:
                _freeRepairTimes++;
                if (!ClaimReward(day)) return false;
                Send(EventRepairFree, _claimedList.Count, _freeRepairTimes);
                return true;
            case MonthRepairKind.Paid:
                if (!TakePremium(PaidRepairCost)) return false;
                _payRepairTimes++;
                if (!ClaimReward(day)) return false;
                Send(EventRepairPaid, _claimedList.Count, _payRepairTimes);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Days claimed this month that reach an accumulation row not yet claimed: that row is claimed.</summary>
    public static bool ClaimAccumulation(int days)
    {
        RepairArchive();
        if (_claimedList.Count < days || _accumulationClaimedList.Contains(days)) return false;
        bool any = false;
        foreach (var row in SignInManager.GetAccumulationDatas(Today.Month))
            if (row.Days == days) { DeliverReward(row.BlueprintName, row.Num); any = true; }
        if (any)
        {
            _accumulationClaimedList.Add(days);
            Send(EventAccumulation, days, _claimedList.Count);
        }
        return any;
    }

    private static bool DefaultTakePremium(int amount)
    {
        if (Currencies.TryCharge(CurrencyID.Premium, amount, EnumEconSpendType.MONTH_SIGN_PATCH)) return true;
        Currencies.ShowNotEnoughPremiumCurrency(false);
        return false;
    }

    public static void OnSave(SaveData_PlayerData r)
    {
        r.m_monthDaySignInDatas = RecordLists.Refill(r.m_monthDaySignInDatas, _claimedList);
        r.m_accumulationClaimedList = RecordLists.Refill(r.m_accumulationClaimedList, _accumulationClaimedList);
        r.m_freeRepairTimes = _freeRepairTimes;
        r.m_payRepairTimes = _payRepairTimes;
        // The month is written only when it changed: a save writes nothing new for it otherwise.
        if (_monthKey == _writtenMonthKey) return;
        VxServices.TryGetDB()?.SetInt(MonthKeyPref, _monthKey, true);
        _writtenMonthKey = _monthKey;
    }

    /// <summary>Takes the saved calendar; days outside 1 … 31 and repeats are dropped, negative counts read as 0.</summary>
    public static void OnLoad(SaveData_PlayerData r)
    {
        _claimedList = Clean(r.m_monthDaySignInDatas, 31);
        _accumulationClaimedList = Clean(r.m_accumulationClaimedList, int.MaxValue);
        _freeRepairTimes = Math.Max(0, r.m_freeRepairTimes);
        _payRepairTimes = Math.Max(0, r.m_payRepairTimes);
        // A save from before the calendar kept its month belongs to the month it was last played in.
        _monthKey = _writtenMonthKey = VxServices.TryGetDB()?.GetInt(MonthKeyPref, 0) ?? 0;
        if (_monthKey == 0 && _claimedList.Count > 0) _monthKey = MonthKeyOf(VxDate.PlayerLastLoginTime.Year > 1970 ? VxDate.PlayerLastLoginTime : Today);
    }

    private static List<int> Clean(List<int>? days, int max)
    {
        var list = new List<int>();
        if (days is null) return list;
        foreach (int d in days) if (d >= 1 && d <= max && !list.Contains(d)) list.Add(d);
        return list;
    }

    public const string EventSign = "sign", EventRepairFree = "repair_free", EventRepairPaid = "repair_paid", EventAccumulation = "accumulation";

    /// <summary>The calendar's analytics: a day signed (day, days signed), a free or paid repair (days signed, repairs so far), a milestone (its days, days signed); a test gives its own.</summary>
    public static Action<string, int, int> Report = DefaultReport;

    private static void DefaultReport(string what, int a, int b)
    {
        switch (what)
        {
            case EventSign: ThinkingAnalyticsCustom.Get30DailySign(a, b); break;
            case EventRepairFree: ThinkingAnalyticsCustom.Get30DailyRepairSignFree(a, b); break;
            case EventRepairPaid: ThinkingAnalyticsCustom.Get30DailyRepairSignPay(a, b); break;
            case EventAccumulation: ThinkingAnalyticsCustom.Get30DailyCumulativelogin(a, b); break;
        }
    }

    private static void Send(string what, int a, int b)
    {
        try { Report(what, a, b); }
        catch (Exception e) { EngineLog.Exception(e, "MonthDaySignInView"); }
    }

    internal static void ResetForTests()
    {
        Report = DefaultReport;
        isDebugModal = false; _currentDay = 1; ResetSaveData(); TodayLoginWithoutClaimed = false; _writtenMonthKey = 0;
        Now = static () => VxDate.ServiceUtcTime;
        Zone = static () => Clock.LocalZone;
        TakePremium = DefaultTakePremium;
        DeliverReward = static (name, amount) => WelfareRewards.Deliver(name, amount, EnumEconEarnType.DAILY, null);
    }
}
