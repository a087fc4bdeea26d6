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

    [Fact]
    public void Every_frame_of_a_drag_finger_points_from_the_press_to_the_target()
    {
        // The bones step's drag: from the upper right down to the left.
        var from = new Vector2(4, 3);
        var to = new Vector2(2, 2);
        var way = Vector2.Normalize(to - from);
        GuidePointers.SetFingerMove(from, to);
        host.Step();
        var view = GuidePointerView.Current!;
        SpriteRenderer Picture(SceneNode n) => n.Find("Sprite")!.GetComponent<SpriteRenderer>()!;
        var head = Picture(view.Head!);
        var trail = view.Trail!.GetComponent<SpriteRenderer>()!;
        // The small head is drawn over the moving hand and its trail, so neither hides which way it points.
        Assert.True(head.SortingOrder > trail.SortingOrder && head.SortingOrder > Picture(view.Finger!).SortingOrder);

        bool sawTrail = false;
        for (float t = 0; t < GuideHud.FingerSeconds; t += 0.1f)
        {
            host.StepSeconds(0.1f);
            var down = Vector3.Transform(-Vector3.UnitY, view.Head!.LocalRotation);
            Assert.True(Vector2.Dot(new Vector2(down.X, down.Y), way) > 0.99f, $"at {t:0.0} s the head points away from the target");
            if (!view.Trail.ActiveSelf) continue;
            sawTrail = true;
            // The trail's picture runs along its node's x: it must run from the press toward the hand.
            var along = Vector3.Transform(Vector3.UnitX, view.Trail.LocalRotation);
            Assert.True(Vector2.Dot(new Vector2(along.X, along.Y), way) > 0.99f, $"at {t:0.0} s the trail runs backwards");
        }
        Assert.True(sawTrail);

        // And the picture narrows toward the hand (its right end): a trail pointed at the press reads as a drag back.
        var img = ArtRecipes.Render(GuideArt.FingerTrail, "gaTrail", 256, 64, new ArtParams());
        int Painted(int x) { int n = 0; for (int y = 0; y < img.Height; y++) if (img.Rgba[(y * img.Width + x) * 4 + 3] > 8) n++; return n; }
        Assert.True(Painted(img.Width / 10) > 2 * Painted(img.Width * 9 / 10), $"the trail is {Painted(img.Width / 10)} px high at the press and {Painted(img.Width * 9 / 10)} px at the hand");
        GuidePointers.CloseFinger();
    }
}
