using System.Diagnostics.Tracing;

namespace Korvane.Bench;

/// <summary>
/// What a steady world-map frame allocates, by type: the runtime's allocation samples (one about every 100 KB) over
/// many frames, so a few bytes a frame show up by the type allocated.
/// </summary>
internal static class WorldMapAllocProbe
{
    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, int> ByType = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int at = e.PayloadNames!.IndexOf("TypeName");
            var name = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
            lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
        }
    }

    public static int Run(int frames)
    {
        using var game = BootedGame.Start();
        game.ToWorldMap();
        game.Host.Step(600);
        using var sampler = new Sampler();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sampler.On = true;
        game.Host.Step(frames);
        sampler.On = false;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant($"world map: {bytes / (double)frames:F1} B a frame over {frames} frames"));
        lock (sampler.ByType)
            foreach (var (type, count) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  {count,5} samples  {type}");
        return 0;
    }
}
