namespace Korvane.Engine;

/// <summary>
/// A count that moves whenever the engine hands control to game code: each frame's start and each of its phases, and
/// each component's update. While it stands still no game code has run, so whatever the game holds is as it was; the
/// save uses it to leave alone rows that nothing could have changed since they were written.
/// </summary>
public static class GameActivity
{
    /// <summary>The count; compare two readings, never the value itself.</summary>
    public static long Count { get; private set; }

    /// <summary>Game code is about to run (or ran outside the engine's own calls, for a caller that knows).</summary>
    public static void Touch() => Count++;
}
