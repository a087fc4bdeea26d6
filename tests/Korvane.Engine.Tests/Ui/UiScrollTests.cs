/*
 * Checks a scroll view's drag, momentum, spring and reset, along with the clip that has to move
 * against its content. Tests start from the list that List builds, then queue pointer input or
 * call the view directly, and step the host to let motion run. Scrolling moves the panel's own
 * node and shifts ClipOffset by the opposite amount, so the window stays put on screen. Pointer
 * positions are in pixels, each worth two root units.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

public class UiScrollTests
{
    /// <summary>A 400 × 400 clip over 20 rows of 100 units, each row a collider that does not handle drags.</summary>
    private static (UiRoot Root, UiScrollView View, UiPanel Panel) List(HeadlessHost host)
    {
        var root = Ui.Root();
        var node = new SceneNode("List", root.Node);
        var panel = node.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 400, 400);
        var view = node.AddComponent<UiScrollView>();
        view.Movement = Movement.Vertical;
        // A 100-unit row centred at 150 spans 100..200, flush with the clip's top edge at 200.
        var content = new SceneNode("Content", node) { LocalPosition = new Vector3(0, 150, 0) };
        var grid = content.AddComponent<UiGrid>();
        grid.MaxPerLine = 1; grid.CellWidth = 380; grid.CellHeight = 100;
        for (int i = 0; i < 20; i++) Ui.Sprite(content, $"Row {i}", Vector3.Zero, 380, 100).Node.AddComponent<UiCollider>();
        grid.Reposition();
        host.Step();
        // Puts the content at its start position, which tests read as their baseline once the next
        // frame has run.
        view.ResetPosition();
        host.Step();
        return (root, view, panel);
    }

    [Fact]
    public void A_released_drag_keeps_moving_and_reset_returns_to_the_start()
    {
        using var host = HeadlessHost.Start();
        var (_, view, panel) = List(host);
        var start = view.Node.LocalPosition;
        var clipStart = panel.ClipOffset;
        // The 120 px of travel equal 240 units of content. It begins on a row whose collider
        // ignores drags, so the drag has to find its way to the view.
        host.Pointer.Drag(new Vector2(640, 300), new Vector2(640, 420), frames: 4);
        // Pointer calls queue input that plays out over frames, so the test waits for the queue to
        // empty before it measures.
        host.StepUntil(() => host.Pointer.Pending == 0);
        host.Step();
        float atRelease = view.Node.LocalPosition.Y;
        Assert.True(atRelease > start.Y + 100, $"the drag moved the content ({atRelease})");
        host.Step(10);
        Assert.True(view.Node.LocalPosition.Y > atRelease + 5, "momentum carried it on");
        // Content and clip offset must keep cancelling out while momentum runs, not just during
        // the drag.
        Assert.Equal(-(view.Node.LocalPosition.Y - start.Y), panel.ClipOffset.Y - clipStart.Y, 2);

        // Takes effect at once: position and clip offset are both compared without another step.
        view.ResetPosition();
        Assert.Equal(start, view.Node.LocalPosition);
        Assert.Equal(clipStart, panel.ClipOffset);

        view.MoveRelative(new Vector3(0, 300, 0));
        view.SetDragAmount(0, 0, false);
        Assert.Equal(start.Y, view.Node.LocalPosition.Y, 3);
        Assert.Equal(clipStart.Y, panel.ClipOffset.Y, 3);
        view.SetDragAmount(0, 1, false);
        // The full amount lines the last row up with the clip's bottom edge: 2000 − 400 = 1600
        // units of travel.
        Assert.Equal(start.Y + 1600, view.Node.LocalPosition.Y, 3);   // 2000 units of rows in a 400-unit clip
    }

    [Fact]
    public void A_spring_started_during_a_drag_waits_for_the_release()
    {
        using var host = HeadlessHost.Start();
        var (_, view, _) = List(host);
        var start = view.Node.LocalPosition;
        // No release is queued, so the pointer stays down while the content is held below its
        // start, past the top of the list.
        host.Pointer.Down(new Vector2(640, 420)).MoveTo(new Vector2(640, 300), 6);
        host.StepUntil(() => host.Pointer.Pending == 0);
        view.RestrictWithinBounds(false);
        float held = view.Node.LocalPosition.Y;
        host.Step(10);
        // Ten frames with the pointer down must not move the content, or the spring would pull
        // against the finger. After the release it has a second to return.
        Assert.Equal(held, view.Node.LocalPosition.Y, 2);
        host.Pointer.Up();
        host.StepSeconds(1);
        Assert.Equal(start.Y, view.Node.LocalPosition.Y, 1);
    }

    [Fact]
    public void Past_the_end_it_springs_back_within_a_second()
    {
        using var host = HeadlessHost.Start();
        var (_, view, _) = List(host);
        var start = view.Node.LocalPosition;
        host.Pointer.Drag(new Vector2(640, 420), new Vector2(640, 300), frames: 6);
        host.StepUntil(() => host.Pointer.Pending == 0);
        // The pointer covers 240 units, but the check asks for just over 20, so it does not depend
        // on how closely the content follows beyond the edge.
        Assert.True(view.Node.LocalPosition.Y < start.Y - 20, "dragged past the top");
        host.StepSeconds(1);
        Assert.Equal(start.Y, view.Node.LocalPosition.Y, 1);
        Assert.False(view.IsDragging);
    }

    [Fact]
    public void Moving_the_panel_shifts_the_clip_the_other_way()
    {
        using var host = HeadlessHost.Start();
        var (root, view, panel) = List(host);
        var cam = root.UiCamera!;
        var before = panel.ScreenClip(cam);
        var offset = panel.ClipOffset;
        view.MoveRelative(new Vector3(0, 137, 0));
        // Checked without a step: a move of 137 up must lower the offset by 137 in the same call,
        // which leaves the clip's screen rectangle unchanged.
        Assert.Equal(offset - new Vector2(0, 137), panel.ClipOffset);
        Assert.Equal(before!.Value.Y, panel.ScreenClip(cam)!.Value.Y, 3);
        Assert.Equal(before.Value.Height, panel.ScreenClip(cam)!.Value.Height, 3);
    }

    [Fact]
    public void An_infinitely_strong_spring_arrives_in_one_step()
    {
        using var host = HeadlessHost.Start();
        var (_, view, panel) = List(host);
        var start = view.Node.LocalPosition;
        var clip = panel.ClipOffset;
        bool finished = false;
        var sp = SpringPanel.Begin(view.Node, start + new Vector3(0, 500, 0), float.PositiveInfinity);
        // Attached after Begin has returned, so the callback can be seen only if the spring
        // finishes in a later step. Infinite strength must land exactly on the target, with no
        // overshoot or invalid number.
        sp.OnFinished = () => finished = true;
        host.Step();
        Assert.Equal(start + new Vector3(0, 500, 0), view.Node.LocalPosition);
        Assert.Equal(clip - new Vector2(0, 500), panel.ClipOffset);
        Assert.True(finished);
    }
}
