using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Events;

/// <summary>
/// The live-event manager: no event is its steady state, an event comes only from a checked answer or the stage,
/// moving it through its states keeps its record, and the records go through the save whole.
/// </summary>
public sealed class LiveEventManagerTests : FrameworkTest
{
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;

    public LiveEventManagerTests()
    {
        Reset();
        ServerTime.Source = () => Now;
    }

    public override void Dispose()
    {
        Reset();
        ServerTime.Source = keptSource;
        base.Dispose();
    }

    private static void Reset()
    {
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        VxEventManager.SavePlayerData = () => { };
        GuideRavoviduPower.ResetForTests();
        GuideRavoviduPower.HighestPower = () => 0;
    }

    [Fact]
    public void Without_an_event_nothing_is_defined_started_playable_or_on_offer_and_a_fetch_only_marks_loading()
    {
        VxEventManager.LoadEvent();
        Assert.Equal(EventLoadStatus.Loading, VxEventManager.Status);
        Assert.Null(VxEventManager.eventDefinition);
        Assert.Null(VxEventManager.GetEventSaveDataForCurrentEvent());
        Assert.False(VxEventManager.AreAnyEventsUnderway());
        Assert.False(VxEventManager.AreEventsUnlockedForPlayerBefore());
        Assert.False(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(VxEventDefinition.CampLevelName));
        Assert.False(VxEventManager.IsPlayerHomeAndEventIsPlayable(VxEventDefinition.CampLevelName));
        Assert.Equal(0, VxEventManager.GetEventOfferLeftTimes(false));
        Assert.Null(VxTimedEventOfferManager.GetCurrentOffer(true));
        Assert.Null(LiveEventsStandIn.CurrentEventProgress());
        LiveEventsStandIn.RecieveEventCurrency(5);
        Assert.Empty(VxEventManager.userEventData);
    }

