using System.Text.RegularExpressions;

namespace Korvane.ContentGen.Text;

/// <summary>
/// One word for a pass in each language. The big and small pass, the gold pass and the daily pass are all called by
/// the language's one pass word, on the HUD, in titles, in body texts and in the store alike: every text of a term
/// whose English names a pass has to hold that word, so a text that calls the pass by another word is refused.
/// </summary>
public static class PassWords
{
    /// <summary>Each shipped language's pass word (as it stands inside compounds and inflections), by language code.</summary>
    public static readonly IReadOnlyDictionary<string, (string Word, Regex Pattern)> Words = new Dictionary<string, (string, Regex)>(StringComparer.Ordinal)
    {
        ["en"] = ("pass", Word(@"\bpass(es)?\b")),
        ["de"] = ("Pass", Word(@"pass")),             // Pass, Passes, Goldpass, Tagespass
        ["fr"] = ("pass", Word(@"\bpass\b")),         // le pass, never "passe"
        ["es"] = ("pase", Word(@"\bpase\b")),
        ["it"] = ("pass", Word(@"\bpass\b")),
        ["pt-BR"] = ("passe", Word(@"\bpasse\b")),
        ["nl"] = ("pas", Word(@"pas\b")),            // pas, goudpas, dagpas
        ["tr"] = ("bilet", Word(@"bilet")),           // bilet, biletin, bileti
    };

    private static Regex Word(string pattern) => new(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>
    /// The refusals for a table of terms (texts in the order of <paramref name="languages"/>, English first): one per
    /// text of a pass term that does not use its language's pass word, and one per language that has no word here.
    /// </summary>
    public static List<string> Check(IEnumerable<KeyValuePair<string, string[]>> terms, IReadOnlyList<ShippedLanguage> languages)
    {
        var errors = new List<string>();
        foreach (var l in languages)
            if (!Words.ContainsKey(l.Code)) errors.Add($"text: {l.Name} has no pass word: its pass texts cannot be checked");
        if (errors.Count > 0) return errors;
        var english = Words["en"].Pattern;
        foreach (var (term, texts) in terms)
        {
            if (texts.Length == 0 || !english.IsMatch(texts[0])) continue;
            for (int i = 1; i < languages.Count && i < texts.Length; i++)
            {
                var (word, pattern) = Words[languages[i].Code];
                if (texts[i].Length > 0 && !pattern.IsMatch(texts[i]))
                    errors.Add($"text: the {languages[i].Name} text of {term} (\"{texts[i]}\") calls the pass by another word than \"{word}\", which every {languages[i].Name} pass text uses");
            }
        }
        return errors;
    }
}
