using System.Net;
using System.Net.Sockets;
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>
/// The season button in a camp started with a server set: a server that does not answer still gives the season (the
/// shipped schedule), shown offline while its clock is not synced, and a tap opens the offline dialog; a server that
/// answers gives its season with the button in its normal state.
/// </summary>
public sealed class SeasonServerStartTests : BootTest
{
    private readonly DateTimeOffset now;
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;

    private readonly Zarvo.Framework.Services.CRM.CustomConfigData? keptConfig = Game.ConfigData;

    public SeasonServerStartTests()
    {
        // Other classes swap the clock's trust and leave a configuration behind; these start as a fresh run does.
        ClockTrust.ResetForTests();
        Game.ConfigData = null;
        SeasonManager.ResetFlowForTests();
        long period = SeasonSchedule.PeriodAt(DateTime.UtcNow);
        now = new DateTimeOffset(SeasonSchedule.Anchor.AddDays(period * SeasonSchedule.PeriodDays + SeasonSchedule.TeaserDays).AddHours(1));
        ServerTime.Source = () => now;
    }

    public override void Dispose()
    {
        BackendEndpoints.Configure(null, out _);
        ServerTime.Source = keptSource;
        Game.ConfigData = keptConfig;
        ClockTrust.ResetForTests();
        SeasonManager.ResetFlowForTests();
        base.Dispose();
    }

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void A_server_that_does_not_answer_leaves_the_season_button_offline_and_its_tap_opens_the_offline_dialog()
    {
        Assert.True(BackendEndpoints.Configure("http://127.0.0.1:" + ClosedPort(), out var error), error);
        BootToCamp();
        Host.StepUntilReal(() => Component_Kesh_SeasonPassHUD.Instance is { State: SeasonPassHUDState.Offline }, TimeSpan.FromSeconds(30), "the offline season button");
        Assert.True(SeasonManager.ConfigService()!.IsConfigLoaded(), "the shipped season was taken");
        while (PopupManager.Instance?.GetPopup()?.Popup is { IsVisible: true } shown) { shown.HideAsClosed(); Host.Step(5); }

        var button = Component_Kesh_SeasonPassHUD.Instance!;
        var s = UiEventSystem.CameraOf(button.Node)!.WorldToScreenPoint(button.Node.Position);
        Host.Pointer.Tap(new System.Numerics.Vector2(s.X, s.Y));
        Host.Step(10);
        Assert.Equal(OffLineDefinition.Template, PopupManager.Instance!.GetPopup()?.Popup?.Node.Name);
    }

    [Fact]
    public async Task A_server_that_answers_gives_its_season_with_the_button_in_its_normal_state()
    {
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName });
        server.Crm.BuiltInScheduleClock = () => now.UtcDateTime;
        try
        {
            Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
            BootToCamp();
            Host.StepUntilReal(() => SeasonManager.HasAnyProgress, TimeSpan.FromSeconds(30), "the season's progress");
            Host.Step(5);
            Assert.True(Game.ConfigData is not null, "the server's configuration was taken");
            var state = Component_Kesh_SeasonPassHUD.Instance!.State;
            Assert.True(state is not (SeasonPassHUDState.Disabled or SeasonPassHUDState.Offline), "the button shows " + state);
        }
        finally
        {
            BackendEndpoints.Configure(null, out _);
            await server.DisposeAsync();
        }
    }
}
