using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

public enum E_BGM { zm_bgm = 0, zm_in_amb = 1 }

public enum E_SFX
{
    zm_ui_click = 0, kv_zrn_common_creatcoin_1 = 1, kv_zrn_common_creatcoin_2 = 2, kv_zrn_common_destroy = 3, kv_zrn_common_pick = 4,
    kv_zrn_common_summons = 5, kv_zrn_common_unlock = 6, kv_zrn_useditem_click = 7, kv_zrn_useditem_shuffle = 8, kv_zrn_useditem_undo = 9,
    kv_zrn_jewel_get = 10, kv_zrn_result_popup_star_01 = 11, kv_zrn_result_popup_star_02 = 12, kv_zrn_result_popup_star_03 = 13,
    zm_common_popup_open = 14, kv_zrn_common_popup_reward = 15, kv_zrn_result_popup_fail = 16, zm_common_popup_close = 17,
    zm_move_level_ball = 18, zm_lobby_get_star_1 = 19, zm_lobby_get_star_2 = 20, zm_lobby_get_star_3 = 21, zm_lobby_sheep = 22,
    zm_lobby_sheep_new_crop_popup = 23, zm_in_clear_popup_jingle = 24, zm_coin_count_loop = 25, zm_clear_get_3_star = 26,
    zm_clear_get_2_star = 27, zm_clear_get_1_star = 28, zm_block_full_alert = 29, kv_zrn_block_full_alert = 30, kv_zrn_in_block_spin = 31,
    kv_zrn_common_block_touch = 32, sfx_gold_tile_get = 33, sfx_gold_tile_touch = 34, kv_zrn_roulette_get_star = 35,
}

/// <summary>
/// The mini-game's music and effects, by key. Its two on/off settings live in the mini-game's saved data and are
/// re-read from the main game's switches at every read, so a switch flipped in the main settings applies here at once.
/// An effect plays at most once per clip and frame.
/// </summary>
public sealed class SoundManager : MonoSingleton<SoundManager>
{
    /// <summary>Where the mini-game's own sounds live among the generated audio ("Audio/Woolstack/zm_ui_click").</summary>
    public const string ResourceFolder = "Woolstack/";

    /// <summary>The clip of a music or effect key: its generated sound (a key without one plays nothing and reports
    /// nothing). Asked once per key.</summary>
    public static Func<string, AudioClip?> ClipSource { get; set; } = GeneratedClip;

    public static AudioClip? GeneratedClip(string key) => Engine.IsRunning ? Resources.Load<AudioClip>("Audio/" + ResourceFolder + key) : null;

    /// <summary>
    /// Makes the mini-game's music on another core ahead of its first play: each piece is synthesised (or read back
    /// from the kept copy) once, some 50 ms of work that the level's and the lobby's first frames would otherwise do.
    /// The clips are the ones a play would have made; a run that repeats frame for frame, or a clip source of its own,
    /// is left to make them when they are played.
    /// </summary>
    public static void PrepareMusic()
    {
        if (!Engine.IsRunning || Engine.IsDeterministic || ClipSource != GeneratedClip) return;
        System.Threading.Tasks.Task.Run(static () =>
        {
            foreach (var key in MusicKeys) Resources.Load<AudioClip>("Audio/" + ResourceFolder + key);
        });
    }

    private static readonly string[] MusicKeys = Enum.GetNames<E_BGM>();

    private AudioSource? bgm, sfx;
    public AudioSource AS_BGM { get { Ensure(); return bgm!; } }
    public AudioSource AS_SFX { get { Ensure(); return sfx!; } }
    public readonly List<AudioClip> currentFramePlayedSound = new();
    private readonly Dictionary<E_BGM, AudioClip?> dicMusicList = new();
    private readonly Dictionary<E_SFX, AudioClip?> dicSfxList = new();

    protected override void OnAwake() => Ensure();

    private void Ensure()
    {
        if (bgm is not null) return;
        bgm = new SceneNode("BGM", Node).AddComponent<AudioSource>();
        sfx = new SceneNode("SFX", Node).AddComponent<AudioSource>();
    }

