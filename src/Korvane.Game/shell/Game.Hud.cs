namespace Zarvo.Korvane;

public partial class Game
{
    /// <summary>The version popup was shown this run (it opens at most once).</summary>
    public static bool VersionPopupShown;
}

public partial class Game
{
    // Options of the settings screen that have no record yet: kept for this run only.
    public static bool TutorialOn = true;
    public static bool TapConfirmSettingOn;
    public static bool CampAutonomyOn = true;
}
