// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The marks drawn over board objects: the bouncing tap arrows (single, double, the level-up arrow), the green
/// down-arrow of a sent object, the padlock of a gem-locked object, the event dot, the glass case of a duplicate
/// offer with its cracks, the spawner's charge pip and the healer's pulse ring. Drawn from recipes on first use.
/// </summary>
public static class ObjectMarkArt
{
    /// <summary>
    /// These strings are the keys of the rows table as well as the sprite names callers ask for, so
    /// a new mark needs a constant, a row and a registered recipe.
    /// </summary>
    public const string TapArrow = "Mark_TapArrow", DoubleTapArrow = "Mark_DoubleTapArrow", SubmitArrow = "Mark_SubmitArrow";
    public const string GreenArrow = "Mark_GreenDownArrow", Padlock = "Mark_Padlock", EventDot = "Mark_EventDot";
    public const string GlassCase = "Mark_GlassCase", GlassCracks = "Mark_GlassCracks", SpawnPip = "Mark_SpawnPip", HealRing = "Mark_HealRing";
    public const string HealerStatue = "Mark_HealerStatue", SpawnerStump = "Mark_SpawnerStump";

    /// <summary>
    /// Maps a sprite name to its recipe, pixel size and parameter text. The recipe text must equal
    /// a name registered in RegisterArtRecipes. Three arrows share omArrow and differ only in hue.
    /// Keys compare ordinally, so case matters.
    /// </summary>
    private static readonly Dictionary<string, (string Recipe, int W, int H, string P)> rows = new(StringComparer.Ordinal)
    {
        [TapArrow] = ("omArrow", 64, 80, "hue=yellow"),
        [DoubleTapArrow] = ("omDouble", 64, 96, ""),
        [SubmitArrow] = ("omArrow", 64, 80, "hue=orange"),
        [GreenArrow] = ("omArrow", 64, 80, "hue=green"),
        [Padlock] = ("omLock", 64, 72, ""),
        [EventDot] = ("omDot", 40, 40, ""),
        [GlassCase] = ("omCase", 128, 144, ""),
        [GlassCracks] = ("omCracks", 128, 144, ""),
        [SpawnPip] = ("omPip", 24, 24, ""),
        [HealRing] = ("omRing", 128, 128, ""),
        [HealerStatue] = ("omStatue", 128, 128, ""),
        [SpawnerStump] = ("omStump", 128, 128, ""),
    };

    /// <summary>
    /// Holds the two callbacks and the flags that let each be handed over once. Neither callback
    /// runs here, so creating the set touches no engine state.
    /// </summary>
    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    /// <summary>
    /// Registers the recipes, then adds Resolve to the sprite lookup; repeated calls return at the
    /// set's flag.
    /// </summary>
    public static void Ensure() => art.Ensure();

    /// <summary>Registers this art's recipes (the drawings alone, not the sprite names they give), once; safe before the engine starts.</summary>
    public static void RegisterRecipes() => art.RegisterRecipes();

