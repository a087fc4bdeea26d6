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
            var rel = Path.GetRelativePath(game, file).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("tiles/", StringComparison.Ordinal)) continue;
            var code = File.ReadAllText(file);
            foreach (Match m in LookupCall.Matches(code)) named.TryAdd(m.Groups[1].Value, rel);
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
                if (text.Length == 0 || text == term) faults.Add($"{language.Code} {term} ({file}): \"{text}\"");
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
            string day = TimeUnits.Day, hour = TimeUnits.Hour, minute = TimeUnits.Minute;
            units.Add(day);
            Assert.Equal("11" + day + " 03:04:05", SeasonPassHudRules.FormatTime(new TimeSpan(11, 3, 4, 5)));
            Assert.Equal("2" + day + " 03" + hour, EventCountdownClock.Format(2 * 86400 + 3 * 3600));
            Assert.Equal("2" + day + " 03" + hour, Hud_Button_Bingo.TimeText(2 * 86400 + 3 * 3600));
            Assert.Equal("2" + day + " 3" + hour + " 4" + minute, Modal_BanReceived.Format(new TimeSpan(2, 3, 4, 0)));
            Assert.StartsWith("2" + day + " ", CrazyKapowManager.LeftText(2 * 86400 + 5));
        }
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
        Assert.Equal(english, Modal_CardPointPackage.TitleOf(type));
        foreach (var language in LocalizationManager.Sources[0].Languages)
        {
            if (language.Code == "en") continue;
            LocalizationManager.CurrentLanguageCode = language.Code;
            var title = Modal_CardPointPackage.TitleOf(type);
            Assert.False(title == english || title.StartsWith("Dialogs/", StringComparison.Ordinal), $"{language.Code}: \"{title}\"");
        }
    }
}
