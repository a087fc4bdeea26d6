using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The tile mini-game's scenes until the game is built: empty, with a camera; the transition is lifted.</summary>
public static class TileGameScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new SceneNode("TileGame Camera") { Tag = "MainCamera", Position = new System.Numerics.Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Color.FromHex("6a4a8a");
        Game.Instance?.HideScreenTransition();
    }
}
