// Recipes build paths step by step; the mutable SKPath calls read more plainly here.
#pragma warning disable CS0618
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>
/// Isometric ground: diamond tiles of meadow, soil and sand with seeded noise, the soil edge under the board's
/// front cells, dead-land cracks, water, and the trees and clouds that stand over fogged land.
/// </summary>
public static class GroundRecipes
{
    internal static void Register()
    {
        ArtRecipes.Register(new ArtRecipe("groundTile", 1, 128, 77, GroundTile));
        // The wall is 24 taller than the 77 of a ground tile. GroundWall uses those proportions to
        // place its upper edges and the depth of soil beneath them.
        ArtRecipes.Register(new ArtRecipe("groundWall", 1, 128, 101, GroundWall));
        ArtRecipes.Register(new ArtRecipe("deadFloor", 1, 128, 77, DeadFloor));
        ArtRecipes.Register(new ArtRecipe("water", 1, 128, 128, Water));
        ArtRecipes.Register(new ArtRecipe("fogTree", 1, 128, 160, FogTree));
        ArtRecipes.Register(new ArtRecipe("groundHighlight", 1, 128, 77, Highlight));
        ArtRecipes.Register(new ArtRecipe("grassTuft", 1, 48, 36, GrassTuft));
    }

    /// <summary>
    /// The sideways inset is 1.67 times the vertical one because a tile is about that much wider
    /// than high (128 / 77 = 1.66), which keeps the inset edges parallel to the outer ones. An
    /// inset of 3 moves the top by 3 and the sides by 5. The caller disposes the path.
    /// </summary>
    private static SKPath Diamond(float w, float h, float inset = 0)
    {
        var p = new SKPath();
        p.MoveTo(w / 2, inset);
        p.LineTo(w - inset * 1.67f, h / 2);
        p.LineTo(w / 2, h - inset);
        p.LineTo(inset * 1.67f, h / 2);
        p.Close();
        return p;
    }

    /// <summary>
    /// "meadow" has no entry of its own: it takes the last one, as does any unknown kind.
    /// </summary>
    private static (SKColor Base, SKColor Light, SKColor Dark) GroundTones(string kind) => kind switch
    {
        "meadowAlt" => (ArtPalette.Hsv(96, 0.55f, 0.70f), ArtPalette.Hsv(88, 0.45f, 0.82f), ArtPalette.Hsv(110, 0.62f, 0.52f)),
        "shore" => (ArtPalette.Hsv(42, 0.38f, 0.90f), ArtPalette.Hsv(46, 0.26f, 0.97f), ArtPalette.Hsv(34, 0.45f, 0.72f)),
        "soil" => (ArtPalette.Hsv(28, 0.50f, 0.55f), ArtPalette.Hsv(30, 0.40f, 0.66f), ArtPalette.Hsv(22, 0.58f, 0.40f)),
        _ => (ArtPalette.Hsv(104, 0.58f, 0.74f), ArtPalette.Hsv(96, 0.48f, 0.86f), ArtPalette.Hsv(116, 0.64f, 0.55f)),
    };

