using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Saves still queued at quit go to a rescue copy; the next start takes it in whole, or keeps it when it is broken.</summary>
public class StoreRescueTests : StoreTest
{
    /// <summary>Holds the store's write lock from a second connection, as another process would.</summary>
    private SqliteConnection HoldWriteLock()
    {
        var other = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False;Default Timeout=1");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 50; BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        return other;
    }

    private static void Queue(VxSyncManagerSQLite store, params (string Id, VxSyncObject? Tree)[] files)
    {
        var batch = new VxSyncAction(SyncType.Synchronous);
        foreach (var (id, tree) in files) batch.Add(tree is null ? new SyncAction_ClearFile(id) : new SyncAction_ReplaceFile(id, tree));
        bool? result = null;
        Assert.True(store.ApplyActionToGameState(batch, r => result = r));
        Assert.False(result);
    }

    private string Mark(VxSyncManager store, string file) => store.GetGameState(file).GetSyncObject(1).GetString(0) ?? "";

    /// <summary>A store holding the camp "v1" and a mail, then saves that cannot be written while another connection holds the lock.</summary>
    private string RescueAtQuit(Action? beforeRescue = null, Action? afterRescue = null)
    {
        var saved = SqliteDatabase.BusyTimeout;
        SqliteDatabase.BusyTimeout = TimeSpan.FromMilliseconds(50);
        string? path;
        try
        {
            Assert.True(TryOpen(out var store));
            Write(store, ("Level_Home", CampTree("v1")), ("_Mail", Tree((0, "mail"))));
            Assert.False(store.TryWriteRescueCopy(out _)); // nothing queued, nothing to rescue
            using var other = HoldWriteLock();
            Queue(store, ("Level_Home", CampTree("v2")), ("_Mail", null));
            Queue(store, ("Level_Home", CampTree("v3")), ("_Settings", Tree((0, "s"))));
            beforeRescue?.Invoke();
            Assert.True(store.TryWriteRescueCopy(out path));
            afterRescue?.Invoke();
            Close(); // the game quits with the saves unwritten
        }
        finally { SqliteDatabase.BusyTimeout = saved; }
        Assert.Equal("v1", RawMark("Level_Home"));
        return path!;
    }

    /// <summary>The camp's marker as the file holds it, read without a store (nothing is taken in).</summary>
    private string RawMark(string file) => VxSyncObject.TryParse(RawRows().GetValueOrDefault(file), out var t) ? t.GetSyncObject(1).GetString(0) ?? "" : "";

    [Fact]
    public void Queued_saves_are_rescued_beside_the_store_and_taken_in_whole_at_the_next_start()
    {
        var path = RescueAtQuit();
        Assert.Equal(Dir, Path.GetDirectoryName(path));
        Assert.StartsWith("qj_db.rescue-", Path.GetFileName(path));

        Assert.True(TryOpen(out var store));
        Assert.Equal("v3", Mark(store, "Level_Home"));
        Assert.Equal("s", store.GetGameState("_Settings").GetString(0));
        Assert.False(RawRows().ContainsKey("_Mail")); // the clear was kept in order
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(path + VxStoreRescue.ImportedSuffix));
        Assert.Contains(Notices(), n => n.Title == "Saves brought back");
        Close();

