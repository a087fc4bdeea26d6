/*
 * Runs SqliteDatabase against real files in a temporary folder, from creating the tables to
 * closing, reopening and deleting the file. The tests share one contract: failures do not throw
 * but are logged, with -1 from writes and deletes, null from queries and false from opening. A
 * count of 0 or an empty row list therefore means that the command ran and found nothing. Other
 * tests force failures through bad rows, broken files and a lock held by another connection, and
 * check what is left in the table. The last ones cover column typing and the text of simple
 * queries.
 */
using System.Data;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Korvane.Game.Tests.Persistency;

public sealed class SqliteDatabaseTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance of the class for each test, so every test has its own
    /// folder and its own captured log.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// The two settings are static and outlive the test that changed them, so they are put back
    /// here even when an assertion failed. The folder goes last, after the log capture has ended.
    /// </summary>
    public void Dispose()
    {
        SqliteDatabase.EnableSchemaValidation = false;
        SqliteDatabase.BusyTimeout = TimeSpan.FromSeconds(5);
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Create_statement_lists_key_then_fields_with_nullability_and_never_repeats_the_key()
    {
        var t = new SqliteTable("KeyValuePair", "key", SqliteFieldType.String);
        // Adding the primary key again as a field must not give a second column; the expected
        // statement has 'key' once, as TEXT PRIMARY KEY.
        t.AddField("key", SqliteFieldType.String, false);
        t.AddField("type", SqliteFieldType.Int, false);
        t.AddField("stringValue", SqliteFieldType.String, true);
        t.AddField("intValue", SqliteFieldType.Int, true);
        t.AddField("boolValue", SqliteFieldType.Int, true);
        t.AddField("floatValue", SqliteFieldType.Float, true);
        t.AddField("updatedAt", SqliteFieldType.Int, false);
        t.AddField("revision", SqliteFieldType.Int, false);
        Assert.Equal(
            "CREATE TABLE IF NOT EXISTS 'KeyValuePair' ('key' TEXT PRIMARY KEY, 'type' INTEGER NOT NULL, 'stringValue' TEXT NULL, " +
            "'intValue' INTEGER NULL, 'boolValue' INTEGER NULL, 'floatValue' REAL NULL, 'updatedAt' INTEGER NOT NULL, 'revision' INTEGER NOT NULL);",
            t.GetCreateCommand());

        var path = _dir.File("_PlayerPrefs.db");
        using (var db = new SqliteDatabase(new SqliteSchema(SqliteDatabaseInfo.FromPath(path), t))) Assert.True(db.IsConnectionOpen);
        // The second opening meets a table that already exists, which IF NOT EXISTS lets pass.
        using (var again = new SqliteDatabase(new SqliteSchema(SqliteDatabaseInfo.FromPath(path), t)))
        {
            Assert.True(again.IsConnectionOpen);
            Assert.Empty(again.Query("SELECT * FROM KeyValuePair")!.rows);
        }
    }

    [Fact]
    public void Save_store_paths_write_read_delete_close_and_reopen()
    {
        var path = _dir.File("save.db");
        var db = new SqliteDatabase(Storage.Schema(path));
        Assert.True(db.IsConnectionOpen);
        // In write-ahead mode SQLite keeps a "-wal" file beside the database, which is why the
        // deletion further down checks for that file as well.
        Assert.Equal("wal", db.Query("PRAGMA journal_mode;")!.rows[0].GetString("journal_mode"));

        Assert.Equal(1, db.ReplaceRowsInTable("storage", new[] { Storage.Row("a", "1") }));
        // The result counts rows written, replaced ones included: "a" is overwritten, "b" and "c"
        // are new, so it is 3 and the table then holds three rows.
        Assert.Equal(3, db.ReplaceRowsInTable("storage", new[] { Storage.Row("a", "A"), Storage.Row("b", "B"), Storage.Row("c", "it's; -- C") }));
        var rows = db.QueryTable(new SqliteQuery("storage"))!.rows;
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.IsType<string>(r.GetValue("data")));
        Assert.Equal("it's; -- C", Storage.ReadAll(db)["c"]);

        // No match gives 0, which callers can tell apart from the -1 of a failed command.
        Assert.Equal(0, db.DeleteRowInTable("storage", new SqliteField("file", SqliteFieldType.String, "missing")));
        Assert.Equal(1, db.DeleteRowInTable("storage", new SqliteField("file", SqliteFieldType.String, "b")));
        Assert.Equal(new[] { "a", "c" }, Storage.ReadAll(db).Keys.Order());

        Assert.True(db.TryCloseConnection());
        Assert.False(db.IsConnectionOpen);
        Assert.Equal(ConnectionState.Closed, db.GetConnectionState());
        // A closed connection is a reported state, not an exception: the query gives null, and the
        // writes and the delete give -1.
        Assert.Null(db.Query("SELECT * FROM storage"));
        Assert.Equal(-1, db.ReplaceRowsInTable("storage", new[] { Storage.Row("d", "D"), Storage.Row("e", "E") }));
        Assert.Equal(-1, db.ReplaceRowInTable("storage", Storage.Row("d", "D")));
        Assert.Equal(-1, db.DeleteRowInTable("storage", new SqliteField("file", SqliteFieldType.String, "a")));
        Assert.Contains(_log.Errors, m => m == "[SQLITE] tried to replace rows in table storage but database connection is closed");
        // Closing what is already closed counts as success.
        Assert.True(db.TryCloseConnection());

        Assert.True(db.OpenConnection());
        Assert.True(db.IsConnectionOpen);
        // The same object works again after reopening, and "a" and "c" are still there because
        // closing did not discard them.
        Assert.Equal(2, Storage.ReadAll(db).Count);
        db.CloseConnectionImmediately();
        // The second call checks that an immediate close can be repeated without an exception.
        db.CloseConnectionImmediately();

        // The connection is closed by now; on Windows an open file could not be deleted.
        SqliteUtilities.DeleteDatabaseFile(SqliteDatabaseInfo.FromPath(path));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + "-wal"));
        // Deleting a file that is gone just logs a message, so callers need not check first.
        SqliteUtilities.DeleteDatabaseFile(SqliteDatabaseInfo.FromPath(path));
        Assert.Contains(_log.Entries, e => e.Message == "[SQLITE] database file does not exist: " + path);
    }

    [Fact]
    public void A_failing_row_rolls_back_the_whole_batch()
    {
        using var db = new SqliteDatabase(Storage.Schema(_dir.File("save.db")));
        db.ReplaceRowInTable("storage", Storage.Row("keep", "old"));

        // The first row is fine and replaces "old" inside the transaction, then the second fails
        // on its null. Finding "old" afterwards proves that the work already done was undone, not
        // merely that the batch stopped.
        var result = db.ReplaceRowsInTable("storage", new[] { Storage.Row("keep", "new"), Storage.Row("bad", null), Storage.Row("z", "Z") });

        Assert.Equal(-1, result);
        Assert.Equal(new Dictionary<string, string> { ["keep"] = "old" }, Storage.ReadAll(db));
        Assert.Contains(_log.Errors, m => m == "[SQLITE] Transaction failed -- rolling back");
        Assert.Contains(_log.Errors, m => m.StartsWith("[SQLITE] INSERT command failed, reason=", StringComparison.Ordinal));
        // the connection is usable afterwards
        Assert.Equal(2, db.ReplaceRowsInTable("storage", new[] { Storage.Row("x", "X"), Storage.Row("y", "Y") }));
    }

    [Fact]
    public void Empty_and_malformed_input_is_refused_with_minus_one()
    {
        using var db = new SqliteDatabase(Storage.Schema(_dir.File("save.db")));
        Assert.Equal(-1, db.ReplaceRowInTable("storage", new List<SqliteField>()));
        Assert.Equal(-1, db.ReplaceRowInTable("storage", null));
        Assert.Equal(-1, db.ReplaceRowsInTable("storage", Array.Empty<List<SqliteField>>()));
        // The field has a name and a type but no value, so there is nothing to match and the
        // delete is refused.
        Assert.Equal(-1, db.DeleteRowInTable("storage", new SqliteField("file", SqliteFieldType.String)));
        // Table and column names cannot be bound as parameters the way values can, so a name
        // carrying SQL must be refused. The final read shows that the table still exists and is
        // empty.
        Assert.Equal(-1, db.ReplaceRowInTable("storage; DROP TABLE storage", Storage.Row("a", "A")));
        Assert.Equal(-1, db.ReplaceRowInTable("storage", new List<SqliteField> { new("file) VALUES ('x'); --", SqliteFieldType.String, "v") }));
        Assert.Equal(-1, db.ReplaceRowInTable("nosuchtable", Storage.Row("a", "A")));
        Assert.Contains(_log.Errors, m => m == "[SQLITE] tried to replace row in table storage but no data was provided");
        Assert.Contains(_log.Entries, e => e.Message == "[SQLITE]  tried to delete rows in table storage but no data was provided");
        Assert.Empty(Storage.ReadAll(db));
    }

    [Fact]
    public void Schema_validation_refuses_unknown_columns_and_non_key_deletes_only_when_switched_on()
    {
        using var db = new SqliteDatabase(Storage.Schema(_dir.File("save.db")));
        var badRow = new List<SqliteField> { new("file", SqliteFieldType.String, "a"), new("extra", SqliteFieldType.String, "x") };
        var byData = new SqliteField("data", SqliteFieldType.String, "x");

        // Switched on after the database was opened, so the setting has to be looked up at each
        // call rather than once at construction.
        SqliteDatabase.EnableSchemaValidation = true;
        Assert.Equal(-1, db.ReplaceRowInTable("storage", badRow));
        Assert.Equal(-1, db.DeleteRowInTable("storage", byData));
        Assert.Contains(_log.Errors, m => m == "[SQLITE] INSERT OR REPLACE single row failed -- validation error: [SQLITE] schema validation failed in table storage: field extra not found");
        Assert.Contains(_log.Errors, m => m == "[SQLITE] DELETE command failed -- validation error: [SQLITE] schema validation failed in table storage: index data does not match primary key file");
        // Valid rows still pass with the check on. They hold "A", "B" and "C" as data, which
        // matters for the delete below.
        Assert.Equal(3, db.ReplaceRowsInTable("storage", new[] { Storage.Row("a", "A"), Storage.Row("b", "B"), Storage.Row("c", "C") }));

        SqliteDatabase.EnableSchemaValidation = false;
        Assert.Equal(-1, db.ReplaceRowInTable("storage", badRow)); // SQLite itself refuses the column
        // Without the check, a delete by a column other than the key really runs; it gives 0
        // because no row has "x" as its data.
        Assert.Equal(0, db.DeleteRowInTable("storage", byData));
    }

    /// <summary>
    /// The first text just labels the case in the test results; the second selects the path that
    /// the test builds.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not a database", "garbage" },
        { "a folder", "folder" },
        { "missing parent folder", "missing" },
        { "empty path", "empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unopenable_file_gives_a_closed_database_and_safe_results(string _, string kind)
    {
        var path = kind switch
        {
            "garbage" => _dir.File("garbage.db"),
            "folder" => Directory.CreateDirectory(_dir.File("folder.db")).FullName,
            "missing" => _dir.File("no/such/dir/save.db"),
            _ => "",
        };
        // SQLite does not read the file header until it first needs the content, so this file can
        // seem to open and fail a step later. The database must end up closed all the same.
        if (kind == "garbage") File.WriteAllText(path, new string('x', 4096));

        // The constructor must not throw for a bad path; the failure shows in IsConnectionOpen and
        // in the log.
        var db = new SqliteDatabase(Storage.Schema(path));

        Assert.False(db.IsConnectionOpen);
        Assert.Contains(_log.Errors, m => m.StartsWith("[SQLITE]", StringComparison.Ordinal));
        Assert.Equal(-1, db.ReplaceRowsInTable("storage", new[] { Storage.Row("a", "A"), Storage.Row("b", "B") }));
        Assert.Equal(-1, db.DeleteRowInTable("storage", new SqliteField("file", SqliteFieldType.String, "a")));
        Assert.Null(db.QueryTable(new SqliteQuery("storage")));
        // Trying again by hand fails in the same quiet way, since the cause is still there.
        Assert.False(db.OpenConnection());
    }

    [Fact]
    public void A_database_locked_by_another_connection_fails_writes_safely_then_recovers()
    {
        // Keeps the blocked writes from waiting the five seconds that Dispose restores.
        SqliteDatabase.BusyTimeout = TimeSpan.FromMilliseconds(200);
        var path = _dir.File("save.db");
        using var db = new SqliteDatabase(Storage.Schema(path));
        db.ReplaceRowInTable("storage", Storage.Row("a", "A"));

        // Without pooling, disposing really closes this connection, which ends its open
        // transaction and frees the lock. A pooled one could keep the file open.
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var lockCmd = other.CreateCommand();
            // Takes the write lock at once and holds it until the using block ends, as nothing
            // commits it.
            lockCmd.CommandText = "BEGIN EXCLUSIVE;";
            lockCmd.ExecuteNonQuery();

            Assert.Equal(-1, db.ReplaceRowsInTable("storage", new[] { Storage.Row("b", "B"), Storage.Row("c", "C") }));
            Assert.Equal(-1, db.ReplaceRowInTable("storage", Storage.Row("b", "B")));
            Assert.Equal(-1, db.DeleteRowInTable("storage", new SqliteField("file", SqliteFieldType.String, "a")));
            Assert.Contains(_log.Errors, m => m.StartsWith("[SQLITE] INSERT OR REPLACE multiple rows failed with exception: ", StringComparison.Ordinal));
            // A lock is a passing condition, so the failed writes must not close the connection.
            Assert.True(db.IsConnectionOpen);
        }

        // The same object writes again without being reopened: "a" from before plus "b" and "c"
        // make three, so none of the blocked commands took effect.
        Assert.Equal(2, db.ReplaceRowsInTable("storage", new[] { Storage.Row("b", "B"), Storage.Row("c", "C") }));
        Assert.Equal(3, Storage.ReadAll(db).Count);
    }

    [Fact]
    public void Values_come_back_typed_by_declared_column_type_and_unknown_types_log_once_per_statement()
    {
        using var db = new SqliteDatabase(Storage.Schema(_dir.File("t.db")));
        db.Query("CREATE TABLE t (id INTEGER PRIMARY KEY, r REAL, s TEXT, flag BOOLEAN);");
        // Four rows make repeated logging visible: two unknown columns logged per row would give 8
        // errors instead of 2. Row 0 alone has a NULL text.
        for (var i = 0; i < 4; i++)
            db.Query("INSERT INTO t (id, r, s, flag) VALUES (@id, @r, @s, @f);",
                new KeyValuePair<string, object?>[] { new("@id", i), new("@r", 1.5), new("@s", i == 0 ? null : "x"), new("@f", true) });

        // Errors logged so far are counted here so that they can be skipped below.
        var before = _log.Errors.Count();
        var rows = db.Query("SELECT id, r, s, flag, NULL AS empty_col FROM t ORDER BY id;")!.rows;

        Assert.Equal(4, rows.Count);
        Assert.IsType<long>(rows[1].GetValue("id"));
        // A REAL column comes back as float, although SQLite stores it as a double, while INTEGER
        // comes back as long. 1.5 is exact in both widths, so the comparison needs no tolerance.
        Assert.Equal(1.5f, rows[1].GetValue("r"));
        Assert.Equal("x", rows[1].GetValue("s"));
        // The raw value of a NULL is DBNull.Value, but GetString turns it into null; code using
        // GetValue has to test for DBNull.
        Assert.Same(DBNull.Value, rows[0].GetValue("s"));
        Assert.Null(rows[0].GetString("s"));
        var undefined = _log.Errors.Skip(before).Where(m => m.StartsWith("[SQLITE] Tried to get undefined SQLite field type=", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, undefined.Count); // flag and empty_col, once each, not once per row
        // A column of unknown type is still part of the row, marked Undefined, so its value is not
        // lost.
        Assert.Equal(SqliteFieldType.Undefined, rows[2].fields.Keys.Single(f => f.name == "flag").type);
    }

    /// <summary>
    /// Clauses are added for the options that are set, in the order SQL requires: WHERE, ORDER BY,
    /// LIMIT. The condition goes in as written, so the caller must quote and escape it.
    /// </summary>
    [Fact]
    public void Simple_query_text()
    {
        Assert.Equal("SELECT * FROM storage;", new SqliteQuery("storage").GetCommandText());
        Assert.Equal("SELECT * FROM storage WHERE file = 'a' ORDER BY file DESC LIMIT 5;",
            new SqliteQuery("storage") { condition = "file = 'a'", orderByFieldName = "file", orderType = SqliteOrderType.Descending, limit = 5 }.GetCommandText());
    }

    [Fact]
    public void Field_type_names_map_both_ways_and_log_unknowns()
    {
        Assert.Equal(SqliteFieldType.Float, SqliteField.GetFieldTypeFromNativeType("REAL"));
        // The lookup is case-sensitive: "integer" in lower case is not recognised and gives
        // Undefined with a logged error.
        Assert.Equal(SqliteFieldType.Undefined, SqliteField.GetFieldTypeFromNativeType("integer"));
        Assert.Equal("TEXT", SqliteField.GetNativeTypeFromFieldType(SqliteFieldType.String));
        Assert.Equal("UNDEFINED", SqliteField.GetNativeTypeFromFieldType(SqliteFieldType.Undefined));
        Assert.Contains(_log.Errors, m => m == "[SQLITE] Tried to get undefined SQLite field type=integer");
        Assert.Contains(_log.Errors, m => m == "[SQLITE] Tried to get undefined SQLite field type=Undefined");
    }
}
