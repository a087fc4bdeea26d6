/*
 * Turns fluent calls into the text of conditions and binds the compared values on the way. A scope
 * creates an expression; the comparison method puts its value into the shared SqlValueBag, writes
 * the text the bag returns into a token, reports the token to the scope and returns the scope. The
 * scope passes its text to its own parent only at End(), so nested scopes must be ended from the
 * inside out. The kind of expression or scope decides which Apply method carries the report, and a
 * scope may ignore the routes it does not use.
 */
namespace Zarvo.Framework.Services.SQLite;

// Conditions of WHERE, ON and HAVING. An expression names a field (trusted, from code) and
// compares it with a value (bound as a parameter) or another field. Known limits kept on
// purpose: AND/OR groups are not parenthesised (use Batch for a parenthesised group), and Not()
// affects only =, <, > and IS NULL, not IN, LIKE, GLOB or BETWEEN.

public interface IExpr<T> : ISubSelectDelegate
{
    /// <summary>
    /// Not() and EqualsOr() only set flags and return the expression, so they must come before the
    /// comparison, which writes the token at once and returns the scope.
    /// </summary>
    IExpr<T> Not();
    IExpr<T> EqualsOr();
    /// <summary>
    /// The text is bound as a value and not written as SQL. To compare with a column, use the
    /// overload that takes an alias and a field name.
    /// </summary>
    T Equals(string expression);
    T Equals(int value);
    T Equals(float value);
    T Equals(double value);
    T Equals(bool value);
    T Equals(DateTime value);
    T GreaterThan(int value);
    T GreaterThan(float value);
    T GreaterThan(double value);
    T GreaterThan(DateTime value);
    T LowerThan(int value);
    T LowerThan(float value);
    T LowerThan(double value);
    T LowerThan(DateTime value);
    T In(string[] values);
    T In(int[] values);
    T In(float[] values);
    T In(double[] values);
    T In(DateTime[] values);
    /// <summary>
    /// Opens a sub-query for the field; the scope gets nothing until the sub-query's End().
    /// </summary>
    ISubSelect<T> In();
    /// <summary>
    /// In SQLite, LIKE takes % and _ as wildcards and by default ignores the case of ASCII letters,
    /// while GLOB takes * and ? and respects case.
    /// </summary>
    T Like(string wildcard);
    T Glob(string unixWildcard);
    /// <summary>
    /// Both ends belong to the range: Between(1, 5) accepts 1 and 5. If from is greater than to, no
    /// value matches.
    /// </summary>
    T Between(int from, int to);
    T Between(float from, float to);
    T Between(double from, double to);
    T Between(DateTime from, DateTime to);
    /// <summary>
    /// Two strings name a field, so both go into the SQL text as given and nothing is bound.
    /// </summary>
    T Equals(string fieldAlias, string fieldName);
    T GreaterThan(string fieldAlias, string fieldName);
    T LowerThan(string fieldAlias, string fieldName);
}

/// <summary>
/// Redeclares Not() and EqualsOr() with its own type, so that EqualsToNull() can still be called
/// after them.
/// </summary>
public interface IConditionalExpr<T> : IExpr<T>
{
    new IConditionalExpr<T> Not();
    new IConditionalExpr<T> EqualsOr();
    T EqualsToNull();
}

/// <summary>
/// Adds no members, but HavingExprScope tests for this type to tell the report of an expression
/// from that of a batch or a group.
/// </summary>
public interface IHavingExpr<T> : IConditionalExpr<T> { }
public interface IJoinOrSubQueryExpr<T> : IConditionalExpr<T> { }

public interface IConditionalExprScope<T> : IConditionalExprDelegate, IExprDelegate, ISubSelectDelegate
{
    /// <summary>
    /// The overload with an array adds its fragments at once and stays in this scope; the one
    /// without arguments opens a group that adds nothing until its End().
    /// </summary>
    IConditionalExprScope<T> And(string[] expressions);
    IConditionalExprInnerScope<IConditionalExprScope<T>> And();
    IConditionalExprScope<T> Or(string[] expressions);
    IConditionalExprInnerScope<IConditionalExprScope<T>> Or();
    IConditionalExpr<IConditionalExprScope<T>> Expr(string fieldName);
    IConditionalExpr<IConditionalExprScope<T>> Expr(string fieldAlias, string fieldName);
    /// <summary>
    /// Opens a nested scope whose End() brings its conditions back as one parenthesised condition
    /// joined with AND.
    /// </summary>
    IConditionalExprScope<IConditionalExprScope<T>> Batch();
    ISubSelect<IConditionalExprScope<T>> Exists();
    T End();
}

