namespace Zarvo.Korvane;

// What a level's ending leaves for the switch of place and the world map.
public partial class Game
{
    /// <summary>Leaving the scene deletes the level's board save instead of writing it (set by a win, a defeat, a reset).</summary>
    public static bool DeleteCurrentLevel;

    /// <summary>The level just won for the first time, for the world map; null when none.</summary>
    public static string? m_levelIDJustCompletedForFirstTime;

    /// <summary>The level just won, for the world map; null when none.</summary>
    public static string? m_levelJustWon;
}
