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

    // Logs see the id only: names, e-mail and the raw profile stay out of them.
    public override string ToString() => "[FBUser] Id:" + Id + ".";
}

/// <summary>An Apple user of this run's sign-in.</summary>
public sealed record AppleUser(string? UserId, string? Name, string? Email)
{
    public override string ToString() => "[AppleUser] UserId:" + UserId + ".";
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
/// The fake social platforms' account-name question: a small popup asks for the account name (null: cancelled).
/// The same name is the same account on every machine. Tests answer directly.
/// </summary>
public static class LocalSignIn
{
    public static Action<ISocialSignIn, Action<string?>> AskName = (provider, answer) => Modal_CloudSignIn.Ask(provider.ProviderName, answer);
}

/// <summary>
/// Listeners of a sign-in adapter by event: the same listener twice is kept twice; a removal takes the first equal
/// one (same receiver, same operation); a dispatch calls a copy of the list, so changes made by a listener count
/// from the next dispatch.
/// </summary>
public sealed class SignInListeners(string log)
{
    private readonly Dictionary<int, List<Action>> listeners = new();

    public void Add(int e, Action listener)
    {
        if (listener is null) return;
        if (!listeners.TryGetValue(e, out var list)) listeners[e] = list = new List<Action>();
        list.Add(listener);
    }

    public void Remove(int e, Action listener)
    {
        if (listener is not null && listeners.TryGetValue(e, out var list)) list.Remove(listener);
    }

    public void Trigger(int e, string name)
    {
        if (!listeners.TryGetValue(e, out var list)) return;
        foreach (var l in list.ToArray())
        {
            if (l is null) continue;
            try { l(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { EngineLog.Exception(ex, log + " A " + name + " listener failed"); }
        }
    }
}
