/*
 * Runs the experiment console commands over HTTP against a server started for each test instance,
 * then starts the game's event client against that server to see what a camp makes of the result.
 * The first test covers failures and counts the requests sent; the second creates, reschedules and
 * lists experiments, then connects twice, once per preset. The tool, the endpoints and the event
 * client keep static state, so Dispose resets them before it stops the server.
 */
using System.Net;
using System.Net.Sockets;
using Korvane.Server;
using Zarvo.Korvane.DevTools;
using Zarvo.Korvane.DevTools.Experiments;
using Zarvo.Korvane.Experiments;
using Zarvo.Korvane.Tests.Services.CRM;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ID;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>
/// The console's experiment commands against the in-process server: failures are told as failures (a missing
/// experiment at once, an unreachable server after a few tries), and an event written with the tool is what a camp
/// started against that server plays, live after the "started" preset and over after the "ended" one.
/// </summary>
public sealed class ExperimentToolServerTests : CampSessionTest
{
    private static string SamplePath => Path.Combine(RepoContent, "events", "sample_camp_event.json");

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address must be read from server.Url. The
    /// new temporary directory keeps experiments of other runs out of the listings. A field
    /// initializer cannot await, hence the blocking wait.
    /// </summary>
    private readonly RunningServer server = KorvaneServer.StartAsync(new ServerOptions
    {
        Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-exper-").FullName,
    }).GetAwaiter().GetResult();

    /// <summary>
    /// Rebuilds the service context and starts the event client afresh. CreateApi has to be set
    /// before Init, which makes the client through it, and LoadEvent only begins the fetch: the
    /// caller must step the host until a definition or an error appears. With idServiceLater the
    /// client gets no id service at creation and has to find the one registered after Init.
    /// </summary>
    private static void Connect(global::Korvane.Engine.Headless.HeadlessHost host, bool idServiceLater = false)
    {
        Context.Destroy();
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        LiveEventStage.SetClock(trusted: true);
        VxEventManager.CreateApi = () => new VxEventApi(new QELAssignmentsAdapter(), idServiceLater ? null : new FixedNuid(), VxEventManager.EventExperimentKey);
        VxEventManager.Init();
        // A game whose id service registers only after the event client was made still fetches with it.
        if (idServiceLater) Assert.True(ServiceLocator.Instance.LoadServices([new(typeof(INUIDService), new FixedNuid())]));
        VxEventManager.LoadEvent();
    }

    /// <summary>
    /// Runs one console line and steps the host until LastOutcome names that command. An outcome
    /// may go on with a space, as in "Events_List failed: ...", or directly with a colon, so both
    /// forms end the wait; after 30 seconds it gives up.
    /// </summary>
    private static void Run(global::Korvane.Engine.Headless.HeadlessHost host, string line)
    {
        var command = line.Split(' ')[0];
        DevToolsInstaller.View!.Console.RunLine(line);
        host.StepUntilReal(() => ExperimentCommands.LastOutcome.StartsWith(command + " ", StringComparison.Ordinal)
            || ExperimentCommands.LastOutcome.StartsWith(command + ":", StringComparison.Ordinal), TimeSpan.FromSeconds(30), line);
    }

    /// <summary>
    /// Binds port 0 to learn a free port number and releases it again, so that a connection to it
    /// is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void A_missing_experiment_fails_at_once_and_an_unreachable_server_after_three_tries()
    {
        using var host = StartCamp(out _);
        DevToolsInstaller.Install(echoToStandardOutput: false);
        Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);

        Run(host, "Events_Show qj_event_missing");
        Assert.Equal("Events_Show qj_event_missing failed: no such experiment: qj_event_missing", ExperimentCommands.LastOutcome);
        // One request only: an answer saying that the experiment does not exist is final and must
        // not be retried.
        Assert.Equal(1, QELEventToolService.qel!.RequestsSent);

        Run(host, "Events_SetVariants qj_event_missing " + SamplePath);
        Assert.StartsWith("Events_SetVariants qj_event_missing failed: no such experiment", ExperimentCommands.LastOutcome);
        // Setting variants must not create the experiment as a side effect.
        Assert.DoesNotContain("qj_event_missing", server.Crm.ExperimentNames());

        QELEventToolService.Host = () => "http://127.0.0.1:" + ClosedPort();
        Run(host, "Events_List");
        Assert.StartsWith("Events_List failed: ", ExperimentCommands.LastOutcome);
        Assert.EndsWith("(after 3 tries)", ExperimentCommands.LastOutcome);
        // The count must equal the limit exactly, so the requests sent earlier to the running
        // server may not be included in it.
        Assert.Equal(SorvindQELToolAdapter.MaxReadAttempts, QELEventToolService.qel!.RequestsSent);
        Assert.False(QELEventToolService.isLoaded);

