/*
 * Gives the game one static place to ask for switches and tuning values. A property backed by the
 * settings context goes through a typed reader, which fetches the raw value with Ctx and either
 * converts it, returns the property's fallback, or hands it to Mistyped. Properties backed by the
 * settings record or the key/value store read those directly and skip that type check. The state
 * kept here is the set of keys already reported and one default egg bank record.
 * ProgressLossSetting exposes a single field of the same settings record for both reading and
 * writing.
 */
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>The challenge-level variants of the second version.</summary>
public enum ChallengeLevelV2VariantID
{
    /// <summary>
    /// The number in each name is one higher than its value: casting 1 to this enum gives
    /// Variant2_Normal, not Variant1_Easier. Keep the explicit values when adding or reordering
    /// members, so that integers cast to the enum keep their meaning.
    /// </summary>
    Variant1_Easier = 0,
    Variant2_Normal = 1,
    Variant3_Harder = 2,
    Variant4_EasierFirstPartOnly = 3,
    Variant5_V1TimesPlus2Levels = 4,
}

/// <summary>
/// Whether a feature is on and with which value, each read from its source at every call: a constant of this
/// build, the settings context "kzsettingsctx" (filled at start-up and by the AB-test feature settings), the
/// game settings record, or the key/value store. A missing value gives the default; a value of the wrong kind
/// gives the default too and is reported once per key.
/// </summary>
public static class KorvaneAppConfig
{
    /// <summary>
    /// The numbers matter as well as the names, because NEST_DROP_TEST_VARIANT casts an integer
    /// setting straight to this type. Renumbering a member would change what an already delivered
    /// setting selects.
    /// </summary>
    public enum NestDropVariant { Control = 0, Balanced = 1, High = 2 }

    /// <summary>The game's id with the user service.</summary>
    public const string APPLICATION_ID_TELLIMOR = "melvara";

    /// <summary>The game's id with the backend platform (remote assignments), a deployment setting.</summary>
    public static string SORVIND_APP_ID => KorvaneSettings.Current.Get(KorvaneSettings.QelAppId, "11111111");

    public const string CastFailureName = "Failed to cast A/B test value";
    private const string SkipCampQuestKey = KZConsts.AB_TEST_KEY__SKIP_CAMP_QUEST_VARIANT;

