using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A component that follows the current language: every 21st frame (while polling) it compares the language code
/// with the one it last showed and, when they differ, calls <see cref="OnLanguageChanged"/>.
/// </summary>
public abstract class LanguagePollingComponent : Component
{
    public const int k_pollEveryNUpdates = 20;

    public bool m_pollForLanguageUpdate;
    public int m_currentPollStep;
    public string m_thisObjectsMostRecentLanguageCode = "";

    protected override void Update()
    {
        if (!m_pollForLanguageUpdate) return;
        if (m_currentPollStep > k_pollEveryNUpdates - 1)
        {
            m_currentPollStep = 0;
            CheckLanguage();
        }
        else m_currentPollStep++;
    }

    protected void CheckLanguage()
    {
        var code = LanguageManager.CurrentLangaugeCode;
        if (code == m_thisObjectsMostRecentLanguageCode) return;
        OnLanguageChanged(code);
    }

    /// <summary>Shows the object for the language of this code (and remembers the code).</summary>
    protected abstract void OnLanguageChanged(string code);
}

/// <summary>
/// Shows a term's text (or a literal text) on a screen label and/or a world label, with fixed texts before and after
/// it and a value put in for "{#}", and rewrites it when the language changes (checked every 21st frame).
/// </summary>
public sealed class Localization_TextObjectToggler : LanguagePollingComponent
{
    public const string k_REPLACE_NUMBER_SIGN = "{#}";

    public UiLabel? m_glyphoraKesh;
    public TextRenderer? m_glyphora;
    public string m_locKey = "";
    public string m_unlocalizedPrepend = "";
    public string m_unlocalizedAppend = "";
    public string m_unlocalizedReplace = "";
    /// <summary>Shown when the term has no text in the current language; empty shows the term itself.</summary>
    public string m_fallback = "";

    // Templates set the labels after the component is added, so the first check waits for the start.
    protected override void Start()
    {
        if (m_glyphoraKesh is null && m_glyphora is null)
        {
            GuiManager.ErrorMessage("Localization_TextObjectToggler has no Glyphora components!");
            Node.SetActive(false);
            return;
        }
        CheckLanguage();
    }

    public Localization_TextObjectToggler() => m_pollForLanguageUpdate = true;

    /// <summary>
    /// Shows a term's text on a label of a built screen and keeps it in the current language: the label is written
    /// at once and again after every language change.
    /// </summary>
    public static Localization_TextObjectToggler Attach(UiLabel label, string term, string fallback = "")
    {
        var toggler = label.Node.GetComponent<Localization_TextObjectToggler>() ?? label.Node.AddComponent<Localization_TextObjectToggler>();
        toggler.m_glyphoraKesh = label;
        toggler.m_fallback = fallback;
        toggler.SetText_ByLocKey(term);
        toggler.m_thisObjectsMostRecentLanguageCode = LanguageManager.CurrentLangaugeCode;
        return toggler;
    }

    protected override void OnLanguageChanged(string code) => UpdateForNewLanguage(code);

    public void UpdateForNewLanguage(string newLanguage)
    {
        m_thisObjectsMostRecentLanguageCode = newLanguage;
        WriteTerm();
    }

    public void SetText_ByLocKey(string? locKey, string? unlocalizedPrepend = "", string? unlocalizedAppend = "", string? unlocalizedReplace = "")
    {
        m_locKey = locKey ?? "";
        if (m_locKey.Length == 0) return;
        m_unlocalizedPrepend = unlocalizedPrepend ?? "";
        m_unlocalizedAppend = unlocalizedAppend ?? "";
        m_unlocalizedReplace = unlocalizedReplace ?? "";
        WriteTerm();
    }

    public void SetText(string? text, string? unlocalizedPrepend = "", string? unlocalizedAppend = "")
    {
        m_unlocalizedPrepend = unlocalizedPrepend ?? "";
        m_unlocalizedAppend = unlocalizedAppend ?? "";
        Write(m_unlocalizedPrepend + text + m_unlocalizedAppend);
    }

    public string GetText() => m_glyphoraKesh is not null ? m_glyphoraKesh.Text : m_glyphora is not null ? m_glyphora.Text : "";

    public SceneNode? GetActiveTextSceneNode() => m_glyphoraKesh?.Node ?? m_glyphora?.Node;

    private void WriteTerm()
    {
        if (m_locKey.Length == 0) return;
        var translated = ScriptLocalization.Get(m_locKey);
        if (translated.Length == 0) translated = m_fallback.Length > 0 ? m_fallback : m_locKey;
        var text = m_unlocalizedPrepend + translated + m_unlocalizedAppend;
        if (m_unlocalizedReplace.Length > 0) text = text.Replace(k_REPLACE_NUMBER_SIGN, m_unlocalizedReplace, StringComparison.Ordinal);
        Write(text);
    }

    private void Write(string text)
    {
        if (m_glyphoraKesh is not null) m_glyphoraKesh.Text = text;
        if (m_glyphora is not null) m_glyphora.Text = text;
    }
}

/// <summary>Shows or hides its object by whether the current language is English; decided at creation (and when polling).</summary>
public sealed class Localization_ObjectHiderShower : LanguagePollingComponent
{
    public bool m_showInEnglish;
    public bool m_showInNonEnglish = true;

    protected override void Start() => CheckLanguage();

    protected override void OnLanguageChanged(string code)
    {
        m_thisObjectsMostRecentLanguageCode = code;
        bool english = LanguageManager.CurrentLanguageIsEnglish;
        Node.SetActive(english ? m_showInEnglish : m_showInNonEnglish);
    }
}

/// <summary>Copies the player's name into its label each time its object is shown.</summary>
public sealed class Component_GetPlayerNameLocalization : Component
{
    public UiLabel? m_NameLabel;

    /// <summary>The in-level screen's player-name text, or null when that screen or its label is missing.</summary>
    public static Func<string?> PlayerNameSource = () => null;

    protected override void OnEnable()
    {
        if (m_NameLabel is null) return;
        m_NameLabel.Text = PlayerNameSource() ?? "";
    }
}
