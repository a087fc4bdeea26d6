namespace Zarvo.Korvane;

// Stand-in: balancing values of level rows, written by the global values loader; the levels subsystem absorbs
// them when it lands.
public partial class LevelData
{
    public static float k_goodTimeMultForDefaultBestTime;
    public static string k_levelProgressReward2 = "";
    public static string k_levelProgressReward3 = "";
    public static int k_baseWinsToReward1;
    public static int k_baseWinsToReward2;
    public static int k_baseWinsToReward3;
    public static int k_winRequirementIncrement;
    public static RangeI k_countRangePerNormalFreeItem = new(0, 0);
    public static float k_chanceOfFreeEggChest;
    public static float k_chanceOfFreeEggVaultInsteadOfChest;
    public static string k_nextDayLoginReward1 = "";
    public static string k_nextDayLoginReward2 = "";
    public static int k_nextDayLoginReward1Count;
    public static int k_nextDayLoginReward2Count;
    public static int k_nextDayLoginActivityTime;
    public static int k_nextTargetCount;
    public static int k_LivingCells;
}
