using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The game's view of the localization component: the start-up language, the current code, each language's own
/// name, English texts for the definition loaders and the language the player picks.
/// </summary>
public static class LanguageManager
{
    public const string k_defaultLanguageShownInDropdown = "...";
    public const string LOCALIZED_LANGUAGE_TERM = "_CurrentLanguageLocalizedName";
    /// <summary>The preferences key of the last device language the sources supported.</summary>
    public const string LastSupportedDeviceLanguageKey = "Korvane_LastDeviceLanguage";

    public static readonly IReadOnlyList<string> LanguageCodesThatSupportGlyphora = ["en", "de", "fr", "es", "it", "pt-BR", "nl", "tr"];

    public static int EnglishIndex { get; private set; } = -1;
    public static bool EnglishIndexSet { get; private set; }

    private static Dictionary<string, string>? langs;
    private static List<string>? langOrder;

    /// <summary>Raised when a player's choice changed the language code.</summary>
    public static event Action? onLanguageValueChanged;

    /// <summary>Raised whenever the language selector is confirmed.</summary>
    public static event Action? OnSetLanguageChanged;

    /// <summary>Why the start-up language was chosen: "chose_system", "chose_saved" or "fallback".</summary>
    public static string LastStartupReason { get; private set; } = "";

    /// <summary>
    /// Reloads the world map when a new language is chosen there, so its texts are built again in it: the map is
    /// loaded anew as any switch to it is.
    /// </summary>
    public static Action? RequestWorldMapReload = ReloadWorldMap;

    private static void ReloadWorldMap() => Game.Request_LoadWorldMap(false);

    /// <summary>Forgets the built maps and the English column (tests; a new source).</summary>
    public static void Reset()
    {
        EnglishIndex = -1;
        EnglishIndexSet = false;
        langs = null;
        langOrder = null;
        onLanguageValueChanged = null;
        OnSetLanguageChanged = null;
        LastStartupReason = "";
    }

    public static string CurrentLangaugeCode
    {
        get { LocalizationManager.EnsureCurrent(); return LocalizationManager.CurrentLanguageCode; }
        set => LocalizationManager.CurrentLanguageCode = value;
    }

    public static bool CurrentLanguageIsEnglish => CurrentLangaugeCode == "en";

    /// <summary>Readies the sources and chooses the start-up language; once, during the data load.</summary>
    public static void Initialize()
    {
        if (!LocalizationManager.HasSources) LocalizationManager.ReloadSources();
        if (!LocalizationManager.HasSources) return;
        string saved = LocalizationManager.RememberedLanguage;
        // A remembered language that is no text or names no language of the sources (a number written in its place,
        // say) is not used; the language is chosen as for a first start.
        if (Preferences.HasKey(LocalizationManager.RememberedLanguageKey) && !LocalizationManager.HasLanguage(saved))
            EngineLog.Error("[Language] The saved preference '" + LocalizationManager.RememberedLanguageKey + "' holds "
                + (saved.Length == 0 ? "no language name" : "'" + saved + "', which is no language of the game") + "; it is not used.");
        string lastDevice = Preferences.GetString(LastSupportedDeviceLanguageKey, "");
        string system = Application.SystemLanguage switch
        {
            "ChineseSimplified" => "Chinese (Simplified)",
            "ChineseTraditional" => " Chinese (Traditional)",
            var s => s,
        };
        string supported = LocalizationManager.GetSupportedLanguage(system);
        string chosen, reason;
        if (supported.Length > 0 && supported != lastDevice) { chosen = supported; reason = "chose_system"; }
        else if (LocalizationManager.HasLanguage(saved)) { chosen = saved; reason = "chose_saved"; }
        else { chosen = "English"; reason = "fallback"; }
        if (!LocalizationManager.SetLanguage(chosen)) LocalizationManager.EnsureCurrent();
        LastStartupReason = reason;
        if (Application.IsPlaying)
            VxAnalyticsHelper.SendLanguageEvent(reason, saved, system, chosen);
        Preferences.SetString(LastSupportedDeviceLanguageKey, supported);
    }

