namespace Zarvo.Korvane;

// Stand-in until the creatures' harvest rules land: the count the player data save and restore.
public partial class Monster
{
    /// <summary>Harvesters the player earned beyond the first that may work at once.</summary>
    public static int s_earnedAdditionalConcurrentHarvesters;
}
