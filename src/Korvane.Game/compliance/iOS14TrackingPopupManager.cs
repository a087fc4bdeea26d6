using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the tracking pre-prompt manager: it never shows a prompt and never waits. It keeps only the
/// stored start values the tracking test reads and writes; the privacy subsystem completes it.
/// </summary>
public static partial class iOS14TrackingPopupManager
{
    public const string TrackingEnabledKey = "melvar_ios14_tracking_enabled";
    public const string TrackingDecidedKey = "melvar_ios14_tracking_decided";
    public const string DecidedOnCloudSaveKey = "melvar_ios14_tracking_decided_on_cloud_save";
    public const string FirstRegularPopupShownKey = "melvar_ios14_first_regular_popup_shown";
    public const string RetentionPopupShownKey = "melvar_ios14_retrigger_retention_popup_shown";
    public const string Level7ExitedKey = "melvar_ios14_level_7_exited";
    public const string FirstDayPlayedKey = "melvar_ios14_first_day_played";
    public const string LastDayPlayedKey = "melvar_ios14_last_day_played";
    public const string DaysPlayedKey = "melvar_ios14_days_played";
    public const string ContinueClickCountKey = "melvar_ios14_continue_click_count";

    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    /// <summary>Whether the stored days-played count (1 when absent) is <paramref name="day"/>.</summary>
    public static bool Condition_RetentionDay(int day) => (Store?.GetInt(DaysPlayedKey, 1) ?? 1) == day;

    /// <summary>Writes the start values, unless they exist and <paramref name="overwrite"/> is false.</summary>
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

    /// <summary>Removes the ten keys.</summary>
    public static void ResetTrackingValues()
    {
        var store = Store;
        if (store is null) return;
        foreach (var key in new[] { TrackingEnabledKey, TrackingDecidedKey, DecidedOnCloudSaveKey, FirstRegularPopupShownKey, RetentionPopupShownKey,
                     Level7ExitedKey, FirstDayPlayedKey, LastDayPlayedKey, DaysPlayedKey, ContinueClickCountKey })
            store.Remove(key);
        store.PersistData();
    }
}
