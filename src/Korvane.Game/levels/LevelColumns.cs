/*
 * Gives the level table and the player-level table fixed column numbers, and holds the small value
 * types that describe a level. LevelData casts a level column to an index into a row's data. The
 * event, difficulty and state enums travel as plain numbers through table rows or saved
 * statistics, so an existing number has to keep its meaning. SecretEventTpyes picks a theme from a
 * level's name, and ChallengeLevelData keeps the values of one difficulty and looks its reward up
 * by name whenever it is asked.
 */
namespace Zarvo.Korvane;

/// <summary>The columns of the level table, by number.</summary>
public enum _Data_Levels
{
    /// <summary>
    /// Each number is the position LevelData reads in a row, for example Chapter at 70. A column
    /// inserted into the middle of the table therefore means that the numbers after it here move by
    /// one.
    /// </summary>
    Level_ID = 0, Ver = 1, Chain__ = 2, Energy_Cost = 3, Event_Type = 4, Challenge_ = 5, Is_a_Home_Area = 6,
    Starts_Visible = 7, Test_ = 8, Secret_ = 9, Don_t_Save_ = 10, Start_X = 11, Start_Y = 12, Zoom_16x9 = 13,
    Zoom_4x3 = 14, Level_Completion__Blueprint_Needed = 15, Level_Completion__Blueprint_Count = 16,
    Level_Complete_Sound_Index = 17, Music = 18, Level_Unlocks = 19, Level_Unlocks_Challenge_AB = 20,
    Ziviriz_Tower_ID = 21, Enemy_Scenario_ID = 22, Shop_Tags = 23, Level_Start_Tip = 24, Tome_Tip = 25,
    Show_Arrow_on_Tome_Tip = 26, Goal_Reward_Blueprint = 27, Level_Loot_Prefix = 28, v1_Reward = 29,
    v1_Dupe_Cost = 30, v1_Mins = 31, v1_Secs = 32, Challenge_Reward_1 = 33, Reward_Dupe_Cost_Gems_1 = 34,
    Challenge_Reward_2 = 35, Reward_Dupe_Cost_Gems_2 = 36, Challenge_Reward_3 = 37, Reward_Dupe_Cost_Gems_3 = 38,
    Timed_Chest_Prefix = 39, Max_Free_Loot = 40, Basic_Reward_Egg = 41, Rare_Reward_Egg = 42, Free_Coin_1 = 43,
    Free_Coin_Count_Range = 44, Free_Reward_Chance_1 = 45, Free_Reward_Chance_2 = 46, Premium_Loot = 47,
    Premium_Loot_Chance = 48, Disable_Creation_Loot_ = 49, Elite_Reward__Egg_Nest = 50, Exalted_Reward__Egg_Nest = 51,
    Wind_Loot = 52, Wind_Loot_Speed_Range = 53, Wind_Loot_Spawn_Delay_Range_Seconds = 54,
    Wind_Loot_Count_per_Wave_Range = 55, Wind_Loot_Wave_Delay_Range_Seconds = 56, Good_Mins = 57, Good_Secs = 58,
    Great_Mins = 59, Great_Secs = 60, Epic_Mins = 61, Epic_Secs = 62, Challenge_Secs_Inc = 63, Good_Score = 64,
    Great_Score = 65, Epic_Score = 66, Progress_Reward_1 = 67, Key___Banner = 68, Key___Map_Name_Override = 69,
    Chapter = 70, Key___Chapter = 71, Key___Introducethe_location = 72, locationReward1 = 73, locationReward2 = 74,
    locationReward3 = 75, locationReward3_amount = 76, locatonPos_X = 77, locatonPos_Y = 78, CorrelativeLevels = 79,
    WorldMapIcon = 80, MaxZoneID = 81, DecorationBlueprint = 82, FogID = 83, LevelBgIcon = 84,
}

/// <summary>The columns of the player-level table, by number.</summary>
public enum _Data_PlayerLevel
{
    Level = 0, Need_Experience = 1, Consume_The_Stars = 2, All_Stars = 3, All_Experience = 4, Reward_Blueprint = 5, Reward_Count = 6,
}

/// <summary>
/// NONE marks a level that is not an event level. LevelData checks the table's number against this
/// enum, so a type of 3 is reported and leaves the level at NONE.
/// </summary>
public enum EventTypeID { NONE = 0, Type1_ResourceCollection = 1, Type2_ScorePuzzle = 2 }

/// <summary>
/// Level1 to Level3 double as the indexes 0 to 2 into a level's ChallengeData, and the numbers are
/// written to the saved statistics. NONE is -1, so it must be ruled out before indexing.
/// </summary>
public enum ChallengeLevelDifficultyID { NONE = -1, Level1 = 0, Level2 = 1, Level3 = 2 }

/// <summary>
/// Saved by number as the zone state in a level's statistics, so renumbering would change what
/// existing saves mean.
/// </summary>
public enum LevelDataStateID { None = 0, Playing = 1, Completed = 2 }

public enum SecretEventTpye { None = 0, Wilderness = 1, FairyTale = 2, SummerTale = 3, HelloWeen = 4, FutureCity = 5 }

/// <summary>
/// The name match is exact and case-sensitive, and a null name falls through to None.
/// </summary>
public static class SecretEventTpyes
{
    /// <summary>The theme of an event level, by the level's name: none for any other level.</summary>
    public static SecretEventTpye Of(string? levelName) => levelName switch
    {
        "Level_Event_Waterisland_v4" => SecretEventTpye.Wilderness,
        "Level_Event_Easter_2020" => SecretEventTpye.FairyTale,
        "Level_Event_Fire_v4" => SecretEventTpye.SummerTale,
        "Level_Event_Mountain_v4" => SecretEventTpye.HelloWeen,
        "Level_Event_Medieval_v4" => SecretEventTpye.FutureCity,
        _ => SecretEventTpye.None,
    };
}

/// <summary>
/// One difficulty of a challenge level: its time limit, its reward and the gem cost of a duplicate reward. The
/// challenge clock reads it.
/// </summary>
public sealed partial class ChallengeLevelData
{
    public ChallengeLevelData(float timeLimitSeconds, string rewardName, int dupeCostGems, ChallengeLevelDifficultyID difficulty, float version1TimeLimitSeconds)
    {
        TimeLimitSeconds = timeLimitSeconds;
        RewardName = rewardName;
        DupeCostGems = dupeCostGems;
        Difficulty = difficulty;
        Version1TimeLimitSeconds = version1TimeLimitSeconds;
    }

    public float TimeLimitSeconds { get; }
    public string RewardName { get; }
    public int DupeCostGems { get; }
    public ChallengeLevelDifficultyID Difficulty { get; }
    /// <summary>
    /// LevelData passes the same version 1 limit to all three difficulties of a level, while
    /// TimeLimitSeconds differs with the difficulty.
    /// </summary>
    public float Version1TimeLimitSeconds { get; }

    /// <summary>The reward's object definition, none when the definitions do not hold it.</summary>
    public MatchObjectDefinition? Reward => MatchObjectDefinition.Definitions.TryGetValue(RewardName, out var d) ? d : null;
}
