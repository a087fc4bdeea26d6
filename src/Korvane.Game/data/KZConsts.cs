/*
 * Keeps fixed numbers and texts in one static class, so that code in different places can share
 * one spelling of a key. The one calculation is GetDoubleSpinCost, which clamps the spin count
 * into the cost table's index range: -1 and 0 both give 170, 1 gives 20, 5 and 9 both give 320.
 * The other members are plain values that need no set-up or order of calls. The const members are
 * copied into the calling code when it is compiled, while the static readonly ones are read at run
 * time. Nested static classes group further keys by feature.
 */
namespace Zarvo.Korvane;

/// <summary>The game's named constants: numeric defaults, store and funnel names, settings and experiment keys, bundle ids.</summary>
public static class KZConsts
{
    /// <summary>
    /// Half a second. As a static readonly field it can't serve as a case label, an attribute
    /// argument or a default parameter value; those need a const.
    /// </summary>
    public static readonly int STOPWATCH_WARNNING_MILLISECONDS = 500;

    /// <summary>A spin's cost is the entry at the spin count, the last entry for higher counts.</summary>
    public static readonly int[] EVENT_DOUBLE_SPIN_COSTS = { 170, 20, 40, 80, 160, 320 };

    /// <summary>
    /// This name and the next carry no unit, unlike STOPWATCH_WARNNING_MILLISECONDS, so check how
    /// the reader of the value counts time before changing either number.
    /// </summary>
    public static readonly int AUTO_SAVE_INTERVAL_DEFAULT = 60;
    public static readonly int FRIENDS_NOTIFICATIONS_POLLING_INTERVAL_DEFAULT = 30;

    /// <summary>The cost of a double spin at the given spin count (the last entry for higher counts).</summary>
    public static int GetDoubleSpinCost(int spinCount) =>
        EVENT_DOUBLE_SPIN_COSTS[Math.Clamp(spinCount, 0, EVENT_DOUBLE_SPIN_COSTS.Length - 1)];

    /// <summary>
    /// From here on the numbers are const, so an assembly that uses one keeps the old value until
    /// it is compiled again.
    /// </summary>
    public const int MONSTER_MAX_LEVEL = 10;
    /// <summary>
    /// A float can't hold 0.15 exactly; the stored value is slightly larger. For 100 units the
    /// product lands just above 15, so rounding it up would give 16, while rounding to nearest
    /// gives 15. Choose the rounding with that in mind.
    /// </summary>
    public const float GEM_COST_PER_EVENT_CURRENCY_EVENT_OVER_OFFER = 0.15f;
    public const int NUMBER_OF_REWARDS_TO_UNLOCK_EVENT_OVER_OFFER = 3;
    public const int FRIENDS_REPORT_MIN_CHARACTER = 1;
    public const int CHALLENGE_LEVELS_COUNTDOWN_TIME_IN_SECONDS = 3;
    /// <summary>
    /// Zero sets no bar: any count that isn't negative passes an "at least this many" test against
    /// it.
    /// </summary>
    public const int DAILY_QUEST_CAMP_ENTRY_REQUIREMENT = 0;
    /// <summary>
    /// An int, unlike the text keys further down. Being negative, it can't coincide with a
    /// zero-based index or a non-negative id.
    /// </summary>
    public const int SYNC_DATA_VERSION_KEY = -1;
    /// <summary>
    /// The home default is six times the event default below (3600 against 600). Both pair by name
    /// with the PROGRESSION_DUPE_DURATION_..._FIELD texts further down, so keep home and event
    /// matched when editing.
    /// </summary>
    public const int PROGRESSION_DUPE_DURATION_HOME_DEFAULT = 3600;
    public const int PROGRESSION_DUPE_DURATION_EVENT_DEFAULT = 600;
    public const int SEASON_BONUS_VAULT_NUMBER_OF_BONUS_QUESTS = 20;

