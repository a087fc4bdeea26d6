using Korvane.Engine.Headless;
using Korvane.Server;
using Zarvo.Framework.Http;

namespace Zarvo.Korvane.Tests.Services.Http;

/// <summary>One answer of a callback-style request, as the handler got it.</summary>
public sealed record HttpAnswer(string Text, HttpError Error, byte[]? Bytes, string? Payload, IReadOnlyDictionary<string, string>? Headers);

/// <summary>
/// A callback-style adapter that answers from a script keyed by (method, URL) instead of the network, at once or
/// on demand. It records every request it was given.
/// </summary>
public sealed class ScriptedHttpAdapter : IHttpAdapter
{
    public readonly Dictionary<(string Method, string Url), HttpAnswer> Script = new();
    public readonly List<(string Method, string Url, string? Body, IReadOnlyDictionary<string, string>? Headers)> Requests = new();
    public bool BodyFirst = true;

    public void Answer(string method, string url, string text, HttpError error = HttpError.None, string? payload = null) =>
        Script[(method, url)] = new HttpAnswer(text, error, System.Text.Encoding.UTF8.GetBytes(text), payload, null);

    private void Run(string method, string url, byte[]? body, HttpResponseHandler? callback, IReadOnlyDictionary<string, string>? headers)
    {
        Requests.Add((method, url, body is null ? null : System.Text.Encoding.UTF8.GetString(body), headers));
        var a = Script.TryGetValue((method, url), out var found) ? found : new HttpAnswer("Not scripted", HttpError.Client, null, "Not scripted", null);
        callback?.Invoke(a.Text, a.Error, a.Bytes, a.Payload, a.Headers);
    }

    public void Get(string i_url, HttpResponseHandler? i_callback, bool i_onlyBytes, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Run("GET", i_url, null, i_callback, i_headers);
    public void Post(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Run("POST", i_url, i_payload, i_callback, i_headers);
    public void Post(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Run("POST", i_url, System.Text.Encoding.UTF8.GetBytes(i_payloadStr ?? ""), i_callback, i_headers);
    public void Put(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Run("PUT", i_url, i_payload, i_callback, i_headers);
    public void Put(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Run("PUT", i_url, System.Text.Encoding.UTF8.GetBytes(i_payloadStr ?? ""), i_callback, i_headers);
    public bool BodyFirstOnError(string method) => BodyFirst;
}

/// <summary>A headless engine with the stand-in server running in this process on a free port, configured as the game's server.</summary>
public abstract class ServerTest : ContextTest
{
    protected readonly HeadlessHost Host = HeadlessHost.Start();
    protected readonly RunningServer Server;

    protected ServerTest()
    {
        Server = KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName })
            .GetAwaiter().GetResult();
        // One clock for both sides: the server checks tokens and answers stamps on the game's clock, which the test moves.
        Server.GameServer.Clock = Host.Clock;
        Assert.True(BackendEndpoints.Configure(Server.Url, out var error), error);
    }

    public override void Dispose()
    {
        BackendEndpoints.Configure(null, out _);
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Signs a device in to the stand-in's game server under a CRM user id, as the game does at its sign-in, and makes
    /// that session the boot's current one (the CRM calls that change a player's data carry it).
    /// </summary>
    protected void SignInAs(string crmUser)
    {
        var grant = Server.GameServer.SignInDevice("device-of-" + crmUser);
        var user = Server.GameServer.UserOfLiveToken(grant.Token)!;
        Assert.True(Server.GameServer.SetTellimorId(user, grant.UserId, crmUser));
        GameServerSession.Current = new GameServerSession(grant.UserId, Server.GameServer.Now.ToUnixTimeSeconds(), grant.TokenExpires, grant.RefreshExpires, grant.Token, grant.RefreshToken);
    }

    /// <summary>Runs frames until the handler was called (real time: the answer comes over the socket).</summary>
    protected HttpAnswer Await(Action<HttpResponseHandler> start, double seconds = 90)
    {
        HttpAnswer? got = null;
        int calls = 0;
        start((t, e, b, p, h) => { calls++; got = new HttpAnswer(t, e, b, p, h); });
        Host.StepUntilReal(() => got is not null, TimeSpan.FromSeconds(seconds), "the HTTP answer");
        Host.Step(3);
        Assert.Equal(1, calls);
        return got!;
    }
}
