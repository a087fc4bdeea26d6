using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Creates and controls tweens. Every tween starts playing at once, advances in the tween phase (scaled time unless
/// unscaled), and takes its start values when its delay runs out.
/// </summary>
public static class Tweens
{
    private static TweenEngine Manager => TweenEngine.Current;

    // ------------------------------------------------------------ transform

    public static Tweener MoveTo(SceneNode n, Vector3 to, float d, Space s = Space.Local) => Move(TweenKind.MoveTo, n, to, d, s, relative: false);

    public static Tweener MoveBy(SceneNode n, Vector3 by, float d, Space s = Space.Local) => Move(TweenKind.MoveBy, n, by, d, s, relative: true);

    private static Tweener Move(TweenKind kind, SceneNode n, Vector3 value, float d, Space s, bool relative)
    {
        if (!CheckNode(n, kind)) return Tweener.Dead(kind);
        Vector3 from = default, to = value;
        return Make(kind, n, d, () =>
        {
            from = s == Space.World ? n.Position : n.LocalPosition;
            if (relative) to = from + value;
        }, p =>
        {
            var v = Lerp(from, to, p);
            if (s == Space.World) n.Position = v; else n.LocalPosition = v;
        });
    }

    /// <summary>
    /// <see cref="MoveTo"/> with a tween of the engine's pool (no closure, no new tween once the pool holds one): for a
    /// caller that lets the tween go once it is set up; it returns to the pool when it ends or is killed.
    /// </summary>
    public static PooledTween MoveToPooled(SceneNode n, Vector3 to, float d, Space s = Space.Local) =>
        Pooled(TweenKind.MoveTo, s == Space.World ? PooledTween.Channel.WorldPosition : PooledTween.Channel.LocalPosition, n, to, d);

    /// <summary><see cref="MoveBy"/> with a tween of the engine's pool, as <see cref="MoveToPooled"/>: the offset is from where the node stands as it begins.</summary>
    public static PooledTween MoveByPooled(SceneNode n, Vector3 by, float d, Space s = Space.Local)
    {
        var manager = Manager;
        var t = manager.TakePooled();
        var channel = s == Space.World ? PooledTween.Channel.WorldPosition : PooledTween.Channel.LocalPosition;
        if (!CheckNode(n, TweenKind.MoveBy)) { t.ArmBy(TweenKind.MoveBy, channel, null!, by, 0); t.killed = true; return t; }
        if (!float.IsFinite(d) || d < 0) EngineLog.Warning($"{TweenKind.MoveBy} got a duration of {d}; it runs at once.", n);
        t.ArmBy(TweenKind.MoveBy, channel, n, by, d);
        return manager.Register(t);
    }

    /// <summary><see cref="ScaleTo"/> with a tween of the engine's pool, as <see cref="MoveToPooled"/>.</summary>
    public static PooledTween ScaleToPooled(SceneNode n, Vector3 to, float d) => Pooled(TweenKind.ScaleTo, PooledTween.Channel.LocalScale, n, to, d);

    /// <summary>Makes <paramref name="count"/> pooled tweens ahead, with room for them in the engine's list (a place's load).</summary>
    public static void MakePooledAhead(int count) => Manager.MakePooledAhead(count);

    /// <summary>The pooled tweens waiting to be taken.</summary>
    public static int PooledWaiting => Manager.PooledWaiting;

    private static PooledTween Pooled(TweenKind kind, PooledTween.Channel channel, SceneNode n, Vector3 to, float d)
    {
        var manager = Manager;
        var t = manager.TakePooled();
        if (!CheckNode(n, kind)) { t.Arm(kind, channel, null!, to, 0); t.killed = true; return t; }
        if (!float.IsFinite(d) || d < 0) EngineLog.Warning($"{kind} got a duration of {d}; it runs at once.", n);
        t.Arm(kind, channel, n, to, d);
        return manager.Register(t);
    }

    public static Tweener ScaleTo(SceneNode n, Vector3 to, float d) => Scale(TweenKind.ScaleTo, n, to, d, relative: false);

    /// <summary>Multiplies the local scale by <paramref name="factor"/>, component by component.</summary>
    public static Tweener ScaleBy(SceneNode n, Vector3 factor, float d) => Scale(TweenKind.ScaleBy, n, factor, d, relative: true);

    private static Tweener Scale(TweenKind kind, SceneNode n, Vector3 value, float d, bool relative)
    {
        if (!CheckNode(n, kind)) return Tweener.Dead(kind);
        Vector3 from = default, to = value;
        return Make(kind, n, d, () =>
        {
            from = n.LocalScale;
            if (relative) to = from * value;
        }, p => n.LocalScale = Lerp(from, to, p));
    }

    /// <summary>Turns the local z angle to <paramref name="degreesZ"/> the short way round.</summary>
    public static Tweener RotateTo(SceneNode n, float degreesZ, float d) => Rotate(TweenKind.RotateTo, n, degreesZ, d);

    /// <summary>Turns the local z angle by <paramref name="degreesZ"/> (more than a full turn is allowed).</summary>
    public static Tweener RotateBy(SceneNode n, float degreesZ, float d) => Rotate(TweenKind.RotateBy, n, degreesZ, d);

    private static Tweener Rotate(TweenKind kind, SceneNode n, float degrees, float d)
    {
        if (!CheckNode(n, kind)) return Tweener.Dead(kind);
        if (!float.IsFinite(degrees)) { EngineLog.Error($"{kind} needs a finite angle, got {degrees}.", n); return Tweener.Dead(kind); }
        float from = 0, delta = 0;
        return Make(kind, n, d, () =>
        {
            from = n.LocalAngleZ;
            if (kind == TweenKind.RotateBy) delta = degrees;
            else
            {
                delta = (degrees - from) % 360f;
                if (delta > 180f) delta -= 360f;
                if (delta < -180f) delta += 360f;
            }
        }, p => n.LocalAngleZ = p == 1 && kind == TweenKind.RotateTo ? degrees : from + delta * p);
    }

    // ------------------------------------------------------------ punch and shake

    public static Tweener PunchPosition(SceneNode n, Vector3 punch, float d, int vibrato = 10, float elasticity = 1) =>
        Punch(TweenKind.PunchPosition, n, d, vibrato, elasticity, () => n.LocalPosition, v => n.LocalPosition = v, punch);

    public static Tweener PunchScale(SceneNode n, Vector3 punch, float d, int vibrato = 10, float elasticity = 1) =>
        Punch(TweenKind.PunchScale, n, d, vibrato, elasticity, () => n.LocalScale, v => n.LocalScale = v, punch);

    public static Tweener PunchRotation(SceneNode n, float degreesZ, float d, int vibrato = 10, float elasticity = 1) =>
        RotationOffset(TweenKind.PunchRotation, n, d, PunchOffsets(new Vector3(0, 0, degreesZ), vibrato, elasticity));

    public static Tweener ShakePosition(SceneNode n, Vector3 strength, float d, int vibrato = 10, bool fadeOut = true, Space s = Space.Local)
    {
        if (!CheckNode(n, TweenKind.ShakePosition)) return Tweener.Dead(TweenKind.ShakePosition);
        Func<Vector3> get = s == Space.World ? () => n.Position : () => n.LocalPosition;
        Action<Vector3> set = s == Space.World ? v => n.Position = v : v => n.LocalPosition = v;
        return Offset(TweenKind.ShakePosition, n, d, get, set, ShakeOffsets(strength, vibrato, fadeOut, Manager.NextSeed()));
    }

    /// <summary>Shakes x and y by up to <paramref name="strength"/> world units.</summary>
    public static Tweener ShakePosition(SceneNode n, float strength, float d, int vibrato = 10, bool fadeOut = true) =>
        ShakePosition(n, new Vector3(strength, strength, 0), d, vibrato, fadeOut);

    public static Tweener ShakeScale(SceneNode n, Vector3 strength, float d, int vibrato = 10, bool fadeOut = true)
    {
        if (!CheckNode(n, TweenKind.ShakeScale)) return Tweener.Dead(TweenKind.ShakeScale);
        return Offset(TweenKind.ShakeScale, n, d, () => n.LocalScale, v => n.LocalScale = v, ShakeOffsets(strength, vibrato, fadeOut, Manager.NextSeed()));
    }

    public static Tweener ShakeRotation(SceneNode n, float degreesZ, float d, int vibrato = 10, bool fadeOut = true)
    {
        if (!CheckNode(n, TweenKind.ShakeRotation)) return Tweener.Dead(TweenKind.ShakeRotation);
        return RotationOffset(TweenKind.ShakeRotation, n, d, ShakeOffsets(new Vector3(0, 0, degreesZ), vibrato, fadeOut, Manager.NextSeed()));
    }

    private static Tweener Punch(TweenKind kind, SceneNode n, float d, int vibrato, float elasticity, Func<Vector3> get, Action<Vector3> set, Vector3 punch)
    {
        if (!CheckNode(n, kind)) return Tweener.Dead(kind);
        return Offset(kind, n, d, get, set, PunchOffsets(punch, vibrato, elasticity));
    }

    /// <summary>amount · sin(π · vibrato · t) · (1 − t)^(1 + elasticity).</summary>
    private static Func<Func<float, Vector3>> PunchOffsets(Vector3 punch, int vibrato, float elasticity)
    {
        float v = Math.Max(0, vibrato), power = 1 + (float.IsFinite(elasticity) ? Math.Max(0, elasticity) : 1);
        return () => t => punch * (MathF.Sin(MathF.PI * v * t) * MathF.Pow(1 - t, power));
    }

    /// <summary>Random offsets at <paramref name="vibrato"/> even steps, joined by straight lines, from 0 back to 0.</summary>
    private static Func<Func<float, Vector3>> ShakeOffsets(Vector3 strength, int vibrato, bool fadeOut, int seed)
    {
        int steps = Math.Max(1, vibrato);
        return () =>
        {
            var rng = new EngineRandom(seed);
            var points = new Vector3[steps + 1];
            for (int k = 1; k < steps; k++)
            {
                float fade = fadeOut ? 1f - (float)k / steps : 1f;
                var r = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
                points[k] = r * strength * fade;
            }
            return t =>
            {
                float s = t * steps;
                int k = Math.Clamp((int)MathF.Floor(s), 0, steps - 1);
                return Vector3.Lerp(points[k], points[k + 1], s - k);
            };
        };
    }

    /// <summary>A tween that adds an offset to a start value and ends exactly on that value.</summary>
    private static Tweener Offset(TweenKind kind, SceneNode n, float d, Func<Vector3> get, Action<Vector3> set, Func<Func<float, Vector3>> makeOffsets)
    {
        Vector3 from = default;
        Func<float, Vector3> offset = _ => Vector3.Zero;
        var t = Make(kind, n, d, () => { from = get(); offset = makeOffsets(); }, p =>
        {
            float tt = Math.Clamp(p, 0f, 1f);
            set(tt >= 1f || tt <= 0f ? from : from + offset(tt));
        });
        t.Ease = Ease.Linear;
        return t;
    }

    private static Tweener RotationOffset(TweenKind kind, SceneNode n, float d, Func<Func<float, Vector3>> makeOffsets)
    {
        if (!CheckNode(n, kind)) return Tweener.Dead(kind);
        Quaternion fromRotation = Quaternion.Identity;
        float fromAngle = 0;
        Func<float, Vector3> offset = _ => Vector3.Zero;
        var t = Make(kind, n, d, () => { fromRotation = n.LocalRotation; fromAngle = n.LocalAngleZ; offset = makeOffsets(); }, p =>
        {
            float tt = Math.Clamp(p, 0f, 1f);
            if (tt >= 1f || tt <= 0f) n.LocalRotation = fromRotation;
            else n.LocalAngleZ = fromAngle + offset(tt).Z;
        });
        t.Ease = Ease.Linear;
        return t;
    }

    // ------------------------------------------------------------ colours and values

    /// <summary>Fades a sprite's alpha.</summary>
    public static Tweener Fade(SpriteRenderer r, float to, float d)
    {
        if (r is null || r.IsDestroyed) { EngineLog.Error("Fade needs a live SpriteRenderer."); return Tweener.Dead(TweenKind.Fade); }
        var t = To(() => r.Color.A, a => r.Color = r.Color.WithAlpha(a), to, d, r.Node, TweenKind.Fade);
        t.targetComponent = r;
        return t;
    }

    /// <summary>Fades a widget's own alpha (its children and panel multiply in as usual).</summary>
    public static Tweener Fade(Widget w, float to, float d)
    {
        if (w is null || w.IsDestroyed) { EngineLog.Error("Fade needs a live widget."); return Tweener.Dead(TweenKind.Fade); }
        var t = To(() => w.Alpha, a => w.Alpha = a, to, d, w.Node, TweenKind.Fade);
        t.targetComponent = w;
        return t;
    }

    /// <summary>Fades a panel's alpha, and with it everything the panel draws.</summary>
    public static Tweener Fade(UiPanel p, float to, float d)
    {
        if (p is null || p.IsDestroyed) { EngineLog.Error("Fade needs a live panel."); return Tweener.Dead(TweenKind.Fade); }
        var t = To(() => p.Alpha, a => p.Alpha = a, to, d, p.Node, TweenKind.Fade);
        t.targetComponent = p;
        return t;
    }

    public static Tweener ColorTo(SpriteRenderer r, Color to, float d)
    {
        if (r is null || r.IsDestroyed) { EngineLog.Error("ColorTo needs a live SpriteRenderer."); return Tweener.Dead(TweenKind.ColorTo); }
        Color from = default;
        var t = Make(TweenKind.ColorTo, r.Node, d, () => from = r.Color, p => r.Color = p == 1 ? to : new Color(
            from.R + (to.R - from.R) * p, from.G + (to.G - from.G) * p, from.B + (to.B - from.B) * p, from.A + (to.A - from.A) * p));
        t.targetComponent = r;
        return t;
    }

    /// <summary>Tweens a float parameter of a material.</summary>
    public static Tweener MaterialFloat(Material m, string prop, float to, float d)
    {
        if (m is null || string.IsNullOrEmpty(prop)) { EngineLog.Error("MaterialFloat needs a material and a property name."); return Tweener.Dead(TweenKind.Value); }
        return To(() => m.GetFloat(prop), v => m.SetFloat(prop, v), to, d);
    }

    public static Tweener Value(float from, float to, float d, Action<float> set)
    {
        if (set is null) { EngineLog.Error("Value needs a setter."); return Tweener.Dead(TweenKind.Value); }
        return Make(TweenKind.Value, null, d, null, p => set(Lerp(from, to, p)));
    }

    /// <summary>Tweens any value, with the caller's interpolation (progress may leave 0..1 with overshooting eases).</summary>
    public static Tweener Value<T>(T from, T to, float d, Func<T, T, float, T> lerp, Action<T> set)
    {
        if (set is null || lerp is null) { EngineLog.Error("Value needs an interpolation and a setter."); return Tweener.Dead(TweenKind.Value); }
        return Make(TweenKind.Value, null, d, null, p => set(p == 1 ? to : lerp(from, to, p)));
    }

    /// <summary>
    /// Tweens whatever <paramref name="get"/> reads to <paramref name="to"/>, starting from its value when the delay
    /// runs out. Widgets and other modules build their own fades on this (pass their node and <see cref="TweenKind.Fade"/>).
    /// </summary>
    public static Tweener To(Func<float> get, Action<float> set, float to, float d, SceneNode? target = null, TweenKind kind = TweenKind.Value)
    {
        if (get is null || set is null) { EngineLog.Error("To needs a getter and a setter."); return Tweener.Dead(kind); }
        if (target is { IsDestroyed: true }) { EngineLog.Error($"{kind} on a destroyed node."); return Tweener.Dead(kind); }
        float from = 0;
        return Make(kind, target, d, () => from = get(), p => set(Lerp(from, to, p)));
    }

    // ------------------------------------------------------------ paths, calls, sequences

    /// <summary>Moves through the points (from where the node is when it starts) along a Catmull-Rom spline at even speed.</summary>
    public static Tweener Path(SceneNode n, IReadOnlyList<Vector3> points, float d, int resolution = 10, Space s = Space.World)
    {
        if (!CheckNode(n, TweenKind.Path)) return Tweener.Dead(TweenKind.Path);
        if (points is null || points.Count == 0) { EngineLog.Error("Path needs at least one point.", n); return Tweener.Dead(TweenKind.Path); }
        var copy = points.ToArray();
        CatmullRomPath? path = null;
        return Make(TweenKind.Path, n, d, () =>
        {
            var start = s == Space.World ? n.Position : n.LocalPosition;
            path = new CatmullRomPath([start, .. copy], Math.Max(1, resolution));
        }, p =>
        {
            var v = path!.At(Math.Clamp(p, 0f, 1f));
            if (s == Space.World) n.Position = v; else n.LocalPosition = v;
        });
    }

    /// <summary>Runs <paramref name="a"/> after <paramref name="seconds"/>; killing the tween cancels it.</summary>
    public static Tweener DelayedCall(float seconds, Action a, bool unscaled = false)
    {
        if (a is null) { EngineLog.Error("DelayedCall needs an action."); return Tweener.Dead(TweenKind.DelayedCall); }
        var t = Make(TweenKind.DelayedCall, null, seconds, null, null);
        t.Ease = Ease.Linear;
        t.Unscaled = unscaled;
        t.OnComplete(a);
        return t;
    }

    public static Sequence Sequence() => Manager.Register(new Sequence());

    /// <summary>The full-screen fade overlay of a camera (made on first use), drawn over everything it sees.</summary>
    public static ScreenFade CameraFade(Camera c, float drawDepth = -9)
    {
        if (c is null || c.IsDestroyed) throw new ArgumentException("CameraFade needs a live camera.", nameof(c));
        var m = Manager;
        var fade = m.FadeFor(c);
        if (fade is null)
        {
            var node = new SceneNode("ScreenFade", c.Node);
            fade = node.AddComponent<ScreenFade>();
            fade.Init(c);
            m.AddFade(fade);
        }
        fade.DrawDepth = drawDepth;
        fade.Sync();
        return fade;
    }

    // ------------------------------------------------------------ control

    /// <summary>Kills every tween with this id; returns how many.</summary>
    public static int Kill(object id, bool complete = false)
    {
        if (id is null) return 0;
        int n = 0;
        foreach (var t in Manager.Live.ToList())
            if (Equals(t.Id, id) && !t.killed) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Kills the tweens on a node (optionally only those passing <paramref name="filter"/>); returns how many.</summary>
    public static int KillAll(SceneNode target, bool complete = false, Func<TweenBase, bool>? filter = null)
    {
        if (target is null) return 0;
        return Manager.KillOn(target, complete, filter);
    }

    /// <summary>True while a tween with this id is alive and not finished.</summary>
    public static bool IsTweening(object id)
    {
        if (id is null) return false;
        foreach (var t in Manager.Live) if (!t.completed && Equals(t.Id, id)) return true;
        return false;
    }

    /// <summary>
    /// True while a tween that comes to an end (a delayed call, a pop-in) is still to play, paused ones and endless
    /// loops aside: what is on the screen is still moving into place.
    /// </summary>
    public static bool AnyEnding
    {
        get
        {
            foreach (var t in Manager.Live)
                if (!t.completed && !t.paused && t.parent is null && t.EffectiveLoops >= 0) return true;
            return false;
        }
    }

    /// <summary>The live, unfinished tweens whose target is <paramref name="target"/>, sequence members included.</summary>
    public static IReadOnlyList<TweenBase> On(SceneNode target)
    {
        var list = new List<TweenBase>();
        if (target is null) return list;
        foreach (var t in Manager.Live) if (t.Target == target && !t.completed) list.Add(t);
        return list;
    }

    /// <summary>True while a live, unfinished tween targets <paramref name="target"/>; the same test as
    /// <c>On(target).Count &gt; 0</c>, without a search or a list.</summary>
    public static bool AnyOn(SceneNode? target) => target is not null && target.liveTweens > 0;

    /// <summary>True while a live, unfinished tween on <paramref name="target"/> is one <paramref name="match"/> keeps; no list is made.</summary>
    public static bool AnyOn(SceneNode? target, Func<TweenBase, bool> match) => target is not null && target.liveTweens > 0 && Manager.AnyOn(target, match);

    // ------------------------------------------------------------ helpers

    private static bool CheckNode(SceneNode? n, TweenKind kind)
    {
        if (n is null) { EngineLog.Error($"{kind} needs a node."); return false; }
        if (n.IsDestroyed) { EngineLog.Error($"{kind} on destroyed node '{n.Name}'."); return false; }
        return true;
    }

    private static Tweener Make(TweenKind kind, SceneNode? target, float d, Action? begin, Action<float>? apply)
    {
        if (!float.IsFinite(d) || d < 0) EngineLog.Warning($"{kind} got a duration of {d}; it runs at once.", target);
        var t = new Tweener(kind) { Target = target, Duration = TweenBase.Sanitize(d), begin = begin, apply = apply };
        return Manager.Register(t);
    }

    private static float Lerp(float a, float b, float p) => p == 1 ? b : p == 0 ? a : a + (b - a) * p;

    private static Vector3 Lerp(Vector3 a, Vector3 b, float p) => p == 1 ? b : p == 0 ? a : a + (b - a) * p;
}

/// <summary>A Catmull-Rom spline through points, walked at even speed by arc length.</summary>
internal sealed class CatmullRomPath
{
    private readonly Vector3[] p;
    private readonly float[] lengths;   // cumulative length at each sample
    private readonly int resolution;

    public CatmullRomPath(Vector3[] points, int resolution)
    {
        p = points;
        this.resolution = resolution;
        int segments = Math.Max(0, p.Length - 1);
        lengths = new float[segments * resolution + 1];
        var prev = p[0];
        for (int i = 1; i < lengths.Length; i++)
        {
            var cur = Sample((float)i / resolution);
            lengths[i] = lengths[i - 1] + Vector3.Distance(prev, cur);
            prev = cur;
        }
    }

    /// <summary>u in 0..segments.</summary>
    private Vector3 Sample(float u)
    {
        int seg = Math.Clamp((int)MathF.Floor(u), 0, p.Length - 2);
        float t = u - seg;
        var p0 = p[Math.Max(0, seg - 1)];
        var p1 = p[seg];
        var p2 = p[seg + 1];
        var p3 = p[Math.Min(p.Length - 1, seg + 2)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    public Vector3 At(float progress)
    {
        if (p.Length == 1 || progress <= 0) return p[0];
        if (progress >= 1) return p[^1];
        float total = lengths[^1];
        if (total <= 0) return p[^1];
        float target = progress * total;
        int i = Array.BinarySearch(lengths, target);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, lengths.Length - 1);
        float a = lengths[i - 1], b = lengths[i];
        float f = b > a ? (target - a) / (b - a) : 0;
        return Sample((i - 1 + f) / resolution);
    }
}
