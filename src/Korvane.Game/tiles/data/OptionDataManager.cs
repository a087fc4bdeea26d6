/*
 * Turns the option rows into typed balance values for the rest of the mini-game. InitOption copies
 * the rows into Values as text and then calls GameSettings.RefreshFromOptions; the named getters
 * parse that text on each call through GetIntOption, GetBoolOption or GetStringOption, so a reload
 * needs no parsed copy cleared here. Defaults live in two places: the Keys table, which feeds
 * IntDefaults for GetInt, and the fallbacks written in the named getters. Load the options before
 * MapDataManager fills its level table, because that reads MAX_LEVEL once per fill and keeps the
 * outcome.
 */
using System.Globalization;

namespace Zarvo.Woolstack;

/// <summary>
/// Picks which revive limit GetReviveMaxCount reads.
/// </summary>
public enum ReviveType { Ads = 0, Coin = 1 }

/// <summary>
/// The mini-game's balance numbers from the option table: key → text, the first row of a key counting. Every getter
/// has its built-in default for a missing key or a text that does not parse. Getters read the table each time, so a
/// value asked before <see cref="InitOption"/> is the default and one asked afterwards is the table's.
/// </summary>
public static class OptionDataManager
{
    /// <summary>
    /// MapDataManager asks for this key through GetInt, which falls back to the text in Keys, while
    /// GetMAXLEVEL carries its own 200. Change both defaults together, or the level table and the
    /// callers of GetMAXLEVEL disagree when the row is missing.
    /// </summary>
    public const string MAX_LEVEL = "MAX_LEVEL";
    public const string STAR_GRADE_COUNT1 = "STAR_GRADE_COUNT1";
    public const string STAR_GRADE_COUNT2 = "STAR_GRADE_COUNT2";
    public const string STAR_GRADE_COUNT3 = "STAR_GRADE_COUNT3";
    public const string COIN_MATCH_DEFAULT = "COIN_MATCH_DEFAULT";
    public const string COIN_MATCH_BONUS = "COIN_MATCH_BONUS";
    public const string EXP_MATCH_DEFAULT = "EXP_MATCH_DEFAULT";
    public const string EXP_MATCH_BONUS = "EXP_MATCH_BONUS";
    /// <summary>
    /// Shared by Keys and GetCSEmail, so the listed default and the fallback cannot drift apart.
    /// </summary>
    public const string DefaultCSEmail = "support@korvane.example";

