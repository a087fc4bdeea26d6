/*
 * Lets the player turn the no-purchase mode on or off through two popups. RegisterTemplates makes
 * both builders known under their template names; the builders create the nodes and fill the
 * popups' fields, and each Init then writes the texts that depend on the current mode. The entry
 * popup's toggle button replaces it with the code popup, where a matching code leads through
 * ValidCodeEntered to Switch. Switch sets the flag on Game, replaces the code popup with a notice
 * and saves. Both popups read the mode from Game and keep no copy of it.
 */
using System.Numerics;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The no-purchase mode's entry popup ("ModalChildMode"), opened from the settings: it says whether purchases are
/// on and offers to switch them; the switch goes on to the code popup.
/// </summary>
public sealed class Modal_NoPurchaseModeEntry : Popup
{
    public const string Template = "ModalChildMode";
    /// <summary>
    /// Filled by BuildEntry. Init checks each for null, so a popup built without some of these
    /// parts still opens.
    /// </summary>
    public UiLabel? m_currentSettingLabel, m_toggleButtonText, Header;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_Title");
        // The label is drawn white so the word's own colour shows true; the sentence around it keeps the ink.
        if (m_currentSettingLabel is not null) m_currentSettingLabel.Text = "[3b2f2a]" + CurrentSettingText().Replace("[-]", "[-][3b2f2a]", StringComparison.Ordinal) + "[-]";
        if (m_toggleButtonText is not null) m_toggleButtonText.Text = ScriptLocalization.GetOrTerm(ToggleButtonTerm());
        NoPurchaseModeScreens.PlayOpen(OpenAnimation);
    }

    /// <summary>"Purchases: On" in green while the mode is off, "Off" in red while it is on.</summary>
    public static string CurrentSettingText()
    {
        // The closing "[-]" is also what Init searches for: it reopens the ink colour right after
        // it, so a sentence that continues past the word doesn't fall back to the label's white.
        string word = Game.NoPurchaseModeOn
            ? "[d9180e]" + ScriptLocalization.GetOrTerm("Script/Off") + " [-]"
            : "[2f9f08]" + ScriptLocalization.GetOrTerm("Script/On") + "[-]";
        return ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_CurrentSetting").Replace("{0}", word, StringComparison.Ordinal);
    }

    /// <summary>
    /// The caption speaks of purchases, not of the mode: with the mode on, purchases are off and
    /// the button offers to enable them.
    /// </summary>
    public static string ToggleButtonTerm() => Game.NoPurchaseModeOn ? "Script/Button_Enable" : "Script/Button_Disable";

    public void TogglePressed() => PopupManager.Instance?.ShowPopup(Modal_NoPurchaseModeToggle.Template, PopupAdditionMode.REPLACE);

    public void ClosePressed() => HideAsClosed();
}

/// <summary>
/// The code popup ("ModalChildModeToggle"): shows four random digits and asks the player to type them back; the
/// right code (spaces ignored) switches the mode and saves it, a wrong one draws a new code.
/// </summary>
public sealed class Modal_NoPurchaseModeToggle : Popup
{
    public const string Template = "ModalChildModeToggle";
    public UiLabel? m_headerLabel, m_bodyLabel, m_codeLabel;
    public UiInput? m_input;
    public ControlPopupAnimation? OpenAnimation;
    /// <summary>
    /// Kept as text so that leading zeros count: a draw of 0, 0, 7, 2 must be typed as "0072". It
    /// holds "-1" while no code is drawn.
    /// </summary>
    public string m_code = "-1";

    /// <summary>The digit range: one entry per digit 0 to 9.</summary>
    public static Dictionary<int, string>? Digits;

    /// <summary>Draws a number from min to max, both included (a test may fix the draws).</summary>
    public static Func<int, int, int> RandomInt = Globals.RandomInt;

