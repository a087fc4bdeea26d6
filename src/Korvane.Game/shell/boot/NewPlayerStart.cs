namespace Zarvo.Korvane;

/// <summary>
/// Where a new player goes once the data are loaded, and at which guide step: the home camp at the opening guide's
/// first step (the game's start, see <see cref="GameStart"/>), the camp past the guide (the camp's demonstrations),
/// or the first level past the guide. A returning player goes where they left the game
/// (the level they quit in, or home) at the step they saved.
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
    /// <summary>The three starts a new player can have.</summary>
    public enum StartKind
    {
        /// <summary>The game's: the home camp, the opening guide at its first step.</summary>
        CampGuide,
        /// <summary>The home camp with the guide finished (the camp's demonstrations, a fresh camp's tests).</summary>
        CampPastGuide,
        /// <summary>The chapter's first level with the guide finished.</summary>
        LevelPastGuide,
    }

    /// <summary>
    /// The start a new player gets unless told otherwise: the home camp, where the opening guide leads them from its
    /// first step (the first level comes later, from the world map).
    /// </summary>
    public const StartKind GameStart = StartKind.CampGuide;

    public static StartKind Start { get; set; } = GameStart;

    /// <summary>
    /// Whether a new player lands in the first level. Setting it picks the first level (on) or the camp (off), both
    /// past the guide.
    /// </summary>
    public static bool InFirstLevel
    {
        get => Start == StartKind.LevelPastGuide;
        set => Start = value ? StartKind.LevelPastGuide : StartKind.CampPastGuide;
    }

    /// <summary>The guide step a player without a saved step starts at.</summary>
    public static GuideStep FirstGuideStep => Start == StartKind.CampGuide ? GuideStep.Step1 : GuideStep.StepNone;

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
    /// Ends the listening and decides whether the player is new. For a new player (with the first-level start) the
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
    internal static string PlaceSavedOutsideLevels => IsNew && InFirstLevel && !FirstLevelSaved() ? LevelID : "";

    /// <summary>A player-data record was gathered in a level or at home: from now on the saves say where the player is.</summary>
    internal static void SavedInAPlace() => IsNew = false;

    internal static void ResetForTests()
    {
        VxSyncManagerSQLite.NewGameStarting -= OnNewGameStarting;
        SaveStartedThisRun = false;
        IsNew = false;
        // A test's new player lands in the first level past the guide, as before the guided camp; the guide's own
        // tests ask for the game's start.
        Start = StartKind.LevelPastGuide;
    }
}
