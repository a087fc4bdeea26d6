using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The app's lifecycle (pause, resume, quit) and the online check.</summary>
public partial class Game
{
    public const int k_numLevelUnlocksBeforeRatingPrompt = 24;
    public const float ONLINE_CHECK_INTERVAL = 120;

    public static bool IsShuttingDown;

    /// <summary>Returns from the background in this run.</summary>
    public static int _appToBackgroundCount;

    /// <summary>Asks the backend whether this account is still online here: true valid, false not valid; null when the check failed.</summary>
    internal static Action<Action<bool?>> AskOnlineCheck = DefaultOnlineCheck;

    /// <summary>Without a server there is no one to ask: the check simply finds nothing.</summary>
    private static void DefaultOnlineCheck(Action<bool?> answer)
    {
        if (!BackendEndpoints.IsOnline) { answer(null); return; }
        AskTheServer(answer);
    }

    // Apart from the offline answer, so that only a start with a server makes the answer's closures.
    private static void AskTheServer(Action<bool?> answer) =>
        VxServices.GetCRMService().OnlineCheck(valid => answer(valid), () => answer(null));

    private bool onlineCheckRunning, onlineCheckPending;
    // The check's wait and its answer are made once: the check runs every two minutes in every scene.
    private static readonly WaitForSecondsRealtime OnlineCheckWait = new(ONLINE_CHECK_INTERVAL);
    private Action<bool?>? onlineAnswer;

    /// <summary>Set once the account was found in use elsewhere; the game has stopped.</summary>
    public bool IsOffLine { get; private set; }

    protected override void OnApplicationPause(bool paused) => HandlePause(paused);
    protected override void OnApplicationFocus(bool focused) => HandleFocus(focused);
    protected override void OnApplicationQuit()
    {
        QuitSaves.NoteGame(IsLoaded);
        RunShutdownTasks();
    }

    /// <summary>Going to the background saves; coming back loads nothing.</summary>
    public void HandlePause(bool paused)
    {
        if (paused)
        {
            SaveCurrentSceneAndPlayerData(false, "pause");
            Notifications?.ScheduleNotifications();
            VxSaveLoad.cloudManager?.OnApplicationPause();
            return;
        }
        Notifications?.ClearAllNotifications();
        if (GameState is GameStateID.InLevel or GameStateID.WorldMap) StartRoutine(VxMessageManager.Instance.WaitAndFetchMessageData());
        GamixCustomEventSender.Application_UnSuspended();
        _appToBackgroundCount++;
        Components.AndroidBackPathItem.ResetAndInitStack();
    }

    /// <summary>On the desktop losing the focus is the nearest thing to going to the background: it saves the same way.</summary>
    public void HandleFocus(bool focused)
    {
        if (focused) return;
        SaveCurrentSceneAndPlayerData(false, "focus lost");
        if (IsLoaded) ThinkingAnalyticsCustom.Logout();
    }

    public void RunShutdownTasks()
    {
        if (IsShuttingDown) return;
        IsShuttingDown = true;
        EngineLog.Debug("Shutting Down...");
        SaveCurrentSceneAndPlayerData(false, "quit");
        VxSaveLoad.cloudManager?.OnApplicationPause();
    }

    public void AndroidQuitConfirmed()
    {
        RunShutdownTasks();
        if (Engine.IsRunning) Engine.Current.RequestQuit();
    }

    // ------------------------------------------------------------------ the quit's save outside a camp

    public const string QuitSaveFailedTitle = "Your progress could not be saved";

    private bool quitSaveAllowed, quitSaveRescued;
    private SaveDialog? quitSaveDialog;
    private System.Collections.IEnumerator? quitSaveRetry;

    /// <summary>The save-failure dialog of a quit outside a camp, or null.</summary>
    public SaveDialog? QuitSaveDialog => quitSaveDialog is { IsOpen: true } ? quitSaveDialog : null;

    protected override void Start() => Application.WantsToQuit += OnWantsToQuit;

