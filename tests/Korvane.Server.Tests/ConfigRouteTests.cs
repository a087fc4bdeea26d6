/*
 * Starts the server inside the test process and checks its /config/ route through real HTTP
 * requests. Tests change the served files through the seed methods of the running server and see
 * the effect on the next request, without a restart. InitializeAsync must run before a test body,
 * since it sets the server field; xUnit sees to that for each test.
 */
using System.Net;
using System.Text;

namespace Korvane.Server.Tests;

/// <summary>The configuration files: a 404 until seeded, then served as seeded; names other than plain file names are never looked up.</summary>
public sealed class ConfigRouteTests : IAsyncLifetime
{
    private RunningServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Port 0 takes any free port, so requests are built from server.Url.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-config-").FullName });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Files_are_missing_until_seeded_and_gone_again_when_taken_away()
    {
        // The promotion panel's file is there from the start, with no promotion in it.
        using (var empty = await http.GetAsync(server.Url + "/config/Brannock.json"))
        {
            Assert.Equal(HttpStatusCode.OK, empty.StatusCode);
            Assert.Equal("{}", await empty.Content.ReadAsStringAsync());
        }
        using (var missing = await http.GetAsync(server.Url + "/config/Other.json"))
        {
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
            Assert.Contains("\"status\":\"error\"", await missing.Content.ReadAsStringAsync());
        }
        server.SeedBrannockConfig("{\"default\":{\"icon\":\"\",\"url\":\"https://example.org\",\"name\":\"A\"}}");
        using (var seeded = await http.GetAsync(server.Url + "/config/Brannock.json"))
        {
            Assert.Equal(HttpStatusCode.OK, seeded.StatusCode);
            Assert.Equal("application/json", seeded.Content.Headers.ContentType!.MediaType);
            Assert.Contains("example.org", await seeded.Content.ReadAsStringAsync());
        }
        // Null takes the file away altogether: the answer is now 404, not the "{}" served at the
        // start.
        server.SeedBrannockConfig(null);
        using var gone = await http.GetAsync(server.Url + "/config/Brannock.json");
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    /// <summary>
    /// Decoded, the names are "../korvane-server.db", ".hidden" and "a b": a step out of the
    /// folder, a leading dot and a space.
    /// </summary>
    [Theory]
    [InlineData("/config/..%2Fkorvane-server.db")]
    [InlineData("/config/.hidden")]
    [InlineData("/config/a%20b")]
    public async Task Names_that_are_not_plain_file_names_are_not_found(string path)
    {
        server.SeedConfigFile("plain.txt", "text/plain", Encoding.UTF8.GetBytes("x"));
        using var response = await http.GetAsync(server.Url + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Seeding keeps the same rule as serving, but throws for a bad name where the route
        // answers 404.
        Assert.Throws<ArgumentException>(() => server.SeedConfigFile("../x", "text/plain", [1]));
    }
}
