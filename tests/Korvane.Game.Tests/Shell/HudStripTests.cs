using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// The free part of the camp's view keeps clear of every button the HUD shows in its bottom corners, in every window
/// shape from the smallest the window allows, with the buttons of a new camp and with every bottom button up; the
/// camera keeps to the same strips.
/// </summary>
public sealed class HudStripTests : CampSessionTest
{
    [Theory]
    [InlineData(320, 240)]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(600, 1000)]
    [InlineData(1920, 600)]
    [InlineData(2560, 1080)]
    public void No_bottom_button_stands_in_the_free_part_of_the_view(int width, int height)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = width, Height = height });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.Step(10);
        var hud = InLevel_UIEventHandler.Current!;
        int seen = AssertClear(hud, $"{width}x{height}, a new camp");
        Assert.True(seen >= 4, $"only {seen} bottom buttons were found at {width}x{height}");

        // Every bottom button up at once, as a camp far on shows them.
        foreach (var corner in new[] { hud.BottomLeft!, hud.BottomRight! })
            foreach (var c in Colliders(corner, true))
                for (var n = c.Node; n is not null && n != corner; n = n.Parent) n.SetActive(true);
        hud.WorldMapWoolstackTip!.SetActive(true);                    // the world-map button's tip beside it
        host.Step(3);
        Assert.True(AssertClear(hud, $"{width}x{height}, every button up") > seen);
    }

    private static List<UiCollider> Colliders(SceneNode corner, bool inactiveToo)
    {
        var list = new List<UiCollider>();
        corner.GetComponentsInChildren(list, inactiveToo);
        return list;
    }

    /// <summary>Asserts no shown bottom button overlaps the free part; the number of buttons looked at.</summary>
    private static int AssertClear(InLevel_UIEventHandler hud, string what)
    {
        var cam = Camera.Main!;
        var view = cam.WorldView;
        var free = HudSafeArea.FreeView(cam);
        Assert.NotEqual(view, free);                                    // the strips leave a free part
        Assert.Equal(HudSafeArea.Insets, CameraManager.Instance!.HudInsets);
        var root = hud.Root!;
        var e = root.ScreenEdges;
        int count = 0;
        var shown = new List<(SceneNode Node, RectF Rect)>();
        foreach (var corner in new[] { hud.BottomLeft!, hud.BottomRight! })
            foreach (var c in Colliders(corner, false))
                if (c.Node.ActiveInHierarchy && c.Enabled) shown.Add((c.Node, c.LocalRect));
        foreach (var tip in new[] { hud.WorldMapWoolstackTip!, hud.worldMapLockTips! })
            if (tip.ActiveInHierarchy) shown.Add((tip, tip.GetComponent<Widget>()!.LocalRect));
        foreach (var (node, r) in shown)
            {
                var a = root.Node.InverseTransformPoint(node.TransformPoint(new Vector3(r.X, r.Y, 0)));
                var b = root.Node.InverseTransformPoint(node.TransformPoint(new Vector3(r.XMax, r.YMax, 0)));
                float x0 = Math.Max(Math.Min(a.X, b.X), e.X), x1 = Math.Min(Math.Max(a.X, b.X), e.Z);
                float y0 = Math.Max(Math.Min(a.Y, b.Y), e.Y), y1 = Math.Min(Math.Max(a.Y, b.Y), e.W);
                if (x1 <= x0 || y1 <= y0) continue;                    // slid out past the screen's edge
                count++;
                // From HUD units to the world the view shows.
                float wx0 = view.X + (x0 - e.X) / (e.Z - e.X) * view.Width, wx1 = view.X + (x1 - e.X) / (e.Z - e.X) * view.Width;
                float wy0 = view.Y + (y0 - e.Y) / (e.W - e.Y) * view.Height, wy1 = view.Y + (y1 - e.Y) / (e.W - e.Y) * view.Height;
                bool overlaps = wx0 < free.XMax - 1e-4f && wx1 > free.XMin + 1e-4f && wy0 < free.YMax - 1e-4f && wy1 > free.YMin + 1e-4f;
                Assert.False(overlaps, $"{node.Name} at ({wx0:0.00}, {wy0:0.00})-({wx1:0.00}, {wy1:0.00}) stands in the free part {free} ({what})");
            }
        return count;
    }
}
