using System.Text.Json.Nodes;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A Facebook access token: its text, its user and what it was granted. Its text form leaves the token out.</summary>
public sealed record FacebookAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions)
{
    public bool Has(string permission)
    {
        foreach (var p in Permissions) if (p == permission) return true;
        return false;
    }

    public override string ToString() => "[AccessToken] UserId:" + UserId + ", Permissions:" + string.Join(",", Permissions);
}

public enum FacebookLoginOutcome { Success = 0, Cancelled = 1, Error = 2 }

/// <summary>The answer of an app-request dialog: cancelled, an error text, or the recipients.</summary>
public sealed record FacebookAppRequestResult(bool Cancelled, string? Error, string[] To);

/// <summary>What the Facebook adapter asks of the platform: initialisation, sign-in, Graph reads, app requests and switches.</summary>
public interface IFacebookPlatform
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    bool IsLoggedIn { get; }
    FacebookAccessToken? CurrentAccessToken { get; }
    void LogInWithReadPermissions(IReadOnlyList<string> scope, Action<FacebookLoginOutcome, string?> reply);
    void LogInWithPublishPermissions(IReadOnlyList<string> scope, Action<FacebookLoginOutcome, string?> reply);
    void LogOut();
    /// <summary>A Graph GET: the reply text, or an error text.</summary>
    void Api(string path, Action<string?, string?> reply);
    /// <summary>A Graph POST with form fields: the reply text, or an error text.</summary>
    void ApiPost(string path, JsonObject form, Action<string?, string?> reply) => reply("not supported", null);
    void AppRequest(string message, List<string>? to, List<string>? filters, List<string>? excludeIds, string? data, Action<FacebookAppRequestResult?> reply);
    void SetSwitches(bool autoLogAppEvents, bool advertiserIdCollection, bool advertiserTracking);
    void SetDataProcessingOptions(string[] options, int country, int state);
    /// <summary>Takes a token as the current one (a sign-in made elsewhere).</summary>
    void Adopt(string userId, string token);
}

/// <summary>An Apple credential: its user, identity token bytes, full name and e-mail (absent parts null).</summary>
public sealed record AppleCredential(string User, byte[] IdentityToken, AppleFullName? FullName, string? Email);

public sealed record AppleFullName(string? NamePrefix, string? GivenName, string? MiddleName, string? FamilyName, string? NameSuffix);

/// <summary>What the Apple adapter asks of the platform. Errors carry the authorization error code (1001: cancelled).</summary>
public interface IApplePlatform
{
    const int ErrorCanceled = 1001, ErrorFailed = 1004;
    bool IsSupported { get; }
    void QuickLogin(Action<AppleCredential> credential, Action<int> error);
    void LoginWithAppleId(bool includeFullName, bool includeEmail, Action<AppleCredential> credential, Action<int> error);
    void GetCredentialState(string user, Action<AppleCredentialState> state, Action<int> error);
    void SetCredentialsRevokedCallback(Action<string>? handler);
    /// <summary>Delivers replies; called once a frame by the adapter's updater.</summary>
    void Update();
}

/// <summary>
/// The fake platforms' calls to the stand-in server ("/gs/platform"). Offline every call fails at once.
/// Tokens go only into the Authorization header and never into a log.
/// </summary>
internal static class FakePlatformClient
{
    public static async Task<JsonObject?> Post(string path, JsonObject body, string? token)
    {
        if (!GameServerClient.IsOnline) return null;
        try { return await GameServerClient.PostJsonAsync("/platform" + path, body, token).OnMainThread(); }
        catch (GameServerException e) { EngineLog.Info("[SignIn] " + path + " failed: " + e.Message); return null; }
    }

    public static async Task<string?> PostText(string path, JsonObject body, string? token)
    {
        if (!GameServerClient.IsOnline) return null;
        try { return await GameServerClient.PostAsync("/platform" + path, body.ToJsonString(), token).OnMainThread(); }
        catch (GameServerException e) { EngineLog.Info("[SignIn] " + path + " failed: " + e.Message); return null; }
    }

    /// <summary>Runs a task's continuation with its result, catching what it throws.</summary>
    public static async void Then<T>(Task<T> task, Action<T> then)
    {
        T result;
        try { result = await task.OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Warning("[SignIn] " + e.GetType().Name); return; }
        then(result);
    }
}

/// <summary>
/// The fake Facebook on the stand-in server: sign-in by account name (the popup, or the name remembered from the
/// last sign-in on this machine), Graph-like reads with the issued token, app requests to friends. The account name
/// is remembered in the preferences; the token lives in memory only.
/// </summary>
public sealed class FakeFacebookPlatform : IFacebookPlatform
{
    public const string AccountNameKey = "fakeFacebookAccountName";

    /// <summary>Picks recipients for an app request without any (null: cancelled). The friend picker by default.</summary>
    public static Action<FBUser[], Action<string[]?>> PickFriends = (friends, answer) => Modal_FriendPicker.Ask(friends, answer);

    private readonly ISocialSignIn owner;
    private bool busy;

