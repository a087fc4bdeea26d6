/*
 * Drives the privacy dialogs through their controller alone, with no compliance service behind
 * them, and checks texts, buttons and reported results. The constructor resets the shared
 * translator, builds the screen and turns the controller's events into lines of one string list.
 * Tests open a dialog through Show, call its button handlers as a player's click would, and
 * compare that list, often filtered by a prefix. xUnit creates a new instance for each test case,
 * so the list and the controller start fresh, while a test that shows a dialog twice also checks
 * that nothing leaks from the first showing.
 */
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Framework.Services.Compliance.UI;
using Zarvo.Korvane.Tests.Popups;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;
using O = Zarvo.Framework.Services.Compliance.UI.DialogOptions;
using P = Zarvo.Framework.Services.Compliance.Localization.Phrase;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>The twelve privacy dialogs on their screen: texts by options, buttons, fields and what each reports.</summary>
public sealed class ComplianceDialogsTests : PopupTest
{
    private readonly ComplianceDialogController c;
    /// <summary>
    /// Lines are added in the order the controller raises its events, so comparing the whole list
    /// also checks that order, such as a result being reported before the hide.
    /// </summary>
    private readonly List<string> events = new();

    public ComplianceDialogsTests()
    {
        // The translator is reached through a static instance that outlives a test, so it is reset
        // before the screen reads any phrase and again in Dispose.
        Translator.ResetForTests();
        c = ComplianceDialogs.BuildScreen();
        c.OnTermOfServiceResult += a => events.Add("tos " + a);
        c.OnConsentResultWithImmediateSync += (changed, s) => events.Add("consent " + changed + " " + s);
        c.OnCCPAResultWithImmediateSync += (changed, s) => events.Add("ccpa " + changed + " " + s);
        c.OnShow += t => events.Add("show " + t);
        c.OnHide += (t, close) => events.Add("hide " + t + " " + close);
        c.OnShowMyData += e => events.Add("email " + e);
        // A missing address is written as "null" so that a test can tell it from an empty one,
        // which would leave the line ending in a space.
        c.OnRequestCode += e => events.Add("code for " + (e ?? "null"));
        c.OnDeleteDataRequest += y => events.Add("delete " + y);
        c.OnLegalAdsOpenRequest += t => events.Add("ads from " + t);
    }

    public override void Dispose() { Translator.ResetForTests(); base.Dispose(); }

    /// <summary>
    /// Shows the dialog and returns its component from the scene node kept for that type. T must
    /// match the type: a mismatch yields null here and fails only at the first use in the test.
    /// </summary>
    private T Show<T>(DialogType type, Dictionary<O, object?>? options) where T : ComplianceDialogBase
    {
        c.ShowDialog(type, options, null);
        return c.GetSceneNode(type)!.GetComponent<T>()!;
    }

    /// <summary>
    /// Without arguments the overload that does no filling-in is used. The method shares its name
    /// with the phrase key class, which is why the keys are reached through the alias P.
    /// </summary>
    private static string Phrase(string key, params object?[] args) => args.Length == 0 ? Translator.Instance.GetPhrase(key) : Translator.Instance.GetPhrase(key, args);

    [Fact]
    public void The_notice_and_the_privacy_settings_carry_the_studio_logo()
    {
        var notice = Show<NoticeDialog>(DialogType.Notice, null);
        var settings = Show<PrivacySettingsDialog>(DialogType.PrivacySettings, null);
        Assert.Equal(ComplianceScreen.StudioLogo, c.VxLogo);
        Assert.Same(notice.logo, c.NoticeDialogLogo);
        Assert.Same(settings.logo, c.PrivacySettingsLogo);
        Assert.Equal((ComplianceScreen.StudioLogo, ComplianceScreen.StudioLogo), (notice.logo.SpriteName, settings.logo.SpriteName));
        // drawn art of the table, not the missing-sprite tile
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Korvane.sln"))) dir = dir.Parent;
        // The loop above climbs from the test binaries to the folder holding the solution file,
        // because the sprite table is read from the source tree. The row must begin with the
        // sprite name, a tab and the word "wordmark".
        Assert.Contains(File.ReadLines(Path.Combine(dir.FullName, "content", "art", "sprites.tsv")), l => l.StartsWith(ComplianceScreen.StudioLogo + "\twordmark\t", StringComparison.Ordinal));
    }

