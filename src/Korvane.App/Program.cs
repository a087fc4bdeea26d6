using System.Runtime.InteropServices;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Engine.Raylib;
using GameEngine = Korvane.Engine.Engine;

namespace Korvane.App;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 a normal end; 1 the window, the screenshot or the data folder failed; 2 a bad option or scene;
    /// 3 another copy runs on the data folder; 4 the game quit without its last changes written to the save store
    /// (a rescue copy, when one could be written, holds them and is taken in at the next start); 5 a state --until
    /// waited for never came; 6 the game stopped behind its failure popup (the save store or a file of the game's
    /// content could not be used); 7 a --script that plays to an end failed.
    /// </summary>
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2, ExitAlreadyRunning = 3, ExitUnsaved = 4, ExitNotReached = 5,
        ExitStopped = 6, ExitScriptFailed = 7;

    /// <summary>Test hook: "save-failed" or "notice" shows that dialog once the camp is up, to look at it in a window.</summary>
    public const string ShowDialogVariable = "KORVANE_SHOW_DIALOG";

    /// <summary>Measuring hook: "1" prints, once, how long after the process start the first camp frame was drawn.</summary>
    public const string LaunchTimingVariable = "KORVANE_LAUNCH_TIMING";

    /// <summary>How much of a 60 Hz frame the loading steps may take in the window; the loading screen draws in the rest.</summary>
    public const double WindowLoadShareMilliseconds = 12;

    /// <summary>The start-up profile's file in the data folder.</summary>
    public const string JitProfileFile = "start.jitprofile";

    /// <summary>Measuring hook: "1" starts without the start-up profile (neither read nor written).</summary>
    public const string NoJitProfileVariable = "KORVANE_NO_JIT_PROFILE";

    /// <summary>Measuring hook: "1" shows each of the start's loading frames at its own end, as every later frame is.</summary>
    public const string PresentAtEndVariable = "KORVANE_PRESENT_AT_END";

    /// <summary>Measuring hook: "1" (with the launch timing) prints each frame of the start: when it ended, how long it took, the scene.</summary>
    public const string StartTraceVariable = "KV_TRACE";

    /// <summary>
    /// Content hook: a file path writes there the drawings the start asked for before the first camp frame, in the
    /// form of <c>content/art/start.tsv</c> (run with a fresh data folder to get a new player's start).
    /// </summary>
    public const string RecordStartArtVariable = "KORVANE_RECORD_START_ART";

    /// <summary>
    /// Content hook: a file path writes there the drawings the first trip to the world map asked for, in the form of
    /// <c>content/art/worldmap.tsv</c> (run a fresh data folder with <c>--script world-map-trip</c>).
    /// </summary>
    public const string RecordMapArtVariable = "KORVANE_RECORD_MAP_ART";

    private static volatile bool interrupted;

    /// <summary>How long the game may take to save and quit after a signal before the process is ended regardless.</summary>
    public const int SignalGraceSeconds = 60;

    // Set when Main ends; the signal's watchdog waits for it.
    private static readonly ManualResetEventSlim ended = new(false);
    private static int watchdogStarted;

    private static long tracedMainBytes, tracedAllBytes;

    private static void TraceFrame(GameEngine engine, long stepStart)
    {
        double took = System.Diagnostics.Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
        double since = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        string step = Zarvo.Korvane.Game.Instance is { } game ? Zarvo.Korvane.Game.GameState + " " + game.CurrentLoadStep : "";
        // What the frame allocated (here, on the main thread, and in all, the drawing threads' too) and the collections
        // so far: where the start's collections come from.
        long mainBytes = GC.GetAllocatedBytesForCurrentThread(), allBytes = GC.GetTotalAllocatedBytes(false);
        double mainKb = (mainBytes - tracedMainBytes) / 1024.0, allKb = (allBytes - tracedAllBytes) / 1024.0;
        tracedMainBytes = mainBytes; tracedAllBytes = allBytes;
        Console.WriteLine(FormattableString.Invariant($"  frame {engine.FrameCount,3} ends {since,6:F0} ms, took {took,5:F0} ms, scene {Scenes.ActiveScene.Name} {step}, allocated {mainKb:F0} KB here, {allKb:F0} KB in all, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, art drawn ahead {ArtPrefetch.Taken}, JIT {System.Runtime.JitInfo.GetCompiledMethodCount(),4} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,4:F0} ms (this thread {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)}, {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F0} ms)"));
    }

    public static int Main(string[] args)
    {
        StartMarks.Mark("main");
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Korvane: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(options.HelpScripts ? AppOptions.ScriptsHelp() : AppOptions.Usage);
            return ExitOk;
        }
        if (options.BakeArt is { } bakeRoot) return BakeArt(bakeRoot);

        // The pages of the native build's file read only to get here (the packed type data, the runtime's own start)
        // go back to the system.
        ProgramPages.Release();

        // The window system's check (the display, the window library's start) runs on its own thread while the
        // game starts up to the window's opening, and so do the search for the font files (a folder scan and an
        // fc-match process) and the load of the system's hash library, which the engine's start needs first (the
        // kept art's build id): about 100 ms of the main thread's start otherwise, most of it waiting.
        // The data folder is taken before anything starts ahead: a copy refused for it ends at once, with no thread
        // of its own (the window system's start, the GL driver's load) half way through when the process ends.
        string dataDir = AppPaths.ResolveDataDir(options.DataDir, Environment.GetEnvironmentVariable);
        if (TakeDataFolder(dataDir, out int refused) is not { } instance) return refused;

        if (!options.Headless)
        {
            NativeHeap.ReturnLargeBlocks();
            WindowSystemCheck.BeginAhead();
            Fonts.FindAhead();
            WarmConsoleAhead();
        }
        try { return Run(options, dataDir, instance); }
        finally
        {
            WindowSystemCheck.SettleBeforeExit();
            ended.Set();
        }
    }

    /// <summary>
    /// Draws the drawings a new player's start asks for (the start's list and the first HUD's) into the install's kept
    /// art: a build step, so that a first start reads them from there rather than drawing them while the window opens.
    /// </summary>
    private static int BakeArt(string root)
    {
        Zarvo.Korvane.GameArtRecipes.RegisterAll();
        var drawings = new List<ArtPrefetch.Drawing>();
        foreach (var list in (string[])[ArtPrefetch.ListFile, Zarvo.Korvane.HudArtAhead.ListFile])
        {
            if (ArtPrefetch.ReadContentList(list) is not { } rows)
            {
                Console.Error.WriteLine($"Korvane: --bake-art: the art list '{list}' is missing from {AppPaths.ContentRoot}.");
                return ExitUsage;
            }
            drawings.AddRange(rows);
        }
        try
        {
            int written = ArtDiskCache.Bake(drawings, root);
            Console.WriteLine($"Korvane: {written} of {drawings.Count} drawings kept in {root}.");
            return written == drawings.Count ? ExitOk : ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Korvane: --bake-art could not write into '{root}': {e.Message}");
            return ExitUsage;
        }
    }

    /// <summary>The console's writers, made on a thread of their own while the main thread starts.</summary>
    private static void WarmConsoleAhead() =>
        new Thread(() =>
        {
            // The console's writers are made on first use (its encoding and the terminal's description), and its
            // first write sets up the terminal and the runtime's signal handling (about 9 ms): an empty write here
            // does both, so the main thread's first line finds them ready.
            try
            {
                _ = Console.Out;
                _ = Console.Error;
                using var output = Console.OpenStandardOutput();
                output.Write(ReadOnlySpan<byte>.Empty);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        }) { IsBackground = true, Name = "Console ahead" }.Start();

    /// <summary>The data folder's lock, or null with the exit code of a copy that may not use the folder.</summary>
    private static SingleInstanceLock? TakeDataFolder(string dataDir, out int refused)
    {
        refused = ExitOk;
        SingleInstanceLock? instance;
        try { instance = SingleInstanceLock.TryAcquire(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Korvane: cannot use the data folder '{dataDir}': {e.Message}");
            refused = ExitFailure;
            return null;
        }
        if (instance is null)
        {
            Console.Error.WriteLine($"Korvane is already running with the data folder '{dataDir}'. Close it first, or pass another --data-dir.");
            refused = ExitAlreadyRunning;
        }
        return instance;
    }

    private static int Run(AppOptions options, string dataDir, SingleInstanceLock instance)
    {
        using (instance)
        {
            StartMarks.Mark("instance locked");
            if (Environment.GetEnvironmentVariable(NoJitProfileVariable) != "1") StartJitProfile(dataDir);
            Application.LanguageOverride = options.Language;
            Zarvo.Korvane.BackendEndpoints.Configure(options.Server, out _);
            // Ctrl+C, a polite kill and the launching terminal closing end the game through its normal quit, so the
            // camp and the preferences are saved. A second signal while a failed save waits for the player quits
            // without saving (after the rescue copy).
            using var sigint = OnSignal(PosixSignal.SIGINT);
            using var sigterm = OnSignal(PosixSignal.SIGTERM);
            using var sighup = OnSignal(PosixSignal.SIGHUP);
            try
            {
                int code = options.Headless ? RunHeadless(options, dataDir) : RunWindow(options, dataDir);
                if (Environment.GetEnvironmentVariable(DevToolsLoader.ListAssembliesVariable) == "1")
                    Console.WriteLine("Korvane: assemblies loaded: " + DevToolsLoader.LoadedOwnAssemblies() + ".");
                // A run that ended early (a shot not written) closed its engine without the loop's last save check.
                return code != ExitUnsaved && !Zarvo.Korvane.QuitSaves.Close() && Zarvo.Korvane.QuitSaves.QuitUnsaved ? Unsaved() : code;
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                Console.Error.WriteLine($"Korvane: {e.Message}");
                return ExitFailure;
            }
        }
    }

    /// <summary>
    /// The methods a start compiles are recorded in the data folder; the next start compiles them on other cores ahead
    /// of the main thread. A data folder's first start takes the profile the build recorded (<see cref="StartProfileSeed"/>).
    /// A missing, stale or damaged profile only means no head start.
    /// </summary>
    private static void StartJitProfile(string dataDir)
    {
        try
        {
            StartProfileSeed.Seed(AppContext.BaseDirectory, dataDir, JitProfileFile);
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Korvane: no start-up profile: {e.Message}");
        }
    }

    private static PosixSignalRegistration? OnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, c =>
            {
                c.Cancel = true;
                Console.Error.WriteLine($"Korvane: {signal}: saving and quitting.");
                interrupted = true;
                StartWatchdog(signal);
            });
        }
        catch (PlatformNotSupportedException) { return null; }
    }

    /// <summary>
    /// The quit a signal asks for runs on the main thread, between two frames. Should that thread not get there (stuck
    /// in a call that never returns), the process ends anyway once the grace time is over, with exit code 4: its last
    /// changes may not have been written.
    /// </summary>
    private static void StartWatchdog(PosixSignal signal)
    {
        if (Interlocked.Exchange(ref watchdogStarted, 1) != 0) return;
        new Thread(() =>
        {
            if (ended.Wait(TimeSpan.FromSeconds(SignalGraceSeconds))) return;
            Console.Error.WriteLine($"Korvane: still running {SignalGraceSeconds} s after {signal}; ending now, the last changes may not be saved.");
            Environment.Exit(ExitUnsaved);
        }) { IsBackground = true, Name = "Signal watchdog" }.Start();
    }

    private static int RunHeadless(AppOptions o, string dataDir)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Width = o.Width, Height = o.Height, Seed = o.Seed, DataDir = dataDir, ConsoleLog = true,
            StartUtc = ManualClockStamp.StartFor(dataDir, new HeadlessOptions().StartUtc),
            // Fixed frames and a manual clock already: bundle reads and build slices follow the frames too, so a
            // headless run repeats frame for frame however loaded the machine is.
            Deterministic = true,
        });
        CampScene.QueuePointerFrame = (p, down) => host.Backend.QueueFrame(s => { s.MousePosition = p; s.MouseButtons[0] = down; });
        return RunLoop(host.Engine, o, dataDir, "headless");
    }

    private static int RunWindow(AppOptions o, string dataDir)
    {
        var engineOptions = new EngineOptions
        {
            Width = o.Width, Height = o.Height, Title = "Korvane", RandomSeed = o.Seed, DataDir = dataDir,
            KeepGeneratedArt = true, PrefetchStartArt = true, FirstFrameBuildsOnly = !o.Deterministic,
            // The start's loading runs while the window opens (a run that repeats frame for frame, or takes its shots
            // at given frames, opens it first).
            OpenWindowBehindFirstFrames = !o.Deterministic && o.ScreenshotFrames.Count == 0 && o.Until.Count == 0,
        };
        if (o.Deterministic)
        {
            engineOptions.FixedDeltaTime = 1f / 60f;
            engineOptions.WallClock = new ManualClock(ManualClockStamp.StartFor(dataDir, new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero)));
            engineOptions.Deterministic = true;
            // The first hour is an hour of the game's time: in fixed frames it plays as fast as the window draws.
            if (o.Script is WholeGameRoad.FirstHourName or WholeGameRoad.PlainName or WholeGameRoad.VaultRoadName) engineOptions.TargetFrameRate = 0;
        }
        // The loading steps run back to back for most of each frame rather than one a frame (a deterministic run keeps
        // one a frame, so it repeats frame for frame).
        if (!o.Deterministic) Zarvo.Korvane.LoadPacing.FrameShareMilliseconds = WindowLoadShareMilliseconds;
        // The session's first backup of the save store waits for the first place's first frame (it is still taken
        // before anything is written to the store).
        if (!o.Deterministic) Zarvo.Korvane.VxSyncManagerSQLite.HoldSessionBackup = true;
        // The preferences the start sets (the ids, the services' state, each save batch's) are written once, with
        // that frame too, not at each of the start's saves.
        engineOptions.HoldStartPreferenceSaves = !o.Deterministic;
        // A new install id is written through to the disk then too, not waited on in the start.
        if (!o.Deterministic) Zarvo.Framework.Core.VxUtils.HoldInstallIdSync = true;
        // The JSON and SQLite code the services' boot needs first is loaded on another core while the window opens.
        Zarvo.Korvane.ServicesWarmUp.Begin();
        // The game's recipes are known before the engine starts, so the start's drawings they make are drawn ahead too.
        Zarvo.Korvane.GameArtRecipes.RegisterAll();
        var window = new RaylibBackend();
        var backend = new ScriptedInputBackend(window);
        CampScene.QueuePointerFrame = backend.Queue;
        CampScene.TapKey = backend.TapKey;
        Zarvo.Korvane.ListGallery.QueuePointerFrame = backend.Queue;
        using var engine = GameEngine.Start(engineOptions, backend);
        // A scene builds in the frame it is switched to: its load needs no frames of waiting before (a deterministic
        // run keeps the engine's frames, so it repeats frame for frame).
        if (!o.Deterministic) Scenes.Manager.AsyncLoadFrames = 0;
        // The start's loading frames are shown at the next frame's start, so each frame's load work runs while the
        // driver draws the one before; from the first place on, every frame is shown at its own end again.
        Action? startShown = null;
        if (!o.Deterministic && o.Scene == Zarvo.Korvane.AppLoader.SceneName && Environment.GetEnvironmentVariable(PresentAtEndVariable) != "1")
        {
            window.PresentLate = true;
            startShown = () => window.PresentLate = false;
        }
        int code = RunLoop(engine, o, dataDir, o.Deterministic ? "window, deterministic" : "window", startShown);
        // A run over before its start was: the install id made is written through all the same.
        Zarvo.Framework.Core.VxUtils.HoldInstallIdSync = false;
        // A run over before its window was there: a window that could not open still fails the run.
        window.SettleOpening();
        return code;
    }

    /// <param name="startShown">Called once, after the first place's first frame (or frame 600 without a place).</param>
    private static int RunLoop(GameEngine engine, AppOptions o, string dataDir, string mode, Action? startShown = null)
    {
        // The game's shared random follows --seed, so a whole run repeats.
        Zarvo.Korvane.Globals.Seed(o.Seed);
        // With no one at the window (headless, or a set number of frames) a save that fails at quit is not asked about.
        Zarvo.Korvane.CampSession.Unattended = o.Headless || o.Frames is not null || o.Until.Count > 0;
        string? showDialog = Environment.GetEnvironmentVariable(ShowDialogVariable);
        if (showDialog == "notice")
            Zarvo.Korvane.SaveNotices.Post("Your camp was brought back from a backup", "The save file was damaged and has been moved aside; your camp was restored from its last good copy.");
        // The running game writes errors only to its log (the boot sets the filter when the game object is made).
        Zarvo.Korvane.Game.LogErrorsOnly = true;
        SceneCatalog.RegisterAll();
        CampScene.Install();
        // A new player gets the game's start; the camp's demonstrations start them in the camp past the guide, and
        // --start-in-level in the first level past the guide. KORVANE_OPENING_GUIDE=1 starts a new player in the camp
        // at the opening guide's first step, the game's own start too (kept for scripts that set it).
        Zarvo.Korvane.NewPlayerStart.Start = o.StartInLevel ? Zarvo.Korvane.NewPlayerStart.StartKind.LevelPastGuide
            : o.StartInCamp ? Zarvo.Korvane.NewPlayerStart.StartKind.CampPastGuide
            : Environment.GetEnvironmentVariable("KORVANE_OPENING_GUIDE") == "1" ? Zarvo.Korvane.NewPlayerStart.StartKind.CampGuide
            : Zarvo.Korvane.NewPlayerStart.GameStart;
        bool census = o.Script is PopupCensus.Name or PopupCensus.LanguagesName;
        bool popupScript = census || (o.Script is { } s && Zarvo.Korvane.PopupGallery.ScriptNames.Contains(s));
        CampScene.Script = popupScript ? null : o.Script;
        // A scripted run plays its own road from the first arrival on, and a run that waits for a state photographs that
        // state: the day-login popups wait for the whole run.
        Zarvo.Korvane.OperationalActivityPopupManager.HeldForScript = CampScene.Script is not null || census || o.Until.Count > 0;
        Zarvo.Korvane.PopupGallery.Script = popupScript && !census ? o.Script : null;
        if (!Scenes.Exists(o.Scene))
        {
            Console.Error.WriteLine($"Korvane: unknown scene '{o.Scene}'. Scenes: {string.Join(", ", SceneCatalog.Names)}.");
            return ExitUsage;
        }
        if (DevToolsLoader.Wanted(o))
        {
            if (DevToolsLoader.TryInstall(out var devError)) Console.WriteLine("Korvane: developer tools installed (back-quote opens the console).");
            else Console.Error.WriteLine("Korvane: the developer tools could not be loaded: " + devError);
        }
        Scenes.LoadScene(o.Scene);
        StartMarks.Mark("load scene done");
        Console.WriteLine($"Korvane: scene '{o.Scene}' ({mode}), data folder '{dataDir}'.");
        if (census) PopupCensus.Begin(languages: o.Script == PopupCensus.LanguagesName);

        // With a list of frames, the shots are the listed ones (their names made from --screenshot's); else the one shot.
        var shotsAt = new Dictionary<long, string>();
        var shotsBefore = new Dictionary<string, DateTime?>();
        foreach (int f in o.ScreenshotFrames)
        {
            var p = shotsAt[f] = Path.GetFullPath(o.ScreenshotPathAt(f));
            shotsBefore[p] = File.Exists(p) ? File.GetLastWriteTimeUtc(p) : null;
        }
        var awaited = new AwaitedRun(o);
        string? shotPath = o.Screenshot is null || shotsAt.Count > 0 || awaited.Active ? null : Path.GetFullPath(o.Screenshot);
        DateTime? shotBefore = shotPath is not null && File.Exists(shotPath) ? File.GetLastWriteTimeUtc(shotPath) : null;
        bool shotTaken = false, shotAsked = false, sceneShown = false;
        long shotFrame = 0;
        bool timeLaunch = Environment.GetEnvironmentVariable(LaunchTimingVariable) == "1";
        bool traceStart = timeLaunch && Environment.GetEnvironmentVariable(StartTraceVariable) == "1";
        string? recordArt = Environment.GetEnvironmentVariable(RecordStartArtVariable) is { Length: > 0 } r ? Path.GetFullPath(r) : null;
        if (recordArt is not null) ArtPrefetch.Record(true);
        string? recordMapArt = Environment.GetEnvironmentVariable(RecordMapArtVariable) is { Length: > 0 } m ? Path.GetFullPath(m) : null;
        bool recordingMap = false;
        bool prefetchLive = true;
        var probe = FrameProbe.FromEnvironment();
        probe?.Attach(engine);
        bool stopReported = false, scriptEndReported = false;

        while (!engine.HasQuit)
        {
            // The camp is up before this frame: the frame drawn now is its first.
            bool placeUp = Zarvo.Korvane.CampSession.Current is not null;
            bool campUp = (timeLaunch || recordArt is not null) && placeUp;
            if (showDialog == "save-failed" && Zarvo.Korvane.CampSession.Current is { } camp)
            {
                camp.PreviewSaveFailure("SAVE_FAILED: failed to save files! (shown on request)");
                showDialog = null;
            }
            long next = engine.FrameCount + 1;
            // A run of a set number of frames ends (and takes its last frame's shot) in a frame that draws: a window
            // opening behind the first frames is waited for.
            bool draws = Korvane.Engine.Engine.WindowReady;
            if (shotPath is not null && !shotAsked && next >= o.ScreenshotFrame && draws)
            {
                engine.RequestScreenshot(shotPath);
                shotAsked = true;
                shotFrame = next;
            }
            if (shotsAt.TryGetValue(next, out var listed)) engine.RequestScreenshot(listed);
            awaited.BeforeStep(engine);
            if ((o.Frames is { } n && next >= n && draws) || interrupted) engine.RequestQuit();
            // The failure popup stops the game: its message goes to the console once, and a run no one can see ends.
            if (Zarvo.Korvane.Game.StoppedBecause is { } stopped && !stopReported)
            {
                stopReported = true;
                Console.Error.WriteLine("Korvane: the game stopped: " + stopped.Replace('\n', ' '));
            }
            if (stopReported && o.Headless) engine.RequestQuit();
            // A script that plays to an end ends the run once it is done, unless the run has an end of its own.
            if (ScriptRun.Ended && o.Frames is null && !awaited.Active && !scriptEndReported)
            {
                scriptEndReported = true;
                engine.RequestQuit();
            }
            long stepStart = traceStart || probe is not null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            engine.Step();
            if (engine.FrameCount % ManualClockStamp.Every == 0) ManualClockStamp.Keep(dataDir);
            if (traceStart) TraceFrame(engine, stepStart);
            probe?.AfterFrame(engine.FrameCount, System.Diagnostics.Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds);
            if (!awaited.AfterStep(engine)) return ExitFailure;
            PopupCensus.AfterFrame();
            // The scene is shown once the window is there (in the first frame, unless it opens behind the first frames).
            if (!sceneShown && Korvane.Engine.Engine.WindowReady && o.Scene != Zarvo.Korvane.AppLoader.SceneName)
            {
                sceneShown = true;
                ReadyMarks.Reach(ReadyMarks.SceneShown);
            }
            if (awaited.Active) SceneMarks.AfterFrame(o.Scene);
            // The start's drawings not taken by the first frame of its first place are let go (a scene of its own that
            // opens no place lets them go after ten seconds of frames).
            if (prefetchLive && (placeUp || engine.FrameCount >= 600))
            {
                prefetchLive = false;
                startShown?.Invoke();
                ArtPrefetch.Cancel();
                // The store's quiet frames take the session's first backup from here on.
                Zarvo.Korvane.VxSyncManagerSQLite.HoldSessionBackup = false;
                // ...and the start's preferences are written, in one write.
                if (engine.App.Preferences is { } startPrefs) startPrefs.HoldSaves = false;
                Zarvo.Framework.Core.VxUtils.HoldInstallIdSync = false;
                // The start is over: the pages of the program's file only it used go back (what the place runs maps
                // its own again).
                ProgramPages.Release();
                // The world map's art is drawn next, on another core while the place plays: the first trip there
                // then only packs it.
                if (placeUp && recordMapArt is null) Zarvo.Korvane.ArtAhead.BeginWorldMap();
            }
            if (campUp)
            {
                bool traceWasOn = traceStart;
                traceStart = false;
                if (timeLaunch)
                {
                    var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    Console.WriteLine(FormattableString.Invariant($"Korvane: first camp frame drawn {since.TotalMilliseconds:F0} ms after the process start (frame {engine.FrameCount})."));
                    // The collections so far, with the start's trace: how much of the start the collector took.
                    if (traceWasOn) Console.WriteLine(FormattableString.Invariant($"  collections by then: young {GC.CollectionCount(0)}, middle {GC.CollectionCount(1)}, full {GC.CollectionCount(2)}; {GC.GetTotalAllocatedBytes(false) / 1048576.0:F1} MB allocated, {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms paused"));
                    if (traceWasOn)
                    {
                        Korvane.Engine.StartMarks.Mark("first camp frame");
                        Console.WriteLine(FormattableString.Invariant($"  processor time by then: {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms, all threads"));
                        Korvane.Engine.StartMarks.PrintThreadTimes();
                    }
                }
                timeLaunch = false;
                if (recordArt is not null)
                {
                    try
                    {
                        File.WriteAllText(recordArt, ArtPrefetch.RecordedList());
                        Console.WriteLine($"Korvane: the start's drawings written to '{recordArt}'.");
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Console.Error.WriteLine($"Korvane: the start's drawings could not be written to '{recordArt}': {e.Message}");
                    }
                    ArtPrefetch.Record(false);
                    recordArt = null;
                }
            }
            if (recordMapArt is not null) RecordMapArt(ref recordMapArt, ref recordingMap);
            if (shotPath is not null && shotAsked && !shotTaken && engine.FrameCount == shotFrame)
            {
                shotTaken = true;
                if (!WasWritten(shotPath, shotBefore))
                {
                    Console.Error.WriteLine($"Korvane: the screenshot '{shotPath}' was not written.");
                    return ExitFailure;
                }
                Console.WriteLine($"Korvane: screenshot saved to '{shotPath}'.");
            }
            if (shotsAt.Remove(engine.FrameCount, out var written))
            {
                if (!WasWritten(written, shotsBefore[written]))
                {
                    Console.Error.WriteLine($"Korvane: the screenshot '{written}' was not written.");
                    return ExitFailure;
                }
                Console.WriteLine($"Korvane: screenshot of frame {engine.FrameCount} saved to '{written}'.");
            }
        }
        if (shotsAt.Count > 0)
            Console.Error.WriteLine($"Korvane: the game ended before frame {shotsAt.Keys.Min()}; {shotsAt.Count} listed screenshot(s) were not taken.");
        if (shotPath is not null && !shotTaken)
            Console.Error.WriteLine($"Korvane: the game ended before frame {o.ScreenshotFrame}; no screenshot was taken.");
        probe?.Finish();
        bool allCame = awaited.Finish(engine, o.Frames);
        // Whatever ended the run, what the save store still holds unwritten gets a last try, then a rescue copy.
        Zarvo.Korvane.QuitSaves.Close();
        ManualClockStamp.Keep(dataDir);
        if (Zarvo.Korvane.QuitSaves.QuitUnsaved) return Unsaved();
        if (Zarvo.Korvane.Game.StoppedBecause is not null) return ExitStopped;
        if (ScriptRun.Failed is { } why)
        {
            Console.Error.WriteLine($"Korvane: the script '{o.Script}' failed: {why}");
            return ExitScriptFailed;
        }
        return allCame ? ExitOk : ExitNotReached;
    }

    /// <summary>Notes the drawings from the first request for the world map until it is shown, then writes them.</summary>
    private static void RecordMapArt(ref string? path, ref bool recording)
    {
        var state = Zarvo.Korvane.Game.GameState;
        if (!recording)
        {
            if (state != Zarvo.Korvane.GameStateID.LoadingWorldMap) return;
            recording = true;
            ArtPrefetch.Record(true);
            return;
        }
        if (state != Zarvo.Korvane.GameStateID.WorldMap || Zarvo.Korvane.Game.Instance?.Transition is { IsShown: true }) return;
        try
        {
            File.WriteAllText(path!, ArtPrefetch.RecordedList("The drawings a new player's first trip to the world map asks for, in order: made ready while the camp plays."));
            Console.WriteLine($"Korvane: the world map's drawings written to '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Korvane: the world map's drawings could not be written to '{path}': {e.Message}");
        }
        ArtPrefetch.Record(false);
        path = null;
    }

    private static int Unsaved()
    {
        Console.Error.WriteLine(Zarvo.Korvane.QuitSaves.RescuePath is { } rescue
            ? $"Korvane: quit without saving the last changes; a rescue copy is in '{rescue}' and is taken in at the next start."
            : "Korvane: quit without saving the last changes, and no rescue copy could be written.");
        return ExitUnsaved;
    }

    private static bool WasWritten(string path, DateTime? before) =>
        File.Exists(path) && (before is null || File.GetLastWriteTimeUtc(path) != before.Value);
}
