namespace Zarvo.Korvane;

/// <summary>Hands a creature a construction to build.</summary>
public static class Buildings
{
    /// <summary>Whether any construction on the board can be worked on now.</summary>
    public static bool BuildingAvailableForWork()
    {
        foreach (var o in DrawnObject.Buildables)
            if (!o.IsDestroyed && o.Build_IsAvailable) return true;
        return false;
    }

    /// <summary>
    /// Reserves a construction for the creature, in random order and never a landmark (landmarks are built through
    /// their own screen), and starts the creature building it. False when none accepts it.
    /// </summary>
    public static bool TryReserveABuildTarget(Monster monster, AutonomyLevelID autonomyLevel)
    {
        foreach (var o in Globals.RandomizedListCopy(DrawnObject.Buildables))
        {
            if (o.IsDestroyed || o.IsLandmarkBuilding || !o.TryReserveForBuild(monster)) continue;
            monster.InitiateBuildOnReservedObject(o, autonomyLevel);
            return true;
        }
        return false;
    }
}
