/*
 * Exercises BigPassCheckManager through its static members, while BigPassFixture replaces the
 * clock, the player's area, deliveries, popups and saves with delegates a test can steer or read
 * back. A typical test calls CheckBigPassCheck to install a pass in
 * VxEventManager.eventDefinition, writes points into that pass's event record with Points, then
 * claims, buys or settles and checks the lists and counters. The new-player pass comes first and
 * needs no configured entry, so tests of configured passes call NewPlayerPassSettled beforehand.
 * Pass and Unix count from the clock at the moment of the call, so it matters whether a test moves
 * now before or after them. The state is static and shared, which is why the fixture resets it
 * before and after each test.
 */
using System.Text.Json;
using Zarvo.Korvane.EventData;

namespace Zarvo.Korvane.Tests.Events.Passes;

/// <summary>
/// Which pass the player runs (the new-player pass first, then the configured ones), the progress walk, the
/// selections, banknotes, grants in and out of the event level, settlement and the pass records.
/// </summary>
public sealed class BigPassCheckManagerTests : BigPassFixture
{
    /// <summary>The new-player pass settled two hours ago, so configured passes are looked at.</summary>
    private void NewPlayerPassSettled(double settledHoursAgo = 2)
    {
        // A null response is enough here: the new-player pass is built from its template. It has
        // to be installed first, because the record edited below is the one of the current event.
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        var record = VxEventManager.GetEventSaveDataForCurrentEvent()!;
        record.m_eventSettlment = true;
        // The settlement time decides which configured pass is skipped: one already running at
        // that moment. The default of 2 hours leaves room for such a pass, while callers passing
        // 200 put the settlement before their passes start, so nothing is skipped.
        record.m_timeOfEventSettlment = Unix(-settledHoursAgo);
    }

    // ------------------------------------------------------------------ choosing the pass

