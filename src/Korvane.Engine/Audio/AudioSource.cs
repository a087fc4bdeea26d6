using Korvane.Engine.Platform;

namespace Korvane.Engine;

/// <summary>Where an <see cref="AudioSource"/>'s main clip is.</summary>
public enum PlaybackState { Stopped, Delayed, Playing, Paused }

/// <summary>
/// Plays clips. The source itself keeps the playback state (delay, position, pause, loop, one-shots) and moves it on by
/// unscaled time × <see cref="Pitch"/> in the animation phase, so <see cref="IsPlaying"/>, <see cref="Time"/> and clip
/// ends are the same with and without a sound device; the device only mirrors what the source decides. All sound is
/// 2D: the node's position does not matter. A playing source stops when it is disabled and, with
/// <see cref="PlayOnAwake"/>, starts again when enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private const double EndTolerance = 1e-5;

    private sealed class OneShot
    {
        public required AudioClip Clip;
        public float VolumeScale;
        public double Position;
        public long StartFrame;
        public VoiceHandle Voice;
        public (float V, float P, float Pan) Sent;
    }

    private AudioClip? clip;
    private AudioClip? playing;
    private PlaybackState state;
    private PlaybackState pausedFrom;
    private double position, delayLeft;
    private double? startAt;
    private long startFrame;
    private VoiceHandle voice;
    private (float V, float P, float Pan) sent;
    private readonly List<OneShot> oneShots = new();

    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>-1 left … 1 right.</summary>
    public float StereoPan;
    public bool Mute, Loop, PlayOnAwake;

    /// <summary>The main clip. Assigning another clip stops the one that is playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (state != PlaybackState.Stopped) Stop();
            clip = value;
        }
    }

    public PlaybackState State => state;

    /// <summary>True while the main clip is playing or waiting for its delay, or while a one-shot sounds.</summary>
    public bool IsPlaying => state is PlaybackState.Playing or PlaybackState.Delayed || oneShots.Count > 0;

    /// <summary>How many one-shots are sounding at the moment.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>
    /// Seconds into the main clip. Setting it while stopped chooses where the next <see cref="Play"/> starts; values
    /// are clamped to the clip.
    /// </summary>
    public float Time
    {
        get => (float)position;
        set
        {
            var len = (playing ?? clip)?.Length ?? 0;
            double t = float.IsFinite(value) ? Math.Clamp(value, 0, Math.Max(0, len)) : 0;
            if (state == PlaybackState.Stopped) { startAt = t; return; }
            position = t;
            if (state == PlaybackState.Playing && playing is { Streaming: true }) RestartVoice();
        }
    }

    private float EffectivePitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, 0f, 10f) : 1f;

    /// <summary>Plays the main clip from the start (or from a <see cref="Time"/> set while stopped).</summary>
    public void Play() => Begin(0);

    /// <summary>Plays the main clip after <paramref name="seconds"/> of unscaled time.</summary>
    public void PlayDelayed(float seconds) => Begin(float.IsFinite(seconds) ? Math.Max(0, seconds) : 0);

    private void Begin(double delay)
    {
        StopMain();
        if (clip is null || !clip.IsValid)
        {
            if (clip is not null) EngineLog.Warning($"AudioSource on {Node.Path}: clip '{clip.Name}' has no samples; nothing plays.");
            startAt = null;
            return;
        }
        if (!IsActiveAndEnabled) { startAt = null; return; }
        playing = clip;
        position = startAt ?? 0;
        startAt = null;
        startFrame = CurrentFrame;
        delayLeft = delay;
        AudioSystem.Current.Track(this);
        if (delay > 0) state = PlaybackState.Delayed;
        else
        {
            state = PlaybackState.Playing;
            StartVoice();
        }
    }

    /// <summary>Plays a clip once on top of whatever plays, at Volume × <paramref name="volumeScale"/>; one-shots overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !oneShot.IsValid)
        {
            EngineLog.Warning($"AudioSource{(node is null ? "" : " on " + node.Path)}: PlayOneShot without a playable clip.");
            return;
        }
        if (!IsActiveAndEnabled) return;
        var s = new OneShot { Clip = oneShot, VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 1f, StartFrame = CurrentFrame };
        oneShots.Add(s);
        AudioSystem.Current.Track(this);
        var sys = AudioSystem.Current;
        var h = oneShot.HandleIn(sys.Backend);
        if (h.IsValid)
        {
            s.Sent = (OutVolume(s.VolumeScale), EffectivePitch, StereoPan);
            s.Voice = sys.Backend.Play(h, s.Sent.V, s.Sent.P, Pan(s.Sent.Pan), 0);
            if (sys.ListenerPaused || oneShotsPaused) sys.Backend.SetPaused(s.Voice, true);
        }
    }

    /// <summary>Stops the main clip and every one-shot; <see cref="Time"/> goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var s in oneShots) StopVoice(s.Voice);
        oneShots.Clear();
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (state is PlaybackState.Playing or PlaybackState.Delayed)
        {
            pausedFrom = state;
            state = PlaybackState.Paused;
            SetVoicePaused(voice, true);
        }
        foreach (var s in oneShots) SetVoicePaused(s.Voice, true);
        oneShotsPaused = oneShots.Count > 0 || oneShotsPaused;
    }

    private bool oneShotsPaused;

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (state == PlaybackState.Paused)
        {
            state = pausedFrom;
            if (!AudioSystem.Current.ListenerPaused) SetVoicePaused(voice, false);
        }
        if (oneShotsPaused)
        {
            oneShotsPaused = false;
            if (!AudioSystem.Current.ListenerPaused) foreach (var s in oneShots) SetVoicePaused(s.Voice, false);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private static long CurrentFrame => Engine.CurrentOrNull?.FrameCount ?? 0;

    /// <summary>Moves the state on by <paramref name="dt"/> unscaled seconds. Returns false when nothing is left to do.</summary>
    internal bool Tick(float dt, long frame)
    {
        double step = (double)dt * EffectivePitch;
        if (!oneShotsPaused)
        {
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                var s = oneShots[i];
                if (frame <= s.StartFrame) continue;
                s.Position += step;
                if (s.Position >= s.Clip.Length - EndTolerance)
                {
                    StopVoice(s.Voice);
                    oneShots.RemoveAt(i);
                }
            }
        }

        if (frame > startFrame)
        {
            if (state == PlaybackState.Delayed)
            {
                delayLeft -= dt;
                if (delayLeft <= EndTolerance)
                {
                    state = PlaybackState.Playing;
                    position = Math.Max(0, -delayLeft) * EffectivePitch;
                    StartVoice();
                    CheckEnd();
                }
            }
            else if (state == PlaybackState.Playing)
            {
                position += step;
                CheckEnd();
            }
        }
        SyncVoices();
        return state != PlaybackState.Stopped || oneShots.Count > 0;
    }

    private void CheckEnd()
    {
        var len = playing?.Length ?? 0;
        if (position < len - EndTolerance) return;
        if (Loop && len > 0)
        {
            position %= len;
            if (position > len - EndTolerance) position = 0;
            RestartVoice();
        }
        else StopMain();
    }

    private void StopMain()
    {
        StopVoice(voice);
        voice = VoiceHandle.None;
        state = PlaybackState.Stopped;
        position = 0;
        delayLeft = 0;
        playing = null;
    }

    private void StartVoice()
    {
        if (playing is null) return;
        var sys = AudioSystem.Current;
        var h = playing.HandleIn(sys.Backend);
        if (!h.IsValid) { voice = VoiceHandle.None; return; }
        sent = (OutVolume(1), EffectivePitch, StereoPan);
        voice = sys.Backend.Play(h, sent.V, sent.P, Pan(sent.Pan), (float)position);
        if (sys.ListenerPaused) sys.Backend.SetPaused(voice, true);
    }

    private void RestartVoice()
    {
        StopVoice(voice);
        voice = VoiceHandle.None;
        StartVoice();
    }

    private void SyncVoices()
    {
        var backend = AudioSystem.Current.Backend;
        if (voice.IsValid)
        {
            var want = (OutVolume(1), EffectivePitch, StereoPan);
            if (want != sent) { sent = want; backend.SetVoice(voice, want.Item1, want.Item2, Pan(want.StereoPan)); }
        }
        foreach (var s in oneShots)
        {
            if (!s.Voice.IsValid) continue;
            var want = (OutVolume(s.VolumeScale), EffectivePitch, StereoPan);
            if (want != s.Sent) { s.Sent = want; backend.SetVoice(s.Voice, want.Item1, want.Item2, Pan(want.StereoPan)); }
        }
    }

    internal void SetListenerPaused(bool paused)
    {
        var backend = AudioSystem.Current.Backend;
        if (state != PlaybackState.Paused && voice.IsValid) backend.SetPaused(voice, paused);
        if (!oneShotsPaused) foreach (var s in oneShots) if (s.Voice.IsValid) backend.SetPaused(s.Voice, paused);
    }

    private float OutVolume(float scale) => Mute ? 0f : Math.Clamp(float.IsFinite(Volume) ? Volume : 0f, 0f, 1f) * scale;

    private static float Pan(float p) => float.IsFinite(p) ? Math.Clamp(p, -1f, 1f) : 0f;

    private static void StopVoice(VoiceHandle v)
    {
        if (v.IsValid && AudioSystem.CurrentOrNull is { } sys) sys.Backend.Stop(v);
    }

    private static void SetVoicePaused(VoiceHandle v, bool paused)
    {
        if (v.IsValid && AudioSystem.CurrentOrNull is { } sys) sys.Backend.SetPaused(v, paused);
    }
}
