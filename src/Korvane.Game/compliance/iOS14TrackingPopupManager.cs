using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The tracking pre-prompts of the tracking AB test: the first and day-3 prompts (which hold the data load while
/// they are up), the cloud settings' prompt before Facebook connects, the imitation of the system question that
/// records the answer, and the days-played counter. Nothing here tracks anyone: the answer is only stored.
/// </summary>
public static class iOS14TrackingPopupManager
{
    public const int EARLY_RETENTION_DAY = 3;
    public const string LEVEL_7_ID = "Level_Grasslands_3";

    public const string TrackingEnabledKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_ENABLED;
    public const string TrackingDecidedKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_DECIDED;
    public const string DecidedOnCloudSaveKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_DECIDED_ON_CLOUD_SAVE;
    public const string FirstRegularPopupShownKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_FIRST_REGULAR_POPUP_SHOWN;
    public const string RetentionPopupShownKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_RETRIGGER_RETENTION_POPUP_SHOWN;
    public const string Level7ExitedKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_LEVEL_7_EXITED;
    public const string FirstDayPlayedKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_FIRST_DAY_PLAYED;
    public const string LastDayPlayedKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_LAST_DAY_PLAYED;
    public const string DaysPlayedKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_DAYS_PLAYED;
    public const string ContinueClickCountKey = KZConsts.iOS14TrackingTestKeys.IOS14_TRACKING_CONTINUE_CLICK_COUNT;

    /// <summary>Frames a blocking prompt may be missing from the screen before the wait gives up on it.</summary>
    public const int MissingPopupFrames = 300;

    public static string AnalyticEventType = "";
    public static bool AnalyticEventTrigger;
    private static bool waiting;
    private static int missingFrames;

    /// <summary>The blocking prompt or its imitation is up: the data load and the main loop wait.</summary>
    public static bool waitingForPopup => WaitingForPopup();

    /// <summary>The local clock the day counter reads (tests set it).</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    private static readonly string[] AllKeys = [TrackingEnabledKey, TrackingDecidedKey, DecidedOnCloudSaveKey, FirstRegularPopupShownKey, RetentionPopupShownKey,
        Level7ExitedKey, FirstDayPlayedKey, LastDayPlayedKey, DaysPlayedKey, ContinueClickCountKey];

    public static void InitTrackingValues(bool overwrite)
    {
        var store = Store;
        if (store is null || (store.HasKey(TrackingEnabledKey) && !overwrite)) return;
        foreach (var key in new[] { TrackingEnabledKey, TrackingDecidedKey, DecidedOnCloudSaveKey, FirstRegularPopupShownKey, RetentionPopupShownKey, Level7ExitedKey })
            store.SetBool(key, false);
        store.SetString(FirstDayPlayedKey, "");
        store.SetString(LastDayPlayedKey, "");
        store.SetInt(DaysPlayedKey, 1);
        store.SetInt(ContinueClickCountKey, 0);
        store.PersistData();
    }

    public static void ResetTrackingValues()
    {
        var store = Store;
        if (store is null) return;
        foreach (var key in AllKeys) store.Remove(key);
        store.PersistData();
    }

    public static void Init()
    {
        SetDayPlayed();
        SetWaitingForFirstPopup(false);
    }

    // Dates are kept in the invariant round-trip form, so a change of the machine's language reads them the same.
    private static string Text(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    private static DateTime? Read(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : null;

    /// <summary>Counts distinct local calendar days on which the game was started; a clock set back counts nothing.</summary>
    public static void SetDayPlayed()
    {
        var store = Store;
        if (store is null) return;
        var now = Now();
        if (string.IsNullOrEmpty(GetFirstDayPlayed())) store.SetString(FirstDayPlayedKey, Text(now));
        if (string.IsNullOrEmpty(GetLastDayPlayed())) store.SetString(LastDayPlayedKey, Text(now));
        // A date that does not read (an older form) counts as today.
        var last = Read(GetLastDayPlayed()) ?? now;
        int days = GetDaysPlayed();
        if (last.Year == now.Year && last.Month == now.Month && last.Day == now.Day)
        {
            store.SetInt(DaysPlayedKey, days);
            Log("SetDayPlayed - Days played " + days + " (same day)");
        }
        else if (now > last)
        {
            store.SetInt(DaysPlayedKey, ++days);
            Log("SetDayPlayed - Days played " + days);
        }
        else Log("SetDayPlayed - Current date is earlier than Last played; do we have a clock cheat? - Days played " + days);
        store.SetString(LastDayPlayedKey, Text(now));
        Log("SetDayPlayed - Last Day " + Text(last));
    }

    public static void SetAnalyticEventInfo(string type, bool isRetrigger)
    {
        AnalyticEventType = type ?? "";
        AnalyticEventTrigger = isRetrigger;
    }

    public static void FirstRegular_Trigger(bool isFirstLaunchTrigger)
    {
        _ = isFirstLaunchTrigger;
        Log("Variant1_First_Regular_Trigger");
        RegularTrigger(FirstRegularPopupShownKey, iOS14TrackingPopupABTest.GetFirstTriggerPopupText());
    }

    public static void Retention_Retrigger()
    {
        Log("Variant1_Regular_Retrigger");
        RegularTrigger(RetentionPopupShownKey, iOS14TrackingPopupABTest.GetReTriggerPopupText());
    }

    private static void RegularTrigger(string shownKey, string[] text)
    {
        var store = Store;
        if (store is null || GetTrackingDecided() || store.GetBool(shownKey, false)) return;
        // The wait begins only once the prompt is up: a prompt that cannot show holds nothing.
        if (!Show_iOSTracking_Popup_A_General(Part(text, 0), Part(text, 1))) return;
        SetWaitingForFirstPopup(true);
        store.SetBool(shownKey, true);
        SendEvent(false, "visible");
    }

    public static void CloudSave_Retrigger()
    {
        Log("Variant1_CloudSave_Retrigger");
        if (Store is not { } store || store.GetBool(TrackingDecidedKey, true)) return;
        var text = iOS14TrackingPopupABTest.GetCloudSettingsPopupText();
        if (!Show_iOSTracking_Popup_A_Cloud(Part(text, 0), Part(text, 1))) return;
        if (iOS14TrackingPopupABTest.IsInEarlyGameVariant()) store.SetBool(FirstRegularPopupShownKey, true);
        SendEvent(false, "visible");
    }

    // ---- the triggers of the camp and the world map -------------------------------------------------------------

    /// <summary>The camp is ready: the second garden entry and the level-7 exit fire the first prompt; the stamina watcher may start.</summary>
    public static bool OnHomeLevelReady()
    {
        if (iOS14TrackingPopupABTest.CanTrigger_GardenEntranceTrigger())
        {
            SetAnalyticEventInfo(KZConsts.iOS14TrackingAnalyticEventTypes.GARDEN_SECOND_TIME, false);
            FirstRegular_Trigger(false);
        }
        TryLevelExitedTrigger();
        return iOS14TrackingPopupABTest.CanTrigger_OutOfStaminaTrigger();
    }

    /// <summary>The world map is loaded: the level-7 exit fires the first prompt.</summary>
    public static void OnWorldMapLoaded() => TryLevelExitedTrigger();

    private static void TryLevelExitedTrigger()
    {
        if (!iOS14TrackingPopupABTest.CanTrigger_LevelExitedTrigger()) return;
        SetAnalyticEventInfo(KZConsts.iOS14TrackingAnalyticEventTypes.EXIT_LEVEL_7, false);
        FirstRegular_Trigger(false);
    }

    /// <summary>In the early-game variant, leaving level 7 through its options (or finishing the bring-home menu) is noted.</summary>
    public static void MarkLevel7Exited()
    {
        if (iOS14TrackingPopupABTest.IsInEarlyGameVariant()) Store?.SetBool(Level7ExitedKey, true);
    }

    /// <summary>In the early-game variant, each entry into a camp from the level card counts.</summary>
    public static void CountHomeEntry()
    {
        if (iOS14TrackingPopupABTest.IsInEarlyGameVariant() && Store is { } store) store.SetInt(ContinueClickCountKey, store.GetInt(ContinueClickCountKey, 0) + 1);
    }

    private static string Part(string[] parts, int i) => i < parts.Length ? parts[i] : "";

    public static bool Show_iOSTracking_Popup_A_General(string header, string description) =>
        Show(Modal_iOS14TrackingPrePrompt.GeneralTemplate, header, description, "Show Tracking Pre-prompt iOSTracking_Popup_A_General Popup");

    public static bool Show_iOSTracking_Popup_A_Cloud(string header, string description) =>
        Show(Modal_iOS14TrackingPrePrompt.CloudTemplate, header, description, "Show Tracking Pre-prompt iOSTracking_Popup_A_Cloud Popup");

    public static bool ShowFakeNativePopup() => Show(Modal_iOS14FakeNativeTracking.Template, "", "", "Show Fake Native Tracking Popup");

    private static bool Show(string template, string header, string description, string log)
    {
        TrackingPopups.RegisterTemplates();
        var d = new PopupDefinition(template).SetTextOverrides(header, description);
        d.SetShowBackDrop(true, template == Modal_iOS14FakeNativeTracking.Template ? PopupDefinition.BackdropMode.Transparent : PopupDefinition.BackdropMode.Normal);
        try { PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning("[iOS14] The prompt " + template + " could not show: " + e.Message);
            return false;
        }
        missingFrames = 0;
        Log(log);
        return true;
    }

    internal static void SendEvent(bool native, string step) => VxAnalyticsHelper.SendIOS14PopupEvent(AnalyticEventTrigger, native, AnalyticEventType, step);

    public static bool GetTrackingEnabled() => Store?.GetBool(TrackingEnabledKey, false) ?? false;
    public static void SetTrackingEnabled(bool v) => Store?.SetBool(TrackingEnabledKey, v);
    public static bool GetTrackingDecided() => Store?.GetBool(TrackingDecidedKey, false) ?? false;
    public static void SetTrackingDecided(bool v) => Store?.SetBool(TrackingDecidedKey, v);
    public static string GetFirstDayPlayed() => Store?.GetString(FirstDayPlayedKey, "") ?? "";
    public static string GetLastDayPlayed() => Store?.GetString(LastDayPlayedKey, "") ?? "";
    public static int GetDaysPlayed() => Store?.GetInt(DaysPlayedKey, 1) ?? 1;
    public static bool Condition_RetentionDay(int day) => GetDaysPlayed() == day;

    public static void SetWaitingForFirstPopup(bool value)
    {
        waiting = value;
        missingFrames = 0;
    }

    /// <summary>
    /// Whether a blocking prompt is up. Asked once a frame while something waits: a prompt missing from the screen
    /// for a few seconds (its popup never came up or was taken away) ends the wait, so the load never hangs on it.
    /// </summary>
    public static bool WaitingForPopup()
    {
        if (!waiting) return false;
        if (TrackingPopups.IsUp) { missingFrames = 0; return true; }
        if (++missingFrames < MissingPopupFrames) return true;
        EngineLog.Warning("[iOS14] The tracking prompt is not on screen; the load goes on.");
        SetWaitingForFirstPopup(false);
        return false;
    }

    public static void Log(string text) => EngineLog.Info("[iOS14] " + text);

    internal static void ResetTriggersForTests()
    {
        AnalyticEventType = "";
        AnalyticEventTrigger = false;
        SetWaitingForFirstPopup(false);
        Now = () => DateTime.Now;
    }
}
