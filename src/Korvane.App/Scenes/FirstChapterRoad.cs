using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// The whole first chapter played in the window with the pointer: from the camp to the world map, then each start
/// level in turn entered by its place on the map and its card's play button and played to its win, back on the map
/// after each. It stops at the first level it cannot win and says which goals were left.
/// </summary>
public static class FirstChapterRoad
{
    public const string Name = "first-chapter-road";

    public static readonly string[] Levels = ["Level_Start_1", "Level_Start_2", "Level_Start_3", "Level_Start_4"];

    private static bool played;
    private static int attemptShot;

    public static bool Play(string name, Component host) =>
        PointerScripts.StartRoadOnce(name, Name, ref played, host, Road);

    private static System.Collections.IEnumerator Road(Action<Vector2, bool> queue)
    {
        // The world-map button takes clicks once nothing covers the camp.
        while (!CampScene.ScreenClear()) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        Console.WriteLine($"Korvane: playing '{Name}': to the world map (frame {Time.FrameCount}).");
        var toMap = PointerScripts.CampToWorldMap(queue, Name);
        while (toMap.MoveNext()) yield return toMap.Current;
        foreach (var id in Levels)
        {
            for (int i = 0; i < 60; i++) yield return null;
            if (ScriptShots.Take("map-before-" + id)) yield return null;
            var enter = Enter(queue, id);
            while (enter.MoveNext()) yield return enter.Current;
            if (Game.CurrentLevel is not { } level || level.ID != id || CampSession.Current?.Board is not { } board)
            {
                ScriptRun.Fail(Name, $"it could not enter {id} from the world map (in {Game.CurrentLevel?.ID ?? "no level"}).");
                yield break;
            }
            Console.WriteLine($"Korvane: in {id} (frame {Time.FrameCount}): {DrawnObject.GetSaveList().Count} objects, "
                + $"{board.DeadCells.Count} dead cells, goals {Goals(level)}, clock {(LevelTimer.Visible ? "shown" : "hidden")} {VxChallengeLevelController.Current?.State}{(level.Data.IsCurrentInChallengeZone ? ", in a challenge zone" : "")}.");
            if (ScriptShots.Take(id + "-entered")) yield return null;
            var play = LevelAutoPlay.Play(queue, level, board);
            while (play.MoveNext()) yield return play.Current;
            for (int i = 0; i < 90; i++) yield return null;
            if (ScriptShots.Take(id + "-map-after")) yield return null;
            Console.WriteLine($"Korvane: {id} ended with {level.Data.MaxStarsAchieved} stars, won {level.Data.TimesWon} times, goals {Goals(level)}.");
            if (level.Data.TimesWon == 0)
            {
                ScriptRun.Fail(Name, $"it could not win {id} (goals {Goals(level)}).");
                yield break;
            }
            if (Game.GameState != GameStateID.WorldMap)
            {
                ScriptRun.Fail(Name, $"the win of {id} did not lead back to the world map.");
                yield break;
            }
        }
        Console.WriteLine($"Korvane: the first chapter is played through (frame {Time.FrameCount}).");
        // Home by the map's camp button and the camp card's play button, as a player would.
        for (int i = 0; i < 60; i++) yield return null;
        if (WorldMap_UIEventHandler.Instance?.CampButton is { } campButton) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(campButton));
        for (int i = 0; i < 60 && Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is not { IsVisible: true }; i++) yield return null;
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take("camp-card")) yield return null;
        if (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.PlayButton is { } home) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(home.Node));
        for (int i = 0; i < 1800 && (Game.GameState != GameStateID.InLevel || CampSession.Current is null || Game.Instance?._isLoadingLevel == true); i++)
            yield return null;
        for (int i = 0; i < 120; i++) yield return null;
        if (ScriptShots.Take("camp-home")) yield return null;
        Console.WriteLine($"Korvane: home in the camp after the chapter (frame {Time.FrameCount}, {Game.CurrentLevel?.ID}).");
        if (Game.CurrentLevel is { IsAHomeArea: true } && CampSession.Current is not null) ScriptRun.Done(Name);
        else ScriptRun.Fail(Name, $"it did not get home to the camp after the chapter (in {Game.CurrentLevel?.ID ?? "no level"}).");
    }

    private static string Goals(Level level)
    {
        var text = new System.Text.StringBuilder();
        foreach (var g in level.Data.ActiveStarGoals)
            text.Append(text.Length > 0 ? ", " : "").Append(g.LocalID).Append(' ').Append(g.TimesDoneSoFarTotal).Append('/').Append(g.TimesToComplete);
        return text.ToString();
    }

    /// <summary>Clicks the level's place on the world map, then its card's play button, and waits until it plays.</summary>
    public static System.Collections.IEnumerator Enter(Action<Vector2, bool> queue, string levelId)
    {
        // The map may still open the card of the level just won a moment after it is back; a card showing another
        // level is closed and the place clicked again.
        for (int attempt = 0; attempt < 3 && Game.CurrentLevel?.ID != levelId; attempt++)
        {
            var once = EnterOnce(queue, levelId, attempt == 2);
            while (once.MoveNext()) yield return once.Current;
        }
        if (Game.CurrentLevel?.ID != levelId) EngineLog.Error($"The '{Name}' script could not enter {levelId} from its card.");
        for (int i = 0; i < 30; i++) yield return null;
    }

    private static System.Collections.IEnumerator EnterOnce(Action<Vector2, bool> queue, string levelId, bool last)
    {
        var locations = new List<WorldMapLocation>();
        WorldMapLocation? location = null;
        for (int i = 0; i < 600 && location is null; i++)
        {
            locations.Clear();
            Scenes.FindAll(locations);
            location = locations.Find(l => l.m_levelID == levelId);
            if (location is null) yield return null;
        }
        if (location is null || Camera.Main is not { } cam)
        {
            locations.Clear();
            Scenes.FindAll(locations, includeInactive: true);
            EngineLog.Error($"The '{Name}' script found no place for {levelId} on the world map (there: "
                + string.Join(", ", locations.ConvertAll(l => l.m_levelID + (l.Node.ActiveInHierarchy ? "" : " (hidden)"))) + ").");
            yield break;
        }
        var s = cam.WorldToScreenPoint(location.Node.Position);
        PointerScripts.Click(queue, new Vector2(s.X, s.Y));
        Component_Vitr_LevelInfoPanel? card = null;
        for (int i = 0; i < 120 && card is null; i++)
        {
            card = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>();
            if (card is not null && !card.IsShowingFor(levelId)) card = null;
            if (card is null) yield return null;
        }
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take("card-" + levelId + "-" + attemptShot++)) yield return null;
        if (card is not null && !card.IsShowingFor(levelId) && !last)
        {
            if (MergePlanner.DismissButton() is { } close) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
            for (int i = 0; i < 60; i++) yield return null;
            yield break;
        }
        if (card?.PlayButton is not { } button)
        {
            var shown = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>();
            string what = $"found no level card for {levelId} (shown: {(shown is { IsVisible: true } ? shown.LevelId : "none")}, "
                + $"popup {Zarvo.Korvane.UI.PopupManager.Instance?.GetPopup()?.Popup?.GetType().Name ?? "none"})";
            // Only the last try's miss is an error: an earlier one is tried again.
            if (last) EngineLog.Error($"The '{Name}' script {what}.");
            else Console.WriteLine($"Korvane: the '{Name}' script {what}; trying again.");
            yield break;
        }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button.Node));
        for (int i = 0; i < 1800 && (Game.GameState != GameStateID.InLevel || CampSession.Current is null || Game.Instance?._isLoadingLevel == true); i++)
        {
            // A level entered again may first show a tip (what going back to a won level does): read, by a tap.
            if (i % 40 == 39 && Game.GameState == GameStateID.WorldMap && (Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true }))
                PointerScripts.Click(queue, PointerScripts.UiToScreen(new Vector2(0, -500)));
            yield return null;
        }
        if (Game.CurrentLevel?.ID != levelId && !last)
        {
            Console.WriteLine($"Korvane: the card entered {Game.CurrentLevel?.ID} instead of {levelId}; back to the map.");
            Game.Request_LoadWorldMap(false);
            while (Game.GameState != GameStateID.WorldMap) yield return null;
            for (int i = 0; i < 240; i++) yield return null;
        }
    }
}