/// <summary>
/// Offers no And(), Or() or Batch(), so the members of a group are joined by a single operator.
/// </summary>
public interface IConditionalExprInnerScope<T> : IConditionalExprDelegate, IExprDelegate, ISubSelectDelegate
{
    IConditionalExpr<IConditionalExprInnerScope<T>> Expr(string fieldName);
    IConditionalExpr<IConditionalExprInnerScope<T>> Expr(string fieldAlias, string fieldName);
    T End();
}

public interface IJoinOrSubQueryExprScope<T> : IConditionalExprScope<T> { }

public interface IHavingExprScopeExtra<T>
{
    IHavingExpr<IHavingExprScope<T>> Count(string fieldName);
    IHavingExpr<IHavingExprScope<T>> Count(string fieldAlias, string fieldName);
    IHavingExpr<IHavingExprScope<T>> Sum(string fieldName);
    IHavingExpr<IHavingExprScope<T>> Sum(string fieldAlias, string fieldName);
    IHavingExpr<IHavingExprScope<T>> Avg(string fieldName);
    IHavingExpr<IHavingExprScope<T>> Avg(string fieldAlias, string fieldName);
    IHavingExpr<IHavingExprScope<T>> Max(string fieldName);
    IHavingExpr<IHavingExprScope<T>> Max(string fieldAlias, string fieldName);
    IHavingExpr<IHavingExprScope<T>> Min(string fieldName);
    IHavingExpr<IHavingExprScope<T>> Min(string fieldAlias, string fieldName);
}

/// <summary>
/// Hides the base members with HAVING types, so that the aggregates stay reachable after
/// And(string[]) and after a group or batch has ended.
/// </summary>
public interface IHavingExprScope<T> : IConditionalExprScope<T>, IHavingExprScopeExtra<T>, IHavingExprDelegate
{
    new IHavingExprScope<T> And(string[] expressions);
    new IHavingExprInnerScope<IHavingExprScope<T>> And();
    new IHavingExprScope<T> Or(string[] expressions);
    new IHavingExprInnerScope<IHavingExprScope<T>> Or();
    new IHavingExprScope<IHavingExprScope<T>> Batch();
    new IHavingExpr<IHavingExprScope<T>> Expr(string fieldAlias, string fieldName);
    new IHavingExpr<IHavingExprScope<T>> Expr(string fieldName);
}

public interface IHavingExprInnerScope<T> : IConditionalExprInnerScope<T>, IHavingExprDelegate
{
    new IHavingExpr<IHavingExprInnerScope<T>> Expr(string fieldName);
    new IHavingExpr<IHavingExprInnerScope<T>> Expr(string fieldAlias, string fieldName);
}

public interface IExprScope<T> : IExprDelegate, ISubSelectDelegate
{
    IExpr<IExprScope<T>> Expr(string fieldAlias, string fieldName);
    IExpr<IExprScope<T>> Expr(string fieldName);
    T End();
}

// ------------------------------------------------------------------------- expressions

public class Expr<T> : IExpr<T> where T : class, IExprDelegate, ISubSelectDelegate
{
    /// <summary>
    /// Gets the token and is what the comparisons return, so the chain goes on in the scope.
    /// </summary>
    protected readonly T _parent;
    protected readonly string _fieldName;
    protected readonly string? _fieldAlias;
    /// <summary>
    /// Not reset after a comparison. The scopes here create a new expression for each Expr() call,
    /// so both flags start as false there.
    /// </summary>
    protected bool _notToken;
    protected bool _equalsOr;
    /// <summary>
    /// Shared with the scope. A value enters the bag when the comparison is called, not at End(),
    /// so a scope that is not ended leaves its values bound while its text goes nowhere.
    /// </summary>
    private protected readonly SqlValueBag _values;

