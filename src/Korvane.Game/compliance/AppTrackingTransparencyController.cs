using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The platform's answer about ad tracking.</summary>
public enum TrackingAuthorizationStatus { NotDetermined = 0, Restricted = 1, Denied = 2, Authorized = 3 }

/// <summary>
/// The tracking-permission controller. The desktop has no tracking permission to ask for: it answers "not
/// authorised" at once and never asks, so ad tracking stays off.
/// </summary>
public sealed class AppTrackingTransparencyController
{
    public TrackingAuthorizationStatus Status { get; private set; } = TrackingAuthorizationStatus.Denied;

    /// <summary>Whether the ad networks may track this player.</summary>
    public static bool AdvertiserTrackingEnabled { get; private set; }

    public void Init(Action<AppTrackingTransparencyController>? onInitialised) => onInitialised?.Invoke(this);

    /// <summary>What the boot does once the controller is ready: the desktop never has an undecided status to ask about.</summary>
    public static void OnInitialised(AppTrackingTransparencyController controller)
    {
        bool authorised = controller.Status == TrackingAuthorizationStatus.Authorized;
        EngineLog.Info("[ATT] Authorized :" + (authorised ? "True" : "False"));
        AdvertiserTrackingEnabled = authorised;
    }
}
