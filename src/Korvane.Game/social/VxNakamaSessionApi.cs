using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.User;

namespace Zarvo.Korvane;

/// <summary>Where the game server is. The server key is a public id of the game, never a secret: calls are authorised by the session alone.</summary>
public sealed record ServerProfile(string ServerKey, string Host, int Port, bool IsSecure)
{
    public static ServerProfile ProductionEnv { get; } = new("korvanepublicgameid0000000000000", "127.0.0.1", 7350, false);
    public static ServerProfile ProductionTestEnv { get; } = new("korvanepublicgameid0000000000000", "127.0.0.1", 7351, false);

    public override string ToString() => (IsSecure ? "https" : "http") + "://" + Host + ":" + Port;
}

/// <summary>Where a session keeps its tokens between sign-ins. The game keeps them in memory only: nothing reaches the disk.</summary>
public interface ISessionTokenStore
{
    GameServerSession? Load();
    void Save(GameServerSession session);
    void Clear();
}

public sealed class MemorySessionTokenStore : ISessionTokenStore
{
    private GameServerSession? held;
    public GameServerSession? Load() => held;
    public void Save(GameServerSession session) => held = session;
    public void Clear() => held = null;
}

/// <summary>The signed-in account: its user as the game server keeps it.</summary>
public sealed record GameServerAccount(GameServerUser User);

/// <summary>
/// The game's connection to its game server: signs the device in (making the account on first use), keeps the
/// session and account, refreshes a session about to expire, links Facebook and Apple, and runs the account-level
/// procedures. Offline (no server set) every call ends at once in failure: no request, no wait, no error line.
/// Several may live side by side (each with its own device id, user-id service and token store); the boot's one is
/// <c>VxServices.nakamaSession</c> and publishes <see cref="GameServerSession.Current"/>.
/// </summary>
public sealed class VxNakamaSessionApi
{
    public delegate void SessionHandler(VxNakamaSessionApi api);

    public enum LinkResult { NotAuthenticated = 0, NotConnected = 1, LinkInUse = 2, Success = 3, Unknown = 4 }

    public const string KEY_SESSION_AUTH_TOKEN = "__nakama_session_auth_token";
    public const string KEY_SESSION_REFRESH_TOKEN = "__nakama_session_refresh_token";

    /// <summary>A session whose auth token expires within this many seconds is refreshed before the next call.</summary>
    public const long RefreshAheadSeconds = 120;

    /// <summary>How long a sign-in the server refused as unknown waits before its one retry.</summary>
    public static TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    private Func<string, string, Task<string?>>? rpcOverride;
    private Task<bool>? authenticating;
    private Task<GameServerSession?>? refreshing;
    private bool _sessionInited;

    public VxNakamaSessionApi(ServerProfile profile, Func<string>? deviceId = null, Func<IUserService?>? userService = null, ISessionTokenStore? tokens = null)
    {
        Profile = profile;
        DeviceId = deviceId ?? (() => ServiceLocator.Instance.TryGetService<IUserService>()?.GetUserID() ?? "");
        UserService = userService ?? (() => ServiceLocator.Instance.TryGetService<IUserService>());
        Tokens = tokens ?? new MemorySessionTokenStore();
    }

    public ServerProfile Profile { get; }

    /// <summary>The id the device signs in with: the data folder's user id, as cloud save uses it.</summary>
    public Func<string> DeviceId { get; set; }

    /// <summary>The maker's user-id service; none registered means no "set_tellimor_id".</summary>
    public Func<IUserService?> UserService { get; set; }

    public ISessionTokenStore Tokens { get; }

    /// <summary>Whether this session publishes itself as <see cref="GameServerSession.Current"/> (the boot's one does).</summary>
    public bool PublishesCurrent { get; set; } = true;

    public GameServerSession? session { get; set; }
    public GameServerAccount? account { get; set; }

    public event SessionHandler? OnAuthenticate;

    private static long Now => Clock.UtcNow.ToUnixTimeSeconds();

    /// <summary>A session that can still call (its auth token valid, or renewable with its refresh token); read without a log line.</summary>
    public bool IsLive => session is { } s && !s.IsRefreshExpired(Now);

