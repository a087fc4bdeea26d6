using System.Globalization;
using System.Text;
using Korvane.Engine;
using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane;

/// <summary>
/// The checksums kept beside each stored row: <see cref="Of(ReadOnlySpan{byte})"/>, SHA-256 of exactly the UTF-8 bytes
/// of the stored text (column "checksum", which older builds check too), and <see cref="OfRow"/>, SHA-256 of the file
/// id and those bytes (column "rowsum"), so a row whose name was changed no longer passes as the file it now names.
/// </summary>
public static class StoreChecksum
{
    public const string Prefix = "sha256:";

    public static string Of(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[Sha256.HashSize];
        if (bytes.Length >= PlatformHashFrom) System.Security.Cryptography.SHA256.HashData(bytes, digest);
        else Sha256.HashData(bytes, digest);
        return Prefix + Convert.ToHexStringLower(digest);
    }

    public static string Of(string text) => Of(Encoding.UTF8.GetBytes(text));

    /// <summary>SHA-256 of the file id's UTF-8 bytes, one zero byte and the row's bytes.</summary>
    public static string OfRow(string file, ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[Sha256.HashSize];
        if (bytes.Length >= PlatformHashFrom)
        {
            using var platform = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            platform.AppendData(Encoding.UTF8.GetBytes(file));
            platform.AppendData([0]);
            platform.AppendData(bytes);
            platform.GetHashAndReset(digest);
        }
        else
        {
            var hash = new Sha256();
            hash.Append(Encoding.UTF8.GetBytes(file));
            hash.Append([0]);
            hash.Append(bytes);
            hash.Finish(digest);
        }
        return Prefix + Convert.ToHexStringLower(digest);
    }

    /// <summary>The length of a checksum's text: the prefix and 64 hexadecimal digits.</summary>
    public const int TextLength = 7 + 2 * Sha256.HashSize;

    /// <summary>
    /// Both checksums of a row as the UTF-8 of their texts (<see cref="TextLength"/> bytes each), the same texts as
    /// <see cref="Both(string, ReadOnlyMemory{byte})"/> gives, with nothing allocated for a row below
    /// <see cref="SideBySideFrom"/> that was not handed ahead.
    /// </summary>
    public static void BothUtf8(string file, ReadOnlyMemory<byte> bytes, Span<byte> checksum, Span<byte> rowSum) =>
        BothUtf8(file, bytes, NeverFilledAgain, checksum, rowSum);

    /// <summary>As <see cref="BothUtf8(string, ReadOnlyMemory{byte}, Span{byte}, Span{byte})"/> for a stored text, which may be a kept one.</summary>
    internal static void BothUtf8(string file, SavedText text, Span<byte> checksum, Span<byte> rowSum) =>
        BothUtf8(file, text.Memory, text.Stamp, checksum, rowSum);

    private static void BothUtf8(string file, ReadOnlyMemory<byte> bytes, long stamp, Span<byte> checksum, Span<byte> rowSum)
    {
        bool ahead = false;
        if (t_ahead is { } list)
            foreach (var a in list)
                if (a.Bytes.Equals(bytes) && a.Stamp == stamp && a.File == file) { ahead = true; break; }
        if (ahead || bytes.Length >= SideBySideFrom || bytes.Length >= PlatformHashFrom)
        {
            var (sum, row) = Both(file, bytes, stamp);
            System.Text.Encoding.ASCII.GetBytes(sum, checksum);
            System.Text.Encoding.ASCII.GetBytes(row, rowSum);
            return;
        }
        Span<byte> digest = stackalloc byte[Sha256.HashSize];
        Sha256.HashData(bytes.Span, digest);
        Hex(digest, checksum);
        var hash = new Sha256();
        Span<byte> name = stackalloc byte[System.Text.Encoding.UTF8.GetMaxByteCount(file.Length)];
        int n = System.Text.Encoding.UTF8.GetBytes(file, name);
        hash.Append(name[..n]);
        hash.Append([0]);
        hash.Append(bytes.Span);
        hash.Finish(digest);
        Hex(digest, rowSum);
    }

