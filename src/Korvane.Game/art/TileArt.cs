// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The tile mini-game's generated art: the tile face ("TileGame_Block"), its back for covered piles
/// ("TileGame_Back"), twenty tile pictures ("TileGame_Art_0" to "TileGame_Art_19"), the gold picture
/// ("TileGame_Gold"), the bar ("TileGame_Bar"), the stock-over table ("TileGame_Table") and the backdrop
/// ("TileGame_Backdrop").
/// </summary>
public static class TileArt
{
    public const string Block = "TileGame_Block", Back = "TileGame_Back", Gold = "TileGame_Gold", Bar = "TileGame_Bar",
        Table = "TileGame_Table", Backdrop = "TileGame_Backdrop", ArtPrefix = "TileGame_Art_", PicPrefix = "TileGame_Pic_";
    public const int ArtCount = 20;

    private static readonly string[] artNames = MakeNames();
    private static string[] MakeNames()
    {
        var n = new string[ArtCount];
        for (int i = 0; i < ArtCount; i++) n[i] = ArtPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>A free picture of a shape in a hue ("TileGame_Pic_star_amber"): the lobby's balls, stars, cloud and cursor.</summary>
    public static string Pic(string shape, string hue) => PicPrefix + shape + "_" + hue;

    /// <summary>The sprite name of tile picture i (wrapped into the set).</summary>
    public static string ArtName(int i) => artNames[((i % ArtCount) + ArtCount) % ArtCount];

    // Picture i: a shape and a hue; ten shapes in two hue rows, so no two pictures look alike.
    private static readonly string[] Shapes = ["star", "circle", "hex", "tri", "heart", "drop", "square", "flower", "moon", "diamond"];
    private static readonly string[] HuesA = ["red", "amber", "green", "blue", "pink", "cyan", "orange", "purple", "yellow", "teal"];
    private static readonly string[] HuesB = ["indigo", "lime", "red", "orange", "teal", "purple", "blue", "yellow", "pink", "green"];

    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    public static void Ensure() => art.Ensure();

    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("tgFace", 1, 160, 176, Face));
        ArtRecipes.Register(new ArtRecipe("tgPic", 1, 128, 128, Picture));
        ArtRecipes.Register(new ArtRecipe("tgPanel", 1, 256, 128, Panel));
        ArtRecipes.Register(new ArtRecipe("tgBackdrop", 1, 256, 144, BackdropDraw));
    }

    /// <summary>What decides the pixels of a drawing of this art: its recipe, parameters, size and slice border; false for any other name.</summary>
    private static bool TryDescribe(string name, out string recipe, out string p, out int w, out int h, out int border)
    {
        recipe = p = "";
        w = h = 128;
        border = 0;
        if (!name.StartsWith("TileGame_", StringComparison.Ordinal)) return false;
        switch (name)
        {
            case Block: recipe = "tgFace"; p = "back=0"; w = 160; h = 176; break;
            case Back: recipe = "tgFace"; p = "back=1"; w = 160; h = 176; break;
            case Gold: recipe = "tgPic"; p = "shape=coin;hue=amber"; break;
            case Bar: recipe = "tgPanel"; p = "hue=wood"; w = 256; h = 128; border = 40; break;
            case Table: recipe = "tgPanel"; p = "hue=stone"; w = 256; h = 128; border = 40; break;
            case Backdrop: recipe = "tgBackdrop"; p = ""; w = 256; h = 144; break;
            default:
                if (name.StartsWith(PicPrefix, StringComparison.Ordinal))
                {
                    var parts = name.Substring(PicPrefix.Length).Split('_');
                    if (parts.Length != 2) return false;
                    recipe = "tgPic";
                    p = "shape=" + parts[0] + ";hue=" + parts[1];
                    break;
                }
                if (!name.StartsWith(ArtPrefix, StringComparison.Ordinal) || !int.TryParse(name.AsSpan(ArtPrefix.Length), out int i) || i < 0 || i >= ArtCount) return false;
                recipe = "tgPic";
                p = "shape=" + Shapes[i % 10] + ";hue=" + (i < 10 ? HuesA[i] : HuesB[i - 10]) + ";ring=" + (i < 10 ? "0" : "1");
                break;
        }
        return true;
    }

    /// <summary>The drawing of <paramref name="name"/> as the rasteriser is asked for it (to draw it ahead), or null for a name this art does not draw.</summary>
    public static ArtPrefetch.Drawing? DrawingOf(string name) =>
        TryDescribe(name, out var recipe, out var p, out int w, out int h, out _) ? new ArtPrefetch.Drawing(name, recipe, w, h, ArtParams.Parse(p).ToString()) : null;

    /// <summary>The tiles' faces and pictures, the bar, table, backdrop and gold: what a level of the standard look shows.</summary>
    public static IEnumerable<string> LevelNames()
    {
        yield return Backdrop; yield return Gold; yield return Table; yield return Bar; yield return Block; yield return Back;
        foreach (var n in artNames) yield return n;
    }

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning || !TryDescribe(name, out var recipe, out var p, out int w, out int h, out int border)) return null;
        try
        {
            var img = ArtRecipes.Render(name, recipe, w, h, ArtParams.Parse(p));
            return ArtLibrary.Atlas.Add(name, img.Width, img.Height, img.Rgba, null, 100, border > 0 ? new System.Numerics.Vector4(border, border, border, border) : img.Border);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            EngineLog.Error("Tile art for '" + name + "' failed: " + e.Message);
            return null;
        }
    }

    /// <summary>A rounded cream tile with a thicker lower edge; its back is a plain darker face with a pattern.</summary>
    private static void Face(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        bool back = x.Params.Get("back") == "1";
        float edge = h * 0.09f, r = w * 0.16f;
        using (var under = ArtPaint.RoundRect(2, edge, w - 4, h - edge - 2, r))
            ArtPaint.Flat(c, under, back ? new SKColor(96, 70, 120) : new SKColor(170, 128, 84), new SKColor(70, 46, 30), 3);
        using var top = ArtPaint.RoundRect(2, 2, w - 4, h - edge - 4, r);
        if (back)
        {
            ArtPaint.Flat(c, top, new SKColor(150, 118, 182), new SKColor(70, 46, 90), 3);
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70) };
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++) c.DrawCircle(w * (0.28f + 0.22f * i), (h - edge) * (0.28f + 0.22f * j), w * 0.05f, dot);
        }
        else ArtPaint.Body(c, top, ArtPalette.Cream, 3, specular: false);
    }

    private static void Picture(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = Math.Max(3, x.Outline);
        float cx = w / 2, cy = h / 2, r = w * 0.36f;
        var tone = ArtPalette.Tone(x.Params.Get("hue") ?? "red");
        var shape = x.Params.Get("shape") ?? "circle";
        using var path = shape switch
        {
            "star" => ArtPaint.Star(cx, cy, 5, r * 1.1f, r * 0.5f, -90, 0.15f),
            "hex" => ArtPaint.Polygon(cx, cy, 6, r, -90, 0.15f),
            "tri" => ArtPaint.Polygon(cx, cy + r * 0.15f, 3, r * 1.15f, -90, 0.2f),
            "heart" => ArtPaint.Heart(cx, cy, r),
            "square" => ArtPaint.RoundRect(cx - r * 0.85f, cy - r * 0.85f, r * 1.7f, r * 1.7f, r * 0.3f),
            "flower" => ArtPaint.Star(cx, cy, 6, r * 1.05f, r * 0.7f, -90, 0.9f),
            "diamond" => ArtPaint.Polygon(cx, cy, 4, r * 1.1f, -90, 0.1f),
            "drop" => Drop(cx, cy, r),
            "moon" => Moon(cx, cy, r),
            _ => ArtPaint.Circle(cx, cy, r),
        };
        ArtPaint.Body(c, path, shape == "coin" ? ArtPalette.Gold : tone, o, specular: true);
        if (x.Params.Get("ring") == "1")
            using (var ring = ArtPaint.Circle(cx, cy, r * 0.28f)) ArtPaint.Flat(c, ring, new SKColor(255, 252, 240), new SKColor(40, 30, 25, 200), o * 0.6f);
        if (shape == "coin")
            using (var inner = ArtPaint.Star(cx, cy, 5, r * 0.55f, r * 0.25f, -90, 0.1f)) ArtPaint.Flat(c, inner, new SKColor(255, 236, 150), new SKColor(150, 90, 20), o * 0.6f);
    }

    private static SKPath Drop(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy - r * 1.15f);
        p.CubicTo(cx + r * 1.25f, cy + r * 0.1f, cx + r * 0.8f, cy + r, cx, cy + r);
        p.CubicTo(cx - r * 0.8f, cy + r, cx - r * 1.25f, cy + r * 0.1f, cx, cy - r * 1.15f);
        p.Close();
        return p;
    }

    private static SKPath Moon(float cx, float cy, float r)
    {
        using var a = ArtPaint.Circle(cx, cy, r);
        using var b = ArtPaint.Circle(cx + r * 0.55f, cy - r * 0.3f, r * 0.8f);
        return a.Op(b, SKPathOp.Difference) ?? ArtPaint.Circle(cx, cy, r);
    }

    /// <summary>A rounded panel (the bar in wood, the table in stone), sliced at its corners.</summary>
    private static void Panel(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        var tone = x.Params.Get("hue") == "stone" ? ArtPalette.Stone : ArtPalette.Wood;
        using var p = ArtPaint.RoundRect(3, 3, w - 6, h - 6, 36);
        ArtPaint.Body(c, p, tone, 4, specular: false);
        using var inner = ArtPaint.RoundRect(16, 16, w - 32, h - 32, 24);
        ArtPaint.Flat(c, inner, ArtPaint.Mix(tone.Shade, SKColors.Black, 0.25f), tone.Shade, 2);
    }

    /// <summary>A soft evening meadow: a sky gradient over rolling hills.</summary>
    private static void BackdropDraw(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(120, 92, 170), new SKColor(236, 170, 150)], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, sky);
        using var hill = new SKPaint { IsAntialias = true, Color = new SKColor(110, 160, 96) };
        c.DrawOval(new SKRect(-w * 0.3f, h * 0.7f, w * 0.7f, h * 1.4f), hill);
        hill.Color = new SKColor(90, 140, 84);
        c.DrawOval(new SKRect(w * 0.3f, h * 0.75f, w * 1.3f, h * 1.45f), hill);
    }
}
