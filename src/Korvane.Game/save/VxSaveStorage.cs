using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane;

/// <summary>
/// The few key/value settings the save folder code keeps. The key/value persistency service is not here yet, so
/// this is backed by the engine's preferences store; the service can take its place behind the same interface.
/// </summary>
public interface ISaveKeyValueStore
{
    string? GetString(string key);
    void SetString(string key, string value);
    void Remove(string key);
    void Persist();
}

/// <summary>The engine's preferences store behind <see cref="ISaveKeyValueStore"/>.</summary>
public sealed class PreferencesSaveKeyValueStore : ISaveKeyValueStore
{
    public string? GetString(string key) => Preferences.HasKey(key) ? Preferences.GetString(key) : null;
    public void SetString(string key, string value) => Preferences.SetString(key, value);
    public void Remove(string key) => Preferences.DeleteKey(key);
    public void Persist() => Preferences.Save();
}

/// <summary>Checks names taken from stored data before they become paths.</summary>
public static class VxSavePaths
{
    /// <summary>A single plain folder or file name: not empty, no separators, not "." or "..", no control or reserved characters.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 128 || name is "." or "..") return false;
        foreach (var c in name)
            if (c < 32 || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>The full path of a plain name inside the root, or null (logged) when the name is not plain or escapes it.</summary>
    public static string? ResolveInside(string root, string name)
    {
        if (!IsPlainName(name)) { EngineLog.Error("[Save] Refused the name '" + name + "': only a single plain name is allowed."); return null; }
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            EngineLog.Error("[Save] Refused the name '" + name + "': it leaves the data folder.");
            return null;
        }
        return full;
    }
}

/// <summary>The folder of the legacy save files, kept as a plain name under the data folder.</summary>
public static class VxSaveDirectory
{
    public const string CurrentKey = "vx_save_folder_path";
    public const string PreviousKey = "vx_save_previous_folder_path";

    public static ISaveKeyValueStore Store { get; set; } = new PreferencesSaveKeyValueStore();

    internal static string? RootOverride;

    public static string root => RootOverride ?? AppPaths.DataDir;

    /// <summary>The current folder name; empty (the data folder itself) when absent or not a plain name.</summary>
    public static string current
    {
        get
        {
            var v = Store.GetString(CurrentKey);
            if (string.IsNullOrEmpty(v)) return "";
            if (VxSavePaths.IsPlainName(v)) return v;
            EngineLog.Error("[Save] The stored save folder '" + v + "' is not a plain name; it is ignored.");
            return "";
        }
    }

    public static string? previous => Store.GetString(PreviousKey);

    public static void Change(string newFolderFullPath)
    {
        var name = IsFullPath(newFolderFullPath) ? ExtractSaveDirectoryNameFromFullPath(newFolderFullPath) : newFolderFullPath;
        if (!VxSavePaths.IsPlainName(name)) { EngineLog.Error("[Save] Refused to change the save folder to '" + newFolderFullPath + "'."); return; }
        Store.SetString(PreviousKey, GetFullPath(current));
        Store.SetString(CurrentKey, name);
        Store.Persist();
    }

    public static bool IsFullPath(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path);

    public static string ExtractSaveDirectoryNameFromFullPath(string fullPath) =>
        Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(fullPath)));

    public static string GetFullPath(string folder) => string.IsNullOrEmpty(folder) ? root : CombinePaths(root, folder);

    public static string CombinePaths(string path1, string path2) => Path.Combine(path1, path2);

    public static void DeletePrevious() { Store.Remove(PreviousKey); Store.Persist(); }

    public static void Clear() { Store.Remove(CurrentKey); Store.Remove(PreviousKey); Store.Persist(); }

    public static string GetNewName() => "save_" + DateTime.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);

    /// <summary>Rewrites stored full paths to their last component.</summary>
    public static void FixPersistedSaveDirectoryFullPaths()
    {
        bool changed = false;
        foreach (var key in new[] { CurrentKey, PreviousKey })
        {
            var v = Store.GetString(key);
            if (string.IsNullOrEmpty(v) || !IsFullPath(v)) continue;
            Store.SetString(key, ExtractSaveDirectoryNameFromFullPath(v));
            changed = true;
        }
        if (changed) Store.Persist();
    }
}

