using Korvane.Server;
using Zarvo.Korvane.Experiments;
using Zarvo.Korvane.Tests.Services.CRM;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;

namespace Zarvo.Korvane.Tests.Events;

/// <summary>
/// The sample camp event end to end: the stand-in server seeds it as the event experiment's variant (its stamps
/// moved to the server's start), the camp fetches it, the HUD enters event mode, a merge of its items fills the event
/// bar, the end on the manual clock takes the HUD out of event mode, and the record comes back after a restart.
/// </summary>
public sealed class LiveEventServerTests : CampSessionTest
{
    private static string SamplePath => Path.Combine(RepoContent, "events", "sample_camp_event.json");

    /// <summary>When the server starts (and seeds the event around): the game's clock is set there too.</summary>
    private static readonly DateTimeOffset SeededAt = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly RunningServer server = KorvaneServer.StartAsync(new ServerOptions
    {
        Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName, EventsFile = SamplePath,
        Clock = new global::Korvane.Engine.ManualClock(SeededAt),
    }).GetAwaiter().GetResult();

    private static void Connect(global::Korvane.Engine.Headless.HeadlessHost host, RunningServer server)
    {
        Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
        // The backend's shared secret and seed, which sign the assignment request, live in the start-up contexts.
        Context.Destroy();
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        // The server reads the game's clock, the one that signs the request token, from the moment it seeded the event.
        host.Clock.Set(SeededAt);
        server.GameServer.Clock = host.Clock;
        LiveEventStage.SetClock(trusted: true);
        VxEventManager.CreateApi = () => new VxEventApi(new QELAssignmentsAdapter(), new FixedNuid(), VxEventManager.EventExperimentKey);
        VxEventManager.Init();
        VxEventManager.LoadEvent();
    }

    [Fact]
    public void The_seeded_sample_event_runs_in_the_camp_from_fetch_to_its_end_and_its_record_outlives_a_restart()
    {
        int points;
        using (var host = StartCamp(out var session))
        {
            var hud = InLevel_UIEventHandler.Current!;
            Connect(host, server);
            host.StepUntilReal(() => VxEventManager.eventDefinition is not null || VxEventManager.IsEventLoadedWithError(), TimeSpan.FromSeconds(20), "the event from the server");
            Assert.True(VxEventManager.eventDefinition is not null, VxEventManager.Status + ": " + string.Join("; ", ErrorReporting.Recent.Select(r => r.Name + " " + r.Message)));
            var def = VxEventManager.eventDefinition!;
            Assert.Equal(("camp_pebble_rush", EventState.Live, true), (def.GetID(), def.GetEventState(), def.IsCampEvent));
            Assert.Equal(1, VxEventManager.FetchesSent);

            host.StepSeconds(1.05);
            Assert.True(hud._isEvent, "event mode within a second");
            Assert.True(hud.EventProgressBar!.Node.ActiveInHierarchy);
            Assert.True(hud.EventButton!.Node.ActiveSelf, "the classic event is reachable from its button");
            Assert.Equal("0/30", hud.EventProgressBar.ProgressLabel!.Text);

            // A merge of pebbles, the event's item, by the pointer.
            var setup = CampDemo.PlaceMergeTriple(session.Board)!.Value;
            Assert.Equal("Pebble_1", setup.Kind);
            session.Camera.CenterAt(setup.Drop.X, setup.Drop.Y);
            host.Step();
            host.Pointer.Drag(Screen(setup.From), Screen(setup.Drop), 12);
            host.StepUntil(() => VxEventManager.GetCurrentEventCurrency() > 0, 600, "points from the merge");
            points = VxEventManager.GetCurrentEventCurrency();
            Assert.Contains(points, new[] { 5, 8 });   // valued on the dropped pebble or the one it became
            Assert.Equal(points + "/30", hud.EventProgressBar.ProgressLabel.Text);

            // The event window lists the five tiers with the rewards' own names, and no empty row.
            hud.EventButtonClicked();
            host.Step(3);
            var window = Assert.IsType<ModalDialog_LiveEvent>(PopupManager.Instance!.GetPopup()!.Popup);
            var rows = window.Rows.Where(r => r.Node.ActiveSelf).ToList();
            Assert.Equal(5, rows.Count);
            Assert.Equal(def.rewardTiers.Select(t => ModalDialog_LiveEvent.RewardDisplayName(t.NormalReward)), rows.Select(r => r.Name.Text));
            Assert.Equal(GeneralRewardPopup.Translate("Script/Currency_Coins_Singular"), rows[0].Name.Text);
            Assert.Equal(MatchObjectDefinition.Definitions["Berry_3"].EnglishName, rows[1].Name.Text);
            Assert.DoesNotContain(rows, r => r.Name.Text.Contains('_'));
            Assert.All(rows, r => Assert.True(r.Icon.Node.Children.Count > 0, "each row shows its reward's icon"));
            window.HideAsClosed();
            host.Step(10);

            // The end on the manual clock: the HUD leaves event mode on its next pass.
            host.Clock.Set(new DateTimeOffset(def.EndUtc, TimeSpan.Zero).AddMinutes(1));
            host.StepSeconds(1.05);
            Assert.Equal(EventState.Finished, def.GetEventState());
            Assert.False(hud._isEvent);
            Assert.False(hud.EventProgressBar.Node.ActiveSelf);
            Assert.True(session.SaveNow("test"));
        }
        ResetGame();
        BackendEndpoints.Configure(null, out _);
        using (var host = StartCamp(out _))
        {
            var record = Assert.Single(VxEventManager.userEventData, r => r.m_eventId == "camp_pebble_rush");
            Assert.Equal((points, true), (record.m_eventProgress, record.m_hasEventStartedBeenShown));
        }
    }

    [Fact]
    public void The_server_moves_the_seeded_records_stamps_together_to_just_before_its_start()
    {
        var text = File.ReadAllText(SamplePath);
        var original = System.Text.Json.JsonSerializer.Deserialize<VxLiveEventResponse>(text, VxEventRecords.JsonOptions)!;
        long now = 1_800_000_000;
        var seeded = System.Text.Json.JsonSerializer.Deserialize<VxLiveEventResponse>(server.Crm.SeedEvent(text, now), VxEventRecords.JsonOptions)!;
        Assert.Equal(now - CrmBackend.EventLeadSeconds, seeded.StartDateTimestamp);
        long shift = seeded.StartDateTimestamp - original.StartDateTimestamp;
        Assert.Equal((original.TeaserStartDateTimestamp + shift, original.EndDateTimestamp + shift, original.ExtraDateTimestamp + shift),
            (seeded.TeaserStartDateTimestamp, seeded.EndDateTimestamp, seeded.ExtraDateTimestamp));
        Assert.Throws<InvalidDataException>(() => server.Crm.SeedEvent("{\"ID\":\"no-start\"}", now));
    }

    public override void Dispose()
    {
        BackendEndpoints.Configure(null, out _);
        VxEventManager.ResetForTests();
        Context.Destroy();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
