using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// A save writes only the rows whose text changed since the store last committed them: every write into the table
/// is logged by a trigger put on the file from outside, so what the store wrote is seen in the file itself.
/// </summary>
public class StoreUnchangedRowTests : SaveTest
{
    private void LogWrites()
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE written (file TEXT); CREATE TRIGGER log_write AFTER INSERT ON storage BEGIN INSERT INTO written VALUES (new.file); END;";
        cmd.ExecuteNonQuery();
    }

    /// <summary>The files written since the last call, in order.</summary>
    private List<string> TakeWrites()
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT file FROM written ORDER BY rowid; DELETE FROM written;";
        var files = new List<string>();
        using (var r = cmd.ExecuteReader()) while (r.Read()) files.Add(r.GetString(0));
        return files;
    }

    private static void Save(VxSyncManagerSQLite store, params (string Id, VxSyncObject Tree)[] files)
    {
        var batch = new VxSyncAction(SyncType.Asynchronous);
        foreach (var (id, tree) in files) batch.Add(new SyncAction_ReplaceFile(id, tree));
        Assert.True(store.ApplyActionToGameState(batch, null));
        store.FlushNow();
    }

    private string StoredType(string file)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT typeof(data) FROM storage WHERE file = @f;";
        cmd.Parameters.AddWithValue("@f", file);
        return (string)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void Only_a_changed_row_is_written_again_and_each_change_reaches_the_file()
    {
        using var store = OpenStore();
        Save(store, ("_Settings", Tree((0, 1))), ("_Mail", Tree((0, "a"))), ("Level_Home", Tree((2, Tree((0, "x"))))));
        LogWrites();

        // The same texts again, from new trees: nothing is written.
        Save(store, ("_Settings", Tree((0, 1))), ("_Mail", Tree((0, "a"))), ("Level_Home", Tree((2, Tree((0, "x"))))));
        Assert.Empty(TakeWrites());
        Assert.True(store.PendingComplete);

        // One file changed: that row alone is written, with its new text.
        Save(store, ("_Settings", Tree((0, 1))), ("_Mail", Tree((0, "b"))), ("Level_Home", Tree((2, Tree((0, "x"))))));
        Assert.Equal(["_Mail"], TakeWrites());
        Assert.Equal("{\"0\":\"b\"}", RawRows()["_Mail"]);

        // Changed back to its earlier text: still a change against what is stored, so it is written.
        Save(store, ("_Mail", Tree((0, "a"))));
        Assert.Equal(["_Mail"], TakeWrites());
        Assert.Equal("{\"0\":\"a\"}", RawRows()["_Mail"]);

        // A file cleared and saved again with the text it had before the clear is written again.
        var clear = new VxSyncAction(SyncType.Asynchronous, new SyncAction_ClearFile("_Settings"));
        Assert.True(store.ApplyActionToGameState(clear, null));
        Assert.True(store.FlushNow());
        Assert.DoesNotContain("_Settings", RawRows().Keys);
        Save(store, ("_Settings", Tree((0, 1))));
        Assert.Equal(["_Settings"], TakeWrites());
        Assert.Equal("{\"0\":1}", RawRows()["_Settings"]);
        Assert.Equal("text", StoredType("_Settings"));
    }

    [Fact]
    public void A_batch_that_was_rolled_back_is_written_whole_on_its_retry()
    {
        using var store = OpenStore();
        Save(store, ("_Settings", Tree((0, 1))), ("_Mail", Tree((0, "a"))));
        LogWrites();

        // Both change; the second row's write fails, so the transaction (with the first row) is rolled back.
        store.FailWriteOf = id => id == "_Mail";
        Save(store, ("_Settings", Tree((0, 2))), ("_Mail", Tree((0, "b"))));
        Assert.False(store.PendingComplete);
        Assert.Equal("{\"0\":1}", RawRows()["_Settings"]);

        // The retry writes both rows, though the first one's text was handed to the store before.
        store.FailWriteOf = null;
        Assert.True(store.FlushNow());
        Assert.Equal(["_Mail", "_Settings"], TakeWrites().Order(StringComparer.Ordinal));
        Assert.Equal("{\"0\":2}", RawRows()["_Settings"]);
        Assert.Equal("{\"0\":\"b\"}", RawRows()["_Mail"]);

        // And a later save of the same texts writes nothing.
        Save(store, ("_Settings", Tree((0, 2))), ("_Mail", Tree((0, "b"))));
        Assert.Empty(TakeWrites());
    }

    [Fact]
    public void A_reopened_store_leaves_the_whole_rows_it_loaded_as_they_stand_and_writes_a_changed_one()
    {
        using (var store = OpenStore())
            Save(store, ("_Settings", Tree((0, 1))), ("_Mail", Tree((0, "é \u2603"))));
        LogWrites();
        using var again = OpenStore();
        TakeWrites();   // what the load itself wrote
        Assert.Equal("é \u2603", again.GetGameState("_Mail").GetString(0));
        // A new store knows the whole rows it read: a save of the same texts writes none of them again.
        Save(again, ("_Settings", Tree((0, 1))), ("_Mail", Tree((0, "é \u2603"))));
        Assert.Empty(TakeWrites());
        Save(again, ("_Settings", Tree((0, 2))), ("_Mail", Tree((0, "é \u2603"))));
        Assert.Equal(["_Settings"], TakeWrites());
        Assert.Equal("{\"0\":2}", RawRows()["_Settings"]);
        Assert.Equal("text", StoredType("_Mail"));
    }
}
