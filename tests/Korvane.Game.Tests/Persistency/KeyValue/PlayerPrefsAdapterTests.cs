/*
 * Checks how PlayerPrefsAdapter lays values out in a key-value store: the entry kind each value
 * takes, and the key lists, joined with "||", that record which keys exist and how to read them
 * back. A test writes through one adapter, then looks at the raw store or builds a second adapter
 * over a reopened store, which plays the next run of the game. The constructor takes a text-only
 * switch, a key prefix and the store. Reopening sees what was saved, so a test must flush, persist
 * or save before it reopens.
 */
using System.Globalization;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Persistency.KeyValue;

public sealed class PlayerPrefsAdapterTests : KeyValueTest
{
    /// <summary>
    /// Suffix that follows the digits of a stored long, so 42 becomes "42#T#System.Int64#T#" plus
    /// the assembly name. The name is read from the running runtime, which keeps the expected text
    /// right on whichever version runs the tests.
    /// </summary>
    private static readonly string LongTag = "#T#System.Int64#T#" + typeof(long).Assembly.FullName;

    [Fact]
    public void Stored_layout_of_each_kind_and_its_key_list()
    {
        var store = ReopenStore();
        var prefs = new PlayerPrefsAdapter(false, "", store);
        prefs.SetInt("a", 5, true);
        Assert.Equal(5, store.GetInt("a"));
        Assert.Equal("a", store.GetString(PlayerPrefsAdapter.KEY_INT_KEYS));
        // A list entry appears with the first key of its kind, so with no float written there is
        // no float list, not even an empty one.
        Assert.False(store.HasKey(PlayerPrefsAdapter.KEY_FLOAT_KEYS));

        prefs.SetString("s1", "x", false);
        prefs.SetString("s2", "y", false);
        prefs.SetLong("t", 42, false);
        prefs.SetBool("f", true, false);
        prefs.PersistData();
        // The long is kept as tagged text, so its key "t" joins the string list, in the order of
        // writing.
        Assert.Equal("s1||s2||t", store.GetString(PlayerPrefsAdapter.KEY_STRING_KEYS));
        Assert.Equal("42" + LongTag, store.GetString("t"));
        Assert.Equal(42L, prefs["t", null]);
        // A bool is stored as the int 1; its place in the separate bool list is what makes the
        // untyped read below give true instead of 1.
        Assert.Equal(1, store.GetInt("f"));
        Assert.Equal(true, prefs["f", null]);
        Assert.Equal("f", store.GetString(PlayerPrefsAdapter.KEY_BOOL_KEYS));

        prefs.Remove("a");
        Assert.False(store.HasKey("a"));
        // "a" was the sole int key, so removing it takes the whole list entry away rather than
        // leaving an empty one.
        Assert.False(store.HasKey(PlayerPrefsAdapter.KEY_INT_KEYS));
        prefs.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Empty(prefs.GetKeys());
    }

