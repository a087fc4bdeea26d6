namespace Zarvo.Korvane;

/// <summary>The data-load step of the creature breeds: reads its table; the feature that uses it is not built yet.</summary>
public static class BreedsLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_Breeds");
}