    /// <summary>
    /// Starts afresh at each opening: the field is emptied and SetInfo, through GenerateNewCode,
    /// puts a new code in place of "-1".
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (m_input is not null) m_input.Value = "";
        m_code = "-1";
        InitDigits();
        SetInfo();
        NoPurchaseModeScreens.PlayOpen(OpenAnimation);
    }

    /// <summary>
    /// Fills the table on the first call and returns at once on later ones, so Init and
    /// GenerateNewCode can both call it.
    /// </summary>
    public static void InitDigits()
    {
        if (Digits is not null) return;
        Digits = new Dictionary<int, string>();
        for (int i = 0; i <= 9; i++) Digits[i] = ScriptLocalization.GetOrTerm("Script/Number_" + i);
    }

    /// <summary>
    /// Picks the texts for the change about to be made: while purchases are allowed, they describe
    /// enabling the mode. It also draws a new code.
    /// </summary>
    public void SetInfo()
    {
        bool allowed = Game.CanMakePurchase;
        if (m_bodyLabel is not null)
            m_bodyLabel.Text = ScriptLocalization.GetOrTerm(allowed ? "Script/Dialog_NoPurchaseMode_Directions_Enable" : "Script/Dialog_NoPurchaseMode_Directions_Disable");
        if (m_headerLabel is not null)
            m_headerLabel.Text = ScriptLocalization.GetOrTerm(allowed ? "Script/NoPurchaseMode_Enable" : "Script/NoPurchaseMode_Disable");
        GenerateNewCode();
    }

    public void GenerateNewCode()
    {
        InitDigits();
        var code = new StringBuilder(4);
        // Seven characters: four digits with three spaces between them, so 4, 0, 7, 2 is shown as
        // "4 0 7 2" while m_code holds "4072".
        var shown = new StringBuilder(7);
        for (int i = 0; i < 4; i++)
        {
            // Both bounds are included, so the ten entries give draws from 0 to 9; using Count
            // itself could yield 10, which is no single digit.
            int d = RandomInt(0, Digits!.Count - 1);
            code.Append((char)('0' + d));
            if (i > 0) shown.Append(' ');
            shown.Append((char)('0' + d));
        }
        m_code = code.ToString();
        if (m_codeLabel is not null) m_codeLabel.Text = shown.ToString();
    }

    /// <summary>The confirm button (and Enter in the field).</summary>
    public void TryEnterValidCode()
    {
        // Spaces go because the code is shown spaced and may be copied that way: "4 0 7 2" matches
        // "4072". A missing field gives an empty text, which is treated as a wrong code.
        string typed = (m_input?.Value ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (string.Equals(typed, m_code, StringComparison.Ordinal)) ValidCodeEntered();
        else InvalidCodeEntered();
    }

    public void InvalidCodeEntered()
    {
        GenerateNewCode();
        if (m_input is not null) m_input.Value = "";
        // GenerateNewCode leaves the body text alone, so this message stays through further wrong
        // tries until SetInfo runs at the next opening.
        if (m_bodyLabel is not null) m_bodyLabel.Text = ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_IncorrectCode");
    }

    public void ValidCodeEntered()
    {
        // The direction comes from the same property SetInfo used for the texts, read again at the
        // moment of confirming.
        if (Game.CanMakePurchase) EnableNoPurchaseMode();
        else DisableNoPurchaseMode();
    }

    public void EnableNoPurchaseMode() => Switch(true);
    public void DisableNoPurchaseMode() => Switch(false);

    /// <summary>
    /// The flag is set first, so the steps after it, the two saves included, run with the new mode
    /// in place.
    /// </summary>
    private void Switch(bool on)
    {
        Game.NoPurchaseModeOn = on;
        m_code = "-1";
        VxAnalyticsHelper.SendNoPurchaseModeEvent(on);
        var notice = ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(on ? "Script/Dialog_EnableNoPurchaseMode_Title" : "Script/Dialog_DisableNoPurchaseMode_Title"),
            ScriptLocalization.Get(on ? "Script/Dialog_EnableNoPurchaseMode_Body" : "Script/Dialog_DisableNoPurchaseMode_Body"));
        PopupManager.Instance?.ShowPopup(notice, PopupAdditionMode.REPLACE);
        Track.SettingChanged("Child Mode", on);
        // The sound follows purchases rather than the mode: turning the mode on plays the "off"
        // sound.
        AudioManager.Play(on ? SoundClipId.SFX_OptionToggleOff : SoundClipId.SFX_OptionToggleOn);
        VxSaveLoad.SaveEssentials(false);
        // The settings record carries the flag across a restart.
        SettingsScreen.Save();
    }

    public void ClosePressed() => HideAsClosed();
}

