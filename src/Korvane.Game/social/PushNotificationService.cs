using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>Whether the device may show notifications, and its push token.</summary>
public interface IPushNotification : IService
{
    void Register();
    bool IsRegistered();
    bool IsAvailable();
    bool HasPermission();
    /// <summary>The device's push token, or null when there is none.</summary>
    string? GetToken();
    bool DidAskForPermission();
}

/// <summary>Marks a service that stands for a platform provider.</summary>
public interface IProvider { }

public static class PushNotificationConsts
{
    public const string SDK_VERSION = "2.9.2";
    public const string KeyDeviceToken = "key_device_token", KeyDeviceRegistered = "key_push_device_registered";
}

public static class PushNotificationService
{
    /// <summary>The device's push service.</summary>
    public static IPushNotification GetPlatformService() => new PushNotificationServicePlatformAndroid();
}

/// <summary>
/// What the push service asks of the platform: the play-services availability code, the messaging instance and its
/// token. Each may throw; the service catches and logs.
/// </summary>
public interface IPushPlatformBridge
{
    /// <summary>The availability result code of the play services for the current activity.</summary>
    int IsGooglePlayServicesAvailable();
    /// <summary>Whether the messaging instance exists (its static getInstance answered one).</summary>
    bool HasMessagingInstance();
    /// <summary>The messaging instance's token text, or null.</summary>
    string? GetToken();
}

/// <summary>
/// The desktop's stand-in for the platform's push channel: the play services are missing (code 1), so there is no
/// messaging instance and no token. Token refreshes would arrive on the "FirebaseMessaging" node
/// (<see cref="DeliverTokenRefresh"/>); the desktop sends none.
/// </summary>
public sealed class LocalPushBridge : IPushPlatformBridge
{
    public const int ServiceMissing = 1;
    public int IsGooglePlayServicesAvailable() => ServiceMissing;
    public bool HasMessagingInstance() => false;
    public string? GetToken() => null;

    /// <summary>How the platform hands a refreshed token over: by name, to the listener on the listener node.</summary>
    public static bool DeliverTokenRefresh(string token)
    {
        if (!Engine.IsRunning || Scenes.FindRoot(PushNotificationServicePlatformAndroid.ListenerNodeName)?.GetComponent<PushNotificationServicePlatformAndroidListener>() is not { } listener) return false;
        listener.onTokenRefresh(token);
        return true;
    }
}

public delegate void TokenReceivedHandler(string token);

/// <summary>Takes the tokens the platform pushes and hands them to the service.</summary>
public class PushNotificationServiceListenerBase : Component
{
    public TokenReceivedHandler? callback;

    public void Init(TokenReceivedHandler? handler) => callback = handler;

    public void OnTokenReceived(string token) => callback?.Invoke(token);
}

public sealed class PushNotificationServicePlatformAndroidListener : PushNotificationServiceListenerBase
{
    /// <summary>The platform's token refresh, called by name on the listener node.</summary>
    public void onTokenRefresh(string refreshedToken) => OnTokenReceived(refreshedToken);
}

/// <summary>The common part of the push services: the stored token, the registered flag and the token listener.</summary>
public abstract class PushNotificationServiceBase : StandInService, IPushNotification, IProvider
{
    protected IPersistencyService? db;
    protected SceneNode? permissionListenerGo;

    public virtual void Register() { }
    public bool IsRegistered() => db?.GetBool(PushNotificationConsts.KeyDeviceRegistered, false) ?? false;
    public virtual bool IsAvailable() => false;
    public virtual bool HasPermission() => false;
    public abstract string? GetToken();
    public virtual bool DidAskForPermission() => false;

    public override void Start() => db = ServiceLocator.Instance.TryGetService<IPersistencyService>();

    public override void Destroy()
    {
        if (permissionListenerGo.IsAlive()) SceneNode.Destroy(permissionListenerGo);
        permissionListenerGo = null;
    }

    /// <summary>A token the platform pushed: kept as the last known one.</summary>
    public void OnTokenReceived(string token)
    {
        EngineLog.Info("[PushService] Received push token");
        db?.SetString(PushNotificationConsts.KeyDeviceToken, token, true);
    }

    /// <summary>Makes the listener node the platform delivers token refreshes to; once only.</summary>
    protected void InstantiateTokenListener<TListener>(string name) where TListener : PushNotificationServiceListenerBase, new()
    {
        if (permissionListenerGo.IsAlive())
        {
            EngineLog.Info("[PushService] Listener is already in scene");
            return;
        }
        if (!Engine.IsRunning) return;
        permissionListenerGo = new SceneNode(name);
        SceneNode.DontDestroyOnLoad(permissionListenerGo);
        permissionListenerGo.AddComponent<TListener>().Init(OnTokenReceived);
    }
}

/// <summary>
/// The device's push service: notifications are allowed (asked and granted), the availability is the play services'
/// answer and the token the messaging instance's, kept under "key_device_token" when it changes. On the desktop the
/// bridge is <see cref="LocalPushBridge"/>: unavailable, no token.
/// </summary>
public sealed class PushNotificationServicePlatformAndroid : PushNotificationServiceBase
{
    public const string ListenerNodeName = "FirebaseMessaging";

    public PushNotificationServicePlatformAndroid(IPushPlatformBridge? bridge = null) => Bridge = bridge ?? new LocalPushBridge();

    public IPushPlatformBridge Bridge { get; }

    /// <summary>How often the game registered with the push service this run (read by tests).</summary>
    public int Registrations { get; private set; }

    public override void Register() => Registrations++;
    public override bool HasPermission() => true;
    public override bool DidAskForPermission() => true;

    public override void Start()
    {
        base.Start();
        InstantiateTokenListener<PushNotificationServicePlatformAndroidListener>(ListenerNodeName);
    }

    public override bool IsAvailable()
    {
        try
        {
            return Bridge.IsGooglePlayServicesAvailable() is not (1 or 3 or 9 or 16);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error("[PushService] Error occured while checking google play services availability: " + e.Message);
            return false;
        }
    }

    public override string? GetToken()
    {
        var stored = db?.GetString(PushNotificationConsts.KeyDeviceToken, null);
        try
        {
            if (!Bridge.HasMessagingInstance()) return stored;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error("[PushService] Error occured while checking instantiating FirebaseMessaging: " + e.Message);
            return stored;
        }
        string? fresh;
        try { fresh = Bridge.GetToken(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error("[PushService] Error occured while getting token from FirebaseMessaging: " + e.Message);
            return stored;
        }
        if (fresh is null) return stored;
        if (fresh != stored) db?.SetString(PushNotificationConsts.KeyDeviceToken, fresh, true);
        return fresh;
    }
}

/// <summary>The push service the game asks: the one the service boot registered, or the device's before the boot.</summary>
public static class PushPermission
{
    private static IPushNotification? fallback, forced;

    public static IPushNotification Current
    {
        get => forced
            ?? ServiceLocator.Instance.TryGetService<IPushNotification>()
            ?? (fallback ??= PushNotificationService.GetPlatformService());
        set => forced = value;
    }

    internal static void ResetForTests() => forced = fallback = null;
}
