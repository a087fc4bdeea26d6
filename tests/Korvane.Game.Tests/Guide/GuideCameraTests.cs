using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// The guide camera and the pointers it draws: over the board at its zoom, above the HUD and under the popups, and
/// under the HUD once the shop steps lower it.
/// </summary>
public sealed class GuideCameraTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly Camera main;
    private const float HudCameraDepth = 10;   // the HUD's root keeps the UI camera's default depth

    public GuideCameraTests()
    {
        GuideManager.ResetForTests();
        GuideMask.ResetForTests();
        LockStates.ResetForTests();
        var n = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(3, 4, -10) };
        main = n.AddComponent<Camera>();
        main.OrthographicSize = 6;
    }

    public void Dispose()
    {
        GuideManager.ResetForTests();
        GuideMask.ResetForTests();
        LockStates.ResetForTests();
        host.Dispose();
    }

    [Fact]
    public void The_pointers_draw_on_a_camera_of_their_own_that_keeps_the_board_cameras_zoom()
    {
        GuidePointers.SetFingerMove(new Vector2(1, 2), new Vector2(3, 2));
        host.Step();
        var guide = GuideCamera.Current!;
        var view = GuidePointerView.Current!;
        int layer = GuideCamera.Layer;

        Assert.Same(main.Node, guide.Node.Parent);                                  // it moves with the board's camera
        Assert.Equal(1 << layer, guide.CullingMask);
        Assert.Equal(0, main.CullingMask & (1 << layer));                           // the board camera leaves them to it
        Assert.Equal(layer, view.Finger!.Layer);
        // Above the HUD (and the guide mask on it), under the popups.
        Assert.InRange(guide.Depth, HudCameraDepth + 0.5f, PopupLayer.CameraDepth - 0.5f);

        main.OrthographicSize = 9.5f;
        host.Step();
        Assert.Equal(9.5f, guide.OrthographicSize);

        // The pointer sits on the board point itself, whatever the camera does.
        Assert.Equal(new Vector2(1, 2), new Vector2(view.Finger.Position.X, view.Finger.Position.Y));
        host.StepSeconds(GuideHud.FingerFadeIn + GuideHud.FingerMove + 0.1f);
        Assert.Equal(new Vector2(3, 2), new Vector2(view.Finger.Position.X, view.Finger.Position.Y));

        GuideCamera.SetGuideCameraDepth(0);                                         // the shop steps: under the HUD
        Assert.Equal(0, guide.Depth);
        int at = Camera.All.ToList().IndexOf(guide);
        Assert.True(at > Camera.All.ToList().IndexOf(main), "still drawn after the board");
        GuidePointers.CloseFinger();
    }

    [Fact]
    public void A_board_whose_view_comes_later_picks_up_the_pointers_already_asked_for()
    {
        GuidePointers.SetFingerMove(new Vector2(1, 1), new Vector2(2, 2));
        GuidePointers.ShowArrow(new Vector2(0, 2), new Vector2(0, 1), -90);
        host.Step();
        SceneNode.DestroyImmediate(GuidePointerView.Current!.Node);                 // the board went, the guide goes on
        SceneNode.DestroyImmediate(main.Node);
        var n = new SceneNode("Main Camera 2") { Tag = "MainCamera" };
        n.AddComponent<Camera>();
        host.Step();

        var view = GuidePointerView.Ensure()!;
        Assert.Same(n, GuideCamera.Current!.Node.Parent);
        Assert.True(view.FingerShown);
        Assert.True(view.ArrowShown);
        GuidePointers.CloseArrow();
        Assert.False(view.ArrowShown);
        Assert.True(LockStates.AllObjLocked);                                       // the finger still holds the board
        GuidePointers.CloseFinger();
        Assert.False(view.FingerShown);
        Assert.False(LockStates.AllObjLocked);
    }
}