    internal Expr(T parent, string? fieldAlias, string fieldName, SqlValueBag values)
    {
        _parent = parent;
        _fieldAlias = fieldAlias;
        _fieldName = fieldName;
        _values = values;
    }

    protected string FieldReference => Helper.ApplyFieldAlias(_fieldName, _fieldAlias);

    /// <summary>
    /// EqualsOr() has no influence here, as the flag is not read.
    /// </summary>
    private string EqualityOpr => _notToken ? "!=" : "=";
    /// <summary>
    /// Negation gives the exact complement: not &gt; is &lt;=, and with both flags not &gt;= is
    /// &lt;. So Not().EqualsOr().GreaterThan(5) asks for values below 5.
    /// </summary>
    private string GreaterOpr => (_notToken, _equalsOr) switch { (false, false) => ">", (true, false) => "<=", (false, true) => ">=", _ => "<" };
    /// <summary>
    /// Mirrors GreaterOpr: with both flags set, not &lt;= becomes &gt;.
    /// </summary>
    private string LowerOpr => (_notToken, _equalsOr) switch { (false, false) => "<", (true, false) => ">=", (false, true) => "<=", _ => ">" };

    public IExpr<T> Not() { _notToken = true; return this; }
    public IExpr<T> EqualsOr() { _equalsOr = true; return this; }

    /// <summary>
    /// The bag call runs while the text is built, and what it returns stands after the operator.
    /// Equals(18) on u.age reports "u.age = " followed by that text.
    /// </summary>
    public T Equals(string expression) => Compare(EqualityOpr + " " + _values.AddText(expression));
    public T Equals(int value) => Compare(EqualityOpr + " " + _values.Add(value));
    public T Equals(float value) => Compare(EqualityOpr + " " + _values.Add(value));
    public T Equals(double value) => Compare(EqualityOpr + " " + _values.Add(value));
    public T Equals(bool value) => Compare(EqualityOpr + " " + _values.Add(value));
    public T Equals(DateTime value) => Compare(EqualityOpr + " " + _values.Add(value));
    public T GreaterThan(int value) => Compare(GreaterOpr + " " + _values.Add(value));
    public T GreaterThan(float value) => Compare(GreaterOpr + " " + _values.Add(value));
    public T GreaterThan(double value) => Compare(GreaterOpr + " " + _values.Add(value));
    public T GreaterThan(DateTime value) => Compare(GreaterOpr + " " + _values.Add(value));
    public T LowerThan(int value) => Compare(LowerOpr + " " + _values.Add(value));
    public T LowerThan(float value) => Compare(LowerOpr + " " + _values.Add(value));
    public T LowerThan(double value) => Compare(LowerOpr + " " + _values.Add(value));
    public T LowerThan(DateTime value) => Compare(LowerOpr + " " + _values.Add(value));
    /// <summary>
    /// Select is lazy, so the values are bound one by one, in array order, only when InList joins
    /// them. A null array throws ArgumentNullException in Select, before anything is bound.
    /// </summary>
    public T In(string[] values) => InList(values.Select(v => _values.AddText(v)));
    public T In(int[] values) => InList(values.Select(v => _values.Add(v)));
    public T In(float[] values) => InList(values.Select(v => _values.Add(v)));
    public T In(double[] values) => InList(values.Select(v => _values.Add(v)));
    public T In(DateTime[] values) => InList(values.Select(v => _values.Add(v)));
    /// <summary>
    /// Gives the sub-query the scope as its parent, so its End() reports past this expression. The
    /// field goes along because the scope does not know it, and the bag because the values belong
    /// to the same condition.
    /// </summary>
    public ISubSelect<T> In() => new SqliteSubQueryBuilder<T>(_parent, "IN", _fieldName, _fieldAlias, _values);
    public T Like(string wildcard) => Compare("LIKE " + _values.AddText(wildcard));
    public T Glob(string unixWildcard) => Compare("GLOB " + _values.AddText(unixWildcard));
    /// <summary>
    /// Operands are evaluated from left to right, so from is bound before to, in the order in which
    /// they stand in the text.
    /// </summary>
    public T Between(int from, int to) => Compare("BETWEEN " + _values.Add(from) + " AND " + _values.Add(to));
    public T Between(float from, float to) => Compare("BETWEEN " + _values.Add(from) + " AND " + _values.Add(to));
    public T Between(double from, double to) => Compare("BETWEEN " + _values.Add(from) + " AND " + _values.Add(to));
    public T Between(DateTime from, DateTime to) => Compare("BETWEEN " + _values.Add(from) + " AND " + _values.Add(to));
    /// <summary>
    /// Makes no bag call: Equals("o", "user_id") on u.id gives u.id = o.user_id.
    /// </summary>
    public T Equals(string fieldAlias, string fieldName) => Compare(EqualityOpr + " " + Helper.ApplyFieldAlias(fieldName, fieldAlias));
    public T GreaterThan(string fieldAlias, string fieldName) => Compare(GreaterOpr + " " + Helper.ApplyFieldAlias(fieldName, fieldAlias));
    public T LowerThan(string fieldAlias, string fieldName) => Compare(LowerOpr + " " + Helper.ApplyFieldAlias(fieldName, fieldAlias));

