using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>The home camp headless: one frame with 2,000 objects, one merge of five, one save flush, the data load.</summary>
[MemoryDiagnoser]
public class CampBench
{
    private HeadlessHost host = null!;
    private CampSession session = null!;
    private string dataDir = null!;
    private readonly List<DrawnObject> five = new();

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("korvane-bench-").FullName;
        host = HeadlessHost.Start(new HeadlessOptions { DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 300, "the camp");
        session = loader.Session!;
        var board = session.Board;
        var cells = Enumerable.Range(0, board.Width).SelectMany(x => Enumerable.Range(0, board.Height).Select(y => board.GetCell(x, y)))
            .OfType<Cell>().Where(c => !c.Dead).ToList();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName).ToList();
        // Off-cell objects up to 2,000 in all: they update, animate and draw like the ones on cells.
        for (int i = DrawnObject.GetAllDrawnObjects().Count; i < 2000; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count]);
            if (o is null) continue;
            var c = cells[i % cells.Count].Center;
            o.SetRootPosition(c.X + (i % 7) * 0.01f, c.Y);
            o.MainInitialization();
        }
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>One whole headless frame of the camp: input step, mover, camera, every object's update.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>The camp's record built and written in one batch and one flush to the SQLite store.</summary>
    [Benchmark]
    public bool SaveFlush() => CampSave.Save(session.Board);

    [IterationSetup(Target = nameof(MergeOfFive))]
    public void PlaceFive()
    {
        five.Clear();
        var kind = CampDemo.DemoKind()!;
        var anchor = DrawnObject.GetAllDrawnObjects().First().Position2D;
        for (int i = 0; i < 5; i++)
        {
            var o = DrawnObject.Create(kind)!;
            o.SetRootPosition(anchor.X + i * 0.1f, anchor.Y);
            o.MainInitialization();
            five.Add(o);
        }
        five[0].MatchPartners = five.Skip(1).ToList();
    }

    /// <summary>One merge of five objects, from its start until its inputs are gone.</summary>
    [Benchmark]
    public int MergeOfFive()
    {
        if (!five[0].TryActivateMatch()) throw new InvalidOperationException("the merge did not start");
        int frames = 0;
        while (five.Any(o => !o.IsDestroyed && o.MatchState != MatchStateID.Death) && frames < 600) { host.Step(); frames++; }
        return frames;
    }
}

/// <summary>The data load of the camp's tables, from nothing.</summary>
public class CampDataLoadBench
{
    private HeadlessHost host = null!;

    [IterationSetup]
    public void Start() => host = HeadlessHost.Start();

    [IterationCleanup]
    public void Stop() => host.Dispose();

    [Benchmark]
    public void DataLoad() => CampStartup.LoadDataNow();
}
