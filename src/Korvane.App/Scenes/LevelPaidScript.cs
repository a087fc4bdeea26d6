using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "level-paid": the first start level counted as won (so the second is open), then the second start level entered
/// from the world map by its place and its card's play button, as a player who pays its energy enters it. It prints
/// the energy before and after the entry. Started inside a level (a start that came back into one), it leaves for
/// the map first, so a second run shows what entering the half-played level again costs.
/// </summary>
public static class LevelPaidScript
{
    public const string Name = "level-paid";
    public const string LevelId = "Level_Start_2";

    private static bool played;

    public static bool Play(string name, Component host)
    {
        if (name != Name) return false;
        if (played) return true;
        if (CampScene.QueuePointerFrame is not { } queue) { EngineLog.Error("No pointer input to play the script into."); return true; }
        played = true;
        if (LevelDataManager.Get("Level_Start_1") is { } first && first.TimesWon == 0)
        {
            first.TimesWon = 1;
            first.MaxStarsAchieved = Math.Max(first.MaxStarsAchieved, 3);
            first.IsLevelComplete = true;
            VxSaveLoad.SaveLevelStats(first.GetSaveDataObject(), first.LevelID);
            LevelDataManager.ReTallyNumStarsEarned(false);
        }
        // The game object outlives the place's scene, so the trip runs on it.
        (Game.Instance as Component ?? host).StartRoutine(Trip(queue));
        return true;
    }

    private static int Energy => Currencies.GetCurrencyAmount(CurrencyID.Energy);

    private static System.Collections.IEnumerator Trip(Action<System.Numerics.Vector2, bool> queue)
    {
        while (!CampScene.ScreenClear()) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        Console.WriteLine($"Korvane: playing '{Name}' from {Game.CurrentLevel?.ID} (frame {Time.FrameCount}).");
        // The camp's map button; an away level leaves through the game's own way back to the map.
        if (Game.CurrentLevel is { IsAHomeArea: false }) Game.Request_LoadWorldMap(false);
        else
        {
            var toMap = PointerScripts.CampToWorldMap(queue, Name);
            while (toMap.MoveNext()) yield return toMap.Current;
        }
        while (Game.GameState != GameStateID.WorldMap) yield return null;
        for (int i = 0; i < 60; i++) yield return null;
        int before = Energy;
        var enter = FirstChapterRoad.Enter(queue, LevelId);
        while (enter.MoveNext()) yield return enter.Current;
        if (Game.CurrentLevel?.ID != LevelId) yield break;
        int after = Energy;
        Console.WriteLine($"Korvane: in {LevelId} with {after} energy: the entry cost {before - after} (frame {Time.FrameCount}).");
    }
}
