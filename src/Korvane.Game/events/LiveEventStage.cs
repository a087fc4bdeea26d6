using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Puts a live event on stage for tests and the popup gallery: counting down, live or finished, in the camp or in a
/// level of its own, with the clock trusted or not. Moving the event between states only moves its start and end
/// around the server-corrected now; its record stays.
/// </summary>
public static class LiveEventStage
{
    public const string DefaultId = "stage_event";
    public static readonly TimeSpan Span = TimeSpan.FromHours(2);

    /// <summary>A new current event in <paramref name="state"/>; <paramref name="tune"/> adjusts it before it is set.</summary>
    public static VxEventDefinition Set(EventState state, bool camp = true, Action<VxEventDefinition>? tune = null)
    {
        var d = new VxEventDefinition(new VxLiveEventResponse
        {
            ID = DefaultId, Name = "Harvest Rush", Title = "Harvest Rush",
            CustomParameters = new VxEventCustomData
            {
                levelName = camp ? VxEventDefinition.CampLevelName : "Level_Event_Stage",
                eventType = camp ? VxEventType.Grinding : VxEventType.Merge5,
                shopUnlockThreshold = 0, gachaUnlockThreshold = 0, gachaProgressUnlockThreshold = 0, ravoviduPowerThreshold = 0,
                offer = new VxEventOffer { OfferItems = { new(LootTable.k_Loot_COINS_1, 1), new("Mossback_Egg", 1) } },
                seniorOffer = new VxEventOffer { OfferItems = { new(LootTable.k_Loot_COINS_1, 3), new("Starmane_Egg", 1) } },
            },
            RewardData = new LiveEventRewardRO
            {
                Tiers =
                [
                    new() { Stage = 1, Point = 20, NormalReward = "ResourceIcon_Coin", NormalRewardNum = 50 },
                    new() { Stage = 2, Point = 50, NormalReward = "ResourceIcon_Premium", NormalRewardNum = 5 },
                    new() { Stage = 3, Point = 100, NormalReward = "ResourceIcon_Stone", NormalRewardNum = 3 },
                ],
            },
        });
        Place(d, state);
        tune?.Invoke(d);
        VxEventManager.SetEvent(d);
        return d;
    }

    public const string SampleFile = "sample_camp_event.json";

    /// <summary>
    /// The content's sample camp event (content/events) installed as the server would send it, its stamps moved so
    /// it stands in <paramref name="state"/>; none (reported) when the file is missing or its record is refused.
    /// </summary>
    public static VxEventDefinition? SetSample(EventState state)
    {
        var path = Path.Combine(AppPaths.ContentRoot, "events", SampleFile);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GuiManager.ErrorMessage("The sample live event could not be read from " + path + ": " + e.Message);
            return null;
        }
        if (VxEventRecords.ParseEvent(text, out var error) is not { } record)
        {
            GuiManager.ErrorMessage("The sample live event was refused: " + error);
            return null;
        }
        Place(record, state);
        return VxEventManager.OnEventSuccess(record) ? VxEventManager.eventDefinition : null;
    }

    /// <summary>Moves the current event to <paramref name="state"/> (nothing without one).</summary>
    public static void Move(EventState state)
    {
        if (VxEventManager.eventDefinition is { } d) Place(d, state);
    }

    /// <summary>Whether server time is trusted; untrusted for long means for more than a minute.</summary>
    public static void SetClock(bool trusted, bool untrustedForLong = false)
    {
        VxEventManager.ServerTimeUntrusted = () => !trusted;
        VxEventManager.ServerTimeUntrustedForLong = () => !trusted && untrustedForLong;
        VxEventManager.NetworkReachable = () => trusted;
        VxEventManager.ServerClockKnown = () => trusted;
    }

    /// <summary>Moves a record's stamps so that it stands in <paramref name="state"/> around the server-corrected now.</summary>
    public static void Place(VxLiveEventResponse r, EventState state)
    {
        long now = VxDate.ServiceUtcStamp;
        long span = (long)Span.TotalSeconds;
        (r.StartDateTimestamp, r.EndDateTimestamp) = state switch
        {
            EventState.Countdown => (now + span, now + 2 * span),
            EventState.Live => (now - span, now + span),
            _ => (now - 2 * span, now - span),
        };
        r.TeaserStartDateTimestamp = 0;
        r.ExtraDateTimestamp = 0;
    }

    /// <summary>No event any more (the records stay).</summary>
    public static void Clear() => VxEventManager.SetEvent(null);

    private static void Place(VxEventDefinition d, EventState state)
    {
        var now = VxDate.ServiceUtcTime;
        (d.StartUtc, d.EndUtc) = state switch
        {
            EventState.Countdown => (now + Span, now + Span + Span),
            EventState.Live => (now - Span, now + Span),
            _ => (now - Span - Span, now - Span),
        };
    }
}
