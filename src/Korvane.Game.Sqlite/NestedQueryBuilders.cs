/*
 * Builds SELECT statements that live inside another one: the second statement of a UNION-like
 * combination, and the sub-query of an IN or EXISTS condition. Both builders take the clause logic
 * from SqliteQueryBuilder and hide its methods with versions typed to their own interface, so a
 * call chain stays on the nested statement until End() hands back the parent. Both pass the
 * SqlValueBag they are given to the base, so nested statements can bind into the bag of the
 * statement around them. They differ at End(): the combination reports nothing to its parent,
 * while the sub-query renders its text and reports it.
 */
namespace Zarvo.Framework.Services.SQLite;

/// <summary>The statement after a UNION, UNION ALL, EXCEPT or INTERSECT keyword; <see cref="End"/> returns to the first statement.</summary>
public sealed class SqliteCombineQueryBuilder<T> : SqliteQueryBuilder, ICombineSelect<T> where T : class
{
    /// <summary>
    /// Only returned by End(). Nothing is called on it, which is why T needs no delegate constraint
    /// here, unlike in the sub-query builder.
    /// </summary>
    private readonly T _parent;

    internal SqliteCombineQueryBuilder(T parent, string combineKeyword, SqlValueBag values) : base(values)
    {
        _parent = parent;
        CombineKeyword = combineKeyword;
    }

    /// <summary>
    /// Kept beside the statement and not written into its text here, so the code that joins the two
    /// statements can read it and place it between them.
    /// </summary>
    public string CombineKeyword { get; }

    /// <summary>
    /// Neither renders nor reports, so a second call has no further effect.
    /// </summary>
    public T End() => _parent;

