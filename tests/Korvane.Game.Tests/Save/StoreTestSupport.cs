using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>A save store test that also owns the store's side files: backups, rescue copies and notices.</summary>
public abstract class StoreTest : SaveTest
{
    protected readonly string RescueTemp = Directory.CreateTempSubdirectory("korvane-rescue-test-").FullName;
    private readonly string savedTempRoot = VxStoreRescue.TempRoot;
    private readonly double savedInterval = VxStoreBackups.IntervalMinutes;
    private readonly Func<DateTime> savedClock = StoreClock.UtcNow;

    protected StoreTest()
    {
        VxStoreRescue.TempRoot = RescueTemp;
        SaveNotices.Clear();
        var t = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        StoreClock.UtcNow = () => t = t.AddSeconds(1); // every side file gets its own, later time
    }

    public override void Dispose()
    {
        VxStoreRescue.TempRoot = savedTempRoot;
        VxStoreBackups.IntervalMinutes = savedInterval;
        StoreClock.UtcNow = savedClock;
        SaveNotices.Clear();
        try { Directory.Delete(RescueTemp, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>Closes the store the test opened and forgets it, as a quit does.</summary>
    protected static void Close()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
    }

    /// <summary>Opens the store and loads it; the load's result.</summary>
    protected bool TryOpen(out VxSyncManagerSQLite store)
    {
        store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        return ok;
    }

    protected static void Write(VxSyncManagerSQLite store, params (string Id, VxSyncObject? Tree)[] files)
    {
        var batch = new VxSyncAction(SyncType.Asynchronous);
        foreach (var (id, tree) in files) batch.Add(tree is null ? new SyncAction_ClearFile(id) : new SyncAction_ReplaceFile(id, tree));
        Assert.True(store.ApplyActionToGameState(batch, null));
        Assert.True(store.FlushNow());
        // A backup the write made due is taken behind it: the tests look at the copies once it is there.
        store.WaitForBackupBehind();
    }

    /// <summary>A camp-like tree: a board of cells and the given number of objects, with a marker to tell versions apart.</summary>
    protected static VxSyncObject CampTree(string marker, int objects = 40)
    {
        var drawn = new VxSyncObject();
        for (int i = 0; i < objects; i++)
        {
            var o = new VxSyncObject();
            o.SetValue(0, "Kind_" + (i % 7) + "_" + marker);
            o.SetValue(1, i * 1.25f);
            o.SetValue(2, (long)i * 1_000_003L);
            drawn.SetValue(i, o);
        }
        var t = new VxSyncObject();
        t.SetValue(1, Tree((0, marker), (1, new string('c', 600))));
        t.SetValue(2, drawn);
        return t;
    }

    /// <summary>A store with a camp, the player data and some other files, all tagged with the marker.</summary>
    protected static void WriteGame(VxSyncManagerSQLite store, string marker, int others = 30)
    {
        var files = new List<(string, VxSyncObject?)> { ("Level_Home", CampTree(marker)), ("_playerData", Tree((0, marker))) };
        for (int i = 0; i < others; i++) files.Add(("file" + i, Tree((0, marker), (1, new string((char)('a' + i % 26), 300)))));
        Write(store, files.ToArray());
    }

    protected static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));

    protected List<SaveNotice> Notices()
    {
        var list = new List<SaveNotice>();
        while (SaveNotices.TakeNext() is { } n) list.Add(n);
        return list;
    }

    /// <summary>The rows with their checksum column, straight from the file.</summary>
    protected Dictionary<string, (byte[] Data, string? Sum)> RawRowsWithSums(string? path = null)
    {
        using var c = new SqliteConnection("Data Source=" + (path ?? DbPath) + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT file, CAST(data AS BLOB), checksum FROM storage;";
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<string, (byte[], string?)>();
        while (r.Read()) map[r.GetString(0)] = ((byte[])r.GetValue(1), r.IsDBNull(2) ? null : r.GetString(2));
        return map;
    }

    /// <summary>Writes the bytes of a row as they are, keeping its checksum: a flip on the disk.</summary>
    protected void PutRawBytes(string file, byte[] data)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE storage SET data = CAST(@d AS TEXT) WHERE file = @f;";
        cmd.Parameters.AddWithValue("@f", file);
        cmd.Parameters.Add("@d", SqliteType.Blob).Value = data;
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    protected string[] SideFiles(string pattern) => Directory.GetFiles(Dir, pattern).Order(StringComparer.Ordinal).ToArray();
}
