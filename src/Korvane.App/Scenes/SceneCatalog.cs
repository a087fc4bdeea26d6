using Korvane.Engine;

namespace Korvane.App;

/// <summary>The scenes the App can start with. The game's own scenes join this list as they are built.</summary>
public static class SceneCatalog
{
    private static readonly (string Name, Action<Scene> Build)[] all =
    [
        (CampScene.Name, CampScene.Build),
        (DemoScene.Name, DemoScene.Build),
        (ArtGallery.SceneName, ArtGallery.Build),
        (MaterialCheckScene.Name, MaterialCheckScene.Build),
        (UiGallery.SceneName, UiGallery.Build),
        (Zarvo.Korvane.PopupGallery.SceneName, Zarvo.Korvane.PopupGallery.Build),
        (BoardScene.Name, BoardScene.Build),
        (EffectsScene.Name, EffectsScene.Build),
        (PromoPanelScene.Name, PromoPanelScene.Build),
        .. Zarvo.Korvane.LoadingGallery.Scenes,
        .. BoardScene.LevelScenes.Select(name => (name, (Action<Scene>)(scene => BoardScene.BuildLevel(scene, name["Board_".Length..])))),
    ];

    public static IEnumerable<string> Names => all.Select(s => s.Name);

    /// <summary>Registers every scene with the running engine.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, build) in all) Scenes.Register(name, build);
    }
}
