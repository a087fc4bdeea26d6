using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Bench;

/// <summary>
/// Destroying 2,000 of 20,000 objects spread through their lists (every tenth): half are roots, half children of
/// one parent, each with a component in the update pass; then the frame that removes them. Every iteration starts
/// from the full 20,000 again. With <see cref="Tweening"/> set, 4,000 of the objects that stay have a looping tween
/// running (a destroyed object that no tween targets must not walk them).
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

    [Params(false, true)]
    public bool Tweening;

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
            // Every fourth of those not destroyed below (they are at i % 10 of 0 and 1).
            if (Tweening && i % 10 >= 2 && i % 4 == 0) Tweens.MoveBy(n, System.Numerics.Vector3.One, 1f).SetLoops(-1, LoopType.Yoyo);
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
