/*
 * Drives VxEventManager, the timed offers and the automatic popup lists through their static
 * hooks, with no board or backend. Tests either pass a JSON record through Install, which takes
 * the same OnFetched path as a fetched event, or stage an event in a given state with
 * LiveEventStage. The clock stands still until a test assigns now, and Tick must be called for a
 * fetch or a state change to happen. Popup lists are coroutines that the tests step by hand. All
 * this state is static, so Reset runs before and after each test, and the replaced hooks are
 * restored on disposal.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Events;

/// <summary>
/// The live-event manager without a board: records checked and installed, states on the server-corrected clock with
/// the start and end raised once, points and tiers, the saved records, timed offers, the automatic popup queues and
/// the time formats.
/// </summary>
public sealed class LiveEventManagerTests : FrameworkTest
{
    /// <summary>
    /// Event times are laid out from this fixed moment, while now moves past them.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private DateTimeOffset now = T0;
    private int saves;
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;
    /// <summary>
    /// Taken before the constructor body replaces the rule, so that Dispose can restore it for
    /// other test classes.
    /// </summary>
    private readonly Func<string, bool> keptKnown = VxEventRecords.IsKnownReward;

    public LiveEventManagerTests()
    {
        Reset();
        ServerTime.Source = () => now;
        VxEventManager.SavePlayerData = () => saves++;
        // The clock counts as trusted by default; otherwise Tick would hold back starts and ends.
        VxEventManager.ServerTimeUntrusted = () => false;
        // Stands in for the object table: currency icons and these three names are known, and any
        // other reward name makes a record invalid. A new reward in the test record must be added
        // here too.
        VxEventRecords.IsKnownReward = n => GeneralRewardPopup.IsCurrencyIcon(n) || n is "Berry_3" or "Mossback_Egg" or "Coin_3";
    }

    /// <summary>
    /// Reset clears the managers first; the two hooks it does not cover are then put back by hand.
    /// </summary>
    public override void Dispose()
    {
        Reset();
        ServerTime.Source = keptSource;
        VxEventRecords.IsKnownReward = keptKnown;
        base.Dispose();
    }

    /// <summary>
    /// The event manager keeps its running state and its saved records apart, and both must be
    /// cleared, or a record from one test would be found by the next.
    /// </summary>
    private static void Reset()
    {
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        OperationalActivityPopupManager.ResetForTests();
        GuideRavoviduPower.ResetForTests();
        // With power 0, an event that asks for any power is not playable until a test raises this.
        GuideRavoviduPower.HighestPower = () => 0;
        GuideRavoviduPower.CurrentPower = () => 0;
    }

    /// <summary>
    /// Counts from T0 and not from the moving clock, so a record built after now has advanced still
    /// gets the same stamps: Unix(1) is 13:00 throughout.
    /// </summary>
    private long Unix(double hoursFromNow) => T0.ToUnixTimeSeconds() + (long)(hoursFromNow * 3600);

    /// <summary>A sound camp event from one hour ago to one hour ahead, with three tiers and points for merging berries.</summary>
    private JsonObject Record(string id = "ev1", double startHours = -1, double endHours = 1) => new()
    {
        ["id"] = id,   // keys are read in any letter case
        ["Name"] = "BerryRush",
        ["Title"] = "Berry Rush",
        ["StartDateTimestamp"] = Unix(startHours),
        ["EndDateTimestamp"] = Unix(endHours),
        ["RewardData"] = new JsonObject
        {
            ["Tiers"] = new JsonArray(
                new JsonObject { ["Stage"] = 1, ["Point"] = 10, ["NormalReward"] = "ResourceIcon_Coin", ["NormalRewardNum"] = 50 },
                new JsonObject { ["Stage"] = 2, ["Point"] = 30, ["NormalReward"] = "Berry_3", ["NormalRewardNum"] = 2, ["HighLevelReward"] = "ResourceIcon_Premium", ["HighLevelRewardNum"] = 5 },
                new JsonObject { ["Stage"] = 3, ["Point"] = 60, ["NormalReward"] = "Mossback_Egg", ["NormalRewardNum"] = 1 }),
        },
        ["CustomParameters"] = new JsonObject
        {
            ["ravoviduPowerThreshold"] = 0,
            ["itemActionMap"] = new JsonObject { ["Berry_1"] = new JsonObject { ["Match"] = 4 } },
            ["seniorOffer"] = new JsonObject { ["OfferLimit"] = 2, ["OfferItems"] = new JsonArray(new JsonObject { ["BlueprintName"] = "Coin_3", ["Amount"] = 2 }) },
        },
    };

    /// <summary>
    /// Sends the record as text, so that reading, checking, installing and saving all run. IsType
    /// fails on null, so use this only for records that should be accepted; tests of refused
    /// records call OnFetched themselves.
    /// </summary>
    private VxEventDefinition Install(JsonObject record)
    {
        VxEventManager.OnFetched(VxEventFetchResult.Record, record.ToJsonString(), "");
        return Assert.IsType<VxEventDefinition>(VxEventManager.eventDefinition);
    }

    // ------------------------------------------------------------------ sources

    [Fact]
    public void Offline_the_asked_fetch_becomes_a_holdout_at_once_with_nothing_sent_and_no_event()
    {
        VxEventManager.Init();
        Assert.True(VxEventManager.ShouldTryLoadEvent);
        // LoadEvent only asks for the fetch; the status stays InProgress until the next Tick
        // carries it out.
        VxEventManager.LoadEvent();
        Assert.Equal(EventFetchStatus.InProgress, VxEventManager.Status);
        VxEventManager.Tick();
        Assert.Equal((EventFetchStatus.Holdout, 0), (VxEventManager.Status, VxEventManager.FetchesSent));
        Assert.Null(VxEventManager.eventDefinition);
        // Points that arrive without an event are dropped, and no saved record is created for
        // them.
        Assert.Empty(VxEventManager.RecieveEventCurrency(50));
        Assert.Empty(VxEventManager.userEventData);
        // A variant without a record, or no variant, is a holdout too; a failed request is an error the boot retries.
        VxEventManager.OnFetched(VxEventFetchResult.NoAssignment, null, "");
        Assert.Equal(EventFetchStatus.Holdout, VxEventManager.Status);
        VxEventManager.OnFetched(VxEventFetchResult.Failed, null, "timeout");
        Assert.True(VxEventManager.IsEventLoadedWithError());
    }

    [Theory]
    [InlineData(true)]    // the server's time comes back after three seconds: the fetch goes on at the next check
    [InlineData(false)]   // it never does: the fetch goes on once its wait is over, signed by the device's clock
    public void A_fetch_waits_for_the_servers_time_that_signs_its_token_a_few_seconds_at_most(bool timeComes)
    {
        // The hook reads this variable at each check, so setting it later lets the server's time
        // arrive in the middle of the wait.
        bool known = false;
        VxEventManager.ServerClockKnown = () => known;
        VxEventManager.Init();
        VxEventManager.LoadEvent();
        // One Tick uses up one second of the wait. Both cases stop just before the fetch may go
        // on, so the Tick after the loop is the one that decides.
        int waits = timeComes ? 3 : VxEventManager.ServerClockWaitSeconds;
        for (int i = 0; i < waits; i++) VxEventManager.Tick();
        // Each check of the wait sends nothing and keeps the fetch asked for.
        Assert.Equal((EventFetchStatus.InProgress, 0), (VxEventManager.Status, VxEventManager.FetchesSent));
        // Stays false in the second case, where only the used-up wait can release the fetch.
        known = timeComes;
        // Past the wait, the fetch goes on its way: here, with no backend, to a holdout.
        VxEventManager.Tick();
        Assert.Equal(EventFetchStatus.Holdout, VxEventManager.Status);
    }

    [Fact]
    public void A_fetched_record_becomes_the_current_event_with_its_definition_gacha_and_a_saved_record()
    {
        var record = Record();
        // One tier is enough for the record to be accepted. The definition read here must be the
        // very object handed to the gacha manager, which the Assert.Same below checks.
        record["GachaData"] = new JsonObject { ["GachaTierMap"] = new JsonObject { ["small"] = new JsonObject { ["BlueprintName"] = "Coin_3" } } };
        var def = Install(record);
        Assert.Equal(EventFetchStatus.Success, VxEventManager.Status);
        Assert.Equal(("ev1", "BerryRush", VxEventDefinition.CampLevelName, true, EventState.Live), (def.GetID(), def.GetEventName(), def.GetLevelId(), def.IsCampEvent, def.GetEventState()));
        // Defaults of a new record's custom data where the record says nothing.
        Assert.Equal((70, true, 2), (def.GetShopUnlockThreshold(), def.DisplayEventBar, def.SeniorOffer!.OfferNotificationThreshold));
        // The thresholds are running totals taken from each tier's Point, not the points needed
        // from one tier to the next.
        Assert.Equal([10, 30, 60], def.rewardTiers.Select(t => t.ScoreThreshold));
        // The second tier carries both rewards; the normal one comes first and the other is marked
        // as high level.
        Assert.Equal([("Berry_3", false), ("ResourceIcon_Premium", true)], def.rewardTiers[1].VxEventRewards.Select(r => (r.RewardName, r.IsHighLevel)));
        Assert.Same(def.liveEventResponse.GachaData, VxGachaManager.gachaDefinition);

        var saved = Assert.Single(VxEventManager.userEventData);
        Assert.Equal(("ev1", "BerryRush", Unix(1), 0), (saved.m_eventId, saved.m_eventName, saved.m_timeOfEventEnd, saved.m_eventProgress));
        // Only the normal rewards go into the saved record: the second tier's ResourceIcon_Premium
        // is absent.
        Assert.Equal(["ResourceIcon_Coin", "Berry_3", "Mossback_Egg"], saved.m_rewardIds!);
        Assert.Equal([10, 30, 60], saved.m_rewardProgressThresholds!);
        // Creating the saved record costs one save.
        Assert.Equal(1, saves);

        // The same record again changes and saves nothing; a moved end refreshes the record and keeps its points.
        saved.m_eventProgress = 12;
        Install(Record());
        Assert.Equal(1, saves);
        Install(Record(endHours: 5));
        // Only the moved end causes the second save. The record is still the single one, now
        // ending five hours after T0, with its 12 points.
        Assert.Equal((2, Unix(5), 12), (saves, Assert.Single(VxEventManager.userEventData).m_timeOfEventEnd, saved.m_eventProgress));
    }

    /// <summary>
    /// Pairs each text with a part of the reason expected in the report: no text, an array in place
    /// of an object, a word where a number belongs, nesting beyond the depth limit, and a text that
    /// its JSON wrapping pushes past MaxTextLength.
    /// </summary>
    public static TheoryData<string, string> BadRecords()
    {
        var data = new TheoryData<string, string>
        {
            { "", "empty" },
            { "[1,2]", "not readable" },
            { "{\"ID\": \"x\", \"StartDateTimestamp\": \"soon\"}", "not readable" },
            { new string('[', 40) + new string(']', 40), "not readable" },   // deeper than the cap
            { "{\"ID\":\"" + new string('x', VxEventRecords.MaxTextLength) + "\"}", "larger" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Unreadable_records_are_reported_once_and_leave_the_event_and_its_records_alone(string text, string reason)
    {
        // A sound event goes in first, so the test can see that a bad record neither replaces it
        // nor touches its progress.
        var kept = Install(Record("kept"));
        VxEventManager.GetEventSaveData(kept).m_eventProgress = 9;
        int savesBefore = saves;
        VxEventManager.OnFetched(VxEventFetchResult.Record, text, "");
        // The same text again: the report must not be repeated, which the Assert.Single below
        // proves.
        VxEventManager.OnFetched(VxEventFetchResult.Record, text, "");
        Assert.Same(kept, VxEventManager.eventDefinition);
        Assert.Equal(("kept", 9), (Assert.Single(VxEventManager.userEventData).m_eventId, VxEventManager.userEventData[0].m_eventProgress));
        Assert.Equal(savesBefore, saves);
        Assert.Single(Reported(), m => m.Contains(VxEventManager.ParseFailure) && m.Contains(reason));
        // The status tells of the failed load even though the earlier event stays installed.
        Assert.Equal(EventFetchStatus.Error, VxEventManager.Status);
    }

    /// <summary>
    /// Each row breaks one field of a record that is otherwise sound. The value arrives boxed, and
    /// the switch unboxes it to an exact type, so a new row must match its case: long for stamps,
    /// double for hours, int for amounts. An int given to a long case would throw instead of
    /// testing the rule.
    /// </summary>
    [Theory]
    [InlineData("id", "", "no id")]
    [InlineData("start", 0L, "era")]
    [InlineData("start", 99_999_999_999L, "era")]
    [InlineData("end", -2.0, "ends before it starts")]           // hours from now: before the start
    [InlineData("teaser", 0.5, "teaser starts after")]
    [InlineData("extra", 0.5, "extra time ends before")]
    [InlineData("stages", 0, "stages do not climb")]
    [InlineData("points", 0, "points do not climb")]
    [InlineData("reward", "Golden_Unicorn", "unknown reward 'Golden_Unicorn'")]
    [InlineData("action", "Dance", "unknown action 'Dance'")]
    [InlineData("actionPoints", -3, "negative points")]
    [InlineData("offer", "Golden_Unicorn", "unknown item 'Golden_Unicorn'")]
    [InlineData("endStamp", 253_402_300_799L, "era")]                // the year 9999
    [InlineData("tiers", 0, "a tier count of 0")]
    [InlineData("tierReward", int.MaxValue, "a reward of the tier of stage 1 is 2147483647 (0 to 1000000 taken)")]
    [InlineData("offerLimit", -1, "the limit of offer")]
    [InlineData("offerAmount", -60, "is -60 (1 to 1000000 taken)")]
    [InlineData("gachaQuantity", int.MaxValue, "the quantity of gacha reward 'Berry_3' is 2147483647")]
    public void Records_with_a_broken_field_are_refused_with_their_reason(string field, object value, string reason)
    {
        // The sound record runs from one hour before T0 to one hour after. An end at -2 therefore
        // lies before the start, a teaser at 0.5 after the start, and extra time at 0.5 before the
        // end.
        var r = Record();
        var tiers = r["RewardData"]!["Tiers"]!.AsArray();
        var custom = r["CustomParameters"]!.AsObject();
        switch (field)
        {
            case "id": r["id"] = (string)value; break;
            case "start": r["StartDateTimestamp"] = (long)value; break;
            case "end": r["EndDateTimestamp"] = Unix((double)value); break;
            case "teaser": r["TeaserStartDateTimestamp"] = Unix((double)value); break;
            case "extra": r["ExtraDateTimestamp"] = Unix((double)value); break;
            // Stage 2 becomes a second stage 1: equal neighbours are refused, not only falling
            // ones.
            case "stages": tiers[1]!["Stage"] = 1; break;
            // The third tier now needs 30 points, the same as the second, which does not count as
            // climbing.
            case "points": tiers[2]!["Point"] = 30; break;
            case "reward": tiers[0]!["NormalReward"] = (string)value; break;
            // Added next to the valid Match action, so one unknown name is enough to refuse the
            // whole record.
            case "action": custom["itemActionMap"]!["Berry_1"]!.AsObject().Add((string)value, 1); break;
            case "actionPoints": custom["itemActionMap"]!["Berry_1"]!["Match"] = (int)value; break;
            case "offer": custom["seniorOffer"]!["OfferItems"]![0]!["BlueprintName"] = (string)value; break;
            case "endStamp": r["EndDateTimestamp"] = (long)value; break;
            case "tiers": tiers.Clear(); break;
            case "tierReward": tiers[0]!["NormalRewardNum"] = (int)value; break;
            case "offerLimit": custom["seniorOffer"]!["OfferLimit"] = (int)value; break;
            case "offerAmount": custom["seniorOffer"]!["OfferItems"]![0]!["Amount"] = (int)value; break;
            case "gachaQuantity":
                r["GachaData"] = new JsonObject { ["GachaTierMap"] = new JsonObject { ["small"] = new JsonObject
                {
                    ["BlueprintName"] = "Berry_1", ["Items"] = new JsonArray(new JsonObject { ["RewardId"] = "Berry_3", ["Weight"] = 1, ["Quantity"] = (int)value }),
                } } };
                break;
        }
        // The text is read directly first to get at the reason; further down the same data goes in
        // as a ready-made object, to show that OnEventSuccess applies the checks as well.
        Assert.Null(VxEventRecords.ParseEvent(r.ToJsonString(), out var error));
        Assert.Contains(reason, error);
        // The reason opens with the record's id, which the row with an empty id does not have.
        if (field != "id") Assert.StartsWith("record 'ev1': ", error);
        Assert.False(VxEventManager.OnEventSuccess(System.Text.Json.JsonSerializer.Deserialize<VxLiveEventResponse>(r.ToJsonString(), VxEventRecords.JsonOptions)!));
        Assert.Null(VxEventManager.eventDefinition);
        Assert.Empty(VxEventManager.userEventData);
    }

    [Fact]
    public void A_features_own_record_goes_through_its_acceptance_rule_and_a_new_style_record_is_made_once()
    {
        // Read with the manager's own JSON options, because the test record writes its id key in
        // lower case.
        var response = System.Text.Json.JsonSerializer.Deserialize<VxLiveEventResponse>(Record("pass").ToJsonString(), VxEventRecords.JsonOptions)!;
        // The caller's rule can turn down a record that passes the general checks, and then
        // nothing is installed.
        Assert.False(VxEventManager.OnEventSuccess(response, _ => false));
        Assert.Null(VxEventManager.eventDefinition);
        Assert.True(VxEventManager.OnEventSuccess(response, _ => true));
        Assert.Equal("pass", VxEventManager.eventDefinition!.GetID());

        var config = new VxLiveNewEventResponse
        {
            ID = "small1", Name = "Small", StartDateTimestamp = Unix(-1), EndDateTimestamp = Unix(2),
            SmallPassCheckRewardData = [new() { Stage = 1, Point = 5, NormalReward = "ResourceIcon_Coin", NormalRewardNum = 1 }, new() { Stage = 2, Point = 15, NormalReward = "Coin_3", NormalRewardNum = 1 }],
        };
        Assert.True(VxEventManager.OnNewEventSuccess(config));
        // Installing the same configuration again succeeds but finds its saved record: the count
        // of two is one for 'pass' and one for 'small1'.
        Assert.True(VxEventManager.OnNewEventSuccess(config));
        Assert.Equal(2, VxEventManager.userEventData.Count);
        // 20 points pass both thresholds, 5 and 15, in one step, and the rewards come in tier
        // order.
        Assert.Equal(["ResourceIcon_Coin", "Coin_3"], VxEventManager.RecieveNewEventCurrency(20));
        Assert.Equal(20, VxEventManager.GetCurrentNewEventCurrency());
        // Past the last tier the stage here goes one beyond the two tiers, to 3, while the points
        // stay capped at 15. GetEventProgress of the other event kind keeps its level at the tier
        // count instead.
        Assert.Equal((3, 15, 15), (VxEventManager.newEventDefinition!.GetEventProgress(20)!.Stage, VxEventManager.newEventDefinition.GetEventProgress(20)!.PointsInCurrentTier, VxEventManager.newEventDefinition.GetEventProgress(20)!.CurrentPoint));
    }

    // ------------------------------------------------------------------ states

    [Fact]
    public void Start_and_end_are_raised_once_per_event_only_on_a_trusted_clock_and_a_restart_inside_raises_no_start()
    {
        var raised = new List<string>();
        // A local function, because the handlers have to be attached again after the simulated
        // restart.
        void Listen()
        {
            VxEventManager.OnEventStarted += () => raised.Add("start:" + VxEventManager.eventDefinition!.GetID());
            VxEventManager.OnEventEnded += () => raised.Add("end:" + VxEventManager.eventDefinition!.GetID());
        }
        Listen();
        // The event runs from 13:00 to 15:00 and the clock stands at 12:00.
        Install(Record(startHours: 1, endHours: 3));
        VxEventManager.Tick();
        Assert.Empty(raised);                                   // counting down

        // 14:00, inside the event.
        now = T0.AddHours(2);
        bool untrusted = true;
        VxEventManager.ServerTimeUntrusted = () => untrusted;
        VxEventManager.Tick();
        Assert.Empty(raised);                                   // live, but the clock cannot be trusted: the state holds
        untrusted = false;
        VxEventManager.Tick();
        // A second Tick in the same state must not raise the start again.
        VxEventManager.Tick();
        Assert.Equal(["start:ev1"], raised);
        // The saved record remembers that the start was shown; this is what keeps it quiet after a
        // restart.
        Assert.True(Assert.Single(VxEventManager.userEventData).m_hasEventStartedBeenShown);

        // The app restarts inside the event: its record came back with the save, nothing is raised again.
        var saved = VxEventManager.userEventData;
        // Imitates a restart: the running state and its hooks are gone, so the hooks are set anew
        // and the records are put back before the event is installed. Installing first would
        // create a fresh record without the mark, and the start would be raised again.
        VxEventManager.ResetForTests();
        VxEventManager.SavePlayerData = () => saves++;
        VxEventManager.ServerTimeUntrusted = () => untrusted;
        VxEventManager.userEventData = saved;
        raised.Clear();
        Listen();
        Install(Record(startHours: 1, endHours: 3));
        VxEventManager.Tick();
        Assert.Empty(raised);

        // 16:00, one hour past the end. The end is held back by an untrusted clock just as the
        // start was.
        now = T0.AddHours(4);
        untrusted = true;
        VxEventManager.Tick();
        Assert.Empty(raised);
        untrusted = false;
        VxEventManager.Tick();
        VxEventManager.Tick();
        Assert.Equal(["end:ev1"], raised);
    }

    [Fact]
    public void The_staged_event_moves_through_its_states_keeping_its_record_and_playable_only_while_live_and_open()
    {
        // An event with its own level and a power threshold of 20, begun in its countdown.
        var def = LiveEventStage.Set(EventState.Countdown, camp: false, d => d.TortoisePowerThreshold = 20);
        var record = VxEventManager.GetEventSaveData(def);
        record.m_eventProgress = 7;
        Assert.Empty(VxEventManager.RecieveEventCurrency(5));   // not live yet

        LiveEventStage.Move(EventState.Live);
        Assert.False(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(def.LevelName));   // power 0 < 20
        // Reaching the threshold exactly is enough.
        GuideRavoviduPower.HighestPower = () => 20;
        Assert.True(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(def.LevelName));
        // The level asked about must be the event's own; the camp does not qualify for this event.
        Assert.False(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(VxEventDefinition.CampLevelName));
        Assert.False(VxEventManager.IsPlayerHomeAndEventIsPlayable(VxEventDefinition.CampLevelName));
        // At home the event counts as playable only after the player has entered it once.
        record.m_FirstEnterEvent = true;
        Assert.True(VxEventManager.IsPlayerHomeAndEventIsPlayable(VxEventDefinition.CampLevelName));
        VxEventManager.RecieveEventCurrency(5);
        // The 7 points set during the countdown plus the 5 earned live. Those sent before the
        // start were dropped.
        Assert.Equal(12, VxEventManager.GetCurrentEventCurrency());

        LiveEventStage.Move(EventState.Finished);
        Assert.False(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(def.LevelName));
        Assert.Empty(VxEventManager.RecieveEventCurrency(5));
        // The staged moves keep one and the same record object, so a reference taken early stays
        // valid.
        Assert.Same(record, Assert.Single(VxEventManager.userEventData));
        Assert.Equal(12, record.m_eventProgress);
    }

    // ------------------------------------------------------------------ points and tiers

    [Theory]
    [InlineData(0, 1, 10, 0)]
    [InlineData(9, 1, 10, 9)]
    [InlineData(10, 2, 30, 10)]     // exactly on the first tier: the next one is worked on
    [InlineData(11, 2, 30, 11)]
    [InlineData(45, 3, 60, 45)]
    [InlineData(60, 3, 60, 60)]
    [InlineData(500, 3, 60, 60)]    // past the last tier: the level never passes the tier count
    public void Progress_stands_in_the_first_tier_above_the_points(int points, int level, int tierPoints, int inTier)
    {
        // The tiers stand at 10, 30 and 60. The last value is the running total capped at the top
        // threshold, not the points since the previous tier: 45 points give 45 of 60, and 500 give
        // 60.
        var def = Install(Record());
        var p = def.GetEventProgress(points)!;
        Assert.Equal((level, tierPoints, inTier), (p.level, p.pointsInCurrentTier, p.progressInCurrentTier));
        // An event without tiers has no progress to show, so the result is null.
        Assert.Null(new VxEventDefinition(new VxLiveEventResponse { ID = "none" }).GetEventProgress(5));
    }

    [Theory]
    [InlineData(false, "SFX_Moon_GaugeUp")]
    [InlineData(true, "SFX_Bundle_ModularPointsBanked")]
    public void Points_gained_play_the_gauge_rising_or_in_the_gardens_own_event_the_points_banked(bool gardenEvent, string heard)
    {
        var def = LiveEventStage.Set(EventState.Live, camp: gardenEvent);
        // A camp event alone is not enough for this row: the level must also be the garden that
        // the test group selects.
        if (gardenEvent) def.LevelName = Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();
        // Clips and bundles go into one list, so playing both kinds, or either one twice, fails
        // the comparison.
        var sounds = new List<string>();
        void Clip(SoundClipId c) => sounds.Add(c.ToString());
        void Bundle(SoundBundleId b, SoundBundleMode _) => sounds.Add(b.ToString());
        // The audio events are static, so the handlers are taken off in the finally; otherwise
        // they would keep listening during later tests.
        AudioManager.ClipRequested += Clip;
        AudioManager.BundleRequested += Bundle;
        try
        {
            VxEventManager.RecieveEventCurrency(5);
            VxEventManager.RecieveEventCurrency(0);          // no gain, no sound
            Assert.Equal([heard], sounds);
        }
        finally { AudioManager.ClipRequested -= Clip; AudioManager.BundleRequested -= Bundle; }
    }

    [Fact]
    public void Points_return_the_rewards_of_each_tier_crossed_and_actions_are_valued_by_the_item_action_map()
    {
        var def = Install(Record());
        // Records what is sent to analytics, so that the events can be read back by name below.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        // A reward is reported only if it is a known object, so both names need a definition.
        // TryAdd leaves alone one that is already loaded.
        foreach (var name in new[] { "Berry_3", "Mossback_Egg" })
            MatchObjectDefinition.Definitions.TryAdd(name, new MatchObjectDefinition { BlueprintName = name });
        // One point short of the first threshold; the next single point reaches 10 and pays its
        // tier.
        Assert.Empty(VxEventManager.RecieveEventCurrency(9));
        Assert.Equal(["ResourceIcon_Coin"], VxEventManager.RecieveEventCurrency(1));
        // From 10 to 110 in one step crosses 30 and 60. Within a tier the normal reward comes
        // before the high-level one.
        Assert.Equal(["Berry_3", "ResourceIcon_Premium", "Mossback_Egg"], VxEventManager.RecieveEventCurrency(100));
        // The tiers crossed whose normal reward is an object are reported with it; the coin tier is not.
        Assert.Equal(["3:Berry_3", "4:Mossback_Egg"], sent.Named("event_reward").Select(e => e["tier_id"] + ":" + e["item_id"]));
        // A valued action in the event's level earns its points and is reported with the score after it.
        GuideRavoviduPower.HighestPower = () => 1000;
        Game.CurrentLevel = new Level(def.LevelName);
        try
        {
            int before = VxEventManager.GetCurrentEventCurrency();
            var berry = new MatchObjectDefinition { BlueprintName = "Berry_1" };
            // The map gives 4 points for a Match on Berry_1, and the count of 2 makes it 8, on top
            // of the 110 already held.
            VxEventManager.OnGameAction(Goals.GameActionTypeID.Match, new DrawnObject { Definition = berry, OriginalDefinition = berry, BlueprintName = "Berry_1" }, 2, null);
            var score = Assert.Single(sent.Named("event_score"));
            Assert.Equal(("BerryRush", "Match", "Berry_1", "8", (before + 8).ToString()), (score["event_name"], score["type"], score["item_id"], score["amount"], score["score"]));
        }
        finally { Game.CurrentLevel = null; }
        // Adding this to 118 would wrap around in an int; the total stops at int.MaxValue instead.
        Assert.Empty(VxEventManager.RecieveEventCurrency(int.MaxValue));   // no overflow past the top
        Assert.Equal(int.MaxValue, VxEventManager.GetCurrentEventCurrency());
        Assert.Empty(VxEventManager.RecieveEventCurrency(-5));

        var map = def.vxEventCustomData.itemActionMap;
        Assert.Equal(4, VxEventManager.ValueOf(map, Goals.GameActionTypeID.Match, "Berry_1"));
        // An action or an object missing from the map is worth 0 and does not throw.
        Assert.Equal(0, VxEventManager.ValueOf(map, Goals.GameActionTypeID.HarvestFrom, "Berry_1"));
        Assert.Equal(0, VxEventManager.ValueOf(map, Goals.GameActionTypeID.Match, "Pebble_1"));
    }

    [Fact]
    public void A_bought_timed_offer_is_counted_once_its_items_drop_and_without_an_offer_nothing_is_granted()
    {
        var def = Install(Record());
        var dropped = new List<string>();
        // Joins names and counts into one text each, so the expected Coin_3x2 checks both the item
        // and its amount.
        VxTimedEventOfferManager.DropItems = (names, counts) => dropped.AddRange(names.Zip(counts, (n, c) => n + "x" + c));
        // A store purchase of the senior offer reaches the running event's senior offer.
        PurchaseGrants.Award(new PremiumCurrencyPackDefinition { GamixID = "event_offer_senior_1", SaveID = "event_offer_senior_1" });
        Assert.Equal(["Coin_3x2"], dropped);
        Assert.Throws<PurchaseNotAvailableException>(() =>
            PurchaseGrants.Award(new PremiumCurrencyPackDefinition { GamixID = "event_offer_1", SaveID = "event_offer_1" }));
        // One of the two allowed purchases is used, leaving one.
        Assert.Equal((1, 1), (VxEventManager.GetEventSaveData(def).m_seniorOfferPurchasedTimes, VxEventManager.GetEventOfferLeftTimes(true)));
        Assert.False(VxTimedEventOfferManager.OnPurchaseEventOffer(def, senior: false));
        Assert.False(VxTimedEventOfferManager.OnPurchaseEventOffer(null, senior: true));
        Assert.Equal(0, VxEventManager.GetEventSaveData(def).m_offerPurchasedTimes);
        // One report from the purchase that threw and one from each refused direct call.
        Assert.Equal(3, ErrorReporting.Recent.Count(r => r.Name == VxTimedEventOfferManager.NullOfferError));
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 5, 0)]   // bought more than the limit (a restored purchase): none left, never below zero
    [InlineData(3, 1, 2)]
    public void Offer_purchases_left_are_the_limit_less_the_purchases(int limit, int bought, int left)
    {
        // The purchase count is written straight into the record, since buying would stop at the
        // limit: 2 allowed and 5 bought gives 0, not -3.
        var def = LiveEventStage.Set(EventState.Live, tune: d => d.SeniorOffer = new VxEventOffer { OfferLimit = limit });
        VxEventManager.GetEventSaveData(def).m_seniorOfferPurchasedTimes = bought;
        Assert.Equal(left, VxEventManager.GetEventOfferLeftTimes(true));
    }

    // ------------------------------------------------------------------ saved

    [Fact]
    public void Event_records_and_the_older_event_values_go_through_the_save_whole_and_clearing_the_event_drops_none()
    {
        var def = LiveEventStage.Set(EventState.Live);
        var r = VxEventManager.GetEventSaveData(def);
        // Each value differs from its type's default, so a field lost on the way shows up when the
        // record is compared.
        r.m_eventProgress = 42; r.m_FirstEnterEvent = true; r.m_IsSerectExit = true; r.m_SerectReturn = 3; r.m_offerPurchasedTimes = 1; r.m_hasEventStartedBeenShown = true;
        r.drawnObjects.Add(new SaveData_DrawnObject { m_blueprintName = "Mossback_Egg" });
        // A record whose event is not installed must survive the save as well.
        VxEventManager.userEventData.Add(new SaveData_Event { m_eventId = "older", m_eventName = "Level_Event_Old", m_hasUserStartedEvent = true });
        VxEventManager.startedEvents = ["Level_Event_Old"];
        VxEventManager.timeOfEventEnd = 1_700_000_000;
        // The event is cleared before saving, so the records have to go out without a current
        // event.
        LiveEventStage.Clear();

        var player = new SaveData_PlayerData();
        VxEventManager.OnSave(player);
        // The values go through real JSON text, and the static state is wiped before loading, so
        // what is checked below can have come only from that text.
        var stored = player.Export().WriteToJson();
        VxEventManager.ResetSavedForTests();
        var loaded = new SaveData_PlayerData();
        loaded.Import(new VxSyncObject(stored));
        VxEventManager.OnLoad(loaded);

        Assert.Equal(["stage_event", "older"], VxEventManager.userEventData.Select(e => e.m_eventId));
        var back = VxEventManager.userEventData[0];
        Assert.Equal((42, true, true, 3, 1, true, "Mossback_Egg"),
            (back.m_eventProgress, back.m_FirstEnterEvent, back.m_IsSerectExit, back.m_SerectReturn, back.m_offerPurchasedTimes, back.m_hasEventStartedBeenShown, Assert.Single(back.drawnObjects).m_blueprintName));
        Assert.Equal(["Level_Event_Old"], VxEventManager.startedEvents);
        Assert.Equal(1_700_000_000L, VxEventManager.timeOfEventEnd);
        // The same event staged again finds its record rather than making a new one.
        Assert.Same(back, VxEventManager.GetEventSaveData(LiveEventStage.Set(EventState.Live)));
    }

    // ------------------------------------------------------------------ automatic popups

    private static void Drive(IEnumerator routine, int steps = 20) { for (int i = 0; i < steps && routine.MoveNext(); i++) { } }

    /// <summary>
    /// Each row is a series of level-ready moments, and the expected text has one entry for each,
    /// with '-' where no list starts. A bar restarts the app by setting the first-login flag; the
    /// stored day decides whether that restart is a new login.
    /// </summary>
    [Theory]
    // each level-ready: "|" a restart before it, the UTC day, whether the forced guide is over (or a stretch of the
    // opening guide holds the arrival, or the arrival is at home) -> the list it starts
    [InlineData("1:done,1:done,1:done", "DayLogin,Home,Home")]
    [InlineData("1:leads,1:leads,1:done,1:done", "-,-,DayLogin,Home")]   // the day's login waits for the guide
    [InlineData("1:leads", "-")]
    [InlineData("1:done,|1:done,|1:done", "DayLogin,Home,Home")]         // a restart the same day is a return like any other
    [InlineData("1:done,|2:done,2:done", "DayLogin,DayLogin,Home")]      // the next day's first start is its login
    [InlineData("1:done,1:done,2:done,2:done", "DayLogin,Home,DayLogin,Home")]   // a run past midnight: the new day logs in once
    [InlineData("1:held,1:held,1:home,1:home", "-,-,DayLogin,Home")]     // ... and through the opening guide's stretches with no mask,
    [InlineData("1:held,1:done,1:home,1:done", "-,-,DayLogin,Home")]     // then for an arrival at home
    public void A_level_ready_starts_the_day_login_list_at_the_first_arrival_of_a_day_past_the_forced_guide_and_the_home_list_after(string readies, string lists)
    {
        // Day 1 of the rows; a row's day number is added to it less one.
        var day = new DateTime(2027, 3, 10, 9, 0, 0, DateTimeKind.Utc);
        // Passed by reference and kept from one moment to the next, as a HUD would keep it during
        // a run.
        bool isFirstLogin = true;
        var started = new List<string>();
        foreach (var ready in readies.Split(','))
        {
            // A copy, because C# does not allow assigning to the foreach variable when the bar is
            // cut off.
            var r = ready;
            if (r.StartsWith('|')) { isFirstLogin = true; r = r[1..]; }   // a new run: a new HUD
            var parts = r.Split(':');
            // Each hook captures this round's parts and is replaced in the next round.
            OperationalActivityPopupManager.Now = () => day.AddDays(int.Parse(parts[0]) - 1);
            OperationalActivityPopupManager.ForceStepsDone = () => parts[1] != "leads";
            OperationalActivityPopupManager.GuideHoldsArrival = () => parts[1] == "held";
            OperationalActivityPopupManager.ArrivalAtHome = () => parts[1] == "home";
            // A null list means that nothing starts. ArrivalMayStartLists is asked afresh each
            // time, since the guide hooks have just changed.
            started.Add(OperationalActivityPopupManager.LevelReadyList(ref isFirstLogin, OperationalActivityPopupManager.ArrivalMayStartLists())?.ToString() ?? "-");
        }
        Assert.Equal(lists, string.Join(",", started));
    }

    [Fact]
    public void The_day_login_list_shows_its_due_entries_one_at_a_time_in_order_and_the_home_list_its_own()
    {
        var shown = new List<string>();
        bool popupOpen = false;
        OperationalActivityPopupManager.ForceStepsDone = () => true;
        OperationalActivityPopupManager.AwayFromLevels = () => false;
        OperationalActivityPopupManager.AnyPopupShowing = () => popupOpen;
        // Showing an entry also marks a popup as open, so the list has to wait until the test
        // closes it. An entry whose condition is false is passed over without holding up the rest.
        AutoPopupEntry Entry(string name, bool when = true) => new(name, () => when, () => { shown.Add(name); popupOpen = true; });
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, Entry("daily-gift"));
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, Entry("not-today", when: false));
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, Entry("pass"));
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.Home, Entry("home-offer"));

        var first = OperationalActivityPopupManager.ShowDayLoginPopup();
        // Drive takes at most 20 steps, so a list that is waiting hands control back instead of
        // looping forever, and the same routine can be driven on later.
        Drive(first);
        Assert.Equal(["daily-gift"], shown);                     // one at a time: the next waits for the screen to clear
        popupOpen = false;
        Drive(first);
        Assert.Equal(["daily-gift", "pass"], shown);
        popupOpen = false;
        Drive(first);
        // Set once the list has run to its end, with no due entry left.
        Assert.True(OperationalActivityPopupManager.DayLoginDone);

        shown.Clear();
        // The home entry did not show during the day-login list: the two lists keep separate
        // entries.
        Drive(OperationalActivityPopupManager.ShowHomePopup());   // a later arrival in the same run
        Assert.Equal(["home-offer"], shown);
    }

    [Theory]
    [InlineData("shouldShow")]
    [InlineData("popup")]        // the settings, a shop, any popup the player has open
    [InlineData("guide")]
    [InlineData("hopFlower")]
    [InlineData("away")]         // a switch of place, or the world map: the arrival's popups wait for a level or the camp
    [InlineData("dialog")]       // a guide or tip dialog: a popup over it would cut through its words
    [InlineData("guideStep")]    // a guide step's mask or headline tip holds the screen
    [InlineData("drag")]         // the player's finger on the board or an object carried
    public void Automatic_popups_wait_while_any_hold_is_on_and_show_once_it_is_off(string hold)
    {
        // Only the hold named by the row is on; the other hooks answer as if nothing stood in the
        // way. A row that fails therefore points to one missing check.
        var shown = new List<string>();
        bool held = true;
        OperationalActivityPopupManager.AwayFromLevels = () => hold == "away" && held;
        OperationalActivityPopupManager.ForceStepsDone = () => hold != "guide" || !held;
        OperationalActivityPopupManager.AnyPopupShowing = () => hold == "popup" && held;
        OperationalActivityPopupManager.GuideHoldsScreen = () => hold == "guideStep" && held;
        OperationalActivityPopupManager.PlayerHandling = () => hold == "drag" && held;
        // ShouldShow and the two flags after it are plain fields that do not follow held, so the
        // test switches them off by hand when the hold ends.
        OperationalActivityPopupManager.ShouldShow = hold != "shouldShow";
        GuideManager.IsHopFLowerTwoGuide = hold == "hopFlower";
        TomeTipWindow.IsShowing = hold == "dialog";
        try
        {
            OperationalActivityPopupManager.Register(OperationalActivityPopupType.MainUI, new("gift", () => true, () => shown.Add("gift")));
            // The same routine is used before and after the hold, which shows that the list waits
            // and does not end or drop its entry.
            var run = OperationalActivityPopupManager.ShowMainUIPopup();
            Drive(run);
            Assert.Empty(shown);
            // Features that open a popup outside the lists ask this, and it must answer no under
            // the same holds.
            Assert.False(OperationalActivityPopupManager.MayOpenByItself(AutoPopupKind.Notice));   // a feature's own check waits as well
            held = false;
            OperationalActivityPopupManager.ShouldShow = true;
            GuideManager.IsHopFLowerTwoGuide = false;
            TomeTipWindow.IsShowing = false;
            Drive(run);
            Assert.Equal(["gift"], shown);
        }
        finally { TomeTipWindow.IsShowing = false; }
    }

    /// <summary>
    /// In the first row the waiting reward goes ahead of the earlier sales, then the first sale
    /// fills the second place. In the second row the limit of one sale leaves a single popup
    /// although there is room for two.
    /// </summary>
    [Theory]
    // the kinds of the due entries in their list order -> what one arrival shows (rewards first, one sale, two in all)
    [InlineData("sale:novice,sale:task,notice:season,notice:scratch,reward:gifts", "gifts,novice")]
    [InlineData("sale:novice,sale:task,sale:offer", "novice")]
    [InlineData("notice:season,sale:novice,notice:scratch", "season,novice")]
    [InlineData("notice:season", "season")]
    [InlineData("reward:gifts,reward:fund,sale:novice", "gifts,fund")]
    public void An_arrival_opens_at_most_two_popups_by_itself_one_of_them_for_sale_and_a_waiting_reward_first(string entries, string expected)
    {
        var shown = new List<string>();
        bool popupOpen = false;
        OperationalActivityPopupManager.ForceStepsDone = () => true;
        OperationalActivityPopupManager.AwayFromLevels = () => false;
        OperationalActivityPopupManager.AnyPopupShowing = () => popupOpen;
        foreach (var e in entries.Split(','))
        {
            // The kind comes before the colon and is matched to the enum regardless of letter
            // case.
            var (kind, name) = (e.Split(':')[0], e.Split(':')[1]);
            OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin,
                new AutoPopupEntry(name, () => true, () => { shown.Add(name); popupOpen = true; }) { Kind = Enum.Parse<AutoPopupKind>(kind, true) });
        }
        var run = OperationalActivityPopupManager.ShowDayLoginPopup();
        // Closes the popup after each drive. Ten rounds are more than any row has entries, so a
        // popup beyond the limit would have time to appear.
        for (int i = 0; i < 10; i++) { Drive(run); popupOpen = false; }
        Assert.Equal(expected, string.Join(",", shown));

        // The arrival's count is spent: the season button's own check waits for the next arrival, which has room again.
        bool full = shown.Count == OperationalActivityPopupManager.MaxPerArrival;
        // A lone sale leaves room for a notice, as a lone notice does; two popups of whatever kind
        // leave none.
        Assert.Equal(!full, OperationalActivityPopupManager.HasRoomFor(AutoPopupKind.Notice));
        OperationalActivityPopupManager.BeginArrival();
        Assert.True(OperationalActivityPopupManager.HasRoomFor(AutoPopupKind.Sale));
    }

    [Fact]
    public void A_popup_a_feature_opens_at_its_own_moment_opens_and_counts_in_the_arrival()
    {
        var shown = new List<string>();
        bool popupOpen = false;
        OperationalActivityPopupManager.ForceStepsDone = () => true;
        OperationalActivityPopupManager.AwayFromLevels = () => false;
        OperationalActivityPopupManager.AnyPopupShowing = () => popupOpen;
        // Works like the Entry above but also sets the kind, which the limits go by.
        AutoPopupEntry Entry(string name, AutoPopupKind kind) => new(name, () => true, () => { shown.Add(name); popupOpen = true; }) { Kind = kind };
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, Entry("novice", AutoPopupKind.Sale));
        var run = OperationalActivityPopupManager.ShowDayLoginPopup();
        // Uses one of the arrival's two places and its only sale, then leaves the screen clear.
        for (int i = 0; i < 10; i++) { Drive(run); popupOpen = false; }
        Assert.Equal(["novice"], shown);

        // The fog the player opens later offers its package at once, over a clear screen: that is its moment.
        OperationalActivityPopupManager.ShowWhenClear(Entry("prosperity", AutoPopupKind.Sale));
        Assert.Equal(["novice", "prosperity"], shown);
        // It counted: the arrival has no room left for anything more it would open by itself.
        Assert.False(OperationalActivityPopupManager.HasRoomFor(AutoPopupKind.Notice));

        // The next arrival has room again.
        OperationalActivityPopupManager.BeginArrival();
        // BeginArrival clears both the total and the sale count, so even a sale fits again.
        Assert.True(OperationalActivityPopupManager.HasRoomFor(AutoPopupKind.Sale));
    }

    // ------------------------------------------------------------------ time formats

    [Theory]
    [InlineData(0, false, "0 seconds")]
    [InlineData(-5, false, "0 seconds")]
    [InlineData(1, false, "1 second")]
    [InlineData(59, false, "59 seconds")]
    [InlineData(60, false, "1 minute")]
    [InlineData(61, false, "1 minute, 1 second")]
    [InlineData(3599, false, "59 minutes, 59 seconds")]
    [InlineData(3600, false, "1 hour, 0 minutes")]
    [InlineData(7322, false, "2 hours, 2 minutes")]
    [InlineData(86400, false, "1 day, 0 hours")]
    [InlineData(90061, false, "1 day, 1 hour")]
    [InlineData(3 * 86400 + 5 * 3600, false, "3 days, 5 hours")]
    [InlineData(3661, true, "01:01:01")]
    [InlineData(90061, true, "01:01:01")]   // as a clock the days are not shown
    public void FormatTimeSpan_reads_as_a_clock_or_in_words(int seconds, bool isTime, string text) =>
        Assert.Equal(text, VxEventDefinition.FormatTimeSpan(TimeSpan.FromSeconds(seconds), isTime));

    /// <summary>
    /// 90061 seconds are one day, one hour, one minute and one second. Without days the day is
    /// dropped and not added to the hours, so the text reads 01 hours rather than 25. A negative
    /// span is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(90061, true, "01:01:01:01")]
    [InlineData(90061, false, "01:01:01")]
    [InlineData(59, false, "00:00:59")]
    [InlineData(-30, true, "00:00:00:00")]
    public void FormatTimeSpanWithUnits_reads_with_or_without_days(int seconds, bool withDays, string text) =>
        Assert.Equal(text, VxEventDefinition.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(seconds), withDays));
}
