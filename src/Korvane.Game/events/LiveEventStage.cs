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
        var d = new VxEventDefinition
        {
            Id = DefaultId, Name = "Harvest Rush", Title = "Harvest Rush",
            LevelName = camp ? VxEventDefinition.CampLevelName : "Level_Event_Stage",
            EventType = camp ? 0 : VxEventDefinition.ResourceCollectionType,
            ShopUnlockThreshold = 0, GachaUnlockThreshold = 0, GachaProgressUnlockThreshold = 0,
            NormalOffer = new TimedEventOffer { OfferItems = { new("Loot_COINS_1", 1), new("Mossback_Egg", 1) } },
            SeniorOffer = new TimedEventOffer { OfferItems = { new("Loot_COINS_1", 3), new("Starmane_Egg", 1) } },
        };
        Place(d, state);
        tune?.Invoke(d);
        VxEventManager.SetEvent(d);
        return d;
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
