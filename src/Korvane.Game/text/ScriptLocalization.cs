namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the translation getters until the localization subsystem lands. <see cref="Source"/> maps a term
/// to (current language text, English text); without a source, both are the last segment of the term ("Obj/Chain/
/// Life Flowers" gives "Life Flowers"), which keeps chain names distinct while no language file is loaded.
/// </summary>
public static partial class ScriptLocalization
{
    public static Func<string, (string? Current, string? English)>? Source;

    public static string Get(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).Current ?? "";
        return LastSegment(term);
    }

    public static string GetEnglish(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).English ?? "KEY NOT FOUND";
        return LastSegment(term);
    }

    private static string LastSegment(string term)
    {
        int slash = term.LastIndexOf('/');
        return slash < 0 ? term : term[(slash + 1)..];
    }
}
