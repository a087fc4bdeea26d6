/*
 * Builds the property maps for cloud-save, account, prompt, error and other system events. Each
 * sender passes an event name and a fill lambda to Send, which runs the lambda at once on a new
 * map and then hands the map to Track. An exception while filling is logged and drops that event,
 * so callers see no failure. A return inside a lambda ends only the filling, and the event still
 * goes out with what was set so far. The senders share no state and need no order among
 * themselves.
 */
namespace Zarvo.Korvane;

/// <summary>The cloud-save, save-store, account-link, tracking-prompt and system reports, and the builders kept for later use.</summary>
public static partial class VxAnalyticsHelper
{
    /// <summary>A step of the cloud-save screens or sign-in flows; "details" only when given.</summary>
    public static void SendCloudSaveEvent(string? type, string? screen, string? details, bool commonFields) => Send("fb_cloud_funnel", d =>
    {
        // The flag changes nothing in the event; both values give the same map.
        _ = commonFields;
        d["type"] = type!;
        d["screen"] = screen!;
        // Only null leaves the property out; an empty text is still sent as "details".
        if (details is not null) d["details"] = details;
    });

    /// <summary>An incident of the save store.</summary>
    public static void SendSaveEvent(string? type) => Send("save", d => d["type"] = type!);

    public static void SendAndroidMigrationEvent(string? type, string? step) => Send("android_migration", d =>
    {
        d["type"] = type!;
        d["step"] = step!;
    });

    /// <summary>
    /// The event carries no properties, so its name is the whole message.
    /// </summary>
    public static void SendReadjustCurrencyCapsEvent() => Send("readjust_currency_caps", _ => { });

    /// <summary>An account id of this kind ("facebook", "nakama", "gamesparks", "apple") was linked for the first time here.</summary>
    public static void SendLinkIdEvent(string? type, string? id) => Send("link_id", d =>
    {
        d["type"] = type!;
        // Sent on every call; that the link is the first of its kind is for the caller to decide.
        d["linked_id"] = id!;
    });

    /// <summary>A step of the tracking permission prompt.</summary>
    public static void SendIOS14PopupEvent(bool reTrigger, bool native, string? type, string? step) => Send("ios_pop_up", d =>
    {
        // Both flags become words here, so a native prompt shown again reads "re_trigger" and
        // "native".
        d["trigger"] = reTrigger ? "re_trigger" : "first";
        d["pop_up_type"] = native ? "native" : "pre_prompt";
        d["type"] = type!;
        d["step"] = step!;
    });

    /// <summary>An in-game message was shown; "total_show_count" is its show limit, -1 for none.</summary>
    public static void SendEmergencyMessageEvent(string? id, long start, long end, int shown, int total) => Send("emergency_message", d =>
    {
        d["message_id"] = id!;
        d["start_timestamp"] = Int(start);
        d["end_timestamp"] = Int(end);
        d["show_count"] = Int(shown);
        // The limit is written unchanged, so a message without one arrives as "-1".
        d["total_show_count"] = Int(total);
    });

    // ------------------------------------------------------------------ kept for later use

    public static void SendInitEvent(string? type, bool hasDbFile, bool syncManagerEnabled, int binaryCount) => Send("init", d =>
    {
        d["type"] = type!;
        // Bool writes "True" or "False" with a capital, which whoever reads the reports has to
        // match.
        d["has_db_file"] = Bool(hasDbFile);
        d["sync_man_enabled"] = Bool(syncManagerEnabled);
        d["binary_count"] = Int(binaryCount);
    });

    public static void SendLanguageEvent(string? type, string? saved, string? system, string? supported) => Send("language", d =>
    {
        // The three languages are passed on as given; nothing here compares them or picks one.
        d["type"] = type!;
        d["saved_lang"] = saved!;
        d["system_lang"] = system!;
        d["supported_lang"] = supported!;
    });

    public static void SendNicknameEvent(string? nickname) => Send("nickname", d => d["nickname"] = nickname!);

    public static void SendCloudMigrateEvent(string? deviceId, string? facebookId) => Send("cloud_migrate", d =>
    {
        d["device_id"] = deviceId!;
        d["facebook_id"] = facebookId!;
    });

    public static void SendEventQuestEvent(string? questId) => Send("event_quest", d => d["quest_id"] = questId!);

    public static void SendSeasonPassPurchaseEvent(string? seasonId) => Send("season_pass", d => d["season"] = seasonId!);

    public static void SendScoreAttackEndgameEvent(string? levelId, int levelIndex, int score, float duration, int shovels, int bombs, int swappers) =>
        Send("score_attack_endgame", d =>
        {
            d["level"] = levelId!;
            d["level_index"] = Int(levelIndex);
            d["score"] = Int(score);
            // Written in the invariant culture, so 12.5 is "12.5" even where the device's language
            // uses a decimal comma.
            d["duration"] = Real(duration);
            d["shovels_used"] = Int(shovels);
            d["bombs_used"] = Int(bombs);
            d["swappers_used"] = Int(swappers);
        });

    public static void SendScoreAttackObjects(string? levelId, int levelIndex, MatchObjectDefinition? def, long instanceId) => Send("score_attack_object", d =>
    {
        d["level"] = levelId!;
        d["level_index"] = Int(levelIndex);
        // With a null definition the item fields are still present, as empty texts and "-1", and
        // the given instanceId is not used.
        addItemFields(d, def, instanceId);
    });

    /// <summary>The player's experiment status; the experiment and variant only for "assigned".</summary>
    public static void SendQelExperimentAssignmentEvent(string? type, string? experiment, string? variant) => Send("qel_users", d =>
    {
        d["type"] = type!;
        // Any other status goes out with "type" alone. The comparison is exact, so "Assigned"
        // would also lose its experiment and variant.
        if (type != "assigned") return;
        d["qel_experiment"] = experiment!;
        d["qel_variant"] = variant!;
    });

    public static void SendErrorEvent(string? name, string? message, string? tag, IReadOnlyDictionary<string, string>? keys) => Send("game_error", d =>
    {
        d["name"] = name!;
        d["message"] = message!;
        // A null or empty tag leaves the property out, whereas a null name or message stays in the
        // map without a value.
        if (!string.IsNullOrEmpty(tag)) d["tag"] = tag;
        if (keys is null) return;
        // The caller's keys are written last, so one named "name", "message" or "tag" replaces the
        // value set above. Null keys are skipped because the map throws on them, and that would
        // cost the whole event.
        foreach (var (k, v) in keys)
            if (k is not null) d[k] = v;
    });

    /// <summary>The reachability value as the reports name it.</summary>
    public static string GetInternetConnectivty(int reachability) => reachability switch
    {
        1 => "carrier_data_network_connection",
        2 => "wifi_or_cable_connection",
        _ => "not_connected",
    };
}
