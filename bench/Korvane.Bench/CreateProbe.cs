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
    public static int Run(int objects)
    {
        using var camp = CampFixture.StartEmpty();
        int block = Math.Max(100, objects / 10);
        using var sampler = new SaveAllocProbe.Sampler();
        sampler.On = true;
        long totalBytes = 0;
        var all = Stopwatch.StartNew();
        for (int made = 0; made < objects; made += block)
        {
            int n = Math.Min(block, objects - made);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            camp.AddObjects(n);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            totalBytes += bytes;
            Console.WriteLine($"objects {made + n,6}: block of {n} in {sw.Elapsed.TotalMilliseconds,8:F1} ms, {bytes / 1024.0 / n,6:F1} KB an object");
        }
        long frameBefore = GC.GetAllocatedBytesForCurrentThread();
        var frame = Stopwatch.StartNew();
        camp.Host.Step();
        frame.Stop();
        sampler.On = false;
        Console.WriteLine($"created {objects} in {all.Elapsed.TotalMilliseconds - frame.Elapsed.TotalMilliseconds:F0} ms, {totalBytes / 1024.0 / 1024:F1} MB ({totalBytes / 1024.0 / objects:F1} KB an object); " +
            $"first frame {frame.Elapsed.TotalMilliseconds:F0} ms, {(GC.GetAllocatedBytesForCurrentThread() - frameBefore) / 1024.0 / 1024:F1} MB");
        Console.WriteLine("allocation samples (about one every 100 KB), by type:");
        foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {n,6}  {type}");
        return 0;
    }
}
