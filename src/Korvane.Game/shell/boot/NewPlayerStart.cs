namespace Zarvo.Korvane;

/// <summary>
/// Where a player with no save at all goes once the data are loaded: the chapter's first level, before the world map
/// and the home camp. A returning player goes where they left the game (the level they quit in, or home).
/// </summary>
public static class NewPlayerStart
{
    /// <summary>
    /// On in the game. Off, a new player starts in the home camp as one who left the game there does: the camp's
    /// demonstrations and the tests written for a fresh camp turn it off.
    /// </summary>
    public static bool InFirstLevel { get; set; } = true;

    /// <summary>The level a brand-new player lands in.</summary>
    public const string LevelID = Globals.k_firstLevelID;

    /// <summary>Whether this run's data load found the save store empty (and so made the player's first save).</summary>
    public static bool SaveStartedThisRun { get; private set; }

    private static void OnNewGameStarting() => SaveStartedThisRun = true;

    /// <summary>Listens, for the length of one game-state load, for the store saying it is starting a new game.</summary>
    internal static void BeginLoad()
    {
        SaveStartedThisRun = false;
        VxSyncManagerSQLite.NewGameStarting -= OnNewGameStarting;
        VxSyncManagerSQLite.NewGameStarting += OnNewGameStarting;
    }

    /// <summary>
    /// Ends the listening. For a new player (with the first-level start on) the place to go back to becomes the
    /// first level, so the start-up sends them there by the same road a player who quit in a level takes.
    /// </summary>
    internal static void EndLoad(bool loaded)
    {
        VxSyncManagerSQLite.NewGameStarting -= OnNewGameStarting;
        if (loaded && SaveStartedThisRun && InFirstLevel && string.IsNullOrWhiteSpace(Game.GamePreviouslyExitedOnLevelID))
            Game.GamePreviouslyExitedOnLevelID = LevelID;
    }

    internal static void ResetForTests()
    {
        VxSyncManagerSQLite.NewGameStarting -= OnNewGameStarting;
        SaveStartedThisRun = false;
        InFirstLevel = true;
    }
}