    /// <summary>
    /// The text can't be worked out from the constant's name: EGG and BUILD gain "_shop", while IAP
    /// and GACHA don't. Use the constant instead of building the text.
    /// </summary>
    public const string STORE_TYPE__EGG = "egg_shop";
    public const string STORE_TYPE__IAP = "iap";
    public const string STORE_TYPE__BUILD = "build_shop";
    public const string STORE_TYPE__SHOP = "shop";
    /// <summary>
    /// This text begins each of the five that follow, and "premium_land_2" in turn begins 2a, 2b
    /// and 2c. Compare whole texts; a StartsWith test for this one would also accept
    /// "premium_land_3".
    /// </summary>
    public const string STORE_TYPE__PREMIUM_LAND = "premium_land";
    public const string STORE_TYPE__PREMIUM_LAND_2 = "premium_land_2";
    public const string STORE_TYPE__PREMIUM_LAND_2a = "premium_land_2a";
    public const string STORE_TYPE__PREMIUM_LAND_2b = "premium_land_2b";
    public const string STORE_TYPE__PREMIUM_LAND_2c = "premium_land_2c";
    public const string STORE_TYPE__PREMIUM_LAND_3 = "premium_land_3";
    public const string STORE_TYPE__CRM_PREMIUM_LAND_BUNDLE = "crm_premium_land_bundle";
    /// <summary>
    /// Same text as BUNDLE__STARTER_PACK__PREMIUM_PACK_ID. They are separate constants, so changing
    /// one leaves the other as it was, and using both as case labels in one switch doesn't compile.
    /// </summary>
    public const string STORE_TYPE__STARTER_PACK = "starter_pack";
    public const string STORE_TYPE__GACHA = "gacha";
    public const string STORE_TYPE__EVENT_TIMED_OFFER = "event_offer";
    public const string STORE_TYPE__CREATURE_BOOK = "creature_book";
    public const string STORE_TYPE__CAMP_RUSH_SHOP = "camp_rush_shop";
    public const string STORE_TYPE__HARVEST_FRENZY_SHOP = "harvest_frenzy_shop";
    /// <summary>
    /// Written as one word without underscores, and differing in case from the "TimedBundleChest_1"
    /// style of bundle ids below, so an ordinal comparison doesn't treat it as their prefix.
    /// </summary>
    public const string STORE_TYPE__TIMEDBUNDLECHEST = "timedbundlechest";
    /// <summary>
    /// The store funnel steps are in camel case, whereas the store types above and the cloud funnel
    /// steps below use lower case with underscores. An ordinal comparison needs the exact form.
    /// </summary>
    public const string STORE_FUNNEL_EVENT_TYPE__STORE_OPEN = "storeOpen";
    public const string STORE_FUNNEL_EVENT_TYPE__ITEM_CLICKED = "itemClicked";
    public const string STORE_FUNNEL_EVENT_TYPE__CANCEL = "cancel";
    public const string STORE_FUNNEL_EVENT_TYPE__FAIL = "fail";
    public const string STORE_FUNNEL_EVENT_TYPE__SUCCESS = "success";
    public const string STORE_FUNNEL_EVENT_TYPE__DEFERRED = "deferred";
    public const string STORE_FUNNEL_EVENT_TYPE__PROMOTIONAL = "promotional";
    public const string STORE_FUNNEL_EVENT_TYPE__RESTORE = "restore";
    public const string STORE_FUNNEL_EVENT_TYPE__ACHIEVE = "achieve";
    public const string STORE_FUNNEL_EVENT_TYPE__STARTER_PACK_CLICKED = "starterPackClicked";
    public const string CLOUD_FUNNEL_EVENT_TYPE__OPEN_SETTINGS = "open";
    /// <summary>
    /// The Facebook attempt is plain "connect", though its results carry "fb_" and the three Apple
    /// steps carry "apple_". Filtering on the "fb_" prefix therefore finds the results but misses
    /// the attempt.
    /// </summary>
    public const string CLOUD_FUNNEL_EVENT_TYPE__FB_CONNECT = "connect";
    public const string CLOUD_FUNNEL_EVENT_TYPE__FB_SUCCESS = "fb_success";
    public const string CLOUD_FUNNEL_EVENT_TYPE__FB_FAIL = "fb_fail";
    public const string CLOUD_FUNNEL_EVENT_TYPE__APPLE_CONNECT = "apple_connect";
    public const string CLOUD_FUNNEL_EVENT_TYPE__APPLE_SUCCESS = "apple_success";
    public const string CLOUD_FUNNEL_EVENT_TYPE__APPLE_FAIL = "apple_fail";
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_SUCCESS = "cloud_success";
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_FAIL = "cloud_fail";
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_LOGOUT = "cloud_logout";
    /// <summary>
    /// Has no "cloud_" prefix, unlike the logout, success and fail steps above it, so a filter on
    /// that prefix passes it by.
    /// </summary>
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_DEACTIVATE = "deactivate";
    public const string CLOUD_FUNNEL_EVENT_TYPE__REMOTE_SAVE_FOUND = "save_found";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE = "retrieve_save";
    /// <summary>
    /// The confirm and cancel texts ending in 2 both extend "retrieve_save", so a prefix match on
    /// that step would count them too. The success and fail texts start with "retrieve_" only.
    /// </summary>
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE_CONFIRM2 = "retrieve_save_confirm2";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE_CANCEL2 = "retrieve_save_cancel2";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SUCCESS = "retrieve_success";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_FAIL = "retrieve_fail";
    /// <summary>
    /// The text says "current" where the name says local; search for "keep_current" when following
    /// this step through recorded events.
    /// </summary>
    public const string CLOUD_FUNNEL_EVENT_TYPE__KEEP_LOCAL_SAVE = "keep_current";
    public const string CLOUD_FUNNEL_EVENT_TYPE__UPLOAD_LOCAL_TO_REMOTE = "upload_save";
    public const string CLOUD_FUNNEL_EVENT_TYPE__UPLOAD_LOCAL_TO_REMOTE_CONFIRM = "upload_save_confirm";
    public const string CLOUD_FUNNEL_EVENT_TYPE__DONT_UPLOAD_LOCAL_TO_REMOTE = "dont_upload";
    public const string CLOUD_FUNNEL_SCREEN__MAP = "map";
    /// <summary>
    /// Same text as iOS14TrackingAnalyticEventTypes.CLOUD_SETTINGS, but here it names a screen and
    /// there an event type. The text alone doesn't tell the two apart.
    /// </summary>
    public const string CLOUD_FUNNEL_SCREEN__SETTINGS = "cloud_settings";
    public const string CLOUD_FUNNEL_SCREEN__SAVE_FOUND = "cloud_save_found";
    public const string CLOUD_FUNNEL_SCREEN__UPLOAD_CHOICE = "cloud_upload_choice";
    /// <summary>
    /// The context key stands outside the "sttg/" prefix that the setting keys below share, so code
    /// that picks settings by that prefix doesn't pick it up.
    /// </summary>
    public const string SETTINGS__CONTEXT_KEY = "kzsettingsctx";
    /// <summary>
    /// The setting keys down to SETTINGS__KEY___SKIP_CAMP_QUEST_VARIANT share the "sttg/" prefix
    /// and are written in lower case without word breaks. Keep a new key in that form and distinct
    /// from the rest, since two equal texts would address the same entry.
    /// </summary>
    public const string SETTINGS__KEY__IAP_ACTIVE_ITEMS_FILTER_ENABLED = "sttg/iapitemfilterenabled";
    public const string SETTINGS__KEY__STARTER_PACK_ENABLED = "sttg/starterpackenabled";
    public const string SETTINGS__KEY__PREMIUM_LAND_ENABLED = "sttg/premiumlandenabled";
    public const string SETTINGS__KEY__LOCAL_NOTIF_ENABLED = "sttg/localnotifenabled";
    public const string SETTINGS__KEY__REWARDED_VIDEO_ENABLED = "sttg/rewardedenabled";
    public const string SETTINGS__KEY__CHALICE_DATA = "sttg/chalicedata";
    public const string SETTINGS__KEY__ALARM_BONUSES_ENABLED = "sttg/alarmbonusenabled";
    public const string SETTINGS__KEY__RETENTION_CHESTS_ENABLED = "sttg/retentionchestsenabled";
    public const string SETTINGS__KEY__QUEST_ENABLED = "sttg/questenabled";
    public const string SETTINGS__KEY__TIMED_BUNDLES_ENABLED = "sttg/timedchestbundlesenabled";
    public const string SETTINGS__KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE = "sttg/premiumtimedbundlecheststate";
    public const string SETTINGS__KEY__CHALLENGE_LEVELS_ENABLED = "sttg/challengelevelsenabled";
    public const string SETTINGS__KEY__PREMIUM_LAND_2_STATE = "sttg/premiumland2state";
    public const string SETTINGS__KEY__PREMIUM_SHOP_2_STATE = "sttg/premiumshop2state";
    /// <summary>
    /// The text says "challengeversion2", which matches the wording of
    /// AB_TEST_KEY__CHALLENGE_VERSION_2 and not this constant's name.
    /// </summary>
    public const string SETTINGS__KEY__CHALLENGE_LEVEL_2_VARIANT = "sttg/challengeversion2";
    public const string SETTINGS__KEY__LOCKED_CHEST_MERGE_VARIANT = "sttg/lockedchestmerge";
    public const string SETTINGS__KEY__PURPLE_STAR_DROP_RATE = "sttg/purplestardroprate";
    public const string SETTINGS__KEY__DOWNLOAD_ASSET_BUNDLES = "sttg/downloadassetbundles";
    public const string SETTINGS__KEY__RUMBO_ENABLED = "sttg/rumboenabled";
    public const string SETTINGS__KEY__MANUAL_WAKE_SLEEP_ENABLED = "sttg/manualwakesleepenabled";
    public const string SETTINGS__KEY__INITIAL_GEM_AMOUNT = "sttg/initialgemamount";
    /// <summary>
    /// From here to the end of the setting keys the names have three underscores after KEY instead
    /// of two. The texts keep the same "sttg/" form, so the difference matters only when writing or
    /// searching for the names.
    /// </summary>
    public const string SETTINGS__KEY___LOCKED_CHEST_APPEARANCE = "sttg/lockedchestappearance";
    public const string SETTINGS__KEY___LOCKED_CHEST_FREQUENCY = "sttg/lockedchestfrequency";
    public const string SETTINGS__KEY___LOCKED_CHEST_TIER = "sttg/lockedchesttier";
    public const string SETTINGS__KEY___LOCKED_CHEST_COST = "sttg/lockedchestcost";
    public const string SETTINGS__KEY___ZARI_REFRESH_TIME = "sttg/kalarefreshtime";
    public const string SETTINGS__KEY___EGG_BANK_DATA = "sttg/eggbankenabled";
    public const string SETTINGS__KEY___NEST_DROP_VARIANT = "sttg/nestdropvariant";
    public const string SETTINGS__KEY___SKIP_CAMP_QUEST_VARIANT = "sttg/skipcampquestvariant";
    /// <summary>
    /// A prefix that already ends in its slash, so an id is appended directly: with
    /// BUNDLE__STARTER_PACK__ID it gives "bundlestatus/starter_pack_bundle". Adding another slash
    /// would make a different key.
    /// </summary>
    public const string PERSISTENCY_KEY__BUNDLE_STATUS_KEY_PREFIX = "bundlestatus/";
    public const string PERSISTENCY_KEY__TIMER_MANAGER_DATA = "kz__timermanager";
    /// <summary>
    /// The starter pack has two texts: this bundle id and the pack id "starter_pack" below. They
    /// aren't interchangeable in a lookup.
    /// </summary>
    public const string BUNDLE__STARTER_PACK__ID = "starter_pack_bundle";
    public const string BUNDLE__STARTER_PACK__PREMIUM_PACK_ID = "starter_pack";
    /// <summary>
    /// The extra word sits before "_bundle", as it does in the gold chest id below, so neither can
    /// be made by appending to BUNDLE__STARTER_PACK__ID.
    /// </summary>
    public const string BUNDLE__STARTER_PACK_EXPIRED__ID = "starter_pack_expired_bundle";
    public const string BUNDLE__STARTER_PACK_GOLDCHEST__ID = "starter_pack_goldchest_bundle";
    public const string BUNDLE__TIMED_REMOTE_TEST_ID = "remotetimedbundle_test";
    /// <summary>
    /// The first pack's text ends in 1 although its name has no number; the next two names and
    /// texts agree on 2 and 3.
    /// </summary>
    public const string BUNDLE__BABY_RAVOVIDU_PACK = "baby_tortoises_1";
    public const string BUNDLE__BABY_RAVOVIDU_PACK_2 = "baby_tortoises_2";
    public const string BUNDLE__BABY_RAVOVIDU_PACK_3 = "baby_tortoises_3";
    /// <summary>
    /// These ids run from 1 to 9 without a gap. Compare them whole: if a tenth were added,
    /// "TimedBundleChest_1" would also be a prefix of "TimedBundleChest_10".
    /// </summary>
    public const string BUNDLE__TIMED_BUNDLE_1__ID = "TimedBundleChest_1";
    public const string BUNDLE__TIMED_BUNDLE_2__ID = "TimedBundleChest_2";
    public const string BUNDLE__TIMED_BUNDLE_3__ID = "TimedBundleChest_3";
    public const string BUNDLE__TIMED_BUNDLE_4__ID = "TimedBundleChest_4";
    public const string BUNDLE__TIMED_BUNDLE_5__ID = "TimedBundleChest_5";
    public const string BUNDLE__TIMED_BUNDLE_6__ID = "TimedBundleChest_6";
    public const string BUNDLE__TIMED_BUNDLE_7__ID = "TimedBundleChest_7";
    public const string BUNDLE__TIMED_BUNDLE_8__ID = "TimedBundleChest_8";
    public const string BUNDLE__TIMED_BUNDLE_9__ID = "TimedBundleChest_9";
    /// <summary>
    /// Many of these experiment keys share a name ending with a setting key above but not its text:
    /// this one is "sp_enabled", the setting "sttg/starterpackenabled". Neither text can be derived
    /// from the other, so a new pair needs both written out.
    /// </summary>
    public const string AB_TEST_KEY__STARTER_PACK_ENABLED = "sp_enabled";
    public const string AB_TEST_KEY__PREMIUM_LAND_ENABLED = "pl_enabled";
    public const string AB_TEST_KEY__LOCAL_NOTIF_ENABLED = "ln_enabled";
    public const string AB_TEST_KEY__REWARDED_VIDEO_ENABLED = "rv_enabled";
    public const string AB_TEST_KEY__CHALICE_DATA = "chalice_data";
    public const string AB_TEST_KEY__ALARM_BONUSES_ENABLED = "abonus_enabled";
    public const string AB_TEST_KEY__RETENTION_CHESTS_ENABLED = "retention_chests_enabled";
    public const string AB_TEST_KEY__QUEST_ENABLED = "dq_enabled";
    public const string AB_TEST_KEY__TIMED_BUNDLES_ENABLED = "timed_bundle_chests_enabled";
    public const string AB_TEST_KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE = "premium_timed_bundle_chests_state";
    public const string AB_TEST_KEY__CHALLENGE_LEVELS_ENABLED = "challenge_levels_enabled";
    /// <summary>
    /// Has no setting key of the same name, unlike CHALLENGE_LEVELS_ENABLED just above;
    /// REMOTE_TIMED_BUNDLES_ENABLED below is in the same position.
    /// </summary>
    public const string AB_TEST_KEY__CHALLENGE_LEVELS_OPTIONAL = "challenge_levels_optional";
    public const string AB_TEST_KEY__PREMIUM_LAND_2_STATE = "premium_land_2_state";
    public const string AB_TEST_KEY__PREMIUM_SHOP_2_STATE = "premium_shop_2_state";
    public const string AB_TEST_KEY__CHALLENGE_VERSION_2 = "challenge_version_2";
    public const string AB_TEST_KEY__LOCKED_CHEST_MERGE_VARIANT = "local_chest_merge_variant";
    public const string AB_TEST_KEY__PURPLE_STAR_DROP_RATE = "purple_star_drop_rate";
    public const string AB_TEST_KEY__RUMBO_ENABLED = "rumbo_enabled";
    public const string AB_TEST_KEY__RAVOVIDU_SLEEP_MANUAL_CONTROL_ENABLED = "ravovidu_sleep_manual_control_enabled";
    public const string AB_TEST_KEY__REMOTE_TIMED_BUNDLES_ENABLED = "remote_bundles_enabled";
    public const string AB_TEST_KEY__DOWNLOAD_ASSET_BUNDLES = "download_asset_bundles";
    public const string AB_TEST_KEY__LOCKED_CHEST_APPEARANCE = "locked_chest_appearance";
    public const string AB_TEST_KEY__LOCKED_CHEST_FREQUENCY = "locked_chest_frequency";
    public const string AB_TEST_KEY__LOCKED_CHEST_TIER = "locked_chest_tier";
    public const string AB_TEST_KEY__LOCKED_CHEST_COST = "locked_chest_cost";
    public const string AB_TEST_KEY__NEST_DROP_VARIANT = "nest_drop_variant";
    public const string AB_TEST_KEY__SKIP_CAMP_QUEST_VARIANT = "skip_camp_quest_variant";
    public const string AB_TEST_KEY__ZARI_REFRESH_TIME = "zari_refresh_time";
    public const string AB_TEST_KEY__INITIAL_GEM_AMOUNT = "initial_gem_amount";
    public const string AB_TEST_KEY__EGG_BANK = "egg_bank";
    /// <summary>
    /// The capitals, underscores and "#1" are part of the key, so an exact lookup fails if any of
    /// them changes. The "#2" key below is a separate key, not a variant of this one.
    /// </summary>
    public const string AB_TEST_KEY__DUPE_PROGRESS_PRICING = "Progression_Dupe_Pricing_AB_Test_#1";
    public const string AB_TEST_KEY__DUPE_PROGRESS_PRICING_2 = "Progression_Dupe_Pricing_AB_Test_#2";
    public const string AB_TEST_KEY__PREMIUM_LAND_MP_THRESHOLD = "PL_MP_Threshold_#1";
    public const string AB_TEST_KEY__SPAWN_PREMIUM_EGG_LOCKED_CHEST = "LC_Premium_Eggs_#1";
    public const string AB_TEST_KEY__SPAWN_PREMIUM_EGG_LOCKED_CHEST_2 = "LC_Premium_Eggs_#2";
    public const string AB_TEST_KEY__ADDITIONAL_RV_PLACEMENTS = "Additional_RV_Placements_AB_Test_#1";
    public const string AB_TEST_KEY__MIN_QUEST_AGE = "min_quest_age";
    public const string AB_TEST_KEY__LEVEL_REWARD_RV_MIN_LEVEL = "level_reward_rv_min_level";
    public const string AB_TEST_KEY__LEVEL_REWARD_RV_MAX_COST = "level_reward_rv_max_cost";
    public const string AB_TEST_KEY__LAST_RV_ATTACHED_QUEST_COMPLETED = "last_rv_attached_quest_completed";
    public const string AB_TEST_KEY__COMPASS_COSTS = "Compass_Costs_AB_Test_#1";
    public const string AB_TEST_KEY__ALTERNATE_GARDEN = "alternate_garden_start_loc_abtest_#1";
    public const string AB_TEST_KEY__iOS14_POPUP_TRACKING = "iOS14_Tracking_Popup_AB_Test_#1";
    public const string AB_TEST_KEY__MID_NEST = "Mid_Priced_Egg_Nest_AB_Test_#1";
    public const string AB_TEST_KEY__IAP_NERF = "IAP_Packages_Nerged_#1";
    public const string AB_TEST_KEY__REMOVE_SCREEN_DRAG = "Remove_Screen_Drag_AB_Test_#1";
    /// <summary>
    /// Same text as TAG_FIELD_DEFAULT. Because "default" is so general, it says nothing of the
    /// screen lock once separated from this constant.
    /// </summary>
    public const string AB_TEST_KEY__SCREEN_LOCK_DEFAULT = "default";
    public const string AB_TEST_KEY__SCREEN_LOCK_CAMP_UNLOCKED = "camp_unlocked";
    public const string AB_TEST_KEY__SEASON_PASS = "Season_Pass_AB_Test_#1";
    public const string AB_TEST_KEY__NEW_LEVELS = "New_Levels_AB_Test_#1";
    public const string AB_TEST_KEY__DAILY_CHEST_REDESIGN = "Daily_Chest_Redesign_AB_Test_#1";
    public const string AB_TEST_VARIANT_KEY__NO_DUPE = "qj-22-nodupe";
    public const string AB_TEST_VARIANT_KEY__iOS14_EARLY_GAME = "eg";
    /// <summary>
    /// Pairs by name with AB_TEST_KEY__MID_NEST, the experiment, and AB_TEST_SHOPTAG_KEY__MID_NEST,
    /// the shop tag. The three texts are unrelated, so passing one where another belongs simply
    /// finds no match.
    /// </summary>
    public const string AB_TEST_VARIANT_KEY__MID_NEST = "can_buy_mid_priced_egg_nest";
    public const string AB_TEST_SHOPTAG_KEY__MID_NEST = "home_supernest";
    /// <summary>
    /// The three IAP_NERF variants pair by name with AB_TEST_KEY__IAP_NERF. Their short texts don't
    /// mention the experiment, so keep them together with its key.
    /// </summary>
    public const string AB_TEST_VARIANT_KEY__IAP_NERF_LO_BO = "lo_bo";
    public const string AB_TEST_VARIANT_KEY__IAP_NERF_NO_BO = "no_bo";
    public const string AB_TEST_VARIANT_KEY__IAP_NERF_LO_GE = "lo_ge";
    public const string TAG_FIELD_DEFAULT = "default";
    public const string IAP_AB_TEST_DATA_KEY = "iap_tags";
    /// <summary>
    /// Gems are "diamond" here but "melvar_gem" among the redeem product keys below, so the two
    /// texts can't be compared directly.
    /// </summary>
    public const string CRM_OFFRT_TYPE_GEM = "diamond";
    /// <summary>
    /// A text, not a number: "E6" or "E6.00" would not equal it.
    /// </summary>
    public const string GOAL_E6_0 = "E6.0";
    /// <summary>
    /// Fixed at compile time and not read from the device. Comparing it with another constant text
    /// is settled by the compiler, which leaves one branch unreachable.
    /// </summary>
    public const string PLATFORM = "android";
    /// <summary>
    /// Holds a lookup-style name and not an address, unlike GOOGLE_PLAY_URL below; it can't be
    /// opened as a link.
    /// </summary>
    public const string FRIENDS_INVITE_URL = "friends_invite_url";
    public const string PROGRESSION_DUPE_DURATION_HOME_FIELD = "progressionDupeDurationHome";
    public const string PROGRESSION_DUPE_DURATION_EVENT_FIELD = "progressionDupeDurationEvent";
    /// <summary>
    /// The market scheme needs an installed app that handles it, while the web form below opens in
    /// a browser. Both contain the same package id, so change them together or they will lead to
    /// different apps.
    /// </summary>
    public const string GOOGLE_PLAY_LINK = "market://details?id=game.korvane.merge";
    public const string GOOGLE_PLAY_URL = "https://play.google.com/store/apps/details?id=game.korvane.merge";

