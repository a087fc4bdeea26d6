/*
 * Drives the SQLite save store through its public calls and checks the outcome in two places: the
 * game state held in memory, and the rows that a separate connection reads from the file. A test
 * usually opens a store, applies actions, flushes or steps the store, then compares RawRows with
 * the trees it put in. Rows that a load should meet are planted with PutRaw before the store
 * opens. Tests that change a static timeout or subscribe to a static event undo it in a finally
 * block, because those outlive the test.
 */
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

public class SaveStoreTests : SaveTest
{
    /// <summary>
    /// Builds a tree whose key 2 holds one numbered entry per object. Camp(2) gives
    /// {"2":{"0":"obj0","1":"obj1"}}, and the assertion on Level_Home counts the entries under that
    /// same key 2.
    /// </summary>
    private static VxSyncObject Camp(int objects)
    {
        var drawn = new VxSyncObject();
        for (int i = 0; i < objects; i++) drawn.SetValue(i, "obj" + i);
        var t = new VxSyncObject();
        t.SetValue(2, drawn);
        return t;
    }

    /// <summary>
    /// The batch puts a harmless _Settings replace ahead of the bad Level_Home one, so applying it
    /// only halfway would show up as a filled _Settings.
    /// </summary>
    [Fact]
    public void A_rejected_action_leaves_the_game_state_untouched()
    {
        using var store = OpenStore();
        Assert.True(store.ApplyActionToGameState(new VxSyncAction(SyncType.Synchronous, new SyncAction_ReplaceFile("Level_Home", Camp(2))), null));
        var batch = new VxSyncAction(SyncType.Asynchronous);
        batch.Add(new SyncAction_ReplaceFile("_Settings", Tree((0, 1))));
        batch.Add(new SyncAction_ReplaceFile("Level_Home", new VxSyncObject())); // would wipe the camp
        // Runs on a throwaway dictionary holding the same two-object camp, which shows the refusal
        // apart from the store.
        Assert.False(batch.Execute(new Dictionary<string, VxSyncObject>(StringComparer.Ordinal) { ["Level_Home"] = Camp(2) }));
        Assert.False(store.ApplyActionToGameState(batch, null));
        Assert.True(store.GetGameState("_Settings").IsEmpty());
        Assert.Equal(2, store.GetGameState("Level_Home").GetSyncObject(2).GetCount());
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "ProgressLossException");
        // Only the offending batch is refused: the store keeps saving everything else.
        Assert.False(store.IsStopped);
        // The value is 2 here and was 1 in the refused batch, so the row checked below can only
        // come from this action.
        Assert.True(store.ApplyActionToGameState(new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("_Settings", Tree((0, 2)))), null));
        Assert.True(store.FlushNow());
        Assert.Equal("{\"0\":2}", RawRows()["_Settings"]);
    }

    [Fact]
    public void Protection_off_or_the_setting_off_lets_the_empty_camp_through()
    {
        // With this flag off, replacing a filled camp with an empty tree returns true, where the
        // test above sees it refused.
        ProgressLossSetting.PROGRESS_LOSS_DETECTION_ENABLED = false;
        var state = new Dictionary<string, VxSyncObject>(StringComparer.Ordinal) { ["Level_Home"] = Camp(1) };
        Assert.True(new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("Level_Home", new VxSyncObject())).Execute(state));
        // The patched file "x" is not in the dictionary, and the first Execute still succeeds.
        var offline = new VxSyncAction(SyncType.Offline, new SyncAction_PatchFile("x", Tree((0, 1))));
        Assert.True(offline.Execute(state));
        Assert.False(offline.Execute(state)); // already consumed
    }

    /// <summary>
    /// Packing does not merge the keys of two replaces. Key 1 exists only in the older tree for
    /// "f", so it must be gone from the packed save.
    /// </summary>
    [Fact]
    public void A_later_replace_of_the_same_file_wins_whole_when_packed()
    {
        var first = new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("f", Tree((0, "old"), (1, "only-old"))));
        var second = new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("f", Tree((0, "new"))));
        second.Add(new SyncAction_ClearFile("g"));
        second.Add(new SyncAction_ReplaceFile("h", Tree((0, 1))));
        // Each action runs on its own empty dictionary, so neither sees the other's "f" and the
        // result below comes from the packing alone.
        first.Execute(new(StringComparer.Ordinal)); second.Execute(new(StringComparer.Ordinal));
        var commands = VxSyncManager.GeneratePackedServerActionListFromSnapshotList(new[] { first, second })!;
        // Four sub-actions become three commands: the two replaces of "f" fold into one save, then
        // come the clear of "g" and the save of "h". The clear keeps its place between the saves.
        Assert.Equal(new[] { SyncCommandType.save, SyncCommandType.clear_file, SyncCommandType.save }, commands.Select(c => c.ActionID));
        Assert.Equal("{\"0\":\"new\"}", Assert.Single(((SaveServerAction)commands[0]).Data).value);
    }

    [Fact]
    public void Writes_are_read_back_after_reopening_with_ids_bound_as_parameters()
    {
        // Pasted into SQL text, the quote would end the literal and the rest would run as a
        // statement. Bound as a parameter it is just a row name, so it reads back as 1 below.
        const string hostile = "x'; DROP TABLE storage; --";
        using (var store = OpenStore())
        {
            var batch = new VxSyncAction(SyncType.Asynchronous);
            batch.Add(new SyncAction_ReplaceFile(hostile, Tree((0, 1))));
            // Both numbers are easily spoiled on the way through JSON text: 1E-07 needs its
            // exponent, and long.MaxValue has more digits than a double can hold exactly.
            batch.Add(new SyncAction_ReplaceFile("_Settings", Tree((0, 1E-07), (1, long.MaxValue))));
            Assert.True(store.ApplyActionToGameState(batch, null));
            Assert.True(store.FlushNow());
            Assert.True(store.PendingComplete);
        }
        // The first store was disposed at the end of its block, so these values have to come from
        // the file.
        using var again = OpenStore();
        Assert.Equal(1E-07, again.GetGameState("_Settings").GetDouble(0));
        Assert.Equal(long.MaxValue, again.GetGameState("_Settings").GetLong(1));
        Assert.Equal(1, again.GetGameState(hostile).GetInt(0));
        Assert.True(again.LoadFileImmediate(hostile));
        // Also true for a name that was never saved, so the result does not tell whether the file
        // exists.
        Assert.True(again.LoadFileImmediate("no-such-file"));
    }

    [Fact]
    public void A_pass_is_one_transaction_and_a_failed_pass_is_kept_and_retried()
    {
        using var store = OpenStore();
        // A synchronous action reaches the file before the call returns, which is why the snapshot
        // on the next line already holds "before".
        store.ApplyActionToGameState(new VxSyncAction(SyncType.Synchronous, new SyncAction_ReplaceFile("a", Tree((0, "before")))), null);
        var before = RawRows();

        // "b" comes last in the batch, after "a" and "c". If each write were committed on its own,
        // "a" would already read "after" in the file when "b" fails.
        store.FailWriteOf = id => id == "b";
        var batch = new VxSyncAction(SyncType.Asynchronous);
        batch.Add(new SyncAction_ReplaceFile("a", Tree((0, "after"))));
        batch.Add(new SyncAction_ClearFile("c"));
        batch.Add(new SyncAction_ReplaceFile("b", Tree((0, 1))));
        store.ApplyActionToGameState(batch, null);
        var failures = new List<string>();
        store.OnWriteFailedEvent += (code, _) => failures.Add(code);
        Assert.False(store.FlushNow());
        Assert.Equal(before, RawRows()); // nothing of the sequence reached the file
        Assert.Equal(new[] { "SEQUENCE_FAILED" }, failures);
        Assert.False(store.IsStopped);
        Assert.True(store.IsWriteFailing);
        // The three sub-actions of the failed batch stay queued as one pending entry.
        Assert.Equal(1, store.PendingCount);
        Assert.Equal("after", store.GetGameState("a").GetString(0)); // memory keeps the newer state

        store.FailWriteOf = null;
        Assert.True(store.StepUpdate()); // first frame: the retry waits for its interval
        // Replaces the store's clock with a far later reading, so the retry falls due without a
        // real wait.
        store.Now = () => 1e9;
        Assert.True(store.StepUpdate());
        Assert.True(store.PendingComplete);
        Assert.False(store.IsWriteFailing);
        Assert.Equal("{\"0\":\"after\"}", RawRows()["a"]);
        Assert.True(RawRows().ContainsKey("b"));
    }

    [Fact]
    public void A_write_blocked_by_another_writer_is_reported_retried_and_loses_nothing()
    {
        var saved = SqliteDatabase.BusyTimeout;
        // Keeps the blocked write from waiting long. The setting is static, so the finally block
        // must restore it even when an assertion throws.
        SqliteDatabase.BusyTimeout = TimeSpan.FromMilliseconds(50);
        try
        {
            using var store = OpenStore();
            Assert.True(store.ApplyActionToGameState(new VxSyncAction(SyncType.Synchronous, new SyncAction_ReplaceFile("one", Tree((0, 1)))), null));
            using (var other = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False;Default Timeout=1"))
            {
                other.Open();
                using var begin = other.CreateCommand();
                // BEGIN IMMEDIATE takes SQLite's write lock at once, without writing anything, so
                // the store's next write finds the database busy.
                begin.CommandText = "PRAGMA busy_timeout=50; BEGIN IMMEDIATE;";
                begin.ExecuteNonQuery();
                // Nullable so that a callback that never ran stays null, which Assert.False
                // rejects just as it rejects true.
                bool? result = null;
                store.ApplyActionToGameState(new VxSyncAction(SyncType.Synchronous, new SyncAction_ReplaceFile("two", Tree((0, 2)))), r => result = r);
                Assert.False(result);
                Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_FAILED");
                using var rollback = other.CreateCommand();
                rollback.CommandText = "ROLLBACK;";
                rollback.ExecuteNonQuery();
            }
            // The lock is gone by now. "two" was never applied again, so its row can only come
            // from what the store kept after the failed write.
            Assert.True(store.FlushNow());
            var rows = RawRows();
            Assert.Equal("{\"0\":1}", rows["one"]);
            Assert.Equal("{\"0\":2}", rows["two"]);
        }
        finally { SqliteDatabase.BusyTimeout = saved; }
    }

    /// <summary>
    /// The clear of _ownedMonsters is refused while the pass is written, yet FlushNow still returns
    /// true: a refusal is reported but does not count as a failed write.
    /// </summary>
    [Fact]
    public void A_refused_command_drops_only_the_refused_file_and_saving_goes_on()
    {
        using var store = OpenStore();
        var rows = RawRows();
        store.ApplyActionToGameState(new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("a", Tree((0, 1)))), null);
        store.ApplyActionToGameState(new VxSyncAction(SyncType.Asynchronous, new SyncAction_ClearFile("_ownedMonsters")), null);
        Assert.True(store.FlushNow());
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "CLEARFILE_DENIED");
        Assert.Equal("{\"0\":1}", RawRows()["a"]);        // the rest of the pass was written
        // Leaving out the new "a", the row names must match those from before, so the refused
        // clear neither removed nor added a row.
        Assert.Equal(rows.Keys.Order(), RawRows().Keys.Where(k => k != "a").Order());
        Assert.False(store.IsStopped);
        Assert.True(store.IsConnected());
        // later saves are written and later flush requests answered
        store.ApplyActionToGameState(new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("b", Tree((0, 2)))), null);
        bool? answered = null;
        // The answer is checked after a single StepUpdate, which has to write "b" and call back
        // with true.
        store.Flush(SyncType.Asynchronous, ok => answered = ok);
        Assert.True(store.StepUpdate());
        Assert.True(answered);
        Assert.True(RawRows().ContainsKey("b"));
    }

    [Fact]
    public void Only_a_truly_empty_table_starts_a_new_player_and_existing_rows_are_never_overwritten()
    {
        int newGames = 0;
        Action count = () => newGames++;
        VxSyncManagerSQLite.NewGameStarting += count;
        try
        {
            // One planted row is enough to make this an existing player, even though _WorldMap is
            // missing. The load fills the gap without raising NewGameStarting or touching the
            // planted row.
            PutRaw("_playerData", "{\"0\":\"mine\"}");
            using (var store = OpenStore())
            {
                Assert.Equal(0, newGames);
                Assert.Equal("{\"0\":\"mine\"}", RawRows()["_playerData"]);
                Assert.True(RawRows().ContainsKey("_WorldMap")); // the missing file was added
            }
            // The first store is closed by now, so the next one finds no file and counts as a new
            // player: newGames goes from 0 to 1.
            File.Delete(DbPath);
            using var fresh = OpenStore();
            Assert.Equal(1, newGames);
            var player = fresh.GetGameState("_playerData");
            Assert.False(player.GetBool(16));
            Assert.Equal("Level_Start_1", player.GetString(17));
            Assert.Equal(2, RawRows().Count);
        }
        finally { VxSyncManagerSQLite.NewGameStarting -= count; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/qj_db.db")]
    public void No_usable_database_path_fails_the_boot(string path)
    {
        // Built by hand because OpenStore uses the temp folder's path and expects the load to
        // succeed.
        var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(path, "qj_db"));
        VxSyncManager.CreateInstance(store, null);
        Assert.Equal("DB_OPEN_FAILED", store.ErrorCode);
        Assert.Contains(Fatal, f => f.Code == "DB_OPEN_FAILED");
        Assert.False(File.Exists("/qj_db.db"));
    }

    [Fact]
    public void An_unreadable_row_is_kept_aside_and_reported()
    {
        PutRaw("_playerData", "{\"0\":1}");
        // The JSON stops inside a string, so it cannot be parsed, while the _playerData row beside
        // it is whole.
        PutRaw("_Mail", "{\"0\":\"cut off");
        var kept = new List<(string, string)>();
        // Loading is put off so that the handler is attached first. With the default, the row
        // would be set aside before anyone listened.
        var store = OpenStore(load: false);
        store.OnFileQuarantined += (f, b) => kept.Add((f, b));
        bool ok = false;
        store.LoadGameState(r => ok = r);
        Assert.True(ok);
        var (file, backup) = Assert.Single(kept);
        Assert.Equal("_Mail", file);
        var rows = RawRows();
        Assert.Equal("{\"0\":\"cut off", rows[backup]);
        Assert.False(rows.ContainsKey("_Mail"));
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_CORRUPT_ROW");
        // Closed by hand before the second store opens the same file.
        store.Dispose();

        using var again = OpenStore(); // the backup is never loaded nor quarantined again
        Assert.DoesNotContain(again.GetFilenames(), id => id.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX));
        Assert.Equal("{\"0\":\"cut off", RawRows()[backup]);
    }

    /// <summary>
    /// Unlike _Mail above, a broken Level_Home is not set aside: the load answers false and a fatal
    /// failure is raised.
    /// </summary>
    [Fact]
    public void An_unreadable_protected_row_stops_the_load_and_stays_as_it_was()
    {
        PutRaw("Level_Home", "{\"2\":{\"0\":");
        PutRaw("_Settings", "{}");
        var store = OpenStore(load: false);
        bool? ok = null;
        store.LoadGameState(r => ok = r);
        Assert.False(ok);
        Assert.Contains(Fatal, f => f.Code == "LOAD_CORRUPT_FILE");
        Assert.Equal("{\"2\":{\"0\":", RawRows()["Level_Home"]);
        // Still the two planted rows, so the stopped load added neither a quarantine copy nor a
        // new player's files.
        Assert.Equal(2, RawRows().Count);
        store.Dispose();
    }

    [Fact]
    public void The_data_folder_lock_refuses_a_second_copy()
    {
        // Held until the test ends, so the second attempt on the same folder gets null instead of
        // a lock.
        using var first = global::Korvane.Engine.SingleInstanceLock.TryAcquire(Dir);
        Assert.NotNull(first);
        Assert.Null(global::Korvane.Engine.SingleInstanceLock.TryAcquire(Dir));
    }

    [Fact]
    public void The_player_database_dump_reads_a_closed_file_and_never_makes_one()
    {
        using (var store = OpenStore())
        {
            Assert.True(store.ApplyActionToGameState(new VxSyncAction(SyncType.Synchronous, new SyncAction_ReplaceFile("_Settings", Tree((0, "é")))), null));
        }
        VxSyncManager.ResetForTests();
        var lines = VxSyncManagerSQLite.DEBUG_QueryPlayerDatabase(DbPath, "qj_db");
        Assert.StartsWith("Query result: found ", lines[0]);
        Assert.Contains("   [_Settings] {\"0\":\"\\u00e9\"}", lines);

        // SQLite connections create a missing file by default. The dump must return a single
        // failure line and leave the folder as it was.
        var missing = Path.Combine(Dir, "none.db");
        Assert.StartsWith("Failed to open database!", Assert.Single(VxSyncManagerSQLite.DEBUG_QueryPlayerDatabase(missing, "none")));
        Assert.False(File.Exists(missing));
    }
}
