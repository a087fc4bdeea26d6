/*
 * Checks the draw list that a headless frame produces, and the way a sprite atlas packs, pads and
 * sizes its pages. The rendering tests start a host, build a camera and sprites, call Step and
 * then read the items, clips, batches and passes from the host's frame. Nodes are never handed to
 * the host, so it is started before they are made. The atlas tests mostly skip the frame and
 * compare slot rectangles and pixels worked out by hand.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// The tag is what lets Camera.Main find this camera. Size is half the view's height in world
    /// units, and standing at z -10 makes a larger z mean farther away.
    /// </summary>
    private static Camera MainCamera(float size = 5)
    {
        var n = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        var c = n.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    private static SpriteRenderer Quad(string name, Vector3 pos, Sprite? sprite = null)
    {
        var n = new SceneNode(name) { Position = pos };
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Sprites.White;
        return r;
    }

    [Fact]
    public void Sorting_layer_then_order_then_queue_then_depth_then_creation()
    {
        using var host = HeadlessHost.Start();
        // A layer's rank is its place in this list, not its number: Back carries 1 and Default 0,
        // yet Back is drawn first.
        SortingLayers.Define(("Back", 1), ("Default", 0), ("Front", 2));
        MainCamera();
        var q2000 = new Material("Geometry") { RenderQueue = 2000 };
        var q4000 = new Material("Overlay") { RenderQueue = 4000 };
        // name, layer, order, material, z
        var table = new (string Name, string Layer, int Order, Material? Mat, float Z)[]
        {
            ("front0", "Front", 0, null, 0),
            ("def5", "Default", 5, null, 0),
            ("back9", "Back", 9, null, 0),
            ("def0_q4000", "Default", 0, q4000, 0),
            ("def0_q2000", "Default", 0, q2000, 0),
            ("def0_near", "Default", 0, null, -2),
            ("def0_far", "Default", 0, null, 3),
            ("def0_first", "Default", 0, null, 0),
            ("def0_second", "Default", 0, null, 0),
            ("defNeg", "Default", -3, null, 0),
            ("unknownLayer", "NoSuchLayer", 1, null, 0),
        };
        // Rows are created from top to bottom, so the table's order is also the creation order
        // that settles ties.
        foreach (var row in table)
        {
            var r = Quad(row.Name, new Vector3(0, 0, row.Z));
            r.SortingLayerName = row.Layer;
            r.SortingOrder = row.Order;
            r.SharedMaterial = row.Mat;
        }
        host.Step();
        var drawn = host.Frame.Items.Select(i => i.Source!.Name).ToArray();
        // The layer outweighs the rest, so back9 leads in spite of its order 9. A null material
        // sorts between queues 2000 and 4000, and within it z 3 comes before 0 and -2. The unknown
        // layer falls in with Default, where its order 1 puts it between the zeros and def5.
        Assert.Equal(new[]
        {
            "back9", "defNeg", "def0_q2000", "def0_far", "def0_first", "def0_second", "def0_near", "def0_q4000",
            "unknownLayer", "def5", "front0",
        }, drawn);
    }

    [Fact]
    public void Off_screen_sprites_are_culled_and_edges_still_draw()
    {
        using var host = HeadlessHost.Start();
        MainCamera(5);   // 1280×720: the view is x ±8.89, y ±5
        Quad("inside", new Vector3(0, 0, 0));
        Quad("touchingRight", new Vector3(9.3f, 0, 0));   // half a unit wide: its left edge is at 8.8
        Quad("farRight", new Vector3(12, 0, 0));
        // Its top edge is at -5.5, half a unit under the view's lower edge.
        Quad("below", new Vector3(0, -6, 0));
        var hidden = Quad("otherLayer", new Vector3(1, 1, 0));
        hidden.Node.Layer = 5;
        // Clears bit 5 alone. The sprite at (1, 1) is well inside the view, so only the mask can
        // remove it.
        Camera.Main!.CullingMask = ~(1 << 5);
        host.Step();
        var drawn = host.Frame.Items.Select(i => i.Source!.Name).Order().ToArray();
        Assert.Equal(new[] { "inside", "touchingRight" }, drawn);
    }

    [Fact]
    public void Sprites_on_one_atlas_page_form_one_batch()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        var atlas = new SpriteAtlas("Test", 256);
        var px = Enumerable.Repeat((byte)255, 16 * 16 * 4).ToArray();
        var a = atlas.Add("a", 16, 16, px);
        var b = atlas.Add("b", 16, 16, px);
        // The two small sprites already take at least 16 rows, and 16 + 250 is more than 256, so
        // this one needs a second page.
        var big = atlas.Add("big", 250, 250, Enumerable.Repeat((byte)128, 250 * 250 * 4).ToArray());
        Assert.Same(a.Texture, b.Texture);
        Assert.NotSame(a.Texture, big.Texture);
        // Neighbours alternate between two sprites of one page, showing that a batch depends on
        // the texture and not on the sprite. Orders -1 and 1 leave 0 free for the sprite added
        // later.
        for (int i = 0; i < 6; i++) Quad("s" + i, new Vector3(i * 0.5f - 2, 0, 0), i % 2 == 0 ? a : b).SortingOrder = i < 3 ? -1 : 1;
        host.Step();
        Assert.Equal(6, host.Frame.QuadCount);
        Assert.Equal(0, host.Frame.BatchBreaks);

        // A sprite from another page in the middle of the order breaks the batch twice.
        var mid = Quad("other", new Vector3(0, 1, 0), big);
        mid.SortingOrder = 0;
        host.Step();
        // Three quads of the first page, one of the other and three of the first again give two
        // changes of texture.
        Assert.Equal(2, host.Frame.BatchBreaks);
    }

    /// <summary>Every padding pixel repeats the nearest edge pixel of the image (corners the corner pixel).</summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(5, 3, 1)]
    [InlineData(3, 7, 3)]
    [InlineData(4, 4, 0)]
    public void Extruded_padding_repeats_the_nearest_edge_pixel(int w, int h, int pad)
    {
        // The largest case has 84 bytes, and a step of 37 repeats only after 256, so no two bytes
        // are equal and a pixel taken from the wrong place cannot match.
        var rgba = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 37 + 11)).ToArray();
        var slot = SpriteAtlas.Extrude(w, h, rgba, pad);
        int sw = w + 2 * pad, sh = h + 2 * pad;
        Assert.Equal(sw * sh * 4, slot.Length);
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                // Clamping maps a padding pixel to the closest image pixel. For w 5 and pad 1 the
                // slot is 7 wide: x 0 gives -1, clamped to 0, and x 6 gives 5, clamped to 4. With
                // pad 0 the slot equals the image.
                int sx = Math.Clamp(x - pad, 0, w - 1), sy = Math.Clamp(y - pad, 0, h - 1);
                Assert.True(slot.AsSpan((y * sw + x) * 4, 4).SequenceEqual(rgba.AsSpan((sy * w + sx) * 4, 4)), $"pixel {x},{y}");
            }
    }

    [Fact]
    public void Atlas_pads_with_extruded_edges_and_uploads_new_regions()
    {
        using var host = HeadlessHost.Start();
        var atlas = new SpriteAtlas("Test", 64, padding: 2);
        var red = new byte[4 * 4 * 4];
        // Sets red and alpha and leaves green and blue at zero, which makes every pixel opaque
        // red.
        for (int i = 0; i < red.Length; i += 4) { red[i] = 255; red[i + 3] = 255; }
        var s1 = atlas.Add("red", 4, 4, red);
        var page = s1.Texture;
        Assert.Equal(new RectI(2, 2, 4, 4), s1.Rect);
        // The padding ring repeats the edge: the page's corner pixel is red too.
        Assert.Equal(255, page.Pixels[0]);
        Assert.Equal(255, page.Pixels[3]);

        _ = new DrawBuilder(new DrawList(), host.Engine).HandleOf(page);   // upload the page
        Assert.True(page.IsUploaded);
        var s2 = atlas.Add("red2", 4, 4, red);
        Assert.Same(page, s2.Texture);
        Assert.Equal(1, page.Uploads);
        // The first slot is 4 + 2 * 2 = 8 wide, so the second image starts at 8 + 2 = 10.
        Assert.Equal(new RectI(10, 2, 4, 4), s2.Rect);

        // Shelves: a row that is full continues on a new shelf below the tallest item.
        var wide = atlas.Add("wide", 50, 4, new byte[50 * 4 * 4]);
        // This slot is 54 wide and 16 columns are taken, which makes 70 on a page of 64. The new
        // shelf starts at row 8, plus 2 of padding.
        Assert.Equal(new RectI(2, 10, 50, 4), wide.Rect);
    }

    [Fact]
    public void A_page_sized_for_a_batch_holds_what_the_open_pages_leave_over_and_only_the_next_page_is_sized()
    {
        using var host = HeadlessHost.Start();
        var atlas = new SpriteAtlas("Test", 256, padding: 2);
        var first = atlas.Add("first", 252, 200, new byte[252 * 200 * 4]);   // leaves 52 rows of the first page
        // Two fit beside nothing on the first page (too tall), so a page of their rows in steps of 64 is made for them.
        atlas.SizeNextPageFor([(100, 60), (100, 60), (20, 20)]);
        // A slot is 104 by 64 with padding, too tall for the 52 rows left over. Two side by side
        // take 208 columns, so a single shelf of 64 rows holds both.
        var a = atlas.Add("a", 100, 60, new byte[100 * 60 * 4]);
        var b = atlas.Add("b", 100, 60, new byte[100 * 60 * 4]);
        var c = atlas.Add("c", 20, 20, new byte[20 * 20 * 4]);
        Assert.Same(first.Texture, c.Texture);   // the small one still went where there was room
        Assert.Same(a.Texture, b.Texture);
        Assert.NotSame(first.Texture, a.Texture);
        Assert.Equal((256, 64), (a.Texture.Width, a.Texture.Height));
        // The vertical coordinates divide by the sized page's own height of 64, not by the atlas
        // size of 256.
        Assert.Equal(new RectF(2f / 256, 2f / 64, 100f / 256, 60f / 64), a.Uv);
        // What does not fit the sized page opens a whole one; a batch over a page sizes nothing.
        var d = atlas.Add("d", 100, 100, new byte[100 * 100 * 4]);
        // A slot of 104 rows fits neither the 64 row page nor what is left of the first. The size
        // request was used up by the page before, so this one is whole.
        Assert.Equal((256, 256), (d.Texture.Width, d.Texture.Height));
        atlas.SizeNextPageFor([(250, 250), (250, 250)]);
        var e = atlas.Add("e", 250, 250, new byte[250 * 250 * 4]);
        Assert.Equal(256, e.Texture.Height);
    }

    [Fact]
    public void Masked_renderers_get_the_mask_as_clip_and_unmasked_ones_do_not()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Width = 1000, Height = 1000 });
        MainCamera(5);   // 100 px per unit, origin at (500, 500)
        var parent = new SceneNode("Panel");
        var maskNode = new SceneNode("Mask", parent) { LocalPosition = new Vector3(1, 0, 0) };
        var mask = maskNode.AddComponent<SpriteMask>();
        mask.Size = new Vector2(2, 1);
        var inside = new SceneNode("Inside", parent).AddComponent<SpriteRenderer>();
        inside.Sprite = Sprites.White;
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var nested = new SceneNode("Deep", inside.Node).AddComponent<SpriteRenderer>();
        nested.Sprite = Sprites.White;
        nested.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var free = new SceneNode("Free", parent).AddComponent<SpriteRenderer>();
        free.Sprite = Sprites.White;
        host.Step();
        // The mask is centred on (1, 0) and measures 2 by 1, so it spans x 0 to 2 and y -0.5 to
        // 0.5. At 100 pixels per unit from (500, 500) that is 500 to 700 across and 450 to 550
        // down.
        var expected = new RectF(500, 450, 200, 100);
        Assert.Equal(expected, host.Frame.For(inside.Node).Single().Clip);
        Assert.Equal(expected, host.Frame.For(nested.Node).Single().Clip);   // found one level up
        Assert.Null(host.Frame.For(free.Node).Single().Clip);
        // The clip also limits picking.
        Assert.Equal("Free", host.Frame.TopmostAt(new Vector2(460, 500))!.Value.Source!.Name);

        mask.Enabled = false;
        host.Step();
        // With the mask switched off the renderer is still drawn, only without a clip.
        Assert.Null(host.Frame.For(inside.Node).Single().Clip);
    }

    [Fact]
    public void A_camera_with_a_render_texture_draws_its_own_pass_first()
    {
        using var host = HeadlessHost.Start();
        MainCamera();
        var rt = RenderTexture.Create(256, 128);
        var offNode = new SceneNode("Offscreen") { Position = new Vector3(0, 0, -10) };
        var off = offNode.AddComponent<Camera>();
        off.Depth = 5;
        off.TargetTexture = rt;
        Quad("thing", Vector3.Zero);
        host.Step();
        var passes = host.Frame.Passes;
        Assert.Equal(2, passes.Count);
        Assert.Same(rt, passes[0].Target);
        // The pass takes its size from the texture, not from the host's window.
        Assert.Equal(new RectF(0, 0, 256, 128), passes[0].Viewport);
        Assert.Null(passes[1].Target);
        Assert.Equal(128, off.PixelHeight);

        rt.Release();
        host.Step();
        // The camera still exists, but a released target no longer gets a pass.
        Assert.Single(host.Frame.Passes);
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTexture.Create(0, 10));
    }
}
