/*
 * Runs the Android push service against a scripted bridge whose availability code, messaging
 * instance, token and exception can be changed in mid-test. The constructor puts a persistency
 * service over a temporary preference store into the static service locator, so a test can compare
 * what the service answers with what it stored through db. Started builds and starts the service;
 * token refreshes then arrive through LocalPushBridge, which needs a listener node in the running
 * host. Dispose empties the locator again because it outlives the test instance.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The device push service over a scripted platform bridge: availability codes, the kept token, the listener.</summary>
public sealed class PushServiceTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly LogCapture log = new();
    private readonly IPersistencyService db;

    private sealed class Bridge : IPushPlatformBridge
    {
        public int Code;
        public bool Instance = true;
        public string? Token;
        public Exception? Throw;
        /// <summary>
        /// Throw wins over Code and Instance, so setting one field makes both checks fail. GetToken
        /// does not look at it.
        /// </summary>
        public int IsGooglePlayServicesAvailable() => Throw is { } e ? throw e : Code;
        public bool HasMessagingInstance() => Throw is { } e ? throw e : Instance;
        public string? GetToken() => Token;
    }

    public PushServiceTests()
    {
        ServiceLocator.ResetForTests();
        db = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-push-").FullName)));
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), db)]);
    }

    public void Dispose()
    {
        ServiceLocator.ResetForTests();
        log.Dispose();
        host.Dispose();
    }

    private PushNotificationServicePlatformAndroid Started(Bridge bridge)
    {
        var s = new PushNotificationServicePlatformAndroid(bridge);
        s.Start();
        return s;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]       // an update is required: still available
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(9, false)]
    [InlineData(16, false)]
    [InlineData(18, true)]
    public void The_play_services_code_decides_availability(int code, bool available) =>
        Assert.Equal(available, Started(new Bridge { Code = code }).IsAvailable());

    [Fact]
    public void The_token_is_kept_when_it_changes_and_the_kept_one_answers_when_the_platform_has_none()
    {
        var bridge = new Bridge();
        var s = Started(bridge);
        Assert.Null(s.GetToken());                                  // none anywhere: nothing stored
        Assert.Null(db.GetString(PushNotificationConsts.KeyDeviceToken, null));
        bridge.Token = "tok-1";
        Assert.Equal("tok-1", s.GetToken());
        Assert.Equal("tok-1", db.GetString(PushNotificationConsts.KeyDeviceToken, null));
        bridge.Token = null;
        Assert.Equal("tok-1", s.GetToken());
        // Token is already null, so this step adds a missing messaging instance to the missing
        // token; the stored tok-1 still answers.
        bridge.Instance = false;
        Assert.Equal("tok-1", s.GetToken());
        // From here both checks throw. The service logs the exception and falls back: GetToken to
        // the stored token, IsAvailable to false. Each call accounts for one of the two error
        // lines below.
        bridge.Throw = new InvalidOperationException("no bridge");
        Assert.Equal("tok-1", s.GetToken());
        Assert.False(s.IsAvailable());
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l == "[PushService] Error occured while checking instantiating FirebaseMessaging: no bridge");
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l == "[PushService] Error occured while checking google play services availability: no bridge");
    }

    [Fact]
    public void A_refreshed_token_reaches_the_listener_node_once_made_and_a_second_start_makes_no_second_node()
    {
        Assert.False(LocalPushBridge.DeliverTokenRefresh("early"));
        var s = Started(new Bridge());
        // A frame runs between Start and the delivery, and again after Destroy, so the node has
        // been made or removed by the time DeliverTokenRefresh looks for it.
        host.Step(1);
        Assert.True(LocalPushBridge.DeliverTokenRefresh("tok-2"));
        Assert.Equal("tok-2", db.GetString(PushNotificationConsts.KeyDeviceToken, null));
        s.Start();
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Info), l => l == "[PushService] Listener is already in scene");
        s.Destroy();
        host.Step(1);
        Assert.False(LocalPushBridge.DeliverTokenRefresh("late"));
    }

    [Fact]
    public void The_desktop_bridge_has_no_push_channel()
    {
        // The cast holds that the desktop gets the Android service class too, only with a bridge
        // that offers no channel.
        var s = (PushNotificationServicePlatformAndroid)PushNotificationService.GetPlatformService();
        s.Start();
        Assert.Equal((true, true, false, null, false), (s.HasPermission(), s.DidAskForPermission(), s.IsAvailable(), s.GetToken(), s.IsRegistered()));
    }
}
