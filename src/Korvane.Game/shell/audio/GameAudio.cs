using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Puts the game's sound into a scene: a node "Audio" with the audio manager and its tables, the music manager
/// and its player (a child "Music" with its own audio source). The audio load step applies the stored switches.
/// </summary>
public static class GameAudio
{
    public const string NodeName = "Audio";

    /// <summary>The managers of the active scene, made with their tables when there are none yet.</summary>
    public static AudioManager Install()
    {
        if (AudioManager.Instance is { IsDestroyed: false } existing && MusicManager.Exists) return existing;
        return Install(SoundTables.LoadClips(), SoundTables.LoadBundles(), SoundTables.LoadMusic());
    }

    /// <summary>New managers with the given tables.</summary>
    public static AudioManager Install(SoundClip[] clips, SoundClipBundle[] bundles, MusicTrack[] tracks)
    {
        var node = new SceneNode(NodeName);
        var audio = node.AddComponent<AudioManager>();
        audio._soundClips = clips;
        audio._soundClipBundles = bundles;

        var musicNode = new SceneNode("Music", node);
        var source = musicNode.AddComponent<AudioSource>();
        var player = musicNode.AddComponent<Component_PlayingAudio>();
        player.m_source = source;
        var music = node.AddComponent<MusicManager>();
        music._audioPlayer = player;
        music._audioSource = source;
        music._tracks = tracks;
        SaveData_Settings.RegisterEssential();
        return audio;
    }

    /// <summary>
    /// The audio load step: with a stored settings record the sound and music switches take its values; without
    /// one they stay as they are.
    /// </summary>
    public static void LoadAudioManager()
    {
        Install();
        if (!VxSaveLoad.HasGameData(VxSaveLoad.SETTINGS)) return;
        var settings = VxSaveLoad.Load<SaveData_Settings>(VxSaveLoad.SETTINGS);
        if (settings is null) return;
        AudioManager.ToggleSound(settings.m_soundOn);
        MusicManager.ToggleMusic(settings.m_musicOn);
    }

    /// <summary>
    /// The camp is built: bundles start their sequences over and the home music starts. The camp does not run as the
    /// game's current level yet, so its track is asked for by name instead of by place.
    /// </summary>
    public static void CampBuilt()
    {
        AudioManager.ResetSequentialPlayIndicesForAllBundles();
        if (MusicManager.Exists && MusicManager.Instance is { } music)
        {
            if (Game.CurrentLevel is null) music.StartTrackInternal(MusicTrackId.Home);
            else MusicManager.StartTrack();
        }
    }
}
