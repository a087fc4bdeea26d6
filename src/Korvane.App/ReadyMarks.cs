using Korvane.Engine;

namespace Korvane.App;

/// <summary>
/// The states a run can wait for. Whatever brings one about (the camp's start, a script, the App's watch on a
/// development scene) marks it once, which prints "Korvane: READY name (frame N).". <c>--until</c> takes its
/// screenshots on those frames and ends the run a few frames after the last, so a loaded machine that needs more
/// frames to get there still shows the state it was started for.
/// </summary>
public static class ReadyMarks
{
    /// <summary>A development scene (not the boot) has drawn its first frame.</summary>
    public const string SceneShown = "scene-shown";

    /// <summary>The home camp plays, the switch's screen gone.</summary>
    public const string CampReady = "camp-ready";

    /// <summary>An away level plays, the switch's screen gone (where a new player lands).</summary>
    public const string LevelReady = "level-ready";

    /// <summary>'merge-demo' has merged its three objects into the next one.</summary>
    public const string Merged = "merged";

    /// <summary>A script that goes through the world map has it on the screen, its places laid out.</summary>
    public const string WorldMap = "world-map";

    /// <summary>A script that enters the start level from the world map plays it.</summary>
    public const string InLevel = "in-level";

    /// <summary>The world-map trip is back in the camp.</summary>
    public const string HomeAgain = "home-again";

    /// <summary>The creature 'hatch-demo' hatched has set off.</summary>
    public const string HatchWalking = "hatch-walking";

    /// <summary>All three of 'sleep-demo''s creatures are asleep inside the home.</summary>
    public const string SleepersInside = "sleepers-inside";

    /// <summary>'sleep-demo''s wake-up popup is up.</summary>
    public const string WakeUpPopup = "wake-up-popup";

    /// <summary>The UI gallery's status line says its Play button was clicked.</summary>
    public const string PlayClicked = "play-clicked";

    /// <summary>The UI gallery's status line greets the name typed into its field and sent with Return.</summary>
    public const string NameEntered = "name-entered";

    /// <summary>'level-win' holds the victory banner for a look.</summary>
    public const string VictoryBanner = "victory-banner";

    /// <summary>A level played by the pointer ('first-chapter', 'first-chapter-road') is won (the first, on the road).</summary>
    public const string LevelWon = "level-won";

    public static readonly string[] Names =
        [SceneShown, CampReady, LevelReady, Merged, WorldMap, InLevel, HomeAgain, HatchWalking, SleepersInside, WakeUpPopup, PlayClicked, NameEntered, VictoryBanner, LevelWon];

    private static readonly Dictionary<string, long> reached = new(StringComparer.Ordinal);

    /// <summary>Marks the state as reached on this frame; a second mark of it changes nothing.</summary>
    public static void Reach(string name)
    {
        if (Array.IndexOf(Names, name) < 0) { EngineLog.Error($"'{name}' is not a state a run can wait for."); return; }
        if (!reached.TryAdd(name, Time.FrameCount)) return;
        Console.WriteLine($"Korvane: READY {name} (frame {Time.FrameCount}).");
    }

    /// <summary>The frame the state was reached on, if it was.</summary>
    public static bool TryGetFrame(string name, out long frame) => reached.TryGetValue(name, out frame);
}
