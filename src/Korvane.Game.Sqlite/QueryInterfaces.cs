namespace Zarvo.Framework.Services.SQLite;

// Hooks by which a finished scope hands its text back to its parent. The sender is the
// reporting object; condition scopes look at its type to decide the connector.

public interface ISelectFieldsDelegate { void ApplySelectFields(object sender, string[] tokens); }
public interface IExprDelegate { void ApplyExpr(object sender, string token); }
public interface IConditionalExprDelegate : IExprDelegate { void ApplyConditionalExpr(object sender, string token); }
public interface IJoinOrSubQueryExprDelegate : IConditionalExprDelegate, IExprDelegate { void ApplyJoinOrSubQueryExpr(object sender, string token); }
public interface ISelectGroupByDelegate { void ApplySelectGroupBy(object sender, string token); }
public interface ISelectOrderByDelegate { void ApplySelectOrderBy(object sender, string token); }
public interface IHavingExprDelegate : IConditionalExprDelegate, IExprDelegate { void ApplyHavingExpr(object sender, string token); }
public interface ISubSelectDelegate { void ApplySubSelect(object sender, string query); }

public enum OrderType { ASC = 0, DESC = 1 }

/// <summary>
/// A SELECT statement under construction. Table names, field names, aliases and the string
/// arrays of <c>Fields</c>, <c>Where</c>, <c>Having</c> and the join expressions are trusted SQL
/// fragments from code and are written as given. Values (the typed arguments of comparisons,
/// functions and CASE) are bound as parameters when the statement is run.
/// </summary>
public interface ISelect : ISqliteParameterizedCommandBuilder, ISelectFieldsDelegate, IExprDelegate, IConditionalExprDelegate,
    IJoinOrSubQueryExprDelegate, ISelectGroupByDelegate, ISelectOrderByDelegate, IHavingExprDelegate, ISubSelectDelegate
{
    ISelect Select(string tableName, string? asAlias = null);
    ISelect Fields(string[] fields);
    ISelectFields<ISelect> Fields();
    ISelect LeftJoin(string tableName, string? asAlias, string expression);
    IJoinOrSubQueryExprScope<ISelect> LeftJoin(string tableName, string? asAlias);
    ISelect RightJoin(string tableName, string? asAlias, string expression);
    IJoinOrSubQueryExprScope<ISelect> RightJoin(string tableName, string? asAlias);
    ISelect InnerJoin(string tableName, string? asAlias, string expression);
    IJoinOrSubQueryExprScope<ISelect> InnerJoin(string tableName, string? asAlias);
    ISelect CrossJoin(string tableName, string? asAlias, string expression);
    IJoinOrSubQueryExprScope<ISelect> CrossJoin(string tableName, string? asAlias);
    ISelect FullOuterJoin(string tableName, string? asAlias, string expression);
    IJoinOrSubQueryExprScope<ISelect> FullOuterJoin(string tableName, string? asAlias);
    ISelect Where(string[] expressions);
    IConditionalExprScope<ISelect> Where();
    ISelect OrderBy(string fieldName, OrderType orderType);
    ISelect OrderBy(string fieldAlias, string fieldName, OrderType orderType);
    ISelectOrderBy<ISelect> OrderBy();
    ISelect GroupBy(string fieldName);
    ISelect GroupBy(string fieldAlias, string fieldName);
    ISelectGroupBy<ISelect> GroupBy();
    ISelect Having(string[] expressions);
    IHavingExprScope<ISelect> Having();
    ISelect Limit(int first, int skip);
    ICombineSelect<ISelect> Union();
    ICombineSelect<ISelect> UnionAll();
    ICombineSelect<ISelect> Except();
    ICombineSelect<ISelect> Intercept();
}

/// <summary>The operations of <see cref="ISelect"/> on a nested builder, returning that builder; <c>End</c> returns to the parent.</summary>
public interface INestedSelect<TSelf, TParent> : ISelect where TSelf : class, ISelect
{
    new TSelf Select(string tableName, string? asAlias = null);
    new TSelf Fields(string[] fields);
    new ISelectFields<TSelf> Fields();
    new TSelf LeftJoin(string tableName, string? asAlias, string expression);
    new IJoinOrSubQueryExprScope<TSelf> LeftJoin(string tableName, string? asAlias);
    new TSelf RightJoin(string tableName, string? asAlias, string expression);
    new IJoinOrSubQueryExprScope<TSelf> RightJoin(string tableName, string? asAlias);
    new TSelf InnerJoin(string tableName, string? asAlias, string expression);
    new IJoinOrSubQueryExprScope<TSelf> InnerJoin(string tableName, string? asAlias);
    new TSelf CrossJoin(string tableName, string? asAlias, string expression);
    new IJoinOrSubQueryExprScope<TSelf> CrossJoin(string tableName, string? asAlias);
    new TSelf FullOuterJoin(string tableName, string? asAlias, string expression);
    new IJoinOrSubQueryExprScope<TSelf> FullOuterJoin(string tableName, string? asAlias);
    new TSelf Where(string[] expressions);
    new IConditionalExprScope<TSelf> Where();
    new TSelf OrderBy(string fieldName, OrderType orderType);
    new TSelf OrderBy(string fieldAlias, string fieldName, OrderType orderType);
    new ISelectOrderBy<TSelf> OrderBy();
    new TSelf GroupBy(string fieldName);
    new TSelf GroupBy(string fieldAlias, string fieldName);
    new ISelectGroupBy<TSelf> GroupBy();
    new TSelf Having(string[] expressions);
    new IHavingExprScope<TSelf> Having();
    new TSelf Limit(int first, int skip);
    TParent End();
}

/// <summary>The second statement of a UNION, UNION ALL, EXCEPT or INTERSECT.</summary>
public interface ICombineSelect<T> : INestedSelect<ICombineSelect<T>, T> { }

/// <summary>A sub-query of IN or EXISTS; <c>End</c> writes it into the parent condition.</summary>
public interface ISubSelect<T> : INestedSelect<ISubSelect<T>, T> { }

public interface ISelectGroupBy<T>
{
    ISelectGroupBy<T> SetField(string fieldName);
    ISelectGroupBy<T> SetField(string fieldAlias, string fieldName);
    T End();
}

public interface ISelectOrderBy<T>
{
    ISelectOrderBy<T> Asc(string fieldName);
    ISelectOrderBy<T> Asc(string fieldAlias, string fieldName);
    ISelectOrderBy<T> Desc(string fieldName);
    ISelectOrderBy<T> Desc(string fieldAlias, string fieldName);
    ISelectOrderBy<T> Random();
    T End();
}