    /// <summary>
    /// Match these texts whole: "melvar_gem" is also the start of "melvar_gempack30day" and of the
    /// return key "melvar_gem_return". The emblem's text says coin, here and among the return keys.
    /// </summary>
    public static class CRMModuleRedeeemProductKeys
    {
        public const string GEM = "melvar_gem";
        public const string EMBLEM = "melvar_coin";
        public const string STONE = "melvar_stone";
        public const string GEM_PACK_30_DAY = "melvar_gempack30day";
        public const string ITEM = "melvar_item";
        public const string GOLD_PASS = "melvar_goldpass_item";
        public const string PREMIUM_LAND = "melvar_premiumland_item";
    }

    /// <summary>
    /// These name particular lands, whereas PREMIUM_LAND among the product keys above ends in
    /// "_item". They share the stem "melvar_premiumland_", so a prefix test can't separate product
    /// key from item.
    /// </summary>
    public static class CRMModuleRedeemItems
    {
        public const string PREMIUM_LAND_1 = "melvar_premiumland_1";
        public const string PREMIUM_LAND_2 = "melvar_premiumland_2";
        public const string PREMIUM_LAND_3 = "melvar_premiumland_3";
    }

    /// <summary>
    /// Each text is the matching redeem product key plus "_return", as in "melvar_coin" and
    /// "melvar_coin_return". Only gem, emblem and stone have one, so forming it for another product
    /// gives a text that isn't defined here.
    /// </summary>
    public static class CRMModuleReturnProductKeys
    {
        public const string GEM = "melvar_gem_return";
        public const string EMBLEM = "melvar_coin_return";
        public const string STONE = "melvar_stone_return";
    }

