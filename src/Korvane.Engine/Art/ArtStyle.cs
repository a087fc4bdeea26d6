// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>The four tones of one hue: light (highlights), base (fill), shade (bottom-right), outline (a darkened base, never black).</summary>
public readonly record struct ArtTone(SKColor Light, SKColor Base, SKColor Shade, SKColor Outline)
{
    public ArtTone WithAlpha(byte a) => new(Light.WithAlpha(a), Base.WithAlpha(a), Shade.WithAlpha(a), Outline.WithAlpha(a));
}

/// <summary>The house palette: twelve hues, each with light, base, shade and outline tones.</summary>
public static class ArtPalette
{
    public static readonly string[] HueNames = ["red", "orange", "amber", "yellow", "lime", "green", "teal", "cyan", "blue", "indigo", "purple", "pink"];
    private static readonly float[] Degrees = [356, 22, 38, 50, 82, 128, 166, 190, 210, 235, 272, 322];
    // Yellows and limes read darker than blues at the same value; a per-hue lift keeps them equally bright.
    private static readonly float[] Lift = [0.98f, 1f, 1f, 1f, 0.94f, 0.86f, 0.84f, 0.9f, 0.94f, 0.88f, 0.9f, 0.98f];

    public const int Count = 12;

    /// <summary>A hue index from a name ("blue"), a number ("8"), or the FNV-1a hash of any other text.</summary>
    public static int HueIndex(string? hue)
    {
        if (string.IsNullOrWhiteSpace(hue)) return 0;
        int i = Array.FindIndex(HueNames, n => string.Equals(n, hue, StringComparison.OrdinalIgnoreCase));
        if (i >= 0) return i;
        if (int.TryParse(hue, out var n2)) return ((n2 % Count) + Count) % Count;
        return (int)(ArtRandom.Fnv1a(hue) % Count);
    }

    /// <summary>Tones of a hue; <paramref name="saturation"/> and <paramref name="brightness"/> scale the base.</summary>
    public static ArtTone Tone(int hue, float saturation = 1f, float brightness = 1f)
    {
        hue = ((hue % Count) + Count) % Count;
        float h = Degrees[hue], v = Lift[hue] * brightness;
        float s = 0.68f * saturation;
        return new ArtTone(
            Hsv(h, s * 0.45f, MathF.Min(1, v * 1.08f + 0.06f)),
            Hsv(h, s, v * 0.92f),
            Hsv(h + 4, MathF.Min(1, s * 1.15f + 0.05f), v * 0.68f),
            Hsv(h + 8, MathF.Min(1, s * 1.1f + 0.2f), v * 0.36f));
    }

    public static ArtTone Tone(string? hue, float saturation = 1f, float brightness = 1f) => Tone(HueIndex(hue), saturation, brightness);

    public static readonly ArtTone Gold = new(Hsv(48, 0.25f, 1f), Hsv(44, 0.78f, 0.98f), Hsv(36, 0.9f, 0.75f), Hsv(30, 0.9f, 0.42f));
    public static readonly ArtTone Wood = new(Hsv(30, 0.35f, 0.82f), Hsv(26, 0.55f, 0.62f), Hsv(22, 0.62f, 0.45f), Hsv(18, 0.7f, 0.27f));
    public static readonly ArtTone Leaf = new(Hsv(105, 0.35f, 0.92f), Hsv(112, 0.62f, 0.72f), Hsv(122, 0.7f, 0.52f), Hsv(135, 0.75f, 0.3f));
    public static readonly ArtTone Stone = new(Hsv(215, 0.06f, 0.92f), Hsv(215, 0.1f, 0.72f), Hsv(220, 0.14f, 0.55f), Hsv(225, 0.25f, 0.32f));
    public static readonly ArtTone Cream = new(Hsv(40, 0.05f, 1f), Hsv(38, 0.14f, 0.98f), Hsv(32, 0.24f, 0.84f), Hsv(26, 0.45f, 0.45f));

    public static SKColor Hsv(float h, float s, float v, byte a = 255)
    {
        BuiltinShaders.HsvToRgb(h / 360f, Math.Clamp(s, 0, 1), Math.Clamp(v, 0, 1), out var r, out var g, out var b);
        return new SKColor((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255), a);
    }
}

