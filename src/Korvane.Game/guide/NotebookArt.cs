// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using Korvane.Engine;
using SkiaSharp;

namespace Zarvo.Korvane;

/// <summary>
/// The drawings of the headman's notebook and the advisor: one banner picture per notebook topic, the page dots, and
/// the advisor's six faces. Drawn on first use.
/// </summary>
public static class NotebookArt
{
    /// <summary>
    /// The prefix is both put on by Banner and Face and cut off again in Resolve, so what follows
    /// it must be exactly an entry of Motifs or Faces: "HeadmanNote_Banner_camp" leads back to
    /// "camp".
    /// </summary>
    public const string BannerPrefix = "HeadmanNote_Banner_", FacePrefix = "Advisor_Face_";
    public const string DotSelected = "Building_Upgrade_Select_Dot", DotDeselected = "Building_Upgrade_Deselect_Dot";

    /// <summary>The banner pictures: the topic's motif drawn on a small landscape card.</summary>
    public static readonly string[] Motifs = ["merge", "camp", "book", "map", "quest", "sleep"];
    /// <summary>
    /// Each entry is accepted by Resolve and passed to DrawFace as its face parameter. "normal" has
    /// no case there and gets the default eyes and mouth; a new entry without a case of its own
    /// would look the same.
    /// </summary>
    public static readonly string[] Faces = ["normal", "happy", "excited", "worried", "surprised", "impressed"];

    /// <summary>
    /// Static fields are set in the order they are written, so Motifs and Faces are already filled
    /// when this is built with Resolve, which searches them.
    /// </summary>
    private static readonly RecipeArtSet art = new(RegisterArtRecipes, Resolve);

    public static void Ensure() => art.Ensure();
    public static void RegisterRecipes() => art.RegisterRecipes();

    /// <summary>
    /// Does not check the motif: a word that is not in Motifs still gives a name, but Resolve
    /// answers it with null.
    /// </summary>
    public static string Banner(string motif) => BannerPrefix + motif;
    public static string Face(string expression) => FacePrefix + expression;

    /// <summary>
    /// The recipe names and sizes here are repeated in Resolve's Render calls; change both
    /// together.
    /// </summary>
    private static void RegisterArtRecipes()
    {
        ArtRecipes.Register(new ArtRecipe("nbBanner", 1, 512, 256, DrawBanner));
        ArtRecipes.Register(new ArtRecipe("nbDot", 1, 64, 64, DrawDot));
        ArtRecipes.Register(new ArtRecipe("nbFace", 1, 256, 256, DrawFace));
    }

