// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>
/// The "chainItem" recipe: one family of drawings per motif, eight forms each, over the tiers of a merge chain.
/// Parameters: <c>chain</c> (name; its hash picks the hue and, unless it names a family, the motif), <c>tier</c>
/// (1-based), <c>tiers</c> (default 8), <c>motif</c>, <c>hue</c>, <c>forms</c> (the form of each tier, 0-based, comma
/// separated, when the chain's names ask for other forms than the default), <c>form</c> (one form for any tier),
/// <c>lead</c> (members of the chain before its first tier, such as the egg before a creature's first tier: the
/// tiers then start that much larger), <c>badge</c> (draw the tier number).
/// Each tier is a clear size step up (from <see cref="MinSize"/> of the footprint to all of it), has a form of its
/// own (a different outline: a sprout, a bud, a daisy, a cup …), and a colour of its own; the top tier gets gold trim
/// and a sparkle. By default tier t takes form t − 1 and the top tier the last form, so a short chain still ends on
/// its family's grandest drawing.
/// </summary>
public static class ChainItems
{
    /// <summary>
    /// Order and length both matter. MotifFor returns the first entry that matches a chain's name
    /// and otherwise indexes this array by hash modulo its length, so adding, removing or moving an
    /// entry changes the motif of chains that are placed by hash. A motif meant for explicit use
    /// belongs in NamedOnly instead.
    /// </summary>
    public static readonly string[] Families = ["flower", "bush", "tree", "crystal", "mushroom", "stone", "egg", "chest", "orb", "building", "fruit", "shell", "coin", "bag", "brick"];

    public const int Version = 3;

    /// <summary>Forms per family.</summary>
    public const int Forms = 8;

    /// <summary>The first tier's share of the footprint; the top tier fills it.</summary>
    public const float MinSize = 0.46f;

    /// <summary>What a motif knows while drawing, in a 128-unit design box centred on the origin (y down, ground at +52).</summary>
    public sealed class Motif
    {
        /// <summary>
        /// Already translated and scaled by Draw when a motif receives it, so drawing code works in
        /// design units whatever the footprint or tier. A motif that clips, moves or turns the
        /// canvas must restore it before returning, because Draw goes on to stroke the returned
        /// path in the same coordinates.
        /// </summary>
        public required SKCanvas C;
        /// <summary>
        /// Tier runs from 1 to Tiers. Form is the 0-based drawing number from FormOf, 0 to 7, and
        /// is what the motif methods switch on; it need not equal Tier - 1 when the forms or form
        /// parameter is given or when the chain is longer or shorter than eight tiers.
        /// </summary>
        public int Tier, Tiers, Form;
        /// <summary>
        /// Progress along the chain, reaching 1 at the top tier. With no lead the first tier has 0;
        /// with lead members it starts above that, for example 1/8 for lead 1 in an eight-tier
        /// chain. It drives size, saturation and brightness together.
        /// </summary>
        public float F;
        public ArtTone Tone;
        /// <summary>
        /// Outline width in design units, set to 3 / size so that the later scaling by size cancels
        /// out. At the smallest size, 0.46, it is about 6.5, which draws as 3 units of the 128 box
        /// again. Strokes given as multiples of O therefore keep their weight over the tiers, while
        /// fixed widths shrink with the motif.
        /// </summary>
        public float O;
        /// <summary>
        /// True from form 4 upwards. Both Body overloads pass it on to ArtPaint.Body, which then
        /// adds a light line just inside the top-left edge, so the later forms look richer without
        /// each motif asking for it.
        /// </summary>
        public bool Rim;
        /// <summary>
        /// Egg draws its spot positions from this. The other motifs place their details by formula,
        /// so their drawings depend on the parameters alone.
        /// </summary>
        public required ArtRandom Rng;
        /// <summary>
        /// Palette index of the chain. Motifs add offsets to it freely, such as Hue + 10 or Hue -
        /// 2, because ArtPalette.Tone wraps any integer into the twelve hues, negative ones
        /// included.
        /// </summary>
        public int Hue;

        /// <summary>
        /// For a main shape in a tone other than the chain's own. It keeps the tier's outline width
        /// and rim, which direct calls to ArtPaint.Body have to pass themselves.
        /// </summary>
        public void Body(SKPath p, ArtTone t, bool specular = true) => ArtPaint.Body(C, p, t, O, specular, Rim);
        public void Body(SKPath p) => ArtPaint.Body(C, p, Tone, O, true, Rim);
        /// <summary>
        /// For supporting parts such as soil, trunks and baskets: no specular dot and no rim, so
        /// they stay quieter than the main shape. The outline argument is a multiple of O, not a
        /// width; 0.8 gives a line four fifths as thick as normal.
        /// </summary>
        public void Plain(SKPath p, ArtTone t, float outline = 1) => ArtPaint.Body(C, p, t, O * outline, false);
        /// <summary>
        /// Outlines with the chain's own outline tone at 0.7 of the normal width. Details that
        /// belong to another material call ArtPaint.Flat directly with that material's outline.
        /// </summary>
        public void Flat(SKPath p, SKColor fill) => ArtPaint.Flat(C, p, fill, Tone.Outline, O * 0.7f);
        /// <summary>The chain's hue turned by <paramref name="shift"/> palette steps, as saturated and bright as the tier.</summary>
        public ArtTone Hued(int shift, float sat = 1, float bright = 1) => ArtPalette.Tone(Hue + shift, (0.62f + 0.38f * F) * sat, (0.9f + 0.1f * F) * bright);
        /// <summary>Leaf green leaning towards another hue.</summary>
        public ArtTone Foliage(int leanHue, float lean = 0.3f)
        {
            // The lean hue is taken at fixed saturation and brightness, so foliage doesn't fade on
            // low tiers the way Hued does. With lean 0.3 each of the four tones is 70 percent leaf
            // green and 30 percent the other hue; 0 would give plain leaf and 1 the hue itself.
            var t = ArtPalette.Tone(leanHue, 0.8f, 1f);
            return new(ArtPaint.Mix(ArtPalette.Leaf.Light, t.Light, lean), ArtPaint.Mix(ArtPalette.Leaf.Base, t.Base, lean),
                ArtPaint.Mix(ArtPalette.Leaf.Shade, t.Shade, lean), ArtPaint.Mix(ArtPalette.Leaf.Outline, t.Outline, lean));
        }
        /// <summary>A tone lightened towards white (0 to 1).</summary>
        public static ArtTone Pale(ArtTone t, float k) => new(ArtPaint.Mix(t.Light, SKColors.White, k), ArtPaint.Mix(t.Base, t.Light, k),
            ArtPaint.Mix(t.Shade, t.Base, k), t.Outline);
    }

    /// <summary>
    /// The two 128s match the design box the motifs are drawn in. Draw still scales to whatever
    /// width and height its context reports, so the motif code does not depend on them.
    /// </summary>
    internal static void Register() => ArtRecipes.Register(new ArtRecipe("chainItem", Version, 128, 128, Draw));

    /// <summary>
    /// Motifs drawn only where a rule names them (never chosen for a chain by its name or its hash, so adding one
    /// changes no other chain's drawing).
    /// </summary>
    public static readonly string[] NamedOnly = ["bones"];

    /// <summary>
    /// Chooses in three steps: a recognised motif parameter, then a family name at the start or end
    /// of the chain's name, then a hash of the name. A motif that is in neither list is ignored
    /// rather than rejected. The result is lower case, as the switch in Draw needs; any name that
    /// switch does not list draws as a shell.
    /// </summary>
    public static string MotifFor(string chain, string? motif)
    {
        if (!string.IsNullOrWhiteSpace(motif) && (Families.Contains(motif, StringComparer.OrdinalIgnoreCase) || NamedOnly.Contains(motif, StringComparer.OrdinalIgnoreCase)))
            return motif.ToLowerInvariant();
        // Matching ignores case from here on, but the hash below takes the name as it was written,
        // so two spellings that differ in case can land on different families when no family name
        // matches.
        var lower = chain.ToLowerInvariant();
        // "OakTree" becomes "oaktree", which ends in "tree", so it takes the tree family. When a
        // name matches two families, the one earlier in Families wins: "stonetree" gives tree,
        // because tree stands before stone in the list, even though the name starts with stone.
        foreach (var f in Families) if (lower == f || lower.StartsWith(f, StringComparison.Ordinal) || lower.EndsWith(f, StringComparison.Ordinal)) return f;
        // The name alone decides, so a chain keeps its family from tier to tier as long as each
        // tier passes the same chain name.
        return Families[ArtRandom.Fnv1a(chain) % (uint)Families.Length];
    }

    /// <summary>The form a tier takes: its entry of <c>forms</c>, else tier − 1, the top tier the last form.</summary>
    public static int FormOf(int tier, int tiers, string? forms = null, int form = -1)
    {
        // A single form for any tier beats both the list and the default. Values above 7 are
        // lowered to 7; negative values, including the default of -1, mean that none was given.
        if (form >= 0) return Math.Min(form, Forms - 1);
        if (!string.IsNullOrWhiteSpace(forms))
        {
            // Empty entries are dropped before counting, so the later ones move up: "0,,5" has two
            // entries and gives tier 2 form 5. A tier cannot be skipped by leaving its place
            // blank.
            var list = forms.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Expects tier to be at least 1, which Draw ensures by clamping; a lower tier would
            // index before the list. A tier past the end of the list, or an entry that is not a
            // whole number, falls through to the default rule, while numbers out of range are
            // clamped to 0 to 7.
            if (tier - 1 < list.Length && int.TryParse(list[tier - 1], out var f)) return Math.Clamp(f, 0, Forms - 1);
        }
        // This test comes first so that the top tier gets form 7 however short the chain is. A
        // five-tier chain thus uses forms 0, 1, 2, 3 and then 7, and a chain of one tier goes
        // straight to form 7.
        if (tier >= tiers) return Forms - 1;
        // Up to eight tiers there is a form for each, so tiers below the top simply count up. The
        // cap at 6 keeps form 7 for the top tier.
        if (tiers <= Forms) return Math.Min(tier - 1, Forms - 2);
        // Longer chains spread tiers over the forms, and neighbours may share one. With 12 tiers,
        // tier 2 gives 1/11 * 7 = 0.64 and tier 3 gives 1.27, both rounding to form 1. With 16
        // tiers, tier 15 gives 6.53, which rounds to 7 and is held at 6 so that the last form
        // stays with the top.
        return Math.Min(Forms - 2, (int)MathF.Round((tier - 1f) / (tiers - 1f) * (Forms - 1)));
    }

