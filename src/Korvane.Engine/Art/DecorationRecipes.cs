// SkiaSharp marks the mutable path calls obsolete in favour of a builder; they work and match the other recipes.
#pragma warning disable CS0618
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>Recipes for seasonal decorations: a glass snow globe on a wooden base, a six-armed snowflake and a winter hat.</summary>
internal static class DecorationRecipes
{
    /// <summary>
    /// The three drawing methods are private and reach callers only through the delegates
    /// registered here, so a new decoration needs both a method and an entry.
    /// </summary>
    internal static void Register()
    {
        ArtRecipes.Register(new ArtRecipe("snowGlobe", 1, 160, 192, SnowGlobe));
        ArtRecipes.Register(new ArtRecipe("snowflake", 1, 24, 24, Snowflake));
        ArtRecipes.Register(new ArtRecipe("winterHat", 1, 96, 96, WinterHat));
    }

    /// <summary>The glass fills the top (a circle of width × 0.9), the base the bottom quarter.</summary>
    private static void SnowGlobe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        // The centre sits at r + o, which puts the top of the glass at y = o and leaves room for
        // the rim. At 160 wide, r is 72 and the glass spans x from 8 to 152.
        float r = w * 0.45f, cx = w / 2, cy = r + o;
        var wood = ArtPalette.Wood;
        // The base goes down before the glass, which overlaps it slightly: at 160 × 192 the base
        // starts at y = 142 and the glass ends at 144 + o.
        using (var baseShape = ArtPaint.RoundRect(w * 0.14f, h * 0.74f, w * 0.72f, h * 0.22f, h * 0.05f))
            ArtPaint.Body(c, baseShape, wood, o, specular: false);
        using (var inside = new SKPaint { IsAntialias = true })
        {
            // The gradient centre is moved up and left so the light seems to come from there. The
            // far side of the glass lies about 1.46 r away, past the 1.3 r gradient, so Clamp
            // holds the last colour there. Partial alpha lets the base show through.
            inside.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.3f,
                [new SKColor(214, 236, 255, 200), new SKColor(120, 170, 225, 150), new SKColor(60, 100, 170, 170)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, inside);
        }
        // A snowy mound inside the glass.
        using (var mound = ArtPaint.Oval(cx, cy + r * 0.72f, r * 0.78f, r * 0.26f))
            ArtPaint.Flat(c, mound, new SKColor(250, 252, 255), new SKColor(180, 196, 224), o * 0.6f);
        // The stroke is centred on the circle, so half of its 1.2 × o falls outside the glass and
        // its top edge stays at y = 0.4 × o.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o * 1.2f, Color = new SKColor(70, 90, 140) })
            c.DrawCircle(cx, cy, r, rim);
        using (var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o * 1.6f, Color = SKColors.White.WithAlpha(190), StrokeCap = SKStrokeCap.Round })
        using (var arc = new SKPath())
        {
            // Angles run clockwise from the right because y points down, so 200° to 260° is the
            // upper left, the side the gradient lights.
            arc.AddArc(new SKRect(cx - r * 0.78f, cy - r * 0.78f, cx + r * 0.78f, cy + r * 0.78f), 200, 60);
            c.DrawPath(arc, shine);
        }
    }

    private static void Snowflake(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, cx = w / 2, cy = h / 2, r = MathF.Min(w, h) * 0.44f;
        // The floor of 1 keeps the arms visible at small sizes. At 24 × 24, r is 10.56 and the
        // width 1.9.
        float width = MathF.Max(1f, r * 0.18f);
        using var glow = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.25f) };
        c.DrawCircle(cx, cy, r * 0.6f, glow);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            float ex = cx + MathF.Cos(a) * r, ey = cy + MathF.Sin(a) * r;
            ArtPaint.Line(c, cx, cy, ex, ey, SKColors.White, width);
            // Side branches leave the arm at 55% of its length.
            float bx = cx + MathF.Cos(a) * r * 0.55f, by = cy + MathF.Sin(a) * r * 0.55f;
            // Each branch turns 0.6 radians, about 34°, off the arm and is 0.3 r long, so it
            // reaches about 0.8 r along the arm and ends short of the tip.
            foreach (float side in new[] { -0.6f, 0.6f })
                ArtPaint.Line(c, bx, by, bx + MathF.Cos(a + side) * r * 0.3f, by + MathF.Sin(a + side) * r * 0.3f, SKColors.White, width * 0.8f);
        }
    }

    /// <summary>A red cone bent over to the right, a white fur band and a white pompom.</summary>
    private static void WinterHat(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        var red = ArtPalette.Tone("red");
        using (var cone = new SKPath())
        {
            cone.MoveTo(w * 0.16f, h * 0.78f);
            // The first curve climbs the left side to the tip at (0.8 w, 0.22 h), the second comes
            // down the right side, and Close adds the flat bottom.
            cone.CubicTo(w * 0.22f, h * 0.3f, w * 0.5f, h * 0.12f, w * 0.8f, h * 0.22f);
            cone.CubicTo(w * 0.72f, h * 0.4f, w * 0.8f, h * 0.6f, w * 0.86f, h * 0.78f);
            cone.Close();
            ArtPaint.Body(c, cone, red, o, specular: false);
        }
        var fur = new ArtTone(SKColors.White, new SKColor(250, 250, 252), new SKColor(214, 218, 232), new SKColor(150, 156, 180));
        // The band spans 0.7 h to 0.9 h and must follow the cone, because it hides the cone's
        // bottom edge at 0.78 h.
        using (var band = ArtPaint.RoundRect(w * 0.08f, h * 0.7f, w * 0.84f, h * 0.2f, h * 0.1f))
            ArtPaint.Body(c, band, fur, o, specular: false);
        // The pompom is centred on the cone's tip; move one and the other must move too.
        using (var pom = ArtPaint.Circle(w * 0.8f, h * 0.22f, w * 0.11f))
            ArtPaint.Body(c, pom, fur, o, specular: false);
    }
}
