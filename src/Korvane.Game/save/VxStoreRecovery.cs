using Korvane.Engine;
using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane;

/// <summary>
/// A store file that SQLite cannot use: it is moved aside whole ("qj_db.db.damaged-&lt;time&gt;", with its "-wal" and
/// "-shm" beside it under the same name), never changed or deleted, and the rows that can still be read are taken
/// out of a scratch copy of it one by one.
/// </summary>
public static class VxStoreRecovery
{
    private const int SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;

    /// <summary>True for the errors of a damaged file (not of a busy or locked one).</summary>
    public static bool IsDamage(SqliteException? e) => e is not null && (e.SqliteErrorCode & 0xFF) is SQLITE_CORRUPT or SQLITE_NOTADB;

    // What SQLite answers when the disk, the system or another program refuses, not the file's bytes: a store that
    // gives one of these is left where it is.
    private const int SQLITE_PERM = 3, SQLITE_ABORT = 4, SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_NOMEM = 7, SQLITE_READONLY = 8,
        SQLITE_INTERRUPT = 9, SQLITE_FULL = 13, SQLITE_CANTOPEN = 14, SQLITE_PROTOCOL = 15, SQLITE_AUTH = 23;

    /// <summary>
    /// True when the store at <paramref name="dbPath"/> could not be opened or read and the fault lies in the file:
    /// the errors of a damaged file, and any other error (a short read of a cut file gives an I/O error) while the
    /// disk itself answers (<see cref="DiskProblem"/>). A busy, locked, full or read-only store is never damage.
    /// </summary>
    public static bool IsUnreadable(SqliteException? e, string dbPath)
    {
        if (e is null) return false;
        if (IsDamage(e)) return true;
        if ((e.SqliteErrorCode & 0xFF) is SQLITE_PERM or SQLITE_ABORT or SQLITE_BUSY or SQLITE_LOCKED or SQLITE_NOMEM or SQLITE_READONLY
            or SQLITE_INTERRUPT or SQLITE_FULL or SQLITE_CANTOPEN or SQLITE_PROTOCOL or SQLITE_AUTH) return false;
        if (DiskProblem(dbPath) is { } disk)
        {
            EngineLog.Error("[Save] The store could not be read (" + e.Message + ") and its disk does not answer (" + disk + "); it is left as it is.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Why the store's disk does not answer: the store file cannot be read to its end, or a small file cannot be
    /// written, flushed and removed beside it (a full or read-only disk); null when it answers. Replaceable in tests.
    /// </summary>
    public static Func<string, string?> DiskProblem { get; set; } = ProbeDisk;

    public static string? ProbeDisk(string dbPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(dbPath))!;
        var probe = Path.Combine(dir, Path.GetFileName(dbPath) + ".probe-" + Environment.ProcessId);
        try
        {
            if (File.Exists(dbPath))
            {
                using var fs = new FileStream(dbPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var buffer = new byte[64 * 1024];
                while (fs.Read(buffer, 0, buffer.Length) > 0) { }
            }
            using (var w = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                w.Write(new byte[4096]);
                w.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(probe)) File.Delete(probe); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { EngineLog.Warning("[Save] Could not remove " + probe + ": " + again.Message); }
            return e.Message;
        }
    }

    /// <summary>True when the path that should be the store is something else: a folder.</summary>
    public static bool IsBlockedPath(string dbPath) => Directory.Exists(dbPath);

    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Moves the store file (or whatever is at its path) and its side files aside under one new name; the new path
    /// of the store file, or null (logged) when it could not be moved. Nothing is deleted or written over.
    /// </summary>
    public static string? MoveAside(string dbPath, out string error)
    {
        error = "";
        var dir = Path.GetDirectoryName(Path.GetFullPath(dbPath))!;
        var target = StoreClock.FreePath(dir, Path.GetFileName(dbPath) + ".damaged-", "");
        try
        {
            if (Directory.Exists(dbPath)) Directory.Move(dbPath, target);
            else if (File.Exists(dbPath)) File.Move(dbPath, target, overwrite: false);
            foreach (var side in SideFiles)
                if (File.Exists(dbPath + side)) File.Move(dbPath + side, target + side, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            EngineLog.Error("[Save] The damaged store could not be moved aside: " + e.Message);
            return File.Exists(target) || Directory.Exists(target) ? target : null;
        }
    }

    /// <summary>
    /// The rows of a moved-aside store that can still be read and pass their checks, read row by row from a
    /// scratch copy (the moved-aside file is never opened for writing); <paramref name="lost"/> counts the rows
    /// found but not readable.
    /// </summary>
    public static List<StoredRow> ReadWhatCanBeRead(string damagedPath, out int lost)
    {
        lost = 0;
        var found = new List<StoredRow>();
        if (!File.Exists(damagedPath)) return found;
        var scratchDir = Directory.CreateTempSubdirectory("korvane-recover-").FullName;
        var scratch = Path.Combine(scratchDir, "store.db");
        try
        {
            File.Copy(damagedPath, scratch);
            if (File.Exists(damagedPath + "-wal")) File.Copy(damagedPath + "-wal", scratch + "-wal");
            using var c = StoreRows.Open(scratch, false);
            // Only reads this scratch copy: a schema whose pages point past the end of the file is still read.
            using (var pragma = c.CreateCommand())
            {
                pragma.CommandText = "PRAGMA writable_schema = ON;";
                pragma.ExecuteNonQuery();
            }
            string select;
            try { select = StoreRows.SelectList(c); }
            catch (SqliteException e)
            {
                EngineLog.Error("[Save] No row of the damaged store can be read: " + e.Message);
                return found;
            }
            var ids = new SortedSet<long>();
            Scan(c, "SELECT rowid FROM storage ORDER BY rowid ASC;", ids);
            Scan(c, "SELECT rowid FROM storage ORDER BY rowid DESC;", ids);
            Scan(c, "SELECT rowid FROM storage INDEXED BY sqlite_autoindex_storage_1 ORDER BY file;", ids);
            foreach (var id in ids)
            {
                var row = ReadRow(c, id, select, out bool failed);
                if (row is not null && IsReadable(row)) found.Add(row);
                else if (failed || row is not null) lost++;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[Save] Reading the damaged store stopped: " + e.Message);
        }
        finally
        {
            try { Directory.Delete(scratchDir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning("[Save] Could not remove " + scratchDir + ": " + e.Message); }
        }
        return found;
    }

    /// <summary>A row is taken back when it passes its checksum, or (without one) reads as a key tree.</summary>
    private static bool IsReadable(StoredRow row)
    {
        if (row.File.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX, StringComparison.Ordinal))
            return row.SumsMatch();
        return row.ReadTree() is not null;
    }

    /// <summary>Adds the row ids a scan reaches before the damage stops it.</summary>
    private static void Scan(SqliteConnection c, string sql, SortedSet<long> ids)
    {
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            using var r = cmd.ExecuteReader();
            while (r.Read()) ids.Add(r.GetInt64(0));
        }
        catch (SqliteException e)
        {
            EngineLog.Warning("[Save] A scan of the damaged store stopped early: " + e.Message);
        }
    }

    private static StoredRow? ReadRow(SqliteConnection c, long rowid, string select, out bool failed)
    {
        failed = false;
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT " + select + " FROM storage WHERE rowid = @id;";
            cmd.Parameters.AddWithValue("@id", rowid);
            var rows = StoreRows.Read(cmd);
            return rows.Count > 0 ? rows[0] : null;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException)
        {
            EngineLog.Warning("[Save] A row of the damaged store cannot be read: " + e.Message);
            failed = true;
            return null;
        }
    }
}
