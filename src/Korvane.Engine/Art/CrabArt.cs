// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>
/// The "crab" recipe: a little beach crab seen from the front, low and wide, nothing like the round walkers of the
/// creature recipe: a flat shell much wider than tall with a scalloped rim, two raised pincers, three thin jointed legs
/// a side, and two eyes on stalks over the shell. Parameters: <c>hue</c> (default red), <c>claws</c> (<c>up</c>, the
/// default, or <c>down</c>). The design box is 128 units centred on the origin, y down, feet on the ground line at +44.
/// </summary>
public static class CrabArt
{
    public const int Version = 1;

    internal static void Register() => ArtRecipes.Register(new ArtRecipe("crab", Version, 128, 128, Draw));

    private static void Draw(ArtContext x)
    {
        var p = x.Params;
        var tone = ArtPalette.Tone(p.Get("hue", "red"), 0.95f, 1f);
        var claw = ArtPalette.Tone(p.Get("hue", "red"), 1f, 0.92f);
        bool clawsUp = !string.Equals(p.Get("claws", "up"), "down", StringComparison.OrdinalIgnoreCase);
        var c = x.Canvas;
        float k = MathF.Min(x.Width, x.Height) / 128f;
        c.Save();
        c.Translate(x.Width / 2f, x.Height / 2f);
        c.Scale(k);
        const float o = 3f;
        ArtPaint.Shadow(c, 0, 46, 50, 8, 55);

        // Legs first: three a side, each bent at a knee, thin and darker than the shell.
        using var leg = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = tone.Shade };
        using var legLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = tone.Outline };
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 3; i++)
            {
                using var path = new SKPath();
                float hipX = side * (22 + i * 8), hipY = 22 + i * 3;
                float kneeX = side * (40 + i * 8), kneeY = 14 + i * 6;
                float footX = side * (44 + i * 9), footY = 42 + i * 1;
                path.MoveTo(hipX, hipY);
                path.LineTo(kneeX, kneeY);
                path.LineTo(footX, footY);
                c.DrawPath(path, legLine);
                c.DrawPath(path, leg);
            }

        // The arms and pincers, raised beside the shell (or resting low).
        for (int side = -1; side <= 1; side += 2)
        {
            float shoulderX = side * 30, shoulderY = 6;
            float clawX = side * 50, clawY = clawsUp ? -26 : 14;
            using (var arm = new SKPath())
            {
                arm.MoveTo(shoulderX, shoulderY);
                arm.QuadTo(side * 48, shoulderY + 2, clawX, clawY + 10);
                c.DrawPath(arm, legLine);
                c.DrawPath(arm, leg);
            }
            Pincer(c, clawX, clawY, side, claw, o);
        }

        // Eye stalks behind the shell's top edge, then the eyes.
        using (var stalkLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, Color = tone.Outline })
        using (var stalk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = tone.Base })
            for (int side = -1; side <= 1; side += 2)
            {
                c.DrawLine(side * 10, 0, side * 13, -22, stalkLine);
                c.DrawLine(side * 10, 0, side * 13, -22, stalk);
            }

        // The shell: low and wide, its upper rim in shallow scallops.
        using var shell = new SKPath();
        shell.MoveTo(-38, 12);
        for (int i = 0; i < 5; i++)
        {
            float x0 = -38 + i * 15.2f, x1 = x0 + 15.2f;
            shell.QuadTo((x0 + x1) / 2, -12 - (i is 1 or 3 ? 3 : i == 2 ? 5 : 0), x1, i == 4 ? 12 : -4 + MathF.Abs(2 - i) * 2);
        }
        shell.CubicTo(40, 28, 24, 36, 0, 36);
        shell.CubicTo(-24, 36, -40, 28, -38, 12);
        shell.Close();
        ArtPaint.Body(c, shell, tone, o, specular: true);

        // Speckles on the shell and a small smile under the eyes.
        c.Save();
        c.ClipPath(shell, SKClipOperation.Intersect, true);
        var speck = tone.Light.WithAlpha(170);
        foreach (var (sx, sy, r) in new[] { (-22f, 6f, 3.2f), (-12f, 0f, 2.4f), (16f, 4f, 3f), (26f, 12f, 2.2f), (-28f, 16f, 2f) })
        {
            using var dot = ArtPaint.Circle(sx, sy, r);
            ArtPaint.Flat(c, dot, speck, SKColors.Transparent, 0.1f);
        }
        c.Restore();
        using (var mouth = new SKPath())
        {
            mouth.MoveTo(-8, 20);
            mouth.QuadTo(0, 26, 8, 20);
            using var mp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o * 0.8f, Color = tone.Outline, StrokeCap = SKStrokeCap.Round };
            c.DrawPath(mouth, mp);
        }
        for (int side = -1; side <= 1; side += 2) Eye(c, side * 13, -26, 6.5f, tone, o);
        c.Restore();
    }

    /// <summary>A pincer: a plump palm with a fixed finger and a movable one, open in a V towards the top.</summary>
    private static void Pincer(SKCanvas c, float x, float y, int side, ArtTone t, float o)
    {
        using var palm = ArtPaint.Oval(x, y + 8, 11, 10);
        using var outer = new SKPath();
        outer.MoveTo(x - side * 2, y + 2);
        outer.QuadTo(x + side * 14, y - 6, x + side * 8, y - 22);
        outer.QuadTo(x + side * 2, y - 10, x - side * 2, y + 2);
        outer.Close();
        using var inner = new SKPath();
        inner.MoveTo(x - side * 6, y + 2);
        inner.QuadTo(x - side * 14, y - 8, x - side * 6, y - 18);
        inner.QuadTo(x - side * 2, y - 8, x + side * 1, y + 2);
        inner.Close();
        ArtPaint.Body(c, outer, t, o, specular: false);
        ArtPaint.Body(c, inner, t, o, specular: false);
        ArtPaint.Body(c, palm, t, o, specular: true);
    }

    private static void Eye(SKCanvas c, float x, float y, float r, ArtTone tone, float o)
    {
        using var white = ArtPaint.Circle(x, y, r);
        ArtPaint.Flat(c, white, SKColors.White, tone.Outline, o * 0.7f);
        using var pupil = ArtPaint.Circle(x, y + r * 0.15f, r * 0.55f);
        ArtPaint.Flat(c, pupil, new SKColor(30, 26, 40), new SKColor(30, 26, 40), 0.1f);
        using var glint = ArtPaint.Circle(x - r * 0.2f, y - r * 0.15f, r * 0.22f);
        ArtPaint.Flat(c, glint, SKColors.White, SKColors.White, 0.1f);
    }
}
