/*
 * Exercises the privacy dialogs without their real screens: the constructor builds a
 * ComplianceDialogController over fixture dialogs and notes its events as short strings, so that
 * their order can be compared. Later tests cover the Translator and its phrase tables, the
 * conversion of Markdown to rich text and taps on links within a dialog. The Translator is static,
 * so it is reset both before and after each test.
 */
using System.Numerics;
using Korvane.ContentGen.Text;
using Korvane.Engine;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Framework.Services.Compliance.Plugin;
using Zarvo.Framework.Services.Compliance.UI;
using Zarvo.Korvane.Tests.Popups;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>The privacy dialog screen: its controller and queue, the phrase tables, the legal-text formatter and link taps.</summary>
public sealed class ComplianceDialogTests : PopupTest
{
    private readonly List<string> events = new();
    private readonly Dictionary<DialogType, ComplianceFixtureDialog> dialogs = new();
    private readonly ComplianceDialogController c;

    public ComplianceDialogTests()
    {
        Translator.ResetForTests();
        // The factory has run for the dialog types by the time Build returns, so tests can find a
        // fixture in the dictionary and set its text or refusal before it is first shown.
        c = ComplianceScreen.Build((type, parent) =>
        {
            var d = ComplianceFixtureDialog.Create(parent, type);
            d.BodyText = _ => type.ToString();
            dialogs[type] = d;
            return d.Node;
        });
        c.OnShow += t => events.Add("show " + t);
        // The second value is added to the string only when true, so "hide Error close" and "hide
        // Notice" tell the two ways of hiding apart.
        c.OnHide += (t, close) => events.Add("hide " + t + (close ? " close" : ""));
        c.OnQueueCompleted += () => events.Add("done");
    }

    public override void Dispose() { Translator.ResetForTests(); base.Dispose(); }

    private bool RootVisible => c.Node.ActiveSelf;

    [Fact]
    public void Showing_the_current_type_again_changes_nothing_and_another_type_replaces_it_silently()
    {
        int loads = 0;
        // The load callback runs once for two calls with the same type: the second returns without
        // showing or loading.
        c.ShowDialog(DialogType.Notice, null, () => loads++);
        c.ShowDialog(DialogType.Notice, null, () => loads++);
        Assert.Equal((1, 1), (dialogs[DialogType.Notice].Shows, loads));
        c.ShowDialog(DialogType.Error, null, null);
        // A replaced dialog is switched off without being told to hide, so its count stays 0 and
        // no "hide Notice" appears in the events.
        Assert.Equal(0, dialogs[DialogType.Notice].Hides);
        Assert.False(dialogs[DialogType.Notice].Node.ActiveSelf);
        c.HideDialog(true);
        Assert.Equal(["show Notice", "show Error", "hide Error close"], events);
        Assert.False(RootVisible);
    }

    [Fact]
    public void The_root_stays_visible_while_a_dialog_or_the_loading_indicator_is_on()
    {
        // The root must stay on until both the dialog and the loading indicator are gone, so each
        // of the two is taken away first in turn.
        c.ShowDialog(DialogType.Success, null, null);
        c.ShowLoading();
        c.HideDialog(false);
        Assert.True(RootVisible);
        c.HideLoading();
        Assert.False(RootVisible);
        c.ShowDialog(DialogType.Success, null, null);
        c.ShowLoading();
        c.HideLoading();
        Assert.True(RootVisible);
    }

    [Fact]
    public void Hiding_with_nothing_shown_or_without_a_queue_raises_nothing()
    {
        c.HideDialog(false);
        // With no queue built, Dequeue returns None and does not raise the completion event,
        // unlike a queue that has run empty.
        Assert.Equal(DialogType.None, c.Dequeue());
        Assert.Empty(events);
    }

