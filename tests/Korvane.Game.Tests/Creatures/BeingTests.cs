/*
 * Follows camp creatures through walking and carrying, one frame at a time. Most path tests set a
 * target cell and the EnRoute state, then call Update_InteractWithCell_EnRoute themselves and step
 * the host between calls; the wander and single-carry tests let the host drive the creature and
 * wait for a state to change. The carry tests hand over loose objects and check that each ends up
 * on a cell or inside a loot orb. Every test starts its own camp and disposes it at the end.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Walking cell paths: the search, the step along it, the arrival and the give-up after empty searches.</summary>
public sealed class BeingPathTests : CreatureTest
{
    [Theory]
    [InlineData(0.13f, true)]    // inside frame time x speed + range = 2/60 + 0.1
    [InlineData(0.14f, false)]
    public void A_target_on_the_own_cell_is_a_one_cell_path_and_arrival_snaps_onto_the_left_centre_point(float off, bool arrivesAtOnce)
    {
        // The reach in one frame is 2/60 + 0.1 = 0.133, so an offset of 0.13 arrives in the first
        // call and 0.14 needs at least one more.
        using var host = StartCamp();
        var m = Creature(1, 1);
        var cell = At(1, 1);
        m.SetRootPosition(cell.LeftCenterPoint + new Vector2(off, 0));
        // The update works from these two fields, so both must be set before the first call.
        m.m_targetCell = cell;
        m.BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.EnRoute;

        m.Update_InteractWithCell_EnRoute(0.1f, 2f);

        Assert.Equal(arrivesAtOnce, m.BeingSubState_InteractingWithCellState == BeingSubState_InteractWithCellID.JustArrived);
        if (arrivesAtOnce) Assert.Equal(cell.LeftCenterPoint, m.Position2D);
        else
        {
            // Short of arrival, the path holds the creature's own cell, which gives it a point to
            // walk to although it is already on the target cell.
            Assert.Equal(new[] { cell }, m._aiPath);
            // The condition makes the update call itself, so each check moves the walk on by one
            // update as the frames pass.
            host.StepUntil(() => { m.Update_InteractWithCell_EnRoute(0.1f, 2f); return m.BeingSubState_InteractingWithCellState == BeingSubState_InteractWithCellID.JustArrived; },
                what: "arrival", maxFrames: 30);
            Assert.Equal(cell.LeftCenterPoint, m.Position2D);
        }
    }

    [Fact]
    public void A_walk_goes_around_blocked_cells_one_cell_a_frame_at_most_and_ends_on_the_target_s_left_centre_point()
    {
        using var host = StartCamp();
        var m = Creature(0, 1);
        // The two blocked cells close rows 0 and 1 of column 1, which leaves (1, 2) as the gap
        // asserted below.
        Block(At(1, 0), At(1, 1));
        var target = At(3, 1);
        m.m_targetCell = target;
        m.BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.EnRoute;

        var passed = new List<Cell>();
        int frames = 0;
        while (m.BeingSubState_InteractingWithCellState == BeingSubState_InteractWithCellID.EnRoute)
        {
            int before = m._aiPath.Count;
            // Remembered before the update, because passing a cell removes it from the front of
            // the path.
            var first = before > 0 ? m._aiPath[0] : null;
            m.Update_InteractWithCell_EnRoute(0.1f, 3f);
            // A path shorter by exactly one means that the remembered front cell was passed.
            if (before > 0 && m._aiPath.Count == before - 1) passed.Add(first!);
            // Two frames are exempt: the one that starts with an empty path, which the search then
            // fills, and the one of arrival, which empties the path whatever its length.
            Assert.True(before == 0 || before - m._aiPath.Count <= 1 || m._aiPath.Count == 0 && m.BeingSubState_InteractingWithCellState == BeingSubState_InteractWithCellID.JustArrived,
                $"passed {before - m._aiPath.Count} cells in one frame");
            host.Step();
            Assert.True(++frames < 600, "the walk never arrived");
        }

        Assert.Equal(target.LeftCenterPoint, m.Position2D);
        Assert.DoesNotContain(At(1, 0), passed);
        Assert.DoesNotContain(At(1, 1), passed);
        Assert.Contains(At(1, 2), passed);                           // the way round the wall
        // More frames than cells shows that the creature walks between cells and does not jump
        // from one to the next.
        Assert.True(frames > passed.Count);
        Assert.Empty(m._aiPath);
    }

    [Fact]
    public void An_unreachable_target_warns_eleven_frames_in_a_row_then_the_being_gives_up_and_its_retry_count_starts_over()
    {
        using var host = StartCamp();
        var m = Creature(0, 1);
        var target = At(3, 1);
        // Blocks the four side neighbours and leaves the target itself open, so the search fails
        // for want of a way in. The corner cells are not blocked, so the test also depends on
        // paths not cutting diagonally into the target.
        Block(At(2, 1), At(3, 0), At(3, 2), target.Right!);
        m.m_targetCell = target;
        m.BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.EnRoute;
        // Counts from here, so warnings logged while the camp started do not matter.
        int start = Warnings(host);

        // Each failed search adds one warning and keeps the creature en route, so it would still
        // walk if a way opened within these eleven frames.
        for (int i = 1; i <= 11; i++)
        {
            m.Update_InteractWithCell_EnRoute(0.1f, 2f);
            host.Step();
            Assert.Equal(i, Warnings(host) - start);
            Assert.Equal(BeingSubState_InteractWithCellID.EnRoute, m.BeingSubState_InteractingWithCellState);
        }
        // The twelfth call gives up without a further warning. The retry count returns to 0, so
        // that the next target gets its full number of tries.
        m.Update_InteractWithCell_EnRoute(0.1f, 2f);

        Assert.Equal(11, Warnings(host) - start);
        Assert.Equal(BeingSubState_InteractWithCellID.NONE, m.BeingSubState_InteractingWithCellState);
        Assert.Equal(0, m._retryTimes);
        Assert.Equal(MonsterStateID.Idle, m.MonsterState);
    }

    [Fact]
    public void A_changed_target_cell_is_searched_again_instead_of_following_the_old_path()
    {
        using var host = StartCamp();
        var m = Creature(0, 0);
        m.m_targetCell = At(3, 0);
        m.BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.EnRoute;
        // Three frames are enough to have a path towards (3, 0) under way before the target
        // changes.
        for (int i = 0; i < 3; i++) { m.Update_InteractWithCell_EnRoute(0.1f, 2f); host.Step(); }

        // Only the target changes and the old path is left in place, so the update has to notice
        // the mismatch itself; otherwise the creature would end up at (3, 0).
        m.m_targetCell = At(0, 2);
        host.StepUntil(() => { m.Update_InteractWithCell_EnRoute(0.1f, 2f); return m.BeingSubState_InteractingWithCellState == BeingSubState_InteractWithCellID.JustArrived; },
            what: "arrival at the new target", maxFrames: 600);

        Assert.Equal(At(0, 2).LeftCenterPoint, m.Position2D);
    }

    [Fact]
    public void A_creature_left_alone_in_the_camp_rests_then_wanders_to_a_nearby_cell_and_stops_there()
    {
        using var host = StartCamp();
        var m = Creature(1, 1, "Tinkerpaw_1");
        // A short rest of 0.2 s, about 12 frames, lets the wander begin well within the 60 frames
        // allowed.
        m.m_idleTimer = new Timer(0.2f);
        var start = m.Position2D;

        host.StepUntil(() => m.MonsterState == MonsterStateID.Wander, what: "wander", maxFrames: 60);
        host.StepUntil(() => m.MonsterState == MonsterStateID.Idle, what: "the wander's end", maxFrames: 1200);

        // The wander's goal is not known beforehand, so the cell is looked up from where the
        // creature stopped, and it must stand exactly on that cell's left centre point.
        var cell = Board.GetCell(m.Position2D)!;
        Assert.Equal(cell.LeftCenterPoint, m.Position2D);
        Assert.NotEqual(start, m.Position2D);
        Assert.False(m._researchTarget);
    }
}

/// <summary>Carrying an object off and putting it down, and what happens to carried objects when work is cut short.</summary>
public sealed class BeingCarryTests : CreatureTest
{
    [Fact]
    public void A_carried_object_is_put_down_on_a_free_cell_and_the_carrier_goes_idle()
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        var pebble = Loose("Pebble_2");
        m.CarryAndDrop(pebble);
        Assert.Equal(MatchStateID.BeingCarried, pebble.MatchState);

        // The carrier lets go as the glide begins, so m_carryObject is null while the object is
        // still away from its cell.
        host.StepUntil(() => m.m_carryObject is null, what: "the drop", maxFrames: 900);

        Assert.Equal(MatchStateID.Idle, pebble.MatchState);
        Assert.NotNull(pebble.m_metaCell);
        // The link must hold both ways: the object knows its cell, and that cell's anchor names
        // the object as occupant.
        Assert.Same(pebble, pebble.m_metaCell!.Anchor.Occupant);
        Assert.Null(pebble.m_root!.Parent);
        Assert.Equal(MonsterStateID.Idle, m.MonsterState);

        // It glides from the carrier onto its cell, lands with a spark and grows back to its resting size.
        var spot = pebble.m_metaCell.Center;
        Assert.True(Vector2.Distance(pebble.Position2D, spot) > 0.01f, "the drop glides instead of jumping");
        Assert.True(pebble.Node.LocalScale.X < pebble.m_restingScale.X, "still at its carried size");
        host.StepSeconds(0.55);
        Assert.True(Vector2.Distance(pebble.Position2D, spot) < 1e-3f, "on its cell once the glide ends");
        Assert.Contains(pebble.m_root.Children, c => c.Name == CreatureEffects.k_DropLandedTemplate);
        // Growing back takes longer than the glide, so the size is checked only after 1.15 s in
        // all.
        host.StepSeconds(0.6);
        Assert.Equal(pebble.m_restingScale.X, pebble.Node.LocalScale.X, 3);
    }

    [Fact]
    public void On_a_full_board_a_carried_object_becomes_one_loot_orb_holding_its_copy()
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        // With no free cell the drop has nowhere to go, and the orb is the only way to keep the
        // object.
        LeaveFree(0);
        int orbs = Orbs();
        var pebble = Loose("Pebble_2");
        m.CarryAndDrop(pebble);

        host.StepUntil(() => m.m_carryObject is null, what: "the forced drop", maxFrames: 120);
        host.Step();

        Assert.True(orbs + 1 == Orbs(), $"orbs {orbs} -> {Orbs()}; pebble {pebble.MatchState} {pebble.IsDestroyed} {pebble.m_metaCell?.Anchor} full={Board.BoardTooFullFor(pebble.Definition!, false)} empty={Board.EmptyLivingCells.Count}");
        // The camp may hold orbs already, so the last one not destroyed is taken as the new one.
        var orb = DrawnObject.GuidMap.Values.OfType<LootOrb>().Last(o => !o.IsDestroyed);
        Assert.Contains("Pebble_2", orb.ShownContent);
        // The orb holds a copy, so the original must be gone or dying; otherwise the player would
        // have the object twice.
        Assert.True(pebble.IsDestroyed || pebble.MatchState is MatchStateID.Death or MatchStateID.Dying);
    }

    [Fact]
    public void Three_carried_outputs_with_room_for_two_put_two_on_the_board_and_the_third_into_one_orb()
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        LeaveFree(2);
        int orbs = Orbs();
        var outputs = new List<DrawnObject> { Loose("Berry_1"), Loose("Berry_1"), Loose("Berry_1") };
        m.CarryAndDropList(outputs);

        // Called directly, so the trails can be checked before any frame runs.
        m.DropCarriedItemNow2IsTriple(false);
        // Each one set down leaves a trail behind it as it goes to its spot.
        Assert.Equal(2, outputs.Count(o => o.Node.IsAlive() && o.Node.GetComponentInChildren<ParticleSystem>() is not null));
        host.Step();

        Assert.Equal(2, outputs.Count(o => o.m_metaCell is not null && o.MatchState == MatchStateID.Idle));
        Assert.Equal(orbs + 1, Orbs());
        // The third output leaves the list too, so a later drop cannot give it out a second time.
        Assert.Empty(m.m_carryObjectList);
    }

    [Fact]
    public void A_forced_drop_with_nothing_carried_succeeds_and_changes_nothing()
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        // Wandering, not idle, so a drop that wrongly sent the creature to idle would change the
        // state compared below.
        m.SetToWander();
        var state = (m.MonsterState, m.BeingSubState_DropItemState);

        // True means that nothing is left in hand, so empty hands count as success.
        Assert.True(m.TryForceDropCarriedItem(false, false, null, false));
        Assert.Equal(state, (m.MonsterState, m.BeingSubState_DropItemState));
    }

    [Fact]
    public void Outputs_held_when_the_work_is_cut_short_are_put_down_not_lost()
    {
        using var host = StartCamp();
        var interrupted = Creature(0, 0);
        var three = new List<DrawnObject> { Loose("Berry_1"), Loose("Berry_1"), Loose("Berry_1") };
        interrupted.CarryAndDropList(three);
        interrupted.Select();                                        // the player picks it up mid-carry
        // No frame is stepped in between: Select must put the objects down before it returns.
        Assert.All(three, o => Assert.NotNull(o.m_metaCell));
        Assert.Empty(interrupted.m_carryObjectList);

        var removed = Creature(2, 2);
        var two = new List<DrawnObject> { Loose("Pebble_1"), Loose("Pebble_1") };
        removed.CarryAndDropList(two);
        removed.DestroyDrawnObject(DeathReasonID.Sold);
        // After a destruction the check waits three frames, and the objects must neither be
        // destroyed with their carrier nor be left without a cell.
        host.Step(3);
        Assert.All(two, o => Assert.True(o.m_metaCell is not null && !o.IsDestroyed, o + " was lost with its carrier"));

        var forced = Creature(3, 0);
        var one = Loose("Pebble_3");
        forced.CarryAndDrop(one);
        Assert.True(forced.TryForceDropCarriedItem(true, forceDestroy: true, null, false));
        Assert.False(one.IsDestroyed);                              // a destruction request still puts it down
        Assert.NotNull(one.m_metaCell);
    }
}
