// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>Recipes every game can use: placeholder tiles, 9-slice panels and buttons, icons, bars and particle shapes.</summary>
public static partial class GenericRecipes
{
    /// <summary>
    /// Names here must match the cases in Icon: a name without a case draws a star and logs a
    /// warning. Icon also accepts "rock" and "dot", which this list does not offer.
    /// </summary>
    public static readonly string[] IconShapes = ["star", "heart", "lock", "gear", "arrowLeft", "arrowRight", "arrowUp", "arrowDown", "check", "cross", "plus", "bolt", "gem", "coin", "clock", "envelope"];

    /// <summary>
    /// Each entry ties a recipe name to its drawing method and a pair of dimensions. The methods
    /// read their real size from the context and scale to it, so they do not depend on the numbers
    /// given here.
    /// </summary>
    internal static void RegisterAll()
    {
        ArtRecipes.Register(new ArtRecipe("placeholder", 1, 128, 128, Placeholder));
        ArtRecipes.Register(new ArtRecipe("panel", 1, 96, 96, Panel));
        ArtRecipes.Register(new ArtRecipe("button", 1, 160, 72, Button));
        ArtRecipes.Register(new ArtRecipe("icon", 1, 96, 96, Icon));
        ArtRecipes.Register(new ArtRecipe("barFrame", 1, 128, 36, BarFrame));
        ArtRecipes.Register(new ArtRecipe("barFill", 1, 128, 36, BarFill));
        ArtRecipes.Register(new ArtRecipe("dot", 1, 32, 32, Dot));
        ArtRecipes.Register(new ArtRecipe("sparkle", 1, 48, 48, SparkleRecipe));
        ArtRecipes.Register(new ArtRecipe("ring", 1, 64, 64, Ring));
        ArtRecipes.Register(new ArtRecipe("puff", 1, 96, 96, Puff));
        ArtRecipes.Register(new ArtRecipe("wordmark", 1, 480, 144, Wordmark));
    }

    /// <summary>
    /// In .NET, \d also matches digits of other scripts, which int.TryParse rejects; Describe then
    /// treats the name as having no number.
    /// </summary>
    [GeneratedRegex(@"(\d+)$")]
    private static partial Regex TrailingNumber();

    /// <summary>
    /// The alternatives are tried in order: a lowercase run with an optional capital, then a run of
    /// capitals that stops before a capitalised word, then letters outside a–z and A–Z.
    /// "HTTPServer" splits into "HTTP" and "Server", because the lookahead makes the capitals give
    /// back the S.
    /// </summary>
    [GeneratedRegex(@"[A-Z]?[a-z]+|[A-Z]+(?![a-z])|\p{L}+")]
    private static partial Regex Words();

    /// <summary>Up to two initials of a name ("fooBar_3" → "FB"), and its trailing number (3), if any.</summary>
    public static (string Initials, int? Number) Describe(string name)
    {
        int? number = null;
        // A null name throws here, since Regex.Match does not accept null.
        var m = TrailingNumber().Match(name);
        var stem = name;
        // The stem is cut only when the digits fit an int. For "item99999999999" parsing
        // overflows, so the number stays null and the digits remain in the stem, where the word
        // pattern skips them.
        if (m.Success && int.TryParse(m.Groups[1].Value, out var n)) { number = n; stem = name[..m.Index]; }
        var words = Words().Matches(stem).Select(w => w.Value).ToList();
        // For "fooBar_3" the stem is "fooBar_", the words are "foo" and "Bar", and their first
        // letters give "FB". Further words are ignored.
        string initials = string.Concat(words.Take(2).Select(w => char.ToUpperInvariant(w[0])));
        // A name without letters, such as "42", still needs something to draw, so it yields "?"
        // with the number 42.
        if (initials.Length == 0) initials = "?";
        return (initials, number);
    }

