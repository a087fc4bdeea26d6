/*
 * Checks the static small-pass manager and its countdown text: clock, areas, deliveries, popups
 * and saves go through delegates that the constructor points at the test's own fields. Reset runs
 * before those are set and again on dispose, because the managers keep their state in statics.
 * Tests that need a configured pass call Running, which first starts and settles the new-player
 * pass, since that one comes first. Points writes progress straight into the current record, the
 * manager is called, and the recorded lists and counters are compared. Restart sends the state
 * through exported records to show what survives.
 */
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.EventData;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane.Tests.Events.Passes.SmallPass;

/// <summary>
/// The small pass without a board: which pass runs (the new-player pass behind fog area J, then configured ones),
/// the progress walk, the gift packs, claims, the store's packs, settlement and the saved state.
/// </summary>
public sealed class SmallPassCheckManagerTests : FrameworkTest
{
    private static readonly DateTimeOffset T0 = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Both ServerTime and the manager's clock read this field, so advancing it moves them
    /// together.
    /// </summary>
    private DateTimeOffset now = T0;
    private bool fogJ;
    private int playerSaves, grantSaves, configChecks;
    private readonly List<(string Name, int Amount)> delivered = new();
    private readonly List<List<string>> popups = new();
    private readonly List<string> stacked = new();
    /// <summary>
    /// These two are read before the constructor body replaces them, and Dispose puts them back
    /// itself after Reset.
    /// </summary>
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;
    private readonly Func<string, bool> keptKnown = VxEventRecords.IsKnownReward;

    public SmallPassCheckManagerTests()
    {
        // Has to come first: ResetSeamsForTests would undo the delegates set below.
        Reset();
        ServerTime.Source = () => now;
        VxEventManager.SavePlayerData = () => playerSaves++;
        VxEventManager.ServerTimeUntrusted = () => false;
        // Accepts whatever reward name a pass carries, so a test can put its own contents in a
        // pack.
        VxEventRecords.IsKnownReward = _ => true;
        SmallPassCheckManager.Now = () => now.UtcDateTime;
        SmallPassCheckManager.InChallengeArea = () => false;
        SmallPassCheckManager.InEventArea = () => false;
        SmallPassCheckManager.InHomeArea = () => true;
        SmallPassCheckManager.FogAreaJOnBoard = () => fogJ;
        SmallPassCheckManager.UserId = () => "player1";
        SmallPassCheckManager.SavePlayerData = () => playerSaves++;
        SmallPassCheckManager.DeliverObject = (n, a) => delivered.Add((n, a));
        SmallPassCheckManager.RevealStageReward = () => { };
        SmallPassCheckManager.ShowRewardPopup = (names, _) => popups.Add(new List<string>(names));
        // Returning true reports the save as done; the counter shows how many grants were saved.
        SmallPassCheckManager.SaveGrant = () => { grantSaves++; return true; };
        SmallPassCheckManager.StackPopup = t => stacked.Add(t);
        SmallPassCheckManager.CheckConfigAgain = () => configChecks++;
    }

    public override void Dispose()
    {
        Reset();
        ServerTime.Source = keptSource;
        VxEventRecords.IsKnownReward = keptKnown;
        base.Dispose();
    }

    /// <summary>
    /// Clears definitions, saved records, manager state, delegates, currencies and config together,
    /// since a static value left behind would reach the next test.
    /// </summary>
    private static void Reset()
    {
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        SmallPassCheckManager.ResetForTests();
        SmallPassCheckManager.ResetSeamsForTests();
        Component_Vitr_SmallPassCheck.ResetForTests();
        Currencies.ResetForTests();
        Game.ConfigData = null;
    }

    /// <summary>
    /// Counts from the present value of now, not from T0. A pass built before now is advanced keeps
    /// its stamps, which is how tests move into or out of its window.
    /// </summary>
    private long Unix(double hoursFromNow) => now.ToUnixTimeSeconds() + (long)(hoursFromNow * 3600);

    /// <summary>A configured pass (the lion template) under an ID with stamps in hours from now.</summary>
    private VxLiveNewEventResponse Pass(string id, double startHours = -1, double endHours = 24, double extraHours = 48, bool lion = true)
    {
        var r = lion ? SmallPassCreationData.SmallPassCheckData_Lion() : SmallPassCreationData.SmallPassCheckData_Cow();
        r.ID = id;
        r.StartDateTimestamp = Unix(startHours);
        r.EndDateTimestamp = Unix(endHours);
        r.ExtraDateTimestamp = Unix(extraHours);
        return r;
    }

