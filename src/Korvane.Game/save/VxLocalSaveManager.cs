/*
 * Reads, writes, lists, backs up and deletes legacy records as plain files. The constructor fixes
 * the folder once, and a refused folder leaves a null path that the other methods answer with
 * null, false or an exception. Single-record calls build their paths through PathOf, while bulk
 * calls start from the list SaveFiles returns. Both sides share one rule: a temporary file without
 * a main file stands for the record, because a save can stop between deleting the old file and
 * moving the new one into place. VxSaveLoad uses this class when the store is off and when it
 * migrates old files.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The legacy save files: one binary record per file, "name.txt" in the save folder, written through
/// "name_TEMP.txt". Folder and record names come from stored data, so each must be a single plain name and every
/// path is checked to stay inside the data folder before anything is read, written or deleted.
/// </summary>
public sealed class VxLocalSaveManager
{
    public const string Extension = "txt";
    public const string TempSuffix = "_TEMP";
    /// <summary>
    /// Files with this suffix are left out of loads, name lists and backups, but GetBinaryFileCount
    /// counts them and DeleteAllBinaryFiles deletes them.
    /// </summary>
    public const string BackupSuffix = "_BACKUP";

    private readonly string _folderName;
    /// <summary>
    /// Null means the folder name was refused; it is set only in the constructor.
    /// </summary>
    private readonly string? _savePath;

    public VxLocalSaveManager(string saveDirectory)
    {
        _folderName = saveDirectory ?? "";
        // A null or empty name selects the data folder itself, which is why DeleteFolder tests for
        // the empty name again.
        if (_folderName.Length == 0) _savePath = Path.GetFullPath(VxSaveDirectory.root);
        else _savePath = VxSavePaths.ResolveInside(VxSaveDirectory.root, _folderName);
        if (_savePath is null) EngineLog.Error("[Local Save] The save folder '" + _folderName + "' is refused; legacy files are not used.");
    }

    /// <summary>Whether the folder name was accepted.</summary>
    public bool IsUsable => _savePath is not null;

    public string? GetSavePath() => _savePath;

    public string? GetFilePath(string filename) => PathOf(filename, "");
    public string? GetTempPath(string filename) => PathOf(filename, TempSuffix);

    /// <summary>
    /// Gives null for a refused folder or name, so callers must test the result before touching the
    /// disk. "EggBank" with the temporary suffix becomes "EggBank_TEMP.txt" in the save folder.
    /// </summary>
    private string? PathOf(string name, string suffix)
    {
        if (_savePath is null) return null;
        if (!VxSavePaths.IsPlainName(name)) { EngineLog.Error("[Local Save] Refused the record name '" + name + "'."); return null; }
        return VxSavePaths.ResolveInside(_savePath, name + suffix + "." + Extension);
    }

    /// <summary>
    /// Returns main, temporary and backup files alike, so each caller filters for what it needs. A
    /// refused folder throws here instead of giving an empty list, which would look like a player
    /// without saves.
    /// </summary>
    private List<string> SaveFiles()
    {
        if (_savePath is null) throw new DirectoryNotFoundException("The save folder was refused.");
        return VxFileHandler.GetAllFiles(_savePath).Where(f => VxFileUtilities.HasExtension(f, Extension)).ToList();
    }

    /// <summary>Every record's bytes, a main file winning over its temporary copy; an orphan copy still counts.</summary>
    public Dictionary<string, byte[]?> LoadAllBinaryData()
    {
        var files = SaveFiles();
        var main = files.Where(f => !VxFileUtilities.HasSuffix(f, TempSuffix) && !VxFileUtilities.HasSuffix(f, BackupSuffix)).ToList();
        foreach (var temp in files.Where(f => VxFileUtilities.HasSuffix(f, TempSuffix)))
        {
            // Rebuilds the main path the temporary file belongs to: "EggBank_TEMP.txt" gives
            // "EggBank.txt" in the same folder. If that file is listed, the temporary one is
            // skipped.
            var mainPath = Path.Combine(Path.GetDirectoryName(temp)!, VxFileUtilities.GetFilename(temp).Replace(TempSuffix, "", StringComparison.Ordinal) + Path.GetExtension(temp));
            if (main.Contains(mainPath)) continue;
            ErrorReporting.RecordException("Found temp file without save file: " + VxFileUtilities.GetFilename(temp), "");
            main.Add(temp);
        }
        var map = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var f in main)
        {
            var key = VxFileUtilities.GetFilename(f).Replace(TempSuffix, "", StringComparison.Ordinal);
            // The first file of a key wins, and main files stand before orphan copies in the list.
            // A read that gives null still keeps its key, with a null value.
            if (!map.ContainsKey(key)) map[key] = VxFileHandler.Read(f);
        }
        return map;
    }

    public bool HasBinaryFile(string fileId) =>
        GetFilePath(fileId) is { } p && GetTempPath(fileId) is { } t && (VxFileHandler.Exists(p) || VxFileHandler.Exists(t));

    /// <summary>
    /// Both files must go: a temporary file left behind would be loaded as the record next time.
    /// </summary>
    public void DeleteBinaryFile(string name)
    {
        EngineLog.Info("[Local Save] Deleting " + name);
        if (GetFilePath(name) is { } p) VxFileHandler.Delete(p);
        if (GetTempPath(name) is { } t) VxFileHandler.Delete(t);
    }

    /// <summary>
    /// Counts files, not records: a record with both a main and a temporary file counts as two.
    /// </summary>
    public int GetBinaryFileCount() => SaveFiles().Count;

    public void DeleteAllBinaryFiles()
    {
        EngineLog.Warning("[Local Save] Deleting all saves.");
        foreach (var f in SaveFiles()) VxFileHandler.Delete(f);
        SaveAnalytics.SendSaveEvent("delete_binary");
    }

    /// <summary>Deletes the save folder; never the data folder itself, and only a folder inside it.</summary>
    public bool DeleteFolder(bool recursive)
    {
        if (_folderName.Length == 0 || _savePath is null) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(VxSaveDirectory.root));
        // The separator is added before the prefix test so that a sibling sharing the root's first
        // letters fails: with root "/data/save", "/data/save2" is not inside.
        if (Path.TrimEndingDirectorySeparator(_savePath) == root || !_savePath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        EngineLog.Info("[Local Save] Deleting save folder: " + _savePath);
        return VxFileHandler.DeleteFolder(_savePath, recursive);
    }

    /// <summary>Copies every main file into the named folder of the data folder (a plain name); an existing target fails.</summary>
    public void BackupAllSaveFiles(string pathToBackup)
    {
        var target = VxSavePaths.ResolveInside(VxSaveDirectory.root, pathToBackup)
                     ?? throw new ArgumentException("The backup folder must be a single plain name inside the data folder.", nameof(pathToBackup));
        Directory.CreateDirectory(target);
        // An existing target file throws and ends the loop, leaving the files copied before it in
        // the backup folder.
        foreach (var f in SaveFiles().Where(f => !VxFileUtilities.HasSuffix(f, TempSuffix) && !VxFileUtilities.HasSuffix(f, BackupSuffix)))
            File.Copy(f, Path.Combine(target, Path.GetFileName(f)), overwrite: false);
    }

    /// <summary>Writes one record: straight when it has no file yet, else through the temporary copy.</summary>
    public bool SaveBinaryData(byte[] data, string name)
    {
        var main = GetFilePath(name);
        var temp = GetTempPath(name);
        if (main is null || temp is null) return false;
        if (!VxFileHandler.ExistsFolder(_savePath!))
        {
            EngineLog.Info("[Local Save] Creating save folder.");
            VxFileHandler.CreateFolder(_savePath!);
        }
        // With neither file present there is no older content to protect, so the direct write
        // risks nothing stored.
        if (!VxFileHandler.Exists(main) && !VxFileHandler.Exists(temp))
        {
            EngineLog.Info("[Local Save] There is no save file or temp. Saving directly.");
            return VxFileHandler.Write(main, data);
        }
        VxFileHandler.Delete(temp);
        if (!VxFileHandler.Write(temp, data)) { EngineLog.Error("[Local Save] Save operation failed for " + name + "."); return false; }
        // The old file is deleted only after the new bytes are written to the temporary one. If
        // the process stops before the move, the loads find the temporary file and use it.
        VxFileHandler.Delete(main);
        if (!VxFileHandler.Move(temp, main)) { EngineLog.Error("[Local Save] Move operation failed for " + name + "."); return false; }
        return true;
    }

    public byte[]? LoadBinaryData(string name)
    {
        var main = GetFilePath(name);
        var temp = GetTempPath(name);
        if (main is null || temp is null) return null;
        // A main file that exists but reads as null falls through to the temporary copy.
        if (VxFileHandler.Exists(main) && VxFileHandler.Read(main) is { } bytes) return bytes;
        if (!VxFileHandler.Exists(temp)) return null;
        var fromTemp = VxFileHandler.Read(temp);
        // The bytes are read before the move, so a failed move is only logged and the caller still
        // gets the record.
        if (!VxFileHandler.Move(temp, main)) EngineLog.Error("[Local Save] Moving operation failed while loading for " + name + ".");
        return fromTemp;
    }

    public List<string> LoadAllFilenames()
    {
        var files = SaveFiles();
        var names = files.Where(f => !VxFileUtilities.HasSuffix(f, TempSuffix) && !VxFileUtilities.HasSuffix(f, BackupSuffix)).Select(VxFileUtilities.GetFilename).ToList();
        foreach (var t in files.Where(f => VxFileUtilities.HasSuffix(f, TempSuffix)))
        {
            // A temporary file is listed under its record's name, and only once: "EggBank.txt"
            // with "EggBank_TEMP.txt" gives a single "EggBank".
            var n = VxFileUtilities.GetFilename(t).Replace(TempSuffix, "", StringComparison.Ordinal);
            if (!names.Contains(n)) names.Add(n);
        }
        return names;
    }
}
