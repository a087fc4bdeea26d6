using System.Numerics;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// What a press near a nest with eggs picks, by what the player sees there: the nest where its picture paints (on its
/// own cell and where it rises over the cell behind, a creature on it or not), but an object in plain view on the
/// cell behind where only the picture's empty corner lies over it, and a creature wherever the nest does not paint.
/// </summary>
public sealed class NestPickTests : CampSessionTest
{
    [Fact]
    public void A_press_picks_what_is_seen_there_around_a_nest_with_eggs()
    {
        using var host = StartCamp(out var session);
        var nest = PlaceNear(session, "Glimmerwing_Nest", new Vector2(0, -2));
        nest.m_tapsLeft = 3;
        var creature = (Monster)PlaceNear(session, "Mossback_1", new Vector2(3, 0));
        host.Step(2);
        var root = nest.Position2D;
        var cellHeight = global::Zarvo.Korvane.Board.MapGridToWorld(1, 1).Y;
        // The cell straight behind the nest (up the screen) holds a pebble.
        var behind = session.Board.GetCell(root + new Vector2(0, cellHeight))!;
        Assert.NotSame(nest, behind.Occupant);
        behind.Occupant?.DestroyDrawnObject();
        host.Step(1);
        var pebble = DrawnObject.Create("Pebble_1")!;
        var meta = DrawnObject.GetMetaCellCenteredOn(session.Board, behind.Center, 1, 1)!;
        pebble.SetRootPosition(meta.Center);
        pebble.OccupyMetaCell(meta);
        pebble.MainInitialization();
        host.Step(1);

        var onOwnCell = root + new Vector2(0, 0.2f);
        var paintedTop = root + new Vector2(0, 0.85f);         // the nest's rim, over the cell behind
        var onPebble = pebble.Position2D + new Vector2(0, -0.05f);
        // The fixture's picture: the rim paints over the cell behind; the pebble lies in the picture's empty top corner.
        Assert.Same(behind, session.Board.GetCell(paintedTop));
        Assert.True(PicturePick.ObjectPaints(nest, paintedTop));
        Assert.True(PicturePick.InBox(nest.Renderer!, onPebble.X, onPebble.Y));
        Assert.False(PicturePick.ObjectPaints(nest, onPebble));
        Assert.True(PicturePick.ObjectPaints(pebble, onPebble));

        DrawnObject? Pick(Vector2 world) => MasterObjectMover.PickBoardObject(Screen(world)) as DrawnObject;
        void Stand(Vector2 at) { creature.SetRootPosition(at); host.Step(1); }
        var away = OpeningScripts.RootOf(creature);

        var cases = new (string What, Action Set, Vector2 At, Func<DrawnObject?> Expected)[]
        {
            ("a creature away from nests, on its picture", () => { }, away + new Vector2(0, 0.3f), () => creature),
            ("the nest's own cell", () => { }, onOwnCell, () => nest),
            ("the nest's rim over the pebble's cell", () => { }, paintedTop, () => nest),
            ("the pebble in plain view above the nest's rim", () => { }, onPebble, () => pebble),
            ("a creature walking on the nest's cell", () => Stand(root), onOwnCell, () => nest),
            ("a creature standing on the nest's rim", () => Stand(paintedTop + new Vector2(0, 0.05f)), paintedTop, () => nest),
            ("a creature above the rim, where the nest paints nothing", () => Stand(onPebble + new Vector2(0, 0.15f)), onPebble + new Vector2(0, 0.15f), () => creature),
            ("an empty nest: the creature on its cell", () => { nest.m_tapsLeft = 0; Stand(root); }, onOwnCell, () => creature),
            ("an empty nest: the pebble behind its rim", () => Stand(away), paintedTop, () => pebble),
            ("the empty corner of the picture over bare ground", () => { nest.m_tapsLeft = 3; pebble.DestroyDrawnObject(); host.Step(2); }, onPebble, () => nest),
        };
        foreach (var (what, set, at, expected) in cases)
        {
            set();
            var want = expected();
            var got = Pick(at);
            Assert.True(ReferenceEquals(want, got), $"{what}: picked {got?.Definition?.BlueprintName ?? "nothing"}, not {want?.Definition?.BlueprintName}");
        }
    }
}