    /// <summary>
    /// Puts the field before the query text, for a sub-query that reports to the expression itself.
    /// One opened by In() reports to the scope and already contains the field.
    /// </summary>
    public virtual void ApplySubSelect(object sender, string query) => ApplyToken(FieldReference + "  " + query);

    /// <summary>
    /// Takes the field apart from the rest, so that HavingExpr can wrap the field alone before the
    /// two are joined.
    /// </summary>
    protected virtual void ApplyPartialToken(string valuePart, string rest) => ApplyToken(valuePart + " " + rest);

    /// <summary>
    /// The point where a token leaves the expression. Subclasses override it to choose the method
    /// their scope listens to: ExprScope stores what comes through ApplyExpr, while the condition
    /// scopes drop it.
    /// </summary>
    protected virtual void ApplyToken(string token) => _parent.ApplyExpr(this, token);

    private T InList(IEnumerable<string> literals)
    {
        ArgumentNullException.ThrowIfNull(literals);
        // Joining enumerates the sequence and so triggers the binding. An empty array gives IN (),
        // which SQLite accepts and which is true for no row.
        return Compare("IN (" + string.Join(", ", literals) + ")");
    }

    private T Compare(string rest)
    {
        ApplyPartialToken(FieldReference, rest);
        return _parent;
    }

    /// <summary>
    /// Object equality, by reference. Unlike the overloads above it builds no SQL and reports no
    /// token.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

public class ConditionalExpr<T> : Expr<T>, IConditionalExpr<T> where T : class, IConditionalExprDelegate, ISubSelectDelegate
{
    internal ConditionalExpr(T parent, string? fieldAlias, string fieldName, SqlValueBag values) : base(parent, fieldAlias, fieldName, values) { }

    public new IConditionalExpr<T> Not() { base.Not(); return this; }
    public new IConditionalExpr<T> EqualsOr() { base.EqualsOr(); return this; }

    /// <summary>
    /// Uses IS because in SQL a comparison = NULL is true for no row. NULL is written literally, so
    /// the bag is not involved, and EqualsOr() changes nothing. After Not(), the field u.email
    /// gives u.email IS NOT NULL.
    /// </summary>
    public virtual T EqualsToNull()
    {
        ApplyToken(NullTestSubject + " IS " + (_notToken ? "NOT " : "") + "NULL");
        return _parent;
    }

    /// <summary>What IS NULL tests: the field itself here.</summary>
    protected virtual string NullTestSubject => FieldReference;

    /// <summary>
    /// Needed because ConditionalExprScope ignores ApplyExpr, the route of the base class.
    /// </summary>
    protected override void ApplyToken(string token) => _parent.ApplyConditionalExpr(this, token);
}

/// <summary>A HAVING expression, optionally over an aggregate (COUNT, SUM, AVG, MAX, MIN) of the field.</summary>
public class HavingExpr<T> : ConditionalExpr<T>, IHavingExpr<T> where T : class, IHavingExprDelegate, ISubSelectDelegate
{
    /// <summary>
    /// The SQL function to wrap around the field, or null to compare the bare field.
    /// </summary>
    private readonly string? _commandName;

