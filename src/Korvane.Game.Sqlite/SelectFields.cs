/*
 * Builds the select list of a SELECT statement as text items, through chained calls that each
 * return the next scope. Plain items are added at once; a function or CASE opens a child scope,
 * which forms its own text and passes it up to the list through ApplySqliteFunction or
 * ApplyCaseWhenThen. End on the list then hands the items to the statement builder. Names are
 * written into the text as given, while values go into one shared SqlValueBag and leave only a
 * marker in the text, to be rendered later as a literal or a parameter.
 */
namespace Zarvo.Framework.Services.SQLite;

public interface IParental { object Parent { get; } }
public interface ISelectCaseWhenThenDelegate { void ApplyCaseWhenThen(object sender, string token, string? asAlias); }
/// <summary>
/// The alias travels beside the token, not inside it, so a nested call can still be wrapped in an
/// outer function; the AS part is added only when the text reaches the select list.
/// </summary>
public interface ISqliteFunctionParamsDelegate { void ApplySqliteFunction(object sender, string token, string? asAlias); }

/// <summary>
/// The select list: fields, aggregates, scalar functions and CASE. Field names and aliases are
/// trusted code; function arguments such as separators, patterns and modifiers, and the values
/// of SetExpr and CASE, are values and are bound as parameters.
/// </summary>
public interface ISelectFields<T> : IParental, ISelectCaseWhenThenDelegate, ISqliteFunctionParamsDelegate
{
    ISelectFields<T> Count(string fieldName, string? asAlias);
    ISelectFields<T> Count(string fieldAlias, string fieldName, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Count();
    ISelectFields<T> Sum(string fieldName, string? asAlias);
    ISelectFields<T> Sum(string fieldAlias, string fieldName, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Sum();
    ISelectFields<T> Distinct(string fieldName, string? asAlias);
    ISelectFields<T> Distinct(string fieldAlias, string fieldName, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Distinct();
    ISelectFields<T> Avg(string fieldName, string? asAlias);
    ISelectFields<T> Avg(string fieldAlias, string fieldName, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Avg();
    ISelectFields<T> Max(string fieldName, string? asAlias);
    ISelectFields<T> Max(string fieldAlias, string fieldName, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Max();
    ISelectFields<T> Min(string fieldName, string? asAlias);
    ISelectFields<T> Min(string fieldAlias, string fieldName, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Min();
    ISqliteAggregateFunctionParams<ISelectFields<T>> Substr(int start, int length);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Trim(string? chars);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Ltrim(string? chars);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Rtrim(string? chars);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Length();
    ISqliteAggregateFunctionParams<ISelectFields<T>> Replace(string pattern, string replacement);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Upper();
    ISqliteAggregateFunctionParams<ISelectFields<T>> Lower();
    ISqliteAggregateFunctionParams<ISelectFields<T>> Instr(string substr);
    /// <summary>
    /// Despite the parameter names, the strings given here and to the next two methods are bound as
    /// values: Coalesce(["nick"]) falls back to the text nick, not to a column nick. The first
    /// operand is the one chosen on the returned scope.
    /// </summary>
    ISqliteAggregateFunctionParams<ISelectFields<T>> Coalesce(string[] expressions);
    ISqliteAggregateFunctionParams<ISelectFields<T>> IfNull(string rightExpression);
    ISqliteAggregateFunctionParams<ISelectFields<T>> NullIf(string rightExpression);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Date(string[] modifiers);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Time(string[] modifiers);
    ISqliteAggregateFunctionParams<ISelectFields<T>> DateTime(string[] modifiers);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Abs();
    ISqliteAggregateFunctionParams<ISelectFields<T>> Round(int precision);
    ISelectFields<T> GroupConcat(string fieldName, string? separator, string? asAlias);
    ISelectFields<T> GroupConcat(string fieldAlias, string fieldName, string? separator, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> GroupConcat(string? separator);
    /// <summary>strftime with the format first, as SQLite expects: STRFTIME(format, value, modifiers…).</summary>
    ISqliteAggregateFunctionParams<ISelectFields<T>> Strftime(string format, string[] modifiers);
    ISelectFields<T> JulianDay(string? asAlias);
    ISelectFields<T> Random(string? asAlias);
    ISelectFields<T> Batch(string? fieldAlias, string[] fieldNames);
    ISelectCaseWhenThen<ISelectFields<T>, V> Case<V>(string? fieldAlias, string fieldName, string? asAlias);
    ISelectCaseWhenThen<ISelectFields<T>, V> Case<V>(string fieldName, string? asAlias);
    ISelectFields<T> Field(string fieldName, string? asAlias);
    ISelectFields<T> Field(string? fieldAlias, string fieldName, string? asAlias);
    ISqliteAggregateFunctionParams<ISelectFields<T>> Expr();
    T End();
}

/// <summary>
/// Each setter supplies the argument, completes the call and returns T. For a function opened from
/// the select list, T is the list itself, so no End follows; for a nested IFNULL or NULLIF, T is
/// the enclosing function, whose End leads back to the list.
/// </summary>
public interface ISqliteFunctionParams<T>
{
    T SetField(string fieldName, string? asAlias);
    T SetField(string? fieldAlias, string fieldName, string? asAlias);
    T SetExpr(string value, string? asAlias);
    T SetExpr(int value, string? asAlias);
    T SetExpr(float value, string? asAlias);
    T SetExpr(double value, string? asAlias);
    T SetExpr(bool value, string? asAlias);
    T SetExpr(DateTime value, string? asAlias);
}

public interface ISqliteAggregateFunctionParams<T> : ISqliteFunctionParamsDelegate, ISqliteFunctionParams<T>
{
    /// <summary>
    /// Here the string names the left field and the right operand is set on the returned scope, the
    /// reverse of IfNull on the select list, where the string is the right value.
    /// </summary>
    ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> IfNull(string leftValueFieldName);
    ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> IfNull(string? leftValueFieldAlias, string leftValueFieldName);
    ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> NullIf(string leftValueFieldName);
    ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> NullIf(string? leftValueFieldAlias, string leftValueFieldName);
    T End();
}

public interface ISqliteAggregateFunctionsScope<T> : ISqliteFunctionParams<T> { }

public interface ISelectCaseWhenThen<T, V>
{
    ISelectCaseWhenThen<T, V> When(V value, V thenValue);
    T Else(V value);
    T End();
}

public class SelectFields<T> : ISelectFields<T> where T : class, ISelectFieldsDelegate
{
    private readonly T _parent;
    private readonly List<string> _tokens = new();
    /// <summary>
    /// Shared with the child scopes opened here. A marker is just an index into this bag, so a
    /// scope given a different bag would produce markers that resolve to the wrong value or to
    /// none.
    /// </summary>
    private readonly SqlValueBag _values;

    internal SelectFields(T parent, SqlValueBag values)
    {
        _parent = parent;
        _values = values;
    }

    public ISelectFields<T> Count(string fieldName, string? asAlias) => Item("COUNT(" + fieldName + ")", asAlias);
    /// <summary>
    /// Callers give the table alias first, but the helper takes the field name first. Both are
    /// strings, so the compiler cannot notice a swap; keep this order when adding a function.
    /// </summary>
    public ISelectFields<T> Count(string fieldAlias, string fieldName, string? asAlias) => Item("COUNT(" + Helper.ApplyFieldAlias(fieldName, fieldAlias) + ")", asAlias);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Count() => Function("COUNT");
    public ISelectFields<T> Sum(string fieldName, string? asAlias) => Item("SUM(" + fieldName + ")", asAlias);
    public ISelectFields<T> Sum(string fieldAlias, string fieldName, string? asAlias) => Item("SUM(" + Helper.ApplyFieldAlias(fieldName, fieldAlias) + ")", asAlias);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Sum() => Function("SUM");
    /// <summary>
    /// SQL reads DISTINCT as a keyword for the whole result row, not as a function of one field, so
    /// this item has to be the first in the list.
    /// </summary>
    public ISelectFields<T> Distinct(string fieldName, string? asAlias) => Item("DISTINCT(" + fieldName + ")", asAlias);
    public ISelectFields<T> Distinct(string fieldAlias, string fieldName, string? asAlias) => Item("DISTINCT(" + Helper.ApplyFieldAlias(fieldName, fieldAlias) + ")", asAlias);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Distinct() => Function("DISTINCT");
    public ISelectFields<T> Avg(string fieldName, string? asAlias) => Item("AVG(" + fieldName + ")", asAlias);
    public ISelectFields<T> Avg(string fieldAlias, string fieldName, string? asAlias) => Item("AVG(" + Helper.ApplyFieldAlias(fieldName, fieldAlias) + ")", asAlias);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Avg() => Function("AVG");
    public ISelectFields<T> Max(string fieldName, string? asAlias) => Item("MAX(" + fieldName + ")", asAlias);
    public ISelectFields<T> Max(string fieldAlias, string fieldName, string? asAlias) => Item("MAX(" + Helper.ApplyFieldAlias(fieldName, fieldAlias) + ")", asAlias);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Max() => Function("MAX");
    public ISelectFields<T> Min(string fieldName, string? asAlias) => Item("MIN(" + fieldName + ")", asAlias);
    public ISelectFields<T> Min(string fieldAlias, string fieldName, string? asAlias) => Item("MIN(" + Helper.ApplyFieldAlias(fieldName, fieldAlias) + ")", asAlias);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Min() => Function("MIN");
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Substr(int start, int length) => Function("SUBSTR", start, length);
    /// <summary>
    /// Only null drops the second argument, and SQLite then strips spaces; an empty string is still
    /// passed on. Ltrim and Rtrim follow the same rule.
    /// </summary>
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Trim(string? chars) => Function("TRIM", chars is null ? [] : new object?[] { chars });
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Ltrim(string? chars) => Function("LTRIM", chars is null ? [] : new object?[] { chars });
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Rtrim(string? chars) => Function("RTRIM", chars is null ? [] : new object?[] { chars });
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Length() => Function("LENGTH");
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Replace(string pattern, string replacement) => Function("REPLACE", pattern, replacement);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Upper() => Function("UPPER");
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Lower() => Function("LOWER");
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Instr(string substr) => Function("INSTR", substr);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Coalesce(string[] expressions) => Function("COALESCE", Array(expressions));
    public ISqliteAggregateFunctionParams<ISelectFields<T>> IfNull(string rightExpression) => Function("IFNULL", rightExpression);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> NullIf(string rightExpression) => Function("NULLIF", rightExpression);
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Date(string[] modifiers) => Function("DATE", Array(modifiers));
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Time(string[] modifiers) => Function("TIME", Array(modifiers));
    public ISqliteAggregateFunctionParams<ISelectFields<T>> DateTime(string[] modifiers) => Function("DATETIME", Array(modifiers));
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Abs() => Function("Abs");
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Round(int precision) => Function("Round", precision);

    public ISelectFields<T> GroupConcat(string fieldName, string? separator, string? asAlias) => GroupConcatItem(fieldName, separator, asAlias);
    public ISelectFields<T> GroupConcat(string fieldAlias, string fieldName, string? separator, string? asAlias) => GroupConcatItem(Helper.ApplyFieldAlias(fieldName, fieldAlias), separator, asAlias);
    /// <summary>
    /// Null and empty both leave the separator out, so SQLite falls back to its default comma; an
    /// empty string does not join the values without a separator.
    /// </summary>
    public ISqliteAggregateFunctionParams<ISelectFields<T>> GroupConcat(string? separator) => Function("GROUP_CONCAT", string.IsNullOrEmpty(separator) ? [] : new object?[] { separator });
    /// <summary>
    /// Created directly because Function can only place extra arguments after the main one, and the
    /// format has to stand before it.
    /// </summary>
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Strftime(string format, string[] modifiers) =>
        new SqliteAggregateFunctionParams<ISelectFields<T>>(this, "STRFTIME", Array(modifiers), _values, leadingParam: format);
    public ISelectFields<T> JulianDay(string? asAlias) => Item("JulianDay()", asAlias);
    public ISelectFields<T> Random(string? asAlias) => Item("Random()", asAlias);

    /// <summary>
    /// Adds one item per name, in array order and without an AS alias: Batch("u", ["id", "name"])
    /// adds two items. An empty array adds nothing, and a null one throws before the list is
    /// touched.
    /// </summary>
    public ISelectFields<T> Batch(string? fieldAlias, string[] fieldNames)
    {
        ArgumentNullException.ThrowIfNull(fieldNames);
        foreach (var name in fieldNames) _tokens.Add(Helper.ApplyFieldAlias(name, fieldAlias));
        return this;
    }

    public ISelectCaseWhenThen<ISelectFields<T>, V> Case<V>(string? fieldAlias, string fieldName, string? asAlias) => new SelectCaseWhenThen<ISelectFields<T>, V>(this, fieldName, fieldAlias, asAlias, _values);
    /// <summary>
    /// The second string is the output alias, not a table alias; a table alias needs the
    /// three-argument overload, where it comes first. Field follows the same pattern.
    /// </summary>
    public ISelectCaseWhenThen<ISelectFields<T>, V> Case<V>(string fieldName, string? asAlias) => new SelectCaseWhenThen<ISelectFields<T>, V>(this, fieldName, null, asAlias, _values);
    public ISelectFields<T> Field(string fieldName, string? asAlias) => Item(fieldName, asAlias);
    public ISelectFields<T> Field(string? fieldAlias, string fieldName, string? asAlias) => Item(Helper.ApplyFieldAlias(fieldName, fieldAlias), asAlias);
    /// <summary>
    /// With no function name the argument is passed on unwrapped, so Expr().SetExpr(5, "n") adds a
    /// bare value with the alias n, and a nested IfNull can be an item of its own.
    /// </summary>
    public ISqliteAggregateFunctionParams<ISelectFields<T>> Expr() => new SqliteAggregateFunctionParams<ISelectFields<T>>(this, null, [], _values);

    /// <summary>
    /// Hands over a copy of the items in the order they were added. The list is not emptied, so a
    /// second End would send the same items again; call it once, after the child scopes are
    /// complete.
    /// </summary>
    public T End()
    {
        _parent.ApplySelectFields(this, _tokens.ToArray());
        return _parent;
    }

    public object Parent => _parent;

    /// <summary>
    /// Child scopes report here on completion, so an item's position depends on when its scope is
    /// finished, not on when it was opened. The sender is not examined.
    /// </summary>
    public void ApplyCaseWhenThen(object sender, string token, string? asAlias) => _tokens.Add(Helper.ApplyAsAlias(token, asAlias));
    public void ApplySqliteFunction(object sender, string token, string? asAlias) => _tokens.Add(Helper.ApplyAsAlias(token, asAlias));

    private ISelectFields<T> Item(string token, string? asAlias)
    {
        _tokens.Add(Helper.ApplyAsAlias(token, asAlias));
        return this;
    }

    private ISelectFields<T> GroupConcatItem(string fieldReference, string? separator, string? asAlias) =>
        Item("GROUP_CONCAT(" + fieldReference + (string.IsNullOrEmpty(separator) ? "" : ", " + _values.AddText(separator)) + ")", asAlias);

    /// <summary>
    /// Adds nothing to the list or the bag yet. Both happen when the returned scope receives its
    /// argument, so a scope abandoned before that leaves no trace.
    /// </summary>
    private SqliteAggregateFunctionParams<ISelectFields<T>> Function(string name, params object?[] extra) => new(this, name, extra, _values);

    /// <summary>
    /// Copies the strings, so later changes to the caller's array cannot alter values that enter
    /// the bag only once the argument is set. A null array throws here, at the call that passed it,
    /// and an empty one yields no extra arguments.
    /// </summary>
    private static object?[] Array(string[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return values.Cast<object?>().ToArray();
    }
}

/// <summary>The first argument of a function: a field or a value.</summary>
public class SqliteFunctionParams<T> : ISqliteFunctionParams<T> where T : class, ISqliteFunctionParamsDelegate
{
    protected readonly T _parent;
    private protected readonly SqlValueBag _values;

    private protected SqliteFunctionParams(T parent, SqlValueBag values)
    {
        _parent = parent;
        _values = values;
    }

    public T SetField(string fieldName, string? asAlias) { Apply(fieldName, asAlias); return _parent; }
    public T SetField(string? fieldAlias, string fieldName, string? asAlias) { Apply(Helper.ApplyFieldAlias(fieldName, fieldAlias), asAlias); return _parent; }
    /// <summary>
    /// Null text is stored as an empty string, not as NULL, because AddText replaces it. The marker
    /// is made before Apply runs, so the argument gets a lower index than the function's extra
    /// values.
    /// </summary>
    public T SetExpr(string value, string? asAlias) { Apply(_values.AddText(value), asAlias); return _parent; }
    public T SetExpr(int value, string? asAlias) { Apply(_values.Add(value), asAlias); return _parent; }
    public T SetExpr(float value, string? asAlias) { Apply(_values.Add(value), asAlias); return _parent; }
    public T SetExpr(double value, string? asAlias) { Apply(_values.Add(value), asAlias); return _parent; }
    public T SetExpr(bool value, string? asAlias) { Apply(_values.Add(value), asAlias); return _parent; }
    public T SetExpr(DateTime value, string? asAlias) { Apply(_values.Add(value), asAlias); return _parent; }

    /// <summary>
    /// The setters all end here, so a derived scope changes what reaches the parent by overriding
    /// this one method.
    /// </summary>
    public virtual void Apply(string token, string? asAlias) => _parent.ApplySqliteFunction(this, token, asAlias);
}

/// <summary>One function call of the select list; writes exactly one item.</summary>
public class SqliteAggregateFunctionParams<T> : SqliteFunctionParams<T>, ISqliteAggregateFunctionParams<T> where T : class, ISqliteFunctionParamsDelegate
{
    private readonly string? _aggregateFunction;
    private readonly object?[] _functionParams;
    /// <summary>
    /// Value placed before the main argument, or null when the function has none; _functionParams
    /// go after it.
    /// </summary>
    private readonly string? _leadingParam;
    private bool _isUsed;

    internal SqliteAggregateFunctionParams(T parent, string? aggregateFunction, object?[] functionParams, SqlValueBag values, string? leadingParam = null)
        : base(parent, values)
    {
        _aggregateFunction = aggregateFunction;
        _functionParams = functionParams;
        _leadingParam = leadingParam;
    }

    /// <summary>
    /// Sends the scope's own argument through the same path as a nested one. The base version would
    /// pass the bare argument to the parent, without the function name or the check for reuse.
    /// </summary>
    public override void Apply(string token, string? asAlias) => ApplySqliteFunction(this, token, asAlias);

    /// <summary>
    /// Receives either an argument set on this scope or the finished text of a nested IFNULL or
    /// NULLIF, wraps it in the function and reports it upwards with the alias unchanged.
    /// </summary>
    public void ApplySqliteFunction(object sender, string token, string? asAlias)
    {
        // A second SetField on the same Count() scope throws here, before any extras are
        // registered. A value given to SetExpr is already in the bag by then, but with no marker
        // in the text it is not bound.
        if (_isUsed) throw new InvalidOperationException("This method is already used.");
        if (_aggregateFunction is not null)
        {
            // Running this query registers the values, so it must be enumerated just once, as
            // string.Join does; a second pass would store duplicates. Add keeps a null element as
            // null.
            var extra = _functionParams.Length > 0 ? ", " + string.Join(", ", _functionParams.Select(_values.Add)) : "";
            var lead = _leadingParam is null ? "" : _values.AddText(_leadingParam) + ", ";
            token = _aggregateFunction + "(" + lead + token + extra + ")";
        }
        _parent.ApplySqliteFunction(this, token, asAlias);
        // Set only after the parent has taken the item, so an exception there leaves the scope
        // usable.
        _isUsed = true;
    }

    public ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> IfNull(string leftValueFieldName) => NullOpr("IFNULL", null, leftValueFieldName);
    public ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> IfNull(string? leftValueFieldAlias, string leftValueFieldName) => NullOpr("IFNULL", leftValueFieldAlias, leftValueFieldName);
    public ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> NullIf(string leftValueFieldName) => NullOpr("NULLIF", null, leftValueFieldName);
    public ISqliteAggregateFunctionsScope<ISqliteAggregateFunctionParams<T>> NullIf(string? leftValueFieldAlias, string leftValueFieldName) => NullOpr("NULLIF", leftValueFieldAlias, leftValueFieldName);

    /// <summary>
    /// Writes nothing, since the item was sent when the argument was set; without an argument no
    /// item appears. It is needed after a nested IfNull or NullIf, whose setters return this scope
    /// and not the list.
    /// </summary>
    public T End() => _parent;

    private SqliteAggregateFunctionParamsScopeNullOpr<ISqliteAggregateFunctionParams<T>> NullOpr(string opr, string? alias, string name) =>
        new(this, opr, name, alias, _values);
}

/// <summary>IFNULL(field, x) or NULLIF(field, x) as the argument of a function.</summary>
public class SqliteAggregateFunctionParamsScopeNullOpr<T> : SqliteFunctionParams<T>, ISqliteAggregateFunctionsScope<T> where T : class, ISqliteFunctionParamsDelegate
{
    private readonly string _nullOpr;
    private readonly string _fieldName;
    private readonly string? _fieldAlias;

    internal SqliteAggregateFunctionParamsScopeNullOpr(T parent, string nullOpr, string fieldName, string? fieldAlias, SqlValueBag values) : base(parent, values)
    {
        _nullOpr = nullOpr;
        _fieldName = fieldName;
        _fieldAlias = fieldAlias;
    }

    public override void Apply(string token, string? asAlias) =>
        _parent.ApplySqliteFunction(this, _nullOpr + "(" + Helper.ApplyFieldAlias(_fieldName, _fieldAlias) + ", " + token + ")", asAlias);
}

/// <summary>
/// A CASE that compares one field with each WHEN value for equality. Tests and results share the
/// type V, so a text result for a numeric field needs a V that covers both.
/// </summary>
public class SelectCaseWhenThen<T, V> : ISelectCaseWhenThen<T, V> where T : class, ISelectCaseWhenThenDelegate
{
    private readonly T _parent;
    private readonly string _fieldName;
    private readonly string? _fieldAlias;
    private readonly string? _asAlias;
    private readonly List<string> _whenTokens = new();
    private readonly SqlValueBag _values;
    /// <summary>
    /// Stays null without Else and then adds nothing to the text; SQL yields NULL when no branch
    /// matches.
    /// </summary>
    private string? _elseToken;

    internal SelectCaseWhenThen(T parent, string fieldName, string? fieldAlias, string? asAlias, SqlValueBag values)
    {
        _parent = parent;
        _fieldName = fieldName;
        _fieldAlias = fieldAlias;
        _asAlias = asAlias;
        _values = values;
    }

    /// <summary>
    /// Branches keep their call order and SQL takes the first match, so of two branches with the
    /// same value the earlier one wins.
    /// </summary>
    public ISelectCaseWhenThen<T, V> When(V value, V thenValue)
    {
        _whenTokens.Add("WHEN " + Value(value) + " THEN " + Value(thenValue));
        return this;
    }

    /// <summary>
    /// Also closes the CASE and returns to the list, so no End on this scope should follow; it
    /// would add the item a second time.
    /// </summary>
    public T Else(V value)
    {
        _elseToken = " ELSE " + Value(value);
        return End();
    }

    public T End()
    {
        var text = "CASE " + Helper.ApplyFieldAlias(_fieldName, _fieldAlias);
        foreach (var w in _whenTokens) text += " " + w;
        text += _elseToken + " END";
        _parent.ApplyCaseWhenThen(this, text, _asAlias);
        return _parent;
    }

    /// <summary>
    /// A null string becomes an empty string, while null of another type, such as int?, stays NULL.
    /// As a WHEN value, NULL matches no row, because SQL equality with NULL is never true.
    /// </summary>
    private string Value(V value) => value is null && typeof(V) == typeof(string) ? _values.AddText(null) : _values.Add(value);
}