    [Fact]
    public void A_queue_shows_its_dialogs_one_after_another_and_says_so_each_time_it_is_empty()
    {
        var accepted = new List<bool>();
        c.OnTermOfServiceResult += accepted.Add;
        // Building only fills the queue; the first Dequeue shows the notice, and from then on each
        // hide brings up the next dialog.
        c.BuildQueue().Add(DialogType.Notice, null, null).Add(DialogType.GDPRConsent, null, null);
        Assert.Equal(DialogType.Notice, c.Dequeue());
        c.HideDialogWithTermsOfServiceResult(true);
        Assert.Equal(DialogType.GDPRConsent, c.CurrentDialogType);
        c.HideDialogWithConsentResult(true);
        // This dialog never was in the queue, but the queue still exists and is empty, so hiding
        // the dialog reports completion a second time.
        c.ShowDialog(DialogType.Success, null, null);
        c.HideDialog(false);
        Assert.Equal(["show Notice", "hide Notice", "show GDPRConsent", "hide GDPRConsent", "done", "show Success", "hide Success", "done"], events);
        Assert.Equal([true], accepted);
    }

    [Fact]
    public void A_promoted_dialog_comes_back_with_its_options_after_the_error()
    {
        int loads = 0;
        var options = new Dictionary<DialogOptions, object?> { [DialogOptions.IS_LEGAL_AMENDED_SINCE_CLIENT_ACCEPTS] = true };
        c.ShowDialog(DialogType.Notice, options, () => loads++);
        // Promoting puts the current dialog into the queue together with its options and load
        // callback. Hiding the error then brings it back with the same options object, and the
        // callback runs a second time.
        c.PromoteCurrentIntoQueue();
        c.ShowDialog(DialogType.Error, new() { [DialogOptions.CONNECTION_ERROR] = true }, null);
        c.HideDialog(false);
        Assert.Equal(DialogType.Notice, c.CurrentDialogType);
        Assert.Same(options, c.CurrentDialogOptions);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void A_listener_that_shows_a_dialog_at_once_sees_it_hidden_by_the_answer()
    {
        // The answer raises its event first and hides the current dialog afterwards. By then the
        // listener has made ShowMyData current, so that is the one hidden and nothing stays open.
        // A listener that wants its dialog to last cannot show it from within the event.
        c.OnShowMyDataRequest += () => c.ShowDialog(DialogType.ShowMyData, null, null);
        c.ShowDialog(DialogType.PrivacySettings, null, null);
        c.HideDialogWithShowMyDataRequest();
        Assert.Equal(DialogType.None, c.CurrentDialogType);
        Assert.Equal(1, dialogs[DialogType.ShowMyData].Hides);
    }

    [Fact]
    public void A_dialog_that_refuses_stays_current_without_showing_the_screen()
    {
        // A refusal leaves the type set as current, but the root stays off and no show event is
        // raised, so the current type alone does not prove that a dialog is visible.
        dialogs[DialogType.Confirmation].RefuseShow = true;
        c.ShowDialog(DialogType.Confirmation, null, null);
        Assert.Equal(DialogType.Confirmation, c.CurrentDialogType);
        Assert.False(RootVisible);
        Assert.Empty(events);
        Assert.Throws<ArgumentNullException>(() => c.SetClientService(null));
    }

    // ---- phrases ---------------------------------------------------------------------------------------------

    [Fact]
    public void The_translator_starts_in_English_and_reads_missing_keys_as_braces()
    {
        Assert.IsType<EN>(Translator.Instance);
        var t = Translator.Instance;
        Assert.Equal("Ok", t.GetPhrase(Phrase.Consent_Ok));
        Assert.Equal("{Nope}", t.GetPhrase("Nope"));
        Assert.Equal("{Nope}", t.GetPhrase("Nope", []));
        // A missing key still lists the arguments it was given, while a known phrase without a
        // placeholder ignores surplus ones, as the next line shows.
        Assert.Equal("{Nope with ARGS: [ A, B ]}", t.GetPhrase("Nope", ["A", "B"]));
        Assert.Equal("Notice", t.GetPhrase(Phrase.Notice_Title, ["X"]));
        var body = t.GetPhrase(Phrase.Notice_BodyForNewPlayers, ["Korvane"]);
        // Splitting gives one part more than there are matches, so this counts two uses of the
        // name: the one argument fills the placeholder in both places.
        Assert.Equal(2, body.Split("Korvane's").Length - 1);
        Assert.DoesNotContain("{0}", body);
    }

    [Theory]
    [InlineData("Japanese", SupportedLanguage.JP, true)]
    [InlineData("German", SupportedLanguage.DE, false)]
    [InlineData("ChineseTraditional", SupportedLanguage.CH_TW, true)]
    [InlineData("Portuguese", SupportedLanguage.EN, false)]
    [InlineData("Chinese", SupportedLanguage.EN, false)]
    public void A_system_language_name_picks_its_table_or_English(string name, SupportedLanguage expected, bool customFont)
    {
        // Starting from Russian makes the English rows meaningful, since they must switch the
        // table and not merely find the default. "Portuguese" and plain "Chinese" are known names
        // that lead to English.
        Translator.SwitchTranslation(SupportedLanguage.RU);
        Translator.SwitchTranslationViaSystemLanguageString(name);
        Assert.Equal(expected, Translator.Instance.Language());
        Assert.Equal(customFont, Translator.Instance.NeedsCustomFont());
    }

    [Fact]
    public void An_unknown_name_or_the_same_language_keeps_the_translator()
    {
        Translator.SwitchTranslation(SupportedLanguage.FR);
        var fr = Translator.Instance;
        // A name that is not known at all leaves the current table alone, in contrast to a known
        // language without a table, which falls back to English. Switching to the language already
        // in use keeps the same object.
        Translator.SwitchTranslationViaSystemLanguageString("Klingon");
        Translator.SwitchTranslationViaSystemLanguageString("french");     // names are matched exactly
        Translator.SwitchTranslation(SupportedLanguage.FR);
        Assert.Same(fr, Translator.Instance);
        Assert.Equal("Avis", fr.GetPhrase(Phrase.Notice_Title));
    }

    [Fact]
    public void Every_table_holds_every_phrase_with_the_English_markup_and_empty_ccpa_titles()
    {
        var errors = new List<string>();
        var rows = ComplianceTexts.Rows(errors);
        Assert.Empty(errors);
        // The keys come from the fields of Phrase by reflection and are compared with the rows in
        // order, so a new phrase needs its row at the matching position.
        var keys = typeof(Phrase).GetFields().Select(f => (string)f.GetValue(null)!).ToArray();
        Assert.Equal(keys, rows.Select(r => r.Key).ToArray());
        foreach (var language in Enum.GetValues<SupportedLanguage>())
        {
            var t = SupportedLanguagePrototype.CreateTranslator(language)!;
            // A missing phrase reads as its key in braces, so this finds gaps in each language's
            // table.
            foreach (var key in keys) Assert.NotEqual("{" + key + "}", t.GetPhrase(key));
            foreach (var title in new[] { Phrase.CCPA_DontSellMyPersonalInformation_Title, Phrase.CCPA_DontSellMyPersonalInformationConfirmation_Title,
                         Phrase.CCPA_EnableLimitedDataSharing_Title, Phrase.CCPA_EnableLimitedDataSharingConfirmation_Title })
                Assert.Equal("", t.GetPhrase(title));
        }
        // A value outside the enum yields null and not an English translator.
        Assert.Null(SupportedLanguagePrototype.CreateTranslator((SupportedLanguage)99));
    }

    [Theory]
    [InlineData("<b><link=\"tosLink\">AGB</link></b> {0}", true)]
    [InlineData("<b><link=\"tos\">AGB</link></b> {0}", false)]        // another link id
    [InlineData("<b><link=\"tosLink\">AGB</link></b>", false)]          // placeholder lost
    [InlineData("<link=\"tosLink\">AGB</link> {0}", false)]            // bold lost
    public void The_content_check_holds_translations_to_the_English_markup(string translation, bool same) =>
        Assert.Equal(same, !ComplianceTexts.Differences("<b><link=\"tosLink\">Terms</link></b> {0}", translation).Any());

    [Fact]
    public void The_translator_takes_replacement_texts_from_json()
    {
        var t = Translator.Instance;
        // Replacement texts go into the current translator object. A key that is not a known
        // phrase is passed over without an error, but JSON without languageText throws.
        t.SetTranslationsFromJSON("{\"languageText\":{\"language\":\"English\",\"Notice_Title\":\"Heads up\",\"Unknown_Key\":\"x\"}}");
        Assert.Equal("Heads up", t.GetPhrase(Phrase.Notice_Title));
        Assert.ThrowsAny<Exception>(() => t.SetTranslationsFromJSON("{\"other\":1}"));
    }

    // ---- the legal-text formatter and link taps -----------------------------------------------------------------

    [Theory]
    [InlineData("# Terms", "<size=+1>Terms</size>")]
    [InlineData("Read **this** now", "Read <b>this</b> now")]
    [InlineData("See [the page](legalAds).", "See <color=#1078FC><b><link=\"legalAds\">the page</link></b></color>.")]
    [InlineData("- a\n- b", "<indent=15%>a</indent>\n<indent=15%>b</indent>")]
    [InlineData("- a\n\n- b", "<indent=15%>\na\n</indent>\n<indent=15%>\nb\n</indent>")]
    [InlineData("```\nsecret code\n```", "<margin=5em><mark=#cecece><color=#000000></color></mark></margin>")]
    [InlineData("~~old~~ *soft*", "<s>old</s> soft")]
    [InlineData("a `x` b", "a \n<margin=5em><mark=#cecece><color=#000000>x</color></mark></margin>\n\n b")]
    public void Markdown_becomes_the_labels_rich_text(string markdown, string rich) =>
        Assert.Equal(rich, Util.MarkDownToGlyphoraRichText(markdown));

    /// <summary>
    /// The text has to be set before the dialog is shown, and the step after it lets the label lay
    /// out its text; the link rectangles used for taps come from that layout.
    /// </summary>
    private (ComplianceFixtureDialog Dialog, TextClickHandler Handler) TapTarget(DialogType type, string markdown)
    {
        var d = dialogs[type];
        d.BodyText = _ => Util.MarkDownToGlyphoraRichText(markdown);
        c.ShowDialog(type, null, null);
        host.Step();
        return (d, d.Body.GetComponent<TextClickHandler>()!);
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void A_tap_on_a_link_asks_for_its_page_from_the_dialog_it_is_in()
    {
        var asked = new List<string>();
        c.OnLegalAdsOpenRequest += t => asked.Add("ads " + t);
        c.OnTermsOfServiceOpenRequest += t => asked.Add("tos " + t);
        c.OnZarvoPrivacyPolicyOpenRequest += t => asked.Add("maker " + t);
        var (d, handler) = TapTarget(DialogType.GDPRConsent, "Ads: [here](legalAds), terms: [these](tosLink), maker: [ours](zarvoPrivacyPolicyLink), other: [no](elsewhere).");
        var links = d.Body.Layout.Links;
        // Distinct is needed because one link may own several rectangles, for instance when its
        // text wraps onto a second line.
        Assert.Equal(["legalAds", "tosLink", "zarvoPrivacyPolicyLink", "elsewhere"], links.Select(l => l.Id).Distinct().ToArray());
        foreach (var l in links) handler.TapLayoutPoint(Centre(l.Rect));
        handler.TapLayoutPoint(new Vector2(-50, -50));           // outside every link
        // Each request names the dialog the link was tapped in. The unknown id "elsewhere" and the
        // point outside the links ask for nothing.
        Assert.Equal(["ads GDPRConsent", "tos GDPRConsent", "maker GDPRConsent"], asked.Distinct().ToArray());
        Assert.Equal(DialogType.GDPRConsent, c.CurrentDialogType);
    }

    [Fact]
    public void A_handler_outside_a_dialog_reports_on_every_tap()
    {
        // The label has no dialog above it, so the handler finds no controller to report to. The
        // error is logged for each of the two taps and not just for the first.
        var label = new SceneNode("Loose").AddComponent<UiLabel>();
        var handler = label.Node.AddComponent<TextClickHandler>();
        handler.TapLayoutPoint(Vector2.Zero);
        handler.TapLayoutPoint(Vector2.Zero);
        Assert.Equal(2, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l == "TextClickHandler should be used with IComplianceControllerAware."));
    }
}
