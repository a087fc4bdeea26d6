using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Bench;

/// <summary>
/// Destroying 2,000 of 20,000 objects spread through their lists (every tenth): half are roots, half children of
/// one parent, each with a component in the update pass; then the frame that removes them. Every iteration starts
/// from the full 20,000 again.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1), WarmupCount(2), IterationCount(10)]
public class DestroyBench
{
    private const int Objects = 20_000, Destroyed = 2_000;

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    private HeadlessHost host = null!;
    private SceneNode parent = null!;
    private readonly List<SceneNode> nodes = new(Objects);

    [GlobalSetup]
    public void Setup() => host = HeadlessHost.Start();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationSetup]
    public void Build()
    {
        foreach (var n in nodes) SceneNode.DestroyImmediate(n);
        if (parent is not null) SceneNode.DestroyImmediate(parent);
        nodes.Clear();
        parent = new SceneNode("Parent");
        for (int i = 0; i < Objects; i++)
        {
            var n = new SceneNode("Object");
            if (i % 2 == 1) n.SetParent(parent);
            n.AddComponent<Ticker>();
            nodes.Add(n);
        }
        host.Step();
    }

    /// <summary>One object of each ten destroyed, roots and children alike, then one frame.</summary>
    [Benchmark]
    public void Destroy2000Of20000()
    {
        for (int k = 0; k < Destroyed; k++) SceneNode.Destroy(nodes[k * (Objects / Destroyed) + (k & 1)]);
        host.Step();
    }
}