        // Without an address the command has to report just that, not a connection failure.
        QELEventToolService.Host = static () => null;
        Run(host, "Events_List");
        Assert.StartsWith("Events_List failed: No server address", ExperimentCommands.LastOutcome);
    }

    [Fact]
    public void An_event_set_with_the_started_preset_runs_in_a_camp_and_after_the_ended_preset_it_is_over()
    {
        using var host = StartCamp(out _);
        var hud = InLevel_UIEventHandler.Current!;
        DevToolsInstaller.Install(echoToStandardOutput: false);
        Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
        // The server checks the assignment request's token on the game's clock; the presets read the same clock.
        server.GameServer.Clock = host.Clock;
        // Lacks the event prefixes, so the listing below has something to leave out.
        server.Crm.AddExperiment("other_experiment", [new CrmVariantSeed("a", "{}")]);

        Run(host, "Events_Create qj_main_event " + SamplePath);
        Assert.Equal("Events_Create qj_main_event: created with 1 variant(s).", ExperimentCommands.LastOutcome);
        Run(host, "Events_Create qj_event_pebbles " + SamplePath);
        Run(host, "Events_SetVariants qj_main_event " + SamplePath + " started");
        Assert.Equal("Events_SetVariants qj_main_event: updated, 1 variant(s).", ExperimentCommands.LastOutcome);
        Run(host, "Events_SyncStaging qj_main_event");      // made by the tool: no staging to take
        Assert.Equal("Events_SyncStaging qj_main_event failed: the experiment has no staging configuration.", ExperimentCommands.LastOutcome);

        Run(host, "Events_List");
        // Three experiments exist by now, but the list filter drops both other_experiment and
        // qj_main_event. The main event can still be shown and changed by its full name.
        Assert.Equal(["qj_event_pebbles"], QELEventToolService.events.data);
        Assert.Contains("  qj_event_pebbles", DevToolsInstaller.View!.Console.consoleOutput);

        Run(host, "Events_Show qj_main_event");
        Assert.Contains(DevToolsInstaller.View.Console.consoleOutput, l => l.StartsWith("  event: camp_pebble_rush teaser", StringComparison.Ordinal)
            && l.EndsWith(", ready to play now", StringComparison.Ordinal));     // just started: inside its teaser-to-end span

        Connect(host);
        // Waiting for an error as well lets a failed load end the wait early instead of using up
        // the 20 seconds.
        host.StepUntilReal(() => VxEventManager.eventDefinition is not null || VxEventManager.IsEventLoadedWithError(), TimeSpan.FromSeconds(20), "the event from the server");
        var def = VxEventManager.eventDefinition!;
        Assert.Equal(("camp_pebble_rush", EventState.Live), (def.GetID(), def.GetEventState()));
        // Slightly more than a second, so that a check made once a second has surely run.
        host.StepSeconds(1.05);
        Assert.True(hud._isEvent, "event mode within a second");

        Run(host, "Events_Shift qj_main_event ended");
        Assert.Equal("Events_Shift qj_main_event ended: updated, 1 variant(s).", ExperimentCommands.LastOutcome);
        // The wait below ends as soon as a definition is present, so the live one from the first
        // connection must be gone before the client starts again.
        VxEventManager.ResetForTests();
        Connect(host, idServiceLater: true);
        host.StepUntilReal(() => VxEventManager.eventDefinition is not null || VxEventManager.IsEventLoadedWithError(), TimeSpan.FromSeconds(20), "the ended event from the server");
        // On failure the message carries the client's status and the recent error reports, since a
        // null definition alone would not tell why the load failed.
        Assert.True(VxEventManager.eventDefinition is not null, VxEventManager.Status + ": " + string.Join("; ", ErrorReporting.Recent.Select(r => r.Name + " " + r.Message)));
        Assert.Equal(EventState.Finished, VxEventManager.eventDefinition!.GetEventState());
        host.StepSeconds(1.05);
        Assert.False(hud._isEvent);
    }

    public override void Dispose()
    {
        DevToolsInstaller.Uninstall();
        QELEventToolService.ResetForTests();
        BackendEndpoints.Configure(null, out _);
        VxEventManager.ResetForTests();
        ServiceLocator.ResetForTests();
        Context.Destroy();
        // The server goes after its clients are reset and before the base class cleans up; Dispose
        // is synchronous, so it blocks until the shutdown is done.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
