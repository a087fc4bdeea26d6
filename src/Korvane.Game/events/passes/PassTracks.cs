namespace Zarvo.Korvane;

/// <summary>
/// What the big and the small pass read alike: a pass's record among the live-event records, and its two tracks of
/// rewards by stage (free, and paid with the gold coupon) beside the stages claimed on each.
/// </summary>
internal static class PassTracks
{
    /// <summary>The saved live-event record of the pass with this id; null for none (or no id).</summary>
    public static SaveData_Event? FindRecord(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var r in VxEventManager.userEventData)
            if (r.m_eventId == id) return r;
        return null;
    }

    /// <summary>
    /// Whether a configured pass in its time may be handed out: not once its record is settled, and a pass that has
    /// ended is resumed from its record, never joined.
    /// </summary>
    public static bool MayHandOut(string? id, long endStamp, long now)
    {
        var record = FindRecord(id);
        if (record is { m_eventSettlment: true }) return false;
        return record is not null || now < endStamp;
    }

    /// <summary>Files one reward of a tier: on the list of all, and on the paid or the free track.</summary>
    public static void File(VxEventReward reward, List<VxEventReward> all, List<VxEventReward> free, List<VxEventReward> pay)
    {
        all.Add(reward);
        (reward.IsHighLevel ? pay : free).Add(reward);
    }

    /// <summary>The reward of a track at a stage; null when the track has none there.</summary>
    public static VxEventReward? ByStage(List<VxEventReward> track, int stage)
    {
        foreach (var r in track) if (r.Stage == stage) return r;
        return null;
    }

    /// <summary>Whether a reward's stage is still unclaimed on its own track.</summary>
    public static bool Unclaimed(VxEventReward r, List<int> freeClaimed, List<int> paidClaimed) =>
        !(r.IsHighLevel ? paidClaimed : freeClaimed).Contains(r.Stage);

    /// <summary>The stage a pass window scrolls to: the first unclaimed stage of the owned tracks (1 when none).</summary>
    public static int FirstUnclaimedStage(List<VxEventReward> free, List<int> freeClaimed, List<VxEventReward> pay, List<int> paidClaimed, bool paidOwned)
    {
        int first = FirstUnclaimed(free, freeClaimed);
        return paidOwned ? Math.Min(first, FirstUnclaimed(pay, paidClaimed)) : first;
    }

    private static int FirstUnclaimed(List<VxEventReward> rewards, List<int> claimed)
    {
        foreach (var r in rewards) if (!claimed.Contains(r.Stage)) return r.Stage;
        return 1;
    }
}
