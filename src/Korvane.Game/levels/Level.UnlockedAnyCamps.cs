namespace Zarvo.Korvane;

// Stand-in until the level data land: the flag the player data save and restore.
public partial class Level
{
    /// <summary>Whether the player has unlocked any camp besides the home camp.</summary>
    public static bool UnlockedAnyCamps;
}
