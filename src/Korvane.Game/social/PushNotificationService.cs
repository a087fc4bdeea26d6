using Korvane.Engine;
using Zarvo.Framework.Services;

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

public static class PushNotificationConsts
{
    public const string SDK_VERSION = "2.9.2";
    public const string KeyDeviceToken = "key_device_token", KeyDeviceRegistered = "key_push_device_registered";
}

/// <summary>
/// The desktop's push service: notifications are allowed (the permission counts as asked and granted), but there is
/// no push channel, so the service is unavailable and has no token.
/// </summary>
public sealed class PushNotificationService : StandInService, IPushNotification
{
    /// <summary>How often the game registered with the push service this run (read by tests).</summary>
    public int Registrations { get; private set; }

    public static IPushNotification GetPlatformService() => new PushNotificationService();

    public void Register()
    {
        Registrations++;
        EngineLog.Debug("[PushService] Registering for push notification");
    }

    public bool IsRegistered() => Preferences.GetInt(PushNotificationConsts.KeyDeviceRegistered, 0) != 0;
    public bool IsAvailable() => false;
    public bool HasPermission() => true;
    public string? GetToken() => null;
    public bool DidAskForPermission() => true;
}

/// <summary>The push service the game asks: the one the service boot registered, or the desktop's before the boot.</summary>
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
