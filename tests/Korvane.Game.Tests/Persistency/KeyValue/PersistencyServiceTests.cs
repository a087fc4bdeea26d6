/*
 * Tests PersistencyService, which answers reads from a cache, writes to a primary adapter and can
 * mirror its writes to a shadow database. Most tests write through one service, then boot another
 * on a freshly opened store to see what really reached the disk. Others change the shadow
 * directly, or make the primary fail through FlakyAdapter, and check the reported events, warnings
 * and pending keys. The order matters: analytics is registered before the reads that should
 * report, and adapters are broken or repaired between the steps.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Persistency.KeyValue;

public sealed class PersistencyServiceTests : KeyValueTest
{
    /// <summary>
    /// One value of each kind, chosen to show loss: a negative int, 1L &lt;&lt; 40, which doesn't
    /// fit 32 bits, a fraction, text outside ASCII with a separator-like "||", and a bool.
    /// AssertAllKinds must be changed along with it.
    /// </summary>
    private static void WriteAllKinds(IPersistencyService db, bool flush)
    {
        db.SetInt("coins", -7, flush);
        db.SetLong("sttg/id/stamp", 1L << 40, flush);
        db.SetFloat("volume", 0.35f, flush);
        db.SetString("userService_UserId", "Ünïcode || id", flush);
        db.SetBool("is_cloud_sync_enabled", true, flush);
    }

    private static void AssertAllKinds(IPersistencyService db)
    {
        Assert.Equal(-7, db.GetInt("coins"));
        Assert.Equal(1L << 40, db.GetLong("sttg/id/stamp"));
        Assert.Equal(0.35f, db.GetFloat("volume"));
        Assert.Equal("Ünïcode || id", db.GetString("userService_UserId"));
        Assert.True(db.GetBool("is_cloud_sync_enabled"));
    }

    [Fact]
    public void Typed_values_survive_a_restart_in_the_preferences_store_and_the_shadow_table()
    {
        var analytics = RegisterAnalytics();
        var first = Boot(ReopenStore(), true, out var shadow);
        WriteAllKinds(first, flush: true);
        // The first service is dropped without Destroy, so nothing but the flushing writes can
        // have filled the files.
        shadow!.Dispose();
        // No destroy step and no further save: the next run reads what the flushing writes left on disk.

        var second = Boot(ReopenStore(), true, out var shadow2);
        AssertAllKinds(second);
        // Five keys were written and five are listed, so neither store adds a key of its own to
        // the result.
        Assert.Equal(5, second.GetKeys().Length);
        Assert.Empty(analytics.Events); // both stores agree on every read

        // Asks the shadow itself, since the service's own reads come from its cache and wouldn't
        // show a value missing here.
        Assert.Equal(-7, shadow2!.GetInt("coins", 0));
        Assert.Equal(1L << 40, shadow2.GetLong("sttg/id/stamp", 0));
        Assert.Equal(0.35f, shadow2.GetFloat("volume", 0));
        Assert.Equal("Ünïcode || id", shadow2.GetString("userService_UserId", null));
        Assert.True(shadow2.GetBool("is_cloud_sync_enabled", false));
    }

    [Fact]
    public void A_text_written_again_under_its_key_makes_no_garbage_and_an_adapter_added_later_gets_the_next_write()
    {
        var db = Boot(ReopenStore(), false, out _);
        // Both texts exist before the measurement, and the first write creates the entry for the
        // key. What is measured is the second write alone, on this thread, and it must allocate 0
        // bytes.
        string[] texts = ["00:00:10.5000000", "00:00:20.5000000"];
        db.SetString("play_time", texts[0]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        db.SetString("play_time", texts[1]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var shadow = OpenShadow();
        db.AddDatabase(shadow);
        db.SetString("play_time", texts[0]);
        Assert.Equal(texts[0], shadow.GetString("play_time", null));
        // After its removal the shadow keeps the last text it was given, while the service moves
        // on to the new one.
        db.RemoveDatabase(shadow);
        db.SetString("play_time", texts[1]);
        Assert.Equal(texts[0], shadow.GetString("play_time", null));
        Assert.Equal(texts[1], db.GetString("play_time"));
    }

    [Fact]
    public void Values_survive_an_engine_run_that_ends_without_the_quit_save()
    {
        var dir = Path.Combine(Dir, "engine");
        // The adapter made without arguments uses the running engine's preferences, so the host
        // must be up before it and its Dispose ends the run.
        using (var host = HeadlessHost.Start(new HeadlessOptions { DataDir = dir }))
        {
            var db = new PersistencyService(new PlayerPrefsAdapter());
            db.Awake();
            WriteAllKinds(db, flush: true);
            db.SetInt("unflushed", 1);
            host.Step();
            // The "crash": a new run reads the files now, before the engine's quit save could run.
            var afterCrash = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(dir)));
            afterCrash.Awake();
            AssertAllKinds(afterCrash);
            Assert.False(afterCrash.HasKey("unflushed")); // an unflushed write is only promised once the store saves
        }
        using (var host = HeadlessHost.Start(new HeadlessOptions { DataDir = dir }))
        {
            var db = new PersistencyService(new PlayerPrefsAdapter());
            db.Awake();
            AssertAllKinds(db);
            Assert.Equal(1, db.GetInt("unflushed")); // saved by the quit save of the first run, and listed with it
        }
    }

    [Fact]
    public void Last_write_wins_across_kinds_in_the_cache_and_after_a_restart()
    {
        // Writing text over an int replaces both value and kind: GetInt then gives its default of
        // 0, and the key is listed once. After the restart the bool has replaced the text in the
        // same way, so GetString gives "x".
        var db = Boot(ReopenStore(), true, out _);
        db.SetInt("a", 5);
        db.SetString("a", "t");
        Assert.Equal("t", db.GetString("a", "x"));
        Assert.Equal(0, db.GetInt("a", 0));
        Assert.Equal(new object[] { "a" }, db.GetKeys());
        db.SetBool("a", true, flush: true);

        var again = Boot(ReopenStore(), false, out _);
        Assert.Equal(new object[] { "a" }, again.GetKeys());
        Assert.True(again.GetBool("a"));
        Assert.Equal("x", again.GetString("a", "x"));
    }

    [Fact]
    public void A_disagreeing_shadow_is_reported_once_per_key_with_both_sides()
    {
        var analytics = RegisterAnalytics();
        var db = Boot(ReopenStore(), true, out var shadow);
        db.SetInt("a", 5);
        Assert.Equal(5, db.GetInt("a"));
        Assert.Empty(analytics.Events);

        // Written past the service, so its cache and the primary still hold 5. The next read
        // returns 5 and compares it with the shadow's 6, which sends the event.
        shadow!.SetInt("a", 6, false); // the shadow drifts away from the primary
        Assert.Equal(5, db.GetInt("a")); // the cache still answers
        var (name, data) = Assert.Single(analytics.Events);
        Assert.Equal("data_adapter_inconsistency", name);
        Assert.Equal("Sqlite", data["adapter"]);
        Assert.Equal("a", data["storage_key"]);
        Assert.Equal("5", data["actual_data"]);
        Assert.Equal(DataKindNames.Int, data["actual_data_type"]);
        Assert.Equal("6", data["data"]);
        Assert.Equal(DataKindNames.Long, data["data_type"]); // the raw INTEGER column value
        Assert.Equal("intValue", data["sqlite_field_name"]);
        Assert.Equal("Int", data["sqlite_field_type"]);
        Assert.Equal("1", data["data_revision"]);

        // A further mismatch of another kind, and reads after DeleteAll, add no event: the key has
        // been reported once, and deleting it doesn't clear that.
        shadow.SetString("a", "other", false);
        db.GetInt("a");
        db.DeleteAll();
        db.GetInt("a", 3);
        Assert.Single(analytics.Events);

        // A missing key is compared with the default; a key the shadow never saw written reports "N/A".
        shadow.SetInt("missing", 9, false);
        using var other = new SqlitePrefsAdapterFuture(DbPath);
        // This service isn't booted and its primary folder is empty, so the read falls to the
        // default of 1, and that is what the event gives as the actual data.
        var fresh = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Path.Combine(Dir, "empty"))), other);
        Assert.Equal(1, fresh.GetInt("missing", 1));
        Assert.Equal("1", analytics.Events[^1].Data["actual_data"]);
        Assert.Equal("N/A", analytics.Events[^1].Data["data"]);
    }

    /// <summary>
    /// At 100 the allowance is 100 × 0.000001 = 0.0001. A difference of 0.00005 lies within it and
    /// is not reported; 0.001 is ten times too much and is.
    /// </summary>
    [Theory]
    [InlineData(100.00005f, false)]
    [InlineData(100.001f, true)]
    public void Float_comparison_allows_a_relative_millionth(float shadowValue, bool reported)
    {
        var analytics = RegisterAnalytics();
        var db = Boot(ReopenStore(), true, out var shadow);
        db.SetFloat("f", 100f);
        shadow!.SetFloat("f", shadowValue, false);
        Assert.Equal(100f, db.GetFloat("f"));
        Assert.Equal(reported, analytics.Events.Count == 1);
    }

    [Fact]
    public void A_shadow_read_error_or_a_missing_analytics_service_only_warns()
    {
        // RegisterAnalytics is left out on purpose of the case: the mismatch is found, sending it
        // throws, and the read must still return 5 and leave just a warning.
        var db = Boot(ReopenStore(), true, out var shadow);
        db.SetInt("a", 5);
        shadow!.SetInt("a", 6, false);
        Assert.Equal(5, db.GetInt("a")); // no analytics service registered: the lookup fails inside the guard
        Assert.Contains(Warnings, w => w.Contains("Future adapter got exception while reading", StringComparison.Ordinal) &&
                                       w.Contains("60400003", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_primary_write_is_reported_and_sent_again_at_the_next_persist()
    {
        // The flaky adapter writes to this store, and the service knows no other adapter. A
        // refused write can therefore reach the disk only by being sent again.
        var store = ReopenStore();
        var flaky = new FlakyAdapter(new PlayerPrefsAdapter(false, "", store));
        var db = new PersistencyService(flaky);
        db.Awake();
        var heard = new List<object?>();
        db.AddListener("gems", (_, v) => heard.Add(v));

        flaky.Broken = true;
        // The adapter throws, but the cache takes the value and the listener hears it, so the
        // running game goes on with 40.
        db.SetInt("gems", 40, flush: true);
        db.SetString("gone", "x");
        // The removal is refused too, so the key stays pending although it has no value any more;
        // it has to be passed on as a removal later.
        db.Remove("gone");
        Assert.Equal(40, db.GetInt("gems"));
        Assert.Equal(new object?[] { 40 }, heard);
        Assert.Contains(Reported(), m => m.Contains("gems", StringComparison.Ordinal));
        Assert.Equal(new object[] { "gems", "gone" }, db.PendingKeys(flaky));

        db.PersistData(); // still broken: nothing is lost, the keys stay pending
        Assert.Equal(2, db.PendingKeys(flaky).Count);

        flaky.Broken = false;
        // Sends the pending keys with their present state, 40 for one and absence for the other,
        // and saves, as the reopened store shows.
        db.PersistData();
        Assert.Empty(db.PendingKeys(flaky));
        var next = Boot(ReopenStore(), false, out _);
        Assert.Equal(40, next.GetInt("gems"));
        Assert.False(next.HasKey("gone"));
    }

    [Fact]
    public void Boot_and_destroy_skip_a_bad_key_and_keep_the_rest()
    {
        var store = ReopenStore();
        var seed = new PlayerPrefsAdapter(false, "", store);
        seed.SetInt("good", 1, false);
        seed.SetString("bad", "x", false);
        // The flush on the last write saves the three keys together; the store opened next reads
        // them from disk.
        seed.SetString("later", "y", true);

        var flaky = new FlakyAdapter(new PlayerPrefsAdapter(false, "", ReopenStore()));
        flaky.BadKeys.Add("bad");
        var heard = new List<object>();
        var db = new PersistencyService(flaky);
        // Added before boot, so it hears the loaded value. Awake and Start together must announce
        // the key just once.
        db.AddListener("good", (k, _) => heard.Add(k));
        db.Awake();
        db.Start();
        Assert.Equal(1, db.GetInt("good"));
        Assert.Equal("y", db.GetString("later"));
        Assert.False(db.HasKey("bad"));
        Assert.Single(heard);
        Assert.Contains(Warnings, w => w.Contains("Skipping key 'bad'", StringComparison.Ordinal));

        db.SetString("bad", "z"); // the adapter refuses it; the destroy sync skips it and goes on
        // Not flushed, so the value 2 reaches the disk through Destroy, which must get past the
        // refused key to write it.
        db.SetInt("good", 2);
        db.Destroy();
        Assert.Equal(2, Boot(ReopenStore(), false, out _).GetInt("good"));
    }

    [Fact]
    public void Removed_keys_stay_gone_after_the_destroy_sync()
    {
        var db = Boot(ReopenStore(), true, out var shadow);
        db.SetBool("f", true);
        db.Remove("f");
        Assert.False(db.HasKey("f"));
        Assert.False(db.GetBool("f", false));
        // Destroy writes the cache out to the stores. A removed key must not return through that,
        // so both the shadow and a reopened primary are checked.
        db.Destroy();
        Assert.False(shadow!.HasKey("f"));
        Assert.False(Boot(ReopenStore(), false, out _).HasKey("f"));
    }

    [Fact]
    public void A_read_of_another_kind_returns_the_default_without_asking_the_shadow()
    {
        var analytics = RegisterAnalytics();
        var db = Boot(ReopenStore(), true, out var shadow);
        db.SetInt("a", 5);
        // The shadow's text differs from the default "x", so an event would follow if it were
        // compared. The cached int settles the answer first: wrong kind, default returned.
        shadow!.SetString("a", "different", false);
        Assert.Equal("x", db.GetString("a", "x"));
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void An_unreadable_shadow_file_leaves_the_service_on_the_primary_store()
    {
        // The file must be spoiled before Boot, which opens the shadow. Opening it marks the
        // shadow unusable instead of throwing.
        File.WriteAllText(DbPath, "this is not a database, it is long enough to be read as a header of a file.........");
        var db = Boot(ReopenStore(), true, out var shadow);
        Assert.False(shadow!.IsUsable);
        db.SetInt("a", 5, true);
        Assert.Equal(5, db.GetInt("a"));
        // An unusable shadow still answers: the default, no key, an empty list. The service can go
        // on calling it without a special case.
        Assert.Equal(0, shadow.GetInt("a", 0));
        Assert.False(shadow.HasKey("a"));
        Assert.Empty(shadow.GetKeys());
        Assert.Contains(Warnings, w => w.Contains("SQLDatabase couldn't initialized", StringComparison.Ordinal));
        // Closes connections the SQLite pool may still hold on the file, so that Dispose can
        // delete the folder.
        SqliteConnection.ClearAllPools();
    }
}
