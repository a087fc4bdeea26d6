using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Microsoft.Data.Sqlite;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// One save flush of the camp (capture, text, one transaction into the SQLite store) next to the floor under it: a
/// bare transaction writing the same text into a table of the same shape, with the same journal and sync settings.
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
    private string savedText = "";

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

        SaveFlush();
        savedText = store.ReadAllRows()?.GetValueOrDefault(VxSaveLoad.CAMP_ID) ?? "";
        if (savedText.Length == 0) throw new InvalidOperationException("the camp's row is not in the store");
        Console.WriteLine($"// {Objects} objects: the camp's row holds {savedText.Length:N0} characters");

        raw = new SqliteConnection("Data Source=" + Path.Combine(dataDir, "raw.db") + ";Pooling=False");
        raw.Open();
        Exec("PRAGMA journal_mode = WAL;");
        Exec("PRAGMA synchronous = FULL;");
        Exec("CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL);");
        rawInsert = raw.CreateCommand();
        rawInsert.CommandText = "INSERT OR REPLACE INTO storage (file, data) VALUES (@file, @data);";
        rawInsert.Parameters.AddWithValue("@file", VxSaveLoad.CAMP_ID);
        rawInsert.Parameters.AddWithValue("@data", savedText);
        rawInsert.Prepare();
    }

    private void Exec(string sql)
    {
        using var cmd = raw.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Earlier benchmark classes in this process leave a store, objects and hooks behind: start from none.</summary>
    private static void ResetStatics()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        VxSaveLoad.ResetForTests();
        FatalFailure.ResetForTests();
        DrawnObject.ResetForTests();
        MasterObjectMover.ResetForTests();
        InputManager.ResetForTests();
        LockStates.ResetForTests();
        CameraManager.ResetForTests();
        SaveFloats.ResetForTests();
    }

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

    /// <summary>The camp captured and written as one batch in one transaction; throws unless it reached the store.</summary>
    [Benchmark]
    public void SaveFlush()
    {
        if (!CampSave.Save(session.Board) || VxSyncManager.Instance is not { PendingComplete: true, IsWriteFailing: false })
            throw new InvalidOperationException("the save did not reach the store");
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

    /// <summary>The same text in one bare transaction: BEGIN IMMEDIATE, one INSERT OR REPLACE, COMMIT.</summary>
    [Benchmark(Baseline = true)]
    public void RawTransaction()
    {
        using var tx = raw.BeginTransaction(deferred: false);
        rawInsert.Transaction = tx;
        if (rawInsert.ExecuteNonQuery() != 1) throw new InvalidOperationException("the raw row was not written");
        tx.Commit();
    }
}
