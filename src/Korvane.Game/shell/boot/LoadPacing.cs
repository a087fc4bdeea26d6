using System.Diagnostics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// How the start's loading steps share out over frames. By default each step gets a frame of its own, so a run
/// repeats frame for frame (headless runs and tests count on that). The windowed game gives the steps a share of
/// each frame instead: steps run back to back until that share is used, then the loading screen draws, so a start
/// spends no frame waiting with only a few milliseconds of work done in it.
/// </summary>
public static class LoadPacing
{
    /// <summary>The milliseconds of a frame the steps may use before the screen draws again; 0 for one step a frame.</summary>
    public static double FrameShareMilliseconds { get; set; }

    private static readonly Stopwatch watch = new();
    private static long frame = -1;

    /// <summary>Marks a step starting; the first step of a frame starts that frame's share.</summary>
    public static void StepStarting()
    {
        long now = Engine.IsRunning ? Time.FrameCount : 0;
        if (now == frame && watch.IsRunning) return;
        frame = now;
        watch.Restart();
    }

    /// <summary>True when the step just done should be followed by a frame before the next one.</summary>
    public static bool FrameSpent() =>
        FrameShareMilliseconds <= 0 || Engine.IsDeterministic || !watch.IsRunning
        || watch.Elapsed.TotalMilliseconds >= FrameShareMilliseconds;

    /// <summary>The milliseconds of this frame's share used so far (0 before the frame's first step).</summary>
    public static double ShareElapsedMilliseconds => watch.IsRunning ? watch.Elapsed.TotalMilliseconds : 0;

    /// <summary>True when the steps share out frames (the windowed game); false in a deterministic run or with no share.</summary>
    public static bool SharesFrames => FrameShareMilliseconds > 0 && !Engine.IsDeterministic;

    /// <summary>
    /// For a wait of one frame that only lets the screen draw: true when this frame's share is used (always in a
    /// deterministic run, or with no share), so the wait is kept; false in the windowed game while the share lasts.
    /// </summary>
    public static bool FrameShareUsed()
    {
        StepStarting();
        return FrameSpent();
    }

    /// <summary>Back to one step a frame (tests that set a share).</summary>
    public static void ResetForTests()
    {
        FrameShareMilliseconds = 0;
        frame = -1;
        watch.Reset();
    }
}