    // "sha256:" and the digest's lower-case hexadecimal digits.
    private static void Hex(ReadOnlySpan<byte> digest, Span<byte> text)
    {
        "sha256:"u8.CopyTo(text);
        for (int i = 0; i < digest.Length; i++)
        {
            text[7 + 2 * i] = (byte)"0123456789abcdef"[digest[i] >> 4];
            text[8 + 2 * i] = (byte)"0123456789abcdef"[digest[i] & 15];
        }
    }

    /// <summary>
    /// Rows from this size on are hashed by the platform (the system's crypto library, several times faster on a large
    /// row); smaller ones, all a new player's camp writes, in managed code, so a start does not load that library.
    /// </summary>
    public const int PlatformHashFrom = 64 * 1024;

    /// <summary>Rows from this size on have their two checksums taken side by side, on two cores.</summary>
    public const int SideBySideFrom = 64 * 1024;

    // Rows whose checksums were handed to pool threads ahead of their write, by the thread that writes them. A kept
    // text is filled again in the same buffer, often at the same length: the range alone would not tell its new bytes
    // from those the sums were taken over, its stamp does.
    [ThreadStatic] private static List<(string File, ReadOnlyMemory<byte> Bytes, long Stamp, SumJob Sum, SumJob RowSum)>? t_ahead;

    // The stamp of bytes that are not a kept text: an array of their own, never written again.
    private const long NeverFilledAgain = 0;

    /// <summary>
    /// A large row about to be written: its two checksums are handed to pool threads now, so they are ready (or under
    /// way) when <see cref="Both"/> asks for them on this thread.
    /// </summary>
    public static void Ahead(string file, byte[] bytes) => Ahead(file, bytes.AsMemory());

    /// <summary>As <see cref="Ahead(string, byte[])"/> for bytes that do not change until the save that wrote them ends.</summary>
    public static void Ahead(string file, ReadOnlyMemory<byte> bytes) => Ahead(file, bytes, NeverFilledAgain);

    /// <summary>As <see cref="Ahead(string, byte[])"/> for a stored text: found again only by the same fill of it.</summary>
    internal static void Ahead(string file, SavedText text) => Ahead(file, text.Memory, text.Stamp);

    private static void Ahead(string file, ReadOnlyMemory<byte> bytes, long stamp)
    {
        if (bytes.Length < SideBySideFrom || Environment.ProcessorCount < 2) return;
        var ahead = t_ahead ??= new();
        foreach (var a in ahead) if (a.Bytes.Equals(bytes) && a.Stamp == stamp && a.File == file) return;
        var sum = new SumJob(null, bytes);
        var rowSum = new SumJob(file, bytes);
        ThreadPool.UnsafeQueueUserWorkItem(sum, preferLocal: false);
        ThreadPool.UnsafeQueueUserWorkItem(rowSum, preferLocal: false);
        ahead.Add((file, bytes, stamp, sum, rowSum));
    }

    /// <summary>Lets go of the checksums handed ahead and not asked for (what runs still runs, and is dropped).</summary>
    public static void ForgetAhead() => t_ahead?.Clear();

    /// <summary>
    /// Both checksums of a row, the same values as <see cref="Of(ReadOnlySpan{byte})"/> and <see cref="OfRow"/>. Those
    /// handed ahead are taken from their pool threads; a large row's row checksum is otherwise handed to a pool thread
    /// while this thread takes the other. A checksum no pool thread has taken up yet is taken by this thread, so the
    /// pair never waits longer than taking both in turn: one a pool thread began and has not finished when asked for
    /// is taken on this thread as well. The bytes must not change while any of them runs.
    /// </summary>
    public static (string Checksum, string RowSum) Both(string file, byte[] bytes) => Both(file, bytes.AsMemory());

    /// <summary>As <see cref="Both(string, byte[])"/>.</summary>
    public static (string Checksum, string RowSum) Both(string file, ReadOnlyMemory<byte> bytes) => Both(file, bytes, NeverFilledAgain);

