using System.Text.Json;
using System.Text.Json.Serialization;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

// The live-event records as the backend and the features' own configurations write them: JSON keyed by member
// name (any letter case), plain data with the defaults a new record starts with. They are untrusted until
// VxEventRecords has checked them.

/// <summary>How an event is played.</summary>
public enum VxEventType { Grinding = 0, Merge5 = 1, MergeCombo = 2, Rush_ChestRush = 3, Rush_HarvestFrenzy = 4 }

/// <summary>One reward tier: the points it is reached at and its free, paid and banknote rewards.</summary>
public sealed class LiveEventRewardTierRO
{
    public int Stage { get; set; }
    public int Point { get; set; }
    public string? NormalReward { get; set; }
    public int NormalRewardNum { get; set; }
    public string? HighLevelReward { get; set; }
    public int HighLevelRewardNum { get; set; }
    public string? BanknoteReward { get; set; }
    public int BanknoteRewardNum { get; set; }
}

public sealed class LiveEventRewardRO
{
    public int Stage { get; set; }
    public List<LiveEventRewardTierRO>? Tiers { get; set; }
}

public sealed class LiveEventGachaEntryRO
{
    public string RewardId { get; set; } = "";
    public int Weight { get; set; }
    public int Quantity { get; set; }
    public LiveEventGachaEntryRO() { }
    public LiveEventGachaEntryRO(string rewardId) => RewardId = rewardId ?? "";
    public LiveEventGachaEntryRO(string rewardId, int weight, int quantity) : this(rewardId) { Weight = weight; Quantity = quantity; }
}

/// <summary>One gacha tier of an event: the object that stands for it on the board and its rewards.</summary>
public sealed class LiveEventGachaTierRO
{
    public string BlueprintName { get; set; } = "";
    public int Cost { get; set; }
    public int MinResource { get; set; }
    public int MaxResource { get; set; }
    public int MinRewards { get; set; }
    public int MaxRewards { get; set; }
    public List<LiveEventGachaEntryRO> Items { get; set; } = new();

    public LiveEventGachaTierRO() { }

    public LiveEventGachaTierRO(string blueprintName, int cost, int minResource, int maxResource, int minRewards, int maxRewards, List<LiveEventGachaEntryRO>? items)
    {
        BlueprintName = blueprintName ?? "";
        Cost = cost; MinResource = minResource; MaxResource = maxResource; MinRewards = minRewards; MaxRewards = maxRewards;
        Items = items ?? new();
    }
}

public sealed class LiveEventGachaRO
{
    public static readonly string[] TierNames = ["small", "medium", "large", "extra_large"];
    public Dictionary<string, LiveEventGachaTierRO> GachaTierMap { get; set; } = new(StringComparer.Ordinal);

    public LiveEventGachaRO() { }
    public LiveEventGachaRO(Dictionary<string, LiveEventGachaTierRO>? map) => GachaTierMap = map ?? new(StringComparer.Ordinal);
}

public sealed class LiveEventAtlasImages
{
    public string? HomeIcon { get; set; }
    public string? LoadingImage { get; set; }
    public string? WorldMapBanner { get; set; }
    public string? TitleIcon { get; set; }
}

/// <summary>One item of an offer or a final reward.</summary>
public sealed class VxEventRewardItem
{
    public string BlueprintName { get; set; } = "";
    public int Amount { get; set; } = 1;
    public int ShowLevel { get; set; }
    public bool IsUnique { get; set; }
    public bool isInCamp { get; set; }
    public bool isInEventLevel { get; set; }
    public VxEventRewardItem() { }
    public VxEventRewardItem(string blueprintName, int amount) { BlueprintName = blueprintName ?? ""; Amount = amount; }
}

/// <summary>A timed offer of an event (the secret gift): what it holds and how often it may be bought.</summary>
public sealed class VxEventOffer
{
    public string? OfferKey { get; set; }
    public int OfferLimit { get; set; } = 1;
    public float OfferDiscount { get; set; }
    public int OfferNotificationThreshold { get; set; } = 2;
    public List<VxEventRewardItem> OfferItems { get; set; } = new();
}

