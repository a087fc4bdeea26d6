using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Korvane.Server;

/// <summary>
/// The store's connections: a pool of them on the one SQLite file in WAL mode, each with its statements prepared once
/// and kept. A call runs in one transaction on a connection of its own: a read in a deferred one (readers never wait for
/// each other nor for the writer), a write in an immediate one, so SQLite itself lets one writer in at a time and the
/// others wait out the busy timeout. Calls made inside a running one join its transaction.
/// </summary>
public sealed partial class GameServerBackend
{
    /// <summary>The settings every connection of the store opens with; a bench doing the same work uses the same.</summary>
    internal static readonly string[] ConnectionPragmas = ["PRAGMA busy_timeout = 5000;", "PRAGMA synchronous = FULL;"];

    private readonly string connectionString;
    private readonly ConcurrentBag<Lease> idle = new();
    private readonly ConcurrentDictionary<Lease, byte> open = new();
    private volatile bool disposed;

    // The transaction running on this thread, if any: the work of a call is synchronous, so calls it makes find it here.
    [ThreadStatic] private static Lease? running;

    /// <summary>One pooled connection, its kept statements and the transaction running on it.</summary>
    private sealed class Lease(GameServerBackend owner, SqliteConnection connection)
    {
        public readonly GameServerBackend Owner = owner;
        public readonly SqliteConnection Connection = connection;
        public readonly Dictionary<string, SqliteCommand> Statements = new(StringComparer.Ordinal);
        public bool InTransaction;
        public bool Writing;
        public long? ClockOffset;
        public List<Action>? AfterCommit;

        public SqliteCommand Statement(string sql)
        {
            if (!Statements.TryGetValue(sql, out var c))
            {
                c = Connection.CreateCommand();
                c.CommandText = sql;
                Statements[sql] = c;
            }
            return c;
        }

        // The transaction's own statements are kept like any other: BEGIN IMMEDIATE takes the write lock at once (waiting
        // out the busy timeout), so a write never fails half-way for want of it; a plain BEGIN reads from one snapshot.
        public void Begin(bool write)
        {
            Statement(write ? "BEGIN IMMEDIATE;" : "BEGIN;").ExecuteNonQuery();
            InTransaction = true;
        }

        public void Commit()
        {
            Statement("COMMIT;").ExecuteNonQuery();
            InTransaction = false;
        }

        public void Rollback()
        {
            if (!InTransaction) return;
            InTransaction = false;
            // A statement that failed may have ended the transaction already.
            try { Statement("ROLLBACK;").ExecuteNonQuery(); }
            catch (SqliteException) { }
        }

        public void Close()
        {
            foreach (var c in Statements.Values) c.Dispose();
            Statements.Clear();
            Connection.Dispose();
        }
    }

    /// <summary>Thrown inside a read when it finds it must write: the read is given up and the call runs again as a write.</summary>
    private sealed class WriteNeeded : Exception;

    private Lease Take()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (idle.TryTake(out var lease)) return lease;
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        foreach (var pragma in ConnectionPragmas)
        {
            using var c = connection.CreateCommand();
            c.CommandText = pragma;
            c.ExecuteNonQuery();
        }
        lease = new Lease(this, connection);
        open[lease] = 0;
        return lease;
    }

    private void Give(Lease lease)
    {
        if (disposed)
        {
            open.TryRemove(lease, out _);
            lease.Close();
            return;
        }
        idle.Add(lease);
    }

    /// <summary>Runs a call that only reads (it becomes a write when it finds it must write).</summary>
    internal T Read<T>(Func<T> work) => Run(work, write: false);

    /// <summary>Runs a call that writes, in one transaction.</summary>
    internal T InTransaction<T>(Func<T> work) => Run(work, write: true);

    private T Run<T>(Func<T> work, bool write)
    {
        var outer = running;
        if (outer is not null && outer.Owner == this)
        {
            if (write && !outer.Writing) throw new WriteNeeded();
            return work();
        }
        var lease = Take();
        try
        {
            while (true)
            {
                lease.Writing = write;
                lease.Begin(write);
                running = lease;
                try
                {
                    var result = work();
                    lease.Commit();
                    var after = lease.AfterCommit;
                    lease.AfterCommit = null;
                    running = outer;
                    if (after is not null) foreach (var a in after) a();
                    return result;
                }
                catch (WriteNeeded) when (!write)
                {
                    write = true;
                }
                finally
                {
                    running = outer;
                    lease.Rollback();
                    lease.ClockOffset = null;
                    lease.AfterCommit = null;
                }
            }
        }
        finally
        {
            Give(lease);
        }
    }

    private Lease Current() =>
        running is { } lease && lease.Owner == this ? lease : throw new InvalidOperationException("the game server's store is used outside a call");

    /// <summary>Runs the action once the running call has committed (at once outside a call).</summary>
    private void AfterCommit(Action action)
    {
        if (running is { } lease && lease.Owner == this) (lease.AfterCommit ??= []).Add(action);
        else action();
    }

    /// <summary>A kept statement of the running call with these values bound: for a reader, not to be disposed.</summary>
    private SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var c = Current().Statement(sql);
        var parameters = c.Parameters;
        if (parameters.Count == 0)
            foreach (var (n, v) in args) parameters.AddWithValue(n, v ?? DBNull.Value);
        else
            foreach (var (n, v) in args) parameters[n].Value = v ?? DBNull.Value;
        return c;
    }

    private void Execute(string sql, params (string Name, object? Value)[] args)
    {
        if (!Current().Writing) throw new WriteNeeded();
        Command(sql, args).ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object? Value)[] args) => Command(sql, args).ExecuteScalar();

    public void Dispose()
    {
        disposed = true;
        while (idle.TryTake(out var lease))
        {
            open.TryRemove(lease, out _);
            lease.Close();
        }
    }
}