/// <summary>The two popups' templates.</summary>
public static class NoPurchaseModeScreens
{
    public static void RegisterTemplates()
    {
        // The Exists checks let this run more than once without registering a template twice.
        if (!Templates.Exists(Modal_NoPurchaseModeEntry.Template)) Templates.Register(Modal_NoPurchaseModeEntry.Template, BuildEntry);
        if (!Templates.Exists(Modal_NoPurchaseModeToggle.Template)) Templates.Register(Modal_NoPurchaseModeToggle.Template, BuildToggle);
    }

    internal static void PlayOpen(ControlPopupAnimation? anim)
    {
        if (anim is null) return;
        // The play parameter is cleared before the reset, so PlayAnimation starts from an unset
        // parameter even if an earlier opening left it set.
        if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
        anim.ResetAnimator();
        anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
    }

    private static void BuildEntry(NodeBuilder b)
    {
        int w = 1100, h = 700;
        var (popup, window, title, anim) = DialogTemplates.Frame<Modal_NoPurchaseModeEntry>(b, w, h, static x => x.ClosePressed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        popup.m_currentSettingLabel = DialogTemplates.Label(window, "CurrentSetting", 50, Color.White, new Vector3(0, 40, 0), w - 180, 160);
        var toggle = DialogTemplates.Button(window, "ToggleButton", "Button_Blue", new Vector3(0, -h / 2f + 115, 0), 440, 130, out var text);
        // No text is set here because the caption depends on the mode; Init writes it at each
        // opening.
        popup.m_toggleButtonText = text;
        toggle.OnClick.Add(popup.TogglePressed);
    }

    private static void BuildToggle(NodeBuilder b)
    {
        int w = 1200, h = 940;
        var (popup, window, title, anim) = DialogTemplates.Frame<Modal_NoPurchaseModeToggle>(b, w, h, static x => x.ClosePressed);
        popup.OpenAnimation = anim;
        popup.m_headerLabel = title;
        popup.m_bodyLabel = DialogTemplates.Label(window, "Body", 40, DialogTemplates.Ink, new Vector3(0, h / 2f - 250, 0), w - 180, 160);
        var code = popup.m_codeLabel = DialogTemplates.Label(window, "Code", 96, DialogTemplates.Ink, new Vector3(0, 60, 0), 700, 130);
        code.Markup = MarkupDialect.None;
        var n = new SceneNode("CodeInput", window) { LocalPosition = new Vector3(0, -110, 0) };
        DialogTemplates.Sprite(n, "Panel_Blue", Vector3.Zero, 560, 120, SpriteType.Sliced, 2);
        var text = DialogTemplates.Label(n, "Text", 64, DialogTemplates.Ink, Vector3.Zero, 520, 100);
        // With markup off, typed brackets such as "[-]" appear as they are instead of acting as
        // colour codes.
        text.Markup = MarkupDialect.None;
        text.Depth = 5;
        // The field's own area, drawn over the window, takes the click that selects it.
        var area = n.AddComponent<UiWidget>();
        // Same size as the blue panel, so the whole panel takes the click. Depth 4 lies between
        // the panel at 2 and the text at 5.
        area.Width = 560; area.Height = 120; area.Depth = 4;
        n.AddComponent<UiCollider>();
        var input = popup.m_input = n.AddComponent<UiInput>();
        input.Label = text;
        input.ActiveColor = DialogTemplates.Ink;
        // The spaced form of the code takes seven characters, so a limit of four would cut it off.
        input.CharacterLimit = 9;
        input.OnSubmit.Add(popup.TryEnterValidCode);
        var ok = DialogTemplates.Button(window, "ConfirmButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 440, 130, out var okText);
        Localization_TextObjectToggler.Attach(okText, "Script/Button_Okay");
        ok.OnClick.Add(popup.TryEnterValidCode);
    }
}
