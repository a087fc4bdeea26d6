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

    public static void SetMinimised(string title, bool minimised)
    {
        nint display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("No X display to talk to.");
        try
        {
            nint window = Find(display, title);
            nint wmState = XInternAtom(display, "WM_STATE", false);
            nint[] data = [minimised ? IconicState : NormalState, 0];
            XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, data, data.Length);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    private static nint Find(nint display, string title)
    {
        nint root = XDefaultRootWindow(display);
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
                if (text == title) return w;
            }
        }
        finally { XFree(children); }
        throw new InvalidOperationException($"No top-level window is called '{title}'.");
    }

    private const string Lib = "libX11.so.6";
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
