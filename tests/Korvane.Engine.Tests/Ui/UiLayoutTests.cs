/*
 * Checks where widgets end up and how visible they are: anchors, alpha inheritance and grid cells.
 * Anchor and alpha tests build a tree, step the host so the layout is worked out, and then read
 * corners or the drawn frame. Grid tests call Reposition directly and read local positions without
 * stepping. Expected positions are in root units, where the screen is 1440 units tall and its
 * width follows the aspect ratio.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// Takes world corner 0 as bottom left and corner 2 as top right, and brings both into the
    /// root's local space so the root's own scale drops out. Rounding to whole units absorbs float
    /// error, so the tuples can be compared exactly.
    /// </summary>
    private static (float L, float B, float R, float T) Corners(UiRoot root, Widget w)
    {
        var c = w.WorldCorners;
        var bl = root.Node.InverseTransformPoint(c[0]);
        var tr = root.Node.InverseTransformPoint(c[2]);
        return (MathF.Round(bl.X), MathF.Round(bl.Y), MathF.Round(tr.X), MathF.Round(tr.Y));
    }

    [Fact]
    public void Anchors_follow_their_targets_through_a_resize()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var screenCorner = Ui.Sprite(root.Node, "Corner", Vector3.Zero, 10, 10);
        // Arguments come in pairs of fraction and offset, for left, bottom, right and top. At 1280
        // × 720 the root spans x −1280..1280, so left is −1280 + 10 = −1270 and right is −1280 +
        // 110 = −1170.
        screenCorner.SetAnchor(root.Node, 0, 10, 0, 10, 0, 110, 0, 60);
        var centred = Ui.Sprite(root.Node, "Centred", Vector3.Zero, 10, 10);
        centred.SetAnchor(root.Node, 0.5f, -100, 0.5f, -50, 0.5f, 100, 0.5f, 50);
        var right = Ui.Sprite(root.Node, "RightEdge", Vector3.Zero, 80, 40);
        // With the right edge alone anchored, it lands at 960 − 20 = 940 after the resize, and the
        // kept width of 80 puts the left edge at 860.
        right.Right.Set(root.Node, 1, -20);   // one side: moves, keeps its size
        var container = new SceneNode("Container", root.Node).AddComponent<UiWidget>();
        container.SetAnchor(root.Node, 0, 0, 0, 0, 1, 0, 1, 0);
        var child = Ui.Sprite(container.Node, "Child", Vector3.Zero, 10, 10);
        // Depends on the container being laid out first within the same step. A quarter of its
        // 1920 units gives −960 + 480 = −480, and the top is 720 − 20 = 700.
        child.SetAnchor(container.Node, 0.25f, 0, 0, 0, 0.75f, 0, 1, -20);
        var panel = Ui.Panel(root.Node, "Clip");
        panel.Clipping = UiClipping.Rect;
        // The region is centre x, centre y, width, height, so it spans x −100..300 and y
        // −150..150. The sprite anchored 10 units inside it gets −90..290 and −140..140.
        panel.BaseClipRegion = new Vector4(100, 0, 400, 300);
        var inPanel = Ui.Sprite(panel.Node, "InPanel", Vector3.Zero, 10, 10);
        inPanel.SetAnchor(panel.Node, 0, 10, 0, 10, 1, -10, 1, -10);
        var marker = new SceneNode("Marker", root.Node) { LocalPosition = new Vector3(300, 200, 0) };
        var atNode = Ui.Sprite(root.Node, "AtNode", Vector3.Zero, 10, 10);
        // The marker has no widget or panel and so no size: it acts as a point, and the offsets
        // count from (300, 200).
        atNode.SetAnchor(marker, 0, 0, 0, 0, 0, 50, 0, 50);
        host.Step();
        Assert.Equal((-1270f, -710f, -1170f, -660f), Corners(root, screenCorner));

        host.Resize(1024, 768);
        host.Step();
        // 1440 units tall at 4:3 is 1920 wide: the screen spans x −960..960, y −720..720.
        Assert.Equal((-950f, -710f, -850f, -660f), Corners(root, screenCorner));
        Assert.Equal((-100f, -50f, 100f, 50f), Corners(root, centred));
        Assert.Equal((860f, -20f, 940f, 20f), Corners(root, right));
        Assert.Equal((-960f, -720f, 960f, 720f), Corners(root, container));
        Assert.Equal((-480f, -720f, 480f, 700f), Corners(root, child));
        Assert.Equal((-90f, -140f, 290f, 140f), Corners(root, inPanel));
        Assert.Equal((300f, 200f, 350f, 250f), Corners(root, atNode));
    }

    [Fact]
    public void Final_alpha_multiplies_through_containers_and_panels()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var panel = Ui.Panel(root.Node, "Faded");
        panel.Alpha = 0.5f;
        var box = new SceneNode("Box", panel.Node).AddComponent<UiWidget>();
        box.Alpha = 0.5f;
        var s = Ui.Sprite(box.Node, "S", Vector3.Zero, 100, 100);
        s.Alpha = 0.8f;
        var nested = Ui.Panel(box.Node, "Nested");
        nested.Alpha = 0.5f;
        var inNested = Ui.Sprite(nested.Node, "N", Vector3.Zero, 100, 100);
        host.Step();
        // The panel, box and sprite factors multiply: 0.5 × 0.5 × 0.8 = 0.2. The nested panel does
        // not start afresh, so its sprite gets 0.5 × 0.5 × 0.5 = 0.25.
        Assert.Equal(0.2f, s.FinalAlpha, 4);
        Assert.Equal(0.25f, inNested.FinalAlpha, 4);
        Assert.Equal(0.2f, Assert.Single(host.Frame.For(s.Node)).Tint.A, 3);
        Tweens.Fade(panel, 0, 0.5f);
        // Runs past the end of the half-second fade, so alpha has reached zero and the sprite
        // leaves the draw list altogether.
        host.StepSeconds(0.6);
        Assert.Equal(0, s.FinalAlpha, 4);
        Assert.Empty(host.Frame.For(s.Node));
    }

    /// <summary>
    /// Cells run right and down from the first one, and the pivot then shifts the whole block.
    /// Three centred cells of 100 in one line span 200 between their first and last positions, so
    /// they start at −100. With BottomRight the last column and row land on zero: three columns of
    /// 20 give −40, −20, 0. A limit of 0 per line means a single line.
    /// </summary>
    public static TheoryData<Arrangement, float, float, int, Pivot, int, int, float[]> GridCases => new()
    {
        // arrangement, cell w, h, per line, pivot, children, inactive child (−1 none), expected x,y per active child
        { Arrangement.Horizontal, 100, 50, 2, Pivot.TopLeft, 5, 1, [0, 0, 100, 0, 0, -50, 100, -50] },
        { Arrangement.Vertical, 100, 50, 3, Pivot.TopLeft, 4, -1, [0, 0, 0, -50, 0, -100, 100, 0] },
        { Arrangement.Horizontal, 100, 100, 0, Pivot.Center, 3, -1, [-100, 0, 0, 0, 100, 0] },
        { Arrangement.Horizontal, 10, 10, 2, Pivot.Center, 4, -1, [-5, 5, 5, 5, -5, -5, 5, -5] },
        { Arrangement.Vertical, 20, 10, 2, Pivot.BottomRight, 3, 0, [0, 10, 0, 0] },
        { Arrangement.Vertical, 20, 10, 1, Pivot.BottomRight, 3, -1, [-40, 0, -20, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_active_children_in_sibling_order(Arrangement a, float cw, float ch, int perLine, Pivot pivot, int count, int inactive, float[] expected)
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var gridNode = new SceneNode("Grid", root.Node);
        // 999 is a position no case expects, so a skipped inactive child can be told from one that
        // was laid out.
        var kids = Enumerable.Range(0, count).Select(i => new SceneNode($"C{i}", gridNode) { LocalPosition = new Vector3(999, 999, 0) }).ToList();
        if (inactive >= 0) kids[inactive].SetActive(false);
        var grid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = a; grid.CellWidth = cw; grid.CellHeight = ch; grid.MaxPerLine = perLine; grid.Pivot = pivot;
        grid.Reposition();
        var active = kids.Where(k => k.ActiveSelf).ToList();
        // The expected array holds x and y in turn, indexed by the child's place among the active
        // ones, so an inactive child leaves no gap.
        for (int i = 0; i < active.Count; i++)
            Assert.Equal(new Vector2(expected[2 * i], expected[2 * i + 1]), new Vector2(active[i].LocalPosition.X, active[i].LocalPosition.Y));
        if (inactive >= 0) Assert.Equal(new Vector3(999, 999, 0), kids[inactive].LocalPosition);

        // Sibling order, not creation order, decides.
        kids[^1].SetAsFirstSibling();
        grid.Reposition();
        Assert.Equal(new Vector2(expected[0], expected[1]), new Vector2(kids[^1].LocalPosition.X, kids[^1].LocalPosition.Y));

        // Laid out again (a button came or went), through the lists the grid keeps: no garbage, and the list it
        // hands out is a new one of its own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The earlier calls have already filled the grid's lists at this child count, so the
        // measured call has nothing left to grow. The byte counter belongs to this thread, and so
        // the layout has to run on it.
        grid.Reposition();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var handed = grid.GetChildList();
        Assert.NotSame(handed, grid.GetChildList());
        Assert.Equal(active.Count, handed.Count);
    }
    [Fact]
    public void Grid_rebuilt_in_one_frame_lays_the_new_children_out_from_the_first_cell()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var gridNode = new SceneNode("Grid", root.Node);
        var grid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal; grid.CellWidth = 100; grid.CellHeight = 10; grid.Pivot = Pivot.TopLeft;
        var old = new SceneNode("A", gridNode);
        grid.Reposition();
        // The old child leaves at the end of the frame; its replacement is laid out now, in the cell it will keep.
        SceneNode.Destroy(old);
        var fresh = new SceneNode("B", gridNode);
        grid.Reposition();
        // No frame has passed since Destroy, so zero shows that a child waiting for removal no
        // longer takes up a cell.
        Assert.Equal(0f, fresh.LocalPosition.X);
    }
}
