namespace Zarvo.Korvane;

/// <summary>The data-load step of the landmarks: the table, the icon preload and the fog areas' questions about landmarks.</summary>
public static class LandMarkLoader
{
    public static void Load()
    {
        LandMarkArt.Ensure();
        LandMarkManager.LoadLandMark();
        LandMarkManager.InstallFogHooks();
    }
}