    /// <summary>Every option key with its default text, in the table's order (the content generator writes them out).</summary>
    public static readonly (string Key, string Default)[] Keys =
    {
        ("EMAIL_CUSTOMER_SERVICE", DefaultCSEmail),
        ("REWARD_CLEAR_0", "5"), ("REWARD_CLEAR_1", "5"), ("REWARD_CLEAR_2", "5"), ("REWARD_CLEAR_3", "5"),
        ("RESULT_REWARD_BONUS_MULTIPLY", "2"),
        (MAX_LEVEL, "200"),
        ("CONTINUE_COUNTER_TIME", "10"),
        ("REALEASE_ITEM_UNDO", "4"), ("REALEASE_ITEM_HINT", "13"), ("REALEASE_ITEM_SHUFFLE", "9"), ("REALEASE_ITEM_STOCK_OVER", "7"),
        ("FORCE_UPDATE_VERSION", "0.0.0"),
        ("INTERSTITIAL_SHOW_LEVEL", "10"), ("INTERSTITIAL_SHOW_COUNT", "2"), ("INTERSTITIAL_SHOW_PLAYTIME", "120"),
        ("RATE_POPUP_LEVEL_1", "5"), ("RATE_POPUP_LEVEL_2", "10"),
        ("OWN_ITEM_UNDO", "3"), ("OWN_ITEM_HINT", "3"), ("OWN_ITEM_SHUFFLE", "3"), ("OWN_ITEM_ FREE_ROUND", "2"), ("OWN_ITEM_STOCK_OVER", "3"),
        ("OWN_COIN", "1000"),
        ("AD_STOP_TIME", "30"),
        ("REWARD_ITEM_REACTIVE_TIME", "120"),
        ("SHEEP_INTERVAL_TIME", "3600"),
        (STAR_GRADE_COUNT1, "0"), (STAR_GRADE_COUNT2, "40"), (STAR_GRADE_COUNT3, "80"),
        ("COST_ITEM_UNDO_BET", "100"), ("COST_ITEM_HINT_BET", "100"), ("COST_ITEM_SHUFFLE_BET", "100"), ("COST_ITEM_STOCK_OVER_BET", "100"),
        ("FIRST_GAME_TUTORIAL_RESPONSIVE", "true"), ("FIRST_GAME_TUTORIAL_POPUP", "true"),
        ("AD_REVIVE_MAX_COUNT", "1"), ("COIN_REVIVE_MAX_COUNT", "99"), ("COIN_REVIVE_COST", "200"), ("COST_REVIVE_INCREASE", "0"),
        ("DAILY_MISSION_COMPLETE_COUNT", "5"), ("DAILY_MISSION_COMPLETE_COIN", "250"),
        ("ACHIEVE_SCORE_MISSION", "1"), ("ACHIEVE_SCORE_TOTALMISSION", "5"),
        ("RATE_API_ON", "true"),
        ("BETTING_LEVEL_2_OPEN_LEVEL", "10"), ("BETTING_LEVEL_3_OPEN_LEVEL", "20"),
        ("COIN_GOLD_TILE", "5"), (COIN_MATCH_DEFAULT, "2"), (COIN_MATCH_BONUS, "1"),
        ("EXP_GOLD_TILE", "10"), (EXP_MATCH_DEFAULT, "10"), (EXP_MATCH_BONUS, "2"),
        ("MATCH_BONUS_EXP_1", "10"), ("MATCH_BONUS_EXP_2", "15"), ("MATCH_BONUS_EXP_3", "20"),
        ("MatchBonusCompleteExp", "30"), ("MatchBonusCompleteCoin", "10"), ("MatchBonusGoldCompleteCoin", "20"),
        ("STAR_BONUS_RATE_1", "100"), ("STAR_BONUS_RATE_2", "100"), ("STAR_BONUS_RATE_3", "100"),
        ("COST_FREE_ROUND_BET", "250"),
        ("BONUS_ACTIVE_STAGE", "12"),
        ("START_PACK_STAGE", "12"), ("START_PACK_SHOW_CLEAR_COUNT", "5"),
        ("GOLD_EXP_TUTORIAL_STAGE", "12"),
        ("START_PACK_OPEN_MINUTE", "1440"),
        ("AD_SHOP_REVIVE_COUNT", "3"), ("AD_SHOP_REVIVE_TIME", "600"), ("AD_SHOP_REVIVE_RESET_TIME", "86400"), ("AD_SHOP_REVIVE_COST", "700"),
        ("AD_SHEEP_COST_PER", "20"), ("AD_SHEEP_LEVEL_START", "28"), ("AD_SHEEP_INTERVAL_TIMES", "2"),
    };

    /// <summary>
    /// Must stay below Keys: static fields are initialised in textual order, and BuildIntDefaults
    /// would meet a null Keys if this ran first, which would make the whole class fail to
    /// initialise.
    /// </summary>
    private static readonly Dictionary<string, int> IntDefaults = BuildIntDefaults();

