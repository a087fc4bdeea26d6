/*
 * Starts an empty camp and adds the requested objects in blocks, printing time and bytes for each,
 * so growth in cost shows from block to block. One more frame is then stepped and measured alone,
 * since new objects get their first update there. Last, another 1,000 objects are made one by one
 * to split the bytes among creation, placing and initialisation. Two samplers keep the types
 * allocated while creating apart from those of the frame.
 */
using System.Diagnostics;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// Where creating board objects goes as the camp grows: time and bytes for each block of objects added to a fresh
/// camp (a cost that grows with the camp shows as later blocks taking longer), then the runtime's allocation samples
/// by type. <c>--harness --create N</c>.
/// </summary>
internal static class CreateProbe
{
    /// <summary>
    /// Counts the node itself plus its whole subtree by recursion, so a node without children gives
    /// 1.
    /// </summary>
    private static int CountNodes(Korvane.Engine.SceneNode n)
    {
        int c = 1;
        foreach (var child in n.Children) c += CountNodes(child);
        return c;
    }

    public static int Run(int objects)
    {
        using var camp = CampFixture.StartEmpty();
        // Ten blocks or so, but none planned under 100 objects: 20,000 gives blocks of 2,000,
        // while 505 gives five of 100 and a last one of 5.
        int block = Math.Max(100, objects / 10);
        using var sampler = new SaveAllocProbe.Sampler();
        sampler.On = true;
        long totalBytes = 0;
        var all = Stopwatch.StartNew();
        for (int made = 0; made < objects; made += block)
        {
            int n = Math.Min(block, objects - made);
            // This counter covers the current thread only, so allocations made on other threads
            // are not in the figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            camp.AddObjects(n);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            totalBytes += bytes;
            Console.WriteLine($"objects {made + n,6}: block of {n} in {sw.Elapsed.TotalMilliseconds,8:F1} ms, {bytes / 1024.0 / n,6:F1} KB an object");
        }
        // Switched off before the frame so its samples stay out of the creation table; the counts
        // are read at the end.
        sampler.On = false;
        using var frameSampler = new SaveAllocProbe.Sampler();
        frameSampler.On = true;
        // KV_TRACE=1: what the game says in that frame (saves, loads), to tell where its work goes.
        Action<Korvane.Engine.LogEntry> say = e => Console.WriteLine("  log: " + e);
        bool trace = Environment.GetEnvironmentVariable("KV_TRACE") == "1";
        // The handler is held in a variable because the same delegate must be removed after the
        // frame.
        if (trace) Korvane.Engine.EngineLog.MessageReceivedThreaded += say;
        long frameBefore = GC.GetAllocatedBytesForCurrentThread();
        var frame = Stopwatch.StartNew();
        camp.Host.Step();
        frame.Stop();
        frameSampler.On = false;
        if (trace) Korvane.Engine.EngineLog.MessageReceivedThreaded -= say;
        // The overall stopwatch is still running here, so the frame's time is taken off to leave
        // the creation loop.
        Console.WriteLine($"created {objects} in {all.Elapsed.TotalMilliseconds - frame.Elapsed.TotalMilliseconds:F0} ms, {totalBytes / 1024.0 / 1024:F1} MB ({totalBytes / 1024.0 / objects:F1} KB an object); " +
            $"first frame {frame.Elapsed.TotalMilliseconds:F0} ms, {(GC.GetAllocatedBytesForCurrentThread() - frameBefore) / 1024.0 / 1024:F1} MB");
        // The steps of making one object, each alone, over another block.
        var board = camp.Session.Board;
        // The same choice of kinds as in AddObjects, the second and third member of each chain, so
        // both measurements make alike objects.
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName).ToList();
        var spot = board.GetCell(board.Width / 2, board.Height / 2)?.Center ?? System.Numerics.Vector2.Zero;
        long create = 0, place = 0, init = 0;
        int count = 0, nodes = 0, components = 0;
        for (int i = 0; i < 1000; i++)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            var o = DrawnObject.Create(kinds[i % kinds.Count]);
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            // Skipped before anything is added up, so the averages divide by objects really made.
            if (o is null) continue;
            o.SetRootPosition(spot.X + (i % 7) * 0.01f, spot.Y);
            long t2 = GC.GetAllocatedBytesForCurrentThread();
            o.MainInitialization();
            long t3 = GC.GetAllocatedBytesForCurrentThread();
            create += t1 - t0; place += t2 - t1; init += t3 - t2; count++;
            // Listed after the last reading, so the list's own memory is not charged to the
            // object.
            var parts = new List<Korvane.Engine.Component>();
            o.Node.Root.GetComponentsInChildren(parts);
            components += parts.Count;
            nodes += CountNodes(o.Node.Root);
        }
        Console.WriteLine($"an object: Create {create / 1024.0 / count:F1} KB, SetRootPosition {place / 1024.0 / count:F1} KB, MainInitialization {init / 1024.0 / count:F1} KB; " +
            $"{nodes / (double)count:F1} nodes and {components / (double)count:F1} components");
        Console.WriteLine("allocation samples while creating (about one every 100 KB), by type:");
        foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {n,6}  {type}");
        Console.WriteLine("allocation samples in the first frame after, by type:");
        foreach (var (type, n) in frameSampler.ByType.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"  {n,6}  {type}");
        return 0;
    }
}
