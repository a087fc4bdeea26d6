using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>A steady headless frame of a small camp makes no garbage: the draw list, the passes and picking reuse their storage.</summary>
public sealed class CampFrameAllocationTests : CampSessionTest
{
    [Fact]
    public void A_steady_camp_frame_allocates_nothing()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp to load");
        var board = loader.Session!.Board;
        var cells = Enumerable.Range(0, board.Width).SelectMany(x => Enumerable.Range(0, board.Height).Select(y => board.GetCell(x, y)))
            .OfType<Cell>().Where(c => !c.Dead).ToList();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName).ToList();
        for (int i = 0; i < 200; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count]);
            if (o is null) continue;
            var c = cells[i % cells.Count].Center;
            o.SetRootPosition(c.X + (i % 7) * 0.01f, c.Y);
            o.MainInitialization();
        }
        // Creatures walk and work on their own; a steady frame is one in which they rest.
        foreach (var m in Monster.ActiveMonsters) m.m_idleTimer = new Timer(1e6f);
        host.Step(600);   // every object settles and falls asleep; the lists reach their size

        // Work finished on other threads arrives on the main thread in a later frame (a file read, a task an
        // earlier test left faulted and the finalizer reports): that is not the steady frame. Let it arrive first,
        // and take the quietest of a few windows, so only what every frame allocates fails the test.
        long allocated = QuietestSteadyAllocation(host);

        Assert.True(host.Frame.QuadCount > 200, $"the camp draws ({host.Frame.QuadCount} quads)");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Collects, lets 30 frames take in what other threads posted, then returns the fewest bytes the main thread
    /// allocated over three windows of 120 frames (0 as soon as one window allocates nothing).
    /// </summary>
    internal static long QuietestSteadyAllocation(HeadlessHost host)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.Step(30);
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return allocated;
    }
}
