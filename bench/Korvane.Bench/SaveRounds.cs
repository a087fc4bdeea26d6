using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// The camp's save in rounds, each case beside a raw SQLite transaction of exactly the rows and bytes that save wrote:
/// the same rows with the same text and checksums, the same table, WAL and <c>synchronous = FULL</c>, in a database in
/// the same folder as the store. Three cases: one object moved since the last save, nothing changed, and every row
/// written (the store made to forget what it committed). Each round times <c>saves</c> saves of each case and as many
/// raw transactions, in turn, and prints the medians, the bytes written, the ratio and the bytes allocated.
/// <c>--harness --save-rounds OBJECTS ROUNDS [SAVES]</c>.
/// </summary>
internal static class SaveRounds
{
    private sealed record Case(string Name, Action Before);

    public static int Run(int objects, int rounds, int saves)
    {
        using var camp = CampFixture.Start(objects, settleFrames: 30);
        var board = camp.Session.Board;
        var store = (VxSyncManagerSQLite)VxSyncManager.Instance!;
        var (nudged, at) = PickMovable(board);
        int nudges = 0;
        void Save()
        {
            if (!CampSave.Save(board) || VxSyncManager.Instance is not { PendingComplete: true, IsWriteFailing: false })
                throw new InvalidOperationException("the save did not reach the store");
        }
        Save();
        Save();

        var folder = Path.GetDirectoryName(store.DatabaseInfo.dbPath)!;
        using var raw = new SqliteConnection("Data Source=" + Path.Combine(folder, "raw.db") + ";Pooling=False");
        raw.Open();
        foreach (var sql in new[] { "PRAGMA journal_mode = WAL;", "PRAGMA synchronous = FULL;",
                     "CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL, 'checksum' TEXT, 'rowsum' TEXT);" })
        {
            using var cmd = raw.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        using var insert = raw.CreateCommand();
        insert.CommandText = "INSERT OR REPLACE INTO storage (file, data, checksum, rowsum) VALUES (@file, @data, @sum, @rowsum);";
        foreach (var p in new[] { "@file", "@data", "@sum", "@rowsum" }) insert.Parameters.Add(p, SqliteType.Text);
        insert.Prepare();

        var cases = new[]
        {
            new Case("one object moved", () => nudged.SetRootPosition(at.X + (++nudges & 1) * 0.001f, at.Y)),
            new Case("nothing changed", () => { }),
            new Case("every row", () => { store.ForgetCommittedRows(); nudged.SetRootPosition(at.X + (++nudges & 1) * 0.001f, at.Y); }),
        };
        Console.WriteLine($"// {objects} objects, {rounds} rounds of {saves} saves a case; the raw transaction writes the rows and bytes the case's save wrote");
        Console.WriteLine($"{"round",5}  {"case",-17} {"rows",4} {"bytes written",13}  {"save ms",8} {"raw ms",7} {"ratio",6}  {"allocated",10} {"alloc/bytes",11}");
        var worst = new double[cases.Length];
        var worstSave = new double[cases.Length];
        for (int round = 1; round <= rounds; round++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                var kase = cases[c];
                // The rows this case's save writes, read back as they are stored.
                kase.Before();
                var log = store.SaveLog = new List<(string File, bool Written)>();
                Save();
                store.SaveLog = null;
                var stored = store.ReadAllRows() ?? throw new InvalidOperationException("the store could not be read");
                var rows = log.Where(l => l.Written).Select(l => l.File).Distinct().Select(f =>
                {
                    var text = stored[f];
                    var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                    return (File: f, Text: text, Bytes: bytes.Length, Sum: StoreChecksum.Of(bytes), RowSum: StoreChecksum.OfRow(f, bytes));
                }).ToList();
                long written = rows.Sum(r => (long)r.Bytes);
                if (c == 0 && !rows.Exists(r => r.File == VxSaveLoad.CAMP_ID)) throw new InvalidOperationException("moving the object did not change the camp's row");

                var saveTimes = new double[saves];
                var rawTimes = new double[saves];
                long allocated = long.MaxValue;
                for (int i = 0; i < saves; i++)
                {
                    kase.Before();
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    Save();
                    saveTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - a0);

                    t0 = Stopwatch.GetTimestamp();
                    using (var tx = raw.BeginTransaction(deferred: false))
                    {
                        insert.Transaction = tx;
                        foreach (var r in rows)
                        {
                            insert.Parameters[0].Value = r.File;
                            insert.Parameters[1].Value = r.Text;
                            insert.Parameters[2].Value = r.Sum;
                            insert.Parameters[3].Value = r.RowSum;
                            if (insert.ExecuteNonQuery() != 1) throw new InvalidOperationException("the raw row was not written");
                        }
                        tx.Commit();
                    }
                    rawTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                double save = Median(saveTimes), rawMs = Median(rawTimes), ratio = save / rawMs;
                worst[c] = Math.Max(worst[c], rows.Count == 0 ? 0 : ratio);
                worstSave[c] = Math.Max(worstSave[c], save);
                string names = rows.Count == 0 ? "none" : string.Join(" ", rows.Select(r => r.File));
                Console.WriteLine($"{round,5}  {kase.Name,-17} {rows.Count,4} {written,13:N0}  {save,8:F2} {rawMs,7:F2} {(rows.Count == 0 ? "-" : ratio.ToString("F2") + "×"),6}  " +
                    $"{allocated,10:N0} {(written == 0 ? "-" : (allocated / (double)written).ToString("F2") + "×"),11}  ({names})");
            }
        }
        Console.WriteLine($"// worst round: one object moved {worst[0]:F2}× ({worstSave[0]:F2} ms), nothing changed {worstSave[1]:F2} ms, every row {worst[2]:F2}× ({worstSave[2]:F2} ms)");
        return 0;
    }

