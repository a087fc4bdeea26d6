using System.Data;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Microsoft.Data.Sqlite;

namespace Zarvo.Framework.Services.SQLite;

/// <summary>
/// One SQLite database file with one connection, opened in WAL mode (where SQLite can: <see cref="IsWal"/>) with a busy time-out.
/// Tables are created from the schema; rows are written and deleted through named parameters.
/// Table and field names are identifiers from code (the schema), never from data.
/// Write operations never throw: on any failure they log a "[SQLITE]" line and return -1.
/// </summary>
public sealed partial class SqliteDatabase : IDisposable
{
    /// <summary>Checks rows and keys against the schema before writing. Off by default.</summary>
    public static bool EnableSchemaValidation { get; set; }

    /// <summary>How long a statement waits for a lock held by another connection before it fails.</summary>
    public static TimeSpan BusyTimeout { get; set; } = TimeSpan.FromSeconds(5);

    private readonly string _connectionString;
    private readonly SqliteDatabaseInfo _info;
    private readonly SqliteSchema _schema;
    private SqliteConnection? _connection;
    private SqliteTransaction? _transaction;

    /// <summary>
    /// Opens the file (created when missing) and creates the schema's tables. A file that cannot be
    /// opened or is not a database is logged as an error and leaves the connection closed:
    /// check <see cref="IsConnectionOpen"/> after construction.
    /// </summary>
    /// <param name="openingSynchronous">When given, the connection's <c>PRAGMA synchronous</c> (for example "OFF")
    /// from before the switch to WAL on, so the first opening's own commits (a new file's header and tables) wait for
    /// the disk as that says; the owner sets its own level afterwards. A later <see cref="OpenConnection"/> keeps
    /// SQLite's default.</param>
    public SqliteDatabase(SqliteSchema schema, string? openingSynchronous = null)
    {
        ArgumentNullException.ThrowIfNull(schema);
        if (openingSynchronous is not (null or "OFF" or "NORMAL" or "FULL" or "EXTRA"))
            throw new ArgumentException("not a synchronous level: " + openingSynchronous, nameof(openingSynchronous));
        _info = schema.info;
        _schema = new SqliteSchema(schema);
        _connectionString = SqliteUtilities.GetConnectionString(schema.info);
        if (!OpenConnection(openingSynchronous)) return;
        try
        {
            CreateSchema(schema);
        }
        catch (Exception e)
        {
            Remember(e);
            EngineLog.Exception(e, "[SQLITE] CreateSchema");
            EngineLog.Error($"[SQLITE] could not create the tables of database {_info.dbName}, reason={e.Message}");
            CloseConnectionImmediately();
        }
    }

    public SqliteConnection? Connection => _connection;

    /// <summary>The SQLite error of the last open, create or write that failed (null after one that succeeded).</summary>
    public SqliteException? LastError { get; private set; }

    /// <summary>Keeps the error of a failed operation so the caller can tell a damaged file from a busy one.</summary>
    private void Remember(Exception e) => LastError = e as SqliteException ?? (e.InnerException as SqliteException) ?? LastError;

    /// <summary>
    /// Opens a fresh connection (closing any previous one). Returns false, after logging the error,
    /// when the file cannot be opened; the connection then stays closed.
    /// </summary>
    public bool OpenConnection() => OpenConnection(null);