    /// <summary>
    /// Compared ordinally, so keys that differ only in case are reported separately. Entries stay
    /// until ResetForTests, which means a key that is corrected and later goes bad again is not
    /// reported a second time.
    /// </summary>
    private static readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);

    // ---------------------------------------------------------------- constants

    public static bool STARTER_PACK_ENABLED => true;
    /// <summary>
    /// This and its neighbours are properties rather than const fields, so a caller compiled into
    /// another assembly reads the current value instead of a copy baked in when it was built.
    /// </summary>
    public static bool LOCAL_NOTIFICATIONS_ENABLED => true;
    public static bool REWARDED_VIDEO_ENABLED => true;
    public static bool RETENTION_CHESTS_ENABLED => true;
    public static bool DAILY_QUEST_ENABLED => true;
    public static bool CHALLENGE_LEVELS_ENABLED => true;
    public static int PREMIUM_SHOP_2_STATE => 1;
    public static bool CHALLENGE_LEVEL_VERSION_2_ACTIVE => true;
    public static int CHALLENGE_LEVEL_VERSION_2_VARIANT => 1;
    public static ChallengeLevelV2VariantID CHALLENGE_LEVEL_VARIANT => ChallengeLevelV2VariantID.Variant1_Easier;
    public static int MAX_CONCURRENT_FOG_COUNT => 3;

    // ---------------------------------------------------------------- settings context

    public static bool ALARM_BONUSES_ENABLED => CtxBool(KZConsts.AB_TEST_KEY__ALARM_BONUSES_ENABLED, false);
    /// <summary>
    /// Null when the setting is missing or is not an object of this type. This reads the settings
    /// context, whereas ChaliceTestManager answers from the record it keeps in the key/value store,
    /// so the two can differ.
    /// </summary>
    public static ChaliceTestData? CUSTOM_CHALICE_DATA => CtxObject<ChaliceTestData>(KZConsts.AB_TEST_KEY__CHALICE_DATA, null);
    /// <summary>
    /// The null-forgiving mark relies on the fallback being non-null. With no usable setting the
    /// caller gets the default record: enabled, with flat pricing and a value of 600.
    /// </summary>
    public static VxEggBankVariant EGG_BANK_DATA => CtxObject(KZConsts.AB_TEST_KEY__EGG_BANK, DefaultEggBank)!;
    public static bool TIMED_BUNDLE_CHESTS_ENABLED => CtxBool(KZConsts.AB_TEST_KEY__TIMED_BUNDLES_ENABLED, false);
    public static int PREMIUM_TIMED_BUNDLE_CHESTS_STATE => CtxInt(KZConsts.AB_TEST_KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE, 0);
    public static bool CHALLENGE_LEVELS_OPTIONAL => CtxBool(KZConsts.AB_TEST_KEY__CHALLENGE_LEVELS_OPTIONAL, false);
    public static bool MANUAL_WAKE_SLEEP_ENABLED => CtxBool(KZConsts.AB_TEST_KEY__RAVOVIDU_SLEEP_MANUAL_CONTROL_ENABLED, false);
    public static int PURPLE_STARS_AB_TEST => CtxInt(KZConsts.AB_TEST_KEY__PURPLE_STAR_DROP_RATE, 0);
    public static bool IN_BUNDLE_TEST => CtxBool(KZConsts.AB_TEST_KEY__DOWNLOAD_ASSET_BUNDLES, false);
    public static bool REMOTE_TIMED_BUNDLES_ENABLED => CtxBool(KZConsts.AB_TEST_KEY__REMOTE_TIMED_BUNDLES_ENABLED, false);
    public static float LOCKED_CHEST_APPEARANCE_MULTIPLIER => CtxFloat(KZConsts.AB_TEST_KEY__LOCKED_CHEST_APPEARANCE, 1f);
    public static float LOCKED_CHEST_FREQUENCY_MULTIPLIER => CtxFloat(KZConsts.AB_TEST_KEY__LOCKED_CHEST_FREQUENCY, 1f);
    public static float LOCKED_CHEST_TIER_CONST => CtxFloat(KZConsts.AB_TEST_KEY__LOCKED_CHEST_TIER, 2f);
    public static int ZARI_REFRESH_TIME => CtxInt(KZConsts.AB_TEST_KEY__ZARI_REFRESH_TIME, 3);
    public static float CHEST_PRICE_MULTIPLIER => CtxFloat(KZConsts.AB_TEST_KEY__LOCKED_CHEST_COST, 1f);
    /// <summary>
    /// Uses the same key constant that Mistyped compares against, which is how a bad value here
    /// gets its own message instead of the general one.
    /// </summary>
    public static float LOW_COST_SKIP_CAMP_QUEST_MULTIPLIER => CtxFloat(SkipCampQuestKey, 1f);

    public static NestDropVariant NEST_DROP_TEST_VARIANT
    {
        get
        {
            // A missing value gives Control without a report. Otherwise the enum reading is tried
            // first, then the integer one, and only a value that fails both is reported.
            var v = Ctx(KZConsts.AB_TEST_KEY__NEST_DROP_VARIANT);
            if (v.IsNone) return NestDropVariant.Control;
            if (v.TryGetEnum<NestDropVariant>(out var e)) return e;
            // A setting holding the integer 2 gives High.
            if (v.TryGetInt32(out var i)) return (NestDropVariant)i;
            return Mistyped(KZConsts.AB_TEST_KEY__NEST_DROP_VARIANT, v, NestDropVariant.Control);
        }
    }

    /// <summary>
    /// One instance is handed to all callers that fall back to it. Its members are init-only, so a
    /// caller cannot reassign them and alter the default for others.
    /// </summary>
    private static readonly VxEggBankVariant DefaultEggBank = new();

    // ---------------------------------------------------------------- settings record

    private static GameSettingsExperiment S => ApplicationSettings.Settings;

    /// <summary>
    /// S is evaluated again at each read, so do not cache it in a field here: a change made to the
    /// settings record would then be missed if the record were replaced.
    /// </summary>
    public static int RV_RAVOVIDUGEMS_COUNTDOWN => S.RewardedVideos.RavoviduGemsCountdown;
    public static int RV_RAVOVIDUGEMS_COUNTDOWNMAX => S.RewardedVideos.RavoviduGemsCountdownMax;
    public static int RV_RAVOVIDUGEMS_REWARD => S.RewardedVideos.RavoviduGemReward;
    public static int RV_RAVOVIDUGEMS_REWARDPAY => S.RewardedVideos.RavoviduGemRewardPay;
    public static int RV_VICTORYCHESTROOM_REWARD => S.RewardedVideos.VictoryChestRoomReward;
    public static int RV_VICTORYCHESTROOM_UNPAIDREWARD => S.RewardedVideos.VictoryChestRoomUnpaidReward;
    public static int RV_VICTORYCHESTROOMREFRESHTIME => S.RewardedVideos.VictoryChestRoomRefreshTime;
    public static int RV_CHALICE_REWARD => S.RewardedVideos.ChaliceReward;
    public static int RV_CHALICE_COOLDOWN => S.RewardedVideos.ChaliceCooldown;
    public static int RV_CHALICE_DAILY_THRESHOLD => S.RewardedVideos.ChaliceDailyLimit;
    public static int RV_RAVOVIDU_SLEEP_COOLDOWN => S.RewardedVideos.RavoviduSleepCooldown;
    public static int RV_RAVOVIDU_SLEEP_DAILY_THRESHOLD => S.RewardedVideos.RavoviduSleepLimit;
    public static int RV_RAVOVIDU_SLEEP_REFRESHTIME => S.RewardedVideos.RavoviduSleepRefreshTime;
    public static int RV_RAVOVIDU_SLEEP_UNPAIDLIMIT => S.RewardedVideos.RavoviduSleepUnpaidLimit;
    public static int RV_RAVOVIDU_SCRATCHCARD_MAXLIMIT => S.RewardedVideos.RavoviduScratchcardboxMaxLimit;
    public static int RV_RAVOVIDU_SCRATCHCARD_MINLIMIT => S.RewardedVideos.RavoviduScratchcardboxMinLimit;
    public static int RV_RAVOVIDU_SCRATCHCARD_REFRESHTIME => S.RewardedVideos.RavoviduScratchcardboxRefreshTime;
    public static bool ASSET_BUNDLE_ENABLED => S.AssetBundleEnabled;
    public static bool PROGRESS_LOSS_DETECTION_ENABLED => S.PLOSSDetectionEnabled;
    public static bool LOOT_BOX_INFO_ENABLED => S.LootInfoEnabled;
    public static int FRIENDS_NOTIFICATIONS_POLLING_INTERVAL => S.Friends.NotificationPollingInterval;
    public static bool FRIEND_REPORTING_ENABLED => S.ReportingEnabled;
    public static bool AVERAGE_FPS_ENABLED => S.AverageFPSEnabled;
    public static int SECONDS_OF_FPS_TO_RECORD => S.SecondsOfFPSToRecord;

    // ---------------------------------------------------------------- store

    // Before the persistency service is registered the store's values are the defaults.
    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    /// <summary>
    /// The default is needed twice: the inner one covers a store without this key, the outer one
    /// covers having no store yet.
    /// </summary>
    public static string FRIENDS_INVITE_URL => Store?.GetString(KZConsts.FRIENDS_INVITE_URL, VxUtils.GetStoreURL()) ?? VxUtils.GetStoreURL();
    /// <summary>
    /// Here the ?? applies only when there is no store, since GetInt itself returns a plain int. A
    /// stored 0 is therefore returned as 0, not replaced by the default.
    /// </summary>
    public static int PROGRESSION_HOME_DUPE_DURATION => Store?.GetInt(KZConsts.PROGRESSION_DUPE_DURATION_HOME_FIELD, KZConsts.PROGRESSION_DUPE_DURATION_HOME_DEFAULT) ?? KZConsts.PROGRESSION_DUPE_DURATION_HOME_DEFAULT;
    public static int PROGRESSION_EVENT_DUPE_DURATION => Store?.GetInt(KZConsts.PROGRESSION_DUPE_DURATION_EVENT_FIELD, KZConsts.PROGRESSION_DUPE_DURATION_EVENT_DEFAULT) ?? KZConsts.PROGRESSION_DUPE_DURATION_EVENT_DEFAULT;

    // ---------------------------------------------------------------- typed reads of the settings context

    private static ContextValue Ctx(string key) => Context.GetInstance().GetData(ContextInitializer.Settings, key);

    /// <summary>
    /// The pattern shared by the typed readers: an absent value is normal and falls back silently,
    /// while a present value that cannot be read as the type goes through Mistyped.
    /// </summary>
    private static bool CtxBool(string key, bool fallback)
    {
        var v = Ctx(key);
        if (v.IsNone) return fallback;
        return v.TryGetBool(out var b) ? b : Mistyped(key, v, fallback);
    }

    private static int CtxInt(string key, int fallback)
    {
        var v = Ctx(key);
        if (v.IsNone) return fallback;
        return v.TryGetInt32(out var i) ? i : Mistyped(key, v, fallback);
    }

    private static float CtxFloat(string key, float fallback)
    {
        var v = Ctx(key);
        if (v.IsNone) return fallback;
        return v.TryGetFloat(out var f) ? (float)f : Mistyped(key, v, fallback);
    }

    /// <summary>
    /// The kind is checked before conversion, so a text, number or array is never passed to
    /// TryGetObject. The fallback may be null, and the result is then null as well.
    /// </summary>
    private static T? CtxObject<T>(string key, T? fallback) where T : class
    {
        var v = Ctx(key);
        if (v.IsNone) return fallback;
        return v.Kind == ContextValueKind.Object && v.TryGetObject<T>(out var o) ? o : Mistyped(key, v, fallback);
    }

    /// <summary>
    /// Returns the fallback so that a reader can use it as the failing branch of its conditional
    /// expression.
    /// </summary>
    private static T Mistyped<T>(string key, ContextValue value, T fallback)
    {
        // Add is true only for a key not yet in the set. Three reads of one bad setting give three
        // fallbacks but a single report, even if the reads ask for different types.
        if (reportedKeys.Add(key))
        {
            // The value's description names its kind only, never a text's content.
            var message = key == SkipCampQuestKey
                ? "Skip Camp Quest A/B test multiplier value is not valid for casting to float : " + value + " handling gracefully."
                : "The setting " + key + " holds " + value + " where a " + typeof(T).Name + " is read; using the default.";
            ErrorReporting.RecordException(CastFailureName, message);
            EngineLog.Warning(message);
        }
        return fallback;
    }

    /// <summary>
    /// Lets a test see the report for a key that an earlier test already triggered.
    /// </summary>
    internal static void ResetForTests() => reportedKeys.Clear();
}

/// <summary>The progress-loss detection switch as the save system reads it: the settings record's field.</summary>
public static class ProgressLossSetting
{
    /// <summary>
    /// Both accessors reach the same field of the settings record, so a value set here is also what
    /// KorvaneAppConfig returns at its next read.
    /// </summary>
    public static bool PROGRESS_LOSS_DETECTION_ENABLED
    {
        get => KorvaneAppConfig.PROGRESS_LOSS_DETECTION_ENABLED;
        set => ApplicationSettings.Settings.PLOSSDetectionEnabled = value;
    }
}
