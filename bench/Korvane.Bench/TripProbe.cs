using System.Diagnostics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Woolstack;

namespace Korvane.Bench;

/// <summary>
/// A new player's camp, then every kind of trip away and home: the bytes a steady camp frame allocates before the
/// first trip and after each (with the pass entries that allocate), and the world map's, the tile mini-game's level's
/// and its lobby's frames each against a bare loop over the quads the frame drew, in alternating batches timed by the
/// thread's CPU time.
/// </summary>
internal static class TripProbe
{
    public static int Run(int frames)
    {
        using var game = BootedGame.Start(keepGuide: false);
        var host = game.Host;
        host.Step(600);
        CampAlloc("camp, fresh", host, frames);
        // The camp's frame gives the bare loop's cost a quad at full speed: every scene's reference is held to it.
        var camp = Reference.Of(host);
        campNsAQuad = camp.NsAQuad;
        Console.WriteLine(FormattableString.Invariant($"camp reference: {camp.Ms:F3} ms over {camp.Loop.Count} quads, {camp.NsAQuad:F1} ns a quad (warmed {camp.Runs} runs)"));

        game.ToWorldMap();
        // The map's entrance (the pawn's hop, the fades) is over; what stays are its looping tweens.
        host.Step(600);
        if (Hold("world map", host)) return 0;
        Ratio("world map", host, frames);
        Home(game);
        CampAlloc("camp after the world map", host, frames);

        game.ToWorldMap();
        game.Enter("Level_Start_1");
        host.Step(120);
        Home(game);
        CampAlloc("camp after a level", host, frames);

        // The shop: opened over the camp and closed.
        InLevel_UIEventHandler.Current?.ShowUberShop();
        host.Step(120);
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        host.Step(120);
        CampAlloc("camp after the shop", host, frames);

        // The tile mini-game: its first entry lands in a level; then its lobby; then home.
        Game.Instance!.EnterWoolstack();
        // The mini-game's tables are built on another core meanwhile; the wait does not count the frames they take.
        host.StepUntil(() => GameManager.Instance is { raycaster: true } && !SceneControlManager.Instance.IsLoading, 3000, "a tile level");
        host.Step(300);
        if (Hold("tile level", host)) return 0;
        Ratio("tile level", host, frames);
        SceneControlManager.Instance.LoadScene(E_SCENE.Dravik_Lobby);
        host.StepUntil(() => Scenes.FindFirst<SceneLobby>() is not null && !SceneControlManager.Instance.IsLoading, 3000, "the tile lobby");
        host.Step(300);
        for (int i = 0; i < 6 && Zarvo.Woolstack.PopupManager.Instance.GetCurrentPopup() is not null; i++)
        {
            Zarvo.Woolstack.PopupManager.Instance.Close(true, false);
            host.Step(120);
        }
        if (Hold("tile lobby", host)) return 0;
        Ratio("tile lobby", host, frames);
        SceneControlManager.Instance.LoadScene(E_SCENE.Dravik_Game);
        host.StepUntil(() => GameManager.Instance is { raycaster: true } && !SceneControlManager.Instance.IsLoading, 3000, "a tile level from the lobby");
        host.Step(300);
        Ratio("tile level from the lobby", host, frames);
        SceneControlManager.Instance.LoadScene(E_SCENE.Dravik_Lobby);
        host.StepUntil(() => Scenes.FindFirst<SceneLobby>() is not null && !SceneControlManager.Instance.IsLoading, 3000, "the tile lobby");
        host.Step(120);
        LobbyScreen.ReturnToCamp();
        WaitHome(host);
        CampAlloc("camp after the tile game", host, frames);
        if (slowReferences > 0)
        {
            Console.WriteLine($"trips: {slowReferences} reference(s) cost more a quad than the camp's: their ratios divide by a loop not at full speed.");
            return 1;
        }
        return 0;
    }