    private static void Placeholder(ArtContext x)
    {
        var c = x.Canvas;
        float w = x.Width, h = x.Height, o = x.Outline;
        // An explicit hue wins. Otherwise the colour comes from a hash of the name, so the same
        // name gets the same tone each time; the modulo keeps the index below the palette's count.
        var tone = ArtPalette.Tone(x.Params.Has("hue") ? ArtPalette.HueIndex(x.Params.Get("hue")) : (int)(ArtRandom.Fnv1a(x.Name) % ArtPalette.Count));
        float m = MathF.Min(w, h) * 0.06f;
        using (var tile = ArtPaint.RoundRect(m, m, w - 2 * m, h - 2 * m, MathF.Min(w, h) * 0.2f))
            ArtPaint.Body(c, tile, tone, o, specular: true, rim: true);
        var (initials, number) = Describe(x.Name);
        // Two letters need more width, so they get a smaller font: at 128 × 128 about 46, against
        // 59 for a single letter.
        float size = MathF.Min(w, h) * (initials.Length > 1 ? 0.36f : 0.46f);
        using var font = new SKFont(ArtFonts.Bold, size) { Edging = SKFontEdging.Antialias };
        // DrawText places the baseline, so 0.36 of the font size is added to bring the capitals
        // near the middle. A name with a number moves its letters up from 0.5 h to 0.44 h to leave
        // room for the pips.
        float ty = h * (number is null ? 0.5f : 0.44f) + size * 0.36f;
        if (ArtFonts.CanDraw(initials))
        {
            // The outline is stroked first and the white fill drawn over it, so only the outer
            // half of the stroke, 0.8 × o, remains visible.
            using var outlinePaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o * 1.6f, Color = tone.Outline, StrokeJoin = SKStrokeJoin.Round };
            c.DrawText(initials, w / 2, ty, SKTextAlign.Center, font, outlinePaint);
            using var textPaint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawText(initials, w / 2, ty, SKTextAlign.Center, font, textPaint);
        }
        else
        {
            // No usable face on this machine: a diamond stands in for the letters.
            using var mark = ArtPaint.Polygon(w / 2, ty - size * 0.36f, 4, size * 0.45f, -90, size * 0.08f);
            // The diamond's centre subtracts the 0.36 × size that ty added for the baseline, so it
            // sits where the middle of the letters would be.
            ArtPaint.Flat(c, mark, SKColors.White, tone.Outline, o);
        }
        // A number of 0 draws no pips, like a name without a number. Negative values cannot occur,
        // because the pattern captures digits only.
        if (number is { } count && count > 0)
        {
            // More than ten pips would be too small to count, so "item_25" shows ten.
            int pips = Math.Min(count, 10);
            // Pips sit 2.6 radii apart, and the second term shrinks them until the row fits in w -
            // 4 m. At 128 × 128 up to five pips keep the full radius of 6.4, while ten come down
            // to about 3.7.
            float r = MathF.Min(w * 0.05f, (w - 4 * m) / (pips * 2.6f));
            // The centres span gap × (pips - 1), so starting half of that left of the middle
            // centres the row. Three pips at 128 wide have a gap of 16.64 and start at x = 47.36.
            float gap = r * 2.6f, x0 = w / 2 - gap * (pips - 1) / 2, y = h - m - r * 2.6f;
            for (int i = 0; i < pips; i++)
            {
                using var pip = ArtPaint.Circle(x0 + i * gap, y, r);
                ArtPaint.Flat(c, pip, SKColors.White, tone.Outline, o * 0.6f);
            }
        }
    }

    /// <summary>
    /// The four material names return fixed tones, so saturation and brightness affect only the
    /// other hues. The fallback goes through the same switch, which lets callers pass a material
    /// such as "cream" as their default.
    /// </summary>
    private static ArtTone ToneOf(ArtContext x, string fallbackHue) =>
        x.Params.Get("hue", fallbackHue) switch
        {
            "cream" => ArtPalette.Cream,
            "wood" => ArtPalette.Wood,
            "stone" => ArtPalette.Stone,
            "gold" => ArtPalette.Gold,
            var hue => ArtPalette.Tone(hue, x.Params.Float("saturation", 1), x.Params.Float("brightness", 1)),
        };

    /// <summary>A rounded panel with a thick rim; 9-slice borders cover the corners.</summary>
    private static void Panel(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        // The default corner is 0.22 of the shorter side, about 21 at 96 × 96. The inner inset and
        // the 9-slice border both derive from it, so a radius parameter changes all three.
        float radius = x.Params.Float("radius", MathF.Min(w, h) * 0.22f);
        var tone = ToneOf(x, "cream");
        float m = o;
        using (var body = ArtPaint.RoundRect(m, m, w - 2 * m, h - 2 * m, radius))
            ArtPaint.Body(c, body, tone, o, specular: false, rim: true, highlight: false);
        // Inner inset for content.
        float inset = radius * 0.45f + o;
        // The lighter inner area follows the outer corners: its inset grows with the radius, and
        // its own corners use 0.6 of it.
        using (var inner = ArtPaint.RoundRect(inset, inset, w - 2 * inset, h - 2 * inset, radius * 0.6f))
        using (var p = new SKPaint { IsAntialias = true, Color = ArtPaint.Mix(tone.Base, tone.Light, 0.55f) })
            c.DrawPath(inner, p);
        // The rounded corner starts at o and ends at o + radius; the extra o keeps its outline
        // inside the border as well. If the border were smaller, stretching the panel would
        // distort the curve.
        float b = MathF.Ceiling(radius + 2 * o);
        x.Border = new Vector4(b, b, b, b);
    }

    /// <summary>A chunky button with a darker lip below; 9-slice.</summary>
    private static void Button(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        var tone = ToneOf(x, "green");
        // The lip is 12% of the height, 8.64 at 72, and is taken off the face so that face and lip
        // together fill the space between the margins.
        float radius = x.Params.Float("radius", h * 0.32f), lip = h * 0.12f, m = o;
        // Both shapes have the same size, but this one sits lower by the lip height. The face
        // drawn next covers all of it except that strip, so the order matters.
        using (var under = ArtPaint.RoundRect(m, m + lip, w - 2 * m, h - 2 * m - lip, radius))
            ArtPaint.Flat(c, under, tone.Shade, tone.Outline, o);
        using (var top = ArtPaint.RoundRect(m, m, w - 2 * m, h - 2 * m - lip, radius))
            ArtPaint.Body(c, top, tone, o, specular: false, rim: true);
        // The gloss starts just under the face's top outline and ends at about a third of its
        // height.
        using (var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90) })
            c.DrawRoundRect(new SKRect(radius * 0.6f, m + o * 1.5f, w - radius * 0.6f, m + (h - lip) * 0.32f), radius * 0.4f, radius * 0.4f, shine);
        float b = MathF.Ceiling(radius + o * 2);
        // The second component also takes in the lip, so that this edge keeps both the corner and
        // the dark strip unstretched.
        x.Border = new Vector4(b, MathF.Ceiling(b + lip), b, b);
    }

    private static void BarFrame(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        var tone = ToneOf(x, "wood");
        // This is half of the frame's height h - 2 o, so the ends are full semicircles.
        float r = h * 0.5f - o;
        using (var frame = ArtPaint.RoundRect(o, o, w - 2 * o, h - 2 * o, r))
            ArtPaint.Body(c, frame, tone, o, specular: false);
        // An inset of 2.6 × o with the radius reduced by 1.6 × o gives h / 2 - 2.6 × o, again half
        // the well's own height, so the well's ends are round and concentric with the frame's.
        using (var well = ArtPaint.RoundRect(o * 2.6f, o * 2.6f, w - 5.2f * o, h - 5.2f * o, r - o * 1.6f))
            ArtPaint.Flat(c, well, ArtPaint.Mix(tone.Outline, SKColors.Black, 0.25f).WithAlpha(200), tone.Outline, 0);
        // Half the height covers the whole round end, so only the straight middle of the bar
        // stretches.
        float b = MathF.Ceiling(h * 0.5f);
        x.Border = new Vector4(b, b, b, b);
    }

    private static void BarFill(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        var tone = ToneOf(x, "lime");
        // The same 2.6 × o inset as the well in BarFrame makes the fill match the well when both
        // are drawn at the same size and outline. Change the two together.
        float inset = o * 2.6f, r = h * 0.5f - inset;
        using var fill = ArtPaint.RoundRect(inset, inset, w - 2 * inset, h - 2 * inset, r);
        // The near-zero outline width keeps the fill from growing past its inset; a normal outline
        // would spread over the frame's edge.
        ArtPaint.Body(c, fill, tone, 0.01f, specular: false, rim: true, highlight: false);
        using (var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(110) })
            c.DrawRoundRect(new SKRect(inset + r * 0.5f, inset + o * 0.6f, w - inset - r * 0.5f, inset + (h - 2 * inset) * 0.38f), r * 0.4f, r * 0.4f, shine);
        // This equals BarFrame's border, so frame and fill of equal height slice at the same
        // place.
        float b = MathF.Ceiling(h * 0.5f);
        x.Border = new Vector4(b, b, b, b);
    }

    private static void Dot(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var p = new SKPaint { IsAntialias = true };
        // Only the alpha changes, from opaque at the centre through 200 at 45% to nothing at the
        // rim. The gradient radius equals the circle's, so the disc fades out without a visible
        // edge.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), MathF.Min(w, h) / 2,
            [SKColors.White, SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        x.Canvas.DrawCircle(w / 2, h / 2, MathF.Min(w, h) / 2, p);
    }

    private static void SparkleRecipe(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        // The hue goes straight to ArtPalette.Tone and not through ToneOf, so the material names
        // and the saturation and brightness parameters have no special handling here.
        var color = x.Params.Has("hue") ? ArtPalette.Tone(x.Params.Get("hue")).Light : SKColors.White;
        ArtPaint.Sparkle(x.Canvas, w / 2, h / 2, MathF.Min(w, h) * 0.46f, color);
    }

    private static void Ring(ArtContext x)
    {
        float w = x.Width, h = x.Height, r = MathF.Min(w, h) * 0.5f;
        float thick = x.Params.Float("thickness", r * 0.18f);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = thick, Color = SKColors.White };
        // Subtracting half the stroke and 1 puts the outer edge at r - 1, just inside the canvas.
        // At 64 × 64 the thickness is 5.76 and the circle's radius 28.12.
        x.Canvas.DrawCircle(w / 2, h / 2, r - thick * 0.5f - 1, p);
        using var soft = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = thick * 2, Color = SKColors.White.WithAlpha(60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, thick * 0.5f) };
        // The halo is twice as thick, so its radius shrinks by a full thickness: before blurring,
        // its outer edge also falls at r - 1 and the extra width goes inwards.
        x.Canvas.DrawCircle(w / 2, h / 2, r - thick - 1, soft);
    }

    /// <summary>A cloud-like cluster of circles (smoke, dust, fog); white so particles can tint it.</summary>
    private static void Puff(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline * 0.7f;
        int n = x.Params.Int("lobes", 5);
        var parts = new List<SKPath>();
        float cx = w / 2, cy = h * 0.55f, R = MathF.Min(w, h) * 0.22f;
        parts.Add(ArtPaint.Circle(cx, cy, R * 1.2f));
        for (int i = 0; i < n; i++)
        {
            // Lobes run from 180° to 360°, the upper half because y points down; five lobes land
            // at 180°, 225°, 270°, 315° and 360°. Max avoids dividing by zero for a single lobe,
            // which then sits at 180°.
            float a = (180 + 180f * i / Math.Max(1, n - 1)) * MathF.PI / 180;
            // One random draw is made per lobe, so changing the lobe count also changes what later
            // draws would return.
            float rr = R * x.Random.Range(0.7f, 1f);
            parts.Add(ArtPaint.Circle(cx + MathF.Cos(a) * R * 1.15f, cy + MathF.Sin(a) * R * 0.9f, rr));
        }
        // A wide flat oval fills the underside, where no lobes are placed.
        parts.Add(ArtPaint.Oval(cx, cy + R * 0.55f, R * 1.9f, R * 0.65f));
        // Merging the circles first lets Body shade and outline them as one cloud instead of
        // outlining each circle.
        using var cloud = ArtPaint.Union(parts.ToArray());
        var tone = new ArtTone(SKColors.White, new SKColor(246, 246, 250), new SKColor(214, 218, 232), new SKColor(170, 176, 200));
        ArtPaint.Body(c, cloud, tone, o, specular: false);
    }

    private static void Icon(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        // Every shape is laid out around (cx, cy) in multiples of R, which is 0.4 of the shorter
        // side; the remaining tenth on each side leaves room for outline and shadow.
        float s = MathF.Min(w, h), cx = w / 2, cy = h / 2, R = s * 0.4f;
        string shape = x.Params.Get("shape", "star");
        string defaultHue = shape switch
        {
            "star" or "coin" or "bolt" => "yellow", "heart" => "red", "lock" => "amber", "gear" => "blue",
            "check" => "green", "cross" => "red", "plus" => "green", "gem" => "cyan", "rock" => "stone", "clock" => "amber", "envelope" => "amber", _ => "blue",
        };
        // A coin without a hue parameter takes ArtPalette.Gold directly; other shapes use their
        // default from the table above unless a hue is given.
        var tone = shape == "coin" && !x.Params.Has("hue") ? ArtPalette.Gold : ToneOf(x, defaultHue);
        // Each case assigns a path that this method then owns and disposes at the end. Details
        // that lie on top of the shape are drawn only after Body has filled it.
        SKPath path;
        switch (shape)
        {
            case "heart": path = ArtPaint.Heart(cx, cy + R * 0.05f, R * 1.05f); break;
            case "lock":
            {
                using var shackle = new SKPath();
                shackle.AddArc(new SKRect(cx - R * 0.5f, cy - R * 0.95f, cx + R * 0.5f, cy + R * 0.05f), 180, 180);
                // The shackle is an open arc, so its outline is made by stroking twice: first
                // wider by o on each side in the outline colour, then at the real width in the
                // stone colour.
                using var sp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = R * 0.22f + o * 2, Color = ArtPalette.Stone.Outline };
                c.DrawPath(shackle, sp);
                sp.StrokeWidth = R * 0.22f; sp.Color = ArtPalette.Stone.Base;
                c.DrawPath(shackle, sp);
                path = ArtPaint.RoundRect(cx - R * 0.8f, cy - R * 0.3f, R * 1.6f, R * 1.2f, R * 0.25f);
                break;
            }
            case "gear":
            {
                var teeth = ArtPaint.Star(cx, cy, 8, R, R * 0.78f, -90, R * 0.08f);
                // Op returns null when the path operation fails; the gear is then drawn without
                // its hole.
                path = teeth.Op(ArtPaint.Circle(cx, cy, R * 0.3f), SKPathOp.Difference) ?? teeth;
                break;
            }
            case "arrowLeft" or "arrowRight" or "arrowUp" or "arrowDown":
            {
                // One arrow pointing left is built around the origin and serves all four
                // directions.
                var p = new SKPath();
                p.MoveTo(-R, 0); p.LineTo(0, -R * 0.9f); p.LineTo(0, -R * 0.38f); p.LineTo(R, -R * 0.38f);
                p.LineTo(R, R * 0.38f); p.LineTo(0, R * 0.38f); p.LineTo(0, R * 0.9f); p.Close();
                // Positive angles turn clockwise on screen, so 90° carries the left-pointing tip
                // (-R, 0) to (0, -R), which is up.
                float deg = shape switch { "arrowLeft" => 0, "arrowUp" => 90, "arrowRight" => 180, _ => 270 };
                // The rotation must come before the move to the centre; the other way round, the
                // arrow would swing around the canvas corner.
                p.Transform(SKMatrix.CreateRotationDegrees(deg).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
                using var eff = SKPathEffect.CreateCorner(R * 0.12f);
                using var ep = new SKPaint { PathEffect = eff };
                path = new SKPath();
                // On success the rounded copy replaces p, which is disposed. Otherwise the
                // sharp-cornered arrow is kept.
                if (!ep.GetFillPath(p, path)) path = p; else p.Dispose();
                break;
            }
            case "check":
            {
                var line = new SKPath();
                line.MoveTo(cx - R * 0.75f, cy); line.LineTo(cx - R * 0.2f, cy + R * 0.55f); line.LineTo(cx + R * 0.8f, cy - R * 0.6f);
                // Thicken disposes the line it is given, so only the returned path may be used
                // afterwards.
                path = Thicken(line, R * 0.4f);
                break;
            }
            case "cross":
            {
                // The two strokes are separate subpaths; Thicken merges them so no outline shows
                // where they cross.
                var line = new SKPath();
                line.MoveTo(cx - R * 0.65f, cy - R * 0.65f); line.LineTo(cx + R * 0.65f, cy + R * 0.65f);
                line.MoveTo(cx + R * 0.65f, cy - R * 0.65f); line.LineTo(cx - R * 0.65f, cy + R * 0.65f);
                path = Thicken(line, R * 0.4f);
                break;
            }
            case "plus":
            {
                var line = new SKPath();
                line.MoveTo(cx, cy - R * 0.8f); line.LineTo(cx, cy + R * 0.8f);
                line.MoveTo(cx - R * 0.8f, cy); line.LineTo(cx + R * 0.8f, cy);
                path = Thicken(line, R * 0.42f);
                break;
            }
            case "bolt":
            {
                var p = new SKPath();
                p.MoveTo(cx + R * 0.2f, cy - R); p.LineTo(cx - R * 0.6f, cy + R * 0.12f); p.LineTo(cx - R * 0.02f, cy + R * 0.12f);
                p.LineTo(cx - R * 0.25f, cy + R); p.LineTo(cx + R * 0.62f, cy - R * 0.2f); p.LineTo(cx + R * 0.05f, cy - R * 0.2f); p.Close();
                path = p;
                break;
            }
            case "gem":
            {
                // The corners at y = cy - 0.15 R are the widest points, and the facet lines drawn
                // later start at that height. Move them together.
                var p = new SKPath();
                p.MoveTo(cx - R * 0.55f, cy - R * 0.7f); p.LineTo(cx + R * 0.55f, cy - R * 0.7f); p.LineTo(cx + R, cy - R * 0.15f);
                p.LineTo(cx, cy + R * 0.95f); p.LineTo(cx - R, cy - R * 0.15f); p.Close();
                path = p;
                break;
            }
            case "rock":
            {
                // A lumpy boulder: a wide, flat-bottomed polygon with softened corners.
                var p = new SKPath();
                p.MoveTo(cx - R * 0.95f, cy + R * 0.62f); p.LineTo(cx - R * 0.88f, cy - R * 0.05f);
                p.LineTo(cx - R * 0.5f, cy - R * 0.6f); p.LineTo(cx + R * 0.05f, cy - R * 0.78f);
                p.LineTo(cx + R * 0.62f, cy - R * 0.48f); p.LineTo(cx + R * 0.95f, cy + R * 0.1f);
                p.LineTo(cx + R * 0.85f, cy + R * 0.66f); p.Close();
                using var round = new SKPaint { PathEffect = SKPathEffect.CreateCorner(R * 0.3f) };
                var soft = new SKPath();
                // The rounded copy is used when the corner effect can be applied, otherwise the
                // plain polygon.
                path = round.GetFillPath(p, soft) ? soft : p;
                break;
            }
            case "coin": path = ArtPaint.Circle(cx, cy, R * 0.95f); break;
            case "clock": path = ArtPaint.Circle(cx, cy, R * 0.95f); break;
            // A pager's dot: a plain shaded disc.
            case "dot": path = ArtPaint.Circle(cx, cy, R * 0.95f); break;
            case "envelope":
            {
                var p = new SKPath();
                p.AddRoundRect(new SKRect(cx - R * 0.95f, cy - R * 0.62f, cx + R * 0.95f, cy + R * 0.62f), R * 0.12f, R * 0.12f);
                path = p;
                break;
            }
            default:
                // "star" arrives here on purpose and stays quiet; any other name gets a warning
                // but still produces an icon.
                if (shape != "star") EngineLog.Warning($"Icon shape '{shape}' is unknown; drawing a star.");
                // A five-pointed star reaches 1.05 R up but its lower points only about 0.85 R
                // down. Lowering the centre by 0.08 R evens this out to about 0.97 R and 0.93 R.
                path = ArtPaint.Star(cx, cy + R * 0.08f, 5, R * 1.05f, R * 0.5f, -90, R * 0.12f);
                break;
        }
        // The shadow goes under the body, and the body before the details below, because Body
        // fills the whole path and would cover them.
        ArtPaint.Shadow(c, cx, cy + R * 1.0f, R * 0.75f, R * 0.13f, 45);
        ArtPaint.Body(c, path, tone, o);
        if (shape == "gem")
        {
            // The girdle joins the gem's two widest corners, and two fainter lines run from it to
            // just above the bottom point.
            ArtPaint.Line(c, cx - R, cy - R * 0.15f, cx + R, cy - R * 0.15f, tone.Outline.WithAlpha(150), o * 0.6f);
            ArtPaint.Line(c, cx - R * 0.25f, cy - R * 0.15f, cx, cy + R * 0.9f, tone.Outline.WithAlpha(110), o * 0.5f);
            ArtPaint.Line(c, cx + R * 0.25f, cy - R * 0.15f, cx, cy + R * 0.9f, tone.Outline.WithAlpha(110), o * 0.5f);
        }
        if (shape == "rock")
        {
            ArtPaint.Line(c, cx - R * 0.3f, cy - R * 0.35f, cx - R * 0.05f, cy + R * 0.05f, tone.Outline.WithAlpha(120), o * 0.5f);
            ArtPaint.Line(c, cx + R * 0.35f, cy - R * 0.1f, cx + R * 0.55f, cy + R * 0.4f, tone.Outline.WithAlpha(100), o * 0.5f);
        }
        if (shape == "coin")
        {
            // The rim ring at 0.66 R lies inside the coin's 0.95 R edge, and the star of 0.4 R
            // fits inside the ring.
            using var inner = ArtPaint.Circle(cx, cy, R * 0.66f);
            using var ip = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o * 0.9f, Color = tone.Shade };
            c.DrawPath(inner, ip);
            using var star = ArtPaint.Star(cx, cy, 5, R * 0.4f, R * 0.2f, -90, R * 0.05f);
            ArtPaint.Flat(c, star, tone.Light, tone.Shade, o * 0.6f);
        }
        if (shape == "clock")
        {
            // A pale face with its ticks and two hands at ten past ten.
            using var face = ArtPaint.Circle(cx, cy, R * 0.72f);
            ArtPaint.Flat(c, face, SKColors.White, tone.Shade, o * 0.6f);
            // Steps of three draw only the ticks at twelve, three, six and nine.
            for (int i = 0; i < 12; i += 3)
            {
                // The angle is measured clockwise from twelve, hence sine for x and minus cosine
                // for y: i = 3 gives 90° and points right.
                float a = i * MathF.PI / 6;
                ArtPaint.Line(c, cx + MathF.Sin(a) * R * 0.55f, cy - MathF.Cos(a) * R * 0.55f, cx + MathF.Sin(a) * R * 0.66f, cy - MathF.Cos(a) * R * 0.66f, tone.Outline, o * 0.6f);
            }
            // The hour hand is the shorter and thicker one, about 0.37 R long; the minute hand is
            // about 0.52 R. Both end before the ticks, which start at 0.55 R.
            ArtPaint.Line(c, cx, cy, cx - R * 0.3f, cy - R * 0.22f, tone.Outline, R * 0.1f);
            ArtPaint.Line(c, cx, cy, cx + R * 0.36f, cy - R * 0.38f, tone.Outline, R * 0.08f);
        }
        if (shape == "envelope")
        {
            // The flap folded down to the middle and the two lower folds.
            ArtPaint.Line(c, cx - R * 0.9f, cy - R * 0.56f, cx, cy + R * 0.1f, tone.Outline, o * 0.8f);
            ArtPaint.Line(c, cx + R * 0.9f, cy - R * 0.56f, cx, cy + R * 0.1f, tone.Outline, o * 0.8f);
            // The lower folds stop close to the flap's edge instead of meeting in the middle, and
            // their lower alpha makes them look as if they lie behind it.
            ArtPaint.Line(c, cx - R * 0.9f, cy + R * 0.56f, cx - R * 0.25f, cy - R * 0.05f, tone.Outline.WithAlpha(140), o * 0.5f);
            ArtPaint.Line(c, cx + R * 0.9f, cy + R * 0.56f, cx + R * 0.25f, cy - R * 0.05f, tone.Outline.WithAlpha(140), o * 0.5f);
        }
        if (shape == "lock")
        {
            // The keyhole is a disc with a short round-ended bar below it, drawn on the body,
            // which spans cy - 0.3 R to cy + 0.9 R.
            using var hole = ArtPaint.Circle(cx, cy + R * 0.2f, R * 0.14f);
            ArtPaint.Flat(c, hole, tone.Outline, tone.Outline, 0);
            ArtPaint.Line(c, cx, cy + R * 0.25f, cx, cy + R * 0.5f, tone.Outline, R * 0.12f);
        }
        path.Dispose();
    }

    /// <summary>
    /// A studio's wordmark: a round emblem (a four-point star on a disc) and the name lettered beside it in bold
    /// capitals with an outline; without a usable face the emblem stands alone, centred.
    /// </summary>
    private static void Wordmark(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        var tone = ToneOf(x, "blue");
        string text = x.Params.Get("text", "").ToUpperInvariant();
        // Letters need both text and a face that can draw it; if either is missing, only the
        // emblem is drawn.
        bool lettered = text.Length > 0 && ArtFonts.CanDraw(text);
        float r = h * 0.4f, cy = h / 2;
        // Beside letters the emblem moves left until its edge is 2 × o from the border; alone it
        // is centred.
        float cx = lettered ? r + o * 2 : w / 2;
        using (var disc = ArtPaint.Circle(cx, cy, r))
            ArtPaint.Body(c, disc, tone, o, specular: false, rim: true);
        using (var star = ArtPaint.Star(cx, cy, 4, r * 0.72f, r * 0.24f, -90, r * 0.04f))
            ArtPaint.Flat(c, star, SKColors.White, tone.Outline, o * 0.6f);
        ArtPaint.Sparkle(c, cx + r * 0.55f, cy - r * 0.55f, r * 0.16f, SKColors.White);
        if (!lettered) return;
        // Room is what remains to the right of the emblem, less a margin of 2 × o for the letters'
        // outline. At 480 × 144 it is 364.8 - 7 × o.
        float left = cx + r + o * 3, room = w - left - o * 2;
        using var font = new SKFont(ArtFonts.Bold, h * 0.5f) { Edging = SKFontEdging.Antialias };
        float width = font.MeasureText(text);
        // Text width grows nearly in proportion to font size, so one scaling is enough: a name
        // measuring 500 in a room of 350 goes from size 72 to 50.4. Short names are never
        // enlarged.
        if (width > room) { font.Size *= room / width; width = room; }
        // The baseline depends on the final font size, so it must be worked out after the
        // shrinking.
        float baseline = cy + font.Size * 0.36f;
        using var outlinePaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o * 1.8f, Color = tone.Outline, StrokeJoin = SKStrokeJoin.Round };
        c.DrawText(text, left, baseline, SKTextAlign.Left, font, outlinePaint);
        using var textPaint = new SKPaint { IsAntialias = true };
        // The gradient spans one font size above the baseline, so the colours cover the letters
        // the same way at any size.
        textPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseline - font.Size), new SKPoint(0, baseline), [tone.Base, tone.Shade], [0f, 1f], SKShaderTileMode.Clamp);
        c.DrawText(text, left, baseline, SKTextAlign.Left, font, textPaint);
    }

    /// <summary>
    /// Turns an open line into a closed shape that Body can fill and outline. It takes ownership of
    /// the line and disposes it; the caller owns the result.
    /// </summary>
    private static SKPath Thicken(SKPath line, float width)
    {
        using var p = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        var outPath = new SKPath();
        p.GetFillPath(line, outPath);
        line.Dispose();
        // Stroke outlines overlap themselves; simplify so the outline is drawn once around the whole shape.
        var simple = outPath.Simplify();
        // Simplify returns null when it fails. The unsimplified outline is then returned, and so
        // must not be disposed on this path.
        if (simple is null) return outPath;
        outPath.Dispose();
        return simple;
    }
}
