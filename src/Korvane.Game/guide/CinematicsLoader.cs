namespace Zarvo.Korvane;

/// <summary>The data-load step of the cinematics.</summary>
public static class CinematicsLoader
{
    public static void Load() => CinematicsData.LoadData();
}
