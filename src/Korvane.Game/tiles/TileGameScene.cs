using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The tile mini-game's scenes until the game is built: empty, with a camera; the transition is lifted. Entering the
/// mini-game's first scene runs the first load of its tables once per run.
/// </summary>
public static class TileGameScene
{
    private static bool tablesLoaded;

    public static void Build(Scene scene)
    {
        _ = scene;
        if (!tablesLoaded)
        {
            tablesLoaded = true;
            var reports = global::Zarvo.Woolstack.TileDataLoad.Run(AppPaths.ContentRoot);
            int levels = global::Zarvo.Woolstack.MapDataManager.GetLastGID();
            EngineLog.Info($"[Woolstack] Tables loaded: {levels} levels, {reports.Count} problems.");
        }
        var camera = new SceneNode("TileGame Camera") { Tag = "MainCamera", Position = new System.Numerics.Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Color.FromHex("6a4a8a");
        Game.Instance?.HideScreenTransition();
    }
}
