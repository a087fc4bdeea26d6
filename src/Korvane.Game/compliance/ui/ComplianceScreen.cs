using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;

namespace Zarvo.Framework.Services.Compliance.UI;

/// <summary>
/// Builds the privacy dialog screen: its own UI root above the game's popups, a dimmed backdrop, the loading
/// indicator and one object per dialog slot, with the controller on the root. The screen starts hidden.
/// </summary>
public static class ComplianceScreen
{
    public const string RootName = "ComplianceDialogs";
    /// <summary>Above the game's popups and HUD.</summary>
    public const int Depth = DialogTemplates.PanelDepth + 200;
    /// <summary>The studio's logo (generated art).</summary>
    public const string StudioLogo = "Logo_Zarvo";

    /// <param name="dialog">Makes the object of a slot under the given parent (named after its dialog, ending in "Dialog"), or null to leave it empty.</param>
    public static ComplianceDialogController Build(Func<DialogType, SceneNode, SceneNode?> dialog)
    {
        var root = UiRoot.Create(RootName);
        root.Node.AddComponent<UiPanel>().Depth = Depth;
        var backdrop = DialogTemplates.Sprite(root.Node, "Panel", Vector3.Zero, 4000, 3000, SpriteType.Simple, 0);
        backdrop.Color = new Color(0, 0, 0, 0.6f);
        backdrop.Node.AddComponent<UiCollider>();   // the game below gets no taps while a dialog shows

        var controller = root.Node.AddComponent<ComplianceDialogController>();
        var loading = new SceneNode("LoadingIndicator", root.Node);
        var spinner = DialogTemplates.Label(loading, "Spinner", 64, Color.White, Vector3.Zero, 600, 100);
        spinner.Markup = MarkupDialect.None;
        spinner.Text = "…";
        spinner.Depth = 50;
        loading.SetActive(false);
        controller.loadingIndicator = loading;

        for (var t = DialogType.Notice; t <= DialogType.Error; t++)
        {
            var node = dialog(t, root.Node);
            node?.SetActive(false);
            switch (t)
            {
                case DialogType.Notice: controller.noticeDialog = node; break;
                case DialogType.CCPAConsent: controller.ccpaConsentDialog = node; break;
                case DialogType.CCPAConsentConfirmation: controller.ccpaConsentConfirmationDialog = node; break;
                case DialogType.GDPRConsent: controller.gdprConsentDialog = node; break;
                case DialogType.PrivacySettings: controller.privacySettingsDialog = node; break;
                case DialogType.ShowMyData: controller.showMyDataDialog = node; break;
                case DialogType.Confirmation: controller.confirmationDialog = node; break;
                case DialogType.Success: controller.successDialog = node; break;
                case DialogType.DeleteMyData: controller.deleteMyDataDialog = node; break;
                case DialogType.DeleteMyDataConfirmation: controller.deleteMyDataConfirmationDialog = node; break;
                case DialogType.DeletedData: controller.deletedDataDialog = node; break;
                case DialogType.Error: controller.errorDialog = node; break;
            }
        }
        // The notice and the privacy settings carry a logo image (a child named "Logo"); the studio's logo goes in.
        controller.VxLogo = StudioLogo;
        controller.NoticeDialogLogo = controller.noticeDialog?.Find("Logo")?.GetComponent<UiSprite>();
        controller.PrivacySettingsLogo = controller.privacySettingsDialog?.Find("Logo")?.GetComponent<UiSprite>();
        controller.Wire();
        root.Node.SetActive(false);
        return controller;
    }

    /// <summary>The rich-text label of a dialog: wrapped, left-aligned, with the translator's font and link taps.</summary>
    public static UiLabel RichLabel(SceneNode parent, string name, Vector3 pos, int w, int h, int size)
    {
        // White, so the text's own colours show as written; untagged text gets the ink colour from its markup.
        var l = DialogTemplates.Label(parent, name, size, Color.White, pos, w, h);
        l.Markup = MarkupDialect.Rich;
        l.Alignment = TextAlignment.TopLeft;
        l.Overflow = LabelOverflow.ShrinkContent;
        l.Depth = 12;
        var hit = l.Node.AddComponent<UiCollider>();
        hit.BlocksPointer = true;
        l.Node.AddComponent<TextClickHandler>();
        return l;
    }

