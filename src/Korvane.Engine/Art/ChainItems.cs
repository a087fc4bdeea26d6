// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>
/// The "chainItem" recipe: one motif per family, grown over the tiers of a merge chain. Parameters: <c>chain</c> (name;
/// its hash picks the hue and, unless it names a family, the motif), <c>tier</c> (1-based), <c>tiers</c> (default 8),
/// <c>motif</c>, <c>hue</c>, <c>badge</c> (draw the tier number). Tiers grow from 60 % to 100 % of the footprint, gain an
/// element each, rise in saturation and brightness, get a rim from the middle tier and gold trim with a sparkle at the top.
/// </summary>
public static class ChainItems
{
    public static readonly string[] Families = ["flower", "bush", "tree", "crystal", "mushroom", "stone", "egg", "chest", "orb", "building", "fruit", "shell"];

    public const int Version = 2;

    /// <summary>The first tier's share of the footprint; the top tier fills it.</summary>
    public const float MinSize = 0.5f;

    /// <summary>What a motif knows while drawing, in a 128-unit design box centred on the origin (y down, ground at +52).</summary>
    public sealed class Motif
    {
        public required SKCanvas C;
        public int Tier, Tiers;
        public float F;
        public ArtTone Tone;
        public float O;
        public bool Rim;
        public required ArtRandom Rng;
        public int Hue;

        /// <summary>An element count that rises from a at the first tier to b at the top one.</summary>
        public int E(int a, int b) => a + (int)MathF.Round((b - a) * F);
        public void Body(SKPath p, ArtTone t, bool specular = true) => ArtPaint.Body(C, p, t, O, specular, Rim);
        public void Body(SKPath p) => ArtPaint.Body(C, p, Tone, O, true, Rim);
        public void Flat(SKPath p, SKColor fill) => ArtPaint.Flat(C, p, fill, Tone.Outline, O * 0.7f);
        /// <summary>Leaf green leaning towards the chain's hue, so bushes and trees read as plants in any chain.</summary>
        public ArtTone Foliage(float lean = 0.35f) => new(
            ArtPaint.Mix(ArtPalette.Leaf.Light, Tone.Light, lean), ArtPaint.Mix(ArtPalette.Leaf.Base, Tone.Base, lean),
            ArtPaint.Mix(ArtPalette.Leaf.Shade, Tone.Shade, lean), ArtPaint.Mix(ArtPalette.Leaf.Outline, Tone.Outline, lean));
        public ArtTone Other(int shift, float sat = 1) => ArtPalette.Tone(Hue + shift, (0.6f + 0.4f * F) * sat, 0.88f + 0.12f * F);
    }

    internal static void Register() => ArtRecipes.Register(new ArtRecipe("chainItem", Version, 128, 128, Draw));

    public static string MotifFor(string chain, string? motif)
    {
        if (!string.IsNullOrWhiteSpace(motif) && Families.Contains(motif, StringComparer.OrdinalIgnoreCase)) return motif.ToLowerInvariant();
        var lower = chain.ToLowerInvariant();
        foreach (var f in Families) if (lower == f || lower.StartsWith(f, StringComparison.Ordinal) || lower.EndsWith(f, StringComparison.Ordinal)) return f;
        return Families[ArtRandom.Fnv1a(chain) % (uint)Families.Length];
    }

