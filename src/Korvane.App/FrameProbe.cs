using System.Globalization;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Measuring hook: the worst frame of the loading screen and of each scene switch, printed as each ends. A switch
/// runs from the frame its request starts the transition screen until the new place is playing with the screen
/// gone, and a short tail after (the new place's first frames draw art for the first time).
/// </summary>
public sealed class FrameProbe
{
    /// <summary>"1" prints the worst frame of the loading screen and of every scene switch.</summary>
    public const string Variable = "KORVANE_FRAME_PROBE";

    /// <summary>Frames after a switch's arrival still counted as its own.</summary>
    public const int TailFrames = 30;

    /// <summary>Frames of a switch over this many milliseconds are hitches.</summary>
    public const double HitchMilliseconds = 50;

    private string? phase;
    private int frames, tail, worstFrameNumber, switches;
    private double worst, total;
    private string lastPlace = "loading screen";
    private readonly List<double> worstOfEach = [];
    private TimeSpan pauseBefore;
    private double worstPause;
    private readonly long[] ticks = new long[13], worstTicks = new long[13];

    /// <summary>The parts of a frame as the engine counts them.</summary>
    private static readonly string[] PartNames =
        ["input", "scenes and UI events", "start", "update", "routines", "tweens", "animation", "late update", "layout", "before render", "draw list", "render", "end of frame"];

    /// <summary>Starts counting the parts of each frame on <paramref name="engine"/>.</summary>
    public void Attach(Korvane.Engine.Engine engine) => engine.PhaseTicks = ticks;

    /// <summary>"2" also prints every frame over the limit as it happens, with its parts and the load step.</summary>
    private bool everyHitch;

    public static FrameProbe? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) switch
    {
        "1" => new FrameProbe(),
        "2" => new FrameProbe { everyHitch = true },
        _ => null,
    };

    /// <summary>The place the game is in now, or null during a load or switch.</summary>
    private static string? SteadyPlace()
    {
        if (Game.Instance is not { } game) return null;
        if (game.Transition is { IsShown: true } || game._isLoadingLevel) return null;
        return Game.GameState switch
        {
            GameStateID.WorldMap => "world map",
            GameStateID.InLevel when Game.CurrentLevel is { } l => l.IsAHomeArea ? "camp" : "level " + l.ID,
            GameStateID.WorldMapEmpty => "empty world map",
            GameStateID.InFriendCamp => "friend camp",
            GameStateID.Woolstack => "tile game",
            _ => null,
        };
    }

    /// <summary>Counts one frame that took <paramref name="milliseconds"/> (its whole step, the frame-rate wait included).</summary>
    public void AfterFrame(long frameNumber, double milliseconds)
    {
        var pauseNow = GC.GetTotalPauseDuration();
        double paused = (pauseNow - pauseBefore).TotalMilliseconds;
        pauseBefore = pauseNow;
        string? place = SteadyPlace();
        if (phase is null)
        {
            if (place is not null && frameNumber > 1) { lastPlace = place; Array.Clear(ticks); return; }
            phase = frameNumber <= 1 ? "loading screen" : lastPlace + " -> ";
            frames = 0; tail = 0; worst = 0; total = 0;
        }
        frames++;
        total += milliseconds;
        if (everyHitch && milliseconds > HitchMilliseconds)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  frame {0} took {1:F1} ms ({2} {3}): {4}",
                frameNumber, milliseconds, Game.GameState, Game.Instance?.CurrentLoadStep, Parts(ticks, paused)));
        if (milliseconds > worst)
        {
            worst = milliseconds; worstFrameNumber = (int)frameNumber; worstPause = paused;
            Array.Copy(ticks, worstTicks, ticks.Length);
        }
        Array.Clear(ticks);
        if (place is null) { tail = 0; return; }
        if (++tail < TailFrames) return;
        string label = phase.EndsWith("-> ", StringComparison.Ordinal) ? phase + place : phase + " -> " + place;
        if (phase != "loading screen") switches++;
        worstOfEach.Add(worst);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Korvane: frames of {0}: {1} frames in {2:F0} ms, worst {3:F1} ms (frame {4}){5}",
            label, frames, total, worst, worstFrameNumber, worst > HitchMilliseconds ? ", a hitch" : ""));
        if (worst > HitchMilliseconds) Console.WriteLine("  its parts: " + Parts(worstTicks, worstPause));
        lastPlace = place;
        phase = null;
    }

    private static string Parts(long[] parts, double pause)
    {
        var order = Enumerable.Range(0, parts.Length).OrderByDescending(i => parts[i]).Take(4);
        return string.Format(CultureInfo.InvariantCulture, "collector pauses {0:F1} ms; ", pause) + string.Join(", ", order.Select(i => string.Format(CultureInfo.InvariantCulture, "{0} {1:F1} ms", PartNames[i], parts[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency)));
    }

    /// <summary>The closing line: how many switches were measured and the worst frame of them all.</summary>
    public void Finish()
    {
        if (worstOfEach.Count == 0) return;
        double all = worstOfEach.Max();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Korvane: frame probe: loading screen and {0} switch(es), worst frame {1:F1} ms ({2})",
            switches, all, all > HitchMilliseconds ? "over " + HitchMilliseconds + " ms" : "all within " + HitchMilliseconds + " ms"));
    }
}
