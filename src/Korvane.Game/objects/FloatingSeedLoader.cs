namespace Zarvo.Korvane;

/// <summary>The data-load step of the floating seeds: reads its table; the feature that uses it is not built yet.</summary>
public static class FloatingSeedLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_FloatingSeed");
}
