using System.Globalization;
using System.Text.Json.Nodes;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The seasons of the built-in live-ops schedule: one season every 31 days from a fixed Monday (00:00 UTC): three
/// teaser days, then 28 days live; the next season's teaser starts as one ends. Each season has 30 quests numbered
/// from 1 whose unlock dates spread over its days, free and gold rewards of every kind (objects, coins, stones, gems,
/// the three boosts and portraits) and a bonus vault. The two themes take turns. The schedule offers the running
/// season and the next one; the stand-in server answers the same.
/// </summary>
public static class SeasonSchedule
{
    public static readonly DateTime Anchor = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);
    public const int TeaserDays = 3, LiveDays = 28, PeriodDays = TeaserDays + LiveDays, QuestCount = 30, BonusTargets = 20;
    public const string IdPrefix = "Season_";

    /// <summary>The artwork names of a theme, in the records' order: gold icon, free icon, HUD background, big and small picture, creature, its picture, its foreground, purchase picture.</summary>
    public static readonly string[] ArtworkParts = ["GoldIcon", "FreeIcon", "HudBg", "BigImage", "SmallImage", "Creature", "CreatureImage", "CreatureImageForeground", "PurchaseImage"];
    public static readonly string[] Themes = ["Persia", "Housekeeping"];

    public static string Artwork(int theme, int part) => "SeasonArt_" + Themes[theme] + "_" + ArtworkParts[part];

    /// <summary>The season number of a time (negative before the anchor).</summary>
    public static long PeriodAt(DateTime utcNow) => (long)Math.Floor((utcNow - Anchor).TotalDays / PeriodDays);

    private static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;

    // Quest kinds in turn: (type bits, category bits, base target). Match and Create are the camp's everyday actions.
    private static readonly (int Type, int Category, int Target)[] QuestKinds =
    [
        (16, 32, 3),    // merge anything
        (16, 32, 6),
        (2, 32, 4),     // create anything
        (16, 4, 4),     // merge life flowers
        (4, 32, 5),     // harvest anything
        (16, 1, 3),     // merge eggs
        (18, 32, 10),   // create or merge anything
        (1, 32, 3),     // activate anything
        (8, 32, 4),     // heal dead land
        (32, 32, 2),    // merge five in groups
    ];

    // Rewards of the free track, in turn: (type, id, amount).
    private static readonly (int Type, string Id, int Amount)[] FreeRewards =
    [
        (1, "Berry_2", 2), (2, "ResourceIcon_Coin", 150), (3, "ResourceIcon_Stone", 40), (1, "Coin_3", 2), (4, "ResourceIcon_Premium", 5),
        (1, "Mossback_Egg", 1), (1, "TreasureChest_1", 1), (2, "ResourceIcon_Coin", 300), (1, "Dreamflower_3", 3), (3, "ResourceIcon_Stone", 80),
    ];

    // Rewards of the gold track, in turn: boosts, portraits and better goods.
    private static readonly (int Type, string Id, int Amount)[] GoldRewards =
    [
        (5, "SeasonBoost_Speed", 5), (1, "TreasureChest_2", 1), (6, "SeasonBoost_Compass", 5), (4, "ResourceIcon_Premium", 15), (7, "SeasonBoost_Storage", 10),
        (0, "Portrait_Season_", 1), (1, "Gem_3", 1), (2, "ResourceIcon_Coin", 600), (1, "Tinkerpaw_Egg", 1), (1, "TreasureChest_3", 1),
    ];

    // What the intro and the gold pass offer show of the season: its best gold rewards.
    private static readonly string[] IntroShowcase = ["TreasureChest_3", "Gem_3", "Tinkerpaw_Egg"];

    private static readonly (int Type, int Category, int Target)[] BonusKinds = [(16, 32, 8), (2, 32, 6), (4, 32, 6), (16, 4, 5), (16, 1, 4)];

    private static readonly (int Type, string Id, int Amount)[] BonusRewards =
    [
        (1, "Coin_2", 1), (1, "Berry_3", 1), (2, "ResourceIcon_Coin", 100), (1, "Stone_Chunk_2", 1), (4, "ResourceIcon_Premium", 2),
        (1, "Dreamflower_2", 2), (3, "ResourceIcon_Stone", 30), (1, "TreasureChest_1", 1),
    ];

    private static JsonObject Reward((int Type, string Id, int Amount) r, long period) => new()
    {
        ["Id"] = r.Type == 0 ? r.Id + period.ToString(CultureInfo.InvariantCulture) : r.Id,
        ["Description"] = "",
        ["Type"] = r.Type,
        ["Amount"] = r.Amount,
    };

    /// <summary>The season of one period, as the configuration's season entry.</summary>
    public static JsonObject Entry(long period)
    {
        int theme = (int)(((period % 2) + 2) % 2);
        var teaser = Anchor.AddDays(period * PeriodDays);
        var start = teaser.AddDays(TeaserDays);
        var end = start.AddDays(LiveDays);
        string id = IdPrefix + period.ToString(CultureInfo.InvariantCulture);

        var quests = new JsonArray();
        for (int i = 0; i < QuestCount; i++)
        {
            var kind = QuestKinds[i % QuestKinds.Length];
            // Every ten quests ask a little more; the first two open at the start, the others spread over the live days.
            long unlock = Unix(start) + (long)Math.Max(0, i - 1) * LiveDays * 86400L / QuestCount;
            quests.Add(new JsonObject
            {
                ["Id"] = i + 1,
                ["Name"] = "Season/Quest/" + (i + 1).ToString(CultureInfo.InvariantCulture),
                ["Description"] = "",
                ["Type"] = kind.Type,
                ["Category"] = kind.Category,
                ["Target"] = kind.Target + i / QuestKinds.Length * kind.Target,
                ["FreeReward"] = Reward(FreeRewards[i % FreeRewards.Length], period),
                ["GoldReward"] = Reward(GoldRewards[i % GoldRewards.Length], period),
                ["FastFinishCost"] = 20 + 2 * i,
                ["FastFinishDiscountAmount"] = 0.02,
                ["FastFinishMaxDiscount"] = 0.5,
                ["UnlockTimestamp"] = unlock,
            });
        }

        var bonus = new JsonArray();
        for (int b = 0; b < BonusKinds.Length; b++)
        {
            var targets = new JsonArray();
            for (int n = 0; n < BonusTargets; n++) targets.Add(BonusKinds[b].Target + n * 2);
            bonus.Add(new JsonObject
            {
                ["Id"] = b + 1,
                ["Name"] = "Season/BonusQuest/" + (b + 1).ToString(CultureInfo.InvariantCulture),
                ["Description"] = "",
                ["Type"] = BonusKinds[b].Type,
                ["Category"] = BonusKinds[b].Category,
                ["Target"] = targets,
            });
        }
        var bonusRewards = new JsonArray();
        for (int r = 0; r < BonusRewards.Length; r++)
            bonusRewards.Add(new JsonObject { ["Id"] = r + 1, ["Reward"] = Reward(BonusRewards[r], period) });

        var intro = new JsonArray();
        for (int p = 0; p < IntroShowcase.Length; p++)
            intro.Add(new JsonObject { ["ImageBlueprint"] = IntroShowcase[p], ["Text"] = "Season/Intro/" + (p + 1).ToString(CultureInfo.InvariantCulture) });

        var entry = new JsonObject
        {
            ["Id"] = id,
            ["IsActive"] = true,
            ["Name"] = "Season/Name/" + Themes[theme],
            ["Teaser"] = Unix(teaser),
            ["Start"] = Unix(start),
            ["End"] = Unix(end),
            ["Quests"] = quests,
            ["BonusQuests"] = bonus,
            ["BonusQuestRewards"] = bonusRewards,
            ["CreaturePowerThreshold"] = 0,
            ["ActiveCreaturePowerThreshold"] = 0,
            ["BaseSpeedBoost"] = 10,
            ["BaseCompassBoost"] = 10,
            ["BaseStorageBoost"] = 10,
            ["IntroInfos"] = intro,
            ["ActivityType"] = theme,
        };
        string[] keys = ["GoldIconBlueprint", "FreeIconBlueprint", "HudBgBlueprint", "BigImageBlueprint", "SmallImageBlueprint", "SeasonCreatureBlueprint",
            "SeasonCreatureImageBlueprint", "SeasonCreatureImageBlueprintForeground", "SeasonPurchaseImageBlueprint"];
        for (int k = 0; k < keys.Length; k++) entry[keys[k]] = Artwork(theme, k);
        return entry;
    }

    /// <summary>The running season and the next one, as the configuration's "seasonpass" entries.</summary>
    public static JsonArray EntriesAt(DateTime utcNow)
    {
        long k = PeriodAt(utcNow);
        return new JsonArray(Entry(k), Entry(k + 1));
    }
}
