using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Bench;

/// <summary>A headless frame with a field of moving sprites in three sorting layers.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    [Params(2000)]
    public int Sprites;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        SpriteField.Build(Sprites);
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One whole frame: input, lifecycle, Update of every mover, cull, sort and draw-list build.</summary>
    [Benchmark]
    public void Step() => host.Step();

    /// <summary>Only the render phase's work: cull, sort and build the draw list of the same field.</summary>
    [Benchmark]
    public int BuildDrawList() => host.Engine.Renderer.Build().QuadCount;
}

internal static class SpriteField
{
    public static void Build(int count)
    {
        SortingLayers.Define(("Back", 1), ("Default", 0), ("Front", 2));
        var cam = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
        string[] layers = ["Back", "Default", "Front"];
        var rng = new Random(7);
        for (int i = 0; i < count; i++)
        {
            var n = new SceneNode($"Sprite_{i}");
            n.Position = new Vector3(rng.NextSingle() * 17 - 8.5f, rng.NextSingle() * 9 - 4.5f, 0);
            n.LocalScale = new Vector3(0.3f, 0.3f, 1);
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = Korvane.Engine.Sprites.White;
            r.Color = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
            r.SortingLayerName = layers[i % 3];
            r.SortingOrder = rng.Next(10);
            n.AddComponent<Drift>().Phase = i * 0.01f;
        }
    }
}

internal sealed class Drift : Component
{
    public float Phase;
    private Vector3 home;

    protected override void Start() => home = Node.LocalPosition;

    protected override void Update() => Node.LocalPosition = home + new Vector3(MathF.Sin(Time.Seconds + Phase) * 0.2f, 0, 0);
}