    public FakeFacebookPlatform(ISocialSignIn owner) => this.owner = owner;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => CurrentAccessToken is not null;
    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> scope, Action<FacebookLoginOutcome, string?> reply)
    {
        // Offline there is nothing to sign in to: the answer comes at once.
        if (!GameServerClient.IsOnline) { reply(FacebookLoginOutcome.Error, "offline"); return; }
        if (busy) { reply(FacebookLoginOutcome.Error, "a sign-in is under way"); return; }
        var remembered = Preferences.GetString(AccountNameKey, "");
        if (remembered.Length > 0) { SignIn(remembered, scope, reply); return; }
        busy = true;
        LocalSignIn.AskName(owner, name =>
        {
            if (string.IsNullOrWhiteSpace(name)) { busy = false; reply(FacebookLoginOutcome.Cancelled, null); return; }
            SignIn(name.Trim(), scope, reply);
        });
    }

    public void LogInWithPublishPermissions(IReadOnlyList<string> scope, Action<FacebookLoginOutcome, string?> reply) =>
        reply(IsLoggedIn ? FacebookLoginOutcome.Success : FacebookLoginOutcome.Error, IsLoggedIn ? null : "not signed in");

    private void SignIn(string name, IReadOnlyList<string> scope, Action<FacebookLoginOutcome, string?> reply)
    {
        busy = true;
        FakePlatformClient.Then(FakePlatformClient.Post("/facebook/sign-in", new JsonObject { ["name"] = name }, null), root =>
        {
            busy = false;
            if (root is null || GameServerClient.Text(root, "user_id") is not { Length: > 0 } id || GameServerClient.Text(root, "token") is not { Length: > 0 } token)
            {
                reply(FacebookLoginOutcome.Error, "the sign-in was refused");
                return;
            }
            // Only what was both asked for and granted.
            var granted = new List<string>();
            if (root["permissions"] is JsonArray perms)
                foreach (var p in perms)
                    if (p is JsonValue v && v.TryGetValue(out string? s) && Contains(scope, s)) granted.Add(s);
            CurrentAccessToken = new FacebookAccessToken(token, id, granted);
            Preferences.SetString(AccountNameKey, name);
            reply(FacebookLoginOutcome.Success, null);
        });
    }

    private static bool Contains(IReadOnlyList<string> list, string s)
    {
        foreach (var x in list) if (x == s) return true;
        return false;
    }

    public void LogOut()
    {
        CurrentAccessToken = null;
        Preferences.DeleteKey(AccountNameKey);
    }

    public void Api(string path, Action<string?, string?> reply) => ApiPost(path, new JsonObject(), reply);

    public void ApiPost(string path, JsonObject form, Action<string?, string?> reply)
    {
        if (CurrentAccessToken is not { } t) { reply("not signed in", null); return; }
        var body = new JsonObject { ["path"] = path };
        foreach (var (k, v) in form) if (k != "path") body[k] = v?.DeepClone();
        FakePlatformClient.Then(FakePlatformClient.PostText("/facebook/graph", body, t.TokenString),
            text => { if (text is null) reply("the request failed", null); else reply(null, text); });
    }

    public void AppRequest(string message, List<string>? to, List<string>? filters, List<string>? excludeIds, string? data, Action<FacebookAppRequestResult?> reply)
    {
        if (CurrentAccessToken is not { } t) { reply(new FacebookAppRequestResult(false, "not signed in", [])); return; }
        if (to is { Count: > 0 }) { Send(t, message, to, reply); return; }
        // No recipients named: the player picks among the friends.
        Api("me/friends", (error, text) =>
        {
            var friends = error is null ? FacebookAdapterService.ReadFriends(text) : null;
            if (friends is null) { reply(new FacebookAppRequestResult(false, error ?? "no friend list", [])); return; }
            var shown = new List<FBUser>();
            foreach (var f in friends) if (excludeIds is null || !excludeIds.Contains(f.Id ?? "")) shown.Add(f);
            PickFriends(shown.ToArray(), picked =>
            {
                if (picked is null || picked.Length == 0) { reply(new FacebookAppRequestResult(true, null, [])); return; }
                Send(t, message, new List<string>(picked), reply);
            });
        });
    }

    private static void Send(FacebookAccessToken t, string message, List<string> to, Action<FacebookAppRequestResult?> reply)
    {
        var ids = new JsonArray();
        foreach (var id in to) ids.Add(id);
        FakePlatformClient.Then(FakePlatformClient.Post("/facebook/app-request", new JsonObject { ["message"] = message, ["to"] = ids }, t.TokenString), root =>
        {
            if (root is null) { reply(new FacebookAppRequestResult(false, "the request failed", [])); return; }
            var sent = new List<string>();
            if (root["to"] is JsonArray a)
                foreach (var n in a) if (n is JsonValue v && v.TryGetValue(out string? s)) sent.Add(s);
            reply(new FacebookAppRequestResult(false, null, sent.ToArray()));
        });
    }

    /// <summary>The switches the adapter set last (nothing here tracks anyone; the fake only keeps them).</summary>
    public (bool AutoLog, bool AdvertiserId, bool Tracking) Switches { get; private set; }
    public (string[] Options, int Country, int State)? DataProcessing { get; private set; }

    public void SetSwitches(bool autoLogAppEvents, bool advertiserIdCollection, bool advertiserTracking) =>
        Switches = (autoLogAppEvents, advertiserIdCollection, advertiserTracking);

    public void SetDataProcessingOptions(string[] options, int country, int state) => DataProcessing = (options, country, state);

    public void Adopt(string userId, string token) =>
        CurrentAccessToken = userId.Length > 0 && token.Length > 0 ? new FacebookAccessToken(token, userId, ["public_profile", "user_friends", "email"]) : null;
}

