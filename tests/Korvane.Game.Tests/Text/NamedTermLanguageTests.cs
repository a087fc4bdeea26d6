namespace Zarvo.Korvane.Tests.Text;

/// <summary>
/// Texts the screens ask the language table for by name are there in every language: the object package popup's
/// title of each kind of package, and the small words of the info bar, the production bubble, the drop highlight,
/// the offer popup and the cloud save's button (which showed their term, or English, in every language).
/// </summary>
public sealed class NamedTermLanguageTests : TextTest
{
    private static string SharedSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
                return File.ReadAllText(Path.Combine(dir.FullName, "content", "bundles", LocalizationManager.SharedBundle, LocalizationManager.SourceAsset));
        throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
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
