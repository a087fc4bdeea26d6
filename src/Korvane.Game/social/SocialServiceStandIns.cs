using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

// Stand-ins for the social sign-in and friend services: they boot and do nothing until
// the social code lands.

public interface IFacebookCoreCCPAListenerService : IService { }

public sealed class FacebookAdapterService(params string[] readPermissions) : LocalSignIn, IFacebook
{
    public override string ProviderName => "Facebook";

    public IReadOnlyList<string> ReadPermissions { get; } = readPermissions;

    // The adapter brings its privacy listener up as a batch of its own while the game batch boots.
    public override void Start() =>
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IFacebookCoreCCPAListenerService), new FacebookCoreCCPAListenerService())], null);

    public void Initialize() { }

    public bool IsLoggedIn() => IsBound && AccessToken.Length > 0;
    public FBUser? GetMe() => IsBound ? new FBUser(SignedInName, null, SignedInName, UserId, null, null) : null;
    public FBUser? GetFriend(string id) => null;
    public FBUser[]? GetFriends() => null;
    public void AddListener(FacebookEvent e, Action listener) => AddListener((int)e, listener);
    public void RemoveListener(FacebookEvent e, Action listener) => RemoveListener((int)e, listener);
    public void UpdateFBScore() => Raise((int)FacebookEvent.SCORE_UPDATE, nameof(FacebookEvent.SCORE_UPDATE));
    public string? GetCurrentAccessToken() => AccessToken.Length > 0 ? AccessToken : null;
    public string? GetUserId() => UserId.Length > 0 ? UserId : null;
    public void RefreshFriends() { }

    // The local provider has no one to send a request to: it fails at once.
    public void SendAppRequest(string message, string[]? friendIds, string? payload, string[]? filters, string[]? excludeIds, Action<string[]>? onComplete, Action? onFail) =>
        onFail?.Invoke();
}

public sealed class FacebookCoreCCPAListenerService : StandInService, IFacebookCoreCCPAListenerService { }

public sealed class AppleAdapterService : LocalSignIn, IApple
{
    public override string ProviderName => "Apple";

    public void Initialize() { }

    public void Login(Action? success, Action<bool>? failure) => Login(success, failure, () => failure?.Invoke(true));
    public void Logout(Action? success, Action? failure) => Logout(success, failure, false);

    public void GetIdCredentialState(Action<AppleCredentialState>? success, Action? failure) =>
        success?.Invoke(IsBound ? AppleCredentialState.Authorized : AppleCredentialState.NotFound);

    public string? GetCurrentAccessToken() => AccessToken.Length > 0 ? AccessToken : null;
    public AppleUser? GetMe() => IsBound ? new AppleUser(UserId, SignedInName, null) : null;
    public void AddListener(AppleEvent e, Action listener) => AddListener((int)e, listener);
    public void RemoveListener(AppleEvent e, Action listener) => RemoveListener((int)e, listener);

    // Revoked credentials never arrive from the local provider; the continuation runs at once.
    public void SetCredentialsRevoked(Action? callback) => callback?.Invoke();
}
