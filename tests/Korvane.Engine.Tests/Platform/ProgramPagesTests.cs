/*
 * Tests that memory mapped from a file can be handed back to Linux without losing what the process
 * wrote to it. One test feeds sample lines in the /proc/self/maps layout to TryReadMapping. The
 * other, which returns at once off Linux, maps a temporary file through libc, reads every page in,
 * changes one and calls Release. Present then tells which pages are still in memory, so it has to
 * be asked before anything reads the mapping again.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Korvane.Engine.Raylib;

namespace Korvane.Engine.Tests.Platform;

public class ProgramPagesTests
{
    /// <summary>
    /// The path has to match whole: a longer name, a longer directory in front or a "(deleted)"
    /// ending each refuse the line.
    /// </summary>
    [Theory]
    [InlineData("7f1a2b000000-7f1a2b004000 r--p 00000000 fe:00 5375131                    /opt/k/Korvane.App", true)]
    [InlineData("7f1a2b000000-7f1a2b004000 r-xp 00042000 fe:00 5375131 /opt/k/Korvane.App", true)]
    [InlineData("7f1a2b000000-7f1a2b004000 rw-p 0291d000 fe:00 5375131 /opt/k/Korvane.App", false)]   // writable: its pages may be the program's own
    [InlineData("7f1a2b000000-7f1a2b004000 r--s 00000000 fe:00 5375131 /opt/k/Korvane.App", false)]   // shared
    [InlineData("7f1a2b000000-7f1a2b004000 r--p 00000000 fe:00 5375132 /opt/k/Korvane.App.dbg", false)]
    [InlineData("7f1a2b000000-7f1a2b004000 r--p 00000000 fe:00 5375132 /opt/x/opt/k/Korvane.App", false)]
    [InlineData("7f1a2b000000-7f1a2b004000 r--p 00000000 fe:00 5375131 /opt/k/Korvane.App (deleted)", false)]
    [InlineData("7f1a2b000000-7f1a2b004000 r--p 00000000 00:00 0", false)]
    [InlineData("7f1a2b004000-7f1a2b000000 r--p 00000000 fe:00 5375131 /opt/k/Korvane.App", false)]   // ends before it starts
    [InlineData("garbage", false)]
    public void Only_read_only_private_mappings_of_the_file_itself_are_taken(string line, bool taken)
    {
        Assert.Equal(taken, ProgramPages.TryReadMapping(line, "/opt/k/Korvane.App", out ulong start, out ulong end));
        if (taken) Assert.Equal((0x7f1a2b000000UL, 0x7f1a2b004000UL), (start, end));
    }

    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern nint mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc")]
    private static extern int munmap(nint addr, nuint length);

    [DllImport("libc")]
    private static extern int mprotect(nint addr, nuint length, int prot);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);

    /// <summary>
    /// The pagemap holds one 8-byte entry per virtual page, so address 0x5000 is page 5 and its
    /// entry starts at byte 40. Bit 63 of the entry is set while the page is in RAM.
    /// </summary>
    private static bool Present(nint page)
    {
        // A buffer size of 1 turns off FileStream's buffering, so just the one entry is read.
        using var pagemap = new FileStream("/proc/self/pagemap", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var entry = new byte[8];
        pagemap.Position = (long)((ulong)page / 4096) * 8;
        pagemap.ReadExactly(entry);
        return (BinaryPrimitives.ReadUInt64LittleEndian(entry) & (1UL << 63)) != 0;
    }

    [Fact]
    public void Pages_let_go_read_the_file_again_and_a_page_the_process_wrote_keeps_its_bytes()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int Pages = 64, PageSize = 4096;
        var path = Path.Combine(Path.GetTempPath(), $"korvane-pages-{Environment.ProcessId}-{Guid.NewGuid():N}.bin");
        var bytes = new byte[Pages * PageSize];
        // 7 * 4096 is a multiple of 256, so without the page index every page would hold the same
        // bytes and a mix-up of pages would go unnoticed.
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 7 + i / PageSize);
        File.WriteAllBytes(path, bytes);
        int fd = open(path, 0);
        Assert.True(fd >= 0);
        nint map = mmap(0, (nuint)bytes.Length, ProtRead, MapPrivate, fd, 0);
        // The mapping keeps its own reference to the file, so the descriptor is not needed any
        // more.
        close(fd);
        // mmap reports failure as -1, not as zero.
        Assert.NotEqual(-1, map);
        try
        {
            // Reading a byte faults its page in; a page never touched could be absent anyway and
            // prove nothing about Release.
            for (int p = 0; p < Pages; p++) Marshal.ReadByte(map, p * PageSize);
            Assert.True(Present(map) && Present(map + 40 * PageSize), "touched pages are mapped");
            // One page written by the process (as the loader writes a relocated table): a private copy from now on.
            nint written = map + 5 * PageSize;
            // The mapping was made read-only, so the write below would crash the process without
            // this.
            Assert.Equal(0, mprotect(written, PageSize, ProtRead | ProtWrite));
            Marshal.WriteByte(written, 9, 0xA5);
            // Read-only again, the range is listed as r--p, which TryReadMapping accepts; left
            // writable it would be refused for its permissions alone.
            Assert.Equal(0, mprotect(written, PageSize, ProtRead));

            long released = ProgramPages.Release(path);

            // 63 of the 64 pages, 258048 bytes: the written one is not counted.
            Assert.Equal((Pages - 1) * (long)PageSize, released);
            Assert.False(Present(map), "a page of the file itself is let go");
            Assert.False(Present(map + 40 * PageSize));
            Assert.True(Present(written), "the written page stays");
            Assert.Equal(0xA5, Marshal.ReadByte(written, 9));
            // Everything else reads as the file again.
            var expected = (byte[])bytes.Clone();
            // The file holds 68 at this offset, so the changed byte can't be mistaken for the
            // file's own.
            expected[5 * PageSize + 9] = 0xA5;
            var now = new byte[bytes.Length];
            // This copy faults the released pages back in, so it comes after the Present checks.
            Marshal.Copy(map, now, 0, now.Length);
            Assert.Equal(expected, now);
            Assert.Equal(0, ProgramPages.Release("/no/such/file"));
        }
        finally
        {
            munmap(map, (nuint)bytes.Length);
            File.Delete(path);
        }
    }
}
