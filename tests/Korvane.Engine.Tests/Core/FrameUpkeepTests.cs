using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

/// <summary>The bookkeeping that keeps a steady frame cheap: update lists, tween counts, reused draw lists, cached bounds.</summary>
public class FrameUpkeepTests
{
    private sealed class Ticker : Component
    {
        public static readonly List<string> Calls = new();
        public Action? During;
        protected override void Update() { Calls.Add(Name); During?.Invoke(); }
    }

    [Fact]
    public void Disabled_components_leave_the_update_pass_and_come_back_in_their_place()
    {
        using var host = HeadlessHost.Start();
        Ticker.Calls.Clear();
        var t = new[] { "a", "b", "c", "d" }.Select(n => new SceneNode(n).AddComponent<Ticker>()).ToArray();
        host.Step();
        t[1].Enabled = false;
        t[2].Node.SetActive(false);
        Ticker.Calls.Clear();
        host.Step();
        Assert.Equal(["a", "d"], Ticker.Calls);

        // Woken again: the registration order holds. One woken by an earlier component runs in the same pass; one put
        // to sleep by an earlier component does not.
        t[1].Enabled = true;
        t[0].During = () => { t[2].Node.SetActive(true); t[3].Enabled = false; };
        Ticker.Calls.Clear();
        host.Step();
        Assert.Equal(["a", "b", "c"], Ticker.Calls);

        // A component woken behind the pass waits for the next frame; destroyed ones are gone for good.
        t[0].During = null;
        t[2].During = () => { t[3].Enabled = true; t[0].Enabled = false; t[0].Enabled = true; };
        Ticker.Calls.Clear();
        host.Step();
        Assert.Equal(["a", "b", "c", "d"], Ticker.Calls);
        t[2].During = null;
        SceneNode.DestroyImmediate(t[1].Node);
        Ticker.Calls.Clear();
        host.Step();
        Assert.Equal(["a", "c", "d"], Ticker.Calls);
    }

