/*
 * Measures garbage and time per frame of a headless game by stepping it and reading counters
 * around each step. RunCamp and Run are separate entry points; each boots its own game, and
 * RunCamp goes from optional single frames to windows of 60 frames and then to two closing passes
 * of 600. The engine's measuring points are opened by assigning an array or delegate and closed by
 * assigning null, so each assignment must be in place before the Step it watches. Sampler runs
 * beside this and counts allocation events by type, while PartNames labels the 13 slots of the
 * phase arrays in both.
 */
using System.Diagnostics.Tracing;

namespace Korvane.Bench;

/// <summary>
/// What a steady world-map frame allocates, by type: the runtime's allocation samples (one about every 100 KB) over
/// many frames, so a few bytes a frame show up by the type allocated; then the time of each part of the frame.
/// </summary>
internal static class WorldMapAllocProbe
{
    /// <summary>
    /// Events may be delivered on a thread other than the one stepping the game, so the switch is
    /// volatile and the counts are touched only under a lock.
    /// </summary>
    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// Counts samples, not bytes: a type's share of the samples shows its rough share of the
        /// garbage. Field initialisers run before the base constructor, so the dictionary exists
        /// even if the listener is called back during construction.
        /// </summary>
        public readonly Dictionary<string, int> ByType = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The allocation ticks are raised only at verbose level under the runtime's GC
            // keyword, 0x1; a lower level would leave ByType empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The runtime puts a version suffix on the event name, as in GCAllocationTick_V4, so
            // the test is on the prefix.
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            // The type name is looked up by field name because its position depends on the event's
            // layout. A missing field gives -1, and that or a null value is counted under "?".
            int at = e.PayloadNames!.IndexOf("TypeName");
            var name = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
            lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
        }
    }

    /// <summary>A freshly booted camp, window by window of a second: time and bytes a frame, and what was allocated.</summary>
    public static int RunCamp(int seconds)
    {
        using var game = BootedGame.Start(keepGuide: true);
        using var sampler = new Sampler();
        sampler.On = true;
        // With KV_WHO=1 the routines and pass entries that allocate in each of the first two seconds are named.
        bool who = Environment.GetEnvironmentVariable("KV_WHO") == "1";
        var early = new Dictionary<string, long>();
        Console.WriteLine(FormattableString.Invariant($"camp's first two frames: {game.Arrival.Ms:F2} ms and {game.Arrival.Bytes} B"));
        if (who)
        {
            Korvane.Engine.UpdateList.AllocWatch = (c, got) => { if (got > 0) early["entry " + c.GetType().Name] = early.GetValueOrDefault("entry " + c.GetType().Name) + got; };
            Korvane.Engine.RoutineRunner.AllocWatch = (r, got) => { if (got > 0) early["routine " + r.GetType().FullName] = early.GetValueOrDefault("routine " + r.GetType().FullName) + got; };
        }
        // KV_FRAMES=N: the first N frames one by one, with the draw list's part, what drew itself with a kilobyte or
        // more of garbage, the lists' room and how often they grew, the glyphs made so far; then the drawings those
        // frames asked the rasteriser for (each one drawn in play).
        bool byFrame = int.TryParse(Environment.GetEnvironmentVariable("KV_FRAMES"), out int frames);
        // Recording starts before the first of these frames is stepped, so the list printed after
        // the loop covers them from frame 0.
        if (byFrame) Korvane.Engine.ArtPrefetch.Record(true);
        if (byFrame)
            for (int f = 0; f < frames; f++)
            {
                // New arrays for each frame keep the figures of one frame apart from the next.
                // They are made before the byte baseline is read, so they are not in the frame's
                // count, and the locals still hold the results once the engine's references are
                // nulled.
                var ft = game.Host.Engine.PhaseTicks = new long[13];
                var fb = game.Host.Engine.PhaseBytes = new long[13];
                var emits = new List<string>();
                Korvane.Engine.RenderPipeline.EmitWatch = (r, got) => { if (got >= 1024) emits.Add(FormattableString.Invariant($"{r.GetType().Name} '{r.Node.Name}' {got} B")); };
                // With KV_WHO=1 too: the pass entries and routines of the frame that allocated 256 B or more.
                if (who)
                {
                    Korvane.Engine.UpdateList.AllocWatch = (c, got) => { if (got >= 256) emits.Add(FormattableString.Invariant($"entry {c.GetType().Name} {got} B")); };
                    Korvane.Engine.RoutineRunner.AllocWatch = (r, got) => { if (got >= 256) emits.Add(FormattableString.Invariant($"routine {r.GetType().FullName} {got} B")); };
                }
                // Only this thread's compile time is taken, so the difference printed for a slow
                // frame is compiling that held the frame up, not what the runtime compiled in the
                // background.
                var fjit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long fat = GC.GetAllocatedBytesForCurrentThread(), fstart = System.Diagnostics.Stopwatch.GetTimestamp();
                game.Host.Step(1);
                double fms = System.Diagnostics.Stopwatch.GetElapsedTime(fstart).TotalMilliseconds;
                game.Host.Engine.PhaseBytes = null;
                game.Host.Engine.PhaseTicks = null;
                var pipe = game.Host.Engine.Renderer;
                // fb[10] is the draw list's slot, by the same index as in PartNames; the loop over
                // parts below leaves out 10 because it is already on this line.
                Console.WriteLine(FormattableString.Invariant($"  frame {f,3}: {fms,6:F2} ms, {GC.GetAllocatedBytesForCurrentThread() - fat,7} B, draw list {fb[10],7} B; {game.Host.Frame.Items.Count} items, {game.Host.Frame.QuadCount} quads, room {pipe.ListRoom}, grows {pipe.ListGrows}, glyphs {Korvane.Engine.GlyphCache.GlyphCount}"));
                // Ticks times 1000 over the frequency gives milliseconds: at 10,000,000 ticks a
                // second, 2,000 ticks are 0.2 ms, just enough for a part to be named.
                if (fms >= 0.5)
                    Console.WriteLine(FormattableString.Invariant($"      time (compiling code {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - fjit).TotalMilliseconds:F2} ms): ") + string.Join(", ", Enumerable.Range(0, 13).Where(i => ft[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency >= 0.2)
                        .Select(i => FormattableString.Invariant($"{PartNames[i]} {ft[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F2} ms"))));
                for (int i = 0; i < 13; i++)
                    if (fb[i] >= 256 && i != 10) Console.WriteLine(FormattableString.Invariant($"      part {PartNames[i]} {fb[i]} B"));
                // The list mixes three sources. Entries and routines carry their own prefix, so a
                // line without one came from the render hook and gets "emit ".
                foreach (var e in emits) Console.WriteLine("      " + (e.StartsWith("entry ", StringComparison.Ordinal) || e.StartsWith("routine ", StringComparison.Ordinal) ? "" : "emit ") + e);
                Korvane.Engine.RenderPipeline.EmitWatch = null;
                Korvane.Engine.UpdateList.AllocWatch = null;
                Korvane.Engine.RoutineRunner.AllocWatch = null;
            }
        if (byFrame)
        {
            Console.Write(Korvane.Engine.ArtPrefetch.RecordedList("The drawings these frames asked for, each drawn in play:"));
            Korvane.Engine.ArtPrefetch.Record(false);
        }
        // Unset or unreadable gives 0, so each second is then stepped as one block of 60 frames.
        int times = int.TryParse(Environment.GetEnvironmentVariable("KV_TIMES"), out int t) ? t : 0;
        // One slot for each frame of a second, overwritten by the next timed second; it has to be
        // printed before that one starts.
        var frameMs = new double[60];
        var readNames = new List<string>();
        bool traceReads = Environment.GetEnvironmentVariable("KV_READS") == "1";
        for (int s = 0; s < seconds; s++)
        {
            // A second's totals are printed at the start of the one after it, before that one's
            // baselines are read, so the printing is not charged to either. Second 1 is therefore
            // listed only when at least three seconds are run.
            if (who && s is 1 or 2)
            {
                foreach (var (name, got) in early.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine(FormattableString.Invariant($"    second {s - 1}, {name}: {got} B"));
                early.Clear();
                if (s == 2)
                {
                    Korvane.Engine.UpdateList.AllocWatch = null;
                    Korvane.Engine.RoutineRunner.AllocWatch = null;
                }
            }
            // The two phase arrays are made after this baseline, so the second's total includes
            // them, while the figures by part come from the engine alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var parts = game.Host.Engine.PhaseTicks = new long[13];
            var bytes = game.Host.Engine.PhaseBytes = new long[13];
            // KV_TIMES=S: each frame of the first S seconds timed alone, kept and printed after its second, nothing
            // written while the frames run; with KV_READS=1 also the renderers read again in its frames 5 and 40 (what
            // changes there, as against a steady frame; these lists allocate).
            if (s < times)
            {
                for (int f = 0; f < 60; f++)
                {
                    // The pattern reads as "5 or 40" and is then joined with traceReads, so
                    // without KV_READS=1 neither frame is traced.
                    var reads = traceReads && f is 5 or 40 ? game.Host.Engine.Renderer.TraceReads = new List<Korvane.Engine.Renderer>() : null;
                    long fs = System.Diagnostics.Stopwatch.GetTimestamp();
                    game.Host.Step(1);
                    frameMs[f] = System.Diagnostics.Stopwatch.GetElapsedTime(fs).TotalMilliseconds;
                    game.Host.Engine.Renderer.TraceReads = null;
                    if (reads != null) readNames.Add(FormattableString.Invariant($"    frame {f} read: ") + string.Join(", ", reads.Select(r => r.GetType().Name + " '" + r.Node.Name + "'")));
                }
            }
            else game.Host.Step(60);
            game.Host.Engine.PhaseTicks = null;
            game.Host.Engine.PhaseBytes = null;
            // A second here means 60 frames stepped back to back, not a second of clock time; the
            // result is the mean time of one frame.
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / 60;
            // The three costliest parts, in milliseconds a frame: at 10,000,000 ticks a second,
            // 600,000 ticks over the 60 frames come to 1.00.
            var top = Enumerable.Range(0, 13).OrderByDescending(i => parts[i]).Take(3)
                .Select(i => FormattableString.Invariant($"{PartNames[i]} {parts[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency / 60:F2}"));
            Console.WriteLine(FormattableString.Invariant($"camp second {s,3}: {ms:F2} ms and {(GC.GetAllocatedBytesForCurrentThread() - before) / 60.0:F0} B a frame; {game.Host.Frame.QuadCount} quads, {game.Host.Engine.Renderer.ReadLastBuild} read; {string.Join(", ", top)}"));
            for (int i = 0; i < 13; i++)
                if (bytes[i] > 0) Console.WriteLine(FormattableString.Invariant($"    {PartNames[i]}: {bytes[i] / 60.0:F1} B a frame"));
            foreach (var line in readNames) Console.WriteLine(line);
            readNames.Clear();
            if (s < times) Console.WriteLine("    frames: " + string.Join(" ", frameMs.Select(t => t.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))));
        }
        sampler.On = false;
        // Which pass entries allocate in real frames: ten seconds watched, the bytes by type.
        var byType = new Dictionary<string, long>();
        // This pass finds who allocates and the next one how much: the hooks do work of their own
        // inside the frames, so they are removed before the plain frames are counted.
        Korvane.Engine.UpdateList.AllocWatch = (c, got) =>
        {
            if (got > 0) byType[c.GetType().FullName!] = byType.GetValueOrDefault(c.GetType().FullName!) + got;
        };
        var byRoutine = new Dictionary<Type, long>();
        Korvane.Engine.RoutineRunner.AllocWatch = (routine, got) =>
        {
            if (got > 0) byRoutine[routine.GetType()] = byRoutine.GetValueOrDefault(routine.GetType()) + got;
        };
        game.Host.Step(600);
        Korvane.Engine.UpdateList.AllocWatch = null;
        Korvane.Engine.RoutineRunner.AllocWatch = null;
        // Each frame counted on its own, so the loop's own bytes are not put down to the frames.
        long plain = 0;
        int allocating = 0;
        long largest = 0;
        for (int f = 0; f < 600; f++)
        {
            // Read anew for each frame, which also lets frames that allocate nothing be told from
            // those that do; one total over 600 frames would hide a single large burst.
            long at = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step(1);
            long got = GC.GetAllocatedBytesForCurrentThread() - at;
            plain += got;
            if (got > 0) { allocating++; largest = Math.Max(largest, got); }
        }
        Console.WriteLine(FormattableString.Invariant($"  600 plain frames: {plain / 600.0:F1} B a frame; {allocating} frames allocated anything (the most {largest} B), {600 - allocating} nothing"));
        foreach (var (type, got) in byType.OrderByDescending(kv => kv.Value).Take(10))
            Console.WriteLine(FormattableString.Invariant($"  pass entry {type}: {got / 600.0:F1} B a frame"));
        foreach (var (type, got) in byRoutine.OrderByDescending(kv => kv.Value).Take(10))
            Console.WriteLine(FormattableString.Invariant($"  routine {type.FullName}: {got / 600.0:F1} B a frame ({got} B)"));
        // An event that passed the On check before it was cleared may still be adding its count,
        // and a dictionary must not change while it is enumerated.
        lock (sampler.ByType)
            foreach (var (type, count) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  {count,5} samples  {type}");
        return 0;
    }

    /// <summary>
    /// The order is that of the engine's phase slots, and the index is the only link between a name
    /// and its figure. A phase added or moved needs the same change here, in each array of 13 and
    /// in the literal 10 used for the draw list.
    /// </summary>
    private static readonly string[] PartNames =
        ["input", "scenes and UI events", "start", "update", "routines", "tweens", "animation", "late update", "layout", "before render", "draw list", "render", "end of frame"];

    /// <summary>
    /// Bytes, phase times and repeated reads are taken in separate passes over the settled map, so
    /// the collecting of one does not weigh on another. The frames argument is the divisor of the
    /// averages and should be above zero.
    /// </summary>
    public static int Run(int frames)
    {
        using var game = BootedGame.Start();
        game.ToWorldMap();
        game.Host.Step(600);
        using var sampler = new Sampler();
        // Read after the sampler is built, so setting up the listener is not counted as the map's
        // garbage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sampler.On = true;
        game.Host.Step(frames);
        sampler.On = false;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant($"world map: {bytes / (double)frames:F1} B a frame over {frames} frames"));
        // A second run of the same length, for time alone: at 10,000,000 ticks a second, 60,000
        // ticks over 600 frames print as 10.0 us.
        var parts = game.Host.Engine.PhaseTicks = new long[13];
        game.Host.Step(frames);
        game.Host.Engine.PhaseTicks = null;
        var names = PartNames;
        for (int i = 0; i < parts.Length; i++)
            Console.WriteLine(FormattableString.Invariant($"  {names[i],-22} {parts[i] * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames,8:F1} us a frame"));
        Harness.PrintEntryCosts(game.Host.Engine, 10, "  ");
        // What the render pipeline reads again in a steady frame, by kind of node.
        var reads = game.Host.Engine.Renderer.TraceReads = new List<Korvane.Engine.Renderer>();
        game.Host.Step(60);
        game.Host.Engine.Renderer.TraceReads = null;
        foreach (var g in reads.GroupBy(r => $"{r.GetType().Name} on {r.Node.Parent?.Name}/{r.Node.Name}").OrderByDescending(g => g.Count()).Take(12))
            Console.WriteLine($"  {g.Count() / 60.0,7:F1} a frame read again: {g.Key}");
        foreach (var panel in Korvane.Engine.UiSystem.Current.Panels)
        {
            var order = panel.DrawOrder();
            Console.WriteLine($"  panel {panel.Node.Path}: {order.Count} widgets ({string.Join(", ", order.GroupBy(w => w.GetType().Name).Select(g => $"{g.Count()} {g.Key}"))})");
        }
        // Sampling was on only for the first counted run, so these types leave out the timing and
        // tracing passes after it.
        lock (sampler.ByType)
            foreach (var (type, count) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  {count,5} samples  {type}");
        return 0;
    }
}
