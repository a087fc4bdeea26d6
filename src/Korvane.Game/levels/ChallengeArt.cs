// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The challenge screens' generated art: the stopwatch of the level timer and the three difficulty medals (bronze,
/// silver and gold, with one, two or three stars). Drawn from a recipe the first time a name is asked for.
/// </summary>
public static class ChallengeArt
{
    public const string Clock = "Challenge_Clock";
    public const string BadgePrefix = "Challenge_Badge_";

    public static string Badge(int difficulty) => BadgePrefix + (Math.Clamp(difficulty, 0, 2) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    public static void Ensure() => art.Ensure();

    /// <summary>Registers this art's recipes (the drawings alone, not the sprite names they give), once; safe before the engine starts.</summary>
    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("chClock", 1, 128, 128, DrawClock));
        ArtRecipes.Register(new ArtRecipe("chBadge", 1, 160, 160, DrawBadge));
    }

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning) return null;
        (string recipe, int size, string p) = name switch
        {
            Clock => ("chClock", 128, ""),
            _ when name.StartsWith(BadgePrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(BadgePrefix.Length), out int n) && n is >= 1 and <= 3
                => ("chBadge", 160, "level=" + n),
            _ => ("", 0, ""),
        };
        if (recipe.Length == 0) return null;
        return RecipeSprite.Render(name, recipe, size, size, p, 100, "Challenge");
    }

    private static void DrawClock(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using (var crown = ArtPaint.RoundRect(w * 0.42f, h * 0.04f, w * 0.16f, h * 0.14f, w * 0.03f))
            ArtPaint.Body(c, crown, ArtPalette.Gold, o * 0.7f, specular: false);
        using (var face = ArtPaint.Circle(w / 2, h * 0.56f, w * 0.4f)) ArtPaint.Body(c, face, ArtPalette.Gold, o);
        using (var dial = ArtPaint.Circle(w / 2, h * 0.56f, w * 0.31f)) ArtPaint.Flat(c, dial, new SKColor(255, 250, 236), new SKColor(120, 80, 30), o * 0.5f);
        var ink = new SKColor(60, 40, 30);
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            float r0 = w * (i % 3 == 0 ? 0.22f : 0.26f), r1 = w * 0.29f;
            ArtPaint.Line(c, w / 2 + (float)Math.Sin(a) * r0, h * 0.56f - (float)Math.Cos(a) * r0, w / 2 + (float)Math.Sin(a) * r1, h * 0.56f - (float)Math.Cos(a) * r1, ink, 3);
        }
        ArtPaint.Line(c, w / 2, h * 0.56f, w / 2, h * 0.36f, ink, 6);
        ArtPaint.Line(c, w / 2, h * 0.56f, w * 0.66f, h * 0.62f, new SKColor(200, 50, 40), 5);
    }

    private static void DrawBadge(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        int level = int.TryParse(x.Params.Get("level"), out int l) ? Math.Clamp(l, 1, 3) : 1;
        var tone = level switch { 1 => ArtPalette.Tone("orange", 0.7f, 0.75f), 2 => ArtPalette.Stone, _ => ArtPalette.Gold };
        foreach (float dx in new[] { -0.14f, 0.14f })
            using (var ribbon = ArtPaint.RoundRect(w * (0.43f + dx), h * 0.5f, w * 0.14f, h * 0.44f, w * 0.02f))
                ArtPaint.Body(c, ribbon, ArtPalette.Tone(dx < 0 ? "red" : "blue"), o * 0.7f, specular: false, highlight: false);
        using (var disc = ArtPaint.Polygon(w / 2, h * 0.44f, 12, w * 0.38f, roundness: 0.3f)) ArtPaint.Body(c, disc, tone, o);
        float size = w * (level == 1 ? 0.16f : level == 2 ? 0.12f : 0.1f);
        for (int i = 0; i < level; i++)
        {
            float sx = w / 2 + (i - (level - 1) / 2f) * size * 2.1f;
            using var star = ArtPaint.Star(sx, h * 0.44f, 5, size, size * 0.45f);
            ArtPaint.Flat(c, star, new SKColor(255, 255, 250), new SKColor(90, 60, 20), o * 0.5f);
        }
    }
}