        Assert.True(TryOpen(out store)); // taken in once only
        Assert.Empty(Notices());
    }

    [Fact]
    public void Saves_a_window_s_start_takes_in_from_a_rescue_copy_reach_the_file_before_the_copy_counts_as_taken_in()
    {
        var path = RescueAtQuit();
        try
        {
            VxSyncManagerSQLite.HoldSessionBackup = true;
            Assert.True(TryOpen(out var store));
            Assert.True(File.Exists(path + VxStoreRescue.ImportedSuffix));
            // The copy is not taken in again at the next start: what it brought back must not wait in the WAL for the
            // start to end, where a power loss could take it back.
            Assert.False(store.StartCommitsUnsynced);
            var fileAlone = Path.Combine(Dir, "file-alone.db");
            File.Copy(DbPath, fileAlone);
            Assert.True(VxSyncObject.TryParse(System.Text.Encoding.UTF8.GetString(RawRowsWithSums(fileAlone)["Level_Home"].Data), out var camp));
            Assert.Equal("v3", camp.GetSyncObject(1).GetString(0));
        }
        finally { VxSyncManagerSQLite.HoldSessionBackup = false; }
    }

    [Fact]
    public void When_the_data_folder_cannot_be_written_the_copy_goes_to_the_temporary_folder_and_is_still_found()
    {
        var moved = Dir + ".away";
        var path = RescueAtQuit(
            beforeRescue: () => { Directory.Move(Dir, moved); File.WriteAllText(Dir, "a file where the data folder was"); },
            afterRescue: () => { File.Delete(Dir); Directory.Move(moved, Dir); });
        Assert.Equal(RescueTemp, Path.GetDirectoryName(path));

        // A copy in the same place from another data folder is left alone.
        var foreign = Path.Combine(RescueTemp, "qj_db.rescue-20300101T000000000Z.json");
        var foreignBytes = VxStoreRescue.Encode("/some/other/folder/qj_db.db", "20300101T000000000Z", [new RescueOp("Level_Home", CampTree("foreign").WriteToJson())]);
        File.WriteAllBytes(foreign, foreignBytes);

        Assert.True(TryOpen(out var store));
        Assert.Equal("v3", Mark(store, "Level_Home"));
        Assert.True(File.Exists(path + VxStoreRescue.ImportedSuffix));
        Assert.Equal(foreignBytes, File.ReadAllBytes(foreign));
    }

    public enum Broken { Truncated, FlippedByte, EmptiesTheCamp }

    [Theory]
    [InlineData(Broken.Truncated)]
    [InlineData(Broken.FlippedByte)]
    [InlineData(Broken.EmptiesTheCamp)]
    public void A_broken_rescue_copy_is_kept_as_it_is_and_nothing_of_it_is_applied(Broken broken)
    {
        Assert.True(TryOpen(out var store));
        Write(store, ("Level_Home", CampTree("v1")), ("_Mail", Tree((0, "mail"))));
        Close();
        var good = VxStoreRescue.Write(DbPath, [new RescueOp("_Mail", "{\"0\":\"rescued\"}")])!;
        var ops = new List<RescueOp> { new("_Mail", "{\"0\":\"broken\"}"), new("Level_Home", CampTree("v9").WriteToJson()) };
        if (broken == Broken.EmptiesTheCamp) ops.Add(new RescueOp("Level_Home", "{}"));
        var bad = VxStoreRescue.Write(DbPath, ops)!;
        var bytes = File.ReadAllBytes(bad);
        if (broken == Broken.Truncated) bytes = bytes[..(bytes.Length / 2)];
        if (broken == Broken.FlippedByte) bytes[^20] ^= 0x04;
        File.WriteAllBytes(bad, bytes);

        Assert.True(TryOpen(out store));
        Assert.Equal("v1", Mark(store, "Level_Home"));
        Assert.Equal("rescued", store.GetGameState("_Mail").GetString(0)); // the good copy is taken in on its own
        Assert.Equal(bytes, File.ReadAllBytes(bad));
        Assert.True(File.Exists(good + VxStoreRescue.ImportedSuffix));
        Assert.Contains(Notices(), n => n.Title == "A rescue copy could not be used" && n.Message.Contains(bad));
    }

    /// <summary>
    /// A copy cut off while it was written (a full disk, a kill) leaves its scratch file: the next start removes one
    /// that holds part of a copy, and finishes (puts in place and takes in) one that reads whole.
    /// </summary>
    [Fact]
    public void An_unfinished_rescue_copy_is_removed_or_finished_at_the_next_start()
    {
        var path = RescueAtQuit();
        var whole = File.ReadAllBytes(path);
        File.Delete(path);
        var partial = Path.Combine(Dir, "qj_db.rescue-20300101T000000000Z.json.tmp");
        File.WriteAllBytes(partial, whole[..(whole.Length / 2)]);
        File.WriteAllBytes(path + ".tmp", whole);

        Assert.True(TryOpen(out var store));
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
        Assert.Equal("v3", Mark(store, "Level_Home"));
        Assert.Contains(Notices(), n => n.Title == "Saves brought back");
    }
}
