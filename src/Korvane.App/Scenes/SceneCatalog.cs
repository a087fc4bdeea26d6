using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>The scenes the App can start with: the boot (the default) and the development scenes.</summary>
public static class SceneCatalog
{
    private static readonly (string Name, Action<Scene> Build)[] all =
    [
        (AppLoader.SceneName, BootScenes.BuildFirstScene),
        (DemoScene.Name, DemoScene.Build),
        (ArtGallery.SceneName, ArtGallery.Build),
        (ChainArtSheets.SceneName, ChainArtSheets.Build),
        (MaterialCheckScene.Name, MaterialCheckScene.Build),
        (UiGallery.SceneName, UiGallery.Build),
        (Zarvo.Korvane.PopupGallery.SceneName, Zarvo.Korvane.PopupGallery.Build),
        (BoardScene.Name, BoardScene.Build),
        (EffectsScene.Name, EffectsScene.Build),
        (PromoPanelScene.Name, PromoPanelScene.Build),
        ("TileGame", TileScreens.BuildFirstLoad),
        .. Zarvo.Korvane.LoadingGallery.Scenes,
        .. BoardScene.LevelScenes.Select(name => (name, (Action<Scene>)(scene => BoardScene.BuildLevel(scene, name["Board_".Length..])))),
    ];

    public static IEnumerable<string> Names => all.Select(s => s.Name);

    /// <summary>Registers every scene with the running engine, with the scenes the boot goes through.</summary>
    public static void RegisterAll()
    {
        BootScenes.RegisterAll();
        foreach (var (name, build) in all) Scenes.Register(name, build);
    }
}
