using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The welfare condition: an old player has it at once; a new player a day after the HUD first showed the feature
/// buttons in the home camp (past the forced guide). Until then the welfare hub does not open by itself at home.
/// </summary>
public static partial class VxPlayer
{
    /// <summary>Hours from the HUD's first feature reveal at home until the welfare condition holds for a new player.</summary>
    public const int WelfareConditionHours = 24;

    public static bool IsOldPlayer_ThirtyEight
    {
        get => SaveData_PlayerData.OldPlayerThirtyEight;
        set => SaveData_PlayerData.OldPlayerThirtyEight = value;
    }

    public static long RefreshTime_ThirtyEight
    {
        get => SaveData_PlayerData.RefreshTimeThirtyEight;
        set => SaveData_PlayerData.RefreshTimeThirtyEight = value;
    }

    public static bool IsSatisfyWelfareCondition =>
        IsOldPlayer_ThirtyEight || RefreshTime_ThirtyEight != 0 && VxDate.GetRemainingSecondsByStamp(RefreshTime_ThirtyEight) < 1;

    /// <summary>
    /// The HUD is built past the forced guide (step 21) in a home area: a new player's welfare clock starts, once.
    /// </summary>
    public static void StartWelfareClock(int guideStep, bool homeArea)
    {
        if (guideStep <= (int)GuideStep.Step15 || !homeArea || IsOldPlayer_ThirtyEight || RefreshTime_ThirtyEight != 0) return;
        RefreshTime_ThirtyEight = VxDate.GetServiceUtcStamp(WelfareConditionHours);
    }
}