    /// <summary>
    /// Keeps the defaults that are whole numbers. Texts such as "true", "0.0.0" or the e-mail
    /// address do not parse and get no entry, so GetInt falls back to 0 for those keys.
    /// </summary>
    private static Dictionary<string, int> BuildIntDefaults()
    {
        // Ordinal, like Values, so a key has to match exactly, letter case included.
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, text) in Keys)
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) d[key] = v;
        return d;
    }

    /// <summary>Option texts by key, as the option table gives them.</summary>
    public static Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Fills the options from the table's rows in order (the first row of a key counts) and refreshes the values copied from them.</summary>
    public static void InitOption(IReadOnlyList<SpecOption>? rows)
    {
        // Cleared first because TryAdd below keeps what is already there; without this a reload
        // would leave the old texts in force. With null rows the table stays empty and the getters
        // return their defaults.
        Values.Clear();
        if (rows is not null)
            foreach (var row in rows)
                if (row?.option_id is { } key) Values.TryAdd(key, row.value ?? "");
        // Comes after the fill, because the settings copied from the options would otherwise keep
        // the previous table's values.
        GameSettings.RefreshFromOptions();
    }

    /// <summary>
    /// Takes the rows from SpecDataManager.specData at the moment of the call, so the tables have
    /// to be in place there first.
    /// </summary>
    public static void InitOption() => InitOption(SpecDataManager.specData.specOption);

    /// <summary>
    /// Accepts digits with an optional leading sign, whatever the machine's culture: "-5" gives -5,
    /// while " 5", "1,000", "5.0" and a number too large for an int give the default. No range is
    /// checked, so a negative or zero value from the table reaches the caller.
    /// </summary>
    public static int GetIntOption(string id, int defaultValue) =>
        Values.TryGetValue(id, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// The default stands in for a missing key alone; a key whose text is empty returns that empty
    /// text.
    /// </summary>
    public static string GetStringOption(string id, string defaultValue) => Values.TryGetValue(id, out var text) ? text : defaultValue;

    /// <summary>
    /// bool.TryParse ignores letter case and surrounding spaces; the length test takes the spaces
    /// back out. So "TRUE" is true, while " true" and "1" give the default.
    /// </summary>
    public static bool GetBoolOption(string id, bool defaultValue) =>
        Values.TryGetValue(id, out var text) && bool.TryParse(text, out var v) && (text.Trim().Length == text.Length) ? v : defaultValue;

    /// <summary>An integer option with the table's built-in default.</summary>
    public static int GetInt(string key) => GetIntOption(key, IntDefaults.TryGetValue(key, out var d) ? d : 0);

    /// <summary>
    /// An address row with an empty value returns empty text, not the built-in address.
    /// </summary>
    public static string GetCSEmail() => GetStringOption("EMAIL_CUSTOMER_SERVICE", DefaultCSEmail);
    public static int GetResultCoin(int starCount)
    {
        // Star counts above 3 share the key of 3, so 5 stars read REWARD_CLEAR_3. A negative count
        // gives 0 without a look at the table, and 0 stars still earn REWARD_CLEAR_0.
        int k = Math.Min(3, starCount);
        return k < 0 ? 0 : GetIntOption("REWARD_CLEAR_" + k.ToString(CultureInfo.InvariantCulture), 5);
    }
    public static int GetResultBonusMultiply() => GetIntOption("RESULT_REWARD_BONUS_MULTIPLY", 2);
    public static int GetMAXLEVEL() => GetIntOption(MAX_LEVEL, 200);
    public static int GetContinueCounterTime() => GetIntOption("CONTINUE_COUNTER_TIME", 10);
    /// <summary>
    /// Item types outside the four listed return 0 without a table lookup. The key spelling here
    /// has to stay equal to the one in Keys and in the table, since a mismatch raises no error and
    /// just yields the default.
    /// </summary>
    public static int GetItemReleaseLevel(GameItemType itemType) => itemType switch
    {
        GameItemType.UNDO => GetIntOption("REALEASE_ITEM_UNDO", 4),
        GameItemType.HINT => GetIntOption("REALEASE_ITEM_HINT", 13),
        GameItemType.SHUFFLE => GetIntOption("REALEASE_ITEM_SHUFFLE", 9),
        GameItemType.STOCK_OVER => GetIntOption("REALEASE_ITEM_STOCK_OVER", 7),
        _ => 0,
    };
    /// <summary>
    /// Returned as raw text; the caller has to parse and compare the version.
    /// </summary>
    public static string GetForceUpdateVersion() => GetStringOption("FORCE_UPDATE_VERSION", "0.0.0");
    public static int GetInterStitialShowLevel() => GetIntOption("INTERSTITIAL_SHOW_LEVEL", 10);
    public static int GetInterStitialShowStartCount() => GetIntOption("INTERSTITIAL_SHOW_COUNT", 2);
    public static int GetInterStitialShowPlayTime() => GetIntOption("INTERSTITIAL_SHOW_PLAYTIME", 120);
    public static int GetRatePopupLevel1() => GetIntOption("RATE_POPUP_LEVEL_1", 5);
    public static int GetRatePopupLevel2() => GetIntOption("RATE_POPUP_LEVEL_2", 10);
    public static int GetFirstOwnItem_Undo() => GetIntOption("OWN_ITEM_UNDO", 3);
    public static int GetFirstOwnItem_Hint() => GetIntOption("OWN_ITEM_HINT", 3);
    public static int GetFirstOwnItem_Shuffle() => GetIntOption("OWN_ITEM_SHUFFLE", 3);
    /// <summary>
    /// The space before FREE_ROUND is part of the key, here as in Keys. Lookup is exact, so
    /// changing it on one side alone would make the getter return 2 whatever the table holds.
    /// </summary>
    public static int GetFirstOwnItem_FreeRound() => GetIntOption("OWN_ITEM_ FREE_ROUND", 2);
    public static int GetFirstOwnItem_StockOver() => GetIntOption("OWN_ITEM_STOCK_OVER", 3);
    public static int GetFirstOwnCoin() => GetIntOption("OWN_COIN", 1000);
    public static int GetAdStopTime() => GetIntOption("AD_STOP_TIME", 30);
    public static int GetRewardItemReactiveTime() => GetIntOption("REWARD_ITEM_REACTIVE_TIME", 120);
    public static int GetSheepIntervalTime() => GetIntOption("SHEEP_INTERVAL_TIME", 3600);
    /// <summary>The per cent of a level's star points needed for the grade (1 to 3); other grades 0.</summary>
    public static int GetStarGradeRate(int grade) => grade switch
    {
        1 => GetIntOption(STAR_GRADE_COUNT1, 0),
        2 => GetIntOption(STAR_GRADE_COUNT2, 40),
        3 => GetIntOption(STAR_GRADE_COUNT3, 80),
        _ => 0,
    };
    /// <summary>
    /// Types outside the four listed return a fixed 9999999 that no option can change, so a new
    /// item type needs its own case and key before the table can set its rate.
    /// </summary>
    public static int GetItemCostRate(GameItemType itemType) => itemType switch
    {
        GameItemType.UNDO => GetIntOption("COST_ITEM_UNDO_BET", 100),
        GameItemType.HINT => GetIntOption("COST_ITEM_HINT_BET", 100),
        GameItemType.SHUFFLE => GetIntOption("COST_ITEM_SHUFFLE_BET", 100),
        GameItemType.STOCK_OVER => GetIntOption("COST_ITEM_STOCK_OVER_BET", 100),
        _ => 9999999,
    };
    public static bool IsFirstGameTutorialResponsive() => GetBoolOption("FIRST_GAME_TUTORIAL_RESPONSIVE", true);
    public static bool IsFirstGameTutorialPopup() => GetBoolOption("FIRST_GAME_TUTORIAL_POPUP", true);
    /// <summary>
    /// A value outside the enum gets a limit of 0.
    /// </summary>
    public static int GetReviveMaxCount(ReviveType reviveType) => reviveType switch
    {
        ReviveType.Ads => GetIntOption("AD_REVIVE_MAX_COUNT", 1),
        ReviveType.Coin => GetIntOption("COIN_REVIVE_MAX_COUNT", 99),
        _ => 0,
    };
    public static int GetReviveCoinBaseCost() => GetIntOption("COIN_REVIVE_COST", 200);
    /// <summary>
    /// With the default of 0 the table adds no increase.
    /// </summary>
    public static int GetReviveCoinIncreaseCost() => GetIntOption("COST_REVIVE_INCREASE", 0);
    public static int GetDailyMissionCompleteCount() => GetIntOption("DAILY_MISSION_COMPLETE_COUNT", 5);
    public static int GetDailyMissionCompleteCoin() => GetIntOption("DAILY_MISSION_COMPLETE_COIN", 250);
    public static int GetMissionAchieveScore() => GetIntOption("ACHIEVE_SCORE_MISSION", 1);
    public static int GetTotalMissionAchieveScore() => GetIntOption("ACHIEVE_SCORE_TOTALMISSION", 5);
    public static bool IsApiRateOn() => GetBoolOption("RATE_API_ON", true);
    public static int GetLevelBettingLevel2() => GetIntOption("BETTING_LEVEL_2_OPEN_LEVEL", 10);
    public static int GetLevelBettingLevel3() => GetIntOption("BETTING_LEVEL_3_OPEN_LEVEL", 20);
    /// <summary>
    /// The opening level itself counts: with the default of 10, level 9 is closed and level 10 is
    /// open. The threshold is read again on each call, so a reloaded table takes effect at once.
    /// </summary>
    public static bool IsOpenedBettingLevel2(int level) => level >= GetLevelBettingLevel2();
    public static bool IsOpenedBettingLevel3(int level) => level >= GetLevelBettingLevel3();
    public static int GetCoinGoldTile() => GetIntOption("COIN_GOLD_TILE", 5);
    public static int GetCoinMatchDefault() => GetIntOption(COIN_MATCH_DEFAULT, 2);
    public static int GetCoinMatchBonus() => GetIntOption(COIN_MATCH_BONUS, 1);
    public static int GetExpGoldTile() => GetIntOption("EXP_GOLD_TILE", 10);
    public static int GetExpMatchDefault() => GetIntOption(EXP_MATCH_DEFAULT, 10);
    public static int GetExpMatchBonus() => GetIntOption(EXP_MATCH_BONUS, 2);
    /// <summary>
    /// Only 3 and 2 have their own keys. Every other count, including 0, negatives and 4 or more,
    /// falls to MATCH_BONUS_EXP_1.
    /// </summary>
    public static int GetMatchBonusExp(int stockCnt) => stockCnt switch
    {
        3 => GetIntOption("MATCH_BONUS_EXP_3", 20),
        2 => GetIntOption("MATCH_BONUS_EXP_2", 15),
        _ => GetIntOption("MATCH_BONUS_EXP_1", 10),
    };
    public static int GetMatchBonusCompleteExp() => GetIntOption("MatchBonusCompleteExp", 30);
    public static int GetMatchBonusCompleteCoin() => GetIntOption("MatchBonusCompleteCoin", 10);
    public static int GetMatchBonusGoldCompleteCoin() => GetIntOption("MatchBonusGoldCompleteCoin", 20);
    /// <summary>
    /// The table holds whole per cents and the result is a factor: 150 becomes about 1.5, and the
    /// default of 100 about 1. The grade is not checked; one without a row, such as 0 or 4 in the
    /// default keys, also gives the factor for 100.
    /// </summary>
    public static float GetStarBonusRate(int starGrade) => GetIntOption("STAR_BONUS_RATE_" + starGrade.ToString(CultureInfo.InvariantCulture), 100) * 0.01f;
    public static int GetFreeRoundBet() => GetIntOption("COST_FREE_ROUND_BET", 250);
    public static int GetBonusActiveStage() => GetIntOption("BONUS_ACTIVE_STAGE", 12);
    public static int GetStartPackOpenStage() => GetIntOption("START_PACK_STAGE", 12);
    public static int GetStartPackClearCount() => GetIntOption("START_PACK_SHOW_CLEAR_COUNT", 5);
    public static int GetGoldTutorialStage() => GetIntOption("GOLD_EXP_TUTORIAL_STAGE", 12);
    public static int GetStartPackOpenMinute() => GetIntOption("START_PACK_OPEN_MINUTE", 1440);
    public static int GetAdShopReviveCount() => GetIntOption("AD_SHOP_REVIVE_COUNT", 3);
    public static int GetAdShopReviveTime() => GetIntOption("AD_SHOP_REVIVE_TIME", 600);
    public static int GetAdShopReviveResetTime() => GetIntOption("AD_SHOP_REVIVE_RESET_TIME", 86400);
    public static int GetAdShopReviveCost() => GetIntOption("AD_SHOP_REVIVE_COST", 700);
    public static int GetAdSheepRewardPer() => GetIntOption("AD_SHEEP_COST_PER", 20);
    public static int GetAdSheepShowLevel() => GetIntOption("AD_SHEEP_LEVEL_START", 28);
    public static int GetAdSheepIntervalCount() => GetIntOption("AD_SHEEP_INTERVAL_TIMES", 2);
}
