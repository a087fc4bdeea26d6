/*
 * Checks which widget is on top, what gets clipped, and that drawing and hit testing agree on
 * both. Tests lay overlapping sprites out in panels, step the host to produce a frame, and then
 * query that frame and, in some cases, UiEventSystem at the same screen point. Changes to depth,
 * order or the widget set are read back after a further step. On the 720-pixel screen one root
 * unit is half a pixel, which links the unit sizes to the pixel rectangles.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

public class UiOrderAndClipTests
{
    /// <summary>
    /// Sorting order is compared first, then panel depth, then widget depth within one panel, then
    /// hierarchy order. In the third case A's order 1 beats B's order 0 although B's panel depth is
    /// 9.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, bool, string> Cases => new()
    {
        // panel A depth, order, widget depth | panel B depth, order, widget depth | same panel | expected on top
        { 0, 0, 0, 1, 0, 0, false, "B" },
        { 5, 0, 0, 1, 0, 0, false, "A" },
        { 0, 1, 0, 9, 0, 0, false, "A" },      // sorting order wins over depth
        { 0, 0, 9, 1, 0, 0, false, "B" },      // widget depth only counts inside a panel
        { 0, 0, 3, 0, 0, 1, true, "A" },
        { 0, 0, 1, 0, 0, 1, true, "B" },       // equal depth: later in the hierarchy is on top
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draw_order_and_hit_order_agree(int pa, int oa, int wa, int pb, int ob, int wb, bool same, string top)
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var panelA = Ui.Panel(root.Node, "PA", pa, oa);
        // With a shared panel, pb and ob go unused, and the widget depths or the order of creation
        // decide.
        var panelB = same ? panelA : Ui.Panel(root.Node, "PB", pb, ob);
        var a = Ui.Sprite(panelA.Node, "A", Vector3.Zero, 200, 200, wa);
        var b = Ui.Sprite(panelB.Node, "B", new Vector3(20, 0, 0), 200, 200, wb);
        a.Node.AddComponent<UiCollider>();
        b.Node.AddComponent<UiCollider>();
        host.Step();
        // A spans x −100..100 and B −80..120, so x = 10 lies inside both and the answer depends on
        // order alone.
        var at = Ui.ScreenOf(root.Node, new Vector2(10, 0));
        Assert.Equal(top, host.Frame.TopmostAt(at)!.Value.Source!.Name);
        Assert.Equal(top, UiEventSystem.Raycast(at)!.Name);
    }

    [Fact]
    public void A_panel_draws_a_new_order_as_soon_as_a_depth_or_its_set_of_widgets_changes()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var panel = Ui.Panel(root.Node, "P");
        var a = Ui.Sprite(panel.Node, "A", Vector3.Zero, 200, 200);
        var b = Ui.Sprite(panel.Node, "B", new Vector3(20, 0, 0), 200, 200);
        var at = Ui.ScreenOf(root.Node, new Vector2(10, 0));
        string Top() => host.Frame.TopmostAt(at)!.Value.Source!.Name;
        host.Step(2);   // the order is kept from here on
        Assert.Equal("B", Top());

        a.Depth = 1;
        host.Step();
        Assert.Equal("A", Top());

        var c = Ui.Sprite(panel.Node, "C", new Vector3(10, 0, 0), 200, 200, depth: 2);
        host.Step();
        Assert.Equal("C", Top());

        // Hiding C uncovers A, whose depth of 1 still beats B's 0, so a widget that leaves must
        // also refresh the kept order.
        c.Node.SetActive(false);
        host.Step();
        Assert.Equal("A", Top());

        a.Depth = 0;
        // Destroyed immediately so that B is gone before D arrives. The panel then sees the same
        // number of widgets in the next frame, and a check that compared counts alone would keep
        // the old order.
        SceneNode.DestroyImmediate(b.Node);
        var d = Ui.Sprite(panel.Node, "D", new Vector3(20, 0, 0), 200, 200);   // the same count, another widget
        host.Step();
        Assert.Equal("D", Top());
    }

    [Fact]
    public void Widgets_outside_the_clip_are_neither_hit_nor_drawn()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var panel = Ui.Panel(root.Node, "Clip");
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        // Spans x 50..250 against a clip of −100..100, which leaves 50..100 visible. The other
        // sprite starts at 550, entirely outside.
        var partly = Ui.Sprite(panel.Node, "Partly", new Vector3(150, 0, 0), 200, 100);
        var outside = Ui.Sprite(panel.Node, "Outside", new Vector3(600, 0, 0), 100, 100);
        partly.Node.AddComponent<UiCollider>();
        outside.Node.AddComponent<UiCollider>();
        host.Step();

        // 200 units of a 1440-unit root on a 720 px screen: 100 px around the centre.
        var expected = new RectF(590, 310, 100, 100);
        var clip = panel.ScreenClip(root.UiCamera!)!.Value;
        Assert.Equal(expected.X, clip.X, 3); Assert.Equal(expected.Width, clip.Width, 3);
        var item = Assert.Single(host.Frame.For(partly.Node));
        // The item carries the panel's full clip rectangle, not the part of it that the sprite
        // covers.
        Assert.Equal(clip, item.Clip);
        Assert.Empty(host.Frame.For(outside.Node));
        // This point is at 640 + 300 = 940 px, still on the screen, so the miss comes from the
        // clip.
        Assert.Null(UiEventSystem.Raycast(Ui.ScreenOf(outside.Node)));
        Assert.Equal(partly.Node, UiEventSystem.Raycast(Ui.ScreenOf(root.Node, new Vector2(80, 0))));
        Assert.Null(UiEventSystem.Raycast(Ui.ScreenOf(root.Node, new Vector2(200, 0))));   // the part cut off
    }

    [Fact]
    public void Nested_clips_intersect()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var outer = Ui.Panel(root.Node, "Outer");
        outer.Clipping = UiClipping.Rect;
        outer.BaseClipRegion = new Vector4(0, 0, 400, 400);
        var inner = Ui.Panel(outer.Node, "Inner", depth: 1);
        inner.Clipping = UiClipping.Rect;
        inner.BaseClipRegion = new Vector4(200, 0, 400, 100);
        // Covers x −50..250 and y −150..150, more than the shared area on every side, so the
        // sprite's own size does not affect the result.
        var s = Ui.Sprite(inner.Node, "S", new Vector3(100, 0, 0), 300, 300);
        host.Step();
        var item = Assert.Single(host.Frame.For(s.Node));
        // Outer x −200..200 and inner x 0..400 meet at 0..200 units, y −50..50: 100 × 50 px from the centre.
        var c = item.Clip!.Value;
        // Unit x 0 is pixel 640, and 200 units make 100 px. Vertically, 100 units make 50 px
        // around the centre line at 360, starting at 335.
        Assert.Equal(640, c.X, 3); Assert.Equal(100, c.Width, 3);
        Assert.Equal(335, c.Y, 3); Assert.Equal(50, c.Height, 3);
    }

    [Fact]
    public void Each_screen_root_draws_in_its_own_pass_and_a_panel_with_nothing_to_draw_draws_what_it_is_given()
    {
        using var host = HeadlessHost.Start();
        var back = Ui.Root();
        var front = UiRoot.Create("Front");
        front.CameraDepth = back.CameraDepth + 1;
        var a = Ui.Sprite(Ui.Panel(back.Node, "PA").Node, "A", Vector3.Zero, 200, 200);
        var empty = Ui.Panel(front.Node, "PB");
        // Gives the empty panel two frames with nothing to draw before its first widget arrives,
        // so the sprite has to show up in a panel that is already running.
        host.Step(2);
        // Two root cameras are active, and a single item shows that the other root's camera does
        // not draw this sprite a second time.
        Assert.Single(host.Frame.For(a.Node));

        var b = Ui.Sprite(empty.Node, "B", Vector3.Zero, 200, 200);
        host.Step();
        var drawnA = host.Frame.For(a.Node).Single();
        var drawnB = host.Frame.For(b.Node).Single();
        Assert.NotEqual(drawnA.Pass, drawnB.Pass);
        Assert.Equal("B", host.Frame.TopmostAt(Ui.ScreenOf(front.Node))!.Value.Source!.Name);   // the front root's pass comes later

        // The panel goes back to having nothing to draw and then fills again, so becoming empty
        // must not stop later drawing.
        b.Node.SetActive(false);
        host.Step();
        Assert.Empty(host.Frame.For(b.Node));
        b.Node.SetActive(true);
        host.Step();
        Assert.Single(host.Frame.For(b.Node));

        // The roots' cameras change places: each root's panels follow its own camera.
        front.CameraDepth = back.CameraDepth - 1;
        host.Step(2);
        // Both sprites cover the screen centre, so the swapped camera depths alone bring A to the
        // top.
        Assert.Equal("A", host.Frame.TopmostAt(Ui.ScreenOf(front.Node))!.Value.Source!.Name);
    }
}
