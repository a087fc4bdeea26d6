namespace Zarvo.Korvane;

/// <summary>
/// The player's game-server session as far as the online check needs it: the user id and when the session started
/// and expires (epoch seconds). It never connects anywhere; the social code replaces it with the real session.
/// </summary>
public sealed class GameServerSession(string userId, long createTime)
{
    public const long LifetimeSeconds = 7200;

    public string UserId { get; } = userId;
    public long CreateTime { get; } = createTime;
    public long ExpireTime => CreateTime + LifetimeSeconds;

    /// <summary>The session the service facade keeps; null before sign-in.</summary>
    public static GameServerSession? Current { get; set; }

    /// <summary>A session for a user id starting now on the engine clock.</summary>
    public static GameServerSession StartNow(string userId) => new(userId, global::Korvane.Engine.Clock.UtcNow.ToUnixTimeSeconds());
}
