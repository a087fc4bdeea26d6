/*
 * Checks what happens when an object is sent onto another's place, and how a container with one
 * thing inside comes to rest on the board. The swap tests build on MergeTest's board and block of
 * cells: they call the swap, look at the cells it assigned, and step the host when movement or a
 * merge has to finish. A swap has to keep two records in agreement, the cell an object names and
 * the occupant that cell names, so both are checked. The container tests make an orb with either a
 * kind's name or a saved object in it and wait for it to land.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Merge;

/// <summary>A selected object tapped onto another: the two change places, or it merges onto its own kind.</summary>
public sealed class SwapTests : MergeTest
{
    /// <summary>
    /// Destroyed objects count as settled, because one used up by a merge never becomes idle and
    /// would hold the wait until its limit of 600.
    /// </summary>
    private static void Settle(HeadlessHost host, params DrawnObject[] objects) =>
        host.StepUntil(() => objects.All(o => o.IsDestroyed || o.MatchState == MatchStateID.Idle), 600, "the objects at rest");

    /// <summary>
    /// Picks a plain, draggable kind of two by two cells. Sorting by name with ordinal comparison
    /// makes the choice independent of dictionary order and culture; if no kind qualifies, First
    /// throws.
    /// </summary>
    private static MatchObjectDefinition Big() => MatchObjectDefinition.Definitions.Values
        .Where(d => d.RequiresCellPlacement && d.Draggable && d.WidthInTiles == 2 && d.HeightInTiles == 2 && d.TapBehavior is null && !d.HasCategory(CategoryID.LandMark))
        .OrderBy(d => d.BlueprintName, StringComparer.Ordinal).First();

    [Fact]
    public void Two_objects_of_different_kinds_change_places()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var a = Place("Pebble_1", 0, 0);
        var b = Place("Pebble_2", 3, 2);
        Assert.True(a.TrySwapObjectWith_OrMatchOverlap(b));
        Settle(host, a, b);

        Assert.Equal(new MetaCell(At(3, 2)), a.m_metaCell);
        Assert.Equal(new MetaCell(At(0, 0)), b.m_metaCell);
        Assert.Same(a, At(3, 2).Occupant);
        Assert.Same(b, At(0, 0).Occupant);
        // Cells are assigned before the objects have travelled, so the positions are checked too,
        // with a small tolerance for the end of the movement.
        Assert.True(Vector2.Distance(At(0, 0).Center, b.Position2D) < 0.01f);
        Assert.True(Vector2.Distance(At(3, 2).Center, a.Position2D) < 0.01f);
    }

    [Fact]
    public void Onto_its_own_kind_with_enough_partners_it_merges_instead_of_swapping()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        Place("Pebble_1", 0, 0);
        var onto = Place("Pebble_1", 1, 0);
        var a = Place("Pebble_1", 3, 2);
        Assert.True(a.TrySwapObjectWith_OrMatchOverlap(onto));
        // These three checks come before any step, while the merge is still waiting. The arriving
        // object sits in the cell's separate overlap slot, so its partner keeps the cell.
        Assert.Equal(new MetaCell(At(1, 0)), a.m_targetMetaCell);
        Assert.Same(a, At(1, 0).OverlapOccupant);                          // it waits on top of its partner
        Assert.Equal(new MetaCell(At(1, 0)), onto.m_metaCell);             // the partner was not sent away
        host.StepUntil(() => Living("Pebble_1").Count == 0, 900, "the three pebbles merged");
        Assert.Null(At(3, 2).Occupant);

    }

    [Fact]
    public void A_large_object_that_does_not_fit_at_the_others_place_leaves_both_where_they_were()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var big = DrawnObject.Create(Big().BlueprintName)!;
        // Covers the offsets (2, 1) to (3, 2). Place seats an object on a single cell, so the
        // large one is put down by hand in the same order: position, cells, initialization.
        var home = new MetaCell(Patch.X + 2, Patch.Y + 1, 2, 2);
        big.SetRootPosition(home.Center);
        big.OccupyMetaCell(home);
        big.MainInitialization();
        var small = Place("Pebble_2", 0, 0);
        // To take the small object's place the large one needs the offsets (0, 0) to (1, 1), and
        // this pebble stands on one of them.
        var blocker = Place("Pebble_1", 1, 0);

        // A refusal must come before either object gives up its cells, or one of them would be
        // left without a place.
        Assert.False(big.TrySwapObjectWith_OrMatchOverlap(small));
        Assert.Equal(home, big.m_metaCell);
        Assert.Same(big, At(3, 2).Occupant);
        Assert.Equal(new MetaCell(At(0, 0)), small.m_metaCell);
        Assert.Same(small, At(0, 0).Occupant);

        blocker.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        Assert.True(big.TrySwapObjectWith_OrMatchOverlap(small));
        Settle(host, big, small);
        Assert.Equal(new MetaCell(Patch.X, Patch.Y, 2, 2), big.m_metaCell);
        Assert.NotNull(small.m_metaCell);
        Assert.Same(small, small.m_metaCell!.Anchor.Occupant);
        // Any of the four cells the large one left will do; the test does not fix which.
        Assert.True(home.AllCells().Contains(small.m_metaCell.Anchor), "the small one takes a cell the large one left");
    }

    /// <summary>
    /// Both methods refuse an object paired with itself, each with its own message, and the object
    /// keeps its cell throughout.
    /// </summary>
    [Fact]
    public void Nothing_to_swap_with_is_refused_and_the_same_object_is_reported()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var a = Place("Pebble_1", 0, 0);
        Assert.False(a.TrySwapObjectWith_OrMatchOverlap(null));
        Assert.False(a.TrySwapObjectWith_OrMatchOverlap(a));
        Assert.Contains(Reported(), m => m.StartsWith("Trying to Swap An Object with Itself in TrySwapObjectWith_OrMatchOverlap(): ", StringComparison.Ordinal));
        Assert.False(a.SwapMetaCellsWith(a));
        Assert.Contains(Reported(), m => m.StartsWith("Trying to run SwapMetaCellsWith() on the same object as itself: ", StringComparison.Ordinal));
        Assert.Equal(new MetaCell(At(0, 0)), a.m_metaCell);
    }
}

/// <summary>A container made at a point with one thing in it, as a name or as a saved object, swoops to a free cell.</summary>
public sealed class ContainerCreationTests : MergeTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_container_holds_its_one_thing_and_lands_on_a_free_cell(bool asSaveRecord)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // The last argument decides how the content is stored: false keeps the kind's name in
        // BlueprintLoot, true a saved object in InstanceLoot. The other list must stay empty, or
        // the container would hold its one thing twice.
        var orb = DrawnObject.CreateAndSwoopAndSetCustomLootBundle(DrawnObject.k_LootOrbBlueprint, At(1, 1).Center, "Pebble_2", null, false, DrawnObject.k_DefaultParticleZPush, asSaveRecord)!;
        Assert.NotNull(orb);
        var names = new List<string>();
        foreach (var n in orb.CustomLootBundle.BlueprintLoot) names.Add(n);
        var records = new List<string>();
        foreach (var r in orb.CustomLootBundle.InstanceLoot) records.Add(r.m_blueprintName);
        Assert.Equal(asSaveRecord ? Array.Empty<string>() : new[] { "Pebble_2" }, names);
        Assert.Equal(asSaveRecord ? new[] { "Pebble_2" } : Array.Empty<string>(), records);
        // The orb is made at a point, not on a cell, so its cell is checked only once it is at
        // rest.
        host.StepUntil(() => orb.MatchState == MatchStateID.Idle, 600, "the container at rest");
        Assert.NotNull(orb.m_metaCell);
        Assert.Same(orb, orb.m_metaCell!.Anchor.Occupant);
    }
}
