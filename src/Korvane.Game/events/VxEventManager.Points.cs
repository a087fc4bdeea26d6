using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane;

/// <summary>
/// Event points: game actions on the event's items are valued by the record's item-action map, points are added
/// while the event is live, and the reward names of the tiers crossed are handed back to the caller.
/// </summary>
public static partial class VxEventManager
{
    /// <summary>Shows the points an action earned over the object (none in tests without a board).</summary>
    public static Action<DrawnObject, int> ShowPointsText = DefaultShowPointsText;

    /// <summary>The points of an action on an object kind in the current event (0 for kinds that give none).</summary>
    public static int GetActionRewardValue(GameActionTypeID action, MatchObjectDefinition? definition) =>
        definition is null ? 0 : ValueOf(eventDefinition?.vxEventCustomData.itemActionMap, action, definition.BlueprintName);

    internal static int ValueOf(Dictionary<string, Dictionary<string, int>>? map, GameActionTypeID action, string? kind)
    {
        if (map is null || string.IsNullOrEmpty(kind) || !map.TryGetValue(kind, out var actions) || actions is null) return 0;
        foreach (var (name, points) in actions)
            if (points > 0 && Enum.TryParse<GameActionTypeID>(name, true, out var a) && a == action) return points;
        return 0;
    }

    /// <summary>Events are open to the player and the current event's item-action map names the object's kind.</summary>
    public static bool IsItemEligible(DrawnObject o) =>
        AreEventsUnlockedForPlayerBefore() && eventDefinition?.vxEventCustomData.itemActionMap is { } map && map.ContainsKey(o.KindName);

    /// <summary>
    /// The action stream: while the current event is playable where the action happened and the clock is trusted, the
    /// action is valued on its object and the points are added.
    /// </summary>
    public static void OnGameAction(GameActionTypeID action, DrawnObject? target, int count, List<DrawnObject>? objects)
    {
        if (target is null || count <= 0 || eventDefinition is not { } d || ServerTimeUntrusted()) return;
        if (!IsPlayerInEventLevelAndEventIsPlayable(InLevel_UIEventHandler.CurrentLevelId)) return;
        int value = ValueOf(d.vxEventCustomData.itemActionMap, action, target.KindName);
        if (value <= 0) return;
        long total = (long)value * count;
        int points = (int)Math.Min(int.MaxValue, total);
        RecieveEventCurrency(points, 0, 0);
        VxAnalyticsHelper.SendEventScoreEvent(d.GetEventName(), action, target.KindName, points, GetEventSaveData(d).m_eventProgress);
        ShowPointsText(target, points);
    }

    /// <summary>The new-style event's stream: in the camp only, while the event is live and the clock is trusted.</summary>
    public static void OnNewEventGameAction(GameActionTypeID action, DrawnObject? target, int count, List<DrawnObject>? objects)
    {
        if (target is null || count <= 0 || newEventDefinition is not { } d || ServerTimeUntrusted()) return;
        if (!DrawnObject.InHomeArea || d.GetEventState() != EventState.Live || GetEventSaveData(d) is not { } record || record.IsEventOver()) return;
        int value = ValueOf(d.customData.itemActionMap, action, target.KindName);
        if (value <= 0) return;
        int points = (int)Math.Min(int.MaxValue, (long)value * count);
        int before = record.m_eventProgress;
        RecieveNewEventCurrency(points, 0, 0);
        SmallPassCheckManager.OnPointsEarned(before, record.m_eventProgress, target);
        if (d.GetEventProgress(record.m_eventProgress) is { } p && p.Stage < d.rewardTiers.Count) ShowPointsText(target, points);
    }

    /// <summary>
    /// Adds points to the current event while it is live (x and y are a screen position for the effect) and returns
    /// the reward names of the tiers crossed, in tier order (free reward first, then the paid one).
    /// </summary>
    public static List<string> RecieveEventCurrency(int value, float x = 0, float y = 0)
    {
        var reached = new List<string>();
        if (value <= 0 || eventDefinition is not { } d || d.GetEventState() != EventState.Live) return reached;
        var r = GetEventSaveData(d);
        int before = r.m_eventProgress;
        r.m_eventProgress = (int)Math.Min(int.MaxValue, (long)before + value);
        foreach (var t in d.rewardTiers)
            if (t.ScoreThreshold > before && t.ScoreThreshold <= r.m_eventProgress)
            {
                foreach (var reward in t.VxEventRewards) reached.Add(reward.RewardName);
                // A tier whose normal reward is an object is reported with it.
                if (MatchObjectDefinition.Definitions.TryGetValue(t.NormalReward, out var normal) && normal is not null)
                    VxAnalyticsHelper.SendEventRewardEvent(d.GetEventName(), t.Stage + 1, normal);
            }
        RefreshEventUI(r.m_eventProgress);
        PlayMeterGainSound(d);
        BigPassCheckManager.RaiseChanged();
        if (reached.Count > 0) SaveNow();
        return reached;
    }

    /// <summary>Adds points to the new-style event's record (no cap) and returns the reward names of the tiers crossed.</summary>
    public static List<string> RecieveNewEventCurrency(int points, float x = 0, float y = 0)
    {
        var reached = new List<string>();
        if (points <= 0 || newEventDefinition is not { } d || d.GetEventState() != EventState.Live || GetEventSaveData(d) is not { } r) return reached;
        int before = r.m_eventProgress;
        r.m_eventProgress = (int)Math.Min(int.MaxValue, (long)before + points);
        foreach (var t in d.rewardTiers)
            if (t.Point > before && t.Point <= r.m_eventProgress)
                foreach (var reward in t.SmallPassCheckRewards) reached.Add(reward.RewardName);
        if (reached.Count > 0) SaveNow();
        return reached;
    }

    /// <summary>The meter's gain is heard: banked points in the garden's own event, the gauge rising anywhere else.</summary>
    private static void PlayMeterGainSound(VxEventDefinition d)
    {
        if (d.GetLevelId() == Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName())
            AudioManager.Play(SoundBundleId.SFX_Bundle_ModularPointsBanked, SoundBundleMode.Random);
        else AudioManager.Play(SoundClipId.SFX_Moon_GaugeUp);
    }

    private static void DefaultShowPointsText(DrawnObject target, int points)
    {
        if (!Engine.IsRunning || target.IsDestroyed) return;
        TapFeedback.ShowCurrencyText(target.Node.Position, "+" + points.ToString(CultureInfo.InvariantCulture), CurrencyID.Emblems, 1);
    }
}
