using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The camp opens on its clearing: every cell out of the fog on screen, in wide and in tall windows.</summary>
public sealed class CampFramingTests : CampSessionTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 1000)]
    [InlineData(1920, 600)]
    public void The_camp_opens_with_the_whole_clearing_in_view_and_can_zoom_out_to_it(int width, int height)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = width, Height = height });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.Step(2);
        var board = loader.Session!.Board!;
        var manager = loader.Session.Camera!;
        var cam = CameraManager.Camera!;

        var clear = board.AllCells.Where(c => !c.Fogged).ToList();
        Assert.NotEmpty(clear);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in clear)
            for (int corner = 0; corner < 4; corner++)
            {
                var w = global::Zarvo.Korvane.Board.MapGridToWorld(c.XIndex + (corner & 1), c.YIndex + (corner >> 1));
                var s = cam.WorldToScreenPoint(new Vector3(w, 0));
                Assert.True(s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= height, $"cell ({c.XIndex}, {c.YIndex}) corner at {s} is off a {width}x{height} screen");
                minX = Math.Min(minX, s.X); maxX = Math.Max(maxX, s.X); minY = Math.Min(minY, s.Y); maxY = Math.Max(maxY, s.Y);
            }
        // Nothing of the clearing opens under the HUD's top bars (screen y counts up from the bottom).
        Assert.True(maxY <= (1f - CampStartup.HudTopShare) * height + 2f, $"the clearing's top edge is at {maxY} px of {height}, under the HUD");
        // Framed, not lost in the middle of the whole board: the clearing fills most of the window one way.
        Assert.True((maxX - minX) / width > 0.7f || (maxY - minY) / height > 0.6f, $"the clearing spans {maxX - minX}x{maxY - minY} px of {width}x{height}");
        // Zoomed out as far as the camera lets it, the whole clearing still fits.
        manager.Zoom = 100f;
        manager.StayInBounds();
        Assert.True(cam.OrthographicSize >= CampStartup.ZoomToShow(CampStartup.ClearingBounds(board)!.Value, width / (float)height) - 1e-3f,
            $"zoomed out to {cam.OrthographicSize}");
    }
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void A_levels_clearing_opens_clear_of_the_huds_side_columns_as_well(int width, int height)
    {
        // A wide clearing (a level's land with a key lock at its fog's edge) at windows where its width binds.
        var clearing = new RectF(-7, -2, 14, 6);
        float aspect = width / (float)height;
        float zoom = CampStartup.ZoomToShow(clearing, aspect, CampStartup.HudTopShare, CampStartup.HudBottomShare, HudSafeArea.LeftShare, HudSafeArea.RightShare);
        var centre = CampStartup.FramedCentre(clearing, zoom, level: true);
        var view = new RectF(centre.X - zoom * aspect, centre.Y - zoom, 2 * zoom * aspect, 2 * zoom);
        var free = HudSafeArea.Of(view);
        const float e = 1e-3f;
        Assert.True(clearing.X >= free.X - e && clearing.XMax <= free.XMax + e, $"the clearing {clearing} runs under the side columns of {free}");
        Assert.True(clearing.YMax <= view.YMax - CampStartup.HudTopShare * view.Height + e, "the clearing runs under the top bars");
        // Framed, not lost: the clearing fills the free part's width or height.
        Assert.True(clearing.Width >= free.Width - 0.01f || clearing.Height >= (1 - CampStartup.HudTopShare - CampStartup.HudBottomShare) * view.Height - 0.01f);
    }
}
