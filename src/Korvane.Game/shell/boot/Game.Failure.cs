using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The failure popup: start-up cannot go on, or the save store reported an error it cannot recover from.</summary>
public partial class Game
{
    public const string FailureTitle = "Korvane cannot go on";
    public const string FailureQuit = "Quit";

    /// <summary>The failure popup on screen, or null.</summary>
    public SaveDialog? fatalFailurePopup => failurePopup is { IsOpen: true } ? failurePopup : null;

    private SaveDialog? failurePopup;

    /// <summary>The boot cannot go on: the popup shows why, and nothing of the game runs any more.</summary>
    public void ShowFatalFailurePopup()
    {
        SaveAnalytics.SendSaveEvent("fatal_error");
        BootFailed = true;
        Enabled = false;
        OpenFailurePopup();
    }

    /// <summary>The running level met a fault it cannot play past; <see cref="CloseFailurePopup"/> lets the game go on.</summary>
    public void ShowFailurePopup()
    {
        Enabled = false;
        OpenFailurePopup();
    }

    public void CloseFailurePopup()
    {
        Enabled = true;
        failurePopup?.Close();
        failurePopup = null;
    }

    /// <summary>The save store stopped on an error: the error scene replaces the current one and shows the popup.</summary>
    public void OnSyncError(string errorCode, string errorMessage)
    {
        _ = errorCode;
        _ = errorMessage;
        SaveAnalytics.SendSaveEvent("sync_error_event");
        Enabled = false;
        GameState = GameStateID.Error;
        CurrentLevel = null;
        m_previousScene = m_currentScene;
        m_currentScene = global::Zarvo.Korvane.SceneID.Scene__Error;
        if (Scenes.Exists(ErrorSceneName)) Scenes.LoadScene(ErrorSceneName);
        else OpenFailurePopup();
    }

    /// <summary>The error scene: nothing but the failure popup.</summary>
    public static void BuildErrorScene(Scene scene)
    {
        _ = scene;
        Instance?.OpenFailurePopup();
    }

    /// <summary>What the popup says: what failed and where the saves are; they are left as they were.</summary>
    public static string FailureMessage()
    {
        string reason = FatalFailure.Current is { } f ? f.Message : "the save file could not be opened or read";
        string path = VxSaveStorage.TryGetDatabaseInfo(out var info, out _) ? info.dbPath : "(no save folder)";
        return "The game stopped to keep your saves safe: " + reason + "\nSave file: " + path
            + "\nNothing was changed or deleted. Close other copies of the game, check the folder, then start again.";
    }

    private void OpenFailurePopup()
    {
        if (failurePopup is { IsOpen: true }) return;
        failurePopup = SaveDialog.Show(FailureTitle, FailureMessage(),
            new SaveDialog.Choice(FailureQuit, () => { if (Engine.IsRunning) Engine.Current.RequestQuit(); }));
    }
}
