/*
 * Tests the components that tie a scene node to the language: one writes a term's text into a
 * label, the other hides or shows its node. Both take their settings from fields that must be
 * filled before the first frame is stepped. A language switch rewrites the labels at once, while
 * polling is a second, slower check counted in frames.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Text;

public sealed class LocalizedTextComponentTests : TextTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts in English with the fixture
    /// and a freshly loaded scene.
    /// </summary>
    public LocalizedTextComponentTests()
    {
        UseFixture();
        LanguageManager.CurrentLangaugeCode = "en";
        Scenes.Register("TextProbe", _ => { });
        Scenes.LoadScene("TextProbe");
        host.Step();
    }

    /// <summary>
    /// Fills the fields before stepping, so the component's first frame already sees its label and
    /// term. An empty term leaves the text to the caller.
    /// </summary>
    private Localization_TextObjectToggler Toggler(string term, bool poll = true)
    {
        var node = new SceneNode("Label");
        var label = node.AddComponent<UiLabel>();
        var t = node.AddComponent<Localization_TextObjectToggler>();
        t.m_glyphoraKesh = label;
        t.m_locKey = term;
        t.m_pollForLanguageUpdate = poll;
        host.Step();
        return t;
    }

    /// <summary>
    /// The value also goes into the fixed texts: "{#}:" with 7 gives "7:". With an empty value
    /// "{#}" stays as it is, and an unknown term is shown by its own name.
    /// </summary>
    [Theory]
    [InlineData("Script/Count", "<", ">", "7", "<Have 7 of them>")]
    [InlineData("Script/Count", "{#}:", "", "7", "7:Have 7 of them")]
    [InlineData("Script/Count", "", "", "", "Have {#} of them")]
    [InlineData("Script/Missing", "[", "]", "", "[Script/Missing]")]
    public void A_term_is_written_with_its_fixed_texts_and_the_value_in_place_of_every_number_sign(string term, string before, string after, string value, string shown)
    {
        var t = Toggler("");
        t.SetText_ByLocKey(term, before, after, value);
        Assert.Equal(shown, t.GetText());
    }

    [Fact]
    public void A_switch_rewrites_both_labels_at_once_and_a_polling_one_still_looks_again_on_the_21st_frame()
    {
        var polling = Toggler("Script/Button_Okay");
        var still = Toggler("Script/Button_Okay", poll: false);
        Assert.Equal(("Okay", "Okay"), (polling.GetText(), still.GetText()));
        // Line the counter up with the change: it was just checked.
        polling.m_currentPollStep = 0;
        LanguageManager.CurrentLangaugeCode = "de";
        // The switch itself rewrites every text of a term in the language before, polling or not: both follow at once.
        Assert.Equal(("OK", "OK"), (polling.GetText(), still.GetText()));
        host.Step(20);
        // The text is already German, but the recorded code only moves when the poll runs, so
        // after 20 frames it is still "en".
        Assert.Equal("en", polling.m_thisObjectsMostRecentLanguageCode);
        host.Step();
        // The polling one still looks on its 21st frame (and writes the same text); the other has nothing to look at.
        Assert.Equal("de", polling.m_thisObjectsMostRecentLanguageCode);
        Assert.Equal(("OK", "OK"), (polling.GetText(), still.GetText()));
    }

    /// <summary>
    /// With neither a label set nor one on the node, the component reports the error and switches
    /// its whole node off.
    /// </summary>
    [Fact]
    public void A_text_toggler_without_a_label_reports_and_hides_itself()
    {
        var node = new SceneNode("Bare");
        node.AddComponent<Localization_TextObjectToggler>();
        host.Step();
        Assert.False(node.ActiveSelf);
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "Localization_TextObjectToggler has no Glyphora components!");
    }

    [Fact]
    public void A_hider_shower_decides_at_creation_and_a_hidden_one_stays_hidden_after_a_switch_to_English()
    {
        LanguageManager.CurrentLangaugeCode = "de";
        var englishOnly = new SceneNode("EnglishOnly");
        var h = englishOnly.AddComponent<Localization_ObjectHiderShower>();
        // Set before the first step, because the component decides then and not when it is added.
        h.m_showInEnglish = true; h.m_showInNonEnglish = false; h.m_pollForLanguageUpdate = true;
        var nonEnglish = new SceneNode("NonEnglish");
        nonEnglish.AddComponent<Localization_ObjectHiderShower>();
        host.Step();
        Assert.Equal((false, true), (englishOnly.ActiveSelf, nonEnglish.ActiveSelf));
        LanguageManager.CurrentLangaugeCode = "en";
        // 30 frames are more than the text toggler's 21-frame poll, and the node still stays off
        // although polling is on.
        host.Step(30);
        Assert.False(englishOnly.ActiveSelf);
    }
}
