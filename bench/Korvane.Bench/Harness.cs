using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// Stopwatch measurements that do not fit BenchmarkDotNet: collections over a long run, and launch times in a real
/// window (each launch in a fresh process, timed from the process start to its first drawn frame).
/// </summary>
internal static class Harness
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--launch");
        if (at >= 0 && at + 1 < args.Length && args[at + 1] is "app" or "app-kept")
        {
            Console.WriteLine(FormattableString.Invariant($"first-frame-ms {LaunchApp(kept: args[at + 1] == "app-kept"):F1}"));
            return 0;
        }
        if (at >= 0 && at + 1 < args.Length && args[at + 1] == "bare")
        {
            // A plain raylib window with one 2048² atlas: the floor the game's launch is compared with.
            double ms = 0;
            BareAtlasWindow.DrawFirstFrame(1280, 720, () => ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
            Console.WriteLine(FormattableString.Invariant($"first-frame-ms {ms:F1}"));
            return 0;
        }
        if (at >= 0 && at + 1 < args.Length) return Launch(args[at + 1]);
        at = Array.IndexOf(args, "--create");
        if (at >= 0 && at + 1 < args.Length) return CreateProbe.Run(int.Parse(args[at + 1]));
        at = Array.IndexOf(args, "--save-loop");
        if (at >= 0 && at + 2 < args.Length) return SaveAllocProbe.Loop(int.Parse(args[at + 1]), int.Parse(args[at + 2]));
        at = Array.IndexOf(args, "--save-rounds");
        if (at >= 0 && at + 2 < args.Length)
            return SaveRounds.Run(int.Parse(args[at + 1]), int.Parse(args[at + 2]), at + 3 < args.Length && int.TryParse(args[at + 3], out var n) ? n : 15);
        at = Array.IndexOf(args, "--save-parts");
        if (at >= 0 && at + 1 < args.Length) return SaveParts.Run(int.Parse(args[at + 1]));
        at = Array.IndexOf(args, "--save-alloc");
        if (at >= 0 && at + 1 < args.Length) return SaveAllocProbe.Run(int.Parse(args[at + 1]));
        at = Array.IndexOf(args, "--camp-alloc");
        if (at >= 0 && at + 1 < args.Length) return WorldMapAllocProbe.RunCamp(int.Parse(args[at + 1]));
        at = Array.IndexOf(args, "--trips");
        if (at >= 0 && at + 1 < args.Length) return TripProbe.Run(int.Parse(args[at + 1]));
        at = Array.IndexOf(args, "--steady-scenes");
        if (at >= 0 && at + 1 < args.Length) return SteadyScenesProbe.Run(int.Parse(args[at + 1]));
        at = Array.IndexOf(args, "--map-alloc");
        if (at >= 0 && at + 1 < args.Length) return WorldMapAllocProbe.Run(int.Parse(args[at + 1]));
        at = Array.IndexOf(args, "--cycles");
        if (at >= 0 && at + 2 < args.Length) return FrameCycles.Run(args[at + 1], int.Parse(args[at + 2]));
        at = Array.IndexOf(args, "--switches");
        if (at >= 0) return SwitchBench.Run(at + 1 < args.Length && int.TryParse(args[at + 1], out int rounds) ? rounds : 3);
        at = Array.IndexOf(args, "--steady");
        if (at >= 0 && at + 2 < args.Length) return Steady(int.Parse(args[at + 1]), int.Parse(args[at + 2]));
        LongRun(2000, 10_000);
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            foreach (var what in new[] { "atlas", "camp", "camp-kept", "app", "app-kept" })
            {
                var times = Enumerable.Range(0, 3).Select(_ => LaunchChild(what)).ToList();
                Console.WriteLine($"launch {what,-6}: {string.Join(", ", times.Select(t => $"{t:F0} ms"))}  (min {times.Min():F0} ms)");
            }
        }
        else Console.WriteLine("launch: no DISPLAY; run the harness under xvfb-run for the window launch times");
        return 0;
    }

    /// <summary>What each kind of component costs in the update and late passes: its entries called alone, best of
    /// five rounds, for the most numerous kinds.</summary>
    internal static void PrintEntryCosts(global::Korvane.Engine.Engine engine, int kinds, string indent)
    {
        foreach (var (name, list, late) in new[] { ("update", engine.Lifecycle.Updates, false), ("late", engine.Lifecycle.LateUpdates, true) })
            foreach (var g in list.Listed().GroupBy(c => c.GetType().Name).OrderByDescending(g => g.Count()).Take(kinds))
            {
                var members = g.ToArray();
                double best = double.MaxValue;
                for (int round = 0; round < 5; round++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    foreach (var c in members) { if (late) c.CallLateUpdate(); else c.CallUpdate(); }
                    best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                }
                Console.WriteLine(FormattableString.Invariant($"{indent}{name} {g.Key}: {members.Length} entries, {best:F1} us"));
            }
    }

    /// <summary>A steady camp over many frames: time per frame, bytes allocated and collections of each generation.</summary>
    private static void LongRun(int objects, int frames)
    {
        using var camp = CampFixture.Start(objects, settleFrames: 300);
        var host = camp.Host;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        Console.WriteLine($"{frames} frames at {objects} objects: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame, " +
            $"{bytes} bytes allocated in all, collections gen0 {GC.CollectionCount(0) - g0}, gen1 {GC.CollectionCount(1) - g1}, gen2 {GC.CollectionCount(2) - g2}");
    }

    /// <summary>
    /// A steady camp stepped for a number of frames with nothing else in the process: for a sampling profiler
    /// (perf with DOTNET_PerfMapEnabled=1) and per-part stopwatch times of the frame.
    /// </summary>
    private static int Steady(int objects, int frames)
    {
        using var camp = CampFixture.Start(objects, settleFrames: 300);
        // KV_REST=1: every idle animation stopped and the objects at rest, as CampSleepBench prepares its camp.
        if (Environment.GetEnvironmentVariable("KV_REST") == "1") camp.StopIdleAnimations();
        // KV_ZOOM=size: the camera zoomed to that half height (3.5 is as close as a player can zoom), so part of the
        // camp lies out of view.
        if (float.TryParse(Environment.GetEnvironmentVariable("KV_ZOOM"), System.Globalization.CultureInfo.InvariantCulture, out var zoom)
            && CameraManager.Instance is { } cameras)
        {
            cameras.Zoom = zoom;
            camp.Host.Step(10);
        }
        // KV_NOBREATH=1: every creature body's breath switched off, to see what the passes cost without it.
        if (Environment.GetEnvironmentVariable("KV_NOBREATH") == "1")
        {
            foreach (var m in Monster.ActiveMonsters)
                if (m.Node.GetComponentInChildren<CreatureWalkCycle>() is { } body) body.Enabled = false;
            camp.Host.Step(10);
        }
        // KV_HOVER=x,y: the pointer rests at that screen point over the camp (as a player's mouse does between moves).
        if (Environment.GetEnvironmentVariable("KV_HOVER") is { } hover && hover.Split(',') is [var hx, var hy])
        {
            camp.Host.Pointer.Hover(new Vector2(float.Parse(hx, System.Globalization.CultureInfo.InvariantCulture), float.Parse(hy, System.Globalization.CultureInfo.InvariantCulture)));
            camp.Host.Step(10);
        }
        var engine = camp.Host.Engine;
        if (Environment.GetEnvironmentVariable("KV_TRACE") == "2" && Scenes.FindFirst<PointerFeedback>() is { } feedback)
        {
            // Why the hover feedback picks again: what its last pick was made from, frame by frame.
            var t = typeof(PointerFeedback);
            var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
            object? Get(string name) => t.GetField(name, flags)!.GetValue(feedback);
            int world = 0, changes = 0, colliders = 0;
            object? w0 = Get("pickWorld"), c0 = Get("pickChanges"), p0 = Get("pickColliders");
            for (int i = 0; i < 300; i++)
            {
                camp.Host.Step();
                object? w = Get("pickWorld"), c = Get("pickChanges"), p = Get("pickColliders");
                if (!Equals(w, w0)) world++;
                if (!Equals(c, c0)) changes++;
                if (!Equals(p, p0)) colliders++;
                (w0, c0, p0) = (w, c, p);
            }
            Console.WriteLine($"  over 300 frames the pick's world point moved {world} times, the drawing near it {changes}, the colliders {colliders}");
        }
        var bare = BareQuadLoop.From(engine);
        double Best(Action a, int n)
        {
            double best = double.MaxValue;
            for (int r = 0; r < 5; r++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < n; i++) a();
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds / n);
            }
            return best;
        }
        int n = Math.Max(10, frames / 5);
        if (Environment.GetEnvironmentVariable("KV_TRACE") == "1")
        {
            // What the render pipeline reads again in a steady frame, by kind of node.
            var reads = engine.Renderer.TraceReads = new List<Renderer>();
            camp.Host.Step(60);
            engine.Renderer.TraceReads = null;
            foreach (var g in reads.GroupBy(r => $"{r.GetType().Name} on {r.Node.Parent?.Name}/{r.Node.Name}").OrderByDescending(g => g.Count()).Take(15))
                Console.WriteLine($"  {g.Count() / 60.0,7:F1} a frame: {g.Key}");
        }
        if (Environment.GetEnvironmentVariable("KV_TRACE") == "1")
        {
            // The UI drawn each frame: panels and the widgets each one draws, by type.
            foreach (var panel in UiSystem.Current.Panels)
            {
                var order = panel.DrawOrder();
                Console.WriteLine($"  panel {panel.Node.Path}: {order.Count} widgets ({string.Join(", ", order.GroupBy(w => w.GetType().Name).Select(g => $"{g.Count()} {g.Key}"))})");
            }
            // What the update passes visit, by type.
            foreach (var (name, list) in new[] { ("update", engine.Lifecycle.Updates), ("late", engine.Lifecycle.LateUpdates), ("fixed", engine.Lifecycle.FixedUpdates) })
                Console.WriteLine($"  {name} pass: {list.Count} listed: " + string.Join(", ", list.Listed().GroupBy(c => c.GetType().Name).OrderByDescending(g => g.Count()).Take(8).Select(g => $"{g.Count()} {g.Key}")));
            // What each kind of component costs in those passes: its entries called alone, best of five rounds.
            PrintEntryCosts(engine, 8, "  ");
            var ui = engine.LastFrame!.Items.Where(i => i.Source?.Layer == UiSystem.UiLayer).ToList();
            Console.WriteLine($"  ui items {ui.Count}, ui quads {ui.Sum(i => i.QuadCount)}");
            // How much of the camp the camera sees: drawn items by the kind of node, against the renderers listed.
            var drawn = engine.LastFrame!.Items.Where(i => i.Source is not null).GroupBy(i => $"{i.Source!.Parent?.Name}/{i.Source.Name}")
                .OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Count()} {g.Key}");
            // Colliders that moved in one steady frame, by kind of node (taken here, so only in a trace run).
            int colliderVersion = Physics2D.Version;
            camp.Host.Step(10);
            Console.WriteLine($"  colliders joined or left in 10 frames: {Physics2D.Version - colliderVersion} times; {Physics2D.All.Count} listed");
            camp.Host.Step();
            var movedColliders = Physics2D.TakeMoved().GroupBy(c => $"{c.GetType().Name} on {c.Node.Parent?.Name}/{c.Node.Name}")
                .OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Count()} {g.Key}");
            Console.WriteLine($"  moved colliders: {string.Join(", ", movedColliders)}");
            var main = Camera.Main!;
            var walk = Monster.ActiveMonsters.Select(m => m.Node.GetComponentInChildren<CreatureWalkCycle>()).FirstOrDefault(w => w is not null);
            Console.WriteLine($"  camera: size {main.OrthographicSize}, {main.PixelRect.Height / main.WorldView.Height:F1} px a unit; a body's parent scale {walk?.Node.Parent?.LossyScale}, breath {walk?.IdleHeight}");
            Console.WriteLine($"  {engine.LastFrame!.Items.Count} items drawn of {engine.Renderer.RendererCount} renderers: {string.Join(", ", drawn)}");
        }
        // Frames and the bare loop in alternating batches, the best batch of each: on a shared machine the two then
        // meet the same load, so their ratio moves far less than either time.
        double bestFrame = double.MaxValue, bestBare = double.MaxValue;
        for (int r = 0; r < 300; r++)
        {
            long f0 = Stopwatch.GetTimestamp();
            camp.Host.Step(4);
            bestFrame = Math.Min(bestFrame, Stopwatch.GetElapsedTime(f0).TotalMilliseconds / 4);
            long b0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 4; i++) bare.Run();
            bestBare = Math.Min(bestBare, Stopwatch.GetElapsedTime(b0).TotalMilliseconds / 4);
        }
        Console.WriteLine($"paired  frame {bestFrame:F3} ms, bare {bestBare:F3} ms: {bestFrame / bestBare:F2} x the bare loop");
        // The same pairs timed by the thread's own CPU time: on a loaded machine the waits for a core drop out.
        double cpuFrame = double.MaxValue, cpuBare = double.MaxValue;
        for (int r = 0; r < 300; r++)
        {
            double f0 = ThreadCpuTime.Milliseconds();
            camp.Host.Step(4);
            cpuFrame = Math.Min(cpuFrame, (ThreadCpuTime.Milliseconds() - f0) / 4);
            double b0 = ThreadCpuTime.Milliseconds();
            for (int i = 0; i < 4; i++) bare.Run();
            cpuBare = Math.Min(cpuBare, (ThreadCpuTime.Milliseconds() - b0) / 4);
        }
        Console.WriteLine($"cpu     frame {cpuFrame:F3} ms, bare {cpuBare:F3} ms: {cpuFrame / cpuBare:F2} x the bare loop (thread CPU time)");
        // Where a frame's time goes, part by part, over as many frames as the batches above.
        var parts = engine.PhaseTicks = new long[13];
        camp.Host.Step(1200);
        engine.PhaseTicks = null;
        string[] names = ["input", "events", "start", "update", "routines", "tweens", "animation", "late", "layout", "before render", "draw list", "backend", "end"];
        Console.WriteLine("parts   " + string.Join(", ", names.Select((name, i) => $"{name} {parts[i] * 1000.0 / Stopwatch.Frequency / 1200:F3}")) + " ms");
        Console.WriteLine($"frame   {Best(() => camp.Host.Step(), n):F3} ms");
        Console.WriteLine($"bare    {Best(() => bare.Run(), n):F3} ms ({bare.Count} quads)");
        Console.WriteLine($"update  {Best(() => engine.Lifecycle.RunUpdate(), n):F3} ms");
        Console.WriteLine($"late    {Best(() => engine.Lifecycle.RunLateUpdate(), n):F3} ms");
        // The step that runs the resting creatures' idle waits (in the events part, before the update pass).
        Console.WriteLine($"resting {Best(Monster.RunResting, n) * 1000:F1} us for {Monster.RestingCount} creatures out of the update pass");
        Console.WriteLine($"render  {Best(() => engine.Renderer.Build(), n):F3} ms");
        var times = new double[frames];
        bool watch = Environment.GetEnvironmentVariable("KV_WATCH") == "1";
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            camp.Host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (watch && i % 250 == 0)
                Console.WriteLine($"  frame {i}: {times[i]:F2} ms, {engine.Renderer.RendererCount} renderers, {engine.Renderer.ReadLastBuild} read again, " +
                    $"{camp.Host.Frame.QuadCount} quads, {CampFixture.LiveObjects()} objects");
        }
        var byTime = times.Order().ToArray();
        Console.WriteLine("by 500 frames: " + string.Join(", ", times.Chunk(500).Select(c => $"{c.Average():F2}")));
        Console.WriteLine($"{frames} frames: mean {times.Average():F3} ms, median {byTime[frames / 2]:F3}, 90 % {byTime[frames * 9 / 10]:F3}, " +
            $"99 % {byTime[frames * 99 / 100]:F3}, max {byTime[^1]:F1}; slowest at frames {string.Join(", ", times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(8).Select(x => x.i))}");
        return 0;
    }

    private static double LaunchChild(string what)
    {
        if (what is "app" or "app-kept") return LaunchApp(kept: what == "app-kept");
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        var dll = typeof(Harness).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Korvane.Bench", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--harness");
        psi.ArgumentList.Add("--launch");
        psi.ArgumentList.Add(what);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first-frame-ms ", StringComparison.Ordinal));
        if (line is null) throw new InvalidOperationException($"the {what} launch printed no time:\n{output}");
        return double.Parse(line["first-frame-ms ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The built game itself (its Release output beside this repository's bench), started the way a player starts it,
    /// into a fresh camp: the boot's first scene, the loader with its loading screen and every data step, then the
    /// camp. "app-kept" reuses one data folder after a first start, so the art, the sounds and the save are there.
    /// </summary>
    private static double LaunchApp(bool kept)
    {
        var app = Environment.GetEnvironmentVariable("KV_APP") ?? Path.GetFullPath(Path.Combine(AppContext.BaseDirectory,
            "..", "..", "..", "..", "..", "src", "Korvane.App", "bin", "Release", "net10.0", "Korvane.App"));
        if (!File.Exists(app)) throw new InvalidOperationException($"build the game first (dotnet build -c Release): {app} is missing");
        // One kept data folder for each build of the game, so two builds measured in turn do not share their art.
        var dataDir = kept ? Path.Combine(Path.GetTempPath(), "korvane-launch-kept-app-" + PathKey(app))
            : Directory.CreateTempSubdirectory("korvane-launch-app-").FullName;
        try
        {
            // The first kept start draws and keeps what the later ones read.
            if (kept && !Directory.Exists(Path.Combine(dataDir, "generated-art"))) RunApp(app, dataDir);
            return RunApp(app, dataDir);
        }
        finally
        {
            if (!kept) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static double RunApp(string app, string dataDir)
    {
        var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", dataDir, "--start-in-camp", "--frames", "200" }) psi.ArgumentList.Add(a);
        psi.Environment["KORVANE_LAUNCH_TIMING"] = "1";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (Environment.GetEnvironmentVariable("KV_TRACE") == "1") Console.Write(output);
        const string Marker = "Korvane: first camp frame drawn ";
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(Marker, StringComparison.Ordinal));
        if (line is null) throw new InvalidOperationException($"the game printed no launch time:\n{output}\n{err.Result}");
        return double.Parse(line[Marker.Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The art an earlier "camp-kept" launch drew, handed to the next one (a machine that has run the game); one folder
    /// for each build of the bench, so a build finds only its own engine's art kept.
    /// </summary>
    private static readonly string KeptArt = Path.Combine(Path.GetTempPath(), "korvane-launch-kept-art-" + PathKey(AppContext.BaseDirectory));

    private static string PathKey(string path) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(path)))[..12];

    /// <summary>
    /// In a fresh process: opens a window and draws the first frame of the camp, or of one 2048² atlas. Every launch
    /// has a fresh data folder (a new player); "camp-kept" brings the art kept by the launch before it (the first
    /// such launch draws and keeps it), as on a machine where the game ran before.
    /// </summary>
    private static int Launch(string what)
    {
        var dataDir = Directory.CreateTempSubdirectory("korvane-launch-").FullName;
        bool kept = what == "camp-kept";
        if (kept && Directory.Exists(KeptArt)) CopyTree(KeptArt, Path.Combine(dataDir, "generated-art"));
        try
        {
            using var engine = Korvane.Engine.Engine.Start(new EngineOptions { Width = 1280, Height = 720, DataDir = dataDir, KeepGeneratedArt = kept, PrefetchStartArt = what is "camp" or "camp-kept" }, new RaylibBackend());
            if (what is "camp" or "camp-kept")
            {
                // As the windowed game shares its frames out (KV_PACING=0: one step a frame).
                LoadPacing.FrameShareMilliseconds = Environment.GetEnvironmentVariable("KV_PACING") == "0" ? 0 : 12;   // Program.WindowLoadShareMilliseconds of the App
                var loader = CampStartup.Begin();
                if (Environment.GetEnvironmentVariable("KV_TRACE") == "1")
                {
                    // Where the launch goes: the time since the process start at each step of the loading screen.
                    string last = "";
                    loader.Progress += (_, label) =>
                    {
                        if (label == last) return;
                        last = label;
                        Console.WriteLine(FormattableString.Invariant($"  {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds,7:F0} ms  frame {engine.FrameCount,4}  {label}"));
                    };
                }
                for (int i = 0; i < 5000 && loader.Session is null; i++) engine.Step();
                if (loader.Session is null) throw new InvalidOperationException("the camp did not load");
            }
            else
            {
                var pixels = new byte[2048 * 2048 * 4];
                for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = (byte)i; pixels[i + 1] = (byte)(i >> 8); pixels[i + 2] = (byte)(i >> 16); pixels[i + 3] = 255; }
                var atlas = Texture2D.FromPixels("atlas", 2048, 2048, pixels);
                var cam = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
                cam.AddComponent<Camera>().OrthographicSize = 5;
                new SceneNode("Atlas").AddComponent<SpriteRenderer>().Sprite = new Sprite("atlas", atlas, pixelsPerUnit: 256);
            }
            engine.Step();   // the first frame that draws it
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"first-frame-ms {ms:F1}"));
            if (Environment.GetEnvironmentVariable("KV_TRACE") == "1") Console.WriteLine(FormattableString.Invariant($"frames {engine.FrameCount}, JIT {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, art drawn ahead {ArtPrefetch.Taken}"));
            if (Environment.GetEnvironmentVariable("KV_MEMORY") == "1")
            {
                // What the memory of the window holds at its first frame: the managed heap against the whole process.
                var gc = GC.GetGCMemoryInfo();
                using var self = Process.GetCurrentProcess();
                Console.WriteLine(FormattableString.Invariant($"memory: peak resident {self.PeakWorkingSet64 / 1048576.0:F0} MB, resident {self.WorkingSet64 / 1048576.0:F0} MB, managed heap {gc.HeapSizeBytes / 1048576.0:F0} MB ({GC.GetTotalMemory(false) / 1048576.0:F0} MB live or not yet collected), committed {gc.TotalCommittedBytes / 1048576.0:F0} MB, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections"));
                GC.Collect();
                Console.WriteLine(FormattableString.Invariant($"memory: after a full collection the managed heap holds {GC.GetTotalMemory(true) / 1048576.0:F0} MB"));
            }
            // Kept again after every kept launch: after a rebuild the art kept before is another build's, which the
            // engine clears and draws again.
            if (kept)
            {
                try { if (Directory.Exists(KeptArt)) Directory.Delete(KeptArt, true); } catch (IOException) { }
                CopyTree(Path.Combine(dataDir, "generated-art"), KeptArt);
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return 0;
    }

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