    /// <summary>
    /// Turns a picture name into a recipe plus one parameter: "Advisor_Face_happy" becomes recipe
    /// nbFace with "face=happy", which DrawFace reads back. A name that belongs to none of the four
    /// kinds gives null.
    /// </summary>
    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning) return null;
        if (name == DotSelected) return RecipeSprite.Render(name, "nbDot", 64, 64, "on=1", 100, "Page dot");
        if (name == DotDeselected) return RecipeSprite.Render(name, "nbDot", 64, 64, "on=0", 100, "Page dot");
        // The search in Motifs keeps unknown words out; without it any ending, even an empty one,
        // would be drawn as the moon of DrawBanner's default case. Upper and lower case count.
        if (name.StartsWith(BannerPrefix, StringComparison.Ordinal) && Array.IndexOf(Motifs, name[BannerPrefix.Length..]) >= 0)
            return RecipeSprite.Render(name, "nbBanner", 512, 256, "motif=" + name[BannerPrefix.Length..], 100, "Notebook banner");
        if (name.StartsWith(FacePrefix, StringComparison.Ordinal) && Array.IndexOf(Faces, name[FacePrefix.Length..]) >= 0)
            return RecipeSprite.Render(name, "nbFace", 256, 256, "face=" + name[FacePrefix.Length..], 100, "Advisor face");
        return null;
    }

    private static void DrawDot(ArtContext x)
    {
        float w = x.Width;
        // Only "1" means selected; a missing parameter draws the unselected dot. At a width of 64
        // the radius is 25.6 when selected and 19.2 when not.
        bool on = x.Params.Get("on", "0") == "1";
        using var dot = ArtPaint.Circle(w * 0.5f, w * 0.5f, w * (on ? 0.4f : 0.3f));
        ArtPaint.Body(x.Canvas, dot, on ? ArtPalette.Gold : ArtPalette.Stone, x.Outline * 0.6f);
    }

    private static void DrawBanner(ArtContext x)
    {
        // Everything is placed as a fraction of width and height, so the picture keeps its layout
        // at another size. Later shapes cover earlier ones: card, hill, motif, sparkle.
        float w = x.Width, h = x.Height;
        var c = x.Canvas;
        using var card = ArtPaint.RoundRect(w * 0.02f, h * 0.04f, w * 0.96f, h * 0.92f, h * 0.12f);
        ArtPaint.Body(c, card, ArtPalette.Tone("cyan", 0.25f, 1f), x.Outline, specular: false);
        using var hill = new SKPath();
        hill.MoveTo(w * 0.04f, h * 0.78f);
        // The curve only bends towards its control point at 0.52 h; its crest lies at about 0.63
        // h, near the middle of the card.
        hill.QuadTo(w * 0.35f, h * 0.52f, w * 0.96f, h * 0.7f);
        hill.LineTo(w * 0.96f, h * 0.9f);
        hill.LineTo(w * 0.04f, h * 0.9f);
        hill.Close();
        ArtPaint.Body(c, hill, ArtPalette.Leaf, x.Outline * 0.7f, specular: false);
        // The motifs' centre and unit of size. It comes from the height, so at 512 by 256 r is
        // about 66.6 and the widest centred motif, the map at 3 r, takes about 200 of the 512.
        float cx = w * 0.5f, cy = h * 0.5f, r = h * 0.26f;
        switch (x.Params.Get("motif", "merge"))
        {
            case "merge":
                for (int i = 0; i < 3; i++)
                {
                    using var f = ArtPaint.Star(w * (0.22f + 0.12f * i), h * 0.58f, 5, r * 0.55f, r * 0.25f, -90, 0.6f);
                    ArtPaint.Body(c, f, ArtPalette.Tone("pink", 0.7f, 1f), x.Outline * 0.6f);
                }
                ArtPaint.Line(c, w * 0.56f, cy, w * 0.66f, cy, new SKColor(60, 40, 30), x.Outline * 2);
                using (var big = ArtPaint.Star(w * 0.78f, cy, 5, r * 1.1f, r * 0.5f, -90, 0.6f)) ArtPaint.Body(c, big, ArtPalette.Tone("pink", 0.85f, 1f), x.Outline);
                break;
            case "camp":
                using (var hut = new SKPath())
                {
                    hut.MoveTo(cx - r * 1.3f, cy + r * 0.3f); hut.LineTo(cx, cy - r * 1.1f); hut.LineTo(cx + r * 1.3f, cy + r * 0.3f); hut.Close();
                    ArtPaint.Body(c, hut, ArtPalette.Tone("red", 0.7f, 0.85f), x.Outline);
                }
                // The wall starts at 0.2 r below the centre and the roof ends at 0.3 r, so the
                // wall, painted second, covers the roof's lower edge and leaves no gap.
                using (var wall = ArtPaint.RoundRect(cx - r, cy + r * 0.2f, r * 2, r * 1.1f, r * 0.1f)) ArtPaint.Body(c, wall, ArtPalette.Wood, x.Outline);
                break;
            case "book":
                using (var book = ArtPaint.RoundRect(cx - r * 1.4f, cy - r, r * 2.8f, r * 2f, r * 0.2f)) ArtPaint.Body(c, book, ArtPalette.Tone("blue", 0.7f, 0.85f), x.Outline);
                ArtPaint.Line(c, cx, cy - r, cx, cy + r, ArtPalette.Cream.Light, x.Outline * 1.5f);
                break;
            case "map":
                using (var map = ArtPaint.RoundRect(cx - r * 1.5f, cy - r, r * 3f, r * 2f, r * 0.1f)) ArtPaint.Body(c, map, ArtPalette.Cream, x.Outline);
                // The dots stand at cx - r, cx and cx + r, the middle one 0.3 r above the centre
                // and the outer two 0.3 r below it, which gives a zigzag.
                for (int i = 0; i < 3; i++)
                    using (var dot = ArtPaint.Circle(cx - r + r * i, cy + (i % 2 == 0 ? r * 0.3f : -r * 0.3f), r * 0.18f))
                        ArtPaint.Flat(c, dot, new SKColor(200, 60, 50), new SKColor(90, 30, 20), x.Outline * 0.4f);
                break;
            case "quest":
                using (var scroll = ArtPaint.RoundRect(cx - r, cy - r * 1.2f, r * 2f, r * 2.4f, r * 0.3f)) ArtPaint.Body(c, scroll, ArtPalette.Cream, x.Outline);
                for (int i = 0; i < 3; i++) ArtPaint.Line(c, cx - r * 0.6f, cy - r * 0.6f + i * r * 0.6f, cx + r * 0.6f, cy - r * 0.6f + i * r * 0.6f, ArtPalette.Wood.Outline, x.Outline);
                break;
            // "sleep" is drawn here, having no case of its own.
            default:
                using (var moon = ArtPaint.Circle(cx, cy, r)) ArtPaint.Body(c, moon, ArtPalette.Gold, x.Outline);
                // The crescent is made by painting over the moon, so this tone must match the
                // card's. The bite's lower edge is at cy + 0.5 r, or 0.63 h, about the hill's
                // crest; a larger or lower one would cover part of the hill.
                using (var bite = ArtPaint.Circle(cx + r * 0.45f, cy - r * 0.3f, r * 0.8f)) ArtPaint.Flat(c, bite, ArtPalette.Tone("cyan", 0.25f, 1f).Base, ArtPalette.Tone("cyan", 0.25f, 1f).Base, 1);
                break;
        }
        ArtPaint.Sparkle(c, w * 0.88f, h * 0.2f, h * 0.07f, new SKColor(255, 255, 255, 230));
    }

    private static void DrawFace(ArtContext x)
    {
        float w = x.Width, h = x.Height;
        var c = x.Canvas;
        string face = x.Params.Get("face", "normal");
        var dark = new SKColor(40, 30, 30);
        // Painted before the crown, whose centre at 0.16 h lies just inside the head's top edge at
        // 0.12 h, so the crown overlaps the forehead.
        using var head = ArtPaint.Circle(w * 0.5f, h * 0.52f, w * 0.4f);
        ArtPaint.Body(c, head, ArtPalette.Tone("amber", 0.45f, 1f), x.Outline);
        // the headdress: a leaf crown
        using (var crown = ArtPaint.Star(w * 0.5f, h * 0.16f, 3, w * 0.16f, w * 0.07f, -90, 0.5f)) ArtPaint.Body(c, crown, ArtPalette.Leaf, x.Outline * 0.7f);
        // The eyes sit ex to either side of the middle, at 0.34 w and 0.66 w. er is the radius of
        // a round eye and the half-width of a smiling one.
        float ey = h * 0.46f, ex = w * 0.16f, er = w * (face is "surprised" or "impressed" ? 0.06f : 0.045f);
        switch (face)
        {
            // Each eye is two strokes meeting at a peak er above ey, with the outer ends half of
            // er below it, since y grows downwards.
            case "happy" or "excited":
                // smiling eyes
                ArtPaint.Line(c, w * 0.5f - ex - er, ey + er * 0.5f, w * 0.5f - ex, ey - er, dark, x.Outline);
                ArtPaint.Line(c, w * 0.5f - ex, ey - er, w * 0.5f - ex + er, ey + er * 0.5f, dark, x.Outline);
                ArtPaint.Line(c, w * 0.5f + ex - er, ey + er * 0.5f, w * 0.5f + ex, ey - er, dark, x.Outline);
                ArtPaint.Line(c, w * 0.5f + ex, ey - er, w * 0.5f + ex + er, ey + er * 0.5f, dark, x.Outline);
                break;
            default:
                using (var e1 = ArtPaint.Circle(w * 0.5f - ex, ey, er)) ArtPaint.Flat(c, e1, dark, dark, 1);
                using (var e2 = ArtPaint.Circle(w * 0.5f + ex, ey, er)) ArtPaint.Flat(c, e2, dark, dark, 1);
                break;
        }
        // Kept apart from the eye switch because a worried face also needs the default round eyes.
        // The brows mirror each other about the middle, with their inner ends lower.
        if (face == "worried")
        {
            ArtPaint.Line(c, w * 0.26f, h * 0.34f, w * 0.4f, h * 0.38f, dark, x.Outline);
            ArtPaint.Line(c, w * 0.74f, h * 0.34f, w * 0.6f, h * 0.38f, dark, x.Outline);
        }
        float my = h * 0.68f;
        // Filled only by the curved mouths; the other faces draw a shape of their own and leave it
        // empty.
        using var mouth = new SKPath();
        switch (face)
        {
            case "happy":
                // A quadratic curve reaches half-way to its control point, so the smile dips 0.05
                // h, or 12.8 at a height of 256. The transparent fill leaves just the stroke.
                mouth.MoveTo(w * 0.38f, my); mouth.QuadTo(w * 0.5f, my + h * 0.1f, w * 0.62f, my);
                ArtPaint.Flat(c, mouth, SKColors.Transparent, dark, x.Outline);
                break;
            case "excited":
                // Closed, unlike the plain smile, so that the fill gets a straight upper edge and
                // the outline runs all round.
                mouth.MoveTo(w * 0.36f, my - h * 0.02f); mouth.QuadTo(w * 0.5f, my + h * 0.16f, w * 0.64f, my - h * 0.02f); mouth.Close();
                ArtPaint.Flat(c, mouth, new SKColor(170, 50, 60), dark, x.Outline * 0.8f);
                break;
            case "worried":
                // The control point is above the ends here, so the curve arches upwards into a
                // frown.
                mouth.MoveTo(w * 0.4f, my + h * 0.04f); mouth.QuadTo(w * 0.5f, my - h * 0.05f, w * 0.6f, my + h * 0.04f);
                ArtPaint.Flat(c, mouth, SKColors.Transparent, dark, x.Outline);
                break;
            case "surprised":
                using (var o = ArtPaint.Oval(w * 0.5f, my + h * 0.02f, w * 0.05f, h * 0.07f)) ArtPaint.Flat(c, o, new SKColor(120, 40, 50), dark, x.Outline * 0.8f);
                break;
            case "impressed":
                using (var o = ArtPaint.Oval(w * 0.5f, my + h * 0.02f, w * 0.09f, h * 0.06f)) ArtPaint.Flat(c, o, new SKColor(170, 50, 60), dark, x.Outline * 0.8f);
                ArtPaint.Sparkle(c, w * 0.82f, h * 0.22f, w * 0.07f, new SKColor(255, 240, 160, 240));
                break;
            default:
                ArtPaint.Line(c, w * 0.42f, my, w * 0.58f, my, dark, x.Outline);
                break;
        }
    }
}
