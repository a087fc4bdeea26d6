using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// Sign in with Apple over a platform (the fake Apple on the stand-in server by default): quick login, then the full
/// login when that fails; the identity token and user of this run's sign-in; the persisted bound flag, dropped on a
/// failed full login, a sign-out or a revoked credential.
/// </summary>
public sealed class AppleAdapterService : StandInService, IApple
{
    public const string APPLE_BOUND_KEY = "appleBound";
    public const string UpdaterNodeName = "_zarvo_apple_adapter";

    private readonly SignInListeners listeners = new("[Apple]");
    private AppleUser? _self;
    private string? _token;
    private bool boundFallback;
    private SceneNode? m_object;
    private readonly Action<string> onRevoked;

    public IApplePlatform Platform { get; set; }

    public AppleAdapterService()
    {
        Platform = new FakeApplePlatform(this);
        onRevoked = _ => CredentialsRevoked();
    }

    public string ProviderName => "Apple";
    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    public void Initialize()
    {
        EngineLog.Info("[Apple] Initialising...");
        SetCredentialsRevoked(null);
        if (m_object is null || m_object.IsDestroyed)
        {
            m_object = new SceneNode(UpdaterNodeName);
            SceneNode.DontDestroyOnLoad(m_object);
            m_object.AddComponent<AppleAdapterServiceUpdater>().Init(Platform);
        }
        EngineLog.Info("[Apple] Init Complete");
        Trigger(AppleEvent.INIT_COMPLETE);
    }

    public override void Destroy()
    {
        if (m_object is { IsDestroyed: false } node) SceneNode.Destroy(node);
        m_object = null;
    }

    // ---- sign-in ------------------------------------------------------------------------------------------------

    public void Login(Action? success, Action<bool>? failure)
    {
        EngineLog.Info("[Apple] Login");
        Platform.QuickLogin(c => OnCredential(c, success), _ =>
            Platform.LoginWithAppleId(true, true, c => OnCredential(c, success), code =>
            {
                failure?.Invoke(code == IApplePlatform.ErrorCanceled);
                EngineLog.Error("[Apple] There was an error in Apple Adapter Service");
                SetBound(false);
                Trigger(AppleEvent.APPLE_ADAPTER_ERROR);
            }));
    }

    // The cloud settings' common sign-in: a cancel reaches the cancel callback, not the failure one.
    public void Login(Action? success, Action<bool>? failure, Action? cancel) =>
        Login(success, cancelled => { if (cancelled && cancel is not null) cancel(); else failure?.Invoke(cancelled); });

    private void OnCredential(AppleCredential c, Action? success)
    {
        _token = Encoding.UTF8.GetString(c.IdentityToken);
        _self = new AppleUser(c.User, ConcatenatedName(c.FullName), c.Email);
        EngineLog.Info(_self.ToString());
        success?.Invoke();
        EngineLog.Info("[Apple] Login Complete");
        SetBound(true);
        Trigger(AppleEvent.LOGGED_IN);
    }

    /// <summary>Prefix, given, middle, family and suffix joined by single blanks; absent parts are empty, so four blanks always.</summary>
    public static string ConcatenatedName(AppleFullName? n) =>
        (n?.NamePrefix ?? "") + " " + (n?.GivenName ?? "") + " " + (n?.MiddleName ?? "") + " " + (n?.FamilyName ?? "") + " " + (n?.NameSuffix ?? "");

    public void Logout(Action? success, Action? failure)
    {
        _ = failure;
        EngineLog.Info("[Apple] Logout");
        SetBound(false);
        Trigger(AppleEvent.LOGGED_OUT);
        success?.Invoke();
    }

    public void Logout(Action? success, Action? failure, bool silent) => Logout(success, failure);

    public void GetIdCredentialState(Action<AppleCredentialState>? success, Action? failure)
    {
        if (_self?.UserId is not { Length: > 0 } user) { failure?.Invoke(); return; }
        Platform.GetCredentialState(user, s => success?.Invoke(s), _ => failure?.Invoke());
    }

    public void SetCredentialsRevoked(Action? callback)
    {
        if (Platform.IsSupported && IsBound) Platform.SetCredentialsRevokedCallback(onRevoked);
        callback?.Invoke();
    }

    private void CredentialsRevoked()
    {
        EngineLog.Error("[Apple] Credentials have been revoked, login again");
        SetBound(false);
        Trigger(AppleEvent.CREDENTIALS_REVOKED);
    }

    public string? GetCurrentAccessToken() => _token;
    public AppleUser? GetMe() => _self;
    public bool IsBound => Store?.GetBool(APPLE_BOUND_KEY, false) ?? boundFallback;
    public bool IsSupported => Platform.IsSupported;
    public string UserId => _self?.UserId ?? "";
    public string AccessToken => _token ?? "";

    private void SetBound(bool bound)
    {
        boundFallback = bound;
        Store?.SetBool(APPLE_BOUND_KEY, bound);
    }

    /// <summary>Takes a sign-in made elsewhere as this run's; an empty one forgets it.</summary>
    public void Bind(string userId, string accessToken)
    {
        bool any = !string.IsNullOrEmpty(userId) && !string.IsNullOrEmpty(accessToken);
        _self = any ? new AppleUser(userId, null, null) : null;
        _token = any ? accessToken : null;
        SetBound(any);
    }

    public void Unbind() => Bind("", "");

    /// <summary>What a restart leaves: the bound flag without this run's sign-in (tests).</summary>
    internal void ForgetThisRun()
    {
        _self = null;
        _token = null;
    }

    public void AddListener(AppleEvent e, Action listener) => listeners.Add((int)e, listener);
    public void RemoveListener(AppleEvent e, Action listener) => listeners.Remove((int)e, listener);
    public void AddListener(SignInEvent e, Action listener) => listeners.Add((int)e, listener);
    public void RemoveListener(SignInEvent e, Action listener) => listeners.Remove((int)e, listener);
    private void Trigger(AppleEvent e) => listeners.Trigger((int)e, e.ToString());
}

/// <summary>Delivers the Apple platform's replies once a frame, on the main thread; survives scene changes.</summary>
public sealed class AppleAdapterServiceUpdater : Component
{
    public IApplePlatform? scheduler;

    public void Init(IApplePlatform adapterScheduler)
    {
        EngineLog.Info("[Apple] Init Scheduler");
        scheduler = adapterScheduler;
    }

    protected override void Update() => scheduler?.Update();
}
