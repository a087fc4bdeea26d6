using Korvane.Engine.Platform;

namespace Korvane.Engine;

public sealed class EngineOptions
{
    public int Width = 1280, Height = 720;
    public string Title = "Korvane";
    /// <summary>Null: real frame time. Set: every frame lasts exactly this long (headless, deterministic runs).</summary>
    public float? FixedDeltaTime;
    public int RandomSeed = 1;
    /// <summary>The wall clock; null means the system clock.</summary>
    public TimeProvider? WallClock;
    /// <summary>When the wall clock is a <see cref="ManualClock"/>, advance it by each frame's unscaled delta.</summary>
    public bool AdvanceManualClock = true;
    public string? ContentRoot, DataDir;
    public int TargetFrameRate = 60;
    /// <summary>Keep the art drawn from recipes in the data folder, so later starts load it instead of drawing it.</summary>
    public bool KeepGeneratedArt;
    /// <summary>
    /// Draw the art the start asks for (<c>content/art/start.tsv</c>) on other cores from the start on, unless this
    /// build's kept art is there already. What is drawn is the same either way.
    /// </summary>
    public bool PrefetchStartArt;
    /// <summary>
    /// The first frame builds the first scene, sends the texture pages made so far to the backend and shows the window
    /// cleared; the scene is drawn from the second frame on. Its first draw (the page uploads, the drawing code's first
    /// run) then does not fall into the frame that built it.
    /// </summary>
    public bool FirstFrameBuildsOnly;
    public float HeadlessDpi = 96;
    public bool MouseAsTouch = true;
    public bool Resizable = true;
    /// <summary>
    /// The window may open on a thread of its own while the first frames run (a backend that can do so): those frames
    /// draw nothing and make no texture, and the frame the window is there builds only, as the first frame does with
    /// <see cref="FirstFrameBuildsOnly"/>. The start's loading runs meanwhile rather than after the window's opening.
    /// </summary>
    public bool OpenWindowBehindFirstFrames;
    /// <summary>
    /// A run that repeats frame for frame: work that would run on the thread pool (bundle reads) runs on the main
    /// thread where it is asked for, and frame-time budgets count items only. Used with a fixed frame time and a
    /// manual clock.
    /// </summary>
    public bool Deterministic;
    /// <summary>
    /// The preferences open with their saves held (<see cref="PreferenceStore.HoldSaves"/>): the start's saves are
    /// written once, when the application ends the hold (after its first place's first frame). A pause or a quit
    /// writes them at once.
    /// </summary>
    public bool HoldStartPreferenceSaves;
}

/// <summary>The parts of a frame that other engine modules and the game can hook into.</summary>
public enum FramePhase { AfterInput, UiEvents, Tweens, Animation, UiLayout, BeforeRender, EndOfFrame }

