using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Lists;

/// <summary>The clipped scroll view the screens hold their lists in, dragged by the pointer in the gaps between items.</summary>
public sealed class ClippedScrollViewTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly UiRoot root;

    public ClippedScrollViewTests()
    {
        Scenes.Register("ClippedViews", _ => { });
        Scenes.LoadScene("ClippedViews");
        host.Step();
        root = UiRoot.Create("Views");
    }

    public void Dispose() => host.Dispose();

    [Theory]
    // the way it scrolls, the content's length that way (the clip is 500), dragged even when it fits → it moves
    [InlineData(Movement.Vertical, 300, false, false)]     // fits: a drag leaves it where it is
    [InlineData(Movement.Vertical, 300, true, true)]       // fits, but this list drags all the same
    [InlineData(Movement.Vertical, 900, false, true)]      // longer than the clip
    [InlineData(Movement.Horizontal, 300, false, false)]
    [InlineData(Movement.Horizontal, 900, false, true)]
    public void A_drag_between_the_items_moves_the_content_under_a_clip_that_stays_put(Movement way, int length, bool dragWhenFits, bool moves)
    {
        var view = ClippedScrollView.Build(root.Node, "List", Vector3.Zero, 500, 500, way, 3, dragWhenFits);
        // Content with no collider of its own: a press on it lands on the view's area behind it.
        var content = new SceneNode("Content", view.Node).AddComponent<UiWidget>();
        (content.Width, content.Height) = way == Movement.Vertical ? (300, length) : (length, 300);
        host.Step();

        var at = host.ScreenPointOf(view.Node);
        var step = way == Movement.Vertical ? new Vector2(0, 120) : new Vector2(120, 0);
        host.Pointer.Down(at).MoveTo(at + step, 10);
        host.StepUntil(() => host.Pointer.Pending == 0);

        Assert.True(UiEventSystem.IsPointerOverBlockingUi);
        var moved = way == Movement.Vertical ? view.Node.LocalPosition.Y : view.Node.LocalPosition.X;
        Assert.Equal(moves, MathF.Abs(moved) > 1);
        var offset = way == Movement.Vertical ? view.Panel.ClipOffset.Y : view.Panel.ClipOffset.X;
        Assert.Equal(-moved, offset, 2);
        // Nothing moves across the way it scrolls.
        Assert.Equal(0, way == Movement.Vertical ? view.Node.LocalPosition.X : view.Node.LocalPosition.Y, 2);
        host.Pointer.Up();
        host.StepSeconds(1);
    }
}