    /// <summary>
    /// A quit outside a camp (on the world map, between two places) saves the player's records first, as the camp's
    /// own quit does: when they cannot be written the quit waits behind the save-failure dialog, which keeps trying;
    /// with no one to ask, or asked again while the dialog shows, the rescue copy is taken and the quit goes ahead.
    /// </summary>
    private bool OnWantsToQuit()
    {
        if (IsDestroyed || !ReferenceEquals(Instance, this) || quitSaveAllowed) return true;
        QuitSaves.NoteGame(IsLoaded);
        // The camp, or the level played on its board, answers for its own quit.
        if (CampSession.Current is { Board.IsDestroyed: false }) return true;
        if (!IsLoaded || SaveLoad.SAVE_DISABLED) return AllowQuitSave();
        // Behind the failure popup, or with the store stopped, no retry can help: what is unwritten goes to the rescue copy.
        if (StoppedBecause is not null || VxSyncManager.Instance is { IsStopped: true })
        {
            if (!QuitSaves.AllWritten()) QuitSaves.TakeRescueCopy();
            return AllowQuitSave();
        }
        if (QuitSaveDialog is not null)
        {
            EngineLog.Warning("[Game] Asked to quit again while the save could not be written: quitting without saving.");
            if (!quitSaveRescued) QuitSaves.TakeRescueCopy();
            return AllowQuitSave();
        }
        if (QuitSaveWritten()) return AllowQuitSave();
        if (CampSession.Unattended)
        {
            QuitSaves.TakeRescueCopy();
            return AllowQuitSave();
        }
        ShowQuitSaveFailed(null);
        return false;
    }

    /// <summary>The quit's save of the current place and the player's records; true when the store holds nothing unwritten.</summary>
    private bool QuitSaveWritten()
    {
        if (!IsShuttingDown) RunShutdownTasks();
        else SaveCurrentSceneAndPlayerData(false, "quit");
        return QuitSaves.AllWritten();
    }

    private bool AllowQuitSave()
    {
        quitSaveAllowed = true;
        CloseQuitSaveDialog();
        return true;
    }

    private void ShowQuitSaveFailed(string? stillFailing)
    {
        var store = VxSyncManager.Instance;
        string reason = store is { ErrorCode.Length: > 0 } ? store.ErrorCode + ": " + store.ErrorMessage : "the save file refused the write";
        string message = (stillFailing ?? "Your latest progress could not be written to its save file.")
            + "\nSave file: " + CampSave.StorePath
            + "\nReason: " + reason
            + "\nThe game keeps trying every " + CampSession.RetrySeconds + " s. Quitting without saving keeps a rescue copy that is taken in at the next start.";
        EngineLog.Error("[Game] The progress could not be saved at quit (" + reason + "); waiting for the player to try again or quit without saving.");
        var choices = new[]
        {
            new SaveDialog.Choice(CampSession.TryAgain, OnQuitSaveTryAgain),
            new SaveDialog.Choice(CampSession.QuitWithoutSaving, OnQuitWithoutSaving),
        };
        if (quitSaveDialog is { IsOpen: true }) quitSaveDialog.Set(QuitSaveFailedTitle, message, choices);
        else quitSaveDialog = SaveDialog.Show(QuitSaveFailedTitle, message, choices);
        if (quitSaveRetry is null) StartRoutine(quitSaveRetry = RetryQuitSave());
    }

    /// <summary>While the dialog shows, the save is tried again every few seconds; once it is written the quit goes ahead.</summary>
    private System.Collections.IEnumerator RetryQuitSave()
    {
        while (QuitSaveDialog is not null && !quitSaveRescued)
        {
            yield return new WaitForSecondsRealtime(CampSession.RetrySeconds);
            if (QuitSaveDialog is null || quitSaveRescued) break;
            if (QuitSaveWritten()) QuitAfterQuitSave();
        }
        quitSaveRetry = null;
    }

    private void OnQuitSaveTryAgain()
    {
        if (QuitSaveWritten()) QuitAfterQuitSave();
        else ShowQuitSaveFailed("Still not saved: your latest progress could not be written to its save file.");
    }

    private void OnQuitWithoutSaving()
    {
        quitSaveRescued = true;
        bool rescued = QuitSaves.TakeRescueCopy();
        string message = rescued
            ? "A rescue copy of your unsaved progress was written to:\n" + QuitSaves.RescuePath + "\nThe game takes it in when it starts next."
            : "No rescue copy could be written: the progress since your last save is lost.\nSave file: " + CampSave.StorePath;
        quitSaveDialog?.Set(rescued ? "Quitting without saving" : "Your progress is lost", message,
            [new SaveDialog.Choice(CampSession.QuitNow, QuitAfterQuitSave)]);
    }

