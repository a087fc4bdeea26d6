using System.Globalization;
using System.Text.Json.Nodes;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The bingo card of the built-in live-ops schedule: a camp card every fourteen days from a fixed Monday (00:00 UTC),
/// running thirteen days, with three rounds of 16 tasks that ordinary camp play moves (merges, harvests, new
/// objects, healed land). Its ID carries its cycle number, so each cycle is a fresh card. The stand-in server
/// answers the same.
/// </summary>
public static class BingoSchedule
{
    public static readonly DateTime Anchor = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);
    public const int PeriodDays = 14, LiveDays = 13, RefreshMinutes = 12;
    public const string IdPrefix = "Bingo_Home_Cycle_";

    // Task kinds by their numbers in the game's action and category lists.
    private const int Create = 1, Match = 2, HealLandCell = 6, HarvestFrom = 7, Have = 15, MatchAny = 24;
    private const int None = 0, Any = 1, Bushes = 4, Fruit = 27, LifeFlowers = 33, LivingStones = 39;
    private const int Harvest = 1, Cure = 2, Merge3 = 4, MarkHave = 6, Get = 12;

    private readonly record struct TaskSeed(string Icon, int Target, string Title, int Action, string Blueprint, int Category, int Mark);

    private static readonly TaskSeed[] Pool =
    [
        new("Dreamflower_1", 3, "Goals/Bingo_MergeCategory", Match, "", LifeFlowers, Merge3),
        new("Dreamflower_2", 2, "Goals/Bingo_Create", Create, "Dreamflower_2", None, Get),
        new("Dreamflower_2", 5, "Goals/Bingo_Harvest", HarvestFrom, "", LifeFlowers, Harvest),
        new("Dreamflower_3", 1, "Goals/Bingo_Have", Have, "", None, MarkHave),
        new("Bramble_1", 2, "Goals/Bingo_MergeCategory", Match, "", Bushes, Merge3),
        new("Berry_1", 2, "Goals/Bingo_MergeCategory", Match, "", Fruit, Merge3),
        new("Pebble_1", 2, "Goals/Bingo_MergeCategory", Match, "", LivingStones, Merge3),
        new("Dreamflower_1", 5, "Goals/Bingo_MergeAny", MatchAny, "", Any, Merge3),
        new("Dreamflower_1", 4, "Goals/Bingo_HealLand", HealLandCell, "", None, Cure),
        new("Dreamflower_3", 1, "Goals/Bingo_Create", Create, "Dreamflower_3", None, Get),
        new("Dreamflower_1", 10, "Goals/Bingo_Harvest", HarvestFrom, "", LifeFlowers, Harvest),
        new("Bramble_2", 1, "Goals/Bingo_Create", Create, "Bramble_2", None, Get),
        new("Berry_2", 1, "Goals/Bingo_Create", Create, "Berry_2", None, Get),
        new("Dreamflower_2", 3, "Goals/Bingo_Have", Have, "", None, MarkHave),
        new("Dreamflower_1", 10, "Goals/Bingo_MergeAny", MatchAny, "", Any, Merge3),
        new("Pebble_2", 1, "Goals/Bingo_Create", Create, "Pebble_2", None, Get),
    ];

    private static readonly string[][] LineRewards =
    [
        ["Coin_1", "Coin_1", "Coin_2", "Coin_2", "Coin_1", "Coin_1", "Coin_2", "Coin_2"],
        ["Coin_2", "Coin_2", "Coin_3", "Coin_3", "Coin_2", "Coin_2", "Coin_3", "Coin_3"],
        ["Gem_1", "Coin_3", "Coin_3", "Gem_1", "Coin_3", "Gem_1", "Gem_1", "Coin_3"],
    ];

    private static readonly string[] BigAwards = ["Gem_2", "Satchel_2", "Gem_3"];

    private static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;

    public static long PeriodAt(DateTime utcNow) => (long)Math.Floor((utcNow - Anchor).TotalDays / PeriodDays);

    public static JsonObject Entry(long period)
    {
        var start = Anchor.AddDays(period * PeriodDays);
        var rounds = new JsonArray();
        for (int r = 0; r < BigAwards.Length; r++)
        {
            var tasks = new JsonArray();
            for (int k = 0; k < 16; k++)
            {
                // Each round takes the pool from another place, and later rounds ask for more.
                var seed = Pool[(k + 5 * r) % Pool.Length];
                int target = seed.Action == Have || seed.Target == 1 ? seed.Target : seed.Target + r * (seed.Target + 1) / 2;
                tasks.Add(new JsonObject
                {
                    ["LocalID"] = "Bingo_" + (char)('A' + r) + (k + 1).ToString(CultureInfo.InvariantCulture),
                    ["IconBlueprint"] = seed.Icon,
                    ["TimesToComplete"] = target,
                    ["Title"] = seed.Title,
                    ["BingoTaskType"] = seed.Action,
                    ["TargetBlueprint"] = seed.Blueprint,
                    ["TargetCategory"] = seed.Category,
                    ["TargetMarkTypeID"] = seed.Mark,
                });
            }
            var rewards = new JsonArray();
            foreach (var name in LineRewards[r]) rewards.Add(name);
            rounds.Add(new JsonObject { ["Round"] = r, ["RewardName"] = rewards, ["BigAward"] = BigAwards[r], ["BingoTasks"] = tasks });
        }
        return new JsonObject
        {
            ["ID"] = IdPrefix + period.ToString(CultureInfo.InvariantCulture),
            ["StartTime"] = Unix(start),
            ["EndTime"] = Unix(start.AddDays(LiveDays)),
            ["RefreshTime"] = RefreshMinutes,
            ["LevelType"] = 0,
            ["BingoTaskDatas"] = rounds,
        };
    }

    /// <summary>The running cycle's card and the next one, as the configuration's "bingo" entries.</summary>
    public static JsonArray EntriesAt(DateTime utcNow)
    {
        long k = PeriodAt(utcNow);
        return new JsonArray { Entry(k), Entry(k + 1) };
    }
}
