// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>
/// The "creature" recipe: a round little walker seen from the front (face, eyes, belly) or from the back (a plain back
/// with a tail), so that a walking creature can show the side that faces the camera. Parameters: <c>chain</c> (its hash
/// picks the hue and the body kind unless <c>body</c> names one), <c>tier</c> (1-based), <c>tiers</c> (default 5),
/// <c>view</c> (<c>front</c> or <c>back</c>), <c>hue</c>, <c>body</c> (<c>shell</c>, <c>cap</c>, <c>wing</c> or <c>horn</c>).
/// Higher tiers are bigger, more saturated and grow extra crest spikes; the top tier gets gold trim.
/// The design box is 128 units centred on the origin, y down, feet on the ground line at +52.
/// </summary>
public static class CreatureArt
{
    public static readonly string[] Bodies = ["shell", "cap", "wing", "horn"];

    public const int Version = 1;

    internal static void Register() => ArtRecipes.Register(new ArtRecipe("creature", Version, 128, 128, Draw));

    public static string BodyFor(string chain, string? body)
    {
        if (!string.IsNullOrWhiteSpace(body) && Bodies.Contains(body, StringComparer.OrdinalIgnoreCase)) return body.ToLowerInvariant();
        return Bodies[ArtRandom.Fnv1a(chain + "#body") % (uint)Bodies.Length];
    }

    private static void Draw(ArtContext x)
    {
        var p = x.Params;
        string chain = p.Get("chain", x.Name);
        int tiers = Math.Clamp(p.Int("tiers", 5), 1, 16);
        int tier = Math.Clamp(p.Int("tier", 1), 1, tiers);
        bool back = string.Equals(p.Get("view", "front"), "back", StringComparison.OrdinalIgnoreCase);
        string body = BodyFor(chain, p.Get("body", ""));
        int hue = p.Has("hue") ? ArtPalette.HueIndex(p.Get("hue")) : (int)(ArtRandom.Fnv1a(chain + "#hue") % ArtPalette.Count);
        float f = tiers <= 1 ? 1 : (tier - 1f) / (tiers - 1f);
        float size = 0.62f + 0.38f * f;
        var tone = ArtPalette.Tone(hue, 0.65f + 0.35f * f, 0.9f + 0.1f * f);
        var accent = ArtPalette.Tone(hue + 5, 0.7f + 0.3f * f, 0.95f);
        var c = x.Canvas;
        float k = MathF.Min(x.Width, x.Height) / 128f;
        c.Save();
        c.Translate(x.Width / 2f, x.Height / 2f);
        c.Scale(k);
        ArtPaint.Shadow(c, 0, 54, 38 * size, 7 * size, 55);
        c.Translate(0, 56 * (1 - size));
        c.Scale(size);
        float o = 3f / size;

        // Feet first, so the body overlaps them.
        using (var lf = ArtPaint.Oval(-17, 46, 11, 7)) ArtPaint.Body(c, lf, tone, o, false);
        using (var rf = ArtPaint.Oval(17, 46, 11, 7)) ArtPaint.Body(c, rf, tone, o, false);

        if (back) Tail(c, body, tone, o);

        // The crest (behind the body on the front view, on top of it from the back).
        int spikes = 1 + (int)MathF.Round(f * 3);
        using var crest = Crest(body, spikes);
        if (!back) ArtPaint.Body(c, crest, accent, o, false);

        using var trunk = new SKPath();
        trunk.MoveTo(0, -36);
        trunk.CubicTo(30, -36, 40, -6, 38, 18);
        trunk.CubicTo(36, 42, -36, 42, -38, 18);
        trunk.CubicTo(-40, -6, -30, -36, 0, -36);
        trunk.Close();
        ArtPaint.Body(c, trunk, tone, o, specular: !back, rim: tier >= (tiers + 1) / 2);
        if (back) ArtPaint.Body(c, crest, accent, o, false);

        if (back)
        {
            // A few darker patches down the back: the back view has no face at all.
            c.Save();
            c.ClipPath(trunk, SKClipOperation.Intersect, true);
            for (int i = 0; i < 2 + tier / 2; i++)
            {
                float y = -10 + i * 12;
                using var patch = ArtPaint.Oval(0, y, 16 - i * 2, 4);
                ArtPaint.Flat(c, patch, tone.Shade.WithAlpha(170), tone.Shade.WithAlpha(0), 0.1f);
            }
            c.Restore();
        }
        else
        {
            using (var belly = ArtPaint.Oval(0, 20, 22, 16))
                ArtPaint.Flat(c, belly, ArtPaint.Mix(ArtPalette.Cream.Base, tone.Light, 0.35f), tone.Outline.WithAlpha(90), o * 0.4f);
            Eye(c, -13, -10, 9 + 2 * f, tone, o);
            Eye(c, 13, -10, 9 + 2 * f, tone, o);
            using var mouth = new SKPath();
            mouth.MoveTo(-7, 6);
            mouth.QuadTo(0, 12, 7, 6);
            using var mp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o * 0.8f, Color = tone.Outline, StrokeCap = SKStrokeCap.Round };
            c.DrawPath(mouth, mp);
            using (var lc = ArtPaint.Oval(-24, 2, 5, 3)) ArtPaint.Flat(c, lc, new SKColor(255, 140, 150, 110), SKColors.Transparent, 0.1f);
            using (var rc = ArtPaint.Oval(24, 2, 5, 3)) ArtPaint.Flat(c, rc, new SKColor(255, 140, 150, 110), SKColors.Transparent, 0.1f);
        }

