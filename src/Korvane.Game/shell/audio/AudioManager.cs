using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Plays every sound effect of the game. A caller names a sound by <see cref="SoundClipId"/> or by
/// <see cref="SoundBundleId"/> with a <see cref="SoundBundleMode"/>, and says where it is heard: at the camera, at a
/// world point, on a node, or at a screen element. The tables turn ids into resource paths; clips are loaded once and
/// kept. Every one-shot gets a voice of its own (idle voices are kept for the next sounds), every loop a player of its
/// own and a loop id to stop it by. While <see cref="IsSoundOn"/> is off, or without a manager, nothing new plays and
/// loops return −1; sounds already playing go on.
/// </summary>
public sealed class AudioManager : Component
{
    public const string PlayerTemplate = "AudioPlayer3D";

    /// <summary>Idle one-shot voices kept for reuse; more may sound at once, the extra ones are destroyed when they end.</summary>
    public const int MaxIdleVoices = 8;

    public static AudioManager? Instance { get; private set; }

    private static readonly Dictionary<string, AudioClip> _loadedClips = new(20, StringComparer.Ordinal);

    public bool IsSoundOn { get; set; } = true;

    /// <summary>The sound table and the bundle table; the scene sets them.</summary>
    public SoundClip[] _soundClips = Array.Empty<SoundClip>();
    public SoundClipBundle[] _soundClipBundles = Array.Empty<SoundClipBundle>();

    private int m_currentLoopClipGuid = 1;
    private readonly Dictionary<int, Component_PlayingAudio> m_loopedSounds = new();
    private readonly List<Component_PlayingAudio> m_voices = new();
    private readonly Stack<Component_PlayingAudio> m_idleVoices = new();

    /// <summary>The one-shot voices sounding now.</summary>
    public IReadOnlyList<Component_PlayingAudio> Voices => m_voices;