    /// <summary>
    /// The methods from here on hide the base ones rather than override them. The base call changes
    /// this builder, and returning it as ICombineSelect&lt;T&gt; keeps End() reachable in the
    /// chain; a call through a SqliteQueryBuilder reference runs the base version instead.
    /// </summary>
    public new ICombineSelect<T> Select(string tableName, string? asAlias = null) { base.Select(tableName, asAlias); return this; }
    public new ICombineSelect<T> Fields(string[] fields) { base.Fields(fields); return this; }
    public new ISelectFields<ICombineSelect<T>> Fields() => new SelectFields<ICombineSelect<T>>(this, Values);
    public new ICombineSelect<T> LeftJoin(string tableName, string? asAlias, string expression) { base.LeftJoin(tableName, asAlias, expression); return this; }
    /// <summary>
    /// Adds no join yet: the scope collects the ON condition, and its End() reports a clause such
    /// as LEFT JOIN orders o ON (o.user_id = u.id) to this builder. Without that End() the join is
    /// missing from the statement. The other join overloads without an expression differ only in
    /// the operator they pass.
    /// </summary>
    public new IJoinOrSubQueryExprScope<ICombineSelect<T>> LeftJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ICombineSelect<T>>(this, "LEFT JOIN", tableName, asAlias, Values);
    public new ICombineSelect<T> RightJoin(string tableName, string? asAlias, string expression) { base.RightJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ICombineSelect<T>> RightJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ICombineSelect<T>>(this, "RIGHT JOIN", tableName, asAlias, Values);
    public new ICombineSelect<T> InnerJoin(string tableName, string? asAlias, string expression) { base.InnerJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ICombineSelect<T>> InnerJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ICombineSelect<T>>(this, "INNER JOIN", tableName, asAlias, Values);
    public new ICombineSelect<T> CrossJoin(string tableName, string? asAlias, string expression) { base.CrossJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ICombineSelect<T>> CrossJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ICombineSelect<T>>(this, "CROSS JOIN", tableName, asAlias, Values);
    public new ICombineSelect<T> FullOuterJoin(string tableName, string? asAlias, string expression) { base.FullOuterJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ICombineSelect<T>> FullOuterJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ICombineSelect<T>>(this, "FULL OUTER JOIN", tableName, asAlias, Values);
    public new ICombineSelect<T> Where(string[] expressions) { base.Where(expressions); return this; }
    /// <summary>
    /// The conditions reach this builder as one text when the scope's End() is called, not one by
    /// one.
    /// </summary>
    public new IConditionalExprScope<ICombineSelect<T>> Where() => new ConditionalExprScope<ICombineSelect<T>>(this, Values);
    public new ICombineSelect<T> OrderBy(string fieldName, OrderType orderType) { base.OrderBy(fieldName, orderType); return this; }
    public new ICombineSelect<T> OrderBy(string fieldAlias, string fieldName, OrderType orderType) { base.OrderBy(fieldAlias, fieldName, orderType); return this; }
    public new ISelectOrderBy<ICombineSelect<T>> OrderBy() => new SelectOrderBy<ICombineSelect<T>>(this);
    public new ICombineSelect<T> GroupBy(string fieldName) { base.GroupBy(fieldName); return this; }
    public new ICombineSelect<T> GroupBy(string fieldAlias, string fieldName) { base.GroupBy(fieldAlias, fieldName); return this; }
    public new ISelectGroupBy<ICombineSelect<T>> GroupBy() => new SelectGroupBy<ICombineSelect<T>>(this);
    public new ICombineSelect<T> Having(string[] expressions) { base.Having(expressions); return this; }
    /// <summary>
    /// Uses the HAVING scope because its expressions can wrap the field in an aggregate and report
    /// through ApplyHavingExpr.
    /// </summary>
    public new IHavingExprScope<ICombineSelect<T>> Having() => new HavingExprScope<ICombineSelect<T>>(this, Values);
    public new ICombineSelect<T> Limit(int first, int skip) { base.Limit(first, skip); return this; }
}

/// <summary>
/// A sub-query of IN (with the compared field) or EXISTS. <see cref="End"/> writes
/// "field IN (statement) " or "EXISTS (statement) " into the parent condition and returns it.
/// </summary>
public sealed class SqliteSubQueryBuilder<T> : SqliteQueryBuilder, ISubSelect<T> where T : class, ISubSelectDelegate
{
    /// <summary>
    /// Receives the finished condition through ApplySubSelect. For In() this is the scope around
    /// the expression, not the expression itself.
    /// </summary>
    private readonly T _parent;
    /// <summary>
    /// Null for EXISTS, which compares no field; End() then leaves out the prefix.
    /// </summary>
    private readonly string? _fieldName;
    private readonly string? _fieldAlias;

    internal SqliteSubQueryBuilder(T parent, string keyword, string? fieldName, string? fieldAlias, SqlValueBag values) : base(values)
    {
        _parent = parent;
        Keyword = keyword;
        _fieldName = fieldName;
        _fieldAlias = fieldAlias;
    }

    public string Keyword { get; }

    /// <summary>
    /// Renders the statement as it stands now, so clauses added later do not reach the parent, and
    /// a second call reports the condition again.
    /// </summary>
    public T End()
    {
        // Field id with alias u gives "u.id ", so the condition reads u.id IN (SELECT ...).
        // Without an alias the prefix is "id ", and without a field the text starts at the
        // keyword.
        var prefix = _fieldName is null ? "" : Helper.ApplyFieldAlias(_fieldName, _fieldAlias) + " ";
        // The connector is left to the parent: a condition scope puts AND in front, an AND/OR
        // group adds its own operator in its End(), and an expression scope stores the text as it
        // is.
        _parent.ApplySubSelect(this, prefix + Keyword + " (" + RawCommandText() + ") ");
        return _parent;
    }

    /// <summary>
    /// As in the combine builder, these methods hide the base ones so that the chain keeps the type
    /// ISubSelect&lt;T&gt; and can reach End().
    /// </summary>
    public new ISubSelect<T> Select(string tableName, string? asAlias = null) { base.Select(tableName, asAlias); return this; }
    public new ISubSelect<T> Fields(string[] fields) { base.Fields(fields); return this; }
    public new ISelectFields<ISubSelect<T>> Fields() => new SelectFields<ISubSelect<T>>(this, Values);
    public new ISubSelect<T> LeftJoin(string tableName, string? asAlias, string expression) { base.LeftJoin(tableName, asAlias, expression); return this; }
    /// <summary>
    /// End the join scope before this sub-query. Ending the sub-query first renders it without the
    /// join.
    /// </summary>
    public new IJoinOrSubQueryExprScope<ISubSelect<T>> LeftJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISubSelect<T>>(this, "LEFT JOIN", tableName, asAlias, Values);
    public new ISubSelect<T> RightJoin(string tableName, string? asAlias, string expression) { base.RightJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ISubSelect<T>> RightJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISubSelect<T>>(this, "RIGHT JOIN", tableName, asAlias, Values);
    public new ISubSelect<T> InnerJoin(string tableName, string? asAlias, string expression) { base.InnerJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ISubSelect<T>> InnerJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISubSelect<T>>(this, "INNER JOIN", tableName, asAlias, Values);
    public new ISubSelect<T> CrossJoin(string tableName, string? asAlias, string expression) { base.CrossJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ISubSelect<T>> CrossJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISubSelect<T>>(this, "CROSS JOIN", tableName, asAlias, Values);
    public new ISubSelect<T> FullOuterJoin(string tableName, string? asAlias, string expression) { base.FullOuterJoin(tableName, asAlias, expression); return this; }
    public new IJoinOrSubQueryExprScope<ISubSelect<T>> FullOuterJoin(string tableName, string? asAlias) => new JoinOrSubQueryExprScope<ISubSelect<T>>(this, "FULL OUTER JOIN", tableName, asAlias, Values);
    public new ISubSelect<T> Where(string[] expressions) { base.Where(expressions); return this; }
    /// <summary>
    /// The scope returns to this sub-query, not to the outer condition, so it takes one End() for
    /// the scope and another for the sub-query to get back outside.
    /// </summary>
    public new IConditionalExprScope<ISubSelect<T>> Where() => new ConditionalExprScope<ISubSelect<T>>(this, Values);
    public new ISubSelect<T> OrderBy(string fieldName, OrderType orderType) { base.OrderBy(fieldName, orderType); return this; }
    public new ISubSelect<T> OrderBy(string fieldAlias, string fieldName, OrderType orderType) { base.OrderBy(fieldAlias, fieldName, orderType); return this; }
    public new ISelectOrderBy<ISubSelect<T>> OrderBy() => new SelectOrderBy<ISubSelect<T>>(this);
    public new ISubSelect<T> GroupBy(string fieldName) { base.GroupBy(fieldName); return this; }
    public new ISubSelect<T> GroupBy(string fieldAlias, string fieldName) { base.GroupBy(fieldAlias, fieldName); return this; }
    public new ISelectGroupBy<ISubSelect<T>> GroupBy() => new SelectGroupBy<ISubSelect<T>>(this);
    public new ISubSelect<T> Having(string[] expressions) { base.Having(expressions); return this; }
    public new IHavingExprScope<ISubSelect<T>> Having() => new HavingExprScope<ISubSelect<T>>(this, Values);
    public new ISubSelect<T> Limit(int first, int skip) { base.Limit(first, skip); return this; }
}
