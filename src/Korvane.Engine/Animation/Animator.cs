namespace Korvane.Engine;

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its node: one state at a time, switched by transitions on parameters,
/// advanced every frame in the animation phase while enabled. Events reach <see cref="EventFired"/> and every
/// <see cref="IAnimationEventReceiver"/> on the node.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Where alpha tracks go. The default sets the alpha of the node's SpriteRenderer; other modules replace it
    /// with one of their own that falls back to <see cref="DefaultAlphaSetter"/>.</summary>
    public static Action<SceneNode, float> AlphaSetter = DefaultAlphaSetter;
    /// <summary>Where colour tracks go; the default sets the node's SpriteRenderer colour.</summary>
    public static Action<SceneNode, Color> ColorSetter = DefaultColorSetter;

    public static void DefaultAlphaSetter(SceneNode n, float a)
    {
        if (n.GetComponent<SpriteRenderer>() is { } r) r.Color = r.Color.WithAlpha(a);
    }

    public static void DefaultColorSetter(SceneNode n, Color c)
    {
        if (n.GetComponent<SpriteRenderer>() is { } r) r.Color = c;
    }

    private readonly Dictionary<string, (AnimParamType Type, float Value)> parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private AnimatorController? bound;
    private AnimState? current;
    private double time, eventsFrom;
    private bool eventsIncludeFrom;

    public AnimatorController? Controller;
    public float Speed = 1;
    public bool UseUnscaledTime;

    public event Action<AnimEvent>? EventFired;

    protected override void OnEnable() => AnimationSystem.Current.Add(this);
    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    // ------------------------------------------------------------ parameters

    public void SetTrigger(string p) => Set(p, 1, AnimParamType.Trigger);
    public void ResetTrigger(string p) => Set(p, 0, AnimParamType.Trigger);
    public void SetBool(string p, bool v) => Set(p, v ? 1 : 0, AnimParamType.Bool);
    public void SetFloat(string p, float v) => Set(p, v, AnimParamType.Float);
    public void SetInteger(string p, int v) => Set(p, v, AnimParamType.Int);

    public bool GetBool(string p) => Get(p) != 0;
    public float GetFloat(string p) => Get(p);
    public int GetInteger(string p) => (int)Get(p);
    public bool HasParameter(string p) { Bind(); return parameters.ContainsKey(p); }

    private void Set(string p, float v, AnimParamType expected)
    {
        Bind();
        if (p is null || !parameters.TryGetValue(p, out var cur))
        {
            Report($"Animator on {NodePath} has no parameter '{p}'.");
            return;
        }
        if (cur.Type != expected) Report($"Parameter '{p}' of the animator on {NodePath} is a {cur.Type}, not a {expected}.");
        parameters[p] = (cur.Type, v);
    }

    private float Get(string p)
    {
        Bind();
        return p is not null && parameters.TryGetValue(p, out var v) ? v.Value : 0;
    }

    private void Report(string message)
    {
        if (reported.Add(message)) EngineLog.Warning(message, node);
    }

    private string NodePath => node?.Path ?? "(detached)";

    /// <summary>Takes up a new or changed controller: its parameters at their defaults, its default state.</summary>
    private void Bind()
    {
        if (bound == Controller) return;
        bound = Controller;
        parameters.Clear();
        current = null;
        time = 0;
        if (bound is null) return;
        foreach (var p in bound.Parameters) parameters[p.Name] = (p.Type, p.Default);
    }

    private bool EnsureState()
    {
        Bind();
        if (bound is null) return false;
        if (current is not null) return true;
        var s = bound.Find(bound.DefaultState) ?? (bound.States.Count > 0 ? bound.States[0] : null);
        if (s is null) { Report($"Animator controller on {NodePath} has no states."); return false; }
        Enter(s, 0);
        return true;
    }

    private void Enter(AnimState s, double seconds)
    {
        current = s;
        time = seconds;
        eventsFrom = seconds;
        eventsIncludeFrom = true;
    }

    // ------------------------------------------------------------ states

    public bool HasState(string s)
    {
        Bind();
        return bound?.Find(s) is not null;
    }

    /// <summary>Switches to <paramref name="state"/> at once, at a fraction of its length (negative infinity keeps the
    /// current time when the state is already playing). Only layer 0 exists.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0)
    {
        if (layer is not (0 or -1)) Report($"Animator on {NodePath} has only layer 0 (asked for {layer}).");
        Bind();
        var s = bound?.Find(state);
        if (s is null) { Report($"Animator on {NodePath} has no state '{state}'."); return; }
        if (float.IsNegativeInfinity(normalizedTime) && s == current) return;
        float n = float.IsFinite(normalizedTime) ? normalizedTime : 0;
        Enter(s, n * s.Length);
    }

    public AnimStateInfo CurrentState
    {
        get
        {
            EnsureState();
            if (current is null) return new AnimStateInfo("", 0, 0);
            float len = current.Length;
            float norm = len > 0 ? (float)(time / len) : time > 0 ? 1 : 0;
            return new AnimStateInfo(current.Name, norm, len);
        }
    }

    // ------------------------------------------------------------ time

    /// <summary>Moves the animator on by <paramref name="seconds"/> (times <see cref="Speed"/> and the state's speed),
    /// taking transitions, firing events and applying the clip. Advance(0) applies the current state now.</summary>
    public void Advance(float seconds)
    {
        if (IsDestroyed || node is null || !EnsureState()) return;
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        TakeTransitions();
        if (current is null) return;
        double dt = seconds * Speed * current.Speed;
        if (double.IsFinite(dt) && dt > 0) time += dt;
        FireEvents();
        // The frame that reaches an exit time still shows this state's pose at that time.
        var before = current;
        SampleCurrent();
        TakeTransitions();
        if (current != before) SampleCurrent();
    }

    private void SampleCurrent()
    {
        if (current?.Clip is { } clip && !IsDestroyed && node is not null) clip.Sample(node, clip.ClipTime(time));
    }

    internal void Tick(float dt) => Advance(dt);

    private void FireEvents()
    {
        var s = current;
        if (s?.Clip is not { } clip) { eventsFrom = time; eventsIncludeFrom = false; return; }
        double from = eventsFrom;
        bool include = eventsIncludeFrom;
        eventsFrom = time;
        eventsIncludeFrom = false;
        clip.FireEvents(from, time, include, (this, s), static (at, e) =>
        {
            if (at.Item1.current == at.s && !at.Item1.IsDestroyed) AnimationClip.Dispatch(at.Item1, e, at.Item1.EventFired);
        });
    }

    private void TakeTransitions()
    {
        for (int guard = 0; guard < 8 && current is not null && bound is not null; guard++)
        {
            var t = FindTransition();
            if (t is null) return;
            var to = bound.Find(t.To);
            if (to is null) { Report($"Animator on {NodePath}: transition to missing state '{t.To}'."); return; }
            Consume(t);
            Enter(to, 0);
            FireEvents();
        }
    }

    private AnimTransition? FindTransition()
    {
        foreach (var t in bound!.AnyState)
        {
            if (t.To == current!.Name && !t.CanTransitionToSelf) continue;
            if (Holds(t)) return t;
        }
        foreach (var t in current!.Transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimTransition t)
    {
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime && CurrentState.NormalizedTime < t.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            if (!parameters.TryGetValue(c.Param, out var p))
            {
                Report($"Animator on {NodePath}: a transition tests missing parameter '{c.Param}'.");
                return false;
            }
            bool ok = c.Mode switch
            {
                AnimConditionMode.If => p.Value != 0,
                AnimConditionMode.IfNot => p.Value == 0,
                AnimConditionMode.Greater => p.Value > c.Threshold,
                AnimConditionMode.Less => p.Value < c.Threshold,
                AnimConditionMode.Equals => p.Value == c.Threshold,
                AnimConditionMode.NotEqual => p.Value != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimTransition t)
    {
        foreach (var c in t.Conditions)
            if (parameters.TryGetValue(c.Param, out var p) && p.Type == AnimParamType.Trigger) parameters[c.Param] = (p.Type, 0);
    }
}
