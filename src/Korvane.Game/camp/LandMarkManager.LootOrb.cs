namespace Zarvo.Korvane;

/// <summary>The landmarks' part in reward drops. No landmark keeps a loot spot yet, so a container stays where it landed.</summary>
public static partial class LandMarkManager
{
    /// <summary>Moves a container that landed on a landmark to that landmark's loot spot; false when it was left alone.</summary>
    public static bool TrySetLootOrbPos(DrawnObject? container)
    {
        _ = container;
        return false;
    }
}
