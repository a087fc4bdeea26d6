/*
 * Covers how the language is chosen at start, how a player's pick replaces it, and how names,
 * codes and English texts are looked up. Restart plays a new start on a device with the given
 * language name, while the preferences carry the remembered language from one start to the next;
 * anything to be remembered must therefore be written before it. LastStartupReason tells which
 * rule won. The managers are static, so tests that need known terms load the fixture or their own
 * table first.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Text;

public sealed class LanguageManagerTests : TextTest
{
    /// <summary>
    /// The device language is tried first, ignoring case, and beats a remembered one: "german" wins
    /// over "English". "Klingon" has no column, so the remembered name decides; "Dutch" has none
    /// either and ends at English.
    /// </summary>
    [Theory]
    [InlineData("German", "", "German", "chose_system")]
    [InlineData("german", "English", "German", "chose_system")]
    [InlineData("Klingon", "German", "German", "chose_saved")]
    [InlineData("Klingon", "Dutch", "English", "fallback")]
    [InlineData("Klingon", "", "English", "fallback")]
    public void A_first_start_takes_the_system_language_else_the_remembered_one_else_English(string system, string saved, string chosen, string reason)
    {
        // An empty name leaves the key unwritten, which is a start with nothing remembered.
        if (saved.Length > 0) Preferences.SetString(LocalizationManager.RememberedLanguageKey, saved);
        Restart(system);
        Assert.Equal((chosen, reason), (LocalizationManager.CurrentLanguage, LanguageManager.LastStartupReason));
    }

    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("text")]
    public void A_remembered_language_that_is_a_number_is_not_used_and_is_logged_as_an_error(string kind)
    {
        // Opened before Restart, since the error is written during the start.
        using var log = new LogCapture();
        switch (kind)
        {
            case "float": Preferences.SetFloat(LocalizationManager.RememberedLanguageKey, 1e9f); break;
            case "int": Preferences.SetInt(LocalizationManager.RememberedLanguageKey, 1_000_000_000); break;
            // A string that reads as a number is refused just like a stored number.
            default: Preferences.SetString(LocalizationManager.RememberedLanguageKey, "1e9"); break;
        }
        // An unsupported device language forces the start to look at the remembered value.
        Restart("Klingon");
        Assert.Equal(("English", "fallback"), (LocalizationManager.CurrentLanguage, LanguageManager.LastStartupReason));
        // The game's own log shows errors only.
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("'" + LocalizationManager.RememberedLanguageKey + "'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The device language wins only when it differs from that of the previous start. English to
    /// English keeps the picked German, English to Arabic overrides it, and Arabic to Arabic keeps
    /// the English picked in between.
    /// </summary>
    [Fact]
    public void A_changed_device_language_wins_once_then_the_players_choice_holds_again()
    {
        Restart("English");
        // Picks go by the language's own name, "Deutsch", not by "German".
        LanguageManager.PlayerSelectedNewLanguage("Deutsch", false);
        Restart("English");
        Assert.Equal(("de", "chose_saved"), (LanguageManager.CurrentLangaugeCode, LanguageManager.LastStartupReason));

        // The player switches back to English while the device is set to Arabic: the device wins once.
        Restart("Arabic");
        Assert.Equal(("ar", "chose_system"), (LanguageManager.CurrentLangaugeCode, LanguageManager.LastStartupReason));
        LanguageManager.PlayerSelectedNewLanguage("English", false);
        Restart("Arabic");
        Assert.Equal(("en", "chose_saved"), (LanguageManager.CurrentLangaugeCode, LanguageManager.LastStartupReason));
    }

    /// <summary>
    /// "Portuguese" has no exact match but shares a word with "Portuguese (Brazil)". " Chinese
    /// (Traditional)" shares none with the three columns, and an empty result means unsupported.
    /// </summary>
    [Theory]
    [InlineData("Portuguese (Brazil)", "Portuguese (Brazil)")]
    [InlineData("Portuguese", "Portuguese (Brazil)")]
    [InlineData("PORTUGUESE (brazil)", "Portuguese (Brazil)")]
    [InlineData(" Chinese (Traditional)", "")]
    [InlineData("Klingon", "")]
    public void Device_names_match_exactly_ignoring_case_else_by_the_most_shared_words(string device, string supported)
    {
        // A header row alone is enough, as the language names come from the column heads.
        LocalizationManager.UseSources(LanguageSource.Parse("Term\tEnglish|en\tPortuguese (Brazil)|pt-BR\tSpanish|es\n", "fixture"));
        Assert.Equal(supported, LocalizationManager.GetSupportedLanguage(device));
    }

    [Fact]
    public void The_own_name_map_names_each_language_in_itself_and_the_current_name_follows_the_code()
    {
        UseFixture();
        Assert.Equal(new[] { "English", "Deutsch", "Arabi" }, LanguageManager.LocalizedLanguageNames);
        Assert.Equal("de", LanguageManager.LocalizedLanguageNameToCode["Deutsch"]);
        LanguageManager.CurrentLangaugeCode = "de";
        Assert.Equal("Deutsch", LanguageManager.GetCurrentLanguageName());
        Assert.False(LanguageManager.CurrentLanguageIsEnglish);
    }

    /// <summary>
    /// A null report means that nothing may be reported. An unknown key gives a fixed text and an
    /// empty key an empty one, each with its own single report.
    /// </summary>
    [Theory]
    [InlineData("Obj/Chain/Life Flowers", "Dreamflowers", null)]
    [InlineData("Script/OnlyEnglish", "Just English", null)]
    [InlineData("Obj/Chain/Nowhere", "KEY NOT FOUND", "Localization KEY NOT FOUND: Obj/Chain/Nowhere")]
    [InlineData("", "", "Trying to get English for an empty localization key in LanguageManager::GetEnglish()")]
    public void GetEnglish_reads_the_English_column_whatever_the_language(string key, string english, string? report)
    {
        UseFixture();
        LanguageManager.CurrentLangaugeCode = "de";
        // Counts only the two messages expected here, so other reports in the shared list don't
        // upset the comparison.
        static int Reports() => ErrorReporting.Recent.Count(r => r.Message.StartsWith("Localization KEY", StringComparison.Ordinal) || r.Message.StartsWith("Trying to get English", StringComparison.Ordinal));
        int before = Reports();
        Assert.Equal(english, LanguageManager.GetEnglish(key));
        Assert.Equal(report is null ? before : before + 1, Reports());
        if (report is not null) Assert.Equal(report, ErrorReporting.Recent[^1].Message);
    }

    /// <summary>
    /// A trailing "\r" is tolerated and an unknown name changes nothing. Picking the current
    /// language raises the event only when forced.
    /// </summary>
    [Theory]
    [InlineData("Deutsch", false, "de", 1)]
    [InlineData("Deutsch\r", false, "de", 1)]
    [InlineData("...", false, "en", 0)]
    [InlineData("Klingon", false, "en", 0)]
    [InlineData("English", false, "en", 0)]
    [InlineData("English", true, "en", 1)]
    public void A_picked_language_applies_by_its_own_name(string name, bool force, string code, int changes)
    {
        UseFixture();
        LanguageManager.CurrentLangaugeCode = "en";
        int raised = 0;
        // Subscribed after the language was set to English, so that step is not counted.
        LanguageManager.onLanguageValueChanged += () => raised++;
        LanguageManager.PlayerSelectedNewLanguage(name, force);
        Assert.Equal((code, changes), (LanguageManager.CurrentLangaugeCode, raised));
    }

    [Fact]
    public void A_pick_on_the_world_map_asks_for_its_reload_and_elsewhere_does_not()
    {
        UseFixture();
        int reloads = 0;
        // The hook and the game state are static; both are kept here and put back in the finally
        // block.
        var reload = LanguageManager.RequestWorldMapReload;
        LanguageManager.RequestWorldMapReload = () => reloads++;
        var state = Game.GameState;
        try
        {
            Game.GameState = GameStateID.InLevel;
            LanguageManager.PlayerSelectedNewLanguage("Deutsch", false);
            Game.GameState = GameStateID.WorldMap;
            // The pick in the level made German current, so this is a real change; it alone may
            // ask for the reload.
            LanguageManager.PlayerSelectedNewLanguage("English", false);
        }
        finally
        {
            Game.GameState = state;
            LanguageManager.RequestWorldMapReload = reload;
        }
        Assert.Equal(1, reloads);
    }
}
