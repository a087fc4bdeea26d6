namespace Zarvo.Korvane;

// Stand-in: where the game is, as the board's zone and dead-land work asks it, until the game shell's state
// machine lands.
public partial class Game
{
    /// <summary>The level or camp that is running, or none.</summary>
    public static Level? CurrentLevel;

    /// <summary>The running level is a home area.</summary>
    public static bool InAHomeArea => CurrentLevel?.IsAHomeArea ?? false;

    /// <summary>The game is in its in-level state (overheal turns into life particles only there while land is dead).</summary>
    public static bool IsInLevelState = true;

    /// <summary>The last living cell of the running level died: the level is lost (unless it is already won or lost).</summary>
    public static void Defeated() => CurrentLevel?.Defeated();

    /// <summary>The running level's last zone is complete: the level is won (unless it is already won or lost).</summary>
    public static void LevelCompleted() => CurrentLevel?.LevelCompleted();
}
