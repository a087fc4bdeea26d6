/*
 * Plays the event gacha end to end on a headless camp by invoking button clicks and stepping
 * frames, with one direct check of how a capsule is filled. InstallSample loads the sample event
 * with its dates moved to the present, so it runs after the camp has started and before the HUD is
 * checked for the gacha button. HoldsCapsule then looks for a drawn capsule on the board. The
 * first host saves and is disposed, the game state is reset, and a second host has to find the
 * counters in the save.
 */
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Gacha;

/// <summary>
/// The sample camp event's gacha in a camp started through its real start path: the HUD's gacha button opens the
/// screen, the free small draw puts a capsule on the board, a paid draw charges its gems once after the
/// confirmation, a capsule gets its content when it is made, and the counters outlive a restart.
/// </summary>
public sealed class EventGachaCampTests : CampSessionTest
{
    private static string SamplePath => Path.Combine(RepoContent, "events", "sample_camp_event.json");

    private static VxEventDefinition InstallSample(global::Korvane.Engine.Headless.HeadlessHost host)
    {
        var response = VxEventRecords.ParseEvent(File.ReadAllText(SamplePath), out var error)!;
        Assert.True(response is not null, error);
        long now = host.Clock.GetUtcNow().ToUnixTimeSeconds();
        // All four dates move by the same amount, keeping their distances, and the event starts 60
        // seconds ago. With now at 5000 and a start of 1000 the shift is 3940, and the start
        // becomes 4940.
        long shift = now - 60 - response.StartDateTimestamp;
        response.TeaserStartDateTimestamp += shift; response.StartDateTimestamp += shift;
        response.EndDateTimestamp += shift; response.ExtraDateTimestamp += shift;
        LiveEventStage.SetClock(trusted: true);
        Assert.True(VxEventManager.OnEventSuccess(response));
        return VxEventManager.eventDefinition!;
    }

    /// <summary>
    /// A capsule counts as held whether it is a board object itself or still packed in another
    /// object's loot, as a blueprint name or as an instance; null instances are skipped.
    /// </summary>
    private static bool HoldsCapsule(string capsule) =>
        DrawnObject.GetSaveList().Any(o => o.KindName == capsule
            || o.CustomLootBundle.BlueprintLoot.Contains(capsule) || o.CustomLootBundle.InstanceLoot.Any(r => r?.m_blueprintName == capsule));

    [Fact]
    public void The_gacha_button_opens_the_screen_a_free_draw_drops_a_capsule_a_paid_one_charges_once_and_a_restart_keeps_the_counts()
    {
        using (var host = StartCamp(out var session))
        {
            GuideManager.Instance.currentStep = GuideStep.StepNone;
            var def = InstallSample(host);
            var hud = InLevel_UIEventHandler.Current!;
            host.StepSeconds(1.05);
            Assert.True(hud._isEvent);
            hud.CheckHealedCellsTriggers(true);
            Assert.True(hud.GachaButton!.ActiveSelf, "the gacha button shows in the camp's event");

            var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
            hud.GachaButton.GetComponent<global::Korvane.Engine.UiButton>()!.OnClick.Invoke();
            host.Step(3);
            Assert.Equal([("gacha", "storeOpen", "event")], sent.Named("store_funnel").Select(e => (e["store_type"], e["type"], e["screen"])));
            var screen = Assert.IsType<Component_Vitr_Gacha>(PopupManager.Instance!.GetPopup()!.Popup);
            Assert.True(screen.freeButton!.Node.ActiveSelf);
            Assert.False(screen.rvFreeButton!.Node.ActiveSelf);
            Assert.False(screen.costButton!.Node.ActiveSelf);
            Assert.Equal(["30", "120", "400", "900"], screen.costLabels.Select(l => l!.Text));
            screen.ToggleOdds(0);
            Assert.Equal(4, screen.oddsDisclosurePopups[0]!.items.Count);
            Assert.All(screen.oddsDisclosurePopups[0]!.items, i => Assert.EndsWith(" %", i.rate!.Text));

            screen.freeButton.OnClick.Invoke();
            host.Step(30);
            var record = VxEventManager.GetEventSaveData(def);
            Assert.Equal(1, record.m_FreeGachaCount);
            Assert.True(HoldsCapsule("EventCapsule_1"), "the free small capsule is on the board: " + string.Join(",", DrawnObject.GetSaveList().Select(o => o.KindName).Distinct()));
            Assert.False(screen.IsVisible);

            // The first video draw is due at once; a paid medium capsule asks first and charges once.
            Assert.True(VxGachaManager.IsVideoDrawReady());
            // The second size costs 120, so 500 must end at 380; a double charge would leave 260.
            Currencies.Premium = 500;
            hud.OpenGacha();
            host.Step(3);
            screen.costButtons[1]!.OnClick.Invoke();
            host.Step(3);
            // The top popup must now be a different one from the gacha screen; accepting it is
            // what lets the paid draw go on.
            var confirm = PopupManager.Instance.GetPopup()!.Popup!;
            Assert.IsNotType<Component_Vitr_Gacha>(confirm);
            confirm.HideAsAccepted();
            host.Step(30);
            Assert.Equal(380, Currencies.Premium);
            Assert.True(HoldsCapsule("EventCapsule_2"));

            // A capsule is filled from its size's list, once.
            var capsule = DrawnObject.Create("EventCapsule_1")!;
            VxGachaManager.TryAddGachaCustomRewards(capsule);
            // The count after the first fill is kept, because the second call on the same capsule
            // must add nothing.
            int held = capsule.CustomLootBundle.Count;
            VxGachaManager.TryAddGachaCustomRewards(capsule);
            Assert.Equal(held, capsule.CustomLootBundle.Count);
            Assert.InRange(capsule.CustomLootBundle.Count, 2, 6);
            Assert.All(capsule.CustomLootBundle.BlueprintLoot, r => Assert.Contains(r, new[] { "Pebble_1", "Berry_1", "Coin_1", "Gem_1" }));
            // The save has to happen while the first host is alive; the second camp reads its
            // counters from it.
            Assert.True(session.SaveNow("test"));
        }
        ResetGame();
        using (var host = StartCamp(out _))
        {
            // The sample is not installed again here, so the record is found by its event id in
            // the loaded user data.
            var record = Assert.Single(VxEventManager.userEventData, r => r.m_eventId == "camp_pebble_rush");
            Assert.Equal(1, record.m_FreeGachaCount);
            Assert.NotEqual(0, record.m_timeOfLastFreeGacha);
            Assert.True(HoldsCapsule("EventCapsule_1") || DrawnObject.GetSaveList().Any(o => o.KindName == "EventCapsule_1"));
        }
    }

    public override void Dispose()
    {
        VxEventManager.ResetForTests();
        VxGachaManager.ResetForTests();
        base.Dispose();
    }
}
