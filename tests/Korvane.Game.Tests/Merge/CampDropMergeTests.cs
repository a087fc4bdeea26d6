using System.Numerics;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Merge;

/// <summary>
/// A drop by pointer in the booted camp onto the empty cell that touches two of the kind: with the camp's "Merge only
/// on top" setting (on for a new player) the dropped one stays where it was put and nothing merges; with it off the
/// three merge. Eggs are dropped and merged as any other kind.
/// </summary>
public sealed class CampDropMergeTests : BootTest
{
    private static DrawnObject Put(string kind, Cell c)
    {
        var o = DrawnObject.Create(kind)!;
        var meta = new MetaCell(c);
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
        return o;
    }

    private static bool Free(Cell? c) => c is { Occupant: null, OverlapOccupant: null, isFog: false, isFrozen: false, Dead: false, Fogged: false };

    [Theory]
    [InlineData("Mossback_Egg", true)]
    [InlineData("Mossback_Egg", false)]
    [InlineData("Dreamflower_1", false)]
    public void A_drop_beside_two_of_a_kind_merges_the_three_unless_the_camp_merges_only_on_top(string kind, bool onlyOnTop)
    {
        BootToCamp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Game.CampMergeRequiresOverlapToInitiate = onlyOnTop;
        var session = CampSession.Current!;
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y);
        // An empty corner near the view's middle with room for two beside it and one a little way off.
        var corner = session.Board.LivingCells.FirstOrDefault(c => Free(c) && Free(c.Right) && Free(c.Up) && Free(c.Left) && Free(c.Left?.Left)
            && Vector2.Distance(c.Center, centre) < 3);
        Assert.NotNull(corner);
        var pair = new[] { Put(kind, corner!.Right!), Put(kind, corner.Up!) };
        var third = Put(kind, corner.Left!.Left!);
        Host.StepSeconds(2);

        Host.Pointer.Drag(PlannedPointer.Screen(third.Position2D), PlannedPointer.Screen(corner.Center), 14);
        Host.StepUntil(() => Host.Pointer.Pending == 0, 100, "the drag to play out");
        Host.Step(150);

        if (onlyOnTop)
        {
            Assert.False(third.IsDestroyed || pair[0].IsDestroyed || pair[1].IsDestroyed, "nothing merged");
            Assert.Equal(new MetaCell(corner), third.m_metaCell);        // it stays where it was put
        }
        else Assert.True(third.IsDestroyed && pair[0].IsDestroyed && pair[1].IsDestroyed, $"the three {kind} merged");
    }
}
