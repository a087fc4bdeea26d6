using System.Numerics;

namespace Korvane.Engine;

public enum LoopType { Restart, Yoyo, Incremental }

public enum Space { Local, World }

public enum TweenKind
{
    MoveTo, MoveBy, ScaleTo, ScaleBy, RotateTo, RotateBy, PunchPosition, PunchScale, PunchRotation,
    ShakePosition, ShakeScale, ShakeRotation, Fade, ColorTo, Value, Path, DelayedCall, Sequence,
}

/// <summary>
/// Common state of tweeners and sequences. A tween's position runs from 0 through its delay and then through
/// <see cref="Loops"/> × <see cref="Duration"/>; every value it shows is worked out from that position alone.
/// </summary>
public abstract class TweenBase
{
    /// <summary>Positions within this of an end count as the end (frame deltas are floats).</summary>
    internal const double Epsilon = 1e-5;

    public object? Id;
    public string Name = "";
    /// <summary>The node the tween works on; its destruction kills the tween.</summary>
    public SceneNode? Target { get => target; set { target = value; Recount(); } }
    public float Duration, Delay;
    /// <summary>How many times the tween plays; −1 loops for ever.</summary>
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease = Ease.OutQuad;
    /// <summary>When set, used instead of <see cref="Ease"/>: maps 0..1 to the progress.</summary>
    public AnimationCurve? Curve;
    public bool Unscaled, AutoKill = true;

    internal TweenEngine? owner;
    internal Sequence? parent;
    /// <summary>A component the tween writes to; its destruction kills the tween like the target's does.</summary>
    internal Component? targetComponent { get => targetComp; set { targetComp = value; Recount(); } }
    internal double position;
    internal bool paused, started;
    private bool isKilled, isCompleted;
    private SceneNode? target, countedOn, referencedOn;
    private Component? targetComp, referencedComponent;

    internal bool killed { get => isKilled; set { isKilled = value; Recount(); } }
    internal bool completed { get => isCompleted; set { isCompleted = value; Recount(); } }

    /// <summary>
    /// Keeps the target's count of live, unfinished tweens up to date, so "is anything tweening this node" needs no
    /// search. Called whenever the target, the kill or the finish changes, and once the tween is registered.
    /// </summary>
    internal void Recount()
    {
        var on = owner is not null && !isKilled && !isCompleted ? target : null;
        if (!ReferenceEquals(on, countedOn))
        {
            if (countedOn is not null) countedOn.liveTweens--;
            countedOn = on;
            if (on is not null) on.liveTweens++;
        }
        // Unkilled tweens, finished or not, per target node and target component: a destroyed node or component with
        // none has nothing to kill, and the tween list is not walked for it.
        var node = owner is not null && !isKilled ? target : null;
        if (!ReferenceEquals(node, referencedOn))
        {
            if (referencedOn is not null) referencedOn.tweenRefs--;
            referencedOn = node;
            if (node is not null) node.tweenRefs++;
        }
        var component = owner is not null && !isKilled ? targetComp : null;
        if (!ReferenceEquals(component, referencedComponent))
        {
            if (referencedComponent is not null) referencedComponent.tweenRefs--;
            referencedComponent = component;
            if (component is not null) component.tweenRefs++;
        }
    }
    internal int firedSteps;

    private Action? onStart, onStepComplete, onUpdate, onComplete, onKill;

    protected TweenBase(TweenKind kind) => Kind = kind;

    public TweenKind Kind { get; private protected set; }

    /// <summary>True from <see cref="TweenEngine.Register"/> until the engine drops the tween from its list.</summary>
    internal bool listed;

    /// <summary>
    /// Every setting, state and callback back to those of a tween just made of <paramref name="kind"/>, for a tween
    /// the engine plays again (a pooled one, once dropped from the engine's list and held by no one).
    /// </summary>
    private protected void ResetAsNew(TweenKind kind)
    {
        Kind = kind;
        Id = null; Name = ""; Duration = 0; Delay = 0; Loops = 1; LoopType = LoopType.Restart; Ease = Ease.OutQuad; Curve = null;
        Unscaled = false; AutoKill = true;
        owner = null; parent = null; position = 0; paused = false; started = false; firedSteps = 0;
        isKilled = false; isCompleted = false; target = null; targetComp = null;
        Recount();
        onStart = onStepComplete = onUpdate = onComplete = onKill = null;
    }

