using Korvane.Engine;

namespace Zarvo.Korvane;

// Stand-in: which scene the game is in, until the game shell's scene ids land. The engine's active scene name
// serves as the id.
public partial class Game
{
    /// <summary>The id of the current scene; empty without a running engine.</summary>
    public static string SceneID => Engine.IsRunning ? Scenes.ActiveScene.Name : "";
}
