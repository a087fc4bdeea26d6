using System.Numerics;

namespace Korvane.Engine;

public enum ParticleSimulationSpace { Local, World }

/// <summary>What a system does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction { None, Disable, Destroy, Callback }

public enum ParticleShapeType { Point, Circle, Cone, Box, Edge }

/// <summary>A burst of particles at a time into the system's cycle, repeated <see cref="Cycles"/> times.</summary>
public readonly record struct ParticleBurst(float Time, MinMax Count, int Cycles = 1, float Interval = 0.01f, float Probability = 1f);

public sealed class MainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public MinMax StartDelay = 0f;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    /// <summary>Degrees.</summary>
    public MinMax StartRotation = 0f;
    public MinMaxColor StartColor = Color.White;
    public float StartSizeMultiplier = 1f, StartSpeedMultiplier = 1f, StartLifetimeMultiplier = 1f;
    /// <summary>Multiplies world gravity (9.81 units/s² downwards).</summary>
    public MinMax GravityModifier = 0f;
    public float GravityModifierMultiplier = 1f;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public int MaxParticles = 1000;
    public bool PlayOnAwake = true;
    public bool UseUnscaledTime;
    public ParticleStopAction StopAction = ParticleStopAction.None;
}

public sealed class EmissionModule
{
    public bool Enabled = true;
    /// <summary>Particles per second.</summary>
    public MinMax RateOverTime = 10f;
    public float RateOverTimeMultiplier = 1f;
    /// <summary>Particles per world unit the node moves.</summary>
    public MinMax RateOverDistance = 0f;
    public float RateOverDistanceMultiplier = 1f;
    public List<ParticleBurst> Bursts = new();

    public void SetBursts(params ParticleBurst[] bursts) { Bursts.Clear(); Bursts.AddRange(bursts); }
}

/// <summary>Where particles start and which way they fly. Directions are in the node's plane, "up" is local +y.</summary>
public sealed class ShapeModule
{
    public bool Enabled = true;
    public ParticleShapeType ShapeType = ParticleShapeType.Cone;
    public float Radius = 1f;
    /// <summary>Half-angle of a cone, degrees.</summary>
    public float Angle = 25f;
    /// <summary>Arc of a circle, degrees.</summary>
    public float Arc = 360f;
    /// <summary>Edge length (the edge lies along local x).</summary>
    public float Length = 1f;
    public Vector3 BoxSize = Vector3.One;
}

