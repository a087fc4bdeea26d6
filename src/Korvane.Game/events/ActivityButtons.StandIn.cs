using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// What the HUD's activity column reads of the passes, the sign-in calendars, the growth and first-purchase gifts,
// the roulette and the live-ops auto-popups until those features land. Each answers "nothing to claim, not shown":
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

/// <summary>The month sign-in calendar (stand-in).</summary>
public static class MonthDaySignInView
{
    /// <summary>The player logged in today and has not claimed today's reward.</summary>
    public static bool TodayLoginWithoutClaimed;
}

/// <summary>The growth reward screen (stand-in).</summary>
public static class Component_Vitr_GrowthReward
{
    public static int ReceiveCount;
}

public static partial class GrowthRewardManager
{
    public static bool IsAllRewardsClaimed = true;
}

/// <summary>The next-day login reward (stand-in).</summary>
public static class Component_Vitr_NextDayLogin
{
    public static bool CanShowNextDayLogin;
}

/// <summary>The first-purchase gift screen (stand-in).</summary>
public static class Component_Vitr_FirstCharge
{
    public const string Template = "Modal_FirstCharge";
    /// <summary>Rewards the player can claim now.</summary>
    public static int CanReceiveCount;
    /// <summary>The gift is on offer (its button shows in the camp).</summary>
    public static bool CanShow;
    public static void RefreshFirstChargeCanReceiveCount() { }
}

/// <summary>The welfare room, opened on one of its tabs.</summary>
public sealed class WelFareRoomPopupDefinition : PopupDefinition
{
    public const string Template = PopupManager.WelfareRoomTemplate;
    public readonly ActivityType Type;
    public readonly bool HasType;
    public WelFareRoomPopupDefinition(ActivityType type, bool hasType) : base(Template) { Type = type; HasType = hasType; }
}

public static partial class SurpriseRouletteManager
{
    public const string Template = "Modal_SurpriseRoulette";

    /// <summary>The roulette's reward pools from the live-ops configuration; the roulette has data when it is not empty.</summary>
    public static readonly List<string> surpriseRouletteDatas = new();

    /// <summary>The roulette's button may show.</summary>
    public static bool CanShow => surpriseRouletteDatas.Count > 0;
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
        MonthDaySignInView.TodayLoginWithoutClaimed = false;
        Component_Vitr_GrowthReward.ReceiveCount = 0;
        GrowthRewardManager.IsAllRewardsClaimed = true;
        SevenDayTaskManager.ResetForTests();
        Component_Vitr_NextDayLogin.CanShowNextDayLogin = false;
        Component_Vitr_FirstCharge.CanReceiveCount = 0;
        Component_Vitr_FirstCharge.CanShow = false;
        OperationalActivityPopupManager.ResetForTests();
        SurpriseRouletteManager.surpriseRouletteDatas.Clear();
        CrmOffers.ResetForTests();
        iOS14TrackingPopupManager.ResetTriggersForTests();
        SocialModuleStandIn.ResetForTests();
        InLevel_UIEventHandler.TrackingAllowsOutOfStamina = () => false;
    }
}
