using System.Diagnostics;
using System.Numerics;
using Korvane.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Korvane.Engine.Raylib;

/// <summary>
/// The desktop window: a raylib (GLFW + OpenGL) window, its input, audio device, clipboard and the quad renderer.
/// Everything runs on the main thread (only the window system's check may run ahead on a thread of its own, see
/// <see cref="WindowSystemCheck"/>). Screen coordinates handed to the engine have their origin at the bottom-left.
/// </summary>
public sealed partial class RaylibBackend : IPlatformBackend, IGraphicsBackend
{
    private static readonly Key[] PolledKeys = Enum.GetValues<Key>().Where(k => k != Key.None).Distinct().ToArray();

    private bool windowOpen;
    private bool audioDeviceOpen;
    private IAudioBackend audio = new NullAudioBackend();
    private int appliedFrameRate = int.MinValue;
    private const int MinimisedFrameRate = 10;
    private bool disposed;
    // Presses and releases between two polls, so a click or key tap inside one frame still reads as one frame held.
    private readonly InputEdgeLatch mouseLatch = new(MouseButtonHook.Buttons);
    private readonly InputEdgeLatch keyLatch = new(KeySlots);
    private const int KeySlots = 512;
    // Every character typed between two polls (raylib's own queue holds 16), while the character hook is in.
    private readonly TypedTextQueue typedQueue = new();
    private bool typedHooked, editKeysHooked;
    private bool leftWasDown;

    /// <summary>The one line a native crash while the window starts ends the process with.</summary>
    internal const string StartCrashMessage =
        "Korvane: the window could not be started: the X display went away or its OpenGL driver failed. Use --headless to run without one.";

    public IGraphicsBackend Graphics => this;
    /// <summary>The sound device (while it still opens beside a window that opens behind the first frames, a front that waits for it at the first sound).</summary>
    public IAudioBackend Audio => pendingSound is not null ? soundFront ??= new SoundFront(this) : audio;

    // The sound device opening beside a window that opens behind the first frames.
    private SoundOpening? pendingSound;
    private SoundFront? soundFront;
    private float? masterVolumeAsked;

    private void SettlePendingSound()
    {
        if (pendingSound is not { } sound) return;
        pendingSound = null;
        SettleAudio(sound, windowFailed: false);
        if (masterVolumeAsked is { } v) audio.SetMasterVolume(v);
    }

    /// <summary>
    /// The sound device while it opens on its own thread: the volume is kept for it and the frames' updates wait for
    /// nothing; a sound loaded or played waits for the device first, so none is lost.
    /// </summary>
    private sealed class SoundFront(RaylibBackend owner) : IAudioBackend
    {
        private IAudioBackend Device
        {
            get
            {
                owner.SettlePendingSound();
                return owner.audio;
            }
        }

        public bool IsReady => Device.IsReady;
        public SoundHandle LoadSound(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool streaming) =>
            Device.LoadSound(name, interleaved, channels, sampleRate, streaming);
        public void UnloadSound(SoundHandle sound) => Device.UnloadSound(sound);
        public VoiceHandle Play(SoundHandle sound, float volume, float pitch, float pan, float offsetSeconds) => Device.Play(sound, volume, pitch, pan, offsetSeconds);
        public void Stop(VoiceHandle voice) => Device.Stop(voice);
        public void SetPaused(VoiceHandle voice, bool paused) => Device.SetPaused(voice, paused);
        public void SetVoice(VoiceHandle voice, float volume, float pitch, float pan) => Device.SetVoice(voice, volume, pitch, pan);

        public void SetMasterVolume(float volume)
        {
            if (owner.pendingSound is null) owner.audio.SetMasterVolume(volume);
            else owner.masterVolumeAsked = volume;
        }

        public void Update()
        {
            if (owner.pendingSound is { } sound && !sound.Thread.IsAlive) owner.SettlePendingSound();
            if (owner.pendingSound is null) owner.audio.Update();
        }
    }

    /// <summary>Seconds since the backend was opened (the window may still be opening; see <see cref="EngineOptions.OpenWindowBehindFirstFrames"/>).</summary>
    public double RealSeconds => clock.Elapsed.TotalSeconds;

