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
    private TimeSpan pauseBefore, jitBefore;
    private double worstPause, worstJit;
    // The main thread's CPU time and the collections of every generation, for the worst frame and for the switch.
    private double cpuBefore, worstCpu;
    // The frame of the switch whose main thread spent the most CPU time (the game's own work, whatever the wait).
    private double mostCpu, mostCpuWall;
    private int mostCpuFrame;
    private int collectionsBefore, worstCollections, switchCollections;
    private long switchMainBytes, switchAllBytes;

    /// <summary>
    /// What a tour is measuring now, when it is no switch of places (the first open of a screen): while set, the frames
    /// count as a switch named by it, which ends 30 frames after it is set back to null.
    /// </summary>
    public static string? Opening { get; set; }

    private string? openingLabel;

    /// <summary>A frame of the loading bar over this many milliseconds is over its share (one frame at 60 a second).</summary>
    public const double LoadStepMilliseconds = 16.7;

    // The load steps' frames: the worst frame that ended inside each step and drew, with its thread CPU time and collections.
    private readonly Dictionary<string, (double Worst, double Cpu, int Collections, int Frames)> steps = new();
    private readonly List<string> stepOrder = [];
    private readonly long[] ticks = new long[13], worstTicks = new long[13];

    /// <summary>The parts of a frame as the engine counts them.</summary>
    private static readonly string[] PartNames =
        ["input", "scenes and UI events", "start", "update", "routines", "tweens", "animation", "late update", "layout", "before render", "draw list", "render", "end of frame"];

    /// <summary>
    /// Starts counting the parts of each frame on <paramref name="engine"/>. The counts start here, so the first
    /// frame's CPU time, compiling, collections and bytes are its own, not the whole start's before it.
    /// </summary>
    public void Attach(Korvane.Engine.Engine engine)
    {
        engine.PhaseTicks = ticks;
        this.engine = engine;
        pauseBefore = GC.GetTotalPauseDuration();
        jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        cpuBefore = global::Korvane.Engine.ThreadCpuTime.Milliseconds();
        collectionsBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        for (int g = 0; g < 3; g++) generationsBefore[g] = GC.CollectionCount(g);
        mainBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        allBytesBefore = GC.GetTotalAllocatedBytes(false);
        sentBefore = global::Korvane.Engine.Texture2D.BytesSent;
    }

    private Korvane.Engine.Engine? engine;
    private long sentBefore;

    /// <summary>"3" prints, each second of frames, the median frame and the bytes a frame the main thread allocated.</summary>
    private bool perSecond;
    private readonly List<double> second = new(64);
    private AllocationSampler? sampler;
    private long secondBytes;

    /// <summary>"2" also prints every frame over the limit as it happens, with its parts and the load step.</summary>
    private bool everyHitch;

    /// <summary>With "2", the frames printed: those over this many milliseconds (<c>KORVANE_FRAME_PROBE_OVER</c>, else the hitch limit).</summary>
    private readonly double printOver = double.TryParse(Environment.GetEnvironmentVariable("KORVANE_FRAME_PROBE_OVER"), NumberStyles.Float, CultureInfo.InvariantCulture, out var over) ? over : HitchMilliseconds;

    /// <summary>With "2", every collection with the thread that set it off and its pause, printed at the end.</summary>
    private CollectionLog? collectionLog;

    public static FrameProbe? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) switch
    {
        "1" => new FrameProbe(),
        "2" => new FrameProbe { everyHitch = true, collectionLog = new CollectionLog() },
        "3" => new FrameProbe { perSecond = true, sampler = new AllocationSampler() },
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
            GameStateID.Woolstack => TilePlace(),
            _ => null,
        };
    }

    /// <summary>The tile mini-game's scene, or null while its own curtain switches scenes.</summary>
    private static string? TilePlace()
    {
        // Asked only when it is there: the manager's instance makes one otherwise.
        if (!Zarvo.Woolstack.SceneControlManager.HasInstance) return "tile game";
        var tiles = Zarvo.Woolstack.SceneControlManager.Instance;
        if (tiles.IsLoading) return null;
        return tiles.currentSceneType switch
        {
            Zarvo.Woolstack.E_SCENE.Dravik_Game => Zarvo.Woolstack.GameManager.Instance is { raycaster: true } ? "tile level" : null,
            Zarvo.Woolstack.E_SCENE.Dravik_Lobby => "tile lobby",
            _ => null,
        };
    }

    /// <summary>
    /// With <c>KORVANE_FRAME_PROBE_STARTS=1</c>, the component starts of each printed frame by kind, the costliest
    /// first (a starter's time includes the starts it sets off).
    /// </summary>
    private static readonly Dictionary<string, long> startCosts = WatchStarts();

    private static Dictionary<string, long> WatchStarts()
    {
        var costs = new Dictionary<string, long>();
        if (Environment.GetEnvironmentVariable("KORVANE_FRAME_PROBE_STARTS") == "1")
            global::Korvane.Engine.Lifecycle.StartWatch = (c, ticks) => costs[c.GetType().Name] = costs.GetValueOrDefault(c.GetType().Name) + ticks;
        return costs;
    }

    /// <summary>Counts one frame that took <paramref name="milliseconds"/> (its whole step, the frame-rate wait included).</summary>
    public void AfterFrame(long frameNumber, double milliseconds)
    {
        if (perSecond) EachSecond(frameNumber, milliseconds);
        collectionLog?.FrameEnded(frameNumber);
        var pauseNow = GC.GetTotalPauseDuration();
        double paused = (pauseNow - pauseBefore).TotalMilliseconds;
        pauseBefore = pauseNow;
        // The main thread's time in the JIT this frame: a first frame's cost is mostly code running for the first time.
        var jitNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        double jit = (jitNow - jitBefore).TotalMilliseconds;
        jitBefore = jitNow;
        double cpuNow = global::Korvane.Engine.ThreadCpuTime.Milliseconds();
        double cpu = cpuNow - cpuBefore;
        cpuBefore = cpuNow;
        int collectionsNow = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        int collected = collectionsNow - collectionsBefore;
        collectionsBefore = collectionsNow;
        string? place = Opening is null ? SteadyPlace() : null;
        if (phase is null)
        {
            if (place is not null && frameNumber > 1) { lastPlace = place; Array.Clear(ticks); return; }
            phase = frameNumber <= 1 ? "loading screen" : lastPlace + " -> ";
            openingLabel = Opening;
            frames = 0; tail = 0; worst = 0; total = 0; switchCollections = 0; mostCpu = 0;
            switchMainBytes = GC.GetAllocatedBytesForCurrentThread(); switchAllBytes = GC.GetTotalAllocatedBytes(false);
        }
        frames++;
        switchCollections += collected;
        // A frame of the loading bar is one that drew it: not the frames before a window opening behind them is there,
        // nor the blank one it arrives in.
        if (Game.Instance?.CurrentLoadStep is { } step && engine?.LastFrame.Passes.Count > 0) CountStep(step, milliseconds, cpu, collected);
        total += milliseconds;
        string collections = everyHitch ? Collections() : "";
        long sentNow = global::Korvane.Engine.Texture2D.BytesSent;
        long sent = sentNow - sentBefore;
        sentBefore = sentNow;
        if (everyHitch && milliseconds > printOver)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  frame {0} took {1:F1} ms, thread CPU {6:F1} ms ({2} {3}): {4}{5}{7}",
                frameNumber, milliseconds, Game.GameState, Game.Instance?.CurrentLoadStep, Parts(ticks, paused, jit), collections, cpu, Drawn(sent)));
            foreach (var kv in startCosts.OrderByDescending(kv => kv.Value).Take(8))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    start {0}: {1:F2} ms", kv.Key, kv.Value * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
        }
        startCosts.Clear();
        if (cpu > mostCpu) { mostCpu = cpu; mostCpuWall = milliseconds; mostCpuFrame = (int)frameNumber; }
        if (milliseconds > worst)
        {
            worst = milliseconds; worstFrameNumber = (int)frameNumber; worstPause = paused; worstJit = jit;
            worstCpu = cpu; worstCollections = collected;
            Array.Copy(ticks, worstTicks, ticks.Length);
        }
        Array.Clear(ticks);
        if (place is null) { tail = 0; return; }
        if (++tail < TailFrames) return;
        string label = openingLabel is { } opened ? lastPlace + ": " + opened
            : phase.EndsWith("-> ", StringComparison.Ordinal) ? phase + place : phase + " -> " + place;
        if (phase != "loading screen") switches++;
        worstOfEach.Add(worst);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Korvane: frames of {0}: {1} frames in {2:F0} ms, worst {3:F1} ms (frame {4}; thread CPU {5:F1} ms, {6} collection(s); {7} in the switch); most thread CPU in a frame {9:F1} ms (frame {10}, {11:F1} ms){8}; allocated {12:F1} MB, {13:F1} MB of it by other threads",
            label, frames, total, worst, worstFrameNumber, worstCpu, worstCollections, switchCollections, worst > HitchMilliseconds ? ", a hitch" : "",
            mostCpu, mostCpuFrame, mostCpuWall, (GC.GetTotalAllocatedBytes(false) - switchAllBytes) / 1048576.0,
            (GC.GetTotalAllocatedBytes(false) - switchAllBytes - (GC.GetAllocatedBytesForCurrentThread() - switchMainBytes)) / 1048576.0));
        if (worst > HitchMilliseconds) Console.WriteLine("  its parts: " + Parts(worstTicks, worstPause, worstJit));
        if (phase == "loading screen") PrintSteps();
        lastPlace = place;
        phase = null;
        openingLabel = null;
    }

    // What the frame gave the renderer: its quads, the times their pixels fill the screen, its passes and the pixel bytes sent.
    private string Drawn(long sent)
    {
        if (engine?.LastFrame is not { } f) return "";
        return string.Format(CultureInfo.InvariantCulture, "; drew {0} quads, {1:F1} screens filled, {2} passes, {3} batch breaks, {4:F1} MB of pixels sent",
            f.QuadCount, f.ScreensFilled(engine.ScreenWidth, engine.ScreenHeight), f.Passes.Count, f.BatchBreaks, sent / 1048576.0);
    }

    // Per generation, the collections counted so far; and the bytes allocated by this thread and by all threads.
    private readonly int[] generationsBefore = new int[3];
    private long mainBytesBefore, allBytesBefore;

    /// <summary>
    /// This frame's collections by generation with the last one's pause and survivors, and the bytes this thread and
    /// the whole process allocated in the frame (another thread's allocations trigger collections that stop this one).
    /// </summary>
    private string Collections()
    {
        var text = new System.Text.StringBuilder();
        for (int g = 0; g < 3; g++)
        {
            int now = GC.CollectionCount(g);
            // A collection of a generation counts in every younger one too.
            int own = now - generationsBefore[g] - (g < 2 ? GC.CollectionCount(g + 1) - generationsBefore[g + 1] : 0);
            if (own > 0) text.Append(CultureInfo.InvariantCulture, $" gen{g}×{own}");
        }
        bool any = text.Length > 0;
        for (int g = 0; g < 3; g++) generationsBefore[g] = GC.CollectionCount(g);
        if (any)
        {
            var last = GC.GetGCMemoryInfo(GCKind.Any);
            double pause = 0;
            foreach (var d in last.PauseDurations) pause += d.TotalMilliseconds;
            text.Append(CultureInfo.InvariantCulture, $" (last: gen{last.Generation}{(last.Concurrent ? " background" : "")}{(last.Compacted ? " compacted" : "")}, pause {pause:F1} ms, promoted {last.PromotedBytes / 1048576.0:F1} MB, heap {last.HeapSizeBytes / 1048576.0:F0} MB)");
        }
        long main = GC.GetAllocatedBytesForCurrentThread(), all = GC.GetTotalAllocatedBytes(false);
        string bytes = string.Format(CultureInfo.InvariantCulture, "; allocated {0:F1} MB here, {1:F1} MB by other threads", (main - mainBytesBefore) / 1048576.0, (all - allBytesBefore - (main - mainBytesBefore)) / 1048576.0);
        mainBytesBefore = main;
        allBytesBefore = all;
        return (any ? "; collections" + text : "") + bytes;
    }

    private void CountStep(string step, double milliseconds, double cpu, int collected)
    {
        if (!steps.TryGetValue(step, out var was)) { stepOrder.Add(step); was = default; }
        steps[step] = milliseconds > was.Worst ? (milliseconds, cpu, collected, was.Frames + 1) : was with { Frames = was.Frames + 1 };
    }

    /// <summary>Every load step that had a frame over the loading bar's share, in the order they ran.</summary>
    private void PrintSteps()
    {
        if (stepOrder.Count == 0) return;
        int over = 0;
        double worstStep = 0;
        foreach (var name in stepOrder)
        {
            var s = steps[name];
            worstStep = Math.Max(worstStep, s.Worst);
            if (s.Worst <= LoadStepMilliseconds) continue;
            over++;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Korvane: load step {0}: worst frame {1:F1} ms of {2} (thread CPU {3:F1} ms, {4} collection(s))", name, s.Worst, s.Frames, s.Cpu, s.Collections));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Korvane: load steps: {0} step(s), {1} with a frame over {2} ms, worst frame {3:F1} ms", stepOrder.Count, over, LoadStepMilliseconds, worstStep));
        stepOrder.Clear();
        steps.Clear();
    }

    private void EachSecond(long frameNumber, double milliseconds)
    {
        if (second.Count == 0) secondBytes = GC.GetAllocatedBytesForCurrentThread();
        second.Add(milliseconds);
        if (second.Count < 60) return;
        second.Sort();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - secondBytes;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Korvane: frames to {0} ({1}): median {2:F2} ms, {3:F0} B a frame{4}",
            frameNumber, SteadyPlace() ?? "switching", second[second.Count / 2], bytes / (double)second.Count, sampler?.TakeTop() ?? ""));
        second.Clear();
    }

    private static string Parts(long[] parts, double pause, double jit)
    {
        var order = Enumerable.Range(0, parts.Length).OrderByDescending(i => parts[i]).Take(4);
        return string.Format(CultureInfo.InvariantCulture, "collector pauses {0:F1} ms, compiling code {1:F1} ms; ", pause, jit) + string.Join(", ", order.Select(i => string.Format(CultureInfo.InvariantCulture, "{0} {1:F1} ms", PartNames[i], parts[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency)));
    }

    /// <summary>The collector's heap as its last collection left it, by generation, and what it holds committed.</summary>
    private static void PrintHeap()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var text = new System.Text.StringBuilder();
        string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
        for (int g = 0; g < names.Length && g < info.GenerationInfo.Length; g++)
            text.Append(CultureInfo.InvariantCulture, $"{(g > 0 ? ", " : "")}{names[g]} {info.GenerationInfo[g].SizeAfterBytes / 1048576.0:F1}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Korvane: frame probe: heap after collection {0} (gen{1}): {2:F1} MB ({3}), fragmented {4:F1} MB, committed {5:F1} MB",
            info.Index, info.Generation, info.HeapSizeBytes / 1048576.0, text, info.FragmentedBytes / 1048576.0, info.TotalCommittedBytes / 1048576.0));
    }

    /// <summary>The closing line: how many switches were measured and the worst frame of them all.</summary>
    public void Finish()
    {
        collectionLog?.Print();
        PrintHeap();
        if (worstOfEach.Count == 0) return;
        double all = worstOfEach.Max();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Korvane: frame probe: loading screen and {0} switch(es), worst frame {1:F1} ms ({2})",
            switches, all, all > HitchMilliseconds ? "over " + HitchMilliseconds + " ms" : "all within " + HitchMilliseconds + " ms"));
    }
}


/// <summary>The runtime's allocation samples (one about every 100 KB) by the type allocated, for the per-second lines.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> byType = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
        int at = e.PayloadNames.IndexOf("TypeName");
        var name = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
    }

    /// <summary>The most sampled types since the last call, and a fresh count.</summary>
    public string TakeTop()
    {
        lock (byType)
        {
            if (byType.Count == 0) return "";
            var top = string.Join(", ", byType.OrderByDescending(kv => kv.Value).Take(3).Select(kv => kv.Key + " " + kv.Value));
            byType.Clear();
            return "; sampled " + top;
        }
    }
}
