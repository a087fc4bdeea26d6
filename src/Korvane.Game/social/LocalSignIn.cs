using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>What a sign-in provider reports to its listeners.</summary>
public enum SignInEvent { LOGGED_IN = 0, LOGGED_OUT = 1 }

/// <summary>
/// A sign-in provider as the game sees it: bound to an account or not, with that account's id and access token,
/// sign-in and sign-out with their callbacks, and listeners for both.
/// </summary>
public interface ISocialSignIn
{
    /// <summary>"Facebook" or "Apple": the provider name the game server knows.</summary>
    string ProviderName { get; }
    bool IsBound { get; }
    bool IsSupported { get; }
    string UserId { get; }
    string AccessToken { get; }
    void Bind(string userId, string accessToken);
    void Unbind();

    /// <summary>Signs in: success, failure (true when the player cancelled) or cancel; a success also reaches the listeners.</summary>
    void Login(Action? success, Action<bool>? failure, Action? cancel);

    /// <summary>Signs out; the listeners hear of it unless <paramref name="silent"/>.</summary>
    void Logout(Action? success, Action? failure, bool silent);

    void AddListener(SignInEvent e, Action listener);
    void RemoveListener(SignInEvent e, Action listener);
}

public enum FacebookEvent { LOGGED_IN = 0, LOGGED_OUT = 1, SCORE_UPDATE = 2, INIT_COMPLETE = 3, FACEBOOK_PROVIDER_ERROR = 4 }

public enum AppleEvent { LOGGED_IN = 0, LOGGED_OUT = 1, INIT_COMPLETE = 2, APPLE_ADAPTER_ERROR = 3, CREDENTIALS_REVOKED = 4 }

/// <summary>The state of an Apple credential as the platform reports it.</summary>
public enum AppleCredentialState { Revoked = 0, Authorized = 1, NotFound = 2, Transferred = 3 }

/// <summary>A Facebook user; absent fields are null.</summary>
public sealed record FBUser(string? FirstName, string? PictureUrl, string? Name, string? Id, string? RawData, string? Email)
{
    /// <summary>Whether this is the user of the current access token.</summary>
    public bool IsSelf => Id is not null && ServiceLocator.Instance.TryGetService<IFacebook>()?.GetUserId() == Id;

    public override string ToString() => "[FBUser] FirstName:" + FirstName + ", Id:" + Id + ", Email:" + Email + ", RawData:" + RawData + ".";
}

/// <summary>An Apple user of this run's sign-in.</summary>
public sealed record AppleUser(string? UserId, string? Name, string? Email)
{
    public override string ToString() => "[AppleUser] Name:" + Name + ", UserId:" + UserId + ", Email:" + Email + ".";
}

/// <summary>Facebook sign-in as the game uses it.</summary>
public interface IFacebook : IService, ISocialSignIn
{
    void Initialize();
    bool IsLoggedIn();
    FBUser? GetMe();
    FBUser? GetFriend(string id);
    FBUser[]? GetFriends();
    void AddListener(FacebookEvent e, Action listener);
    void RemoveListener(FacebookEvent e, Action listener);
    void UpdateFBScore();
    string? GetCurrentAccessToken();
    string? GetUserId();
    void RefreshFriends();
    void SendAppRequest(string message, string[]? friendIds, string? payload, string[]? filters, string[]? excludeIds, Action<string[]>? onComplete, Action? onFail);
}

/// <summary>Sign in with Apple as the game uses it.</summary>
public interface IApple : IService, ISocialSignIn
{
    void Initialize();
    void Login(Action? success, Action<bool>? failure);
    void Logout(Action? success, Action? failure);
    void GetIdCredentialState(Action<AppleCredentialState>? success, Action? failure);
    string? GetCurrentAccessToken();
    AppleUser? GetMe();
    void AddListener(AppleEvent e, Action listener);
    void RemoveListener(AppleEvent e, Action listener);
    void SetCredentialsRevoked(Action? callback);
}

/// <summary>
/// A local sign-in provider: a small popup asks for a name, and the game server's test identity call turns it into
/// a provider user id and a fresh token, so two machines that use the same name share one account. The bound
/// account lives in memory only and its token never reaches a log. Offline there is nothing to sign in to.
/// </summary>
public abstract class LocalSignIn : StandInService, ISocialSignIn
{
    /// <summary>Asks the player for a name (null: cancelled). The popup by default; tests answer directly.</summary>
    public static Action<ISocialSignIn, Action<string?>> AskName = (provider, answer) => Modal_CloudSignIn.Ask(provider.ProviderName, answer);

    private readonly Dictionary<int, List<Action>> listeners = new();
    private bool signingIn;

    public abstract string ProviderName { get; }
    public bool IsBound => UserId.Length > 0;
    public virtual bool IsSupported => true;
    public string UserId { get; private set; } = "";
    public string AccessToken { get; private set; } = "";

    public void Bind(string userId, string accessToken)
    {
        UserId = userId ?? "";
        AccessToken = accessToken ?? "";
    }

    public void Unbind() => Bind("", "");

    public void Login(Action? success, Action<bool>? failure, Action? cancel)
    {
        if (!BackendEndpoints.IsOnline || signingIn)
        {
            failure?.Invoke(false);
            return;
        }
        signingIn = true;
        AskName(this, name =>
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                signingIn = false;
                cancel?.Invoke();
                return;
            }
            _ = SignInAsync(name.Trim(), success, failure);
        });
    }

    private async Task SignInAsync(string name, Action? success, Action<bool>? failure)
    {
        (string UserId, string Token)? identity = null;
        try { identity = await GameServerClient.TestIdentityAsync(ProviderName, name).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Warning("[SignIn] " + ProviderName + " sign-in failed: " + e.GetType().Name); }
        signingIn = false;
        if (identity is not { } id)
        {
            EngineLog.Info("[SignIn] " + ProviderName + " sign-in was refused.");
            failure?.Invoke(false);
            return;
        }
        Bind(id.UserId, id.Token);
        SignedInName = name;
        EngineLog.Info("[SignIn] Signed in with " + ProviderName + " as " + id.UserId + ".");
        success?.Invoke();
        Raise(SignInEvent.LOGGED_IN);
    }

    public void Logout(Action? success, Action? failure, bool silent)
    {
        _ = failure;
        bool was = IsBound;
        Unbind();
        success?.Invoke();
        if (was && !silent) Raise(SignInEvent.LOGGED_OUT);
    }

    /// <summary>The name the player signed in with in this run; empty before.</summary>
    protected string SignedInName { get; private set; } = "";

    public void AddListener(SignInEvent e, Action listener) => AddListener((int)e, listener);
    public void RemoveListener(SignInEvent e, Action listener) => RemoveListener((int)e, listener);

    /// <summary>Adds a listener; the same one twice is kept twice.</summary>
    protected void AddListener(int e, Action listener)
    {
        if (listener is null) return;
        if (!listeners.TryGetValue(e, out var list)) listeners[e] = list = new List<Action>();
        list.Add(listener);
    }

    /// <summary>Removes the first listener equal to this one (same receiver, same operation).</summary>
    protected void RemoveListener(int e, Action listener)
    {
        if (listener is not null && listeners.TryGetValue(e, out var list)) list.Remove(listener);
    }

    protected void Raise(SignInEvent e) => Raise((int)e, e.ToString());

    protected void Raise(int e, string name)
    {
        if (!listeners.TryGetValue(e, out var list)) return;
        foreach (var l in list.ToArray())
        {
            try { l(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { EngineLog.Exception(ex, "[SignIn] A " + name + " listener failed"); }
        }
    }
}
