using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The developer tools' entry: the App finds this class by name and calls <see cref="Install"/> only with
/// <c>--dev</c> or in a Debug build, once the engine runs. It makes the developer UI root with the console and binds
/// the developer keys; without it none of them exist.
/// </summary>
public static class DevToolsInstaller
{
    /// <summary>
    /// The command classes of the console, in order. A new command class: write its public static methods, then add
    /// its type here (or call <see cref="DeveloperConsole.Register"/> on <see cref="DeveloperConsole.Current"/>).
    /// </summary>
    public static readonly List<Type> CommandClasses = [typeof(ConsoleCommands), typeof(Experiments.ExperimentCommands)];

    /// <summary>The developer options page, once installed.</summary>
    public static OptionsPageView? Options { get; private set; }

    public const string TileOptionsPanelName = "TileDevOptionsPage";

    /// <summary>The tile mini-game's options page (F10 in the tile game), once installed.</summary>
    public static OptionsPageView? TileOptions { get; private set; }

    /// <summary>Whether a scene of the tile mini-game is the one shown (its manager outlives it, so the scene decides).</summary>
    public static bool InTileGame() =>
        Enum.TryParse<Zarvo.Woolstack.E_SCENE>(Scenes.ActiveScene?.Name, out var scene) && scene != Zarvo.Woolstack.E_SCENE.Null;

    /// <summary>The console's window, once installed.</summary>
    public static DeveloperConsoleView? View { get; private set; }

    /// <summary>Installs the tools (a second call does nothing). The App calls it by reflection.</summary>
    public static void Install() => Install(echoToStandardOutput: true);

    /// <summary>Installs the tools; with the echo, each command run is also written on the standard output.</summary>
    public static void Install(bool echoToStandardOutput)
    {
        DeveloperConsole.EchoToStandardOutput = echoToStandardOutput;
        if (View is { IsDestroyed: false }) return;
        DeveloperTools.Installed = true;
        View = DeveloperConsoleView.Create();
        View.Console.Init(CommandClasses[0]);
        for (int i = 1; i < CommandClasses.Count; i++) View.Console.Register(CommandClasses[i]);
        View.Node.AddComponent<DevConsoleHudButton>();
        View.Node.AddComponent<Zarvo.Woolstack.TileLobbyCheatInstaller>();
        // The tile game's test banner: A queues one while the tile game's banners are up.
        Zarvo.Woolstack.AlarmUI.DeveloperKey = static () => Input.GetKeyDown(Key.A);
        // The farm screen's test star and prototype farm panel.
        Zarvo.Woolstack.UIFarmAreaMain.TestAddStar = static () => Zarvo.Woolstack.TileDevOptions.Current.AddTestStarAmount();
        Zarvo.Woolstack.UIFarmAreaMain.DeveloperExtras = Zarvo.Woolstack.FarmOnStage.AttachTo;
        Options = OptionsPageView.Create(View.Node, DevOptions.Current);
        TileOptions = OptionsPageView.Create(View.Node, Zarvo.Woolstack.TileDevOptions.Current, TileOptionsPanelName);
        TileOptions.Answers = InTileGame;
        Options.Answers = static () => !InTileGame();
        EngineLog.Info("[DevTools] developer tools installed: back-quote opens the console.");
    }

    /// <summary>Removes the tools again (tests).</summary>
    public static void Uninstall()
    {
        if (View is { IsDestroyed: false } view) SceneNode.Destroy(view.Node);
        View = null;
        Zarvo.Woolstack.AlarmUI.DeveloperKey = null;
        Zarvo.Woolstack.UIFarmAreaMain.TestAddStar = null;
        Zarvo.Woolstack.UIFarmAreaMain.DeveloperExtras = null;
        Options = null;
        TileOptions = null;
        DeveloperTools.Installed = false;
        DeveloperTools.ShowConsoleButtonPressed = false;
        GuiManager.MessageQueue.Clear();
    }
}
