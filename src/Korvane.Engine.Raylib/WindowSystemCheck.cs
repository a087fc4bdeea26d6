using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvane.Engine.Raylib;

/// <summary>
/// The check of the display and the window system that comes before raylib opens its window: is there an X display,
/// and does the window library start on it. A program may begin the check on its own thread as it starts
/// (<see cref="BeginAhead"/>) and do its other start-up work meanwhile; the window's opening then takes the answer,
/// waiting for it if need be. Without that the check runs where the window opens, as before. The OpenGL driver is not
/// tried here: it loads once, for the window itself, and a driver that cannot make the window is reported by the crash
/// guard around raylib's start (<see cref="NativeCrashGuard"/>), in the window library's words.
/// </summary>
/// <remarks>
/// The window library keeps its connection to the display after the check, whichever thread ran it; raylib's start
/// finds it running and goes on from there on the opening thread. The two never run at once: the opening waits for
/// the check to end. The display's probe holds its own connection until the window library has one (a virtual screen
/// that loses its last client resets and refuses new ones for a moment). Only Linux (X11) has the check, so only there
/// does it run ahead.
/// </remarks>
public static class WindowSystemCheck
{
    /// <summary>What the check found: no display (<c>Display</c>), or a display whose window system fails (<c>Window</c>); both null when a window can open.</summary>
    internal readonly record struct Outcome(string? Display, string? Window)
    {
        /// <summary>The error a window's opening reports, or null when a window can open.</summary>
        public string? Failure => Display is { } display ? "Cannot open a window: " + display
            : Window is { } window ? "Cannot open a window: " + window + ". Use --headless to run without one." : null;
    }

    private static readonly object gate = new();
    private static Thread? thread;
    private static Outcome? ahead;

    /// <summary>
    /// Begins the check on a thread of its own (once; only where the check exists). A native crash of the window
    /// system while it runs ends the process with the same line as a crash during the window's opening.
    /// </summary>
    public static void BeginAhead()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        lock (gate)
        {
            if (thread is not null || ahead is not null) return;
            displayKnown.Reset();
            checkEnded.Reset();
            ThreadsAhead.Parked? opener = null;
            thread = new Thread(() =>
            {
                try
                {
                    StartMarks.Mark("check: begins");
                    var outcome = Run(displayKnown);
                    StartMarks.Mark("check: ends");
                    lock (gate) ahead = outcome;
                }
                finally { checkEnded.Set(); }
                // The check's thread opens the window when the engine hands it the opening: it is free now, and the
                // window library it started is already here.
                opener!.Serve();
            })
            { IsBackground = true, Name = "Window system check" };
            opener = ThreadsAhead.Reserve(ThreadsAhead.WindowOpening, thread);
            thread.Start();
            // The sound device's thread is made after the check's, so the check begins as early as it can.
            ThreadsAhead.Make(ThreadsAhead.SoundDevice, GlDriverAhead.ThreadName);
        }
    }

    private static readonly ManualResetEventSlim checkEnded = new(false, spinCount: 0);

    private static readonly ManualResetEventSlim displayKnown = new(false, spinCount: 0);
    private static string? displayProblem;

    /// <summary>
    /// The error of a display that a check begun ahead found missing (waiting for that first part of the check, a
    /// connection's try): null when the display is there. The rest of the check goes on.
    /// </summary>
    internal static string? DisplayFailureAhead()
    {
        if (!BegunAhead) return null;
        displayKnown.Wait();
        return new Outcome(displayProblem, null).Failure;
    }

    /// <summary>True while a check begun ahead has not been taken (it may still be running).</summary>
    public static bool BegunAhead
    {
        get { lock (gate) return thread is not null || ahead is not null; }
    }

    /// <summary>
    /// Waits for a check begun ahead to end (for a program that stops before opening its window, so the process does
    /// not end while the window library is half way through its start).
    /// </summary>
    public static void Settle()
    {
        bool running;
        lock (gate) running = thread is not null;
        if (running) checkEnded.Wait();
    }

    /// <summary>
    /// Before the process ends: waits for the check begun ahead and for the GL driver's load it may have begun on a
    /// thread of its own, so a program that stops before its window opens does not end half way through either.
    /// </summary>
    public static void SettleBeforeExit()
    {
        Settle();
        GlDriverAhead.Settle();
    }

    /// <summary>The answer of the check begun ahead (waiting for its end), once; else the check, run now on this thread.</summary>
    internal static Outcome Take()
    {
        Settle();
        lock (gate)
        {
            thread = null;
            if (ahead is { } found)
            {
                ahead = null;
                return found;
            }
        }
        return Run(null);
    }

    private static Outcome Run(ManualResetEventSlim? displayFound)
    {
        string? display = null;
        try { display = DisplayProbe.Problem(); }
        finally
        {
            if (displayFound is not null)
            {
                displayProblem = display;
                displayFound.Set();
            }
        }
        if (display is not null) return new Outcome(display, null);
        DisplayProbe.ReportLostDisplay();
        string? window = null;
        NativeCrashGuard.Run(() =>
        {
            // Any raylib call loads the library, whose symbol table the window library's functions are found in.
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            window = RaylibGlfw.TryWindowSystem();
        }, RaylibBackend.StartCrashMessage);
        // The window library now holds a connection of its own (or failed with its own words), so the probe's can go
        // without leaving the display clientless. Where the library's functions were not found, raylib's start makes
        // that connection, and the probe's is held until the window is open.
        if (RaylibGlfw.Problem is null) DisplayProbe.LetGo();
        return new Outcome(null, window);
    }
}
