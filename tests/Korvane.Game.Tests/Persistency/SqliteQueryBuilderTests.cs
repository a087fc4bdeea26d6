/*
 * Pins the exact text, spaces and line breaks included, that the fluent SELECT builder writes.
 * Each entry of the Texts table holds a label, a delayed build and the expected statement, and
 * Command_text runs them one by one. The Where and Fields helpers open a scope on table t, let the
 * entry fill it, close it and read the text, while WhereText and FieldsText wrap the expected
 * fragment in the same surrounding statement. The separate facts cover what a table of texts can't
 * show: calls that must fail without changing the query, and values that travel as parameters.
 */
using Zarvo.Framework.Services.SQLite;

namespace Korvane.Game.Tests.Persistency;

public sealed class SqliteQueryBuilderTests
{
    /// <summary>
    /// A new builder for each call, because the builder collects state: in the "nested compound"
    /// row the results of the chained calls are dropped and the text is still read from the first
    /// object.
    /// </summary>
    private static SqliteQueryBuilder Q() => new();

    /// <summary>
    /// The body must hand back the outermost condition scope, because the End here closes that
    /// scope and returns to the select. Groups, joins or sub-queries opened inside the body
    /// therefore need an End of their own, as in the "batch" row, where the inner End closes the
    /// parenthesis.
    /// </summary>
    private static string Where(Func<IConditionalExprScope<ISelect>, IConditionalExprScope<ISelect>> body) =>
        body(Q().Select("t").Where()).End().GetCommandText();

    /// <summary>
    /// A clause ends with a space and a line break, and the statement adds one more line break,
    /// which gives the tail after the condition. "a = 1" becomes "WHERE", a new line, a tab, "a = 1
    /// " and then two line breaks. When another clause follows, as in the clause order row, only
    /// the first of those breaks stands before it.
    /// </summary>
    private static string WhereText(string condition) => "SELECT * \nFROM t\nWHERE \n\t" + condition + " \n\n";

    private static string Fields(Func<ISelectFields<ISelect>, ISelectFields<ISelect>> body) =>
        body(Q().Select("t").Fields()).End().GetCommandText();

    /// <summary>
    /// A written list has no space after it, while the default "* " has one. The row for an empty
    /// select list therefore spells out its whole text instead of using this helper.
    /// </summary>
    private static string FieldsText(string list) => "SELECT " + list + "\nFROM t\n\n";