    [Fact]
    public void Update_order_and_sibling_order_hold_through_removals_left_open_and_slots_taken_again()
    {
        using var host = HeadlessHost.Start();
        Ticker.Calls.Clear();
        var parent = new SceneNode("p");
        var t = Enumerable.Range(0, 10).Select(i => { var n = new SceneNode("t" + i); n.SetParent(parent); return n.AddComponent<Ticker>(); }).ToArray();
        host.Step();

        // Slots emptied here and there (fewer than half, so left open), one taken back, a newcomer after them all.
        foreach (int i in new[] { 2, 3, 6 }) t[i].Enabled = false;
        t[3].Enabled = true;
        var late = new SceneNode("late").AddComponent<Ticker>();
        host.Step();
        t[6].Enabled = true;
        t[2].Enabled = true;
        Ticker.Calls.Clear();
        host.Step();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "t" + i).Append("late"), Ticker.Calls);

        // Children taken out of the middle: the rest keep their order and report their places.
        SceneNode.DestroyImmediate(t[4].Node);
        t[7].Node.SetParent(null);
        t[0].Node.SiblingIndex = 3;
        string[] expected = ["t1", "t2", "t3", "t0", "t5", "t6", "t8", "t9"];
        Assert.Equal(expected, parent.Children.Select(c => c.Name));
        for (int i = 0; i < expected.Length; i++) Assert.Equal(i, parent.GetChild(i).SiblingIndex);
        Assert.Equal(expected.Length, parent.ChildCount);
    }

    [Fact]
    public void AnyOn_agrees_with_the_list_of_tweens_on_a_node_through_their_whole_life()
    {
        using var host = HeadlessHost.Start();
        var a = new SceneNode("a");
        var b = new SceneNode("b");
        void Agree() { Assert.Equal(Tweens.On(a).Count > 0, Tweens.AnyOn(a)); Assert.Equal(Tweens.On(b).Count > 0, Tweens.AnyOn(b)); }

        var move = Tweens.MoveTo(a, Vector3.One, 0.1f);
        var kept = Tweens.ScaleTo(a, Vector3.One * 2, 0.05f).SetAutoKill(false);
        Agree();
        Assert.True(Tweens.AnyOn(a));
        move.SetTarget(b);
        Agree();
        Assert.True(Tweens.AnyOn(b));
        host.Step(5);   // the scale finishes but is kept; the move is still running
        Agree();
        host.Step(10);
        Agree();
        Assert.False(Tweens.AnyOn(a));
        Assert.False(Tweens.AnyOn(b));

        kept.Restart();
        Agree();
        var seq = Tweens.Sequence().Append(Tweens.MoveBy(b, Vector3.One, 1f));
        Agree();
        Assert.True(Tweens.AnyOn(b));
        seq.Kill();
        Agree();
        SceneNode.DestroyImmediate(a);
        Agree();
        Assert.False(Tweens.AnyOn(null));
    }

    private static SpriteRenderer Square(string name, Vector3 at, SceneNode? parent = null)
    {
        var n = new SceneNode(name, parent) { Position = at };
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.White;
        return r;
    }

    [Fact]
    public void The_draw_list_of_the_frame_before_stays_whole_and_bounds_follow_every_move()
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var holder = new SceneNode("Holder");
        var child = Square("child", Vector3.Zero, holder);
        Square("other", new Vector3(1, 0, 0));
        host.Step();
        var first = host.Frame;
        var firstItems = first.Items.Select(i => i.Source!.Name).ToList();
        Assert.Equal(2, firstItems.Count);

        // Moving the parent moves the child's world bounds: it leaves the view and is culled.
        holder.Position = new Vector3(100, 0, 0);
        host.Step();
        Assert.NotSame(first, host.Frame);
        Assert.Equal(["other"], host.Frame.Items.Select(i => i.Source!.Name));
        Assert.Equal(firstItems, first.Items.Select(i => i.Source!.Name));

        // A bigger sprite size in place (no transform change) is seen too; so is the camera coming to it.
        holder.Position = new Vector3(5.9f, 0, 0);
        child.DrawMode = SpriteDrawMode.Sliced;
        child.Size = new Vector2(0.5f, 0.5f);
        cam.OrthographicSize = 1;
        host.Step();
        Assert.Equal(["other"], host.Frame.Items.Select(i => i.Source!.Name));
        child.Size = new Vector2(20, 1);
        host.Step();
        Assert.Equal(2, host.Frame.Items.Count);
        child.Enabled = false;
        host.Step();
        Assert.Equal(["other"], host.Frame.Items.Select(i => i.Source!.Name));
    }

    [Fact]
    public void Draw_order_keys_keep_float_order_for_depths_and_signed_orders()
    {
        using var host = HeadlessHost.Start();
        new SceneNode("Cam") { Tag = "MainCamera", Position = Vector3.Zero }.AddComponent<Camera>();
        var table = new (string Name, int Order, float Z)[]
        {
            ("o5", 5, 0), ("o-5", -5, 0), ("minOrder", int.MinValue, 0), ("maxOrder", int.MaxValue, 0),
            ("far", 0, 30), ("near", 0, -9), ("zero", 0, 0), ("negzero", 0, -0f), ("mid", 0, 2.5f), ("behind", 0, -40),
        };
        foreach (var (name, order, z) in table) Square(name, new Vector3(0, 0, z)).SortingOrder = order;
        host.Step();
        // Order first (signed), then farther first, then creation order for equal depths (+0 and -0 are equal).
        Assert.Equal(["minOrder", "o-5", "far", "mid", "zero", "negzero", "near", "behind", "o5", "maxOrder"],
            host.Frame.Items.Select(i => i.Source!.Name));

        // The next frames reuse the order while nothing changes, and sort again when a key does.
        host.Step();
        Assert.Equal("minOrder", host.Frame.Items[0].Source!.Name);
        host.Frame.Items[^1].Source!.GetComponent<SpriteRenderer>()!.SortingOrder = int.MinValue;
        host.Frame.Items.Single(i => i.Source!.Name == "near").Source!.Position = new Vector3(0, 0, 50);
        host.Step();
        Assert.Equal(["minOrder", "maxOrder", "o-5", "near", "far", "mid", "zero", "negzero", "behind", "o5"],
            host.Frame.Items.Select(i => i.Source!.Name));
    }
}
