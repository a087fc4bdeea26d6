namespace Zarvo.Korvane;

public partial class LevelStats
{
    /// <summary>Counted taps on objects with a tap behaviour during the level.</summary>
    public int totalActivations;
}