    /// <summary>
    /// The build is a function so that it runs inside the test, and a builder that throws fails its
    /// own row and not the whole table. Limit takes the count first and the skip second but writes
    /// them the other way round: Limit(2, 10) gives "LIMIT 10, 2", and a skip of 0 or -1 is left
    /// out. Not turns a comparison into its opposite, so Not with EqualsOr and GreaterThan(5) gives
    /// "a &lt; 5". Quotes inside literals are doubled, and conditions with no operator between them
    /// are joined by AND.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Texts => new()
    {
        // the shadow key/value table's three statements
        { "all keys", () => Q().Select("KeyValuePair").Fields(new[] { "key" }).GetCommandText(), "SELECT key\nFROM KeyValuePair\n\n" },
        { "has key", () => Q().Select("KeyValuePair").Fields(new[] { "key" }).Where().Expr("key").Equals("it's").End().GetCommandText(),
            "SELECT key\nFROM KeyValuePair\nWHERE \n\tkey = 'it''s' \n\n" },
        { "value of key", () => Q().Select("KeyValuePair").Where().Expr("key").Equals("k").End().GetCommandText(),
            "SELECT * \nFROM KeyValuePair\nWHERE \n\tkey = 'k' \n\n" },
        { "no select", () => Q().GetCommandText(), "SELECT * \nFROM \n\n" },
        { "empty fields", () => Q().Select("t").Fields(Array.Empty<string>()).GetCommandText(), "SELECT * \nFROM t\n\n" },
        { "where array", () => Q().Select("t").Where(new[] { "a = 1", "b = 2" }).GetCommandText(), WhereText("a = 1\n\tAND b = 2") },
        { "having array joins without operator (kept)", () => Q().Select("t").Having(new[] { "a = 1", "b = 2" }).GetCommandText(),
            "SELECT * \nFROM t\nHAVING \n\ta = 1\n\tb = 2 \n\n" },
        { "limit 10/0", () => Q().Select("t").Limit(10, 0).GetCommandText(), "SELECT * \nFROM t\nLIMIT 10\n\n" },
        { "limit 5/5", () => Q().Select("t").Limit(5, 5).GetCommandText(), "SELECT * \nFROM t\nLIMIT 5, 5\n\n" },
        { "limit 3/-1", () => Q().Select("t").Limit(3, -1).GetCommandText(), "SELECT * \nFROM t\nLIMIT 3\n\n" },
        { "limit 2 after skipping 10", () => Q().Select("t").Limit(2, 10).GetCommandText(), "SELECT * \nFROM t\nLIMIT 10, 2\n\n" },
        { "order by", () => Q().Select("t").OrderBy("email", OrderType.DESC).OrderBy("u", "email", OrderType.ASC).GetCommandText(),
            "SELECT * \nFROM t\nORDER BY \n\temail DESC, u.email ASC \n\n" },
        { "order scope", () => Q().Select("t").OrderBy().Asc("a").Desc("u", "b").Random().End().GetCommandText(),
            "SELECT * \nFROM t\nORDER BY \n\ta ASC, u.b DESC, RANDOM() \n\n" },
        { "group by", () => Q().Select("t").GroupBy("a").GroupBy().SetField("u", "b").SetField("c").End().GetCommandText(),
            "SELECT * \nFROM t\nGROUP BY \n\ta, u.b, c\n \n\n" },
        { "join", () => Q().Select("users", "u").LeftJoin("referer", "r", "r.user_id = u.id").GetCommandText(),
            "SELECT * \nFROM users u\nLEFT JOIN referer r ON (r.user_id = u.id) \n\n" },
        { "join scope", () => Q().Select("users", "u").LeftJoin("referer", "r").Expr("r", "user_id").Equals("u", "id").End().GetCommandText(),
            "SELECT * \nFROM users u\nLEFT JOIN referer r ON (r.user_id = u.id)  \n\n" },
        { "join scope with sub-query has no leading AND", () => Q().Select("t").InnerJoin("r", null).Exists().Select("x").End().End().GetCommandText(),
            "SELECT * \nFROM t\nINNER JOIN r ON (EXISTS (SELECT * \nFROM x\n\n))  \n\n" },
        { "clause order is fixed", () => Q().Limit(1, 0).OrderBy("a", OrderType.ASC).Having(new[] { "COUNT(a) > 1" }).GroupBy("a").Where(new[] { "a > 0" }).Select("t").GetCommandText(),
            "SELECT * \nFROM t\nWHERE \n\ta > 0 \nGROUP BY \n\ta\n \nHAVING \n\tCOUNT(a) > 1 \nORDER BY \n\ta ASC \nLIMIT 1\n\n" },
        { "union", () => Q().Select("a").Union().Select("b").End().GetCommandText(), "SELECT * \nFROM a\nUNION\nSELECT * \nFROM b\n\n\n" },
        { "nested compound", () => { var q = Q(); q.Select("a").UnionAll().Select("b").Except().Select("c"); return q.GetCommandText(); },
            "SELECT * \nFROM a\nUNION ALL\nSELECT * \nFROM b\nEXCEPT\nSELECT * \nFROM c\n\n\n\n" },

        // conditions
        { "two expressions", () => Where(w => w.Expr("a").Equals(1).Expr("b").Equals("x")), WhereText("a = 1 AND b = 'x'") },
        { "not =", () => Where(w => w.Expr("a").Not().Equals(1)), WhereText("a != 1") },
        { ">=", () => Where(w => w.Expr("a").EqualsOr().GreaterThan(5)), WhereText("a >= 5") },
        { "not >", () => Where(w => w.Expr("a").Not().GreaterThan(5)), WhereText("a <= 5") },
        { "not >=", () => Where(w => w.Expr("a").Not().EqualsOr().GreaterThan(5)), WhereText("a < 5") },
        { "<", () => Where(w => w.Expr("a").LowerThan(5)), WhereText("a < 5") },
        { "not <", () => Where(w => w.Expr("a").Not().LowerThan(5)), WhereText("a >= 5") },
        { "<=", () => Where(w => w.Expr("a").EqualsOr().LowerThan(5)), WhereText("a <= 5") },
        { "not <=", () => Where(w => w.Expr("a").Not().EqualsOr().LowerThan(5)), WhereText("a > 5") },
        { "not is ignored by LIKE (kept)", () => Where(w => w.Expr("a").Not().Like("x%")), WhereText("a LIKE 'x%'") },
        { "not is ignored by IN (kept)", () => Where(w => w.Expr("a").Not().In(new[] { 1, 2 })), WhereText("a IN (1, 2)") },
        { "is null", () => Where(w => w.Expr("a").EqualsToNull()), WhereText("a IS NULL") },
        { "is not null", () => Where(w => w.Expr("u", "a").Not().EqualsToNull()), WhereText("u.a IS NOT NULL") },
        { "between", () => Where(w => w.Expr("a").Between(1, 5)), WhereText("a BETWEEN 1 AND 5") },
        { "glob and bool", () => Where(w => w.Expr("a").Glob("*x").Expr("b").Equals(true)), WhereText("a GLOB '*x' AND b = 1") },
        { "batch", () => Where(w => w.Expr("a").Equals(1).Batch().Expr("b").Equals(2).Or(new[] { "c = 3" }).End()), WhereText("a = 1 AND (b = 2 OR c = 3)") },
        { "batch first", () => Where(w => w.Batch().Expr("b").Equals(2).End()), WhereText("(b = 2)") },
        { "or group is not parenthesised (kept)", () => Where(w => w.Expr("a").Equals(1).Or().Expr("b").Equals(2).Expr("c").Equals(3).End()),
            WhereText("a = 1 OR b = 2 OR c = 3") },
        { "exists", () => Where(w => w.Exists().Select("t").End()), WhereText("EXISTS (SELECT * \nFROM t\n\n)") },
        { "in sub-query", () => Where(w => w.Expr("id").In().Select("t").Fields(new[] { "uid" }).End()), WhereText("id IN (SELECT uid\nFROM t\n\n)") },
        { "in sub-query inside or group", () => Where(w => w.Expr("a").Equals(1).Or().Expr("id").In().Select("t").End().End()),
            WhereText("a = 1 OR id IN (SELECT * \nFROM t\n\n)") },
        { "empty where scope writes no WHERE", () => Q().Select("t").Where().End().GetCommandText(), "SELECT * \nFROM t\n\n" },
        { "empty groups are skipped", () => Where(w => w.Expr("a").Equals(1).And().End().Batch().End()), WhereText("a = 1") },
        { "having aggregates", () => Q().Select("t").Having().Count("id").GreaterThan(5).Sum("v").LowerThan(10).End().GetCommandText(),
            "SELECT * \nFROM t\nHAVING \n\tCOUNT(id) > 5 AND SUM(v) < 10 \n\n" },
        { "having is null keeps the aggregate", () => Q().Select("t").Having().Count("x").EqualsToNull().End().GetCommandText(),
            "SELECT * \nFROM t\nHAVING \n\tCOUNT(x) IS NULL \n\n" },
        { "empty having scope writes no HAVING", () => Q().Select("t").Having().End().GetCommandText(), "SELECT * \nFROM t\n\n" },

        // select list
        { "fields", () => Fields(f => f.Field("id", null).Field("u", "email", "mail")), FieldsText("id, u.email AS mail") },
        { "count", () => Fields(f => f.Count("id", "n").Count("u", "id", null)), FieldsText("COUNT(id) AS n, COUNT(u.id)") },
        { "count args", () => Fields(f => f.Count().SetField("id", "n")), FieldsText("COUNT(id) AS n") },
        { "count ifnull", () => Fields(f => f.Count().IfNull("score").SetExpr(0, "s").End()), FieldsText("COUNT(IFNULL(score, 0)) AS s") },
        { "substr", () => Fields(f => f.Substr(2, 3).SetField("name", null)), FieldsText("SUBSTR(name, 2, 3)") },
        { "replace", () => Fields(f => f.Replace("a", "b").SetField("name", "r")), FieldsText("REPLACE(name, 'a', 'b') AS r") },
        { "group concat", () => Fields(f => f.GroupConcat("name", ";", "names").GroupConcat("name", "", "names")),
            FieldsText("GROUP_CONCAT(name, ';') AS names, GROUP_CONCAT(name) AS names") },
        { "expr", () => Fields(f => f.Expr().SetExpr(5, "five")), FieldsText("5 AS five") },
        { "date", () => Fields(f => f.Date(new[] { "+1 day" }).SetExpr("now", "d")), FieldsText("DATE('now', '+1 day') AS d") },
        { "strftime writes the format first", () => Fields(f => f.Strftime("%Y", new[] { "utc" }).SetField("created", "y")),
            FieldsText("STRFTIME('%Y', created, 'utc') AS y") },
        { "case", () => Fields(f => f.Case<int>("level", "bonus").When(1, 10).When(2, 20).Else(0)), FieldsText("CASE level WHEN 1 THEN 10 WHEN 2 THEN 20 ELSE 0 END AS bonus") },
        { "case without branches", () => Fields(f => f.Case<int>("level", null).End()), FieldsText("CASE level END") },
        { "batch fields", () => Fields(f => f.Batch("u", new[] { "id", "name" })), FieldsText("u.id, u.name") },
        { "empty select list", () => Fields(f => f), "SELECT * \nFROM t\n\n" },
    };

