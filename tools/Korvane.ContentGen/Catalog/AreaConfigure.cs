namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The camp's areas grouped by zone for the tidy-up ("_Data_AreaConfigure"): row by row the zones in the order their
/// cells are filled, each naming its fog groups separated by commas. The home camp opens A first, then the side
/// areas B and C, then the northern meadows D and E and the far meadow J.
/// </summary>
public static class AreaConfigure
{
    public static readonly TableLayout Table = new("_Data_AreaConfigure", new[] { "Variable", "Value" });

    public static readonly string[][] Rows =
    {
        new[] { "Zone_1", "A" },
        new[] { "Zone_2", "B,C" },
        new[] { "Zone_3", "D,E,J" },
    };
}
