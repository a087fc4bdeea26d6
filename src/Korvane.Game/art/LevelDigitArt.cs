// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The big level digits of the level-up view: "LevelUp_Digit_0" to "LevelUp_Digit_9", each a thick golden stroke
/// with a dark outline and a soft shine, drawn from strokes (no font is needed). The one is narrower than the rest.
/// </summary>
public static class LevelDigitArt
{
    public const string Prefix = "LevelUp_Digit_";
    public const int Height = 160, Width = 120, NarrowWidth = 84;

    private static readonly Func<string, Sprite?> resolver = Resolve;
    private static bool registered;

    /// <summary>The sprite name of a digit (0 to 9).</summary>
    public static string SpriteFor(int digit) => Prefix + Math.Clamp(digit, 0, 9).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The picture width of a digit's sprite.</summary>
    public static int WidthOf(int digit) => digit == 1 ? NarrowWidth : Width;

    public static void Ensure()
    {
        if (registered) return;
        registered = true;
        ArtRecipes.Register(new ArtRecipe("lvDigit", 1, Width, Height, Digit));
        Sprites.AddResolver(resolver);
    }

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning || !name.StartsWith(Prefix, StringComparison.Ordinal) || name.Length != Prefix.Length + 1) return null;
        int digit = name[^1] - '0';
        if (digit is < 0 or > 9) return null;
        try
        {
            var img = ArtRecipes.Render(name, "lvDigit", WidthOf(digit), Height, ArtParams.Parse("d=" + digit));
            return ArtLibrary.Atlas.Add(name, img.Width, img.Height, img.Rgba, null, 100, img.Border);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            EngineLog.Error("Level digit art for '" + name + "' failed: " + e.Message);
            return null;
        }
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
}
