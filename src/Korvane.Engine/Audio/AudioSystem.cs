/*
 * Keeps the list of tracked sources for one engine and moves them on once per frame. The static
 * listener properties are a front for that per-engine state: reading them falls back to full
 * volume and no pause when there is no system, while writing them goes through Current, which
 * attaches a system first if needed. A source enters the list through Track and leaves it when
 * Update finds it destroyed, or when its Tick returns false or throws.
 */
using Korvane.Engine.Platform;

namespace Korvane.Engine;

/// <summary>The global side of sound: master volume and a pause over every source.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.CurrentOrNull?.ListenerVolume ?? 1f;
        set
        {
            var sys = AudioSystem.Current;
            // NaN and the infinities become full volume; 1.5 becomes 1 and -0.2 becomes 0.
            sys.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            sys.Backend.SetMasterVolume(sys.ListenerVolume);
        }
    }

    /// <summary>While true no source moves on and the device is silent.</summary>
    public static bool Pause
    {
        get => AudioSystem.CurrentOrNull?.ListenerPaused ?? false;
        set => AudioSystem.Current.SetListenerPaused(value);
    }
}

/// <summary>Moves every playing source on in the animation phase, then lets the device feed its streams.</summary>
internal sealed class AudioSystem
{

    private readonly Engine engine;
    private readonly List<AudioSource> active = new();

    internal float ListenerVolume = 1f;
    internal bool ListenerPaused;

    private AudioSystem(Engine engine)
    {
        this.engine = engine;
        engine.AddSystem(FramePhase.Animation, Update, order: 100);
    }

    internal IAudioBackend Backend => engine.Backend.Audio;

    internal static void Attach(Engine engine)
    {
        // A repeated call stops here, so it does not put the master volume back to 1.
        if (engine.ModuleOrNull<AudioSystem>() is not null) return;
        var instance = engine.Module(e => new AudioSystem(e));
        try { instance.Backend.SetMasterVolume(1f); }
        catch (Exception e) { engine.Report(e, "audio master volume"); }
    }

    internal static AudioSystem? CurrentOrNull => Engine.CurrentOrNull?.ModuleOrNull<AudioSystem>();

    internal static AudioSystem Current
    {
        get
        {
            var e = Engine.Current;
            Attach(e);
            return e.ModuleOrNull<AudioSystem>()!;
        }
    }

    internal void Track(AudioSource s) { if (!active.Contains(s)) active.Add(s); }

    internal void SetListenerPaused(bool paused)
    {
        if (ListenerPaused == paused) return;
        ListenerPaused = paused;
        // Goes over a copy, so a source may change the list while it is being told.
        foreach (var s in active.ToArray())
        {
            try { s.SetListenerPaused(paused); }
            catch (Exception e) { engine.Report(e, $"audio pause of {s}"); }
        }
    }

    private void Update()
    {
        // A pause gives a zero step instead of skipping the ticks, so destroyed sources still
        // leave the list.
        float dt = ListenerPaused ? 0f : engine.TimeState.UnscaledDeltaTime;
        long frame = engine.FrameCount;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            bool keep = false;
            if (!s.IsDestroyed)
            {
                try { keep = s.Tick(dt, frame); }
                catch (Exception e) { engine.Report(e, $"audio of {s}"); }
            }
            // Stepping back after a removal keeps the next source, now at index i, from being
            // skipped. A throwing Tick leaves keep false, so its source is dropped.
            if (!keep) active.RemoveAt(i--);
        }
        try { Backend.Update(); }
        catch (Exception e) { engine.Report(e, "audio device update"); }
    }
}

/// <summary>Attaches sound to a starting engine: the playback system and the "Audio/" clip generator.</summary>
internal static class AudioModule
{
    internal static void Attach(Engine engine)
    {
        AudioSystem.Attach(engine);
        AudioClips.Attach();
    }
}
