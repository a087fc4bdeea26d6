/*
 * Checks the quads that SpriteGeometry.Build makes for simple, sliced, tiled and filled sprites,
 * mostly through their total area, corner positions and UVs. Build adds its quads to a list the
 * test owns, so a test that builds twice clears the list in between. Filled radial shapes are
 * checked against RadialArea, which counts the swept area on a grid without using the geometry
 * code. The last test goes through a headless host instead, from a scene node with a
 * SpriteRenderer to the item in the rendered frame.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

public class SpriteGeometryTests
{
    // A 40×20 sprite at the top-left of a 100×100 texture, borders 10 px left/right, 5 px bottom/top.
    private static Sprite Sliceable()
    {
        var tex = Texture2D.Solid("t", Color.White, 100, 100);
        // In texture coordinates this rect spans u 0 to 0.4 and v 0 to 0.2, the numbers that the
        // UV checks below rely on.
        return new Sprite("s", tex, new RectI(0, 0, 40, 20)) { Border = new Vector4(10, 5, 10, 5) };
    }

    [Fact]
    public void Sliced_keeps_corners_at_pixel_size_and_stretches_the_middle()
    {
        var s = Sliceable();
        var quads = new List<SpriteQuad>();
        SpriteGeometry.Build(s, new RectF(0, 0, 200, 60), SpriteDrawMode.Sliced, 1f, quads);
        Assert.Equal(9, quads.Count);
        var bl = quads[0];
        Assert.Equal(new Vector2(0, 0), bl.P0);
        // P2 is the corner opposite P0. At scale 1 the bottom-left quad is as large as its
        // borders, 10 by 5.
        Assert.Equal(new Vector2(10, 5), bl.P2);
        // UVs: left border is 10/100 wide; the bottom row of the sprite is v = 0.2 (v grows downwards).
        Assert.Equal(new Vector2(0, 0.2f), bl.Uv0);
        Assert.Equal(0.1f, bl.Uv2.X, 5);
        // The bottom border is 5 of the sprite's 20 rows, so its upper edge lies at row 15 of 100,
        // v = 0.15.
        Assert.Equal(0.15f, bl.Uv2.Y, 5);
        Assert.Equal(200 * 60, SpriteGeometry.Area(quads), 2);

        // Smaller than the borders: they shrink in proportion, nothing overlaps.
        quads.Clear();
        SpriteGeometry.Build(s, new RectF(0, 0, 10, 60), SpriteDrawMode.Sliced, 1f, quads);
        Assert.Equal(10 * 60, SpriteGeometry.Area(quads), 2);
        // Left and right borders need 20 but only 10 is there, so each is halved to 5.
        Assert.Equal(5f, quads[0].P2.X, 4);
    }

    [Fact]
    public void Tiled_repeats_and_crops_the_last_tile()
    {
        var s = Sliceable();
        var quads = new List<SpriteQuad>();
        SpriteGeometry.Build(s, new RectF(0, 0, 100, 30), SpriteDrawMode.Tiled, 1f, quads);
        // Tiles are 40 by 20, so 100 by 30 needs 2.5 columns and 1.5 rows, rounded up to 3 and 2.
        Assert.Equal(3 * 2, quads.Count);
        var last = quads[^1];
        Assert.Equal(new Vector2(100, 30), last.P2);
        Assert.Equal(0.2f, last.Uv2.X, 5);          // half a tile wide: u runs 0 .. 0.2 of 0.4
        Assert.Equal(100 * 30, SpriteGeometry.Area(quads), 2);

        quads.Clear();
        // Uncapped, this would be 25,000 by 50,000 tiles. maxTiles has to keep the count near 100;
        // the check accepts up to 121, which is 11 by 11.
        SpriteGeometry.Build(s, new RectF(0, 0, 1e6f, 1e6f), SpriteDrawMode.Tiled, 1f, quads, maxTiles: 100);
        Assert.InRange(quads.Count, 1, 121);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.75f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f)]
    [InlineData(FillMethod.Radial90, 2, 0.2f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f)]
    [InlineData(FillMethod.Radial180, 3, 0.9f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 0.6f)]
    [InlineData(FillMethod.Radial360, 1, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0f)]
    public void Filled_covers_the_fraction_it_is_told(FillMethod method, int origin, float amount)
    {
        // A square, so every radial sweep covers area in proportion to its angle.
        var tex = Texture2D.Solid("t", Color.White, 64, 64);
        var s = new Sprite("s", tex);
        var quads = new List<SpriteQuad>();
        foreach (bool cw in new[] { true, false })
        {
            quads.Clear();
            // The rect starts at 10, not 0, so geometry that ignored the rect's position would
            // fail the bounds checks below.
            SpriteGeometry.Build(s, new RectF(10, 10, 100, 100), SpriteDrawMode.Filled, 1f, quads, new SpriteFill(method, amount, origin, cw));
            // A straight fill covers its fraction of the 10,000 units exactly. A radial one is
            // counted instead: Radial90 at 0.2 sweeps 18 degrees and covers about 1625 units, not
            // 2000. The tolerance of 40 is 0.4% of the square.
            float expected = method is FillMethod.Horizontal or FillMethod.Vertical ? 10000 * amount : RadialArea(method, origin, amount);
            Assert.InRange(SpriteGeometry.Area(quads), expected - 40, expected + 40);
            foreach (var q in quads)
                foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                {
                    Assert.InRange(p.X, 10 - 1e-3f, 110 + 1e-3f);
                    Assert.InRange(p.Y, 10 - 1e-3f, 110 + 1e-3f);
                }
        }
    }

    // Area of the sweep, counted on a fine grid. On a square every origin is a rotation of origin 0 and the
    // counter-clockwise sweep a mirror of the clockwise one, so origin 0 clockwise stands for all of them.
    private static float RadialArea(FillMethod m, int origin, float amount)
    {
        _ = origin;
        float deg = amount * (m == FillMethod.Radial90 ? 90 : m == FillMethod.Radial180 ? 180 : 360);
        // Pivot and starting angle of each sweep: a corner starting straight up, the middle of the
        // bottom edge starting left, or the centre starting straight down.
        var (px, py, start) = m switch { FillMethod.Radial90 => (0f, 0f, 90f), FillMethod.Radial180 => (50f, 0f, 180f), _ => (50f, 50f, 270f) };
        const int n = 500;
        int inside = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // Samples sit at cell centres, relative to the pivot. The pivots lie on cell
                // borders, so no sample hits one, where the angle would mean nothing.
                float x = (i + 0.5f) * 100f / n - px, y = (j + 0.5f) * 100f / n - py;
                float ang = MathF.Atan2(y, x) * 180 / MathF.PI;
                // Degrees travelled clockwise from the start, folded into 0 to 360. With start
                // 270, an angle of -100 gives 370, which becomes 10.
                float t = ((start - ang) % 360 + 360) % 360;
                if (t <= deg) inside++;
            }
        return inside * 10000f / (n * n);
    }

    [Fact]
    public void Flips_mirror_the_uvs_inside_the_sprite_rect()
    {
        var s = Sliceable();
        var quads = new List<SpriteQuad>();
        // At 0.1 units per pixel the 40 by 20 sprite fills 4 by 2. The flip swaps u 0 and 0.4
        // while the positions stay.
        SpriteGeometry.Build(s, new RectF(0, 0, 4, 2), SpriteDrawMode.Simple, 0.1f, quads, flipX: true);
        Assert.Equal(0.4f, quads[0].Uv0.X, 5);
        Assert.Equal(0f, quads[0].Uv2.X, 5);
        Assert.Equal(new Vector2(0, 0), quads[0].P0);
    }

    [Fact]
    public void Sprite_renderer_emits_nine_quads_when_sliced_with_its_size()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Width = 1000, Height = 1000 });
        var cam = new SceneNode("Cam") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        // Half the view height is 5 units, so 1000 pixels show 10 units, 100 pixels each.
        cam.OrthographicSize = 5;
        var r = new SceneNode("Panel").AddComponent<SpriteRenderer>();
        r.Sprite = Sliceable();
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(3, 1);
        host.Step();
        var item = host.Frame.Items.Single();
        Assert.Equal(9, item.QuadCount);
        // 3 by 1 units become 300 by 100 pixels centred on (500, 500), hence the corner at (350,
        // 450).
        Assert.Equal(new RectF(350, 450, 300, 100), item.ScreenRect);
        Assert.Equal(0, host.Frame.BatchBreaks);
    }
}
