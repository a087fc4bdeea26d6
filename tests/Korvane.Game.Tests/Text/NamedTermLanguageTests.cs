/*
 * Searches the game's source and data for the terms it asks for and demands a text for each in
 * every language of the shipped table. Literal terms are found with regular expressions over the
 * C# files; terms put together from a stem and a suffix are rebuilt in BuiltTerms from the enums,
 * arrays and data columns that feed them. Each check loads the table into the static
 * LocalizationManager, then sets one language after another and looks the terms up. The remaining
 * tests check the countdown units, a few short words and the package titles the same way.
 */
using System.Text.RegularExpressions;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>
/// Texts the screens ask the language table for by name are there in every language: the object package popup's
/// title of each kind of package, and the small words of the info bar, the production bubble, the drop highlight,
/// the offer popup and the cloud save's button (which showed their term, or English, in every language); every
/// term the code names literally; and the unit marks of the countdowns.
/// </summary>
public sealed class NamedTermLanguageTests : TextTest
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file, so the tests
    /// don't depend on the working directory. Above the last folder Parent is null and the loop
    /// ends in the exception.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
    }

    private static string SharedSource() =>
        File.ReadAllText(Path.Combine(Root(), "content", "bundles", LocalizationManager.SharedBundle, LocalizationManager.SourceAsset));

    // A term read by name: the argument of a lookup, or any literal in a term category's form.
    private static readonly Regex LookupCall = new(@"\b(?:ScriptLocalization\.(?:Get|GetOrTerm)|TermText\.(?:Get|Format))\(\s*""([^""\\{}]+)""\s*[,)]");
    /// <summary>
    /// The last character must be a letter or digit, so a stem such as "Script/Kapow_Kind_" is not
    /// taken for a term; BuiltTerms covers those.
    /// </summary>
    private static readonly Regex CategoryLiteral = new(@"""((?:Obj|Goals|Levels|Tut|Misc|Script|Dialogs)/[A-Za-z0-9_/.\-]*[A-Za-z0-9])""");

    /// <summary>Literals in a term's form that name a level file, not a text.</summary>
    private static readonly HashSet<string> NotTerms = new(StringComparer.Ordinal) { "Levels/Level_Start_1", "Levels/Level_Home_Alternate" };

    /// <summary>Every term the game's code names literally, with the first file naming it (the tile screens read their own table).</summary>
    private static SortedDictionary<string, string> TermsNamedInCode()
    {
        var named = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var game = Path.Combine(Root(), "src", "Korvane.Game");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform, or the prefix tests below would miss on Windows.
            var rel = Path.GetRelativePath(game, file).Replace('\\', '/');
            // Build output is left out along with the tile screens; the prefixes match only
            // folders directly under the game's project.
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("tiles/", StringComparison.Ordinal)) continue;
            var code = File.ReadAllText(file);
            // This pass is the one that finds names without a category, such as "LifeLabel".
            // TryAdd keeps the first file that named a term, so a second hit in either pass
            // changes nothing.
            foreach (Match m in LookupCall.Matches(code)) named.TryAdd(m.Groups[1].Value, rel);
            // The exceptions apply to this pass only; a level name used in a lookup call would
            // still be collected above.
            foreach (Match m in CategoryLiteral.Matches(code))
                if (!NotTerms.Contains(m.Groups[1].Value)) named.TryAdd(m.Groups[1].Value, rel);
        }
        return named;
    }

    [Fact]
    public void Every_term_the_code_names_has_its_own_text_in_every_language()
    {
        var source = LanguageSource.Parse(SharedSource(), "shared");
        LocalizationManager.UseSources(source);
        var named = TermsNamedInCode();
        Assert.Contains("LifeLabel", named.Keys);   // the scan sees plain names, not only categorised ones
        var faults = new List<string>();
        foreach (var language in source.Languages)
        {
            LocalizationManager.CurrentLanguageCode = language.Code;
            foreach (var (term, file) in named)
            {
                var text = ScriptLocalization.Get(term);
                // A lookup without a text comes back empty or as the term itself, so both count as
                // missing. The text is not compared with the English, so a language that shares
                // the English word passes.
                if (text.Length == 0 || text == term) faults.Add($"{language.Code} {term} ({file}): \"{text}\"");
            }
        }
        // The faults are collected and joined, so one run shows the gaps of all languages with the
        // file that names each term.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A data table's column, by its header, without the empty cells.</summary>
    private static IEnumerable<string> Column(string table, string header)
    {
        var lines = File.ReadAllLines(Path.Combine(Root(), "content", "data", table + ".tsv"));
        // The header must match exactly; IndexOf gives -1 otherwise, and the assertion then names
        // the table and the column.
        int c = Array.IndexOf(lines[0].Split('\t'), header);
        Assert.True(c >= 0, $"{table} has no column {header}");
        // Rows too short to reach the column are dropped before it is read, and a value repeated
        // over many rows comes back once.
        return lines.Skip(1).Select(l => l.Split('\t')).Where(r => r.Length > c && r[c].Trim().Length > 0).Select(r => r[c].Trim()).Distinct();
    }

    /// <summary>The literals of the code's calls matching <paramref name="call"/> (its groups are term ids).</summary>
    private static IEnumerable<string> Literals(Regex call, Func<string, bool> inFile)
    {
        var game = Path.Combine(Root(), "src", "Korvane.Game");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var code = File.ReadAllText(file);
            // Lets the caller skip whole files, which a pattern too general for all the code
            // needs.
            if (!inFile(code)) continue;
            // Group 0 is the whole match, so the groups are read from 1; a pattern with two groups
            // yields two ids for each call found.
            foreach (Match m in call.Matches(code))
                for (int g = 1; g < m.Groups.Count; g++) yield return m.Groups[g].Value;
        }
    }

    /// <summary>
    /// The terms the code builds from a stem and a suffix, by family, each suffix taken from what feeds the code (an
    /// enum, a table of the game, a data table's column, the numbers its callers pass).
    /// </summary>
    private static IEnumerable<(string Family, List<string> Terms)> BuiltTerms()
    {
        // Turns each family into a list at once, so the caller can check its count and walk it
        // again for every language.
        static List<string> L(IEnumerable<string> terms) => terms.ToList();
        static IEnumerable<int> From(int first, int count) => Enumerable.Range(first, count);
        string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rebates = Enum.GetNames<RebateType>();
        // Each enum name gives two terms, a kind and a body, so a new RebateType needs both texts
        // in every language.
        yield return ("promotion day kinds", L(rebates.Select(r => "Script/Kapow_Kind_" + r).Concat(rebates.Select(r => "Script/Kapow_Body_" + r))));
        yield return ("challenge difficulties", L(From(1, Component_Vitr_ModalChallengeIntro.Difficulties).Select(n => "Script/Challenge_Difficulty_" + N(n))));
        // The numbers run from 1 to the array's length: "Levels/Space_1_Name" and on.
        yield return ("sign posts", L(From(1, InLevel_UIEventHandler.SignPostPositions.Length).Select(n => "Levels/Space_" + N(n) + "_Name")));
        // The number is the place in RetentionDays counted from 1, not the day stored there; each
        // place has a title and a body.
        yield return ("come-back reminders", L(From(1, VxNotifications.RetentionDays.Length).SelectMany(n => new[] { "Script/Notification_NotLogin_Title_" + N(n), "Script/Notification_NotLogin_Body_" + N(n) })));
        // Only the titles are built from numbers; RuleTerms already holds complete terms.
        yield return ("friend rule pages", L(From(1, Component_Vitr_FriendHub.RuleTerms.Length).Select(n => "Script/Friend_Rule_Title_" + N(n)).Concat(Component_Vitr_FriendHub.RuleTerms)));
        yield return ("loading texts", L(GameLoader.s_loadingTexts));
        yield return ("digits", L(From(0, 10).Select(n => "Script/Number_" + N(n))));
        // Pages count from 0, so the last number is ObjectPages - 1; the details tips below work
        // the same way.
        yield return ("book pages", L(From(0, IllustrationsBookView.ObjectPages).Select(n => "Dialogs/Book_Page_" + N(n))));
        yield return ("details tips", L(From(0, ObjectDetailsData.SpecialTipCount).Select(n => "Dialogs/Details_Tip_" + N(n))));
        yield return ("details badges", L(IllustrationsBookDetailsInterface.objectTypeText.Select(c => "Obj/Category/" + c)));
        yield return ("daily quest givers", L(DailyQuestManager.QUEST_TEXT_KEYS.Select(k => "Script/" + k)));
        yield return ("merge shouts", L(ChainMatchInfo.k_chainStrings.Cast<string>()));
        // Each id in the column stands for two terms, a title and a body.
        yield return ("screen takeovers", L(Column("_Data_Cinematics", "Screen_Takeover_ID").SelectMany(id => new[] { "Script/Takeover_" + id + "_Title", "Script/Takeover_" + id + "_Body" })));
        yield return ("tip speakers", L(Column("_Data_Dialogs", "Speaker").Select(b => "Script/Speaker_" + b)));
        // The lookbehind refuses a Text that follows a letter or a dot, so "SetText(3)" and
        // "label.Text(3)" are skipped, while "Text(3)" and "OpeningScripts.Text(3)" are taken. A
        // bare "Text(3)" could still belong to other code, so only files that call or declare
        // OpeningScripts are read. Each number is then passed to OpeningScripts.Text, which gives
        // the term.
        yield return ("guide notes", L(Literals(new Regex(@"(?<![\w.])(?:OpeningScripts\.)?Text\((\d+)\)"), code => code.Contains("OpeningScripts.Text(", StringComparison.Ordinal) || code.Contains("class OpeningScripts", StringComparison.Ordinal))
            .Select(n => OpeningScripts.Text(int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)))));
        // Both string arguments of the call are ids, and each becomes a term of its own. The call
        // may be broken over lines, as \s also matches a line break.
        yield return ("tap tips", L(Literals(new Regex(@"GuideTipOnce\(\s*""([^""]+)"",\s*""([^""]+)"""), _ => true).Select(t => "Script/" + t)));
    }

    [Fact]
    public void Every_term_the_code_builds_has_its_own_text_in_every_language()
    {
        var source = LanguageSource.Parse(SharedSource(), "shared");
        LocalizationManager.UseSources(source);
        var faults = new List<string>();
        // BuiltTerms runs lazily, so from the second family on it is built while the last language
        // checked is still current; what it yields must be terms and not translated texts.
        foreach (var (family, terms) in BuiltTerms())
        {
            // An empty family would pass the loops below without a single check, so it is a fault
            // itself.
            if (terms.Count == 0) { faults.Add($"{family}: the code builds no term (its source moved?)"); continue; }
            foreach (var language in source.Languages)
            {
                LocalizationManager.CurrentLanguageCode = language.Code;
                foreach (var term in terms)
                {
                    var text = ScriptLocalization.Get(term);
                    if (text.Length == 0 || text == term) faults.Add($"{family}, {language.Code} {term}: \"{text}\"");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_countdowns_write_their_units_in_the_current_language()
    {
        LocalizationManager.UseSources(LanguageSource.Parse(SharedSource(), "shared"));
        var units = new HashSet<string>(StringComparer.Ordinal);
        foreach (var language in LocalizationManager.Sources[0].Languages)
        {
            LocalizationManager.CurrentLanguageCode = language.Code;
            // Read after the language is set, because the marks follow the current one.
            string day = TimeUnits.Day, hour = TimeUnits.Hour, minute = TimeUnits.Minute;
            units.Add(day);
            // The clock part keeps two digits for each field: 11 days, 3 hours, 4 minutes and 5
            // seconds end in "03:04:05".
            Assert.Equal("11" + day + " 03:04:05", SeasonPassHudRules.FormatTime(new TimeSpan(11, 3, 4, 5)));
            // 2 * 86400 + 3 * 3600 is 183600 seconds, which is 2 days and 3 hours; the hour is
            // padded to "03" here, but not in the ban text below.
            Assert.Equal("2" + day + " 03" + hour, EventCountdownClock.Format(2 * 86400 + 3 * 3600));
            Assert.Equal("2" + day + " 03" + hour, Hud_Button_Bingo.TimeText(2 * 86400 + 3 * 3600));
            Assert.Equal("2" + day + " 3" + hour + " 4" + minute, Modal_BanReceived.Format(new TimeSpan(2, 3, 4, 0)));
            // Only the start is compared, so what follows the days is left open.
            Assert.StartsWith("2" + day + " ", CrazyKapowManager.LeftText(2 * 86400 + 5));
        }
        // The loop compares the formats with TimeUnits itself and would pass if the marks never
        // changed. The fixed German "T" and the count of different marks rule that out.
        LocalizationManager.CurrentLanguageCode = "de";
        Assert.Equal("11T 03:04:05", SeasonPassHudRules.FormatTime(new TimeSpan(11, 3, 4, 5)));
        Assert.True(units.Count > 1, "every language writes the same day mark");
    }

    [Theory]
    [InlineData("Script/Button_Collect")]
    [InlineData("Script/Selection_Nothing")]
    [InlineData("Script/Activate")]
    [InlineData("Script/OK")]
    [InlineData("Dialogs/Settings_Cloud_Title")]
    public void A_screens_small_word_is_in_every_language(string term)
    {
        LocalizationManager.UseSources(LanguageSource.Parse(SharedSource(), "shared"));
        foreach (var language in LocalizationManager.Sources[0].Languages)
        {
            LocalizationManager.CurrentLanguageCode = language.Code;
            var text = ScriptLocalization.Get(term);
            // Empty, or the term itself, means the language has no text for it.
            Assert.False(text.Length == 0 || text == term, $"{language.Code}: \"{text}\"");
        }
    }

    [Theory]
    [InlineData(PackageType.Task, "Task package")]
    [InlineData(PackageType.Object, "Special package")]
    [InlineData(PackageType.Prosperity, "Prosperity package")]
    [InlineData(PackageType.Novice, "Novice package")]
    [InlineData(PackageType.EnergeBooster, "Energy booster")]
    public void Every_kind_of_package_has_its_title_in_every_language(PackageType type, string english)
    {
        LocalizationManager.UseSources(LanguageSource.Parse(SharedSource(), "shared"));
        LocalizationManager.CurrentLanguageCode = "en";
        // The exact English title is checked first, since the loop below only asks that the others
        // differ from it.
        Assert.Equal(english, Modal_CardPointPackage.TitleOf(type));
        foreach (var language in LocalizationManager.Sources[0].Languages)
        {
            // English would fail the comparison with its own title.
            if (language.Code == "en") continue;
            LocalizationManager.CurrentLanguageCode = language.Code;
            var title = Modal_CardPointPackage.TitleOf(type);
            // Stricter than the word check above: a title equal to the English one counts as
            // untranslated, and one starting with "Dialogs/" is a term that was not found.
            Assert.False(title == english || title.StartsWith("Dialogs/", StringComparison.Ordinal), $"{language.Code}: \"{title}\"");
        }
    }
}
