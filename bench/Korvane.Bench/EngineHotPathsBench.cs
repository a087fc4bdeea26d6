using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Bench;

/// <summary>Hot paths other than the frame loop: picking, text layout and many running tweens.</summary>
[MemoryDiagnoser]
public class EngineHotPathsBench
{
    private HeadlessHost host = null!;
    private readonly List<Collider2D> hits = new();
    private TextStyle style;
    private const string Paragraph =
        "Drag three [ffd24a]golden flowers[-] together to grow a bush. Bushes feed the creatures, " +
        "and happy creatures clear the fog over the old meadow.";

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var n = new SceneNode($"Pick_{i}") { Position = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 24 - 12, 0) };
            n.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        }
        for (int i = 0; i < 2000; i++)
        {
            var n = new SceneNode($"Tween_{i}");
            Tweens.MoveBy(n, new Vector3(1, 0, 0), 1000f).SetLoops(-1, LoopType.Yoyo);
        }
        style = new TextStyle { Size = 24, Color = Color.White };
        TextLayout.Layout(Paragraph, style, new Vector2(420, 0), MarkupDialect.Toolkit);   // warm the glyph pages
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>All colliders under a point among 2,000.</summary>
    [Benchmark]
    public int PickAmong2000() => Physics2D.OverlapPointAll(new Vector2(1.5f, -0.5f), hits);

    /// <summary>Layout of a wrapped, coloured paragraph with warm glyph pages.</summary>
    [Benchmark]
    public int LayoutParagraph() => TextLayout.Layout(Paragraph, style, new Vector2(420, 0), MarkupDialect.Toolkit).Glyphs.Count;

    private TextLayoutResult? reused;

    /// <summary>The same layout filled into the result a label keeps (what a label does when its text changes).</summary>
    [Benchmark]
    public int RelayoutParagraph() => (reused = TextLayout.Layout(Paragraph, style, new Vector2(420, 0), MarkupDialect.Toolkit, reused)).Glyphs.Count;

    /// <summary>One frame that advances 2,000 tweens (no renderers in the scene).</summary>
    [Benchmark]
    public void FrameWith2000Tweens() => host.Step();
}