    /// <summary>
    /// The existing-player flag is tested first: true with true gives the existing text, not the
    /// amended one. Only false with true gives the amended text, which is the update sentence, a
    /// space and the new-player body.
    /// </summary>
    [Theory]
    [InlineData(true, true, "existing")]
    [InlineData(false, true, "amended")]
    [InlineData(false, false, "new")]
    public void The_notice_body_follows_its_two_flags(bool existing, bool amended, string text)
    {
        var n = Show<NoticeDialog>(DialogType.Notice, new() { [O.EXISTING_PLAYER_FIRST_TIME_AFTER_SORVIND] = existing, [O.IS_LEGAL_AMENDED_SINCE_CLIENT_ACCEPTS] = amended });
        var expected = text switch
        {
            "existing" => Phrase(P.Notice_BodyForExistingPlayers, "Korvane", "Sorvind"),
            "amended" => Phrase(P.Notice_BodyForLegalUpdate) + " " + Phrase(P.Notice_BodyForNewPlayers, "Sorvind"),
            _ => Phrase(P.Notice_BodyForNewPlayers, "Sorvind"),
        };
        Assert.Equal(ComplianceScreen.Inked(expected), n.noticeBody.Text);
        n.OnAccept();
        // The acceptance is reported before the dialog hides, and the hide carries False because
        // the dialog was answered rather than closed.
        Assert.Equal(["show Notice", "tos True", "hide Notice False"], events);
    }

    [Fact]
    public void The_notice_without_options_is_the_new_players_one_and_has_a_single_button()
    {
        // Null options must read like both flags being false.
        var n = Show<NoticeDialog>(DialogType.Notice, null);
        Assert.Equal(ComplianceScreen.Inked(Phrase(P.Notice_BodyForNewPlayers, "Sorvind")), n.noticeBody.Text);
        var buttons = new List<global::Korvane.Engine.UiButton>();
        n.Node.GetComponentsInChildren(buttons, true);
        Assert.Single(buttons);
    }

