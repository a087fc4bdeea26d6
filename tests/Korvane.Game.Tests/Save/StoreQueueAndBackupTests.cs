using Zarvo.Framework.Services.SQLite;
namespace Zarvo.Korvane.Tests.Save;

/// <summary>The queue of saves waiting while writes fail, and the rolling backups of the store.</summary>
public class StoreQueueAndBackupTests : StoreTest
{
    // The clock, in seconds, of a store opened by OpenTimedStore.
    private double now;

    /// <summary>A store backed up at most every 10 minutes of the test's clock, its game state loaded.</summary>
    private VxSyncManagerSQLite OpenTimedStore()
    {
        VxStoreBackups.IntervalMinutes = 10;
        var store = OpenStore(load: false);
        store.Now = () => now;
        bool ok = false;
        store.LoadGameState(r => ok = r);
        Assert.True(ok);
        return store;
    }

    private static bool Save(VxSyncManagerSQLite store, params (string Id, VxSyncObject? Tree)[] files)
    {
        var batch = new VxSyncAction(SyncType.Synchronous);
        foreach (var (id, tree) in files) batch.Add(tree is null ? new SyncAction_ClearFile(id) : new SyncAction_ReplaceFile(id, tree));
        bool? result = null;
        Assert.True(store.ApplyActionToGameState(batch, r => result = r));
        return result == true;
    }

    [Fact]
    public void Retried_saves_while_writes_fail_keep_only_the_newest_copy_of_each_file()
    {
        Assert.True(TryOpen(out var store));
        store.FailWriteOf = _ => true;
        Assert.False(Save(store, ("_Mail", Tree((0, "mail"))), ("Level_Home", CampTree("v0"))));
        for (int i = 1; i <= 20; i++) Assert.False(Save(store, ("Level_Home", CampTree("v" + i)), ("_playerData", Tree((0, i)))));
        Assert.Equal(2, store.PendingCount); // the mail's batch (its camp dropped) and the newest save

        store.FailWriteOf = null;
        Assert.True(store.FlushNow());
        Close();
        Assert.True(TryOpen(out store));
        Assert.Equal("v20", store.GetGameState("Level_Home").GetSyncObject(1).GetString(0));
        Assert.Equal(20, store.GetGameState("_playerData").GetInt(0));
        Assert.Equal("mail", store.GetGameState("_Mail").GetString(0));
    }

    [Fact]
    public void A_clear_after_a_replace_still_wins_and_a_replace_after_a_clear_too()
    {
        Assert.True(TryOpen(out var store));
        Write(store, ("_Mail", Tree((0, "kept"))), ("_Settings", Tree((0, "old"))));
        store.FailWriteOf = _ => true;
        Assert.False(Save(store, ("_Mail", Tree((0, "newer")))));
        Assert.False(Save(store, ("_Mail", null)));
        Assert.False(Save(store, ("_Settings", null)));
        Assert.False(Save(store, ("_Settings", Tree((0, "back")))));
        Assert.Equal(2, store.PendingCount);
        store.FailWriteOf = null;
        Assert.True(store.FlushNow());
        var rows = RawRows();
        Assert.False(rows.ContainsKey("_Mail"));
        Assert.Equal("{\"0\":\"back\"}", rows["_Settings"]);
    }

