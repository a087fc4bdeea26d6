/*
 * Checks a launcher's cycle from a chambered round through its shots to the reload, and what
 * becomes of a round that hits, loses its target or flies too long. Launcher sets the shared bolt
 * definition, then makes an enemy and hands back its launcher with its own updates off, so a test
 * decides how much time passes. Once fired, a round moves in the host's steps or when a test steps
 * its Component_Projectile. Shots and hits are observed through static events, so the handlers are
 * taken off again in a finally block.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>Launchers and their projectiles, on an enemy's launcher shooting at objects of the board.</summary>
public sealed class EnemyProjectileTests : EnemyTest
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// The definition comes from a static table, so a change made through this property is seen by
    /// later reads too.
    /// </summary>
    private static ProjectileDefinition Bolt => ProjectileDefinition.Definitions[EnemyKinds.EnemyBolt];

    /// <summary>An enemy that never chooses, whose launcher the test drives; its bolt with the given timings.</summary>
    private Component_ProjectileLauncher Launcher(float reload = 1f, float fire = 0.5f, int bullets = 1, float delay = 0f, float speed = 6f)
    {
        // The timings go in before the enemy is made and Init runs, because the launcher's timers
        // already have their lengths when this method returns.
        var bolt = Bolt;
        bolt.SecondsToReload = reload;
        bolt.SecondsToFireRange = new RangeF(fire, fire);
        bolt.BulletsPerShot = bullets;
        bolt.MultishotDelay = delay;
        bolt.MoveSpeed = speed;
        var e = MakeEnemy(0, 1);
        e.Launcher!.Init(e);
        e.Launcher.Enabled = false;   // stepped by the test alone
        return e.Launcher;
    }

    /// <summary>
    /// Finds waiting rounds as well as flying ones; a test that wants only the flying round stops
    /// the launcher first.
    /// </summary>
    private static List<DrawnObject> Rounds() =>
        DrawnObject.GetAllDrawnObjects().Where(o => o.BlueprintName == EnemyKinds.EnemyBoltBlueprint && !o.m_destroyedProperly).ToList();

    [Fact]
    public void A_target_is_kept_once_and_stopping_the_last_one_destroys_the_waiting_round_and_turns_the_launcher_off()
    {
        using var host = StartEnemies();
        var l = Launcher();
        var target = Breakable(3, 1);
        l.StartShootingAt(target);
        l.StartShootingAt(target);
        Assert.Single(l.Targets);

        // The first step with a target only chambers: the round hangs under the launcher's node
        // until it is fired.
        l.Step(Dt);
        Assert.Equal(ProjectileLauncherStateID.RoundChambered, l.m_state);
        var round = Assert.Single(Rounds());
        Assert.Same(l.Node, round.m_root!.Parent);

        l.StopShootingAt(target);
        Assert.Empty(l.Targets);
        Assert.Equal(ProjectileLauncherStateID.Off, l.m_state);
        Assert.Null(l.m_chamberedShot);
        Assert.True(round.m_destroyedProperly);
    }

    [Fact]
    public void A_salvo_fires_at_the_shot_wait_then_at_each_gap_and_reloads_after_its_last_shot()
    {
        using var host = StartEnemies();
        var l = Launcher(reload: 1f, fire: 0.5f, bullets: 3, delay: 0.2f);
        l.StartShootingAt(Breakable(3, 1));
        var shots = new List<float>();
        // The event is static and not tied to one launcher, hence the test on who. The 0 added is
        // only a mark: the count tells the loop below that a shot fell in this step, and t gives
        // its time.
        void OnFire(Component_ProjectileLauncher who, DrawnObject round, DrawnObject target) { if (who == l) shots.Add(0); }
        Component_ProjectileLauncher.Fired += OnFire;
        var times = new List<float>();
        try
        {
            float t = 0;
            int seen = 0;
            // The third shot is due near 0.5 + 0.2 + 0.2 = 0.9 seconds, so the limit only ends a
            // salvo that stalls.
            while (t < 2.9f)
            {
                l.Step(Dt);
                t += Dt;
                if (shots.Count > seen) { seen = shots.Count; times.Add(t); }
                if (seen == 3) Assert.Equal(ProjectileLauncherStateID.Reloading, l.m_state);
                if (seen == 3) break;
            }
        }
        finally { Component_ProjectileLauncher.Fired -= OnFire; }

        Assert.Equal(3, times.Count);
        // The first step chambers; the waits count from the next one.
        Assert.Equal(0.5f + Dt, times[0], 1);
        Assert.Equal(0.2f, times[1] - times[0], 1);
        Assert.Equal(0.2f, times[2] - times[1], 1);
    }

    /// <summary>
    /// The wait is multiplied by 2 minus the boosted speed: 50 percent gives 1.5 and 4 * 0.5 = 2
    /// seconds. At 100 percent that would be 0 and at 250 below 0, so both fall back to the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]       // no season boost
    [InlineData(50f, 2f)]      // 1.5: shortened by half
    [InlineData(100f, Component_ProjectileLauncher.k_minimumWaitSeconds)]    // 2: never a shot every frame
    [InlineData(250f, Component_ProjectileLauncher.k_minimumWaitSeconds)]
    public void A_season_speed_boost_shortens_the_reload_but_never_below_a_small_wait(float boostPercent, float reload)
    {
        using var host = StartEnemies();
        SeasonManager.BoostsRunning = () => true;
        SeasonManager.BoostPercent = t => t == SeasonBoostType.SpeedBoost ? boostPercent : 0;

        var l = Launcher(reload: 4f, fire: 1f);

        Assert.Equal(reload, l.m_reloadTimer.OriginalTime, 3);
        Assert.True(l.m_shotTimer.OriginalTime >= Component_ProjectileLauncher.k_minimumWaitSeconds);
    }

    [Fact]
    public void A_chambered_round_hums_while_it_waits_and_falls_silent_when_it_is_fired_or_dropped()
    {
        using var host = StartEnemies();
        Tests.Shell.Audio.TestClips.Register();
        var audio = GameAudio.Install([new SoundClip(nameof(SoundClipId.SFX_EnemyChannelMagic_LOOP), "Test/hum_0.5")], [], []);
        try
        {
            // Set on the shared bolt definition, so it is cleared in the finally block; otherwise
            // the reference would stay for later launchers.
            Bolt._sfxInChamberLoopRef = new AudioClipBundleRef(nameof(SoundClipId.SFX_EnemyChannelMagic_LOOP));
            var l = Launcher(fire: 0.2f);
            var target = Breakable(3, 1);
            l.StartShootingAt(target);
            l.Step(Dt);
            Assert.Equal(ProjectileLauncherStateID.RoundChambered, l.m_state);
            Assert.Single(audio.Loops);

            for (int i = 0; i < 20 && l.m_chamberedShot is not null; i++) l.Step(Dt);
            Assert.Null(l.m_chamberedShot);
            Assert.Empty(audio.Loops);

            l.Step(2f);   // reloaded: the next round waits and hums; dropping the target destroys it silently
            Assert.NotNull(l.m_chamberedShot);
            Assert.Single(audio.Loops);
            l.StopShootingAt(target);
            host.Step();
            Assert.Empty(audio.Loops);
        }
        finally
        {
            Bolt._sfxInChamberLoopRef = null;
            AudioManager.ResetForTests();
        }
    }

    [Fact]
    public void A_projectile_hits_and_damages_its_target_and_is_gone()
    {
        using var host = StartEnemies();
        var l = Launcher(fire: 0.1f);
        l.Enabled = true;
        var target = Breakable(3, 1);
        float hp = target.HP;
        l.StartShootingAt(target);

        Until(host, () => target.HP < hp, "a hit", 300);

        // Until stops at the first loss of HP, so just one hit has been taken off.
        Assert.Equal(hp - Bolt.DamagePerHit, target.HP, 3);
        // Stopping also destroys a round already waiting, so an empty list means that the one that
        // hit is gone as well.
        l.StopShooting();
        host.Step();
        Assert.Empty(Rounds());
    }

    [Fact]
    public void A_projectile_whose_target_is_destroyed_in_flight_vanishes_without_a_hit()
    {
        using var host = StartEnemies();
        // At half a unit per second the round is still on its way when the target is destroyed.
        var l = Launcher(fire: 0.1f, speed: 0.5f);
        var target = Breakable(3, 1);
        l.StartShootingAt(target);
        DrawnObject? fired = null;
        void OnFire(Component_ProjectileLauncher who, DrawnObject round, DrawnObject t) => fired ??= round;
        int hits = 0;
        void OnHit(Component_Projectile p, DrawnObject t) => hits++;
        Component_ProjectileLauncher.Fired += OnFire;
        Component_Projectile.Hit += OnHit;
        try
        {
            for (int i = 0; i < 30 && fired is null; i++) l.Step(Dt);
            Assert.NotNull(fired);
            l.StopShooting();
            target.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
            host.StepSeconds(0.5);
        }
        finally
        {
            Component_ProjectileLauncher.Fired -= OnFire;
            Component_Projectile.Hit -= OnHit;
        }
        Assert.True(fired!.m_destroyedProperly);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void A_projectile_that_cannot_reach_its_target_in_a_minute_vanishes_without_a_hit()
    {
        using var host = StartEnemies();
        // In a minute this speed covers 0.06 units, far short of the target.
        var l = Launcher(fire: 0.1f, speed: 0.001f);
        var target = Breakable(3, 1);
        float hp = target.HP;
        l.StartShootingAt(target);
        for (int i = 0; i < 30 && l.m_state != ProjectileLauncherStateID.Reloading; i++) l.Step(Dt);
        l.StopShooting();
        var round = Assert.Single(Rounds());
        var flight = round.Node.GetComponent<Component_Projectile>()!;

        // 59 seconds leave the round alive and two more bring it to 61, past the limit of a
        // minute; the host is not stepped meanwhile, so no other time is added.
        for (int i = 0; i < 59 * 60; i++) flight.Step(Dt);
        Assert.False(round.m_destroyedProperly);
        for (int i = 0; i < 2 * 60; i++) flight.Step(Dt);

        Assert.True(round.m_destroyedProperly);
        Assert.Equal(hp, target.HP);
    }

    [Fact]
    public void A_round_whose_drawn_target_is_gone_stays_in_the_launcher_and_goes_to_the_next_target()
    {
        using var host = StartEnemies();
        var l = Launcher(fire: 0.1f);
        var gone = Breakable(3, 1);
        var next = Breakable(3, 2);
        l.StartShootingAt(gone);
        l.Step(Dt);
        var round = l.m_chamberedShot!;
        l.StartShootingAt(next);
        gone.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        DrawnObject? shotAt = null;
        void OnFire(Component_ProjectileLauncher who, DrawnObject r, DrawnObject t) { if (who == l) shotAt ??= t; }
        Component_ProjectileLauncher.Fired += OnFire;
        try
        {
            // A seed whose first draw takes the gone target, the first in the list.
            int seed = 0;
            while (true) { Globals.Seed(seed); if (Globals.RandomInt(0, 1) == 0) break; seed++; }
            // Seeded again because the trial draw used up the first number; the launcher's own
            // draw then gets the 0 that picks the gone target.
            Globals.Seed(seed);
            for (int i = 0; i < 60 && shotAt is null; i++)
            {
                l.Step(Dt);
                if (shotAt is null && l.m_chamberedShot is { } waiting)
                {
                    // Until a shot falls, the same round has to stay under the launcher at its
                    // centre: a replacement would mean a second chambering, and a moved round
                    // would start from the wrong place.
                    Assert.Same(round, waiting);
                    Assert.Same(l.Node, waiting.m_root!.Parent);
                    Assert.Equal(Vector2.Zero, new Vector2(waiting.m_root.LocalPosition.X, waiting.m_root.LocalPosition.Y));
                }
            }
        }
        finally { Component_ProjectileLauncher.Fired -= OnFire; }

        Assert.Same(next, shotAt);
        Assert.DoesNotContain(l.Targets, t => ReferenceEquals(t, gone));   // objects compare by kind: look for this one
        Assert.DoesNotContain(Reported(), m => m.Contains("already one chambered"));
    }
}