    /// <summary>With KV_HOLD="scene:frames" the probe stays that many frames in the scene and ends there, for a profiler.</summary>
    private static bool Hold(string what, Korvane.Engine.Headless.HeadlessHost host)
    {
        if (Environment.GetEnvironmentVariable("KV_HOLD") is not { } hold || !hold.StartsWith(what + ":", StringComparison.Ordinal)) return false;
        int n = int.Parse(hold[(what.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"holding {what} for {n} frames");
        if (Environment.GetEnvironmentVariable("KV_DUMP") == "1") Dump(host);
        host.Step(n);
        return true;
    }

    private static void Dump(Korvane.Engine.Headless.HeadlessHost host)
    {
        host.Step();
        var f = host.Frame;
        var ui = Korvane.Engine.UiSystem.Current;
        Console.WriteLine($"dump: {f.Items.Count} items, {f.QuadCount} quads, {f.Passes.Count} passes; renderers {host.Engine.Renderer.RendererCount}; ui roots {ui.Roots.Count} panels {ui.Panels.Count} widgets {ui.Widgets.Count} colliders {ui.Colliders.Count}");
        foreach (var pass in f.Passes) Console.WriteLine($"  pass {pass.CameraName} items {pass.ItemCount} clear {pass.Clear}");
        foreach (var c in Camera.InDrawOrder()) Console.WriteLine($"  camera {c.Node.Path} depth {c.Depth} mask {c.CullingMask:X} target {c.TargetTexture is not null}");
        foreach (var r in ui.Roots) Console.WriteLine($"  root {r.Node.Path} mode {r.Mode} cam {r.UiCamera?.Node.Path} active {r.IsActiveAndEnabled}");
        foreach (var p in ui.Panels) Console.WriteLine($"  panel {p.Node.Path} widgets {p.DrawOrder().Count} active {p.IsActiveAndEnabled}");
        foreach (var it in f.Items) Console.WriteLine($"  item pass {it.Pass} {it.Kind} {it.Source?.Path} q{it.QuadCount} {it.SpriteName} {it.Text}");
    }

    private static double campNsAQuad;
    private static int slowReferences;

    /// <summary>
    /// A reference whose cost a quad is this much over the camp's is not running at full speed. A smaller scene costs a
    /// little more a quad at full speed (the sort's and the loop's fixed share: 1.2–1.4 × the camp's for the tile
    /// scenes); a loop the runtime has not optimised yet costs 5–10 × as much.
    /// </summary>
    private const double SlowReference = 2.0;

    /// <summary>
    /// The bare loop over the quads of the host's last frame, warmed until its time stops falling: batches of 50 runs
    /// until five in a row bring no new best (at least 2,000 runs, at most 40,000), with a pause of 120 ms every 500
    /// runs: the runtime compiles a method's optimised code in the background once no new code has been compiled for
    /// 100 ms, which a loop that never pauses would not let happen. Its best run's thread CPU time, and that a quad.
    /// </summary>
    private readonly record struct Reference(BareQuadLoop Loop, double Ms, int Runs)
    {
        public double NsAQuad => Loop.Count == 0 ? 0 : Ms * 1e6 / Loop.Count;

        public static Reference Of(Korvane.Engine.Headless.HeadlessHost host)
        {
            var loop = BareQuadLoop.FromFrame(host.Frame, 1280, 720);
            double best = double.MaxValue;
            int runs = 0, still = 0;
            while ((runs < 2000 || still < 5) && runs < 40000)
            {
                double t0 = ThreadCpuTime.Milliseconds();
                for (int i = 0; i < 50; i++) loop.Run();
                double each = (ThreadCpuTime.Milliseconds() - t0) / 50;
                runs += 50;
                if (each < best * 0.98) { best = each; still = 0; }
                else still++;
                if (runs % 500 == 0) Thread.Sleep(120);
            }
            return new Reference(loop, best, runs);
        }
    }

    /// <summary>
    /// Steps the scene's frame until the runtime has swapped in its optimised code: 50 frames and a pause of 150 ms at
    /// a time (the runtime compiles optimised code in the background once no new code has been compiled for a while)
    /// until three rounds in a row compile no method (at least 600 frames, at most 200 rounds). On a busy machine the
    /// background compiles wait long for a core, and a frame timed before they are done runs several times slower.
    /// The frames stepped.
    /// </summary>
    internal static int WarmFrame(Korvane.Engine.Headless.HeadlessHost host)
    {
        int frames = 0, quiet = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int round = 0; round < 200 && (frames < 600 || quiet < 3); round++)
        {
            host.Step(50);
            frames += 50;
            Thread.Sleep(150);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        return frames;
    }

    private static void Home(BootedGame game)
    {
        Game.Instance!.Request_LoadHome(false);
        WaitHome(game.Host);
    }

    private static void WaitHome(Korvane.Engine.Headless.HeadlessHost host)
    {
        host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true }
            && Game.Instance is { _isLoadingLevel: false, Transition: not { IsShown: true } }, 3000, "the camp");
        // What comes up on arrival is closed, as a player closes it, and the camp plays on a while.
        host.Step(300);
        Zarvo.Korvane.UI.PopupManager.Instance?.HideAllPopups();
        host.Step(600);
    }

