// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's own drawings: the shared banner of the picture tips, the five speaker portraits of the tome-tip
/// dialog (the hawk hero, the sheriff, the samurai dog, the flower goddess and the player), and the pointers: the
/// guide finger (a gloved hand with its trail) and the guide arrow. Drawn on first use.
/// </summary>
public static class GuideArt
{
    public const string Banner = "Banner_Tip_Generic", PortraitPrefix = "Guide_Portrait_";
    public const string Finger = "GuideTipFinger", FingerTrail = "GuideTipFinger_Trail", Arrow = "GuideTipArrow";

    /// <summary>The hand's tilt (degrees, counter-clockwise on screen) and where its fingertip is, from the picture's
    /// centre as a share of its size (x right, y up): a sprite placed by its centre sits this far from what it points at.</summary>
    public const float FingerTilt = 20f;
    public static readonly System.Numerics.Vector2 FingerTipOffset = TipOffset();

    private static System.Numerics.Vector2 TipOffset()
    {
        // The upright fingertip is 0.07 left of and 0.44 above the centre; the hand is drawn turned by the tilt.
        float a = FingerTilt * MathF.PI / 180f, x = -0.07f, y = 0.44f;
        return new(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
    }

    private static readonly string[] PortraitHues = ["blue", "orange", "amber", "pink", "yellow"];
    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    public static string Portrait(int slot) => PortraitPrefix + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Ensure() => art.Ensure();

    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("gaBanner", 1, 256, 256, DrawBanner));
        ArtRecipes.Register(new ArtRecipe("gaPortrait", 1, 256, 256, DrawPortrait));
        ArtRecipes.Register(new ArtRecipe("gaFinger", 1, 256, 256, DrawFinger));
        ArtRecipes.Register(new ArtRecipe("gaTrail", 2, 256, 64, DrawTrail));
        ArtRecipes.Register(new ArtRecipe("gaArrow", 1, 256, 256, DrawArrow));
    }

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning) return null;
        if (name == Banner) return RecipeSprite.Render(name, "gaBanner", 256, 256, "", 100, "Guide banner");
        if (name == Finger) return RecipeSprite.Render(name, "gaFinger", 256, 256, "", 100, "Guide finger");
        if (name == FingerTrail) return RecipeSprite.Render(name, "gaTrail", 256, 64, "", 100, "Guide finger trail");
        if (name == Arrow) return RecipeSprite.Render(name, "gaArrow", 256, 256, "", 100, "Guide arrow");
        if (!name.StartsWith(PortraitPrefix, StringComparison.Ordinal) || !int.TryParse(name.AsSpan(PortraitPrefix.Length), out int slot) || slot is < 0 or > 4)
            return null;
        return RecipeSprite.Render(name, "gaPortrait", 256, 256, "hue=" + PortraitHues[slot] + ",slot=" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 100, "Guide portrait");
    }

    private static void DrawBanner(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var card = ArtPaint.RoundRect(w * 0.06f, h * 0.1f, w * 0.88f, h * 0.8f, w * 0.1f);
        ArtPaint.Body(x.Canvas, card, ArtPalette.Cream, x.Outline);
        using var hill = new SKPath();
        hill.MoveTo(w * 0.1f, h * 0.78f);
        hill.QuadTo(w * 0.45f, h * 0.45f, w * 0.9f, h * 0.72f);
        hill.LineTo(w * 0.9f, h * 0.86f);
        hill.LineTo(w * 0.1f, h * 0.86f);
        hill.Close();
        ArtPaint.Body(x.Canvas, hill, ArtPalette.Leaf, x.Outline * 0.7f);
        using var star = ArtPaint.Star(w * 0.5f, h * 0.4f, 5, w * 0.2f, w * 0.09f, -90, 0.3f);
        ArtPaint.Body(x.Canvas, star, ArtPalette.Gold, x.Outline);
        ArtPaint.Sparkle(x.Canvas, w * 0.76f, h * 0.26f, w * 0.06f, new SKColor(255, 255, 255, 220));
    }

    private static void DrawPortrait(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        var tone = ArtPalette.Tone(x.Params.Get("hue", "blue"), 0.8f, 0.95f);
        int slot = int.TryParse(x.Params.Get("slot", "0"), out int s) ? s : 0;
        ArtPaint.Shadow(x.Canvas, w * 0.5f, h * 0.92f, w * 0.3f, h * 0.05f);
        using var body = ArtPaint.Oval(w * 0.5f, h * 0.8f, w * 0.3f, h * 0.16f);
        ArtPaint.Body(x.Canvas, body, tone, x.Outline);
        using var head = ArtPaint.Circle(w * 0.5f, h * 0.45f, w * 0.28f);
        ArtPaint.Body(x.Canvas, head, tone, x.Outline);
        // Each speaker's mark on the head: beak, hat brim, ears, antlers, a plain cap.
        var dark = new SKColor(40, 30, 30);
        switch (slot)
        {
            case 0:
                using (var beak = new SKPath()) { beak.MoveTo(w * 0.44f, h * 0.52f); beak.LineTo(w * 0.56f, h * 0.52f); beak.LineTo(w * 0.5f, h * 0.64f); beak.Close(); ArtPaint.Body(x.Canvas, beak, ArtPalette.Gold, x.Outline * 0.6f); }
                break;
            case 1:
                using (var brim = ArtPaint.RoundRect(w * 0.2f, h * 0.16f, w * 0.6f, h * 0.08f, w * 0.04f)) ArtPaint.Body(x.Canvas, brim, ArtPalette.Wood, x.Outline * 0.6f);
                break;
            case 2:
                using (var ear = ArtPaint.Oval(w * 0.26f, h * 0.3f, w * 0.08f, h * 0.14f)) ArtPaint.Body(x.Canvas, ear, ArtPalette.Wood, x.Outline * 0.6f);
                using (var ear2 = ArtPaint.Oval(w * 0.74f, h * 0.3f, w * 0.08f, h * 0.14f)) ArtPaint.Body(x.Canvas, ear2, ArtPalette.Wood, x.Outline * 0.6f);
                break;
            case 3:
                ArtPaint.Line(x.Canvas, w * 0.36f, h * 0.22f, w * 0.28f, h * 0.05f, new SKColor(120, 80, 50), x.Outline * 1.4f);
                ArtPaint.Line(x.Canvas, w * 0.64f, h * 0.22f, w * 0.72f, h * 0.05f, new SKColor(120, 80, 50), x.Outline * 1.4f);
                break;
            default:
                using (var cap = ArtPaint.Oval(w * 0.5f, h * 0.22f, w * 0.22f, h * 0.08f)) ArtPaint.Body(x.Canvas, cap, ArtPalette.Tone("red", 0.8f, 0.9f), x.Outline * 0.6f);
                break;
        }
        using var eye1 = ArtPaint.Circle(w * 0.4f, h * 0.44f, w * 0.035f);
        using var eye2 = ArtPaint.Circle(w * 0.6f, h * 0.44f, w * 0.035f);
        ArtPaint.Flat(x.Canvas, eye1, dark, dark, 1);
        ArtPaint.Flat(x.Canvas, eye2, dark, dark, 1);
    }

    /// <summary>A white glove pointing up with its index finger, turned by the tilt; the game tints it.</summary>
    private static void DrawFinger(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        var c = x.Canvas;
        var glove = new ArtTone(new SKColor(255, 255, 255), new SKColor(250, 248, 245), new SKColor(214, 206, 200), new SKColor(70, 50, 50));
        c.Save();
        c.RotateDegrees(-FingerTilt, w * 0.5f, h * 0.5f);
        ArtPaint.Shadow(c, w * 0.56f, h * 0.95f, w * 0.24f, h * 0.03f);
        using (var hand = ArtPaint.Union(
            ArtPaint.RoundRect(w * 0.365f, h * 0.06f, w * 0.13f, h * 0.5f, w * 0.065f),
            ArtPaint.RoundRect(w * 0.3f, h * 0.42f, w * 0.46f, h * 0.44f, w * 0.14f),
            ArtPaint.Oval(w * 0.28f, h * 0.6f, w * 0.08f, h * 0.13f)))
            ArtPaint.Body(c, hand, glove, x.Outline, specular: false);
        // the curled fingers' knuckles over the palm
        for (int i = 0; i < 3; i++)
            using (var k = ArtPaint.Oval(w * (0.56f + 0.085f * i), h * (0.47f + 0.02f * i), w * 0.05f, h * 0.065f))
                ArtPaint.Flat(c, k, glove.Base, glove.Outline, x.Outline * 0.55f);
        using (var cuff = ArtPaint.RoundRect(w * 0.3f, h * 0.83f, w * 0.46f, h * 0.11f, w * 0.04f))
            ArtPaint.Body(c, cuff, ArtPalette.Tone("blue", 0.65f, 0.85f), x.Outline, specular: false);
        c.Restore();
    }

    /// <summary>The finger's trail: a soft white streak, full at its right end and gone at its left.</summary>
    /// <summary>
    /// The finger's trail, from the press (left) to the moving hand (right): broad and faint where the drag starts and
    /// narrowing to a bright point at the hand, so that in a still picture it points the way the hand goes.
    /// </summary>
    private static void DrawTrail(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var path = new SKPath();
        path.MoveTo(w, h * 0.5f);
        path.QuadTo(w * 0.4f, h * 0.1f, w * 0.04f, h * 0.2f);
        path.QuadTo(0, h * 0.5f, w * 0.04f, h * 0.8f);
        path.QuadTo(w * 0.4f, h * 0.9f, w, h * 0.5f);
        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            [new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 230)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        x.Canvas.DrawPath(path, paint);
    }

    /// <summary>A chunky gold arrow pointing down.</summary>
    private static void DrawArrow(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        using var arrow = new SKPath();
        arrow.MoveTo(w * 0.36f, h * 0.06f);
        arrow.LineTo(w * 0.64f, h * 0.06f);
        arrow.LineTo(w * 0.64f, h * 0.5f);
        arrow.LineTo(w * 0.86f, h * 0.5f);
        arrow.LineTo(w * 0.5f, h * 0.94f);
        arrow.LineTo(w * 0.14f, h * 0.5f);
        arrow.LineTo(w * 0.36f, h * 0.5f);
        arrow.Close();
        ArtPaint.Body(x.Canvas, arrow, ArtPalette.Tone("orange", 0.85f, 1f), x.Outline * 1.2f, rim: true);
    }
}
