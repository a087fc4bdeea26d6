/*
 * Turns a database name or SqliteDatabaseInfo into what is needed to open or remove the file: its
 * path, its connection string and its deletion. Paths built from a name come from one helper, so
 * opening and deleting by name reach the same file.
 */
using Korvane.Engine;
using Microsoft.Data.Sqlite;

namespace Zarvo.Framework.Services.SQLite;

public static class SqliteUtilities
{
    /// <summary>
    /// Uses an in-memory database, so asking for the version creates no file on disk.
    /// </summary>
    public static string GetSqliteVersion()
    {
        using var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        return c.ServerVersion;
    }

    /// <summary>Read-write, created when missing, not pooled (so a closed database can be deleted), with the busy time-out.</summary>
    public static string GetConnectionString(SqliteDatabaseInfo info) => new SqliteConnectionStringBuilder
    {
        DataSource = info.dbPath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    /// <summary>
    /// Whole seconds, rounded up and at least 1: 2.5 seconds gives 3. The floor matters because a
    /// time-out of 0 means waiting without limit.
    /// </summary>
    internal static int BusyTimeoutSeconds => Math.Max(1, (int)Math.Ceiling(SqliteDatabase.BusyTimeout.TotalSeconds));

    public static string GetPathToDatabaseFile(string name) => Path.Combine(Application.PersistentDataPath, name + ".db");

    public static void DeleteDatabaseFile(string name) => DeleteDatabaseFile(SqliteDatabaseInfo.FromName(name));

    /// <summary>Deletes the file and its journal side files. The connection must have been closed before.</summary>
    public static void DeleteDatabaseFile(SqliteDatabaseInfo info)
    {
        var path = info.dbPath;
        try
        {
            if (!File.Exists(path))
            {
                EngineLog.Info("[SQLITE] database file does not exist: " + path);
                return;
            }
            File.Delete(path);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + side)) File.Delete(path + side);
            EngineLog.Warning("[SQLITE] deleted database file: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure ends in the log and is not returned, so a caller cannot assume that the
            // file is gone.
            EngineLog.Error("[SQLITE] could not delete database file: " + path + ", reason=" + e.Message);
        }
    }
}
