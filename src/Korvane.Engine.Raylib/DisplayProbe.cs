using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib crashes the process when its window system fails to
/// start, where the game should say what is wrong and exit.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display is reachable (or cannot be checked here), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set). Run under a desktop session or xvfb-run, or use --headless.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is missing; run tools/setup.sh.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var handle = ((delegate* unmanaged<nint, nint>)open)(0);
            if (handle == 0) return $"the X display '{display}' cannot be opened. Is the X server running? Otherwise use --headless.";
            ((delegate* unmanaged<nint, int>)close)(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
