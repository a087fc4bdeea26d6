using SkiaSharp;

namespace Korvane.Engine.Tests.Art;

/// <summary>The reduction of a supersampled drawing to its nominal size.</summary>
public class ArtReduceTests
{
    [Theory]
    // Four premultiplied pixels of one 2×2 block → the nominal pixel, unpremultiplied.
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 10, 20, 30, 255, 30, 40, 50, 255, 10, 20, 30, 255, 30, 40, 50, 255 }, new byte[] { 20, 30, 40, 255 })]
    // A shape's edge: half the block covered in red keeps its red and halves its cover (no dark fringe).
    [InlineData(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 255, 0, 0, 255, 0, 0, 0, 0 }, new byte[] { 255, 0, 0, 128 })]
    // Colours weigh by their cover: an opaque blue beside a quarter-covered red is mostly blue.
    [InlineData(new byte[] { 0, 0, 255, 255, 64, 0, 0, 64, 0, 0, 0, 0, 0, 0, 0, 0 }, new byte[] { 51, 0, 204, 80 })]
    public void A_block_becomes_its_cover_weighted_mean(byte[] block, byte[] expected)
    {
        // The block as a 2×2 picture (rows of 8 bytes), reduced to one pixel.
        var rgba = new byte[4];
        ArtRecipes.Reduce(block, 8, 2, 1, 1, rgba);
        Assert.Equal(expected, rgba);
        // The byte-at-a-time form (big-endian machines) gives the same.
        var bytes = new byte[4];
        ArtRecipes.ReduceBytes(block, 8, 2, 1, 1, bytes);
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void A_recipe_drawing_matches_the_mip_level_skia_would_read_back()
    {
        const int w = 96, h = 64, ss = 2;
        var big = new SKImageInfo(w * ss, h * ss, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(big);
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(ss);
        using (var paint = new SKPaint { IsAntialias = true, Color = new SKColor(200, 80, 30, 220) })
            surface.Canvas.DrawCircle(40, 30, 23.3f, paint);
        using (var paint = new SKPaint { IsAntialias = true, Color = new SKColor(20, 160, 240, 140), StrokeWidth = 3.7f, Style = SKPaintStyle.Stroke })
            surface.Canvas.DrawLine(5, 60, 90, 4, paint);
        surface.Canvas.Flush();

        using var pixels = surface.PeekPixels();
        var ours = new byte[w * h * 4];
        ArtRecipes.Reduce(pixels.GetPixelSpan(), pixels.RowBytes, ss, w, h, ours);

        // Skia's own way there: the drawing sampled down with its mip levels, read back unpremultiplied.
        using var image = surface.Snapshot();
        using var reduced = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        reduced.Canvas.Clear(SKColors.Transparent);
        reduced.Canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), new SKPaint { IsAntialias = true });
        var theirs = new byte[w * h * 4];
        using (var snap = reduced.Snapshot())
        using (var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
        {
            Assert.True(snap.ReadPixels(bitmap.PeekPixels()));
            bitmap.Bytes.CopyTo(theirs, 0);
        }

        // Compared as they are drawn, premultiplied: under little cover, one step of rounding is many steps of colour.
        int worst = 0, covered = 0;
        for (int i = 0; i < ours.Length; i += 4)
        {
            if (ours[i + 3] > 0) covered++;
            worst = Math.Max(worst, Math.Abs(ours[i + 3] - theirs[i + 3]));
            for (int c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(ours[i + c] * ours[i + 3] / 255 - theirs[i + c] * theirs[i + 3] / 255));
        }
        Assert.True(covered > w * h / 4, $"only {covered} pixels drawn");
        Assert.True(worst <= 2, $"a premultiplied channel differs by {worst}");
    }
}
