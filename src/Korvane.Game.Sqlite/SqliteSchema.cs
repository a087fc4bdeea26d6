/*
 * Models SQLite databases in memory: a schema holds tables, a table holds its columns, and a field
 * holds a column name, a kind and sometimes a value. Callers build a table from its primary key,
 * add further columns, add the table to a schema, and then ask for the CREATE TABLE statements. A
 * table can also check fields handed to it against its own definition, and reports a mismatch as a
 * returned message, not an exception. Nothing here opens a connection or runs SQL.
 */
using System.Text;
using Korvane.Engine;

namespace Zarvo.Framework.Services.SQLite;

/// <summary>Column kinds the layer knows. Native names: INTEGER, REAL, TEXT.</summary>
public enum SqliteFieldType { Undefined = 0, Int = 1, Float = 2, String = 3 }

public enum SqliteOrderType { Ascending = 0, Descending = 1 }

/// <summary>
/// A column with an optional value. Serves as a column definition (no value), as a value to
/// write (with value) and as the column key of a result row.
/// </summary>
public sealed class SqliteField
{
    public string name;
    public SqliteFieldType type;
    /// <summary>
    /// The numeric getters unbox this exactly, so an Int field must hold an int: a boxed long makes
    /// GetIntValue throw InvalidCastException.
    /// </summary>
    public object? value;

    public SqliteField(string name, SqliteFieldType type, object? value = null)
    {
        this.name = name;
        this.type = type;
        this.value = value;
    }

    /// <summary>
    /// A null or unknown native type does not stop construction: it logs an error and gives a field
    /// of kind Undefined.
    /// </summary>
    public SqliteField(string name, string? nativeType, object? value = null)
        : this(name, GetFieldTypeFromNativeType(nativeType), value) { }

    /// <summary>
    /// The value is read through the getter of its kind, so copying an Int or Float field that has
    /// no value throws, while a String field without one copies null. A String field's value is
    /// stored in the copy as text, whatever its type was.
    /// </summary>
    public SqliteField(SqliteField other)
    {
        name = other.name;
        type = other.type;
        value = other.type switch
        {
            SqliteFieldType.Int => other.GetIntValue(),
            SqliteFieldType.Float => other.GetFloatValue(),
            SqliteFieldType.String => other.GetStringValue(),
            _ => other.value,
        };
    }

    public string sqliteNativeType => GetNativeTypeFromFieldType(type);

    /// <summary>
    /// Unlike the numeric getters, this accepts a value of any type and passes a missing one on as
    /// null.
    /// </summary>
    public string? GetStringValue() => value?.ToString();

    /// <summary>The value, which must be a 32-bit integer.</summary>
    public int GetIntValue() => value is null ? throw new NullReferenceException($"Field {name} has no value.") : (int)value;

    /// <summary>The value, which must be a 32-bit float.</summary>
    public float GetFloatValue() => value is null ? throw new NullReferenceException($"Field {name} has no value.") : (float)value;

    public static string GetNativeTypeFromFieldType(SqliteFieldType type)
    {
        if (TryGetNativeType(type, out var native)) return native;
        EngineLog.Error("[SQLITE] Tried to get undefined SQLite field type=" + type);
        return "UNDEFINED";
    }

    public static SqliteFieldType GetFieldTypeFromNativeType(string? nativeType)
    {
        if (TryGetFieldType(nativeType, out var type)) return type;
        EngineLog.Error("[SQLITE] Tried to get undefined SQLite field type=" + nativeType);
        return SqliteFieldType.Undefined;
    }

    /// <summary>
    /// Does not log, so a caller can probe a kind quietly. The text UNDEFINED doubles as the
    /// failure mark that decides the result.
    /// </summary>
    internal static bool TryGetNativeType(SqliteFieldType type, out string native)
    {
        native = type switch
        {
            SqliteFieldType.Int => "INTEGER",
            SqliteFieldType.Float => "REAL",
            SqliteFieldType.String => "TEXT",
            _ => "UNDEFINED",
        };
        return native != "UNDEFINED";
    }

    /// <summary>Case-sensitive mapping of a declared type name; no logging.</summary>
    internal static bool TryGetFieldType(string? nativeType, out SqliteFieldType type)
    {
        // The match is exact: "INTEGER" gives Int, but "integer", "INT" and null give Undefined
        // and a false result.
        type = nativeType switch
        {
            "INTEGER" => SqliteFieldType.Int,
            "REAL" => SqliteFieldType.Float,
            "TEXT" => SqliteFieldType.String,
            _ => SqliteFieldType.Undefined,
        };
        return type != SqliteFieldType.Undefined;
    }

    public override string ToString() => $"{name} {type}={value}";
}

/// <summary>A table: its primary key first, then the other fields in the order added.</summary>
/// <remarks>Table and field names are identifiers written into SQL text; they come from code only.</remarks>
public sealed class SqliteTable
{
    public string name;
    /// <summary>
    /// After construction this is the same object as the first entry of fields, so a change made
    /// through one is seen through the other.
    /// </summary>
    public SqliteField primaryKey;
    public List<SqliteField> fields;
    /// <summary>
    /// Holds column names, not field objects, so renaming a field means renaming its entry here
    /// too.
    /// </summary>
    public List<string> nullables;

    public SqliteTable(string tableName, string primaryKeyName, SqliteFieldType primaryKeyType)
    {
        name = tableName;
        primaryKey = new SqliteField(primaryKeyName, primaryKeyType);
        fields = new List<SqliteField> { primaryKey };
        nullables = new List<string>();
    }

