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
    private CampFixture camp = null!;
    private HeadlessHost host = null!;
    private CampSession session = null!;
    private readonly List<DrawnObject> five = new();

    [GlobalSetup]
    public void Setup()
    {
        // From clean process-wide state, topped up to 2,000 live objects (counted).
        camp = CampFixture.Start(2000, settleFrames: 2);
        host = camp.Host;
        session = camp.Session;
    }

    [GlobalCleanup]
    public void Cleanup() => camp.Dispose();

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
    public void Start()
    {
        CampFixture.ResetStatics();
        host = HeadlessHost.Start();
    }

    [IterationCleanup]
    public void Stop() => host.Dispose();

    [Benchmark]
    public void DataLoad() => CampStartup.LoadDataNow();
}