/// <summary>Where the save database lives: "qj_db.db" in the data folder.</summary>
public static class VxSaveStorage
{
    public const string DatabaseName = "qj_db";

    internal static string? RootOverride;

    /// <summary>
    /// The database location, or false with the reason when the data folder is unknown or not a full path (the
    /// boot then stops with the fatal failure; there is no fallback location).
    /// </summary>
    public static bool TryGetDatabaseInfo(out SqliteDatabaseInfo info, out string error)
    {
        info = default;
        string? dir;
        try { dir = RootOverride ?? AppPaths.DataDir; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            error = "The data folder could not be found: " + e.Message;
            return false;
        }
        if (string.IsNullOrWhiteSpace(dir) || !Path.IsPathRooted(dir))
        {
            error = "The data folder is not a full path: '" + dir + "'";
            return false;
        }
        info = new SqliteDatabaseInfo(Path.Combine(dir, DatabaseName + ".db"), DatabaseName);
        error = "";
        return true;
    }

    /// <summary>The database location; on failure the fatal failure is reported and the path is empty.</summary>
    public static SqliteDatabaseInfo DatabaseInfo
    {
        get
        {
            if (TryGetDatabaseInfo(out var info, out var error)) return info;
            FatalFailure.Report("DB_PATH_FAILED", error);
            return new SqliteDatabaseInfo("", DatabaseName);
        }
    }

    public static bool IsNewInstall => !TryGetDatabaseInfo(out var info, out _) || !Exists(info.dbPath);

    /// <summary>The database already lives in the data folder on this platform: nothing to move.</summary>
    public static void RunAndroidMigration() { }

    public static bool Exists(string path) => File.Exists(path);
}

/// <summary>File operations that record their failures and answer false or null instead of throwing.</summary>
public static class VxFileHandler
{
    public static bool Write(string path, byte[] data) => Guard(() => { AtomicFile.Write(path, data); return true; }, false);

    public static byte[]? Read(string path) => Guard<byte[]?>(() => File.ReadAllBytes(path), null);

    public static bool Delete(string path) => Guard(() =>
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null && !Directory.Exists(dir)) throw new DirectoryNotFoundException("No folder " + dir);
        File.Delete(path);
        return true;
    }, false);

    public static bool DeleteFolder(string folder, bool recursive) => Guard(() => { Directory.Delete(folder, recursive); return true; }, false);

    public static bool Move(string fromPath, string toPath) => Guard(() => { File.Move(fromPath, toPath, overwrite: false); return true; }, false);

    public static bool Copy(string fromPath, string toPath) => Guard(() => { File.Copy(fromPath, toPath, overwrite: true); return true; }, false);

    public static bool Exists(string path) => File.Exists(path);
    public static bool ExistsFolder(string folder) => Directory.Exists(folder);
    public static void CreateFolder(string folder) => Directory.CreateDirectory(folder);
    public static string[] GetAllFiles(string folder) => Directory.GetFiles(folder);

    private static T Guard<T>(Func<T> op, T failure)
    {
        try { return op(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ErrorReporting.RecordException(e);
            return failure;
        }
    }
}

public static class VxFileUtilities
{
    public static string GetFilename(string fullpath) => Path.GetFileNameWithoutExtension(fullpath);
    public static string AddExtension(string path, string extension) => path + "." + extension;
    public static bool HasExtension(string fullPath, string extension) => Path.GetExtension(fullPath).ToLowerInvariant() == "." + extension;
    public static bool HasSuffix(string fullPath, string suffix) => GetFilename(fullPath).EndsWith(suffix, StringComparison.Ordinal);
}