    [Fact]
    public void A_backup_is_taken_when_a_session_starts_then_at_most_once_an_interval_and_the_newest_three_are_kept()
    {
        var store = OpenTimedStore();
        Assert.Single(VxStoreBackups.List(DbPath));

        foreach (var (at, value) in new[] { (60.0, 1), (601, 2), (602, 3), (1202, 4), (1803, 5), (2404, 6) })
        {
            now = at;
            Write(store, ("_Mail", Tree((0, value))));
        }
        var backups = VxStoreBackups.List(DbPath);
        Assert.Equal(VxStoreBackups.Keep, backups.Count);
        var values = backups.Select(b =>
        {
            Assert.True(VxStoreBackups.TryRead(b, out var rows, out var why), why);
            return Assert.Single(rows, r => r.File == "_Mail").ReadTree()!.GetInt(0);
        }).ToList();
        Assert.Equal(new[] { 6, 5, 4 }, values); // newest first; 1 and 3 came too soon after a backup, 2 and the start's were dropped
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
    }
    [Fact]
    public void A_backup_due_after_a_write_in_play_is_taken_behind_it_whole_while_the_game_writes_on_and_a_backup_asked_for_waits_for_it()
    {
        var store = OpenTimedStore();
        WriteGame(store, "v0", others: 40);
        var startCopy = Assert.Single(VxStoreBackups.List(DbPath));

        // The same write, once with no backup due and once with one due: the due one's thread makes no copy of its
        // own (taken in the write, the copy, its check and its sync made 119 KB more here, 141 KB in a camp's autosave).
        long Flushed(int value)
        {
            var batch = new VxSyncAction(SyncType.Asynchronous);
            batch.Add(new SyncAction_ReplaceFile("_Mail", Tree((0, value))));
            Assert.True(store.ApplyActionToGameState(batch, null));
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(store.FlushNow());
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        now = 60;
        long notDue = Flushed(1);
        Assert.Null(store.WaitForBackupBehind());
        now = 601;
        long due = Flushed(2);
        // The game writes on while the copy is taken.
        Flushed(3);
        var behind = store.WaitForBackupBehind();
        Assert.True(due - notDue < 2048, $"the due write made {due} B, the write with none due {notDue} B");
        Assert.NotNull(behind);
        Assert.True(VxStoreBackups.TryRead(behind!, out var rows, out var why), why);
        Assert.Contains(MailIn(behind!), new[] { 2, 3 });
        Assert.Contains(rows, r => r.File == "Level_Home");
        Assert.Equal(new[] { behind, startCopy }, VxStoreBackups.List(DbPath));
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));