    [Theory]
    [InlineData(0, true)]          // at the start stamp
    [InlineData(-1, false)]        // one second before it
    [InlineData(48 * 3600, true)]  // at the settlement stamp (the pass is resumed: the player has its record)
    [InlineData(48 * 3600 + 1, false)]
    public void A_configured_pass_is_live_from_its_start_stamp_to_its_settlement_stamp_both_included(int secondsFromStart, bool taken)
    {
        // With 200 hours the settlement lies long before this pass starts, so the skip rule cannot
        // affect the result and only the stamps decide.
        NewPlayerPassSettled(200);
        var pass = Pass("srv", startHours: 0, endHours: 24, extraHours: 48);
        // A record of the pass, so that the test past its end is one of time, not of joining.
        VxEventManager.userEventData.Add(new SaveData_Event { m_eventId = "srv", m_timeOfEventEnd = pass.EndDateTimestamp });
        // The clock moves only after the pass is built, since its stamps are counted from now. The
        // settlement stamp lies 48 * 3600 = 172800 seconds after the start: that second is still
        // taken, 172801 is not.
        now = now.AddSeconds(secondsFromStart);
        Assert.Equal(taken, BigPassCheckManager.CheckBigPassCheck(pass));
        // A refused pass leaves the settled new-player pass installed, so Current falls back to
        // its ID and not to null.
        Assert.Equal(taken ? "srv" : VxEventDefinition.NewPersonBigPassId, Current);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Between_its_end_and_its_settlement_a_pass_is_resumed_by_a_player_with_its_record_and_never_joined(bool hasRecord, bool taken)
    {
        NewPlayerPassSettled(200);
        // The end was an hour ago and the settlement stamp is 20 hours ahead, so now falls between
        // the two. The pass started 30 hours ago, which is still after the new-player settlement
        // 200 hours ago.
        var pass = Pass("srv", startHours: -30, endHours: -1, extraHours: 20);
        // The record carries nothing but the ID, so its mere presence is what separates a resumed
        // pass from one that would be joined late.
        if (hasRecord) VxEventManager.userEventData.Add(new SaveData_Event { m_eventId = "srv" });
        Assert.Equal(taken, BigPassCheckManager.CheckBigPassCheck(pass));
    }

    [Fact]
    public void A_new_player_waits_for_the_fog_area_S_then_runs_the_new_player_pass_from_now_and_keeps_its_stamps()
    {
        fogS = true;
        var server = Pass("srv");
        // The answer is true although no pass gets installed: true means the check was dealt with,
        // not that Current is set. The second round shows that waiting is repeatable and leaves no
        // stamps behind.
        for (int i = 0; i < 2; i++) Assert.True(BigPassCheckManager.CheckBigPassCheck(server));
        Assert.Null(Current);
        Assert.False(BigPassCheckManager.CanShowBigPassCheckButton);
        Assert.Equal(0, BigPassCheckManager.StartDateTimestamp);

        fogS = false;
        // Five hours pass before the fog flag's effect is tested again, so stamps taken during the
        // wait would differ from t and fail below.
        now = now.AddHours(5);
        Assert.True(BigPassCheckManager.CheckBigPassCheck(server));
        long t = now.ToUnixTimeSeconds();
        // The pass lasts 4320 minutes, 259200 seconds or three days, and its settlement stamp
        // comes 86400 seconds, one day, after the end.
        Assert.Equal((VxEventDefinition.NewPersonBigPassId, t, t + 4320 * 60, t + 4320 * 60 + 86400),
            (Current, BigPassCheckManager.StartDateTimestamp, BigPassCheckManager.EndDateTimestamp, BigPassCheckManager.ExtraDateTimestamp));
        Assert.True(BigPassCheckManager.CanShowBigPassCheckButton);
        Assert.True(playerSaves > 0);

        Restart();
        // Thirty hours is well inside the three days, so the pass is still live. If the restart
        // stamped it anew, the start would read t + 108000 instead of t.
        now = now.AddHours(30);
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        Assert.Equal((t, t + 4320 * 60), (BigPassCheckManager.StartDateTimestamp, VxEventManager.eventDefinition!.liveEventResponse.EndDateTimestamp));
    }

    [Fact]
    public void A_new_player_pass_made_ahead_is_set_up_as_one_made_on_arrival_and_is_taken_once_after_the_fog_area_S()
    {
        var ahead = EventCreationData.BigPassCheckData_NewPerson(VxEventDefinition.NewPersonBigPassId);
        BigPassCheckManager.GiveNewPersonConfigAhead(ahead);
        // Waiting for the fog area S leaves it for the set-up that comes after.
        fogS = true;
        // The check made while waiting must not use up the prepared pass; the Assert.Same below
        // would fail if the later set-up had to build its own.
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        Assert.Null(Current);
        fogS = false;
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        var installed = VxEventManager.eventDefinition!.liveEventResponse;
        Assert.Same(ahead, installed);
        // It reads as the template's pass with the stamps the set-up wrote, as one made then would.
        var fresh = EventCreationData.BigPassCheckData_NewPerson(VxEventDefinition.NewPersonBigPassId);
        // The set-up writes the stamps into the installed pass, so they are copied to the fresh
        // one. Any difference left in the JSON then comes from the pass having been made ahead.
        fresh.StartDateTimestamp = BigPassCheckManager.StartDateTimestamp;
        fresh.EndDateTimestamp = BigPassCheckManager.EndDateTimestamp;
        fresh.ExtraDateTimestamp = BigPassCheckManager.ExtraDateTimestamp;
        Assert.Equal(JsonSerializer.Serialize(fresh, VxEventJson.Options), JsonSerializer.Serialize(installed, VxEventJson.Options));
        // Taken once: the next set-up makes its own; one made for another ID is not taken.
        Assert.NotSame(ahead, BigPassCheckManager.TakeNewPersonConfig());
        // A prepared pass is matched by ID: this one is offered as "another", and the take still
        // returns a pass with the new-player ID.
        BigPassCheckManager.GiveNewPersonConfigAhead(EventCreationData.BigPassCheckData_NewPerson("another"));
        Assert.Equal(VxEventDefinition.NewPersonBigPassId, BigPassCheckManager.TakeNewPersonConfig().ID);
    }

    [Fact]
    public void The_one_pass_running_when_the_new_player_pass_settled_is_skipped_and_the_next_is_taken()
    {
        NewPlayerPassSettled(settledHoursAgo: 2);
        // It started 10 hours ago and the settlement was 2 hours ago, so it was running at that
        // moment. The pass called later started 1 hour ago, after the settlement, and is free to
        // be taken.
        var running = Pass("running", startHours: -10, endHours: 24, extraHours: 48);
        var later = Pass("later", startHours: -1, endHours: 24, extraHours: 48); // starts after the settlement

        // The first look at the running pass answers true but only notes its ID in SkipEventID,
        // leaving Current as it was. The next look finds the ID noted and answers false.
        Assert.True(BigPassCheckManager.CheckBigPassCheck(running));
        Assert.Equal(("running", VxEventDefinition.NewPersonBigPassId), (BigPassCheckManager.SkipEventID, Current));
        Assert.False(BigPassCheckManager.CheckBigPassCheck(running));
        Assert.True(BigPassCheckManager.CheckBigPassCheck(later));
        Assert.Equal("later", Current);
        Assert.Equal("running", BigPassCheckManager.SkipEventID); // only one ID is ever skipped
    }

    [Fact]
    public void Every_configured_pass_is_read_and_a_broken_one_after_the_pass_taken_is_reported_with_its_reason()
    {
        NewPlayerPassSettled(200);
        // Its end lies five hours before its start, which makes it unreadable as a pass. It stands
        // second in the array, so it is reported only if reading goes on after "srv" has been
        // taken.
        var backwards = Pass("backwards", startHours: 10, endHours: 5);
        Game.ConfigData = new Zarvo.Framework.Services.CRM.CustomConfigData { BigPass = JsonSerializer.SerializeToElement(new[] { Pass("srv"), backwards }, VxEventRecords.JsonOptions) };
        // The fixture's Reset does not touch Game.ConfigData, so the finally block empties it even
        // when an assertion throws.
        try
        {
            Game.CheckBigPassConfig();
            Assert.Equal("srv", Current);
            Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("record 'backwards'") && l.Contains("ends before it starts"));
        }
        finally { Game.ConfigData = null; }
    }

