namespace Zarvo.Korvane;

// Stand-in: board and cell balancing values written by the global values loader; the board subsystem absorbs
// them when it lands.
public partial class Board
{
    public static int k_tilesLeftAtWhichToAddLevelDyingVFX;
}

public partial class Cell
{
    public static float k_pointMultiplierForHealingDeadTileByPullingObjectFromIt;
}
