/*
 * Checks how a crab walks its route of two stops, and how a flying clone gift drifts, is held and
 * runs out. The crab is placed with its own updates off, so its tests move it by calling Step and
 * read its flags, alpha and walk counters. The gift is moved by the host's steps instead, because
 * its end depends on the board's edge and the host's clock. Every test starts the host before it
 * makes its object.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The two small movers beside the enemies: the decorative crab and the flying clone gift.</summary>
public sealed class EnemyCompanionTests : EnemyTest
{
    private const float Dt = 1 / 60f;

    private static Component_CrabMovement Crab(Vector3 start, Vector3 first, Vector3 second)
    {
        var crab = Component_CrabMovement.Place(new SceneNode("Decor"), start, first, second);
        crab.Enabled = false;   // stepped by the test alone
        return crab;
    }

    [Fact]
    public void A_crab_whose_first_stop_is_within_half_a_unit_of_its_start_goes_straight_into_its_ten_second_wait()
    {
        using var host = StartEnemies();
        var crab = Crab(Vector3.Zero, new Vector3(0.3f, 0.2f, 0), new Vector3(6, 0, 0));
        host.Step();

        crab.Step(Dt);
        Assert.True(crab.isArriveFrist);
        crab.Step(Dt);
        // The arrival step takes nothing off the wait; the step after it takes the first Dt, which
        // leaves k_firstWaitSeconds - Dt.
        Assert.Equal(Component_CrabMovement.k_firstWaitSeconds - Dt, crab._time, 3);
        Assert.Equal(Vector3.Zero, crab.Node.LocalPosition);
    }

    [Fact]
    public void The_walk_starts_once_per_leg_and_the_route_starts_over_after_the_long_wait()
    {
        using var host = StartEnemies();
        var crab = Crab(Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 3, 0));
        host.Step();
        // One counter serves both walks, so the second limit of 400,000 includes the first leg's
        // frames; the limits only keep a crab that never arrives from hanging the test.
        int frames = 0;
        while (!crab.isArriveFrist && frames++ < 200_000) crab.Step(Dt);
        Assert.True(frames > 100);
        Assert.Equal((1, 0), (crab.WalkStarts, crab.WalkStops));

        while (!crab.isArriveSecond && frames++ < 400_000) crab.Step(Dt);
        Assert.Equal((2, 1), (crab.WalkStarts, crab.WalkStops));   // stopped at the first stop, walked the second leg once
        Assert.Equal(1f, crab.Alpha);

        int waited = 0;
        while (crab.isArriveSecond && waited++ < 2000)
        {
            crab.Step(Dt);
            if (waited == 30) Assert.InRange(crab.Alpha, 0.4f, 0.6f);   // half way through the fade out
        }
        Assert.Equal(Component_CrabMovement.k_secondWaitSeconds * 60, waited, 1f);
        Assert.Equal(0f, crab.Alpha);
        Assert.False(crab.isArriveFrist);
        Assert.Equal(Vector3.Zero, crab.Node.LocalPosition);

        // A whole second round, fades included, makes no garbage: the crab walks in every camp frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // wasOut remembers that the second stop was reached, because a crab back at its start also
        // has isArriveFrist false; without it the loop could end at the first fade in.
        bool wasOut = false;
        for (int i = 0; i < 400_000 && !(wasOut && !crab.isArriveFrist && crab.Alpha > 0.5f); i++)
        {
            crab.Step(Dt);
            wasOut |= crab.isArriveSecond;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(wasOut);
    }

    /// <summary>
    /// Clears the global clone object and pack before creating the gift, so nothing left by an
    /// earlier gift is in place when MainInitialization runs.
    /// </summary>
    private DrawnObject Flyer()
    {
        var globals = Globals.Instance!;
        globals.CloneObject = null;
        globals.ClonePackData = null;
        var o = DrawnObject.Create(Globals.k_cloneFlyingBlueprint)!;
        o.MainInitialization();
        return o;
    }

    [Fact]
    public void A_clone_gift_drifts_right_with_the_wind_and_is_removed_past_the_board_before_its_five_minutes()
    {
        using var host = StartEnemies();
        var o = Flyer();
        var fly = o.Node.GetComponent<Component_CloneMonster_Fly>()!;
        o.SetRootPosition(new Vector2(Board.m_bounds.Max.X, Board.CenterY));
        float x = o.X;
        host.StepSeconds(0.5);
        Assert.True(o.X > x);

        o.SetRootPosition(new Vector2(Board.m_bounds.Max.X + 0.36f * Board.m_bounds.Size.X, Board.CenterY));
        host.Step();

        Assert.True(fly.Removed);
        Assert.True(o.m_destroyedProperly);
        // The countdown still lies ahead of the service time, so the removal came from the
        // position and not from the clock.
        Assert.True(fly.countDown > VxDate.ServiceUtcTime);
    }

    [Fact]
    public void A_held_clone_gift_stays_put_and_its_time_still_runs_out()
    {
        using var host = StartEnemies();
        var o = Flyer();
        var fly = o.Node.GetComponent<Component_CloneMonster_Fly>()!;
        Assert.Equal(fly.countDownEndTime, CloneGiftBagManager.cloneCountDown);
        o.SetRootPosition(new Vector2(Board.CenterX, Board.CenterY));
        o.SetMatchState(MatchStateID.BeingCarried);
        var at = o.Position2D;

        host.StepSeconds(1);
        Assert.Equal(at, o.Position2D);
        Assert.Equal("04:59", fly.time!.Text[..5]);

        // Only the clock moves here, by more than the 4:59 left, and one step then removes the
        // gift: the countdown follows clock time, not the number of steps.
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        host.Step();
        Assert.True(fly.Removed);
        Assert.True(o.m_destroyedProperly);
    }
}
