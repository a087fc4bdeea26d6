using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>A frame of a 10,000-entry list in rows of three while it is dragged: the panel moves and rows recycle.</summary>
[MemoryDiagnoser]
public class RecyclingListBench
{
    private HeadlessHost host = null!;
    private InfiniteScroller list = null!;
    private UiScrollView view = null!;
    private float step = 45;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        ListGallery.RegisterTemplates();
        var root = UiRoot.Create("Bench");
        var node = new SceneNode("View", root.Node);
        var panel = node.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 660, 1000);
        view = node.AddComponent<UiScrollView>();
        view.ContentPivot = Pivot.Top;
        list = node.AddComponent<InfiniteScroller>();
        list.Blueprint = Templates.Get(ListGallery.CellTemplate);
        list.ItemSize = new Vector2(215, 150);
        list.SetGroupSize(3);
        list.Initialize(10_000, item => { }, false, 0);
        host.Step(2);
        view.BeginDrag();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The panel moves as a drag would move it, then one whole frame runs.</summary>
    [Benchmark]
    public void DraggedFrame()
    {
        if (list.BoundIndex > 3000) step = -45;
        else if (list.BoundIndex < 5 && step < 0) step = 45;
        view.MoveRelative(new Vector3(0, step, 0));
        host.Step();
    }
}