    public SqliteTable(SqliteTable other)
    {
        name = other.name;
        primaryKey = new SqliteField(other.primaryKey.name, other.primaryKey.type);
        fields = new List<SqliteField>();
        // The key is recognised by reference, which keeps the copy's primaryKey and its entry in
        // fields one object. Other fields are rebuilt from name and type, so values are not
        // carried over.
        foreach (var f in other.fields)
            fields.Add(ReferenceEquals(f, other.primaryKey) ? primaryKey : new SqliteField(f.name, f.type));
        nullables = new List<string>(other.nullables);
    }

    /// <summary>
    /// Names must be kept unique by the caller: no check is made here, and GetField returns the
    /// first match.
    /// </summary>
    public void AddField(string fieldName, SqliteFieldType type, bool isNullable)
    {
        fields.Add(new SqliteField(fieldName, type));
        if (isNullable) nullables.Add(fieldName);
    }

    public SqliteField? GetField(string fieldName)
    {
        foreach (var f in fields) if (f.name == fieldName) return f;
        return null;
    }

    /// <summary>
    /// A table items with Int key id and nullable String note gives: CREATE TABLE IF NOT EXISTS
    /// 'items' ('id' INTEGER PRIMARY KEY, 'note' TEXT NULL); An existing table is left as it is, so
    /// a changed definition does not reach it through this command.
    /// </summary>
    public string GetCreateCommand()
    {
        var sb = new StringBuilder("CREATE TABLE IF NOT EXISTS ");
        sb.Append($"'{name}' ('{primaryKey.name}' {primaryKey.sqliteNativeType} PRIMARY KEY");
        foreach (var f in fields)
        {
            // The key column was already written with its PRIMARY KEY clause; writing it again
            // would declare the column twice.
            if (f.name == primaryKey.name) continue;
            sb.Append($", '{f.name}' {f.sqliteNativeType} {(nullables.Contains(f.name) ? "NULL" : "NOT NULL")}");
        }
        sb.Append(");");
        return sb.ToString();
    }

    /// <summary>The first mismatch of the given fields against this table, or null when all fit.</summary>
    public string? ValidateSchema(IReadOnlyList<SqliteField?>? given)
    {
        // A null list fails, but an empty one passes, because the check runs over the given fields
        // and does not report table columns that are absent from them.
        if (given is null) return $"[SQLITE] schema validation failed in table {name}";
        foreach (var g in given)
        {
            if (g is null) return $"[SQLITE] schema validation failed in table {name}";
            var own = GetField(g.name);
            if (own is null) return $"[SQLITE] schema validation failed in table {name}: field {g.name} not found";
            if (own.type != g.type)
                return $"[SQLITE] type {g.type} for field {g.name} in table {name} does not match expected type {own.type}";
        }
        return null;
    }

    /// <summary>
    /// Returns null when the field fits; the name is compared before the type, so a field wrong in
    /// both reports the name.
    /// </summary>
    public string? ValidatePrimaryKey(SqliteField field)
    {
        if (field.name != primaryKey.name)
            return $"[SQLITE] schema validation failed in table {name}: index {field.name} does not match primary key {primaryKey.name}";
        if (field.type != primaryKey.type)
            return $"[SQLITE] schema validation failed in table {name}: index type {field.type} does not match primary key type {primaryKey.type}";
        return null;
    }
}

/// <summary>Where a database lives: the full file path and the bare name.</summary>
public readonly record struct SqliteDatabaseInfo(string dbPath, string dbName)
{
    /// <summary>
    /// For example, a path ending in saves/slot1.db gives the name slot1.
    /// </summary>
    public static SqliteDatabaseInfo FromPath(string path) => new(path, Path.GetFileNameWithoutExtension(path));

    public static SqliteDatabaseInfo FromName(string name) => new(SqliteUtilities.GetPathToDatabaseFile(name), name);
}

public sealed class SqliteSchema
{
    /// <summary>
    /// The parameterless constructor leaves this at its default, with both strings null until it is
    /// assigned.
    /// </summary>
    public SqliteDatabaseInfo info;
    public List<SqliteTable> tables = new();

    public SqliteSchema() { }
    public SqliteSchema(string dbName) => info = SqliteDatabaseInfo.FromName(dbName);
    public SqliteSchema(string dbName, SqliteTable table) : this(dbName) => AddTable(table);
    public SqliteSchema(SqliteDatabaseInfo info) => this.info = info;
    public SqliteSchema(SqliteDatabaseInfo info, SqliteTable table) : this(info) => AddTable(table);

    /// <summary>
    /// Tables are copied one by one, so editing a table of the copy does not change the source
    /// schema.
    /// </summary>
    public SqliteSchema(SqliteSchema other)
    {
        info = other.info;
        foreach (var t in other.tables) tables.Add(new SqliteTable(t));
    }

    /// <summary>
    /// Keeps the given object itself, so columns added to the table afterwards still appear in
    /// GetCreateCommands.
    /// </summary>
    public void AddTable(SqliteTable table) => tables.Add(table);

    public SqliteTable? GetTable(string name)
    {
        foreach (var t in tables) if (t.name == name) return t;
        return null;
    }

    public List<string> GetCreateCommands() => tables.Select(t => t.GetCreateCommand()).ToList();
}
