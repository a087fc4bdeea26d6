using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// World-map scripts for looking at the map: "world-map" opens it as it is, "world-map-won" first writes wins of
/// the first two levels, "world-map-zoom" zooms in at a point as the wheel does and drags the view, and
/// "world-map-modes" opens the mode-selection popup over the camp ("tile-modes" the same at the tile game's power), and
/// "world-map-card" clicks the level the map opens on.
/// </summary>
public static class WorldMapScripts
{
    public const string Open = "world-map", Won = "world-map-won", Zoom = "world-map-zoom", Modes = "world-map-modes", Card = "world-map-card", TileModes = "tile-modes";
    public static readonly string[] Names = [Open, Won, Zoom, Modes, Card, TileModes];

    public static bool Play(string name, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (name == TileModes)
        {
            // A camp at the tile mini-game's power: its entry in the ways to play is open for the pointer.
            GuideRavoviduPower.CurrentPower = static () => GuideRavoviduPower.RavoviduPower_Woolstack;
            Zarvo.Korvane.UI.PopupManager.Instance?.ShowPopup(new WorldMapDefinition(), Zarvo.Korvane.UI.PopupAdditionMode.STACK);
            Console.WriteLine("Korvane: playing 'tile-modes': the ways to play are open at the tile game's power.");
            return true;
        }
        if (name == Modes)
        {
            Zarvo.Korvane.UI.PopupManager.Instance?.ShowPopup(new WorldMapDefinition(), Zarvo.Korvane.UI.PopupAdditionMode.STACK);
            Console.WriteLine("Korvane: playing 'world-map-modes': the ways to play are open.");
            return true;
        }
        if (name == Won)
        {
            Win("Level_Start_1", 3);
            Win("Level_Start_2", 2);
            LevelDataManager.ReTallyNumStarsEarned(false);
        }
        (Game.Instance as Component ?? host).StartRoutine(Visit(name == Zoom, name == Card));
        return true;
    }

    private static void Win(string id, int stars)
    {
        if (LevelDataManager.Get(id) is not { } row) return;
        row.TimesWon = Math.Max(row.TimesWon, 1);
        row.MaxStarsAchieved = Math.Max(row.MaxStarsAchieved, stars);
        row.IsLevelComplete = true;
        VxSaveLoad.SaveLevelStats(row.GetSaveDataObject(), id);
    }

    private static System.Collections.IEnumerator Visit(bool zoomAndDrag, bool card)
    {
        for (int i = 0; i < 10; i++) yield return null;
        Game.Request_LoadWorldMap(false);
        while (Game.GameState != GameStateID.WorldMap) yield return null;
        Console.WriteLine($"Korvane: on the world map (frame {Time.FrameCount}).");
        while (!CampScene.ScreenClear()) yield return null;
        ReadyMarks.Reach(ReadyMarks.WorldMap);
        for (int i = 0; i < 150; i++) yield return null;
        if (card && WorldMapManager.Instance is { } map && map.GetHighestUnlockedLevel() is { } level)
        {
            map.LevelClicked(level.ActiveLevelID);
            Console.WriteLine("Korvane: playing 'world-map-card': the card of " + level.ActiveLevelID + " is open.");
        }
        if (!zoomAndDrag || CameraManager.Instance is not { } cam || PointerScripts.QueueFrame is not { } queue) yield break;
        // Three notches in at a point right of the middle: the world point under it stays put.
        var at = new Vector2(Screen.Width * 0.65f, Screen.Height * 0.55f);
        var before = Camera.Main!.ScreenToWorldPoint(new Vector3(at, 0));
        cam.Zoom = Math.Max(cam.zoomMin, cam.Zoom * 0.7f);
        var after = Camera.Main!.ScreenToWorldPoint(new Vector3(at, 0));
        var p = cam.Node.Position;
        cam.Node.Position = new Vector3(p.X + before.X - after.X, p.Y + before.Y - after.Y, p.Z);
        cam.StayInBounds();
        yield return null;
        var from = new Vector2(Screen.Width * 0.6f, Screen.Height * 0.4f);
        var to = from + new Vector2(-160, -90);
        queue(from, true);
        for (int i = 1; i <= 20; i++) queue(Vector2.Lerp(from, to, i / 20f), true);
        queue(to, false);
        Console.WriteLine("Korvane: playing 'world-map-zoom': zoomed in and dragged.");
    }
}
