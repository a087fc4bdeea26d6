/*
 * Builds the game's privacy dialogs from code-made scene nodes and ties their buttons to a
 * ComplianceDialogController. Create picks the class and size for a DialogType; Make then
 * assembles the panel and title and runs Build and Retranslate, while the controller is handed
 * over separately through SetComplianceDialogController. RequestShow reads the caller's options
 * into fields before the node is activated, and a button handler later reports the player's
 * choice, or asks for another dialog, through the controller. Dialogs hold no references to one
 * another, so a consent status travels from one to the next in the options dictionary. Where
 * wording depends on such a field, the field must be set before Retranslate writes the labels.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;
using P = Zarvo.Framework.Services.Compliance.Localization.Phrase;

namespace Zarvo.Framework.Services.Compliance.UI;

/// <summary>Builds the privacy dialog screen with its twelve dialogs.</summary>
public static class ComplianceDialogs
{
    /// <summary>
    /// Hands the screen a factory that it can call with a type and a parent. The null-conditional
    /// access passes a null from Create on as a null node instead of throwing.
    /// </summary>
    public static ComplianceDialogController BuildScreen() => ComplianceScreen.Build(static (type, parent) => Create(type, parent)?.Node);

    /// <summary>
    /// The two numbers are width and height in the dialog's own units, and Build derives its
    /// positions from them. A type without an arm yields null, so a new DialogType needs an arm
    /// here before it can be shown. The privacy settings start at FullHeight, but that dialog
    /// changes its height later as its optional rows come and go.
    /// </summary>
    public static ComplianceDialogBase? Create(DialogType type, SceneNode parent) => type switch
    {
        DialogType.Notice => ComplianceDialogBase.Make<NoticeDialog>(parent, type, 1300, 900),
        DialogType.GDPRConsent => ComplianceDialogBase.Make<ConsentDialog>(parent, type, 1300, 940),
        DialogType.CCPAConsent => ComplianceDialogBase.Make<CCPAConsentDialog>(parent, type, 1300, 860),
        DialogType.CCPAConsentConfirmation => ComplianceDialogBase.Make<CCPAConsentConfirmationDialog>(parent, type, 1300, 760),
        DialogType.PrivacySettings => ComplianceDialogBase.Make<PrivacySettingsDialog>(parent, type, 1100, PrivacySettingsDialog.FullHeight),
        DialogType.ShowMyData => ComplianceDialogBase.Make<ShowMyDataDialog>(parent, type, 1300, 900),
        DialogType.Confirmation => ComplianceDialogBase.Make<ConfirmationDialog>(parent, type, 1300, 900),
        DialogType.Success => ComplianceDialogBase.Make<SuccessDialog>(parent, type, 1200, 640),
        DialogType.DeleteMyData => ComplianceDialogBase.Make<DeleteMyDataDialog>(parent, type, 1300, 800),
        DialogType.DeleteMyDataConfirmation => ComplianceDialogBase.Make<DeleteMyDataConfirmationDialog>(parent, type, 1300, 800),
        DialogType.DeletedData => ComplianceDialogBase.Make<DeletedDataDialog>(parent, type, 1200, 640),
        DialogType.Error => ComplianceDialogBase.Make<ErrorDialog>(parent, type, 1200, 640),
        _ => null,
    };

    /// <summary>Replaces the id of every link tag with <paramref name="from"/> by <paramref name="to"/>.</summary>
    public static string ReplaceLinkId(string text, string from, string to) =>
        text.Replace("<link=\"" + from + "\">", "<link=\"" + to + "\">", StringComparison.Ordinal)
            .Replace("<link=" + from + ">", "<link=" + to + ">", StringComparison.Ordinal);
}

/// <summary>
/// What the privacy dialogs share: a panel of a given size with a title and a close button where the dialog has
/// one, its controller, and showing or hiding itself.
/// </summary>
public abstract class ComplianceDialogBase : Component, IComplianceControllerAware
{
    /// <summary>
    /// Stays null until SetComplianceDialogController is called. The button handlers use the
    /// null-conditional operator for that reason, so a click before then does nothing.
    /// </summary>
    protected ComplianceDialogController? dialogController;
    protected DialogType type;
    /// <summary>
    /// Set by Make before Build runs. Positions are measured from the dialog's centre, so a dialog
    /// 900 high reaches from y = -450 to y = 450. PrivacySettingsDialog rewrites height whenever
    /// its rows change.
    /// </summary>
    protected int width, height;
    public UiSprite Panel = null!;
    public UiLabel Title = null!;

    /// <summary>
    /// Creates the node, attaches the dialog component and completes it in a fixed order: size
    /// first, then panel and title, then Build, then Retranslate. The result is a dialog with all
    /// its labels filled in, though without a controller yet.
    /// </summary>
    internal static T Make<T>(SceneNode parent, DialogType type, int w, int h) where T : ComplianceDialogBase, new()
    {
        var n = new SceneNode(type + "Dialog", parent);
        var d = n.AddComponent<T>();
        // These have to be in place before Build, which computes label sizes and button rows from
        // them; with zeros, everything would gather around the centre.
        d.type = type; d.width = w; d.height = h;
        d.Panel = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 2);
        d.Panel.Node.AddComponent<UiCollider>();
        // The title's centre lies 85 below the top edge: at a height of 900 that is 450 - 85 =
        // 365. Dialogs with a logo on top move it afterwards.
        d.Title = DialogTemplates.Label(n, "Title", 60, Color.FromHex("1f2328"), new Vector3(0, h / 2 - 85, 0), w - 200, 100);
        d.Title.Markup = MarkupDialect.None;
        d.Title.Depth = 12;
        // Build must come first because Retranslate writes into the labels it creates. This first
        // Retranslate sees the option fields at their defaults, so dialogs whose wording depends
        // on options call it again from RequestShow.
        d.Build();
        d.Retranslate();
        return d;
    }

    /// <summary>
    /// Creates the dialog's own labels, fields and buttons. Make calls it once, when the size,
    /// Panel and Title already exist; the controller is not set yet and must not be used here.
    /// </summary>
    protected abstract void Build();
    /// <summary>
    /// Writes the texts from the phrase table and the current fields. It can run many times on the
    /// same dialog, so it should only set texts and not create nodes.
    /// </summary>
    public abstract void Retranslate();

    public void SetComplianceDialogController(ComplianceDialogController controller) => dialogController = controller;
    public ComplianceDialogController? GetComplianceDialogController() => dialogController;
    public DialogType GetDialogType() => type;

    /// <summary>
    /// Returns true when the dialog has been shown; an override may return false to refuse, as
    /// ConfirmationDialog does without an e-mail. Overrides take in their options first and call
    /// this last, so the node becomes active with its new contents already in place. The options
    /// are not read here.
    /// </summary>
    public virtual bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        Node.SetActive(true);
        return true;
    }

    /// <summary>
    /// Only deactivates the node. Fields, typed text and error labels keep their values, so
    /// whatever must start fresh has to be reset in RequestShow.
    /// </summary>
    public bool RequestHide()
    {
        Node.SetActive(false);
        return true;
    }

    /// <summary>
    /// Returns the fallback in each of these cases: no dictionary, no such key, a null value, or a
    /// value of another type. Nothing is converted, so the string "true" stored under a bool option
    /// gives the fallback and raises no exception.
    /// </summary>
    protected static T Option<T>(Dictionary<DialogOptions, object?>? options, DialogOptions key, T fallback) =>
        options is not null && options.TryGetValue(key, out var v) && v is T t ? t : fallback;

    /// <summary>
    /// Makes a rich-text label centred at the given y, with 70 free on either side: 1160 wide in a
    /// dialog of 1300. Its text is set later, usually through Rich.
    /// </summary>
    protected UiLabel Body(string name, float y, int h, int size = 38) =>
        ComplianceScreen.RichLabel(Node, name, new Vector3(0, y, 0), width - 140, h, size);

    /// <summary>
    /// Makes a button 110 high directly under the dialog's node. The bottom row is usually placed
    /// at -height / 2 + 95, which is -355 for a dialog 900 high.
    /// </summary>
    protected UiButton Button(string name, string sprite, float x, float y, int w, Action onClick, out UiLabel caption)
    {
        var b = DialogTemplates.Button(Node, name, sprite, new Vector3(x, y, 0), w, 110, out caption);
        caption.Markup = MarkupDialect.None;
        caption.FontSize = 40;
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>
    /// Places the box by the width and height at the time of the call. A dialog that changes its
    /// height afterwards has to move the button itself, as PrivacySettingsDialog.Place does.
    /// </summary>
    protected UiButton CloseButton(Action onClick)
    {
        var b = DialogTemplates.CloseBox(Node, width, height);
        // Relies on CloseBox putting a sprite on the button's own node; without one this line
        // would throw. Depth 14 ranks it above the title's 12.
        b.Node.GetComponent<UiSprite>()!.Depth = 14;
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A one-line text field: a light box the player clicks into and types in; the text is capped.</summary>
    protected UiInput Field(string name, float y, int limit)
    {
        var field = new SceneNode(name, Node) { LocalPosition = new Vector3(0, y, 0) };
        var back = field.AddComponent<UiSprite>();
        // The box is 300 narrower than the dialog and the text 360 narrower, so the text keeps 30
        // of padding on either side: 1000 and 940 at a width of 1300. The text's depth of 8 puts
        // it above the box's 6.
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = width - 300; back.Height = 100; back.Depth = 6;
        var text = DialogTemplates.Label(field, "Text", 42, Color.FromHex("1f2328"), Vector3.Zero, width - 360, 90);
        text.Markup = MarkupDialect.None;
        text.Depth = 8;
        field.AddComponent<UiCollider>();
        var input = field.AddComponent<UiInput>();
        // The input is tied to the label made above, which displays what is typed. The limit comes
        // from the caller, because an e-mail and a code have different maximum lengths.
        input.Label = text; input.ActiveColor = Color.FromHex("1f2328"); input.DefaultText = ""; input.CharacterLimit = limit;
        return input;
    }

    /// <summary>
    /// Makes the error line with its text already set but its node hidden. A failed check only has
    /// to activate the node, and ComplianceFieldDialog.Update hides it again.
    /// </summary>
    protected UiLabel Error(float y, string phrase)
    {
        var e = DialogTemplates.Label(Node, "ErrorMessage", 36, Color.FromHex("c0392b"), new Vector3(0, y, 0), width - 200, 60);
        e.Markup = MarkupDialect.None;
        e.Depth = 12;
        e.Text = Translator.Instance.GetPhrase(phrase);
        e.Node.SetActive(false);
        return e;
    }

    /// <summary>The sprite the privacy dialogs' own logo would be; the studio's logo stands when the game has none.</summary>
    public const string ResourceLogo = "GDPRAssets/logo";

    /// <summary>
    /// The logo image at the top of a dialog: the resource logo when the game ships one, else empty until the
    /// controller puts the studio's logo into it.
    /// </summary>
    protected UiSprite Logo(float y, int w, int h)
    {
        var n = new SceneNode("Logo", Node) { LocalPosition = new Vector3(0, y, 0) };
        var logo = n.AddComponent<UiSprite>();
        logo.Type = SpriteType.Simple; logo.Width = w; logo.Height = h; logo.Depth = 12;
        logo.SpriteName = Sprites.Exists(ResourceLogo) ? ResourceLogo : "";
        return logo;
    }

    /// <summary>
    /// Takes finished text, not a phrase key, so callers can fill in names or rewrite link ids
    /// before the text is passed through Inked.
    /// </summary>
    protected static void Rich(UiLabel label, string text)
    {
        label.Text = ComplianceScreen.Inked(text);
        ComplianceScreen.ApplyFont(label);
    }

    /// <summary>
    /// Takes a phrase key and looks it up in the current translation. Text that is already
    /// translated must not be passed here, as it would be looked up as a key.
    /// </summary>
    protected static void Plain(UiLabel label, string phrase)
    {
        label.Text = Translator.Instance.GetPhrase(phrase);
        ComplianceScreen.ApplyFont(label);
    }
}

/// <summary>The legal notice: accept the terms and the privacy policy; there is no way to decline.</summary>
public sealed class NoticeDialog : ComplianceDialogBase
{
    public UiLabel noticeBody = null!, acceptCaption = null!;
    public UiButton acceptButton = null!;
    public UiSprite logo = null!;
    /// <summary>
    /// Both are read from the options on each show and choose the body text. When both are true,
    /// the existing-player text wins, because Retranslate tests it first.
    /// </summary>
    public bool isExistingZarvoUserAfterSorvind, isLegalAmendedSinceClientAccepts;

    protected override void Build()
    {
        logo = Logo(height / 2 - 80, 400, 120);
        // The logo sits at height / 2 - 80, which is 370 here, and the title's usual place of 365
        // would fall on top of it. The title therefore moves down to 450 - 190 = 260.
        Title.Node.LocalPosition = new Vector3(0, height / 2 - 190, 0);
        noticeBody = Body("Body", -45, height - 450);
        acceptButton = Button("AcceptButton", "Button_Green", 0, -height / 2 + 95, 520, OnAccept, out acceptCaption);
    }

    public override void Retranslate()
    {
        var t = Translator.Instance;
        Plain(Title, P.Notice_Title);
        // Picks one of three bodies. Existing players get their own text, which also names the
        // game; after a change of the legal terms, the update notice is put in front of the
        // new-player text; everyone else gets the new-player text alone.
        string body;
        if (isExistingZarvoUserAfterSorvind) body = t.GetPhrase(P.Notice_BodyForExistingPlayers, [Application.ProductName, ComplianceServiceConsts.PROVIDER_NAME]);
        else if (isLegalAmendedSinceClientAccepts) body = t.GetPhrase(P.Notice_BodyForLegalUpdate) + " " + t.GetPhrase(P.Notice_BodyForNewPlayers, [ComplianceServiceConsts.PROVIDER_NAME]);
        else body = t.GetPhrase(P.Notice_BodyForNewPlayers, [ComplianceServiceConsts.PROVIDER_NAME]);
        Rich(noticeBody, body);
        Plain(acceptCaption, P.Notice_Accept);
    }

    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        // Both flags default to false, so showing the dialog without options gives the new-player
        // text. Retranslate has to follow, because the body was last written from the previous
        // flags.
        isExistingZarvoUserAfterSorvind = Option(options, DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_SORVIND, false);
        isLegalAmendedSinceClientAccepts = Option(options, DialogOptions.IS_LEGAL_AMENDED_SINCE_CLIENT_ACCEPTS, false);
        Retranslate();
        return base.RequestShow(options);
    }

    /// <summary>
    /// Passes true, the single result this dialog can report, as it has neither a decline nor a
    /// close button.
    /// </summary>
    public void OnAccept() => dialogController?.HideDialogWithTermsOfServiceResult(true);
}

/// <summary>The GDPR consent: Agree or Decline the first time; an on/off switch and OK from the privacy settings.</summary>
public sealed class ConsentDialog : ComplianceDialogBase
{
    public UiLabel consentBody = null!, consentStatusTitle = null!, acceptCaption = null!, denyCaption = null!, okCaption = null!;
    public SceneNode footerAllowDeny = null!, footerOk = null!;
    public UiButton acceptButton = null!, denyButton = null!, okButton = null!;
    public SwitchButton consentChangeStatusButton = null!;
    /// <summary>
    /// The status the dialog was opened with. It is left alone while the player works the switch,
    /// so that OnOk can compare against it.
    /// </summary>
    public ConsentStatus consentStatus;
    /// <summary>
    /// The status chosen with the switch but not yet confirmed; null means the switch has not been
    /// touched since the dialog was shown.
    /// </summary>
    public ConsentStatus? wipConsentStatus;

    protected override void Build()
    {
        consentBody = Body("Body", 40, height - 380, 36);
        // Both footers occupy the same strip at the bottom, and RequestShow activates exactly one
        // of them. Their buttons are made directly with DialogTemplates because they must hang
        // under a footer, whereas the Button helper attaches to the dialog's node. Caption
        // settings and click handlers are therefore added by hand below.
        footerAllowDeny = new SceneNode("FooterAllowDeny", Node);
        footerOk = new SceneNode("FooterOk", Node);
        float y = -height / 2 + 95;
        acceptButton = DialogTemplates.Button(footerAllowDeny, "AcceptButton", "Button_Green", new Vector3(250, y, 0), 440, 110, out acceptCaption);
        denyButton = DialogTemplates.Button(footerAllowDeny, "DenyButton", "Button_Orange", new Vector3(-250, y, 0), 440, 110, out denyCaption);
        okButton = DialogTemplates.Button(footerOk, "OkButton", "Button_Green", new Vector3(250, y, 0), 440, 110, out okCaption);
        foreach (var l in new[] { acceptCaption, denyCaption, okCaption }) { l.Markup = MarkupDialect.None; l.FontSize = 40; }
        acceptButton.OnClick.Add(OnAccept);
        denyButton.OnClick.Add(OnDeny);
        okButton.OnClick.Add(OnOk);

        // The switch: a track that turns green when on, with a handle sliding across it.
        var sw = new SceneNode("ConsentChangeStatusButton", footerOk) { LocalPosition = new Vector3(-330, y, 0) };
        // The two tracks lie on the same spot with the same size, so just one should be active at
        // a time; the green one starts hidden to match a switch that is off.
        var off = DialogTemplates.Sprite(sw, "Panel_Blue", new Vector3(22, 0, 0), 150, 80, SpriteType.Sliced, 6);
        off.Color = new Color(0.62f, 0.64f, 0.68f);
        var on = DialogTemplates.Sprite(sw, "Button_Green", new Vector3(22, 0, 0), 150, 80, SpriteType.Sliced, 6);
        on.Node.SetActive(false);
        var handle = DialogTemplates.Sprite(sw, "Panel", new Vector3(SwitchButton.HandleOffX, 0, 0), 70, 70, SpriteType.Sliced, 8);
        // Gives the switch an area of 200 by 90, larger than the track. The track is 150 wide and
        // centred on 22, so it reaches from -53 to 97, inside the area's -100 to 100.
        var area = sw.AddComponent<UiWidget>();
        area.Width = 200; area.Height = 90; area.Depth = 9;
        sw.AddComponent<UiCollider>();
        consentChangeStatusButton = sw.AddComponent<SwitchButton>();
        consentChangeStatusButton.backgroundOff = off.Node;
        consentChangeStatusButton.backgroundOn = on.Node;
        consentChangeStatusButton.handle = handle.Node;
        consentChangeStatusButton.onToggle += OnConsentStatusChange;
        consentStatusTitle = DialogTemplates.Label(footerOk, "ConsentStatusTitle", 44, Color.FromHex("1f2328"), new Vector3(-140, y, 0), 160, 80);
        consentStatusTitle.Markup = MarkupDialect.None;
        consentStatusTitle.Depth = 12;
    }

    /// <summary>
    /// Writes the title, body and captions. The On or Off word beside the switch follows the status
    /// instead, and is written by setConsentStatusText on show and on each toggle.
    /// </summary>
    public override void Retranslate()
    {
        var t = Translator.Instance;
        Plain(Title, P.Consent_Title);
        var body = t.GetPhrase(P.Consent_Body, [ComplianceServiceConsts.PROVIDER_NAME]);
        // The two replacements form a chain: links with either privacy policy id end up with
        // LegalAdsLink. In the opposite order, links that began as PrivacyPolicyLink would stop at
        // ZarvoPrivacyPolicyLink.
        body = ComplianceDialogs.ReplaceLinkId(body, TextClickHandler.PrivacyPolicyLink, TextClickHandler.ZarvoPrivacyPolicyLink);
        body = ComplianceDialogs.ReplaceLinkId(body, TextClickHandler.ZarvoPrivacyPolicyLink, TextClickHandler.LegalAdsLink);
        Rich(consentBody, body);
        Plain(acceptCaption, P.Consent_Accept);
        Plain(denyCaption, P.Consent_Deny);
        Plain(okCaption, P.Consent_Ok);
    }

    /// <summary>
    /// Without options, the footer with the switch and OK is shown and the status counts as
    /// NO_RESPONSE, which puts the switch in the off position.
    /// </summary>
    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        bool allowDeny = Option(options, DialogOptions.SHOW_WITH_ALLOW_DENY, false);
        consentStatus = Option(options, DialogOptions.GDPR_CONSENT_STATUS, ConsentStatus.NO_RESPONSE);
        setConsentStatusText(consentStatus);
        consentChangeStatusButton.IsChecked = consentStatus == ConsentStatus.ACCEPT;
        // Cleared after the switch is set, so that a toggle event raised by that assignment would
        // not count as a choice by the player.
        wipConsentStatus = null;
        footerAllowDeny.SetActive(allowDeny);
        footerOk.SetActive(!allowDeny);
        return base.RequestShow(options);
    }

    /// <summary>
    /// Every status other than ACCEPT reads as off, including NO_RESPONSE, which matches how
    /// RequestShow sets the switch.
    /// </summary>
    public void setConsentStatusText(ConsentStatus status) => Plain(consentStatusTitle, status == ConsentStatus.ACCEPT ? P.Consent_On : P.Consent_Off);

    /// <summary>
    /// Records the new position and updates the word beside the switch. Nothing reaches the
    /// controller until OnOk, so flipping the switch back and forth has no outside effect.
    /// </summary>
    public void OnConsentStatusChange(bool isOn)
    {
        wipConsentStatus = isOn ? ConsentStatus.ACCEPT : ConsentStatus.DENY;
        setConsentStatusText(wipConsentStatus.Value);
    }

    public void OnAccept() => dialogController?.HideDialogWithConsentResult(true);
    public void OnDeny() => dialogController?.HideDialogWithConsentResult(false);

    public void OnOk()
    {
        // Reports a change only if the final choice differs from the opening status. Opened with
        // ACCEPT and switched off, it sends (true, DENY); switched off and on again, it sends
        // (false, ACCEPT). Opened with NO_RESPONSE and left untouched, it sends (false,
        // NO_RESPONSE), but switching on and off again sends (true, DENY).
        if (wipConsentStatus is { } wip && wip != consentStatus)
        {
            wipConsentStatus = null;
            dialogController?.HideDialogWithConsentResultWithImmediateSync(true, wip);
        }
        else dialogController?.HideDialogWithConsentResultWithImmediateSync(false, consentStatus);
    }
}

/// <summary>The CCPA choice: explains the current sharing and offers the opposite one.</summary>
public sealed class CCPAConsentDialog : ComplianceDialogBase
{
    public UiLabel ccpaConsentBody = null!, okCaption = null!;
    public UiButton okButton = null!, closeButton = null!;
    /// <summary>
    /// The current status, not the one being offered. It is passed on unchanged to the confirmation
    /// dialog, which works out the opposite.
    /// </summary>
    public ConsentStatus ccpaConsentStatus;

    protected override void Build()
    {
        ccpaConsentBody = Body("Body", 20, height - 340, 36);
        okButton = Button("OkButton", "Button_Green", 0, -height / 2 + 95, 620, OnOk, out okCaption);
        closeButton = CloseButton(OnClose);
    }

    public override void Retranslate()
    {
        var t = Translator.Instance;
        // Only DENY counts as off. ACCEPT and NO_RESPONSE share the other set of texts, whose
        // button offers to turn relevant ads off.
        bool off = ccpaConsentStatus == ConsentStatus.DENY;
        Plain(Title, off ? P.CCPA_EnableLimitedDataSharing_Title : P.CCPA_DontSellMyPersonalInformation_Title);
        var body = t.GetPhrase(off ? P.CCPA_EnableLimitedDataSharing_Body : P.CCPA_DontSellMyPersonalInformation_Body, [ComplianceServiceConsts.PROVIDER_NAME]);
        Rich(ccpaConsentBody, ComplianceDialogs.ReplaceLinkId(body, TextClickHandler.PrivacyPolicyLink, TextClickHandler.ZarvoPrivacyPolicyLink));
        Plain(okCaption, off ? P.CCPA_TurnOnRelevantAds : P.CCPA_TurnOffRelevantAds);
    }

    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        ccpaConsentStatus = Option(options, DialogOptions.CCPA_CONSENT_STATUS, ConsentStatus.NO_RESPONSE);
        // The title, body and button caption all depend on the status just read, so they are
        // rewritten on each show.
        Retranslate();
        return base.RequestShow(options);
    }

    /// <summary>
    /// Changes nothing yet: it opens the confirmation with the current status, and the change is
    /// reported from there.
    /// </summary>
    public void OnOk() => dialogController?.ShowDialog(DialogType.CCPAConsentConfirmation,
        new Dictionary<DialogOptions, object?> { [DialogOptions.CCPA_CONSENT_STATUS] = ccpaConsentStatus }, null);

    /// <summary>
    /// Closing reports false for "changed", together with the status the dialog was opened with.
    /// </summary>
    public void OnClose() => dialogController?.HideDialogWithCCPAResultWithImmediateSync(false, ccpaConsentStatus);
}

/// <summary>Confirms the CCPA change and reports the new status.</summary>
public sealed class CCPAConsentConfirmationDialog : ComplianceDialogBase
{
    public UiLabel ccpaConsentBody = null!, confirmCaption = null!, cancelCaption = null!;
    public UiButton confirmButton = null!, cancelButton = null!;
    public ConsentStatus ccpaConsentStatus;

    protected override void Build()
    {
        ccpaConsentBody = Body("Body", 20, height - 340, 36);
        float y = -height / 2 + 95;
        confirmButton = Button("ConfirmButton", "Button_Green", 250, y, 440, OnConfirm, out confirmCaption);
        cancelButton = Button("CancelButton", "Button_Blue", -250, y, 440, OnCancel, out cancelCaption);
    }

    public override void Retranslate()
    {
        // This test must agree with the one in CCPAConsentDialog.Retranslate and with OnConfirm;
        // otherwise the player would confirm something other than what the text says.
        bool off = ccpaConsentStatus == ConsentStatus.DENY;
        Plain(Title, off ? P.CCPA_EnableLimitedDataSharingConfirmation_Title : P.CCPA_DontSellMyPersonalInformationConfirmation_Title);
        Rich(ccpaConsentBody, Translator.Instance.GetPhrase(off ? P.CCPA_EnableLimitedDataSharingConfirmation_Body : P.CCPA_DontSellMyPersonalInformationConfirmation_Body));
        Plain(cancelCaption, P.CCPA_Back);
        Plain(confirmCaption, P.CCPA_Confirm);
    }

    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        ccpaConsentStatus = Option(options, DialogOptions.CCPA_CONSENT_STATUS, ConsentStatus.NO_RESPONSE);
        Retranslate();
        return base.RequestShow(options);
    }

    /// <summary>
    /// Reports the opposite of the current status as a change: DENY becomes ACCEPT, while ACCEPT
    /// and NO_RESPONSE both become DENY.
    /// </summary>
    public void OnConfirm() => dialogController?.HideDialogWithCCPAResultWithImmediateSync(true,
        ccpaConsentStatus == ConsentStatus.DENY ? ConsentStatus.ACCEPT : ConsentStatus.DENY);

    /// <summary>
    /// Returns to the previous step with the status untouched, so that dialog makes the same offer
    /// as before.
    /// </summary>
    public void OnCancel() => dialogController?.ShowDialog(DialogType.CCPAConsent,
        new Dictionary<DialogOptions, object?> { [DialogOptions.CCPA_CONSENT_STATUS] = ccpaConsentStatus }, null);
}

/// <summary>The privacy hub: legal pages, the CCPA and GDPR choices when they apply, and the personal-data requests.</summary>
public sealed class PrivacySettingsDialog : ComplianceDialogBase
{
    /// <summary>
    /// The height with both optional buttons, with one, and with none. The values differ by 100,
    /// the row step used in Place, so each hidden button shortens the dialog by exactly one row.
    /// </summary>
    public const int FullHeight = 760, OneHeight = 660, NoneHeight = 560;
    /// <summary>
    /// Reported through CcpaSlot and GdprSlot. The buttons' actual positions are computed in Place.
    /// </summary>
    public static readonly Vector2 UpperSlot = new(-69.5f, 328), LowerSlot = new(-69.5f, 220);

    public UiButton termsOfServiceButton = null!, privacySettingsButton = null!, changeCCPAConsentButton = null!, changeGDPRConsentStatusButton = null!,
        deleteMyDataButton = null!, showMyDataButton = null!, closeButton = null!;
    private UiLabel terms = null!, privacy = null!, ccpa = null!, gdpr = null!, delete = null!, show = null!;
    /// <summary>
    /// Kept so the matching choice dialog can be opened with the present status. The CCPA status
    /// also decides the caption of its button.
    /// </summary>
    public ConsentStatus ccpaConsentStatus, gdprConsentStatus;
    public UiSprite logo = null!;
    private SceneNode content = null!;

    /// <summary>The dialog's height now.</summary>
    public int Height => height;

    protected override void Build()
    {
        // The buttons sit in the dialog's layout from its top: the two optional ones in their slots, the rest below.
        content = new SceneNode("Content", Node);
        const int w = 820;
        termsOfServiceButton = Slot("TermsOfServiceButton", 0, OnTermsOfService, out terms);
        privacySettingsButton = Slot("PrivacySettingsButton", 1, OnPrivacySettings, out privacy);
        changeCCPAConsentButton = Slot("ChangeCCPAConsentButton", 2, OnChangeCCPAConsentStatus, out ccpa);
        changeGDPRConsentStatusButton = Slot("ChangeGDPRConsentStatusButton", 3, OnChangeGDPRConsentStatus, out gdpr);
        showMyDataButton = Slot("ShowMyDataButton", 4, OnShowMyData, out show);
        deleteMyDataButton = Slot("DeleteMyDataButton", 5, OnDeleteMyData, out delete);
        closeButton = CloseButton(OnClose);
        logo = Logo(0, 400, 120);
        _ = w;
        // Must come last: it positions all six buttons, the close button and the logo, so each of
        // them has to exist by now. Both optional rows start out visible.
        Layout(false, false);
    }

    /// <summary>
    /// The index only picks the colour: 4 and 5, the personal-data requests, are orange and the
    /// rest blue. Buttons are created at zero and get their place from Place.
    /// </summary>
    private UiButton Slot(string name, int i, Action onClick, out UiLabel caption)
    {
        var b = DialogTemplates.Button(content, name, i >= 4 ? "Button_Orange" : "Button_Blue", Vector3.Zero, 820, 90, out caption);
        caption.Markup = MarkupDialect.None;
        caption.FontSize = 34;
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>The CCPA button's slot in the dialog's own units (as the dialog lays it out).</summary>
    public Vector2 CcpaSlot { get; private set; } = UpperSlot;
    public Vector2 GdprSlot { get; private set; } = LowerSlot;

    /// <summary>
    /// Chooses the height, the reported slots and the visible buttons from the two skip flags. With
    /// only the GDPR button skipped, the height is 660 and CcpaSlot becomes the lower slot. A lone
    /// GDPR button needs no such step, as its slot is the lower one already.
    /// </summary>
    private void Layout(bool skipCcpa, bool skipGdpr)
    {
        height = skipCcpa && skipGdpr ? NoneHeight : !skipCcpa && !skipGdpr ? FullHeight : OneHeight;
        CcpaSlot = UpperSlot;
        GdprSlot = LowerSlot;
        if (!skipCcpa && skipGdpr) CcpaSlot = LowerSlot;
        changeCCPAConsentButton.Node.SetActive(!skipCcpa);
        changeGDPRConsentStatusButton.Node.SetActive(!skipGdpr);
        Place(skipCcpa, skipGdpr);
    }

    /// <summary>Puts the shown buttons in a column under the title and fits the panel around them.</summary>
    private void Place(bool skipCcpa, bool skipGdpr)
    {
        const int step = 100;
        // The first row lies 200 below the top edge. At height 760 the six rows run from 180 down
        // to -320; at 560 the four rows run from 80 down to -220. In both cases the last row is 60
        // above the lower edge.
        float top = height / 2f - 200;
        int row = 0;
        foreach (var (b, skip) in new[] { (termsOfServiceButton, false), (privacySettingsButton, false), (changeCCPAConsentButton, skipCcpa),
            (changeGDPRConsentStatusButton, skipGdpr), (showMyDataButton, false), (deleteMyDataButton, false) })
        {
            // A skipped button does not advance the row counter, so the buttons below it move up
            // and leave no gap.
            if (skip) continue;
            b.Node.LocalPosition = new Vector3(0, top - row++ * step, 0);
        }
        // The panel is 100 taller than the layout height, 50 more at the top and at the bottom.
        // That keeps the close button, placed 10 above the layout's top edge, on the panel.
        Panel.Height = height + 100;
        Title.Node.LocalPosition = new Vector3(0, height / 2f - 40, 0);
        logo.Node.LocalPosition = new Vector3(0, height / 2f - 70, 0);
        closeButton.Node.LocalPosition = new Vector3(width / 2f - 40, height / 2f + 10, 0);
    }

    public override void Retranslate()
    {
        Title.Text = "";
        Plain(terms, P.PrivacySettings_TermsOfService);
        Plain(privacy, P.PrivacySettings_PrivacySettings);
        // The caption offers the opposite of the current status, so RequestShow must read the
        // status before it calls Retranslate.
        Plain(ccpa, ccpaConsentStatus == ConsentStatus.DENY ? P.PrivacySettings_EnableLimitedDataSharing : P.PrivacySettings_DontSellMyPersonalInformation);
        Plain(gdpr, P.PrivacySettings_ChangeConsentStatus);
        Plain(delete, P.PrivacySettings_DeleteMyData);
        Plain(show, P.PrivacySettings_ShowMyData);
    }

    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        if (options is not null)
        {
            // A missing skip flag counts as false, so an optional button is hidden only when the
            // caller asks for it.
            Layout(Option(options, DialogOptions.SKIP_CCPA_CONSENT, false), Option(options, DialogOptions.SKIP_GDPR_CONSENT, false));
            ccpaConsentStatus = Option(options, DialogOptions.CCPA_CONSENT_STATUS, ConsentStatus.NO_RESPONSE);
            gdprConsentStatus = Option(options, DialogOptions.GDPR_CONSENT_STATUS, ConsentStatus.NO_RESPONSE);
        }
        else
        {
            // With no options at all, both optional buttons are shown at full height and both
            // statuses count as unanswered.
            changeCCPAConsentButton.Node.SetActive(true);
            changeGDPRConsentStatusButton.Node.SetActive(true);
            height = FullHeight;
            Place(false, false);
            ccpaConsentStatus = gdprConsentStatus = ConsentStatus.NO_RESPONSE;
        }
        Retranslate();
        return base.RequestShow(options);
    }

    /// <summary>
    /// The open request goes first, naming this dialog as the one it came from, and only then is
    /// the dialog hidden. The next handler keeps the same order.
    /// </summary>
    public void OnTermsOfService() { dialogController?.HandleTermsOfServiceOpenRequest(DialogType.PrivacySettings); dialogController?.HideDialog(false); }
    public void OnPrivacySettings() { dialogController?.HandlePrivacyPolicyOpenRequest(DialogType.PrivacySettings); dialogController?.HideDialog(false); }

    public void OnChangeCCPAConsentStatus() => dialogController?.ShowDialog(DialogType.CCPAConsent,
        new Dictionary<DialogOptions, object?> { [DialogOptions.CCPA_CONSENT_STATUS] = ccpaConsentStatus }, null);

    /// <summary>
    /// Leaves out SHOW_WITH_ALLOW_DENY, so ConsentDialog falls back to false and shows its switch
    /// and OK instead of Agree and Decline.
    /// </summary>
    public void OnChangeGDPRConsentStatus() => dialogController?.ShowDialog(DialogType.GDPRConsent,
        new Dictionary<DialogOptions, object?> { [DialogOptions.GDPR_CONSENT_STATUS] = gdprConsentStatus }, null);

    public void OnDeleteMyData() => dialogController?.ShowDialog(DialogType.DeleteMyData, null, null);
    public void OnShowMyData() => dialogController?.HideDialogWithShowMyDataRequest();
    public void OnClose() => dialogController?.HideDialog(true);
}

/// <summary>A dialog with a text field whose error message goes as soon as the player changes the text.</summary>
public abstract class ComplianceFieldDialog : ComplianceDialogBase
{
    public UiInput inputField = null!;
    public UiLabel errorMessage = null!;
    /// <summary>
    /// The text as Update last saw it. RequestShow clears it together with the input; otherwise the
    /// emptied field would look like an edit and hide an error that was meant to be visible from
    /// the start.
    /// </summary>
    public string currentText = "";

    /// <summary>
    /// Compares the field with the last seen text instead of listening for an event. Without the
    /// early return, an error would vanish at the next update, before the player could read it.
    /// </summary>
    protected override void Update()
    {
        var text = inputField.Value;
        if (text == currentText) return;
        currentText = text;
        if (errorMessage.Node.ActiveSelf) errorMessage.Node.SetActive(false);
    }
}

/// <summary>Asks for the e-mail the copy of the player's data goes to.</summary>
public sealed class ShowMyDataDialog : ComplianceFieldDialog
{
    /// <summary>
    /// The outer group is optional, so the pattern also matches an empty string; isValidEmail rules
    /// that out beforehand. The part after the last dot must have two to four characters: an ending
    /// of .com passes, one of .museum does not. The timeout stops a match that takes longer than
    /// 100 milliseconds.
    /// </summary>
    private static readonly Regex EmailRule = new(@"^([\w-\.]+@([\w-]+\.)+[\w-]{2,4})?$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));

    public UiLabel showMyDataBody = null!, emailTitle = null!, enterCodeCaption = null!, submitCaption = null!;
    public UiButton enterCodeButton = null!, submitButton = null!, closeButton = null!;

    protected override void Build()
    {
        showMyDataBody = Body("Body", 170, 300, 36);
        emailTitle = Body("EmailTitle", -20, 60, 36);
        inputField = Field("EmailInputField", -100, ComplianceService.MaxEmailLength);
        errorMessage = Error(-185, P.ShowMyData_EmailMessage);
        float y = -height / 2 + 95;
        enterCodeButton = Button("EnterCodeButton", "Button_Blue", -250, y, 440, OnEnterCode, out enterCodeCaption);
        submitButton = Button("SubmitButton", "Button_Green", 250, y, 440, OnSubmit, out submitCaption);
        closeButton = CloseButton(OnClose);
    }

    public override void Retranslate()
    {
        var t = Translator.Instance;
        Plain(Title, P.ShowMyData_Title);
        Rich(showMyDataBody, t.GetPhrase(P.ShowMyData_Body));
        Rich(emailTitle, t.GetPhrase(P.ShowMyData_EmailTitle));
        Plain(enterCodeCaption, P.ShowMyData_EnterCode);
        Plain(submitCaption, P.ShowMyData_Submit);
        Plain(errorMessage, P.ShowMyData_EmailMessage);
    }

    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        // Each show starts with an empty field, so an address typed earlier is not kept.
        inputField.Value = "";
        currentText = "";
        // ConfirmationDialog sets this option when it is opened without an address and sends the
        // player here, so the error is visible before anything has been typed.
        errorMessage.Node.SetActive(Option(options, DialogOptions.SHOW_ENTER_EMAIL_ERROR, false));
        return base.RequestShow(options);
    }

    /// <summary>
    /// Returns false for null, empty or non-matching text, and also when the match runs into the
    /// time limit, so callers never see that exception.
    /// </summary>
    public static bool isValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try { return EmailRule.IsMatch(email); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    public void OnSubmit()
    {
        var email = inputField.Value;
        // A rejected address leaves the dialog open with the error showing; the controller hears
        // nothing until the check passes.
        if (!isValidEmail(email)) { errorMessage.Node.SetActive(true); return; }
        dialogController?.HideDialogWithShowMyDataResult(email);
    }

    public void OnEnterCode()
    {
        var email = inputField.Value;
        // Unlike OnSubmit, this does not insist on a valid address: anything that fails the check
        // is passed on as null and no error is shown.
        dialogController?.HideDialogWithEnterCodeRequest(isValidEmail(email) ? email : null);
    }

    public void OnClose() => dialogController?.HideDialog(true);
}

/// <summary>Takes the code that was sent to the player's e-mail.</summary>
public sealed class ConfirmationDialog : ComplianceFieldDialog
{
    public UiLabel confirmationBody = null!, codeTitle = null!, requestNewCodeCaption = null!, submitCaption = null!;
    public UiButton requestNewCodeButton = null!, submitButton = null!, closeButton = null!;
    /// <summary>
    /// The address the code belongs to, taken from the options on show. Submitting the code and
    /// requesting a new one both send it along, since the player does not type it here.
    /// </summary>
    public string email = "";

    protected override void Build()
    {
        confirmationBody = Body("Body", 170, 300, 36);
        codeTitle = Body("CodeTitle", -20, 60, 36);
        inputField = Field("CodeInputField", -100, ComplianceService.MaxCodeLength);
        errorMessage = Error(-185, P.Confirmation_CodeMessage);
        float y = -height / 2 + 95;
        requestNewCodeButton = Button("RequestNewCodeButton", "Button_Blue", -250, y, 440, OnRequestNewCode, out requestNewCodeCaption);
        submitButton = Button("SubmitButton", "Button_Green", 250, y, 440, OnSubmit, out submitCaption);
        closeButton = CloseButton(OnClose);
    }

    public override void Retranslate()
    {
        var t = Translator.Instance;
        Plain(Title, P.Confirmation_Title);
        Rich(confirmationBody, t.GetPhrase(P.Confirmation_Body));
        Rich(codeTitle, t.GetPhrase(P.Confirmation_Code));
        Plain(requestNewCodeCaption, P.Confirmation_RequestNewCode);
        Plain(submitCaption, P.Confirmation_Submit);
        Plain(errorMessage, P.Confirmation_CodeMessage);
    }

    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        // The pattern rejects null as well as an empty string. Without an address the code could
        // not be matched to a request, so in that case the dialog is not shown.
        if (Option<string?>(options, DialogOptions.CONFIRMATION_EMAIL, null) is { Length: > 0 } address)
        {
            inputField.Value = "";
            currentText = "";
            email = address;
            errorMessage.Node.SetActive(false);
            return base.RequestShow(options);
        }
        // Sends the player back to enter an address, with the error already visible there. This
        // node is not activated, and the false result tells the caller that the request to show it
        // was not met.
        dialogController?.ShowDialog(DialogType.ShowMyData, new Dictionary<DialogOptions, object?> { [DialogOptions.SHOW_ENTER_EMAIL_ERROR] = true }, null);
        return false;
    }

    public void OnSubmit()
    {
        var code = inputField.Value;
        // Only an empty code is stopped here. Any other text, in whatever format, goes to the
        // controller together with the stored address.
        if (string.IsNullOrEmpty(code)) { errorMessage.Node.SetActive(true); return; }
        dialogController?.HideDialogWithConfirmationResult(email, code);
    }

    public void OnRequestNewCode() => dialogController?.HideDialogWithNewCodeRequest(email);
    public void OnClose() => dialogController?.HideDialog(true);
}

/// <summary>A dialog of a title, a body and buttons, and nothing to type.</summary>
public abstract class ComplianceMessageDialog : ComplianceDialogBase
{
    public UiLabel body = null!;
    protected string titleKey = "", bodyKey = "";

    /// <summary>
    /// Takes two phrase keys. The title is set as plain text, while the body goes through Rich and
    /// so may contain links and other markup.
    /// </summary>
    protected void Texts(string title, string text)
    {
        titleKey = title; bodyKey = text;
        Plain(Title, title);
        Rich(body, Translator.Instance.GetPhrase(text));
    }
}

/// <summary>
/// Its texts depend on no options, so it has no RequestShow of its own: the wording set by
/// Retranslate when it was made still holds when it is shown.
/// </summary>
public sealed class SuccessDialog : ComplianceMessageDialog
{
    public UiButton okButton = null!;
    private UiLabel ok = null!;

    protected override void Build()
    {
        body = Body("Body", 20, height - 330, 38);
        okButton = Button("OkButton", "Button_Green", 0, -height / 2 + 95, 440, OnOk, out ok);
    }

    public override void Retranslate() { Texts(P.Success_Title, P.Success_Body); Plain(ok, P.Success_Ok); }
    public void OnOk() => dialogController?.HideDialog(false);
}

/// <summary>The two "are you sure" steps of deleting the player's data share their layout.</summary>
public abstract class ComplianceDeleteDialog : ComplianceMessageDialog
{
    /// <summary>
    /// The layout and the close button are shared; each derived dialog supplies the phrases and
    /// decides what yes and cancel report.
    /// </summary>
    public UiLabel confirmationBody = null!, yesCaption = null!, cancelCaption = null!;
    public UiButton yesButton = null!, cancelButton = null!, closeButton = null!;

    protected override void Build()
    {
        body = Body("Body", 120, 240, 38);
        confirmationBody = Body("ConfirmationBody", -70, 150, 36);
        float y = -height / 2 + 95;
        // OnYes and OnCancel are abstract, so the delegates made here call the derived class's
        // version, even though this shared Build registers them.
        yesButton = Button("YesButton", "Button_Orange", 250, y, 440, OnYes, out yesCaption);
        cancelButton = Button("CancelButton", "Button_Blue", -250, y, 440, OnCancel, out cancelCaption);
        closeButton = CloseButton(OnClose);
    }

    /// <summary>
    /// Fills title and body through the two-key overload, then the second paragraph and the two
    /// captions. All five arguments are phrase keys, not finished texts.
    /// </summary>
    protected void Texts(string title, string text, string second, string yes, string cancel)
    {
        Texts(title, text);
        Rich(confirmationBody, Translator.Instance.GetPhrase(second));
        Plain(yesCaption, yes);
        Plain(cancelCaption, cancel);
    }

    public abstract void OnYes();
    public abstract void OnCancel();
    /// <summary>
    /// Closing is not the same as cancelling: it asks for a plain hide, while OnCancel reports a
    /// negative answer for the step in question.
    /// </summary>
    public void OnClose() => dialogController?.HideDialog(true);
}

/// <summary>
/// The first of the two steps. Its answer goes to the call with "Request" in its name, which must
/// not be confused with the one the second step uses.
/// </summary>
public sealed class DeleteMyDataDialog : ComplianceDeleteDialog
{
    public override void Retranslate() => Texts(P.DeleteMyData_Title, P.DeleteMyData_Body, P.DeleteMyData_ConfirmationBody, P.DeleteMyData_Yes, P.DeleteMyData_Cancel);
    public override void OnYes() => dialogController?.HideDialogWithDeleteMyDataRequestResult(true);
    public override void OnCancel() => dialogController?.HideDialogWithDeleteMyDataRequestResult(false);
}

/// <summary>
/// The second step, whose yes is the final answer. It shares the first step's layout and differs in
/// its phrases and in the controller call that receives the answer.
/// </summary>
public sealed class DeleteMyDataConfirmationDialog : ComplianceDeleteDialog
{
    public override void Retranslate() => Texts(P.DeleteMyDataConfirmation_Title, P.DeleteMyDataConfirmation_Body, P.DeleteMyDataConfirmation_ConfirmationBody,
        P.DeleteMyDataConfirmation_Yes, P.DeleteMyDataConfirmation_Cancel);
    public override void OnYes() => dialogController?.HideDialogWithDeleteMyDataResult(true);
    public override void OnCancel() => dialogController?.HideDialogWithDeleteMyDataResult(false);
}

/// <summary>
/// Laid out like SuccessDialog, but its OK button reports through a result call of its own instead
/// of a plain HideDialog.
/// </summary>
public sealed class DeletedDataDialog : ComplianceMessageDialog
{
    public UiButton okButton = null!;
    private UiLabel ok = null!;

    protected override void Build()
    {
        body = Body("Body", 20, height - 330, 38);
        okButton = Button("OkButton", "Button_Green", 0, -height / 2 + 95, 440, OnOk, out ok);
    }

    public override void Retranslate() { Texts(P.DeletedData_Title, P.DeletedData_Body); Plain(ok, P.DeletedData_Ok); }
    public void OnOk() => dialogController?.HideDialogWithDeletedDataResult();
}

/// <summary>A failed request, or no connection.</summary>
public sealed class ErrorDialog : ComplianceMessageDialog
{
    public UiButton okButton = null!;
    private UiLabel ok = null!;
    /// <summary>
    /// Chooses between the connection texts and the general error texts. It is read anew on each
    /// show, so a connection failure does not affect the wording of a later error.
    /// </summary>
    public bool connectionError;

    protected override void Build()
    {
        body = Body("Body", 20, height - 330, 38);
        okButton = Button("OkButton", "Button_Green", 0, -height / 2 + 95, 440, OnOk, out ok);
    }

    public override void Retranslate()
    {
        // Title, body and caption switch together, so each kind of failure keeps a matching set of
        // phrases.
        if (connectionError) { Texts(P.Connection_Error_Title, P.Connection_Error_Body); Plain(ok, P.Connection_Error_Ok); }
        else { Texts(P.Error_Title, P.Error_Body); Plain(ok, P.Error_Ok); }
    }

    public override bool RequestShow(Dictionary<DialogOptions, object?>? options)
    {
        // A missing option means a general error. The flag has to be set before Retranslate, which
        // reads it to choose the phrases.
        connectionError = Option(options, DialogOptions.CONNECTION_ERROR, false);
        Retranslate();
        return base.RequestShow(options);
    }

    public void OnOk() => dialogController?.HideDialog(false);
}
