/*
 * Checks that an idle creature taken out of the update pass behaves as though it had stayed in it.
 * Several tests run a pair in one camp: one from Awake, pinned in the pass, and one from Creature,
 * which may rest. Both get equal timers, the host steps frame by frame, and their waits, start
 * frames, draw order or facing are compared. The other tests disturb a resting creature or reset
 * the creatures, then check that it is back in the pass. A creature needs a few host steps after
 * creation before it rests, so the tests step first.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>
/// A creature waiting out its idle pause rests outside the update pass; its wait must run down exactly as an awake
/// creature's does, stop under the same switches, and it must come back the moment anything else happens to it.
/// </summary>
public sealed class CreatureIdleRestTests : CreatureTest
{
    /// <summary>
    /// Both switches are static on Game, so a test that fails between holding and releasing one
    /// would otherwise leave it held for the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        Game.CampAutonomyOn = true;
        Game.IsSimulationPaused = false;
        base.Dispose();
    }

    /// <summary>A creature kept in the update pass all along, for comparison.</summary>
    private Monster Awake(int dx, int dy)
    {
        var m = Creature(dx, dy, "Tinkerpaw_1");
        m.m_stayAwakeOnIdle = true;
        return m;
    }

    [Fact]
    public void A_resting_wait_runs_down_step_for_step_with_an_awake_one_and_both_set_off_in_the_same_frame()
    {
        using var host = StartCamp();
        var awake = Awake(1, 1);
        var resting = Creature(5, 1, "Tinkerpaw_1");
        // Creature sets a wait of a million seconds, so neither creature can set off during these
        // steps; they only give the second one time to rest.
        host.Step(3);
        Assert.True(resting.IsResting);
        Assert.True(resting.UpdateResting);
        Assert.False(awake.IsResting);

        // A wait shortened from outside while resting is seen at once.
        awake.m_idleTimer = new Timer(0.4f);
        resting.m_idleTimer = new Timer(0.4f);
        // -1 means "still waiting". The loop ends once both have set off, or after 120 frames if
        // one never does.
        long setOffAwake = -1, setOffResting = -1;
        for (int frame = 0; frame < 120 && (setOffAwake < 0 || setOffResting < 0); frame++)
        {
            host.Step();
            if (setOffAwake < 0 && awake.MonsterState != MonsterStateID.Idle) setOffAwake = frame;
            if (setOffResting < 0 && resting.MonsterState != MonsterStateID.Idle) setOffResting = frame;
            // The waits are compared only while both are idle, and without a tolerance: the
            // resting countdown must give the same float as the awake one, or the two could set
            // off a frame apart.
            if (setOffAwake < 0 && setOffResting < 0)
            {
                Assert.True(resting.IsResting, "resting while it waits");
                Assert.Equal(awake.m_idleTimer.TimeLeft, resting.m_idleTimer.TimeLeft);
            }
        }
        // Rejects -1 (never set off) and 0 (set off on the first step), since equal frame numbers
        // would prove nothing in either case.
        Assert.True(setOffAwake > 0, "the awake creature set off");
        Assert.Equal(setOffAwake, setOffResting);
        Assert.False(resting.UpdateResting);
    }

    [Theory]
    [InlineData("house work")]
    [InlineData("autonomy cheat")]
    [InlineData("camp autonomy")]
    [InlineData("paused")]
    public void Switches_that_hold_the_wait_of_an_awake_creature_hold_a_resting_one(string which)
    {
        using var host = StartCamp();
        var awake = Awake(1, 1);
        var resting = Creature(5, 1, "Tinkerpaw_1");
        host.Step(3);
        // Ten steps cannot use up a wait of 100, so any change in TimeLeft comes from the
        // countdown running, not from a new wait being drawn.
        awake.m_idleTimer = new Timer(100f);
        resting.m_idleTimer = new Timer(100f);
        Set(which, true);
        host.Step(10);
        Assert.True(resting.IsResting);
        Assert.Equal(100f, resting.m_idleTimer.TimeLeft);
        Assert.Equal(awake.m_idleTimer.TimeLeft, resting.m_idleTimer.TimeLeft);
        // Releasing the switch must start both countdowns again with no catching up for the held
        // frames, which is why the two are compared once more.
        Set(which, false);
        host.Step(10);
        Assert.True(resting.m_idleTimer.TimeLeft < 100f);
        Assert.Equal(awake.m_idleTimer.TimeLeft, resting.m_idleTimer.TimeLeft);
    }

    /// <summary>
    /// With hold true the wait stands still. The two autonomy flags mean "on" when the wait may
    /// run, so they take the opposite value.
    /// </summary>
    private static void Set(string which, bool hold)
    {
        switch (which)
        {
            case "house work": Game.IsHouseWorkStop = hold; break;
            case "autonomy cheat": Monster.Cheat_AllAutonomyOn = !hold; break;
            case "camp autonomy": Game.CampAutonomyOn = !hold; break;
            case "paused": Game.IsSimulationPaused = hold; break;
        }
    }

    /// <summary>
    /// The bool tells whether the creature must leave its rest within the disturbing call itself.
    /// Where it is false, as for a direct write to _matchState or a new m_autoTapTimer, the test
    /// looks only after the next step.
    /// </summary>
    public static TheoryData<string, Action<Monster>, bool> Disturbances => new()
    {
        { "picked up", m => m.Select(), true },
        { "match state", m => m.SetMatchState(MatchStateID.BeingCarried), true },
        { "task", m => m.MonsterState = MonsterStateID.Wander, true },
        { "fitted", m => m.MonsterFitState = MonsterFitStateID.Fitted, true },
        { "match state field", m => m._matchState = MatchStateID.BeingCarried, false },
        { "object timer", m => m.m_autoTapTimer = new Timer(30f), false },
        { "hit points meter", m => m.m_meterTimeout = new Timer(3f), true },
        { "switched off", m => m.Enabled = false, true },
        { "node hidden", m => m.Node.SetActive(false), true },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void Anything_that_happens_to_a_resting_creature_puts_it_back_into_the_update_pass(string what, Action<Monster> disturb, bool atOnce)
    {
        using var host = StartCamp();
        var m = Creature(3, 1, "Tinkerpaw_1");
        host.Step(3);
        Assert.True(m.IsResting, what);
        disturb(m);
        if (atOnce) Assert.False(m.UpdateResting, what + ": at once");
        host.Step();
        Assert.False(m.IsResting, what);
        Assert.False(m.UpdateResting, what);
    }

    [Fact]
    public void A_wait_changed_through_the_timer_itself_while_resting_counts_as_it_does_for_an_awake_creature()
    {
        using var host = StartCamp();
        var awake = Awake(1, 1);
        var resting = Creature(5, 1, "Tinkerpaw_1");
        awake.m_idleTimer = new Timer(100f);
        resting.m_idleTimer = new Timer(100f);
        host.Step(5);
        Assert.True(resting.IsResting);
        // Read and shortened through the timer the creature holds (nothing is replaced, nothing wakes it).
        awake.m_idleTimer.m_timeLeft = 0.3f;
        // Still the same Timer object, so a resting countdown that relied on a figure taken when
        // the rest began would miss this change and set off far too late.
        resting.m_idleTimer.m_timeLeft = 0.3f;
        Assert.True(resting.IsResting);
        long setOffAwake = -1, setOffResting = -1;
        for (int frame = 0; frame < 60 && (setOffAwake < 0 || setOffResting < 0); frame++)
        {
            host.Step();
            if (setOffAwake < 0 && awake.MonsterState != MonsterStateID.Idle) setOffAwake = frame;
            if (setOffResting < 0 && resting.MonsterState != MonsterStateID.Idle) setOffResting = frame;
            if (setOffAwake < 0 && setOffResting < 0) Assert.Equal(awake.IdleWaitLeft, resting.IdleWaitLeft);
        }
        // A frame number above 10 means at least twelve steps passed, so the 0.3 was really
        // counted down and not treated as already over.
        Assert.True(setOffAwake > 10, "the awake creature waited");
        Assert.Equal(setOffAwake, setOffResting);
    }

    /// <summary>
    /// The late pass is rested separately from the update pass: here a move of the root ends the
    /// late rest, and a few still frames bring it back.
    /// </summary>
    [Fact]
    public void A_standing_resting_creature_leaves_the_late_pass_and_a_move_of_its_root_redraws_its_order_in_the_same_frame()
    {
        using var host = StartCamp();
        var awake = Awake(1, 1);
        var resting = Creature(5, 1, "Tinkerpaw_1");
        host.Step(4);
        Assert.True(resting.IsLateResting);
        Assert.True(resting.LateUpdateResting);
        Assert.False(awake.IsLateResting);

        // Moved behind the creature's back (its root node set directly, no setter of the object): the late step of
        // an awake creature works out its draw order from the new place, and so must the resting one's.
        foreach (var m in new[] { awake, resting }) m.m_root!.Position += new System.Numerics.Vector3(0.3f, -0.4f, 0);
        host.Step();
        foreach (var m in new[] { awake, resting })
            Assert.Equal(DrawnObject.SortingOrderFor(m.X, m.Y), m.Renderer!.SortingOrder);
        // LastPosition matching the node shows that the late step took in the move within this one
        // frame.
        Assert.Equal(resting.Node.Position, resting.LastPosition);
        Assert.False(resting.IsLateResting);
        Assert.Equal(awake.FlipController!.Facing, resting.FlipController!.Facing);
        host.Step(3);
        Assert.True(resting.IsLateResting, "rests again once it stands still");

        // Woken with its update (a task), its late step runs again too.
        resting.MonsterState = MonsterStateID.Wander;
        Assert.False(resting.IsLateResting);
        Assert.False(resting.LateUpdateResting);
    }

    [Fact]
    public void A_reset_puts_resting_creatures_back_into_the_running_pass()
    {
        using var host = StartCamp();
        var m = Creature(3, 1, "Tinkerpaw_1");
        host.Step(3);
        Assert.True(m.UpdateResting);
        Monster.ResetCreaturesForTests();
        Assert.False(m.UpdateResting);
        Assert.Equal(0, Monster.RestingCount);
        // The reset must leave the creature able to run, not just clear its flags: a short wait
        // has to end in a new state within 30 frames.
        m.m_idleTimer = new Timer(0.05f);
        host.StepUntil(() => m.MonsterState != MonsterStateID.Idle, what: "setting off after the reset", maxFrames: 30);
    }
}
