using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// The software OpenGL driver, loaded on a thread of its own while the window system starts on the window's: a
/// display with no direct rendering (a virtual screen, a remote one) draws in software, and that driver's load (its
/// code and its compiler's, some 15 ms of a core) otherwise comes after the window system's start, both on the
/// window's thread before its first frame. Loaded here, the window's opening finds it loaded. A display with direct
/// rendering, or the proprietary driver's own, loads nothing here; neither does a machine without the driver file.
/// </summary>
internal static unsafe class GlDriverAhead
{
    public const string ThreadName = "GL driver";

    private static nint loaded;
    private static int begun;
    private static readonly ManualResetEventSlim ended = new(false, spinCount: 0);

    /// <summary>
    /// Starts the load on the thread made ahead for it when the display of <paramref name="display"/> (an open X
    /// connection of <paramref name="x11"/>) will be drawn on in software.
    /// </summary>
    public static void BeginIfSoftware(nint x11, nint display)
    {
        if (loaded != 0 || display == 0 || SoftwareDriverPath() is not { } path || !DrawsInSoftware(x11, display))
        {
            // The thread made for it ends.
            ThreadsAhead.Run(ThreadName, static () => { });
            return;
        }
        Volatile.Write(ref begun, 1);
        ThreadsAhead.Run(ThreadName, () =>
        {
            try { if (NativeLibrary.TryLoad(path, out var handle)) loaded = handle; }   // stays: the window's opening uses it
            finally { ended.Set(); }
        });
    }

    /// <summary>
    /// Waits for a load begun here to end: a program that stops before its window opens must not end while the
    /// driver's code is still being loaded and set up on this thread (the process's exit then tears down what the
    /// load is running, and it dies of a segmentation fault instead of its own exit code).
    /// </summary>
    public static void Settle()
    {
        if (Volatile.Read(ref begun) == 1) ended.Wait();
    }

    private static bool DrawsInSoftware(nint x11, nint display)
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0") return true;
        if (!NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)) return false;
        var ask = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query;
        bool Has(string name)
        {
            int op, ev, err;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ask(display, p, &op, &ev, &err) != 0;
        }
        return !Has("DRI3") && !Has("DRI2") && !Has("NV-GLX");
    }

    /// <summary>The software driver's file where the system keeps its drivers (as the GL library looks for it), or null.</summary>
    private static string? SoftwareDriverPath()
    {
        var dirs = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } given) dirs.AddRange(given.Split(':', StringSplitOptions.RemoveEmptyEntries));
        dirs.AddRange(["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"]);
        foreach (var dir in dirs)
        {
            var path = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
