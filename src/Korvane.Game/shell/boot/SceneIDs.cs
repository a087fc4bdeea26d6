namespace Zarvo.Korvane;

/// <summary>The game's scenes; a scene's name is "Dravik_" and the value's name (the loader scene's is "Dravik_Scene__GameLoader").</summary>
public enum SceneID
{
    APP_LOADER = 0,
    GAME_LOADER = 1,
    SCENE_SWITCH = 2,
    Scene_Level = 3,
    Scene_WorldMap = 4,
    Scene_WorldMapEmpty = 5,
    Scene_Camp = 6,
    Scene__Error = 7,
    FirstLoadScene = 8,
    Game = 9,
    Lobby = 10,
}