    /// <summary>
    /// Texts is read by name through reflection, so the value order of its rows must match the
    /// parameters here: label, build, expected text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Command_text(string name, Func<string> build, string expected)
    {
        // The label only tells the rows apart in the test results; the discard marks it as used.
        _ = name;
        // The statement is built here, and the comparison is exact, so a lost trailing space or
        // line break fails the row.
        Assert.Equal(expected, build());
    }

    /// <summary>
    /// A select can carry one compound part. A longer chain has to continue on the nested select,
    /// as the "nested compound" row does, and not on the first one.
    /// </summary>
    [Fact]
    public void A_second_compound_call_fails_and_keeps_the_first()
    {
        var q = Q().Select("a");
        // The returned select is dropped without End, yet its text still shows up in q, so the
        // link is made when Union is called and not when the scope is closed.
        q.Union().Select("b");
        // Called on q itself, which already holds the UNION, so it is refused.
        var ex = Assert.Throws<InvalidOperationException>(() => q.Except());
        Assert.Equal("Cannot use combined Query second time.", ex.Message);
        // The refused call left no trace. The three line breaks at the end are the two that finish
        // the nested statement plus the one that finishes the outer statement.
        Assert.Equal("SELECT * \nFROM a\nUNION\nSELECT * \nFROM b\n\n\n", q.GetCommandText());
        // Reading the text must not use up or add to the query's state, so two reads in a row
        // agree.
        Assert.Equal(q.GetCommandText(), q.GetCommandText());
    }

