namespace Zarvo.Korvane;

// Stand-ins until the daily rewards land.

/// <summary>Counts the energy the player has spent, for the growth rewards.</summary>
public static partial class GrowthRewardManager
{
    public static int CostEnergy;
}
