// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The world map's generated art: the meadow with its shore, the location backdrops and icons, the title plates in
/// their three looks, the map stars, the pawn, the camp banner, the path dots, the stage tabs, the mode entries and
/// the enemy tower. Every sprite is drawn from a recipe the first time its name is asked for.
/// </summary>
public static class WorldMapArt
{
    public const string Meadow = "WorldMap_Meadow", PathDot = "WorldMap_PathDot", Pawn = "WorldMap_Pawn", CampBanner = "WorldMap_CampBanner",
        StarFilled = "MapStar_Filled", StarUnfilled = "MapStar_Unfilled", Tree = "WorldMap_Tree", Tower = "WorldMap_Tower",
        PlateWon = "WorldMap_Plate_Won", PlateLocked = "WorldMap_Plate_Locked", PlateOpen = "WorldMap_Plate_Open",
        TabChosen = "Choose_level_unselected", TabOther = "Choose_level_selected", CardPanel = "WorldMap_CardPanel",
        ModeLevel = "ModeIcon_Level", ModeSecret = "ModeIcon_Secret", ModeTiles = "ModeIcon_Tiles", InProgress = "WorldMap_InProgress";

    /// <summary>Name → (recipe, width, height, parameters, pixels per unit). Names the map's content may use for icons and backdrops too.</summary>
    private static readonly Dictionary<string, (string Recipe, int W, int H, string P, float Ppu)> rows = new(StringComparer.Ordinal)
    {
        [Meadow] = ("wmMeadow", 1024, 768, "", 51.2f),
        ["MapBg_Meadow"] = ("wmLocationBg", 256, 192, "hue=meadow", 420),
        ["MapBg_Camp"] = ("wmLocationBg", 256, 192, "hue=camp", 420),
        ["MapIcon_Meadow"] = ("wmLocationIcon", 256, 256, "kind=meadow", 420),
        ["MapIcon_Camp"] = ("wmLocationIcon", 256, 256, "kind=camp", 420),
        [PlateWon] = ("wmPlate", 192, 72, "hue=green", 420),
        [PlateLocked] = ("wmPlate", 192, 72, "hue=grey", 420),
        [PlateOpen] = ("wmPlate", 192, 72, "hue=orange", 420),
        [StarFilled] = ("wmStar", 64, 64, "filled=1", 420),
        [StarUnfilled] = ("wmStar", 64, 64, "", 420),
        [Pawn] = ("wmPawn", 128, 160, "", 160),
        [CampBanner] = ("wmBanner", 128, 160, "", 200),
        [PathDot] = ("wmPathDot", 32, 32, "", 160),
        [Tree] = ("wmTree", 128, 160, "", 150),
        [Tower] = ("wmTower", 128, 192, "", 160),
        [TabChosen] = ("wmTab", 192, 80, "chosen=1", 100),
        [TabOther] = ("wmTab", 192, 80, "", 100),
        [CardPanel] = ("wmCard", 160, 160, "", 100),
        [ModeLevel] = ("wmMode", 192, 192, "mode=level", 100),
        [ModeSecret] = ("wmMode", 192, 192, "mode=secret", 100),
        [ModeTiles] = ("wmMode", 192, 192, "mode=tiles", 100),
        [InProgress] = ("wmPlate", 192, 72, "hue=blue", 420),
    };

    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    /// <summary>The names drawn here.</summary>
    public static IEnumerable<string> Names => rows.Keys;

    /// <summary>
    /// The list of the drawings a new player's first trip to the map asks for (the map's own, the reward objects on its
    /// locations, its screen's icons), in the content's art folder: made ready while the camp plays.
    /// </summary>
    public const string AheadList = "worldmap.tsv";

    /// <summary>Registers the recipes and the sprite source (once a process; every engine resolves its own sprites).</summary>
    public static void Ensure() => art.Ensure();

