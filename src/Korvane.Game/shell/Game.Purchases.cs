namespace Zarvo.Korvane;

// Stand-in: the no-purchase mode and where the game is, as the currencies ask, until the game shell's state
// machine and the settings record carry them.
public partial class Game
{
    /// <summary>The no-purchase mode: no real-money purchase and no gem spending while it is on.</summary>
    public static bool NoPurchaseModeOn;

    public static bool CanMakePurchase => !NoPurchaseModeOn;

    /// <summary>A level or the home camp is running (the HUD and the board are there).</summary>
    public static bool InLevelOrHome => CurrentLevel is not null;

    /// <summary>The running level has been won and shows its end screens.</summary>
    public static bool CurrentLevelComplete;
}
