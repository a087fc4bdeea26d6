using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Microsoft.Data.Sqlite;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// The camp's save in three cases, each beside a bare transaction of exactly the rows and bytes that save wrote (the
/// same text and checksums, the same table, WAL and <c>synchronous = FULL</c>, a database in the store's folder): one
/// object moved since the last save (the camp's row written), nothing changed (no row written: its time alone), and
/// every row written (the store made to forget what it committed). The set-up prints each case's rows and bytes.
/// The rounds harness (<c>--harness --save-rounds</c>) times the same cases round by round.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBench
{
    [Params(2_000, 20_000)]
    public int Objects;

    private HeadlessHost host = null!;
    private CampSession session = null!;
    private string dataDir = null!;
    private SqliteConnection raw = null!;
    private SqliteCommand rawInsert = null!;
    private List<(string File, string Text, string Sum, string RowSum)> movedRows = new(), everyRow = new();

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
        (nudged, nudgedAt) = SaveRounds.PickMovable(board);

        SaveOneObjectMoved();
        movedRows = RowsWrittenBy(store, SaveOneObjectMoved, "one object moved");
        if (!movedRows.Exists(r => r.File == VxSaveLoad.CAMP_ID)) throw new InvalidOperationException("moving the object did not change the camp's row");
        if (RowsWrittenBy(store, SaveNothingChanged, "nothing changed").Count != 0) throw new InvalidOperationException("a save with nothing changed wrote rows");
        everyRow = RowsWrittenBy(store, SaveEveryRow, "every row");

        raw = new SqliteConnection("Data Source=" + Path.Combine(Path.GetDirectoryName(store.DatabaseInfo.dbPath)!, "raw.db") + ";Pooling=False");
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

    /// <summary>The rows one save of the case wrote, read back as they are stored; printed with their bytes.</summary>
    private List<(string File, string Text, string Sum, string RowSum)> RowsWrittenBy(VxSyncManagerSQLite store, Action save, string name)
    {
        var log = store.SaveLog = new List<(string File, bool Written)>();
        save();
        store.SaveLog = null;
        var stored = store.ReadAllRows() ?? throw new InvalidOperationException("the store could not be read");
        var rows = new List<(string File, string Text, string Sum, string RowSum)>();
        foreach (var (file, _) in log.Where(l => l.Written))
        {
            var text = stored.GetValueOrDefault(file) ?? throw new InvalidOperationException($"the row {file} is not in the store");
            rows.Add((file, text, StoreChecksum.Of(text), StoreChecksum.OfRow(file, System.Text.Encoding.UTF8.GetBytes(text))));
        }
        long bytes = rows.Sum(r => (long)System.Text.Encoding.UTF8.GetByteCount(r.Text));
        Console.WriteLine($"// {Objects} objects, {name}: the save wrote {rows.Count} rows, {bytes:N0} bytes" +
            (rows.Count == 0 ? "" : $" ({string.Join(", ", rows.Select(r => $"{r.File} {System.Text.Encoding.UTF8.GetByteCount(r.Text):N0}"))})"));
        return rows;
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

    private void Save()
    {
        if (!CampSave.Save(session.Board) || VxSyncManager.Instance is not { PendingComplete: true, IsWriteFailing: false })
            throw new InvalidOperationException("the save did not reach the store");
    }

    /// <summary>One object moved a little since the last save, so the camp's row is written; the unchanged rows are not.</summary>
    [Benchmark, BenchmarkCategory("one object moved")]
    public void SaveOneObjectMoved()
    {
        nudged?.SetRootPosition(nudgedAt.X + (++nudges & 1) * 0.001f, nudgedAt.Y);
        Save();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("one object moved")]
    public void RawOneObjectMoved() => RawTransaction(movedRows);

    /// <summary>Nothing changed since the last save: no row is written.</summary>
    [Benchmark, BenchmarkCategory("nothing changed")]
    public void SaveNothingChanged() => Save();

    /// <summary>Every row written, as if each had changed.</summary>
    [Benchmark, BenchmarkCategory("every row")]
    public void SaveEveryRow()
    {
        ((VxSyncManagerSQLite)VxSyncManager.Instance!).ForgetCommittedRows();
        SaveOneObjectMoved();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("every row")]
    public void RawEveryRow() => RawTransaction(everyRow);

    /// <summary>The main thread's share of a save: the camp's records captured from the board.</summary>
    [Benchmark, BenchmarkCategory("parts")]
    public CampRecord Capture() => CampRecord.Capture(session.Board);

    /// <summary>A captured camp written to its text, without the store.</summary>
    [Benchmark, BenchmarkCategory("parts")]
    public int WriteText()
    {
        captured ??= CampRecord.Capture(session.Board);
        if (!SaveJsonWriter.Shared.TryWrite(captured, VxSaveLoad.CAMP_ID, out var tree)) throw new InvalidOperationException("the camp was refused");
        return tree.GetCount();
    }

    private CampRecord? captured;

    /// <summary>The rows in one bare transaction: BEGIN IMMEDIATE, one prepared INSERT OR REPLACE a row, COMMIT.</summary>
    private void RawTransaction(List<(string File, string Text, string Sum, string RowSum)> rows)
    {
        using var tx = raw.BeginTransaction(deferred: false);
        rawInsert.Transaction = tx;
        foreach (var (file, text, sum, rowSum) in rows)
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
