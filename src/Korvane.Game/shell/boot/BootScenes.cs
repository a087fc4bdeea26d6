using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The scenes of the start: the first scene with its <see cref="AppLoader"/>, the loader scene with <see cref="Game"/>
/// (kept across every later switch) and the loading screen, the level scene that opens the home camp once the data
/// are loaded, and the error scene.
/// </summary>
public static class BootScenes
{
    /// <summary>Raised when the camp in the level scene is built and playing.</summary>
    public static event Action<CampSession, CampLoader>? CampReady;

    /// <summary>Registers the four scenes with the running engine.</summary>
    public static void RegisterAll()
    {
        Scenes.Register(AppLoader.SceneName, BuildFirstScene);
        Scenes.Register(Game.GameLoaderSceneName, BuildLoaderScene);
        Scenes.Register(Game.LevelSceneName, BuildLevelScene);
        Scenes.Register(Game.ErrorSceneName, Game.BuildErrorScene);
        Scenes.Register(Game.SceneName(SceneID.Scene_WorldMap), WorldMapScene.Build);
        Scenes.Register(Game.SceneName(SceneID.Scene_WorldMapEmpty), WorldMapScene.BuildEmpty);
        WorldMapScene.RegisterTemplates();
        Scenes.Register(Game.SceneName(SceneID.Scene_Camp), FriendCampScene.Build);
        TileScreens.Register();
    }

    /// <summary>
    /// The first scene: the <see cref="AppLoader"/>, under the loading screen as it stands at 0 %. So the window's first
    /// frame is the loading screen, drawn before the loader scene's heavy first frame (the popup layer, the services'
    /// boot); the loader scene builds its own, which looks the same, from the art and glyphs this one drew. The windowed
    /// game spreads the screen's first-time costs over frames of their own: the art's tables, then the atlas's first
    /// page, then the screen built unseen, then its first drawing.
    /// </summary>
    public static void BuildFirstScene(Scene scene)
    {
        _ = scene;
        var first = new SceneNode("AppLoader").AddComponent<AppLoader>();
        if (!LoadPacing.SharesFrames)
        {
            BuildFirstScreen();
            return;
        }
        GameLoader? unseen = null;
        first.FramePieces.Add(ArtLibrary.ReadyTables);
        first.FramePieces.Add(ArtLibrary.OpenFirstPage);
        first.FramePieces.Add(() => { unseen = BuildFirstScreen(); unseen.Node.SetActive(false); });
        first.FramePieces.Add(() => unseen?.Node.SetActive(true));
    }

    // It only shows: the loader scene's screen is the one that follows the load and sends the player on.
    private static GameLoader BuildFirstScreen()
    {
        var screen = GameLoader.Create();
        screen.Enabled = false;
        return screen;
    }

    public static void BuildLoaderScene(Scene scene)
    {
        _ = scene;
        // The popups' layer outlives every scene; dialogs queue on it.
        Game.EnsurePersistentUi();
        var camera = new SceneNode("Loader Camera") { Tag = "MainCamera", Position = new System.Numerics.Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Color.FromHex("3f8fb8");
        var screen = GameLoader.Create();
        var node = new SceneNode("Game");
        SceneNode.DontDestroyOnLoad(node);
        var game = node.AddComponent<Game>();
        ThinkingAnalyticsCustom.Ensure();
        game.LoadingScreen = screen;
        game.Transition = TransitionScreen.Create();
        GameLoader.Host = new ShellLoaderHost(game);
    }

    /// <summary>
    /// The place the switch asked for, built from its save (or its map) behind the transition screen: the home camp,
    /// or an away level through the level load, each with the same camera, input, HUD and autosave.
    /// </summary>
    public static void BuildLevelScene(Scene scene)
    {
        _ = scene;
        // The previous place is gone with its scene and the camp builds now, so popups may open again (its own
        // set-up shows some); the registries were emptied as the old scene went.
        Game.IsChangingScenes = false;
        // The camp builds behind the transition screen, which shows its progress.
        // The place asked for: an away level builds through the level load, anything else is the home camp.
        var loader = CampStartup.Begin(Game.Instance?.m_nextLevelID, (fraction, _) => Game.Instance?.SetScreenTransitionProgress(Game.BuildProgress(fraction), ""), dataLoaded: Game.IsLoaded);
        loader.Ready += session =>
        {
            if (session.Board.m_ownerLevel is { IsAHomeArea: true }) VxAlarmClockManager.OnEnterHome();
            try { CampReady?.Invoke(session, loader); }
            catch (Exception e) { EngineLog.Exception(e, "camp ready"); }
        };
    }

    internal static void ResetForTests() => CampReady = null;
}
