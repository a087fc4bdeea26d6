// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The level screens' generated art. The big level digits of the level-up view, "LevelUp_Digit_0" to
/// "LevelUp_Digit_9": each a thick golden stroke with a dark outline and a soft shine, drawn from strokes (no font is
/// needed), the one narrower than the rest. The creature roles' round emblems ("Guide_task1" and the others, and
/// "Duck_character") and the challenge clock's face.
/// </summary>
public static class LevelScreenArt
{
    public const string ClockSprite = "LevelHud_Clock";

    /// <summary>The role emblems: sprite name, hue and the glyph drawn on it.</summary>
    private static readonly Dictionary<string, (string Hue, string Glyph)> Roles = new(StringComparer.Ordinal)
    {
        ["Guide_task1"] = ("red", "fist"), ["Guide_task2"] = ("orange", "leaf"), ["Guide_task3"] = ("green", "leaf"),
        ["Guide_task5"] = ("lime", "drop"), ["Guide_task6"] = ("amber", "rock"), ["Guide_task7"] = ("indigo", "star"),
        ["Guide_task8"] = ("orange", "fist"), ["Guide_task9"] = ("blue", "rock"), ["Guide_task10"] = ("cyan", "wing"),
        ["Guide_task11"] = ("purple", "wing"), ["Guide_task12"] = ("teal", "star"), ["Guide_task13"] = ("pink", "drop"),
        ["Guide_task14"] = ("amber", "fist"), ["Guide_task16"] = ("pink", "wing"), ["Duck_character"] = ("yellow", "drop"),
    };

    /// <summary>The role emblem's sprite (the name itself; every known role has a recipe).</summary>
    public static string RoleSprite(string name) => name;

    public static bool IsRole(string name) => Roles.ContainsKey(name);

    public const string Prefix = "LevelUp_Digit_";
    public const int Height = 160, Width = 120, NarrowWidth = 84;

    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    /// <summary>The sprite name of a digit (0 to 9).</summary>
    public static string SpriteFor(int digit) => Prefix + Math.Clamp(digit, 0, 9).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The picture width of a digit's sprite.</summary>
    public static int WidthOf(int digit) => digit == 1 ? NarrowWidth : Width;

    public static void Ensure() => art.Ensure();