    /// <summary>Registers this art's recipes (the drawings alone, not the sprite names they give), once; safe before the engine starts.</summary>
    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        // The map's backdrop is shown larger than it is drawn, soft shapes and blurs: drawn once over, not twice.
        ArtRecipes.Register(new ArtRecipe("wmMeadow", 1, 1024, 768, MeadowRecipe) { Supersample = 1 });
        ArtRecipes.Register(new ArtRecipe("wmLocationBg", 1, 256, 192, LocationBg));
        ArtRecipes.Register(new ArtRecipe("wmLocationIcon", 1, 256, 256, LocationIcon));
        ArtRecipes.Register(new ArtRecipe("wmPlate", 1, 192, 72, Plate));
        ArtRecipes.Register(new ArtRecipe("wmStar", 1, 64, 64, Star));
        ArtRecipes.Register(new ArtRecipe("wmPawn", 1, 128, 160, PawnRecipe));
        ArtRecipes.Register(new ArtRecipe("wmBanner", 1, 128, 160, Banner));
        ArtRecipes.Register(new ArtRecipe("wmPathDot", 1, 32, 32, Dot));
        ArtRecipes.Register(new ArtRecipe("wmTree", 1, 128, 160, TreeRecipe));
        ArtRecipes.Register(new ArtRecipe("wmTower", 1, 128, 192, TowerRecipe));
        ArtRecipes.Register(new ArtRecipe("wmTab", 1, 192, 80, Tab));
        ArtRecipes.Register(new ArtRecipe("wmCard", 1, 160, 160, Card));
        ArtRecipes.Register(new ArtRecipe("wmMode", 1, 192, 192, Mode));
    }

    /// <summary>True for a name this art draws.</summary>
    public static bool Draws(string name) => rows.ContainsKey(name);

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning || !rows.TryGetValue(name, out var row)) return null;
        return RecipeSprite.Render(name, row.Recipe, row.W, row.H, row.P, row.Ppu, "World-map");
    }

    // ------------------------------------------------------------------ recipes

    /// <summary>A meadow island with soft shore and shallows inside a transparent sea; the sea is the camera's colour.</summary>
    private static void MeadowRecipe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height; var r = x.Random;
        using var land = Blob(w / 2, h / 2, w * 0.44f, h * 0.41f, 26, 0.07f, r);
        using (var shallows = new SKPaint { IsAntialias = true, Color = new SKColor(120, 200, 220, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) })
        {
            using var wide = Blob(w / 2, h / 2, w * 0.485f, h * 0.46f, 26, 0.05f, r);
            c.DrawPath(wide, shallows);
        }
        using (var sand = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(44, 0.35f, 0.93f), Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeJoin = SKStrokeJoin.Round })
            c.DrawPath(land, sand);
        using (var grass = new SKPaint { IsAntialias = true })
        {
            grass.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.42f, h * 0.4f), w * 0.55f,
                [ArtPalette.Hsv(92, 0.5f, 0.84f), ArtPalette.Hsv(104, 0.58f, 0.72f), ArtPalette.Hsv(118, 0.62f, 0.56f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(land, grass);
        }
        c.Save();
        c.ClipPath(land, SKClipOperation.Intersect, true);
        for (int i = 0; i < 60; i++)
        {
            var col = r.Next() < 0.5f ? ArtPalette.Hsv(88, 0.45f, 0.9f) : ArtPalette.Hsv(120, 0.65f, 0.5f);
            using var patch = new SKPaint { IsAntialias = true, Color = col.WithAlpha((byte)r.Range(25, 55)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) };
            c.DrawOval(r.Range(0, w), r.Range(0, h), r.Range(30, 80), r.Range(16, 40), patch);
        }
        // Tiny flowers scattered over the grass.
        for (int i = 0; i < 140; i++)
        {
            float fx = r.Range(0, w), fy = r.Range(0, h);
            var col = (i % 3) switch { 0 => new SKColor(255, 250, 235), 1 => new SKColor(255, 214, 90), _ => new SKColor(240, 150, 190) };
            using var f = new SKPaint { IsAntialias = true, Color = col.WithAlpha(200) };
            c.DrawCircle(fx, fy, r.Range(1.5f, 3f), f);
        }
        c.Restore();
        using (var edge = new SKPaint { IsAntialias = true, Color = ArtPalette.Hsv(120, 0.6f, 0.42f, 160), Style = SKPaintStyle.Stroke, StrokeWidth = 4 })
            c.DrawPath(land, edge);
    }

    private static SKPath Blob(float cx, float cy, float rx, float ry, int points, float wobble, ArtRandom r)
    {
        var p = new SKPath();
        var pts = new SKPoint[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points, k = 1 + r.Range(-wobble, wobble);
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rx * k, cy + MathF.Sin(a) * ry * k);
        }
        p.MoveTo((pts[^1].X + pts[0].X) / 2, (pts[^1].Y + pts[0].Y) / 2);
        for (int i = 0; i < points; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % points];
            p.QuadTo(a.X, a.Y, (a.X + b.X) / 2, (a.Y + b.Y) / 2);
        }
        p.Close();
        return p;
    }

    /// <summary>A round clearing the location stands on: a lighter lawn with a darker rim.</summary>
    private static void LocationBg(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height;
        bool camp = x.Params.Get("hue") == "camp";
        // The shadow's blur stays inside the picture, so no edge of it shows.
        ArtPaint.Shadow(c, w / 2, h * 0.55f, w * 0.4f, h * 0.3f, 70);
        using var disc = ArtPaint.Oval(w / 2, h / 2, w * 0.43f, h * 0.38f);
        var tone = camp ? new ArtTone(ArtPalette.Hsv(44, 0.3f, 0.98f), ArtPalette.Hsv(40, 0.42f, 0.9f), ArtPalette.Hsv(34, 0.5f, 0.74f), ArtPalette.Hsv(28, 0.6f, 0.45f))
            : new ArtTone(ArtPalette.Hsv(90, 0.4f, 0.95f), ArtPalette.Hsv(98, 0.55f, 0.8f), ArtPalette.Hsv(110, 0.62f, 0.6f), ArtPalette.Hsv(120, 0.68f, 0.36f));
        ArtPaint.Body(c, disc, tone, x.Outline, specular: false, rim: true);
    }

    /// <summary>The location's picture: a hill with a tree and a rock, or the camp's two tents and a fire.</summary>
    private static void LocationIcon(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        ArtPaint.Shadow(c, w / 2, h * 0.86f, w * 0.36f, h * 0.07f, 80);
        if (x.Params.Get("kind") == "camp")
        {
            TentAt(c, w * 0.36f, h * 0.84f, w * 0.24f, ArtPalette.Tone("orange"), o);
            TentAt(c, w * 0.68f, h * 0.8f, w * 0.18f, ArtPalette.Tone("teal"), o);
            using var flame = ArtPaint.Star(w * 0.52f, h * 0.86f, 5, w * 0.05f, w * 0.025f);
            ArtPaint.Flat(c, flame, new SKColor(255, 196, 60), new SKColor(190, 80, 20), o * 0.6f);
            return;
        }
        using (var hill = new SKPath())
        {
            hill.MoveTo(w * 0.1f, h * 0.86f);
            hill.CubicTo(w * 0.2f, h * 0.5f, w * 0.75f, h * 0.42f, w * 0.92f, h * 0.86f);
            hill.Close();
            ArtPaint.Body(c, hill, ArtPalette.Tone("lime", 0.9f, 0.95f), o, specular: false);
        }
        // Trunk and a round crown.
        using (var trunk = ArtPaint.RoundRect(w * 0.58f, h * 0.42f, w * 0.07f, h * 0.22f, w * 0.02f))
            ArtPaint.Body(c, trunk, ArtPalette.Wood, o, specular: false, highlight: false);
        using (var crown = ArtPaint.Union(ArtPaint.Circle(w * 0.62f, h * 0.32f, w * 0.16f), ArtPaint.Circle(w * 0.5f, h * 0.38f, w * 0.11f), ArtPaint.Circle(w * 0.74f, h * 0.39f, w * 0.11f)))
            ArtPaint.Body(c, crown, ArtPalette.Leaf, o);
        using (var rock = ArtPaint.Oval(w * 0.3f, h * 0.76f, w * 0.1f, h * 0.07f))
            ArtPaint.Body(c, rock, ArtPalette.Stone, o);
        using (var bloom = ArtPaint.Star(w * 0.42f, h * 0.66f, 5, w * 0.04f, w * 0.02f, -90, 0.4f))
            ArtPaint.Flat(c, bloom, new SKColor(255, 236, 120), new SKColor(170, 110, 20), o * 0.5f);
    }

    private static void TentAt(SKCanvas c, float cx, float baseY, float half, ArtTone tone, float o)
    {
        using var tent = new SKPath();
        tent.MoveTo(cx - half, baseY);
        tent.LineTo(cx, baseY - half * 1.5f);
        tent.LineTo(cx + half, baseY);
        tent.Close();
        ArtPaint.Body(c, tent, tone, o, specular: false);
        using var door = new SKPath();
        door.MoveTo(cx - half * 0.28f, baseY);
        door.LineTo(cx, baseY - half * 0.7f);
        door.LineTo(cx + half * 0.28f, baseY);
        door.Close();
        ArtPaint.Flat(c, door, tone.Outline, tone.Outline, 0);
    }

    /// <summary>A rounded title plate (sliced) of a hue: green for won, orange for open, grey for locked.</summary>
    private static void Plate(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        var hue = x.Params.Get("hue", "orange");
        var tone = hue == "grey" ? new ArtTone(ArtPalette.Hsv(0, 0, 0.86f), ArtPalette.Hsv(0, 0, 0.68f), ArtPalette.Hsv(0, 0, 0.52f), ArtPalette.Hsv(0, 0, 0.3f))
            : ArtPalette.Tone(hue, 0.85f, 1.05f);
        using var plate = ArtPaint.RoundRect(o, o, w - 2 * o, h - 2 * o, h * 0.42f);
        ArtPaint.Body(c, plate, tone, o * 1.2f, specular: false, rim: true);
        x.Border = new System.Numerics.Vector4(h * 0.5f, h * 0.45f, h * 0.5f, h * 0.45f);
    }

    private static void Star(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using var star = ArtPaint.Star(w / 2, h * 0.53f, 5, w * 0.44f, w * 0.2f, -90, 0.25f);
        if (x.Params.Bool("filled")) ArtPaint.Body(c, star, ArtPalette.Gold, o * 1.2f);
        else ArtPaint.Flat(c, star, new SKColor(70, 60, 80, 150), new SKColor(250, 245, 230, 230), o * 1.1f);
    }

    /// <summary>The marker pawn: a round-headed pin with a small flag.</summary>
    private static void PawnRecipe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        ArtPaint.Shadow(c, w / 2, h * 0.93f, w * 0.22f, h * 0.04f, 110);
        using (var pin = new SKPath())
        {
            float cx = w / 2, cy = h * 0.36f, r = w * 0.3f;
            pin.AddCircle(cx, cy, r);
            pin.MoveTo(cx - r * 0.75f, cy + r * 0.7f);
            pin.LineTo(cx, h * 0.92f);
            pin.LineTo(cx + r * 0.75f, cy + r * 0.7f);
            pin.Close();
            using var merged = ArtPaint.Union(pin);
            ArtPaint.Body(c, merged, ArtPalette.Tone("red", 1f, 1.05f), o * 1.3f);
            using var eye = ArtPaint.Circle(cx, cy, r * 0.42f);
            ArtPaint.Body(c, eye, ArtPalette.Cream, o, specular: false);
        }
    }

    /// <summary>The camp's banner: a pole with a pennant.</summary>
    private static void Banner(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using (var pole = ArtPaint.RoundRect(w * 0.3f, h * 0.08f, w * 0.07f, h * 0.86f, w * 0.03f))
            ArtPaint.Body(c, pole, ArtPalette.Wood, o, specular: false);
        using var flag = new SKPath();
        flag.MoveTo(w * 0.37f, h * 0.12f);
        flag.CubicTo(w * 0.6f, h * 0.06f, w * 0.75f, h * 0.2f, w * 0.94f, h * 0.16f);
        flag.LineTo(w * 0.8f, h * 0.32f);
        flag.LineTo(w * 0.94f, h * 0.48f);
        flag.CubicTo(w * 0.75f, h * 0.52f, w * 0.6f, h * 0.4f, w * 0.37f, h * 0.46f);
        flag.Close();
        ArtPaint.Body(c, flag, ArtPalette.Tone("blue"), o);
        using var mark = ArtPaint.Star(w * 0.58f, h * 0.29f, 5, w * 0.08f, w * 0.035f);
        ArtPaint.Flat(c, mark, new SKColor(255, 230, 120), new SKColor(150, 100, 20), o * 0.5f);
    }

    private static void Dot(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var dot = ArtPaint.Oval(w / 2, h / 2, w * 0.36f, h * 0.3f);
        ArtPaint.Flat(x.Canvas, dot, new SKColor(250, 236, 196), new SKColor(150, 110, 60, 200), x.Outline * 0.8f);
    }

    private static void TreeRecipe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        ArtPaint.Shadow(c, w / 2, h * 0.92f, w * 0.3f, h * 0.05f, 70);
        using (var trunk = ArtPaint.RoundRect(w * 0.45f, h * 0.55f, w * 0.1f, h * 0.37f, w * 0.03f))
            ArtPaint.Body(c, trunk, ArtPalette.Wood, o, specular: false, highlight: false);
        var leaf = ArtPalette.Tone(x.Random.Next() < 0.5f ? "green" : "lime", 0.9f, 0.95f);
        using var crown = ArtPaint.Union(ArtPaint.Circle(w * 0.5f, h * 0.34f, w * 0.3f), ArtPaint.Circle(w * 0.3f, h * 0.5f, w * 0.2f), ArtPaint.Circle(w * 0.7f, h * 0.5f, w * 0.2f));
        ArtPaint.Body(c, crown, leaf, o);
    }

    /// <summary>An enemy tower: a dark stone keep with a purple roof and a glowing window.</summary>
    private static void TowerRecipe(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        ArtPaint.Shadow(c, w / 2, h * 0.93f, w * 0.36f, h * 0.04f, 90);
        using (var keep = ArtPaint.RoundRect(w * 0.24f, h * 0.34f, w * 0.52f, h * 0.58f, w * 0.05f))
            ArtPaint.Body(c, keep, ArtPalette.Tone("indigo", 0.35f, 0.6f), o, specular: false);
        using (var roof = new SKPath())
        {
            roof.MoveTo(w * 0.14f, h * 0.36f);
            roof.LineTo(w * 0.5f, h * 0.04f);
            roof.LineTo(w * 0.86f, h * 0.36f);
            roof.Close();
            ArtPaint.Body(c, roof, ArtPalette.Tone("purple"), o);
        }
        using var glow = ArtPaint.RoundRect(w * 0.42f, h * 0.5f, w * 0.16f, h * 0.16f, w * 0.08f);
        ArtPaint.Flat(c, glow, new SKColor(255, 120, 200), new SKColor(90, 20, 70), o * 0.6f);
    }

    /// <summary>A stage tab: the chosen one cream, the others wooden.</summary>
    private static void Tab(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        var tone = x.Params.Bool("chosen") ? ArtPalette.Cream : ArtPalette.Tone("orange", 0.75f, 0.85f);
        using var tab = ArtPaint.RoundRect(o, o, w - 2 * o, h - 2 * o, h * 0.3f);
        ArtPaint.Body(c, tab, tone, o * 1.2f, specular: false, rim: true);
        x.Border = new System.Numerics.Vector4(h * 0.4f, h * 0.4f, h * 0.4f, h * 0.4f);
    }

    /// <summary>The level card's frame: a wooden sign with a cream inset (sliced).</summary>
    private static void Card(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using (var frame = ArtPaint.RoundRect(o, o, w - 2 * o, h - 2 * o, w * 0.16f))
            ArtPaint.Body(c, frame, ArtPalette.Wood, o * 1.2f, specular: false);
        using (var inset = ArtPaint.RoundRect(w * 0.1f, h * 0.1f, w * 0.8f, h * 0.8f, w * 0.1f))
            ArtPaint.Body(c, inset, ArtPalette.Cream, o * 0.8f, specular: false, highlight: false);
        x.Border = new System.Numerics.Vector4(w * 0.3f, h * 0.3f, w * 0.3f, h * 0.3f);
    }

    /// <summary>The picture of a way to play: a little map, a mysterious door, or a stack of tiles.</summary>
    private static void Mode(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        switch (x.Params.Get("mode"))
        {
            case "secret":
            {
                using var arch = new SKPath();
                arch.AddRoundRect(new SKRect(w * 0.25f, h * 0.3f, w * 0.75f, h * 0.9f), w * 0.25f, w * 0.25f);
                ArtPaint.Body(c, arch, ArtPalette.Tone("purple", 0.8f, 0.9f), o);
                using var swirl = ArtPaint.Star(w / 2, h * 0.55f, 6, w * 0.12f, w * 0.05f);
                ArtPaint.Flat(c, swirl, new SKColor(255, 220, 255), new SKColor(120, 40, 120), o * 0.6f);
                break;
            }
            case "tiles":
                for (int i = 0; i < 3; i++)
                {
                    using var tile = ArtPaint.RoundRect(w * (0.18f + i * 0.12f), h * (0.52f - i * 0.14f), w * 0.42f, h * 0.32f, w * 0.05f);
                    ArtPaint.Body(c, tile, ArtPalette.Tone(i switch { 0 => "teal", 1 => "amber", _ => "pink" }), o);
                }
                break;
            default:
            {
                using var paper = ArtPaint.RoundRect(w * 0.14f, h * 0.2f, w * 0.72f, h * 0.6f, w * 0.06f);
                ArtPaint.Body(c, paper, ArtPalette.Cream, o, specular: false);
                using var isle = ArtPaint.Oval(w * 0.45f, h * 0.5f, w * 0.2f, h * 0.14f);
                ArtPaint.Body(c, isle, ArtPalette.Leaf, o * 0.8f, specular: false);
                using var pin = ArtPaint.Circle(w * 0.62f, h * 0.4f, w * 0.06f);
                ArtPaint.Body(c, pin, ArtPalette.Tone("red"), o * 0.8f);
                break;
            }
        }
    }
}
