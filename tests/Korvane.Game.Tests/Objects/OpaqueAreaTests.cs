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
}