    private bool OpenConnection(string? synchronous)
    {
        if (_connection is not null && _connection.State != ConnectionState.Closed) CloseConnectionImmediately();
        FinalizeKeptStatements();
        _connection = new SqliteConnection(_connectionString);
        if (string.IsNullOrWhiteSpace(_info.dbPath))
        {
            EngineLog.Error($"[SQLITE] cannot open database {_info.dbName}: the database path is empty");
            return false;
        }
        LastError = null;
        IsWal = false;
        try
        {
            _connection.Open();
            using (var cmd = _connection.CreateCommand())
            {
                cmd.CommandText = "PRAGMA busy_timeout = " + ((long)BusyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + ";";
                cmd.ExecuteNonQuery();
                if (synchronous is not null)
                {
                    cmd.CommandText = "PRAGMA synchronous = " + synchronous + ";";
                    cmd.ExecuteNonQuery();
                }
                // SQLite answers with the mode it is in: a file system without shared memory, or a build without
                // WAL, leaves the file in its rollback journal and says so.
                cmd.CommandText = "PRAGMA journal_mode = " + WantedJournalMode + ";";
                IsWal = string.Equals(cmd.ExecuteScalar() as string, "wal", StringComparison.OrdinalIgnoreCase);
            }
            EngineLog.Info("[SQLITE] opened connection to database: " + _connectionString);
            return true;
        }
        catch (Exception e)
        {
            Remember(e);
            EngineLog.Error($"[SQLITE] could not open database {_info.dbPath}, reason={e.Message}");
            try { _connection.Close(); } catch (Exception) { /* already broken */ }
            return false;
        }
    }

    /// <summary>
    /// Whether the open connection's journal mode read back as WAL. False when SQLite could not put the file in WAL
    /// (it then runs in its rollback journal), or with nothing open.
    /// </summary>
    public bool IsWal { get; private set; }

    /// <summary>The journal mode each open asks for: WAL. Tests ask for another where WAL is not to be had.</summary>
    internal static string WantedJournalMode { get; set; } = "WAL";

    public ConnectionState GetConnectionState() => _connection?.State ?? ConnectionState.Closed;

    public bool IsConnectionOpen => _connection is not null && _connection.State != ConnectionState.Closed;

    /// <summary>
    /// Closes an idle connection and returns true; returns false and changes nothing while a
    /// transaction is running. With nothing open there is nothing to wait for: true.
    /// </summary>
    public bool TryCloseConnection()
    {
        if (_transaction is not null) return false;
        var state = GetConnectionState();
        if (state is ConnectionState.Open or ConnectionState.Broken or ConnectionState.Closed)
        {
            CloseConnectionImmediately();
            return true;
        }
        return false;
    }

    // Statements prepared once for the open connection and kept for its life (a write pass's own statements), each
    // finalized before the connection closes.
    private readonly SQLitePCL.sqlite3_stmt?[] _kept = new SQLitePCL.sqlite3_stmt?[KeptStatementSlots];

    /// <summary>How many statements the open connection keeps (<see cref="KeptStatement"/>).</summary>
    public const int KeptStatementSlots = 8;

    /// <summary>
    /// The open connection's statement in the slot: prepared from the SQL on first use, then kept until the
    /// connection closes, so running it again prepares and allocates nothing. The caller resets it after each run
    /// and always gives a slot the same SQL. Throws <see cref="SqliteException"/> when it cannot be prepared.
    /// </summary>
    public SQLitePCL.sqlite3_stmt KeptStatement(int slot, string sql)
    {
        if (_kept[slot] is { } kept) return kept;
        var db = _connection?.Handle ?? throw new InvalidOperationException("the connection is not open");
        int rc = SQLitePCL.raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != SQLitePCL.raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw new SqliteException("SQLite Error " + rc + ": '" + SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string() + "'.", rc, SQLitePCL.raw.sqlite3_extended_errcode(db));
        }
        return _kept[slot] = statement;
    }