    /// <summary>False once killed (by <see cref="Kill"/>, by finishing with AutoKill, or with its target).</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && !paused && !completed && (parent is null || parent.IsPlaying);
    public bool IsComplete => completed;
    /// <summary>True once the delay has run out and the start values were taken.</summary>
    public bool HasStarted => started;
    /// <summary>Seconds played past the delay, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0, position - Delay);
    /// <summary>The loop being played (0-based).</summary>
    public int CompletedLoops => firedSteps;
    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => EffectiveLoops < 0 ? float.PositiveInfinity : Delay + (float)LoopDuration * EffectiveLoops;

    internal int EffectiveLoops => Loops == 0 ? 1 : Loops < 0 ? -1 : Loops;
    internal virtual double LoopDuration => Math.Max(0f, Duration);

    // ------------------------------------------------------------ settings

    public TweenBase SetId(object id) { Id = id; return this; }
    public TweenBase SetName(string name) { Name = name ?? ""; return this; }
    public TweenBase SetDelay(float seconds) { Delay = Sanitize(seconds); return this; }
    public TweenBase SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : loops; LoopType = type; return this; }
    public TweenBase SetEase(Ease ease) { Ease = ease; Curve = null; return this; }
    public TweenBase SetEase(AnimationCurve curve) { Curve = curve; return this; }
    public TweenBase SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public TweenBase SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    public TweenBase SetTarget(SceneNode? target) { Target = target; return this; }

    public TweenBase OnStart(Action a) { onStart += a; return this; }
    public TweenBase OnStepComplete(Action a) { onStepComplete += a; return this; }
    public TweenBase OnUpdate(Action a) { onUpdate += a; return this; }
    public TweenBase OnComplete(Action a) { onComplete += a; return this; }
    public TweenBase OnKill(Action a) { onKill += a; return this; }

    internal static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;

    // ------------------------------------------------------------ control

    public void Play()
    {
        if (killed) return;
        paused = false;
    }

    public void Pause()
    {
        if (killed) return;
        paused = true;
    }

    /// <summary>Back to the start (values included) and playing; the delay runs again.</summary>
    public void Restart()
    {
        if (killed) { EngineLog.Warning($"Cannot restart {Label}: it was killed."); return; }
        if (parent is not null) { EngineLog.Warning($"{Label} is part of a sequence; restart the sequence."); return; }
        paused = false;
        Rewind();
    }

    /// <summary>Jumps to the end, running OnComplete (and the kill when AutoKill is set).</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (EffectiveLoops < 0)
        {
            Render(firedSteps, 1, true);
            Finish(true);
            return;
        }
        GotoPosition(FullDuration, true);
    }

    /// <summary>Stops the tween where it is. OnComplete runs only with <paramref name="complete"/>; OnKill always runs.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed)
        {
            Complete();
            if (killed) return;
        }
        KillCore(notify: true);
    }

    /// <summary>Shows the tween at <paramref name="seconds"/> past its delay, without callbacks; it keeps playing from there.</summary>
    public void Goto(float seconds)
    {
        if (killed) return;
        if (parent is not null) { EngineLog.Warning($"{Label} is part of a sequence; move the sequence."); return; }
        if (!float.IsFinite(seconds)) seconds = 0;
        double p = Delay + Math.Max(0, seconds);
        if (EffectiveLoops >= 0) p = Math.Min(p, FullDuration);
        bool wasCompleted = completed;
        GotoPosition(p, false);
        if (!wasCompleted) completed = false;
    }

    // ------------------------------------------------------------ core

    /// <summary>Takes the start values (when the delay has run out).</summary>
    internal abstract void Begin();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="t"/> (0..1 of the loop, before easing).</summary>
    internal abstract void Render(int loop, double t, bool callbacks);

    /// <summary>Puts a started tween back to its start values, for restarts and for sequence loops.</summary>
    internal virtual void Rewind()
    {
        position = 0;
        completed = false;
        firedSteps = 0;
        if (started) Render(0, 0, false);
    }

    internal void GotoPosition(double p, bool callbacks)
    {
        if (killed) return;
        if (Target is { IsDestroyed: true } || targetComponent is { IsDestroyed: true }) { KillCore(notify: false); return; }
        position = p;
        if (!started)
        {
            if (p < Delay - Epsilon) return;
            started = true;
            try { Begin(); }
            catch (Exception e) { Report(e, "start"); KillCore(notify: false); return; }
            if (callbacks) Fire(onStart, "OnStart");
            if (killed) return;
        }
        if (p < Delay)
        {
            if (!callbacks) Render(0, 0, false);
            return;
        }

        double local = p - Delay, d = LoopDuration;
        int loops = EffectiveLoops;
        bool finished;
        int loop;
        double t;
        if (d <= 0)
        {
            finished = true;
            loop = Math.Max(0, loops - 1);
            t = 1;
        }
        else
        {
            double total = loops < 0 ? double.PositiveInfinity : d * loops;
            finished = local >= total - Epsilon;
            if (finished) { loop = loops - 1; t = 1; }
            else
            {
                // A position a hair past a loop's end (float frame deltas) still shows that loop's end.
                loop = (int)Math.Clamp(Math.Floor((local - Epsilon) / d), 0, int.MaxValue - 1);
                t = Math.Clamp((local - loop * d) / d, 0, 1);
            }
        }

        Render(loop, t, callbacks);
        if (killed) return;
        if (callbacks) Fire(onUpdate, "OnUpdate");
        int done = finished ? Math.Max(1, loops) : d <= 0 ? 0 : (int)Math.Min(int.MaxValue - 1, Math.Floor((local + Epsilon) / d));
        while (firedSteps < done && !killed)
        {
            firedSteps++;
            if (callbacks) Fire(onStepComplete, "OnStepComplete");
        }
        if (finished && !completed && !killed) Finish(callbacks);
    }

    private void Finish(bool callbacks)
    {
        completed = true;
        if (callbacks) Fire(onComplete, "OnComplete");
        if (AutoKill && parent is null && !killed && callbacks) KillCore(notify: true);
    }

    internal virtual void KillCore(bool notify)
    {
        if (killed) return;
        killed = true;
        owner?.MarkDirty();
        if (notify) Fire(onKill, "OnKill");
    }

    internal void Fire(Action? a, string what)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Report(e, what); }
    }

    internal void Report(Exception e, string what)
    {
        var engine = owner?.Engine ?? Engine.CurrentOrNull;
        if (engine is not null) engine.Report(e, $"{what} of {Label}");
        else EngineLog.Exception(e, $"{what} of {Label}");
    }

    internal float EaseValue(float t) => Curve is not null ? Curve.Evaluate(t) : Easing.Evaluate(Ease, t);

    /// <summary>"tween 'name'" or "tween MoveTo on Root/Board".</summary>
    public string Label => Name.Length > 0 ? $"tween '{Name}'" : Target is null ? $"tween {Kind}" : $"tween {Kind} on {Target.Path}";

    public override string ToString() => Label;
}

