namespace Korvane.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack, decay and release in seconds and the sustain level (0..1). The release is the end of the sound: a tone of
/// d seconds sustains until d − Release and then fades to silence at d.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level throughout, with 2 ms fades at both ends against clicks.</summary>
    public static readonly Envelope Flat = new(0.002f, 0f, 1f, 0.002f);

    /// <summary>The level at <paramref name="t"/> seconds into a sound lasting <paramref name="duration"/>.</summary>
    public float At(float t, float duration)
    {
        if (t < 0 || t > duration) return 0;
        float sustain = Math.Clamp(Sustain, 0f, 1f);
        float level = Attack > 0 && t < Attack ? t / Attack
            : Decay > 0 && t < Attack + Decay ? 1f - (1f - sustain) * ((t - Math.Max(0, Attack)) / Decay)
            : sustain;
        float releaseStart = duration - Math.Max(0, Release);
        if (Release > 0 && t > releaseStart) level *= Math.Max(0f, (duration - t) / Release);
        return level;
    }
}

/// <summary>
/// Makes sounds from numbers: oscillators with pitch sweeps, seeded noise with a low-pass sweep, ADSR envelopes and
/// mixing, into mono float samples. The same arguments give the same samples on every run.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 44100;

    /// <summary>
    /// A tone sweeping from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially, so octaves take equal
    /// time). <see cref="Waveform.Noise"/> gives seeded white noise and ignores the pitch.
    /// </summary>
    public static float[] Tone(Waveform wave, float seconds, float startHz, float endHz, Envelope envelope, float volume = 1f,
        int rate = DefaultRate, uint seed = 1)
    {
        int n = Frames(seconds, rate);
        var s = new float[n];
        if (n == 0) return s;
        startHz = Math.Max(1f, startHz);
        endHz = Math.Max(1f, endHz);
        double phase = 0;
        uint noise = seed == 0 ? 0x9E3779B9u : seed;
        double ratio = endHz / startHz;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float u = n > 1 ? (float)i / (n - 1) : 0;
            double hz = startHz * Math.Pow(ratio, u);
            float v = wave switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
                Waveform.Square => phase < 0.5 ? 0.8f : -0.8f,
                Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
                Waveform.Saw => (float)(2 * phase - 1) * 0.8f,
                _ => NextNoise(ref noise),
            };
            phase += hz / rate;
            phase -= Math.Floor(phase);
            s[i] = v * envelope.At(t, seconds) * volume;
        }
        return s;
    }

    /// <summary>Seeded white noise through a low-pass filter whose corner sweeps from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static float[] Noise(float seconds, float startHz, float endHz, Envelope envelope, float volume = 1f, int rate = DefaultRate, uint seed = 1)
    {
        var s = Tone(Waveform.Noise, seconds, 1, 1, Envelope.Flat with { Attack = 0, Release = 0 }, 1f, rate, seed);
        LowPass(s, startHz, endHz, rate);
        // A one-pole filter loses level at low corners; bring it back before shaping.
        Normalize(s, 1f);
        for (int i = 0; i < s.Length; i++) s[i] *= envelope.At((float)i / rate, seconds) * volume;
        return s;
    }

    /// <summary>A one-pole low-pass filter in place, its corner sweeping linearly from start to end.</summary>
    public static void LowPass(float[] s, float startHz, float endHz, int rate = DefaultRate)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = s.Length > 1 ? (float)i / (s.Length - 1) : 0;
            float hz = Math.Max(1f, startHz + (endHz - startHz) * u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * hz / rate);
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> from <paramref name="atSeconds"/>, growing it as needed.</summary>
    public static float[] MixAt(float[] into, float[] part, float atSeconds, float gain = 1f, int rate = DefaultRate)
    {
        int start = Math.Max(0, (int)MathF.Round(atSeconds * rate));
        if (start + part.Length > into.Length) Array.Resize(ref into, start + part.Length);
        for (int i = 0; i < part.Length; i++) into[start + i] += part[i] * gain;
        return into;
    }

    /// <summary>Sums the parts, all starting at 0; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = parts.Length == 0 ? 0 : parts.Max(p => p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Limits every sample to -1..1 with a soft knee, so mixes never wrap.</summary>
    public static void SoftClip(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float v = s[i];
            s[i] = Math.Abs(v) <= 0.8f ? v : MathF.Sign(v) * (0.8f + 0.2f * MathF.Tanh((Math.Abs(v) - 0.8f) / 0.2f));
        }
    }

    /// <summary>The frequency of a note name: "A4" is 440 Hz, "C#5", "Eb3"; a plain number is taken as Hz. NaN when unreadable.</summary>
    public static float NoteHz(string note)
    {
        note = note.Trim();
        if (float.TryParse(note, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var hz))
            return hz > 0 ? hz : float.NaN;
        if (note.Length < 2) return float.NaN;
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue,
        };
        if (semis == int.MinValue) return float.NaN;
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave) || octave is < 0 or > 9) return float.NaN;
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }

    internal static int Frames(float seconds, int rate) =>
        float.IsFinite(seconds) && seconds > 0 ? (int)Math.Min(rate * 600L, (long)Math.Round(seconds * rate)) : 0;

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
