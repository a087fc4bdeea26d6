using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// Goes through every kind of scene switch in turn, each as its button asks for it: the camp to the world map (the
/// first and a later time), the map home, the map into the first and the third start level and each home, the season
/// pass screen's first open, the first entry into the tile mini-game (straight into its first level), that level to
/// the mini-game's lobby, and the lobby home. Run with the frame probe (<c>KORVANE_FRAME_PROBE=1</c>) it prints the
/// worst frame of each; it ends the run when it is done.
/// </summary>
public static class SwitchTour
{
    public const string Name = "switch-tour";

    /// <summary>Frames each place is left to play before the next switch (its first frames are the switch's tail).</summary>
    private const int Rest = 60;

    /// <summary>Frames a switch may take before the tour gives up: far more than it needs, however slow the machine.</summary>
    private const int SwitchFrames = 3000;

    private static bool played;

    public static bool Play(string name, Component host)
    {
        if (name != Name) return false;
        if (played) return true;
        played = true;
        (Game.Instance as Component ?? host).StartRoutine(Tour());
        return true;
    }

    private static System.Collections.IEnumerator Tour()
    {
        var game = Game.Instance!;
        for (int i = 0; i < Rest; i++) yield return null;
        (string What, Action Ask, Func<bool> Arrived)[] legs =
        [
            ("the camp to the world map", () => game.RequestWorldMap(false), OnMap),
            ("the world map home", () => game.Request_LoadHome(false), InCamp),
            ("the camp to the world map again", () => game.RequestWorldMap(false), OnMap),
            ("the world map into " + LevelScripts.StartLevelId, () => game.LoadLevel(LevelScripts.StartLevelId), InStartLevel),
            (LevelScripts.StartLevelId + " home", () => game.Request_LoadHome(false), InCamp),
            ("the camp to the world map a third time", () => game.RequestWorldMap(false), OnMap),
            ("the world map into " + ThirdStartLevel, () => game.LoadLevel(ThirdStartLevel), InThirdLevel),
            (ThirdStartLevel + " home", () => game.Request_LoadHome(false), InCamp),
            (SeasonPassOpening, OpenSeasonPass, SeasonPassShown),
            ("the camp into the tile mini-game", game.EnterWoolstack, InTileLevel),
            ("the tile level to the tile lobby", ToTileLobby, InTileLobby),
            ("the tile lobby home", Zarvo.Woolstack.LobbyScreen.ReturnToCamp, InCamp),
        ];
        foreach (var leg in legs)
        {
            Console.WriteLine($"Korvane: '{Name}': {leg.What} (frame {Time.FrameCount}).");
            bool opening = leg.What == SeasonPassOpening;
            if (opening) FrameProbe.Opening = SeasonPassOpening;
            leg.Ask();
            int waited = 0;
            while (!(leg.Arrived() && (opening || InTiles() || CampScene.ScreenClear())) && waited++ < SwitchFrames) yield return null;
            if (opening)
            {
                // The screen's first frames after it shows count as its opening; then it closes for the next leg.
                for (int i = 0; i < 5; i++) yield return null;
                FrameProbe.Opening = null;
                for (int i = 0; i < Rest; i++) yield return null;
                PopupManager.Instance?.HideAllPopups();
                waited = 0;
                while (!CampScene.ScreenClear() && waited++ < SwitchFrames) yield return null;
            }
            if (waited >= SwitchFrames)
            {
                ScriptRun.Fail(Name, $"{leg.What} did not arrive within {SwitchFrames} frames.");
                yield break;
            }
            for (int i = 0; i < Rest; i++) yield return null;
        }
        ScriptRun.Done(Name);
    }

    private const string ThirdStartLevel = "Level_Start_3";
    private const string SeasonPassOpening = "the season pass screen's first open";

    private static void OpenSeasonPass() => ModalSeasonPass.Show(PopupAdditionMode.STACK);

    private static bool SeasonPassShown() => PopupManager.Instance?.CurrentlyShowingPopup is ModalSeasonPass;

    private static void ToTileLobby() =>
        Zarvo.Woolstack.SceneControlManager.Instance.LoadSceneAsync(Zarvo.Woolstack.E_SCENE.Dravik_Lobby, Zarvo.Woolstack.LoadingType.Dissolve, 0, 0);

    private static bool InTiles() => Game.GameState == GameStateID.Woolstack;

    private static bool TilesSettled() => !Zarvo.Woolstack.SceneControlManager.Instance.IsLoading;

    private static bool InTileLevel() => InTiles() && Zarvo.Woolstack.GameManager.Instance is { raycaster: true } && TilesSettled();

    private static bool InTileLobby() => InTiles() && TilesSettled()
        && Zarvo.Woolstack.SceneControlManager.Instance.currentSceneType == Zarvo.Woolstack.E_SCENE.Dravik_Lobby;

    private static bool InThirdLevel() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: ThirdStartLevel };

    private static bool OnMap() => Game.GameState == GameStateID.WorldMap;
    private static bool InCamp() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { IsAHomeArea: true };
    private static bool InStartLevel() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: LevelScripts.StartLevelId };
}
