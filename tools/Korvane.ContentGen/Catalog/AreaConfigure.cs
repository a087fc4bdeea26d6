namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The camp's areas grouped by zone for the tidy-up ("_Data_AreaConfigure"): row by row the zones in the order their
/// cells are filled, each naming its fog groups separated by commas. The home camp opens F first, then the side
/// areas G and H, then the far meadow J.
/// </summary>
public static class AreaConfigure
{
    public static readonly TableLayout Table = new("_Data_AreaConfigure", new[] { "Variable", "Value" });

    public static readonly string[][] Rows =
    {
        new[] { "Zone_1", "F" },
        new[] { "Zone_2", "G,H" },
        new[] { "Zone_3", "J" },
    };
}
