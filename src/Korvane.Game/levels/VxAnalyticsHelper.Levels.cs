using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The start, end and harvest reports of a level or camp visit.</summary>
public static partial class VxAnalyticsHelper
{
    public const string StartEvent = "start", EndEvent = "endgame", HarvestEvent = "harvest_info";

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string B(bool v) => v ? "true" : "false";

    public static string EndStatusText(EnumLevelEndStatus status) => status switch
    {
        EnumLevelEndStatus.LOSE => "lose",
        EnumLevelEndStatus.LEAVE => "leave",
        EnumLevelEndStatus.CAMP => "camp",
        EnumLevelEndStatus.RESTART => "restart",
        EnumLevelEndStatus.EVENT_OVER => "event_over",
        _ => "success",
    };

    public static void SendStartLevelEvent(bool homeLevel, bool newGame, string levelId, int timesWon, int timesPlayed, int totalLevelsPlayed,
        int coins, int gems, int stones, bool secret, bool challenge)
    {
        _ = timesPlayed;
        Track(StartEvent, new Dictionary<string, string>
        {
            ["type"] = homeLevel ? "camp" : newGame ? "newg" : "midg",
            ["level"] = levelId,
            ["level_index"] = N(timesWon),
            ["game_index"] = N(totalLevelsPlayed),
            ["coin"] = N(coins),
            ["gem"] = N(gems),
            ["stone"] = N(stones),
            ["secret"] = B(secret),
            ["challenge"] = B(challenge),
        });
    }

    public static void SendEndLevelEvent(EnumLevelEndStatus status, string levelId, int levelPlayedCount, int totalLevelsPlayed, int score,
        bool quest1, bool quest2, bool quest3, float duration, bool secret, bool homeLevel, bool challenge, bool challengeOptional, LevelStats stats)
    {
        _ = homeLevel;
        Track(EndEvent, new Dictionary<string, string>
        {
            ["type"] = EndStatusText(status),
            ["level"] = levelId,
            ["level_index"] = N(levelPlayedCount),
            ["game_index"] = N(totalLevelsPlayed),
            ["duration"] = N(duration),
            ["score"] = N(score),
            ["merge_count"] = N(stats.mergeCount),
            ["moves_count"] = N(stats.movesCount),
            ["order_count"] = N(stats.orderCount),
            ["combo_count"] = N(stats.comboCount),
            ["quest_1"] = B(quest1),
            ["quest_2"] = B(quest2),
            ["quest_3"] = B(quest3),
            ["coin_earned"] = N(stats.coinsEarned),
            ["gem_earned"] = N(stats.gemsEarned),
            ["stone_earned"] = N(stats.stonesEarned),
            ["lh_healed"] = N(stats.noOfTilesHealed),
            ["lh_heart"] = N(stats.noOfTilesHealedByHearts),
            ["lh_end"] = N(stats.noOfTilesHealedByAutomaticallyAtEnd),
            ["allHealed"] = B(stats.allTilesHealed),
            ["secret"] = B(secret),
            ["optional"] = B(challengeOptional),
            ["total_dead_tiles"] = N(stats.totalDeadLandLeft),
            ["total_super_deadland_left"] = N(stats.totalSuperDeadLandLeft),
            ["total_unhealed_area"] = N(stats.totalHealAmountNeededForDeadTilesAtEnd),
            ["total_harvest"] = N(stats.totalHarvest),
            ["total_blessed_harvest"] = N(stats.totalBlessedHarvest),
            ["egg_creature_merge"] = N(stats.eggCreatureMerge),
            ["total_blessed_merge"] = N(stats.totalBlessedMerge),
            ["total_activations"] = N(stats.totalActivations),
            ["challenge"] = B(challenge),
        });
    }

    public static void SendHarvestInfoEvent(Dictionary<string, int>? user, Dictionary<string, int>? auto, string? levelId)
    {
        if (user is null || auto is null)
        {
            ErrorReporting.RecordException("ArgumentNullException", user is null ? "playerHarvests" : "automaticHarvests");
            return;
        }
        Track(HarvestEvent, new Dictionary<string, string>
        {
            ["user"] = JsonSerializer.Serialize(user),
            ["auto"] = JsonSerializer.Serialize(auto),
            ["level"] = levelId ?? "",
        });
    }
}
