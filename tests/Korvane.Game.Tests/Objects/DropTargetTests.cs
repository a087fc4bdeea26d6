/*
 * Checks which highlight a dragged object puts under its drop target and which object counts as
 * that target. Sized writes a footprint into a kind's definition and then creates the object, so
 * the highlight names can be read back from it. The highlight and the most recent target are
 * static fields of DrawnObject, shared by whatever is dragged, so the second test follows one
 * highlight through show, swap, hide and show again. The last test asks for the target at points
 * on the board, with no highlight involved.
 */
using System.Numerics;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The drop target under a dragged object and the shared highlight under it.</summary>
public sealed class DropTargetTests : MergeTest
{
    public override void Dispose()
    {
        // The predicate is static and outlives the test, so it is assigned again before the base
        // teardown. An object without a definition offers no work, and a negative charge count
        // still passes because just 0 is refused.
        DrawnObject.HasUserDirectedActions = o => o.Definition?.HarvestLoot is not null && o.m_harvestChargesLeft != 0;
        base.Dispose();
    }

    private static DrawnObject Sized(string kind, int w, int h)
    {
        // The size belongs to the kind's definition, not to the object, so it is set before
        // Create.
        var def = Def(kind);
        def.WidthInTiles = w;
        def.HeightInTiles = h;
        return DrawnObject.Create(kind)!;
    }

    /// <summary>
    /// Sizes 3x2 and 1x2 expect the yellow name where black is asked for. An unhandled 4x1 falls
    /// back to the 1x1 circle names and is also reported, with its size at the end of the message.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Highlight_Blue1x1", "Highlight_Brown1x1", "Highlight_Black1x1", "Highlight_Yellow1x1")]
    [InlineData(2, 2, "Highlight_Blue2x2", "Highlight_Brown2x2", "Highlight_Black2x2", "Highlight_Yellow2x2")]
    [InlineData(3, 2, "Highlight_Blue3x2", "Highlight_Brown3x2", "Highlight_Yellow3x2", "Highlight_Yellow3x2")]
    [InlineData(1, 2, "Highlight_Blue1x2", "Highlight_Brown1x2", "Highlight_Yellow1x2", "Highlight_Yellow1x2")]
    [InlineData(4, 1, "Highlight Circle_Blue1x1", "Highlight Circle_Brown1x1", "Highlight Circle_Yellow1x1", "Highlight Circle_Yellow1x1")]
    public void Highlight_names_follow_the_footprint(int w, int h, string blue, string brown, string black, string yellow)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Sized("Dreamflower_1", w, h);
        Assert.Equal(blue, o.GetBlueHighlightBlueprintName());
        Assert.Equal(brown, o.GetBrownHighlightBlueprintName());
        Assert.Equal(black, o.GetBlackHighlightBlueprintName(false));
        Assert.Equal(yellow, o.GetBlackHighlightBlueprintName(true));
        if (w == 4) Assert.Contains(Reported(), r => r.Contains("Unhandled object dimensions for finding a blue highlight: ") && r.EndsWith(" (4, 1)"));
        else Assert.Empty(Reported());
    }

    [Fact]
    public void The_shared_highlight_is_swapped_for_a_target_of_another_size_and_reused_for_one_of_the_same()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var dragged = Place("Dreamflower_1", 0, 0);
        var big = Sized("Satchel_2", 2, 2);
        big.SetRootPosition(At(2, 0).Center);
        var small = Place("Pebble_1", 1, 1);
        var other = Place("Pebble_1", 2, 2);

        dragged.ShowDropTargetHighlight(big, "Harvest");
        var first = DrawnObject.s_dropTargetHighlight!;
        Assert.Equal("Highlight_Blue2x2", first.Name);
        Assert.Same(big, DrawnObject.s_dropTargetMostRecentTarget);
        Assert.Equal("Harvest", DrawnObject.DropTargetInfoText);

        // Going from 2x2 to 1x1 needs another blueprint, so a new highlight replaces the old one,
        // which may be destroyed or just switched off.
        dragged.ShowDropTargetHighlight(small, "Harvest");
        var second = DrawnObject.s_dropTargetHighlight!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed || !first.ActiveSelf);
        Assert.Equal("Highlight_Blue1x1", second.Name);

        // Hiding switches the highlight off but keeps it in the static field, so the next 1x1
        // target gets the same instance, moved to its root.
        dragged.HideDropTargetHighlightAndInfo();
        Assert.False(second.ActiveSelf);
        dragged.ShowDropTargetHighlight(other, "Harvest");
        Assert.Same(second, DrawnObject.s_dropTargetHighlight);
        Assert.True(second.ActiveSelf);
        Assert.Equal(other.m_root!.Position, second.Position);
    }

    [Fact]
    public void The_object_under_the_finger_wins_only_when_it_offers_work_and_an_empty_point_answers_the_cell_occupant()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step();
        var dragged = Place("Dreamflower_1", 0, 0);
        var underFinger = Place("Pebble_1", 2, 0);
        var underTop = Place("Pebble_1", 3, 0);
        host.Step();

        Assert.Same(underFinger, dragged.GetDropTargetUnder(underFinger.Position2D + new Vector2(0, 0.4f)));
        Assert.Null(dragged.GetDropTargetUnder(dragged.Position2D + new Vector2(0, 0.4f)));   // never itself
        Assert.Same(underTop, dragged.GetDropTargetUnder(At(3, 0).Center));
    }
}
