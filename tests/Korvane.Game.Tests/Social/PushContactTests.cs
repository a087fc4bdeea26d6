/*
 * Checks how a device's push token gets from the push service to the backend's contact table. The
 * constructor builds the static contexts and services that SorvindMessagingAdapter reads, obtains
 * a player id and installs FakePush as the current push service. The tests then call
 * SavePushNotificationContact, either with a scripted HTTP adapter that records the requests or
 * against a running local server. The Completed event reports the outcome. Contexts and services
 * are static, so they are reset before each setup.
 */
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Services.ABTest;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The push service's answers and the push-contact registration, against a script and the stand-in server.</summary>
public sealed class PushContactTests : ServerTest
{
    /// <summary>
    /// The client's context gets this pair. A server started with the same pair accepts the
    /// client's tokens.
    /// </summary>
    private const string Secret = "0123456789abcdef0123456789abcdef", Seed = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// By default its answers let a registration through; a test changes one public field to take
    /// away a single precondition. IsRegistered stays false, which does not hold the contact back.
    /// </summary>
    private sealed class FakePush : IPushNotification
    {
        public bool Permission = true, Available = true;
        public string? Token = "push-token-1";
        public void Register() { }
        public bool IsRegistered() => false;
        public bool IsAvailable() => Available;
        public bool HasPermission() => Permission;
        public string? GetToken() => Token;
        public bool DidAskForPermission() => true;
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    private readonly FakePush push = new();
    private string nuid = "";