    internal HavingExpr(T parent, string? fieldAlias, string fieldName, string? commandName, SqlValueBag values)
        : base(parent, fieldAlias, fieldName, values) => _commandName = commandName;

    private string Aggregate(string valuePart) => _commandName is null ? valuePart : _commandName + "(" + valuePart + ")";

    // The aggregate applies to IS NULL as to any comparison: COUNT(x) IS NULL, not x IS NULL.
    protected override string NullTestSubject => Aggregate(FieldReference);

    /// <summary>
    /// Wraps the left side only: Count("o", "id").GreaterThan(5) gives COUNT(o.id) &gt; and then
    /// the bound value.
    /// </summary>
    protected override void ApplyPartialToken(string valuePart, string rest) => base.ApplyPartialToken(Aggregate(valuePart), rest);

    /// <summary>
    /// HAVING scopes sort their members in ApplyHavingExpr, and a HAVING group ignores
    /// ApplyConditionalExpr, so the route changes once more.
    /// </summary>
    protected override void ApplyToken(string token) => _parent.ApplyHavingExpr(this, token);
}

// ------------------------------------------------------------------------- scopes

public class ConditionalExprScope<T> : IConditionalExprScope<T> where T : class, IConditionalExprDelegate
{
    protected readonly T _parent;
    /// <summary>
    /// Conditions in call order. Tokens bring their own connector, so End() joins them with spaces
    /// alone; the first one may start with AND or OR too, for example after And(string[]).
    /// </summary>
    protected readonly List<string> _tokens = new();
    private protected readonly SqlValueBag _values;

    internal ConditionalExprScope(T parent, SqlValueBag values)
    {
        _parent = parent;
        _values = values;
    }

    public IConditionalExpr<IConditionalExprScope<T>> Expr(string fieldName) => new ConditionalExpr<IConditionalExprScope<T>>(this, null, fieldName, _values);
    public IConditionalExpr<IConditionalExprScope<T>> Expr(string fieldAlias, string fieldName) => new ConditionalExpr<IConditionalExprScope<T>>(this, fieldAlias, fieldName, _values);

    /// <summary>Trusted fragments from code, joined with AND.</summary>
    public IConditionalExprScope<T> And(string[] expressions)
    {
        ArgumentNullException.ThrowIfNull(expressions);
        // The fragments a = 1 and b = 2 become the single token AND a = 1 AND b = 2. An empty
        // array adds nothing, so no connector is left hanging.
        if (expressions.Length > 0) _tokens.Add("AND " + string.Join(" AND ", expressions));
        return this;
    }

    /// <summary>Trusted fragments from code, joined with OR.</summary>
    public IConditionalExprScope<T> Or(string[] expressions)
    {
        ArgumentNullException.ThrowIfNull(expressions);
        // AND binds tighter than OR: a = 1, then Or with b = 2 and c = 3, then an expression d = 4
        // gives a = 1 OR b = 2 OR c = 3 AND d = 4, where the AND joins only the last two.
        if (expressions.Length > 0) _tokens.Add("OR " + string.Join(" OR ", expressions));
        return this;
    }

    /// <summary>
    /// The group's End() comes back through ApplyConditionalExpr with its operator already in
    /// front.
    /// </summary>
    public IConditionalExprInnerScope<IConditionalExprScope<T>> And() => new ConditionalExprInnerScope<IConditionalExprScope<T>>(this, "AND", _values);
    public IConditionalExprInnerScope<IConditionalExprScope<T>> Or() => new ConditionalExprInnerScope<IConditionalExprScope<T>>(this, "OR", _values);
    /// <summary>
    /// The type argument is one level deeper than this scope's own, and ApplyConditionalExpr
    /// recognises a batch by that type.
    /// </summary>
    public IConditionalExprScope<IConditionalExprScope<T>> Batch() => new ConditionalExprScope<IConditionalExprScope<T>>(this, _values);
    public ISubSelect<IConditionalExprScope<T>> Exists() => new SqliteSubQueryBuilder<IConditionalExprScope<T>>(this, "EXISTS", null, null, _values);

