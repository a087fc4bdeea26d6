using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Ui;

/// <summary>Object art cut to a square around what is drawn, for icons in slots.</summary>
public sealed class IconSpritesTests
{
    /// <summary>A sprite of a <paramref name="size"/> square canvas at (<paramref name="ox"/>, <paramref name="oy"/>) of a larger page, with one opaque block on it.</summary>
    private static Sprite Canvas(int size, int ox, int oy, (int X, int Y, int W, int H)? drawn)
    {
        int pw = ox + size + 8, ph = oy + size + 8;
        var px = new byte[pw * ph * 4];
        // The page around the sprite is opaque: a cut must never reach past the sprite's own rectangle.
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        for (int y = oy; y < oy + size; y++)
            for (int x = ox; x < ox + size; x++) px[(y * pw + x) * 4 + 3] = 0;
        if (drawn is { } d)
            for (int y = d.Y; y < d.Y + d.H; y++)
                for (int x = d.X; x < d.X + d.W; x++) px[((oy + y) * pw + ox + x) * 4 + 3] = 200;
        return new Sprite("Canvas", Texture2D.FromPixels("Page", pw, ph, px), new RectI(ox, oy, size, size));
    }

    [Theory]
    [InlineData(60, 70, 10, 20, 53, 68, 24)]      // a sprout low on its canvas: 20 high, 2 of air each side, centred on it
    [InlineData(0, 0, 10, 10, 0, 0, 14)]          // in a corner: the square stays on the canvas
    [InlineData(90, 90, 10, 10, 86, 86, 14)]      // in the far corner
    [InlineData(0, 0, 100, 100, 0, 0, 100)]       // drawn edge to edge: nothing to cut
    public void The_cut_is_the_square_around_the_drawing_with_a_little_air_inside_the_sprite(int x, int y, int w, int h, int left, int top, int side)
    {
        var cut = IconSprites.SquareAroundDrawn(Canvas(100, 16, 8, (x, y, w, h)));
        Assert.Equal(new RectI(16 + left, 8 + top, side, side), cut);
    }

    [Fact]
    public void An_empty_canvas_has_no_cut()
    {
        Assert.Null(IconSprites.SquareAroundDrawn(Canvas(40, 4, 4, null)));
    }
}
