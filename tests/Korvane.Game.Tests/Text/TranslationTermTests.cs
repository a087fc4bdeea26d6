/*
 * Checks the path from a term string to the text a player reads. Terms become group and getter
 * names through TermNames, the generated getters on ScriptLocalization are found by reflection,
 * and LanguageSource, LocalizationManager and LanguageManager supply the text for the current
 * language code. That code is shared static state, so a test sets it before it reads. Some tests
 * read the shipped tables, while others call UseFixture or parse a small table of their own.
 */
using System.Reflection;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Text;

public sealed class TranslationTermTests : TextTest
{
    /// <summary>
    /// The last slash splits the term: what stands before it is the group, with inner slashes
    /// turned into underscores, and the rest is the getter. Dots and spaces become underscores one
    /// for one, so "Quest _Giver" gives two in a row. A leading digit gets an underscore in front,
    /// because a C# name cannot start with one.
    /// </summary>
    [Theory]
    [InlineData("Goals/Help_Home_A0.4", "Goals", "Help_Home_A0_4")]
    [InlineData("Obj/Chain/Christmas2019 Generators", "Obj_Chain", "Christmas2019_Generators")]
    [InlineData("Dialogs/Daily_Quest _Giver_UI_Reset", "Dialogs", "Daily_Quest__Giver_UI_Reset")]
    [InlineData("Script/Time Limit", "Script", "Time_Limit")]
    [InlineData("Script/Season/Tooltip/Speedboost", "Script_Season_Tooltip", "Speedboost")]
    [InlineData("_CurrentLanguageLocalizedName", "", "_CurrentLanguageLocalizedName")]
    [InlineData("LoadText/4_Way", "LoadText", "_4_Way")]
    public void A_term_names_its_group_and_getter(string term, string group, string getter) =>
        Assert.Equal((group, getter), (TermNames.GroupName(term), TermNames.GetterName(term)));

    /// <summary>
    /// Pairs a readable name with a delegate that invokes the property anew on each call. Holding
    /// the delegate rather than the text lets one list be read again after the language changes.
    /// </summary>
    private static IEnumerable<(string Name, Func<string> Read)> GeneratedGetters()
    {
        var root = typeof(ScriptLocalization);
        // GetNestedTypes does not return the root itself, so it is prepended to include getters
        // declared directly on it.
        foreach (var type in root.GetNestedTypes().Prepend(root))
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Static))
                if (p.PropertyType == typeof(string) && p.GetMethod is { } get)
                    yield return (type.Name + "." + p.Name, () => (string)get.Invoke(null, null)!);
    }

    [Fact]
    public void Every_generated_getter_has_a_text_in_every_shipped_language_and_follows_a_change_at_once()
    {
        var languages = LocalizationManager.GetAllLanguages().Select(l => l.Code).ToList();
        Assert.Equal(new[] { "en", "de", "fr", "es", "it", "pt-BR", "nl", "tr" }, languages);
        var getters = GeneratedGetters().ToList();
        // A known getter must be in the list, because the loop below would pass without checking
        // anything if reflection found none.
        Assert.Contains(getters, g => g.Name == "Dialogs.Setting_Edit_Main_Loading");
        foreach (var code in languages)
        {
            LanguageManager.CurrentLangaugeCode = code;
            foreach (var (name, read) in getters) Assert.False(string.IsNullOrEmpty(read()), $"{name} has no {code} text");
        }
        LanguageManager.CurrentLangaugeCode = "de";
        Assert.Equal("Wird geladen", ScriptLocalization.Dialogs.Setting_Edit_Main_Loading);
        LanguageManager.CurrentLangaugeCode = "fr";
        Assert.Equal("Chargement", ScriptLocalization.Dialogs.Setting_Edit_Main_Loading);
    }

    [Fact]
    public void Every_loading_text_is_there_in_every_shipped_language()
    {
        foreach (var lang in LocalizationManager.GetAllLanguages())
        {
            LanguageManager.CurrentLangaugeCode = lang.Code;
            // Get gives an empty string, not null, for a missing text, so the length is enough to
            // spot a gap.
            foreach (var term in GameLoader.s_loadingTexts) Assert.False(ScriptLocalization.Get(term).Length == 0, $"{term} has no {lang.Name} text");
        }
    }

    /// <summary>
    /// The German rows expect an empty string: a lookup without a text does not fall back to
    /// English or return the term.
    /// </summary>
    [Theory]
    [InlineData("en", "Script/Button_Okay", "Okay")]
    [InlineData("ar", "Script/Button_Okay", "42 yako")]
    [InlineData("de", "Script/OnlyEnglish", "")]
    [InlineData("de", "Script/Missing", "")]
    public void A_lookup_gives_the_current_language_with_the_right_to_left_fix_and_empty_when_missing(string code, string term, string text)
    {
        UseFixture();
        LanguageManager.CurrentLangaugeCode = code;
        Assert.Equal(text, ScriptLocalization.Get(term));
    }

    [Fact]
    public void A_malformed_row_is_reported_with_its_place_and_skipped()
    {
        var source = LanguageSource.Parse("Term\tEnglish|en\tGerman|de\nA/One\tone\teins\n\tlost\tweg\nA/Two\ttwo\tzwei\textra\nA/One\tagain\tnochmal\nA/Three\tthree\n", "fixture.tsv");
        Assert.Equal(new[] { "A/One", "A/Three" }, source.Terms.OrderBy(t => t));
        Assert.Equal("eins", source.GetTranslation("A/One", 1));
        Assert.Null(source.GetTranslation("A/Three", 1));
        var errors = host.Log.Where(e => e.Level == global::Korvane.Engine.LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("fixture.tsv: line 3 has no term", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("fixture.tsv: line 4 (A/Two) has 4 cells", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("fixture.tsv: line 5 repeats the term A/One", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de", "Titel")]
    [InlineData("fr", "Default")]
    public void A_backend_text_picks_its_translation_by_the_current_code_else_its_default(string code, string shown)
    {
        UseFixture();
        // A header without rows declares English, German and French, so "fr" is a known language
        // although the backend dictionary has no entry for it.
        LocalizationManager.UseSources(LanguageSource.Parse("Term\tEnglish|en\tGerman|de\tFrench|fr\n", "fixture"));
        LanguageManager.CurrentLangaugeCode = code;
        // For "fr" the result is the default argument, not the "en" entry. A null dictionary gives
        // the default too.
        Assert.Equal(shown, LanguageManager.PickBackendText(new Dictionary<string, string> { ["de"] = "Titel", ["en"] = "Title" }, "Default"));
        Assert.Equal("Default", LanguageManager.PickBackendText(null, "Default"));
    }
}
