// Recipes build paths step by step; the mutable SKPath calls read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;
using K = Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>
/// The crops' own pictures, drawn from recipes: "TileGame_Crop_{crop}_{stage}" for each crop kind, stage 0 the bare
/// mound a field shows after a harvest, 1 a sprout, 2 the young plant with its first small fruit, 3 the ripe crop.
/// The names are made once, so a field changing stage sets a kept string.
/// </summary>
public static class CropPictures
{
    public const string Prefix = "TileGame_Crop_";
    /// <summary>
    /// Sizes each row of names and bounds both Name and TryParse. Draw has its own literal limit of
    /// 3 and its own branches for stages 0, 1 and 2, so a new stage has to be added there too.
    /// </summary>
    public const int StageCount = 4;

    private static readonly string[][] names = MakeNames();
    private static bool registered;

    /// <summary>
    /// Builds the table Name reads. Rows follow Enum.GetValues, which sorts by value, while Name
    /// indexes by the enum's number, so the two agree only while CropsType counts 0, 1, 2 and on
    /// without gaps.
    /// </summary>
    private static string[][] MakeNames()
    {
        var kinds = Enum.GetValues<CropsType>();
        var all = new string[kinds.Length][];
        for (int k = 0; k < kinds.Length; k++)
        {
            all[k] = new string[StageCount];
            for (int s = 0; s < StageCount; s++) all[k][s] = Prefix + kinds[k] + "_" + s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return all;
    }

    /// <summary>The picture of a crop at a stage (clamped to 0..3); an unknown kind draws as the plain sprout crop.</summary>
    public static string Name(CropsType crop, int stage)
    {
        // Asking for a name also registers the recipe and the resolver, so a caller holding a name
        // needs no separate set-up call.
        Ensure();
        int k = (int)crop;
        if (k < 0 || k >= names.Length) k = 0;
        // A stage outside the range takes the nearest end: -1 gives stage 0 and 7 gives stage 3.
        return names[k][Math.Clamp(stage, 0, StageCount - 1)];
    }

    public static void Ensure()
    {
        if (registered) return;
        // Raised before the work below, so a call that comes back here during registration returns
        // at once instead of registering twice.
        registered = true;
        K.TileArt.Ensure();
        // The name and size repeat Recipe and Size, which Resolve and DrawingsAt use to ask for
        // the drawing; change them together.
        ArtRecipes.Register(new ArtRecipe("tfCrop", 1, 128, 128, Draw));
        Sprites.AddResolver(Resolve);
    }

    /// <summary>Splits a picture name into its kind and stage; false for any other name.</summary>
    internal static bool TryParse(string name, out CropsType crop, out int stage)
    {
        crop = CropsType.None;
        stage = 0;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var rest = name.AsSpan(Prefix.Length);
        // The last underscore is the separator, so "Corn_2" splits at 4 into "Corn" and "2". A
        // missing underscore or an empty kind gives a cut of 0 or less and is refused.
        int cut = rest.LastIndexOf('_');
        // NumberStyles.None takes digits only, so a sign or space fails and just the upper bound
        // needs a check. A refused "Corn_4" still leaves 4 in stage; read the out values only
        // after true.
        if (cut <= 0 || !int.TryParse(rest[(cut + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out stage)
            || stage >= StageCount) return false;
        // Enum.TryParse also accepts numeric text, even for values the enum lacks; IsDefined turns
        // those away. Case must match.
        return Enum.TryParse(rest[..cut], false, out crop) && Enum.IsDefined(crop);
    }

    private static Sprite? Resolve(string name)
    {
        // Null means the name is not answered here: the engine is not running, or the name does
        // not parse as a crop picture.
        if (!Engine.IsRunning || !TryParse(name, out var crop, out int stage)) return null;
        return K.RecipeSprite.Render(name, Recipe, Size, Size, Parameters(crop, stage), 100, "Crop");
    }

    private const string Recipe = "tfCrop";
    private const int Size = 128;

    /// <summary>
    /// The only way crop and stage reach Draw, which reads these same two keys back.
    /// </summary>
    private static string Parameters(CropsType crop, int stage) => "crop=" + crop + ";stage=" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The drawings of every crop at <paramref name="stage"/>, as the rasteriser is asked for them (to draw them ahead).</summary>
    public static IEnumerable<ArtPrefetch.Drawing> DrawingsAt(int stage)
    {
        // Runs lazily, so even the registration inside Name waits for the first item. Pass 0 to 3:
        // Name clamps the stage, but the parameter text carries it as given.
        foreach (var crop in Enum.GetValues<CropsType>())
            if (crop != CropsType.None)
                yield return new ArtPrefetch.Drawing(Name(crop, stage), Recipe, Size, Size, ArtParams.Parse(Parameters(crop, stage)).ToString());
    }

    private static void Draw(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = Math.Max(3, x.Outline);
        Enum.TryParse(x.Params.Get("crop") ?? "", out CropsType crop);
        // A missing or unreadable stage draws the ripe crop.
        int stage = int.TryParse(x.Params.Get("stage"), out int st) ? Math.Clamp(st, 0, 3) : 3;
        // Y grows downwards, so heights are subtracted from ground; at 128 pixels it lies at
        // 110.08.
        float cx = w / 2, ground = h * 0.86f;

        // The mound of soil every crop stands in.
        using (var soil = ArtPaint.Oval(cx, ground, w * 0.34f, h * 0.09f))
            ArtPaint.Flat(c, soil, new SKColor(122, 84, 52), new SKColor(70, 44, 26), o * 0.7f);
        // Stages 0 and 1 return before the switch, so they look the same for every crop.
        if (stage == 0)
        {
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(90, 60, 36) };
            for (int i = -1; i <= 1; i++) c.DrawCircle(cx + i * w * 0.12f, ground - h * 0.01f, w * 0.025f, dot);
            return;
        }
        if (stage == 1)
        {
            Leaf(c, cx, ground, -35, h * 0.22f, o);
            Leaf(c, cx, ground, 35, h * 0.22f, o);
            return;
        }
        // Scales the plant about its base on the mound. Tree also tests it against 1 to choose the
        // number and size of its fruit.
        float k = stage == 2 ? 0.6f : 1f;
        switch (crop)
        {
            case CropsType.Carrot: Carrot(c, cx, ground, w, h, k, o); break;
            case CropsType.Pumpkin: Pumpkin(c, cx, ground, w, h, k, o); break;
            case CropsType.Corn: Corn(c, cx, ground, w, h, k, o); break;
            case CropsType.Apple: Tree(c, cx, ground, w, h, k, o, ArtPalette.Tone("red"), false); break;
            case CropsType.Tomato: Tree(c, cx, ground, w, h, k, o, ArtPalette.Tone("red", 0.9f, 1.05f), true); break;
            case CropsType.Cabbage: Cabbage(c, cx, ground, w, h, k, o); break;
            default:
                Leaf(c, cx, ground, -30, h * 0.32f * k, o);
                Leaf(c, cx, ground, 30, h * 0.32f * k, o);
                Leaf(c, cx, ground, 0, h * 0.38f * k, o);
                break;
        }
    }

    /// <summary>A pointed leaf growing from a base point, leaning by an angle (degrees, 0 straight up).</summary>
    private static void Leaf(SKCanvas c, float bx, float by, float deg, float length, float o)
    {
        using var p = new SKPath();
        p.MoveTo(0, 0);
        p.CubicTo(length * 0.32f, -length * 0.3f, length * 0.22f, -length * 0.8f, 0, -length);
        p.CubicTo(-length * 0.22f, -length * 0.8f, -length * 0.32f, -length * 0.3f, 0, 0);
        p.Close();
        // Rotation comes first, while the leaf's base is still at the origin, so the base lands
        // exactly on (bx, by). Translating first would swing it away. Positive angles lean right.
        p.Transform(SKMatrix.CreateRotationDegrees(deg).PostConcat(SKMatrix.CreateTranslation(bx, by)));
        ArtPaint.Body(c, p, ArtPalette.Leaf, o * 0.7f, specular: false);
    }

    private static void Carrot(SKCanvas c, float cx, float ground, float w, float h, float k, float o)
    {
        // The leaves go first because their bases lie 0.02 of the scaled height below the root's
        // top, where the root then covers them.
        for (int i = -1; i <= 1; i++) Leaf(c, cx, ground - h * 0.3f * k, i * 28, h * 0.3f * k, o);
        using var root = new SKPath();
        float top = ground - h * 0.32f * k, half = w * 0.13f * k;
        root.MoveTo(cx - half, top);
        root.QuadTo(cx, top - h * 0.05f * k, cx + half, top);
        root.QuadTo(cx + half * 0.6f, ground - h * 0.05f, cx, ground + h * 0.06f * k);
        root.QuadTo(cx - half * 0.6f, ground - h * 0.05f, cx - half, top);
        root.Close();
        ArtPaint.Body(c, root, ArtPalette.Tone("orange"), o);
        for (int i = 1; i <= 2; i++)
        {
            float y = top + (ground - top) * i / 3f;
            ArtPaint.Line(c, cx - half * 0.5f, y, cx + half * 0.1f, y + h * 0.01f, new SKColor(170, 80, 20), o * 0.5f);
        }
    }

    private static void Pumpkin(SKCanvas c, float cx, float ground, float w, float h, float k, float o)
    {
        Leaf(c, cx - w * 0.22f * k, ground, -60, h * 0.22f * k, o);
        Leaf(c, cx + w * 0.22f * k, ground, 60, h * 0.22f * k, o);
        // The centre sits 0.9 of ry above ground, sinking the fruit slightly into the mound: when
        // ripe, ry is 25.6 and the bottom reaches 112.64 against ground at 110.08.
        float rx = w * 0.3f * k, ry = h * 0.2f * k, cy = ground - ry * 0.9f;
        var tone = ArtPalette.Tone("amber", 1f, 1f);
        using (var left = ArtPaint.Oval(cx - rx * 0.45f, cy, rx * 0.6f, ry))
            ArtPaint.Body(c, left, tone, o, specular: false);
        using (var right = ArtPaint.Oval(cx + rx * 0.45f, cy, rx * 0.6f, ry))
            ArtPaint.Body(c, right, tone, o, specular: false);
        // Drawn after the side lobes to cover their inner edges, leaving three ribs.
        using (var mid = ArtPaint.Oval(cx, cy, rx * 0.55f, ry * 1.02f))
            ArtPaint.Body(c, mid, tone, o);
        using var stem = ArtPaint.RoundRect(cx - w * 0.03f, cy - ry - h * 0.08f * k, w * 0.06f, h * 0.1f * k, w * 0.02f);
        ArtPaint.Body(c, stem, ArtPalette.Wood, o * 0.6f, specular: false);
    }

    private static void Corn(SKCanvas c, float cx, float ground, float w, float h, float k, float o)
    {
        Leaf(c, cx, ground, -24, h * 0.62f * k, o);
        Leaf(c, cx, ground, 24, h * 0.62f * k, o);
        // The cob's foot stays 0.12 of the height above ground at either scale, so a young cob is
        // shorter but starts no lower.
        float ch = h * 0.42f * k, cw = w * 0.12f * k, top = ground - h * 0.12f - ch;
        using (var cob = ArtPaint.RoundRect(cx - cw, top, cw * 2, ch, cw))
            ArtPaint.Body(c, cob, ArtPalette.Tone("yellow"), o);
        using var kern = new SKPaint { IsAntialias = true, Color = new SKColor(235, 180, 40) };
        // Four rows at fifths of the cob's length; the step of 2 skips the middle, leaving two
        // columns.
        for (int r = 1; r <= 4; r++)
            for (int i = -1; i <= 1; i += 2) c.DrawCircle(cx + i * cw * 0.4f, top + ch * r / 5f, cw * 0.18f, kern);
        Leaf(c, cx - cw * 0.7f, ground - h * 0.1f, -14, ch * 0.45f, o);
        Leaf(c, cx + cw * 0.7f, ground - h * 0.1f, 14, ch * 0.45f, o);
    }

    /// <summary>A small bush or tree crowned with round fruit (apples, or tomatoes with their green caps).</summary>
    private static void Tree(SKCanvas c, float cx, float ground, float w, float h, float k, float o, ArtTone fruit, bool caps)
    {
        float crownY = ground - h * 0.42f * k, crownR = w * 0.3f * k;
        using (var trunk = ArtPaint.RoundRect(cx - w * 0.05f * k, crownY, w * 0.1f * k, ground - crownY, w * 0.03f))
            ArtPaint.Body(c, trunk, ArtPalette.Wood, o * 0.7f, specular: false);
        // One merged shape gets a single outline, where three separate circles would show edges
        // inside the crown. It also hides the trunk's top.
        using (var crown = ArtPaint.Union(ArtPaint.Circle(cx, crownY - crownR * 0.2f, crownR), ArtPaint.Circle(cx - crownR * 0.6f, crownY + crownR * 0.2f, crownR * 0.7f), ArtPaint.Circle(cx + crownR * 0.6f, crownY + crownR * 0.2f, crownR * 0.7f)))
            ArtPaint.Body(c, crown, ArtPalette.Leaf, o, specular: false);
        int count = k < 1 ? 2 : 4;
        for (int i = 0; i < count; i++)
        {
            // The half step offsets the ring: four fruits sit at 45, 135, 225 and 315 degrees, two
            // at 90 and 270, one below the other.
            float a = (i + 0.5f) / count * MathF.PI * 2, fx = cx + MathF.Cos(a) * crownR * 0.55f, fy = crownY + MathF.Sin(a) * crownR * 0.4f;
            // Young fruit shrinks to 0.8 while the crown shrinks to 0.6, so it looks larger
            // against its bush.
            float fr = w * 0.075f * (k < 1 ? 0.8f : 1f);
            using (var f = ArtPaint.Circle(fx, fy, fr)) ArtPaint.Body(c, f, fruit, o * 0.6f);
            if (caps)
                using (var cap = ArtPaint.Star(fx, fy - fr * 0.8f, 5, fr * 0.55f, fr * 0.2f))
                    ArtPaint.Flat(c, cap, ArtPalette.Leaf.Base, ArtPalette.Leaf.Outline, o * 0.3f);
        }
    }

    private static void Cabbage(SKCanvas c, float cx, float ground, float w, float h, float k, float o)
    {
        float r = w * 0.3f * k, cy = ground - r * 0.7f;
        var outer = ArtPalette.Tone("lime", 0.55f, 0.95f);
        var inner = ArtPalette.Tone("lime", 0.35f, 1.05f);
        using (var back = ArtPaint.Oval(cx, cy, r * 1.1f, r * 0.8f)) ArtPaint.Body(c, back, outer, o, specular: false);
        using (var head = ArtPaint.Circle(cx, cy - r * 0.1f, r * 0.7f)) ArtPaint.Body(c, head, inner, o);
        // The three veins stay within the head, and the side ones meet the middle one at 0.2 r
        // below cy, just above its lower end.
        ArtPaint.Line(c, cx, cy - r * 0.6f, cx, cy + r * 0.3f, outer.Shade, o * 0.5f);
        ArtPaint.Line(c, cx - r * 0.4f, cy - r * 0.3f, cx, cy + r * 0.2f, outer.Shade, o * 0.4f);
        ArtPaint.Line(c, cx + r * 0.4f, cy - r * 0.3f, cx, cy + r * 0.2f, outer.Shade, o * 0.4f);
    }
}