    /// <summary>A live session with both tokens valid and the account fetched. False logs that there is none (online only).</summary>
    public bool isAuthenticated
    {
        get
        {
            bool live = session is { } s && !s.IsExpired(Now) && !s.IsRefreshExpired(Now) && account is not null;
            if (!live && GameServerClient.IsOnline) EngineLog.Warning("[Nakama] session not authenticated!");
            return live;
        }
    }

    /// <summary>
    /// Calls a server procedure with a JSON payload and answers the reply text; null when it failed or there is no
    /// live session. Tests may set their own.
    /// </summary>
    public Func<string, string, Task<string?>>? Rpc
    {
        get => rpcOverride ?? (IsLive ? RpcOrNull : null);
        set => rpcOverride = value;
    }

    public static void Log(string message) => EngineLog.Info(message);

    public void RaiseAuthenticated() => OnAuthenticate?.Invoke(this);

    // ---- authentication ----------------------------------------------------------------------------------------

    /// <summary>
    /// Signs in when there is no live session: one sign-in at a time (a second caller shares the first's), and a
    /// live session answers at once without repeating the after-sign-in steps.
    /// </summary>
    public Task<bool> Authenticate()
    {
        if (!GameServerClient.IsOnline) return Task.FromResult(false);
        if (session is { } s && !s.IsExpired(Now) && account is not null) return Task.FromResult(true);
        if (authenticating is { } running) return running;
        var task = AuthenticateOnce(true);
        authenticating = task.IsCompleted ? null : task;
        return task;
    }

    private async Task<bool> AuthenticateOnce(bool mayRetry)
    {
        try { return await AuthenticateCore(mayRetry).OnMainThread(); }
        finally { authenticating = null; }
    }

    private async Task<bool> AuthenticateCore(bool mayRetry)
    {
        // Stored tokens count only once this run signed in; an expired session is refreshed or dropped.
        if (_sessionInited && Tokens.Load() is { } stored && !stored.IsRefreshExpired(Now)) session = stored;
        if (session is { } held && (held.IsExpired(Now) || held.IsRefreshExpired(Now)))
            session = held.IsRefreshExpired(Now) ? null : await RefreshNow(held).OnMainThread();

        bool signedInNow = false;
        if (session is null)
        {
            try
            {
                var device = DeviceId();
                if (string.IsNullOrEmpty(device)) throw new GameServerException(0, "no device id");
                var reply = await GameServerClient.PostJsonAsync("/auth/device", new JsonObject { ["device_id"] = device }, null).OnMainThread();
                session = SessionOf(reply) ?? throw new GameServerException(0, "the sign-in reply does not read");
                _sessionInited = true;
                Tokens.Save(session);
                signedInNow = true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Invalidate();
                return false;
            }
        }

        try
        {
            account = await FetchAccountCore().OnMainThread();
            if (signedInNow)
            {
                if (UserService() is { } users && !await SetTellimorIdCore(users.GetUserID()).OnMainThread())
                {
                    Invalidate();
                    return false;
                }
                if (ServiceLocator.Instance.TryGetService<IFacebook>() is { } fb && fb.IsLoggedIn()) _ = LinkFacebook();
                else if (ServiceLocator.Instance.TryGetService<IApple>() is { IsBound: true }) _ = LinkApple();
                if (PublishesCurrent)
                {
                    GameServerSession.Current = session;
                    if (ServiceLocator.Instance.TryGetService<Zarvo.Framework.Services.Database.IPersistencyService>() is { } db)
                        db.SetString(GameServerClient.UserIdKey, session!.UserId, true);
                }
                EngineLog.Info("[Nakama] Signed in as " + session!.UserId + ".");
                OnAuthenticate?.Invoke(this);
            }
            return isAuthenticated;
        }
        catch (GameServerException e) when (e.Code is GameServerException.NotFound or GameServerException.Unauthenticated)
        {
            // The server no longer knows the session or the user: sign in afresh once, a little later.
            Invalidate();
            if (!mayRetry) return false;
            await Task.Delay(RetryDelay).OnMainThread();
            return await AuthenticateCore(false).OnMainThread();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning("[Nakama] The sign-in did not complete: " + e.GetType().Name);
            Invalidate();
            return false;
        }
    }