    private readonly Stopwatch clock = new();

    /// <summary>True while the window exists.</summary>
    public bool IsOpen => windowOpen;

    /// <summary>False while the window is still opening on its own thread: nothing can be drawn or uploaded yet.</summary>
    public bool Ready => windowOpen;

    public void Open(EngineOptions o)
    {
        if (windowOpen || opening is not null) throw new InvalidOperationException("The window is already open.");
        clock.Restart();
        // The window may open on another thread while the engine's first frames run on this one: raylib's start does
        // its OpenGL work there, then lets go of the context, and the frame that finds the window ready takes it here.
        // That needs the window system's check begun ahead and the window library's functions found.
        if (o.OpenWindowBehindFirstFrames && WindowSystemCheck.BegunAhead)
        {
            // A display that is not there is said at once, as where the window opens here; a window system that
            // fails behind a display is said by the frame that finds it out (or by SettleOpening).
            if (WindowSystemCheck.DisplayFailureAhead() is { } display) throw new InvalidOperationException(display);
            opening = WindowOpening.Begin(o, MakeBlanksAhead);
            openOptions = o;
            // The sound device opens on a thread of its own too; the first sound (or the window's arrival) waits for it.
            pendingSound = BeginAudio(quietOnItsThread: true);
            return;
        }
        // raylib does not stop when its window fails to start: it goes on into OpenGL and the process crashes.
        // Trying the display and the window system first (perhaps already done on another thread) turns that into a
        // clear error.
        var check = WindowSystemCheck.Take();
        if (check.Failure is { } failure) throw new InvalidOperationException(failure);
        DisplayProbe.ReportLostDisplay();
        // Raylib's info lines (GL version, texture loads, …) would drown the game's own log.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens on a thread of its own while the window opens here: neither needs the other.
        var sound = BeginAudio(quietOnItsThread: false);
        try { OpenWindow(o); }
        finally
        {
            SettleAudio(sound, windowFailed: !windowOpen);
        }
    }

    private void OpenWindow(EngineOptions o)
    {
        if (!StartRaylibWindow(o)) throw new InvalidOperationException(NoWindowMessage);
        WindowOpened(o);
    }

    private const string NoWindowMessage = "Could not open a window (no display or no OpenGL 3.3 driver). Use --headless to run without one.";

    /// <summary>The window's size as asked for (1280×720 where none is given).</summary>
    private static (int Width, int Height) WindowSize(EngineOptions o) => (o.Width > 0 ? o.Width : 1280, o.Height > 0 ? o.Height : 720);

    /// <summary>raylib's own start of the window and its OpenGL context on this thread; false when the window is not there.</summary>
    private static bool StartRaylibWindow(EngineOptions o)
    {
        RL.SetConfigFlags(WindowFlags(o));
        var (w, h) = WindowSize(o);
        bool ready = false;
        NativeCrashGuard.Run(() =>
        {
            RL.InitWindow(w, h, string.IsNullOrEmpty(o.Title) ? "Korvane" : o.Title);
            ready = RL.IsWindowReady();
        }, StartCrashMessage);
        return ready;
    }

    /// <summary>The window is open and its context current on this thread: the settings and hooks the game's window runs with.</summary>
    private void WindowOpened(EngineOptions o)
    {
        windowOpen = true;
        StartMarks.Mark("window: opened");
        DisplayProbe.LetGo();
        // Escape is an ordinary game key; only the window's close button ends the game.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        ApplyFrameRate(o.TargetFrameRate);
        if (MouseButtonHook.TryInstall(mouseLatch) is { } why)
            EngineLog.Debug("Mouse clicks shorter than a frame may be missed: " + why + ".");
        typedQueue.Clear();
        if (CharHook.TryInstall(typedQueue) is { } whyNot)
            EngineLog.Debug("Fast typing may lose characters: " + whyNot + ".");
        else
        {
            typedHooked = true;
            // The editing keys go into the characters' queue, in the order pressed; without the character hook they
            // would come ahead of the characters typed before them.
            if (KeyHook.TryInstall(typedQueue) is { } whyKeys)
                EngineLog.Debug("Editing keys typed in a burst may come out of order: " + whyKeys + ".");
            else editKeysHooked = true;
        }
    }

