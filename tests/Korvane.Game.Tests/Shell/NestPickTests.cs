using System.Numerics;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A press on a nest with eggs in it is a press on the nest: a creature walking over it, or whatever lies on the
/// cell behind the part of its picture that stands up over that cell, does not take the tap.
/// </summary>
public sealed class NestPickTests : CampSessionTest
{
    [Fact]
    public void A_nest_with_eggs_takes_the_press_over_a_creature_on_it_and_over_what_lies_behind_its_picture()
    {
        using var host = StartCamp(out var session);
        var nest = PlaceNear(session, "Mossback_Nest", new Vector2(0, -2));
        nest.m_tapsLeft = 3;
        var creature = (Monster)PlaceNear(session, "Mossback_1", new Vector2(3, 0));
        host.Step(2);
        var centre = OpeningScripts.FingerOn(nest);
        DrawnObject? Pick(Vector2 world) => MasterObjectMover.PickBoardObject(Screen(world)) as DrawnObject;

        // A creature away from nests is still picked by its picture.
        Assert.Same(creature, Pick(OpeningScripts.RootOf(creature) + new Vector2(0, 0.3f)));

        // The creature walks onto the nest: the press there still gathers the eggs.
        creature.SetRootPosition(centre);
        host.Step(1);
        Assert.Same(creature, Monster.PickAt(centre + new Vector2(0, 0.2f)));
        Assert.Same(nest, Pick(centre + new Vector2(0, 0.2f)));

        // The top of the nest's picture stands over the cell behind it, where a fruit lies: the nest is drawn in front.
        var top = new Vector2(nest.Renderer!.Bounds.Center.X, nest.Renderer.Bounds.Max.Y - 0.1f);
        var behind = session.Board.GetCell(top.X, top.Y);
        Assert.NotNull(behind);
        Assert.NotSame(nest, behind!.Occupant);
        if (behind.Occupant is null)
        {
            var fruit = DrawnObject.Create("VineFruit_1")!;
            var meta = DrawnObject.GetMetaCellCenteredOn(session.Board, top, 1, 1)!;
            fruit.SetRootPosition(meta.Center);
            fruit.OccupyMetaCell(meta);
            fruit.MainInitialization();
            host.Step(1);
        }
        Assert.NotNull(behind.Occupant);
        Assert.Same(nest, Pick(top));

        // An empty nest is nothing to tap: the creature on it and the object behind it are picked as before.
        nest.m_tapsLeft = 0;
        Assert.Same(creature, Pick(centre + new Vector2(0, 0.2f)));
        Assert.Same(behind.Occupant, Pick(top));
    }
}