    /// <summary>
    /// Resolves the parameters, sets up the canvas so that a motif can draw in the 128-unit box
    /// with its feet on the ground line, lets the motif draw, and then adds the top-tier trim and
    /// the badge. The order is also the stacking order: shadow, glow, motif, gold trim, sparkles,
    /// badge.
    /// </summary>
    private static void Draw(ArtContext x)
    {
        var p = x.Params;
        string chain = p.Get("chain", x.Name);
        // Clamped before tier, because tier's upper bound is tiers. A tier beyond the chain's end
        // is therefore drawn as the top tier, with its trim, rather than failing.
        int tiers = Math.Clamp(p.Int("tiers", 8), 1, 64);
        int tier = Math.Clamp(p.Int("tier", 1), 1, tiers);
        int lead = Math.Clamp(p.Int("lead", 0), 0, 8);
        string motif = MotifFor(chain, p.Get("motif", ""));
        // The name is hashed with "#hue" appended, so the hue does not come from the same number
        // that chose the family; with the bare name, chains in one hashed family would tend to
        // share a few hues. A hue parameter may be a name or a number, as HueIndex accepts both.
        int hue = p.Has("hue") ? ArtPalette.HueIndex(p.Get("hue")) : (int)(ArtRandom.Fnv1a(chain + "#hue") % ArtPalette.Count);
        // Number of steps from the smallest possible drawing to the top. It is 0 for a lone tier
        // without lead, which the next line turns into full size instead of dividing by zero.
        int span = tiers - 1 + lead;
        // Eight tiers without lead give 0, 1/7 and so on to 1. With lead 1 the span is 8 and the
        // first tier starts at 1/8. The size below is exponential in f, so in an eight-tier chain
        // each tier is about 1.12 times the one before, from 0.46 up to 1.
        float f = span <= 0 ? 1 : (tier - 1f + lead) / span;
        int form = FormOf(tier, tiers, p.Get("forms", ""), p.Int("form", -1));
        // Each tier is the same clear step bigger than the one before (MinSize of the footprint at the first, all of it
        // at the top), so neighbours in a chain differ in size at a glance, however many tiers it has.
        float size = MinSize * MathF.Pow(1f / MinSize, f);
        var c = x.Canvas;
        // Fits the design box to the shorter side, so a footprint that is not square leaves room
        // on its longer sides rather than stretching the motif.
        float k = MathF.Min(x.Width, x.Height) / 128f;
        // Paired with the Restore just before the sparkles. Everything between the two is in
        // design units centred on the footprint; what follows is in the context's own units.
        c.Save();
        c.Translate(x.Width / 2f, x.Height / 2f);
        c.Scale(k);
        // Shadow stays on the footprint's ground line; the motif shrinks towards it.
        ArtPaint.Shadow(c, 0, 54, 40 * size, 7 * size, 55);
        // Moving down by 56 * (1 - size) before scaling keeps y = 56 fixed. At size 0.46 a motif's
        // foot at y = 52 lands at 30.2 + 23.9 = 54.2, right at the shadow's centre line of 54.
        // Scaling without this step would shrink the motif towards the middle and leave it
        // floating above its shadow.
        c.Translate(0, 56 * (1 - size));
        c.Scale(size);
        // A chain with a single tier is drawn at full size in the last form but without gold trim,
        // glow or sparkles, since there is no lower tier for it to stand out from.
        bool top = tier == tiers && tiers > 1;
        // Tone uses the same saturation and brightness formula as Hued, so m.Tone and m.Hued(0)
        // are the same colours. If one formula changes, the other has to follow, or main shapes
        // and their hue-shifted details will drift apart. At f = 0 the factors are 0.62 and 0.9;
        // at f = 1 both are 1.
        var m = new Motif
        {
            C = c, Tier = tier, Tiers = tiers, Form = form, F = f, Hue = hue, Rng = x.Random,
            Tone = ArtPalette.Tone(hue, 0.62f + 0.38f * f, 0.9f + 0.1f * f),
            O = 3f / size, Rim = form >= 4,
        };
        // Drawn before the motif so that it lies behind it. The colour is half the chain's light
        // tone and half a warm yellow.
        if (top) Glow(c, 0, -8, 56, ArtPaint.Mix(m.Tone.Light, new SKColor(255, 236, 160), 0.5f), 90);
        // Each motif method draws its whole picture and returns one main outline in design units,
        // which the gold trim below follows. Draw takes ownership and disposes it, so a motif must
        // hand over a live path and not one it has put in a using statement or passed to Union.
        using var main = motif switch
        {
            "flower" => Flower(m), "bush" => Bush(m), "tree" => Tree(m), "crystal" => Crystal(m), "mushroom" => Mushroom(m),
            "stone" => Stone(m), "egg" => Egg(m), "chest" => Chest(m), "orb" => Orb(m), "building" => Building(m),
            "fruit" => Fruit(m), "coin" => Coin(m), "bag" => Bag(m), "brick" => Brick(m), "bones" => Bones(m), _ => Shell(m),
        };
        if (top)
        {
            // The gold band is a stroke 2.4 outlines wide, clipped to the shape so that just its
            // inner half shows. The clip is then removed, because the gold outline has to cover
            // both sides of the edge to hide the darker outline drawn there by the motif. Details
            // that cross the main outline are overdrawn by this trim.
            c.Save();
            c.ClipPath(main, SKClipOperation.Intersect, true);
            using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O * 2.4f, Color = ArtPalette.Gold.Base, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(main, inner);
            c.Restore();
            using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O, Color = ArtPalette.Gold.Outline, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(main, outline);
        }
        // Must come after the trim, which uses the motif's path in design units, and before the
        // sparkles and badge, which are placed by the footprint's width and height and so keep
        // their size and place at any tier.
        c.Restore();
        if (top)
        {
            ArtPaint.Sparkle(c, x.Width * 0.8f, x.Height * 0.2f, x.Width * 0.13f, new SKColor(255, 250, 220));
            ArtPaint.Sparkle(c, x.Width * 0.18f, x.Height * 0.34f, x.Width * 0.07f, new SKColor(255, 250, 220));
        }
        if (p.Bool("badge"))
        {
            // The disc sits in the bottom-right corner with a margin of 2. For a 128 by 128
            // footprint the radius is 15.4 and the centre is at 110.6 on both axes. The white ring
            // around it is half as wide as its stroke on the outside, which that margin leaves
            // room for.
            float r = x.Width * 0.12f, bx = x.Width - r - 2, by = x.Height - r - 2;
            using var disc = ArtPaint.Circle(bx, by, r);
            ArtPaint.Flat(c, disc, m.Tone.Outline, SKColors.White, x.Outline * 0.6f);
            using var font = new SKFont(ArtFonts.Bold, r * 1.3f);
            using var tp = new SKPaint { IsAntialias = true, Color = SKColors.White };
            // The text is centred across by its alignment, but its y is a baseline, so it is
            // lowered by 0.45 of the radius to bring the digits to the middle of the disc.
            // Invariant culture keeps the digits the same on any machine.
            c.DrawText(tier.ToString(System.Globalization.CultureInfo.InvariantCulture), bx, by + r * 0.45f, SKTextAlign.Center, font, tp);
        }
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>A soft round glow (behind a top tier, inside a lantern).</summary>
    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color, byte alpha)
    {
        // Three stops fade from the given alpha through a third of it at half the radius to
        // nothing at the edge, so the circle that carries the gradient shows no rim. An alpha of
        // 90 gives 90, 30 and 0.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [color.WithAlpha(alpha), color.WithAlpha((byte)(alpha / 3)), color.WithAlpha(0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>An outlined stroke: a stem, a twig, a strap.</summary>
    private static void Stroke(Motif m, SKPath path, SKColor fill, SKColor outline, float width)
    {
        // The path is stroked twice, first wide in the outline colour and then narrower in the
        // fill colour. With width 7 and O = 3 the lower stroke is 13 wide, which leaves 3 showing
        // on each side. Swapping the two draws would hide the fill altogether.
        using var under = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + m.O * 2, Color = outline, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var over = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = fill, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        m.C.DrawPath(path, under);
        m.C.DrawPath(path, over);
    }

    /// <summary>
    /// The stem bends towards (cx, cy), the control point of the curve, without reaching it.
    /// Callers draw stems before the bloom so that the round end at (x1, y1) disappears under the
    /// flower head.
    /// </summary>
    private static void Stem(Motif m, float x0, float y0, float cx, float cy, float x1, float y1, float width = 7)
    {
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        p.QuadTo(cx, cy, x1, y1);
        Stroke(m, p, ArtPalette.Leaf.Base, ArtPalette.Leaf.Outline, width);
    }

    /// <summary>A pointed leaf from its base along <paramref name="deg"/> (0 = up, clockwise).</summary>
    private static SKPath LeafPath(float x, float y, float len, float w, float deg)
    {
        // Built at the origin pointing up, then turned, then moved to its base. Turning has to
        // come first, or the leaf would swing round the canvas origin instead of its own stalk. At
        // 90 degrees the tip (0, -len) goes to (len, 0), so the leaf points right.
        var p = new SKPath();
        p.MoveTo(0, 0);
        p.CubicTo(w, -len * 0.25f, w * 0.8f, -len * 0.8f, 0, -len);
        p.CubicTo(-w * 0.8f, -len * 0.8f, -w, -len * 0.25f, 0, 0);
        p.Close();
        p.Transform(SKMatrix.CreateRotationDegrees(deg).PostConcat(SKMatrix.CreateTranslation(x, y)));
        return p;
    }

    private static void Leaf(Motif m, float x, float y, float len, float w, float deg, ArtTone t)
    {
        // The leaf is filled first and its midrib laid over it, running from the base along four
        // fifths of the length. The rib needs the usual angle measured from the x axis, so 90 is
        // taken off: a leaf at 90 degrees points right, and its rib gets angle 0.
        using var leaf = LeafPath(x, y, len, w, deg);
        m.Plain(leaf, t);
        float a = (deg - 90) * MathF.PI / 180;
        ArtPaint.Line(m.C, x, y, x + MathF.Cos(a) * len * 0.8f, y + MathF.Sin(a) * len * 0.8f, t.Shade, m.O * 0.6f);
    }

    /// <summary>A petal from the centre outwards: round (an oval), pointed, or a heart.</summary>
    private static SKPath PetalPath(int shape, float len, float w)
    {
        if (shape == 2)
        {
            var h = ArtPaint.Heart(0, -len * 0.55f, len * 0.5f);
            h.Transform(SKMatrix.CreateRotationDegrees(180, 0, -len * 0.55f));
            return h;
        }
        // Both this petal and the oval below start near the origin and reach upwards by about len,
        // with w as half the width or the pull of the curve. Ring relies on that, as it turns each
        // petal about the origin to fan them out.
        if (shape == 1)
        {
            var p = new SKPath();
            p.MoveTo(0, 0);
            p.CubicTo(w, -len * 0.3f, w * 0.6f, -len * 0.75f, 0, -len);
            p.CubicTo(-w * 0.6f, -len * 0.75f, -w, -len * 0.3f, 0, 0);
            p.Close();
            return p;
        }
        // Spans from -0.05 len to -1.05 len, so round petals stop just short of the centre. The
        // flowers that use them cover the middle with a disc or an inner ring.
        return ArtPaint.Oval(0, -len * 0.55f, w, len * 0.5f);
    }

    private static SKPath Ring(int n, int shape, float cx, float cy, float len, float w, float rot)
    {
        // The petals are spread evenly over 360 degrees, beginning at rot, and merged into one
        // outline, so the whole flower head gets one gradient and no lines where petals overlap. A
        // second ring is turned about half a step to sit in the gaps: 30 degrees for six petals,
        // whose step is 60. Union disposes the petals.
        var parts = new SKPath[n];
        for (int i = 0; i < n; i++)
        {
            var petal = PetalPath(shape, len, w);
            petal.Transform(SKMatrix.CreateRotationDegrees(rot + i * 360f / n).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
            parts[i] = petal;
        }
        return ArtPaint.Union(parts);
    }

    private static void Crown(Motif m, float cx, float by, float w)
    {
        // The crown is w to each side of cx and stands on by, its middle point 1.15 * 0.7 * w
        // above that. For w = 12 and by = -62 the tip is at about -71.7. Callers set by slightly
        // below the top of what it sits on, so that no gap shows.
        using var p = new SKPath();
        float h = w * 0.7f;
        p.MoveTo(-w, 0); p.LineTo(-w * 1.05f, -h); p.LineTo(-w * 0.5f, -h * 0.45f); p.LineTo(0, -h * 1.15f);
        p.LineTo(w * 0.5f, -h * 0.45f); p.LineTo(w * 1.05f, -h); p.LineTo(w, 0); p.Close();
        p.Transform(SKMatrix.CreateTranslation(cx, by));
        ArtPaint.Body(m.C, p, ArtPalette.Gold, m.O * 0.8f, true);
        // Three gems at -0.55 w, 0 and 0.55 w along the band, the middle one red and the others
        // cyan whatever the chain's hue, so that the crown reads the same on every motif.
        for (int i = -1; i <= 1; i++)
        {
            using var gem = ArtPaint.Circle(cx + i * w * 0.55f, by - h * 0.22f, w * 0.14f);
            ArtPaint.Flat(m.C, gem, i == 0 ? ArtPalette.Tone("red").Base : ArtPalette.Tone("cyan").Base, ArtPalette.Gold.Outline, m.O * 0.4f);
        }
    }

    private static void Soil(Motif m, float w)
    {
        // The mound rests on the ground line at 52 and is 14 high, reaching 38 at the middle.
        // Callers draw it first and start their stems at about 44, inside it.
        using var mound = new SKPath();
        mound.MoveTo(-w, 52); mound.QuadTo(-w * 0.6f, 38, 0, 38); mound.QuadTo(w * 0.6f, 38, w, 52); mound.Close();
        m.Plain(mound, ArtPalette.Wood);
    }

    private static void Pot(Motif m, float w, float h, ArtTone tone)
    {
        // The pot narrows to three quarters of its width at the ground. The rim is drawn second
        // and overlaps the body by 2: with h = 24 the body begins at 28 and the rim runs from 20
        // to 30. A stem that starts at 30 appears to come out of the rim.
        using var pot = new SKPath();
        pot.MoveTo(-w, 52 - h); pot.LineTo(w, 52 - h); pot.LineTo(w * 0.75f, 52); pot.LineTo(-w * 0.75f, 52); pot.Close();
        m.Plain(pot, tone);
        using var rim = ArtPaint.RoundRect(-w - 4, 52 - h - 8, 2 * w + 8, 10, 4);
        m.Plain(rim, tone);
    }

    // ---------------------------------------------------------------- flowers

    private static SKPath Flower(Motif m)
    {
        // Every form draws from back to front and returns the shape that stands for the plant,
        // usually the bloom. That path is left undisposed for Draw to trim and release; the other
        // paths are released here. Some forms take fixed colours, such as the yellow daisy, so the
        // chain's hue does not always show.
        var c = m.C;
        var leaf = ArtPalette.Leaf;
        switch (m.Form)
        {
            case 0:
            {
                // A sprout: two seed leaves on a short stem out of a soil mound, a dewdrop on one of them.
                Soil(m, 30);
                Stem(m, 0, 44, -1, 30, 0, 18, 6);
                Leaf(m, 0, 18, 30, 13, -62, m.Foliage(3, 0.55f));
                Leaf(m, 0, 18, 30, 13, 62, m.Foliage(3, 0.55f));
                // The drop is moved to (22, 4), close to the tip of the right-hand leaf, which
                // with length 30 at 62 degrees ends near (26, 4). It is also the path returned, so
                // if this form is used for a top tier the gold trim goes round the drop.
                var drop = new SKPath();
                drop.MoveTo(0, -18); drop.CubicTo(8, -6, 10, 2, 0, 6); drop.CubicTo(-10, 2, -8, -6, 0, -18); drop.Close();
                drop.Transform(SKMatrix.CreateTranslation(22, 4));
                m.Body(drop, Motif.Pale(m.Hued(-1), 0.3f));
                return drop;
            }
            case 1:
            {
                // Twin leaves and a closed bud.
                Stem(m, 0, 52, -4, 10, 0, -22);
                var deep = m.Foliage(7, 0.3f);
                Leaf(m, 0, 34, 36, 15, -50, deep);
                Leaf(m, 0, 30, 36, 15, 50, deep);
                // The bud is drawn between two pairs of leaves. The lower pair is on the stem
                // behind it, and the small pair that follows is laid over the bud's foot at y =
                // -14, holding it like sepals.
                var bud = new SKPath();
                bud.MoveTo(0, -60); bud.CubicTo(20, -44, 20, -20, 0, -14); bud.CubicTo(-20, -20, -20, -44, 0, -60); bud.Close();
                m.Body(bud, m.Hued(3, 1.2f));
                Leaf(m, 0, -14, 18, 8, -34, deep);
                Leaf(m, 0, -14, 18, 8, 34, deep);
                return bud;
            }
            case 2:
            {
                // A sun-yellow daisy.
                Stem(m, 0, 52, 4, 20, 0, -8);
                Leaf(m, 1, 42, 36, 14, -62, leaf);
                Leaf(m, 1, 32, 32, 13, 62, leaf);
                // Eleven petals 40 long reach up to about y = -60, just inside the 64-unit half
                // box. The disc that follows hides the small gap that the oval petals leave around
                // their centre.
                var head = Ring(11, 0, 0, -18, 40, 9, 0);
                m.Body(head, ArtPalette.Tone("yellow", 1.1f, 1.05f));
                using var disc = ArtPaint.Circle(0, -18, 14);
                m.Body(disc, ArtPalette.Tone("orange"), true);
                return head;
            }
            case 3:
            {
                // A glowing cup: three upright petals round a light.
                Glow(c, 0, -26, 50, new SKColor(255, 240, 150), 230);
                Stem(m, 0, 52, -6, 20, 0, 0);
                Leaf(m, 0, 44, 36, 14, -65, leaf);
                Leaf(m, 0, 38, 32, 13, 65, leaf);
                // The upper edge runs through the points (-42, -54), (-15, -60), (15, -60) and
                // (42, -54), with a dip between neighbours that separates the three petals. The
                // light oval at y = -48 is drawn over it afterwards, so it seems to lie in the
                // cup's mouth.
                var cup = new SKPath();
                cup.MoveTo(-42, -54); cup.QuadTo(-26, -36, -15, -60); cup.QuadTo(0, -40, 15, -60); cup.QuadTo(26, -36, 42, -54);
                cup.CubicTo(50, -8, 24, 12, 0, 12); cup.CubicTo(-24, 12, -50, -8, -42, -54); cup.Close();
                m.Body(cup, m.Hued(-7, 1.1f, 1.05f));
                using var inner = ArtPaint.Oval(0, -48, 22, 8);
                ArtPaint.Flat(c, inner, new SKColor(255, 248, 200), m.Hued(-7).Outline, m.O * 0.5f);
                for (int i = 0; i < 3; i++) ArtPaint.Sparkle(c, -26 + i * 26, -56 + (i % 2) * 8, 6, new SKColor(255, 250, 210));
                return cup;
            }
            case 4:
            {
                // Star-shaped flowers and a hanging bell.
                Stem(m, -6, 52, -10, 10, -8, -18);
                // A second, thinner stem ends at (30, -8), where the bell below begins. Moving the
                // bell means moving this end point too.
                Stem(m, -6, 40, 30, 20, 30, -8, 5);
                Leaf(m, -6, 46, 34, 13, -70, leaf);
                Leaf(m, -6, 40, 30, 12, 50, leaf);
                Leaf(m, -6, 50, 40, 15, -48, leaf);
                Leaf(m, -6, 50, 36, 14, 40, leaf);
                var star = ArtPaint.Star(-8, -24, 5, 46, 21, -90, 4);
                m.Body(star, m.Hued(0, 1.1f));
                using var eye = ArtPaint.Star(-8, -24, 5, 14, 7, -90, 2);
                m.Body(eye, ArtPalette.Tone("yellow"), false);
                using var bell = new SKPath();
                bell.MoveTo(32, -8); bell.CubicTo(50, -6, 50, 22, 54, 26); bell.LineTo(10, 26); bell.CubicTo(14, 22, 14, -6, 32, -8); bell.Close();
                m.Body(bell, Motif.Pale(m.Hued(1), 0.2f));
                return star;
            }
            case 5:
            {
                // A moon lily: pale pointed petals on a tall stem, a crescent moon behind.
                using (var moon = ArtPaint.Circle(38, -50, 17))
                using (var bite = ArtPaint.Circle(46, -56, 14))
                using (var crescent = moon.Op(bite, SKPathOp.Difference))
                    if (crescent is not null) ArtPaint.Body(c, crescent, ArtPalette.Gold, m.O, false);
                // The moon has been drawn already, so stem and petals cross in front of it. The
                // crescent is released before this point, as it plays no part in the returned
                // outline.
                Stem(m, 0, 52, 6, 20, 0, -10);
                Leaf(m, 0, 50, 44, 12, -40, leaf);
                Leaf(m, 0, 50, 44, 12, 40, leaf);
                Leaf(m, 0, 48, 36, 10, -75, leaf);
                // Six pointed petals stand 60 degrees apart, and the shorter inner ring is turned
                // by 30 so that its petals fall between them. The outer ring alone is returned, so
                // a gold trim follows the outer tips.
                var lily = Ring(6, 1, 0, -18, 56, 15, 0);
                var tone = Motif.Pale(m.Hued(1, 0.5f), 0.8f);
                m.Body(lily, tone);
                using var inner = Ring(6, 1, 0, -18, 28, 8, 30);
                m.Body(inner, Motif.Pale(m.Hued(1), 0.25f), false);
                using var disc = ArtPaint.Circle(0, -18, 6);
                m.Body(disc, ArtPalette.Tone("amber"), false);
                return lily;
            }
            case 6:
            {
                // An auroral bloom: a big double flower in two hues, two buds beside it, two lights glowing behind.
                Glow(c, -16, -30, 46, ArtPalette.Tone("teal").Light, 200);
                Glow(c, 18, -34, 40, ArtPalette.Tone("pink").Light, 180);
                Stem(m, 0, 52, 0, 20, 0, -12);
                Stem(m, 0, 44, -32, 24, -40, -2, 5);
                Stem(m, 0, 44, 32, 24, 40, -2, 5);
                Leaf(m, 0, 48, 38, 14, -62, leaf);
                Leaf(m, 0, 48, 38, 14, 62, leaf);
                // The buds are centred at x = -40 and 40, just above the ends of the two side
                // stems, and are drawn before the large flower so that its petals overlap them.
                foreach (var side in new[] { -40f, 40f })
                {
                    using var bud = Ring(5, 0, side, -6, 15, 6, 0);
                    m.Body(bud, ArtPalette.Tone("teal"), false);
                }
                // Twelve pointed petals behind and eight round ones in front, turned by 22
                // degrees, about half of their 45-degree step. The two rings use hues four palette
                // steps apart, Hue + 2 and Hue - 2, so they stay distinct for any chain.
                var outer = Ring(12, 1, 0, -22, 42, 10, 0);
                m.Body(outer, m.Hued(2, 1.25f, 0.85f));
                using var mid = Ring(8, 0, 0, -22, 29, 8, 22);
                m.Body(mid, ArtPalette.Tone(m.Hue - 2, 1f, 1.05f), false);
                using var disc = ArtPaint.Circle(0, -22, 9);
                m.Body(disc, ArtPalette.Tone("yellow"), true);
                return outer;
            }
            default:
            {
                // A heart bloom: heart petals round a golden heart, in a pot.
                Pot(m, 30, 24, ArtPalette.Tone("orange", 0.7f, 0.9f));
                Stem(m, 0, 30, 2, 10, 0, -6);
                Leaf(m, 0, 28, 56, 18, -76, leaf);
                Leaf(m, 0, 28, 56, 18, 76, leaf);
                // Five heart petals, each its own, their points to the middle.
                var parts = new SKPath[5];
                var tone = m.Hued(3, 1.15f);
                // Petal i sits 27 from the centre (0, -22) and is turned by the same i * 72
                // degrees, so its point keeps facing inwards. The first is straight above and not
                // turned; its point lies 19 below its own centre, thus 8 from the middle, where
                // the gold heart covers it.
                for (int i = 0; i < 5; i++)
                {
                    float a = (-90 + i * 72) * MathF.PI / 180;
                    var h = ArtPaint.Heart(0, 0, 20);
                    h.Transform(SKMatrix.CreateRotationDegrees(i * 72).PostConcat(SKMatrix.CreateTranslation(MathF.Cos(a) * 27, -22 + MathF.Sin(a) * 27)));
                    m.Body(h, tone);
                    parts[i] = h;
                }
                // The petals were painted one by one to keep an outline between them; the union is
                // made afterwards purely as the outline to return. It disposes the five hearts, so
                // they cannot be used after this line.
                var hearts = ArtPaint.Union(parts);
                using var heart = ArtPaint.Heart(0, -21, 15);
                m.Body(heart, ArtPalette.Gold, true);
                return hearts;
            }
        }
    }

    // ---------------------------------------------------------------- bushes

    private static SKPath Lobes(float cx, float cy, float w, float h, int n, float r)
    {
        // A wide oval forms the body, and n circles along its upper side make the bumps.
        // Everything is merged into one path, so the foliage gets a single gradient and outline.
        // Here w and h are half sizes measured from the centre, and the circles reach up to about
        // 0.7 h + r above cy.
        var parts = new List<SKPath> { ArtPaint.Oval(cx, cy + h * 0.25f, w, h * 0.55f) };
        for (int i = 0; i < n; i++)
        {
            // The circles are spread from 195 to 345 degrees, which is the upper side because y
            // points down. With n = 4 they stand at 195, 245, 295 and 345. A single circle would
            // divide 0 by 0, so it is put at 0.5, straight up at 270.
            float t = n == 1 ? 0.5f : i / (n - 1f);
            float a = (195 + 150 * t) * MathF.PI / 180;
            parts.Add(ArtPaint.Circle(cx + MathF.Cos(a) * w * 0.75f, cy + MathF.Sin(a) * h * 0.7f, r));
        }
        return ArtPaint.Union(parts.ToArray());
    }

    private static void Fruits(Motif m, int n, float cx, float cy, float rx, float ry, float r, ArtTone t, bool hang = false)
    {
        // Each fruit turns a further 2.39996 radians, about 137.5 degrees, and moves out with the
        // square root of its number, which spreads them evenly over the oval without rows. For n =
        // 9 the distances run from 0.24 to 0.97 of the radii, so centres stay inside. There is no
        // random part: the same arguments give the same places.
        for (int i = 0; i < n; i++)
        {
            float a = i * 2.39996f + 0.4f, d = MathF.Sqrt((i + 0.5f) / n);
            float fx = cx + MathF.Cos(a) * rx * d, fy = cy + MathF.Sin(a) * ry * d;
            // Hanging fruit is drawn as an oval a fifth narrower than it is tall, which makes it
            // look heavier than the round kind.
            using var fr = hang ? ArtPaint.Oval(fx, fy, r * 0.8f, r) : ArtPaint.Circle(fx, fy, r);
            ArtPaint.Body(m.C, fr, t, m.O * 0.7f, true);
        }
    }

    private static void Trunk(Motif m, float x, float top, float w)
    {
        // Widens from half of w on each side at the top to 0.7 w at the ground line, 52. Callers
        // draw the trunk before the crown and let top reach into it, so the cut upper end stays
        // hidden.
        using var trunk = new SKPath();
        trunk.MoveTo(x - w / 2, top); trunk.LineTo(x + w / 2, top); trunk.LineTo(x + w * 0.7f, 52); trunk.LineTo(x - w * 0.7f, 52); trunk.Close();
        m.Plain(trunk, ArtPalette.Wood);
    }

    private static SKPath Bush(Motif m)
    {
        // Forms go from a tuft to a grove, and from form 4 on they are trees with trunks. The
        // returned path is the foliage, so a top tier's gold trim runs round the main crown and
        // not round trunk, stake or basket.
        var c = m.C;
        switch (m.Form)
        {
            case 0:
            {
                // A twig tuft: bare twigs out of a grass tuft, a few small leaves.
                var grass = Lobes(0, 44, 22, 12, 4, 7);
                // Each entry gives a twig's tip and the x of its bend, and all three start at (0,
                // 46). The leaves below are placed on the same tips, so the two sets of numbers
                // must change together. The grass was built earlier but is painted last, to hide
                // the feet of the twigs.
                foreach (var (x1, y1, cx) in new[] { (-22f, -6f, -8f), (4f, -16f, -4f), (24f, -2f, 14f) })
                {
                    using var t = new SKPath();
                    t.MoveTo(0, 46); t.QuadTo(cx, 10, x1, y1);
                    Stroke(m, t, ArtPalette.Wood.Base, ArtPalette.Wood.Outline, 5);
                }
                Leaf(m, -22, -6, 16, 7, -40, m.Foliage(4, 0.5f));
                Leaf(m, 4, -16, 16, 7, 20, m.Foliage(4, 0.5f));
                Leaf(m, 24, -2, 16, 7, 50, m.Foliage(4, 0.5f));
                m.Plain(grass, m.Foliage(4, 0.5f));
                return grass;
            }
            case 1:
            {
                // A leafy shrub: a low round bush of light leaves.
                // A leafy shrub: a low wide bush of light leaves, leaves sticking up.
                for (int i = 0; i < 5; i++) Leaf(m, -32 + i * 16, 26 - (i % 2) * 6, 22, 8, -40 + i * 20, m.Foliage(4, 0.4f));
                // Painted over the five leaves, so that just their tips stick out along the top of
                // the bush.
                var bush = Lobes(0, 36, 54, 22, 5, 15);
                m.Body(bush, m.Foliage(4, 0.45f));
                return bush;
            }
            case 2:
            {
                // A berry bush: a rounder darker bush hung with red berries.
                var bush = Lobes(0, 18, 48, 44, 6, 22);
                m.Body(bush, m.Foliage(m.Hue, 0.25f));
                Fruits(m, 9, 0, 12, 34, 26, 6.5f, ArtPalette.Tone("red", 1.1f));
                return bush;
            }
            case 3:
            {
                // A plum bush: taller, blue-green, plums hanging.
                var bush = Lobes(0, 4, 34, 60, 5, 22);
                m.Body(bush, m.Foliage(7, 0.45f));
                // Passes true for hang, so the plums come out as narrow ovals, in contrast to the
                // round berries of the form before.
                Fruits(m, 7, 0, 6, 26, 38, 8, ArtPalette.Tone("purple", 1.1f), true);
                return bush;
            }
            case 4:
            {
                // An orchard sapling: a young tree tied to a stake, pink blossom.
                ArtPaint.Line(c, 22, 52, 22, -14, ArtPalette.Wood.Outline, 6 + m.O);
                // The second, narrower line over the wider outline line is what gives the stake
                // its edges. Both come before the trunk, so that the tree stands in front of its
                // stake and the tie at y = 24 crosses both.
                ArtPaint.Line(c, 22, 52, 22, -14, ArtPalette.Wood.Light, 6);
                Trunk(m, 0, -8, 9);
                ArtPaint.Line(c, 0, 24, 22, 24, ArtPalette.Cream.Shade, m.O * 1.2f);
                var canopy = Lobes(0, -32, 52, 36, 6, 21);
                m.Body(canopy, m.Foliage(5, 0.2f));
                Fruits(m, 7, 0, -36, 36, 22, 5, Motif.Pale(ArtPalette.Tone("pink"), 0.3f));
                return canopy;
            }
            case 5:
            {
                // A honeyfruit tree: a broad crown with golden fruit.
                Trunk(m, 0, 0, 14);
                // Painted over the top of the trunk, which starts at y = 0 inside the crown. The
                // fruit goes on afterwards, within radii smaller than the crown's.
                var canopy = Lobes(0, -18, 56, 40, 7, 22);
                m.Body(canopy, m.Foliage(2, 0.3f));
                Fruits(m, 8, 0, -18, 42, 26, 7, ArtPalette.Tone("amber", 1.15f, 1.05f));
                return canopy;
            }
            case 6:
            {
                // A blossoming fruit tree: two-tone crown, white blossom and red fruit.
                Trunk(m, -4, 0, 16);
                var canopy = Lobes(0, -22, 58, 46, 8, 22);
                m.Body(canopy, m.Foliage(6, 0.35f));
                // Two scatterings share the crown: ten small pale blossoms first, then five larger
                // red fruits with a slightly different centre and radii, so they do not fall on
                // the same spots.
                Fruits(m, 10, 0, -26, 46, 30, 5, Motif.Pale(ArtPalette.Cream, 0.5f));
                Fruits(m, 5, 4, -14, 40, 24, 7, ArtPalette.Tone("red"));
                return canopy;
            }
            default:
            {
                // A great orchard: a grove of three fruit trees and a basket of the harvest.
                Trunk(m, -34, 0, 10);
                Trunk(m, 34, 0, 10);
                // The two outer trees are finished before the middle trunk and canopy are drawn,
                // which puts the middle tree in front. Their fruit comes later, together with that
                // of the middle tree, and their crowns are not part of the returned path.
                using (var back = Lobes(-34, -16, 28, 28, 4, 15)) m.Body(back, m.Foliage(5, 0.2f));
                using (var back2 = Lobes(34, -16, 28, 28, 4, 15)) m.Body(back2, m.Foliage(5, 0.2f));
                Trunk(m, 0, 4, 14);
                var canopy = Lobes(0, -28, 40, 36, 6, 20);
                m.Body(canopy, m.Foliage(m.Hue, 0.2f));
                Fruits(m, 7, 0, -30, 30, 22, 7, ArtPalette.Tone("orange", 1.15f));
                Fruits(m, 3, -34, -18, 18, 14, 5, ArtPalette.Tone("red"));
                Fruits(m, 3, 34, -18, 18, 14, 5, ArtPalette.Tone("red"));
                // The basket's rim is at y = 36, and its four fruits, drawn after it, centre on y
                // = 34, so they look heaped on top. Both stand in front of the middle trunk.
                using var basket = ArtPaint.RoundRect(-18, 36, 36, 16, 5);
                m.Plain(basket, ArtPalette.Wood);
                Fruits(m, 4, 0, 34, 14, 3, 5, ArtPalette.Tone("orange"));
                return canopy;
            }
        }
    }

    // ---------------------------------------------------------------- trees

    private static SKPath Tree(Motif m)
    {
        // As with the bushes, each form returns its crown and keeps the trunk out of it. Most
        // crowns mix leaf green with a hue near the chain's; the pine and the willow lean towards
        // fixed hues and the blossom tree is pink.
        var c = m.C;
        switch (m.Form)
        {
            case 0:
            {
                Soil(m, 24);
                Stem(m, 0, 44, 2, 24, 0, 4, 6);
                var top = Lobes(0, -8, 18, 18, 3, 10);
                m.Body(top, m.Foliage(m.Hue, 0.3f));
                return top;
            }
            case 1:
            {
                Trunk(m, 0, -6, 10);
                var crown = ArtPaint.Oval(0, -24, 24, 30);
                m.Body(crown, m.Foliage(m.Hue + 1, 0.35f));
                return crown;
            }
            case 2:
            {
                // A pine: stacked triangles.
                Trunk(m, 0, 20, 12);
                // The triangles have their bases at y = 30, 6 and -18, half widths of 44, 34 and
                // 24, and are each 40 tall. Since the step is 24, neighbours overlap by 16, and
                // the union turns them into one stepped outline with no lines across it.
                var parts = new SKPath[3];
                for (int i = 0; i < 3; i++)
                {
                    var t = new SKPath();
                    float y = 30 - i * 24, w = 44 - i * 10;
                    t.MoveTo(-w, y); t.LineTo(0, y - 40); t.LineTo(w, y); t.Close();
                    parts[i] = t;
                }
                var pine = ArtPaint.Union(parts);
                m.Body(pine, m.Foliage(6, 0.3f));
                return pine;
            }
            case 3:
            {
                Trunk(m, 0, 0, 14);
                var crown = Lobes(0, -18, 46, 40, 6, 20);
                m.Body(crown, m.Foliage(m.Hue + 2, 0.35f));
                Fruits(m, 6, 0, -18, 34, 24, 5, m.Hued(5, 1.2f));
                return crown;
            }
            case 4:
            {
                // A willow: a drooping crown.
                Trunk(m, 0, -10, 14);
                var crown = new SKPath();
                crown.MoveTo(-50, 30); crown.CubicTo(-60, -40, -20, -60, 0, -58); crown.CubicTo(20, -60, 60, -40, 50, 30);
                // Draws the lower hem from right to left as six arches whose tops pull up towards
                // y = 18. Six steps of 16.6 end at x = -49.6, so Close has less than half a unit
                // left to bridge to the starting point at -50.
                for (int i = 0; i < 6; i++) crown.QuadTo(50 - i * 20 + 10, 18, 50 - (i + 1) * 16.6f, 30);
                crown.Close();
                m.Body(crown, m.Foliage(4, 0.4f));
                return crown;
            }
            case 5:
            {
                // A broad oak.
                Trunk(m, 0, 4, 18);
                var crown = Lobes(0, -14, 60, 44, 8, 22);
                m.Body(crown, m.Foliage(m.Hue - 1, 0.3f));
                return crown;
            }
            case 6:
            {
                // A blossom tree.
                Trunk(m, 0, 4, 16);
                var crown = Lobes(0, -18, 58, 46, 8, 22);
                m.Body(crown, Motif.Pale(ArtPalette.Tone("pink"), 0.3f));
                Fruits(m, 10, 0, -20, 44, 30, 5, ArtPalette.Cream);
                return crown;
            }
            default:
            {
                // A great tree with golden fruit and a crown.
                Trunk(m, 0, 0, 20);
                var crown = Lobes(0, -18, 60, 48, 9, 22);
                m.Body(crown, m.Foliage(m.Hue, 0.4f));
                Fruits(m, 9, 0, -18, 44, 30, 6, ArtPalette.Gold);
                // Crown is painted last, over the foliage, and is not part of the returned path,
                // so the gold trim follows the leaves and passes over the crown where the two
                // cross.
                Crown(m, 0, -62, 12);
                return crown;
            }
        }
    }

    // ---------------------------------------------------------------- crystals

    private static SKPath Shard(float x, float y, float len, float w, float deg)
    {
        // A six-sided splinter standing on the origin: point at the bottom, widest from 20 to 80
        // percent of its length, point at the top. It is turned about its foot and then moved to
        // (x, y), so (x, y) is where the shard grows from.
        var p = new SKPath();
        p.MoveTo(0, 0); p.LineTo(-w, -len * 0.2f); p.LineTo(-w * 0.85f, -len * 0.8f); p.LineTo(0, -len);
        p.LineTo(w * 0.85f, -len * 0.8f); p.LineTo(w, -len * 0.2f); p.Close();
        p.Transform(SKMatrix.CreateRotationDegrees(deg).PostConcat(SKMatrix.CreateTranslation(x, y)));
        return p;
    }

    private static void Ridge(Motif m, float x, float y, float len, float deg)
    {
        // Runs from a fifth of the way up to the tip along the shard's axis. It must be given the
        // same foot, length and angle as the Shard it decorates, or the white line will lie beside
        // the crystal.
        float a = (deg - 90) * MathF.PI / 180;
        ArtPaint.Line(m.C, x + MathF.Cos(a) * len * 0.2f, y + MathF.Sin(a) * len * 0.2f, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len, SKColors.White.WithAlpha(130), m.O * 0.7f);
    }

    private static SKPath ShardCluster(Motif m, float x, float y, (float Len, float W, float Deg, int Hue)[] shards)
    {
        SKPath? main = null;
        // Goes through the list backwards so that entry 0 is painted last, in front of the others,
        // and is the one kept and returned; the rest are disposed once drawn. The list must hold
        // at least one entry, as main would otherwise stay null. Hue in the tuples is an offset
        // for Hued, not a palette index.
        for (int i = shards.Length - 1; i >= 0; i--)
        {
            var (len, w, deg, h) = shards[i];
            // The foot moves sideways by 0.3 per degree of lean, so a shard at -30 degrees starts
            // 9 to the left. That fans the cluster out at the base instead of letting all shards
            // grow from one point.
            var s = Shard(x + deg * 0.3f, y, len, w, deg);
            m.Body(s, m.Hued(h));
            Ridge(m, x + deg * 0.3f, y, len, deg);
            if (i == 0) main = s; else s.Dispose();
        }
        return main!;
    }

    private static SKPath Crystal(Motif m)
    {
        var c = m.C;
        switch (m.Form)
        {
            case 0:
            {
                // The same foot, length and angle go to Shard and to Ridge on the line after next,
                // which keeps the highlight on the crystal's axis.
                var s = Shard(0, 50, 70, 14, 8);
                m.Body(s, m.Hued(0));
                Ridge(m, 0, 50, 70, 8);
                return s;
            }
            case 1:
            {
                // A cut gem, seen from the front: crown facets over a pointed pavilion.
                var gem = new SKPath();
                gem.MoveTo(-40, -12); gem.LineTo(-22, -34); gem.LineTo(22, -34); gem.LineTo(40, -12); gem.LineTo(0, 40); gem.Close();
                m.Body(gem, m.Hued(1, 1.1f, 1.05f));
                // Holds the facet edges as three separate contours. It is stroked and never
                // filled, and its ends lie on the gem's own corners and edges, so a change in the
                // gem's outline has to be repeated here.
                using var table = new SKPath();
                table.MoveTo(-22, -34); table.LineTo(-12, -12); table.LineTo(12, -12); table.LineTo(22, -34);
                table.MoveTo(-40, -12); table.LineTo(40, -12); table.MoveTo(-12, -12); table.LineTo(0, 40); table.LineTo(12, -12);
                using var fp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O * 0.7f, Color = SKColors.White.WithAlpha(150), StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(table, fp);
                return gem;
            }
            case 2:
            {
                using (var rock = ArtPaint.Oval(0, 46, 40, 10)) m.Plain(rock, ArtPalette.Stone);
                return ShardCluster(m, 0, 48, [(84, 16, 0, 0), (58, 12, -30, 2), (56, 12, 30, -2)]);
            }
            case 3:
            {
                // A geode: a split round rock, crystals inside.
                var rock = ArtPaint.Circle(0, 4, 46);
                ArtPaint.Body(c, rock, ArtPalette.Tone("orange", 0.45f, 0.6f), m.O, false);
                using var hollow = ArtPaint.Circle(0, 6, 34);
                ArtPaint.Body(c, hollow, Motif.Pale(m.Hued(4), 0.3f), m.O * 0.8f, false);
                // Crystals start outside the hollow, so the clip cuts them off at its wall and
                // makes them look rooted in it. The matching Restore comes right after the loop,
                // before the rock is returned.
                c.Save();
                c.ClipPath(hollow, SKClipOperation.Intersect, true);
                for (int i = 0; i < 9; i++)
                {
                    // Nine crystals stand 40 degrees apart on a circle of radius 36 around the
                    // hollow's centre, 2 beyond its wall. Turning each by i * 40 - 90 points it
                    // back at the middle: the first has its foot at (36, 6) and points left. At 26
                    // long they stop 10 short of the centre.
                    float a = i * 40 * MathF.PI / 180;
                    using var s = Shard(MathF.Cos(a) * 36, 6 + MathF.Sin(a) * 36, 26, 8, i * 40 - 90);
                    ArtPaint.Body(c, s, m.Hued(i % 2 == 0 ? 3 : 5, 1.1f), m.O * 0.6f, false);
                }
                c.Restore();
                return rock;
            }
            case 4:
            {
                using (var rock = ArtPaint.Oval(0, 44, 48, 12)) m.Plain(rock, ArtPalette.Stone);
                return ShardCluster(m, 0, 46, [(96, 18, 0, 2), (70, 13, -24, 3), (66, 13, 24, 1), (46, 10, -48, 4), (44, 10, 48, 0)]);
            }
            case 5:
            {
                // A crystal spire: a tall column with a ring of small shards.
                var spire = Shard(0, 50, 112, 26, 0);
                m.Body(spire, m.Hued(4, 1.1f));
                Ridge(m, 0, 50, 112, 0);
                for (int i = 0; i < 4; i++)
                {
                    float sx = -36 + i * 24 + (i >= 2 ? 24 : 0);
                    if (i == 2) continue;
                    using var s = Shard(sx, 52, 50, 13, (sx < 0 ? -1 : 1) * 18);
                    m.Body(s, m.Hued(3));
                }
                return spire;
            }
            case 6:
            {
                // A floating crystal in a ring of light over a stone plinth.
                using (var plinth = ArtPaint.RoundRect(-42, 32, 84, 20, 5)) m.Plain(plinth, ArtPalette.Stone);
                Glow(c, 0, -14, 46, m.Hued(5).Light, 150);
                // Painted over the plinth, whose top edge is at y = 32, so the lower point touches
                // it there. The gold ring comes after the gem, and its whole oval therefore passes
                // in front.
                var gem = new SKPath();
                gem.MoveTo(0, -72); gem.LineTo(46, -18); gem.LineTo(0, 32); gem.LineTo(-46, -18); gem.Close();
                m.Body(gem, m.Hued(5, 1.15f));
                using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = ArtPalette.Gold.Base };
                c.DrawOval(new SKRect(-54, -26, 54, -10), ring);
                return gem;
            }
            default:
            {
                // A gem crown.
                var crown = new SKPath();
                crown.MoveTo(-50, 44); crown.LineTo(-56, -24); crown.LineTo(-28, 4); crown.LineTo(0, -44); crown.LineTo(28, 4); crown.LineTo(56, -24);
                crown.LineTo(50, 44); crown.Close();
                // Rim is passed as true here instead of m.Rim. The gold crown thus keeps its light
                // edge when the form is chosen for any tier, and its colour does not follow the
                // chain; the gems carry the chain's hues instead.
                ArtPaint.Body(c, crown, ArtPalette.Gold, m.O, true, true);
                using (var band = ArtPaint.RoundRect(-52, 24, 104, 20, 6)) ArtPaint.Body(c, band, ArtPalette.Gold, m.O, false);
                using (var big = Shard(0, 6, 40, 12, 0)) m.Body(big, m.Hued(0, 1.2f));
                // The x position also selects the height: the gems at -50 and 50 go up to y = -20,
                // near the outer points, and the ones at -30 and 30 go to y = 34, on the band. The
                // test compares exact values, so a changed x in the list has to be changed in the
                // pattern as well.
                foreach (var (gx, h) in new[] { (-30f, 3), (30f, -3), (-50f, 6), (50f, 6) })
                {
                    using var g = ArtPaint.Circle(gx, gx is -50 or 50 ? -20 : 34, 7);
                    m.Body(g, m.Hued(h, 1.2f), false);
                }
                using (var g0 = ArtPaint.Circle(0, 34, 8)) m.Body(g0, ArtPalette.Tone("red", 1.2f), false);
                return crown;
            }
        }
    }

    // ---------------------------------------------------------------- mushrooms

    private static SKPath Shroom(Motif m, float x, float y, float w, float h, float stemH, ArtTone cap, int spots, int shape = 0)
    {
        // The stem goes in before the cap and starts 4 above y, so the cap's underside covers its
        // top. Callers choose stemH so that y - 4 + stemH is near the ground: y = 24 with 30, or y
        // = 6 with 48, both end at 50.
        using (var stem = ArtPaint.RoundRect(x - w * 0.28f, y - 4, w * 0.56f, stemH, w * 0.2f))
            ArtPaint.Body(m.C, stem, ArtPalette.Cream, m.O, false);
        var capPath = new SKPath();
        if (shape == 1)
        {
            // A tall cone cap.
            capPath.MoveTo(x - w, y + 2); capPath.QuadTo(x - w * 0.4f, y - h * 0.4f, x, y - h); capPath.QuadTo(x + w * 0.4f, y - h * 0.4f, x + w, y + 2);
            capPath.QuadTo(x, y - h * 0.12f, x - w, y + 2);
        }
        else
        {
            // The arc is the upper half of an oval whose middle lies at y - 0.2 h, which is why
            // the curve that closes the underside has to end at that height. Its control point is
            // lower, so the underside bulges down slightly.
            capPath.AddArc(new SKRect(x - w, y - h, x + w, y + h * 0.6f), 180, 180);
            capPath.QuadTo(x, y + h * 0.1f, x - w, y - h * 0.2f);
        }
        capPath.Close();
        ArtPaint.Body(m.C, capPath, cap, m.O, true, m.Rim);
        for (int i = 0; i < spots; i++)
        {
            // Spots are spread over 205 to 335 degrees, the upper side of the cap, and alternate
            // between 0.62 and 0.35 of its half width. With 5 spots the first is at 205 + 13 = 218
            // degrees. The vertical offset is scaled by h / w so that the spots follow flat and
            // tall caps alike. With 0 spots the loop does not run.
            float a = (205 + 130f * (i + 0.5f) / spots) * MathF.PI / 180, r = w * (i % 2 == 0 ? 0.62f : 0.35f);
            using var spot = ArtPaint.Circle(x + MathF.Cos(a) * r, y - h * 0.25f + MathF.Sin(a) * r * 0.8f * h / w, w * 0.12f);
            ArtPaint.Flat(m.C, spot, new SKColor(255, 252, 240), cap.Outline, 0);
        }
        // The caller owns the cap. Mushroom disposes it at once for the small companions and
        // returns it for the main mushroom; the stem is not part of it, so gold trim stays on the
        // cap.
        return capPath;
    }

    private static SKPath Mushroom(Motif m)
    {
        // Smaller mushrooms are drawn before the main one, so they stand behind it. Each call to
        // Shroom paints straight away, so disposing its result removes nothing from the picture.
        var c = m.C;
        switch (m.Form)
        {
            case 0: return Shroom(m, 0, 24, 36, 34, 30, ArtPalette.Tone("orange", 0.7f, 0.7f), 0);
            case 1: return Shroom(m, 0, 6, 30, 58, 48, m.Hued(-1), 3, 1);
            case 2: return Shroom(m, 0, 12, 44, 40, 42, ArtPalette.Tone("red", 1.1f), 5);
            case 3:
                // The path must be released here because just one can be returned, and the larger
                // mushroom is the one that Draw trims.
                Shroom(m, -30, 28, 22, 20, 24, m.Hued(1), 2).Dispose();
                return Shroom(m, 10, 6, 38, 38, 48, m.Hued(2), 4);
            case 4:
            {
                using (var log = ArtPaint.RoundRect(-50, 34, 100, 18, 9)) m.Plain(log, ArtPalette.Wood);
                Shroom(m, -32, 22, 20, 18, 16, m.Hued(4), 2).Dispose();
                Shroom(m, 34, 20, 18, 18, 16, m.Hued(4), 2).Dispose();
                return Shroom(m, 0, 4, 34, 36, 32, m.Hued(3), 4);
            }
            case 5:
                Glow(c, 0, -10, 52, m.Hued(6).Light, 170);
                Shroom(m, -34, 30, 18, 16, 22, m.Hued(6), 0).Dispose();
                return Shroom(m, 4, 0, 54, 48, 52, Motif.Pale(m.Hued(6, 1.1f), 0.2f), 6);
            case 6:
                Shroom(m, 36, 28, 18, 22, 24, m.Hued(-4), 2, 1).Dispose();
                Shroom(m, -36, 26, 20, 20, 26, m.Hued(-3), 2).Dispose();
                return Shroom(m, 0, -6, 48, 50, 58, m.Hued(-3, 1.1f), 7);
            default:
            {
                // A mushroom house: a door and a lit window in its stem, a chimney in its cap.
                using (var stem = ArtPaint.RoundRect(-26, -2, 52, 54, 10)) ArtPaint.Body(c, stem, ArtPalette.Cream, m.O, false);
                using (var door = ArtPaint.RoundRect(-9, 26, 18, 26, 8)) ArtPaint.Body(c, door, ArtPalette.Wood, m.O * 0.8f, false);
                using (var win = ArtPaint.Circle(15, 12, 6)) ArtPaint.Flat(c, win, ArtPalette.Tone("yellow").Light, ArtPalette.Cream.Outline, m.O * 0.7f);
                using (var chim = ArtPaint.RoundRect(22, -52, 10, 22, 2)) m.Plain(chim, ArtPalette.Stone);
                // Built like the dome in Shroom but with fixed numbers: the arc's box is centred
                // on y = -16, and the underside closes back to that same height. It is painted
                // after the stem, so the stem's top edge disappears beneath it.
                var cap = new SKPath();
                cap.AddArc(new SKRect(-58, -58, 58, 26), 180, 180);
                cap.QuadTo(0, 8, -58, -16);
                cap.Close();
                ArtPaint.Body(c, cap, m.Hued(0, 1.15f), m.O, true, true);
                for (int i = 0; i < 6; i++)
                {
                    float a = (205 + 130f * (i + 0.5f) / 6) * MathF.PI / 180, r = i % 2 == 0 ? 38 : 22;
                    using var spot = ArtPaint.Circle(MathF.Cos(a) * r, -18 + MathF.Sin(a) * r * 0.85f, 6);
                    ArtPaint.Flat(c, spot, new SKColor(255, 252, 240), m.Tone.Outline, 0);
                }
                return cap;
            }
        }
    }

    // ---------------------------------------------------------------- stones

    private static SKPath Rock(float x, float y, float w, float h, int sides, float rot)
    {
        // A polygon of radius 1 is made first and then stretched to w and h, which are half sizes.
        // The corner rounding of 0.3 stretches with it, so flat stones get long soft corners. The
        // rotation goes into the polygon, before the stretching, so it changes the corners' places
        // and does not tilt the stone.
        var s = ArtPaint.Polygon(0, 0, sides, 1, rot, 0.3f);
        s.Transform(SKMatrix.CreateScale(w, h).PostConcat(SKMatrix.CreateTranslation(x, y)));
        return s;
    }

    private static SKPath Slab(float x, float bottom, float w, float h, float lean)
    {
        // The foot stays at x - w to x + w while the upper edge is shifted by lean. The sides end
        // at 0.85 h, and the top curve is pulled towards 1.08 h, which puts its highest point at
        // about 0.97 h, just under the height asked for.
        var p = new SKPath();
        p.MoveTo(x - w, bottom); p.LineTo(x - w * 0.85f + lean, bottom - h * 0.85f); p.QuadTo(x + lean, bottom - h * 1.08f, x + w * 0.85f + lean, bottom - h * 0.85f);
        p.LineTo(x + w, bottom); p.Close();
        return p;
    }

    private static void Rune(Motif m, float x, float y, float r, ArtTone t)
    {
        Glow(m.C, x, y, r * 2.2f, t.Light, 170);
        using var rune = new SKPath();
        rune.MoveTo(x, y - r); rune.LineTo(x, y + r); rune.MoveTo(x - r * 0.7f, y - r * 0.3f); rune.LineTo(x, y); rune.LineTo(x + r * 0.7f, y - r * 0.3f);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.3f, Color = t.Light, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        m.C.DrawPath(rune, p);
    }

    private static void Moss(Motif m, float x, float y, float w)
    {
        using var moss = ArtPaint.Oval(x, y, w, w * 0.45f);
        ArtPaint.Body(m.C, moss, ArtPalette.Leaf, m.O * 0.7f, false);
    }

    private static SKPath Stone(Motif m)
    {
        var c = m.C;
        var grey = ArtPalette.Stone;
        // Blends stone grey with the tier's own tone in all four shades: 0 is plain grey and 1 the
        // chain's colour. Forms that use it raise k from 0.1 for the pebble to 0.55 for the
        // obelisk, so the hue grows stronger.
        ArtTone Tinted(float k) => new(ArtPaint.Mix(grey.Light, m.Tone.Light, k), ArtPaint.Mix(grey.Base, m.Tone.Base, k), ArtPaint.Mix(grey.Shade, m.Tone.Shade, k), ArtPaint.Mix(grey.Outline, m.Tone.Outline, k));
        switch (m.Form)
        {
            case 0:
            {
                var r = Rock(0, 30, 30, 22, 9, -90);
                m.Body(r, Tinted(0.1f));
                return r;
            }
            case 1:
            {
                // The stone behind is painted and released first; the one in front is returned.
                using (var back = Rock(18, 28, 26, 20, 7, -70)) m.Body(back, ArtPalette.Tone("orange", 0.35f, 0.9f));
                var r = Rock(-12, 34, 32, 18, 8, -90);
                m.Body(r, ArtPalette.Tone("amber", 0.3f, 1f));
                return r;
            }
            case 2:
            {
                // A boulder, mossy on top.
                var r = Rock(0, 18, 44, 34, 7, -100);
                // The base tone is moved 40 percent towards the shade, which makes the boulder
                // darker than a plain grey stone while keeping its highlights and outline.
                m.Body(r, new ArtTone(grey.Light, ArtPaint.Mix(grey.Base, grey.Shade, 0.4f), grey.Shade, grey.Outline));
                Moss(m, -12, -10, 20);
                Moss(m, 16, -8, 11);
                ArtPaint.Line(c, 10, 20, 24, 36, grey.Outline.WithAlpha(160), m.O * 0.6f);
                return r;
            }
            case 3:
            {
                // A standing stone: a tall leaning menhir of warm sandstone, its top a rough point, small stones at its foot.
                var s = new SKPath();
                s.MoveTo(-30, 52); s.LineTo(-26, -20); s.LineTo(-12, -54); s.LineTo(2, -60); s.LineTo(14, -42); s.LineTo(26, -12); s.LineTo(32, 52); s.Close();
                m.Body(s, ArtPalette.Tone("amber", 0.35f, 1f));
                foreach (var (x, y, w) in new[] { (-44f, 46f, 13f), (44f, 47f, 12f) })
                    using (var r = Rock(x, y, w, w * 0.6f, 7, -90)) m.Body(r, ArtPalette.Tone("amber", 0.3f, 0.9f), false);
                Moss(m, -14, 46, 12);
                ArtPaint.Line(c, -6, -20, 2, 10, ArtPalette.Tone("amber", 0.5f, 0.5f).Shade, m.O * 0.6f);
                return s;
            }
            case 4:
            {
                // A rune stone: a broad dark tablet, round topped, with a glowing rune.
                var s = new SKPath();
                s.MoveTo(-38, 52); s.LineTo(-38, -10); s.QuadTo(-38, -44, 0, -44); s.QuadTo(38, -44, 38, -10); s.LineTo(38, 52); s.Close();
                // Takes the grey tones one step down: base serves as light and shade as base. The
                // tablet gets dark enough for the rune's glow to stand out.
                m.Body(s, new ArtTone(grey.Base, grey.Shade, ArtPaint.Mix(grey.Shade, grey.Outline, 0.4f), grey.Outline));
                Rune(m, 0, -2, 18, m.Hued(-2, 1.2f, 1.1f));
                foreach (var (x, w) in new[] { (-50f, 10f), (50f, 9f) })
                    using (var r = Rock(x, 46, w, w * 0.6f, 7, -90)) m.Body(r, grey, false);
                return s;
            }
            case 5:
            {
                // A cairn: a stack of stones of many shades.
                SKPath? top = null;
                // Centre height of the lowest stone. H in the layers is a half height, so the
                // first stone, with 17, reaches down to about 57, and y moves up from here as the
                // stack grows.
                float y = 40;
                (float W, float H, int Hue, float S)[] layers = [(54, 17, 1, 0.3f), (46, 15, 5, 0.25f), (36, 13, m.Hue, 0.5f), (26, 12, 2, 0.35f), (16, 10, m.Hue, 0.7f)];
                for (int i = 0; i < layers.Length; i++)
                {
                    var (w, h, hh, s) = layers[i];
                    var r = Rock((i % 2 == 0 ? -2 : 3), y, w, h, 8, -90 + i * 20);
                    m.Body(r, ArtPalette.Tone(hh, s, 0.95f), i == layers.Length - 1);
                    // Moves up by this stone's half height plus nine tenths of the next one's, so
                    // neighbours overlap a little and no gap shows. From 40 the second centre is
                    // 40 - 17 - 13.5 = 9.5. The index is held at the last entry because the final
                    // stone has no successor; the y it computes is not used.
                    y -= h + layers[Math.Min(layers.Length - 1, i + 1)].H * 0.9f;
                    // The previous stone is already on the canvas, so its path can go. After the
                    // loop the small top stone is the one left, and it becomes the returned
                    // outline.
                    top?.Dispose();
                    top = r;
                }
                Moss(m, -26, 44, 12);
                return top!;
            }
            case 6:
            {
                // An obelisk: a tall carved pillar, a glowing rune on each face, a gold cap.
                var body = new SKPath();
                foreach (var side in new[] { -1f, 1f })
                    using (var low = Slab(side * 46, 46, 14, 38, side * 2)) m.Body(low, Tinted(0.3f), false);
                // Starts at y = 34, above the ground. The foot and step at the end are painted
                // over its lower edge, the step covering 28 to 42, so the pillar seems to rise out
                // of them.
                body.MoveTo(-30, 34); body.LineTo(-18, -40); body.LineTo(0, -66); body.LineTo(18, -40); body.LineTo(30, 34); body.Close();
                m.Body(body, Tinted(0.55f));
                using (var cap = new SKPath())
                {
                    // Repeats the three upper corners of the pillar exactly, so the gold cap fits
                    // its tip. The two sets of points must stay the same.
                    cap.MoveTo(-18, -40); cap.LineTo(0, -66); cap.LineTo(18, -40); cap.Close();
                    ArtPaint.Body(c, cap, ArtPalette.Gold, m.O * 0.8f, true);
                }
                Rune(m, 0, -12, 10, m.Hued(-3, 1.2f, 1.1f));
                Rune(m, 0, 24, 10, m.Hued(-3, 1.2f, 1.1f));
                using (var foot = ArtPaint.RoundRect(-54, 40, 108, 12, 3)) m.Plain(foot, grey);
                using (var step = ArtPaint.RoundRect(-40, 28, 80, 14, 3)) m.Plain(step, grey);
                return body;
            }
            default:
            {
                // A great monolith: a broad flat-topped slab ringed by stones, crystals grown on its top, runes alight.
                foreach (var (x, y) in new[] { (-50f, 44f), (50f, 44f), (-38f, 50f), (38f, 50f) })
                    using (var r = Rock(x, y, 11, 8, 7, -90)) m.Body(r, grey, false);
                // The crystals are drawn before the slab and have their feet at y = -24, while its
                // flat top is at -28, so their lower ends are hidden and they appear to grow out
                // of the stone.
                foreach (var (x, len, deg) in new[] { (-22f, 28f, -24f), (20f, 26f, 22f), (0f, 36f, 0f) })
                    using (var gem = Shard(x, -24, len, 9, deg)) m.Body(gem, ArtPalette.Tone("cyan", 1.2f));
                var s = new SKPath();
                s.MoveTo(-40, 52); s.LineTo(-36, -20); s.LineTo(-30, -28); s.LineTo(30, -28); s.LineTo(36, -20); s.LineTo(40, 52); s.Close();
                m.Body(s, m.Hued(1, 1.2f, 0.9f));
                Rune(m, 0, -8, 12, ArtPalette.Tone("cyan", 1.2f, 1.1f));
                Rune(m, 0, 26, 9, ArtPalette.Tone("cyan", 1.2f, 1.1f));
                return s;
            }
        }
    }

    // ---------------------------------------------------------------- bones

    /// <summary>A bone from (x0, y0) to (x1, y1): a shaft <paramref name="w"/> thick with two round knobs at each end.</summary>
    private static SKPath Bone(float x0, float y0, float x1, float y1, float w)
    {
        // The bone is first laid flat from the origin along the x axis, with its true length, and
        // turned into place at the end. That keeps the knob positions simple: two at each end,
        // 0.45 w above and below the axis. From (-34, 40) to (34, 26) the length is about 69.4.
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        using var parts = new SKPath();
        parts.AddRoundRect(new SKRect(0, -w * 0.5f, len, w * 0.5f), w * 0.3f, w * 0.3f);
        float k = w * 0.62f;
        foreach (var x in new[] { 0f, len })
            foreach (var y in new[] { -w * 0.45f, w * 0.45f })
                parts.AddCircle(x, y, k);
        // Merges the shaft and four overlapping circles into one outline, so no lines run through
        // the joints when it is stroked. If that yields nothing, a copy of the unmerged path is
        // used; it has to be a copy, because parts is disposed when the method returns.
        var bone = parts.Simplify() ?? new SKPath(parts);
        // Atan2 handles any direction, vertical bones included, where dividing y by x would fail.
        // For the bone above it gives about -11.6 degrees, raising the right end since y points
        // down.
        float deg = MathF.Atan2(y1 - y0, x1 - x0) * 180f / MathF.PI;
        bone.Transform(SKMatrix.CreateRotationDegrees(deg).PostConcat(SKMatrix.CreateTranslation(x0, y0)));
        return bone;
    }

    /// <summary>A skull seen from the front: a round crown over a narrower jaw, dark sockets, a nose and teeth.</summary>
    private static SKPath Skull(Motif m, float cx, float cy, float r, ArtTone bone)
    {
        // The jaw begins 0.3 r below the centre, well inside the round crown, so the merge joins
        // them into one outline. Its lower edge is at 1.08 r, which makes the whole skull slightly
        // taller than the circle.
        using var parts = new SKPath();
        parts.AddCircle(cx, cy, r);
        parts.AddRoundRect(new SKRect(cx - r * 0.58f, cy + r * 0.3f, cx + r * 0.58f, cy + r * 1.08f), r * 0.25f, r * 0.25f);
        var skull = parts.Simplify() ?? new SKPath(parts);
        m.Body(skull, bone);
        // Derived from the bone's own outline tone, so sockets and nose follow the tone passed in
        // and stay close to it instead of turning pure black.
        var dark = ArtPaint.Mix(bone.Outline, new SKColor(40, 28, 24), 0.6f);
        foreach (var side in new[] { -1f, 1f })
            using (var eye = ArtPaint.Oval(cx + side * r * 0.38f, cy + r * 0.08f, r * 0.26f, r * 0.3f))
                ArtPaint.Flat(m.C, eye, dark, bone.Outline, m.O * 0.5f);
        using (var nose = new SKPath())
        {
            nose.MoveTo(cx, cy + r * 0.36f); nose.LineTo(cx - r * 0.12f, cy + r * 0.6f); nose.LineTo(cx + r * 0.12f, cy + r * 0.6f); nose.Close();
            ArtPaint.Flat(m.C, nose, dark, bone.Outline, m.O * 0.4f);
        }
        // Three short lines split the jaw into teeth. They end at 1.04 r, just inside the jaw's
        // lower edge at 1.08 r.
        for (int i = -1; i <= 1; i++)
            ArtPaint.Line(m.C, cx + i * r * 0.2f, cy + r * 0.78f, cx + i * r * 0.2f, cy + r * 1.04f, bone.Outline, m.O * 0.5f);
        return skull;
    }

    /// <summary>
    /// Old bones: one bone, two crossed, a heap of three, and from the fourth form on a skull resting on crossed bones
    /// half sunk in a mound of earth (the skeleton found in the ground).
    /// </summary>
    private static SKPath Bones(Motif m)
    {
        // Bones take the cream tone and ignore the chain's hue. Forms 3 to 7 share the default
        // drawing, so in a longer chain these tiers differ by size and top-tier trim alone.
        var bone = ArtPalette.Cream;
        switch (m.Form)
        {
            case 0:
            {
                var b = Bone(-34, 40, 34, 26, 12);
                m.Body(b, bone);
                return b;
            }
            case 1:
            {
                // The bone underneath is painted and released first; the crossing bone is
                // returned, and a gold trim would follow that one alone.
                using (var under = Bone(-34, 14, 34, 44, 12)) m.Body(under, bone);
                var b = Bone(-34, 44, 34, 14, 12);
                m.Body(b, bone);
                return b;
            }
            case 2:
            {
                using (var low = Bone(-42, 46, 40, 40, 12)) m.Body(low, bone);
                using (var under = Bone(-30, 8, 32, 36, 11)) m.Body(under, bone);
                var b = Bone(-30, 36, 32, 8, 11);
                m.Body(b, bone);
                return b;
            }
            default:
            {
                Soil(m, 56);
                using (var under = Bone(-44, 10, 42, 44, 12)) m.Body(under, bone);
                using (var over = Bone(-44, 44, 42, 10, 12)) m.Body(over, bone);
                // A rib or two showing through the earth beside it.
                foreach (var side in new[] { -1f, 1f })
                    using (var rib = new SKPath())
                    {
                        rib.MoveTo(side * 34, 50); rib.QuadTo(side * 50, 34, side * 40, 22);
                        Stroke(m, rib, bone.Base, bone.Outline, 5);
                    }
                return Skull(m, 0, -12, 26, bone);
            }
        }
    }

    // ---------------------------------------------------------------- bricks (quarried stone)

    private static SKPath Block(Motif m, float x, float y, float w, float h, ArtTone t)
    {
        // A cut block seen from the front and a little from above: its top face lighter.
        var front = ArtPaint.RoundRect(x - w / 2, y - h, w, h, 3);
        // x is the middle of the front face and y its lower edge. Depth is shown by shifting 8 to
        // the right and 8 up for the top and side faces. The front is the sole path returned, so
        // callers either pass it on or dispose it.
        m.Plain(front, t);
        // Shares its lower edge with the front's upper edge, and the side face below shares the
        // right one. Both are drawn after the front and cover its rounded corners there.
        using var topFace = new SKPath();
        topFace.MoveTo(x - w / 2, y - h); topFace.LineTo(x - w / 2 + 8, y - h - 8); topFace.LineTo(x + w / 2 + 8, y - h - 8); topFace.LineTo(x + w / 2, y - h); topFace.Close();
        ArtPaint.Flat(m.C, topFace, t.Light, t.Outline, m.O * 0.8f);
        using var side = new SKPath();
        side.MoveTo(x + w / 2, y - h); side.LineTo(x + w / 2 + 8, y - h - 8); side.LineTo(x + w / 2 + 8, y - 8); side.LineTo(x + w / 2, y); side.Close();
        ArtPaint.Flat(m.C, side, t.Shade, t.Outline, m.O * 0.8f);
        return front;
    }

    private static void Wheel(Motif m, float x, float y, float r)
    {
        using var wheel = ArtPaint.Circle(x, y, r);
        ArtPaint.Body(m.C, wheel, ArtPalette.Wood, m.O, false);
        ArtPaint.Line(m.C, x - r * 0.7f, y, x + r * 0.7f, y, ArtPalette.Wood.Outline, m.O * 0.7f);
        ArtPaint.Line(m.C, x, y - r * 0.7f, x, y + r * 0.7f, ArtPalette.Wood.Outline, m.O * 0.7f);
    }

    private static SKPath Brick(Motif m)
    {
        // Stacks are built by hand from Block calls: a block standing on another takes the lower
        // one's y minus its height. In form 2 the lower block has y = 52 and height 36, so the
        // upper one is placed at 16. When a height changes, the blocks above it have to be moved.
        var c = m.C;
        var sand = ArtPalette.Tone(m.Hue, 0.35f, 1f);
        var grey = ArtPalette.Stone;
        switch (m.Form)
        {
            case 0:
            {
                var chip = new SKPath();
                chip.MoveTo(-26, 50); chip.LineTo(-30, 24); chip.LineTo(-8, 8); chip.LineTo(22, 16); chip.LineTo(30, 50); chip.Close();
                m.Body(chip, grey);
                ArtPaint.Line(c, -8, 8, 0, 50, grey.Outline.WithAlpha(120), m.O * 0.6f);
                return chip;
            }
            case 1: return Block(m, -4, 52, 64, 48, sand);
            case 2:
                Block(m, -14, 52, 52, 36, sand).Dispose();
                return Block(m, 8, 16, 46, 34, ArtPalette.Tone(m.Hue + 1, 0.4f, 0.95f));
            case 3:
            {
                // A pallet of blocks.
                using (var pallet = ArtPaint.RoundRect(-54, 40, 108, 12, 2)) m.Plain(pallet, ArtPalette.Wood);
                // Lower blocks rest on the pallet's top edge at y = 40 and, being 28 high, carry
                // the last one at 12. Their front faces are released at once, since the top block
                // is the one returned.
                Block(m, -30, 40, 40, 28, sand).Dispose();
                Block(m, 14, 40, 40, 28, sand).Dispose();
                return Block(m, -8, 12, 40, 28, ArtPalette.Tone(m.Hue + 1, 0.45f, 1f));
            }
            case 4:
            {
                // A wall: courses of blocks.
                var wall = ArtPaint.RoundRect(-54, -10, 108, 62, 4);
                m.Plain(wall, sand);
                for (int r = 0; r < 3; r++)
                {
                    // Three courses of 20.6 fill the wall's height of 62. Blocks are 27 wide, a
                    // quarter of 108, and the middle course is shifted by half a block so that the
                    // joints do not line up: it has them at -40.5, -13.5, 13.5 and 40.5, the
                    // others at -54, -27, 0 and 27.
                    float y = -10 + r * 20.6f;
                    ArtPaint.Line(c, -54, y, 54, y, sand.Outline, m.O * 0.7f);
                    for (int i = 0; i < 4; i++) { float x = -54 + (i + (r % 2) * 0.5f) * 27; ArtPaint.Line(c, x, y, x, y + 20.6f, sand.Outline, m.O * 0.7f); }
                }
                return wall;
            }
            case 5:
            {
                // A cart loaded with blocks.
                Block(m, -22, 12, 42, 34, grey).Dispose();
                Block(m, 22, 12, 42, 34, new ArtTone(grey.Base, grey.Shade, grey.Shade, grey.Outline)).Dispose();
                // The load was drawn first, standing at y = 12, and the bed starts at 10, so its
                // edge covers the blocks' feet and they seem to lie inside. The wheels come last,
                // over the bed.
                var bed = ArtPaint.RoundRect(-56, 10, 112, 28, 4);
                m.Plain(bed, m.Hued(6, 0.8f, 0.8f));
                ArtPaint.Line(c, 52, 24, 62, 10, ArtPalette.Wood.Outline, m.O * 2);
                Wheel(m, -30, 40, 12);
                Wheel(m, 30, 40, 12);
                return bed;
            }
            case 6:
            {
                // A stepped stack of blocks.
                Block(m, -30, 52, 40, 30, sand).Dispose();
                Block(m, 12, 52, 40, 30, sand).Dispose();
                Block(m, -10, 22, 40, 30, ArtPalette.Tone(m.Hue + 1, 0.45f, 1f)).Dispose();
                Block(m, 30, 22, 30, 30, sand).Dispose();
                return Block(m, 8, -8, 36, 30, ArtPalette.Tone(m.Hue - 1, 0.5f, 1f));
            }
            default:
            {
                // A stone vault: a domed store with an iron door.
                var vault = new SKPath();
                vault.MoveTo(-54, 52); vault.LineTo(-54, -6); vault.QuadTo(-54, -58, 0, -58); vault.QuadTo(54, -58, 54, -6); vault.LineTo(54, 52); vault.Close();
                m.Body(vault, sand);
                // The mortar lines are drawn before the door so that the door covers them. They
                // are half transparent and run the full width of the vault, at y = 34, 14 and -6,
                // which is the part where its walls are upright.
                for (int r = 0; r < 3; r++) ArtPaint.Line(c, -54, 34 - r * 20, 54, 34 - r * 20, sand.Outline.WithAlpha(140), m.O * 0.6f);
                using (var door = new SKPath())
                {
                    door.MoveTo(-20, 52); door.LineTo(-20, 6); door.QuadTo(-20, -16, 0, -16); door.QuadTo(20, -16, 20, 6); door.LineTo(20, 52); door.Close();
                    ArtPaint.Body(c, door, ArtPalette.Tone("indigo", 0.3f, 0.7f), m.O, false);
                }
                using (var wheel = ArtPaint.Circle(0, 20, 9)) ArtPaint.Body(c, wheel, ArtPalette.Gold, m.O * 0.8f, true);
                return vault;
            }
        }
    }

    // ---------------------------------------------------------------- coins

    private static readonly ArtTone Copper = new(ArtPalette.Hsv(24, 0.3f, 1f), ArtPalette.Hsv(20, 0.62f, 0.82f), ArtPalette.Hsv(16, 0.7f, 0.6f), ArtPalette.Hsv(12, 0.75f, 0.34f));
    private static readonly ArtTone Silver = new(ArtPalette.Hsv(210, 0.04f, 1f), ArtPalette.Hsv(212, 0.1f, 0.84f), ArtPalette.Hsv(215, 0.16f, 0.64f), ArtPalette.Hsv(220, 0.3f, 0.34f));

    private static SKPath CoinFace(Motif m, float x, float y, float r, ArtTone metal, bool gem)
    {
        // The face is built up in layers: disc, engraved ring at 0.74 of the radius, star. With
        // gem set, the star takes the chain's hue, which is what ties an otherwise metal coin to
        // its chain. The disc is returned and belongs to the caller.
        var coin = ArtPaint.Circle(x, y, r);
        ArtPaint.Body(m.C, coin, metal, m.O, true);
        using (var ring = ArtPaint.Circle(x, y, r * 0.74f))
        {
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O * 0.8f, Color = metal.Shade };
            m.C.DrawPath(ring, p);
        }
        using var star = ArtPaint.Star(x, y, 5, r * 0.45f, r * 0.2f, -90, 1);
        ArtPaint.Flat(m.C, star, gem ? m.Hued(0, 1.2f).Base : metal.Light, metal.Outline, m.O * 0.5f);
        return coin;
    }

