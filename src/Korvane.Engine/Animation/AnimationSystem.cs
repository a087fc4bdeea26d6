namespace Korvane.Engine;

/// <summary>Advances the enabled animators and clip players in the animation phase, in the order they were enabled.</summary>
internal sealed class AnimationSystem
{

    private readonly Engine engine;
    private readonly List<Component> players = new();

    private AnimationSystem(Engine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, Update);
    }

    internal static void Attach(Engine engine) => engine.Module(e => new AnimationSystem(e));

    internal static AnimationSystem Current
    {
        get
        {
            var e = Engine.Current;
            Attach(e);
            return e.ModuleOrNull<AnimationSystem>()!;
        }
    }

    internal void Add(Component c) { if (!players.Contains(c)) players.Add(c); }
    internal void Remove(Component c) => players.Remove(c);

    // This frame's players, copied so one enabled or destroyed on the way does not disturb the walk (kept: no
    // allocation a frame).
    private readonly List<Component> walking = new();

    private void Update()
    {
        var time = engine.TimeState;
        walking.Clear();
        walking.AddRange(players);
        for (int i = 0; i < walking.Count; i++)
        {
            var c = walking[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (c)
                {
                    case Animator a:
                        a.Tick(a.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
                        break;
                    case ClipAnimation p:
                        p.Tick(p.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
                        break;
                }
            }
            catch (Exception e) { engine.ReportFrom(c, c is Animator ? "Animator" : "ClipAnimation", e); }
        }
        walking.Clear();
    }
}