    /// <summary>Each enabled language's own name to its code, in the sources' order; built once.</summary>
    public static IReadOnlyDictionary<string, string> LocalizedLanguageNameToCode
    {
        get
        {
            if (langs is null) BuildMap();
            return langs!;
        }
    }

    /// <summary>The own names in the map's order.</summary>
    public static IReadOnlyList<string> LocalizedLanguageNames
    {
        get
        {
            if (langs is null) BuildMap();
            return langOrder!;
        }
    }

    private static void BuildMap()
    {
        langs = new Dictionary<string, string>(StringComparer.Ordinal);
        langOrder = new List<string>();
        if (!LocalizationManager.HasSources) return;
        var source = LocalizationManager.Sources[0];
        for (int i = 0; i < source.Languages.Count; i++)
        {
            var name = source.GetTranslation(LOCALIZED_LANGUAGE_TERM, i) ?? source.Languages[i].Name;
            if (langs.TryAdd(name, source.Languages[i].Code)) langOrder.Add(name);
        }
    }

    public static string GetCurrentLanguageName()
    {
        var code = CurrentLangaugeCode;
        foreach (var name in LocalizedLanguageNames)
            if (LocalizedLanguageNameToCode[name] == code) return name;
        GuiManager.ErrorMessage("Could not find current language in LocalizedLanguageNameToCode dictionary for language code: " + code);
        return code;
    }

    /// <summary>The English text of a term whatever the current language.</summary>
    public static string GetEnglish(string? localizationKey)
    {
        if (!EnglishIndexSet && LocalizationManager.HasSources)
        {
            EnglishIndex = LocalizationManager.Sources[0].GetLanguageIndex("English");
            EnglishIndexSet = true;
        }
        if (string.IsNullOrEmpty(localizationKey))
        {
            GuiManager.ErrorMessage("Trying to get English for an empty localization key in LanguageManager::GetEnglish()");
            return "";
        }
        var data = LocalizationManager.GetTermData(localizationKey);
        if (data is null)
        {
            GuiManager.ErrorMessage("Localization KEY NOT FOUND: " + localizationKey);
            return "KEY NOT FOUND";
        }
        return EnglishIndex >= 0 && EnglishIndex < data.Length ? data[EnglishIndex] : "";
    }

    /// <summary>Applies a language named by its own name; the world map reloads to rebuild its texts.</summary>
    public static void PlayerSelectedNewLanguage(string? chosenLanguageWithLocalizedName, bool forceChange)
    {
        if (chosenLanguageWithLocalizedName is null) return;
        if (chosenLanguageWithLocalizedName == k_defaultLanguageShownInDropdown && !forceChange) return;
        var name = chosenLanguageWithLocalizedName.Replace("\r", "", StringComparison.Ordinal);
        if (!LocalizedLanguageNameToCode.TryGetValue(name, out var code)) return;
        if (code == CurrentLangaugeCode && !forceChange) return;
        CurrentLangaugeCode = code;
        onLanguageValueChanged?.Invoke();
        EngineLog.Debug("Language changed to: " + name + " (" + code + ")");
        if (Game.GameState == GameStateID.WorldMap) RequestWorldMapReload?.Invoke();
    }

    public static void OnSetLanguageState() => OnSetLanguageChanged?.Invoke();

    public static bool CurrentLanguageSupportsGlyphora() => LanguageSupportsGlyphora(CurrentLangaugeCode);

    public static bool LanguageSupportsGlyphora(string languageCode) => LanguageCodesThatSupportGlyphora.Contains(languageCode);

    public static int GetLanguageIndex(string language) => LocalizationManager.HasSources ? LocalizationManager.Sources[0].GetLanguageIndex(language) : -1;

    /// <summary>
    /// The shared rule of backend texts that carry their own translations: the map's entry for the current code,
    /// else <paramref name="fallback"/>.
    /// </summary>
    public static string PickBackendText(IReadOnlyDictionary<string, string>? translations, string fallback)
    {
        if (translations is not null && translations.TryGetValue(CurrentLangaugeCode, out var text) && text is not null) return text;
        return fallback;
    }
}
