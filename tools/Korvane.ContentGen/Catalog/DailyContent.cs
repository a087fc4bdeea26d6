using System.Globalization;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The ship orders of the camp (the order table, the reward and bonus loot it pays from, and the ship itself) and the
/// camp's daily tasks (five chains drawn from each day and the fifteen big rewards of the cycle).
/// </summary>
public static class DailyContent
{
    public const string ShipKind = "Zari_Ship";

    public static readonly TableLayout Orders = new("_Data_DailyQuests", new[]
    {
        "Quest_ID", "Star_Range", "Weight", "Requested_Item", "Requested_Count", "Reward_Loot", "Reward_Count", "Bonus_Chance", "Bonus_Loot", "Bonus_Count",
    });

    /// <summary>One order: who gets it (stars from, to excluded), how likely, what it asks and what it pays.</summary>
    public sealed record Order(string Id, int StarsFrom, int StarsTo, int Weight, string Requested, string Count, string Reward, int RewardCount,
        double BonusChance, string Bonus, int BonusCount);

    /// <summary>The last band runs to this star total: nobody reaches it.</summary>
    public const int StarCap = 100000;

    /// <summary>Star bands every player passes through; each has at least four orders of positive weight.</summary>
    public static readonly (int From, int To)[] Bands = { (0, 4), (4, 10), (10, StarCap) };

    public static readonly LootTableDef[] LootTables =
    {
        new("Loot_DailyQuest_Reward_Low", "Coin_1", ("Dreamflower_2", 0.3), ("Pebble_2", 0.3), ("Satchel_1", 0.2)),
        new("Loot_DailyQuest_Reward_Mid", "Coin_2", ("Satchel_1", 0.3), ("Stone_Chunk_2", 0.2), ("Gem_1", 0.1)),
        new("Loot_DailyQuest_Reward_High", "Coin_3", ("Satchel_2", 0.3), ("Gem_1", 0.2), ("Stone_Chunk_3", 0.1)),
        new("Loot_DailyQuest_Bonus_Low", "Gem_1", ("Satchel_1", 0.4)),
        new("Loot_DailyQuest_Bonus_Mid", "Gem_1", ("Satchel_2", 0.4), ("Coin_3", 0.2)),
        new("Loot_DailyQuest_Bonus_High", "Gem_2", ("Satchel_3", 0.4), ("Coin_4", 0.2)),
    };

    public static readonly Order[] All =
    {
        new("DQ_Sprouts", 0, 4, 30, "Dreamflower_1", "3,5", "Loot_DailyQuest_Reward_Low", 2, 0.25, "Loot_DailyQuest_Bonus_Low", 1),
        new("DQ_Twinleaf", 0, 4, 20, "Dreamflower_2", "2,3", "Loot_DailyQuest_Reward_Low", 2, 0.3, "Loot_DailyQuest_Bonus_Low", 1),
        new("DQ_Twigs", 0, 4, 30, "Bramble_1", "3,5", "Loot_DailyQuest_Reward_Low", 2, 0.25, "Loot_DailyQuest_Bonus_Low", 1),
        new("DQ_Pebbles", 0, 4, 25, "Pebble_1", "3,5", "Loot_DailyQuest_Reward_Low", 2, 0.25, "Loot_DailyQuest_Bonus_Low", 1),
        new("DQ_Berries", 0, 4, 15, "Berry_1", "2,4", "Loot_DailyQuest_Reward_Low", 3, 0.3, "Loot_DailyQuest_Bonus_Low", 1),
        new("DQ_Sunpetals", 4, 10, 25, "Dreamflower_3", "2,3", "Loot_DailyQuest_Reward_Mid", 2, 0.25, "Loot_DailyQuest_Bonus_Mid", 1),
        new("DQ_Shrubs", 4, 10, 25, "Bramble_2", "2,4", "Loot_DailyQuest_Reward_Mid", 2, 0.25, "Loot_DailyQuest_Bonus_Mid", 1),
        new("DQ_Stones", 4, 10, 25, "Pebble_2", "2,4", "Loot_DailyQuest_Reward_Mid", 2, 0.25, "Loot_DailyQuest_Bonus_Mid", 1),
        new("DQ_Plums", 4, 10, 15, "Berry_2", "2,3", "Loot_DailyQuest_Reward_Mid", 2, 0.3, "Loot_DailyQuest_Bonus_Mid", 1),
        new("DQ_Bricks", 4, 10, 10, "Stone_Chunk_1", "2,3", "Loot_DailyQuest_Reward_Mid", 3, 0.35, "Loot_DailyQuest_Bonus_Mid", 1),
        new("DQ_Glowcups", 10, StarCap, 20, "Dreamflower_4", "1,2", "Loot_DailyQuest_Reward_High", 2, 0.25, "Loot_DailyQuest_Bonus_High", 1),
        new("DQ_BerryBushes", 10, StarCap, 25, "Bramble_3", "2,3", "Loot_DailyQuest_Reward_High", 2, 0.25, "Loot_DailyQuest_Bonus_High", 1),
        new("DQ_Boulders", 10, StarCap, 25, "Pebble_3", "2,3", "Loot_DailyQuest_Reward_High", 2, 0.25, "Loot_DailyQuest_Bonus_High", 1),
        new("DQ_Fruit", 10, StarCap, 15, "Berry_3", "2,3", "Loot_DailyQuest_Reward_High", 2, 0.3, "Loot_DailyQuest_Bonus_High", 1),
        new("DQ_Blocks", 10, StarCap, 15, "Stone_Chunk_2", "1,2", "Loot_DailyQuest_Reward_High", 3, 0.35, "Loot_DailyQuest_Bonus_High", 2),
    };

