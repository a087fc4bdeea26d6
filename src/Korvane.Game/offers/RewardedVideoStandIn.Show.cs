namespace Zarvo.Korvane;

public static partial class RewardedVideoStandIn
{
    /// <summary>Plays a rewarded video and says whether it was watched to the end (the stand-in always succeeds, offline).</summary>
    public static Action<Action<bool>> ShowRewardedVideo = done => done(true);
}