    private WindowOpening? opening;
    private EngineOptions? openOptions;
    private double pendingFrameEnd;
    private const double PendingFrameMilliseconds = 4;

    /// <summary>The window's opening on a thread of its own: the check's answer, then raylib's start, then the context let go.</summary>
    private sealed class WindowOpening
    {
        public readonly Thread Thread;
        private volatile bool done;
        public string? Failure;
        /// <summary>The window library's functions were not found: the context cannot change threads, so the window opens on the main thread.</summary>
        public bool OpenOnMainThread;
        public nint Window;

        public bool Done => done;

        // A frame waiting for the window sleeps rather than spins: a spin's yields give the processor away on a
        // busy machine, each for a whole turn of the other programs, where a sleeper woken by the opening's end or
        // its own timeout runs again at once.
        private readonly ManualResetEventSlim ended = new(false, spinCount: 0);

        /// <summary>Waits at most the milliseconds given for the opening to end.</summary>
        public void Wait(int milliseconds) => ended.Wait(milliseconds);

        private readonly Action madeHere;

        private WindowOpening(EngineOptions o, Action madeHere)
        {
            this.madeHere = madeHere;
            Thread = ThreadsAhead.Run(ThreadsAhead.WindowOpening, () => Run(o));
        }

        /// <param name="madeHere">Run where the window opened, its context current, once its first drawing is shown.</param>
        public static WindowOpening Begin(EngineOptions o, Action madeHere) => new(o, madeHere);

        private void Run(EngineOptions o)
        {
            try
            {
                var check = WindowSystemCheck.Take();
                if (check.Failure is { } failure) { Failure = failure; return; }
                DisplayProbe.ReportLostDisplay();
                if (RaylibGlfw.Problem is not null) { OpenOnMainThread = true; return; }
                StartMarks.Mark("window: raylib start begins");
                if (!StartRaylibWindow(o)) { Failure = NoWindowMessage; return; }
                StartMarks.Mark("window: raylib start ends");
                WarmUpDrawing();
                StartMarks.Mark("window: first drawing ends");
                madeHere();
                Window = RaylibGlfw.GetCurrentContext();
                // OpenGL's context is current on one thread at a time: it is let go here for the main thread to take.
                RaylibGlfw.MakeContextCurrent(0);
            }
            catch (Exception e) { Failure = "Cannot open a window: " + e.Message; }
            finally
            {
                done = true;
                ended.Set();
            }
        }
    }

