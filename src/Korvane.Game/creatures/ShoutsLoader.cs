namespace Zarvo.Korvane;

/// <summary>The data-load step of the creatures' shouts: reads its table; the feature that uses it is not built yet.</summary>
public static class ShoutsLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_Shouts");
}
