using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The welfare hub's own openings by the automatic popups. At the day login (the run's first login past the forced
/// guide): the seven-day sign-in or the month calendar when today waits to be claimed, the next-day reward while it
/// can still be had, and the growth fund while rewards are left; the day login opens the hub once, on the first of
/// its tabs that is due (the hub's pips show the others). Back home later in the run: the seven-day sign-in on the
/// day's second login with today still unclaimed (once a day), and the growth fund when a stage has come to be
/// claimable since the hub last opened by itself for the fund and the player has the welfare condition
/// (<see cref="VxPlayer.IsSatisfyWelfareCondition"/>); an arrival opens the hub once. A stage left unclaimed does not
/// open the hub again at every return: its pip shows it. The hub belongs to the home camp: it opens by itself only
/// there. Its openings are rewards waiting for the player, so an arrival's list comes to them first.
/// </summary>
public static class WelfareAutoPopups
{
    public const string SevenDayEntry = "WelfareSevenDaySignIn", MonthDayEntry = "WelfareMonthDaySignIn", NextDayEntry = "WelfareNextDayLogin",
        GrowthEntry = "WelfareGrowthReward", SecondLoginEntry = "WelfareSevenDaySecondLogin", GrowthHomeEntry = "WelfareGrowthRewardHome";

    /// <summary>Opens the hub on a tab (a test records it instead).</summary>
    public static Action<ActivityType> OpenWelFlakeActivitiy = static type => Component_WelFareRoom.Show(type);
    /// <summary>The hub's tabs open only at home with the welfare feature on.</summary>
    public static Func<bool> AtHome = static () => HudFeatures.Welfare && InLevel_UIEventHandler.InHome;
    /// <summary>The player has the welfare condition (a test gives its own).</summary>
    public static Func<bool> WelfareCondition = static () => VxPlayer.IsSatisfyWelfareCondition;

    /// <summary>Whether the hub may open by itself at all (a boot test whose own clicks would land on the hub turns it off).</summary>
    public static bool OpensByItself = true;

    /// <summary>The day whose login has opened the hub (a run past midnight logs in again on the new day).</summary>
    private static string? s_dayLoginOpenedOn;

    /// <summary>The hub may open by itself here: it is on, the feature is built, and the player is at home.</summary>
    public static bool FeatureOpen() => OpensByItself && HudFeatures.Welfare && AtHome();

    public static void Register()
    {
        Day(SevenDayEntry, SevenDayDue, ActivityType.SevenDay);
        Day(MonthDayEntry, MonthDayDue, ActivityType.MonthDay);
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(NextDayEntry, static () => DayLoginMayOpen() && NextDayDue(), ShowNextDay) { Kind = AutoPopupKind.Reward });
        Day(GrowthEntry, GrowthDue, ActivityType.GrowReward);
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.Home,
            new AutoPopupEntry(SecondLoginEntry, static () => HomeMayOpen() && SecondLoginDue(), static () => OpenAtHome(ActivityType.SevenDay)) { Kind = AutoPopupKind.Reward });
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.Home,
            new AutoPopupEntry(GrowthHomeEntry, static () => HomeMayOpen() && WelfareCondition() && GrowthNewlyClaimable(), OpenGrowthAtHome) { Kind = AutoPopupKind.Reward });
    }

    /// <summary>The home list of this arrival that opened the hub (an arrival opens it once; its pips show the rest).</summary>
    private static int s_homeOpenedRun = -1;

    private static bool HomeMayOpen() => s_homeOpenedRun != OperationalActivityPopupManager.HomeRuns && FeatureOpen();

    private static void OpenAtHome(ActivityType type)
    {
        s_homeOpenedRun = OperationalActivityPopupManager.HomeRuns;
        OpenWelFlakeActivitiy(type);
    }

    private static void Day(string name, Func<bool> due, ActivityType type) =>
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(name, () => DayLoginMayOpen() && due(), () => OpenAtDayLogin(type)) { Kind = AutoPopupKind.Reward });

    /// <summary>The day login may still open the hub: it may open here, and has not opened at this day login.</summary>
    private static bool DayLoginMayOpen() => s_dayLoginOpenedOn != OperationalActivityPopupManager.DayLoginDay && FeatureOpen();

    private static void OpenAtDayLogin(ActivityType type)
    {
        s_dayLoginOpenedOn = OperationalActivityPopupManager.DayLoginDay;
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

    /// <summary>The next-day reward at a day login: while it is not claimed (and the forced guide is over).</summary>
    public static bool NextDayDue() => Component_Vitr_NextDayLogin.CanShowNextDayLogin;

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

    /// <summary>The preference holding how many fund stages were claimable when the hub last opened by itself for them.</summary>
    public const string GrowthAnnouncedKey = "WelfareGrowthAnnounced";

    /// <summary>
    /// Back home: more fund stages can be claimed now than when the hub last opened by itself for the fund (a claim
    /// lowers the mark, so the next stage that comes opens it once again).
    /// </summary>
    public static bool GrowthNewlyClaimable()
    {
        int now = GrowthClaimable() ? Component_Vitr_GrowthReward.ReceiveCount : 0;
        if (now < GrowthAnnounced) GrowthAnnounced = now;
        return now > GrowthAnnounced;
    }

    private static void OpenGrowthAtHome()
    {
        GrowthAnnounced = Component_Vitr_GrowthReward.ReceiveCount;
        OpenAtHome(ActivityType.GrowReward);
    }

    // Kept in the preferences, saved at once (a restart must find it); a bare test has none.
    private static int s_growthAnnouncedBare;

    /// <summary>How many fund stages were claimable when the hub last opened by itself for them.</summary>
    public static int GrowthAnnounced
    {
        get => Engine.IsRunning ? Preferences.GetInt(GrowthAnnouncedKey, 0) : s_growthAnnouncedBare;
        private set
        {
            if (!Engine.IsRunning) { s_growthAnnouncedBare = value; return; }
            Preferences.SetInt(GrowthAnnouncedKey, value);
            Preferences.Save();
        }
    }

    /// <summary>The second login of a UTC day with today's sign-in unclaimed (asking counts as the login's question).</summary>
    public static bool SecondLoginDue() => AtHome() && SevenDaySignInView.TodaySecondLoginAndWithoutCliamed;

    internal static void ResetForTests()
    {
        s_dayLoginOpenedOn = null;
        s_homeOpenedRun = -1;
        s_growthAnnouncedBare = 0;
        if (Engine.IsRunning) Preferences.DeleteKey(GrowthAnnouncedKey);
        // A test's camp keeps the hub shut unless the test asks for it.
        OpensByItself = false;
        OpenWelFlakeActivitiy = static type => Component_WelFareRoom.Show(type);
        AtHome = static () => HudFeatures.Welfare && InLevel_UIEventHandler.InHome;
        WelfareCondition = static () => VxPlayer.IsSatisfyWelfareCondition;
    }
}