/// <summary>
/// The fake Sign in with Apple on the stand-in server: the quick login is the account name remembered on this
/// machine, the full login the name popup (closing it is code 1001), and a revoked credential (the server's admin
/// command) is noticed when the revoked handler is set and every minute while it is.
/// </summary>
public sealed class FakeApplePlatform : IApplePlatform
{
    public const string AccountNameKey = "fakeAppleAccountName", AccountUserKey = "fakeAppleAccountUser";
    public const float RevokedCheckSeconds = 60f;

    private readonly ISocialSignIn owner;
    private readonly Queue<Action> replies = new();
    private Action<string>? revoked;
    private float sinceCheck;

    public FakeApplePlatform(ISocialSignIn owner) => this.owner = owner;

    public bool IsSupported => true;

    public void QuickLogin(Action<AppleCredential> credential, Action<int> error)
    {
        var name = Preferences.GetString(AccountNameKey, "");
        if (name.Length == 0 || !GameServerClient.IsOnline) { error(IApplePlatform.ErrorFailed); return; }
        SignIn(name, credential, error);
    }

    public void LoginWithAppleId(bool includeFullName, bool includeEmail, Action<AppleCredential> credential, Action<int> error)
    {
        if (!GameServerClient.IsOnline) { error(IApplePlatform.ErrorFailed); return; }
        LocalSignIn.AskName(owner, name =>
        {
            if (string.IsNullOrWhiteSpace(name)) { error(IApplePlatform.ErrorCanceled); return; }
            SignIn(name.Trim(), c => credential(c with { FullName = includeFullName ? c.FullName : null, Email = includeEmail ? c.Email : null }), error);
        });
    }

    private void SignIn(string name, Action<AppleCredential> credential, Action<int> error)
    {
        FakePlatformClient.Then(FakePlatformClient.Post("/apple/sign-in", new JsonObject { ["name"] = name }, null), root =>
        {
            if (root is null || GameServerClient.Text(root, "user_id") is not { Length: > 0 } id || GameServerClient.Text(root, "token") is not { Length: > 0 } token)
            {
                replies.Enqueue(() => error(IApplePlatform.ErrorFailed));
                return;
            }
            Preferences.SetString(AccountNameKey, name);
            Preferences.SetString(AccountUserKey, id);
            var family = GameServerClient.Text(root, "family_name");
            var full = new AppleFullName(null, GameServerClient.Text(root, "given_name"), null, string.IsNullOrEmpty(family) ? null : family, null);
            replies.Enqueue(() => credential(new AppleCredential(id, System.Text.Encoding.UTF8.GetBytes(token), full, GameServerClient.Text(root, "email"))));
        });
    }

    public void GetCredentialState(string user, Action<AppleCredentialState> state, Action<int> error)
    {
        FakePlatformClient.Then(FakePlatformClient.Post("/apple/state", new JsonObject { ["user_id"] = user }, null), root =>
        {
            if (root is null || root["state"] is not JsonValue v || !v.TryGetValue(out int s) || s is < 0 or > 3) replies.Enqueue(() => error(IApplePlatform.ErrorFailed));
            else replies.Enqueue(() => state((AppleCredentialState)s));
        });
    }

    public void SetCredentialsRevokedCallback(Action<string>? handler)
    {
        revoked = handler;
        sinceCheck = 0;
        if (handler is not null) CheckRevoked();
    }

    /// <summary>Asks whether the remembered credential was revoked; a revoked one reaches the handler and is forgotten.</summary>
    public void CheckRevoked()
    {
        var user = Preferences.GetString(AccountUserKey, "");
        if (revoked is null || user.Length == 0 || !GameServerClient.IsOnline) return;
        GetCredentialState(user, s =>
        {
            if (s != AppleCredentialState.Revoked || revoked is not { } handler) return;
            Preferences.DeleteKey(AccountNameKey);
            Preferences.DeleteKey(AccountUserKey);
            handler("revoked");
        }, _ => { });
    }

    public void Update()
    {
        while (replies.Count > 0) replies.Dequeue()();
        if (revoked is null) return;
        sinceCheck += Time.UnscaledDeltaTime;
        if (sinceCheck < RevokedCheckSeconds) return;
        sinceCheck = 0;
        CheckRevoked();
    }
}
