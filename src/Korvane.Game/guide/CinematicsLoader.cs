namespace Zarvo.Korvane;

/// <summary>The data-load step of the cinematics: reads its table; the feature that uses it is not built yet.</summary>
public static class CinematicsLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_Cinematics");
}
