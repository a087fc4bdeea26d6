/*
 * Tests the store class directly, without a server, by opening a second SQLite connection on the
 * same file. That connection plays another writer: in one test it holds the write lock while the
 * backend reads and writes, in the other it deletes rows behind the backend's back. Each test has
 * its own database in a new temporary folder, shared by the backend and Open through the path
 * field.
 */
using Microsoft.Data.Sqlite;

namespace Korvane.Server.Tests;

/// <summary>The game server's store under another writer: reads go on, writes wait their turn, a read that must write becomes a write.</summary>
public sealed class GameServerStoreTests : IDisposable
{
    private readonly string path = Path.Combine(Directory.CreateTempSubdirectory("korvane-gs-store-").FullName, "korvane-server.db");
    private readonly GameServerBackend backend;

    public GameServerStoreTests() => backend = new GameServerBackend(path);

    public void Dispose() => backend.Dispose();

    /// <summary>
    /// Without pooling, Dispose closes the file at once and leaves no idle connection on the
    /// database.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// SQLite's .NET provider refuses a command without a transaction while its connection has one
    /// open, so the caller passes it in. Null is for a statement that commits by itself.
    /// </summary>
    private static void Run(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        using var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string Save(string user) => backend.Files(user, ["_playerData"])["_playerData"];

    [Fact]
    public async Task Reads_answer_while_another_connection_holds_the_write_lock_and_a_write_waits_for_it()
    {
        var grant = backend.SignInDevice("device-a");
        backend.Upload(grant.UserId, new Dictionary<string, string> { ["_playerData"] = "one" }, cloudSave: true);

        using var other = Open();
        // The provider begins a transaction as immediate by default, so the write lock is taken
        // here and held until the commit.
        using (var tx = other.BeginTransaction())
        {
            Run(other, tx, "UPDATE gs_files SET text = 'two'");
            // The readers see the last committed state, without waiting for the writer.
            Assert.Equal("one", Save(grant.UserId));
            Assert.Equal(grant.UserId, backend.UserOfLiveToken(grant.Token));
            Assert.NotNull(backend.Account(grant.UserId));

            // Upload blocks its thread while it waits for the lock, so it runs on another one.
            // Called directly, it would keep this method from ever reaching the commit.
            var write = Task.Run(() => backend.Upload(grant.UserId, new Dictionary<string, string> { ["_playerData"] = "three" }, cloudSave: true));
            // The delay must finish first: after 500 ms the upload is still waiting.
            Assert.NotSame(write, await Task.WhenAny(write, Task.Delay(500)));
            tx.Commit();
            await write.WaitAsync(TimeSpan.FromSeconds(30));
        }
        // The other connection had committed "two", so "three" shows that the waiting write was
        // applied after it and not lost.
        Assert.Equal("three", Save(grant.UserId));
    }

    [Fact]
    public void An_account_without_a_profile_row_gets_one_when_read_and_a_failed_call_leaves_nothing_behind()
    {
        var grant = backend.SignInDevice("device-b");
        // Removes the profile row that the sign-in had made, leaving an account without one.
        using (var c = Open()) Run(c, null, "DELETE FROM gs_profiles");

        // The read finds it must write the profile row: it runs again as a write and answers the player.
        Assert.Equal(grant.UserId, backend.Account(grant.UserId)!.Id);
        Assert.Equal(grant.UserId, Assert.Single(backend.Players([grant.UserId, "nobody"])).Id);

        // A call that throws half-way is rolled back whole, and the store goes on.
        var files = new ThrowingFiles(new Dictionary<string, string> { ["_playerData"] = "kept" });
        Assert.Throws<InvalidOperationException>(() => backend.Upload(grant.UserId, files, cloudSave: true));
        // No file may remain, although the first entry had been handed over before the exception.
        Assert.Empty(backend.Files(grant.UserId, null));
        backend.Upload(grant.UserId, new Dictionary<string, string> { ["_playerData"] = "kept" }, cloudSave: true);
        Assert.Equal("kept", Save(grant.UserId));
    }

    /// <summary>Files that give their first entry, then fail.</summary>
    private sealed class ThrowingFiles(Dictionary<string, string> first) : IReadOnlyDictionary<string, string>
    {
        public IEnumerator<KeyValuePair<string, string>> GetEnumerator()
        {
            foreach (var pair in first) yield return pair;
            throw new InvalidOperationException("the upload broke off");
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
        /// <summary>
        /// One more than the entries it really gives, in keeping with an upload that breaks off
        /// before its last file.
        /// </summary>
        public int Count => first.Count + 1;
        public bool ContainsKey(string key) => first.ContainsKey(key);
        public bool TryGetValue(string key, out string value) => first.TryGetValue(key, out value!);
        public string this[string key] => first[key];
        public IEnumerable<string> Keys => first.Keys;
        public IEnumerable<string> Values => first.Values;
    }
}
