/*
 * Drives the ready-made one, two and three button dialogs through pointer taps and the Escape key,
 * then checks which callback ran and what the frame draws. Time is stepped after a dialog is
 * shown, before the frame is read or a control tapped. Callbacks add words to a local list, so a
 * wrong or repeated answer shows up as an extra entry.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>The generic dialogs driven with the mouse and the keyboard, as a player would.</summary>
public sealed class PopupMouseTests : PopupTest
{
    [Fact]
    public void Question_covered_by_a_notice_comes_back_after_escape_and_its_green_button_answers()
    {
        var calls = new List<string>();
        var question = ModalGeneric2ButtonDefinition.Presets.Simple2Button("Clear the bramble?", "It costs 5 energy.", "Clear", "Not now",
            () => calls.Add("green"), () => calls.Add("red"), null, false, true, true);
        Manager.ShowPopup(question, PopupAdditionMode.STACK);
        host.StepSeconds(0.5);
        var dialog = Assert.IsType<Component_Vitr_ModalDialog2ButtonPlain>(Head);

        Manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("One more thing", "A notice on top."), PopupAdditionMode.STACK);
        host.StepSeconds(0.5);
        Assert.Contains(host.Frame.Items, i => i.Text == "One more thing");
        // The covered question is not drawn at all, rather than lying hidden behind the notice.
        Assert.DoesNotContain(host.Frame.Items, i => i.Text == "Clear the bramble?");

        PressBack();
        host.StepSeconds(0.5);
        // Escape closes only the notice, and the question returns as the same instance, so the
        // reference taken earlier can still be used for the tap.
        Assert.Same(dialog, Head);
        Assert.Contains(host.Frame.Items, i => i.Text == "Clear the bramble?");
        Assert.Contains(host.Frame.Items, i => i.Text == "Clear");
        Assert.DoesNotContain(host.Frame.Items, i => i.Text == "One more thing");

        host.TapOn(dialog.Node.Find("Window/GreenButton")!);
        host.StepSeconds(0.5);
        // A single entry also proves that being covered, and the Escape press, did not count as
        // the red answer.
        Assert.Equal(new[] { "green" }, calls);
        Assert.Equal(0, Manager.ActivitiesPopupCount);
        Assert.False(BackdropShown);
        Assert.DoesNotContain(host.Frame.Items, i => i.SpriteName == "White" || i.Text == "Clear the bramble?");
        Assert.DoesNotContain(host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error);
    }

    [Fact]
    public void The_close_box_and_the_three_button_background_close_with_the_mouse()
    {
        var calls = new List<string>();
        Manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b", "Okay", true, () => calls.Add("closed"), () => calls.Add("okay")), PopupAdditionMode.STACK);
        host.StepSeconds(0.5);
        host.TapOn(Head.Node.Find("Window/CloseButton")!);
        // The close box runs only the closing callback; "okay" would appear here if it were
        // treated as the button.
        Assert.Equal(new[] { "closed" }, calls);

        Manager.ShowPopup(ModalDialog3ButtonDef.Simple3Button("h", "b", "Yes", "No", () => calls.Add("yes"), () => calls.Add("no"), () => calls.Add("dismissed"), true), PopupAdditionMode.STACK);
        host.StepSeconds(0.7);
        // Lands on the dialog's background, away from its buttons, so neither "yes" nor "no" may
        // be recorded.
        host.Pointer.Tap(new System.Numerics.Vector2(30, 30));
        host.Step(2);
        // The list still holds "closed" from the first dialog, so the second added exactly one
        // entry.
        Assert.Equal(new[] { "closed", "dismissed" }, calls);
        Assert.Equal(0, Manager.ActivitiesPopupCount);
    }
}