    /// <summary>
    /// Count without arguments returns an object that stands for one place in the select list.
    /// Setting its argument fills that place, and a second attempt must throw.
    /// </summary>
    [Fact]
    public void An_argument_object_writes_one_item_only()
    {
        var fields = Q().Select("t").Fields();
        var count = fields.Count();
        // The result is not needed, because the item is written into the list that fields holds.
        count.SetField("id", "n");
        var ex = Assert.Throws<InvalidOperationException>(() => count.SetField("x", null));
        Assert.Equal("This method is already used.", ex.Message);
        // The list is closed only after the failed call, which shows that "x" was not added and
        // that the list can still be used.
        Assert.Equal(FieldsText("COUNT(id) AS n"), fields.End().GetCommandText());
    }

    /// <summary>
    /// The same query can be read as literal text or as text with placeholders plus a list of
    /// values. Here the values must be found in the list alone.
    /// </summary>
    [Fact]
    public void Parameterized_text_carries_no_values()
    {
        // The name contains a quote, a statement separator and a comment marker, so it would stand
        // out if any of it reached the text.
        var q = Q().Select("t").Where().Expr("name").Equals("x'; DROP TABLE t; --").Expr("n").In(new[] { 1, 2 }).End();
        var cmd = q.GetParameterizedCommand();
        Assert.Equal(WhereText("name = @qv0 AND n IN (@qv1, @qv2)"), cmd.Text);
        // The values come in placeholder order. The string is kept raw, with its quote not
        // doubled, and the int elements are expected as long.
        Assert.Equal(new object?[] { "x'; DROP TABLE t; --", 1L, 2L }, cmd.Parameters.Select(p => p.Value));
    }
}
