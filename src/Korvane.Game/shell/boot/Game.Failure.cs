using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The failure popup: start-up cannot go on (the save store cannot be opened or read, or a file of the game's content
/// is broken), or the save store reported an error it cannot recover from. It says what failed and where, and its one
/// button quits; a run that ends behind it counts as stopped (the App ends with a non-zero exit code).
/// </summary>
public partial class Game
{
    public const string FailureTitle = "Korvane cannot go on";
    public const string FailureQuit = "Quit";

    /// <summary>Less free space than this where the saves live counts as a full disk in the popup's message.</summary>
    public const long FullDiskBytes = 1 << 20;

    /// <summary>The failure popup on screen, or null.</summary>
    public SaveDialog? fatalFailurePopup => failurePopup is { IsOpen: true } ? failurePopup : null;

    /// <summary>What the failure popup said, once it was shown in this run; null while it never was.</summary>
    public static string? StoppedBecause { get; private set; }

    /// <summary>A broken file of the game's content that stopped the start (its path and what is wrong with it), or null.</summary>
    public static (string File, string Why)? BrokenContent { get; private set; }

    private SaveDialog? failurePopup;

    /// <summary>The boot cannot go on: the popup shows why, and nothing of the game runs any more.</summary>
    public void ShowFatalFailurePopup()
    {
        SaveAnalytics.SendSaveEvent("fatal_error");
        BootFailed = true;
        Enabled = false;
        OpenFailurePopup();
    }

    /// <summary>
    /// A file of the game's content that the start needs is broken (cut, garbage or missing) and a whole round of
    /// retries is spent: the popup names it, and the start waits behind it without touching the saves. Its retries go
    /// on, so a fault that passes (a download that comes through) closes the popup again.
    /// </summary>
    public void ShowContentFailurePopup(string file, string why)
    {
        if (BrokenContent is not null) return;
        EngineLog.Error("[Game] The start waits: the game file " + file + " is broken (" + why + "); the saves are not touched.");
        ErrorReporting.RecordException("CONTENT_BROKEN", "The game file " + file + " is broken: " + why);
        BrokenContent = (file, why);
        OpenFailurePopup();
    }

    /// <summary>The content the start waited for came through after all: its popup goes and the start goes on.</summary>
    public void CloseContentFailurePopup()
    {
        if (BrokenContent is null) return;
        EngineLog.Error("[Game] The game file " + BrokenContent.Value.File + " loaded after all; the start goes on.");
        BrokenContent = null;
        CloseFailurePopup();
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
        StoppedBecause = null;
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

    /// <summary>What the popup says: what failed and where; the saves are left as they were.</summary>
    public static string FailureMessage()
    {
        string path = VxSaveStorage.TryGetDatabaseInfo(out var info, out _) ? info.dbPath : "(no save folder)";
        if (BrokenContent is { } broken)
            return "A file of the game is broken, so the game cannot start: " + broken.File + " (" + broken.Why + ")."
                + "\nYour saves were not touched: " + path
                + "\nInstall the game again (or restore that file), then start again.";
        string reason = FatalFailure.Current is { } f ? f.Message : "the save file could not be opened or read";
        string advice = FreeSpaceNear(path) is { } free && free < FullDiskBytes
            ? "The disk that holds your saves is full (" + (free / 1024) + " KB free): make room on it, then start again."
            : "Close other copies of the game, check the folder, then start again.";
        return "The game stopped to keep your saves safe: " + reason + (reason.Contains(path, StringComparison.Ordinal) ? "" : "\nSave file: " + path)
            + "\nNothing was changed or deleted. " + advice;
    }

    /// <summary>The free bytes of the file system that holds a path (the deepest mount point above it), or null.</summary>
    internal static long? FreeSpaceNear(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            DriveInfo? best = null;
            foreach (var drive in DriveInfo.GetDrives())
            {
                var root = drive.RootDirectory.FullName;
                bool holds = full == root.TrimEnd('/') || full.StartsWith(root.EndsWith('/') ? root : root + "/", StringComparison.Ordinal);
                if (holds && drive.IsReady && (best is null || root.Length > best.RootDirectory.FullName.Length)) best = drive;
            }
            return best?.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private void OpenFailurePopup()
    {
        if (failurePopup is { IsOpen: true }) return;
        var message = FailureMessage();
        StoppedBecause = message;
        failurePopup = SaveDialog.Show(FailureTitle, message,
            new SaveDialog.Choice(FailureQuit, () => { if (Engine.IsRunning) Engine.Current.RequestQuit(); }));
    }

    // ------------------------------------------------------------------ a place that could not be opened

    public const string PlaceNotOpenedTitle = "This place could not be opened";

    private string? placeNotOpened;
    private SaveDialog? placeNotice;

    /// <summary>The notice of a place that could not be opened, on screen, or null.</summary>
    public SaveDialog? PlaceNotice => placeNotice is { IsOpen: true } ? placeNotice : null;

    /// <summary>
    /// A level could not be opened (its map, its tileset or one of its bundles is broken): the world map it falls
    /// back to tells the player which file, once it is up. The level's save is kept as it was.
    /// </summary>
    public void NotePlaceNotOpened(string levelId, string? bundle = null)
    {
        var fault = (bundle is null ? null : ContentFaults.Get("bundle:" + bundle))
            ?? ContentFaults.Get("xml:" + Level.GetLevelResourceName(levelId)) ?? ContentFaults.Last;
        string name = LevelDataManager.LevelData.TryGetValue(levelId, out var data) && data.NameOnMap.Length > 0 ? data.NameOnMap : levelId;
        placeNotOpened = fault is { } f
            ? name + " could not be opened: the game file " + f.File + " is broken (" + f.Why + ").\nYour saves were not touched. Install the game again (or restore that file) to play it."
            : name + " could not be opened. Your saves were not touched.";
        EngineLog.Error("[Game] " + placeNotOpened.Replace('\n', ' '));
    }

    /// <summary>The first of a level's bundles found broken in this run, or null.</summary>
    private static string? FirstBrokenBundle(string levelId)
    {
        foreach (var set in new[] { Level.GetPrerequisiteAssetBundlesForLevel(levelId), Level.GetRequiredAssetBundlesForLevel(levelId) })
            foreach (var name in set)
                if (ContentFaults.Get("bundle:" + name) is not null) return name;
        return null;
    }

    /// <summary>Shows the notice of a place that could not be opened, if one waits (on arrival on the world map).</summary>
    public void ShowPlaceNotOpened()
    {
        if (placeNotOpened is not { } message) return;
        placeNotOpened = null;
        placeNotice?.Close();
        placeNotice = SaveDialog.Show(PlaceNotOpenedTitle, message, new SaveDialog.Choice(CampSession.Ok, () => placeNotice?.Close()));
    }

    internal static void ResetFailureForTests()
    {
        StoppedBecause = null;
        BrokenContent = null;
        ContentFaults.ResetForTests();
    }
}
