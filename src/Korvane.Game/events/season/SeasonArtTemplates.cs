using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The artwork of the built-in seasons, built from generated art: for each theme the nine pictures the season
/// records name (icons, HUD background, the big and small pictures, the featured creature with its picture and
/// foreground, and the purchase picture), each a sprite in the theme's colour. A server season may name artwork of
/// its own bundles instead; names no bundle holds are looked for here.
/// </summary>
public static class SeasonArtTemplates
{
    private static readonly Color[] ThemeTints = [Color.FromHex("e8b04a"), Color.FromHex("7ec8a0")];

    // The sprite of each artwork part, in the records' order.
    private static readonly string[] PartSprites =
        ["Icon_Star", "Icon_Star", "Panel_Blue", "Panel", "Panel", "Icon_Heart", "Panel", "Fx_Sparkle", "Icon_Gem"];

    public static void EnsureRegistered()
    {
        if (Templates.Exists(SeasonSchedule.Artwork(0, 0))) return;
        for (int theme = 0; theme < SeasonSchedule.Themes.Length; theme++)
            for (int part = 0; part < SeasonSchedule.ArtworkParts.Length; part++)
            {
                var tint = part == 0 ? Color.FromHex("ffd84a") : ThemeTints[theme];
                string sprite = PartSprites[part];
                Templates.Register(SeasonSchedule.Artwork(theme, part), b => b.Add<SpriteRenderer>(r =>
                {
                    r.Sprite = Sprites.Get(sprite);
                    r.SortingLayerName = "UI";
                    r.Color = tint;
                }));
            }
    }
}
