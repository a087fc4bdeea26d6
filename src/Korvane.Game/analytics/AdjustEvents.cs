using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// The attribution milestones: named events without properties, each sent at most once per install (the two
/// season events every time), with their once-flags kept in the inner metrics.
/// </summary>
public static class AdjustEvents
{
    private static void Track(string name)
    {
        try { VxServices.TryGetAnalytics()?.TrackEvent(name, new Dictionary<string, string>()); }
        catch (Exception e) { EngineLog.Exception(e, "AdjustEvents"); }
    }

    private static void Once(Func<bool> get, Action<bool> set, string name)
    {
        if (get()) return;
        Track(name);
        set(true);
    }

    /// <summary>Once per run after the data load: the day milestones whose window the install is in.</summary>
    public static void OnLaunch()
    {
        double d = PlayTimeMilestone.DaysSinceFirstSession();
        if (d >= 1 && d < 2) Once(() => InnerMetrics.eventSentDay1, v => InnerMetrics.eventSentDay1 = v, "event_day_1");
        if (d >= 7 && d < 8) Once(() => InnerMetrics.eventSentDay7, v => InnerMetrics.eventSentDay7 = v, "event_day_7");
        if (d >= 30 && d < 31) Once(() => InnerMetrics.eventSentDay30, v => InnerMetrics.eventSentDay30 = v, "event_day_30");
    }

    /// <summary>A store purchase completed: the first one of the install is a milestone.</summary>
    public static void OnPurchase()
    {
        if (InnerMetrics.eventSentFirstPurchase || InnerMetrics.NumPurchasesMade != 1) return;
        Track("event_first_purchase");
        InnerMetrics.eventSentFirstPurchase = true;
    }

    private static readonly (string[] Ids, string Event, Func<bool> Get, Action<bool> Set)[] LevelMilestones =
    [
        (["Level_Start_1"], "event_level_1_complete", () => InnerMetrics.eventSentLevel1Complete, v => InnerMetrics.eventSentLevel1Complete = v),
        (["Level_Grasslands_1"], "event_level_5_complete", () => InnerMetrics.eventSentLevel5Complete, v => InnerMetrics.eventSentLevel5Complete = v),
        (["Level_Grasslands_6"], "event_level_10_complete", () => InnerMetrics.eventSentLevel10Complete, v => InnerMetrics.eventSentLevel10Complete = v),
        (["Level_Outskirts_1"], "event_level_15_complete", () => InnerMetrics.eventSentLevel15Complete, v => InnerMetrics.eventSentLevel15Complete = v),
        (["Level_Outskirts_6"], "event_level_20_complete", () => InnerMetrics.eventSentLevel20Complete, v => InnerMetrics.eventSentLevel20Complete = v),
        (["Level_Grove_7", "Level_Grove_7_Challenge1"], "event_level_30_complete", () => InnerMetrics.eventSentLevel30Complete, v => InnerMetrics.eventSentLevel30Complete = v),
        (["Level_ZivirizFalls_3"], "event_level_50_complete", () => InnerMetrics.eventSentLevel50Complete, v => InnerMetrics.eventSentLevel50Complete = v),
        (["Level_Isles_2", "Level_Isles_2_Challenge1"], "event_level_100_complete", () => InnerMetrics.eventSentLevel100Complete, v => InnerMetrics.eventSentLevel100Complete = v),
    ];

    /// <summary>A level was won: the level milestones it is one of.</summary>
    public static void OnLevelComplete(string? levelId)
    {
        if (levelId is null) return;
        foreach (var (ids, name, get, set) in LevelMilestones)
            if (Array.IndexOf(ids, levelId) >= 0) Once(get, set, name);
    }

    public static void OnHomeUnlock() => Once(() => InnerMetrics.eventSentHomeUnlocked, v => InnerMetrics.eventSentHomeUnlocked = v, "event_home_unlocked");

    public static void OnFirstTimeLiveEvent() =>
        Once(() => InnerMetrics.eventSentFirstTimeLiveEvent, v => InnerMetrics.eventSentFirstTimeLiveEvent = v, "event_first_time_live_event");

    /// <summary>A chest opened with gems: the fifth and the seventh within the first three days are milestones.</summary>
    public static void OnChestOpenedWithGem()
    {
        InnerMetrics.ChestOpenWithGem++;
        double d = PlayTimeMilestone.DaysSinceFirstSession();
        if (d > 3) return;
        if (InnerMetrics.ChestOpenWithGem >= 5)
            Once(() => InnerMetrics.EventSent5PlusChestsOpenedWithGem, v => InnerMetrics.EventSent5PlusChestsOpenedWithGem = v, "event_chest_open5plus");
        if (InnerMetrics.ChestOpenWithGem >= 7)
            Once(() => InnerMetrics.EventSent7PlusChestsOpenedWithGem, v => InnerMetrics.EventSent7PlusChestsOpenedWithGem = v, "event_chest_open7plus");
    }

    public static void OnRavoviduPowerIncrease(int value)
    {
        if (value < 30) return;
        Once(() => InnerMetrics.eventSentRavoviduPower30Reached, v => InnerMetrics.eventSentRavoviduPower30Reached = v, "event_30_ravovidu_power");
    }

    public static void OnPurchaseSeasonPass() => Track("event_season_pass_purchased");

    public static void OnCompleteSeason() => Track("event_season_pass_completed");
}

/// <summary>
/// The account links: each kind of id is reported when it is linked for the first time on this installation, and
/// again when it changes; the last linked id of each kind is kept in the preferences.
/// </summary>
public static class IdLinkEvent
{
    public const string KEY_FACEBOOK = "__id_link_facebook";
    public const string KEY_NAKAMA = "__id_link_nakama";
    public const string KEY_GAMESPARKS = "__id_link_gamesparks";
    public const string KEY_APPLE = "__id_link_apple";

    public static void LinkFacebook(string? fbId) => Link(KEY_FACEBOOK, "facebook", fbId);
    public static void LinkNakama(string? nId) => Link(KEY_NAKAMA, "nakama", nId);
    public static void LinkGameSparks(string? gsId) => Link(KEY_GAMESPARKS, "gamesparks", gsId);
    public static void LinkApple(string? appleId) => Link(KEY_APPLE, "apple", appleId);

    private static void Link(string key, string type, string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        IPersistencyService? prefs;
        try { prefs = ServiceLocator.Instance.TryGetService<IPersistencyService>(); }
        catch (Exception) { prefs = null; }
        if (prefs is null) return;
        if ((prefs.GetString(key, "") ?? "") == id) return;
        VxAnalyticsHelper.SendLinkIdEvent(type, id);
        prefs.SetString(key, id, true);
    }
}
