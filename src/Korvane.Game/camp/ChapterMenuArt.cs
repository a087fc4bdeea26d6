// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The generated art of the chapter menu and the enemy towers: the chapter-coloured card frames, arrow corners and
/// progress plates, the selection glow, the level line, and the tower's arrow, energy pulse, hit burst, Zari's ship
/// and the in-world loot chest. Drawn from a recipe the first time a name is asked for.
/// </summary>
public static class ChapterMenuArt
{
    public const string Selected = "World_Map_Selected", LineSegment = "World_Map_Line", TowerArrow = "ZivirizTower_Arrow",
        Pulse = "ZivirizTower_Pulse", HitFx = "ZivirizTower_Hit", Ship = "ZivirizTower_ZariShip", Chest = "ZivirizTower_LootChest",
        Trailer = "World_Map_Trailer";

    private static readonly Dictionary<string, (string Recipe, int W, int H, string P, float Ppu)> rows = new(StringComparer.Ordinal)
    {
        ["World_Map_Frame_1"] = ("cmFrame", 160, 160, "hue=green", 100),
        ["World_Map_Frame"] = ("cmFrame", 160, 160, "hue=blue", 100),
        ["World_Map_Frame_2"] = ("cmFrame", 160, 160, "hue=purple", 100),
        ["World_Map_Storage_1"] = ("cmCorner", 64, 64, "hue=green", 100),
        ["World_Map_Storage"] = ("cmCorner", 64, 64, "hue=blue", 100),
        ["World_Map_Storage_2"] = ("cmCorner", 64, 64, "hue=purple", 100),
        ["World_Map_Schedule_1"] = ("cmPlate", 160, 64, "hue=green", 100),
        ["World_Map_Schedule"] = ("cmPlate", 160, 64, "hue=blue", 100),
        ["World_Map_Schedule_2"] = ("cmPlate", 160, 64, "hue=purple", 100),
        [Selected] = ("cmGlow", 160, 160, "", 100),
        [Trailer] = ("cmPlate", 160, 64, "hue=amber", 100),
        [LineSegment] = ("cmLine", 96, 24, "", 100),
        [TowerArrow] = ("cmArrow", 96, 128, "", 160),
        [Pulse] = ("cmPulse", 96, 96, "", 160),
        [HitFx] = ("cmHit", 160, 160, "", 160),
        [Ship] = ("cmShip", 192, 160, "", 160),
        [Chest] = ("cmChest", 128, 112, "", 160),
    };

    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    public static IEnumerable<string> Names => rows.Keys;

    public static void Ensure() => art.Ensure();

