/*
 * Shows the privacy notice with a row of test controls and reports what was tapped. Show either
 * reuses the live screen in another language, or builds one through ComplianceScreen, subscribes
 * to the controller's events and queues the notice. A link tap goes from the label's
 * TextClickHandler to the controller, whose events come back here to set LastTap and the status
 * line. The state is static, so one screen is tracked at a time.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Framework.Services.Compliance.Plugin;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;

namespace Zarvo.Framework.Services.Compliance.UI;

/// <summary>
/// The popup gallery's page of the privacy dialog screen: the notice as a fixture dialog whose legal summary is
/// formatted from Markdown, in English or Japanese; a tap on a link shows which page it asked for.
/// </summary>
public static class ComplianceGalleryPage
{
    public const string ControlsName = "ComplianceGalleryControls";
    public const string GameName = "Korvane";

    /// <summary>
    /// The targets in parentheses are link ids, not addresses: they must match TextClickHandler's
    /// constants in exact case, or a tap does nothing. The text is a constant, so it stays the same
    /// when the notice changes language.
    /// </summary>
    public const string LegalSummary = """
## Your privacy in short

- Read the full [Terms of Service](tosLink) before you play.
- How we use your data is in our [Privacy Policy](privacyPolicyLink).
- Ads and partners: see the **advertising** [legal page](legalAds).
""";

    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("compliance-notice", "Privacy notice", () => Show(SupportedLanguage.EN)),
        ("compliance-notice-ja", "Privacy (JP)", () => Show(SupportedLanguage.JP)),
        ("compliance-service", "Privacy service", () => ComplianceServicePage.Open()),
    ];

    public static ComplianceDialogController? Current { get; private set; }
    private static SceneNode? controls;
    public static string LastTap { get; private set; } = "";

    public static ComplianceDialogController Show(SupportedLanguage language)
    {
        // Must come before the notice is built or refreshed, because its texts are read from the
        // current translator at that moment.
        Translator.SwitchTranslation(language);
        if (Current is { IsDestroyed: false } open)
        {
            // Same screen, new language: the notice reads its texts again (or comes back when it was answered).
            if (open.CurrentDialogType == DialogType.Notice) open.noticeDialog?.GetComponent<ComplianceFixtureDialog>()?.Retranslate(null);
            else open.ShowDialog(DialogType.Notice, null, null);
            return open;
        }
        // The dialogs may have been destroyed from elsewhere while the old controls still stand,
        // so those go before a second set is made.
        Close();
        // Build calls this once per slot and keeps the returned node. BodyText runs again on each
        // Retranslate, so the notice follows a language change; the other slots show only their
        // type, such as Success.
        var controller = ComplianceScreen.Build((type, parent) =>
        {
            var d = ComplianceFixtureDialog.Create(parent, type);
            if (type == DialogType.Notice) d.BodyText = _ => NoticeBody();
            else d.BodyText = _ => type.ToString();
            return d.Node;
        });
        Current = controller;

        var root = UiRoot.Create(ControlsName);
        controls = root.Node;
        // Drawn above the dialogs, whose backdrop has a collider that would otherwise take the
        // taps meant for these buttons.
        root.Node.AddComponent<UiPanel>().Depth = ComplianceScreen.Depth + 10;
        var status = DialogTemplates.Label(root.Node, "Status", 40, Color.White, new Vector3(0, 480, 0), 1800, 80);
        status.Markup = MarkupDialect.None;
        status.Text = "Tap a link in the notice.";
        // A tap on the terms link in the notice gives "tosLink (Notice)".
        void Report(string link, DialogType from) { LastTap = link + " (" + from + ")"; status.Text = "Link tapped: " + LastTap; }
        controller.OnTermsOfServiceOpenRequest += from => Report(TextClickHandler.TermsOfServiceLink, from);
        controller.OnPrivacyPolicyOpenRequest += from => Report(TextClickHandler.PrivacyPolicyLink, from);
        controller.OnZarvoPrivacyPolicyOpenRequest += from => Report(TextClickHandler.ZarvoPrivacyPolicyLink, from);
        controller.OnLegalAdsOpenRequest += from => Report(TextClickHandler.LegalAdsLink, from);
        controller.OnTermOfServiceResult += accepted => status.Text = accepted ? "Notice accepted." : "Notice declined.";
        WorldMapScene.Button(root.Node, "English", "Button_Blue", new Vector3(-760, -620, 0), () => Show(SupportedLanguage.EN)).Node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var japanese = WorldMapScene.Button(root.Node, "日本語", "Button_Blue", new Vector3(-420, -620, 0), () => Show(SupportedLanguage.JP));
        japanese.Node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        // This caption is Japanese whatever language is current, so its font comes from a JP
        // instance and not from the translator.
        if (new JP().GetCustomFontAsset() is { } jpFont && japanese.Node.GetComponentInChildren<UiLabel>() is { } caption) caption.Font = jpFont;
        WorldMapScene.Button(root.Node, "Close", "Button_Orange", new Vector3(760, -620, 0), Close).Node.LocalScale = new Vector3(0.6f, 0.6f, 1);

        // Queued only after the handlers are attached, so the first tap or answer is already
        // reported.
        controller.BuildQueue().Add(DialogType.Notice, null, null);
        controller.Dequeue();
        return controller;
    }

    /// <summary>The notice's text: the translated notice with its links, then the legal summary from Markdown.</summary>
    public static string NoticeBody() =>
        Translator.Instance.GetPhrase(Phrase.Notice_BodyForNewPlayers, [GameName]) + "\n" + Util.MarkDownToGlyphoraRichText(LegalSummary);

    public static void Close()
    {
        if (Current is { IsDestroyed: false } c) SceneNode.Destroy(c.Node);
        Current = null;
        if (controls is { IsDestroyed: false } k) SceneNode.Destroy(k);
        controls = null;
    }
}
