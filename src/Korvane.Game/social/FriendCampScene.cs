using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A friend's camp until visits are built: an empty scene with its camera.</summary>
public static class FriendCampScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new SceneNode("FriendCamp Camera") { Tag = "MainCamera", Position = new System.Numerics.Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Color.FromHex("5a9a4a");
    }
}
