namespace Zarvo.Korvane;

/// <summary>
/// The translation getters: <see cref="Get(string?)"/> reads a term's text in the current language from the
/// localization component; the generated part holds one getter per term the code reads, grouped by category.
/// Nothing is cached, so a getter read after a language change gives the new language's text.
/// </summary>
public static partial class ScriptLocalization
{
    /// <summary>
    /// Replaces the localization component for tools and tests: maps a term to (current language text, English
    /// text); null texts count as missing.
    /// </summary>
    public static Func<string, (string? Current, string? English)>? Source;

    /// <summary>The term's text in the current language, with the right-to-left fix when that language needs it; empty when missing.</summary>
    public static string Get(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).Current ?? "";
        LocalizationManager.EnsureCurrent();
        return Get(term, LocalizationManager.IsRight2Left, 0, false);
    }

    /// <summary>The term's text, or the term itself when no language has it (plain captions passed as terms).</summary>
    public static string GetOrTerm(string? term)
    {
        string text = Get(term);
        return text.Length > 0 ? text : term ?? "";
    }

    public static string Get(string? term, bool fixForRtl) => Get(term, fixForRtl, 0, false);

    public static string Get(string? term, bool fixForRtl, int maxLineLengthForRtl) => Get(term, fixForRtl, maxLineLengthForRtl, false);

    public static string Get(string? term, bool fixForRtl, int maxLineLengthForRtl, bool ignoreRtlNumbers)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).Current ?? "";
        LocalizationManager.EnsureCurrent();
        return LocalizationManager.GetTranslation(term, fixForRtl, maxLineLengthForRtl, ignoreRtlNumbers) ?? "";
    }

    /// <summary>
    /// The English text of a term for the definition loaders (see <see cref="LanguageManager.GetEnglish"/>); a row
    /// without a term (an object with no name) gives the empty text without a report.
    /// </summary>
    public static string GetEnglish(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).English ?? "KEY NOT FOUND";
        return LanguageManager.GetEnglish(term);
    }
}