    [Fact]
    public void A_new_player_pass_past_its_settlement_stamp_is_over_without_a_settlement_time_and_skips_nothing()
    {
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        // Three days, one day and one second put the clock one second past the settlement stamp,
        // without Settlement ever having been called.
        now = now.AddMinutes(4320).AddDays(1).AddSeconds(1);
        // Started 100 hours ago, this pass was already running when the new-player pass began
        // about 96 hours ago. It would fall under the skip rule if the expiry counted as a
        // settlement time.
        var server = Pass("srv", startHours: -100, endHours: 24, extraHours: 48);
        Assert.True(BigPassCheckManager.CheckBigPassCheck(server));
        var record = BigPassCheckManager.FindRecord(VxEventDefinition.NewPersonBigPassId)!;
        // The record is marked settled but its time stays 0, and with no time to compare against
        // SkipEventID stays empty, so "srv" is taken at the first look.
        Assert.Equal((true, 0L, "", "srv"), (record.m_eventSettlment, record.m_timeOfEventSettlment, BigPassCheckManager.SkipEventID, Current));
    }

    [Fact]
    public void A_pass_whose_event_level_the_game_lacks_shows_no_event_button_while_a_camp_event_does()
    {
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        // This checks the precondition: the button is hidden because LevelData has no entry for
        // the pass's level name.
        Assert.False(LevelDataManager.LevelData.ContainsKey(VxEventManager.eventDefinition!.LevelName));
        Assert.False(InLevel_UIEventHandler.EventButtonShown);
        var camp = Pass("camp");
        camp.CustomParameters!.levelName = VxEventDefinition.CampLevelName;
        // OnEventSuccess installs the event directly, without the choice CheckBigPassCheck makes,
        // so the unsettled new-player pass does not stand in the way.
        Assert.True(VxEventManager.OnEventSuccess(camp));
        Assert.True(InLevel_UIEventHandler.EventButtonShown);
    }

