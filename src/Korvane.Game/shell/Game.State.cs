using Zarvo.Framework.Services.ABTest;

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

/// <summary>The game state and where the player is, as nearly every part of the game asks it.</summary>
public partial class Game
{
    public static GameStateID GameState = GameStateID.GameLoad;

    /// <summary>On the world map.</summary>
    public static bool InWorld => GameState == GameStateID.WorldMap;

    /// <summary>Playing a level or the home camp.</summary>
    public static bool InLevelScene => GameState == GameStateID.InLevel;

    /// <summary>In the tile mini-game.</summary>
    public static bool InWoolstack => GameState == GameStateID.Woolstack;

    /// <summary>The running level is a level, not a home area.</summary>
    public static bool InAwayLevel => CurrentLevel is { } level && !level.IsAHomeArea;

    /// <summary>The running level is the home camp the alternate-garden test gives this player.</summary>
    public static bool InHomeCampArea => CurrentLevel is { } level && level.ID == AlternateGardenABTest.GardenName();

    /// <summary>The running level is a challenge.</summary>
    public static bool InAChallengeArea => CurrentLevel is { Data.IsChallenge: true };

    /// <summary>The running level is a type-1 (resource collection) event level.</summary>
    public static bool InAnEventArea_Type1_ResourceCollection => CurrentLevel is { Data.IsEventLevel_Type1_ResourceCollection: true };
}
