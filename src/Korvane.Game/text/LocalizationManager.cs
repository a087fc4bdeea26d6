using System.Text;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The game's localization component: the language sources, the current language with its code and writing
/// direction, the lookup of a term's text and the language remembered for the next start (in the preferences).
/// The shipped source is the language table of the shared bundle, read on first use.
/// </summary>
public static class LocalizationManager
{
    public const string SharedBundle = "lexo_shared_bundle";
    /// <summary>The shared bundle's name in older content; still read when the new one is not there.</summary>
    public const string LegacySharedBundle = "xk_shared_bundle";
    public const string SourceAsset = "languages.tsv";
    private const string BuiltInResource = "Korvane.languages.tsv";
    /// <summary>The preferences key of the language the player last had.</summary>
    public const string RememberedLanguageKey = "Korvane_Language";

    private static readonly List<LanguageSource> sources = new();
    private static bool loaded;
    /// <summary>The content folder the shipped source was read from; another folder reads it again.</summary>
    private static string loadedFrom = "";
    private static int currentIndex = -1;

    public static IReadOnlyList<LanguageSource> Sources { get { EnsureLoaded(); return sources; } }

    /// <summary>True once a source with at least one language is there.</summary>
    public static bool HasSources => Sources.Count > 0 && sources[0].Languages.Count > 0;

    /// <summary>The current language's English name ("German"); empty while none is set.</summary>
    public static string CurrentLanguage => Current?.Name ?? "";

    /// <summary>The current language's code ("de"); empty while none is set. Setting it switches and remembers.</summary>
    public static string CurrentLanguageCode
    {
        get => Current?.Code ?? "";
        set
        {
            if (!HasSources) return;
            int i = sources[0].GetLanguageIndexFromCode(value);
            if (i >= 0) SetCurrent(i);
        }
    }

    public static bool IsRight2Left => Current?.RightToLeft ?? false;

    private static LanguageInfo? Current
    {
        get
        {
            // Reading the sources first: a new content folder reads them again and clears the current language.
            EnsureLoaded();
            return currentIndex >= 0 && sources.Count > 0 && currentIndex < sources[0].Languages.Count ? sources[0].Languages[currentIndex] : null;
        }
    }

    /// <summary>Sets the current language by its English name; false when no source has it.</summary>
    public static bool SetLanguage(string name)
    {
        if (!HasSources) return false;
        int i = sources[0].GetLanguageIndex(name);
        if (i < 0) return false;
        SetCurrent(i);
        return true;
    }

    private static void SetCurrent(int index)
    {
        int before = currentIndex;
        currentIndex = index;
        // What the screens show in the language before follows the switch at once.
        if (before >= 0 && before != index) LanguageFollow.Retranslate(before, index);
        Preferences.SetString(RememberedLanguageKey, sources[0].Languages[index].Name);
    }

    /// <summary>The language remembered from the last run (empty on a first start).</summary>
    public static string RememberedLanguage => Preferences.GetString(RememberedLanguageKey, "");

    public static IReadOnlyList<LanguageInfo> GetAllLanguages() => HasSources ? sources[0].Languages : Array.Empty<LanguageInfo>();

    /// <summary>True when a source has the language (a region suffix may be discarded).</summary>
    public static bool HasLanguage(string? name, bool discardRegion = true) => HasSources && sources[0].GetLanguageIndex(name, discardRegion) >= 0;