    private void FinalizeKeptStatements()
    {
        for (int i = 0; i < _kept.Length; i++)
        {
            try { _kept[i]?.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e, "[SQLITE] finalizing a kept statement"); }
            _kept[i] = null;
        }
    }

    public void CloseConnectionImmediately()
    {
        FinalizeKeptStatements();
        if (_connection is null || _connection.State == ConnectionState.Closed) return;
        try
        {
            _transaction?.Dispose();
        }
        catch (Exception e) { EngineLog.Exception(e, "[SQLITE] CloseConnectionImmediately"); }
        _transaction = null;
        IsWal = false;
        _connection.Close();
        _connection.Dispose();
        _connection = null;
    }

    public void Dispose() => CloseConnectionImmediately();

    internal void CreateSchema(SqliteSchema schema)
    {
        foreach (var text in schema.GetCreateCommands())
        {
            using var cmd = NewCommand(text);
            cmd.ExecuteNonQuery();
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Runs trusted statement text and returns its rows; null when the connection is closed.
    /// Errors of the statement are raised to the caller.
    /// </summary>
    public SqliteQueryResult? Query(string text) => Query(text, null);

    /// <summary>Runs statement text with named parameters (@name) bound to the given values.</summary>
    public SqliteQueryResult? Query(string text, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        if (!IsConnectionOpen) return null;
        using var cmd = NewCommand(text);
        if (parameters is not null)
            foreach (var (name, value) in parameters) Bind(cmd, name, value);
        using var reader = cmd.ExecuteReader();
        var result = new SqliteQueryResult();
        HashSet<string>? reported = null;
        do
        {
            while (reader.Read())
            {
                var row = new SqliteQueryResultRow();
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    var name = reader.GetName(i);
                    var native = reader.GetDataTypeName(i);
                    if (!SqliteField.TryGetFieldType(native, out var type) && (reported ??= new()).Add(name))
                        EngineLog.Error("[SQLITE] Tried to get undefined SQLite field type=" + native + " (column " + name + ")");
                    row.fields[new SqliteField(name, type)] = ReadValue(reader, i, type);
                }
                result.rows.Add(row);
            }
        } while (reader.NextResult());
        return result;
    }

    /// <summary>Runs the builder's statement, binding its values as parameters when it offers them.</summary>
    public SqliteQueryResult? Query(ISqliteCommandBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (builder is ISqliteParameterizedCommandBuilder p)
        {
            var command = p.GetParameterizedCommand();
            return Query(command.Text, command.Parameters);
        }
        return Query(builder.GetCommandText());
    }

    public SqliteQueryResult? QueryTable(ISqliteCommandBuilder builder) => Query(builder);

    private static object ReadValue(SqliteDataReader reader, int i, SqliteFieldType type)
    {
        if (reader.IsDBNull(i)) return DBNull.Value;
        return type switch
        {
            SqliteFieldType.Int => reader.GetInt64(i),
            SqliteFieldType.Float => (float)reader.GetDouble(i),
            SqliteFieldType.String => reader.GetString(i),
            _ => reader.GetValue(i),
        };
    }

    // ---------------------------------------------------------------- writes

    /// <summary>Inserts or replaces one row; 1 on success, -1 on any failure.</summary>
    public int ReplaceRowInTable(string tableName, IReadOnlyList<SqliteField>? row)
    {
        if (!IsConnectionOpen)
        {
            EngineLog.Error($"[SQLITE] tried to replace row in table {tableName} but database connection is closed");
            return -1;
        }
        if (row is null || row.Count == 0)
        {
            EngineLog.Error($"[SQLITE] tried to replace row in table {tableName} but no data was provided");
            return -1;
        }
        if (InvalidName(tableName, row) is { } bad)
        {
            EngineLog.Error($"[SQLITE] tried to replace row in table {tableName} but the name '{bad}' is not a valid identifier");
            return -1;
        }
        if (EnableSchemaValidation && ValidateSchemaTable(tableName, row) is { } error)
        {
            EngineLog.Error("[SQLITE] INSERT OR REPLACE single row failed -- validation error: " + error);
            return -1;
        }

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"INSERT OR REPLACE INTO {tableName} (").Append(row[0].name);
        for (var i = 1; i < row.Count; i++) sb.Append(", ").Append(row[i].name);
        sb.Append(") VALUES (@").Append(row[0].name);
        for (var i = 1; i < row.Count; i++) sb.Append(", @").Append(row[i].name);
        sb.Append(");");
        var text = sb.ToString();

        SqliteCommand? cmd = null;
        try
        {
            cmd = NewCommand(text);
            foreach (var f in row) Bind(cmd, "@" + f.name, f.value);
            LastError = null;
            var changed = cmd.ExecuteNonQuery();
            if (changed == 1) return 1;
            EngineLog.Error($"[SQLITE] Tried to update a row in table {tableName} but got unexpected result={changed}");
            return -1;
        }
        catch (Exception e)
        {
            Remember(e);
            EngineLog.Exception(e, "[SQLITE] ReplaceRowInTable");
            EngineLog.Error("[SQLITE] INSERT command failed, reason=" + e.Message + ", command=" + text);
            return -1;
        }
        finally
        {
            cmd?.Dispose();
        }
    }

    /// <summary>
    /// Inserts or replaces rows in one transaction; the number of rows on success, -1 on any
    /// failure, in which case nothing of the call is kept.
    /// </summary>
    public int ReplaceRowsInTable(string tableName, IReadOnlyList<IReadOnlyList<SqliteField>>? rows)
    {
        if (!IsConnectionOpen)
        {
            EngineLog.Error($"[SQLITE] tried to replace rows in table {tableName} but database connection is closed");
            return -1;
        }
        if (rows is { Count: 1 }) return ReplaceRowInTable(tableName, rows[0]);
        if (rows is null || rows.Count == 0)
        {
            EngineLog.Error($"[SQLITE] tried to replace rows in table {tableName} but no data was provided");
            return -1;
        }
        if (EnableSchemaValidation)
        {
            foreach (var row in rows)
            {
                if (ValidateSchemaTable(tableName, row) is { } error)
                {
                    EngineLog.Error("[SQLITE] INSERT OR REPLACE multiple rows failed -- validation error: " + error);
                    return -1;
                }
            }
        }
        if (_transaction is not null)
        {
            EngineLog.Error($"[SQLITE] tried to replace rows in table {tableName} while another transaction is running");
            return -1;
        }

        try
        {
            _transaction = _connection!.BeginTransaction();
            var ok = true;
            foreach (var row in rows)
            {
                if (ReplaceRowInTable(tableName, row) != 1) { ok = false; break; }
            }
            if (ok)
            {
                _transaction.Commit();
                _transaction.Dispose();
                _transaction = null;
                return rows.Count;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "[SQLITE] ReplaceRowsInTable");
            EngineLog.Error("[SQLITE] INSERT OR REPLACE multiple rows failed with exception: " + e.Message);
        }

        if (_transaction is not null)
        {
            EngineLog.Error("[SQLITE] Transaction failed -- rolling back");
            try
            {
                _transaction.Rollback();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "[SQLITE] Rollback");
                EngineLog.Error("[SQLITE] Rollback failed with exception: " + e.Message);
            }
            finally
            {
                _transaction.Dispose();
                _transaction = null;
            }
        }
        return -1;
    }

    /// <summary>Deletes the row whose key field equals the field's value: 0 or 1 on success, -1 on failure.</summary>
    public int DeleteRowInTable(string tableName, SqliteField? keyField)
    {
        if (!IsConnectionOpen)
        {
            EngineLog.Error($"[SQLITE] tried to delete rows in table {tableName} but database connection is closed");
            return -1;
        }
        if (keyField?.value is null)
        {
            EngineLog.Warning($"[SQLITE]  tried to delete rows in table {tableName} but no data was provided");
            return -1;
        }
        if (InvalidName(tableName, new[] { keyField }) is { } bad)
        {
            EngineLog.Error($"[SQLITE] tried to delete rows in table {tableName} but the name '{bad}' is not a valid identifier");
            return -1;
        }
        if (EnableSchemaValidation && ValidateSchemaPrimaryKey(tableName, keyField) is { } error)
        {
            EngineLog.Error("[SQLITE] DELETE command failed -- validation error: " + error);
            return -1;
        }

        var text = string.Format(CultureInfo.InvariantCulture, "DELETE FROM {0} WHERE {1} = @{2};", tableName, keyField.name, keyField.name);
        try
        {
            using var cmd = NewCommand(text);
            Bind(cmd, "@" + keyField.name, keyField.value);
            LastError = null;
            var changed = cmd.ExecuteNonQuery();
            if (changed is 0 or 1) return changed;
            EngineLog.Error($"[SQLITE] Tried to DELETE a row in table {tableName} but got unexpected result={changed}");
            return -1;
        }
        catch (Exception e)
        {
            Remember(e);
            EngineLog.Exception(e, "[SQLITE] DeleteRowInTable");
            EngineLog.Error("[SQLITE] DELETE command failed, reason='" + e.Message + "', command=" + text);
            return -1;
        }
    }

    // ---------------------------------------------------------------- validation

    internal string? ValidateSchemaTable(string tableName, IReadOnlyList<SqliteField?> fields)
    {
        var table = _schema.GetTable(tableName);
        if (table is null) return $"[SQLITE] schema validation failed: table {tableName} not found in database {_info.dbName}";
        return table.ValidateSchema(fields);
    }

    internal string? ValidateSchemaPrimaryKey(string tableName, SqliteField keyField)
    {
        var table = _schema.GetTable(tableName);
        if (table is null) return $"[SQLITE] schema validation failed: table {tableName} not found in database {_info.dbName}";
        return table.ValidatePrimaryKey(keyField);
    }

    // ---------------------------------------------------------------- helpers

    private SqliteCommand NewCommand(string text)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = text;
        cmd.CommandTimeout = SqliteUtilities.BusyTimeoutSeconds;
        cmd.Transaction = _transaction;
        return cmd;
    }

    /// <summary>Binds a value by its kind: integers and booleans as INTEGER, floats as REAL, text as TEXT, none as NULL.</summary>
    internal static void Bind(SqliteCommand cmd, string name, object? value) =>
        cmd.Parameters.AddWithValue(name, ToBindValue(value));

    internal static object ToBindValue(object? value) => value switch
    {
        null => DBNull.Value,
        DBNull => DBNull.Value,
        bool b => b ? 1L : 0L,
        int i => (long)i,
        long l => l,
        short or byte or sbyte or ushort or uint => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        ulong ul => ul <= long.MaxValue ? (long)ul : (double)ul,
        decimal m => (double)m,
        float f => float.IsFinite(f) ? (double)f : DBNull.Value,
        double d => double.IsFinite(d) ? d : DBNull.Value,
        string s => s,
        DateTime dt => dt.ToString(Helper.DateTimeFormat, CultureInfo.InvariantCulture),
        byte[] blob => blob,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static string? InvalidName(string tableName, IReadOnlyList<SqliteField?> fields)
    {
        if (tableName is null || !Identifier().IsMatch(tableName)) return tableName ?? "";
        foreach (var f in fields)
            if (f is null || f.name is null || !Identifier().IsMatch(f.name)) return f?.name ?? "";
        return null;
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();
}
