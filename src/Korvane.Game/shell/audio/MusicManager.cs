using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The background music: one track at a time, chosen by where the player is. A change fades the old track out,
/// waits, and starts the new one (the world map's rising in over 3 s). <see cref="IsMusicOn"/> mutes the music
/// without stopping it. Every operation acts on the single manager of the scene and does nothing without one.
/// </summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    public bool IsMusicOn { get; set; } = true;

    /// <summary>The music player and the source the switch mutes (the same source); the scene sets them.</summary>
    public Component_PlayingAudio? _audioPlayer;
    public AudioSource? _audioSource;

    public float DefaultFadeOutTime = 1f;
    public float DefaultPauseBetweenTracks = 3f;
    public float DefaultFadeInTime = 1f;

    /// <summary>The track table; the scene sets it.</summary>
    public MusicTrack[] _tracks = Array.Empty<MusicTrack>();

    public AudioClip? CurrentMusicTrack { get; private set; }

    private AudioClip? _nextClip;
    private float _nextClipVolume = 0.5f;
    private float _delayBetweenTracks;
    private bool _fadeInNextTrack;
    private float _fadeInNextTrackTime = 1f;
    private Action? _fadeOutComplete;

    private static MusicManager? Current => Exists ? Instance : null;

    /// <summary>The music switch as a player starting music reads it (on without a manager).</summary>
    public static bool MusicSwitchOn => Current?.IsMusicOn ?? true;

    /// <summary>The track for where the player is, with the fade-out, pause and fade-in of its kind.</summary>
    public static void StartTrack()
    {
        if (Current is not { } m) return;
        if (Game.InFriendCamp) m.StartTrackInternal(MusicTrackId.Friend);
        else if (Game.InAHomeArea) m.StartTrackInternal(MusicTrackId.Home);
        else if (Game.InAwayLevel)
        {
            int index = Game.CurrentLevel!.Data.MusicTrackIndex;
            if (index is not (0 or 1)) EngineLog.Error(string.Format("[MusicManager] Unknown music track index: {0}", index));
            m.StartTrackInternal(index == 1 ? MusicTrackId.LevelSuspense : MusicTrackId.LevelFriendly);
        }
        else if (Game.InWorld) m.StartTrackInternal(MusicTrackId.WorldMap);
        else GuiManager.ErrorMessage("I don't know how to play music in this game state!");
    }

    /// <summary>Starts the music if it never started; brings it back if it was faded, fading or paused.</summary>
    public static void TryStartOrContinueTrack()
    {
        if (Current is not { } m || m._audioPlayer is not { } player) return;
        switch (player.AudioState)
        {
            case AudioStateID.NotStarted:
                StartTrack();
                break;
            case AudioStateID.PlayingNormally when (m._audioSource?.Volume ?? 0) < player.BaselineVolume:
            case AudioStateID.FadingOut:
                player.FadeIn(m.DefaultFadeInTime, false);
                break;
            case AudioStateID.Paused:
                player.UnPause(true);
                break;
        }
    }

    /// <summary>Fades the music to silence over 1 s and forgets the track, so the next request starts at once.</summary>
    public static void StopTrack()
    {
        if (Current is not { } m) return;
        m.FadeOutInternal(1f, 0f, false);
        m.CurrentMusicTrack = null;
    }

    /// <summary>Fades the music to silence over 1 s; the track stays current.</summary>
    public static void FadeOutDefault() => Current?.FadeOutInternal(1f, 0f, false);

    public static void FadeInDefault()
    {
        if (Current is { _audioPlayer: { } player } m) player.FadeIn(m.DefaultFadeInTime, false);
    }

    /// <summary>Fades to the fraction of the track's volume; a waiting track starts when the fade ends.</summary>
    public static void FadeOut(float seconds, float fraction) => Current?.FadeOutInternal(seconds, fraction, false);

    public static void FadeOutAndPause(float seconds) => Current?.FadeOutInternal(seconds, 0f, true);

    public static void ToggleMusic(bool on)
    {
        if (Current is not { } m) return;
        m.IsMusicOn = on;
        m.UpdateMute();
    }

    public void UpdateMute()
    {
        if (_audioSource is { IsDestroyed: false } s) s.Mute = !IsMusicOn;
    }

    // ------------------------------------------------------------------ inner steps

    internal void StartTrackInternal(MusicTrackId track)
    {
        switch (track)
        {
            case MusicTrackId.WorldMap:
                RequestTrackInternal(track, DefaultFadeOutTime, 3f, 0f, false, 0f);
                break;
            case MusicTrackId.LevelFriendly or MusicTrackId.LevelSuspense or MusicTrackId.Friend:
                RequestTrackInternal(track, DefaultFadeOutTime, 0f, DefaultPauseBetweenTracks, false, 0f);
                break;
            case MusicTrackId.Home:
                bool quiet = Monster.ActiveMonsters.Count == 0;
                RequestTrackInternal(track, DefaultFadeOutTime, 0f, DefaultPauseBetweenTracks, quiet, 0.5f);
                break;
            default:
                GuiManager.ErrorMessage(string.Format("[MusicManager] Tried to play an unhandled music track: {0}", track));
                break;
        }
    }

    public MusicTrack? GetMusicTrack(MusicTrackId track)
    {
        foreach (var t in _tracks)
            if (t.trackId == track) return t;
        return null;
    }

    private void RequestTrackInternal(MusicTrackId track, float fadeOutSeconds, float fadeInSeconds, float delay, bool overrideVolume, float volume)
    {
        var row = GetMusicTrack(track);
        var clip = row?.GetAudioClip();
        if (row is null || clip is null)
        {
            EngineLog.Error(string.Format("[MusicManager] Tried to play track {0} but failed to load AudioClip from Resources: {1}", track, row?.audioClipResourceName ?? ""));
            return;
        }
        if (ReferenceEquals(clip, CurrentMusicTrack)) return;
        _nextClip = clip;
        _nextClipVolume = overrideVolume ? volume : row.volume;
        _delayBetweenTracks = delay;
        _fadeInNextTrackTime = fadeInSeconds;
        _fadeInNextTrack = fadeInSeconds > 0;
        if (fadeOutSeconds > 0 && CurrentMusicTrack is not null) FadeOutInternal(fadeOutSeconds, 0f, false);
        else
        {
            if (CurrentMusicTrack is not null) _audioPlayer?.KillAudioManually();
            BeginNextTrack(_fadeInNextTrack, _fadeInNextTrackTime);
        }
    }

    private void BeginNextTrack(bool fadeIn, float fadeInSeconds)
    {
        CurrentMusicTrack = null;
        if (_nextClip is null)
        {
            GuiManager.ErrorMessage("BeginNextTrack() in MusicManager cannot play next track because m_nextTrack is null.");
            return;
        }
        if (_audioPlayer is null)
        {
            EngineLog.Error("[MusicManager] There is no music player; the track does not play.");
            return;
        }
        _audioPlayer.InitMusic(_nextClip, _nextClipVolume, _delayBetweenTracks, fadeIn, fadeInSeconds);
        CurrentMusicTrack = _nextClip;
        _nextClip = null;
        UpdateMute();
    }

    private void FadeOutInternal(float seconds, float fraction, bool pause)
    {
        _fadeOutComplete ??= Event_FadeOutComplete;
        _audioPlayer?.FadeOut(seconds, fraction, pause, _fadeOutComplete);
    }

    private void Event_FadeOutComplete()
    {
        if (_nextClip is not null) BeginNextTrack(_fadeInNextTrack, _fadeInNextTrackTime);
    }
}
