namespace Zarvo.Korvane;

/// <summary>The data-load step of the landmarks: reads its table; the feature that uses it is not built yet.</summary>
public static class LandMarkLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_LandMark");
}
