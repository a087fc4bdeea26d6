/*
 * Runs queries from the builder against a small SQLite database that the constructor creates and
 * fills anew for each test. The table users holds ids 0 to 9, five plain names followed by the
 * five in Hostile, and referer points at users 1 and 3. The tests send their queries through Run,
 * which executes each one in both forms, and then compare the rows with results worked out from
 * that data. Changing the seeded rows or their order therefore changes the expected ids, counts
 * and names below.
 */
using Zarvo.Framework.Services.SQLite;

namespace Korvane.Game.Tests.Persistency;

/// <summary>Built statements run on a real file, both with bound parameters and as literal text.</summary>
public sealed class SqliteQueryExecutionTests : IDisposable
{
    /// <summary>
    /// Names that would change a statement if they were pasted in unquoted. They are seeded as ids
    /// 5 to 9 and must stay distinct, because the test expects each to match exactly one row.
    /// </summary>
    private static readonly string[] Hostile =
    {
        "x'; DROP TABLE users; --",
        "a' OR '1'='1",
        "/* comment */ name",
        "\"; DELETE FROM users; --",
        "it's -- fine",
    };

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists and the log is
    /// being captured before the database is opened.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();
    private readonly SqliteDatabase _db;

    public SqliteQueryExecutionTests()
    {
        // The constructor names the key column. The last argument of AddField says whether the
        // column may be null, so only created may.
        var users = new SqliteTable("users", "id", SqliteFieldType.Int);
        users.AddField("name", SqliteFieldType.String, false);
        users.AddField("level", SqliteFieldType.Int, false);
        users.AddField("created", SqliteFieldType.String, true);
        var referer = new SqliteTable("referer", "rid", SqliteFieldType.Int);
        referer.AddField("user_id", SqliteFieldType.Int, false);
        var schema = new SqliteSchema(SqliteDatabaseInfo.FromPath(_dir.File("q.db")), users);
        schema.AddTable(referer);
        _db = new SqliteDatabase(schema);

        // The position in this array becomes the id, so new names belong at the end, and the total
        // of 10 checked later has to follow.
        var names = new[] { "ann", "bob", "cid", "dee", "eve" }.Concat(Hostile).ToArray();
        var rows = names.Select((n, i) => (IReadOnlyList<SqliteField>)new List<SqliteField>
        {
            // For i = 1 this gives id 1, "bob", level 1 and a created date in 2021; for i = 5 it
            // gives the first hostile name, level 2 and again 2021.
            new("id", SqliteFieldType.Int, i),
            new("name", SqliteFieldType.String, n),
            new("level", SqliteFieldType.Int, i % 3),
            new("created", SqliteFieldType.String, $"202{i % 4}-06-01 10:00:00"),
        }).ToList();
        // The returned row count is checked so that a failed seeding shows up here and not as a
        // puzzling result in a test.
        Assert.Equal(rows.Count, _db.ReplaceRowsInTable("users", rows));
        Assert.Equal(2, _db.ReplaceRowsInTable("referer", new[]
        {
            new List<SqliteField> { new("rid", SqliteFieldType.Int, 1), new("user_id", SqliteFieldType.Int, 1) },
            new List<SqliteField> { new("rid", SqliteFieldType.Int, 2), new("user_id", SqliteFieldType.Int, 3) },
        }));
    }

