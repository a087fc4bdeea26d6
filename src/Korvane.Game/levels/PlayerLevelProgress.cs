namespace Zarvo.Korvane;

/// <summary>
/// The player level and the stars toward the next one, as the HUD reads them. A stand-in until the player-level
/// tables land: level 1, no stars of 10.
/// </summary>
public static class PlayerLevelProgress
{
    public static int Level = 1;
    public static int StarsCollected;
    public static int StarsNeeded = 10;
}
