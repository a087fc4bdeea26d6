/*
 * Drives creature orders from pointer input all the way to the creature's state. Start builds the
 * camp, installs the camera and the board's mover, and quiets the harvestables already there. Each
 * test then places a ready bush and a creature, turns world positions into pointer positions with
 * Screen, and steps the host so the mover can read the gesture. Locks, camera and creatures are
 * shared statics, so they are reset around the tests.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Orders given with the mouse through the installed mover: a creature dragged onto a bush, a double tap on one.</summary>
public sealed class DragOrderTests : CreatureTest
{
    private Camera cam = null!;

    public DragOrderTests() => LockStates.ResetForTests();

    public override void Dispose()
    {
        LockStates.ResetForTests();
        CameraManager.ResetForTests();
        Monster.ResetCreaturesForTests();
        base.Dispose();
    }

    private HeadlessHost Start()
    {
        var host = StartCamp();
        cam = InstallPointerCamera();
        // Long timers keep the camp's own harvestables from being ready; the tests set the timer
        // of their own bush to null so that it can be harvested.
        foreach (var h in DrawnObject.Harvestables.ToList()) h.m_harvestTimeoutTimer = new Timer(1e6f);
        host.Step();
        return host;
    }

    private Vector2 Screen(Vector2 world) { var s = cam.WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(s.X, s.Y); }

    [Fact]
    public void Dragging_a_creature_onto_a_bush_starts_a_player_directed_harvest_and_leaves_the_bush_in_place()
    {
        using var host = Start();
        var bush = Place("Bramble_3", 3, 1);
        bush.m_harvestTimeoutTimer = null;
        var m = Creature(0, 0);
        host.Step();

        // The button stays down through the following steps, so the drag can be confirmed before
        // the release turns it into an order.
        host.Pointer.Down(Screen(m.Position2D + new Vector2(0, 0.3f))).MoveTo(Screen(bush.Position2D + new Vector2(0, 0.2f)), 10);
        host.Step(14);
        Assert.True(MasterObjectMover.Instance.IsDragging(m), $"active {MasterObjectMover.Instance.ActiveObject} state {MasterObjectMover.Instance.State} cell {m.RequiresCellPlacement} sel {m.IsInASelectableState} drag {m.IsInADraggableState()}");
        host.Pointer.Up();
        host.Step(3);

        Assert.Equal((MonsterStateID.Harvest, AutonomyLevelID.UserDirected), (m.MonsterState, m.AutonomyLevel));
        Assert.Same(bush, m.ActionTarget);
        Assert.Same(bush, At(3, 1).Occupant);                               // the bush was never pushed aside
    }

    [Fact]
    public void A_double_tap_on_a_bush_sends_a_free_creature()
    {
        using var host = Start();
        var bush = Place("Bramble_3", 3, 1);
        bush.m_harvestTimeoutTimer = null;
        var m = Creature(0, 0);
        host.Step();
        var at = Screen(bush.Position2D + new Vector2(0, 0.2f));

        host.Pointer.Tap(at);
        host.Step(3);
        // The same point is tapped again only three steps later, so the two taps count as one
        // double tap.
        host.Pointer.Tap(at);
        host.Step(3);

        Assert.Equal((MonsterStateID.Harvest, AutonomyLevelID.UserDirected), (m.MonsterState, m.AutonomyLevel));
    }
}
