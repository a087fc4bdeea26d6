using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class VxSaveLoad
{
    /// <summary>Copies of saved files that could not be imported start with this; nothing loads them.</summary>
    public const string QUARANTINE_TREE_PREFIX = "Quarantine.";

    /// <summary>Raised when a saved file could not be imported (file id, id of the kept copy or null).</summary>
    public static event Action<string, string?>? ImportFailed;

    private static readonly HashSet<string> s_repairsTold = new(StringComparer.Ordinal);

    /// <summary>
    /// Imports one saved file into its record. A tree that cannot be read (a number stored as other text, a value of
    /// the wrong kind) never stops the load: the error is logged and reported, the tree is kept under a quarantine id
    /// so the next save of the file cannot destroy what is still recoverable, and false tells the caller to go on with
    /// a fresh record.
    /// </summary>
    public static bool TryImport(ISyncObject record, VxSyncObject tree, string fileId)
    {
        var scope = SaveImport.Begin(fileId);
        try
        {
            record.Import(tree);
            var faults = SaveImport.TakeFaults(scope);
            if (faults.Count > 0)
            {
                // Values that could not be read were left at their defaults; the rest of the record is kept.
                string? kept = Quarantine(fileId, tree);
                var text = SaveImport.Describe("The saved file '" + fileId + "' (" + record.GetType().Name + ")", faults)
                           + (kept is null ? " No copy could be kept." : " Its stored text is kept as '" + kept + "'.");
                EngineLog.Error("[Save] " + text);
                ErrorReporting.RecordException("SAVE_BAD_VALUES", text, new Dictionary<string, string> { ["corrupt_file"] = fileId });
                try { ImportFailed?.Invoke(fileId, kept); } catch (Exception ex) { EngineLog.Exception(ex, "VxSaveLoad.ImportFailed"); }
                var notice = "The saved file '" + fileId + "' held values the game cannot use; they were set to safe ones ("
                             + string.Join("; ", faults.Take(3)) + (faults.Count > 3 ? "; …" : "") + ").";
                // A file read twice before its next save tells the player once.
                if (scope.Visible && s_repairsTold.Add(notice)) SaveNotices.Post("A save was repaired", notice);
            }
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException
                                      or InvalidOperationException or NullReferenceException or IOException or KeyNotFoundException)
        {
            string? keptAs = Quarantine(fileId, tree);
            var message = "The saved file '" + fileId + "' could not be read as " + record.GetType().Name + " (" + e.GetType().Name + ": "
                          + e.Message + "); " + (keptAs is null ? "no copy could be kept" : "it is kept as '" + keptAs + "'")
                          + " and the game goes on with defaults.";
            EngineLog.Error("[Save] " + message);
            ErrorReporting.RecordException("SAVE_CORRUPT_TREE", message, new Dictionary<string, string> { ["corrupt_file"] = fileId });
            try { ImportFailed?.Invoke(fileId, keptAs); } catch (Exception ex) { EngineLog.Exception(ex, "VxSaveLoad.ImportFailed"); }
            return false;
        }
        finally
        {
            SaveImport.TakeFaults(scope);
            scope.Dispose();
        }
    }

    private static string? Quarantine(string fileId, VxSyncObject tree)
    {
        if (!StoreOn) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfffffff", CultureInfo.InvariantCulture);
        var safe = new string(fileId.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.').ToArray());
        int room = 128 - QUARANTINE_TREE_PREFIX.Length - stamp.Length - 1;
        if (safe.Length > room) safe = safe[..room];
        var id = QUARANTINE_TREE_PREFIX + safe + "." + stamp;
        try
        {
            return Store!.ApplyActionToGameState(SyncType.Asynchronous, new SyncAction_ReplaceFile(id, new VxSyncObject(tree))) ? id : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            EngineLog.Exception(e, "VxSaveLoad.Quarantine");
            return null;
        }
    }
}
