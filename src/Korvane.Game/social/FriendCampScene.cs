using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The scene of a visit to a friend's camp: its camera and the <see cref="VxCamp"/> that builds the visit once the game
/// hands it the downloaded camp.
/// </summary>
public static class FriendCampScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        Game.IsChangingScenes = false;
        var camera = new SceneNode("FriendCamp Camera") { Tag = "MainCamera", Position = new System.Numerics.Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Color.FromHex("5a9a4a");
        new SceneNode("FriendCamp").AddComponent<VxCamp>();
    }

    /// <summary>
    /// Builds the visit from what the game kept while the scene loaded. A camp that cannot be built takes the player
    /// home, where the no-camp dialog tells them.
    /// </summary>
    public static bool Enter(object? user, object? campData)
    {
        var camp = VxCamp.Current ?? new SceneNode("FriendCamp").AddComponent<VxCamp>();
        if (campData is VxFriendCamp data && camp.LoadCamp(user as VxUserModel, data)) return true;
        EngineLog.Error("[Visit] The friend's camp could not be built; going home.");
        Game.Instance?.Request_LoadHome(true);
        FriendCampVisit.ShowDialog(FriendCampVisit.NoCampTitle, FriendCampVisit.NoCampBody);
        return false;
    }
}
