namespace Zarvo.Korvane;

/// <summary>
/// One signed-in session of the game server: the account's user id, when the session started and when its auth
/// and refresh tokens expire (epoch seconds), and the two tokens themselves, which live in memory only and never
/// reach a log. The online check, cloud save and game-event tracking read the boot session's <see cref="Current"/>.
/// </summary>
public sealed class GameServerSession
{
    public const long LifetimeSeconds = 7200;

    public GameServerSession(string userId, long createTime, long expireTime = 0, long refreshExpireTime = 0, string authToken = "", string refreshToken = "")
    {
        UserId = userId;
        CreateTime = createTime;
        ExpireTime = expireTime > 0 ? expireTime : createTime + LifetimeSeconds;
        RefreshExpireTime = refreshExpireTime > 0 ? refreshExpireTime : ExpireTime;
        AuthToken = authToken;
        RefreshToken = refreshToken;
    }

    public string UserId { get; }
    public long CreateTime { get; }

    /// <summary>When the auth token expires.</summary>
    public long ExpireTime { get; }

    /// <summary>When the refresh token expires.</summary>
    public long RefreshExpireTime { get; }

    internal string AuthToken { get; }
    internal string RefreshToken { get; }

    public bool IsExpired(long now) => now >= ExpireTime;
    public bool IsRefreshExpired(long now) => now >= RefreshExpireTime;

    /// <summary>The boot session's current session; null while it is signed out.</summary>
    public static GameServerSession? Current { get; set; }

    /// <summary>A session for a user id starting now on the engine clock.</summary>
    public static GameServerSession StartNow(string userId) => new(userId, global::Korvane.Engine.Clock.UtcNow.ToUnixTimeSeconds());

    /// <summary>Never shows a token.</summary>
    public override string ToString() => "GameServerSession(" + UserId + ", expires " + ExpireTime + ")";
}