    private static SKPath CoinStack(Motif m, float x, float bottom, float w, int n, ArtTone metal)
    {
        // Needs n of at least 1; with 0 the top coin would stay null. Each pass paints one edge 9
        // high and replaces the oval that would lie on it, so that after the loop just the
        // uppermost oval is left to paint and return. For bottom = 52 and n = 7 it is centred on y
        // = -11.
        SKPath? topCoin = null;
        for (int i = 0; i < n; i++)
        {
            float y = bottom - i * 9;
            using var edge = ArtPaint.RoundRect(x - w, y - 9, 2 * w, 9, 3);
            ArtPaint.Body(m.C, edge, metal, m.O * 0.8f, false);
            topCoin?.Dispose();
            topCoin = ArtPaint.Oval(x, y - 9, w, w * 0.3f);
        }
        ArtPaint.Body(m.C, topCoin!, metal, m.O * 0.8f, true);
        return topCoin!;
    }

    private static SKPath Coin(Motif m)
    {
        var c = m.C;
        switch (m.Form)
        {
            case 0: return CoinFace(m, 0, 18, 32, Copper, false);
            case 1:
            {
                // Two silver coins, one leaning behind the other.
                CoinFace(m, 22, 6, 28, new ArtTone(Silver.Light, Silver.Shade, Silver.Shade, Silver.Outline), false).Dispose();
                // The leaning coin was drawn and released first, in darker silver, which sets it
                // behind this one.
                return CoinFace(m, -10, 20, 32, Silver, false);
            }
            case 2:
            {
                // A gold coin in a burst of glints.
                var burst = ArtPaint.Star(0, 6, 12, 54, 36, -90, 2);
                ArtPaint.Body(c, burst, Motif.Pale(ArtPalette.Gold, 0.5f), m.O * 0.7f, false);
                // The coin's path is released and the burst returned, so gold trim goes round the
                // points of the burst rather than round the coin.
                CoinFace(m, 0, 6, 36, ArtPalette.Gold, true).Dispose();
                return burst;
            }
            case 3:
            {
                // Stacks of gold and silver, a copper coin leaning on them.
                CoinStack(m, 28, 52, 28, 4, Silver).Dispose();
                var gold = CoinStack(m, -20, 52, 32, 7, ArtPalette.Gold);
                // Both loose coins are painted after the stacks and so lean in front of them. The
                // path to return was kept from the gold stack and is its top oval alone.
                CoinFace(m, 46, 26, 18, Copper, false).Dispose();
                CoinFace(m, -46, 32, 16, Silver, false).Dispose();
                return gold;
            }
            case 4:
            {
                CoinStack(m, -24, 52, 24, 7, ArtPalette.Gold).Dispose();
                CoinStack(m, 26, 52, 24, 4, Silver).Dispose();
                return CoinFace(m, 30, 0, 18, ArtPalette.Gold, true);
            }
            case 5:
            {
                // A purse, cloth in the chain's hue, coins at its mouth.
                var bag = new SKPath();
                bag.MoveTo(-16, -22); bag.CubicTo(-60, 0, -52, 52, 0, 52); bag.CubicTo(52, 52, 60, 0, 16, -22); bag.Close();
                m.Body(bag, m.Hued(0, 1.1f));
                using (var tie = ArtPaint.RoundRect(-20, -30, 40, 10, 4)) ArtPaint.Body(c, tie, ArtPalette.Gold, m.O * 0.8f, false);
                using (var mouth = new SKPath())
                {
                    mouth.MoveTo(-18, -30); mouth.QuadTo(-30, -56, -8, -48); mouth.QuadTo(0, -60, 8, -48); mouth.QuadTo(30, -56, 18, -30); mouth.Close();
                    m.Plain(mouth, m.Hued(0, 1.1f));
                }
                CoinFace(m, -22, -52, 12, ArtPalette.Gold, false).Dispose();
                CoinFace(m, 40, 40, 14, ArtPalette.Gold, false).Dispose();
                using (var star = ArtPaint.Star(0, 14, 5, 14, 6, -90, 2)) ArtPaint.Body(c, star, ArtPalette.Gold, m.O * 0.8f, false);
                return bag;
            }
            case 6:
            {
                using (var bowl = new SKPath())
                {
                    // The bowl's path is made first but painted last, after the gold pile and the
                    // coins, so that its front hides their lower parts. The pile is what gets
                    // returned; the bowl is released by its using statement on the way out.
                    bowl.MoveTo(-52, 10); bowl.QuadTo(-48, 52, 0, 52); bowl.QuadTo(48, 52, 52, 10); bowl.Close();
                    var pile = new SKPath();
                    pile.MoveTo(-50, 12); pile.QuadTo(-30, -36, 0, -30); pile.QuadTo(30, -36, 50, 12); pile.Close();
                    m.Body(pile, ArtPalette.Gold);
                    for (int i = 0; i < 6; i++) CoinFace(m, -30 + i * 12, -4 - (i % 2) * 12, 9, ArtPalette.Gold, false).Dispose();
                    m.Plain(bowl, m.Hued(1));
                    return pile;
                }
            }
            default:
            {
                // A hoard: a heap of gold with gems, a crown on top.
                var heap = new SKPath();
                heap.MoveTo(-60, 52); heap.QuadTo(-44, -20, 0, -26); heap.QuadTo(44, -20, 60, 52); heap.Close();
                m.Body(heap, ArtPalette.Gold);
                for (int i = 0; i < 9; i++)
                {
                    // The same spiral as in Fruits, with nine coins inside radii of 40 and 22
                    // around (0, 22). Coins 0, 3 and 6 are silver. Each call paints its coin in
                    // full before the next, so later coins lie over earlier ones.
                    float a = i * 2.39996f, d = MathF.Sqrt((i + 0.5f) / 9);
                    CoinFace(m, MathF.Cos(a) * 40 * d, 22 + MathF.Sin(a) * 22 * d, 9, i % 3 == 0 ? Silver : ArtPalette.Gold, false).Dispose();
                }
                foreach (var (gx, gy, h) in new[] { (-26f, 14f, 0), (24f, 20f, 4), (4f, 36f, 8) })
                    using (var g = Shard(gx, gy + 8, 18, 7, 0)) ArtPaint.Body(c, g, ArtPalette.Tone(m.Hue + h, 1.1f), m.O * 0.7f, true);
                Crown(m, 0, -22, 20);
                return heap;
            }
        }
    }

