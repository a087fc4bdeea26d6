using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// Turns the features of the player's AB-test variant into game settings: each known feature goes into the
/// settings context and the key/value store (so it holds in later runs), is read back at a later start (falling
/// back to the key an earlier version of the game stored the setting under), and can be deleted.
/// </summary>
public static class VxABTestUtils
{
    public enum FeatureKind { Bool, Int, Float, Chalice, EggBank }

    /// <summary>One feature: its kind, the key an earlier version stored it under, and the value a read-back puts when nothing is stored.</summary>
    public sealed record Feature(string Key, FeatureKind Kind, string Legacy, object? ReadBackDefault);

    public static readonly IReadOnlyList<Feature> Features =
    [
        new("sp_enabled", FeatureKind.Bool, "sttg/starterpackenabled", false),
        new("pl_enabled", FeatureKind.Bool, "sttg/premiumlandenabled", false),
        new("ln_enabled", FeatureKind.Bool, "sttg/localnotifenabled", false),
        new("rv_enabled", FeatureKind.Bool, "sttg/rewardedenabled", false),
        new("chalice_data", FeatureKind.Chalice, ChaliceTestManager.StoreKey, null),
        new("abonus_enabled", FeatureKind.Bool, "sttg/alarmbonusenabled", false),
        new("retention_chests_enabled", FeatureKind.Bool, "sttg/retentionchestsenabled", false),
        new("dq_enabled", FeatureKind.Bool, "sttg/questenabled", false),
        new("timed_bundle_chests_enabled", FeatureKind.Bool, "sttg/timedchestbundlesenabled", null),
        new("premium_timed_bundle_chests_state", FeatureKind.Int, "sttg/premiumtimedbundlecheststate", 0),
        new("challenge_levels_enabled", FeatureKind.Bool, "sttg/challengelevelsenabled", false),
        new("challenge_levels_optional", FeatureKind.Bool, "challenge_levels_optional", false),
        new("premium_land_2_state", FeatureKind.Int, "sttg/premiumland2state", 0),
        new("premium_shop_2_state", FeatureKind.Int, "sttg/premiumshop2state", 0),
        new("challenge_version_2", FeatureKind.Int, "sttg/challengeversion2", 0),
        new("local_chest_merge_variant", FeatureKind.Int, "sttg/lockedchestmerge", 0),
        new("purple_star_drop_rate", FeatureKind.Int, "sttg/purplestardroprate", 0),
        new("initial_gem_amount", FeatureKind.Int, "sttg/initialgemamount", -1),
        new("remote_bundles_enabled", FeatureKind.Bool, "remote_bundles_enabled", false),
        new("locked_chest_appearance", FeatureKind.Float, "sttg/lockedchestappearance", 1f),
        new("locked_chest_frequency", FeatureKind.Float, "sttg/lockedchestfrequency", 1f),
        new("locked_chest_tier", FeatureKind.Float, "sttg/lockedchesttier", 2f),
        // The read-back defaults are the settings getters' own defaults, so a run that reads back nothing plays
        // as one that never read back.
        new("zari_refresh_time", FeatureKind.Int, "sttg/kalarefreshtime", 3),
        new("egg_bank", FeatureKind.EggBank, "sttg/eggbankenabled", null),
        new("rumbo_enabled", FeatureKind.Bool, "sttg/rumboenabled", false),
        new("ravovidu_sleep_manual_control_enabled", FeatureKind.Bool, "sttg/manualwakesleepenabled", false),
        new("download_asset_bundles", FeatureKind.Bool, "sttg/downloadassetbundles", false),
        new("locked_chest_cost", FeatureKind.Float, "sttg/lockedchestcost", 1f),
        new("nest_drop_variant", FeatureKind.Int, "sttg/nestdropvariant", 0),
        new("skip_camp_quest_variant", FeatureKind.Float, "sttg/skipcampquestvariant", 1f),
    ];

    public static readonly IReadOnlyList<string> REGISTERED_AB_TEST_FEATURES = Features.Select(f => f.Key).ToList();

