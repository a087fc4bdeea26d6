using Korvane.ContentGen.Text;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>Each language calls a pass by one word: the content tool refuses a pass text that uses another.</summary>
public sealed class PassWordTests
{
    private static readonly ShippedLanguage[] EnglishGermanTurkish = [new("English", "en"), new("German", "de"), new("Turkish", "tr")];

    private static List<string> Check(params (string Term, string[] Texts)[] rows) =>
        PassWords.Check(rows.Select(r => KeyValuePair.Create(r.Term, r.Texts)), EnglishGermanTurkish);

    [Theory]
    // The same word throughout, in compounds and inflections.
    [InlineData("Big pass", "Großer Pass", "Büyük bilet", 0)]
    [InlineData("The last reward of the pass.", "Die letzte Belohnung des Passes.", "Biletin son ödülü.", 0)]
    [InlineData("Get the gold pass", "Goldpass holen", "Altın bileti al", 0)]
    // Another word for the pass in one language.
    [InlineData("The pass has ended", "Der Pass ist vorbei", "Kart sona erdi", 1)]
    [InlineData("Daily gems pass", "Tägliche Edelsteine", "Günlük mücevher geçişi", 2)]
    // A text whose English names no pass is not asked for the word.
    [InlineData("Scratch a card", "Rubbel eine Karte", "Kart kazı", 0)]
    public void A_pass_text_without_its_languages_pass_word_is_refused(string english, string german, string turkish, int refused)
    {
        var errors = Check(("Script/Term", [english, german, turkish]));
        Assert.Equal(refused, errors.Count);
        if (refused > 0) Assert.All(errors, e => Assert.Contains("Script/Term", e));
    }

    [Fact]
    public void A_language_without_a_pass_word_is_refused_rather_than_left_unchecked()
    {
        var errors = PassWords.Check([KeyValuePair.Create("Script/Term", new[] { "Big pass", "Duża przepustka" })], [new("English", "en"), new("Polish", "pl")]);
        Assert.Contains(errors, e => e.Contains("Polish", StringComparison.Ordinal));
    }
}
