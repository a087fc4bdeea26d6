namespace Zarvo.Korvane;

/// <summary>Where the game is: loading, on the world map, in a level or the camp, visiting a friend, …</summary>
public enum GameStateID
{
    GameLoad = 0,
    LoadingLevel = 1,
    LoadingWorldMap = 2,
    LoadingWorldMapEmpty = 3,
    LoadingFriendCamp = 4,
    WorldMap = 5,
    WorldMapEmpty = 6,
    InLevel = 7,
    InFriendCamp = 8,
    Error = 9,
    Woolstack = 10,
    LoadingWoolstack = 11,
}

// Stand-in: the game state as the music asks it, until the game shell's state machine and scene switching land
// and set it on every switch of place.
public partial class Game
{
    public static GameStateID GameState = GameStateID.GameLoad;

    /// <summary>On the world map.</summary>
    public static bool InWorld => GameState == GameStateID.WorldMap;

    /// <summary>The running level is a level, not a home area.</summary>
    public static bool InAwayLevel => CurrentLevel is { } level && !level.IsAHomeArea;
}
