using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Where a live event stands on the server-corrected clock.</summary>
public enum EventState { Countdown = 0, Live = 1, Finished = 2 }

/// <summary>One reward of a gacha tier.</summary>
public sealed class GachaTierItem
{
    public string RewardId = "";
    public GachaTierItem() { }
    public GachaTierItem(string rewardId) => RewardId = rewardId ?? "";
}

/// <summary>One gacha tier of an event: the object that stands for it on the board and its rewards.</summary>
public sealed class GachaTier
{
    public string BlueprintName = "";
    public List<GachaTierItem> Items = new();
}

/// <summary>The part of the event's server answer the HUD reads: its gacha tiers by name.</summary>
public sealed class LiveEventResponse
{
    public static readonly string[] GachaTierNames = ["small", "medium", "large", "extra_large"];
    public Dictionary<string, GachaTier> GachaData = new(StringComparer.Ordinal);
}

/// <summary>One item of a timed event offer.</summary>
public readonly record struct TimedOfferItem(string BlueprintName, int Count);

/// <summary>A timed offer of the event (the secret gift): what it holds and how often it may be bought.</summary>
public sealed class TimedEventOffer
{
    public List<TimedOfferItem> OfferItems = new();
    public int PurchaseLimit = 1;
}

/// <summary>
/// The current live event: its id and names, the level it is played in ("Level_Home" for an event played in the
/// camp), its start and end on the server-corrected clock, the HUD's unlock thresholds and its gacha tiers and offers.
/// </summary>
public sealed class VxEventDefinition
{
    public const string CampLevelName = "Level_Home";
    public const string UndefinedName = "UNDEFINED";

    /// <summary>The event types: 1 collects resources in its own level.</summary>
    public const int ResourceCollectionType = 1;

    public string Id = "";
    public string Name = "";
    /// <summary>The event's title as the player reads it.</summary>
    public string Title = "";
    public string LevelName = CampLevelName;
    public DateTime StartUtc, EndUtc;
    public int EventType;
    public bool DisplayEventBar = true;
    public bool UseSimplifiedTeaser;
    public int ShopUnlockThreshold, GachaUnlockThreshold, GachaProgressUnlockThreshold;
    /// <summary>The creature power the player must have reached once for the event to open.</summary>
    public int TortoisePowerThreshold;
    /// <summary>The progress the event bar fills toward.</summary>
    public int ProgressGoal = 100;
    public LiveEventResponse liveEventResponse = new();
    public TimedEventOffer? NormalOffer, SeniorOffer;

    public bool IsCampEvent => LevelName == CampLevelName;
    public bool DisplayEventBarOnHud => DisplayEventBar;
    public string GetID() => Id;
    public string GetEventName() => Name.Length > 0 ? Name : UndefinedName;
    public string EventName => Title.Length > 0 ? Title : GetEventName();
    public int GetShopUnlockThreshold() => ShopUnlockThreshold;
    public int GetGachaUnlockThreshold() => GachaUnlockThreshold;
    public int GetGachaProgressUnlockThreshold() => GachaProgressUnlockThreshold;

    public EventState GetEventState() => StateAt(VxDate.ServiceUtcTime);

    public EventState StateAt(DateTime now) => now < StartUtc ? EventState.Countdown : now < EndUtc ? EventState.Live : EventState.Finished;

    /// <summary>Time left until the end (zero once it has passed).</summary>
    public TimeSpan GetTimeUntilEventEnds()
    {
        var left = EndUtc - VxDate.ServiceUtcTime;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Time left until the start (zero once it has started).</summary>
    public TimeSpan GetTimeUntilEventStarts()
    {
        var left = StartUtc - VxDate.ServiceUtcTime;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
