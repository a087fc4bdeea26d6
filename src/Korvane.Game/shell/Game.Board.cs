namespace Zarvo.Korvane;

// Stand-in: where the game is, as the board asks it, until the game shell's state machine lands.
public partial class Game
{
    /// <summary>The player is visiting a friend's camp.</summary>
    public static bool InFriendCamp;
}
