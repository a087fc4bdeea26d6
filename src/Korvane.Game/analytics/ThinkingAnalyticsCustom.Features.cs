/*
 * Turns gameplay moments into analytics events: callers pass plain values, a method builds a fresh
 * property map, and Track sends it under one of the event names below. Some moments also update
 * the player's profile or set off Firebase and Kochava milestones. Replaceable static delegates
 * supply game state such as creatures, fog groups and landmark progress, and are read at the
 * moment of the event. Events meant to go out once, or flagged as the first of the day, rely on
 * markers kept in Preferences, which outlive the call. Entering the camp or a level takes the
 * longest path: day check, creature summary, enter_game, then the camp-only checks.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// TrackLandMark sends the member's name as text, so renaming a member changes the data sent, while
/// its number is not used there. LandMarkReport gives operations it does not list, such as Harvest,
/// the status Complete.
/// </summary>
public enum TA_LandMarkOperation { Unlock = 0, Repair = 1, Build = 2, SpeedUpConstruction = 3, BuildComplete = 4, Harvest = 5, Upgrade = 6, RefreshRewardCooling = 7 }
/// <summary>
/// Worked out by LandMarkReport from the operation and level, not passed in by callers, and sent by
/// member name.
/// </summary>
public enum TA_LandMarkStatus { Locked = 0, Broken = 1, Building = 2, Complete = 3 }
/// <summary>
/// Sent by member name. Two members also steer TrackResidentOrder: Diamond_Refresh adds the diamond
/// count and Unlock sets off the milestones.
/// </summary>
public enum TA_ResidentOrderType { Unlock = 0, Complete = 1, Refresh = 2, Diamond_Refresh = 3 }
/// <summary>
/// TrackBigpassOrder puts the enum value itself in the map, not its text, so how it appears in the
/// sent data is settled later, when the map is written out.
/// </summary>
public enum ReBigPassOrderType { Trigger = 0, Complete = 1 }

/// <summary>One kind of creature counted by the creature summary.</summary>
public struct ResidentInfo
{
    /// <summary>
    /// ID is the blueprint name and the key creatures are grouped by. Type is the English chain
    /// name, empty when the object has no definition; an empty Type keeps the kind out of the
    /// profile's type counts.
    /// </summary>
    public string ID, Type;
    /// <summary>
    /// Level is 0 when there is no definition. Num starts at 1 and grows by one for each further
    /// object with the same blueprint name.
    /// </summary>
    public int Level, Num;
    /// <summary>
    /// Set by the first object seen with the blueprint name; later ones raise Num but leave this
    /// flag as it is.
    /// </summary>
    public bool IsEgg;
}

// The gameplay and feature events: one operation per feature moment, each a fresh map through the common send step.
public sealed partial class ThinkingAnalyticsCustom
{
    /// <summary>
    /// These strings are sent exactly as written, so changing even a letter or its case starts a
    /// new event name for whoever reads the data. Some names serve several methods with different
    /// keys, for example the big-pass check, the 30-day sign and the lottery.
    /// </summary>
    public const string EVENT_GUIDE_COMPLETE = "new_guide_complete", EVENT_GUIDE_EXCEPTION = "new_guide_exception", EVENT_TASK_TRIGGER = "task_trigger",
        EVENT_TASK_COMPLETE = "task_completed", EVENT_DAILYTASK_COMPLETE = "daily_task_comleted", EVENT_MAP_PROGRESS = "map_progress",
        EVENT_MAP_LIMITEDTIME_AREA = "map_limitedtime_area", EVENT_PRE_ANIMATION = "pre_animation", EVENT_GROTHSTAGE = "growthstage",
        EVENT_FIRSTRECHARGE_3DAY = "firstrecharge_3day", EVENT_NEXT_DAY = "next_day", EVENT_30DAILY_SIGN = "30daily_sign",
        EVENT_30SIGN_PAIDREPLENISH = "30sign_paidreplenish", EVENT_30SIGN_FREEREPLENISH = "30sign_freereplenish", EVENT_7DAY_SIGN = "7day_sign",
        EVENT_CLAIM_REWARD = "sevendaytaskstagereward", EVENT_THREEANDONEGIFT_FREE = "ThreeAndOneGift_Free", EVENT_STORE_BUY = "store_buy",
        EVENT_TRIGGER_CRMOFFER = "trigger_crmoffer", EVENT_RECHARGE_CRMOFFER = "recharge_crmoffer", EVENT_INSUFFICIENTRESOURCES = "Insufficient_resources",
        EVENT_PURCHASE_DAILY_RANDOM_PACK = "daily_pack", EVENT_TROUBLE_OFFER = "trouble_offer", EVENT_GACHASTORAGE = "gacha_storehouse",
        EVENT_LANDMARK_GIFT = "landmark_gift", EVENT_LANDMARK_FIRSTANDTHIRDGIFT = "landmark_firstandthirdgift", EVENT_BUY_REALMOFFER = "buy_realmoffer",
        EVENT_HOUSEWORK_BUY = "housework_buy", EVENT_DAILYKAPOW = "dailykapow_event", EVENT_CUMULATIVE_RECHARGE = "cumulative_recharge",
        EVENT_BUYSMALLPASSCHECK = "BuySmallPassCheck", EVENT_SMALLPASSCHECK = "smallPassCheck", EVENT_BIGPASSCEHCK = "bigPassCheck",
        EVENT_BIGPASS_ORDER = "Bigpass_order", EVENT_SEASON_PASS = "season_pass", EVENT_SEASON_PASS_QUEST = "seasonpass_quest",
        EVENT_SEASON_PASS_BUY_GOLD = "seasonpass_buy_gold", EVENT_ENTER_GAME = "enter_game", EVENT_RESIDENT_INFO = "resident_info",
        EVENT_RESIDENT_ORDER = "resident_order", EVENT_LANDMARK = "LandMark", EVENT_SAKURAISLAND_EVENT = "Sakuraisland_event", EVENT_REALM = "realm",
        EVENT_EGGBANK_EVENT = "eggbank_event", EVENT_OBJECTCLONE = "object_clone", EVENT_CLONEGIFT = "clonegift", EVENT_VIDEOSNOWFLAKE = "videosnowflake",
        EVENT_DOWNLOAD_REMOTE = "Download_Remote", EVENT_GACHA_LOTTERY = "gacha_lottery", EVENT_SCRATCH_OFF = "scratch_off",
        EVENT_SCRATCHOFF_SETTLEMENT = "scratchoff_settlement", EVENT_TOVANE_LEVEL = "tovane_level", EVENT_TOVANE_LEVEL_FAIL = "tovane_levelfail",
        EVENT_TOVANE_GUIDE = "tovane_guide", EVENT_ADVERTISEMENT = "advertisement", EVENT_AD_FAILED_TO_LOAD = "ad_failed_to_load",
        EVENT_AD_FAILED_TO_SHOW = "ad_failed_to_show";

    // Fixed argument values of the clone-gift event: trigger types and positions.
    public const string EVENT_CLONEGIFT_BALLOON = "balloon", EVENT_CLONEGIFT_POPUP = "popup", EVENT_CLONEGIFT_BUY = "buy",
        EVENT_CLONEGIFT_POS_CAMP = "camp", EVENT_CLONEGIFT_POS_BOOK = "book";

    /// <summary>
    /// Prefixes of Preferences keys, giving for example "TrackEnterCamp_camp" and
    /// "TrackEnterCamp_level". Changing one loses sight of the markers already stored, so
    /// first-of-day entries and once-only triggers would be reported again.
    /// </summary>
    public const string EnterGameKeyPrefix = "TrackEnterCamp_", CumulativeRechargeKeyPrefix = "cumulative_recharge_";

    /// <summary>What the creature summary counts: the creatures, and the living eggs on the board.</summary>
    public static Func<IEnumerable<DrawnObject>> SummaryCreatures = () => Monster.Monsters;
    /// <summary>
    /// The summary skips eggs whose IsDead is set, so a replacement source does not have to filter
    /// them. Eggs are left out of the total creature count.
    /// </summary>
    public static Func<IEnumerable<DrawnObject>> SummaryEggs = () => RavoviduBookBuilder.GetEggs();
    /// <summary>The fog groups opened on the board (none known until the board keeps them).</summary>
    /// <summary>The fog groups of the board's map that have been opened, by name.</summary>
    public static Func<List<string>> UnlockedFogGroups = static () =>
    {
        // A new list is built on each call. With no level, board or fog map it stays empty, so
        // callers never have to deal with null.
        var names = new List<string>();
        if (Game.CurrentLevel?.Board?.FogMap is { } fog) foreach (var g in fog.UnlockFogGroupIDs()) names.Add(g.ToString());
        return names;
    };
    /// <summary>
    /// Asked by DownloadRemote only when its caller passes a null or empty user id, and at the time
    /// of the event, so a replacement set later still takes effect.
    /// </summary>
    public static Func<string> GameServerUserId = () => "";

    private static AnalyticsProperties P() => new();

    // ------------------------------------------------------------------ guide, goals, tasks and map

    public static void CompleteGuide(int guideStep) => Track(EVENT_GUIDE_COMPLETE, new AnalyticsProperties { ["guide_step"] = guideStep });
    public static void CompleteGuideException(int guideStep) => Track(EVENT_GUIDE_EXCEPTION, new AnalyticsProperties { ["guide_step"] = guideStep });

    /// <summary>
    /// Trigger and completion share TaskProps, which keeps their keys identical so the two events
    /// can be matched by task_ID.
    /// </summary>
    public static void TaskTrigger(string taskType, string taskID, string taskName, string goalChainID) =>
        Track(EVENT_TASK_TRIGGER, TaskProps(taskType, taskID, taskName, goalChainID));

    public static void TaskCompleted(string taskType, string taskID, string taskName, string goalChainID)
    {
        Track(EVENT_TASK_COMPLETE, TaskProps(taskType, taskID, taskName, goalChainID));
        // Refreshes the goals in the profile only after the completion event has been handed over.
        // The trigger and daily-task events do not do this.
        UpdateUserGoals();
    }

    /// <summary>
    /// Two keys differ from their parameters: taskType goes out as "day_num" and goalChainID as
    /// "taskid_type". Keep these pairs when adding fields, as both task events depend on them.
    /// </summary>
    private static AnalyticsProperties TaskProps(string taskType, string taskID, string taskName, string goalChainID) =>
        new() { ["day_num"] = taskType, ["task_ID"] = taskID, ["task_name"] = taskName, ["taskid_type"] = goalChainID };

    /// <summary>
    /// Uses the same first three keys as TaskProps but has no goal chain, so "taskid_type" is
    /// absent.
    /// </summary>
    public static void DailyTaskCompleted(string taskType, string taskID, string taskName) =>
        Track(EVENT_DAILYTASK_COMPLETE, new AnalyticsProperties { ["day_num"] = taskType, ["task_ID"] = taskID, ["task_name"] = taskName });

    public static void MapProgress(string mapID, int zoneID, bool isBackTrack) =>
        Track(EVENT_MAP_PROGRESS, new AnalyticsProperties { ["map_id"] = mapID, ["zone_id"] = zoneID, ["back_tracking"] = isBackTrack });

    /// <summary>
    /// Maps 0, 1 and 2 to the words sent as "area_mode"; a value outside that range gives an empty
    /// string, and the event still goes out.
    /// </summary>
    public static string AreaMode(int difficulty) => difficulty switch { 0 => "simple", 1 => "normal", 2 => "difficulty", _ => "" };

    public static void GetMapLimitedTimeArea(int CurrentDifficulty, string limitedtime_area) =>
        Track(EVENT_MAP_LIMITEDTIME_AREA, new AnalyticsProperties { ["area_mode"] = AreaMode(CurrentDifficulty), ["limitedtime_area"] = limitedtime_area });

    public static void TrackPreAnimation(bool isBegin, bool isSkip) =>
        Track(EVENT_PRE_ANIMATION, new AnalyticsProperties { ["begin_or_end"] = isBegin ? "begin" : "end", ["skip_animation"] = isSkip });

    /// <summary>
    /// The tutorial's own name serves as the event name, so each tutorial makes a separate event,
    /// and the name is repeated as a property. Callers must therefore pass a stable name, not
    /// display text.
    /// </summary>
    public static void TutorialCompleted(string TutorialName) => Track(TutorialName, new AnalyticsProperties { ["tutorial_name"] = TutorialName });

    public static void GetGrowthStage(int rewardCount, int stage)
    {
        var p = P();
        // The stage picks the key that carries the count: stage 2 with a rewardCount of 5 sends
        // growth_continue = 5. Any other stage leaves the map empty, but the event is still sent.
        string? key = stage switch { 1 => "growth_freereward", 2 => "growth_continue", 3 => "growth_proreward", _ => null };
        if (key is not null) p[key] = rewardCount;
        Track(EVENT_GROTHSTAGE, p);
    }

    // ------------------------------------------------------------------ daily rewards, sign-in and first charge

    public static void GerFirstRechargeReward(int gear)
    {
        // Level and creature power are read here, as they stand when the reward is reported, and
        // not as they were at the purchase.
        Track(EVENT_FIRSTRECHARGE_3DAY, new AnalyticsProperties
        {
            ["firstrecharge_day"] = gear, ["firstrecharge_level"] = PlayerLevel(), ["firstrecharge_prosperity"] = CreaturePower(),
        });
        // Only gear 1 sets off the first-day milestone; other gears send just the event above.
        if (gear == 1) FirebaseTrack_FirstCharge_ClaimDay1();
    }

    public static void GetNextDayLoginReward() => Track(EVENT_NEXT_DAY, new AnalyticsProperties { ["nextday_level"] = PlayerLevel() });

    public static void Get30DailySign(int days, int daily_signeddays)
    {
        var p = P();
        // Days 1 and 3 have keys of their own and leave out the signed-day total: days 3 sends
        // dailylogin_day3 = 3. Any other day, say days 5 with 4 signed, sends only
        // daily_signeddays = 4.
        if (days is 1 or 3) p[string.Format(CultureInfo.InvariantCulture, "dailylogin_day{0}", days)] = days;
        else p["daily_signeddays"] = daily_signeddays;
        Track(EVENT_30DAILY_SIGN, p);
    }

    /// <summary>
    /// Shares its event name with Get30DailySign, so the key tells the two apart: days 7 sends
    /// Cumulativelogin_7day = 7. Here the signed-day total is always included. The invariant
    /// culture keeps the number in the key the same on every device.
    /// </summary>
    public static void Get30DailyCumulativelogin(int days, int daily_signeddays) =>
        Track(EVENT_30DAILY_SIGN, new AnalyticsProperties
        {
            [string.Format(CultureInfo.InvariantCulture, "Cumulativelogin_{0}day", days)] = days, ["daily_signeddays"] = daily_signeddays,
        });

    public static void Get30DailyRepairSignPay(int daily_signeddays, int sign_paidreplenish) =>
        Track(EVENT_30SIGN_PAIDREPLENISH, new AnalyticsProperties { ["daily_signeddays"] = daily_signeddays, ["sign_paidreplenish"] = sign_paidreplenish });

    /// <summary>The free repair reports its count under the paid variant's key.</summary>
    public static void Get30DailyRepairSignFree(int daily_signeddays, int sign_freereplenish) =>
        Track(EVENT_30SIGN_FREEREPLENISH, new AnalyticsProperties { ["daily_signeddays"] = daily_signeddays, ["sign_paidreplenish"] = sign_freereplenish });

    public static void Get7DaySign(int receive_day) => Track(EVENT_7DAY_SIGN, new AnalyticsProperties { ["receive_day"] = receive_day });
    public static void GetSevenDayTaskStageReward(int gear) => Track(EVENT_CLAIM_REWARD, new AnalyticsProperties { ["gear"] = gear });
    /// <summary>
    /// The claim has no details to report, so the event goes out with an empty map; its name alone
    /// carries the meaning.
    /// </summary>
    public static void ThreeAndOneGiftFreeClaim() => Track(EVENT_THREEANDONEGIFT_FREE, P());

    // ------------------------------------------------------------------ shop, offers, packs and passes

    public static void BuyStoreItem(string store_type, string goods_type, string goods_id, string goods_name, int num, string cost_type, int cost_num) =>
        Track(EVENT_STORE_BUY, new AnalyticsProperties
        {
            ["store_type"] = store_type, ["goods_type"] = goods_type, ["goods_id"] = goods_id, ["goods_name"] = goods_name, ["num"] = num,
            ["cost_type"] = cost_type, ["cost_num"] = cost_num,
        });

    /// <summary>
    /// Being offered and being bought send the same fields through OfferProps, and only the event
    /// name differs, so a field added there reaches both.
    /// </summary>
    public static void TriggerCRMOffer(KZCRMOffer offer) => Track(EVENT_TRIGGER_CRMOFFER, OfferProps(offer));
    public static void RechargeCRMOffer(KZCRMOffer offer) => Track(EVENT_RECHARGE_CRMOFFER, OfferProps(offer));

    /// <summary>
    /// The offer's values are read straight away, so it must not be null.
    /// </summary>
    private static AnalyticsProperties OfferProps(KZCRMOffer offer) => new()
    {
        ["offer_experimentId"] = offer.ExperimentId, ["offer_id"] = offer.Id, ["offer_currency"] = offer.Currency, ["offer_price"] = offer.Price,
        ["offer_isOneTime"] = offer.IsOneTime, ["offer_savings"] = offer.Savings,
    };

    /// <summary>
    /// Sends the currency's text form, unlike TrackDailyKapow, which puts the CurrencyID value
    /// itself in the map.
    /// </summary>
    public static void GetGemPurchase(CurrencyID currencyID) => Track(EVENT_INSUFFICIENTRESOURCES, new AnalyticsProperties { ["currencyID"] = currencyID.ToString() });

    public static void RechargeDailyRandomPack(string rewardBlueprint, int amount) =>
        Track(EVENT_PURCHASE_DAILY_RANDOM_PACK, new AnalyticsProperties { ["reward_name"] = rewardBlueprint, ["reward_amount"] = amount });

    public static void TrackEventTroubleOffer(string operation, string offerId) =>
        Track(EVENT_TROUBLE_OFFER, new AnalyticsProperties { ["troubleoffer_operation"] = operation, ["offer_id"] = offerId });

    public static void TrackEventGachaStoreHouse(int amount, bool isPurchase, string offerID, int costCoin) =>
        Track(EVENT_GACHASTORAGE, new AnalyticsProperties { ["slot_num"] = amount, ["is_buy_gachaslot"] = isPurchase, ["offer_id"] = offerID, ["cost_coins"] = costCoin });

    public static void GetLandMarkGift(string name) => Track(EVENT_LANDMARK_GIFT, new AnalyticsProperties { ["gift_id"] = name });

    public static void GetLandMarkFirstAndThirdGift(bool isbuy) =>
        Track(EVENT_LANDMARK_FIRSTANDTHIRDGIFT, new AnalyticsProperties { ["buy_firstandthirdgift"] = isbuy });

    /// <summary>Only while the player is in an event area.</summary>
    public static void Track_BuyRealmOffer(string offerId)
    {
        // Outside an event area nothing is sent, since the land and creature figures below are
        // meant to describe the event level.
        if (!InEventArea()) return;
        Track(EVENT_BUY_REALMOFFER, new AnalyticsProperties
        {
            ["realmoffer_id"] = offerId, ["realm_unlockland"] = LivingCells(), ["realm_residentnum"] = Monster.Monsters.Count,
        });
    }

    /// <summary>
    /// True only when a level is loaded and its data marks it as an event level; with no level the
    /// pattern fails and gives false instead of throwing. It gates both realm events.
    /// </summary>
    public static Func<bool> InEventArea = () => Game.CurrentLevel is { Data.IsEventLevel: true };

    public static void HouseWorkBuy(string offerId) => Track(EVENT_HOUSEWORK_BUY, new AnalyticsProperties { ["HouseWork"] = offerId });

    /// <summary>A promotion day's trigger is sent once (its id is its marker); engagements always.</summary>
    public static void TrackDailyKapow(string eventId, string eventType, bool trigger, CurrencyID rebateType, int rebateNum)
    {
        if (trigger)
        {
            // The event id is the whole Preferences key, with no prefix, so ids must not clash
            // with other stored keys. Only a stored 1 counts as already sent.
            if (Preferences.GetInt(eventId, 0) == 1) return;
            // Marked before the event is sent, so a trigger whose sending fails is not tried
            // again.
            Preferences.SetInt(eventId, 1);
        }
        var p = new AnalyticsProperties { ["dailyevent_id"] = eventId, ["dailyevent_type"] = eventType, ["trigger_or_engage"] = trigger ? "trigger" : "engage" };
        // Rebate fields belong to engagements only; for a trigger the rebateType and rebateNum
        // arguments are ignored.
        if (!trigger) { p["rebate_type"] = rebateType; p["rebate_num"] = rebateNum; }
        Track(EVENT_DAILYKAPOW, p);
    }

    /// <summary>A cumulative-recharge event's trigger is sent once per event id; claims always.</summary>
    public static void TrackEventCumulativeRecharge(string eventId, bool isClaim, int amount, string id, int gear)
    {
        if (!isClaim)
        {
            // Event id "12" gives the key "cumulative_recharge_12". Claims skip this block, so
            // they neither check nor set the marker and can repeat.
            string key = CumulativeRechargeKeyPrefix + eventId;
            // Any stored value other than 0 stops the trigger; a key that was never written reads
            // as 0 and lets it through.
            if (Preferences.GetInt(key, 0) != 0) return;
            Preferences.SetInt(key, 1);
        }
        Track(EVENT_CUMULATIVE_RECHARGE, new AnalyticsProperties
        {
            ["accumulated_id"] = eventId, ["accumulated_amount"] = amount, ["accumulated_gearid"] = id, ["accumulated_gear"] = gear, ["is_claim"] = isClaim,
        });
    }

    public static void BuyPassCheckGoldCoupon(string eventID) => Track(EVENT_BUYSMALLPASSCHECK, new AnalyticsProperties { ["eventID"] = eventID });

    public static void GetPassCheckReward(int stage, bool isHighLevelReward, string eventID) =>
        Track(EVENT_SMALLPASSCHECK, new AnalyticsProperties { ["stage"] = stage, ["isHighLevelReward"] = isHighLevelReward, ["eventID"] = eventID });

    /// <summary>
    /// Shares its event name with GetBigPassCheckReward. Readers tell them apart by keys: a
    /// purchase has "GoldCoupon", a reward has "stage" and "isHighLevelReward".
    /// </summary>
    public static void BuyBigPassCheckGoldCoupon(bool isBuyGoldCoupon, string eventID) =>
        Track(EVENT_BIGPASSCEHCK, new AnalyticsProperties { ["eventID"] = eventID, ["GoldCoupon"] = isBuyGoldCoupon });

    public static void GetBigPassCheckReward(int stage, bool isHighLevelReward, string eventID) =>
        Track(EVENT_BIGPASSCEHCK, new AnalyticsProperties { ["eventID"] = eventID, ["stage"] = stage, ["isHighLevelReward"] = isHighLevelReward });

    public static void TrackBigpassOrder(string realmtaskid, ReBigPassOrderType bigPassOrderType, int rewardbanknotes) =>
        Track(EVENT_BIGPASS_ORDER, new AnalyticsProperties
        {
            ["realmtask_id"] = realmtaskid, ["trigger_or_complete"] = bigPassOrderType, ["reward_banknotes"] = rewardbanknotes,
        });

    public static void TrackSeasonPass(string seasonId, bool isTeaser) =>
        Track(EVENT_SEASON_PASS, new AnalyticsProperties { ["season_id"] = seasonId, ["is_teaser"] = isTeaser });

    public static void TrackSeasonPassQuest(string seasonId, int questId, bool isFastFinish, int cost) =>
        Track(EVENT_SEASON_PASS_QUEST, new AnalyticsProperties
        {
            ["season_id"] = seasonId, ["quest_id"] = questId, ["is_cost_finishquest"] = isFastFinish, ["cost_amount"] = cost,
        });

    /// <summary>
    /// Here "quest_id" is the last quest completed when the gold pass was bought, whereas in
    /// TrackSeasonPassQuest it is the quest being reported.
    /// </summary>
    public static void TrackSeasonPassBuyGold(string seasonId, int lastCompletedQuestId) =>
        Track(EVENT_SEASON_PASS_BUY_GOLD, new AnalyticsProperties { ["season_id"] = seasonId, ["quest_id"] = lastCompletedQuestId });

    // ------------------------------------------------------------------ camp, creatures, landmarks and clones

    /// <summary>
    /// A level or the camp finished loading: "enter_game", with the creature summary on the first entry of the day
    /// per mode; in the camp also the player-info event and the camp's once-checks.
    /// </summary>
    public static void TrackEnterGame()
    {
        bool camp = InHomeCamp();
        string mode = camp ? "camp" : "level";
        // Camp and level have separate markers, so the first camp entry and the first level entry
        // of one day both count as first, and each sends the creature summary.
        string key = EnterGameKeyPrefix + mode;
        string stored = Preferences.GetString(key, "");
        // The server's time is turned into the device's local date and kept as text. It is only
        // compared for equality with the stored text, never parsed, so the way it is written here
        // must stay the same from run to run.
        string today = ServerNow().ToLocalTime().ToString("d", CultureInfo.CurrentCulture);
        bool first = false;
        if (stored.Length == 0 || stored != today)
        {
            // Stored before the summary runs, so the summary is tried once per mode and day even
            // if it fails part way.
            Preferences.SetString(key, today);
            TrackEventResidentInfo();
            first = true;
        }
        // Sent on every entry, after any summary; only the flag and the summary depend on the day
        // check.
        Track(EVENT_ENTER_GAME, new AnalyticsProperties { ["world_mode"] = mode, ["is_daily_first_enter"] = first, ["current_emptyplot"] = EmptyLivingCells() });
        // Level entries end here. The player-info event and the milestone checks below run on
        // every camp entry, not just the first of the day.
        if (!camp) return;
        KochavaTrack_PlayerInfo();
        FirebaseTrack_Complete_Beginner_Tutorial();
        FirebaseTrack_Mayor_Level6();
        FirebaseTrack_Login_1Day();
    }

    /// <summary>One "resident_info" per creature kind, then the counts in the profile.</summary>
    public static void TrackEventResidentInfo()
    {
        // The map groups objects by blueprint name, and the list beside it keeps the order in
        // which names were first seen, so events go out in that order without relying on
        // dictionary order.
        var map = new Dictionary<string, ResidentInfo>(StringComparer.Ordinal);
        var order = new List<string>();
        int count = 0;
        // Creatures are counted before eggs, so a blueprint name found in both groups is held as a
        // creature and IsEgg stays false. Only this loop raises the total.
        foreach (var m in SummaryCreatures()) { count++; Count(map, order, m, false); }
        foreach (var e in SummaryEggs()) if (!e.IsDead) Count(map, order, e, true);
        // Types from creatures alone go here and types from creatures and eggs go in the next set.
        // Two creatures of type A and one egg of type B give 1 type here, 2 there and a creature
        // total of 2. Sets are needed because several blueprint names can share one type.
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        var all = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in order)
        {
            var info = map[id];
            Track(EVENT_RESIDENT_INFO, new AnalyticsProperties
            {
                ["resident_id"] = info.ID, ["resident_type"] = info.Type, ["resident_level"] = info.Level, ["resident_num"] = info.Num,
            });
            // A kind without a type has already had its event sent; it is left out of the type
            // counts only.
            if (string.IsNullOrEmpty(info.Type)) continue;
            all.Add(info.Type);
            if (!info.IsEgg) kinds.Add(info.Type);
        }
        // Sent even when nothing was found, so the profile falls to zeros and does not keep old
        // counts.
        UserSet(new AnalyticsProperties { [USER_RESIDENT_TYPE_NUM] = kinds.Count, [USER_RESIDENT_NUM_UNLOCKTYPE] = all.Count, [USER_RESIDENT_SUM] = count });
    }

    private static void Count(Dictionary<string, ResidentInfo> map, List<string> order, DrawnObject o, bool egg)
    {
        // ResidentInfo is a struct, so the lookup returns a copy; the raised count is lost unless
        // it is written back to the map.
        if (map.TryGetValue(o.BlueprintName, out var had)) { had.Num++; map[o.BlueprintName] = had; return; }
        map[o.BlueprintName] = new ResidentInfo
        {
            ID = o.BlueprintName, Type = o.Definition?.EnglishChainName ?? "", Level = o.Definition?.VisibleLevel ?? 0, Num = 1, IsEgg = egg,
        };
        // Reached only for a name not seen before, which keeps each name in the list once and so
        // gives one event per kind.
        order.Add(o.BlueprintName);
    }

    /// <summary>A creature that was just made (not one loaded from a save).</summary>
    public static void TrackNewResidentInfo(Monster monster) =>
        Track(EVENT_RESIDENT_INFO, new AnalyticsProperties
        {
            ["resident_id"] = monster.BlueprintName, ["resident_type"] = monster.Definition?.EnglishChainName ?? "",
            ["resident_level"] = monster.Definition?.VisibleLevel ?? 0, ["resident_num"] = 1, ["get_source"] = monster.Source.ToString(),
        });

    public static void TrackResidentOrder(TA_ResidentOrderType triggerType, int diamondCount)
    {
        var p = new AnalyticsProperties { ["trigger_type"] = triggerType.ToString() };
        // The count means something only for a diamond refresh; for other types the key is left
        // out and the argument is ignored.
        if (triggerType == TA_ResidentOrderType.Diamond_Refresh) p["diamond_count"] = diamondCount;
        Track(EVENT_RESIDENT_ORDER, p);
        // Only an unlock goes on to the Firebase and Kochava milestones, after its own event has
        // been sent.
        if (triggerType != TA_ResidentOrderType.Unlock) return;
        FirebaseTrack_UnlockResidentOrder();
        KochavaTrack_UnlockResidentOrder();
    }

    /// <summary>The status (and for a repair of a built landmark, the operation) reported for an operation at level L.</summary>
    public static (TA_LandMarkStatus Status, TA_LandMarkOperation Operation) LandMarkReport(TA_LandMarkOperation operation, int level) => operation switch
    {
        TA_LandMarkOperation.Unlock => (TA_LandMarkStatus.Locked, operation),
        TA_LandMarkOperation.Repair when level > 0 => (TA_LandMarkStatus.Complete, TA_LandMarkOperation.Upgrade),
        TA_LandMarkOperation.Repair => (TA_LandMarkStatus.Broken, operation),
        TA_LandMarkOperation.Build => (TA_LandMarkStatus.Broken, operation),
        TA_LandMarkOperation.SpeedUpConstruction => (TA_LandMarkStatus.Building, operation),
        TA_LandMarkOperation.BuildComplete => (level > 0 ? TA_LandMarkStatus.Complete : TA_LandMarkStatus.Broken, operation),
        _ => (TA_LandMarkStatus.Complete, operation),
    };

    /// <summary>Landmark level, experience and the experience of its level, read from the landmark.</summary>
    public static Func<DrawnObject?, (int Level, int Exp, int TargetExp)> LandMarkProgress = o => (o?.Definition?.ItemLevel ?? 0, 0, 0);

    public static void TrackLandMark(string landmarkId, DrawnObject? landmarkObj, TA_LandMarkOperation operation)
    {
        var (level, exp, target) = LandMarkProgress(landmarkObj);
        // The operation sent may differ from the one passed in: a Repair at level 2 is reported as
        // Upgrade with status Complete, while a Repair at level 0 stays Repair with status Broken.
        // The event below must therefore use the returned value.
        var (status, sent) = LandMarkReport(operation, level);
        Track(EVENT_LANDMARK, new AnalyticsProperties
        {
            ["landmark_id"] = landmarkId, ["landmark_status"] = status.ToString(), ["landmark_level"] = level, ["landmark_current_exp"] = exp,
            ["landmark_target_exp"] = target, ["landmark_operation"] = sent.ToString(),
        });
        // The match is case-sensitive and looks anywhere in the id. It does not check the
        // operation, so any event for a matching landmark reaches the milestone calls.
        if (!landmarkId.Contains("SignBuilding1", StringComparison.Ordinal)) return;
        FirebaseTrack_UnlockMermaidLandmark();
        KochavaTrack_UnlockMermaidLandmark();
    }

    public static void TrackSakuraisLand(FogGroupID fogGroupID, int targetbanknotes) =>
        Track(EVENT_SAKURAISLAND_EVENT, new AnalyticsProperties { ["Sakuraplot_id"] = fogGroupID, ["reward_banknotes"] = targetbanknotes });

    /// <summary>At a level's load, only in an event area.</summary>
    public static void Track_SecretArea()
    {
        // The same gate as Track_BuyRealmOffer. Past it, a missing event definition still sends
        // the event, with an empty realm id.
        if (!InEventArea()) return;
        Track(EVENT_REALM, new AnalyticsProperties
        {
            ["realm_id"] = VxEventManager.eventDefinition?.Id ?? "", ["realm_unlockland"] = LivingCells(), ["realm_smog"] = UnlockedFogGroups(),
        });
    }

    /// <summary>"trigger" (the first egg into an empty bank) or "buy" (the bank's content bought).</summary>
    public static void TrackEventEggBank(string operation, int eggCount, bool hasFullReward) =>
        Track(EVENT_EGGBANK_EVENT, new AnalyticsProperties { ["eggbank_operation"] = operation, ["egg_count"] = eggCount, ["has_full_reward"] = hasFullReward });

    /// <summary>
    /// Here "trigger_or_buy" is a word made from the flag, while "is_highprobability" is sent as a
    /// plain boolean.
    /// </summary>
    public static void GetObjectCloneMessage(string name, bool isTrigger, bool isHigh) =>
        Track(EVENT_OBJECTCLONE, new AnalyticsProperties { ["item_id"] = name, ["trigger_or_buy"] = isTrigger ? "trigger" : "buy", ["is_highprobability"] = isHigh });

    /// <summary>
    /// The EVENT_CLONEGIFT_ constants above hold the fixed values for the trigger type and
    /// position; the arguments are not checked, so use those constants to keep the data uniform.
    /// </summary>
    public static void TriggerCloneGift(string triggerType, string giftbagId, string triggerObject, string triggerPosition, string giftbagReward, string aOrB) =>
        Track(EVENT_CLONEGIFT, new AnalyticsProperties
        {
            ["trigger_type"] = triggerType, ["giftbag_id"] = giftbagId, ["trigger_object"] = triggerObject, ["trigger_position"] = triggerPosition,
            ["giftbag_reward"] = giftbagReward, ["A_or_B"] = aOrB,
        });

    public static void GetVideoSnowFlakeStage(string RewardName) => Track(EVENT_VIDEOSNOWFLAKE, new AnalyticsProperties { ["VideoSnowFlakeReward"] = RewardName });

    /// <summary>
    /// A null or empty nakamaId is replaced by the id from GameServerUserId; remoteNakamaId is sent
    /// as it comes, with no such fallback.
    /// </summary>
    public static void DownloadRemote(string operation, string nakamaId, string remoteNakamaId) =>
        Track(EVENT_DOWNLOAD_REMOTE, new AnalyticsProperties
        {
            ["operation"] = operation, ["nakamaId"] = string.IsNullOrEmpty(nakamaId) ? GameServerUserId() : nakamaId, ["remoteNakamaId"] = remoteNakamaId,
        });

    // ------------------------------------------------------------------ mini-games, scratch cards, roulette and ads

    public static void TrackLottery(string id, Enum type, bool isSingle, int cumulativeNum) =>
        Track(EVENT_GACHA_LOTTERY, new AnalyticsProperties
        {
            ["lottery_id"] = id, ["lottery_type"] = type.ToString(), ["lottery_button"] = isSingle ? "single" : "ten", ["cumulative_num"] = cumulativeNum,
        });

    /// <summary>
    /// Uses the draw event's name; a reward claim is known by "cumulative_reward" and by the
    /// absence of "lottery_button".
    /// </summary>
    public static void TrackLotteryCumulativeReward(string id, Enum type, int cumulativeNum, int cumulativeReward) =>
        Track(EVENT_GACHA_LOTTERY, new AnalyticsProperties
        {
            ["lottery_id"] = id, ["lottery_type"] = type.ToString(), ["cumulative_num"] = cumulativeNum, ["cumulative_reward"] = cumulativeReward,
        });

    public static void TrackScratchOff(string activityID, int Amout, int rewards, bool BigReward) =>
        Track(EVENT_SCRATCH_OFF, new AnalyticsProperties
        {
            ["event_id"] = activityID, ["current_scratchcoin"] = Amout, ["scratch_receivedrewards"] = rewards, ["is_jackpot"] = BigReward,
        });

    public static void TrackScratchOffSettlement(string itemType, int Itemnum, string currencyType, int currencynum) =>
        Track(EVENT_SCRATCHOFF_SETTLEMENT, new AnalyticsProperties
        {
            ["item_type"] = itemType, ["current_num"] = Itemnum, ["exchange_type"] = currencyType, ["exchange_num"] = currencynum,
        });

    /// <summary>
    /// A win and a fail are separate events that both carry gid as "tovane_level", so they can be
    /// compared per level; only the win has stars.
    /// </summary>
    public static void TrackTovaneLevel(int gid, int starCount) => Track(EVENT_TOVANE_LEVEL, new AnalyticsProperties { ["tovane_level"] = gid, ["level_star"] = starCount });
    public static void TrackTovaneLevelFail(int gid) => Track(EVENT_TOVANE_LEVEL_FAIL, new AnalyticsProperties { ["tovane_level"] = gid });

    public static void TrackTovAneGuide(int stepType, int gid) =>
        Track(EVENT_TOVANE_GUIDE, new AnalyticsProperties { ["tovane_guidestep"] = stepType, ["tovane_level"] = gid });

    public static void Advertisement(string adPosition) => Track(EVENT_ADVERTISEMENT, new AnalyticsProperties { ["ad_position"] = adPosition });
    public static void TrackAdFailedToShow(string errMsg) => Track(EVENT_AD_FAILED_TO_SHOW, new AnalyticsProperties { ["errMsg"] = errMsg });
    /// <summary>
    /// The load failure also names the reporting class, which the show failure above does not.
    /// </summary>
    public static void TrackAdFailedToLoad(string clsName, string errMsg) =>
        Track(EVENT_AD_FAILED_TO_LOAD, new AnalyticsProperties { ["errMsg"] = errMsg, ["className"] = clsName });
}
