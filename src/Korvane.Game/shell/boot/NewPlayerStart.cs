namespace Zarvo.Korvane;

/// <summary>
/// Where a new player goes once the data are loaded: the chapter's first level, before the world map and the home
/// camp. A returning player goes where they left the game (the level they quit in, or home).
/// </summary>
/// <remarks>
/// A player stays new until the first level has been entered and saved, however often they quit before that. The
/// store's first player file says so (never saved in a level, the first level the place to go), and every save
/// gathered outside a level keeps saying so until one is gathered in a level or at home. A quit on the loading screen
/// after its first save therefore still brings the player back to the first level, and a player who never played is
/// new whatever the store already holds.
/// </remarks>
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

    /// <summary>
    /// True from the data load of a new player until a save is gathered in a level or at home: until then the saves
    /// keep the first level as the place to go back to.
    /// </summary>
    public static bool IsNew { get; private set; }

    private static void OnNewGameStarting() => SaveStartedThisRun = true;

    /// <summary>Listens, for the length of one game-state load, for the store saying it is starting a new game.</summary>
    internal static void BeginLoad()
    {
        SaveStartedThisRun = false;
        VxSyncManagerSQLite.NewGameStarting -= OnNewGameStarting;
        VxSyncManagerSQLite.NewGameStarting += OnNewGameStarting;
    }

    /// <summary>
    /// Ends the listening and decides whether the player is new. For a new player (with the first-level start on) the
    /// place to go back to becomes the first level, so the start-up sends them there by the same road a player who
    /// quit in a level takes.
    /// </summary>
    internal static void EndLoad(bool loaded)
    {
        VxSyncManagerSQLite.NewGameStarting -= OnNewGameStarting;
        IsNew = loaded && (SaveStartedThisRun || SavedAsNew());
        if (IsNew && InFirstLevel && string.IsNullOrWhiteSpace(Game.GamePreviouslyExitedOnLevelID))
            Game.GamePreviouslyExitedOnLevelID = LevelID;
    }

    /// <summary>
    /// Whether the loaded player file is still a new player's: never saved in a level, the first level its place to
    /// go, and the first level with no board or results of its own saved. (A store that lost only its player file
    /// gets a new one of these; a player who had played the first level is still not new.)
    /// </summary>
    private static bool SavedAsNew()
    {
        if (!VxSaveLoad.StoreOn) return false;
        var player = VxSaveLoad.Store!.GetGameState(VxSaveLoad.PLAYER);
        if (player.IsEmpty() || player.GetBool((int)SyncData_Player.Keys.WasSavedInLevel)) return false;
        if (!string.Equals(player.GetString((int)SyncData_Player.Keys.SavedInLevelId), LevelID, StringComparison.Ordinal)) return false;
        return !FirstLevelSaved();
    }

    /// <summary>Whether the store holds a board or results of the first level (it was played, here or on a machine whose saves came down).</summary>
    private static bool FirstLevelSaved() =>
        VxSaveLoad.HasGameData(VxSaveLoad.GetLevelFileName(LevelID)) || VxSaveLoad.HasGameData(VxSaveLoad.GetLevelStatsFileName(LevelID));

    /// <summary>
    /// The place to go back to that a player-data record saves when it is gathered outside a level: the first level
    /// while the player is new, otherwise none (home).
    /// </summary>
    internal static string PlaceSavedOutsideLevels => IsNew && !FirstLevelSaved() ? LevelID : "";

    /// <summary>A player-data record was gathered in a level or at home: from now on the saves say where the player is.</summary>
    internal static void SavedInAPlace() => IsNew = false;

    internal static void ResetForTests()
    {
        VxSyncManagerSQLite.NewGameStarting -= OnNewGameStarting;
        SaveStartedThisRun = false;
        IsNew = false;
        InFirstLevel = true;
    }
}
