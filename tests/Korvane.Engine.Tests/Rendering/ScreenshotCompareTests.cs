using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>
/// What a screenshot drew over a page: a dimming or tinting backdrop alone draws nothing, a window over the page (with
/// or without a backdrop) is counted by its own pixels, and a clear colour is told apart from a picture.
/// </summary>
public sealed class ScreenshotCompareTests
{
    private const int W = 200, H = 100, Tolerance = 24;

    /// <summary>A page with buttons and text of many colours: a gradient with stripes.</summary>
    private static ArtImage Page()
    {
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                px[i] = (byte)(40 + x);
                px[i + 1] = (byte)(60 + y * 2 % 150);
                px[i + 2] = (byte)((x / 10 % 2 == 0) ? 220 : 90);
                px[i + 3] = 255;
            }
        return new ArtImage("page", W, H, px, Vector4.Zero, "test");
    }

    /// <summary>The page under a backdrop of the colour and alpha, with a cream window over the given share of its columns.</summary>
    private static ArtImage Over(ArtImage page, (byte R, byte G, byte B, float A) backdrop, int windowColumns)
    {
        var px = (byte[])page.Rgba.Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                if (x < windowColumns) { px[i] = 250; px[i + 1] = 240; px[i + 2] = 215; continue; }
                px[i] = (byte)(px[i] * (1 - backdrop.A) + backdrop.R * backdrop.A);
                px[i + 1] = (byte)(px[i + 1] * (1 - backdrop.A) + backdrop.G * backdrop.A);
                px[i + 2] = (byte)(px[i + 2] * (1 - backdrop.A) + backdrop.B * backdrop.A);
            }
        return new ArtImage("shot", W, H, px, Vector4.Zero, "test");
    }

    [Theory]
    [InlineData(0, 0, 0, 0f, 0, 0.0)]          // nothing changed
    [InlineData(0, 0, 0, 0.48f, 0, 0.0)]       // the usual dark backdrop alone
    [InlineData(39, 40, 65, 0.4f, 0, 0.0)]     // the light, tinted backdrop alone
    [InlineData(0, 0, 0, 0.48f, 80, 0.4)]      // a window over two fifths, the rest dimmed
    [InlineData(0, 0, 0, 0f, 30, 0.15)]        // a small card with no backdrop
    public void Only_what_was_drawn_over_the_page_counts_never_its_dimming(byte r, byte g, byte b, float alpha, int windowColumns, double drawn)
    {
        var page = Page();
        double share = ScreenshotCompare.DrawnShare(page, Over(page, (r, g, b, alpha), windowColumns), Tolerance);
        Assert.InRange(share, drawn - 0.02, drawn + 0.02);
    }

    [Fact]
    public void A_clear_colour_is_flat_and_a_page_is_not()
    {
        var clear = new byte[W * H * 4];
        for (int i = 0; i < clear.Length; i += 4) { clear[i] = 63; clear[i + 1] = 143; clear[i + 2] = 184; clear[i + 3] = 255; }
        Assert.True(ScreenshotCompare.Flat(new ArtImage("clear", W, H, clear, Vector4.Zero, "test")));
        Assert.False(ScreenshotCompare.Flat(Page()));
        // A shot of another size (a resized window) counts as wholly drawn rather than compared pixel by pixel.
        Assert.Equal(1, ScreenshotCompare.DrawnShare(Page(), new ArtImage("small", 10, 10, new byte[400], Vector4.Zero, "test"), Tolerance));
    }
}