    private void QuitAfterQuitSave()
    {
        AllowQuitSave();
        if (Engine.IsRunning) Engine.Current.RequestQuit();
    }

    private void CloseQuitSaveDialog()
    {
        quitSaveDialog?.Close();
        quitSaveDialog = null;
    }

    // ------------------------------------------------------------------ the online check

    /// <summary>Starts the online check once per run; later level loads find it running.</summary>
    public void StartOnlineCheck()
    {
        StartHotUpdateChecks();
        if (onlineCheckRunning) return;
        onlineCheckRunning = true;
        StartRoutine(OnlineCheck());
    }

    public IEnumerator OnlineCheck()
    {
        while (waitForCoreBootCompleted)
        {
            CheckOnlineNow();
            yield return OnlineCheckWait;
        }
        onlineCheckRunning = false;
    }

    /// <summary>One turn of the online check: asks unless an answer is still awaited (or the guide's forced steps run).</summary>
    public void CheckOnlineNow()
    {
        if (!waitForCoreBootCompleted || onlineCheckPending || !IsGuideFinished()) return;
        onlineCheckPending = true;
        try { AskOnlineCheck(onlineAnswer ??= OnOnlineAnswer); }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            EngineLog.Info("[Game] The online check could not be asked: " + e.Message);
            onlineCheckPending = false;
        }
    }

    private void OnOnlineAnswer(bool? valid)
    {
        {
            // Only a well-formed, signed "not online" answer stops the game; a failed check just ends.
            if (valid == false) OffLine();
            else onlineCheckPending = false;
        }
    }

    /// <summary>The account is in use on another device: the game stops behind a popup whose button ends the app.</summary>
    public void OffLine()
    {
        if (IsOffLine) return;
        IsOffLine = true;
        PausedByPlayer = true;
        if (PopupManager.Exists) PopupManager.Instance?.HideAllPopups();
        waitForCoreBootCompleted = false;
        var d = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Misc/Cloud_Save_Tips_Same_UID_Title"),
            ScriptLocalization.Get("Misc/Cloud_Save_Tips_Same_UID_Body"), ScriptLocalization.Get("Dialogs/CloudSave_Upload_KeepLocalButton"), true);
        d.ReactBackButton = false;
        d.ReactExternalTap = false;
        d.SetOnCloseOrCancel(AndroidQuitConfirmed);
        IsOpenBackButton = true;
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ the pre-rating prompt

    /// <summary>The rating component's own rule for a prompt (the platform has no store prompt; tests set it).</summary>
    public static Func<bool> RatingWanted = () => true;

    /// <summary>Shows the pre-rating prompt when the rating component asks for one and at least 24 levels were won.</summary>
    public bool TryShowRatingDialog()
    {
        if (!RatingWanted() || LevelDataManager.GetNumLevelsWon() < k_numLevelUnlocksBeforeRatingPrompt) return false;
        ShowPreRateDialog();
        return true;
    }

    public static void ShowPreRateDialog()
    {
        var d = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Script/Dialog_PreRate_Title"),
            ScriptLocalization.Get("Script/Dialog_PreRate_Body"), ScriptLocalization.Get("Script/Dialog_PreRate_Lots") + " :)",
            ScriptLocalization.Get("Script/Dialog_PreRate_Meh") + " :|", Event_PreRatingDialog_Response_YES, Event_PreRatingDialog_Response_NO,
            null, false, true, true);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    internal static void ResetLifecycleForTests()
    {
        IsShuttingDown = false;
        IsOpenBackButton = false;
        _appToBackgroundCount = 0;
        AskOnlineCheck = DefaultOnlineCheck;
        RatingWanted = () => true;
        NetworkAvailable = () => BackendEndpoints.IsOnline;
        ShowObjectDetailPopup = ShowPlainItemCard;
        ShowPassItemDetails = Component_PassCheck_ItemDetailView.ShowPassItem;
        NotificationPrompt.ResetForTests();
        ResetHotUpdateForTests();
        ResetFailureForTests();
        QuitSaves.ResetForTests();
    }
}

