using System.Numerics;
using Korvane.Engine.Platform;

namespace Korvane.Engine.Headless;

public sealed class HeadlessOptions
{
    public int Width = 1280, Height = 720;
    public float Dpi = 96;
    public float FixedDeltaTime = 1f / 60f;
    public int Seed = 1;
    public DateTimeOffset StartUtc = new(2026, 1, 5, 10, 0, 0, TimeSpan.Zero);
    public TimeZoneInfo? TimeZone;
    /// <summary>Null: a fresh temporary folder, deleted when the host is disposed.</summary>
    public string? DataDir;
    public string? ContentRoot;
    public bool MouseAsTouch = true;
    /// <summary>Keep recipe art in the data folder between hosts, as the windowed game does.</summary>
    public bool KeepGeneratedArt;
    /// <summary>Echo log lines to the console (off by default to keep test output short).</summary>
    public bool ConsoleLog;
    /// <summary>See <see cref="EngineOptions.Deterministic"/>.</summary>
    public bool Deterministic;
}

/// <summary>
/// Runs the engine without a window, with a fixed frame time, a manual wall clock and scripted input. For tests and
/// for the App's --headless mode.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogEntry> log = new();
    private readonly string? tempDir;
    private readonly List<ILogSink> removedSinks = new();

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public ManualClock Clock { get; }
    public PointerScript Pointer { get; }
    public string DataDir { get; }
    public float FixedDeltaTime { get; }

    private HeadlessHost(HeadlessOptions o)
    {
        if (o.DataDir is null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(tempDir);
        }
        DataDir = o.DataDir ?? tempDir!;
        FixedDeltaTime = o.FixedDeltaTime;
        Clock = new ManualClock(o.StartUtc, o.TimeZone);
        Backend = new HeadlessBackend();
        if (!o.ConsoleLog)
            foreach (var s in EngineLog.Sinks.OfType<ConsoleLogSink>().ToList()) { EngineLog.Sinks.Remove(s); removedSinks.Add(s); }
        EngineLog.MessageReceivedThreaded += Capture;
        var options = new EngineOptions
        {
            Width = o.Width, Height = o.Height, HeadlessDpi = o.Dpi, FixedDeltaTime = o.FixedDeltaTime, RandomSeed = o.Seed,
            WallClock = Clock, DataDir = DataDir, ContentRoot = o.ContentRoot, MouseAsTouch = o.MouseAsTouch,
            Deterministic = o.Deterministic,
            KeepGeneratedArt = o.KeepGeneratedArt,
        };
        try { Engine = Engine.Start(options, Backend); }
        catch { Cleanup(); throw; }
        Pointer = new PointerScript(this);
    }

    public static HeadlessHost Start(HeadlessOptions? o = null) => new(o ?? new HeadlessOptions());

    private void Capture(LogEntry e) { lock (log) log.Add(e); }

    public IReadOnlyList<LogEntry> Log { get { lock (log) return log.ToArray(); } }
    public IReadOnlyList<string> OpenedUrls => Backend.OpenedUrls;
    public DrawList Frame => Engine.LastFrame;

    /// <summary>When true (the default) the manual clock advances by each frame's delta.</summary>
    public bool AdvanceClockWithFrames
    {
        get => Engine.Options.AdvanceManualClock;
        set => Engine.Options.AdvanceManualClock = value;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Engine.HasQuit; i++) Engine.Step();
    }

    /// <summary>Steps ceil(seconds / frame time) frames.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FixedDeltaTime - 1e-9));

    /// <summary>
    /// The most real time <see cref="StepUntil"/> waits on bundle files being read and on <see cref="AwaitedWork"/>,
    /// on top of its frames.
    /// </summary>
    public static readonly TimeSpan OffThreadWait = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Steps until <paramref name="done"/> holds; throws naming <paramref name="what"/> after maxFrames. A frame that
    /// began while bundle files were being read off the main thread, or while <see cref="AwaitedWork"/> ran, is not
    /// counted and is followed by a short pause (up to <see cref="OffThreadWait"/> in all): such a wait is the disk's
    /// and the machine's, not the game's, and on a busy machine hundreds of idle frames pass before a read ends, and
    /// thousands of a near-empty scene's frames in the milliseconds the work takes.
    /// </summary>
    public void StepUntil(Func<bool> done, int maxFrames = 600, string? what = null)
    {
        var waitUntil = DateTime.UtcNow + OffThreadWait;
        int waited = 0;
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            if (Engine.HasQuit) break;
            bool offThread = AssetBundles.LoadsInFlight > 0 || AwaitedWork.Running > 0;
            Engine.Step();
            if (offThread && DateTime.UtcNow < waitUntil)
            {
                i--;
                waited++;
                Thread.Sleep(1);
            }
        }
        if (done()) return;
        throw new TimeoutException($"'{what ?? "condition"}' did not hold after {maxFrames} frames (frame {Engine.FrameCount}, "
            + $"{waited} more while bundles were read or work on other cores ran).");
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds, pausing a millisecond between frames so real work on other threads
    /// (network, Task.Run) can finish; throws after <paramref name="timeout"/> of real time.
    /// </summary>
    public void StepUntilReal(Func<bool> done, TimeSpan timeout, string? what = null)
    {
        var until = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (Engine.HasQuit || DateTime.UtcNow > until)
                throw new TimeoutException($"'{what ?? "condition"}' did not hold within {timeout.TotalSeconds:0.#} s (frame {Engine.FrameCount}).");
            Engine.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Raw contacts for the following frames (they stay until changed); no arguments lifts every finger.</summary>
    public void Touches(params (int id, Vector2 pos)[] contacts) => Backend.Change(s =>
    {
        s.Contacts.Clear();
        foreach (var (id, pos) in contacts) s.Contacts.Add(new RawContact(id, pos));
    });

    public void Press(Key k) => Backend.Change(s => s.KeysDown.Add(k));
    public void Release(Key k) => Backend.Change(s => s.KeysDown.Remove(k));
    public void Type(string text) => Backend.AddTyped(text);
    public void Wheel(float notches) => Backend.AddWheel(notches);
    public void SetPaused(bool paused) => Backend.Minimized = paused;
    public void SetFocused(bool focused) => Backend.Focused = focused;
    public void RequestQuit() => Backend.CloseRequested = true;
    public void Resize(int w, int h) { Backend.Width = w; Backend.Height = h; }
    public void SetDpi(float dpi) => Backend.Dpi = dpi;

    /// <summary>The screen point at the centre of a node's collider or renderer, through the camera that sees its layer.</summary>
    public Vector2 ScreenPointOf(SceneNode n)
    {
        Vector3 world = n.Position;
        if (n.GetComponent<Collider2D>() is { } col) { var b = col.Bounds; world = new Vector3(b.Center, n.Position.Z); }
        else if (n.GetComponent<Renderer>() is { } r) world = r.Bounds.Center;
        var cam = Camera.All.LastOrDefault(c => (c.CullingMask & (1 << n.Layer)) != 0)
                  ?? throw new InvalidOperationException($"No camera sees layer {n.Layer} of '{n.Path}'.");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps the node's screen point and steps the two frames of the tap.</summary>
    public void TapOn(SceneNode n)
    {
        Pointer.Tap(ScreenPointOf(n));
        Step(2);
    }

    private void Cleanup()
    {
        EngineLog.MessageReceivedThreaded -= Capture;
        foreach (var s in removedSinks) EngineLog.Sinks.Add(s);
        removedSinks.Clear();
        if (tempDir is not null)
        {
            try { Directory.Delete(tempDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        try { Engine?.Dispose(); }
        finally { Cleanup(); }
    }
}

/// <summary>Scripted mouse input, one queued state per frame. Points are screen pixels from the bottom-left.</summary>
public sealed class PointerScript
{
    private readonly HeadlessHost host;
    private Vector2 last;

    internal PointerScript(HeadlessHost host) => this.host = host;

    private void Frame(Vector2 pos, bool down)
    {
        last = pos;
        host.Backend.QueueFrame(s => { s.MousePosition = pos; s.MouseButtons[0] = down; });
    }

    /// <summary>Moves the mouse without pressing (one frame).</summary>
    public PointerScript Hover(Vector2 p) { Frame(p, host.Engine.InputState.Raw.MouseButtons[0]); return this; }

    public PointerScript Down(Vector2 p) { Frame(p, true); return this; }

    /// <summary>Moves to p over the given frames, keeping the button as it is at that point of the script.</summary>
    public PointerScript MoveTo(Vector2 p, int frames = 1, bool down = true)
    {
        var from = last;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++) Frame(Vector2.Lerp(from, p, (float)i / frames), down);
        return this;
    }

    public PointerScript Up() { Frame(last, false); return this; }

    /// <summary>One frame down, one frame up.</summary>
    public PointerScript Tap(Vector2 p) => Down(p).Up();

    /// <summary>Down at from, <paramref name="frames"/> evenly spaced moves ending at to, then up at to.</summary>
    public PointerScript Drag(Vector2 from, Vector2 to, int frames = 10) => Down(from).MoveTo(to, frames).Up();

    /// <summary>Frames of the script not yet played.</summary>
    public int Pending => host.Backend.QueuedFrames;
}