    /// <summary>
    /// The first three texts start with "melvar_ios14_tracking_", the others with just
    /// "melvar_ios14_", though the names all say TRACKING. Selecting the whole group by prefix
    /// needs the shorter form.
    /// </summary>
    public static class iOS14TrackingTestKeys
    {
        public const string IOS14_TRACKING_ENABLED = "melvar_ios14_tracking_enabled";
        public const string IOS14_TRACKING_DECIDED = "melvar_ios14_tracking_decided";
        /// <summary>
        /// Extends the whole text of IOS14_TRACKING_DECIDED, so a prefix match on that key would
        /// also catch this one.
        /// </summary>
        public const string IOS14_TRACKING_DECIDED_ON_CLOUD_SAVE = "melvar_ios14_tracking_decided_on_cloud_save";
        public const string IOS14_TRACKING_FIRST_REGULAR_POPUP_SHOWN = "melvar_ios14_first_regular_popup_shown";
        public const string IOS14_TRACKING_RETRIGGER_RETENTION_POPUP_SHOWN = "melvar_ios14_retrigger_retention_popup_shown";
        public const string IOS14_TRACKING_FIRST_DAY_PLAYED = "melvar_ios14_first_day_played";
        public const string IOS14_TRACKING_LAST_DAY_PLAYED = "melvar_ios14_last_day_played";
        public const string IOS14_TRACKING_DAYS_PLAYED = "melvar_ios14_days_played";
        public const string IOS14_TRACKING_CONTINUE_CLICK_COUNT = "melvar_ios14_continue_click_count";
        public const string IOS14_TRACKING_LEVEL_7_EXITED = "melvar_ios14_level_7_exited";
    }

