/*
 * Merges three pebbles in a running camp and watches for the icon that flies to the book button
 * when the result is a new kind. MergeThree lays the row and triggers the match, and Flight looks
 * for the icon's node in the scene. The kind's DiscoveryState decides whether an icon appears, so
 * the test sets it before each merge. The constructor turns off a static merge switch, which
 * Dispose resets.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>A merge that makes a kind met for the first time flies an icon of it to the illustrations book's button.</summary>
public sealed class DiscoveryFlightTests : CampSessionTest
{
    // Three laid side by side merge at once here, without the drop onto a partner the camp asks for.
    public DiscoveryFlightTests() => Game.CampMergeRequiresOverlapToInitiate = false;

    public override void Dispose()
    {
        Game.ResetMergeSwitchesForTests();
        base.Dispose();
    }

    private static SceneNode? Flight()
    {
        var all = new List<SpriteRenderer>();
        Scenes.FindAll(all);
        // Found by node name among the sprite renderers; a destroyed node is skipped, so null
        // means no flight is under way.
        return all.FirstOrDefault(r => r.Node.Name == DrawnObject.k_newDiscoveryFlightName && !r.Node.IsDestroyed)?.Node;
    }

    private static DrawnObject MergeThree(CampSession session, string kind)
    {
        var board = session.Board;
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        static bool Open(Cell? c) => c is { Occupant: null, OverlapOccupant: null, Dead: false, isFog: false, isFrozen: false, IsSticky: false, IsKeyhole: false } && !c.Fogged;
        // Takes three open cells in a row, nearest the camera. The left, upper and lower
        // neighbours of each must not hold the same kind, so pebbles already there do not join the
        // match.
        var row = board.LivingCells.Where(c => Open(c) && Open(c.Right) && Open(c.Right!.Right)
                && new[] { c, c.Right!, c.Right!.Right! }.All(x => new[] { x.Left, x.Up, x.Down }.All(n => n?.Occupant?.KindName != kind)))
            .OrderBy(c => Vector2.Distance(c.Center, centre)).First();
        DrawnObject Put(Cell c)
        {
            var o = DrawnObject.Create(kind)!;
            o.SetRootPosition(c.Center);
            o.OccupyMetaCell(new MetaCell(c));
            o.MainInitialization();
            return o;
        }
        Put(row); Put(row.Right!);
        var master = Put(row.Right!.Right!);
        // The partners must be gathered before the match can be activated, and the master is laid
        // last so that both others are already in place.
        master.CheckForMatchPartners();
        Assert.True(master.TryActivateMatch());
        return master;
    }

    [Fact]
    public void The_first_merge_into_a_new_kind_flies_its_icon_to_the_book_and_a_later_one_does_not()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var hud = InLevel_UIEventHandler.Current!;
        var book = hud.Obj_IllustratedButton!;
        // A node shows only if its ancestors are active too, so the whole chain above the book
        // button is switched on.
        for (var n = book; n is not null; n = n.Parent) n.SetActive(true);
        host.Step(2);
        var made = MatchObjectDefinition.Definitions["Pebble_2"];
        made.DiscoveryState = DiscoveryItemStateID.Undiscovered;

        MergeThree(session, "Pebble_1");
        host.StepUntil(() => Flight() is not null, 300, "the icon of the new kind");
        var flight = Flight()!;
        Assert.Equal(ObjectTemplates.SpriteNameFor(made), flight.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        var target = GuiManager.GetWorldPositionOfGUI(book);
        // Measured once the icon exists. After 0.8 seconds it must be nearer the book, and after
        // 1.4 in all it must be gone.
        float start = Vector2.Distance(new Vector2(flight.Position.X, flight.Position.Y), new Vector2(target.X, target.Y));
        host.StepSeconds(0.8);
        Assert.True(Vector2.Distance(new Vector2(flight.Position.X, flight.Position.Y), new Vector2(target.X, target.Y)) < start, "it heads for the book");
        host.StepSeconds(0.6);
        Assert.True(flight.IsDestroyed);

        // Sets the state of a kind already met, so the second merge does not depend on what the
        // first one left behind.
        made.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        MergeThree(session, "Pebble_1");                                  // known now: no flight
        host.StepSeconds(1.5);
        Assert.Null(Flight());
    }
}
