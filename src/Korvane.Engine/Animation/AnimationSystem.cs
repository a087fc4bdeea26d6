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

    private void Update()
    {
        var time = engine.TimeState;
        foreach (var c in players.ToArray())
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Animator a:
                    float da = a.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
                    engine.Guard(a, "Animator", x => ((Animator)x).Tick(da));
                    break;
                case ClipAnimation p:
                    float dp = p.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
                    engine.Guard(p, "ClipAnimation", x => ((ClipAnimation)x).Tick(dp));
                    break;
            }
        }
    }
}
