namespace Korvane.Engine;

/// <summary>
/// The running engine's tweens: advances them in the tween phase, in creation order, and kills them with their
/// targets. One per engine, made when the engine starts.
/// </summary>
internal sealed class TweenEngine
{

    internal readonly Engine Engine;
    /// <summary>Every live tween, nested ones included, in creation order. Killed ones are dropped lazily.</summary>
    private readonly List<TweenBase> tweens = new();
    private readonly List<ScreenFade> fades = new();
    private readonly EngineRandom seeds;
    private bool dirty;

    private TweenEngine(Engine engine)
    {
        Engine = engine;
        seeds = new EngineRandom(engine.Options.RandomSeed ^ 0x7EE5);
        engine.AddSystem(FramePhase.Tweens, Update);
        engine.AddSystem(FramePhase.BeforeRender, SyncFades);
        engine.NodeDestroyed += OnNodeDestroyed;
        engine.ComponentDestroyed += OnComponentDestroyed;
    }

    internal static void Attach(Engine engine) => engine.Module(e => new TweenEngine(e));

    internal static TweenEngine Current
    {
        get
        {
            var e = Engine.Current;
            Attach(e);
            return e.ModuleOrNull<TweenEngine>()!;
        }
    }

    internal int NextSeed() => (int)seeds.NextUInt();

    internal T Register<T>(T t) where T : TweenBase
    {
        t.listed = true;
        t.owner = this;
        t.Recount();
        tweens.Add(t);
        return t;
    }

    internal void MarkDirty() => dirty = true;

    private void Update()
    {
        var time = Engine.TimeState;
        float dt = time.DeltaTime, udt = time.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass are appended past `count` and first advance next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent is not null || t.paused || t.completed) continue;
            try { t.GotoPosition(t.position + (t.Unscaled ? udt : dt), callbacks: true); }
            catch (Exception e) { t.Report(e, "update"); t.KillCore(notify: false); }
        }
        Compact();
    }

    private void Compact()
    {
        if (!dirty) return;
        dirty = false;
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.killed) { tweens[kept++] = t; continue; }
            t.listed = false;
            // A pooled tween is held by no one once it ended: it goes back to the pool as a new one.
            if (t is PooledTween p) { p.Release(); pool.Push(p); }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    // Pooled tweens out of play, each as a new one.
    private readonly Stack<PooledTween> pool = new();

    internal PooledTween TakePooled() => pool.Count > 0 ? pool.Pop() : new PooledTween();

    /// <summary>How many pooled tweens wait in the pool.</summary>
    internal int PooledWaiting => pool.Count;

    /// <summary>Makes pooled tweens ahead (a place's load), so the place's first moves take theirs from the pool.</summary>
    internal void MakePooledAhead(int count)
    {
        if (pool.Count >= count) return;
        EnsureRoom(count);
        while (pool.Count < count) pool.Push(new PooledTween());
    }

    private void EnsureRoom(int count)
    {
        pool.EnsureCapacity(count);
        if (tweens.Capacity < tweens.Count + count) tweens.Capacity = tweens.Count + count;
    }

    internal bool AnyOn(SceneNode target, Func<TweenBase, bool> match)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { killed: false, completed: false } t && t.Target == target && match(t)) return true;
        return false;
    }

    /// <summary>Kills the tweens on <paramref name="target"/> that <paramref name="filter"/> keeps; no walk when none targets it.</summary>
    internal int KillOn(SceneNode target, bool complete, Func<TweenBase, bool>? filter)
    {
        if (target.tweenRefs <= 0) return 0;
        int n = 0;
        // Kills only mark: the list changes only by tweens added past the count taken here (made by callbacks).
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.Target != target) continue;
            if (filter is not null && !filter(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal IEnumerable<TweenBase> Live
    {
        get
        {
            foreach (var t in tweens.ToArray())
                if (!t.killed) yield return t;
        }
    }

    // A destroyed node or component that no tween targets (most of them) costs no walk of the tween list.
    private void OnNodeDestroyed(SceneNode n)
    {
        if (n.tweenRefs > 0)
            for (int i = 0; i < tweens.Count && n.tweenRefs > 0; i++)
                if (tweens[i] is { killed: false } t && t.Target == n) t.KillCore(notify: false);
        for (int i = fades.Count - 1; i >= 0; i--)
            if (fades[i].IsDestroyed || fades[i].node == n) fades.RemoveAt(i);
    }

    private void OnComponentDestroyed(Component c)
    {
        if (c.tweenRefs > 0)
            for (int i = 0; i < tweens.Count && c.tweenRefs > 0; i++)
                if (tweens[i] is { killed: false } t && t.targetComponent == c) t.KillCore(notify: false);
        if (c is ScreenFade f) fades.Remove(f);
    }

    internal void AddFade(ScreenFade f) { if (!fades.Contains(f)) fades.Add(f); }

    internal ScreenFade? FadeFor(Camera c)
    {
        foreach (var f in fades) if (!f.IsDestroyed && f.Camera == c) return f;
        return null;
    }

    private void SyncFades()
    {
        foreach (var f in fades.ToArray())
        {
            try { f.Sync(); }
            catch (Exception e) { Engine.Report(e, "screen fade of " + f); }
        }
    }
}

/// <summary>Attaches the tween engine and the animation system to a starting engine.</summary>
internal static class MotionModules
{
    internal static void Attach(Engine engine)
    {
        TweenEngine.Attach(engine);
        AnimationSystem.Attach(engine);
    }
}
