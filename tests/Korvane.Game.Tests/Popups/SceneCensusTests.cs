using Korvane.Engine;
using Xunit.Abstractions;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>
/// Every scene the game registers is either on a road of the game, named with how a player gets there, or one of the
/// developer screens started with --scene. The list is printed with how each is reached, so a scene nobody reaches
/// is named. No boot: the scene registry is read as the start-up fills it.
/// </summary>
public sealed class SceneCensusTests(ITestOutputHelper output) : BootTest
{
    /// <summary>The scenes the game goes through on its own, with how a player gets there.</summary>
    private static readonly Dictionary<string, string> GameRoads = new(StringComparer.Ordinal)
    {
        [AppLoader.SceneName] = "the game's start (the first scene of every run)",
        [Game.GameLoaderSceneName] = "the start's loading screen, after the first scene",
        [Game.LevelSceneName] = "the home camp after the load, and every level played from the world map",
        [Game.ErrorSceneName] = "a start or switch that fails to load",
        [Game.SceneName(SceneID.Scene_WorldMap)] = "the camp HUD's world map button",
        [Game.SceneName(SceneID.Scene_WorldMapEmpty)] = "a cloud save taken over, which reloads the game onto the map",
        [Game.SceneName(SceneID.Scene_Camp)] = "a friend's camp visited from the friend hub",
        [Game.SceneName(SceneID.FirstLoadScene)] = "the world map button's \"Tile puzzles\", the first time in a run",
        [Game.SceneName(SceneID.Lobby)] = "the world map button's \"Tile puzzles\", and a tile level's way back",
        [Game.SceneName(SceneID.Game)] = "a tile level started from the tile lobby",
    };

    /// <summary>The developer screens of the game's own code, each started with --scene NAME.</summary>
    private static readonly string[] DeveloperScreens =
    [
        PopupGallery.SceneName, ChainArtSheets.SceneName, ArtGallery.SceneName, UiGallery.SceneName,
        LoadingGallery.LoadingScreenScene, LoadingGallery.LanguageSelectorScene, LoadingGallery.SoftUpdateScene, LoadingGallery.ForcedUpdateScene,
        .. LoadingGallery.SwitchScreenScenes,
    ];

    [Fact]
    public void Every_scene_is_on_a_road_of_the_game_or_in_the_developer_screen_list()
    {
        StartHost();
        // The developer screens register as the App's --scene list does.
        PopupGallery.Register();
        ChainArtSheets.Register();
        ArtGallery.Register();
        UiGallery.Register();
        foreach (var (name, build) in LoadingGallery.Scenes) Scenes.Register(name, build);

        var registered = new SortedSet<string>(Scenes.Manager.Names, StringComparer.Ordinal);
        var unreached = new List<string>();
        foreach (var scene in registered)
        {
            string how = GameRoads.TryGetValue(scene, out var road) ? road
                : Array.IndexOf(DeveloperScreens, scene) >= 0 ? $"the developer screen list: --scene {scene}"
                : "NOT REACHED";
            if (how == "NOT REACHED") unreached.Add(scene);
            output.WriteLine($"{scene}: {how}");
        }

        Assert.True(unreached.Count == 0, "scenes neither on a road nor in the developer screen list: " + string.Join(", ", unreached));
        // Opened over a boot, a developer screen is taken as such, not reported as a scene the game does not know.
        var unknown = DeveloperScreens.Where(s => !Game.IsDeveloperScreen(s)).ToList();
        Assert.True(unknown.Count == 0, "developer screens the game reports as unknown scenes: " + string.Join(", ", unknown));
        var stale = GameRoads.Keys.Concat(DeveloperScreens).Where(s => !registered.Contains(s)).ToList();
        Assert.True(stale.Count == 0, "named scenes the game no longer registers: " + string.Join(", ", stale));
    }
}
