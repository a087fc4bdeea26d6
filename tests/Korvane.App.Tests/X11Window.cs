using System.Runtime.InteropServices;

namespace Korvane.App.Tests;

/// <summary>
/// Plays the window manager's part for a test under a bare X server (no window manager minimises anything there):
/// setting a top-level window's WM_STATE to iconic is how a window learns it was minimised, and normal that it was
/// restored.
/// </summary>
internal static partial class X11Window
{
    private const int NormalState = 1, IconicState = 3, PropModeReplace = 0;

    /// <summary>Sets the state of the window called <paramref name="title"/> that belongs to process <paramref name="pid"/> (other test runs may have windows of the same name).</summary>
    public static void SetMinimised(string title, int pid, bool minimised)
    {
        nint display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("No X display to talk to.");
        try
        {
            nint window = Find(display, title, pid);
            nint wmState = XInternAtom(display, "WM_STATE", false);
            nint[] data = [minimised ? IconicState : NormalState, 0];
            XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, data, data.Length);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    private static nint Find(nint display, string title, int pid)
    {
        nint root = XDefaultRootWindow(display);
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", true);
        if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0 || children == 0)
            throw new InvalidOperationException("The X server lists no windows.");
        try
        {
            for (int i = 0; i < count; i++)
            {
                nint w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, w, out nint name) == 0 || name == 0) continue;
                string? text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text == title && (pidAtom == 0 || PidOf(display, w, pidAtom) is null || PidOf(display, w, pidAtom) == pid)) return w;
            }
        }
        finally { XFree(children); }
        throw new InvalidOperationException($"No top-level window is called '{title}'.");
    }

    /// <summary>The _NET_WM_PID of a window, or null when it has none.</summary>
    private static int? PidOf(nint display, nint w, nint pidAtom)
    {
        const nint XA_CARDINAL = 6;
        if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, XA_CARDINAL, out _, out int format, out nint items, out _, out nint data) != 0 || data == 0)
            return null;
        try { return format == 32 && items >= 1 ? (int)Marshal.ReadIntPtr(data) : null; }
        finally { XFree(data); }
    }

    private const string Lib = "libX11.so.6";
    [LibraryImport(Lib)] private static partial int XGetWindowProperty(nint display, nint w, nint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nint reqType, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint prop);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(Lib)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(Lib)] private static partial int XQueryTree(nint display, nint w, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport(Lib)] private static partial int XFetchName(nint display, nint w, out nint name);
    [LibraryImport(Lib)] private static partial int XFree(nint data);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [LibraryImport(Lib)] private static partial int XChangeProperty(nint display, nint w, nint property, nint type, int format, int mode, nint[] data, int count);
    [LibraryImport(Lib)] private static partial int XFlush(nint display);
}