    /// <summary>The running loops by id.</summary>
    public IReadOnlyDictionary<int, Component_PlayingAudio> Loops => m_loopedSounds;

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this)) EngineLog.Error("[AudioManager] Instance already exists!");
        Instance = this;
        RegisterPlayerTemplate();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The template of one-shot and loop players: an audio source at full volume and the player on it.</summary>
    public static void RegisterPlayerTemplate()
    {
        if (Templates.Exists(PlayerTemplate)) return;
        Templates.Register(PlayerTemplate, b =>
        {
            var source = b.Node.AddComponent<AudioSource>();
            source.Volume = 1f;
            b.Node.AddComponent<Component_PlayingAudio>().m_source = source;
        });
    }

    private static AudioManager? On => Instance is { IsDestroyed: false, IsSoundOn: true } m ? m : null;

    // ------------------------------------------------------------------ entry points

    /// <summary>Raised for every one-shot clip asked for, at the camera or in the world, heard or not (the sound may be off).</summary>
    public static event Action<SoundClipId>? ClipRequested;

    /// <summary>A one-shot at the main camera's x and y (z 0); nothing without a camera.</summary>
    public static void Play(SoundClipId clip, float volume = 1f)
    {
        ClipRequested?.Invoke(clip);
        if (On is not { } m || Camera.Main is not { } cam) return;
        var p = cam.Node.Position;
        m.PlayAudioClip(m.LoadAudioClipWithId(clip), null, p.X, p.Y, volume, 0);
    }

    /// <summary>Raised for every bundle asked for at the camera, heard or not (the sound may be off).</summary>
    public static event Action<SoundBundleId, SoundBundleMode>? BundleRequested;

    /// <summary>A clip of the bundle at the camera, as for item level 0, at volume 1.</summary>
    public static void Play(SoundBundleId bundle, SoundBundleMode mode)
    {
        BundleRequested?.Invoke(bundle, mode);
        if (On is not { } m || Camera.Main is not { } cam) return;
        var p = cam.Node.Position;
        m.PlayBundleAtPosition(bundle, mode, null, p.X, p.Y, 0);
    }

    /// <summary>A one-shot on the source when there is one, else at (x, y, and z when asked, otherwise 0).</summary>
    public static void PlayAt(SoundClipId clip, SceneNode? source, float x, float y, float z, float volume = 1f, bool useZ = false)
    {
        ClipRequested?.Invoke(clip);
        if (On is not { } m) return;
        m.PlayAudioClip(m.LoadAudioClipWithId(clip), source, x, y, volume, useZ ? z : 0);
    }

    /// <summary>A clip of the bundle on the source or at (x, y, 0), picked for the item level, at volume 1.</summary>
    public static void PlayAt(SoundBundleId bundle, SoundBundleMode mode, SceneNode? source, float x, float y, float z, int itemLevel)
    {
        _ = z;
        if (On is not { } m) return;
        m.PlayBundleAtPosition(bundle, mode, source, x, y, itemLevel);
    }

    /// <summary>A one-shot at the world point under a screen element, z 0, volume 1.</summary>
    public static void PlayAtGui(SoundClipId clip, SceneNode gui)
    {
        if (On is not { } m) return;
        var p = GuiManager.GetWorldPositionOfGUI(gui);
        m.PlayAudioClip(m.LoadAudioClipWithId(clip), null, p.X, p.Y, 1f, 0);
    }

    /// <summary>Plays a table cell's sound: a clip, or a bundle at random, on the source or at the point.</summary>
    public static void PlayAt(AudioClipBundleRef? sound, SceneNode? source, float x, float y, float z)
    {
        if (sound is null) return;
        if (sound.IsBundle) PlayAt(sound.SoundBundleId, SoundBundleMode.Random, source, x, y, z, 0);
        else PlayAt(sound.SoundClipId, source, x, y, z);
    }

    /// <summary>Starts a loop on the source (or in the world); its id, or −1 while sound is off.</summary>
    public static int LoopAt(SoundClipId clip, SceneNode? source)
    {
        if (On is not { } m) return -1;
        return m.LoopSoundAt(m.LoadAudioClipWithId(clip), source);
    }

    /// <summary>Starts a loop of the bundle's pick (as for item level 0); its id, or −1 while sound is off.</summary>
    public static int LoopAt(SoundBundleId bundle, SoundBundleMode mode, SceneNode? source)
    {
        if (On is not { } m) return -1;
        return m.LoopBundleAt(bundle, mode, source);
    }

    /// <summary>Starts a loop of a table cell's sound (a bundle's random pick) on the source; its id, or −1.</summary>
    public static int LoopAt(AudioClipBundleRef? sound, SceneNode? source)
    {
        if (sound is null) return -1;
        return sound.IsBundle ? LoopAt(sound.SoundBundleId, SoundBundleMode.Random, source) : LoopAt(sound.SoundClipId, source);
    }

    /// <summary>Stops a loop; −1 and ids that are not running are ignored.</summary>
    public static void StopLoop(int loopId)
    {
        if (loopId < 0 || Instance is not { IsDestroyed: false } m) return;
        if (m.m_loopedSounds.TryGetValue(loopId, out var player))
        {
            if (player.IsAlive()) player.KillAudioManually();
            m.m_loopedSounds.Remove(loopId);
        }
    }

    /// <summary>Every bundle starts its sequence over; a level or the camp calls it when it is built.</summary>
    public static void ResetSequentialPlayIndicesForAllBundles()
    {
        if (Instance is not { IsDestroyed: false } m) return;
        foreach (var b in m._soundClipBundles) b.ResetSequence();
    }

    public static void ToggleSound(bool on)
    {
        if (Instance is { IsDestroyed: false } m) m.IsSoundOn = on;
    }

    /// <summary>The switch as the settings record stores it: on without a manager.</summary>
    public static bool SoundSwitchOn => Instance is not { IsDestroyed: false } m || m.IsSoundOn;

    public static void PlayDialogClosedSound() => Play(SoundClipId.SFX_UI_DialogClosed, 1f);

    /// <summary>Releases every kept clip.</summary>
    public static void UnloadAllClips()
    {
        foreach (var clip in _loadedClips.Values) clip.Release();
        _loadedClips.Clear();
    }

    /// <summary>A one-shot whatever the switch says.</summary>
    public static void PlaySoundAtPosition(AudioClip? clip, SceneNode? source, float x, float y, float volume, float z) =>
        Instance?.PlayAudioClip(clip, source, x, y, volume, z);

    // ------------------------------------------------------------------ inner steps

    internal AudioClip? LoadAudioClipWithId(SoundClipId id)
    {
        var name = id.ToString();
        foreach (var row in _soundClips)
        {
            if (!string.Equals(row.id, name, StringComparison.Ordinal)) continue;
            if (string.IsNullOrEmpty(row.resourceName)) break;
            return LoadClipFromResources(row.resourceName);
        }
        EngineLog.Error("[AudioManager] Tried to load undefined AudioClip: " + name);
        return null;
    }

    internal SoundClipBundle? GetSoundClipBundle(SoundBundleId id)
    {
        var name = id.ToString();
        foreach (var b in _soundClipBundles)
            if (string.Equals(b.id, name, StringComparison.Ordinal)) return b;
        EngineLog.Error(string.Format("[AudioManager] Tried to load undefined AudioBundle: {0}", name));
        return null;
    }

    public static AudioClip? LoadClipFromResources(string resourceName)
    {
        if (_loadedClips.TryGetValue(resourceName, out var known) && known.IsValid) return known;
        var clip = Engine.IsRunning ? Resources.Load<AudioClip>(resourceName) : null;
        if (clip is null)
        {
            EngineLog.Error("[AudioManager] Failed to load AudioClip from Resources: " + resourceName);
            return null;
        }
        _loadedClips[resourceName] = clip;
        return clip;
    }

    private AudioClip? PickFromBundle(SoundBundleId bundle, SoundBundleMode mode, int itemLevel)
    {
        var b = GetSoundClipBundle(bundle);
        if (b?.GetClipResourceName(mode, itemLevel) is not { } name) return null;
        return LoadClipFromResources(name);
    }

    private void PlayBundleAtPosition(SoundBundleId bundle, SoundBundleMode mode, SceneNode? source, float x, float y, int itemLevel) =>
        PlayAudioClip(PickFromBundle(bundle, mode, itemLevel), source, x, y, 1f, 0);

    /// <summary>A one-shot on a voice of its own: attached to the source, or at the point.</summary>
    private void PlayAudioClip(AudioClip? clip, SceneNode? source, float x, float y, float volume, float z)
    {
        if (clip is null) return;
        var voice = TakeVoice();
        if (voice is null) return;
        m_voices.Add(voice);
        if (source.IsAlive()) voice.Init(clip, source!, volume);
        else voice.Init(clip, x, y, z, volume);
    }

    private Component_PlayingAudio? TakeVoice()
    {
        while (m_idleVoices.Count > 0)
        {
            var idle = m_idleVoices.Pop();
            if (idle.IsAlive() && idle.Node.ActiveInHierarchy) return idle;
        }
        return NewPlayer();
    }

    private Component_PlayingAudio? NewPlayer()
    {
        RegisterPlayerTemplate();
        var node = Templates.Instantiate(PlayerTemplate, Node);
        var player = node?.GetComponent<Component_PlayingAudio>();
        if (player is null)
        {
            EngineLog.Error("[AudioManager] The template " + PlayerTemplate + " gives no sound player.");
            if (node is not null) SceneNode.Destroy(node);
            return null;
        }
        player.Owner = this;
        return player;
    }

    private int LoopSoundAt(AudioClip? clip, SceneNode? source) => IsSoundOn ? LoopAudioClipAt(clip, source) : -1;

    private int LoopBundleAt(SoundBundleId bundle, SoundBundleMode mode, SceneNode? source) =>
        IsSoundOn ? LoopAudioClipAt(PickFromBundle(bundle, mode, 0), source) : -1;

    /// <summary>A new player for the loop; a missing clip still gets an id, and nothing sounds.</summary>
    private int LoopAudioClipAt(AudioClip? clip, SceneNode? source)
    {
        var player = NewPlayer();
        int id = ++m_currentLoopClipGuid;
        if (player is null) return id;
        player.InitLoop(clip, source.IsAlive() ? source : null, 0, 0, 0, id);
        m_loopedSounds[id] = player;
        return id;
    }

    /// <summary>A player has ended: a loop's id is forgotten; a one-shot voice is kept for reuse when there is room (true).</summary>
    public bool AudioStopped(Component_PlayingAudio player)
    {
        if (player.IsLooped)
        {
            if (m_loopedSounds.TryGetValue(player.ClipLoopID, out var p) && ReferenceEquals(p, player)) m_loopedSounds.Remove(player.ClipLoopID);
            return false;
        }
        if (!m_voices.Remove(player)) return false;
        if (IsDestroyed || !player.IsAlive() || m_idleVoices.Count >= MaxIdleVoices) return false;
        // A voice whose object is going away goes with it.
        if (player.AttachedTo is { } attached && !attached.IsAlive()) return false;
        player.Recycle(Node);
        m_idleVoices.Push(player);
        return true;
    }

    /// <summary>Back to the first run (tests): no manager, no kept clips.</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        _loadedClips.Clear();
        Component_PlayingAudio.k_MASTER_BASELINE_VOLUME = 1f;
    }
}
