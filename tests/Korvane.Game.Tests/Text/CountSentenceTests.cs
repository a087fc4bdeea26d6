/*
 * Checks sentences that carry a number against the shipped language table and the code that fills
 * them in. The table is read from the repository's content folder, parsed, and handed to the
 * static LocalizationManager; the language code is set after that, because every lookup depends on
 * both. One test walks all languages and compares the placeholders of each singular with those of
 * its plural. The others push one count through ForCount, a login task or a floating text and
 * compare the result.
 */
using System.Text.RegularExpressions;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>
/// Sentences holding a count read in the singular for exactly one: the shipped table's "_One" forms stand beside a
/// plural sentence with its placeholders in every language (the count may be spelled out), and a count of one picks them.
/// </summary>
public sealed class CountSentenceTests : TextTest
{
    private static string SharedSource()
    {
        // Works only inside a repository checkout: with no root found, Path.Combine throws on the
        // null.
        var root = global::Korvane.ContentGen.RepoRoot.Find()!;
        return File.ReadAllText(Path.Combine(root, "content", "bundles", LocalizationManager.SharedBundle, LocalizationManager.SourceAsset));
    }

    /// <summary>
    /// Needs at least one character between the braces, so "{0}" and "{#}" are found and "{}" is
    /// not.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{[^}]+\}");

    private static SortedSet<string> Placeholders(string text)
    {
        // Being a set, it counts a placeholder used twice in a sentence once.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Placeholder.Matches(text)) found.Add(m.Value);
        return found;
    }

    /// <summary>The singular holds no placeholder the plural lacks and drops at most one (the count it may spell out).</summary>
    private static bool Agree(string single, string many)
    {
        var one = Placeholders(single);
        var all = Placeholders(many);
        // A plural with {0} and a singular with none passes (1 - 0 = 1); a plural with {0} and {1}
        // against none fails (2 - 0 = 2); a singular with {1} against a plural with only {0} fails
        // the subset test.
        return one.IsSubsetOf(all) && all.Count - one.Count <= 1;
    }

    [Fact]
    public void Every_singular_form_keeps_its_sentences_placeholders_in_every_language()
    {
        var source = LanguageSource.Parse(SharedSource(), "shared");
        LocalizationManager.UseSources(source);
        var ones = new List<string>();
        foreach (var line in SharedSource().Split('\n').Skip(1))
        {
            var term = line.Split('\t')[0];
            if (term.EndsWith("_One", StringComparison.Ordinal)) ones.Add(term);
        }
        // Without one known term here, an empty list would let the loops below find no fault and
        // the test pass.
        Assert.Contains("Script/ToSaveZari_One", ones);
        var faults = new List<string>();
        foreach (var language in source.Languages)
        {
            LocalizationManager.CurrentLanguageCode = language.Code;
            foreach (var one in ones)
            {
                // "Script/ToSaveZari_One" loses its last four characters and becomes
                // "Script/ToSaveZari".
                var plural = one[..^"_One".Length];
                var many = ScriptLocalization.Get(plural);
                if (many.Length == 0) { faults.Add($"{language.Code}: {one} has no plural sentence {plural}"); continue; }
                var single = ScriptLocalization.Get(one);
                if (!Agree(single, many)) faults.Add($"{language.Code}: {one} \"{single}\" against \"{many}\"");
            }
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("en", 1, "Bring down 1 more tower to save Zari")]
    [InlineData("en", 2, "Bring down 2 towers to save Zari")]
    [InlineData("en", 0, "Bring down 0 towers to save Zari")]
    [InlineData("it", 1, "Abbatti ancora 1 torre per salvare Zari")]
    [InlineData("es", 3, "Derriba 3 torres para salvar a Zari")]
    public void A_count_of_one_reads_the_singular_sentence(string code, int count, string expected)
    {
        LocalizationManager.UseSources(LanguageSource.Parse(SharedSource(), "shared"));
        LocalizationManager.CurrentLanguageCode = code;
        // ForCount returns a term, not a text, so the lookup comes second and the number is put in
        // last. Where the singular spells the count out, Replace finds nothing to change. Zero
        // takes the plural.
        var text = ScriptLocalization.Get(ScriptLocalization.ForCount("Script/ToSaveZari", count)).Replace("{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(1, "Play on 1 day")]
    [InlineData(4, "Play on 4 days")]
    public void A_seven_day_login_task_counts_its_days(int days, string expected)
    {
        LocalizationManager.UseSources(LanguageSource.Parse(SharedSource(), "shared"));
        LocalizationManager.CurrentLanguageCode = "en";
        var task = new SevenDayTask("login", GameActionTypeID.CompleteIt, "", CategoryID.NONE, days, "Coin_2", 1, "Dialogs/Seven_Day_Task_Login", days, 10);
        Assert.Equal(expected, SevenDayTaskCell.TaskText(task));
    }

    [Theory]
    [InlineData("en", "1 creature woke up!")]
    [InlineData("tr", "1 yaratık uyandı!")]
    public void A_woken_creatures_floating_text_shows_its_count_not_its_placeholder(string code, string expected)
    {
        LocalizationManager.UseSources(LanguageSource.Parse(SharedSource(), "shared"));
        LocalizationManager.CurrentLanguageCode = code;
        string? shown = null;
        // The hook catches the text in place of a display; it is static, so the finally block
        // resets it even when the call throws.
        TapFeedback.InfoText = (_, text, _) => shown = text;
        try { TapFeedback.ShowInfoText(null, "Script/Rewarded_Woke_Up_N_Ravovidus", FloatingTextColorID.Default, 1); }
        finally { TapFeedback.ResetForTests(); }
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_sentence_without_a_singular_form_is_read_as_it_is()
    {
        UseFixture();
        // Even a count of one gets the plain term back when no "_One" term stands beside it.
        Assert.Equal("Script/Count", ScriptLocalization.ForCount("Script/Count", 1));
    }
}