/// <summary>A tween of one value (a position, a scale, a colour, a float…).</summary>
public sealed class Tweener : TweenBase
{
    internal Action? begin;
    internal Action<float>? apply;

    internal Tweener(TweenKind kind) : base(kind) { }

    /// <summary>A tween that never runs: what a call with bad arguments gets back.</summary>
    internal static Tweener Dead(TweenKind kind)
    {
        var t = new Tweener(kind);
        t.killed = true;
        return t;
    }

    internal override void Begin() => begin?.Invoke();

    internal override void Render(int loop, double t, bool callbacks)
    {
        if (apply is null) return;
        double forward = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1 - t : t;
        float eased = EaseValue((float)forward);
        float progress = LoopType == LoopType.Incremental ? loop + eased : eased;
        try { apply(progress); }
        catch (Exception e) { Report(e, "update"); KillCore(notify: false); }
    }

    public new Tweener SetId(object id) { base.SetId(id); return this; }
    public new Tweener SetName(string name) { base.SetName(name); return this; }
    public new Tweener SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Tweener SetLoops(int loops, LoopType type = LoopType.Restart) { base.SetLoops(loops, type); return this; }
    public new Tweener SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new Tweener SetEase(AnimationCurve curve) { base.SetEase(curve); return this; }
    public new Tweener SetUnscaled(bool unscaled = true) { base.SetUnscaled(unscaled); return this; }
    public new Tweener SetAutoKill(bool autoKill) { base.SetAutoKill(autoKill); return this; }
    public new Tweener SetTarget(SceneNode? target) { base.SetTarget(target); return this; }
    public new Tweener OnStart(Action a) { base.OnStart(a); return this; }
    public new Tweener OnStepComplete(Action a) { base.OnStepComplete(a); return this; }
    public new Tweener OnUpdate(Action a) { base.OnUpdate(a); return this; }
    public new Tweener OnComplete(Action a) { base.OnComplete(a); return this; }
    public new Tweener OnKill(Action a) { base.OnKill(a); return this; }
}

