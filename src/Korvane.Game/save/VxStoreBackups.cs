using Korvane.Engine;
using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane;

/// <summary>
/// Rolling copies of the save store in the data folder ("qj_db.backup-&lt;time&gt;.db"), taken with SQLite's online
/// backup and checked after writing: one opens it, runs the integrity check and checks every row's checksum. Only
/// copies that pass are kept, the newest three.
/// </summary>
public static class VxStoreBackups
{
    /// <summary>The least time between two copies in one session, in minutes (a setting).</summary>
    public static double IntervalMinutes { get; set; } = 10;

    public const int Keep = 3;

    private static string Prefix(string dbPath) => Path.GetFileNameWithoutExtension(dbPath) + ".backup-";

    /// <summary>The copies of a store, newest first (by the time in their names).</summary>
    public static List<string> List(string dbPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(dbPath))!;
        if (!Directory.Exists(dir)) return new();
        var list = Directory.GetFiles(dir, Prefix(dbPath) + "*").Where(f => f.EndsWith(".db", StringComparison.Ordinal)).ToList();
        list.Sort(StringComparer.Ordinal);
        list.Reverse();
        return list;
    }

    /// <summary>
    /// Copies the live store to a new backup, checks it and drops the oldest beyond <see cref="Keep"/>; the new
    /// copy's path, or null (logged) when it could not be written or did not pass its check.
    /// </summary>
    public static string? Write(SqliteConnection live, string dbPath)
    {
        string? written = null;
        var steps = WriteInSlices(live, dbPath, path => written = path);
        while (steps.MoveNext()) { }
        return written;
    }

    // How long a copy taken from its own connection waits for the store's lock before it gives up (logged).
    private const int BusyWaitMilliseconds = 5000;

    /// <summary>
    /// <see cref="Write"/> from a connection of its own to the store's file, opened read-only: for a copy taken on a
    /// worker while the game goes on writing through the store's connection. The copy holds the store as that one
    /// read of it found it. Null (logged) as <see cref="Write"/>, and null when the store holds no row.
    /// </summary>
    public static string? WriteFromFile(string dbPath)
    {
        try
        {
            using var source = StoreRows.Open(dbPath, true);
            // On a store that keeps a rollback journal (no WAL) the copy's read waits here, on the worker, for a commit
            // of the game's to end, rather than fail at once with the file locked.
            Pragma(source, "PRAGMA busy_timeout = " + BusyWaitMilliseconds + ";");
            if (StoreRows.ReadAll(source).Count == 0) return null;
            return Write(source, dbPath);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Error("[Save] The store could not be backed up: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// <see cref="Write"/> in slices: the copy (made in memory's file cache, without waiting for the disk), its check,
    /// then the copy written through to the disk, put in place and the oldest dropped. <paramref name="done"/> gets
    /// the new copy's path, or null when it could not be written or did not pass.
    /// </summary>
    public static System.Collections.IEnumerator WriteInSlices(SqliteConnection live, string dbPath, Action<string?> done)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(dbPath))!;
        // A copy cut off by a crash leaves its scratch file behind; it was never checked, so it goes.
        foreach (var stale in Directory.GetFiles(dir, Prefix(dbPath) + "*.db.tmp*")) TryDelete(stale);
        var final = StoreClock.FreePath(dir, Prefix(dbPath), ".db");
        var tmp = final + ".tmp";
        if (!Try(() =>
            {
                using var dest = StoreRows.Open(tmp, false);
                // The scratch copy is written through to the disk once, after its check, not page by page.
                Pragma(dest, "PRAGMA synchronous = OFF;");
                live.BackupDatabase(dest);
                Pragma(dest, "PRAGMA journal_mode = DELETE;");
            }, tmp))
        {
            done(null);
            yield break;
        }
        yield return null;
        if (!Verify(tmp, out var why))
        {
            EngineLog.Error("[Save] A new backup of the store did not pass its check (" + why + "); it is not kept.");
            TryDelete(tmp);
            done(null);
            yield break;
        }
        yield return null;
        if (!Try(() =>
            {
                using (var file = new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) file.Flush(true);
                File.Move(tmp, final, overwrite: false);
            }, tmp))
        {
            done(null);
            yield break;
        }
        Prune(dbPath);
        EngineLog.Info("[Save] Backed up the store to " + final);
        done(final);
    }

    private static void Pragma(SqliteConnection c, string text)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = text;
        cmd.ExecuteScalar();
    }

    /// <summary>Runs one part of a backup's writing; false (logged, the scratch copy removed) when it fails.</summary>
    private static bool Try(Action part, string tmp)
    {
        try
        {
            part();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Error("[Save] The store could not be backed up: " + e.Message);
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>
    /// Drops the oldest copies beyond <see cref="Keep"/> (only copies this code wrote and checked). While none of the
    /// copies kept holds a played game (a store begun afresh beside them), the newest that does is kept too.
    /// </summary>
    private static void Prune(string dbPath)
    {
        var all = List(dbPath);
        if (all.Count <= Keep) return;
        bool keptPlayed = false;
        for (int i = 0; i < Keep && !keptPlayed; i++) keptPlayed = HoldsPlayedGame(NamesIn(all[i]));
        for (int i = Keep; i < all.Count; i++)
        {
            if (!keptPlayed && HoldsPlayedGame(NamesIn(all[i])))
            {
                keptPlayed = true;
                EngineLog.Warning("[Save] The backup " + all[i] + " holds a played game and the newer ones do not; it is kept.");
                continue;
            }
            TryDelete(all[i]);
        }
    }

    /// <summary>The files a new player's first load writes; a store that holds only these holds no played game.</summary>
    public static readonly IReadOnlySet<string> NewPlayerFiles = new HashSet<string>(StringComparer.Ordinal) { VxSaveLoad.WORLD_MAP, VxSaveLoad.PLAYER };

    /// <summary>True when the file ids name a file beyond a new player's first ones (rows kept aside do not count).</summary>
    public static bool HoldsPlayedGame(IEnumerable<string> files)
    {
        foreach (var file in files)
            if (!NewPlayerFiles.Contains(file) && !file.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True when the copy opens, passes the integrity check and every row with a checksum matches it.</summary>
    public static bool Verify(string path, out string why) => TryRead(path, out _, out why);

    /// <summary>The rows of a copy that passes <see cref="Verify"/>; false with the reason otherwise.</summary>
    public static bool TryRead(string path, out List<StoredRow> rows, out string why)
    {
        rows = new();
        try
        {
            using var c = StoreRows.Open(path, true);
            var check = StoreRows.Check(c, quick: false);
            if (check != "ok") { why = "integrity check: " + check; return false; }
            rows = StoreRows.ReadAll(c);
            foreach (var row in rows)
            {
                if (!row.SumsMatch())
                {
                    why = "the row '" + row.File + "' fails its checksum";
                    return false;
                }
            }
            why = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The newest copy that passes its check, with its rows; null when there is none.</summary>
    public static (string Path, List<StoredRow> Rows)? NewestGood(string dbPath)
    {
        foreach (var path in List(dbPath))
        {
            if (TryRead(path, out var rows, out var why)) return (path, rows);
            EngineLog.Error("[Save] The backup " + path + " does not pass its check (" + why + "); an older one is tried.");
        }
        return null;
    }

    /// <summary>
    /// The row of a file from the newest copy that passes and holds a row of it that passes the checks of a stored
    /// row (<see cref="StoreRowCheck"/>); null when no copy can help. A record that holds nothing (no creatures yet)
    /// is a record like any other.
    /// </summary>
    public static (string Path, StoredRow Row, VxSyncObject Tree)? FindRow(string dbPath, string file, Func<string, bool>? known = null)
    {
        foreach (var path in List(dbPath))
        {
            if (!TryRead(path, out var rows, out _)) continue;
            var row = rows.Find(r => r.File == file);
            if (row is null) continue;
            if (StoreRowCheck.Problem(row, known, out var tree) is { } problem)
            {
                EngineLog.Warning("[Save] The backup " + path + " holds '" + file + "' damaged too (" + problem + "); an older one is tried.");
                continue;
            }
            return (path, row, tree!);
        }
        return null;
    }

    /// <summary>
    /// The file ids in the newest copy, read without checking it (a cheap look before a full read); empty when there
    /// is no copy or it cannot be read.
    /// </summary>
    public static HashSet<string> NamesInNewest(string dbPath)
    {
        var list = List(dbPath);
        return list.Count == 0 ? new HashSet<string>(StringComparer.Ordinal) : NamesIn(list[0]);
    }

    /// <summary>The file ids in one copy, read without checking it; empty when it cannot be read.</summary>
    private static HashSet<string> NamesIn(string path)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var c = StoreRows.Open(path, true);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT file FROM storage;";
            using var r = cmd.ExecuteReader();
            while (r.Read()) if (!r.IsDBNull(0)) names.Add(r.GetString(0));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidCastException)
        {
            EngineLog.Warning("[Save] The backup " + path + " could not be looked into: " + e.Message);
        }
        return names;
    }

    /// <summary>The file ids in any copy, newest copy first, read without checking them (each is checked when a row is taken).</summary>
    public static List<string> NamesInAll(string dbPath)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in List(dbPath))
        {
            try
            {
                using var c = StoreRows.Open(path, true);
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT file FROM storage;";
                using var r = cmd.ExecuteReader();
                while (r.Read()) if (!r.IsDBNull(0) && seen.Add(r.GetString(0))) names.Add(r.GetString(0));
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidCastException)
            {
                EngineLog.Warning("[Save] The backup " + path + " could not be looked into: " + e.Message);
            }
        }
        return names;
    }

    /// <summary>
    /// Takes every backup of a store out of the rotation (after all its saves were deleted): each is renamed
    /// "…retired-&lt;time&gt;.db" and kept, but no later load takes a file from it.
    /// </summary>
    public static void Retire(string dbPath)
    {
        foreach (var path in List(dbPath))
        {
            var retired = RetiredPath(dbPath, path);
            try { File.Move(path, retired, overwrite: false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("[Save] The backup " + path + " could not be retired; it is deleted so no file of the deleted saves comes back: " + e.Message);
                TryDelete(path);
            }
        }
    }

    /// <summary>Where <see cref="Retire"/> keeps a backup of that path.</summary>
    public static string RetiredPath(string dbPath, string backupPath) =>
        backupPath.Replace(Path.GetFileNameWithoutExtension(dbPath) + ".backup-", Path.GetFileNameWithoutExtension(dbPath) + ".retired-", StringComparison.Ordinal);

    /// <summary>When a copy was taken, read from its name ("" when the name holds no time).</summary>
    public static string TakenAt(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        int at = name.LastIndexOf(".backup-", StringComparison.Ordinal);
        return at < 0 ? "" : name[(at + 8)..];
    }

    internal static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning("[Save] Could not remove " + path + ": " + e.Message); }
    }
}
