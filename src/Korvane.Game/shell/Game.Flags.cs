namespace Zarvo.Korvane;

/// <summary>The player's option flags the settings record saves; the options screen sets them.</summary>
public partial class Game
{
    public static bool TutorialOn;
    public static bool NoPurchaseModeOn;
    public static bool TapConfirmSettingOn;
    public static bool CampAutonomyOn = true;
    public static bool HasEnterChallengeLevel;
}
