namespace Zarvo.Korvane;

/// <summary>What the running level earned, in amounts of each currency.</summary>
public partial class LevelStats
{
    public int coinsEarned;
    public int stonesEarned;
    public int gemsEarned;
    public int lifeEarned;
}
