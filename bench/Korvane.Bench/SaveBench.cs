using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Microsoft.Data.Sqlite;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// One save flush of the camp (capture, every record's text, one transaction into the SQLite store) next to the floor
/// under it: a bare transaction writing the same rows, every one the save hands to the store with the same bytes and
/// checksums, into a table of the same shape with the same journal and sync settings. The save itself writes only the
/// rows whose text changed since its last commit (in a steady camp, the camp's row and its statistics).
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    [Params(2_000, 20_000)]
    public int Objects;

    private HeadlessHost host = null!;
    private CampSession session = null!;
    private string dataDir = null!;
    private SqliteConnection raw = null!;
    private SqliteCommand rawInsert = null!;
    private List<(string File, string Text, string Sum, string RowSum)> savedRows = new();

    [GlobalSetup]
    public void Setup()
    {
        ResetStatics();
        dataDir = Directory.CreateTempSubdirectory("korvane-savebench-").FullName;
        host = HeadlessHost.Start(new HeadlessOptions { DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp");
        session = loader.Session!;
        if (VxSyncManager.Instance is not VxSyncManagerSQLite { IsStopped: false } store)
            throw new InvalidOperationException("the camp opened no save store");
        var board = session.Board;
        var cells = Enumerable.Range(0, board.Width).SelectMany(x => Enumerable.Range(0, board.Height).Select(y => board.GetCell(x, y)))
            .OfType<Cell>().Where(c => !c.Dead).ToList();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName).ToList();
        for (int i = DrawnObject.GetAllDrawnObjects().Count; i < Objects; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count]);
            if (o is null) continue;
            var c = cells[i % cells.Count].Center;
            o.SetRootPosition(c.X + (i % 7) * 0.01f, c.Y);
            o.MainInitialization();
        }
        host.Step(2);
        nudged = DrawnObject.GetAllDrawnObjects().Last(o => !o.IsDestroyed);
        nudgedAt = nudged.Node.Position;

        // The rows one save hands to the store, read back as they are stored.
        SaveFlush();
        var log = store.SaveLog = new List<(string File, bool Written)>();
        SaveFlush();
        store.SaveLog = null;
        var stored = store.ReadAllRows() ?? throw new InvalidOperationException("the store could not be read");
        foreach (var (file, _) in log)
        {
            var text = stored.GetValueOrDefault(file) ?? throw new InvalidOperationException($"the row {file} is not in the store");
            savedRows.Add((file, text, StoreChecksum.Of(text), StoreChecksum.OfRow(file, System.Text.Encoding.UTF8.GetBytes(text))));
        }
        if (!savedRows.Exists(r => r.File == VxSaveLoad.CAMP_ID)) throw new InvalidOperationException("the save wrote no camp row");
        long bytes = savedRows.Sum(r => (long)System.Text.Encoding.UTF8.GetByteCount(r.Text));
        Console.WriteLine($"// {Objects} objects: a save hands in {savedRows.Count} rows, {bytes:N0} bytes ({string.Join(", ", savedRows.Select(r => $"{r.File} {r.Text.Length:N0}"))}); " +
            $"it wrote {log.Count(l => l.Written)} of them (the others unchanged)");

        raw = new SqliteConnection("Data Source=" + Path.Combine(dataDir, "raw.db") + ";Pooling=False");
        raw.Open();
        Exec("PRAGMA journal_mode = WAL;");
        Exec("PRAGMA synchronous = FULL;");
        Exec("CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL, 'checksum' TEXT, 'rowsum' TEXT);");
        rawInsert = raw.CreateCommand();
        rawInsert.CommandText = "INSERT OR REPLACE INTO storage (file, data, checksum, rowsum) VALUES (@file, @data, @sum, @rowsum);";
        rawInsert.Parameters.Add("@file", SqliteType.Text);
        rawInsert.Parameters.Add("@data", SqliteType.Text);
        rawInsert.Parameters.Add("@sum", SqliteType.Text);
        rawInsert.Parameters.Add("@rowsum", SqliteType.Text);
        rawInsert.Prepare();
    }

    private void Exec(string sql)
    {
        using var cmd = raw.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Earlier benchmark classes in this process leave a store, objects, tables and hooks behind: start from none.</summary>
    private static void ResetStatics() => CampFixture.ResetStatics();

    [GlobalCleanup]
    public void Cleanup()
    {
        rawInsert.Dispose();
        raw.Dispose();
        CampSave.CloseStore();
        host.Dispose();
        ResetStatics();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private DrawnObject nudged = null!;
    private System.Numerics.Vector3 nudgedAt;
    private int nudges;

    /// <summary>
    /// The camp captured and written as one batch in one transaction; throws unless it reached the store. One object
    /// moves a little before each save, as in a camp where something happened since the last one, so the camp's row
    /// is always written; the rows whose text did not change are not.
    /// </summary>
    [Benchmark]
    public void SaveFlush()
    {
        nudged?.SetRootPosition(nudgedAt.X + (++nudges & 1) * 0.001f, nudgedAt.Y);
        if (!CampSave.Save(session.Board) || VxSyncManager.Instance is not { PendingComplete: true, IsWriteFailing: false })
            throw new InvalidOperationException("the save did not reach the store");
    }

    /// <summary>As <see cref="SaveFlush"/> with every row written, as if each of them had changed.</summary>
    [Benchmark]
    public void SaveFlushAllRows()
    {
        ((VxSyncManagerSQLite)VxSyncManager.Instance!).ForgetCommittedRows();
        SaveFlush();
    }

    /// <summary>The main thread's share of a save: the camp's records captured from the board.</summary>
    [Benchmark]
    public CampRecord Capture() => CampRecord.Capture(session.Board);

    /// <summary>A captured camp written to its text, without the store.</summary>
    [Benchmark]
    public int WriteText()
    {
        captured ??= CampRecord.Capture(session.Board);
        if (!SaveJsonWriter.Shared.TryWrite(captured, VxSaveLoad.CAMP_ID, out var tree)) throw new InvalidOperationException("the camp was refused");
        return tree.GetCount();
    }

    private CampRecord? captured;

    /// <summary>The same rows in one bare transaction: BEGIN IMMEDIATE, one prepared INSERT OR REPLACE a row, COMMIT.</summary>
    [Benchmark(Baseline = true)]
    public void RawTransaction()
    {
        using var tx = raw.BeginTransaction(deferred: false);
        rawInsert.Transaction = tx;
        foreach (var (file, text, sum, rowSum) in savedRows)
        {
            rawInsert.Parameters[0].Value = file;
            rawInsert.Parameters[1].Value = text;
            rawInsert.Parameters[2].Value = sum;
            rawInsert.Parameters[3].Value = rowSum;
            if (rawInsert.ExecuteNonQuery() != 1) throw new InvalidOperationException("the raw row was not written");
        }
        tx.Commit();
    }
}