    private static (string Checksum, string RowSum) Both(string file, ReadOnlyMemory<byte> bytes, long stamp)
    {
        var ahead = t_ahead;
        for (int i = 0; ahead is not null && i < ahead.Count; i++)
        {
            var a = ahead[i];
            if (!a.Bytes.Equals(bytes) || a.Stamp != stamp || a.File != file) continue;
            ahead.RemoveAt(i);
            // This thread takes whichever no pool thread has begun, the row checksum first, then waits for the rest.
            a.RowSum.TryTake();
            a.Sum.TryTake();
            return (a.Sum.Result(), a.RowSum.Result());
        }
        if (bytes.Length < SideBySideFrom || Environment.ProcessorCount < 2) return (Of(bytes.Span), OfRow(file, bytes.Span));
        var row = new SumJob(file, bytes);
        ThreadPool.UnsafeQueueUserWorkItem(row, preferLocal: false);
        var checksum = Of(bytes.Span);
        row.TryTake();
        return (checksum, row.Result());
    }

    // One checksum of a row (the row checksum when a file is named), taken once: by the pool thread that claims it
    // first, or by the caller.
    private sealed class SumJob(string? file, ReadOnlyMemory<byte> bytes) : IThreadPoolWorkItem
    {
        private const int Queued = 0, Claimed = 1;
        private int _state;
        private string? _sum;
        private volatile bool _done;

        public void Execute()
        {
            if (Interlocked.CompareExchange(ref _state, Claimed, Queued) != Queued) return;
            try { Run(); }
            catch (Exception) { /* No sum is left: the caller takes it itself (Result). */ }
        }

        /// <summary>Takes the checksum on this thread unless a pool thread began it.</summary>
        public void TryTake()
        {
            if (Interlocked.CompareExchange(ref _state, Claimed, Queued) == Queued) Run();
        }

        private void Run()
        {
            try { _sum = file is null ? Of(bytes.Span) : OfRow(file, bytes.Span); }
            finally { _done = true; }
        }

        /// <summary>
        /// The checksum: the pool thread's when it has finished; otherwise (a pool thread began it and is not done, or
        /// failed) this thread takes it too rather than wait for a thread a busy machine may have set aside.
        /// </summary>
        public string Result()
        {
            if (_done && _sum is { } sum) return sum;
            return file is null ? Of(bytes.Span) : OfRow(file, bytes.Span);
        }
    }
}

/// <summary>How a stored row reads: whole, whole but from before checksums were kept, or failed.</summary>
public enum StoredRowState { Ok, NoChecksum, Failed }

/// <summary>
/// One row of the table "storage" as its bytes lie in the file, with the checksum of its bytes and the checksum of its
/// name and bytes stored beside them (either may be missing in rows written before it was kept).
/// </summary>
public sealed record StoredRow(string File, byte[] Bytes, string? Checksum, string? RowSum = null)
{
    private static readonly UTF8Encoding Strict = new(false, true);

    /// <summary>
    /// Checks the row: each stored checksum must match (the row checksum also the file id) and the bytes must be
    /// UTF-8; a row without any must at least read as a key tree. The text is the decoded row (empty when it failed).
    /// </summary>
    public StoredRowState Check(out string text)
    {
        text = "";
        if (Checksum is not null || RowSum is not null)
        {
            if (!SumsMatch()) return StoredRowState.Failed;
            try { text = Strict.GetString(Bytes); }
            catch (DecoderFallbackException) { return StoredRowState.Failed; }
            return StoredRowState.Ok;
        }
        try { text = Strict.GetString(Bytes); }
        catch (DecoderFallbackException) { text = ""; return StoredRowState.Failed; }
        return StoredRowState.NoChecksum;
    }

    /// <summary>True when each checksum stored with the row matches it (a row with none matches); nothing is decoded.</summary>
    public bool SumsMatch() =>
        (Checksum is null || string.Equals(StoreChecksum.Of(Bytes), Checksum, StringComparison.Ordinal))
        && (RowSum is null || string.Equals(StoreChecksum.OfRow(File, Bytes), RowSum, StringComparison.Ordinal));

    /// <summary>True when the row checksum fails while the bytes still match their own: the row's name was changed.</summary>
    public bool NameChanged =>
        RowSum is not null && Checksum is not null && string.Equals(StoreChecksum.Of(Bytes), Checksum, StringComparison.Ordinal)
        && !string.Equals(StoreChecksum.OfRow(File, Bytes), RowSum, StringComparison.Ordinal);