        if (tier == tiers && tiers > 1)
        {
            using var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o, Color = ArtPalette.Gold.Base, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(crest, gold);
        }
        c.Restore();
    }

    private static void Eye(SKCanvas c, float x, float y, float r, ArtTone tone, float o)
    {
        using var white = ArtPaint.Circle(x, y, r);
        ArtPaint.Flat(c, white, SKColors.White, tone.Outline, o * 0.7f);
        using var pupil = ArtPaint.Circle(x + r * 0.15f, y + r * 0.15f, r * 0.55f);
        ArtPaint.Flat(c, pupil, new SKColor(30, 26, 40), new SKColor(30, 26, 40), 0.1f);
        using var glint = ArtPaint.Circle(x - r * 0.1f, y - r * 0.2f, r * 0.2f);
        ArtPaint.Flat(c, glint, SKColors.White, SKColors.White, 0.1f);
    }

    private static SKPath Crest(string body, int spikes)
    {
        var path = new SKPath();
        switch (body)
        {
            case "cap":
                // A mushroom cap over the head.
                path.AddOval(new SKRect(-44, -58, 44, -22));
                break;
            case "wing":
                path.MoveTo(-30, -10); path.CubicTo(-70, -40, -62, 10, -36, 14); path.Close();
                path.MoveTo(30, -10); path.CubicTo(70, -40, 62, 10, 36, 14); path.Close();
                break;
            case "horn":
                path.MoveTo(-22, -30); path.LineTo(-34, -62); path.LineTo(-8, -34); path.Close();
                path.MoveTo(22, -30); path.LineTo(34, -62); path.LineTo(8, -34); path.Close();
                break;
            default:
                // A row of leafy spikes along the top.
                for (int i = 0; i < spikes; i++)
                {
                    float cx = spikes == 1 ? 0 : -18 + 36f * i / (spikes - 1);
                    path.MoveTo(cx - 9, -30); path.QuadTo(cx, -58, cx + 9, -30); path.Close();
                }
                break;
        }
        return path;
    }

    private static void Tail(SKCanvas c, string body, ArtTone tone, float o)
    {
        using var tail = new SKPath();
        if (body == "wing")
        {
            tail.MoveTo(-4, 30); tail.LineTo(0, 50); tail.LineTo(4, 30); tail.Close();
        }
        else
        {
            tail.MoveTo(-8, 28); tail.QuadTo(20, 44, 30, 30); tail.QuadTo(18, 36, 8, 24); tail.Close();
        }
        ArtPaint.Body(c, tail, tone, o, false);
    }
}
