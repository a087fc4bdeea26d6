/*
 * Checks how option values and localized texts are looked up, including what comes back when a
 * row, key or language is absent. Both lookups go through static managers, so a test first loads
 * its rows, then calls a getter and compares the result. The xUnit runner builds a new instance
 * for each test case and disposes it afterwards, which is where the shared static state is put
 * back. One test loads the generated option table instead of hand-written rows.
 */
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>Option values and the mini-game's texts.</summary>
public sealed class TileOptionTextTests : IDisposable
{
    /// <summary>
    /// Runs after each test case, because the tables and delegates set here are static and would
    /// otherwise leak into later tests. The texts are reset with an empty array, since passing null
    /// leaves the loaded rows in place, as the last test shows.
    /// </summary>
    public void Dispose()
    {
        OptionDataManager.InitOption(null);
        LocalizingStringManager.InitLocalizing(Array.Empty<SpecLocalize>());
        LocalizingStringManager.LanguageSource = () => global::Zarvo.Korvane.LocalizationManager.CurrentLanguage;
        LocalizingStringManager.Log = m => global::Korvane.Engine.EngineLog.Warning(m);
    }

    /// <summary>
    /// Replaces the option table with the given pairs, numbering ids from 1. Row order and repeated
    /// keys are kept, which the case about duplicate keys depends on.
    /// </summary>
    private static void Options(params (string key, string value)[] rows) =>
        OptionDataManager.InitOption(rows.Select((r, i) => new SpecOption { id = i + 1, option_id = r.key, value = r.value }).ToList());