/// <summary>
/// A move or a scale of one node to a value, taken from the engine's pool and given back to it once it is killed
/// (finished, with auto-kill) and dropped from the engine's list: no closure, no new tween. Only for a caller that
/// lets the tween go as soon as it is set up (it may be another's once it ended): one that keeps the tween to stop
/// or ask it later uses <see cref="Tweens.MoveTo"/> or <see cref="Tweens.ScaleTo"/>.
/// </summary>
public sealed class PooledTween : TweenBase
{
    internal enum Channel { LocalPosition, WorldPosition, LocalScale }

    internal Channel channel;
    internal Vector3 from, to;
    // A move by an offset: its end is the offset from where the node stands as the tween begins.
    internal bool relative;
    internal Vector3 by;

    // The completion with its state (no closure): fired through one delegate made with the tween.
    private Action<object?>? doneWith;
    private object? doneState;
    private readonly Action fireDone;

    internal PooledTween() : base(TweenKind.MoveTo) => fireDone = FireDone;

    private void FireDone() => doneWith?.Invoke(doneState);

    internal void Arm(TweenKind kind, Channel what, SceneNode node, Vector3 value, float d)
    {
        ResetAsNew(kind);
        doneWith = null;
        doneState = null;
        channel = what;
        from = default;
        to = value;
        relative = false;
        by = default;
        Target = node;
        Duration = Sanitize(d);
    }

    /// <summary>As <see cref="Arm"/>, for a move by <paramref name="offset"/> from where the node stands as it begins.</summary>
    internal void ArmBy(TweenKind kind, Channel what, SceneNode node, Vector3 offset, float d)
    {
        Arm(kind, what, node, offset, d);
        relative = true;
        by = offset;
    }

    internal override void Begin()
    {
        var n = Target!;
        from = channel switch { Channel.LocalPosition => n.LocalPosition, Channel.WorldPosition => n.Position, _ => n.LocalScale };
        if (relative) to = from + by;
    }

    internal override void Render(int loop, double t, bool callbacks)
    {
        if (Target is not { } n) return;
        double forward = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1 - t : t;
        float eased = EaseValue((float)forward);
        float p = LoopType == LoopType.Incremental ? loop + eased : eased;
        var v = p == 1 ? to : p == 0 ? from : from + (to - from) * p;
        switch (channel)
        {
            case Channel.LocalPosition: n.LocalPosition = v; break;
            case Channel.WorldPosition: n.Position = v; break;
            default: n.LocalScale = v; break;
        }
    }

    /// <summary>Back to a tween just made, for the pool: nothing it was given is held.</summary>
    internal void Release()
    {
        ResetAsNew(TweenKind.MoveTo);
        from = to = by = default;
        relative = false;
        doneWith = null;
        doneState = null;
    }

    /// <summary>Calls <paramref name="done"/> with <paramref name="state"/> when the tween completes (a static method: no closure).</summary>
    public PooledTween OnCompleteWith(Action<object?> done, object? state)
    {
        doneWith = done;
        doneState = state;
        base.OnComplete(fireDone);
        return this;
    }

    public new PooledTween SetName(string name) { base.SetName(name); return this; }
    public new PooledTween SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new PooledTween SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new PooledTween SetUnscaled(bool unscaled = true) { base.SetUnscaled(unscaled); return this; }
    public new PooledTween OnComplete(Action a) { base.OnComplete(a); return this; }
}
