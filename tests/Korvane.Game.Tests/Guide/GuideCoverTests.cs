using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// What stands over an object a guide step shows steps aside while it shows it: an in-world widget goes, another
/// object's label goes, an object in front of it fades; all come back when the step lets go.
/// </summary>
public sealed class GuideCoverTests : MergeTest
{
    public GuideCoverTests()
    {
        GuideMask.ResetForTests();
        GuidePointers.ResetForTests();
    }

    public override void Dispose()
    {
        GuideMask.CloseMask();
        GuideMask.ResetForTests();
        base.Dispose();
    }

    private static Vector3 PictureCentre(DrawnObject o) => o.Renderer!.Bounds.Center;

    [Fact]
    public void A_widget_a_label_and_an_object_in_front_of_what_the_mask_shows_step_aside_and_come_back()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        BoardTemplates.DefineSortingLayers();
        var shown = Place("Mossback_Egg", 1, 2);
        var other = Place("Mossback_Egg", 3, 0);
        // One right in front of the shown egg (one cell lower on the screen) with a solid picture tall enough to
        // stand over the egg's middle, as a building's frame would.
        var front = Place("Mossback_Egg", 0, 1);
        var frontRenderer = (SpriteRenderer)front.Renderer!;
        frontRenderer.Sprite = Sprites.Get("White");
        frontRenderer.Node.LocalScale = new Vector3(80, 260, 1);
        host.Step();
        Assert.True(frontRenderer.Bounds.Contains(new Vector3(PictureCentre(shown).X, PictureCentre(shown).Y, frontRenderer.Bounds.Center.Z)), "the test's front object stands over the shown one");
        float alpha = frontRenderer.Color.A;

        // Another object's label over it, and a widget of the board's in-world UI standing on it.
        var label = new SceneNode("Label", other.Node).AddComponent<TextRenderer>();
        label.Text = "Daily chest ready";
        label.SortingLayerName = global::Zarvo.Korvane.Board.InWorldUISortingLayer;
        label.Size = new Vector2(3, 0.5f);
        label.Node.Position = PictureCentre(shown);
        LandMarkBars.EnsureRegistered();
        var widget = Board.Rent(Component_LandMark.k_RepairSlider)!;
        widget.Position = PictureCentre(shown);
        var aside = Board.Rent(Component_LandMark.k_RepairSlider)!;
        aside.Position = PictureCentre(shown) + new Vector3(30, 30, 0);
        host.Step();

        GuideMask.SetMask([shown], null);
        GuideCover.Tick();
        Assert.False(widget.ActiveSelf, "the widget on the shown egg goes");
        Assert.True(aside.ActiveSelf, "a widget elsewhere stays");
        Assert.False(label.Enabled, "another object's label over it goes");
        Assert.Equal(alpha * GuideCover.FadedAlpha, frontRenderer.Color.A, 3);
        Assert.Equal(alpha, ((SpriteRenderer)other.Renderer!).Color.A, 3);

        // The widget moves off the egg: it comes back while the mask stays.
        widget.Position = aside.Position;
        GuideCover.Tick();
        Assert.True(widget.ActiveSelf);

        // The step lets go: everything is as it was; a widget given back meanwhile stays put away.
        widget.Position = PictureCentre(shown);
        GuideCover.Tick();
        Assert.False(widget.ActiveSelf);
        Board.Return(aside);
        GuideMask.CloseMask();
        Assert.True(widget.ActiveSelf);
        Assert.False(aside.ActiveSelf);
        Assert.True(label.Enabled);
        Assert.Equal(alpha, frontRenderer.Color.A, 3);
        Assert.Equal(0, GuideCover.HiddenCount);
    }
}