    // ---------------------------------------------------------------- bags

    private static SKPath Bag(Motif m)
    {
        // Cloth and leather have fixed tones; the chain's hue appears on cords, flaps, packs and
        // trunks. Each form returns the largest container, and straps, rolls and fittings are
        // released here.
        var c = m.C;
        var burlap = new ArtTone(ArtPalette.Hsv(38, 0.25f, 0.95f), ArtPalette.Hsv(36, 0.38f, 0.82f), ArtPalette.Hsv(32, 0.45f, 0.64f), ArtPalette.Hsv(26, 0.6f, 0.36f));
        var leather = ArtPalette.Wood;
        switch (m.Form)
        {
            case 0:
            {
                // A twine pouch.
                var bag = new SKPath();
                bag.MoveTo(-10, -4); bag.CubicTo(-44, 10, -40, 52, 0, 52); bag.CubicTo(40, 52, 44, 10, 10, -4); bag.Close();
                m.Body(bag, burlap);
                using (var neck = new SKPath())
                {
                    neck.MoveTo(-10, -4); neck.LineTo(-18, -22); neck.LineTo(0, -16); neck.LineTo(18, -22); neck.LineTo(10, -4); neck.Close();
                    m.Plain(neck, burlap);
                }
                ArtPaint.Line(c, -14, -4, 14, -4, m.Hued(0).Base, m.O * 1.6f);
                return bag;
            }
            case 1:
            {
                // A leather satchel: a flap with a buckle, a strap over it.
                using (var strap = new SKPath())
                {
                    // Both ends stop at y = 10, below the bag's top edge at 0. The bag is painted
                    // next and hides them.
                    strap.MoveTo(-38, 10); strap.QuadTo(-40, -50, 0, -50); strap.QuadTo(40, -50, 38, 10);
                    Stroke(m, strap, leather.Base, leather.Outline, 7);
                }
                var bag = ArtPaint.RoundRect(-44, 0, 88, 52, 10);
                m.Body(bag, leather);
                using (var flap = new SKPath())
                {
                    flap.MoveTo(-44, 4); flap.LineTo(44, 4); flap.LineTo(40, 30); flap.QuadTo(0, 40, -40, 30); flap.Close();
                    m.Plain(flap, m.Hued(0, 0.8f, 0.8f));
                }
                using (var buckle = ArtPaint.RoundRect(-7, 26, 14, 12, 2)) ArtPaint.Body(c, buckle, ArtPalette.Gold, m.O * 0.7f, false);
                return bag;
            }
            case 2:
            {
                // A traveler's pack: a tall pack in the chain's colour with a bedroll on top.
                var pack = ArtPaint.RoundRect(-34, -24, 68, 76, 16);
                m.Body(pack, m.Hued(0, 1.1f));
                using (var pocket = ArtPaint.RoundRect(-22, 18, 44, 26, 6)) m.Plain(pocket, m.Hued(1, 1f, 0.9f));
                // The bedroll covers the pack's upper edge by 2, from -46 down to -22, and the two
                // dark lines that follow run over it from top to bottom as its straps.
                using (var roll = ArtPaint.RoundRect(-42, -46, 84, 24, 12)) m.Plain(roll, ArtPalette.Tone("red", 0.6f, 0.9f));
                ArtPaint.Line(c, -20, -46, -20, -22, leather.Outline, m.O * 1.2f);
                ArtPaint.Line(c, 20, -46, 20, -22, leather.Outline, m.O * 1.2f);
                return pack;
            }
            case 3:
            {
                // Saddlebags: two bags over a strap.
                using (var strap = ArtPaint.RoundRect(-52, -14, 104, 12, 4)) m.Plain(strap, leather);
                using (var left = ArtPaint.RoundRect(-58, -6, 54, 58, 10)) m.Body(left, m.Hued(0));
                var right = ArtPaint.RoundRect(4, -6, 54, 58, 10);
                // The pair is symmetrical, but a single path can be returned, so top-tier trim
                // goes on the right-hand bag.
                m.Body(right, m.Hued(0));
                return right;
            }
            case 4:
            {
                // A pack with a lantern.
                var pack = ArtPaint.RoundRect(-46, -34, 92, 86, 18);
                m.Body(pack, m.Hued(-1, 1.1f));
                // Placed between pack and lamp: the light falls on the pack's side, and the lamp
                // itself stays sharp on top of it.
                Glow(c, 44, -24, 20, ArtPalette.Tone("yellow").Light, 200);
                using (var lamp = ArtPaint.RoundRect(36, -34, 16, 22, 4)) ArtPaint.Body(c, lamp, ArtPalette.Tone("yellow", 0.6f, 1.1f), m.O * 0.7f, false);
                return pack;
            }
            case 5:
            {
                using (var roll = ArtPaint.RoundRect(-36, -30, 72, 22, 11)) m.Plain(roll, ArtPalette.Tone("red", 0.6f, 0.9f));
                var trunk = ArtPaint.RoundRect(-52, -10, 104, 62, 6);
                m.Body(trunk, m.Hued(2, 0.8f, 0.8f));
                ArtPaint.Line(c, -52, 12, 52, 12, leather.Outline, m.O);
                return trunk;
            }
            case 6:
            {
                var trunk = ArtPaint.RoundRect(-50, 0, 100, 52, 6);
                m.Body(trunk, m.Hued(3, 0.8f, 0.8f));
                // This smaller bag is painted after the trunk, and its lower edge at y = 2
                // overlaps the trunk's top at 0, so it appears to stand on the lid. The trunk is
                // returned.
                using var bag = ArtPaint.RoundRect(-30, -38, 60, 40, 10);
                m.Body(bag, leather);
                return trunk;
            }
            default:
            {
                // An explorer's trunk: a domed trunk with leather straps, gold corners and travel stickers.
                var trunk = new SKPath();
                trunk.MoveTo(-56, 52); trunk.LineTo(-56, -14); trunk.QuadTo(-56, -50, 0, -50); trunk.QuadTo(56, -50, 56, -14); trunk.LineTo(56, 52); trunk.Close();
                m.Body(trunk, m.Hued(0, 1f, 0.95f));
                ArtPaint.Line(c, -56, -8, 56, -8, ArtPalette.Gold.Outline, m.O * 1.4f);
                foreach (float sx in new[] { -28f, 28f })
                    using (var strap = ArtPaint.RoundRect(sx - 6, -48, 12, 100, 3)) m.Plain(strap, leather, 0.8f);
                using (var sticker = ArtPaint.Circle(-8, 22, 10)) ArtPaint.Flat(c, sticker, ArtPalette.Tone("yellow").Light, ArtPalette.Tone("yellow").Outline, m.O * 0.6f);
                using (var sticker2 = ArtPaint.RoundRect(8, 10, 14, 12, 2)) ArtPaint.Flat(c, sticker2, ArtPalette.Tone("teal").Light, ArtPalette.Tone("teal").Outline, m.O * 0.6f);
                using (var lk = ArtPaint.RoundRect(-8, -14, 16, 16, 4)) ArtPaint.Body(c, lk, ArtPalette.Gold, m.O * 0.8f, true);
                return trunk;
            }
        }
    }

