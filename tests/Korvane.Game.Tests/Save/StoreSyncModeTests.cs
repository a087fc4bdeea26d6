using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// How the store's connection syncs its commits: NORMAL only inside a window's start on a file SQLite really put in
/// WAL, FULL everywhere else and after every reopen; a switch back to FULL that fails keeps the start's commits due
/// until a later commit makes it.
/// </summary>
public sealed class StoreSyncModeTests : StoreTest
{
    private const long Normal = 1, Full = 2;

    public override void Dispose()
    {
        VxSyncManagerSQLite.HoldSessionBackup = false;
        SqliteDatabase.WantedJournalMode = "WAL";
        base.Dispose();
    }

    private static long SyncMode(VxSyncManagerSQLite store)
    {
        using var cmd = store.Database!.Connection!.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous;";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>SQLite itself refuses the statement that sets the sync mode on the store's connection, until disposed.</summary>
    private sealed class SyncModeRefused : IDisposable
    {
        private const int Pragma = 19, Deny = 1, Ok = 0;
        private readonly SQLitePCL.sqlite3 _db;

        public SyncModeRefused(VxSyncManagerSQLite store)
        {
            _db = store.Database!.Connection!.Handle!;
            SQLitePCL.raw.sqlite3_set_authorizer(_db, (SQLitePCL.strdelegate_authorizer)Authorize, null);
        }

        private static int Authorize(object user, int action, string name, string value, string db, string view) =>
            action == Pragma && name == "synchronous" && value is not null ? Deny : Ok;

        public void Dispose() => SQLitePCL.raw.sqlite3_set_authorizer(_db, (SQLitePCL.strdelegate_authorizer)null!, null);
    }

    [Theory]
    [InlineData("WAL", true)]
    [InlineData("DELETE", false)]   // what SQLite answers on a file system without shared memory, or a build without WAL
    public void The_start_leaves_its_commits_unsynced_only_on_a_store_in_WAL_and_a_store_without_it_is_reported_once(string journal, bool wal)
    {
        SqliteDatabase.WantedJournalMode = journal;
        VxSyncManagerSQLite.HoldSessionBackup = true;
        Assert.True(TryOpen(out var store));
        Assert.Equal(wal, store.Database!.IsWal);
        Assert.Equal(wal, store.StartCommitsUnsynced);
        Assert.Equal(wal ? Normal : Full, SyncMode(store));

        Write(store, ("_Mail", Tree((0, 1))));
        store.Reconnect();
        Assert.Equal(wal ? Normal : Full, SyncMode(store));
        Assert.Equal(wal ? 0 : 1, Reported("DB_NO_WAL").Count);
        Assert.Equal("{\"0\":1}", RawRows()["_Mail"]);
    }

    [Fact]
    public void A_failed_switch_back_to_a_sync_per_commit_keeps_the_start_s_commits_due_until_a_later_commit_makes_it()
    {
        VxSyncManagerSQLite.HoldSessionBackup = true;
        Assert.True(TryOpen(out var store));
        Write(store, ("_Mail", Tree((0, 1))));
        using (new SyncModeRefused(store))
        {
            VxSyncManagerSQLite.HoldSessionBackup = false;
            for (int i = 0; i < 3; i++) store.StepUpdate();
            Assert.True(store.StartCommitsUnsynced, "the quiet frame's switch failed: the commits are still unsynced");
            Write(store, ("_Settings", Tree((0, 2))));
            Assert.True(store.StartCommitsUnsynced, "the commit's try failed too");
        }
        Assert.Equal(Normal, SyncMode(store));
        Assert.Single(Reported("DB_SYNC_MODE"));

        Write(store, ("_Settings", Tree((0, 3))));
        Assert.False(store.StartCommitsUnsynced);
        Assert.Equal(Full, SyncMode(store));
        // The WAL was folded into the file: the file alone holds the start's commit.
        var fileAlone = Path.Combine(Dir, "file-alone.db");
        File.Copy(DbPath, fileAlone);
        Assert.Contains("_Mail", RawRowsWithSums(fileAlone).Keys);
    }

    [Theory]
    [InlineData(true, "reconnect")]
    [InlineData(false, "reconnect")]
    [InlineData(true, "failed write")]
    [InlineData(false, "failed write")]
    public void A_reopened_connection_has_its_sync_mode_set_by_the_store_never_left_to_the_build_s_default(bool inTheStart, string reopen)
    {
        VxSyncManagerSQLite.HoldSessionBackup = true;
        Assert.True(TryOpen(out var store));
        Write(store, ("_Mail", Tree((0, 1))));
        // The start ends with no quiet frame or write between: the reopen is the first open after it.
        VxSyncManagerSQLite.HoldSessionBackup = inTheStart;
        if (reopen == "reconnect") store.Reconnect();
        else
        {
            bool failed = false;
            store.FailWriteOf = id => id == "_Settings" && !failed && (failed = true);
            Write(store, ("_Settings", Tree((0, 2))));
            Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Warning), l => l.Contains("reopening the database"));
        }
        Assert.Equal(inTheStart, store.StartCommitsUnsynced);
        Assert.Equal(inTheStart ? Normal : Full, SyncMode(store));
        Assert.Empty(Fatal);
    }
}
