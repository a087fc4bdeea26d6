namespace Zarvo.Korvane;

/// <summary>The game object's values that the player data save and restore.</summary>
public partial class Game
{
    /// <summary>The camp the player was last in.</summary>
    public static string? MostRecentHomeID;

    /// <summary>The level the player left the game in, to go back to at start-up; null when the game was left at home.</summary>
    public static string? GamePreviouslyExitedOnLevelID;

    public static bool ShowingInfoBar = true;
    public static bool NotificationsPermissionAsked1, NotificationsPermissionAsked2;

    /// <summary>The number of calendar days (UTC) the player has logged in on.</summary>
    public static int PlayerLoginDay;

    /// <summary>The app version the player started with, as a number.</summary>
    public static int RegistedVersion;

    internal static void ResetPlayerDataForTests()
    {
        MostRecentHomeID = GamePreviouslyExitedOnLevelID = null;
        ShowingInfoBar = true;
        NotificationsPermissionAsked1 = NotificationsPermissionAsked2 = false;
        PlayerLoginDay = RegistedVersion = 0;
    }
}