/// <summary>Drawing helpers for the house style: outlined chunky shapes with light from the top-left.</summary>
public static class ArtPaint
{
    /// <summary>
    /// Fills a shape with its tone: a top-left to bottom-right gradient, a soft highlight at the top-left, an optional
    /// light rim just inside the edge, the outline, and an optional specular dot.
    /// </summary>
    public static void Body(SKCanvas c, SKPath path, ArtTone t, float outline, bool specular = true, bool rim = false, bool highlight = true)
    {
        var b = path.Bounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                [Mix(t.Base, t.Light, 0.25f), t.Base, t.Shade], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(path, fill);
        }
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        if (highlight)
        {
            using var hl = new SKPaint { IsAntialias = true, Color = t.Light.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, b.Width * 0.05f)) };
            c.DrawOval(new SKRect(b.Left + b.Width * 0.1f, b.Top + b.Height * 0.06f, b.Left + b.Width * 0.55f, b.Top + b.Height * 0.4f), hl);
        }
        // Bottom-right shade, as a crescent inside the edge.
        using (var shade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outline * 2.2f, Color = t.Shade.WithAlpha(140) })
        {
            c.Save();
            c.ClipRect(new SKRect(b.MidX - b.Width * 0.1f, b.MidY - b.Height * 0.1f, b.Right + 10, b.Bottom + 10));
            c.DrawPath(path, shade);
            c.Restore();
        }
        if (rim)
        {
            using var r = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outline * 2.6f, Color = t.Light.WithAlpha(170) };
            c.Save();
            c.ClipRect(new SKRect(b.Left - 10, b.Top - 10, b.MidX + b.Width * 0.15f, b.MidY + b.Height * 0.15f));
            c.DrawPath(path, r);
            c.Restore();
        }
        c.Restore();
        using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outline, Color = t.Outline, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round })
            c.DrawPath(path, stroke);
        if (specular)
        {
            float r = MathF.Max(outline * 0.7f, MathF.Min(b.Width, b.Height) * 0.06f);
            using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(235) };
            c.DrawCircle(b.Left + b.Width * 0.3f, b.Top + b.Height * 0.24f, r, dot);
        }
    }

    /// <summary>A plain outlined fill for small details (no gradient work).</summary>
    public static void Flat(SKCanvas c, SKPath path, SKColor fill, SKColor outline, float width)
    {
        using var f = new SKPaint { IsAntialias = true, Color = fill };
        c.DrawPath(path, f);
        if (width <= 0) return;
        using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = outline, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        c.DrawPath(path, s);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(x0, y0, x1, y1, s);
    }

    /// <summary>A soft contact shadow on the ground.</summary>
    public static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry, byte alpha = 60)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(30, 20, 40, alpha), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, ry * 0.45f)) };
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);
    }

    /// <summary>A four-pointed twinkle with a soft glow.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var glow = new SKPaint { IsAntialias = true, Color = color.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.3f) };
        c.DrawCircle(x, y, r * 0.45f, glow);
        using var path = Star(x, y, 4, r, r * 0.22f, -90);
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, p);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKPath Circle(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }
    public static SKPath Oval(float x, float y, float rx, float ry) { var p = new SKPath(); p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry)); return p; }
    public static SKPath RoundRect(float x, float y, float w, float h, float r) { var p = new SKPath(); p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r); return p; }

    /// <summary>A star (or, with equal radii, a polygon) of <paramref name="points"/> tips; angles in degrees, y down.</summary>
    public static SKPath Star(float cx, float cy, int points, float outer, float inner, float startDeg = -90, float roundness = 0)
    {
        var p = new SKPath();
        int n = Math.Max(2, points) * 2;
        for (int i = 0; i < n; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (startDeg + i * 360f / n) * MathF.PI / 180;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        if (roundness > 0)
        {
            using var effect = SKPathEffect.CreateCorner(roundness);
            using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
            var rounded = new SKPath();
            if (paint.GetFillPath(p, rounded)) { p.Dispose(); return rounded; }
            rounded.Dispose();
        }
        return p;
    }

    /// <summary>A regular polygon, optionally with rounded corners.</summary>
    public static SKPath Polygon(float cx, float cy, int sides, float r, float startDeg = -90, float roundness = 0)
    {
        var p = new SKPath();
        sides = Math.Max(3, sides);
        for (int i = 0; i < sides; i++)
        {
            float a = (startDeg + i * 360f / sides) * MathF.PI / 180;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        if (roundness <= 0) return p;
        using var effect = SKPathEffect.CreateCorner(roundness);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var rounded = new SKPath();
        if (paint.GetFillPath(p, rounded)) { p.Dispose(); return rounded; }
        rounded.Dispose();
        return p;
    }

    /// <summary>The union of several shapes (disposes the parts).</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath();
        foreach (var part in parts)
        {
            var next = acc.Op(part, SKPathOp.Union) ?? new SKPath(acc);
            acc.Dispose();
            acc = next;
            part.Dispose();
        }
        return acc;
    }

    public static SKPath Heart(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + r * 0.95f);
        p.CubicTo(cx - r * 1.25f, cy + r * 0.1f, cx - r * 1.05f, cy - r * 1.05f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 1.05f, cy - r * 1.05f, cx + r * 1.25f, cy + r * 0.1f, cx, cy + r * 0.95f);
        p.Close();
        return p;
    }
}
