using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Scenes that show the loading screen on its own, half loaded with its texts in the start-up language, and with
/// the language selector or a version popup over it: for looking at them in the window and for screenshots.
/// </summary>
public static class LoadingGallery
{
    public const string LoadingScreenScene = "LoadingScreen";
    public const string LanguageSelectorScene = "LanguageSelector";
    public const string SoftUpdateScene = "VersionSoftUpdate";
    public const string ForcedUpdateScene = "VersionForcedUpdate";

    /// <summary>The switch screen of a trip into each live event's level.</summary>
    public static readonly string[] SwitchScreenScenes = ["SwitchScreen_Wilderness", "SwitchScreen_FairyTale", "SwitchScreen_SummerTale", "SwitchScreen_HelloWeen"];

    public static readonly (string Name, Action<Scene> Build)[] Scenes =
    [
        (LoadingScreenScene, _ => Build(null)),
        (LanguageSelectorScene, _ => Build(Modal_LanguageSelector.Open)),
        (SoftUpdateScene, _ => Build(() => ShowVersion(VersionControlState.NeedSoftUpdate))),
        (ForcedUpdateScene, _ => Build(() => ShowVersion(VersionControlState.NeedForceUpdate))),
        (SwitchScreenScenes[0], _ => BuildSwitch(SecretEventTpye.Wilderness)),
        (SwitchScreenScenes[1], _ => BuildSwitch(SecretEventTpye.FairyTale)),
        (SwitchScreenScenes[2], _ => BuildSwitch(SecretEventTpye.SummerTale)),
        (SwitchScreenScenes[3], _ => BuildSwitch(SecretEventTpye.HelloWeen)),
    ];

    // The switch screen as a trip into that event's level shows it, half way.
    private static void BuildSwitch(SecretEventTpye kind)
    {
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cameraNode.AddComponent<Camera>().Background = LoadingScreenTemplate.Backdrop;
        LanguageManager.Initialize();
        var screen = TransitionScreen.Create();
        screen.Show(Game.TransitionText(Game.LoadEnteringEvent));
        screen.ShowWorldPicture(false);
        screen.ShowLevelPicture(false);
        screen.ShowSecretPicture(kind);
        screen.SetProgress(0.45f);
    }

    /// <summary>A loader that has the services and the shared bundle and never finishes loading.</summary>
    public sealed class ShowcaseHost : IGameLoaderHost
    {
        public bool GameDataLoaded => false;
        public bool ServicesReady => true;
        public bool SharedBundleLoaded => true;
        public bool TrackingPromptWaiting => false;
        public string GamePreviouslyExitedOnLevelID { get; set; } = "";
        public string HomeLevelID => "Level_Home";
        public LevelData? FindLevel(string id) => null;
        public bool IsEventLive(string levelId) => false;
        public bool IsSaveFileMapVersionCurrent(string levelId) => true;
        public void MoveSaveAside(string levelId) { }
        public void DeleteSaveFileAndBackup(string levelId) { }
        public void SendEndLevelEventForLiveEventOver(LevelData level) { }
        public void LoadLevel(string levelId) { }
        public void RequestLoadHome() { }
        public void SendLoadEvent(string name, int step) { }
        public void SendLoadEventV3(string name) { }
    }

    private static void Build(Action? then)
    {
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cameraNode.AddComponent<Camera>().Background = LoadingScreenTemplate.Backdrop;
        LanguageManager.Initialize();
        GameLoader.Host = new ShowcaseHost();
        var loader = GameLoader.Create();
        loader.SetLoadProgressTo(0.62f);
        loader.UpdateLoadingText(1f);
        // The start-up labels start empty when the scene's objects wake; the boot fills them later, as here.
        loader.Invoke(() =>
        {
            loader.VxStartupLoggingUI?.DisplayUserId("Player 8F3A-21C7");
            loader.VxStartupLoggingUI?.DisplayAppVersion(Zarvo.Framework.Core.AppSettings.VersionLabel);
            loader.VxStartupLoggingUI?.Log("Loading the game data");
        }, 0.05f);
        if (then is not null) loader.Invoke(then, 0.1f);
    }

    private static void ShowVersion(VersionControlState state)
    {
        VersionCheck.ResetRun();
        VersionCheck.Record(state);
        VersionCheck.CheckForceUpdate();
    }
}