    /// <summary>
    /// One blank frame drawn and shown where the window opened: the driver's first draw and first swap (a software
    /// renderer compiles its drawing code for them) are done there rather than in the main thread's first frame. The
    /// quads are drawn as the game draws its own: textured, blended, in raylib's default shader.
    /// </summary>
    private static void WarmUpDrawing()
    {
        RL.BeginDrawing();
        RL.ClearBackground(RlColor.Black);
        var texture = RL.GetFontDefault().Texture;
        RL.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, new RlColor(0, 0, 0, 1));
        Rlgl.DrawRenderBatchActive();
        RL.EndDrawing();
    }

    /// <summary>
    /// Waits for a window still opening on its own thread and takes it; throws what stopped it. For a run that ends
    /// before any frame found the window there, so a window that could not open still ends the run as a failure.
    /// </summary>
    public void SettleOpening() => TakeOpenedWindow(wait: true);

    /// <summary>
    /// Takes the window opened on its own thread once it is there (or, with <paramref name="wait"/>, waits for it).
    /// A window that could not open ends the run with the same error as a failed opening on this thread.
    /// </summary>
    private void TakeOpenedWindow(bool wait)
    {
        if (opening is not { } op || (!op.Done && !wait)) return;
        op.Thread.Join();
        opening = null;
        var o = openOptions!;
        if (op.Failure is { } failure) throw new InvalidOperationException(failure);
        if (op.OpenOnMainThread) { OpenWindow(o); return; }
        if (op.Window == 0 || !RaylibGlfw.MakeContextCurrent(op.Window))
        {
            // Textures made there went with the context.
            blanksMade.Clear();
            throw new InvalidOperationException(NoWindowMessage);
        }
        WindowOpened(o);
        SettlePendingSound();
    }

    /// <summary>
    /// The window's flags. It always runs: without that raylib stops inside the frame that sees the window minimised
    /// (it waits for events until it is restored), so the engine never hears of the minimise and the game cannot save
    /// on it.
    /// </summary>
    public static ConfigFlags WindowFlags(EngineOptions o) =>
        ConfigFlags.AlwaysRunWindow | (o.Resizable ? ConfigFlags.ResizableWindow : 0);

    /// <summary>What the sound device's opening on its thread found: open or not, or the exception it stopped on.</summary>
    private sealed class SoundOpening
    {
        public readonly Thread Thread;
        public bool Ready;
        public Exception? Failure;

        public SoundOpening(Action<SoundOpening> open)
        {
            Thread = ThreadsAhead.Run(ThreadsAhead.SoundDevice, () => open(this));
        }
    }

    /// <summary>
    /// Starts opening the sound device on a thread of its own. A machine without a sound card makes raylib and ALSA
    /// print many lines of their own, so raylib's lines are off until it is settled (the window's opening, beside it,
    /// reports its own failure in the engine's words) and ALSA's are silenced meanwhile. Beside a window opening on its
    /// own thread, raylib's lines are turned off on the sound's thread, first: the main thread's first call of that
    /// raylib function could wait, as a thread's making does, for the driver's load on the check's thread.
    /// </summary>
    private static SoundOpening BeginAudio(bool quietOnItsThread)
    {
        if (!quietOnItsThread) RL.SetTraceLogLevel(TraceLogLevel.None);
        return new SoundOpening(o =>
        {
            try
            {
                if (quietOnItsThread) RL.SetTraceLogLevel(TraceLogLevel.None);
                AlsaErrorSilencer.Run(RL.InitAudioDevice);
                o.Ready = RL.IsAudioDeviceReady();
            }
            catch (Exception e) { o.Failure = e; }
        });
    }

    /// <summary>Waits for the sound device's opening; without a device (or without a window) the game runs silent.</summary>
    private void SettleAudio(SoundOpening opening, bool windowFailed)
    {
        opening.Thread.Join();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (windowFailed)
        {
            // The window did not open: a device opened beside it is closed again, and the window's error is the one reported.
            if (opening.Ready) RL.CloseAudioDevice();
            return;
        }
        if (opening.Ready)
        {
            audioDeviceOpen = true;
            audio = new RaylibAudio();
        }
        else
        {
            EngineLog.Warning(opening.Failure is { } e
                ? "No audio device could be opened (" + e.Message + "); the game runs without sound."
                : "No audio device could be opened; the game runs without sound.");
            audio = new NullAudioBackend();
        }
    }

    public PlatformEvents Poll()
    {
        if (opening is not null)
        {
            TakeOpenedWindow(wait: false);
            // Still opening: the window's size as asked for, nothing else happening.
            if (!windowOpen)
            {
                var (w, h) = WindowSize(openOptions!);
                return new PlatformEvents { Width = w, Height = h, Focused = true };
            }
        }
        if (!windowOpen) return new PlatformEvents { Width = 0, Height = 0, Focused = false, CloseRequested = true };
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        // The monitor's density asks the X server about every monitor (half a millisecond a frame): it is asked again
        // about once a second, and at once when the window's size changes (a move to another monitor often does).
        if (--pollsUntilDpi <= 0 || width != dpiWidth || height != dpiHeight)
        {
            int dpiMonitor = RL.GetCurrentMonitor();
            dpi = MonitorDpi(RL.GetMonitorWidth(dpiMonitor), RL.GetMonitorPhysicalWidth(dpiMonitor));
            pollsUntilDpi = PollsBetweenDpiLooks;
            dpiWidth = width;
            dpiHeight = height;
        }
        return new PlatformEvents
        {
            Width = width,
            Height = height,
            Focused = RL.IsWindowFocused(),
            Minimized = RL.IsWindowMinimized(),
            CloseRequested = RL.WindowShouldClose(),
            Dpi = dpi,
        };
    }

    private float dpi;
    private int pollsUntilDpi, dpiWidth, dpiHeight;
    private const int PollsBetweenDpiLooks = 60;

    /// <summary>Pixels per inch from a monitor's width in pixels and millimetres; 0 when either is unknown.</summary>
    public static float MonitorDpi(int widthPixels, int widthMillimetres) =>
        widthPixels > 0 && widthMillimetres > 0 ? widthPixels / (widthMillimetres / 25.4f) : 0f;

    public void ReadInput(RawInput into)
    {
        if (!windowOpen) return;
        int renderH = RL.GetRenderHeight();
        var scale = PixelScale();

        var m = RL.GetMousePosition() * scale;
        into.MousePresent = true;
        into.MousePosition = new Vector2(m.X, renderH - m.Y);
        into.MouseButtons[0] = mouseLatch.Read(0, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        into.MouseButtons[1] = mouseLatch.Read(1, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        into.MouseButtons[2] = mouseLatch.Read(2, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        into.Wheel = RL.GetMouseWheelMove();
        // A press in the window takes the keyboard, as a window manager would give it: where none runs (or another
        // window holds the focus) every key typed into a field selected by that press would go elsewhere.
        bool pressed = into.MouseButtons[0] && !leftWasDown;
        leftWasDown = into.MouseButtons[0];
        if (pressed && !RL.IsWindowFocused()) RL.SetWindowFocused();

        // raylib queues every key press of the last poll; a key that is already up again was tapped inside the frame.
        int backspaces = 0;
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.Backspace) backspaces++;
            keyLatch.Edge(code, true);
            if (!RL.IsKeyDown((KeyboardKey)code)) keyLatch.Edge(code, false);
        }
        foreach (var k in PolledKeys)
            if (keyLatch.Read((int)k, RL.IsKeyDown((KeyboardKey)(int)k))) into.KeysDown.Add(k);

        // raylib's queue is emptied either way; with the hook in, it holds only the first 16 of what the hook saw.
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            if (!typedHooked) TypedTextQueue.AppendCodepoint(into.TypedChars, cp);
        if (typedHooked) typedQueue.DrainInto(into.TypedChars);
        // A held Backspace repeats, and several taps inside one frame each count: a text field reads them as typed
        // '\b' (the key itself makes one edge a frame, which would delete one character only).
        into.EditKeysTyped = editKeysHooked;
        if (!editKeysHooked && (backspaces > 1 || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)))
            for (int i = Math.Max(backspaces, 1); i > 0; i--) into.TypedChars.Add('\b');

        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.GetTouchPosition(i) * scale;
            // On desktop raylib mirrors the mouse into touch slot 0. The engine makes its own touch from the mouse
            // (when the game wants that), so the mirrored one is dropped here.
            if (touches == 1 && into.MouseButtons[0] && Vector2.DistanceSquared(p, m) < 0.25f) continue;
            into.Contacts.Add(new RawContact(RL.GetTouchPointId(i), new Vector2(p.X, renderH - p.Y)));
        }
    }

    /// <summary>Framebuffer pixels per window unit (1 unless the window is scaled for a high-density screen).</summary>
    private static Vector2 PixelScale()
    {
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return Vector2.One;
        return new Vector2((float)RL.GetRenderWidth() / sw, (float)RL.GetRenderHeight() / sh);
    }

    public string GetClipboard() => windowOpen ? RL.GetClipboardText_() ?? "" : "";

    public void SetClipboard(string text)
    {
        if (windowOpen) RL.SetClipboardText(text ?? "");
    }

    /// <summary>Hands a link to the desktop's opener. The engine has already checked the scheme.</summary>
    public bool OpenUrl(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    public void EndFrame(int targetFrameRate)
    {
        if (opening is { } op)
        {
            // No window to show the frame yet: frames that did little wait a while (half a frame at the frame rate,
            // 4 ms when frames are not held to one), or until the window is there, rather than spin through frames.
            double now = clock.Elapsed.TotalMilliseconds;
            double period = targetFrameRate > 0 ? 500.0 / targetFrameRate : PendingFrameMilliseconds;
            int wait = (int)(pendingFrameEnd + period - now);
            if (wait > 0) op.Wait(wait);
            pendingFrameEnd = clock.Elapsed.TotalMilliseconds;
            return;
        }
        if (!windowOpen) return;
        // Minimised, nothing is seen: a few frames a second keep the game's timers and saves going.
        bool slow = RL.IsWindowMinimized() && (targetFrameRate <= 0 || targetFrameRate > MinimisedFrameRate);
        ApplyFrameRate(slow ? MinimisedFrameRate : targetFrameRate);
        // Render leaves the frame open so a screenshot can read the back buffer; this swaps it and polls events.
        if (!drawing) RL.BeginDrawing();
        drawing = false;
        if (presentLate && GlFlush.Available)
        {
            // The frame's drawing goes to the driver now and is shown at the next frame's start: a software
            // renderer rasterises it on its own threads meanwhile, where the swap here would have waited for them.
            Rlgl.DrawRenderBatchActive();
            GlFlush.Run();
            swapPending = true;
            PaceLateFrame(slow ? MinimisedFrameRate : targetFrameRate);
            RL.PollInputEvents();
            return;
        }
        RL.EndDrawing();
    }

    private bool presentLate, swapPending;
    private double lateFrameEnd;

    /// <summary>
    /// When set, a frame is shown at the start of the next one's drawing rather than at its own end, so the work of
    /// the next frame's update runs while the driver finishes drawing it (on a software renderer the swap otherwise
    /// waits 5–10 ms a frame for its threads). For frames of work that nobody answers with input, such as the
    /// start's loading frames; turned off, the frame waiting to be shown is shown at once.
    /// </summary>
    public bool PresentLate
    {
        get => presentLate;
        set
        {
            if (presentLate == value) return;
            presentLate = value;
            if (presentLate) lateFrameEnd = windowOpen ? RL.GetTime() : 0;
            else SwapIfPending();
        }
    }

    /// <summary>Shows the frame drawn before, if it waits to be shown.</summary>
    internal void SwapIfPending()
    {
        if (!swapPending) return;
        swapPending = false;
        if (windowOpen) RL.SwapScreenBuffer();
    }

    // raylib's end of frame holds a frame to the frame rate; a frame shown late is held here the same way.
    private void PaceLateFrame(int fps)
    {
        if (fps > 0)
        {
            double left = 1.0 / fps - (RL.GetTime() - lateFrameEnd);
            if (left > 0) RL.WaitTime(left);
        }
        lateFrameEnd = RL.GetTime();
    }

    /// <summary>OpenGL's glFlush, from the system's GL library: hands the drawing so far to the driver without waiting for it.</summary>
    private static unsafe class GlFlush
    {
        private static readonly delegate* unmanaged[Cdecl]<void> flush = Find();

        public static bool Available => flush != null;

        public static void Run() => flush();

        private static delegate* unmanaged[Cdecl]<void> Find()
        {
            if (!OperatingSystem.IsLinux()) return null;
            foreach (var name in new[] { "libGL.so.1", "libGL.so" })
                if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                    && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                    return (delegate* unmanaged[Cdecl]<void>)f;
            return null;
        }
    }

    private void ApplyFrameRate(int fps)
    {
        if (fps == appliedFrameRate) return;
        appliedFrameRate = fps;
        RL.SetTargetFPS(Math.Max(0, fps));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A run that ends before its window was there waits for the opening, so the window closes on this thread.
        if (opening is not null)
        {
            try { TakeOpenedWindow(wait: true); }
            catch (InvalidOperationException) { }
        }
        SettlePendingSound();
        if (audioDeviceOpen)
        {
            if (audio is RaylibAudio ra) ra.Dispose();
            audio = new NullAudioBackend();
            RL.CloseAudioDevice();
            audioDeviceOpen = false;
        }
        if (windowOpen)
        {
            if (drawing) { RL.EndDrawing(); drawing = false; }
            DestroyAllTextures();
            MouseButtonHook.Detach();
            CharHook.Detach();
            KeyHook.Detach();
            typedHooked = editKeysHooked = false;
            RL.CloseWindow();
            windowOpen = false;
        }
    }
}