    /// <summary>Registers this art's recipes (the drawings alone, not the sprite names they give), once; safe before the engine starts.</summary>
    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("cmFrame", 1, 160, 160, Frame));
        ArtRecipes.Register(new ArtRecipe("cmCorner", 1, 64, 64, Corner));
        ArtRecipes.Register(new ArtRecipe("cmPlate", 1, 160, 64, Plate));
        ArtRecipes.Register(new ArtRecipe("cmGlow", 1, 160, 160, Glow));
        ArtRecipes.Register(new ArtRecipe("cmLine", 1, 96, 24, Line));
        ArtRecipes.Register(new ArtRecipe("cmArrow", 1, 96, 128, Arrow));
        ArtRecipes.Register(new ArtRecipe("cmPulse", 1, 96, 96, PulseRecipe));
        ArtRecipes.Register(new ArtRecipe("cmHit", 1, 160, 160, Hit));
        ArtRecipes.Register(new ArtRecipe("cmShip", 1, 192, 160, ShipRecipe));
        ArtRecipes.Register(new ArtRecipe("cmChest", 1, 128, 112, ChestRecipe));
    }

    public static bool Draws(string name) => rows.ContainsKey(name);

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning || !rows.TryGetValue(name, out var row)) return null;
        return RecipeSprite.Render(name, row.Recipe, row.W, row.H, row.P, row.Ppu, "Chapter-menu");
    }

    // ------------------------------------------------------------------ recipes

    /// <summary>A card frame: a chapter-coloured rim around a cream face (sliced).</summary>
    private static void Frame(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using (var rim = ArtPaint.RoundRect(o, o, w - 2 * o, h - 2 * o, w * 0.14f))
            ArtPaint.Body(c, rim, ArtPalette.Tone(x.Params.Get("hue"), 0.7f, 0.95f), o * 1.2f, specular: false);
        using (var face = ArtPaint.RoundRect(w * 0.09f, h * 0.09f, w * 0.82f, h * 0.82f, w * 0.09f))
            ArtPaint.Body(c, face, ArtPalette.Cream, o * 0.7f, specular: false, highlight: false);
        x.Border = new System.Numerics.Vector4(w * 0.3f, h * 0.3f, w * 0.3f, h * 0.3f);
    }

    /// <summary>A corner arrow of the detail panel.</summary>
    private static void Corner(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using var p = new SKPath();
        p.MoveTo(w * 0.15f, h * 0.15f); p.LineTo(w * 0.85f, h * 0.5f); p.LineTo(w * 0.15f, h * 0.85f); p.Close();
        ArtPaint.Body(c, p, ArtPalette.Tone(x.Params.Get("hue"), 0.75f, 0.95f), o);
    }

    /// <summary>A rounded plate behind the zone progress (sliced).</summary>
    private static void Plate(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using (var p = ArtPaint.RoundRect(o, o, w - 2 * o, h - 2 * o, h * 0.45f))
            ArtPaint.Body(c, p, ArtPalette.Tone(x.Params.Get("hue"), 0.6f, 0.8f), o, specular: false);
        x.Border = new System.Numerics.Vector4(h * 0.48f, h * 0.45f, h * 0.48f, h * 0.45f);
    }

    /// <summary>The golden glow around a selected card (sliced).</summary>
    private static void Glow(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        using var ring = ArtPaint.RoundRect(8, 8, w - 16, h - 16, w * 0.14f);
        using (var blur = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = new SKColor(255, 214, 80, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            c.DrawPath(ring, blur);
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(255, 240, 160) })
            c.DrawPath(ring, line);
        x.Border = new System.Numerics.Vector4(w * 0.3f, h * 0.3f, w * 0.3f, h * 0.3f);
    }

    /// <summary>One segment of the line that joins the cards of a page: a rope of beads.</summary>
    private static void Line(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        using var bead = new SKPaint { IsAntialias = true, Color = new SKColor(250, 236, 190) };
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(120, 80, 40) };
        for (int i = 0; i < 4; i++)
        {
            float cx = w * (0.125f + i * 0.25f);
            c.DrawCircle(cx, h / 2, h * 0.34f, bead);
            c.DrawCircle(cx, h / 2, h * 0.34f, rim);
        }
    }

    /// <summary>The red arrow over an active tower.</summary>
    private static void Arrow(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using var p = new SKPath();
        p.MoveTo(w * 0.32f, h * 0.06f); p.LineTo(w * 0.68f, h * 0.06f); p.LineTo(w * 0.68f, h * 0.5f); p.LineTo(w * 0.92f, h * 0.5f);
        p.LineTo(w * 0.5f, h * 0.94f); p.LineTo(w * 0.08f, h * 0.5f); p.LineTo(w * 0.32f, h * 0.5f); p.Close();
        ArtPaint.Body(c, p, ArtPalette.Tone("red", 0.85f, 1f), o);
    }

    /// <summary>The energy pulse: a glowing cyan orb with a white core.</summary>
    private static void PulseRecipe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(90, 230, 255, 170), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
            c.DrawCircle(w / 2, h / 2, w * 0.34f, glow);
        using (var core = new SKPaint { IsAntialias = true })
        {
            core.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), w * 0.26f, [SKColors.White, new SKColor(120, 235, 255)], [0.2f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(w / 2, h / 2, w * 0.24f, core);
        }
    }

    /// <summary>The burst where a pulse or a tap hits a tower.</summary>
    private static void Hit(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using var star = ArtPaint.Star(w / 2, h / 2, 9, w * 0.46f, w * 0.2f, roundness: 0.2f);
        ArtPaint.Flat(c, star, new SKColor(255, 236, 120, 230), new SKColor(230, 120, 30), o * 0.6f);
        ArtPaint.Sparkle(c, w / 2, h / 2, w * 0.16f, SKColors.White);
    }

    /// <summary>Zari's little ship, held by the towers.</summary>
    private static void ShipRecipe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        ArtPaint.Shadow(c, w / 2, h * 0.9f, w * 0.38f, h * 0.06f);
        using (var hull = new SKPath())
        {
            hull.MoveTo(w * 0.08f, h * 0.6f); hull.LineTo(w * 0.92f, h * 0.6f); hull.QuadTo(w * 0.8f, h * 0.88f, w * 0.5f, h * 0.88f);
            hull.QuadTo(w * 0.2f, h * 0.88f, w * 0.08f, h * 0.6f); hull.Close();
            ArtPaint.Body(c, hull, ArtPalette.Wood, o);
        }
        ArtPaint.Line(c, w * 0.5f, h * 0.6f, w * 0.5f, h * 0.1f, new SKColor(90, 60, 30), o * 1.2f);
        using var sail = new SKPath();
        sail.MoveTo(w * 0.52f, h * 0.12f); sail.LineTo(w * 0.86f, h * 0.52f); sail.LineTo(w * 0.52f, h * 0.52f); sail.Close();
        ArtPaint.Body(c, sail, ArtPalette.Cream, o * 0.8f);
    }

    /// <summary>The in-world loot chest that flies to the HUD once the reward towers fall.</summary>
    private static void ChestRecipe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        ArtPaint.Shadow(c, w / 2, h * 0.92f, w * 0.4f, h * 0.06f);
        using (var body = ArtPaint.RoundRect(w * 0.1f, h * 0.42f, w * 0.8f, h * 0.48f, w * 0.06f))
            ArtPaint.Body(c, body, ArtPalette.Wood, o);
        using (var lid = ArtPaint.RoundRect(w * 0.1f, h * 0.14f, w * 0.8f, h * 0.32f, w * 0.2f))
            ArtPaint.Body(c, lid, ArtPalette.Tone("orange", 0.7f, 0.85f), o);
        using (var clasp = ArtPaint.RoundRect(w * 0.42f, h * 0.36f, w * 0.16f, h * 0.2f, w * 0.04f))
            ArtPaint.Body(c, clasp, ArtPalette.Gold, o * 0.8f);
    }
}
