using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

/// <summary><see cref="Renderer.IsVisible"/> follows what the last frame's cameras drew.</summary>
public sealed class RendererVisibilityTests
{
    [Fact]
    public void A_renderer_is_visible_while_a_camera_drew_it_in_the_last_frame()
    {
        using var host = HeadlessHost.Start();
        var r = new SceneNode("Sprite") { Position = new Vector3(500, 0, 0) }.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.White;
        host.Step();
        Assert.True(r.IsVisible);   // with no camera nothing is culled
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        r.Node.Position = Vector3.Zero;

        // Each step, then whether the renderer is visible after the next frame.
        var steps = new (string What, Action Do, bool Visible)[]
        {
            ("in view", () => { }, true),
            ("moved far off", () => r.Node.Position = new Vector3(500, 0, 0), false),
            ("camera follows", () => cam.Node.Position = new Vector3(500, 0, -10), true),
            ("layer the camera does not draw", () => { cam.CullingMask = ~(1 << 3); r.Node.Layer = 3; }, false),
            ("layer drawn again", () => r.Node.Layer = 0, true),
            ("disabled", () => r.Enabled = false, false),
            ("enabled", () => r.Enabled = true, true),
            ("node switched off", () => r.Node.SetActive(false), false),
        };
        foreach (var (what, act, visible) in steps)
        {
            act();
            host.Step();
            Assert.True(visible == r.IsVisible, what);
        }
    }

    private sealed class Watcher : IRendererSeenListener
    {
        public int Told;
        public Action<Renderer>? Then;
        public void OnRendererSeen(Renderer renderer) { Told++; Then?.Invoke(renderer); }
    }

    [Fact]
    public void A_seen_notice_comes_once_when_culling_first_lets_the_renderer_through_and_what_it_changes_is_drawn()
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var r = new SceneNode("Sprite") { Position = new Vector3(500, 0, 0) }.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.White;
        var w = new Watcher();
        host.Step();
        r.TellWhenSeen(w);
        host.Step(3);
        Assert.Equal(0, w.Told);   // out of view

        // Seen: told in that frame's build, and the colour set in the notice is what that frame draws.
        w.Then = x => ((SpriteRenderer)x).Color = Color.Red;
        cam.Node.Position = new Vector3(500, 0, -10);
        host.Step();
        Assert.Equal(1, w.Told);
        Assert.Equal(Color.Red, host.Frame.Items.Single(i => i.Source == r.Node).Tint);
        host.Step(3);
        Assert.Equal(1, w.Told);   // once

        // The wait survives a disable; the renderer is told when it is drawn again.
        r.TellWhenSeen(w);
        r.Enabled = false;
        host.Step();
        r.Enabled = true;
        host.Step();
        Assert.Equal(2, w.Told);

        // Stopped waiting: not told. A listener that throws is reported, and the frame is still drawn.
        r.TellWhenSeen(w);
        r.TellWhenSeen(null);
        cam.Node.Position = new Vector3(0, 0, -10);
        host.Step();
        cam.Node.Position = new Vector3(500, 0, -10);
        host.Step();
        Assert.Equal(2, w.Told);
        string? reported = null;
        host.Engine.UnhandledException += (_, where) => reported = where;
        r.TellWhenSeen(w);
        w.Then = _ => throw new InvalidOperationException("boom");
        cam.Node.Position = new Vector3(0, 0, -10);
        host.Step();
        cam.Node.Position = new Vector3(500, 0, -10);
        host.Step();
        Assert.Equal(3, w.Told);
        Assert.StartsWith("seen notice", reported);
        Assert.Contains(host.Frame.Items, i => i.Source == r.Node);

        // With no camera nothing is culled: a waiting renderer counts as seen at once.
        r.TellWhenSeen(w);
        w.Then = null;
        SceneNode.Destroy(cam.Node);
        host.Step(2);
        Assert.Equal(4, w.Told);
    }
}
