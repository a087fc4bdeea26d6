namespace Zarvo.Korvane;

// Board and cell balancing values written by the global values loader.
public partial class Board
{
    /// <summary>At most this many living cells left and the board shows that it is dying; −1 (before the globals load) never.</summary>
    public static int k_tilesLeftAtWhichToAddLevelDyingVFX = -1;
}

public partial class Cell
{
    public static float k_pointMultiplierForHealingDeadTileByPullingObjectFromIt;
}
