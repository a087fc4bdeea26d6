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

    private static string? stampedLanguage;
    private static int languageStamp;

    /// <summary>A number that changes each time the current language does (screens compare it to redraw their texts).</summary>
    public static int LanguageStamp
    {
        get
        {
            var language = CurrentLanguage;
            if (!ReferenceEquals(language, stampedLanguage) && language != stampedLanguage)
            {
                stampedLanguage = language;
                languageStamp++;
            }
            return languageStamp;
        }
    }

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

    private static readonly Dictionary<string, string> oneKeys = new(StringComparer.Ordinal);

    /// <summary>The key to read for a sentence holding a count: for exactly one its "_One" row (the sentence in the singular) when the table has it.</summary>
    public static string KeyForCount(string key, long count)
    {
        if (count != 1 || string.IsNullOrEmpty(key)) return key;
        if (!oneKeys.TryGetValue(key, out var one)) oneKeys[key] = one = key + "_One";
        return dicStringByKey.ContainsKey(one) ? one : key;
    }

    /// <summary>A sentence holding a count, in the singular for exactly one when the table has that form.</summary>
    public static string GetLangValueCount(string key, int count) => GetLangValueParam(KeyForCount(key, count), count);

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

/// <summary>
/// A text of the mini-game's screens as a term: its key, our own English while the table does not carry the key, and
/// the values of its placeholders (or, for a text made of several terms, the way it is put together). Read as a
/// string it is the text in the current language; given to a screen's label it keeps the label in the current
/// language (<see cref="LocalizingText"/>). A plain string converts to a literal text that no language changes.
/// </summary>
public readonly struct TileText
{
    public readonly string? Key;
    public readonly string Fallback;
    public readonly object?[]? Args;
    public readonly Func<string>? Compose;

    public TileText(string? key, string fallback, object?[]? args = null, Func<string>? compose = null)
    {
        Key = key;
        Fallback = fallback ?? "";
        Args = args;
        Compose = compose;
    }

    /// <summary>Whether a language switch changes the text.</summary>
    public bool Follows => Key is not null || Compose is not null;

    /// <summary>The same term with its placeholders filled.</summary>
    public TileText With(params object?[] args) => new(Key, Fallback, args, Compose);

    /// <summary>A text put together from terms, made anew in each language.</summary>
    public static TileText Of(Func<string> compose) => new(null, "", null, compose);

    public string Resolve()
    {
        if (Compose is not null) return Compose();
        var text = Key is not null && LocalizingStringManager.dicStringByKey.ContainsKey(Key) ? LocalizingStringManager.GetLangValue(Key) : Fallback;
        return Args is null ? text : string.Format(CultureInfo.InvariantCulture, text, Args);
    }

    public override string ToString() => Resolve();

    public static implicit operator string(TileText t) => t.Resolve();
    public static implicit operator TileText(string? literal) => new(null, literal ?? "");
}

/// <summary>
/// Keeps a label of a mini-game screen in the current language: it writes its text at once and again in the frame
/// the language changes. Once something else writes the label (a count, a literal), it leaves the label alone.
/// </summary>
public sealed class LocalizingText : Component
{
    public UiLabel label = null!;
    public TileText text;
    private string written = "";
    private int stamp;

    /// <summary>Shows a text on a label; a term keeps following the language, a literal stops any earlier term.</summary>
    public static void Show(UiLabel label, TileText text)
    {
        var follower = label.Node.GetComponent<LocalizingText>();
        if (!text.Follows)
        {
            if (follower is not null) follower.text = default;
            label.Text = text.Fallback;
            return;
        }
        follower ??= label.Node.AddComponent<LocalizingText>();
        follower.label = label;
        follower.text = text;
        follower.Write();
    }

    private void Write()
    {
        stamp = LocalizingStringManager.LanguageStamp;
        written = text.Resolve();
        label.Text = written;
    }

    protected override void Update()
    {
        if (!text.Follows || stamp == LocalizingStringManager.LanguageStamp) return;
        if (!ReferenceEquals(label.Text, written) && label.Text != written) { text = default; return; }
        Write();
    }
}
