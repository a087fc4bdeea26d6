/*
 * Drives CameraManager with simulated mouse drags, wheel notches and direct calls, then checks the
 * position, zoom and state that result. Every test begins with Start; input and glides then take
 * effect as the host is stepped. Tests about the board's edge share AssertViewInside, while those
 * that measure exact movement use a board of 200 by 200 units so that its edge does not interfere.
 * Several expected numbers rest on the starting zoom of 5, which is half the view's height in
 * world units and makes 72 pixels one unit.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

public sealed class CameraManagerTests : ShellTest
{
    /// <summary>
    /// Each axis is judged on its own. Where the view fits the board it must lie within the edges;
    /// where it is larger it cannot, so the camera must sit on the board's centre instead. On a
    /// board of x 10..40 and y 5..17, a view taller than 12 units must have its camera at y 11.
    /// </summary>
    private void AssertViewInside(RectF bounds)
    {
        var cam = CameraManager.Camera!;
        Assert.InRange(cam.OrthographicSize, CameraManager.MinOrthographicSizeInLevel, CameraManager.MaxorthographicSize);
        var v = cam.WorldView;
        const float eps = 1e-3f;
        if (v.Width <= bounds.Width + eps)
        {
            Assert.True(v.XMin >= bounds.XMin - eps && v.XMax <= bounds.XMax + eps, $"view x {v.XMin}..{v.XMax} outside {bounds.XMin}..{bounds.XMax}");
        }
        else Assert.Equal(bounds.Center.X, Cam.X, 3);
        if (v.Height <= bounds.Height + eps)
        {
            Assert.True(v.YMin >= bounds.YMin - eps && v.YMax <= bounds.YMax + eps, $"view y {v.YMin}..{v.YMax} outside {bounds.YMin}..{bounds.YMax}");
        }
        else Assert.Equal(bounds.Center.Y, Cam.Y, 3);
    }

    /// <summary>
    /// The drags are long enough to push past the edge. For example, 650 pixels up is about 9
    /// units, but a view 10 units high on a board 20 units high can move only 5 from the centre.
    /// </summary>
    public static TheoryData<string, RectF, int, Vector2, float> Cases => new()
    {
        // name, board bounds, mouse button (0 left, 1 right, 2 middle, -1 none), drag in pixels, wheel notches
        { "left drag far left", new RectF(-20, -10, 40, 20), 0, new Vector2(1200, 0), 0 },
        { "right drag far up", new RectF(-20, -10, 40, 20), 1, new Vector2(0, -650), 0 },
        { "middle drag diagonal", new RectF(-20, -10, 40, 20), 2, new Vector2(-900, 500), 0 },
        { "wheel far out", new RectF(-20, -10, 40, 20), -1, Vector2.Zero, -30 },
        { "wheel far in", new RectF(-20, -10, 40, 20), -1, Vector2.Zero, 30 },
        { "zoom out then pan to a corner", new RectF(-20, -10, 40, 20), 1, new Vector2(1200, 700), -6 },
        { "board narrower than the view", new RectF(-4, -20, 8, 40), 0, new Vector2(800, 300), 0 },
        { "off-centre board", new RectF(10, 5, 30, 12), 1, new Vector2(-300, -300), -3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Zoom_and_pan_keep_the_view_inside_the_board(string name, RectF bounds, int button, Vector2 drag, float notches)
    {
        // The name only labels the case in the test report.
        _ = name;
        Start(bounds: bounds);
        Host.Step(2); // the bounds step pulls the camera onto the board
        AssertViewInside(bounds);
        if (notches != 0)
        {
            // Notches are sent one per frame, with the pointer held off the centre, so zooming at
            // the cursor also shifts the camera and the bounds have to correct position as well as
            // size.
            for (int i = 0; i < (int)MathF.Abs(notches); i++) { Host.Pointer.Hover(Centre + new Vector2(200, 100)); Host.Wheel(MathF.Sign(notches)); Host.Step(); }
            AssertViewInside(bounds);
        }
        if (button >= 0)
        {
            // The path is centred on the screen, so a 1200 pixel drag runs from 600 on one side to
            // 600 on the other. It comes after the wheel, so it pans at the zoomed size.
            ButtonDrag(button, Centre - drag / 2, Centre + drag / 2, frames: 20);
            Host.StepSeconds(1); // the glide after the release
            AssertViewInside(bounds);
        }
    }

    [Fact]
    public void A_right_drag_moves_the_world_with_the_cursor_and_the_left_needs_the_pan_threshold()
    {
        Start(bounds: new RectF(-100, -100, 200, 200));
        Cam.residualDragTime = 0f; // no glide after the release
        ButtonDrag(1, Centre, Centre + new Vector2(144, 0), frames: 8);
        Host.Step(2);
        Assert.Equal(-2f, Cam.X, 2); // 144 px = 2 world units; the world point under the cursor followed it

        // 0.15 inch at 96 dpi is 14.4 px: 13 px never pans, 30 px does.
        float x = Cam.X;
        ButtonDrag(0, Centre, Centre + new Vector2(13, 0), frames: 6);
        Host.Step(3);
        Assert.Equal(x, Cam.X, 4);
        ButtonDrag(0, Centre, Centre + new Vector2(30, 0), frames: 6);
        Host.Step(3);
        // Applied in full, 30 pixels would be about 0.42 units. Asking for only 0.05 leaves open
        // whether the distance spent reaching the threshold counts towards the pan.
        Assert.True(Cam.X < x - 0.05f, $"camera at {Cam.X}, was {x}");
    }

    [Fact]
    public void With_the_scroll_lock_nothing_pans_and_a_plain_swoop_is_refused()
    {
        Start(bounds: new RectF(-100, -100, 200, 200));
        LockStates.ScrollLockActive = true;
        ButtonDrag(1, Centre, Centre + new Vector2(300, 0), frames: 8);
        ButtonDrag(0, Centre, Centre + new Vector2(300, 0), frames: 8);
        Cam.SwoopTo(10, 10, ignoreLock: false);
        Host.Step(30);
        Assert.Equal((0f, 0f), (Cam.X, Cam.Y));

        // Recording starts after the refused swoop. The accepted one must raise the event exactly
        // twice: true first, then false by the time it is idle.
        var blocked = new List<bool>();
        CameraManager.IgnoreLockChanged += blocked.Add;
        Cam.SwoopTo(10, 10, ignoreLock: true);
        Host.StepUntil(() => Cam.State == CameraStateID.Idle, 600, "swoop arrives");
        Assert.Equal((10f, 10f), (Cam.X, Cam.Y));
        Assert.Equal(new[] { true, false }, blocked);
    }

    [Fact]
    public void The_wheel_zooms_at_the_cursor()
    {
        Start(bounds: new RectF(-100, -100, 200, 200));
        var cursor = new Vector2(1000, 500);
        // The pointer is placed and a frame run first, so the world point under it is measured at
        // the old zoom. One notch then takes the zoom from 5 to 4.4, and the same pixel must still
        // show the same world point.
        Host.Pointer.Hover(cursor); Host.Step();
        var before = InputManager.ScreenToWorldOnPlane(cursor);
        Host.Wheel(1); Host.Pointer.Hover(cursor); Host.Step();
        Assert.Equal(5f * (1 - 0.12f), Cam.Zoom, 4);
        var after = InputManager.ScreenToWorldOnPlane(cursor);
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)] // a long frame: unclamped the glide would cover 1.35 and 4.5 times the distance
    public void Glides_arrive_without_overshooting_after_long_frames(float frame)
    {
        Start(fixedDelta: frame, bounds: new RectF(-100, -100, 200, 200));
        Cam.SwoopTo(6, -4, null, swoopSpeed: 0.25f);
        var xs = new List<float>();
        // The position is kept for every frame because a glide could pass 6 and come back, which
        // the final position would not show. The limit of 400 frames ends the loop if the glide
        // never settles, and the Idle check then fails.
        for (int i = 0; i < 400 && Cam.State != CameraStateID.Idle; i++) { Host.Step(); xs.Add(Cam.X); }
        Assert.Equal(CameraStateID.Idle, Cam.State);
        Assert.Equal((6f, -4f), (Cam.X, Cam.Y));
        Assert.All(xs, x => Assert.InRange(x, 0f, 6f));
        // At 60 frames a second the factor equals the speed. Scaled to half a second, 0.075 would
        // become 2.25, so it is held at 1, which lands on the target.
        Assert.Equal(1f, CameraManager.GlideFactor(0.075f, 0.5f));
        Assert.Equal(0.075f, CameraManager.GlideFactor(0.075f, 1f / 60f), 5);
    }

    [Fact]
    public void A_glide_stopped_by_the_board_edge_ends_there_and_runs_its_completion()
    {
        Start();
        int done = 0, transition = 0;
        // Two callbacks tell the endings apart: the completion must run when the edge ends the
        // glide, while the one passed to SwoopTo must not, as x 500 is never reached.
        Cam.CompleteMoveCallBack(() => done++, 0f);
        Cam.SwoopTo(500, 0, () => transition++, 0.075f);
        Host.StepUntil(() => done == 1, 600, "completion");
        Assert.Equal(CameraStateID.Idle, Cam.State);
        Assert.Equal(0, transition);
        AssertViewInside(Cam.bounds);
    }

    [Fact]
    public void The_normalised_zoom_of_an_empty_range_is_fully_zoomed_in()
    {
        Start();
        Cam.Zoom = 5.5f;
        Assert.Equal(0.5f, Cam.GetNormalisedOrthoSize(), 4);
        Cam.ApplySceneSettings(CameraSceneKind.WorldMap);
        Assert.Equal(4.5f, Cam.Zoom);
        // With no zoom range, a plain division by its width would give NaN and fail both checks;
        // the expected answer is 0, and 1 when inverted.
        Assert.Equal(0f, Cam.GetNormalisedOrthoSize());
        Assert.Equal(1f, Cam.GetInvertedNormalisedOrthoSize());
    }

    [Fact]
    public void On_the_world_map_the_camera_stays_on_the_centre_line()
    {
        Start(bounds: new RectF(-50, 2, 100, 12));
        Cam.ApplySceneSettings(CameraSceneKind.WorldMap);
        ButtonDrag(1, Centre, Centre + new Vector2(-400, -300), frames: 10);
        Host.StepSeconds(2);
        // The board spans y 2..14, so its centre line is 8. The drag has both parts, but only the
        // sideways one may move the camera.
        Assert.Equal(8f, Cam.Y, 4);
        Assert.True(Cam.X > 1f);
    }

    [Fact]
    public void A_saved_camera_never_restores_a_size_below_one()
    {
        Start();
        Cam.InitFromSaveState(new Vector3(3, 4, -10), 0.2f);
        Assert.Equal(1f, Cam.Zoom);
        // The raised size is also what gets saved next, so the 0.2 does not survive; the position
        // passes through unchanged.
        Assert.Equal((new Vector3(3, 4, -10), 1f), Cam.GetSaveState());
    }

    [Fact]
    public void A_vertical_impact_shakes_the_rig_target_the_view_follows_it_and_comes_back_without_a_report()
    {
        Start();
        Host.Step(2);
        var rest = Cam.Position;
        Assert.NotNull(CameraManager.ShakeHandler);
        Assert.Same(Cam.Node, CameraManager.ShakeHandler!.Parent);
        // The last shake's frame is static state that an earlier test can leave behind, so it is
        // cleared before shaking.
        Tween.lastCameraShakeFrame = -1;
        Tween.ShakeCamera_VerticalImpact();
        float furthest = 0;
        // The largest offset over 20 frames is kept, since the view swings back and any single
        // frame could find it near rest.
        for (int i = 0; i < 20; i++) { Host.Step(); furthest = MathF.Max(furthest, MathF.Abs(Cam.Y - rest.Y)); }
        Assert.True(furthest > 0.01f, "the view did not shake");
        Host.StepSeconds(1);
        Assert.Equal(rest.X, Cam.X, 4);
        Assert.Equal(rest.Y, Cam.Y, 3);
        Assert.DoesNotContain(Reported(), m => m.StartsWith("Trying to shake a camera", StringComparison.Ordinal));
    }
}
