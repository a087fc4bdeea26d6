using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The seven-day sign-in: one reward a sign-in day for a new player's first seven days. Missing days costs nothing —
/// the day moves on by one on the first new local day seen after the current day was claimed, however many days lie
/// between — and an unclaimed day stays the current day. Its page in the welfare hub shows this state.
/// </summary>
public static class SevenDaySignInView
{
    public const string SevenDaySignInFirstLogin = "SevenDaySignInFirstLogin";
    public const string CalendarPref = "kPlayerPrefs_IsPlayCalendarUE";
    public const string RewardContainer = "Loot_ShopCart_1_Root";

    /// <summary>The current sign-in day, 1 to 7; 8 once all seven are claimed and a new day came.</summary>
    public static int _currentDay = 1;
    /// <summary>The reward of the current day is claimed.</summary>
    public static bool _isClaimed;
    /// <summary>The second-login question was answered "yes" on the UTC day of <see cref="_isNewDay"/>.</summary>
    public static bool _isSecondLogin;
    /// <summary>Unix seconds (server clock) of the first second-login question of its UTC day.</summary>
    public static long _isNewDay;
    /// <summary>Unix seconds (server clock) of the claim that completed the seven days; 0 before.</summary>
    public static long PlayerLastClaimSevenDayRewardTime;
    /// <summary>The developer skip of all seven days: the month calendar shows at once.</summary>
    public static bool debugSkip;
    /// <summary>The local time of the last day check; not saved.</summary>
    public static DateTime _temporaryDateTime = DateTime.MinValue;

    /// <summary>Server-corrected UTC now (a test gives its own).</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;
    /// <summary>Hands out a day's reward (a test records it instead).</summary>
    public static Action<string, int> DeliverReward = DefaultDeliver;
    /// <summary>Raised when the day moved on or a day was claimed (the HUD's and hub's pips follow it).</summary>
    public static event Action? Changed;

    private static DateTime LocalNow() => VxDate.ToLocal(Now());

    public static bool HasCliamTodayReward => _isClaimed;
    public static bool IsClaimedAllReward => _currentDay > 7 || (_currentDay == 7 && _isClaimed);

    /// <summary>Today's sign-in day waits to be claimed (the pips).</summary>
    public static bool CanClaimToday => !_isClaimed && _currentDay is >= 1 and <= 7;

    /// <summary>The month calendar may show: not on the UTC day the seven days were completed (or the developer skip).</summary>
    public static bool CanShowMonthDayIcon => debugSkip || VxDate.FromUnixTime(PlayerLastClaimSevenDayRewardTime).Date != Now().Date;

    /// <summary>A second login today with today's reward unclaimed (the auto-popups' question; asking it counts).</summary>
    public static bool TodaySecondLoginAndWithoutCliamed => IsSecondLogin() && !_isClaimed && !IsClaimedAllReward;

    /// <summary>"Yes" exactly once a UTC day: the second time it is asked that day.</summary>
    public static bool IsSecondLogin()
    {
        var now = Now();
        if (VxDate.FromUnixTime(_isNewDay).Date == now.Date)
        {
            if (_isSecondLogin) return false;
            _isSecondLogin = true;
            return true;
        }
        _isNewDay = ToUnix(now);
        _isSecondLogin = false;
        return false;
    }

    /// <summary>Day one, unclaimed, with at most 19 coins.</summary>
    public static bool FirstDayWithPoor => _currentDay == 1 && !_isClaimed && Currencies.GetCurrencyAmount(CurrencyID.Emblems) <= 19;

    public static bool SecondDayReturnHome => _currentDay >= 2 && !IsClaimedAllReward && !_isClaimed && IsFirstLogin();

    /// <summary>True once a local date: the first time it is asked that day. The whole date counts, the year too.</summary>
    public static bool IsFirstLogin()
    {
        var today = LocalNow();
        int stamp = today.Year * 1000 + today.DayOfYear;
        var db = VxServices.TryGetDB();
        if ((db?.GetInt(SevenDaySignInFirstLogin, 0) ?? 0) == stamp) return false;
        db?.SetInt(SevenDaySignInFirstLogin, stamp, true);
        return true;
    }

    /// <summary>The day check: a claimed day moves on to the next on the first new local day seen. True when it moved.</summary>
    public static bool UpdateDay()
    {
        var now = LocalNow();
        if (VxDate.PlayerLastLoginTime.Date >= now.Date) return false;
        if (_temporaryDateTime.Date == now.Date) return false;
        _temporaryDateTime = now;
        if (!_isClaimed) return false;
        _currentDay++;
        _isClaimed = false;
        return true;
    }

    /// <summary>The day check with what follows a new day: the pips, the save.</summary>
    public static void RefreshDay()
    {
        if (!UpdateDay()) return;
        EngineLog.Info("[SevenDaySignIn] a new day: day " + _currentDay.ToString(CultureInfo.InvariantCulture));
        Changed?.Invoke();
        WelfareSave.Save();
    }

