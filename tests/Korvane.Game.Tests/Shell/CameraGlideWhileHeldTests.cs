using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A glide the game asks for while the player carries an object (a fog whose goal was just met, a tip) waits for the
/// object to be let go: the ground moving under the pointer would carry it somewhere the player did not aim.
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
}
