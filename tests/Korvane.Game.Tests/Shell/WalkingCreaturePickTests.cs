using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A press on an object that a creature happens to be walking over is the object's: the player aimed at what stands
/// there. A creature standing still over the object keeps the press.
/// </summary>
public sealed class WalkingCreaturePickTests : CampSessionTest
{
    [Fact]
    public void A_press_on_an_egg_a_creature_walks_over_picks_and_carries_the_egg()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var board = session.Board;
        var egg = PlaceNear(session, "Mossback_Egg");
        var creature = (Monster)PlaceNear(session, "Mossback_1", new Vector2(3, 0));
        host.Step(2);
        var cell = egg.m_metaCell!.Anchor;
        var from = board.GetCell(cell.XIndex - 2, cell.YIndex)!;
        var press = egg.Position2D + new Vector2(0, 0.2f);
        DrawnObject? Pick() => MasterObjectMover.PickBoardObject(Screen(press)) as DrawnObject;

        // The creature walks its way across the egg's cell, one step of its own walk a frame.
        creature.SetRootPosition(from.LeftCenterPoint);
        creature._aiPath.Clear();
        creature._aiPath.Add(board.GetCell(cell.XIndex - 1, cell.YIndex)!);
        creature._aiPath.Add(cell);
        creature._aiPath.Add(board.GetCell(cell.XIndex + 1, cell.YIndex)!);
        creature._aiPath.Add(board.GetCell(cell.XIndex + 2, cell.YIndex)!);
        void Walk() { creature.UpdateMovingPathNode(1.2f, 0); host.Step(1); }
        for (int i = 0; i < 600 && Monster.PickAt(press) != creature; i++) Walk();
        Assert.True(Monster.PickAt(press) == creature, "the creature's picture never came over the press point");
        Walk();
        Assert.True(creature.IsMovement);
        Assert.Same(egg, Pick());

        // A press there while it walks on takes the egg, and a drag carries it.
        host.Pointer.Down(Screen(press));
        Walk();
        Walk();
        Assert.Same(egg, MasterObjectMover.Instance.ActiveObject);
        host.Pointer.MoveTo(Screen(press) + new Vector2(60, 0), 8);
        for (int i = 0; i < 30 && !MasterObjectMover.Instance.IsDragging(egg); i++) Walk();
        Assert.True(MasterObjectMover.Instance.IsDragging(egg), "the egg is carried");
        host.Pointer.Up();
        host.Step(30);

        // Standing still over an object, the creature is what a press on it picks.
        var stone = PlaceNear(session, "Pebble_1", new Vector2(-3, 0));
        host.Step(2);
        press = stone.Position2D + new Vector2(0, 0.2f);
        creature._aiPath.Clear();
        creature.SetRootPosition(stone.m_metaCell!.Anchor.LeftCenterPoint);
        for (int i = 0; i < 40 && Monster.PickAt(press) != creature; i++)
            creature.SetRootPosition(creature.Position2D + new Vector2(0.02f, 0));
        host.Step(3);
        Assert.True(Monster.PickAt(press) == creature, "the creature's picture does not cover the pebble's press point");
        Assert.False(creature.IsMovement);
        Assert.Same(creature, Pick());
    }
}