    /// <summary>The reward row of a day, if the table has one.</summary>
    public static SignInData? RowOf(int day)
    {
        foreach (var row in SignInManager.GetSevenDayDatas()) if (row.Days == day) return row;
        return null;
    }

    /// <summary>Claims the current day: once, and only a day from 1 to 7. True when claimed.</summary>
    public static bool ClaimReward()
    {
        if (_isClaimed || _currentDay is < 1 or > 7) return false;
        if (RowOf(_currentDay) is not { } row)
        {
            EngineLog.Error("_Data_SignIn: no seven-day row for day " + _currentDay.ToString(CultureInfo.InvariantCulture) + "; nothing to claim");
            return false;
        }
        _isClaimed = true;
        // Today is handled: a later check today must not take this claim for yesterday's.
        _temporaryDateTime = LocalNow();
        DeliverReward(row.BlueprintName, row.Num);
        if (IsClaimedAllReward) PlayerLastClaimSevenDayRewardTime = ToUnix(Now());
        WelfareSave.Save();
        Changed?.Invoke();
        ThinkingAnalyticsCustom.Get7DaySign(_currentDay);
        ThinkingAnalyticsCustom.FirebaseTrack_ClaimSevenDayReward(_currentDay);
        return true;
    }

    private static void DefaultDeliver(string name, int amount)
    {
        if (WelfareRewards.CurrencyOf(name) is not null) { WelfareRewards.Deliver(name, amount, EnumEconEarnType.DAILY, null); return; }
        // The day's object arrives in a container orb on the board; the check-in gift bag is offered once it is out.
        if (!CheckInGiftGagView.IsPurchased)
            DrawnObject.AwardDistributionCompleteAction(static () =>
            {
                if (!CheckInGiftGagView.IsPurchased && Templates.Exists(CheckInGiftGagView.Template))
                    PopupLayer.Ensure().Manager.ShowPopup(CheckInGiftGagView.Template, UI.PopupAdditionMode.STACK);
            });
        DrawnObject.CreateAwardDistribution(name, amount, RewardContainer, false, true, "");
    }

    /// <summary>Developer: the next day at once.</summary>
    public static void SkipOneDay()
    {
        _isClaimed = false;
        _currentDay++;
        VxDate.PlayerLastLoginTime = VxDate.ToLocal(Now().AddDays(1));
        Changed?.Invoke();
    }

    /// <summary>Developer: all seven days claimed, the month calendar shown now.</summary>
    public static void SkipSevenDay()
    {
        _currentDay = 7;
        _isClaimed = true;
        PlayerLastClaimSevenDayRewardTime = ToUnix(Now());
        debugSkip = true;
        WelfareSave.Save();
        Changed?.Invoke();
    }

    public static void OnSave(SaveData_PlayerData r)
    {
        UpdateDay();
        r.m_sevenDaySignInCurrentDay = _currentDay;
        r.m_isSevenDaySignInClaim = _isClaimed;
        r.PlayerLastClaimSevenDayRewardTime = PlayerLastClaimSevenDayRewardTime;
        r.m_isSevenDaySecondLogin = _isSecondLogin;
        r.m_isNewDay = _isNewDay;
    }

    /// <summary>Takes the saved sign-in; a day outside 1 … 8 is clamped (and reported), negative times read as 0.</summary>
    public static void OnLoad(SaveData_PlayerData r)
    {
        int day = r.m_sevenDaySignInCurrentDay;
        if (day is < 1 or > 8)
        {
            EngineLog.Warning("[SevenDaySignIn] saved day " + day.ToString(CultureInfo.InvariantCulture) + " is outside 1 to 8 and is clamped");
            day = Math.Clamp(day, 1, 8);
        }
        _currentDay = day;
        _isClaimed = r.m_isSevenDaySignInClaim;
        PlayerLastClaimSevenDayRewardTime = Math.Max(0, r.PlayerLastClaimSevenDayRewardTime);
        _isSecondLogin = r.m_isSevenDaySecondLogin;
        _isNewDay = Math.Max(0, r.m_isNewDay);
        _temporaryDateTime = DateTime.MinValue;
        UpdateDay();
        ThinkingAnalyticsCustom.FirebaseTrack_ClaimSevenDayReward(_currentDay);
    }

    private static long ToUnix(DateTime utc) => (long)Math.Floor((utc - VxDate.Epoch).TotalSeconds);

    internal static void ResetForTests()
    {
        _currentDay = 1; _isClaimed = false; _isSecondLogin = false; _isNewDay = 0; PlayerLastClaimSevenDayRewardTime = 0;
        debugSkip = false; _temporaryDateTime = DateTime.MinValue;
        Now = static () => VxDate.ServiceUtcTime;
        DeliverReward = DefaultDeliver;
        Changed = null;
    }
}
