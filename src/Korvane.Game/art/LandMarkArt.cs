// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The landmarks' generated art: a scaffold for each build site (the stage number decides how far the walls
/// stand), the finished building that grows a storey, a roof and a banner with each level, the dark star of the
/// star bar and the bouncing tap arrow. Every sprite is drawn from a recipe the first time its name is asked for.
/// </summary>
public static class LandMarkArt
{
    public const string StarDark = "Icon_Star_Dark", TapArrow = "LandMark_TapArrow", RepairMark = "LandMark_RepairMark";
    public const string LevelSuffix = "_Level";

    // Build sites end in "_Build<stage>"; building levels in "_Level<level>" (the blueprint's own name is level 1).
    private static readonly Dictionary<string, (string Recipe, int W, int H, string P, float Ppu)> fixedRows = new(StringComparer.Ordinal)
    {
        [StarDark] = ("lmStar", 64, 64, "", 100),
        [TapArrow] = ("lmArrow", 64, 80, "", 100),
        [RepairMark] = ("lmMark", 48, 48, "", 100),
    };

    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    public static void Ensure() => art.Ensure();

    /// <summary>Registers this art's recipes (the drawings alone, not the sprite names they give), once; safe before the engine starts.</summary>
    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("lmSite", 1, 384, 384, Site));
        ArtRecipes.Register(new ArtRecipe("lmBuilding", 1, 384, 384, Building));
        ArtRecipes.Register(new ArtRecipe("lmStar", 1, 64, 64, DarkStar));
        ArtRecipes.Register(new ArtRecipe("lmArrow", 1, 64, 80, Arrow));
        ArtRecipes.Register(new ArtRecipe("lmMark", 1, 48, 48, Mark));
    }

    /// <summary>The sprite of a landmark kind at a level: its own name at level 0 or 1, "&lt;name&gt;_Level&lt;n&gt;" above.</summary>
    public static string SpriteFor(string blueprintName, int level) =>
        level <= 1 ? blueprintName : blueprintName + LevelSuffix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The sprite of a material in a slider's icon holder.</summary>
    public static string IconFor(string blueprintName) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def) ? ObjectTemplates.SpriteNameFor(def) : blueprintName;

    /// <summary>A finished building shows the look of its level.</summary>
    public static void ShowLevel(DrawnObject landmark)
    {
        if (landmark.LandMarkLevel < 1 || landmark.Node.Find("Sprite")?.GetComponent<SpriteRenderer>() is not { } r) return;
        string name = SpriteFor(landmark.KindName, landmark.LandMarkLevel);
        if (r.Sprite?.Name != name && Sprites.Get(name) is { } s) r.Sprite = s;
    }

    private static bool TryRow(string name, out (string Recipe, int W, int H, string P, float Ppu) row)
    {
        if (fixedRows.TryGetValue(name, out row)) return true;
        if (MatchObjectDefinition.Definitions.Count > 0)
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(KindOf(name, out _), out var def) && def.HasCategory(CategoryID.LandMark))
            {
                var (recipe, w, h, p) = DrawingOf(name);
                // Drawn three times the size of an ordinary object sprite, at the same size in the world.
                row = (recipe, w, h, p, ObjectTemplates.SpritePixelsPerUnit * 3);
                return true;
            }
        }
        row = default;
        return false;
    }

    /// <summary>
    /// The drawing of a landmark's sprite name: a "..._Build&lt;stage&gt;" site shows its scaffold at that stage, a
    /// building the look of the level its name ends in (its own name is level 1).
    /// </summary>
    public static (string Recipe, int Width, int Height, string Parameters) DrawingOf(string name)
    {
        string kind = KindOf(name, out int cut);
        int stage = StageOf(kind);
        if (stage > 0) return ("lmSite", 384, 384, "stage=" + stage);
        int level = cut > 0 && int.TryParse(name[(cut + LevelSuffix.Length)..], out int l) ? l : 1;
        return ("lmBuilding", 384, 384, "level=" + level);
    }

    // A sprite name's object kind: the name without its level suffix (at <paramref name="cut"/>, -1 when it has none).
    private static string KindOf(string name, out int cut)
    {
        cut = name.LastIndexOf(LevelSuffix, StringComparison.Ordinal);
        return cut > 0 ? name[..cut] : name;
    }

    /// <summary>Build-site kinds are named "&lt;landmark&gt;_Build&lt;stage&gt;" (the board's restore keeps them at level 0).</summary>
    public const string SiteMarker = "_Build";

    /// <summary>The stage of a build-site name ("..._Build2" is 2), 0 for a building.</summary>
    public static int StageOf(string blueprintName)
    {
        int at = blueprintName.LastIndexOf(SiteMarker, StringComparison.Ordinal);
        return at > 0 && int.TryParse(blueprintName[(at + SiteMarker.Length)..], out int n) ? n : 0;
    }

    public static bool Draws(string name) => TryRow(name, out _);

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning || !TryRow(name, out var row)) return null;
        return RecipeSprite.Render(name, row.Recipe, row.W, row.H, row.P, row.Ppu, "Landmark");
    }

    // ------------------------------------------------------------------ recipes

    private static int Int(ArtContext x, string key, int fallback) => int.TryParse(x.Params.Get(key), out int v) ? v : fallback;

    /// <summary>A build site: a stone footing, walls as far as the stage has reached, scaffold poles and planks, a heap of stones.</summary>
    private static void Site(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        int stage = Int(x, "stage", 1);
        ArtPaint.Shadow(c, w / 2, h * 0.86f, w * 0.42f, h * 0.08f, 90);
        using (var footing = ArtPaint.RoundRect(w * 0.14f, h * 0.74f, w * 0.72f, h * 0.12f, w * 0.03f))
            ArtPaint.Body(c, footing, ArtPalette.Stone, o, specular: false);
        float wallTop = stage >= 2 ? h * 0.42f : h * 0.62f;
        using (var wall = ArtPaint.RoundRect(w * 0.22f, wallTop, w * 0.56f, h * 0.74f - wallTop, w * 0.02f))
            ArtPaint.Body(c, wall, ArtPalette.Tone("orange", 0.55f, 0.95f), o, specular: false, highlight: false);
        using (var brick = new SKPaint { IsAntialias = true, Color = new SKColor(120, 70, 40, 120), StrokeWidth = 3, Style = SKPaintStyle.Stroke })
            for (float y = wallTop + h * 0.06f; y < h * 0.74f; y += h * 0.06f) c.DrawLine(w * 0.23f, y, w * 0.77f, y, brick);
        // Scaffold: two poles either side, planks across, a ladder.
        foreach (float px in new[] { w * 0.17f, w * 0.83f })
            using (var pole = ArtPaint.RoundRect(px - w * 0.015f, h * 0.22f, w * 0.03f, h * 0.56f, w * 0.01f))
                ArtPaint.Body(c, pole, ArtPalette.Wood, o * 0.7f, specular: false, highlight: false);
        foreach (float py in stage >= 2 ? new[] { h * 0.3f, h * 0.5f } : new[] { h * 0.5f })
            using (var plank = ArtPaint.RoundRect(w * 0.12f, py, w * 0.76f, h * 0.04f, w * 0.01f))
                ArtPaint.Body(c, plank, ArtPalette.Wood, o * 0.7f, specular: false, highlight: false);
        using (var heap = ArtPaint.Union(ArtPaint.Circle(w * 0.76f, h * 0.8f, w * 0.07f), ArtPaint.Circle(w * 0.86f, h * 0.82f, w * 0.05f), ArtPaint.Circle(w * 0.81f, h * 0.74f, w * 0.05f)))
            ArtPaint.Body(c, heap, ArtPalette.Stone, o * 0.7f);
        // A small flag on the scaffold marks the stage.
        using (var flag = new SKPath())
        {
            flag.MoveTo(w * 0.83f, h * 0.12f);
            flag.LineTo(w * 0.95f, h * 0.16f);
            flag.LineTo(w * 0.83f, h * 0.2f);
            flag.Close();
            ArtPaint.Flat(c, flag, stage >= 2 ? new SKColor(90, 170, 255) : new SKColor(255, 200, 60), new SKColor(60, 40, 20), o * 0.5f);
        }
        using (var staff = ArtPaint.RoundRect(w * 0.825f, h * 0.11f, w * 0.012f, h * 0.13f, 2))
            ArtPaint.Flat(c, staff, new SKColor(110, 70, 40), new SKColor(60, 40, 20), 0);
    }

    /// <summary>The finished hall: one storey per two levels, a roof from level 2, a banner from 3, towers from 4, a golden dome at 5.</summary>
    private static void Building(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        int level = Math.Clamp(Int(x, "level", 1), 1, 5);
        ArtPaint.Shadow(c, w / 2, h * 0.88f, w * 0.44f, h * 0.08f, 90);
        float top = h * (0.5f - 0.05f * (level - 1));
        if (level >= 4)
            foreach (float tx in new[] { w * 0.12f, w * 0.76f })
            {
                using var tower = ArtPaint.RoundRect(tx, top - h * 0.04f, w * 0.12f, h * 0.86f - top + h * 0.04f, w * 0.02f);
                ArtPaint.Body(c, tower, ArtPalette.Stone, o, specular: false);
                using var cap = new SKPath();
                cap.MoveTo(tx - w * 0.01f, top - h * 0.04f);
                cap.LineTo(tx + w * 0.06f, top - h * 0.16f);
                cap.LineTo(tx + w * 0.13f, top - h * 0.04f);
                cap.Close();
                ArtPaint.Body(c, cap, ArtPalette.Tone("teal"), o, specular: false);
            }
        using (var hall = ArtPaint.RoundRect(w * 0.2f, top, w * 0.6f, h * 0.86f - top, w * 0.03f))
            ArtPaint.Body(c, hall, ArtPalette.Tone("orange", 0.45f, 1f), o, specular: false);
        using (var door = ArtPaint.RoundRect(w * 0.44f, h * 0.68f, w * 0.12f, h * 0.18f, w * 0.05f))
            ArtPaint.Body(c, door, ArtPalette.Wood, o * 0.8f, specular: false, highlight: false);
        int windows = 1 + level / 2;
        for (int i = 0; i < windows; i++)
        {
            float wy = top + h * 0.05f + i * h * 0.1f;
            if (wy > h * 0.62f) break;
            foreach (float wx in new[] { w * 0.28f, w * 0.64f })
                using (var win = ArtPaint.RoundRect(wx, wy, w * 0.08f, h * 0.07f, w * 0.015f))
                    ArtPaint.Flat(c, win, new SKColor(255, 236, 150), new SKColor(90, 60, 30), o * 0.6f);
        }
        if (level >= 2)
        {
            using var roof = new SKPath();
            roof.MoveTo(w * 0.15f, top + h * 0.01f);
            roof.LineTo(w * 0.5f, top - h * 0.16f);
            roof.LineTo(w * 0.85f, top + h * 0.01f);
            roof.Close();
            ArtPaint.Body(c, roof, ArtPalette.Tone("red"), o, specular: false);
        }
        if (level >= 3)
        {
            using var banner = new SKPath();
            banner.MoveTo(w * 0.46f, top + h * 0.04f);
            banner.LineTo(w * 0.54f, top + h * 0.04f);
            banner.LineTo(w * 0.54f, top + h * 0.16f);
            banner.LineTo(w * 0.5f, top + h * 0.13f);
            banner.LineTo(w * 0.46f, top + h * 0.16f);
            banner.Close();
            ArtPaint.Flat(c, banner, new SKColor(70, 140, 240), new SKColor(30, 50, 100), o * 0.5f);
        }
        if (level >= 5)
            using (var dome = ArtPaint.Circle(w * 0.5f, top - h * 0.16f, w * 0.06f))
                ArtPaint.Body(c, dome, ArtPalette.Tone("yellow"), o);
    }

    private static void DarkStar(ArtContext x)
    {
        using var star = ArtPaint.Star(x.Width / 2f, x.Height / 2f + 2, 5, x.Width * 0.44f, x.Width * 0.2f, -90, 0.3f);
        ArtPaint.Flat(x.Canvas, star, new SKColor(70, 64, 70), new SKColor(30, 26, 30), x.Outline * 0.6f);
    }

    private static void Arrow(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var arrow = new SKPath();
        arrow.MoveTo(w * 0.5f, h * 0.95f);
        arrow.LineTo(w * 0.1f, h * 0.5f);
        arrow.LineTo(w * 0.33f, h * 0.5f);
        arrow.LineTo(w * 0.33f, h * 0.06f);
        arrow.LineTo(w * 0.67f, h * 0.06f);
        arrow.LineTo(w * 0.67f, h * 0.5f);
        arrow.LineTo(w * 0.9f, h * 0.5f);
        arrow.Close();
        ArtPaint.Flat(x.Canvas, arrow, new SKColor(255, 214, 60), new SKColor(120, 70, 10), x.Outline * 0.7f);
    }

    private static void Mark(ArtContext x)
    {
        using var disc = ArtPaint.Circle(x.Width / 2f, x.Height / 2f, x.Width * 0.4f);
        ArtPaint.Flat(x.Canvas, disc, new SKColor(120, 210, 90), new SKColor(30, 80, 20), x.Outline * 0.6f);
    }
}
