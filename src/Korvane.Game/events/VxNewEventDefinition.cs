/*
 * Turns a small-pass event record into tiers and times ready for use, and answers which phase the
 * event is in and where a point total stands. The constructor copies the tiers and both stamps
 * once, while the id, name and gift members read through to the record kept beside them. The tiers
 * are not checked again here, so the record should first pass VxEventRecords.ParseNewEvent, which
 * refuses null tiers and points that do not climb. GetEventProgress and StandingAt both choose
 * their tier through TierOf, so they agree on the stage. No points are stored: the caller passes
 * its total on each call.
 */
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>A tier of a new-style event: stage, points, free and paid rewards (in that order).</summary>
public sealed class VxNewEventRewardTier
{
    public readonly int Stage, Point, NormalRewardNum, HighLevelRewardNum;
    public readonly string NormalReward, HighLevelReward;
    public int ScoreThreshold => Point;
    public readonly List<VxEventReward> SmallPassCheckRewards = new();

    public VxNewEventRewardTier(LiveEventRewardTierRO t)
    {
        Stage = t.Stage; Point = t.Point;
        NormalReward = t.NormalReward ?? ""; NormalRewardNum = t.NormalRewardNum;
        HighLevelReward = t.HighLevelReward ?? ""; HighLevelRewardNum = t.HighLevelRewardNum;
        // An empty name means no reward of that kind, so the list holds at most two entries, free
        // before paid; the last argument is true for the paid one.
        if (NormalReward.Length > 0) SmallPassCheckRewards.Add(new VxEventReward(Stage, Point, NormalReward, NormalRewardNum, false));
        if (HighLevelReward.Length > 0) SmallPassCheckRewards.Add(new VxEventReward(Stage, Point, HighLevelReward, HighLevelRewardNum, true));
    }
}

/// <summary>Where the points of a new-style event stand.</summary>
public sealed class VxNewEventProgress
{
    public int Stage, PointsInCurrentTier, CurrentPoint;
    public List<VxEventReward> RewardList = new();
    /// <summary>
    /// Both numbers count from the event's first point, not from the previous threshold: 20 points
    /// towards a threshold of 30 give about 0.67, even when the tier before it ended at 10.
    /// </summary>
    public float RelativeProgressInCurrentTier => PointsInCurrentTier > 0 ? CurrentPoint / (float)PointsInCurrentTier : 0f;
}

/// <summary>A new-style event (the small pass), built from its checked record.</summary>
public sealed class VxNewEventDefinition
{
    public readonly VxLiveNewEventResponse liveNewEventResponse;
    public readonly VxNewEventCustomData customData;
    public readonly List<VxNewEventRewardTier> rewardTiers = new();
    public readonly DateTime StartUtc, EndUtc;

    public VxNewEventDefinition(VxLiveNewEventResponse response)
    {
        liveNewEventResponse = response ?? new VxLiveNewEventResponse();
        // The default is also written back into the record, so customData and the record's
        // CustomParameters are one object.
        customData = liveNewEventResponse.CustomParameters ??= new VxNewEventCustomData();
        foreach (var t in liveNewEventResponse.SmallPassCheckRewardData ?? new()) rewardTiers.Add(new VxNewEventRewardTier(t));
        StartUtc = VxDate.FromUnixTime(liveNewEventResponse.StartDateTimestamp);
        EndUtc = VxDate.FromUnixTime(liveNewEventResponse.EndDateTimestamp);
        // A static setting, not part of this event: constructing a definition sets it to three
        // hours for all its readers.
        VxGachaManager.gachaUnlockPeriod = TimeSpan.FromHours(3);
    }

