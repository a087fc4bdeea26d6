using Korvane.Engine;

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

    /// <summary>The term's text, or the term itself when no language has it (plain captions passed as terms, so a miss is not reported).</summary>
    public static string GetOrTerm(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).Current is { Length: > 0 } own ? own : term;
        LocalizationManager.EnsureCurrent();
        return LocalizationManager.GetTranslation(term, LocalizationManager.IsRight2Left, 0, false) ?? term;
    }

    private static readonly Dictionary<string, string> oneForms = new(StringComparer.Ordinal);

    /// <summary>
    /// The term to read for a sentence holding a count: for exactly one its "_One" form (the sentence in the singular)
    /// when the tables carry it, else the term itself.
    /// </summary>
    public static string ForCount(string term, long count)
    {
        if (count != 1 || string.IsNullOrEmpty(term)) return term;
        string one;
        lock (oneForms)
            if (!oneForms.TryGetValue(term, out one!)) oneForms[term] = one = term + "_One";
        if (Source is { } s) return s(one).Current is { Length: > 0 } ? one : term;
        LocalizationManager.EnsureCurrent();
        return LocalizationManager.GetTermData(one) is not null ? one : term;
    }

    private static readonly HashSet<string> missesReported = new(StringComparer.Ordinal);

    /// <summary>A term read for a text that has none in the current language shows nothing: told once per term.</summary>
    private static void ReportMissing(string term)
    {
        if (!LocalizationManager.HasSources) return;   // no language table at all is reported where it is read
        if (EngineLog.Filter > global::Korvane.Engine.LogLevel.Warning) return;   // not counted as told while warnings are dropped
        lock (missesReported)
            if (!missesReported.Add(term)) return;
        EngineLog.Warning(LocalizationManager.GetTermData(term) is null
            ? $"[Text] No text has the key '{term}'; nothing is shown for it."
            : $"[Text] The key '{term}' has no text in {LocalizationManager.CurrentLanguage}; nothing is shown for it.");
    }

    public static string Get(string? term, bool fixForRtl) => Get(term, fixForRtl, 0, false);

    public static string Get(string? term, bool fixForRtl, int maxLineLengthForRtl) => Get(term, fixForRtl, maxLineLengthForRtl, false);

    public static string Get(string? term, bool fixForRtl, int maxLineLengthForRtl, bool ignoreRtlNumbers)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).Current ?? "";
        LocalizationManager.EnsureCurrent();
        var text = LocalizationManager.GetTranslation(term, fixForRtl, maxLineLengthForRtl, ignoreRtlNumbers);
        if (text is null) ReportMissing(term);
        return text ?? "";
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
