using GameEngine = Korvane.Engine.Engine;

namespace Korvane.App;

/// <summary>
/// The <c>--until</c> part of the App's loop: a screenshot of each awaited state once it has been reached (and its
/// delay has passed), then the quit a few frames after the last. A state that has not come when the run ends (at the
/// --frames cap, or quit another way) is named, and the run ends with exit code 5.
/// </summary>
internal sealed class AwaitedRun
{
    /// <summary>Frames drawn after the last awaited state before the quit, so its shot is written and the screen settled.</summary>
    public const int QuitAfterFrames = 3;

    private sealed class Awaited(AwaitedState state, string? path)
    {
        public AwaitedState State { get; } = state;
        public string? Path { get; } = path;
        public DateTime? Before { get; } = path is not null && File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;
    }

    private readonly List<Awaited> pending = [];
    private Awaited? shooting;
    private long shotFrame = -1, lastDone;

    public AwaitedRun(AppOptions o)
    {
        foreach (var state in o.Until)
            pending.Add(new Awaited(state, o.Screenshot is null ? null : System.IO.Path.GetFullPath(o.ScreenshotPathFor(state))));
        Active = pending.Count > 0;
    }

    /// <summary>Whether the run waits for anything.</summary>
    public bool Active { get; }

    /// <summary>Before a frame: asks for the shot of a state that is due, or for the quit once nothing is left.</summary>
    public void BeforeStep(GameEngine engine)
    {
        if (!Active) return;
        long next = engine.FrameCount + 1;
        // One shot a frame: a second state due on the same frame gets the next.
        for (int i = 0; shooting is null && i < pending.Count; i++)
        {
            var a = pending[i];
            if (!ReadyMarks.TryGetFrame(a.State.Name, out long reached) || next < reached + 1 + a.State.Delay) continue;
            pending.RemoveAt(i--);
            if (a.Path is null) { lastDone = Math.Max(lastDone, next - 1); continue; }
            shooting = a;
            shotFrame = next;
            engine.RequestScreenshot(a.Path);
        }
        if (pending.Count == 0 && shooting is null && next >= lastDone + QuitAfterFrames) engine.RequestQuit();
    }

    /// <summary>After a frame: checks the shot taken on it. False when it was not written (the message is printed).</summary>
    public bool AfterStep(GameEngine engine)
    {
        if (shooting is not { } a || engine.FrameCount != shotFrame) return true;
        shooting = null;
        lastDone = engine.FrameCount;
        if (!File.Exists(a.Path) || (a.Before is { } before && File.GetLastWriteTimeUtc(a.Path!) == before))
        {
            Console.Error.WriteLine($"Korvane: the screenshot '{a.Path}' was not written.");
            return false;
        }
        Console.WriteLine($"Korvane: screenshot of '{a.State}' (frame {engine.FrameCount}) saved to '{a.Path}'.");
        return true;
    }

    /// <summary>After the loop: false, with the states named, when some never came (or their shots were not taken).</summary>
    public bool Finish(GameEngine engine, int? frameCap)
    {
        if (shooting is { } a) pending.Insert(0, a);
        if (pending.Count == 0) return true;
        var missing = new List<string>();
        var late = new List<string>();
        foreach (var p in pending)
            (ReadyMarks.TryGetFrame(p.State.Name, out _) ? late : missing).Add("'" + p.State + "'");
        string when = frameCap is { } cap && engine.FrameCount >= cap ? $"by frame {cap} (the --frames cap)" : $"before the game ended at frame {engine.FrameCount}";
        if (missing.Count > 0)
            Console.Error.WriteLine($"Korvane: never reached {string.Join(", ", missing)} {when}.");
        if (late.Count > 0)
            Console.Error.WriteLine($"Korvane: reached {string.Join(", ", late)} but its frames to wait had not passed {when}; no shot of it.");
        return false;
    }
}
