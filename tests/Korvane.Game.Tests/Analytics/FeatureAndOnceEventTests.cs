/*
 * Drives the static trackers, Track, GamixCustomEventSender and ThinkingAnalyticsCustom, against
 * recording clients, and checks which client got which event, how often and with which properties.
 * The trackers read the game through replaceable functions such as InHomeCamp and PlayerLevel; the
 * constructor puts in fixed answers and Dispose puts the previous ones back. Once-markers live in
 * the preferences and the switch in the metrics, so a headless host supplies storage, clock and
 * main thread. The recorder keeps one list over all clients: Sent gives everything in order, while
 * On narrows it by client and Named by event.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>Engine custom events, the feature events and the once-events over recording clients.</summary>
public sealed class FeatureAndOnceEventTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalyticsClients r;
    /// <summary>
    /// Field initialisers run before the constructor body, so these five fields hold the functions
    /// as they were before the replacement below.
    /// </summary>
    private readonly Func<bool> inHome = ThinkingAnalyticsCustom.InHomeCamp, guide = ThinkingAnalyticsCustom.GuideFinished;
    private readonly Func<double> days = ThinkingAnalyticsCustom.DaysPassed;
    private readonly Func<int> level = ThinkingAnalyticsCustom.PlayerLevel;
    private readonly Func<IEnumerable<DrawnObject>> creatures = ThinkingAnalyticsCustom.SummaryCreatures, eggs = ThinkingAnalyticsCustom.SummaryEggs;

    public FeatureAndOnceEventTests()
    {
        // The metrics must be initialised before the clients are installed with the default
        // consent, because that consent follows the metrics switch.
        InnerMetrics.ResetForTests();
        InnerMetrics.Init(null);
        // The player's own switch decides, as in the game.
        r = RecordingAnalyticsClients.Install(AnalyticsClients.DefaultConsent);
        // The request limit and the shared property map are static; a limit left set would hold
        // back level loads, and a leftover entry could join the next event.
        GamixCustomEventSender.TooManyRequestsReached = false;
        GamixCustomEventSender.m_event.Clear();
        ShopSaveManager.ResetForTests();
        // The neutral start: in a level, guide not finished, day 0, no creatures or eggs, level 1.
        // A test replaces only what it is about.
        ThinkingAnalyticsCustom.InHomeCamp = () => false;
        ThinkingAnalyticsCustom.GuideFinished = () => false;
        ThinkingAnalyticsCustom.DaysPassed = () => 0;
        ThinkingAnalyticsCustom.SummaryCreatures = () => [];
        ThinkingAnalyticsCustom.SummaryEggs = () => [];
        ThinkingAnalyticsCustom.PlayerLevel = () => 1;
    }

    public override void Dispose()
    {
        // Restores the shared functions first, then resets static state, and stops the host only
        // after the clients and services are detached.
        ThinkingAnalyticsCustom.InHomeCamp = inHome;
        ThinkingAnalyticsCustom.GuideFinished = guide;
        ThinkingAnalyticsCustom.DaysPassed = days;
        ThinkingAnalyticsCustom.PlayerLevel = level;
        ThinkingAnalyticsCustom.SummaryCreatures = creatures;
        ThinkingAnalyticsCustom.SummaryEggs = eggs;
        GamixCustomEventSender.TooManyRequestsReached = false;
        ShopSaveManager.ResetForTests();
        InnerMetrics.ResetForTests();
        AnalyticsClients.UseNone();
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Engine events in the order sent, without those that went to the other clients.
    /// </summary>
    private List<string> EngineNames => r.On("engine").Select(e => e.Name).ToList();

    // ------------------------------------------------------------------ engine custom events

    [Fact]
    public void With_the_switch_off_no_engine_event_is_sent_and_the_shared_map_is_still_emptied()
    {
        // VxAnalyticsHelper sends through the registered service and not through the recording
        // clients, so it needs a recorder of its own to show that the same switch stops it.
        var service = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        Track.Disable();
        Assert.False(InnerMetrics.MetricsOn);
        VxAnalyticsHelper.SendUIEvent("Settings", "Metrics");   // the registered service's events stop as well
        Assert.Empty(service.Events);
        // Puts an entry in the shared map by hand. If a suppressed send left it there, it would
        // turn up in the first event after the switch is on again.
        GamixCustomEventSender.m_event["left"] = 1;
        GamixCustomEventSender.SendCurrentEventData("Anything");
        Track.SpendGems_UnlockChest(20);
        Track.LevelLoadSuccessful("Level_1");
        ThinkingAnalyticsCustom.LevelUp(2);   // the one switch stops the wrapper too
        Assert.Empty(r.Sent);
        Assert.Empty(GamixCustomEventSender.m_event);

        // The same calls now get through, which shows that the silence above came from the switch.
        Track.Enable();
        VxAnalyticsHelper.SendUIEvent("Settings", "Metrics");
        Assert.Single(service.Events);
        Track.SpendGems_UnlockChest(20);
        Assert.Equal(["Spend_Gems"], EngineNames);
        Assert.Equal(("Unlock Chest", 20), ((string)r.Sent[^1]["category"]!, (int)r.Sent[^1]["gems"]!));
    }

    [Fact]
    public void Gem_spends_of_zero_and_purchases_in_other_currencies_send_nothing()
    {
        // Zero gems is not a spend, and an item paid in Emblems is no premium purchase; neither
        // sends anything.
        Track.SpendGems_SpeedUpBuild(0);
        Track.PurchasedStoreOrBuildItem("Stool", 30, CurrencyID.Emblems);
        Assert.Empty(r.Sent);
        // One premium purchase makes two events: the gem spend under the category Store Purchase,
        // then the item itself.
        Track.PurchasedStoreOrBuildItem("Stool", 30, CurrencyID.Premium);
        Assert.Equal(["Spend_Gems", "Premium_Item_Purchase"], EngineNames);
        Assert.Equal("Store Purchase", r.Sent[0]["category"]);
        Assert.Equal("Stool", r.Sent[1]["item_bought"]);
    }

    [Fact]
    public void After_too_many_requests_level_loads_wait_for_the_resume_while_other_events_go_on()
    {
        // Answers the next engine event with a refusal. That event is still recorded, which is why
        // the expected list begins with a Level_Load.
        r.EngineAnswers.Enqueue(IEngineAnalyticsService.TooManyRequests);
        Track.LevelLoadSuccessful("Level_1");
        // Dropped, not queued: the list holds only the load before it and Level_3 after the
        // resume.
        Track.ErrorLoadingLevel("Level_2");
        // Rating and gem events are not held back by the limit.
        Track.RatingPopUp_Never();
        Track.SpendGems_RefillChalices(5);
        // Coming back from suspension lifts the limit, so the next level load is sent.
        GamixCustomEventSender.Application_UnSuspended();
        Track.LevelLoadSuccessful("Level_3");
        Assert.Equal(["Level_Load", "Rating_Response", "Spend_Gems", "Level_Load"], EngineNames);
        Assert.Equal(("Level_3", "success"), (r.Sent[^1]["level_id"], r.Sent[^1]["result"]));
        Assert.Equal("Never", r.Sent[1]["response"]);
    }

    // ------------------------------------------------------------------ feature events

    [Theory]
    [InlineData(1, "dailylogin_day1")]
    [InlineData(3, "dailylogin_day3")]
    [InlineData(2, "daily_signeddays")]
    [InlineData(30, "daily_signeddays")]
    public void Thirty_day_sign_in_sends_one_key(int day, string key)
    {
        ThinkingAnalyticsCustom.Get30DailySign(day, 9);
        var e = r.Last("30daily_sign");
        // Compares the whole key set, so a second key beside the right one would fail.
        Assert.Equal([key], e.Properties.Keys);
        Assert.Equal(key.StartsWith("dailylogin", StringComparison.Ordinal) ? day : 9, e[key]);
    }

    [Fact]
    public void The_free_replenish_reports_its_count_under_the_paid_key()
    {
        // The 2 is the count that is sent; the day, 4, must not end up under this key.
        ThinkingAnalyticsCustom.Get30DailyRepairSignFree(4, 2);
        Assert.Equal(2, r.Last("30sign_freereplenish")["sign_paidreplenish"]);
    }

    [Fact]
    public void Enter_game_is_the_daily_first_once_per_mode_and_per_day_and_only_then_summarises_creatures()
    {
        // The first entry of a mode on a day is marked, and level and camp keep separate marks.
        // The sequence is level twice, camp twice, then camp again a day later.
        ThinkingAnalyticsCustom.TrackEnterGame();
        ThinkingAnalyticsCustom.TrackEnterGame();
        ThinkingAnalyticsCustom.InHomeCamp = () => true;
        ThinkingAnalyticsCustom.TrackEnterGame();
        ThinkingAnalyticsCustom.TrackEnterGame();
        host.Clock.Advance(TimeSpan.FromDays(1));
        ThinkingAnalyticsCustom.TrackEnterGame();
        var entries = r.Named("enter_game").Select(e => ((string)e["world_mode"]!, (bool)e["is_daily_first_enter"]!)).ToList();
        Assert.Equal([("level", true), ("level", false), ("camp", true), ("camp", false), ("camp", true)], entries);
        // Five entries but three firsts, so three creature summaries and three player_info events.
        Assert.Equal(3, r.Sent.Count(e => e.Kind == "user_set" && e.Has("resident_sum")));
        Assert.Equal(3, r.On("attribution").Count(e => e.Name == "player_info"));
    }

    [Fact]
    public void The_creature_summary_counts_creatures_and_eggs_of_one_kind_together()
    {
        var def = new MatchObjectDefinition { BlueprintName = "Moss_1", EnglishChainName = "Mossback", VisibleLevel = 1 };
        // The objects share one definition and blueprint name, so they are grouped as a single
        // kind.
        DrawnObject Make() { var o = new SceneNode("o").AddComponent<DrawnObject>(); o.BlueprintName = "Moss_1"; o.Definition = def; return o; }
        var a = Make(); var b = Make(); var egg = Make();
        ThinkingAnalyticsCustom.SummaryCreatures = () => [a, b];
        ThinkingAnalyticsCustom.SummaryEggs = () => [egg];
        ThinkingAnalyticsCustom.TrackEventResidentInfo();
        var info = Assert.Single(r.Named("resident_info"));
        // Two creatures and one egg make resident_num 3.
        Assert.Equal(("Moss_1", "Mossback", 1, 3), (info["resident_id"], info["resident_type"], info["resident_level"], info["resident_num"]));
        var counts = r.Sent.Last(e => e.Kind == "user_set");
        // The user properties count creatures without eggs, hence a sum of 2 beside the 3 above.
        Assert.Equal((1, 1, 2), ((int)counts["resident_type_num"]!, (int)counts["resident_num_unlocktype"]!, (int)counts["resident_sum"]!));
    }

    /// <summary>
    /// At level 0 the status depends on the operation: Unlock gives Locked, SpeedUpConstruction
    /// gives Building, Harvest gives Complete, and Repair, Build and BuildComplete give Broken. The
    /// operation is passed on unchanged except for a Repair at level 2, which is reported as
    /// Upgrade.
    /// </summary>
    [Theory]
    [InlineData(TA_LandMarkOperation.Unlock, 0, TA_LandMarkStatus.Locked, TA_LandMarkOperation.Unlock)]
    [InlineData(TA_LandMarkOperation.Repair, 2, TA_LandMarkStatus.Complete, TA_LandMarkOperation.Upgrade)]
    [InlineData(TA_LandMarkOperation.Repair, 0, TA_LandMarkStatus.Broken, TA_LandMarkOperation.Repair)]
    [InlineData(TA_LandMarkOperation.Build, 0, TA_LandMarkStatus.Broken, TA_LandMarkOperation.Build)]
    [InlineData(TA_LandMarkOperation.SpeedUpConstruction, 0, TA_LandMarkStatus.Building, TA_LandMarkOperation.SpeedUpConstruction)]
    [InlineData(TA_LandMarkOperation.BuildComplete, 1, TA_LandMarkStatus.Complete, TA_LandMarkOperation.BuildComplete)]
    [InlineData(TA_LandMarkOperation.BuildComplete, 0, TA_LandMarkStatus.Broken, TA_LandMarkOperation.BuildComplete)]
    [InlineData(TA_LandMarkOperation.Harvest, 0, TA_LandMarkStatus.Complete, TA_LandMarkOperation.Harvest)]
    public void Landmark_status_and_operation_follow_the_landmark_level(TA_LandMarkOperation op, int level, TA_LandMarkStatus status, TA_LandMarkOperation sent) =>
        Assert.Equal((status, sent), ThinkingAnalyticsCustom.LandMarkReport(op, level));

    [Fact]
    public void The_mermaid_landmark_fires_its_once_event_and_its_attribution_event()
    {
        // Works with no landmark object. Both calls send LandMark and the attribution event, but
        // the app client gets its once-event a single time.
        ThinkingAnalyticsCustom.TrackLandMark("SignBuilding1_Site", null, TA_LandMarkOperation.Unlock);
        ThinkingAnalyticsCustom.TrackLandMark("SignBuilding1_Site", null, TA_LandMarkOperation.Harvest);
        Assert.Equal(2, r.Named("LandMark").Count());
        Assert.Single(r.On("app"), e => e.Name == "UnlockMermaidLandmark");
        Assert.Equal(2, r.On("attribution").Count(e => e.Name == "landmark_mermaid"));
    }

    [Fact]
    public void Triggers_of_a_promotion_day_or_cumulative_recharge_are_sent_once_claims_and_engagements_always()
    {
        // The third argument separates a trigger from an engagement. Two identical triggers leave
        // one event, while two identical engagements leave two.
        ThinkingAnalyticsCustom.TrackDailyKapow("kapow_7", "gems", true, CurrencyID.Premium, 0);
        ThinkingAnalyticsCustom.TrackDailyKapow("kapow_7", "gems", true, CurrencyID.Premium, 0);
        ThinkingAnalyticsCustom.TrackDailyKapow("kapow_7", "gems", false, CurrencyID.Premium, 50);
        ThinkingAnalyticsCustom.TrackDailyKapow("kapow_7", "gems", false, CurrencyID.Premium, 50);
        ThinkingAnalyticsCustom.TrackEventCumulativeRecharge("cr_1", false, 0, "", 0);
        ThinkingAnalyticsCustom.TrackEventCumulativeRecharge("cr_1", false, 0, "", 0);
        ThinkingAnalyticsCustom.TrackEventCumulativeRecharge("cr_1", true, 10, "g1", 1);
        ThinkingAnalyticsCustom.TrackEventCumulativeRecharge("cr_1", true, 10, "g1", 1);
        Assert.Equal(["trigger", "engage", "engage"], r.Named("dailykapow_event").Select(e => (string)e["trigger_or_engage"]!));
        // A trigger leaves out rebate_num; the engagements are what carry the rebate.
        Assert.False(r.Named("dailykapow_event").First().Has("rebate_num"));
        Assert.Equal(CurrencyID.Premium, r.Named("dailykapow_event").Last()["rebate_type"]);
        Assert.Equal([false, true, true], r.Named("cumulative_recharge").Select(e => (bool)e["is_claim"]!));
        // The marker key joins the event name and the promotion id, so another promotion would
        // have a trigger of its own.
        Assert.Equal(1, Preferences.GetInt("cumulative_recharge_cr_1"));
    }

    /// <summary>
    /// Values 0 to 2 have a mode text; 3 gives an empty one, and the event is still sent.
    /// </summary>
    [Theory]
    [InlineData(0, "simple")]
    [InlineData(1, "normal")]
    [InlineData(2, "difficulty")]
    [InlineData(3, "")]
    public void The_area_mode_of_a_challenge(int difficulty, string mode)
    {
        ThinkingAnalyticsCustom.GetMapLimitedTimeArea(difficulty, "Challenge_1");
        Assert.Equal(mode, r.Last("map_limitedtime_area")["area_mode"]);
    }

    // ------------------------------------------------------------------ once-events

    [Fact]
    public void Milestones_are_sent_once_per_install_and_the_attribution_markers_are_kept_apart()
    {
        ThinkingAnalyticsCustom.PlayerLevel = () => 6;
        // This call and the direct one after it may leave only one mayor_level6 between them.
        ThinkingAnalyticsCustom.LevelUp(6);
        ThinkingAnalyticsCustom.FirebaseTrack_Mayor_Level6();
        ThinkingAnalyticsCustom.FirebaseTrack_CompleteGoalE6_0();
        ThinkingAnalyticsCustom.FirebaseTrack_CompleteGoalE6_0();
        // The MegaVault egg counts as a machine and not as a box. The two chests after it together
        // give one OpenAnyDiamondBox.
        ThinkingAnalyticsCustom.FirebaseTrack_OpenAnyDiamondBox("Mystery_Egg_MegaVault");
        ThinkingAnalyticsCustom.FirebaseTrack_OpenAnyDiamondBox("Chest_Wood");
        ThinkingAnalyticsCustom.FirebaseTrack_OpenAnyDiamondBox("Chest_Gold");
        ThinkingAnalyticsCustom.FirebaseTrack_ClaimSevenDayReward(7);
        // An argument of 8 is reported with the suffix 2, so the number in the event name is not
        // simply the argument.
        ThinkingAnalyticsCustom.FirebaseTrack_ClaimSevenDayReward(8);
        Assert.Equal(["mayor_level6", "CompleteGoalE6_0", "OpenAnyDiamondMachine", "OpenAnyDiamondBox", "ClaimSevenDayReward_7", "ClaimSevenDayReward_2"],
            r.On("app").Select(e => e.Name));
        // The level and seven-day events go to the app client alone, so they are missing here.
        Assert.Equal(["CompleteGoalE6_0", "OpenAnyDiamondMachine", "OpenAnyDiamondBox"], r.On("attribution").Select(e => e.Name));
        Assert.Equal(1, Preferences.GetInt("CompleteGoalE6_0"));
        // Each client has its own marker for the same event. With one shared key, the first client
        // to send would silence the other.
        Assert.Equal(1, Preferences.GetInt(ThinkingAnalyticsCustom.AttributionMarkerKey("CompleteGoalE6_0")));
        Assert.NotEqual("CompleteGoalE6_0", ThinkingAnalyticsCustom.AttributionMarkerKey("CompleteGoalE6_0"));
    }

    [Fact]
    public void Premium_lands_are_reported_at_every_load_for_each_land_bought_so_far()
    {
        ShopSaveManager.DidPurchasePremiumLand2 = true;
        ThinkingAnalyticsCustom.FirebaseTrack_UnlockPremiumLand();
        Assert.Equal(["UnlockPremiumLand2"], r.On("app").Select(e => e.Name));
        ShopSaveManager.DidPurchasePremiumLand = ShopSaveManager.DidPurchasePremiumLand3 = true;
        // The recorder still holds the first call's event, so this call adds only land 3 and then
        // land 1; land 2 is not repeated.
        ThinkingAnalyticsCustom.FirebaseTrack_UnlockPremiumLand();
        Assert.Equal(["UnlockPremiumLand2", "UnlockPremiumLand3", "UnlockPremiumLand1"], r.On("app").Select(e => e.Name));
    }

    [Fact]
    public void Ad_revenue_from_another_thread_is_kept_on_the_main_thread_until_a_cent_and_the_lifetime_flag_stays()
    {
        // A thread of its own: a pool thread could be the very one the engine started on, and then count as the main one.
        foreach (var micros in new long[] { 4000, 4000, 3000 })
        {
            var other = new Thread(() =>
            {
                var v = new AdValue(micros, "ESTIMATED", "EUR");
                ThinkingAnalyticsCustom.FirebaseTrack_AdValue(v, "AdapterX");
                ThinkingAnalyticsCustom.FirebaseTrack_tROAS(v, "AdapterX");
            });
            other.Start();
            // Waiting for each thread keeps the three amounts in order and makes sure that all are
            // handed over before the check below.
            other.Join();
        }
        Assert.Empty(r.Sent);   // nothing touched off the main thread
        // Runs the work that the other threads left for the main thread.
        host.Step();
        var total = Assert.Single(r.Named("Total_Ads_Revenue_001"));
        // Rounded because adding fractions is not exact. The currency is sent as USD although the
        // values were created with EUR.
        Assert.Equal((0.011, "USD"), (Math.Round((double)total["value"]!, 4), total["currency"]));
        Assert.Equal(3, r.Named("Ad_Impression_Revenue").Count());
        // Sending the total empties the running sum, so the next cent is collected from zero.
        Assert.Equal(0f, Preferences.GetFloat(ThinkingAnalyticsCustom.TroasCacheKey));
        ThinkingAnalyticsCustom.KochavaTrack_PlayerInfo();
        // The lifetime flag is still true after the sum went back to zero, so it does not depend
        // on the cached amount.
        Assert.Contains("\"is_ad0.01\":true", r.On("attribution").Last().Data);
    }
}
