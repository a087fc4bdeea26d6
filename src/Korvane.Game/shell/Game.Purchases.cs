namespace Zarvo.Korvane;

// Stand-in: where the game is, as the currencies ask, until the game shell's state machine carries it.
public partial class Game
{
    /// <summary>A level or the home camp is running (the HUD and the board are there).</summary>
    public static bool InLevelOrHome => CurrentLevel is not null;

    /// <summary>The running level has been won and shows its end screens.</summary>
    public static bool CurrentLevelComplete;
}
