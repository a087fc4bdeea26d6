namespace Korvane.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file in place: write "path.tmp", flush to disk, keep the old file
/// as "path.bak", then move the new file into place.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the file whole. <paramref name="backUp"/> false leaves "path.bak" as it is (the file it would replace
    /// cannot be read, and the backup is the good copy).
    /// </summary>
    /// <param name="flushToDisk">False leaves the new file's bytes to the system to write when it will (a killed
    /// process still leaves the whole new file or the old one; a power loss may not): <see cref="FlushToDisk"/> then
    /// writes them through later.</param>
    public static void Write(string path, ReadOnlySpan<byte> data, bool backUp = true, bool flushToDisk = true)
    {
        var (full, dir, tmp, bak) = NamesOf(path);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
        // Written in one call on the file's own handle and flushed to the disk: no stream, no buffer.
        using (var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, data, 0);
            if (flushToDisk) RandomAccess.FlushToDisk(handle);
        }
        if (backUp && File.Exists(full)) File.Copy(full, bak, overwrite: true);
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>Writes a file's bytes through to the disk (one written without its flush); false when it is missing.</summary>
    public static bool FlushToDisk(string path)
    {
        if (!File.Exists(path)) return false;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        RandomAccess.FlushToDisk(handle);
        return true;
    }

    // The names of the file written last: the preferences write one file again and again.
    [ThreadStatic] private static (string Path, string Full, string? Dir, string Tmp, string Bak)? t_last;

    private static (string Full, string? Dir, string Tmp, string Bak) NamesOf(string path)
    {
        // A relative path names another file once the working folder changes: only a full one is kept.
        if (t_last is { } last && ReferenceEquals(last.Path, path)) return (last.Full, last.Dir, last.Tmp, last.Bak);
        var full = Path.GetFullPath(path);
        var names = (path, full, Path.GetDirectoryName(full), full + ".tmp", full + ".bak");
        if (Path.IsPathFullyQualified(path)) t_last = names;
        return (names.full, names.Item3, names.Item4, names.Item5);
    }

    /// <summary>Reads the file, or its ".bak" copy when the file is missing; null when neither exists.</summary>
    public static byte[]? ReadWithBackup(string path)
    {
        foreach (var p in new[] { path, path + ".bak" })
        {
            try { if (File.Exists(p)) return File.ReadAllBytes(p); }
            catch (IOException e) { EngineLog.Warning($"Could not read '{p}': {e.Message}"); }
        }
        return null;
    }
}

/// <summary>An exclusive lock on a folder, so two copies of the game never share one data folder.</summary>
public sealed class SingleInstanceLock : IDisposable
{
    private FileStream? stream;
    public string LockPath { get; }

    private SingleInstanceLock(FileStream s, string path) { stream = s; LockPath = path; }

    /// <summary>
    /// Takes the lock, or returns null when another process (or another holder here) has it. Any other failure (a
    /// full disk, a folder that cannot be written) is not "held": it throws an <see cref="IOException"/> that says
    /// what failed.
    /// </summary>
    public static SingleInstanceLock? TryAcquire(string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, ".lock");
        FileStream fs;
        try { fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (IsHeld(e)) { return null; }
        catch (IOException e) { throw new IOException($"the lock file '{path}' cannot be opened: {e.Message}", e); }
        try
        {
            try { if (!OperatingSystem.IsMacOS()) fs.Lock(0, 1); }
            catch (PlatformNotSupportedException) { }
            catch (IOException e) when (IsHeld(e)) { fs.Dispose(); return null; }
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString()));
            fs.Flush();
            return new SingleInstanceLock(fs, path);
        }
        catch (IOException e)
        {
            fs.Dispose();
            throw new IOException($"the lock file '{path}' cannot be written: {e.Message}", e);
        }
    }

    /// <summary>True when the error says another holder has the file locked, not that the file cannot be used.</summary>
    internal static bool IsHeld(IOException e)
    {
        int code = e.HResult;
        // Windows: sharing or lock violation. Elsewhere the error number: EWOULDBLOCK/EAGAIN (11 on Linux, 35 on the
        // BSDs and macOS) from flock, or EACCES (13) from a held record lock.
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return OperatingSystem.IsLinux() ? code is 11 or 13 : code is 35 or 13;
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
