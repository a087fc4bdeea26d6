namespace Zarvo.Korvane;

// Stand-ins until the daily rewards and live events land.

/// <summary>Counts the energy the player has spent, for the growth rewards.</summary>
public static partial class GrowthRewardManager
{
    public static int CostEnergy;
}

/// <summary>The operational activities' popup flags.</summary>
public static class OperationalActivityPopupManager
{
    /// <summary>The welfare room has been seen while it is on screen; cleared when any other popup leaves.</summary>
    public static bool IsWelFlakeActivitiySeen;
}