    private static void Draw(ArtContext x)
    {
        var p = x.Params;
        string chain = p.Get("chain", x.Name);
        int tiers = Math.Clamp(p.Int("tiers", 8), 1, 64);
        int tier = Math.Clamp(p.Int("tier", 1), 1, tiers);
        string motif = MotifFor(chain, p.Get("motif", ""));
        int hue = p.Has("hue") ? ArtPalette.HueIndex(p.Get("hue")) : (int)(ArtRandom.Fnv1a(chain + "#hue") % ArtPalette.Count);
        float f = tiers <= 1 ? 1 : (tier - 1f) / (tiers - 1f);
        // Each tier is the same clear step bigger than the one before (half the footprint at the first, all of it at
        // the top), so neighbours in a chain differ in size at a glance, however many tiers it has.
        float size = MinSize * MathF.Pow(1f / MinSize, f);
        var c = x.Canvas;
        float k = MathF.Min(x.Width, x.Height) / 128f;
        c.Save();
        c.Translate(x.Width / 2f, x.Height / 2f);
        c.Scale(k);
        // Shadow stays on the footprint's ground line; the motif shrinks towards it.
        ArtPaint.Shadow(c, 0, 54, 40 * size, 7 * size, 55);
        c.Translate(0, 56 * (1 - size));
        c.Scale(size);
        var m = new Motif
        {
            C = c, Tier = tier, Tiers = tiers, F = f, Hue = hue, Rng = x.Random,
            Tone = ArtPalette.Tone(hue, 0.6f + 0.4f * f, 0.88f + 0.12f * f),
            O = 3f / size, Rim = tiers > 1 && tier >= (tiers + 1) / 2,
        };
        using var main = motif switch
        {
            "flower" => Flower(m), "bush" => Bush(m), "tree" => Tree(m), "crystal" => Crystal(m), "mushroom" => Mushroom(m),
            "stone" => Stone(m), "egg" => Egg(m), "chest" => Chest(m), "orb" => Orb(m), "building" => Building(m),
            "fruit" => Fruit(m), _ => Shell(m),
        };
        if (tier == tiers && tiers > 1)
        {
            using var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O * 0.8f, Color = ArtPalette.Gold.Base, StrokeJoin = SKStrokeJoin.Round };
            c.Save();
            c.ClipPath(main, SKClipOperation.Intersect, true);
            using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O * 2.4f, Color = ArtPalette.Gold.Base, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(main, inner);
            c.Restore();
            using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O, Color = ArtPalette.Gold.Outline, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(main, outline);
        }
        c.Restore();
        if (tier == tiers && tiers > 1)
        {
            ArtPaint.Sparkle(c, x.Width * 0.8f, x.Height * 0.2f, x.Width * 0.13f, new SKColor(255, 250, 220));
            ArtPaint.Sparkle(c, x.Width * 0.18f, x.Height * 0.34f, x.Width * 0.07f, new SKColor(255, 250, 220));
        }
        if (p.Bool("badge"))
        {
            float r = x.Width * 0.12f, bx = x.Width - r - 2, by = x.Height - r - 2;
            using var disc = ArtPaint.Circle(bx, by, r);
            ArtPaint.Flat(c, disc, m.Tone.Outline, SKColors.White, x.Outline * 0.6f);
            using var font = new SKFont(ArtFonts.Bold, r * 1.3f);
            using var tp = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawText(tier.ToString(System.Globalization.CultureInfo.InvariantCulture), bx, by + r * 0.45f, SKTextAlign.Center, font, tp);
        }
    }

    private static SKPath Flower(Motif m)
    {
        var c = m.C;
        int petals = m.E(3, 8);
        float hy = -10;
        // Stem and leaves.
        ArtPaint.Line(c, 0, hy, 0, 52, ArtPalette.Leaf.Outline, 9 + m.O * 2);
        ArtPaint.Line(c, 0, hy, 0, 52, ArtPalette.Leaf.Base, 9);
        int leaves = Math.Min(3, (m.Tier + 1) / 2);
        for (int i = 0; i < leaves; i++)
        {
            float side = i % 2 == 0 ? -1 : 1, y = 44 - i * 12;
            using var leaf = ArtPaint.Oval(0, 0, 16, 7);
            leaf.Transform(SKMatrix.CreateRotationDegrees(side * -30).PostConcat(SKMatrix.CreateTranslation(side * 16, y)));
            m.Body(leaf, ArtPalette.Leaf, false);
        }
        float len = 24, width = Math.Clamp(40f / petals + 6, 9, 17);
        var parts = new SKPath[petals];
        for (int i = 0; i < petals; i++)
        {
            var petal = ArtPaint.Oval(0, -len * 0.9f, width, len);
            petal.Transform(SKMatrix.CreateRotationDegrees(i * 360f / petals).PostConcat(SKMatrix.CreateTranslation(0, hy)));
            parts[i] = petal;
        }
        var head = ArtPaint.Union(parts);
        m.Body(head);
        if (m.Tier >= 5)
        {
            var inner = new SKPath[petals];
            for (int i = 0; i < petals; i++)
            {
                var petal = ArtPaint.Oval(0, -13, width * 0.6f, 13);
                petal.Transform(SKMatrix.CreateRotationDegrees((i + 0.5f) * 360f / petals).PostConcat(SKMatrix.CreateTranslation(0, hy)));
                inner[i] = petal;
            }
            using var ring = ArtPaint.Union(inner);
            m.Body(ring, new ArtTone(m.Tone.Light, ArtPaint.Mix(m.Tone.Base, m.Tone.Light, 0.5f), m.Tone.Base, m.Tone.Outline), false);
        }
        using var disc = ArtPaint.Circle(0, hy, 11 + m.Tier * 0.5f);
        m.Body(disc, ArtPalette.Tone("amber"), true);
        for (int i = 0; i < m.Tier - 2; i++)
        {
            float a = i * 2.4f, r = 2.5f + 1.1f * MathF.Sqrt(i) * 2.2f;
            using var seed = ArtPaint.Circle(MathF.Cos(a) * r * 0.8f, hy + MathF.Sin(a) * r * 0.8f, 1.6f);
            m.Flat(seed, ArtPalette.Tone("orange").Shade);
        }
        return head;
    }

    private static SKPath Bush(Motif m)
    {
        int lobes = m.E(3, 8);
        var parts = new List<SKPath> { ArtPaint.Oval(0, 30, 46, 22) };
        for (int i = 0; i < lobes; i++)
        {
            float t = lobes == 1 ? 0.5f : i / (lobes - 1f);
            float a = (200 + 140 * t) * MathF.PI / 180;
            float r = 24 - lobes * 0.9f;
            parts.Add(ArtPaint.Circle(MathF.Cos(a) * 30, 14 + MathF.Sin(a) * 30, r));
        }
        if (lobes >= 6) parts.Add(ArtPaint.Circle(0, -22, 16));
        var bush = ArtPaint.Union(parts.ToArray());
        m.Body(bush, m.Foliage());
        var berry = m.Tone;
        for (int i = 0; i < m.Tier + 1; i++)
        {
            float bx = m.Rng.Range(-30f, 30f), by = m.Rng.Range(-6f, 36f);
            using var b = ArtPaint.Circle(bx, by, 6.5f);
            ArtPaint.Body(m.C, b, berry, m.O * 0.7f, true);
        }
        return bush;
    }

    private static SKPath Tree(Motif m)
    {
        var c = m.C;
        float tw = 12 + m.Tier;
        using (var trunk = ArtPaint.RoundRect(-tw / 2, 0, tw, 54, 4))
            ArtPaint.Body(c, trunk, ArtPalette.Wood, m.O, false);
        int blobs = m.E(2, 7);
        var parts = new List<SKPath> { ArtPaint.Circle(0, -16, 28) };
        for (int i = 0; i < blobs; i++)
        {
            float a = (180 + 180f * (i + 0.5f) / blobs) * MathF.PI / 180;
            parts.Add(ArtPaint.Circle(MathF.Cos(a) * 30, -8 + MathF.Sin(a) * 26, 19 - blobs * 0.6f));
        }
        parts.Add(ArtPaint.Oval(0, 4, 38, 14));
        var canopy = ArtPaint.Union(parts.ToArray());
        m.Body(canopy, m.Foliage(0.45f));
        var fruit = m.Other(5, 1.3f);
        for (int i = 0; i < m.Tier - 2; i++)
        {
            float a = i * 2.2f + 0.6f, r = 12 + (i % 3) * 8;
            using var f = ArtPaint.Circle(MathF.Cos(a) * r, -10 + MathF.Sin(a) * r * 0.8f, 5);
            ArtPaint.Body(c, f, fruit, m.O * 0.7f, true);
        }
        return canopy;
    }

    private static SKPath Crystal(Motif m)
    {
        var c = m.C;
        int shards = m.E(1, 5);
        if (m.Tier >= 3)
        {
            using var rock = ArtPaint.Oval(0, 44, 40, 12);
            ArtPaint.Body(c, rock, ArtPalette.Stone, m.O, false);
        }
        float[] angles = [0, -24, 24, -44, 44];
        float[] lengths = [92, 64, 60, 44, 42];
        var all = new List<SKPath>();
        for (int i = shards - 1; i >= 0; i--)
        {
            float len = lengths[i] * (shards == 1 ? 0.9f : 1), w = i == 0 ? (shards == 1 ? 22 : 17) : 12;
            var p = new SKPath();
            p.MoveTo(0, 0); p.LineTo(-w, -len * 0.2f); p.LineTo(-w * 0.85f, -len * 0.8f); p.LineTo(0, -len);
            p.LineTo(w * 0.85f, -len * 0.8f); p.LineTo(w, -len * 0.2f); p.Close();
            p.Transform(SKMatrix.CreateRotationDegrees(angles[i]).PostConcat(SKMatrix.CreateTranslation(angles[i] * 0.3f, 46)));
            m.Body(p, i == 0 ? m.Tone : m.Other(i % 2 == 0 ? 1 : -1), true);
            // Facets: a ridge down the middle.
            using var ridge = new SKPath();
            ridge.MoveTo(0, -len); ridge.LineTo(0, -len * 0.2f);
            ridge.Transform(SKMatrix.CreateRotationDegrees(angles[i]).PostConcat(SKMatrix.CreateTranslation(angles[i] * 0.3f, 46)));
            using var rp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O * 0.7f, Color = SKColors.White.WithAlpha(120) };
            c.DrawPath(ridge, rp);
            all.Add(p);
        }
        var main = all[^1];
        foreach (var p in all.Take(all.Count - 1)) p.Dispose();
        return main;
    }

    private static SKPath Mushroom(Motif m)
    {
        var c = m.C;
        int count = m.E(1, 3);
        SKPath Single(float x, float y, float s, ArtTone cap, int spots)
        {
            using (var stem = ArtPaint.RoundRect(x - 11 * s, y - 8 * s, 22 * s, 40 * s, 8 * s))
                ArtPaint.Body(c, stem, ArtPalette.Cream, m.O, false);
            var capPath = new SKPath();
            capPath.AddArc(new SKRect(x - 40 * s, y - 44 * s, x + 40 * s, y + 20 * s), 180, 180);
            capPath.QuadTo(x, y + 4 * s, x - 40 * s, y - 12 * s);
            capPath.Close();
            ArtPaint.Body(c, capPath, cap, m.O, true, m.Rim);
            for (int i = 0; i < spots; i++)
            {
                float a = (200 + 140f * (i + 0.5f) / spots) * MathF.PI / 180, r = 24 * s * (i % 2 == 0 ? 0.95f : 0.55f);
                using var spot = ArtPaint.Circle(x + MathF.Cos(a) * r, y - 12 * s + MathF.Sin(a) * r * 0.9f, 5 * s);
                ArtPaint.Flat(c, spot, new SKColor(255, 252, 240), cap.Outline, 0);
            }
            return capPath;
        }
        if (count >= 3) Single(34, 30, 0.5f, m.Other(2), 2).Dispose();
        if (count >= 2) Single(-32, 26, 0.62f, m.Other(-2), 3).Dispose();
        return Single(0, 16, 1f, m.Tone, m.Tier + 1);
    }

    private static SKPath Stone(Motif m)
    {
        var c = m.C;
        // A stone more every other tier from the second on, so the first two already differ in outline.
        int stones = Math.Min(4, 1 + m.Tier / 2);
        var tone = ArtPalette.Tone(m.Hue, 0.35f + 0.3f * m.F, 0.85f + 0.1f * m.F);
        SKPath? top = null;
        float y = 38, prevH = 0;
        for (int i = 0; i < stones; i++)
        {
            float w = 40 - i * 7, h = stones == 1 ? 32 : 22 - i * 3;
            if (i > 0) y -= (prevH + h) * 0.8f;
            var s = ArtPaint.Polygon(0, 0, 7 + (i + m.Tier) % 3, 1, -90 + i * 17, 0.3f);
            s.Transform(SKMatrix.CreateScale(w, h).PostConcat(SKMatrix.CreateTranslation((i % 2 == 0 ? -3 : 3), y)));
            m.Body(s, tone, i == stones - 1);
            prevH = h;
            top?.Dispose();
            top = s;
        }
        y -= prevH;
        // Cracks and moss for the later tiers.
        if (m.Tier >= 2) ArtPaint.Line(c, -14, 36, -4, 44, tone.Outline.WithAlpha(160), m.O * 0.6f);
        if (m.Tier >= 4)
        {
            using var moss = ArtPaint.Oval(-22, 30, 12, 6);
            ArtPaint.Body(c, moss, ArtPalette.Leaf, m.O * 0.7f, false);
        }
        if (m.Tier >= 6)
        {
            using var rune = ArtPaint.Star(0, 40, 4, 7, 3, -90);
            ArtPaint.Flat(c, rune, m.Tone.Light, m.Tone.Outline, m.O * 0.5f);
        }
        return top!;
    }

    private static SKPath Egg(Motif m)
    {
        var c = m.C;
        if (m.Tier >= 4)
        {
            using var nest = ArtPaint.Oval(0, 42, 44, 13);
            ArtPaint.Body(c, nest, ArtPalette.Wood, m.O, false);
            for (int i = 0; i < m.Tier; i++)
            {
                float x = -38 + i * 76f / Math.Max(1, m.Tier - 1);
                ArtPaint.Line(c, x, 36, x + 8, 48, ArtPalette.Wood.Outline.WithAlpha(150), m.O * 0.5f);
            }
        }
        var egg = new SKPath();
        egg.MoveTo(0, -48);
        egg.CubicTo(30, -48, 40, 4, 36, 18);
        egg.CubicTo(32, 44, -32, 44, -36, 18);
        egg.CubicTo(-40, 4, -30, -48, 0, -48);
        egg.Close();
        var shell = new ArtTone(SKColors.White, ArtPaint.Mix(ArtPalette.Cream.Base, m.Tone.Light, 0.5f), ArtPaint.Mix(ArtPalette.Cream.Shade, m.Tone.Base, 0.3f), m.Tone.Outline);
        ArtPaint.Body(c, egg, shell, m.O, false, m.Rim);
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        int bands = m.Tier / 2;
        for (int b = 0; b < bands; b++)
        {
            float y = 14 - b * 16;
            using var zig = new SKPath();
            zig.MoveTo(-44, y);
            for (int i = 0; i <= 8; i++) zig.LineTo(-44 + i * 11, y + (i % 2 == 0 ? -5 : 5));
            using var zp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = m.Tone.Base, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(zig, zp);
        }
        for (int i = 0; i < (m.Tier + 1) % 3 + 1 + m.Tier / 2; i++)
        {
            using var spot = ArtPaint.Circle(m.Rng.Range(-24f, 24f), m.Rng.Range(-36f, 30f), m.Rng.Range(3f, 6f));
            ArtPaint.Flat(c, spot, m.Tone.Shade.WithAlpha(200), m.Tone.Outline, 0);
        }
        c.Restore();
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O, Color = m.Tone.Outline })
            c.DrawPath(egg, outline);
        using (var spec = ArtPaint.Oval(-14, -28, 6, 9))
            ArtPaint.Flat(c, spec, SKColors.White.WithAlpha(230), SKColors.White, 0);
        return egg;
    }

    private static SKPath Chest(Motif m)
    {
        var c = m.C;
        float w = 42 + m.Tier * 1.2f, lid = 20 + m.Tier * 1.4f;
        var metal = m.Tier >= m.Tiers - 1 ? ArtPalette.Gold : m.Tone;
        var box = ArtPaint.RoundRect(-w, 2, 2 * w, 46, 6);
        ArtPaint.Body(c, box, ArtPalette.Wood, m.O, false);
        using var lidPath = new SKPath();
        lidPath.MoveTo(-w - 2, 4);
        lidPath.LineTo(-w - 2, 4 - lid * 0.4f);
        lidPath.QuadTo(-w, 4 - lid * 1.25f, 0, 4 - lid * 1.2f);
        lidPath.QuadTo(w, 4 - lid * 1.25f, w + 2, 4 - lid * 0.4f);
        lidPath.LineTo(w + 2, 4);
        lidPath.Close();
        ArtPaint.Body(c, lidPath, m.Tier >= 5 ? m.Tone : ArtPalette.Wood, m.O, true, m.Rim);
        if (m.Tier >= 2)
            foreach (float bx in new[] { -w * 0.6f, w * 0.6f })
            {
                using var band = ArtPaint.RoundRect(bx - 5, 4 - lid * 1.05f, 10, 44 + lid * 1.05f, 3);
                ArtPaint.Body(c, band, metal, m.O * 0.8f, false);
            }
        if (m.Tier >= 3)
        {
            using var lk = ArtPaint.RoundRect(-8, -4, 16, 18, 4);
            ArtPaint.Body(c, lk, ArtPalette.Gold, m.O * 0.8f, true);
        }
        if (m.Tier >= 4)
            for (int i = 0; i < m.Tier - 2; i++)
            {
                float sx = -w + 6 + i * (2 * w - 12) / Math.Max(1, m.Tier - 3);
                using var stud = ArtPaint.Circle(sx, 42, 2.8f);
                ArtPaint.Flat(c, stud, ArtPalette.Gold.Light, ArtPalette.Gold.Outline, m.O * 0.4f);
            }
        if (m.Tier >= 6)
        {
            using var gem = ArtPaint.Polygon(0, 4 - lid * 0.7f, 4, 7, -90);
            ArtPaint.Body(c, gem, m.Other(6, 1.3f), m.O * 0.7f, true);
        }
        if (m.Tier >= 7)
            foreach (float hx in new[] { -w - 6, w + 6 })
            {
                using var handle = ArtPaint.RoundRect(hx - 4, 16, 8, 14, 3);
                ArtPaint.Body(c, handle, metal, m.O * 0.7f, false);
            }
        return box;
    }

    private static SKPath Orb(Motif m)
    {
        var c = m.C;
        if (m.Tier >= 3)
        {
            using var stand = new SKPath();
            stand.MoveTo(-22, 52); stand.LineTo(-12, 30); stand.LineTo(12, 30); stand.LineTo(22, 52); stand.Close();
            ArtPaint.Body(c, stand, m.Tier >= 6 ? ArtPalette.Gold : ArtPalette.Wood, m.O, false);
        }
        int rings = Math.Min(2, m.Tier / 2);
        float cy = m.Tier >= 3 ? -2 : 12;
        var ringTone = m.Tier >= m.Tiers - 1 ? ArtPalette.Gold : m.Other(3);
        void RingHalf(int i, bool front)
        {
            float tilt = i == 0 ? -16 : 22, rx = 50 - i * 4, ry = 12 + i * 3;
            c.Save();
            c.Translate(0, cy); c.RotateDegrees(tilt);
            using var arc = new SKPath();
            arc.AddArc(new SKRect(-rx, -ry, rx, ry), front ? 0 : 180, 180);
            using var under = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 + m.O * 2, Color = ringTone.Outline, StrokeCap = SKStrokeCap.Round };
            using var over = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = front ? ringTone.Base : ringTone.Shade, StrokeCap = SKStrokeCap.Round };
            c.DrawPath(arc, under);
            c.DrawPath(arc, over);
            c.Restore();
        }
        for (int i = 0; i < rings; i++) RingHalf(i, false);
        var orb = ArtPaint.Circle(0, cy, 34);
        m.Body(orb);
        c.Save();
        c.ClipPath(orb, SKClipOperation.Intersect, true);
        using (var swirl = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = m.Tone.Light.WithAlpha(120), StrokeCap = SKStrokeCap.Round })
        {
            using var sp = new SKPath();
            sp.AddArc(new SKRect(-20, cy - 20, 20, cy + 20), 20, 120 + m.Tier * 15);
            c.DrawPath(sp, swirl);
        }
        c.Restore();
        for (int i = 0; i < rings; i++) RingHalf(i, true);
        for (int i = 0; i < m.Tier - 4; i++)
        {
            float a = (-60 + i * 95) * MathF.PI / 180;
            using var moon = ArtPaint.Circle(MathF.Cos(a) * 46, cy + MathF.Sin(a) * 40, 7);
            ArtPaint.Body(c, moon, m.Other(-3), m.O * 0.7f, true);
        }
        return orb;
    }

    private static SKPath Building(Motif m)
    {
        var c = m.C;
        var walls = ArtPalette.Cream;
        var roof = m.Tone;
        float w = 30 + m.Tier, floors = m.Tier >= 5 ? 2 : 1, top = 52 - 36 * floors;
        if (m.Tier >= 6)
        {
            using var tower = ArtPaint.RoundRect(w - 6, top - 14, 22, 66 - top + 14 + (52 - 66), 3);
            ArtPaint.Body(c, tower, walls, m.O, false);
            using var cone = new SKPath();
            cone.MoveTo(w - 10, top - 12); cone.LineTo(w + 5, top - 42); cone.LineTo(w + 20, top - 12); cone.Close();
            ArtPaint.Body(c, cone, m.Other(-1), m.O, true);
        }
        if (m.Tier >= 8)
        {
            using var tower = ArtPaint.RoundRect(-w - 16, top - 6, 20, 58 - top, 3);
            ArtPaint.Body(c, tower, walls, m.O, false);
            using var cone = new SKPath();
            cone.MoveTo(-w - 20, top - 4); cone.LineTo(-w - 6, top - 34); cone.LineTo(-w + 8, top - 4); cone.Close();
            ArtPaint.Body(c, cone, m.Other(-1), m.O, true);
        }
        var house = ArtPaint.RoundRect(-w, top, 2 * w, 52 - top, 4);
        ArtPaint.Body(c, house, walls, m.O, false);
        if (m.Tier >= 4)
        {
            using var chimney = ArtPaint.RoundRect(w * 0.35f, top - 34, 10, 22, 2);
            ArtPaint.Body(c, chimney, ArtPalette.Stone, m.O, false);
        }
        using (var r = new SKPath())
        {
            r.MoveTo(-w - 8, top + 2); r.LineTo(0, top - 36 - m.Tier); r.LineTo(w + 8, top + 2); r.Close();
            ArtPaint.Body(c, r, roof, m.O, true, m.Rim);
        }
        if (m.Tier >= 2)
        {
            using var door = ArtPaint.RoundRect(-7, 30, 14, 22, 6);
            ArtPaint.Body(c, door, ArtPalette.Wood, m.O * 0.8f, false);
        }
        int windows = m.Tier >= 3 ? (m.Tier >= 5 ? 4 : 2) : 0;
        for (int i = 0; i < windows; i++)
        {
            float wx = (i % 2 == 0 ? -1 : 1) * w * 0.55f, wy = 30 - (i / 2) * 34;
            using var win = ArtPaint.RoundRect(wx - 6, wy, 12, 11, 2);
            ArtPaint.Flat(c, win, ArtPalette.Tone("yellow").Light, walls.Outline, m.O * 0.7f);
        }
        if (m.Tier >= 7)
        {
            ArtPaint.Line(c, 0, top - 36 - m.Tier, 0, top - 56 - m.Tier, walls.Outline, m.O);
            using var flag = new SKPath();
            flag.MoveTo(0, top - 56 - m.Tier); flag.LineTo(16, top - 51 - m.Tier); flag.LineTo(0, top - 46 - m.Tier); flag.Close();
            ArtPaint.Flat(c, flag, m.Other(6).Base, walls.Outline, m.O * 0.6f);
        }
        return house;
    }

    private static SKPath Fruit(Motif m)
    {
        var c = m.C;
        int count = m.E(1, 5);
        (float X, float Y)[][] layouts =
        [
            [(0, 12)],
            [(-16, 16), (16, 16)],
            [(-18, 22), (18, 22), (0, -4)],
            [(-22, 24), (22, 24), (-11, -2), (11, -2)],
            [(-26, 26), (0, 28), (26, 26), (-13, 2), (13, 2)],
        ];
        var spots = layouts[count - 1];
        float r = count == 1 ? 30 : count == 2 ? 27 : 23;
        ArtPaint.Line(c, 0, spots.Min(s => s.Y) - r * 0.7f, 4, spots.Min(s => s.Y) - r - 14, ArtPalette.Wood.Outline, 5 + m.O);
        ArtPaint.Line(c, 0, spots.Min(s => s.Y) - r * 0.7f, 4, spots.Min(s => s.Y) - r - 14, ArtPalette.Wood.Base, 5);
        int leaves = 1 + m.Tier / 3;
        for (int i = 0; i < leaves; i++)
        {
            using var leaf = ArtPaint.Oval(12, 0, 13, 6);
            leaf.Transform(SKMatrix.CreateRotationDegrees(-30 - i * 50).PostConcat(SKMatrix.CreateTranslation(4, spots.Min(s => s.Y) - r - 8)));
            ArtPaint.Body(c, leaf, ArtPalette.Leaf, m.O * 0.8f, false);
        }
        SKPath? last = null;
        var all = new List<SKPath>();
        foreach (var (x, y) in spots.OrderBy(s => s.Y))
        {
            var fr = new SKPath();
            fr.AddOval(new SKRect(x - r * 1.02f, y - r * 0.95f, x + r * 1.02f, y + r * 0.95f));
            m.Body(fr);
            all.Add(fr);
            last = fr;
        }
        var union = ArtPaint.Union(all.ToArray());
        _ = last;
        return union;
    }

    private static SKPath Shell(Motif m)
    {
        var c = m.C;
        int ridges = m.E(3, 9);
        var parts = new List<SKPath>();
        var fan = new SKPath();
        fan.MoveTo(0, 44);
        // The fan opens wider with each tier: from a narrow scallop to a broad one.
        float span = 100 + 80 * m.F, from = 270 - span / 2;
        for (int i = 0; i <= ridges; i++)
        {
            float a = (from + span * i / ridges) * MathF.PI / 180;
            fan.LineTo(MathF.Cos(a) * 46, 14 + MathF.Sin(a) * 50);
        }
        fan.Close();
        parts.Add(fan);
        for (int i = 0; i < ridges; i++)
        {
            float a = (from + span * (i + 0.5f) / ridges) * MathF.PI / 180;
            float r = 46 * MathF.Sin(span / 2 / ridges * MathF.PI / 180) + 3;
            parts.Add(ArtPaint.Circle(MathF.Cos(a) * 44, 14 + MathF.Sin(a) * 48, r));
        }
        parts.Add(ArtPaint.RoundRect(-14, 36, 28, 14, 5));
        var shell = ArtPaint.Union(parts.ToArray());
        var tone = new ArtTone(m.Tone.Light, ArtPaint.Mix(m.Tone.Base, m.Tone.Light, 0.35f), m.Tone.Base, m.Tone.Outline);
        ArtPaint.Body(c, shell, tone, m.O, true, m.Rim);
        for (int i = 1; i < ridges; i++)
        {
            float a = (from + span * i / ridges) * MathF.PI / 180;
            ArtPaint.Line(c, 0, 42, MathF.Cos(a) * 40, 14 + MathF.Sin(a) * 44, tone.Shade, m.O * 0.7f);
        }
        if (m.Tier >= 5)
        {
            using var pearl = ArtPaint.Circle(0, 30, 8);
            ArtPaint.Body(c, pearl, new ArtTone(SKColors.White, new SKColor(246, 240, 250), new SKColor(210, 200, 225), tone.Outline), m.O * 0.8f, true);
        }
        return shell;
    }
}
