using Korvane.Engine.Platform;

namespace Korvane.Engine;

/// <summary>
/// A sound: samples made in code (<see cref="FromPcm"/>) or a WAV file (<see cref="FromWavFile"/>). A WAV clip reads
/// only its header until a sound device needs the samples, so runs without a device know every length without
/// decoding. Clips of <see cref="StreamingThreshold"/> seconds or longer play as music streams.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long (seconds) play as music streams unless told otherwise.</summary>
    public const float StreamingThreshold = 8f;

    private float[]? pcm;
    private readonly string? wavPath;
    private readonly WavHeader wavHeader;
    private bool released;
    private IAudioBackend? loadedInto;
    private SoundHandle handle;
    private IAudioBackend? failedIn;

    private AudioClip(string name, int channels, int frequency, int sampleCount, bool? streaming)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        SampleCount = sampleCount;
        Length = frequency <= 0 ? 0 : (float)((double)sampleCount / frequency);
        Streaming = streaming ?? Length >= StreamingThreshold;
    }

    private AudioClip(string name, string path, WavHeader h, bool? streaming) : this(name, h.Channels, h.SampleRate, h.SampleCount, streaming)
    {
        wavPath = path;
        wavHeader = h;
    }

    public string Name;

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleCount { get; }

    /// <summary>True for long clips (music), which a device plays as a stream.</summary>
    public bool Streaming { get; }

    /// <summary>False once released, and for clips without samples.</summary>
    public bool IsValid => !released && SampleCount > 0 && Frequency > 0 && Channels > 0;

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    /// <summary>
    /// A clip from interleaved samples in -1..1. Bad arguments (no samples, channels outside 1..8, a rate outside
    /// 1000..384000 Hz) log an error and give an empty, invalid clip. A trailing partial frame is dropped.
    /// </summary>
    public static AudioClip FromPcm(string name, float[] interleaved, int channels, int rate, bool? streaming = null)
    {
        name ??= "";
        if (interleaved is null || channels is < 1 or > 8 || rate is < 1000 or > 384000)
        {
            EngineLog.Error($"Audio clip '{name}': bad samples ({(interleaved is null ? "none" : interleaved.Length + " values")}, {channels} channels, {rate} Hz); it stays silent.");
            return new AudioClip(name, Math.Clamp(channels, 1, 8), Math.Max(rate, 0), 0, false) { pcm = [] };
        }
        int frames = interleaved.Length / channels;
        var copy = interleaved.Length == frames * channels ? interleaved : interleaved[..(frames * channels)];
        return new AudioClip(name, channels, rate, frames, streaming) { pcm = copy };
    }

    /// <summary>
    /// A clip from a WAV file: reads the header now and the samples when a device needs them. A missing or malformed
    /// file logs an error and gives null.
    /// </summary>
    public static AudioClip? FromWavFile(string path, string? name = null, bool? streaming = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        try
        {
            using var f = File.OpenRead(path);
            if (!Wav.TryReadHeader(f, out var h, out var why))
            {
                EngineLog.Error($"Audio clip '{name}': '{path}' is not a readable WAV file ({why}).");
                return null;
            }
            return new AudioClip(name, Path.GetFullPath(path), h, streaming);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Audio clip '{name}': could not read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Copies interleaved samples from <paramref name="offsetSamples"/> (per channel) into the array.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(into);
        var s = Samples();
        if (s is null || offsetSamples < 0 || offsetSamples > SampleCount) return false;
        int start = offsetSamples * Channels;
        int n = Math.Min(into.Length, s.Length - start);
        Array.Copy(s, start, into, 0, n);
        if (n < into.Length) Array.Clear(into, n, into.Length - n);
        return true;
    }

    /// <summary>Frees the samples and the device's copy; the clip is invalid afterwards.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        Unload();
        pcm = null;
    }

    /// <summary>The interleaved samples, decoding a WAV file on first use; null when they cannot be read.</summary>
    internal float[]? Samples()
    {
        if (released) return null;
        if (pcm is not null || wavPath is null) return pcm;
        try
        {
            using var f = File.OpenRead(wavPath);
            pcm = Wav.ReadSamples(f, wavHeader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Audio clip '{Name}': could not read the samples of '{wavPath}': {e.Message}");
            pcm = [];
        }
        return pcm;
    }

    /// <summary>The clip's sound in a backend, loading it on first use; None without a device or samples.</summary>
    internal SoundHandle HandleIn(IAudioBackend backend)
    {
        if (!IsValid || !backend.IsReady) return SoundHandle.None;
        if (loadedInto == backend) return handle;
        if (loadedInto != null) Unload();
        if (failedIn == backend) return SoundHandle.None;
        var s = Samples();
        if (s is null || s.Length == 0) return SoundHandle.None;
        try { handle = backend.LoadSound(Name, s, Channels, Frequency, Streaming); }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"loading audio clip '{Name}'");
            handle = SoundHandle.None;
        }
        if (!handle.IsValid)
        {
            failedIn = backend;
            EngineLog.Error($"Audio clip '{Name}' could not be loaded into the sound device.");
            return handle;
        }
        loadedInto = backend;
        return handle;
    }

    private void Unload()
    {
        if (loadedInto is not null && handle.IsValid)
        {
            try { loadedInto.UnloadSound(handle); } catch (Exception e) { EngineLog.Exception(e, $"unloading audio clip '{Name}'"); }
        }
        loadedInto = null;
        handle = SoundHandle.None;
    }
}
