using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>A renderer's swing is drawn by the pipeline where the clock has it, with no node moving.</summary>
public class RendererBobTests
{
    private static Camera MainCamera()
    {
        var n = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0.3f, -0.2f, -10) };
        var cam = n.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        return cam;
    }

    // Squashed about a point and lowered at one end, lifted at the other: the shape of a breath.
    private static readonly RendererBob Breath = new(
        Matrix3x2.CreateScale(1.1f, 0.9f, new Vector2(1, -1)) * Matrix3x2.CreateTranslation(0, -0.1f),
        Matrix3x2.CreateTranslation(0.05f, 0.3f), 1.3f, 0.7f);

    [Theory]
    // The low map squashes about (1, -1) and lowers by 0.1; the high one moves by (0.05, 0.3).
    [InlineData(1f, -1f, 0f, 1f, -1.1f)]        // the squash's own centre only drops
    [InlineData(1f, -1f, 0.5f, 1.025f, -0.9f)]
    [InlineData(3f, 1f, 0f, 3.2f, 0.7f)]        // (1 + 1.1 × 2, -1 + 0.9 × 2 - 0.1)
    [InlineData(3f, 1f, 1f, 3.05f, 1.3f)]
    [InlineData(3f, 1f, 0.25f, 3.1625f, 0.85f)]
    public void The_swing_places_a_point_between_its_low_and_high_maps(float x, float y, float at, float ex, float ey)
    {
        var p = Breath.Place(new Vector2(x, y), at);
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
    }

    [Fact]
    public void The_swing_follows_a_sine_from_its_phase_over_its_period()
    {
        Assert.Equal(0.822109f, Breath.At(0), 4);              // 0.5 + 0.5 sin 0.7
        Assert.Equal(0f, Breath.At(0.830169f), 4);             // where the sine is at its lowest
        Assert.Equal(1f, Breath.At(0.830169f - 0.65f), 4);     // half a period before: its highest
        Assert.Equal(Breath.At(0.4f), Breath.At(0.4f + 1.3f), 4);
    }

    [Fact]
    public void Simple_sliced_and_masked_sprites_are_drawn_through_their_swing_in_kept_moved_and_camera_moved_frames()
    {
        using var host = HeadlessHost.Start();
        var cam = MainCamera();
        var sprite = new Sprite("framed", Sprites.White.Texture, pixelsPerUnit: 4) { Pivot = new Vector2(0.3f, 0.2f), Border = new Vector4(1, 1, 1, 1) };
        var simple = new SceneNode("simple") { Position = new Vector3(1, -1, 0) }.AddComponent<SpriteRenderer>();
        simple.Sprite = sprite;
        var sliced = new SceneNode("sliced") { Position = new Vector3(-2, 1, 0), LocalScale = new Vector3(1.5f, 1, 1) }.AddComponent<SpriteRenderer>();
        sliced.Sprite = sprite;
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(3, 2);
        var still = new SceneNode("still") { Position = new Vector3(3, 3, 0) }.AddComponent<SpriteRenderer>();
        still.Sprite = sprite;
        // A masked sprite draws itself (inside its mask's clip), swinging in its own emit.
        var panel = new SceneNode("Panel");
        new SceneNode("Mask", panel).AddComponent<SpriteMask>().Size = new Vector2(40, 40);
        var masked = new SceneNode("masked", panel) { Position = new Vector3(0.5f, 2, 0) }.AddComponent<SpriteRenderer>();
        masked.Sprite = sprite;
        masked.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        simple.Bob = Breath;
        sliced.Bob = Breath;
        masked.Bob = Breath;

        var seen = new HashSet<float>();
        for (int frame = 0; frame < 12; frame++)
        {
            if (frame == 5) simple.Node.Position += new Vector3(0.5f, 0.25f, 0);   // read again, swinging on
            if (frame == 8) cam.Node.Position += new Vector3(-0.4f, 0.6f, 0);      // every screen quad is stale
            host.Step();
            Check(simple);
            Check(sliced);
            Check(masked);
            seen.Add(host.Frame.Items.Single(i => i.Source == simple.Node).ScreenRect.Y);
        }
        Assert.True(seen.Count > 8, "the swing does not move");
        Assert.Equal(new Vector3(1.5f, -0.75f, 0), simple.Node.Position);

        // Without its swing a sprite is drawn where its node is.
        simple.Bob = null;
        host.Step();
        var rest = new List<SpriteQuad>();
        simple.WorldQuads(rest);
        var drawn = Assert.Single(host.Frame.QuadsOf(host.Frame.Items.Single(i => i.Source == simple.Node)));
        Assert.Equal(S(rest[0].P0), drawn.P0);
        Assert.Equal(S(rest[0].P2), drawn.P2);

        void Check(SpriteRenderer r)
        {
            var item = host.Frame.Items.Single(i => i.Source == r.Node);
            var quads = host.Frame.QuadsOf(item).ToList();
            var world = new List<SpriteQuad>();
            r.WorldQuads(world);
            Assert.Equal(world.Count, quads.Count);
            float at = Breath.At(Time.Seconds);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (int i = 0; i < world.Count; i++)
            {
                var w = world[i];
                var expected = new[] { w.P0, w.P1, w.P2, w.P3 }.Select(p => S(Breath.Place(p, at))).ToArray();
                var got = new[] { quads[i].P0, quads[i].P1, quads[i].P2, quads[i].P3 };
                for (int k = 0; k < 4; k++)
                {
                    Assert.Equal(expected[k].X, got[k].X, 3);
                    Assert.Equal(expected[k].Y, got[k].Y, 3);
                    min = Vector2.Min(min, got[k]); max = Vector2.Max(max, got[k]);
                }
                Assert.Equal(new[] { w.Uv0, w.Uv1, w.Uv2, w.Uv3 }, new[] { quads[i].Uv0, quads[i].Uv1, quads[i].Uv2, quads[i].Uv3 });
            }
            Assert.Equal(RectF.FromMinMax(min, max), item.ScreenRect);
        }

        Vector2 S(Vector2 w) { var p = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(p.X, p.Y); }
    }

    [Fact]
    public void A_sprite_is_culled_by_all_its_swing_reaches_and_hears_it_is_seen()
    {
        using var host = HeadlessHost.Start();
        var cam = MainCamera();
        var top = cam.WorldView.YMax;
        // At rest (and at the low end) wholly above the view; the high end brings it two units down into it.
        var r = new SceneNode("above") { Position = new Vector3(0, top + 1.5f, 0) }.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.White;
        host.Step();
        Assert.DoesNotContain(host.Frame.Items, i => i.Source == r.Node);
        Assert.False(r.IsVisible);

        r.Bob = new RendererBob(Matrix3x2.Identity, Matrix3x2.CreateTranslation(0, -2), 1f, 0);
        bool cameIn = false;
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            Assert.Contains(host.Frame.Items, i => i.Source == r.Node);
            Assert.True(r.IsVisible);
            var rect = host.Frame.Items.Single(i => i.Source == r.Node).ScreenRect;
            cameIn |= rect.Y < cam.PixelRect.YMax;
        }
        Assert.True(cameIn);
    }

    [Fact]
    public void A_turn_about_a_node_draws_its_pictures_as_turning_the_node_would_wherever_the_node_is_moved()
    {
        using var host = HeadlessHost.Start();
        var cam = MainCamera();
        // Two alike objects, scaled unevenly: the first is turned only in what is drawn, the twin's node is turned.
        (SceneNode, SpriteRenderer) Make(string name)
        {
            var root = new SceneNode(name) { Position = new Vector3(-1, 0.5f, 0) };
            var node = new SceneNode("Object", root) { LocalScale = new Vector3(1.5f, 1.2f, 1), LocalAngleZ = 10 };
            var picture = new SceneNode("Sprite", node) { LocalPosition = new Vector3(0.2f, 0.8f, 0) }.AddComponent<SpriteRenderer>();
            picture.Sprite = Sprites.White;
            return (node, picture);
        }
        var (node, picture) = Make("one");
        var (twin, twinPicture) = Make("twin");
        const float Degrees = 3, Period = 1.1f;
        picture.Bob = RendererBob.Turn(node, 0, Degrees, Period, 0.4f);
        var restRotation = node.LocalRotation;

        var angles = new HashSet<int>();
        for (int frame = 0; frame < 24; frame++)
        {
            if (frame == 8) node.Parent!.Position = twin.Parent!.Position = new Vector3(2, -1.5f, 0);    // carried elsewhere
            if (frame == 14) node.Parent!.LocalScale = twin.Parent!.LocalScale = new Vector3(0.7f, 0.7f, 1);
            host.Step();
            float at = picture.Bob!.Value.At(Time.Seconds);
            twin.LocalAngleZ = 10 + Degrees * at;
            angles.Add((int)(at * 100));
            var drawn = Assert.Single(host.Frame.QuadsOf(host.Frame.Items.Single(i => i.Source == picture.Node)));
            var world = new List<SpriteQuad>();
            twinPicture.WorldQuads(world);
            var q = world[0];
            var expected = new[] { q.P0, q.P1, q.P2, q.P3 }.Select(S).ToArray();
            var got = new[] { drawn.P0, drawn.P1, drawn.P2, drawn.P3 };
            // Between its ends the turn is drawn as a blend of them: within a tenth of a pixel of the turned node.
            for (int k = 0; k < 4; k++) Assert.True(Vector2.Distance(expected[k], got[k]) < 0.1f, $"frame {frame}, corner {k}: {got[k]} against {expected[k]}");
        }
        Assert.True(angles.Count > 4, "the turn does not move");
        Assert.Equal(restRotation, node.LocalRotation);

        // Taken from under the node (a picture handed to something else), it is drawn where its own node has it.
        picture.Node.SetParent(null, worldPositionStays: true);
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            var drawn = Assert.Single(host.Frame.QuadsOf(host.Frame.Items.Single(i => i.Source == picture.Node)));
            var world = new List<SpriteQuad>();
            picture.WorldQuads(world);
            Assert.True(Vector2.Distance(S(world[0].P1), drawn.P1) < 0.01f);
            Assert.True(Vector2.Distance(S(world[0].P3), drawn.P3) < 0.01f);
        }

        Vector2 S(Vector2 w) { var p = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(p.X, p.Y); }
    }
}