    /// <summary>The row as a key tree, or null when it fails its checksum or does not read as one.</summary>
    public VxSyncObject? ReadTree() => ReadTree(out _);

    /// <summary>As <see cref="ReadTree()"/>; when it gives null, <paramref name="why"/> says why.</summary>
    public VxSyncObject? ReadTree(out string why)
    {
        if (Check(out var text) == StoredRowState.Failed)
        {
            why = "it fails its checksum";
            return null;
        }
        if (VxSyncObject.TryParse(text, out var tree, out var error)) { why = ""; return tree; }
        why = "it does not read as a saved record (" + error + ")";
        return null;
    }

    /// <summary>The same bytes under another file id, with both checksums made for that id.</summary>
    public StoredRow Renamed(string file) => new(file, Bytes, StoreChecksum.Of(Bytes), StoreChecksum.OfRow(file, Bytes));

    /// <summary>The text for logs: the bytes decoded leniently and cut short.</summary>
    public string Preview()
    {
        var raw = Encoding.UTF8.GetString(Bytes, 0, Math.Min(Bytes.Length, 240));
        return raw.Length > 200 || Bytes.Length > 240 ? raw[..Math.Min(raw.Length, 200)] + "…" : raw;
    }
}

/// <summary>Reading and writing rows of the table "storage" on any connection, bytes and checksums exactly as stored.</summary>
public static class StoreRows
{
    public const string Table = VxSyncManagerSQLite.DB_TABLE_NAME;
    public const string ChecksumColumn = VxSyncManagerSQLite.DB_CHECKSUM_FIELD;
    public const string RowSumColumn = VxSyncManagerSQLite.DB_ROWSUM_FIELD;

    /// <summary>True when the table has the checksum column (stores written before it have only file and data).</summary>
    public static bool HasChecksumColumn(SqliteConnection connection) => HasColumn(connection, ChecksumColumn);

