using Korvane.Engine;
using Zarvo.Framework.Core;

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
    /// Whether the hub may open by itself at all. Its entries go last in their lists, so a camp's first visit shows
    /// its packages and offers first, one popup at a time; and the hub itself waits until the player has the
    /// welfare feature (<see cref="FeatureOpen"/>).
    /// </summary>
    public static bool OpensByItself = true;

    /// <summary>The preference holding the server-corrected UTC day on which the day login last opened the hub.</summary>
    public const string OpenedDayPref = "WelfareAutoOpenDay";

    /// <summary>The day login has opened the hub already in this run.</summary>
    private static bool s_dayLoginOpened;
    /// <summary>A camp was made new in this run: the player's first look at it is the camp, not the hub.</summary>
    private static bool s_newCampThisRun;

    /// <summary>Server-corrected UTC now (a test gives its own).</summary>
    public static Func<DateTime> Now = static () => VxDate.ServiceUtcTime;
    /// <summary>
    /// Whether this run made the player new (its load found no save) or the camp on screen new rather than reading it
    /// back (a test gives its own).
    /// </summary>
    public static Func<bool> MadeNewThisRun = static () => NewPlayerStart.SaveStartedThisRun || InLevel_UIEventHandler.InHome && CampSession.Current is { RestoredFromSave: false };
    /// <summary>The guide's step, whose reveal puts the welfare button on the HUD (a test gives its own).</summary>
    public static Func<GuideStep> GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;

    /// <summary>
    /// The player has the welfare feature: it is built, the guide has revealed its HUD button (the step after the
    /// feature buttons' reveal, or no guide running), and this run made neither the player nor the camp new. A
    /// brand-new player meets the game first (its first level or the camp, never the hub over them); the hub's pip
    /// on the welfare button shows what waits, and the hub opens by itself from the next start on.
    /// </summary>
    public static bool FeatureOpen()
    {
        if (!OpensByItself || !HudFeatures.Welfare) return false;
        var step = GuideStepNow();
        if (step != GuideStep.StepNone && (int)step <= (int)GuideStep.Step15) return false;
        if (MadeNewThisRun()) s_newCampThisRun = true;
        return !s_newCampThisRun;
    }

    /// <summary>The day login opens the hub once a UTC day: a second start the same day leaves it to the player.</summary>
    public static bool DayLoginOpenToday => ReadOpenedDay() == DayNumber(Now());

    /// <summary>The day (days since 1970, UTC) the day login last opened the hub, -1 for never; kept with the preferences.</summary>
    public static Func<int> ReadOpenedDay = static () => VxServices.TryGetDB()?.GetInt(OpenedDayPref, -1) ?? -1;
    public static Action<int> WriteOpenedDay = static day => VxServices.TryGetDB()?.SetInt(OpenedDayPref, day, true);

    private static int DayNumber(DateTime utc) => (int)(utc.Date - DateTime.UnixEpoch.Date).TotalDays;

    public static void Register()
    {
        Day(SevenDayEntry, SevenDayDue, ActivityType.SevenDay);
        Day(MonthDayEntry, MonthDayDue, ActivityType.MonthDay);
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(NextDayEntry, static () => DayLoginMayOpen() && NextDayDue(), ShowNextDay));
        Day(GrowthEntry, GrowthDue, ActivityType.GrowReward);
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.Home,
            new AutoPopupEntry(SecondLoginEntry, static () => FeatureOpen() && SecondLoginDue(), static () => OpenWelFlakeActivitiy(ActivityType.SevenDay)));
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.Home,
            new AutoPopupEntry(GrowthHomeEntry, static () => FeatureOpen() && GrowthClaimable(), static () => OpenWelFlakeActivitiy(ActivityType.GrowReward)));
    }

    private static void Day(string name, Func<bool> due, ActivityType type) =>
        OperationalActivityPopupManager.RegisterLast(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(name, () => DayLoginMayOpen() && due(), () => OpenAtDayLogin(type)));

    /// <summary>The day login may still open the hub: the feature is the player's, and it has not opened today.</summary>
    private static bool DayLoginMayOpen() => !s_dayLoginOpened && FeatureOpen() && !DayLoginOpenToday;

    private static void OpenAtDayLogin(ActivityType type)
    {
        s_dayLoginOpened = true;
        WriteOpenedDay(DayNumber(Now()));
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

    /// <summary>A new start of the game: what the last run opened or met is forgotten (what is saved stays).</summary>
    internal static void NewRunForTests() { s_dayLoginOpened = false; s_newCampThisRun = false; }

    internal static void ResetForTests()
    {
        s_dayLoginOpened = false;
        s_newCampThisRun = false;
        // A test's camp keeps the hub shut unless the test asks for it.
        OpensByItself = false;
        Now = static () => VxDate.ServiceUtcTime;
        MadeNewThisRun = static () => NewPlayerStart.SaveStartedThisRun || InLevel_UIEventHandler.InHome && CampSession.Current is { RestoredFromSave: false };
        GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;
        OpenWelFlakeActivitiy = static type => Component_WelFareRoom.Show(type);
        AtHome = static () => HudFeatures.Welfare && InLevel_UIEventHandler.InHome;
    }
}
