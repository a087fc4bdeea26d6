namespace Zarvo.Korvane;

// Stand-in: the creature class keeps its balancing values here until the creatures subsystem lands and
// absorbs them (the global values loader writes them).
public partial class Monster
{
    public static int s_baseNumConcurrentHarvesters;
}
