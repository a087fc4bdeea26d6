using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum AudioStateID
{
    NotStarted = 0,
    PlayingNormally = 1,
    Paused = 2,
    FadingIn = 3,
    FadingOut = 4,
    Finished = 5,
}

/// <summary>
/// The part that actually sounds: it sits on a node with an audio source and plays a one-shot, a loop or the music,
/// fades its volume in and out, pauses and resumes, and ends itself. One-shots and loops come from the
/// "AudioPlayer3D" template and tell the audio manager when they end; the music player stays in the scene.
/// Fades advance by unscaled time, like the source itself, so they run on while the game is paused.
/// </summary>
public sealed class Component_PlayingAudio : Component
{
    public const int k_NONE = -1;
    public const int k_MUSIC = -2;

    /// <summary>The volume of effects at fraction 1: the source volume of the most recently created player.</summary>
    public static float k_MASTER_BASELINE_VOLUME = 1f;

    public AudioStateID AudioState { get; set; } = AudioStateID.NotStarted;

    /// <summary>The source the player plays through; the template sets it.</summary>
    public AudioSource? m_source;

    private int m_clipLoopID = k_NONE;
    private bool m_isMusic;
    private Timer? m_fadeTimer;
    private float m_baselineVolume;
    private float m_fadeFromVolume, m_fadeToVolume;
    private bool m_fadeToPause;
    private SceneNode? m_attachedTo;
    private bool m_autoKillIfParentDies;
    private Action? _callbackOnFadeOutComplete;
    private SceneNode _transform = null!;
    private bool m_oneShotRunning;
    private bool m_reportedEnd;

    /// <summary>The audio manager that made this player (none for the music player).</summary>
    internal AudioManager? Owner;

    public bool IsLooped => m_clipLoopID != k_NONE;
    public int ClipLoopID => m_clipLoopID;
    public float BaselineVolume => m_baselineVolume;
    public bool IsMusic => m_isMusic;
    public SceneNode? AttachedTo => m_attachedTo;

    /// <summary>The clip that plays (or last played) on the source.</summary>
    public AudioClip? Clip => m_source?.Clip;

    protected override void Awake()
    {
        _transform = Node;
        m_source ??= Node.GetComponent<AudioSource>();
        if (m_source is not null) k_MASTER_BASELINE_VOLUME = m_source.Volume;
    }

    private float Volume
    {
        get => m_source is { IsDestroyed: false } s ? s.Volume : 0f;
        set { if (m_source is { IsDestroyed: false } s) s.Volume = value; }
    }

    // ------------------------------------------------------------------ starting

    /// <summary>Attaches to the source (keeping the world position) and plays the clip once.</summary>
    public void Init(AudioClip? clip, SceneNode source, float fraction)
    {
        _transform.SetParent(source, worldPositionStays: true);
        m_attachedTo = source;
        SharedInit(clip, fraction);
    }

    /// <summary>Moves to the point and plays the clip once.</summary>
    public void Init(AudioClip? clip, float x, float y, float z, float fraction)
    {
        _transform.Position = new Vector3(x, y, z);
        SharedInit(clip, fraction);
    }

    /// <summary>Plays the clip once where the player stands.</summary>
    public void SharedInit(AudioClip? clip, float fraction) => StartClip(clip, false, k_NONE, false, fraction);

    /// <summary>
    /// Starts a loop: attached to the source when there is one (and ended when it goes), then placed at the world
    /// point in every case.
    /// </summary>
    public void InitLoop(AudioClip? clip, SceneNode? source, float x, float y, float z, int loopId)
    {
        if (source is not null)
        {
            _transform.SetParent(source, worldPositionStays: true);
            m_attachedTo = source;
        }
        _transform.Position = new Vector3(x, y, z);
        // The id is the player's even when there is no clip to play, so stopping it finds it.
        m_clipLoopID = loopId;
        // Only a loop that follows an object dies with it; one placed in the world runs until it is stopped.
        StartClip(clip, true, loopId, source is not null, 1f);
    }

