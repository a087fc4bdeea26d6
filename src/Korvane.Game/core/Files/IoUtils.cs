using System.Text;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>
/// File operations confined to the game's data folder (<see cref="AppPaths.DataDir"/>). Paths use "/" separators and
/// are relative to the data folder; an absolute path is accepted only when it already lies inside it. Paths with a
/// ".." segment, absolute paths elsewhere and empty paths are refused with a logged error. Files are written atomically
/// (temporary file, flush, replace), so a crash mid-write leaves the previous file in place.
/// </summary>
public static class IoUtils
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The full path inside the data folder, or null (with a logged error) when the path is not allowed.</summary>
    public static string? ResolveInDataDir(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) { EngineLog.Error("[IoUtils] Refused an empty path."); return null; }
        if (path.IndexOf('\0') >= 0) { EngineLog.Error("[IoUtils] Refused a path with a NUL character."); return null; }
        var segments = path.Split('/', '\\');
        if (segments.Any(s => s == "..")) { EngineLog.Error($"[IoUtils] Refused a path that climbs out with '..': {path}"); return null; }

        var root = Path.GetFullPath(AppPaths.DataDir);
        var rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        string full;
        try
        {
            full = Path.IsPathRooted(path) ? Path.GetFullPath(path) : Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            EngineLog.Error($"[IoUtils] Refused the malformed path '{path}': {e.Message}");
            return null;
        }
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != root)
        {
            EngineLog.Error($"[IoUtils] Refused a path outside the data folder: {path}");
            return null;
        }
        return full;
    }

    private static bool IsDataRoot(string full) =>
        Path.TrimEndingDirectorySeparator(full) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppPaths.DataDir));

    /// <summary>Writes the bytes atomically, creating the folder; false (logged) when refused or the write fails.</summary>
    public static bool CreateFile(byte[] data, string path) => CreateFile(data, path, flushToDisk: true);

    /// <summary>
    /// <see cref="CreateFile(byte[], string)"/>; with <paramref name="flushToDisk"/> false the file is not waited on
    /// to reach the disk (<see cref="AtomicFile.Write"/>): a killed process still leaves it whole.
    /// </summary>
    public static bool CreateFile(byte[] data, string path, bool flushToDisk)
    {
        var full = ResolveInDataDir(path);
        if (full is null) return false;
        if (IsDataRoot(full) || Directory.Exists(full)) { EngineLog.Error($"[IoUtils] Refused to write over a folder: {path}"); return false; }
        try
        {
            AtomicFile.Write(full, data, flushToDisk: flushToDisk);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[IoUtils] Could not write '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Appends the text as UTF-8 to a file inside the data folder, creating the file and its folder. Not atomic: for
    /// logs that only grow. The text is handed to the system before this returns (another reader sees it at once) but
    /// not forced to the disk: a forced write cost the calling frame 1–17 ms each, and the analytics lines of a start
    /// alone are about sixty. False with the reason when refused or the write fails.
    /// </summary>
    public static bool AppendFile(string data, string path, out string? error)
    {
        error = null;
        var full = ResolveInDataDir(path);
        if (full is null) { error = "the path is not allowed: " + path; return false; }
        if (IsDataRoot(full) || Directory.Exists(full)) { error = "a folder stands where the file should be: " + path; return false; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Utf8NoBom.GetBytes(data ?? "");
            stream.Write(bytes, 0, bytes.Length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark, atomically.</summary>
    public static bool CreateFile(string data, string path) => CreateFile(Utf8NoBom.GetBytes(data ?? ""), path);

    /// <summary>The text as UTF-8, as <see cref="CreateFile(byte[], string, bool)"/>.</summary>
    public static bool CreateFile(string data, string path, bool flushToDisk) => CreateFile(Utf8NoBom.GetBytes(data ?? ""), path, flushToDisk);

    /// <summary>The whole file as UTF-8 text; false and null when it is missing, refused or unreadable.</summary>
    public static bool LoadFile(string path, out string? data)
    {
        data = null;
        var full = ResolveInDataDir(path);
        if (full is null) return false;
        var bytes = AtomicFile.ReadWithBackup(full);
        if (bytes is null) return false;
        data = Utf8NoBom.GetString(bytes);
        if (data.Length > 0 && data[0] == '\uFEFF') data = data[1..];
        return true;
    }

    /// <summary>Deletes the file and its backup and temporary siblings; folders are never deleted here.</summary>
    public static bool DeleteFile(string path)
    {
        var full = ResolveInDataDir(path);
        if (full is null) return false;
        if (Directory.Exists(full)) { EngineLog.Error($"[IoUtils] Refused to delete a folder as a file: {path}"); return false; }
        try
        {
            foreach (var p in new[] { full, full + ".bak", full + ".tmp" })
                if (File.Exists(p)) File.Delete(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[IoUtils] Could not delete '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes the file at the path. A folder at the path is refused and left alone.</summary>
    public static bool DeleteFileOrDirectory(string path) => DeleteFile(path);

    /// <summary>Deletes the folder of the path (the text before its last "/") with everything in it; never the data folder itself.</summary>
    public static bool TryDeleteFolder(string path)
    {
        var folder = FolderOf(path);
        if (folder is null) return false;
        var full = ResolveInDataDir(folder);
        if (full is null) return false;
        if (IsDataRoot(full)) { EngineLog.Error("[IoUtils] Refused to delete the data folder itself."); return false; }
        try
        {
            if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[IoUtils] Could not delete the folder '{folder}': {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the folder of the path exists (not the path itself).</summary>
    public static bool IsDirectoryExist(string path)
    {
        var folder = FolderOf(path);
        if (folder is null) return false;
        var full = ResolveInDataDir(folder);
        return full is not null && Directory.Exists(full);
    }

    public static bool IsFileExist(string path)
    {
        var full = ResolveInDataDir(path);
        return full is not null && File.Exists(full);
    }

    private static string? FolderOf(string? path)
    {
        int i = path?.LastIndexOf('/') ?? -1;
        if (i <= 0)
        {
            EngineLog.Error($"[IoUtils] The path '{path}' names no folder.");
            return null;
        }
        return path![..i];
    }
}

/// <summary>The text storage interface.</summary>
public interface IStorageAccess
{
    void Write(string content, string path);
    string? Read(string path);
    void Delete(string path);
}

/// <summary>Text storage in files of the data folder; deletes files only, never folders.</summary>
public sealed class FileStorageAccess : IStorageAccess
{
    public void Write(string content, string path) => IoUtils.CreateFile(content, path);

    public string? Read(string path) => IoUtils.LoadFile(path, out var data) ? data : null;

    public void Delete(string path) => IoUtils.DeleteFile(path);
}
