namespace Zarvo.Korvane;

// The egg features' analytics events, kept like the other events until the analytics upload reads them.
public static partial class ThinkingAnalyticsCustom
{
    public sealed record EggBankEvent(string Operation, int EggCount, bool FullReward);
    public sealed record GachaStoreHouseEvent(int TotalGrids, bool Paid, string OfferId, int Cost);

    public static readonly List<EggBankEvent> SentEggBankEvents = new();
    public static readonly List<GachaStoreHouseEvent> SentGachaStoreHouseEvents = new();

    /// <summary>"trigger" (the first egg into an empty bank) or "buy" (the bank's content bought).</summary>
    public static void TrackEventEggBank(string operation, int eggCount, bool fullReward) =>
        SentEggBankEvents.Add(new EggBankEvent(operation, eggCount, fullReward));

    public static void TrackEventGachaStoreHouse(int totalGrids, bool paid, string offerId, int cost) =>
        SentGachaStoreHouseEvents.Add(new GachaStoreHouseEvent(totalGrids, paid, offerId, cost));
}

// The egg features' steps reported through the analytics helper.
public static partial class VxAnalyticsHelper
{
    public sealed record EggStep(string Feature, string Step, string Where, string? Item);

    public static readonly List<EggStep> SentEggSteps = new();

    /// <summary>A step of the egg bank ("tap", "select", ...) with the current level's id and the item, if any.</summary>
    public static void SendEggBankEvent(string step, string levelId, string? item) => SentEggSteps.Add(new EggStep("egg_bank", step, levelId, item));

    /// <summary>A step of the season decision egg ("collect", "select") with the season id.</summary>
    public static void SendSeasonEggPickEvent(string step, string seasonId, bool goldPass, string? item) =>
        SentEggSteps.Add(new EggStep("season_egg", step, seasonId + (goldPass ? ":gold" : ""), item));
}