    [Fact]
    public void A_flushing_write_of_what_the_file_holds_already_writes_no_file()
    {
        var prefs = new PlayerPrefsAdapter(false, "", ReopenStore());
        prefs.SetString("user", "u-1", true);
        prefs.SetBool("sent", true, true);
        var file = Path.Combine(Dir, "prefs.json");
        var written = File.GetLastWriteTimeUtc(file);
        // Moving the time back five minutes makes a rewrite show up even if it comes within the
        // same clock tick as the first write.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));

        // The next run writes the same values again, each flushed: nothing on disk changes, so nothing is written.
        var next = new PlayerPrefsAdapter(false, "", ReopenStore());
        next.SetString("user", "u-1", true);
        next.SetBool("sent", true, true);
        next.PersistData();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));

        // A changed value is written, with its key lists whole.
        next.SetString("user", "u-2", true);
        Assert.NotEqual(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));
        var last = ReopenStore();
        Assert.Equal(("u-2", "user", "sent"), (last.GetString("user"), last.GetString(PlayerPrefsAdapter.KEY_STRING_KEYS), last.GetString(PlayerPrefsAdapter.KEY_BOOL_KEYS)));
    }

    [Fact]
    public void A_new_key_is_listed_in_the_store_at_once_so_any_later_save_keeps_it()
    {
        var store = ReopenStore();
        var prefs = new PlayerPrefsAdapter(false, "", store);
        prefs.SetInt("level", 12, true);
        prefs.SetInt("coins", 300, false);      // no flush, no PersistData ...
        // 1L << 35 is 34359738368, too big for an int, so this also covers a key listed through
        // tagged text.
        prefs.SetLong("stamp", 1L << 35, false);
        store.Save();                            // ... but the engine saves the store at pause, then the game dies

        var next = new PlayerPrefsAdapter(false, "", ReopenStore());
        // The int list is read before the string list, hence "level" and "coins" ahead of "stamp".
        Assert.Equal(new object[] { "level", "coins", "stamp" }, next.GetKeys());
        Assert.Equal(300, next["coins", null]);
        Assert.Equal(1L << 35, next.GetLong("stamp", 0));
    }

    [Fact]
    public void A_key_rewritten_as_another_kind_keeps_that_kind_after_a_restart()
    {
        var store = ReopenStore();
        var prefs = new PlayerPrefsAdapter(false, "", store);
        prefs.SetInt("a", 5, false);
        prefs.SetString("a", "text", true);
        // The rewrite must take "a" out of its former list; a leftover int listing would compete
        // with the string listing at the next start.
        Assert.False(store.HasKey(PlayerPrefsAdapter.KEY_INT_KEYS));

        var next = new PlayerPrefsAdapter(false, "", ReopenStore());
        Assert.Equal(new object[] { "a" }, next.GetKeys());
        Assert.Equal("text", next["a", null]);
    }

    [Fact]
    public void Old_stores_with_stale_or_doubled_listings_load_each_key_once_by_its_entry_kind()
    {
        var store = ReopenStore();
        store.SetString("a", "text");
        store.SetInt("n", 3);
        store.SetString(PlayerPrefsAdapter.KEY_INT_KEYS, "a||n||z"); // "a" is really a text now, "z" is gone
        store.SetString(PlayerPrefsAdapter.KEY_STRING_KEYS, "a");
        var prefs = new PlayerPrefsAdapter(false, "", store);
        // From the int list "a||n||z" just "n" loads: "a" has a text entry and "z" has none. The
        // string list then supplies "a", so it comes second and once.
        Assert.Equal(new object[] { "n", "a" }, prefs.GetKeys());
        Assert.Equal("text", prefs["a", null]);
        Assert.Equal(3, prefs["n", null]);
    }

    [Fact]
    public void Tagged_text_is_invariant_both_ways_whatever_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German culture writes 1.5 as "1,5" and parses "1.5" as 15, so formatting or parsing
            // by the current culture would fail one of the two assertions.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var store = ReopenStore();
            var prefs = new PlayerPrefsAdapter(false, "", store);
            prefs["ratio"] = 1.5d;
            prefs.PersistData();
            Assert.StartsWith("1.5#T#System.Double#T#", store.GetString("ratio"));
            Assert.Equal(1.5d, new PlayerPrefsAdapter(false, "", ReopenStore())["ratio", null]);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// A null expectation means the value is refused. The first case names another assembly than
    /// LongTag may, yet still yields 42; the next two name real types that are not rebuilt; the
    /// last has an opening marker but no type after it.
    /// </summary>
    [Theory]
    [InlineData("42#T#System.Int64#T#mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089", 42L)]
    [InlineData("C:\\x#T#System.IO.FileInfo#T#System.IO.FileSystem", null)]
    [InlineData("1#T#System.Diagnostics.Process#T#System.Diagnostics.Process", null)]
    [InlineData("has #T# but no type", null)]
    public void Tagged_text_rebuilds_only_allow_listed_types(string stored, object? expected)
    {
        var store = ReopenStore();
        store.SetString("k", stored);
        store.SetString(PlayerPrefsAdapter.KEY_STRING_KEYS, "k");
        var prefs = new PlayerPrefsAdapter(false, "", store);
        Assert.Equal(expected, prefs["k", null]);
        // Refusal shows as a null result plus a logged error, not as an exception to the caller.
        if (expected is null) Assert.Contains(Errors, e => e.Contains("[PlayerPrefsDB] Something went wrong rebuilding our object!", StringComparison.Ordinal));

        // The service skips what cannot be rebuilt and boots with everything else.
        store.SetInt("other", 1);
        store.SetString(PlayerPrefsAdapter.KEY_INT_KEYS, "other");
        // A new adapter is built here because "other" and its listing went straight into the store
        // after prefs was made.
        var db = new PersistencyService(new PlayerPrefsAdapter(false, "", store));
        db.Awake();
        Assert.Equal(expected is not null, db.HasKey("k"));
        Assert.Equal(1, db.GetInt("other"));
    }

    [Fact]
    public void Values_of_types_that_cannot_be_rebuilt_are_refused_when_written()
    {
        var prefs = new PlayerPrefsAdapter(false, "", ReopenStore());
        Assert.Throws<InvalidOperationException>(() => prefs["when"] = new DateTime(2024, 1, 1));
        Assert.Throws<ArgumentNullException>(() => prefs["none"] = null);
        // Both writes threw before listing their key, so a value that could not be read back
        // leaves no trace.
        Assert.Empty(prefs.GetKeys());
    }

    [Fact]
    public void Text_only_mode_keeps_every_kind_as_text()
    {
        var store = ReopenStore();
        var prefs = new PlayerPrefsAdapter(true, "p/", store);
        prefs.SetInt("i", 7, false);
        prefs.SetFloat("f", 0.25f, false);
        prefs.SetBool("b", true, true);
        // The prefix goes on the entry names, including the name of the list, but the keys inside
        // the list stand without it. With text-only on, the int, float and bool keys all share the
        // string list, so the reader must use the same mode and prefix.
        Assert.Equal("7", store.GetString("p/i"));
        Assert.Equal("i||f||b", store.GetString("p/" + PlayerPrefsAdapter.KEY_STRING_KEYS));
        var next = new PlayerPrefsAdapter(true, "p/", ReopenStore());
        Assert.Equal(7, next.GetInt("i", 0));
        Assert.Equal(0.25f, next.GetFloat("f", 0));
        Assert.True(next.GetBool("b", false));
    }
}