    public string GetID() => liveNewEventResponse.ID ?? "";
    public string GetEventName() => string.IsNullOrEmpty(liveNewEventResponse.Name) ? VxEventDefinition.UndefinedName : liveNewEventResponse.Name;
    public string EventName => GetLocalizedName();
    public string GetLocalizedName() => string.IsNullOrEmpty(liveNewEventResponse.Title) ? GetEventName() : ScriptLocalization.GetOrTerm(liveNewEventResponse.Title);
    public string GetLocalizedDescription() => ScriptLocalization.GetOrTerm(liveNewEventResponse.Description ?? "");
    /// <summary>
    /// A missing level name stands for the camp, so IsCampEvent is true for it as well.
    /// </summary>
    public string LevelName => string.IsNullOrEmpty(customData.levelName) ? VxEventDefinition.CampLevelName : customData.levelName;
    public bool IsCampEvent => LevelName == VxEventDefinition.CampLevelName;
    public bool UseSimplifiedTeaser => customData.useSimplifiedTeaser;
    public VxEventType GetEventType() => customData.eventType;
    public string? RepairItem => liveNewEventResponse.RepairItem;
    public string? GoldCouponGamixID => liveNewEventResponse.GoldCouponGamixID;
    public string? RemainderRewardsGamixID => liveNewEventResponse.RemainderRewardsGamixID;
    public string? ExhibitionBlueprintName => liveNewEventResponse.ExhibitionBlueprintName;
    public List<string>? ExhibitionBlueprintNames => liveNewEventResponse.ExhibitionBlueprintNames;
    public string? SmallPassCheckIconName => liveNewEventResponse.SmallPassCheckIconName;
    public List<VxNewEventGiftData>? vxNewEventGiftData => liveNewEventResponse.GiftCustomData?.VxNewEventGiftDatas;
    public string SmallPassCheckShowFirstReward => GetID() + "_ShowFirstReward";
    public string IsShowBuyGoldCoupon => GetID() + "_ShowBuyGoldCoupon";

    public EventState GetEventState() => StateAt(VxDate.ServiceUtcTime);
    /// <summary>
    /// The start instant already counts as Live and the end instant as Finished; the record's extra
    /// time plays no part.
    /// </summary>
    public EventState StateAt(DateTime now) => now < StartUtc ? EventState.Countdown : now < EndUtc ? EventState.Live : EventState.Finished;

    public TimeSpan GetTimeUntilEventEnds()
    {
        // Before the start, this also includes the wait until the event begins.
        var left = EndUtc - VxDate.ServiceUtcTime;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>
    /// The stage the points stand in; none without tiers. Reaching a threshold makes the next stage current; past the
    /// last threshold the points count as that threshold and the stage is one past the last.
    /// </summary>
    public VxNewEventProgress? GetEventProgress(int points)
    {
        if (TierOf(points) is not { } at) return null;
        var p = new VxNewEventProgress
        {
            Stage = at.Stage + (points > at.Point ? 1 : 0),
            PointsInCurrentTier = at.Point,
            CurrentPoint = Math.Min(points, at.Point),
        };
        // The entries go into the progress's own list, so a caller adding or removing some leaves
        // the tier's list unchanged.
        p.RewardList.AddRange(at.SmallPassCheckRewards);
        return p;
    }

    /// <summary>
    /// The stage and the points in it, as <see cref="GetEventProgress"/> gives them, without making the progress and its
    /// reward list (what a frame reads): (1, 0) without tiers.
    /// </summary>
    public (int Stage, int Points) StandingAt(int points) =>
        TierOf(points) is { } at ? (at.Stage + (points > at.Point ? 1 : 0), Math.Min(points, at.Point)) : (1, 0);

    private VxNewEventRewardTier? TierOf(int points)
    {
        if (rewardTiers.Count == 0) return null;
        var at = rewardTiers[^1];
        foreach (var t in rewardTiers)
        {
            at = t;
            // Thresholds climb, so the first one above the total marks the current tier. With
            // stages 1, 2, 3 at 10, 30, 60 points, a total of 10 gives stage 2 and 60 gives stage
            // 3; 61 also picks the third tier, and the callers add one to report stage 4. The
            // stage test ends the walk on the last tier when stages number from 1 without gaps.
            if (t.Point > points || t.Stage == rewardTiers.Count) break;
        }
        return at;
    }
}