    [Fact]
    public void The_staged_event_moves_through_its_states_keeping_its_record_and_playable_only_while_live_and_open()
    {
        var def = LiveEventStage.Set(EventState.Countdown, camp: false, d => d.TortoisePowerThreshold = 20);
        Assert.Equal(EventState.Countdown, def.GetEventState());
        Assert.False(def.IsCampEvent);
        var record = VxEventManager.GetEventSaveData(def);
        record.m_eventProgress = 7;

        LiveEventStage.Move(EventState.Live);
        Assert.Equal(EventState.Live, def.GetEventState());
        Assert.False(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(def.LevelName));   // power 0 < 20
        GuideRavoviduPower.HighestPower = () => 20;
        Assert.True(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(def.LevelName));
        Assert.False(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(VxEventDefinition.CampLevelName));
        // The camp counts for an event of its own level only once the player has entered the event.
        Assert.False(VxEventManager.IsPlayerHomeAndEventIsPlayable(VxEventDefinition.CampLevelName));
        record.m_FirstEnterEvent = true;
        Assert.True(VxEventManager.IsPlayerHomeAndEventIsPlayable(VxEventDefinition.CampLevelName));
        Assert.Equal(7, LiveEventsStandIn.CurrentEventProgress());
        LiveEventsStandIn.RecieveEventCurrency(5);
        Assert.Equal(12, record.m_eventProgress);

        VxEventManager.AddLevelToStartedList(def);
        Assert.True(VxEventManager.HasEventBeenStarted(def));
        Assert.True(VxEventManager.AreAnyEventsUnderway());

        LiveEventStage.Move(EventState.Finished);
        Assert.Equal(EventState.Finished, def.GetEventState());
        Assert.False(VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(def.LevelName));
        Assert.Null(LiveEventsStandIn.CurrentEventProgress());
        Assert.Same(record, Assert.Single(VxEventManager.userEventData));
        Assert.Equal(12, record.m_eventProgress);
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 5, 0)]   // bought more than the limit (a restored purchase): none left, never below zero
    [InlineData(3, 1, 2)]
    public void Offer_purchases_left_are_the_limit_less_the_purchases(int limit, int bought, int left)
    {
        var def = LiveEventStage.Set(EventState.Live, tune: d => d.SeniorOffer = new TimedEventOffer { PurchaseLimit = limit });
        VxEventManager.GetEventSaveData(def).m_seniorOfferPurchasedTimes = bought;
        Assert.Equal(left, VxEventManager.GetEventOfferLeftTimes(true));
    }

    [Theory]
    [InlineData(double.NaN, 3600)]
    [InlineData(0, double.PositiveInfinity)]
    [InlineData(0, double.NegativeInfinity)]
    [InlineData(0, 1e300)]
    public void An_answer_without_a_finite_time_is_reported_once_and_skipped_keeping_the_event_and_its_records(double untilStart, double untilEnd)
    {
        var kept = LiveEventStage.Set(EventState.Live);
        VxEventManager.GetEventSaveData(kept).m_eventProgress = 9;
        var bad = new LiveEventAnswer { Id = "broken", SecondsUntilStart = untilStart, SecondsUntilEnd = untilEnd };

        Assert.False(VxEventManager.TryApplyAnswer(bad));
        Assert.False(VxEventManager.TryApplyAnswer(bad));
        Assert.Same(kept, VxEventManager.eventDefinition);
        Assert.Equal(9, Assert.Single(VxEventManager.userEventData).m_eventProgress);
        Assert.Single(Reported(), m => m.Contains("broken"));

        Assert.True(VxEventManager.TryApplyAnswer(new LiveEventAnswer { Id = "next", LevelName = "Level_Event_2", SecondsUntilStart = -60, SecondsUntilEnd = 3600 }));
        Assert.Equal(("next", EventState.Live, false), (VxEventManager.eventDefinition!.Id, VxEventManager.eventDefinition.GetEventState(), VxEventManager.eventDefinition.IsCampEvent));
        Assert.Single(VxEventManager.userEventData);   // a new event makes no record until it is asked for
    }

    [Fact]
    public void Event_records_go_through_the_save_whole_and_clearing_the_event_drops_none()
    {
        var def = LiveEventStage.Set(EventState.Live);
        var r = VxEventManager.GetEventSaveData(def);
        r.m_eventProgress = 42; r.m_FirstEnterEvent = true; r.m_IsSerectExit = true; r.m_SerectReturn = 3; r.m_offerPurchasedTimes = 1;
        r.drawnObjects.Add(new SaveData_DrawnObject { m_blueprintName = "Mossback_Egg" });
        VxEventManager.userEventData.Add(new SaveData_Event { m_eventId = "older", m_eventName = "Level_Event_Old", m_hasUserStartedEvent = true });
        LiveEventStage.Clear();
        Assert.Equal(2, VxEventManager.userEventData.Count);

        var player = new SaveData_PlayerData();
        VxEventManager.OnSave(player);
        var stored = player.eventsData!.Select(e => e.Export().WriteToJson()).ToList();
        VxEventManager.ResetSavedForTests();
        var loaded = new SaveData_PlayerData { eventsData = stored.Select(t => new SaveData_Event(new VxSyncObject(t))).ToList() };
        VxEventManager.OnLoad(loaded);

        Assert.Equal(["stage_event", "older"], VxEventManager.userEventData.Select(e => e.m_eventId));
        var back = VxEventManager.userEventData[0];
        Assert.Equal((42, true, true, 3, 1, "Mossback_Egg"),
            (back.m_eventProgress, back.m_FirstEnterEvent, back.m_IsSerectExit, back.m_SerectReturn, back.m_offerPurchasedTimes, Assert.Single(back.drawnObjects).m_blueprintName));
        // The same event staged again finds its record rather than making a new one.
        Assert.Same(back, VxEventManager.GetEventSaveData(LiveEventStage.Set(EventState.Live)));
    }
}
