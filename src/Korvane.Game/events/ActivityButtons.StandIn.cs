using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// What the HUD's activity column reads of the passes, the sign-in calendars, the growth and first-purchase gifts
// and the live-ops auto-popups until those features land. Each answers "nothing to claim, not shown":
// the column's buttons keep their pips off and the auto-popups show nothing. Tests and the demos set the values.

/// <summary>The tabs of the welfare room.</summary>
public enum ActivityType { Notice = 0, NextDay = 1, SevenDay = 2, MonthDay = 3, GrowReward = 4, SevenDayTask = 5 }

/// <summary>The big pass screen's counts (stand-in).</summary>
public static class Component_Vitr_BigPassCheck
{
    public static int ReceiveCount;
    public static bool IsShowArrow;

    /// <summary>Counts the claimable big pass rewards again and refreshes the HUD's pip.</summary>
    public static void RefreshPipState()
    {
        int before = ReceiveCount;
        int count = BigPassCheckManager.RefreshAvailable();
        IsShowArrow = count != before;
        InLevel_UIEventHandler.Current?.RefreshBigPassPip();
    }

    internal static void ResetForTests() { ReceiveCount = 0; IsShowArrow = false; }
}

/// <summary>The seven-day sign-in calendar (stand-in: everything claimed).</summary>
public static class SevenDaySignInView
{
    /// <summary>Today's sign-in reward is claimed.</summary>
    public static bool _isClaimed = true;
    /// <summary>The calendar's current day (1 to 7); the check-in gift bag of the day follows it.</summary>
    public static int _currentDay = 1;
    public static bool IsClaimedAllReward = true;
    /// <summary>The month calendar's icon may show (it follows the seven days).</summary>
    public static bool CanShowMonthDayIcon;
    internal static void ResetForTests() { _isClaimed = true; _currentDay = 1; IsClaimedAllReward = true; CanShowMonthDayIcon = false; }
}

/// <summary>The next-day login reward (stand-in).</summary>
public static class Component_Vitr_NextDayLogin
{
    public static bool CanShowNextDayLogin;
}

/// <summary>Puts every stand-in the activity column reads back to "nothing to claim, not shown".</summary>
public static class ActivityStandIns
{
    internal static void ResetForTests()
    {
        Component_Vitr_SmallPassCheck.ResetForTests();
        Component_Vitr_BigPassCheck.ResetForTests();
        SmallPassCheckManager.ButtonGate = static () => SmallPassCheckManager.CanShowSmallPassCheckButton;
        SevenDaySignInView.ResetForTests();
        WelfareReset.ResetForTests();
        SevenDayTaskManager.ResetForTests();
        Component_Vitr_NextDayLogin.CanShowNextDayLogin = false;
        OperationalActivityPopupManager.ResetForTests();
        SurpriseRouletteManager.surpriseRouletteDatas.Clear();
        CrmOffers.ResetForTests();
        iOS14TrackingPopupManager.ResetTriggersForTests();
        SocialModuleStandIn.ResetForTests();
        InLevel_UIEventHandler.TrackingAllowsOutOfStamina = () => false;
    }
}
