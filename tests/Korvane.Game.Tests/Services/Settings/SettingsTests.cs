/*
 * Checks how the settings, the app configuration and the energy test data choose between stored or
 * delivered values and their defaults. The fixtures share static state, so the base class clears
 * it before and after a test, and a derived constructor then registers the services or amounts its
 * tests need. The settings tests put a cached record into the store, call Init and read the merged
 * settings, the error reports and the switches seen by the recording CRM service. The
 * configuration tests put values into the settings context and read the getters, while the energy
 * tests go through the stored JSON record.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane.Tests.Services.Settings;

/// <summary>A CRM service that keeps every switch of the user attributes.</summary>
public sealed class RecordingCrmService : ICRMService
{
    /// <summary>
    /// Kept in call order, so a test can check how often the attributes were switched as well as
    /// the last value.
    /// </summary>
    public readonly List<bool> Switches = new();
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
    public void SetUserAttributesEnabled(bool i_enabled) => Switches.Add(i_enabled);
    /// <summary>
    /// The last switch counts; before the first one the answer is false, and the count check keeps
    /// the index from the end off an empty list.
    /// </summary>
    public bool IsUserAttributesEnabled() => Switches.Count > 0 && Switches[^1];
    /// <summary>
    /// Like the other callback methods here it calls back neither success nor error, so code that
    /// waits for an answer from this service would wait forever.
    /// </summary>
    public void RedeemPromoCode(string? i_codeToRedeem, Action<RedeemedCodeData>? i_success, Action? i_error) { }
    public void RedeemGift(Action<List<RedeemGiftData>>? i_success, Action? i_error) { }
    public void ValidateRedeemGift(string[]? viewedIds, string[]? receivedIds, Action<bool>? i_callback) { }
    public void GetServerUserAttributes(Action<Dictionary<string, JsonElement>>? i_success, Action? i_error) { }
    public void FetchCustomConfig(Action<CustomConfigData?>? i_success, Action<bool>? i_error) { }
    public void OnlineCheck(Action<bool>? i_success, Action? i_error) { }
}

/// <summary>Settings tests start from the defaults, an empty settings context and no services.</summary>
public abstract class SettingsTest : ContextTest
{
    /// <summary>
    /// Runs after the constructor of ContextTest and before that of a derived class, so whatever
    /// the derived class registers or sets is not wiped again.
    /// </summary>
    protected SettingsTest() => Reset();

    public override void Dispose()
    {
        // Clears this level's state first, then lets the base class tear down its own, the reverse
        // of the set-up order.
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        ApplicationSettings.ResetForTests();
        KorvaneAppConfig.ResetForTests();
        ChaliceTestManager.ResetCacheForTests();
        // Removes the entry instead of zeroing it, so an energy amount set by one test class does
        // not carry over into the next test.
        Globals.CurrencyBaseStorageAmounts.Remove(CurrencyID.Energy);
    }
}

public sealed class ApplicationSettingsTests : SettingsTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so the list of switches starts
    /// empty every time.
    /// </summary>
    private readonly RecordingCrmService crm = new();

    public ApplicationSettingsTests()
    {
        // Both services must be there before Init: the store supplies the cached record, and the
        // CRM service receives the switch. The second load adds to the first, as the tests use
        // both.
        TestStore.Register();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(ICRMService), crm)]);
    }

    /// <summary>
    /// Pins names, order and default values together. The serializer gets no options, so the names
    /// and the inclusion of public fields come from the record's own declarations. The mixed
    /// casing, as in ravovidu_gems_rewardPay, is part of the stored format: changing it would make
    /// existing caches miss that member.
    /// </summary>
    [Fact]
    public void The_defaults_are_the_record_written_with_its_own_member_names()
    {
        Assert.Equal(
            "{\"asset_bundle_enabled\":true,\"autosave_interval\":60,\"ploss_detection_enabled\":true,\"reporting_enabled\":false," +
            "\"crm_server_attributes_enabled\":true,\"loot_info_enabled\":false,\"friends\":{\"enabled\":true,\"notification_polling_interval\":30}," +
            "\"rewarded_videos\":{\"chalice_reward\":1,\"chalice_cooldown\":1440,\"chalice_daily_limit\":2,\"ravovidu_sleep_cooldown\":1440," +
            "\"ravovidu_sleep_refreshtime\":3,\"ravovidu_sleep_limit\":5,\"ravovidu_sleep_Unpaidlimit\":20,\"victorychestroom_reward\":3," +
            "\"victorychestroom_unpaidreward\":10,\"victorychestroom_refreshtime\":5,\"ravovidu_gems_reward\":2,\"ravovidu_gems_rewardPay\":1," +
            "\"ravovidu_gems_countdown\":3,\"ravovidu_gems_countdownMax\":5,\"ravovidu_scratchcardbox_minlimit\":5," +
            "\"ravovidu_scratchcardbox_maxlimit\":10,\"ravovidu_scratchcardbox_refreshtime\":60}," +
            "\"enable_android_storage_migration\":false,\"test_string\":\"\",\"enable_apple_signin\":true,\"force_gamesparks_connection\":false," +
            "\"gs_socket_reconnect_timeout\":3,\"gs_socket_init_timeout\":8,\"seconds_of_fps_to_record\":20,\"average_fps_enabled\":true}",
            JsonSerializer.Serialize(ApplicationSettings.Settings));
    }

    /// <summary>
    /// Columns are the cached text, what to read, the expected value and the expected CRM switch. A
    /// nested record may come as an object or as text holding JSON: "{\"enabled\": false}" under
    /// friends turns Enabled off and leaves the polling interval at 30. A null member keeps its
    /// default, so test_string stays empty text and friends stays a usable object.
    /// </summary>
    public static TheoryData<string?, Func<GameSettingsExperiment, object>, object, bool> Caches => new()
    {
        { null, s => s.AutosaveInterval, 60, true },
        { "{\"autosave_interval\": 120}", s => (s.AutosaveInterval, s.Friends.Enabled, s.RewardedVideos.ChaliceCooldown), (120, true, 1440), true },
        { "{\"friends\": \"{\\\"enabled\\\": false}\"}", s => (s.Friends.Enabled, s.Friends.NotificationPollingInterval), (false, 30), true },
        { "{\"friends\": {\"enabled\": false}}", s => (s.Friends.Enabled, s.Friends.NotificationPollingInterval), (false, 30), true },
        { "{\"rewarded_videos\": \"{\\\"ravovidu_gems_rewardPay\\\": 4}\"}", s => (s.RewardedVideos.RavoviduGemRewardPay, s.RewardedVideos.RavoviduGemReward), (4, 2), true },
        { "{\"friends\": null, \"test_string\": null}", s => (s.Friends.NotificationPollingInterval, s.TestString), (30, ""), true },
        { "{\"crm_server_attributes_enabled\": false}", s => s.CRMServerAttributesEnabled, false, false },
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void A_cached_record_overrides_only_its_members_and_switches_the_crm_attributes(string? cache, Func<GameSettingsExperiment, object> read, object expected, bool crmOn)
    {
        // A null row leaves the key unset, which differs from the stored text "null" that the next
        // theory treats as unreadable.
        if (cache is not null) VxServices.GetDB().SetString(ApplicationSettings.SettingsCacheDbKey, cache, true);
        ApplicationSettings.Init();
        Assert.Equal(expected, read(ApplicationSettings.Settings));
        // One Init gives exactly one switch, carrying the merged value and not the default.
        Assert.Equal([crmOn], crm.Switches);
        Assert.Empty(ErrorReporting.Recent);
        // A readable cache stays in the store, and Init writes none where there was none.
        Assert.True(VxServices.GetDB().HasKey(ApplicationSettings.SettingsCacheDbKey) == (cache is not null));
    }

    /// <summary>
    /// Valid JSON is not enough: null and an array are no record, and the quoted "120" is not
    /// converted to a number. One bad member, even inside the nested friends text, rejects the
    /// whole cache.
    /// </summary>
    [Theory]
    [InlineData("autosave_interval = 120")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"autosave_interval\": \"120\"}")]
    [InlineData("{\"friends\": \"{broken\"}")]
    public void A_cache_that_does_not_read_is_reported_once_deleted_and_the_defaults_stay(string cache)
    {
        var db = VxServices.GetDB();
        db.SetString(ApplicationSettings.SettingsCacheDbKey, cache, true);
        // The first call reports and deletes the cache; the second finds no key, so it adds no
        // report. Both still switch the CRM attributes to the default true, hence two entries
        // below.
        ApplicationSettings.Init();
        ApplicationSettings.Init();

        Assert.False(db.HasKey(ApplicationSettings.SettingsCacheDbKey));
        // The rejected text is kept whole under this key, because the stored copy is gone by then.
        Assert.Equal(cache, ErrorReporting.CustomKeys["QJ_SETTINGS_CACHE value"]);
        Assert.Single(ErrorReporting.Recent);
        Assert.Equal(60, ApplicationSettings.Settings.AutosaveInterval);
        Assert.Equal([true, true], crm.Switches);
    }

    /// <summary>
    /// Values arrive as JSON text under the C# field names, not the JSON names: the empty
    /// TestString is two quote marks and Friends is a whole object.
    /// </summary>
    [Fact]
    public void Load_hands_every_field_to_the_crash_reporter_under_its_field_name()
    {
        VxServices.GetDB().SetString(ApplicationSettings.SettingsCacheDbKey, "{\"seconds_of_fps_to_record\": 7}", true);
        ApplicationSettings.Init();
        var load = ApplicationSettings.Load();
        // The task is already complete on return, so the keys can be read without awaiting it.
        Assert.True(load.IsCompletedSuccessfully);
        var keys = ErrorReporting.CustomKeys;
        Assert.Equal(("7", "true", "\"\"", "3"), (keys["SecondsOfFPSToRecord"], keys["AssetBundleEnabled"], keys["TestString"], keys["GameSparksSocketReconnectTimeout"]));
        Assert.Equal("{\"enabled\":true,\"notification_polling_interval\":30}", keys["Friends"]);
        // Counts the public fields found among the keys. The record has 16, so a new field must
        // change this number as well as the default text above.
        Assert.Equal(16, typeof(GameSettingsExperiment).GetFields().Count(f => keys.ContainsKey(f.Name)));
        // Init accounts for one switch and Load for the other.
        Assert.Equal([true, true], crm.Switches);
    }
}

public sealed class KorvaneAppConfigTests : SettingsTest
{
    /// <summary>
    /// No store is registered here, so getters backed by it must answer without one.
    /// </summary>
    [Fact]
    public void An_empty_settings_context_and_no_store_give_every_default()
    {
        var eggBank = KorvaneAppConfig.EGG_BANK_DATA;
        Assert.Equal((true, true, 600), (eggBank.isEnabled, eggBank.pricing!.isFlat, eggBank.pricing.value));
        Assert.Equal((false, false, false, false, false, false, false),
            (KorvaneAppConfig.ALARM_BONUSES_ENABLED, KorvaneAppConfig.TIMED_BUNDLE_CHESTS_ENABLED, KorvaneAppConfig.CHALLENGE_LEVELS_OPTIONAL,
             KorvaneAppConfig.MANUAL_WAKE_SLEEP_ENABLED, KorvaneAppConfig.IN_BUNDLE_TEST, KorvaneAppConfig.REMOTE_TIMED_BUNDLES_ENABLED, KorvaneAppConfig.CUSTOM_CHALICE_DATA is not null));
        Assert.Equal((0, 0, 3), (KorvaneAppConfig.PREMIUM_TIMED_BUNDLE_CHESTS_STATE, KorvaneAppConfig.PURPLE_STARS_AB_TEST, KorvaneAppConfig.ZARI_REFRESH_TIME));
        Assert.Equal((1f, 1f, 2f, 1f, 1f),
            (KorvaneAppConfig.LOCKED_CHEST_APPEARANCE_MULTIPLIER, KorvaneAppConfig.LOCKED_CHEST_FREQUENCY_MULTIPLIER, KorvaneAppConfig.LOCKED_CHEST_TIER_CONST,
             KorvaneAppConfig.CHEST_PRICE_MULTIPLIER, KorvaneAppConfig.LOW_COST_SKIP_CAMP_QUEST_MULTIPLIER));
        Assert.Equal(KorvaneAppConfig.NestDropVariant.Control, KorvaneAppConfig.NEST_DROP_TEST_VARIANT);
        Assert.Equal((ChallengeLevelV2VariantID.Variant1_Easier, 1), (KorvaneAppConfig.CHALLENGE_LEVEL_VARIANT, KorvaneAppConfig.CHALLENGE_LEVEL_VERSION_2_VARIANT));

        // Before the persistency service exists the store's values are the defaults.
        Assert.Equal((3600, 600), (KorvaneAppConfig.PROGRESSION_HOME_DUPE_DURATION, KorvaneAppConfig.PROGRESSION_EVENT_DUPE_DURATION));
        Assert.Equal(VxUtils.GetStoreURL(), KorvaneAppConfig.FRIENDS_INVITE_URL);
        // A missing value is normal and goes unreported; a report is for a value of the wrong
        // kind.
        Assert.Empty(ErrorReporting.Recent);
    }

    [Fact]
    public void Values_are_read_from_their_sources_at_every_call()
    {
        SettingsContext.Put("nest_drop_variant", 2);
        SettingsContext.Put("locked_chest_frequency", 0.5f);
        SettingsContext.Put("abonus_enabled", true);
        // The context holds the object itself, and the getter must hand back that same instance,
        // which Assert.Same checks below.
        var chalice = new ChaliceTestData { chaliceCap = 9 };
        SettingsContext.Put("chalice_data", ContextValue.Object(chalice));
        Assert.Equal((KorvaneAppConfig.NestDropVariant.High, 0.5f, true), (KorvaneAppConfig.NEST_DROP_TEST_VARIANT, KorvaneAppConfig.LOCKED_CHEST_FREQUENCY_MULTIPLIER, KorvaneAppConfig.ALARM_BONUSES_ENABLED));
        Assert.Same(chalice, KorvaneAppConfig.CUSTOM_CHALICE_DATA);
        // Putting the key again replaces 0.5 with 2.5, and the getter must follow; a value cached
        // at the first read would fail here.
        SettingsContext.Put("locked_chest_frequency", 2.5f);
        Assert.Equal(2.5f, KorvaneAppConfig.LOCKED_CHEST_FREQUENCY_MULTIPLIER);

        // From here on the store exists. Only the home duration is set, to 60, so the event
        // duration still gives its default of 600.
        var db = TestStore.Register();
        db.SetInt("progressionDupeDurationHome", 60);
        db.SetString("friends_invite_url", "https://example.test/invite");
        Assert.Equal((60, 600, "https://example.test/invite"), (KorvaneAppConfig.PROGRESSION_HOME_DUPE_DURATION, KorvaneAppConfig.PROGRESSION_EVENT_DUPE_DURATION, KorvaneAppConfig.FRIENDS_INVITE_URL));

        // Changes the shared settings object in place, which is why the settings are reset around
        // every test of this class.
        ApplicationSettings.Settings.RewardedVideos.ChaliceDailyLimit = 6;
        ProgressLossSetting.PROGRESS_LOSS_DETECTION_ENABLED = false;
        Assert.Equal((6, false), (KorvaneAppConfig.RV_CHALICE_DAILY_THRESHOLD, KorvaneAppConfig.PROGRESS_LOSS_DETECTION_ENABLED));
    }

    /// <summary>
    /// Kinds are matched strictly, with no conversion: the integer 2 for locked_chest_cost gives
    /// 1f, not 2f, and the text "true" does not enable the alarm bonuses. The getters are wrapped
    /// in functions so that they run after the value is put, not while the table is built.
    /// </summary>
    public static TheoryData<string, ContextValue, Func<object>, object> Mistyped => new()
    {
        { "abonus_enabled", ContextValue.Text("true"), () => KorvaneAppConfig.ALARM_BONUSES_ENABLED, false },
        { "premium_timed_bundle_chests_state", ContextValue.Float(2.0), () => KorvaneAppConfig.PREMIUM_TIMED_BUNDLE_CHESTS_STATE, 0 },
        { "locked_chest_cost", ContextValue.Int32(2), () => KorvaneAppConfig.CHEST_PRICE_MULTIPLIER, 1f },
        { "nest_drop_variant", ContextValue.Text("High"), () => KorvaneAppConfig.NEST_DROP_TEST_VARIANT, KorvaneAppConfig.NestDropVariant.Control },
        { "egg_bank", ContextValue.Text("{\"isEnabled\":false}"), () => KorvaneAppConfig.EGG_BANK_DATA.isEnabled, true },
        { "chalice_data", ContextValue.Object(new List<int>()), () => KorvaneAppConfig.CUSTOM_CHALICE_DATA is null, true },
        { "skip_camp_quest_variant", ContextValue.Text("0.5"), () => KorvaneAppConfig.LOW_COST_SKIP_CAMP_QUEST_MULTIPLIER, 1f },
    };

    [Theory]
    [MemberData(nameof(Mistyped))]
    public void A_value_of_the_wrong_kind_gives_the_default_and_is_reported_once(string key, ContextValue value, Func<object> read, object expected)
    {
        SettingsContext.Put(key, value);
        // Three reads must give the default three times but leave a single report, so a getter
        // called often cannot flood the reporter.
        for (int call = 0; call < 3; call++) Assert.Equal(expected, read());
        var report = Assert.Single(ErrorReporting.Recent);
        Assert.Equal(KorvaneAppConfig.CastFailureName, report.Name);
        // This key has a message of its own without the key name, so it is compared whole; text(3)
        // gives the kind and the length of "0.5".
        if (key == "skip_camp_quest_variant")
            Assert.Equal("Skip Camp Quest A/B test multiplier value is not valid for casting to float : text(3) handling gracefully.", report.Message);
        else Assert.Contains(key, report.Message);
        Assert.DoesNotContain("0.5", report.Message); // a text's content is never quoted
    }

    [Fact]
    public void The_app_ids_are_deployment_settings()
    {
        Assert.Equal(("melvara", "11111111"), (KorvaneAppConfig.APPLICATION_ID_TELLIMOR, KorvaneAppConfig.SORVIND_APP_ID));
        // Replacing Current after the first read shows that the id is looked up again through the
        // environment function; names it answers with null are left to their defaults.
        KorvaneSettings.Current = new KorvaneSettings(environment: name => name switch
        {
            "KORVANE_QEL_APP_ID" => "22222222",
            _ => null,
        });
        Assert.Equal("22222222", KorvaneAppConfig.SORVIND_APP_ID);
    }
}

public sealed class ChaliceTestManagerTests : SettingsTest
{
    /// <summary>
    /// Base stands behind both the cap and the starting count, while Refresh and Cost are fallbacks
    /// the caller passes in.
    /// </summary>
    private const int Base = 30, Refresh = 300, Cost = 5;

    /// <summary>
    /// Must follow the base constructor, whose reset removes this very entry.
    /// </summary>
    public ChaliceTestManagerTests() => Globals.CurrencyBaseStorageAmounts[CurrencyID.Energy] = Base;

    /// <summary>
    /// Members fall back one by one: a cap of 50 alone leaves the starting count at 30, and a cost
    /// for L1 leaves L2 at 5. A member of the wrong type, such as the cap "50", makes the whole
    /// record fall back.
    /// </summary>
    public static TheoryData<string?, int, int, int, int, int> Records => new()
    {
        { null, Base, Base, Refresh, Cost, Cost },
        { "{\"chaliceCap\":50}", 50, Base, Refresh, Cost, Cost },
        { "{\"chaliceCap\":50,\"startingChaliceCount\":10,\"chaliceRefreshDurationSeconds\":120,\"chaliceCostByLevelId\":{\"L1\":2}}", 50, 10, 120, 2, Cost },
        { "{\"startingChaliceCount\":null,\"chaliceCostByLevelId\":null}", Base, Base, Refresh, Cost, Cost },
        { "{\"chaliceCap\":\"50\"}", Base, Base, Refresh, Cost, Cost },
        { "chaliceCap=50", Base, Base, Refresh, Cost, Cost },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Values_under_test_win_and_everything_else_falls_back(string? stored, int cap, int start, int refresh, int costL1, int costL2)
    {
        if (stored is null) TestStore.Register();
        else TestStore.UseEnergyTestData(stored);
        Assert.Equal((cap, start, refresh, costL1, costL2),
            (ChaliceTestManager.GetChaliceCap(), ChaliceTestManager.GetChaliceStartingCount(), ChaliceTestManager.GetChaliceRefreshDurationInSeconds(Refresh),
             ChaliceTestManager.GetChaliceCostForLevel("L1", Cost), ChaliceTestManager.GetChaliceCostForLevel("L2", Cost)));
    }

    /// <summary>
    /// A failed read is not cached, so two calls log two errors.
    /// </summary>
    [Fact]
    public void An_unreadable_record_is_logged_and_read_again_at_each_call()
    {
        TestStore.UseEnergyTestData("{\"chaliceCap\":");
        Assert.False(ChaliceTestManager.HasChaliceData());
        Assert.False(ChaliceTestManager.HasChaliceData());
        Assert.Equal(2, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.StartsWith("[CHALICE] Exception while deserialing chalice data: ", StringComparison.Ordinal)));

        // Written straight to the store without a cache reset; the getter finds 12 only because
        // the failures before left nothing cached.
        VxServices.GetDB().SetString(ChaliceTestManager.StoreKey, "{\"chaliceCap\":12}", true);
        Assert.Equal(12, ChaliceTestManager.GetChaliceCap());
    }

    [Fact]
    public void A_new_ab_value_is_read_at_the_next_call_and_other_kinds_of_value_change_nothing()
    {
        TestStore.UseEnergyTestData("{\"chaliceCap\":50}");
        Assert.Equal(50, ChaliceTestManager.GetChaliceCap()); // cached now

        // Has to store the new record and drop the cached one, otherwise the next getter would
        // still answer 50.
        ChaliceTestManager.SetChaliceData(JsonNode.Parse("{\"chaliceCap\":70,\"chaliceCostByLevelId\":{\"L1\":1}}"));
        Assert.Equal((70, 1), (ChaliceTestManager.GetChaliceCap(), ChaliceTestManager.GetChaliceCostForLevel("L1", Cost)));
        Assert.Contains("\"chaliceCap\":70", VxServices.GetDB().GetString(ChaliceTestManager.StoreKey));

        // Null, an array, a number and an object with a wrongly typed cap are all turned down
        // before the stored record is touched. The cap stays 70, and each of the four logs one
        // line.
        foreach (var invalid in new[] { null, JsonNode.Parse("[1]"), JsonValue.Create(5), JsonNode.Parse("{\"chaliceCap\":true}") })
            ChaliceTestManager.SetChaliceData(invalid);
        Assert.Equal(70, ChaliceTestManager.GetChaliceCap());
        Assert.Equal(4, Log.Lines(global::Korvane.Engine.LogLevel.Info).Count(l => l == "[CHALICE] Invalid chalice data received from ab test"));
    }
}