/// <summary>The event's own settings: its level, art, HUD thresholds, offers and how its items earn points.</summary>
public sealed class VxEventCustomData
{
    public int shopUnlockThreshold { get; set; } = 70;
    public int ravoviduPowerThresholdVisible { get; set; } = 7;
    public int ravoviduPowerThreshold { get; set; } = 35;
    public bool displayHudBar { get; set; } = true;
    public string eventResourceId { get; set; } = "";
    public string eventResourceIconSpriteName { get; set; } = "";
    public string eventTimedOfferIconSpriteName { get; set; } = "";
    public string? levelName { get; set; }
    public string? eventAtlasName { get; set; }
    public string? eventShopTab { get; set; }
    public string? eventAnimatedIconBlueprintName { get; set; }
    public string? eventMoreInfoBlueprint { get; set; }
    public string? windLootTableKey { get; set; }
    public bool useSimplifiedTeaser { get; set; }
    public bool displayDotState { get; set; }
    public VxEventOffer? offer { get; set; }
    public VxEventOffer? seniorOffer { get; set; }
    public List<VxEventRewardItem>? finalMissionReward { get; set; }
    public string? finalMissionCreatureBlueprint { get; set; }
    public List<string>? assetBundles { get; set; }
    public string? sandboxServerUrl { get; set; }
    public string? productionServerUrl { get; set; }
    public int gachaUnlockThreshold { get; set; }
    public int gachaProgressUnlockThreshold { get; set; }
    public VxEventType eventType { get; set; }
    /// <summary>Points per game action on an object kind: blueprint name to action name ("Match", "HarvestFrom", ...) to points.</summary>
    public Dictionary<string, Dictionary<string, int>>? itemActionMap { get; set; }
}

/// <summary>The current event as the backend sends it.</summary>
public sealed class VxLiveEventResponse
{
    public string? ID { get; set; }
    public string? Name { get; set; }
    public string? Title { get; set; }
    public string? Description { get; set; }
    public string? ScretButtonTitle { get; set; }
    public long TeaserStartDateTimestamp { get; set; }
    public long StartDateTimestamp { get; set; }
    public long EndDateTimestamp { get; set; }
    public long ExtraDateTimestamp { get; set; }
    public string? GoldCouponGamixID { get; set; }
    public string? RemainderRewardsGamixID { get; set; }
    public LiveEventRewardRO? RewardData { get; set; }
    public Dictionary<int, string>? CurrencyToBlueprintNameDict { get; set; }
    public VxEventCustomData? CustomParameters { get; set; }
    public List<string>? WindowsSprites { get; set; }
    public string? TitleTipsRewardIcon { get; set; }
    public string? TitleTipsIcon { get; set; }
    public string? RoleName { get; set; }
    public LiveEventGachaRO? GachaData { get; set; }
    public int[]? RVFreeGachaTimeList { get; set; }
    public int FreeGachaMaxTimes { get; set; }
    public LiveEventAtlasImages? AtlasImages { get; set; }

    /// <summary>Start &lt; now &lt; end, in epoch seconds of the server-corrected clock.</summary>
    public bool IsDuringTheEvent(long nowSeconds) => StartDateTimestamp < nowSeconds && nowSeconds < EndDateTimestamp;
}

public sealed class VxNewEventGiftRewardData
{
    public string? GiftRewardName { get; set; }
    public int GiftRewardCount { get; set; }
}

public sealed class VxNewEventGiftData
{
    public string? PackGamixID { get; set; }
    public string? GiftTitle { get; set; }
    public string? GiftDescription { get; set; }
    public List<VxNewEventGiftRewardData>? VxNewEventGiftRewardDatas { get; set; }
    public List<string>? UINames { get; set; }
    public float Discount { get; set; }
}

public sealed class VxNewEventGiftCustomData
{
    public List<VxNewEventGiftData>? VxNewEventGiftDatas { get; set; }
}

public sealed class VxNewEventCustomData
{
    public bool displayHudBar { get; set; } = true;
    public int offerNotificationThreshold { get; set; } = 2;
    public string eventResourceIconSpriteName { get; set; } = "";
    public string eventBackdropSpriteName { get; set; } = "";
    public string? itemPointsSheet { get; set; }
    public string? offerKey { get; set; }
    public List<VxEventRewardItem>? offerItems { get; set; }
    public string? levelName { get; set; }
    public bool useSimplifiedTeaser { get; set; }
    public VxEventType eventType { get; set; }
    /// <summary>Points per game action on an object kind, as in the current event's map.</summary>
    public Dictionary<string, Dictionary<string, int>>? itemActionMap { get; set; }
}

/// <summary>A new-style event (a small pass configuration).</summary>
public sealed class VxLiveNewEventResponse
{
    public string? ID { get; set; }
    public string? Name { get; set; }
    public long StartDateTimestamp { get; set; }
    public long EndDateTimestamp { get; set; }
    public long ExtraDateTimestamp { get; set; }
    public List<LiveEventRewardTierRO>? SmallPassCheckRewardData { get; set; }
    public string? GoldCouponGamixID { get; set; }
    public string? RemainderRewardsGamixID { get; set; }
    public string? ExhibitionBlueprintName { get; set; }
    public List<string>? ExhibitionBlueprintNames { get; set; }
    public string? SmallPassCheckIconName { get; set; }
    public string? EvolutionaryChain { get; set; }
    public string? RepairItem { get; set; }
    public VxNewEventGiftCustomData? GiftCustomData { get; set; }
    public string? Title { get; set; }
    public string? Description { get; set; }
    public VxNewEventCustomData? CustomParameters { get; set; }
}

