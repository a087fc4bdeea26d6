/*
 * Checks the finished text of the store, offer, live-event, chest, season, tutorial, interface and
 * save events, then the milestones and account links that depend on stored state. In the first
 * class a test calls static senders and compares the recorded events, in order, with literal
 * lines; many cases turn on whether an absent value is left out, kept as null or written as -1.
 * The second class starts a headless host and a preference store over its data directory, because
 * its events depend on flags and counters remembered between calls. Both classes reset the static
 * state they touch before and after a test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.Tests.Services;

namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>The store, offer, live-event, chest, season, guidance, interface and save reports as they reach the service.</summary>
public sealed class EventBuilderTests : ContextTest
{
    private readonly RecordingAnalyticsAdapter recorder;

    /// <summary>
    /// The running offers and their show counts are static, so they are emptied here as well as in
    /// Dispose; a leftover offer would change number_of_offers.
    /// </summary>
    public EventBuilderTests()
    {
        recorder = RecordingAnalyticsAdapter.Install();
        CrmOffers.ResetForTests();
    }

    public override void Dispose()
    {
        CrmOffers.ResetForTests();
        base.Dispose();
    }

    private static string Line(RecordedAnalyticsEvent e) => string.Join(",", e.Properties.Select(p => p.Key + "=" + (p.Value ?? "<null>")));

    /// <summary>
    /// Fails when the named event was sent twice as well as when it is missing.
    /// </summary>
    private string Only(string name) => Line(Assert.Single(recorder.Named(name)));

    /// <summary>
    /// The spaced store name comes out as item=PileOfGems, and the pack is reported with level 0
    /// and instance -1.
    /// </summary>
    private static PremiumCurrencyPackDefinition Pack() => new() { GamixID = "gems_1", DebugAnalyticsStoreItemName = "Pile Of Gems" };

    private static StoreProduct Bought(decimal price, string? receipt)
    {
        var product = new StoreProduct(new StoreProductDefinition("gems_1", StoreProductType.Consumable, null, price, "Gems"), "store.gems_1")
        {
            TransactionID = "GPA.1", Receipt = receipt,
        };
        return product;
    }

    /// <summary>
    /// Goes into the receipt so that the revenue test can search the sent properties for it.
    /// </summary>
    private const string Token = "secret-purchase-token";

    /// <summary>
    /// A well-formed receipt, needed because a revenue event is sent only when the receipt can be
    /// read. It holds both the token and a signature, so a leak of either would be visible.
    /// </summary>
    private static string Receipt() =>
        StoreReceipts.Create("GooglePlay", "gems_1", "GPA.1", "org.korvane", "1700000000", Token, "key");

    /// <summary>
    /// Prices are passed as text because an attribute argument cannot be a decimal. The two
    /// half-cent rows fix the rounding: 12.5 goes down to 12 and 13.5 up to 14, where rounding
    /// halves upward would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData("4.99", 499)]
    [InlineData("0.125", 12)]   // ties go to the even cent
    [InlineData("0.135", 14)]
    [InlineData("19.99", 1999)]
    public void The_revenue_is_the_price_in_cents_and_never_carries_the_token_or_the_signature(string price, int cents)
    {
        // The invariant culture keeps the point a decimal separator whatever the machine's
        // settings.
        VxAnalyticsHelper.SendRevenueEvent(Pack(), Bought(decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture), Receipt()));
        var e = Assert.Single(recorder.Events);
        Assert.Equal(("revenue", cents), (e.Name, e.Revenue!.Value));
        // The amount travels in Revenue and not among the properties, so this line shows only the
        // transaction, the product and the item fields.
        Assert.Equal("transactionID=GPA.1,isoCurrencyCode=USD,productId=gems_1,productStoreId=store.gems_1,productType=Consumable,"
            + "item=PileOfGems,item_level=0,item_fid=PremiumCurrencyPack,item_iid=-1", Line(e));
        // Looks for the token inside the values, in case it is embedded in a longer text, and for
        // the two keys by name.
        Assert.DoesNotContain(e.Properties, p => (p.Value ?? "").Contains(Token, StringComparison.Ordinal) || p.Key is "receipt" or "signature");
    }

    [Fact]
    public void No_revenue_without_pack_product_or_a_readable_receipt()
    {
        // Four separate reasons to send nothing: no pack, no product, a receipt that cannot be
        // parsed, and no receipt. None of them may throw.
        VxAnalyticsHelper.SendRevenueEvent(null, Bought(1, Receipt()));
        VxAnalyticsHelper.SendRevenueEvent(Pack(), null);
        VxAnalyticsHelper.SendRevenueEvent(Pack(), Bought(1, "{not a receipt"));
        VxAnalyticsHelper.SendRevenueEvent(Pack(), Bought(1, null));
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void Store_funnel_pack_group_and_its_optional_details()
    {
        // A null pack still gives the item fields, with empty texts and level -1, whereas a real
        // pack reports level 0.
        VxAnalyticsHelper.SendStoreFunnelIAPEvent("iap", "storeOpen", "map", null);
        VxAnalyticsHelper.SendStoreFunnelIAPEvent("iap", "fail", "in_game", Pack(), "store_error_paymentdeclined");
        // Empty details are left out like missing ones, so transaction_id directly follows screen.
        VxAnalyticsHelper.SendStoreFunnelIAPEvent("iap", "promotional", "camp", Pack(), "", "GPA.2");
        Assert.Equal(new[]
        {
            "store_type=iap,type=storeOpen,screen=map,item=,item_level=-1,item_fid=,item_iid=-1",
            "store_type=iap,type=fail,screen=in_game,details=store_error_paymentdeclined,item=PileOfGems,item_level=0,item_fid=PremiumCurrencyPack,item_iid=-1",
            "store_type=iap,type=promotional,screen=camp,transaction_id=GPA.2,item=PileOfGems,item_level=0,item_fid=PremiumCurrencyPack,item_iid=-1",
        }, recorder.Events.Select(Line));
    }

    /// <summary>
    /// The two offered items are what items_offered=2 counts; their amounts, 10 and 5, do not
    /// appear in the event.
    /// </summary>
    private static KZCRMOffer Offer(string id) => new()
    {
        Id = id, Type = "bundle", Name = "Offer " + id, Currency = "USD", Price = 499, RemainingTime = 90.5,
        OfferedItems = { new OfferItem("", OfferItemType.GEM, 10), new OfferItem("", OfferItemType.COIN, 5) },
    };

    [Fact]
    public void A_store_open_offer_event_speaks_of_all_running_offers_or_of_the_only_one()
    {
        CrmOffers.Offers.AddRange([Offer("a"), Offer("b"), Offer("c")]);
        // Offer b is passed in, yet with three running the event says multiple_offer and leaves
        // the single-offer fields null.
        VxAnalyticsHelper.SendCRMOfferEvent("store_open", CrmOffers.Offers[1], null);
        // Removes b and c, so a is the only one left and the remaining calls can describe it in
        // full.
        CrmOffers.Offers.RemoveRange(1, 2);
        CrmOffers.ShowCounts["a"] = 2;
        // With one offer running, store_open finds it by itself although null is passed. Its show
        // count of 2 is looked up under the offer's id.
        VxAnalyticsHelper.SendCRMOfferEvent("store_open", null, null);
        VxAnalyticsHelper.SendCRMOfferEvent("success", CrmOffers.Offers[0], "GPA.9");
        Assert.Equal(new[]
        {
            "offer_type=multiple_offer,offer_id=<null>,offer_name=<null>,items_offered=<null>,number_of_offers=3,step=store_open,currency=<null>,amount=<null>,remaining_time=<null>,transaction_id=<null>,offer_show_count=<null>",
            "offer_type=bundle,offer_id=a,offer_name=Offer a,items_offered=2,number_of_offers=1,step=store_open,currency=USD,amount=499,remaining_time=90.5,transaction_id=<null>,offer_show_count=2",
            "offer_type=bundle,offer_id=a,offer_name=Offer a,items_offered=2,number_of_offers=1,step=success,currency=USD,amount=499,remaining_time=90.5,transaction_id=GPA.9,offer_show_count=2",
        }, recorder.Events.Select(Line));
    }

    [Fact]
    public void Chest_book_popup_and_season_reports_leave_out_what_does_not_apply()
    {
        // The last two arguments are left out at -1, but the slot and cooldown are written even
        // then, as the loyalty line shows.
        VxAnalyticsHelper.SendRewardChestEvent("victory", "received", "TimedChest_Short_T1", 2, -1, -1, -1);
        VxAnalyticsHelper.SendRewardChestEvent("loyalty", "collected", "Loyalty_1", -1, -1, 3, -1);
        // A family is written as index:count pairs for its non-zero counts: [0, 3, 0, 1] becomes
        // 1:3,3:1. Desert has only zeros and gets no property at all.
        VxAnalyticsHelper.SendRavoviduBookEvent([new("forest", [0, 3, 0, 1]), new("desert", [0, 0]), new("lake", [2])]);
        // A null reward list adds no object properties. The next call numbers them from 1 and
        // keeps the zero, so object_2=0 is sent.
        VxAnalyticsHelper.SendEventOverDoubleEvent("reject", null, 9, 1, 20);
        VxAnalyticsHelper.SendEventOverDoubleEvent("collect", [4, 0, 7], 9, 2, 20);
        // Without a quest the three quest properties disappear, but season_pass is still written
        // as False.
        VxAnalyticsHelper.SendSeasonEndEvent("s7", false, null, null, null);
        VxAnalyticsHelper.SendSeasonEndEvent("s7", true, "q3", 0.5f, "q2");
        Assert.Equal(new[]
        {
            "chest_type=victory,step=received,chest_id=TimedChest_Short_T1,chest_slot=2,chest_cooldown=-1",
            "chest_type=loyalty,step=collected,chest_id=Loyalty_1,chest_slot=-1,chest_cooldown=-1,set_id=3",
            "forest=1:3,3:1,lake=0:2",
            "step=reject,spin_number=1,amount=20,total_objects=9",
            "step=collect,spin_number=2,amount=20,total_objects=9,object_1=4,object_2=0,object_3=7",
            "season=s7,season_pass=False",
            "season=s7,season_pass=True,active_quest=q3,active_quest_progress=0.5,last_completed_quest=q2",
        }, recorder.Events.Select(Line));
        // The lines above hold no event names, so the names are compared on their own.
        Assert.Equal(["reward_chests", "reward_chests", "ravovidu_book", "event_double_popup", "event_double_popup", "season_end", "season_end"],
            recorder.Events.Select(e => e.Name));
    }

    /// <summary>
    /// The step number cannot be computed from the tower number: the camp towers give 2, 3, 5 and
    /// 6, skipping 4. The id does follow the number given.
    /// </summary>
    [Theory]
    [InlineData(VxAnalyticsHelper.FirstStepsTower.Camp, 1, "camp_tower_1", 2)]
    [InlineData(VxAnalyticsHelper.FirstStepsTower.Camp, 2, "camp_tower_2", 3)]
    [InlineData(VxAnalyticsHelper.FirstStepsTower.Camp, 3, "camp_tower_3", 5)]
    [InlineData(VxAnalyticsHelper.FirstStepsTower.Camp, 4, "camp_tower_4", 6)]
    [InlineData(VxAnalyticsHelper.FirstStepsTower.LevelQuests, 2, "level_quests_tower_2", 13)]
    [InlineData(VxAnalyticsHelper.FirstStepsTower.LevelRewards, 3, "level_rewards_tower_3", 10)]
    [InlineData(VxAnalyticsHelper.FirstStepsTower.Zari, 1, "zari_tower_1", 16)]
    public void Tower_first_steps(VxAnalyticsHelper.FirstStepsTower kind, int n, string id, int step)
    {
        VxAnalyticsHelper.SendTowerFirstStepsEvent(kind, n);
        Assert.Equal($"level=world_map,tutorial_id={id},step_number={step}", Only("first_steps"));
    }

    [Fact]
    public void Interface_and_save_reports_carry_their_optional_properties_only_when_given()
    {
        // Empty texts and a zero amount are left out. The next call shows that a null level or
        // quest argument is skipped in the same way.
        VxAnalyticsHelper.SendRewardedFunnelEvent("chalice", "cancel", "", "", "", 0);
        VxAnalyticsHelper.SendRewardedFunnelEvent("quest_progress", "click", "Level_1", null, "goal_2", 3);
        VxAnalyticsHelper.SendCloudSaveEvent("open", "map", null, true);
        VxAnalyticsHelper.SendCloudSaveEvent("cloud_fail", "cloud_settings", "timeout", false);
        // The arguments are in the opposite order to the properties: Music becomes screen and off
        // becomes type.
        VxAnalyticsHelper.SendUIEvent("Music", "off");
        VxAnalyticsHelper.SendEmergencyMessageEvent("m1", 1700000000000, 1700000900000, 1, -1);
        // The control group is reported by type alone; experiment and variant are added for an
        // assigned player, although both calls pass them.
        VxAnalyticsHelper.SendQelExperimentAssignmentEvent("control", "exp", "v1");
        VxAnalyticsHelper.SendQelExperimentAssignmentEvent("assigned", "exp", "v1");
        // Here the empty text is kept, as screen=, unlike the optional properties above.
        CloudSaveAnalytics.Send("init_success", "");
        SaveAnalytics.SendSaveEvent("apply_fail");
        Assert.Equal(new[]
        {
            "rewarded_funnel:rewarded_type=chalice,step=cancel",
            "rewarded_funnel:rewarded_type=quest_progress,step=click,level_id=Level_1,quest_id=goal_2,amount=3",
            "fb_cloud_funnel:type=open,screen=map",
            "fb_cloud_funnel:type=cloud_fail,screen=cloud_settings,details=timeout",
            "ui:type=off,screen=Music",
            "emergency_message:message_id=m1,start_timestamp=1700000000000,end_timestamp=1700000900000,show_count=1,total_show_count=-1",
            "qel_users:type=control",
            "qel_users:type=assigned,qel_experiment=exp,qel_variant=v1",
            "fb_cloud_funnel:type=init_success,screen=",
            "save:type=apply_fail",
        }, recorder.Events.Select(e => e.Name + ":" + Line(e)));
    }

    [Fact]
    public void A_builder_given_nulls_keeps_them_as_properties_without_value()
    {
        // These builders keep a null as a property without value instead of dropping it, so the
        // set of keys stays the same whatever is passed.
        VxAnalyticsHelper.SendFriendsEvent("get_social_ravovidu", null, null);
        VxAnalyticsHelper.SendFriendInviteEvent("native_message", null);
        VxAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "visible", null, 12.5);
        Assert.Equal(new[]
        {
            "type=get_social_ravovidu,tellimor_id=<null>,add_friend_type=<null>",
            "type=native_message,invited_user_fb_id=<null>",
            "offer_type=timed_bundle,step=visible,chest_id=<null>,chest_cooldown=12.5",
        }, recorder.Events.Select(Line));
    }
}

/// <summary>The attribution milestones on their once-flags, and the account links kept in the preferences.</summary>
public sealed class AttributionMilestoneTests : ContextTest
{
    /// <summary>
    /// Started by the field initialiser, before the constructor body needs its DataDir.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalyticsAdapter recorder;

    public AttributionMilestoneTests()
    {
        // The milestones and links are remembered through preferences, so a store over the host's
        // data directory is registered before the metrics are initialised.
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(host.DataDir)));
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs)], null);
        recorder = RecordingAnalyticsAdapter.Install();
        InnerMetrics.ResetForTests();
        InnerMetrics.Init(null);
    }

    /// <summary>
    /// The static metrics are reset while the host is still running; the host goes next and the
    /// base class last.
    /// </summary>
    public override void Dispose()
    {
        InnerMetrics.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Puts the first session in the past as a negative number of seconds: 1.5 days gives -129600.
    /// </summary>
    private void InstalledDaysAgo(double days) => InnerMetrics.FirstSession = new TimeStamp((long)(-days * 86400), false);

    private List<string> Sent() => recorder.Events.Select(e => e.Name).ToList();

    /// <summary>
    /// A window is one day long with its upper end excluded: 1.5 days sends event_day_1, exactly
    /// 2.0 sends nothing, and 30.9 still counts for day 30 while 31.0 does not.
    /// </summary>
    [Theory]
    [InlineData(0.5, null)]
    [InlineData(1.5, "event_day_1")]
    [InlineData(2.0, null)]
    [InlineData(7.2, "event_day_7")]
    [InlineData(30.9, "event_day_30")]
    [InlineData(31.0, null)]
    public void Day_milestones_inside_their_window_once(double days, string? expected)
    {
        InstalledDaysAgo(days);
        AdjustEvents.OnLaunch();
        // The second launch falls in the same window and must add nothing.
        AdjustEvents.OnLaunch();
        Assert.Equal(expected is null ? [] : [expected], Sent());
    }

    [Fact]
    public void Level_chest_power_and_purchase_milestones_fire_once_each()
    {
        InstalledDaysAgo(1);
        // Both Grove_7 names together leave a single event_level_30_complete, and the null level
        // further down sends nothing.
        AdjustEvents.OnLevelComplete("Level_Grove_7_Challenge1");
        AdjustEvents.OnLevelComplete("Level_Grove_7");
        AdjustEvents.OnLevelComplete("Level_Start_1");
        AdjustEvents.OnLevelComplete(null);
        // Eight openings pass both thresholds, five and seven, and each is reported once.
        for (int i = 0; i < 8; i++) AdjustEvents.OnChestOpenedWithGem();
        // 29 is below the threshold, 30 reaches it, and 31 must not report it again.
        AdjustEvents.OnRavoviduPowerIncrease(29);
        AdjustEvents.OnRavoviduPowerIncrease(30);
        AdjustEvents.OnRavoviduPowerIncrease(31);
        AdjustEvents.OnPurchase();                       // no purchase counted yet
        InnerMetrics.NumPurchasesMade = 1;
        AdjustEvents.OnPurchase();
        AdjustEvents.OnPurchase();
        // A season pass purchase is reported on each call, so two calls give two events, unlike
        // the first purchase above.
        AdjustEvents.OnPurchaseSeasonPass();
        AdjustEvents.OnPurchaseSeasonPass();
        Assert.Equal(["event_level_30_complete", "event_level_1_complete", "event_chest_open5plus", "event_chest_open7plus",
            "event_30_ravovidu_power", "event_first_purchase", "event_season_pass_purchased", "event_season_pass_purchased"], Sent());
        // Counting goes on after both chest events have been sent.
        Assert.Equal(8, InnerMetrics.ChestOpenWithGem);
    }

    /// <summary>
    /// Seven openings would pass both thresholds, but at four days after the install neither event
    /// is sent. The counter still rises, so the age limits the sending and not the counting.
    /// </summary>
    [Fact]
    public void A_fifth_chest_after_the_third_day_counts_but_sends_nothing()
    {
        InstalledDaysAgo(4);
        for (int i = 0; i < 7; i++) AdjustEvents.OnChestOpenedWithGem();
        Assert.Empty(Sent());
        Assert.Equal(7, InnerMetrics.ChestOpenWithGem);
    }

    [Fact]
    public void An_account_link_is_reported_once_per_id_and_again_when_it_changes()
    {
        IdLinkEvent.LinkFacebook("fb-1");
        IdLinkEvent.LinkFacebook("fb-1");
        // An empty id is not reported, and it does not make the later fb-2 anything but a normal
        // change.
        IdLinkEvent.LinkFacebook("");
        // Same id, other account type: it is reported, so the last id is remembered per type.
        IdLinkEvent.LinkApple("fb-1");
        IdLinkEvent.LinkFacebook("fb-2");
        Assert.Equal(["facebook fb-1", "apple fb-1", "facebook fb-2"], recorder.Named("link_id").Select(e => e["type"] + " " + e["linked_id"]));
    }
}
