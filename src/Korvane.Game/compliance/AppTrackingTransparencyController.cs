using Korvane.Engine;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>The platform's answer about ad tracking.</summary>
public enum AppTrackingAuthorizationStatus { NotDetermined = 0, Restricted = 1, Denied = 2, Authorized = 3 }

/// <summary>The platform script the controller asks.</summary>
public interface IAppTrackingTransparencyScript
{
    event Action? OnInitialized;
    bool IsInitialized { get; }
    void RequestTrackingAuthorization(Action<AppTrackingAuthorizationStatus>? callback);
    AppTrackingAuthorizationStatus AppTrackingAuthorizationStatus();
    void OpenTrackingPreferences();
    bool IsSupported();
}

/// <summary>
/// The desktop's script: there is no system question, so the player counts as authorised and the feature as not
/// supported. It becomes initialised on its first frame.
/// </summary>
public sealed class EmptyAppTrackingTransparencyScript : Component, IAppTrackingTransparencyScript
{
    private Action? onInitialized;

    public event Action? OnInitialized
    {
        add { Action? old, now; do { old = onInitialized; now = (Action?)Delegate.Combine(old, value); } while (Interlocked.CompareExchange(ref onInitialized, now, old) != old); }
        remove { Action? old, now; do { old = onInitialized; now = (Action?)Delegate.Remove(old, value); } while (Interlocked.CompareExchange(ref onInitialized, now, old) != old); }
    }

    public bool IsInitialized { get; private set; }

    protected override void Update()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public void RequestTrackingAuthorization(Action<AppTrackingAuthorizationStatus>? callback) => callback?.Invoke(Korvane.AppTrackingAuthorizationStatus.Authorized);
    public AppTrackingAuthorizationStatus AppTrackingAuthorizationStatus() => Korvane.AppTrackingAuthorizationStatus.Authorized;
    public void OpenTrackingPreferences() { }
    public bool IsSupported() => false;
}

/// <summary>
/// The tracking-permission controller: it asks the platform script whether the player may be tracked and passes
/// the answer to the ad provider and the Facebook adapter as their advertiser-tracking switch. Nothing in the game
/// tracks anyone; the switches reach only those two fakes.
/// </summary>
public sealed class AppTrackingTransparencyController
{
    public const string sceneNodeName = "AppTrackingTransparency";
    public const string NotInitialisedMessage = "Must initialize controller first using Init(callback) method. Wait for initialization callback to ensure the controller is ready";

    private IAppTrackingTransparencyScript? _script;
    private SceneNode? _sceneNode;

    /// <summary>The ad provider's advertiser-tracking switch.</summary>
    public static bool AdvertiserTrackingEnabled { get; private set; }

    /// <summary>Whether the game's controller answers authorised (false before it is ready).</summary>
    public static bool IsAppTrackingAuthorizedNow => Game.Instance?.ATTController?.IsAppTrackingAuthorized() ?? false;

    public void Init(Action<AppTrackingTransparencyController>? callback)
    {
        if (_script is not null) return;
        _sceneNode = new SceneNode(sceneNodeName);
        SceneNode.DontDestroyOnLoad(_sceneNode);
        var script = _sceneNode.AddComponent<EmptyAppTrackingTransparencyScript>();
        _script = script;
        Action? once = null;
        once = () =>
        {
            script.OnInitialized -= once;
            callback?.Invoke(this);
        };
        script.OnInitialized += once;
    }

    private IAppTrackingTransparencyScript Ready() =>
        _script is { IsInitialized: true } s ? s : throw new InvalidOperationException(NotInitialisedMessage);

    public void RequestTrackingAuthorization(Action<AppTrackingAuthorizationStatus>? callback) => Ready().RequestTrackingAuthorization(callback);
    public AppTrackingAuthorizationStatus AppTrackingAuthorizationStatus() => Ready().AppTrackingAuthorizationStatus();
    public bool IsAppTrackingAuthorized() => IsInitialized() && _script!.AppTrackingAuthorizationStatus() == Korvane.AppTrackingAuthorizationStatus.Authorized;
    public bool IsAppTrackingNotDetermined() => AppTrackingAuthorizationStatus() == Korvane.AppTrackingAuthorizationStatus.NotDetermined;
    public void OpenTrackingPreferences() => Ready().OpenTrackingPreferences();
    public bool IsSupported() => Ready().IsSupported();
    public bool IsInitialized() => _script is { IsInitialized: true };

    public void Destroy()
    {
        if (_sceneNode is { IsDestroyed: false } n) SceneNode.Destroy(n);
        _sceneNode = null;
        _script = null;
    }

    /// <summary>What the start-up does once the controller is ready: ask when undecided, then set both switches.</summary>
    public static void OnInitialised(AppTrackingTransparencyController controller)
    {
        if (controller.IsAppTrackingNotDetermined())
        {
            EngineLog.Info("[ATT] Request.");
            controller.RequestTrackingAuthorization(status =>
            {
                EngineLog.Info("[ATT] Response :" + status);
                SetSwitches(status == Korvane.AppTrackingAuthorizationStatus.Authorized);
            });
            return;
        }
        bool authorised = controller.IsAppTrackingAuthorized();
        EngineLog.Info("[ATT] Authorized :" + (authorised ? "True" : "False"));
        SetSwitches(authorised);
    }

    private static void SetSwitches(bool on)
    {
        AdvertiserTrackingEnabled = on;
        if ((ServiceLocator.Instance.TryGetService<IFacebook>() as FacebookAdapterService)?.Platform is { IsInitialized: true } fb)
            fb.SetSwitches(true, true, on);
    }
}
