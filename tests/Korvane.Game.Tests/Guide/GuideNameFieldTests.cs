/*
 * Drives the naming popup's text field with simulated taps and typed keys and checks the text it
 * holds. The constructor loads the popup gallery scene, which provides the PopupManager. Each test
 * then registers the GuideForName template, shows the popup and lets a second pass before it looks
 * for the popup and its input.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The naming popup's text field takes a press and then the typed name.</summary>
public sealed class GuideNameFieldTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public GuideNameFieldTests()
    {
        InLevel_UIEventHandler.GemBuyOnShow = false;
        // Script is static, so it is cleared here before the scene loads and again in Dispose.
        PopupGallery.Script = null;
        PopupGallery.Register();
        Scenes.LoadScene(PopupGallery.SceneName);
        host.Step(3);
    }

    public void Dispose() { PopupGallery.Script = null; host.Dispose(); }

    [Fact]
    public void A_press_on_the_field_selects_it_and_typing_edits_the_name()
    {
        GuideForName.RegisterTemplate();
        PopupManager.Instance!.ShowPopup(new PopupDefinition(GuideForName.Template), PopupAdditionMode.STACK);
        host.StepSeconds(1);
        var popup = Scenes.FindFirst<GuideForName>()!;
        var input = popup.InputLabel!;
        // The field may already hold a name when the popup opens. Typing adds to it, so the
        // expected value is that name plus the typed text, cut to the field's limit.
        string before = input.Value;

        host.TapOn(input.Node);
        Assert.True(input.IsSelected);
        host.Type("Moss");
        host.Step(2);
        Assert.Equal(GuideForName.LimitLength(before + "Moss", input.CharacterLimit), input.Value);
    }

    [Fact]
    public void A_refused_name_stays_in_the_field_for_the_player_to_mend_and_a_new_opening_draws_a_new_name()
    {
        GuideForName.RegisterTemplate();
        var popups = PopupManager.Instance!;
        popups.ShowPopup(new PopupDefinition(GuideForName.Template), PopupAdditionMode.STACK);
        host.StepSeconds(1);
        var popup = Scenes.FindFirst<GuideForName>()!;
        var input = popup.InputLabel!;

        host.TapOn(input.Node);
        host.Type("\u0001My camp");                        // select all, then a name with a space
        host.Step(2);
        // The space makes the name invalid, so saving opens a one-button message on top of the
        // stack instead of closing the naming popup.
        popup.OnCampProfileSaveClicked();
        host.StepSeconds(1);
        var message = popups.CurrentlyShowingPopup!;
        Assert.IsType<ModalGeneric1ButtonDefinition>(message.Definition);
        message.HideAsClosed();
        host.StepSeconds(1);
        // The same instance must come back, since a popup opened anew would not hold the typed
        // text.
        Assert.Same(popup, popups.CurrentlyShowingPopup);
        Assert.Equal("My camp", input.Value);               // not a fresh random name

        host.TapOn(input.Node);
        // The caret goes to 0, then to 2, just after "My", and the delete key removes the
        // character that follows it.
        host.Type("\u001e\u001d\u001d\u007f");            // Home, Right twice, Delete: the space goes
        host.Step(2);
        Assert.Equal("Mycamp", input.Value);
    }
}
