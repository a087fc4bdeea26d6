namespace Zarvo.Korvane;

public partial class Game
{
    /// <summary>The player is visiting a friend's camp. Setting it enters or leaves that state.</summary>
    public static bool InFriendCamp
    {
        get => GameState == GameStateID.InFriendCamp;
        set
        {
            if (value) GameState = GameStateID.InFriendCamp;
            else if (GameState == GameStateID.InFriendCamp) GameState = GameStateID.GameLoad;
        }
    }
}