    private void StartClip(AudioClip? clip, bool loop, int loopId, bool autoKill, float fraction)
    {
        if (clip is null || m_source is null) return;
        m_source.Volume = k_MASTER_BASELINE_VOLUME * fraction;
        m_source.Loop = loop;
        m_source.Clip = clip;
        m_source.Play();
        if (loop)
        {
            m_clipLoopID = loopId;
            m_autoKillIfParentDies = autoKill;
        }
        else
        {
            m_clipLoopID = k_NONE;
            m_oneShotRunning = true;
        }
        m_reportedEnd = false;
        AudioState = AudioStateID.PlayingNormally;
    }

    /// <summary>Starts the clip as the music: its volume becomes the baseline, it starts after the delay, muted while music is off.</summary>
    public void InitMusic(AudioClip? clip, float volume, float delay, bool fadeIn, float fadeInSeconds)
    {
        if (m_source is null) return;
        m_source.Clip = clip;
        m_source.Loop = true;
        SetCurrentVolume(volume, true);
        m_isMusic = true;
        m_autoKillIfParentDies = false;
        m_clipLoopID = k_MUSIC;
        m_oneShotRunning = false;
        m_source.Mute = !MusicManager.MusicSwitchOn;
        AudioState = AudioStateID.PlayingNormally;
        if (delay > 0) m_source.PlayDelayed(delay);
        else m_source.Play();
        if (fadeIn) FadeIn(fadeInSeconds, true);
    }

    // ------------------------------------------------------------------ volume

    public void SetCurrentVolume(float volume, bool makeBaseline)
    {
        Volume = volume;
        if (makeBaseline) m_baselineVolume = volume <= 0 ? 0 : volume;
    }

    public void SetBaseVolume(float volume) => m_baselineVolume = volume <= 0 ? 0 : volume;

    public void ResetVolume() => Volume = m_baselineVolume;

    private void SetFadeTimer(float seconds)
    {
        if (m_fadeTimer is null) m_fadeTimer = new Timer(seconds);
        else m_fadeTimer.Set(seconds);
        m_fadeFromVolume = Volume;
    }

    /// <summary>How far the fade has come: 0 at its start, 1 at its end (not clamped; a fade of no length is at its end).</summary>
    private float FadeElapsed =>
        m_fadeTimer!.m_originalTime <= 0 ? 1f : (m_fadeTimer.m_originalTime - m_fadeTimer.m_timeLeft) / m_fadeTimer.m_originalTime;

    /// <summary>Rises to the baseline over the seconds (with force, from silence); a paused source resumes from silence.</summary>
    public void FadeIn(float seconds, bool forceToNoVolumeFirst)
    {
        if (AudioState == AudioStateID.FadingIn) return;
        if (forceToNoVolumeFirst) Volume = 0;
        else if (MathF.Abs(Volume - m_baselineVolume) <= 0.001f) return;
        if (AudioState == AudioStateID.Paused)
        {
            Volume = 0;
            m_source?.UnPause();
        }
        if (Volume > m_baselineVolume)
        {
            FadeOut(seconds, 1f, false, null);
            return;
        }
        m_fadeToVolume = m_baselineVolume;
        AudioState = AudioStateID.FadingIn;
        SetFadeTimer(seconds);
    }

    /// <summary>
    /// Falls to the fraction of the baseline over the seconds, then pauses when asked and runs the callback. A player
    /// not started, paused, already fading out or silent completes at once with the target of the last fade.
    /// </summary>
    public void FadeOut(float seconds, float fractionOfBaseline, bool pauseAfterFade, Action? callback)
    {
        _callbackOnFadeOutComplete = callback;
        if (AudioState is AudioStateID.NotStarted or AudioStateID.Paused or AudioStateID.FadingOut || Volume <= 0)
        {
            FadeComplete();
            return;
        }
        m_fadeToPause = pauseAfterFade;
        m_fadeToVolume = m_baselineVolume * fractionOfBaseline;
        AudioState = AudioStateID.FadingOut;
        SetFadeTimer(seconds);
    }

