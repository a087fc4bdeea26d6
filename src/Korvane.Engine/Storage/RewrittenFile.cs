using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// One file written whole again and again (the preferences), the way <see cref="AtomicFile.Write"/> writes it: the new
/// bytes go to "path.tmp", flushed to the disk, the file's last contents are copied to "path.bak", then the new file is
/// moved into place. At no point is the file itself half-written: a crash leaves the old file, or the new one.
/// <para>
/// On Linux a write after the first makes no garbage: the three names are kept as UTF-8, the files are opened, written,
/// flushed and renamed by the system calls themselves, and the backup is written from the bytes this writer wrote last
/// (kept in a buffer that grows only for a longer file) instead of a copy read from the disk. The first write, any
/// other system, and any write the quick way cannot finish go the plain way (<see cref="AtomicFile.Write"/>).
/// </para>
/// </summary>
public sealed class RewrittenFile
{
    private readonly string path;
    private readonly byte[] fullName, tmpName, bakName;
    // The bytes the file holds now when this writer wrote it last (null until it has).
    private byte[]? last;
    private int lastLength = -1;

    public RewrittenFile(string path)
    {
        this.path = Path.GetFullPath(path);
        fullName = Utf8Z(this.path);
        tmpName = Utf8Z(this.path + ".tmp");
        bakName = Utf8Z(this.path + ".bak");
    }

    public string FilePath => path;

    /// <summary>Whether the last write went the quick way (for tests and probes).</summary>
    internal bool LastWriteWasQuick { get; private set; }

    /// <summary>Writes the file whole; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as the plain write does.</summary>
    public void Write(ReadOnlySpan<byte> data)
    {
        LastWriteWasQuick = !keepBackup && lastLength >= 0 && OperatingSystem.IsLinux() && TryWriteQuick(data);
        if (!LastWriteWasQuick)
        {
            lastLength = -1;
            AtomicFile.Write(path, data, backUp: !keepBackup);
            keepBackup = false;
        }
        Remember(data);
    }

    // The file could not be read and its backup could: the next write leaves the backup as it is.
    private bool keepBackup;

    /// <summary>
    /// The file on the disk cannot be read and its backup is what the caller read: the next write that goes through
    /// moves the new file over it without copying it over the backup first, so a process killed inside that write
    /// still leaves the good backup.
    /// </summary>
    public void KeepBackupOnNextWrite() => keepBackup = true;

    private void Remember(ReadOnlySpan<byte> data)
    {
        if (last is null || last.Length < data.Length) last = new byte[data.Length + data.Length / 4 + 256];
        data.CopyTo(last);
        lastLength = data.Length;
    }

    /// <summary>
    /// The write by the system calls: false, with nothing moved over the file, when a step before the last failed (the
    /// plain write then goes over it again from the start, which leaves the same files).
    /// </summary>
    private bool TryWriteQuick(ReadOnlySpan<byte> data)
    {
        if (!WriteWhole(tmpName, data, flush: true, KillsAt.Temp)) return false;
        // The file's contents are what this writer wrote last (one process has the data folder): they are the backup.
        if (!WriteWhole(bakName, last.AsSpan(0, lastLength), flush: false, KillsAt.Backup)) return false;
        if (KilledAt == KillsAt.BeforeMove) throw new KilledForTest();
        return Sys.Rename(tmpName, fullName) == 0;
    }

    /// <summary>Where a test stops the next quick write, as a process killed there would stop (torn files left as they are).</summary>
    internal enum KillsAt { Nowhere, Temp, Backup, BeforeMove }

    internal KillsAt KilledAt { get; set; }

    internal sealed class KilledForTest : Exception;

    private bool WriteWhole(byte[] name, ReadOnlySpan<byte> data, bool flush, KillsAt here)
    {
        // A killed process leaves the file it was writing half-written.
        if (KilledAt == here) data = data[..(data.Length / 2)];
        int fd;
        do fd = Sys.Create(name, Sys.Mode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Sys.Interrupted);
        if (fd < 0) return false;
        bool ok = true;
        int done = 0;
        while (ok && done < data.Length)
        {
            nint n = Sys.Write(fd, ref MemoryMarshal.GetReference(data[done..]), data.Length - done);
            if (n > 0) done += (int)n;
            else if (n < 0 && Marshal.GetLastPInvokeError() == Sys.Interrupted) continue;
            else ok = false;
        }
        if (ok && flush) ok = Sys.Fsync(fd) == 0;
        // A file whose close fails may not hold what was written.
        if (Sys.Close(fd) != 0) ok = false;
        if (KilledAt == here) throw new KilledForTest();
        return ok;
    }

    private static byte[] Utf8Z(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static class Sys
    {
        public const int Mode = 0x1B6; // 0666, less the process's umask
        public const int Interrupted = 4; // EINTR

        // Opens the file for writing, made or emptied (open with create, truncate, write only).
        [DllImport("libc", EntryPoint = "creat", SetLastError = true)]
        public static extern int Create(byte[] name, int mode);

        [DllImport("libc", EntryPoint = "write", SetLastError = true)]
        public static extern nint Write(int fd, ref byte data, nint count);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
        public static extern int Rename(byte[] from, byte[] to);
    }
}