/// <summary>
/// How event records are written and read: member names in any letter case, enums by name. The big and small passes'
/// records are read and written by code generated at build time (<see cref="VxEventJsonContext"/>); any other type
/// given these options is still described by reflection.
/// </summary>
public static class VxEventJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        MaxDepth = 16,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            VxEventJsonContext.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
        Converters = { new JsonStringEnumConverter() },
    };
}

/// <summary>The pass records' JSON metadata, made by the source generator.</summary>
[JsonSerializable(typeof(VxLiveEventResponse))]
[JsonSerializable(typeof(VxLiveNewEventResponse))]
[JsonSerializable(typeof(VxEventCustomData))]
[JsonSerializable(typeof(VxNewEventCustomData))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class VxEventJsonContext : JsonSerializerContext;

#if !KORVANE_SERVER
/// <summary>
/// Reads and checks event records. A record is refused, with one plain reason, when its text is too large or too
/// deep, it is not JSON of the record's shape, it has no id, its stamps are not ordered times of this era, its tiers
/// do not climb, or a reward or item names nothing the game knows. A refused record changes nothing.
/// </summary>
public static class VxEventRecords
{
    public const int MaxTextLength = 256 * 1024, MaxDepth = 16, MaxTiers = 200;
    /// <summary>Stamps from 2000-01-01 to 2100-01-01 (seconds): anything outside is a broken or hostile record.</summary>
    public const long MinStamp = 946_684_800, MaxStamp = LiveOpsRecordCheck.LatestEndSeconds;

    public static readonly JsonSerializerOptions JsonOptions = VxEventJson.Options;

    /// <summary>Whether a reward or item name is something the game can hand out (an object kind or a resource icon).</summary>
    public static Func<string, bool> IsKnownReward = DefaultIsKnownReward;

    public static bool DefaultIsKnownReward(string name) =>
        GeneralRewardPopup.IsCurrencyIcon(name) || MatchObjectDefinition.Definitions.ContainsKey(name);

    public static VxLiveEventResponse? ParseEvent(string? text, out string error)
    {
        var r = Deserialize<VxLiveEventResponse>(text, out error);
        if (r is null) return null;
        error = Named(r.ID, CheckEvent(r));
        return error.Length == 0 ? r : null;
    }

    public static VxLiveNewEventResponse? ParseNewEvent(string? text, out string error)
    {
        var r = Deserialize<VxLiveNewEventResponse>(text, out error);
        if (r is null) return null;
        error = Named(r.ID, CheckNewEvent(r));
        return error.Length == 0 ? r : null;
    }

    // A refusal names the record it refuses.
    private static string Named(string? id, string? why) =>
        why is null ? "" : string.IsNullOrWhiteSpace(id) ? why : "record '" + id + "': " + why;

    private static T? Deserialize<T>(string? text, out string error) where T : class
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "the record is empty"; return null; }
        if (text.Length > MaxTextLength) { error = "the record is larger than " + MaxTextLength + " characters"; return null; }
        try
        {
            if (JsonSerializer.Deserialize<T>(text, JsonOptions) is { } r) return r;
            error = "the record is null";
        }
        catch (JsonException e) { error = "the record is not readable JSON (" + e.Message + ")"; }
        catch (NotSupportedException e) { error = "the record is not readable JSON (" + e.Message + ")"; }
        catch (InvalidOperationException e) { error = "the record is not readable JSON (" + e.Message + ")"; }
        return null;
    }

    /// <summary>The reason the record is refused, or null when it is sound.</summary>
    public static string? CheckEvent(VxLiveEventResponse r)
    {
        if (string.IsNullOrWhiteSpace(r.ID)) return "the record has no id";
        if (Stamps(r.TeaserStartDateTimestamp, r.StartDateTimestamp, r.EndDateTimestamp, r.ExtraDateTimestamp) is { } bad) return bad;
        if (r.RewardData?.Tiers is { } tiers && Tiers(tiers) is { } badTier) return badTier;
        var c = r.CustomParameters;
        foreach (var offer in new[] { c?.offer, c?.seniorOffer })
        {
            if (offer is null) continue;
            if (LiveOpsRecordCheck.Count("the limit of offer '" + offer.OfferKey + "'", offer.OfferLimit, 0, LiveOpsRecordCheck.MaxAmount) is { } limit) return limit;
            foreach (var item in offer.OfferItems ?? new())
            {
                if (Unknown(item?.BlueprintName) is { } u) return "an offer holds the unknown item '" + u + "'";
                if (item is not null && LiveOpsRecordCheck.Amount("the amount of offer item '" + item.BlueprintName + "'", item.Amount) is { } amount) return amount;
            }
        }
        if (c?.itemActionMap is { } map && ActionMap(map) is { } badMap) return badMap;
        if (r.GachaData?.GachaTierMap is { } gacha)
            foreach (var (name, tier) in gacha)
            {
                if (tier is null) return "the gacha tier '" + name + "' is empty";
                foreach (var item in tier.Items ?? new())
                {
                    if (Unknown(item?.RewardId) is { } u) return "the gacha tier '" + name + "' holds the unknown reward '" + u + "'";
                    if (item is not null && LiveOpsRecordCheck.Count("the quantity of gacha reward '" + item.RewardId + "'", item.Quantity, 0, LiveOpsRecordCheck.MaxAmount) is { } quantity) return quantity;
                }
            }
        return null;
    }

    public static string? CheckNewEvent(VxLiveNewEventResponse r)
    {
        if (string.IsNullOrWhiteSpace(r.ID)) return "the record has no id";
        if (Stamps(0, r.StartDateTimestamp, r.EndDateTimestamp, r.ExtraDateTimestamp) is { } bad) return bad;
        if (Tiers(r.SmallPassCheckRewardData) is { } badTier) return badTier;
        if (r.CustomParameters?.itemActionMap is { } map && ActionMap(map) is { } badMap) return badMap;
        return null;
    }

    private static string? Stamps(long teaser, long start, long end, long extra)
    {
        static bool Era(long s) => s >= MinStamp && s <= MaxStamp;
        if (!Era(start) || !Era(end)) return "the start or end stamp is not a time of this era";
        if (end <= start) return "the event ends before it starts";
        if (teaser != 0 && (!Era(teaser) || teaser > start)) return "the teaser starts after the event";
        if (extra != 0 && (!Era(extra) || extra < end)) return "the extra time ends before the event";
        return null;
    }

    /// <summary>Why a pass record cannot run: it has no reward tiers to climb (an event may run on its other parts).</summary>
    public static string? NoTiers(List<LiveEventRewardTierRO>? tiers) =>
        tiers is { Count: > 0 } ? null : "the record has no reward tiers (a tier count of 0)";

    private static string? Tiers(List<LiveEventRewardTierRO>? tiers)
    {
        if (tiers is not { Count: > 0 }) return NoTiers(tiers);
        if (tiers.Count > MaxTiers) return "the record has more than " + MaxTiers + " tiers";
        int lastStage = int.MinValue, lastPoint = 0;
        foreach (var t in tiers)
        {
            if (t is null) return "a tier is empty";
            if (t.Stage <= lastStage) return "the tier stages do not climb (stage " + t.Stage + ")";
            if (t.Point <= lastPoint) return "the tier points do not climb (stage " + t.Stage + ")";
            if (t.NormalRewardNum < 0 || t.HighLevelRewardNum < 0 || t.BanknoteRewardNum < 0) return "a tier has a negative amount (stage " + t.Stage + ")";
            foreach (int n in new[] { t.NormalRewardNum, t.HighLevelRewardNum, t.BanknoteRewardNum })
                if (LiveOpsRecordCheck.Count("a reward of the tier of stage " + t.Stage, n, 0, LiveOpsRecordCheck.MaxAmount) is { } tooMany) return tooMany;
            foreach (var name in new[] { t.NormalReward, t.HighLevelReward, t.BanknoteReward })
                if (Unknown(name) is { } u) return "the tier of stage " + t.Stage + " names the unknown reward '" + u + "'";
            lastStage = t.Stage;
            lastPoint = t.Point;
        }
        return null;
    }

    private static string? ActionMap(Dictionary<string, Dictionary<string, int>> map)
    {
        foreach (var (kind, actions) in map)
        {
            if (actions is null) return "the item '" + kind + "' has no actions";
            foreach (var (action, points) in actions)
            {
                if (!Enum.TryParse<Goals.GameActionTypeID>(action, true, out _)) return "the item '" + kind + "' names the unknown action '" + action + "'";
                if (points < 0) return "the item '" + kind + "' has negative points";
            }
        }
        return null;
    }

    // An empty name means "no reward here"; a named one must be known.
    private static string? Unknown(string? name) => string.IsNullOrEmpty(name) || IsKnownReward(name) ? null : name;
}
#endif