    [Fact]
    public void The_consent_switch_records_a_pending_status_and_ok_reports_only_a_real_change()
    {
        // With no status passed the switch starts off, and the option exchanges the single OK
        // button for the allow and deny pair.
        var d = Show<ConsentDialog>(DialogType.GDPRConsent, new() { [O.SHOW_WITH_ALLOW_DENY] = true });
        Assert.True(d.footerAllowDeny.ActiveSelf && !d.footerOk.ActiveSelf);
        Assert.Equal((false, "OFF"), (d.consentChangeStatusButton.IsChecked, d.consentStatusTitle.Text));
        c.HideDialog(false);

        d = Show<ConsentDialog>(DialogType.GDPRConsent, new() { [O.GDPR_CONSENT_STATUS] = ConsentStatus.ACCEPT });
        Assert.True(d.footerOk.ActiveSelf && !d.footerAllowDeny.ActiveSelf);
        Assert.Equal((true, "ON"), (d.consentChangeStatusButton.IsChecked, d.consentStatusTitle.Text));
        // Switching off and on again ends at the status the dialog was opened with, so OK must
        // report "False ACCEPT", meaning no change.
        d.consentChangeStatusButton.IsChecked = false;
        d.consentChangeStatusButton.IsChecked = true;
        d.OnOk();
        d = Show<ConsentDialog>(DialogType.GDPRConsent, new() { [O.GDPR_CONSENT_STATUS] = ConsentStatus.ACCEPT });
        d.consentChangeStatusButton.IsChecked = false;
        Assert.Equal("OFF", d.consentStatusTitle.Text);
        d.OnOk();
        d = Show<ConsentDialog>(DialogType.GDPRConsent, new() { [O.GDPR_CONSENT_STATUS] = ConsentStatus.DENY });
        // The null pending status shows that the switch movement of the previous showing was
        // dropped when the dialog was opened again.
        Assert.Equal((false, "OFF", null), (d.consentChangeStatusButton.IsChecked, d.consentStatusTitle.Text, d.wipConsentStatus));
        // Three showings were ended or left without OK or without a change, yet only the two OK
        // presses report: first unchanged, then changed to DENY.
        Assert.Equal(["consent False ACCEPT", "consent True DENY"], events.Where(e => e.StartsWith("consent", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_privacy_link_of_the_consent_body_opens_the_advertising_page()
    {
        var d = Show<ConsentDialog>(DialogType.GDPRConsent, null);
        Assert.DoesNotContain(TextClickHandler.PrivacyPolicyLink, d.consentBody.Text);
        Assert.DoesNotContain(TextClickHandler.ZarvoPrivacyPolicyLink, d.consentBody.Text);
        Assert.Contains(TextClickHandler.LegalAdsLink, d.consentBody.Text);
    }

    /// <summary>
    /// The columns are the status shown, the caption offered and the status reported after
    /// confirming. No status counts as sharing being on: null offers to turn it off and confirms
    /// DENY, just as ACCEPT does.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.DENY, P.CCPA_TurnOnRelevantAds, ConsentStatus.ACCEPT)]
    [InlineData(ConsentStatus.ACCEPT, P.CCPA_TurnOffRelevantAds, ConsentStatus.DENY)]
    [InlineData(null, P.CCPA_TurnOffRelevantAds, ConsentStatus.DENY)]
    public void The_ccpa_dialogs_offer_the_opposite_of_the_current_sharing(ConsentStatus? shown, string offer, ConsentStatus confirmed)
    {
        // For null the option is left out altogether rather than passed with a null value.
        var first = Show<CCPAConsentDialog>(DialogType.CCPAConsent, shown is { } s ? new() { [O.CCPA_CONSENT_STATUS] = s } : null);
        Assert.Equal(Phrase(offer), first.okCaption.Text);
        first.OnOk();
        var confirm = c.GetSceneNode(DialogType.CCPAConsentConfirmation)!.GetComponent<CCPAConsentConfirmationDialog>()!;
        Assert.Equal(Phrase(P.CCPA_Back), confirm.cancelCaption.Text);
        // Cancelling the confirmation leads back to the first dialog with its offer intact, and no
        // hide event is raised while the two dialogs change places.
        confirm.OnCancel();
        Assert.Equal(DialogType.CCPAConsent, c.CurrentDialogType);
        Assert.Equal(Phrase(offer), first.okCaption.Text);
        Assert.DoesNotContain(events, e => e.StartsWith("hide", StringComparison.Ordinal));
        first.OnClose();
        Show<CCPAConsentDialog>(DialogType.CCPAConsent, shown is { } t ? new() { [O.CCPA_CONSENT_STATUS] = t } : null).OnOk();
        // The component fetched during the first round is used again, which works only because the
        // confirmation keeps the same node between showings.
        confirm.OnConfirm();
        // Closing reports the unchanged status, with null turned into NO_RESPONSE; confirming
        // reports the opposite status as a change.
        Assert.Equal(["ccpa False " + (shown ?? ConsentStatus.NO_RESPONSE), "ccpa True " + confirmed], events.Where(e => e.StartsWith("ccpa", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each skipped section takes 100 off the full height of 760: one skipped gives 660, both give
    /// 560.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, 760)]
    [InlineData(true, false, false, true, 660)]
    [InlineData(false, true, true, false, 660)]
    [InlineData(true, true, false, false, 560)]
    public void The_privacy_settings_shrink_with_the_sections_they_skip(bool skipCcpa, bool skipGdpr, bool ccpa, bool gdpr, int height)
    {
        var d = Show<PrivacySettingsDialog>(DialogType.PrivacySettings, new() { [O.SKIP_CCPA_CONSENT] = skipCcpa, [O.SKIP_GDPR_CONSENT] = skipGdpr });
        Assert.Equal((ccpa, gdpr, height), (d.changeCCPAConsentButton.Node.ActiveSelf, d.changeGDPRConsentStatusButton.Node.ActiveSelf, d.Height));
        // The CCPA section moves to the lower slot only when the GDPR section alone is missing; in
        // the other three cases it keeps the upper one.
        Assert.Equal(skipGdpr && !skipCcpa ? PrivacySettingsDialog.LowerSlot : PrivacySettingsDialog.UpperSlot, d.CcpaSlot);
        c.HideDialog(true);
        // Opening without options must bring back both sections and the full height, whatever the
        // last showing skipped.
        d = Show<PrivacySettingsDialog>(DialogType.PrivacySettings, null);
        Assert.Equal((true, true, 760), (d.changeCCPAConsentButton.Node.ActiveSelf, d.changeGDPRConsentStatusButton.Node.ActiveSelf, d.Height));
    }

    [Fact]
    public void The_legal_buttons_ask_for_their_page_and_then_hide_the_settings_and_close_hides_as_closed()
    {
        var d = Show<PrivacySettingsDialog>(DialogType.PrivacySettings, null);
        var asked = new List<string>();
        // The handler notes which dialog is current at the moment of the request. Reading
        // PrivacySettings there proves that the page is asked for before the dialog hides.
        c.OnTermsOfServiceOpenRequest += t => asked.Add("terms " + c.CurrentDialogType);
        d.OnTermsOfService();
        Show<PrivacySettingsDialog>(DialogType.PrivacySettings, null).OnClose();
        Assert.Equal(["terms PrivacySettings"], asked);
        Assert.Equal(["hide PrivacySettings False", "hide PrivacySettings True"], events.Where(e => e.StartsWith("hide", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The part after the last dot decides several cases: "co" and "info" pass, while "c" with one
    /// letter and "museum" with six fail. A host without a dot, an empty name and a space are
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("mia.berg@example.de", true)]
    [InlineData("a-b_c@mail.example.info", true)]
    [InlineData("x@y.co", true)]
    [InlineData("x@localhost", false)]
    [InlineData("x@y.c", false)]
    [InlineData("x@y.museum", false)]
    [InlineData("@y.de", false)]
    [InlineData("", false)]
    [InlineData("a b@y.de", false)]
    public void The_email_rule(string email, bool valid) => Assert.Equal(valid, ShowMyDataDialog.isValidEmail(email));

    [Fact]
    public void An_invalid_address_stays_with_its_error_until_the_player_types_and_enter_code_passes_it_as_null()
    {
        var d = Show<ShowMyDataDialog>(DialogType.ShowMyData, new() { [O.SHOW_ENTER_EMAIL_ERROR] = true });
        Assert.True(d.errorMessage.Node.ActiveSelf);
        // Frames passing without typing must not clear the error.
        host.Step(2);
        Assert.True(d.errorMessage.Node.ActiveSelf);
        // The letter "a" is no valid address either, so the error goes away because the text
        // changed, and the change is noticed during the next frame.
        d.inputField.Value = "a";
        host.Step();
        Assert.False(d.errorMessage.Node.ActiveSelf);
        d.OnSubmit();
        Assert.True(d.errorMessage.Node.ActiveSelf);
        Assert.Equal(DialogType.ShowMyData, c.CurrentDialogType);
        // The field still holds "a", which is handed on as null instead of as an address.
        d.OnEnterCode();
        Assert.Contains("code for null", events);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void The_code_confirmation_without_an_address_shows_show_my_data_with_its_error_instead(string? address)
    {
        // Both ways of lacking an address are covered: no options at all, and an option holding an
        // empty string.
        c.ShowDialog(DialogType.Confirmation, address is null ? null : new() { [O.CONFIRMATION_EMAIL] = address }, null);
        Assert.Equal(DialogType.ShowMyData, c.CurrentDialogType);
        Assert.True(c.GetSceneNode(DialogType.ShowMyData)!.GetComponent<ShowMyDataDialog>()!.errorMessage.Node.ActiveSelf);
        Assert.False(c.GetSceneNode(DialogType.Confirmation)!.ActiveSelf);
        Assert.DoesNotContain("show Confirmation", events);
    }

    [Fact]
    public void The_error_dialog_reads_as_a_connection_error_only_when_asked()
    {
        var e = Show<ErrorDialog>(DialogType.Error, new() { [O.CONNECTION_ERROR] = true });
        Assert.Equal(Phrase(P.Connection_Error_Title), e.Title.Text);
        // The second showing has no options, so the connection title of the first must be replaced
        // by the general one.
        c.HideDialog(false);
        e = Show<ErrorDialog>(DialogType.Error, null);
        Assert.Equal(Phrase(P.Error_Title), e.Title.Text);
    }

    [Fact]
    public void Delete_needs_yes_and_close_or_cancel_end_it()
    {
        var d = Show<DeleteMyDataDialog>(DialogType.DeleteMyData, null);
        d.OnClose();
        Show<DeleteMyDataDialog>(DialogType.DeleteMyData, null).OnCancel();
        Show<DeleteMyDataDialog>(DialogType.DeleteMyData, null).OnYes();
        // Close only hides and reports no decision, whereas cancel and yes report theirs first and
        // then hide with False. Three showings therefore give five lines.
        Assert.Equal(["hide DeleteMyData True", "delete False", "hide DeleteMyData False", "delete True", "hide DeleteMyData False"],
            events.Where(e => e.StartsWith("hide", StringComparison.Ordinal) || e.StartsWith("delete", StringComparison.Ordinal)));
    }
}
