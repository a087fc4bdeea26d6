namespace Zarvo.Korvane;

// Stand-in: balancing values of the running level, written by the global values loader; the levels subsystem
// absorbs them when it lands.
public partial class Level
{
    public static RangeF s_speedBonusPointsMutliplierRange = new(0f, 0f);
    public static float s_winDeadTileRestorePointsMult;
}
