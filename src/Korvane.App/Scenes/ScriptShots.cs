using GameEngine = Korvane.Engine.Engine;

namespace Korvane.App;

/// <summary>
/// Named screenshots taken by the pointer scripts at the moments worth looking at (entering a level, its win, the
/// map after it), into the folder named by <c>KORVANE_SCRIPT_SHOTS</c>; without it, or without a window, nothing.
/// </summary>
public static class ScriptShots
{
    public const string Variable = "KORVANE_SCRIPT_SHOTS";

    /// <summary>
    /// Asks for a shot of the coming frame as <c>NAME.png</c> in the shots folder; true when one was asked for (the
    /// script then waits a frame for it, so a run without shots keeps its frames as they were).
    /// </summary>
    public static bool Take(string name)
    {
        var dir = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(dir) || !Directory.Exists(dir) || !GameEngine.IsRunning) return false;
        var path = Path.Combine(dir, name + ".png");
        GameEngine.Current.RequestScreenshot(path);
        Console.WriteLine($"Korvane: shot '{name}' asked for (frame {Korvane.Engine.Time.FrameCount}).");
        return true;
    }
}
