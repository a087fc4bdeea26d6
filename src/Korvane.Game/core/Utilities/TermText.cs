using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>
/// Translated texts for the framework's few display strings. The localization layer plugs its lookup in here; until
/// it exists a term translates to itself.
/// </summary>
public static class TermText
{
    private static Func<string, string> translate = term => term;

    public static Func<string, string> Translate
    {
        get => translate;
        set => translate = value ?? (term => term);
    }

    public static string Get(string term)
    {
        try { return translate(term) ?? term; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning($"No translation for '{term}': {e.Message}");
            return term;
        }
    }

    /// <summary>The translated term with its one placeholder filled; the bare term when the translation is malformed.</summary>
    public static string Format(string term, object arg)
    {
        var text = Get(term);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, arg); }
        catch (FormatException)
        {
            EngineLog.Warning($"Translation of '{term}' has a bad placeholder: {text}");
            return text;
        }
    }
}
