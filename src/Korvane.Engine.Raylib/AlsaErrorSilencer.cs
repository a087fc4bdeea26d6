using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library from printing its own error lines to the console while the audio device is probed: on a
/// machine without a sound card it prints a dozen lines, where the engine logs one warning instead.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> setHandler;
    private static bool looked;

    /// <summary>Runs <paramref name="action"/> with ALSA's error output switched off (a no-op where ALSA is absent).</summary>
    public static void Run(Action action)
    {
        bool silenced = Install();
        try { action(); }
        finally
        {
            if (silenced) setHandler(null);   // null puts ALSA's default handler back
        }
    }

    private static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
                setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)fn;
        }
        if (setHandler == null) return false;
        setHandler(&Ignore);
        return true;
    }

    // ALSA's handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }
}
