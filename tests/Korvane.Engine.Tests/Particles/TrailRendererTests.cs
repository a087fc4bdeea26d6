/*
 * Moves a node along a line and reads the ribbon's quads from the drawn frame to check its taper
 * and fade, then checks that the ribbon goes when the node rests or the trail is cleared. The
 * quads run from the oldest end to the node, so the last one is the newest.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Particles;

public sealed class TrailRendererTests
{
    [Fact]
    public void A_moving_node_leaves_a_ribbon_that_tapers_and_fades_out_after_its_time()
    {
        using var host = HeadlessHost.Start();
        new SceneNode("cam").AddComponent<Camera>();
        var node = new SceneNode("Comet");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.Color = Gradient.FadeOut(Color.White);

        // 20 frames are about 0.33 seconds, less than the trail's 0.5, so the tail has not begun
        // to expire.
        for (int i = 0; i < 20; i++)
        {
            node.Position = new Vector3(-2 + i * 0.1f, 0, 0);
            host.Step();
        }
        var item = Assert.Single(host.Frame.For(node));
        Assert.InRange(item.QuadCount, 15, 20);
        var quads = host.Frame.Quads.Skip(item.FirstQuad).Take(item.QuadCount).ToList();
        float Thickness(DrawQuad q) => Math.Abs(q.P1.Y - q.P0.Y);
        Assert.True(Thickness(quads[^1]) > Thickness(quads[0]));    // widest at the node
        Assert.True(quads[^1].C2.A > quads[0].C0.A);               // most opaque at the node
        Assert.True(item.ScreenRect.XMax > host.Frame.Quads[item.FirstQuad].P0.X);

        host.Step(40);   // standing still: the tail catches up
        Assert.Empty(host.Frame.For(node));
        Assert.True(trail.PointCount <= 1);

        // This move starts a new piece, so Clear has something to drop.
        node.Position = new Vector3(1, 0, 0);
        host.Step();
        trail.Clear();
        host.Step();
        Assert.Empty(host.Frame.For(node));
    }
}
