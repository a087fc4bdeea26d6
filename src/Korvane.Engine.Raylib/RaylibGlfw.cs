using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Engine.Platform;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Sees every mouse press and release of the window as the window system delivers it, not only the state at the
/// poll: raylib keeps just the latest state, so a click whose press and release arrive in one poll (a quick click, a
/// scripted one) would never show as held. The hook sits in front of raylib's own mouse-button callback, feeds the
/// edges to an <see cref="InputEdgeLatch"/> and then hands each event on unchanged.
/// </summary>
/// <remarks>
/// raylib links its window library in without exporting it, so the two functions needed are found in the library's
/// symbol table. Where that fails (a stripped build, another platform) the hook stays off and the mouse is polled as
/// before; nothing else depends on it.
/// </remarks>
internal static unsafe class MouseButtonHook
{
    public const int Buttons = 8;

    private static InputEdgeLatch? latch;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    /// <summary>Installs the hook on the current window; returns null when it is in place, else why not.</summary>
    public static string? TryInstall(InputEdgeLatch into)
    {
        if (RaylibGlfw.Problem is { } problem) return problem;
        nint window = RaylibGlfw.GetCurrentContext();
        if (window == 0) return "no window is current";
        latch = into;
        if (previous == null)
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)RaylibGlfw.SetMouseButtonCallback(window,
                (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        return null;
    }

    /// <summary>Stops feeding the latch (the window is closing); raylib's callback keeps running through the hook.</summary>
    public static void Detach() => latch = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // 1 is a press, 0 a release; anything else (a future repeat) is not an edge.
        if (action is 0 or 1) latch?.Edge(button, action == 1);
        if (previous != null) previous(window, button, action, mods);
    }
}

/// <summary>
/// Sees every typed character as the window system delivers it: raylib's own queue keeps only 16 a poll, so fast
/// typing (or a long frame) lost the rest. The hook sits in front of raylib's character callback, feeds a
/// <see cref="TypedTextQueue"/> and hands each character on unchanged; where it cannot be installed, characters are
/// read from raylib's queue as before.
/// </summary>
internal static unsafe class CharHook
{
    private static TypedTextQueue? queue;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> previous;
    private static nint hookedWindow;

    /// <summary>Installs the hook on the current window; returns null when it is in place, else why not.</summary>
    public static string? TryInstall(TypedTextQueue into)
    {
        if (RaylibGlfw.Problem is { } problem) return problem;
        nint window = RaylibGlfw.GetCurrentContext();
        if (window == 0) return "no window is current";
        queue = into;
        if (window != hookedWindow)
        {
            // A new window has raylib's callback again: ours goes in front of it.
            var before = RaylibGlfw.SetCharCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
            if (before != (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar)
                previous = (delegate* unmanaged[Cdecl]<nint, uint, void>)before;
            hookedWindow = window;
        }
        return null;
    }

    /// <summary>Stops feeding the queue (the window is closing); raylib's callback keeps running through the hook.</summary>
    public static void Detach() => queue = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(nint window, uint codepoint)
    {
        queue?.Push(codepoint > int.MaxValue ? -1 : (int)codepoint);
        if (previous != null) previous(window, codepoint);
    }
}

/// <summary>
/// Puts the editing keys of a text field (Backspace, Delete, the arrows, Home, End, Enter, Ctrl+A/C/V/X) into the
/// same queue as the typed characters, as the window system delivers them, key repeats included: a field then
/// replays a burst such as "a, Backspace, Home, b" in the order it was pressed. raylib reports keys and characters
/// in two queues, which loses that order. Sits in front of raylib's key callback and hands each event on unchanged.
/// </summary>
internal static unsafe class KeyHook
{
    private static TypedTextQueue? queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previous;
    private static nint hookedWindow;

    /// <summary>Installs the hook on the current window; returns null when it is in place, else why not.</summary>
    public static string? TryInstall(TypedTextQueue into)
    {
        if (RaylibGlfw.Problem is { } problem) return problem;
        nint window = RaylibGlfw.GetCurrentContext();
        if (window == 0) return "no window is current";
        queue = into;
        if (window != hookedWindow)
        {
            var before = RaylibGlfw.SetKeyCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            if (before != (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey)
                previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)before;
            hookedWindow = window;
        }
        return null;
    }

    public static void Detach() => queue = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // 1 is a press, 2 a repeat of a held key; the window library's modifier bits: 1 Shift, 2 Ctrl.
        if (action is 1 or 2 && queue is { } q)
        {
            char c = TextEditKeys.For((Key)key, (mods & 1) != 0, (mods & 2) != 0);
            if (c != '\0') q.Push(c);
        }
        if (previous != null) previous(window, key, scancode, action, mods);
    }
}

