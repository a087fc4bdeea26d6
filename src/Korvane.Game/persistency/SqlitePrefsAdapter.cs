/*
 * Stores typed preferences in SQLite and checks that reads give back what was written. The typed
 * setters and the write indexer end in the three-argument SetValue, which replaces the key's row;
 * the typed getters and the read indexer end in GetValue, which reads the row's stored kind, picks
 * the matching column and converts if needed. Both then report to a DataStatsCollector, whose
 * per-key records the derived adapter turns into a text payload. Database work needs the
 * connection opened by the constructor; without it, writes do nothing and reads give defaults.
 * Database exceptions are logged, not passed on.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Database;

/// <summary>
/// A store adapter that keeps every key as one row of the table "KeyValuePair" in the database "_PlayerPrefs".
/// Each operation is one statement, committed at once. Keys travel as bound parameters, never as SQL text.
/// </summary>
public class SqlitePrefsAdapter : IDataStoreAdapter, IDataStoreAdapterMigration, IDisposable
{
    /// <summary>
    /// The numbers are written to the "type" column, so changing one would make existing rows read
    /// as another kind. Object is only asked for by the read indexer, to accept any stored kind; no
    /// setter writes it.
    /// </summary>
    public enum DataType { Int = 0, Float = 1, String = 2, Bool = 3, Long = 4, Object = 5 }

    public const string DB_NAME = "_PlayerPrefs";
    public const string TABLE_NAME = "KeyValuePair";
    /// <summary>
    /// Set on the source of a migration, not on the adapter that receives the data.
    /// </summary>
    public const string MIGRATION_COMPLETED_KEY = "_migration_completed";

    private const string KeyColumn = "key";

    /// <summary>
    /// Written into each row and each statistics record; reading a row does not look at it.
    /// </summary>
    public int REVISION { get; }

    /// <summary>
    /// Put before each key by GetKey and taken off again by GetKeys, so callers see keys without
    /// it.
    /// </summary>
    private readonly string _prefix;
    private readonly string? _databasePath;
    /// <summary>
    /// Non-null only while a connection that was found open is held. InitDatabase sets it, Dispose
    /// clears it, and IsSafeToUseAPI tests it before each operation.
    /// </summary>
    private SqliteDatabase? _sqliteDatabase;
    private readonly EventBroadcaster<object> _broadcaster = new();
    private protected readonly LogWriter _logger;
    private protected readonly DataStatsCollector _dataStatsCollector;

    /// <summary>Opens "_PlayerPrefs.db" in the data folder, or the given file. Never fails: a database that cannot be opened disables the adapter.</summary>
    public SqlitePrefsAdapter(string prefix, string? databasePath = null)
    {
        REVISION = 1;
        // Must come before InitDatabase, which logs through it when opening fails.
        _logger = VxLogger.GetLogWriter(nameof(SqlitePrefsAdapter));
        _prefix = prefix ?? "";
        _databasePath = databasePath;
        InitDatabase();
        // Made even when the database failed to open, so the field is set for the derived adapter
        // too.
        _dataStatsCollector = new DataStatsCollector(this);
    }

    public virtual EventBroadcaster<object> Broadcaster => _broadcaster;

    /// <summary>Whether the database is open (false for good when it failed to open).</summary>
    public bool IsUsable => _sqliteDatabase is not null;

    /// <summary>
    /// Each kind of value has its own column and "type" tells which one to read. The value columns
    /// are declared with true and the bookkeeping columns with false, which fits SetValue: it fills
    /// one value column but gives type, updatedAt and revision for each row.
    /// </summary>
    internal static SqliteTable BuildTable()
    {
        var table = new SqliteTable(TABLE_NAME, KeyColumn, SqliteFieldType.String);
        table.AddField("type", SqliteFieldType.Int, false);
        table.AddField("stringValue", SqliteFieldType.String, true);
        // Holds Int and Long alike; only the "type" column tells them apart.
        table.AddField("intValue", SqliteFieldType.Int, true);
        table.AddField("boolValue", SqliteFieldType.Int, true);
        table.AddField("floatValue", SqliteFieldType.Float, true);
        table.AddField("updatedAt", SqliteFieldType.Int, false);
        table.AddField("revision", SqliteFieldType.Int, false);
        return table;
    }

    private void InitDatabase()
    {
        try
        {
            var info = _databasePath is null ? SqliteDatabaseInfo.FromName(DB_NAME) : SqliteDatabaseInfo.FromPath(_databasePath);
            var db = new SqliteDatabase(new SqliteSchema(info, BuildTable()));
            // The constructor can return with a closed connection, so the state is tested here.
            // The exception is caught just below, which gives this case the same logging and the
            // same null field as a constructor that throws.
            if (!db.IsConnectionOpen)
            {
                db.Dispose();
                throw new InvalidOperationException("the database " + info.dbPath + " could not be opened");
            }
            // Assigned only after the check, so a non-null field means the connection was opened.
            _sqliteDatabase = db;
        }
        catch (Exception e)
        {
            _sqliteDatabase = null;
            _logger.Critical("Initializing of SQLite Database is failed with following error: " + e);
            EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
        }
    }

    private bool IsSafeToUseAPI()
    {
        if (_sqliteDatabase is not null) return true;
        _logger.Warning("Cannot use Set, Get nor Delete APIs from SQLitePrefsAdapter because SQLDatabase couldn't initialized.");
        return false;
    }

    /// <summary>
    /// The invariant culture gives a key the same text under any regional setting. With the prefix
    /// "p_", the int 12 and the text "12" both become "p_12" and so name the same row.
    /// </summary>
    internal string GetKey(object key) => _prefix + Convert.ToString(key, CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- kinds

    internal string GetFieldName(DataType kind)
    {
        switch (kind)
        {
            case DataType.Int or DataType.Long: return "intValue";
            case DataType.Float: return "floatValue";
            case DataType.String: return "stringValue";
            case DataType.Bool: return "boolValue";
            // Reached for Object and for a stored number outside the enum, since GetValue casts
            // that number without a range check. A row of type 9, for example, is read from
            // stringValue after a warning.
            default:
                _logger.Warning("DataType is not known for field name: " + kind);
                return "stringValue";
        }
    }

    internal Type GetFieldType(DataType kind)
    {
        switch (kind)
        {
            case DataType.Int: return typeof(int);
            case DataType.Float: return typeof(float);
            case DataType.String: return typeof(string);
            case DataType.Bool: return typeof(bool);
            case DataType.Long: return typeof(long);
            // Answering string lets GetValue treat a row of unknown kind as text and try to parse
            // it into the kind asked for.
            default:
                _logger.Warning("DataType is not known for field type: " + kind);
                return typeof(string);
        }
    }

    internal SqliteFieldType ConvertDataTypeToSqliteFieldType(DataType kind)
    {
        switch (kind)
        {
            // Bool has its own column but is stored as a number, 1 or 0.
            case DataType.Int or DataType.Bool or DataType.Long: return SqliteFieldType.Int;
            case DataType.Float: return SqliteFieldType.Float;
            case DataType.String: return SqliteFieldType.String;
            default:
                _logger.Debug("DataType is not known for SqlFieldType: " + kind);
                return SqliteFieldType.String;
        }
    }

    /// <summary>The comparison form of a stored value: Int as int, Bool as the int 1 or 0, Float and Long as they are.</summary>
    internal static object? GetSqliteBoxedValue(object? value, DataType kind)
    {
        // Applied both to values being written (by the collector) and to values read back, so the
        // two can be compared. It throws on a value that does not fit; both callers catch that and
        // keep the unconverted value.
        switch (kind)
        {
            // Narrows a wider integer from the database. A number outside the int range throws an
            // OverflowException instead of wrapping.
            case DataType.Int: return Convert.ToInt32(value, CultureInfo.InvariantCulture);
            case DataType.Float: return value is float ? value : throw new InvalidCastException("The value " + value + " is no 32-bit float.");
            case DataType.Bool:
                // Going through text accepts both forms: true gives "True" and then 1, while the
                // number 5 gives "5", fails TryParse, and becomes 1 as non-zero. A text that is
                // neither, such as "abc", throws.
                var text = Convert.ToString(value, CultureInfo.InvariantCulture);
                if (bool.TryParse(text, out var b)) return b ? 1 : 0;
                return Convert.ToInt32(text, CultureInfo.InvariantCulture) != 0 ? 1 : 0;
            case DataType.Long: return value is long ? value : throw new InvalidCastException("The value " + value + " is no 64-bit integer.");
            default: return value;
        }
    }

    /// <summary>The value of the row's first column of that name; SQL NULL and a missing column give null.</summary>
    internal static object? GetSqliteFieldValue(SqliteQueryResultRow row, string columnName) =>
        row.GetValue(columnName) is { } v && v is not DBNull ? v : null;

    // ---------------------------------------------------------------- writes

    public object? this[object key]
    {
        set
        {
            // The runtime type of the value picks the stored kind. Null does not remove the key:
            // it goes to SetString and writes a String row with a NULL text. Types without a case,
            // such as double, throw.
            switch (value)
            {
                case int i: SetInt(key, i, false); break;
                case float f: SetFloat(key, f, false); break;
                case bool b: SetBool(key, b, false); break;
                case long l: SetLong(key, l, false); break;
                case string or null: SetString(key, (string?)value, false); break;
                default: throw new InvalidCastException("A value of type " + value.GetType().Name + " cannot be stored in " + TABLE_NAME + ".");
            }
        }
    }

    /// <summary>
    /// The flush argument has no effect in these five setters, as no write is held back.
    /// </summary>
    public virtual void SetInt(object key, int value, bool flush) => SetValue(key, value, DataType.Int);
    public virtual void SetLong(object key, long value, bool flush) => SetValue(key, value, DataType.Long);
    public virtual void SetFloat(object key, float value, bool flush) => SetValue(key, value, DataType.Float);
    public virtual void SetString(object key, string? value, bool flush) => SetValue(key, value, DataType.String);
    public virtual void SetBool(object key, bool value, bool flush) => SetValue(key, value, DataType.Bool);

    /// <summary>
    /// A null key throws even when the database is closed; a closed database only logs a warning
    /// and drops the write.
    /// </summary>
    private void SetValue(object key, object? value, DataType kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsSafeToUseAPI()) return;
        // Whole seconds since 1970, 64-bit so that it does not overflow in 2038.
        var updatedAt = Clock.UtcNow.ToUnixTimeSeconds();
        try
        {
            // Only the value column of this kind is supplied. SetBool with true, for instance,
            // gives type 3 and boolValue 1, the bool being turned into a number to match its
            // integer column.
            var row = new List<SqliteField>
            {
                new(KeyColumn, SqliteFieldType.String, GetKey(key)),
                new("type", SqliteFieldType.Int, (int)kind),
                new(GetFieldName(kind), ConvertDataTypeToSqliteFieldType(kind), value is bool b ? (b ? 1 : 0) : value),
                new("updatedAt", SqliteFieldType.Int, updatedAt),
                new("revision", SqliteFieldType.Int, REVISION),
            };
            // Replaces the key's whole row, so a key has one kind at a time: writing a string over
            // an int leaves a String row.
            _sqliteDatabase!.ReplaceRowInTable(TABLE_NAME, row);
        }
        catch (Exception e)
        {
            _logger.Critical("Writing value to SQLite is failed with following error: " + e);
            EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
        }
        // Also reached after a caught failure. The record then holds the value that was tried, and
        // a later read that finds something else is logged as a mismatch.
        _dataStatsCollector.SetValue(key, value, kind);
    }

    /// <summary>
    /// A failed delete is logged and not reported to the caller.
    /// </summary>
    public virtual void Remove(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsSafeToUseAPI()) return;
        try { _sqliteDatabase!.DeleteRowInTable(TABLE_NAME, new SqliteField(KeyColumn, SqliteFieldType.String, GetKey(key))); }
        catch (Exception e)
        {
            _logger.Critical("Removing value from SQLite is failed with following error: " + e);
            EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
        }
    }

    /// <summary>
    /// The statement has no condition, so it clears the table whatever prefix the keys carry.
    /// </summary>
    public virtual void DeleteAll()
    {
        if (!IsSafeToUseAPI()) return;
        try { _sqliteDatabase!.Query("DELETE FROM " + TABLE_NAME); }
        catch (Exception e)
        {
            _logger.Critical("Deleting all data from SQLite is failed with following error: " + e);
            EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
        }
    }

    /// <summary>Nothing to do: every write is committed at once.</summary>
    public virtual void PersistData() { }

    public virtual object[] GetKeys()
    {
        if (!IsSafeToUseAPI()) return Array.Empty<object>();
        try
        {
            var result = _sqliteDatabase!.Query("SELECT " + KeyColumn + " FROM " + TABLE_NAME + ";");
            if (result is null) return Array.Empty<object>();
            var keys = new List<object>();
            foreach (var row in result.rows)
            {
                var name = row.fields.Count > 0 ? Convert.ToString(row.fields.GetAt(0).Value, CultureInfo.InvariantCulture) ?? "" : "";
                // Stripping the prefix lets a returned key be passed straight back to the getters
                // and setters, which add it again: "p_gold" comes out as "gold" and is looked up
                // as "p_gold". Names without the prefix are returned whole. Keys come back as text
                // even if they were written with a number.
                if (_prefix.Length > 0 && name.StartsWith(_prefix, StringComparison.Ordinal)) name = name[_prefix.Length..];
                _logger.Debug("Getting Key Name: " + name);
                keys.Add(name);
            }
            return keys.ToArray();
        }
        catch (Exception e)
        {
            _logger.Critical("Querying data from SQLite is failed with following error: " + e);
            EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
            return Array.Empty<object>();
        }
    }

    // ---------------------------------------------------------------- reads

    public virtual bool HasKey(object key)
    {
        // A null key is simply absent here, whereas the getters and setters throw on it.
        if (key is null || !IsSafeToUseAPI()) return false;
        try
        {
            // Only the key column is fetched, since the presence of a row is the answer; a String
            // row with a NULL text therefore counts as present.
            var query = new SqliteQueryBuilder().Select(TABLE_NAME).Fields(new[] { KeyColumn }).Where().Expr(KeyColumn).Equals(GetKey(key)).End();
            return _sqliteDatabase!.Query(query) is { rows.Count: > 0 };
        }
        catch (Exception e)
        {
            _logger.Critical("Querying data from SQLite is failed with following error: " + e);
            EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
            return false;
        }
    }

    /// <summary>
    /// The type test is the last guard in these getters. If an Int row held 3000000000, narrowing
    /// would overflow, GetValue would hand back the unconverted number, and the caller would get
    /// the default because it is no int.
    /// </summary>
    public virtual int GetInt(object key, int defaultValue) => GetValue(key, defaultValue, DataType.Int) is int v ? v : defaultValue;
    public virtual long GetLong(object key, long defaultValue) => GetValue(key, defaultValue, DataType.Long) is long v ? v : defaultValue;
    public virtual float GetFloat(object key, float defaultValue) => GetValue(key, defaultValue, DataType.Float) is float v ? v : defaultValue;
    public virtual bool GetBool(object key, bool defaultValue) => GetValue(key, defaultValue, DataType.Bool) is bool v ? v : defaultValue;

    /// <summary>The stored text; a String row whose text is NULL gives null.</summary>
    public virtual string? GetString(object key, string? defaultValue) => GetValue(key, defaultValue, DataType.String, out var found) switch
    {
        string s => s,
        null when found => null,
        _ => defaultValue,
    };

    /// <summary>The stored value in its comparison form (a Bool key gives the int 1 or 0), or the default.</summary>
    public object? this[object key, object? defaultValue] => GetValue(key, defaultValue, DataType.Object);

    private object? GetValue(object key, object? defaultValue, DataType kind) => GetValue(key, defaultValue, kind, out _);

    /// <param name="found">Whether a row of a fitting kind gave the result (so a null result is the stored NULL).</param>
    private object? GetValue(object key, object? defaultValue, DataType kind, out bool found)
    {
        found = false;
        ArgumentNullException.ThrowIfNull(key);
        if (!IsSafeToUseAPI()) return defaultValue;
        // Starts as the default and is replaced only by a usable value, so a failed query, a
        // missing row or a failed conversion needs no handling of its own. The locals below
        // collect how far the read got, for the statistics call at the end.
        var result = defaultValue;
        object? raw = null, normalised = null;
        Type? sourceKind = null;
        var stored = DataType.Int;
        string? column = null;

        SqliteQueryResult? rows = null;
        try
        {
            // No field list is given because the value column is not known until "type" has been
            // read.
            var query = new SqliteQueryBuilder().Select(TABLE_NAME).Where().Expr(KeyColumn).Equals(GetKey(key)).End();
            rows = _sqliteDatabase!.Query(query);
        }
        catch (Exception e)
        {
            _logger.Critical("Getting value from SQLite is failed with following error: " + e);
            EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
        }

        if (rows is { rows.Count: > 0 })
        {
            var row = rows.rows[0];
            try
            {
                // A type that is not a number throws and ends in the catch below. A number outside
                // the enum passes the cast and is handled by the fallback in GetFieldName.
                stored = (DataType)int.Parse(row.GetString("type") ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
                column = GetFieldName(stored);
                raw = GetSqliteFieldValue(row, column);
            }
            catch (Exception e)
            {
                _logger.Critical("Getting value from SQLite is failed with following error: " + e);
                EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
                // This path returns early, so it reports to the collector itself, with nothing
                // decoded.
                _dataStatsCollector.GetValue(key, kind, result, null, null, null, DataType.Int, null);
                return defaultValue;
            }
            if (raw is not null)
            {
                // A value that cannot be normalised is not lost: it goes on as read, and the typed
                // getters reject it if its type does not fit.
                try { normalised = GetSqliteBoxedValue(raw, stored); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
                    normalised = raw;
                }
            }

            // Kinds must match exactly. Int and Long share a column but not a kind, so GetLong on
            // an Int row takes the other branch and returns the default.
            if (kind == DataType.Object || kind == stored)
            {
                if (raw is null)
                {
                    // A NULL value column: an absent text for a String row, otherwise nothing usable.
                    if (stored == DataType.String) { result = null; found = true; }
                }
                else
                {
                    // The normalised form of a Bool is the int 1 or 0. A Bool request turns it
                    // into a real bool, which GetBool needs; an Object request keeps the int.
                    result = kind == DataType.Bool ? normalised is int one && one == 1 : normalised;
                    found = true;
                }
            }
            else
            {
                sourceKind = GetFieldType(stored);
                // Only text is converted to another kind. A stored "42" read with GetInt gives 42,
                // but a stored int 42 read with GetString is logged and gives the default. A NULL
                // text also ends in the logging branch.
                if (sourceKind == typeof(string) && raw is string text)
                {
                    try
                    {
                        // Throws on text that does not parse, which leaves result at the default
                        // and found at false.
                        result = ConvertText(text, kind);
                        found = true;
                    }
                    catch (Exception e)
                    {
                        _logger.Critical("Converter failed.");
                        EngineLog.Exception(e, nameof(SqlitePrefsAdapter));
                    }
                }
                else
                {
                    _logger.Critical("Prefs key '" + Convert.ToString(key, CultureInfo.InvariantCulture) + "' cannot be converted to " +
                                     DataKindNames.Of(GetFieldType(kind)) + " from " + DataKindNames.Of(sourceKind) + ".");
                }
            }
        }

        // Runs for missing rows and failed queries too, so the collector also sees reads that fell
        // back to the default.
        _dataStatsCollector.GetValue(key, kind, result, raw, normalised, sourceKind, stored, column);
        return result;
    }

    /// <summary>
    /// Parsing uses the invariant culture, so "1.5" is one and a half even where the decimal sign
    /// is a comma. Bool accepts "True" or "false" but throws on "1". The last arm serves a String
    /// request on a row whose stored kind is unknown.
    /// </summary>
    private static object ConvertText(string text, DataType kind)
    {
        var inv = CultureInfo.InvariantCulture;
        return kind switch
        {
            DataType.Int => int.Parse(text, NumberStyles.Integer, inv),
            DataType.Long => long.Parse(text, NumberStyles.Integer, inv),
            DataType.Float => float.Parse(text, NumberStyles.Float, inv),
            DataType.Bool => bool.Parse(text),
            _ => text,
        };
    }

    // ---------------------------------------------------------------- migration

    public virtual void MigrateFrom(IDataStoreAdapter source, bool force)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The marker sits on the source, so a second migration from it is refused whichever
        // adapter asks, unless force is given.
        if (source.HasKey(MIGRATION_COMPLETED_KEY) && !force)
        {
            _logger.Warning("This adapter already migrated.");
            return;
        }
        var keys = source.GetKeys();
        // An empty source is not marked, so a later call can still migrate data that has arrived
        // by then.
        if (keys.Length == 0)
        {
            _logger.Warning("There is no data to migrate from: " + source);
            return;
        }
        _logger.Debug("Starting migration process: " + source);
        // Both indexers work on keys without prefix, so each adapter applies its own. The setter
        // picks the kind from the value's runtime type and throws on a type it cannot store.
        foreach (var key in keys) this[key] = source[key, null];
        _logger.Debug("Marking adapter as migrated.");
        // Set after the loop, so an exception thrown out of it leaves the source unmarked. The
        // next call then starts over, and keys already copied are just replaced.
        source.SetBool(MIGRATION_COMPLETED_KEY, true, false);
        source.PersistData();
    }

    /// <summary>Closes the connection; the adapter is unusable afterwards.</summary>
    public void Dispose()
    {
        _sqliteDatabase?.Dispose();
        // Clearing the field makes later calls take the warning path instead of using a closed
        // connection, and a second Dispose does nothing to the database.
        _sqliteDatabase = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => GetType().Name;

    // ---------------------------------------------------------------- statistics

    /// <summary>The last write and read of one key, as the statistics collector keeps it.</summary>
    public sealed class DataCollection
    {
        public object? key;
        /// <summary>
        /// The value handed to the setter after a write; the raw column value after a read.
        /// </summary>
        public object? value;
        public Type? valueType;
        /// <summary>
        /// The kind of the last write, or the kind found in the row by the last read.
        /// </summary>
        public DataType dataType;
        public string? sqliteFieldName;
        public SqliteFieldType sqliteFieldType;
        /// <summary>
        /// The comparison form of the value, as made by GetSqliteBoxedValue.
        /// </summary>
        public object? filteredValue;
        /// <summary>
        /// Null tells the next read that there is nothing to compare with.
        /// </summary>
        public Type? filteredValueType;
        public int revision;
    }

    /// <summary>Remembers per key what was last written and read, and logs a read that does not give back the write.</summary>
    public sealed class DataStatsCollector
    {
        /// <summary>
        /// Keyed by the caller's own key object, before prefix and text conversion. The int 12 and
        /// the text "12" thus have separate records although they share a row.
        /// </summary>
        private readonly Dictionary<object, DataCollection> _storage = new();
        private readonly SqlitePrefsAdapter _adapter;

        internal DataStatsCollector(SqlitePrefsAdapter adapter) => _adapter = adapter;

        public DataCollection? GetDataCollection(object key) => _storage.TryGetValue(key, out var c) ? c : null;

        internal void SetValue(object key, object? value, DataType kind)
        {
            var isNew = !_storage.TryGetValue(key, out var record);
            // An existing record is changed in place, so one obtained through GetDataCollection
            // shows later writes and reads as well.
            if (record is null) _storage[key] = record = new DataCollection();
            Debug((isNew ? "Setting value for Key (FIRST TIME): " : "Setting value for Key: ") + key);
            object? normalised;
            try { normalised = GetSqliteBoxedValue(value, kind); }
            catch (Exception e)
            {
                EngineLog.Exception(e, nameof(DataStatsCollector));
                normalised = value;
            }
            record.key = key;
            record.value = value;
            record.valueType = _adapter.GetFieldType(kind);
            record.dataType = kind;
            record.sqliteFieldName = _adapter.GetFieldName(kind);
            record.sqliteFieldType = _adapter.ConvertDataTypeToSqliteFieldType(kind);
            record.filteredValue = normalised;
            record.filteredValueType = normalised?.GetType();
            record.revision = _adapter.REVISION;
        }

        internal void GetValue(object key, DataType requested, object? result, object? raw, object? normalised, Type? sourceKind,
            DataType stored, string? column)
        {
            // Only writes create records, so a key that was read but not written through this
            // adapter is not checked.
            if (!_storage.TryGetValue(key, out var record)) return;
            if (requested == DataType.Object || requested == record.dataType)
            {
                if (record.filteredValueType is not null)
                {
                    // The record keeps a Bool as 1 or 0 while a Bool request yields a real bool;
                    // this brings the expected side into the same form for the comparison and the
                    // log text.
                    object? compare = record.dataType == DataType.Bool && requested == DataType.Bool
                        ? record.filteredValue is int one && one == 1
                        : record.filteredValue;
                    if (!SameValue(compare, result))
                    {
                        // The record takes over what the database gave before the message is
                        // built. The message still shows the expected value, because compare was
                        // taken earlier.
                        UpdateCollection(record, raw, normalised, sourceKind, stored, column);
                        Error("Value is not matching with the database value for Key: " + key + " FinalValue: " + DataKindNames.PayloadText(result) +
                              " FinalValueType: " + DataKindNames.OfValue(result) + " -> CompareValue: " + DataKindNames.PayloadText(compare));
                        return;
                    }
                }
                UpdateCollection(record, raw, normalised, sourceKind, stored, column);
                return;
            }
            UpdateCollection(record, raw, normalised, sourceKind, stored, column);
            // Logged even when the text conversion worked: writing "42" with SetString and reading
            // it with GetInt returns 42 and still leaves this message.
            Error("Value Data Type is not matching with the database value for Key: " + key + " Requested DataType: " + requested);
        }

        /// <summary>Numbers and booleans (as 1 and 0) compare by value, anything else by its invariant text.</summary>
        private static bool SameValue(object? a, object? b)
        {
            if (a is null || b is null) return a is null && b is null;
            // Equals treats two NaN values as the same, which the == operator would not, so a
            // stored NaN is not reported. If only one side is a number, the texts are compared.
            if (AsNumber(a) is { } x && AsNumber(b) is { } y) return x.Equals(y);
            return DataKindNames.PayloadText(a) == DataKindNames.PayloadText(b);
        }

        private static double? AsNumber(object v) => v switch
        {
            bool b => b ? 1 : 0,
            int i => i,
            long l => l,
            float f => f,
            double d => d,
            _ => null,
        };

        private static void UpdateCollection(DataCollection record, object? raw, object? normalised, Type? sourceKind, DataType stored, string? column)
        {
            record.filteredValue = normalised;
            // Null when the kinds matched, since GetValue sets sourceKind only for differing
            // kinds. The next read of a fitting kind then skips the comparison. Key,
            // sqliteFieldType and revision keep what the last write put there.
            record.filteredValueType = sourceKind;
            record.value = raw;
            record.valueType = raw?.GetType();
            record.dataType = stored;
            record.sqliteFieldName = column;
        }

        private void Debug(string message) => _adapter._logger.Debug("[DataStatsCollector]: " + message);
        private void Error(string message) => _adapter._logger.Critical("[DataStatsCollector]: " + message);
    }
}

/// <summary>The shadow adapter of the persistency service: a name and the payload of a disagreement.</summary>
public class SqlitePrefsAdapterFuture : SqlitePrefsAdapter, IDataStoreAdapterFuture
{
    /// <summary>
    /// Without a path the base class opens the database by its name, DB_NAME.
    /// </summary>
    public SqlitePrefsAdapterFuture() : base("") { }

    public SqlitePrefsAdapterFuture(string? databasePath) : base("", databasePath) { }

    public virtual string Name => "Sqlite";

    public virtual void FillPayloadForKey(object key, Dictionary<string, string> payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var record = _dataStatsCollector.GetDataCollection(key);
        if (record is null)
        {
            // No write for this key went through this adapter. Only "data" is set, and other
            // entries already in the dictionary stay.
            payload["data"] = "N/A";
            return;
        }
        // After a read this is the database's raw value, so following a mismatch the payload shows
        // what was stored rather than what was written.
        payload["data"] = DataKindNames.PayloadText(record.value);
        // "NULL" appears when the last read found no value for the key.
        payload["data_type"] = record.valueType is null ? "NULL" : DataKindNames.Of(record.valueType);
        payload["sqlite_field_name"] = record.sqliteFieldName ?? "";
        payload["sqlite_field_type"] = record.sqliteFieldType.ToString();
        payload["data_revision"] = record.revision.ToString(CultureInfo.InvariantCulture);
    }
}
