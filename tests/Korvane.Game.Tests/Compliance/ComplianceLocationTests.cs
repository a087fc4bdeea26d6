/*
 * Checks the address-and-location answer of a real local server, fetched over HTTP, while the
 * admin command changes it. Server and command share only the data folder, so a move made through
 * the folder must show in the next answer without a restart.
 */
using System.Net.Http;
using System.Text.Json.Nodes;
using Korvane.Server;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>The stand-in's address-and-location answer, moved by its admin command (a US player in California).</summary>
public sealed class ComplianceLocationTests : IAsyncLifetime
{
    private RunningServer server = null!;
    private string dataDir = "";

    public async Task InitializeAsync()
    {
        // A fresh folder keeps a location set by an earlier run from replacing the fixed default,
        // and port 0 lets the system pick a free port.
        dataDir = Directory.CreateTempSubdirectory("korvane-comply-place-").FullName;
        server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dataDir });
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private async Task<(string? Country, string? Location)> Place()
    {
        using var client = new HttpClient();
        var o = JsonNode.Parse(await client.GetStringAsync(server.Url + "/instruments/ipAndLocation"))!;
        return (o["country"]?.GetValue<string>(), o["location"]?.GetValue<string>());
    }

    [Fact]
    public async Task The_admin_command_moves_the_player_and_refuses_what_is_no_code()
    {
        Assert.Equal((KorvaneServer.FixedCountry, KorvaneServer.FixedLocation), await Place());
        // Lower-case codes come back in upper case.
        Assert.Equal(0, AdminCommand.Run(["--data-dir", dataDir, "location", "us", "ca"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(("US", "CA"), await Place());
        Assert.Equal(2, AdminCommand.Run(["--data-dir", dataDir, "location", "U1"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(2, AdminCommand.Run(["--data-dir", dataDir, "location", "DE", "'; DROP"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, AdminCommand.Run(["--data-dir", dataDir, "location", "FR"], TextWriter.Null, TextWriter.Null));
        // A country given alone clears the region: "CA" becomes an empty string, not null.
        Assert.Equal(("FR", ""), await Place());
    }
}
