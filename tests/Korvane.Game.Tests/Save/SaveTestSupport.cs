/*
 * Gives each save test a temp folder of its own and points the static save settings at it. The
 * constructor resets those statics, starts collecting fatal failures and sets the folder
 * overrides; OpenStore then installs a store as the shared instance. PutRaw and RawRows go around
 * the store with their own connections, so tests can plant rows and see what is really on disk.
 * Dispose resets the statics again before it deletes the folder.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>A temp folder with a save store in it; puts the save statics back afterwards.</summary>
public abstract class SaveTest : FrameworkTest
{
    protected readonly string Dir = Directory.CreateTempSubdirectory("korvane-save-").FullName;
    protected readonly List<(string Code, string Message)> Fatal = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe this same delegate; a second lambda with
    /// the same body would not match.
    /// </summary>
    private readonly Action<string, string> onFatal;

    protected SaveTest()
    {
        // Has to come first, since it sets both RootOverride values to null.
        ResetSave();
        onFatal = (c, m) => Fatal.Add((c, m));
        FatalFailure.Raised += onFatal;
        VxSaveDirectory.RootOverride = Dir;
        VxSaveStorage.RootOverride = Dir;
    }

    protected string DbPath => Path.Combine(Dir, "qj_db.db");

    protected VxSyncManagerSQLite OpenStore(bool load = true)
    {
        var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        // Pass false to attach handlers before the load, or when the load is expected to fail.
        if (load)
        {
            bool ok = false;
            store.LoadGameState(r => ok = r);
            Assert.True(ok);
        }
        return store;
    }

    /// <summary>Rows straight from the file, through a connection of its own.</summary>
    protected Dictionary<string, string> RawRows() => RowsIn(DbPath);

    /// <summary>The rows of the store file at the path, through a connection of its own.</summary>
    internal static Dictionary<string, string> RowsIn(string dbPath)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // when the folder is deleted.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + dbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT file, data FROM storage;";
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<string, string>();
        while (r.Read()) map[r.GetString(0)] = r.GetString(1);
        return map;
    }

    /// <summary>
    /// Works with or without an existing store file: it creates the table if needed and replaces a
    /// row of the same name.
    /// </summary>
    protected void PutRaw(string file, string data)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL); INSERT OR REPLACE INTO storage (file, data) VALUES (@f, @d);";
        cmd.Parameters.AddWithValue("@f", file);
        cmd.Parameters.AddWithValue("@d", data);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Tree((0, "a"), (1, 2)) gives {"0":"a","1":2}.
    /// </summary>
    protected static VxSyncObject Tree(params (int Key, object? Value)[] entries)
    {
        var t = new VxSyncObject();
        foreach (var (k, v) in entries) t.SetValue(k, v);
        return t;
    }

    private static void ResetSave()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        VxSaveLoad.ResetForTests();
        FatalFailure.ResetForTests();
        VxSaveDirectory.RootOverride = null;
        VxSaveStorage.RootOverride = null;
    }

    public override void Dispose()
    {
        FatalFailure.Raised -= onFatal;
        ResetSave();
        // The store was disposed in ResetSave, before its folder goes. A folder that still cannot
        // be deleted is left behind rather than failing the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        base.Dispose();
    }
}

/// <summary>A record that is just a key tree.</summary>
public sealed class TreeRecord : ISyncObject
{
    public VxSyncObject Tree = new();
    public TreeRecord() { }
    /// <summary>
    /// Keeps the very tree it is given, whereas Export and Import each build a new one.
    /// </summary>
    public TreeRecord(VxSyncObject tree) => Tree = tree;
    public VxSyncObject Export() => new(Tree);
    public void Import(VxSyncObject tree) => Tree = new VxSyncObject(tree);
}
