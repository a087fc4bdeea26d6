using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The guide's button panels over the HUD buttons, the floating notice, the finger's trail and the head-line bands' close rule.</summary>
public sealed class GuideButtonPanelTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public GuideButtonPanelTests()
    {
        GuideUIButtonPanel.ResetForTests();
        GuideManager.ResetForTests();
    }

    public void Dispose()
    {
        GuideUIButtonPanel.ResetForTests();
        GuideManager.ResetForTests();
        host.Dispose();
    }

    [Fact]
    public void Raising_skips_the_excepted_button_and_cancelling_hides_every_panel_the_excepted_one_too()
    {
        var shop = new SceneNode("Shop");
        var book = new SceneNode("Book");
        var task = new SceneNode("Task");
        var panels = new[] { GuideUIButtonPanel.Attach(shop), GuideUIButtonPanel.Attach(book), GuideUIButtonPanel.Attach(task) };
        Assert.Same(panels[0], GuideUIButtonPanel.Attach(shop));          // one panel per button, however often it is laid
        Assert.All(panels, p => Assert.False(p.IsRaised));

        GuideUIButtonPanel.SetAllButtonPanel(GuideMask.MaskUIDepth, shop);
        Assert.False(panels[0].IsRaised);
        Assert.True(panels[1].IsRaised);
        Assert.Equal(GuideMask.MaskUIDepth, panels[2].Depth);

        panels[0].SetButtonUIPanel(5);                                     // the excepted panel keeps what it had
        GuideUIButtonPanel.SetAllButtonPanel(GuideMask.MaskUIDepth, shop);
        Assert.Equal(5, panels[0].Depth);

        GuideUIButtonPanel.SetAllButtonPanel(GuideUIButtonPanel.CancelDepth, shop);
        Assert.All(panels, p => Assert.False(p.IsRaised));

        SceneNode.DestroyImmediate(book);                                  // a button that went takes its panel out of the list
        GuideUIButtonPanel.SetAllButtonPanel(GuideMask.MaskUIDepth, null);
        Assert.Equal(2, GuideUIButtonPanel.GuideUIButtonPanelList.Count);
        Assert.True(panels[0].IsRaised && panels[2].IsRaised);
    }

    [Fact]
    public void A_raised_panel_takes_the_tap_even_under_the_click_lock_and_the_button_below_never_hears_it()
    {
        var shop = new SceneNode("Shop");
        var panel = GuideUIButtonPanel.Attach(shop);
        var tap = panel.Node.GetComponent<UiButton>()!;
        Assert.True(tap.IgnoreUIMask);
        Assert.True(panel.Node.GetComponent<UiCollider>()!.BlocksPointer);
        Assert.Null(shop.GetComponent<UiButton>());                       // the panel is its own button, not the shop's
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 200f, 1f)]
    [InlineData(0.85f, 200f, 0.5f)]
    public void The_floating_notice_rises_then_fades(float t, float rise, float alpha)
    {
        var phase = GuideHud.NoticePhase(t);
        Assert.NotNull(phase);
        Assert.Equal(rise, phase.Value.Rise, 2);
        Assert.Equal(alpha, phase.Value.Alpha, 2);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(5f)]
    [InlineData(-1f)]
    public void The_floating_notice_is_over_after_its_fade(float t) => Assert.Null(GuideHud.NoticePhase(t));

    [Theory]
    [InlineData(0.2f, false)]     // fading in: no trail yet
    [InlineData(0.6f, true)]      // moving
    [InlineData(1.6f, true)]      // fading out
    [InlineData(1.8f, false)]     // resting
    [InlineData(2.8f, true)]      // the next loop's move
    public void The_trail_shows_from_the_move_to_the_end_of_the_fade_out(float t, bool shown) =>
        Assert.Equal(shown, GuideHud.TrailShown(t));

    [Theory]
    [InlineData(true, GuideStep.Step4, false)]
    [InlineData(false, GuideStep.Step4, true)]     // a still bottom band stays up
    [InlineData(false, GuideStep.Step6, false)]    // except at the step that closes it this way
    [InlineData(true, GuideStep.Step6, false)]
    public void Closing_the_bands_keeps_a_still_bottom_band_but_at_Step6(bool moving, GuideStep step, bool kept) =>
        Assert.Equal(kept, GuideHud.KeepsStillBand(moving, step));
}