    public static class iOS14TrackingAnalyticEventTypes
    {
        public const string AFTER_GDPR = "after_gdpr";
        public const string CLOUD_SETTINGS = "cloud_settings";
        public const string THIRD_DAY_RETENTION = "third_day_retention";
        public const string OUT_OF_STAMINA = "out_of_stamina";
        public const string GARDEN_SECOND_TIME = "garden_second_time";
        /// <summary>
        /// Abbreviated to "lvl", and distinct from the key IOS14_TRACKING_LEVEL_7_EXITED above,
        /// whose text ends in "level_7_exited".
        /// </summary>
        public const string EXIT_LEVEL_7 = "exit_lvl_7";
    }

    /// <summary>
    /// The first four keys cover two events, chest rush and harvest frenzy, with an event icon and
    /// an info icon for each. A further event would need its own pair to keep its arrows apart from
    /// these.
    /// </summary>
    public static class RushEventKeys
    {
        public const string CHEST_RUSH_EVENT_ICON_ARROW_SHOWN_KEY = "melvar_rush_events_chest_rush_event_icon_arrow_shown";
        public const string HARVEST_FRENZY_EVENT_ICON_ARROW_SHOWN_KEY = "melvar_rush_events_harvest_frenzy_event_icon_arrow_shown";
        public const string CHEST_RUSH_INFO_ICON_ARROW_SHOWN_KEY = "melvar_rush_events_chest_rush_info_icon_arrow_shown";
        public const string HARVEST_FRENZY_INFO_ICON_ARROW_SHOWN_KEY = "melvar_rush_events_harvest_frenzy_info_icon_arrow_shown";
        public const string LAST_RUSH_EVENT_ID_KEY = "melvar_rush_events_last_rush_event_id";
        /// <summary>
        /// The key contains no event id, so one entry serves successive events, and a value stored
        /// for one event stays until it is overwritten. LAST_RUSH_EVENT_ID_KEY is the separate key
        /// that names an event id.
        /// </summary>
        public const string EVENT_SHOP_ARROW_SHOWN_FOR_LAST_EVENT_KEY = "melvar_rush_events_event_shop_arrown_shown_for_last_event";
    }
}
