using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A glide the game asks for while the player carries an object (a fog whose goal was just met, a tip) waits for the
/// object to be let go: the ground moving under the pointer would carry it somewhere the player did not aim. One asked
/// for while the player pans the view waits for the pan to end: the view stays under the finger.
/// </summary>
public sealed class CameraGlideWhileHeldTests : CampSessionTest
{
    [Theory]
    [InlineData("glide")]     // a fog whose goal a merge just met
    [InlineData("follow")]    // a new creature, a dropped chest, the key's output
    [InlineData("jump")]
    public void A_move_asked_for_while_an_object_is_held_waits_until_it_is_let_go(string move)
    {
        using var host = StartCamp(out var session);
        var egg = PlaceNear(session, "Mossback_Egg");
        host.Step(2);
        var camera = CameraManager.Instance!;
        // (Bounds wide enough that the glide is not stopped by the camp's edge.)
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        var from = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        var at = Screen(egg.Position2D + new Vector2(0, 0.3f));

        host.Pointer.Down(at).MoveTo(at + new Vector2(90, 0), 10);
        host.StepUntil(() => host.Pointer.Pending == 0, 60, "the carry to begin");
        Assert.True(MasterObjectMover.Instance.IsDragging(egg), "the egg is carried");
        from = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        var elsewhere = new SceneNode("Elsewhere") { Position = new Vector3(from.X + 2, from.Y + 1, 0) };
        if (move == "glide") camera.SwoopTo(from.X + 2, from.Y + 1, true);
        else if (move == "follow") camera.SetFollowTarget(elsewhere, true, true);
        else camera.CenterOn(elsewhere);
        host.Step(60);
        Assert.Equal(from, new Vector2(camera.Node.Position.X, camera.Node.Position.Y));

        host.Pointer.Up();
        host.StepUntil(() => !MasterObjectMover.AnyObjectDragged, 60, "the egg to be let go");
        host.Step(120);
        Assert.True(Vector2.Distance(from, new Vector2(camera.Node.Position.X, camera.Node.Position.Y)) > 0.5f, $"the glide went on once the egg was let go (state {camera.State}, at {camera.Node.Position}, from {from})");
    }

    [Theory]
    [InlineData("asked while held")]     // the fog's goal is met while the player holds a press on an egg
    [InlineData("held while gliding")]   // the player presses an egg while the view glides to the fog
    public void A_glide_to_a_fog_stands_still_under_a_press_held_on_an_object_and_goes_on_when_it_ends(string when)
    {
        using var host = StartCamp(out var session);
        var egg = PlaceNear(session, "Mossback_Egg");
        host.Step(2);
        var camera = CameraManager.Instance!;
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        var start = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        var target = start + new Vector2(8, 4);
        var at = Screen(egg.Position2D + new Vector2(0, 0.3f));
        if (when == "held while gliding")
        {
            camera.SwoopTo(target.X, target.Y, true);
            host.Step(3);
            Assert.Equal(CameraStateID.GlideToPosition, camera.State);
            at = Screen(egg.Position2D + new Vector2(0, 0.3f));
        }

        // A press held still on the egg: it is not carried (the pointer has not moved), only pressed.
        host.Pointer.Down(at);
        host.Step(2);
        Assert.False(MasterObjectMover.AnyObjectDragged);
        if (when == "asked while held") camera.SwoopTo(target.X, target.Y, true);
        host.Step(2);
        var held = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        host.Step(60);
        Assert.Equal(held, new Vector2(camera.Node.Position.X, camera.Node.Position.Y));   // the board stays under the press

        host.Pointer.Up();
        host.Step(240);
        var now = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        Assert.True(Vector2.Distance(now, target) < 0.5f, $"the glide went on once the press ended (state {camera.State}, at {now}, to {target})");
    }

    [Theory]
    [InlineData("glide")]     // a fog whose goal a merge just met
    [InlineData("follow")]    // a new creature
    public void A_move_asked_for_while_the_player_pans_the_view_waits_for_the_pan_to_end(string move)
    {
        using var host = StartCamp(out var session);
        host.Step(2);
        var camera = CameraManager.Instance!;
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        // A press on bare ground (no object under it) starts a pan.
        Vector2? ground = null;
        for (float y = 0.35f; y <= 0.65f && ground is null; y += 0.05f)
            for (float x = 0.35f; x <= 0.65f && ground is null; x += 0.05f)
            {
                var p = new Vector2(x * global::Korvane.Engine.Screen.Width, y * global::Korvane.Engine.Screen.Height);
                host.Pointer.Down(p);
                host.Step(2);
                if (camera.State == CameraStateID.PreDragBuffer) ground = p;
                else { host.Pointer.Up(); host.Step(2); }
            }
        Assert.NotNull(ground);
        host.Pointer.MoveTo(ground!.Value + new Vector2(60, 0), 6);
        host.StepUntil(() => host.Pointer.Pending == 0, 60, "the pan to begin");
        Assert.Equal(CameraStateID.Drag, camera.State);

        var from = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        var target = from + new Vector2(6, 3);
        var elsewhere = new SceneNode("Elsewhere") { Position = new Vector3(target, 0) };
        if (move == "glide") camera.SwoopTo(target.X, target.Y, true);
        else camera.SetFollowTarget(elsewhere, true, true);
        // The pan goes on under the finger: the view moves with it, not towards the asked-for point.
        host.Pointer.MoveTo(ground.Value + new Vector2(140, 0), 20);
        host.StepUntil(() => host.Pointer.Pending == 0, 60, "the pan to go on");
        Assert.Equal(CameraStateID.Drag, camera.State);
        Assert.True(camera.MoveWaitsForPan, "the move waits for the pan");
        var panned = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        Assert.True(panned.X < from.X - 0.3f && Math.Abs(panned.Y - from.Y) < 0.3f, $"the view followed the finger ({from} to {panned}), not the glide to {target}");

        host.Pointer.Up();
        host.Step(180);
        var now = new Vector2(camera.Node.Position.X, camera.Node.Position.Y);
        Assert.False(camera.MoveWaitsForPan);
        Assert.True(Vector2.Distance(now, target) < 0.5f, $"the move went on once the pan ended (state {camera.State}, at {now}, to {target})");
    }
}
