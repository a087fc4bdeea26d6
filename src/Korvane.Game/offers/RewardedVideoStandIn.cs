namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for rewarded videos and the paying-player facts the video offers read, until the ad services land: every
/// answer is a switch that the game (or a test) sets. The creature-sleep video count is kept here for the day.
/// </summary>
public static partial class RewardedVideoStandIn
{
    /// <summary>Rewarded videos are switched on for the game.</summary>
    public static bool RewardedVideoEnabled = true;

    /// <summary>A video could be shown now.</summary>
    public static Func<bool> CanShowRewardedVideo = () => false;

    /// <summary>The player has paid before.</summary>
    public static Func<bool> IsPayUser = () => false;

    /// <summary>The creature-sleep videos watched today.</summary>
    public static int RavoviduSleepWatchCount;

    /// <summary>The video allowance's refresh time is up.</summary>
    public static Func<bool> IsRefreshTimeUp = () => true;

    /// <summary>The sleep room's half-way flag: a paying player got the one extra video of the day.</summary>
    public static bool SleepRoomHalfWayPay;

    /// <summary>The daily creature-sleep video allowance of paying and of non-paying players.</summary>
    public static int DailyThreshold = 3, UnpaidLimit = 3;

    /// <summary>Whether the next rewarded video is watched to its end.</summary>
    public static bool VideoSucceeds = true;

    /// <summary>The tags of the rewarded videos asked for, oldest first.</summary>
    public static readonly List<string> VideosShown = new();

    /// <summary>Shows a rewarded video for the tag and answers (tag, success) when it ends: success only when one could be shown.</summary>
    public static void ShowRewardedVideo(string tag, Action<string, bool> callback)
    {
        VideosShown.Add(tag);
        callback(tag, RewardedVideoEnabled && CanShowRewardedVideo() && VideoSucceeds);
    }

    internal static void ResetForTests()
    {
        VideoSucceeds = true;
        VideosShown.Clear();
        RewardedVideoEnabled = true;
        CanShowRewardedVideo = () => false;
        IsPayUser = () => false;
        RavoviduSleepWatchCount = 0;
        IsRefreshTimeUp = () => true;
        SleepRoomHalfWayPay = false;
        DailyThreshold = UnpaidLimit = 3;
    }
}
