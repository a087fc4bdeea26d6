/*
 * Checks SqlitePrefsAdapter, which keeps each preference as one row of the KeyValuePair table.
 * Tests write through the adapter from OpenShadow and then read back through it, through a second
 * adapter after a reopen, or through a separate connection that shows the raw columns. The later
 * tests cover what surrounds the rows: conversion between kinds, the details gathered for failure
 * reports, and the one-time copy from a PlayerPrefsAdapter. Two of them pair the adapter with a
 * PlayerPrefsAdapter, one through PersistencyService and one through MigrateFrom.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Persistency.KeyValue;

public sealed class SqlitePrefsAdapterTests : KeyValueTest
{
    /// <summary>
    /// Reads the row over its own connection, so it sees what is committed in the file and not what
    /// the adapter may hold in memory. It fails unless exactly one row has the key, and turns
    /// DBNull into null so that tests can use Assert.Null.
    /// </summary>
    private Dictionary<string, object?> Row(string key)
    {
        using var db = new SqliteDatabase(new SqliteSchema(SqliteDatabaseInfo.FromPath(DbPath), SqlitePrefsAdapter.BuildTable()));
        var rows = db.Query("SELECT * FROM KeyValuePair WHERE key = @k", new[] { new KeyValuePair<string, object?>("@k", key) })!.rows;
        return Assert.Single(rows).fields.ToDictionary(kv => kv.Key.name, kv => kv.Value is DBNull ? null : kv.Value);
    }

    /// <summary>
    /// Runs SQL past the adapter, for rows that a test wants in an exact form, such as a text row
    /// whose stringValue is NULL.
    /// </summary>
    private void RawExec(string text)
    {
        using var db = new SqliteDatabase(new SqliteSchema(SqliteDatabaseInfo.FromPath(DbPath), SqlitePrefsAdapter.BuildTable()));
        db.Query(text);
    }

    [Fact]
    public void Rows_hold_one_value_column_and_survive_a_reopen()
    {
        var shadow = OpenShadow();
        shadow.SetString("a", "was text", false);
        shadow.SetFloat("a", 1.5f, false);
        // The float write replaced the text row: type is 1, and stringValue is back to NULL. The
        // write is visible to a second connection although its last argument was false. The
        // revision is still 1 after two writes, so it is no write counter.
        var row = Row("a");
        Assert.Equal(1L, row["type"]);
        Assert.Equal(1.5f, row["floatValue"]);
        Assert.Null(row["stringValue"]);
        Assert.Null(row["intValue"]);
        Assert.Null(row["boolValue"]);
        Assert.Equal(1L, row["revision"]);

        shadow.SetLong("l", long.MaxValue, false);
        shadow.SetBool("b", true, false);
        shadow.Dispose();
        var again = OpenShadow();
        Assert.Equal(1.5f, again.GetFloat("a", 0));
        Assert.Equal(long.MaxValue, again.GetLong("l", 0));
        Assert.True(again.GetBool("b", false));
        // The row keeps a bool as an integer, so an untyped read gives the number 1, unlike
        // PlayerPrefsAdapter, which gives true.
        Assert.Equal(1, again["b", null]);
        Assert.Equal(new object[] { "a", "b", "l" }, again.GetKeys().OrderBy(k => (string)k, StringComparer.Ordinal).ToArray());
    }

    [Theory]
    [InlineData(2024, 1704067200L)]
    [InlineData(2040, 2208988800L)] // past 2038: would wrap in 32 bits
    public void UpdatedAt_is_whole_seconds_since_1970_in_64_bits(int year, long expected)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { StartUtc = new DateTimeOffset(year, 1, 1, 0, 0, 0, TimeSpan.Zero) });
        // With the clock held still, the write happens exactly at StartUtc. For 2040 that is
        // 2208988800, above the int limit of 2147483647.
        host.AdvanceClockWithFrames = false;
        OpenShadow().SetInt("a", 1, false);
        Assert.Equal(expected, Row("a")["updatedAt"]);
    }

    /// <summary>
    /// Keys that would break or match too much if pasted into SQL text, and keys that trimming or
    /// line-break clean-up would change. "%" would match every row if it were looked up with LIKE.
    /// </summary>
    public static readonly TheoryData<string> HostileKeys = new()
    {
        "it's", "' OR '1'='1", "a'; DROP TABLE KeyValuePair; --", "line one\n   line two  ", "  padded  ", "%", "\"quoted\"", "a\r\n\tb",
    };

    [Theory]
    [MemberData(nameof(HostileKeys))]
    public void Keys_from_data_are_bound_and_only_ever_find_their_own_row(string key)
    {
        var shadow = OpenShadow();
        shadow.SetString("victim", "safe", false);
        shadow.SetString(key, "mine", false);
        // A key with outer spaces gets a second row under its trimmed form. If the adapter trimmed
        // keys, "  padded  " and "padded" would share one row, and the "mine" check below would
        // fail.
        var hasTwin = key != key.Trim();
        if (hasTwin) shadow.SetString(key.Trim(), "trimmed twin", false);
        Assert.True(shadow.HasKey(key));
        Assert.Equal("mine", shadow.GetString(key, null));
        Assert.Contains(key, shadow.GetKeys());
        shadow.Remove(key);
        Assert.False(shadow.HasKey(key));
        Assert.Equal("safe", shadow.GetString("victim", null));
        // "victim" must remain, and the trimmed twin where there is one, so removal took exactly
        // one row.
        Assert.Equal(hasTwin ? 2 : 1, shadow.GetKeys().Length);
    }

    [Fact]
    public void A_String_row_with_NULL_text_reads_as_null_without_an_error()
    {
        var shadow = OpenShadow();
        shadow.SetString("n", null, false);
        // Type 2 marks a text row; this one has no text at all.
        RawExec("INSERT OR REPLACE INTO KeyValuePair (key, type, stringValue, updatedAt, revision) VALUES ('legacy', 2, NULL, 0, 1)");
        // The default is for absent keys. A row that exists with NULL text gives null for a text
        // read, while an int read of it, which has nothing to convert, falls back to the default
        // 4.
        Assert.Null(shadow.GetString("n", "d"));
        Assert.Null(shadow.GetString("legacy", "d"));
        Assert.Null(shadow["legacy", "d"]);
        Assert.Equal(4, shadow.GetInt("legacy", 4));
        Assert.Equal("d", shadow.GetString("absent", "d"));

        // The service agrees with a shadow that holds the absent text it wrote.
        var analytics = RegisterAnalytics();
        var db = new PersistencyService(new PlayerPrefsAdapter(false, "", ReopenStore()), shadow);
        db.SetString("n", null);
        Assert.Null(db.GetString("n", "d"));
        // No event was recorded, so null on both sides is not reported as a difference.
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void Reads_of_another_kind_convert_only_from_text()
    {
        var shadow = OpenShadow();
        shadow.SetString("num", "42", false);
        shadow.SetString("word", "abc", false);
        shadow.SetString("flag", "tRuE", false);
        shadow.SetLong("big", 5, false);
        Assert.Equal(42, shadow.GetInt("num", 0));
        Assert.Equal(42L, shadow.GetLong("num", 0));
        Assert.True(shadow.GetBool("flag", false));
        Assert.Equal(-1, shadow.GetInt("word", -1));
        Assert.Contains(Errors, e => e.Contains("Converter failed.", StringComparison.Ordinal));
        // The long 5 would fit in an int, but the stored kind decides, not the size of the value:
        // only text is converted, and the caller gets its default and a logged error.
        Assert.Equal(-1, shadow.GetInt("big", -1));
        Assert.Contains(Errors, e => e.Contains("Prefs key 'big' cannot be converted to int from long.", StringComparison.Ordinal));
    }

    [Fact]
    public void Failure_payload_describes_the_last_write_then_the_last_read()
    {
        var shadow = OpenShadow();
        var payload = new Dictionary<string, string>();
        shadow.FillPayloadForKey("f", payload);
        // Before any read or write there is nothing to describe, so the payload has the one
        // placeholder entry.
        Assert.Equal(new Dictionary<string, string> { ["data"] = "N/A" }, payload);

        shadow.SetBool("f", true, false);
        shadow.FillPayloadForKey("f", payload);
        // After a write the payload shows the value as the caller passed it, "True" as a bool,
        // next to the column that holds it and that column's Int type.
        Assert.Equal("True", payload["data"]);
        Assert.Equal(DataKindNames.Bool, payload["data_type"]);
        Assert.Equal("boolValue", payload["sqlite_field_name"]);
        Assert.Equal("Int", payload["sqlite_field_type"]);
        Assert.Equal("1", payload["data_revision"]);

        Assert.True(shadow.GetBool("f", false));
        shadow.FillPayloadForKey("f", payload);
        // The read replaces the record of the write and shows the raw column value, "1" as a long.
        // The same dictionary is passed again, so existing entries must be overwritten.
        Assert.Equal("1", payload["data"]);
        Assert.Equal(DataKindNames.Long, payload["data_type"]);
    }

    [Fact]
    public void Migration_copies_every_key_once_and_marks_the_source()
    {
        var store = ReopenStore();
        var prefs = new PlayerPrefsAdapter(false, "", store);
        prefs.SetInt("i", 3, false);
        prefs.SetLong("l", 1L << 33, false);
        prefs.SetString("s", "x", false);
        var shadow = OpenShadow();
        shadow.MigrateFrom(prefs, false);
        Assert.Equal(3, shadow.GetInt("i", 0));
        Assert.Equal(1L << 33, shadow.GetLong("l", 0));
        Assert.Equal("x", shadow.GetString("s", null));
        // The completion mark is written into the source adapter, not into the SQLite table.
        Assert.True(prefs.GetBool(SqlitePrefsAdapter.MIGRATION_COMPLETED_KEY, false));

        prefs.SetInt("i", 4, false);
        shadow.MigrateFrom(prefs, false);
        // The source now says 4, but its mark stops the second run before it copies anything, so
        // newer values in the shadow cannot be overwritten by old ones.
        Assert.Equal(3, shadow.GetInt("i", 0));
        Assert.Contains(Warnings, w => w.Contains("This adapter already migrated.", StringComparison.Ordinal));
    }
}
