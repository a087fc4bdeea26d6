/*
 * Turns the loosely typed properties of recorded events into records, which tests can compare by
 * value. Start swaps in a new recorder, and each list is built afresh from the current one on
 * every read, so a list read earlier does not grow.
 */
namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>The tracking wrapper's events as the older feature tests read them, from recording clients.</summary>
public static class TrackedEvents
{
    public sealed record CloneGift(string EventName, string GiftBagId, string TargetBlueprint, string TriggerPosition, string Extra1, string Extra2);
    public sealed record EggBank(string Operation, int EggCount, bool FullReward);
    public sealed record GachaStoreHouse(int TotalGrids, bool Paid, string OfferId, int Cost);

    public static RecordingAnalyticsClients Recorder { get; private set; } = new();

    /// <summary>Fresh recording clients in place of the outside analytics, consent given.</summary>
    public static RecordingAnalyticsClients Start() => Recorder = RecordingAnalyticsClients.Install();

    /// <summary>
    /// EventName is filled from trigger_type, and Extra1 and Extra2 from giftbag_reward and A_or_B.
    /// All six arguments are strings, so a swapped pair would still compile.
    /// </summary>
    public static List<CloneGift> CloneGifts => Recorder.Named(ThinkingAnalyticsCustom.EVENT_CLONEGIFT)
        .Select(e => new CloneGift((string)e["trigger_type"]!, (string)e["giftbag_id"]!, (string)e["trigger_object"]!, (string)e["trigger_position"]!,
            (string)e["giftbag_reward"]!, (string)e["A_or_B"]!)).ToList();

    /// <summary>
    /// The casts unbox to the exact type: a count sent as a long would throw here, not convert.
    /// </summary>
    public static List<EggBank> EggBanks => Recorder.Named(ThinkingAnalyticsCustom.EVENT_EGGBANK_EVENT)
        .Select(e => new EggBank((string)e["eggbank_operation"]!, (int)e["egg_count"]!, (bool)e["has_full_reward"]!)).ToList();

    public static List<GachaStoreHouse> GachaStoreHouses => Recorder.Named(ThinkingAnalyticsCustom.EVENT_GACHASTORAGE)
        .Select(e => new GachaStoreHouse((int)e["slot_num"]!, (bool)e["is_buy_gachaslot"]!, (string)e["offer_id"]!, (int)e["cost_coins"]!)).ToList();
}
