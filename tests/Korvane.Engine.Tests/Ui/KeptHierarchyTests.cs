/*
 * Checks that cached drawing state is renewed when nodes or widgets change. The main test builds
 * the same small screen under two hosts, one after the other: the first is drawn before the change
 * is applied, the second only after it. Both frames are turned into text by Drawn and must be
 * equal. A separate test changes the rows of a scroll view and reads its content rectangle
 * straight after each change, with no step between.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

/// <summary>
/// What the UI keeps from one draw to the next (the widgets a panel draws and their order, what a widget's alpha
/// multiplies through, a scroll view's content) follows every change of a hierarchy: after the change the screen
/// draws exactly what a screen built in the changed state draws.
/// </summary>
public class KeptHierarchyTests
{
    private sealed class Scene
    {
        public UiPanel Panel = null!, Other = null!;
        public UiWidget Group = null!;
        public UiSprite Bar = null!, Back = null!;
        public UiLabel Label = null!;
        public Widget[] All => [Bar, Back, Label];
    }

    /// <summary>
    /// Needs a running host, so both uses start one first. The bar and the label sit under the
    /// group, while the back hangs directly from the panel and is outside the group's alpha.
    /// </summary>
    private static Scene Build()
    {
        var root = Ui.Root();
        var s = new Scene { Panel = Ui.Panel(root.Node, "Panel"), Other = Ui.Panel(root.Node, "Other", depth: 3) };
        s.Group = new SceneNode("Group", s.Panel.Node).AddComponent<UiWidget>();
        // Half alpha makes the group visible in the tints: taking a widget out of the group, or
        // disabling the group, changes what is drawn.
        s.Group.Alpha = 0.5f;
        s.Bar = Ui.Sprite(s.Group.Node, "Bar", new Vector3(-200, 100, 0), 300, 40, depth: 2);
        s.Back = Ui.Sprite(s.Panel.Node, "Back", new Vector3(0, 0, 0), 600, 400, depth: 1);
        s.Label = new SceneNode("Label", s.Group.Node) { LocalPosition = new Vector3(0, -100, 0) }.AddComponent<UiLabel>();
        s.Label.Text = "Seven";
        s.Label.Width = 400; s.Label.Height = 80;
        return s;
    }

    /// <summary>
    /// Each text must match a case in Apply exactly; one without a case throws there and fails its
    /// run.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "bar switched off", "label disabled", "group disabled", "bar destroyed", "label moved under the back",
        "bar moved to the other panel", "label given a panel of its own", "new sprite", "back in front",
    };

    private static void Apply(string change, Scene s)
    {
        switch (change)
        {
            case "bar switched off": s.Bar.Node.SetActive(false); break;
            case "label disabled": s.Label.Enabled = false; break;
            // The label's alpha multiplies through the panel instead.
            case "group disabled": s.Group.Enabled = false; break;
            // Destroyed at once, so the node is already gone when the next step draws.
            case "bar destroyed": SceneNode.DestroyImmediate(s.Bar.Node); break;
            case "label moved under the back": s.Label.Node.SetParent(s.Back.Node); break;
            case "bar moved to the other panel": s.Bar.Node.SetParent(s.Other.Node); break;
            // The panel goes on the label's own node, so the label changes panel without changing
            // its parent.
            case "label given a panel of its own": s.Label.Node.AddComponent<UiPanel>().Depth = 5; break;
            case "new sprite": Ui.Sprite(s.Group.Node, "New", new Vector3(100, 50, 0), 80, 80, depth: 5); break;
            // Changes the order alone: depth 9 lifts the back from below the bar, which has depth
            // 2, to above it.
            case "back in front": s.Back.Depth = 9; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>Every item of the frame in draw order: its node, tint, text, queue and clip, and each quad.</summary>
    private static string Drawn(HeadlessHost host)
    {
        // Lines follow the frame's item order, so two frames with the same items in another order
        // give different texts. The result is a plain string and can be compared after its host is
        // disposed.
        var lines = new List<string>();
        foreach (var item in host.Frame.Items)
        {
            lines.Add($"{item.Source?.Path} {item.Tint} {item.Text} {item.RenderQueue} {item.SortingOrder} {item.Clip} {item.ScreenRect}");
            foreach (var q in host.Frame.QuadsOf(item)) lines.Add($"  {q.P0} {q.P1} {q.P2} {q.P3} {q.C0} {q.C2}");
        }
        return string.Join("\n", lines);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_hierarchy_change_draws_what_a_screen_built_changed_draws(string change)
    {
        string before, kept, built;
        using (var host = HeadlessHost.Start())
        {
            var s = Build();
            host.Step(2);   // drawn once, then from what was kept
            before = Drawn(host);
            Apply(change, s);
            // A single step: the change has to show in the very next draw, not one draw later.
            host.Step();
            kept = Drawn(host);
        }
        // The first host is disposed by now, so this screen shares no nodes with it and has never
        // been drawn in the unchanged state.
        using (var host = HeadlessHost.Start())
        {
            var s = Build();
            Apply(change, s);
            host.Step(2);
            built = Drawn(host);
        }
        Assert.NotEqual(before, built);   // the change shows
        Assert.Equal(built, kept);
    }

    [Fact]
    public void A_scroll_view_s_content_follows_a_row_that_grows_moves_or_goes()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var node = new SceneNode("List", root.Node);
        var panel = node.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 400, 400);
        var view = node.AddComponent<UiScrollView>();
        var first = Ui.Sprite(node, "First", new Vector3(0, 0, 0), 100, 100);
        var second = Ui.Sprite(node, "Second", new Vector3(0, -200, 0), 100, 100);
        host.Step();
        // The rectangle is the union of the rows, with Y at the lower edge. The first spans -50 to
        // 50 and the second -250 to -150, which gives y = -250 and height 300.
        Near(new RectF(-50, -250, 100, 300), view.ContentRect);
        Assert.Equal(view.ContentRect, view.ContentRect);   // read again from what was kept
        // Grows about its centre at -200, so it now spans -350 to -50 and the union is 400 high.
        second.Height = 300;
        Near(new RectF(-50, -350, 100, 400), view.ContentRect);
        // The first row now covers x from 50 to 150 beside the second's -50 to 50, so the width
        // becomes 200.
        first.Node.LocalPosition = new Vector3(100, 0, 0);
        Near(new RectF(-50, -350, 200, 400), view.ContentRect);
        // A row switched off no longer counts, which leaves the first row's own rectangle.
        second.Node.SetActive(false);
        Near(new RectF(50, -50, 100, 100), view.ContentRect);
        // The second row counts again as soon as it is active. With the first destroyed, only its
        // 100 by 300 remains.
        second.Node.SetActive(true);
        SceneNode.DestroyImmediate(first.Node);
        Near(new RectF(-50, -350, 100, 300), view.ContentRect);
    }

    /// <summary>
    /// Compares each component within 0.01, since the rectangles come out of float arithmetic.
    /// </summary>
    private static void Near(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f, $"{actual} is not {expected}");
    }
}
