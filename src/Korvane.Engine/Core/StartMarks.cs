using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Measuring hook for the start: with <c>KORVANE_LAUNCH_TIMING=1</c> and <c>KV_TRACE=1</c> each mark prints how long
/// after the process start it was reached, and on which thread. Off, a mark costs one flag test.
/// </summary>
public static class StartMarks
{
    public static readonly bool On =
        Environment.GetEnvironmentVariable("KORVANE_LAUNCH_TIMING") == "1" && Environment.GetEnvironmentVariable("KV_TRACE") == "1";

    private static readonly DateTime processStart = On ? Process.GetCurrentProcess().StartTime : default;
    private static readonly long stopwatchAtStart = Stopwatch.GetTimestamp();
    private static readonly double startOffset = On ? (DateTime.Now - processStart).TotalMilliseconds : 0;

    /// <summary>Prints the mark (when on): milliseconds since the process start, the thread, the name.</summary>
    public static void Mark(string name)
    {
        if (!On) return;
        double ms = startOffset + Stopwatch.GetElapsedTime(stopwatchAtStart).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"  mark {ms,6:F0} ms [{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString()}] {name}"));
    }
}
