using System.Globalization;
using System.Text;

namespace Zarvo.Framework.Services.SQLite;

/// <summary>Anything that can give the text of a SELECT statement.</summary>
public interface ISqliteCommandBuilder
{
    string GetCommandText();
}

/// <summary>
/// A statement whose values travel as named parameters. <see cref="SqliteDatabase.Query(ISqliteCommandBuilder)"/>
/// prefers this form over <see cref="ISqliteCommandBuilder.GetCommandText"/> when a builder offers it.
/// </summary>
public interface ISqliteParameterizedCommandBuilder : ISqliteCommandBuilder
{
    SqliteCommandText GetParameterizedCommand();
}

/// <summary>Statement text with placeholders (@name) and the values bound to them.</summary>
public sealed record SqliteCommandText(string Text, IReadOnlyList<KeyValuePair<string, object?>> Parameters);

/// <summary>
/// A simple SELECT * query. <see cref="condition"/> is a trusted SQL fragment written as it is:
/// build it from code only, never from data or player text (use <see cref="SqliteQueryBuilder"/>,
/// which binds values as parameters).
/// </summary>
public sealed class SqliteQuery : ISqliteCommandBuilder
{
    public string tableName;
    public string orderByFieldName = "";
    public SqliteOrderType orderType = SqliteOrderType.Ascending;
    public int limit;
    public string? condition;

    public SqliteQuery(string tableName) => this.tableName = tableName;

    public string sqliteOrderType => orderType switch
    {
        SqliteOrderType.Ascending => "ASC",
        SqliteOrderType.Descending => "DESC",
        _ => "UNDEFINED",
    };

    public string GetCommandText()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"SELECT * FROM {tableName}");
        if (!string.IsNullOrEmpty(condition)) sb.Append(CultureInfo.InvariantCulture, $" WHERE {condition}");
        if (!string.IsNullOrEmpty(orderByFieldName)) sb.Append(CultureInfo.InvariantCulture, $" ORDER BY {orderByFieldName} {sqliteOrderType}");
        if (limit > 0) sb.Append(CultureInfo.InvariantCulture, $" LIMIT {limit}");
        sb.Append(';');
        return sb.ToString();
    }
}

public sealed class SqliteQueryResult
{
    public List<SqliteQueryResultRow> rows = new();
}

/// <summary>
/// One result row: column (name and type, no value) to value, in column order. SQL NULL is
/// <see cref="DBNull.Value"/>; INTEGER columns give <see cref="long"/>, REAL <see cref="float"/>,
/// TEXT <see cref="string"/>.
/// </summary>
public sealed class SqliteQueryResultRow
{
    public OrderedDictionary<SqliteField, object> fields = new();

    /// <summary>The value of the first column with that name, or null when there is none.</summary>
    public object? GetValue(string fieldName)
    {
        foreach (var kv in fields) if (kv.Key.name == fieldName) return kv.Value;
        return null;
    }

    /// <summary>The text of the first column with that name; null when missing or SQL NULL.</summary>
    public string? GetString(string fieldName) => GetValue(fieldName) is { } v && v is not DBNull ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
}
