using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Lists;

public sealed class ListGalleryTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public ListGalleryTests()
    {
        PopupGallery.Script = "lists";
        PopupGallery.Register();
        Scenes.LoadScene(PopupGallery.SceneName);
        host.Step(3);
    }

    public void Dispose() { PopupGallery.Script = null; ListGallery.Close(); host.Dispose(); }

    [Fact]
    public void Probe()
    {
        foreach (var it in ListGallery.Table!.ItemsInUse) Console.WriteLine($"row {it.dataIndex} at {it.tf.LocalPosition} active {it.go.ActiveInHierarchy} bounds {it.bounds.Min} {it.bounds.Max}");
        var grid = ListGallery.Grid!;
        var p = host.ScreenPointOf(grid.Items[4].Node);
        Console.WriteLine($"grid item at {p}, pool {grid.Items.Count}, panel {grid.Panel.Node.LocalPosition}");
        host.Pointer.Drag(p, p + new Vector2(0, 300), frames: 20);
        host.StepUntil(() => host.Pointer.Pending == 0);
        host.Step(5);
        Console.WriteLine($"after drag panel {grid.Panel.Node.LocalPosition} first index {grid.Items[0].Index}");
    }
}