    /// <summary>Registers this art's recipes (the drawings alone, not the sprite names they give), once; safe before the engine starts.</summary>
    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("lvDigit", 1, Width, Height, Digit));
        ArtRecipes.Register(new ArtRecipe("lvRole", 1, 128, 128, Role));
        ArtRecipes.Register(new ArtRecipe("lvClock", 1, 128, 128, Clock));
    }

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning) return null;
        string recipe, p;
        int w = 128, h = 128;
        if (Roles.TryGetValue(name, out var role)) { recipe = "lvRole"; p = "hue=" + role.Hue + ";glyph=" + role.Glyph; }
        else if (name == ClockSprite) { recipe = "lvClock"; p = ""; }
        else if (name.StartsWith(Prefix, StringComparison.Ordinal) && name.Length == Prefix.Length + 1 && name[^1] is >= '0' and <= '9')
        {
            int digit = name[^1] - '0';
            recipe = "lvDigit"; p = "d=" + digit; w = WidthOf(digit); h = Height;
        }
        else return null;
        return RecipeSprite.Render(name, recipe, w, h, p, 100, "Level screen");
    }

    private static void Digit(ArtContext x)
    {
        int d = int.TryParse(x.Params.Get("d"), out int v) ? Math.Clamp(v, 0, 9) : 0;
        float w = x.Width, h = x.Height;
        // The strokes are laid out on a unit box with a margin, y downwards.
        float mx = w * 0.2f, my = h * 0.12f, bw = w - 2 * mx, bh = h - 2 * my;
        SKPoint P(float u, float t) => new(mx + u * bw, my + t * bh);
        using var path = new SKPath();
        switch (d)
        {
            case 0:
                path.AddOval(new SKRect(mx, my, mx + bw, my + bh));
                break;
            case 1:
                path.MoveTo(P(0.05f, 0.22f)); path.LineTo(P(0.6f, 0f)); path.LineTo(P(0.6f, 1f));
                break;
            case 2:
                path.MoveTo(P(0.02f, 0.25f));
                path.CubicTo(P(0.05f, -0.05f), P(0.98f, -0.08f), P(0.95f, 0.3f));
                path.CubicTo(P(0.92f, 0.55f), P(0.3f, 0.7f), P(0f, 1f));
                path.LineTo(P(1f, 1f));
                break;
            case 3:
                path.MoveTo(P(0.02f, 0.14f));
                path.CubicTo(P(0.3f, -0.08f), P(1f, -0.04f), P(0.92f, 0.24f));
                path.CubicTo(P(0.86f, 0.42f), P(0.6f, 0.46f), P(0.38f, 0.47f));
                path.CubicTo(P(0.75f, 0.47f), P(1.02f, 0.6f), P(0.98f, 0.78f));
                path.CubicTo(P(0.92f, 1.05f), P(0.25f, 1.08f), P(0f, 0.86f));
                break;
            case 4:
                path.MoveTo(P(0.72f, 1f)); path.LineTo(P(0.72f, 0f)); path.LineTo(P(0f, 0.68f)); path.LineTo(P(1f, 0.68f));
                break;
            case 5:
                path.MoveTo(P(0.95f, 0f)); path.LineTo(P(0.12f, 0f)); path.LineTo(P(0.06f, 0.44f));
                path.CubicTo(P(0.45f, 0.3f), P(1.02f, 0.38f), P(1f, 0.7f));
                path.CubicTo(P(0.98f, 1.05f), P(0.25f, 1.1f), P(0f, 0.86f));
                break;
            case 6:
                path.MoveTo(P(0.9f, 0.08f));
                path.CubicTo(P(0.5f, -0.1f), P(0f, 0.15f), P(0.02f, 0.62f));
                path.AddOval(new SKRect(mx + 0.02f * bw, my + 0.42f * bh, mx + bw, my + bh));
                break;
            case 7:
                path.MoveTo(P(0f, 0f)); path.LineTo(P(1f, 0f)); path.LineTo(P(0.35f, 1f));
                break;
            case 8:
                path.AddOval(new SKRect(mx + 0.1f * bw, my, mx + 0.9f * bw, my + 0.46f * bh));
                path.AddOval(new SKRect(mx, my + 0.44f * bh, mx + bw, my + bh));
                break;
            default:
                path.AddOval(new SKRect(mx, my, mx + 0.98f * bw, my + 0.58f * bh));
                path.MoveTo(P(0.98f, 0.38f));
                path.CubicTo(P(1.02f, 0.85f), P(0.5f, 1.1f), P(0.1f, 0.92f));
                break;
        }
        float stroke = w * 0.2f, outline = MathF.Max(3, w * 0.05f);
        var c = x.Canvas;
        // The outline under the stroke, the stroke as a filled shape for the golden body, a shine along its top.
        using (var back = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke + outline * 2, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(92, 46, 12) })
            c.DrawPath(path, back);
        using var body = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var shape = body.GetFillPath(path);
        ArtPaint.Body(c, shape, ArtPalette.Gold, 0.01f, specular: false);
        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke * 0.22f, StrokeCap = SKStrokeCap.Round, Color = SKColors.White.WithAlpha(120) };
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        c.Translate(-stroke * 0.18f, -stroke * 0.18f);
        c.DrawPath(path, shine);
        c.Restore();
    }

    /// <summary>A round badge in the role's hue with a white glyph: a fist, a leaf, a drop, a rock, a star or a wing.</summary>
    private static void Role(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using (var disc = ArtPaint.Circle(w / 2, h / 2, w * 0.44f))
            ArtPaint.Body(c, disc, ArtPalette.Tone(x.Params.Get("hue") ?? "blue"), o, specular: false, rim: true);
        var white = new SKColor(255, 252, 240);
        var ink = new SKColor(40, 30, 25, 200);
        float cx = w / 2, cy = h / 2, r = w * 0.24f;
        switch (x.Params.Get("glyph"))
        {
            case "leaf":
                using (var leaf = new SKPath())
                {
                    leaf.MoveTo(cx - r, cy + r); leaf.CubicTo(cx - r, cy - r, cx + r * 0.4f, cy - r * 1.2f, cx + r, cy - r);
                    leaf.CubicTo(cx + r * 1.1f, cy + r * 0.2f, cx, cy + r * 1.1f, cx - r, cy + r); leaf.Close();
                    ArtPaint.Flat(c, leaf, white, ink, o * 0.6f);
                }
                break;
            case "drop":
                using (var drop = new SKPath())
                {
                    drop.MoveTo(cx, cy - r * 1.2f); drop.CubicTo(cx + r * 1.3f, cy + r * 0.2f, cx + r * 0.8f, cy + r * 1.1f, cx, cy + r * 1.1f);
                    drop.CubicTo(cx - r * 0.8f, cy + r * 1.1f, cx - r * 1.3f, cy + r * 0.2f, cx, cy - r * 1.2f); drop.Close();
                    ArtPaint.Flat(c, drop, white, ink, o * 0.6f);
                }
                break;
            case "rock":
                using (var rock = ArtPaint.Polygon(cx, cy + r * 0.1f, 6, r * 1.1f, -75, 0.25f)) ArtPaint.Flat(c, rock, white, ink, o * 0.6f);
                break;
            case "star":
                using (var star = ArtPaint.Star(cx, cy, 5, r * 1.2f, r * 0.55f, -90, 0.2f)) ArtPaint.Flat(c, star, white, ink, o * 0.6f);
                break;
            case "wing":
                using (var wing = new SKPath())
                {
                    wing.MoveTo(cx - r * 1.1f, cy + r * 0.6f); wing.CubicTo(cx - r, cy - r, cx + r * 0.6f, cy - r * 1.2f, cx + r * 1.1f, cy - r * 0.9f);
                    wing.LineTo(cx + r * 0.5f, cy - r * 0.2f); wing.LineTo(cx + r * 0.9f, cy); wing.LineTo(cx + r * 0.2f, cy + r * 0.4f);
                    wing.LineTo(cx + r * 0.5f, cy + r * 0.6f); wing.Close();
                    ArtPaint.Flat(c, wing, white, ink, o * 0.6f);
                }
                break;
            default:
                using (var fist = ArtPaint.RoundRect(cx - r, cy - r * 0.7f, r * 2, r * 1.6f, r * 0.5f)) ArtPaint.Flat(c, fist, white, ink, o * 0.6f);
                for (int i = 1; i < 4; i++) ArtPaint.Line(c, cx - r + i * r * 0.5f, cy - r * 0.7f, cx - r + i * r * 0.5f, cy - r * 0.1f, ink, o * 0.5f);
                break;
        }
    }

    /// <summary>The challenge clock: a cream face in a red rim, two bells, two hands.</summary>
    private static void Clock(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        foreach (float bx in new[] { w * 0.27f, w * 0.73f })
            using (var bell = ArtPaint.Circle(bx, h * 0.2f, w * 0.12f)) ArtPaint.Body(c, bell, ArtPalette.Tone("red"), o, specular: false);
        using (var rim = ArtPaint.Circle(w / 2, h * 0.55f, w * 0.4f)) ArtPaint.Body(c, rim, ArtPalette.Tone("red"), o);
        using (var face = ArtPaint.Circle(w / 2, h * 0.55f, w * 0.31f)) ArtPaint.Body(c, face, ArtPalette.Cream, o * 0.5f, specular: false);
        var ink = new SKColor(60, 40, 30);
        ArtPaint.Line(c, w / 2, h * 0.55f, w / 2, h * 0.33f, ink, o * 1.1f);
        ArtPaint.Line(c, w / 2, h * 0.55f, w * 0.66f, h * 0.6f, ink, o * 1.1f);
    }
}
