using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.User;

namespace Zarvo.Korvane;

/// <summary>Registers the device's push contact with the messaging backends.</summary>
public interface IMessagingService : IService
{
    void SavePushNotificationContact();
}

/// <summary>One messaging backend.</summary>
public interface IMessagingAdapter
{
    void SavePushNotificationContact();
    void Start();
    void Awake();
    void Destroy();
}

public abstract class AbstractMessagingAdapter : IMessagingAdapter
{
    private LogWriter? _logger;
    protected LogWriter Logger => _logger ??= VxLogger.GetLogWriter(GetType());

    public abstract void SavePushNotificationContact();
    public virtual void Start() { }
    public virtual void Awake() { }
    public virtual void Destroy() { }
}

/// <summary>Hands every call to its adapters in order. The boot makes it with none, so nothing is registered anywhere.</summary>
public sealed class MessagingService : AbstractService, IMessagingService, IService
{
    private readonly List<IMessagingAdapter> implementations;

    public MessagingService(List<IMessagingAdapter>? implementations = null) => this.implementations = implementations ?? new();

    public IReadOnlyList<IMessagingAdapter> Adapters => implementations;

    public void Awake() { foreach (var a in implementations) a.Awake(); }
    public void Start() { foreach (var a in implementations) a.Start(); }
    public void Destroy() { foreach (var a in implementations) a.Destroy(); }
    public void SavePushNotificationContact() { foreach (var a in implementations) a.SavePushNotificationContact(); }
}

/// <summary>
/// The maker's messaging backend: puts the device's push contact (client, device, language, platform, product and
/// push token) under the player's NUID. Every request carries a token signed with the messaging secret and seed of
/// the deployment's settings; without them nothing is sent. Nothing about the device is written to the log.
/// </summary>
public sealed class SorvindMessagingAdapter : AbstractMessagingAdapter
{
    public const string EndpointFormat = "/messaging/v1/app/{0}/channel/pn/id/{1}";
    public const string EndpointName = "save-push-notification-contact";
    public const float HttpTimeout = 15f;

    public const string KeyClientId = "sorvindclientid", KeyPlatform = "platform", KeyProductId = "productid", KeyAppId = "appid",
        KeySharedSecret = "sharedsecret", KeySeed = "seed";

    private readonly IHttpAdapter httpAdapter;
    private readonly Func<string?> baseAddress;

    /// <summary>The outcome of the last registration: true when the backend took the contact (read by tests).</summary>
    public event Action<bool>? Completed;

    public SorvindMessagingAdapter(IHttpAdapter? http = null, Func<string?>? baseAddress = null)
    {
        httpAdapter = http ?? new HttpAdapterGamixImpl(new TaskletContollerImpl(), HttpTimeout);
        this.baseAddress = baseAddress ?? (static () => BackendEndpoints.ServerUrl);
    }

    private static string? Setting(string key) =>
        Context.GetInstance().GetText(ContextInitializer.Messaging, key) is { Length: > 0 } v ? v : null;

    public override void SavePushNotificationContact()
    {
        var push = PushPermission.Current;
        if (!push.HasPermission()) { Stop("Has no permission for notifications, can't save push notification contact"); return; }
        if (!push.IsAvailable()) { Stop("Service is not available, can't save push notification contact"); return; }
        if (push.GetToken() is not { } token) { Stop("Token is null, can't save push notification contact"); return; }
        string? clientId = Setting(KeyClientId), platform = Setting(KeyPlatform), productId = Setting(KeyProductId), appId = Setting(KeyAppId);
        if (clientId is null || platform is null || productId is null || appId is null)
        {
            Stop("A null value is found, can't save push notification contact. SORVIND_CLIENT_ID: " + clientId + ", PLATFORM: " + platform
                + ", PRODUCT_ID: " + productId + ", APP_ID: " + appId);
            return;
        }
        if (Setting(KeySharedSecret) is null || Setting(KeySeed) is null) { Stop("No messaging secret is set, can't save push notification contact"); return; }
        if (baseAddress() is not { Length: > 0 } root) { Stop("No messaging backend is set, can't save push notification contact"); return; }
        if (ServiceLocator.Instance.TryGetService<INUIDService>() is not { } nuids) { Stop("Could not get NUID. Push notification contact could not be set."); return; }
        nuids.GetNUID(nuid => Send(root, nuid, clientId, platform, productId, appId, token),
            () => Stop("Could not get NUID. Push notification contact could not be set."));
    }

    private void Stop(string why)
    {
        Logger.Debug(why);
        Completed?.Invoke(false);
    }

    private void Send(string root, string nuid, string clientId, string platform, string productId, string appId, string token)
    {
        var headers = CreateHeaders(nuid, appId);
        if (headers is null) { Stop("No messaging secret is set, can't save push notification contact"); return; }
        var body = new JsonObject
        {
            ["client_id"] = clientId,
            ["device_id"] = ServiceLocator.Instance.TryGetService<IUserService>()?.GetDeviceID() ?? "",
            ["locale"] = LocalizationManager.CurrentLanguageCode ?? "",
            ["platform"] = platform,
            ["product_id"] = productId,
            ["token"] = token,
        };
        var url = root.TrimEnd('/') + string.Format(CultureInfo.InvariantCulture, EndpointFormat, Uri.EscapeDataString(appId), Uri.EscapeDataString(nuid));
        Logger.Debug("Saving the push notification contact.");
        httpAdapter.Put(url, Encoding.UTF8.GetBytes(body.ToJsonString()), (text, error, _, payload, _) =>
        {
            Logger.Info(VxRESTUtils.CreateResponseLogString(nameof(SorvindMessagingAdapter), EndpointName, url, text, error, payload));
            Completed?.Invoke(error == HttpError.None);
        }, false, headers);
    }

    /// <summary>
    /// The request's headers: a token of "zarvo|nuid|app id|expiry" signed with the settings' secret and seed, valid
    /// for 24 hours from now (UTC) by the server-corrected clock. Null when either is not set: the request must not go out
    /// unsigned.
    /// </summary>
    public static Dictionary<string, string>? CreateHeaders(string nuid, string appId)
    {
        if (Setting(KeySharedSecret) is not { } secret || Setting(KeySeed) is not { } seed) return null;
        var token = QelToken.Create(secret, seed, nuid, appId, QelToken.Expiry(ServerTime.UtcNow));
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Authorization"] = "token " + token, ["app-id"] = appId, ["auth-type"] = "user", ["content-type"] = "application/json",
        };
    }
}
