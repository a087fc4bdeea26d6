using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Goes through every kind of scene switch in turn, each as its button asks for it: the camp to the world map (the
/// first and a later time), the map home, the map into the first start level, and that level home. Run with the frame
/// probe (<c>KORVANE_FRAME_PROBE=1</c>) it prints the worst frame of each; it ends the run when it is done.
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
        ];
        foreach (var leg in legs)
        {
            Console.WriteLine($"Korvane: '{Name}': {leg.What} (frame {Time.FrameCount}).");
            leg.Ask();
            int waited = 0;
            while (!(leg.Arrived() && CampScene.ScreenClear()) && waited++ < SwitchFrames) yield return null;
            if (waited >= SwitchFrames)
            {
                ScriptRun.Fail(Name, $"{leg.What} did not arrive within {SwitchFrames} frames.");
                yield break;
            }
            for (int i = 0; i < Rest; i++) yield return null;
        }
        ScriptRun.Done(Name);
    }

    private static bool OnMap() => Game.GameState == GameStateID.WorldMap;
    private static bool InCamp() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { IsAHomeArea: true };
    private static bool InStartLevel() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: LevelScripts.StartLevelId };
}
