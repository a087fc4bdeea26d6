using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Zarvo.Korvane.UI;

/// <summary>
/// Tells a word of a shown text that is one of the game's internal names (a kind's blueprint, a product's id or
/// analytics name, a text key, a picture) rather than a word a player reads: for the screen check. Only words shaped
/// as names are looked up (with an underscore, a slash, letters run into digits, or words run together in capitals),
/// so a plain "Coin" that is also a picture's name is a word, not a name.
/// </summary>
public static partial class InternalNames
{
    private static HashSet<string>? known;

    [GeneratedRegex(@"^(?=.*[A-Za-z])(?:\S*[_/]\S*|[A-Za-z]+\d+\S*|[A-Z]?[a-z]+(?:[A-Z][a-z0-9]+){2,})$")]
    private static partial Regex NameShaped();

    /// <summary>Whether a word is shaped as an internal name (see the class).</summary>
    public static bool LooksLikeName(string word) => NameShaped().IsMatch(word);

    /// <summary>Whether the word is an internal name of this game.</summary>
    public static bool Is(string word)
    {
        if (!LooksLikeName(word)) return false;
        var set = known ??= Known();
        if (set.Contains(word)) return true;
        return Sprites.Find(word) is { } s && !Sprites.IsPlaceholder(s) || BlueprintDB.BlueprintExists(word);
    }

    /// <summary>Product ids and names and the text keys, read once.</summary>
    private static HashSet<string> Known()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in PremiumCurrencyPackDefinition.Definitions)
            foreach (var n in new[] { p.SaveID, p.GamixID, p.GooglePlayProductID, p.AppleProductID, p.DebugAnalyticsStoreItemName })
                if (!string.IsNullOrEmpty(n)) set.Add(n);
        foreach (var source in LocalizationManager.Sources)
            foreach (var term in source.Terms) set.Add(term);
        return set;
    }

    /// <summary>Forgets what was read (another content, a test's own products).</summary>
    public static void Reset() => known = null;
}