    public void Dispose()
    {
        // The connection goes first, because an open database file can block the removal of its
        // folder, and TempFolder would swallow that error and leave the folder behind.
        _db.CloseConnectionImmediately();
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>Runs the builder both ways and checks that both give the same rows.</summary>
    private List<SqliteQueryResultRow> Run(ISelect q)
    {
        // Given the builder object, the query runs with bound values; given its text, on the next
        // line, it runs with the values written as literals.
        var bound = _db.Query(q)!.rows;
        var literal = _db.Query(q.GetCommandText())!.rows;
        // Row order counts too, as the dumps are compared as lists.
        Assert.Equal(Dump(literal), Dump(bound));
        return bound;
    }

    /// <summary>
    /// Turns a row into one line such as "id=1|name=bob", so column names, column order and values
    /// are compared together. Values are compared as text, and a null prints as nothing.
    /// </summary>
    private static List<string> Dump(List<SqliteQueryResultRow> rows) =>
        rows.Select(r => string.Join("|", r.fields.Select(kv => kv.Key.name + "=" + kv.Value))).ToList();

    /// <summary>
    /// Integer columns come back as long, which is why the expected values carry an L.
    /// </summary>
    private static List<object?> Column(List<SqliteQueryResultRow> rows, string name) => rows.Select(r => r.GetValue(name)).ToList();

    /// <summary>
    /// Puts each hostile string into every place where the builder accepts a value: equality, LIKE,
    /// IN and the select list.
    /// </summary>
    [Fact]
    public void Hostile_values_only_ever_match_themselves()
    {
        foreach (var value in Hostile)
        {
            var rows = Run(new SqliteQueryBuilder().Select("users").Where().Expr("name").Equals(value).End());
            Assert.Equal(value, Assert.Single(rows).GetValue("name"));

            // Ids start at 0, so the second condition rules out every row. If a value broke out of
            // its quotes and commented out the rest, that condition would be lost and rows could
            // appear.
            Assert.Empty(Run(new SqliteQueryBuilder().Select("users").Where().Expr("name").Like(value + "%").Expr("id").LowerThan(0).End()));
            // "nobody" is not seeded, so the only match is the hostile value itself.
            Assert.Single(Run(new SqliteQueryBuilder().Select("users").Where().Expr("name").In(new[] { value, "nobody" }).End()));
            // A constant in the select list is returned once for each user, so the limit cuts the
            // result to one row.
            var selected = Run(new SqliteQueryBuilder().Select("users").Fields().Expr().SetExpr(value, "v").End().Limit(1, 0));
            Assert.Equal(value, Assert.Single(selected).GetValue("v"));
        }
        // Five plain and five hostile names are still there, so no DROP or DELETE inside a value
        // was executed.
        Assert.Equal(10L, _db.Query("SELECT COUNT(*) AS n FROM users")!.rows[0].GetValue("n"));
    }

    [Fact]
    public void Limit_takes_first_rows_after_skip()
    {
        // Skips ids 0, 1 and 2 and takes the next two, 3 and 4.
        var rows = Run(new SqliteQueryBuilder().Select("users").OrderBy("id", OrderType.ASC).Limit(2, 3));
        Assert.Equal(new object?[] { 3L, 4L }, Column(rows, "id"));
        Assert.Equal(3, Run(new SqliteQueryBuilder().Select("users").Limit(3, -1)).Count);
    }

    [Fact]
    public void Conditions_joins_groups_and_sub_queries_select_the_expected_rows()
    {
        // Ids 1 to 3 are bob, cid and dee; leaving out cid keeps 1 and 3.
        var between = Run(new SqliteQueryBuilder().Select("users").Where().Expr("id").Between(1, 3).Expr("name").Not().Equals("cid").End().OrderBy("id", OrderType.ASC));
        Assert.Equal(new object?[] { 1L, 3L }, Column(between, "id"));

        var joined = Run(new SqliteQueryBuilder().Select("users", "u").Fields(new[] { "u.name" })
            .InnerJoin("referer", "r").Expr("r", "user_id").Equals("u", "id").End().OrderBy("u", "id", OrderType.ASC));
        Assert.Equal(new object?[] { "bob", "dee" }, Column(joined, "name"));

        // Only rid 2 is above 1, and it points at user 3. The three End calls close the inner
        // condition, the sub-query and the outer condition, in that order.
        var inSub = Run(new SqliteQueryBuilder().Select("users").Fields(new[] { "id" })
            .Where().Expr("id").In().Select("referer").Fields(new[] { "user_id" }).Where().Expr("rid").GreaterThan(1).End().End().End());
        Assert.Equal(new object?[] { 3L }, Column(inSub, "id"));

        // The sub-query refers to u from the outer query, so it holds for users 1 and 3; the name
        // condition then removes bob, who is user 1.
        var exists = Run(new SqliteQueryBuilder().Select("users", "u").Fields(new[] { "id" })
            .Where().Exists().Select("referer", "r").Where(new[] { "r.user_id = u.id" }).End().Expr("name").Not().Equals("bob").End());
        Assert.Equal(new object?[] { 3L }, Column(exists, "id"));

        // The left join keeps all ten users, with nulls where no referer row matches. The last
        // condition drops those, which leaves users 1 and 3.
        var onExists = Run(new SqliteQueryBuilder().Select("users", "u").Fields(new[] { "u.id" })
            .LeftJoin("referer", "r").Exists().Select("referer", "x").Where(new[] { "x.rid = r.rid" }).End().Expr("r", "user_id").Equals("u", "id").End()
            .Where().Expr("r", "rid").Not().EqualsToNull().End());
        Assert.Equal(2, onExists.Count);

        // Level is the id modulo 3, so level 0 has four users (0, 3, 6, 9) and levels 1 and 2 have
        // three each. Fewer than 4 removes level 0.
        var grouped = Run(new SqliteQueryBuilder().Select("users").Fields().Field("level", null).Count("id", "n").End()
            .GroupBy("level").Having().Count("id").LowerThan(4).End().OrderBy("level", OrderType.ASC));
        Assert.Equal(new object?[] { 1L, 2L }, Column(grouped, "level"));
        Assert.Equal(new object?[] { 3L, 3L }, Column(grouped, "n"));

        // User id 0 from the first select joins 1 and 3 from the second. UNION drops duplicates,
        // but these three differ.
        var union = Run(new SqliteQueryBuilder().Select("users").Fields(new[] { "id" }).Where().Expr("id").Equals(0).End()
            .Union().Select("referer").Fields(new[] { "user_id" }).End());
        Assert.Equal(3, union.Count);
    }

    [Fact]
    public void Select_list_functions_compute_on_sqlite()
    {
        // The first End closes the COUNT argument and the second the field list. Grouping by id
        // makes a group of one row, user 1, so the count is 1 and the other columns are bob's:
        // year 2021, level 1 with bonus 10.
        var rows = Run(new SqliteQueryBuilder().Select("users").Fields()
            .Strftime("%Y", Array.Empty<string>()).SetField("created", "y")
            .Case<int>("level", "bonus").When(1, 10).When(2, 20).Else(0)
            .Upper().SetField("name", "big")
            .Count().IfNull("created").SetExpr("none", "c").End()
            .End().Where().Expr("id").Equals(1).End().GroupBy("id"));
        var row = Assert.Single(rows);
        Assert.Equal("2021", row.GetValue("y"));
        Assert.Equal(10L, row.GetValue("bonus"));
        Assert.Equal("BOB", row.GetValue("big"));
        Assert.Equal(1L, row.GetValue("c"));

        // The separator holds a statement separator and a comment marker, so it too must arrive as
        // plain text between ann and bob.
        var concat = Run(new SqliteQueryBuilder().Select("users").Fields().GroupConcat("name", "; --", "names").End().Where().Expr("id").LowerThan(2).End());
        Assert.Equal("ann; --bob", Assert.Single(concat).GetValue("names"));
    }
}
