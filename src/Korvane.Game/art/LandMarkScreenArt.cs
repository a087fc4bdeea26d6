// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The sprites of the landmark screens and the tidy-up: the four marks of how a repair item is obtained, the three
/// orbs of the repair screen's progress, the gift bag and the broom of the tidy-up button. Drawn on first use.
/// </summary>
public static class LandMarkScreenArt
{
    public const string Collect = "Task_Attributes_Collect", Get = "Task_Attributes_Get", Merge = "Task_Attributes_Triple_Merger", Destroy = "Task_Attributes_Destroy";
    public const string GiftBag = "LandMark_GiftBag";
    public static readonly string[] IceBalls = { "LandMark_IceBall_1", "LandMark_IceBall_2", "LandMark_IceBall_3" };

    private static readonly Dictionary<string, (string Recipe, int W, int H, string P)> rows = new(StringComparer.Ordinal)
    {
        [Collect] = ("icon", 96, 96, "shape=plus;hue=cyan"),
        [Get] = ("icon", 96, 96, "shape=check;hue=blue"),
        [Merge] = ("icon", 96, 96, "shape=arrowUp;hue=green"),
        [Destroy] = ("icon", 96, 96, "shape=cross;hue=red"),
        ["LandMark_IceBall_1"] = ("icon", 96, 96, "shape=gem;hue=cyan"),
        ["LandMark_IceBall_2"] = ("icon", 96, 96, "shape=gem;hue=blue"),
        ["LandMark_IceBall_3"] = ("icon", 96, 96, "shape=gem;hue=purple"),
        [GiftBag] = ("lmsBag", 128, 128, ""),
        [LandMarkManager.k_RepairChest] = ("chainItem", 128, 128, "chain=LandMark_Repair_Chest;tier=3;tiers=4;motif=chest;hue=purple"),
        [HouseWorkScreens.k_BroomSprite] = ("lmsBroom", 128, 128, ""),
    };

    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    public static void Ensure()
    {
        LandMarkArt.Ensure();
        art.Ensure();
    }

    /// <summary>Registers this art's recipes (the drawings alone, not the sprite names they give), once; safe before the engine starts.</summary>
    public static void RegisterRecipes() => art.RegisterRecipes();

    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("lmsBag", 1, 128, 128, Bag));
        ArtRecipes.Register(new ArtRecipe("lmsBroom", 1, 128, 128, Broom));
    }

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning || !rows.TryGetValue(name, out var row)) return null;
        return RecipeSprite.Render(name, row.Recipe, row.W, row.H, row.P, 100, "Landmark screen");
    }

    /// <summary>A tied sack with a ribbon.</summary>
    private static void Bag(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        using (var sack = ArtPaint.Union(ArtPaint.Circle(w / 2, h * 0.62f, w * 0.34f), ArtPaint.RoundRect(w * 0.36f, h * 0.14f, w * 0.28f, h * 0.3f, w * 0.06f)))
            ArtPaint.Body(c, sack, ArtPalette.Tone("purple", 0.6f, 0.9f), o);
        using (var ribbon = ArtPaint.RoundRect(w * 0.3f, h * 0.3f, w * 0.4f, h * 0.08f, w * 0.03f))
            ArtPaint.Body(c, ribbon, ArtPalette.Gold, o * 0.7f, specular: false);
        using (var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 236, 150) })
            c.DrawCircle(w / 2, h * 0.64f, w * 0.08f, star);
    }

    /// <summary>A broom leaning to the right with a few sparkles.</summary>
    private static void Broom(ArtContext x)
    {
        var c = x.Canvas; float w = x.Width, h = x.Height, o = x.Outline;
        c.Save();
        c.RotateDegrees(-30, w / 2, h / 2);
        using (var handle = ArtPaint.RoundRect(w * 0.46f, h * 0.06f, w * 0.08f, h * 0.56f, w * 0.03f))
            ArtPaint.Body(c, handle, ArtPalette.Wood, o * 0.7f, specular: false, highlight: false);
        using (var bristles = new SKPath())
        {
            bristles.MoveTo(w * 0.36f, h * 0.6f);
            bristles.LineTo(w * 0.64f, h * 0.6f);
            bristles.LineTo(w * 0.74f, h * 0.92f);
            bristles.LineTo(w * 0.26f, h * 0.92f);
            bristles.Close();
            ArtPaint.Body(c, bristles, ArtPalette.Tone("yellow", 0.7f, 0.95f), o, specular: false);
        }
        using (var band = ArtPaint.RoundRect(w * 0.35f, h * 0.6f, w * 0.3f, h * 0.06f, w * 0.02f))
            ArtPaint.Body(c, band, ArtPalette.Tone("red", 0.7f, 0.85f), o * 0.6f, specular: false);
        c.Restore();
        using var spark = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 230) };
        c.DrawCircle(w * 0.2f, h * 0.25f, w * 0.04f, spark);
        c.DrawCircle(w * 0.82f, h * 0.18f, w * 0.03f, spark);
    }
}
