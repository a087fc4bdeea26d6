using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// What the HUD's activity column reads of the passes, the growth and first-purchase gifts and the live-ops
// auto-popups until those features land. Each answers "nothing to claim, not shown":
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
        Component_Vitr_NextDayLogin.ResetForTests();
        OperationalActivityPopupManager.ResetForTests();
        SurpriseRouletteManager.surpriseRouletteDatas.Clear();
        CrmOffers.ResetForTests();
        iOS14TrackingPopupManager.ResetTriggersForTests();
        SocialModuleStandIn.ResetForTests();
    }
}
