using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The drawn part of a sprite: measured from its pixels, placed in the world with the renderer's flips.</summary>
public sealed class OpaqueAreaTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>A 10×10 sprite, one unit a side, drawn only in columns 2..4 and rows 1..3 from the top.</summary>
    private static Sprite Fixture()
    {
        var px = new byte[10 * 10 * 4];
        for (int y = 1; y <= 3; y++)
            for (int x = 2; x <= 4; x++) px[(y * 10 + x) * 4 + 3] = 255;
        px[(9 * 10 + 9) * 4 + 3] = 10;                      // a faint speck does not count as drawn
        return new Sprite("OpaqueFixture", Texture2D.FromPixels("OpaqueFixture", 10, 10, px), pixelsPerUnit: 10);
    }

    [Theory]
    [InlineData(false, false, 0.2f, 0.6f, 0.5f, 0.9f)]
    [InlineData(true, false, 0.5f, 0.6f, 0.8f, 0.9f)]
    [InlineData(false, true, 0.2f, 0.1f, 0.5f, 0.4f)]
    public void The_drawn_box_follows_the_pixels_and_the_flips(bool flipX, bool flipY, float x0, float y0, float x1, float y1)
    {
        var sprite = Fixture();
        Assert.Equal(new Vector4(0.2f, 0.6f, 0.5f, 0.9f), OpaqueArea.Of(sprite));
        var node = new SceneNode("Fixture") { Position = new Vector3(0.5f, 0.5f, 0) };
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.FlipX = flipX;
        r.FlipY = flipY;
        var b = OpaqueArea.DrawnBounds(r);
        Assert.Equal(x0, b.Min.X, 3);
        Assert.Equal(y0, b.Min.Y, 3);
        Assert.Equal(x1, b.Max.X, 3);
        Assert.Equal(y1, b.Max.Y, 3);
        // A sliced sprite is drawn to its size, margins and all: its whole box.
        r.DrawMode = SpriteDrawMode.Sliced;
        Assert.Equal(r.Bounds, OpaqueArea.DrawnBounds(r));
        SceneNode.Destroy(node);
    }

    [Theory]
    [InlineData(110f)]
    [InlineData(64f)]
    public void A_picture_drawn_small_on_its_canvas_fills_its_reward_box(float box)
    {
        var sprite = Fixture();                                   // drawn in a 3×3 corner of a 10×10 canvas
        var node = new SceneNode("Picture");
        var picture = node.AddComponent<UiSprite>();
        picture.Sprite = sprite;
        var centre = new Vector3(0, 30, 0);
        OpaqueArea.FitInBox(picture, centre, box);
        // The drawn part, in the row's units: as large as the box and centred on it, not a speck in a corner.
        var a = OpaqueArea.Of(sprite);
        var p = node.LocalPosition;
        float left = p.X + (a.X - 0.5f) * picture.Width, right = p.X + (a.Z - 0.5f) * picture.Width;
        float bottom = p.Y + (a.Y - 0.5f) * picture.Height, top = p.Y + (a.W - 0.5f) * picture.Height;
        Assert.InRange(right - left, box - 2, box + 2);
        Assert.InRange(top - bottom, box - 2, box + 2);
        Assert.InRange((left + right) / 2, centre.X - 2, centre.X + 2);
        Assert.InRange((bottom + top) / 2, centre.Y - 2, centre.Y + 2);
        SceneNode.Destroy(node);
    }

    /// <summary>A 20×20 flat chest: its body solid in columns 4..15 and rows 8..13, its soft shadow (alpha 60) under it, wider.</summary>
    private static Sprite Chest()
    {
        var px = new byte[20 * 20 * 4];
        for (int y = 8; y <= 13; y++)
            for (int x = 4; x <= 15; x++) px[(y * 20 + x) * 4 + 3] = 255;
        for (int y = 14; y <= 15; y++)
            for (int x = 0; x <= 19; x++) px[(y * 20 + x) * 4 + 3] = 60;
        return new Sprite("ChestFixture", Texture2D.FromPixels("ChestFixture", 20, 20, px), pixelsPerUnit: 20);
    }

    [Fact]
    public void A_picture_is_fitted_across_by_its_art_not_the_soft_shadow_painted_wider_under_it()
    {
        var picture = new SceneNode("Chest").AddComponent<UiSprite>();
        picture.Sprite = Chest();
        OpaqueArea.FitInBox(picture, Vector3.Zero, 100);
        // The body (12 columns of 20) fills the box's width; the shadow keeps its room below it in the height.
        Assert.InRange(picture.Width * 12 / 20f, 98, 102);
        Assert.True(picture.Height * 8 / 20f <= 100.5f);
        SceneNode.Destroy(picture.Node);
    }

    [Theory]
    [InlineData(20, 20)]        // 10 pixels on 10 screen pixels: as fitted
    [InlineData(30, 25)]        // 1.5 times: held at 1.25
    [InlineData(400, 200)]      // 20 times: held at half its box, never a speck
    public void A_fitted_bitmap_is_magnified_at_most_a_quarter_and_keeps_half_its_box(int box, int width)
    {
        var root = UiRoot.Create("Fit", 1440);                   // half a pixel a unit at 720 lines
        var picture = new SceneNode("Picture", root.Node).AddComponent<UiSprite>();
        var px = new byte[10 * 10 * 4];
        for (int k = 3; k < px.Length; k += 4) px[k] = 255;
        picture.Sprite = new Sprite("FullFixture", Texture2D.FromPixels("FullFixture", 10, 10, px), pixelsPerUnit: 10);
        OpaqueArea.FitInBox(picture, Vector3.Zero, box);
        Assert.Equal(width, picture.Width);
        SceneNode.Destroy(root.Node);
    }
}