    [Fact]
    public void In_a_challenge_area_nothing_is_taken_and_nothing_changes()
    {
        challenge = true;
        // Outside a challenge area this same call installs the new-player pass and answers true,
        // so the area alone accounts for the refusal.
        Assert.False(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        Assert.Equal((null, 0L), (Current, BigPassCheckManager.StartDateTimestamp));
    }

    [Theory]
    [InlineData("""{"id":"x"}""", "not a time of this era")]
    [InlineData("""{"id":"x","StartDateTimestamp":1700000000,"EndDateTimestamp":1600000000}""", "ends before it starts")]
    [InlineData("""[1,2]""", "not readable JSON")]
    public void A_configured_entry_that_does_not_read_is_reported_and_skipped(string json, string reason)
    {
        using var doc = JsonDocument.Parse(json);
        // Clone detaches the element from the JsonDocument, which is disposed at the end of the
        // test. The cast selects the overload that takes raw JSON rather than a response object.
        Assert.False(BigPassCheckManager.CheckBigPassCheck((JsonElement?)doc.RootElement.Clone()));
        Assert.Contains(Reported(), m => m.Contains(reason, StringComparison.Ordinal));
        // The new-player pass has not been settled here, yet it is not installed either: an entry
        // that fails to read ends the check before any pass is set up.
        Assert.Null(Current);
    }

    /// <summary>
    /// Each row holds a label shown when an assertion fails, a change that spoils one aspect of an
    /// otherwise valid pass, and a piece of the expected report. Limits quoted in a report are part
    /// of the match, so changing a bound in the reader means changing its row.
    /// </summary>
    public static TheoryData<string, Action<VxLiveEventResponse>, string> OutOfBounds => new()
    {
        { "an end in the year 9999", r => r.EndDateTimestamp = r.ExtraDateTimestamp = 253_402_300_799, "not a time of this era" },
        { "a tier count of 0", r => r.RewardData!.Tiers!.Clear(), "a tier count of 0" },
        { "a reward of int max", r => r.RewardData!.Tiers![2].NormalRewardNum = int.MaxValue, "is 2147483647 (0 to 1000000 taken)" },
        { "an offer limit of -1", r => r.CustomParameters!.offer!.OfferLimit = -1, "the limit of offer 'event_offer' is -1" },
        { "an offer item of int max", r => r.CustomParameters!.offer!.OfferItems[0].Amount = int.MaxValue, "is 2147483647 (1 to 1000000 taken)" },
        { "an offer item of -60", r => r.CustomParameters!.seniorOffer!.OfferItems[1].Amount = -60, "is -60 (1 to 1000000 taken)" },
    };

    [Theory, MemberData(nameof(OutOfBounds))]
    public void A_configured_pass_out_of_bounds_is_refused_whole_reported_once_with_its_id_and_the_next_one_plays(string what, Action<VxLiveEventResponse> breakIt, string reason)
    {
        NewPlayerPassSettled(200);
        var bad = Pass("broken");
        breakIt(bad);
        // The spoiled pass goes through JSON so that it meets the same reading and bounds checks
        // as a configured entry.
        using var badDoc = JsonDocument.Parse(JsonSerializer.Serialize(bad, VxEventJson.Options));
        using var goodDoc = JsonDocument.Parse(JsonSerializer.Serialize(Pass("fine"), VxEventJson.Options));
        // Two hand-outs show two things: the broken pass is refused both times but reported once,
        // and the good pass still answers true when it is already the current one.
        for (int handOut = 0; handOut < 2; handOut++)
        {
            Assert.False(BigPassCheckManager.CheckBigPassCheck((JsonElement?)badDoc.RootElement.Clone()), what);
            Assert.True(BigPassCheckManager.CheckBigPassCheck((JsonElement?)goodDoc.RootElement.Clone()), what);
        }
        Assert.Equal("fine", Current);
        Assert.Single(Reported(), m => m.Contains("'broken'", StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ progress and selections

    [Theory]
    [InlineData(0, 0, 1, false)]
    [InlineData(29, 29, 1, false)]
    [InlineData(30, 30, 2, false)]       // a threshold reached makes the next stage current
    [InlineData(31, 31, 2, false)]
    [InlineData(35000, 35000, 20, true)] // the last threshold
    [InlineData(90000, 35000, 20, true)] // past it
    public void The_progress_walks_the_stages_and_stops_at_the_last(int points, int progress, int stage, bool max)
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        // Points needs the check above it, because it writes into the current event's record. For
        // 29 points the first threshold of 30 is not met and the stage is 1; 30 points give stage
        // 2; 90000 points are shown as 35000 at stage 20.
        Points(points);
        Assert.Equal((progress, stage, max), (BigPassCheckManager.CurrentProgress, BigPassCheckManager.CurrentStage, BigPassCheckManager.IsMaxPoint));
    }

    [Fact]
    public void Without_a_pass_there_is_no_progress_and_settling_does_nothing()
    {
        // No check has run, so no pass is installed: progress falls back to 0 and the reward
        // lookups return null instead of throwing.
        Assert.Equal((0, null, null), (BigPassCheckManager.CurrentProgress, BigPassCheckManager.GetRewardByStage(1), BigPassCheckManager.GetBigPassCheckRewards()));
        BigPassCheckManager.Settlement();
        Assert.Equal(BPCEndState.None, BigPassCheckManager.IsBigPassCheckEnd);
    }

    [Theory]
    [InlineData(false, "F1 F2")]
    [InlineData(true, "F1 F2 P2")] // stage 1's paid reward was claimed before its free one
    public void The_one_click_claim_takes_the_reached_unclaimed_rewards_of_the_owned_tracks(bool coupon, string expected)
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        BigPassCheckManager.IsBuyGoldCoupon = coupon;
        BigPassCheckManager.HighLevelClaimedList.Add(1);
        // 105 points reach stages 1 and 2. With the coupon the paid track is open too, but its
        // stage 1 is already claimed, so only P2 joins F1 and F2.
        Points(105);
        var names = BigPassCheckManager.OneClickClaimFreeRewards().Select(r => (r.IsHighLevel ? "P" : "F") + r.Stage);
        Assert.Equal(expected, string.Join(" ", names));
        // The remainder pack would grant every unclaimed reward of the owned tracks, reached or not.
        Assert.Equal(coupon ? 39 : 20, BigPassCheckManager.GetSurplusAllReward().Count);
        // What the coupon opens at once: the reached paid rewards not claimed yet.
        Assert.Equal([2], BigPassCheckManager.GetNowRewardList().Select(r => r.Stage));
    }

    [Fact]
    public void A_stage_stores_its_banknotes_once_however_many_of_its_rewards_are_claimed()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        BigPassCheckManager.NormalClaimedList.AddRange([1, 2]);
        BigPassCheckManager.HighLevelClaimedList.AddRange([2, 3]);
        // Stage 2 is claimed on both tracks but listed once, so the total is 1 + 2 + 2 = 5.
        // Counting it per claim would give 7.
        Assert.Equal([1, 2, 3], BigPassCheckManager.BanknoteRewardClaimedList.Select(b => b.Stage));
        Assert.Equal(1 + 2 + 2, BigPassCheckManager.TotalStorageBanknote);
    }

    [Fact]
    public void A_claimed_stage_the_pass_lacks_stores_no_banknotes_and_is_reported_once()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        BigPassCheckManager.NormalClaimedList.AddRange([1, 99]);
        Assert.Equal(1, BigPassCheckManager.TotalStorageBanknote);
        // The total is read a second time because the report is made while reading; the repeat
        // must not add another line.
        Assert.Equal(1, BigPassCheckManager.TotalStorageBanknote);
        Assert.Single(Reported(), m => m.Contains("stage 99", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("BigPassCheckNewPerson_V1", true)]
    [InlineData("another", false)]
    public void The_same_pass_handed_out_again_keeps_its_claims_and_a_new_one_empties_them(string id, bool kept)
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        BigPassCheckManager.NormalClaimedList.Add(1);
        BigPassCheckManager.IsBuyGoldCoupon = true;
        BigPassCheckManager.IsShowFirst = BPCShowFirstState.Seen;
        var again = EventCreationData.BigPassCheckData_NewPerson(id);
        // The template pass is given stamps around now, so in both rows it is live and the ID is
        // the only thing that decides whether the claims survive.
        again.StartDateTimestamp = Unix(-1); again.EndDateTimestamp = Unix(1); again.ExtraDateTimestamp = Unix(2);
        Assert.True(VxEventManager.OnEventSuccess(again));
        Assert.Equal((kept, kept, kept), (BigPassCheckManager.NormalClaimedList.Count == 1, BigPassCheckManager.IsBuyGoldCoupon, BigPassCheckManager.IsShowFirst == BPCShowFirstState.Seen));
    }

    // ------------------------------------------------------------------ grants and settlement

    [Fact]
    public void A_grant_outside_the_event_level_credits_currencies_drops_objects_shows_the_popup_and_saves_once()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        Points(600);
        BigPassCheckManager.IsBuyGoldCoupon = true;
        var stage4 = BigPassCheckManager.GetRewardByStage(4)!; // Treasure chest, and a ticket on the paid track
        // One call grants both tracks of the stage because the coupon is owned. The last argument
        // is false, so this is not a settlement claim and no stored banknotes are paid.
        Assert.True(BigPassCheckManager.CliamBigPassCheckPackRewards(stage4, null, false));
        Assert.Equal([("TreasureChest_2", 1)], delivered);
        Assert.Equal(1, SurpriseRouletteManager.TicketsCount);   // the roulette's own tickets, not the orb
        Assert.Equal((4, 4), (BigPassCheckManager.NormalClaimedList.Single(), BigPassCheckManager.HighLevelClaimedList.Single()));
        Assert.Equal(["TreasureChest_2", "ResourceIcon_Ticket"], Assert.Single(popups));
        // The bring-home record is null because the player is not in the event level: the rewards
        // were handed over on the spot and have nothing to carry home.
        Assert.Null(Assert.Single(grantSaves)); // the camp (and the player data) in one batch
    }

