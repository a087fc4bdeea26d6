using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The welfare hub's own openings by the automatic popups: at the day login the seven-day sign-in or the month
/// calendar when today waits to be claimed, the next-day reward once it is offered and again when it can be claimed,
/// and the growth fund while rewards are left; back home later the same day, the seven-day sign-in on the second
/// login with today still unclaimed, and the growth fund when a stage can be claimed. The day login opens the hub
/// once, on the first of its tabs that is due: the hub's pips show the others.
/// </summary>
public static class WelfareAutoPopups
{
    public const string SevenDayEntry = "WelfareSevenDaySignIn", MonthDayEntry = "WelfareMonthDaySignIn", NextDayEntry = "WelfareNextDayLogin",
        GrowthEntry = "WelfareGrowthReward", SecondLoginEntry = "WelfareSevenDaySecondLogin", GrowthHomeEntry = "WelfareGrowthRewardHome";

    /// <summary>Opens the hub on a tab (a test records it instead).</summary>
    public static Action<ActivityType> OpenWelFlakeActivitiy = static type => Component_WelFareRoom.Show(type);
    /// <summary>The sign-in tabs show only at home with the welfare feature on.</summary>
    public static Func<bool> AtHome = static () => HudFeatures.Welfare && InLevel_UIEventHandler.InHome;

    /// <summary>
    /// Whether the hub opens by itself (off unless the environment sets "KORVANE_WELFARE_AUTO_POPUPS=1": on a new camp it
    /// still opens over the camp's first look). Its entries go last in their lists, so a camp's first visit shows its
    /// packages and offers first, one popup at a time.
    /// </summary>
    public static bool OpensByItself = Environment.GetEnvironmentVariable("KORVANE_WELFARE_AUTO_POPUPS") == "1";

    /// <summary>The day login has opened the hub already in this run.</summary>
    private static bool s_dayLoginOpened;

    public static void Register()
    {
        Day(SevenDayEntry, SevenDayDue, ActivityType.SevenDay);
        Day(MonthDayEntry, MonthDayDue, ActivityType.MonthDay);
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(NextDayEntry, static () => OpensByItself && !s_dayLoginOpened && NextDayDue(), ShowNextDay));
        Day(GrowthEntry, GrowthDue, ActivityType.GrowReward);
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.Home,
            new AutoPopupEntry(SecondLoginEntry, static () => OpensByItself && SecondLoginDue(), static () => OpenWelFlakeActivitiy(ActivityType.SevenDay)));
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.Home,
            new AutoPopupEntry(GrowthHomeEntry, static () => OpensByItself && GrowthClaimable(), static () => OpenWelFlakeActivitiy(ActivityType.GrowReward)));
    }

    private static void Day(string name, Func<bool> due, ActivityType type) =>
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(name, () => OpensByItself && !s_dayLoginOpened && due(), () => OpenAtDayLogin(type)));

    private static void OpenAtDayLogin(ActivityType type)
    {
        s_dayLoginOpened = true;
        OpenWelFlakeActivitiy(type);
    }

    /// <summary>A sign-in day waits today (the day check runs first, so a new day counts).</summary>
    public static bool SevenDayDue()
    {
        if (!AtHome() || SevenDaySignInView.IsClaimedAllReward) return false;
        SevenDaySignInView.RefreshDay();
        return SevenDaySignInView.CanClaimToday;
    }

    /// <summary>The seven days are over, the calendar shows from today, and today is not claimed (after the month check).</summary>
    public static bool MonthDayDue()
    {
        if (!AtHome() || !SevenDaySignInView.IsClaimedAllReward || !SevenDaySignInView.CanShowMonthDayIcon) return false;
        MonthDaySignInView.RepairArchive();
        return MonthDaySignInView.TodayLoginWithoutClaimed;
    }

    /// <summary>The next-day reward: the first time it is offered, and whenever it can be claimed.</summary>
    public static bool NextDayDue() =>
        Component_Vitr_NextDayLogin.CanShowNextDayLogin
        && (Component_Vitr_NextDayLogin.CanClaimNextDayLoginReward || !Component_Vitr_NextDayLogin.HasShowNextDayLoginSatisfy);

    private static void ShowNextDay()
    {
        Component_Vitr_NextDayLogin.HasShowNextDayLoginSatisfy = true;
        OpenAtDayLogin(ActivityType.NextDay);
    }

    /// <summary>At the day login: the growth fund while any of its rewards is left.</summary>
    public static bool GrowthDue() => HudFeatures.Welfare && GrowthRewardManager.GrowthDatas.Count > 0 && !GrowthRewardManager.IsAllRewardsClaimed;

    /// <summary>Back home: only when a stage reward can be claimed now.</summary>
    public static bool GrowthClaimable()
    {
        if (!HudFeatures.Welfare || GrowthRewardManager.IsAllRewardsClaimed) return false;
        Component_Vitr_GrowthReward.ReceiveCount = GrowthRrewardBigCell.CountClaimable();
        return Component_Vitr_GrowthReward.ReceiveCount > 0;
    }

    /// <summary>The second login of a UTC day with today's sign-in unclaimed (asking counts as the login's question).</summary>
    public static bool SecondLoginDue() => AtHome() && SevenDaySignInView.TodaySecondLoginAndWithoutCliamed;

    internal static void ResetForTests()
    {
        s_dayLoginOpened = false;
        // A test's camp keeps the hub shut unless the test asks for it.
        OpensByItself = false;
        OpenWelFlakeActivitiy = static type => Component_WelFareRoom.Show(type);
        AtHome = static () => HudFeatures.Welfare && InLevel_UIEventHandler.InHome;
    }
}