    private static readonly Dictionary<string, Feature> ByKey = Features.ToDictionary(f => f.Key, StringComparer.Ordinal);
    private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(VxABTestUtils));

    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();
    private static Context Settings => Context.GetInstance();

    public static void PersistAndLoadToContextABTestConfigOnRegisterSuccess()
    {
        logger.Info("Persisting ABTest configuration on Register success and loading it to Context.");
        var test = ServiceLocator.Instance.TryGetService<IABTestService>()?.GetRegisteredTest();
        if (test?.VariandDataAsDict is { Count: > 0 } features)
        {
            foreach (var (key, value) in features)
            {
                if (string.IsNullOrEmpty(key)) continue;
                if (!ByKey.TryGetValue(key, out var feature))
                {
                    var text = "Unregistered feature " + key + " coming from test " + test.TestSlug;
                    ErrorReporting.RecordException("Unknown AB test feature", text);
                    EngineLog.Error(text);
                    continue;
                }
                Take(feature, value, test);
            }
        }
        logger.Info("Persisting ABTest configuration on Register success and loading it to Context completed.");
    }

    private static void Take(Feature feature, object? value, ABTestInstanceData test)
    {
        var text = value is null or Dictionary<string, object?> or List<object?> ? null : Convert.ToString(value, CultureInfo.InvariantCulture);
        switch (feature.Kind)
        {
            case FeatureKind.Bool when bool.TryParse(text, out var b): SetData(feature.Key, b); break;
            case FeatureKind.Int when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): SetData(feature.Key, i); break;
            case FeatureKind.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f): SetData(feature.Key, f); break;
            case FeatureKind.EggBank when value is Dictionary<string, object?>:
                var record = VxObj.Parse<VxEggBankVariant>(test.GetVariantObject(feature.Key)?.ToJsonString());
                if (record is null) ErrorReporting.RecordException("Unknown AB test feature", "The egg bank variant of test " + test.TestSlug + " does not read.");
                else SetData(feature.Key, (object)record);
                break;
            case FeatureKind.Chalice:
                ChaliceTestManager.SetChaliceData(test.VariantData?[feature.Key]);
                Settings.PutData(ContextInitializer.Settings, feature.Key, ContextValue.Object(ChaliceTestManager.GetChaliceData()), true);
                break;
        }
    }

    public static void ReadPersistedABTestConfigToContext()
    {
        logger.Info("Reading persisted ABTest configuration to Context.");
        var store = Store;
        foreach (var feature in Features)
        {
            if (feature.Key is "timed_bundle_chests_enabled" or "chalice_data" or "egg_bank" or "initial_gem_amount") continue;
            var key = ValidateKey(feature.Key);
            ContextValue value = feature.Kind switch
            {
                FeatureKind.Bool => store?.GetBool(key, (bool)feature.ReadBackDefault!) ?? (bool)feature.ReadBackDefault!,
                FeatureKind.Int => store?.GetInt(key, (int)feature.ReadBackDefault!) ?? (int)feature.ReadBackDefault!,
                _ => store?.GetFloat(key, (float)feature.ReadBackDefault!) ?? (float)feature.ReadBackDefault!,
            };
            Settings.PutData(ContextInitializer.Settings, feature.Key, value, true);
        }
        Settings.PutData(ContextInitializer.Settings, "egg_bank", ContextValue.Object(GetDataFromDb<VxEggBankVariant>(ValidateKey("egg_bank"))), true);
        if (store?.HasKey(ValidateKey("chalice_data")) == true)
            Settings.PutData(ContextInitializer.Settings, "chalice_data", ContextValue.Object(ChaliceTestManager.GetChaliceData()), true);
        int gems = store?.GetInt(ValidateKey("initial_gem_amount"), -1) ?? -1;
        if (gems != -1) Settings.PutData(ContextInitializer.Settings, "initial_gem_amount", gems, true);
        logger.Info("Reading persisted ABTest configuration to Context completed.");
    }

    public static void DeleteAllABTestData()
    {
        foreach (var key in REGISTERED_AB_TEST_FEATURES) DeleteData(key);
    }

    public static void DeleteData(string key)
    {
        var legacy = GetLegacySettingsKeyForABTestKey(key) ?? key;
        Store?.Remove(legacy);
        Settings.RemoveData(ContextInitializer.Settings, legacy);
        if (legacy != key)
        {
            Store?.Remove(key);
            Settings.RemoveData(ContextInitializer.Settings, key);
        }
    }

    public static string? GetLegacySettingsKeyForABTestKey(string? abKey) =>
        abKey is null ? null : ByKey.TryGetValue(abKey, out var f) ? f.Legacy : abKey;

    public static string ValidateKey(string key) => Store?.HasKey(key) == true ? key : GetLegacySettingsKeyForABTestKey(key) ?? key;

    public static void SetData(string key, bool value) { Store?.SetBool(key, value, true); Put(key, value); }
    public static void SetData(string key, int value) { Store?.SetInt(key, value, true); Put(key, value); }
    public static void SetData(string key, float value) { Store?.SetFloat(key, value, true); Put(key, value); }

    public static void SetData(string key, object value)
    {
        // Written with the settings it is read back with (the same text as the serializer's defaults give).
        Store?.SetString(key, System.Text.Json.JsonSerializer.Serialize(value, value.GetType(), VxObj.JsonOptions), true);
        Put(key, ContextValue.Object(value));
    }

    private static void Put(string key, ContextValue value) => Settings.PutData(ContextInitializer.Settings, key, value, true);

    /// <summary>The stored JSON text under the key read as T; the default for nothing stored, and (recorded) for a text that does not read.</summary>
    public static T? GetDataFromDb<T>(string key) where T : class
    {
        var text = Store?.GetString(key, null);
        if (string.IsNullOrEmpty(text)) return default;
        var value = VxObj.Parse<T>(text);
        if (value is null) ErrorReporting.RecordException("AB_TEST_SETTING_UNREADABLE", "The stored setting " + key + " does not read as " + typeof(T).Name + ".");
        return value;
    }
}