    public virtual T End()
    {
        // An empty scope reports an empty text, which an enclosing scope drops.
        ApplyToken(string.Join(" ", _tokens));
        return _parent;
    }

    /// <summary>
    /// The sender's type tells who reports: an expression made here may need a connector and a
    /// batch needs parentheses, while an AND/OR group reaches the last branch because it brings its
    /// own operator.
    /// </summary>
    public virtual void ApplyConditionalExpr(object sender, string token)
    {
        if (sender is IConditionalExpr<IConditionalExprScope<T>>) AddMember(token, nested: false);
        else if (sender is IConditionalExprScope<IConditionalExprScope<T>>) AddMember(token, nested: true);
        else AddPlain(token);
    }

    /// <summary>
    /// Ignored, since the expressions made by this scope report through ApplyConditionalExpr.
    /// </summary>
    public void ApplyExpr(object sender, string token) { }

    /// <summary>
    /// Puts AND in front even when the list is still empty, unlike AddMember. A join or an
    /// enclosing batch trims it when it ends up at the start.
    /// </summary>
    public virtual void ApplySubSelect(object sender, string query) => _tokens.Add("AND " + query);

    /// <summary>
    /// Kept apart from End() so that HavingExprScope can change the route and still inherit the
    /// joining.
    /// </summary>
    public virtual void ApplyToken(string token) => _parent.ApplyConditionalExpr(this, token);

    /// <summary>An expression of this scope (AND before all but the first) or a nested batch (AND (…)).</summary>
    private protected void AddMember(string token, bool nested)
    {
        var trimmed = Helper.LeftLogicalOprTrim(token);
        if (trimmed.Length == 0) return;
        // The trimmed text is used because a connector right after the opening parenthesis is not
        // valid SQL. A batch of a = 1 and an OR group with b = 2 arrives as a = 1 OR b = 2 and
        // becomes AND (a = 1 OR b = 2).
        if (nested) token = "AND (" + trimmed + ")";
        else if (_tokens.Count > 0) token = "AND " + token;
        // The first expression stays bare: a = 1 and then b = 2 are stored as a = 1 and AND b = 2.
        _tokens.Add(token);
    }

    private protected void AddPlain(string token)
    {
        // Stores the text unchanged, operator included; the trim only serves to find out whether
        // anything is left.
        if (Helper.LeftLogicalOprTrim(token).Length > 0) _tokens.Add(token);
    }
}

/// <summary>An AND or OR group: writes its operator before every member, without parentheses.</summary>
public class ConditionalExprInnerScope<T> : IConditionalExprInnerScope<T> where T : class, IConditionalExprDelegate
{
    protected readonly T _parent;
    protected readonly string _groupOpr;
    /// <summary>
    /// Members are stored without an operator, because End() writes it.
    /// </summary>
    protected readonly List<string> _tokens = new();
    private protected readonly SqlValueBag _values;

    internal ConditionalExprInnerScope(T parent, string groupOpr, SqlValueBag values)
    {
        _parent = parent;
        _groupOpr = groupOpr;
        _values = values;
    }

    public IConditionalExpr<IConditionalExprInnerScope<T>> Expr(string fieldName) => new ConditionalExpr<IConditionalExprInnerScope<T>>(this, null, fieldName, _values);
    public IConditionalExpr<IConditionalExprInnerScope<T>> Expr(string fieldAlias, string fieldName) => new ConditionalExpr<IConditionalExprInnerScope<T>>(this, fieldAlias, fieldName, _values);

    public T End()
    {
        // an empty group reports nothing to join, rather than a dangling operator
        var text = string.Join(" " + _groupOpr + " ", _tokens);
        // Members b = 2 and c = 3 under OR give OR b = 2 OR c = 3. The leading operator links the
        // group to what stands before it in the parent.
        Apply(_tokens.Count == 0 ? "" : _groupOpr + " " + text);
        return _parent;
    }

