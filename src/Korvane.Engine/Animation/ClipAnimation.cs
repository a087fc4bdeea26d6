namespace Korvane.Engine;

/// <summary>The play state of one clip in a <see cref="ClipAnimation"/>.</summary>
public sealed class ClipState
{
    internal double time;

    internal ClipState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    public float Speed = 1;
    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds into the clip (past the length when a looping clip has gone round).</summary>
    public float Time
    {
        get => (float)time;
        set => time = float.IsFinite(value) ? value : 0;
    }

    public float NormalizedTime
    {
        get => Length > 0 ? (float)(time / Length) : 0;
        set => Time = value * Length;
    }
}

/// <summary>
/// Plays clips by name, one at a time, without a state machine. A clip that does not loop stops on its last frame.
/// Events reach <see cref="EventFired"/> and every <see cref="IAnimationEventReceiver"/> on the node.
/// </summary>
public sealed class ClipAnimation : Component
{
    private readonly Dictionary<string, ClipState> states = new(StringComparer.Ordinal);
    private ClipState? playing;
    private double eventsFrom;
    private bool eventsIncludeFrom;

    /// <summary>The clip <see cref="Play()"/> plays, and the one started automatically.</summary>
    public AnimationClip? Clip;
    public bool PlayAutomatically;
    public bool UseUnscaledTime;

    public event Action<AnimEvent>? EventFired;

    protected override void OnEnable() => AnimationSystem.Current.Add(this);
    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    protected override void Start()
    {
        if (PlayAutomatically && Clip is not null) Play(Clip.Name);
    }

    public void Add(AnimationClip c)
    {
        if (c is null) { EngineLog.Error("ClipAnimation.Add needs a clip.", node); return; }
        if (states.TryGetValue(c.Name, out var old) && old == playing) playing = null;
        states[c.Name] = new ClipState(c);
        Clip ??= c;
    }

    public IEnumerable<ClipState> Clips => states.Values;

    public ClipState? this[string clip] => clip is not null && states.TryGetValue(clip, out var s) ? s : null;

    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays a clip from its start, stopping any other. False (and a logged error) for an unknown name.</summary>
    public bool Play(string clip)
    {
        if (clip is null || !states.TryGetValue(clip, out var s))
        {
            if (clip is not null && Clip?.Name == clip && Clip is not null) { Add(Clip); return Play(clip); }
            EngineLog.Error($"ClipAnimation on {node?.Path} has no clip '{clip}'.", node);
            return false;
        }
        if (playing is not null && playing != s) playing.IsPlaying = false;
        playing = s;
        s.time = 0;
        s.IsPlaying = true;
        eventsFrom = 0;
        eventsIncludeFrom = true;
        return true;
    }

    /// <summary>Stops every clip and rewinds it (the nodes keep their current pose).</summary>
    public void Stop()
    {
        foreach (var s in states.Values) { s.IsPlaying = false; s.time = 0; }
        playing = null;
    }

    public void Stop(string clip)
    {
        if (clip is null || !states.TryGetValue(clip, out var s)) return;
        s.IsPlaying = false;
        s.time = 0;
        if (playing == s) playing = null;
    }

    public bool IsPlaying(string? clip = null)
    {
        if (clip is null) return playing is { IsPlaying: true };
        return states.TryGetValue(clip, out var s) && s.IsPlaying;
    }

    /// <summary>Puts the clip's pose at <paramref name="time"/> seconds on the nodes now, without events.</summary>
    public void Sample(string clip, float time)
    {
        if (clip is null || !states.TryGetValue(clip, out var s))
        {
            EngineLog.Error($"ClipAnimation on {node?.Path} has no clip '{clip}' to sample.", node);
            return;
        }
        if (node is null || IsDestroyed) return;
        s.Clip.Sample(Node, s.Clip.ClipTime(float.IsFinite(time) ? time : 0));
    }

    internal void Tick(float dt)
    {
        var s = playing;
        if (s is null || !s.IsPlaying || node is null) return;
        double step = dt * s.Speed;
        if (double.IsFinite(step) && step > 0) s.time += step;
        var clip = s.Clip;
        bool ended = !clip.Loop && s.time >= clip.Length;
        if (ended) s.time = clip.Length;
        double from = eventsFrom;
        bool include = eventsIncludeFrom;
        eventsFrom = s.time;
        eventsIncludeFrom = false;
        clip.FireEvents(from, s.time, include, (this, s), static (at, e) =>
        {
            if (at.Item1.playing == at.s && !at.Item1.IsDestroyed) AnimationClip.Dispatch(at.Item1, e, at.Item1.EventFired);
        });
        if (IsDestroyed || playing != s) return;
        clip.Sample(Node, clip.ClipTime(s.time));
        if (ended)
        {
            s.IsPlaying = false;
            playing = null;
        }
    }
}