    public PushContactTests()
    {
        // Whatever an earlier test left in these static holders has to go before the contexts are
        // built again.
        ServiceLocator.ResetForTests();
        Context.Destroy();
        VxApp.ResetForTests();
        ContextInitializer.Initialize(new KorvaneSettings(new Dictionary<string, string>
        {
            [KorvaneSettings.MessagingSharedSecret] = Secret, [KorvaneSettings.MessagingSeed] = Seed,
        }, _ => null));
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        VxApp.CheckContexts();
        // A new directory for each test keeps stored values, such as a player id, from passing
        // from one test to the next.
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-push-").FullName)));
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(IUserService), new UserService()),
            new KeyValuePair<Type, IService>(typeof(IAnalyticsService), new AnalyticsService([new ContextRecordingAdapter()])),
            new KeyValuePair<Type, IService>(typeof(INUIDService), new NUIDService()),
        ]);
        // The id is kept because the backend test looks up its row by it. If the service failed,
        // nuid would stay empty.
        ServiceLocator.Instance.GetService<INUIDService>().GetNUID(n => nuid = n, () => { });
        PushPermission.Current = push;
    }

    public override void Dispose()
    {
        PushPermission.ResetForTests();
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Null is written as an empty string, so a missing secret is an empty entry and not a removed
    /// one.
    /// </summary>
    private static void SetSecrets(string? secret, string? seed)
    {
        Context.GetInstance().PutData(ContextInitializer.Messaging, SorvindMessagingAdapter.KeySharedSecret, secret ?? "", true);
        Context.GetInstance().PutData(ContextInitializer.Messaging, SorvindMessagingAdapter.KeySeed, seed ?? "", true);
    }

    /// <summary>
    /// Permission and the earlier question are answered with yes, so it is the missing availability
    /// and token that stop the registration. Either is enough alone, as the rows of the next test
    /// show.
    /// </summary>
    [Fact]
    public void The_desktop_push_service_is_granted_and_asked_but_unavailable_and_has_no_token()
    {
        var desktop = PushNotificationService.GetPlatformService();
        Assert.True(desktop.HasPermission());
        Assert.True(desktop.DidAskForPermission());
        Assert.False(desktop.IsAvailable());
        Assert.Null(desktop.GetToken());
        // Its answers stop the registration before anything is sent.
        PushPermission.Current = desktop;
        var http = new ScriptedHttpAdapter();
        new SorvindMessagingAdapter(http, () => Server.Url).SavePushNotificationContact();
        Assert.Empty(http.Requests);
    }

    /// <summary>
    /// Each row takes away one thing and leaves the rest in place. Only null counts as no token: an
    /// empty one is sent as it is.
    /// </summary>
    [Theory]
    [InlineData("permission", false)]
    [InlineData("available", false)]
    [InlineData("token", false)]
    [InlineData("secret", false)]
    [InlineData("seed", false)]
    [InlineData("empty token", true)]
    public void A_missing_precondition_or_secret_sends_nothing(string missing, bool sent)
    {
        if (missing == "permission") push.Permission = false;
        if (missing == "available") push.Available = false;
        if (missing == "token") push.Token = null;
        if (missing == "empty token") push.Token = "";
        if (missing == "secret") SetSecrets(null, Seed);
        if (missing == "seed") SetSecrets(Secret, null);
        var http = new ScriptedHttpAdapter();
        var outcomes = new List<bool>();
        var adapter = new SorvindMessagingAdapter(http, () => "http://127.0.0.1:9");
        adapter.Completed += outcomes.Add;
        adapter.SavePushNotificationContact();
        Assert.Equal(sent ? 1 : 0, http.Requests.Count);
        // Completed is raised with false even though no request went out, so a caller waiting for
        // the outcome is not left hanging.
        if (!sent) { Assert.Equal([false], outcomes); return; }
        var (method, _, body, headers) = http.Requests[0];
        Assert.Equal("PUT", method);
        Assert.NotNull(headers);
        using var doc = JsonDocument.Parse(body!);
        // Compares the full set of fields and their order, so an added, renamed or moved field
        // fails here.
        Assert.Equal(["client_id", "device_id", "locale", "platform", "product_id", "token"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("", doc.RootElement.GetProperty("token").GetString());
    }

    [Fact]
    public void The_token_is_for_this_player_and_app_and_expires_a_day_after_now_in_utc()
    {
        var headers = SorvindMessagingAdapter.CreateHeaders("nuid-7", "1008654")!;
        Assert.Equal("user", headers["auth-type"]);
        Assert.Equal("1008654", headers["app-id"]);
        // The header is the word "token", a space and Base64 text. Decoded, it is a row of parts
        // separated by bars.
        var text = Encoding.UTF8.GetString(Convert.FromBase64String(headers["Authorization"]["token ".Length..]));
        // Skips the part before the first bar. What remains is issuer, player id, app id and
        // expiry, the last in Unix seconds.
        var data = text[(text.IndexOf('|') + 1)..].Split('|');
        Assert.Equal(["zarvo", "nuid-7", "1008654"], data[..3]);
        Assert.Equal(Clock.UtcNow.ToUnixTimeSeconds() + 86400, long.Parse(data[3], System.Globalization.CultureInfo.InvariantCulture));
        // With empty secrets no token can be made, and the result is null rather than headers
        // without one.
        SetSecrets("", "");
        Assert.Null(SorvindMessagingAdapter.CreateHeaders("nuid-7", "1008654"));
    }

    /// <summary>
    /// Starts a server with its own secrets, read from a settings file in a new data directory, so
    /// no contact from another row is found. Port 0 lets the system pick a free port; take the
    /// address from the server's Url.
    /// </summary>
    private async Task<RunningServer> SecuredServer(string secret, string seed)
    {
        var dir = Directory.CreateTempSubdirectory("korvane-push-server-").FullName;
        var settings = Path.Combine(dir, "korvane.settings.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [KorvaneSettings.MessagingSharedSecret] = secret, [KorvaneSettings.MessagingSeed] = seed,
        }));
        return await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dir, SettingsFile = settings });
    }

    [Theory]
    [InlineData(Secret, Seed, true)]
    [InlineData("ffffffffffffffffffffffffffffffff", Seed, false)]   // another secret: the token does not hold
    [InlineData("", "", false)]                                      // a server without a secret takes no contact
    public async Task The_backend_keeps_the_contact_only_under_a_token_of_its_own_secret(string serverSecret, string serverSeed, bool kept)
    {
        await using var server = await SecuredServer(serverSecret, serverSeed);
        {
            // The token carries an expiry time, so the client's clock is set to the server's. With
            // clocks far apart a good token could look expired.
            Host.Clock.Set(server.GameServer.Now);
            var outcomes = new List<bool>();
            // With null in place of the scripted adapter, the request really goes to the server.
            var adapter = new SorvindMessagingAdapter(null, () => server.Url);
            adapter.Completed += outcomes.Add;
            adapter.SavePushNotificationContact();
            // The answer arrives later, so the host is stepped until Completed has fired, for at
            // most 30 seconds.
            Host.StepUntilReal(() => outcomes.Count > 0, TimeSpan.FromSeconds(30), "the registration");
            Assert.Equal([kept], outcomes);
            var row = server.PushContacts!.Find("1008654", nuid);
            // The client's outcome alone is not enough: a refusal must also leave no row behind.
            Assert.Equal(kept, row is not null);
            if (kept) Assert.Equal("push-token-1", row!["token"]);
        }
    }

    [Fact]
    public void The_service_booted_without_adapters_does_nothing_and_otherwise_asks_each_adapter_in_order()
    {
        // With no adapters the call must simply return; an exception here fails the test.
        new MessagingService().SavePushNotificationContact();
        var order = new List<string>();
        var service = new MessagingService([new Named("a", order), new Named("b", order)]);
        service.SavePushNotificationContact();
        Assert.Equal(["a", "b"], order);
    }

    /// <summary>
    /// Writes its name into the list shared with the other adapters, so the list shows the order of
    /// the calls.
    /// </summary>
    private sealed class Named(string name, List<string> order) : AbstractMessagingAdapter
    {
        public override void SavePushNotificationContact() => order.Add(name);
    }
}
