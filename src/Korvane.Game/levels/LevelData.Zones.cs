namespace Zarvo.Korvane;

public partial class LevelData
{
    /// <summary>The player works in the level's challenge zone and its difficulties are not all passed.</summary>
    public bool IsCurrentInChallengeZone;
}