/// <summary>
/// The few functions of the window library inside raylib that raylib does not hand on: they are found in raylib's
/// symbol table (the library links its window library in without exporting it). Used to see mouse edges and every
/// typed character and editing key in order, and to try the window system before raylib does, because raylib carries on into OpenGL after a
/// failed start and crashes.
/// </summary>
internal static unsafe class RaylibGlfw
{
    private static bool resolved;
    private static string? problem;
    private static delegate* unmanaged[Cdecl]<int> init;
    private static delegate* unmanaged[Cdecl]<byte**, int> getError;
    private static delegate* unmanaged[Cdecl]<nint> getCurrentContext;
    private static delegate* unmanaged[Cdecl]<nint, void> makeContextCurrent;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setCharCallback;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setKeyCallback;

    /// <summary>Null when the functions were found, else why not. Needs raylib loaded (any raylib call does that).</summary>
    public static string? Problem
    {
        get
        {
            if (!resolved) { resolved = true; problem = Resolve(); }
            return problem;
        }
    }

    public static nint GetCurrentContext() => Problem is null ? getCurrentContext() : 0;

    /// <summary>Makes the window's OpenGL context current on this thread (0 lets this thread's context go); false when the function is not found.</summary>
    public static bool MakeContextCurrent(nint window)
    {
        if (Problem is not null) return false;
        makeContextCurrent(window);
        return true;
    }

    public static nint SetMouseButtonCallback(nint window, nint callback) => Problem is null ? setMouseButtonCallback(window, callback) : 0;

    public static nint SetCharCallback(nint window, nint callback) => Problem is null ? setCharCallback(window, callback) : 0;

    public static nint SetKeyCallback(nint window, nint callback) => Problem is null ? setKeyCallback(window, callback) : 0;

    /// <summary>
    /// Starts the window library (its connection to the display, the display's extensions): null when that worked (or
    /// cannot be tried here), else the window library's own words. raylib's start then finds the library running and
    /// reuses it. No window is made here: the OpenGL driver loads once, for raylib's own window, and a window that the
    /// driver cannot make is reported by <see cref="NativeCrashGuard"/> with the words <see cref="LastErrorText"/> reads.
    /// </summary>
    public static string? TryWindowSystem()
    {
        if (Problem is not null) return null;
        if (init() == 0) return "the window system did not start (" + LastError() + ")";
        return null;
    }

    /// <summary>
    /// The window library's last error on this thread as its own C text, or null when it has none (or the library's
    /// functions were not found). Safe in a crash handler: it allocates nothing.
    /// </summary>
    public static byte* LastErrorText()
    {
        if (!resolved || problem is not null || getError == null) return null;
        byte* text = null;
        return getError(&text) != 0 ? text : null;
    }

    private static string LastError()
    {
        if (getError == null) return "no reason given";
        byte* text = null;
        int code = getError(&text);
        return text != null ? Marshal.PtrToStringUTF8((nint)text) ?? $"error {code}" : code != 0 ? $"error {code}" : "no reason given";
    }

    private static string? Resolve()
    {
        if (!OperatingSystem.IsLinux()) return "only looked up on Linux";
        var (path, loadBase) = FindLoadedLibrary("libraylib");
        if (path is null) return "the raylib library is not among the loaded ones";
        string[] names = ["glfwInit", "glfwGetError", "glfwGetCurrentContext", "glfwMakeContextCurrent", "glfwSetMouseButtonCallback", "glfwSetCharCallback", "glfwSetKeyCallback", "InitWindow"];
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Read(path, names); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return "cannot read " + path + ": " + e.Message; }
        foreach (var n in names)
            if (!symbols.ContainsKey(n)) return n + " is not in raylib's symbol table";
        // The table's addresses are relative to where the library was loaded; the exported InitWindow checks that.
        if (!NativeLibrary.TryLoad(path, out var lib)) return "cannot open " + path;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initExport) || (ulong)initExport != loadBase + symbols["InitWindow"])
                return "raylib's symbol table does not match the loaded library";
        }
        finally { NativeLibrary.Free(lib); }
        nint At(string n) => (nint)(loadBase + symbols[n]);
        init = (delegate* unmanaged[Cdecl]<int>)At("glfwInit");
        getError = (delegate* unmanaged[Cdecl]<byte**, int>)At("glfwGetError");
        getCurrentContext = (delegate* unmanaged[Cdecl]<nint>)At("glfwGetCurrentContext");
        makeContextCurrent = (delegate* unmanaged[Cdecl]<nint, void>)At("glfwMakeContextCurrent");
        setMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetMouseButtonCallback");
        setCharCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetCharCallback");
        setKeyCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetKeyCallback");
        return null;
    }

    /// <summary>Path and load address of the first loaded library whose file name starts with the prefix.</summary>
    internal static (string? Path, ulong Base) FindLoadedLibrary(string prefix)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6) continue;
                var file = parts[5].Trim();
                if (!Path.GetFileName(file).StartsWith(prefix, StringComparison.Ordinal)) continue;
                if (parts[2].Trim('0').Length != 0) continue;   // the mapping of the file's start
                var start = ulong.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return (file, start);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return (null, 0);
    }
}
