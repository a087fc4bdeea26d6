using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's own texts: the text table indexed by key (the first row of a key counts), read in the main game's
/// current language. A language without a column reads English; an empty cell is empty text. A missing key is logged
/// and shown as "Key : " and the key.
/// </summary>
public static class LocalizingStringManager
{
    public static Dictionary<string, SpecLocalize> dicStringByKey { get; } = new(StringComparer.Ordinal);

    /// <summary>The main game's current language name; the game's localization unless a caller sets its own.</summary>
    public static Func<string?> LanguageSource { get; set; } = () => global::Zarvo.Korvane.LocalizationManager.CurrentLanguage;

    /// <summary>Where the missing-key line goes; the engine log unless a caller sets its own.</summary>
    public static Action<string> Log { get; set; } = m => EngineLog.Warning(m);

    public static string CurrentLanguage => LanguageSource() ?? "";

    public static void InitLocalizing(IReadOnlyList<SpecLocalize>? rows)
    {
        if (rows is null) return;
        dicStringByKey.Clear();
        foreach (var row in rows)
            if (row?.key is { } key) dicStringByKey.TryAdd(key, row);
    }

    public static void InitLocalizing() => InitLocalizing(SpecDataManager.specData.specLocalize);

    public static void RefreshLocalizingData() => InitLocalizing();

    public static string GetLangValue(string key)
    {
        if (!dicStringByKey.TryGetValue(key ?? "", out var row))
        {
            Log("key is null : " + key);
            return "Key : " + key;
        }
        return Cell(row, CurrentLanguage) ?? "";
    }

    public static string GetLangValueParam(string key, object? param) => string.Format(CultureInfo.InvariantCulture, GetLangValue(key), param);

    public static string GetLangValueParams(string key, params object?[] parameters) => string.Format(CultureInfo.InvariantCulture, GetLangValue(key), parameters);

    /// <summary>The cell of a row for a language name; a name without a column reads English.</summary>
    public static string Cell(SpecLocalize row, string? language) => language switch
    {
        "French" => row.fr,
        "German" => row.de,
        "Spanish" => row.es,
        "Japanese" => row.ja,
        "Korean" => row.ko,
        "Portuguese (Brazil)" => row.pt_BR,
        "Russian" => row.ru,
        "Italian" => row.it,
        "Chinese (Simplified)" => row.zh_CN,
        "Chinese (Traditional)" => row.zh_TW,
        "Dutch" => row.nl,
        "Turkish" => row.tr,
        _ => row.en,
    };
}
