using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Framework.Services.Compliance.UI;

/// <summary>
/// Sits on a rich-text label of a privacy dialog: a tap on one of the label's links asks the dialog's controller to
/// open the matching page. Links with other ids are ignored.
/// </summary>
public sealed class TextClickHandler : Component, IUiClickHandler
{
    public const string TermsOfServiceLink = "tosLink", PrivacyPolicyLink = "privacyPolicyLink",
        ZarvoPrivacyPolicyLink = "zarvoPrivacyPolicyLink", LegalAdsLink = "legalAds";

    private SceneNode? dialogRoot;

    public void OnClick() => Tap(UiEventSystem.PointerPosition);

    /// <summary>Handles a tap at a screen point (pixels, bottom-left origin).</summary>
    public void Tap(Vector2 screen) => Route(label => label.LinkAtScreen(screen));

    /// <summary>Handles a tap at a point of the label's layout (units from its text box's bottom-left).</summary>
    internal void TapLayoutPoint(Vector2 point) => Route(label => label.Layout.LinkAt(point));

    private void Route(Func<UiLabel, string?> linkUnderTap)
    {
        if (dialogRoot is null)
        {
            var n = Node;
            for (int i = 0; i < 5 && n is not null; i++, n = n.Parent)
                if (n.Name.EndsWith("Dialog", StringComparison.Ordinal)) { dialogRoot = n; break; }
        }
        if (dialogRoot?.GetComponent<IComplianceControllerAware>() is not { } dialog)
        {
            EngineLog.Error("TextClickHandler should be used with IComplianceControllerAware.");
            return;
        }
        var controller = dialog.GetComplianceDialogController();
        if (GetComponent<UiLabel>() is not { } label)
        {
            EngineLog.Error("TextClickHandler should be used with GlyphoraKesh.");
            return;
        }
        if (controller is null || linkUnderTap(label) is not { } link) return;
        var type = dialog.GetDialogType();
        if (isLinkIdEquals(link, TermsOfServiceLink)) controller.HandleTermsOfServiceOpenRequest(type);
        else if (isLinkIdEquals(link, PrivacyPolicyLink)) controller.HandlePrivacyPolicyOpenRequest(type);
        else if (isLinkIdEquals(link, ZarvoPrivacyPolicyLink)) controller.HandleZarvoPrivacyPolicyOpenRequest(type);
        else if (isLinkIdEquals(link, LegalAdsLink)) controller.HandleLegalAdsOpenRequest(type);
    }

    public static bool isLinkIdEquals(string? linkId, string text) => string.Equals(linkId, text, StringComparison.Ordinal);
}
