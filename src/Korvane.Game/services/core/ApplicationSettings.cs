/*
 * Holds the game settings of the running app and the code that reads them from a cached JSON text.
 * The field initializers are the defaults, and a property missing from the JSON leaves them in
 * place. Init swaps in the cached record if TryRead accepts it, after null members have been
 * filled and the rewarded video numbers clamped. Load then reports each field of the current
 * record as a crash reporter key. Both pass the CRM switch on to its service, if that is
 * registered by then.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>The friends feature's settings.</summary>
public sealed class FriendsConfig
{
    /// <summary>
    /// JsonInclude is needed because System.Text.Json skips fields by default; a field added
    /// without it would not be read from the cached text.
    /// </summary>
    [JsonInclude, JsonPropertyName("enabled")] public bool Enabled = true;
    [JsonInclude, JsonPropertyName("notification_polling_interval")] public int NotificationPollingInterval = KZConsts.FRIENDS_NOTIFICATIONS_POLLING_INTERVAL_DEFAULT;
}

/// <summary>Rewards, cool-downs and limits of the rewarded videos.</summary>
public sealed class RewardedVideosConfig
{
    [JsonInclude, JsonPropertyName("chalice_reward")] public int ChaliceReward = 1;
    [JsonInclude, JsonPropertyName("chalice_cooldown")] public int ChaliceCooldown = 1440;
    [JsonInclude, JsonPropertyName("chalice_daily_limit")] public int ChaliceDailyLimit = 2;
    [JsonInclude, JsonPropertyName("ravovidu_sleep_cooldown")] public int RavoviduSleepCooldown = 1440;
    [JsonInclude, JsonPropertyName("ravovidu_sleep_refreshtime")] public int RavoviduSleepRefreshTime = 3;
    [JsonInclude, JsonPropertyName("ravovidu_sleep_limit")] public int RavoviduSleepLimit = 5;
    /// <summary>
    /// The capital U belongs to the key. System.Text.Json matches names case-sensitively unless
    /// told otherwise, so a tidied spelling would stop matching existing data and leave the default
    /// in force.
    /// </summary>
    [JsonInclude, JsonPropertyName("ravovidu_sleep_Unpaidlimit")] public int RavoviduSleepUnpaidLimit = 20;
    [JsonInclude, JsonPropertyName("victorychestroom_reward")] public int VictoryChestRoomReward = 3;
    [JsonInclude, JsonPropertyName("victorychestroom_unpaidreward")] public int VictoryChestRoomUnpaidReward = 10;
    [JsonInclude, JsonPropertyName("victorychestroom_refreshtime")] public int VictoryChestRoomRefreshTime = 5;
    [JsonInclude, JsonPropertyName("ravovidu_gems_reward")] public int RavoviduGemReward = 2;
    [JsonInclude, JsonPropertyName("ravovidu_gems_rewardPay")] public int RavoviduGemRewardPay = 1;
    [JsonInclude, JsonPropertyName("ravovidu_gems_countdown")] public int RavoviduGemsCountdown = 3;
    [JsonInclude, JsonPropertyName("ravovidu_gems_countdownMax")] public int RavoviduGemsCountdownMax = 5;
    [JsonInclude, JsonPropertyName("ravovidu_scratchcardbox_minlimit")] public int RavoviduScratchcardboxMinLimit = 5;
    [JsonInclude, JsonPropertyName("ravovidu_scratchcardbox_maxlimit")] public int RavoviduScratchcardboxMaxLimit = 10;
    [JsonInclude, JsonPropertyName("ravovidu_scratchcardbox_refreshtime")] public int RavoviduScratchcardboxRefreshTime = 60;

    /// <summary>The most any count or minute value may be: a week of minutes.</summary>
    public const int MaxValue = 7 * 24 * 60;

    /// <summary>
    /// Remote values out of 0 to <see cref="MaxValue"/> (a negative cooldown, a limit of millions) are clamped into it
    /// and reported; the names of the clamped members are returned.
    /// </summary>
    public List<string> ClampToSaneRanges()
    {
        // Collects C# member names in the order of the calls below; an empty list means that
        // nothing was changed.
        var clamped = new List<string>();
        // Both ends of the range are allowed, and the upper one is 7 * 24 * 60 = 10080. So 0 and
        // 10080 pass unchanged, -5 becomes 0 and 20000 becomes 10080, the last two with their
        // names noted.
        int C(int v, string name)
        {
            if (v is >= 0 and <= MaxValue) return v;
            clamped.Add(name);
            return Math.Clamp(v, 0, MaxValue);
        }
        // Each field is listed by hand, so a new numeric field is checked only once it has a line
        // here.
        ChaliceReward = C(ChaliceReward, nameof(ChaliceReward));
        ChaliceCooldown = C(ChaliceCooldown, nameof(ChaliceCooldown));
        ChaliceDailyLimit = C(ChaliceDailyLimit, nameof(ChaliceDailyLimit));
        RavoviduSleepCooldown = C(RavoviduSleepCooldown, nameof(RavoviduSleepCooldown));
        RavoviduSleepRefreshTime = C(RavoviduSleepRefreshTime, nameof(RavoviduSleepRefreshTime));
        RavoviduSleepLimit = C(RavoviduSleepLimit, nameof(RavoviduSleepLimit));
        RavoviduSleepUnpaidLimit = C(RavoviduSleepUnpaidLimit, nameof(RavoviduSleepUnpaidLimit));
        VictoryChestRoomReward = C(VictoryChestRoomReward, nameof(VictoryChestRoomReward));
        VictoryChestRoomUnpaidReward = C(VictoryChestRoomUnpaidReward, nameof(VictoryChestRoomUnpaidReward));
        VictoryChestRoomRefreshTime = C(VictoryChestRoomRefreshTime, nameof(VictoryChestRoomRefreshTime));
        RavoviduGemReward = C(RavoviduGemReward, nameof(RavoviduGemReward));
        RavoviduGemRewardPay = C(RavoviduGemRewardPay, nameof(RavoviduGemRewardPay));
        RavoviduGemsCountdown = C(RavoviduGemsCountdown, nameof(RavoviduGemsCountdown));
        RavoviduGemsCountdownMax = C(RavoviduGemsCountdownMax, nameof(RavoviduGemsCountdownMax));
        RavoviduScratchcardboxMinLimit = C(RavoviduScratchcardboxMinLimit, nameof(RavoviduScratchcardboxMinLimit));
        RavoviduScratchcardboxMaxLimit = C(RavoviduScratchcardboxMaxLimit, nameof(RavoviduScratchcardboxMaxLimit));
        RavoviduScratchcardboxRefreshTime = C(RavoviduScratchcardboxRefreshTime, nameof(RavoviduScratchcardboxRefreshTime));
        // One warning names all clamped members together, and a record within range logs nothing.
        if (clamped.Count > 0)
            EngineLog.Warning("[Settings] Rewarded-video values out of range were clamped to 0.." + MaxValue + ": " + string.Join(", ", clamped) + ".");
        return clamped;
    }
}

/// <summary>The game settings record: feature switches, the auto-save interval, friends and rewarded videos.</summary>
public sealed class GameSettingsExperiment
{
    [JsonInclude, JsonPropertyName("asset_bundle_enabled")] public bool AssetBundleEnabled = true;
    [JsonInclude, JsonPropertyName("autosave_interval")] public int AutosaveInterval = 60;
    [JsonInclude, JsonPropertyName("ploss_detection_enabled")] public bool PLOSSDetectionEnabled = true;
    /// <summary>
    /// With no initializer, this switch is off unless the JSON turns it on; the same holds for the
    /// other switches without one.
    /// </summary>
    [JsonInclude, JsonPropertyName("reporting_enabled")] public bool ReportingEnabled;
    [JsonInclude, JsonPropertyName("crm_server_attributes_enabled")] public bool CRMServerAttributesEnabled = true;
    [JsonInclude, JsonPropertyName("loot_info_enabled")] public bool LootInfoEnabled;
    /// <summary>
    /// The initializer covers an absent key. An explicit null can still overwrite it, which is why
    /// TryRead fills this member and RewardedVideos again after reading.
    /// </summary>
    [JsonInclude, JsonPropertyName("friends"), JsonConverter(typeof(NestedJsonConverter))] public FriendsConfig Friends = new();
    [JsonInclude, JsonPropertyName("rewarded_videos"), JsonConverter(typeof(NestedJsonConverter))] public RewardedVideosConfig RewardedVideos = new();
    [JsonInclude, JsonPropertyName("enable_android_storage_migration")] public bool EnableAndroidStorageMigration;
    [JsonInclude, JsonPropertyName("test_string")] public string TestString = "";
    [JsonInclude, JsonPropertyName("enable_apple_signin")] public bool EnableAppleSignIn = true;
    [JsonInclude, JsonPropertyName("force_gamesparks_connection")] public bool ForceGamesparksConnection;
    [JsonInclude, JsonPropertyName("gs_socket_reconnect_timeout")] public float GameSparksSocketReconnectTimeout = 3f;
    [JsonInclude, JsonPropertyName("gs_socket_init_timeout")] public float GSInitTimeout = 8f;
    [JsonInclude, JsonPropertyName("seconds_of_fps_to_record")] public int SecondsOfFPSToRecord = 20;
    [JsonInclude, JsonPropertyName("average_fps_enabled")] public bool AverageFPSEnabled = true;
}

/// <summary>
/// The game settings record of this run: the built-in defaults, or the copy cached under "QJ_SETTINGS_CACHE".
/// The cached text is untrusted: one that does not read is reported once, deleted, and the defaults stay.
/// </summary>
public static class ApplicationSettings
{
    /// <summary>
    /// Names the database entry that Init reads and, on failure, removes; with " value" added it is
    /// also the crash reporter key for the refused text.
    /// </summary>
    public const string SettingsCacheDbKey = "QJ_SETTINGS_CACHE";

    /// <summary>
    /// Strict number handling refuses numbers written as text: an autosave_interval of "60" in
    /// quotes makes the whole record fail, while a bare 60 reads.
    /// </summary>
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        MaxDepth = VxObj.MaxDepth,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(ServicesJsonContext.Default),
    };

    private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(ApplicationSettings));

    /// <summary>
    /// Starts as the defaults and is replaced as a whole, never with null, so readers need no null
    /// check.
    /// </summary>
    private static GameSettingsExperiment _settings = new();

    /// <summary>
    /// Init may replace the record, so code that keeps the returned object goes on seeing the old
    /// values; read this property again instead.
    /// </summary>
    public static GameSettingsExperiment Settings => _settings;

    /// <summary>Takes the cached record when there is one that reads, then switches the CRM user attributes.</summary>
    public static void Init()
    {
        var db = VxServices.GetDB();
        if (db.HasKey(SettingsCacheDbKey))
        {
            var text = db.GetString(SettingsCacheDbKey, null);
            // The record is replaced only on success. On failure the cached variable holds the
            // current settings and is not used.
            if (TryRead(text, out var cached, out var failure)) _settings = cached;
            else
            {
                ErrorReporting.RecordKey(SettingsCacheDbKey + " value", text ?? "");
                // Without the removal each later start would read, fail on and report the same
                // text again.
                db.Remove(SettingsCacheDbKey);
                ErrorReporting.RecordException(failure);
                logger.Warning("The cached settings do not read and were removed; the current settings stay.");
            }
        }
        // Runs for cached and default settings alike, so the CRM service gets the value of
        // whichever record is now current.
        SwitchCrmUserAttributes();
    }

    /// <summary>Switches the CRM user attributes and hands every field of the record to the crash reporter as a key.</summary>
    public static Task Load()
    {
        // The work is done synchronously and the returned task is already finished. An exception
        // is handed over inside the task instead of being thrown at the call, so the caller has to
        // await or inspect it.
        try
        {
            SwitchCrmUserAttributes();
            // One reference is kept for the whole loop, so the reported values all come from the
            // same record.
            var record = _settings;
            // Reflection promises no field order, so sorting by metadata token gives a stable one.
            // Public fields are picked up without being listed here, but ServicesJsonContext must
            // know the type of each: serializing an unknown type throws, which ends the loop and
            // faults the task. Values are reported as JSON, so 60 stays 60 and a text appears in
            // quotes.
            foreach (var field in typeof(GameSettingsExperiment).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
                ErrorReporting.RecordKey(field.Name, JsonSerializer.Serialize(field.GetValue(record), field.FieldType, ServicesJsonContext.Default));
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>The record of a cached text; members it lacks keep their defaults.</summary>
    public static bool TryRead(string? text, out GameSettingsExperiment settings, out Exception failure)
    {
        // Until the read succeeds the out value is the current record, so a caller that gets false
        // still holds a usable one. The failure is null on success and must be read only after
        // false.
        settings = _settings;
        failure = null!;
        try
        {
            // Thrown inside the try on purpose, so empty and oversized text reach the caller as a
            // failure like any malformed JSON. The length is checked before parsing, which keeps
            // the parser away from oversized text.
            if (string.IsNullOrEmpty(text) || text.Length > VxObj.MaxTextLength)
                throw new JsonException("The cached settings are empty or larger than " + VxObj.MaxTextLength + " characters.");
            // The text null is valid JSON that deserializes to a null reference, so it is turned
            // into a failure here; an array or a bare number already throws in the deserializer.
            var read = JsonSerializer.Deserialize<GameSettingsExperiment>(text, ReadOptions)
                ?? throw new JsonException("The cached settings are not a JSON object.");
            // A member written as null counts as missing.
            read.Friends ??= new FriendsConfig();
            // Has to come before the clamping, which would otherwise fail on a null reference, an
            // exception that the filter below does not catch.
            read.RewardedVideos ??= new RewardedVideosConfig();
            read.RewardedVideos.ClampToSaneRanges();
            read.TestString ??= "";
            // Assigned only after all repairs, so the caller receives either a complete record or
            // the current one, never a half-repaired one.
            settings = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>
    /// Called by both Init and Load, so a CRM service that is registered between the two still
    /// receives the switch at Load.
    /// </summary>
    private static void SwitchCrmUserAttributes()
    {
        // The CRM service is one of the game services; before it is registered there is nothing to switch.
        var crm = ServiceLocator.Instance.TryGetService<ICRMService>();
        if (crm is null) logger.Debug("No CRM service yet: the user attributes switch waits for it.");
        else crm.SetUserAttributesEnabled(_settings.CRMServerAttributesEnabled);
    }

    /// <summary>
    /// Replaces only the record in memory; a cached text in the database stays and is read by the
    /// next Init.
    /// </summary>
    internal static void ResetForTests() => _settings = new GameSettingsExperiment();
}

/// <summary>
/// The answer is a constant and reads no device property, so it is the same on every device.
/// </summary>
public static class VxDeviceInfo
{
    /// <summary>No screen notch to allow for.</summary>
    public static bool IsPhoneX() => false;
}