    // ---------------------------------------------------------------- chests

    private static SKPath Chest(Motif m)
    {
        // The eight forms share one sequence instead of separate cases: feet, handles, box, lid,
        // bands, lock, studs, ornaments. Later pieces overlap earlier ones, so this order must be
        // kept. Adding a form means going through every form test below, not adding one branch.
        var c = m.C;
        int form = m.Form;
        // Wider and taller with each form, and a new outline each: a flat lid, a round lid with a hanging lock, feet,
        // handles, a gabled lid with a gem, a high dome, scrolls, and at last a crown.
        float w = 36 + form * 2.6f, bodyH = 30 + form * 2f, lid = 18 + form * 2.4f;
        // The tones of the box for each form, with a separate choice for the lid below. Forms 4 to
        // 6 use the hue offset form - 4, so they start at the chain's own hue and move one palette
        // step each.
        var wood = form switch
        {
            0 => ArtPalette.Wood,
            1 => new ArtTone(ArtPalette.Hsv(28, 0.4f, 0.9f), ArtPalette.Hsv(24, 0.6f, 0.72f), ArtPalette.Hsv(20, 0.66f, 0.52f), ArtPalette.Hsv(16, 0.72f, 0.3f)),
            2 or 3 => ArtPalette.Tone(m.Hue, 0.45f, 0.75f),
            7 => ArtPalette.Gold,
            _ => ArtPalette.Tone(m.Hue + (form - 4), 0.8f, 0.85f),
        };
        var lidTone = form == 0 ? wood : form == 1 ? ArtPalette.Wood : form == 7 ? m.Hued(0, 1.2f) : m.Hued(form - 2, 1.1f);
        var metal = form >= 5 ? ArtPalette.Gold : ArtPalette.Stone;
        // Forms with feet are raised by 6 so that the gold balls, centred on y = 47, show under
        // the box. Everything above is measured from top, which is why feet, handles and lid need
        // no further adjustment. For form 7 the height is 44, so top = 2.
        float bottom = form is 2 or 7 ? 46 : 52, top = bottom - bodyH;
        if (form is 2 or 7)
            foreach (float fx in new[] { -w + 8, w - 8 })
                using (var foot = ArtPaint.Circle(fx, 47, 6)) ArtPaint.Body(c, foot, ArtPalette.Gold, m.O * 0.8f, false);
        // The handles are drawn before the box, which then covers the inner part of each ring. The
        // wider dark circle goes down first and the metal one over it, leaving an outline on both
        // sides.
        if (form is 3 or 6 or 7)
            foreach (float hx in new[] { -w - 8, w + 8 })
            {
                using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = metal.Base };
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 + m.O * 1.6f, Color = metal.Outline };
                c.DrawCircle(hx, top + 16, 9, rim);
                c.DrawCircle(hx, top + 16, 9, ring);
            }
        // This is the returned path, so a gold trim follows the box and not the lid.
        var box = ArtPaint.RoundRect(-w, top, 2 * w, bodyH, 6);
        ArtPaint.Body(c, box, wood, m.O, false);
        using var lidPath = new SKPath();
        // The lid begins 2 below the box's upper edge, so the two overlap and no background shows
        // between them.
        float y0 = top + 2;
        switch (form)
        {
            case 0:
                lidPath.AddRoundRect(new SKRect(-w - 3, y0 - 14, w + 3, y0 + 2), 4, 4);
                break;
            // A gable rather than a dome: its ridge rises 1.5 times the lid height. In form 4,
            // where lid is 27.6, that is 41.4 above the base line.
            case 4:
                lidPath.MoveTo(-w - 3, y0); lidPath.LineTo(-w - 3, y0 - lid * 0.35f); lidPath.LineTo(0, y0 - lid * 1.5f); lidPath.LineTo(w + 3, y0 - lid * 0.35f); lidPath.LineTo(w + 3, y0); lidPath.Close();
                break;
            default:
            {
                // Height of the dome as a multiple of lid. Form 1 gets 1.45 * 20.4 = 29.6, form 2
                // gets 1.15 * 22.8 = 26.2, and form 5 gets 1.6 * 30 = 48. The control points lie
                // at the same height as the peak, so the two halves meet there without a corner.
                float dome = form >= 5 ? 1.6f : form == 1 ? 1.45f : 1.15f;
                lidPath.MoveTo(-w - 2, y0); lidPath.LineTo(-w - 2, y0 - lid * 0.4f);
                lidPath.QuadTo(-w, y0 - lid * dome, 0, y0 - lid * dome);
                lidPath.QuadTo(w, y0 - lid * dome, w + 2, y0 - lid * 0.4f);
                lidPath.LineTo(w + 2, y0); lidPath.Close();
                break;
            }
        }
        ArtPaint.Body(c, lidPath, lidTone, m.O, true, m.Rim);
        // Read from the finished lid, so that bands, gem, scrolls and crown sit at its actual top
        // whichever of the three shapes was built.
        var lidTop = lidPath.Bounds.Top;
        if (form == 0)
            for (int i = 1; i < 3; i++) ArtPaint.Line(c, -w, top + bodyH * i / 3, w, top + bodyH * i / 3, wood.Outline.WithAlpha(130), m.O * 0.6f);
        else
            foreach (float bx in new[] { -w * 0.62f, w * 0.62f })
            {
                // The band is a plain rectangle that reaches 2 above the lid's highest point.
                // Clipping it to box and lid together lets it follow the curve of the lid and end
                // at its edge. The clip path is a copy of the box, because the box itself has to
                // be returned unchanged.
                using var band = new SKPath();
                band.AddRect(new SKRect(bx - 5, lidTop - 2, bx + 5, bottom));
                c.Save();
                using (var clip = new SKPath(box)) { clip.AddPath(lidPath); c.ClipPath(clip, SKClipOperation.Intersect, true); }
                ArtPaint.Body(c, band, metal, m.O * 0.8f, false);
                c.Restore();
            }
        // Form 0 has no lock, form 1 this hanging one, and later forms a plate across the seam
        // between lid and box. The shackle is stroked before the lock's body, which covers its
        // ends.
        if (form == 1)
        {
            // A padlock hanging from the lid's edge.
            using (var shackle = new SKPath())
            {
                shackle.AddArc(new SKRect(-7, y0 - 4, 7, y0 + 10), 180, 180);
                Stroke(m, shackle, ArtPalette.Stone.Base, ArtPalette.Stone.Outline, 3);
            }
            using var lk = ArtPaint.RoundRect(-10, y0 + 4, 20, 18, 4);
            ArtPaint.Body(c, lk, ArtPalette.Gold, m.O * 0.8f, true);
        }
        else if (form >= 2)
        {
            using var lk = ArtPaint.RoundRect(-8, top - 6, 16, 18, 4);
            ArtPaint.Body(c, lk, ArtPalette.Gold, m.O * 0.8f, true);
        }
        if (form >= 3)
            for (int i = 0; i < 5; i++)
            {
                // Five studs from -w + 6 to w - 6 along the bottom edge. In form 3, w = 43.8, so
                // they run from -37.8 to 37.8 in steps of 18.9.
                using var stud = ArtPaint.Circle(-w + 6 + i * (2 * w - 12) / 4, bottom - 6, 2.8f);
                ArtPaint.Flat(c, stud, ArtPalette.Gold.Light, ArtPalette.Gold.Outline, m.O * 0.4f);
            }
        if (form == 4)
        {
            using var gem = ArtPaint.Polygon(0, lidTop - 6, 4, 11, -90);
            ArtPaint.Body(c, gem, ArtPalette.Tone(m.Hue + 6, 1.2f), m.O * 0.7f, true);
        }
        // The same curve is drawn twice, with side mirroring each x about the middle. It starts 4
        // below the lid's top and so grows out of the lid.
        if (form >= 6)
            foreach (float side in new[] { -1f, 1f })
            {
                using var scroll = new SKPath();
                scroll.MoveTo(side * w * 0.5f, lidTop + 4); scroll.QuadTo(side * (w + 6), lidTop - 20, side * (w + 14), lidTop - 2);
                scroll.QuadTo(side * (w + 18), lidTop + 10, side * (w + 6), lidTop + 8);
                Stroke(m, scroll, ArtPalette.Gold.Base, ArtPalette.Gold.Outline, 5);
            }
        if (form >= 7) Crown(m, 0, lidTop + 4, 22);
        return box;
    }

    // ---------------------------------------------------------------- orbs

    private static SKPath Orb(Motif m)
    {
        var c = m.C;
        int form = m.Form;
        bool stand = form >= 2;
        // Without a stand the orb sits low, centred on y = 16; with one it is raised to -6. The
        // radius grows by 2 per form from form 2 on: 34 there and 44 in form 7. Stand, rings and
        // moons are measured from cy and r and follow these values.
        float cy = stand ? -6 : 16, r = form switch { 0 => 26, 1 => 30, _ => 30 + form * 2 };
        if (stand)
        {
            using var st = new SKPath();
            if (form >= 5)
            {
                // Claws holding the orb over a round foot.
                st.MoveTo(-28, 52); st.QuadTo(-26, 36, -10, 32); st.LineTo(-24, cy + r * 0.5f); st.LineTo(-4, cy + r * 0.8f); st.LineTo(0, 30);
                st.LineTo(4, cy + r * 0.8f); st.LineTo(24, cy + r * 0.5f); st.LineTo(10, 32); st.QuadTo(26, 36, 28, 52); st.Close();
            }
            else
            {
                // The stand's upper edge is 4 inside the orb's lower edge. The orb is painted
                // later and hides the join, and the same holds for the claws in the other branch.
                st.MoveTo(-24, 52); st.LineTo(-12, cy + r - 4); st.LineTo(12, cy + r - 4); st.LineTo(24, 52); st.Close();
            }
            ArtPaint.Body(c, st, form >= 4 ? ArtPalette.Gold : ArtPalette.Wood, m.O, false);
        }
        if (form == 0)
        {
            // A marble resting on a wide cushion.
            using var cushion = new SKPath();
            cushion.MoveTo(-44, 46); cushion.QuadTo(-46, 30, -20, 34); cushion.QuadTo(0, 28, 20, 34); cushion.QuadTo(46, 30, 44, 46); cushion.QuadTo(0, 56, -44, 46); cushion.Close();
            ArtPaint.Body(c, cushion, m.Hued(5, 0.8f), m.O, false);
        }
        if (form >= 6) Glow(c, 0, cy, r * 1.8f, m.Hued(form - 2).Light, 170);
        // Forms 0 and 2 have no ring, 1 and 4 have one, the rest two. The count is used twice
        // below, for the back halves and for the front halves, so both loops must run over the
        // same number.
        int rings = form switch { 0 or 2 => 0, 1 or 4 => 1, _ => 2 };
        var ringTone = form >= 4 ? ArtPalette.Gold : m.Hued(3);
        // Draws half of a ring: the back halves go on before the orb and the front halves after
        // it, which makes the rings pass round the orb. With y pointing down, the arc from 0 to
        // 180 degrees is the lower half, used as the front; the back takes the darker shade tone.
        void RingHalf(int i, bool front)
        {
            // Ring 0 is tilted by -16 degrees and is 16 wider than the orb on each side; ring 1 is
            // tilted by 22, is 4 narrower and 3 taller. The canvas is moved to the orb's centre
            // before it is turned, so the tilt is about that point.
            float tilt = i == 0 ? -16 : 22, rx = r + 16 - i * 4, ry = 10 + i * 3;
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
        var orb = ArtPaint.Circle(0, cy, r);
        var tone = m.Hued(form switch { 0 => 0, 1 => 1, 2 => -1, 3 => 2, 4 => -2, 5 => 3, 6 => 4, _ => 0 }, 1.05f);
        m.Body(orb, tone);
        // The swirl and the inner sparkles may reach past the circle, and the clip keeps them
        // within the glass. It has to be lifted before the front ring halves, which extend beyond
        // the orb.
        c.Save();
        c.ClipPath(orb, SKClipOperation.Intersect, true);
        using (var swirl = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = tone.Light.WithAlpha(120), StrokeCap = SKStrokeCap.Round })
        {
            using var sp = new SKPath();
            // The arc gets longer with the form: it sweeps 120 degrees in form 0 and 295 in form
            // 7, so the inside looks more turbulent from tier to tier.
            sp.AddArc(new SKRect(-r * 0.6f, cy - r * 0.6f, r * 0.6f, cy + r * 0.6f), 20, 120 + form * 25);
            c.DrawPath(sp, swirl);
        }
        if (form >= 3)
            for (int i = 0; i < form - 1; i++)
                ArtPaint.Sparkle(c, MathF.Cos(i * 2.4f) * r * 0.55f, cy + MathF.Sin(i * 2.4f) * r * 0.5f, 5, SKColors.White);
        c.Restore();
        for (int i = 0; i < rings; i++) RingHalf(i, true);
        // Moons sit at -50, 50 and 150 degrees, just outside the orb. They are painted after the
        // front ring halves and so lie over them where they meet. Their vertical distance is a
        // little smaller than the horizontal, r + 8 against r + 12.
        int moons = form switch { 4 => 1, 5 => 2, 6 => 3, 7 => 2, _ => 0 };
        for (int i = 0; i < moons; i++)
        {
            float a = (-50 + i * 100) * MathF.PI / 180;
            using var moon = ArtPaint.Circle(MathF.Cos(a) * (r + 12), cy + MathF.Sin(a) * (r + 8), 7);
            ArtPaint.Body(c, moon, m.Hued(-3), m.O * 0.7f, true);
        }
        if (form >= 7) Crown(m, 0, cy - r + 4, 16);
        return orb;
    }

    // ---------------------------------------------------------------- buildings

    private static SKPath Building(Motif m)
    {
        // Forms 0, 1 and 7 have drawings of their own; the default case builds forms 2 to 6 from
        // one house that gains parts as form rises. The returned path is the main wall or mound,
        // so roofs and towers stay outside the gold trim.
        var c = m.C;
        var walls = ArtPalette.Cream;
        var roof = m.Hued(m.Form % 2 == 0 ? 0 : 1);
        switch (m.Form)
        {
            case 0:
            {
                // A burrow: a low earth mound, a dark hole in it, tufts of grass on top.
                var mound = new SKPath();
                mound.MoveTo(-52, 52); mound.QuadTo(-44, 14, 0, 14); mound.QuadTo(44, 14, 52, 52); mound.Close();
                m.Body(mound, ArtPalette.Tone("orange", 0.45f, 0.7f));
                using (var hole = ArtPaint.Oval(4, 42, 16, 11)) ArtPaint.Flat(c, hole, new SKColor(50, 32, 26), ArtPalette.Wood.Outline, m.O * 0.8f);
                // Three tufts of three blades each, at -25, 0 and 25 degrees. Their foot drops by
                // 0.2 per unit of distance from the middle, which follows the slope of the mound:
                // 21.2 at x = -6 but 26 at x = -30.
                foreach (var gx in new[] { -30f, -6f, 24f })
                    for (int i = -1; i <= 1; i++) Leaf(m, gx, 20 + MathF.Abs(gx) * 0.2f, 12, 4, i * 25, m.Foliage(4, 0.3f));
                return mound;
            }
            case 1:
            {
                // A snug burrow: a tall grassy hill with a round door, a lit window, a smoking chimney and flowers.
                using (var chim = ArtPaint.RoundRect(20, -40, 12, 30, 2)) m.Plain(chim, ArtPalette.Stone);
                // Three puffs drift up and to the right and grow from radius 5 to 9. They are
                // painted after the chimney and before the hill.
                for (int i = 0; i < 3; i++)
                    using (var puff = ArtPaint.Circle(28 + i * 6, -48 - i * 10, 5 + i * 2)) ArtPaint.Flat(c, puff, new SKColor(236, 236, 240, 220), ArtPalette.Stone.Outline, m.O * 0.4f);
                using (var side = new SKPath())
                {
                    side.MoveTo(-56, 52); side.QuadTo(-56, 16, -30, 16); side.QuadTo(-14, 16, -12, 52); side.Close();
                    m.Body(side, m.Foliage(5, 0.1f));
                }
                var mound = new SKPath();
                mound.MoveTo(-28, 52); mound.QuadTo(-28, -12, 8, -12); mound.QuadTo(40, -12, 40, 52); mound.Close();
                m.Body(mound, m.Foliage(5, 0.2f));
                using (var door = new SKPath())
                {
                    // The arc is the upper half of a 32-wide circle centred on y = 34, and the
                    // straight lines then carry the door down to the ground at 52. It has to lie
                    // within the mound, which is painted just before.
                    door.AddArc(new SKRect(-6, 18, 26, 50), 180, 180); door.LineTo(26, 52); door.LineTo(-6, 52); door.Close();
                    ArtPaint.Body(c, door, m.Hued(0), m.O * 0.8f, false);
                }
                using (var win = ArtPaint.Circle(-18, 4, 8)) ArtPaint.Flat(c, win, ArtPalette.Tone("yellow").Light, ArtPalette.Wood.Outline, m.O * 0.7f);
                for (int i = 0; i < 4; i++)
                {
                    using var fl = ArtPaint.Star(-44 + i * 30, 48 - (i % 2) * 4, 5, 5, 2.5f, -90, 1);
                    ArtPaint.Flat(c, fl, ArtPalette.Tone(i % 2 == 0 ? "pink" : "yellow").Base, ArtPalette.Leaf.Outline, m.O * 0.4f);
                }
                return mound;
            }
            case 7:
            {
                // A castle: a keep with battlements and a flag, round towers with pointed roofs, a wall and its gate.
                foreach (var side in new[] { -1f, 1f })
                {
                    using var tower = ArtPaint.RoundRect(side * 48 - 16, -32, 32, 84, 4);
                    ArtPaint.Body(c, tower, ArtPalette.Stone, m.O, false);
                    using var cone = new SKPath();
                    cone.MoveTo(side * 48 - 20, -30); cone.LineTo(side * 48, -62); cone.LineTo(side * 48 + 20, -30); cone.Close();
                    ArtPaint.Body(c, cone, m.Hued(-1, 1.1f), m.O, true);
                }
                var keep = new SKPath();
                keep.MoveTo(-42, 52); keep.LineTo(-42, -30);
                // Each of the five battlements takes 84 / 5 = 16.8 of the width: up to -40 for the
                // first half, back to -30 for the second. The path begins at (-42, -30), and the
                // fifth pass ends at (42, -30), where the right-hand wall takes over.
                for (int i = 0; i < 5; i++) { float x0 = -42 + i * 84f / 5; keep.LineTo(x0, -40); keep.LineTo(x0 + 84f / 10, -40); keep.LineTo(x0 + 84f / 10, -30); keep.LineTo(x0 + 84f / 5, -30); }
                keep.LineTo(42, -40); keep.LineTo(42, 52); keep.Close();
                ArtPaint.Body(c, keep, walls, m.O, false, true);
                using (var wall = new SKPath())
                {
                    wall.MoveTo(-63, 52); wall.LineTo(-63, 10);
                    // The same pattern with eight merlons over 126, so 15.75 each. The wall is
                    // painted after the keep and towers and hides their lower parts; the gate then
                    // goes on top of the wall.
                    for (int i = 0; i < 8; i++) { float x0 = -63 + i * 126f / 8; wall.LineTo(x0, 2); wall.LineTo(x0 + 126f / 16, 2); wall.LineTo(x0 + 126f / 16, 10); wall.LineTo(x0 + 126f / 8, 10); }
                    wall.LineTo(63, 2); wall.LineTo(63, 52); wall.Close();
                    ArtPaint.Body(c, wall, ArtPalette.Stone, m.O, false);
                }
                using (var gate = new SKPath())
                {
                    gate.MoveTo(-13, 52); gate.LineTo(-13, 34); gate.QuadTo(-13, 20, 0, 20); gate.QuadTo(13, 20, 13, 34); gate.LineTo(13, 52); gate.Close();
                    ArtPaint.Body(c, gate, ArtPalette.Wood, m.O * 0.8f, false);
                }
                for (int i = 0; i < 3; i++)
                {
                    using var win = ArtPaint.RoundRect(-24 + i * 20, -12, 8, 12, 4);
                    ArtPaint.Flat(c, win, ArtPalette.Tone("yellow").Light, walls.Outline, m.O * 0.7f);
                }
                // The keep's tall roof, a pennant at its tip.
                using (var spire = new SKPath())
                {
                    spire.MoveTo(-36, -36); spire.LineTo(0, -62); spire.LineTo(36, -36); spire.Close();
                    ArtPaint.Body(c, spire, m.Hued(0, 1.1f), m.O, true);
                }
                // The pennant starts beside the spire's tip at (0, -62) and is drawn after it, so
                // moving the tip means moving the flag.
                using (var flag = new SKPath())
                {
                    flag.MoveTo(2, -62); flag.LineTo(20, -58); flag.LineTo(6, -53); flag.Close();
                    ArtPaint.Flat(c, flag, m.Hued(6).Base, walls.Outline, m.O * 0.6f);
                }
                return keep;
            }
            default:
            {
                int form = m.Form;
                // One floor is 38 high, so the wall top is at 14 for forms 2 and 3 and at -24 from
                // form 4. Roof, chimney, tower and windows are placed from topY and w, and so move
                // with the number of floors. Each form also widens the house by 1 on each side.
                float w = 44 + form, floors = form >= 4 ? 2 : 1, topY = 52 - 38 * floors;
                // Tower and wing are drawn before the house, which overlaps their inner edges, so
                // that they look attached behind it. The tower's height works out to end at y = 52
                // for any number of floors.
                if (form >= 5)
                {
                    using var tower = ArtPaint.RoundRect(w - 6, topY - 16, 22, 52 - topY + 16, 3);
                    ArtPaint.Body(c, tower, walls, m.O, false);
                    using var cone = new SKPath();
                    cone.MoveTo(w - 10, topY - 14); cone.LineTo(w + 5, topY - 46); cone.LineTo(w + 20, topY - 14); cone.Close();
                    ArtPaint.Body(c, cone, m.Hued(-1), m.O, true);
                }
                if (form >= 6)
                {
                    // A lower wing to the left under a roof of its own.
                    using var wing = ArtPaint.RoundRect(-w - 16, 22, 26, 30, 3);
                    ArtPaint.Body(c, wing, walls, m.O, false);
                    using var wr = new SKPath();
                    wr.MoveTo(-w - 21, 24); wr.LineTo(-w - 3, 2); wr.LineTo(-w + 15, 24); wr.Close();
                    ArtPaint.Body(c, wr, m.Hued(-1), m.O, true);
                }
                var house = ArtPaint.RoundRect(-w, topY, 2 * w, 52 - topY, 4);
                ArtPaint.Body(c, house, form >= 7 ? ArtPalette.Stone : walls, m.O, false);
                // The chimney is drawn between wall and roof, so the slope of the roof covers its
                // lower part and it seems to come out of the tiles.
                if (form >= 3)
                {
                    using var chimney = ArtPaint.RoundRect(w * 0.35f, topY - 30, 10, 22, 2);
                    ArtPaint.Body(c, chimney, ArtPalette.Stone, m.O, false);
                }
                float peak = topY - 38 - form * 2;
                using (var r = new SKPath())
                {
                    r.MoveTo(-w - 8, topY + 2); r.LineTo(0, peak); r.LineTo(w + 8, topY + 2); r.Close();
                    ArtPaint.Body(c, r, roof, m.O, true, m.Rim);
                }
                using (var door = ArtPaint.RoundRect(-7, 30, 14, 22, 6)) ArtPaint.Body(c, door, ArtPalette.Wood, m.O * 0.8f, false);
                int windows = form >= 4 ? 4 : 2;
                for (int i = 0; i < windows; i++)
                {
                    // Even numbers go left and odd ones right, and i / 2 is an integer division
                    // that gives the row: y = 30 for the first two and 0 for the next two. Window
                    // 3 is thus on the right of the upper floor.
                    float wx = (i % 2 == 0 ? -1 : 1) * w * 0.55f, wy = 30 - (i / 2) * 30;
                    using var win = ArtPaint.RoundRect(wx - 6, wy, 12, 11, 2);
                    ArtPaint.Flat(c, win, ArtPalette.Tone("yellow").Light, walls.Outline, m.O * 0.7f);
                }
                return house;
            }
        }
    }

    // ---------------------------------------------------------------- fruit

    private static SKPath FruitPile(Motif m, (float X, float Y, float R, int Hue)[] fruit)
    {
        // Fruits are painted in order of Y, so the lower ones lie in front of the higher ones;
        // those with equal Y keep their order in the list. Hue is an absolute palette index here,
        // not an offset from the chain's hue, so callers who want the chain's colour add m.Hue
        // themselves. Union takes over the single fruits and disposes them.
        var all = new List<SKPath>();
        foreach (var (x, y, r, h) in fruit.OrderBy(f => f.Y))
        {
            var fr = ArtPaint.Oval(x, y, r * 1.02f, r * 0.95f);
            ArtPaint.Body(m.C, fr, ArtPalette.Tone(h, 1f + 0.1f * m.F, 1f), m.O * 0.8f, true);
            all.Add(fr);
        }
        return ArtPaint.Union(all.ToArray());
    }

    private static SKPath Fruit(Motif m)
    {
        // Containers are painted after the fruit they hold, so their rims hide the lower halves;
        // fruit that should spill out is painted last. The piles made for show are disposed at
        // once, and the container is returned.
        var c = m.C;
        int hue = m.Hue;
        switch (m.Form)
        {
            case 0:
            {
                Stem(m, 0, 0, 2, -10, 6, -18, 4);
                Leaf(m, 4, -14, 20, 8, 60, ArtPalette.Leaf);
                var berry = ArtPaint.Circle(0, 24, 28);
                m.Body(berry, m.Hued(0, 1.1f));
                return berry;
            }
            case 1:
            {
                // A bunch of plums hanging from one stalk, broad at the top.
                Stem(m, 0, -22, 0, -36, 8, -46, 4);
                Leaf(m, 4, -38, 28, 11, 70, ArtPalette.Leaf);
                // The X and Y values form rows of three, two and one. The first five have their
                // hue near hue + 10, two palette steps back from the chain's own once wrapped,
                // with hue + 9 in the middle row to set it off.
                var cl = FruitPile(m, [(-28, -12, 14, hue + 10), (0, -14, 14, hue + 10), (28, -12, 14, hue + 10),
                    (-14, 10, 14, hue + 9), (14, 10, 14, hue + 9), (0, 32, 14, hue + 10)]);
                return cl;
            }
            case 2:
            {
                // A honeyfruit: one big pear-shaped golden fruit with a drip of honey.
                Stem(m, 0, -40, 0, -48, 6, -56, 5);
                Leaf(m, 4, -50, 26, 11, 70, ArtPalette.Leaf);
                var pear = new SKPath();
                pear.MoveTo(0, -44); pear.CubicTo(18, -44, 16, -16, 30, 6); pear.CubicTo(46, 34, 26, 52, 0, 52); pear.CubicTo(-26, 52, -46, 34, -30, 6);
                pear.CubicTo(-16, -16, -18, -44, 0, -44); pear.Close();
                m.Body(pear, ArtPalette.Tone("amber", 1.1f, 1.05f));
                using var drip = new SKPath();
                drip.MoveTo(10, 30); drip.QuadTo(14, 44, 10, 48); drip.QuadTo(6, 44, 10, 30); drip.Close();
                ArtPaint.Flat(c, drip, ArtPalette.Tone("orange").Light, ArtPalette.Tone("orange").Outline, m.O * 0.5f);
                return pear;
            }
            case 3:
            case 4:
            {
                // Both cases share the fruit pile, each with a list of its own, and part ways
                // after it. The crate branch returns early, so what follows that block applies to
                // the basket alone.
                bool crate = m.Form == 4;
                // A basket of mixed fruit; then a wide slatted crate.
                FruitPile(m, crate
                    ? [(-14, 10, 14, 0), (8, 6, 15, 3), (30, 6, 14, 10), (46, 10, 12, 1), (18, -12, 13, 5)]
                    : [(-26, 0, 15, 0), (0, -6, 16, 10), (26, 2, 14, 2), (-10, -20, 13, 5), (14, -20, 12, 3)]).Dispose();
                if (crate)
                {
                    // Two slatted crates, the upper one set back, fruit heaped on both.
                    using (var back = ArtPaint.RoundRect(-52, -14, 60, 36, 4)) m.Plain(back, ArtPalette.Wood);
                    FruitPile(m, [(-40, -18, 12, 3), (-18, -22, 13, 0)]).Dispose();
                    // The front crate is the last large piece, in front of both fruit heaps and
                    // overlapping the upper crate. Its slat lines at 26.6 and 39.2 split its
                    // height of 38 into thirds.
                    var box = ArtPaint.RoundRect(-30, 14, 84, 38, 4);
                    m.Plain(box, ArtPalette.Wood);
                    for (int i = 1; i < 3; i++) ArtPaint.Line(c, -30, 14 + i * 12.6f, 54, 14 + i * 12.6f, ArtPalette.Wood.Outline, m.O * 0.7f);
                    ArtPaint.Line(c, -52, 4, 8, 4, ArtPalette.Wood.Outline, m.O * 0.7f);
                    return box;
                }
                var basket = new SKPath();
                basket.MoveTo(-50, 6); basket.LineTo(50, 6); basket.LineTo(38, 52); basket.LineTo(-38, 52); basket.Close();
                m.Plain(basket, ArtPalette.Tone("amber", 0.55f, 0.85f));
                for (int i = 0; i < 3; i++) ArtPaint.Line(c, -38 + i * 2, 18 + i * 12, 38 - i * 2, 18 + i * 12, ArtPalette.Wood.Outline.WithAlpha(150), m.O * 0.6f);
                // The handle is drawn over the fruit and the basket, so it passes in front. It
                // peaks at about y = -32, halfway between its ends at 6 and the control point at
                // -70.
                using (var handle = new SKPath())
                {
                    handle.MoveTo(-42, 6); handle.QuadTo(0, -70, 42, 6);
                    Stroke(m, handle, ArtPalette.Tone("amber", 0.55f, 0.85f).Base, ArtPalette.Wood.Outline, 5);
                }
                return basket;
            }
            case 5:
            {
                // A bowl of fruit on a stand.
                using (var foot = ArtPaint.RoundRect(-22, 36, 44, 16, 4)) m.Plain(foot, m.Hued(6));
                FruitPile(m, [(-30, -6, 18, 0), (0, -14, 20, 3), (30, -6, 18, 10), (-14, -32, 15, 5), (14, -32, 15, 1)]).Dispose();
                // Painted over the fruit and the stand: its edge at y = -2 hides the lower part of
                // the fruit, and its foot at 42 covers the top of the stand, which begins at 36.
                var bowl = new SKPath();
                bowl.MoveTo(-58, -2); bowl.QuadTo(-50, 42, 0, 42); bowl.QuadTo(50, 42, 58, -2); bowl.Close();
                m.Body(bowl, m.Hued(6, 1.1f));
                return bowl;
            }
            case 6:
            {
                FruitPile(m, [(-36, -6, 18, 0), (-8, -12, 20, 3), (22, -8, 19, 10), (44, -2, 15, 1), (0, -34, 16, 5), (-24, -30, 14, 2)]).Dispose();
                var cart = ArtPaint.RoundRect(-58, 0, 116, 34, 4);
                m.Plain(cart, ArtPalette.Wood);
                Wheel(m, -32, 40, 12);
                Wheel(m, 32, 40, 12);
                return cart;
            }
            default:
            {
                // A festival cornucopia: a curled horn of plaited straw, gold banded, fruit spilling from its mouth.
                using (var cone = new SKPath())
                {
                    cone.MoveTo(-54, -50); cone.CubicTo(-64, -16, -40, 14, 4, 12); cone.CubicTo(14, -10, 16, -34, 10, -52); cone.CubicTo(-14, -42, -36, -46, -54, -50); cone.Close();
                    ArtPaint.Body(c, cone, ArtPalette.Tone("amber", 0.75f, 1f), m.O, true);
                    // The bands are straight lines longer than the horn is tall; the clip trims
                    // them to its curved sides. It has to be lifted before the mouth and the fruit
                    // are drawn, as both go beyond the horn.
                    c.Save();
                    c.ClipPath(cone, SKClipOperation.Intersect, true);
                    for (int i = 0; i < 3; i++) ArtPaint.Line(c, -40 + i * 16, -60, -34 + i * 16, 20, ArtPalette.Gold.Base, m.O * 2);
                    c.Restore();
                }
                var mouth = ArtPaint.Oval(10, -20, 14, 32);
                ArtPaint.Body(c, mouth, ArtPalette.Tone("amber", 0.8f, 0.55f), m.O, false);
                using (var grapes = Ring(6, 0, 20, -34, 14, 7, 0)) ArtPaint.Body(c, grapes, ArtPalette.Tone(hue + 10, 1.1f), m.O * 0.8f, true);
                // Drawn after the mouth so that the fruit comes out in front of it. The mouth's
                // oval is what is returned, so a top tier's gold band shows round the opening, and
                // over any fruit that crosses it.
                FruitPile(m, [(22, -8, 15, 0), (40, 12, 17, 3), (16, 28, 16, 10), (48, 38, 14, 5), (24, 46, 13, 1), (-8, 42, 13, 2), (-30, 46, 11, 0)]).Dispose();
                return mouth;
            }
        }
    }

    // ---------------------------------------------------------------- shells and eggs

    private static SKPath Scallop(Motif m, float cx, float by, float rad, int ridges, float span, ArtTone tone)
    {
        // The shell is put together from a fan, a row of bumps along its edge and a hinge, merged
        // before painting. The fan's arc is centred 0.65 rad above the hinge point (cx, by), not
        // on it, which makes the shell taller. ridges must be at least 1, as the angles are
        // divided by it.
        var parts = new List<SKPath>();
        var fan = new SKPath();
        fan.MoveTo(cx, by);
        // Centres the arc on 270 degrees, straight up. A span of 110 runs from 215 to 325 degrees;
        // 180 gives a full half circle.
        float from = 270 - span / 2;
        for (int i = 0; i <= ridges; i++)
        {
            float a = (from + span * i / ridges) * MathF.PI / 180;
            fan.LineTo(cx + MathF.Cos(a) * rad, by - rad * 0.65f + MathF.Sin(a) * rad);
        }
        fan.Close();
        parts.Add(fan);
        for (int i = 0; i < ridges; i++)
        {
            float a = (from + span * (i + 0.5f) / ridges) * MathF.PI / 180;
            // Half the distance between two neighbouring fan points, plus 2 so that the bumps
            // overlap and leave no notch down to the fan. For rad 56, span 170 and 9 ridges it is
            // 56 * sin(9.44) + 2, or about 11.2.
            float r = rad * MathF.Sin(span / 2 / ridges * MathF.PI / 180) + 2;
            parts.Add(ArtPaint.Circle(cx + MathF.Cos(a) * rad * 0.96f, by - rad * 0.65f + MathF.Sin(a) * rad * 0.96f, r));
        }
        parts.Add(ArtPaint.RoundRect(cx - rad * 0.3f, by - 10, rad * 0.6f, 12, 4));
        var shell = ArtPaint.Union(parts.ToArray());
        ArtPaint.Body(m.C, shell, tone, m.O, true, m.Rim);
        // Grooves run from the hinge to 0.85 of the radius at the fan points, which is where two
        // bumps meet. The first and last points are left out, because they lie on the shell's
        // outer edge.
        for (int i = 1; i < ridges; i++)
        {
            float a = (from + span * i / ridges) * MathF.PI / 180;
            ArtPaint.Line(m.C, cx, by - 4, cx + MathF.Cos(a) * rad * 0.85f, by - rad * 0.65f + MathF.Sin(a) * rad * 0.85f, tone.Shade, m.O * 0.7f);
        }
        return shell;
    }

    private static SKPath Spiral(Motif m, float cx, float cy, float r, ArtTone tone, bool cone)
    {
        // One method serves a round snail shell and a pointed one; the spiral line on top is the
        // same apart from being 0.1 r lower and a tenth flatter in the pointed shape.
        var shell = new SKPath();
        if (cone)
        {
            shell.MoveTo(cx - r * 0.2f, cy - r * 1.5f); shell.CubicTo(cx + r * 0.8f, cy - r * 0.6f, cx + r * 1.1f, cy + r * 0.6f, cx + r * 0.2f, cy + r);
            shell.CubicTo(cx - r * 0.6f, cy + r * 1.1f, cx - r * 1.2f, cy + r * 0.2f, cx - r * 0.2f, cy - r * 1.5f);
        }
        else shell.AddCircle(cx, cy, r);
        shell.Close();
        ArtPaint.Body(m.C, shell, tone, m.O, true, m.Rim);
        using var sp = new SKPath();
        for (int i = 0; i <= 40; i++)
        {
            // The angle runs through 4.2 pi, a little over two turns, while the radius falls
            // evenly from 0.85 r to 0. Halfway, at t = 0.5, the line has made just over one turn
            // and is 0.425 r from the centre. Forty straight pieces are enough to look curved.
            float t = i / 40f, a = t * MathF.PI * 4.2f, rr = r * 0.85f * (1 - t);
            float px = cx + MathF.Cos(a) * rr, py = cy + (cone ? r * 0.1f : 0) + MathF.Sin(a) * rr * (cone ? 0.9f : 1);
            if (i == 0) sp.MoveTo(px, py); else sp.LineTo(px, py);
        }
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O * 0.8f, Color = tone.Outline.WithAlpha(200), StrokeCap = SKStrokeCap.Round };
        m.C.DrawPath(sp, p);
        return shell;
    }

    private static SKPath Shell(Motif m)
    {
        var c = m.C;
        // Moves a tone up by a step: the base is mixed with 35 percent of the light, and the old
        // base becomes the shade. The scallops use it so that their grooves, drawn in the shade
        // tone, stay soft.
        var light = new Func<ArtTone, ArtTone>(t => new ArtTone(t.Light, ArtPaint.Mix(t.Base, t.Light, 0.35f), t.Base, t.Outline));
        switch (m.Form)
        {
            case 0: return Scallop(m, 0, 50, 36, 5, 110, light(m.Hued(0)));
            case 1: return Spiral(m, 0, 18, 32, m.Hued(1), false);
            case 2: return Spiral(m, 0, 10, 38, m.Hued(2, 1.1f), true);
            case 3: return Scallop(m, 0, 50, 56, 9, 170, light(m.Hued(-1)));
            case 4:
            {
                // The pearl is painted after the shell and lies over its hinge. Its white and
                // lilac tones are fixed, with just the outline taken from the chain.
                var s = Scallop(m, 0, 50, 56, 9, 180, light(m.Hued(-2)));
                using var pearl = ArtPaint.Circle(0, 36, 10);
                ArtPaint.Body(c, pearl, new ArtTone(SKColors.White, new SKColor(246, 240, 250), new SKColor(210, 200, 225), m.Tone.Outline), m.O * 0.8f, true);
                return s;
            }
            case 5:
                Spiral(m, -36, 34, 20, m.Hued(3), false).Dispose();
                return Scallop(m, 10, 52, 56, 8, 170, light(m.Hued(-3)));
            case 6:
                Scallop(m, -28, 52, 36, 6, 150, light(m.Hued(2))).Dispose();
                return Spiral(m, 14, 0, 52, m.Hued(4, 1.1f), true);
            default:
            {
                // An open clam with a glowing pearl, crowned.
                var lower = new SKPath();
                lower.MoveTo(-58, 20); lower.QuadTo(-50, 54, 0, 54); lower.QuadTo(50, 54, 58, 20); lower.Close();
                // The upper shell is painted before the lower one, though its path is made second,
                // so that the lower half closes over its hinge. Glow and pearl follow in front of
                // both. The lower path has no using statement and is disposed by hand before the
                // return.
                var upper = Scallop(m, 0, 22, 56, 11, 180, light(m.Hued(0, 1.1f)));
                m.Body(lower, light(m.Hued(0, 1.1f)));
                Glow(c, 0, 22, 30, new SKColor(255, 250, 230), 220);
                using var pearl = ArtPaint.Circle(0, 24, 14);
                ArtPaint.Body(c, pearl, new ArtTone(SKColors.White, new SKColor(250, 244, 252), new SKColor(214, 204, 230), m.Tone.Outline), m.O * 0.8f, true);
                Crown(m, 0, -42, 16);
                lower.Dispose();
                return upper;
            }
        }
    }

    private static SKPath Egg(Motif m)
    {
        // One sequence for all eight forms, as in Chest. Spots and the zigzag are painted under a
        // clip to the egg, while crack, highlight and crown come after the clip is lifted.
        var c = m.C;
        int form = m.Form;
        // The first form is a small egg: a creature's egg comes before its first, smallest tier.
        float s = form == 0 ? 0.7f : 1f;
        if (form >= 3)
        {
            using var nest = ArtPaint.Oval(0, 42, 46, 13);
            ArtPaint.Body(c, nest, ArtPalette.Wood, m.O, false);
            for (int i = 0; i < 8; i++) ArtPaint.Line(c, -38 + i * 11, 36, -30 + i * 11, 48, ArtPalette.Wood.Outline.WithAlpha(150), m.O * 0.5f);
            // Replaces the value set above, so the final scales are 0.7 for form 0, 1 for forms 1
            // and 2, 0.9 for forms 3 to 5 and 1.05 for forms 6 and 7. Highlight and crown are
            // placed with s and follow along.
            s = form >= 6 ? 1.05f : 0.9f;
        }
        if (form >= 6) { using var stand = ArtPaint.RoundRect(-24, 40, 48, 12, 4); ArtPaint.Body(c, stand, ArtPalette.Gold, m.O, false); }
        if (form == 5)
        {
            // A second egg at half size to the left, painted first so that it lies behind. The
            // main egg moves 10 to the right in the same form, and each later use of that offset
            // repeats the form == 5 test.
            using var small = EggPath(-30, 36, 0.5f);
            ArtPaint.Body(c, small, Motif.Pale(m.Hued(3), 0.5f), m.O, false);
        }
        var egg = EggPath(form == 5 ? 10 : 0, form >= 3 ? 32 : 44, s);
        var shell = form >= 7 ? Motif.Pale(m.Hued(0, 1.2f), 0.15f) : new ArtTone(SKColors.White, ArtPaint.Mix(ArtPalette.Cream.Base, m.Hued(form).Light, 0.5f), ArtPaint.Mix(ArtPalette.Cream.Shade, m.Hued(form).Base, 0.3f), m.Tone.Outline);
        // Specular is off because the egg gets its own oval highlight further down. Drawing it
        // here would also put it beneath the spots.
        ArtPaint.Body(c, egg, shell, m.O, false, m.Rim);
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        if (form >= 1 && form != 4)
            for (int i = 0; i < 3 + form; i++)
            {
                // Each spot takes three random values in the order x, y, radius, so a change to
                // the number of spots or to this order shifts what any later draw receives. The
                // ranges are not adjusted to the egg's place or scale; the clip cuts away whatever
                // falls outside.
                using var spot = ArtPaint.Circle(m.Rng.Range(-24f, 24f), m.Rng.Range(-36f, 30f), m.Rng.Range(3f, 6f));
                ArtPaint.Flat(c, spot, form >= 7 ? ArtPalette.Gold.Light : m.Hued(form).Shade.WithAlpha(200), m.Tone.Outline, 0);
            }
        if (form >= 2 && form != 4)
        {
            using var zig = new SKPath();
            zig.MoveTo(-44, 4);
            // Nine points 11 apart cross the full width from -44 to 44, alternating between y = -1
            // and y = 9. The line is wider than the egg, and the clip ends it at the shell.
            for (int i = 0; i <= 8; i++) zig.LineTo(-44 + i * 11, 4 + (i % 2 == 0 ? -5 : 5));
            using var zp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = form >= 7 ? ArtPalette.Gold.Base : m.Hued(form).Base, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(zig, zp);
        }
        c.Restore();
        // Done after the clip is removed, so the light can shine out past the shell. This form has
        // no spots or zigzag, which leaves the crack easy to read.
        if (form == 4)
        {
            // Hatching: a crack with light inside.
            Glow(c, 4, -6, 24, new SKColor(255, 246, 200), 200);
            using var crack = new SKPath();
            crack.MoveTo(-26, -10); crack.LineTo(-12, -2); crack.LineTo(-4, -14); crack.LineTo(8, -2); crack.LineTo(18, -12); crack.LineTo(28, -4);
            using var cp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = m.O, Color = m.Tone.Outline, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(crack, cp);
        }
        using (var spec = ArtPaint.Oval((form == 5 ? 10 : 0) - 14 * s, (form >= 3 ? 32 : 44) - 72 * s, 6, 9))
            ArtPaint.Flat(c, spec, SKColors.White.WithAlpha(230), SKColors.White, 0);
        // The offset of 88 * s is the egg's exact height above its bottom value, as EggPath places
        // its top at bottom - 40 s - 48 s. The crown's base therefore sits on the tip: for form 6
        // that is 32 - 92.4 = -60.4.
        if (form >= 6) Crown(m, form == 5 ? 10 : 0, (form >= 3 ? 32 : 44) - 88 * s, 12);
        return egg;
    }

    private static SKPath EggPath(float cx, float bottom, float s)
    {
        // The outline is drawn around the origin with its top at -48, scaled and then moved, in
        // that order, so that scaling does not affect the position. The curve's lowest point is
        // about 37.5, not 40, so the egg ends 2.5 s above the bottom passed in. It is narrow at
        // the top and widest low down.
        var egg = new SKPath();
        egg.MoveTo(0, -48);
        egg.CubicTo(30, -48, 40, 4, 36, 18);
        egg.CubicTo(32, 44, -32, 44, -36, 18);
        egg.CubicTo(-40, 4, -30, -48, 0, -48);
        egg.Close();
        egg.Transform(SKMatrix.CreateScale(s, s).PostConcat(SKMatrix.CreateTranslation(cx, bottom - 40 * s)));
        return egg;
    }
}
