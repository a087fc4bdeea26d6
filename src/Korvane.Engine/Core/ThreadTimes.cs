using Microsoft.Win32.SafeHandles;

namespace Korvane.Engine;

/// <summary>
/// How long the calling thread has waited for a processor while it could run (Linux's scheduler statistics of the
/// thread): on a machine busy with other programs, the part of a stretch of wall time the thread did not get. Where
/// the statistics cannot be read (another system, a kernel without them) it is always 0.
/// </summary>
public static class ThreadTimes
{
    [ThreadStatic] private static SafeFileHandle? stats;
    [ThreadStatic] private static bool unreadable;

    /// <summary>The milliseconds the calling thread has waited for a processor since it began.</summary>
    public static double WaitedForProcessorMilliseconds()
    {
        if (unreadable || !OperatingSystem.IsLinux()) return 0;
        try
        {
            stats ??= File.OpenHandle("/proc/thread-self/schedstat", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Span<byte> text = stackalloc byte[96];
            int read = RandomAccess.Read(stats, text, 0);
            // "<ns on a processor> <ns waiting for one> <turns>"
            int at = 0;
            while (at < read && text[at] != ' ') at++;
            at++;
            long waited = 0;
            bool digits = false;
            for (; at < read && text[at] is >= (byte)'0' and <= (byte)'9'; at++)
            {
                waited = waited * 10 + (text[at] - '0');
                digits = true;
            }
            if (!digits) { unreadable = true; return 0; }
            return waited / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            unreadable = true;
            return 0;
        }
    }
}
