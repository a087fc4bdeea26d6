using System.Numerics;
using Korvane.Engine.Headless;
using Korvane.Engine.Platform;
using Korvane.Engine.Tests.Platform;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>
/// A place's first popup fills draw lists whose room was made at the load's end, and a texture's region update
/// leaves no garbage behind.
/// </summary>
public class DrawRoomTests
{
    private static List<SceneNode> Sprites(int count, string name)
    {
        var made = new List<SceneNode>();
        for (int i = 0; i < count; i++)
        {
            var n = new SceneNode(name + i) { Position = new Vector3(-4 + (i % 20) * 0.4f, -3 + (i / 20) * 0.4f, 0) };
            n.AddComponent<SpriteRenderer>().Sprite = Korvane.Engine.Sprites.White;
            made.Add(n);
        }
        return made;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_popup_made_after_the_room_made_ahead_grows_neither_the_draw_lists_nor_the_renderers_slots(bool roomAhead)
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>().OrthographicSize = 5;
        Sprites(100, "camp");
        host.Step(3);   // the place as its load leaves it, both lists filled
        var pipeline = host.Engine.Renderer;
        if (roomAhead) host.Engine.MakeDrawRoomAhead();
        int grows = pipeline.ListGrows, slots = pipeline.SlotRoom;

        // A popup (or a harvest's loot) made and shown in play, drawn in each of the two lists.
        var popup = Sprites(40, "popup");
        host.Step(2);

        Assert.Equal(140, host.Frame.Items.Count);
        Assert.All(popup, n => Assert.Single(host.Frame.For(n)));
        if (roomAhead)
        {
            Assert.Equal(grows, pipeline.ListGrows);
            Assert.Equal(slots, pipeline.SlotRoom);
        }
        else
        {
            // Without the room made ahead the lists and the renderers' slots grow in play: the fault this guards.
            Assert.True(pipeline.ListGrows > grows);
            Assert.True(pipeline.SlotRoom > slots);
        }
    }

    // A HUD that shows one widget more than it ever drew (a discovery's button coming in beside another) sorted it in
    // draw order lists grown in that frame (4.6 KB); the room made ahead holds it, and the order is the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_showing_more_widgets_than_ever_sorts_them_in_the_room_made_ahead(bool roomAhead)
    {
        using var host = HeadlessHost.Start();
        var root = Korvane.Engine.Tests.Ui.Ui.Root();
        var panel = Korvane.Engine.Tests.Ui.Ui.Panel(root.Node, "HUD");
        for (int i = 0; i < 72; i++)
            Korvane.Engine.Tests.Ui.Ui.Sprite(panel.Node, "Button" + i, new Vector3(-500 + i * 12, 0, 0), 10, 10, depth: 72 - i);
        host.Step(3);
        if (roomAhead) host.Engine.MakeDrawRoomAhead();
        int room = panel.OrderRoom;
        var shown = Korvane.Engine.Tests.Ui.Ui.Sprite(panel.Node, "Discovery", new Vector3(0, 100, 0), 10, 10, depth: 100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var order = panel.DrawOrder();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(73, order.Count);
        Assert.Same(shown, order[^1]);
        Assert.Equal(Enumerable.Range(0, 72).Select(i => "Button" + (71 - i)), order.Take(72).Select(w => w.Node.Name));
        if (roomAhead)
        {
            Assert.Equal(0, bytes);
            Assert.Equal(room, panel.OrderRoom);
        }
        else Assert.True(bytes > 72 * 16, "without the room made ahead the panel's order lists grow in play");
    }

    // A popup layer's camera draws nothing until the first popup: its pass has never sorted, and the first popup's
    // frame made its sorting arrays (45 KB in a new camp's first popup). The room made ahead makes them.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_popup_in_a_pass_that_drew_nothing_before_sorts_in_the_room_made_ahead(bool roomAhead)
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>().OrthographicSize = 5;
        cam.GetComponent<Camera>()!.CullingMask = 1 << 0;
        var popupCam = new SceneNode("PopupCam") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        popupCam.OrthographicSize = 5;
        popupCam.Depth = 5;
        popupCam.Clear = CameraClear.Nothing;
        popupCam.CullingMask = 1 << 5;
        Sprites(100, "camp");
        host.Step(3);
        if (roomAhead) host.Engine.MakeDrawRoomAhead();
        var popup = Sprites(40, "popup");
        foreach (var n in popup) n.Layer = 5;
        host.Engine.PhaseTicks = new long[13];
        var bytes = host.Engine.PhaseBytes = new long[13];
        host.Step(2);
        host.Engine.PhaseBytes = null;
        host.Engine.PhaseTicks = null;
        Assert.All(popup, n => Assert.Single(host.Frame.For(n)));
        Assert.Equal(140, host.Frame.Items.Count);
        // The draw list's part of the two frames.
        if (roomAhead) Assert.Equal(0, bytes[10]);
        else Assert.True(bytes[10] > 40 * 16, "without the room made ahead the popup's pass makes its sorting arrays in play: ");
    }

    [Fact]
    public void A_region_update_of_a_texture_that_keeps_its_colours_sends_the_regions_rows_and_leaves_no_garbage()
    {
        var rgba = new byte[16 * 8 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var backend = new TextureRecordingBackend();
        var dir = Path.Combine(Path.GetTempPath(), "korvane-room-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir }, backend))
            {
                var t = Texture2D.FromPixels("rows", 16, 8, rgba);
                t.UploadNow();
                // A part of some rows (gathered), whole rows (sent as they lie) and a region reaching past the edge.
                var regions = new[] { new RectI(3, 2, 5, 3), new RectI(0, 5, 16, 2), new RectI(12, 6, 9, 9) };
                foreach (var r in regions) t.Update(r);
                Assert.Equal([new RectI(3, 2, 5, 3), new RectI(0, 5, 16, 2), new RectI(12, 6, 4, 2)], backend.Updates.Select(u => u.Region));
                foreach (var (_, r, bytes) in backend.Updates)
                {
                    var expected = new List<byte>();
                    for (int y = r.Y; y < r.YMax; y++) expected.AddRange(rgba.AsSpan((y * 16 + r.X) * 4, r.Width * 4).ToArray());
                    Assert.Equal(expected, bytes);
                }
            }

            using var host = HeadlessHost.Start();
            var kept = Texture2D.FromPixels("kept", 16, 8, rgba);
            kept.UploadNow();
            Assert.False(kept.ColoursOnBackendOnly);
            kept.Update(new RectI(3, 2, 5, 3));   // the pool's buffer for this size is made once
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                kept.Update(new RectI(3, 2, 5, 3));
                kept.Update(new RectI(0, 1, 16, 4));
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
