namespace Korvane.Engine;

/// <summary>What a track of a clip drives on its node.</summary>
public enum AnimProperty { PosX, PosY, ScaleX, ScaleY, AngleZ, Alpha, Color, Active }

/// <summary>A call a clip makes at a time: <see cref="Function"/> names it for the receivers.</summary>
public sealed record AnimEvent(float Time, string Function, string? Arg = null);

/// <summary>Receives the events of animators and clip players on the same node.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimEvent e);
}

/// <summary>Four curves, one per channel.</summary>
public sealed class ColorCurve
{
    public AnimationCurve R, G, B, A;

    public ColorCurve(AnimationCurve r, AnimationCurve g, AnimationCurve b, AnimationCurve a) { R = r; G = g; B = b; A = a; }

    /// <summary>Colours at times, with automatic tangents.</summary>
    public static ColorCurve FromKeys(params (float Time, Color Color)[] keys) => new(
        new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.Color.R)).ToArray()),
        new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.Color.G)).ToArray()),
        new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.Color.B)).ToArray()),
        new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.Color.A)).ToArray()));

    public Color Evaluate(float t) => new(R.Evaluate(t), G.Evaluate(t), B.Evaluate(t), A.Evaluate(t));
}

/// <summary>One animated property of a node under the animated root ("" is the root itself, "Body/Eye" a descendant).</summary>
public sealed class PropertyTrack
{
    public string Path;
    public AnimProperty Property;
    /// <summary>The value curve of every property but <see cref="AnimProperty.Color"/>; Active is on above 0.5.</summary>
    public AnimationCurve? Curve;
    public ColorCurve? Colors;

    public PropertyTrack(string path, AnimProperty property, AnimationCurve curve)
    {
        Path = path ?? "";
        Property = property;
        Curve = curve;
    }

    public PropertyTrack(string path, ColorCurve colors)
    {
        Path = path ?? "";
        Property = AnimProperty.Color;
        Colors = colors;
    }
}

