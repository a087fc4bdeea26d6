namespace Zarvo.Korvane;

/// <summary>The player's option flags the settings record saves; the options screen sets them.</summary>
public partial class Game
{
    /// <summary>The guide and its tips: on for a new player until the player turns them off.</summary>
    public static bool TutorialOn = true;
    public static bool NoPurchaseModeOn;
    public static bool TapConfirmSettingOn;
    public static bool CampAutonomyOn = true;
    public static bool HasEnterChallengeLevel;
}