    /// <summary>
    /// The language of the sources that matches a device name: exactly (ignoring case), else the one sharing the
    /// most words with it; empty when none shares a word.
    /// </summary>
    public static string GetSupportedLanguage(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || !HasSources) return "";
        var langs = sources[0].Languages;
        foreach (var l in langs)
            if (string.Equals(l.Name, name.Trim(), StringComparison.OrdinalIgnoreCase)) return l.Name;
        var words = Words(name);
        string best = "";
        int bestCount = 0;
        foreach (var l in langs)
        {
            int shared = 0;
            foreach (var w in Words(l.Name)) if (words.Contains(w)) shared++;
            if (shared > bestCount) { bestCount = shared; best = l.Name; }
        }
        return best;
    }

    private static HashSet<string> Words(string name) =>
        new(name.Split([' ', '(', ')', '-', ',', '_'], StringSplitOptions.RemoveEmptyEntries), StringComparer.OrdinalIgnoreCase);

    /// <summary>The term's entry in the first source that holds it, or null.</summary>
    public static string[]? GetTermData(string term)
    {
        foreach (var s in Sources) if (s.GetTermData(term) is { } row) return row;
        return null;
    }

    /// <summary>The term's text in the current language; null when no source holds a text for it.</summary>
    public static string? GetTranslation(string term, bool fixForRtl, int maxLineLengthForRtl, bool ignoreRtlNumbers)
    {
        if (!HasSources || currentIndex < 0) return null;
        var code = CurrentLanguageCode;
        foreach (var s in sources)
        {
            int col = ReferenceEquals(s, sources[0]) ? currentIndex : s.GetLanguageIndexFromCode(code);
            if (s.GetTranslation(term, col) is { } text) return fixForRtl ? ApplyRtlFix(text, maxLineLengthForRtl, ignoreRtlNumbers) : text;
        }
        return null;
    }

    /// <summary>
    /// Turns a right-to-left text into display order for a left-to-right text renderer: each line's characters are
    /// reversed (runs of digits keep their order unless <paramref name="ignoreNumbers"/>); lines longer than
    /// <paramref name="maxLineLength"/> (0: no limit) are broken first.
    /// </summary>
    public static string ApplyRtlFix(string text, int maxLineLength, bool ignoreNumbers)
    {
        var sb = new StringBuilder(text.Length);
        var lines = text.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            if (li > 0) sb.Append('\n');
            var line = lines[li];
            if (maxLineLength > 0 && line.Length > maxLineLength)
            {
                var wrapped = new StringBuilder();
                for (int start = 0; start < line.Length; start += maxLineLength)
                {
                    if (start > 0) wrapped.Append('\n');
                    wrapped.Append(ApplyRtlFix(line.Substring(start, Math.Min(maxLineLength, line.Length - start)), 0, ignoreNumbers));
                }
                sb.Append(wrapped);
                continue;
            }
            int i = line.Length - 1;
            while (i >= 0)
            {
                if (!ignoreNumbers && char.IsDigit(line[i]))
                {
                    int end = i;
                    while (i >= 0 && char.IsDigit(line[i])) i--;
                    sb.Append(line, i + 1, end - i);
                    continue;
                }
                sb.Append(line[i--]);
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads the shipped source again (the language code stays when the new source has it).</summary>
    public static void ReloadSources()
    {
        var code = CurrentLanguageCode;
        sources.Clear();
        loaded = false;
        currentIndex = -1;
        EnsureLoaded();
        if (code.Length > 0) currentIndex = HasSources ? sources[0].GetLanguageIndexFromCode(code) : -1;
    }

    /// <summary>Replaces the sources (tools and tests); the current language is cleared.</summary>
    public static void UseSources(params LanguageSource[] replacement)
    {
        sources.Clear();
        sources.AddRange(replacement);
        loaded = true;
        loadedFrom = "";
        currentIndex = -1;
    }

    /// <summary>Forgets the sources and the current language; the shipped source is read again on next use.</summary>
    public static void Reset()
    {
        sources.Clear();
        loaded = false;
        currentIndex = -1;
    }

    /// <summary>Back to no language chosen, so the next lookup reads English (tests: one test's German is not the next one's).</summary>
    internal static void ResetCurrentForTests() => currentIndex = -1;

    /// <summary>Chooses a current language when none is set yet, so lookups before the start-up rule read English.</summary>
    internal static void EnsureCurrent()
    {
        if (!HasSources || currentIndex >= 0) return;
        int i = sources[0].GetLanguageIndex("English");
        currentIndex = i >= 0 ? i : 0;
    }

    private static void EnsureLoaded()
    {
        if (loaded && (loadedFrom.Length == 0 || loadedFrom == AppPaths.ContentRoot)) return;
        if (loaded)
        {
            sources.Clear();
            currentIndex = -1;
        }
        loaded = true;
        loadedFrom = AppPaths.ContentRoot;
        if (ReadShipped() is { } s) sources.Add(s);
    }

    private static LanguageSource? ReadShipped()
    {
        foreach (var bundle in new[] { SharedBundle, LegacySharedBundle })
        {
            if (AssetBundles.GetLoaded(bundle) is { IsLoaded: true } b && b.Contains(SourceAsset) && b.LoadAsset<TextAsset>(SourceAsset) is { } asset)
                return LanguageSource.Parse(asset.ReadText(), bundle + "/" + SourceAsset);
            var path = Path.Combine(AssetBundles.BundlesFolder, bundle, SourceAsset);
            try
            {
                if (File.Exists(path)) return LanguageSource.Parse(File.ReadAllText(path), bundle + "/" + SourceAsset);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"[Text] The language table {path} could not be read: {e.Message}");
            }
        }
        using var stream = typeof(LocalizationManager).Assembly.GetManifestResourceStream(BuiltInResource);
        if (stream is null)
        {
            EngineLog.Error("[Text] No language table was found in the shared bundle nor built in; texts show their terms.");
            return null;
        }
        EngineLog.Warning("[Text] The shared bundle has no language table; the built-in copy is used.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return LanguageSource.Parse(reader.ReadToEnd(), "built-in " + SourceAsset);
    }
}
