/*
 * Turns one row of the level table into a playable place and answers questions about its costs,
 * texts, challenges, rewards and map look. The row constructor reads the row first, then the saved
 * statistics and, for a home area, the camp's summary, because the statistics are found by the
 * level id from the row. PostLoadProcess runs later, once the registry holds every level, and
 * turns the stored ids into links in both directions. The derived values are worked out on each
 * read from the row values and the statistics, so they follow a change in either without being
 * refreshed.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// One place that can be played (the home camp, an away level, a zone of a zoned level, an event or a challenge
/// level), built from its row of the level table, with the player's statistics for it, its links to the levels it
/// unlocks and to its zones, and its goal containers. Lives in the registry for the whole run.
/// </summary>
public partial class LevelData
{
    public const string k_NUMBER_SIGN = "{#}";
    public const string k_levelDataTagSuffix = "_stats";
    public const string k_homeStatsFileSuffix = "_homeStats";
    public const float StartZoomMultiplierIf4x3 = 1.267f;
    /// <summary>
    /// The slug under which EnergyCost looks for a registered test.
    /// </summary>
    public const string EnergyCostTestSlug = CompassCostABTest.AB_TEST_KEY;

    // Class-wide balancing values from the global table.
    public static float k_goodTimeMultForDefaultBestTime;
    /// <summary>
    /// Rewards two and three of the progress cycle are shared by the whole class; only the first
    /// comes from the level's own row, in LevelProgressReward1.
    /// </summary>
    public static string k_levelProgressReward2 = "";
    public static string k_levelProgressReward3 = "";
    /// <summary>
    /// Wins needed for the first, second and third reward of a cycle. Each finished cycle of three
    /// adds k_winRequirementIncrement on top.
    /// </summary>
    public static int k_baseWinsToReward1;
    public static int k_baseWinsToReward2;
    public static int k_baseWinsToReward3;
    public static int k_winRequirementIncrement;
    public static RangeI k_countRangePerNormalFreeItem = new(0, 0);
    public static float k_chanceOfFreeEggChest;
    public static float k_chanceOfFreeEggVaultInsteadOfChest;
    public static string k_nextDayLoginReward1 = "";
    public static string k_nextDayLoginReward2 = "";
    public static int k_nextDayLoginReward1Count;
    public static int k_nextDayLoginReward2Count;
    public static int k_nextDayLoginActivityTime;
    public static int k_nextTargetCount;
    public static int k_LivingCells;

    /// <summary>The setting that lets the alternative unlock column stand in for the plain one.</summary>
    public static bool CHALLENGE_LEVELS_OPTIONAL;

    // ------------------------------------------------------------------ row values

    public string LevelID = "";
    /// <summary>The level id (the older name of <see cref="LevelID"/>).</summary>
    public string ID { get => LevelID; set => LevelID = value ?? ""; }
    public int MapVersion = -1;
    public string LevelChainNumber = "";
    /// <summary>
    /// The cost from the table after ChaliceTestManager has had its say. Read EnergyCost instead to
    /// have the energy-cost test applied as well.
    /// </summary>
    public int energyCost;
    public EventTypeID EventType = EventTypeID.NONE;
    public bool IsChallenge;
    public bool IsAHomeArea;
    public bool StartsVisible;
    public bool IsTest;
    public bool IsSecret;
    public bool Saves = true;
    /// <summary>
    /// Tells a row that gave a start camera from one that did not, since a StartCameraVars of all
    /// zeros could be either.
    /// </summary>
    public bool HasStartCameraVars;
    public Vector3 StartCameraVars;
    /// <summary>
    /// X and Y hold the start position and Z holds the 16x9 zoom.
    /// </summary>
    public float StartZoom4x3Override;
    public string LevelCompletion_BlueprintName = "";
    public int LevelCompletion_BlueprintAmount;
    /// <summary>
    /// Between 1 and 5 once a row is loaded, because LoadRow replaces anything outside that range
    /// with 1.
    /// </summary>
    public int LevelCompleteSoundIndex = 3;
    /// <summary>0 plays the friendly level music, 1 the suspense music.</summary>
    public int MusicTrackIndex = -1;
    /// <summary>
    /// Ids only, kept in table order; PostLoadProcess resolves them into Children and reports those
    /// the registry does not know.
    /// </summary>
    public List<string> m_levelUnlockIDs = new();
    public string ZivirizTowerID = "";
    public EnemyScenarioDefinition? EnemyScenario;
    public List<string>? ShopTags;
    public string LevelStartTipID = "";
    public string TomeTipID = "";
    public bool ShowArrowOnTomeTip;
    public BlueprintRef? _goalRewardBlueprintRef;
    public string LevelLootPrefix = "";
    public ChallengeLevelData? ChallengeData_Version1;
    /// <summary>
    /// Null for a level that is not a challenge. Otherwise it has three entries in the order of
    /// ChallengeLevelDifficultyID, so that a difficulty's number is its index.
    /// </summary>
    public ChallengeLevelData[]? ChallengeData;
    public List<string>? TimedChests_BasicSize;
    public List<string>? TimedChests_BigSize;
    public int MaxFreeLoot;
    public MatchObjectDefinition? FreeRewardEgg;
    public MatchObjectDefinition? RareRewardEgg;
    public MatchObjectDefinition? FreeCoin1;
    public RangeI? FreeCoin_CountRange;
    public MatchObjectDefinition? FreeReward_Chance1;
    public MatchObjectDefinition? FreeReward_Chance2;
    public MatchObjectDefinition? PremiumReward;
    public float PremiumRewardChance;
    public bool CreationLootDisabled;
    public MatchObjectDefinition? EliteReward_Nest;
    public MatchObjectDefinition? ExaltedReward_Nest;
    /// <summary>The loot tables the wind carries over the level; none when the level has no wind loot.</summary>
    public List<string>? WindLootData;
    /// <summary>The level's flake waves, when its row names wind loot.</summary>
    public WindLoot? WindLoot;
    public float TimeTarget_Good, TimeTarget_Great, TimeTarget_Epic;
    /// <summary>
    /// Stays at 60 unless the row sets its own value.
    /// </summary>
    public float ChallengeTimeLimitSecondsPurchase = 60f;
    public int ScoreTarget_Good, ScoreTarget_Great, ScoreTarget_Epic;
    public string LevelProgressReward1 = "";
    public string m_locKey_levelBanner = "";
    public string m_locKey_nameOnMapOverride = "";
    public int ChapterID;
    public string ChapterNameKey = "";
    public string LocationIntroduceKey = "";
    public string LocationReward1 = "";
    public string LocationReward2 = "";
    public string LocationReward3 = "";
    public int LocationReward3Amount;
    public Vector3 LocationPos;
    public bool HasLocationPos;
    /// <summary>
    /// The ids of the level's zones in playing order, with the general challenge level last. The
    /// order matters, since PostLoadProcess derives each ZoneId from the position in this list.
    /// </summary>
    public List<string>? m_chapterCorrelativeLevelIDs;
    public string LocationWorldMapIcon = "";
    public int MaxZoneID;
    public string DecorationBlueprint = "";
    public FogGroupID fogID;
    public string LevelBgIcon = "";

    // ------------------------------------------------------------------ links (filled after all rows load)

    public List<LevelData> Children = new();
    /// <summary>
    /// The reverse of Children, filled by the levels that unlock this one; a level can have several
    /// parents.
    /// </summary>
    public List<LevelData> Parents = new();
    public List<LevelData> ChapterChildren = new();
    /// <summary>
    /// The zoned levels that hold this one as a zone. FileGoal copies a normal level's star goals
    /// to each of them, so the links must exist before goals are filed.
    /// </summary>
    public List<LevelData> ChapterParents = new();
    /// <summary>
    /// The general challenge level while this level's three difficulties are not all passed. Once
    /// they are, PostLoadProcess puts it among ChapterChildren and leaves this null.
    /// </summary>
    public LevelData? GeneralChallengesData;
    /// <summary>
    /// 0 means the level is not a zone of another level, and the zone operations on the board then
    /// return without doing anything.
    /// </summary>
    public int ZoneId;

    // ------------------------------------------------------------------ the player's statistics

    public int TimesWon, TimesLost, MaxStarsAchieved, HighScore;
    public float BestTime = -1f;
    public int TimesWonSinceLastReward, NumProgressRewardsCollected, TimesExitedWithoutEnd;
    public List<ChallengeLevelDifficultyID> CompleteChallengeLevel = new();
    /// <summary>
    /// Must not be NONE when used as an index into ChallengeData; GetChallengeV2Data checks this
    /// and returns null.
    /// </summary>
    public ChallengeLevelDifficultyID CurrentDifficulty = ChallengeLevelDifficultyID.NONE;
    public int CurrentZone;
    public int PlayerLevel;
    public bool IsLevelComplete;
    public List<string> CompleteGoals = new();
    public long ToBackTime;
    public int LevelToBackNumber = 1;
    public List<string> CompleteLevel = new();
    /// <summary>
    /// While a level is running, each save works this out again from the running level's waiting
    /// zone and overwrites a value set by hand.
    /// </summary>
    public bool IsCurrentZoneComplete;
    public LevelDataStateID levelStateID;
    public bool IsNewBackTrack;
    public List<string> CurrentZoneMonsters = new();
    public bool IsUnlockCompleted;
    /// <summary>
    /// Added to the completed goals of all chains in GoalsCompleteInAllChains, so it raises the
    /// star count of home areas and event levels only.
    /// </summary>
    public int RemovedGoalStarOffset;
    public string RewardBlueprintNameEarned = "";

    /// <summary>The camp's summary, for home areas that have one saved.</summary>
    public SaveData_HomeStats? HomeStats;

    /// <summary>
    /// Leaves the level at its field defaults: no row is read, no statistics are loaded and the id
    /// is empty.
    /// </summary>
    public LevelData() { }

    /// <summary>Builds the level from its table row, then loads its statistics.</summary>
    public LevelData(ExcelRowData row)
    {
        // The row has to come first. The statistics are looked up by LevelID, and TryLoadHomeStats
        // returns early unless IsAHomeArea has been read.
        LoadRow(row);
        LoadSaveFileData();
        TryLoadHomeStats();
    }

    // ------------------------------------------------------------------ derived values

    public bool EverCompleted { get => TimesWon > 0; set => TimesWon = value ? Math.Max(TimesWon, 1) : 0; }
    /// <summary>
    /// Counts finished runs only; runs left without an end are kept apart in TimesExitedWithoutEnd.
    /// </summary>
    public int TimesPlayed => TimesWon + TimesLost;
    /// <summary>
    /// One star for each win, up to three, so 5 wins still give 3.
    /// </summary>
    public int ChallengeStars => Math.Min(TimesWon, 3);
    /// <summary>
    /// A challenge adds its win stars to its goal stars: with 2 goal stars and 5 wins the total is
    /// 2 + 3 = 5. Other levels count goal stars alone.
    /// </summary>
    public int CombinedStarTotal => MaxStarsAchieved + (IsChallenge ? ChallengeStars : 0);
    /// <summary>
    /// A challenge shows its win stars until it has three wins, then switches to the goal stars.
    /// With 2 wins it shows 2, and with 3 wins it shows MaxStarsAchieved.
    /// </summary>
    public int DisplayStars => IsChallenge && ChallengeStars < 3 ? ChallengeStars : MaxStarsAchieved;
    public bool IsEventLevel => EventType != EventTypeID.NONE;
    public bool IsEventLevel_Type1_ResourceCollection => EventType == EventTypeID.Type1_ResourceCollection;
    public bool IsEventLevel_Type2_ScorePuzzle => EventType == EventTypeID.Type2_ScorePuzzle;
    public bool IsALevel => !IsAHomeArea;
    public bool HasWinCondition => LevelCompletion_BlueprintName.Length > 0;
    public bool HasEnemyScenario => EnemyScenario is not null;
    public string? GoalRewardBlueprint => _goalRewardBlueprintRef?.Name;
    /// <summary>
    /// LoadRow fills both lists from the one prefix column, so a table row sets both or neither.
    /// </summary>
    public bool HasTimedChests => TimedChests_BasicSize is not null && TimedChests_BigSize is not null;
    public bool HasFreeRewards => FreeRewardEgg is not null;
    public bool HasPickAndChooseRewards => FreeReward_Chance1 is not null && FreeRewardEgg is not null;
    public bool HasTomeTip => TomeTipID.Length > 0;
    public bool HasProgressRewards => !IsAHomeArea && LevelProgressReward1.Length > 0;
    public bool HasZivirizTower => ZivirizTowerID.Length > 0;
    public string LevelChainNumberString => LevelChainNumber;
    public string ThemeMonster => LocationReward1;
    public string LevelBanner => Translated(m_locKey_levelBanner);
    /// <summary>The banner title (the older name of <see cref="LevelBanner"/>); a set value stands for the translated term.</summary>
    public string BannerText { get => bannerOverride ?? LevelBanner; set => bannerOverride = value; }
    /// <summary>
    /// Null means that no title was set and BannerText uses the translated one. An empty string
    /// counts as set and gives an empty title.
    /// </summary>
    private string? bannerOverride;
    public string NameOnMapOverride => Translated(m_locKey_nameOnMapOverride);
    /// <summary>
    /// Decided by the translated text, so an override key whose translation is empty still falls
    /// back to the banner.
    /// </summary>
    public string NameOnMap => NameOnMapOverride.Length > 0 ? NameOnMapOverride : LevelBanner;
    /// <summary>
    /// Decided by the key alone, without translating. It can therefore pick the override where
    /// NameOnMap, which looks at the text, falls back to the banner.
    /// </summary>
    public string M_LocKey_OnMap => m_locKey_nameOnMapOverride.Length > 0 ? m_locKey_nameOnMapOverride : m_locKey_levelBanner;
    public string m_LocalKey_ChapterName => Translated(ChapterNameKey);
    public string m_LocalKey_LocationIntroduce => Translated(LocationIntroduceKey);
    public ChallengeLevelDifficultyID GetChallengeV2Level => CurrentDifficulty;
    public string SaveFileName => LevelID + "_stats.txt";
    public string TempSaveFileName => LevelID + "_stats_TEMP.txt";
    public string BackupSaveFileName => LevelID + "_stats_BACKUP.txt";
    public string HomeStatsSaveFileName => LevelID + "_homeStats.txt";
    public string TempHomeStatsSaveFileName => LevelID + "_homeStats_TEMP.txt";
    public string BackupHomeStatsSaveFileName => LevelID + "_homeStats_BACKUP.txt";

    /// <summary>
    /// The energy entering costs: the energy-cost test's figure for this level when the player is in that test and
    /// its variant names a whole number for the level, else the table's cost. Setting it sets the table's cost.
    /// </summary>
    public int EnergyCost
    {
        get
        {
            // Each step can fail on its own: the test is not registered, it has no text for this
            // level, or the text is not a whole number. In all these cases the table's cost is
            // used, so a text of "5" gives 5 while "5.5" gives energyCost. The invariant culture
            // keeps the player's locale out of the parsing.
            if (AbstractTestImpl.RegisteredTestWithSlug(EnergyCostTestSlug) is { } test
                && test.GetVariantText(LevelID) is { } text
                && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost))
                return cost;
            return energyCost;
        }
        set => energyCost = value;
    }

    public SecretEventTpye SecretEventTpye => SecretEventTpyes.Of(LevelID);

    /// <summary>
    /// An empty key returns an empty text without asking the localization, so a level without a
    /// banner simply has none. Other texts get the chain number put in.
    /// </summary>
    private string Translated(string term) => term.Length == 0 ? "" : DoLevelNameAndBannerSubstitutions(ScriptLocalization.Get(term));

    public override string ToString() => "LevelData [" + LevelID + "]";

    // ------------------------------------------------------------------ reports

    /// <summary>Reports a fault of the level table; the load goes on.</summary>
    internal static void Report(string message) => DataTableFaults.Report(LevelDataManager.k_DataResourceFileName, message);

    /// <summary>Reports a fault that lies in the player's data or a caller, not the table.</summary>
    internal static void ReportError(string message) => GuiManager.ErrorMessage(message);

    // ------------------------------------------------------------------ building from the row

    private static bool Set(ExcelRowData row, _Data_Levels c) => row.HasValue((int)c);
    /// <summary>
    /// This reader and those below return an empty or zero value when the row has no such column.
    /// Where a missing value must be told from a real 0 or empty text, LoadRow asks Set first.
    /// </summary>
    private static string Text(ExcelRowData row, _Data_Levels c) => row.HasColumn((int)c) ? row.Data[(int)c].String : "";
    private static int Int(ExcelRowData row, _Data_Levels c) => row.HasColumn((int)c) ? row.Data[(int)c].Int32 : 0;
    private static float Float(ExcelRowData row, _Data_Levels c) => row.HasColumn((int)c) ? row.Data[(int)c].Float : 0f;
    private static bool Bool(ExcelRowData row, _Data_Levels c) => row.HasColumn((int)c) && row.Data[(int)c].Bool;
    /// <summary>
    /// Builds a new list on each call, so the level can change its list without touching the row's
    /// array. A missing column or a null array gives an empty list, not null.
    /// </summary>
    private static List<string> List(ExcelRowData row, _Data_Levels c) => row.HasColumn((int)c) && row.Data[(int)c].StringArray is { } a ? new List<string>(a) : new List<string>();
    private static float Seconds(ExcelRowData row, _Data_Levels minutes, _Data_Levels seconds) => Timer.GetSeconds(0, Float(row, minutes), Float(row, seconds));

    private MatchObjectDefinition? Definition(ExcelRowData row, _Data_Levels c)
    {
        // Null has two causes, an unset column and a name the definitions do not hold. Neither is
        // reported here, so callers can't tell them apart.
        if (!Set(row, c)) return null;
        return MatchObjectDefinition.Definitions.TryGetValue(Text(row, c), out var d) ? d : null;
    }

    private void LoadRow(ExcelRowData row)
    {
        // The id is read before the rest because the energy cost lookup and the fault reports
        // below use it.
        LevelID = Text(row, _Data_Levels.Level_ID);
        MapVersion = Int(row, _Data_Levels.Ver);
        // Chain number and banner key have to be in place before the sound check below, whose
        // report prints the translated LevelBanner.
        if (Set(row, _Data_Levels.Chain__)) LevelChainNumber = Text(row, _Data_Levels.Chain__);
        LevelCompletion_BlueprintName = Text(row, _Data_Levels.Level_Completion__Blueprint_Needed);
        LevelCompletion_BlueprintAmount = Int(row, _Data_Levels.Level_Completion__Blueprint_Count);
        MusicTrackIndex = Int(row, _Data_Levels.Music);
        m_locKey_levelBanner = Text(row, _Data_Levels.Key___Banner);
        m_locKey_nameOnMapOverride = Text(row, _Data_Levels.Key___Map_Name_Override);
        IsAHomeArea = Bool(row, _Data_Levels.Is_a_Home_Area);
        IsChallenge = Bool(row, _Data_Levels.Challenge_);
        IsSecret = Bool(row, _Data_Levels.Secret_);
        IsTest = Bool(row, _Data_Levels.Test_);
        Saves = !Bool(row, _Data_Levels.Don_t_Save_);
        StartsVisible = Bool(row, _Data_Levels.Starts_Visible);
        LevelLootPrefix = Text(row, _Data_Levels.Level_Loot_Prefix);
        energyCost = ChaliceTestManager.GetChaliceCostForLevel(LevelID, Int(row, _Data_Levels.Energy_Cost));
        TomeTipID = Text(row, _Data_Levels.Tome_Tip);
        ShowArrowOnTomeTip = Bool(row, _Data_Levels.Show_Arrow_on_Tome_Tip);
        LevelStartTipID = Text(row, _Data_Levels.Level_Start_Tip);

        // The alternative column wins only when the setting is on and the row fills it; otherwise
        // the plain unlock column is used. The setting is read here, so changing it after the load
        // has no effect on levels already built.
        m_levelUnlockIDs = CHALLENGE_LEVELS_OPTIONAL && Set(row, _Data_Levels.Level_Unlocks_Challenge_AB)
            ? List(row, _Data_Levels.Level_Unlocks_Challenge_AB)
            : List(row, _Data_Levels.Level_Unlocks);

        if (Set(row, _Data_Levels.Event_Type))
        {
            int type = Int(row, _Data_Levels.Event_Type);
            // A cast would accept any number, so the value is checked first. An unknown type is
            // reported and the level stays at NONE, which makes it an ordinary level.
            if (Enum.IsDefined(typeof(EventTypeID), type)) EventType = (EventTypeID)type;
            else Report("Level " + LevelID + " has an unknown event type: " + type.ToString(CultureInfo.InvariantCulture));
        }
        ZivirizTowerID = Text(row, _Data_Levels.Ziviriz_Tower_ID);

        int sound = Int(row, _Data_Levels.Level_Complete_Sound_Index);
        // A missing column reads as 0 and so lands here too.
        if (sound is < 1 or > 5)
        {
            // The report is limited to levels with a win condition that are neither home areas nor
            // resource collection events. The others fall back to sound 1 silently. This needs
            // IsAHomeArea, EventType and the completion blueprint to have been read already.
            if (!IsAHomeArea && EventType != EventTypeID.Type1_ResourceCollection && HasWinCondition)
                Report("Unsupported Level Complete Music Index: " + sound.ToString(CultureInfo.InvariantCulture) + ", in level titled: " + LevelBanner);
            sound = 1;
        }
        LevelCompleteSoundIndex = sound;

        if (Set(row, _Data_Levels.Goal_Reward_Blueprint)) _goalRewardBlueprintRef = new BlueprintRef(Text(row, _Data_Levels.Goal_Reward_Blueprint));
        if (Set(row, _Data_Levels.Shop_Tags)) ShopTags = List(row, _Data_Levels.Shop_Tags);

        // A home area keeps 0 for its time and score targets, whatever the row says.
        if (!IsAHomeArea)
        {
            TimeTarget_Good = Seconds(row, _Data_Levels.Good_Mins, _Data_Levels.Good_Secs);
            TimeTarget_Great = Seconds(row, _Data_Levels.Great_Mins, _Data_Levels.Great_Secs);
            TimeTarget_Epic = Seconds(row, _Data_Levels.Epic_Mins, _Data_Levels.Epic_Secs);
            ScoreTarget_Good = Int(row, _Data_Levels.Good_Score);
            ScoreTarget_Great = Int(row, _Data_Levels.Great_Score);
            ScoreTarget_Epic = Int(row, _Data_Levels.Epic_Score);
        }

        if (IsChallenge)
        {
            // The version 1 limit is read once and handed to all three difficulties as well as to
            // the separate version 1 data below.
            float v1 = Seconds(row, _Data_Levels.v1_Mins, _Data_Levels.v1_Secs);
            // Uses the time targets read just above as the limits, so this block must stay after
            // them. The entries must keep the order Level1, Level2, Level3, because
            // GetChallengeV2Data indexes the array with the difficulty's number.
            ChallengeData =
            [
                new(TimeTarget_Good, Text(row, _Data_Levels.Challenge_Reward_1), Int(row, _Data_Levels.Reward_Dupe_Cost_Gems_1), ChallengeLevelDifficultyID.Level1, v1),
                new(TimeTarget_Great, Text(row, _Data_Levels.Challenge_Reward_2), Int(row, _Data_Levels.Reward_Dupe_Cost_Gems_2), ChallengeLevelDifficultyID.Level2, v1),
                new(TimeTarget_Epic, Text(row, _Data_Levels.Challenge_Reward_3), Int(row, _Data_Levels.Reward_Dupe_Cost_Gems_3), ChallengeLevelDifficultyID.Level3, v1),
            ];
            ChallengeData_Version1 = new(v1, Text(row, _Data_Levels.v1_Reward), Int(row, _Data_Levels.v1_Dupe_Cost), ChallengeLevelDifficultyID.Level1, v1);
        }

        if (Set(row, _Data_Levels.Challenge_Secs_Inc)) ChallengeTimeLimitSecondsPurchase = Float(row, _Data_Levels.Challenge_Secs_Inc);
        // Position and zoom count only as a set: if one of the three is missing, the level has no
        // start camera. The 4x3 zoom is optional and reads as 0 when its column is missing.
        if (Set(row, _Data_Levels.Start_X) && Set(row, _Data_Levels.Start_Y) && Set(row, _Data_Levels.Zoom_16x9))
        {
            StartCameraVars = new Vector3(Float(row, _Data_Levels.Start_X), Float(row, _Data_Levels.Start_Y), Float(row, _Data_Levels.Zoom_16x9));
            StartZoom4x3Override = Float(row, _Data_Levels.Zoom_4x3);
            HasStartCameraVars = true;
        }
        if (Set(row, _Data_Levels.Enemy_Scenario_ID))
            EnemyScenario = EnemyScenarioDefinition.Scenarios.TryGetValue(Text(row, _Data_Levels.Enemy_Scenario_ID), out var scenario) ? scenario : null;
        if (Set(row, _Data_Levels.Wind_Loot)) WindLootData = List(row, _Data_Levels.Wind_Loot);
        WindLoot = WindLoot.FromLevelRow(row);
        if (Set(row, _Data_Levels.Timed_Chest_Prefix))
        {
            // Three names for each size are built from the prefix. A prefix of "Abc" gives AbcT1
            // to AbcT3 for the basic chests and AbcT1_Big to AbcT3_Big for the big ones.
            var prefix = Text(row, _Data_Levels.Timed_Chest_Prefix);
            TimedChests_BasicSize = [prefix + "T1", prefix + "T2", prefix + "T3"];
            TimedChests_BigSize = [prefix + "T1_Big", prefix + "T2_Big", prefix + "T3_Big"];
        }

        FreeRewardEgg = Definition(row, _Data_Levels.Basic_Reward_Egg);
        RareRewardEgg = Definition(row, _Data_Levels.Rare_Reward_Egg);
        FreeCoin1 = Definition(row, _Data_Levels.Free_Coin_1);
        // Stays null when the column is unset, which keeps a level without a range apart from one
        // with a range of 0 to 0.
        if (Set(row, _Data_Levels.Free_Coin_Count_Range)) FreeCoin_CountRange = row.Data[(int)_Data_Levels.Free_Coin_Count_Range].RangeI;
        FreeReward_Chance1 = Definition(row, _Data_Levels.Free_Reward_Chance_1);
        FreeReward_Chance2 = Definition(row, _Data_Levels.Free_Reward_Chance_2);
        if (Set(row, _Data_Levels.Premium_Loot))
        {
            PremiumReward = Definition(row, _Data_Levels.Premium_Loot);
            PremiumRewardChance = Float(row, _Data_Levels.Premium_Loot_Chance);
        }
        if (Set(row, _Data_Levels.Disable_Creation_Loot_)) CreationLootDisabled = Bool(row, _Data_Levels.Disable_Creation_Loot_);
        EliteReward_Nest = Definition(row, _Data_Levels.Elite_Reward__Egg_Nest);
        ExaltedReward_Nest = Definition(row, _Data_Levels.Exalted_Reward__Egg_Nest);
        MaxFreeLoot = Int(row, _Data_Levels.Max_Free_Loot);
        // Looks at the resolved definitions, so a nest whose name is unknown is reported just like
        // one left blank. The level is still loaded with what it has.
        if (FreeRewardEgg is not null && (EliteReward_Nest is null || ExaltedReward_Nest is null))
            Report("Level " + LevelID + " Has rewards, but not all the Elite / Exalted Egg Nest Rewards are set.");

        LevelProgressReward1 = Text(row, _Data_Levels.Progress_Reward_1);
        // Without a chapter number the name, introduction and location rewards are skipped even if
        // their columns are filled, and ThemeMonster is then empty.
        if (Set(row, _Data_Levels.Chapter))
        {
            ChapterID = Int(row, _Data_Levels.Chapter);
            ChapterNameKey = Text(row, _Data_Levels.Key___Chapter);
            LocationIntroduceKey = Text(row, _Data_Levels.Key___Introducethe_location);
            LocationReward1 = Text(row, _Data_Levels.locationReward1);
            LocationReward2 = Text(row, _Data_Levels.locationReward2);
            LocationReward3 = Text(row, _Data_Levels.locationReward3);
            LocationReward3Amount = Int(row, _Data_Levels.locationReward3_amount);
        }
        if (Set(row, _Data_Levels.locatonPos_X) && Set(row, _Data_Levels.locatonPos_Y))
        {
            LocationPos = new Vector3(Float(row, _Data_Levels.locatonPos_X), Float(row, _Data_Levels.locatonPos_Y), 0);
            HasLocationPos = true;
        }
        if (Set(row, _Data_Levels.WorldMapIcon)) LocationWorldMapIcon = Text(row, _Data_Levels.WorldMapIcon);
        // Null for an unset column; PostLoadProcess treats null and an empty list alike and links
        // no zones.
        m_chapterCorrelativeLevelIDs = Set(row, _Data_Levels.CorrelativeLevels) ? List(row, _Data_Levels.CorrelativeLevels) : null;
        MaxZoneID = Int(row, _Data_Levels.MaxZoneID);
        DecorationBlueprint = Text(row, _Data_Levels.DecorationBlueprint);
        if (Set(row, _Data_Levels.FogID))
        {
            var name = Text(row, _Data_Levels.FogID);
            // Enum.TryParse also accepts digits and comma-separated names, so more checks follow
            // it. IsDefined turns down values without a member, and the int test turns down a
            // number such as "3" even if a member has that value. The name's case must match too.
            // A rejected name is reported and fogID keeps its default.
            if (Enum.TryParse<FogGroupID>(name, false, out var fog) && Enum.IsDefined(fog) && !int.TryParse(name, out _)) fogID = fog;
            else Report("Level " + LevelID + " names a fog group that does not exist: " + name);
        }
        if (Set(row, _Data_Levels.LevelBgIcon)) LevelBgIcon = Text(row, _Data_Levels.LevelBgIcon);
    }

    // ------------------------------------------------------------------ links

    /// <summary>Links the level to the levels it unlocks and to its zones; once for every level after all rows load.</summary>
    public void PostLoadProcess()
    {
        // The registry has to be complete by now, or valid ids would be reported as unknown. A
        // second call on the same level would add its links again.
        var registry = LevelDataManager.LevelData;
        foreach (var id in m_levelUnlockIDs)
        {
            // Both directions are set together, so Children and Parents stay in step. An unknown
            // id is reported and skipped, and the others are still linked.
            if (registry.TryGetValue(id, out var child))
            {
                Children.Add(child);
                child.Parents.Add(this);
            }
            else Report("Level Data for level " + LevelID + " specifies a Level Unlock that is not a valid ID: " + id);
        }

        var zones = m_chapterCorrelativeLevelIDs;
        if (zones is null || zones.Count == 0) return;
        // Stops one short of the end, because the last id names the general challenge level, which
        // is handled below. With six ids, the first five become zones 1 to 5.
        for (int i = 0; i < zones.Count - 1; i++)
        {
            if (registry.TryGetValue(zones[i], out var zone))
            {
                ChapterChildren.Add(zone);
                zone.ChapterParents.Add(this);
                // The number comes from the position in the list, not from the count of zones
                // found. If the second id is unknown, the third still becomes zone 3.
                zone.ZoneId = i + 1;
            }
            else Report("Level Data for level " + LevelID + " specifies a Level Correlative that is not a valid ID: " + zones[i]);
        }

        var last = zones[^1];
        if (!registry.TryGetValue(last, out var general))
        {
            Report("Level Data for level " + LevelID + " specifies a Level Correlative that is not a valid ID: " + last);
            return;
        }
        // Asks the saved statistics of this zoned level, not those of the general challenge level.
        // They are read once here, so passing the last difficulty later in the run does not move
        // these links.
        if (HasPassedAllDifficulties)
        {
            // The general challenge level takes the place of the last linked zone, so the number
            // of chapter children stays the same. The check covers the case where no zone id was
            // valid.
            if (ChapterChildren.Count > 0) ChapterChildren.RemoveAt(ChapterChildren.Count - 1);
            ChapterChildren.Add(general);
            general.ChapterParents.Add(this);
        }
        else GeneralChallengesData = general;
        // Set in both cases and fixed at 6, however many zones the list names.
        general.ZoneId = 6;
    }

    /// <summary>
    /// All three must be in the list of completed difficulties; the order in which they were passed
    /// does not matter.
    /// </summary>
    private bool HasPassedAllDifficulties =>
        CompleteChallengeLevel.Contains(ChallengeLevelDifficultyID.Level1)
        && CompleteChallengeLevel.Contains(ChallengeLevelDifficultyID.Level2)
        && CompleteChallengeLevel.Contains(ChallengeLevelDifficultyID.Level3);

    /// <summary>The running level is played as a zoned back-track level and has passed all three difficulties.</summary>
    public bool IsDifficultyAllPass => Game.CurrentLevel?.Data is { IsNewBackTrack: true } current && current.HasPassedAllDifficulties;

    // ------------------------------------------------------------------ texts

    /// <summary>Puts the level's chain number in place of every "{#}" of a text.</summary>
    public string DoLevelNameAndBannerSubstitutions(string text)
    {
        // A null text is treated as empty, so callers get a string back in any case.
        text ??= "";
        if (LevelChainNumber.Length == 0)
        {
            // Only development builds report this; elsewhere the text goes out with its sign still
            // in it.
            if (Application.IsDevelopmentBuild && text.Contains(k_NUMBER_SIGN, StringComparison.Ordinal))
                ReportError("Level contains replacement string, but has no Level Chain Number set: " + text + " in level ID " + LevelID);
            return text;
        }
        // With the chain number "3", "Camp {#}" becomes "Camp 3".
        text = text.Replace(k_NUMBER_SIGN, LevelChainNumber, StringComparison.Ordinal);
        // Runs after the replacement, so a brace still present belongs to a misspelt sign, such as
        // "{# }", or to the chain number itself. The text is returned either way.
        if (Application.IsDevelopmentBuild && (text.Contains('{') || text.Contains('}')))
            ReportError("Level contains malformed string, with odd brace: " + text + " in level ID " + LevelID);
        return text;
    }

    // ------------------------------------------------------------------ challenges

    public ChallengeLevelData? GetChallengeV2Data() =>
        CurrentDifficulty == ChallengeLevelDifficultyID.NONE || ChallengeData is null ? null : ChallengeData[(int)CurrentDifficulty];

    public bool IsValidChallengeIndex(int index)
    {
        // Calling this on a level that is not a challenge is reported as a caller's mistake, while
        // an index outside 0 to 2 just gives false.
        if (ChallengeData is null)
        {
            ReportError("Requesting data about a challenge, but ChallengeData is null.");
            return false;
        }
        return index is >= 0 and <= 2;
    }

    /// <summary>
    /// This and the two methods below rely on the check above for both the null test and the
    /// bounds, which is what makes the null-forgiving operator hold. An index that fails gets 600,
    /// no reward or a cost of 0.
    /// </summary>
    public float GetChallengeTimeLimit(int index) => IsValidChallengeIndex(index) ? ChallengeData![index].TimeLimit : 600f;
    public MatchObjectDefinition? GetChallengeReward(int index) => IsValidChallengeIndex(index) ? ChallengeData![index].Reward : null;
    public int GetChallengeRewardDupeCost(int index) => IsValidChallengeIndex(index) ? ChallengeData![index].DupeCostGems : 0;

    // ------------------------------------------------------------------ rewards

    /// <summary>One of the two reward eggs by a coin flip when both are set, else whichever is set.</summary>
    public MatchObjectDefinition? GetRandomEggRewardDef()
    {
        if (FreeRewardEgg is not null && RareRewardEgg is not null) return Globals.RandomInt(0, 1) == 1 ? FreeRewardEgg : RareRewardEgg;
        // At most one egg is set here, so the result is that egg, or null when the level has
        // neither.
        return FreeRewardEgg ?? RareRewardEgg;
    }

    public string? GetRandomEggReward() => GetRandomEggRewardDef()?.BlueprintName;

    public string GetProgressRewardBlueprintName()
    {
        if (!HasProgressRewards) return "";
        // The rewards repeat in threes by the number already collected. After 4 rewards, 4 % 3 is
        // 1, so the second reward is next.
        return (NumProgressRewardsCollected % 3) switch
        {
            0 => LevelProgressReward1,
            1 => k_levelProgressReward2,
            _ => k_levelProgressReward3,
        };
    }

    public string GetProgressRewardBlueprint() => GetProgressRewardBlueprintName();
    /// <summary>
    /// Counts from 1 for display: after 4 collected rewards it gives 2, the same reward
    /// GetProgressRewardBlueprintName picks.
    /// </summary>
    public int GetCurrentProgressRewardNumber() => NumProgressRewardsCollected % 3 + 1;
    public int GetProgressToProgressReward() => TimesWonSinceLastReward;

    public int GetTotalWinsNeededForThisProgressReward()
    {
        // A level without progress rewards asks for a number of wins that can't be reached, so its
        // progress stays close to 0 without a special case in the callers.
        if (!HasProgressRewards) return int.MaxValue;
        int n = NumProgressRewardsCollected;
        int baseWins = (n % 3) switch { 0 => k_baseWinsToReward1, 1 => k_baseWinsToReward2, _ => k_baseWinsToReward3 };
        // The division comes first and drops the remainder, so the increment grows only after a
        // full cycle of three. With 4 rewards collected, a base of 5 for the second reward and an
        // increment of 2, the need is 1 * 2 + 5 = 7.
        return n / 3 * k_winRequirementIncrement + baseWins;
    }

    /// <summary>
    /// Falls to 0 or below once the wins since the last reward reach the need.
    /// </summary>
    public int GetWinsNeededForNextReward() => GetTotalWinsNeededForThisProgressReward() - TimesWonSinceLastReward;
    /// <summary>
    /// The cast to float keeps the fraction; whole-number division would give 0 until the need is
    /// met. The result is a share, so 3 of 6 wins give 0.5, and it is not capped at 1.
    /// </summary>
    public float GetProgressPercentToProgressReward() => TimesWonSinceLastReward / (float)GetTotalWinsNeededForThisProgressReward();

    // ------------------------------------------------------------------ world map and sound

    /// <summary>How dead the level's world-map location is drawn: fully before any win, healing with the stars earned.</summary>
    public int GetMapLocationDeadLevel() => GetMapLocationDeadLevel(Component_FilledWithDeath.LowToHighDeadLevels.Count);

    public int GetMapLocationDeadLevel(int deathLevels)
    {
        int m = MaxStars;
        int w = TimesWon > 0 ? 1 : 0;
        // With no star goals there is nothing to heal by, so a single win takes the location from
        // fully dead to 0.
        if (m < 1) return w == 1 ? 0 : deathLevels;
        // The first win counts as one extra star, hence m + 1. With 3 possible stars and 4 levels,
        // no win gives 4, a win with 1 star gives (1 - 2/4) * 4 = 2, and a win with all 3 gives 0.
        // The cast cuts off the fraction, so the result leans towards the healthier level.
        return (int)((1f - (w + MaxStarsAchieved) / (float)(m + 1)) * deathLevels);
    }

    /// <summary>The sound the level's completion plays.</summary>
    public string LevelCompleteSoundName => LevelCompleteSoundIndex is >= 1 and <= 4
        ? "SFX_LevelComplete_" + LevelCompleteSoundIndex.ToString(CultureInfo.InvariantCulture)
        : "SFX_LevelComplete_5";
}