    public const string Ink = "#3B3F45";

    /// <summary>A rich text in the dialogs' ink colour (its own colour tags still win).</summary>
    public static string Inked(string richText) => "<color=" + Ink + ">" + richText + "</color>";

    /// <summary>Gives a label the current translator's font when its language asks for one.</summary>
    public static void ApplyFont(UiLabel label)
    {
        var t = Translator.Instance;
        if (t.NeedsCustomFont() && t.GetCustomFontAsset() is { } font) label.Font = font;
    }
}

/// <summary>
/// A plain privacy dialog of any slot: a title, a rich-text body with tappable links and one button that answers
/// it. The developer gallery fills the screen with these; the real dialogs replace them slot by slot.
/// </summary>
public sealed class ComplianceFixtureDialog : Component, IComplianceControllerAware
{
    public const int Width = 1300, Height = 900;

    private ComplianceDialogController? controller;
    public DialogType Type;
    public UiLabel Title = null!, Body = null!, ButtonCaption = null!;
    public UiButton Button = null!;
    /// <summary>Makes the body text for the options the dialog is shown with (the translator's phrases, formatted Markdown…).</summary>
    public Func<Dictionary<DialogOptions, object?>?, string>? BodyText;
    public string TitleKey = Phrase.Notice_Title, ButtonKey = Phrase.Notice_Accept;
    public int Shows, Hides;
    public bool RefuseShow;

    public static ComplianceFixtureDialog Create(SceneNode parent, DialogType type)
    {
        var n = new SceneNode(type + "Dialog", parent);
        var d = n.AddComponent<ComplianceFixtureDialog>();
        d.Type = type;
        var panel = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, Width, Height, SpriteType.Sliced, 2);
        panel.Node.AddComponent<UiCollider>();
        d.Title = DialogTemplates.Label(n, "Title", 64, Color.FromHex("1f2328"), new Vector3(0, Height / 2 - 90, 0), Width - 120, 100);
        d.Title.Markup = MarkupDialect.Rich;
        d.Title.Depth = 12;
        d.Body = ComplianceScreen.RichLabel(n, "Body", new Vector3(0, 10, 0), Width - 140, Height - 360, 38);
        d.Button = DialogTemplates.Button(n, "Answer", "Button_Green", new Vector3(0, -Height / 2 + 90, 0), 480, 110, out d.ButtonCaption);
        d.ButtonCaption.Markup = MarkupDialect.Rich;
        d.Button.OnClick.Add(d.Answer);
        return d;
    }

    private void Answer()
    {
        if (controller is null) return;
        if (Type == DialogType.Notice) controller.HideDialogWithTermsOfServiceResult(true);
        else controller.HideDialog(false);
    }

    public void SetComplianceDialogController(ComplianceDialogController c) => controller = c;
    public ComplianceDialogController? GetComplianceDialogController() => controller;
    public DialogType GetDialogType() => Type;

    public void Retranslate(Dictionary<DialogOptions, object?>? options)
    {
        var t = Translator.Instance;
        Title.Text = t.GetPhrase(TitleKey);
        ButtonCaption.Text = t.GetPhrase(ButtonKey);
        Body.Text = ComplianceScreen.Inked(BodyText?.Invoke(options) ?? "");
        ComplianceScreen.ApplyFont(Title);
        ComplianceScreen.ApplyFont(Body);
        ComplianceScreen.ApplyFont(ButtonCaption);
    }

    public bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        Shows++;
        if (RefuseShow) return false;
        Retranslate(options);
        Node.SetActive(true);
        return true;
    }

    public bool RequestHide()
    {
        Hides++;
        Node.SetActive(false);
        return true;
    }
}
