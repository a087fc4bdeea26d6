using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The start, end and harvest reports of a level or camp visit.</summary>
public static partial class VxAnalyticsHelper
{
    public const string StartEvent = "start", EndEvent = "endgame", HarvestEvent = "harvest_info";

    public static string EndStatusText(EnumLevelEndStatus status) => status switch
    {
        EnumLevelEndStatus.LOSE => "lose",
        EnumLevelEndStatus.LEAVE => "leave",
        EnumLevelEndStatus.CAMP => "camp",
        EnumLevelEndStatus.RESTART => "restart",
        EnumLevelEndStatus.EVENT_OVER => "event_over",
        _ => "success",
    };

    /// <summary>
    /// What "start" and "endgame" open with: the kind of start or end, the level, the plays of it before this one
    /// (won plus lost) and the caller's count of all plays.
    /// </summary>
    private static void AddLevelHeader(Dictionary<string, string> d, string type, string? levelId, int plays, int totalPlays)
    {
        d["type"] = type;
        d["level"] = levelId!;
        d["level_index"] = Int(plays);
        d["game_index"] = Int(totalPlays);
    }

    /// <summary>A level or the camp starts. "level_index" counts the plays before this one (won plus lost).</summary>
    public static void SendStartLevelEvent(bool homeLevel, bool newGame, string? levelId, int timesWon, int timesPlayed, int totalLevelsPlayed,
        int coins, int gems, int stones, bool secret, bool challenge) => Send(StartEvent, d =>
    {
        _ = timesWon;
        AddLevelHeader(d, homeLevel ? "camp" : newGame ? "newg" : "midg", levelId, timesPlayed, totalLevelsPlayed);
        d["coin"] = Int(coins);
        d["gem"] = Int(gems);
        d["stone"] = Int(stones);
        d["secret"] = Bool(secret);
        d["challenge"] = Bool(challenge);
    });

    /// <summary>The creatures' total and remaining work capacity, for events that happen in a home area.</summary>
    internal static Func<(int Total, int Left)> StaminaSource = () => (Monster.GetTotalWorkCapacity(), Monster.GetTotalRemainingWorkCapacity());

    public static void addStaminaFields(Dictionary<string, string> data)
    {
        var (total, left) = StaminaSource();
        data["stamina_total"] = Int(total);
        data["stamina_left"] = Int(left);
    }

    /// <summary>A level ends (or is closed because its live event is over); a home area ends as a camp visit with the stamina group.</summary>
    public static void SendEndLevelEvent(EnumLevelEndStatus status, string? levelId, int levelPlayedCount, int totalLevelsPlayed, int score,
        bool quest1, bool quest2, bool quest3, float duration, bool secret, bool homeLevel, bool challenge, bool challengeOptional, LevelStats? stats) =>
        Send(EndEvent, d =>
    {
        stats ??= new LevelStats();
        AddLevelHeader(d, EndStatusText(status), levelId, levelPlayedCount, totalLevelsPlayed);
        d["duration"] = Real(duration);
        d["score"] = Int(score);
        d["merge_count"] = Int(stats.mergeCount);
        d["moves_count"] = Int(stats.movesCount);
        d["order_count"] = Int(stats.orderCount);
        d["combo_count"] = Int(stats.comboCount);
        d["quest_1"] = Bool(quest1);
        d["quest_2"] = Bool(quest2);
        d["quest_3"] = Bool(quest3);
        d["coin_earned"] = Int(stats.coinsEarned);
        d["gem_earned"] = Int(stats.gemsEarned);
        d["stone_earned"] = Int(stats.stonesEarned);
        d["lh_healed"] = Int(stats.noOfTilesHealed);
        d["lh_heart"] = Int(stats.noOfTilesHealedByHearts);
        d["lh_end"] = Int(stats.noOfTilesHealedByAutomaticallyAtEnd);
        d["allHealed"] = Bool(stats.allTilesHealed);
        d["secret"] = Bool(secret);
        d["optional"] = Bool(challengeOptional);
        d["total_dead_tiles"] = Int(stats.totalDeadLandLeft);
        d["total_super_deadland_left"] = Int(stats.totalSuperDeadLandLeft);
        d["total_unhealed_area"] = Int(stats.totalHealAmountNeededForDeadTilesAtEnd);
        d["total_harvest"] = Int(stats.totalHarvest);
        d["total_blessed_harvest"] = Int(stats.totalBlessedHarvest);
        d["egg_creature_merge"] = Int(stats.eggCreatureMerge);
        d["total_blessed_merge"] = Int(stats.totalBlessedMerge);
        d["total_activations"] = Int(stats.totalActivations);
        if (homeLevel) addStaminaFields(d);
        d["challenge"] = Bool(challenge);
    });

    public static void SendHarvestInfoEvent(Dictionary<string, int>? user, Dictionary<string, int>? auto, string? levelId)
    {
        if (user is null || auto is null)
        {
            ErrorReporting.RecordException("ArgumentNullException", user is null ? "playerHarvests" : "automaticHarvests");
            return;
        }
        Track(HarvestEvent, new Dictionary<string, string>
        {
            ["user"] = JsonSerializer.Serialize(user, Zarvo.Framework.Core.VxJsonContext.Default.DictionaryStringInt32),
            ["auto"] = JsonSerializer.Serialize(auto, Zarvo.Framework.Core.VxJsonContext.Default.DictionaryStringInt32),
            ["level"] = levelId!,
        });
    }
}
