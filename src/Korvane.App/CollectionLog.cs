using System.Diagnostics.Tracing;
using System.Globalization;

namespace Korvane.App;

/// <summary>
/// Measuring hook beside the frame probe: every collection the runtime reports, with the thread that set it off, the
/// time taken to stop the other threads and the collection's own time, matched to the frame it fell in. A collection
/// set off by another thread stops the main thread without showing in its CPU time.
/// </summary>
internal sealed class CollectionLog : EventListener
{
    private readonly record struct Collection(long Frame, int Number, int Generation, int Reason, int Type, bool Main, double SuspendMs, double GcMs, double PauseMs);

    private static readonly string[] Reasons =
        ["small allocation", "induced", "low memory", "empty", "large allocation", "out of space", "out of large space", "induced, not forced", "stress", "low memory, induced"];

    private static readonly string[] Types = ["blocking", "background", "foreground"];

    private readonly object gate = new();
    private readonly List<Collection> done = [];
    // Frame ends by their timestamps, so that an event's time finds its frame.
    private readonly List<(DateTime End, long Frame)> frames = [];
    private readonly ulong mainThread = NativeThreadId();
    private DateTime suspendBegin, suspendEnd, gcStart;
    private int number, generation, reason, type;
    private bool main;
    private double gcMs;

    private static ulong NativeThreadId()
    {
        try { return ulong.Parse(File.ReadAllText("/proc/thread-self/stat").Split(' ')[0], CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    /// <summary>Marks the end of a frame (called on the main thread after each frame).</summary>
    public void FrameEnded(long frame)
    {
        lock (gate) frames.Add((DateTime.UtcNow, frame));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || e.Payload is null) return;
        lock (gate)
        {
            if (name.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal))
            {
                suspendBegin = e.TimeStamp;
                main = e.OSThreadId == (long)mainThread;
            }
            else if (name.StartsWith("GCSuspendEEEnd", StringComparison.Ordinal)) suspendEnd = e.TimeStamp;
            else if (name.StartsWith("GCStart", StringComparison.Ordinal))
            {
                gcStart = e.TimeStamp;
                number = Int(e, "Count");
                generation = Int(e, "Depth");
                reason = Int(e, "Reason");
                type = Int(e, "Type");
            }
            else if (name.StartsWith("GCEnd", StringComparison.Ordinal)) gcMs = (e.TimeStamp - gcStart).TotalMilliseconds;
            else if (name.StartsWith("GCRestartEEEnd", StringComparison.Ordinal))
                done.Add(new Collection(FrameAt(suspendBegin), number, generation, reason, type, main,
                    (suspendEnd - suspendBegin).TotalMilliseconds, gcMs, (e.TimeStamp - suspendBegin).TotalMilliseconds));
        }
    }

    private static int Int(EventWrittenEventArgs e, string field)
    {
        int at = e.PayloadNames?.IndexOf(field) ?? -1;
        return at >= 0 && e.Payload![at] is { } v ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : -1;
    }

    private long FrameAt(DateTime time)
    {
        foreach (var (end, frame) in frames)
            if (end >= time) return frame;
        return frames.Count == 0 ? 1 : frames[^1].Frame + 1;
    }

    /// <summary>Every collection so far, one line each.</summary>
    public void Print()
    {
        lock (gate)
        {
            foreach (var c in done)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "Korvane: collection {0} in frame {1}: gen{2} {3} ({4}), set off by {5}; stopping the threads {6:F1} ms, the collection {7:F1} ms, pause {8:F1} ms",
                    c.Number, c.Frame, c.Generation, c.Type is >= 0 and < 3 ? Types[c.Type] : "?", c.Reason is >= 0 and < 10 ? Reasons[c.Reason] : "?",
                    c.Main ? "the main thread" : "another thread", c.SuspendMs, c.GcMs, c.PauseMs));
        }
    }
}