    /// <summary>
    /// Reached through the set's RegisterRecipes, which guards against a second run. Each size here
    /// repeats the size in the matching row, so change both together.
    /// </summary>
    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("omArrow", 1, 64, 80, Arrow));
        ArtRecipes.Register(new ArtRecipe("omDouble", 1, 64, 96, DoubleArrow));
        ArtRecipes.Register(new ArtRecipe("omLock", 1, 64, 72, Lock));
        ArtRecipes.Register(new ArtRecipe("omDot", 1, 40, 40, Dot));
        ArtRecipes.Register(new ArtRecipe("omCase", 1, 128, 144, Case));
        ArtRecipes.Register(new ArtRecipe("omCracks", 1, 128, 144, Cracks));
        ArtRecipes.Register(new ArtRecipe("omPip", 1, 24, 24, Pip));
        ArtRecipes.Register(new ArtRecipe("omRing", 1, 128, 128, Ring));
        ArtRecipes.Register(new ArtRecipe("omStatue", 1, 128, 128, Statue));
        ArtRecipes.Register(new ArtRecipe("omStump", 1, 128, 128, Stump));
    }

    /// <summary>The sprite of a mark, drawn the first time (none outside a running engine).</summary>
    public static Sprite? Get(string name)
    {
        // Resolve joins the lookup only here, so asking Sprites first could miss a mark that
        // nothing had requested yet.
        Ensure();
        return Sprites.Get(name);
    }

    /// <summary>
    /// Turns a mark's name into a packed sprite. At 100 pixels per unit, a 64 by 80 arrow is 0.64
    /// by 0.8 units. A drawing that fails with an argument or invalid-operation error is logged by
    /// RecipeSprite and also gives null.
    /// </summary>
    private static Sprite? Resolve(string name)
    {
        // The lookup is shared with other art sets, so a name without a row is answered with null,
        // not an error. The engine test comes first because rendering packs into the running
        // engine's atlas.
        if (!Engine.IsRunning || !rows.TryGetValue(name, out var row)) return null;
        return RecipeSprite.Render(name, row.Recipe, row.W, row.H, row.P, 100, "Object mark");
    }

    // ------------------------------------------------------------------ recipes

    private static (SKColor Fill, SKColor Edge) Hue(ArtContext x) => x.Params.Get("hue", "yellow") switch
    {
        "green" => (new SKColor(96, 214, 92), new SKColor(20, 90, 30)),
        "orange" => (new SKColor(255, 160, 60), new SKColor(120, 50, 10)),
        _ => (new SKColor(255, 214, 60), new SKColor(120, 70, 10)),
    };

    /// <summary>
    /// Builds the outline from the tip round the head and shaft; the caller owns the path and must
    /// dispose it. For width 64, top 0 and bottom 80, the tip is at (32, 76.8), the head's
    /// shoulders at y 41.6 and the shaft runs from x 20.48 to 43.52. The small insets leave room
    /// for the outline stroke.
    /// </summary>
    private static SKPath DownArrow(float w, float top, float bottom)
    {
        float h = bottom - top;
        var p = new SKPath();
        p.MoveTo(w * 0.5f, top + h * 0.96f);
        p.LineTo(w * 0.08f, top + h * 0.52f);
        p.LineTo(w * 0.32f, top + h * 0.52f);
        p.LineTo(w * 0.32f, top + h * 0.05f);
        p.LineTo(w * 0.68f, top + h * 0.05f);
        p.LineTo(w * 0.68f, top + h * 0.52f);
        p.LineTo(w * 0.92f, top + h * 0.52f);
        p.Close();
        return p;
    }

    private static void Arrow(ArtContext x)
    {
        var (fill, edge) = Hue(x);
        using var arrow = DownArrow(x.Width, 0, x.Height);
        ArtPaint.Flat(x.Canvas, arrow, fill, edge, x.Outline * 0.8f);
        // The pale streak sits left of centre inside the shaft, which spans 0.32 to 0.68 of the
        // width, and ends above the shoulders at 0.52 of the height.
        ArtPaint.Line(x.Canvas, x.Width * 0.42f, x.Height * 0.12f, x.Width * 0.42f, x.Height * 0.45f, new SKColor(255, 255, 255, 150), x.Outline);
    }

    /// <summary>
    /// Uses fixed colours, equal to Hue's default yellow, and reads no parameters, so a hue in its
    /// row would change nothing.
    /// </summary>
    private static void DoubleArrow(ArtContext x)
    {
        var fill = new SKColor(255, 214, 60);
        var edge = new SKColor(120, 70, 10);
        for (int i = 0; i < 2; i++)
        {
            // The tops fall at 0.08 and 0.48 of the height. Each band is 0.16 thick, so a gap of
            // 0.24 stays between them, about 23 pixels at height 96, and the lower tip ends at
            // 0.94.
            float top = x.Height * (0.08f + 0.4f * i);
            using var chevron = new SKPath();
            chevron.MoveTo(x.Width * 0.1f, top);
            chevron.LineTo(x.Width * 0.5f, top + x.Height * 0.3f);
            chevron.LineTo(x.Width * 0.9f, top);
            chevron.LineTo(x.Width * 0.9f, top + x.Height * 0.16f);
            chevron.LineTo(x.Width * 0.5f, top + x.Height * 0.46f);
            chevron.LineTo(x.Width * 0.1f, top + x.Height * 0.16f);
            chevron.Close();
            ArtPaint.Flat(x.Canvas, chevron, fill, edge, x.Outline * 0.8f);
        }
    }

    private static void Lock(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var shackle = new SKPath();
        // Starting at 180 degrees and sweeping 180 traces the upper half of the oval, from its
        // left side over the top to its right.
        shackle.AddArc(new SKRect(w * 0.24f, h * 0.06f, w * 0.76f, h * 0.6f), 180, 180);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.13f, Color = new SKColor(90, 70, 60) };
        x.Canvas.DrawPath(shackle, stroke);
        // The same arc is stroked again, narrower and lighter, with the paint reused. The first
        // stroke shows as a dark edge of 0.03 of the width on each side, so the wide stroke must
        // come first.
        stroke.StrokeWidth = w * 0.07f;
        stroke.Color = new SKColor(200, 190, 180);
        x.Canvas.DrawPath(shackle, stroke);
        using var body = ArtPaint.RoundRect(w * 0.1f, h * 0.38f, w * 0.8f, h * 0.56f, w * 0.12f);
        ArtPaint.Body(x.Canvas, body, ArtPalette.Tone("yellow", 0.9f, 0.95f), x.Outline);
        using var hole = ArtPaint.Circle(w * 0.5f, h * 0.6f, w * 0.08f);
        ArtPaint.Flat(x.Canvas, hole, new SKColor(60, 40, 20), new SKColor(60, 40, 20), 0);
        // The slot starts inside the round hole and shares its colour, so the two read as one
        // keyhole.
        ArtPaint.Line(x.Canvas, w * 0.5f, h * 0.62f, w * 0.5f, h * 0.8f, new SKColor(60, 40, 20), w * 0.07f);
    }

    private static void Dot(ArtContext x)
    {
        using var disc = ArtPaint.Circle(x.Width / 2f, x.Height / 2f, x.Width * 0.42f);
        ArtPaint.Body(x.Canvas, disc, ArtPalette.Tone("red"), x.Outline * 0.8f);
        ArtPaint.Sparkle(x.Canvas, x.Width * 0.5f, x.Height * 0.5f, x.Width * 0.2f, new SKColor(255, 245, 200));
    }

    private static void Case(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var glass = ArtPaint.RoundRect(w * 0.06f, h * 0.08f, w * 0.88f, h * 0.8f, w * 0.1f);
        // The low alpha, 70 of 255, lets whatever lies beneath the case show through; the rim is
        // stroked afterwards so it stays crisp.
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(170, 225, 255, 70) };
        x.Canvas.DrawPath(glass, fill);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = x.Outline * 1.4f, Color = new SKColor(220, 245, 255, 230) };
        x.Canvas.DrawPath(glass, rim);
        ArtPaint.Line(x.Canvas, w * 0.2f, h * 0.18f, w * 0.2f, h * 0.5f, new SKColor(255, 255, 255, 170), x.Outline * 1.6f);
        ArtPaint.Line(x.Canvas, w * 0.28f, h * 0.18f, w * 0.28f, h * 0.3f, new SKColor(255, 255, 255, 140), x.Outline);
        // Drawn last because it overlaps the glass: the glass reaches down to 0.88 of the height
        // and the plinth starts at 0.84, hiding the lower rim.
        using var plinth = ArtPaint.RoundRect(w * 0.02f, h * 0.84f, w * 0.96f, h * 0.13f, w * 0.04f);
        ArtPaint.Body(x.Canvas, plinth, ArtPalette.Tone("amber", 0.6f, 0.7f), x.Outline);
    }

    /// <summary>
    /// Has the same 128 by 144 size as the case, and every end point lies within the glass area, so
    /// the two line up when drawn at the same place and scale. Four cracks leave one impact point
    /// at (64, 64.8), and two thinner branches start about halfway along two of them.
    /// </summary>
    private static void Cracks(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        var c = new SKColor(255, 255, 255, 220);
        float t = x.Outline * 0.9f;
        ArtPaint.Line(x.Canvas, w * 0.5f, h * 0.45f, w * 0.18f, h * 0.2f, c, t);
        ArtPaint.Line(x.Canvas, w * 0.5f, h * 0.45f, w * 0.82f, h * 0.16f, c, t);
        ArtPaint.Line(x.Canvas, w * 0.5f, h * 0.45f, w * 0.86f, h * 0.62f, c, t);
        ArtPaint.Line(x.Canvas, w * 0.5f, h * 0.45f, w * 0.2f, h * 0.74f, c, t);
        ArtPaint.Line(x.Canvas, w * 0.32f, h * 0.3f, w * 0.36f, h * 0.14f, c, t * 0.7f);
        ArtPaint.Line(x.Canvas, w * 0.7f, h * 0.56f, w * 0.64f, h * 0.8f, c, t * 0.7f);
    }

    private static void Pip(ArtContext x)
    {
        using var disc = ArtPaint.Circle(x.Width / 2f, x.Height / 2f, x.Width * 0.4f);
        ArtPaint.Body(x.Canvas, disc, ArtPalette.Tone("cyan"), x.Outline * 0.6f);
    }

    private static void Ring(ArtContext x)
    {
        // The stroke is centred on the radius, so the band covers 0.36 to 0.44 of the width, 46 to
        // 56 pixels from the centre at 128. A larger radius or stroke must keep that outer edge
        // below 0.5 or it is clipped.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = x.Width * 0.08f, Color = new SKColor(140, 255, 150, 200) };
        x.Canvas.DrawCircle(x.Width / 2f, x.Height / 2f, x.Width * 0.4f, ring);
    }

    /// <summary>
    /// Painted back to front: shadow, plinth, figure, jar, sparkle. The figure's base at 0.74 of
    /// the height dips below the plinth's top at 0.72, so no gap opens between them.
    /// </summary>
    private static void Statue(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        ArtPaint.Shadow(x.Canvas, w * 0.5f, h * 0.92f, w * 0.36f, h * 0.06f);
        using var plinth = ArtPaint.RoundRect(w * 0.2f, h * 0.72f, w * 0.6f, h * 0.2f, w * 0.04f);
        ArtPaint.Body(x.Canvas, plinth, ArtPalette.Tone("amber", 0.2f, 0.75f), x.Outline);
        using var body = new SKPath();
        body.MoveTo(w * 0.32f, h * 0.74f);
        body.LineTo(w * 0.38f, h * 0.3f);
        // The control point at 0.12 is not touched; the rounded head peaks midway, at 0.21 of the
        // height.
        body.QuadTo(w * 0.5f, h * 0.12f, w * 0.62f, h * 0.3f);
        body.LineTo(w * 0.68f, h * 0.74f);
        body.Close();
        ArtPaint.Body(x.Canvas, body, ArtPalette.Tone("teal", 0.25f, 0.85f), x.Outline);
        using var jar = ArtPaint.Circle(w * 0.5f, h * 0.46f, w * 0.1f);
        ArtPaint.Body(x.Canvas, jar, ArtPalette.Tone("cyan"), x.Outline * 0.8f);
        ArtPaint.Sparkle(x.Canvas, w * 0.5f, h * 0.46f, w * 0.06f, new SKColor(240, 255, 250));
    }

    private static void Stump(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        ArtPaint.Shadow(x.Canvas, w * 0.5f, h * 0.9f, w * 0.38f, h * 0.07f);
        using var trunk = ArtPaint.RoundRect(w * 0.22f, h * 0.42f, w * 0.56f, h * 0.46f, w * 0.08f);
        ArtPaint.Body(x.Canvas, trunk, ArtPalette.Tone("orange", 0.55f, 0.6f), x.Outline);
        // The oval has the trunk's exact width, 0.22 to 0.78, and spans 0.36 to 0.52 of the
        // height, covering the trunk's upper edge to form the cut face.
        using var top = ArtPaint.Oval(w * 0.5f, h * 0.44f, w * 0.28f, h * 0.08f);
        ArtPaint.Body(x.Canvas, top, ArtPalette.Tone("amber", 0.5f, 0.9f), x.Outline * 0.8f);
        for (int i = 0; i < 3; i++)
        {
            // Sprouts stand at 0.36, 0.50 and 0.64 of the width. Their stems begin at 0.42 of the
            // height, within the cut face, so they must be drawn after it.
            float sx = w * (0.36f + 0.14f * i);
            ArtPaint.Line(x.Canvas, sx, h * 0.42f, sx + w * 0.02f, h * 0.2f, new SKColor(60, 140, 40), x.Outline);
            // Drawn after its stem so that it covers the stem's tip.
            using var leaf = ArtPaint.Oval(sx + w * 0.05f, h * 0.2f, w * 0.06f, h * 0.035f);
            ArtPaint.Body(x.Canvas, leaf, ArtPalette.Tone("green"), x.Outline * 0.6f);
        }
    }
}
