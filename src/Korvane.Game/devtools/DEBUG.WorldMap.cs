namespace Zarvo.Korvane;

public static partial class DEBUG
{
    /// <summary>Every world-map location is unlocked, shown and a focus candidate.</summary>
    public static bool UnlockAllLevels;

    /// <summary>The world map's developer buttons and camera labels are shown.</summary>
    public static bool ShowWorldMapDeveloperButtons;
}
