/*
 * Checks particle systems by stepping a headless host, then counting live particles, reading the
 * drawn quads or measuring allocated bytes. Burst builds a stopped system with a fixed seed; a
 * test changes its settings and then calls Play. The expected numbers rest on about 60 frames to a
 * second, so a lifetime of 0.5 seconds is about 30 steps.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>A stopped system that emits only its bursts, with particles living <paramref name="lifetime"/> seconds.</summary>
    private static ParticleSystem Burst(string name, int n, float lifetime = 1f, SceneNode? parent = null)
    {
        var ps = new SceneNode(name, parent).AddComponent<ParticleSystem>();
        // Left on, this could start the system before a test has finished its settings.
        ps.Main.PlayOnAwake = false;
        ps.Main.Looping = false;
        ps.Main.Duration = 0.1f;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.RateOverTime = 0;
        ps.Emission.SetBursts(new ParticleBurst(0, n));
        ps.RandomSeed = 7;
        return ps;
    }

    [Fact]
    public void A_burst_of_n_gives_n_particles_which_die_after_their_lifetime()
    {
        using var host = HeadlessHost.Start();
        var ps = Burst("Fx", 25, lifetime: 0.5f);
        ps.Play();
        host.Step();
        Assert.Equal(25, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        // Half a second is 30 frames: after 29 steps all 25 are alive, and after 31 none are. The
        // exact frame of death is left open, since rounding may shift it by one.
        host.Step(28);
        Assert.Equal(25, ps.ParticleCount);
        host.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Bursts_repeat_by_cycles_and_loops_and_rate_emission_and_the_cap_are_honoured()
    {
        using var host = HeadlessHost.Start();
        var ps = Burst("Fx", 3, lifetime: 10f);
        ps.Main.Looping = true;
        ps.Main.Duration = 1f;
        // Each one-second loop fires at 0.2 and 0.3 seconds, so it adds 2 x 3 = 6 particles. With
        // a lifetime of 10 seconds none die, and two loops give 12.
        ps.Emission.SetBursts(new ParticleBurst(0.2f, 3, Cycles: 2, Interval: 0.1f));
        ps.Play();
        host.Step(60);
        Assert.Equal(6, ps.ParticleCount);
        host.Step(60);
        Assert.Equal(12, ps.ParticleCount);

        var rate = Burst("Rate", 0, lifetime: 10f);
        rate.Emission.SetBursts();
        rate.Emission.RateOverTime = 20;
        rate.Main.Looping = true;
        rate.Main.MaxParticles = 30;
        rate.Play();
        host.Step(60);
        // 20 a second for one second, with one particle of slack for rounding at the last frame.
        // After three seconds the rate alone would give 60, so the 30 below comes from the cap.
        Assert.InRange(rate.ParticleCount, 19, 20);
        host.Step(120);
        Assert.Equal(30, rate.ParticleCount);
    }

    [Fact]
    public void StopAction_destroy_removes_the_node_once_the_last_particle_is_gone()
    {
        using var host = HeadlessHost.Start();
        var ps = Burst("Fx", 10, lifetime: 0.5f);
        ps.Main.StopAction = ParticleStopAction.Destroy;
        int stopped = 0;
        ps.Stopped += () => stopped++;
        var node = ps.Node;
        ps.Play();
        host.Step(20);
        Assert.False(node.IsDestroyed);
        host.StepUntil(() => node.IsDestroyed, 60, "the effect destroys itself");
        Assert.Equal(1, stopped);
        // The count runs from the host's start and includes the 20 steps above: 30 frames of life,
        // and up to two more for the system to notice and the node to go.
        Assert.InRange(host.Engine.FrameCount, 30, 32);
    }

    [Fact]
    public void Stop_with_clear_ends_at_once_and_stop_without_clear_lets_particles_live()
    {
        using var host = HeadlessHost.Start();
        var a = Burst("A", 5, lifetime: 1f);
        var b = Burst("B", 5, lifetime: 1f);
        // Looping keeps both systems from ending by their duration, so Stop is what ends them.
        a.Main.Looping = b.Main.Looping = true;
        int stoppedA = 0;
        a.Stopped += () => stoppedA++;
        a.Play(); b.Play();
        host.Step();
        a.Stop(clear: true);
        b.Stop();
        Assert.Equal(0, a.ParticleCount);
        Assert.Equal(5, b.ParticleCount);
        Assert.False(b.IsPlaying);
        Assert.True(b.IsAlive());
        host.Step();
        Assert.Equal(1, stoppedA);
        host.Step(60);
        Assert.False(b.IsAlive());

        // Emit works on a stopped system. Pausing then freezes the ages: 120 frames are two
        // seconds, twice the lifetime, and all four particles remain.
        a.Emit(4);
        Assert.Equal(4, a.ParticleCount);
        a.Pause();
        host.Step(120);
        Assert.Equal(4, a.ParticleCount);
    }

    [Fact]
    public void IsAlive_with_children_looks_at_the_systems_below()
    {
        using var host = HeadlessHost.Start();
        var parent = Burst("Parent", 0);
        var child = Burst("Spark", 4, parent: parent.Node);
        parent.Play();   // plays the child too
        host.Step();
        // Only the parent is cleared, so its answer with children comes from the child's four
        // particles alone.
        parent.Stop(withChildren: false, clear: true);
        Assert.Equal(4, child.ParticleCount);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));

        parent.Stop(withChildren: true, clear: true);
        Assert.False(parent.IsAlive());

        // Asked every frame by an effect waiting for its systems to die: asking makes no garbage, either way.
        parent.IsAlive();
        child.Emit(2);
        parent.IsAlive();
        // The result goes into a local and is asserted later, so that the assertion's own
        // allocations stay out of the measured span.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool alive = parent.IsAlive() && parent.IsAlive(withChildren: true) && !parent.IsAlive(withChildren: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(alive);
    }

    /// <summary>
    /// Plays a system whose burst size, rate, speed and direction vary, in a host of its own, and
    /// returns the positions after half a second. Only the seed differs between runs.
    /// </summary>
    private static Vector3[] Run(uint seed)
    {
        using var host = HeadlessHost.Start();
        var ps = Burst("Fx", 0, lifetime: 5f);
        ps.Emission.SetBursts(new ParticleBurst(0, new MinMax(8, 16)));
        ps.Emission.RateOverTime = new MinMax(10, 30);
        ps.Main.Looping = true;
        ps.Main.StartSpeed = new MinMax(1, 4);
        ps.Shape.ShapeType = ParticleShapeType.Cone;
        ps.RandomSeed = seed;
        ps.Play();
        host.Step(30);
        var out_ = new Vector3[ps.ParticleCount];
        for (int i = 0; i < out_.Length; i++) out_[i] = ps.Particles[i].Position;
        return out_;
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Run(11);
        // The burst gives at least 8 and the rate adds more, so the comparisons below aren't made
        // on empty arrays.
        Assert.True(a.Length > 8);
        Assert.Equal(a, Run(11));
        Assert.NotEqual(a, Run(12));
    }

    [Fact]
    public void The_renderer_draws_one_item_per_system_with_colour_and_size_over_lifetime()
    {
        using var host = HeadlessHost.Start();
        new SceneNode("cam").AddComponent<Camera>();
        var ps = Burst("Fx", 6, lifetime: 1f);
        ps.Main.StartSpeed = 0;
        ps.Main.StartSize = 1f;
        ps.ColorOverLifetime = Gradient.FadeOut(Color.Red);
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.5f);
        ps.Play();
        host.Step();
        var item = Assert.Single(host.Frame.For(ps.Node));
        Assert.Equal(6, item.QuadCount);
        var q0 = host.Frame.Quads[item.FirstQuad];
        // The width in the first frame is the base for the later ratio, which spares the test from
        // knowing how world units map to the quad.
        float early = q0.P2.X - q0.P0.X;
        Assert.Equal(255, q0.C0.R);
        Assert.Equal(0, q0.C0.G);

        host.Step(44);
        item = Assert.Single(host.Frame.For(ps.Node));
        var q = host.Frame.Quads[item.FirstQuad];
        Assert.InRange(q.C0.A, 55, 75);   // three quarters through: alpha about a quarter
        // After 45 of 60 frames the size curve has gone three quarters of the way from 1 to 0.5: 1
        // - 0.5 x 0.75 = 0.625.
        Assert.InRange((q.P2.X - q.P0.X) / early, 0.6f, 0.7f);

        host.Step(20);
        Assert.Empty(host.Frame.For(ps.Node));
    }

    [Fact]
    public void Room_made_for_the_largest_burst_lets_a_play_emit_and_draw_it_without_growing()
    {
        using var host = HeadlessHost.Start();
        new SceneNode("cam").AddComponent<Camera>();
        var ps = Burst("Fx", 0, lifetime: 1f);
        ps.Main.StartSpeed = 0;
        ps.Emission.SetBursts(new ParticleBurst(0, new MinMax(16, 24)), new ParticleBurst(0.05f, 3, Cycles: 2));
        // The top of the first range plus both cycles of the second burst: 24 + 2 x 3 = 30.
        Assert.Equal(30, ps.MostBurstParticles());
        ps.Main.MaxParticles = 20;
        Assert.Equal(20, ps.MostBurstParticles());   // never more than the cap
        ps.Main.MaxParticles = 1000;
        ps.MakeRoom(ps.MostBurstParticles());
        Assert.Equal(32, ps.ParticleRoom);   // the doublings a play of 30 would make
        Assert.Equal(32, ps.GetComponent<ParticleRenderer>()!.QuadRoom);

        ps.Play();
        host.Step(7);
        // The lowest draw gives 16 + 6 = 22 and the highest 24 + 6 = 30, so the room of 32 is
        // enough for any of them.
        Assert.InRange(ps.ParticleCount, 22, 30);
        Assert.Equal(ps.ParticleCount, Assert.Single(host.Frame.For(ps.Node)).QuadCount);
        Assert.Equal(32, ps.ParticleRoom);
        Assert.Equal(32, ps.GetComponent<ParticleRenderer>()!.QuadRoom);
    }

    [Fact]
    public void An_effect_given_its_room_ahead_plays_its_bursts_with_no_garbage()
    {
        using var host = HeadlessHost.Start();
        new SceneNode("cam").AddComponent<Camera>();
        // Another effect played out first: the frame's own first-time work is done before the measure.
        var warm = Burst("Warm", 30, lifetime: 0.1f);
        warm.Emission.SetBursts(new ParticleBurst(0, 20), new ParticleBurst(0.05f, 5, Cycles: 2));
        warm.Play(withChildren: false);
        host.Step(20);
        var ps = Burst("Fx", 20, lifetime: 0.1f);
        ps.Emission.SetBursts(new ParticleBurst(0, 20), new ParticleBurst(0.05f, 5, Cycles: 2));
        ps.MakeRoom(ps.MostBurstParticles());
        // The new system's first frame is spent before the measure, so that its set-up isn't
        // counted.
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play(withChildren: false);
        // 12 frames are 0.2 seconds, long enough for both bursts to be born, drawn and gone, so
        // the measure covers the whole life of the effect.
        host.Step(12);
        long garbage = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(ps.IsAlive());
        Assert.Equal(0, garbage);
    }
}