/// <summary>Curves over time for properties of a node and its descendants, and events at times.</summary>
public sealed class AnimationClip
{
    public string Name;
    public float Length;
    public bool Loop;
    public List<PropertyTrack> Tracks = new();
    public List<AnimEvent> Events = new();
    private HashSet<string>? reportedMissing;

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name ?? "";
        Length = float.IsFinite(length) && length > 0 ? length : 0;
        Loop = loop;
    }

    public AnimationClip Track(string path, AnimProperty property, AnimationCurve curve)
    {
        Tracks.Add(new PropertyTrack(path, property, curve));
        return this;
    }

    public AnimationClip Track(string path, ColorCurve colors)
    {
        Tracks.Add(new PropertyTrack(path, colors));
        return this;
    }

    public AnimationClip Event(float time, string function, string? arg = null)
    {
        Events.Add(new AnimEvent(time, function, arg));
        return this;
    }

    /// <summary>Where a running time falls in the clip: wrapped when looping, else held at the ends.</summary>
    internal float ClipTime(double time)
    {
        if (Length <= 0) return 0;
        if (Loop)
        {
            double w = time % Length;
            if (w < 0) w += Length;
            return (float)w;
        }
        return (float)Math.Clamp(time, 0, Length);
    }

    /// <summary>Puts every track's value at <paramref name="time"/> (clip seconds) on the nodes under <paramref name="root"/>.</summary>
    public void Sample(SceneNode root, float time)
    {
        if (root is null || root.IsDestroyed) return;
        foreach (var track in Tracks)
        {
            var n = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (n is null || n.IsDestroyed)
            {
                reportedMissing ??= new();
                if (reportedMissing.Add(root.InstanceId + ":" + track.Path))
                    EngineLog.Warning($"Clip '{Name}' animates '{track.Path}', which is not under '{root.Path}'.", root);
                continue;
            }
            Apply(n, track, time);
        }
    }

    private static void Apply(SceneNode n, PropertyTrack track, float time)
    {
        if (track.Property == AnimProperty.Color)
        {
            if (track.Colors is not null) Animator.ColorSetter(n, track.Colors.Evaluate(time));
            return;
        }
        if (track.Curve is null) return;
        float v = track.Curve.Evaluate(time);
        switch (track.Property)
        {
            case AnimProperty.PosX: { var p = n.LocalPosition; if (p.X != v) n.LocalPosition = p with { X = v }; break; }
            case AnimProperty.PosY: { var p = n.LocalPosition; if (p.Y != v) n.LocalPosition = p with { Y = v }; break; }
            case AnimProperty.ScaleX: { var s = n.LocalScale; if (s.X != v) n.LocalScale = s with { X = v }; break; }
            case AnimProperty.ScaleY: { var s = n.LocalScale; if (s.Y != v) n.LocalScale = s with { Y = v }; break; }
            case AnimProperty.AngleZ: n.LocalAngleZ = v; break;
            case AnimProperty.Alpha: Animator.AlphaSetter(n, v); break;
            case AnimProperty.Active: n.SetActive(v > 0.5f); break;
        }
    }

    /// <summary>
    /// Calls <paramref name="fire"/> with <paramref name="state"/> for each event in the running-time span (from, to] —
    /// [from, to] when <paramref name="includeFrom"/> — counting every pass of a looping clip, in time order (events at
    /// one time in the order they were added). It runs every frame a clip plays: it allocates nothing once the events'
    /// order is known.
    /// </summary>
    internal void FireEvents<TState>(double from, double to, bool includeFrom, TState state, Action<TState, AnimEvent> fire)
    {
        if (Events.Count == 0 || to < from) return;
        var sorted = SortedEvents();
        if (!Loop || Length <= 0)
        {
            foreach (var e in sorted)
            {
                double t = Math.Clamp(e.Time, 0, Length);
                if ((includeFrom ? t >= from : t > from) && t <= to) fire(state, e);
            }
            return;
        }
        long first = (long)Math.Floor(from / Length), last = (long)Math.Floor(to / Length);
        if (last - first > 1000) first = last - 1000;
        for (long c = first; c <= last; c++)
            foreach (var e in sorted)
            {
                double t = c * (double)Length + Math.Clamp(e.Time, 0, Length);
                if ((includeFrom ? t >= from : t > from) && t <= to) fire(state, e);
            }
    }

    // The events in time order, and the list they were sorted from (in its order), to see when it changed.
    private AnimEvent[] sortedEvents = [], sortedFrom = [];

    private AnimEvent[] SortedEvents()
    {
        bool same = sortedFrom.Length == Events.Count;
        for (int i = 0; same && i < sortedFrom.Length; i++) same = ReferenceEquals(sortedFrom[i], Events[i]);
        if (same) return sortedEvents;
        sortedFrom = Events.ToArray();
        var sorted = (AnimEvent[])sortedFrom.Clone();
        // A stable insertion sort: events at one time keep the order they were added in.
        for (int i = 1; i < sorted.Length; i++)
        {
            var e = sorted[i];
            int j = i - 1;
            for (; j >= 0 && sorted[j].Time > e.Time; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = e;
        }
        return sortedEvents = sorted;
    }

    /// <summary>Sends an event to the handler and to the receivers on the node.</summary>
    internal static void Dispatch(Component source, AnimEvent e, Action<AnimEvent>? handler)
    {
        var engine = Engine.Current;
        if (handler is not null)
        {
            try { handler(e); }
            catch (Exception ex) { engine.Report(ex, $"animation event '{e.Function}' of {source}"); }
        }
        if (source.IsDestroyed || source.node is null) return;
        foreach (var c in source.node.Components.ToArray())
        {
            if (c.IsDestroyed || c is not IAnimationEventReceiver r) continue;
            try { r.OnAnimationEvent(e); }
            catch (Exception ex) { engine.Report(ex, $"animation event '{e.Function}' of {c}"); }
        }
    }
}
