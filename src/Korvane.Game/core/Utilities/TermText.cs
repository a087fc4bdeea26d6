using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>
/// Translated texts for the framework's few display strings: the game's text tables by default (a term no table has
/// reads as itself); tools and tests may plug another lookup in.
/// </summary>
public static class TermText
{
    private static readonly Func<string, string> tables = Zarvo.Korvane.ScriptLocalization.GetOrTerm;
    private static Func<string, string> translate = tables;

    public static Func<string, string> Translate
    {
        get => translate;
        set => translate = value ?? tables;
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
