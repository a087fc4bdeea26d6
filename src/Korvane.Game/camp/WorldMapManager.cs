namespace Zarvo.Korvane;

/// <summary>Stand-in for the world map's level entry until the camp and world map land.</summary>
public static class WorldMapManager
{
    /// <summary>Enters a level, charging its energy; false when it cannot be entered.</summary>
    public static Func<string, bool, bool> EnterLevel = (_, _) => false;

    public static bool TryEnterLevelAndChargeProperEnergyCost(string levelId, bool addToBackPath) => EnterLevel(levelId, addToBackPath);
}