    /// <summary>
    /// Each row holds a label, the option rows, a deferred getter call and the expected value. The
    /// getter is a lambda so that it runs after the table is loaded, not while this data is built.
    /// Worked cases: 5 stars read REWARD_CLEAR_3 and give 42, while -1 gives 0 even though
    /// REWARD_CLEAR_0 is 9; a rate of 250 becomes 250 / 100 = 2.5; "0" does not count as a bool, so
    /// the default true is returned.
    /// </summary>
    public static TheoryData<string, (string, string)[], Func<object>, object> Getters => new()
    {
        { "MAX_LEVEL not a number", new[] { ("MAX_LEVEL", "lots") }, () => OptionDataManager.GetMAXLEVEL(), 200 },
        { "MAX_LEVEL 150", new[] { ("MAX_LEVEL", "150") }, () => OptionDataManager.GetMAXLEVEL(), 150 },
        { "first row of a key wins", new[] { ("OWN_COIN", "500"), ("OWN_COIN", "900") }, () => OptionDataManager.GetFirstOwnCoin(), 500 },
        { "5 stars read the third-star key", new[] { ("REWARD_CLEAR_3", "42"), ("REWARD_CLEAR_0", "1") }, () => OptionDataManager.GetResultCoin(5), 42 },
        { "negative stars pay nothing", new[] { ("REWARD_CLEAR_0", "9") }, () => OptionDataManager.GetResultCoin(-1), 0 },
        { "free ticket has no item price", Array.Empty<(string, string)>(), () => OptionDataManager.GetItemCostRate(GameItemType.FREE_TICKET), 9999999 },
        { "item release default", Array.Empty<(string, string)>(), () => OptionDataManager.GetItemReleaseLevel(GameItemType.HINT), 13 },
        { "bool in capitals", new[] { ("RATE_API_ON", "FALSE") }, () => OptionDataManager.IsApiRateOn(), false },
        { "bool as 1 is the default", new[] { ("FIRST_GAME_TUTORIAL_POPUP", "0") }, () => OptionDataManager.IsFirstGameTutorialPopup(), true },
        { "an empty text stays empty", new[] { ("FORCE_UPDATE_VERSION", "") }, () => OptionDataManager.GetForceUpdateVersion(), "" },
        { "absent text is the default", Array.Empty<(string, string)>(), () => OptionDataManager.GetForceUpdateVersion(), "0.0.0" },
        { "the free-round key has its blank", new[] { ("OWN_ITEM_ FREE_ROUND", "6"), ("OWN_ITEM_FREE_ROUND", "1") }, () => OptionDataManager.GetFirstOwnItem_FreeRound(), 6 },
        { "star bonus rate in per cent", new[] { ("STAR_BONUS_RATE_2", "250") }, () => OptionDataManager.GetStarBonusRate(2), 2.5f },
        { "match bonus of another count uses the first", new[] { ("MATCH_BONUS_EXP_1", "7") }, () => OptionDataManager.GetMatchBonusExp(9), 7 },
        { "bet 3 opens at its level", new[] { ("BETTING_LEVEL_3_OPEN_LEVEL", "5") }, () => OptionDataManager.IsOpenedBettingLevel3(5), true },
        { "revive limit of an unknown type", Array.Empty<(string, string)>(), () => OptionDataManager.GetReviveMaxCount((ReviveType)5), 0 },
        { "star grade outside 1 to 3", new[] { ("STAR_GRADE_COUNT3", "90") }, () => OptionDataManager.GetStarGradeRate(4), 0 },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void Option_getters_read_the_table_or_fall_back_to_their_default(string @case, (string, string)[] rows, Func<object> read, object expected)
    {
        Options(rows);
        // Equals on boxed values also compares the type, so an expected int fails against a long
        // or float of the same value. The message is built even on success, so the getter runs
        // twice.
        Assert.True(expected.Equals(read()), @case + ": got " + read());
    }

    [Fact]
    public void Star_grades_follow_the_options_filled_after_first_use()
    {
        // Null options give the built-in grades. Reading starRates before and after the second
        // load proves that the first read does not freeze the values.
        OptionDataManager.InitOption(null);
        Assert.Equal(new[] { 0, 40, 80 }, GameSettings.starRates);
        Options(("STAR_GRADE_COUNT2", "50"), ("STAR_GRADE_COUNT3", "95"));
        Assert.Equal(new[] { 0, 50, 95 }, GameSettings.starRates);
    }

    [Fact]
    public void The_shipped_options_are_every_key_with_its_default()
    {
        var set = global::Korvane.ContentGen.Tiles.TileSpecFiles.Build();
        OptionDataManager.InitOption(set.specOption);
        Assert.Equal(OptionDataManager.Keys.Length, set.specOption.Count);
        // The fallback for this key is 200, so 60 can only have come from the loaded table.
        Assert.Equal(60, OptionDataManager.GetMAXLEVEL());
        Assert.Equal(2, OptionDataManager.GetFirstOwnItem_FreeRound());
        Assert.Equal(1000, OptionDataManager.GetFirstOwnCoin());
        Assert.Equal(OptionDataManager.DefaultCSEmail, OptionDataManager.GetCSEmail());
    }

    /// <summary>
    /// The French cell is deliberately blank: an existing but empty cell is returned as it is,
    /// whereas an unmatched, empty or null language name gets the English text.
    /// </summary>
    private static readonly SpecLocalize Row = new() { id = 1, key = "Reward_Title", en = "Reward x{0}", de = "Belohnung x{0}", fr = "", tr = "Ödül x{0}" };

    [Theory]
    [InlineData("German", "Belohnung x{0}")]
    [InlineData("Turkish", "Ödül x{0}")]
    [InlineData("Swedish", "Reward x{0}")]
    [InlineData("", "Reward x{0}")]
    [InlineData(null, "Reward x{0}")]
    [InlineData("French", "")]
    public void A_text_is_the_cell_of_the_current_language(string? language, string expected)
    {
        // The second row repeats the key, so "zweite" or "second" would appear if a later
        // duplicate replaced the first.
        LocalizingStringManager.InitLocalizing(new[] { Row, new SpecLocalize { id = 2, key = "Reward_Title", en = "second", de = "zweite" } });
        LocalizingStringManager.LanguageSource = () => language;
        Assert.Equal(expected, LocalizingStringManager.GetLangValue("Reward_Title"));
    }

    [Fact]
    public void A_missing_key_logs_one_line_and_shows_the_key_and_parameters_fill_in()
    {
        var log = new List<string>();
        LocalizingStringManager.Log = log.Add;
        LocalizingStringManager.LanguageSource = () => "English";
        LocalizingStringManager.InitLocalizing(new[] { Row, new SpecLocalize { key = "Product_Coin_Pack", en = "Coin Pack" } });
        Assert.Equal("Key : Nope", LocalizingStringManager.GetLangValue("Nope"));
        Assert.Equal(new[] { "key is null : Nope" }, log);
        Assert.Equal("Reward x3", LocalizingStringManager.GetLangValueParam("Reward_Title", 3));
        Assert.Equal("Coin Pack", new SpecShopProduct { product_name = "Coin Pack" }.GetProductName());
        // Null is ignored here and does not clear the table, so the earlier row still resolves.
        LocalizingStringManager.InitLocalizing(null);
        Assert.Equal("Reward x3", LocalizingStringManager.GetLangValueParam("Reward_Title", 3));
    }
}
