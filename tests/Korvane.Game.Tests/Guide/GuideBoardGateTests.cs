using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The guide's gates on a real board: the drag target at a guided merge, and the cells life must heal.</summary>
public sealed class GuideBoardGateTests : MergeTest
{
    public GuideBoardGateTests() => GuideManager.ResetForTests();

    public override void Dispose()
    {
        GuideManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void At_the_flower_merge_a_sprout_may_go_only_where_it_merges_or_back_and_a_finished_guide_lets_all_through()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        var sprout = Place("Dreamflower_1", 0, 0);
        var grown = Place("Dreamflower_2", 1, 0);
        Place("Dreamflower_1", 3, 0);
        Place("Dreamflower_1", 4, 0);     // a pair: a third sprout dropped on (3, 0) merges
        Place("Dreamflower_1", 0, 3);     // alone: a sprout dropped on it makes two, no merge
        var guide = GuideManager.Instance;

        guide.CurrentGuideStep = GuideStep.Step6;
        // Any sprout, by its kind: onto the pair yes, back to its own cell yes; onto the lone one or bare grass no.
        foreach (var (who, x, y, accepted) in new[] { (sprout, 3, 0, true), (sprout, 0, 0, true), (sprout, 0, 3, false), (sprout, 2, 2, false), (grown, 3, 0, false) })
            Assert.True(accepted == guide.AcceptsDragTarget(who, new MetaCell(At(x, y))), $"{who.BlueprintName} onto ({x}, {y}) should be {(accepted ? "taken" : "refused")}");

        guide.CurrentGuideStep = GuideStep.Step19;                  // the keyhole cells are elsewhere on this map
        Assert.False(guide.AcceptsDragTarget(sprout, new MetaCell(At(2, 2))));

        guide.CurrentGuideStep = GuideStep.StepNone;
        Assert.True(guide.AcceptsDragTarget(grown, new MetaCell(At(2, 2))));
    }

    [Fact]
    public void In_a_level_the_guided_flower_may_go_to_the_bare_cell_where_it_merges_with_the_pair_beside_it()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        var flower = Place("Dreamflower_1", 0, 0);
        Place("Dreamflower_1", 2, 1);
        Place("Dreamflower_1", 3, 1);      // a pair: the bare cell (1, 1) beside it is where a third merges away from the camp
        var guide = GuideManager.Instance;
        guide.CurrentGuideStep = GuideStep.Step18;
        Assert.True(guide.AcceptsDragTarget(flower, new MetaCell(At(1, 1))));
        Assert.False(guide.AcceptsDragTarget(flower, new MetaCell(At(1, 3))));
    }

    [Fact]
    public void While_healing_is_guided_life_goes_to_the_dead_crimson_creatures_but_the_layouts_first_few_and_on_to_all_of_them_while_their_merge_waits()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        var guide = GuideManager.Instance;
        guide.CurrentGuideStep = GuideStep.Step9;
        // Our camp's layout heals every egg on dead land (its first egg stands on open land already).
        Assert.Equal(0, GuideLayout.Current.Step9HealSkip);
        var shipped = Board.DeadCells.Where(c => c.Occupant?.BlueprintName == GuideManager.Step7MonsterBlueprintName).ToList();
        Assert.Equal(shipped, guide.UnLockItem() ?? new List<Cell>());

        var dead = Board.DeadCells.Where(c => c.Occupant is null).Take(3).ToList();
        Assert.Equal(3, dead.Count);
        var crimson = new MatchObjectDefinition { BlueprintName = GuideManager.Step7MonsterBlueprintName };
        foreach (var c in dead.Take(2))
        {
            var o = new global::Korvane.Engine.SceneNode("Crimson").AddComponent<DrawnObject>();
            o.BlueprintName = crimson.BlueprintName;
            o.Definition = crimson;
            Assert.True(c.SetOccupant(o));
        }
        var holding = Board.DeadCells.Where(c => c.Occupant?.BlueprintName == crimson.BlueprintName).ToList();
        Assert.Equal(holding, guide.UnLockItem());
        // The guide's own layout leaves the first in the board's order to the player.
        GuideLayout.Current = GuideLayout.Current with { Step9HealSkip = GuideLayout.Defaults.Step9HealSkip };
        Assert.Equal(holding.Skip(1), guide.UnLockItem());

        // The merge of the healed creatures waits for all of them on open land: the life still goes to every dead one.
        guide.CurrentGuideStep = GuideStep.Step10;
        Assert.Equal(holding, guide.UnLockItem());
        guide.CurrentGuideStep = GuideStep.Step11;
        Assert.Null(guide.UnLockItem());
    }
}