    public static bool HasColumn(SqliteConnection connection, string column)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA table_info(storage);";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (string.Equals(r.GetString(1), column, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Adds the checksum columns to a table made before they existed; rows already there keep none.</summary>
    public static void EnsureChecksumColumn(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        foreach (var column in new[] { ChecksumColumn, RowSumColumn })
        {
            if (HasColumn(connection, column)) continue;
            using var cmd = connection.CreateCommand();
            cmd.Transaction = transaction;
            cmd.CommandText = "ALTER TABLE storage ADD COLUMN " + column + " TEXT;";
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The select list of a row: file, data as bytes, and each checksum column or NULL where the table has none.</summary>
    public static string SelectList(SqliteConnection connection) =>
        "file, CAST(data AS BLOB), " + (HasChecksumColumn(connection) ? ChecksumColumn : "NULL") + ", "
        + (HasColumn(connection, RowSumColumn) ? RowSumColumn : "NULL");

    /// <summary>Every row in table order; SQLite errors (a damaged file) are thrown to the caller.</summary>
    public static List<StoredRow> ReadAll(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        var select = SelectList(connection);
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "SELECT " + select + " FROM storage;";
        return Read(cmd);
    }

    /// <summary>The row of one file, or null.</summary>
    public static StoredRow? ReadOne(SqliteConnection connection, string file)
    {
        var select = SelectList(connection);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT " + select + " FROM storage WHERE file = @file;";
        cmd.Parameters.AddWithValue("@file", file);
        var rows = Read(cmd);
        return rows.Count > 0 ? rows[0] : null;
    }

    internal static List<StoredRow> Read(SqliteCommand cmd)
    {
        var rows = new List<StoredRow>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            var file = r.GetString(0);
            var bytes = r.IsDBNull(1) ? Array.Empty<byte>() : (byte[])r.GetValue(1);
            var sum = r.FieldCount > 2 && !r.IsDBNull(2) ? r.GetString(2) : null;
            var rowSum = r.FieldCount > 3 && !r.IsDBNull(3) ? r.GetString(3) : null;
            rows.Add(new StoredRow(file, bytes, sum, rowSum));
        }
        return rows;
    }

    /// <summary>Writes a row with its bytes exactly as given (even bytes that are not UTF-8) and its checksums.</summary>
    public static void Put(SqliteConnection connection, SqliteTransaction? transaction, StoredRow row)
    {
        // The statement runs in the connection's open transaction, whichever started it.
        _ = transaction;
        using var writer = new RowWriter(connection);
        writer.Put(row.File, row.Bytes, row.Checksum, row.RowSum);
    }

    /// <summary>
    /// One prepared INSERT OR REPLACE for a batch of rows on a connection, inside whatever transaction it has open. The
    /// row's bytes are bound as TEXT exactly as given (SQLite neither checks nor converts them), so the stored value is
    /// the same TEXT that rows have always been; the checksums are bound as TEXT, or NULL.
    /// </summary>
    public sealed class RowWriter : IDisposable
    {
        internal static readonly string Sql = "INSERT OR REPLACE INTO storage (file, data, " + ChecksumColumn + ", " + RowSumColumn
                                              + ") VALUES (?1, ?2, ?3, ?4);";

        private readonly SqliteConnection _connection;
        private SQLitePCL.sqlite3_stmt? _statement;

        public RowWriter(SqliteConnection connection)
        {
            _connection = connection;
            if (connection.Handle is not { } db) throw new InvalidOperationException("the connection is not open");
            Check(SQLitePCL.raw.sqlite3_prepare_v2(db, Sql, out var statement), db);
            _statement = statement;
        }

        public void Put(string file, ReadOnlySpan<byte> bytes, string? checksum, string? rowSum)
        {
            var statement = _statement ?? throw new ObjectDisposedException(nameof(RowWriter));
            var db = _connection.Handle!;
            try
            {
                Check(SQLitePCL.raw.sqlite3_bind_text(statement, 1, file), db);
                // An empty span would bind NULL; the column is NOT NULL and an empty row is stored as an empty text.
                Check(bytes.IsEmpty ? SQLitePCL.raw.sqlite3_bind_text(statement, 2, "") : SQLitePCL.raw.sqlite3_bind_text(statement, 2, bytes), db);
                Check(checksum is null ? SQLitePCL.raw.sqlite3_bind_null(statement, 3) : SQLitePCL.raw.sqlite3_bind_text(statement, 3, checksum), db);
                Check(rowSum is null ? SQLitePCL.raw.sqlite3_bind_null(statement, 4) : SQLitePCL.raw.sqlite3_bind_text(statement, 4, rowSum), db);
                int rc = SQLitePCL.raw.sqlite3_step(statement);
                if (rc != SQLitePCL.raw.SQLITE_DONE) Check(rc, db);
            }
            finally
            {
                SQLitePCL.raw.sqlite3_reset(statement);
                SQLitePCL.raw.sqlite3_clear_bindings(statement);
            }
        }

        internal static void Check(int rc, SQLitePCL.sqlite3 db)
        {
            if (rc is SQLitePCL.raw.SQLITE_OK or SQLitePCL.raw.SQLITE_DONE) return;
            throw new SqliteException("SQLite Error " + rc + ": '" + SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string() + "'.", rc, SQLitePCL.raw.sqlite3_extended_errcode(db));
        }

        public void Dispose()
        {
            _statement?.Dispose();
            _statement = null;
        }
    }

    /// <summary>
    /// One row written through a kept INSERT OR REPLACE (<see cref="RowWriter"/>'s statement, prepared once for the
    /// connection): the file id, bytes and checksums bound from their UTF-8 as they are, the statement reset after.
    /// </summary>
    public static void PutKept(SQLitePCL.sqlite3_stmt statement, SQLitePCL.sqlite3 db, ReadOnlySpan<byte> file, ReadOnlySpan<byte> bytes,
        ReadOnlySpan<byte> checksum, ReadOnlySpan<byte> rowSum)
    {
        try
        {
            RowWriter.Check(SQLitePCL.raw.sqlite3_bind_text(statement, 1, file), db);
            // An empty span would bind NULL; the column is NOT NULL and an empty row is stored as an empty text.
            RowWriter.Check(bytes.IsEmpty ? SQLitePCL.raw.sqlite3_bind_text(statement, 2, "") : SQLitePCL.raw.sqlite3_bind_text(statement, 2, bytes), db);
            RowWriter.Check(SQLitePCL.raw.sqlite3_bind_text(statement, 3, checksum), db);
            RowWriter.Check(SQLitePCL.raw.sqlite3_bind_text(statement, 4, rowSum), db);
            int rc = SQLitePCL.raw.sqlite3_step(statement);
            if (rc != SQLitePCL.raw.SQLITE_DONE) RowWriter.Check(rc, db);
        }
        finally
        {
            SQLitePCL.raw.sqlite3_reset(statement);
            SQLitePCL.raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>The SQL of the row insert, for a statement kept by the connection's owner.</summary>
    public static string PutSql => RowWriter.Sql;

    public static void Delete(SqliteConnection connection, SqliteTransaction? transaction, string file)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "DELETE FROM storage WHERE file = @file;";
        cmd.Parameters.AddWithValue("@file", file);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A new row of UTF-8 bytes as they are (the row takes them, no copy), with their checksum.</summary>
    public static StoredRow FromUtf8(string file, byte[] utf8) => new(file, utf8, StoreChecksum.Of(utf8), StoreChecksum.OfRow(file, utf8));

    /// <summary>A new row for a text, with the checksums of its UTF-8 bytes.</summary>
    public static StoredRow FromText(string file, string text) => FromUtf8(file, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Whether the table's rows and its key index hold the same (row id, file id) pairs: a file id changed in one of
    /// them (which <c>PRAGMA quick_check</c> does not see) makes them differ. Two scans, each linear in the table.
    /// A table without the key index (a store not made by this game) is not compared.
    /// </summary>
    public static bool TableMatchesKeyIndex(SqliteConnection connection, out string why)
    {
        why = "";
        using (var idx = connection.CreateCommand())
        {
            idx.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'index' AND name = 'sqlite_autoindex_storage_1';";
            if (Convert.ToInt64(idx.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return true;
        }
        var table = Pairs(connection, "SELECT rowid, file FROM storage NOT INDEXED ORDER BY rowid;");
        var index = Pairs(connection, "SELECT rowid, file FROM storage INDEXED BY sqlite_autoindex_storage_1 ORDER BY file;");
        index.Sort((a, b) => a.Id.CompareTo(b.Id));
        if (table.Count != index.Count)
        {
            why = "the table holds " + table.Count + " rows and its key index " + index.Count;
            return false;
        }
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i].Id == index[i].Id && string.Equals(table[i].File, index[i].File, StringComparison.Ordinal)) continue;
            why = "the row '" + table[i].File + "' is '" + index[i].File + "' in the key index";
            return false;
        }
        return true;
    }

    private static List<(long Id, string File)> Pairs(SqliteConnection connection, string sql)
    {
        var list = new List<(long, string)>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetInt64(0), r.IsDBNull(1) ? "" : Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture) ?? ""));
        return list;
    }

    /// <summary>"ok", or the first problem <c>PRAGMA integrity_check</c> (or <c>quick_check</c>) found.</summary>
    public static string Check(SqliteConnection connection, bool quick)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = quick ? "PRAGMA quick_check;" : "PRAGMA integrity_check;";
        using var r = cmd.ExecuteReader();
        return r.Read() ? Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) ?? "" : "no answer";
    }

    /// <summary>A connection of its own to a store file, never pooled.</summary>
    public static SqliteConnection Open(string path, bool readOnly)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }
}

/// <summary>Time stamps in the names of the store's side files (backups, moved-aside files, rescue copies).</summary>
public static class StoreClock
{
    /// <summary>The clock the side files are named by (a test can set it).</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public static string Stamp() => Stamp(UtcNow());

    public static string Stamp(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    /// <summary>A path that does not exist yet: the base with the time, a millisecond later while that is taken (names sort by time).</summary>
    public static string FreePath(string dir, string before, string after)
    {
        var t = UtcNow();
        var path = Path.Combine(dir, before + Stamp(t) + after);
        while (File.Exists(path) || Directory.Exists(path))
        {
            t = t.AddMilliseconds(1);
            path = Path.Combine(dir, before + Stamp(t) + after);
        }
        return path;
    }
}