    public static IEnumerable<string[]> OrderRows() => All.Select(o => new[]
    {
        o.Id, I(o.StarsFrom) + "," + I(o.StarsTo), I(o.Weight), o.Requested, o.Count, o.Reward, I(o.RewardCount),
        Generator.Number(o.BonusChance), o.Bonus, I(o.BonusCount),
    });

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ship: a fixed camp object that is tapped for the orders.</summary>
    internal static void AddShip(Action<string, string, Row> add, Func<string, Row, Row> named)
    {
        var ship = named(ShipKind, new Row(C.Width));
        ship.Set(C.ItemLevel, 1).Set(C.Rarity, "Rare").Set(C.Saves, true).Set(C.Selectable, true).Set(C.DisallowAsBlueprintLoot, true)
            .Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true).Set(C.Categories, "NotInEvents")
            .Set(C.BaseSellValue, -1).Set(C.EventBaseSellValue, -1).Set(C.CustomTapOperation, "CustomCall_OnTapZariShip");
        add(ShipKind, "Zari's Ship", ship);
    }

    // ------------------------------------------------------------------ daily tasks

    /// <summary>A daily task of the camp: its chain (A to E, S for the day's big reward) and its reward.</summary>
    public sealed record Task(string Chain, int N, string Kind, string Reward, int RewardCount, string Blueprint = "", string Category = "", int Count = 1,
        int TargetLevel = -1, string Jump = "Type1");

    /// <summary>How many tasks of the chains besides S a day holds: the big task asks for all of them.</summary>
    public const int TasksPerDay = 8;

    public static readonly Task[] Tasks =
    {
        new("A", 1, "MatchPlus", "Coin_1", 1, "Dreamflower_1", Count: 5, TargetLevel: 1),
        new("A", 2, "MatchPlus", "Coin_1", 1, "Bramble_1", Count: 5, TargetLevel: 1),
        new("A", 3, "MatchPlus", "Pebble_2", 1, "Pebble_1", Count: 5, TargetLevel: 1),
        new("A", 4, "MatchPlus", "Dreamflower_2", 1, "Dreamflower_2", Count: 3, TargetLevel: 2),
        new("A", 5, "MatchPlus", "Coin_1", 2, "Berry_1", Count: 3, TargetLevel: 1),
        new("A", 6, "MatchPlus", "Coin_1", 1, "Bramble_2", Count: 3, TargetLevel: 2),
        new("A", 7, "MatchPlus", "Pebble_2", 1, "Pebble_2", Count: 3, TargetLevel: 2),
        new("A", 8, "Activate", "Coin_1", 1, "Bloomwell", Count: 5),
        new("B", 1, "HealLandCell", "Dreamflower_2", 1, Count: 5, Jump: "Type11"),
        new("B", 2, "HealLandCell", "Coin_2", 1, Count: 10, Jump: "Type11"),
        new("B", 3, "Create", "Coin_2", 1, "Bramble_3"),
        new("C", 1, "HarvestFrom", "Coin_1", 2, Category: "Bushes", Count: 5, Jump: "Type2"),
        new("C", 2, "Create", "Stone_Chunk_2", 1, "Pebble_3"),
        new("C", 3, "HarvestFrom", "Coin_2", 1, Category: "Bushes", Count: 10, Jump: "Type2"),
        new("D", 1, "MatchPlus", "Coin_2", 1, "Dreamflower_1", Count: 10, TargetLevel: 1),
        new("D", 2, "Create", "Gem_1", 1, "Dreamflower_4"),
        new("D", 3, "Activate", "Coin_2", 1, "Bloomwell", Count: 10),
        new("D", 4, "MatchPlus", "Coin_2", 1, "Bramble_1", Count: 10, TargetLevel: 1),
        new("D", 5, "Create", "Satchel_1", 1, "Dreamflower_3", Count: 2),
        new("E", 1, "Create", "Coin_1", 2, "Berry_2"),
        new("E", 2, "MatchPlus", "Coin_2", 1, "Pebble_2", Count: 5, TargetLevel: 2),
    };

    /// <summary>The fifteen big rewards of the cycle, day 1 first.</summary>
    public static readonly (string Reward, int Count)[] BigRewards =
    {
        ("Satchel_1", 1), ("Coin_3", 1), ("Gem_1", 2), ("Satchel_2", 1), ("Gem_2", 1),
        ("Coin_3", 2), ("Satchel_2", 1), ("Gem_2", 1), ("Stone_Chunk_3", 1), ("Satchel_3", 1),
        ("Coin_4", 1), ("Gem_2", 2), ("Satchel_3", 1), ("Gem_3", 1), ("Satchel_4", 1),
    };

    public const string AllTasksText = "Goals/Daily_AllTasks", BigTaskIcon = "Icon_Goal_Daily";

    public static string TaskId(string chain, int n) => "Daily" + chain + n.ToString(CultureInfo.InvariantCulture);
}