        // A backup asked for while one is being taken comes after it.
        now = 1202;
        Flushed(4);
        var asked = store.BackUpNow();
        Assert.Equal(4, MailIn(asked!));
        Assert.Equal(asked, VxStoreBackups.List(DbPath)[0]);
        Assert.Equal(VxStoreBackups.Keep, VxStoreBackups.List(DbPath).Count);
    }

    // A store SQLite could not put in WAL keeps a rollback journal: there the copy's read and the game's commits take
    // turns on the file's lock. A copy behind that meets a commit waits for it on its worker, rather than fail and
    // leave the store without a copy until the next interval.
    [Fact]
    public void A_backup_behind_on_a_store_without_WAL_waits_for_the_games_commits_and_is_taken()
    {
        SqliteDatabase.WantedJournalMode = "DELETE";
        try
        {
            var store = OpenTimedStore();
            Assert.False(store.Database!.IsWal);
            WriteGame(store, "v0", others: 400);
            int value = 0;
            void Write()
            {
                var batch = new VxSyncAction(SyncType.Asynchronous);
                batch.Add(new SyncAction_ReplaceFile("_Mail", Tree((0, ++value))));
                Assert.True(store.ApplyActionToGameState(batch, null));
                Assert.True(store.FlushNow());
            }
            for (int round = 1; round <= 6; round++)
            {
                now += 601;
                Write();
                // The game writes on, a write every few milliseconds, for as long as the copy is being taken.
                string? behind = null;
                var copy = new Thread(() => behind = store.WaitForBackupBehind());
                copy.Start();
                while (copy.IsAlive)
                {
                    Write();
                    Thread.Sleep(2);
                }
                copy.Join();
                Assert.True(behind is not null, "round " + round + ": the copy behind failed");
                Assert.True(VxStoreBackups.TryRead(behind!, out _, out var why), why);
                Assert.InRange(MailIn(behind!), 1, value);
            }
        }
        finally { SqliteDatabase.WantedJournalMode = "WAL"; }
    }

    /// <summary>The value of "_Mail" in a backup.</summary>
    private static int MailIn(string backup)
    {
        Assert.True(VxStoreBackups.TryRead(backup, out var rows, out var why), why);
        return Assert.Single(rows, r => r.File == "_Mail").ReadTree()!.GetInt(0);
    }

    [Theory]
    [InlineData("write")]
    [InlineData("quiet frames")]
    [InlineData("close")]
    [InlineData("asked for")]
    public void A_session_backup_left_for_after_the_start_holds_the_store_as_loaded_whatever_comes_first(string first)
    {
        Assert.True(TryOpen(out var store));
        Write(store, ("_Mail", Tree((0, 1))));
        Close();
        foreach (var b in VxStoreBackups.List(DbPath)) File.Delete(b);
        try
        {
            VxSyncManagerSQLite.HoldSessionBackup = true;
            Assert.True(TryOpen(out store));
            Assert.True(store.SessionBackupPending);
            Assert.Empty(VxStoreBackups.List(DbPath));
            // Held, the quiet frames leave it be.
            for (int i = 0; i < 5; i++) store.StepUpdate();
            Assert.Empty(VxStoreBackups.List(DbPath));
            switch (first)
            {
                case "write":
                    // Still held: the write takes the copy first, with the store as it was before the write.
                    Write(store, ("_Mail", Tree((0, 2))));
                    break;
                case "quiet frames":
                    VxSyncManagerSQLite.HoldSessionBackup = false;
                    for (int i = 0; i < 5 && store.SessionBackupPending; i++) store.StepUpdate();
                    Assert.True(VxStoreBackups.List(DbPath).Count == 1, "the copy is taken within a few quiet frames");
                    Write(store, ("_Mail", Tree((0, 2))));
                    break;
                case "close":
                    Close();
                    break;
                case "asked for":
                    Assert.NotNull(store.BackUpNow());
                    break;
            }
            Assert.False(first != "close" && store.SessionBackupPending);
            var backup = Assert.Single(VxStoreBackups.List(DbPath));
            Assert.Equal(1, MailIn(backup));
            Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
        }
        finally { VxSyncManagerSQLite.HoldSessionBackup = false; }
    }

    [Fact]
    public void A_new_player_s_held_start_waits_for_no_copy_and_the_first_comes_an_interval_later_with_the_play()
    {
        try
        {
            VxSyncManagerSQLite.HoldSessionBackup = true;
            var store = OpenTimedStore();
            Assert.False(store.SessionBackupPending);
            // The start's first write after the load takes no copy first.
            Write(store, ("_Mail", Tree((0, 1))));
            Assert.Empty(VxStoreBackups.List(DbPath));
            VxSyncManagerSQLite.HoldSessionBackup = false;
            for (int i = 0; i < 5; i++) store.StepUpdate();
            Assert.Empty(VxStoreBackups.List(DbPath));
            now = 300;
            Write(store, ("_Mail", Tree((0, 2))));
            Assert.Empty(VxStoreBackups.List(DbPath));
            now = 601;
            Write(store, ("_Mail", Tree((0, 3))));
            Assert.Equal(3, MailIn(Assert.Single(VxStoreBackups.List(DbPath))));
            // The store made in the start with no sync is a whole store in its file once the WAL is folded in.
            Close();
            var fileAlone = Path.Combine(Dir, "file-alone.db");
            File.Copy(DbPath, fileAlone);
            Assert.Equal(3, MailIn(fileAlone));
            Assert.Contains("_playerData", RawRows().Keys);
        }
        finally { VxSyncManagerSQLite.HoldSessionBackup = false; }
    }

    [Theory]
    [InlineData("quiet frames")]
    [InlineData("write")]
    public void A_start_s_commits_unsynced_during_the_start_reach_the_file_once_it_is_over(string next)
    {
        try
        {
            VxSyncManagerSQLite.HoldSessionBackup = true;
            Assert.True(TryOpen(out var store));
            Assert.True(store.StartCommitsUnsynced);
            Write(store, ("_Mail", Tree((0, 1))));
            // Committed in the WAL: another connection reads it, as the next start would after a kill.
            Assert.Equal("{\"0\":1}", RawRows()["_Mail"]);
            for (int i = 0; i < 3; i++) store.StepUpdate();
            Assert.True(store.StartCommitsUnsynced, "held, the quiet frames leave the start's commits as they are");

            VxSyncManagerSQLite.HoldSessionBackup = false;
            if (next == "write") Write(store, ("_Settings", Tree((0, 2))));
            else store.StepUpdate();
            Assert.False(store.StartCommitsUnsynced);
            // The WAL was folded into the file: the file alone holds the start's commit.
            var fileAlone = Path.Combine(Dir, "file-alone.db");
            File.Copy(DbPath, fileAlone);
            Assert.Equal(1, MailIn(fileAlone));
        }
        finally { VxSyncManagerSQLite.HoldSessionBackup = false; }
    }
}