    private static string? Current => VxEventManager.newEventDefinition?.GetID();
    /// <summary>
    /// Needs a current pass with a saved record, as both lookups are null-forgiven. Once a
    /// settlement has brought in the next pass, this refers to the new one.
    /// </summary>
    private static SaveData_Event Record => VxEventManager.GetEventSaveData(VxEventManager.newEventDefinition!)!;
    private static void Points(int points) => Record.m_eventProgress = points;

    /// <summary>The new-player pass started, then settled some hours ago, so configured passes are looked at.</summary>
    private void NewPlayerPassSettled(double settledHoursAgo)
    {
        // The entry handed in does not matter: with the fog gone and no new-player pass settled
        // yet, the manager starts its own pass instead of it.
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(Pass("any")));
        Assert.Equal(SmallPassCheckManager.NewPersonSmallPassID, Current);
        Record.m_eventSettlment = true;
        // The settlement time decides whether a configured pass is skipped as one that was running
        // then, so callers choose it. 500 hours back lies before the start of the passes used with
        // it; 2 hours back does not.
        Record.m_timeOfEventSettlment = Unix(-settledHoursAgo);
    }

    /// <summary>A configured pass as the current one (the new-player pass long settled).</summary>
    private VxLiveNewEventResponse Running(string id = "srv", double endHours = 24)
    {
        // Without this step the check below would start the new-player pass in place of id.
        NewPlayerPassSettled(500);
        var pass = Pass(id, endHours: endHours);
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(pass));
        Assert.Equal(id, Current);
        return pass;
    }

    /// <summary>Writes the manager's state into fresh records and reads them back into a fresh manager, as a restart does.</summary>
    private static void Restart()
    {
        var pass = new SaveData_SmallCheckPass();
        var person = new SaveData_SmallPassCheckNewPerson();
        SmallPassCheckManager.OnSave(pass);
        SmallPassCheckManager.OnSaveNewPerson(person);
        // ToList makes the copies now. A lazy Select would run after the resets below and could
        // find the records cleared.
        var events = VxEventManager.userEventData.Select(r => new SaveData_Event(r.Export())).ToList();
        SmallPassCheckManager.ResetForTests();
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        // The event records go back before the pass state is loaded. No definition is put back, so
        // there is no current pass until a check hands one out.
        VxEventManager.userEventData = events;
        SmallPassCheckManager.OnLoad(new SaveData_SmallCheckPass(pass.Export()));
        SmallPassCheckManager.OnLoadNewPerson(new SaveData_SmallPassCheckNewPerson(person.Export()));
    }

    // ------------------------------------------------------------------ choosing the pass

    [Fact]
    public void An_empty_small_pass_list_starts_nothing_not_even_the_new_player_pass()
    {
        // fogJ is false here, so it is the empty list, not the fog, that holds the new-player pass
        // back.
        Game.ConfigData = JsonSerializer.Deserialize<CustomConfigData>("""{"smallpass":[]}""");
        Game.CheckSmallPassConfig();
        Assert.Null(Current);
        Assert.Null(SmallPassCheckManager.SmallPassCheckNewPersonId);
    }

    [Fact]
    public void A_new_player_waits_for_fog_area_J_then_runs_the_new_player_pass_for_three_days_and_keeps_its_stamps_over_a_restart()
    {
        fogJ = true;
        var server = Pass("srv");
        // The check answers true while the new player still waits for the fog, so its result alone
        // does not say that a pass has started.
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(server));
        Assert.Null(Current);
        Assert.False(SmallPassCheckManager.CanShowSmallPassCheckButton);

        fogJ = false;
        now = now.AddHours(5);
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(server));
        // The three days run from the check that found the fog gone, so the five hours of waiting
        // cost nothing. 3 * 86400 is 259200 seconds, and end and settlement fall on the same
        // moment.
        long t = now.ToUnixTimeSeconds();
        Assert.Equal((SmallPassCheckManager.NewPersonSmallPassID, t, t + 3 * 86400, t + 3 * 86400),
            (Current, SmallPassCheckManager.StartDateTimestamp, SmallPassCheckManager.EndDateTimestamp, SmallPassCheckManager.ExtraDateTimestamp));
        Assert.True(SmallPassCheckManager.CanShowSmallPassCheckButton);
        Assert.True(playerSaves > 0);

        Restart();
        // Thirty hours on, the pass is still inside its 72 hours. Stamps computed afresh at this
        // check would start at t + 108000, so equal stamps show that they came from the saved
        // state.
        now = now.AddHours(30);
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(server));
        Assert.Equal((t, t + 3 * 86400), (VxEventManager.newEventDefinition!.liveNewEventResponse.StartDateTimestamp, VxEventManager.newEventDefinition.liveNewEventResponse.EndDateTimestamp));
    }

    [Theory]
    [InlineData(-1, 3)]     // a settlement stamp ahead: three days
    [InlineData(-24 * 5, 5)] // one five days past: five days
    public void The_new_player_settlement_is_three_days_on_or_as_long_as_an_old_settlement_stamp_lies_back(double extraHours, double days)
    {
        var config = Pass("srv", startHours: -200, endHours: -150, extraHours: extraHours);
        // The first row's -1 is replaced by a stamp one hour ahead, which gives the plain three
        // days. The second row keeps its stamp 120 hours back, and the result is now plus 120
        // hours.
        if (extraHours < 0 && days == 3) config.ExtraDateTimestamp = Unix(+1);
        Assert.Equal(now.AddDays(days).ToUnixTimeSeconds(), SmallPassCheckManager.ExtraTime(config));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(48 * 3600, true)]
    [InlineData(48 * 3600 + 1, false)]
    public void A_configured_pass_is_live_from_its_start_stamp_to_its_settlement_stamp_both_included(int secondsFromStart, bool taken)
    {
        NewPlayerPassSettled(500);
        var pass = Pass("srv", startHours: 0, endHours: 24, extraHours: 48);
        // The unsettled record keeps the pass open beyond its end stamp at 24 hours, so the rows
        // test the outer limits: 172800 seconds after the start is accepted, 172801 is not.
        VxEventManager.userEventData.Add(new SaveData_Event { m_eventId = "srv" });
        now = now.AddSeconds(secondsFromStart);
        Assert.Equal(taken, SmallPassCheckManager.CheckSmallPassCheck(pass));
    }

    [Theory]
    [InlineData(false, false)] // never joined after its end
    [InlineData(true, true)]   // resumed with an unsettled record
    public void Between_its_end_and_settlement_a_pass_is_resumed_never_joined(bool hasRecord, bool taken)
    {
        NewPlayerPassSettled(500);
        // The end was an hour ago and the settlement is 20 hours off, so the saved record alone
        // decides.
        var pass = Pass("srv", startHours: -30, endHours: -1, extraHours: 20);
        if (hasRecord) VxEventManager.userEventData.Add(new SaveData_Event { m_eventId = "srv" });
        Assert.Equal(taken, SmallPassCheckManager.CheckSmallPassCheck(pass));
    }

    [Fact]
    public void After_the_new_player_pass_settles_only_the_pass_running_at_its_settlement_is_skipped_never_a_later_one()
    {
        NewPlayerPassSettled(settledHoursAgo: 2);
        var later = Pass("later", startHours: 5, endHours: 30, extraHours: 40); // not started at the settlement
        Assert.False(SmallPassCheckManager.CheckSmallPassCheck(later));        // not yet live, and not skipped
        Assert.Equal("", SmallPassCheckManager.SkipEventID);

        // This pass began 10 hours ago and the new-player pass settled 2 hours ago, so it was
        // running at that settlement and is refused although its own window is open.
        var running = Pass("running", startHours: -10, endHours: 24, extraHours: 48);
        Assert.False(SmallPassCheckManager.CheckSmallPassCheck(running));
        Assert.Equal("running", SmallPassCheckManager.SkipEventID);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Info), l => l.Contains("跳过小通行证"));

        // Now later has been live for one hour. It started after the settlement, so the skip
        // recorded for running does not hold it back.
        now = now.AddHours(6);
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(later));
        Assert.Equal("later", Current);
    }

    [Theory]
    [InlineData(0, false, "'short': the record has no reward tiers (a tier count of 0)")]
    [InlineData(3, false, "needs at least 4")]
    [InlineData(4, true, null)]
    public void A_configured_entry_with_fewer_than_four_stages_is_refused_with_a_report(int stages, bool taken, string? reason)
    {
        NewPlayerPassSettled(500);
        var pass = Pass("short");
        pass.SmallPassCheckRewardData = pass.SmallPassCheckRewardData!.Take(stages).ToList();
        // Passed as a JSON element, so the reading of the entry and its stage check run before the
        // choice. Zero and three stages are refused with different reports; four is the lowest
        // count accepted.
        var entry = JsonSerializer.SerializeToElement(pass, VxEventJson.Options);
        Assert.Equal(taken, SmallPassCheckManager.CheckSmallPassCheck(entry));
        if (!taken) Assert.Contains(Reported(), m => m.Contains(reason!));
    }

    // ------------------------------------------------------------------ progress

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(29, 29, 1)]
    [InlineData(30, 30, 2)]      // a threshold reached makes the next stage current
    [InlineData(1999, 1999, 10)]
    [InlineData(2000, 2000, 10)]
    [InlineData(2600, 2000, 11)] // past the last threshold: the stage is not capped
    public void Progress_walks_the_thresholds(int points, int progress, int stage)
    {
        // Progress stops at the last threshold, 2000, while the stage number goes on: 2600 points
        // read as stage 11 of a pass with 10. Exactly 2000 still reads as stage 10, unlike the
        // threshold 30, which moves the stage on when it is reached. Code that looks up a reward
        // by CurrentStage has to allow for the 11.
        Running();
        Points(points);
        Assert.Equal((progress, stage), (SmallPassCheckManager.CurrentProgress, SmallPassCheckManager.CurrentStage));
        Assert.Equal(points, VxEventManager.GetCurrentNewEventCurrency()); // the points themselves stay
    }

    [Fact]
    public void Switching_passes_in_one_run_leaves_exactly_the_new_passs_rewards_and_no_old_claims()
    {
        Running("lion");
        Points(100);
        Assert.True(SmallPassCheckManager.ClaimStage(1, false));
        var cow = Pass("cow", lion: false);
        // Hands the new pass over directly, without the choosing step, while lion still has a
        // claim. Ten stages on two tracks make 20 rewards; 40 would mean that the cow's were added
        // to the lion's.
        Assert.True(VxEventManager.OnNewEventSuccess(cow));
        Assert.Equal(20, SmallPassCheckManager.AllRewardList.Count);
        Assert.Equal(cow.SmallPassCheckRewardData!.Select(t => t.NormalReward), SmallPassCheckManager.FreeRewardList.Select(r => r.RewardName));
        Assert.Empty(SmallPassCheckManager.NormalClaimedList);
    }

    // ------------------------------------------------------------------ gift packs

    [Theory]
    [InlineData(0, 24, new string[0], "smallPassCheckGiftLion1")]
    [InlineData(280, 24, new string[0], "smallPassCheckGiftLion2")]                           // the fourth stage reached
    [InlineData(0, 8, new string[0], "smallPassCheckGiftLion2")]                              // the last 8 hours
    [InlineData(280, 24, new[] { "smallPassCheckGiftLion2" }, "smallPassCheckGiftLion1")]      // the second bought: the first comes back
    [InlineData(280, 24, new[] { "smallPassCheckGiftLion1", "smallPassCheckGiftLion2" }, null)]
    [InlineData(0, 24, new[] { "smallPassCheckGiftLion1" }, null)]
    public void The_gift_pack_on_offer(int points, double hoursLeft, string[] bought, string? offered)
    {
        // The second pack opens on progress or on time left: 280 points with 24 hours to go, or 0
        // points with 8 hours. With neither, buying the first pack leaves nothing to offer, which
        // is the null of the last row.
        Running(endHours: hoursLeft);
        Points(points);
        foreach (var b in bought) SmallPassCheckManager.PurchasedPackNameList.Add("srv_" + b);
        Assert.Equal(offered, SmallPassCheckManager.GetGiftData()?.PackGamixID);
        Assert.Equal(offered is null ? "" : "srv_" + offered, SmallPassCheckManager.GetSmallPassCheckGiftName());
    }

    [Fact]
    public void A_gift_pack_grants_its_own_contents_once_coins_as_coins_and_its_key_carries_the_pass_id()
    {
        var pass = Pass("srv");
        // The contents are replaced before the manager gets the pass, so the amounts are known.
        // The coin entry has to end up in the Emblems balance, while the flower goes through
        // DeliverObject.
        pass.GiftCustomData!.VxNewEventGiftDatas![0].VxNewEventGiftRewardDatas =
            [new() { GiftRewardName = "ResourceIcon_Coin", GiftRewardCount = 100 }, new() { GiftRewardName = "Dreamflower_4", GiftRewardCount = 2 }];
        // A cap well above 100 keeps it from cutting the coin grant.
        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 5000);
        NewPlayerPassSettled(500);
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(pass));
        Points(280); // the second pack is on offer now; the first is what was bought
        SmallPassCheckManager.OnGiftPackBought("smallPassCheckGiftLion1");
        Assert.Equal((100, 0), (Currencies.Emblems, Currencies.Premium));
        Assert.Equal([("Dreamflower_4", 2)], delivered);
        Assert.Equal(["srv_smallPassCheckGiftLion1"], SmallPassCheckManager.PurchasedPackNameList);

        // The next pass has its own keys: the pack is on offer there again.
        Assert.True(VxEventManager.OnNewEventSuccess(Pass("next")));
        Assert.Equal("next_smallPassCheckGiftLion1", SmallPassCheckManager.GetSmallPassCheckGiftName());
        // The running pass carries the lion packs, so a cow pack id matches none of them and the
        // purchase is refused by exception instead of granting something else.
        Assert.Throws<PurchaseNotAvailableException>(() => SmallPassCheckManager.OnGiftPackBought("smallPassCheckGiftCow1"));
    }

    [Fact]
    public void A_gift_pack_offered_at_a_start_before_its_pass_is_handed_out_is_offered_again_once_the_pass_is_there()
    {
        int offeredAgain = 0;
        SmallPassCheckManager.OfferHeldPurchasesAgain = () => offeredAgain++;
        // A start after a kill between payment and grant: the store offers the pack before any pass is handed out.
        Assert.Throws<PurchaseNotAvailableException>(() => SmallPassCheckManager.OnGiftPackBought("smallPassCheckGiftLion1"));
        // The exception tells the caller that nothing was granted. The manager also has to
        // remember the refusal, or the later hand-out would not ask for the purchase again.
        Assert.Empty(delivered);
        // Running hands out two passes in turn, the new-player pass and then srv, yet the held
        // purchase is offered again just once in total.
        Running();
        Assert.Equal(1, offeredAgain);
        // The store offers it again: now it is granted, once.
        SmallPassCheckManager.OnGiftPackBought("smallPassCheckGiftLion1");
        Assert.NotEmpty(delivered);
        Assert.True(VxEventManager.OnNewEventSuccess(Pass("next")));
        Assert.Equal(1, offeredAgain);                     // nothing was held back any more
    }

    // ------------------------------------------------------------------ claims

    [Fact]
    public void A_stage_claim_needs_its_points_its_track_and_pays_once_in_a_saved_batch()
    {
        Running();
        Points(80);
        // Installed after Running, so the list starts without reports from starting the passes.
        // The refused claims below must send nothing.
        var sent = RecordingAnalyticsClients.Install();
        Assert.False(SmallPassCheckManager.ClaimStage(3, false)); // not reached
        Assert.False(SmallPassCheckManager.ClaimStage(1, true));  // paid without the coupon
        Assert.True(SmallPassCheckManager.ClaimStage(1, false));
        Assert.False(SmallPassCheckManager.ClaimStage(1, false)); // once
        Assert.Equal([1], SmallPassCheckManager.NormalClaimedList);
        // One report, of the claim that paid.
        var claim = Assert.Single(sent.Named(ThinkingAnalyticsCustom.EVENT_SMALLPASSCHECK));
        Assert.Equal((1, false, Current), ((int)claim["stage"]!, (bool)claim["isHighLevelReward"]!, (string?)claim["eventID"]));
        // Four claims were tried up to here; the one that paid accounts for the single save and
        // the single delivery.
        Assert.Equal(1, grantSaves);
        Assert.Single(delivered);
        SmallPassCheckManager.ClaimRewardLock = true;
        Assert.False(SmallPassCheckManager.ClaimStage(2, false));
    }

    [Fact]
    public void The_one_click_claim_marks_every_reward_on_its_own_track_and_settles_with_both_tracks_claimed()
    {
        Running();
        Points(2000);
        SmallPassCheckManager.IsBuyGoldCoupon = true;
        SmallPassCheckManager.IsShowBuyGoldCoupon = 1;
        // Despite its name the method claims the paid track too, because the coupon is set: 10
        // free and 10 paid rewards make 20 deliveries. With nothing left to claim it settles the
        // pass itself, moves IsShowBuyGoldCoupon from 1 to 2 and asks for the config again.
        SmallPassCheckManager.ClaimAllFreeRewards();
        Assert.Equal(Enumerable.Range(1, 10), SmallPassCheckManager.NormalClaimedList.Order());
        Assert.Equal(Enumerable.Range(1, 10), SmallPassCheckManager.HighLevelClaimedList.Order());
        Assert.Equal(20, delivered.Count);
        Assert.Equal((SPCEndState.Seen, true, 2), (SmallPassCheckManager.IsSmallPassCheckEnd, Record.m_eventSettlment, SmallPassCheckManager.IsShowBuyGoldCoupon));
        Assert.Equal(1, configChecks);
        Assert.False(SmallPassCheckManager.CanShowSmallPassCheckButton);
    }

    [Fact]
    public void Without_the_coupon_a_list_grant_leaves_the_paid_track_alone()
    {
        Running();
        Points(150);
        // The list holds both tracks of stages 1 and 2, four rewards in all. The grant checks the
        // track itself, so a caller need not leave the paid ones out.
        SmallPassCheckManager.ClaimSmallPassCheckPackRewards(SmallPassCheckManager.AllRewardList.Where(r => r.Stage <= 2).ToList(), null);
        Assert.Equal([1, 2], SmallPassCheckManager.NormalClaimedList);
        Assert.Empty(SmallPassCheckManager.HighLevelClaimedList);
    }

    [Fact]
    public void The_end_of_pass_claim_pays_what_is_reached_before_it_settles()
    {
        Running();
        Points(150);
        SmallPassCheckManager.ClaimStage(1, false);
        SmallPassCheckManager.IsSmallPassCheckEnd = SPCEndState.BuySurplusReward;
        // Stage 1 is claimed already, and 150 points reach stages 2 and 3 besides. Paying has to
        // come before settling, because settling can bring in the next pass, which starts with
        // empty claim lists.
        SmallPassCheckManager.ClaimRemainAndSettle();
        Assert.Equal([1, 2, 3], SmallPassCheckManager.NormalClaimedList);
        Assert.Equal((SPCEndState.Seen, true), (SmallPassCheckManager.IsSmallPassCheckEnd, Record.m_eventSettlment));
    }

    // ------------------------------------------------------------------ store packs

    [Fact]
    public void The_remainder_pack_grants_every_unclaimed_reward_raises_the_points_settles_and_the_next_pass_starts_at_once()
    {
        var first = Running("first");
        var next = Pass("next", startHours: -1, endHours: 48, extraHours: 60);
        // Both passes are in the config, so the check has to get past first, settled by then, to
        // reach next. Although next is live when first settles, it is taken: the skip goes by the
        // new-player pass's settlement, 500 hours back.
        Game.ConfigData = JsonSerializer.Deserialize<CustomConfigData>("{\"smallpass\":[" + JsonSerializer.Serialize(first, VxEventJson.Options) + "," + JsonSerializer.Serialize(next, VxEventJson.Options) + "]}");
        // The real config check replaces the counter, so the settlement inside the purchase can
        // start next within the same call.
        SmallPassCheckManager.CheckConfigAgain = Game.CheckSmallPassConfig;
        Points(150);
        SmallPassCheckManager.ClaimStage(1, false);
        var nextFrame = new List<Action>();
        SmallPassCheckManager.NextFrame = nextFrame.Add;
        // Drops any popup left by the stage 1 claim, so the count below covers the pack alone.
        popups.Clear();
        SmallPassCheckManager.OnRemainderRewardsBought("smallpasscheckremainderreward");
        Assert.Equal(10, delivered.Count); // stage 1 claimed before, stages 2 to 10 of the free track by the pack
        // The popup waits for the next frame: shown inside the store callback, the settlement emptied it.
        Assert.Empty(popups);
        // The actions run while the list is being walked, so one that queued another would make
        // foreach throw.
        foreach (var a in nextFrame) a();
        Assert.Equal(9, Assert.Single(popups).Count);
        // Looked up by id, because Record already refers to next. The pack has lifted the progress
        // of first from 150 to the last threshold, 2000.
        var firstRecord = VxEventManager.userEventData.Single(r => r.m_eventId == "first");
        Assert.Equal((2000, true), (firstRecord.m_eventProgress, firstRecord.m_eventSettlment));
        Assert.Equal("next", Current);
        Assert.Empty(SmallPassCheckManager.NormalClaimedList);
        Assert.Throws<PurchaseNotAvailableException>(() => SmallPassCheckManager.OnRemainderRewardsBought("smallpasscheckremainderreward_other"));
    }

    [Fact]
    public void After_a_pass_settles_a_pass_that_starts_later_in_the_session_comes_up_within_a_minute_without_a_restart()
    {
        var first = Running("first");
        SmallPassCheckManager.OfferNextWhenIdle();
        Assert.Equal(0, configChecks);                     // a running pass is never looked past
        var later = Pass("later", startHours: 2, endHours: 48, extraHours: 60);
        Game.ConfigData = JsonSerializer.Deserialize<CustomConfigData>("{\"smallpass\":[" + JsonSerializer.Serialize(first, VxEventJson.Options) + "," + JsonSerializer.Serialize(later, VxEventJson.Options) + "]}");
        SmallPassCheckManager.CheckConfigAgain = Game.CheckSmallPassConfig;
        // The real check is in place by now, but later starts in two hours, so settling leaves no
        // pass to show and the button goes away.
        SmallPassCheckManager.ClaimRemainAndSettle();
        Assert.False(SmallPassCheckManager.CanShowSmallPassCheckButton);
        // One second past the start of later, so the next poll can take it.
        now += TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1);
        SmallPassCheckManager.OfferNextWhenIdle();
        Assert.Equal("later", Current);
        Assert.True(SmallPassCheckManager.CanShowSmallPassCheckButton);
    }

    [Fact]
    public void A_new_player_behind_fog_area_J_is_not_rechecked_each_minute_and_gets_the_new_player_pass_at_the_recheck_after_the_fog()
    {
        fogJ = true;
        Game.ConfigData = JsonSerializer.Deserialize<CustomConfigData>("{\"smallpass\":[" + JsonSerializer.Serialize(Pass("srv"), VxEventJson.Options) + "]}");
        SmallPassCheckManager.OfferNextWhenIdle();
        now += TimeSpan.FromMinutes(1);
        SmallPassCheckManager.OfferNextWhenIdle();
        // The counting delegate is still in place, so 0 shows that the poll stopped at the fog
        // gate before asking for the config.
        Assert.Equal(0, configChecks);                     // the gate holds: no entry could be taken
        Assert.Null(Current);

        // From here on the real check runs, and one minute after the previous poll is enough for
        // it to be asked.
        SmallPassCheckManager.CheckConfigAgain = Game.CheckSmallPassConfig;
        fogJ = false;
        now += TimeSpan.FromMinutes(1);
        SmallPassCheckManager.OfferNextWhenIdle();
        Assert.Equal(SmallPassCheckManager.NewPersonSmallPassID, Current);
    }

    [Fact]
    public void The_gold_coupon_opens_the_paid_track_in_the_purchase_callback_and_survives_a_restart_before_the_hand_out()
    {
        var nextFrame = new List<Action>();
        // Holding back the next-frame work separates it from what the callback does at once: the
        // coupon flag, its success state and the report.
        SmallPassCheckManager.NextFrame = nextFrame.Add;
        Running();
        var sent = RecordingAnalyticsClients.Install();
        SmallPassCheckManager.OnGoldCouponBought("smallpasscheckgoldcoupon");
        Assert.Equal((true, BPCGoldCouponSuccess.CanShow), (SmallPassCheckManager.IsBuyGoldCoupon, SmallPassCheckManager.IsBuyGoldCouponSuccess));
        Assert.Equal(Current, Assert.Single(sent.Named(ThinkingAnalyticsCustom.EVENT_BUYSMALLPASSCHECK))["eventID"]);
        foreach (var a in nextFrame) a();
        Assert.Equal([SmallPassCheckManager.WindowTemplate], stacked);   // the window follows the rebate popup
        // After this there is no current pass, while the saved SmallPassCheckId still names srv.
        // That is the state in which the coupon delivered again below arrives.
        Restart();
        Assert.True(SmallPassCheckManager.IsBuyGoldCoupon);

        // A coupon delivered again after a kill, before the pass is handed out, belongs to the saved pass, and no
        // window comes up over a pass that is not there yet.
        SmallPassCheckManager.NextFrame = nextFrame.Add;
        nextFrame.Clear();
        stacked.Clear();
        // Clears the flag that was just loaded, so the true below has to come from the second
        // delivery.
        SmallPassCheckManager.IsBuyGoldCoupon = false;
        SmallPassCheckManager.OnGoldCouponBought("smallpasscheckgoldcoupon");
        Assert.True(SmallPassCheckManager.IsBuyGoldCoupon);
        Assert.Empty(nextFrame);
        Assert.Empty(stacked);
        // No event record carries this id, so the coupon has no pass to belong to and the purchase
        // is refused.
        SmallPassCheckManager.SmallPassCheckId = "gone";
        Assert.Throws<PurchaseNotAvailableException>(() => SmallPassCheckManager.OnGoldCouponBought("smallpasscheckgoldcoupon"));
    }

    // ------------------------------------------------------------------ saved state

    [Fact]
    public void A_restart_keeps_claims_bought_packs_states_and_the_skip()
    {
        Running();
        Points(300);
        SmallPassCheckManager.ClaimStage(1, false);
        SmallPassCheckManager.PurchasedPackNameList.Add("srv_smallPassCheckGiftLion1");
        SmallPassCheckManager.IsShowSmallPassCheckFirst = SPCShowFirstState.Seen;
        SmallPassCheckManager.SkipEventID = "skipped";
        Restart();
        Assert.Equal([1], SmallPassCheckManager.NormalClaimedList);
        Assert.Equal(("srv", SPCShowFirstState.Seen, "skipped"), (SmallPassCheckManager.SmallPassCheckId, SmallPassCheckManager.IsShowSmallPassCheckFirst, SmallPassCheckManager.SkipEventID));
        Assert.Equal(["srv_smallPassCheckGiftLion1"], SmallPassCheckManager.PurchasedPackNameList);
        // Handing out a different pass empties the claims, so the manager has to recognise srv as
        // the pass it loaded.
        Assert.True(SmallPassCheckManager.CheckSmallPassCheck(Pass("srv")));
        Assert.Equal([1], SmallPassCheckManager.NormalClaimedList); // the same pass keeps its claims
    }

    [Fact]
    public void A_loaded_record_with_a_stage_twice_or_an_unknown_state_reads_safely()
    {
        // The repeated stage 2 is kept once. A cast enum holds 42 without any error, so the load
        // itself has to check the state, and it falls back to None.
        SmallPassCheckManager.OnLoad(new SaveData_SmallCheckPass { m_smallPassCheckNormalClaimedList = [2, 2, 3], m_smallPassCheckEnd = (SPCEndState)42 });
        Assert.Equal([2, 3], SmallPassCheckManager.NormalClaimedList);
        Assert.Equal(SPCEndState.None, SmallPassCheckManager.IsSmallPassCheckEnd);
    }

    // ------------------------------------------------------------------ day gates

    [Fact]
    public void Day_gates_are_open_when_unset_shut_until_midnight_and_shut_on_a_text_that_does_not_read()
    {
        Assert.True(SmallPassCheckManager.IsEnable("gate"));
        // Set at noon on 1 June for 1 day, the gate shuts until midnight and not for 24 hours: one
        // second into 2 June it is open again.
        SmallPassCheckManager.SetDayDate("gate", 1);
        Assert.False(SmallPassCheckManager.IsEnable("gate"));
        // T0.Date has an unspecified kind, which is what lets it take a zero offset. A local
        // DateTime would throw here wherever the machine's zone is not at UTC.
        now = new DateTimeOffset(T0.Date.AddDays(1).AddSeconds(1), TimeSpan.Zero);
        Assert.True(SmallPassCheckManager.IsEnable("gate"));
        // Writes the stored text directly; its key is the gate's name, an underscore and the id
        // that the UserId delegate returns. A text that cannot be read keeps the gate shut,
        // whereas a missing one leaves it open.
        SmallPassPrefs.SetString("gate_player1", "tomorrow-ish");
        Assert.False(SmallPassCheckManager.IsEnable("gate"));
    }

    [Fact]
    public void The_gift_arrow_rests_five_minutes_after_it_showed()
    {
        Assert.True(SmallPassCheckManager.IsShowPackArrow);
        // Assigning true records that the arrow has just shown, so the getter then answers false
        // until the rest is over: false after 4 minutes, true after 6.
        SmallPassCheckManager.IsShowPackArrow = true;
        now = now.AddMinutes(4);
        Assert.False(SmallPassCheckManager.IsShowPackArrow);
        now = now.AddMinutes(2);
        Assert.True(SmallPassCheckManager.IsShowPackArrow);
    }

    [Theory]
    [InlineData(26 * 3600, "26:00:00")]
    [InlineData(86400, "24:00:00")]
    [InlineData(3 * 3600 + 62, "03:01:02")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(125 * 3600 + 9 * 60 + 7, "125:09:07")]
    public void Countdowns_keep_whole_days_as_hours(int seconds, string shown)
    {
        // Hours are total hours, so 125 hours stay 125 instead of turning into 5 days and 5 hours;
        // they are padded to two digits and may grow past them. Negative time reads as zero. 3 *
        // 3600 + 62 seconds is 3 hours, 1 minute and 2 seconds.
        Assert.Equal(shown, Component_Vitr_SmallPassCheck.Countdown(TimeSpan.FromSeconds(seconds)));
        // The HUD's form, written into a buffer, reads the same.
        Span<char> text = stackalloc char[Component_Vitr_SmallPassCheck.CountdownChars];
        // WriteCountdown returns the number of characters written, and the slice drops the unused
        // end of the buffer. CountdownChars has to cover the longest text here, the 9 characters
        // of 125:09:07.
        Assert.Equal(shown, new string(text[..Component_Vitr_SmallPassCheck.WriteCountdown(text, TimeSpan.FromSeconds(seconds))]));
    }
}