    private static GameServerSession? SessionOf(JsonObject reply)
    {
        var user = GameServerClient.Text(reply, "user_id");
        var token = GameServerClient.Text(reply, "token");
        var refresh = GameServerClient.Text(reply, "refresh_token");
        long expires = GameServerClient.Long(reply, "token_expires"), refreshExpires = GameServerClient.Long(reply, "refresh_expires");
        if (string.IsNullOrEmpty(user) || string.IsNullOrEmpty(token) || string.IsNullOrEmpty(refresh) || expires <= 0 || refreshExpires <= 0) return null;
        // Expiry is kept as a lifetime from now on this machine's clock, whatever the server's clock says.
        long serverNow = GameServerClient.Long(reply, "now") is > 0 and var n ? n : expires - GameServerSession.LifetimeSeconds;
        long now = Now;
        return new GameServerSession(user, now, now + (expires - serverNow), now + (refreshExpires - serverNow), token, refresh);
    }

    /// <summary>Trades the refresh token for a new session; null when refused. One refresh at a time.</summary>
    private Task<GameServerSession?> RefreshNow(GameServerSession held)
    {
        if (refreshing is { } running) return running;
        var task = RefreshCore(held);
        refreshing = task.IsCompleted ? null : task;
        return task;
    }

    private async Task<GameServerSession?> RefreshCore(GameServerSession held)
    {
        try
        {
            var reply = await GameServerClient.PostJsonAsync("/auth/refresh", new JsonObject { ["refresh_token"] = held.RefreshToken }, null).OnMainThread();
            if (SessionOf(reply) is not { } fresh) return null;
            if (session == held)
            {
                session = fresh;
                Tokens.Save(fresh);
                if (PublishesCurrent && GameServerSession.Current == held) GameServerSession.Current = fresh;
            }
            return fresh;
        }
        catch (GameServerException) { return null; }
        finally { refreshing = null; }
    }

    /// <summary>The session to call with: refreshed first when it is about to expire; throws when there is none.</summary>
    internal async Task<GameServerSession> LiveSession()
    {
        if (!GameServerClient.IsOnline) throw new GameServerException(0, "offline");
        if (session is not { } s || s.IsRefreshExpired(Now)) throw new GameServerException(GameServerException.Unauthenticated, "no live session");
        if (s.ExpireTime - Now > RefreshAheadSeconds) return s;
        // About to expire (or just expired): trade the refresh token first.
        if (await RefreshNow(s).OnMainThread() is { } fresh) return fresh;
        return s.IsExpired(Now) ? throw new GameServerException(GameServerException.Unauthenticated, "the session expired") : s;
    }

    /// <summary>A call of the game server's own API with the session's token.</summary>
    internal async Task<JsonObject> Call(string path, JsonObject body)
    {
        var s = await LiveSession().OnMainThread();
        return await GameServerClient.PostJsonAsync(path, body, s.AuthToken).OnMainThread();
    }

    /// <summary>A procedure call: the reply text; throws on any failure.</summary>
    internal async Task<string> CallRpc(string name, string? payload)
    {
        if (rpcOverride is { } fake) return await fake(name, payload ?? "{}").OnMainThread() ?? throw new GameServerException(0, name + " failed");
        var s = await LiveSession().OnMainThread();
        return await GameServerClient.PostAsync("/rpc/" + Uri.EscapeDataString(name), payload ?? "{}", s.AuthToken).OnMainThread();
    }

