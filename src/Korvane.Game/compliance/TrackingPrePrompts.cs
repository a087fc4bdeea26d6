/*
 * Builds and runs the two tracking popups: a pre-prompt with a general and a cloud variant, and an
 * imitation of the system question. RegisterTemplates ties template names to the Build methods,
 * which lay out nodes and fill in localized text; Init then records the popup in
 * TrackingPopups.Showing and applies text overrides. OK on the pre-prompt opens the question,
 * whose answer is stored through iOS14TrackingPopupManager. The manager's waiting flag spans both
 * popups, so every path that ends the sequence has to clear it.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services.ABTest;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The platform's look; the desktop has only the light one.</summary>
public static class iOSNativeInterface
{
    public const string Light = "LIGHT", Dark = "DARK";
    /// <summary>
    /// Fixed to Light, so the question's Init keeps the dark look hidden, although Build creates
    /// both.
    /// </summary>
    public static string GetInterfaceStyle() => Light;
    public static void DisplayTrackingPopup() { }
    public static void GetTrackingStatus() { }
    public static void OpenSettings() { }
}

/// <summary>The tracking prompts' templates and whether one of them is up.</summary>
public static class TrackingPopups
{
    /// <summary>
    /// Each popup's Init overwrites this, so it follows the step from pre-prompt to question.
    /// Neither popup clears it when it hides, hence the state checks in IsUp.
    /// </summary>
    internal static Popup? Showing;

    /// <summary>
    /// A popup that isn't destroyed counts as up if it is visible or if its node is merely active
    /// in the hierarchy. A destroyed one never counts, even while Showing still refers to it.
    /// </summary>
    public static bool IsUp => Showing is { IsDestroyed: false, IsVisible: true } || Showing is { IsDestroyed: false } p && p.Node.ActiveInHierarchy;

    /// <summary>
    /// Names that already exist are skipped, so repeated calls are harmless. The general and cloud
    /// names share one builder and differ only in its flag.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (!Templates.Exists(Modal_iOS14TrackingPrePrompt.GeneralTemplate)) Templates.Register(Modal_iOS14TrackingPrePrompt.GeneralTemplate, b => Modal_iOS14TrackingPrePrompt.Build(b, false));
        if (!Templates.Exists(Modal_iOS14TrackingPrePrompt.CloudTemplate)) Templates.Register(Modal_iOS14TrackingPrePrompt.CloudTemplate, b => Modal_iOS14TrackingPrePrompt.Build(b, true));
        if (!Templates.Exists(Modal_iOS14FakeNativeTracking.Template)) Templates.Register(Modal_iOS14FakeNativeTracking.Template, Modal_iOS14FakeNativeTracking.Build);
    }
}

/// <summary>The pre-prompt: why tracking helps, "OK" on to the imitation of the system question, or close.</summary>
public sealed class Modal_iOS14TrackingPrePrompt : Popup
{
    public const string GeneralTemplate = "iOSTracking_Popup_A_General", CloudTemplate = "iOSTracking_Popup_A_Cloud";

    public UiLabel? TitleText, DescriptionText, BodyText1, BodyText2, BodyText3, BodyText4;

    /// <summary>
    /// Empty overrides keep the localized text set by Build. The back button goes to OnClose, so
    /// leaving that way ends the wait too.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        TrackingPopups.Showing = this;
        if (definition.HeaderTextOverride.Length > 0 && TitleText is not null) TitleText.Text = definition.HeaderTextOverride;
        if (definition.BodyTextOverride.Length > 0 && DescriptionText is not null) DescriptionText.Text = definition.BodyTextOverride;
        definition.OnBackButton = OnClose;
    }

    public void OnOkToTrack()
    {
        // The wait goes on into the imitation.
        HideAsAccepted();
        iOS14TrackingPopupManager.SendEvent(false, "allow_tracking");
        iOS14TrackingPopupManager.ShowFakeNativePopup();
    }

    public void OnClose()
    {
        // No question follows a close, so the wait has to end here; OnOkToTrack leaves the flag
        // alone instead.
        iOS14TrackingPopupManager.SetWaitingForFirstPopup(false);
        HideAsClosed();
        iOS14TrackingPopupManager.SendEvent(false, "close");
    }

    internal static void Build(NodeBuilder b, bool cloud)
    {
        int w = 1100, h = 820;
        var (popup, window, title, _) = D.Frame<Modal_iOS14TrackingPrePrompt>(b, w, h, static x => x.OnClose);
        popup.TitleText = title;
        popup.TitleText.Text = ScriptLocalization.GetOrTerm("Script/Tracking_PrePrompt_Title");
        // The cloud settings' prompt shows the same pale cloud as the settings themselves.
        var icon = D.Sprite(window, cloud ? "Fx_Puff" : "Icon_Heart", new Vector3(0, 150, 0), 150, 150, SpriteType.Simple, 3);
        if (cloud) icon.Color = Color.FromHex("dcefff");
        popup.DescriptionText = D.Label(window, "Description", 38, D.Ink, new Vector3(0, -60, 0), w - 180, 240);
        popup.DescriptionText.Text = ScriptLocalization.GetOrTerm("Script/Tracking_PrePrompt_Body");
        // Placed from the window's lower edge: with h = 820, y is -410 + 110 = -300.
        var ok = D.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 460, 124, out var caption);
        caption.Text = ScriptLocalization.GetOrTerm("Script/Tracking_PrePrompt_Ok");
        ok.OnClick.Add(popup.OnOkToTrack);
    }
}

/// <summary>
/// The imitation of the system's tracking question, in its light look: allow, or ask not to track. The answer is
/// stored (nothing tracks anyone); a close leaves the question open.
/// </summary>
public sealed class Modal_iOS14FakeNativeTracking : Popup
{
    public const string Template = "iOSTracking_NativeModal";

    public SceneNode? LightMode, DarkMode;
    public UiLabel? lightPopupTitleText, lightPopupDescriptionText, darkPopupTitleText, darkPopupDescriptionText;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        TrackingPopups.Showing = this;
        bool dark = iOSNativeInterface.GetInterfaceStyle() == iOSNativeInterface.Dark;
        LightMode?.SetActive(!dark);
        DarkMode?.SetActive(dark);
        var text = iOS14TrackingPopupABTest.GetNativePopupText();
        // Entry 0 is the title and entry 1 the description, each used only when present and not
        // empty: a single-entry array replaces the title and leaves the localized description.
        // Both looks get the text, whichever is showing.
        if (text.Length > 0 && text[0].Length > 0) { Set(lightPopupTitleText, text[0]); Set(darkPopupTitleText, text[0]); }
        if (text.Length > 1 && text[1].Length > 0) { Set(lightPopupDescriptionText, text[1]); Set(darkPopupDescriptionText, text[1]); }
        definition.OnBackButton = OnClose;
    }

    private static void Set(UiLabel? l, string t) { if (l is not null) l.Text = t; }

    public void OnOkToTrack() => Answer(true, "Ok to track", "allow_tracking");
    public void OnDontTrack() => Answer(false, "Leave me alone", "not_allow_tracking");

    /// <summary>
    /// Both answers mark the question as decided; only the enabled value differs. The two values
    /// are set before the popup hides and before an open cloud-save settings dialog is told, so the
    /// dialog is notified after the answer is in place.
    /// </summary>
    private void Answer(bool enabled, string log, string step)
    {
        iOS14TrackingPopupManager.SetTrackingDecided(true);
        iOS14TrackingPopupManager.SetTrackingEnabled(enabled);
        iOS14TrackingPopupManager.Log(log);
        HideAsAccepted();
        // True marks the question's steps and false the pre-prompt's, which tells apart the
        // "allow_tracking" step that both send.
        iOS14TrackingPopupManager.SendEvent(true, step);
        iOS14TrackingPopupManager.SetWaitingForFirstPopup(false);
        Modal_CloudSaveSettings.Open?.OniOS14TrackingNativePopupDecided();
    }

    /// <summary>
    /// Stores neither a decision nor an enabled value and, unlike the pre-prompt's close, sends no
    /// event; it only logs and ends the wait.
    /// </summary>
    public void OnClose()
    {
        iOS14TrackingPopupManager.Log("x");
        iOS14TrackingPopupManager.SetWaitingForFirstPopup(false);
        HideAsClosed();
    }

    /// <summary>
    /// Shared by the close button and the title's width, so enlarging the box also narrows the
    /// title.
    /// </summary>
    private const int CloseSize = 56;

    internal static void Build(NodeBuilder b)
    {
        var popup = D.Root<Modal_iOS14FakeNativeTracking>(b);
        int w = 760, h = 560;
        popup.LightMode = Look(b.Node, popup, "LightMode", Color.FromHex("f2f2f7"), Color.FromHex("1c1c1e"), w, h, out popup.lightPopupTitleText, out popup.lightPopupDescriptionText);
        popup.DarkMode = Look(b.Node, popup, "DarkMode", Color.FromHex("2c2c2e"), Color.FromHex("f2f2f7"), w, h, out popup.darkPopupTitleText, out popup.darkPopupDescriptionText);
        // Only one look may show at a time, as both fill the same area; Init chooses again by
        // interface style.
        popup.DarkMode.SetActive(false);
    }

    /// <summary>
    /// Both looks wire their buttons to the same popup's methods, so an answer has the same effect
    /// from either. The labels are handed back for Init to override.
    /// </summary>
    private static SceneNode Look(SceneNode root, Modal_iOS14FakeNativeTracking popup, string name, Color paper, Color ink, int w, int h, out UiLabel title, out UiLabel body)
    {
        var look = new SceneNode(name, root);
        var panel = D.Sprite(look, "White", Vector3.Zero, w, h, SpriteType.Sliced, 1);
        panel.Color = paper;
        // The title keeps clear of the close box in the corner, however many lines a language needs.
        title = D.Label(look, "Title", 34, ink, new Vector3(0, 170, 0), w - 2 * (CloseSize + 52), 150);
        title.Text = ScriptLocalization.GetOrTerm("Script/Tracking_Native_Title");
        body = D.Label(look, "Description", 28, ink, new Vector3(0, 40, 0), w - 80, 110);
        body.Text = ScriptLocalization.GetOrTerm("Script/Tracking_Native_Body");
        var blue = Color.FromHex("0a84ff");
        Row(look, "DontTrackButton", "Script/Tracking_Native_Deny", -60, w, blue, popup.OnDontTrack);
        Row(look, "AllowButton", "Script/Tracking_Native_Allow", -170, w, blue, popup.OnOkToTrack);
        var close = D.Button(look, "CloseButton", "White", new Vector3(w / 2f - 40, h / 2f - 40, 0), CloseSize, CloseSize, out var x);
        x.Text = "x";
        x.FontSize = 36; x.Width = CloseSize - 8; x.Height = CloseSize - 8;
        x.Color = ink;
        close.GetComponent<UiSprite>()!.Color = paper;
        close.OnClick.Add(popup.OnClose);
        return look;
    }

    /// <summary>
    /// The separator sits at y + 52, just above the 100-high button, whose top is at y + 50. The
    /// rows at -60 and -170 are 110 apart, which leaves room for the line between them.
    /// </summary>
    private static void Row(SceneNode look, string name, string term, float y, int w, Color ink, Action click)
    {
        var line = D.Sprite(look, "White", new Vector3(0, y + 52, 0), w, 2, SpriteType.Simple, 2);
        line.Color = Color.FromHex("c6c6c8");
        var button = D.Button(look, name, "White", new Vector3(0, y, 0), w - 4, 100, out var caption);
        // Almost transparent, so the panel's own colour shows through in either look.
        button.GetComponent<UiSprite>()!.Color = new Color(1, 1, 1, 0.01f);
        caption.Text = ScriptLocalization.GetOrTerm(term);
        caption.Color = ink;
        button.OnClick.Add(click);
    }
}
