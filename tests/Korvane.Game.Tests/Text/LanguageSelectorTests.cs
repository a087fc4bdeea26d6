/*
 * Drives the language dialog with taps in a stepped scene and follows a choice from the row to the
 * texts on screen. Each dialog test restarts in a known language, loads a bare scene, opens the
 * selector and steps 20 frames before touching it. A tap on a row only moves the selection; the
 * confirmation hands it to LanguageManager, which rewrites the texts and remembers the pick. After
 * confirming, further frames are stepped before the closed dialog is checked.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Text;

public sealed class LanguageSelectorTests : TextTest
{
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 2, 0f)]        // one line: the bar stays at its start
    [InlineData(2, 3, 1f)]
    [InlineData(3, 4, 1f)]
    [InlineData(4, 8, 2 / 3f)]
    [InlineData(1, 8, 0f)]
    [InlineData(7, 8, 1f)]
    public void The_scroll_bar_goes_to_the_selected_entrys_line(int index, int rows, float value) =>
        Assert.Equal(value, Modal_LanguageSelector.ScrollValueFor(index, rows), 4);

    [Fact]
    public void Choosing_German_with_the_mouse_changes_the_labels_and_the_next_start_is_still_in_German()
    {
        Restart("English");
        Scenes.Register("SelectorProbe", _ => { });
        Scenes.LoadScene("SelectorProbe");
        host.Step();
        // A text outside the dialog, tied to a term, shows whether the switch reaches the rest of
        // the scene.
        var labelNode = new SceneNode("Label");
        var label = labelNode.AddComponent<UiLabel>();
        var toggler = labelNode.AddComponent<Localization_TextObjectToggler>();
        toggler.m_glyphoraKesh = label;
        toggler.m_locKey = "Script/Button_Okay";
        int confirmed = 0;
        LanguageManager.OnSetLanguageChanged += () => confirmed++;

        Modal_LanguageSelector.Open();
        host.Step(20);
        var selector = Scenes.FindFirst<Modal_LanguageSelector>()!;
        Assert.Equal(new[] { "English", "Deutsch", "Arabi" }, selector.GridChildren.Select(r => r.label_languageName!.Text));
        Assert.True(selector.GridChildren[0].IsSelected);
        Assert.Equal(0f, selector.ScrollValue);

        host.TapOn(selector.GridChildren[1].Node);
        // Selection is exclusive: the tap on the second row also clears the first.
        Assert.Equal(new[] { false, true, false }, selector.GridChildren.Select(r => r.IsSelected));
        Assert.Equal("en", LanguageManager.CurrentLangaugeCode);   // nothing applies before the confirmation
        host.TapOn(selector.Node.FindDeep("ConfirmButton")!);
        host.Step(25);

        Assert.Equal(("de", 1), (LanguageManager.CurrentLangaugeCode, confirmed));
        Assert.False(selector.IsVisible);
        // "OK" is the fixture's German for this term; the English is "Okay".
        Assert.Equal("OK", label.Text);
        // The device language is the same as at the first start, so the remembered pick must win.
        Restart("English");
        Assert.Equal(("de", "chose_saved"), (LanguageManager.CurrentLangaugeCode, LanguageManager.LastStartupReason));
    }

    /// <summary>
    /// Each row keeps the language's own name whatever language is current, so a player can find
    /// the way back from one they can't read.
    /// </summary>
    [Fact]
    public void After_a_switch_each_row_still_names_its_own_language_and_picks_it()
    {
        Restart("English");
        Scenes.Register("SelectorProbe4", _ => { });
        Scenes.LoadScene("SelectorProbe4");
        host.Step();
        Modal_LanguageSelector.Open();
        host.Step(20);
        var selector = Scenes.FindFirst<Modal_LanguageSelector>()!;
        host.TapOn(selector.GridChildren[1].Node);
        host.TapOn(selector.Node.FindDeep("ConfirmButton")!);
        host.Step(25);
        Assert.Equal("de", LanguageManager.CurrentLangaugeCode);

        Modal_LanguageSelector.Open();
        host.Step(20);
        // Looked up again after the second opening, so the test doesn't depend on the dialog being
        // the same object.
        selector = Scenes.FindFirst<Modal_LanguageSelector>()!;
        Assert.Equal(new[] { "English", "Deutsch", "Arabi" }, selector.GridChildren.Select(r => r.label_languageName!.Text));
        host.TapOn(selector.GridChildren[0].Node);
        host.TapOn(selector.Node.FindDeep("ConfirmButton")!);
        host.Step(25);
        Assert.Equal("en", LanguageManager.CurrentLangaugeCode);
    }

    [Fact]
    public void Confirming_the_current_language_changes_nothing_but_is_still_announced()
    {
        Restart("German");
        Scenes.Register("SelectorProbe2", _ => { });
        Scenes.LoadScene("SelectorProbe2");
        host.Step();
        int confirmed = 0, changed = 0;
        LanguageManager.OnSetLanguageChanged += () => confirmed++;
        LanguageManager.onLanguageValueChanged += () => changed++;
        Modal_LanguageSelector.Open();
        host.Step(20);
        var selector = Scenes.FindFirst<Modal_LanguageSelector>()!;
        Assert.True(selector.GridChildren[1].IsSelected);
        // Calls the confirm handler directly; no frame is stepped before the check, so the
        // announcement must come within the call.
        selector.Event_SaveAndExit();
        // OnSetLanguageChanged fires for every confirmation here, onLanguageValueChanged only for
        // a real change: 1 and 0.
        Assert.Equal((1, 0, "de"), (confirmed, changed, LanguageManager.CurrentLangaugeCode));
    }

    [Fact]
    public void A_dialog_under_the_selector_comes_back_in_the_chosen_language()
    {
        Restart("English");
        Scenes.Register("SelectorProbe3", _ => { });
        Scenes.LoadScene("SelectorProbe3");
        host.Step();
        var layer = PopupLayer.Ensure();
        DialogTemplates.RegisterAll();
        // Created with empty texts, so the words checked below can only come from Translate.
        var ask = ModalGeneric2ButtonDefinition.Presets.Simple2Button("", "", "", true, null, true);
        ask.Translate = () => ask.SetTexts(ScriptLocalization.Get("Script/Button_Okay"), ScriptLocalization.Get("Obj/Chain/Life Flowers"));
        layer.Manager.ShowPopup(ask, Zarvo.Korvane.UI.PopupAdditionMode.STACK);
        host.Step(20);
        // This instance is kept to prove later that the same dialog returns, not a new one.
        var dialog = Assert.IsAssignableFrom<Component_Vitr_ModalDialog2ButtonPlain>(layer.Manager.CurrentlyShowingPopup);
        Assert.Equal(("Okay", "Dreamflowers"), (dialog.Header!.Text, dialog.Body!.Text));

        Modal_LanguageSelector.Open();
        host.Step(20);
        var selector = Assert.IsType<Modal_LanguageSelector>(layer.Manager.CurrentlyShowingPopup);     // on top
        host.TapOn(selector.GridChildren[1].Node);
        selector.Event_SaveAndExit();
        host.Step(25);

        Assert.Same(dialog, layer.Manager.CurrentlyShowingPopup);
        Assert.True(dialog.IsVisible);
        // Translate has run again: both texts are now the fixture's German ones.
        Assert.Equal(("OK", "Traumblumen"), (dialog.Header!.Text, dialog.Body!.Text));
    }
}

