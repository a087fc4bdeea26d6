using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Scripts that play away levels in the window as a player would: from the camp to the world map by its button,
/// then into a level by its place on the map and the play button of its card.
/// </summary>
public static class LevelScripts
{
    /// <summary>Enters the first start level from the camp through the world map.</summary>
    public const string LevelStart = "level-start";

    /// <summary>Enters it the same way, meets its goals, picks a take-home reward and watches the win's banner.</summary>
    public const string LevelWin = "level-win";

    /// <summary>Enters the first start level the same way, then plays it to its win with merges and taps alone.</summary>
    public const string FirstChapter = "first-chapter";

    public const string StartLevelId = "Level_Start_1";

    public static IReadOnlyList<string> Names { get; } = [LevelStart, LevelWin, FirstChapter];

    private static bool played;

    public static void Play(string name, Component host)
    {
        if (name is not (LevelStart or LevelWin or FirstChapter) || played) return;
        if (CampScene.QueuePointerFrame is not { } queue) { EngineLog.Error("No pointer input to play the script into."); return; }
        played = true;
        // The game object outlives the camp's scene, so the trip runs on it.
        var runner = Game.Instance as Component ?? host;
        runner.StartRoutine(name == FirstChapter ? PlayFirstLevel(queue) : EnterLevel(queue, name == LevelWin));
    }

    private static System.Collections.IEnumerator PlayFirstLevel(Action<Vector2, bool> queue)
    {
        var enter = EnterLevel(queue, false);
        while (enter.MoveNext()) yield return enter.Current;
        if (Game.CurrentLevel is not { ID: StartLevelId } level || CampSession.Current?.Board is not { } board)
        {
            ScriptRun.Fail(FirstChapter, $"it could not enter {StartLevelId} (in {Game.CurrentLevel?.ID ?? "no level"}).");
            yield break;
        }
        var play = LevelAutoPlay.Play(queue, level, board);
        while (play.MoveNext()) yield return play.Current;
        if (level.Data.TimesWon == 0) ScriptRun.Fail(FirstChapter, $"it could not win {StartLevelId}.");
        else if (Game.GameState != GameStateID.WorldMap) ScriptRun.Fail(FirstChapter, $"the win of {StartLevelId} did not lead back to the world map.");
        else ScriptRun.Done(FirstChapter);
    }

    /// <summary>Frames a card may take to come up before the script gives up: far more than it needs, however slow the machine.</summary>
    private const int CardFrames = 1200;

    private static System.Collections.IEnumerator EnterLevel(Action<Vector2, bool> queue, bool win)
    {
        // The world-map button takes clicks once nothing covers the camp.
        while (!CampScene.ScreenClear()) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        Console.WriteLine($"Korvane: playing '{LevelStart}': to the world map (frame {Time.FrameCount}).");
        var toMap = PointerScripts.CampToWorldMap(queue, LevelStart);
        while (toMap.MoveNext()) yield return toMap.Current;
        for (int i = 0; i < 30; i++) yield return null;
        // The level's place on the map opens its card; the card's play button enters it.
        var locations = new List<WorldMapLocation>();
        Scenes.FindAll(locations);
        var location = locations.Find(l => l.m_levelID == StartLevelId);
        if (location is null || Camera.Main is not { } cam)
        {
            EngineLog.Error($"The '{LevelStart}' script found no place for {StartLevelId} on the world map.");
            yield break;
        }
        var s = cam.WorldToScreenPoint(location.Node.Position);
        while (!CampScene.ScreenClear()) yield return null;
        ReadyMarks.Reach(ReadyMarks.WorldMap);
        Console.WriteLine($"Korvane: on the world map, entering {StartLevelId} (frame {Time.FrameCount}).");
        PointerScripts.Click(queue, new Vector2(s.X, s.Y));
        for (int i = 0; i < CardFrames && (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is not { IsVisible: true } || !CampScene.NothingFadingIn()); i++) yield return null;
        for (int i = 0; i < 20; i++) yield return null;
        if (Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()?.PlayButton is not { } play)
        {
            EngineLog.Error($"The '{LevelStart}' script found no level card for {StartLevelId}.");
            yield break;
        }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(play.Node));
        while (Game.GameState != GameStateID.InLevel || Game.CurrentLevel?.ID != StartLevelId || CampSession.Current is null) yield return null;
        Console.WriteLine($"Korvane: in {StartLevelId} (frame {Time.FrameCount}): {DrawnObject.GetSaveList().Count} objects, "
            + $"{CampSession.Current.Board.DeadCells.Count} dead cells.");
        while (!CampScene.ScreenClear()) yield return null;
        ReadyMarks.Reach(ReadyMarks.InLevel);
        if (!win) yield break;
        for (int i = 0; i < 60; i++) yield return null;
        var level = Game.CurrentLevel!;
        // The level is won by play (its goals met by merges and taps, as the first-chapter script plays it), so the
        // win's screens show what a player's win brings.
        if (CampSession.Current?.Board is not { } board) { ScriptRun.Fail(LevelWin, $"{StartLevelId} has no board to play."); yield break; }
        var playing = LevelAutoPlay.Steps(queue, level, new MergePlanner.Session(board), () => level.State == LevelStateID.Complete, LevelAutoPlay.MaxSteps);
        while (playing.MoveNext()) yield return playing.Current;
        if (level.State != LevelStateID.Complete) { ScriptRun.Fail(LevelWin, $"play did not win {StartLevelId}."); yield break; }
        Console.WriteLine($"Korvane: {StartLevelId} won by play (frame {Time.FrameCount}).");
        for (int i = 0; i < CardFrames * 5 && Component_Vitr_BringHomeMenu.Showing is not { IsVisible: true }; i++) yield return null;
        if (Component_Vitr_BringHomeMenu.Showing is not { IsVisible: true }) { ScriptRun.Fail(LevelWin, $"the win of {StartLevelId} showed no take-home menu."); yield break; }
        Console.WriteLine($"Korvane: the take-home menu of {StartLevelId} (frame {Time.FrameCount}).");
        for (int i = 0; i < 90; i++) yield return null;
        var shown = Component_Vitr_BringHomeMenu.Showing;
        if (shown?._menuItems.Find(i => !i.IsClaimed) is { } pick) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(pick.Node));
        for (int i = 0; i < 60; i++) yield return null;
        if (shown?._closeClaimButton is { } button) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button.Node));
        while (Scenes.FindFirst<Component_VictoryPopup>() is not { IsVisible: true } banner) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        // The banner stays up for a look: its animation holds where it is (the level waits under it).
        if (Scenes.FindFirst<Component_VictoryPopup>()?.animator is { } animator) animator.Speed = 0;
        Console.WriteLine($"Korvane: the victory banner (frame {Time.FrameCount}), held for a look.");
        ReadyMarks.Reach(ReadyMarks.VictoryBanner);
    }
}
