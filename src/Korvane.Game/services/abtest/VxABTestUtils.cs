/*
 * Carries AB-test features into the settings context and keeps them in the key/value store for
 * later runs. On registration each known feature is converted by its kind in Take and written to
 * both places; at a later start ReadPersistedABTestConfigToContext copies the stored values back
 * to the context. The Features table drives both directions as well as deletion. ValidateKey picks
 * the current key or the older one for reading, while writes use the current key, with the chalice
 * record handled by ChaliceTestManager.
 */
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
    /// <summary>
    /// The kind selects the conversion in Take and the typed store getter at read-back, so it must
    /// match the type the setting was written with. Chalice and EggBank hold whole records instead
    /// of single values.
    /// </summary>
    public enum FeatureKind { Bool, Int, Float, Chalice, EggBank }

    /// <summary>One feature: its kind, the key an earlier version stored it under, and the value a read-back puts when nothing is stored.</summary>
    public sealed record Feature(string Key, FeatureKind Kind, string Legacy, object? ReadBackDefault);

    /// <summary>
    /// Keys must be unique, or building ByKey throws. A default must have the exact type of its
    /// kind, because read-back unboxes it: a Float feature needs 1f, and a plain 1 would fail the
    /// cast. A null default only suits a feature that the read-back loop skips. Where the legacy
    /// key equals the key, there is no older place to fall back to.
    /// </summary>
    public static readonly IReadOnlyList<Feature> Features =
    [
        new(KZConsts.AB_TEST_KEY__STARTER_PACK_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__STARTER_PACK_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__PREMIUM_LAND_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__PREMIUM_LAND_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__LOCAL_NOTIF_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__LOCAL_NOTIF_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__REWARDED_VIDEO_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__REWARDED_VIDEO_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__CHALICE_DATA, FeatureKind.Chalice, ChaliceTestManager.StoreKey, null),
        new(KZConsts.AB_TEST_KEY__ALARM_BONUSES_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__ALARM_BONUSES_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__RETENTION_CHESTS_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__RETENTION_CHESTS_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__QUEST_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__QUEST_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__TIMED_BUNDLES_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__TIMED_BUNDLES_ENABLED, null),
        new(KZConsts.AB_TEST_KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE, FeatureKind.Int, KZConsts.SETTINGS__KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE, 0),
        new(KZConsts.AB_TEST_KEY__CHALLENGE_LEVELS_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__CHALLENGE_LEVELS_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__CHALLENGE_LEVELS_OPTIONAL, FeatureKind.Bool, KZConsts.AB_TEST_KEY__CHALLENGE_LEVELS_OPTIONAL, false),
        new(KZConsts.AB_TEST_KEY__PREMIUM_LAND_2_STATE, FeatureKind.Int, KZConsts.SETTINGS__KEY__PREMIUM_LAND_2_STATE, 0),
        new(KZConsts.AB_TEST_KEY__PREMIUM_SHOP_2_STATE, FeatureKind.Int, KZConsts.SETTINGS__KEY__PREMIUM_SHOP_2_STATE, 0),
        new(KZConsts.AB_TEST_KEY__CHALLENGE_VERSION_2, FeatureKind.Int, KZConsts.SETTINGS__KEY__CHALLENGE_LEVEL_2_VARIANT, 0),
        new(KZConsts.AB_TEST_KEY__LOCKED_CHEST_MERGE_VARIANT, FeatureKind.Int, KZConsts.SETTINGS__KEY__LOCKED_CHEST_MERGE_VARIANT, 0),
        new(KZConsts.AB_TEST_KEY__PURPLE_STAR_DROP_RATE, FeatureKind.Int, KZConsts.SETTINGS__KEY__PURPLE_STAR_DROP_RATE, 0),
        new(KZConsts.AB_TEST_KEY__INITIAL_GEM_AMOUNT, FeatureKind.Int, KZConsts.SETTINGS__KEY__INITIAL_GEM_AMOUNT, -1),
        new(KZConsts.AB_TEST_KEY__REMOTE_TIMED_BUNDLES_ENABLED, FeatureKind.Bool, KZConsts.AB_TEST_KEY__REMOTE_TIMED_BUNDLES_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__LOCKED_CHEST_APPEARANCE, FeatureKind.Float, KZConsts.SETTINGS__KEY___LOCKED_CHEST_APPEARANCE, 1f),
        new(KZConsts.AB_TEST_KEY__LOCKED_CHEST_FREQUENCY, FeatureKind.Float, KZConsts.SETTINGS__KEY___LOCKED_CHEST_FREQUENCY, 1f),
        new(KZConsts.AB_TEST_KEY__LOCKED_CHEST_TIER, FeatureKind.Float, KZConsts.SETTINGS__KEY___LOCKED_CHEST_TIER, 2f),
        // The read-back defaults are the settings getters' own defaults, so a run that reads back nothing plays
        // as one that never read back.
        new(KZConsts.AB_TEST_KEY__ZARI_REFRESH_TIME, FeatureKind.Int, KZConsts.SETTINGS__KEY___ZARI_REFRESH_TIME, 3),
        new(KZConsts.AB_TEST_KEY__EGG_BANK, FeatureKind.EggBank, KZConsts.SETTINGS__KEY___EGG_BANK_DATA, null),
        new(KZConsts.AB_TEST_KEY__RUMBO_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__RUMBO_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__RAVOVIDU_SLEEP_MANUAL_CONTROL_ENABLED, FeatureKind.Bool, KZConsts.SETTINGS__KEY__MANUAL_WAKE_SLEEP_ENABLED, false),
        new(KZConsts.AB_TEST_KEY__DOWNLOAD_ASSET_BUNDLES, FeatureKind.Bool, KZConsts.SETTINGS__KEY__DOWNLOAD_ASSET_BUNDLES, false),
        new(KZConsts.AB_TEST_KEY__LOCKED_CHEST_COST, FeatureKind.Float, KZConsts.SETTINGS__KEY___LOCKED_CHEST_COST, 1f),
        new(KZConsts.AB_TEST_KEY__NEST_DROP_VARIANT, FeatureKind.Int, KZConsts.SETTINGS__KEY___NEST_DROP_VARIANT, 0),
        new(KZConsts.AB_TEST_KEY__SKIP_CAMP_QUEST_VARIANT, FeatureKind.Float, KZConsts.SETTINGS__KEY___SKIP_CAMP_QUEST_VARIANT, 1f),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this list and ByKey must
    /// stay below Features.
    /// </summary>
    public static readonly IReadOnlyList<string> REGISTERED_AB_TEST_FEATURES = Features.Select(f => f.Key).ToList();

    private static readonly Dictionary<string, Feature> ByKey = Features.ToDictionary(f => f.Key, StringComparer.Ordinal);
    private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(VxABTestUtils));

    /// <summary>
    /// Looked up on each use and null while no service is registered; writes then reach only the
    /// context, and reads give defaults.
    /// </summary>
    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();
    private static Context Settings => Context.GetInstance();

    /// <summary>
    /// Features absent from the variant are left untouched, so a setting stored earlier stays until
    /// it is overwritten or deleted. With no registered test or an empty variant nothing changes.
    /// </summary>
    public static void PersistAndLoadToContextABTestConfigOnRegisterSuccess()
    {
        logger.Info("Persisting ABTest configuration on Register success and loading it to Context.");
        var test = ServiceLocator.Instance.TryGetService<IABTestService>()?.GetRegisteredTest();
        if (test?.VariandDataAsDict is { Count: > 0 } features)
        {
            foreach (var (key, value) in features)
            {
                if (string.IsNullOrEmpty(key)) continue;
                // An unknown feature is reported and skipped, and the remaining ones are still
                // taken.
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
        // Nested records and lists have no scalar text. Everything else goes through invariant
        // text, so a flag or number may arrive either typed or as a string: true becomes "True",
        // which bool.TryParse accepts, and 1.5 keeps its point in every locale.
        var text = value is null or Dictionary<string, object?> or List<object?> ? null : Convert.ToString(value, CultureInfo.InvariantCulture);
        // A value that fails its conversion matches no case and is dropped without a report,
        // leaving the earlier setting in place. An Int feature given 3.5 is one example.
        switch (feature.Kind)
        {
            case FeatureKind.Bool when bool.TryParse(text, out var b): SetData(feature.Key, b); break;
            case FeatureKind.Int when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): SetData(feature.Key, i); break;
            // The parser accepts "NaN", and a number too large such as 1e40 can come out as
            // infinity; neither may become a setting.
            case FeatureKind.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f): SetData(feature.Key, f); break;
            case FeatureKind.EggBank when value is Dictionary<string, object?>:
                // Parsed from the variant's own JSON object rather than from the dictionary, which
                // only shows that the value is a record. A record that does not parse is reported
                // and not stored.
                var record = VxObj.Parse<VxEggBankVariant>(test.GetVariantObject(feature.Key)?.ToJsonString());
                if (record is null) ErrorReporting.RecordException("Unknown AB test feature", "The egg bank variant of test " + test.TestSlug + " does not read.");
                else SetData(feature.Key, (object)record);
                break;
            case FeatureKind.Chalice:
                // The manager takes the raw node first, and the context then receives what the
                // manager holds, so these two steps cannot be swapped.
                ChaliceTestManager.SetChaliceData(test.VariantData?[feature.Key]);
                Settings.PutData(ContextInitializer.Settings, feature.Key, ContextValue.Object(ChaliceTestManager.GetChaliceData()), true);
                break;
        }
    }

    /// <summary>
    /// Values are read from whichever key holds them but always put into the context under the
    /// current key, so readers of the context need not know the older names.
    /// </summary>
    public static void ReadPersistedABTestConfigToContext()
    {
        logger.Info("Reading persisted ABTest configuration to Context.");
        var store = Store;
        foreach (var feature in Features)
        {
            // The chalice, egg bank and gem amount have their own steps below, and the timed
            // bundle setting is not put back here at all. The null defaults of the record kinds
            // would also break the casts in the switch.
            if (feature.Key is "timed_bundle_chests_enabled" or "chalice_data" or "egg_bank" or "initial_gem_amount") continue;
            var key = ValidateKey(feature.Key);
            // The default is given twice on purpose: inside the call for a key that is not stored,
            // and after ?? for when there is no store. The last arm serves Float, the only kind
            // left after the skips.
            ContextValue value = feature.Kind switch
            {
                FeatureKind.Bool => store?.GetBool(key, (bool)feature.ReadBackDefault!) ?? (bool)feature.ReadBackDefault!,
                FeatureKind.Int => store?.GetInt(key, (int)feature.ReadBackDefault!) ?? (int)feature.ReadBackDefault!,
                _ => store?.GetFloat(key, (float)feature.ReadBackDefault!) ?? (float)feature.ReadBackDefault!,
            };
            Settings.PutData(ContextInitializer.Settings, feature.Key, value, true);
        }
        // Put even when nothing is stored, in which case the context entry wraps null.
        Settings.PutData(ContextInitializer.Settings, "egg_bank", ContextValue.Object(GetDataFromDb<VxEggBankVariant>(ValidateKey("egg_bank"))), true);
        if (store?.HasKey(ValidateKey("chalice_data")) == true)
            Settings.PutData(ContextInitializer.Settings, "chalice_data", ContextValue.Object(ChaliceTestManager.GetChaliceData()), true);
        // Here -1 means "no amount set", so the context gets an entry only for another value; a
        // stored 0 is a real amount and is put.
        int gems = store?.GetInt(ValidateKey("initial_gem_amount"), -1) ?? -1;
        if (gems != -1) Settings.PutData(ContextInitializer.Settings, "initial_gem_amount", gems, true);
        logger.Info("Reading persisted ABTest configuration to Context completed.");
    }

    public static void DeleteAllABTestData()
    {
        foreach (var key in REGISTERED_AB_TEST_FEATURES) DeleteData(key);
    }

    /// <summary>
    /// Removes the setting from store and context under both keys. If the older entry stayed,
    /// ValidateKey would fall back to it and the deleted setting would return at the next start.
    /// </summary>
    public static void DeleteData(string key)
    {
        // A key not in the table maps to itself, so it is removed once and the second step is
        // skipped.
        var legacy = GetLegacySettingsKeyForABTestKey(key) ?? key;
        Store?.Remove(legacy);
        Settings.RemoveData(ContextInitializer.Settings, legacy);
        if (legacy != key)
        {
            Store?.Remove(key);
            Settings.RemoveData(ContextInitializer.Settings, key);
        }
    }

    /// <summary>
    /// Null gives null, a known feature gives its older key, and any other key comes back
    /// unchanged.
    /// </summary>
    public static string? GetLegacySettingsKeyForABTestKey(string? abKey) =>
        abKey is null ? null : ByKey.TryGetValue(abKey, out var f) ? f.Legacy : abKey;

    /// <summary>
    /// The current key wins as soon as something is stored under it. Otherwise the older key is
    /// returned without checking that it exists, and the reader's default covers the case where
    /// neither does.
    /// </summary>
    public static string ValidateKey(string key) => Store?.HasKey(key) == true ? key : GetLegacySettingsKeyForABTestKey(key) ?? key;

    /// <summary>
    /// The three scalar overloads each use the store's matching typed setter, because read-back
    /// uses the matching typed getter. The overload is chosen by the argument's static type, so an
    /// int passed for a Float feature would be stored as an int.
    /// </summary>
    public static void SetData(string key, bool value) { Store?.SetBool(key, value, true); Put(key, value); }
    public static void SetData(string key, int value) { Store?.SetInt(key, value, true); Put(key, value); }
    public static void SetData(string key, float value) { Store?.SetFloat(key, value, true); Put(key, value); }

    /// <summary>
    /// Stores a record as JSON text for GetDataFromDb, while the context keeps the object itself.
    /// The value must not be null, since its runtime type is asked for when a store is present.
    /// </summary>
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
        // A missing and an empty text both mean "nothing stored" and are not reported; only a text
        // that is present and gives no object is.
        var text = Store?.GetString(key, null);
        if (string.IsNullOrEmpty(text)) return default;
        var value = VxObj.Parse<T>(text);
        // The report names the key and the expected type but leaves out the stored text. The
        // caller receives null just as for a missing setting.
        if (value is null) ErrorReporting.RecordException("AB_TEST_SETTING_UNREADABLE", "The stored setting " + key + " does not read as " + typeof(T).Name + ".");
        return value;
    }
}
