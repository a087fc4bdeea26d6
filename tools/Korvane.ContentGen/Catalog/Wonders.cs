namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The wonder configuration: one row per wonder chain's top member (the chains of category Wonders), with the term
/// of its teaser tip, its two rewards, its painting (generated art) and the painting's size and place.
/// </summary>
public static class Wonders
{
    public static readonly string[][] Rows =
    [
        ["Dreamflower_8", "Dialogs/Wonder_Tip_Heartbloom", "ResourceIcon_Premium, 10", "Dreamflower_3, 2", "Paint_Wonder_Heartbloom", "Dreamflower_8", "300, 300", "0, 10"],
        ["MonumentStone_4", "Dialogs/Wonder_Tip_Monolith", "ResourceIcon_Coin, 200", "ResourceIcon_Stone, 50", "Paint_Wonder_Monolith", "MonumentStone_4", "300, 300", "0, 10"],
    ];
}
