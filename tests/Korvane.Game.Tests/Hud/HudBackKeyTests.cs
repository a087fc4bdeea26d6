using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The back key on the HUD of the booted camp, over the guide's paged dialog.</summary>
public sealed class HudBackKeyTests : BootTest
{
    public HudBackKeyTests() => AutomaticPopups = false;

    private void Escape()
    {
        Host.Press(Key.Escape);
        Host.Step();
        Host.Release(Key.Escape);
        Host.Step();
    }

    private static string? Showing => PopupManager.Instance?.GetPopup()?.PopupDefinition?.BlueprintName;

    [Fact]
    public void Escape_while_the_guide_dialog_comes_in_turns_its_page_once_it_is_in_and_is_never_lost_or_doubled()
    {
        BootToCamp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.StepSeconds(1);
        var tip = TomeTip.Tips["Tip_InfoBar"];
        TomeTip.TipsShownBefore.Remove(tip.ID);
        tip.EverViewed = false;
        Assert.True(TomeTip.ShowDialog(tip.ID));
        Host.Step();
        var dialog = Vitr_TomeTipDialog.Hud!;
        Assert.True(dialog.IsShowing);
        Assert.False(dialog.AcceptsTaps);                        // its box is still coming in
        Assert.True(tip.NumPages >= 2);

        Escape();
        Assert.Equal(1, tip.CurrentStep.PageNumber);             // waits for the box
        Host.StepSeconds(1);
        Assert.Equal(2, tip.CurrentStep.PageNumber);             // turned by the press, once
        Assert.True(dialog.IsShowing);
        Assert.Null(Showing);                                    // and never spent on asking to leave

        // Once in, a press turns the page at once, as before.
        Escape();
        Host.StepSeconds(1);
        if (tip.NumPages > 2) Assert.Equal(3, tip.CurrentStep.PageNumber);
        else Assert.False(dialog.IsShowing);
        Assert.Null(Showing);
    }
}
