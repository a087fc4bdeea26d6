using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Creatures;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// The hover feedback picks under the pointer only when something it depends on changed, and still follows what
/// moves under a resting pointer.
/// </summary>
public sealed class PointerFeedbackPickTests : CreatureTest
{
    private Camera cam = null!;
    private int picks;

    public PointerFeedbackPickTests() => LockStates.ResetForTests();

    public override void Dispose()
    {
        LockStates.ResetForTests();
        CameraManager.ResetForTests();
        Monster.ResetCreaturesForTests();
        InputManager.ResetForTests();
        base.Dispose();
    }

    private HeadlessHost Start()
    {
        var host = StartCamp();
        cam = InstallPointerCamera();
        // Count the picks the feedback asks for, answering as the game's own picker does.
        InputManager.ObjectPicker = p => { picks++; return MasterObjectMover.PickBoardObject(p); };
        PointerFeedback.Ensure();
        host.Step();
        return host;
    }

    private Vector2 Screen(Vector2 world) { var s = cam.WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(s.X, s.Y); }

    private static PointerFeedback Feedback => Scenes.FindFirst<PointerFeedback>()!;

    /// <summary>What a fresh pick finds under the pointer now, as the feedback filters it.</summary>
    private static DrawnObject? Fresh() => MasterObjectMover.PickBoardObject(InputManager.MouseFingerPosition) is DrawnObject { IsDestroyed: false } o
        && o != MasterObjectMover.Instance.ActiveObject ? o : null;

    [Fact]
    public void The_hover_follows_a_creature_walking_under_a_still_pointer_frame_by_frame()
    {
        using var host = Start();
        var m = Creature(0, 0);
        var start = m.Position2D;
        // The pointer rests over the body a little more than a cell along the creature's way.
        var way = new Vector2(1.6f, 0);
        host.Pointer.Hover(Screen(start + way + new Vector2(0, 0.3f)));
        host.Step(2);
        Assert.Null(Feedback.Under);

        bool found = false, left = false;
        for (int frame = 1; frame <= 80; frame++)
        {
            var p = start + way * (frame / 40f);   // walks 3.2 units in 80 frames, past the pointer
            m.SetRootPosition(p.X, p.Y, m.Z);
            host.Step();
            Assert.Same(Fresh(), Feedback.Under);
            if (Feedback.Under == m) found = true;
            else if (found) left = true;
        }
        Assert.True(found, "the creature was never marked under the pointer");
        Assert.True(left, "the creature stayed marked after it walked on");

        // Put down under the pointer in one jump from far away: found by the next frame.
        m.SetRootPosition(start.X - 6, start.Y, m.Z);
        host.Step(2);
        Assert.Null(Feedback.Under);
        var under = start + way;
        m.SetRootPosition(under.X, under.Y, m.Z);
        host.Step(2);
        Assert.Same(m, Feedback.Under);
    }

    [Fact]
    public void A_still_pointer_costs_no_pick_until_the_pointer_or_something_under_it_moves()
    {
        using var host = Start();
        var m = Creature(0, 0);                                    // breathes a few cells away from the pointer
        var ground = At(3, 2).Center;
        host.Pointer.Hover(Screen(ground));
        host.Step(3);
        Assert.Null(Feedback.Under);

        picks = 0;
        host.Step(60);
        Assert.Equal(0, picks);

        host.Pointer.Hover(Screen(ground) + new Vector2(3, 0));    // the pointer moved: one pick
        host.Step();
        Assert.Equal(1, picks);

        picks = 0;
        var pebble = Place("Pebble_1", 3, 2);                       // something new under the pointer
        host.Step(2);
        Assert.True(picks > 0);
        Assert.Same(pebble, Feedback.Under);

        host.Step(30);
        Assert.Same(pebble, Feedback.Under);
        Assert.NotSame(m, Feedback.Under);
    }

    [Fact]
    public void Objects_swaying_in_their_cells_under_a_still_pointer_cost_no_pick_and_a_new_occupant_of_the_cell_is_marked_at_once()
    {
        using var host = StartCamp();
        cam = InstallPointerCamera();
        PointerFeedback.Ensure();                                   // with the board's own picker
        host.Step();
        var cell = At(3, 2);
        var pebble = Place("Pebble_1", 3, 2);
        host.Pointer.Hover(Screen(cell.Center));
        host.Step(3);
        Assert.Same(pebble, Feedback.Under);

        // Its picture moves in place, as an idle animation moves it: nothing is picked again.
        int made = PointerFeedback.PicksMade;
        var picture = pebble.LocalPositionAnimTarget!;
        for (int frame = 0; frame < 30; frame++)
        {
            picture.LocalPosition = new Vector3(0, 0.04f * MathF.Sin(frame), 0);
            host.Step();
        }
        Assert.Equal(made, PointerFeedback.PicksMade);
        Assert.Same(pebble, Feedback.Under);

        // The cell changes under the still pointer: emptied, then taken by another object, each seen the next frame.
        pebble.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step();
        Assert.Null(Feedback.Under);
        var stone = Place("Pebble_1", 3, 2);
        host.Step();
        Assert.Same(stone, Feedback.Under);
        Assert.Same(Fresh(), Feedback.Under);
    }
}
