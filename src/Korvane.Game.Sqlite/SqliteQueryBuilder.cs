/*
 * Collects the pieces of a SELECT as strings, one list per clause, and joins them only when the
 * command is asked for, so calls for different clauses may come in any order. Overloads given the
 * finished text add it at once; the others return a scope that gathers pieces and hands them back
 * through an Apply hook, which for grouping and ordering happens in End. Values stay out of the
 * text as markers until a last pass over the whole statement resolves them from one shared bag.
 * Pieces accumulate and nothing clears them, so a new statement needs a new builder.
 */
using System.Globalization;
using System.Text;

namespace Zarvo.Framework.Services.SQLite;

/// <summary>
/// Composes one SELECT statement (optionally with a compound part) from fluent calls.
/// Clause order in the text is fixed: select list, FROM, joins, WHERE, GROUP BY, HAVING,
/// ORDER BY, LIMIT, compound part. Names, aliases and string-array fragments are trusted code
/// and written as given; typed values are rendered as literals by <see cref="GetCommandText"/>
/// and bound as parameters by <see cref="GetParameterizedCommand"/> (which
/// <see cref="SqliteDatabase.Query(ISqliteCommandBuilder)"/> uses).
/// </summary>
public class SqliteQueryBuilder : ISelect
{
    private string? _selectTableToken;
    private readonly List<string> _fieldsTokens = new();
    private readonly List<string> _joinTokens = new();
    /// <summary>
    /// WHERE pieces in call order, each carrying its own leading connector such as "AND ";
    /// AppendCondition strips the one that ends up first.
    /// </summary>
    private readonly List<string> _whereTokens = new();
    private readonly List<string> _orderByTokens = new();
    private readonly List<string> _groupByTokens = new();
    private readonly List<string> _havingTokens = new();
    /// <summary>
    /// Null until Limit is called, which keeps "no limit" apart from a limit of 0: the latter is
    /// written as LIMIT 0 and returns no rows.
    /// </summary>
    private int? _limitFirst;
    private int? _limitSkip;
    private SqliteCombineQueryBuilder<ISelect>? _combineQuery;

    /// <summary>
    /// The field, join, WHERE and HAVING scopes and the compound query receive this same bag. Their
    /// text is merged into this statement, and the single render pass can resolve their markers
    /// only if the values were put here.
    /// </summary>
    internal SqlValueBag Values { get; }

    public SqliteQueryBuilder() : this(new SqlValueBag()) { }

    /// <summary>
    /// Takes the bag of an enclosing statement, so that this builder's raw text can be nested there
    /// and rendered together with it.
    /// </summary>
    internal SqliteQueryBuilder(SqlValueBag values) => Values = values;

    public ISelect Select(string tableName, string? asAlias = null)
    {
        // A second call replaces the table, while the other clauses accumulate. Call it before
        // asking for the text, since FROM is written whether or not a table was set.
        _selectTableToken = Helper.ApplyTableAlias(tableName, asAlias);
        return this;
    }

