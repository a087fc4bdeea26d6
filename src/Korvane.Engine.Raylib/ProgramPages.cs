using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Hands back to the system the pages of the program's own file that it mapped to start and does not use again. The
/// native build reads a good part of its file once: the packed form of its type data (6 MB, unpacked into memory before
/// the first line of the program runs), the code and tables of the start itself. A mapped page of a file counts as the
/// process's memory until it is unmapped, and the system maps pages in runs around each one read.
/// A read-only page of the file that is let go is read again from the system's cache if it is ever touched, so nothing
/// changes but the memory. Only pages that are still the file's own are let go: a page the process wrote (the stack
/// guard's cookie, a table the loader relocated) is a private copy, and is kept, as is every writable mapping.
/// </summary>
public static class ProgramPages
{
    private const int DontNeed = 4;              // MADV_DONTNEED
    private const ulong Present = 1UL << 63;     // /proc/PID/pagemap: the page is in memory,
    private const ulong Swapped = 1UL << 62;     // in swap (a private copy, so kept),
    private const ulong FilePage = 1UL << 61;    // the file's own page, not a private copy
    private const int PageSize = 4096;
    private const int EntriesARead = 512;

    [DllImport("libc", EntryPoint = "madvise")]
    private static extern int MAdvise(nint address, nuint length, int advice);

    /// <summary>
    /// Lets go of the program file's read-only pages that are still the file's own (Linux; elsewhere nothing). The
    /// answer is the bytes let go.
    /// </summary>
    public static long Release() =>
        OperatingSystem.IsLinux() && Environment.ProcessPath is { Length: > 0 } self ? Release(self) : 0;

    /// <summary>As <see cref="Release()"/>, for the read-only private mappings of <paramref name="file"/> in this process.</summary>
    internal static long Release(string file)
    {
        try
        {
            long released = 0;
            using var pagemap = new FileStream("/proc/self/pagemap", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var entries = new byte[EntriesARead * 8];
            foreach (var line in File.ReadLines("/proc/self/maps"))
                if (TryReadMapping(line, file, out ulong start, out ulong end))
                    released += ReleaseRange(pagemap, entries, start, end);
            return released;
        }
        // No pagemap to read (an older or locked-down system), or no C library to ask: the pages simply stay.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The range of a line of /proc/PID/maps ("start-end perms offset dev inode path") when it maps
    /// <paramref name="file"/> read-only and private.
    /// </summary>
    internal static bool TryReadMapping(string line, string file, out ulong start, out ulong end)
    {
        start = end = 0;
        var span = line.AsSpan();
        int dash = span.IndexOf('-'), space = span.IndexOf(' ');
        if (dash <= 0 || space <= dash || span.Length < space + 5) return false;
        var perms = span.Slice(space + 1, 4);
        if (perms[0] != 'r' || perms[1] != '-' || perms[3] != 'p') return false;
        // The path follows the offset, the device and the inode.
        int at = space + 5;
        for (int field = 0; field < 3; field++)
        {
            while (at < span.Length && span[at] == ' ') at++;
            while (at < span.Length && span[at] != ' ') at++;
        }
        if (!span[at..].Trim(' ').SequenceEqual(file)) return false;
        return ulong.TryParse(span[..dash], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out start)
            && ulong.TryParse(span[(dash + 1)..space], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out end)
            && end > start && start % PageSize == 0 && end % PageSize == 0;
    }

    // Lets go of each run of the range's pages that are in memory and still the file's own.
    private static long ReleaseRange(FileStream pagemap, byte[] entries, ulong start, ulong end)
    {
        long pages = (long)((end - start) / PageSize), released = 0, runStart = -1;
        for (long first = 0; first < pages; first += EntriesARead)
        {
            int count = (int)Math.Min(EntriesARead, pages - first);
            pagemap.Position = (long)(start / PageSize + (ulong)first) * 8;
            pagemap.ReadExactly(entries, 0, count * 8);
            for (int i = 0; i < count; i++)
            {
                ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(entries.AsSpan(i * 8, 8));
                bool drop = (entry & (Present | FilePage | Swapped)) == (Present | FilePage);
                if (drop && runStart < 0) runStart = first + i;
                else if (!drop && runStart >= 0)
                {
                    released += Advise(start, runStart, first + i);
                    runStart = -1;
                }
            }
        }
        if (runStart >= 0) released += Advise(start, runStart, pages);
        return released;
    }

    private static long Advise(ulong start, long fromPage, long toPage)
    {
        var length = (nuint)((toPage - fromPage) * PageSize);
        return MAdvise((nint)(start + (ulong)fromPage * PageSize), length, DontNeed) == 0 ? (long)length : 0;
    }
}
