/*
 * Measures what a camp save allocates and how long it takes, through two separate entry points
 * that each start a camp fixture and dispose it on return. Run saves once, takes the lowest byte
 * count of each step, then repeats whole saves with a Sampler listening to group allocation
 * samples by type. Loop instead times saves while nudging one object, and prints the median and
 * best.
 */
using System.Diagnostics.Tracing;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// Where a save's allocation goes: bytes allocated by each step of a camp save, and the runtime's allocation samples
/// (one about every 100 KB) grouped by type. <c>--harness --save-alloc N</c>.
/// </summary>
internal static class SaveAllocProbe
{
    internal sealed class Sampler : EventListener
    {
        /// <summary>
        /// Counts samples, not bytes. Updates take the lock because events may be raised on
        /// different threads.
        /// </summary>
        public readonly Dictionary<string, long> ByType = new();
        /// <summary>
        /// The listener is live from construction, so this flag limits counting to the stretch Run
        /// wants to measure.
        /// </summary>
        public bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The base constructor can call this for sources that already exist, before a
            // constructor body here would run; field initializers have run by then.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            // The field is found by name rather than by a fixed position; a missing or non-string
            // value is counted under "?".
            int at = e.PayloadNames!.IndexOf("TypeName");
            var type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>
    /// Saves in a loop for a sampling profiler (perf with DOTNET_PerfMapEnabled=1): one object nudged before each
    /// save, so the camp's row changes as in a played camp. <c>--harness --save-loop N SAVES</c>.
    /// </summary>
    public static int Loop(int objects, int saves)
    {
        using var camp = CampFixture.Start(objects, settleFrames: 30);
        var board = camp.Session.Board;
        var nudged = DrawnObject.GetAllDrawnObjects().Last(o => !o.IsDestroyed);
        var at = nudged.Node.Position;
        var times = new double[saves];
        for (int i = 0; i < saves; i++)
        {
            // Offsets start from the first position, so they alternate instead of adding up: i = 0
            // gives +0, i = 1 gives +0.001, i = 2 gives +0 again.
            nudged.SetRootPosition(at.X + (i & 1) * 0.001f, at.Y);
            // Started after the nudge, so only the save is timed.
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!CampSave.Save(board)) throw new InvalidOperationException("a save failed");
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Sorting puts the best time at index 0 and the median at saves / 2 (index 5 of 10), so
        // saves must be at least 1.
        Array.Sort(times);
        Console.WriteLine($"{saves} saves at {objects} objects: median {times[saves / 2]:F2} ms, best {times[0]:F2} ms");
        return 0;
    }

    public static int Run(int objects)
    {
        using var camp = CampFixture.Start(objects, settleFrames: 30);
        var board = camp.Session.Board;
        if (!CampSave.Save(board)) throw new InvalidOperationException("the first save failed");
        long Bytes(Action a)
        {
            // The lowest of five runs drops one-time costs such as caches filling on the first
            // call. Only this thread's allocations are counted, not work handed to other threads.
            long best = long.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                a();
                best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return best;
        }
        // Captured once and reused, so the text measurement below leaves out the cost of
        // capturing.
        var record = CampRecord.Capture(board);
        SaveJsonWriter.Shared.TryWrite(record, VxSaveLoad.CAMP_ID, out var tree);
        int text = tree.StoredText?.Length ?? 0;
        Console.WriteLine($"text            {text / 1024.0,9:F0} KB");
        long unchanged = Bytes(() => CampSave.Save(board));
        Console.WriteLine($"save            {unchanged / 1024.0,9:F0} KB ({unchanged} B; the tile tree's write alone {Bytes(() => global::Zarvo.Woolstack.PlayerDataManager.GetSaveText())} B)");
        Console.WriteLine($"capture         {Bytes(() => CampRecord.Capture(board)) / 1024.0,9:F0} KB");
        Console.WriteLine($"write text      {Bytes(() => SaveJsonWriter.Shared.TryWrite(record, VxSaveLoad.CAMP_ID, out _)) / 1024.0,9:F0} KB");
        // Each file of a nothing-changed save: its record fetched, then written (or exported) as the save does.
        Console.WriteLine("nothing-changed save, by file (record fetched / text or tree):");
        foreach (var (id, getter) in VxSaveLoad.saveAccessors.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            ISyncObject? fetched = null;
            // The lambda also keeps the record from the last of its five calls, which the write
            // measurement below then uses.
            long fetch = Bytes(() => fetched = getter());
            // A null record costs 0, a direct JSON record is written against the state the store
            // holds for that id, and anything else is measured by its tree export.
            long write = fetched switch
            {
                null => 0,
                IJsonSaveRecord direct => Bytes(() => SaveJsonWriter.Shared.TryWrite(direct, id, out VxSyncObject? _, VxSyncManager.Instance!.PeekGameState(id), leaveSame: true)),
                _ => Bytes(() => fetched.Export()),
            };
            Console.WriteLine($"  {id,-20} {fetched?.GetType().Name ?? "(none)",-28} {fetch,8} B {write,8} B{(fetched is IJsonSaveRecord ? "" : "  (tree)")}");
        }
        using var sampler = new Sampler();
        sampler.On = true;
        // Samples are sparse, so many saves are needed: at 50 KB a save, 2,000 saves give roughly
        // 1,000 samples.
        for (int i = 0; i < 2000; i++) CampSave.Save(board);
        sampler.On = false;
        Console.WriteLine("allocation samples (about one a 100 KB) over 2,000 saves, by type:");
        foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(20)) Console.WriteLine($"  {n,5}  {type}");
        return 0;
    }
}
