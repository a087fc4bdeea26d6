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

        // Work finished on other threads arrives on the main thread in a later frame (a file read, a task an earlier
        // test left faulted and the finalizer reports): that is not the frame's own, and is left out.
        long allocated = SteadyFrameAllocation(host);

        Assert.True(host.Frame.QuadCount > 200, $"the camp draws ({host.Frame.QuadCount} quads)");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The fewest bytes the main thread allocated in one of three windows of 120 frames, less what it allocated running
    /// work other threads posted to it (0 as soon as one window allocates nothing). A full collection first, and 30
    /// frames for the shared pools it emptied to fill again. Three windows, because a job the game does every few
    /// seconds (the play-time counter noted, an autosave) is not a frame's; what every frame allocates shows in each.
    /// </summary>
    internal static long SteadyFrameAllocation(HeadlessHost host)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.Step(30);
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), postedBefore = MainThread.PostedWorkBytes;
            host.Step(120);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before - (MainThread.PostedWorkBytes - postedBefore));
        }
        return allocated;
    }
}