    [Fact]
    public void A_grant_inside_the_event_level_after_the_end_goes_home_with_the_claims_in_one_batch_and_shows_no_popup()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        // This one flag drives both area checks of the fixture: InEventArea becomes true and
        // InHomeArea false.
        inEvent = true;
        BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.ClaimAllReward;
        var stage = new VxEventReward(7, 1500, "Missing_Kind_For_Tests", 2, false);
        BigPassCheckManager.CliamBigPassCheckPackRewards([stage], null, false);
        Assert.Empty(delivered);
        Assert.Empty(popups);
        // Inside the event level the reward goes into a bring-home record passed to the same
        // single SaveGrant call, so nothing reaches DeliverObject.
        Assert.NotNull(Assert.Single(grantSaves));
        Assert.Equal([7], BigPassCheckManager.NormalClaimedList);
    }

    [Fact]
    public void Settlement_pays_the_stored_banknotes_once_hides_the_button_and_the_settled_pass_is_refused_later()
    {
        NewPlayerPassSettled(200);
        var pass = Pass("srv");
        Assert.True(BigPassCheckManager.CheckBigPassCheck(pass));
        // 300 points reach stage 3 but not stage 4, which gives the claims below one case of each
        // refusal: claimed already, not reached, and no coupon.
        Points(300);
        var sent = RecordingAnalyticsClients.Install();
        Assert.True(BigPassCheckManager.ClaimStage(1, false));
        Assert.True(BigPassCheckManager.ClaimStage(3, false));
        Assert.False(BigPassCheckManager.ClaimStage(3, false)); // claimed
        Assert.False(BigPassCheckManager.ClaimStage(4, false)); // not reached
        Assert.False(BigPassCheckManager.ClaimStage(1, true));  // no gold coupon
        // One report per claim that paid.
        Assert.Equal([(1, false, "srv"), (3, false, "srv")], sent.Named(ThinkingAnalyticsCustom.EVENT_BIGPASSCEHCK)
            .Select(e => ((int)e["stage"]!, (bool)e["isHighLevelReward"]!, (string?)e["eventID"])));
        // Claiming a stage only stores its banknotes. The currency stays at 0 until a settlement
        // claim pays the store out.
        Assert.Equal(0, Currencies.Banknote);

        // The remaining rewards include stage 2, reached but not yet claimed. It is added to the
        // claims before the store is paid, so the sum covers stages 1, 2 and 3: 1 + 2 + 2 = 5.
        BigPassCheckManager.CliamBigPassCheckPackRewards(BigPassCheckManager.GetRemainAllReward(), null, true);
        Assert.Equal(1 + 2 + 2, Currencies.Banknote);
        BigPassCheckManager.CliamBigPassCheckPackRewards([], null, true); // a second settlement claim (after a crash, say)
        Assert.Equal(5, Currencies.Banknote);

        BigPassCheckManager.Settlement();
        Assert.False(BigPassCheckManager.CanShowBigPassCheckButton);
        Assert.True(VxEventManager.GetEventSaveDataForCurrentEvent()!.m_eventSettlment);
        // The pass is still within its stamps, so the refusal comes from the settled mark in its
        // record.
        Assert.False(BigPassCheckManager.CheckBigPassCheck(pass));
        Assert.True(BigPassCheckManager.CheckBigPassCheck(Pass("next")));
        Assert.Equal("next", Current);
    }

    [Fact]
    public void A_settlement_claim_with_nothing_claimed_adds_no_banknote_line()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        BigPassCheckManager.CliamBigPassCheckPackRewards([], null, true);
        // The popup is still shown once, with an empty list of names; a store of 0 adds no line to
        // it.
        Assert.Empty(Assert.Single(popups));
        Assert.Equal(0, Currencies.Banknote);
    }

    [Fact]
    public void The_gold_coupon_opens_the_paid_track_in_the_store_callback_and_only_for_the_running_pass()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        bool popupShown = false;
        BigPassCheckManager.ShowRebatePopup = _ => popupShown = true;
        // A product that does not belong to the running pass throws before any state changes, so
        // the coupon flag checked next is still false.
        Assert.Throws<PurchaseNotAvailableException>(() => BigPassCheckManager.OnGoldCouponBought("bigpasscheckgoldcoupon9"));
        Assert.False(BigPassCheckManager.IsBuyGoldCoupon);

        var sent = RecordingAnalyticsClients.Install();
        BigPassCheckManager.OnGoldCouponBought(EventCreationData.GoldCouponProduct);
        // The callback only sets the state to CanShow and does not open the rebate popup itself,
        // which is why popupShown stays false.
        Assert.Equal((true, BPCGoldCouponSuccess.CanShow, false), (BigPassCheckManager.IsBuyGoldCoupon, BigPassCheckManager.IsBuyGoldCouponSuccess, popupShown));
        var coupon = Assert.Single(sent.Named(ThinkingAnalyticsCustom.EVENT_BIGPASSCEHCK));
        Assert.Equal((Current, true), ((string?)coupon["eventID"], (bool)coupon["GoldCoupon"]!));
    }

    [Fact]
    public void The_remainder_pack_grants_every_unclaimed_reward_with_the_banknotes_tops_up_the_points_and_settles()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        Points(40);
        BigPassCheckManager.NormalClaimedList.Add(1);
        BigPassCheckManager.OnRemainderRewardsBought(EventCreationData.RemainderRewardsProduct);
        // The claims are sorted so that the order of granting does not matter. Stage 1, claimed
        // beforehand, must appear once and not twice.
        Assert.Equal(Enumerable.Range(1, 20), BigPassCheckManager.NormalClaimedList.Order());
        // The sum runs over all the tiers, stage 1 included: its banknotes were stored by the
        // earlier claim and are paid out together with the rest.
        Assert.Equal(EventCreationData.Template(EventCreationData.Theme.Sheep).RewardData!.Tiers!.Sum(t => t.BanknoteRewardNum), Currencies.Banknote);
        // The 40 points have passed the first threshold of 30, and the pack lifts them to 105, not
        // to the last threshold of 35000.
        Assert.Equal(105, VxEventManager.GetCurrentEventCurrency());
        Assert.Equal(BPCEndState.Seen, BigPassCheckManager.IsBigPassCheckEnd);
        // Once the end state is Seen, a second purchase of the pack throws, so the rewards and
        // banknotes cannot be granted twice.
        Assert.Throws<PurchaseNotAvailableException>(() => BigPassCheckManager.OnRemainderRewardsBought(EventCreationData.RemainderRewardsProduct));
    }

    // ------------------------------------------------------------------ records

    [Fact]
    public void A_restart_keeps_claims_coupon_states_and_stamps()
    {
        BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null);
        BigPassCheckManager.NormalClaimedList.AddRange([1, 2]);
        BigPassCheckManager.HighLevelClaimedList.Add(1);
        BigPassCheckManager.IsBuyGoldCoupon = true;
        BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.CanCliamAllReward;
        long start = BigPassCheckManager.StartDateTimestamp;
        Restart();
        // Restart clears the installed event, so the check has to run again. It finds the pass by
        // its restored records and must not empty the claims as it would for a new ID.
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        Assert.Equal([1, 2], BigPassCheckManager.NormalClaimedList);
        Assert.Equal([1], BigPassCheckManager.HighLevelClaimedList);
        Assert.Equal((true, BPCShowGoldCoupon.CanCliamAllReward, start),
            (BigPassCheckManager.IsBuyGoldCoupon, BigPassCheckManager.IsShowGoldCoupon, BigPassCheckManager.StartDateTimestamp));
    }

    [Fact]
    public void A_damaged_record_loads_with_repeats_and_surplus_dropped_unknown_states_at_their_start_and_each_repair_reported()
    {
        var saved = new SaveData_BigCheckPass
        {
            m_bigPassCheckId = "p",
            m_bigPassCheckNormalClaimedList = [3, 3, 1, .. Enumerable.Range(10, 300)],
            m_bigPassCheckEnd = (BPCEndState)42,
            m_showBigPassCheckFirst = BPCShowFirstState.Seen,
        };
        BigPassCheckManager.OnLoad(new SaveData_BigCheckPass(saved.Export()));
        Assert.Equal(BigPassCheckManager.MaxClaimedStages, BigPassCheckManager.NormalClaimedList.Count);
        Assert.Equal([3, 1, 10], BigPassCheckManager.NormalClaimedList.Take(3));
        Assert.Equal((BPCEndState.None, BPCShowFirstState.Seen), (BigPassCheckManager.IsBigPassCheckEnd, BigPassCheckManager.IsShowFirst));
        Assert.Equal(2, Reported().Count(m => m.Contains("[大通行证]", StringComparison.Ordinal)));

        var person = new SaveData_BigPassCheckNewPerson { m_startDateTimestamp = 5, m_endDateTimestamp = 4, m_extraDateTimestamp = 3 };
        BigPassCheckManager.OnLoadNewPerson(person);
        Assert.Equal(0, BigPassCheckManager.StartDateTimestamp);
    }
}