    private void FadeComplete()
    {
        Volume = m_fadeToVolume;
        if (m_fadeToPause)
        {
            m_source?.Pause();
            AudioState = AudioStateID.Paused;
        }
        else AudioState = AudioStateID.PlayingNormally;
        // Cleared before it runs, so a fade the callback starts keeps its own callback.
        var callback = _callbackOnFadeOutComplete;
        _callbackOnFadeOutComplete = null;
        callback?.Invoke();
    }

    public void UnPause(bool fadeIn)
    {
        if (m_source is not { IsDestroyed: false } source) return;
        if (fadeIn)
        {
            FadeIn(1f, false);
            source.UnPause();
        }
        else
        {
            source.UnPause();
            AudioState = AudioStateID.PlayingNormally;
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (AudioState == AudioStateID.FadingOut)
        {
            m_fadeTimer!.Update(dt);
            float v = m_fadeFromVolume - FadeElapsed * (m_fadeFromVolume - m_fadeToVolume);
            if (v <= m_fadeToVolume || m_fadeTimer.m_timeLeft <= 0) FadeComplete();
            else Volume = v;
        }
        else if (AudioState == AudioStateID.FadingIn)
        {
            m_fadeTimer!.Update(dt);
            float v = m_fadeFromVolume + FadeElapsed * (m_fadeToVolume - m_fadeFromVolume);
            if (v >= m_fadeToVolume || m_fadeTimer.m_timeLeft <= 0)
            {
                Volume = m_fadeToVolume;
                AudioState = AudioStateID.PlayingNormally;
            }
            else Volume = v;
        }

        if (m_autoKillIfParentDies && !m_attachedTo.IsAlive())
        {
            KillAudioManually();
            return;
        }
        // A one-shot ends when its clip has played out.
        if (m_oneShotRunning && AudioState != AudioStateID.Paused && m_source is { IsPlaying: false }) Invokable_AudioDone();
    }

    // ------------------------------------------------------------------ ending

    public void KillAudioManually()
    {
        AudioState = AudioStateID.Finished;
        if (m_source is { IsDestroyed: false } s) s.Stop();
        Invokable_AudioDone();
    }

    /// <summary>The end of a player: music stops and stays; a one-shot goes back to its manager's voices or is destroyed.</summary>
    public void Invokable_AudioDone()
    {
        AudioState = AudioStateID.Finished;
        m_oneShotRunning = false;
        if (m_isMusic)
        {
            m_source?.Stop();
            return;
        }
        bool kept = ReportEnd();
        if (m_source is not { IsDestroyed: false })
        {
            GuiManager.ErrorMessage("AudioManager is trying to destroy an audio clip that is null. Perhaps something else destroyed it first?");
            return;
        }
        if (!kept) SceneNode.Destroy(m_source.Node);
    }

    /// <summary>Tells the manager once; true when it keeps the player for the next one-shot.</summary>
    private bool ReportEnd()
    {
        if (m_reportedEnd) return false;
        m_reportedEnd = true;
        return Owner?.AudioStopped(this) ?? false;
    }

    /// <summary>Makes a kept one-shot player ready for its next sound.</summary>
    internal void Recycle(SceneNode? home)
    {
        m_attachedTo = null;
        m_autoKillIfParentDies = false;
        m_clipLoopID = k_NONE;
        _callbackOnFadeOutComplete = null;
        m_fadeToPause = false;
        AudioState = AudioStateID.NotStarted;
        if (m_source is { IsDestroyed: false } s)
        {
            s.Stop();
            s.Clip = null;
            s.Mute = false;
        }
        if (!ReferenceEquals(_transform.Parent, home)) _transform.SetParent(home, worldPositionStays: true);
    }

    /// <summary>A player that goes with its object (or its scene) still reports its end.</summary>
    protected override void OnDestroy()
    {
        if (!m_isMusic) ReportEnd();
    }
}
