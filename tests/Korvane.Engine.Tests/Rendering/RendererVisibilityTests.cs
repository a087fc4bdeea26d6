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
}
