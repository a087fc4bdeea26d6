using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// Panning reaches every edge of the board with the part of the view the HUD leaves free: each nest (with its bubble)
/// and each cell of the open land's bottom row can be brought whole clear of the HUD's bars and columns, at the
/// opening zoom and at every zoom up to the widest the camp opens at once its whole board is open, in wide and in
/// tall windows.
/// </summary>
public sealed class CampPanReachTests : CampSessionTest
{
    /// <summary>Where the Glimmerwing nest a level brings home stands in the camp after the first hour's play.</summary>
    private static readonly Vector2 GlimmerwingNestSpot = new(-1.067f, 2.5608f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 1000)]
    [InlineData(1920, 600)]
    public void Every_nest_and_the_open_lands_bottom_row_can_be_panned_clear_of_the_hud(int width, int height)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = width, Height = height });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.Step(2);
        var board = loader.Session!.Board!;
        var manager = loader.Session.Camera!;
        var cam = CameraManager.Camera!;

        // The fresh camp has no land there yet (the first hour adds it): the nest's picture is set on the spot alone.
        var given = DrawnObject.Create("Glimmerwing_Nest")!;
        given.SetRootPosition(GlimmerwingNestSpot);
        host.Step(2);
        Assert.Equal(GlimmerwingNestSpot, given.Position2D);

        var targets = new List<(string Name, RectF Rect)>();
        foreach (var o in DrawnObject.GetSaveList().Append(given).Distinct())
        {
            if (o.IsDestroyed || o.GetComponent<Component_Nest>() is null || o.m_root is not { } root || o.Renderer is not { } r) continue;
            if (o != given && board.GetCell(o.Position2D) is not { Fogged: false }) continue;
            // The nest's picture and its "ready" bubble over the picture's top.
            float foot = Component_Vitr_ObjProductionInfo.ArtTop(o, root) + root.Position.Y + Component_Vitr_ObjProductionInfo.k_aboveTop;
            float half = ProductionBubbleTemplate.BubbleSize / 2f * Component_Vitr_ObjProductionInfo.k_worldScale;
            var art = r.Bounds;
            float minX = Math.Min(art.Min.X, root.Position.X - half), maxX = Math.Max(art.Max.X, root.Position.X + half);
            float top = foot + Component_Vitr_ObjProductionInfo.k_harvestableTop * Component_Vitr_ObjProductionInfo.k_worldScale;
            targets.Add((o.BlueprintName, new RectF(minX, art.Min.Y, maxX - minX, Math.Max(art.Max.Y, top) - art.Min.Y)));
        }
        Assert.Contains(targets, t => t.Name == "Glimmerwing_Nest");
        // The open land's lowest cells: on each column the lowest cell out of the fog, whole.
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
            {
                if (board.GetCell(x, y, false, false) is not { Fogged: false }) continue;
                var low = global::Zarvo.Korvane.Board.MapGridToWorld(x, y);
                var right = global::Zarvo.Korvane.Board.MapGridToWorld(x + 1, y);
                var left = global::Zarvo.Korvane.Board.MapGridToWorld(x, y + 1);
                var high = global::Zarvo.Korvane.Board.MapGridToWorld(x + 1, y + 1);
                targets.Add(($"cell ({x}, {y})", new RectF(left.X, low.Y, right.X - left.X, high.Y - low.Y)));
                break;
            }

        const float e = 2e-3f;
        var b = manager.bounds;
        // The opening zoom, the widest, and steps from the narrowest to the one the camp opens at once all of its
        // board is open land (its widest then): the wider the view, the more of the board the HUD's strips cover.
        float grown = CampStartup.ZoomToShow(b, width / (float)height, CampStartup.HudTopShare, CampStartup.HudBottomShare);
        float opening = manager.Zoom;
        var zooms = new List<float> { opening, manager.ZoomOutLimit };
        for (int i = 0; i <= 8; i++) zooms.Add(CameraManager.MinOrthographicSizeInLevel + (grown - CameraManager.MinOrthographicSizeInLevel) * i / 8f);
        manager.ZoomOutLimit = Math.Max(manager.ZoomOutLimit, grown);
        foreach (float zoom in zooms)
        {
            manager.Zoom = zoom;
            // Dragged as far as the camera goes each way, the free part's edge comes to the board's edge and stops
            // there (a board narrower than the free part stays whole inside it).
            foreach (var far in new[] { new Vector2(-1000, 0), new Vector2(1000, 0), new Vector2(0, -1000), new Vector2(0, 1000) })
            {
                Pan(manager, manager.Position2D + far);
                Assert.Equal(zoom, manager.Zoom, 3);
                var free = HudSafeArea.Of(cam.WorldView);
                bool across = far.X != 0;
                float edge = far.X < 0 ? b.XMin : far.X > 0 ? b.XMax : far.Y < 0 ? b.YMin : b.YMax;
                float reached = far.X < 0 ? free.XMin : far.X > 0 ? free.XMax : far.Y < 0 ? free.YMin : free.YMax;
                float sign = far.X + far.Y > 0 ? 1 : -1;
                bool narrow = across ? b.Width <= free.Width : b.Height <= free.Height;
                if (narrow) Assert.True(sign * (reached - edge) >= -e, $"the board's edge {edge} lies outside the free part ({reached}) at {width}x{height}, zoom {zoom}");
                else Assert.True(MathF.Abs(reached - edge) <= e, $"panned to the limit {far}, the free part ends at {reached}, not at the board's edge {edge}, at {width}x{height}, zoom {zoom}");
            }

            foreach (var (name, rect) in targets)
            {
                // The player drags the target towards the middle of the free part, as far as the camera lets them.
                var view = cam.WorldView;
                var offset = HudSafeArea.Of(view).Center - view.Center;
                Pan(manager, rect.Center - offset);
                var free = HudSafeArea.Of(cam.WorldView);
                // Zoomed far in on a tall window, the free part can be narrower than a nest: it cannot hold it whole.
                if (rect.Width > free.Width || rect.Height > free.Height) { Assert.NotEqual(opening, zoom); continue; }
                Assert.True(rect.XMin >= free.XMin - e && rect.XMax <= free.XMax + e && rect.YMin >= free.YMin - e && rect.YMax <= free.YMax + e,
                    $"{name} at {rect} cannot be brought clear of the HUD at {width}x{height}, zoom {zoom}: the free part stops at {free}");
            }
        }
    }

    private static void Pan(CameraManager manager, Vector2 to)
    {
        manager.Node.Position = new Vector3(to, manager.Z);
        manager.StayInBounds();
    }
}