    private async Task<string?> RpcOrNull(string name, string payload)
    {
        try { return await CallRpc(name, payload).OnMainThread(); }
        catch (GameServerException e)
        {
            EngineLog.Debug("[Nakama] " + name + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Forgets the session and the account, and both tokens.</summary>
    public void Invalidate()
    {
        if (PublishesCurrent && GameServerSession.Current is { } current && current == session) GameServerSession.Current = null;
        session = null;
        account = null;
        Tokens.Clear();
    }

    private async Task<GameServerAccount> FetchAccountCore()
    {
        var reply = await Call("/account", new JsonObject()).OnMainThread();
        return reply["user"] is JsonObject u && GameServerUser.Read(u) is { } user
            ? new GameServerAccount(user)
            : throw new GameServerException(0, "the account reply does not read");
    }

    public async Task<bool> FetchAccount()
    {
        try
        {
            account = await FetchAccountCore().OnMainThread();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Invalidate();
            return false;
        }
    }

    // ---- account procedures ------------------------------------------------------------------------------------

    private async Task<bool> EnsureSignedIn() => isAuthenticated || await Authenticate().OnMainThread();

    public async Task<bool> SetTellimorId(string? tellimorId)
    {
        if (!await EnsureSignedIn().OnMainThread()) return false;
        return await SetTellimorIdCore(tellimorId).OnMainThread();
    }

    private async Task<bool> SetTellimorIdCore(string? tellimorId)
    {
        if (string.IsNullOrEmpty(tellimorId)) return false;
        try
        {
            var reply = VxNakamaFriendApi.Response.Read(await CallRpc("set_tellimor_id", new JsonObject { ["tellimor_id"] = tellimorId }.ToJsonString()).OnMainThread());
            return reply is { status_code: 1 };
        }
        catch (GameServerException) { return false; }
    }

    public Task<bool> UnlinkFacebook() => AccountProcedure("unlink_facebook");
    public Task<bool> UnlinkApple() => AccountProcedure("unlink_apple");
    public Task<bool> UpdateSocialMap() => AccountProcedure("update_social_map");
    public Task<bool> UpdateSocialMap_Apple() => AccountProcedure("update_social_map_apple");

    private async Task<bool> AccountProcedure(string name)
    {
        if (!await EnsureSignedIn().OnMainThread()) return false;
        try
        {
            return RpcResponse.Read(await CallRpc(name, null).OnMainThread()) is { status_code: 0 };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException("[Nakama] " + name, e.Message);
            return false;
        }
    }

    /// <summary>Deletes the player's account on the server; the callback hears the outcome exactly once. A deleted account signs out.</summary>
    public void DeleteUser(Action<bool>? callback) => _ = DeleteUserAsync(callback);

    private async Task DeleteUserAsync(Action<bool>? callback)
    {
        bool ok = await AccountProcedure("delete_user").OnMainThread();
        if (ok) Invalidate();
        callback?.Invoke(ok);
    }

    // ---- social links ------------------------------------------------------------------------------------------

    public async Task<LinkResult> LinkFacebook()
    {
        if (ServiceLocator.Instance.TryGetService<IFacebook>() is not { IsBound: true } fb) return LinkResult.NotConnected;
        var token = fb.GetCurrentAccessToken();
        var id = fb.GetUserId();
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(id)) return LinkResult.Unknown;
        return await Link("facebook", token, id, account?.User.FacebookId, UnlinkFacebook, UpdateSocialMap).OnMainThread();
    }

    public async Task<LinkResult> LinkApple()
    {
        if (ServiceLocator.Instance.TryGetService<IApple>() is not { IsBound: true } apple) return LinkResult.NotConnected;
        // Without this run's sign-in record there is nothing to link yet.
        if (apple.GetMe() is not { } me) return LinkResult.NotConnected;
        var token = apple.GetCurrentAccessToken();
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(me.UserId)) return LinkResult.Unknown;
        return await Link("apple", token, me.UserId, account?.User.AppleId, UnlinkApple, UpdateSocialMap_Apple).OnMainThread();
    }

    private async Task<LinkResult> Link(string provider, string token, string id, string? linkedId, Func<Task<bool>> unlink, Func<Task<bool>> updateMap)
    {
        if (account is null) return LinkResult.NotAuthenticated;
        if (linkedId == id)
        {
            _ = updateMap();
            return LinkResult.Success;
        }
        if (!string.IsNullOrEmpty(linkedId) && !await unlink().OnMainThread()) return LinkResult.Unknown;
        try
        {
            await Call("/link/" + provider, new JsonObject { ["token"] = token }).OnMainThread();
            if (account is { } a)
                account = new GameServerAccount(provider == "facebook" ? a.User with { FacebookId = id } : a.User with { AppleId = id });
            _ = updateMap();
            return LinkResult.Success;
        }
        catch (GameServerException e) when (e.Code == GameServerException.AlreadyExists) { return LinkResult.LinkInUse; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException("[Nakama] link " + provider, e.Message);
            return LinkResult.Unknown;
        }
    }
}
