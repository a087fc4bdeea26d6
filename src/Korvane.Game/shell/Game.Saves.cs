namespace Zarvo.Korvane;

// Stand-in: the game shell's flags the save helpers read, until the shell's boot lands them.
public partial class Game
{
    /// <summary>Set when the saves are known to be from a much older game: start-up then offers to start over.</summary>
    public static bool IsNeedNewGuide;
}