    /// <summary>
    /// An object whose small move changes the camp's saved text (one standing off the cells, whose position is saved
    /// as it is: an object on the cells saves its cell, which a small move leaves as it was), and where it stands;
    /// the last such among the last 50 objects made.
    /// </summary>
    internal static (DrawnObject Object, System.Numerics.Vector3 At) PickMovable(Board board)
    {
        var store = (VxSyncManagerSQLite)VxSyncManager.Instance!;
        var candidates = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.ShouldSaveToLevelFile()).Reverse().Take(50);
        foreach (var o in candidates)
        {
            var at = o.Node.Position;
            if (!CampSave.Save(board)) throw new InvalidOperationException("the save did not reach the store");
            o.SetRootPosition(at.X + 0.001f, at.Y);
            var log = store.SaveLog = new List<(string File, bool Written)>();
            bool saved = CampSave.Save(board);
            store.SaveLog = null;
            o.SetRootPosition(at.X, at.Y);
            if (saved && log.Contains((VxSaveLoad.CAMP_ID, true))) return (o, at);
        }
        throw new InvalidOperationException("no object whose move changes the camp's saved text");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}

/// <summary>Where a camp save's time goes, step by step (medians). <c>--harness --save-parts OBJECTS</c>.</summary>
internal static class SaveParts
{
    public static int Run(int objects)
    {
        using var camp = CampFixture.Start(objects, settleFrames: 30);
        var board = camp.Session.Board;
        CampSave.Save(board);
        var parts = new Dictionary<string, List<double>>();
        void Time(string name, Action a)
        {
            long t0 = Stopwatch.GetTimestamp();
            a();
            (parts.TryGetValue(name, out var l) ? l : parts[name] = new List<double>()).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var list = new List<SaveData_DrawnObject>();
        for (int i = 0; i < 30; i++)
        {
            Time("save", () => CampSave.Save(board));
            Time("board record", () => board.GetSaveDataObject());
            Time("object records", () => DrawnObject.GetSaveDataForAllDrawnObjects(list));
            Time("monsters update", OwnedMonsterManager.UpdateAllOwnedMonsterDataFromCurrentLevel);
            var record = CampRecord.Capture(board);
            Time("camp text", () => SaveJsonWriter.Shared.TryWrite(record, VxSaveLoad.CAMP_ID, out _));
            foreach (var (id, get) in VxSaveLoad.saveAccessors)
            {
                var r = get();
                Time(id + " text", () => { if (r is IJsonSaveRecord j) SaveJsonWriter.Shared.TryWrite(j, id, out _); else r?.Export().TryWriteToJson(out _); });
            }
            SaveJsonWriter.Shared.TryWrite(record, VxSaveLoad.CAMP_ID, out var tree);
            var bytes = tree.StoredText!.Memory;
            Time("camp checksums", () => { StoreChecksum.Of(bytes.Span); StoreChecksum.OfRow("Level_Home", bytes.Span); });
        }
        foreach (var (name, times) in parts)
        {
            times.Sort();
            Console.WriteLine($"{name,-28} {times[times.Count / 2],8:F3} ms");
        }
        return 0;
    }
}