    private static void GroundTile(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        var kind = x.Params.Get("kind", "meadow");
        var (baseC, light, dark) = GroundTones(kind);
        using var diamond = Diamond(w, h);
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { ArtPaint.Mix(baseC, light, 0.35f), ArtPaint.Mix(baseC, dark, 0.2f) }, SKShaderTileMode.Clamp) })
            c.DrawPath(diamond, fill);
        c.Save();
        // Patches, speckles and blades are placed over the whole rectangle, so this clip is what
        // keeps them inside the diamond.
        c.ClipPath(diamond, antialias: true);
        // The details share one random sequence, so adding, removing or reordering a draw changes
        // the look of everything drawn after it.
        var r = x.Random;
        // Soft patches, then fine speckles: the seeded noise that makes neighbouring tiles differ.
        for (int i = 0; i < 7; i++)
        {
            var col = r.Next() < 0.5f ? light : dark;
            // The blur and low alpha, 28 to 60, turn the ovals into faint stains; the speckles
            // below are sharp and stronger.
            using var patch = new SKPaint { IsAntialias = true, Color = col.WithAlpha((byte)r.Range(28, 60)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
            c.DrawOval(r.Range(0, w), r.Range(0, h), r.Range(10, 26), r.Range(5, 13), patch);
        }
        // Sand gets more grains than the other grounds, because it has no grass to break it up.
        int speckles = kind == "shore" ? 70 : 45;
        for (int i = 0; i < speckles; i++)
        {
            var col = r.Next() < 0.5f ? light : dark;
            using var dot = new SKPaint { IsAntialias = true, Color = col.WithAlpha((byte)r.Range(90, 170)) };
            c.DrawCircle(r.Range(0, w), r.Range(0, h), r.Range(0.6f, 1.4f), dot);
        }
        // The test is on the name, so soil and unknown kinds stop at patches and speckles, even
        // though an unknown kind has meadow colours.
        if (kind is "meadow" or "meadowAlt")
        {
            // Little tufts of grass blades.
            for (int i = 0; i < 9; i++)
            {
                // The corners of this range lie outside the diamond, so the clip trims some tufts.
                float bx = r.Range(w * 0.2f, w * 0.8f), by = r.Range(h * 0.25f, h * 0.8f);
                using var blade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.3f, StrokeCap = SKStrokeCap.Round, Color = ArtPaint.Mix(dark, light, r.Next() * 0.5f) };
                // Three blades share one root and spread 2.2 apart at their tips, with a little
                // random sway and height.
                for (int k = -1; k <= 1; k++) c.DrawLine(bx, by, bx + k * 2.2f + r.Range(-0.6f, 0.6f), by - r.Range(3.5f, 6f), blade);
            }
            // Flowers appear only when this draw falls below 0.45. The petal colour is picked
            // once, so the three flowers of a tile match.
            if (r.Next() < 0.45f)
            {
                // A few small flowers.
                var petal = r.Next() < 0.5f ? ArtPalette.Hsv(50, 0.55f, 1f) : ArtPalette.Hsv(330, 0.25f, 1f);
                for (int i = 0; i < 3; i++)
                {
                    using var fp = new SKPaint { IsAntialias = true, Color = petal };
                    c.DrawCircle(r.Range(w * 0.3f, w * 0.7f), r.Range(h * 0.3f, h * 0.7f), 1.6f, fp);
                }
            }
        }
        else if (kind == "shore")
        {
            for (int i = 0; i < 3; i++)
            {
                // Pebbles are nearly grey and differ only in brightness.
                using var pebble = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(30, 0.12f, r.Range(0.7f, 0.85f)) };
                c.DrawOval(r.Range(w * 0.25f, w * 0.75f), r.Range(h * 0.3f, h * 0.7f), 2.4f, 1.5f, pebble);
            }
        }
        c.Restore();
        // A gentle bevel: light along the upper edges, shade along the lower ones.
        using var rimLight = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = light.WithAlpha(110) };
        // These strokes come after Restore and so are not clipped. Their ends are pulled in by 1
        // and 0.6 because the stroke is 1.4 wide and would otherwise lose half its width at the
        // canvas edge.
        c.DrawLine(1, h / 2, w / 2, 0.6f, rimLight);
        c.DrawLine(w / 2, 0.6f, w - 1, h / 2, rimLight);
        using var rimDark = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = dark.WithAlpha(120) };
        c.DrawLine(1, h / 2, w / 2, h - 0.6f, rimDark);
        c.DrawLine(w / 2, h - 0.6f, w - 1, h / 2, rimDark);
    }

    private static void GroundWall(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        // The figures fit a height of 101 and scale with h. There, top is 38.5, mid 77 and depth
        // 24, so the wall's upper edges follow the two front edges of a 77-high tile.
        float top = 38.5f * h / 101f, mid = 77f * h / 101f, depth = h - mid;
        var soil = ArtPalette.Hsv(26, 0.52f, 0.55f);
        using (var left = new SKPath())
        {
            // The left face is a parallelogram: its upper edge slopes from the tile's side corner
            // to its bottom corner, and its lower edge is the same line moved down by depth.
            left.MoveTo(0, top); left.LineTo(w / 2, mid); left.LineTo(w / 2, mid + depth); left.LineTo(0, top + depth); left.Close();
            using var p = new SKPaint { IsAntialias = true, Color = soil };
            c.DrawPath(left, p);
        }
        using (var right = new SKPath())
        {
            right.MoveTo(w / 2, mid); right.LineTo(w, top); right.LineTo(w, top + depth); right.LineTo(w / 2, mid + depth); right.Close();
            // The right face gets 28% black so that the two sides read as separate planes.
            using var p = new SKPaint { IsAntialias = true, Color = ArtPaint.Mix(soil, SKColors.Black, 0.28f) };
            c.DrawPath(right, p);
        }
        var r = x.Random;
        for (int i = 0; i < 26; i++)
        {
            float px = r.Range(2, w - 2);
            // The wall's upper edge at px is found by interpolation: it falls from top to mid on
            // the left half and rises back on the right. At w = 128 and h = 101, both px = 32 and
            // px = 96 give 57.75.
            float edge = px < w / 2 ? top + (mid - top) * (px / (w / 2)) : mid - (mid - top) * ((px - w / 2) / (w / 2));
            // Stones start 4 below that edge, clear of the grass lip, and end 2 above the bottom.
            float py = edge + r.Range(4, depth - 2);
            using var stone = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(28, 0.25f, r.Range(0.35f, 0.7f)) };
            c.DrawOval(px, py, r.Range(1.2f, 2.8f), r.Range(0.8f, 1.8f), stone);
        }
        // The grass lip hanging over the soil.
        using var lip = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.2f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = ArtPalette.Hsv(112, 0.62f, 0.5f) };
        using (var edgePath = new SKPath())
        {
            // The lip follows the upper edges 1.2 lower, so most of its 3.2 width hangs over the
            // soil, and its ends are drawn in by 0.8. It comes last so that it covers stones and
            // the joins of the faces.
            edgePath.MoveTo(0.8f, top + 1.2f); edgePath.LineTo(w / 2, mid + 1.2f); edgePath.LineTo(w - 0.8f, top + 1.2f);
            c.DrawPath(edgePath, lip);
        }
    }

    /// <summary>A clump of mossy blades on a soft shadow: the fringe a forest keeps where it faces the water.</summary>
    private static void GrassTuft(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        var r = x.Random;
        using (var shade = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(120, 0.5f, 0.25f).WithAlpha(70) })
            c.DrawOval(w / 2, h - 5, w * 0.38f, 4, shade);
        const int blades = 9;
        for (int i = 0; i < blades; i++)
        {
            // The half step centres the blades in their slots: t runs from 0.06 to 0.94, and the
            // fifth blade sits exactly at 0.5.
            float t = (i + 0.5f) / blades;
            float baseX = w * (0.18f + 0.64f * t) + r.Range(-1.5f, 1.5f);
            // Blades lean away from the middle, the outer ones most, so the tuft fans out; the
            // random part keeps the fan uneven.
            float lean = (t - 0.5f) * w * 0.5f + r.Range(-3f, 3f);
            // The middle blade is tallest, 0.9 of h, and the outermost about 0.59, before the
            // random factor is applied.
            float height = h * (0.55f + 0.35f * (1 - MathF.Abs(t - 0.5f) * 2)) * r.Range(0.85f, 1.05f);
            using var blade = new SKPath();
            blade.MoveTo(baseX - 2.6f, h - 5);
            // One curve rises to the tip and the next returns from it, so the blade is 5.2 wide at
            // the foot and pointed at the top.
            blade.QuadTo(baseX + lean * 0.3f, h - 5 - height * 0.6f, baseX + lean, h - 5 - height);
            blade.QuadTo(baseX + lean * 0.3f + 1.2f, h - 5 - height * 0.5f, baseX + 2.6f, h - 5);
            blade.Close();
            // Moss in the forest's shade, darker than the open meadow's grass.
            using var fill = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(110 + r.Range(-12, 12), 0.55f, r.Range(0.3f, 0.5f)) };
            c.DrawPath(blade, fill);
        }
    }

    private static void DeadFloor(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        bool scorched = x.Params.Get("kind") == "scorched";
        // Levels outside 1 to 3 are clamped. The result sets the wash's alpha and the number of
        // cracks and twigs.
        int strength = Math.Clamp(x.Params.Int("level", 1), 1, 3);
        using var diamond = Diamond(w, h, 2);
        c.Save();
        c.ClipPath(diamond, antialias: true);
        var r = x.Random;
        // Ordinary dead land darkens with the level, at alpha 65, 90 or 115. Scorched land stays
        // at 150, so there the level shows only in cracks and twigs.
        using (var wash = new SKPaint { IsAntialias = true, Color = (scorched ? ArtPalette.Hsv(20, 0.35f, 0.18f) : ArtPalette.Hsv(32, 0.45f, 0.42f)).WithAlpha((byte)(scorched ? 150 : 40 + 25 * strength)) })
            c.DrawPath(diamond, wash);
        // Cracks: short zig-zags spreading from a few points.
        using var crack = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = ArtPalette.Hsv(24, 0.55f, 0.22f).WithAlpha(200) };
        // This gives three to five cracks of four segments each.
        for (int k = 0; k < 2 + strength; k++)
        {
            float px = r.Range(w * 0.3f, w * 0.7f), py = r.Range(h * 0.3f, h * 0.7f);
            using var path = new SKPath();
            path.MoveTo(px, py);
            float angle = r.Range(0, MathF.Tau);
            for (int s = 0; s < 4; s++)
            {
                // The turn adds to the previous angle and is at most 0.9 radians, about 52°, so a
                // crack wanders but does not double back in one step.
                angle += r.Range(-0.9f, 0.9f);
                // Steps are shorter vertically than sideways, which matches the flattened view of
                // the ground.
                px += MathF.Cos(angle) * r.Range(5, 10); py += MathF.Sin(angle) * r.Range(3, 6);
                path.LineTo(px, py);
            }
            c.DrawPath(path, crack);
        }
        // Withered twigs.
        for (int k = 0; k < strength + 1; k++)
        {
            // There are two to four twigs, each a fork of two short strokes from one foot.
            float bx = r.Range(w * 0.25f, w * 0.75f), by = r.Range(h * 0.35f, h * 0.75f);
            using var twig = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, StrokeCap = SKStrokeCap.Round, Color = ArtPalette.Hsv(30, 0.4f, 0.35f) };
            c.DrawLine(bx, by, bx - 2.5f, by - 5, twig);
            c.DrawLine(bx, by, bx + 3, by - 4, twig);
        }
        c.Restore();
    }

    private static void Water(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        using (var fill = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { ArtPalette.Hsv(198, 0.55f, 0.78f), ArtPalette.Hsv(206, 0.65f, 0.62f) }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, fill);
        var r = x.Random;
        using var wave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, StrokeCap = SKStrokeCap.Round, Color = ArtPalette.Hsv(190, 0.2f, 1f).WithAlpha(90) };
        for (int i = 0; i < 14; i++)
        {
            float px = r.Range(0, w), py = r.Range(0, h), len = r.Range(6, 14);
            using var path = new SKPath();
            // The first curve bows upwards and the second downwards. Their control points lie on
            // one straight line through (px, py), so the halves join without a kink. Waves near
            // the border are cut by it.
            path.MoveTo(px - len, py);
            path.QuadTo(px - len / 2, py - 2.5f, px, py);
            path.QuadTo(px + len / 2, py + 2.5f, px + len, py);
            c.DrawPath(path, wave);
        }
    }

    private static void FogTree(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        var kind = x.Params.Get("kind", "cursed");
        var r = x.Random;
        // Mist, trunks and puffs are all placed relative to this line, y = 99.2 at a height of
        // 160, which is the middle of the misty square.
        float baseY = h * 0.62f;
        // Mist over the square.
        var mist = kind == "enchanted" ? ArtPalette.Hsv(300, 0.18f, 0.95f) : kind == "cloud" ? ArtPalette.Hsv(210, 0.06f, 0.98f) : ArtPalette.Hsv(265, 0.25f, 0.55f);
        // Mist is denser for clouds, 235 against 190, and the blur softens the diamond's edge.
        using (var haze = new SKPaint { IsAntialias = true, Color = mist.WithAlpha(kind == "cloud" ? (byte)235 : (byte)190), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        using (var d = new SKPath())
        {
            d.MoveTo(w / 2, baseY - 36); d.LineTo(w - 6, baseY); d.LineTo(w / 2, baseY + 36); d.LineTo(6, baseY); d.Close();
            c.DrawPath(d, haze);
        }
        if (kind == "cloud")
        {
            // The puffs sit above baseY and overlap, so they read as one cloud resting on the
            // square.
            for (int i = 0; i < 7; i++)
            {
                using var puff = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(210, 0.05f + r.Next() * 0.06f, 0.92f + r.Next() * 0.08f) };
                c.DrawCircle(r.Range(w * 0.22f, w * 0.78f), baseY - r.Range(4, 34), r.Range(13, 22), puff);
            }
            // A cloud has no trees, so everything below serves only "enchanted" and the dark look
            // that all other kinds share.
            return;
        }
        var leaf = kind == "enchanted" ? ArtPalette.Hsv(r.Range(300, 340), 0.45f, 0.9f) : ArtPalette.Hsv(r.Range(250, 285), 0.42f, 0.42f);
        var trunk = kind == "enchanted" ? ArtPalette.Hsv(20, 0.35f, 0.55f) : ArtPalette.Hsv(270, 0.2f, 0.25f);
        int trees = 2 + r.Range(0, 2);
        for (int t = 0; t < trees; t++)
        {
            // Trees are spread evenly from 0.3 w to 0.7 w and then shifted by up to 6: two trees
            // at 128 wide start from 38.4 and 89.6. The test for one tree keeps the division by
            // trees - 1 from dividing by zero.
            float tx = w * (0.3f + 0.4f * (trees == 1 ? 0.5f : t / (float)(trees - 1))) + r.Range(-6, 6);
            float ty = baseY + r.Range(-8, 10);
            float height = r.Range(46, 66);
            using (var tp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, Color = trunk })
                c.DrawLine(tx, ty, tx + r.Range(-3, 3), ty - height * 0.55f, tp);
            // A layered, slightly drooping crown.
            for (int layer = 0; layer < 3; layer++)
            {
                // Each layer is higher and smaller than the last: 0.45, 0.65 and 0.85 of the
                // height, with radii 19, 14.5 and 10. Working upwards lets each layer overlap the
                // one below.
                float cy = ty - height * (0.45f + 0.2f * layer), rad = 19 - layer * 4.5f;
                // The lower layers are darkened by 18% and 10%, and the top one is lightened by
                // 22%, as if lit from above.
                using var crown = new SKPaint { IsAntialias = true, Color = ArtPaint.Mix(leaf, layer == 2 ? SKColors.White : SKColors.Black, layer == 2 ? 0.22f : 0.18f - 0.08f * layer) };
                c.DrawOval(tx, cy, rad * 1.15f, rad * 0.85f, crown);
                using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = ArtPaint.Mix(leaf, SKColors.Black, 0.5f).WithAlpha(160) };
                c.DrawOval(tx, cy, rad * 1.15f, rad * 0.85f, outline);
            }
            if (kind == "enchanted")
                for (int s = 0; s < 3; s++) ArtPaint.Sparkle(c, tx + r.Range(-14, 14), ty - height * r.Range(0.5f, 0.95f), 2.5f, SKColors.White);
            else
            {
                // Two faint glowing eyes among the branches.
                using var eye = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(55, 0.6f, 1f).WithAlpha(200) };
                // At 0.62 of the height the eyes fall within the middle layer. They are drawn
                // after the crown, which would otherwise hide them.
                float ey = ty - height * 0.62f;
                c.DrawCircle(tx - 3.5f, ey, 1.6f, eye);
                c.DrawCircle(tx + 3.5f, ey, 1.6f, eye);
            }
        }
    }

    private static void Highlight(ArtContext x)
    {
        // sat=0 gives a white diamond that a renderer's colour tints; ring=1 draws only its rim.
        using var d = Diamond(x.Width, x.Height, 3);
        // Alpha is clamped before the cast, because a byte would wrap: 300 becomes 255 and not 44.
        // Without a sat parameter the diamond is red, since the hue is fixed at 0.
        var colour = ArtPalette.Hsv(0, Math.Clamp(x.Params.Float("sat", 0.75f), 0, 1), 1f).WithAlpha((byte)Math.Clamp(x.Params.Int("alpha", 120), 0, 255));
        using var p = new SKPaint { IsAntialias = true, Color = colour };
        if (x.Params.Int("ring", 0) == 1)
        {
            p.Style = SKPaintStyle.Stroke;
            // The rim scales with the tile, 5.76 at 128 wide, and never gets thinner than 2.
            p.StrokeWidth = Math.Max(2f, x.Width * 0.045f);
            p.StrokeJoin = SKStrokeJoin.Round;
            // A stroke spreads to both sides of its path, so half its width is added to the inset;
            // its outer edge then lies about where the plain diamond's edge is.
            using var inner = Diamond(x.Width, x.Height, 3 + p.StrokeWidth / 2);
            x.Canvas.DrawPath(inner, p);
            // Ring mode also lays a fill over the whole diamond at a quarter of the alpha, 30 for
            // the default 120, so the inside keeps a faint tint.
            using var fill = new SKPaint { IsAntialias = true, Color = colour.WithAlpha((byte)(colour.Alpha / 4)) };
            x.Canvas.DrawPath(d, fill);
        }
        else x.Canvas.DrawPath(d, p);
    }
}
