using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The daily refresh kinds of the rewarded-video offers that the video snowflake reads.</summary>
public enum MorningRefreshType { VideoSnowFlake = 0, VideoSnowFlakeSecret = 5 }

/// <summary>
/// What the video snowflake needs of the ads features until they land: whether a rewarded video can be shown (no
/// ad network serves the desktop, so never, unless a test says so), whether the server time can be trusted, the
/// player's paying state, the daily refresh flags, and the making of the snowflake itself. Calls that belong to the
/// ads features are recorded in <see cref="Log"/>.
/// </summary>
public static class VideoSnowFlakeStandIn
{
    public const string k_videoSnowFlake = "VideoSnowFlake_Flying_Root";

    public static readonly FeatureCallLog Log = new();

    /// <summary>A rewarded video could be shown now.</summary>
    public static Func<bool> CanShowRewardedVideo = () => false;

    /// <summary>The server time is stale (offline, or not yet fetched).</summary>
    public static Func<bool> ServerTimeIsStale = DefaultStale;

    /// <summary>Now, in UTC, as a file time.</summary>
    public static Func<long> NowFileTimeUtc = DefaultNow;

    /// <summary>The player has paid for something.</summary>
    public static Func<bool> IsPayUser = () => false;

    /// <summary>The daily refresh flags, raised by the player's daily check.</summary>
    public static readonly HashSet<MorningRefreshType> MorningFlags = new();

    /// <summary>Makes the snowflake (its drift, tap and video are the ads features'); recorded, then made when a kind exists.</summary>
    public static Func<string, DrawnObject?> CreateSnowFlake = name =>
    {
        Log.Record("Create " + name, null);
        return MatchObjectDefinition.Definitions.ContainsKey(name) ? DrawnObject.Create(name) : null;
    };

    private static bool DefaultStale()
    {
        try { return VxServices.GetTimerService() is { } t && t.IsRemoteTimeDirty(); }
        catch (Exception) { return true; }
    }

    private static long DefaultNow()
    {
        try { return VxServices.GetTimerService() is { } t ? t.UtcNow.ToFileTimeUtc() : DateTime.UtcNow.ToFileTimeUtc(); }
        catch (Exception) { return DateTime.UtcNow.ToFileTimeUtc(); }
    }

    /// <summary>The player's daily check: on a new day every morning flag goes up.</summary>
    public static void DailyCheck()
    {
        if (!VxPlayer.IsNextDay()) return;
        MorningFlags.Add(MorningRefreshType.VideoSnowFlake);
        MorningFlags.Add(MorningRefreshType.VideoSnowFlakeSecret);
    }

    /// <summary>A new snowflake day at home: flag down, counters and times back to zero.</summary>
    public static void ResetVideoSnowFlake()
    {
        MorningFlags.Remove(MorningRefreshType.VideoSnowFlake);
        VxPlayer.RVSnowFlakeCount = VxPlayer.RVSnowFlakeUnclaimedCount = 0;
        VxPlayer.RVSnowFlakeRefreshTime = VxPlayer.RVSnowFlakeWaitTime = 0;
        Preferences.SetInt("k_IsVideoRandomRefresh", 0);
    }

    /// <summary>The same for the event areas' snowflake.</summary>
    public static void ResetVideoSnowFlakeSecret()
    {
        MorningFlags.Remove(MorningRefreshType.VideoSnowFlakeSecret);
        VxPlayer.SecretRVSnowFlakeCount = VxPlayer.SecretRVSnowFlakeUnclaimedCount = 0;
        VxPlayer.SecretRVRefreshTime = VxPlayer.SecretRVWaitTime = 0;
        Preferences.SetInt("k_IsVideoRandomRefreshInSecret", 0);
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        CanShowRewardedVideo = () => false;
        ServerTimeIsStale = DefaultStale;
        NowFileTimeUtc = DefaultNow;
        IsPayUser = () => false;
        MorningFlags.Clear();
        VxPlayer.isSnowFlakeCreate = VxPlayer.IsSecretSnowFlakeCreate = false;
    }
}

public static partial class VxPlayer
{
    /// <summary>A video snowflake was made in this visit (home camp, event area); cleared when a level starts.</summary>
    public static bool isSnowFlakeCreate, IsSecretSnowFlakeCreate;
}