/// <summary>
/// The engine: owns the backend, the scene graph, the frame loop and every per-run registry. One per process at a time.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? current;

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running: call Engine.Start first.");
    internal static Engine? CurrentOrNull => current;
    public static bool IsRunning => current is not null;

    /// <summary>True while a running engine was started <see cref="EngineOptions.Deterministic"/>.</summary>
    public static bool IsDeterministic => current?.Options.Deterministic == true;

    /// <summary>False while a running engine's window is still opening (its frames draw nothing yet).</summary>
    public static bool WindowReady => current is null || current.Backend.Graphics.Ready;

    /// <summary>
    /// True in the frame of a window's arrival behind the first frames, the one whose start found it there: it sends
    /// the pages made so far and draws for the first time. Work that can wait leaves it to that.
    /// </summary>
    public static bool WindowArriving => current is { } e && e.windowArrivedAt >= 0 && e.FrameCount == e.windowArrivedAt;

    private long windowArrivedAt = -1;

    internal readonly IPlatformBackend Backend;
    internal readonly EngineOptions Options;
    internal readonly Lifecycle Lifecycle;
    internal readonly RoutineRunner Routines;
    internal readonly FrameWaits FrameWaits;
    internal readonly TimeState TimeState = new();
    internal readonly InputState InputState = new();
    internal readonly SceneManager SceneManager;
    internal readonly RenderPipeline Renderer;

    /// <summary>
    /// Makes room ahead in the frame's draw lists for more than the fullest frame so far has drawn (see
    /// <see cref="RenderPipeline.MakeRoomAhead"/>): called at a load's end, under its loading screen, so what a place
    /// shows first does not grow the lists in play.
    /// </summary>
    public void MakeDrawRoomAhead() => Renderer.MakeRoomAhead();
    internal readonly TimeProvider WallClock;
    internal readonly EngineRandom Random;
    internal readonly ApplicationState App = new();
    private readonly Dictionary<FramePhase, List<(int Order, Action Run)>> systems = new();
    // Each phase's systems in run order, rebuilt when one is added: a pass walks the array it began with.
    private readonly Action[][] phaseRuns = new Action[Enum.GetValues<FramePhase>().Length][];
    private readonly Dictionary<Type, object> modules = new();

    /// <summary>The engine's one instance of a module, made on first use; each engine run gets fresh ones.</summary>
    internal T Module<T>(Func<Engine, T> make) where T : class
    {
        if (modules.TryGetValue(typeof(T), out var m)) return (T)m;
        var made = make(this);
        modules[typeof(T)] = made;
        return made;
    }

    /// <summary>The module if this engine has made it, else null.</summary>
    internal T? ModuleOrNull<T>() where T : class => modules.TryGetValue(typeof(T), out var m) ? (T)m : null;

    private double lastRealSeconds;
    private bool firstFrame = true;
    private bool wasFocused = true, wasMinimized;
    // The first frame past the window's opening builds only; frames before it draw the blank frame.
    private bool drawnOnce;
    private readonly DrawList blankFrame = new();
    private string? screenshotPath;
    private bool disposed;

    internal int ScreenWidth, ScreenHeight;
    internal float RawDpi;

    public long FrameCount { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }
    public DrawList LastFrame { get; private set; } = new();

    /// <summary>Raised for every exception caught in a callback: (exception, "Update of Root/Board/Cell_3_4").</summary>
    public event Action<Exception, string>? UnhandledException;

    /// <summary>Raised after a node and its components have been destroyed.</summary>
    public event Action<SceneNode>? NodeDestroyed { add => Lifecycle.NodeDestroyed += value; remove => Lifecycle.NodeDestroyed -= value; }
    public event Action<Component>? ComponentDestroyed { add => Lifecycle.ComponentDestroyed += value; remove => Lifecycle.ComponentDestroyed -= value; }

    /// <summary>Raised at the start of each frame, before the platform is polled.</summary>
    public event Action? FrameStarted;

    private Engine(EngineOptions o, IPlatformBackend backend)
    {
        Options = o;
        Backend = backend;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        FrameWaits = new FrameWaits(this);
        SceneManager = new SceneManager(this);
        Renderer = new RenderPipeline(this);
        WallClock = o.WallClock ?? TimeProvider.System;
        Random = new EngineRandom(o.RandomSeed);
        InputState.MouseAsTouch = o.MouseAsTouch;
        ScreenWidth = o.Width;
        ScreenHeight = o.Height;
    }

    /// <summary>Starts an engine on a backend. Only one engine may run at a time.</summary>
    public static Engine Start(EngineOptions options, IPlatformBackend backend)
    {
        if (current is not null) throw new InvalidOperationException("An engine is already running; dispose it first.");
        StartMarks.Mark("engine: start");
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        var e = new Engine(options, backend);
        current = e;
        try
        {
            AppPaths.Configure(options.DataDir, options.ContentRoot);
            e.App.Reset(options);
            Screen.ResetSafeArea();
            SortingLayers.Reset();
            Layers.Reset();
            Physics2D.Reset();
            ArtPrefetch.Cancel();
            // The art tables are read on another core meanwhile too: the first art lookup (the loading screen's)
            // finds them read.
            if (options.PrefetchStartArt) ArtLibrary.ReadTablesAhead(AppPaths.ContentRoot);
            // The window, OpenGL and the first scene take the main thread for a while: the start's art is drawn
            // meanwhile, and the memory of the first art page is made ready where the page is kept here (a backend
            // that holds its textures' pixels gets its pages blank, with no copy of their colours on this side).
            if (options.PrefetchStartArt)
            {
                if (!(options.KeepGeneratedArt && ArtDiskCache.HasKeptArt(AppPaths.DataDir)))
                    ArtPrefetch.StartFromContent(Math.Clamp(Environment.ProcessorCount - 1, 1, 8));
                if (!backend.Graphics.HoldsTexturePixels)
                    PixelMemory.Prepare(SpriteAtlas.DefaultPageSize * SpriteAtlas.DefaultPageSize * 4, 1);
            }
            // The fonts are found before the window opens: their search needs no window, and a window system check
            // begun ahead may still be running, leaving this thread free meanwhile. The windowed start also makes the
            // glyph cache's first page and the text rasteriser's first use here.
            Fonts.Attach(e);
            if (options.PrefetchStartArt) Fonts.Prewarm(Fonts.Default, 32, Fonts.WarmUpText);
            StartMarks.Mark("engine: window open");
            backend.Open(options);
            e.lastRealSeconds = backend.RealSeconds;
            var ev = backend.Poll();
            e.ApplySize(ev, raise: false);
            e.App.Preferences = new PreferenceStore(AppPaths.DataDir) { HoldSaves = options.HoldStartPreferenceSaves };
            EnsureUnobservedHook();
            EngineModules.Attach(e);
            StartMarks.Mark("engine: started");
        }
        catch
        {
            current = null;
            throw;
        }
        return e;
    }

    /// <summary>Adds work to a phase of every frame (lower order runs first).</summary>
    public void AddSystem(FramePhase phase, Action run, int order = 0)
    {
        if (!systems.TryGetValue(phase, out var list)) systems[phase] = list = new();
        list.Add((order, run));
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        var runs = new Action[list.Count];
        for (int i = 0; i < runs.Length; i++) runs[i] = list[i].Run;
        phaseRuns[(int)phase] = runs;
    }

    /// <summary>
    /// When set, each frame adds the stopwatch ticks spent in its parts (for profiling): 0 platform, time and input,
    /// 1 app events to UI events, 2 start and fixed steps, 3 update, 4 routines, 5 tweens, 6 animation, 7 late update,
    /// 8 destroy flush and UI layout, 9 before render, 10 draw list, 11 backend render, 12 end of frame.
    /// </summary>
    internal long[]? PhaseTicks;
    private long markAt;

    /// <summary>When set (with <see cref="PhaseTicks"/>), each frame adds the bytes this thread allocated in each part.</summary>
    internal long[]? PhaseBytes;
    private long markBytes;

    private static void UploadPagesAhead()
    {
        foreach (var page in ArtLibrary.Atlas.Pages) page.UploadNow();
        for (int i = 0; i < GlyphCache.PageCount; i++) GlyphCache.PageTexture(i).UploadNow();
    }

    private void Mark(int part)
    {
        GameActivity.Touch();
        if (PhaseTicks is not { } ticks) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        ticks[part] += now - markAt;
        markAt = now;
        if (PhaseBytes is { } bytes)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            bytes[part] += allocated - markBytes;
            markBytes = allocated;
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var runs = phaseRuns[(int)phase];
        if (runs is null) return;
        foreach (var run in runs)
        {
            try { run(); }
            catch (Exception ex) { Report(ex, PhaseContext(phase)); }
        }
    }

    private static string PhaseContext(FramePhase phase) => phase + " system";

    /// <summary>Runs frames until a quit is requested.</summary>
    public void Run()
    {
        while (!HasQuit) Step();
    }

    /// <summary>Asks for a PNG of the next rendered frame.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    private readonly List<Action<Texture2D?>> screenCaptures = new();

    /// <summary>
    /// Captures this frame as drawn into a texture of the screen's size, handed over once the frame is drawn (its end);
    /// none on a backend that draws no screen. The texture belongs to the caller (<see cref="Texture2D.Release"/>).
    /// </summary>
    public void CaptureScreen(Action<Texture2D?> done) => screenCaptures.Add(done);

    private void DeliverScreenCaptures()
    {
        Texture2D? shot = null;
        try
        {
            if (Backend.Graphics.ReadScreen(out int w, out int h, out var rgba) && rgba is not null && w > 0 && h > 0 && rgba.Length == w * h * 4)
            {
                // A picture of the screen is opaque, whatever the back buffer's alpha holds.
                for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
                shot = Texture2D.FromPixels("ScreenCapture", w, h, rgba);
            }
        }
        catch (Exception ex) { Report(ex, "screen capture"); }
        var waiting = screenCaptures.ToArray();
        screenCaptures.Clear();
        for (int i = 0; i < waiting.Length; i++)
        {
            // Each caller owns its texture: the first takes the capture, any other a copy.
            var mine = i == 0 || shot is null ? shot : Texture2D.FromPixels(shot.Name, shot.Width, shot.Height, shot.Pixels);
            try { waiting[i](mine); }
            catch (Exception ex) { Report(ex, "screen capture"); }
        }
    }

    /// <summary>Asks the loop to stop at the end of this frame, with the full quit sequence (unless a <see cref="Application.WantsToQuit"/> handler holds it back).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame, in a fixed order of phases.</summary>
    public void Step()
    {
        if (HasQuit) return;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        MainThread.BindToCurrentThread();
        try { StepCore(); }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    private void StepCore()
    {
        GameActivity.Touch();
        FrameStarted?.Invoke();
        if (PhaseTicks is not null) markAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (PhaseBytes is not null) markBytes = GC.GetAllocatedBytesForCurrentThread();

        // 1. Platform
        bool couldDraw = Backend.Graphics.Ready;
        var ev = Backend.Poll();
        if (!couldDraw && Backend.Graphics.Ready) windowArrivedAt = FrameCount + 1;
        ApplySize(ev, raise: true);
        if (ev.CloseRequested) QuitRequested = true;

        // 2. Time
        double real = Backend.RealSeconds;
        float frameSeconds = Options.FixedDeltaTime ?? (firstFrame ? 1f / Math.Max(1, Options.TargetFrameRate) : (float)(real - lastRealSeconds));
        lastRealSeconds = real;
        firstFrame = false;
        var t = TimeState;
        float unscaled = Math.Clamp(frameSeconds, 0f, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.DeltaTime = unscaled * t.TimeScale;
        t.UnscaledTime += unscaled;
        t.Time += t.DeltaTime;
        t.Realtime = Options.FixedDeltaTime.HasValue ? t.Realtime + unscaled : real;
        FrameCount++;
        if (WallClock is ManualClock mc && Options.AdvanceManualClock) mc.Advance(TimeSpan.FromSeconds(unscaled));

        // 3. Input
        bool focusLost = wasFocused && !ev.Focused;
        InputState.Raw.Clear();
        Backend.ReadInput(InputState.Raw);
        InputState.Update(unscaled, (float)t.UnscaledTime, focusLost);
        RunSystems(FramePhase.AfterInput);
        Mark(0);

        // 4. Application events
        if (ev.Focused != wasFocused)
        {
            wasFocused = ev.Focused;
            App.IsFocused = ev.Focused;
            Lifecycle.BroadcastFocus(ev.Focused);
            App.RaiseFocus(ev.Focused);
        }
        if (ev.Minimized != wasMinimized)
        {
            wasMinimized = ev.Minimized;
            App.IsPaused = ev.Minimized;
            Lifecycle.BroadcastPause(ev.Minimized);
            App.RaisePause(ev.Minimized);
            if (ev.Minimized) SavePreferencesNow();
        }

        // 5. Dispatcher
        MainThread.Drain(this);

        // 6. Scenes
        SceneManager.RunScenePhase();

        // 7. UI events
        RunSystems(FramePhase.UiEvents);
        Mark(1);

        // 8. Start
        Lifecycle.RunStartPhase();
        Mark(2);

        // 9. Fixed steps
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        while (t.FixedAccumulator + 1e-9 >= t.FixedDeltaTime && steps < 5)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try { Lifecycle.RunFixedUpdate(); }
            finally { t.InFixedStep = false; }
            Routines.Resume(Routine.Wait.Fixed);
        }
        if (steps == 5 && t.FixedAccumulator > t.FixedDeltaTime) t.FixedAccumulator = 0;

        // 10. Update
        Lifecycle.RunUpdate();
        Mark(3);

        // 11. Routines
        Routines.Resume(Routine.Wait.NextFrame);
        FrameWaits.Resume(endOfFrame: false);
        Mark(4);

        // 12. Tweens, 13. Animation
        RunSystems(FramePhase.Tweens);
        Mark(5);
        RunSystems(FramePhase.Animation);
        Mark(6);

        // 14. LateUpdate
        Lifecycle.RunLateUpdate();
        Mark(7);

        // 15. Destroy flush
        Lifecycle.FlushDestroyed();

        // 16. UI layout
        RunSystems(FramePhase.UiLayout);
        Mark(8);

        // 17. Render
        RunSystems(FramePhase.BeforeRender);
        Mark(9);
        // While the window is still opening nothing is drawn (and no draw list built). A first frame asked to build
        // only draws nothing yet: the pages made so far (the start's art drawn ahead, the first glyphs) go to the
        // backend then, so the first drawn frame does not also pay for sending them. A window that arrives behind
        // the first frames has had their work done meanwhile: the frame it arrives in sends the pages and draws.
        bool ready = Backend.Graphics.Ready;
        if (!ready || (!drawnOnce && Options.FirstFrameBuildsOnly && windowArrivedAt < 0))
        {
            LastFrame = blankFrame;
            if (ready)
            {
                drawnOnce = true;
                UploadPagesAhead();
            }
        }
        else
        {
            if (!drawnOnce && windowArrivedAt >= 0) UploadPagesAhead();
            drawnOnce = true;
            LastFrame = Renderer.Build();
        }
        Mark(10);
        try { Backend.Graphics.Render(LastFrame); }
        catch (Exception ex) { Report(ex, "render"); }
        if (screenshotPath is not null && ready)
        {
            var path = screenshotPath;
            screenshotPath = null;
            bool ok = false;
            try { ok = Backend.Graphics.SaveScreenshot(path); }
            catch (Exception ex) { Report(ex, "screenshot"); }
            if (!ok) EngineLog.Error($"Screenshot to '{path}' failed.");
            ScreenshotSaved?.Invoke(path, ok);
        }
        if (screenCaptures.Count > 0 && ready) DeliverScreenCaptures();
        Backend.EndFrame(App.PaceFrames ? App.TargetFrameRate : 0);
        Mark(11);

        // 18. End of frame
        Routines.Resume(Routine.Wait.EndOfFrame);
        FrameWaits.Resume(endOfFrame: true);
        RunSystems(FramePhase.EndOfFrame);
        Lifecycle.FlushDestroyed();

        // 19. Frame end
        InputState.ClearFrameFlags();
        Mark(12);
        if (QuitRequested)
        {
            GameActivity.Touch();
            if (App.AllowQuit()) Quit();
            else QuitRequested = false;
        }
    }

    internal event Action<string, bool>? ScreenshotSaved;

    private void ApplySize(PlatformEvents ev, bool raise)
    {
        RawDpi = ev.Dpi;
        if (ev.Width <= 0 || ev.Height <= 0) return;
        bool changed = ev.Width != ScreenWidth || ev.Height != ScreenHeight;
        ScreenWidth = ev.Width;
        ScreenHeight = ev.Height;
        if (changed && raise)
        {
            try { Screen.RaiseResized(); } catch (Exception e) { Report(e, "Screen.Resized"); }
        }
    }

    // A pause or a quit writes the preferences even while the start holds their saves.
    private void SavePreferencesNow()
    {
        if (App.Preferences is not { } prefs) return;
        if (prefs.HoldSaves) prefs.HoldSaves = false;
        else prefs.Save();
    }

    private void Quit()
    {
        if (HasQuit) return;
        App.IsQuitting = true;
        Lifecycle.BroadcastQuit();
        App.RaiseQuitting();
        try { SavePreferencesNow(); } catch (Exception e) { Report(e, "preferences save at quit"); }
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            foreach (var r in scene.RootNodes.ToArray()) Lifecycle.DestroyNow(r);
        Routines.StopAll();
        FrameWaits.CancelAll();
        HasQuit = true;
    }

    /// <summary>Runs a component callback, logging and reporting anything it throws.</summary>
    internal void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportFrom(c, what, e); }
    }

    /// <summary>Reports an exception out of a component's call (what names the call: "Update", "UI layout"…).</summary>
    internal void ReportFrom(Component c, string what, Exception e) =>
        Report(e, $"{what} of {(c.node is null ? c.GetType().Name : c.node.Path)}");

    internal void Report(Exception e, string context)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        EngineLog.Exception(e, context);
        try { UnhandledException?.Invoke(e, context); } catch { }
    }

    private static bool unobservedHooked;

    private static void EnsureUnobservedHook()
    {
        if (unobservedHooked) return;
        unobservedHooked = true;
        TaskScheduler.UnobservedTaskException += (_, args) =>
        {
            var ex = args.Exception;
            args.SetObserved();
            var engine = current;
            if (engine is null) return;
            MainThread.Post(() => engine.App.RaiseUnobserved(ex));
        };
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (!HasQuit) Quit();
        }
        finally
        {
            ArtPrefetch.Cancel();
            PixelMemory.Clear();
            UiSprite.OpaqueSprites.Clear();
            try { ArtDiskCache.Flush(); } catch (Exception e) { EngineLog.Exception(e, "kept art"); }
            try { Backend.Dispose(); } catch (Exception e) { EngineLog.Exception(e, "backend dispose"); }
            if (current == this) current = null;
            MainThread.Clear();
        }
    }
}
