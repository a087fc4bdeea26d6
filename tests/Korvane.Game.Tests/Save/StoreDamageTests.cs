using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Store files SQLite cannot use: moved aside untouched, rebuilt from the newest good backup and what can still be read.</summary>
public class StoreDamageTests : StoreTest
{
    public enum Damage { Garbage, HalfTruncated, Header, Folder }

    /// <summary>Damages the closed store file; the path that ends up at the store's place and the hash to compare it by.</summary>
    private string DamageStore(Damage damage)
    {
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0, "the store was left with a WAL");
        var length = new FileInfo(DbPath).Length;
        switch (damage)
        {
            case Damage.Garbage:
                var bytes = new byte[length];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case Damage.HalfTruncated:
                using (var fs = new FileStream(DbPath, FileMode.Open)) fs.SetLength(length / 2);
                break;
            case Damage.Header:
                using (var fs = new FileStream(DbPath, FileMode.Open)) fs.Write(Enumerable.Repeat((byte)0xA5, 100).ToArray());
                break;
            case Damage.Folder:
                File.Delete(DbPath);
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "not a store");
                return "folder";
        }
        return Hash(DbPath);
    }

    private string Marker(VxSyncManager store, string file) =>
        (file == "Level_Home" ? store.GetGameState(file).GetSyncObject(1).GetString(0) : store.GetGameState(file).GetString(0)) ?? "";

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.HalfTruncated)]
    [InlineData(Damage.Header)]
    [InlineData(Damage.Folder)]
    public void A_damaged_store_is_moved_aside_untouched_rebuilt_from_the_backup_and_saves_again(Damage damage)
    {
        Assert.True(TryOpen(out var store));
        WriteGame(store, "old");
        Assert.NotNull(store.BackUpNow());
        WriteGame(store, "new");
        Close();
        var damagedHash = DamageStore(damage);
        Notices();

        Assert.True(TryOpen(out store), "the game opens a fresh store");
        Assert.False(store.IsStopped);
        Assert.Empty(Fatal);
        var aside = Assert.Single(Directory.GetFileSystemEntries(Dir, "qj_db.db.damaged-*"), p => !p.EndsWith("-shm") && !p.EndsWith("-wal"));
        if (damage == Damage.Folder) Assert.Equal("not a store", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else Assert.Equal(damagedHash, Hash(aside)); // never written to

        var notice = Assert.Single(Notices());
        Assert.Contains(aside, notice.Message);
        Assert.Contains("backup", notice.Message);

        // Every file is whole: from the damaged file where it could be read, else from the backup.
        var files = new[] { "Level_Home", "_playerData" }.Concat(Enumerable.Range(0, 30).Select(i => "file" + i)).ToList();
        foreach (var f in files) Assert.Contains(Marker(store, f), new[] { "old", "new" });
        if (damage == Damage.HalfTruncated) Assert.Contains(files, f => Marker(store, f) == "new");
        else Assert.All(files, f => Assert.Equal("old", Marker(store, f)));
        Assert.Equal(40, store.GetGameState("Level_Home").GetSyncObject(2).GetCount());

        WriteGame(store, "after");
        Close();
        Assert.True(TryOpen(out store));
        Assert.All(files, f => Assert.Equal("after", Marker(store, f)));
        Assert.Empty(Notices());
    }

    [Fact]
    public void A_store_rebuilt_in_a_window_s_start_reaches_the_file_before_the_start_is_over()
    {
        Assert.True(TryOpen(out var store));
        WriteGame(store, "old");
        Assert.NotNull(store.BackUpNow());
        WriteGame(store, "new");
        Close();
        DamageStore(Damage.HalfTruncated);
        try
        {
            VxSyncManagerSQLite.HoldSessionBackup = true;
            Assert.True(TryOpen(out store));
            Assert.Single(Directory.GetFileSystemEntries(Dir, "qj_db.db.damaged-*"), p => !p.EndsWith("-shm") && !p.EndsWith("-wal"));
            // The damaged file is aside and the next start does not read it again: the rows brought back from it and
            // from the backup must not wait in the WAL for the start to end.
            Assert.False(store.StartCommitsUnsynced);
            var fileAlone = Path.Combine(Dir, "file-alone.db");
            File.Copy(DbPath, fileAlone);
            var rows = RawRowsWithSums(fileAlone);
            Assert.Contains("Level_Home", rows.Keys);
            Assert.Contains("_playerData", rows.Keys);
        }
        finally { VxSyncManagerSQLite.HoldSessionBackup = false; }
    }

    /// <summary>
    /// A store cut short by a byte to a few pages: whatever SQLite makes of it (a damaged file, a row whose name lost
    /// its last byte, a row that fails its checksum), every file loads whole and the player is told.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    [InlineData(700)]
    [InlineData(4096)]
    [InlineData(4096 * 3 + 500)]
    public void A_store_cut_short_loads_whole_from_the_backup_and_says_so(int cut)
    {
        Assert.True(TryOpen(out var store));
        WriteGame(store, "old");
        Assert.NotNull(store.BackUpNow());
        Close();
        using (var fs = new FileStream(DbPath, FileMode.Open)) fs.SetLength(fs.Length - cut);
        Notices();

        Assert.True(TryOpen(out store), "the game opens the store");
        Assert.False(store.IsStopped);
        Assert.Empty(Fatal);
        Assert.NotEmpty(Notices());
        foreach (var f in new[] { "Level_Home", "_playerData" }.Concat(Enumerable.Range(0, 30).Select(i => "file" + i)))
            Assert.Equal("old", Marker(store, f));
        Assert.Equal(40, store.GetGameState("Level_Home").GetSyncObject(2).GetCount());
    }

    /// <summary>
    /// A store cut to nothing (or to a byte), its WAL gone: SQLite opens it as an empty store. With a played game's
    /// backup beside it that is damage: the file is kept aside and the game comes back from the backup, told.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_store_emptied_beside_a_played_games_backup_comes_back_from_it(int length)
    {
        Assert.True(TryOpen(out var store));
        WriteGame(store, "old");
        Assert.NotNull(store.BackUpNow());
        Close();
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(DbPath + side);
        using (var fs = new FileStream(DbPath, FileMode.Open)) fs.SetLength(length);
        Notices();

        Assert.True(TryOpen(out store));
        Assert.False(store.IsStopped);
        Assert.Empty(Fatal);
        var notice = Assert.Single(Notices());
        Assert.Equal("Your saves were repaired", notice.Title);
        Assert.Contains("found empty", notice.Message);
        var aside = Assert.Single(SideFiles("qj_db.db.damaged-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        Assert.Equal(length, new FileInfo(aside).Length);
        foreach (var f in new[] { "Level_Home", "_playerData" }.Concat(Enumerable.Range(0, 30).Select(i => "file" + i)))
            Assert.Equal("old", Marker(store, f));
        Close();

        // Later starts find nothing to mend, and the backup of the played game stays among the three kept.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(TryOpen(out store));
            Assert.Empty(Notices());
            Assert.Equal("old", Marker(store, "Level_Home"));
            Close();
        }
    }

    [Fact]
    public void An_empty_store_beside_only_a_new_players_backup_is_a_new_player()
    {
        Assert.True(TryOpen(out var store)); // a new player's first load writes its world map and player data, then backs up
        Assert.Single(SideFiles("qj_db.backup-*.db"));
        Close();
        File.Delete(DbPath);
        Notices();

        Assert.True(TryOpen(out store));
        Assert.Empty(Notices());
        Assert.Empty(SideFiles("qj_db.db.damaged-*"));
    }

    [Fact]
    public void Backups_of_a_store_begun_afresh_never_rotate_out_the_newest_backup_of_a_played_game()
    {
        Assert.True(TryOpen(out var store));
        WriteGame(store, "played");
        for (int i = 0; i < 3; i++) Assert.NotNull(store.BackUpNow());
        var played = SideFiles("qj_db.backup-*.db");
        Close();
        // A store begun afresh beside them (its backups hold a new player's files only).
        File.Delete(DbPath);
        using (var fresh = StoreRows.Open(DbPath, false))
        {
            using (var cmd = fresh.CreateCommand())
            {
                cmd.CommandText = "CREATE TABLE storage (file TEXT PRIMARY KEY, data TEXT NOT NULL);";
                cmd.ExecuteNonQuery();
            }
            StoreRows.EnsureChecksumColumn(fresh);
            StoreRows.Put(fresh, null, StoreRows.FromText(VxSaveLoad.PLAYER, "{}"));
            for (int i = 0; i < 4; i++) Assert.NotNull(VxStoreBackups.Write(fresh, DbPath));
        }

        var kept = SideFiles("qj_db.backup-*.db");
        Assert.Equal(4, kept.Length);
        Assert.Contains(played[^1], kept); // the newest of the played game's
        Assert.DoesNotContain(played[0], kept);
    }

    private const int IOERR = 10, IOERR_SHORT_READ = 522, FULL = 13, READONLY = 8, BUSY = 5, CORRUPT = 11, CANTOPEN = 14;

    /// <summary>
    /// Which failures to open or read the store count as a damaged file: any error while the disk answers (a short
    /// read of a cut file is an I/O error), never a busy store, a full or read-only disk, or a disk that does not answer.
    /// </summary>
    [Theory]
    [InlineData(IOERR, IOERR_SHORT_READ, null, true)]
    [InlineData(IOERR, IOERR, null, true)]
    [InlineData(CORRUPT, CORRUPT, null, true)]
    [InlineData(IOERR, IOERR_SHORT_READ, "No space left on device", false)]
    [InlineData(IOERR, IOERR, "Read-only file system", false)]
    [InlineData(CORRUPT, CORRUPT, "Read-only file system", true)]
    [InlineData(FULL, FULL, null, false)]
    [InlineData(READONLY, READONLY, null, false)]
    [InlineData(BUSY, BUSY, null, false)]
    [InlineData(CANTOPEN, CANTOPEN, null, false)]
    public void A_store_that_cannot_be_read_is_damage_only_while_its_disk_answers(int code, int extended, string? diskProblem, bool damage)
    {
        var saved = VxStoreRecovery.DiskProblem;
        VxStoreRecovery.DiskProblem = _ => diskProblem;
        try { Assert.Equal(damage, VxStoreRecovery.IsUnreadable(new SqliteException("failed", code, extended), DbPath)); }
        finally { VxStoreRecovery.DiskProblem = saved; }
    }

    [Fact]
    public void The_disk_probe_answers_for_a_folder_it_can_write_and_not_for_one_it_cannot()
    {
        File.WriteAllBytes(DbPath, new byte[10_000]);
        Assert.Null(VxStoreRecovery.ProbeDisk(DbPath));
        Assert.Empty(Directory.GetFiles(Dir, "*.probe-*"));
        Assert.NotNull(VxStoreRecovery.ProbeDisk(Path.Combine(Dir, "no-such-folder", "qj_db.db")));
    }

    [Fact]
    public void With_no_backup_a_damaged_store_starts_fresh_and_says_so()
    {
        File.WriteAllBytes(DbPath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31)).ToArray());
        var hash = Hash(DbPath);
        Assert.True(TryOpen(out var store));
        Assert.Equal(hash, Hash(Assert.Single(SideFiles("qj_db.db.damaged-*"))));
        var notice = Assert.Single(Notices());
        Assert.Contains("No backup", notice.Message);
        Assert.True(store.GetGameState("_WorldMap").GetCount() > 0); // a new player's files
    }

    [Fact]
    public void A_store_that_is_only_locked_by_another_connection_is_never_moved_aside()
    {
        Assert.True(TryOpen(out var store));
        WriteGame(store, "mine");
        Close();
        var saved = SqliteDatabase.BusyTimeout;
        SqliteDatabase.BusyTimeout = TimeSpan.FromMilliseconds(50);
        try
        {
            using var other = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False;Default Timeout=1");
            other.Open();
            using (var cmd = other.CreateCommand())
            {
                cmd.CommandText = "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE;";
                cmd.ExecuteNonQuery();
            }
            Assert.False(TryOpen(out store));
            Assert.True(store.IsStopped);
            Assert.NotEqual("DB_DAMAGED", store.ErrorCode);
            Assert.Empty(SideFiles("qj_db.db.damaged-*"));
            Close();
        }
        finally { SqliteDatabase.BusyTimeout = saved; }
        Assert.True(TryOpen(out store));
        Assert.Equal("mine", Marker(store, "Level_Home"));
    }

    [Fact]
    public void A_store_that_goes_bad_under_a_running_game_is_rebuilt_and_the_game_state_written_whole()
    {
        Assert.True(TryOpen(out var store));
        WriteGame(store, "old");
        Assert.NotNull(store.BackUpNow());
        WriteGame(store, "new");

        // Another connection folds the WAL into the file; then the file's pages past the header are overwritten.
        using (var other = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            cmd.ExecuteNonQuery();
        }
        using (var fs = new FileStream(DbPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
        {
            var garbage = new byte[fs.Length - 4096];
            new Random(3).NextBytes(garbage);
            fs.Position = 4096;
            fs.Write(garbage);
        }
        var damagedHash = Hash(DbPath);

        Write(store, ("Level_Home", CampTree("after")), ("file3", null));
        Assert.False(store.IsStopped);
        Assert.Equal(damagedHash, Hash(Assert.Single(SideFiles("qj_db.db.damaged-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"))));
        Assert.Contains(Notices(), n => n.Title == "Your saves were repaired");
        Close();

        Assert.True(TryOpen(out store));
        Assert.Equal("after", Marker(store, "Level_Home"));
        Assert.Equal("new", Marker(store, "_playerData"));
        Assert.Equal("new", Marker(store, "file29"));
        Assert.False(RawRows().ContainsKey("file3")); // the clear of the same pass still wins
    }
}
