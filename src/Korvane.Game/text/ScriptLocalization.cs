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
        return BuiltInEnglish.TryGetValue(term, out var text) ? text : LastSegment(term);
    }

    public static string GetEnglish(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (Source is { } s) return s(term).English ?? "KEY NOT FOUND";
        return BuiltInEnglish.TryGetValue(term, out var text) ? text : LastSegment(term);
    }

    /// <summary>English texts of the interface terms the screens use while no language file is loaded.</summary>
    public static readonly IReadOnlyDictionary<string, string> BuiltInEnglish = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Script/Button_Okay"] = "Okay",
        ["Script/Button_Cancel"] = "Cancel",
        ["Script/Button_Close"] = "Close",
        ["Script/Button_Retry"] = "Try again",
        ["Script/Dialog_PurchaseFail_NoPurchaseMode_Title"] = "Purchases are off",
        ["Script/Dialog_PurchaseFail_NoPurchaseMode_Body"] = "Purchases can't be made in this version of the game.",
        ["Script/Dialog_Offline_Title"] = "No connection",
        ["Script/Widgets_ColourCodes"] = "[FF7373]Hot[-] deal: [7FFF1E]two berries[-] for one",
        ["Script/Dialog_Offline_Body"] = "Korvane can't reach its server right now. Check your connection and try again.",
    };

    private static string LastSegment(string term)
    {
        int slash = term.LastIndexOf('/');
        return slash < 0 ? term : term[(slash + 1)..];
    }
}
