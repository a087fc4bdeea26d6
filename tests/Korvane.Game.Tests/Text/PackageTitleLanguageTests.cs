/*
 * Loads the repository's shared language source and checks Modal_CardPointPackage.TitleOf for the
 * listed package types, first in English and then in each other language of that source. TextTest
 * clears the static localization state before and after each case.
 */
namespace Zarvo.Korvane.Tests.Text;

/// <summary>The object package popup's title names each kind of package in the player's language, not in English.</summary>
public sealed class PackageTitleLanguageTests : TextTest
{
    /// <summary>
    /// Climbs from the test's output folder to the folder holding Korvane.sln, so it works from any
    /// build depth but needs the repository around it.
    /// </summary>
    private static string SharedSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
                return File.ReadAllText(Path.Combine(dir.FullName, "content", "bundles", LocalizationManager.SharedBundle, LocalizationManager.SourceAsset));
        throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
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
            // A title equal to the English one counts as untranslated, and one starting with
            // "Dialogs/" is the bare term. A translation that rightly matched the English would
            // fail here too.
            Assert.False(title == english || title.StartsWith("Dialogs/", StringComparison.Ordinal), $"{language.Code}: \"{title}\"");
        }
    }
}
