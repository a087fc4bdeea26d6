using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// How the C library's heap hands large blocks back, and how many heaps it keeps. By default glibc raises its
/// threshold for mapping a block on its own each time such a block is freed, so after the first few drawings every
/// large buffer (a picture being drawn, the driver's staging copies) comes from the heaps instead, and those keep the
/// memory once it is freed: at the camp's peak the threads' heaps held about 22 MB and the main heap 24 MB, 13 and 19
/// MB with the threshold fixed. A fixed threshold keeps every block of 128 KiB or more a mapping of its own, returned
/// to the system when freed.
/// By default glibc also gives each new thread that finds the heaps busy a heap of its own, up to eight a core: a start
/// runs a few dozen threads that take memory from C (the GL driver's load, its rasteriser's, the art workers' drawing
/// library), and each of their heaps keeps its own free space and its own top, which the others cannot use. Two heaps
/// keep the camp's peak about 2 MB lower; the small blocks those threads take are few, and their locks are not what
/// a start waits on.
/// </summary>
public static class NativeHeap
{
    private const int MmapThresholdOption = -3;   // M_MMAP_THRESHOLD in glibc's malloc.h
    private const int Threshold = 128 * 1024;     // glibc's own starting value
    private const int ArenaMaxOption = -8;        // M_ARENA_MAX
    /// <summary>The C heaps the threads share: the main one and one more.</summary>
    public const int Heaps = 2;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    /// <summary>
    /// Fixes the threshold and the number of heaps (glibc on Linux only; elsewhere, and with another C library, nothing
    /// changes; a number of heaps given in MALLOC_ARENA_MAX is left as given). Call once at the start, before the
    /// threads that draw start: blocks taken before keep their place, and a thread that has a heap keeps it. True when
    /// the threshold was set.
    /// </summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX"))) MallOpt(ArenaMaxOption, Heaps);
            return MallOpt(MmapThresholdOption, Threshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
