/*
 * Posts analytics events to a server running in the test process and checks both the HTTP answer
 * and what server.InHouseEvents() holds afterwards. Each case has its own server and data folder,
 * so the stored list starts empty and can be compared whole. The last test sets the InHouseIntake
 * switches on the server object to make it fail, answer differently or hold a request.
 */
using System.Net;
using System.Text;

namespace Korvane.Server.Tests;

/// <summary>The in-house analytics intake: one event a post, answered with exactly "ok", kept in the store.</summary>
public sealed class InHouseIntakeTests : IAsyncLifetime
{
    private RunningServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public async Task InitializeAsync() =>
        server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private Task<HttpResponseMessage> Post(string path, string body) => http.PostAsync(server.Url + path, new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// Kept as one constant because the store is compared with this exact text, so an event that
    /// was parsed and written out again in another form would fail.
    /// </summary>
    private const string Event = "{\"t\":1,\"u\":\"u\",\"a\":\"a\",\"e\":\"c\",\"s\":{},\"d\":{\"ev\":\"x\"},\"p\":null}";

    [Theory]
    [InlineData("/ga/production", "production", "event")]
    [InlineData("/ga/sandbox", "sandbox", "event")]
    [InlineData("/ga/production/id-mapping", "production", "attribution")]
    public async Task An_event_is_answered_ok_and_kept(string path, string environment, string kind)
    {
        using var r = await Post(path, Event);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("ok", await r.Content.ReadAsStringAsync());
        // The environment comes from the path, and the id-mapping suffix changes the kind from
        // event to attribution.
        Assert.Equal([(environment, kind, Event)], server.InHouseEvents());
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"t\":1}")]
    [InlineData("{\"e\":5}")]
    [InlineData("not json")]
    public async Task Anything_but_one_event_is_refused_and_not_kept(string body)
    {
        // The bodies are empty text, an array, an object without e, one whose e is a number, and
        // text that is not JSON.
        using var r = await Post("/ga/production", body);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.NotEqual("ok", await r.Content.ReadAsStringAsync());
        Assert.Empty(server.InHouseEvents());
    }

    [Fact]
    public async Task The_switches_fail_answer_otherwise_and_hang_until_released()
    {
        server.InHouseIntake.Answer = IntakeAnswer.ServerError;
        using (var r = await Post("/ga/production", Event)) Assert.Equal(HttpStatusCode.InternalServerError, r.StatusCode);
        server.InHouseIntake.Answer = IntakeAnswer.OtherBody;
        // The body differs from the normal answer only in its capitals, so a client must compare
        // it exactly to notice.
        using (var r = await Post("/ga/production", Event)) Assert.Equal("OK", await r.Content.ReadAsStringAsync());
        Assert.Empty(server.InHouseEvents());

        server.InHouseIntake.Answer = IntakeAnswer.Hang;
        // Not awaited, as the answer is held back. The loop below waits until the server reports a
        // held request, so the check that follows does not run before the post has arrived.
        var hung = Post("/ga/production", Event);
        while (server.InHouseIntake.Hanging == 0) await Task.Delay(5);
        Assert.False(hung.IsCompleted);
        // The normal answer is restored before the release, and the held post then gets "ok" and
        // is stored.
        server.InHouseIntake.Answer = IntakeAnswer.Ok;
        server.InHouseIntake.ReleaseHung();
        using (var r = await hung) Assert.Equal("ok", await r.Content.ReadAsStringAsync());
        Assert.Single(server.InHouseEvents());
        // Counts the posts that failed or got the other body as well as the held one, although
        // only one event was kept.
        Assert.Equal(3, server.InHouseIntake.Requests);
    }
}
