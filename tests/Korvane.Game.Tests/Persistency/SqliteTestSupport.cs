/*
 * Gives the SQLite tests their surroundings: a capture of the engine log, a temporary folder for
 * database files, and a small two-column table with helpers to build its rows and read them back.
 * The log capture and the folder last until they are disposed.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.SQLite;

namespace Korvane.Game.Tests.Persistency;

/// <summary>Collects engine log lines while alive.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// The sink list is shared by the whole process, so a capture that is not disposed goes on
    /// collecting lines from later tests.
    /// </summary>
    public LogCapture() => EngineLog.Sinks.Add(this);

    /// <summary>
    /// Returns a copy taken under the lock, so a caller can loop over it while other threads still
    /// write.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    /// <summary>
    /// Errors logged with an exception attached are left out.
    /// </summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error && e.Exception is null).Select(e => e.Message);

    public void Write(LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public void Dispose() => EngineLog.Sinks.Remove(this);
}

/// <summary>A fresh folder for database files, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("korvane-sqlite-").FullName;

    /// <summary>
    /// Only builds the path; no file is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

public static class Storage
{
    /// <summary>The save store's table: file (TEXT key) and data (TEXT, not null).</summary>
    public static SqliteSchema Schema(string path)
    {
        var table = new SqliteTable("storage", "file", SqliteFieldType.String);
        table.AddField("data", SqliteFieldType.String, false);
        return new SqliteSchema(SqliteDatabaseInfo.FromPath(path), table);
    }

    public static List<SqliteField> Row(string file, string? data) => new()
    {
        new SqliteField("file", SqliteFieldType.String, file),
        new SqliteField("data", SqliteFieldType.String, data),
    };

    /// <summary>
    /// Fails if the query returns null or a file name occurs twice.
    /// </summary>
    public static Dictionary<string, string> ReadAll(SqliteDatabase db) =>
        db.QueryTable(new SqliteQuery("storage"))!.rows.ToDictionary(r => (string)r.GetValue("file")!, r => (string)r.GetValue("data")!);
}
