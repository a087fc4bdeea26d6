/*
 * Compares what the pipeline draws from data kept between frames with values worked out afresh
 * from the renderers, the camera or a plain sort. A typical test steps once so that there is
 * something to keep, changes positions, orders, sprites or the camera, steps again and reads the
 * host's frame. Stale data then shows up as wrong corners, a wrong order or leftover items. The
 * corner and culling tests compare exactly, while the tests of sprite centres allow a thousandth
 * of a pixel.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>What the render pipeline keeps of a sprite between frames matches what the sprite itself gives.</summary>
public class KeptSpriteTests
{
    /// <summary>
    /// Standing off the origin makes a forgotten camera offset visible in the screen positions.
    /// </summary>
    private static void MainCamera()
    {
        var n = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0.3f, -0.2f, -10) };
        n.AddComponent<Camera>().OrthographicSize = 5;
    }

    [Fact]
    public void A_moved_simple_sprite_draws_its_corners_where_the_camera_puts_them()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        // The pivot is far from the centre, so flipping, turning or scaling about the wrong point
        // moves the corners.
        var sprite = new Sprite("half", Sprites.White.Texture, pixelsPerUnit: 8) { Pivot = new Vector2(0.2f, 0.9f) };
        // position, rotation (degrees), scale, flip x, flip y
        var table = new (Vector3 Pos, float Turn, Vector3 Scale, bool FlipX, bool FlipY)[]
        {
            (new(1, 2, 0), 0, Vector3.One, false, false),
            (new(-3.25f, 0.5f, 1), 37, new(2, 0.5f, 1), true, false),
            (new(0, -1, -2), -90, new(-1, 1, 1), false, true),
            (new(2.5f, 2.5f, 0), 180, new(1.5f, 1.5f, 1), true, true),
        };
        var renderers = new List<SpriteRenderer>();
        foreach (var row in table)
        {
            var r = new SceneNode("s" + renderers.Count).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.FlipX = row.FlipX;
            r.FlipY = row.FlipY;
            renderers.Add(r);
        }
        host.Step();   // kept once where they were made, then moved
        for (int i = 0; i < table.Length; i++)
        {
            var n = renderers[i].Node;
            n.Position = table[i].Pos;
            // The table holds degrees and the quaternion wants radians: 37 becomes about 0.646.
            n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, table[i].Turn * MathF.PI / 180);
            n.LocalScale = table[i].Scale;
        }
        host.Step();
        Check();
        host.Step();   // nothing moved: drawn from what was kept
        Check();
        Camera.Main!.Node.Position += new Vector3(0.75f, -0.5f, 0);
        host.Step();   // the camera moved: every kept screen quad is stale
        Check();
        // Changes only the zoom: no node moves, so the kept quads must also depend on the camera's
        // size.
        Camera.Main!.OrthographicSize = 4;
        host.Step();
        Check();

        // Takes the renderer's own world quad through the camera and expects the drawn corners to
        // be equal to the last bit, with no tolerance. The pipeline's shortcut must therefore
        // round exactly as this longer way does. Texture coordinates are compared corner by
        // corner, which catches a lost flip.
        void Check()
        {
        var cam = Camera.Main!;
        for (int i = 0; i < table.Length; i++)
        {
            var r = renderers[i];
            var item = host.Frame.Items.Single(it => it.Source == r.Node);
            var quad = Assert.Single(host.Frame.QuadsOf(item));
            var expected = new List<SpriteQuad>();
            r.WorldQuads(expected);
            var q = Assert.Single(expected);
            // Drops the depth, since drawn corners are two-dimensional.
            Vector2 S(Vector2 w) { var p = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(p.X, p.Y); }
            Assert.Equal(new[] { S(q.P0), S(q.P1), S(q.P2), S(q.P3) }, new[] { quad.P0, quad.P1, quad.P2, quad.P3 });
            Assert.Equal(new[] { q.Uv0, q.Uv1, q.Uv2, q.Uv3 }, new[] { quad.Uv0, quad.Uv1, quad.Uv2, quad.Uv3 });
        }
        }
    }

    [Fact]
    public void A_turned_sprite_at_the_view_edge_is_culled_as_its_bounds_say()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        var view = Camera.Main!.WorldView;
        // Several turns and sizes, each at steps of a float around the place where the bounds' right edge meets the
        // view's left edge.
        var renderers = new List<SpriteRenderer>();
        foreach (var (angle, scale) in new[] { (0.3f, 1f), (0.7f, 1.3f), (1.1f, 0.37f), (2.9f, 3.1f), (-0.45f, 0.91f) })
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            var probe = new SceneNode("probe") { Rotation = turn, LocalScale = new Vector3(scale, scale, 1) }.AddComponent<SpriteRenderer>();
            probe.Sprite = Sprites.White;
            // How far the bounds stretch to the right of the node for this turn and size. The
            // view's left edge minus this is the position where the sprite just touches the view.
            float reach = probe.Bounds.Max.X - probe.Node.Position.X;
            // Removed at once, so that the probe is not in the frame under test.
            SceneNode.DestroyImmediate(probe.Node);
            float x = view.X - reach;
            for (int k = 0; k < 12; k++) x = MathF.BitDecrement(x);
            // Starts 12 float steps left of the touching position and ends 11 steps right of it,
            // so a culling test that rounds differently from Bounds gives itself away. The y only
            // spreads the sprites from 0 to 2.3, well inside the view.
            for (int k = 0; k < 24; k++, x = MathF.BitIncrement(x))
            {
                var r = new SceneNode("s" + renderers.Count) { Position = new Vector3(x, 0.1f * k, 0), Rotation = turn, LocalScale = new Vector3(scale, scale, 1) }
                    .AddComponent<SpriteRenderer>();
                r.Sprite = Sprites.White;
                renderers.Add(r);
            }
        }
        host.Step();

        var drawn = host.Frame.Items.Select(i => i.Source!).ToHashSet();
        // Touching counts as visible, hence the >= rather than >.
        var expected = renderers.Select(r => r.Bounds.Max.X >= view.X).ToArray();
        Assert.Equal(expected, renderers.Select(r => drawn.Contains(r.Node)).ToArray());
        // Both outcomes must occur among the samples; otherwise the comparison would not have
        // crossed the edge.
        Assert.Contains(true, expected);
        Assert.Contains(false, expected);
    }

    [Fact]
    public void A_frame_with_fewer_sprites_lists_only_its_own()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        var nodes = new List<SceneNode>();
        for (int i = 0; i < 6; i++)
        {
            var r = new SceneNode("s" + i) { Position = new Vector3(i * 0.5f - 1, 0, 0) }.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.White;
            nodes.Add(r.Node);
        }
        host.Step(2);   // both draw lists filled with six
        for (int i = 0; i < 4; i++) SceneNode.Destroy(nodes[i]);
        // Two steps again, so that each list has been refilled after having held six.
        host.Step(2);

        foreach (var frame in new[] { host.Frame })
        {
            Assert.Equal(new[] { "s4", "s5" }, frame.Items.Select(i => i.Source!.Name).Order().ToArray());
            Assert.Equal(2, frame.Quads.Count);
            // With two items left, a quad pointing at index 2 or higher would be a leftover of the
            // fuller frame.
            Assert.All(frame.Quads, q => Assert.InRange(q.Item, 0, 1));
            Assert.Equal(2, frame.Items.Count());
        }
    }

    [Fact]
    public void Draw_order_follows_orders_that_change_from_frame_to_frame()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        // The fixed seed repeats the same scene on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var r = new SceneNode("s" + i) { Position = new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 6 - 3, rng.Next(3)) }.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.White;
            // Twenty orders and three depths give 60 combinations for 300 sprites, so many tie and
            // creation order has to decide.
            r.SortingOrder = rng.Next(20);
            renderers.Add(r);
        }
        host.Step();
        // A few orders nudged, many nudged, then all of them turned round: each frame sorts as a fresh sort would.
        foreach (int changed in new[] { 0, 3, 40, 300 })
        {
            for (int c = 0; c < changed; c++)
            {
                // When all 300 change, each is taken exactly once. Smaller rounds pick at random
                // and may hit the same sprite twice.
                var r = changed == 300 ? renderers[c] : renderers[rng.Next(renderers.Count)];
                // Subtracting from 40 reverses the order, so that 3 becomes 37 and 15 becomes 25.
                // A nudge is -2 to 2, as the upper bound of Next is exclusive.
                r.SortingOrder = changed == 300 ? 40 - r.SortingOrder : r.SortingOrder + rng.Next(-2, 3);
            }
            host.Step();
            // This sort is the reference: lower orders first, then the farthest from the camera,
            // then the earliest created.
            var expected = renderers.OrderBy(r => r.SortingOrder).ThenByDescending(r => r.Node.Position.Z - Camera.Main!.Node.Position.Z)
                .ThenBy(r => r.sequence).Select(r => r.Node.Name);
            Assert.Equal(expected, host.Frame.Items.Select(i => i.Source!.Name));
        }
    }

    [Fact]
    public void Moves_on_a_node_not_yet_redrawn_all_reach_its_children()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        var root = new SceneNode("root");
        var child = new SceneNode("child", root) { LocalPosition = new Vector3(0.5f, 0, 0) };
        var grandchild = new SceneNode("grandchild", child) { LocalPosition = new Vector3(0, 0.5f, 0) };
        var sprites = new[] { child, grandchild }.Select(n => { var r = n.AddComponent<SpriteRenderer>(); r.Sprite = Sprites.White; return r; }).ToArray();
        host.Step();
        int version = grandchild.TransformVersion;

        // Moved three times with nothing read in between, then once more after the child's bounds were read.
        root.Position = new Vector3(1, 0, 0);
        root.LocalScale = new Vector3(2, 2, 1);
        root.Position = new Vector3(-1, 1, 0);
        host.Step();
        Assert.NotEqual(version, grandchild.TransformVersion);
        // The root ends at (-1, 1) with scale 2, which doubles both offsets of 0.5. The child is
        // thus at (0, 1) and the grandchild one unit above it.
        Assert.Equal(new Vector3(0, 2, 0), grandchild.Position);
        // Reading the bounds brings the child's transform up to date, so the moves that follow
        // have to mark it as changed once more.
        _ = sprites[0].Bounds;
        root.Position = new Vector3(2, -1, 0);
        root.Position = new Vector3(1.5f, -1, 0);
        host.Step();

        var cam = Camera.Main!;
        foreach (var r in sprites)
        {
            var item = host.Frame.Items.Single(i => i.Source == r.Node);
            var centre = cam.WorldToScreenPoint(r.Bounds.Center);
            Assert.Equal(new Vector2(centre.X, centre.Y), item.ScreenRect.Center, new ToleranceComparer(1e-3f));
        }
        // The same doubled offsets from the last root position: 1.5 + 1 and -1 + 1.
        Assert.Equal(new Vector3(2.5f, 0, 0), grandchild.Position);
    }

    [Fact]
    public void A_change_in_the_same_frame_as_a_move_is_drawn_with_it()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        // It shares the white texture but has its own name and scale, so a swap changes the size
        // drawn without changing the texture.
        var other = new Sprite("other", Sprites.White.Texture, pixelsPerUnit: 2);
        // Each change made before and after the move, in separate frames.
        var changes = new (string Name, Action<SpriteRenderer> Change, Func<DrawItem, DrawQuad, bool> Shows)[]
        {
            ("color", r => r.Color = new Color(1, 0, 0, 1), (i, _) => i.Tint == new Color(1, 0, 0, 1)),
            ("sprite", r => r.Sprite = other, (i, _) => i.SpriteName == "other"),
            ("flip", r => r.FlipX = true, (_, q) => q.Uv0.X > q.Uv3.X),
            ("order", r => r.SortingOrder = 9, (i, _) => i.SortingOrder == 9),
        };
        // A move may take a shorter path than a full rebuild, so a change must survive whether it
        // is made before the move or after it.
        foreach (bool changeFirst in new[] { true, false })
            foreach (var (name, change, shows) in changes)
            {
                var r = new SceneNode(name) { Position = new Vector3(-2, 0, 0) }.AddComponent<SpriteRenderer>();
                r.Sprite = Sprites.White;
                // Lets the unchanged sprite be drawn and kept before anything is altered.
                host.Step(2);
                if (changeFirst) change(r);
                r.Node.Position = new Vector3(1, 1, 0);
                if (!changeFirst) change(r);
                host.Step();
                var item = host.Frame.Items.Single(i => i.Source == r.Node);
                var quad = host.Frame.QuadsOf(item).Single();
                Assert.True(shows(item, quad), $"{name} ({(changeFirst ? "before" : "after")} the move)");
                var centre = Camera.Main!.WorldToScreenPoint(r.Bounds.Center);
                Assert.Equal(new Vector2(centre.X, centre.Y), item.ScreenRect.Center, new ToleranceComparer(1e-3f));
                // Taken away at once, so the next case begins without this sprite.
                SceneNode.DestroyImmediate(r.Node);
            }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within a tolerance can be equal without sharing bits, and equal values must share
        /// a hash, which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