    public ISelect Fields(string[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        _fieldsTokens.AddRange(fields);
        return this;
    }

    public ISelectFields<ISelect> Fields() => new SelectFields<ISelect>(this, Values);

    /// <summary>
    /// With an expression the join is stored at once. The overload without one returns a scope, and
    /// its join arrives through ApplyJoinOrSubQueryExpr. Joins are written in the order they
    /// arrive, so one whose condition uses another joined table must come after it.
    /// </summary>
    public ISelect LeftJoin(string tableName, string? asAlias, string expression) => AddJoin("LEFT JOIN", tableName, asAlias, expression);
    public IJoinOrSubQueryExprScope<ISelect> LeftJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISelect>(this, "LEFT JOIN", tableName, asAlias, Values);
    public ISelect RightJoin(string tableName, string? asAlias, string expression) => AddJoin("RIGHT JOIN", tableName, asAlias, expression);
    public IJoinOrSubQueryExprScope<ISelect> RightJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISelect>(this, "RIGHT JOIN", tableName, asAlias, Values);
    public ISelect InnerJoin(string tableName, string? asAlias, string expression) => AddJoin("INNER JOIN", tableName, asAlias, expression);
    public IJoinOrSubQueryExprScope<ISelect> InnerJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISelect>(this, "INNER JOIN", tableName, asAlias, Values);
    public ISelect CrossJoin(string tableName, string? asAlias, string expression) => AddJoin("CROSS JOIN", tableName, asAlias, expression);
    public IJoinOrSubQueryExprScope<ISelect> CrossJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISelect>(this, "CROSS JOIN", tableName, asAlias, Values);
    public ISelect FullOuterJoin(string tableName, string? asAlias, string expression) => AddJoin("FULL OUTER JOIN", tableName, asAlias, expression);
    public IJoinOrSubQueryExprScope<ISelect> FullOuterJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISelect>(this, "FULL OUTER JOIN", tableName, asAlias, Values);

    public ISelect Where(string[] expressions)
    {
        ArgumentNullException.ThrowIfNull(expressions);
        // The first piece gets an AND too, so that calls can be mixed without knowing which comes
        // first. "a = 1" and "b = 2" are stored as "AND a = 1" and "AND b = 2" and come out as "a
        // = 1 AND b = 2", on separate lines.
        foreach (var e in expressions) _whereTokens.Add("AND " + e);
        return this;
    }

    public IConditionalExprScope<ISelect> Where() => new ConditionalExprScope<ISelect>(this, Values);

    public ISelect OrderBy(string fieldName, OrderType orderType)
    {
        // The string form of orderType goes straight into the SQL, so its names must be valid sort
        // directions. The first ordering added is the primary sort key.
        _orderByTokens.Add(fieldName + " " + orderType);
        return this;
    }

    public ISelect OrderBy(string fieldAlias, string fieldName, OrderType orderType)
    {
        // The alias comes first in this method's parameters but second in the helper's; keep the
        // swap when editing.
        _orderByTokens.Add(Helper.ApplyFieldAlias(fieldName, fieldAlias) + " " + orderType);
        return this;
    }

    public ISelectOrderBy<ISelect> OrderBy() => new SelectOrderBy<ISelect>(this);

    public ISelect GroupBy(string fieldName)
    {
        _groupByTokens.Add(fieldName);
        return this;
    }

    public ISelect GroupBy(string fieldAlias, string fieldName)
    {
        _groupByTokens.Add(Helper.ApplyFieldAlias(fieldName, fieldAlias));
        return this;
    }

    public ISelectGroupBy<ISelect> GroupBy() => new SelectGroupBy<ISelect>(this);

    /// <summary>Appends each expression as it is; unlike <see cref="Where(string[])"/> no AND is put between them.</summary>
    public ISelect Having(string[] expressions)
    {
        ArgumentNullException.ThrowIfNull(expressions);
        // The caller supplies the connectors: pass "COUNT(*) > 1" and "AND SUM(x) < 9", because
        // the pieces are joined by white space alone.
        _havingTokens.AddRange(expressions);
        return this;
    }

    public IHavingExprScope<ISelect> Having() => new HavingExprScope<ISelect>(this, Values);

    /// <summary>At most <paramref name="first"/> rows after skipping <paramref name="skip"/> (a skip below 1 skips nothing).</summary>
    public ISelect Limit(int first, int skip)
    {
        _limitFirst = first;
        _limitSkip = skip;
        return this;
    }

    public ICombineSelect<ISelect> Union() => Combine("UNION");
    public ICombineSelect<ISelect> UnionAll() => Combine("UNION ALL");
    public ICombineSelect<ISelect> Except() => Combine("EXCEPT");
    /// <summary>
    /// Produces SQL's INTERSECT, the rows found in both statements.
    /// </summary>
    public ICombineSelect<ISelect> Intercept() => Combine("INTERSECT");

    private ISelect AddJoin(string joinLiteral, string tableName, string? asAlias, string expression)
    {
        _joinTokens.Add(joinLiteral + " " + Helper.ApplyTableAlias(tableName, asAlias) + " ON (" + expression + ")");
        return this;
    }

    private SqliteCombineQueryBuilder<ISelect> Combine(string keyword)
    {
        // Only one compound part fits in a builder. It is registered as soon as Union or a sibling
        // is called, so the second statement must be filled in before the text is asked for.
        if (_combineQuery is not null) throw new InvalidOperationException("Cannot use combined Query second time.");
        _combineQuery = new SqliteCombineQueryBuilder<ISelect>(this, keyword, Values);
        return _combineQuery;
    }

    // ---------------------------------------------------------------- hooks

    public void ApplySelectFields(object sender, string[] tokens) => Fields(tokens);
    public void ApplyExpr(object sender, string token) { }
    /// <summary>
    /// Stored without adding a connector, so the scope must send its token with any AND or OR
    /// already in front.
    /// </summary>
    public void ApplyConditionalExpr(object sender, string token) => _whereTokens.Add(token);
    public void ApplyJoinOrSubQueryExpr(object sender, string token) => _joinTokens.Add(token);
    public void ApplySelectGroupBy(object sender, string token) => _groupByTokens.Add(token);
    public void ApplySelectOrderBy(object sender, string token) => _orderByTokens.Add(token);
    public void ApplyHavingExpr(object sender, string token) => _havingTokens.Add(token);
    public void ApplySubSelect(object sender, string query) => throw new NotImplementedException("The query builder takes no sub-query directly.");

    // ---------------------------------------------------------------- text

    /// <summary>The statement with every value written as an SQL literal.</summary>
    public string GetCommandText() => Values.RenderLiterals(RawCommandText());

    /// <summary>The statement with every value as a named parameter, and those parameters.</summary>
    public SqliteCommandText GetParameterizedCommand() => Values.RenderParameters(RawCommandText());

    /// <summary>The statement with value markers still in place (used to nest statements).</summary>
    internal string RawCommandText()
    {
        var sb = new StringBuilder("SELECT ");
        // No fields chosen means every column.
        if (_fieldsTokens.Count == 0) sb.Append("* ");
        else sb.Append(string.Join(", ", _fieldsTokens));
        sb.Append("\nFROM ").Append(_selectTableToken);
        foreach (var join in _joinTokens) sb.Append('\n').Append(join).Append(' ');
        AppendCondition(sb, "\nWHERE \n\t", _whereTokens);
        if (_groupByTokens.Count > 0) sb.Append("\nGROUP BY \n\t").Append(string.Join(", ", _groupByTokens)).Append("\n ");
        AppendCondition(sb, "\nHAVING \n\t", _havingTokens);
        if (_orderByTokens.Count > 0) sb.Append("\nORDER BY \n\t").Append(string.Join(", ", _orderByTokens)).Append(' ');
        if (_limitFirst is { } first)
        {
            // SQLite reads "LIMIT a, b" as OFFSET a, COUNT b.
            sb.Append("\nLIMIT ");
            // Limit(10, 20) gives "LIMIT 20, 10": skip 20 rows, return at most 10. Limit(10, 0)
            // gives just "LIMIT 10".
            if (_limitSkip is >= 1) sb.Append(_limitSkip.Value.ToString(CultureInfo.InvariantCulture)).Append(", ");
            sb.Append(first.ToString(CultureInfo.InvariantCulture));
        }
        sb.Append('\n');
        // The second statement is appended raw, with its markers unresolved, so that one render
        // pass covers both halves.
        if (_combineQuery is not null)
            sb.Append(_combineQuery.CombineKeyword).Append('\n').Append(_combineQuery.RawCommandText());
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the clause only when some piece has content: an empty scope writes nothing.</summary>
    private static void AppendCondition(StringBuilder sb, string head, List<string> tokens)
    {
        // The trimmed form serves only to test for content: a piece that is nothing but a
        // connector is dropped. The kept pieces are joined untrimmed, since the connectors between
        // them are still needed, and then the leading one is removed from the whole.
        var pieces = tokens.Where(t => Helper.LeftLogicalOprTrim(t).Length > 0).ToList();
        if (pieces.Count == 0) return;
        sb.Append(head).Append(Helper.LeftLogicalOprTrim(string.Join("\n\t", pieces))).Append(' ');
    }
}

/// <summary>
/// Gathers GROUP BY fields away from the parent, which sees none of them until End is called.
/// </summary>
public sealed class SelectGroupBy<T> : ISelectGroupBy<T> where T : ISelectGroupByDelegate
{
    private readonly T _parent;
    private readonly List<string> _tokens = new();

    internal SelectGroupBy(T parent) => _parent = parent;

    public ISelectGroupBy<T> SetField(string fieldName) { _tokens.Add(fieldName); return this; }
    public ISelectGroupBy<T> SetField(string fieldAlias, string fieldName) { _tokens.Add(Helper.ApplyFieldAlias(fieldName, fieldAlias)); return this; }

    public T End()
    {
        // The fields travel as one comma-joined token, which the parent can join with tokens from
        // its direct GroupBy calls. Set at least one field first, because the parent counts tokens
        // and does not look for empty ones. The list is not cleared, so a second End would add the
        // same fields again.
        _parent.ApplySelectGroupBy(this, string.Join(", ", _tokens));
        return _parent;
    }
}

/// <summary>
/// Gathers sort keys with their directions in order of priority; as with grouping, they take effect
/// only at End.
/// </summary>
public sealed class SelectOrderBy<T> : ISelectOrderBy<T> where T : ISelectOrderByDelegate
{
    private readonly T _parent;
    private readonly List<string> _tokens = new();

    internal SelectOrderBy(T parent) => _parent = parent;

    public ISelectOrderBy<T> Asc(string fieldName) { _tokens.Add(fieldName + " ASC"); return this; }
    public ISelectOrderBy<T> Asc(string fieldAlias, string fieldName) { _tokens.Add(Helper.ApplyFieldAlias(fieldName, fieldAlias) + " ASC"); return this; }
    public ISelectOrderBy<T> Desc(string fieldName) { _tokens.Add(fieldName + " DESC"); return this; }
    public ISelectOrderBy<T> Desc(string fieldAlias, string fieldName) { _tokens.Add(Helper.ApplyFieldAlias(fieldName, fieldAlias) + " DESC"); return this; }
    /// <summary>
    /// Sorts by a random number, so it needs no direction. Placed after other keys, it shuffles
    /// only the rows that tie on them.
    /// </summary>
    public ISelectOrderBy<T> Random() { _tokens.Add("RANDOM()"); return this; }

    public T End()
    {
        // Adds the keys after any the parent already holds, so they rank below those. At least one
        // key must be set, as an empty token would still make the parent write ORDER BY.
        _parent.ApplySelectOrderBy(this, string.Join(", ", _tokens));
        return _parent;
    }
}
