using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane;

/// <summary>The checksum kept beside each stored row: SHA-256 of exactly the UTF-8 bytes of the stored text.</summary>
public static class StoreChecksum
{
    public const string Prefix = "sha256:";

    public static string Of(ReadOnlySpan<byte> bytes) => Prefix + Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string Of(string text) => Of(Encoding.UTF8.GetBytes(text));
}

/// <summary>How a stored row reads: whole, whole but from before checksums were kept, or failed.</summary>
public enum StoredRowState { Ok, NoChecksum, Failed }

/// <summary>One row of the table "storage" as its bytes lie in the file, with the checksum stored beside them (or none).</summary>
public sealed record StoredRow(string File, byte[] Bytes, string? Checksum)
{
    private static readonly UTF8Encoding Strict = new(false, true);

    /// <summary>
    /// Checks the row: a stored checksum must match the bytes and the bytes must be UTF-8; a row without one must at
    /// least read as a key tree. The text is the decoded row (empty when it failed).
    /// </summary>
    public StoredRowState Check(out string text)
    {
        text = "";
        if (Checksum is not null)
        {
            if (!string.Equals(StoreChecksum.Of(Bytes), Checksum, StringComparison.Ordinal)) return StoredRowState.Failed;
            try { text = Strict.GetString(Bytes); }
            catch (DecoderFallbackException) { return StoredRowState.Failed; }
            return StoredRowState.Ok;
        }
        try { text = Strict.GetString(Bytes); }
        catch (DecoderFallbackException) { text = ""; return StoredRowState.Failed; }
        return StoredRowState.NoChecksum;
    }

    /// <summary>The row as a key tree, or null when it fails its checksum or does not read as one.</summary>
    public VxSyncObject? ReadTree()
    {
        if (Check(out var text) == StoredRowState.Failed) return null;
        return VxSyncObject.TryParse(text, out var tree) ? tree : null;
    }

    /// <summary>The text for logs: the bytes decoded leniently and cut short.</summary>
    public string Preview()
    {
        var raw = Encoding.UTF8.GetString(Bytes);
        return raw.Length > 200 ? raw[..200] + "…" : raw;
    }
}

/// <summary>Reading and writing rows of the table "storage" on any connection, bytes and checksums exactly as stored.</summary>
public static class StoreRows
{
    public const string Table = VxSyncManagerSQLite.DB_TABLE_NAME;
    public const string ChecksumColumn = VxSyncManagerSQLite.DB_CHECKSUM_FIELD;

    /// <summary>True when the table has the checksum column (stores written before it have only file and data).</summary>
    public static bool HasChecksumColumn(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA table_info(storage);";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (string.Equals(r.GetString(1), ChecksumColumn, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Adds the checksum column to a table made before it existed; rows already there keep none.</summary>
    public static void EnsureChecksumColumn(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        if (HasChecksumColumn(connection)) return;
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "ALTER TABLE storage ADD COLUMN " + ChecksumColumn + " TEXT;";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every row in table order; SQLite errors (a damaged file) are thrown to the caller.</summary>
    public static List<StoredRow> ReadAll(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        var sum = HasChecksumColumn(connection) ? ChecksumColumn : "NULL";
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "SELECT file, CAST(data AS BLOB), " + sum + " FROM storage;";
        return Read(cmd);
    }

    /// <summary>The row of one file, or null.</summary>
    public static StoredRow? ReadOne(SqliteConnection connection, string file)
    {
        var sum = HasChecksumColumn(connection) ? ChecksumColumn : "NULL";
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT file, CAST(data AS BLOB), " + sum + " FROM storage WHERE file = @file;";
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
            rows.Add(new StoredRow(file, bytes, sum));
        }
        return rows;
    }

    /// <summary>Writes a row with its bytes exactly as given (even bytes that are not UTF-8) and its checksum.</summary>
    public static void Put(SqliteConnection connection, SqliteTransaction? transaction, StoredRow row)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "INSERT OR REPLACE INTO storage (file, data, " + ChecksumColumn + ") VALUES (@file, CAST(@data AS TEXT), @sum);";
        cmd.Parameters.AddWithValue("@file", row.File);
        cmd.Parameters.Add("@data", SqliteType.Blob).Value = row.Bytes;
        cmd.Parameters.AddWithValue("@sum", (object?)row.Checksum ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    public static void Delete(SqliteConnection connection, SqliteTransaction? transaction, string file)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "DELETE FROM storage WHERE file = @file;";
        cmd.Parameters.AddWithValue("@file", file);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A new row of UTF-8 bytes as they are (the row takes them, no copy), with their checksum.</summary>
    public static StoredRow FromUtf8(string file, byte[] utf8) => new(file, utf8, StoreChecksum.Of(utf8));

    /// <summary>A new row for a text, with the checksum of its UTF-8 bytes.</summary>
    public static StoredRow FromText(string file, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return new StoredRow(file, bytes, StoreChecksum.Of(bytes));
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
