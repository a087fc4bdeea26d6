using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Turns a crash inside native code during the window's start into exit code 1 with one line saying so. The OpenGL
/// driver dereferences the empty reply it gets when the X server goes away while it starts, and raylib goes on into
/// OpenGL after a failed start; neither can be caught any other way. A crash right after an error of the window
/// library on the same thread (raylib going on after the library could not make its window) says that error. Only the
/// start is guarded: the runtime's own handler, which turns null references in managed code into exceptions, is back in
/// place right after. The handler is the whole process's while it is in place, so a fault on any thread then ends the
/// process the same way; two starts are never guarded at once (the window's opening waits for a check that runs ahead).
/// </summary>
internal static unsafe partial class NativeCrashGuard
{
    private const int SigSegv = 11, SigBus = 7, SigAbrt = 6;
    private const int SizeOfSigaction = 152;   // glibc on 64-bit Linux: handler, 128-byte mask, flags, restorer

    private static byte[] message = [];

    /// <summary>
    /// Set by whichever ending line is said first (this crash line or the lost display's), so a crash on another
    /// thread while the X library ends the process for a lost display does not add a second line.
    /// </summary>
    internal static int LineSaid;

    [LibraryImport("libc", EntryPoint = "sigaction")]
    private static partial int SigAction(int signal, byte* action, byte* old);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);

    /// <summary>Runs the native start; a crash in it ends the process with exit code 1 and the message.</summary>
    public static void Run(Action start, string crashMessage)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { start(); return; }
        message = System.Text.Encoding.UTF8.GetBytes(crashMessage + "\n");
        byte* ours = stackalloc byte[SizeOfSigaction];
        byte* oldSegv = stackalloc byte[SizeOfSigaction];
        byte* oldBus = stackalloc byte[SizeOfSigaction];
        new Span<byte>(ours, SizeOfSigaction).Clear();
        *(nint*)ours = (nint)(delegate* unmanaged[Cdecl]<int, void>)&OnCrash;
        bool installed;
        try { installed = SigAction(SigSegv, ours, oldSegv) == 0 && SigAction(SigBus, ours, oldBus) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { start(); return; }
        try { start(); }
        finally
        {
            if (installed)
            {
                SigAction(SigSegv, oldSegv, null);
                SigAction(SigBus, oldBus, null);
            }
        }
    }

    // raylib goes on after the window library fails to make its window and crashes on the missing window: the crash
    // then comes right after the library's own error, on the same thread, and that error says what went wrong.
    private static readonly byte[] windowFailedBefore = "Korvane: Cannot open a window: the window system failed ("u8.ToArray();
    private static readonly byte[] windowFailedAfter = "). Use --headless to run without one.\n"u8.ToArray();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCrash(int signal)
    {
        if (Interlocked.Exchange(ref LineSaid, 1) == 0)
        {
            byte* reason = RaylibGlfw.LastErrorText();
            if (reason != null)
            {
                nint length = 0;
                while (reason[length] != 0 && length < 1024) length++;
                fixed (byte* before = windowFailedBefore) Write(2, before, windowFailedBefore.Length);
                Write(2, reason, length);
                fixed (byte* after = windowFailedAfter) Write(2, after, windowFailedAfter.Length);
            }
            else
                fixed (byte* m = message) Write(2, m, message.Length);
        }
        Exit(1);
    }
}