/// <summary>
/// The prompt that asks for notification permission, with its per-trigger counters and the day the player last
/// refused it. The refusal is kept as a date, so the same day of a later year does not block the prompt.
/// </summary>
public static class NotificationPrompt
{
    public const string RejectedDayKey = "kPlayerPrefs_HasNoticeRejected";
    public const string RejectedDateKey = "kPlayerPrefs_HasNoticeRejectedDate";
    public const int MinPlayerLevel = 8;

    /// <summary>Today by the device's UTC clock.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>The player's level; the system permission and the player's setting (this platform asks no system).</summary>
    public static Func<int> PlayerLevel = () => PlayerLevelManager.GetCurrentLevel(LevelDataManager.TotalStarsEarned);
    public static Func<bool> PermissionGranted = static () => PushPermission.Current.HasPermission();
    public static bool LocalNotificationsOn;

    /// <summary>True when the prompt was shown.</summary>
    public static bool TryAsk(string header, string body, string buttonYes, string buttonNo, string save)
    {
        if (!Game.IsGuideFinished() || PlayerLevel() < MinPlayerLevel) return false;
        int left = Preferences.GetInt(save, 2);
        if (left == 0 || RefusedToday() || PermissionGranted() && LocalNotificationsOn) return false;
        // Yes asks for the permission; No has no action of its own, and closing or cancelling counts as a refusal.
        var d = ModalDialog3ButtonDef.Simple3Button(ScriptLocalization.Get(header), ScriptLocalization.Get(body),
            ScriptLocalization.Get(buttonYes), ScriptLocalization.Get(buttonNo), ShowNotificationSystemPermissionApplication, null, Refuse, true);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
        Preferences.SetInt(save, left - 1);
        Preferences.Save();
        return true;
    }

    /// <summary>Asks the system for the permission (the desktop has no such prompt; tests drive it).</summary>
    public static Action RequestSystemPermission = () => EngineLog.Info("[Notifications] This platform asks no system permission.");

    /// <summary>The system permission was asked for in this run.</summary>
    public static bool PermissionAsked { get; private set; }

    /// <summary>Set when the player was sent to the system's settings page for the app.</summary>
    public static int SettingsPageOpenings { get; private set; }

    public static void ShowNotificationSystemPermissionApplication()
    {
        PermissionAsked = true;
        RequestSystemPermission();
        Game.Instance?.StartRoutine(TryNotificationsPermissionApplication(true));
    }

    /// <summary>A second after asking: a granted permission switches local notifications to <paramref name="toggleLocalNot"/>, a refused one leads to the settings.</summary>
    public static System.Collections.IEnumerator TryNotificationsPermissionApplication(bool toggleLocalNot)
    {
        yield return new WaitForSeconds(1);
        if (!PermissionGranted()) { GoToSetting(); yield break; }
        if (Game.Instance?.Notifications is { } notifications) notifications.isLocalNotificationsOn = toggleLocalNot;
        else LocalNotificationsOn = toggleLocalNot;
    }

    /// <summary>After a refused system prompt, the app's settings page (the desktop has none to open).</summary>
    public static void GoToSetting()
    {
        if (!PermissionAsked || PermissionGranted()) return;
        SettingsPageOpenings++;
        EngineLog.Info("[Notifications] Notifications are off for Korvane; they can be switched on in the system's settings.");
    }

    public static bool RefusedToday()
    {
        var today = UtcNow().Date;
        var stored = Preferences.GetString(RejectedDateKey, "");
        if (stored.Length > 0)
            return DateTime.TryParseExact(stored, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) && day == today;
        // A refusal kept by an older version holds only its day of the year.
        int old = Preferences.GetInt(RejectedDayKey, -1);
        return old == today.DayOfYear;
    }

    public static void Refuse()
    {
        var today = UtcNow().Date;
        Preferences.SetString(RejectedDateKey, today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Preferences.SetInt(RejectedDayKey, today.DayOfYear);
        Preferences.Save();
    }

    internal static void ResetForTests()
    {
        UtcNow = () => DateTime.UtcNow;
        PlayerLevel = () => PlayerLevelManager.GetCurrentLevel(LevelDataManager.TotalStarsEarned);
        PermissionGranted = () => false;
        LocalNotificationsOn = false;
        PermissionAsked = false;
        SettingsPageOpenings = 0;
        RequestSystemPermission = () => EngineLog.Info("[Notifications] This platform asks no system permission.");
    }
}