    public virtual void Apply(string token) => _parent.ApplyConditionalExpr(this, token);

    public virtual void ApplyConditionalExpr(object sender, string token) => _tokens.Add(token);

    public virtual void ApplyExpr(object sender, string token) { }

    /// <summary>
    /// Adds no AND, unlike the outer scope, as End() places the group's operator before this member
    /// too.
    /// </summary>
    public void ApplySubSelect(object sender, string query) => _tokens.Add(query);
}

/// <summary>The ON condition of a join. A leading AND/OR (such as a sub-query's) is trimmed.</summary>
public class JoinOrSubQueryExprScope<T> : ConditionalExprScope<T>, IJoinOrSubQueryExprScope<T> where T : class, IJoinOrSubQueryExprDelegate
{
    private readonly string _tableName;
    private readonly string? _tableAlias;
    private readonly string _joinOpr;

    internal JoinOrSubQueryExprScope(T parent, string joinOpr, string tableName, string? tableAlias, SqlValueBag values) : base(parent, values)
    {
        _joinOpr = joinOpr;
        _tableName = tableName;
        _tableAlias = tableAlias;
    }

    /// <summary>
    /// Replaces the base End() because the condition must travel together with the join operator
    /// and the table, and through the join's own delegate method.
    /// </summary>
    public override T End()
    {
        var condition = Helper.LeftLogicalOprTrim(string.Join(" ", _tokens));
        // Table orders with alias o gives LEFT JOIN orders o ON (o.user_id = u.id) and a trailing
        // space that keeps it apart from the text that follows.
        _parent.ApplyJoinOrSubQueryExpr(this, _joinOpr + " " + Helper.ApplyTableAlias(_tableName, _tableAlias) + " ON (" + condition + ") ");
        return _parent;
    }
}

public class HavingExprScope<T> : ConditionalExprScope<T>, IHavingExprScope<T> where T : class, IHavingExprDelegate
{
    internal HavingExprScope(T parent, SqlValueBag values) : base(parent, values) { }

    /// <summary>
    /// Hides the base Expr() so that the result is a HavingExpr, which reports through
    /// ApplyHavingExpr. The last null means no aggregate.
    /// </summary>
    public new IHavingExpr<IHavingExprScope<T>> Expr(string fieldName) => Make(null, fieldName, null);
    public new IHavingExpr<IHavingExprScope<T>> Expr(string fieldAlias, string fieldName) => Make(fieldAlias, fieldName, null);
    public IHavingExpr<IHavingExprScope<T>> Count(string fieldName) => Make(null, fieldName, "COUNT");
    public IHavingExpr<IHavingExprScope<T>> Count(string fieldAlias, string fieldName) => Make(fieldAlias, fieldName, "COUNT");
    public IHavingExpr<IHavingExprScope<T>> Sum(string fieldName) => Make(null, fieldName, "SUM");
    public IHavingExpr<IHavingExprScope<T>> Sum(string fieldAlias, string fieldName) => Make(fieldAlias, fieldName, "SUM");
    public IHavingExpr<IHavingExprScope<T>> Avg(string fieldName) => Make(null, fieldName, "AVG");
    public IHavingExpr<IHavingExprScope<T>> Avg(string fieldAlias, string fieldName) => Make(fieldAlias, fieldName, "AVG");
    public IHavingExpr<IHavingExprScope<T>> Max(string fieldName) => Make(null, fieldName, "MAX");
    public IHavingExpr<IHavingExprScope<T>> Max(string fieldAlias, string fieldName) => Make(fieldAlias, fieldName, "MAX");
    public IHavingExpr<IHavingExprScope<T>> Min(string fieldName) => Make(null, fieldName, "MIN");
    public IHavingExpr<IHavingExprScope<T>> Min(string fieldAlias, string fieldName) => Make(fieldAlias, fieldName, "MIN");

