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
        Console.WriteLine(FormattableString.Invariant($"  mark {ms,6:F0} ms [{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString()}] {name}{ThreadTimes()}"));
    }

    // The calling thread's time so far on a processor and waiting for one (Linux's scheduler statistics): a start
    // on a busy machine spends most of its time in the second.
    private static string ThreadTimes()
    {
        try
        {
            var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            if (fields.Length < 2 || !long.TryParse(fields[0], out long run) || !long.TryParse(fields[1], out long wait)) return "";
            return FormattableString.Invariant($" (thread: ran {run / 1e6:F0} ms, waited for a processor {wait / 1e6:F0} ms)");
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    /// <summary>Prints (when on) each thread's name and its time on a processor so far, the busiest first.</summary>
    public static void PrintThreadTimes()
    {
        if (!On) return;
        var rows = new List<(string Name, double Ms)>();
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                var f = File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ');
                rows.Add((name, long.Parse(f[0]) / 1e6));
            }
            catch (IOException) { }
        }
        rows.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        foreach (var (name, ms) in rows)
            if (ms >= 1) Console.WriteLine(FormattableString.Invariant($"    thread {name,-20} {ms,6:F0} ms"));
    }
}
