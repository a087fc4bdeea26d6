/*
 * Replays a frame's passes in list order onto an SKCanvas, either the caller's own or a raster
 * surface that SavePng creates and encodes as PNG. Paint walks the item range of a pass, sets the
 * clip and hands the quads to DrawQuad, which draws them as triangle pairs. Both share a
 * dictionary of Skia images that DrawQuad fills as textures turn up and Paint disposes at its end,
 * so a later call reads the pixels afresh.
 */
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>
/// Paints a draw list on the CPU with Skia: textured, tinted quads, pass clears and clip rectangles, no shaders. For
/// headless pictures of a scene (tests, tools); the window backend is the real renderer.
/// </summary>
public static class DrawListPainter
{
    public static void SavePng(DrawList frame, int width, int height, string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Skia could not create a raster surface.");
        Paint(frame, surface.Canvas, height);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Taking the full path first makes a bare file name resolve to the current directory
        // instead of an empty one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    /// <summary>Paints into a canvas whose height is <paramref name="height"/> (screen y is flipped to Skia's y-down).</summary>
    public static void Paint(DrawList frame, SKCanvas canvas, int height)
    {
        var images = new Dictionary<Texture2D, SKImage>();
        try
        {
            foreach (var pass in frame.Passes)
            {
                if (pass.Target is not null) continue;   // offscreen passes have no picture here
                var vp = pass.Viewport;
                // YMax gives the top edge: with height 600, a viewport from y 100 to 400 becomes
                // top 200, bottom 500.
                var vpRect = new SKRect(vp.X, height - vp.YMax, vp.XMax, height - vp.Y);
                if (pass.Clear == CameraClear.Color)
                {
                    var bg = pass.Background.ToColor32();
                    // Alpha is forced to 255, so the clear covers earlier passes within the
                    // viewport instead of blending with them.
                    using var p = new SKPaint { Color = new SKColor(bg.R, bg.G, bg.B, 255) };
                    canvas.DrawRect(vpRect, p);
                }
                for (int i = pass.FirstItem; i < pass.FirstItem + pass.ItemCount; i++)
                {
                    var item = frame.Items[i];
                    // ClipRect can only narrow the clip, so without Save and Restore one item's
                    // clip would also cut the items after it.
                    canvas.Save();
                    canvas.ClipRect(vpRect);
                    if (item.Clip is { } c) canvas.ClipRect(new SKRect(c.X, height - c.YMax, c.XMax, height - c.Y));
                    foreach (var q in frame.QuadsOf(item)) DrawQuad(canvas, frame, q, height, images);
                    canvas.Restore();
                }
            }
        }
        finally { foreach (var img in images.Values) img.Dispose(); }
    }

    private static void DrawQuad(SKCanvas canvas, DrawList frame, DrawQuad q, int height, Dictionary<Texture2D, SKImage> images)
    {
        var tex = frame.TextureOf(q.Texture);
        if (tex is null) return;
        if (!images.TryGetValue(tex, out var img))
        {
            var info = new SKImageInfo(tex.Width, tex.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var data = SKData.CreateCopy(tex.Pixels);
            img = SKImage.FromPixels(info, data, info.RowBytes)!;
            images[tex] = img;
        }
        SKPoint P(System.Numerics.Vector2 v) => new(v.X, height - v.Y);
        // Image shaders sample in pixels, so u 0.5 on a 64-wide texture becomes 32; v 0 is the
        // first row of Pixels.
        SKPoint T(System.Numerics.Vector2 uv) => new(uv.X * tex.Width, uv.Y * tex.Height);
        SKColor C(Color32 c) => new(c.R, c.G, c.B, c.A);
        // Two triangles share the diagonal P0–P2; the three arrays must keep the same corner
        // order.
        SKPoint[] pos = [P(q.P0), P(q.P1), P(q.P2), P(q.P0), P(q.P2), P(q.P3)];
        SKPoint[] uvs = [T(q.Uv0), T(q.Uv1), T(q.Uv2), T(q.Uv0), T(q.Uv2), T(q.Uv3)];
        SKColor[] cols = [C(q.C0), C(q.C1), C(q.C2), C(q.C0), C(q.C2), C(q.C3)];
        var sampling = tex.Filter == Platform.TextureFilter.Point ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear);
        using var shader = img.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, sampling);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        using var verts = SKVertices.CreateCopy(SKVertexMode.Triangles, pos, uvs, cols);
        // Modulate multiplies texel by vertex colour: white changes nothing, alpha 128 roughly
        // halves opacity.
        canvas.DrawVertices(verts, SKBlendMode.Modulate, paint);
    }
}
