/*
 * Checks how a creature turns, where it stands to attack, and how harvest and build work is shared
 * out and shown. The facing tests move a creature by a small step and read the result after a
 * frame, since turning follows the change of position. The harvest tests first exercise
 * reservations and charges by calling the object directly, then let a creature run the whole round
 * of choosing, walking, working, carrying and dropping. Timers and charge counts are set by hand
 * beforehand, so that the object under test is ready and the limits are small enough to reach.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Turning with movement: which view shows, the mirror, and what keeps or forces a facing.</summary>
public sealed class FacingTests : CreatureTest
{
    /// <summary>
    /// For a turn about Y alone the quaternion holds the sine of half the angle in Y and the cosine
    /// in W, so twice the arctangent gives the angle: Y = 1 and W = 0 give 180 degrees. Rounding
    /// removes float noise. A rotation about any other axis would make the result meaningless.
    /// </summary>
    private static float YAngle(SceneNode n)
    {
        var q = n.LocalRotation;
        return MathF.Round(2 * MathF.Atan2(q.Y, q.W) * 180 / MathF.PI);
    }

    /// <summary>
    /// The creature starts at LeftDown. The sign of dx decides left or right and the sign of dy up
    /// or down, but only when both are non-zero. Down shows the front view and up the back view.
    /// The front is unmirrored facing left and the back facing right, which is why RightDown and
    /// LeftUp are the two rows with 180 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, FacingDirectionID.RightDown, 180f, true)]
    [InlineData(1f, 1f, FacingDirectionID.RightUp, 0f, false)]
    [InlineData(-1f, 1f, FacingDirectionID.LeftUp, 180f, false)]
    [InlineData(1f, 0f, FacingDirectionID.LeftDown, 0f, true)]     // straight moves keep the facing
    [InlineData(0f, 1f, FacingDirectionID.LeftDown, 0f, true)]
    public void A_move_from_left_down_turns_the_creature_in_the_same_frame(float dx, float dy, FacingDirectionID facing, float angle, bool front)
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        // The quads checked at the end exist only if a camera draws the creature, so one is placed
        // straight in front of it.
        new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(m.Position2D, -10) }.AddComponent<Camera>();
        host.Step();
        var flip = m.FlipController!;
        Assert.Equal(FacingDirectionID.LeftDown, flip.Facing);

        m.SetRootPosition(m.Position2D + new Vector2(dx, dy) * 0.05f);
        host.Step();

        Assert.Equal(facing, flip.Facing);
        // The sign is dropped because 180 and -180 degrees are the same mirror.
        Assert.Equal(angle, MathF.Abs(YAngle(m.Node)));
        Assert.Equal(front, m.FrontShown);
        // Both views stay in the scene and alpha chooses between them, so each must be checked:
        // one fully opaque, the other fully clear.
        Assert.Equal(front ? 1f : 0f, m.m_front!.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(front ? 0f : 1f, m.m_back!.GetComponent<SpriteRenderer>()!.Color.A);
        if (angle == 180f)
        {
            // The mirror shows on screen: the front view's quad is drawn with its left and right swapped.
            var item = host.Frame.Items.First(i => i.SpriteName == (front ? "Mossback_1_Front" : "Mossback_1_Back"));
            var quad = host.Frame.QuadsOf(item).First();
            Assert.True(quad.P0.X > quad.P3.X, "the view is not mirrored");
        }
    }

    [Fact]
    public void Disabled_turning_a_vanished_target_and_an_off_grid_swoop_each_decide_the_facing_as_they_should()
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        host.Step();
        var flip = m.FlipController!;

        m.DisableFlipController();
        // This move up and to the right would normally give RightUp. With turning disabled the
        // facing must stay LeftDown.
        m.SetRootPosition(m.Position2D + new Vector2(0.05f, 0.05f));
        host.Step();
        Assert.Equal(FacingDirectionID.LeftDown, flip.Facing);
        flip.FlipToHarvestState();                                    // fixed facings still apply
        Assert.Equal(FacingDirectionID.RightUp, flip.Facing);
        m.EnableFlipController();

        var target = Place("Pebble_1", 3, 0);
        target.SetRootPosition(m.Position2D + new Vector2(1, -1));       // right of and below the creature
        m.SetFlipTarget(target);
        // The creature has not moved since turning was enabled again, so RightDown can come only
        // from the direction to the target.
        host.Step();
        Assert.Equal(FacingDirectionID.RightDown, flip.Facing);
        target.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step(2);                                                  // its node leaves at the end of the first frame
        Assert.Null(flip.FlipTarget);
        m.SetRootPosition(m.Position2D + new Vector2(-0.05f, 0.05f));
        host.Step();
        Assert.Equal(FacingDirectionID.LeftUp, flip.Facing);          // movement rules again

        // The facing before the swoop is LeftUp and the move points to RightUp. LeftDown is
        // neither, so the swoop sets its own facing instead of keeping the old one or following
        // the movement.
        m.SetMatchState(MatchStateID.SwoopingToOffGridLocation);
        m.SetRootPosition(m.Position2D + new Vector2(0.05f, 0.05f));
        host.Step();
        Assert.Equal(FacingDirectionID.LeftDown, flip.Facing);
    }
}

/// <summary>Where a fighter stands next to its target.</summary>
public sealed class AttackPositionTests : CreatureTest
{
    [Fact]
    public void A_fixed_range_gives_x_of_one_either_side_and_y_within_a_third_and_no_range_keeps_the_offset_and_reports()
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        m.m_actionTarget = Place("Pebble_1", 2, 1);
        var def = m.BeingDef!;
        // Equal ends pin the distance to 1, leaving the side and the height as the random parts.
        def.AttackDistanceRange = new RangeF(1, 1);
        var xs = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            m.ChooseDesiredAttackPosition();
            var o = m.m_attackPositionOffsetFromTarget;
            Assert.Equal(1f, MathF.Abs(o.X), 4);
            Assert.InRange(o.Y, -0.33f, 0.33f);
            xs.Add(o.X);
        }
        // The set compares floats exactly, so a count of 2 means both sides came up and each gave
        // the same value every time.
        Assert.Equal(2, xs.Count);

        def.AttackDistanceRange = null;
        // Without a range the method must report the creature by its blueprint name and leave the
        // last offset alone, so the old value is saved for comparison.
        var kept = m.m_attackPositionOffsetFromTarget;
        m.ChooseDesiredAttackPosition();
        Assert.Equal(kept, m.m_attackPositionOffsetFromTarget);
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "Being does not have an attack range specified in data: Mossback_1");
    }
}

/// <summary>The object side of harvest: reservations, charges, the triple yield, the shrink, and a creature at work.</summary>
public sealed class HarvestWorkTests : CreatureTest
{
    /// <summary>
    /// Clearing the timeout timer makes the object harvestable at once instead of after its waiting
    /// time.
    /// </summary>
    private DrawnObject Ready(string kind, int dx, int dy)
    {
        var o = Place(kind, dx, dy);
        o.m_harvestTimeoutTimer = null;
        return o;
    }

    [Fact]
    public void One_slot_held_autonomously_refuses_another_autonomous_harvester_but_yields_to_a_player_directed_one()
    {
        using var host = StartCamp();
        var bush = Ready("Bramble_3", 3, 2);
        // The test depends on the table giving this bush a single slot, so a change in the data
        // fails here and not in a puzzling later line.
        Assert.Equal(1, bush.Definition!.MaxConcurrentHarvesters);
        var first = Creature(0, 0);
        var second = Creature(1, 0);
        var sent = Creature(2, 0);
        var alsoSent = Creature(3, 0);

        Assert.True(bush.TryReserveForHarvest(first, AutonomyLevelID.Autonomous));
        // The first creature really starts work, so that losing the slot has something to undo: it
        // must return to Idle and forget its target.
        first.StartHarvest(bush, AutonomyLevelID.Autonomous);
        Assert.False(bush.TryReserveForHarvest(second, AutonomyLevelID.Autonomous));
        // A player's order outranks a creature's own choice, so the slot changes hands instead of
        // the request being refused.
        Assert.True(bush.TryReserveForHarvest(sent, AutonomyLevelID.UserDirected));

        Assert.Same(sent, Assert.Single(bush.m_harvesters));
        Assert.Equal(MonsterStateID.Idle, first.MonsterState);
        Assert.Null(first.ActionTarget);
        // A list full of player-directed workers turns the next one away and reserves nothing.
        Assert.False(bush.TryReserveForHarvest(alsoSent, AutonomyLevelID.UserDirected));
        // Users are kept in a list apart from the harvesters, so a refused request must leave no
        // trace there either.
        Assert.DoesNotContain(bush.m_users, u => ReferenceEquals(u, alsoSent));
    }

    [Fact]
    public void Exhaustible_charges_limit_autonomous_harvesters_and_a_triple_harvest_never_yields_more_than_is_left()
    {
        using var host = StartCamp();
        var wood = Ready("Deadwood_1", 3, 2);
        // Four slots for two charges make the charges the limit. Two autonomous creatures already
        // cover both, so the third is refused although slots are free, while a player-directed one
        // is let in.
        wood.Definition!.MaxConcurrentHarvesters = 4;
        wood.m_harvestChargesLeft = wood.m_startingHarvestCharges = 2;
        var a = Creature(0, 0); var b = Creature(1, 0); var c = Creature(2, 0);
        Assert.True(wood.TryReserveForHarvest(a, AutonomyLevelID.Autonomous));
        Assert.True(wood.TryReserveForHarvest(b, AutonomyLevelID.Autonomous));
        Assert.False(wood.TryReserveForHarvest(c, AutonomyLevelID.Autonomous));
        Assert.True(wood.TryReserveForHarvest(c, AutonomyLevelID.UserDirected));

        int before = LevelUtils.Stats.totalHarvest;
        var yields = wood.HarvestTriple();

        // Three are asked for and two are left, so two come out and the count stops at 0 instead
        // of going negative.
        Assert.Equal(2, yields.Count);
        Assert.Equal(0, wood.m_harvestChargesLeft);
        // The statistic goes up by one for the whole triple harvest, not by one for each item
        // yielded.
        Assert.Equal(before + 1, LevelUtils.Stats.totalHarvest);
        // Spending the last charge starts the object's death within the same call.
        Assert.Equal(MatchStateID.Dying, wood.MatchState);
        Assert.Empty(wood.HarvestTriple());                            // nothing more from an empty object
        Assert.Equal(0, wood.m_harvestChargesLeft);
    }

    [Fact]
    public void An_object_that_shrinks_with_harvest_rests_smaller_with_each_charge_spent()
    {
        using var host = StartCamp();
        var wood = Ready("Deadwood_1", 3, 2);
        wood.Definition!.ShrinkWithHarvest = true;
        wood.m_startingHarvestCharges = 4;
        // With 1 of 4 charges left, three quarters are spent and the resting scale is 0.7 of the
        // original on both axes.
        wood.m_harvestChargesLeft = 1;

        wood.RefreshShrinkScaleFromTapOrHarvest();

        Assert.Equal(wood.m_originalScale.X * 0.7f, wood.m_restingScale.X, 4);
        Assert.Equal(wood.m_originalScale.Y * 0.7f, wood.m_restingScale.Y, 4);
    }

    [Fact]
    public void A_harvesting_creature_walks_to_a_ready_bush_works_it_and_puts_the_yield_down_on_the_board()
    {
        using var host = StartCamp();
        // The map's other harvestables are given a timeout that will not run out during the test,
        // so this bush is the creature's one choice.
        foreach (var h in DrawnObject.Harvestables.ToList()) h.m_harvestTimeoutTimer = new Timer(1e6f);
        var bush = Ready("Bramble_3", 3, 2);
        var m = Creature(0, 0);
        m.m_idleTimer = new Timer(0.1f);
        // The objects that exist now are recorded so that the yield can later be shown to be a new
        // one.
        var before = DrawnObject.GuidMap.Values.Where(o => o is not null).Select(o => o!).ToHashSet();
        int harvests = LevelUtils.Stats.totalHarvest;

        host.StepUntil(() => m.MonsterState == MonsterStateID.Harvest, what: "the harvest start", maxFrames: 120);
        Assert.Same(bush, m.ActionTarget);
        // At the bush it turns to its harvest facing and nods at the work instead of standing and breathing.
        var body = m.Node.Find("Body")!;
        var walk = body.GetComponent<CreatureWalkCycle>()!;
        host.StepUntil(() => m.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject, what: "at the bush", maxFrames: 900);
        Assert.True(m.isHarverting && walk.Working);
        Assert.Equal(FacingDirectionID.RightUp, m.FlipController!.Facing);
        var heights = new List<float>();
        // Twenty frames are enough to see the body rise and fall. The height is compared with
        // itself, so its resting level does not matter.
        for (int i = 0; i < 20; i++) { host.Step(); heights.Add(body.LocalPosition.Y); }
        Assert.True(heights.Max() - heights.Min() > 0.02f, "the body does not nod");
        // Every other second of the work puffs the harvest effect on the bush.
        float seconds = m.HarvestTotalSeconds(false);
        // A set of nodes counts a puff once even though the same effect is found again in many
        // frames.
        var puffs = new HashSet<SceneNode>();
        var systems = new List<ParticleSystem>();
        // The condition runs after each frame and also does the counting. It must look at all
        // systems before it returns, or a puff in the last frame could be missed.
        host.StepUntil(() =>
        {
            systems.Clear();
            Scenes.FindAll(systems);
            foreach (var ps in systems)
                if (ps.Node.Name.StartsWith(DrawnObject.k_harvestActivityParticle, StringComparison.Ordinal)
                    && Vector2.Distance(new Vector2(ps.Node.Position.X, ps.Node.Position.Y), bush.Position2D) < 0.01f) puffs.Add(ps.Node);
            return m.MonsterState == MonsterStateID.DropItem;
        }, what: "the harvest", maxFrames: 900);
        // One puff every two seconds, give or take one: 10 seconds of work allows 4 to 6. The
        // lower end never falls below 1, so short work must still puff once.
        Assert.InRange(puffs.Count, Math.Max(1, (int)(seconds / 2) - 1), (int)(seconds / 2) + 1);
        Assert.False(m.isHarverting || walk.Working);
        Assert.Empty(bush.m_harvesters);
        // The carried object is read here, while the creature is on its way to drop it, because
        // the checks after the drop still need it.
        var yield = m.m_carryObject!;
        Assert.Equal(MatchStateID.BeingCarried, yield.MatchState);
        var carried = yield.Node.GetComponent<SpriteRenderer>() ?? yield.Node.GetComponentInChildren<SpriteRenderer>();
        var carriedSize = carried!.Bounds.Size;
        // Held small: its larger side measures the carry size (give or take the carrier's breathing).
        Assert.InRange(Math.Max(carriedSize.X, carriedSize.Y), DrawnObject.k_CarryObjectSize * 0.9f, DrawnObject.k_CarryObjectSize * 1.1f);
        host.StepUntil(() => m.MonsterState != MonsterStateID.DropItem, what: "the drop", maxFrames: 900);

        Assert.Equal(MatchStateID.Idle, yield.MatchState);
        Assert.NotNull(yield.m_metaCell);
        Assert.DoesNotContain(before, o => ReferenceEquals(o, yield));
        Assert.Equal(harvests + 1, LevelUtils.Stats.totalHarvest);
        Assert.False(bush.Harvest_IsAvailable(AutonomyLevelID.Autonomous));    // its timeout runs
    }

    /// <summary>The build bob's beats: every second one puffs the build effect on the target; other swings puff nothing.</summary>
    [Fact]
    public void Every_second_build_beat_puffs_the_build_effect_on_the_target()
    {
        using var host = StartCamp();
        var site = Place("Pebble_4", 2, 1);
        var m = Creature(0, 0);
        // The target is set directly and the callback called by hand, so no build has to be
        // running.
        m.m_actionTarget = site;
        int Puffs()
        {
            var systems = new List<ParticleSystem>();
            Scenes.FindAll(systems);
            return systems.Count(ps => ps.Node.Name.StartsWith(DrawnObject.k_buildActivityParticle, StringComparison.Ordinal)
                && Vector2.Distance(new Vector2(ps.Node.Position.X, ps.Node.Position.Y), site.Position2D) < 0.01f);
        }
        // The throttle counts beats, and starting it at 0 makes the first beat the silent one and
        // the second the one that puffs.
        m.m_tweenBuildVFXThrottle = 0;
        m.TweenBuildOnUpdateCallback(MonsterAnim.k_BuildMonsterAnimName);
        Assert.Equal(0, Puffs());
        m.TweenBuildOnUpdateCallback(MonsterAnim.k_BuildMonsterAnimName);
        Assert.Equal(1, Puffs());
        m.TweenBuildOnUpdateCallback(MonsterAnim.k_HarvestMonsterAnimName);
        // Two beats under the harvest animation's name would be enough for another puff if the
        // name were ignored, so the count has to stay at 1.
        m.TweenBuildOnUpdateCallback(MonsterAnim.k_HarvestMonsterAnimName);
        Assert.Equal(1, Puffs());
    }

    [Fact]
    public void A_work_meter_shows_while_work_goes_on_and_goes_on_the_third_frame_without_progress()
    {
        using var host = StartCamp();
        var site = Place("Pebble_4", 2, 1);
        var work = site.Node.AddComponent<WorkableOn>();
        // The total is 1. The three amounts added below come to 0.4, 0.5 and then 1.2, so only the
        // last one finishes the work.
        work.Init(1f);

        work.AddWorkProgress(0.4f);
        Assert.True(work.MeterShown);
        host.Step(2);
        Assert.True(work.MeterShown);
        host.Step();
        Assert.False(work.MeterShown);

        // Resting without a meter, it comes back with the next work and counts its frames again.
        host.Step(5);
        // The component stops updating once its meter is gone. The next progress must wake it, or
        // the meter would come back and never be hidden again.
        Assert.True(work.UpdateResting);
        work.AddWorkProgress(0.1f);
        Assert.True(work.MeterShown);
        host.Step(2);
        Assert.True(work.MeterShown);
        host.Step();
        Assert.False(work.MeterShown);

        work.AddWorkProgress(0.7f);                                    // past the total: done, no meter
        Assert.True(work.Done);
        Assert.False(work.MeterShown);
    }
}
