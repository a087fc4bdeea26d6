using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib crashes the process when its window system fails to
/// start, where the game should say what is wrong and exit.
/// </summary>
internal static unsafe class DisplayProbe
{
    private static nint x11Kept;

    /// <summary>
    /// Makes a lost X connection (the server stopped or went away) end the process with one line of the game's own
    /// instead of the X library's. The X library exits with code 1 once the handler returns.
    /// </summary>
    public static void ReportLostDisplay()
    {
        if (x11Kept != 0 || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) { NativeLibrary.Free(x11); return; }
        x11Kept = x11;   // stays loaded: the handler lives as long as the process
        ((delegate* unmanaged<nint, nint>)set)((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnLostDisplay);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnLostDisplay(nint display)
    {
        if (Interlocked.Exchange(ref NativeCrashGuard.LineSaid, 1) != 0) return 0;
        try { Console.Error.WriteLine($"Korvane: the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' went away; the game stops."); }
        catch (IOException) { }
        return 0;
    }

    private static nint heldLibrary, heldDisplay;
    private static delegate* unmanaged<nint, int> heldClose;

    /// <summary>
    /// Null when a display is reachable (or cannot be checked here), else why not. A display found is held open until
    /// <see cref="LetGo"/>, called once the window system has its own connection: a virtual screen (Xvfb by default)
    /// resets itself when its last client goes, and while it resets it refuses new ones, so closing the probe's
    /// connection first left the window system's own opening, a few milliseconds later, to find no display.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set). Run under a desktop session or xvfb-run, or use --headless.";
        if (heldDisplay != 0) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is missing; run tools/setup.sh.";
        bool keep = false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            // A server that many clients reach at the same moment can refuse one for an instant: try for up to a second.
            var handle = ((delegate* unmanaged<nint, nint>)open)(0);
            for (int attempt = 1; handle == 0 && attempt < 10; attempt++)
            {
                Thread.Sleep(100);
                handle = ((delegate* unmanaged<nint, nint>)open)(0);
            }
            if (handle == 0) return $"the X display '{display}' cannot be opened. Is the X server running? Otherwise use --headless.";
            heldLibrary = x11;
            heldDisplay = handle;
            heldClose = (delegate* unmanaged<nint, int>)close;
            keep = true;
            GlDriverAhead.BeginIfSoftware(x11, handle);
            return null;
        }
        finally
        {
            if (!keep) NativeLibrary.Free(x11);
        }
    }

    /// <summary>Closes the connection the probe holds, if any (once the window system has connected, or will not).</summary>
    public static void LetGo()
    {
        var handle = heldDisplay;
        if (handle == 0) return;
        heldDisplay = 0;
        heldClose(handle);
        NativeLibrary.Free(heldLibrary);
        heldLibrary = 0;
    }
}