/// <summary>
/// Sprite particles simulated on the CPU in the animation phase. With a <see cref="RandomSeed"/> (or the engine's
/// seeded random when it is 0) a system gives the same particles on every run. A <see cref="ParticleRenderer"/> is
/// added with it and draws them.
/// </summary>
[DisallowMultiple]
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Gravity;
        public Color Color;
    }

    private const float Gravity = 9.81f;

    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing, paused, emitting, stopPending, begun;
    private float time, delayLeft, rateCarry, distanceCarry;
    private int cyclesDone;
    private readonly List<int> burstsFired = new();
    private Vector3 lastPosition;
    private EngineRandom random = new(1);

    public MainModule Main = new();
    public EmissionModule Emission = new();
    public ShapeModule Shape = new();
    public Gradient? ColorOverLifetime;
    /// <summary>Size multiplier over the normalised age 0..1.</summary>
    public AnimationCurve? SizeOverLifetime;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;
    /// <summary>0: a seed from the engine's seeded random at each play.</summary>
    public uint RandomSeed;

    /// <summary>Raised once when a stopped system's last particle has died.</summary>
    public event Action? Stopped;

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public bool IsEmitting => playing && emitting;
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The live particles; positions are local to the node unless the simulation space is world.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected override void Awake()
    {
        if (GetComponent<ParticleRenderer>() is null) Node.AddComponent<ParticleRenderer>();
    }

    protected override void OnEnable()
    {
        ParticleModule.Current.Add(this);
        if (begun && Main.PlayOnAwake) Play(withChildren: false);
    }

    protected override void Start()
    {
        begun = true;
        if (Main.PlayOnAwake && !playing) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        ParticleModule.Current.Remove(this);
        if (Main.PlayOnAwake) { playing = false; emitting = false; paused = false; count = 0; stopPending = false; }
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        if (!withChildren) return [this];
        var all = new List<ParticleSystem>();
        Node.GetComponentsInChildren(all);
        if (!all.Contains(this)) all.Insert(0, this);
        return all;
    }

    /// <summary>Starts (or resumes, when paused) emission.</summary>
    public void Play(bool withChildren = true)
    {
        // The system alone (as on being enabled again) needs no list of its family: a pooled effect plays with no garbage.
        if (!withChildren) { PlayOne(); return; }
        foreach (var s in Family(withChildren)) s.PlayOne();
    }

    private void PlayOne()
    {
        begun = true;
        if (paused) { paused = false; return; }
        if (playing) return;
        playing = true;
        emitting = true;
        stopPending = true;
        time = 0;
        rateCarry = 0;
        distanceCarry = 0;
        cyclesDone = 0;
        burstsFired.Clear();
        int seed = RandomSeed != 0 ? (int)RandomSeed : (int)EngineRandom.Shared.NextUInt();
        random.Reseed(seed);
        delayLeft = Math.Max(0, Main.StartDelay.Evaluate(random));
        if (node is not null) lastPosition = Node.Position;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once, else they live out their time.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var s in Family(withChildren))
        {
            s.playing = false;
            s.emitting = false;
            s.paused = false;
            if (clear) s.count = 0;
        }
    }

    /// <summary>Freezes the system, particles and all, until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (playing || count > 0) paused = true;
    }

    /// <summary>
    /// The most particles one play of the system's bursts makes (each burst's most, times its cycles), as room for
    /// <see cref="MakeRoom"/>; the rate over time and distance are not counted.
    /// </summary>
    public int MostBurstParticles()
    {
        int most = 0;
        foreach (var b in Emission.Bursts) most += (int)MathF.Round(MathF.Max(b.Count.Min, b.Count.Max)) * Math.Max(1, b.Cycles);
        return Math.Min(most, Math.Max(0, Main.MaxParticles));
    }

    /// <summary>
    /// Makes room for <paramref name="particles"/> live particles here and in the renderer's quads, as a play that
    /// reaches that many would (the same doublings), and for the bursts' counts, so an effect made ahead of its play
    /// grows nothing when it plays.
    /// </summary>
    public void MakeRoom(int particles)
    {
        int room = this.particles.Length;
        while (room < particles) room *= 2;
        if (room != this.particles.Length) Array.Resize(ref this.particles, room);
        // The bursts' fired counts too: a first play's first burst would grow their list.
        if (burstsFired.Capacity < Emission.Bursts.Count) burstsFired.Capacity = Emission.Bursts.Count;
        GetComponent<ParticleRenderer>()?.MakeRoom(room);
    }

    /// <summary>How many live particles there is room for.</summary>
    internal int ParticleRoom => particles.Length;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        if (!playing && count == 0) stopPending = true;
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>True while the system has particles or will make more (a playing system), here or, with children, below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        // Asked every frame by the effects that wait for their systems to die: no list is made for it.
        if (AliveOne()) return true;
        if (!withChildren) return false;
        var all = t_family ??= new List<ParticleSystem>();
        all.Clear();
        Node.GetComponentsInChildren(all);
        bool alive = false;
        foreach (var s in all)
            if (s.AliveOne()) { alive = true; break; }
        all.Clear();
        return alive;
    }

    [ThreadStatic] private static List<ParticleSystem>? t_family;

    private bool AliveOne() => count > 0 || (playing && emitting);

    internal void Tick(float scaledDt, float unscaledDt)
    {
        if (paused) return;
        float dt = Main.UseUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0) return;
        var pos = Node.Position;

        if (playing && emitting)
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
                if (delayLeft > 0) { lastPosition = pos; Simulate(dt); return; }
                dt = -delayLeft;
                delayLeft = 0;
            }
            EmitOverStep(dt, pos);
        }
        lastPosition = pos;
        Simulate(dt);

        if (playing && !emitting && count == 0) playing = false;   // a finished, non-looping system
        if (!playing && count == 0 && stopPending)
        {
            stopPending = false;
            OnStoppedAll();
        }
    }

    private void EmitOverStep(float dt, Vector3 pos)
    {
        float duration = Math.Max(0.0001f, Main.Duration);
        time += dt;
        if (Emission.Enabled)
        {
            rateCarry += Math.Max(0, Emission.RateOverTime.Evaluate(random) * Emission.RateOverTimeMultiplier) * dt;
            float moved = Vector3.Distance(pos, lastPosition);
            distanceCarry += Math.Max(0, Emission.RateOverDistance.Evaluate(random) * Emission.RateOverDistanceMultiplier) * moved;
            int n = (int)rateCarry + (int)distanceCarry;
            rateCarry -= (int)rateCarry;
            distanceCarry -= (int)distanceCarry;
            for (int i = 0; i < n; i++) Spawn();
            FireBursts(Math.Min(time, duration));
        }
        while (time >= duration)
        {
            if (!Main.Looping) { emitting = false; time = duration; return; }
            time -= duration;
            cyclesDone++;
            burstsFired.Clear();
            if (Emission.Enabled) FireBursts(time);
        }
    }

    private void FireBursts(float to)
    {
        while (burstsFired.Count < Emission.Bursts.Count) burstsFired.Add(0);
        for (int b = 0; b < Emission.Bursts.Count; b++)
        {
            var burst = Emission.Bursts[b];
            int cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            while (burstsFired[b] < cycles)
            {
                float at = burst.Time + burstsFired[b] * Math.Max(0.0001f, burst.Interval);
                if (at > to) break;
                burstsFired[b]++;
                if (burst.Probability < 1 && random.Value >= burst.Probability) continue;
                int n = (int)MathF.Round(burst.Count.Evaluate(random));
                for (int i = 0; i < n; i++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (count >= Math.Max(0, Main.MaxParticles)) return;
        if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
        var (p, dir) = ShapePoint();
        float speed = Main.StartSpeed.Evaluate(random) * Main.StartSpeedMultiplier;
        var velocity = dir * speed;
        if (Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            p = Node.TransformPoint(p);
            velocity = Node.TransformDirection(velocity);
        }
        particles[count++] = new Particle
        {
            Position = p,
            Velocity = velocity,
            Lifetime = Math.Max(0.0001f, Main.StartLifetime.Evaluate(random) * Main.StartLifetimeMultiplier),
            Size = Main.StartSize.Evaluate(random) * Main.StartSizeMultiplier,
            Rotation = Main.StartRotation.Evaluate(random),
            Gravity = Main.GravityModifier.Evaluate(random) * Main.GravityModifierMultiplier,
            Color = Main.StartColor.Evaluate(random),
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        if (!Shape.Enabled) return (Vector3.Zero, Vector3.UnitY);
        float Angle() => (random.Value - 0.5f) * 2f * Shape.Angle * MathF.PI / 180f;
        Vector3 Up(float a) => new(-MathF.Sin(a), MathF.Cos(a), 0);
        switch (Shape.ShapeType)
        {
            case ParticleShapeType.Point:
            {
                float a = random.Value * MathF.PI * 2f;
                return (Vector3.Zero, new Vector3(MathF.Cos(a), MathF.Sin(a), 0));
            }
            case ParticleShapeType.Circle:
            {
                float a = random.Value * Math.Clamp(Shape.Arc, 0, 360) * MathF.PI / 180f;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (d * Shape.Radius * MathF.Sqrt(random.Value), d);
            }
            case ParticleShapeType.Box:
            {
                var b = Shape.BoxSize;
                return (new Vector3((random.Value - 0.5f) * b.X, (random.Value - 0.5f) * b.Y, 0), Vector3.UnitY);
            }
            case ParticleShapeType.Edge:
                return (new Vector3((random.Value - 0.5f) * Shape.Length, 0, 0), Vector3.UnitY);
            default:
            {
                float x = (random.Value * 2f - 1f) * Shape.Radius;
                return (new Vector3(x, 0, 0), Up(Angle()));
            }
        }
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0, -Gravity, 0);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * p.Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += RotationSpeed * dt;
            particles[w++] = p;
        }
        count = w;
    }

    private void OnStoppedAll()
    {
        try { Stopped?.Invoke(); }
        catch (Exception e) { Engine.Current.Report(e, $"Stopped of {this}"); }
        switch (Main.StopAction)
        {
            case ParticleStopAction.Destroy: SceneNode.Destroy(Node); break;
            case ParticleStopAction.Disable: Node.SetActive(false); break;
        }
    }

    /// <summary>World-space corners of the area the particles cover, for culling.</summary>
    internal Bounds ParticleBounds(float sizeScale)
    {
        if (count == 0) return Bounds.FromMinMax(Node.Position, Node.Position);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float biggest = 0;
        bool local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var m = Node.LocalToWorld;
        for (int i = 0; i < count; i++)
        {
            var w = local ? Vector3.Transform(particles[i].Position, m) : particles[i].Position;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            biggest = Math.Max(biggest, Math.Abs(particles[i].Size));
        }
        var pad = new Vector3(biggest * sizeScale);
        return Bounds.FromMinMax(min - pad, max + pad);
    }
}

/// <summary>Runs particle systems and trails in the animation phase.</summary>
internal sealed class ParticleModule
{
    private readonly Engine engine;
    private readonly List<ParticleSystem> systems = new();
    private readonly List<TrailRenderer> trails = new();

    private ParticleModule(Engine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, Update, order: 50);
    }

    internal static ParticleModule Current => Engine.Current.Module(e => new ParticleModule(e));

    internal void Add(ParticleSystem s) { if (!systems.Contains(s)) systems.Add(s); }
    internal void Remove(ParticleSystem s) => systems.Remove(s);
    internal void Add(TrailRenderer t) { if (!trails.Contains(t)) trails.Add(t); }
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    // The frame's snapshots (a tick may add or remove systems), kept so a steady frame allocates nothing.
    private readonly List<ParticleSystem> ticking = new();
    private readonly List<TrailRenderer> recording = new();

    private void Update()
    {
        var t = engine.TimeState;
        ticking.Clear();
        ticking.AddRange(systems);
        foreach (var s in ticking)
        {
            if (s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            try { s.Tick(t.DeltaTime, t.UnscaledDeltaTime); }
            catch (Exception e) { engine.ReportFrom(s, "ParticleSystem", e); }
        }
        ticking.Clear();
        float now = (float)t.Time;
        recording.Clear();
        recording.AddRange(trails);
        foreach (var tr in recording)
        {
            if (tr.IsDestroyed || !tr.IsActiveAndEnabled) continue;
            try { tr.Record(now); }
            catch (Exception e) { engine.ReportFrom(tr, "TrailRenderer", e); }
        }
        recording.Clear();
    }
}