    /// <summary>Bytes a frame over <paramref name="frames"/> steady frames, and the pass entries that allocated.</summary>
    private static void CampAlloc(string what, Korvane.Engine.Headless.HeadlessHost host, int frames)
    {
        var byType = new Dictionary<string, long>();
        var who = new List<string>();
        bool listWho = Environment.GetEnvironmentVariable("KV_WHO") == "1";
        UpdateList.AllocWatch = (c, got) =>
        {
            if (got > 0) { byType[c.GetType().Name] = byType.GetValueOrDefault(c.GetType().Name) + got; if (listWho) who.Add(c.GetType().Name + " " + got); }
        };
        var parts = host.Engine.PhaseBytes = new long[13];
        string[] names = ["input", "events", "start", "update", "routines", "tweens", "animation", "late", "layout", "before render", "draw list", "backend", "end"];
        long bytes = 0;
        int allocating = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            who.Clear();
            host.Step();
            long got = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += got;
            if (got > 0) allocating++;
            if (got > 0 && listWho)
                Console.WriteLine(FormattableString.Invariant($"    frame {f}: {got} B ({string.Join(", ", who)})"));
        }
        host.Engine.PhaseBytes = null;
        UpdateList.AllocWatch = null;
        Console.WriteLine(FormattableString.Invariant($"{what}: {bytes / (double)frames:F1} B a frame over {frames} frames; {allocating} frames allocated anything, {frames - allocating} nothing"));
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] > 0) Console.WriteLine(FormattableString.Invariant($"    part {names[i]}: {parts[i] / (double)frames:F1} B a frame"));
        foreach (var (type, got) in byType.OrderByDescending(kv => kv.Value).Take(6))
            Console.WriteLine(FormattableString.Invariant($"    pass entry {type}: {got / (double)frames:F1} B a frame"));
    }

    /// <summary>
    /// The scene's frame against the bare loop over the quads its last frame drew: alternating batches of four, the
    /// best batch of each by thread CPU time, then where the frame's time goes and what it allocates.
    /// </summary>
    private static void Ratio(string what, Korvane.Engine.Headless.HeadlessHost host, int frames)
    {
        var engine = host.Engine;
        host.Step();
        int warmed = WarmFrame(host);
        var reference = Reference.Of(host);
        var bare = reference.Loop;
        double cpuFrame = double.MaxValue, cpuBare = double.MaxValue;
        int rounds = Math.Max(50, frames / 4);
        for (int r = 0; r < rounds; r++)
        {
            double f0 = ThreadCpuTime.Milliseconds();
            host.Step(4);
            cpuFrame = Math.Min(cpuFrame, (ThreadCpuTime.Milliseconds() - f0) / 4);
            double b0 = ThreadCpuTime.Milliseconds();
            for (int i = 0; i < 4; i++) bare.Run();
            cpuBare = Math.Min(cpuBare, (ThreadCpuTime.Milliseconds() - b0) / 4);
        }
        double nsAQuad = cpuBare * 1e6 / Math.Max(1, bare.Count);
        bool slow = campNsAQuad > 0 && nsAQuad > campNsAQuad * SlowReference;
        if (slow) slowReferences++;
        Console.WriteLine(FormattableString.Invariant($"{what}: frame {cpuFrame:F4} ms, bare {cpuBare:F4} ms over {bare.Count} quads ({nsAQuad:F1} ns a quad, the camp's {campNsAQuad:F1}; warmed {reference.Runs} runs, the frame {warmed} frames): {cpuFrame / cpuBare:F2} x the bare loop (best batch, thread CPU)") + (slow ? " -- the reference is slower a quad than the camp's" : ""));
        var parts = engine.PhaseTicks = new long[13];
        var bytes = engine.PhaseBytes = new long[13];
        var byType = new Dictionary<string, long>();
        UpdateList.AllocWatch = (c, got) =>
        {
            if (got > 0) byType[c.GetType().Name] = byType.GetValueOrDefault(c.GetType().Name) + got;
        };
        // Keyed by type, so the watch itself allocates nothing inside the frames it counts.
        var byRoutine = new Dictionary<Type, long>(16);
        Korvane.Engine.RoutineRunner.AllocWatch = (routine, got) =>
        {
            if (got > 0) byRoutine[routine.GetType()] = byRoutine.GetValueOrDefault(routine.GetType()) + got;
        };
        long epoch = SceneNode.HierarchyEpoch;
        host.Step(frames);
        // What the UI keeps from a walk of the hierarchy is walked again after each change of any hierarchy.
        Console.WriteLine(FormattableString.Invariant($"    {(SceneNode.HierarchyEpoch - epoch) / (double)frames:F2} hierarchy changes a frame"));
        UpdateList.AllocWatch = null;
        Korvane.Engine.RoutineRunner.AllocWatch = null;
        engine.PhaseTicks = null;
        engine.PhaseBytes = null;
        string[] names = ["input", "events", "start", "update", "routines", "tweens", "animation", "late", "layout", "before render", "draw list", "backend", "end"];
        Console.WriteLine("    parts " + string.Join(", ", names.Select((n, i) => FormattableString.Invariant($"{n} {parts[i] * 1e6 / Stopwatch.Frequency / frames:F2}"))) + " us");
        long all = bytes.Sum();
        Console.WriteLine(FormattableString.Invariant($"    {all / (double)frames:F1} B a frame") + (all > 0 ? " (" + string.Join(", ", names.Select((n, i) => (n, b: bytes[i])).Where(x => x.b > 0).Select(x => FormattableString.Invariant($"{x.n} {x.b / (double)frames:F1}"))) + ")" : ""));
        foreach (var (type, got) in byType.OrderByDescending(kv => kv.Value).Take(6))
            Console.WriteLine(FormattableString.Invariant($"    pass entry {type}: {got / (double)frames:F1} B a frame"));
        foreach (var (type, got) in byRoutine.OrderByDescending(kv => kv.Value).Take(6))
            Console.WriteLine(FormattableString.Invariant($"    routine {type.Name}: {got / (double)frames:F1} B a frame ({got} B)"));
        // The update and late passes' entries, each kind called alone: best of five rounds.
        Harness.PrintEntryCosts(engine, 10, "    ");
    }
}
