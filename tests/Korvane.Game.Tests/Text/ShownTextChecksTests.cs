/*
 * Builds small screens of UiLabels on the headless host from TextTest and runs LanguageCheck, the
 * language switch and InternalNames over them. The expected words come from
 * TextTest.FixtureSource, so changing a row there changes results here. LanguageCheck reads the
 * drawn frame, so the host must step after labels or the language change and before Check is
 * called.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>
/// The census's checks of shown texts on small fixture screens: a text left in English where the language has its
/// own (opened in the language, and kept open through a switch), against a screen whose texts follow; a switch
/// rewriting texts that were written once from the tables; and the words that read as internal names.
/// </summary>
public sealed class ShownTextChecksTests : TextTest
{
    /// <summary>A screen part that writes its text in English every frame, whatever the language: the fault.</summary>
    private sealed class WritesEnglish : Component
    {
        /// <summary>
        /// Null until the caller sets it, because AddComponent returns before the label is
        /// assigned.
        /// </summary>
        public UiLabel? Label;
        protected override void Update() { if (Label is not null) Label.Text = "Okay"; }
    }

    [Fact]
    public void A_text_left_in_English_is_named_opened_or_through_a_switch_and_texts_that_follow_are_not()
    {
        UseFixture();
        LocalizationManager.SetLanguage("English");
        var sound = UiRoot.Create("Sound").Node;
        // This label is bound to a term and follows the language through it; the next one holds
        // only plain text that matches an English entry.
        Localization_TextObjectToggler.Attach(Label(sound, "Follows", 0), "Script/Button_Okay");
        Label(sound, "WrittenOnce", 80).Text = "Dreamflowers";
        // Its term has an empty German column, so staying English is no fault.
        Label(sound, "NoGerman", -80).Text = "Just English";
        var faulty = UiRoot.Create("Faulty").Node;
        // Writing "Okay" again on each update undoes the rewrite done by the switch, which makes
        // this the one label to be reported.
        Label(faulty, "Stays", 200).Node.AddComponent<WritesEnglish>().Label = faulty.Find("Stays")!.GetComponent<UiLabel>();
        for (int i = 0; i < 3; i++) host.Step();

        LocalizationManager.SetLanguage("German");
        // Polling components look at the language only once per k_pollEveryNUpdates updates, so a
        // full interval plus a few frames must pass before the check.
        for (int i = 0; i < LanguagePollingComponent.k_pollEveryNUpdates + 4; i++) host.Step();
        var check = new LanguageCheck(LocalizationManager.Sources[0]);
        int en = check.ColumnOf("en"), de = check.ColumnOf("de");
        var faults = new List<string>();
        check.Check(host.Frame, faults, en, de, null, "left after a switch");
        Assert.Equal(["text \"Okay\" (Faulty/Stays) left after a switch, in English where German has \"OK\" (Script/Button_Okay)"], faults);
        Assert.Equal("OK", sound.Find("Follows")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("Traumblumen", sound.Find("WrittenOnce")!.GetComponent<UiLabel>()!.Text);

        // Opened afresh in German: the same English text is named, a German one is not.
        var opened = UiRoot.Create("Opened").Node;
        Label(opened, "Hardcoded", 0).Text = "Dreamflowers";
        Label(opened, "Own", 100).Text = "Traumblumen";
        host.Step(); host.Step();
        faults.Clear();
        // The predicate returns true for roots to leave out; the Faulty screen still shows "Okay"
        // and would otherwise be reported again.
        check.Check(host.Frame, faults, en, de, root => root != "Opened", "opened");
        Assert.Equal(["text \"Dreamflowers\" (Opened/Hardcoded) opened, in English where German has \"Traumblumen\" (Obj/Chain/Life Flowers)"], faults);
    }

    /// <summary>
    /// No frame is stepped here, so the texts must change within SetLanguage itself, even on an
    /// inactive node.
    /// </summary>
    [Fact]
    public void A_switch_rewrites_texts_kept_for_later_and_leaves_texts_of_parts_and_other_words()
    {
        UseFixture();
        LocalizationManager.SetLanguage("English");
        var root = UiRoot.Create("Kept").Node;
        var hidden = Label(root, "Hidden", 0);
        hidden.Text = "Okay";
        hidden.Node.SetActive(false);
        var parts = Label(root, "Parts", 60);
        // Only a text that equals a table entry as a whole is rewritten; "Okay 3" merely contains
        // one, and "Berry" below is not in the fixture.
        parts.Text = "Okay 3";
        var word = Label(root, "Word", 120);
        word.Text = "Berry";
        LocalizationManager.SetLanguage("German");
        Assert.Equal("OK", hidden.Text);
        Assert.Equal("Okay 3", parts.Text);
        Assert.Equal("Berry", word.Text);
        LocalizationManager.SetLanguage("English");
        Assert.Equal("Okay", hidden.Text);
    }

    /// <summary>
    /// Judges the shape alone. Being shaped like a name does not make a word an internal one; that
    /// also takes a known term or sprite, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("gems_1", true)]
    [InlineData("TaskPackageNone_1", true)]
    [InlineData("JosnCardPointChange", true)]
    [InlineData("Script/Button_Okay", true)]
    [InlineData("x1", true)]
    [InlineData("Coin", false)]
    [InlineData("Okay", false)]
    [InlineData("WorldMap", false)]
    [InlineData("10/4", false)]
    [InlineData("Starmane", false)]
    public void Words_shaped_as_names_are_the_ones_looked_up(string word, bool shaped) =>
        Assert.Equal(shaped, InternalNames.LooksLikeName(word));

    [Fact]
    public void A_shown_word_is_an_internal_name_when_the_game_knows_it_as_a_term_or_a_picture()
    {
        UseFixture();
        // InternalNames keeps state between calls, so it is reset before the sprite is registered
        // and again at the end, so later tests do not see this one's names.
        InternalNames.Reset();
        Sprites.Register(new Sprite("Fixture_Icon_1", Sprites.White.Texture));
        Assert.True(InternalNames.Is("Script/Button_Okay"));
        Assert.True(InternalNames.Is("Fixture_Icon_1"));
        // Same shape as the registered sprite's name, but nothing by this name is known.
        Assert.False(InternalNames.Is("Other_Icon_1"));
        Assert.False(InternalNames.Is("Okay"));
        // The name is picked out of a longer text, and null means none was found.
        Assert.Equal("Fixture_Icon_1", ScreenCheck.InternalNameIn("Gems 1 / Fixture_Icon_1", InternalNames.Is));
        Assert.Null(ScreenCheck.InternalNameIn("Gems 1 / 12 gems", InternalNames.Is));
        InternalNames.Reset();
    }

    /// <summary>
    /// Adds a label at height y under the parent; differing y values keep the labels of one screen
    /// apart.
    /// </summary>
    private static UiLabel Label(SceneNode parent, string name, float y)
    {
        var l = new SceneNode(name, parent) { LocalPosition = new Vector3(0, y, 0) }.AddComponent<UiLabel>();
        l.Width = 600; l.Height = 60; l.FontSize = 40;
        return l;
    }
}