    /// <summary>
    /// The base adds the token to the same list; only the return type differs.
    /// </summary>
    public new IHavingExprScope<T> And(string[] expressions) { base.And(expressions); return this; }
    public new IHavingExprScope<T> Or(string[] expressions) { base.Or(expressions); return this; }
    public new IHavingExprInnerScope<IHavingExprScope<T>> And() => new HavingExprInnerScope<IHavingExprScope<T>>(this, "AND", _values);
    public new IHavingExprInnerScope<IHavingExprScope<T>> Or() => new HavingExprInnerScope<IHavingExprScope<T>>(this, "OR", _values);
    public new IHavingExprScope<IHavingExprScope<T>> Batch() => new HavingExprScope<IHavingExprScope<T>>(this, _values);

    /// <summary>
    /// Handles the same three cases as ApplyConditionalExpr, tested against the HAVING types. Both
    /// methods fill one token list, so the order of calls is kept.
    /// </summary>
    public void ApplyHavingExpr(object sender, string token)
    {
        if (sender is IHavingExpr<IHavingExprScope<T>>) AddMember(token, nested: false);
        else if (sender is IHavingExprScope<IHavingExprScope<T>>) AddMember(token, nested: true);
        else AddPlain(token);
    }

    /// <summary>
    /// Called by the inherited End(). In a batch the parent is the outer HAVING scope, which then
    /// adds the parentheses.
    /// </summary>
    public override void ApplyToken(string token) => _parent.ApplyHavingExpr(this, token);

    /// <summary>
    /// The shared factory: Sum("o", "total") passes SUM, and the comparison is then written on
    /// SUM(o.total).
    /// </summary>
    private HavingExpr<IHavingExprScope<T>> Make(string? fieldAlias, string fieldName, string? command) =>
        new(this, fieldAlias, fieldName, command, _values);
}

public class HavingExprInnerScope<T> : ConditionalExprInnerScope<T>, IHavingExprInnerScope<T> where T : class, IHavingExprDelegate
{
    internal HavingExprInnerScope(T parent, string groupOpr, SqlValueBag values) : base(parent, groupOpr, values) { }

    /// <summary>
    /// Passes no command, so inside a HAVING group the field is compared without an aggregate.
    /// </summary>
    public new IHavingExpr<IHavingExprInnerScope<T>> Expr(string fieldName) => new HavingExpr<IHavingExprInnerScope<T>>(this, null, fieldName, null, _values);
    public new IHavingExpr<IHavingExprInnerScope<T>> Expr(string fieldAlias, string fieldName) => new HavingExpr<IHavingExprInnerScope<T>>(this, fieldAlias, fieldName, null, _values);

    /// <summary>
    /// The inherited End() calls this with the operator already in front, so the parent stores the
    /// text through AddPlain.
    /// </summary>
    public override void Apply(string token) => _parent.ApplyHavingExpr(this, token);

    public void ApplyHavingExpr(object sender, string token) => _tokens.Add(token);

    /// <summary>
    /// Ignored, since the members made by the Expr() methods above arrive through ApplyHavingExpr.
    /// </summary>
    public override void ApplyConditionalExpr(object sender, string token) { }
}

/// <summary>A scope holding one plain expression; the last report wins.</summary>
public class ExprScope<T> : IExprScope<T> where T : class, IExprDelegate
{
    private readonly T _parent;
    private readonly SqlValueBag _values;
    /// <summary>
    /// Null until an expression or sub-query reports; End() then passes an empty text to the
    /// parent.
    /// </summary>
    private string? _scopeToken;

    internal ExprScope(T parent, SqlValueBag values)
    {
        _parent = parent;
        _values = values;
    }

    public IExpr<IExprScope<T>> Expr(string fieldAlias, string fieldName) => new Expr<IExprScope<T>>(this, fieldAlias, fieldName, _values);
    public IExpr<IExprScope<T>> Expr(string fieldName) => new Expr<IExprScope<T>>(this, null, fieldName, _values);

    public T End()
    {
        _parent.ApplyExpr(this, _scopeToken ?? "");
        return _parent;
    }

    /// <summary>
    /// Assigns instead of appending. A replaced token is gone from the text, but the value bound
    /// for it stays in the bag.
    /// </summary>
    public void ApplyExpr(object sender, string token) => _scopeToken = token;
    public void ApplySubSelect(object sender, string query) => _scopeToken = query;
}