    public AudioClip? GetMusic(E_BGM type)
    {
        if (!dicMusicList.TryGetValue(type, out var clip)) dicMusicList[type] = clip = ClipSource(type.ToString());
        return clip;
    }

    public AudioClip? GetSFX(E_SFX type)
    {
        if (!dicSfxList.TryGetValue(type, out var clip)) dicSfxList[type] = clip = ClipSource(type.ToString());
        return clip;
    }

    public void PlayBGM(E_BGM key)
    {
        if (GetMusic(key) is { } clip) PlayBGM(clip);
    }

    public void PlayBGM(AudioClip clip)
    {
        if (AS_BGM.Clip == clip && AS_BGM.IsPlaying) return;
        AS_BGM.Clip = clip;
        AS_BGM.Loop = true;
        AS_BGM.Mute = !TileSoundSettings.IsBGMOn();
        AS_BGM.Play();
    }

    public void SetBGMOn(bool isOn) => AS_BGM.Mute = !isOn;

    public void RemoveBGM()
    {
        AS_BGM.Stop();
        AS_BGM.Clip = null;
    }

    public void PauseBGM() => AS_BGM.Pause();
    public void ResumeBGM() => AS_BGM.UnPause();

    public void PlaySFX(E_SFX key)
    {
        if (GetSFX(key) is { } clip) PlaySFX(clip);
    }

    public void PlaySFX(AudioClip clip)
    {
        if (!TileSoundSettings.IsSFXOn() || currentFramePlayedSound.Contains(clip)) return;
        AS_SFX.PlayOneShot(clip);
        currentFramePlayedSound.Add(clip);
    }

    protected override void LateUpdate()
    {
        if (currentFramePlayedSound.Count > 0) currentFramePlayedSound.Clear();
    }
}

/// <summary>The mini-game's sound settings, kept in its saved data and following the main game's switches.</summary>
public static class TileSoundSettings
{
    private static UserSettingData Settings => PlayerDataManager.Instance.userData.settingData;

    // The main game's switches are followed where its managers are; without them (no sound device, or a scene
    // without the music manager) the mini-game's own setting stands, so its toggles still turn off.
    public static bool IsSFXOn()
    {
        if (AudioManager.Instance is { IsDestroyed: false } && Settings.SFXOn != AudioManager.SoundSwitchOn) Settings.SFXOn = AudioManager.SoundSwitchOn;
        return Settings.SFXOn;
    }

    public static bool IsBGMOn()
    {
        if (MusicManager.Exists && Settings.BGMOn != MusicManager.MusicSwitchOn) Settings.BGMOn = MusicManager.MusicSwitchOn;
        return Settings.BGMOn;
    }

    public static void SetSFXOn(bool isOn)
    {
        Settings.SFXOn = isOn;
        AudioManager.ToggleSound(isOn);
    }

    public static void SetBGMOn(bool isOn)
    {
        Settings.BGMOn = isOn;
        if (SoundManager.HasInstance) SoundManager.Instance.SetBGMOn(isOn);
        MusicManager.ToggleMusic(isOn);
    }
}

/// <summary>
/// The effect a tap on its object plays (the mini-game's button click by default). On a button it sounds only when the
/// button takes the tap: a disabled button, or one the game's click gate refuses, stays silent.
/// </summary>
public sealed class ButtonSFXPlay : Component, IUiClickHandler
{
    public E_SFX sfxType = E_SFX.zm_ui_click;

    void IUiClickHandler.OnClick()
    {
        if (GetComponent<UiButton>() is { } b && (!b.IsEnabled || UiButton.ClickGate is { } gate && !gate(b))) return;
        SoundManager.Instance.PlaySFX(sfxType);
    }

    /// <summary>Gives a button the click sound.</summary>
    public static UiButton On(UiButton b)
    {
        if (b.Node.GetComponent<ButtonSFXPlay>() is null) b.Node.AddComponent<ButtonSFXPlay>();
        return b;
    }
}
