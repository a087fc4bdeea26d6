/*
 * Keeps one SQLite connection open from construction to Dispose and creates its tables on first
 * use. The public methods take the same lock around their work, so threads share the connection
 * one at a time. MapId looks up a mapping and stores it when absent, while AddEvents appends a
 * batch that CountEvents and Events read back.
 */
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Core;

namespace Korvane.Server;

/// <summary>The server's data in one SQLite file: mapped ids and the analytics events. Every value is a bound parameter.</summary>
internal sealed partial class ServerStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly object gate = new();

    public ServerStore(string path)
    {
        // With pooling off, disposing the connection really closes the file instead of parking the
        // handle in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode = WAL;");
        Execute("CREATE TABLE IF NOT EXISTS id_map (network INTEGER NOT NULL, uid TEXT NOT NULL, mapped TEXT NOT NULL, PRIMARY KEY (network, uid));");
        Execute("CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL, properties TEXT NOT NULL, received TEXT NOT NULL);");
    }

    private void Execute(string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>The id of a user id on the other network: made once, the same ever after.</summary>
    public string MapId(int network, string uid)
    {
        // The lookup and the insert share one lock; otherwise two callers could both miss the row
        // and the second insert would break the primary key.
        lock (gate)
        {
            using (var find = connection.CreateCommand())
            {
                find.CommandText = "SELECT mapped FROM id_map WHERE network = @n AND uid = @u";
                find.Parameters.AddWithValue("@n", network);
                find.Parameters.AddWithValue("@u", uid);
                // ExecuteScalar gives null when no row matches, so the pattern fails and a new
                // mapping is made.
                if (find.ExecuteScalar() is string existing) return existing;
            }
            // The id is computed from the network and uid, not drawn at random: network 2 and uid
            // "abc" hash "nuid-2-abc", and the first 20 characters of the result are kept.
            var mapped = MD5Tool.CalculateMD5Hash("nuid-" + network + "-" + uid)[..20];
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO id_map (network, uid, mapped) VALUES (@n, @u, @m)";
            insert.Parameters.AddWithValue("@n", network);
            insert.Parameters.AddWithValue("@u", uid);
            insert.Parameters.AddWithValue("@m", mapped);
            insert.ExecuteNonQuery();
            return mapped;
        }
    }

    public void AddEvents(IReadOnlyList<(string Time, string Name, string Properties)> rows)
    {
        lock (gate)
        {
            // The batch is stored whole or not at all: if a row throws, Commit is skipped and
            // disposing the transaction rolls back the earlier rows.
            using var tx = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO analytics_events (time, name, properties, received) VALUES (@t, @n, @p, @r)";
            var t = insert.Parameters.Add("@t", SqliteType.Text);
            var n = insert.Parameters.Add("@n", SqliteType.Text);
            var p = insert.Parameters.Add("@p", SqliteType.Text);
            var r = insert.Parameters.Add("@r", SqliteType.Text);
            // Taken once, so the rows of a batch carry the same received time, separate from each
            // event's own time.
            var now = DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
            foreach (var row in rows)
            {
                t.Value = row.Time;
                n.Value = row.Name;
                p.Value = row.Properties;
                r.Value = now;
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    public long CountEvents()
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT COUNT(*) FROM analytics_events";
            // COUNT(*) yields one 64-bit integer even for an empty table, so the cast never meets
            // null.
            return (long)c.ExecuteScalar()!;
        }
    }

    public IReadOnlyList<(string Name, string Properties)> Events()
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            // The autoincrement id grows with each insert, so events come back in the order they
            // were stored, not by their time text.
            c.CommandText = "SELECT name, properties FROM analytics_events ORDER BY id";
            using var reader = c.ExecuteReader();
            var list = new List<(string, string)>();
            while (reader.Read()) list.Add((reader.GetString(0), reader.GetString(1)));
            return list;
        }
    }

    public void Dispose()
    {
        // Waits for a running operation to leave the lock before closing the connection.
        lock (gate) connection.Dispose();
    }
}
