using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// Bringing back a saved camp of 10,000 objects headless: all at once, and a slice a frame the way the loading screen
/// does it (the frames in between included).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class RestoreBench
{
    public const int Objects = 10_000;

    private HeadlessHost host = null!;
    private string saved = null!;
    private CampRecord record = null!;
    private int scene;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        CampStartup.LoadDataNow();
        var board = CampStartup.BuildBoard(null);
        host.Step(2);
        var cells = board.AllCells.Where(c => !c.Dead).ToList();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2))
            .Where(m => !m.IsAMonsterDef).Select(m => m.BlueprintName).ToList();
        for (int i = DrawnObject.GetSaveList().Count; i < Objects; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count]);
            if (o is null) continue;
            var c = cells[i % cells.Count].Center;
            o.SetRootPosition(c.X + (i % 7) * 0.01f, c.Y);
            o.MainInitialization();
        }
        host.Step(2);
        saved = CampRecord.Capture(board).Export().WriteToJson();
        Scenes.Register("RestoreBench.A", _ => { });
        Scenes.Register("RestoreBench.B", _ => { });
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>An empty scene and a fresh copy of the saved record (the restore repairs records as it reads them).</summary>
    [IterationSetup]
    public void EmptyScene()
    {
        Scenes.LoadScene(scene++ % 2 == 0 ? "RestoreBench.A" : "RestoreBench.B");
        host.Step();
        DrawnObject.SceneChangeCleanup();
        if (!VxSyncObject.TryParse(saved, out var tree)) throw new InvalidOperationException("the saved camp does not read back");
        record = new CampRecord();
        record.Import(tree);
    }

    /// <summary>The whole camp built in one go.</summary>
    [Benchmark(Baseline = true)]
    public Board OneGo() => CampStartup.BuildBoard(record);

    /// <summary>The camp built a slice of 10 ms a frame, each frame stepped in between; returns the frames it took.</summary>
    [Benchmark]
    public int InSlices()
    {
        var budget = new SliceBudget(10, 0);
        using var build = CampStartup.BuildBoardInSlices(record, budget.Spent);
        int frames = 1;
        budget.Restart();
        while (build.MoveNext())
        {
            host.Step();
            frames++;
            budget.Restart();
        }
        return frames;
    }
}
