using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// How the C library's heap hands large blocks back. By default glibc raises its threshold for mapping a block on its
/// own each time such a block is freed, so after the first few drawings every large buffer (a picture being drawn,
/// the driver's staging copies) comes from the heaps instead, and those keep the memory once it is freed: at the
/// camp's peak the threads' heaps held about 22 MB and the main heap 24 MB, 13 and 19 MB with the threshold fixed.
/// A fixed threshold keeps every block of 128 KiB or more a mapping of its own, returned to the system when freed.
/// </summary>
public static class NativeHeap
{
    private const int MmapThresholdOption = -3;   // M_MMAP_THRESHOLD in glibc's malloc.h
    private const int Threshold = 128 * 1024;     // glibc's own starting value

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    /// <summary>
    /// Fixes the threshold (glibc on Linux only; elsewhere, and with another C library, nothing changes). Call once at
    /// the start, before the threads that draw start: blocks taken before keep their place. True when it was set.
    /// </summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(MmapThresholdOption, Threshold) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
