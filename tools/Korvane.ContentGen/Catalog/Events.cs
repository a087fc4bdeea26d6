/*
 * Composes one live event as a JSON object tree and returns it as indented text. Small local
 * functions build the repeated shapes (reward tiers, capsules, offers and merge points), and
 * SampleJson nests their results under the string keys of the event record. Everything comes from
 * constants, with the time stamps counted from SampleStart, so repeated calls give the same text.
 * Nothing is written to disk here; SamplePath only names the place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The sample live event: a week-long event played in the camp, earning points for merging pebbles and berries,
/// with five reward tiers and two timed offers. Tests, the popup gallery and the stand-in server's `--events` use
/// it; the server moves its stamps to its own start.
/// </summary>
public static class Events
{
    /// <summary>
    /// A relative path, so it resolves against whatever root the caller combines it with.
    /// </summary>
    public const string SamplePath = "content/events/sample_camp_event.json";
    /// <summary>
    /// Becomes the record's ID, so code that looks the sample up should use this constant.
    /// </summary>
    public const string SampleId = "camp_pebble_rush";

    /// <summary>2026-01-01 00:00 UTC: the sample's nominal start (the server moves it).</summary>
    public const long SampleStart = 1_767_225_600;

    /// <summary>
    /// The tree is built anew on each call. A JsonNode can have only one parent, so the helpers
    /// must return new objects; placing one cached node in two spots would throw.
    /// </summary>
    public static string SampleJson()
    {
        // Seconds in a day, the same unit as SampleStart, so stamps can be added directly.
        const long day = 86_400;
        // The first reward and count go to the Normal keys, the second pair to the HighLevel keys.
        // Tier(2, 80, ...) thus offers two Berry_3 normally and two Berry_4 at the high level.
        static JsonObject Tier(int stage, int point, string reward, int num, string paid, int paidNum) => new()
        {
            ["Stage"] = stage, ["Point"] = point, ["NormalReward"] = reward, ["NormalRewardNum"] = num,
            ["HighLevelReward"] = paid, ["HighLevelRewardNum"] = paidNum,
        };
        // Match5Any is derived as double the plain value: Actions(8) writes 8 and 16.
        static JsonObject Actions(int match) => new() { ["Match"] = match, ["Match5Any"] = match * 2 };
        static JsonObject Item(string name, int amount) => new() { ["BlueprintName"] = name, ["Amount"] = amount };
        // Differs from Item in its keys and in having a weight. The weights within each capsule
        // below add up to 100, so they read as percentages; in the small one 40 + 40 + 15 + 5
        // makes Gem_1 a 5 in 100 entry. Keep the sum when changing one.
        static JsonObject Entry(string id, int weight, int quantity) => new() { ["RewardId"] = id, ["Weight"] = weight, ["Quantity"] = quantity };
        // The size becomes the blueprint's suffix, so sizes 1 to 4 need object kinds named with
        // GachaCapsuleStem and that number. The two min and max pairs are written as given,
        // without a check of their order.
        static JsonObject Capsule(int size, int cost, int minRes, int maxRes, int minRew, int maxRew, params JsonObject[] items) => new()
        {
            ["BlueprintName"] = Objects.GachaCapsuleStem + "_" + size, ["Cost"] = cost, ["MinResource"] = minRes, ["MaxResource"] = maxRes,
            ["MinRewards"] = minRew, ["MaxRewards"] = maxRew, ["Items"] = new JsonArray(items),
        };
        // The stamps must stay in order: teaser one day before the start (1,767,139,200), end
        // seven days after it (1,767,830,400) and extra one day later still. In RewardData, Stage
        // repeats the number of Tiers by hand, so adding a tier means raising it too, with points
        // that keep climbing from 30 to 400.
        var record = new JsonObject
        {
            ["ID"] = SampleId,
            ["Name"] = "PebbleRush",
            ["Title"] = "Pebble Rush",
            ["Description"] = "Merge pebbles and berries in your camp to fill the event bar and win its rewards.",
            ["TeaserStartDateTimestamp"] = SampleStart - day,
            ["StartDateTimestamp"] = SampleStart,
            ["EndDateTimestamp"] = SampleStart + 7 * day,
            ["ExtraDateTimestamp"] = SampleStart + 8 * day,
            ["RewardData"] = new JsonObject
            {
                ["Stage"] = 5,
                ["Tiers"] = new JsonArray(
                    Tier(1, 30, "ResourceIcon_Coin", 100, "ResourceIcon_Coin", 300),
                    Tier(2, 80, "Berry_3", 2, "Berry_4", 2),
                    Tier(3, 150, "ResourceIcon_Premium", 5, "ResourceIcon_Premium", 15),
                    Tier(4, 250, "Coin_3", 3, "Coin_4", 3),
                    Tier(5, 400, "Mossback_Egg", 1, "Starmane_Egg", 1)),
            },
            // The capsule gacha: one free small capsule a day, then six for a video each after their waits.
            ["GachaData"] = new JsonObject
            {
                ["GachaTierMap"] = new JsonObject
                {
                    ["small"] = Capsule(1, 30, 10, 20, 2, 3, Entry("Pebble_1", 40, 1), Entry("Berry_1", 40, 1), Entry("Coin_1", 15, 2), Entry("Gem_1", 5, 1)),
                    ["medium"] = Capsule(2, 120, 30, 60, 3, 4, Entry("Pebble_2", 35, 1), Entry("Berry_2", 35, 1), Entry("Coin_2", 20, 1), Entry("Gem_2", 10, 1)),
                    ["large"] = Capsule(3, 400, 80, 150, 4, 5, Entry("Berry_3", 40, 1), Entry("Coin_3", 35, 1), Entry("Gem_2", 20, 2), Entry("Mossback_Egg", 5, 1)),
                    ["extra_large"] = Capsule(4, 900, 200, 400, 4, 5, Entry("Coin_3", 40, 2), Entry("Gem_2", 35, 2), Entry("Mossback_Egg", 20, 1), Entry("Starmane_Egg", 5, 1)),
                },
            },
            ["RVFreeGachaTimeList"] = new JsonArray(0, 10, 20, 60, 180, 360),
            ["FreeGachaMaxTimes"] = 1,
            ["CustomParameters"] = new JsonObject
            {
                ["levelName"] = "Level_Home",
                ["gachaUnlockThreshold"] = 1,
                ["eventType"] = 0,
                ["displayHudBar"] = true,
                ["shopUnlockThreshold"] = 0,
                ["ravoviduPowerThresholdVisible"] = 0,
                ["ravoviduPowerThreshold"] = 0,
                ["offer"] = new JsonObject { ["OfferKey"] = "pebble_rush_offer", ["OfferLimit"] = 1, ["OfferItems"] = new JsonArray(Item("Coin_3", 2), Item("Mossback_Egg", 1)) },
                ["seniorOffer"] = new JsonObject { ["OfferKey"] = "pebble_rush_offer_senior", ["OfferLimit"] = 1, ["OfferItems"] = new JsonArray(Item("Coin_4", 2), Item("Starmane_Egg", 1)) },
                ["itemActionMap"] = new JsonObject
                {
                    ["Pebble_1"] = Actions(5), ["Pebble_2"] = Actions(8), ["Pebble_3"] = Actions(12),
                    ["Berry_1"] = Actions(5), ["Berry_2"] = Actions(8), ["Berry_3"] = Actions(12),
                },
            },
        };
        // Indentation keeps the text readable and easy to compare; the serializer adds no final
        // line break, so one is appended.
        return record.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
